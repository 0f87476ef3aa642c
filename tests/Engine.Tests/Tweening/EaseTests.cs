/*
 * Checks the curves behind EaseCurves.Evaluate, which maps a progress value to an eased one. Two
 * tests walk the Ease enum itself, so a newly added member is covered without editing them, though
 * one that leaves the 0 to 1 range must be added to Overshooting. The others pin single values and
 * the symmetry between the In and Out forms.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Curves that may leave the 0 to 1 range on the way, and so are exempt from the range and
    /// direction test.
    /// </summary>
    static readonly Ease[] Overshooting = [Ease.InBack, Ease.OutBack, Ease.InOutBack, Ease.InElastic, Ease.OutElastic, Ease.InOutElastic];

    [Fact]
    public void EveryEaseRunsFromZeroToOneAndClampsItsInput()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            // The ends are compared exactly, without tolerance, so a finished tween lands on its
            // end value and not just near it. -3 and 7 must give the same results as 0 and 1.
            Assert.Equal(0f, EaseCurves.Evaluate(e, 0f));
            Assert.Equal(1f, EaseCurves.Evaluate(e, 1f));
            Assert.Equal(0f, EaseCurves.Evaluate(e, -3f));
            Assert.Equal(1f, EaseCurves.Evaluate(e, 7f));
            // Continuous near both ends (no jumps hidden by the clamping).
            Assert.InRange(EaseCurves.Evaluate(e, 1e-6f), -0.01f, 0.01f);
            Assert.InRange(EaseCurves.Evaluate(e, 1f - 1e-6f), 0.99f, 1.01f);
        }
    }

    [Fact]
    public void EasesWithoutOvershootStayInRangeAndNeverRunBackwards()
    {
        foreach (var e in Enum.GetValues<Ease>().Except(Overshooting))
        {
            if (e is Ease.InBounce or Ease.OutBounce or Ease.InOutBounce) continue; // bounces dip on purpose
            float last = 0f;
            for (int i = 1; i <= 100; i++)
            {
                float v = EaseCurves.Evaluate(e, i / 100f);
                Assert.InRange(v, 0f, 1f);
                // The small allowance absorbs float rounding between neighbouring samples where a
                // curve is almost flat.
                Assert.True(v >= last - 1e-6f, $"{e} runs backwards at {i}");
                last = v;
            }
        }
    }

    /// <summary>
    /// The expected numbers can be worked by hand. InOutCubic at 0.75 is 1 - 0.5^3 / 2 = 0.9375,
    /// OutExpo at 0.5 is 1 - 2^-5 = 0.96875, and InCirc at 0.6 is 1 - sqrt(1 - 0.36) = 0.2. The
    /// comparison is to four decimals, which is why the sine rows can be given rounded.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void KnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);

    [Fact]
    public void InAndOutFormsMirrorEachOtherAndBackOvershoots()
    {
        // Each Out curve is its In curve turned half round: out(t) = 1 - in(1 - t). For the
        // quadratic pair at 0.25 that is 1 - 0.75^2 = 0.4375.
        var pairs = new[] { (Ease.InQuad, Ease.OutQuad), (Ease.InExpo, Ease.OutExpo), (Ease.InBack, Ease.OutBack),
            (Ease.InElastic, Ease.OutElastic), (Ease.InBounce, Ease.OutBounce), (Ease.InCirc, Ease.OutCirc) };
        // Samples run from 0.05 to about 0.95, keeping off the ends, where clamping would make the
        // curves agree anyway.
        foreach (var (inE, outE) in pairs)
            for (float t = 0.05f; t < 1f; t += 0.1f)
                Assert.Equal(1f - EaseCurves.Evaluate(inE, 1f - t), EaseCurves.Evaluate(outE, t), 4);
        // Back must really leave the range, below 0 near the start of the In form and above 1 near
        // the end of the Out form. Otherwise its place in Overshooting would hide a wrong curve.
        Assert.True(EaseCurves.Evaluate(Ease.InBack, 0.3f) < 0f);
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.7f) > 1f);
    }
}
