/*
 * Keeps a shared list of enabled selectables, tints each one by its state and moves the selection
 * between them. Pointer and selection events only set flags; currentSelectionState ranks those
 * flags, and RefreshState starts a colour fade when the result differs from the state last shown.
 * OnEnable and OnDisable keep the list and flags in step, and RefreshAll picks up changes that
 * come without an event, such as a canvas group being switched off. A navigation move goes from
 * OnMove through FindOn to either an explicit neighbour or a search of the list by FindSelectable.
 */
namespace Engine.UI;

/// <summary>How a selectable finds its neighbours for keyboard and gamepad moves.</summary>
public struct Navigation : IEquatable<Navigation>
{
    /// <summary>
    /// Automatic is Horizontal and Vertical together, so a test for one axis bit covers it too.
    /// Explicit shares no bit with them and has to be tested by itself.
    /// </summary>
    [Flags]
    public enum Mode { None = 0, Horizontal = 1, Vertical = 2, Automatic = 3, Explicit = 4 }

    public Mode mode;
    /// <summary>In horizontal or vertical mode, moving past the last element comes back at the first.</summary>
    public bool wrapAround;
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    /// <summary>
    /// A plain default value has mode None, which takes the element out of navigation; start from
    /// this one instead.
    /// </summary>
    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };

    /// <summary>
    /// Neighbours are compared by identity, not by their contents.
    /// </summary>
    public readonly bool Equals(Navigation o) => mode == o.mode && wrapAround == o.wrapAround
        && ReferenceEquals(selectOnUp, o.selectOnUp) && ReferenceEquals(selectOnDown, o.selectOnDown)
        && ReferenceEquals(selectOnLeft, o.selectOnLeft) && ReferenceEquals(selectOnRight, o.selectOnRight);
    public override readonly bool Equals(object? obj) => obj is Navigation n && Equals(n);
    /// <summary>
    /// Leaves the neighbours out; equal values still hash alike, and those differing only in
    /// neighbours merely collide.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(mode, wrapAround);
    public static bool operator ==(Navigation a, Navigation b) => a.Equals(b);
    public static bool operator !=(Navigation a, Navigation b) => !a.Equals(b);
}

/// <summary>Colours of a selectable's states, times <see cref="colorMultiplier"/>, faded over <see cref="fadeDuration"/>.</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// A plain default value has a multiplier and colours of zero, so new blocks should start from
    /// here.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color32(255, 255, 255, 255),
        highlightedColor = new Color32(245, 245, 245, 255),
        pressedColor = new Color32(200, 200, 200, 255),
        selectedColor = new Color32(245, 245, 245, 255),
        disabledColor = new Color32(200, 200, 200, 128),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock o) => normalColor == o.normalColor && highlightedColor == o.highlightedColor
        && pressedColor == o.pressedColor && selectedColor == o.selectedColor && disabledColor == o.disabledColor
        && colorMultiplier == o.colorMultiplier && fadeDuration == o.fadeDuration;
    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, selectedColor, disabledColor, colorMultiplier, fadeDuration);
    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);
    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}

