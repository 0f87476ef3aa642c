using System.Collections;

/// <summary>
/// The active ragdoll of a character, on its root object. At set-up it gathers the character's bodies and
/// configurable joints, sorts the joints by the limb they move (from their object names), groups the limb colliders,
/// finds the posture keepers and parks the animated dummy away from the play area. Every frame it sets each joint's
/// angular drive to the authored drive scaled by the strength multipliers, which the movement states, the moves and
/// the animation events write. It is also the one place through which the rest of the game adjusts the body: keeper
/// forces, hover height, leg correction, collider groups, freezing, slowing, teleporting and slippery feet.
/// </summary>
public class CharacterPhysics : Behaviour
{
    /// <summary>Where the animated dummy is parked: the character's x, well below and behind the play area.</summary>
    public static readonly Vector2 DummyParkingYZ = new(-10f, -100f);

    /// <summary>The animator of the animated dummy; the movement states play their states on it.</summary>
    public Animator? animator;

    public float strengthM = 1f;
    public float armsStrengthM = 1f;
    public float legsStrengthM = 1f;
    public float spineStrengthM = 1f;
    public float headStrengthM = 1f;
    public float drunkStrengthM = 1f;
    public float extraStrengthM;

    public float knockedOutTime;
    public float drunkDipTime;

    [SerializeField] private PhysicMaterial? _lowFrictionMaterial;

    private readonly List<CharacterJoint> _characterJoints = new();
    private readonly List<Collider> _armColliders = new();
    private readonly List<Collider> _leftArmColliders = new();
    private readonly List<Collider> _rightArmColliders = new();
    private readonly List<Collider> _legColliders = new();
    private readonly List<Collider> _allJointColliders = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Rigidbody> _canFreezeRigidbodies = new();
    private FollowAnimation[] _followers = [];

    private bool _isFrozen;
    private HoldUpright? _holdUpright;
    private float _holdUprightForce = 10f;
    private FaceTarget? _faceTarget;
    private FollowAnimationFacing? _facingAnimation;
    private float _faceTargetForce = 10f;
    private float _faceAnimationForce = 10f;
    private MaintainHeight? _maintainHeight;
    private Rigidbody? _hoverBody;
    private float _maintainHeightHeight = 1f;
    private float _extraMaintainHeightHeight;
    private float _currentMaintainHeightOffset;
    private ShiftJointPivot[] _shiftPivots = [];
    private LegCorrection? _legCorrection;
    private PhysicMaterial? _regularFrictionMaterial;
    private bool _setUp;

    public PhysicMaterial? lowFrictionMaterial { get => _lowFrictionMaterial; set => _lowFrictionMaterial = value; }

    public IReadOnlyList<CharacterJoint> CharacterJoints => _characterJoints;
    public IReadOnlyList<Collider> ArmColliders => _armColliders;
    public IReadOnlyList<Collider> LeftArmColliders => _leftArmColliders;
    public IReadOnlyList<Collider> RightArmColliders => _rightArmColliders;
    public IReadOnlyList<Collider> LegColliders => _legColliders;
    public IReadOnlyList<Collider> AllJointColliders => _allJointColliders;
    public IReadOnlyList<Rigidbody> Rigidbodies => _rigidbodies;
    public IReadOnlyList<Rigidbody> CanFreezeRigidbodies => _canFreezeRigidbodies;

    public HoldUpright? HoldUpright => _holdUpright;
    public FaceTarget? FaceTarget => _faceTarget;
    public FollowAnimationFacing? FacingAnimation => _facingAnimation;
    public MaintainHeight? MaintainHeight => _maintainHeight;
    public LegCorrection? LegCorrection => _legCorrection;
    /// <summary>The body that carries the hover keeper: the reference of the whole-ragdoll teleports.</summary>
    public Rigidbody? HoverBody => _hoverBody;

    public float BaseHoldUprightForce => _holdUprightForce;
    public float BaseMaintainHeight => _maintainHeightHeight;
    public float ExtraMaintainHeightHeight => _extraMaintainHeightHeight;
    public float CurrentMaintainHeightOffset => _currentMaintainHeightOffset;
    /// <summary>The height the hover keeper is told to hold: base + extra + the current state's offset.</summary>
    public float MaintainHeightTarget => _maintainHeightHeight + _extraMaintainHeightHeight + _currentMaintainHeightOffset;

