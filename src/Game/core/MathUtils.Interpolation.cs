using Engine;

// Curved lerps, remapping between ranges, frame-rate independent approach and swing-twist interpolation.
public static partial class MathUtils
{
    /// <summary>min + (max - min) × t^exponent; t is not clamped.</summary>
    public static float ExponentialLerp(float min, float max, float t, float exponent) =>
        min + (max - min) * MathF.Pow(t, exponent);

    /// <summary>A power curve from a (t = 0) to b (t = 1) that passes through midpointValue at t = 0.5.</summary>
    public static float PowerLerp(float a, float b, float t, float midpointValue)
    {
        double power = Math.Log((midpointValue - a) / (b - a)) / Math.Log(0.5);
        return a + (b - a) * MathF.Pow(t, (float)power);
    }

    /// <summary>Linear from min to midpoint over the first half of t, then from midpoint to max.</summary>
    public static float MidpointLerp(float min, float midpoint, float max, float t)
    {
        if (t < 0.5f) return min + (midpoint - min) * Clamp01(2f * t);
        return midpoint + (max - midpoint) * Clamp01((t - 0.5f) * 2f);
    }

    /// <summary>value mapped from the input range to the output range, clamped to it; an empty input range gives outputMin.</summary>
    public static float Map(float value, float inputMin, float inputMax, float outputMin, float outputMax)
    {
        float k = inputMin == inputMax ? 0f : Clamp01((value - inputMin) / (inputMax - inputMin));
        return outputMin + (outputMax - outputMin) * k;
    }

    /// <summary>As <see cref="Map(float,float,float,float,float)"/> without the clamp.</summary>
    public static float MapUnclamped(float value, float inputMin, float inputMax, float outputMin, float outputMax)
    {
        float k = inputMin == inputMax ? 0f : (value - inputMin) / (inputMax - inputMin);
        return outputMin + (outputMax - outputMin) * k;
    }

    // The approach step for a frame of length deltaTime: the remaining gap shrinks by e^(-speed) per second.
    internal static float ApproachFactor(float speed, float deltaTime) => Clamp01(1f - MathF.Exp(-speed * deltaTime));

    internal static float Approach(float from, float to, float speed, float deltaTime) =>
        from + (to - from) * ApproachFactor(speed, deltaTime);

    internal static Vector2 Approach(Vector2 from, Vector2 to, float speed, float deltaTime) =>
        from + (to - from) * ApproachFactor(speed, deltaTime);

    internal static Vector3 Approach(Vector3 from, Vector3 to, float speed, float deltaTime) =>
        from + (to - from) * ApproachFactor(speed, deltaTime);

    internal static Color Approach(Color from, Color to, float speed, float deltaTime)
    {
        float k = ApproachFactor(speed, deltaTime);
        return new Color(from.r + (to.r - from.r) * k, from.g + (to.g - from.g) * k,
            from.b + (to.b - from.b) * k, from.a + (to.a - from.a) * k);
    }

    internal static Quaternion SlerpApproach(Quaternion from, Quaternion to, float speed, float deltaTime) =>
        Quaternion.Slerp(from, to, 1f - MathF.Exp(-speed * deltaTime));

    /// <summary>
    /// The change from a to b with its swing and its twist about twistAxis interpolated separately, by t.
    /// The result is a change of rotation (t = 0 gives the identity) that the caller applies to a.
    /// </summary>
    public static Quaternion Sterp(Quaternion a, Quaternion b, Vector3 twistAxis, float t)
    {
        Quaternion delta = b * Quaternion.Inverse(a);
        Vector3 v = new(delta.x, delta.y, delta.z);
        float axisSquared = Vector3.Dot(twistAxis, twistAxis);
        Vector3 p = axisSquared < Mathf.Epsilon ? new Vector3(0f, 0f, 0f) : twistAxis * (Vector3.Dot(v, twistAxis) / axisSquared);

        float twistLength = MathF.Sqrt(p.x * p.x + p.y * p.y + p.z * p.z + delta.w * delta.w);
        // A change that is all swing (a half turn across the twist axis) has no twist part at all.
        Quaternion twist = twistLength < 1e-6f
            ? Quaternion.identity
            : new Quaternion(p.x / twistLength, p.y / twistLength, p.z / twistLength, delta.w / twistLength);
        Quaternion swing = delta * Quaternion.Inverse(twist);

        // delta = swing × twist, so the parts are put back together in that order: t = 1 gives the whole change.
        Quaternion result = Quaternion.Slerp(Quaternion.identity, swing, t) * Quaternion.Slerp(Quaternion.identity, twist, t);
        return result.Normalized();
    }
}
