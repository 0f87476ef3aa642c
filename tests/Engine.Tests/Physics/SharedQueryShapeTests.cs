using System.Text;
using Engine;
using Engine.Physics;
using static Engine.Tests.PhysicsTests.PhysicsKit;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

/// <summary>
/// A collider's queries (its bounds, the nearest point on it, a penetration test) read its own simulation shape when
/// that was made from the collider's present settings and scale, instead of making a shape of their own. They give the
/// same bits as with a shape made for them, and take the ids such a shape took, so every later shape, body and
/// constraint has the id it would have had.
/// </summary>
public class SharedQueryShapeTests : IDisposable
{
    public void Dispose() => SimulationPools.Reuse = true;

    private static string Query(bool share, out long shared, out long bytesOfASecondLook)
    {
        SimulationPools.Reuse = share;
        long shared0 = SimulationPools.ShapesShared;
        var host = new HeadlessHost(1f / 60f);
        Time.fixedDeltaTime = 0.01f;
        ulong id0 = SimulationPools.LastId;
        Floor();
        var slab = StaticBox(new Vector3(1, 0.5f, 0), new Vector3(2f, 0.3f, 1f), name: "Slab");
        slab.center = new Vector3(0.1f, 0.05f, 0f);
        slab.transform.rotation = Quaternion.Euler(0f, 20f, 7f);
        slab.transform.localScale = new Vector3(1.5f, 1f, 0.7f);
        var ball = Ball(new Vector3(-1, 1.2f, 0), radius: 0.3f);
        var rod = Box(new Vector3(3, 1.5f, 0), new Vector3(0.2f, 0.2f, 0.2f), name: "Rod");
        var child = new GameObject("Capsule");
        child.transform.SetParent(rod.transform, false);
        child.transform.localPosition = new Vector3(0.2f, 0.1f, 0f);
        child.transform.localRotation = Quaternion.Euler(0f, 0f, 35f);
        var capsule = child.AddComponent<CapsuleCollider>();
        capsule.radius = 0.15f;
        capsule.height = 0.9f;
        capsule.direction = 0;
        var colliders = new Collider[] { slab, ball.GetComponent<Collider>()!, capsule };

        var sb = new StringBuilder();
        static string Bits(Vector3 v) =>
            $"{BitConverter.SingleToInt32Bits(v.x):x8}{BitConverter.SingleToInt32Bits(v.y):x8}{BitConverter.SingleToInt32Bits(v.z):x8} ";
        void Look(string when)
        {
            sb.Append(when).Append(": ");
            foreach (var c in colliders)
            {
                var b = c.bounds;
                sb.Append(Bits(b.min)).Append(Bits(b.max));
                sb.Append(Bits(c.ClosestPoint(new Vector3(0.3f, 2f, 0.4f))));
            }
            if (Physics.ComputePenetration(slab, slab.transform.position, slab.transform.rotation,
                    capsule, slab.transform.position + new Vector3(0.2f, 0.1f, 0f), Quaternion.identity, out var dir, out float depth))
                sb.Append(Bits(dir)).Append(BitConverter.SingleToInt32Bits(depth).ToString("x8"));
            // the ids taken so far, as the next shape made would show them
            sb.Append(" ids taken ").Append(SimulationPools.LastId - id0).AppendLine();
        }

        host.RunFrames(30);
        Look("resting");
        // switched off and on (its query shape is made again), moved, resized: each look as with a shape of its own
        slab.enabled = false;
        slab.enabled = true;
        host.RunFrames(3);
        Look("back on");
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = slab.bounds;
        bytesOfASecondLook = GC.GetAllocatedBytesForCurrentThread() - before;
        slab.transform.localScale = new Vector3(1.2f, 1.1f, 0.9f);
        Look("resized, not yet stepped");
        host.RunFrames(3);
        Look("resized and stepped");
        capsule.height = 1.3f;
        host.RunFrames(3);
        Look("capsule longer");
        shared = SimulationPools.ShapesShared - shared0;
        return sb.ToString();
    }

    [Fact]
    public void QueriesOnTheCollidersOwnShapeGiveTheBitsAndIdsOfAShapeMadeForThem()
    {
        string made = Query(share: false, out long sharedOff, out _);
        string shared = Query(share: true, out long sharedOn, out long bytes);
        Assert.Equal(made, shared);
        Assert.Equal(0, sharedOff);
        // each collider at its first look, the slab back on and the longer capsule read their simulation shapes; the
        // resized slab (its shape resized in place, or not yet resized) has a query shape made for it
        Assert.Equal(5, sharedOn);
        Assert.Equal(0, bytes);
    }
}
