/*
 * Plays the game's real scenes through scripted keys and pad buttons and checks which control is
 * selected, which screen is open and whether the hero acts. Each class installs its own input
 * source and clears the preferences before a test loads a scene, because the scene reads both. A
 * test then loads a scene, lets it settle for some frames or seconds, taps keys and reads the
 * result from the event system, the per-player cursors or the screens' own instances. The four
 * classes cover play and its pause and end screens, the shop and survival, the custom-game editor,
 * and a pad.
 */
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
        // Pausing and the end screens change the time scale, which is shared by the whole process;
        // left at zero it would freeze the test that follows.
        Time.timeScale = 1f;
        PlayerPrefs.DeleteAll();
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees the key go down and come
    /// up, and two taps in a row count as two presses.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _keys.Press(key);
        _host.RunFrame();
        _keys.Release(key);
        _host.RunFrame();
    }

    private static GameObject? Selected => EventSystem.current?.currentSelectedGameObject;

    /// <summary>
    /// Has to run before the scene is loaded, since the scene makes its heroes from this state. A
    /// new GameState already holds the first player, so only the second is added.
    /// </summary>
    private static void TwoPlayerRun()
    {
        var state = new GameState();
        state.playerList[0].architype = OfficeArchitype.Find("Ego Maniac");
        state.playerList.Add(new GameStatePlayerData { architype = OfficeArchitype.Find("The Temp") });
        GameProgressManager.gameState = state;
    }

    private static void Kill(Unit hero) => hero.GetComponent<Health>()!.TakeDamage(new Damage(null, 1000f, DamageType.OutOfBounds));

    /// <summary>
    /// Return restarts the run only if the restart button still has the selection, so it is checked
    /// again after each Escape.
    /// </summary>
    [Fact]
    public void OnTheEndOfARunEscapeOpensNoPauseAndReturnStillRestarts()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(3);
        Kill(UnitManager.Instance.GetHero()!);
        _host.RunSeconds(1f);
        Tap(KeyCode.Escape);                         // in the slow motion before the panel shows
        Assert.False(PauseMenu.Instance.isPaused);
        // Together with the second before it this makes 14 seconds after the death, enough for the
        // slow motion to end and the panel to take the selection.
        _host.RunSeconds(13f);
        var ui = GameOverUI.Instance;
        Assert.Same(ui.restartButton!.gameObject, Selected);

        Tap(KeyCode.Escape);
        Assert.False(PauseMenu.Instance.isPaused);
        Assert.Same(ui.restartButton.gameObject, Selected);
        Tap(KeyCode.Escape);
        Assert.Same(ui.restartButton.gameObject, Selected);

        Tap(KeyCode.Return);
        _host.RunSeconds(4f);
        // The engine's own == treats a destroyed object as null while the reference itself is
        // still set, so Assert.Null would not serve here.
        Assert.True(ui == null);   // the building was loaded again for the new run
        // Instance now gives the new scene's object, whose lose screen must start hidden.
        Assert.False(GameOverUI.Instance.LoseScreen!.activeSelf);
    }

    [Fact]
    public void WithTwoPlayersThePauseScreenAnswersBothHalvesOfTheKeyboardAndTheLastDeathShowsTheEndScreen()
    {
        TwoPlayerRun();
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(30);
        var menu = PauseMenu.Instance;
        // In a game of two each player has a cursor with its own selection, index 0 for player 1
        // and 1 for player 2, so the checks read these and not the shared selection.
        var cursors = MoveUIManager.Instance.individualPlayerUIControllers;
        Tap(KeyCode.Escape);
        Assert.True(menu.isPaused);
        Assert.All(cursors, c => Assert.Same(menu.resumeButton, c.CurrentSelection!.gameObject));
        Tap(KeyCode.DownArrow);     // player 2's half
        Assert.Same(menu.elevatorButton, cursors[1].CurrentSelection!.gameObject);
        Tap(KeyCode.S);             // player 1's half
        Assert.Same(menu.elevatorButton, cursors[0].CurrentSelection!.gameObject);
        // Takes player 2's cursor back to Resume while player 1's stays on the elevator button, so
        // the Return that follows must act on player 2's selection alone.
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.Return);        // player 2 resumes
        Assert.False(menu.isPaused);
        Assert.Equal(1f, Time.timeScale);

        // ToList takes a copy, so the loop stays valid even if a death changes the list of
        // players.
        foreach (var hero in PlayerManager.Instance.players.ToList()) Kill(hero);
        _host.RunSeconds(8f);
        var ui = GameOverUI.Instance;
        Assert.True(ui.LoseScreen!.activeInHierarchy);
        // Player 2's cursor must sit on a shown control inside the lose screen; one left on a
        // hidden pause button would fail here.
        var focus = cursors[1].CurrentSelection!;
        Assert.True(focus.gameObject.activeInHierarchy);
        Assert.True(focus.transform.IsChildOf(ui.LoseScreen.transform));
        Tap(KeyCode.Escape);
        Assert.False(menu.isPaused);
    }

    // each player's own submit: player 1's half of the keyboard (Space, E), player 2's (Return, I), each one's pad A
    [Theory]
    [InlineData("E")]
    [InlineData("Space")]
    [InlineData("Return")]
    [InlineData("I")]
    [InlineData("pad 0")]
    [InlineData("pad 1")]
    public void OnTheCoopLoseScreenBothCursorsStartOnTryAgainAndEitherPlayersSubmitPressesIt(string press)
    {
        // Both pads are connected in every case, so the keyboard cases also prove that a connected
        // pad does not take the keys away from its player.
        _keys.ConnectPad(0);
        _keys.ConnectPad(1);
        TwoPlayerRun();
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(30);
        foreach (var hero in PlayerManager.Instance.players.ToList()) Kill(hero);
        _host.RunSeconds(5f);
        var ui = GameOverUI.Instance;
        Assert.True(ui.LoseScreen!.activeInHierarchy);
        Assert.True(ui.revival!.gameObject.activeInHierarchy);   // the revive offer shows above it, not selected
        Assert.All(MoveUIManager.Instance.individualPlayerUIControllers,
            c => Assert.Same(ui.restartButton!.gameObject, c.CurrentSelection!.gameObject));

        if (press.StartsWith("pad "))
        {
            // The fifth character is the pad's number: for "pad 1", '1' - '0' gives 1.
            int pad = press[4] - '0';
            _keys.PressButton(pad, GamepadButton.Action1);
            _host.RunFrame();
            _keys.ReleaseButton(pad, GamepadButton.Action1);
            _host.RunFrame();
        }
        else Tap(Enum.Parse<KeyCode>(press));
        _host.RunSeconds(4f);
        Assert.True(ui == null);   // a new run: the building was loaded again
        // The new run must keep both players and not fall back to a game of one.
        Assert.Equal(2, PlayerManager.Instance.players.Count);
    }

    // a screen with one shared selection answers both halves of the keyboard in a game of two, as the cursors do
    [Theory]
    [InlineData(KeyCode.E)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.I)]
    [InlineData(KeyCode.Return)]
    public void InAGameOfTwoTheSalaryScreenTakesEitherPlayersSubmitKey(KeyCode key)
    {
        TwoPlayerRun();
        SceneManager.LoadScene(SceneNames.ArchetypeSelect);
        _host.RunSeconds(2f);
        var salary = EngineObject.FindObjectOfType<SalaryScreen>()!;
        // Shows that the screen did not leave by itself during the two seconds of settling, so the
        // exit below is owed to the key.
        Assert.False(salary._hasExited);
        Tap(key);
        _host.RunSeconds(1f);
        Assert.True(salary._hasExited);
        Assert.True(salary._architypeScreen!.activeInHierarchy);
    }

    [Fact]
    public void InAGameOfTwoTheNameFieldKeepsTheLettersThatAreSubmitKeys()
    {
        TwoPlayerRun();
        SceneManager.LoadScene(SceneNames.JobHunt);
        _host.RunSeconds(2f);
        Tap(KeyCode.Return);                         // YES: on to the friend's name
        _host.RunSeconds(1f);
        var field = EngineObject.FindObjectOfType<InputField>()!;
        Assert.Same(field.gameObject, Selected);
        foreach (var (c, k) in new[] { ('e', KeyCode.E), ('i', KeyCode.I) })
        {
            _keys.Type(c.ToString());
            Tap(k);
        }
        Assert.Equal("ei", field.text);
        Assert.Same(field.gameObject, Selected);
    }

    /// <summary>
    /// The steps depend on each other: each part starts from the keys and the selection that the
    /// part before it left, so a step moved or removed changes what the later checks mean.
    /// </summary>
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
        // A full second gives a held arrow time to repeat, which is what the check on the Resume
        // button would catch.
        _host.RunSeconds(1f);
        Assert.True(menu.isPaused);
        Assert.Same(menu.resumeButton, Selected);   // the held arrow does not repeat through the buttons
        // Only after the arrow is let go does a new press count, and that press moves exactly one
        // button down.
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
        // Tap ends with a release frame, so melee must read false afterwards; the press below is
        // checked while the key is still down.
        Tap(KeyCode.C);
        Assert.False(hero.Input.melee);
        _keys.Press(KeyCode.C);
        _host.RunFrame();
        Assert.True(hero.Input.melee);               // play answers again once the key was let go
        _keys.Release(KeyCode.C);
        _host.RunFrame();

        _keys.TapWithinFrame(KeyCode.RightArrow);    // down and up between two frames: one step, not a held key
        _host.RunFrame();
        Assert.True(hero.Input.right);
        _host.RunFrame();
        Assert.False(hero.Input.right);

        // The same quick taps now work the menu. Each gets two frames, and one that counted twice
        // would leave the selection on the wrong button or reopen the pause screen.
        _keys.TapWithinFrame(KeyCode.Escape);
        _host.RunFrames(2);
        Assert.True(menu.isPaused);
        _keys.TapWithinFrame(KeyCode.DownArrow);
        _host.RunFrames(2);
        Assert.Same(menu.elevatorButton, Selected);
        _keys.TapWithinFrame(KeyCode.UpArrow);
        _host.RunFrames(2);
        Assert.Same(menu.resumeButton, Selected);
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
        // The pause screen opens on Resume, and two steps up from there reach the settings button,
        // so a change in the button order breaks this path.
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.Return);                         // settings
        Assert.True(menu.Settings!.settingIsOpen);
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.UpArrow);
        Assert.Equal("Delete Progress", Selected!.name);
        Tap(KeyCode.Return);
        // The question opens with No selected, so a repeated Return would not confirm the
        // deletion.
        Assert.Equal("No", Selected!.name);
        Tap(KeyCode.Escape);                         // the question closes, settings stay
        Assert.Equal("Delete Progress", Selected!.name);
        Assert.True(menu.Settings.settingIsOpen);
        Tap(KeyCode.Escape);                         // settings close, the pause screen stays
        Assert.False(menu.Settings.settingIsOpen);
        Assert.True(menu.isPaused);
        // Closing settings hides the control that was selected, so the selection has to move to
        // one that is shown or the keys would have nothing to act on.
        Assert.True(Selected!.activeInHierarchy);
        Tap(KeyCode.Escape);
        Assert.False(menu.isPaused);
    }
}

