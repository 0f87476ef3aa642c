/*
 * Edits the floors of a CustomGameData and keeps its floors list, the registered floor cards and
 * their order on screen in step. The data runs from the bottom floor up and the screen from the
 * top down, so positions are converted between them. Adding and removing change the data, save,
 * then update cards, links and numbers. Update follows the EventSystem's selection to highlight a
 * floor and pass keys to the selected wave. The enemy menu writes its choice to the remembered
 * wave or, with none remembered, to a new wave on the selected floor.
 */
using Engine.UI;

/// <summary>
/// The editor's floor page: the game's floors as a column of floor cards, the highest at the top under the add-floor
/// button. A floor card's wave cards are changed with keys: X deletes the selected wave, I steps where it enters, P
/// and O raise and lower its count (seconds for a "Wait"). The enemy menu adds a wave or changes a wave's type.
/// </summary>
public class FloorBuilderScreen : CustomGameScreen
{
    [SerializeField] private CustomGameFloorCard? _floorCardPrefab;
    [SerializeField] private Transform? _floorCardContainer;
    [SerializeField] private Transform? _addFloorButton;
    [SerializeField] private EffectSoundBank? _addFloorButtonClickSound;
    [SerializeField] private EffectSoundBank? _deleteFloorButtonClickSound;
    [SerializeField] private EffectSoundBank? _changeSpawnLocationTypeSound;
    [SerializeField] private EffectSoundBank? _increaseWaveSizeSound;
    [SerializeField] private EffectSoundBank? _decreaseWaveSizeSound;
    [SerializeField] private CustomGameEnemyCard? _enemyTypeCardPrefab;
    [SerializeField] private CustomGameScreen? _enemySelectMenu;
    [SerializeField] private Transform? _enemyTypeCardContainer;
    [SerializeField] private Transform? _bossEnemyTypeCardContainer;
    [SerializeField] private EnemyType[] _enemyTypes = Array.Empty<EnemyType>();
    private readonly List<CustomGameEnemyCard> _enemyTypeCards = new();
    /// <summary>
    /// Setup fills this from the bottom floor up, while ListEntries gives the on-screen order from
    /// the top.
    /// </summary>
    private readonly List<CustomGameFloorCard> _floorCards = new();
    /// <summary>
    /// Set by Update when the selection moves into a floor card, and kept while the enemy menu is
    /// open, so that a new wave knows its floor.
    /// </summary>
    private CustomGameFloorCard? _selectedFloorCard;
    /// <summary>
    /// Decides what a pick in the enemy menu does: with a wave card here its type is changed, with
    /// null a new wave is added.
    /// </summary>
    private CustomGameEnemyCard? _selectedEnemyWaveCard;
    private bool _loadedEnemyCards;

    public CustomGameFloorCard? FloorCardPrefab { get => _floorCardPrefab; set => _floorCardPrefab = value; }
    public Transform? FloorCardContainer { get => _floorCardContainer; set => _floorCardContainer = value; }
    public Transform? AddFloorButton { get => _addFloorButton; set => _addFloorButton = value; }
    public CustomGameEnemyCard? EnemyTypeCardPrefab { get => _enemyTypeCardPrefab; set => _enemyTypeCardPrefab = value; }
    public CustomGameScreen? EnemySelectMenu { get => _enemySelectMenu; set => _enemySelectMenu = value; }
    public Transform? EnemyTypeCardContainer { get => _enemyTypeCardContainer; set => _enemyTypeCardContainer = value; }
    public Transform? BossEnemyTypeCardContainer { get => _bossEnemyTypeCardContainer; set => _bossEnemyTypeCardContainer = value; }
    public EnemyType[] EnemyTypes { get => _enemyTypes; set => _enemyTypes = value; }
    public IReadOnlyList<CustomGameEnemyCard> EnemyTypeCards => _enemyTypeCards;
    public EffectSoundBank? AddFloorSound { get => _addFloorButtonClickSound; set => _addFloorButtonClickSound = value; }
    public EffectSoundBank? DeleteFloorSound { get => _deleteFloorButtonClickSound; set => _deleteFloorButtonClickSound = value; }
    public EffectSoundBank? ChangeSpawnLocationSound { get => _changeSpawnLocationTypeSound; set => _changeSpawnLocationTypeSound = value; }
    public EffectSoundBank? IncreaseWaveSizeSound { get => _increaseWaveSizeSound; set => _increaseWaveSizeSound = value; }
    public EffectSoundBank? DecreaseWaveSizeSound { get => _decreaseWaveSizeSound; set => _decreaseWaveSizeSound = value; }
    public IReadOnlyList<CustomGameFloorCard> FloorCards => _floorCards;
    public CustomGameFloorCard? SelectedFloorCard => _selectedFloorCard;
    public CustomGameEnemyCard? SelectedEnemyWaveCard => _selectedEnemyWaveCard;
    public bool IsEnemyMenuOpen => _enemySelectMenu != null && _enemySelectMenu.gameObject.activeSelf;
    public Selectable? AddFloorButtonSelectable => _addFloorButton != null ? _addFloorButton.GetComponent<Selectable>() : null;

