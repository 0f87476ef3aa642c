using Engine.UI;

/// <summary>
/// A screen or overlay that owns the keyboard and the pads while it is shown; the one shown last is on top and takes
/// them all. Controls outside the top screen get no moves, submits or cancels and moves never land on them; heroes
/// read nothing while a screen that blocks them is open, and a key held when it closes acts in play only once it has
/// been let go; Escape, a pad's B or Back run the top screen's way back when it has one. The screen takes the
/// selection (both players' cursors in a game of two) when it opens or loses it, and gives the selection back to what
/// was selected under it when it closes.
/// </summary>
public sealed class ModalScreen : Behaviour
{
    private static readonly List<ModalScreen> s_open = new();
    private static int s_changedAtPoll = -1, s_backTakenAtPoll = -1;

    static ModalScreen()
    {
        EventSystem.inputScope = InScope;
        StandaloneInputModule.extraSubmitDown = PlayersSubmitDown;
        EngineLoop.ResetState += () =>
        {
            s_open.Clear();
            s_changedAtPoll = -1;
            s_backTakenAtPoll = -1;
        };
    }

    // In a game of two a screen with one shared selection (the salary, the unlocks) takes each player's own submit
    // keys, as the co-op cursors do; a text field keeps its letters.
    private static bool PlayersSubmitDown(GameObject selected)
    {
        bool two = PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers >= 2 : RunStateFlow.NumPlayers >= 2;
        return two && selected.GetComponent<InputField>() == null && PlayerInput.SharedKeyboardSubmitDown();
    }

    /// <summary>Wires the input rule in (touching the class does it too).</summary>
    public static void EnsureRegistered() { }

    /// <summary>What Escape (or a pad's B / Back) does on this screen; null when the screen has no way back.</summary>
    public Action? back;
    /// <summary>The control that takes the selection when the screen opens or has lost it; null: its first control.</summary>
    public GameObject? firstSelected;
    /// <summary>Whether the heroes keep reading their keys under this screen (false: they read nothing).</summary>
    public bool heroesKeepInput;
    /// <summary>False for a screen that reads its own keys and has no controls to select (an advert).</summary>
    public bool takesSelection = true;

    /// <summary>Panels elsewhere that are part of this screen while it is shown (survival's between-waves panel beside the pause screen).</summary>
    public readonly List<GameObject> alsoOwns = new();

    private GameObject? _selectionUnder;
    private readonly List<(IndividualPlayerUIController controller, Selectable? selection)> _cursorsUnder = new();

    /// <summary>The screen that owns the keys and pads, or null in play.</summary>
    public static ModalScreen? Top => s_open.Count > 0 ? s_open[^1] : null;
    public static bool AnyOpen => s_open.Count > 0;
    public static IReadOnlyList<ModalScreen> Open => s_open;

    /// <summary>True while an open screen keeps the heroes from reading their keys.</summary>
    public static bool BlocksHeroes
    {
        get
        {
            foreach (var s in s_open)
                if (!s.heroesKeepInput) return true;
            return false;
        }
    }

    /// <summary>
    /// Whether <paramref name="go"/> takes the keys and pads now: it lies in the top screen (anything does when no
    /// screen is open), and no screen opened or closed in this frame (the press that did it is not taken twice).
    /// </summary>
    public static bool InScope(GameObject go)
    {
        if (s_changedAtPoll == Input.pollIndex) return false;
        var top = Top;
        return top == null || top.Owns(go);
    }

    /// <summary>Whether <paramref name="go"/> lies in this screen or a panel that is part of it.</summary>
    public bool Owns(GameObject go)
    {
        if (go.transform.IsChildOf(transform)) return true;
        foreach (var extra in alsoOwns)
            if (extra != null && go.transform.IsChildOf(extra.transform)) return true;
        return false;
    }

