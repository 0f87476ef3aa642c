/// <summary>Holds its rigid body still at its starting pose for a while.</summary>
public class HoldInPosition : Behaviour
{
    private Rigidbody? _rigidbody;
    [SerializeField] private float _holdTime = 2f;
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    /// <summary>
    /// Set on the first enable, so switching the component off and on later keeps the first pose
    /// instead of recording wherever the object has drifted to.
    /// </summary>
    private bool _recorded;

    public float HoldTime { get => _holdTime; set => _holdTime = value; }

    protected override void OnEnable()
    {
        if (_recorded) return;
        _recorded = true;
        _rigidbody = GetComponent<Rigidbody>();
        _startPosition = transform.position;
        _startRotation = transform.rotation;
    }

    protected override void FixedUpdate()
    {
        // The test comes before the subtraction, so the step that brings the time to zero or below
        // still holds the pose. At 0.02 s a step, the default 2 s lasts about 100 steps.
        if (!(_holdTime > 0f)) return;
        _holdTime -= Time.deltaTime;
        if (_rigidbody)
        {
            // Clearing the velocity each step keeps speed gathered from gravity or hits from
            // building up and being released when the hold ends.
            _rigidbody!.velocity = Vector3.zero;
            _rigidbody.position = _startPosition;
            _rigidbody.rotation = _startRotation;
        }
        // The transform is set as well, which also holds an object that has no rigid body.
        transform.SetPositionAndRotation(_startPosition, _startRotation);
    }
}

/// <summary>Pushes its body back into an x range; a body pushed far enough out is let go for good.</summary>
public class HoldInXRange : Behaviour
{
    [SerializeField] private float _minX = -6.5f;
    [SerializeField] private float _maxX = 6.5f;
    [SerializeField] private float _force = 70f;
    [SerializeField] private float _breakMinX = -10f;
    [SerializeField] private float _breakMaxX = 10f;
    private Rigidbody? _rigidbody;
    private Health? _health;

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _health = GetComponentInParent<Health>();
    }

    protected override void Update()
    {
        // Death only stops later frames: the rest of this update still runs and may give one last
        // push.
        if (_health && _health!.CurrentHealth <= 0f) enabled = false;
        if (!_rigidbody) return;
        var body = _rigidbody!;
        float x = transform.position.x;
        float dt = Time.deltaTime;
        if (x < _minX)
        {
            // With the defaults, x = -7 is pushed right until the body moves at 2 units/s, while x
            // = -10.5 switches the component off, and nothing in this class switches it on again.
            // Scaling the impulse by the frame time makes it act as a steady force whatever the
            // frame rate.
            if (x < _breakMinX) enabled = false;
            else if (body.velocity.x < 2f) body.AddForce(Vector3.right * _force * dt, ForceMode.Impulse);
        }
        if (x > _maxX)
        {
            if (x > _breakMaxX) enabled = false;
            else if (body.velocity.x > -2f) body.AddForce(Vector3.left * _force * dt, ForceMode.Impulse);
        }
    }
}

/// <summary>Keeps a local place under its parent while holding its depth, height or rotation, or sits just below its parent's storey line.</summary>
[ExecutionOrder(500)]
public class HoldInZPositionAndRotation : Behaviour
{
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    public Vector3 _localPosition;
    [SerializeField] private bool _holdPositionBetweenFloors;
    [SerializeField] private float _belowFloorYHeight = -0.6f;
    public bool _assignLocalPositionAtStart;
    [SerializeField] private bool _holdZ = true;
    [SerializeField] private bool _holdY;
    [SerializeField] private bool _holdRotation = true;

    public bool HoldPositionBetweenFloors { get => _holdPositionBetweenFloors; set => _holdPositionBetweenFloors = value; }
    public bool HoldY { get => _holdY; set => _holdY = value; }

    protected override void Awake()
    {
        _startPosition = transform.position;
        _startRotation = transform.rotation;
        // With the flag set, the value already in _localPosition is kept; otherwise the current
        // local place overwrites it.
        if (!_assignLocalPositionAtStart) _localPosition = transform.localPosition;
    }