    protected override void Awake()
    {
        base.Awake();
        // A menu left active in the scene would count as open and make Update return early each
        // frame.
        if (_enemySelectMenu != null) _enemySelectMenu.gameObject.SetActive(false);
    }

    protected override void Start() => LoadEnemyTypeCards();

    public void LoadEnemyTypeCards()
    {
        // The cards are built once. The flag is set only when a prefab exists, so a call without
        // one leaves a later call free to build them.
        if (_loadedEnemyCards || _enemyTypeCardPrefab == null) return;
        _loadedEnemyCards = true;
        foreach (var type in _enemyTypes)
        {
            if (type == null) continue;
            var parent = type.isBoss ? _bossEnemyTypeCardContainer : _enemyTypeCardContainer;
            if (parent == null) continue;
            var card = Instantiate(_enemyTypeCardPrefab, parent);
            card.gameObject.SetActive(true);
            card.transform.localPosition = Vector3.zero;
            card.transform.localRotation = Quaternion.identity;
            card.transform.localScale = Vector3.one;
            card.Setup(type);
            _enemyTypeCards.Add(card);
        }
    }

    /// <summary>
    /// Waves store a type by its name, so this search links them back to the EnemyType. The match
    /// is case-sensitive, the first one wins, and an unknown name gives null.
    /// </summary>
    public EnemyType? GetEnemyTypeByName(string enemyTypeName)
    {
        foreach (var t in _enemyTypes)
            if (t != null && t.name == enemyTypeName) return t;
        return null;
    }

    public override void Setup(CustomGameData customGameData)
    {
        base.Setup(customGameData);
        foreach (var card in _floorCards) if (card != null) Destroy(card.gameObject);
        // Destroy takes effect only at the end of the frame, so the old cards are still children
        // of the container here. Clearing the list makes ListEntries skip them while the new cards
        // are numbered and linked.
        _floorCards.Clear();
        // Each card goes in above the earlier ones, so floors[0] ends at the bottom as floor 1.
        // This overload leaves the floors list alone, which the running foreach requires.
        foreach (var floor in customGameData.floors) AddFloorCard(floor);
    }

    /// <summary>The list's entry at a position: 0 the add-floor button, then the floor cards from the top.</summary>
    private List<Transform> ListEntries()
    {
        var list = new List<Transform>();
        if (_floorCardContainer == null) return list;
        for (int i = 0; i < _floorCardContainer.childCount; i++)
        {
            var child = _floorCardContainer.GetChild(i);
            // Sibling order is the order from the top. A card just deleted is no longer
            // registered, so it is left out even while it is still a child.
            if (child == _addFloorButton || (child.GetComponent<CustomGameFloorCard>() is { } card && _floorCards.Contains(card))) list.Add(child);
        }
        return list;
    }

    /// <summary>What lies above a floor card in the list: the floor card over it, or the add-floor button.</summary>
    public object? EntryAbove(CustomGameFloorCard card)
    {
        var list = ListEntries();
        int p = list.IndexOf(card.transform);
        // Position 0 has nothing above it and -1 means the card is not listed. Otherwise the
        // result is a Selectable or a CustomGameFloorCard, and callers must tell them apart.
        if (p <= 0) return null;
        var above = list[p - 1];
        return above == _addFloorButton ? AddFloorButtonSelectable : above.GetComponent<CustomGameFloorCard>();
    }

