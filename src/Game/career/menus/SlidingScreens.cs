/*
 * Runs the career menu's full-screen card pages and the cards on them. The abstract base moves a
 * panel upward in Update, first to its resting height and, after Exit, on to its final height,
 * while the subclasses supply the panel and the screen that follows. A card's click writes the
 * player's choice into the run state and then calls Exit on its screen. Exit waits briefly, turns
 * the next screen on and starts the second slide, with OnExit and OnGone as hooks at the start and
 * end of leaving. Both slides share the two flags _moving and _hasExited.
 */
using System.Collections;
using Engine.UI;

/// <summary>
/// A card screen that slides up from below the canvas: in to y −1000, out to y 0 (the panel's anchored y), shaking
/// the canvas as it lands and as it leaves.
/// </summary>
public abstract class SlidingScreen : Behaviour
{
    /// <summary>
    /// The heights must keep rising in this order, because each arrival test is "at or above the
    /// target".
    /// </summary>
    public const float HiddenY = -2000f, RestY = -1000f, GoneY = 0f;
    /// <summary>
    /// Canvas units per second: 1000 units in takes about 0.29 s, 1000 out about 0.33 s.
    /// </summary>
    public const float InSpeed = 3400f, OutSpeed = 3000f;

    /// <summary>
    /// Together the flags give the phase: moving and not exited is sliding in, not moving and not
    /// exited is at rest, moving and exited is sliding out.
    /// </summary>
    public bool _hasExited, _moving;
    public EffectSoundBank? _appearSound;
    public EventSystem? eventSystem;

    protected abstract RectTransform? Panel { get; }
    protected abstract GameObject? NextScreen { get; }

    protected override void Awake()
    {
        if (NextScreen != null) NextScreen.SetActive(false);
        if (Panel != null) Panel.anchoredPosition = Panel.anchoredPosition.WithY(HiddenY);
        _moving = true;
    }

    protected override void Start()
    {
        eventSystem = FindObjectOfType<EventSystem>();
        _appearSound.Play(transform.position);
    }

    protected override void Update()
    {
        var panel = Panel;
        if (!_moving || panel == null) return;
        var p = panel.anchoredPosition;
        if (!_hasExited)
        {
            // MoveTowards stops exactly at the target, so the test below is met on the landing
            // frame. At 60 frames a second a step is about 57 units, so the slide takes 18 frames.
            // The step follows game time and stands still when the time scale is 0.
            p.y = Mathf.MoveTowards(p.y, RestY, InSpeed * Time.deltaTime);
            panel.anchoredPosition = p;
            if (p.y >= RestY)
            {
                // Clearing the flag ends the per-frame work, so the landing shake fires once per
                // slide.
                _moving = false;
                if (UIShake.HasInstance) UIShake.Instance.ShakeY(0.4f, 1.8f);
            }
        }
        else
        {
            p.y = Mathf.MoveTowards(p.y, GoneY, OutSpeed * Time.deltaTime);
            panel.anchoredPosition = p;
            if (p.y >= GoneY)
            {
                _moving = false;
                if (UIShake.HasInstance) UIShake.Instance.ShakeY(0.7f, 1.8f);
                OnGone();
            }
        }
    }

    public void Exit() => StartCoroutine(ExitRoutine());

    private IEnumerator ExitRoutine()
    {
        // Real time, so the delay also runs out while game time is frozen. Until it ends
        // _hasExited is still false and the screen behaves as if it were staying.
        yield return new WaitForSecondsRealtime(0.1f);
        // If the panel is still sliding in at this point, Update simply heads for the final height
        // from wherever it is, without stopping at the resting one.
        _hasExited = true;
        _moving = true;
        // The next screen comes on as this one starts to leave, not once it is gone, so the two
        // overlap during the slide.
        if (NextScreen != null) NextScreen.SetActive(true);
        OnExit();
    }

    /// <summary>
    /// OnExit runs as the outgoing slide is set up, after the next screen is on; OnGone runs when
    /// the panel has reached its final height.
    /// </summary>
    protected virtual void OnExit() { }
    protected virtual void OnGone() { }
}

/// <summary>The number-of-players screen of the job hunt: one or two players, then the job cards.</summary>
public class NoPlayersScreen : SlidingScreen
{
    public GameObject? _modeSelectScreen;
    public RectTransform? _screenHolder;

    protected override RectTransform? Panel => _screenHolder;
    protected override GameObject? NextScreen => _modeSelectScreen;

    protected override void OnGone() => gameObject.SetActive(false);
}

/// <summary>A card of the players screen: starts a fresh run for one or two players.</summary>
public class PlayerCard : Behaviour, ISelectHandler, IDeselectHandler
{
    public NoPlayersScreen? noPlayerScreen;
    public int _noOfPlayers = 1;
    public EffectSoundBank? _yesClickSound, _hoverOverSound;
    public Text? _descriptionText, _nameText;
    public string _description = "", _name = "";
    public GameObject? _border;
    /// <summary>
    /// True while the card is enlarged; it pairs each growth with one shrink and keeps the hover
    /// sound from repeating.
    /// </summary>
    public bool hasIncreased;

    protected override void Awake()
    {
        if (_border != null) _border.SetActive(false);
    }

    public void OnSelect(BaseEventData eventData)
    {
        if (!hasIncreased)
        {
            CardScale.To(transform, 1.25f);
            _hoverOverSound.Play(transform.position);
            hasIncreased = true;
        }
        // Outside the guard, so a repeated select event still refreshes the border and the shared
        // texts.
        if (_border != null) _border.SetActive(true);
        if (_descriptionText != null) _descriptionText.text = _description;
        if (_nameText != null) _nameText.text = _name;
    }

