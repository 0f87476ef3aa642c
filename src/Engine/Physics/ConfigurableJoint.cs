using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A joint whose six degrees of freedom are each locked, limited or free, in the joint frame (x = <see cref="Joint.axis"/>,
/// y = <see cref="secondaryAxis"/>, in this object's local frame), with spring-damper drives.
/// <para>How motions become simulation constraints: three locked linear axes are a ball socket; otherwise each locked
/// linear axis is a point-on-plane constraint and each limited one the same with a ±<see cref="linearLimit"/> range;
/// three limited axes are a distance limit of <see cref="linearLimit"/>. Three locked angular axes are a fixed angle;
/// y and z locked is a hinge about x (limited by the low/high x limits when x is limited); otherwise a limited or locked
/// swing (y, z) is a cone of the larger of the two limits around x, and a limited or locked x a twist limit.</para>
/// <para>Drives pull towards <see cref="targetRotation"/> (relative to the starting pose, in the joint frame: the wanted
/// rotation of this body relative to the connected body is start × frame × inverse(target) × inverse(frame)) and
/// towards <see cref="targetPosition"/>; they are evaluated on every solver substep (<see cref="JointDriveMath"/>).</para>
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    [SerializeField] private Vector3 _secondaryAxis = new(0, 1, 0);
    [SerializeField] private ConfigurableJointMotion _x = ConfigurableJointMotion.Free, _y = ConfigurableJointMotion.Free, _z = ConfigurableJointMotion.Free;
    [SerializeField] private ConfigurableJointMotion _ax = ConfigurableJointMotion.Free, _ay = ConfigurableJointMotion.Free, _az = ConfigurableJointMotion.Free;
    [SerializeField] private SoftJointLimit _linearLimit, _lowX, _highX, _yLimit, _zLimit;
    [SerializeField] private JointDrive _xDrive = JointDrive.Default, _yDrive = JointDrive.Default, _zDrive = JointDrive.Default;
    [SerializeField] private JointDrive _angularXDrive = JointDrive.Default, _angularYZDrive = JointDrive.Default, _slerpDrive = JointDrive.Default;
    [SerializeField] private RotationDriveMode _driveMode;

    internal bool countedAsDriven;
    internal bool hasAngularDrive, hasLinearDrive;
    internal JQuaternion targetRel = JQuaternion.Identity;   // wanted own rotation relative to the connected body
    internal JVector frameAxisX = JVector.UnitX;             // joint x axis in the own body frame

    public Vector3 secondaryAxis { get => _secondaryAxis; set { _secondaryAxis = value; MarkDirty(); } }

    public ConfigurableJointMotion xMotion { get => _x; set { _x = value; MarkDirty(); } }
    public ConfigurableJointMotion yMotion { get => _y; set { _y = value; MarkDirty(); } }
    public ConfigurableJointMotion zMotion { get => _z; set { _z = value; MarkDirty(); } }
    public ConfigurableJointMotion angularXMotion { get => _ax; set { _ax = value; MarkDirty(); } }
    public ConfigurableJointMotion angularYMotion { get => _ay; set { _ay = value; MarkDirty(); } }
    public ConfigurableJointMotion angularZMotion { get => _az; set { _az = value; MarkDirty(); } }

    /// <summary>Metres.</summary>
    public SoftJointLimit linearLimit { get => _linearLimit; set { _linearLimit = value; MarkDirty(); } }
    /// <summary>Degrees (negative or zero).</summary>
    public SoftJointLimit lowAngularXLimit { get => _lowX; set { _lowX = value; MarkDirty(); } }
    /// <summary>Degrees (positive or zero).</summary>
    public SoftJointLimit highAngularXLimit { get => _highX; set { _highX = value; MarkDirty(); } }
    public SoftJointLimit angularYLimit { get => _yLimit; set { _yLimit = value; MarkDirty(); } }
    public SoftJointLimit angularZLimit { get => _zLimit; set { _zLimit = value; MarkDirty(); } }
    [field: SerializeField] public SoftJointLimitSpring linearLimitSpring { get; set; }
    [field: SerializeField] public SoftJointLimitSpring angularXLimitSpring { get; set; }
    [field: SerializeField] public SoftJointLimitSpring angularYZLimitSpring { get; set; }

    public JointDrive xDrive { get => _xDrive; set { _xDrive = value; RefreshDriven(); } }
    public JointDrive yDrive { get => _yDrive; set { _yDrive = value; RefreshDriven(); } }
    public JointDrive zDrive { get => _zDrive; set { _zDrive = value; RefreshDriven(); } }
    public JointDrive angularXDrive { get => _angularXDrive; set { _angularXDrive = value; RefreshDriven(); } }
    public JointDrive angularYZDrive { get => _angularYZDrive; set { _angularYZDrive = value; RefreshDriven(); } }
    public JointDrive slerpDrive { get => _slerpDrive; set { _slerpDrive = value; RefreshDriven(); } }
    public RotationDriveMode rotationDriveMode { get => _driveMode; set { _driveMode = value; RefreshDriven(); } }

    [SerializeField] private Quaternion _targetRotation = Quaternion.identity;

    /// <summary>Wanted rotation relative to the starting pose, in the joint frame (see the class summary).</summary>
    public Quaternion targetRotation
    {
        get => _targetRotation;
        set
        {
            // the wanted relative rotation is worked out from the target, the frame and the starting pose, and again
            // whenever the joint is built: the very same target gives the very same result (followers set it every
            // step, and from the same animated pose on the steps of one frame)
            if (PhysicsWorld.SkipRepeatedWork && SameBits(value, _targetRotation)) return;
            _targetRotation = value;
            UpdateTargetRel();
        }
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x)
        && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y)
        && BitConverter.SingleToInt32Bits(a.z) == BitConverter.SingleToInt32Bits(b.z)
        && BitConverter.SingleToInt32Bits(a.w) == BitConverter.SingleToInt32Bits(b.w);

    /// <summary>Wanted angular velocity of this body relative to the connected one, in the joint frame (rad/s).</summary>
    [field: SerializeField] public Vector3 targetAngularVelocity { get; set; }

    /// <summary>Offset of this body's anchor from the connected anchor that the linear drives hold, in the joint frame.</summary>
    [field: SerializeField] public Vector3 targetPosition { get; set; }

    /// <summary>Wanted velocity of this body's anchor relative to the connected one, in the joint frame.</summary>
    [field: SerializeField] public Vector3 targetVelocity { get; set; }

    /// <summary>Kept for the game's data: frames are always local.</summary>
    [field: SerializeField] public bool configuredInWorldSpace { get; set; }

    [field: SerializeField] public bool swapBodies { get; set; }

    private protected override Vector3 SecondaryAxis() => _secondaryAxis;

    internal JointDrive AngularXDriveValue => _driveMode == RotationDriveMode.Slerp ? _slerpDrive : _angularXDrive;
    internal JointDrive AngularYZDriveValue => _driveMode == RotationDriveMode.Slerp ? _slerpDrive : _angularYZDrive;
    internal JointDrive XDrive => _xDrive;
    internal JointDrive YDrive => _yDrive;
    internal JointDrive ZDrive => _zDrive;
    internal ConfigurableJointMotion XMotion => _x;
    internal ConfigurableJointMotion YMotion => _y;
    internal ConfigurableJointMotion ZMotion => _z;
    internal bool AllAngularLocked => _ax == ConfigurableJointMotion.Locked && _ay == ConfigurableJointMotion.Locked && _az == ConfigurableJointMotion.Locked;

    private void UpdateTargetRel()
    {
        // start × frame × inverse(target) × inverse(frame)
        var t = PhysicsConvert.Normalized(_targetRotation.ToJ());
        var f = frame;
        var q = JQuaternion.Multiply(startRel, JQuaternion.Multiply(f, JQuaternion.Multiply(PhysicsConvert.Conj(t), PhysicsConvert.Conj(f))));
        targetRel = PhysicsConvert.Normalized(q);
    }

    internal void RefreshDriven()
    {
        hasAngularDrive = !AllAngularLocked && (_driveMode == RotationDriveMode.Slerp
            ? _slerpDrive.Active
            : _angularXDrive.Active || _angularYZDrive.Active);
        hasLinearDrive = (_xDrive.Active && _x != ConfigurableJointMotion.Locked)
                         || (_yDrive.Active && _y != ConfigurableJointMotion.Locked)
                         || (_zDrive.Active && _z != ConfigurableJointMotion.Locked);
        bool driven = built && (hasAngularDrive || hasLinearDrive);
        if (driven && !countedAsDriven && ownBody != null)
        {
            countedAsDriven = true;
            ownBody.driveJointCount++;
            if (ownBody.body != null) ownBody.body.DeactivationThreshold = (0f, 0f);
            if (builtConnected != null)
            {
                builtConnected.driveJointCount++;
                if (builtConnected.body != null) builtConnected.body.DeactivationThreshold = (0f, 0f);
            }
            PhysicsWorld.DriveJoints.Add(this);
        }
        else if (!driven && countedAsDriven)
        {
            countedAsDriven = false;
            if (ownBody != null) ownBody.driveJointCount--;
            if (builtConnected != null) builtConnected.driveJointCount--;
            PhysicsWorld.DriveJoints.Remove(this);
        }
        if (ownBody?.body is { IsActive: false } b && driven) b.SetActivationState(true);
    }

    private protected override void OnConstraintsReleased() => planeNormals.Clear();

    private protected override void MakeSpares(List<Constraint> spare)
    {
        var L = ConfigurableJointMotion.Locked;
        var Lim = ConfigurableJointMotion.Limited;
        var free = ConfigurableJointMotion.Free;
        // the kinds BuildConstraints makes for these settings, part for part, and a ball socket whatever they are (a
        // joint set up after it is switched on, as a sticking star's, is most often locked in place)
        spare.Add(new BallSocket());
        if (_x == L && _y == L && _z == L) { }
        else if (_x == Lim && _y == Lim && _z == Lim) spare.Add(new DistanceLimit());
        else
        {
            if (_x != free) spare.Add(new PointOnPlane());
            if (_y != free) spare.Add(new PointOnPlane());
            if (_z != free) spare.Add(new PointOnPlane());
        }
        if (_ax == L && _ay == L && _az == L) spare.Add(new FixedAngle());
        else if (_ay == L && _az == L) spare.Add(new HingeAngle());
        else
        {
            if (_ay != free || _az != free) spare.Add(new ConeLimit());
            if (_ax != free) spare.Add(new TwistAngle());
        }
    }

    private protected override void BuildConstraints(Jitter2.World w, RigidBody b1, RigidBody b2, JVector anchorWorld, JVector connectedWorld)
    {
        frameAxisX = JVector.Transform(JVector.UnitX, frame);
        UpdateTargetRel();
        var q2 = b2.Orientation;
        var worldFrame = JQuaternion.Multiply(q2, frame);
        var ex = JVector.Transform(JVector.UnitX, worldFrame);
        var ey = JVector.Transform(JVector.UnitY, worldFrame);
        var ez = JVector.Transform(JVector.UnitZ, worldFrame);

        // ---- linear
        var L = ConfigurableJointMotion.Locked;
        var Lim = ConfigurableJointMotion.Limited;
        float lin = MathF.Max(0, _linearLimit.limit);
        if (_x == L && _y == L && _z == L)
        {
            AddBallSocket(w, b1, b2, anchorWorld, connectedWorld);
        }
        else if (_x == Lim && _y == Lim && _z == Lim)
        {
            var dl = MakeConstraint<DistanceLimit>(w, b1, b2);
            dl.Initialize(connectedWorld, anchorWorld, new LinearLimit(0, lin));
            dl.TargetDistance = 0;
            constraints.Add(dl);
        }
        else
        {
            AddPlane(w, b1, b2, _x, ex, lin, anchorWorld, connectedWorld);
            AddPlane(w, b1, b2, _y, ey, lin, anchorWorld, connectedWorld);
            AddPlane(w, b1, b2, _z, ez, lin, anchorWorld, connectedWorld);
        }

        // ---- angular
        if (_ax == L && _ay == L && _az == L)
        {
            var fa = MakeConstraint<FixedAngle>(w, b1, b2);
            fa.Initialize();
            constraints.Add(fa);
        }
        else if (_ay == L && _az == L)
        {
            var h = MakeConstraint<HingeAngle>(w, b1, b2);
            h.Initialize(ex, _ax == Lim ? XLimit() : AngularLimit.Full);
            constraints.Add(h);
        }
        else
        {
            if (_ay != ConfigurableJointMotion.Free || _az != ConfigurableJointMotion.Free)
            {
                float yl = _ay == L ? 0.5f : _ay == Lim ? MathF.Abs(_yLimit.limit) : 179f;
                float zl = _az == L ? 0.5f : _az == Lim ? MathF.Abs(_zLimit.limit) : 179f;
                float cone = Math.Clamp(MathF.Max(yl, zl), 0.5f, 179f);
                var cl = MakeConstraint<ConeLimit>(w, b1, b2);
                cl.Initialize(ex, AngularLimit.FromDegree(0, cone));
                constraints.Add(cl);
            }
            if (_ax != ConfigurableJointMotion.Free)
            {
                var tw = MakeConstraint<TwistAngle>(w, b1, b2);
                if (_ax == L) tw.Initialize(ex, ex);
                else tw.Initialize(ex, ex, XLimit());
                constraints.Add(tw);
            }
        }
    }

    private AngularLimit XLimit()
    {
        float lo = Math.Clamp(_lowX.limit, -177f, 177f), hi = Math.Clamp(_highX.limit, -177f, 177f);
        if (hi < lo) (lo, hi) = (hi, lo);
        return AngularLimit.FromDegree(lo, hi);
    }

    private void AddPlane(Jitter2.World w, RigidBody b1, RigidBody b2, ConfigurableJointMotion m, JVector normal, float limit,
        JVector anchorWorld, JVector connectedWorld)
    {
        if (m == ConfigurableJointMotion.Free) return;
        var pp = MakeConstraint<PointOnPlane>(w, b1, b2);
        var range = m == ConfigurableJointMotion.Locked ? LinearLimit.Fixed : new LinearLimit(-limit, limit);
        pp.Initialize(normal, connectedWorld, anchorWorld, range);
        constraints.Add(pp);
        planeNormals.Add((pp, JVector.Transform(normal, PhysicsConvert.Conj(b2.Orientation))));
    }

    private readonly List<(PointOnPlane, JVector)> planeNormals = new();

    private protected override JVector LinearDirection(PointOnPlane pp)
    {
        foreach (var (p, n) in planeNormals)
            if (ReferenceEquals(p, pp) && ownBody?.body != null) return JVector.Transform(n, ownBody.body.Orientation);
        return JVector.Zero;
    }

}