    public object? EntryBelow(CustomGameFloorCard card)
    {
        var list = ListEntries();
        int p = list.IndexOf(card.transform);
        // The test of p matters: for an unlisted card p is -1, and p + 1 would point at the first
        // entry. The bottom card gives null.
        return p >= 0 && p + 1 < list.Count ? list[p + 1].GetComponent<CustomGameFloorCard>() : null;
    }

    /// <summary>A floor card for the floor, placed at the top of the list under the add-floor button.</summary>
    public CustomGameFloorCard? AddFloorCard(CustomFloorData floorData)
    {
        if (_floorCardPrefab == null || _floorCardContainer == null) return null;
        var card = Instantiate(_floorCardPrefab, _floorCardContainer);
        card.gameObject.SetActive(true);
        card.transform.localPosition = Vector3.zero;
        card.transform.localRotation = Quaternion.identity;
        card.transform.localScale = Vector3.one;
        // Registered before the links and numbers are made, since ListEntries counts only
        // registered cards.
        _floorCards.Add(card);
        card.transform.SetAsFirstSibling();
        // The card is moved to the front first and the button after it, so the button ends at 0
        // and the new card at 1.
        if (_addFloorButton != null) _addFloorButton.SetAsFirstSibling();
        card.Setup(floorData);
        SetupAllFloorCardsButtonNavigation();
        UpdateFloorNumbers();
        return card;
    }

    /// <summary>Bound to the add-floor button: a new empty floor on top.</summary>
    public void AddFloorCard()
    {
        if (_customGameData == null) return;
        var floor = new CustomFloorData();
        _customGameData.floors.Add(floor);
        Save();
        var card = AddFloorCard(floor);
        if (card != null) Select(card.GetFirstObjectToSelect());
        _addFloorButtonClickSound.Play();
    }

    public void RemoveFloorCard(CustomGameFloorCard floorCard)
    {
        if (_customGameData == null) return;
        var list = ListEntries();
        int p = list.IndexOf(floorCard.transform);
        int m = list.Count;
        if (p <= 0) return;
        // Turns the position from the top into an index from the bottom. With three floors the
        // list has m = 4 entries: the top card, p = 1, gives 4 - 1 - 1 = 2, and the bottom card, p
        // = 3, gives 0. Both p and m must be taken before the card is unregistered.
        int floorIndex = m - 1 - p;
        if (floorIndex >= 0 && floorIndex < _customGameData.floors.Count) _customGameData.floors.RemoveAt(floorIndex);
        Save();
        _floorCards.Remove(floorCard);
        floorCard.gameObject.SetActive(false);
        Destroy(floorCard.gameObject);
        // Destroy waits for the end of the frame, so the links and numbers are redone shortly
        // after, once the card is gone.
        Invoke(nameof(RewireAndRenumber), 0.02f);
        list.RemoveAt(p);
        // Position p - 1 is the entry above the deleted card, so the selection moves up: deleting
        // the top card, p = 1, lands on the add-floor button at 0.
        var target = list[Math.Clamp(p - 1, 0, list.Count - 1)];
        var above = target.GetComponent<CustomGameFloorCard>();
        Select(above != null ? above.GetFirstObjectToSelect() : target.gameObject);
        _deleteFloorButtonClickSound.Play();
    }

    private void RewireAndRenumber()
    {
        SetupAllFloorCardsButtonNavigation();
        UpdateFloorNumbers();
    }

    public void SetupAllFloorCardsButtonNavigation()
    {
        foreach (var card in _floorCards) if (card != null) card.SetupButtonNavigation();
        var add = AddFloorButtonSelectable;
        if (add == null || _floorCards.Count == 0) return;
        var top = ListEntries().Count > 1 ? ListEntries()[1].GetComponent<CustomGameFloorCard>() : null;
        var first = top != null ? top.GetFirstObjectToSelect() : null;
        var nav = add.navigation;
        nav.mode = Navigation.Mode.Explicit;
        // Navigation is a struct, so the changed copy has to be assigned back for the mode to take
        // hold.
        add.navigation = nav;
        UIExtensions.SetExplicitNavigation(add, null, first != null ? first.GetComponent<Selectable>() : null, null, null);
    }

    /// <summary>The cards from the top get the numbers c, c - 1, ..., 1.</summary>
    public void UpdateFloorNumbers()
    {
        var list = ListEntries();
        int c = list.Count - 1, number = c;
        foreach (var entry in list)
        {
            var card = entry.GetComponent<CustomGameFloorCard>();
            if (card == null) continue;
            if (card.FloorNumberText != null) card.FloorNumberText.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            card.gameObject.name = "Floor " + number + " Card";
            number--;
        }
    }

