using Engine.UI;

/// <summary>
/// The run clock: game time since the start, held while the first hero sits working, frozen at victory; its
/// label's visibility is a preference ("ShowTimer").
/// </summary>
public class SpeedRunTimer : Behaviour
{
    public const string ShowTimerKey = "ShowTimer";

    [SerializeField] private int _showTimer;
    [SerializeField] private float _timer;
    [SerializeField] private Text? _timerText;
    [SerializeField] private Image? _buttonImg;
    [SerializeField] private Sprite?[] _checkBoxSprites = new Sprite?[2];
    private bool _isWorking;

    public Text? TimerText { get => _timerText; set => _timerText = value; }
    public Image? ButtonImage { get => _buttonImg; set => _buttonImg = value; }
    public Sprite?[] CheckBoxSprites { get => _checkBoxSprites; set => _checkBoxSprites = value; }
    public float Timer { get => _timer; set => _timer = value; }
    public bool IsShown => _showTimer != 0;

    /// <summary>Whether the run has been won (the clock stops); the victory screen answers it.</summary>
    public static Func<bool> hasWon = () => VictoryScreen.HasInstance && VictoryScreen.Instance.HasWon;

    protected override void Start()
    {
        _showTimer = PlayerPrefs.GetInt(ShowTimerKey, 0);
        _timer = 0f;
        Apply();
    }

    protected override void Update()
    {
        _isWorking = false;
        if (PlayerManager.HasInstance && PlayerManager.Instance.players.Count > 0)
        {
            var hero = PlayerManager.Instance.players[0];
            _isWorking = hero != null && hero.Movement != null && hero.Movement.IsBusyWorking();
        }
        if (_isWorking)
        {
            if (_timer < 0.5f) _timer = 0f;
        }
        else if (!hasWon())
        {
            _timer += Time.deltaTime;
        }
        if (_timerText != null)
        {
            // the label keeps the characters itself: a running clock makes no string
            Span<char> shown = stackalloc char[24];
            int n = FormatTime(_timer, shown);
            _timerText.SetText(shown[..n]);
        }
    }

    /// <summary>Shows or hides the label and stores the choice at once.</summary>
    public void ToggleTimer()
    {
        _showTimer = _showTimer == 0 ? 1 : 0;
        Apply();
        PlayerPrefs.SetInt(ShowTimerKey, _showTimer);
        PlayerPrefs.Save();
    }

    private void Apply()
    {
        bool on = _showTimer != 0;
        if (_timerText != null) _timerText.enabled = on;
        if (_buttonImg != null && _checkBoxSprites.Length > 1) _buttonImg.sprite = _checkBoxSprites[on ? 1 : 0];
    }

    /// <summary>Minutes (not wrapped into hours), seconds and milliseconds: 83.25 s is "01:23:250".</summary>
    public static string FormatTime(float time)
    {
        Span<char> text = stackalloc char[24];
        return new string(text[..FormatTime(time, text)]);
    }

    /// <summary>The text of <see cref="FormatTime(float)"/> written into a buffer of at least 24 characters; returns its length.</summary>
    private static int FormatTime(float time, Span<char> into)
    {
        int minutes = (int)time / 60;
        int seconds = Mathf.FloorToInt(time - minutes * 60);
        int milliseconds = Mathf.RoundToInt(time * 1000f - (seconds * 1000 + minutes * 60000));
        into.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}:{milliseconds:000}", out int n);
        return n;
    }
}
