namespace Engine.UI;

/// <summary>
/// Keeps the interface's selection and runs the input module of its object each frame, before the game's
/// behaviours (layout is brought up to date first, so pointer tests see this frame's rectangles). Only the current
/// event system (the one enabled last) processes input.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> s_systems = new();

    [SerializeField] private GameObject? _firstSelected;
    public bool sendNavigationEvents = true;
    public int pixelDragThreshold = 10;

    private GameObject? _currentSelected;
    private GameObject? _lastSelected;
    private bool _selecting;
    private BaseInputModule? _module;
    // made with the system (it was made at the first selection change, often a screen closing in play)
    private readonly BaseEventData _dummyData;
    private readonly List<BaseInputModule> _modules = new();

    /// <summary>The event system that processes input (the last one enabled).</summary>
    public static EventSystem? current
    {
        get => s_systems.Count > 0 ? s_systems[^1] : null;
        set
        {
            if (value == null) return;
            s_systems.Remove(value);
            s_systems.Add(value);
        }
    }

    internal static void ResetStatics() => s_systems.Clear();

    /// <summary>
    /// Which objects may take the keys and pads now (the game sets it once: only the top-most open screen's
    /// controls do). Null lets every object take them. Moves never land outside it, and a selection outside it
    /// gets no move, submit or cancel.
    /// </summary>
    public static Func<GameObject, bool>? inputScope { get; set; }

    /// <summary>True when <paramref name="go"/> may take the keys and pads now (see <see cref="inputScope"/>).</summary>
    public static bool InInputScope(GameObject? go) => go == null || inputScope == null || inputScope(go);

    public GameObject? firstSelectedGameObject
    {
        get => _firstSelected != null ? _firstSelected : null;
        set => _firstSelected = value;
    }

    /// <summary>The selected object, or null (also when it was destroyed).</summary>
    public GameObject? currentSelectedGameObject => _currentSelected != null ? _currentSelected : null;

    /// <summary>The object selected before the current one.</summary>
    public GameObject? lastSelectedGameObject => _lastSelected != null ? _lastSelected : null;

    /// <summary>True while a selection change is sending its deselect and select events.</summary>
    public bool alreadySelecting => _selecting;

    public BaseInputModule? currentInputModule => _module != null ? _module : null;

    public bool isFocused => true;

    protected override void Awake() => UISystem.EnsureRegistered();

    protected override void OnEnable()
    {
        s_systems.Remove(this);
        s_systems.Add(this);
    }

    protected override void OnDisable()
    {
        if (_module != null) { _module.DeactivateModule(); _module = null; }
        s_systems.Remove(this);
    }

    protected override void Start()
    {
        if (currentSelectedGameObject == null && firstSelectedGameObject != null) SetSelectedGameObject(firstSelectedGameObject);
    }

    public EventSystem() => _dummyData = new BaseEventData(this);

    private BaseEventData baseEventDataCache => _dummyData;

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, baseEventDataCache);

    /// <summary>
    /// Moves the selection: the old object gets its deselect handlers, the new one its select handlers. Selecting the
    /// object that is already selected does nothing; a change asked for from inside a select or deselect handler is
    /// refused with an error.
    /// </summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer)
    {
        if (_selecting)
        {
            Debug.LogError($"Attempting to select {(selected != null ? selected.name : "nothing")} while already selecting an object.", this);
            return;
        }
        if (selected is not null && selected._destroyed) selected = null;
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        var data = pointer ?? baseEventDataCache;
        _selecting = true;
        try
        {
            var old = currentSelectedGameObject;
            if (old != null) ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
            if (old != null) _lastSelected = old;
            _currentSelected = selected;
            if (selected != null) ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>Every raycast-target graphic under the pointer, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
        => UISystem.Raycast(eventData.position, raycastResults);

    /// <summary>True when the mouse is over an interface element.</summary>
    public bool IsPointerOverGameObject() => _module is PointerInputModule pm && pm.IsPointerOverGameObject(-1);

    public void UpdateModules()
    {
        gameObject.GetComponents(_modules);
    }

    protected override void Update()
    {
        if (!ReferenceEquals(current, this)) return;
        UISystem.Rebuild();
        UpdateModules();
        BaseInputModule? chosen = null;
        foreach (var m in _modules)
            if (m.isActiveAndEnabled && m.IsModuleSupported()) { chosen = m; break; }
        if (!ReferenceEquals(chosen, _module))
        {
            if (_module != null) _module.DeactivateModule();
            _module = chosen;
            if (chosen != null) chosen.ActivateModule();
        }
        if (_module == null) return;
        _module.UpdateModule();
        _module.Process();
    }

    public override string ToString() => $"EventSystem selected: {currentSelectedGameObject?.name ?? "nothing"}";
}

/// <summary>Turns device input into interface events. Replace <see cref="Process"/> to change how a screen is driven.</summary>
public abstract class BaseInputModule : Behaviour
{
    private AxisEventData? _axisEventData;
    private BaseEventData? _baseEventData;
    private IUIInputSource? _inputOverride;

    protected override void Awake() => UISystem.EnsureRegistered();

    public EventSystem? eventSystem => gameObject.GetComponent<EventSystem>();

    /// <summary>The devices this module reads (the interface's input source unless overridden).</summary>
    public IUIInputSource input => _inputOverride ?? UISystem.polledInput;

    public IUIInputSource? inputOverride
    {
        get => _inputOverride;
        set => _inputOverride = value;
    }

    public abstract void Process();
    public virtual bool IsModuleSupported() => true;
    public virtual bool ShouldActivateModule() => isActiveAndEnabled;
    public virtual void ActivateModule() { }
    public virtual void DeactivateModule() { }
    public virtual void UpdateModule() { }

    public static MoveDirection DetermineMoveDirection(float x, float y, float deadZone = 0.6f)
    {
        if (new Vector2(x, y).sqrMagnitude < deadZone * deadZone) return MoveDirection.None;
        if (Math.Abs(x) > Math.Abs(y)) return x > 0 ? MoveDirection.Right : MoveDirection.Left;
        return y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    protected virtual AxisEventData GetAxisEventData(float x, float y, float moveDeadZone)
    {
        _axisEventData ??= new AxisEventData(eventSystem);
        _axisEventData.Reset();
        _axisEventData.moveVector = new Vector2(x, y);
        _axisEventData.moveDir = DetermineMoveDirection(x, y, moveDeadZone);
        return _axisEventData;
    }

    protected virtual BaseEventData GetBaseEventData()
    {
        _baseEventData ??= new BaseEventData(eventSystem);
        _baseEventData.Reset();
        return _baseEventData;
    }

    protected static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        foreach (var r in candidates)
            if (r.gameObject != null) return r;
        return default;
    }

    protected static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var t1 = a.transform; t1 != null; t1 = t1.parent)
            for (var t2 = b.transform; t2 != null; t2 = t2.parent)
                if (ReferenceEquals(t1, t2)) return t1.gameObject;
        return null;
    }

    /// <summary>Sends exit to what the pointer left and enter to what it reached, up to their common ancestor.</summary>
    protected void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnterTarget)
    {
        if (newEnterTarget == null || data.pointerEnter == null)
        {
            for (int i = 0; i < data.hovered.Count; i++) ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnterTarget == null) { data.pointerEnter = null; return; }
        }
        if (ReferenceEquals(data.pointerEnter, newEnterTarget)) return;
        var commonRoot = FindCommonRoot(data.pointerEnter, newEnterTarget);
        if (data.pointerEnter != null)
        {
            for (var t = data.pointerEnter.transform; t != null; t = t.parent)
            {
                if (commonRoot != null && ReferenceEquals(commonRoot.transform, t)) break;
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = newEnterTarget;
        for (var t = newEnterTarget.transform; t != null; t = t.parent)
        {
            if (commonRoot != null && ReferenceEquals(commonRoot.transform, t)) break;
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }
}

/// <summary>Mouse handling: hover (enter and exit), press, release and click per button, drag, and the wheel.</summary>
public abstract class PointerInputModule : BaseInputModule
{
    public const int kMouseLeftId = -1, kMouseRightId = -2, kMouseMiddleId = -3;

    private readonly PointerEventData?[] _pointers = new PointerEventData?[3];
    // room for the graphics under the pointer, made with the module (the list grew at the first hover of a screen)
    private readonly List<RaycastResult> _raycasts = new(16);
    private Vector2 _lastMouse;
    private bool _hasLastMouse;

    /// <summary>Seconds within which a second press counts as a double click.</summary>
    public float doubleClickTime = 0.3f;

    protected PointerEventData GetPointerData(PointerEventData.InputButton button)
    {
        int i = (int)button;
        var d = _pointers[i] ??= new PointerEventData(eventSystem) { button = button, pointerId = -1 - i };
        return d;
    }

    public bool IsPointerOverGameObject(int pointerId)
    {
        int i = -1 - pointerId;
        return i >= 0 && i < 3 && _pointers[i]?.pointerEnter != null;
    }

    /// <summary>The left button's pointer data from the last processed frame, or null.</summary>
    public PointerEventData? lastPointerData => _pointers[0];

    protected virtual void ProcessMouseEvent()
    {
        var inp = input;
        var pos = inp.mousePosition;
        var delta = _hasLastMouse ? pos - _lastMouse : Vector2.zero;
        _lastMouse = pos;
        _hasLastMouse = true;

        var left = GetPointerData(PointerEventData.InputButton.Left);
        left.Reset();
        left.position = pos;
        left.delta = delta;
        left.scrollDelta = inp.mouseScrollDelta;
        UISystem.Raycast(pos, _raycasts);
        left.pointerCurrentRaycast = FindFirstRaycast(_raycasts);
        _raycasts.Clear();

        for (int b = 0; b < 3; b++)
        {
            var data = GetPointerData((PointerEventData.InputButton)b);
            if (b > 0)
            {
                data.Reset();
                data.position = pos;
                data.delta = delta;
                data.scrollDelta = Vector2.zero;
                data.pointerCurrentRaycast = left.pointerCurrentRaycast;
            }
            var button = (PointerButton)b;
            ProcessMousePress(data, inp.GetMouseButtonDown(button), inp.GetMouseButtonUp(button));
            if (b == 0) HandlePointerExitAndEnter(left, left.pointerCurrentRaycast.gameObject);
            ProcessDrag(data);
        }

        if (left.scrollDelta.sqrMagnitude > 0f)
        {
            var scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(left.pointerCurrentRaycast.gameObject);
            ExecuteEvents.ExecuteHierarchy(scrollHandler, left, ExecuteEvents.scrollHandler);
        }
    }

    protected void ProcessMousePress(PointerEventData data, bool pressed, bool released)
    {
        var current = data.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            DeselectIfSelectionChanged(current, data);

            var newPressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.pointerDownHandler);
            newPressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            float time = Time.unscaledTime;
            if (newPressed != null && ReferenceEquals(newPressed, data.lastPress))
                data.clickCount = time - data.clickTime < doubleClickTime ? data.clickCount + 1 : 1;
            else data.clickCount = 1;
            data.clickTime = time;
            data.pointerPress = newPressed;
            data.rawPointerPress = current;
            data.lastPress = newPressed;

            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            if (data.pointerPress != null && ReferenceEquals(data.pointerPress, clickHandler) && data.eligibleForClick)
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
            else if (data.pointerDrag != null && data.dragging)
                ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.dropHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            if (data.pointerDrag != null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.dragging = false;
            data.pointerDrag = null;
        }
    }

    protected void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag == null || !data.IsPointerMoving()) return;
        if (!data.dragging)
        {
            int threshold = eventSystem?.pixelDragThreshold ?? 10;
            if (!data.useDragThreshold || (data.position - data.pressPosition).sqrMagnitude >= threshold * threshold)
            {
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
                data.dragging = true;
            }
        }
        if (!data.dragging) return;
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    /// <summary>A press on something that is not the selection (or on nothing) clears the selection first.</summary>
    protected void DeselectIfSelectionChanged(GameObject? currentOverGo, BaseEventData pointerEvent)
    {
        var es = eventSystem;
        if (es == null) return;
        var selectHandlerGo = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOverGo);
        if (!ReferenceEquals(selectHandlerGo, es.currentSelectedGameObject)) es.SetSelectedGameObject(null, pointerEvent);
    }

    public override void DeactivateModule()
    {
        var left = _pointers[0];
        if (left != null) HandlePointerExitAndEnter(left, null);
        for (int i = 0; i < 3; i++) _pointers[i] = null;
        _hasLastMouse = false;
    }
}