    protected override void LateUpdate()
    {
        var parent = transform.parent;
        // Worked out afresh each frame, so the parent's movement, turn and scale all carry over
        // before single axes are overridden below. Without a parent the local place is taken as a
        // world position.
        var p = parent != null ? parent.TransformPoint(_localPosition) : _localPosition;
        if (_holdZ) p.z = _startPosition.z;
        if (_holdPositionBetweenFloors)
        {
            float parentY = parent != null ? parent.position.y : 0f;
            // Storeys are 4 units high and the floor rounds downwards, below zero too. With the
            // default -0.6, a parent at y = 9.5 gives 2 storeys, 8 - 0.6 = 7.4; one at y = -1
            // gives -4.6.
            p.y = _belowFloorYHeight + Mathf.Floor(parentY * 0.25f) * 4f;
            transform.SetPositionAndRotation(p, Quaternion.identity);
            // Leaving here means _holdY and _holdRotation have no effect in this mode, though the
            // held depth above still applies.
            return;
        }
        if (_holdY) p.y = _startPosition.y;
        transform.position = p;
        if (_holdRotation) transform.rotation = _startRotation;
    }
}

/// <summary>Springs its body back to a depth plane.</summary>
public class KeepOnZPlane : Behaviour
{
    public float zPos;
    private Rigidbody? _rigidbody;
    public float force = 10f;

    protected override void OnEnable()
    {
        if (!_rigidbody) _rigidbody = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (!_rigidbody) return;
        var body = _rigidbody!;
        float step = Time.deltaTime;
        float d = zPos - body.worldCenterOfMass.z;
        // Farther than 0.33 from the plane, the depth speed is also damped: a 0.02 s step keeps 1
        // - 0.24 = 76% of it. Nearer in, only the spring below acts.
        if (Mathf.Abs(d) > 0.33f) body.velocity = body.velocity.WithZ(body.velocity.z * (1f - 12f * step));
        // The pull grows with distance: at 0.5 off with force 10, a 0.02 s step gives an impulse
        // of 0.1.
        body.AddForce(new Vector3(0f, 0f, d * step * force), ForceMode.Impulse);
    }
}

/// <summary>Caps how fast its body falls.</summary>
public class LimitFallSpeed : Behaviour
{
    private Rigidbody? _rigidbody;
    public float maxFallSpeed = -10f;

    protected override void OnEnable()
    {
        if (!_rigidbody) _rigidbody = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (!_rigidbody) return;
        var v = _rigidbody!.velocity;
        // Speeds here are negative when falling, so -15 becomes -10, while slower falls and upward
        // movement pass untouched.
        if (v.y < maxFallSpeed) _rigidbody.velocity = v.WithY(maxFallSpeed);
    }
}

/// <summary>Walks its body's depth to a target at 2 units/s, then freezes the depth again and removes itself.</summary>
public class LerpToZPosition : Behaviour
{
    public float zTarget;
    [SerializeField] private bool _destroyOnComplete = true;
    public float zCurrent;
    private Rigidbody? _rigidbody;
    private bool _started;

    public bool DestroyOnComplete => _destroyOnComplete;

    public void SetZTarget(float z) => zTarget = z;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        _rigidbody = GetComponent<Rigidbody>();
        if (!_rigidbody) return;
        // The depth must be unfrozen for the walk; Update freezes it again on arrival.
        _rigidbody!.SetConstraint(RigidbodyConstraints.FreezePositionZ, false);
        zCurrent = _rigidbody!.position.z;
    }

    protected override void Update()
    {
        if (!_rigidbody) return;
        var body = _rigidbody!;
        // Progress is kept in zCurrent rather than read back from the body, so a collision that
        // shoves the body in depth cannot delay or divert the walk.
        zCurrent = Mathf.MoveTowards(zCurrent, zTarget, 2f * Time.deltaTime);
        if (Mathf.Abs(zCurrent - zTarget) <= 0.1f)
        {
            body.position = body.position.WithZ(zTarget);
            body.SetConstraint(RigidbodyConstraints.FreezePositionZ, true);
            Destroy(this);
            // Destroy only takes effect later, so without this return the line below would put the
            // body back at zCurrent, up to 0.1 short of the target.
            return;
        }
        body.position = body.position.WithZ(zCurrent);
    }
}
