using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Base of the joints: ties the body on this object to <see cref="connectedBody"/> (or to the world when it is null).
/// The joint is built at the next physics step after it is enabled or reconfigured; its "starting pose" (the
/// relative rotation its drives and limits measure from) is taken when it is first built for a connected body.
/// A joint whose force exceeds <see cref="breakForce"/> (or torque <see cref="breakTorque"/>) breaks after the
/// step: its object hears "OnJointBreak" with the break force, then the joint is destroyed.
/// </summary>
public abstract class Joint : Component
{
    [SerializeField] private Rigidbody? _connectedBody;
    [SerializeField] private Vector3 _anchor;
    [SerializeField] private Vector3 _connectedAnchor;
    [SerializeField] private bool _autoConfigure = true;
    [SerializeField] private Vector3 _axis = new(1, 0, 0);
    [SerializeField] private bool _enableCollision;

    internal List<Constraint> constraints = new(4);
    // the constraints of the last release, made again at the next build (KeptConstraints); the two lists trade places
    // at each release, so keeping them makes nothing
    private List<Constraint> _spare = new(4);
    internal BallSocket? ballSocket;
    internal Rigidbody? ownBody;
    internal Rigidbody? builtConnected;
    internal bool built, dirty = true, broken, hasStartPose;
    internal JQuaternion startRel = JQuaternion.Identity;   // own rotation relative to the connected body at the start
    internal Rigidbody? startPoseFor;
    internal JVector anchorLocal;          // own anchor in the own body frame, relative to its centre of mass
    internal JVector connectedLocal;       // connected anchor in the connected body frame (rel. to its COM), or world
    internal JQuaternion frame = JQuaternion.Identity;      // joint frame (axis, secondary axis) in the own body frame
    internal JVector driveLinearImpulse, driveAngularImpulse;   // accumulated by the drives during a step
    private ulong _noCollideKey;
    private bool _noCollideAdded;

    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; MarkDirty(); }
    }

    /// <summary>Anchor in this object's local frame.</summary>
    public Vector3 anchor
    {
        get => _anchor;
        set { _anchor = value; MarkDirty(); }
    }

    /// <summary>Anchor in the connected body's local frame (world space without a connected body). Filled in at
    /// build time while <see cref="autoConfigureConnectedAnchor"/> is on.</summary>
    public Vector3 connectedAnchor
    {
        get => _connectedAnchor;
        set { _connectedAnchor = value; MarkDirty(); }
    }

    public bool autoConfigureConnectedAnchor
    {
        get => _autoConfigure;
        set { _autoConfigure = value; MarkDirty(); }
    }

    /// <summary>Primary joint axis in this object's local frame.</summary>
    public Vector3 axis
    {
        get => _axis;
        set { _axis = value; MarkDirty(); }
    }

    [field: SerializeField] public float breakForce { get; set; } = float.PositiveInfinity;

    [field: SerializeField] public float breakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool enableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; UpdateNoCollide(); }
    }

    [field: SerializeField] public bool enablePreprocessing { get; set; } = true;

    [field: SerializeField] public float massScale { get; set; } = 1f;

    [field: SerializeField] public float connectedMassScale { get; set; } = 1f;

    private Vector3 _currentForce, _currentTorque;

    /// <summary>Force the joint applied on its body during the last step (world space, newtons).</summary>
    public Vector3 currentForce
    {
        get { ResolveForces(); return _currentForce; }
        internal set { ResolveForces(); _currentForce = value; }
    }

    /// <summary>Torque the joint applied on its body during the last step (world space, N·m).</summary>
    public Vector3 currentTorque
    {
        get { ResolveForces(); return _currentTorque; }
        internal set { ResolveForces(); _currentTorque = value; }
    }

    // a joint that cannot break has its force worked out from the last step's impulses only when someone asks
    private bool _forcesPending;
    private int _pendingWorld;
    private float _pendingSubstepDt, _pendingStepDt;
    private JVector _pendingDriveLinear, _pendingDriveAngular;

    protected override void Awake()
    {
        if (GetComponent<Rigidbody>() == null) gameObject.AddComponent<Rigidbody>();
    }

    protected override void OnEnable()
    {
        if (!PhysicsWorld.Joints.Contains(this)) PhysicsWorld.Joints.Add(this);
        // a joint is built at the next step, often in a frame that makes nothing else: the constraints its settings
        // call for are made now, while the joint is (spares, made into the simulation's as new ones are; one its
        // settings no longer call for by then stays spare)
        if (constraints.Count == 0 && _spare.Count == 0) MakeSpares(_spare);
        MarkDirty();
    }

    protected override void OnDisable()
    {
        ReleaseConstraints();
        PhysicsWorld.Joints.Remove(this);
    }

    protected override void OnDestroy()
    {
        ReleaseConstraints();
        PhysicsWorld.Joints.Remove(this);
    }

    internal void MarkDirty()
    {
        dirty = true;
        PhysicsWorld.JointsMaybeDirty = true;
    }

    internal bool Involves(Rigidbody rb) => ReferenceEquals(ownBody, rb) || ReferenceEquals(_connectedBody, rb) ||
                                           ReferenceEquals(builtConnected, rb) || ReferenceEquals(GetComponent<Rigidbody>(), rb);

    internal void ReleaseConstraints()
    {
        ResolveForces();
        if (constraints.Count > 0)
        {
            // the ones still in the simulation are taken out and kept (in place), the rest dropped
            int kept = 0;
            if (PhysicsWorld.HasWorld)
                for (int i = 0; i < constraints.Count; i++)
                {
                    var c = constraints[i];
                    if (!c.IsValid) continue;
                    PhysicsWorld.World.Remove(c);
                    constraints[kept++] = c;
                }
            constraints.RemoveRange(kept, constraints.Count - kept);
            if (kept > 0)
            {
                _spare.Clear();
                (constraints, _spare) = (_spare, constraints);
            }
        }
        ballSocket = null;
        // what the joint held may be asleep; it has to fall now
        if (ownBody?.body is { IsActive: false } own && ownBody.registered) own.SetActivationState(true);
        if (builtConnected?.body is { IsActive: false } other && builtConnected.registered) other.SetActivationState(true);
        OnConstraintsReleased();
        if (_noCollideAdded)
        {
            if (PhysicsWorld.JointNoCollide.TryGetValue(_noCollideKey, out int n))
            {
                if (n <= 1) PhysicsWorld.JointNoCollide.Remove(_noCollideKey);
                else PhysicsWorld.JointNoCollide[_noCollideKey] = n - 1;
                PhysicsWorld.FilterChanges++;
            }
            _noCollideAdded = false;
        }
        if (ownBody != null && this is ConfigurableJoint cj && cj.countedAsDriven)
        {
            ownBody.driveJointCount--;
            if (builtConnected != null) builtConnected.driveJointCount--;
            cj.countedAsDriven = false;
            PhysicsWorld.DriveJoints.Remove(cj);
        }
        built = false;
        dirty = true;
        PhysicsWorld.JointsMaybeDirty = true;
        ownBody = null;
        builtConnected = null;
    }

    private protected virtual void OnConstraintsReleased() { }

    private void UpdateNoCollide()
    {
        if (!built) return;
        if (_noCollideAdded && _enableCollision)
        {
            if (PhysicsWorld.JointNoCollide.TryGetValue(_noCollideKey, out int n))
            {
                if (n <= 1) PhysicsWorld.JointNoCollide.Remove(_noCollideKey);
                else PhysicsWorld.JointNoCollide[_noCollideKey] = n - 1;
                PhysicsWorld.FilterChanges++;
            }
            _noCollideAdded = false;
        }
        else if (!_noCollideAdded && !_enableCollision && ownBody != null && builtConnected != null)
        {
            _noCollideKey = PhysicsWorld.PairKey(ownBody.physicsId, builtConnected.physicsId);
            PhysicsWorld.JointNoCollide.TryGetValue(_noCollideKey, out int n);
            PhysicsWorld.JointNoCollide[_noCollideKey] = n + 1;
            PhysicsWorld.FilterChanges++;
            _noCollideAdded = true;
        }
    }

    /// <summary>Builds the simulation constraints when the joint and both bodies are ready. Returns false to retry later.</summary>
    internal bool TryBuild()
    {
        var own = GetComponent<Rigidbody>();
        if (own == null || !own.registered || own.body == null) return false;
        var other = _connectedBody;
        if (other != null && (!other || !other.registered || other.body == null)) return false;
        if (ReferenceEquals(other, own)) return false;
        if (built) ReleaseConstraints();

        PhysicsWorld.FlushBody(own);
        if (other != null) PhysicsWorld.FlushBody(other);
        ownBody = own;
        builtConnected = other;
        var w = PhysicsWorld.World;
        var b2 = own.body!;
        var b1 = other?.body ?? w.NullBody;

        // anchors
        var t = transform;
        var anchorWorld = t.TransformPoint(_anchor);
        if (_autoConfigure)
            _connectedAnchor = other != null ? other.transform.InverseTransformPoint(anchorWorld) : anchorWorld;
        var connectedWorld = other != null ? other.transform.TransformPoint(_connectedAnchor) : _connectedAnchor;
        anchorLocal = JVector.Transform(anchorWorld.ToJ() - b2.Position, PhysicsConvert.Conj(b2.Orientation));
        connectedLocal = other != null
            ? JVector.Transform(connectedWorld.ToJ() - b1.Position, PhysicsConvert.Conj(b1.Orientation))
            : connectedWorld.ToJ();

        // starting pose, kept across rebuilds for the same connected body
        var q1 = other != null ? b1.Orientation : JQuaternion.Identity;
        if (!hasStartPose || !ReferenceEquals(startPoseFor, other))
        {
            startRel = PhysicsConvert.Normalized(JQuaternion.Multiply(PhysicsConvert.Conj(q1), b2.Orientation));
            startPoseFor = other;
            hasStartPose = true;
        }
        frame = PhysicsConvert.FrameFromAxes(_axis.ToJ(), SecondaryAxis().ToJ());

        BuildConstraints(w, b1, b2, anchorWorld.ToJ(), connectedWorld.ToJ());
        built = true;
        dirty = false;
        broken = false;
        UpdateNoCollide();
        if (this is ConfigurableJoint cj) cj.RefreshDriven();
        if (!b2.IsActive) b2.SetActivationState(true);
        return true;
    }

    private protected virtual Vector3 SecondaryAxis() => new(0, 1, 0);

    /// <summary>A new library constraint between the bodies, made with one this joint released when it has one of the kind.</summary>
    /// <summary>Adds to <paramref name="spare"/> a constraint of each kind the joint's present settings build.</summary>
    private protected virtual void MakeSpares(List<Constraint> spare) => spare.Add(new BallSocket());

    private protected T MakeConstraint<T>(Jitter2.World w, RigidBody b1, RigidBody b2) where T : Constraint, new() =>
        KeptConstraints.Make<T>(w, b1, b2, _spare);

    private protected abstract void BuildConstraints(Jitter2.World w, RigidBody b1, RigidBody b2, JVector anchorWorld, JVector connectedWorld);

    /// <summary>A ball socket that joins the own anchor to the connected anchor (they may start apart).</summary>
    private protected BallSocket AddBallSocket(Jitter2.World w, RigidBody b1, RigidBody b2, JVector anchorWorld, JVector connectedWorld)
    {
        var bs = MakeConstraint<BallSocket>(w, b1, b2);
        bs.Initialize(anchorWorld);
        bs.Anchor1 = connectedWorld;
        bs.Anchor2 = anchorWorld;
        constraints.Add(bs);
        ballSocket = bs;
        return bs;
    }

    /// <summary>Force and torque of the last step from the constraint impulses and the drives.</summary>
    /// <summary>Keeps what the last step left for <see cref="currentForce"/> and <see cref="currentTorque"/>, to be
    /// worked out at the first read (before the next step, or before the constraints go).</summary>
    internal void DeferForces(float substepDt, float stepDt)
    {
        // what the step before left and nobody read is simply replaced
        _pendingDriveLinear = driveLinearImpulse;
        _pendingDriveAngular = driveAngularImpulse;
        driveLinearImpulse = JVector.Zero;
        driveAngularImpulse = JVector.Zero;
        _pendingSubstepDt = substepDt;
        _pendingStepDt = stepDt;
        _pendingWorld = PhysicsWorld.WorldNumber;
        _forcesPending = true;
    }

    private void ResolveForces()
    {
        if (!_forcesPending) return;
        _forcesPending = false;
        if (_pendingWorld != PhysicsWorld.WorldNumber || !PhysicsWorld.HasWorld)
        {
            _currentForce = _currentTorque = Vector3.zero;
            return;
        }
        var keepLinear = driveLinearImpulse;
        var keepAngular = driveAngularImpulse;
        driveLinearImpulse = _pendingDriveLinear;
        driveAngularImpulse = _pendingDriveAngular;
        MeasureForces(_pendingSubstepDt, _pendingStepDt);
        driveLinearImpulse = keepLinear;
        driveAngularImpulse = keepAngular;
    }

    internal void MeasureForces(float substepDt, float stepDt)
    {
        var force = JVector.Zero;
        var torque = JVector.Zero;
        foreach (var c in constraints)
        {
            switch (c)
            {
                case BallSocket bs: force += bs.Impulse; break;
                case FixedAngle fa: torque += fa.Impulse; break;
                case HingeAngle ha: torque += ha.Impulse; break;
                case PointOnPlane pp: force += LinearDirection(pp) * pp.Impulse; break;
                case DistanceLimit dl: force += DistanceDirection() * dl.Impulse; break;
                case TwistAngle ta: torque += TwistAxis() * ta.Impulse; break;
                case ConeLimit cl: torque += ConeAxis(cl) * cl.Impulse; break;
            }
        }
        force *= 1f / substepDt;
        torque *= 1f / substepDt;
        if (stepDt > 0)
        {
            force += driveLinearImpulse * (1f / stepDt);
            torque += driveAngularImpulse * (1f / stepDt);
        }
        driveLinearImpulse = JVector.Zero;
        driveAngularImpulse = JVector.Zero;
        _currentForce = force.ToE();
        _currentTorque = torque.ToE();
    }

    private protected virtual JVector LinearDirection(PointOnPlane pp) => JVector.Zero;

    private JVector DistanceDirection()
    {
        if (ownBody?.body == null) return JVector.Zero;
        var b2 = ownBody.body;
        var pA = b2.Position + JVector.Transform(anchorLocal, b2.Orientation);
        var b1 = builtConnected?.body;
        var pB = b1 != null ? b1.Position + JVector.Transform(connectedLocal, b1.Orientation) : connectedLocal;
        var d = pA - pB;
        float l = d.Length();
        return l > 1e-6f ? d * (1f / l) : JVector.Zero;
    }

    private JVector TwistAxis()
    {
        if (ownBody?.body == null) return JVector.Zero;
        return JVector.Transform(JVector.Transform(JVector.UnitX, frame), ownBody.body.Orientation);
    }

    private static JVector ConeAxis(ConeLimit cl) => JVector.Cross(cl.AxisBody1, cl.AxisBody2) is var c && c.LengthSquared() > 1e-12f ? JVector.Normalize(c) : JVector.Zero;

    private static readonly object s_breakForce = 0f;

    /// <summary>Breaks the joint when its force or torque is over the limit. Returns true when it broke.</summary>
    internal bool CheckBreak()
    {
        if (!built || broken) return false;
        float f = currentForce.magnitude, tq = currentTorque.magnitude;
        if (!(f > breakForce) && !(tq > breakTorque)) return false;
        broken = true;
        float reported = breakForce;
        ReleaseConstraints();
        dirty = false; // stays broken until destroyed
        // the force goes out in one kept box, set for each break: a receiver takes it as a float and keeps no box
        System.Runtime.CompilerServices.Unsafe.Unbox<float>(s_breakForce) = reported;
        MessageDispatcher.Send(gameObject, "OnJointBreak", s_breakForce);
        Destroy(this);
        return true;
    }
}

/// <summary>Locks the two bodies together at their relative pose when the joint is built.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void MakeSpares(List<Constraint> spare)
    {
        spare.Add(new BallSocket());
        spare.Add(new FixedAngle());
    }

    private protected override void BuildConstraints(Jitter2.World w, RigidBody b1, RigidBody b2, JVector anchorWorld, JVector connectedWorld)
    {
        AddBallSocket(w, b1, b2, anchorWorld, connectedWorld);
        var fa = MakeConstraint<FixedAngle>(w, b1, b2);
        fa.Initialize();
        constraints.Add(fa);
    }
}
