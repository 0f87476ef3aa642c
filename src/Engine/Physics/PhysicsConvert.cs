using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Conversions between the engine's math types and the simulation's. Never seen by game code.</summary>
internal static class PhysicsConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.x, v.y, v.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToE(this in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.x, q.y, q.z, q.w);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToE(this in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Rotation vector (axis times angle in radians, shortest arc) of a unit quaternion.</summary>
    public static JVector RotationVector(JQuaternion q)
    {
        if (q.W < 0) q = new JQuaternion(-q.X, -q.Y, -q.Z, -q.W);
        var v = new JVector(q.X, q.Y, q.Z);
        float s = v.Length();
        if (s < 1e-7f) return 2f * v;
        float angle = 2f * MathF.Atan2(s, q.W);
        return v * (angle / s);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Normalized(JQuaternion q)
    {
        float l = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        if (l < 1e-12f || !float.IsFinite(l)) return JQuaternion.Identity;
        float inv = 1f / l;
        return new JQuaternion(q.X * inv, q.Y * inv, q.Z * inv, q.W * inv);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Conj(in JQuaternion q) => new(-q.X, -q.Y, -q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector Rotate(in JQuaternion q, in JVector v) => JVector.Transform(v, q);

    /// <summary>Rotation that turns the unit x axis onto <paramref name="x"/> and puts y as close as possible to <paramref name="y"/>.</summary>
    public static JQuaternion FrameFromAxes(JVector x, JVector y)
    {
        if (x.LengthSquared() < 1e-12f) x = JVector.UnitX;
        x = JVector.Normalize(x);
        var z = JVector.Cross(x, y);
        if (z.LengthSquared() < 1e-12f)
        {
            // secondary axis parallel to the primary: pick any perpendicular
            var helper = MathF.Abs(x.Y) < 0.9f ? JVector.UnitY : JVector.UnitZ;
            z = JVector.Cross(x, helper);
        }
        z = JVector.Normalize(z);
        y = JVector.Cross(z, x);
        var m = new JMatrix(x.X, y.X, z.X, x.Y, y.Y, z.Y, x.Z, y.Z, z.Z);
        return Normalized(JQuaternion.CreateFromMatrix(m));
    }
}
