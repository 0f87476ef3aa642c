/// <summary>The body axis a timed twist turns about.</summary>
public enum TorqueAxis { X, Y, Z }

/// <summary>
/// A short push on one body: each physics step adds force × step for <see cref="time"/> seconds, so the whole
/// push is about force × time whatever the step length. Removes itself when its time is up.
/// <para>Every kick and hit makes one, so a finished push is kept and put on again as the next new one (no caller
/// holds a push past the call that made it).</para>
/// </summary>
public class AddForceForTime : Behaviour, IReusableComponent
{
    private static readonly ComponentRecycler<AddForceForTime> s_kept = new();

    public Vector3 force;
    public float time = 0.3f;
    public float delay;
    public Rigidbody? body;
    public Vector3 localOffset;
    public bool useLocalOffset;
    public bool useVelocityChange;
    public bool useLocalDirection;

    // Destruction waits for the end of the frame; a frame may run more than one step before that.
    private bool _finished;

    /// <summary>A new push applied at a local point of the body.</summary>
    public static AddForceForTime AddForce(GameObject obj, Vector3 force, Vector3 offset, float time, bool useVelocityChange)
    {
        var push = Create(obj, force, time, useVelocityChange);
        push.SetLocalOffset(offset);
        return push;
    }

    /// <summary>
    /// A new push at the body's centre of mass. Pushes stack: a second call adds a second push, so no push is lost
    /// and a running push is never handed to another caller to change.
    /// </summary>
    public static AddForceForTime AddForce(GameObject obj, Vector3 force, float time, bool useVelocityChange) =>
        Create(obj, force, time, useVelocityChange);

    private static AddForceForTime Create(GameObject obj, Vector3 force, float time, bool useVelocityChange)
    {
        var push = s_kept.Take(obj);
        push.force = force;
        push.time = time;
        push.useVelocityChange = useVelocityChange;
        return push;
    }

    public void SetLocalOffset(Vector3 pos)
    {
        localOffset = pos;
        useLocalOffset = true;
    }

    public void SetLocalDirection() => useLocalDirection = true;

    void IReusableComponent.ResetForReuse()
    {
        force = localOffset = Vector3.zero;
        time = 0.3f;
        delay = 0f;
        body = null;
        useLocalOffset = useVelocityChange = useLocalDirection = _finished = false;
    }

    protected override void Start()
    {
        if (!body) body = GetComponent<Rigidbody>();
    }

    protected override void OnDestroy() => s_kept.Keep(this);

    protected override void FixedUpdate()
    {
        if (_finished) return;
        float step = Time.fixedDeltaTime;
        if (delay > 0f)
        {
            delay -= step;
            return;
        }
        time -= step;
        if (time <= 0f)
        {
            _finished = true;
            Destroy(this);
        }
        if (!body) return;
        var f = (useLocalDirection ? transform.TransformDirection(force) : force) * step;
        var mode = useVelocityChange ? ForceMode.VelocityChange : ForceMode.Impulse;
        if (useLocalOffset) body!.AddForceAtPosition(f, transform.TransformPoint(localOffset), mode);
        else body!.AddForce(f, mode);
    }
}

/// <summary>
/// A short twist of one body about one of its own axes, with optional extra twist while the body leans, and an
/// optional stiffening of the body's joint when the time ends.
/// </summary>
public class AddTorqueForTime : Behaviour
{
    public TorqueAxis axis = TorqueAxis.Z;
    public float delay;
    public float torque = 20f;
    public float time = 0.3f;
    public Rigidbody? body;
    public bool strengthenJointOnDeath;
    public float jointStrengthOnDeath = 300f;
    public float extraAdaptiveTorqueLeaningLeft;
    public float extraAdaptiveTorqueLeaningRight;

    private bool _finished;

    public static AddTorqueForTime AddTorque(GameObject obj, TorqueAxis axis, float torque, float time, float delay)
    {
        var twist = obj.AddComponent<AddTorqueForTime>();
        twist.axis = axis;
        twist.torque = torque;
        twist.time = time;
        twist.delay = delay;
        return twist;
    }

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        if (body) body!.maxAngularVelocity = 190f;
    }

    protected override void FixedUpdate()
    {
        if (_finished) return;
        float step = Time.fixedDeltaTime;
        if (delay > 0f)
        {
            delay -= step;
            return;
        }
        time -= step;
        if (time <= 0f)
        {
            if (strengthenJointOnDeath && TryGetComponent<ConfigurableJoint>(out var joint))
            {
                var drive = joint.angularYZDrive;
                drive.positionSpring = jointStrengthOnDeath;
                joint.angularYZDrive = drive;
                joint.angularXDrive = drive;
            }
            _finished = true;
            Destroy(this);
        }
        float t = torque;
        float upX = transform.up.x;
        if (extraAdaptiveTorqueLeaningLeft != 0f && upX < -0.4f) torque += extraAdaptiveTorqueLeaningLeft;
        if (extraAdaptiveTorqueLeaningRight != 0f && upX > 0.4f) torque += extraAdaptiveTorqueLeaningRight;
        var a = axis switch
        {
            TorqueAxis.X => transform.right,
            TorqueAxis.Z => transform.forward,
            _ => transform.up,
        };
        if (body) body!.AddTorque(a * t * step, ForceMode.Impulse);
    }
}

