using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Engine.Physics;

/// <summary>
/// Simulation bodies made again from ones the simulation has let go. A far character woken, a prop let go or a
/// broken prop's pieces put bodies into the simulation in frames that otherwise make nothing, and the simulation
/// has no way to take back a body it let go: each entry made a new body with its sets. Here a let-go body is kept
/// and made into the simulation's again by its own making steps, step for step — a fresh slot of cleared data, a
/// fresh id, every field back to what a new body starts with, then added, given an island and woken as a new one is.
/// Only the managed object is an old one; nothing in the simulation reads an object's identity (its sets are walked
/// in the order things were put in), so the play is the same as with new bodies.
/// </summary>
internal static class KeptBodies
{
    // (a floor taken down hands in hundreds; more than this are left to the collector)
    private const int MostKept = 1024;

    private static readonly Stack<RigidBody> s_kept = new();
    // the simulation the kept bodies were let go by (a body serves only its own)
    private static World? s_keptBy;

    /// <summary>Bodies made from kept ones so far (for tests and the benchmarks).</summary>
    internal static long Renewed;

    /// <summary>How many let-go bodies are kept for the next ones made.</summary>
    internal static int Count(World world) => s_keptBy == world ? s_kept.Count : 0;

    /// <summary>A body in the simulation: a kept one made again when there is one, else a new one.</summary>
    internal static RigidBody Make(World world)
    {
        if (s_keptBy != world) Forget();
        if (!SimulationPools.Reuse || s_kept.Count == 0) return world.CreateRigidBody();
        var body = s_kept.Pop();
        Renew(world, body);
        Renewed++;
        return body;
    }

    /// <summary>Keeps a body the simulation has just let go (nothing in the simulation holds it any more).</summary>
    internal static void Keep(RigidBody removed)
    {
        if (!SimulationPools.Reuse) return;
        if (s_keptBy != removed.World)
        {
            Forget();
            s_keptBy = removed.World;
        }
        // room for all kept at once: a floor's bodies let go together need no more
        if (s_kept.Count >= MostKept) return;
        s_kept.Push(removed);
    }

    /// <summary>
    /// Keeps <paramref name="count"/> bodies made ahead, for bodies that are to enter the simulation in play for the
    /// first time (a breakable prop's pieces), with the room the simulation keeps for them: made when their prop is
    /// made, so that their entry makes nothing. A body made ahead is an empty object with its sets, never in the
    /// simulation; the making steps that make a kept one again make it a body as new.
    /// </summary>
    internal static void MakeAhead(World world, int count)
    {
        if (!SimulationPools.Reuse || count <= 0) return;
        if (s_keptBy != world)
        {
            Forget();
            s_keptBy = world;
        }
        for (int i = 0; i < count && s_kept.Count < MostKept; i++)
        {
            var body = (RigidBody)RuntimeHelpers.GetUninitializedObject(typeof(RigidBody));
            // the sets the body's field initialisers make (the rest is set when it is made again)
            SimulationPools.ShapesOf(body) = new List<Jitter2.Collision.Shapes.RigidBodyShape>(1);
            SimulationPools.ConnectionsOf(body) = new List<RigidBody>(0);
            SimulationPools.ContactsOf(body) = new HashSet<Arbiter>(0);
            SimulationPools.ConstraintsOf(body) = new HashSet<Jitter2.Dynamics.Constraints.Constraint>(0);
            WorldOf(body) = world;
            SimulationPools.GiveRoom(body);
            s_kept.Push(body);
            MadeAhead++;
        }
        SimulationPools.KeepRoom(world);
    }

    /// <summary>Bodies made ahead so far (for tests).</summary>
    internal static long MadeAhead;

    /// <summary>Room on the keeping stack for every body there is and every one kept: together they only grow when a
    /// body is made new, so no body let go later needs more.</summary>
    internal static void KeepRoom(World world) =>
        s_kept.EnsureCapacity(Math.Min(MostKept, world.RigidBodies.Count + Count(world)));

