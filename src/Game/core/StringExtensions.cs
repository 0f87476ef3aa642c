using System.Diagnostics.CodeAnalysis;
using System.Text;

/// <summary>Small searches and edits on strings and string builders.</summary>
public static class StringExtensions
{
    public static bool IsNullOrEmpty([NotNullWhen(false)] this string? text) => string.IsNullOrEmpty(text);

    public static bool Contains(this string text, char c) => text.IndexOf(c) >= 0;

    /// <summary>The string without the leading and trailing runs of <paramref name="c"/>.</summary>
    public static string Trim(this string text, char c)
    {
        int start = 0;
        int end = text.Length - 1;
        while (start <= end && text[start] == c) start++;
        while (end >= start && text[end] == c) end--;
        if (start == 0 && end == text.Length - 1) return text;
        return text.Substring(start, end - start + 1);
    }

    public static string RemoveFromStart(this string text, string part) =>
        text.StartsWith(part, StringComparison.Ordinal) ? text.Substring(part.Length) : text;

    public static string RemoveFromEnd(this string text, string part) =>
        text.EndsWith(part, StringComparison.Ordinal) ? text.Substring(0, text.Length - part.Length) : text;

    /// <summary>The text before the last occurrence of <paramref name="c"/>, or the whole string.</summary>
    public static string TrimFromLastIndexOF(this string text, char c)
    {
        int index = text.LastIndexOf(c);
        return index < 0 ? text : text.Substring(0, index);
    }

    /// <summary>The text before the last occurrence of <paramref name="part"/>, or the whole string.</summary>
    public static string TrimFromLastIndexOF(this string text, string part)
    {
        int index = text.LastIndexOf(part, StringComparison.Ordinal);
        return index < 0 ? text : text.Substring(0, index);
    }

    /// <summary>Non-overlapping occurrences, counted from the start. The part must not be empty.</summary>
    public static int CountOccurencesOf(this string text, string part)
    {
        if (string.IsNullOrEmpty(part)) throw new ArgumentException("The part to count must not be empty.", nameof(part));
        int count = 0;
        int index = 0;
        while ((index = text.IndexOf(part, index, StringComparison.Ordinal)) >= 0)
        {
            count++;
            index += part.Length;
        }
        return count;
    }

    public static int CountOccurencesOf(this string text, char c)
    {
        int count = 0;
        foreach (char x in text)
        {
            if (x == c) count++;
        }
        return count;
    }

    /// <summary>
    /// The index of the n-th occurrence (occurrences may overlap), or -1 when there are fewer than n
    /// or n is below 1.
    /// </summary>
    public static int NthIndexOf(this string text, int n, string part)
    {
        if (n < 1) return -1;
        int index = -1;
        for (int i = 0; i < n; i++)
        {
            index = text.IndexOf(part, index + 1, StringComparison.Ordinal);
            if (index < 0) return -1;
        }
        return index;
    }

    public static int NthIndexOf(this string text, int n, char c)
    {
        if (n < 1) return -1;
        int index = -1;
        for (int i = 0; i < n; i++)
        {
            index = text.IndexOf(c, index + 1);
            if (index < 0) return -1;
        }
        return index;
    }

    public static void Clear(this StringBuilder builder) => builder.Length = 0;

    public static StringBuilder Append(this StringBuilder builder, object? a, object? b) =>
        builder.Append(a?.ToString() ?? "null").Append(b?.ToString() ?? "null");

    public static StringBuilder Append(this StringBuilder builder, object? a, object? b, object? c) =>
        builder.Append(a, b).Append(c?.ToString() ?? "null");

    public static StringBuilder AppendLine(this StringBuilder builder, object? a, object? b) =>
        builder.Append(a, b).AppendLine();

    public static StringBuilder AppenLine(this StringBuilder builder, object? a, object? b, object? c) =>
        builder.Append(a, b, c).AppendLine();
}
