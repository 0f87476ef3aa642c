using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Queries against the simulation's shapes. Only enabled colliders of active objects take part. Orders:
/// casts that return several hits sort them by distance, then by collider creation order; overlaps sort by
/// collider creation order. Casts ignore colliders that already contain (ray) or overlap (sphere, box, capsule)
/// the start of the cast. Main thread only.
/// </summary>
internal static class PhysicsQueries
{
    // query parameters for the cached filter delegates (queries are main-thread only)
    private static int s_mask;
    private static bool s_triggers;
    private static Collider? s_only;
    private static readonly List<RaycastHit> s_hits = new(64);
    private static readonly List<IDynamicTreeProxy> s_proxies = new(64);
    private static readonly List<Collider> s_found = new(64);
    // (made with the type: a lambda's delegate is made at its first call, often in a frame that made nothing else)
    private static readonly Comparison<Collider> ByCreation = static (a, b) => a.physicsId.CompareTo(b.physicsId);
    private static readonly Comparison<RaycastHit> ByDistance = HitOrder;

    private static readonly DynamicTree.RayCastFilterPre RayPre = Accept;
    private static readonly DynamicTree.RayCastFilterPost RayPostFirst = r => r.Normal.LengthSquared() > 0;
    private static readonly DynamicTree.RayCastFilterPost RayPostAll = r =>
    {
        if (r.Normal.LengthSquared() > 0 && r.Entity is ColliderShape cs)
            s_hits.Add(new RaycastHit { collider = cs.Owner, distance = r.Lambda, normal = r.Normal.ToE() });
        return false;
    };
    private static readonly DynamicTree.SweepCastFilterPre SweepPre = Accept;
    private static readonly DynamicTree.SweepCastFilterPost SweepPostFirst = r => r.Lambda > 0;
    private static readonly DynamicTree.SweepCastFilterPost SweepPostAll = r =>
    {
        if (r.Lambda > 0 && r.Entity is ColliderShape cs)
            s_hits.Add(new RaycastHit { collider = cs.Owner, distance = r.Lambda, normal = (-r.Normal).ToE(), point = r.PointB.ToE() });
        return false;
    };