/// <summary>
/// The default module: the update event to the selection; the mouse; then, unless the update event was used,
/// navigation moves from the arrow keys, the gamepad's d-pad and left stick (first press at once, then repeats
/// after <see cref="repeatDelay"/> at <see cref="inputActionsPerSecond"/>), and submit (Return or the first action
/// button) and cancel (Escape or the second button) to the selection.
/// </summary>
public class StandaloneInputModule : PointerInputModule
{
    public float inputActionsPerSecond = 10f;
    public float repeatDelay = 0.5f;
    public float moveDeadZone = 0.6f;
    /// <summary>Whether the d-pad takes part in moves (a module that handles the d-pad itself turns this off).</summary>
    public bool dpadNavigation = true;
    /// <summary>Further presses the game counts as submit this frame for the selected object (null: none).</summary>
    public static Func<GameObject, bool>? extraSubmitDown;

    private float _prevActionTime;
    private Vector2 _lastMoveVector;
    private int _consecutiveMoveCount;
    private Vector2 _lastStick;
    // A direction repeats only when it was pressed while this selection was in place (or moved it here): a key or
    // stick held from play, or from the screen before, does not run through the next screen's buttons.
    private bool _moveArmed;
    private GameObject? _armedSelection;

    public override void Process()
    {
        bool usedEvent = SendUpdateEventToSelectedObject();
        if (input.mousePresent) ProcessMouseEvent();
        var es = eventSystem;
        if (es != null && es.sendNavigationEvents && SelectionTakesKeys())
        {
            if (!usedEvent) usedEvent |= SendMoveEventToSelectedObject();
            if (!usedEvent) SendSubmitEventToSelectedObject();
        }
    }

