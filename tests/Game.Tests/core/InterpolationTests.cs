/*
 * Checks the interpolation helpers of MathUtils: range mapping, curved lerps, exponential approach
 * and the swing-twist rotation blend. InterpolationTests passes the time step in by hand, so its
 * results depend on the arguments alone. ClockApproachTests covers the overloads that read the
 * step from the engine clock; it sets Time.timeScale, runs one frame on a headless host and then
 * compares with the closed formula 1 - exp(-rate * step). Because the time scale is global, that
 * class puts it back after each test.
 */
using Engine;

public class InterpolationTests
{
    /// <summary>
    /// An input of 5 in 0..10 is halfway, hence 150; inputs outside the range stick to 100 or 200.
    /// The range 2..2 would divide by zero, so the output start is returned. The last row shows
    /// that a reversed input range is allowed.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 100, 200, 150)]
    [InlineData(15, 0, 10, 100, 200, 200)]
    [InlineData(-5, 0, 10, 100, 200, 100)]
    [InlineData(3, 2, 2, 0, 1, 0)]
    [InlineData(5, 10, 0, 0, 1, 0.5f)]
    public void MapClampsAndGivesTheOutputStartForAnEmptyInputRange(float v, float inMin, float inMax, float outMin, float outMax, float expected) =>
        CoreAssert.Near(expected, MathUtils.Map(v, inMin, inMax, outMin, outMax));

    /// <summary>
    /// Without the clamp, 15 in 0..10 is a share of 1.5 and gives 100 + 1.5 * 100 = 250. The empty
    /// range still returns the output start.
    /// </summary>
    [Theory]
    [InlineData(15, 0, 10, 100, 200, 250)]
    [InlineData(-5, 0, 10, 100, 200, 50)]
    [InlineData(3, 2, 2, 7, 9, 7)]
    public void MapUnclampedExtrapolates(float v, float inMin, float inMax, float outMin, float outMax, float expected) =>
        CoreAssert.Near(expected, MathUtils.MapUnclamped(v, inMin, inMax, outMin, outMax));

    [Fact]
    public void CurvedLerps()
    {
        // The middle argument is reached at t = 0.5, with a straight run on each side. So 0.25 is
        // halfway from 0 to 10, 0.75 is halfway from 10 to 100, and t = 3 is clamped to the end.
        CoreAssert.Near(5f, MathUtils.MidpointLerp(0, 10, 100, 0.25f));
        CoreAssert.Near(55f, MathUtils.MidpointLerp(0, 10, 100, 0.75f));
        CoreAssert.Near(100f, MathUtils.MidpointLerp(0, 10, 100, 3f));
        // The last argument is the value wanted at t = 0.5, and it fixes the exponent. Reaching
        // 0.25 there needs a power of 2, so t = 0.25 gives 0.0625 on the next line.
        CoreAssert.Near(0.25f, MathUtils.PowerLerp(0, 1, 0.5f, 0.25f));
        CoreAssert.Near(0.0625f, MathUtils.PowerLerp(0, 1, 0.25f, 0.25f));
        CoreAssert.Near(17f, MathUtils.PowerLerp(10, 20, 0.5f, 17f));
        CoreAssert.Near(2.5f, MathUtils.ExponentialLerp(0, 10, 0.5f, 2));
    }

    [Fact]
    public void ApproachIsFrameRateIndependent()
    {
        CoreAssert.Near(0f, MathUtils.Approach(0f, 10f, 0f, 1f / 60f));
        // A rate of ln 2 over one second leaves exp(-ln 2) = 1/2 of the gap, so the value lands on
        // 5.
        CoreAssert.Near(5f, MathUtils.Approach(0f, 10f, MathF.Log(2f), 1f));
        // One second in 60 frames or in 10 frames closes the same share of the gap.
        float fine = 0f, coarse = 0f;
        for (int i = 0; i < 60; i++) fine = MathUtils.Approach(fine, 10f, 3f, 1f / 60f);
        for (int i = 0; i < 10; i++) coarse = MathUtils.Approach(coarse, 10f, 3f, 0.1f);
        // Both loops cover one second at rate 3, so each should close 1 - exp(-3), about 95
        // percent, of the gap. The tolerance leaves room for rounding built up over the steps.
        CoreAssert.Near(10f * (1f - MathF.Exp(-3f)), fine, 1e-3f);
        CoreAssert.Near(fine, coarse, 1e-3f);
        // A huge step reaches the target and never overshoots.
        CoreAssert.Near(new Vector3(1, 2, 3), MathUtils.Approach(new Vector3(0, 0, 0), new Vector3(1, 2, 3), 1e6f, 1f));
        Color c = MathUtils.Approach(new Color(0, 0, 0, 0), new Color(1, 1, 1, 1), MathF.Log(2f), 1f);
        CoreAssert.Near(0.5f, c.a);
    }

