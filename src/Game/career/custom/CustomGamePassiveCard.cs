/*
 * Shows one perk and passes what the player does with it to the editor's perk page, which is given
 * the card itself and handles choosing and excluding. Setup fills the card and resets its marks;
 * afterwards selection, button clicks and right clicks each go to their own page method.
 */
using Engine.UI;

/// <summary>A perk card of the editor's perk page.</summary>
public class CustomGamePassiveCard : Behaviour, ISelectHandler, IPointerClickHandler
{
    [SerializeField] private Image? _icon;
    [SerializeField] private Text? _cardNameText;
    [SerializeField] private GameObject? _excludedOverlay;
    [SerializeField] private EffectSoundBank? _clickSound;
    [SerializeField] private GameObject? _chosenBorder;
    private PassiveCards? _passive;

    public Image? Icon { get => _icon; set => _icon = value; }
    public Text? CardNameText { get => _cardNameText; set => _cardNameText = value; }
    public GameObject? ExcludedOverlay { get => _excludedOverlay; set => _excludedOverlay = value; }
    public GameObject? ChosenBorder { get => _chosenBorder; set => _chosenBorder = value; }
    public EffectSoundBank? ClickSound { get => _clickSound; set => _clickSound = value; }
    public PassiveCards? Passive => _passive;

    /// <summary>
    /// Looked up at each use and null without a running editor or perk page; the callers then skip
    /// the page call.
    /// </summary>
    private static ChoosePassivesScreen? Page => CustomGameSetupUI.HasInstance ? CustomGameSetupUI.Instance.ChoosePassivesScreen : null;

    // each card (a copy of the page's template) answers its own button
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.onClick.AddListener(HandleClick);
    }

    public void Setup(PassiveCards passive)
    {
        _passive = passive;
        if (_icon != null)
        {
            _icon.sprite = passive.passiveIcon;
            // A perk without an icon hides the image instead of showing an empty one.
            _icon.enabled = passive.passiveIcon != null;
        }
        if (_chosenBorder != null) _chosenBorder.SetActive(false);
        if (_excludedOverlay != null) _excludedOverlay.SetActive(false);
        // A null or empty forced name falls back to the asset name.
        if (_cardNameText != null) _cardNameText.text = string.IsNullOrEmpty(passive.forcedDisplayName) ? passive.name : passive.forcedDisplayName;
    }

    public void OnSelect(BaseEventData eventData) => Page?.HandlePassiveCardSelected(this);

    /// <summary>Bound to the card's button.</summary>
    public void HandleClick()
    {
        Page?.HandlePassiveCardClicked(this);
        _clickSound.PlayAt(transform);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // A left click reaches the card here as well as through its button, so anything but the
        // right button is ignored; otherwise choosing a perk would also exclude it.
        if (eventData.button == PointerEventData.InputButton.Right) Page?.TogglePassiveCardExclusion(this);
    }
}
