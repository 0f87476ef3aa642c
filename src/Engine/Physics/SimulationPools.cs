using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.Unmanaged;

namespace Engine.Physics;

/// <summary>
/// Room made ahead in the simulation's own bookkeeping, so that contacts made and broken in play need nothing new.
/// A body made gets room for its first contacts and the bodies it touches (the simulation grew these sets at a
/// body's first touches, in frames that otherwise made nothing), and the spare contact records and the contact
/// table are kept at a few per body (a record is rented for each new touching pair, and made when none is spare).
/// <para>The simulation also keeps a store of spare islands (its groups of touching bodies) full enough that no contact made or
/// broken in play needs a new one: the simulation makes an island whenever a group splits and its store is empty,
/// which in a building happened in frames that otherwise made nothing (a character stepping off a pile of props).
/// There can never be more islands than bodies, so with as many spares as bodies not standing alone no split needs a
/// new one. The store is filled when bodies are made (frames that make things anyway); the spares are islands as
/// the simulation makes them, with room for a few bodies, so what it does with them is what it does with its own.
/// Room never changes the order in which the sets are walked (that follows what was put in and taken out), so the
/// simulation plays exactly as without it.</para>
/// </summary>
internal static class SimulationPools
{
    // room in every island, spare or in use, for a pile of ragdolls and what they hold without growing: islands are handed
    // round (a ragdoll's merges into another's when they touch, a split takes a spare one, often one a single prop gave
    // back), so every one of them is given room, and a set keeps its room when the simulation clears it
    private const int IslandRoom = 160;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    internal static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    internal static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    internal static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    // room in a new body's sets: its contacts and touching bodies in a scrum
    private const int ContactRoom = 16;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    // contact records kept spare and room in the contact table, per body: a horde arriving touches more pairs at once
    // than anything before (new records and a grown table, in the solver's threads)
    private const int ContactsPerBody = 2;

    /// <summary>Makes room for a body just made, and tops the spare islands up to the bodies that do not stand alone
    /// and the spare contact records up to a few per body.</summary>
    internal static void Prepare(World world, RigidBody body)
    {
        BodiesMade++;
        var outer = AllocationSplit.BeginCall(null, "physics: room kept for a body");
        GiveRoom(body);
        KeepRoom(world);
        AllocationSplit.EndCall(outer);
    }

    /// <summary>Room in a body's own sets.</summary>
    internal static void GiveRoom(RigidBody body)
    {
        ContactsOf(body).EnsureCapacity(ContactRoom);
        // a ragdoll's chest or hips: the joints of the limbs on it and their drives
        ConstraintsOf(body).EnsureCapacity(JointRoom);
        // a body of a few colliders (a body made again from a let-go one keeps its room, so it is given once)
        var shapes = ShapesOf(body);
        if (shapes.Capacity < ShapeRoom) shapes.Capacity = ShapeRoom;
        var connections = ConnectionsOf(body);
        if (connections.Capacity < ConnectionRoom) connections.Capacity = ConnectionRoom;
    }

    // (a ragdoll's chest grew its constraint set from 7 to 17, and its touching-body list, which holds its joints' bodies
    // as well as its contacts', from 16 to 32, at its joints' first build: the frame after it entered the simulation)
    private const int JointRoom = 16, ConnectionRoom = 32;