    [Fact]
    public void SterpSeparatesSwingFromTwist()
    {
        Vector3 axis = new(0, 0, 1);
        Quaternion a = Quaternion.Euler(0, 0, 0);
        // Pure twist about the axis: half of 80 degrees is 40 degrees.
        Quaternion half = MathUtils.Sterp(a, Quaternion.AngleAxis(80, axis), axis, 0.5f);
        CoreAssert.SameRotation(Quaternion.AngleAxis(40, axis), half);
        // Pure swing across the axis.
        Quaternion swing = MathUtils.Sterp(a, Quaternion.AngleAxis(60, new Vector3(1, 0, 0)), axis, 0.5f);
        CoreAssert.SameRotation(Quaternion.AngleAxis(30, new Vector3(1, 0, 0)), swing);
        // A change made of both: each part goes half way.
        Quaternion both = Quaternion.AngleAxis(60, new Vector3(1, 0, 0)) * Quaternion.AngleAxis(80, axis);
        CoreAssert.SameRotation(Quaternion.AngleAxis(30, new Vector3(1, 0, 0)) * Quaternion.AngleAxis(40, axis),
            MathUtils.Sterp(a, both, axis, 0.5f));
        // t = 0 is no change, t = 1 is the whole change from a to b.
        Quaternion from = Quaternion.Euler(10, 20, 30), to = Quaternion.Euler(-40, 50, 5);
        CoreAssert.SameRotation(Quaternion.identity, MathUtils.Sterp(from, to, axis, 0f));
        // Sterp returns a change in rotation, not a final pose. It has to be multiplied on the
        // left of the starting rotation to arrive at the target.
        CoreAssert.SameRotation(to, MathUtils.Sterp(from, to, axis, 1f) * from);
    }

    [Fact]
    public void SterpStaysAUnitRotationInDegenerateCases()
    {
        // A half turn across the twist axis has no twist part; a zero axis has no projection.
        Assert.True(MathUtils.Sterp(Quaternion.identity, Quaternion.AngleAxis(180, new Vector3(1, 0, 0)), new Vector3(0, 0, 1), 0.5f).IsValid());
        Assert.True(MathUtils.Sterp(Quaternion.identity, Quaternion.AngleAxis(180, new Vector3(1, 0, 0)), new Vector3(0, 0, 0), 0.5f).IsValid());
        // The turn is about x while the twist axis is y, so this small rotation is pure swing with
        // no twist to extract.
        Assert.True(MathUtils.Sterp(Quaternion.identity, Quaternion.AngleAxis(1, new Vector3(1, 0, 0)), new Vector3(0, 1, 0), 0.5f).IsValid());
    }
}

public class ClockApproachTests : IDisposable
{
    /// <summary>
    /// Each frame lasts 0.1 seconds of unscaled time, which is where the exponents expected below
    /// come from: rate 5 * 0.1 = 0.5.
    /// </summary>
    private readonly HeadlessHost _host = new(0.1f);

    /// <summary>
    /// Time.timeScale is static and outlives the test instance. Left at 0 or 0.5, it would slow or
    /// stop the clock for tests that run later.
    /// </summary>
    public void Dispose() => Time.timeScale = 1f;

    [Fact]
    public void AtTimeScaleZeroOnlyTheUnscaledApproachMoves()
    {
        // The scale is set before the frame runs so that the frame's scaled step is 0 while its
        // unscaled step stays 0.1. The scaled calls must therefore return their start value
        // exactly.
        Time.timeScale = 0f;
        _host.RunFrame();
        Assert.Equal(0f, MathUtils.Approach(0f, 10f, 5f));
        Assert.Equal(new Vector3(0, 0, 0), MathUtils.Approach(new Vector3(0, 0, 0), new Vector3(1, 1, 1), 5f));
        CoreAssert.Near(10f * (1f - MathF.Exp(-0.5f)), MathUtils.ApproachUnscaled(0f, 10f, 5f));
        CoreAssert.Near(new Vector2(1, 1) * (1f - MathF.Exp(-0.5f)), MathUtils.ApproachUnscaled(new Vector2(0, 0), new Vector2(1, 1), 5f));
        Quaternion turn = Quaternion.Euler(0, 90, 0);
        CoreAssert.SameRotation(Quaternion.identity, MathUtils.SlerpApproach(Quaternion.identity, turn, 5f));
        Assert.False(MathUtils.Approximately(Quaternion.identity, MathUtils.SlerpApproachUnscaled(Quaternion.identity, turn, 5f)));
    }

    [Fact]
    public void ScaledApproachFollowsTheGameClock()
    {
        // Half speed turns the 0.1 second frame into 0.05 seconds of game time. At rate 5 the
        // exponent is 0.25, so about 2.21 of the gap of 10 is closed.
        Time.timeScale = 0.5f;
        _host.RunFrame();
        CoreAssert.Near(10f * (1f - MathF.Exp(-0.25f)), MathUtils.Approach(0f, 10f, 5f));
        Color c = MathUtils.Approach(new Color(0, 0, 0, 0), new Color(1, 1, 1, 1), 5f);
        CoreAssert.Near(1f - MathF.Exp(-0.25f), c.r);
    }

    [Fact]
    public void MapOverFloatRanges()
    {
        // The FloatRange overloads must give the same answers as the versions that take separate
        // bounds, including extrapolation past the end.
        CoreAssert.Near(150f, MathUtils.Map(5f, new FloatRange(0, 10), new FloatRange(100, 200)));
        CoreAssert.Near(250f, MathUtils.MapUnclamped(15f, new FloatRange(0, 10), new FloatRange(100, 200)));
    }
}
