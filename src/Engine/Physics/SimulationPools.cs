using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Room made ahead in the simulation's own bookkeeping, so that contacts made and broken in play need nothing new.
/// A body made gets room for its first contacts and the bodies it touches (the simulation grew these sets at a
/// body's first touches, in frames that otherwise made nothing).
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
    // room in a spare island for a ragdoll and what it holds without growing
    private const int IslandRoom = 16;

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

    /// <summary>Makes room for a body just made, and tops the spare islands up to the bodies that do not stand alone.</summary>
    internal static void Prepare(World world, RigidBody body)
    {
        ContactsOf(body).EnsureCapacity(ContactRoom);
        var connections = ConnectionsOf(body);
        if (connections.Capacity < ContactRoom) connections.Capacity = ContactRoom;
        KeepIslands(world);
    }

    private static void KeepIslands(World world)
    {
        var pool = IslandPool(world);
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
