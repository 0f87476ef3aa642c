using Engine.UI;

/// <summary>
/// A card of the floor builder: an enemy type in the enemy menu, or a wave of a floor (its type, count and where it
/// enters; a "Wait" entry shows its seconds).
/// </summary>
public class CustomGameEnemyCard : Behaviour, ISelectHandler
{
    [SerializeField] private Image? _icon;
    [SerializeField] private Text? _cardNameText;
    [SerializeField] private Text? _enemyCountText;
    [SerializeField] private GameObject? _spawnLocationIconContainer;
    [SerializeField] private Image? _spawnLocationIcon;
    [SerializeField] private EffectSoundBank? _clickSound;
    public List<SpawnLocationTypeSpritePair> spawnLocationIcons = new();
    private EnemyType? _enemyType;
    private CustomWaveData? _waveData;
    private Button? _button;

    public Image? Icon { get => _icon; set => _icon = value; }
    public Text? CardNameText { get => _cardNameText; set => _cardNameText = value; }
    public Text? EnemyCountText { get => _enemyCountText; set => _enemyCountText = value; }
    public GameObject? SpawnLocationIconContainer { get => _spawnLocationIconContainer; set => _spawnLocationIconContainer = value; }
    public Image? SpawnLocationIcon { get => _spawnLocationIcon; set => _spawnLocationIcon = value; }
    public EffectSoundBank? ClickSound { get => _clickSound; set => _clickSound = value; }
    public EnemyType? EnemyType => _enemyType;
    public CustomWaveData? WaveData => _waveData;
    public Button? Button => _button != null ? _button : (_button = GetComponent<Button>());
    public bool IsWaveCard => _waveData != null;

    private static FloorBuilderScreen? Page => CustomGameSetupUI.HasInstance ? CustomGameSetupUI.Instance.FloorBuilderScreen : null;

    // each card (a copy of a template) answers its own button
    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button != null) _button.onClick.AddListener(HandleClick);
    }

    public void Setup(EnemyType enemyType)
    {
        _enemyType = enemyType;
        if (_cardNameText != null) _cardNameText.text = enemyType.enemyName;
        if (_icon != null)
        {
            // a kind without a portrait of its own gets the builder's picture of its sort
            _icon.sprite = enemyType.portraitIcon != null ? enemyType.portraitIcon : CustomGameIcons.For(enemyType);
            _icon.enabled = true;
        }
        if (enemyType.buttonClickSound != null) _clickSound = enemyType.buttonClickSound;
        if (_waveData == null)
        {
            // a card of the enemy menu shows the kind only
            if (_spawnLocationIconContainer != null) _spawnLocationIconContainer.SetActive(false);
            if (_enemyCountText != null) _enemyCountText.text = "";
        }
    }

    public void Setup(CustomWaveData waveData)
    {
        _waveData = waveData;
        var type = Page?.GetEnemyTypeByName(waveData.enemyType) ?? FindType(waveData.enemyType);
        if (type != null)
        {
            Setup(type);
            if (_icon != null && type.fullBodyIcon != null) _icon.sprite = type.fullBodyIcon;
        }
        else if (_cardNameText != null)
        {
            // a type no longer among the resources: the card keeps its stored name, without a picture
            _cardNameText.text = waveData.enemyType;
            if (_icon != null) _icon.enabled = false;
        }
        if (_enemyCountText != null) _enemyCountText.text = "x" + waveData.enemyCount;
        bool isWait = CustomGameFloor.IsWait(waveData.enemyType);
        if (_spawnLocationIconContainer != null) _spawnLocationIconContainer.SetActive(!isWait);
        if (!isWait && _spawnLocationIcon != null)
        {
            var pair = spawnLocationIcons.Find(p => p.spawnLocationType == waveData.spawnLocationType);
            _spawnLocationIcon.sprite = pair?.sprite;
        }
    }

    private static EnemyType? FindType(string name)
    {
        foreach (var t in EnemyType.AllEnemyTypes)
            if (t.name == name) return t;
        return null;
    }

    /// <summary>A wave card opens the enemy menu to change its wave; a menu card picks its type.</summary>
    public void HandleClick()
    {
        var page = Page;
        if (page != null)
        {
            if (IsWaveCard) page.HandleEnemyWaveCardClicked(this);
            else page.HandleEnemyTypeCardClicked(this);
        }
        _clickSound.Play(transform.position);
    }

    public void OnSelect(BaseEventData eventData)
    {
        if (IsWaveCard) Page?.HandleEnemyWaveCardSelected(this);
    }
}
