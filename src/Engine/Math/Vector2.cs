namespace Engine;

/// <summary>A 2D vector or point of single-precision floats.</summary>
[Serializable]
public struct Vector2 : IEquatable<Vector2>, ISpanFormattable
{
    /// <summary>Vectors shorter than this normalise to zero.</summary>
    public const float kNormalizeThreshold = 1e-5f;
    /// <summary>Squared-distance threshold of ==.</summary>
    public const float kEqualityThreshold = 1e-10f;

    public float x;
    public float y;

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new IndexOutOfRangeException("Invalid Vector2 index " + index),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector2 index " + index);
            }
        }
    }

    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 left => new(-1f, 0f);
    public static Vector2 right => new(1f, 0f);
    public static Vector2 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity);
    public static Vector2 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    public readonly float sqrMagnitude => x * x + y * y;

    /// <summary>This vector scaled to length 1, or zero when its length is at most 1e-5.</summary>
    public readonly Vector2 normalized => Normalize(this);

    public void Set(float newX, float newY)
    {
        x = newX;
        y = newY;
    }

    /// <summary>Scales this vector to length 1 in place (zero when its length is at most 1e-5).</summary>
    public void Normalize() => this = Normalize(this);

    public static Vector2 Normalize(Vector2 value)
    {
        float mag = value.magnitude;
        return mag > kNormalizeThreshold ? value / mag : zero;
    }

    public void Scale(Vector2 scale)
    {
        x *= scale.x;
        y *= scale.y;
    }

    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    public static float Dot(Vector2 lhs, Vector2 rhs) => lhs.x * rhs.x + lhs.y * rhs.y;

    /// <summary>The z of the 3D cross product of (lhs, 0) and (rhs, 0): lhs.x * rhs.y - lhs.y * rhs.x.</summary>
    public static float Cross(Vector2 lhs, Vector2 rhs) => lhs.x * rhs.y - lhs.y * rhs.x;

    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        t = Mathf.Clamp01(t);
        return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    }

    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    /// <summary>Moves current towards target by at most maxDistanceDelta, never past it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 d = target - current;
        float sq = d.sqrMagnitude;
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        float dist = MathF.Sqrt(sq);
        return current + d / dist * maxDistanceDelta;
    }

    /// <summary>Mirror of inDirection about the line whose normal is inNormal (a unit vector).</summary>
    public static Vector2 Reflect(Vector2 inDirection, Vector2 inNormal)
    {
        float f = -2f * Dot(inNormal, inDirection);
        return new(f * inNormal.x + inDirection.x, f * inNormal.y + inDirection.y);
    }

    public static Vector2 Perpendicular(Vector2 inDirection) => new(-inDirection.y, inDirection.x);

    /// <summary>Unsigned angle in degrees between the two vectors, 0..180 (0 when either is zero).</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float den = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (den < 1e-15f) return 0f;
        float dot = Mathf.Clamp(Dot(from, to) / den, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees from 'from' to 'to', positive anticlockwise (from +x towards +y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float unsigned = Angle(from, to);
        float sign = Mathf.Sign(from.x * to.y - from.y * to.x);
        return unsigned * sign;
    }

    /// <summary>The vector shortened to maxLength when it is longer.</summary>
    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        float sq = vector.sqrMagnitude;
        if (sq > maxLength * maxLength)
        {
            float mag = MathF.Sqrt(sq);
            return vector / mag * maxLength;
        }
        return vector;
    }

    public static float SqrMagnitude(Vector2 a) => a.sqrMagnitude;

    public static Vector2 Min(Vector2 lhs, Vector2 rhs) => new(MathF.Min(lhs.x, rhs.x), MathF.Min(lhs.y, rhs.y));
    public static Vector2 Max(Vector2 lhs, Vector2 rhs) => new(MathF.Max(lhs.x, rhs.x), MathF.Max(lhs.y, rhs.y));

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, Mathf.Infinity, Mathf.FrameDeltaTime());

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Mathf.FrameDeltaTime());

    /// <summary>Critically damped spring towards target; see <see cref="Mathf.SmoothDamp(float, float, ref float, float, float, float)"/>.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector2 change = current - target;
        Vector2 originalTarget = target;
        change = ClampMagnitude(change, maxSpeed * smoothTime);
        target = current - change;

        Vector2 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector2 output = target + (change + temp) * exp;

        // Never overshoot.
        if (Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = zero;
        }
        return output;
    }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    /// <summary>Component-wise product.</summary>
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    /// <summary>Component-wise quotient.</summary>
    public static Vector2 operator /(Vector2 a, Vector2 b) => new(a.x / b.x, a.y / b.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);

    /// <summary>Approximate: true when the squared distance is below 1e-10. Use Equals for exact comparison.</summary>
    public static bool operator ==(Vector2 lhs, Vector2 rhs)
    {
        float dx = lhs.x - rhs.x, dy = lhs.y - rhs.y;
        return dx * dx + dy * dy < kEqualityThreshold;
    }

    public static bool operator !=(Vector2 lhs, Vector2 rhs) => !(lhs == rhs);

    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    /// <summary>Same components as a System.Numerics vector (for back-ends).</summary>
    public readonly System.Numerics.Vector2 ToNumerics() => new(x, y);
    public static Vector2 FromNumerics(System.Numerics.Vector2 v) => new(v.X, v.Y);

    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider) => MathFormat.Join(format, formatProvider, x, y);

    /// <summary>The text of <see cref="ToString(string?, IFormatProvider?)"/> written into a buffer, for log lines
    /// that make no string.</summary>
    public readonly bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        MathFormat.TryJoin(destination, out charsWritten, format, provider, x, y);
}
