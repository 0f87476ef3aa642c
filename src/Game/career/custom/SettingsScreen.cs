using System.Globalization;
using Engine.UI;

/// <summary>
/// The editor's first page: the salary level, how promotions are earned, promotions per floor, water coolers and the
/// victory message; and the deletion of the whole game. Every change is saved at once; typing in the message saves
/// a few times a second and its last change when the page is left.
/// </summary>
public class SettingsScreen : CustomGameScreen
{
    public static readonly float[] PromotionsPerFloorSteps = { 0f, 0.25f, 0.5f, 1f, 2f, 3f };

    [SerializeField] private List<CustomGameSalaryCard> _salaryCards = new();
    [SerializeField] private Text? _promotionTypeText;
    [SerializeField] private CanvasGroup? _promotionsPerFloorOption;
    [SerializeField] private Text? _promotionsPerFloorText;
    [SerializeField] private Text? _waterCoolersButtonText;
    [SerializeField] private InputField? _victoryMessageInputField;
    [SerializeField] private GameObject? _deleteCompanyButton;
    [SerializeField] private CustomGameScreen? _deleteCompanyConfirmationMenu;
    [SerializeField] private EffectSoundBank? _buttonSubmitSound;
    [SerializeField] private Selectable? _promotionTypeButton;
    [SerializeField] private Selectable? _waterCoolersButton;
    private int _lastCaretPosition;

    /// <summary>The buttons above and below the promotions-per-floor control: their links skip it while it is hidden.</summary>
    public Selectable? PromotionTypeButton { get => _promotionTypeButton; set => _promotionTypeButton = value; }
    public Selectable? WaterCoolersButton { get => _waterCoolersButton; set => _waterCoolersButton = value; }

    public List<CustomGameSalaryCard> SalaryCards => _salaryCards;
    public Text? PromotionTypeText { get => _promotionTypeText; set => _promotionTypeText = value; }
    public CanvasGroup? PromotionsPerFloorOption { get => _promotionsPerFloorOption; set => _promotionsPerFloorOption = value; }
    public Text? PromotionsPerFloorText { get => _promotionsPerFloorText; set => _promotionsPerFloorText = value; }
    public Text? WaterCoolersButtonText { get => _waterCoolersButtonText; set => _waterCoolersButtonText = value; }
    public InputField? VictoryMessageInputField { get => _victoryMessageInputField; set => _victoryMessageInputField = value; }
    public GameObject? DeleteCompanyButton { get => _deleteCompanyButton; set => _deleteCompanyButton = value; }
    public CustomGameScreen? DeleteCompanyConfirmationMenu { get => _deleteCompanyConfirmationMenu; set => _deleteCompanyConfirmationMenu = value; }
    public EffectSoundBank? ButtonSubmitSound { get => _buttonSubmitSound; set => _buttonSubmitSound = value; }

    public bool IsVictoryMessageInputSelected =>
        _victoryMessageInputField != null && EventSystem.current != null && EventSystem.current.currentSelectedGameObject == _victoryMessageInputField.gameObject;

    /// <summary>The button of the promotions-per-floor control (among the parents of its label).</summary>
    public Button? PromotionsPerFloorButton => _promotionsPerFloorText != null ? _promotionsPerFloorText.GetComponentInParent<Button>() : null;

    public override void Setup(CustomGameData customGameData)
    {
        base.Setup(customGameData);
        foreach (var card in _salaryCards)
            if (card != null) card.ShowChosen(card.DifficultyLevel == customGameData.difficultyLevel);
        ShowPromotionType();
        if (_promotionsPerFloorText != null) _promotionsPerFloorText.text = FormatPromotions(customGameData.promotionsPerFloor);
        ShowWaterCoolers();
        if (_victoryMessageInputField != null) _victoryMessageInputField.SetTextWithoutNotify(customGameData.victoryMessage);
    }

    private void ShowPromotionType()
    {
        if (_customGameData == null) return;
        if (_promotionTypeText != null) _promotionTypeText.text = _customGameData.promotionType.ToString();
        bool floor = _customGameData.promotionType == CustomGamePromotionType.Floor;
        if (_promotionsPerFloorOption != null)
        {
            _promotionsPerFloorOption.alpha = floor ? 1f : 0f;
            _promotionsPerFloorOption.interactable = floor;
        }
        var perFloor = PromotionsPerFloorButton;
        Selectable? between = floor && perFloor != null ? perFloor : null;
        if (_promotionTypeButton != null && _waterCoolersButton != null && _promotionTypeButton.navigation.mode == Navigation.Mode.Explicit)
        {
            var down = _promotionTypeButton.navigation;
            down.selectOnDown = between != null ? between : _waterCoolersButton;
            _promotionTypeButton.navigation = down;
            var up = _waterCoolersButton.navigation;
            up.selectOnUp = between != null ? between : _promotionTypeButton;
            _waterCoolersButton.navigation = up;
        }
    }

    private void ShowWaterCoolers()
    {
        if (_customGameData != null && _waterCoolersButtonText != null) _waterCoolersButtonText.text = _customGameData.addWaterCoolers ? "Yes" : "No";
    }

