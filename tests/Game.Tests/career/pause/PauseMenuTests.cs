public sealed class PauseMenuTests
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly ScriptedInputSource _keys = new();
    private readonly CapturingLogSink _log = new();

    public PauseMenuTests()
    {
        Input.Source = _keys;
        Debug.Sink = _log;
    }

    private void Escape()
    {
        _keys.Press(KeyCode.Escape);
        _host.RunFrame();
        _keys.Release(KeyCode.Escape);
        _host.RunFrame();
    }

    private (PauseMenu menu, GameObject screen, TimeManager time) Make()
    {
        var time = new GameObject("Time").AddComponent<TimeManager>();
        var go = new GameObject("Pause");
        var screen = new GameObject("Pause Screen");
        screen.SetActive(false);
        var menu = go.AddComponent<PauseMenu>();
        menu.PauseMenuScreen = screen;
        go.AddComponent<DisableLightForBetterPerformance>();
        _host.RunFrames(1);
        time.SnapTimeScaleTo(0.5f); // slow motion before the pause
        return (menu, screen, time);
    }

    [Fact]
    public void EscapeTwicePausesThenResumesAtFullSpeed()
    {
        var (menu, screen, time) = Make();
        Escape();
        Assert.True(menu.isPaused);
        Assert.True(screen.activeSelf);
        Assert.True(Cursor.visible);
        Assert.Equal(0f, Time.timeScale);
        Escape();
        Assert.False(menu.isPaused);
        Assert.False(screen.activeSelf);
        Assert.False(Cursor.visible);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, time.TargetScale);
        var lines = _log.Entries.Select(e => e.message).Where(m => m.StartsWith("Cursor visible")).ToList();
        Assert.Equal(new[] { "Cursor visible True", "Cursor visible False" }, lines);
    }

    [Fact]
    public void EscapeIsIgnoredWhileTheUpgradeScreenOrTheSettingsPanelIsOpen()
    {
        var (menu, _, _) = Make();
        var upgrade = new GameObject("Upgrade").AddComponent<PauseMenuContoller>();
        upgrade.isMenuOpen = true;
        Escape();
        Assert.False(menu.isPaused);
        upgrade.isMenuOpen = false;
        menu.Settings!.settingIsOpen = true;
        Escape();
        Assert.False(menu.isPaused);
        menu.Settings.settingIsOpen = false;
        Escape();
        Assert.True(menu.isPaused);
    }

    [Fact]
    public void AnAppearingObjectWaitsForGameTimeAndTakesTheSelection()
    {
        var es = new GameObject("Events").AddComponent<Engine.UI.EventSystem>();
        var button = new GameObject("Button");
        button.AddComponent<Engine.UI.Button>();
        button.SetActive(false);
        var appear = new GameObject("Appear").AddComponent<AppearAfterTime>();
        appear.holder = button;
        appear.MakeSelected = true;
        Time.timeScale = 0f;
        _host.RunSeconds(3f);
        Assert.False(button.activeSelf);
        Time.timeScale = 1f;
        _host.RunSeconds(1.5f);
        Assert.False(button.activeSelf);
        _host.RunSeconds(0.6f);
        Assert.True(button.activeSelf);
        Assert.False(appear.enabled);
        Assert.Same(button, es.currentSelectedGameObject);
    }
}