/// <summary>The shop menu's panels, its starting-move picker and survival's between-waves screen, worked with the keys.</summary>
public sealed class ShopScreenInputTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly ScriptedInputSource _keys = new();

    public ShopScreenInputTests()
    {
        // The edition is set before any scene loads, since the shop menu is part of the phone
        // edition.
        GameEdition.Current = Edition.Phone;
        Input.Source = _keys;
        SaveData.DeleteAll();
        PlayerPrefs.DeleteAll();
    }

    public void Dispose()
    {
        // The starting picks and the between-waves screen hold the game still, so normal speed is
        // put back for the next test.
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

    [Fact]
    public void EscapeLeavesTheBankAndTheUpgradesTheKeysStayInThePanelAndTheAdvertsReturnPressesNothingUnderIt()
    {
        SceneManager.LoadScene(MobileMenuScene.SceneName);
        _host.RunSeconds(1f);
        var menu = MenuButton.Instance;
        Assert.Equal("SURVIVAL", Selected!.name);
        // Walks down the menu from SURVIVAL to BANK; the number of taps depends on the order of
        // the buttons.
        for (int i = 0; i < 3; i++) Tap(KeyCode.DownArrow);
        Assert.Equal("BANK", Selected!.name);

        Tap(KeyCode.Return);
        Assert.True(menu._ShopPabel!.activeSelf);
        // The control selected when the bank opens is the day's claim, which the last part of the
        // test presses with Return.
        var claim = Selected!;
        Assert.True(claim.transform.IsChildOf(menu._ShopPabel.transform));
        // Checked after each tap and not just at the end, because a selection could leave for the
        // menu behind the panel and come back.
        foreach (var key in new[] { KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.DownArrow })
        {
            Tap(key);
            Assert.True(Selected!.transform.IsChildOf(menu._ShopPabel.transform), key + " left the bank for " + Selected.name);
        }
        Tap(KeyCode.Escape);
        Assert.False(menu._ShopPabel.activeSelf);
        Assert.True(menu._MailButtons!.activeSelf);
        Assert.Equal("BANK", Selected!.name);      // back where the player was

        // HERO UPGRADES sits directly above BANK, so this step also relies on Escape having put
        // the selection back.
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.Return);
        Assert.True(menu._UpgradePabel!.activeSelf);
        Tap(KeyCode.Escape);
        Assert.False(menu._UpgradePabel.activeSelf);
        Assert.Equal("HERO UPGRADES", Selected!.name);

        // the day's claim is followed by a rewarded advert; the Return that closes it stays the advert's
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.Return);
        _host.RunFrames(2);
        Assert.True(menu._ShopPabel.activeSelf);
        Tap(KeyCode.Return);
        _host.RunSeconds(0.5f);
        var advert = TestAdvertView.current;
        Assert.NotNull(advert);
        // The advert can be closed only when its count is up, so the wait takes its own
        // countSeconds and adds half a second.
        _host.RunSeconds(advert!.countSeconds + 0.5f);
        Tap(KeyCode.Return);
        _host.RunFrames(3);
        Assert.Null(TestAdvertView.current);
        Assert.True(menu._ShopPabel.activeSelf);   // its BACK was not pressed
        Assert.True(Selected!.transform.IsChildOf(menu._ShopPabel.transform));
    }

    [Fact]
    public void TheStartingPicksHoldTheGameStillTakeEveryPickByKeyAndGiveThePlayBackWithoutAKick()
    {
        // Advert requests are answered with no fill, so no advert comes between the keys and the
        // picks.
        AdNetwork.fillOutcome = (_, _) => AdErrorCode.NoFill;
        SceneManager.LoadScene(SceneNames.MultySceane);
        _host.RunSeconds(2f);
        var hero = UnitManager.Instance.GetHero()!.Movement;
        var picker = EngineObject.FindObjectOfType<StartingMovePicker>()!;
        var cards = picker.selectSkill!.Conteyner!;
        Assert.True(picker.screen!.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        // Kept to show at the end that the hero was not hurt while the picks were on screen.
        float health = hero.Health.CurrentHealth;
        Tap(KeyCode.Escape);
        Assert.False(PauseMenu.Instance.isPaused);   // no pause under the picks

        int offered = cards.GetComponentsInChildren<UpgradeCard>().Length;
        Assert.True(offered > 0);
        // The picker ends after the dealt number of moves or when the cards run out, whichever
        // comes first, so the smaller number is the count of Returns needed.
        int picks = Math.Min(offered, SelectSkill.DealtMoves);
        for (int i = 0; i < picks; i++)
        {
            Assert.True(Selected != null && Selected.transform.IsChildOf(cards.transform), "nothing to pick at pick " + (i + 1) + ": " + Selected?.name + " of " + cards.GetComponentsInChildren<UpgradeCard>().Length);
            // Time has to stand still before every pick, not only the first, so the next choice
            // must become ready without the game's scaled time moving on.
            Assert.Equal(0f, Time.timeScale);
            _keys.Press(KeyCode.Return);
            _host.RunFrame();
            _keys.Release(KeyCode.Return);
            _host.RunSeconds(0.6f);
        }
        _host.RunFrames(2);
        Assert.False(picker.screen.activeInHierarchy);
        // Each Return must have given exactly one move: a lost press would leave fewer, and a
        // press counted twice would break the count or the loop.
        Assert.Equal(picks, MoveManager.Instance.moveLists[0].MovesCount);
        Assert.True(Time.timeScale > 0f);
        // Return also kicks in play, so the press that made the last pick must not carry over into
        // the fight.
        Assert.False(hero.Input.melee);
        Assert.Equal(health, hero.Health.CurrentHealth);
    }

    [Fact]
    public void SurvivalsBetweenWavesScreenStartsTheWaveOnReturnAndTheWaveBringsItsEnemies()
    {
        AdNetwork.fillOutcome = (_, _) => AdErrorCode.NoFill;
        SceneManager.LoadScene(SceneNames.Chewing);
        _host.RunSeconds(1f);
        var setup = EngineObject.FindObjectOfType<SurvivalSetup>()!;
        // The game counts as paused between waves, yet it is survival's own play button that holds
        // the selection, not the pause screen's Resume.
        Assert.True(PauseMenu.Instance.isPaused);
        Assert.True(setup.betweenWaves!.activeInHierarchy);
        Assert.Same(setup.playButton!.gameObject, Selected);
        // Up and then down must come back to the play button, as the Return that follows is
        // expected to start the wave.
        Tap(KeyCode.UpArrow);                        // the pause buttons beside it are in reach
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.Return);
        Assert.False(PauseMenu.Instance.isPaused);
        _host.RunSeconds(6f);
        // A destroyed enemy may still be in the list and equals null, so at least one living enemy
        // is asked for.
        Assert.Contains(UnitManager.Instance._allEnemies, e => e != null);
    }
}

