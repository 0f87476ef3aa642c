/*
 * Runs short combat visuals frame by frame and gives developers mouse and key triggers for them.
 * The dust puff keeps its own clock and turns it into a fraction of its life that drives its
 * curves, while the explosion material works from the global time and so needs no state between
 * frames. The two harnesses instantiate prefabs and at once give each instance a timed Destroy,
 * keeping no reference to it. An explosion made by mouse click also needs its Setup call, because
 * that is where its damage is dealt.
 */
using Engine.Input;
using InputKeys = Engine.Input.Input;

/// <summary>
/// A dust puff raised along the floor by earthquakes and stamps: after its delay it rises and fades along its
/// curves over its life, then goes.
/// </summary>
public class ShockwaveDustPuff : Behaviour
{
    public float _lifeTime = 0.4f;
    /// <summary>
    /// Scaled seconds lived, not real ones: with speedM at 2 and _lifeTime at 0.4 the puff lasts
    /// 0.2 s. speedM must be above 0 for the puff ever to reach its end.
    /// </summary>
    public float _counter;
    public AnimationCurve? _scaleCurve, _alphaCurve, _brightnessCurve;
    public Sprite[] _randomSprites = System.Array.Empty<Sprite>();
    public SpriteRenderer? _spriteRenderer;
    public Color _color;
    public Vector3 _startingScale;
    public float speedM;
    public float delay;

    protected override void Start()
    {
        if (!_spriteRenderer) _spriteRenderer = GetComponentInChildren<SpriteRenderer>(true);
        if (_spriteRenderer) _color = _spriteRenderer!.color;
        // Must be stored before SetValues runs, which multiplies its y by the curve to get the new
        // height.
        _startingScale = transform.localScale;
        SetValues(0f);
        if (_randomSprites.Length > 0 && _spriteRenderer)
            _spriteRenderer!.sprite = _randomSprites[Random.Range(0, _randomSprites.Length)];
    }

    public void SetValues(float m)
    {
        float scale = _scaleCurve != null ? _scaleCurve.Evaluate(m) : 1f;
        // Height alone follows the curve; width and depth stay at their starting values.
        transform.localScale = new Vector3(_startingScale.x, scale * _startingScale.y, _startingScale.z);
        if (!_spriteRenderer) return;
        var c = _brightnessCurve != null ? _color.WithValue(_brightnessCurve.Evaluate(m)) : _color;
        // The curve's value replaces the sprite's own alpha rather than scaling it; without a
        // curve the starting alpha is kept.
        c.a = _alphaCurve != null ? _alphaCurve.Evaluate(m) : _color.a;
        _spriteRenderer!.color = c;
    }

    protected override void Update()
    {
        // The frame that uses up the delay still returns, so life starts counting on the next
        // frame and any overshoot is dropped.
        if (delay > 0f)
        {
            delay -= Time.deltaTime;
            return;
        }
        _counter += Time.deltaTime * speedM;
        // The fraction stays below 1: a counter of 0.1 against a life of 0.4 gives 0.25, and on
        // reaching 0.4 the puff is destroyed without evaluating the curves at 1.
        if (_counter < _lifeTime) SetValues(_counter / _lifeTime);
        else Destroy(gameObject);
    }
}

/// <summary>Cycles the weights of the three colour channels of an explosion's material.</summary>
public class AnimateExplosion : Behaviour
{
    public const string ChannelFactor = "_ChannelFactor";

    public float loopduration = 1f;
    public Renderer? currentRender;

    protected override void Start()
    {
        if (currentRender) Debug.Log(currentRender!.sharedMaterial, this);
    }

