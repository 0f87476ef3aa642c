/// <summary>
/// Pins the easing curves by numeric value: enum numbering, endpoints, midpoints, clamping and
/// sample points. Several tests walk the whole enum through Easing.Ease, so a newly added type is
/// checked at once, while others call Easing.Functions directly. The elastic curves are handled
/// apart because their start is slightly off zero.
/// </summary>
public class EasingTests
{
    private static readonly EasingType[] AllTypes = Enum.GetValues<EasingType>();

    [Fact]
    public void Enum_NumbersFamiliesInOrder()
    {
        // Linear plus ten families of four makes 41. Within a family the order is In, Out, InOut,
        // OutIn, so family k (from 0) starts at 1 + 4k: ElasticIn is 1 + 4 * 5 = 21 and BackInOut
        // is 3 + 4 * 8 = 35.
        Assert.Equal(41, AllTypes.Length);
        Assert.Equal(1, (int)EasingType.ExponentialIn);
        Assert.Equal(8, (int)EasingType.SineOutIn);
        Assert.Equal(21, (int)EasingType.ElasticIn);
        Assert.Equal(35, (int)EasingType.BackInOut);
        Assert.Equal(40, (int)EasingType.BounceOutIn);
    }

    [Fact]
    public void Endpoints_AreZeroAndOne()
    {
        foreach (EasingType type in AllTypes)
        {
            Assert.True(Math.Abs(Easing.Ease(1f, type) - 1f) < 1e-5f, type + " at 1");
            // These two begin with the elastic In curve, which does not start exactly at 0; its
            // real start value is pinned after the loop.
            if (type == EasingType.ElasticIn || type == EasingType.ElasticInOut) continue;
            Assert.True(Math.Abs(Easing.Ease(0f, type)) < 1e-5f, type + " at 0");
        }
        Assert.Equal(-0.00049f, Easing.Functions.ElasticIn(0f), 5);
    }

    [Fact]
    public void Midpoints_OfSymmetricFormsAreHalf()
    {
        foreach (EasingType type in AllTypes)
        {
            string name = type.ToString();
            // Selection is by name suffix, so a new symmetric type must keep the InOut or OutIn
            // ending to be covered here.
            if (!name.EndsWith("InOut") && !name.EndsWith("OutIn")) continue;
            // The second half of an OutIn curve starts at 0.5 + 0.5 * In(0). For elastic that is
            // 0.5 - 0.000245, about 0.49976, instead of 0.5.
            float expected = type == EasingType.ElasticOutIn ? 0.5f + 0.5f * Easing.Functions.ElasticIn(0f) : 0.5f;
            Assert.True(Math.Abs(Easing.Ease(0.5f, type) - expected) < 1e-5f, name);
        }
        Assert.Equal(0.49976f, Easing.Functions.ElasticOutIn(0.5f), 5);
    }

    [Fact]
    public void Inputs_AreClamped_AndUnknownTypesAreLinear()
    {
        Assert.Equal(0f, Easing.Functions.CubicIn(-3f));
        Assert.Equal(1f, Easing.Functions.CubicIn(7f));
        // An undefined enum value falls back to linear and returns the input instead of throwing.
        Assert.Equal(0.3f, Easing.Ease(0.3f, (EasingType)99));
        Assert.Equal(0f, Easing.Ease(-1f, EasingType.Linear));
        Assert.Equal(1f, Easing.Functions.BounceOut(3f));
    }

    [Theory]
    [InlineData(EasingType.QuadraticIn, 0.5f, 0.25f)]
    [InlineData(EasingType.QuadraticOut, 0.5f, 0.75f)]
    [InlineData(EasingType.CubicOut, 0.5f, 0.875f)]
    [InlineData(EasingType.QuarticInOut, 0.25f, 0.03125f)]
    [InlineData(EasingType.QuinticInOut, 0.75f, 0.984375f)]
    [InlineData(EasingType.SineInOut, 0.25f, 0.1464466f)]
    [InlineData(EasingType.SineOutIn, 0.25f, 0.3535534f)]
    [InlineData(EasingType.SineIn, 0.5f, 0.2928932f)]
    [InlineData(EasingType.ExponentialIn, 0.5f, 0.03125f)]
    [InlineData(EasingType.ExponentialOut, 0.5f, 0.96875f)]
    [InlineData(EasingType.CircularIn, 0.6f, 0.2f)]
    [InlineData(EasingType.CircularOut, 0.4f, 0.8f)]
    [InlineData(EasingType.QuadraticOutIn, 0.25f, 0.375f)]
    [InlineData(EasingType.QuadraticOutIn, 0.75f, 0.625f)]
    [InlineData(EasingType.BounceOut, 0.2f, 0.3025f)]
    [InlineData(EasingType.BounceOut, 0.5f, 0.765625f)]
    [InlineData(EasingType.BounceOut, 0.8f, 0.94f)]
    [InlineData(EasingType.BounceOut, 0.95f, 0.9845313f)]
    [InlineData(EasingType.BounceIn, 0.5f, 0.234375f)]
    public void Curves_MatchFormulas(EasingType type, float t, float expected)
    {
        // The last argument compares to five decimals. The four BounceOut rows each fall in a
        // different arc: at 0.5 the second arc gives 7.5625 * (0.5 - 1.5 / 2.75)^2 + 0.75 =
        // 0.765625, and BounceIn at 0.5 is 1 minus that.
        Assert.Equal(expected, Easing.Ease(t, type), 5);
    }

