namespace Engine;

/// <summary>
/// A 3D vector or point of single-precision floats. The world frame is left-handed: x right, y up, z forward.
/// </summary>
[Serializable]
public struct Vector3 : IEquatable<Vector3>, ISpanFormattable
{
    /// <summary>Vectors shorter than this normalise to zero.</summary>
    public const float kNormalizeThreshold = 1e-5f;
    /// <summary>Squared-distance threshold of ==.</summary>
    public const float kEqualityThreshold = 1e-10f;

    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3(float x, float y)
    {
        this.x = x;
        this.y = y;
        z = 0f;
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new IndexOutOfRangeException("Invalid Vector3 index " + index),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector3 index " + index);
            }
        }
    }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);
    public static Vector3 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;

    /// <summary>This vector scaled to length 1, or zero when its length is at most 1e-5.</summary>
    public readonly Vector3 normalized => Normalize(this);

    public void Set(float newX, float newY, float newZ)
    {
        x = newX;
        y = newY;
        z = newZ;
    }

    /// <summary>Scales this vector to length 1 in place (zero when its length is at most 1e-5).</summary>
    public void Normalize() => this = Normalize(this);

    public static Vector3 Normalize(Vector3 value)
    {
        float mag = value.magnitude;
        return mag > kNormalizeThreshold ? value / mag : zero;
    }

    public void Scale(Vector3 scale)
    {
        x *= scale.x;
        y *= scale.y;
        z *= scale.z;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static float Dot(Vector3 lhs, Vector3 rhs) => lhs.x * rhs.x + lhs.y * rhs.y + lhs.z * rhs.z;

    /// <summary>The cross product; in the left-handed frame Cross(right, up) is forward.</summary>
    public static Vector3 Cross(Vector3 lhs, Vector3 rhs) => new(
        lhs.y * rhs.z - lhs.z * rhs.y,
        lhs.z * rhs.x - lhs.x * rhs.z,
        lhs.x * rhs.y - lhs.y * rhs.x);

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    public static float SqrMagnitude(Vector3 a) => a.sqrMagnitude;
    public static float Magnitude(Vector3 a) => a.magnitude;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t)
        => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>Moves current towards target by at most maxDistanceDelta, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float sq = d.sqrMagnitude;
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        float dist = MathF.Sqrt(sq);
        return current + d / dist * maxDistanceDelta;
    }

    /// <summary>The part of vector along onNormal (which need not be unit length); zero when onNormal is zero.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sq = Dot(onNormal, onNormal);
        if (sq < Mathf.Epsilon) return zero;
        return onNormal * (Dot(vector, onNormal) / sq);
    }

    /// <summary>The vector with its part along planeNormal removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>Mirror of inDirection about the plane whose normal is inNormal (a unit vector).</summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal)
    {
        float f = -2f * Dot(inNormal, inDirection);
        return new(f * inNormal.x + inDirection.x, f * inNormal.y + inDirection.y, f * inNormal.z + inDirection.z);
    }

    /// <summary>Unsigned angle in degrees between the two vectors, 0..180 (0 when either is zero).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float den = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (den < 1e-15f) return 0f;
        float dot = Mathf.Clamp(Dot(from, to) / den, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Angle in degrees from 'from' to 'to', signed by the sense of a positive rotation about axis:
    /// SignedAngle(forward, right, up) is +90.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        Vector3 c = Cross(from, to);
        return unsigned * Mathf.Sign(Dot(axis, c));
    }

    /// <summary>The vector shortened to maxLength when it is longer.</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sq = vector.sqrMagnitude;
        if (sq > maxLength * maxLength)
        {
            float mag = MathF.Sqrt(sq);
            return vector / mag * maxLength;
        }
        return vector;
    }

    public static Vector3 Min(Vector3 lhs, Vector3 rhs) => new(MathF.Min(lhs.x, rhs.x), MathF.Min(lhs.y, rhs.y), MathF.Min(lhs.z, rhs.z));
    public static Vector3 Max(Vector3 lhs, Vector3 rhs) => new(MathF.Max(lhs.x, rhs.x), MathF.Max(lhs.y, rhs.y), MathF.Max(lhs.z, rhs.z));

    /// <summary>
    /// Spherical interpolation: the direction turns at constant angular speed from a to b while the length goes
    /// linearly from |a| to |b|. t is clamped to [0, 1].
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float magA = a.magnitude, magB = b.magnitude;
        if (magA <= kNormalizeThreshold || magB <= kNormalizeThreshold) return LerpUnclamped(a, b, t);
        Vector3 dirA = a / magA, dirB = b / magB;
        float angle = MathF.Acos(Mathf.Clamp(Dot(dirA, dirB), -1f, 1f));
        Vector3 dir = TurnTowards(dirA, dirB, angle * t);
        return dir * (magA + (magB - magA) * t);
    }

    /// <summary>
    /// Turns current towards target by at most maxRadiansDelta and changes its length by at most maxMagnitudeDelta.
    /// A negative maxRadiansDelta turns away, until pointing opposite to target.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float magA = current.magnitude, magB = target.magnitude;
        if (magA <= kNormalizeThreshold || magB <= kNormalizeThreshold)
            return MoveTowards(current, target, maxMagnitudeDelta);
        Vector3 dirA = current / magA, dirB = target / magB;
        float angle = MathF.Acos(Mathf.Clamp(Dot(dirA, dirB), -1f, 1f));
        // Turn by maxRadiansDelta, but no further than target and no further back than its opposite.
        float turn = Mathf.Clamp(maxRadiansDelta, angle - MathF.PI, angle);
        Vector3 dir = TurnTowards(dirA, dirB, turn);
        return dir * Mathf.MoveTowards(magA, magB, maxMagnitudeDelta);
    }

    // Turns unit vector 'from' by 'radians' in the plane towards unit vector 'to'.
    private static Vector3 TurnTowards(Vector3 from, Vector3 to, float radians)
    {
        Vector3 across = to - from * Dot(from, to);
        float len = across.magnitude;
        if (len <= 1e-6f)
        {
            // Parallel or opposite: turn about any axis at right angles to 'from'.
            across = Cross(from, MathF.Abs(from.x) < 0.9f ? right : up);
            len = across.magnitude;
        }
        across /= len;
        return from * MathF.Cos(radians) + across * MathF.Sin(radians);
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, Mathf.Infinity, Mathf.FrameDeltaTime());

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Mathf.FrameDeltaTime());

    /// <summary>Critically damped spring towards target; see <see cref="Mathf.SmoothDamp(float, float, ref float, float, float, float)"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 change = current - target;
        Vector3 originalTarget = target;
        change = ClampMagnitude(change, maxSpeed * smoothTime);
        target = current - change;

        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;

        // Never overshoot.
        if (Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = zero;
        }
        return output;
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>Approximate: true when the squared distance is below 1e-10. Use Equals for exact comparison.</summary>
    public static bool operator ==(Vector3 lhs, Vector3 rhs)
    {
        float dx = lhs.x - rhs.x, dy = lhs.y - rhs.y, dz = lhs.z - rhs.z;
        return dx * dx + dy * dy + dz * dz < kEqualityThreshold;
    }

    public static bool operator !=(Vector3 lhs, Vector3 rhs) => !(lhs == rhs);

    /// <summary>
    /// Same components as a System.Numerics vector (for back-ends). No axis is flipped: System.Numerics code that
    /// assumes a right-handed frame sees this game's z (forward) as its own z.
    /// </summary>
    public readonly System.Numerics.Vector3 ToNumerics() => new(x, y, z);
    public static Vector3 FromNumerics(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider) => MathFormat.Join(format, formatProvider, x, y, z);

    /// <summary>The text of <see cref="ToString(string?, IFormatProvider?)"/> written into a buffer, for log lines
    /// that make no string.</summary>
    public readonly bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        MathFormat.TryJoin(destination, out charsWritten, format, provider, x, y, z);
}
