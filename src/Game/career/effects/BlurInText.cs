/*
 * Awake records the label's colour and material and sets the dim, soft start; Update then works
 * out brightness and softness from the elapsed time, relative to that recorded colour.
 */
using Engine.UI;

/// <summary>Fades a text label in from a dim, soft-edged look to its full colour.</summary>
public class BlurInText : Behaviour
{
    public const string OutlineSoftness = "_OutlineSoftness";

    [SerializeField] private float _duration = 0.8f;
    private Text? _text;
    private Color _textColor;
    private float _counter;
    private Material? _textMaterial;

    public float Duration { get => _duration; set => _duration = value; }

    protected override void Awake()
    {
        _text = GetComponentInChildren<Text>(true);
        if (_text == null) return;
        _textColor = _text.color;
        _textMaterial = _text.material;
        _textMaterial?.SetFloat(OutlineSoftness, 0.45f);
        _text.color = new Color(_textColor.r * 0.3f, _textColor.g * 0.3f, _textColor.b * 0.3f, 1f);
    }

    protected override void Update()
    {
        if (_text == null) return;
        _counter += Time.deltaTime;
        // A zero or negative duration gives the finished look at the first Update.
        float p = _duration > 0f ? Mathf.Clamp01(_counter / _duration) : 1f;
        // Squaring p makes the colour lag behind the edge: at p = 0.5, b is 0.475 while the
        // softness has already halved to 0.225.
        float b = 0.3f + 0.7f * p * p;
        _text.color = new Color(_textColor.r * b, _textColor.g * b, _textColor.b * b, 1f);
        _textMaterial?.SetFloat(OutlineSoftness, 0.45f * (1f - p));
    }
}
