/// <summary>The body axis a timed twist turns about.</summary>
public enum TorqueAxis { X, Y, Z }

/// <summary>A short push on one body: each physics step adds force × step for <see cref="time"/> seconds.</summary>
public class AddForceForTime : Behaviour
{
    public Vector3 force;
    public float time = 0.3f;
    public float delay;
    public Rigidbody? body;
    public Vector3 localOffset;
    /// <summary>
    /// Kept apart from the offset because a zero offset is still a real point: the object's origin,
    /// which need not be the centre of mass.
    /// </summary>
    public bool useLocalOffset;
    public bool useVelocityChange;
    public bool useLocalDirection;

    /// <summary>A new push applied at a local point of the body.</summary>
    public static AddForceForTime AddForce(GameObject obj, Vector3 force, Vector3 offset, float time, bool useVelocityChange)
    {
        var push = AddForce(obj, force, time, useVelocityChange);
        push.SetLocalOffset(offset);
        return push;
    }

    /// <summary>
    /// A new push at the body's centre of mass. Pushes stack: a second call adds a second push (a push that is
    /// already running is never handed back to be changed by another caller).
    /// </summary>
    public static AddForceForTime AddForce(GameObject obj, Vector3 force, float time, bool useVelocityChange)
    {
        // Filling in the fields after AddComponent is soon enough, as they are first read in
        // FixedUpdate; callers can likewise still set the offset, direction or delay on the
        // returned push.
        var push = obj.AddComponent<AddForceForTime>();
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

    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        // The step that uses up the delay applies no push either. With a delay of 0.03 and a step
        // of 0.02 two steps are skipped (0.03, 0.01) and the third pushes. The push's own time
        // does not run meanwhile.
        if (delay > 0f)
        {
            delay -= step;
            return;
        }
        if (!body) body = GetComponent<Rigidbody>();
        time -= step;
        // There is no return here, so the step that ends the push still applies its share. The
        // time also runs down without a body, so the component removes itself either way.
        if (time <= 0f) Destroy(this);
        if (!body) return;
        // Scaling by the step makes the whole push come to about force × time: 82 for 0.2 s adds
        // up to roughly 16.4. A local direction is converted anew each step, so it turns with the
        // object.
        var f = (useLocalDirection ? transform.TransformDirection(force) : force) * step;
        // VelocityChange ignores the body's mass, while Impulse moves a heavier body less.
        var mode = useVelocityChange ? ForceMode.VelocityChange : ForceMode.Impulse;
        if (useLocalOffset) body!.AddForceAtPosition(f, transform.TransformPoint(localOffset), mode);
        else body!.AddForce(f, mode);
    }
}

/// <summary>A short twist of one body about one of its own axes.</summary>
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
        // The engine caps spin at this limit, and its low default would cut a strong twist short.
        if (body) body!.maxAngularVelocity = 190f;
    }

    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        if (delay > 0f)
        {
            delay -= step;
            return;
        }
        time -= step;
        if (time <= 0f)
        {
            // "Death" here is the end of this twist, when its time runs out.
            if (strengthenJointOnDeath && TryGetComponent<ConfigurableJoint>(out var joint))
            {
                // The drive is a struct, so it is changed as a copy and written back. The X drive
                // receives the whole copy, taking over the YZ damper and force limit as well.
                var drive = joint.angularYZDrive;
                drive.positionSpring = jointStrengthOnDeath;
                joint.angularYZDrive = drive;
                joint.angularXDrive = drive;
            }
            Destroy(this);
        }
        // Read before the leaning extras are added, so they act from the next step. They build up
        // while the lean lasts: torque 20 with an extra of 2 gives 20, 22, 24.
        float t = torque;
        float upX = transform.up.x;
        if (extraAdaptiveTorqueLeaningLeft != 0f && upX < -0.4f) torque += extraAdaptiveTorqueLeaningLeft;
        if (extraAdaptiveTorqueLeaningRight != 0f && upX > 0.4f) torque += extraAdaptiveTorqueLeaningRight;
        // World directions of the body's current axes, so the twist follows the body as it turns.
        var a = axis switch
        {
            TorqueAxis.X => transform.right,
            TorqueAxis.Z => transform.forward,
            _ => transform.up,
        };
        if (body) body!.AddTorque(a * t * step, ForceMode.Impulse);
    }
}

/// <summary>Brakes one body's x velocity for a time.</summary>
public class SlowXForTime : Behaviour
{
    public float _time = 0.3f;
    public float _slowM = 20f;
    private Rigidbody? _rigidbody;

    public static SlowXForTime Slow(GameObject obj, float time, float m)
    {
        var s = obj.AddComponent<SlowXForTime>();
        s._time = time;
        s._slowM = m;
        return s;
    }

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        _time -= step;
        // Unlike the push and the twist, the step that ends the brake does nothing to the body.
        if (_time <= 0f)
        {
            Destroy(this);
            return;
        }
        if (!_rigidbody) return;
        var v = _rigidbody!.velocity;
        // With a step of 0.02 and a strength of 20 the factor is 0.6, so a speed of 10 falls to 6,
        // then 3.6. Step × strength must stay below 1, or the speed stops dead or changes sign.
        v.x *= 1f - step * _slowM;
        _rigidbody.velocity = v;
    }
}

/// <summary>Brakes one body's spin for a time.</summary>
public class SlowAngularVelocityForTime : Behaviour
{
    public float _time = 0.3f;
    public float _slowM = 20f;
    private Rigidbody? _rigidbody;

    public static SlowAngularVelocityForTime Slow(GameObject obj, float time, float m)
    {
        var s = obj.AddComponent<SlowAngularVelocityForTime>();
        s._time = time;
        s._slowM = m;
        return s;
    }

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        _time -= step;
        if (_time <= 0f)
        {
            Destroy(this);
            return;
        }
        // The same decay as the x brake, but on all three axes of the spin, with the same bound on
        // the strength.
        if (_rigidbody) _rigidbody!.angularVelocity *= 1f - step * _slowM;
    }
}
