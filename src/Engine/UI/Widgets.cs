/*
 * Turns pointer, submit and move events into state changes for clickable and draggable controls,
 * and maps screen points into the local units of interface rectangles. Input handlers first check
 * that the control is active and interactable, then pass through one private or protected method
 * that stores the new state, redraws and calls the listeners. The variants without notify take the
 * same path but skip the listeners. Toggles enforce the one-on rule together with their group,
 * which knows only the toggles that have registered with it. The sliding controls show their value
 * purely through the anchors of child rectangles, and read a drag back through the same geometry
 * in reverse.
 */
namespace Engine.UI;

/// <summary>A selectable that calls its listeners when clicked with the left button or submitted.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick { get; set; } = new();

    /// <summary>
    /// Shared end of both input paths. An inactive or non-interactable button swallows the event
    /// without calling listeners.
    /// </summary>
    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        // Checked again because the listeners just called by Press may have disabled or
        // deactivated this button, and the transition and coroutine below need it alive.
        if (!IsActive() || !IsInteractable()) return;
        // show the press briefly, as a click would
        DoStateTransition(SelectionState.Pressed, false);
        StartCoroutine(FinishSubmit());
    }

    /// <summary>
    /// Waits out the fade of the pressed look, then moves to whatever selection state holds at that
    /// moment, not the one held at submit time.
    /// </summary>
    private System.Collections.IEnumerator FinishSubmit()
    {
        // Unscaled time lets the press end even while the game's time scale is zero.
        float fade = colors.fadeDuration, end = Time.unscaledTime + fade;
        while (Time.unscaledTime < end) yield return null;
        DoStateTransition(currentSelectionState, false);
    }
}

/// <summary>An on/off switch; in a group, at most one is on (exactly one unless the group allows switching off).</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None = 0, Fade = 1 }

    [SerializeField] private bool _isOn = true;
    [SerializeField] private ToggleGroup? _group;
    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged { get; set; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>
    /// Leaves the old group before joining the new one. An inactive toggle only stores the group
    /// here and registers later in OnEnable.
    /// </summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group != null) _group.UnregisterToggle(this);
            _group = value;
            if (value != null && isActiveAndEnabled) value.RegisterToggle(this);
            // A toggle that arrives switched on wins: the others in the new group go off. It must
            // be registered by now, or the last of them would find no toggle on and switch itself
            // back on.
            if (value != null && _isOn && isActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group != null)
        {
            _group.RegisterToggle(this);
            // A toggle enabled while on takes over the group, so two toggles that were on while
            // disabled cannot both stay on.
            if (_isOn) _group.NotifyToggleOn(this);
        }
        // Instant, so the check mark matches the state at once instead of fading in when the
        // control appears.
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        // Unregistering keeps a disabled toggle out of AnyTogglesOn and out of reach of the
        // group's switching. Its own on/off state is kept.
        if (_group != null) _group.UnregisterToggle(this);
        base.OnDisable();
    }

    /// <summary>
    /// Common path of every change to the state. An unchanged value returns early, which also ends
    /// the calls that run back and forth between toggle and group.
    /// </summary>
    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        // Stored before the group is asked: the toggles it switches off call AnyTogglesOn in their
        // own Set, and must already find this one on to be allowed to stay off.
        _isOn = value;
        if (_group != null && _group.isActiveAndEnabled && IsActive())
        {
            // Covers switching on, and switching off the last lit toggle of a group that forbids
            // it. In the second case the state is put back to on: with A on alone, A.isOn = false
            // leaves A on.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        // Skipped when the group refused the change, since _isOn then differs from the requested
        // value. On a switch-on, the other toggles' listeners have already run by this point.
        if (sendCallback && _isOn == value) onValueChanged.Invoke(_isOn);
    }

    /// <summary>
    /// Fades the check mark's alpha rather than hiding the object; the last argument makes the fade
    /// ignore the time scale.
    /// </summary>
    private void PlayEffect(bool instant)
    {
        if (graphic == null) return;
        graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();
}

