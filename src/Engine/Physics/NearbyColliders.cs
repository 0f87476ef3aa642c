using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The colliders of some layers around a region, gathered with one search of the scene, for many small overlap
/// tests inside the region after it: a character's dozen probes for the floor under its hands, feet and body cost one
/// search instead of a dozen. Each test answers as <see cref="Physics.CheckSphere"/> and
/// <see cref="Physics.OverlapSphereNonAlloc"/> would for a sphere inside the region (the same exact shape test), as
/// long as nothing moves between the gathering and the tests.
/// </summary>
public sealed class NearbyColliders
{
    // (room for a crowd around a body from the start: grown in play they made frames allocate)
    private readonly List<Collider> _colliders = new(64);
    private readonly List<JBoundingBox> _boxes = new(64);

    /// <summary>How many colliders the last gathering found.</summary>
    public int Count => _colliders.Count;

    /// <summary>Gathers the colliders on <paramref name="layerMask"/> that may reach into the box from
    /// <paramref name="min"/> to <paramref name="max"/>, in creation order.</summary>
    public void Gather(Vector3 min, Vector3 max, int layerMask,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsQueries.CollidersNear(new JBoundingBox(min.ToJ(), max.ToJ()), layerMask, queryTriggerInteraction, _colliders);
        _boxes.Clear();
        foreach (var c in _colliders)
        {
            var shape = c.shape!;
            var body = shape.RigidBody!;
            shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
            _boxes.Add(box);
        }
    }

    /// <summary>Whether a gathered collider overlaps the sphere (which should lie inside the gathered region).</summary>
    public bool CheckSphere(Vector3 position, float radius) => Overlap(position, radius, null, true) > 0;

    /// <summary>The gathered colliders overlapping the sphere, in creation order, into <paramref name="results"/>.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results) => Overlap(position, radius, results, false);

    private int Overlap(Vector3 position, float radius, Collider[]? results, bool firstOnly)
    {
        if (!(radius >= 0) || !float.IsFinite(radius)) return 0;
        var pos = position.ToJ();
        float r = radius < 1e-6f ? 1e-4f : radius;
        var around = new JBoundingBox(pos - new JVector(r, r, r), pos + new JVector(r, r, r));
        int n = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var b = _boxes[i];
            if (b.Max.X < around.Min.X || b.Min.X > around.Max.X || b.Max.Y < around.Min.Y || b.Min.Y > around.Max.Y
                || b.Max.Z < around.Min.Z || b.Min.Z > around.Max.Z) continue;
            var c = _colliders[i];
            var shape = c.shape;
            if (shape == null || !c.registered) continue;
            bool hit = radius < 1e-6f
                ? PhysicsQueries.ShapeOverlaps(SupportPrimitives.CreatePoint(), JQuaternion.Identity, pos, shape)
                : PhysicsQueries.ShapeOverlaps(SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, pos, shape);
            if (!hit) continue;
            if (results != null && n < results.Length) results[n] = c;
            n++;
            if (firstOnly) break;
        }
        return results != null ? Math.Min(n, results.Length) : n;
    }
}
