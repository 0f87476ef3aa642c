using Engine.UI;

/// <summary>The count-down shown between the waves of a custom game.</summary>
public class LunchBreakTimer : SingletonBehaviour<LunchBreakTimer>
{
    [SerializeField] private GameObject? _container;
    [SerializeField] private Text? _timerText;

    public GameObject? Container { get => _container; set => _container = value; }
    public Text? TimerText { get => _timerText; set => _timerText = value; }

    protected override void Start()
    {
        if (_container != null) _container.SetActive(false);
    }

    /// <summary>Shows a count-down of that many seconds (as mm:ss, rounded up), or hides it at 0 or less.</summary>
    public void ShowTime(float time)
    {
        if (time > 0f)
        {
            if (_container != null && !_container.activeSelf) _container.SetActive(true);
            if (_timerText != null) _timerText.text = FormatTime(time);
        }
        else if (_container != null && _container.activeSelf)
        {
            _container.SetActive(false);
        }
    }

    public static string FormatTime(float time)
    {
        int s = Mathf.CeilToInt(time);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return (s / 60).ToString("00", inv) + ":" + (s % 60).ToString("00", inv);
    }
}
