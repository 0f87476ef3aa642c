/*
 * Slides a content rectangle behind a view by changing its anchored position. UpdateBounds
 * measures both in the view's local units, and CalculateOffset works from those stored bounds, so
 * they must be refreshed after a move and before a limit check. Drag, wheel, scroll bar and
 * normalised-position calls move the content as they arrive; LateUpdate then adds spring-back and
 * glide, samples the drag speed and raises onValueChanged if the position differs from its
 * previous run. Bars drive the content through listeners, and _settingBars keeps updates of the
 * bars from coming back through them.
 */
namespace Engine.UI;

/// <summary>
/// A view onto a larger content: dragged, scrolled with the wheel, or positioned by normalised position
/// (0 = left or bottom, 1 = right or top). Elastic content springs back inside the view, clamped content never
/// leaves it, unrestricted content goes anywhere. Scroll bars follow and drive the position.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time handed to SmoothDamp when elastic content returns to the edge; larger values
    /// return more slowly.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Share of the speed left after one second of gliding: at 0.135 a speed of 1000 falls to 135
    /// in a second, whatever the frame rate.
    /// </summary>
    public float decelerationRate = 0.135f;
    /// <summary>Pixels moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    [SerializeField] private Scrollbar? _horizontalScrollbar;
    [SerializeField] private Scrollbar? _verticalScrollbar;
    public UIEvent<Vector2> onValueChanged { get; set; } = new();

    /// <summary>
    /// Units per second. LateUpdate measures it during a drag and spends it as glide or spring once
    /// the drag is over.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// The first two are fixed when a drag begins, and _prevPosition is the content's position at
    /// the end of the last LateUpdate.
    /// </summary>
    private Vector2 _pointerStartLocal, _contentStartPosition, _prevPosition;
    /// <summary>
    /// Snapshots in the view's local units, valid only until the content or the view moves.
    /// </summary>
    private Rect _viewBounds, _contentBounds;
    private bool _hooked;
    private bool _settingBars;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public RectTransform rectTransform => gameObject.GetOrAddComponent<RectTransform>();
    private RectTransform viewRect => viewport != null ? viewport : rectTransform;

    public Scrollbar? horizontalScrollbar { get => _horizontalScrollbar; set { _horizontalScrollbar = value; _hooked = false; Hook(); } }
    public Scrollbar? verticalScrollbar { get => _verticalScrollbar; set { _verticalScrollbar = value; _hooked = false; Hook(); } }

    protected override void Awake() => UISystem.EnsureRegistered();
    protected override void OnEnable() => Hook();

    private void Hook()
    {
        // Enabling the object again comes back here; the flag stops that from adding the same
        // listeners a second time.
        if (_hooked) return;
        _hooked = true;
        _horizontalScrollbar?.onValueChanged.AddListener(v => { if (!_settingBars) SetNormalizedPosition(v, 0); });
        _verticalScrollbar?.onValueChanged.AddListener(v => { if (!_settingBars) SetNormalizedPosition(v, 1); });
    }

    /// <summary>Content and view rectangles in the view's local units.</summary>
    private void UpdateBounds()
    {
        var view = viewRect;
        // Ancestors have to be in place before the view's transform converts the corners below, or
        // the content bounds would come out shifted.
        view.SyncChain();
        _viewBounds = view.rect;
        if (content == null) { _contentBounds = default; return; }
        content.SyncChain();
        content.GetWorldCorners(s_corners);
        var inv = view.transform;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            // Taking the extremes of all four corners gives an upright box in view space even when
            // the content is rotated against the view.
            var p = inv.InverseTransformPoint(s_corners[i]);
            xMin = Math.Min(xMin, p.x); xMax = Math.Max(xMax, p.x);
            yMin = Math.Min(yMin, p.y); yMax = Math.Max(yMax, p.y);
        }
        var size = new Vector2(xMax - xMin, yMax - yMin);
        var center = new Vector2((xMin + xMax) * 0.5f, (yMin + yMax) * 0.5f);
        // content smaller than the view counts as filling it, around its pivot
        var excess = _viewBounds.size - size;
        var pivot = content.pivot;
        // Widening keeps the pivot's side in place: content 60 wide in a view of 100 has an excess
        // of 40, so with pivot 0 the centre moves right by 20 and the left edge stays where it
        // was.
        if (excess.x > 0f) { center.x -= excess.x * (pivot.x - 0.5f); size.x = _viewBounds.width; }
        if (excess.y > 0f) { center.y -= excess.y * (pivot.y - 0.5f); size.y = _viewBounds.height; }
        _contentBounds = new Rect(center.x - size.x * 0.5f, center.y - size.y * 0.5f, size.x, size.y);
    }

    /// <summary>
    /// Scratch buffer shared by all instances; its values mean something only within one
    /// UpdateBounds call.
    /// </summary>
    private static readonly Vector3[] s_corners = new Vector3[4];

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.x, 0); SetNormalizedPosition(value.y, 1); }
    }

    /// <summary>
    /// The share of the hidden length that lies before the view's lower edge. With content 300 long
    /// from -150 and a view 100 long from -50, it is 100 / 200 = 0.5. Outside the limits the result
    /// can be below 0 or above 1.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = _contentBounds.size[axis], viewSize = _viewBounds.size[axis];
        // With nothing hidden the division below would be by zero or nearly so, so the answer is
        // just 0 or 1, depending on whether the content starts before the view.
        if (contentSize <= viewSize + 0.001f) return _viewBounds.min[axis] > _contentBounds.min[axis] + 0.001f ? 1f : 0f;
        return (_viewBounds.min[axis] - _contentBounds.min[axis]) / (contentSize - viewSize);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (content == null) return;
        UpdateBounds();
        // Bounds are never smaller than the view, so this is zero when the content fits, and any
        // value then lines up the lower edges. With 200 hidden, a value of 0.25 puts the content's
        // lower edge 50 before the view's.
        float hidden = _contentBounds.size[axis] - _viewBounds.size[axis];
        float contentMin = _viewBounds.min[axis] - value * hidden;
        float delta = contentMin - _contentBounds.min[axis];
        if (Math.Abs(delta) <= 0.01f) return;
        var ap = content.anchoredPosition;
        ap[axis] += delta;
        content.anchoredPosition = ap;
        // A leftover glide would carry the content away from the position just set.
        _velocity[axis] = 0f;
        UpdateBounds();
        UpdateScrollbars();
    }

    /// <summary>
    /// The correction that would close any gap at the view's edges if the content moved by delta.
    /// For a view from 0 to 100 and content from 0 to 300, a delta of 20 opens a gap on the left
    /// and gives -20. As the bounds are at least as large as the view, only one side of an axis can
    /// show a gap. An axis that is switched off gives 0.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min + delta;
        var max = _contentBounds.max + delta;
        if (horizontal)
        {
            if (min.x > _viewBounds.xMin) offset.x = _viewBounds.xMin - min.x;
            else if (max.x < _viewBounds.xMax) offset.x = _viewBounds.xMax - max.x;
        }
        if (vertical)
        {
            if (max.y < _viewBounds.yMax) offset.y = _viewBounds.yMax - max.y;
            else if (min.y > _viewBounds.yMin) offset.y = _viewBounds.yMin - min.y;
        }
        return offset;
    }

    /// <summary>
    /// Holds a switched-off axis at its present value, and refreshes the bounds only after a real
    /// move.
    /// </summary>
    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var ap = content.anchoredPosition;
        if (!horizontal) position.x = ap.x;
        if (!vertical) position.y = ap.y;
        if (position.x == ap.x && position.y == ap.y) return;
        content.anchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// Damps the pull past an edge so that it approaches, but never reaches, the view's size. A
    /// pull of 100 in a view of 200 gives (1 - 1 / 1.275) * 200, about 43. The sign follows the
    /// input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (Math.Abs(overStretching) * 0.55f / Math.Max(viewSize, 1f) + 1f)) * viewSize * Math.Sign(overStretching);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Pressing on gliding content stops it at once, even if no drag follows.
        if (eventData.button == PointerEventData.InputButton.Left) _velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content == null) return;
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out _pointerStartLocal)) return;
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var local)) return;
        UpdateBounds();
        // Measured from the start of the drag rather than from the last event, so limits applied
        // on the way do not build up into a drift between pointer and content.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The offset has already put the content on the edge; subtracting the damped part lets
            // it out again in the direction of the pull. An offset of -100 in a view of 200 leaves
            // it about 43 past the edge.
            if (offset.x != 0f) position.x -= RubberDelta(offset.x, _viewBounds.width);
            if (offset.y != 0f) position.y -= RubberDelta(offset.y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content == null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        if (vertical && !horizontal)
        {
            // With one axis in use, the stronger wheel direction drives it: (3, 1) on a vertical
            // view scrolls by 3.
            if (Math.Abs(delta.x) > Math.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0f;
        }
        if (horizontal && !vertical)
        {
            if (Math.Abs(delta.y) > Math.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0f;
        }
        // the wheel turned away from the player shows what is above: the content goes down
        var position = content.anchoredPosition;
        position.x += delta.x * scrollSensitivity;
        position.y -= delta.y * scrollSensitivity;
        // Only clamped content is stopped here; elastic content may overshoot and is brought back
        // by LateUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateScrollbars();
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.zero);
        // During a drag the pointer alone places the content, so spring and glide wait until it
        // ends.
        if (!_dragging && (offset != Vector2.zero || _velocity != Vector2.zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if (movementType == MovementType.Elastic && offset[axis] != 0f)
                {
                    // The spring starts from the current speed and writes it back, so a fling runs
                    // smoothly into the return.
                    float speed = _velocity[axis];
                    float smooth = elasticity;
                    position[axis] = Mathf.SmoothDamp(content.anchoredPosition[axis], content.anchoredPosition[axis] + offset[axis], ref speed, smooth, float.PositiveInfinity, dt);
                    if (Math.Abs(speed) < 1f) speed = 0f;
                    _velocity[axis] = speed;
                }
                else if (inertia)
                {
                    _velocity[axis] *= MathF.Pow(decelerationRate, dt);
                    // Decay alone never reaches zero, so speeds below 1 are cut off to let the
                    // content come to rest.
                    if (Math.Abs(_velocity[axis]) < 1f) _velocity[axis] = 0f;
                    position[axis] += _velocity[axis] * dt;
                }
                else _velocity[axis] = 0f;
            }
            if (movementType == MovementType.Clamped)
            {
                // The glide step may have crossed an edge, so the limit is checked again for the
                // new position; the bounds still describe the content before the move, hence the
                // difference.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            // Blending evens out jerky pointer input: at 0.02 seconds a frame, the new sample
            // weighs 0.2.
            _velocity = Vector2.Lerp(_velocity, newVelocity, dt * 10f);
        }
        var now = content.anchoredPosition;
        // Catches moves from any source since the last run, so several moves in a frame raise one
        // event.
        if (now != _prevPosition)
        {
            UpdateScrollbars();
            onValueChanged.Invoke(normalizedPosition);
        }
        _prevPosition = now;
    }

    private void UpdateScrollbars()
    {
        _settingBars = true;
        // The flag must be cleared even if a bar throws, or the bars would no longer move the
        // content.
        try
        {
            if (_horizontalScrollbar != null)
            {
                // The handle takes the visible share of the content: a view of 100 over content of
                // 400 gives 0.25. Empty content gives a full handle.
                _horizontalScrollbar.size = _contentBounds.width > 0 ? Mathf.Clamp01(_viewBounds.width / _contentBounds.width) : 1f;
                _horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
            }
            if (_verticalScrollbar != null)
            {
                _verticalScrollbar.size = _contentBounds.height > 0 ? Mathf.Clamp01(_viewBounds.height / _contentBounds.height) : 1f;
                _verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
            }
        }
        finally { _settingBars = false; }
    }

    public void StopMovement() => _velocity = Vector2.zero;
}
