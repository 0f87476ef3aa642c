/// <summary>Destroys its object after a time of the game clock.</summary>
public class DestroyAfterTime : Behaviour
{
    public float time = 2f;

    protected override void Update()
    {
        time -= Time.deltaTime;
        if (time <= 0f) Destroy(gameObject);
    }
}

/// <summary>Destroys a character that walks out past the left or front edge of the play area, checked a few times a second.</summary>
public class DestroyAtEdgeOfScreen : Behaviour
{
    [SerializeField] private float _xEdge = -6f;
    [SerializeField] private float _zEdge = -6f;
    private float _checkCounter;
    private CharacterMovement? _character;
    private bool _started;

    public float XEdge { get => _xEdge; set => _xEdge = value; }
    public float ZEdge { get => _zEdge; set => _zEdge = value; }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        _checkCounter = Random.value * 0.15f;
        _character = GetComponent<CharacterMovement>();
    }

    protected override void Update()
    {
        _checkCounter += Time.deltaTime;
        if (_checkCounter < 0.1f) return;
        _checkCounter -= 0.15f;
        if (!_character) return;
        var p = _character!.Position;
        if (p.x < _xEdge || p.z < _zEdge) Destroy(gameObject);
    }
}

/// <summary>Holds its object's animator; it destroys nothing.</summary>
public class DestroyOnAnimationComplete : Behaviour
{
    private Animator? _animator;

    public Animator? Animator => _animator;

    protected override void OnEnable()
    {
        if (!_animator) _animator = GetComponent<Animator>();
    }
}

/// <summary>Destroys its object when another object is gone or inactive.</summary>
public class DestroyWithOtherObject : Behaviour
{
    public GameObject? _otherObject;
    public GameObject? _setOtherObject;

    protected override void Awake()
    {
        if (_setOtherObject) _otherObject = _setOtherObject;
    }

    public void SetOtherObject(GameObject? otherObject) => _otherObject = otherObject;

    protected override void Update()
    {
        if (!_otherObject || !_otherObject!.activeSelf) Destroy(gameObject);
    }
}

/// <summary>Fades its sprite out after a while; the object stays.</summary>
public class FadeAfterTime : Behaviour
{
    [SerializeField] private float _lifeTime = 1f;
    [SerializeField] private float _fadeTime = 0.4f;
    private float _fadeCounter;
    private float _originalAlpha;
    private SpriteRenderer? _renderer;
    private bool _started;

    public float LifeTime { get => _lifeTime; set => _lifeTime = value; }
    public float FadeTime { get => _fadeTime; set => _fadeTime = value; }

    public void MultiplyLife(float m) => _lifeTime *= m;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer) _originalAlpha = _renderer!.color.a;
    }

    protected override void Update()
    {
        if (_lifeTime > 0f)
        {
            _lifeTime -= Time.deltaTime;
            return;
        }
        _fadeCounter += Time.deltaTime;
        if (_fadeCounter > _fadeTime || !_renderer) return;
        _renderer!.color = _renderer.color.WithAlpha(Mathf.Clamp01(1f - _fadeCounter / _fadeTime) * _originalAlpha);
    }
}

/// <summary>
/// Shrinks its object along three curves after a while, then deactivates it. Through one sum shared by every
/// instance, a fixed share of all pieces disappears early.
/// </summary>
public class ShrinkAfterTime : Behaviour
{
    [SerializeField] private float _lifeTime = 1f;
    [SerializeField] private AnimationCurve? _shrinkXCurve;
    [SerializeField] private AnimationCurve? _shrinkYCurve;
    [SerializeField] private AnimationCurve? _shrinkZCurve;
    [SerializeField] private float _shrinkTime = 0.4f;
    [SerializeField] private float _shrinkTimeRandomM = 0.334f;
    public float _scaleRandomVar;
    private float _shrinkCounter;
    private Vector3 _originalScale;
    [SerializeField] private float _chanceToDisappearSooner;
    private static float _accumulatedChance;
    private bool _started;

