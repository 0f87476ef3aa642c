using Engine.UI;

/// <summary>One victory choice: its border and a slight growth while it is selected.</summary>
public class VictoryScreenButton : Behaviour, ISelectHandler, IDeselectHandler
{
    public GameObject? _border;
    public bool hasIncreased;

    public void OnSelect(BaseEventData eventData) => Hilight();
    public void OnDeselect(BaseEventData eventData) => Unhilight();

    public void Hilight()
    {
        if (_border != null) _border.SetActive(true);
        if (hasIncreased) return;
        transform.ScaleTo(1.1f, 0.25f * Time.timeScale).SetRealTime();
        hasIncreased = true;
    }

    public void Unhilight()
    {
        if (_border != null) _border.SetActive(false);
        if (!hasIncreased) return;
        transform.ScaleTo(1f, 0.25f * Time.timeScale).SetRealTime();
        hasIncreased = false;
    }
}

/// <summary>
/// Puts the gym choice in place of another choice when the gym is offered: on a run of difficulty 2 or more while
/// the gym has not been finished ("Brumsk_Training_Complete").
/// </summary>
public class VictoryScreenGymOption : Behaviour
{
    public const string GymCompleteKey = "Brumsk_Training_Complete";
    public GameObject? _oldButton;
    public GameObject? _gymButton;
    public bool _tryChangeOptions;

    protected override void Start()
    {
        if (PlayerPromotion.difficultyLevel < 2 || PlayerPrefs.GetInt(GymCompleteKey, 0) > 0)
        {
            enabled = false;
            return;
        }
        _tryChangeOptions = true;
    }

    protected override void LateUpdate()
    {
        if (!_tryChangeOptions || _oldButton == null || !_oldButton.activeInHierarchy) return;
        _oldButton.SetActive(false);
        if (_gymButton != null) _gymButton.SetActive(true);
    }
}
