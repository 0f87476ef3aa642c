/*
 * Checks the pieces that end one scene and start the next, each component built by hand on a bare
 * object and not inside its real scene. The constructor runs before each test: it captures the
 * log, clears the preferences and registers two stub scenes that hold only a marker object. A test
 * fills a component's fields, moves time on through the host in steps of 0.02 seconds, and reads
 * the component's state or, through In, the active scene's name. A load is seen only after further
 * frames have run, so the checks follow RunFrames.
 */
using Xunit;

/// <summary>The scene chain's enders: the wipe, the screen transition, the quit screen, tips, next-scene buttons, Escape.</summary>
public sealed class SceneFlowTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CapturingLogSink _log = new();

    public SceneFlowTests()
    {
        Debug.Sink = _log;
        // The nightmare and training flags live in the preferences, so a flag set by one test or
        // theory case would change the next one's outcome.
        PlayerPrefs.DeleteAll();
        SceneManager.Register("Flow Next", -1, _ => new GameObject("Next Marker"));
        SceneManager.Register("Flow Skip", -1, _ => new GameObject("Skip Marker"));
    }

    private static bool In(string scene) => SceneManager.GetActiveScene().name == scene;

    [Fact]
    public void TheWipeLoadsOneFrameAfterTheHoleClosesAndTheLoadingTextShows()
    {
        var wipe = new GameObject("Wipe").AddComponent<SceneFadeOutWipe>();
        var loading = new GameObject("Loading");
        loading.SetActive(false);
        wipe._loadingText = loading;
        wipe._nextScene = new SceneReference("Flow Next");
        _host.RunFrames(1);
        wipe.FadeOut(null);
        _host.RunFrames(5);
        float shrinking = wipe.HoleScale;
        // The second call comes while the hole is already shrinking; had it begun the wipe afresh,
        // the scale one frame later would not be below the one just read.
        wipe.FadeOut(null);
        _host.RunFrames(1);
        Assert.True(wipe.HoleScale < shrinking, "a second start keeps shrinking the same hole");
        Assert.True(wipe.IsFading);
        // The bound of 500 frames is 10 seconds at this step, so a text that never shows cannot
        // hang the test.
        int frames = 0;
        while (!loading.activeSelf && frames++ < 500) _host.RunFrames(1);
        Assert.True(wipe.HoleScale < 0.005f);
        Assert.False(In("Flow Next"));
        _host.RunFrames(2);
        Assert.True(In("Flow Next"));
    }

    [Fact]
    public void AMissingSceneIsReportedByNameAndTheGameStays()
    {
        string before = SceneManager.GetActiveScene().name;
        Assert.False(SceneFlow.Load("BuildingScene Nowhere"));
        _host.RunFrames(1);
        Assert.Equal(before, SceneManager.GetActiveScene().name);
        Assert.Contains(_log.Entries, e => e.level == LogLevel.Error && e.message.Contains("'BuildingScene Nowhere'"));
    }

    [Fact]
    public void TheTransitionShowsLoadingWhenItsDelayIsUpAndLoadsTheFrameAfter()
    {
        var go = new GameObject("Transition");
        // The object stays inactive while its fields are filled, so that its start-up code first
        // runs with the text and the next scene in place.
        go.SetActive(false);
        var t = go.AddComponent<GameModeScreenTransition>();
        var loading = new GameObject("Loading");
        t._loadingText = loading;
        t.nextScene = new SceneReference("Flow Next");
        go.SetActive(true);
        _host.RunFrames(1);
        // The loading object was made active, so finding it hidden shows that the transition hid
        // it when it started.
        Assert.False(loading.activeSelf);
        t.StartTransition();
        _host.RunFrames(1);
        // The mask is still hidden one frame after the start and appears on the second.
        Assert.False(t._maskSphereTransform!.gameObject.activeSelf);
        _host.RunFrames(1);
        Assert.True(t._maskSphereTransform.gameObject.activeSelf);
        while (!loading.activeSelf) _host.RunFrames(1);
        Assert.True(Time.timeSinceLevelLoad >= 2f);
        Assert.False(In("Flow Next"));
        _host.RunFrames(2);
        Assert.True(In("Flow Next"));
    }

    [Fact]
    public void TheQuitScreenCountsAtMostAThirtiethPerFrame()
    {
        // Frames here last 0.1 seconds but count as a thirtieth at most: 59 frames make 1.97
        // seconds and 62 make 2.07, so the quit falls at about 2. Counted in full, 2 seconds would
        // be up after 20 frames.
        var host = new HeadlessHost(0.1f);
        var quit = new GameObject("Quit").AddComponent<QuitScreen>();
        host.RunFrames(59);
        Assert.False(Application.isQuitRequested);
        host.RunFrames(3);
        Assert.True(Application.isQuitRequested);
    }

    [Fact]
    public void TipScreensCycleThroughTheTips()
    {
        // Each round builds a new object, so the place in the list has to outlive the component.
        // Four tips over five screens bring the first one round again.
        var shown = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("Tip");
            go.SetActive(false);
            var tips = go.AddComponent<ThumbTips>();
            tips._tips.AddRange(new[] { "a", "b", "c", "d" });
            tips.label = go.AddComponent<Engine.UI.Text>();
            go.SetActive(true);
            _host.RunFrames(1);
            shown.Add(tips.label.text);
        }
        Assert.Equal(new[] { "a", "b", "c", "d", "a" }, shown);
    }

    [Theory]
    [InlineData(false, true, "Flow Next")]
    [InlineData(true, true, "Flow Skip")]
    [InlineData(true, false, "Flow Next")]
    public void TheNextSceneButtonSkipsAheadOnlyAfterTheNightmare(bool passed, bool hasSkip, string expected)
    {
        // The skip needs both the flag and a skip scene; with either one missing the button goes
        // to its plain next scene.
        if (passed) PlayerPrefs.SetInt(FlowKeys.HasBeenThroughNightmare, 1);
        var button = new GameObject("Next").AddComponent<NextSceneButton>();
        button._nextScene = new SceneReference("Flow Next");
        if (hasSkip) button._skipToIfHasPassedNightmare = new SceneReference("Flow Skip");
        _host.RunFrames(1);
        button.MouseSubmit();
        _host.RunFrames(2);
        Assert.True(In(expected));
    }

    [Fact]
    public void EscapeDoesNothingInTheIntroOfAFreshInstallation()
    {
        var keys = new ScriptedInputSource();
        Input.Source = keys;
        var esc = new GameObject("Esc").AddComponent<EscQuit>();
        esc.disableIfIntro = true;
        esc._nextScene = new SceneReference("Flow Next");
        // With the preferences empty this counts as a fresh installation, and the component
        // switches itself off, which the last check reads.
        _host.RunFrames(1);
        keys.Press(KeyCode.Escape);
        _host.RunFrames(2);
        Assert.False(In("Flow Next"));
        Assert.False(esc.enabled);
    }

    [Fact]
    public void TheNightmareIsPassedAfterSixSecondsOrWhenItEnds()
    {
        var level = new GameObject("Nightmare").AddComponent<NightmareLevel>();
        _host.RunSeconds(5f);
        Assert.False(FlowKeys.PassedNightmare);
        _host.RunSeconds(1.5f);
        Assert.True(FlowKeys.PassedNightmare);
        // Clearing the flag leaves the level's destruction as the one thing that can set it again,
        // which tests the second way to pass.
        PlayerPrefs.DeleteAll();
        EngineObject.Destroy(level.gameObject);
        _host.RunFrames(1);
        Assert.True(FlowKeys.PassedNightmare);
    }

    [Fact]
    public void AGymWithoutTriggersCompletesOnItsFirstFrameAndWipesOut()
    {
        var wipe = new GameObject("Wipe").AddComponent<SceneFadeOutWipe>();
        var gym = new GameObject("Gym").AddComponent<GymCompleteTrigger>();
        _host.RunFrames(1);
        Assert.True(gym._hasTriggered);
        Assert.Equal(1, PlayerPrefs.GetInt(FlowKeys.BrumskTrainingComplete, 0));
        // Completion is recorded at once but the wipe comes later, at some point within the next
        // 2.6 seconds.
        Assert.False(wipe.IsFading);
        _host.RunSeconds(2.6f);
        Assert.True(wipe.IsFading);
    }

    [Fact]
    public void TheTimedSkipWipesOnItsHeroAfterItsDelayAndFadesItsSounds()
    {
        var wipe = new GameObject("Wipe").AddComponent<SceneFadeOutWipe>();
        var go = new GameObject("Skip");
        go.SetActive(false);
        var skip = go.AddComponent<SkipSceneAfterTime>();
        skip.delay = 1f;
        var source = go.AddComponent<AudioSource>();
        source.volume = 1f;
        skip._audioSources.Add(source);
        go.SetActive(true);
        _host.RunSeconds(1.0f);
        Assert.False(skip._hasSkipped);
        _host.RunSeconds(0.2f);
        Assert.True(skip._hasSkipped);
        Assert.True(wipe.IsFading);
        _host.RunSeconds(1f);
        // The skip came between 1.0 and 1.2 seconds, so the fade has run for a second or slightly
        // more and has taken only 0.1 to 0.2 off the volume.
        Assert.InRange(source.volume, 0.8f, 0.9f);
        Assert.True(source.pitch < 1f);
    }

    [Fact]
    public void TheDevelopersBackspaceRestartsTheSceneWithAFreshRun()
    {
        var keys = new ScriptedInputSource();
        Input.Source = keys;
        // The scene is loaded before the managers are made, so they belong to it and go when it is
        // loaded again.
        SceneManager.LoadScene("Flow Next");
        _host.RunFrames(1);
        var managers = new GameObject("Managers");
        managers.AddComponent<GameProgressManager>();
        managers.AddComponent<RestartScene>();
        GameProgressManager.gameState.promotionLevel = 4;
        _host.RunFrames(1);
        keys.Press(KeyCode.LeftControl).Press(KeyCode.Backspace);
        _host.RunFrames(2);
        Assert.True(In("Flow Next"));
        // The scene's name is the same before and after, so the vanished object is what proves the
        // restart.
        Assert.Null(GameObject.Find("Managers"));
        Assert.Equal(0, GameProgressManager.gameState.promotionLevel);
    }
}
