/// <summary>
/// Exercises pausing and the tools used during a run, with scripted keys and simulated frames in
/// place of a player. The first class covers the pause menu's effect on time, cursor and screens,
/// and objects that appear after a delay. The second covers who receives the focus in a two-player
/// game, and the third covers the return to the elevator and the F12 camera switch. Input.Source,
/// Time.timeScale and the Instance properties are shared, so each test prepares them before it
/// acts.
/// </summary>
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

    /// <summary>
    /// The key is held for one frame and released for another. Without the released frame a second
    /// call would look like one long press and not toggle the menu again.
    /// </summary>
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
        // The test never assigns menu.Settings, yet reads it later; the menu has to find this
        // component by itself, so it must be present before the first frame.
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
        // The slow motion of 0.5 set in Make is not restored. Both the current scale and the
        // target end at 1, so time does not drift back to 0.5 after resuming.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, time.TargetScale);
        var lines = _log.Entries.Select(e => e.message).Where(m => m.StartsWith("Cursor visible")).ToList();
        // The exact list demands one message per toggle, in order; a repeated cursor change would
        // fail it.
        Assert.Equal(new[] { "Cursor visible True", "Cursor visible False" }, lines);
    }

    [Fact]
    public void EscapeIsIgnoredWhileTheUpgradeScreenOrTheSettingsPanelIsOpen()
    {
        var (menu, _, _) = Make();
        var upgrade = new GameObject("Upgrade").AddComponent<PauseMenuContoller>();
        // The two blocking flags are raised one at a time, so each is shown to stop Escape alone.
        // The last Escape, with both down, proves that the key still works.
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
        // Three seconds is longer than the delay, but with the time scale at 0 no game time passes
        // and the button stays hidden.
        _host.RunSeconds(3f);
        Assert.False(button.activeSelf);
        Time.timeScale = 1f;
        _host.RunSeconds(1.5f);
        Assert.False(button.activeSelf);
        // Game time is now about 2.1 s in total. The button was hidden at 1.5 s, so the delay ends
        // between the two. The component then disables itself, having done its work.
        _host.RunSeconds(0.6f);
        Assert.True(button.activeSelf);
        Assert.False(appear.enabled);
        Assert.Same(button, es.currentSelectedGameObject);
    }
}

public sealed class CoopFocusTests
{
    private readonly HeadlessHost _host = new(0.01f);

    [Fact]
    public void InTwoPlayerGamesAnAppearingButtonGetsPlayerTwosCursorAndTheSharedSelectionStays()
    {
        var es = new GameObject("Events").AddComponent<Engine.UI.EventSystem>();
        var managers = new GameObject("Managers");
        managers.AddComponent<PlayerManager>().totalPlayers = 2;
        var moveCards = managers.AddComponent<MoveUIManager>();
        var pause = new GameObject("Pause").AddComponent<PauseMenu>();
        pause.pausePlayerCursorPrefab = Resources.Load<GameObject>(FrontEndScenes.CursorTemplate)!.GetComponent<PlayerCursor>();
        // Controllers are added in player order, so the list index equals the player number given
        // to Setup, and index 1 below is player two.
        for (int i = 0; i < 2; i++)
        {
            var c = new GameObject("_Player " + i + " UI Controller").AddComponent<IndividualPlayerUIController>();
            c.Setup(i);
            moveCards.individualPlayerUIControllers.Add(c);
        }
        var first = new GameObject("Shared").AddComponent<Engine.UI.Button>();
        // The shared selection is set beforehand, so the test can tell whether the appearing
        // button steals it. In a single-player game the button would take it.
        es.SetSelectedGameObject(first.gameObject);
        var button = new GameObject("Appearing").AddComponent<Engine.UI.Button>();
        button.gameObject.SetActive(false);
        var appear = new GameObject("Appear").AddComponent<AppearAfterTime>();
        appear.holder = button.gameObject;
        appear.MakeSelected = true;
        _host.RunSeconds(2.1f);
        Assert.True(button.gameObject.activeSelf);
        var second = (IndividualPlayerUIController)moveCards.individualPlayerUIControllers[1];
        Assert.Same(button, second.CurrentSelection);
        Assert.Same(first.gameObject, es.currentSelectedGameObject);
    }
}

public sealed class InRunToolsTests
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly ScriptedInputSource _keys = new();

    public InRunToolsTests() => Input.Source = _keys;

    [Fact]
    public void BackToElevatorPutsTheFirstHeroInTheHighestElevatorAndResumes()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        // The loaded scene needs a few frames before its floors, players and pause menu are used.
        _host.RunFrames(5);
        var highest = LevelGenerator.Instance._floors[1].Elevator!;
        Elevator.HighestElevator = highest;
        // The game is paused first, so the asserts after ResetPlayer show that it also closes the
        // menu and restores the time scale.
        PauseMenu.Instance.TogglePauseMenu();
        Assert.Equal(0f, Time.timeScale);
        EngineObject.FindObjectOfType<ResetToElevator>()!.ResetPlayer();
        Assert.False(PauseMenu.Instance.isPaused);
        Assert.Equal(1f, Time.timeScale);
        _host.RunSeconds(0.2f);
        var hero = PlayerManager.Instance.players[0].Movement;
        // The hero only has to stand near the elevator: within 1.5 units to either side, and from
        // 0.5 below to 3 above its origin.
        Assert.InRange(hero.Position.x, highest.transform.position.x - 1.5f, highest.transform.position.x + 1.5f);
        Assert.InRange(hero.Position.y, highest.transform.position.y - 0.5f, highest.transform.position.y + 3f);
    }

    [Fact]
    public void F12SwitchesTheEffectsCameraBetweenItsOwnLayersAndNone()
    {
        var cam = new GameObject("Effects").AddComponent<Camera>();
        // Layers 0 and 2 only. Such an uneven mask shows that the second press restores the
        // camera's own layers and does not simply turn all of them on.
        cam.cullingMask = 0b101;
        var manager = new GameObject("Cameras").AddComponent<CameraManager>();
        manager.EffectsCamera = cam;
        var gif = new GameObject("Gif").AddComponent<GIFControls>();
        _host.RunFrames(1);
        _keys.Press(KeyCode.F12);
        _host.RunFrame();
        _keys.Release(KeyCode.F12);
        // A frame with the key up makes the next press count as a new one.
        _host.RunFrame();
        Assert.True(gif.HideUI);
        Assert.Equal(0, cam.cullingMask);
        _keys.Press(KeyCode.F12);
        _host.RunFrame();
        Assert.Equal(0b101, cam.cullingMask);
    }
}
