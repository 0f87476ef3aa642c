/*
 * Keeps a target fill for each player and moves the bars' x scale towards it frame by frame. Awake
 * sizes the per-player arrays from the bar list and remembers the normal look; UpdateHealthBar
 * then stores new numbers, sets the labels and may start a flash, and Update does the easing and
 * ends the flash. The flash timer and the remembered material and colours are shared by the bars,
 * so the end of a flash restores them together. The bar list has to be filled before Awake,
 * because updates for an index beyond the arrays made there are ignored.
 */
using Engine.UI;

/// <summary>
/// The heroes' health bars on the HUD, one per player number. A bar eases towards its target fill on real time;
/// a drop below 40 % flashes it white for a moment.
/// </summary>
public class HealthBar : SingletonBehaviour<HealthBar>
{
    public const float LowHealth = 0.4f;
    public const float FlashDuration = 0.15f;
    /// <summary>
    /// Share of a full bar per second of unscaled time: a fall from 1 to 0.5 takes one second.
    /// </summary>
    public const float FillSpeed = 0.5f;

    [SerializeField] private Transform[] _healthBar = Array.Empty<Transform>();
    [SerializeField] private Image[] _healthBarFill = Array.Empty<Image>();
    [SerializeField] private Image[] _healthBarBackground = Array.Empty<Image>();
    [SerializeField] private Text[] _healthText = Array.Empty<Text>();
    [SerializeField] private Text[] _maxHealthText = Array.Empty<Text>();
    [SerializeField] private Material? _healthGlowMaterial;

    private Material? _healthMaterial;
    private Color _fillColor;
    private Color _backgroundColor;
    private float[] _healthM = Array.Empty<float>();
    /// <summary>
    /// The target before the latest update, kept so that a drop can be told from a rise.
    /// </summary>
    private float[] _lastHealthM = Array.Empty<float>();
    private float _flashTime;

    // what the bars were last told, for readers that want the numbers rather than the picture
    private float[] _current = Array.Empty<float>();
    /// <summary>
    /// Holds the maximum as passed in; _current likewise keeps the unclamped health, so it can be
    /// negative while the fill stops at 0.
    /// </summary>
    private float[] _max = Array.Empty<float>();

    /// <summary>The scene's health bars, or none.</summary>
    public static HealthBar? Active => HasInstance ? Instance : null;

    public Transform[] Bars { get => _healthBar; set => _healthBar = value; }
    public Image[] Fills { get => _healthBarFill; set => _healthBarFill = value; }
    public Image[] Backgrounds { get => _healthBarBackground; set => _healthBarBackground = value; }
    public Text[] HealthTexts { get => _healthText; set => _healthText = value; }
    public Text[] MaxHealthTexts { get => _maxHealthText; set => _maxHealthText = value; }
    public Material? GlowMaterial { get => _healthGlowMaterial; set => _healthGlowMaterial = value; }
    public float FlashTime => _flashTime;

    /// <summary>The target fill (0..1) of a player's bar.</summary>
    public float TargetFillOf(int player) => player >= 0 && player < _healthM.Length ? _healthM[player] : 0f;

    public float CurrentHealthOf(int player) => player >= 0 && player < _current.Length ? _current[player] : 0f;
    public float MaxHealthOf(int player) => player >= 0 && player < _max.Length ? _max[player] : 0f;

    protected override void Awake()
    {
        base.Awake();
        int n = _healthBar.Length;
        _healthM = new float[n];
        _lastHealthM = new float[n];
        _current = new float[n];
        _max = new float[n];
        for (int i = 0; i < n; i++)
        {
            _healthM[i] = 1f;
            _lastHealthM[i] = 1f;
            if (i < _healthBarFill.Length && _healthBarFill[i] != null)
            {
                // Each pass overwrites these fields, so the last fill present supplies the
                // material and colour that are later put back on the others too.
                _healthMaterial = _healthBarFill[i].material;
                _fillColor = _healthBarFill[i].color;
            }
            if (i < _healthBarBackground.Length && _healthBarBackground[i] != null) _backgroundColor = _healthBarBackground[i].color;
            if (_healthBar[i] != null) _healthBar[i].localScale = _healthBar[i].localScale.WithX(1f);
        }
    }