/// <summary>The custom-game editor's settings page, worked and typed into with the keys.</summary>
public sealed class EditorScreenInputTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly ScriptedInputSource _keys = new();
    /// <summary>
    /// A new name for each test keeps its saved games apart from those of other runs and from the
    /// player's own data.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "co-flow-" + Guid.NewGuid().ToString("N"));

    public EditorScreenInputTests()
    {
        Application.OverrideDataPath(_dir);
        Input.Source = _keys;
        PlayerPrefs.DeleteAll();
    }

    public void Dispose()
    {
        CustomGameSetupUI.saveToLoad = "";
        Time.timeScale = 1f;
        PlayerPrefs.DeleteAll();
        // The data path is put back before the folder is deleted, so nothing goes on using a
        // folder that is gone.
        Application.OverrideDataPath(null);
        // A folder that was never made or is still in use raises an IOException, which must not
        // fail a test that has otherwise passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Tap(KeyCode key)
    {
        _keys.Press(key);
        _host.RunFrame();
        _keys.Release(key);
        _host.RunFrame();
    }

    // a typed letter is a key press that also types its character
    private void TypeText(string text)
    {
        foreach (char c in text)
        {
            // Works for letters and spaces only: 'q' lies 16 after 'a' and so gives KeyCode.Q. The
            // key ignores case, while the typed character keeps it.
            var key = c == ' ' ? KeyCode.Space : KeyCode.A + (char.ToLowerInvariant(c) - 'a');
            _keys.Type(c.ToString());
            Tap(key);
        }
    }

    private static GameObject? Selected => EventSystem.current?.currentSelectedGameObject;

    [Fact]
    public void TheArrowThatEntersTheEmptyMessageFieldStaysThereAndLettersTypedInItAreNoPageKeys()
    {
        // The save has to exist and be named in saveToLoad before the scene loads, because the
        // editor opens on that game.
        CustomGameManager.SaveCustomGameData(new CustomGameData { saveName = "acme" });
        CustomGameSetupUI.saveToLoad = "acme";
        SceneManager.LoadScene(SceneNames.CustomGameSetup);
        _host.RunFrames(3);
        var ui = CustomGameSetupUI.Instance;
        var page = ui.SettingsScreen!;
        var field = page.VictoryMessageInputField!;
        Assert.Same(page, ui.CurrentScreen);
        // Goes down until the button above the message field is selected, at most 12 taps; the
        // check below fails if it was never reached.
        for (int i = 0; i < 12 && Selected != page.WaterCoolersButton!.gameObject; i++) Tap(KeyCode.DownArrow);
        Assert.Same(page.WaterCoolersButton!.gameObject, Selected);

        Tap(KeyCode.DownArrow);
        Assert.Same(field.gameObject, Selected);
        // The text ends in q and e because those letters turn the editor's pages when no field is
        // being typed in.
        TypeText("Well done qe");
        Assert.Equal("Well done qe", field.text);
        Assert.Same(page, ui.CurrentScreen);
        // Nothing here presses a save button: the page has a second to store the message by
        // itself, and the check reads it back from the saved game.
        _host.RunSeconds(1f);
        Assert.Equal("Well done qe", CustomGameManager.LoadCustomGameData("acme")!.victoryMessage);

        Tap(KeyCode.DownArrow);                      // the caret is at the end: on to the button below
        Assert.Same(page.DeleteCompanyButton, Selected);
        Tap(KeyCode.Return);
        Assert.True(page.DeleteCompanyConfirmationMenu!.IsInteractable);
        Tap(KeyCode.Escape);                         // "no", not the pause menu over the question
        Assert.False(page.DeleteCompanyConfirmationMenu.gameObject.activeSelf);
        Assert.False(ui.IsPauseMenuOpen);
        Assert.Same(page.DeleteCompanyButton, Selected);
        // This arrow only enters the field, leaving the caret after the text. That is why two more
        // are needed: one for the caret and one to leave upwards.
        Tap(KeyCode.UpArrow);
        Assert.Same(field.gameObject, Selected);
        Tap(KeyCode.UpArrow);                        // the caret to the start first
        Tap(KeyCode.UpArrow);
        Assert.Same(page.PromotionsPerFloorButton!.gameObject, Selected);
    }
}

