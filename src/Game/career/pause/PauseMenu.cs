using Engine.UI;

/// <summary>
/// The pause screen of a building scene: Escape (or its resume button) toggles it; pausing freezes game time and
/// shows the mouse cursor. It also holds the cursor template every screen gives player 2's menu controller.
/// </summary>
public class PauseMenu : SingletonBehaviour<PauseMenu>, IMultiplePlayerCursorHandler
{
    [SerializeField] private GameObject? _pauseMenuScreen;
    public bool isPaused;
    private DisableLightForBetterPerformance? _disbaleLights;
    private EventSystem? _eventSystem;

    /// <summary>The cursor template every screen gives player 2's menu controller.</summary>
    public PlayerCursor? pausePlayerCursorPrefab;

    public GameObject? resumeButton;
    public GameObject? restructureCompanyButton;
    public GameObject? elevatorButton;
    public GameObject? changeCareerButton;
    public GameObject? mainMenuButton;
    public GameObject? settingsButton;
    public GameObject? quitButton;

    public GameObject? PauseMenuScreen { get => _pauseMenuScreen; set => _pauseMenuScreen = value; }
    public DisableLightForBetterPerformance? Settings => _disbaleLights;
    public EventSystem? EventSystem => _eventSystem;

    protected override void Start()
    {
        _eventSystem = FindObjectOfType<EventSystem>();
        _disbaleLights = GetComponent<DisableLightForBetterPerformance>();
        _ = Owner;
    }

    /// <summary>The pause screen's input owner: it takes the keys while shown, and Escape there resumes.</summary>
    public ModalScreen? Owner
    {
        get
        {
            if (_pauseMenuScreen == null) return null;
            var owner = _pauseMenuScreen.GetComponent<ModalScreen>();
            if (owner != null) return owner;
            owner = _pauseMenuScreen.AddComponent<ModalScreen>();
            owner.back = () => { if (isPaused) TogglePauseMenu(); };
            owner.firstSelected = resumeButton;
            return owner;
        }
    }

    // Escape (or a pad's Start) pauses play; the open pause screen, as the screen on top, takes its own way back
    // (resume, or out of the settings panel), and over any other screen (the end of a run) the key is that screen's.
    protected override void Update()
    {
        if (isPaused) return;
        if (PauseMenuContoller.HasInstance && PauseMenuContoller.Instance.isMenuOpen) return;
        if (_disbaleLights != null && _disbaleLights.settingIsOpen) return;
        // from the last hero's fall (or the level exit) the end of the run owns the keys, also in the seconds before
        // its panel shows: a pause opened then would sit over the panel with the keys gone to the panel under it
        if (GameOverUI.HasInstance && (GameOverUI.Instance.isGameOver || GameOverUI.Instance.isVictory)) return;
        if (ModalScreen.TakePause()) TogglePauseMenu();
    }

    /// <summary>Pauses or resumes; resuming always returns the time scale to 1.</summary>
    public void TogglePauseMenu()
    {
        isPaused = !isPaused;
        Cursor.visible = isPaused;
        Debug.Log("Cursor visible " + (isPaused ? "True" : "False"));
        if (isPaused)
        {
            if (_pauseMenuScreen != null) _pauseMenuScreen.SetActive(true);
            if (TimeManager.HasInstance) TimeManager.Instance.FreezeTime();
            else Time.timeScale = 0f;
            SelectFirstButton();
        }
        else
        {
            if (TimeManager.HasInstance) TimeManager.Instance.UnfreezeTime();
            else Time.timeScale = 1f;
            if (_pauseMenuScreen != null) _pauseMenuScreen.SetActive(false);
        }
    }

    // the pause screen is worked with the keyboard and pads too, so its first button takes the selection
    private void SelectFirstButton()
    {
        var first = resumeButton != null && resumeButton.activeInHierarchy ? resumeButton : null;
        if (first == null) return;
        // the screen's input owner puts the selection there, and both players' cursors in a game of two
        if (Owner is { } modal) { modal.Focus(first); return; }
        var es = _eventSystem != null ? _eventSystem : EventSystem.current;
        if (es == null) return;
        es.SetSelectedGameObject(null);
        es.firstSelectedGameObject = first;
        es.SetSelectedGameObject(first);
    }

    /// <summary>Bound to the resume button.</summary>
    public void OnClick() => TogglePauseMenu();

    // per-player cursor handlers: the pause screen itself reacts to none of them
    public void OnSelect(int playerNumber) { }
    public void OnDeselect(int playerNumber) { }
    public void OnClick(int playerNumber) { }
}