    /// <summary>The bottom of the list: floor 1's first object, or the add-floor button without floors.</summary>
    public override GameObject? FindFirstSelectedObject()
    {
        var list = ListEntries();
        var bottom = list.Count > 1 ? list[^1].GetComponent<CustomGameFloorCard>() : null;
        if (bottom != null) return bottom.GetFirstObjectToSelect();
        return _addFloorButton != null ? _addFloorButton.gameObject : base.FindFirstSelectedObject();
    }

    /// <summary>The add-floor button took the selection: no floor card is highlighted.</summary>
    public void HandleAddFloorButtonSelected()
    {
        if (_selectedFloorCard != null) _selectedFloorCard.SetIsHighlighted(false);
        _selectedFloorCard = null;
        if (_addFloorButton != null)
            CustomGameFloorCard.FocusList(_addFloorButton.GetComponentInParent<ScrollRectFocus>(), _addFloorButton.GetComponent<RectTransform>());
    }

    public void HandleEnemyWaveCardSelected(CustomGameEnemyCard enemyCard) => _selectedEnemyWaveCard = enemyCard;

    public void HandleEnemyWaveCardClicked(CustomGameEnemyCard enemyCard)
    {
        _selectedEnemyWaveCard = enemyCard;
        ToggleEnemySelectMenu(true, false);
    }

    /// <summary>
    /// Opening takes interaction from the page and gives it to the menu; closing reverses this. A
    /// call that asks for the present state does nothing, and isAddingNewWave is read only on
    /// opening.
    /// </summary>
    public void ToggleEnemySelectMenu(bool isOn, bool isAddingNewWave)
    {
        var menu = _enemySelectMenu;
        if (menu == null) return;
        if (isOn && !IsEnemyMenuOpen)
        {
            DisableInteraction();
            menu.gameObject.SetActive(true);
            menu.EnableInteraction();
            if (isAddingNewWave)
            {
                _selectedEnemyWaveCard = null;
                var first = menu.FindFirstSelectedObject();
                Select(first);
            }
            else if (_selectedEnemyWaveCard != null && _selectedEnemyWaveCard.WaveData != null)
            {
                var match = _enemyTypeCards.Find(c => c.EnemyType != null && !c.EnemyType.isBoss && c.EnemyType.name == _selectedEnemyWaveCard.WaveData.enemyType);
                if (match != null) Select(match.gameObject);
            }
        }
        else if (!isOn && IsEnemyMenuOpen)
        {
            menu.DisableInteraction();
            menu.gameObject.SetActive(false);
            EnableInteraction();
            // The page takes interaction back before anything on it is selected. A wave card just
            // changed or added gets the selection; when adding was cancelled none is remembered,
            // so the floor's last wave card gets it.
            if (_selectedEnemyWaveCard != null) Select(_selectedEnemyWaveCard.gameObject);
            else if (_selectedFloorCard != null && _selectedFloorCard.LastEnemyWaveCard != null) Select(_selectedFloorCard.LastEnemyWaveCard.gameObject);
        }
    }

    public void HandleEnemyTypeCardClicked(CustomGameEnemyCard enemyCard)
    {
        if (_customGameData == null || enemyCard.EnemyType == null) return;
        var type = enemyCard.EnemyType;
        if (_selectedEnemyWaveCard != null && _selectedEnemyWaveCard.WaveData != null)
        {
            _selectedEnemyWaveCard.WaveData.enemyType = type.name;
            _selectedEnemyWaveCard.Setup(_selectedEnemyWaveCard.WaveData);
        }
        else if (_selectedFloorCard != null && _selectedFloorCard.FloorData != null)
        {
            // A new wave starts with a count of 1 and the type's first allowed entrance, or Random
            // when the type lists none.
            var wave = new CustomWaveData(type.name, 1, type.allowedSpawnLocationTypes.Count > 0 ? type.allowedSpawnLocationTypes[0] : SpawnLocationType.Random);
            _selectedFloorCard.FloorData.waves.Add(wave);
            _selectedEnemyWaveCard = _selectedFloorCard.AddEnemyWaveCard(wave);
        }
        Save();
        ToggleEnemySelectMenu(false, false);
    }

