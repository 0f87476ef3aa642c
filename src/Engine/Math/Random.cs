namespace Engine;

/// <summary>
/// The engine's one global random generator (xorshift128). It is deterministic: it starts from a fixed seed, and
/// the same seed or a restored <see cref="state"/> gives the same sequence.
/// </summary>
/// <remarks>Game code that also imports System should alias this type (System.Random has the same name).</remarks>
public static class Random
{
    /// <summary>The seed the generator starts from (and returns to on <see cref="ResetToDefault"/>).</summary>
    public const int DefaultSeed = 0;

    /// <summary>A saved position in the random sequence.</summary>
    [Serializable]
    public struct State : IEquatable<State>
    {
        [SerializeField] internal uint s0, s1, s2, s3;

        internal State(uint s0, uint s1, uint s2, uint s3)
        {
            this.s0 = s0;
            this.s1 = s1;
            this.s2 = s2;
            this.s3 = s3;
        }

        public readonly bool Equals(State other) => s0 == other.s0 && s1 == other.s1 && s2 == other.s2 && s3 == other.s3;
        public override readonly bool Equals(object? obj) => obj is State other && Equals(other);
        public override readonly int GetHashCode() => HashCode.Combine(s0, s1, s2, s3);
        public static bool operator ==(State a, State b) => a.Equals(b);
        public static bool operator !=(State a, State b) => !a.Equals(b);
    }

    private static State s_State = Seeded(DefaultSeed);

    /// <summary>Restarts the sequence from seed.</summary>
    public static void InitState(int seed) => s_State = Seeded(seed);

    /// <summary>Back to the start-up sequence (used when the engine is reset).</summary>
    internal static void ResetToDefault() => s_State = Seeded(DefaultSeed);

    /// <summary>Save and restore the position in the sequence.</summary>
    public static State state
    {
        get => s_State;
        set
        {
            // An all-zero state would produce zeros forever; treat it like a fresh seed instead.
            if ((value.s0 | value.s1 | value.s2 | value.s3) == 0) value = Seeded(DefaultSeed);
            s_State = value;
        }
    }

    private static State Seeded(int seed)
    {
        // Spread the seed over the four words (the classic 1812433253 initialisation); the result is never all zero.
        uint s0 = (uint)seed;
        uint s1 = s0 * 1812433253u + 1u;
        uint s2 = s1 * 1812433253u + 1u;
        uint s3 = s2 * 1812433253u + 1u;
        return new State(s0, s1, s2, s3);
    }

    internal static uint NextUInt()
    {
        uint t = s_State.s0 ^ (s_State.s0 << 11);
        s_State.s0 = s_State.s1;
        s_State.s1 = s_State.s2;
        s_State.s2 = s_State.s3;
        s_State.s3 = s_State.s3 ^ (s_State.s3 >> 19) ^ t ^ (t >> 8);
        return s_State.s3;
    }

    /// <summary>A random float in [0, 1]; both 0 and 1 can come up.</summary>
    public static float value => (NextUInt() & 0x7FFFFFu) / 8388607f;

    /// <summary>A random float between min and max, both included (the order of the two does not matter).</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        float t = value;
        float r = (1f - t) * minInclusive + t * maxInclusive;
        float lo = MathF.Min(minInclusive, maxInclusive), hi = MathF.Max(minInclusive, maxInclusive);
        return r < lo ? lo : r > hi ? hi : r;
    }

    /// <summary>A random int with min &lt;= result &lt; max; min itself when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        ulong offset = (NextUInt() * span) >> 32;
        return (int)(minInclusive + (long)offset);
    }

    /// <summary>A random point on the surface of the unit sphere.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float phi = value * 2f * MathF.PI;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        }
    }

    /// <summary>A random point inside (or on) the unit sphere, uniform by volume.</summary>
    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    /// <summary>A random point inside (or on) the unit circle, uniform by area.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            float phi = value * 2f * MathF.PI;
            float r = MathF.Sqrt(value);
            return new Vector2(r * MathF.Cos(phi), r * MathF.Sin(phi));
        }
    }

    /// <summary>A random rotation (a random point of the unit 4-ball, normalised).</summary>
    public static Quaternion rotation
    {
        get
        {
            while (true)
            {
                float x = Range(-1f, 1f), y = Range(-1f, 1f), z = Range(-1f, 1f), w = Range(-1f, 1f);
                float sq = x * x + y * y + z * z + w * w;
                if (sq > 1e-6f && sq <= 1f)
                {
                    float inv = 1f / MathF.Sqrt(sq);
                    return new Quaternion(x * inv, y * inv, z * inv, w * inv);
                }
            }
        }
    }

    /// <summary>A random rotation, uniformly distributed over all orientations.</summary>
    public static Quaternion rotationUniform
    {
        get
        {
            float u1 = value, u2 = value * 2f * MathF.PI, u3 = value * 2f * MathF.PI;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }

    public static Color ColorHSV() => ColorHSV(0f, 1f, 0f, 1f, 0f, 1f, 1f, 1f);
    public static Color ColorHSV(float hueMin, float hueMax) => ColorHSV(hueMin, hueMax, 0f, 1f, 0f, 1f, 1f, 1f);
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax)
        => ColorHSV(hueMin, hueMax, saturationMin, saturationMax, 0f, 1f, 1f, 1f);
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax, float valueMin, float valueMax)
        => ColorHSV(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax, 1f, 1f);

    /// <summary>A random colour with hue, saturation, value and alpha each drawn from its range (all 0..1).</summary>
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax,
        float valueMin, float valueMax, float alphaMin, float alphaMax)
    {
        float h = Mathf.Lerp(hueMin, hueMax, value);
        float s = Mathf.Lerp(saturationMin, saturationMax, value);
        float v = Mathf.Lerp(valueMin, valueMax, value);
        Color c = Color.HSVToRGB(h, s, v, true);
        c.a = Mathf.Lerp(alphaMin, alphaMax, value);
        return c;
    }
}
