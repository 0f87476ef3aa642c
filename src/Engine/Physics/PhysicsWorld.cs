using System.Diagnostics.CodeAnalysis;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The one simulation world of the running game. Every loaded scene shares it (additive scenes meet each other's
/// bodies); a new host starts a fresh one. Runs once per fixed step from <see cref="EngineLoop.PhysicsStep"/>:
/// <list type="number">
/// <item>pending shape and mass rebuilds, joint (re)builds;</item>
/// <item>teleports of moved transforms, static colliders that moved, layer cache, kinematic targets, axis locks;</item>
/// <item>the simulation step, split into substeps of about <see cref="Physics.substepLength"/>, with joint drives
/// re-evaluated on every substep;</item>
/// <item>transform write-back, parents before children;</item>
/// <item>joint breaks, then trigger callbacks, then contact callbacks (each in pair order, see <see cref="ContactPairKey"/>).</item>
/// </list>
/// Main thread only; the simulation may use worker threads inside the step (filters are read-only then).
/// </summary>
internal static partial class PhysicsWorld
{
    private static World? _world;
    private static readonly CollisionFilter TheFilter = new();
    internal static readonly LayerCollisionMatrix Layers = new();
    internal static readonly HashSet<ulong> IgnoredPairs = new();
    internal static readonly Dictionary<ulong, int> JointNoCollide = new();
    internal static readonly List<Rigidbody> Bodies = new();
    internal static readonly List<Collider> StaticColliders = new();
    internal static readonly List<Joint> Joints = new();
    internal static readonly List<ConfigurableJoint> DriveJoints = new();
    internal static readonly Dictionary<ulong, Collider> ShapeOwners = new();
    private static readonly List<Rigidbody> DirtyBodies = new();
    private static readonly List<Collider> DirtyStatics = new();
    private static bool _sortDirty = true;
    private static bool _solverDirty = true;
    private static int _nextId;
    private static Vector3 _gravity = new(0, -9.81f, 0);
    internal static bool Stepping;
    internal static float LastSubstepDt = 0.0025f;
    internal static int LastSubsteps = 1;
    internal static float LastStepDt = 0.02f;

    static PhysicsWorld()
    {
        EngineLoop.PhysicsStep += Step;
        EngineLoop.ResetState += Reset;
    }

    /// <summary>Makes sure the world is hooked into the frame (components call it when they wake).</summary>
    internal static void EnsureRegistered() { }

    internal static World World => _world ??= CreateWorld();

    internal static bool HasWorld => _world != null;

    /// <summary>Counts the worlds made since the start: what a joint kept from a step of an earlier world is void.</summary>
    internal static int WorldNumber;

    private static World CreateWorld()
    {
        WorldNumber++;
        var w = new World
        {
            Gravity = _gravity.ToJ(),
            AllowDeactivation = Physics.sleepingEnabled,
            BroadPhaseFilter = TheFilter,
            NarrowPhaseFilter = TheFilter,
        };
        w.PreSubStep += DrivePass;
        return w;
    }

    internal static void Reset()
    {
        _world?.Dispose();
        _world = null;
        Layers.Reset();
        IgnoredPairs.Clear();
        IgnoreWorld++;
        JointNoCollide.Clear();
        Bodies.Clear();
        _writeGroupsDirty = true;
        Array.Clear(s_writeOrder);
        Array.Clear(s_groupTopParent);
        StaticColliders.Clear();
        Joints.Clear();
        JointsMaybeDirty = true;
        DriveJoints.Clear();
        ShapeOwners.Clear();
        DirtyBodies.Clear();
        DirtyStatics.Clear();
        StillScratch.Clear();
        _wakeBeforeStep = false;
        ResetContacts();
        FilterChanges++;
        _gravity = new Vector3(0, -9.81f, 0);
        _nextId = 0;
        _sortDirty = true;
        _solverDirty = true;
        Physics.ResetSettings();
    }

    internal static int NextId() => ++_nextId;

    internal static Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = value.ToJ();
            foreach (var rb in Bodies) if (rb.body != null && !rb.body.IsActive) rb.body.SetActivationState(true);
        }
    }

    internal static ulong PairKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    // ------------------------------------------------------------------ colliders

    internal static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.GetComponent<Rigidbody>();
            if (rb != null && rb.registered) return rb;
        }
        return null;
    }

    internal static void AddCollider(Collider c)
    {
        if (c.registered) return;
        if (c.physicsId == 0) c.physicsId = NextId();
        c.registered = true;
        c.cachedLayer = c.gameObject.layer;
        c.cachedTrigger = c.isTrigger;
        c.queryShapeDirty = true;
        AttachCollider(c);
    }

    private static void AttachCollider(Collider c)
    {
        var rb = FindOwner(c);
        if (rb != null)
        {
            c.owner = rb;
            if (!rb.colliders.Contains(c)) rb.colliders.Add(c);
            MarkShapesDirty(rb);
        }
        else
        {
            CreateStatic(c);
        }
    }

    private static void CreateStatic(Collider c)
    {
        var w = World;
        var body = KeptBodies.Make(w);
        SimulationPools.Prepare(w, body);
        body.Tag = c;
        body.MotionType = MotionType.Static;
        var t = c.transform;
        body.Position = t.position.ToJ();
        body.Orientation = PhysicsConvert.Normalized(t.rotation.ToJ());
        c.owner = null;
        c.staticBody = body;
        c.relPos = JVector.Zero;
        c.relRot = JQuaternion.Identity;
        var shape = BuildShape(c, JVector.Zero, JQuaternion.Identity);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.shape = shape;
        ShapeOwners[shape.ShapeId] = c;
        HookContacts(body);
        c.lastVersion = t.version;
        c.lastScale = t.lossyScale;
        StaticColliders.Add(c);
    }

    private static void DestroyStatic(Collider c)
    {
        if (c.staticBody == null) return;
        if (c.shape != null) ShapeOwners.Remove(c.shape.ShapeId);
        DropContactsOf(c);
        World.Remove(c.staticBody);
        SimulationPools.Release(c.staticBody);
        c.staticBody = null;
        c.keptShape = c.shape;
        c.shape = null;
        StaticColliders.Remove(c);
        DirtyStatics.Remove(c);
    }

    internal static void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        DetachCollider(c);
    }

    private static void DetachCollider(Collider c)
    {
        DropContactsOf(c);
        if (c.staticBody != null)
        {
            DestroyStatic(c);
        }
        else if (c.owner != null)
        {
            var rb = c.owner;
            rb.colliders.Remove(c);
            if (c.shape != null && rb.body != null)
            {
                ShapeOwners.Remove(c.shape.ShapeId);
                rb.body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                c.keptShape = c.shape;
            }
            c.shape = null;
            MarkShapesDirty(rb);
        }
        c.owner = null;
    }

    /// <summary>A destroyed collider also leaves the ignore list (disabling keeps it there).</summary>
    internal static void ForgetCollider(Collider c)
    {
        RemoveCollider(c);
        if (IgnoredPairs.Count == 0 || c.physicsId == 0) return;
        FilterChanges++;
        _forgotten = c.physicsId;
        IgnoredPairs.RemoveWhere(InvolvesForgotten);
        if (c.ignoreWorld != IgnoreWorld) return;
        for (int i = 0; i < c.ignoredCount; i++)
        {
            var p = c.ignored![i];
            if (!ReferenceEquals(p, c)) TakeOut(p, c);
        }
        c.ignoredCount = 0;
        GiveBackIgnoreList(c.ignored!);
        c.ignored = null;
    }

    /// <summary>Counts the resets: a collider's ignore list written under an earlier number is empty.</summary>
    private static int IgnoreWorld = 1;

    /// <summary>Notes a pair that has just entered <see cref="IgnoredPairs"/> on both colliders.</summary>
    internal static void AddIgnored(Collider a, Collider b)
    {
        PutIn(a, b);
        if (!ReferenceEquals(b, a)) PutIn(b, a);
    }

    /// <summary>Takes a pair that has just left <see cref="IgnoredPairs"/> off both colliders.</summary>
    internal static void RemoveIgnored(Collider a, Collider b)
    {
        TakeOut(a, b);
        if (!ReferenceEquals(b, a)) TakeOut(b, a);
    }

    private static void PutIn(Collider c, Collider other)
    {
        if (c.ignoreWorld != IgnoreWorld)
        {
            if (c.ignored != null) Array.Clear(c.ignored);
            c.ignoredCount = 0;
            c.ignoreWorld = IgnoreWorld;
        }
        if (c.ignored == null) c.ignored = TakeIgnoreList(4);
        else if (c.ignoredCount == c.ignored.Length)
        {
            var longer = TakeIgnoreList(c.ignoredCount * 2);
            Array.Copy(c.ignored, longer, c.ignoredCount);
            GiveBackIgnoreList(c.ignored);
            c.ignored = longer;
        }
        c.ignored[c.ignoredCount++] = other;
    }

    // spare ignore lists by length (4, 8, ... 128): a full list moves into a spare twice as long and hands itself back,
    // and so does a destroyed collider's; the spares are made when bodies enter the simulation (a foot's first ignored
    // platform, or a platform ignoring one foot more than ever before, made a list in a frame that made nothing else)
    private const int IgnoreListKinds = 6, SpareIgnoreLists = 4, MostSpareIgnoreLists = 64, IgnoredPairsAhead = 64;
    private static readonly Stack<Collider[]>[] s_spareIgnoreLists = MakeSpareIgnoreStacks();

    private static Stack<Collider[]>[] MakeSpareIgnoreStacks()
    {
        var stacks = new Stack<Collider[]>[IgnoreListKinds];
        for (int k = 0; k < IgnoreListKinds; k++) stacks[k] = new Stack<Collider[]>(MostSpareIgnoreLists);
        return stacks;
    }

    private static int IgnoreListKind(int length) => System.Numerics.BitOperations.Log2((uint)length) - 2;

    private static Collider[] TakeIgnoreList(int length)
    {
        int k = IgnoreListKind(length);
        return (uint)k < IgnoreListKinds && s_spareIgnoreLists[k].Count > 0 ? s_spareIgnoreLists[k].Pop() : new Collider[length];
    }

    private static void GiveBackIgnoreList(Collider[] list)
    {
        int k = IgnoreListKind(list.Length);
        if ((uint)k >= IgnoreListKinds || 4 << k != list.Length || s_spareIgnoreLists[k].Count >= MostSpareIgnoreLists) return;
        Array.Clear(list);
        s_spareIgnoreLists[k].Push(list);
    }

    /// <summary>A few spare ignore lists of every length, and room for more ignored pairs.</summary>
    private static void KeepSpareIgnoreLists()
    {
        for (int k = 0; k < IgnoreListKinds; k++)
            for (var spares = s_spareIgnoreLists[k]; spares.Count < SpareIgnoreLists;) spares.Push(new Collider[4 << k]);
        Room(IgnoredPairs, IgnoredPairs.Count + IgnoredPairsAhead);
    }

    private static void TakeOut(Collider c, Collider other)
    {
        if (c.ignoreWorld != IgnoreWorld) return;
        var list = c.ignored!;
        int n = c.ignoredCount;
        for (int i = 0; i < n; i++)
        {
            if (!ReferenceEquals(list[i], other)) continue;
            // keep the rest in order (nothing reads the order; a stable list is simply easier to reason about)
            Array.Copy(list, i + 1, list, i, n - i - 1);
            list[--c.ignoredCount] = null!;
            return;
        }
    }

    /// <summary>Whether the pair is in <see cref="IgnoredPairs"/>, read from the shorter of the two colliders' lists.</summary>
    private static bool Ignores(Collider a, Collider b)
    {
        int na = a.ignoredCount, nb = b.ignoredCount;
        if (na == 0 || nb == 0 || a.ignoreWorld != IgnoreWorld || b.ignoreWorld != IgnoreWorld) return false;
        if (nb < na) { (a, b) = (b, a); na = nb; }
        var list = a.ignored!;
        for (int i = 0; i < na; i++) if (ReferenceEquals(list[i], b)) return true;
        return false;
    }

    // the collider ForgetCollider takes out of the ignore list, read by one delegate made once
    private static int _forgotten;
    private static readonly Predicate<ulong> InvolvesForgotten = k => (int)(k >> 32) == _forgotten || (int)(uint)k == _forgotten;

    internal static void MarkGeometryDirty(Collider c)
    {
        c.queryShapeDirty = true;
        c.geometryVersion++;
        if (!c.registered) return;
        if (c.owner != null) MarkShapesDirty(c.owner);
        else if (!DirtyStatics.Contains(c)) DirtyStatics.Add(c);
    }

    /// <summary>
    /// The collider's shape placed at <paramref name="relPos"/>, <paramref name="relRot"/> in its body. The shape it had
    /// last is made again when its settings and scale are the ones it was made for: it takes fresh ids as a new one
    /// would (contacts are keyed and ordered by shape id) and is placed as a new one is, so everything plays as with a
    /// new shape, without making one each time a collider is switched off and on or its body is rebuilt.
    /// </summary>
    private static ColliderShape BuildShape(Collider c, JVector relPos, JQuaternion relRot)
    {
        var scale = c.transform.lossyScale;
        var kept = c.keptShape;
        c.keptShape = null;
        ColliderShape shape;
        if (kept != null && SimulationPools.Reuse && c.keptGeometry == c.geometryVersion && SameBits(scale, c.keptScale) && kept.RigidBody == null
            && ((IPartitionedSetIndex)kept).SetIndex == -1)
        {
            ulong innerId = 0;
            for (int i = 1; i < c.keptIds; i++) innerId = Jitter2.World.RequestId();
            SimulationPools.ShapeIdOf(kept.OriginalShape) = innerId;
            SimulationPools.ShapeIdOf(kept) = Jitter2.World.RequestId();
            shape = kept;
            shape.Transformation = JMatrix.CreateFromQuaternion(JQuaternion.Multiply(relRot, c.keptRot));
            shape.Translation = relPos + JVector.Transform(c.keptOffset, relRot);
            SimulationPools.ShapesReused++;
            return shape;
        }
        ulong idsBefore = SimulationPools.LastId;
        var inner = c.CreateShape(scale, out var offset, out var rot);
        var translation = relPos + JVector.Transform(offset, relRot);
        var rotation = JQuaternion.Multiply(relRot, rot);
        shape = new ColliderShape(c, inner, translation, JMatrix.CreateFromQuaternion(rotation));
        c.keptIds = (int)(SimulationPools.LastId - idsBefore);
        c.keptGeometry = c.geometryVersion;
        c.keptScale = scale;
        c.keptOffset = offset;
        c.keptRot = rot;
        return shape;
    }

    /// <summary>
    /// The collider's simulation shape as its query shape, when it was made (not resized) from the collider's present
    /// settings at this very scale: it is then the shape <see cref="Collider.CreateShape"/> would make, field for
    /// field. The ids making one would have taken are taken, so that every later id is what it would have been.
    /// </summary>
    internal static bool ShareShape(Collider c, Vector3 scale, [NotNullWhen(true)] out RigidBodyShape? shape, out JVector offset, out JQuaternion rotation)
    {
        shape = null;
        offset = default;
        rotation = JQuaternion.Identity;
        if (c.shape is not { } placed || !SimulationPools.Reuse || c.keptGeometry != c.geometryVersion || !SameBits(scale, c.keptScale))
            return false;
        for (int i = 1; i < c.keptIds; i++) Jitter2.World.RequestId();
        shape = placed.OriginalShape;
        offset = c.keptOffset;
        rotation = c.keptRot;
        SimulationPools.ShapesShared++;
        return true;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x)
        && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y)
        && BitConverter.SingleToInt32Bits(a.z) == BitConverter.SingleToInt32Bits(b.z);

    private static void RebuildStatic(Collider c)
    {
        if (c.staticBody == null) return;
        var body = c.staticBody;
        DropContactsOf(c);
        if (c.shape != null)
        {
            ShapeOwners.Remove(c.shape.ShapeId);
            body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.keptShape = c.shape;
        }
        var shape = BuildShape(c, JVector.Zero, JQuaternion.Identity);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.shape = shape;
        ShapeOwners[shape.ShapeId] = c;
        c.lastScale = c.transform.lossyScale;
    }

    // ------------------------------------------------------------------ bodies

    internal static void AddBody(Rigidbody rb)
    {
        var outer = AllocationSplit.BeginCall(null, "physics: a body added");
        AddBodyCore(rb);
        AllocationSplit.EndCall(outer);
    }

    private static void AddBodyCore(Rigidbody rb)
    {
        if (rb.registered) return;
        if (rb.physicsId == 0) rb.physicsId = NextId();
        rb.registered = true;
        var w = World;
        var body = KeptBodies.Make(w);
        SimulationPools.Prepare(w, body);
        body.Tag = rb;
        rb.body = body;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        body.Damping = (0, 0);
        var t = rb.transform;
        body.Orientation = PhysicsConvert.Normalized(t.rotation.ToJ());
        body.Position = t.position.ToJ();
        HookContacts(body);
        Bodies.Add(rb);
        _writeGroupsDirty = true;
        rb.depth = Depth(t);
        _sortDirty = true;
        _solverDirty = true;

        // take over the colliders below that have no nearer body
        // (into a kept list, taken, so that a nested addition would make its own)
        var below = _collidersBelow ?? new List<Collider>();
        _collidersBelow = null;
        rb.gameObject.GetComponentsInChildren(true, below);
        foreach (var c in below)
        {
            if (!c.registered) continue;
            if (FindOwner(c) != rb) continue;
            if (c.owner == rb) continue;
            DetachCollider(c);
            c.owner = rb;
            rb.colliders.Add(c);
        }
        below.Clear();
        _collidersBelow = below;
        rb.colliders.Sort(static (a, b) => a.physicsId.CompareTo(b.physicsId));
        RebuildBody(rb, true);
        var v = rb.pendingVelocity;
        var av = rb.pendingAngularVelocity;
        if (!rb.isKinematic)
        {
            body.Velocity = v.ToJ();
            body.AngularVelocity = av.ToJ();
        }
        ApplyConstraints(rb);
        ApplyDamping(rb);
        rb.lastVersion = t.version;
        foreach (var j in Joints) if (j.Involves(rb)) j.MarkDirty();
    }

    internal static void RemoveBody(Rigidbody rb)
    {
        var outer = AllocationSplit.BeginCall(null, "physics: a body taken out");
        RemoveBodyCore(rb);
        AllocationSplit.EndCall(outer);
    }

    private static void RemoveBodyCore(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        foreach (var j in Joints) if (j.Involves(rb)) j.ReleaseConstraints();
        // the body's colliders, moved to a spare list (taken, so a nested removal would make its own)
        var list = _removedColliders ?? new List<Collider>();
        _removedColliders = null;
        list.AddRange(rb.colliders);
        rb.colliders.Clear();
        foreach (var c in list)
        {
            DropContactsOf(c);
            if (c.shape != null) ShapeOwners.Remove(c.shape.ShapeId);
            c.keptShape = c.shape;
            c.shape = null;
            c.owner = null;
        }
        if (rb.body != null)
        {
            // keep the last simulated motion readable after removal
            World.Remove(rb.body);
            SimulationPools.Release(rb.body);
            rb.body = null;
        }
        Bodies.Remove(rb);
        _writeGroupsDirty = true;
        DirtyBodies.Remove(rb);
        _solverDirty = true;
        // the colliders left stand alone as static ones, unless they are going with the body (a tree switched off or
        // being destroyed, whose colliders are switched off next in the same call: a static body made for them would
        // be taken down again at once)
        foreach (var c in list)
            if (c.registered && c && c.gameObject.IsLive && !Lifecycle.IsTearingDown(c.gameObject)) AttachCollider(c);
        list.Clear();
        _removedColliders = list;
    }

    private static List<Collider>? _removedColliders = new(32);
    private static List<Collider>? _collidersBelow = new();

    internal static void MarkBodyDirty(Rigidbody rb)
    {
        if (!rb.registered) return;
        if (!DirtyBodies.Contains(rb)) DirtyBodies.Add(rb);
    }

    private static void MarkShapesDirty(Rigidbody rb)
    {
        rb.shapesDirty = true;
        rb.massDirty = true;
        MarkBodyDirty(rb);
    }

    /// <summary>Applies pending rebuilds of one body (used by property getters that must be current).</summary>
    internal static void FlushBody(Rigidbody rb)
    {
        if (rb.registered && (rb.massDirty || rb.shapesDirty)) RebuildBody(rb, rb.shapesDirty);
    }

    /// <summary>Applies every pending shape, mass and joint rebuild. Runs before each step and each query.</summary>
    internal static void FlushDirty()
    {
        if (DirtyBodies.Count > 0)
        {
            for (int i = 0; i < DirtyBodies.Count; i++)
            {
                var rb = DirtyBodies[i];
                if (rb.registered && (rb.massDirty || rb.shapesDirty)) RebuildBody(rb, rb.shapesDirty);
            }
            DirtyBodies.Clear();
        }
        if (DirtyStatics.Count > 0)
        {
            foreach (var c in DirtyStatics) RebuildStatic(c);
            DirtyStatics.Clear();
        }
    }

    /// <summary>
    /// A body's shapes given the sizes of their colliders' present scale in place, with their poses, mass and
    /// inertia as <see cref="RebuildBody"/> would make them, and their contacts dropped as a rebuild drops them;
    /// false (some shapes perhaps resized, to be rebuilt) when a collider's kind cannot be resized in place.
    /// </summary>
    private static bool ResizeShapes(Rigidbody rb)
    {
        if (rb.body == null) return false;
        var t = rb.transform;
        var rbPos = t.position.ToJ();
        var rbRot = PhysicsConvert.Normalized(t.rotation.ToJ());
        foreach (var c in rb.colliders)
        {
            var shape = c.shape;
            var ct = c.transform;
            if (shape == null || !c.TryResizeShape(shape.OriginalShape, ct.lossyScale, out var offset, out var rot)) return false;
            DropContactsOf(c);
            PlaceInBody(c, t, rbPos, rbRot);
            // as BuildShape places a new shape, less the centre-of-mass shift the mass pass below puts back first
            shape.Translation = c.relPos + JVector.Transform(offset, c.relRot) - rb.comLocal;
            shape.Transformation = JMatrix.CreateFromQuaternion(JQuaternion.Multiply(c.relRot, rot));
            c.lastVersion = ct.version;
            c.lastScale = ct.lossyScale;
            c.keptGeometry = -1;   // resized, not made: the next build makes a new shape
        }
        RebuildBody(rb, false);
        return true;
    }

    /// <summary>The collider's pose in its body's frame (the body's transform frame, without scale).</summary>
    private static void PlaceInBody(Collider c, Transform t, JVector rbPos, JQuaternion rbRot)
    {
        var ct = c.transform;
        if (ct == t)
        {
            c.relPos = JVector.Zero;
            c.relRot = JQuaternion.Identity;
            return;
        }
        c.relPos = JVector.Transform(ct.position.ToJ() - rbPos, PhysicsConvert.Conj(rbRot));
        c.relRot = PhysicsConvert.Normalized(JQuaternion.Multiply(PhysicsConvert.Conj(rbRot), ct.rotation.ToJ()));
    }

    private static ColliderShape[] s_built = new ColliderShape[16];

    /// <summary>
    /// Shapes (when <paramref name="shapes"/>), centre of mass, mass and inertia of a body from its colliders.
    /// Trigger colliders add no mass unless the body has nothing else.
    /// </summary>
    internal static void RebuildBody(Rigidbody rb, bool shapes)
    {
        var outer = AllocationSplit.BeginCall(null, "physics: a body rebuilt");
        RebuildBodyCore(rb, shapes);
        AllocationSplit.EndCall(outer);
    }

    private static void RebuildBodyCore(Rigidbody rb, bool shapes)
    {
        var body = rb.body;
        if (body == null) return;
        var t = rb.transform;
        var rbPos = t.position.ToJ();
        var rbRot = PhysicsConvert.Normalized(t.rotation.ToJ());
        if (shapes)
        {
            foreach (var c in rb.colliders)
            {
                DropContactsOf(c);
                if (c.shape != null) c.keptShape = c.shape;
            }
            foreach (var s in body.Shapes) ShapeOwners.Remove(s.ShapeId);
            SimulationPools.ClearShapes(World, body);
        }

        // mass properties at unit density in the body frame, about the frame origin
        JSymmetricMatrix sumI = default;
        JVector sumC = JVector.Zero;
        float sumM = 0;
        bool anySolid = false;
        foreach (var c in rb.colliders) if (!c.isTrigger) { anySolid = true; break; }
        // (the shapes of the pass, in a buffer kept from one rebuild to the next: nothing here calls back out)
        if (s_built.Length < rb.colliders.Count) s_built = new ColliderShape[Math.Max(rb.colliders.Count, s_built.Length * 2)];
        var built = s_built;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            ColliderShape shape;
            if (shapes || c.shape == null)
            {
                var ct = c.transform;
                PlaceInBody(c, t, rbPos, rbRot);
                shape = BuildShape(c, c.relPos, c.relRot);
                c.lastVersion = ct.version;
                c.lastScale = ct.lossyScale;
            }
            else
            {
                shape = c.shape;
                shape.Translation += rb.comLocal; // undo the previous centre-of-mass shift
            }
            built[i] = shape;
            if (anySolid && c.isTrigger) continue;
            shape.CalculateMassInertia(out var inertia, out var com, out var m);
            if (!(m > 0) || !float.IsFinite(m)) continue;
            sumI = Add(sumI, inertia);
            sumC += com * m;
            sumM += m;
        }

        var autoCom = sumM > 0 ? sumC * (1f / sumM) : JVector.Zero;
        var com0 = rb.customCom ? rb.customComValue : autoCom;
        float mass = rb.mass;

        JSymmetricMatrix inertiaCom;
        if (sumM > 0)
        {
            // parallel axis: origin -> automatic centre of mass, then scale to the body's mass
            var d = autoCom;
            float dd = d.LengthSquared();
            var shift = new JSymmetricMatrix(
                sumM * (dd - d.X * d.X), -sumM * d.X * d.Y, -sumM * d.X * d.Z,
                sumM * (dd - d.Y * d.Y), -sumM * d.Y * d.Z,
                sumM * (dd - d.Z * d.Z));
            inertiaCom = Scale(Sub(sumI, shift), mass / sumM);
        }
        else
        {
            float k = mass / 6f; // a unit cube of the body's mass
            inertiaCom = new JSymmetricMatrix(k, 0, 0, k, 0, k);
        }

        if (rb.customInertia)
        {
            var v = rb.customInertiaValue;
            var r = PhysicsConvert.Normalized(rb.customInertiaRotation.ToJ());
            var R = JMatrix.CreateFromQuaternion(r);
            inertiaCom = RotateDiagonal(R, new JVector(MathF.Max(v.x, 1e-7f), MathF.Max(v.y, 1e-7f), MathF.Max(v.z, 1e-7f)));
        }
        else
        {
            InertiaMath.Diagonalize(inertiaCom, out var principal, out var rot);
            rb.SetComputedInertia(principal.ToE(), rot.ToE());
        }

        rb.comLocal = com0;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var shape = built[i];
            shape.Translation -= com0;
            if (shapes || rb.colliders[i].shape == null)
            {
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                rb.colliders[i].shape = shape;
                ShapeOwners[shape.ShapeId] = rb.colliders[i];
            }
        }
        Array.Clear(built, 0, rb.colliders.Count);

        try
        {
            body.SetMassInertia(inertiaCom, mass, false);
        }
        catch (ArgumentException)
        {
            float k = mass / 6f;
            body.SetMassInertia(new JSymmetricMatrix(k, 0, 0, k, 0, k), mass, false);
        }

        // keep the transform where it is; the simulation body sits at the centre of mass
        var q = body.Orientation;
        body.Position = rbPos + JVector.Transform(com0, q);
        rb.stillSteps = 0;
        if (rb.colliders.Count > 0)
        {
            var mat = rb.colliders[0].sharedMaterial ?? PhysicMaterial.Default;
            body.Friction = MathF.Max(0, mat.dynamicFriction);
            body.Restitution = Math.Clamp(mat.bounciness, 0f, 1f);
        }
        rb.massDirty = false;
        rb.shapesDirty = false;
        if (rb.driveJointCount > 0) body.DeactivationThreshold = (0f, 0f);
    }

    private static JSymmetricMatrix Add(in JSymmetricMatrix a, in JSymmetricMatrix b) =>
        new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);

    private static JSymmetricMatrix Sub(in JSymmetricMatrix a, in JSymmetricMatrix b) =>
        new(a.M11 - b.M11, a.M12 - b.M12, a.M13 - b.M13, a.M22 - b.M22, a.M23 - b.M23, a.M33 - b.M33);

    private static JSymmetricMatrix Scale(in JSymmetricMatrix a, float s) =>
        new(a.M11 * s, a.M12 * s, a.M13 * s, a.M22 * s, a.M23 * s, a.M33 * s);

    private static JSymmetricMatrix RotateDiagonal(in JMatrix r, JVector d)
    {
        // R diag(d) R^T
        float a11 = r.M11 * r.M11 * d.X + r.M12 * r.M12 * d.Y + r.M13 * r.M13 * d.Z;
        float a12 = r.M11 * r.M21 * d.X + r.M12 * r.M22 * d.Y + r.M13 * r.M23 * d.Z;
        float a13 = r.M11 * r.M31 * d.X + r.M12 * r.M32 * d.Y + r.M13 * r.M33 * d.Z;
        float a22 = r.M21 * r.M21 * d.X + r.M22 * r.M22 * d.Y + r.M23 * r.M23 * d.Z;
        float a23 = r.M21 * r.M31 * d.X + r.M22 * r.M32 * d.Y + r.M23 * r.M33 * d.Z;
        float a33 = r.M31 * r.M31 * d.X + r.M32 * r.M32 * d.Y + r.M33 * r.M33 * d.Z;
        return new JSymmetricMatrix(a11, a12, a13, a22, a23, a33);
    }

    internal static float ColliderVolume(Rigidbody rb)
    {
        FlushBody(rb);
        float v = 0;
        foreach (var c in rb.colliders)
        {
            if (c.shape == null || c.isTrigger) continue;
            c.shape.CalculateMassInertia(out _, out _, out var m);
            if (m > 0 && float.IsFinite(m)) v += m;
        }
        return v;
    }

    internal static Bounds? BodyBounds(Rigidbody rb)
    {
        FlushBody(rb);
        bool any = false;
        var b = new Bounds();
        foreach (var c in rb.colliders)
        {
            if (!any) { b = c.bounds; any = true; }
            else b.Encapsulate(c.bounds);
        }
        return any ? b : null;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    internal static void TeleportBody(Rigidbody rb, JVector? position, JQuaternion? rotation)
    {
        var body = rb.body;
        if (body == null)
        {
            if (position.HasValue) rb.transform.position = position.Value.ToE();
            if (rotation.HasValue) rb.transform.rotation = rotation.Value.ToE();
            return;
        }
        FlushBody(rb);
        var q = rotation ?? body.Orientation;
        var p = position ?? body.Position - JVector.Transform(rb.comLocal, body.Orientation);
        body.Orientation = q;
        body.Position = p + JVector.Transform(rb.comLocal, q);
        if (!body.IsActive) body.SetActivationState(true);
        rb.stillSteps = 0;
    }

    internal static void ApplyDamping(Rigidbody rb)
    {
        if (rb.body == null) return;
        float dt = LastStepDt > 0 ? LastStepDt : 0.02f;
        float lin = 1f - 1f / (1f + rb.drag * dt);
        float ang = 1f - 1f / (1f + rb.angularDrag * dt);
        rb.body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    internal static void ApplyConstraints(Rigidbody rb)
    {
        if (rb.body == null) return;
        var c = rb.constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (rb.body.AllowedMotion != axes) rb.body.AllowedMotion = axes;
    }

    internal static JVector MaskLinear(Rigidbody rb, JVector v)
    {
        var c = rb.constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal static JVector MaskAngular(Rigidbody rb, JVector v)
    {
        var c = rb.constraints;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0;
        return v;
    }

    internal static JVector ClampAngular(JVector w, float max)
    {
        if (!(max >= 0)) return w;
        float l2 = w.LengthSquared();
        if (l2 > max * max) w *= max / MathF.Sqrt(l2);
        return w;
    }

    internal static void SolverIterationsChanged() => _solverDirty = true;

    private static void ApplySolverIterations(World w)
    {
        int iters = Physics.defaultSolverIterations;
        int relax = Physics.defaultSolverVelocityIterations;
        foreach (var rb in Bodies)
        {
            iters = Math.Max(iters, rb.SolverIterationsWanted);
            relax = Math.Max(relax, rb.SolverVelocityIterationsWanted);
        }
        iters = Math.Clamp(iters, 1, Math.Max(1, Physics.maxSolverIterations));
        relax = Math.Clamp(relax, 0, Math.Max(0, Physics.maxSolverIterations));
        w.SolverIterations = (iters, relax);
        _solverDirty = false;
    }

    // ------------------------------------------------------------------ forces

    internal static void AddForce(Rigidbody rb, JVector f, JVector? at, ForceMode mode)
    {
        var body = rb.body;
        if (body == null || rb.isKinematic || !PhysicsConvert.IsFinite(f)) return;
        if (at.HasValue && !PhysicsConvert.IsFinite(at.Value)) return;
        FlushBody(rb);
        float dt = Time.fixedDeltaTime > 0 ? Time.fixedDeltaTime : 0.02f;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                // gathered and applied as a velocity change right before the next step, so that a force added
                // in FixedUpdate acts in that very step (the simulation's own accumulators act one step later)
                if (mode == ForceMode.Acceleration) f *= body.Mass;
                rb.accumulatedForce += f;
                if (at.HasValue) rb.accumulatedTorque += JVector.Cross(at.Value - body.Position, f);
                rb.hasAccumulated = true;
                if (!body.IsActive) body.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                if (at.HasValue) body.ApplyImpulse(f, at.Value); else body.ApplyImpulse(f);
                break;
            case ForceMode.VelocityChange:
                f *= body.Mass;
                if (at.HasValue) body.ApplyImpulse(f, at.Value); else body.ApplyImpulse(f);
                break;
        }
        _ = dt;
    }

    internal static void AddTorque(Rigidbody rb, JVector t, ForceMode mode)
    {
        var body = rb.body;
        if (body == null || rb.isKinematic || !PhysicsConvert.IsFinite(t)) return;
        FlushBody(rb);
        float dt = Time.fixedDeltaTime > 0 ? Time.fixedDeltaTime : 0.02f;
        if (!body.IsActive) body.SetActivationState(true);
        switch (mode)
        {
            case ForceMode.Force:
                rb.accumulatedTorque += t;
                rb.hasAccumulated = true;
                break;
            case ForceMode.Acceleration:
                body.AngularVelocity += MaskAngular(rb, t * dt);
                break;
            case ForceMode.Impulse:
                body.AngularVelocity += MaskAngular(rb, JVector.Transform(t, body.Data.InverseInertiaWorld));
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += MaskAngular(rb, t);
                break;
        }
    }

    // ------------------------------------------------------------------ the step

    internal static void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        if (_world == null && Bodies.Count == 0 && StaticColliders.Count == 0) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var w = World;
        bool dtChanged = MathF.Abs(dt - LastStepDt) > 1e-7f;
        LastStepDt = dt;
        int substeps = Physics.substepCountOverride > 0
            ? Physics.substepCountOverride
            : Math.Clamp((int)MathF.Round(dt / MathF.Max(1e-4f, Physics.substepLength)), 1, 64);
        if (w.SubstepCount != substeps) w.SubstepCount = substeps;
        if (w.AllowDeactivation != Physics.sleepingEnabled) w.AllowDeactivation = Physics.sleepingEnabled;
        // always the repeatable solve order, on one thread or several: the library's regular order follows its pair
        // hash set, whose slots are placed by a hash seeded afresh in every process, so the same inputs would settle
        // (and play) a little differently from one start of the program to the next
        if (w.SolveMode != SolveMode.Deterministic) w.SolveMode = SolveMode.Deterministic;
        LastSubsteps = substeps;
        LastSubstepDt = dt / substeps;

        AllocationSplit.Charge("physics step: before");
        FlushDirty();
        AllocationSplit.Charge("physics step: bodies rebuilt (FlushDirty)");
        if (dtChanged)
        {
            foreach (var rb in Bodies) ApplyDamping(rb);
            WakeParked();
        }
        BuildJoints();
        AllocationSplit.Charge("physics step: joints built");
        DriveGroups.Refresh(DriveJoints);
        SyncFromTransforms(dt, true);
        AllocationSplit.Charge("physics step: drives and sync");
        if (_solverDirty) ApplySolverIterations(w);
        DropDisallowedContacts();
        BeginContactStep();

        if (_wakeBeforeStep)
        {
            _wakeBeforeStep = false;
            s_checkDeactivation?.Invoke(w);
        }

        Stepping = true;
        AllocationSplit.Charge("physics step: contacts before");
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            w.Step(dt, Physics.multithreaded);
        }
        finally
        {
            Stepping = false;
        }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();

        AllocationSplit.Charge("physics step: the library's step");
        AfterStep(dt);
        AllocationSplit.Charge("physics step: after");
        WriteBack();
        CheckJointBreaks();
        AllocationSplit.Charge("physics step: write-back and joint breaks");
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        DeliverCallbacks();
        AllocationSplit.Charge("physics step: contact messages");
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastWorldStepTicks = t2 - t1;
        LastStepTicks = t3 - t0;   // everything but the game's own callbacks
        TotalWorldStepTicks += t2 - t1;
        TotalOwnTicks += (t1 - t0) + (t3 - t2);
        TotalCallbackTicks += t4 - t3;
        TotalSteps++;
        TotalSolverIterations += w.SolverIterations.solver;
        var stages = w.DebugTimings;
        for (int i = 0; i < stages.Length && i < TotalStageMs.Length; i++) TotalStageMs[i] += stages[i];
    }

    /// <summary>The simulation's own stages (<see cref="World.Timings"/>) summed over every step, in milliseconds.</summary>
    internal static readonly double[] TotalStageMs = new double[(int)World.Timings.Last];

    /// <summary>Sums since the start, for the benchmarks: the simulation's own steps, our layer around them (syncs,
    /// drives before, write-back and joint checks after), the contact and trigger callbacks, and the steps taken.</summary>
    internal static long TotalWorldStepTicks, TotalOwnTicks, TotalCallbackTicks, TotalSteps, TotalSolverIterations;

    /// <summary>Timings of the last step (Stopwatch ticks), for the benchmarks: the simulation's own step and the
    /// whole physics step without the callbacks into game code.</summary>
    internal static long LastWorldStepTicks, LastStepTicks;

    internal static void SyncTransformsNow() => SyncFromTransforms(LastStepDt, false);

    private static void SyncFromTransforms(float dt, bool forStep)
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var body = rb.body!;
            var t = rb.transform;
            uint v = t.version;
            bool rebuild = false;
            if (v != rb.lastVersion)
            {
                int d = Depth(t);
                if (d != rb.depth) { rb.depth = d; _sortDirty = true; }
                var q = PhysicsConvert.Normalized(t.rotation.ToJ());
                body.Orientation = q;
                body.Position = t.position.ToJ() + JVector.Transform(rb.comLocal, q);
                if (!body.IsActive) body.SetActivationState(true);
                rb.lastVersion = v;
                rb.stillSteps = 0;
            }
            var cols = rb.colliders;
            bool moved = false;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                int layer = c.gameObject.layer;
                if (layer != c.cachedLayer) { c.cachedLayer = layer; FilterChanges++; }
                var ct = c.transform;
                uint cv = ReferenceEquals(ct, t) ? v : ct.version;
                if (cv == c.lastVersion) continue;
                c.lastVersion = cv;
                if (ct.lossyScale != c.lastScale) { rebuild = true; continue; }
                if (ct == t) continue;
                var rbRot = PhysicsConvert.Normalized(t.rotation.ToJ());
                var relPos = JVector.Transform(ct.position.ToJ() - t.position.ToJ(), PhysicsConvert.Conj(rbRot));
                var relRot = JQuaternion.Multiply(PhysicsConvert.Conj(rbRot), ct.rotation.ToJ());
                if ((relPos - c.relPos).LengthSquared() > 1e-10f || MathF.Abs(JQuaternion.Dot(relRot, c.relRot)) < 1f - 1e-6f)
                    rebuild = moved = true;
            }
            // a body that only grew or shrank (a broken piece shrinking away) keeps its shapes, resized
            if (rebuild && (moved || !ResizeShapes(rb))) RebuildBody(rb, true);

            if (!forStep) continue;
            if (rb.hasAccumulated)
            {
                if (!rb.isKinematic)
                {
                    body.Velocity += MaskLinear(rb, rb.accumulatedForce * (dt / body.Mass));
                    body.AngularVelocity += MaskAngular(rb, JVector.Transform(rb.accumulatedTorque * dt, body.Data.InverseInertiaWorld));
                }
                rb.accumulatedForce = JVector.Zero;
                rb.accumulatedTorque = JVector.Zero;
                rb.hasAccumulated = false;
            }
            if (rb.isKinematic)
            {
                if (rb.hasMoveTarget || rb.hasMoveRotation)
                {
                    var q = body.Orientation;
                    var targetRot = rb.hasMoveRotation ? rb.moveRotation : q;
                    var origin = body.Position - JVector.Transform(rb.comLocal, q);
                    var targetPos = rb.hasMoveTarget ? rb.movePosition : origin;
                    var targetCom = targetPos + JVector.Transform(rb.comLocal, targetRot);
                    body.Velocity = (targetCom - body.Position) * (1f / dt);
                    var dq = JQuaternion.Multiply(targetRot, PhysicsConvert.Conj(q));
                    body.AngularVelocity = PhysicsConvert.RotationVector(dq) * (1f / dt);
                    if (!body.IsActive) body.SetActivationState(true);
                    rb.moveInProgress = true;
                }
            }
            else if (rb.constraints != RigidbodyConstraints.None)
            {
                body.Velocity = MaskLinear(rb, body.Velocity);
                body.AngularVelocity = MaskAngular(rb, body.AngularVelocity);
            }
        }

        for (int i = 0; i < StaticColliders.Count; i++)
        {
            var c = StaticColliders[i];
            int layer = c.gameObject.layer;
            if (layer != c.cachedLayer) { c.cachedLayer = layer; FilterChanges++; }
            var t = c.transform;
            uint v = t.version;
            if (v == c.lastVersion) continue;
            c.lastVersion = v;
            if (t.lossyScale != c.lastScale) RebuildStatic(c);
            var body = c.staticBody!;
            body.Orientation = PhysicsConvert.Normalized(t.rotation.ToJ());
            body.Position = t.position.ToJ();
            // a static collider that now sits below a body joins it
            if (FindOwner(c) != null)
            {
                DetachCollider(c);
                AttachCollider(c);
            }
        }
        if (DirtyBodies.Count > 0) FlushDirty();
    }

    private static void AfterStep(float dt)
    {
        // a static is created active and moving it wakes it again; the simulation never puts it back (sleeping is
        // off), so every step would go on integrating it and updating its bounds: alone in its island it goes back
        // to sleep here (a dynamic body touching a sleeping static collides as before)
        for (int i = 0; i < StaticColliders.Count; i++)
        {
            var sb = StaticColliders[i].staticBody;
            if (sb == null || !sb.IsActive) continue;
            var island = sb.Island;
            if (island != null && island.Bodies.Count == 1) World.ForceSleepIsland(island);
        }
        bool park = ParkStillKinematics && !Physics.sleepingEnabled && s_checkDeactivation != null;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var body = rb.body!;
            if (rb.moveInProgress)
            {
                // the kinematic body has arrived; it stops unless moved again
                var q = rb.hasMoveRotation ? rb.moveRotation : body.Orientation;
                if (rb.hasMoveTarget || rb.hasMoveRotation)
                {
                    var origin = rb.hasMoveTarget ? rb.movePosition : body.Position - JVector.Transform(rb.comLocal, body.Orientation);
                    body.Orientation = q;
                    body.Position = origin + JVector.Transform(rb.comLocal, q);
                }
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.hasMoveTarget = rb.hasMoveRotation = rb.moveInProgress = false;
                rb.stillSteps = 0;
                continue;
            }
            if (rb.isKinematic)
            {
                if (park && NoteStill(rb, body)) StillScratch.Add(rb);
                continue;
            }
            float max = rb.maxAngularVelocity;
            var w = body.AngularVelocity;
            if (w.LengthSquared() > max * max) body.AngularVelocity = ClampAngular(w, max);
        }
        if (StillScratch.Count > 0) ParkStill();
        _ = dt;
    }

    /// <summary>
    /// Kinematic bodies that nothing moves (a far prop put to rest, a frozen ragdoll, a chair at its desk, a lamp) are
    /// taken out of the simulation's active set, with their island: no integration, bounds or pair upkeep each step.
    /// Only a body whose pose came out of a step bit for bit as it went in, at zero velocity, is parked: every further
    /// step would give it that same pose, so stepping it changes nothing. It is back in the next step when anything
    /// moves it (its transform, a teleport, MovePosition/MoveRotation, a velocity, a rebuild), touches it (a contact
    /// with a dynamic body wakes the island), joins it, or makes it dynamic (then at once, with its pairs, see
    /// <see cref="Unpark"/>). With the simulation's own sleeping on, this is left to it.
    /// </summary>
    internal static bool ParkStillKinematics = true;

    // the simulation's island activation (World.CheckDeactivation, private), run before a step in which a parked body
    // turned dynamic so that the step's collision detection meets it awake, as it would have been had it never been
    // parked; with deactivation off it only wakes islands asked to wake. Missing (another version), nothing is parked.
    private static readonly Action<World>? s_checkDeactivation = FindCheckDeactivation();
    private static bool _wakeBeforeStep;

    private static Action<World>? FindCheckDeactivation()
    {
        var m = typeof(World).GetMethod("CheckDeactivation", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
            null, Type.EmptyTypes, null);
        return m == null || m.ReturnType != typeof(void) ? null : m.CreateDelegate<Action<World>>();
    }

    /// <returns>whether the body is at rest and may be parked</returns>
    private static bool NoteStill(Rigidbody rb, RigidBody body)
    {
        if (!body.IsActive) return false;
        rb.parked = false;
        if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero) { rb.stillSteps = 0; return false; }
        if (rb.stillSteps > 0 && SameBits(body.Position, rb.stillPosition) && SameBits(body.Orientation, rb.stillRotation))
        {
            if (rb.stillSteps < 2) rb.stillSteps = 2;
            return true;
        }
        rb.stillSteps = 1;
        rb.stillPosition = body.Position;
        rb.stillRotation = body.Orientation;
        return false;
    }

    private static readonly List<Rigidbody> StillScratch = new(64);

    /// <summary>Islands parked so far (the tests see that parking happens).</summary>
    internal static long ParkedIslands;

    private static void ParkStill()
    {
        for (int i = 0; i < StillScratch.Count; i++)
        {
            var rb = StillScratch[i];
            var body = rb.body!;
            if (!body.IsActive) continue;
            var island = body.Island;
            bool all = true;
            foreach (var b in island.Bodies)
                if (b.Tag is not Rigidbody o || !o.isKinematic || o.stillSteps < 2 || o.moveInProgress || o.hasMoveTarget || o.hasMoveRotation)
                {
                    all = false;
                    break;
                }
            if (!all) continue;
            // (the sleep clears the velocities, which are zero, and the queued forces, which a kinematic body does not
            // have: turning dynamic clears them too)
            World.ForceSleepIsland(island);
            foreach (var b in island.Bodies) ((Rigidbody)b.Tag!).parked = true;
            ParkedIslands++;
        }
        StillScratch.Clear();
    }

    /// <summary>A step of another length (a slow-down, a time scale easing back) can move a resting body's pose in its
    /// last bits where the old length left it as it was: every parked body is stepped again from this step on, and
    /// parks once more after two steps that leave it unchanged.</summary>
    private static void WakeParked()
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            rb.stillSteps = 0;
            if (!rb.parked) continue;
            rb.parked = false;
            if (rb.body is { IsActive: false } body)
            {
                body.SetActivationState(true);
                _wakeBeforeStep = true;
            }
        }
    }

    /// <summary>A parked body made dynamic: the next step's collision detection must meet it awake and with its pairs
    /// against resting bodies (dropped while both rested), as an unparked body would be met.</summary>
    internal static void Unpark(Rigidbody rb)
    {
        var body = rb.body;
        if (!rb.parked || body == null) return;
        rb.parked = false;
        rb.stillSteps = 0;
        // (its pairs with resting bodies, dropped while both rested, come back with the rebuild that turning dynamic
        // asks for: placing the body puts its shapes back into the tree before the step)
        if (!body.IsActive) _wakeBeforeStep = true;
    }

    private static void WriteBack()
    {
        if (_sortDirty)
        {
            Bodies.Sort(ParentsFirst);
            _sortDirty = false;
            _writeGroupsDirty = true;
        }
        if (WriteShared()) return;
        // parents before children, and a collider never sits below another body than its own, so a body's version
        // and its colliders' are final once the body itself is written
        long skipped = 0;
        for (int i = 0; i < Bodies.Count; i++)
            if (WriteOne(Bodies[i])) skipped++;
        SkippedWrites += skipped;
        _lastWritten = Bodies.Count - (int)skipped;
    }

    /// <returns>whether the write was skipped, the pose being the one written last time</returns>
    private static bool WriteOne(Rigidbody rb)
    {
        var body = rb.body!;
        var t = rb.transform;
        var q = body.Orientation;
        var p = body.Position - JVector.Transform(rb.comLocal, q);
        // A body at rest (kinematic and still, frozen, switched off) would be written the very pose it was written
        // last time, under the same ancestors (the version counts every change of the transform and above it):
        // the same local values would come out, so the write is skipped, and with it the marking of the body's
        // whole subtree as moved.
        // (the version is a walk up the hierarchy: asked last, and once)
        bool same = SkipRepeatedWork && rb.hasWritten && SameBits(p, rb.writtenPosition) && SameBits(q, rb.writtenRotation)
                    && t.version == rb.writtenVersion;
        uint v;
        if (same) v = rb.writtenVersion;
        else if (PhysicsConvert.IsFinite(p) && float.IsFinite(q.W))
        {
            t.SetPositionAndRotation(p.ToE(), q.ToE());
            v = t.version;
            rb.hasWritten = true;
            rb.writtenVersion = v;
            rb.writtenPosition = p;
            rb.writtenRotation = q;
        }
        else v = t.version;
        rb.lastVersion = v;
        var cols = rb.colliders;
        for (int k = 0; k < cols.Count; k++)
        {
            var ct = cols[k].transform;
            cols[k].lastVersion = ReferenceEquals(ct, t) ? v : ct.version;
        }
        return same;
    }

    /// <summary>
    /// The write-back shared out among the solver's worker threads, when the world steps on them. The bodies go in
    /// groups, one per body with no body above it (a ragdoll's root, a prop) together with every body below it, each
    /// group in the write-back's order (parents before children). A write reads the body's transform and those above
    /// it and changes only the transform and those below it; so different groups touch different transforms, apart
    /// from the ones above the groups' top bodies, which are only read (and refreshed here first). Each write gives
    /// the very bits the write on one thread gives.
    /// </summary>
    internal static bool ShareWriteBack = true;

    /// <summary>Below this many bodies written in the last write-back (bodies at rest cost next to nothing) one thread
    /// is quicker than handing out the work.</summary>
    internal static int MinBodiesToShare = 64;

    /// <summary>Write-backs done on the worker threads so far (the tests see that sharing happens).</summary>
    internal static long SharedWriteBacks;

    private static bool _writeGroupsDirty = true;
    private static int _lastWritten;
    private static int _writeGroupsParents;
    private static Rigidbody[] s_writeOrder = Array.Empty<Rigidbody>();     // grouped
    private static Transform?[] s_groupTopParent = Array.Empty<Transform?>();
    private static int[] s_writeGroupStart = Array.Empty<int>(), s_writeBatchStart = Array.Empty<int>(), s_writeGroupOf = Array.Empty<int>(),
        s_writeFill = Array.Empty<int>();
    private static long[] s_writeSkipped = Array.Empty<long>();
    private static int s_writeGroups, s_writeBatches;
    private static readonly Dictionary<Transform, int> s_bodyIndexOfTransform = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Transform, int> s_groupOfTop = new(ReferenceEqualityComparer.Instance);
    private static readonly Action<int> WriteBatch = WriteBatchOf;
    private static readonly Comparison<Rigidbody> ParentsFirst =
        static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.physicsId.CompareTo(b.physicsId);

    private static bool WriteShared()
    {
        if (!ShareWriteBack || !Physics.multithreaded || _lastWritten < MinBodiesToShare) return false;
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        if (pool.ThreadCount < 2) return false;
        // the groups follow the hierarchy: made again after a body came or went, the order changed, or anything was
        // re-parented
        if (_writeGroupsDirty || _writeGroupsParents != Transform.ParentChanges) GroupForWriting(pool.ThreadCount);
        if (s_writeBatches < 2) return false;
        for (int g = 0; g < s_writeGroups; g++)
            if (s_groupTopParent[g] is { } above) _ = above.localToWorldMatrix;
        for (int b = 0; b < s_writeBatches; b++) pool.AddTask(WriteBatch, b);
        pool.Execute();
        long skipped = 0;
        for (int b = 0; b < s_writeBatches; b++) skipped += s_writeSkipped[b];
        SkippedWrites += skipped;
        _lastWritten = Bodies.Count - (int)skipped;
        SharedWriteBacks++;
        return true;
    }

    /// <summary>Room in the write-back's tables for every body there is, each one a group of its own at most: made
    /// when bodies enter the simulation, as the grouping itself is often made again in a later frame.</summary>
    private static void KeepWriteBackRoom(int n)
    {
        // (new tables hold no groups: they are made again before the next shared write)
        if (MakeWriteOrderRoom(n) | MakeWriteGroupRoom(n)) _writeGroupsDirty = true;
        Room(s_bodyIndexOfTransform, n);
        Room(s_groupOfTop, n);
    }

    // (the tables grow with room, so that a body or a group more than ever before seldom makes them anew in play)
    private static bool MakeWriteOrderRoom(int n)
    {
        if (s_writeOrder.Length >= n) return false;
        int room = Math.Max(n + 16, s_writeOrder.Length * 2);
        s_writeOrder = new Rigidbody[room];
        s_writeGroupOf = new int[room];
        return true;
    }

    private static bool MakeWriteGroupRoom(int groups)
    {
        if (s_writeGroupStart.Length >= groups + 1) return false;
        int room = Math.Max(groups + 17, s_writeGroupStart.Length * 2);
        s_writeGroupStart = new int[room];
        s_writeFill = new int[room];
        s_groupTopParent = new Transform?[room];
        return true;
    }

    private static void GroupForWriting(int threads)
    {
        _writeGroupsDirty = false;
        _writeGroupsParents = Transform.ParentChanges;
        int n = Bodies.Count;
        MakeWriteOrderRoom(n);
        s_bodyIndexOfTransform.Clear();
        for (int i = 0; i < n; i++) s_bodyIndexOfTransform[Bodies[i].transform] = i;
        // each body's group is that of the highest body above it (or itself)
        s_groupOfTop.Clear();
        s_writeGroups = 0;
        for (int i = 0; i < n; i++)
        {
            Transform top = Bodies[i].transform;
            for (var a = top.parent; a != null; a = a.parent)
                if (s_bodyIndexOfTransform.ContainsKey(a)) top = a;
            if (!s_groupOfTop.TryGetValue(top, out int g)) s_groupOfTop[top] = g = s_writeGroups++;
            s_writeGroupOf[i] = g;
        }
        MakeWriteGroupRoom(s_writeGroups);
        Array.Clear(s_writeFill, 0, s_writeGroups + 1);
        for (int i = 0; i < n; i++) s_writeFill[s_writeGroupOf[i] + 1]++;
        for (int g = 0; g < s_writeGroups; g++) s_writeFill[g + 1] += s_writeFill[g];
        Array.Copy(s_writeFill, s_writeGroupStart, s_writeGroups + 1);
        // (in the sorted order within each group: parents before children)
        for (int i = 0; i < n; i++) s_writeOrder[s_writeFill[s_writeGroupOf[i]]++] = Bodies[i];
        foreach (var (top, g) in s_groupOfTop) s_groupTopParent[g] = top.parent;
        s_groupOfTop.Clear();
        s_bodyIndexOfTransform.Clear();

        // batches of whole groups with about the same number of bodies each
        int batches = Math.Min(s_writeGroups, threads);
        if (s_writeBatchStart.Length < batches + 1) s_writeBatchStart = new int[batches + 1];
        if (s_writeSkipped.Length < batches) s_writeSkipped = new long[batches];
        s_writeBatches = batches;
        SplitIntoBatches(s_writeGroupStart, s_writeGroups, batches, s_writeBatchStart);
    }

    /// <summary>Whole groups (group g holds items <c>groupStart[g]</c> to <c>groupStart[g + 1]</c>) in
    /// <paramref name="batches"/> runs of groups with about the same number of items each: batch b holds groups
    /// <c>batchStart[b]</c> to <c>batchStart[b + 1]</c>.</summary>
    internal static void SplitIntoBatches(int[] groupStart, int groups, int batches, int[] batchStart)
    {
        int total = groupStart[groups];
        int g = 0;
        for (int b = 0; b < batches; b++)
        {
            batchStart[b] = g;
            int until = (int)((long)total * (b + 1) / batches);
            while (g < groups && groupStart[g + 1] <= until) g++;
            if (b == batches - 1) g = groups;
        }
        batchStart[batches] = groups;
    }

    private static void WriteBatchOf(int b)
    {
        long skipped = 0;
        for (int k = s_writeGroupStart[s_writeBatchStart[b]]; k < s_writeGroupStart[s_writeBatchStart[b + 1]]; k++)
            if (WriteOne(s_writeOrder[k])) skipped++;
        // the written bodies' world values, and their bare ends', are worked out here, by the thread that wrote them,
        // once the whole group is written (nothing later in the step changes them): the game reads them all through the
        // next fixed update, and on the main thread the first read of a pose written on another thread waits for it
        // to come over, then walks and works out the chain above it
        for (int k = s_writeGroupStart[s_writeBatchStart[b]]; k < s_writeGroupStart[s_writeBatchStart[b + 1]]; k++)
            s_writeOrder[k].transform.RefreshWithLeaves();
        s_writeSkipped[b] = skipped;
    }

    /// <summary>Work whose result would be the same bits as last time is skipped: a write-back of an unmoved body, a
    /// joint target set to its current value. Off, everything is done again, as the tests compare.</summary>
    internal static bool SkipRepeatedWork = true;

    /// <summary>Write-backs skipped so far (the tests see that the skipping happens).</summary>
    internal static long SkippedWrites;

    private static bool SameBits(in JVector a, in JVector b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(in JQuaternion a, in JQuaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    // ------------------------------------------------------------------ filters

    /// <summary>Whether two colliders may meet. Whatever this reads must count a change in <see cref="FilterChanges"/>
    /// (touching pairs are checked again only then).</summary>
    internal static bool Allowed(Collider a, Collider b)
    {
        if (!Layers.Collides(a.cachedLayer, b.cachedLayer)) return false;
        var oa = a.owner;
        var ob = b.owner;
        if (oa != null && !oa.detectCollisions) return false;
        if (ob != null && !ob.detectCollisions) return false;
        if (Ignores(a, b)) return false;
        if (oa != null && ob != null && JointNoCollide.Count > 0 && JointNoCollide.ContainsKey(PairKey(oa.physicsId, ob.physicsId)))
            return false;
        return true;
    }

    /// <summary>Broad phase: layers, ignored pairs, joined bodies. Narrow phase: the same checks, then triggers
    /// are recorded and dropped. Both only read state that changes between steps, so they are thread-safe.</summary>
    private sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            // two solid shapes of which neither body moves by the solver (kinematic against static or kinematic: a
            // frozen ragdoll at its desk, a sleeping prop group) push nothing and report nothing
            if (!ca.cachedTrigger && !cb.cachedTrigger && a.RigidBody.Data.MotionType != MotionType.Dynamic
                && b.RigidBody.Data.MotionType != MotionType.Dynamic) return false;
            return Allowed(ca, cb);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (!Allowed(ca, cb)) return false;
            if (ca.cachedTrigger || cb.cachedTrigger)
            {
                if (penetration >= 0) RecordTrigger(ca, cb);
                return false;
            }
            return true;
        }
    }
}