    private static bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape cs) return false;
        var c = cs.Owner;
        if (s_only != null) return ReferenceEquals(c, s_only);
        if ((s_mask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        if (c.isTrigger && !s_triggers) return false;
        return true;
    }

    private static void Setup(int mask, QueryTriggerInteraction q)
    {
        PhysicsWorld.FlushDirty();
        if (Physics.autoSyncTransforms) Physics.SyncTransforms();
        s_mask = mask;
        s_only = null;
        s_triggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers);
    }

    private static float Limit(float maxDistance) =>
        float.IsNaN(maxDistance) || maxDistance < 0 ? -1 : float.IsPositiveInfinity(maxDistance) || maxDistance > 1e30f ? 1e30f : maxDistance;

    private static bool Direction(Vector3 direction, out JVector dir)
    {
        dir = direction.ToJ();
        float l = dir.Length();
        if (!(l > 1e-5f) || !float.IsFinite(l)) return false;
        dir *= 1f / l;
        return true;
    }

    private static int HitOrder(RaycastHit a, RaycastHit b)
    {
        int c = a.distance.CompareTo(b.distance);
        return c != 0 ? c : a.collider.physicsId.CompareTo(b.collider.physicsId);
    }

    // ------------------------------------------------------------------ rays

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        float max = Limit(maxDistance);
        if (max < 0 || !Direction(direction, out var dir) || !PhysicsWorld.HasWorld) return false;
        Setup(mask, q);
        var o = origin.ToJ();
        if (!PhysicsWorld.World.DynamicTree.RayCast(o, dir, max, RayPre, RayPostFirst, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not ColliderShape cs || lambda > max) return false;
        hit = new RaycastHit { collider = cs.Owner, distance = lambda, normal = normal.ToE(), point = (o + dir * lambda).ToE() };
        return true;
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        CollectRay(origin, direction, maxDistance, mask, q);
        return s_hits.ToArray();
    }

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        CollectRay(origin, direction, maxDistance, mask, q);
        int n = Math.Min(results.Length, s_hits.Count);
        for (int i = 0; i < n; i++) results[i] = s_hits[i];
        return n;
    }

    private static void CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        s_hits.Clear();
        float max = Limit(maxDistance);
        if (max < 0 || !Direction(direction, out var dir) || !PhysicsWorld.HasWorld) return;
        Setup(mask, q);
        var o = origin.ToJ();
        PhysicsWorld.World.DynamicTree.RayCast(o, dir, max, RayPre, RayPostAll, out _, out _, out _);
        for (int i = 0; i < s_hits.Count; i++)
        {
            var h = s_hits[i];
            h.point = (o + dir * h.distance).ToE();
            s_hits[i] = h;
        }
        DropHitsBeyond(max);
        s_hits.Sort(ByDistance);
    }

    /// <summary>Takes the hits farther than <paramref name="max"/> out of <see cref="s_hits"/>, the rest kept in order.</summary>
    private static void DropHitsBeyond(float max)
    {
        int kept = 0;
        for (int i = 0; i < s_hits.Count; i++)
            if (!(s_hits[i].distance > max)) s_hits[kept++] = s_hits[i];
        s_hits.RemoveRange(kept, s_hits.Count - kept);
    }

    public static bool RaycastCollider(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float max = Limit(maxDistance);
        if (!c.registered || c.shape == null || max < 0 || !Direction(ray.direction, out var dir)) return false;
        PhysicsWorld.FlushDirty();
        s_only = c;
        var o = ray.origin.ToJ();
        bool ok = PhysicsWorld.World.DynamicTree.RayCast(o, dir, max, RayPre, RayPostFirst, out var proxy, out var normal, out float lambda);
        s_only = null;
        if (!ok || proxy is not ColliderShape) return false;
        hit = new RaycastHit { collider = c, distance = lambda, normal = normal.ToE(), point = (o + dir * lambda).ToE() };
        return true;
    }

    // ------------------------------------------------------------------ sweeps

    private enum SweepKind { Sphere, Box, Capsule }

    private struct SweepShape
    {
        public SweepKind Kind;
        public float Radius, HalfLength;
        public JVector HalfExtents;
        public JQuaternion Orientation;
        public JVector Position;
    }

    /// <summary>Casts up to this long take the box query below; longer ones first look this far with it.</summary>
    internal const float ShortSweep = 16f;

    /// <summary>Sphere casts onto boxes take the general sweep too (the tests compare the two).</summary>
    internal static bool UseGeneralSweep;

    /// <summary>
    /// The nearest accepted hit of a short cast (distance above zero): one box query gathers the shapes whose boxes
    /// meet the box the cast sweeps through, and each accepted one gets the same exact sweep test as in the tree's
    /// own cast, so the hit is the same (of equally near hits the lower collider id's). The tree's cast descends by a
    /// ray-versus-box test at every node, which in a crowd of ragdolls cost several times the box query.
    /// </summary>
    private static bool SweepShort<T>(in T support, in JQuaternion ori, in JVector pos, in JVector dir, float max, float sphereRadius,
        out IDynamicTreeProxy? proxy, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        var box = SweptBox(support, ori, pos, dir, max);
        Gather(box);
        bool found = NearestOf(s_proxies, null, support, ori, pos, dir, max, sphereRadius, out proxy, out pointB, out normal, out lambda);
        s_proxies.Clear();
        return found;
    }

    /// <summary>How far a long cast first looks on its own (the ground beneath a body is mostly within it).</summary>
    internal const float FirstStretch = 2.5f;

    /// <summary>
    /// A cast of <paramref name="max"/> (at most <see cref="ShortSweep"/>) answered from the shapes near its start, when
    /// its hit is there: the box query takes the box swept through the first <see cref="FirstStretch"/> grown by
    /// <see cref="PruneMargin"/>, of those the shapes whose boxes meet the whole cast's swept box (what the whole cast's
    /// query would find) are swept, and a hit within the first stretch is the whole cast's: a shape the query left out
    /// cannot be reached before it (see <see cref="EntryTime"/>). False (and nothing decided) otherwise.
    /// </summary>
    private static bool SweepFirstStretch<T>(in T support, in JQuaternion ori, in JVector pos, in JVector dir, float max, float sphereRadius,
        out IDynamicTreeProxy? proxy, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        var first = SweptBox(support, ori, pos, dir, FirstStretch);
        var grow = new JVector(PruneMargin, PruneMargin, PruneMargin);
        var query = new JBoundingBox(first.Min - grow, first.Max + grow);
        var whole = SweptBox(support, ori, pos, dir, max);
        Gather(query);
        bool found = NearestOf(s_proxies, whole, support, ori, pos, dir, max, sphereRadius, out proxy, out pointB, out normal, out lambda);
        s_proxies.Clear();
        return found && lambda <= FirstStretch;
    }

    /// <summary>The box a shape sweeps through: its box at the start grown along the cast.</summary>
    private static JBoundingBox SweptBox<T>(in T support, in JQuaternion ori, in JVector pos, in JVector dir, float max) where T : ISupportMappable
    {
        ShapeHelper.CalculateBoundingBox(support, ori, pos, out var start);
        var d = dir * max;
        return new JBoundingBox(
            new JVector(MathF.Min(start.Min.X, start.Min.X + d.X), MathF.Min(start.Min.Y, start.Min.Y + d.Y), MathF.Min(start.Min.Z, start.Min.Z + d.Z)),
            new JVector(MathF.Max(start.Max.X, start.Max.X + d.X), MathF.Max(start.Max.Y, start.Max.Y + d.Y), MathF.Max(start.Max.Z, start.Max.Z + d.Z)));
    }

    /// <summary>Candidates are taken nearest box first and those that cannot beat the best hit so far are not swept
    /// (off: every candidate is swept, in the order found; the tests compare the two bit for bit).</summary>
    internal static bool PruneFarCandidates = true;

    /// <summary>How far (in metres) a candidate's box is grown before its entry time is worked out: far above the
    /// tolerance within which a sweep reports a touch, so a shape whose grown box the cast has not entered by the best
    /// distance so far cannot be hit at or before it.</summary>
    private const float PruneMargin = 0.01f;

    private static float[] s_entryTimes = new float[32];
    private static int[] s_entryOrder = new int[32];

    /// <summary>The nearest accepted hit among the candidates (of those whose boxes meet <paramref name="within"/> when
    /// given: the tree's own test of a leaf against a query box); of equally near hits the lower collider id's, so
    /// the candidates' order makes no difference. A long probe for the ground finds the floors of several storeys:
    /// the nearest box is swept first, and those the cast cannot reach before the best hit so far are left.</summary>
    private static bool NearestOf<T>(List<IDynamicTreeProxy> candidates, JBoundingBox? within, in T support, in JQuaternion ori, in JVector pos,
        in JVector dir, float max, float sphereRadius, out IDynamicTreeProxy? proxy, out JVector pointB, out JVector normal, out float lambda)
        where T : ISupportMappable
    {
        proxy = null;
        pointB = normal = JVector.Zero;
        lambda = max;
        int bestId = int.MaxValue, bestIndex = -1;
        int n = candidates.Count;
        if (!PruneFarCandidates || n < 3)
        {
            for (int i = 0; i < n; i++)
                TrySweep(candidates, i, within, support, ori, pos, dir, max, sphereRadius, ref proxy, ref pointB, ref normal, ref lambda, ref bestId, ref bestIndex);
            return proxy != null;
        }

        if (s_entryTimes.Length < n)
        {
            s_entryTimes = new float[Math.Max(n, 2 * s_entryTimes.Length)];
            s_entryOrder = new int[s_entryTimes.Length];
        }
        ShapeHelper.CalculateBoundingBox(support, ori, pos, out var start);
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            float t = EntryTime(start, dir, candidates[i].WorldBoundingBox);
            if (!(t <= max)) continue; // not reached within the cast: no hit it could give would be kept
            s_entryTimes[m] = t;
            s_entryOrder[m++] = i;
        }
        Array.Sort(s_entryTimes, s_entryOrder, 0, m);
        for (int k = 0; k < m; k++)
        {
            if (s_entryTimes[k] > lambda) break;
            TrySweep(candidates, s_entryOrder[k], within, support, ori, pos, dir, max, sphereRadius, ref proxy, ref pointB, ref normal, ref lambda, ref bestId, ref bestIndex);
        }
        return proxy != null;
    }

    /// <summary>The earliest distance along the cast at which the box swept from <paramref name="start"/> can meet
    /// <paramref name="box"/> grown by <see cref="PruneMargin"/> (0 when they meet at the start; infinity when never).</summary>
    private static float EntryTime(in JBoundingBox start, in JVector dir, in JBoundingBox box)
    {
        float enter = 0f, exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float a0, a1, b0, b1, d;
            switch (axis)
            {
                case 0: a0 = start.Min.X; a1 = start.Max.X; b0 = box.Min.X; b1 = box.Max.X; d = dir.X; break;
                case 1: a0 = start.Min.Y; a1 = start.Max.Y; b0 = box.Min.Y; b1 = box.Max.Y; d = dir.Y; break;
                default: a0 = start.Min.Z; a1 = start.Max.Z; b0 = box.Min.Z; b1 = box.Max.Z; d = dir.Z; break;
            }
            b0 -= PruneMargin;
            b1 += PruneMargin;
            float lo, hi;
            if (d > 0f) { lo = (b0 - a1) / d; hi = (b1 - a0) / d; }
            else if (d < 0f) { lo = (b1 - a0) / d; hi = (b0 - a1) / d; }
            else
            {
                if (a1 < b0 || a0 > b1) return float.PositiveInfinity;
                continue;
            }
            if (lo > enter) enter = lo;
            if (hi < exit) exit = hi;
            if (enter > exit) return float.PositiveInfinity;
        }
        return enter;
    }

    /// <summary>Sweeps candidate <paramref name="index"/> and keeps its hit when nearer than the best so far; of equally
    /// near hits the lower collider id's, and of those (shapes of one collider) the later candidate's, as a pass over
    /// the candidates in their order keeps.</summary>
    private static void TrySweep<T>(List<IDynamicTreeProxy> candidates, int index, JBoundingBox? within, in T support, in JQuaternion ori, in JVector pos,
        in JVector dir, float max, float sphereRadius, ref IDynamicTreeProxy? proxy, ref JVector pointB, ref JVector normal, ref float lambda,
        ref int bestId, ref int bestIndex) where T : ISupportMappable
    {
        var p = candidates[index];
        if (within.HasValue)
        {
            var leaf = p.WorldBoundingBox;
            var w = within.Value;
            if (JBoundingBox.Disjoint(leaf, w)) return;
        }
        if (p is not ISweepTestable testable) return;   // (the gathering took only accepted candidates)
        JVector pb, nn;
        float l;
        if (sphereRadius > 0 && !UseGeneralSweep && p is ColliderShape { OriginalShape: Jitter2.Collision.Shapes.BoxShape } boxShape)
        {
            if (!SphereBoxSweep.Cast(pos, sphereRadius, dir, max, boxShape, out pb, out nn, out l)) return;
        }
        else if (!testable.Sweep(support, ori, pos, dir, out _, out pb, out nn, out l)) return;
        if (!(l > 0) || l > lambda) return;
        int id = ((ColliderShape)p).Owner.physicsId;
        if (l == lambda && proxy != null && (id > bestId || (id == bestId && index < bestIndex))) return;
        proxy = p;
        pointB = pb;
        normal = nn;
        lambda = l;
        bestId = id;
        bestIndex = index;
    }

    /// <summary>Two casts share one search of the tree (off: each searches alone, as two calls do; the tests compare).</summary>
    internal static bool SharePairSearch = true;

    /// <summary>
    /// Two sphere casts of one radius, direction and mask from two origins, of lengths <paramref name="maxDistanceA"/>
    /// and <paramref name="maxDistanceB"/> (one origin and two lengths: a character asking how far its ground is),
    /// answered as two <see cref="SphereCast"/> calls in a row would be: one box query gathers the candidates of both
    /// casts' swept boxes together, and each cast takes those whose boxes meet its own swept box (the test the tree's
    /// query makes at a leaf) with the same exact sweep test and the same choice of the nearest. Casts longer than
    /// <see cref="FirstStretch"/> (which a single cast answers in stages) are made as two single casts.
    /// </summary>
    public static void SphereCastPair(Vector3 originA, Vector3 originB, float radius, Vector3 direction, float maxDistanceA, float maxDistanceB,
        int mask, QueryTriggerInteraction q, out bool hitA, out RaycastHit a, out bool hitB, out RaycastHit b)
    {
        float maxA = Limit(maxDistanceA), maxB = Limit(maxDistanceB);
        if (!SharePairSearch || maxA > FirstStretch || maxB > FirstStretch || maxA < 0 || maxB < 0 || !Direction(direction, out var dir)
            || !PhysicsWorld.HasWorld)
        {
            hitA = SphereCast(originA, radius, direction, maxDistanceA, mask, q, out a);
            hitB = SphereCast(originB, radius, direction, maxDistanceB, mask, q, out b);
            return;
        }
        Setup(mask, q);
        var sa = SphereShape(originA, radius);
        var sb = SphereShape(originB, radius);
        var support = SupportPrimitives.CreateSphere(sa.Radius);
        var ori = JQuaternion.Identity;
        var boxA = SweptBox(support, ori, sa.Position, dir, maxA);
        var boxB = SweptBox(support, ori, sb.Position, dir, maxB);
        JBoundingBox.CreateMerged(boxA, boxB, out var both);
        Gather(both);
        hitA = PairHit(boxA, support, sa, dir, maxA, out a);
        hitB = PairHit(boxB, support, sb, dir, maxB, out b);
        s_proxies.Clear();
    }

    /// <summary>Two casts of one length (see the overload with two lengths).</summary>
    public static void SphereCastPair(Vector3 originA, Vector3 originB, float radius, Vector3 direction, float maxDistance, int mask,
        QueryTriggerInteraction q, out bool hitA, out RaycastHit a, out bool hitB, out RaycastHit b) =>
        SphereCastPair(originA, originB, radius, direction, maxDistance, maxDistance, mask, q, out hitA, out a, out hitB, out b);

    private static bool PairHit<T>(in JBoundingBox box, in T support, in SweepShape s, in JVector dir, float max, out RaycastHit hit)
        where T : ISupportMappable
    {
        hit = default;
        if (!NearestOf(s_proxies, box, support, s.Orientation, s.Position, dir, max, s.Radius, out var proxy, out var pointB, out var normal, out float lambda))
            return false;
        if (proxy is not ColliderShape cs || lambda > max) return false;
        hit = new RaycastHit { collider = cs.Owner, distance = lambda, normal = (-normal).ToE(), point = pointB.ToE() };
        return true;
    }

    private static bool Sweep(in SweepShape s, JVector dir, float max, DynamicTree.SweepCastFilterPost post,
        out IDynamicTreeProxy? proxy, out JVector pointB, out JVector normal, out float lambda)
    {
        var tree = PhysicsWorld.World.DynamicTree;
        if (ReferenceEquals(post, SweepPostFirst))
        {
            // a long cast (a probe for the ground far below) mostly finds it within the first stretch: a hit there is
            // the nearest of the whole cast; only a miss there goes on with the tree's own cast
            float near = MathF.Min(max, ShortSweep);
            if (PruneFarCandidates && near > FirstStretch)
            {
                bool close = s.Kind switch
                {
                    SweepKind.Sphere => SweepFirstStretch(SupportPrimitives.CreateSphere(s.Radius), JQuaternion.Identity, s.Position, dir, near, s.Radius, out proxy, out pointB, out normal, out lambda),
                    SweepKind.Box => SweepFirstStretch(SupportPrimitives.CreateBox(s.HalfExtents), s.Orientation, s.Position, dir, near, 0f, out proxy, out pointB, out normal, out lambda),
                    _ => SweepFirstStretch(SupportPrimitives.CreateCapsule(s.Radius, s.HalfLength), s.Orientation, s.Position, dir, near, 0f, out proxy, out pointB, out normal, out lambda),
                };
                if (close) return true;
            }
            bool found = s.Kind switch
            {
                SweepKind.Sphere => SweepShort(SupportPrimitives.CreateSphere(s.Radius), JQuaternion.Identity, s.Position, dir, near, s.Radius, out proxy, out pointB, out normal, out lambda),
                SweepKind.Box => SweepShort(SupportPrimitives.CreateBox(s.HalfExtents), s.Orientation, s.Position, dir, near, 0f, out proxy, out pointB, out normal, out lambda),
                _ => SweepShort(SupportPrimitives.CreateCapsule(s.Radius, s.HalfLength), s.Orientation, s.Position, dir, near, 0f, out proxy, out pointB, out normal, out lambda),
            };
            if (found || max <= ShortSweep) return found;
        }
        var pos = s.Position;
        var ori = s.Orientation;
        switch (s.Kind)
        {
            case SweepKind.Sphere:
                return tree.SweepCastSphere(s.Radius, pos, dir, max, SweepPre, post, out proxy, out _, out pointB, out normal, out lambda);
            case SweepKind.Box:
                var he = s.HalfExtents;
                return tree.SweepCastBox(he, ori, pos, dir, max, SweepPre, post, out proxy, out _, out pointB, out normal, out lambda);
            default:
                return tree.SweepCastCapsule(s.Radius, s.HalfLength, ori, pos, dir, max, SweepPre, post, out proxy, out _, out pointB, out normal, out lambda);
        }
    }

    private static bool SweepFirst(in SweepShape s, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        float max = Limit(maxDistance);
        if (max < 0 || !Direction(direction, out var dir) || !PhysicsWorld.HasWorld) return false;
        Setup(mask, q);
        if (!Sweep(s, dir, max, SweepPostFirst, out var proxy, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not ColliderShape cs || lambda > max) return false;
        hit = new RaycastHit { collider = cs.Owner, distance = lambda, normal = (-normal).ToE(), point = pointB.ToE() };
        return true;
    }

    private static RaycastHit[] SweepAll(in SweepShape s, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        s_hits.Clear();
        float max = Limit(maxDistance);
        if (max < 0 || !Direction(direction, out var dir) || !PhysicsWorld.HasWorld) return Array.Empty<RaycastHit>();
        Setup(mask, q);
        Sweep(s, dir, max, SweepPostAll, out _, out _, out _, out _);
        DropHitsBeyond(max);
        s_hits.Sort(ByDistance);
        return s_hits.ToArray();
    }

    private static SweepShape SphereShape(Vector3 origin, float radius) =>
        new() { Kind = SweepKind.Sphere, Radius = MathF.Max(radius, 1e-4f), Position = origin.ToJ(), Orientation = JQuaternion.Identity };

    private static SweepShape BoxShape(Vector3 center, Vector3 halfExtents, Quaternion orientation) => new()
    {
        Kind = SweepKind.Box,
        HalfExtents = new JVector(MathF.Max(MathF.Abs(halfExtents.x), 1e-4f), MathF.Max(MathF.Abs(halfExtents.y), 1e-4f), MathF.Max(MathF.Abs(halfExtents.z), 1e-4f)),
        Position = center.ToJ(),
        Orientation = PhysicsConvert.Normalized(orientation.ToJ()),
    };

    private static SweepShape CapsuleShape(Vector3 p1, Vector3 p2, float radius)
    {
        var a = p1.ToJ();
        var b = p2.ToJ();
        var axis = b - a;
        float len = axis.Length();
        var ori = JQuaternion.Identity;
        if (len > 1e-6f)
        {
            var n = axis * (1f / len);
            ori = FromTo(JVector.UnitY, n);
        }
        return new SweepShape { Kind = SweepKind.Capsule, Radius = MathF.Max(radius, 1e-4f), HalfLength = len * 0.5f, Position = (a + b) * 0.5f, Orientation = ori };
    }

    internal static JQuaternion FromTo(JVector from, JVector to)
    {
        float d = JVector.Dot(from, to);
        if (d < -0.999999f)
        {
            var axis = JVector.Cross(JVector.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = JVector.Cross(JVector.UnitZ, from);
            axis = JVector.Normalize(axis);
            return new JQuaternion(axis.X, axis.Y, axis.Z, 0);
        }
        var c = JVector.Cross(from, to);
        return PhysicsConvert.Normalized(new JQuaternion(c.X, c.Y, c.Z, 1 + d));
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit) =>
        SweepFirst(SphereShape(origin, radius), direction, maxDistance, mask, q, out hit);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q) =>
        SweepAll(SphereShape(origin, radius), direction, maxDistance, mask, q);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit) =>
        SweepFirst(BoxShape(center, halfExtents, orientation), direction, maxDistance, mask, q, out hit);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int mask, QueryTriggerInteraction q) =>
        SweepAll(BoxShape(center, halfExtents, orientation), direction, maxDistance, mask, q);

    public static bool CapsuleCast(Vector3 p1, Vector3 p2, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit) =>
        SweepFirst(CapsuleShape(p1, p2, radius), direction, maxDistance, mask, q, out hit);

    public static RaycastHit[] CapsuleCastAll(Vector3 p1, Vector3 p2, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q) =>
        SweepAll(CapsuleShape(p1, p2, radius), direction, maxDistance, mask, q);

    // ------------------------------------------------------------------ overlaps

    /// <summary>The proxies whose boxes in the tree meet the box and that the query accepts (<see cref="Setup"/>),
    /// in the tree's order, into <see cref="s_proxies"/>. A crowd's ragdolls fill the boxes of the ground probes:
    /// they are left out as the search meets them instead of being listed and passed over later.</summary>
    private static void Gather(in JBoundingBox box)
    {
        s_proxies.Clear();
        var tree = PhysicsWorld.World.DynamicTree;
        if (!LayerPrecheck || s_only != null || !GatherByLayer(tree, box))
        {
            var sink = new AcceptedProxies();
            tree.Query(ref sink, box);
        }
    }

    private struct AcceptedProxies : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy)
        {
            if (Accept(proxy)) s_proxies.Add(proxy);
        }
    }

    /// <summary>Whether <see cref="Gather"/> reads each leaf's layer from <see cref="s_leafLayerBit"/> (the switch
    /// exists to compare the two searches).</summary>
    internal static bool LayerPrecheck = true;

    // Per node of the simulation's tree: the proxy last met at that leaf and the layer bit of its object. Most leaves
    // a ground probe meets are ragdoll parts on other layers; their layer read through shape, collider and object is
    // three dependent loads each, and this array answers it without touching the proxy. An entry is only used while
    // the node still holds the same proxy and no object has changed its layer since (a shape's collider and a
    // collider's object never change, and the layer setter is the only way a layer changes: it raises the event that
    // bumps s_layerChanges), so the bit read here is always the object's present layer.
    private static IDynamicTreeProxy?[] s_leafProxy = Array.Empty<IDynamicTreeProxy?>();
    private static int[] s_leafLayerBit = Array.Empty<int>();
    private static DynamicTree? s_leafTree;
    private static int s_layerChanges, s_leafLayerChanges = -1;

    static PhysicsQueries()
    {
        GameObject.layerChanged += _ => s_layerChanges++;
        // the runtime makes its sorter for these keys at the first sort of two or more: a cast's first crowd of
        // candidates, often in a frame that made nothing else (the scratch lists are sorted here once, so it is made now)
        Array.Sort(s_entryTimes, s_entryOrder, 0, 2);
    }

    private const int SearchDepth = 64;

    // (new tables are empty: each leaf's layer is read again at its first meeting)
    private static bool MakeLeafRoom(int nodes)
    {
        if (s_leafProxy.Length >= nodes) return false;
        int size = Math.Max(nodes, s_leafProxy.Length * 2);
        s_leafProxy = new IDynamicTreeProxy?[size];
        s_leafLayerBit = new int[size];
        return true;
    }

    // the most colliders and tree nodes room is made for ahead (the tables stay well below large objects)
    private const int MostQueryRoom = 1000, MostLeafRoom = 8000;

    /// <summary>Room for a search meeting every collider there is, and a leaf table for the tree with room to grow:
    /// made when a body enters the simulation (a search in a crowd grew its lists, and the first search after the tree
    /// grew made its table anew, in frames that made nothing else).</summary>
    internal static void KeepRoom(int colliders)
    {
        int room = Math.Min(colliders, MostQueryRoom);
        s_proxies.EnsureCapacity(room);
        s_found.EnsureCapacity(room);
        if (!PhysicsWorld.HasWorld) return;
        var tree = PhysicsWorld.World.DynamicTree;
        int nodes = tree.Nodes.Length;
        if (s_leafProxy.Length < nodes + nodes / 2 && 2 * nodes <= MostLeafRoom) MakeLeafRoom(2 * nodes);
        // the tree's spare nodes: every node there is may come back at once (a ragdoll's colliders switched off
        // together grew the store in a frame that made nothing)
        FreeNodes(tree).EnsureCapacity(nodes);
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodes(DynamicTree tree);

    /// <summary>
    /// The tree's own box search (<see cref="DynamicTree.Query{TSink}(ref TSink, in JBoundingBox)"/>) made here: the
    /// same nodes in the same order (children tested against the query's tree box, left pushed before right, the
    /// last pushed searched first; a leaf kept when its proxy's world box meets the box), with the query's layer
    /// test made first from <see cref="s_leafLayerBit"/>. The same proxies come out in the same order as the tree's
    /// search through <see cref="AcceptedProxies"/>. False (nothing gathered) when the search outgrows its stack (a
    /// tree far deeper than a scene's), and the caller then searches the tree's way.
    /// </summary>
    private static bool GatherByLayer(DynamicTree tree, in JBoundingBox box)
    {
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return true;
        var nodes = tree.Nodes;
        if (!ReferenceEquals(tree, s_leafTree) || s_leafLayerChanges != s_layerChanges || s_leafProxy.Length < nodes.Length)
        {
            if (!MakeLeafRoom(nodes.Length)) Array.Clear(s_leafProxy);
            s_leafTree = tree;
            s_leafLayerChanges = s_layerChanges;
        }
        var leafProxy = s_leafProxy;
        var leafBit = s_leafLayerBit;
        int mask = s_mask;
        var query = new TreeBox(box);
        Span<int> stack = stackalloc int[SearchDepth];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int index = stack[--top];
            ref readonly var node = ref nodes[index];
            var proxy = node.Proxy;
            if (proxy != null)
            {
                int bit;
                if (ReferenceEquals(leafProxy[index], proxy)) bit = leafBit[index];
                else
                {
                    bit = proxy is ColliderShape owned ? 1 << (owned.Owner.gameObject.layer & 31) : 0;
                    leafProxy[index] = proxy;
                    leafBit[index] = bit;
                }
                // a bit is only ever set for a collider's shape
                if ((bit & mask) == 0) continue;
                var cs = System.Runtime.CompilerServices.Unsafe.As<ColliderShape>(proxy);
                if (JBoundingBox.Disjoint(cs.WorldBoundingBox, box)) continue;
                if (cs.Owner.isTrigger && !s_triggers) continue;
                s_proxies.Add(proxy);
                continue;
            }
            if (top > SearchDepth - 2)
            {
                s_proxies.Clear();
                return false;
            }
            int left = node.Left, right = node.Right;
            if (!TreeBox.Disjoint(nodes[left].ExpandedBox, query)) stack[top++] = left;
            if (!TreeBox.Disjoint(nodes[right].ExpandedBox, query)) stack[top++] = right;
        }
        return true;
    }

    internal static bool ShapeOverlaps<T>(in T query, in JQuaternion qOri, in JVector qPos, ColliderShape shape) where T : ISupportMappable
    {
        var body = shape.RigidBody;
        if (body == null) return false;
        var bo = body.Orientation;
        var bp = body.Position;
        return NarrowPhase.Overlap(query, shape, qOri, bo, qPos, bp);
    }

    private static List<Collider> Overlap<T>(in T query, JQuaternion ori, JVector pos, in JBoundingBox box, int mask, QueryTriggerInteraction q, bool firstOnly)
        where T : ISupportMappable
    {
        s_found.Clear();
        if (!PhysicsWorld.HasWorld) return s_found;
        Setup(mask, q);
        Gather(box);
        foreach (var p in s_proxies)
        {
            var cs = (ColliderShape)p;
            if (!ShapeOverlaps(query, ori, pos, cs)) continue;
            s_found.Add(cs.Owner);
            if (firstOnly) break;
        }
        s_found.Sort(ByCreation);
        return s_found;
    }

    /// <summary>The accepted colliders whose shapes' boxes in the tree meet <paramref name="box"/>, in creation order
    /// (see <see cref="NearbyColliders"/>).</summary>
    internal static void CollidersNear(in JBoundingBox box, int mask, QueryTriggerInteraction q, List<Collider> results)
    {
        results.Clear();
        if (!PhysicsWorld.HasWorld) return;
        Setup(mask, q);
        Gather(box);
        foreach (var p in s_proxies)
            if (((ColliderShape)p).RigidBody != null) results.Add(((ColliderShape)p).Owner);
        s_proxies.Clear();
        results.Sort(ByCreation);
    }

    private static JBoundingBox Around(JVector c, float r) => new(c - new JVector(r, r, r), c + new JVector(r, r, r));

    public static List<Collider> OverlapSphere(Vector3 position, float radius, int mask, QueryTriggerInteraction q, bool firstOnly = false)
    {
        if (!(radius >= 0) || !float.IsFinite(radius)) { s_found.Clear(); return s_found; }
        var pos = position.ToJ();
        if (radius < 1e-6f)
        {
            var pt = SupportPrimitives.CreatePoint();
            return Overlap(pt, JQuaternion.Identity, pos, Around(pos, 1e-4f), mask, q, firstOnly);
        }
        var s = SupportPrimitives.CreateSphere(radius);
        return Overlap(s, JQuaternion.Identity, pos, Around(pos, radius), mask, q, firstOnly);
    }

    public static List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction q, bool firstOnly = false)
    {
        var he = new JVector(MathF.Max(MathF.Abs(halfExtents.x), 1e-5f), MathF.Max(MathF.Abs(halfExtents.y), 1e-5f), MathF.Max(MathF.Abs(halfExtents.z), 1e-5f));
        var b = SupportPrimitives.CreateBox(he);
        var ori = PhysicsConvert.Normalized(orientation.ToJ());
        var pos = center.ToJ();
        // world box around the rotated box
        var m = JMatrix.CreateFromQuaternion(ori);
        var ext = new JVector(
            MathF.Abs(m.M11) * he.X + MathF.Abs(m.M12) * he.Y + MathF.Abs(m.M13) * he.Z,
            MathF.Abs(m.M21) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M23) * he.Z,
            MathF.Abs(m.M31) * he.X + MathF.Abs(m.M32) * he.Y + MathF.Abs(m.M33) * he.Z);
        return Overlap(b, ori, pos, new JBoundingBox(pos - ext, pos + ext), mask, q, firstOnly);
    }

    public static List<Collider> OverlapCapsule(Vector3 p1, Vector3 p2, float radius, int mask, QueryTriggerInteraction q, bool firstOnly = false)
    {
        var s = CapsuleShape(p1, p2, radius);
        var cap = SupportPrimitives.CreateCapsule(s.Radius, s.HalfLength);
        var a = p1.ToJ();
        var b = p2.ToJ();
        float r = s.Radius;
        var min = new JVector(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Min(a.Z, b.Z) - r);
        var max = new JVector(MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r, MathF.Max(a.Z, b.Z) + r);
        return Overlap(cap, s.Orientation, s.Position, new JBoundingBox(min, max), mask, q, firstOnly);
    }

    // ------------------------------------------------------------------ pairs and points

    public static bool ComputePenetration(Collider a, Vector3 posA, Quaternion rotA, Collider b, Vector3 posB, Quaternion rotB,
        out Vector3 direction, out float distance)
    {
        direction = Vector3.zero;
        distance = 0;
        if (a == null || b == null) return false;
        var sa = a.CreateQueryShape(out var offA, out var rA);
        var sb = b.CreateQueryShape(out var offB, out var rB);
        var qa0 = PhysicsConvert.Normalized(rotA.ToJ());
        var qb0 = PhysicsConvert.Normalized(rotB.ToJ());
        var qa = JQuaternion.Multiply(qa0, rA);
        var qb = JQuaternion.Multiply(qb0, rB);
        var pa = posA.ToJ() + JVector.Transform(offA, qa0);
        var pb = posB.ToJ() + JVector.Transform(offB, qb0);
        if (!NarrowPhase.MprEpa(sa, sb, qa, qb, pa, pb, out var pointA, out var pointB, out var normal, out float penetration, 0.01f))
            return false;
        if (!(penetration > 0)) return false;
        // the normal points from A's deepest point towards B's; A leaves along its opposite
        direction = (-normal).ToE();
        distance = penetration;
        _ = pointA;
        _ = pointB;
        return true;
    }

    public static Vector3 ClosestPoint(Collider c, Vector3 point, (JVector pos, JQuaternion rot) pose)
    {
        var s = c.CreateQueryShape(out var off, out var r);
        var q = JQuaternion.Multiply(pose.rot, r);
        var p = pose.pos + JVector.Transform(off, pose.rot);
        var pt = point.ToJ();
        var m = JMatrix.CreateFromQuaternion(q);
        if (NarrowPhase.PointTest(s, m, p, pt)) return point;
        var probe = SupportPrimitives.CreatePoint();
        var id = JQuaternion.Identity;
        if (!NarrowPhase.Distance(probe, s, id, q, pt, p, out _, out var onShape, out _, out _)) return point;
        return onShape.ToE();
    }
}