/// <summary>
/// An element the selection can rest on: interactable or not (also through enclosing canvas groups), tinting its
/// target graphic by state, and moving the selection to a neighbour on a navigation move.
/// </summary>
public class Selectable : Behaviour, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1 }
    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    /// <summary>
    /// Filled by OnEnable and emptied by OnDisable. Its order decides which of two equally good
    /// candidates a navigation search returns.
    /// </summary>
    private static readonly List<Selectable> s_all = new();

    [SerializeField] private Navigation _navigation = Navigation.defaultNavigation;
    [SerializeField] private ColorBlock _colors = ColorBlock.defaultColorBlock;
    [SerializeField] private bool _interactable = true;
    public Transition transition = Transition.ColorTint;
    [SerializeField] private Graphic? _targetGraphic;

    private bool _pointerInside, _pointerDown, _hasSelection;
    /// <summary>
    /// The state last sent to the graphic; -1 matches no real state, so the next refresh counts as
    /// a change.
    /// </summary>
    private SelectionState _shownState = (SelectionState)(-1);
    private RectTransform? _rt;

    internal static void ResetStatics() => s_all.Clear();

    /// <summary>Every enabled selectable, in the order they were enabled.</summary>
    public static Selectable[] allSelectablesArray => s_all.ToArray();
    public static int allSelectableCount => s_all.Count;
    /// <summary>
    /// The live list itself, which changes as elements are enabled or disabled; take
    /// allSelectablesArray for a copy that stays the same.
    /// </summary>
    public static IReadOnlyList<Selectable> allSelectables => s_all;

    public Navigation navigation { get => _navigation; set => _navigation = value; }
    /// <summary>
    /// The state is unchanged when colours or graphic are replaced, so the refresh is forced,
    /// without a fade.
    /// </summary>
    public ColorBlock colors { get => _colors; set { _colors = value; RefreshState(true); } }
    public Graphic? targetGraphic { get => _targetGraphic; set { _targetGraphic = value; RefreshState(true); } }
    public Image? image { get => _targetGraphic as Image; set => targetGraphic = value; }
    /// <summary>
    /// Looked up once and kept; adds the component if the object has none.
    /// </summary>
    public RectTransform rectTransform => _rt != null ? _rt : (_rt = gameObject.GetOrAddComponent<RectTransform>());

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RefreshState(false);
        }
    }

    protected bool isPointerInside => _pointerInside;
    protected bool isPointerDown => _pointerDown;
    protected bool hasSelection => _hasSelection;

    protected override void Awake()
    {
        UISystem.EnsureRegistered();
        _ = rectTransform;
        // Only fills in a graphic when none was assigned, so a graphic on another object can be
        // the one tinted.
        if (_targetGraphic == null) _targetGraphic = gameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        s_all.Add(this);
        // The object may have become the selection while this component was disabled, in which
        // case OnSelect did not set the flag.
        if (EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject)) _hasSelection = true;
        _shownState = (SelectionState)(-1);
        RefreshState(true);
    }

    protected override void OnDisable()
    {
        s_all.Remove(this);
        // The matching exit, up or deselect event may not arrive while disabled, and an old flag
        // would show a wrong state on the next enable.
        _pointerInside = _pointerDown = _hasSelection = false;
        // Takes the tint off at once, so a disabled component does not leave its last state's
        // colour on the graphic.
        if (_targetGraphic != null) _targetGraphic.CrossFadeColor(Color.white, 0f, true, true);
        _shownState = (SelectionState)(-1);
    }

    /// <summary>Interactable itself and under every enclosing canvas group.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        CanvasGroup.Resolve(transform, out _, out bool groupInteractable, out _);
        return groupInteractable;
    }

    public virtual bool IsActive() => isActiveAndEnabled;

    protected SelectionState currentSelectionState
    {
        get
        {
            // The order is the ranking: a selected element under the pointer shows Selected, and
            // Pressed while held down. Pressed does not need the pointer to be inside, so dragging
            // off with the button held keeps it.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The state shown now (after the last refresh).</summary>
    public SelectionState state => currentSelectionState;

    public bool IsHighlighted() => IsActive() && IsInteractable() && _pointerInside && !_pointerDown && !_hasSelection;
    public bool IsPressed() => IsActive() && IsInteractable() && _pointerDown;

    /// <summary>Applies the tint of the current state when it changed (every frame the interface draws, and on events).</summary>
    internal void RefreshState(bool instant)
    {
        // Changes made while inactive are not lost, as OnEnable forces a refresh.
        if (!isActiveAndEnabled) return;
        var s = currentSelectionState;
        // An instant refresh goes through even in the same state, because the colours or the
        // graphic may be what changed.
        if (s == _shownState && !instant) return;
        _shownState = s;
        DoStateTransition(s, instant);
    }

    internal static void RefreshAll()
    {
        for (int i = 0; i < s_all.Count; i++) s_all[i].RefreshState(false);
    }

    protected virtual void DoStateTransition(SelectionState s, bool instant)
    {
        if (transition != Transition.ColorTint || _targetGraphic == null) return;
        var c = s switch
        {
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Selected => _colors.selectedColor,
            SelectionState.Disabled => _colors.disabledColor,
            _ => _colors.normalColor,
        };
        _targetGraphic.CrossFadeColor(c * _colors.colorMultiplier, instant ? 0f : _colors.fadeDuration, true, true);
    }

    // ----- selection -----

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        // Does nothing without an event system or while it is in the middle of a selection change,
        // so callers cannot count on the selection having moved.
        if (es == null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnSelect(BaseEventData eventData) { _hasSelection = true; RefreshState(false); }
    public virtual void OnDeselect(BaseEventData eventData) { _hasSelection = false; RefreshState(false); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Mode None also keeps a click from taking the selection, though the press is still shown.
        if (IsInteractable() && _navigation.mode != Navigation.Mode.None && eventData.eventSystem != null)
            eventData.eventSystem.SetSelectedGameObject(gameObject, eventData);
        // Set even when not interactable; Disabled ranks above Pressed, so the press stays hidden
        // unless the element becomes interactable while held.
        _pointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pointerDown = false;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; RefreshState(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; RefreshState(false); }

    // ----- navigation -----

    public virtual void OnMove(AxisEventData eventData)
    {
        switch (eventData.moveDir)
        {
            case MoveDirection.Right: Navigate(eventData, FindSelectableOnRight()); break;
            case MoveDirection.Up: Navigate(eventData, FindSelectableOnUp()); break;
            case MoveDirection.Left: Navigate(eventData, FindSelectableOnLeft()); break;
            case MoveDirection.Down: Navigate(eventData, FindSelectableOnDown()); break;
        }
    }

    private static void Navigate(AxisEventData eventData, Selectable? sel)
    {
        // Without an active target the selection stays put. The check matters for explicit
        // neighbours, which may be disabled; searched ones come from the enabled list.
        if (sel != null && sel.IsActive()) eventData.selectedObject = sel.gameObject;
    }

    public virtual Selectable? FindSelectableOnLeft() => FindOn(_navigation.selectOnLeft, Navigation.Mode.Horizontal, Vector3.left);
    public virtual Selectable? FindSelectableOnRight() => FindOn(_navigation.selectOnRight, Navigation.Mode.Horizontal, Vector3.right);
    public virtual Selectable? FindSelectableOnUp() => FindOn(_navigation.selectOnUp, Navigation.Mode.Vertical, Vector3.up);
    public virtual Selectable? FindSelectableOnDown() => FindOn(_navigation.selectOnDown, Navigation.Mode.Vertical, Vector3.down);

    private Selectable? FindOn(Selectable? explicitTarget, Navigation.Mode axisFlag, Vector3 localDir)
    {
        // An explicit neighbour outside the current input scope counts as none, and there is no
        // fallback to a search.
        if (_navigation.mode == Navigation.Mode.Explicit)
            return explicitTarget != null && EventSystem.InInputScope(explicitTarget.gameObject) ? explicitTarget : null;
        // The direction turns with the element: rotated by 90 degrees about z, its right is up on
        // the screen. A mode without this axis finds nothing.
        if ((_navigation.mode & axisFlag) != 0) return FindSelectable(transform.rotation * localDir);
        return null;
    }

    /// <summary>
    /// The interactable selectable that lies best in the direction: from the point where the direction leaves this
    /// rectangle, the one whose centre is furthest along the direction relative to its squared distance (near and
    /// well aligned wins). With wrap-around in horizontal or vertical mode, and nothing ahead, the furthest one behind
    /// along the axis, the one most in line among those.
    /// </summary>
    public Selectable? FindSelectable(Vector3 dir)
    {
        // At unit length, the dot products below are distances along the direction. A zero
        // direction gives only zeros, so nothing is found.
        dir = dir.normalized;
        rectTransform.SyncChain();
        var localDir = Quaternion.Inverse(transform.rotation) * dir;
        // Starting from the edge rather than the centre keeps a large element's own size from
        // counting as distance to its neighbours.
        var pos = transform.TransformPoint(GetPointOnRectEdge(rectTransform.rect, new Vector2(localDir.x, localDir.y)));
        float maxScore = float.NegativeInfinity, maxFurthest = float.NegativeInfinity, furthestOff = float.PositiveInfinity;
        // Automatic mode does not wrap, even with wrapAround set.
        bool wantsWrap = _navigation.wrapAround && (_navigation.mode == Navigation.Mode.Vertical || _navigation.mode == Navigation.Mode.Horizontal);
        Selectable? best = null, furthest = null;
        for (int i = 0; i < s_all.Count; i++)
        {
            var sel = s_all[i];
            // Mode None makes an element unreachable by search as well as unable to search itself.
            if (ReferenceEquals(sel, this) || !sel.IsInteractable() || sel._navigation.mode == Navigation.Mode.None) continue;
            if (!EventSystem.InInputScope(sel.gameObject)) continue;
            var srt = sel.rectTransform;
            srt.SyncChain();
            var center = sel.transform.TransformPoint((Vector3)srt.rect.center);
            var v = center - pos;
            float dot = Vector3.Dot(dir, v);
            if (wantsWrap && dot < 0f)
            {
                // furthest back along the axis; among equals, the one best in line (not a far corner of a grid)
                float back = -dot, off = (v - dir * dot).sqrMagnitude;
                // Distances within 1 unit count as the same row or column, and the smaller
                // sideways distance decides. With 400 back and off to the side, then 399.5 back
                // and in line, the second wins; Math.Max keeps the mark at 400, so it cannot creep
                // down with each near-tie.
                if (back > maxFurthest + 1f || (back > maxFurthest - 1f && off < furthestOff))
                {
                    maxFurthest = Math.Max(back, maxFurthest); furthestOff = off; furthest = sel;
                }
                continue;
            }
            if (dot <= 0f) continue;
            // Straight ahead at 100 scores 100 / 10000 = 0.01; 60 ahead and 80 aside scores 0.006;
            // straight ahead at 200 scores 0.005, so a near diagonal beats a far one in line.
            float score = dot / v.sqrMagnitude;
            // On equal scores the element enabled earlier stays.
            if (score > maxScore) { maxScore = score; best = sel; }
        }
        // Wrapping is the last resort: a candidate ahead wins, however poor its score.
        if (wantsWrap && best == null) return furthest;
        return best;
    }

    /// <summary>
    /// Scales the direction until its larger part is 1, then applies it to half the size, so the
    /// point lies on the border. For a 200 by 50 rectangle centred on 0, (0.6, 0.8) becomes (0.75,
    /// 1) and gives (75, 25). A diagonal gives a corner whatever the proportions.
    /// </summary>
    private static Vector3 GetPointOnRectEdge(Rect rect, Vector2 dir)
    {
        // Avoids dividing by zero; a direction with no part in the rectangle's plane starts from
        // the pivot.
        if (dir.sqrMagnitude < 1e-12f) return Vector3.zero;
        float m = Math.Max(Math.Abs(dir.x), Math.Abs(dir.y));
        dir = new Vector2(dir.x / m, dir.y / m);
        var p = rect.center + Vector2.Scale(rect.size, dir * 0.5f);
        return new Vector3(p.x, p.y, 0f);
    }
}