/// <summary>
/// Holds the registered toggles and applies the one-on rule for them. Toggles add and remove
/// themselves as they are enabled, disabled or moved between groups, so the list order is
/// registration order, not layout order.
/// </summary>
public class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    /// <summary>
    /// Ignores duplicates, because both the group setter and OnEnable of a toggle may register it.
    /// </summary>
    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>Switches every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Walks a copy, since a listener called in the loop may enable, disable or regroup toggles
        // and so change the list.
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => t.isOn);
    /// <summary>
    /// Evaluated lazily on the live list. Registering or unregistering a toggle during the walk
    /// makes the enumeration throw, so copy the result first if the loop body can do that.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);
    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Without this the last toggle to go off would find none on and turn itself on again. The
        // caller's setting is restored after the loop.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        allowSwitchOff = old;
    }
}

/// <summary>Direction a slider or scroll bar grows in.</summary>
public enum SliderDirection { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

/// <summary>
/// A value between a minimum and a maximum (optionally whole numbers), shown by a fill and a handle, changed by
/// pressing or dragging on it and by moves along its axis.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    [SerializeField] private float _minValue;
    [SerializeField] private float _maxValue = 1f;
    [SerializeField] private bool _wholeNumbers;
    [SerializeField] private float _value;
    public UIEvent<float> onValueChanged { get; set; } = new();

    /// <summary>
    /// Set brings the value inside the new limit and notifies if it moved. The visuals are
    /// refreshed separately because the normalized position shifts even when the value stays: 5 in
    /// 0..10 sits at 0.5, in 0..20 at 0.25.
    /// </summary>
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public virtual float value
    {
        get => _wholeNumbers ? Mathf.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>
    /// The value as a fraction of the way from minimum to maximum, which is what the visuals and
    /// dragging work in. Equal limits read as 0. Writing goes through value, so clamping, rounding
    /// and listeners apply.
    /// </summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, value);
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private bool reverse => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    /// <summary>
    /// Distance of one move: a whole unit, or a tenth of the range, so 0..5 steps by 0.5.
    /// </summary>
    private float stepSize => _wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;

    /// <summary>
    /// Accepts limits given in either order by sorting them first, then clamps, then rounds if only
    /// whole numbers are wanted.
    /// </summary>
    private float ClampValue(float input)
    {
        float lo = Math.Min(_minValue, _maxValue), hi = Math.Max(_minValue, _maxValue);
        float v = Mathf.Clamp(input, lo, hi);
        if (_wholeNumbers) v = Mathf.Round(v);
        return v;
    }

    protected virtual void Set(float input, bool sendCallback)
    {
        float v = ClampValue(input);
        // Compared after clamping and rounding, so pushing against a limit, or dragging within the
        // same whole number, calls no listeners.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings a stored value that breaks the limits into line without telling listeners. Set
        // returns early when nothing changed, hence the separate redraw after it.
        Set(_value, false);
        UpdateVisuals();
    }

    /// <summary>Moves the fill's end and the handle to the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            var min = Vector2.zero; var max = Vector2.one;
            // The fill grows from its starting edge: at 0.3 it spans 0..0.3, or 0.7..1 when
            // reversed. The other axis stays stretched over 0..1.
            if (reverse) min[axis] = 1f - n; else max[axis] = n;
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.zero; var max = Vector2.one;
            // Both anchors meet at one point on the axis, so the handle's length comes from its
            // own offsets and not from the value.
            min[axis] = max[axis] = reverse ? 1f - n : n;
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    private void UpdateDrag(PointerEventData e)
    {
        // Measures against the parent the handle moves in, then the fill's parent, then the slider
        // itself, so that the pointer maps to the same span the anchors use.
        var area = handleRect != null && handleRect.parentRect != null ? handleRect.parentRect
            : fillRect != null && fillRect.parentRect != null ? fillRect.parentRect : rectTransform;
        // A rectangle with no length along the axis would lead to a division by zero below.
        if (area.size[axis] <= 0f) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, out var local)) return;
        var r = area.rect;
        // Distance from the rectangle's lower corner over its length: with the corner at -50 and
        // length 200, a local 50 gives 0.5. Points beyond the ends clamp to 0 or 1.
        float t = Mathf.Clamp01((local[axis] - r.position[axis]) / r.size[axis]);
        normalizedValue = reverse ? 1f - t : t;
    }

    /// <summary>
    /// A press moves the value to the pointer at once, without waiting for a drag.
    /// </summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData) { if (MayDrag(eventData)) UpdateDrag(eventData); }
    /// <summary>
    /// Dragging starts with the first movement rather than after the event system's threshold
    /// distance.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <summary>
    /// A move changes the value only along the slider's axis and only when no neighbour lies that
    /// way; otherwise the base class handles it as navigation. Reversed directions swap the sign,
    /// so on a right-to-left slider Right lowers the value and the handle still travels right.
    /// </summary>
    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) { base.OnMove(eventData); return; }
        switch (eventData.moveDir)
        {
            case MoveDirection.Left when axis == 0 && FindSelectableOnLeft() == null:
                Set(reverse ? value + stepSize : value - stepSize, true); break;
            case MoveDirection.Right when axis == 0 && FindSelectableOnRight() == null:
                Set(reverse ? value - stepSize : value + stepSize, true); break;
            case MoveDirection.Up when axis == 1 && FindSelectableOnUp() == null:
                Set(reverse ? value - stepSize : value + stepSize, true); break;
            case MoveDirection.Down when axis == 1 && FindSelectableOnDown() == null:
                Set(reverse ? value + stepSize : value - stepSize, true); break;
            default: base.OnMove(eventData); break;
        }
    }

    // moves along the slider's own axis change the value in automatic navigation
    public override Selectable? FindSelectableOnLeft() => navigation.mode == Navigation.Mode.Automatic && axis == 0 ? null : base.FindSelectableOnLeft();
    public override Selectable? FindSelectableOnRight() => navigation.mode == Navigation.Mode.Automatic && axis == 0 ? null : base.FindSelectableOnRight();
    public override Selectable? FindSelectableOnUp() => navigation.mode == Navigation.Mode.Automatic && axis == 1 ? null : base.FindSelectableOnUp();
    public override Selectable? FindSelectableOnDown() => navigation.mode == Navigation.Mode.Automatic && axis == 1 ? null : base.FindSelectableOnDown();
}

