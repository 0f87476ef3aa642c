using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A sphere cast against one box collider, worked out in the box's own frame: the ray of the sphere's centre against
/// the box grown by the radius (a face hit, exact), and where it enters at an edge or a corner, the first point along
/// the ray within the radius of the box (the distance to a box along a line is convex: its minimum, then the first
/// crossing before it). The characters cast spheres down onto box floors many times a step; the general sweep of two
/// support shapes costs some ten times as much for the same answer.
/// </summary>
internal static class SphereBoxSweep
{
    /// <summary>The hit of a sphere at <paramref name="center"/> moving along the unit <paramref name="dir"/> up to
    /// <paramref name="max"/>: false when it misses or touches the box already at the start (a cast ignores what it
    /// starts in). <paramref name="pointB"/> is the touched point on the box, <paramref name="normal"/> points from the
    /// sphere into the box.</summary>
    public static bool Cast(in JVector center, float radius, in JVector dir, float max, ColliderShape shape,
        out JVector pointB, out JVector normal, out float lambda)
    {
        pointB = normal = JVector.Zero;
        lambda = 0;
        var body = shape.RigidBody;
        if (body == null || shape.OriginalShape is not BoxShape box) return false;
        var h = box.Size * 0.5f;
        var bq = body.Orientation;
        var origin = body.Position + JVector.Transform(shape.Translation, bq);
        var m = JMatrix.Multiply(JMatrix.CreateFromQuaternion(bq), shape.Transformation);
        var c = JVector.TransposedTransform(center - origin, m);
        var d = JVector.TransposedTransform(dir, m);
        float r2 = radius * radius;
        if (DistanceSq(c, h) <= r2) return false;

        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float ci = Get(c, i), di = Get(d, i), e = Get(h, i) + radius;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(ci) > e) return false;
                continue;
            }
            float t1 = (-e - ci) / di, t2 = (e - ci) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; axis = i; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (tExit < 0 || tEnter > max || axis < 0) return false;

        JVector p, q;
        var entry = c + d * tEnter;
        if (tEnter > 0 && InsideFace(entry, h, axis))
        {
            lambda = tEnter;
            p = entry;
            q = Clamp(entry, h);
        }
        else
        {
            float lo = MathF.Max(0f, tEnter), hi = MathF.Min(max, tExit);
            if (!(hi >= lo)) return false;
            // the lowest distance within the grown box's span of the ray (golden section on a convex function)
            const float g = 0.618034f;
            float a = lo, b = hi;
            float x1 = b - g * (b - a), x2 = a + g * (b - a);
            float f1 = DistanceSq(c + d * x1, h), f2 = DistanceSq(c + d * x2, h);
            for (int k = 0; k < 48 && b - a > 1e-7f * (1f + hi); k++)
            {
                if (f1 <= f2) { b = x2; x2 = x1; f2 = f1; x1 = b - g * (b - a); f1 = DistanceSq(c + d * x1, h); }
                else { a = x1; x1 = x2; f1 = f2; x2 = a + g * (b - a); f2 = DistanceSq(c + d * x2, h); }
            }
            float tMin = 0.5f * (a + b);
            if (DistanceSq(c + d * tMin, h) > r2) return false;
            // the first crossing of the radius before the minimum
            float inF = tMin, outF = lo;
            for (int k = 0; k < 48 && inF - outF > 1e-7f * (1f + hi); k++)
            {
                float mid = 0.5f * (inF + outF);
                if (DistanceSq(c + d * mid, h) <= r2) inF = mid; else outF = mid;
            }
            lambda = inF;
            if (!(lambda > 0)) return false;
            p = c + d * lambda;
            q = Clamp(p, h);
        }

        var n = q - p;
        float nl = n.Length();
        n = nl > 1e-12f ? n * (1f / nl) : -AxisVector(axis, Get(entry, axis));
        normal = JVector.Transform(n, m);
        pointB = origin + JVector.Transform(q, m);
        return true;
    }

    private static bool InsideFace(in JVector p, in JVector h, int axis)
    {
        for (int i = 0; i < 3; i++)
            if (i != axis && MathF.Abs(Get(p, i)) > Get(h, i)) return false;
        return true;
    }

    private static JVector Clamp(in JVector p, in JVector h) =>
        new(Math.Clamp(p.X, -h.X, h.X), Math.Clamp(p.Y, -h.Y, h.Y), Math.Clamp(p.Z, -h.Z, h.Z));

    private static float DistanceSq(in JVector p, in JVector h)
    {
        float dx = MathF.Max(MathF.Abs(p.X) - h.X, 0f), dy = MathF.Max(MathF.Abs(p.Y) - h.Y, 0f), dz = MathF.Max(MathF.Abs(p.Z) - h.Z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    private static float Get(in JVector v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static JVector AxisVector(int axis, float sign)
    {
        float s = sign >= 0 ? 1f : -1f;
        return axis == 0 ? new JVector(s, 0, 0) : axis == 1 ? new JVector(0, s, 0) : new JVector(0, 0, s);
    }
}
