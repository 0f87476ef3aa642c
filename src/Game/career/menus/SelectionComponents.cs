using Engine.UI;

/// <summary>
/// The menus' input module: the standalone module with the d-pad handled on its own (pressed this frame, a dead
/// zone of 0.6), so a pad moves the selection one step per press.
/// </summary>
public class MultiInputModule : StandaloneInputModule
{
    protected override void Awake()
    {
        base.Awake();
        dpadNavigation = false;
        ModalScreen.EnsureRegistered();   // the game's rule for the keys takes part in every menu
    }

    public override void Process()
    {
        bool used = SendUpdateEventToSelectedObject();
        if (input.mousePresent) ProcessMouseEvent();
        var es = eventSystem;
        if (es == null || !es.sendNavigationEvents || used || !SelectionTakesKeys()) return;
        used = SendMoveEventToSelectedObject();
        if (!used && Gamepad.current != null && input.dpadPressed)
        {
            var d = input.dpad;
            var axis = GetAxisEventData(d.x, d.y, 0.6f);
            if (axis.moveDir != MoveDirection.None && es.currentSelectedGameObject != null)
            {
                ExecuteEvents.Execute(es.currentSelectedGameObject, axis, ExecuteEvents.moveHandler);
                used = axis.used;
            }
        }
        if (!used) SendSubmitEventToSelectedObject();
    }
}

/// <summary>A scroll view that follows the selection down its content.</summary>
public class ScrollRectFocus : Behaviour
{
    public bool _autoFocus = true;
    public RectTransform? _contentRectTransform;
    public bool _focusByPositionInHeirarchy;
    public int _columnCount = 1;
    public ScrollRect? _scrollRect;
    public float _targetScrollPosition = 1f;
    public GameObject? _lastSelectedObject;

    protected override void Awake()
    {
        if (_scrollRect == null) _scrollRect = GetComponent<ScrollRect>();
    }

    /// <summary>Makes a masked window scroll its content vertically (the content grows with what it holds) and
    /// follow the selection.</summary>
    public static ScrollRectFocus AddTo(RectTransform view, RectTransform content)
    {
        view.gameObject.AddComponent<RectMask2D>();
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = false;
        var focus = view.gameObject.AddComponent<ScrollRectFocus>();
        focus._scrollRect = scroll;
        focus._contentRectTransform = content;
        return focus;
    }

    protected override void Update()
    {
        var es = EventSystem.current;
        if (_autoFocus && gameObject.activeInHierarchy && es != null)
        {
            var selected = es.currentSelectedGameObject;
            if (selected != null && selected != _lastSelectedObject && selected.transform.parent != null
                && selected.transform.parent.GetComponentInParent<ScrollRectFocus>() == this)
                _targetScrollPosition = NormalizedPosition(selected.GetComponent<RectTransform>());
            _lastSelectedObject = selected;
        }
        if (_scrollRect != null)
            _scrollRect.verticalNormalizedPosition = Mathf.Lerp(_scrollRect.verticalNormalizedPosition, _targetScrollPosition,
                Mathf.Clamp01(Time.unscaledDeltaTime * 30f));
    }

    /// <summary>Where an element sits in the content: 1 at the top, 0 at the bottom.</summary>
    public float NormalizedPosition(RectTransform? element)
    {
        if (element == null || _contentRectTransform == null) return _targetScrollPosition;
        if (_focusByPositionInHeirarchy)
        {
            int columns = Mathf.Max(1, _columnCount);
            int rows = (_contentRectTransform.transform.childCount + columns - 1) / columns;
            int row = element.transform.GetSiblingIndex() / columns;
            // a single row has nowhere to scroll: stay at the top
            return rows <= 1 ? 1f : 1f - row / (float)(rows - 1);
        }
        float h = element.sizeDelta.y, a = element.anchoredPosition.y, c = _contentRectTransform.sizeDelta.y;
        if (c == 0f) return 0f;
        float top = Mathf.Abs(a) - h / 2f;
        float d = (c - top) / c;
        return Mathf.Clamp01((c - (top + h * (1f - Mathf.Clamp01(d)))) / c);
    }
}

/// <summary>Selects a first button when its screen appears.</summary>
public class SelectFirstButton : Behaviour
{
    public GameObject? _firstSelected;
    public bool _selectOnEnable;

    protected override void OnEnable()
    {
        if (_selectOnEnable) Select();
    }

    protected override void Start()
    {
        if (!_selectOnEnable) Select();
    }

    public void Select()
    {
        Debug.Log("Selecting " + (_firstSelected != null ? _firstSelected.name : "nothing"));
        MenuSelection.Select(FindObjectOfType<EventSystem>(), _firstSelected);
    }
}

/// <summary>Keeps something selected: the card selected last comes back when the selection is lost.</summary>
public class SelectionManager : SingletonBehaviour<SelectionManager>
{
    public EventSystem? _eventSystem;
    public GameObject? lastSelectedObject;

    protected override void Start() => _eventSystem = EventSystem.current;

    protected override void Update()
    {
        if (_eventSystem == null || _eventSystem.currentSelectedGameObject != null || lastSelectedObject == null) return;
        _eventSystem.SetSelectedGameObject(lastSelectedObject);
    }
}

/// <summary>Grows an element while it is selected.</summary>
public class ScaleUIOnSelect : Behaviour, ISelectHandler, IDeselectHandler
{
    public float scaledValue = 1.25f;
    public float scaleDuration = 0.2f;

    public void OnSelect(BaseEventData eventData)
    {
        transform.KillTweens();
        transform.ScaleTo(scaledValue, scaleDuration);
    }

    public void OnDeselect(BaseEventData eventData)
    {
        transform.KillTweens();
        transform.ScaleTo(1f, scaleDuration);
    }
}
