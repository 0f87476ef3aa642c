/*
 * Represents colours as small mutable structs, each built from an engine colour and turned back by
 * ToRGB. A blend converts both ends, interpolates in the chosen space and converts the result
 * back; ColourPair offers this for three spaces. Going back from HCL builds a LABColour, which
 * builds an XYZColour, whose ToRGB limits the channels to [0, 1]. The constructors that take
 * components clamp alpha, while those that take an engine colour keep its alpha as given.
 */
using System.Globalization;
using Engine;

// Colour spaces other than the engine's RGBA colour. HSV converts straight from and to RGB; the
// others go along the chain RGB, XYZ, LAB, HCL. All arithmetic is in 32-bit floats.

internal static class ColourMath
{
    public static float Clamp01(float x) => Mathf.Clamp01(x);

    public static float Clamp(float x, float min, float max) => Mathf.Clamp(x, min, max);

    public static float Wrap01(float value) => MathUtils.Wrap01(value);

    /// <summary>
    /// Serves hues in degrees, where 0 and 360 are the same point on the circle.
    /// </summary>
    public static float Wrap(float value, float lowerBound, float upperBound) => MathUtils.Wrap(value, lowerBound, upperBound);

    /// <summary>Eight upper-case hexadecimal digits, two each for red, green, blue and alpha.</summary>
    public static string ToHex(Color colour)
    {
        // The conversion to Color32 makes each channel a byte, which is why two digits per channel
        // are enough.
        Color32 c = colour;
        return c.r.ToString("X2", CultureInfo.InvariantCulture) + c.g.ToString("X2", CultureInfo.InvariantCulture)
            + c.b.ToString("X2", CultureInfo.InvariantCulture) + c.a.ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the two digits at start; original is the caller's whole text and serves only the error
    /// message. The caller must make sure that two characters exist there, because a short text
    /// fails in AsSpan and not with the FormatException below.
    /// </summary>
    public static byte ParseHexByte(string text, int start, string original)
    {
        if (!byte.TryParse(text.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte value))
        {
            throw new FormatException("Not a hexadecimal colour: \"" + original + "\"");
        }
        return value;
    }
}

/// <summary>Hue (fraction of a turn: 0 red, 1/3 green, 2/3 blue), saturation, value and alpha.</summary>
[Serializable]
public struct HSVColour
{
    [SerializeField] private float _h;
    [SerializeField] private float _s;
    [SerializeField] private float _v;
    [SerializeField] private float _a;

    /// <summary>
    /// Hue is a position on a circle, so it wraps (1.25 becomes 0.25); the other components have
    /// ends, so they clamp.
    /// </summary>
    public HSVColour(float hue, float saturation, float value, float alpha)
    {
        _h = ColourMath.Wrap01(hue);
        _s = ColourMath.Clamp01(saturation);
        _v = ColourMath.Clamp01(value);
        _a = ColourMath.Clamp01(alpha);
    }

    public HSVColour(float hue, float saturation, float value) : this(hue, saturation, value, 1f)
    {
    }

    public HSVColour(HSVColour colour) : this(colour._h, colour._s, colour._v, colour._a)
    {
    }

    /// <summary>
    /// From "#RRGGBB" or "RRGGBBAA" text ('#' signs are ignored). Alpha is read when the text holds
    /// eight digits, otherwise it is 1.
    /// </summary>
    public HSVColour(string hex)
    {
        string digits = hex.Replace("#", string.Empty);
        // Guards the three reads below. A seventh digit on its own is ignored, as is anything
        // after the eighth.
        if (digits.Length < 6) throw new FormatException("A hexadecimal colour needs six digits: \"" + hex + "\"");
        float r = ColourMath.ParseHexByte(digits, 0, hex) / 255f;
        float g = ColourMath.ParseHexByte(digits, 2, hex) / 255f;
        float b = ColourMath.ParseHexByte(digits, 4, hex) / 255f;
        float a = digits.Length >= 8 ? ColourMath.ParseHexByte(digits, 6, hex) / 255f : 1f;
        this = new HSVColour(new Color(r, g, b, a));
    }

