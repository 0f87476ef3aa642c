/*
 * Checks the scalar helpers in Mathf, mainly where a simpler formula would give another answer:
 * exact halves, signed zero, empty or reversed ranges, angles across 360 and negative input.
 * Angles use MathAssert.NearAngle where a full turn more or less does not matter.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class MathfTests
{
    /// <summary>
    /// Only an exact half goes to the even neighbour. The last two rows sit just beside 2.5 and
    /// must round to the nearer integer as usual.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(-3.5f, -4f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.4999998f, 2f)]
    [InlineData(2.5000002f, 3f)]
    public void RoundSendsHalvesToEven(float value, float expected)
    {
        Assert.Equal(expected, Mathf.Round(value));
        Assert.Equal((int)expected, Mathf.RoundToInt(value));
    }

    [Fact]
    public void SignOfZeroIsPlusOne()
    {
        Assert.Equal(1f, Mathf.Sign(0f));
        // Both zeros give 1, unlike MathF.Sign, which returns 0 for them.
        Assert.Equal(1f, Mathf.Sign(-0f));
        Assert.Equal(-1f, Mathf.Sign(-0.001f));
        Assert.Equal(1f, Mathf.Sign(7f));
    }

    [Fact]
    public void FloorAndCeilToIntGoTowardsTheRightInfinity()
    {
        Assert.Equal(-2, Mathf.FloorToInt(-1.5f));
        Assert.Equal(-1, Mathf.CeilToInt(-1.5f));
        Assert.Equal(1, Mathf.FloorToInt(1.99f));
    }

    [Fact]
    public void ApproximatelyUsesRelativeToleranceAndATinyAbsoluteOne()
    {
        Assert.Equal(1.401298E-45f, Mathf.Epsilon);
        Assert.True(Mathf.Approximately(1f, 1f + 5e-7f));
        Assert.False(Mathf.Approximately(1f, 1.00001f));
        // The tolerance grows with the values: a gap of 0.5 passes at a million, though 0.00001
        // fails at 1.
        Assert.True(Mathf.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(Mathf.Approximately(0f, 1e-40f)); // far above 8 * Epsilon
        Assert.True(Mathf.Approximately(0f, 5 * Mathf.Epsilon));
        Assert.True(Mathf.Approximately(0f, -0f));
    }

    [Fact]
    public void LerpsAndInverseLerp()
    {
        Assert.Equal(10f, Mathf.Lerp(0, 10, 2));
        Assert.Equal(20f, Mathf.LerpUnclamped(0, 10, 2));
        Assert.Equal(0.25f, Mathf.InverseLerp(10, 20, 12.5f));
        // An empty range gives 0 instead of a division by zero.
        Assert.Equal(0f, Mathf.InverseLerp(5, 5, 7));
        // A reversed range works too: (0 - 20) / (10 - 20) = 2, which is clamped to 1.
        Assert.Equal(1f, Mathf.InverseLerp(20, 10, 0));
        Assert.Equal(0.5f, Mathf.SmoothStep(0, 1, 0.5f));
        Assert.Equal(1f, Mathf.SmoothStep(0, 1, 3f));
    }

    /// <summary>
    /// A half turn comes out as +180, not -180, and 540 is first reduced by a full turn.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 30f, 30f)]
    public void DeltaAngleIsTheShortWay(float current, float target, float expected)
        => MathAssert.Near(expected, Mathf.DeltaAngle(current, target));

    [Fact]
    public void AngleHelpersWrapTheShortWay()
    {
        MathAssert.NearAngle(0f, Mathf.LerpAngle(350, 10, 0.5f));
        MathAssert.NearAngle(355f, Mathf.MoveTowardsAngle(350, 10, 5));
        // The step of 50 is more than the 20 degrees left, so the target comes back exactly as
        // given: 10, not 370.
        Assert.Equal(10f, Mathf.MoveTowardsAngle(350, 10, 50));
        float v = 0f, a = 350f;
        // 200 steps of 0.02 are 4 seconds, 40 times the smoothing time, so the angle has settled.
        // It ends near 370, as the result is not wrapped.
        for (int i = 0; i < 200; i++) a = Mathf.SmoothDampAngle(a, 10f, ref v, 0.1f, Mathf.Infinity, 0.02f);
        MathAssert.NearAngle(10f, a, 0.01f);
        Assert.True(a > 300f); // went up through 360, not down through 180
    }

    [Fact]
    public void MoveTowardsStopsAtTarget()
    {
        Assert.Equal(0.3f, Mathf.MoveTowards(0, 1, 0.3f));
        // The remaining 0.1 is less than the step, so it stops at the target, also when moving
        // down.
        Assert.Equal(0.9f, Mathf.MoveTowards(1, 0.9f, 0.3f));
        Assert.Equal(1f, Mathf.MoveTowards(1, 1, 0.3f));
    }

    /// <summary>
    /// Results stay below the length: 3 wraps to 0, and -1 wraps up to 2 instead of staying
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f, 1f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-3f, 3f, 0f)]
    public void RepeatWrapsIntoTheLength(float t, float length, float expected)
        => MathAssert.Near(expected, Mathf.Repeat(t, length));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(-1f, 1f)]
    public void PingPongBounces(float t, float expected) => MathAssert.Near(expected, Mathf.PingPong(t, 2f));

    /// <summary>
    /// 5 is nearer to 4 than to 8, but 6 is equally far from both and goes up. Zero and negative
    /// input give 1 for both next and closest.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1, 1)]
    [InlineData(1, true, 1, 1)]
    [InlineData(2, true, 2, 2)]
    [InlineData(3, false, 4, 4)]
    [InlineData(5, false, 8, 4)]
    [InlineData(6, false, 8, 8)]
    [InlineData(1000, false, 1024, 1024)]
    [InlineData(-8, false, 1, 1)]
    public void PowersOfTwo(int value, bool isPower, int next, int closest)
    {
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
        Assert.Equal(closest, Mathf.ClosestPowerOfTwo(value));
    }

    [Fact]
    public void GammaCurvesAreInverse()
    {
        foreach (float v in new[] { 0f, 0.001f, 0.04f, 0.2f, 0.5f, 0.9f, 1f })
            MathAssert.Near(v, Mathf.LinearToGammaSpace(Mathf.GammaToLinearSpace(v)), 1e-5f);
        // Tight enough to tell the sRGB curve from a plain power of 2.2, which would give about
        // 0.218.
        MathAssert.Near(0.214f, Mathf.GammaToLinearSpace(0.5f), 1e-3f);
    }

    [Fact]
    public void PerlinNoiseIsDeterministicSmoothAndInRange()
    {
        // Starts min and max at the opposite ends of the range, so the samples pull them to their
        // real values.
        float min = 1f, max = 0f;
        for (int i = 0; i < 2000; i++)
        {
            // Fractional steps keep the samples off a regular grid of whole numbers, and x starts
            // at -50 so negative input is covered.
            float x = i * 0.137f - 50f, y = i * 0.071f + 3f;
            float n = Mathf.PerlinNoise(x, y);
            Assert.InRange(n, 0f, 1f);
            Assert.Equal(n, Mathf.PerlinNoise(x, y));
            Assert.True(MathF.Abs(n - Mathf.PerlinNoise(x + 0.001f, y)) < 0.01f);
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
        }
        // A constant would pass the checks in the loop, so the samples must also spread over more
        // than 0.4.
        Assert.True(max - min > 0.4f, $"noise too flat: {min}..{max}");
    }
}
