/*
 * Stores a colour in four bytes and converts it to and from the float Color. Conversion from Color
 * goes through ToByte, which rounds, while the Lerp methods go through Channel, which truncates;
 * both hold the result within 0..255. Text output is handed to MathFormat.
 */
namespace Engine;

/// <summary>An RGBA colour of bytes (0..255 per channel), as textures and vertex colours store it.</summary>
[Serializable]
public struct Color32 : IEquatable<Color32>, IFormattable
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public byte this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new IndexOutOfRangeException("Invalid Color32 index " + index),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Invalid Color32 index " + index);
            }
        }
    }

    /// <summary>Each channel clamped to [0, 1] and scaled to the nearest byte (NaN gives 0).</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Dividing by 255 makes 255 exactly 1, and ToByte rounds, so a byte taken to Color and back
    /// keeps its value.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>
    /// Halves go up: 0.5 gives 127.5 and so 128.
    /// </summary>
    private static byte ToByte(float f)
    {
        if (!(f > 0f)) return 0; // also NaN
        if (f >= 1f) return 255;
        return (byte)MathF.Round(f * 255f, MidpointRounding.AwayFromZero);
    }

    /// <summary>
    /// A NaN t passes through Clamp01, since both of its comparisons fail; Channel then turns each
    /// result into 0.
    /// </summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Channel-wise interpolation, each result truncated towards zero and held within 0..255.</summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t) => new(
        Channel(a.r + (b.r - a.r) * t),
        Channel(a.g + (b.g - a.g) * t),
        Channel(a.b + (b.b - a.b) * t),
        Channel(a.a + (b.a - a.a) * t));

    /// <summary>
    /// The limits are tested before the cast because casting an out-of-range float to byte has no
    /// defined result. Halfway from 0 to 255 is 127.5, which gives 127 here.
    /// </summary>
    private static byte Channel(float v) => !(v > 0f) ? (byte)0 : v >= 255f ? (byte)255 : (byte)v;

    public static bool operator ==(Color32 lhs, Color32 rhs) => lhs.Equals(rhs);
    public static bool operator !=(Color32 lhs, Color32 rhs) => !lhs.Equals(rhs);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>"RGBA(255, 0, 0, 255)".</summary>
    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    /// <summary>
    /// Byte arguments bind to the int overload of Join, so without a format the channels print as
    /// whole numbers, not with two decimals.
    /// </summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
        => "RGBA" + MathFormat.Join(format, formatProvider, r, g, b, a);
}