    private static void Forget()
    {
        s_kept.Clear();
        s_keptBy = null;
    }

    // what World.CreateRigidBody and the body's constructor (with its field initialisers) do, step by step
    private static void Renew(World world, RigidBody body)
    {
        var handle = Store(world).Allocate(active: true, clear: true);
        // the field initialisers
        Restitution(body) = 0f;
        Friction(body) = 0.2f;
        IslandOf(body) = null!;
        SimulationPools.ShapesOf(body).Clear();
        SimulationPools.ConnectionsOf(body).Clear();
        SimulationPools.ContactsOf(body).Clear();
        SimulationPools.ConstraintsOf(body).Clear();
        IslandMarker(body) = 0;
        SleepTime(body) = 0f;
        BeginCollide(body) = null;
        EndCollide(body) = null;
        LinearThreshold(body) = 0.1f;
        AngularThreshold(body) = 0.1f;
        DeactivationTime(body) = 1f;
        LinearDamping(body) = 0.998f;
        AngularDamping(body) = 0.995f;
        Force(body) = JVector.Zero;
        Torque(body) = JVector.Zero;
        InverseInertia(body) = JSymmetricMatrix.Identity;
        InverseMass(body) = 1f;
        AffectedByGravity(body) = true;
        Tag(body) = null;
        Ccd(body) = false;
        SetIndex(body) = -1;
        // the constructor
        HandleOf(body) = handle;
        WorldOf(body) = world;
        body.Data.Orientation = JQuaternion.Identity;
        SetDefaultMassInertia(body);
        Id(body) = World.RequestId();
        body.Data._lockFlag = 0;
        // World.CreateRigidBody
        body.Data.IsActive = true;
        Bodies(world).Add(body, active: true);
        BodyAdded(null, KeptConstraints.Islands(world), SimulationPools.IslandPool(world), body);
        KeptConstraints.AddToActiveList(world, body.Island);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> Store(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<RigidBody> Bodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "BodyAdded")]
    private static extern void BodyAdded([UnsafeAccessorType("Jitter2.Collision.IslandHelper, Jitter2")] object? helper,
        PartitionedSet<Island> islands, Stack<Island> islandPool, RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SetDefaultMassInertia")]
    private static extern void SetDefaultMassInertia(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handle")]
    private static extern ref JHandle<RigidBodyData> HandleOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong Id(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<World>k__BackingField")]
    private static extern ref World WorldOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "restitution")]
    private static extern ref float Restitution(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "friction")]
    private static extern ref float Friction(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island IslandOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIslandMarker")]
    private static extern ref int IslandMarker(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTime(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "BeginCollide")]
    private static extern ref Action<Arbiter>? BeginCollide(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "EndCollide")]
    private static extern ref Action<Arbiter>? EndCollide(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactiveThresholdLinearSq")]
    private static extern ref float LinearThreshold(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactiveThresholdAngularSq")]
    private static extern ref float AngularThreshold(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deactivationTimeThreshold")]
    private static extern ref float DeactivationTime(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "linearDampingMultiplier")]
    private static extern ref float LinearDamping(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "angularDampingMultiplier")]
    private static extern ref float AngularDamping(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "force")]
    private static extern ref JVector Force(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "torque")]
    private static extern ref JVector Torque(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inverseInertia")]
    private static extern ref JSymmetricMatrix InverseInertia(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inverseMass")]
    private static extern ref float InverseMass(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<AffectedByGravity>k__BackingField")]
    private static extern ref bool AffectedByGravity(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<Tag>k__BackingField")]
    private static extern ref object? Tag(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "enableCcd")]
    private static extern ref bool Ccd(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<Jitter2.DataStructures.IPartitionedSetIndex.SetIndex>k__BackingField")]
    private static extern ref int SetIndex(RigidBody body);
}
