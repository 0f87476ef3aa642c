/// <summary>The end screens of a building report the level's end to the analytics log each time they are shown.</summary>
public sealed class ResultPanelReportTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly List<string> _events = new();

    public ResultPanelReportTests()
    {
        Input.Source = new ScriptedInputSource();
        AnalyticsLog.LineWritten += _events.Add;
    }

    /// <summary>
    /// The event is static and would keep this test's list alive and filling. Removal works because
    /// two delegates with the same target and method compare equal.
    /// </summary>
    public void Dispose() => AnalyticsLog.LineWritten -= _events.Add;

    /// <summary>
    /// Matches the whole line, scene name included, so events of other scenes do not count.
    /// </summary>
    private int Count(string status) => _events.Count(e => e == "analytics progression " + status + " " + SceneNames.BuildingScene);

    [Fact]
    public void TheLoseScreenReportsFailureAndTheRewardAndVictoryPanelsReportCompletionOnlyWhenShown()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(5);
        Assert.Equal(1, Count("start"));
        Assert.Equal(0, Count("fail"));
        Assert.Equal(0, Count("complete"));

        var ui = GameOverUI.Instance;
        ui.LoseScreen!.SetActive(true);
        ui.LoseScreen.SetActive(false);
        ui.LoseScreen.SetActive(true);
        // Shown twice and hidden once: hiding reports nothing, and showing again reports again.
        Assert.Equal(2, Count("fail"));

        ui.VictoryeScreen!.SetActive(true);
        Assert.Equal(1, Count("complete"));
        VictoryScreen.Instance._firstChoice!.SetActive(true);
        VictoryScreen.Instance._customGameScreen!.SetActive(true);
        // One completion from the victory panel plus one from each of the two panels just shown
        // makes three.
        Assert.Equal(3, Count("complete"));
    }
}
