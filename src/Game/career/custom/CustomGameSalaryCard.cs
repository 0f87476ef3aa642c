/*
 * Acts as one option of a radio group made of the salary cards under the same parent. Selecting a
 * card reports its level to the settings page, clears the whole group and then marks itself, so
 * the group has one chosen card at a time. The cards keep only the visible mark; the level goes to
 * the settings page.
 */
using Engine.UI;

/// <summary>A salary card of the editor's settings page: it chooses the game's salary level, every level allowed.</summary>
public class CustomGameSalaryCard : Behaviour
{
    [SerializeField] private int _difficultyLevel;
    [SerializeField] private GameObject? _failSprite;
    [SerializeField] private GameObject? _border;
    [SerializeField] private GameObject? _chosenBorder;
    [SerializeField] private EffectSoundBank? _yesClickSound;
    [SerializeField] private EffectSoundBank? _noClickSound;
    [SerializeField] private EffectSoundBank? _hoverOverSound;
    [SerializeField] private bool _isSelected;
    private Cards? _card;

    public int DifficultyLevel { get => _difficultyLevel; set => _difficultyLevel = value; }
    public GameObject? ChosenBorder { get => _chosenBorder; set => _chosenBorder = value; }
    public GameObject? FailSprite { get => _failSprite; set => _failSprite = value; }
    public GameObject? Border { get => _border; set => _border = value; }
    public EffectSoundBank? YesClickSound { get => _yesClickSound; set => _yesClickSound = value; }
    public EffectSoundBank? NoClickSound { get => _noClickSound; set => _noClickSound = value; }
    public EffectSoundBank? HoverOverSound { get => _hoverOverSound; set => _hoverOverSound = value; }
    public bool IsSelected => _isSelected;
    public Cards? Card => _card;

    protected override void Awake()
    {
        _card = GetComponent<Cards>();
        // The marks start hidden whatever the scene has saved.
        if (_failSprite != null) _failSprite.SetActive(false);
        if (_border != null) _border.SetActive(false);
        if (_chosenBorder != null) _chosenBorder.SetActive(false);
    }

    /// <summary>Bound to the card: no earned-salary test here, every level can be chosen.</summary>
    public void TrySelectCard() => SelectCard();

    public void SelectCard()
    {
        // Without an editor or settings page the card is still marked, but no level is reported.
        if (CustomGameSetupUI.HasInstance && CustomGameSetupUI.Instance.SettingsScreen != null)
            CustomGameSetupUI.Instance.SettingsScreen.HandleDifficultyLevelSelected(_difficultyLevel);
        // The search covers inactive cards and also finds this one, so this card is cleared too.
        // That is why it is marked as chosen only after the loop.
        if (transform.parent != null)
            foreach (var other in transform.parent.GetComponentsInChildren<CustomGameSalaryCard>(true)) other.DeselectCard();
        _yesClickSound.PlayAt(transform);
        ShowChosen(true);
    }

    public void DeselectCard() => ShowChosen(false);

    public void ShowChosen(bool chosen)
    {
        // The flag and the border change together here, so a card should be marked through this
        // method alone. It reports no level and plays no sound.
        _isSelected = chosen;
        if (_chosenBorder != null) _chosenBorder.SetActive(chosen);
    }
}
