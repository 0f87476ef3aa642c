/*
 * Runs the custom-game editor scene, whose start is steered by two static fields that outlive a
 * scene load: callers fill them and reload, and Start shows either the menu or the named game. In
 * the editor face all pages get the same record, and only the current page, the pause menu or the
 * warnings pop-up should have the interaction, which is handed over by paired disable and enable
 * calls. Disabling a page also writes its waiting save. PlayGame ends the editor by flushing
 * saves, preparing the run and starting the transition.
 */
using Engine.UI;

/// <summary>
/// The custom-game editor: its menu face lists the saved games; its editor face edits one game on five pages side
/// by side (settings, moves, perks, floors, play), one page at a time, with Q and E to move between them.
/// </summary>
public class CustomGameSetupUI : SingletonBehaviour<CustomGameSetupUI>
{
    /// <summary>
    /// Distance between neighbouring pages in the container; one page step moves the container by
    /// this much.
    /// </summary>
    public const float PageWidth = 1920f;
    public const float SlideTime = 0.2f;

    /// <summary>The game the editor opens at its next start; empty shows the menu face.</summary>
    public static string saveToLoad = "";

    /// <summary>Open the warnings pop-up right after opening the game.</summary>
    public static bool showWarningsOnLoad;

    /// <summary>
    /// Static fields keep their values between scenes, so the engine's reset has to clear them or
    /// an old request could open a game at the next start.
    /// </summary>
    static CustomGameSetupUI()
    {
        EngineLoop.ResetState += () =>
        {
            saveToLoad = "";
            showWarningsOnLoad = false;
        };
    }

    [SerializeField] private bool _test2Players;
    [SerializeField] private CustomGameScreen? _pauseMenu;
    [SerializeField] private CustomGameScreen? _warningsPopup;
    [SerializeField] private Text? _warningsText;
    [SerializeField] private CustomGameSceneTransition? _sceneTransition;
    [SerializeField] private CustomGameMenuScreen? _menuScreen;
    [SerializeField] private GameObject? _setupContainer;
    [SerializeField] private Transform? _screensContainer;
    [SerializeField] private Text? _gameNameText;
    [SerializeField] private List<CanvasGroup> _tabs = new();

    private readonly List<CustomGameScreen> _screens = new();
    private int _screenIndex;
    private SettingsScreen? _settingsScreen;
    private ChooseMovesScreen? _chooseMovesScreen;
    private ChoosePassivesScreen? _choosePassivesScreen;
    private FloorBuilderScreen? _floorBuilderScreen;
    private PlayScreen? _playScreen;
    /// <summary>
    /// Set by PlayGame and not cleared in this class: the scene is on its way out by then.
    /// </summary>
    private bool _isTransitioningScene;
    private Tween? _slide;
    private CustomGameData? _customGameData;

    public CustomGameScreen? PauseMenu { get => _pauseMenu; set => _pauseMenu = value; }
    public CustomGameScreen? WarningsPopup { get => _warningsPopup; set => _warningsPopup = value; }
    public Text? WarningsText { get => _warningsText; set => _warningsText = value; }
    public CustomGameSceneTransition? SceneTransition { get => _sceneTransition; set => _sceneTransition = value; }
    public CustomGameMenuScreen? MenuScreen { get => _menuScreen; set => _menuScreen = value; }
    public GameObject? SetupContainer { get => _setupContainer; set => _setupContainer = value; }
    public Transform? ScreensContainer { get => _screensContainer; set => _screensContainer = value; }
    public Text? GameNameText { get => _gameNameText; set => _gameNameText = value; }
    public List<CanvasGroup> Tabs => _tabs;
    public bool Test2Players { get => _test2Players; set => _test2Players = value; }