    /// <summary>The room counted over the bodies there are and the kept ones: spare islands and contact records, the
    /// island split's lists, the keeping stack and the engine's own tables.</summary>
    internal static void KeepRoom(World world)
    {
        KeptBodies.KeepRoom(world);
        KeepIslands(world);
        KeepArbiters(world);
        KeepSplitRoom(world);
        PhysicsWorld.KeepRoomForBodies();
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    internal static extern ref HashSet<Constraint> ConstraintsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    internal static extern ref List<RigidBodyShape> ShapesOf(RigidBody body);

    private const int ShapeRoom = 4;

    /// <summary>Keeps a body the simulation has just let go, with its sets and the room they had, for the bodies made
    /// next (see <see cref="KeptBodies"/>).</summary>
    internal static void Release(RigidBody removed) => KeptBodies.Keep(removed);

    /// <summary>The bodies there are and the let-go ones kept to be made again: what the room below is counted over.
    /// A body made from a kept one leaves the sum as it was, so it makes no room anew.</summary>
    private static int BodiesAndKept(World world) => world.RigidBodies.Count + KeptBodies.Count(world);

    // the simulation's own lists for splitting an island (shared by every simulation): room for every body there is
    private static (Queue<RigidBody>, Queue<RigidBody>, List<RigidBody>, List<RigidBody>)? s_splitLists;

    private static void KeepSplitRoom(World world)
    {
        s_splitLists ??= SplitLists();
        if (s_splitLists is not { } lists) return;
        var (left, right, visitedLeft, visitedRight) = lists;
        int room = BodiesAndKept(world);
        left.EnsureCapacity(room);
        right.EnsureCapacity(room);
        visitedLeft.EnsureCapacity(room);
        visitedRight.EnsureCapacity(room);
    }

    private static (Queue<RigidBody>, Queue<RigidBody>, List<RigidBody>, List<RigidBody>)? SplitLists()
    {
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        T? Field<T>(string name) where T : class =>
            helper?.GetField(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)?.GetValue(null) as T;
        var left = Field<Queue<RigidBody>>("leftSearchQueue");
        var right = Field<Queue<RigidBody>>("rightSearchQueue");
        var visitedLeft = Field<List<RigidBody>>("visitedBodiesLeft");
        var visitedRight = Field<List<RigidBody>>("visitedBodiesRight");
        return left != null && right != null && visitedLeft != null && visitedRight != null
            ? (left, right, visitedLeft, visitedRight) : null;
    }

    private static void KeepArbiters(World world)
    {
        int want = ContactsPerBody * BodiesAndKept(world);
        var pool = ArbiterPool(world);
        // room for every record to come back at once (a horde's scrum ending hands them all in)
        pool.EnsureCapacity(2 * want);
        if (pool.Count >= want / 2) return;
        // a batch at a time: a record is three references, the table's room a few words a pair
        int batch = want - pool.Count;
        for (int i = 0; i < batch; i++) pool.Push(new Arbiter());
        var shards = ContactTableOf(world);
        if (shards == null) return;
        int perShard = want / Math.Max(1, shards.Length) + 1;
        foreach (var shard in shards) shard.EnsureCapacity(perShard);
    }

    // the contact table's shards (the simulation's own field, of a type of its own: read once per simulation)
    private static readonly ConditionalWeakTable<World, Dictionary<ArbiterKey, Arbiter>[]> s_tables = new();

    private static Dictionary<ArbiterKey, Arbiter>[]? ContactTableOf(World world)
    {
        if (s_tables.TryGetValue(world, out var known)) return known;
        var sharded = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(world);
        var table = sharded?.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(sharded)
            as Dictionary<ArbiterKey, Arbiter>[];
        if (table != null) s_tables.AddOrUpdate(world, table);
        return table;
    }

    private static void KeepIslands(World world)
    {
        var pool = IslandPool(world);
        // room for every island to come back (merges hand islands in)
        pool.EnsureCapacity(BodiesAndKept(world) + 32);
        foreach (var island in pool) BodiesOf(island).EnsureCapacity(IslandRoom);
        foreach (var island in world.Islands) BodiesOf(island).EnsureCapacity(IslandRoom);
        int need = BodiesAndKept(world) - world.Islands.Count - pool.Count;
        if (need <= 0) return;
        // a few more, so that one new body after another does not top up one island at a time
        for (int i = 0; i < need + 8; i++)
        {
            var island = new Island();
            BodiesOf(island).EnsureCapacity(IslandRoom);
            pool.Push(island);
        }
    }

    /// <summary>Whether shapes and joint constraints are made again from kept ones (off only in tests that compare the
    /// play with new ones made each time, and then the shapes are cleared off a body by the simulation's own call).</summary>
    internal static bool Reuse = true;

    /// <summary>Shapes made again from kept ones, and joint constraints (for tests).</summary>
    internal static long ShapesReused, ConstraintsReused;

    /// <summary>Query shapes served by their collider's simulation shape (for tests).</summary>
    internal static long ShapesShared;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    internal static extern ref ulong ShapeIdOf(Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    internal static extern ref ulong IdCounter(World? world);

    /// <summary>The last id the simulation handed out (bodies, shapes and constraints share one count).</summary>
    internal static ulong LastId => Volatile.Read(ref IdCounter(null));

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "RemoveDeferredArbitersForShape")]
    private static extern void RemoveDeferredArbiters(World world, RigidBody body, ulong shapeId);

    private static readonly List<Arbiter> s_contactScratch = new();