    /// <summary>RGB to HSV. Black and greys get hue 0 and saturation 0; alpha is kept as given.</summary>
    public HSVColour(Color colour)
    {
        float r = colour.r, g = colour.g, b = colour.b;
        float max = MathF.Max(r, MathF.Max(g, b));
        float hue = 0f;
        float saturation = 0f;
        // Black has no largest channel to divide by, so it skips this block and keeps hue and
        // saturation 0.
        if (max > 0f)
        {
            float min = MathF.Min(r, MathF.Min(g, b));
            float d = max - min;
            // A grey has d = 0, which would make the hue division fail; its saturation still comes
            // out as 0 below.
            if (max > min)
            {
                // The largest channel picks the base angle (red 0, green 120, blue 240) and the
                // other two shift it by up to 60 degrees. On a tie green is tested first, then
                // blue: yellow (1, 1, 0) gives (0 - 1) / 1 * 60 + 120 = 60.
                if (g == max) hue = (b - r) / d * 60f + 120f;
                else if (b == max) hue = (r - g) / d * 60f + 240f;
                else hue = (g - b) / d * 60f + (g < b ? 360f : 0f);
                if (hue < 0f) hue += 360f;
            }
            // Degrees to a fraction of a turn (1/360), the unit in which the hue is stored.
            hue *= 0.0027777778f;
            saturation = d / max;
        }
        _h = ColourMath.Wrap01(hue);
        _s = ColourMath.Clamp01(saturation);
        _v = ColourMath.Clamp01(max);
        _a = colour.a;
    }

    /// <summary>
    /// Because the setter wraps, callers can add any shift to the hue: 0.1 - 0.2 ends at 0.9.
    /// </summary>
    public float H
    {
        readonly get => _h;
        set => _h = ColourMath.Wrap01(value);
    }

    /// <summary>
    /// Clamped, so a shift past either end stops there, and shifting back does not restore the
    /// earlier value.
    /// </summary>
    public float S
    {
        readonly get => _s;
        set => _s = ColourMath.Clamp01(value);
    }

    public float V
    {
        readonly get => _v;
        set => _v = ColourMath.Clamp01(value);
    }

    public float A
    {
        readonly get => _a;
        set => _a = ColourMath.Clamp01(value);
    }

    public readonly Color ToRGB()
    {
        float r, g, b;
        // Without saturation the hue has no effect, and all three channels equal the value.
        if (_s == 0f)
        {
            r = g = b = _v;
        }
        else
        {
            float e = _h * 360f;
            // c is the gap between the largest and the smallest channel, and m is the smallest.
            float c = _v * _s;
            float m = _v - c;
            float v = _v;
            // In each sixth of the circle one channel stays at v, one at m, and the third moves
            // linearly between them. Hue 1/12 (30 degrees) with full saturation and value gives
            // (1, 0.5, 0). The last branch gives black for a hue that fits no range, such as NaN.
            if (e < 60f) { r = v; g = m + c * e / 60f; b = m; }
            else if (e < 120f) { r = m + c * (120f - e) / 60f; g = v; b = m; }
            else if (e < 180f) { r = m; g = v; b = m + c * (e - 120f) / 60f; }
            else if (e < 240f) { r = m; g = m + c * (240f - e) / 60f; b = v; }
            else if (e < 300f) { r = m + c * (e - 240f) / 60f; g = m; b = v; }
            else if (e <= 360f) { r = v; g = m; b = m + c * (360f - e) / 60f; }
            else { r = 0f; g = 0f; b = 0f; }
        }
        return new Color(ColourMath.Clamp01(r), ColourMath.Clamp01(g), ColourMath.Clamp01(b), _a);
    }

    public void HueShift(float amount) => _h = ColourMath.Wrap01(_h + amount);

    /// <summary>
    /// Blends the short way round the hue circle. A black end takes the other end's hue and
    /// saturation; a grey end takes the other end's hue.
    /// </summary>
    public static HSVColour Lerp(HSVColour a, HSVColour b, float t)
    {
        t = ColourMath.Clamp01(t);
        float hue;
        float saturation;
        // Black made from RGB carries hue 0, which is red; blending that hue in would tint the
        // result.
        if (a._v == 0f)
        {
            hue = b._h;
            saturation = b._s;
        }
        else if (b._v == 0f)
        {
            hue = a._h;
            saturation = a._s;
        }
        else
        {
            saturation = a._s + (b._s - a._s) * t;
            // The same holds for grey, but only for the hue: the saturation still blends, so the
            // colour fades in or out.
            if (a._s == 0f)
            {
                hue = b._h;
            }
            else if (b._s == 0f)
            {
                hue = a._h;
            }
            else
            {
                float from = a._h * 360f;
                float to = b._h * 360f;
                // Brings the difference into one positive turn: from 350 to 10 is -340, which
                // becomes 20.
                float delta = (to - from) - MathF.Floor((to - from) / 360f) * 360f;
                delta = ColourMath.Clamp(delta, 0f, 360f);
                // More than half a turn is shorter the other way: from 10 to 350 is 340, which
                // becomes -20. Exactly 180 stays positive.
                if (delta > 180f) delta -= 360f;
                // The sum can leave the circle on either side, for example 350 + 20, so it is
                // wrapped before scaling back to a fraction.
                hue = ColourMath.Wrap(from + t * delta, 0f, 360f) / 360f;
            }
        }
        float value = a._v + (b._v - a._v) * t;
        float alpha = a._a + (b._a - a._a) * t;
        return new HSVColour(hue, saturation, value, alpha);
    }

