/*
 * Pins down the Color extension methods: channel edits, edits made through the HSV model, queries,
 * and packing to an integer or hex text. Where a result passes through HSV, the checks allow a
 * small tolerance per channel; plain channel edits and packed values are compared exactly.
 * Conversions to the other colour models are checked against those models' own constructors.
 */
using Engine;

public class ColourExtensionsTests
{
    private static void NearColour(Color expected, Color actual, float tolerance = 1e-5f)
    {
        Assert.True(Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance
            && Math.Abs(expected.b - actual.b) <= tolerance && Math.Abs(expected.a - actual.a) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Values outside 0 to 1 are stored as given. Each edit returns a new colour, so c still holds
    /// its first values on the last line.
    /// </summary>
    [Fact]
    public void ChannelEdits_ReplaceUnclamped()
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 1f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), c.WithAlpha(0f));
        Assert.Equal(1.5f, c.WithRed(1.5f).r);
        Assert.Equal(new Color(0.2f, -1f, 0.6f, 1f), c.WithGreen(-1f));
        Assert.Equal(new Color(0.2f, 0.4f, 0f, 1f), c.WithBlue(0f));
    }

    /// <summary>
    /// Value is the largest channel, and setting it scales all three: (0, 0.5, 1) at 0.5 becomes
    /// (0, 0.25, 0.5). A value of 2 is held at 1, and alpha passes through.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, 2f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0.5f, 1f, 1f, 0.5f, 0f, 0.25f, 0.5f, 1f)]
    public void WithValue_SetsBrightnessAndKeepsAlpha(float r, float g, float b, float a, float value, float er, float eg, float eb, float ea)
    {
        NearColour(new Color(er, eg, eb, ea), new Color(r, g, b, a).WithValue(value));
    }

    /// <summary>
    /// Red has hue 0, so shifts of 0.5, -0.5 and 1.5 all wrap to 0.5, which is cyan.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    [InlineData(1.5f)]
    public void WithHueShift_GoesRoundTheCircle(float shift)
    {
        NearColour(new Color(0f, 1f, 1f, 1f), new Color(1f, 0f, 0f, 1f).WithHueShift(shift));
    }

    [Fact]
    public void HsvEdits_FollowTheModelsRules()
    {
        var grey = new Color(0.5f, 0.5f, 0.5f, 1f);
        // A grey reads as hue 0, so raising its saturation turns it red, while changing its hue
        // alone shows nothing.
        NearColour(new Color(0.5f, 0f, 0f, 1f), grey.WithSaturation(1f));
        NearColour(grey, grey.WithHue(0.5f));
        NearColour(new Color(0f, 1f, 0f, 0.3f), new Color(1f, 0f, 0f, 0.3f).WithHue(1f / 3f));
        NearColour(new Color(1f, 0.5f, 0.5f, 1f), Color.red.WithSaturationShift(-0.5f));
        // Value is already 1, so the upward shift is clamped and changes nothing.
        NearColour(Color.red, Color.red.WithValueShift(0.5f));
        NearColour(new Color(0.5f, 0f, 0f, 1f), Color.red.WithValueShift(-0.5f));
        NearColour(new Color(0f, 0.5f, 0.5f, 0.7f), new Color(1f, 0f, 0f, 0.7f).WithHSVShift(0.5f, 0f, -0.5f));
        NearColour(new Color(0.5f, 0.5f, 0.5f, 1f), Color.red.WithHSVShift(0.25f, -1f, -0.5f));
    }

    [Fact]
    public void Queries_ReadTheHsvModel()
    {
        var c = new Color(0f, 0.5f, 1f, 1f);
        // Blue is the largest channel, so the hue is (4 + (0 - 0.5) / 1) / 6 = 3.5 / 6 = 7/12.
        Assert.Equal(7f / 12f, c.GetHue(), 5);
        Assert.Equal(1f, c.GetSaturation());
        Assert.Equal(1f, c.GetValue());
        Assert.Equal(new HSVColour(c).H, c.ToHSV().H);
        Assert.Equal(new XYZColour(c).Z, c.ToXYZ().Z);
        Assert.Equal(new LABColour(c).L, c.ToLAB().L);
        Assert.Equal(new HCLColour(c).H, c.ToHCL().H);
    }

    [Fact]
    public void GetLuminance_RunsFromZeroToOne()
    {
        Assert.Equal(1f, Color.white.GetLuminance(), 5);
        Assert.Equal(0f, Color.black.GetLuminance());
        // The square root comes after the channel weighting, so pure green gives the root of its
        // weight 0.691, about 0.831. Alpha plays no part.
        Assert.Equal(MathF.Sqrt(0.691f), Color.green.GetLuminance(), 5);
        Assert.Equal(Color.white.GetLuminance(), Color.white.WithAlpha(0f).GetLuminance());
    }

    /// <summary>
    /// Red fills the lowest byte and alpha the highest. Halves go to the even neighbour: 0.5 * 255
    /// = 127.5 becomes 128 (0x80), while 126.5 becomes 126 (0x7E).
    /// </summary>
    [Fact]
    public void ToInt_PacksRedLowestAndRoundsHalvesToEven()
    {
        Assert.Equal(unchecked((int)0xFF0000FF), new Color(1f, 0f, 0f, 1f).ToInt());
        Assert.Equal(-16776961, new Color(1f, 0f, 0f, 1f).ToInt());
        Assert.Equal(unchecked((int)0x80808080), new Color(0.5f, 0.5f, 0.5f, 0.5f).ToInt());
        Assert.Equal(0x7E, new Color(126.5f / 255f, 0f, 0f, 0f).ToInt());
        // Out of range channels saturate, -1 to 0 and 3 to 255, and NaN packs as 0.
        Assert.Equal(0x0000FF00, new Color(-1f, 3f, float.NaN, 0f).ToInt());
    }

    [Fact]
    public void ToHex_WritesEightDigits()
    {
        // Hex text runs red, green, blue, alpha from the left, the reverse of the byte order in
        // ToInt.
        Assert.Equal("FF8000FF", new Color(1f, 0.5f, 0f, 1f).ToHex());
        Assert.Equal(new HSVColour(new Color(0.2f, 0.4f, 0.6f, 0.8f)).GetHex(), new Color(0.2f, 0.4f, 0.6f, 0.8f).ToHex());
    }

    [Fact]
    public void Inverted_FlipsChannels()
    {
        NearColour(new Color(0.75f, 0.5f, 0f, 0.8f), new Color(0.25f, 0.5f, 1f, 0.8f).Inverted(false));
        NearColour(new Color(0.75f, 0.5f, 0f, 0.2f), new Color(0.25f, 0.5f, 1f, 0.8f).Inverted(true));
        // Each channel becomes 1 - c without clamping, so 2 gives -1. The flag decides whether
        // alpha is flipped too.
        Assert.Equal(-1f, new Color(2f, 0f, 0f, 1f).Inverted(false).r);
    }
}
