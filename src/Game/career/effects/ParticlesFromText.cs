/*
 * Each Update sets the emitter's width from the label's current text bounds, so the particles
 * follow text that changes after Start.
 */
using Engine.UI;

/// <summary>Stretches a particle emitter's shape to the width of a text label.</summary>
public class ParticlesFromText : Behaviour
{
    [SerializeField] private Text? _text;
    [SerializeField] private float _textScale = 1f;
    private ParticleSystem? _particles;

    public Text? Text { get => _text; set => _text = value; }
    public float TextScale { get => _textScale; set => _textScale = value; }

    protected override void Start() => _particles = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (_particles == null || _text == null) return;
        var shape = _particles.shape;
        // A text 3 wide with a scale of 2 gives x = 6; y and z keep their values.
        shape.scale = new Vector3(_text.textBounds.size.x * _textScale, shape.scale.y, shape.scale.z);
    }
}
