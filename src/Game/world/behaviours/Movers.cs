/// <summary>Re-parents its object when created and/or when first enabled; none moves it to the scene root.</summary>
public class SetNewParent : Behaviour
{
    [SerializeField] private Transform? _newParent;
    public bool _onAwake;
    public bool _onStart = true;
    private bool _started;

    public Transform? NewParent { get => _newParent; set => _newParent = value; }

    protected override void Awake()
    {
        if (_onAwake) Reparent();
    }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        if (_onStart) Reparent();
    }

    private void Reparent() => transform.SetParent(_newParent ? _newParent : null, true);
}

/// <summary>When first enabled, moves its object up the hierarchy (a number of levels, or to the root).</summary>
public class Deparent : Behaviour
{
    public bool _deparentCompletely;
    public int _deparentTimes = 1;
    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        if (_deparentCompletely)
        {
            transform.SetParent(null, true);
            return;
        }
        for (int i = 0; i < _deparentTimes; i++)
        {
            var parent = transform.parent;
            if (parent == null) break;
            transform.SetParent(parent.parent, true);
        }
    }
}

/// <summary>On its first frame sets the rigid body's centre of mass (from a marker, else a local point), then switches off.</summary>
public class SetCenterOfMass : Behaviour
{
    [SerializeField] private Vector3 _localCenterOfMass;
    [SerializeField] private Transform? _centerOfMassTransform;
    private bool _hasNotSetCenter = true;

    public Vector3 LocalCenterOfMass { get => _localCenterOfMass; set => _localCenterOfMass = value; }
    public Transform? CenterOfMassTransform { get => _centerOfMassTransform; set => _centerOfMassTransform = value; }

    protected override void Update()
    {
        if (!_hasNotSetCenter) return;
        _hasNotSetCenter = false;
        var body = GetComponent<Rigidbody>();
        if (body)
            body!.centerOfMass = _centerOfMassTransform
                ? transform.InverseTransformPoint(_centerOfMassTransform!.position)
                : _localCenterOfMass;
        enabled = false;
    }
}

/// <summary>Stiffens its joint's y drive from nearly limp to full strength.</summary>
public class IncreaseJointDrive : Behaviour
{
    [SerializeField] private float _targetForce = 300f;
    [SerializeField] private float _increaseSpeed = 50f;
    private ConfigurableJoint? _joint;
    private JointDrive _drive;
    private bool _started;

    public float Spring => _drive.positionSpring;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        _joint = GetComponent<ConfigurableJoint>();
        if (!_joint) return;
        _drive = _joint!.yDrive;
        _drive.positionSpring = 1f;
        _joint.yDrive = _drive;
    }

    protected override void Update()
    {
        if (!_joint) return;
        _drive.positionSpring = Mathf.MoveTowards(_drive.positionSpring, _targetForce, _increaseSpeed * Mathf.Clamp(Time.deltaTime, 0f, 0.0334f));
        _joint!.yDrive = _drive;
    }
}

/// <summary>A random turn about y and a slight tilt when created.</summary>
public class RandomRotation : Behaviour
{
    protected override void Awake() =>
        transform.localEulerAngles = new Vector3(0f, 300f * Random.value, 60f * Random.value - 30f);
}

/// <summary>Wobbles about its z axis on the real-time clock (so it goes on through slow motion and pause).</summary>
public class RotationWobble : Behaviour
{
    public float _wobbleOffset;
    [SerializeField] private float _wobbleAmount = 4f;
    [SerializeField] private float _wobbleSpeed = 2f;
    public float _wobbleSpeedDecrease;
    private Vector3 _startingRotation;
    private bool _started;

    public float WobbleSpeed => _wobbleSpeed;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        _startingRotation = transform.localEulerAngles;
    }

    protected override void Update()
    {
        _wobbleSpeed += (0f - _wobbleSpeed) * Mathf.Clamp01(_wobbleSpeedDecrease * Mathf.Clamp(Time.deltaTime, 0f, 0.033f));
        transform.localEulerAngles = _startingRotation
            + new Vector3(0f, 0f, _wobbleAmount * Mathf.Sin(Time.realtimeSinceStartup * _wobbleSpeed + _wobbleOffset));
    }
}

public enum RotationAxis { X = 0, Y = 1, Z = 2 }

/// <summary>Turns steadily about one of its own axes.</summary>
public class AutoRotate : Behaviour
{
    [SerializeField] private float _rotationSpeed;
    [SerializeField] private RotationAxis _axis = RotationAxis.X;
    [SerializeField] private bool _clockWise;

    public float RotationSpeed { get => _rotationSpeed; set => _rotationSpeed = value; }
    public RotationAxis Axis { get => _axis; set => _axis = value; }
    public bool ClockWise { get => _clockWise; set => _clockWise = value; }

    protected override void Update()
    {
        float angle = Time.deltaTime * _rotationSpeed * (_clockWise ? 1f : -1f);
        var axis = _axis switch { RotationAxis.X => Vector3.right, RotationAxis.Y => Vector3.up, _ => Vector3.forward };
        transform.Rotate(axis, angle, Space.Self);
    }
}

/// <summary>A background car that drives along z in a loop, its engine heard only near the camera.</summary>
public class LoopingCar : Behaviour
{
    [SerializeField] private float _loopEndZ = -2f;
    [SerializeField] private float _zSpeed = -10f;
    [SerializeField] private float _zLoopLength = 7f;
    private AudioSource? _audio;

    protected override void Awake() => _audio = GetComponent<AudioSource>();

    protected override void Update()
    {
        var p = transform.position;
        p.z += _zSpeed * Time.deltaTime;
        if (_zSpeed < 0f && p.z < _loopEndZ) p.z += _zLoopLength;
        else if (_zSpeed > 0f && p.z > _loopEndZ) p.z -= _zLoopLength;
        transform.position = p;
        if (!_audio) return;
        bool far = CameraManager.HasInstance && CameraManager.Instance.transform.position.x > p.x + 10f;
        _audio!.volume = far
            ? Mathf.MoveTowards(_audio.volume, 0f, 0.02f * Time.deltaTime)
            : Mathf.MoveTowards(_audio.volume, 0.11f, 0.07f * Time.deltaTime);
    }
}
