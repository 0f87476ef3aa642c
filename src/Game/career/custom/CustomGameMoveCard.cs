using Engine.UI;

/// <summary>A move card of the editor's move page: a click chooses or unchooses the move, a right click excludes it.</summary>
public class CustomGameMoveCard : Behaviour, IPointerClickHandler
{
    [SerializeField] private Image? _icon;
    [SerializeField] private Text? _cardNameText;
    [SerializeField] private GameObject? _excludedOverlay;
    [SerializeField] private EffectSoundBank? _clickSound;
    private CharacterMovementState? _move;

    public Image? Icon { get => _icon; set => _icon = value; }
    public Text? CardNameText { get => _cardNameText; set => _cardNameText = value; }
    public GameObject? ExcludedOverlay { get => _excludedOverlay; set => _excludedOverlay = value; }
    public EffectSoundBank? ClickSound { get => _clickSound; set => _clickSound = value; }
    public CharacterMovementState? Move => _move;

    // each card (a copy of the page's template) answers its own button
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.onClick.AddListener(HandleClick);
    }

    public void Setup(CharacterMovementState move)
    {
        _move = move;
        if (_icon != null)
        {
            _icon.sprite = move.icon;
            _icon.enabled = move.icon != null;
        }
        // a move without a display name is shown by its asset name
        if (_cardNameText != null) _cardNameText.text = string.IsNullOrEmpty(move.moveName) ? move.name : move.moveName;
        if (_excludedOverlay != null) _excludedOverlay.SetActive(false);
    }

    /// <summary>Bound to the card's button.</summary>
    public void HandleClick()
    {
        _clickSound.Play();
        var page = CustomGameSetupUI.HasInstance ? CustomGameSetupUI.Instance.ChooseMovesScreen : null;
        page?.HandleMoveCardClicked(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Right) return;
        var page = CustomGameSetupUI.HasInstance ? CustomGameSetupUI.Instance.ChooseMovesScreen : null;
        page?.ToggleMoveCardExclusion(this);
    }
}