    public void OnDeselect(BaseEventData eventData)
    {
        if (!hasIncreased) return;
        CardScale.To(transform, 1f);
        hasIncreased = false;
        if (_border != null) _border.SetActive(false);
    }

    public void SelectCard()
    {
        _yesClickSound.Play(transform.position);
        // Progress is cleared before the second player is added, so the addition is made to the
        // cleared state. A count other than 2 adds nobody.
        RunStateFlow.ClearProgress();
        if (_noOfPlayers == 2) RunStateFlow.AddSecondPlayer(null);
        if (noPlayerScreen != null) noPlayerScreen.Exit();
    }
}

/// <summary>The salary screen: the player asks for a salary (the difficulty) before choosing an archetype.</summary>
public class SalaryScreen : SlidingScreen
{
    public GameObject? _architypeScreen;
    public RectTransform? _welcomeScreenHolder;
    /// <summary>
    /// Takes the selection at the start and again whenever it is lost, so it should also be in
    /// _salaryCards.
    /// </summary>
    public SalaryCard? _startCard;
    public List<Button> _salaryCards = new();

    protected override RectTransform? Panel => _welcomeScreenHolder;
    protected override GameObject? NextScreen => _architypeScreen;

    protected override void Start()
    {
        // The base finds the event system that the selection below needs.
        base.Start();
        if (_startCard == null) return;
        // Enlarged directly, without waiting for a select event; if selecting it then raises one,
        // hasIncreased stops a second growth and sound.
        _startCard.ScaleIncrease();
        MenuSelection.Select(eventSystem, _startCard.gameObject);
    }

    protected override void Update()
    {
        base.Update();
        if (_hasExited || eventSystem == null) return;
        var selected = eventSystem.currentSelectedGameObject;
        // The selection must rest on one of the listed cards. Anything else, including no
        // selection at all, falls through and goes back to the start card. A start card missing
        // from the list would fail this test again on each frame.
        foreach (var b in _salaryCards)
            if (b != null && b.gameObject == selected) return;
        Debug.LogError("Lost selection " + (selected != null ? selected.name : "(nothing)"));
        if (_startCard != null) MenuSelection.Select(eventSystem, _startCard.gameObject);
    }

    protected override void OnExit()
    {
        // Stops the cards from taking clicks while the screen slides away.
        foreach (var b in _salaryCards)
            if (b != null) b.interactable = false;
    }
}

/// <summary>A salary card: asking more than the player has earned is rejected.</summary>
public class SalaryCard : Behaviour, ISelectHandler, IDeselectHandler
{
    public const string Rejected = "REJECTED";
    public SalaryScreen? salaryScreen;
    public int _difficultyLevel;
    public GameObject? failSprite;
    public GameObject? _border;
    public Text? _descriptionText;
    public string _description = "";
    public EffectSoundBank? _yesClickSound, _noClickSound, _hoverOverSound;
    public bool hasIncreased;
    /// <summary>
    /// Set by a rejected click and not cleared in this class, so later selections of the card show
    /// the rejection in place of its description and leave the border off.
    /// </summary>
    public bool _hasFailed;

    protected override void Awake()
    {
        if (failSprite != null) failSprite.SetActive(false);
        if (_border != null) _border.SetActive(false);
    }

    public void OnSelect(BaseEventData eventData) => ScaleIncrease();
    public void OnDeselect(BaseEventData eventData) => DecreaseIncrease();

    public void ScaleIncrease()
    {
        if (!hasIncreased)
        {
            CardScale.To(transform, 1.25f);
            _hoverOverSound.Play(transform.position);
            hasIncreased = true;
        }
        if (_hasFailed) SetLabel(Rejected);
        else
        {
            if (_border != null) _border.SetActive(true);
            SetLabel(_description);
        }
    }

    public void DecreaseIncrease()
    {
        if (!hasIncreased) return;
        CardScale.To(transform, 1f);
        hasIncreased = false;
        if (_border != null) _border.SetActive(false);
    }

    /// <summary>The card's click: chosen when the minimum wage allows it, otherwise stamped "REJECTED".</summary>
    public void Fail()
    {
        // An equal level passes: with a minimum wage of 1, cards of level 0 and 1 are accepted and
        // level 2 is rejected. A rejection leaves the screen open for another choice.
        if (CareerUnlocks.MinimumWage >= _difficultyLevel)
        {
            SelectCard();
            return;
        }
        if (failSprite != null) failSprite.SetActive(true);
        if (_border != null) _border.SetActive(false);
        _hasFailed = true;
        SetLabel(Rejected);
        _noClickSound.Play(transform.position);
        if (UIShake.HasInstance) UIShake.Instance.ShakeRumble(0.4f, 1f, 2f, 1f);
    }

    public void SelectCard()
    {
        Debug.Log("Select card with difficulty " + _difficultyLevel);
        _yesClickSound.Play();
        // Load, set, save, in that order: a load coming after the assignment could overwrite the
        // choice. The static level is what the difficulty components read when they start.
        RunStateFlow.EnsurePromotionLoaded();
        PlayerPromotion.difficultyLevel = _difficultyLevel;
        RunStateFlow.SavePromotion();
        if (salaryScreen != null) salaryScreen.Exit();
    }

    private void SetLabel(string text)
    {
        if (_descriptionText != null) _descriptionText.text = text;
    }
}