    public static HSVColour Lerp(Color a, Color b, float t) => Lerp(new HSVColour(a), new HSVColour(b), t);

    /// <summary>
    /// Has no leading '#' and includes alpha; the string constructor can read it back, to byte
    /// precision.
    /// </summary>
    public readonly string GetHex() => ColourMath.ToHex(ToRGB());

    /// <summary>
    /// Leaves alpha out. The invariant culture keeps the decimal point the same on all systems.
    /// </summary>
    public override readonly string ToString() =>
        "H:" + _h.ToString(CultureInfo.InvariantCulture) + " S:" + _s.ToString(CultureInfo.InvariantCulture)
        + " V:" + _v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>CIE XYZ relative to a white of (0.9505, 1, 1.089), with alpha.</summary>
[Serializable]
public struct XYZColour
{
    [SerializeField] private float _x;
    [SerializeField] private float _y;
    [SerializeField] private float _z;
    [SerializeField] private float _a;

    /// <summary>
    /// The upper limits are the white point's components, so no component can exceed that of white.
    /// </summary>
    public XYZColour(float x, float y, float z, float a)
    {
        _x = ColourMath.Clamp(x, 0f, LABColour.CIEXYZ_D65_X);
        _y = ColourMath.Clamp(y, 0f, LABColour.CIEXYZ_D65_Y);
        _z = ColourMath.Clamp(z, 0f, LABColour.CIEXYZ_D65_Z);
        _a = ColourMath.Clamp01(a);
    }

    /// <summary>
    /// RGB to XYZ with the sRGB primaries, channels taken as they are (no transfer curve), each
    /// component kept to three decimals; the values and the alpha are stored unclamped.
    /// </summary>
    public XYZColour(Color colour)
    {
        // Each row weighs the three channels. The X weights add up to 0.9505 and the Y weights to
        // 1, so white (1, 1, 1) lands on the white point in both.
        float r = colour.r, g = colour.g, b = colour.b;
        _x = Round(b * 0.1805f + (r * 0.4124f + g * 0.3576f));
        _y = Round(b * 0.0722f + (r * 0.2126f + g * 0.7152f));
        _z = Round(b * 0.95f + (r * 0.0193f + g * 0.1192f));
        _a = colour.a;
    }

    public float X
    {
        readonly get => _x;
        set => _x = ColourMath.Clamp(value, 0f, LABColour.CIEXYZ_D65_X);
    }

    public float Y
    {
        readonly get => _y;
        set => _y = ColourMath.Clamp(value, 0f, LABColour.CIEXYZ_D65_Y);
    }

    public float Z
    {
        readonly get => _z;
        set => _z = ColourMath.Clamp(value, 0f, LABColour.CIEXYZ_D65_Z);
    }

    public float A
    {
        readonly get => _a;
        set => _a = ColourMath.Clamp01(value);
    }

    /// <summary>Rounds to three decimals, halves to even.</summary>
    public static float Round(float value) => MathF.Round(value * 1000f, MidpointRounding.ToEven) / 1000f;

