/*
 * Compares floats, vectors and rotations within an absolute tolerance and throws an xUnit
 * exception showing both values when they differ. Vectors are checked per component, so the
 * tolerance bounds each axis rather than the distance between points. Messages print components in
 * round-trip format, so tiny differences stay visible.
 */
using Engine;

/// <summary>Tolerant comparisons for float maths.</summary>
internal static class CoreAssert
{
    public const float Tolerance = 1e-4f;

    public static void Near(float expected, float actual, float tolerance = Tolerance)
    {
        // The negated <= makes NaN fail: a comparison with NaN is false, whereas testing ">
        // tolerance" would let it pass.
        if (!(MathF.Abs(expected - actual) <= tolerance))
            throw new Xunit.Sdk.XunitException($"Expected {expected:R}, got {actual:R} (tolerance {tolerance})");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = Tolerance)
    {
        if (!(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance))
            throw new Xunit.Sdk.XunitException($"Expected {Show(expected.x, expected.y)}, got {Show(actual.x, actual.y)}");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        if (!(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
              && MathF.Abs(expected.z - actual.z) <= tolerance))
            throw new Xunit.Sdk.XunitException(
                $"Expected {Show(expected.x, expected.y, expected.z)}, got {Show(actual.x, actual.y, actual.z)}");
    }

    /// <summary>The same turn: q and -q count as equal.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = Tolerance)
    {
        float dot = expected.x * actual.x + expected.y * actual.y + expected.z * actual.z + expected.w * actual.w;
        // For unit quaternions the dot product is the cosine of half the angle between them, so 1
        // and -1 both mean the same turn.
        if (!(MathF.Abs(MathF.Abs(dot) - 1f) <= tolerance))
            throw new Xunit.Sdk.XunitException(
                $"Expected rotation {Show(expected.x, expected.y, expected.z, expected.w)}, got {Show(actual.x, actual.y, actual.z, actual.w)}");
    }

    private static string Show(params float[] values) => "(" + string.Join(", ", values.Select(v => v.ToString("R"))) + ")";
}