    /// <summary>Shows one player's health: the labels at once, the bar easing towards the new fill.</summary>
    public void UpdateHealthBar(float currentHealth, float maxHealth, int playerInt)
    {
        int i = playerInt;
        if (i < 0 || i >= _healthM.Length) return;
        _current[i] = currentHealth;
        _max[i] = maxHealth;
        // Must come before the new target is worked out, or the drop test below would compare the
        // value with itself.
        _lastHealthM[i] = _healthM[i];
        // A maximum of zero or less keeps the previous target, which avoids a division by zero.
        if (maxHealth > 0f) _healthM[i] = Mathf.Clamp01(currentHealth / maxHealth);
        // a corpse hit again goes below 0; the bar reads no less than empty
        if (i < _healthText.Length && _healthText[i] != null) _healthText[i].text = WholeNumber(Mathf.Max(0f, currentHealth));
        if (i < _maxHealthText.Length && _maxHealthText[i] != null) _maxHealthText[i].text = WholeNumber(maxHealth);

        // With a maximum of 100, going from 50 to 30 gives 0.3 after 0.5 and flashes. Rising from
        // 20 to 30 meets neither branch, so the current look stays.
        if (_healthM[i] < LowHealth && _healthM[i] < _lastHealthM[i])
        {
            // A further drop during a flash starts the full time again.
            _flashTime = FlashDuration;
            if (i < _healthBarFill.Length && _healthBarFill[i] != null)
            {
                _healthBarFill[i].material = _healthGlowMaterial;
                _healthBarFill[i].color = new Color(1f, 1f, 1f, 1f);
            }
            if (i < _healthBarBackground.Length && _healthBarBackground[i] != null)
                _healthBarBackground[i].color = new Color(0.6f, 0.6f, 0.6f, 1f);
        }
        else if (_healthM[i] >= LowHealth)
        {
            // Only the colours return here; the material waits for RestoreLook when the running
            // flash time ends.
            if (i < _healthBarFill.Length && _healthBarFill[i] != null) _healthBarFill[i].color = _fillColor;
            if (i < _healthBarBackground.Length && _healthBarBackground[i] != null) _healthBarBackground[i].color = _backgroundColor;
        }
    }

    /// <summary>
    /// Rounds down, so 12.9 reads "12"; the invariant culture keeps the text the same on every
    /// system.
    /// </summary>
    private static string WholeNumber(float value) =>
        ((long)Math.Floor(value)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update()
    {
        float step = FillSpeed * Time.unscaledDeltaTime;
        for (int i = 0; i < _healthBar.Length && i < _healthM.Length; i++)
        {
            var bar = _healthBar[i];
            if (bar == null) continue;
            var scale = bar.localScale;
            // MoveTowards stops exactly at the target, so the bar cannot overshoot in a long
            // frame.
            bar.localScale = scale.WithX(Mathf.MoveTowards(scale.x, _healthM[i], step));
        }
        if (_flashTime > 0f)
        {
            _flashTime -= Time.unscaledDeltaTime;
            // Reached once per flash, since the timer is then no longer above zero.
            if (_flashTime <= 0f) RestoreLook();
        }
    }

    private void RestoreLook()
    {
        for (int i = 0; i < _healthBar.Length; i++)
        {
            if (i < _healthBarFill.Length && _healthBarFill[i] != null)
            {
                _healthBarFill[i].material = _healthMaterial;
                _healthBarFill[i].color = _fillColor;
            }
            if (i < _healthBarBackground.Length && _healthBarBackground[i] != null) _healthBarBackground[i].color = _backgroundColor;
        }
    }
}
