using Engine.UI;

/// <summary>
/// One co-op player's menu cursor: reads that player's input, moves the player's <see cref="PlayerCursor"/> over
/// the selectable elements and sends that player's select, deselect and click to elements that answer
/// <see cref="IMultiplePlayerCursorHandler"/>. How many cursors sit on an element is shared by all controllers.
/// </summary>
public class IndividualPlayerUIController : Behaviour
{
    /// <summary>How many cursors are on each element; kept for the whole run of the game.</summary>
    public static readonly Dictionary<Selectable, int> _selectionCount = new();

    // a new engine is a new run of the game
    static IndividualPlayerUIController()
    {
        EngineLoop.ResetState += () => _selectionCount.Clear();
    }

    public PlayerInput? _playerInput;
    public Selectable? _currentSelection;
    public int _playerNumber;
    public PlayerCursor? _lastCursorPrefab;
    public PlayerCursor? _playerCursor;
    public Transform? _onlyAllowContainer;

    public int PlayerNumber => _playerNumber;
    public PlayerCursor? Cursor => _playerCursor != null ? _playerCursor : null;
    public Selectable? CurrentSelection => _currentSelection != null ? _currentSelection : null;

    /// <summary>Takes the player number and adds this player's input reader beside the controller.</summary>
    public void Setup(int playerNumber)
    {
        _playerNumber = playerNumber;
        _playerInput = gameObject.AddComponent<PlayerInput>();
        _playerInput._playerNumber = playerNumber;
    }

    /// <summary>Puts a fresh cursor made from the template on the element; a container limits where it can go next.</summary>
    public void SetFocus(PlayerCursor playerCursorPrefab, Selectable? objectToSelect, Transform? onlyAllowContainer)
    {
        if (_playerCursor != null) Destroy(_playerCursor.gameObject);
        _playerCursor = Instantiate(playerCursorPrefab);
        _playerCursor.Setup(this);
        _onlyAllowContainer = onlyAllowContainer;
        _lastCursorPrefab = playerCursorPrefab;
        if (objectToSelect != null) Select(objectToSelect);
    }

    /// <summary>The same with the template used last.</summary>
    public void SetFocus(Selectable? objectToSelect, Transform? onlyAllowContainer)
    {
        if (_lastCursorPrefab == null)
        {
            Debug.LogError("No player cursor template set for player " + _playerNumber + ": SetFocus needs one first", this);
            return;
        }
        SetFocus(_lastCursorPrefab, objectToSelect, onlyAllowContainer);
    }

    public void Select(Selectable target)
    {
        if (target == null) return;
        if (_onlyAllowContainer != null && target.transform.parent != _onlyAllowContainer) return;
        if (_currentSelection != null) DeselectCurrentSelection();
        _currentSelection = target;
        if (_playerCursor != null) _playerCursor.MoveToParent(target.transform);
        _selectionCount[target] = _selectionCount.TryGetValue(target, out int n) ? n + 1 : 1;
        ExecuteEvents.Execute(target.gameObject, new BaseEventData(EventSystem.current), ExecuteEvents.selectHandler);
        Handler(target)?.OnSelect(_playerNumber);
    }

    public void DeselectCurrentSelection()
    {
        var current = _currentSelection;
        if (current is null) return;
        int left = (_selectionCount.TryGetValue(current, out int n) ? n : 0) - 1;
        if (left > 0)
        {
            _selectionCount[current] = left;
            return;
        }
        _selectionCount.Remove(current);
        if (current == null) return; // destroyed with its screen
        ExecuteEvents.Execute(current.gameObject, new BaseEventData(EventSystem.current), ExecuteEvents.deselectHandler);
        Handler(current)?.OnDeselect(_playerNumber);
    }

    protected override void Update()
    {
        if (_playerCursor == null || _playerInput == null) return;
        var input = _playerInput;
        Selectable? candidate = null;
        var current = _currentSelection != null ? _currentSelection : null;
        if (current != null)
        {
            if (input.up && !input.wasUp) candidate = current.FindSelectableOnUp();
            if (input.down && !input.wasDown) candidate = current.FindSelectableOnDown();
            if (input.left && !input.wasLeft) candidate = current.FindSelectableOnLeft();
            if (input.right && !input.wasRight) candidate = current.FindSelectableOnRight();
        }
        if (candidate != null)
        {
            Select(candidate);
            return;
        }
        if (current == null || !input.PressSubmit()) return;
        var handler = Handler(current);
        if (handler != null) handler.OnClick(_playerNumber);
        else if (current.IsInteractable() && ExecuteEvents.CanHandleEvent<IPointerClickHandler>(current.gameObject))
            ExecuteEvents.Execute(current.gameObject, new PointerEventData(EventSystem.current), ExecuteEvents.pointerClickHandler);
    }

    private static IMultiplePlayerCursorHandler? Handler(Selectable target)
    {
        foreach (var c in target.GetComponents<Component>())
            if (c is IMultiplePlayerCursorHandler h) return h;
        return null;
    }
}