    /// <summary>
    /// Applies the inverse matrix. Rounding removes the small residue of the truncated
    /// coefficients: white gives a red of about 1.00001, which becomes 1. Colours outside the RGB
    /// range are clipped channel by channel.
    /// </summary>
    public readonly Color ToRGB()
    {
        float r = Round(_x * 3.2406f + _y * -1.5372f + _z * -0.4986f);
        float g = Round(_y * 1.8758f + _x * -0.9689f + _z * 0.0415f);
        float b = Round(_x * 0.0557f + _y * -0.204f + _z * 1.057f);
        return new Color(ColourMath.Clamp01(r), ColourMath.Clamp01(g), ColourMath.Clamp01(b), _a);
    }
}

/// <summary>CIE L*a*b*: lightness 0 to 100 and the signed a and b axes, with alpha.</summary>
[Serializable]
public struct LABColour
{
    /// <summary>
    /// The white point. LAB divides by it and multiplies by it on the way back, so both directions
    /// must use the same numbers; XYZColour also takes its upper limits from here.
    /// </summary>
    public const float CIEXYZ_D65_X = 0.9505f;
    public const float CIEXYZ_D65_Y = 1.0f;
    public const float CIEXYZ_D65_Z = 1.089f;
    /// <summary>
    /// Where the cube root and the straight line of Fxyz meet: both give about 0.2069 here, so
    /// changing this alone would put a jump in the curve.
    /// </summary>
    public const float EPSILON = 0.008856f;
    /// <summary>
    /// Slope of lightness against Y in the dark, straight part of the curve, about 116 * 7.787.
    /// </summary>
    public const float KAPPA = 903.3f;

    [SerializeField] private float _l;
    [SerializeField] private float _a;
    [SerializeField] private float _b;
    [SerializeField] private float _alpha;

    /// <summary>
    /// Only alpha is limited here; the L setter also holds lightness to 0 to 100.
    /// </summary>
    public LABColour(float l, float a, float b, float alpha)
    {
        _l = l;
        _a = a;
        _b = b;
        _alpha = ColourMath.Clamp01(alpha);
    }

    public LABColour(Color colour)
    {
        var xyz = new XYZColour(colour);
        // Y needs no division, as the white point's Y is 1. White gives fy = 1 and so a lightness
        // of 100.
        float fy = Fxyz(xyz.Y);
        _l = 116f * fy - 16f;
        _a = 500f * (Fxyz(xyz.X / CIEXYZ_D65_X) - fy);
        _b = 200f * (fy - Fxyz(xyz.Z / CIEXYZ_D65_Z));
        _alpha = colour.a;
    }

    public float L
    {
        readonly get => _l;
        set => _l = ColourMath.Clamp(value, 0f, 100f);
    }

    public float A
    {
        readonly get => _a;
        set => _a = value;
    }

    public float B
    {
        readonly get => _b;
        set => _b = value;
    }

    public float Alpha
    {
        readonly get => _alpha;
        set => _alpha = ColourMath.Clamp01(value);
    }

    /// <summary>The LAB curve: the cube root above <see cref="EPSILON"/>, a straight line below.</summary>
    public static float Fxyz(float t) => t > EPSILON ? MathF.Pow(t, 0.33333334f) : 7.787f * t + 0.13793103f;

    public readonly Color ToRGB()
    {
        // Undoes the constructor's three formulas in turn, starting with fy because the other two
        // are offsets from it.
        float fy = (_l + 16f) / 116f;
        float fx = _a / 500f + fy;
        float fz = fy + _b / -200f;
        float fx3 = fx * fx * fx;
        float fz3 = fz * fz * fz;
        // The cube tells which part of the curve the value came from: above EPSILON it is the
        // answer itself, otherwise the straight line is inverted.
        float x = fx3 > EPSILON ? fx3 : (fx - 0.13793103f) / 7.787f;
        // The same choice, made on lightness: KAPPA * EPSILON is about 8, the lightness at which
        // the two parts meet.
        float y = _l > KAPPA * EPSILON ? fy * fy * fy : _l / KAPPA;
        float z = fz3 > EPSILON ? fz3 : (fz - 0.13793103f) / 7.787f;
        return new XYZColour(x * CIEXYZ_D65_X, y, z * CIEXYZ_D65_Z, _alpha).ToRGB();
    }
}

/// <summary>Hue in degrees, chroma and lightness: the cylindrical form of LAB, with alpha.</summary>
[Serializable]
public struct HCLColour
{
    [SerializeField] private float _h;
    [SerializeField] private float _c;
    [SerializeField] private float _l;
    [SerializeField] private float _a;

    /// <summary>
    /// Hue, chroma and lightness are stored as given, so a hue outside [0, 360) stays that way.
    /// </summary>
    public HCLColour(float h, float c, float l, float a)
    {
        _h = h;
        _c = c;
        _l = l;
        _a = ColourMath.Clamp01(a);
    }