    /// <summary>The salary card chose its level.</summary>
    public void HandleDifficultyLevelSelected(int difficultyLevel)
    {
        if (_customGameData == null) return;
        _customGameData.difficultyLevel = difficultyLevel;
        Save();
    }

    public void HandlePromotionTypeButtonClicked()
    {
        if (_customGameData == null) return;
        _buttonSubmitSound.Play();
        _customGameData.promotionType = EnumUtils.GetNextValueWrapped(_customGameData.promotionType);
        Save();
        ShowPromotionType();
    }

    public void HandlePromotionsPerFloorButtonClicked()
    {
        if (_customGameData == null) return;
        _buttonSubmitSound.Play();
        _customGameData.promotionsPerFloor = NextPromotionsPerFloor(_customGameData.promotionsPerFloor);
        Save();
        if (_promotionsPerFloorText != null) _promotionsPerFloorText.text = FormatPromotions(_customGameData.promotionsPerFloor);
    }

    /// <summary>0 → 0.25 → 0.5 → 1 → 2 → 3 → 0; a value edited by hand steps by one until it passes 3.</summary>
    public static float NextPromotionsPerFloor(float v)
    {
        if (v == 0f) return 0.25f;
        if (Mathf.Approximately(v, 0.25f)) return 0.5f;
        if (Mathf.Approximately(v, 0.5f)) return 1f;
        return Mathf.Round(v + 1f) > 3f ? 0f : v + 1f;
    }

    public static string FormatPromotions(float v) => v.ToString("#0.##", CultureInfo.InvariantCulture);

    public void HandleWaterCoolersButtonClicked()
    {
        if (_customGameData == null) return;
        _buttonSubmitSound.Play();
        _customGameData.addWaterCoolers = !_customGameData.addWaterCoolers;
        Save();
        ShowWaterCoolers();
    }

    /// <summary>The victory message changed: stored at once and saved a few times a second while typing (the last change always).</summary>
    public void HandleVictoryMessageChanged(string message)
    {
        if (_customGameData == null) return;
        _customGameData.victoryMessage = message;
        SaveSoon();
    }

    protected override void Update()
    {
        base.Update();
        if (_victoryMessageInputField == null) return;
        // the arrow that brought the selection into the field this frame does not also take it out again: the
        // field answers the arrows from the frame after it was entered
        bool inField = IsVictoryMessageInputSelected;
        if (inField && _fieldWasSelected)
        {
            int caret = _victoryMessageInputField.caretPosition;
            // the arrows first take the caret to the start or the end of the text, then leave the field
            if (Input.GetKeyDown(KeyCode.UpArrow) && caret != 0) _victoryMessageInputField.caretPosition = 0;
            else if (Input.GetKeyDown(KeyCode.DownArrow) && caret != _victoryMessageInputField.text.Length)
                _victoryMessageInputField.caretPosition = _victoryMessageInputField.text.Length;
            else if (caret == _lastCaretPosition)
            {
                if (Input.GetKeyDown(KeyCode.UpArrow) && caret == 0)
                {
                    var button = PromotionsPerFloorButton;
                    if (button != null) Select(button.gameObject);
                }
                else if (Input.GetKeyDown(KeyCode.DownArrow) && caret == _victoryMessageInputField.text.Length)
                {
                    Select(_deleteCompanyButton);
                }
            }
        }
        _lastCaretPosition = _victoryMessageInputField.caretPosition;
        _fieldWasSelected = inField && IsVictoryMessageInputSelected;
    }

    private bool _fieldWasSelected;

    public override void OnEscapePressed()
    {
        // Escape on the delete question answers "no" rather than opening the pause menu over the question
        if (_deleteCompanyConfirmationMenu != null && _deleteCompanyConfirmationMenu.gameObject.activeSelf)
        {
            ToggleDeleteCompanyConfirmation(false);
            Select(_deleteCompanyButton);
            return;
        }
        if (IsVictoryMessageInputSelected)
        {
            var button = PromotionsPerFloorButton;
            if (button != null) Select(button.gameObject);
            return;
        }
        base.OnEscapePressed();
    }

    public void ToggleDeleteCompanyConfirmation(bool isOn)
    {
        var popup = _deleteCompanyConfirmationMenu;
        if (popup == null) return;
        if (isOn && !popup.gameObject.activeSelf)
        {
            DisableInteraction();
            popup.gameObject.SetActive(true);
            popup.EnableInteraction();
        }
        else if (!isOn && popup.gameObject.activeSelf)
        {
            popup.DisableInteraction();
            popup.gameObject.SetActive(false);
            EnableInteraction();
        }
    }

    /// <summary>Deletes the game's file and returns to the menu face.</summary>
    public void DeleteCompany()
    {
        if (_customGameData == null) return;
        DiscardPendingSave();
        CustomGameManager.DeleteCustomGame(_customGameData.saveName);
        CustomGameSetupUI.saveToLoad = "";
        CustomGameSetupUI.ReloadScene();
    }
}
