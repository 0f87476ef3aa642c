using Engine;

/// <summary>Pure functions on the engine's colour: channels, colour models and HSV edits.</summary>
public static class ColourExtensions
{
    /// <summary>Perceived brightness, 0 for black and 1 for white; alpha is ignored.</summary>
    public static float GetLuminance(this Color c) =>
        MathF.Sqrt(0.241f * c.r * c.r + 0.691f * c.g * c.g + 0.068f * c.b * c.b);

    public static float GetHue(this Color c) => new HSVColour(c).H;

    public static float GetSaturation(this Color c) => new HSVColour(c).S;

    public static float GetValue(this Color c) => new HSVColour(c).V;

    public static HSVColour ToHSV(this Color c) => new(c);

    public static HCLColour ToHCL(this Color c) => new(c);

    public static XYZColour ToXYZ(this Color c) => new(c);

    public static LABColour ToLAB(this Color c) => new(c);

    /// <summary>Eight hexadecimal digits: red, green, blue, alpha.</summary>
    public static string ToHex(this Color c) => ColourMath.ToHex(c);

    /// <summary>Red in the lowest byte, alpha in the highest, read as a signed integer.</summary>
    public static int ToInt(this Color c) =>
        ToByte(c.r) | ToByte(c.g) << 8 | ToByte(c.b) << 16 | ToByte(c.a) << 24;

    private static int ToByte(float x)
    {
        if (!(x >= 0f)) return 0;
        return (int)MathF.Round(MathF.Min(x, 1f) * 255f, MidpointRounding.ToEven);
    }

    public static Color WithAlpha(this Color c, float alpha) => new(c.r, c.g, c.b, alpha);

    public static Color WithRed(this Color c, float red) => new(red, c.g, c.b, c.a);

    public static Color WithGreen(this Color c, float green) => new(c.r, green, c.b, c.a);

    public static Color WithBlue(this Color c, float blue) => new(c.r, c.g, blue, c.a);

    public static Color WithHue(this Color c, float hue)
    {
        var hsv = new HSVColour(c);
        hsv.H = hue;
        return hsv.ToRGB();
    }

    public static Color WithSaturation(this Color c, float saturation)
    {
        var hsv = new HSVColour(c);
        hsv.S = saturation;
        return hsv.ToRGB();
    }

    /// <summary>The colour with its HSV value (brightness) replaced, clamped to [0, 1].</summary>
    public static Color WithValue(this Color c, float value)
    {
        var hsv = new HSVColour(c);
        hsv.V = value;
        return hsv.ToRGB();
    }

    public static Color WithHueShift(this Color c, float amount)
    {
        var hsv = new HSVColour(c);
        hsv.H += amount;
        return hsv.ToRGB();
    }

    public static Color WithSaturationShift(this Color c, float amount)
    {
        var hsv = new HSVColour(c);
        hsv.S += amount;
        return hsv.ToRGB();
    }

    public static Color WithValueShift(this Color c, float amount)
    {
        var hsv = new HSVColour(c);
        hsv.V += amount;
        return hsv.ToRGB();
    }

    public static Color WithHSVShift(this Color c, float hue, float saturation, float value)
    {
        var hsv = new HSVColour(c);
        hsv.H += hue;
        hsv.S += saturation;
        hsv.V += value;
        return hsv.ToRGB();
    }

    public static Color Inverted(this Color c, bool invertAlpha) =>
        new(1f - c.r, 1f - c.g, 1f - c.b, invertAlpha ? 1f - c.a : c.a);
}

/// <summary>Colour blocks of selectable widgets, built from or changed like colours.</summary>
public static class ColourBlockExtensions
{
    /// <summary>White everywhere, a clear selected colour, multiplier 1 and a 0.1 s fade (the block argument is ignored).</summary>
    public static Engine.UI.ColorBlock WithDefaultValues(this Engine.UI.ColorBlock _) => new()
    {
        normalColor = Color.white,
        highlightedColor = Color.white,
        pressedColor = Color.white,
        disabledColor = Color.white,
        selectedColor = new Color(0f, 0f, 0f, 0f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    // A copy keeps the selected colour too: a "duplicate" that lost it would draw a selected widget clear.
    public static Engine.UI.ColorBlock Duplicated(this Engine.UI.ColorBlock block) => block;

    public static Engine.UI.ColorBlock Mulitplied(this Engine.UI.ColorBlock block, Color colour)
    {
        var b = block;
        b.normalColor = block.normalColor * colour;
        b.highlightedColor = block.highlightedColor * colour;
        b.pressedColor = block.pressedColor * colour;
        b.disabledColor = block.disabledColor * colour;
        b.selectedColor = block.selectedColor * colour;
        return b;
    }

    public static Engine.UI.ColorBlock Shifted(this Engine.UI.ColorBlock block, float hue, float saturation, float value)
    {
        var b = block;
        b.normalColor = block.normalColor.WithHSVShift(hue, saturation, value);
        b.highlightedColor = block.highlightedColor.WithHSVShift(hue, saturation, value);
        b.pressedColor = block.pressedColor.WithHSVShift(hue, saturation, value);
        b.disabledColor = block.disabledColor.WithHSVShift(hue, saturation, value);
        b.selectedColor = block.selectedColor.WithHSVShift(hue, saturation, value);
        return b;
    }
}