    public bool IsFrozen => _isFrozen;
    public bool IsKnockedOut => knockedOutTime > 0f;
    public bool IsStaggered => drunkDipTime > 0f;

    protected override void Awake() => SetUp();

    /// <summary>Gathers the ragdoll once; later calls do nothing.</summary>
    public void SetUp()
    {
        if (_setUp) return;
        _setUp = true;

        foreach (var rb in GetComponentsInChildren<Rigidbody>())
        {
            _rigidbodies.Add(rb);
            if (!rb.isKinematic) _canFreezeRigidbodies.Add(rb);
        }

        foreach (var joint in GetComponentsInChildren<ConfigurableJoint>())
        {
            if (joint.CompareTag(Tag.Ignore)) continue;
            var record = new CharacterJoint
            {
                joint = joint,
                drive = joint.angularXDrive,
                previousJoint = joint.connectedBody != null ? joint.connectedBody.GetComponent<ConfigurableJoint>() : null,
                rigidbody = joint.GetComponent<Rigidbody>()!,
            };
            record.ClassifyByName(joint.gameObject.name);
            _characterJoints.Add(record);
        }

        foreach (var record in _characterJoints)
        {
            if (record.previousJoint == null) continue;
            foreach (var other in _characterJoints)
                if (ReferenceEquals(other.joint, record.previousJoint)) other.nextJoint = record.joint;
        }

        foreach (var record in _characterJoints)
        {
            var colliders = record.joint.GetComponentsInChildren<Collider>();
            if (record.isArm)
            {
                _armColliders.AddRange(colliders);
                if (record.isLeft) _leftArmColliders.AddRange(colliders);
                if (record.isRight) _rightArmColliders.AddRange(colliders);
            }
            _allJointColliders.AddRange(colliders);
            if (record.isLeg) _legColliders.AddRange(colliders);
        }

        _holdUpright = GetComponentInChildren<HoldUpright>();
        if (_holdUpright != null) _holdUprightForce = _holdUpright.force;
        _faceTarget = GetComponentInChildren<FaceTarget>();
        if (_faceTarget != null) _faceTargetForce = _faceTarget.force;
        _maintainHeight = GetComponentInChildren<MaintainHeight>();
        if (_maintainHeight != null)
        {
            _maintainHeightHeight = _maintainHeight.height;
            _hoverBody = _maintainHeight.GetComponent<Rigidbody>();
        }
        _shiftPivots = GetComponentsInChildren<ShiftJointPivot>();
        _legCorrection = GetComponentInChildren<LegCorrection>();
        _facingAnimation = GetComponentInChildren<FollowAnimationFacing>();
        if (_facingAnimation != null) _faceAnimationForce = _facingAnimation.force;
        _followers = GetComponentsInChildren<FollowAnimation>();

        if (animator != null)
            animator.transform.position = new Vector3(transform.position.x, DummyParkingYZ.x, DummyParkingYZ.y);

        if (_legColliders.Count > 0) _regularFrictionMaterial = _legColliders[0].sharedMaterial;

        if (animator == null) Debug.LogError(name + " has no animator for its animated dummy", this);
        if (_maintainHeight == null) Debug.LogError(name + " has no hover keeper", this);
        if (_holdUpright == null) Debug.LogError(name + " has no upright keeper", this);
        if (_legColliders.Count == 0) Debug.LogError(name + " has no leg joint with a collider", this);
    }

    protected override void Update() => ApplyJointDrives();

    /// <summary>The factor a joint's authored drive is scaled by, from the current multipliers.</summary>
    public float GetDriveFactor(CharacterJoint record)
    {
        float factor = (strengthM + extraStrengthM)
                       * (record.isArm ? armsStrengthM : 1f)
                       * (record.isLeg ? legsStrengthM : 1f)
                       * (record.isSpine ? spineStrengthM : 1f);
        if (record.isHead) factor *= headStrengthM * drunkStrengthM;
        else if (record.isArm || record.isSpine) factor *= drunkStrengthM;
        // a negative factor would turn the spring into a push away from the pose: such a joint goes limp instead
        return factor > 0f ? factor : 0f;
    }

