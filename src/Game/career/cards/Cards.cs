using System.Collections;
using Engine.UI;

/// <summary>What kind of card a <see cref="Cards"/> is: it decides where the card's control is found.</summary>
public enum CardState
{
    UpgradeCard = 0,
    MoveCard = 1,
    PassiveCard = 2,
}

/// <summary>
/// The selectable-card behaviour of menu choices: a selected card grows (in 0.15 s of real time, even while the
/// game is slowed or frozen) and shows its border; its control is switched on a moment after it appears.
/// </summary>
public partial class Cards : Behaviour, ISelectHandler, IDeselectHandler
{
    public const float GrowDuration = 0.15f;

    public CardState cardState;
    [SerializeField] private bool _hasIncreased;
    [SerializeField] private EffectSoundBank? _hoverOverSound;
    public GameObject? cardBorder;
    [SerializeField] private float _scaledUpSize = 1.25f;
    [SerializeField] private float _initialDisableTime = 0.5f;
    [SerializeField] private Selectable? _selectable;
    [SerializeField] private Button? _button;

    public bool HasIncreased => _hasIncreased;
    public EffectSoundBank? HoverOverSound { get => _hoverOverSound; set => _hoverOverSound = value; }
    public float ScaledUpSize { get => _scaledUpSize; set => _scaledUpSize = value; }
    public float InitialDisableTime { get => _initialDisableTime; set => _initialDisableTime = value; }
    public Button? Button { get => _button; set => _button = value; }
    public Selectable? Control => _selectable != null ? _selectable : _button;

    protected override void Start()
    {
        transform.localScale = Vector3.one;
        if (cardState == CardState.UpgradeCard || cardState == CardState.PassiveCard) FindUpgradeCard();
        else _selectable = GetComponent<Selectable>();
        FindRerollCard();
        if (_initialDisableTime > 0f) StartCoroutine(SwitchOnCard());
    }

    partial void FindUpgradeCard();
    partial void FindRerollCard();
    partial void TellCardsSelected();

    /// <summary>Activates the card's object and runs the unlock delay again.</summary>
    public void SetActiveAndSwitchOn()
    {
        gameObject.SetActive(true);
        StartCoroutine(SwitchOnCard());
    }

    /// <summary>Waits the unlock delay in real time, then switches the card's control on.</summary>
    public IEnumerator SwitchOnCard()
    {
        yield return new WaitForSecondsRealtime(_initialDisableTime);
        if (_selectable != null) _selectable.enabled = true;
        if (_button != null)
        {
            _button.enabled = true;
            _button.interactable = true;
        }
    }

    public void OnSelect(BaseEventData eventData)
    {
        if (_hasIncreased) return;
        ScaleTo(_scaledUpSize);
        _hoverOverSound.PlayAt(transform);
        _hasIncreased = true;
        if (cardBorder != null) cardBorder.SetActive(true);
        TellCardsSelected();
    }

    public void OnDeselect(BaseEventData eventData)
    {
        if (!_hasIncreased) return;
        ScaleTo(1f);
        _hasIncreased = false;
        if (cardBorder != null) cardBorder.SetActive(false);
    }

    // the change always lasts 0.15 s of real time: on scaled time stretched by the time scale, or unscaled when frozen
    private void ScaleTo(float size)
    {
        if (Time.timeScale <= 0f) transform.ScaleTo(size, GrowDuration).SetRealTime();
        else transform.ScaleTo(size, Time.timeScale * GrowDuration);
    }
}