    public IReadOnlyList<CustomGameScreen> Screens => _screens;
    public int ScreenIndex => _screenIndex;
    /// <summary>
    /// Null while no page was found, which is why callers use it with a null check.
    /// </summary>
    public CustomGameScreen? CurrentScreen => _screenIndex >= 0 && _screenIndex < _screens.Count ? _screens[_screenIndex] : null;
    public SettingsScreen? SettingsScreen => _settingsScreen;
    public ChooseMovesScreen? ChooseMovesScreen => _chooseMovesScreen;
    public ChoosePassivesScreen? ChoosePassivesScreen => _choosePassivesScreen;
    public FloorBuilderScreen? FloorBuilderScreen => _floorBuilderScreen;
    public PlayScreen? PlayScreen => _playScreen;
    public bool IsTransitioningScene => _isTransitioningScene;
    public CustomGameData? CustomGameData => _customGameData;
    public bool IsPauseMenuOpen => _pauseMenu != null && _pauseMenu.gameObject.activeSelf;
    public bool IsWarningsPopupOpen => _warningsPopup != null && _warningsPopup.gameObject.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        // When another instance already holds the singleton, this one must not collect pages.
        if (!ReferenceEquals(Instance, this)) return;
        if (_screensContainer == null) return;
        // Inactive children are included because the pages may sit in a container that is switched
        // off while the menu is showing.
        _settingsScreen = _screensContainer.GetComponentInChildren<SettingsScreen>(true);
        _chooseMovesScreen = _screensContainer.GetComponentInChildren<ChooseMovesScreen>(true);
        _choosePassivesScreen = _screensContainer.GetComponentInChildren<ChoosePassivesScreen>(true);
        _floorBuilderScreen = _screensContainer.GetComponentInChildren<FloorBuilderScreen>(true);
        _playScreen = _screensContainer.GetComponentInChildren<PlayScreen>(true);
        _screens.Clear();
        // This order defines the page index: settings 0, moves 1, perks 2, floors 3, play 4. The
        // tabs are matched by the same index and must follow it; a missing page is left out and
        // the later ones move up by one.
        foreach (var page in new CustomGameScreen?[] { _settingsScreen, _chooseMovesScreen, _choosePassivesScreen, _floorBuilderScreen, _playScreen })
            if (page != null) _screens.Add(page);
    }

    protected override void Start()
    {
        // the editor is often reached from a frozen run (pause screen, game over): its own clock runs
        Time.timeScale = 1f;
        if (Application.isEditor && _test2Players && GameProgressManager.HasInstance)
            GameProgressManager.Instance.AddSecondPlayer(GameProgressManager.Instance.secondPlayerStartingArchitype);
        // Every page starts disabled, and ShiftScreens(0) below enables the current one, so input
        // does not reach pages off screen.
        foreach (var page in _screens) page.DisableInteraction();
        if (_pauseMenu != null) _pauseMenu.gameObject.SetActive(false);
        if (_warningsPopup != null) _warningsPopup.gameObject.SetActive(false);

        if (string.IsNullOrEmpty(saveToLoad))
        {
            ShowMenuFace();
            return;
        }
        var game = CustomGameManager.LoadCustomGameData(saveToLoad);
        if (game == null)
        {
            // a game that cannot be read opens nothing: back to the list of games
            Debug.LogError("Custom game data with save name " + saveToLoad + " couldn't load, for some reason...");
            // Both requests are dropped, or the next reload would try the same unreadable game
            // again.
            saveToLoad = "";
            showWarningsOnLoad = false;
            ShowMenuFace();
            // The menu screen's own Start may not have run yet; it remembers the warning so that
            // its Start does not hide it.
            if (_menuScreen != null) _menuScreen.ShowDamagedGameWarning();
            return;
        }
        if (_menuScreen != null) _menuScreen.gameObject.SetActive(false);
        // The container must be active before ShiftScreens is called, since that method does
        // nothing while the menu face is shown.
        if (_setupContainer != null) _setupContainer.SetActive(true);
        SetupFromCustomGame(game);
        // Clearing the name lets a later plain reload, as in ExitToCustomGameMenu, come back to
        // the menu.
        saveToLoad = "";
        // No movement: this gives the first page the interaction and lights its tab.
        ShiftScreens(0);
        if (showWarningsOnLoad)
        {
            // Opened after the page was enabled, because the pop-up takes the interaction from the
            // current page and gives it back when closed.
            UpdateWarningsText(game);
            ToggleWarningsPopup(true);
            showWarningsOnLoad = false;
        }
    }

    private void ShowMenuFace()
    {
        if (_menuScreen != null) _menuScreen.gameObject.SetActive(true);
        if (_setupContainer != null) _setupContainer.SetActive(false);
    }

    /// <summary>
    /// An unassigned container counts as the menu face, which keeps the page keys and sliding
    /// switched off.
    /// </summary>
    private bool IsMenuFaceShown => _setupContainer == null || !_setupContainer.activeSelf;

    protected override void Update()
    {
        // The menu screen reads its own keys, so back is not handled twice.
        if (IsMenuFaceShown) return;
        var page = CurrentScreen;
        if (page == null) return;
        // Q and E are ordinary letters while the victory message is typed and must not change the
        // page.
        bool typing = _settingsScreen != null && _settingsScreen.IsVictoryMessageInputSelected;
        // A page under the pause menu or the pop-up is not interactable, so it cannot be slid away
        // beneath them.
        if (page.IsInteractable && !typing)
        {
            if (Input.GetKeyDown(KeyCode.Q)) ShiftScreens(-1);
            else if (Input.GetKeyDown(KeyCode.E)) ShiftScreens(1);
        }
        if (ModalScreen.TakeBack(null))
        {
            // the warnings pop-up is closed by Escape rather than hidden under the pause menu
            if (IsWarningsPopupOpen) ToggleWarningsPopup(false);
            else page.OnEscapePressed();
        }
    }

    /// <summary>Gives every page the record, and the pause menu too.</summary>
    public void SetupFromCustomGame(CustomGameData customGameData)
    {
        _customGameData = customGameData;
        if (_gameNameText != null) _gameNameText.text = "Company Name: " + customGameData.saveName;
        // The pages share one object, so an edit on one page is seen by the others without
        // copying.
        foreach (var page in _screens) page.Setup(customGameData);
        if (_pauseMenu != null) _pauseMenu.Setup(customGameData);
    }

    /// <summary>Slides to the next page left (-1) or right (+1); 0 only refreshes the current page and tabs.</summary>
    public void ShiftScreens(int direction)
    {
        if (IsMenuFaceShown || _screens.Count == 0) return;
        // Moves are relative to the present position, so one started in the middle of another
        // could stop between two pages. Requests during a slide are dropped, not queued.
        if (_slide != null && _slide.isActive && !_slide.isComplete) return;
        // The row does not wrap round: left on the first page and right on the last do nothing.
        if (direction < 0 && _screenIndex == 0) return;
        if (direction > 0 && _screenIndex == _screens.Count - 1) return;
        // Must come before the index changes, while CurrentScreen is still the page being left;
        // its waiting save is written here.
        CurrentScreen?.DisableInteraction();
        _screenIndex += direction;
        // The container moves against the direction: one page to the right is 1 * -1920, which
        // pulls the next page into view.
        if (direction != 0 && _screensContainer != null)
            _slide = _screensContainer.LocalMoveXBy(direction * -PageWidth, SlideTime).SetEase(Ease.OutQuad);
        CurrentScreen?.EnableInteraction();
        for (int i = 0; i < _tabs.Count; i++)
            if (_tabs[i] != null) _tabs[i].alpha = i == _screenIndex ? 1f : 0.3f;
    }

    /// <summary>Bound to the tabs: slides to that page.</summary>
    public void GoToScreen(int newScreenIndex)
    {
        if (newScreenIndex == _screenIndex || _screens.Count == 0) return;
        // one slide of the whole distance, so a tab several pages away is reached in one go
        if (IsMenuFaceShown || (_slide != null && _slide.isActive && !_slide.isComplete)) return;
        // An index out of range goes to the nearest end: 9 with five pages becomes 4, and from
        // page 1 that is 3 steps, a move of -5760.
        int target = Math.Clamp(newScreenIndex, 0, _screens.Count - 1);
        int steps = target - _screenIndex;
        CurrentScreen?.DisableInteraction();
        _screenIndex = target;
        if (_screensContainer != null) _slide = _screensContainer.LocalMoveXBy(steps * -PageWidth, SlideTime);
        CurrentScreen?.EnableInteraction();
        for (int i = 0; i < _tabs.Count; i++)
            if (_tabs[i] != null) _tabs[i].alpha = i == _screenIndex ? 1f : 0.3f;
    }

    public void TogglePauseMenu() => TogglePauseMenu(!IsPauseMenuOpen);

    public void TogglePauseMenu(bool isOn)
    {
        // Both branches also test the current state, so asking for the state already reached
        // changes neither the interaction nor the clock.
        if (_pauseMenu == null) return;
        if (isOn && !IsPauseMenuOpen)
        {
            CurrentScreen?.DisableInteraction();
            _pauseMenu.gameObject.SetActive(true);
            _pauseMenu.EnableInteraction();
            // The clock is frozen only while the menu is open; the closing branch sets it back to
            // 1.
            Time.timeScale = 0f;
        }
        else if (!isOn && IsPauseMenuOpen)
        {
            // Disabled before it is hidden, so its waiting save is written and the page below can
            // take the interaction.
            _pauseMenu.DisableInteraction();
            _pauseMenu.gameObject.SetActive(false);
            CurrentScreen?.EnableInteraction();
            Time.timeScale = 1f;
        }
    }

    public void ToggleWarningsPopup(bool isOn)
    {
        if (_warningsPopup == null) return;
        if (isOn && !IsWarningsPopupOpen)
        {
            // The pop-up can open over the pause menu or over a page; whichever is on top gives up
            // the interaction.
            if (IsPauseMenuOpen) _pauseMenu!.DisableInteraction();
            else CurrentScreen?.DisableInteraction();
            _warningsPopup.gameObject.SetActive(true);
            _warningsPopup.EnableInteraction();
        }
        else if (!isOn && IsWarningsPopupOpen)
        {
            _warningsPopup.DisableInteraction();
            _warningsPopup.gameObject.SetActive(false);
            // The same test as on opening finds who gets the interaction back. With the pause menu
            // still open, enabling the page instead would make it usable beneath the menu.
            if (IsPauseMenuOpen) _pauseMenu!.EnableInteraction();
            else CurrentScreen?.EnableInteraction();
        }
    }

    public void UpdateWarningsText(CustomGameData customGameData)
    {
        if (_warningsText == null) return;
        // One warning to a line; a record without warnings empties the text.
        var text = "";
        foreach (var line in customGameData.GetWarnings()) text += line + "\n";
        _warningsText.text = text;
    }

    /// <summary>Pause menu off, then the editor scene again: its menu face.</summary>
    public void ExitToCustomGameMenu()
    {
        // Closing the menu writes its waiting save and restores the clock before the scene goes.
        TogglePauseMenu(false);
        ReloadScene();
    }

    public static void ReloadScene()
    {
        var scene = SceneManager.GetActiveScene();
        // A scene with a negative build index cannot be loaded by index, so its name is used.
        if (scene.buildIndex >= 0) SceneManager.LoadScene(scene.buildIndex);
        else SceneManager.LoadScene(scene.name);
    }

    /// <summary>Plays the record when it has no warnings: the run state is rebuilt from it and the transition starts.</summary>
    public void PlayGame(CustomGameData customGameData)
    {
        // Tested before the transition flag is set, so a refused game can be corrected and played
        // later.
        if (customGameData.GetWarnings().Count > 0)
        {
            UpdateWarningsText(customGameData);
            ToggleWarningsPopup(true);
            return;
        }
        // A second click during the transition is ignored, so the run is not prepared twice.
        if (_isTransitioningScene) return;
        _isTransitioningScene = true;
        // the building reads the game from its file: a change still waiting for its save goes first
        foreach (var page in _screens) page.FlushPendingSave();
        if (_pauseMenu != null) _pauseMenu.FlushPendingSave();
        // Closing the pause menu also sets the clock to 1 again; the transition counts in scaled
        // time and would not move with the clock stopped.
        TogglePauseMenu(false);
        Debug.Log("Playing game: " + customGameData.saveName);
        var progress = GameProgressManager.HasInstance ? GameProgressManager.Instance : GameProgressManager.FindInstance();
        // The run begins with the record's moves and perks; without a progress manager this is
        // skipped and the scene change still goes ahead.
        if (progress != null) progress.InitProgress(customGameData.playerMoves, customGameData.playerPassives);
        // This is the manager's field for the gameplay scene, separate from the saveToLoad of this
        // class that opens the editor.
        CustomGameManager.saveToLoad = customGameData.saveName;
        // Without a transition object the building is loaded at once.
        if (_sceneTransition != null) _sceneTransition.StartTransition();
        else SceneManager.LoadScene(SceneNames.BuildingSceneCustomGame);
    }

    /// <summary>Bound to buttons: plays the record of that page.</summary>
    public void PlayGame(CustomGameScreen screen)
    {
        // A page that has not been given a record does nothing.
        if (screen.CustomGameData != null) PlayGame(screen.CustomGameData);
    }
}
