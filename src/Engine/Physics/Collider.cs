using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>The simulation shape of one collider, placed in its body's frame. Carries its collider for the filters.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation) => Owner = owner;
}

/// <summary>
/// Base of every collider. A collider on an object with a <see cref="Rigidbody"/> (or below one, without a nearer
/// body) is part of that body; otherwise it is static and follows its transform when the transform is moved.
/// The object's layer decides which other colliders it meets (see <see cref="Physics.IgnoreLayerCollision"/>).
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private PhysicMaterial? _sharedMaterial;
    [SerializeField] private bool _ownsMaterial;

    // ---- state kept by the physics world ----
    internal int physicsId;               // creation order of colliders; the stable order of query results and callbacks
    internal bool registered;
    internal Rigidbody? owner;            // the body this collider is part of, or null when static
    internal RigidBody? staticBody;       // the simulation body of a static collider
    internal ColliderShape? shape;        // the shape attached to the owner's or the static body
    internal int cachedLayer;             // read by the filters during the step
    // the colliders this one is told to ignore (the same pairs as PhysicsWorld.IgnoredPairs, kept on both sides so the
    // filters scan a short list instead of hashing a pair); void when ignoreWorld is not the world's current number
    internal Collider[]? ignored;
    internal int ignoredCount;
    internal int ignoreWorld;
    internal bool cachedTrigger;
    internal uint lastVersion = uint.MaxValue;
    internal Vector3 lastScale;
    internal JVector relPos;              // pose in the owner body's frame (transform frame, no scale)
    internal JQuaternion relRot = JQuaternion.Identity;
    // which contact and trigger messages (a bit each, see PhysicsWorld.MessageBit) some component of this collider's
    // object, and of its body's object when that is another, has a method for: worked out again when a component
    // comes or goes anywhere (the structure version moves) or the collider joins another body
    internal int receiversVersion = int.MinValue;
    internal Rigidbody? receiversOwner;
    internal byte selfReceivers, ownerReceivers;
    // the simulation shape made last and how it was made, kept while the collider is out of its body (switched off,
    // its body rebuilt or gone), so that the shape is made again from it when nothing it was made from has changed
    // (PhysicsWorld.BuildShape)
    internal ColliderShape? keptShape;
    internal int geometryVersion;         // counts the changes of the shape's own settings
    internal int keptGeometry = -1;       // the count the kept shape was made at (-1: none to reuse)
    internal Vector3 keptScale;
    internal JVector keptOffset;
    internal JQuaternion keptRot;
    internal int keptIds;                 // the ids its making took, the inner shape's and the placed shape's

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and never pushes anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            cachedTrigger = value;
            PhysicsWorld.MarkGeometryDirty(this);
        }
    }

    /// <summary>The material shared with other colliders; null means the default material.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; _ownsMaterial = false; }
    }

    /// <summary>This collider's own material: the first read makes a private copy of the shared one.</summary>
    public PhysicMaterial material
    {
        get
        {
            if (!_ownsMaterial || _sharedMaterial == null)
            {
                _sharedMaterial = (_sharedMaterial ?? PhysicMaterial.Default).CloneForCollider();
                _ownsMaterial = true;
            }
            return _sharedMaterial;
        }
        set => sharedMaterial = value;
    }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => registered ? owner : PhysicsWorld.FindOwner(this);

    /// <summary>World-space axis-aligned bounds of the collider at its transform's current pose.</summary>
    public Bounds bounds
    {
        get
        {
            var pose = GetWorldQueryPose();
            var s = CreateQueryShape(out var offset, out var rot);
            var q = JQuaternion.Multiply(pose.rot, rot);
            var p = pose.pos + JVector.Transform(offset, pose.rot);
            s.CalculateBoundingBox(q, p, out JBoundingBox box);
            var min = box.Min.ToE();
            var max = box.Max.ToE();
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>The point on the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => PhysicsQueries.ClosestPoint(this, position, GetWorldQueryPose());

    /// <summary>The point of <see cref="bounds"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance) =>
        PhysicsQueries.RaycastCollider(this, ray, maxDistance, out hitInfo);

    protected override void OnEnable() => PhysicsWorld.AddCollider(this);

    protected override void OnDisable() => PhysicsWorld.RemoveCollider(this);

    protected override void OnDestroy() => PhysicsWorld.ForgetCollider(this);

    /// <summary>Call from a shape property setter: the shape is rebuilt before the next step or query.</summary>
    protected void ShapeChanged() => PhysicsWorld.MarkGeometryDirty(this);

    /// <summary>
    /// The collider's convex shape at the transform's scale, with its offset and rotation in the transform's frame
    /// (rotation only; scale is already in the shape).
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out JVector offset, out JQuaternion rotation);

    /// <summary>
    /// Gives a shape this collider made the size <see cref="CreateShape"/> would make at <paramref name="scale"/>,
    /// in place (no new shape), with the same offset and rotation out; false when the kind cannot be resized so.
    /// </summary>
    internal virtual bool TryResizeShape(RigidBodyShape shape, Vector3 scale, out JVector offset, out JQuaternion rotation)
    {
        offset = default;
        rotation = JQuaternion.Identity;
        return false;
    }

    /// <summary>The shape used by queries and penetration tests; cached until the collider or the scale changes (the
    /// collider's own simulation shape when that was made from the same settings and scale).</summary>
    private RigidBodyShape? _queryShape;
    private JVector _queryOffset;
    private JQuaternion _queryRot;
    [SerializeField] private Vector3 _queryScale;
    internal bool queryShapeDirty = true;

    internal RigidBodyShape CreateQueryShape(out JVector offset, out JQuaternion rotation)
    {
        var scale = transform.lossyScale;
        if (_queryShape == null || queryShapeDirty || _queryScale != scale)
        {
            if (!PhysicsWorld.ShareShape(this, scale, out _queryShape, out _queryOffset, out _queryRot))
                _queryShape = CreateShape(scale, out _queryOffset, out _queryRot);
            _queryScale = scale;
            queryShapeDirty = false;
        }
        offset = _queryOffset;
        rotation = _queryRot;
        return _queryShape;
    }

    internal (JVector pos, JQuaternion rot) GetWorldQueryPose()
    {
        var t = transform;
        return (t.position.ToJ(), PhysicsConvert.Normalized(t.rotation.ToJ()));
    }

    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Abs(s.x), MathF.Abs(s.y), MathF.Abs(s.z));

    internal static float SafeSize(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;
}
