namespace Engine.UI;

public enum MoveDirection { Left = 0, Up = 1, Right = 2, Down = 3, None = 4 }

/// <summary>What every interface event carries: the event system, the input module, and a used flag.</summary>
public class BaseEventData
{
    protected readonly EventSystem? m_EventSystem;

    public BaseEventData(EventSystem? eventSystem) => m_EventSystem = eventSystem;

    public EventSystem? eventSystem => m_EventSystem;
    public BaseInputModule? currentInputModule => m_EventSystem != null ? m_EventSystem.currentInputModule : null;
    public bool used { get; private set; }
    public void Use() => used = true;
    public void Reset() => used = false;

    /// <summary>The event system's selection; setting it selects through the event system.</summary>
    public GameObject? selectedObject
    {
        get => m_EventSystem != null ? m_EventSystem.currentSelectedGameObject : null;
        set { if (m_EventSystem != null) m_EventSystem.SetSelectedGameObject(value, this); }
    }
}

/// <summary>A navigation move: the raw vector and the direction it gives.</summary>
public class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem) : base(eventSystem) { }
    public Vector2 moveVector;
    public MoveDirection moveDir = MoveDirection.None;
}

/// <summary>One pointer (the mouse with one of its buttons): where it is, what it is over, what it pressed and drags.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }
    public enum FramePressState { Pressed, Released, PressedAndReleased, NotChanged }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    public int clickCount;
    public float clickTime;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public bool dragging;

    /// <summary>The object that received the enter event (the handler under the pointer).</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that received the press (the handler of down or click).</summary>
    public GameObject? pointerPress;
    /// <summary>The object under the pointer at the press, handler or not.</summary>
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public GameObject? lastPress;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>Objects that received enter and have not received exit, the deepest first.</summary>
    public readonly List<GameObject> hovered = new(16);

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    public override string ToString() => $"Pointer {button} at {position} over {pointerCurrentRaycast} pressed {pointerPress?.name ?? "nothing"}";
}

// ----- handlers: a component implements one to receive that event -----

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerMoveHandler : IEventSystemHandler { void OnPointerMove(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>
/// Delivers an event to the handlers on an object: every enabled component of an active object that implements the
/// handler gets it, in component order. A handler that throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, e) => h.OnPointerEnter(ValidateEventData<PointerEventData>(e));
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, e) => h.OnPointerExit(ValidateEventData<PointerEventData>(e));
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, e) => h.OnPointerDown(ValidateEventData<PointerEventData>(e));
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, e) => h.OnPointerUp(ValidateEventData<PointerEventData>(e));
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, e) => h.OnPointerClick(ValidateEventData<PointerEventData>(e));
    public static readonly EventFunction<IPointerMoveHandler> pointerMoveHandler = static (h, e) => h.OnPointerMove(ValidateEventData<PointerEventData>(e));
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(ValidateEventData<PointerEventData>(e));
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, e) => h.OnBeginDrag(ValidateEventData<PointerEventData>(e));
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, e) => h.OnDrag(ValidateEventData<PointerEventData>(e));
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, e) => h.OnEndDrag(ValidateEventData<PointerEventData>(e));
    public static readonly EventFunction<IDropHandler> dropHandler = static (h, e) => h.OnDrop(ValidateEventData<PointerEventData>(e));
    public static readonly EventFunction<IScrollHandler> scrollHandler = static (h, e) => h.OnScroll(ValidateEventData<PointerEventData>(e));
    public static readonly EventFunction<IUpdateSelectedHandler> updateSelectedHandler = static (h, e) => h.OnUpdateSelected(e);
    public static readonly EventFunction<ISelectHandler> selectHandler = static (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = static (h, e) => h.OnDeselect(e);
    public static readonly EventFunction<IMoveHandler> moveHandler = static (h, e) => h.OnMove(ValidateEventData<AxisEventData>(e));
    public static readonly EventFunction<ISubmitHandler> submitHandler = static (h, e) => h.OnSubmit(e);
    public static readonly EventFunction<ICancelHandler> cancelHandler = static (h, e) => h.OnCancel(e);

    public static T ValidateEventData<T>(BaseEventData data) where T : class
        => data as T ?? throw new ArgumentException($"Invalid type: {data?.GetType().Name ?? "null"} passed to an event expecting {typeof(T).Name}.");

    [ThreadStatic] private static List<Component>? s_scratch;

    /// <summary>Runs <paramref name="functor"/> on every handler of type <typeparamref name="T"/> on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target == null || !target.activeInHierarchy) return false;
        var list = s_scratch ??= new List<Component>();
        int start = list.Count;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T && !c._destroyed && (c is not Behaviour b || b.enabled)) list.Add(c);
        }
        int found = list.Count - start;
        for (int i = start; i < start + found; i++)
        {
            var c = list[i];
            if (c._destroyed) continue;
            try { functor((c as T)!, eventData); }
            catch (Exception ex) { Debug.LogException(ex, c); }
        }
        list.RemoveRange(start, found);
        return found > 0;
    }

    /// <summary>Sends the event to the nearest object, from <paramref name="root"/> upwards, that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler == null) return null;
        Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>Whether the object itself has an enabled handler of that type.</summary>
    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go == null || !go.activeInHierarchy) return false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T && !c._destroyed && (c is not Behaviour b || b.enabled)) return true;
        }
        return false;
    }

    /// <summary>The object, or its nearest ancestor, that handles the event; null when none does.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root == null) return null;
        for (var t = root.transform; t != null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }
}