/// <summary>A bar with a handle of <see cref="size"/> (a fraction of the bar) at <see cref="value"/> (0..1).</summary>
public class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    [SerializeField] private float _value;
    [SerializeField] private float _size = 0.2f;
    [SerializeField] private int _numberOfSteps;
    public UIEvent<float> onValueChanged { get; set; } = new();
    /// <summary>
    /// Pointer position relative to the handle's lower corner, set when a drag begins and
    /// subtracted on every drag event so that the handle does not jump.
    /// </summary>
    private Vector2 _grabOffset;

    public float value
    {
        get
        {
            // Snaps on reading only; _value keeps the raw position. With 5 steps, 0.3 becomes
            // Round(1.2) / 4 = 0.25. Fewer than two steps means no snapping.
            float v = _value;
            if (_numberOfSteps > 1) v = Mathf.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public float size { get => _size; set { _size = Mathf.Clamp01(value); UpdateVisuals(); } }
    public int numberOfSteps { get => _numberOfSteps; set { _numberOfSteps = Math.Max(0, value); Set(_value, true); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private bool reverse => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    /// <summary>
    /// One move reaches the neighbouring step (0.25 with 5 steps), or covers a tenth of the bar
    /// when there are no steps.
    /// </summary>
    private float stepSize => _numberOfSteps > 1 ? 1f / (_numberOfSteps - 1) : 0.1f;

    private void Set(float input, bool sendCallback)
    {
        // Old and new are both read through the snapping getter, so listeners hear of a change of
        // step, not of each small drag: with 5 steps, going from 0.3 to 0.35 stays at 0.25 and is
        // silent.
        float old = value;
        _value = Mathf.Clamp01(input);
        UpdateVisuals();
        if (old == value) return;
        if (sendCallback) onValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        if (handleRect == null) return;
        var min = Vector2.zero; var max = Vector2.one;
        // The handle's near edge can travel only the part of the bar it does not cover. With size
        // 0.2 and value 0.25 it spans 0.2..0.4, or 0.6..0.8 when reversed.
        float move = value * (1f - _size);
        if (reverse) { min[axis] = 1f - move - _size; max[axis] = 1f - move; }
        else { min[axis] = move; max[axis] = move + _size; }
        handleRect.anchorMin = min;
        handleRect.anchorMax = max;
    }

    private RectTransform area => handleRect != null && handleRect.parentRect != null ? handleRect.parentRect : rectTransform;

    private void UpdateDrag(PointerEventData e)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, out var local)) return;
        var r = area.rect;
        // Where the handle's lower corner should be, measured from the bar's lower corner.
        var handleCorner = local - _grabOffset - r.position;
        // Inverse of the move in UpdateVisuals: a bar of 200 with size 0.2 leaves 160, so a corner
        // at 40 gives 0.25. A handle that fills the bar leaves nothing to drag.
        float remaining = r.size[axis] * (1f - _size);
        if (remaining <= 0f) return;
        float t = Mathf.Clamp01(handleCorner[axis] / remaining);
        Set(reverse ? 1f - t : t, true);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        _grabOffset = Vector2.zero;
        // Uses the point of the press, because the pointer may have moved by the time the drag
        // begins. A press outside the handle takes half the handle's length instead, which centres
        // the handle on the pointer.
        if (handleRect != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.pressPosition, out var inHandle)
            && handleRect.rect.Contains(inHandle))
            _grabOffset = inHandle - handleRect.rect.position;
        else _grabOffset = new Vector2(area.rect.size.x * _size * 0.5f, area.rect.size.y * _size * 0.5f);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <summary>
    /// Same rule as the slider: step along the own axis when no neighbour is found there, otherwise
    /// navigate. Set clamps a step past either end.
    /// </summary>
    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) { base.OnMove(eventData); return; }
        switch (eventData.moveDir)
        {
            case MoveDirection.Left when axis == 0 && FindSelectableOnLeft() == null: Set(reverse ? value + stepSize : value - stepSize, true); break;
            case MoveDirection.Right when axis == 0 && FindSelectableOnRight() == null: Set(reverse ? value - stepSize : value + stepSize, true); break;
            case MoveDirection.Up when axis == 1 && FindSelectableOnUp() == null: Set(reverse ? value - stepSize : value + stepSize, true); break;
            case MoveDirection.Down when axis == 1 && FindSelectableOnDown() == null: Set(reverse ? value + stepSize : value - stepSize, true); break;
            default: base.OnMove(eventData); break;
        }
    }

    /// <summary>
    /// Returning null on the own axis is what lets OnMove step the value in automatic navigation.
    /// In other modes a neighbour found by the base class takes the move instead.
    /// </summary>
    public override Selectable? FindSelectableOnLeft() => navigation.mode == Navigation.Mode.Automatic && axis == 0 ? null : base.FindSelectableOnLeft();
    public override Selectable? FindSelectableOnRight() => navigation.mode == Navigation.Mode.Automatic && axis == 0 ? null : base.FindSelectableOnRight();
    public override Selectable? FindSelectableOnUp() => navigation.mode == Navigation.Mode.Automatic && axis == 1 ? null : base.FindSelectableOnUp();
    public override Selectable? FindSelectableOnDown() => navigation.mode == Navigation.Mode.Automatic && axis == 1 ? null : base.FindSelectableOnDown();
}