    public HCLColour(Color colour)
    {
        var lab = new LABColour(colour);
        float angle = MathF.Atan2(lab.B, lab.A);
        // Atan2 gives -180 to 180 degrees in radians; the second form moves the negative half up
        // by a turn, so -90 becomes 270.
        float hue = angle > 0f ? angle / 3.1415927f * 180f : MathF.Abs(angle) / -3.1415927f * 180f + 360f;
        // An angle of exactly 0 takes the second form and comes out as 360, which is brought back
        // to 0 here.
        if (hue < 0f) hue += 360f;
        else if (hue >= 360f) hue -= 360f;
        _h = hue;
        // Chroma is the distance from the grey axis, where both a and b are 0.
        _c = MathF.Sqrt(lab.B * lab.B + lab.A * lab.A);
        _l = lab.L;
        _a = colour.a;
    }

    public float H
    {
        readonly get => _h;
        set => _h = value;
    }

    public float C
    {
        readonly get => _c;
        set => _c = value;
    }

    public float L
    {
        readonly get => _l;
        set => _l = value;
    }

    public float A
    {
        readonly get => _a;
        set => _a = ColourMath.Clamp01(value);
    }

    public readonly Color ToRGB()
    {
        // Degrees to radians. Sine and cosine repeat each turn, so a hue outside [0, 360) also
        // converts correctly.
        float radians = _h * 0.017453292f;
        return new LABColour(_l, MathF.Cos(radians) * _c, MathF.Sin(radians) * _c, _a).ToRGB();
    }

    /// <summary>Blends the short way round the hue circle; the hue comes back in [0, 360).</summary>
    public static HCLColour Lerp(HCLColour from, HCLColour to, float t)
    {
        t = ColourMath.Clamp01(t);
        float fromH = from._h;
        float toH = to._h;
        // Raises the smaller hue by a turn when the direct way is longer than half the circle: 350
        // to 10 becomes 350 to 370, with its middle at 360, wrapped to 0 below. This expects both
        // hues in [0, 360), as the constructor from RGB delivers them.
        if (MathF.Abs(toH - fromH) > 180f)
        {
            if (toH - fromH > 0f) fromH += 360f;
            else toH += 360f;
        }
        float h = fromH + t * (toH - fromH);
        if (h >= 360f) h = ColourMath.Wrap(h, 0f, 360f);
        float c = from._c + t * (to._c - from._c);
        float l = from._l + t * (to._l - from._l);
        float a = from._a + t * (to._a - from._a);
        return new HCLColour(h, c, l, a);
    }

    public static HCLColour Lerp(Color from, Color to, float t) => Lerp(new HCLColour(from), new HCLColour(to), t);
}

/// <summary>Two colours to blend in RGB, HSV or HCL.</summary>
[Serializable]
public struct ColourPair
{
    [SerializeField] private Color _first;
    [SerializeField] private Color _second;

    public ColourPair(Color first, Color second)
    {
        _first = first;
        _second = second;
    }

    public Color First
    {
        readonly get => _first;
        set => _first = value;
    }

    public Color Second
    {
        readonly get => _second;
        set => _second = value;
    }

    /// <summary>
    /// Only t is clamped, so channels above 1 survive this blend, whereas the HSV and HCL blends
    /// limit theirs to [0, 1].
    /// </summary>
    public readonly Color Lerp(float t)
    {
        t = ColourMath.Clamp01(t);
        return new Color(
            _first.r + (_second.r - _first.r) * t,
            _first.g + (_second.g - _first.g) * t,
            _first.b + (_second.b - _first.b) * t,
            _first.a + (_second.a - _first.a) * t);
    }

    /// <summary>
    /// Passes through the hues in between: halfway from red to green is full yellow (1, 1, 0),
    /// where Lerp gives the darker (0.5, 0.5, 0).
    /// </summary>
    public readonly Color LerpHSV(float t) => HSVColour.Lerp(new HSVColour(_first), new HSVColour(_second), t).ToRGB();

    /// <summary>
    /// Lightness moves evenly from one end to the other, but an intermediate colour that RGB cannot
    /// show is clipped on the way back.
    /// </summary>
    public readonly Color LerpHCL(float t) => HCLColour.Lerp(new HCLColour(_first), new HCLColour(_second), t).ToRGB();
}