    protected override void Update()
    {
        base.Update();
        // While the menu is open the selection lies outside the floor cards, so the floor and wave
        // remembered for the pick must stay as they are.
        if (IsEnemyMenuOpen || !IsInteractable) return;
        var es = EventSystem.current;
        var selected = es != null ? es.currentSelectedGameObject : null;
        if (selected == null) return;
        if (_addFloorButton != null && selected == _addFloorButton.gameObject)
        {
            // Runs only while a floor is still highlighted, so once on arrival and not in each
            // frame the button stays selected.
            if (_selectedFloorCard != null) HandleAddFloorButtonSelected();
            return;
        }
        var floorCard = selected.GetComponentInParent<CustomGameFloorCard>();
        if (floorCard != null && floorCard != _selectedFloorCard)
        {
            if (_selectedFloorCard != null) _selectedFloorCard.SetIsHighlighted(false);
            _selectedFloorCard = floorCard;
            floorCard.SetIsHighlighted(true);
        }
        if (_selectedFloorCard == null) return;
        var waveCard = selected.GetComponent<CustomGameEnemyCard>();
        // Keys act only when the selected object itself is a wave card of the highlighted floor;
        // the menu's type cards share the same class.
        if (waveCard == null || !waveCard.IsWaveCard || !_selectedFloorCard.EnemyWaveCards.Contains(waveCard)) return;
        HandleWaveKeys(_selectedFloorCard, waveCard);
    }

    private void HandleWaveKeys(CustomGameFloorCard floorCard, CustomGameEnemyCard waveCard)
    {
        var wave = waveCard.WaveData!;
        if (Input.GetKeyDown(KeyCode.X))
        {
            floorCard.FloorData?.waves.Remove(wave);
            Save();
            // Otherwise a later pick in the enemy menu could go to the deleted wave.
            if (_selectedEnemyWaveCard == waveCard) _selectedEnemyWaveCard = null;
            floorCard.RemoveEnemyWaveCard(waveCard);
        }
        else if (Input.GetKeyDown(KeyCode.I))
        {
            _changeSpawnLocationTypeSound.Play();
            var type = GetEnemyTypeByName(wave.enemyType);
            // An unknown type, or one without allowed entrances, leaves the wave unchanged; this
            // is logged as an error unless the wave is a wait.
            if (type != null && type.allowedSpawnLocationTypes.Count > 0)
            {
                wave.spawnLocationType = NextAllowedLocation(wave.spawnLocationType, type.allowedSpawnLocationTypes);
                Save();
                waveCard.Setup(wave);
            }
            else if (!CustomGameFloor.IsWait(wave.enemyType))
            {
                Debug.LogError("No spawn location types set for enemy type");
            }
        }
        else if (Input.GetKeyDown(KeyCode.P))
        {
            _increaseWaveSizeSound.Play();
            // At the limits, MaxEnemyCount here and 1 for the O key, the sound still plays but
            // nothing is changed or saved.
            if (wave.enemyCount < CustomWaveData.MaxEnemyCount)
            {
                wave.enemyCount++;
                Save();
                waveCard.Setup(wave);
            }
        }
        else if (Input.GetKeyDown(KeyCode.O))
        {
            _decreaseWaveSizeSound.Play();
            if (wave.enemyCount > 1)
            {
                wave.enemyCount--;
                Save();
                waveCard.Setup(wave);
            }
        }
    }

    /// <summary>The next value of the entrances (after the last comes the first) that the type allows.</summary>
    public static SpawnLocationType NextAllowedLocation(SpawnLocationType current, IReadOnlyList<SpawnLocationType> allowed)
    {
        var next = current;
        // Takes as many steps as there are values, so the last step returns to the current one.
        // With values A, B, C, D and only A and D allowed, A passes B and C and gives D, and D
        // gives A. If none is allowed, the current value is returned.
        for (int i = 0; i < EnumUtils.GetCount<SpawnLocationType>(); i++)
        {
            next = EnumUtils.GetNextValueWrapped(next);
            if (allowed.Contains(next)) return next;
        }
        return current;
    }

    public override void OnEscapePressed()
    {
        // Escape with the menu open closes only the menu and changes no wave.
        if (IsEnemyMenuOpen) ToggleEnemySelectMenu(false, false);
        else base.OnEscapePressed();
    }
}