    /// <summary>Sets every managed joint's angular drives from its authored drive and the multipliers.</summary>
    public void ApplyJointDrives()
    {
        for (int i = 0; i < _characterJoints.Count; i++)
        {
            var record = _characterJoints[i];
            if (record.joint == null) continue;
            float factor = GetDriveFactor(record);
            var drive = new JointDrive(record.drive.positionSpring * factor, record.drive.positionDamper * factor,
                record.drive.maximumForce * factor);
            record.joint.angularYZDrive = drive;
            record.joint.angularXDrive = drive;
        }
    }

    // ----- strength multipliers -----

    public void SetArmsJointForces(float m) => armsStrengthM = m;
    public void SetLegJointForces(float m) => legsStrengthM = m;
    public void SetSpineJointForces(float m) => spineStrengthM = m;
    public void SetHeadJointForces(float m) => headStrengthM = m;
    public void SetExtraStrength(float extra) => extraStrengthM = extra;

    /// <summary>Weakens the springs of the head joints for the rest of the character's life.</summary>
    public void ReduceHeadJointForcesPermanently(float m)
    {
        foreach (var record in _characterJoints)
            if (record.isHead) record.drive.positionSpring *= m;
    }

    // ----- posture keepers -----

    public void SetHoldUprightForce(float m)
    {
        if (_holdUpright != null) _holdUpright.force = _holdUprightForce * m;
    }

    public void SetFacingForceM(float m)
    {
        if (_faceTarget != null) _faceTarget.force = _faceTargetForce * m;
        if (_facingAnimation != null) _facingAnimation.force = _faceAnimationForce * m;
    }

    public void SetFacingSimpleFlip(bool simpleFlip)
    {
        if (_facingAnimation != null) _facingAnimation.simpleFlip = simpleFlip;
    }

    public bool SnapFacingDirection() => _facingAnimation != null && _facingAnimation.SnapFacing();

    public void SetLegCorrection(bool on)
    {
        if (_legCorrection != null) _legCorrection.enabled = on;
    }

    public void SetLegCorrection(bool on, float xPos)
    {
        if (_legCorrection == null) return;
        _legCorrection.enabled = on;
        _legCorrection.SetTargetPos(xPos);
    }

    public void SetLegCorrectionUpward(bool on)
    {
        if (_legCorrection != null) _legCorrection.straightenUpward = on;
    }

    public void SetLegCorrectionShift(float shift)
    {
        if (_legCorrection != null) _legCorrection.Shift(shift);
    }

    public void SetSpineDrag(float drag)
    {
        foreach (var record in _characterJoints)
            if (record.isSpine && record.rigidbody != null) record.rigidbody.drag = drag;
    }

    public void SetMaintainHeightComponents(bool on)
    {
        if (_maintainHeight != null) _maintainHeight.enabled = on;
    }

    public void SetMaintainHeightOffset(float offset)
    {
        _currentMaintainHeightOffset = offset;
        SetMaintainHeightOffset();
    }

    public void SetMaintainHeightOffset()
    {
        if (_maintainHeight != null) _maintainHeight.height = MaintainHeightTarget;
    }

    public void SetExtraMaintainHeightHeight(float extra)
    {
        _extraMaintainHeightHeight = _maintainHeightHeight * extra;
        SetMaintainHeightOffset();
    }

    public void ShiftJointPivots(bool shiftToAlternatePose)
    {
        foreach (var shifter in _shiftPivots)
        {
            if (shifter == null) continue;
            if (shiftToAlternatePose) shifter.ShiftToAlternatePivot();
            else shifter.ShiftToOriginalPivot();
        }
    }

    // ----- bodies and colliders -----

    public void AddForce(Vector3 force, ForceMode mode)
    {
        foreach (var rb in _rigidbodies) rb.AddForce(force, mode);
    }

    public void SetJointColliders(bool on) => SetColliders(_allJointColliders, on);
    public void SetArmColliders(bool on) => SetColliders(_armColliders, on);
    public void SetLeftArmColliders(bool on) => SetColliders(_leftArmColliders, on);
    public void SetRightArmColliders(bool on) => SetColliders(_rightArmColliders, on);