    /// <summary>
    /// Takes every shape off the body as <see cref="RigidBody.ClearShapes(MassInertiaUpdateMode)"/> does (mass kept),
    /// step for step — each shape's waiting contacts in order, then the body's contacts on them, then the shapes from
    /// the last — without the id set the simulation makes for it each time.
    /// </summary>
    internal static void ClearShapes(World world, RigidBody body)
    {
        if (!Reuse)
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            return;
        }
        var shapes = body.Shapes;
        int n = shapes.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++) RemoveDeferredArbiters(world, body, shapes[i].ShapeId);
        s_contactScratch.Clear();
        foreach (var arbiter in ContactsOf(body))
        {
            var key = arbiter.Handle.Data.Key;
            if (HoldsShape(shapes, key.Key1) || HoldsShape(shapes, key.Key2)) s_contactScratch.Add(arbiter);
        }
        foreach (var arbiter in s_contactScratch) world.Remove(arbiter);
        s_contactScratch.Clear();
        for (int i = n - 1; i >= 0; i--) body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private static bool HoldsShape(ReadOnlyList<RigidBodyShape> shapes, ulong id)
    {
        for (int i = 0; i < shapes.Count; i++) if (shapes[i].ShapeId == id) return true;
        return false;
    }

    /// <summary>Library bodies made so far (a body or static collider entering the simulation), for the benchmarks.</summary>
    internal static long BodiesMade;

    /// <summary>How many spare islands the simulation holds (for tests).</summary>
    internal static int SpareIslands(World world) => IslandPool(world).Count;
}

/// <summary>
/// A joint's library constraints made again with the objects of its last ones. A joint rebuilt in play (a seated
/// worker's seat point sliding, a drive or limit set) releases its constraints and makes new ones; the new ones are
/// made here exactly as the simulation makes a constraint — a fresh id, cleared data at the end of its store, the
/// islands joined, woken and placed as the simulation places a new one — only the managed object is an old one of
/// the same kind, taken out of the simulation before. Nothing in the simulation reads an object's identity (its sets
/// are walked in the order things were put in), so the play is the same as with new objects.
/// </summary>
internal static class KeptConstraints
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memConstraints")]
    private static extern ref PartitionedBuffer<ConstraintData> Store(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memSmallConstraints")]
    private static extern ref PartitionedBuffer<SmallConstraintData> SmallStore(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    internal static extern ref PartitionedSet<Island> Islands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Create")]
    private static extern void Create(Constraint constraint, JHandle<ConstraintData> handle, RigidBody body1, RigidBody body2);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Create")]
    private static extern void Create(Constraint constraint, JHandle<SmallConstraintData> handle, RigidBody body1, RigidBody body2);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddToActiveList")]
    internal static extern void AddToActiveList(World world, Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateConstraintActivation")]
    private static extern void UpdateConstraintActivation(World world, Constraint constraint);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "ConstraintCreated")]
    private static extern void ConstraintCreated([UnsafeAccessorType("Jitter2.Collision.IslandHelper, Jitter2")] object? helper,
        PartitionedSet<Island> islands, Stack<Island> islandPool, Constraint constraint);

    /// <summary>A constraint of kind <typeparamref name="T"/> between the two bodies: one of <paramref name="spare"/>
    /// (taken out of it) made again when it holds one of that kind, else a new one.</summary>
    internal static T Make<T>(World world, RigidBody body1, RigidBody body2, List<Constraint> spare) where T : Constraint, new()
    {
        for (int i = spare.Count - 1; i >= 0 && SimulationPools.Reuse; i--)
        {
            if (spare[i].GetType() != typeof(T)) continue;
            var kept = (T)spare[i];
            spare.RemoveAt(i);
            Renew(world, kept, body1, body2);
            SimulationPools.ConstraintsReused++;
            return kept;
        }
        return world.CreateConstraint<T>(body1, body2);
    }

    // what World.CreateConstraint does after making its object, step by step
    private static void Renew(World world, Constraint c, RigidBody body1, RigidBody body2)
    {
        ulong id = World.RequestId();
        if (c.IsSmallConstraint)
        {
            Create(c, SmallStore(world).Allocate(active: false, clear: true), body1, body2);
            c.SmallHandle.Data.ConstraintId = id;
        }
        else
        {
            Create(c, Store(world).Allocate(active: false, clear: true), body1, body2);
            c.Handle.Data.ConstraintId = id;
        }
        ConstraintCreated(null, Islands(world), SimulationPools.IslandPool(world), c);
        AddToActiveList(world, body1.Island);
        AddToActiveList(world, body2.Island);
        UpdateConstraintActivation(world, c);
    }
}
