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

    internal static string Join(string? format, IFormatProvider? provider, params int[] values)
    {
        provider ??= CultureInfo.InvariantCulture;
        var parts = new string[values.Length];
        for (int i = 0; i < values.Length; i++) parts[i] = values[i].ToString(format, provider);
        return "(" + string.Join(", ", parts) + ")";
    }
}