    private static void SetColliders(List<Collider> colliders, bool on)
    {
        foreach (var c in colliders)
            if (c != null) c.enabled = on;
    }

    public void FreezeBodies()
    {
        _isFrozen = true;
        foreach (var rb in _canFreezeRigidbodies) rb.isKinematic = true;
    }

    public void UnfreezeJoints()
    {
        _isFrozen = false;
        foreach (var rb in _canFreezeRigidbodies) rb.isKinematic = false;
    }

    public void SlowMovement(float m)
    {
        foreach (var rb in _canFreezeRigidbodies) rb.velocity *= m;
    }

    /// <summary>Makes the feet slippery for a while (scaled seconds); overlapping calls each restore the feet when
    /// their own time ends.</summary>
    public void SetFeetToLowFriction(float time) => StartCoroutine(LowFrictionFeet(time));

    private IEnumerator LowFrictionFeet(float time)
    {
        SetLegMaterial(_lowFrictionMaterial);
        yield return new WaitForSeconds(time);
        SetLegMaterial(_regularFrictionMaterial);
    }

    private void SetLegMaterial(PhysicMaterial? material)
    {
        foreach (var c in _legColliders)
            if (c != null) c.sharedMaterial = material;
    }

    // ----- teleports -----

    /// <summary>Moves the whole ragdoll by <paramref name="teleportDiff"/>, optionally stopping every body.</summary>
    public void TeleportPosition(Vector3 teleportDiff, bool stopMotion)
    {
        var hover = HoverBodyOrTorso();
        if (hover == null) return;
        var torsoBefore = LegCorrectorTorso();
        var holder = CarryBodies(hover, stopMotion);
        holder.transform.position += teleportDiff;
        ReleaseBodies(holder);
        CarryLegTargets(torsoBefore);
    }

    /// <summary>Puts the whole ragdoll into a pose: the hover body ends with <paramref name="rotation"/> and its
    /// centre of mass on <paramref name="pos"/> (apart from what the turn itself moves it), the limbs keep their pose
    /// relative to it and then snap to the animated pose.</summary>
    public void TeleportToPosition(Quaternion rotation, Vector3 pos, bool stopMotion)
    {
        var hover = HoverBodyOrTorso();
        if (hover == null) return;
        var offset = pos - hover.worldCenterOfMass;
        var torsoBefore = LegCorrectorTorso();
        var holder = CarryBodies(hover, stopMotion);
        var turn = rotation * Quaternion.Inverse(hover.rotation);
        holder.transform.rotation = turn * holder.transform.rotation;
        holder.transform.position += offset;
        ReleaseBodies(holder);
        CarryLegTargets(torsoBefore);
        foreach (var follower in _followers)
            if (follower != null) follower.SnapToRotation();
    }

    private Vector3? LegCorrectorTorso() =>
        _legCorrection != null && _legCorrection.torso != null ? _legCorrection.torso.transform.position : null;

    /// <summary>The leg corrector holds the torso at a place in the world: it moves with the torso, or the corrector
    /// would haul the ragdoll back across the distance it was teleported.</summary>
    private void CarryLegTargets(Vector3? torsoBefore)
    {
        if (torsoBefore is not { } before || LegCorrectorTorso() is not { } after) return;
        _legCorrection!.MoveTargets(after - before);
    }

    private Rigidbody? HoverBodyOrTorso()
    {
        if (_hoverBody != null) return _hoverBody;
        return _rigidbodies.Count > 0 ? _rigidbodies[0] : null;
    }

    private GameObject CarryBodies(Rigidbody hover, bool stopMotion)
    {
        var holder = new GameObject("rotationHolder");
        holder.transform.SetPositionAndRotation(hover.position, hover.rotation);
        foreach (var rb in _rigidbodies)
        {
            if (rb == null) continue;
            if (rb.transform.parent == transform) rb.transform.SetParent(holder.transform, true);
            if (stopMotion)
            {
                rb.velocity = Vector3.zero;
                rb.angularVelocity = Vector3.zero;
            }
        }
        return holder;
    }

    private void ReleaseBodies(GameObject holder)
    {
        foreach (var rb in _rigidbodies)
            if (rb != null && rb.transform.parent == holder.transform) rb.transform.SetParent(transform, true);
        DestroyImmediate(holder);
    }
}
