/*
 * Checks the analytics and attribution lines written while scenes load and components start. The
 * constructor hooks a list onto the log's line event, and the tests build objects or load scenes,
 * run frames on the base class's host and then search that list. The log file on disk is read as
 * well, to see that lines reach it and that neither SDK key does. Since the tests count lines, the
 * hook has to be in place before the first object under test exists.
 */
using Engine.UI;

public sealed class AnalyticsTests : MobileTestBase
{
    private readonly List<string> _events = new();

    public AnalyticsTests()
    {
        AnalyticsLog.LineWritten += _events.Add;
        // other tests register scenes of their own at the first build indices
        LoaderScene.Register();
        // With both sets registered, build index 0 names the loader and index 1 the title scene,
        // which the first test checks before it loads anything.
        FrontEndScenes.Register();
    }

    [Fact]
    public void TheLoaderReportsStartAndTwoCompletionsThenLoadsTheMainMenu()
    {
        Assert.Equal(SceneNames.LoaderMenu, SceneManager.GetSceneNameByBuildIndex(0));
        Assert.Equal(SceneNames.UITitleScene, SceneManager.GetSceneNameByBuildIndex(1));
        SceneManager.LoadScene(SceneNames.LoaderMenu);
        Host.RunFrames(2);
        var progression = _events.Where(e => e.StartsWith("analytics progression")).ToList();
        // Only the first three progression lines are compared, in order, so whatever the title
        // scene reports later cannot upset the check.
        Assert.Equal(new[]
        {
            "analytics progression start LoaderMenu", "analytics progression complete LoaderMenu", "analytics progression complete LoaderMenu",
        }, progression.Take(3));
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.UITitleScene, 20));
        // the bootstrap and the level holder came along; the desktop window keeps its own frame cap
        Assert.NotNull(GAManager.Instance);
        Assert.NotNull(LevelController.instance);
        Assert.Equal(-1, Application.targetFrameRate);
        Assert.Contains("progression start LoaderMenu", File.ReadAllText(AnalyticsLog.FilePath));
    }

    [Fact]
    public void TheLoaderSliderFollowsTheLoadUpToFull()
    {
        SceneManager.LoadScene(SceneNames.LoaderMenu);
        Host.RunFrame();
        var slider = GameObject.Find("Loader Slider")!.GetComponent<Slider>()!;
        float seen = 0f;
        // The slider is read before each frame because it belongs to the loader scene, and the
        // loop ends once that scene is no longer active. A load that needs more than ten frames
        // fails the scene check below.
        for (int i = 0; i < 10 && SceneManager.GetActiveScene().name == SceneNames.LoaderMenu; i++)
        {
            seen = Math.Max(seen, slider.value);
            Host.RunFrame();
        }
        Assert.Equal(SceneNames.UITitleScene, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, seen);
    }

    [Fact]
    public void AResultPanelReportsFailureEachTimeItIsShown()
    {
        var go = new GameObject("Level");
        go.AddComponent<GameController>();
        var load = go.AddComponent<LoadScene>();
        load.nameScene = "Level 3";
        Host.RunFrame();
        var panel = new GameObject("Result");
        // The panel stays inactive until _load is set, so Status already has its level when it is
        // first shown. The two activations then give two fail lines, against a single start line
        // from LoadScene.
        panel.SetActive(false);
        panel.AddComponent<Status>()._load = load;
        panel.SetActive(true);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(2, _events.Count(e => e == "analytics progression fail Level 3"));
        Assert.Equal(1, _events.Count(e => e == "analytics progression start Level 3"));
    }

    [Fact]
    public void ASecondBootstrapRunsItsOwnStartUpButAttributionConnectsOncePerRun()
    {
        var first = new GameObject("A").AddComponent<GAManager>();
        var second = new GameObject("B").AddComponent<GAManager>();
        Host.RunFrame();
        Assert.Same(first, GAManager.Instance);
        Assert.True(second.analyticsInitialized);
        Assert.Equal(2, _events.Count(e => e == "analytics initialise"));
        Assert.Equal(1, _events.Count(e => e.StartsWith("attribution connect")));
        // Coming back from a pause must not connect attribution again, so the count stays at one.
        second.OnApplicationPause(false);
        Assert.Equal(1, _events.Count(e => e.StartsWith("attribution connect")));

        // nobody signs in on this build: no design event, neither entering nor leaving
        first.EndGame();
        Assert.DoesNotContain(_events, e => e.StartsWith("analytics design"));
        Assert.Contains(_events, e => e == "game-services sign-in: not signed in");
    }

    [Fact]
    public void ASecondLevelHolderDestroysItself()
    {
        var first = new GameObject("A").AddComponent<LevelController>();
        var second = new GameObject("B").AddComponent<LevelController>();
        Host.RunFrame();
        Assert.Same(first, LevelController.instance);
        // The engine's own == reports a destroyed component as null although the C# reference
        // still exists, so the comparison is written out.
        Assert.True(second == null);
    }

    [Fact]
    public void AttributionRecordsEveryAdvertShown()
    {
        new GameObject("GA").AddComponent<GAManager>();
        AddAdverts();
        // AddAdverts has already run three frames, so the interstitial is loaded by the time it is
        // asked for.
        Interstitial.ShowInter();
        Assert.Contains(_events, e => e == "attribution ad impression interstitial");
        var log = File.ReadAllText(AnalyticsLog.FilePath);
        Assert.DoesNotContain(Settings.attributionApiKey, log);
        Assert.DoesNotContain(Settings.adNetworkSdkKey, log);
    }
}