    public float LifeTime { get => _lifeTime; set => _lifeTime = value; }
    public float ShrinkTime { get => _shrinkTime; set => _shrinkTime = value; }
    public float ShrinkTimeRandomM { get => _shrinkTimeRandomM; set => _shrinkTimeRandomM = value; }
    public float ChanceToDisappearSooner { get => _chanceToDisappearSooner; set => _chanceToDisappearSooner = value; }
    public AnimationCurve? ShrinkXCurve { get => _shrinkXCurve; set => _shrinkXCurve = value; }
    public AnimationCurve? ShrinkYCurve { get => _shrinkYCurve; set => _shrinkYCurve = value; }
    public AnimationCurve? ShrinkZCurve { get => _shrinkZCurve; set => _shrinkZCurve = value; }
    public static float AccumulatedChance { get => _accumulatedChance; set => _accumulatedChance = value; }

    // the sum starts afresh with the game: a piece of an earlier play must not decide which pieces of this one vanish early
    static ShrinkAfterTime()
    {
        EngineLoop.ResetState += () => _accumulatedChance = 0f;
    }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        transform.localScale *= 1f - _scaleRandomVar * Random.value * Random.value;
        _originalScale = transform.localScale;
        _accumulatedChance += _chanceToDisappearSooner;
        if (_accumulatedChance >= 1f)
        {
            _lifeTime = Random.value * 0.15f;
            _shrinkTime *= Random.value * 0.8f + 0.2f;
            _accumulatedChance -= 1f;
            return;
        }
        float m = _shrinkTimeRandomM;
        _lifeTime *= 1f - m / 2f + m * Random.value;
        _shrinkTime *= 1f - m / 2f + m * Random.value;
    }

    protected override void Update()
    {
        if (_lifeTime > 0f)
        {
            _lifeTime -= Time.deltaTime;
            return;
        }
        _shrinkCounter += Time.deltaTime;
        if (_shrinkCounter > _shrinkTime)
        {
            gameObject.SetActive(false);
            return;
        }
        float p = _shrinkCounter / _shrinkTime;
        transform.localScale = new Vector3(_originalScale.x * Curve(_shrinkXCurve, p), _originalScale.y * Curve(_shrinkYCurve, p),
            _originalScale.z * Curve(_shrinkZCurve, p));
    }

    // without a curve a piece shrinks in a straight line
    private static float Curve(AnimationCurve? curve, float p) => curve != null ? curve.Evaluate(p) : 1f - p;
}

/// <summary>Grows (or shrinks) its object in a straight line towards a target scale, after a delay.</summary>
public class GrowToScale : Behaviour
{
    [SerializeField] private Vector3 _growTarget = Vector3.one;
    [SerializeField] private float _growSpeed = 2f;
    [SerializeField] private float _delay;

    public Vector3 GrowTarget { get => _growTarget; set => _growTarget = value; }
    public float GrowSpeed { get => _growSpeed; set => _growSpeed = value; }
    public float Delay { get => _delay; set => _delay = value; }

    protected override void Update()
    {
        float dt = Mathf.Clamp(Time.deltaTime, 0f, 0.033f);
        if (_delay > 0f)
        {
            _delay -= dt;
            return;
        }
        transform.localScale = Vector3.MoveTowards(transform.localScale, _growTarget, _growSpeed * dt);
    }
}

/// <summary>Scales its object along a curve over a time, then destroys it.</summary>
public class ScaleToCurve : Behaviour
{
    [SerializeField] private AnimationCurve? _curve;
    [SerializeField] private float _time = 2f;
    private float _counter;

    public AnimationCurve? Curve { get => _curve; set => _curve = value; }
    public float Duration { get => _time; set => _time = value; }

    protected override void Update()
    {
        _counter += Time.deltaTime;
        float p = _counter / _time;
        if (p >= 1f)
        {
            Destroy(gameObject);
            return;
        }
        float s = _curve != null ? _curve.Evaluate(Mathf.Max(p, 0f)) : 1f;
        transform.localScale = Vector3.one * s;
    }
}
