/*
 * Builds the bracketed, comma-separated text of a value's components. The Join overloads return a
 * string, while TryJoin writes the float form straight into a caller's buffer. The float paths
 * must keep the same default format, separators and culture, or their texts will differ.
 */
using System.Globalization;

namespace Engine;

/// <summary>Shared text form of the math value types: "(1.00, 2.00, 3.00)", invariant culture by default.</summary>
internal static class MathFormat
{
    internal const string DefaultFloat = "F2";

    internal static string Join(string? format, IFormatProvider? provider, params float[] values)
    {
        if (string.IsNullOrEmpty(format)) format = DefaultFloat;
        provider ??= CultureInfo.InvariantCulture;
        var parts = new string[values.Length];
        for (int i = 0; i < values.Length; i++) parts[i] = values[i].ToString(format, provider);
        return "(" + string.Join(", ", parts) + ")";
    }

    /// <summary>The same text as <see cref="Join(string?, IFormatProvider?, float[])"/>, written into
    /// <paramref name="destination"/> without making a string (false, and nothing counted, when it does not fit).</summary>
    internal static bool TryJoin(Span<char> destination, out int written, ReadOnlySpan<char> format, IFormatProvider? provider,
        params ReadOnlySpan<float> values)
    {
        if (format.IsEmpty) format = DefaultFloat;
        provider ??= CultureInfo.InvariantCulture;
        written = 0;
        int at = 0;
        if (destination.Length < 1) return false;
        destination[at++] = '(';
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0)
            {
                if (destination.Length - at < 2) return false;
                destination[at++] = ',';
                destination[at++] = ' ';
            }
            // Fails when the number does not fit in the rest of the buffer. By then the buffer may
            // hold the start of the text, but written is still 0, as it is set only after the
            // closing bracket.
            if (!values[i].TryFormat(destination[at..], out int n, format, provider)) return false;
            at += n;
        }
        if (destination.Length - at < 1) return false;
        destination[at++] = ')';
        written = at;
        return true;
    }

    /// <summary>
    /// An empty format is passed on as it is, so 255 prints as "255"; the float default would make
    /// it "255.00".
    /// </summary>
    internal static string Join(string? format, IFormatProvider? provider, params int[] values)
    {
        provider ??= CultureInfo.InvariantCulture;
        var parts = new string[values.Length];
        for (int i = 0; i < values.Length; i++) parts[i] = values[i].ToString(format, provider);
        return "(" + string.Join(", ", parts) + ")";
    }
}