    [Fact]
    public void BounceOut_ArcsMeetAtTheirBoundaries()
    {
        // The curve switches formula at these three inputs, so a wrong offset in one arc would
        // show as a jump between the samples on either side.
        foreach (float boundary in new[] { 1f / 2.75f, 2f / 2.75f, 2.5f / 2.75f })
        {
            float before = Easing.Functions.BounceOut(boundary - 1e-4f);
            float after = Easing.Functions.BounceOut(boundary + 1e-4f);
            // The samples are 2e-4 apart, so the slope alone moves the value a little; the limit
            // leaves room for that.
            Assert.True(Math.Abs(before - after) < 2e-3f, "discontinuity at " + boundary);
        }
    }

    [Fact]
    public void Back_Overshoots()
    {
        // BackIn(0.4) is about -0.099 and BackOut(0.6) mirrors it at about 1.099, so the result
        // must not be clamped to 0..1, only the input.
        Assert.True(Easing.Functions.BackIn(0.4f) < -0.09f);
        Assert.True(Easing.Functions.BackOut(0.6f) > 1.09f);
        Assert.True(Easing.Ease(0f, 10f, 0.2f, EasingType.BackIn) < 0f);
    }

    [Fact]
    public void EaseThereAndBack_GoesOutAndReturns()
    {
        // The first half runs at double speed: 0.25 becomes 0.5, and 0.5 squared times 10 is 2.5.
        Assert.Equal(2.5f, Easing.EaseThereAndBack(0f, 10f, 0.25f, EasingType.QuadraticIn), 5);
        Assert.Equal(10f, Easing.EaseThereAndBack(0f, 10f, 0.5f, EasingType.QuadraticIn), 5);
        Assert.Equal(0f, Easing.EaseThereAndBack(0f, 10f, 1f, EasingType.QuadraticIn), 5);
        // The way back feeds the curve 2 - 2t, again 0.5, so with one type the motion is its own
        // mirror image.
        Assert.Equal(2.5f, Easing.EaseThereAndBack(0f, 10f, 0.75f, EasingType.QuadraticIn), 5);
        // A second type shapes the way back, still with the falling input 0.5: QuadraticOut gives
        // 0.75, hence 7.5.
        Assert.Equal(7.5f, Easing.EaseThereAndBack(0f, 10f, 0.75f, EasingType.QuadraticIn, EasingType.QuadraticOut), 5);
    }
}

/// <summary>
/// Checks the vector and colour overloads of the easing calls: vectors follow the curve beyond
/// their end values, while colours stop at them.
/// </summary>
public class EasingValueTypeTests
{
    [Fact]
    public void Vectors_EasePerComponent_AndOvershoot()
    {
        // QuadraticIn at 0.5 gives 0.25, so each component moves a quarter of its own range: y
        // goes from 10 to 12.5.
        var v = Easing.Ease(new Engine.Vector3(0f, 10f, -2f), new Engine.Vector3(4f, 20f, 2f), 0.5f, EasingType.QuadraticIn);
        Assert.Equal(1f, v.x, 5);
        Assert.Equal(12.5f, v.y, 5);
        Assert.Equal(-1f, v.z, 5);
        var w = Easing.Ease(Engine.Vector2.zero, new Engine.Vector2(10f, -10f), 0.2f, EasingType.BackIn);
        // The factor is negative here, so each axis moves away from its target, whichever sign the
        // target has.
        Assert.True(w.x < 0f && w.y > 0f);
        var back = Easing.EaseThereAndBack(Engine.Vector3.zero, new Engine.Vector3(10f, 0f, 0f), 0.75f, EasingType.QuadraticIn, EasingType.QuadraticOut);
        Assert.Equal(7.5f, back.x, 5);
        var back2 = Easing.EaseThereAndBack(Engine.Vector2.zero, new Engine.Vector2(0f, 10f), 0.25f, EasingType.QuadraticIn);
        Assert.Equal(2.5f, back2.y, 5);
    }

    [Fact]
    public void Colours_NeverOvershoot()
    {
        var from = new Engine.Color(0f, 0f, 0f, 0f);
        var to = new Engine.Color(1f, 0.5f, 0f, 1f);
        var dipped = Easing.Ease(from, to, 0.2f, EasingType.BackIn);
        Assert.Equal(0f, dipped.r);
        var risen = Easing.Ease(from, to, 0.6f, EasingType.BackOut);
        Assert.Equal(1f, risen.r);
        // Clamping channels to 0..1 would not be enough: a factor near 1.099 would take green to
        // about 0.55, which is a valid channel value but past the target of 0.5.
        Assert.Equal(0.5f, risen.g);
        var half = Easing.Ease(from, to, 0.5f, EasingType.Linear);
        Assert.Equal(0.25f, half.g, 5);
        Assert.Equal(0.5f, half.a, 5);
    }
}
