using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Simulation shapes and bodies made ahead for colliders that wait switched off to enter the simulation in play: a prop's
/// pre-cut pieces hidden inside it until it breaks made a new shape for every piece in the frame the prop broke.
/// Made when the prop is made (a frame that makes things anyway), the shape is kept by its collider as one made at
/// its last build is, and its first build makes it again from the kept one: fresh ids in the order a new shape takes
/// them, placed as a new one is. Its making here takes no ids (the count is put back), so every id handed out, and
/// the play, is what it would be without it.
/// </summary>
public static class ShapesAhead
{
    private static readonly List<Collider> s_found = new();

    private static readonly List<Rigidbody> s_bodies = new();

    /// <summary>Makes ahead the shape of every collider under <paramref name="root"/> (switched off ones too) that is
    /// not in the simulation and has no shape kept, and a simulation body for every body under it not in the
    /// simulation, with the room the simulation keeps for them.</summary>
    public static void MakeFor(GameObject root)
    {
        s_found.Clear();
        root.GetComponentsInChildren(true, s_found);
        foreach (var c in s_found) PhysicsWorld.MakeShapeAhead(c);
        s_found.Clear();
        s_bodies.Clear();
        root.GetComponentsInChildren(true, s_bodies);
        int waiting = 0;
        foreach (var rb in s_bodies) if (!rb.registered) waiting++;
        s_bodies.Clear();
        // (one more: a piece's collider is switched on before its body and stands alone for that moment; none before
        // the simulation is made, which takes its settings when the first body enters)
        if (waiting > 0 && PhysicsWorld.HasWorld) KeptBodies.MakeAhead(PhysicsWorld.World, waiting + 1);
    }
}

internal static partial class PhysicsWorld
{
    /// <summary>Shapes made ahead so far (for tests).</summary>
    internal static long ShapesMadeAhead;

    /// <summary>The collider's shape made as its first build would make it, kept for that build to take; nothing when
    /// it is in the simulation or has a shape kept already.</summary>
    internal static void MakeShapeAhead(Collider c)
    {
        if (!SimulationPools.Reuse || c.registered || c.shape != null || c.keptShape != null) return;
        ref ulong ids = ref SimulationPools.IdCounter(null);
        ulong before = ids;
        var scale = c.transform.lossyScale;
        var inner = c.CreateShape(scale, out var offset, out var rot);
        // placed at its build (see BuildShape)
        var shape = new ColliderShape(c, inner, JVector.Zero, JMatrix.Identity);
        c.keptIds = (int)(ids - before);
        ids = before;
        c.keptShape = shape;
        c.keptGeometry = c.geometryVersion;
        c.keptScale = scale;
        c.keptOffset = offset;
        c.keptRot = rot;
        ShapesMadeAhead++;
    }
}
