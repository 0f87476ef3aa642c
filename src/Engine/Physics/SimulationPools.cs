using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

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
    // room in every island, spare or in use, for a few ragdolls and what they hold without growing: islands are handed
    // round (a ragdoll's merges into another's when they touch, a split takes a spare one, often one a single prop gave
    // back), so every one of them is given room, and a set keeps its room when the simulation clears it
    private const int IslandRoom = 64;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    // room in a new body's sets: its first few contacts and touching bodies
    private const int ContactRoom = 8;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    // contact records kept spare and room in the contact table, per body: a horde arriving touches more pairs at once
    // than anything before (new records and a grown table, in the solver's threads)
    private const int ContactsPerBody = 2;

    /// <summary>Makes room for a body just made, and tops the spare islands up to the bodies that do not stand alone
    /// and the spare contact records up to a few per body.</summary>
    internal static void Prepare(World world, RigidBody body)
    {
        var outer = AllocationSplit.BeginCall(null, "physics: room kept for a body");
        ContactsOf(body).EnsureCapacity(ContactRoom);
        var connections = ConnectionsOf(body);
        if (connections.Capacity < ContactRoom) connections.Capacity = ContactRoom;
        KeepIslands(world, body);
        KeepArbiters(world);
        KeepSplitRoom(world);
        AllocationSplit.EndCall(outer);
    }

    // the simulation's own lists for splitting an island (shared by every simulation): room for every body there is
    private static (Queue<RigidBody>, Queue<RigidBody>, List<RigidBody>, List<RigidBody>)? s_splitLists;

    private static void KeepSplitRoom(World world)
    {
        s_splitLists ??= SplitLists();
        if (s_splitLists is not { } lists) return;
        var (left, right, visitedLeft, visitedRight) = lists;
        int room = world.RigidBodies.Count;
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
        int want = ContactsPerBody * world.RigidBodies.Count;
        var pool = ArbiterPool(world);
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

    private static void KeepIslands(World world, RigidBody body)
    {
        var pool = IslandPool(world);
        foreach (var island in pool) BodiesOf(island).EnsureCapacity(IslandRoom);
        foreach (var island in world.Islands) BodiesOf(island).EnsureCapacity(IslandRoom);
        int need = world.RigidBodies.Count - world.Islands.Count - pool.Count;
        if (need <= 0) return;
        // a few more, so that one new body after another does not top up one island at a time
        for (int i = 0; i < need + 8; i++)
        {
            var island = new Island();
            BodiesOf(island).EnsureCapacity(IslandRoom);
            pool.Push(island);
        }
    }

    /// <summary>How many spare islands the simulation holds (for tests).</summary>
    internal static int SpareIslands(World world) => IslandPool(world).Count;
}