/// <summary>Screen points and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in the rectangle's local units. On a screen canvas the point maps straight through the
    /// element's transform; on a world canvas the main camera's ray meets the element's plane (false when it cannot).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        rect.SyncChain();
        var t = rect.transform;
        Vector3 world;
        var canvas = FindCanvas(rect);
        // The root canvas decides the mode, even when a nested canvas is nearer. Without a world
        // canvas the point takes the element's own depth, so it lies level with the element before
        // being converted.
        if (canvas != null && canvas.rootCanvas.renderMode == RenderMode.WorldSpace)
        {
            if (UISystem.ScreenPointToRay(screenPoint) is not { } ray) return false;
            var plane = new Plane(t.forward, t.position);
            // Fails when the ray does not reach the plane; localPoint then keeps its default, so
            // callers must test the result before using it.
            if (!plane.Raycast(ray, out float d)) return false;
            world = ray.GetPoint(d);
        }
        else world = new Vector3(screenPoint.x, screenPoint.y, t.position.z);
        var l = t.InverseTransformPoint(world);
        localPoint = new Vector2(l.x, l.y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, out var p) && rect.rect.Contains(p);

    /// <summary>
    /// Nearest enabled canvas, searching from the element itself up through its parents, or null
    /// when there is none.
    /// </summary>
    private static Canvas? FindCanvas(RectTransform rt)
    {
        for (var t = rt.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return c;
        return null;
    }
}