    public override void ActivateModule()
    {
        var es = eventSystem;
        if (es == null) return;
        var toSelect = es.currentSelectedGameObject ?? es.firstSelectedGameObject;
        es.SetSelectedGameObject(toSelect, GetBaseEventData());
    }

    /// <summary>
    /// Whether the keys and pads go to the selection this frame: not when it lies outside the input scope (a screen
    /// above it owns them), and a direction held since before the selection changed hands is not taken as a move.
    /// </summary>
    protected bool SelectionTakesKeys()
    {
        var es = eventSystem;
        var selected = es?.currentSelectedGameObject ?? es?.firstSelectedGameObject;
        if (EventSystem.InInputScope(selected)) return true;
        _moveArmed = false;
        return false;
    }

    protected bool SendUpdateEventToSelectedObject()
    {
        var selected = eventSystem?.currentSelectedGameObject;
        if (selected == null) return false;
        var data = GetBaseEventData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.updateSelectedHandler);
        return data.used;
    }

    /// <summary>The direction held (or tapped) now: the arrow keys, else the d-pad, else the left stick.</summary>
    protected virtual Vector2 GetRawMoveVector()
    {
        var inp = input;
        var v = Vector2.zero;
        // a key that went down this frame counts even when it is already up again (a tap inside one frame)
        if (inp.GetKey(UIKey.Left) || inp.GetKeyDown(UIKey.Left)) v.x -= 1f;
        if (inp.GetKey(UIKey.Right) || inp.GetKeyDown(UIKey.Right)) v.x += 1f;
        if (inp.GetKey(UIKey.Up) || inp.GetKeyDown(UIKey.Up)) v.y += 1f;
        if (inp.GetKey(UIKey.Down) || inp.GetKeyDown(UIKey.Down)) v.y -= 1f;
        if (v.x == 0f && v.y == 0f && dpadNavigation) v = inp.dpad;
        if (v.x == 0f && v.y == 0f)
        {
            var s = inp.leftStick;
            if (s.sqrMagnitude >= moveDeadZone * moveDeadZone) v = s;
        }
        return v;
    }

    private bool MovePressedThisFrame()
    {
        var inp = input;
        if (inp.GetKeyDown(UIKey.Left) || inp.GetKeyDown(UIKey.Right) || inp.GetKeyDown(UIKey.Up) || inp.GetKeyDown(UIKey.Down)) return true;
        if (dpadNavigation && inp.dpadPressed) return true;
        var s = inp.leftStick;
        float dz = moveDeadZone * moveDeadZone;
        return s.sqrMagnitude >= dz && _lastStick.sqrMagnitude < dz;
    }

    protected bool SendMoveEventToSelectedObject()
    {
        float time = Time.unscaledTime;
        var movement = GetRawMoveVector();
        bool pressed = MovePressedThisFrame();
        _lastStick = input.leftStick;
        var es = eventSystem;
        if (movement.x == 0f && movement.y == 0f)
        {
            _consecutiveMoveCount = 0;
            _moveArmed = false;
            return false;
        }
        if (pressed)
        {
            _moveArmed = true;
            _armedSelection = es?.currentSelectedGameObject;
        }
        else if (!_moveArmed || !ReferenceEquals(_armedSelection, es?.currentSelectedGameObject))
        {
            _moveArmed = false;
            return false;
        }
        bool similarDir = Vector2.Dot(movement, _lastMoveVector) > 0f;
        bool allow = pressed;
        if (!allow)
        {
            if (similarDir && _consecutiveMoveCount == 1) allow = time > _prevActionTime + repeatDelay;
            else allow = time > _prevActionTime + 1f / Math.Max(inputActionsPerSecond, 0.001f);
        }
        if (!allow) return false;

        var axis = GetAxisEventData(movement.x, movement.y, moveDeadZone);
        if (axis.moveDir == MoveDirection.None)
        {
            _consecutiveMoveCount = 0;
            return false;
        }
        if (es != null && es.currentSelectedGameObject == null && es.firstSelectedGameObject != null)
        {
            // nothing selected (a click on empty space): the first move brings the selection back
            es.SetSelectedGameObject(es.firstSelectedGameObject, axis);
            axis.Use();
        }
        else if (es != null) ExecuteEvents.Execute(es.currentSelectedGameObject, axis, ExecuteEvents.moveHandler);
        if (!similarDir || pressed) _consecutiveMoveCount = 0;
        _consecutiveMoveCount++;
        _armedSelection = es?.currentSelectedGameObject;
        _prevActionTime = time;
        _lastMoveVector = movement;
        return axis.used;
    }

    protected bool SendSubmitEventToSelectedObject()
    {
        var es = eventSystem;
        var selected = es?.currentSelectedGameObject;
        if (selected == null) return false;
        var inp = input;
        var data = GetBaseEventData();
        if (inp.GetKeyDown(UIKey.Return) || inp.GetActionButtonDown() || (extraSubmitDown?.Invoke(selected) ?? false))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.submitHandler);
        if (inp.GetKeyDown(UIKey.Escape) || inp.GetCancelButtonDown())
            ExecuteEvents.Execute(selected, data, ExecuteEvents.cancelHandler);
        return data.used;
    }
}

