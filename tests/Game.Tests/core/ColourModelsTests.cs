/*
 * Tests the colour models that convert from and to Color: HSV in the first class, and XYZ, LAB,
 * HCL and the blending ColourPair in the second. Most tests convert a known colour, compare the
 * components, then convert back. Tolerances differ because XYZ rounds its components when built
 * from a colour, and that loss carries into the way back. Blending tests look mainly at hue, which
 * is circular and has to take the shorter way round.
 */
using Engine;

public class HSVColourTests
{
    private static void Near(float expected, float actual, float tolerance = 1e-5f) =>
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void NearColour(Color expected, Color actual, float tolerance = 1e-5f)
    {
        Near(expected.r, actual.r, tolerance);
        Near(expected.g, actual.g, tolerance);
        Near(expected.b, actual.b, tolerance);
        Near(expected.a, actual.a, tolerance);
    }

    /// <summary>
    /// Hue is a fraction of the circle. For (1, 0, 0.5) the raw sector is -0.5, which wraps to 5.5
    /// / 6 = 11/12. Greys and black have no hue, and are expected to report hue 0 and saturation 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 1f, 0f, 1f / 6f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(1f, 0f, 0.5f, 11f / 12f, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(0.3f, 0.3f, 0.3f, 0f, 0f, 0.3f)]
    public void RgbToHsv_AndBack(float r, float g, float b, float h, float s, float v)
    {
        var hsv = new HSVColour(new Color(r, g, b, 0.4f));
        Near(h, hsv.H);
        Near(s, hsv.S);
        Near(v, hsv.V);
        Assert.Equal(0.4f, hsv.A);
        NearColour(new Color(r, g, b, 0.4f), hsv.ToRGB());
    }

    /// <summary>
    /// Hue wraps (1.25 to 0.25, -0.25 to 0.75, 1 to 0), while saturation, value and alpha are
    /// clamped. Alpha taken from a Color is the exception and stays 1.7, though the setter clamps
    /// the same number.
    /// </summary>
    [Fact]
    public void Constructors_WrapHueAndClamp_ExceptColourAlpha()
    {
        Assert.Equal(1.7f, new HSVColour(new Color(1f, 0f, 0f, 1.7f)).A);
        var c = new HSVColour(1.25f, 2f, -1f, 1.7f);
        Assert.Equal(0.25f, c.H);
        Assert.Equal(1f, c.S);
        Assert.Equal(0f, c.V);
        Assert.Equal(1f, c.A);
        Assert.Equal(0.75f, new HSVColour(-0.25f, 1f, 1f).H);
        Assert.Equal(0f, new HSVColour(1f, 1f, 1f).H);
        c.A = 1.7f;
        Assert.Equal(1f, c.A);
        var copy = new HSVColour(c);
        Assert.Equal(c.H, copy.H);

        var shifted = new HSVColour(0.25f, 1f, 1f);
        // Changes the instance in place: 0.25 - 0.5 = -0.25, which wraps to 0.75.
        shifted.HueShift(-0.5f);
        Assert.Equal(0.75f, shifted.H);
    }

    /// <summary>
    /// Black's own 0.4 and 0.7 are ignored, even at t = 0, so the blend does not pass through
    /// unrelated hues. Value alone moves, from 0 to 1, and so equals t.
    /// </summary>
    [Fact]
    public void Lerp_FromBlackKeepsTheOtherHueAndSaturation()
    {
        var black = new HSVColour(0.4f, 0.7f, 0f);
        var blue = new HSVColour(Color.blue);
        foreach (float t in new[] { 0f, 0.3f, 0.7f, 1f })
        {
            var mid = HSVColour.Lerp(black, blue, t);
            Near(2f / 3f, mid.H);
            Near(1f, mid.S);
            Near(t, mid.V);
        }
    }

