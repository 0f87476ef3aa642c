/*
 * Shows one floor's waves in the floor builder and wires the explicit navigation between its
 * buttons and those of the neighbouring floors. Setup builds the wave cards from a
 * CustomFloorData, and AddEnemyWaveCard and RemoveEnemyWaveCard change them afterwards; both end
 * in SetupButtonNavigation, the removal after a short delay. The order of _enemyWaveCards,
 * followed by the add-wave button, is the order GridEntries returns, and all row and column
 * arithmetic rests on it. Clicks on the add and delete buttons are passed to the
 * FloorBuilderScreen, which also answers what lies above and below.
 */
using Engine.UI;

/// <summary>One floor of the floor builder: a grid of its wave cards followed by the add-wave button, and a delete button.</summary>
public class CustomGameFloorCard : Behaviour
{
    [SerializeField] private CustomGameEnemyCard? _enemyWaveCardPrefab;
    [SerializeField] private Transform? _innerButtonContainer;
    [SerializeField] private Button? _addNewWaveButton;
    [SerializeField] private Button? _deleteFloorButton;
    [SerializeField] private Text? _floorNumberText;
    [SerializeField] private GameObject? _border;
    private CustomFloorData? _floorData;
    private List<CustomGameEnemyCard> _enemyWaveCards = new();
    private ScrollRectFocus? _scrollRectFocus;

    public CustomGameEnemyCard? EnemyWaveCardPrefab { get => _enemyWaveCardPrefab; set => _enemyWaveCardPrefab = value; }
    public Transform? InnerButtonContainer { get => _innerButtonContainer; set => _innerButtonContainer = value; }
    public Button? AddNewWaveButton { get => _addNewWaveButton; set => _addNewWaveButton = value; }
    public Button? DeleteFloorButton { get => _deleteFloorButton; set => _deleteFloorButton = value; }
    public Text? FloorNumberText { get => _floorNumberText; set => _floorNumberText = value; }
    public GameObject? Border { get => _border; set => _border = value; }
    public CustomFloorData? FloorData => _floorData;
    public List<CustomGameEnemyCard> EnemyWaveCards => _enemyWaveCards;
    public CustomGameEnemyCard? LastEnemyWaveCard => _enemyWaveCards.Count > 0 ? _enemyWaveCards[^1] : null;

    /// <summary>
    /// Looked up on every use and null without a CustomGameSetupUI; clicks then do nothing and
    /// links leaving the card upwards or downwards stay empty.
    /// </summary>
    private static FloorBuilderScreen? Page => CustomGameSetupUI.HasInstance ? CustomGameSetupUI.Instance.FloorBuilderScreen : null;

    protected override void Awake()
    {
        _enemyWaveCards = new List<CustomGameEnemyCard>();
        // the border shows only while the card is highlighted
        if (_border != null) _border.SetActive(false);
        // each floor card (a copy of the page's template) answers its own buttons
        if (_addNewWaveButton != null) _addNewWaveButton.onClick.AddListener(HandleAddNewWaveButtonClicked);
        if (_deleteFloorButton != null) _deleteFloorButton.onClick.AddListener(HandleDeleteFloorButtonClicked);
    }

    protected override void Start()
    {
        // The grid lays its children out in sibling order, so the button has to come last to match
        // GridEntries.
        if (_addNewWaveButton != null) _addNewWaveButton.transform.SetAsLastSibling();
    }

    /// <summary>The columns of the card's grid.</summary>
    public int ColumnCount
    {
        get
        {
            var grid = _innerButtonContainer != null ? _innerButtonContainer.GetComponent<GridLayoutGroup>() : null;
            // At least 1, because callers divide by it; a grid without a fixed column count is
            // treated as having 4.
            return grid != null && grid.constraint == GridLayoutGroup.Constraint.FixedColumnCount ? Math.Max(1, grid.constraintCount) : 4;
        }
    }

    /// <summary>The grid's entries in order: the wave cards, then the add-wave button.</summary>
    public List<Selectable> GridEntries()
    {
        var entries = new List<Selectable>();
        // A card that is gone or has no Button is skipped, so it takes no place in the navigation.
        foreach (var card in _enemyWaveCards)
            if (card != null && card.Button != null) entries.Add(card.Button);
        if (_addNewWaveButton != null) entries.Add(_addNewWaveButton);
        return entries;
    }

    public void Setup(CustomFloorData floorData)
    {
        // Searched among the parents, so the card must already sit in the floor list; otherwise
        // highlighting it does not scroll.
        _scrollRectFocus = GetComponentInParent<ScrollRectFocus>();
        _floorData = floorData;
        foreach (var card in _enemyWaveCards) if (card != null) Destroy(card.gameObject);
        // The list is replaced before the new cards arrive, so the linking done by each
        // AddEnemyWaveCard never meets the old ones.
        _enemyWaveCards = new List<CustomGameEnemyCard>();
        foreach (var wave in floorData.waves) AddEnemyWaveCard(wave);
    }

    public CustomGameEnemyCard? AddEnemyWaveCard(CustomWaveData waveData)
    {
        if (_enemyWaveCardPrefab == null || _innerButtonContainer == null) return null;
        var card = Instantiate(_enemyWaveCardPrefab, _innerButtonContainer);
        card.gameObject.SetActive(true);
        card.transform.localPosition = Vector3.zero;
        card.transform.localRotation = Quaternion.identity;
        card.transform.localScale = Vector3.one;
        card.Setup(waveData);
        _enemyWaveCards.Add(card);
        // The new card was placed behind the button, which has to move to the end again.
        if (_addNewWaveButton != null) _addNewWaveButton.transform.SetAsLastSibling();
        SetupButtonNavigation();
        return card;
    }

