using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A simulated body. Its colliders are those on its object and on descendants without a nearer body. The body
/// frame is the transform's position and rotation (no scale); the simulation keeps the body at its centre of mass.
/// After each physics step the transform is written from the body; moving the transform (or setting
/// <see cref="position"/> / <see cref="rotation"/>) teleports the body at the next step, keeping its velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    // ---- state kept by the physics world ----
    internal RigidBody? body;
    internal bool registered;
    internal int physicsId;
    // (room for a few, made with the body: a body first put into the simulation in play, a prop's piece let go, takes
    // its colliders without growing it)
    internal readonly List<Collider> colliders = new(4);
    internal uint lastVersion = uint.MaxValue;
    // the pose the last write-back gave the transform and the transform's version right after it (see WriteBack)
    internal bool hasWritten;
    internal uint writtenVersion;
    internal JVector writtenPosition;
    internal JQuaternion writtenRotation;
    internal int depth;
    internal bool massDirty = true;
    internal bool shapesDirty = true;
    internal bool moveInProgress;
    internal bool hasAccumulated;
    internal JVector accumulatedForce, accumulatedTorque;
    internal JVector comLocal;            // centre of mass in the body frame
    internal bool hasMoveTarget, hasMoveRotation;
    internal JVector movePosition;
    internal JQuaternion moveRotation = JQuaternion.Identity;
    internal int driveJointCount;          // joints with drives on this body: it never sleeps
    // a kinematic body at rest: steps in a row it came out of the step with the pose it went in with, that pose, and
    // whether the world has it asleep for that (see PhysicsWorld.ParkStillKinematics)
    internal int stillSteps;
    internal JVector stillPosition;
    internal JQuaternion stillRotation;
    internal bool parked;

    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private RigidbodyConstraints _constraints;
    [SerializeField] private CollisionDetectionMode _detection;
    [SerializeField] private bool _customCom;
    [SerializeField] private Vector3 _customComValue;
    [SerializeField] private bool _customInertia;
    [SerializeField] private Vector3 _inertia = new(1, 1, 1);
    [SerializeField] private Quaternion _inertiaRotation = Quaternion.identity;
    [SerializeField] private int _solverIterations = 6;
    [SerializeField] private int _solverVelocityIterations = 1;
    private Vector3 _pendingVelocity, _pendingAngularVelocity;

    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value < 1e-7f) value = 1e-7f;
            _mass = value;
            massDirty = true;
            PhysicsWorld.MarkBodyDirty(this);
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + drag × step).</summary>
    public float drag { get => _drag; set { _drag = MathF.Max(0, value); PhysicsWorld.ApplyDamping(this); } }

    /// <summary>Angular drag: each step the angular velocity is divided by (1 + angularDrag × step).</summary>
    public float angularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0, value); PhysicsWorld.ApplyDamping(this); } }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (body != null) body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved only by code (<see cref="MovePosition"/>, <see cref="MoveRotation"/> or its
    /// transform) and pushes dynamic bodies without being pushed back.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body != null)
            {
                var outer = AllocationSplit.BeginCall(null, "physics: a body made kinematic or dynamic");
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (!value) PhysicsWorld.Unpark(this);
                if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
                massDirty = true;
                PhysicsWorld.MarkBodyDirty(this);
                AllocationSplit.EndCall(outer);
            }
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value & RigidbodyConstraints.FreezeAll; PhysicsWorld.ApplyConstraints(this); }
    }

    /// <summary>Upper bound of the angular speed in radians per second, applied every step.</summary>
    [field: SerializeField] public float maxAngularVelocity { get; set; } = 7f;

    /// <summary>Kept for the game's data; the solver's own depenetration applies.</summary>
    [field: SerializeField] public float maxDepenetrationVelocity { get; set; } = 1e32f;

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _detection;
        set { _detection = value; if (body != null) body.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    [field: SerializeField] public RigidbodyInterpolation interpolation { get; set; }

    /// <summary>When off, the body's colliders meet nothing (queries still see them).</summary>
    [field: SerializeField] public bool detectCollisions
    {
        get;
        set { if (field != value) PhysicsWorld.FilterChanges++; field = value; }
    } = true;

    /// <summary>
    /// Solver iterations wanted for this body. The simulation solves all bodies with one count: the largest wanted by
    /// any body, capped at <see cref="Physics.maxSolverIterations"/> (never below <see cref="Physics.defaultSolverIterations"/>).
    /// </summary>
    public int solverIterations
    {
        get => _solverIterations;
        set { _solverIterations = Math.Max(1, value); PhysicsWorld.SolverIterationsChanged(); }
    }

    /// <summary>Velocity (relaxation) iterations wanted; combined like <see cref="solverIterations"/>.</summary>
    public int solverVelocityIterations
    {
        get => _solverVelocityIterations;
        set { _solverVelocityIterations = Math.Max(0, value); PhysicsWorld.SolverIterationsChanged(); }
    }

    /// <summary>Linear velocity of the centre of mass, in world space.</summary>
    public Vector3 velocity
    {
        get => body != null ? body.Velocity.ToE() : _pendingVelocity;
        set
        {
            _pendingVelocity = value;
            if (body != null && float.IsFinite(value.x + value.y + value.z))
            {
                body.Velocity = PhysicsWorld.MaskLinear(this, value.ToJ());
                if (!body.IsActive) body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? body.AngularVelocity.ToE() : _pendingAngularVelocity;
        set
        {
            _pendingAngularVelocity = value;
            if (body != null && float.IsFinite(value.x + value.y + value.z))
            {
                body.AngularVelocity = PhysicsWorld.MaskAngular(this, PhysicsWorld.ClampAngular(value.ToJ(), maxAngularVelocity));
                if (!body.IsActive) body.SetActivationState(true);
            }
        }
    }

    /// <summary>Centre of mass in the body's local frame (unscaled). Setting it fixes it until <see cref="ResetCenterOfMass"/>.</summary>
    public Vector3 centerOfMass
    {
        get { PhysicsWorld.FlushBody(this); return _customCom ? _customComValue : comLocal.ToE(); }
        set { _customCom = true; _customComValue = value; massDirty = true; PhysicsWorld.MarkBodyDirty(this); }
    }

    public void ResetCenterOfMass() { _customCom = false; massDirty = true; PhysicsWorld.MarkBodyDirty(this); }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            PhysicsWorld.FlushBody(this);
            if (body != null) return body.Position.ToE();
            return transform.position + transform.rotation * centerOfMass;
        }
    }

    /// <summary>Principal moments of inertia (kg·m²) about the centre of mass; see <see cref="inertiaTensorRotation"/>.
    /// Setting it fixes the tensor until <see cref="ResetInertiaTensor"/>.</summary>
    public Vector3 inertiaTensor
    {
        get { PhysicsWorld.FlushBody(this); return _inertia; }
        set { _customInertia = true; _inertia = value; massDirty = true; PhysicsWorld.MarkBodyDirty(this); }
    }

    /// <summary>Rotation of the principal axes of inertia relative to the body frame.</summary>
    public Quaternion inertiaTensorRotation
    {
        get { PhysicsWorld.FlushBody(this); return _inertiaRotation; }
        set { _customInertia = true; _inertiaRotation = value; massDirty = true; PhysicsWorld.MarkBodyDirty(this); }
    }

    public void ResetInertiaTensor() { _customInertia = false; massDirty = true; PhysicsWorld.MarkBodyDirty(this); }

    /// <summary>The body's position (its transform origin) as the simulation holds it. Setting teleports the body.</summary>
    public Vector3 position
    {
        get
        {
            if (body == null) return transform.position;
            return (body.Position - JVector.Transform(comLocal, body.Orientation)).ToE();
        }
        set => PhysicsWorld.TeleportBody(this, value.ToJ(), null);
    }

    /// <summary>The body's rotation as the simulation holds it. Setting teleports the body.</summary>
    public Quaternion rotation
    {
        get => body == null ? transform.rotation : body.Orientation.ToE();
        set => PhysicsWorld.TeleportBody(this, null, PhysicsConvert.Normalized(value.ToJ()));
    }

    /// <summary>Kinematic: moves the body to <paramref name="position"/> during the next step, pushing what is in the way.
    /// Dynamic: teleports it.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic || body == null) { this.position = position; return; }
        hasMoveTarget = true;
        movePosition = position.ToJ();
    }

    /// <summary>Kinematic: turns the body to <paramref name="rotation"/> during the next step. Dynamic: teleports it.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic || body == null) { this.rotation = rotation; return; }
        hasMoveRotation = true;
        moveRotation = PhysicsConvert.Normalized(rotation.ToJ());
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => PhysicsWorld.AddForce(this, force.ToJ(), null, mode);

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's local frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(rotation * force, mode);

    /// <summary>A force at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) =>
        PhysicsWorld.AddForce(this, force.ToJ(), position.ToJ(), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => PhysicsWorld.AddTorque(this, torque.ToJ(), mode);

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque in the body's local frame.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(rotation * torque, mode);

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> (towards it for a negative force), falling off linearly to
    /// zero at <paramref name="explosionRadius"/> measured to the body's surface-nearest point (its bounds); a radius of
    /// 0 means no fall-off. The point of application is lowered by <paramref name="upwardsModifier"/>, which lifts bodies.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        PhysicsWorld.FlushBody(this);
        var com = worldCenterOfMass;
        var from = explosionPosition;
        from.y -= upwardsModifier;
        var closest = com;
        var bounds = PhysicsWorld.BodyBounds(this);
        if (bounds.HasValue) closest = bounds.Value.ClosestPoint(explosionPosition);
        float dist = (closest - explosionPosition).magnitude;
        float scale = 1f;
        if (explosionRadius > 0)
        {
            if (dist > explosionRadius) return;
            scale = 1f - dist / explosionRadius;
        }
        var dir = com - from;
        float len = dir.magnitude;
        if (len < 1e-5f) dir = Vector3.up; else dir /= len;
        var force = dir * (explosionForce * scale);
        PhysicsWorld.AddForce(this, force.ToJ(), closest.ToJ(), mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return _pendingVelocity;
        var r = worldPoint.ToJ() - body.Position;
        return (body.Velocity + JVector.Cross(body.AngularVelocity, r)).ToE();
    }

    /// <summary>Velocity of a point given in the body's local frame.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 relativePoint) => GetPointVelocity(transform.TransformPoint(relativePoint));

    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        var b = PhysicsWorld.BodyBounds(this);
        return b.HasValue ? b.Value.ClosestPoint(position) : this.position;
    }

    /// <summary>Asleep in the simulation (a kinematic body the world holds still while nothing moves it counts as awake).</summary>
    public bool IsSleeping() => body != null && !body.IsActive && !parked;

    public void Sleep() { if (body != null && driveJointCount == 0) body.SetActivationState(false); }

    public void WakeUp() { if (body != null) body.SetActivationState(true); }

    /// <summary>Sets the mass from a density (kg/m³) and the colliders' volume.</summary>
    public void SetDensity(float density)
    {
        float volume = PhysicsWorld.ColliderVolume(this);
        if (volume > 0 && density > 0) mass = density * volume;
    }

    protected override void OnEnable() => PhysicsWorld.AddBody(this);

    protected override void OnDisable() => PhysicsWorld.RemoveBody(this);

    protected override void OnDestroy() => PhysicsWorld.RemoveBody(this);

    // ---- read by the physics world ----
    internal bool customCom => _customCom;
    internal JVector customComValue => _customComValue.ToJ();
    internal bool customInertia => _customInertia;
    internal Vector3 customInertiaValue => _inertia;
    internal Quaternion customInertiaRotation => _inertiaRotation;
    internal void SetComputedInertia(Vector3 principal, Quaternion rot) { _inertia = principal; _inertiaRotation = rot; }
    internal Vector3 pendingVelocity => _pendingVelocity;
    internal Vector3 pendingAngularVelocity => _pendingAngularVelocity;
    internal int SolverIterationsWanted => _solverIterations;
    internal int SolverVelocityIterationsWanted => _solverVelocityIterations;
}
