/// <summary>
/// The leg corrector, on the character's root: pulls the feet under where the torso should stand, at the stance
/// width, pulls the torso back to its target x and brakes it when it drifts away, and tumbles the character when it
/// is pushed too far or too fast.
/// </summary>
public class LegCorrection : Behaviour
{
    public const float TumbleDelay = 0.4f;
    public const float TumbleDistance = 0.5f;
    public const float GiveWayTime = 0.3f;

    [SerializeField] private bool _canCauseTumble;
    [SerializeField] private float _tumbleThreshold = 6f;
    [SerializeField] private Rigidbody? _leftLeg;
    [SerializeField] private Rigidbody? _rightLeg;
    [SerializeField] private Rigidbody? _torso;
    [SerializeField] private float _legHeight = 1f;
    [SerializeField] private float _legStanceWidth = 0.33f;
    [SerializeField] private float _legForce = 10f;
    [SerializeField] private float _torsoForceM = 1f;
    public bool straightenUpward = true;
    private Vector3 _leftLegTarget;
    private Vector3 _rightLegTarget;
    private Vector3 _torsoTarget;
    private CharacterMovement? _movement;
    private float _enabledTime;
    private float _originalLegStanceWidth = 0.33f;

    public bool canCauseTumble { get => _canCauseTumble; set => _canCauseTumble = value; }
    public float tumbleThreshold { get => _tumbleThreshold; set => _tumbleThreshold = value; }
    public Rigidbody? leftLeg { get => _leftLeg; set => _leftLeg = value; }
    public Rigidbody? rightLeg { get => _rightLeg; set => _rightLeg = value; }
    public Rigidbody? torso { get => _torso; set => _torso = value; }
    public float legHeight { get => _legHeight; set => _legHeight = value; }
    public float legStanceWidth => _legStanceWidth;
    public float legForce { get => _legForce; set => _legForce = value; }
    public float torsoForceM { get => _torsoForceM; set => _torsoForceM = value; }
    public Vector3 LeftLegTarget => _leftLegTarget;
    public Vector3 RightLegTarget => _rightLegTarget;
    public Vector3 TorsoTarget => _torsoTarget;
    public float EnabledTime => _enabledTime;

    /// <summary>Raised instead of the controller's tumble when the corrector has no controller beside it.</summary>
    public event Action? Tumbled;

    protected override void Awake() => _originalLegStanceWidth = _legStanceWidth;

    protected override void OnEnable()
    {
        _movement = GetComponent<CharacterMovement>();
        if (_torso == null) return;
        var t = _torso.transform;
        _leftLegTarget = t.TransformPoint(new Vector3(-_legStanceWidth, 0, 0));
        _rightLegTarget = t.TransformPoint(new Vector3(_legStanceWidth, 0, 0));
        _torsoTarget = t.position;
        _enabledTime = Time.time;
    }

    /// <summary>Carries the targets along with a body that was moved as a whole (a teleport), so the corrector does not
    /// pull it back to where it stood.</summary>
    public void MoveTargets(Vector3 diff)
    {
        _torsoTarget += diff;
        _leftLegTarget += diff;
        _rightLegTarget += diff;
    }

    public void SetTargetPos(float x)
    {
        _torsoTarget.x = x;
        _enabledTime = Time.time;
    }

    public void Shift(float shift) => _legStanceWidth = _originalLegStanceWidth + shift;

    /// <summary>Whether a torso <paramref name="dx"/> from its target moving at <paramref name="vx"/> tumbles, that
    /// long after enabling.</summary>
    public static bool ShouldTumble(float dx, float vx, float sinceEnabled, float threshold)
    {
        if (sinceEnabled < TumbleDelay || Mathf.Abs(dx) < TumbleDistance) return false;
        int side = dx >= 0f ? 1 : -1;
        int moving = vx >= 0f ? 1 : -1;
        return moving != side || Mathf.Abs(vx) >= threshold;
    }

    protected override void FixedUpdate()
    {
        if (_torso == null) return;
        float dt = Time.fixedDeltaTime;
        float now = Time.time;
        var torsoT = _torso.transform;
        float dx = _torsoTarget.x - torsoT.position.x;
        int side = dx >= 0f ? 1 : -1;
        var v = _torso.velocity;
        int moving = v.x >= 0f ? 1 : -1;

        if (_canCauseTumble && ShouldTumble(dx, v.x, now - _enabledTime, _tumbleThreshold))
        {
            if (_movement != null) _movement.TumbleFromStanding();
            else Tumbled?.Invoke();
            return;
        }

        _leftLegTarget = torsoT.TransformPoint(new Vector3(-_legStanceWidth, 0, 0)) + new Vector3(dx, 0, 0);
        _rightLegTarget = torsoT.TransformPoint(new Vector3(_legStanceWidth, 0, 0)) + new Vector3(dx, 0, 0);
        PullLeg(_leftLeg, _leftLegTarget, dt);
        PullLeg(_rightLeg, _rightLegTarget, dt);

        if (moving != side)
        {
            if (now - _enabledTime < GiveWayTime && Mathf.Abs(v.x) > 0.5f) _torsoTarget.x += v.x * dt * 0.66f;
            v.x *= 1f - 24f * dt * _torsoForceM;
            _torso.velocity = v;
        }
        _torso.AddForce(new Vector3(dx, 0, 0) * (_legForce * _torsoForceM * dt), ForceMode.Impulse);
    }

    private void PullLeg(Rigidbody? leg, Vector3 target, float dt)
    {
        if (leg == null) return;
        var lt = leg.transform;
        leg.AddForce((target - lt.position).WithY(0f) * (_legForce * dt), ForceMode.Impulse);
        if (!straightenUpward) return;
        float s = _legForce * 0.5f * dt;
        leg.AddForceAtPosition(Vector3.down * s, lt.TransformPoint(new Vector3(0, 1, 0)), ForceMode.Impulse);
        leg.AddForceAtPosition(Vector3.up * s, lt.TransformPoint(new Vector3(0, -1, 0)), ForceMode.Impulse);
    }
}
