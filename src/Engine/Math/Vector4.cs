/*
 * Holds four floats as a plain value and supplies vector arithmetic, interpolation, projection,
 * comparison and text output for it. Lengths rest on Dot, and normalising and distances rest on
 * those lengths in turn. Set, Scale, Normalize and the indexer have forms that write to the
 * instance, while the static helpers and operators return new values. Equality comes in two kinds:
 * the operators allow a small distance, whereas Equals and GetHashCode work on the exact
 * components.
 */
namespace Engine;

/// <summary>A four-component vector of single-precision floats (homogeneous points, shader parameters).</summary>
[Serializable]
public struct Vector4 : IEquatable<Vector4>, ISpanFormattable
{
    /// <summary>
    /// Compared with a length, not a squared length, in Normalize.
    /// </summary>
    public const float kNormalizeThreshold = 1e-5f;
    /// <summary>
    /// Compared with a squared distance, so it stands for a distance of about 1e-5.
    /// </summary>
    public const float kEqualityThreshold = 1e-10f;

    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public Vector4(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        w = 0f;
    }

    public Vector4(float x, float y)
    {
        this.x = x;
        this.y = y;
        z = 0f;
        w = 0f;
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException("Invalid Vector4 index " + index),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector4 index " + index);
            }
        }
    }

    public static Vector4 zero => new(0f, 0f, 0f, 0f);
    public static Vector4 one => new(1f, 1f, 1f, 1f);
    public static Vector4 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector4 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public readonly float magnitude => MathF.Sqrt(Dot(this, this));
    /// <summary>
    /// Skips the square root, so it is the cheaper choice when lengths are only compared with each
    /// other or with a squared limit.
    /// </summary>
    public readonly float sqrMagnitude => Dot(this, this);
    public readonly Vector4 normalized => Normalize(this);

    public void Set(float newX, float newY, float newZ, float newW)
    {
        x = newX;
        y = newY;
        z = newZ;
        w = newW;
    }

    /// <summary>
    /// Replaces the whole struct in place; the normalized property leaves the instance alone and
    /// returns the result.
    /// </summary>
    public void Normalize() => this = Normalize(this);

    /// <summary>The vector scaled to length 1, or zero when its length is at most 1e-5.</summary>
    public static Vector4 Normalize(Vector4 a)
    {
        float mag = a.magnitude;
        // The test keeps a tiny or zero length out of the division. It is also false for a NaN
        // length, which therefore gives zero. As an example, (3, 0, 4, 0) has length 5 and becomes
        // (0.6, 0, 0.8, 0).
        return mag > kNormalizeThreshold ? a / mag : zero;
    }

    public void Scale(Vector4 scale)
    {
        x *= scale.x;
        y *= scale.y;
        z *= scale.z;
        w *= scale.w;
    }

    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w);
    public static float Dot(Vector4 a, Vector4 b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;
    public static float Distance(Vector4 a, Vector4 b) => (a - b).magnitude;
    public static float SqrMagnitude(Vector4 a) => a.sqrMagnitude;

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// A t outside 0 to 1 extrapolates along the line: from 0 to 10 with t = 1.5 a component
    /// becomes 15, where Lerp would stop at 10.
    /// </summary>
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t)
        => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t);

    /// <summary>
    /// Steps along the straight line to target without overshooting it. A negative maxDistanceDelta
    /// moves away from the target instead.
    /// </summary>
    public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistanceDelta)
    {
        Vector4 d = target - current;
        float sq = d.sqrMagnitude;
        // Equal points return here, so the division below never sees a zero length. Squaring loses
        // the sign of the step, so the sign is tested first; otherwise a step of -3 at distance 2
        // would jump to the target.
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        // Dividing by the length gives a unit direction, which is then scaled by the step: from 0
        // towards (10, 0, 0, 0) with a step of 3, the result is (3, 0, 0, 0).
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    public static Vector4 Project(Vector4 a, Vector4 b)
    {
        float sq = Dot(b, b);
        // A b of almost no length has no usable direction, and dividing by its squared length
        // could give infinity or NaN.
        if (sq < Mathf.Epsilon) return zero;
        // Dividing by the squared length means b need not be normalised: a = (3, 4, 0, 0) on b =
        // (2, 0, 0, 0) gives 6 / 4 = 1.5 times b, which is (3, 0, 0, 0).
        return b * (Dot(a, b) / sq);
    }

    public static Vector4 Min(Vector4 l, Vector4 r) => new(MathF.Min(l.x, r.x), MathF.Min(l.y, r.y), MathF.Min(l.z, r.z), MathF.Min(l.w, r.w));
    public static Vector4 Max(Vector4 l, Vector4 r) => new(MathF.Max(l.x, r.x), MathF.Max(l.y, r.y), MathF.Max(l.z, r.z), MathF.Max(l.w, r.w));

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    public static Vector4 operator -(Vector4 a) => new(-a.x, -a.y, -a.z, -a.w);
    public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    public static Vector4 operator *(float d, Vector4 a) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    /// <summary>
    /// Float division does not throw: a zero d yields infinities, or NaN for components that are
    /// zero.
    /// </summary>
    public static Vector4 operator /(Vector4 a, float d) => new(a.x / d, a.y / d, a.z / d, a.w / d);

    /// <summary>Approximate: true when the squared distance is below 1e-10.</summary>
    public static bool operator ==(Vector4 lhs, Vector4 rhs) => (lhs - rhs).sqrMagnitude < kEqualityThreshold;
    public static bool operator !=(Vector4 lhs, Vector4 rhs) => !(lhs == rhs);

    /// <summary>
    /// Sets w to 0, so a caller that needs a point with w = 1 must set it afterwards.
    /// </summary>
    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0f);
    /// <summary>
    /// Drops w without dividing by it, so no perspective divide happens here.
    /// </summary>
    public static implicit operator Vector3(Vector4 v) => new(v.x, v.y, v.z);

    public readonly System.Numerics.Vector4 ToNumerics() => new(x, y, z, w);
    public static Vector4 FromNumerics(System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Exact per component, and NaN equals NaN here, unlike with the == operator. Vectors whose x
    /// differs by 1e-6 are equal under == but not here; the hash needs this strict form, because
    /// nearly equal values hash differently.
    /// </summary>
    public readonly bool Equals(Vector4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider) => MathFormat.Join(format, formatProvider, x, y, z, w);

    /// <summary>The text of <see cref="ToString(string?, IFormatProvider?)"/> written into a buffer, for log lines
    /// that make no string.</summary>
    public readonly bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        MathFormat.TryJoin(destination, out charsWritten, format, provider, x, y, z, w);
}
