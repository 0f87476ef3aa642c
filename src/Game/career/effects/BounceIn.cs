/// <summary>Drives an object's height (or its uniform scale) along an authored curve each time it is enabled.</summary>
public class BounceIn : Behaviour
{
    [SerializeField] private AnimationCurve _bounceCurve = new();
    [SerializeField] private float _bounceOffset = 800f;
    [SerializeField] private float _duration = 0.6f;
    [SerializeField] private bool _yMovement = true;
    [SerializeField] private bool _scale;
    public float counter;

    public AnimationCurve BounceCurve { get => _bounceCurve; set => _bounceCurve = value; }
    public float BounceOffset { get => _bounceOffset; set => _bounceOffset = value; }
    public float Duration { get => _duration; set => _duration = value; }
    public bool YMovement { get => _yMovement; set => _yMovement = value; }
    public bool Scale { get => _scale; set => _scale = value; }

    protected override void OnEnable()
    {
        counter = 0f;
        Pose(0f, 0f);
    }

    protected override void Update()
    {
        counter += Time.deltaTime;
        float t = _duration > 0f ? counter / _duration : 1f;
        Pose(Mathf.Clamp01(t), t);
    }

    // the scale follows the clamped time; the height the raw one, so the curve's own ends apply past its keys
    private void Pose(float clamped, float raw)
    {
        if (_scale) transform.localScale = Vector3.one * _bounceCurve.Evaluate(clamped);
        else if (_yMovement) transform.position = transform.position.WithY(_bounceCurve.Evaluate(raw) * _bounceOffset);
    }
}