/// <summary>A pad works the same screens: Start pauses, B or Back steps back a layer.</summary>
public sealed class PadScreenInputTests
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly ScriptedInputSource _keys = new();

    public PadScreenInputTests()
    {
        Input.Source = _keys;
        _keys.ConnectPad(0);
        PlayerPrefs.DeleteAll();
    }

    /// <summary>
    /// The button goes down and up before the next frame, and the two frames that follow let the
    /// screen react and settle its selection.
    /// </summary>
    private void Button(GamepadButton b)
    {
        _keys.TapButton(0, b);
        _host.RunFrames(2);
    }

    /// <summary>
    /// Either button must close one layer for each press; a press that passed through settings to
    /// the pause screen would resume the game too early.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.Action2)]
    [InlineData(GamepadButton.Back)]
    public void StartPausesAndEitherBackButtonLeavesSettingsThenThePauseScreen(GamepadButton back)
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(5);
        var menu = PauseMenu.Instance;
        Button(GamepadButton.Start);
        Assert.True(menu.isPaused);
        // The same two steps up from Resume to settings as with the arrow keys, here on the
        // directional pad.
        Button(GamepadButton.DpadUp);
        Button(GamepadButton.DpadUp);
        Button(GamepadButton.Action1);
        Assert.True(menu.Settings!.settingIsOpen);
        Button(back);
        Assert.False(menu.Settings.settingIsOpen);
        Assert.True(menu.isPaused);
        Button(back);
        Assert.False(menu.isPaused);
        Assert.False(UnitManager.Instance.GetHero()!.Movement.Input.melee);   // B was the way back, not a hero's hit
    }
}