/// <summary>
/// Pointer messages to 3D objects: a physics ray from the main camera through the mouse each frame (after the late
/// calls) sends "OnMouseEnter", "OnMouseOver" (every frame while over, from the first), "OnMouseExit",
/// "OnMouseDown", "OnMouseDrag", "OnMouseUp" and "OnMouseUpAsButton" by name to the object hit. Needs the camera
/// (or the hooks that replace them) and the physics world.
/// </summary>
public static class PointerMessages
{
    private static GameObject? s_over, s_pressed;

    public static GameObject? hovered => s_over != null ? s_over : null;

    internal static void ResetState() { s_over = null; s_pressed = null; }

    internal static void Process()
    {
        var inp = UISystem.polledInput;
        GameObject? hit = null;
        if (inp.mousePresent && UISystem.ScreenPointToRay(inp.mousePosition) is { } ray && UISystem.PhysicsRaycast(ray) is { } h
            && h.hit != null && h.hit.activeInHierarchy)
            hit = h.hit;
        if (s_over is not null && s_over._destroyed) s_over = null;
        if (s_pressed is not null && s_pressed._destroyed) s_pressed = null;

        if (!ReferenceEquals(hit, s_over))
        {
            if (s_over != null) MessageDispatcher.Send(s_over, "OnMouseExit", null);
            s_over = hit;
            if (hit != null) MessageDispatcher.Send(hit, "OnMouseEnter", null);
        }
        if (s_over != null) MessageDispatcher.Send(s_over, "OnMouseOver", null);
        if (inp.GetMouseButtonDown(PointerButton.Left) && s_over != null)
        {
            s_pressed = s_over;
            MessageDispatcher.Send(s_pressed, "OnMouseDown", null);
        }
        else if (s_pressed != null && inp.GetMouseButton(PointerButton.Left))
            MessageDispatcher.Send(s_pressed, "OnMouseDrag", null);
        if (inp.GetMouseButtonUp(PointerButton.Left) && s_pressed != null)
        {
            var p = s_pressed;
            s_pressed = null;
            MessageDispatcher.Send(p, "OnMouseUp", null);
            if (ReferenceEquals(p, s_over)) MessageDispatcher.Send(p, "OnMouseUpAsButton", null);
        }
    }
}