    /// <summary>Escape, or a pad's B or Back button, went down this frame.</summary>
    public static bool BackDown()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) return true;
        foreach (var pad in Gamepad.all)
            if (pad.GetButtonDown(GamepadButton.Action2) || pad.GetButtonDown(GamepadButton.Back)) return true;
        return false;
    }

    /// <summary>Escape, or a pad's Start or Back button, went down this frame (in play, the pause key).</summary>
    public static bool PauseDown()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) return true;
        foreach (var pad in Gamepad.all)
            if (pad.GetButtonDown(GamepadButton.Start) || pad.GetButtonDown(GamepadButton.Back)) return true;
        return false;
    }

    /// <summary>
    /// Takes this frame's back press for <paramref name="owner"/> (null: play, with no screen open): true only for the
    /// top-most screen and only once a frame, so one press never both closes a panel and toggles what is under it.
    /// </summary>
    public static bool TakeBack(ModalScreen? owner) => Take(owner, BackDown());

    /// <summary>The same for the pause key of play (Escape, a pad's Start or Back) while no screen is open.</summary>
    public static bool TakePause() => Take(null, PauseDown());

    private static bool Take(ModalScreen? owner, bool pressed)
    {
        if (!pressed || s_backTakenAtPoll == Input.pollIndex || !ReferenceEquals(Top, owner)) return false;
        if (s_changedAtPoll == Input.pollIndex) return false;
        s_backTakenAtPoll = Input.pollIndex;
        return true;
    }

    protected override void OnEnable()
    {
        var es = EventSystem.current;
        _selectionUnder = es != null ? es.currentSelectedGameObject : null;
        _cursorsUnder.Clear();
        foreach (var c in CoopControllers())
            _cursorsUnder.Add((c, c.CurrentSelection));
        s_open.Remove(this);
        s_open.Add(this);
        s_changedAtPoll = Input.pollIndex;
    }

    protected override void OnDisable()
    {
        bool wasTop = ReferenceEquals(Top, this);
        s_open.Remove(this);
        s_changedAtPoll = Input.pollIndex;
        if (!wasTop) return;
        var es = EventSystem.current;
        if (es != null)
        {
            var selected = es.currentSelectedGameObject;
            if (selected == null || !selected.activeInHierarchy || Owns(selected))
            {
                var back = Usable(_selectionUnder) ? _selectionUnder : Top != null ? Top.FirstControl() : null;
                es.SetSelectedGameObject(back);
            }
        }
        foreach (var (c, selection) in _cursorsUnder)
            if (c != null && selection != null && Usable(selection.gameObject) && c.Cursor != null) c.Select(selection);
        _cursorsUnder.Clear();
    }

    protected override void Update()
    {
        if (!ReferenceEquals(Top, this)) return;
        if (back != null && TakeBack(this))
        {
            back();
            return;
        }
        if (takesSelection) KeepSelection();
    }

    // a screen on top always has a selection that keys and pads can work (a click on empty space, a button that was
    // hidden or switched off under the selection leave none)
    private void KeepSelection()
    {
        var es = EventSystem.current;
        if (es == null) return;
        var selected = es.currentSelectedGameObject;
        if (selected != null && selected.activeInHierarchy && Owns(selected)
            && (selected.GetComponent<Selectable>() is not { } s || s.IsInteractable())) return;
        var first = FirstControl();
        if (first != null) Focus(first);
    }

    /// <summary>Puts the selection, and in a game of two both players' cursors, on <paramref name="control"/>; a cursor
    /// already on this screen stays where it is.</summary>
    public void Focus(GameObject control)
    {
        var es = EventSystem.current;
        if (es != null)
        {
            es.firstSelectedGameObject = control;
            es.SetSelectedGameObject(control);
        }
        FocusCursors(control, this);
    }

    /// <summary>
    /// In a game of two, puts each player's cursor on <paramref name="control"/>, but for a cursor already on
    /// <paramref name="keepOn"/> (null: every cursor moves, the screen chose where both start).
    /// </summary>
    public static void FocusCursors(GameObject control, ModalScreen? keepOn)
    {
        var selectable = control.GetComponent<Selectable>();
        var template = PauseMenu.HasInstance ? PauseMenu.Instance.pausePlayerCursorPrefab : null;
        if (selectable == null) return;
        foreach (var c in CoopControllers())
        {
            if (keepOn != null && c.CurrentSelection != null && c.CurrentSelection.gameObject.activeInHierarchy
                && keepOn.Owns(c.CurrentSelection.gameObject)) continue;
            if (template != null) c.SetFocus(template, selectable, null);
            else if (c.Cursor != null) c.Select(selectable);
        }
    }

    /// <summary>The control keys and pads start on: <see cref="firstSelected"/> when usable, else the first usable one.</summary>
    public GameObject? FirstControl()
    {
        if (Usable(firstSelected) && firstSelected!.transform.IsChildOf(transform)) return firstSelected;
        foreach (var s in GetComponentsInChildren<Selectable>())
            if (s.enabled && s.gameObject.activeInHierarchy && s.IsInteractable() && s.navigation.mode != Navigation.Mode.None) return s.gameObject;
        return null;
    }

    private static bool Usable(GameObject? go) =>
        go != null && go.activeInHierarchy && (go.GetComponent<Selectable>() is not { } s || (s.enabled && s.IsInteractable()));

    private static IEnumerable<IndividualPlayerUIController> CoopControllers()
    {
        if (!MoveUIManager.HasInstance || !PlayerManager.HasInstance || PlayerManager.Instance.totalPlayers < 2) yield break;
        foreach (var c in MoveUIManager.Instance.individualPlayerUIControllers)
            if (c != null) yield return c;
    }
}