    [Fact]
    public void Lerp_TakesTheShortWayRoundAndHonoursGreys()
    {
        // From 0.9 to 0.1 the short way is 0.2 upwards through 1, so halfway is 0 and a quarter of
        // the way is 0.95.
        Near(0f, HSVColour.Lerp(new HSVColour(0.9f, 1f, 1f), new HSVColour(0.1f, 1f, 1f), 0.5f).H, 1e-4f);
        Near(0.95f, HSVColour.Lerp(new HSVColour(0.9f, 1f, 1f), new HSVColour(0.1f, 1f, 1f), 0.25f).H, 1e-4f);
        Near(0.2f, HSVColour.Lerp(new HSVColour(0.1f, 1f, 1f), new HSVColour(0.3f, 1f, 1f), 0.5f).H, 1e-4f);

        // Zero saturation means that the hue carries no meaning, so the blend takes the other
        // colour's hue from whichever side it comes. Saturation and value still blend.
        var grey = new HSVColour(0.5f, 0f, 0.5f);
        var red = new HSVColour(0f, 1f, 1f);
        var towardsRed = HSVColour.Lerp(grey, red, 0.5f);
        Assert.Equal(0f, towardsRed.H);
        Near(0.5f, towardsRed.S);
        Near(0.75f, towardsRed.V);
        var fromGreen = HSVColour.Lerp(new HSVColour(1f / 3f, 1f, 1f), grey, 0.5f);
        Near(1f / 3f, fromGreen.H);

        // t = 3 is held at 1, giving the second colour's value and alpha.
        var clamped = HSVColour.Lerp(red, new HSVColour(0f, 1f, 0.5f, 0f), 3f);
        Near(0.5f, clamped.V);
        Assert.Equal(0f, clamped.A);
    }

    /// <summary>
    /// Leading # signs are skipped, even two, and letter case does not matter. With six digits
    /// alpha becomes 1.
    /// </summary>
    [Theory]
    [InlineData("#00FF00")]
    [InlineData("00FF00")]
    [InlineData("00ff00FF")]
    [InlineData("##00FF00")]
    public void Hex_ReadsSixDigits(string hex)
    {
        var c = new HSVColour(hex);
        Near(1f / 3f, c.H);
        Assert.Equal(1f, c.S);
        Assert.Equal(1f, c.V);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void Hex_ReadsAlphaFromEightDigits_AndRoundTripsGetHex()
    {
        var c = new HSVColour("FF000080");
        Near(128f / 255f, c.A);
        Assert.Equal("FF000080", c.GetHex());
        Assert.Equal("00FF00FF", new HSVColour("00FF00").GetHex());
    }

    /// <summary>
    /// Several of these are six characters long, so length alone cannot decide: a prefix, a leading
    /// blank, a letter past F and a trailing # must each be refused.
    /// </summary>
    [Theory]
    [InlineData("FF80")]
    [InlineData("#FF80#")]
    [InlineData("GG0000")]
    [InlineData("0x00FF")]
    [InlineData(" F0000")]
    public void Hex_RefusesMalformedText(string hex)
    {
        Assert.Throws<FormatException>(() => new HSVColour(hex));
    }

    [Fact]
    public void ToString_ShowsHueSaturationValue()
    {
        Assert.Equal("H:0.5 S:0.25 V:1", new HSVColour(0.5f, 0.25f, 1f, 0.3f).ToString());
    }
}

public class CieColourTests
{
    private static void Near(float expected, float actual, float tolerance) =>
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void White_ToXyz_RoundsHalvesToEven()
    {
        var xyz = new XYZColour(Color.white);
        Assert.Equal(0.95f, xyz.X);
        Assert.Equal(1f, xyz.Y);
        Assert.Equal(1.088f, xyz.Z);
        // Rounds to three decimals with halves to even: 950.5 thousandths go down to 950, and
        // 951.5 go up to 952.
        Assert.Equal(0.95f, XYZColour.Round(0.9505f));
        Assert.Equal(0.952f, XYZColour.Round(0.9515f));
    }

    /// <summary>
    /// The numeric constructor and the Y setter clamp, with X ending at 0.9505 and Z at 1.089.
    /// Conversion from a Color does not, so doubled white gives X = 1.901.
    /// </summary>
    [Fact]
    public void Xyz_ClampsInItsConstructorAndSetters_NotFromColour()
    {
        var xyz = new XYZColour(2f, -1f, 5f, 3f);
        Assert.Equal(0.9505f, xyz.X);
        Assert.Equal(0f, xyz.Y);
        Assert.Equal(1.089f, xyz.Z);
        Assert.Equal(1f, xyz.A);
        xyz.Y = 4f;
        Assert.Equal(1f, xyz.Y);
        var over = new XYZColour(new Color(2f, 2f, 2f, 2f));
        Assert.Equal(1.901f, over.X, 5);
        Assert.Equal(2f, over.A);
        var back = new XYZColour(Color.white).ToRGB();
        Near(1f, back.r, 0.002f);
        Near(1f, back.g, 0.002f);
        Near(1f, back.b, 0.002f);
    }

    [Fact]
    public void White_ToLab_AndBack()
    {
        var lab = new LABColour(Color.white);
        Near(100f, lab.L, 1e-3f);
        // In LABColour, A and B are colour axes that may be negative; opacity is held in Alpha.
        Near(0f, lab.A, 0.1f);
        Near(0f, lab.B, 0.1f);
        var rgb = lab.ToRGB();
        Near(0.999f, rgb.r, 0.0015f);
        Near(1f, rgb.g, 0.0015f);
        Near(0.999f, rgb.b, 0.0015f);
        Assert.Equal(1f, rgb.a);
    }

