/*
 * Runs the custom game setup scene end to end, with scripted keys and save files in a temporary
 * folder. Open() hands the scene its game name and warning flag through static fields, then loads
 * it: an empty name shows the company menu, a saved name opens the editor. Tests act through keys
 * or direct calls, and fetch CustomGameSetupUI.Instance again after anything that reloads the
 * scene, since the old reference belongs to the previous one. Dispose resets the statics so that
 * nothing leaks into the next test.
 */
using Engine.UI;

public sealed class CustomGameEditorTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly ScriptedInputSource _keys = new();
    private readonly CapturingLogSink _log = new();
    /// <summary>
    /// A fresh GUID gives each test its own folder, so the lists of saved games start empty and do
    /// not mix.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "co-editor-" + Guid.NewGuid().ToString("N"));

    public CustomGameEditorTests()
    {
        Application.OverrideDataPath(_dir);
        Input.Source = _keys;
        Debug.Sink = _log;
    }

    public void Dispose()
    {
        CustomGameSetupUI.saveToLoad = "";
        CustomGameSetupUI.showWarningsOnLoad = false;
        CustomGameManager.saveToLoad = "";
        Time.timeScale = 1f;
        Application.OverrideDataPath(null);
        // A test that saved nothing may have no folder. The DirectoryNotFoundException this raises
        // is an IOException, so it is ignored here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Press and release each get a frame, so the next Tap of the same key counts as a new press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _keys.Press(key);
        _host.RunFrame();
        _keys.Release(key);
        _host.RunFrame();
    }

    private void Type(string text)
    {
        _keys.Type(text);
        _host.RunFrame();
    }

    /// <summary>
    /// The static fields must be set before LoadScene, because the new scene reads them as it
    /// starts. The three frames let it finish before its Instance is returned.
    /// </summary>
    private CustomGameSetupUI Open(string? game = null, bool warnings = false)
    {
        CustomGameSetupUI.saveToLoad = game ?? "";
        CustomGameSetupUI.showWarningsOnLoad = warnings;
        SceneManager.LoadScene(SceneNames.CustomGameSetup);
        _host.RunFrames(3);
        return CustomGameSetupUI.Instance;
    }

    private static GameObject? Selected => EventSystem.current!.currentSelectedGameObject;

    /// <summary>
    /// The defaults of one move and one floor make a game without warnings; passing 0 for either
    /// one provokes its warning.
    /// </summary>
    private static void Save(string name, int moves = 1, int floors = 1)
    {
        var g = new CustomGameData { saveName = name };
        for (int i = 0; i < moves; i++) g.playerMoves.Add("Punch");
        for (int i = 0; i < floors; i++) g.floors.Add(new CustomFloorData());
        CustomGameManager.SaveCustomGameData(g);
    }

    [Fact]
    public void WithNoSavedGameOnlyNewGameCanBeUsedAndATypedNameOpensTheNewGame()
    {
        var ui = Open();
        var menu = ui.MenuScreen!;
        Assert.True(menu.gameObject.activeSelf);
        Assert.False(ui.SetupContainer!.activeSelf);
        Assert.False(menu.PlayGameButton!.interactable);
        Assert.False(menu.EditGameButton!.interactable);
        // With nothing saved, the selection lands on the only usable button, so the Return below
        // opens the name field.
        Assert.Same(menu.NewGameButton!.gameObject, Selected);

        Tap(KeyCode.Return);
        Assert.Same(menu.SaveNameInputField!.gameObject, Selected);
        Tap(KeyCode.Escape);
        Assert.True(menu.NewGameButton.gameObject.activeSelf);
        Assert.False(menu.PlayGameButton.interactable); // still none saved

        Tap(KeyCode.Return);
        Type(" Acme Corp ");
        Tap(KeyCode.Return);
        _host.RunFrames(3);
        // The typed name is trimmed and put in lower case before saving: " Acme Corp " becomes
        // "acme corp".
        Assert.True(CustomGameManager.DoesSaveExist("acme corp"));
        ui = CustomGameSetupUI.Instance;
        Assert.True(ui.SetupContainer!.activeSelf);
        Assert.Equal("Company Name: acme corp", ui.GameNameText!.text);
        // The scene clears the name once it has read it, so a later load does not reopen this game
        // by itself.
        Assert.Equal("", CustomGameSetupUI.saveToLoad);
    }

    [Fact]
    public void ATakenOrUnusableNameWigglesTheFieldAndATakenOneShowsTheWarningForThreeSecondsThenFades()
    {
        Save("acme");
        var ui = Open();
        var menu = ui.MenuScreen!;
        Assert.True(menu.PlayGameButton!.interactable);
        menu.HandleNewGameButtonClicked();
        _host.RunFrame();
        // Differs from the saved name only in case, so it must count as taken.
        menu.SaveNameInputField!.text = "ACME";
        menu.TryCreateNewGame();
        Assert.True(menu.IsWiggling);
        Assert.Equal(1f, menu.GameExistsWarningText!.color.a);
        // The warning is still fully opaque at 2.9 s and has faded out by 5.2 s, which leaves room
        // for the three-second hold and the fade.
        _host.RunSeconds(2.9f);
        Assert.Equal(1f, menu.GameExistsWarningText.color.a);
        _host.RunSeconds(2.3f);
        Assert.Equal(0f, menu.GameExistsWarningText.color.a, 3);

        // Empty, blank and path-like names. The list of saves checked after the loop shows that
        // none of the five created a game.
        foreach (var bad in new[] { "", "  ", "../x", "a/b", "..." })
        {
            menu.SaveNameInputField.text = bad;
            menu.TryCreateNewGame();
            _host.RunSeconds(0.3f);
        }
        Assert.Equal(new[] { "acme" }, CustomGameManager.GetSavedGames());
    }

    [Fact]
    public void PlayingASavedGameWithoutFloorsOpensTheEditorOnItsWarnings()
    {
        Save("nofloors", moves: 1, floors: 0);
        var ui = Open();
        var menu = ui.MenuScreen!;
        menu.HandlePlayGameButtonClicked();
        _host.RunFrames(2);
        Assert.Same(menu.SavedGameButtons[0].gameObject, Selected);
        Tap(KeyCode.Return);
        _host.RunFrames(3);
        ui = CustomGameSetupUI.Instance;
        Assert.True(ui.IsWarningsPopupOpen);
        // The game has one move, so only the missing floors are reported.
        Assert.Equal("You haven't added any floors to your office building.\n", ui.WarningsText!.text);
        Assert.False(CustomGameSetupUI.showWarningsOnLoad);
    }

    [Fact]
    public void TheMovesPageScrollsToKeepTheSelectedMoveInsideItsPanel()
    {
        Save("acme");
        Open("acme");
        Tap(KeyCode.E);
        _host.RunSeconds(0.3f);
        var view = GameObject.Find("All Moves View")!.GetComponent<RectTransform>()!;
        // the game has more moves than the panel's three rows hold: walk down to the sixth row
        for (int i = 0; i < 5; i++) { Tap(KeyCode.DownArrow); _host.RunSeconds(0.05f); }
        _host.RunSeconds(0.5f);
        var card = Selected!.GetComponent<RectTransform>()!;
        // The card's parent is the scrolled content and the view is that content's parent, so this
        // confirms that the selection is still in the moves list.
        Assert.Same(view.transform, card.transform.parent!.parent);
        // With eight cards to a row, index 24 is the first card of the fourth row, which is out of
        // view until the list scrolls.
        Assert.True(card.transform.GetSiblingIndex() >= 3 * 8, "the selection stayed in the first three rows");
        var (v, c) = (new Vector3[4], new Vector3[4]);
        view.GetWorldCorners(v);
        card.GetWorldCorners(c);
        // GetWorldCorners gives the bottom left at index 0 and the top left at 1. Both card edges
        // must lie between the view's edges, give or take one pixel.
        Assert.InRange(c[0].y, v[0].y - 1f, v[1].y + 1f);
        Assert.InRange(c[1].y, v[0].y - 1f, v[1].y + 1f);
    }

    [Fact]
    public void QAndEMoveBetweenPagesButNotPastTheEndsNorWhileTypingTheVictoryMessage()
    {
        Save("acme");
        Time.timeScale = 0f; // reached from a paused run
        var ui = Open("acme");
        float start = ui.ScreensContainer!.localPosition.x;
        Assert.Equal(0, ui.ScreenIndex);
        Tap(KeyCode.Q);
        Assert.Equal(0, ui.ScreenIndex);
        Assert.Equal(1f, ui.Tabs[0].alpha);
        Tap(KeyCode.E);
        // The slide finishes although the time scale is 0, so it runs on real time.
        _host.RunSeconds(0.3f);
        Assert.Equal(1, ui.ScreenIndex);
        Assert.Equal(0.3f, ui.Tabs[0].alpha);
        Assert.True(ui.ChooseMovesScreen!.IsInteractable);
        Assert.False(ui.SettingsScreen!.IsInteractable);
        // From page 1, five more presses would lead to 6; the index stops at 4, the last page.
        for (int i = 0; i < 5; i++) { Tap(KeyCode.E); _host.RunSeconds(0.3f); }
        Assert.Equal(4, ui.ScreenIndex);
        // Each page is 1920 wide, so four pages move the container 7680 to the left of where it
        // began.
        Assert.Equal(-4 * 1920f, ui.ScreensContainer.localPosition.x - start, 1);

        for (int i = 0; i < 4; i++) { Tap(KeyCode.Q); _host.RunSeconds(0.3f); }
        Assert.Equal(0, ui.ScreenIndex);
        // With the text field selected, E is a letter to type and must not turn the page.
        EventSystem.current!.SetSelectedGameObject(ui.SettingsScreen.VictoryMessageInputField!.gameObject);
        _host.RunFrame();
        Tap(KeyCode.E);
        Assert.Equal(0, ui.ScreenIndex);
    }

    [Fact]
    public void ThePauseMenuStopsTimeAndItsExitReturnsToTheCompanyList()
    {
        Save("acme");
        var ui = Open("acme");
        Tap(KeyCode.Escape);
        Assert.True(ui.IsPauseMenuOpen);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(ui.SettingsScreen!.IsInteractable);
        Tap(KeyCode.Escape);
        Assert.False(ui.IsPauseMenuOpen);
        Assert.Equal(1f, Time.timeScale);
        ui.TogglePauseMenu(true);
        ui.ExitToCustomGameMenu();
        _host.RunFrames(3);
        // Exiting loads the scene again without a game name, so the new Instance shows the company
        // list.
        Assert.True(CustomGameSetupUI.Instance.MenuScreen!.gameObject.activeSelf);
    }

    [Fact]
    public void PlayingAGameWithWarningsShowsThemAndACompleteGameStartsTheTransitionOnce()
    {
        Save("empty", moves: 0, floors: 0);
        var ui = Open("empty");
        ui.PlayGame(ui.CustomGameData!);
        Assert.True(ui.IsWarningsPopupOpen);
        Assert.False(ui.IsTransitioningScene);
        Assert.Equal("You haven't chosen any moves.\nYou haven't added any floors to your office building.\n", ui.WarningsText!.text);

        Save("acme");
        ui = Open("acme");
        ui.PlayGame(ui.CustomGameData!);
        // The second call comes while the transition is already running and must be ignored; the
        // single log entry below proves it.
        ui.PlayGame(ui.CustomGameData!);
        Assert.True(ui.IsTransitioningScene);
        // This static field carries the chosen game over to the building scene.
        Assert.Equal("acme", CustomGameManager.saveToLoad);
        Assert.Single(_log.Entries, e => e.message == "Playing game: acme");
        var music = ui.SceneTransition!.Music!;
        Assert.True(music.isPlaying);
        float before = music.volume;
        _host.RunSeconds(1f);
        Assert.InRange(before - music.volume, 0.13f, 0.15f);   // 0.14 a second on the way out
        _host.RunSeconds(1.2f);
        // In all 2.2 s have passed since PlayGame, by which time the transition must have loaded
        // the building.
        Assert.Equal(SceneNames.BuildingSceneCustomGame, SceneManager.GetActiveScene().name);
    }
}
