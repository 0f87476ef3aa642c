using Engine.UI;

/// <summary>
/// Keys through the game's screens, pressed as a player presses them: the screen on top takes them, Escape steps
/// back where there is a way back, and nothing under a screen (a hidden button, the hero) acts on them.
/// </summary>
public sealed class ScreenInputTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly ScriptedInputSource _keys = new();

    public ScreenInputTests()
    {
        Input.Source = _keys;
        SaveData.DeleteAll();
        PlayerPrefs.DeleteAll();
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        PlayerPrefs.DeleteAll();
    }

    private void Tap(KeyCode key)
    {
        _keys.Press(key);
        _host.RunFrame();
        _keys.Release(key);
        _host.RunFrame();
    }

    private static GameObject? Selected => EventSystem.current?.currentSelectedGameObject;

    private static void TwoPlayerRun()
    {
        var state = new GameState();
        state.playerList[0].architype = OfficeArchitype.Find("Ego Maniac");
        state.playerList.Add(new GameStatePlayerData { architype = OfficeArchitype.Find("The Temp") });
        GameProgressManager.gameState = state;
    }

    private static void Kill(Unit hero) => hero.GetComponent<Health>()!.TakeDamage(new Damage(null, 1000f, DamageType.OutOfBounds));

    [Fact]
    public void OnTheEndOfARunEscapeOpensNoPauseAndReturnStillRestarts()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(3);
        Kill(UnitManager.Instance.GetHero()!);
        _host.RunSeconds(14f);
        var ui = GameOverUI.Instance;
        Assert.Same(ui.restartButton!.gameObject, Selected);

        Tap(KeyCode.Escape);
        Assert.False(PauseMenu.Instance.isPaused);
        Assert.Same(ui.restartButton.gameObject, Selected);
        Tap(KeyCode.Escape);
        Assert.Same(ui.restartButton.gameObject, Selected);

        Tap(KeyCode.Return);
        _host.RunSeconds(4f);
        Assert.True(ui == null);   // the building was loaded again for the new run
        Assert.False(GameOverUI.Instance.LoseScreen!.activeSelf);
    }

    [Fact]
    public void WithTwoPlayersThePauseScreenAnswersBothHalvesOfTheKeyboardAndTheLastDeathShowsTheEndScreen()
    {
        TwoPlayerRun();
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(30);
        var menu = PauseMenu.Instance;
        var cursors = MoveUIManager.Instance.individualPlayerUIControllers;
        Tap(KeyCode.Escape);
        Assert.True(menu.isPaused);
        Assert.All(cursors, c => Assert.Same(menu.resumeButton, c.CurrentSelection!.gameObject));
        Tap(KeyCode.DownArrow);     // player 2's half
        Assert.Same(menu.elevatorButton, cursors[1].CurrentSelection!.gameObject);
        Tap(KeyCode.S);             // player 1's half
        Assert.Same(menu.elevatorButton, cursors[0].CurrentSelection!.gameObject);
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.Return);        // player 2 resumes
        Assert.False(menu.isPaused);
        Assert.Equal(1f, Time.timeScale);

        foreach (var hero in PlayerManager.Instance.players.ToList()) Kill(hero);
        _host.RunSeconds(8f);
        var ui = GameOverUI.Instance;
        Assert.True(ui.LoseScreen!.activeInHierarchy);
        var focus = cursors[1].CurrentSelection!;
        Assert.True(focus.gameObject.activeInHierarchy);
        Assert.True(focus.transform.IsChildOf(ui.LoseScreen.transform));
        Tap(KeyCode.Escape);
        Assert.False(menu.isPaused);
    }

    [Fact]
    public void AKeyHeldFromPlayNeitherRunsThroughTheMenuNorActsInPlayAfterItAndQuickTapsCountOnce()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(30);
        var menu = PauseMenu.Instance;
        var hero = UnitManager.Instance.GetHero()!.Movement;

        _keys.Press(KeyCode.DownArrow);
        _host.RunFrames(5);
        Tap(KeyCode.Escape);
        _host.RunSeconds(1f);
        Assert.True(menu.isPaused);
        Assert.Same(menu.resumeButton, Selected);   // the held arrow does not repeat through the buttons
        _keys.Release(KeyCode.DownArrow);
        _host.RunFrame();
        Tap(KeyCode.DownArrow);
        Assert.Same(menu.elevatorButton, Selected);
        Tap(KeyCode.UpArrow);

        _keys.Press(KeyCode.Return);                 // resumes, and stays held into play
        _host.RunFrames(10);
        Assert.False(menu.isPaused);
        Assert.False(hero.Input.melee);              // not a kick
        _keys.Release(KeyCode.Return);
        _host.RunFrame();
        Tap(KeyCode.C);
        Assert.False(hero.Input.melee);
        _keys.Press(KeyCode.C);
        _host.RunFrame();
        Assert.True(hero.Input.melee);               // play answers again once the key was let go
        _keys.Release(KeyCode.C);
        _host.RunFrame();

        _keys.TapWithinFrame(KeyCode.Escape);        // down and up between two frames
        _host.RunFrames(2);
        Assert.True(menu.isPaused);
        _keys.TapWithinFrame(KeyCode.Return);
        _host.RunFrames(2);
        Assert.False(menu.isPaused);
    }

    [Fact]
    public void ThePauseScreensSettingsAndTheQuestionUnderThemStepBackOneLayerAtATimeOnEscape()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(5);
        var menu = PauseMenu.Instance;
        Tap(KeyCode.Escape);
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.Return);                         // settings
        Assert.True(menu.Settings!.settingIsOpen);
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.UpArrow);
        Assert.Equal("Delete Progress", Selected!.name);
        Tap(KeyCode.Return);
        Assert.Equal("No", Selected!.name);
        Tap(KeyCode.Escape);                         // the question closes, settings stay
        Assert.Equal("Delete Progress", Selected!.name);
        Assert.True(menu.Settings.settingIsOpen);
        Tap(KeyCode.Escape);                         // settings close, the pause screen stays
        Assert.False(menu.Settings.settingIsOpen);
        Assert.True(menu.isPaused);
        Assert.True(Selected!.activeInHierarchy);
        Tap(KeyCode.Escape);
        Assert.False(menu.isPaused);
    }
}