    [Fact]
    public void Black_ToLabAndHcl_IsZero()
    {
        var lab = new LABColour(Color.black);
        Near(0f, lab.L, 1e-4f);
        Near(0f, lab.A, 1e-4f);
        Near(0f, lab.B, 1e-4f);
        var hcl = new HCLColour(Color.black);
        // With no chroma there is no real angle, so the hue must come out as exactly 0.
        Assert.Equal(0f, hcl.H);
        Near(0f, hcl.C, 1e-4f);
        var rgb = lab.ToRGB();
        Near(0f, rgb.r + rgb.g + rgb.b, 1e-4f);
    }

    [Fact]
    public void Lab_AcceptsNegativeAxesAndClampsLightnessAndAlpha()
    {
        var lab = new LABColour(50f, -20f, -30f, 2f);
        Assert.Equal(-20f, lab.A);
        Assert.Equal(-30f, lab.B);
        Assert.Equal(1f, lab.Alpha);
        lab.L = 120f;
        Assert.Equal(100f, lab.L);
        lab.B = -90f;
        Assert.Equal(-90f, lab.B);
        Assert.Equal(1f, LABColour.Fxyz(1f), 5);
        // Small inputs use a straight line in place of the cube root: 0.001 gives about 0.1457,
        // where the root would give 0.1.
        Assert.Equal(7.787f * 0.001f + 0.13793103f, LABColour.Fxyz(0.001f), 6);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.2f, 0.6f, 0.3f)]
    [InlineData(0.1f, 0.2f, 0.9f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void Hcl_RoundTripsSaturatedAndGreyColours(float r, float g, float b)
    {
        var hcl = new HCLColour(new Color(r, g, b, 0.5f));
        // HCL hue is in degrees, unlike the 0 to 1 hue of HSV, and must stay below 360.
        Assert.InRange(hcl.H, 0f, 359.999f);
        var back = hcl.ToRGB();
        Near(r, back.r, 0.01f);
        Near(g, back.g, 0.01f);
        Near(b, back.b, 0.01f);
        Assert.Equal(0.5f, back.a);
    }

    /// <summary>
    /// From 350 to 10 is 20 degrees through 0, so halfway is 0 and 0.75 gives 5. In reverse, 10 -
    /// 15 = -5 wraps to 355. A t of 7 is held at 1.
    /// </summary>
    [Fact]
    public void HclLerp_GoesTheShortWayAndStaysBelow360()
    {
        var from = new HCLColour(350f, 40f, 50f, 0f);
        var to = new HCLColour(10f, 60f, 70f, 1f);
        var mid = HCLColour.Lerp(from, to, 0.5f);
        Near(0f, mid.H, 1e-3f);
        Near(50f, mid.C, 1e-4f);
        Near(60f, mid.L, 1e-4f);
        Near(0.5f, mid.A, 1e-6f);
        Near(5f, HCLColour.Lerp(from, to, 0.75f).H, 1e-3f);
        Near(355f, HCLColour.Lerp(to, from, 0.75f).H, 1e-3f);
        Near(10f, HCLColour.Lerp(from, to, 7f).H, 1e-3f);
        Near(30f, HCLColour.Lerp(new HCLColour(20f, 0f, 0f, 1f), new HCLColour(40f, 0f, 0f, 1f), 0.5f).H, 1e-4f);
    }

    [Fact]
    public void ColourPair_BlendsInEachModel()
    {
        var pair = new ColourPair(new Color(0f, 0f, 0f, 0f), new Color(1f, 0.5f, 0.25f, 1f));
        Assert.Equal(pair.Second, pair.Lerp(2f));
        Assert.Equal(pair.First, pair.Lerp(-1f));
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), pair.Lerp(0.5f));

        // The two reds lie just either side of hue 0, so their HSV midpoint is pure red. A plain
        // channel average would leave 0.05 in both green and blue.
        var hsvPair = new ColourPair(new Color(0.9f, 0f, 0.1f, 1f), new Color(0.9f, 0.1f, 0f, 1f));
        var viaHsv = hsvPair.LerpHSV(0.5f);
        Near(0.9f, viaHsv.r, 1e-4f);
        Near(0f, viaHsv.g, 1e-4f);
        Near(0f, viaHsv.b, 1e-4f);

        var same = new ColourPair(new Color(0.2f, 0.6f, 0.3f, 1f), new Color(0.2f, 0.6f, 0.3f, 1f)).LerpHCL(0.5f);
        Near(0.6f, same.g, 0.01f);
    }
}
