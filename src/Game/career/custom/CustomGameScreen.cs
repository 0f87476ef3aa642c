using Engine.UI;

/// <summary>
/// A page or pop-up of the custom-game editor: while it has the interaction it keeps the interface's selection alive
/// (a lost selection returns to the control selected last), and it holds the game record being edited.
/// </summary>
public class CustomGameScreen : Behaviour
{
    [SerializeField] protected CanvasGroup? _canvasGroup;
    [SerializeField] protected GameObject? _lastSelectedObject;
    protected CustomGameData? _customGameData;

    public CustomGameData? CustomGameData => _customGameData;
    public CanvasGroup? CanvasGroup { get => _canvasGroup; set => _canvasGroup = value; }
    public GameObject? LastSelectedObject { get => _lastSelectedObject; set => _lastSelectedObject = value; }

    /// <summary>Whether the page's controls can be used now.</summary>
    public bool IsInteractable => _canvasGroup != null && _canvasGroup.interactable;

    /// <summary>Typing saves at most this often (seconds); the last change is saved when the pause is over or the page is left.</summary>
    public const float MinSaveInterval = 0.25f;

    private bool _savePending;
    private float _lastSaveTime = float.NegativeInfinity;

    /// <summary>Whether a change waits for its save.</summary>
    public bool HasPendingSave => _savePending;

    protected override void Awake()
    {
        if (_canvasGroup == null) _canvasGroup = GetComponent<CanvasGroup>();
        if (_canvasGroup == null) _canvasGroup = GetComponentInChildren<CanvasGroup>(true);
        Application.quitting += FlushPendingSave;
    }

    protected override void OnDisable() => FlushPendingSave();

    protected override void OnDestroy()
    {
        FlushPendingSave();
        Application.quitting -= FlushPendingSave;
    }

    protected override void Update()
    {
        if (_savePending && Time.unscaledTime - _lastSaveTime >= MinSaveInterval) Save();
        if (!IsInteractable) return;
        var es = EventSystem.current;
        if (es == null) return;
        if (es.currentSelectedGameObject == null && _lastSelectedObject != null && _lastSelectedObject.activeInHierarchy)
            es.SetSelectedGameObject(_lastSelectedObject);
        _lastSelectedObject = es.currentSelectedGameObject;
    }

    /// <summary>Gives the page the record it edits.</summary>
    public virtual void Setup(CustomGameData customGameData) => _customGameData = customGameData;

    /// <summary>The control to select when the page first gets the interaction: its first selectable control.</summary>
    public virtual GameObject? FindFirstSelectedObject()
    {
        foreach (var s in GetComponentsInChildren<Selectable>())
            if (s.IsInteractable() || s.interactable) return s.gameObject;
        return null;
    }

    /// <summary>Escape on this page: the editor's pause menu.</summary>
    public virtual void OnEscapePressed()
    {
        if (CustomGameSetupUI.HasInstance) CustomGameSetupUI.Instance.TogglePauseMenu();
    }

    public void DisableInteraction()
    {
        FlushPendingSave();
        enabled = false;
        if (_canvasGroup != null) _canvasGroup.interactable = false;
    }

    public void EnableInteraction()
    {
        enabled = true;
        if (_canvasGroup != null) _canvasGroup.interactable = true;
        if (_lastSelectedObject == null || !_lastSelectedObject.activeInHierarchy) _lastSelectedObject = FindFirstSelectedObject();
        var es = EventSystem.current;
        if (es != null && _lastSelectedObject != null) es.SetSelectedGameObject(_lastSelectedObject);
    }

    /// <summary>Saves the record this page edits, now.</summary>
    protected void Save()
    {
        _savePending = false;
        _lastSaveTime = Time.unscaledTime;
        if (_customGameData != null) CustomGameManager.SaveCustomGameData(_customGameData);
    }

    /// <summary>
    /// Saves the record soon: at once when the last save is older than <see cref="MinSaveInterval"/>, otherwise when
    /// that time is up, when the page is left or when the game quits, so a burst of typing writes a few times a second.
    /// </summary>
    protected void SaveSoon()
    {
        _savePending = true;
        if (Time.unscaledTime - _lastSaveTime >= MinSaveInterval) Save();
    }

    /// <summary>Writes a change that waits for its save, if there is one.</summary>
    public void FlushPendingSave()
    {
        if (_savePending) Save();
    }

    /// <summary>Forgets a change that waits for its save (the record is about to go).</summary>
    protected void DiscardPendingSave() => _savePending = false;

    protected static void Select(GameObject? target)
    {
        var es = EventSystem.current;
        if (es != null && target != null) es.SetSelectedGameObject(target);
    }
}
