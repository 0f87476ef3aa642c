/*
 * Gives the math tests assertions with a tolerance and failure messages that show both values.
 * Vectors are compared by the length of their difference, rotations and angles by the degrees
 * between them.
 */
using Engine;

namespace Engine.Tests.MathTypes;

internal static class MathAssert
{
    public static void Near(float expected, float actual, float tol = 1e-4f)
    {
        // A NaN makes this comparison false, so it fails the test instead of slipping through.
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected:R}, got {actual:R} (tolerance {tol})");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True((expected - actual).magnitude <= tol, $"expected {expected:F5}, got {actual:F5} (tolerance {tol})");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tol = 1e-4f)
    {
        Assert.True((expected - actual).magnitude <= tol, $"expected {expected:F5}, got {actual:F5} (tolerance {tol})");
    }

    /// <summary>Same rotation (q and -q are the same turn).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolDegrees = 0.01f)
    {
        float angle = Quaternion.Angle(expected, actual);
        Assert.True(angle <= tolDegrees, $"expected {expected:F5}, got {actual:F5}: {angle} degrees apart");
    }

    /// <summary>Two angles in degrees equal modulo 360.</summary>
    public static void NearAngle(float expected, float actual, float tol = 1e-3f)
    {
        // DeltaAngle takes the short way round, so 359.9995 and 0 differ by 0.0005 and pass, where
        // plain subtraction would give almost 360.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) <= tol, $"expected {expected} degrees, got {actual}");
    }
}