    /// <summary>The channel weights at scaled time <paramref name="t"/>: three phase-shifted waves that sum to 1.</summary>
    public static Vector4 Factors(float t, float loopDuration)
    {
        // A zero or negative loop length falls back to 1, which avoids a division by zero.
        float l = loopDuration > 0f ? loopDuration : 1f;
        float a = 0.5f * Mathf.Sin(2f * Mathf.PI * t / l) + 0.25f;
        float b = 0.5f * Mathf.Sin(2f * Mathf.PI * (t / l + 1f / 3f)) + 0.25f;
        float c = 0.5f * Mathf.Sin(2f * Mathf.PI * (t / l + 2f / 3f)) + 0.25f;
        // The three sines cancel, so the sum is 0.75 and d is 4/3. At t = 0 the weights come to
        // about 0.33, 0.91 and -0.24: a wave dips to -0.25, so a weight can be negative although
        // they add up to 1.
        float d = 1f / (a + b + c);
        return new Vector4(a * d, b * d, c * d, 0f);
    }

    protected override void Update()
    {
        if (!currentRender) return;
        var m = currentRender!.material;
        if (m != null) m.SetVector(ChannelFactor, Factors(Time.time, loopduration));
    }
}

/// <summary>Developer harness: left click sets an explosion off under the mouse, right click drops paper.</summary>
public class EffectsTest : Behaviour
{
    public Rigidbody? _rb;
    public GameObject? explosionPrefab;
    public GameObject? paperPrefab;
    public DamageData? _damage;
    public float _screenshake = 0.7f;
    public FactionType _faction;
    public Unit? _unit;
    public CharacterMovement? character;
    public EffectSoundBank? _bodyImpactSound;

    static Vector3 MouseOnPlane()
    {
        var cam = Camera.main;
        if (cam == null) return Vector3.zero;
        var m = InputKeys.mousePosition;
        // The depth is the camera's distance from z = 0, so a camera at z = -10 looking along +z
        // gives a depth of 10 and a point on the play plane.
        return cam.ScreenToWorldPoint(new Vector3(m.x, m.y, -cam.transform.position.z));
    }

    protected override void Update()
    {
        if (InputKeys.GetMouseButtonDown(0) && explosionPrefab)
        {
            var instance = Instantiate(explosionPrefab!, MouseOnPlane(), transform.rotation);
            var explosion = instance.GetComponent<Explosion>();
            if (explosion) explosion!.Setup(character);
            if (_screenshake > 0f && CameraShake.HasInstance) CameraShake.Instance.ShakeRumble(0.4f, _screenshake, 1f, 1f);
            Destroy(instance, 4f);
        }
        if (InputKeys.GetMouseButtonDown(1) && paperPrefab)
            Destroy(Instantiate(paperPrefab!, MouseOnPlane(), transform.rotation), 10f);
    }

    public void TryDealDamage(Collider c, Health h, Collision? collision)
    {
        if (_damage == null) return;
        float vx = _rb ? _rb!.velocity.x : 0f;
        // A body at rest, or none at all, counts as moving right, so the extra force always gets a
        // sign of 1 or -1.
        int s = vx >= 0f ? 1 : -1;
        var velocity = transform.forward * 10f * _damage.velocitySpeedM + _damage.GetExtraForce(s, s, 0);
        h.TakeDamage(new Damage(_unit, _damage.GetDamage(0), _damage.damageType, collision?.rigidbody, transform.position,
            velocity, _rb, _damage.explosionForce, null));
        if (_unit && _unit!.Movement) _unit.Movement.HasDealtDamageTo(h);
        // Switches the harness off after one hit, which also stops Update from answering mouse
        // clicks.
        enabled = false;
        _bodyImpactSound.Play(transform.position);
    }
}

/// <summary>Developer harness: P sets an explosion off at the bottom of the test shaft.</summary>
public class ExplosionTest : Behaviour
{
    public GameObject? explosionPrefab;

    protected override void Update()
    {
        if (InputKeys.GetKeyDown(KeyCode.P) && explosionPrefab)
            Destroy(Instantiate(explosionPrefab!, new Vector3(0f, -18.5f, 0f), transform.rotation), 4f);
    }
}