/// <summary>Brakes one body for a time: each step a part of its motion is multiplied by (1 − step × rate).</summary>
public abstract class TimedBrake : Behaviour
{
    public float _time = 0.3f;
    public float _slowM = 20f;
    protected Rigidbody? _rigidbody;

    protected static T Slow<T>(GameObject obj, float time, float m) where T : TimedBrake
    {
        var s = obj.AddComponent<T>();
        s._time = time;
        s._slowM = m;
        return s;
    }

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_time <= 0f) return;
        float step = Time.fixedDeltaTime;
        _time -= step;
        if (_time <= 0f)
        {
            Destroy(this);
            return;
        }
        if (_rigidbody) Brake(_rigidbody!, 1f - step * _slowM);
    }

    protected abstract void Brake(Rigidbody body, float factor);
}

/// <summary>Brakes one body's x velocity for a time.</summary>
public class SlowXForTime : TimedBrake
{
    public static SlowXForTime Slow(GameObject obj, float time, float m) => Slow<SlowXForTime>(obj, time, m);

    protected override void Brake(Rigidbody body, float factor)
    {
        var v = body.velocity;
        v.x *= factor;
        body.velocity = v;
    }
}

/// <summary>Brakes one body's spin for a time.</summary>
public class SlowAngularVelocityForTime : TimedBrake
{
    public static SlowAngularVelocityForTime Slow(GameObject obj, float time, float m) => Slow<SlowAngularVelocityForTime>(obj, time, m);

    protected override void Brake(Rigidbody body, float factor) => body.angularVelocity *= factor;
}

/// <summary>
/// The ball a rolling move turns the character into: hidden among the character's children until a move shows
/// it in front of the torso and rolls it along the facing direction; a wall without a body stops the roll.
/// </summary>
public class RollingBall : Behaviour
{
    public const float WallProbeRadius = 0.2f;
    public const float WallProbeDistance = 1.2f;

    private Rigidbody? _rigidbody;
    public float _lockedTime;
    public bool _isLocked;
    public float _targetXSpeed = 5f;
    public float _targetAngularSpeed = 5f;
    private CharacterMovement? _movement;

    public bool IsLocked => _isLocked;

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        AttachToCharacter();
    }

    private void AttachToCharacter()
    {
        _movement = GetComponentInParent<CharacterMovement>(true);
        if (_movement) transform.SetParent(_movement!.transform, true);
    }

    public void BecomeBallForTime(AnimationMessageData messageData)
    {
        _isLocked = true;
        _lockedTime = messageData.time;
        if (!_movement) AttachToCharacter();
        if (!_movement) return;
        var character = _movement!;
        IgnoreColliderGroups.IgnoreColliders(GetComponentsInChildren<Collider>(true),
            character.GetComponentsInChildren<Collider>(true), true);

        var torso = character.Torso;
        var forward = torso.transform.forward;
        forward.z = 0f;
        forward = forward.normalized;
        if (forward != Vector3.zero) torso.transform.rotation = Quaternion.LookRotation(forward, torso.transform.up);

        var p = torso.transform.position;
        p.z = 0f;
        transform.position = p + torso.transform.forward * 0.22f;
        transform.rotation = Quaternion.LookRotation(Vector3.forward, character.FacingDirection == 1 ? Vector3.up : Vector3.down);
        if (character.GetHeightOffGround(0f) < 0.8f) transform.position += Vector3.up * 0.3f;
        gameObject.SetActive(true);
        _targetXSpeed = messageData.forwardForce;
        _targetAngularSpeed = messageData.speed;
    }

    protected override void FixedUpdate()
    {
        if (_lockedTime <= 0f) return;
        float step = Time.fixedDeltaTime;
        _lockedTime -= step;
        int facing = _movement ? _movement!.FacingDirection : 1;
        var direction = new Vector3(facing, 0f, 0f);
        bool blocked = Physics.SphereCast(transform.position, WallProbeRadius, direction, out var hit, WallProbeDistance, 257)
                       && hit.rigidbody == null;
        if (!blocked) transform.position += new Vector3(facing * _targetXSpeed * step, 0f, 0f);
        if (_lockedTime <= 0f)
        {
            Release();
            return;
        }
        var e = transform.localEulerAngles;
        e.z += step * _targetAngularSpeed * facing;
        transform.localEulerAngles = e;
    }

    public void Release()
    {
        if (!_isLocked) return;
        _isLocked = false;
        _lockedTime = 0f;
        gameObject.SetActive(false);
    }
}
