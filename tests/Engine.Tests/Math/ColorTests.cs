/*
 * Checks Color and Color32: HSV conversion, rounding to bytes, the gamma curve, blending and
 * per-channel arithmetic. Results that must be exact are compared directly, and those that pass
 * through inexact float steps go through MathAssert.Near.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class ColorTests
{
    /// <summary>
    /// Hue runs from 0 to 1, so 1/3 is green and 2/3 is blue. In the fifth row the largest channel
    /// is the value 0.8 and the smallest is 0.8 * (1 - 0.5) = 0.4. The grey row has no hue of its
    /// own, and the way back must give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(1f / 6f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.8f, 0.4f, 0.8f, 0.8f)]
    [InlineData(0f, 0f, 0.3f, 0.3f, 0.3f, 0.3f)]
    public void HsvConvertsBothWays(float h, float s, float v, float r, float g, float b)
    {
        Color c = Color.HSVToRGB(h, s, v);
        Assert.Equal(1f, c.a);
        MathAssert.Near(r, c.r, 1e-5f);
        MathAssert.Near(g, c.g, 1e-5f);
        MathAssert.Near(b, c.b, 1e-5f);
        Color.RGBToHSV(new Color(r, g, b), out float h2, out float s2, out float v2);
        MathAssert.Near(h, h2, 1e-5f);
        MathAssert.Near(s, s2, 1e-5f);
        MathAssert.Near(v, v2, 1e-5f);
    }

    [Fact]
    public void HsvHueWrapsAndHdrFlagClamps()
    {
        Color wrapped = Color.HSVToRGB(1f, 1f, 1f);
        Assert.True(wrapped == Color.red);
        // With the HDR flag a value of 2 is kept; without it the channel stops at 1.
        Assert.Equal(2f, Color.HSVToRGB(0f, 1f, 2f, true).r);
        Assert.Equal(1f, Color.HSVToRGB(0f, 1f, 2f, false).r);
    }

    [Fact]
    public void Color32ConversionRoundsClampsAndRoundTrips()
    {
        // 1.5 clamps to 255, -0.2 to 0, 0.5 * 255 = 127.5 rounds up to 128, and NaN becomes 0.
        Color32 c = new Color(1.5f, -0.2f, 0.5f, float.NaN);
        Assert.Equal(new Color32(255, 0, 128, 0), c);
        for (int i = 0; i < 256; i++)
        {
            Color32 b = new((byte)i, (byte)(255 - i), 7, 255);
            Color32 back = (Color)b;
            Assert.Equal(b, back);
        }
        // Byte blending drops the fraction: halfway to 255 is 127.5 and gives 127, unlike the 128
        // from the float conversion above.
        Assert.Equal(new Color32(50, 100, 127, 127), Color32.Lerp(new Color32(0, 0, 0, 0), new Color32(100, 200, 255, 255), 0.5f));
        // Unclamped applies to t, not to the bytes: 200 + 3 * 50 = 350 stops at 255, and 50 - 3 *
        // 50 = -100 stops at 0 instead of wrapping.
        Assert.Equal(new Color32(255, 0, 0, 0), Color32.LerpUnclamped(new Color32(200, 50, 0, 0), new Color32(250, 0, 0, 0), 3f));
    }

    [Fact]
    public void GrayscaleLinearAndGamma()
    {
        Assert.Equal(0.299f, Color.red.grayscale, 5);
        Color c = new(0.5f, 0.2f, 0.9f, 0.3f);
        Color round = c.linear.gamma;
        MathAssert.Near(c.r, round.r, 1e-5f);
        MathAssert.Near(c.b, round.b, 1e-5f);
        // Alpha does not go through the curve, so it must come back exactly.
        Assert.Equal(0.3f, c.linear.a);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.grey);
        Assert.Equal(0f, Color.clear.a);
    }

    [Fact]
    public void LerpClampsAndOperatorsWorkPerChannel()
    {
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 4f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), Color.red * new Color(0.5f, 1f, 1f, 1f));
        Assert.Equal("RGBA(1.000, 0.000, 0.000, 1.000)", Color.red.ToString());
        Assert.Equal("RGBA(255, 0, 0, 255)", ((Color32)Color.red).ToString());
    }
}