    /// <summary>Takes the wave card out; the next grid entry takes the selection and the links are rewired a moment later.</summary>
    public void RemoveEnemyWaveCard(CustomGameEnemyCard enemyWaveCard)
    {
        int q = _enemyWaveCards.IndexOf(enemyWaveCard);
        if (q < 0) return;
        _enemyWaveCards.RemoveAt(q);
        enemyWaveCard.gameObject.SetActive(false);
        Destroy(enemyWaveCard.gameObject);
        var entries = GridEntries();
        if (entries.Count > 0)
        {
            // After the removal q is the place of the entry that followed: of three cards,
            // removing index 1 selects the former third, and removing index 2 selects the add-wave
            // button. The Math.Min covers a grid without that button.
            var es = EventSystem.current;
            if (es != null) es.SetSelectedGameObject(entries[Math.Min(q, entries.Count - 1)].gameObject);
        }
        // Invoke finds the method by name, so SetupButtonNavigation must stay callable without
        // arguments.
        Invoke(nameof(SetupButtonNavigation), 0.02f);
    }

    public void SetIsHighlighted(bool isHighlighted)
    {
        // A grow or shrink still under way is stopped first, or two tweens would pull at the same
        // scale.
        transform.KillTweens();
        if (isHighlighted)
        {
            if (_border != null) _border.SetActive(true);
            transform.ScaleTo(1.1f, 0.15f).SetRealTime();
            FocusList(_scrollRectFocus, GetComponent<RectTransform>());
        }
        else
        {
            if (_border != null) _border.SetActive(false);
            transform.ScaleTo(1f, 0.15f).SetRealTime();
        }
    }

    /// <summary>Scrolls the floor list so the element (a floor card or the add-floor button) comes into view.</summary>
    public static void FocusList(ScrollRectFocus? focus, RectTransform? element)
    {
        if (focus != null && element != null) focus._targetScrollPosition = focus.NormalizedPosition(element);
    }

    public int GetNumButtonRows()
    {
        int k = GridEntries().Count;
        // Rounds up: with 4 columns, 4 entries give 1 row and 5 give 2. Zero is handled apart
        // because (0 - 1) / 4 + 1 would give 1.
        return k == 0 ? 0 : (k - 1) / ColumnCount + 1;
    }

    public GameObject? GetFirstObjectToSelect()
    {
        if (_enemyWaveCards.Count > 0) return _enemyWaveCards[0].gameObject;
        return _addNewWaveButton != null ? _addNewWaveButton.gameObject : null;
    }

    /// <summary>Links the grid's entries to each other and to the cards above and below (see the floor builder).</summary>
    public void SetupButtonNavigation()
    {
        // Only links that start at this card's entries are set here; the neighbours' links into
        // this card come from their own call.
        var page = Page;
        var above = page?.EntryAbove(this);
        var below = page?.EntryBelow(this);
        var entries = GridEntries();
        int n = ColumnCount, k = entries.Count, rows = GetNumButtonRows();
        for (int i = 0; i < k; i++)
        {
            int c = i % n, r = i / n;
            Selectable? left = c > 0 ? entries[i - 1] : _deleteFloorButton;
            // The last entry points right to itself. Testing for it first also keeps entries[i +
            // 1] within the list.
            Selectable? right = i == k - 1 ? entries[i] : c < n - 1 ? entries[i + 1] : null;
            Selectable? up;
            if (r > 0) up = entries[c + n * (r - 1)];
            else if (above is CustomGameFloorCard aboveCard)
            {
                var aboveEntries = aboveCard.GridEntries();
                // Aims at the same column in the last row of the card above, or at its last entry
                // if that row is shorter. With 4 columns and 6 entries above, column 3 gives 3 + 4
                // * 1 = 7, cut to 5.
                up = aboveEntries.Count > 0 ? aboveEntries[Math.Min(c + n * (aboveCard.GetNumButtonRows() - 1), aboveEntries.Count - 1)] : null;
            }
            else up = page?.AddFloorButtonSelectable;
            Selectable? down;
            // The row below may be shorter too: among 6 entries in 4 columns, index 3 would lead
            // to 7 and goes to 5 instead.
            if (r < rows - 1) down = entries[Math.Min(c + n * (r + 1), k - 1)];
            else if (below is CustomGameFloorCard belowCard)
            {
                var belowEntries = belowCard.GridEntries();
                down = belowEntries.Count > 0 ? belowEntries[Math.Min(c, belowEntries.Count - 1)] : null;
            }
            else down = null;
            UIExtensions.SetExplicitNavigation(entries[i], up, down, left, right);
        }
        Canvas.ForceUpdateCanvases();
        var grid = _innerButtonContainer != null ? _innerButtonContainer.GetComponent<GridLayoutGroup>() : null;
        if (grid != null)
        {
            // Switching the grid off and on makes it lay out its children anew.
            grid.enabled = false;
            grid.enabled = true;
        }
    }

    /// <summary>Bound to the add-wave button: the enemy menu opens to add a wave here.</summary>
    public void HandleAddNewWaveButtonClicked() => Page?.ToggleEnemySelectMenu(true, true);

    public void HandleDeleteFloorButtonClicked() => Page?.RemoveFloorCard(this);
}
