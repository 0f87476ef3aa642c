/// <summary>
/// A foot of the ragdoll: tracks ground contact (floors, one-way platforms and other characters) and kicks light
/// loose objects away along its own motion when it lands on them.
/// </summary>
public class CharacterFoot : Behaviour
{
    public const float KickableMass = 0.2f;
    public const float KickVelocityM = 3f;
    public const float KickTime = 0.2f;
    private const int StandingLayers = (1 << Layer.Ground) | (1 << Layer.OneWayPlatform) | (1 << Layer.Player) | (1 << Layer.Enemy);

    private bool _isOnGround;
    private Vector3 _lastVelocity;
    private Rigidbody? _rigidbody;
    private CharacterMovement? _characterMovement;
    private bool _wasOnGround;
    public float lastOnGroundTime = -10f;

    public bool IsOnGround => _isOnGround || _wasOnGround;

    public bool RecentlyTouchedGround => Time.time - lastOnGroundTime < 0.1f;

    public CharacterMovement? Character => _characterMovement;

    protected override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _characterMovement = GetComponentInParent<CharacterMovement>(true);
    }

    protected override void FixedUpdate()
    {
        if (_rigidbody) _lastVelocity = _rigidbody!.velocity;
        if (_isOnGround) lastOnGroundTime = Time.time;
        _wasOnGround = _isOnGround;
        _isOnGround = false;
    }

    private void OnCollisionStay(Collision collision) => OnContactStay(collision.collider.gameObject.layer);

    private void OnCollisionEnter(Collision collision) => OnContactBegin(collision.collider.gameObject.layer, collision.rigidbody);

    internal void OnContactStay(int otherLayer)
    {
        if ((StandingLayers & (1 << otherLayer)) != 0) _isOnGround = true;
    }

    /// <summary>A contact beginning with an object on the layer: a light loose body on the ground layer is kicked along.</summary>
    internal AddForceForTime? OnContactBegin(int otherLayer, Rigidbody? other)
    {
        if (otherLayer != Layer.Ground || other == null || !other || other.mass >= KickableMass) return null;
        return AddForceForTime.AddForce(other.gameObject, _lastVelocity * KickVelocityM, KickTime, true);
    }
}

/// <summary>
/// A hand that grabs a body of the other side for a window of time by joining itself to it; a grab made in the
/// window ends when the window ends. An enemy reaching for a hero who smells gags instead of holding on.
/// </summary>
public class HandGrabber : Behaviour
{
    public const float GrabRadius = 0.15f;
    public const float GrabSpring = 40f;
    public const float GrabDamper = 1f;

    private static readonly Collider[] s_found = new Collider[16];

    private ConfigurableJoint? _grabJoint;
    private float _grabTime;
    private Unit? _unit;
    public Transform? _grabDummy;
    public EffectSoundBank? _grabSound;
    public bool _canBeBroken = true;
    public float _stunTime;
    private Rigidbody? _grabbed;

    public bool HasGrabbed => _grabJoint;

    public bool CanBeBroken => _canBeBroken;

    /// <summary>Time left of the grab window (searching and holding).</summary>
    public float grabTime { get => _grabTime; set => _grabTime = value; }

    /// <summary>The same as <see cref="CanBeBroken"/>.</summary>
    public bool canBeBroken => _canBeBroken;

    public Rigidbody? GrabbedBody => _grabJoint ? _grabbed : null;

    public ConfigurableJoint? GrabJoint => _grabJoint ? _grabJoint : null;

    protected override void Start() => _unit = GetComponentInParent<Unit>(true);

    /// <summary>Opens a grab window: the hand searches while it holds nothing, and a grab ends when the window ends.</summary>
    public void TryGrab(float time) => _grabTime = time;

    public void Release()
    {
        _grabTime = 0f;
        DestroyJoint();
    }

    private void DestroyJoint()
    {
        if (_grabJoint) Destroy(_grabJoint!);
        _grabJoint = null;
        _grabbed = null;
    }

    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        if (_grabJoint && _grabTime > 0f)
        {
            _grabTime -= step;
            if (_grabTime <= 0f) DestroyJoint();
            return;
        }
        if (!_grabJoint && _grabTime > 0f)
        {
            _grabTime -= step;
            TryToGrab();
        }
    }

    private Vector3 GrabPoint => _grabDummy ? _grabDummy!.position : transform.position;

    private void TryToGrab()
    {
        bool hero = _unit && _unit!.Faction == FactionType.Hero;
        var point = GrabPoint;
        int n = Physics.OverlapSphereNonAlloc(point, GrabRadius, s_found, hero ? LayerMasks.Enemy : LayerMasks.Player);
        Collider? found = null;
        Rigidbody? body = null;
        for (int i = 0; i < n; i++)
        {
            var rb = s_found[i].attachedRigidbody;
            if (rb == null || !rb) continue;
            found = s_found[i];
            body = rb;
            break;
        }
        if (found == null || body == null) return;

        var other = body.GetComponentInParent<CharacterMovement>(true);
        if (_unit && _unit!.Faction == FactionType.Enemy && other && PassiveManager.HasInstance
            && PassiveManager.Instance.DoesHeroSmellBad(other!.PlayerNumber))
        {
            var me = GetComponentInParent<CharacterMovement>(true);
            if (me) me!.ReactToSmell(other);
            var objectPosition = found.transform.position;
            if (EffectsController.HasInstance)
                EffectsController.Instance.MakeStinkLines(Vector3.Lerp(point, objectPosition, 0.2f), (point - objectPosition).normalized, 6f, 0.25f);
            return;
        }

        Hold(body, point);
        _grabSound.Play(transform.position);
        if (_stunTime > 0f && other) other!.SetStunTime(_stunTime);
    }

    /// <summary>Holds the body at once at the grab point (a grab that needs no search); the window stays as it is.</summary>
    public void Grab(Rigidbody body)
    {
        DestroyJoint();
        Hold(body, GrabPoint);
    }

    private void Hold(Rigidbody body, Vector3 point)
    {
        var joint = gameObject.AddComponent<ConfigurableJoint>();
        joint.connectedBody = body;
        joint.anchor = Vector3.zero;
        joint.autoConfigureConnectedAnchor = false;
        joint.connectedAnchor = body.transform.InverseTransformPoint(point);
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        var drive = joint.angularXDrive;
        drive.positionSpring = GrabSpring;
        drive.positionDamper = GrabDamper;
        joint.angularXDrive = drive;
        joint.angularYZDrive = drive;
        _grabJoint = joint;
        _grabbed = body;
    }
}
