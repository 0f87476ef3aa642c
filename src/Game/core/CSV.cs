using System.Text;
using Engine;

/// <summary>Reads and writes one line of comma-separated values; fields may not hold line breaks.</summary>
public static class CSV
{
    public const string TOO_MANY_FIELDS_ERROR = "More fields than expected in CSV line.";

    /// <summary>
    /// The line's fields, each unquoted by <see cref="ParseField"/>. A comma inside quotation marks
    /// does not split; a line that ends with a comma ends with an absent field; an empty line has
    /// no fields.
    /// </summary>
    public static List<string?> ParseLine(string line)
    {
        var fields = new List<string?>();
        bool outsideQuotes = true;
        int fieldStart = 0;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '"') outsideQuotes = !outsideQuotes;
            if (c == ',' && outsideQuotes)
            {
                fields.Add(ParseField(line.Substring(fieldStart, i - fieldStart)));
                fieldStart = i + 1;
            }
            else if (i == line.Length - 1)
            {
                fields.Add(ParseField(line.Substring(fieldStart)));
            }
        }
        if (line.Length > 0 && line[line.Length - 1] == ',' && outsideQuotes) fields.Add(null);
        return fields;
    }

    /// <summary>
    /// Exactly <paramref name="numColumns"/> entries; entries without a field stay null. Further
    /// fields are dropped with an error in the log.
    /// </summary>
    public static string?[] ParseLine(string line, int numColumns)
    {
        var fields = new string?[numColumns];
        bool outsideQuotes = true;
        int fieldStart = 0;
        int count = 0;
        for (int i = 0; i < line.Length; i++)
        {
            if (count >= numColumns)
            {
                Debug.LogError(TOO_MANY_FIELDS_ERROR);
                break;
            }
            char c = line[i];
            if (c == '"') outsideQuotes = !outsideQuotes;
            if (c == ',' && outsideQuotes)
            {
                fields[count++] = ParseField(line.Substring(fieldStart, i - fieldStart));
                fieldStart = i + 1;
            }
            else if (i == line.Length - 1)
            {
                fields[count++] = ParseField(line.Substring(fieldStart));
            }
        }
        return fields;
    }

    /// <summary>The field's value, or null for a blank field. Surrounding quotation marks are removed and doubled ones made single.</summary>
    public static string? ParseField(string field)
    {
        string text = field.Trim();
        if (text.Length == 0) return null;
        if (text[0] == '"')
        {
            // A lone quotation mark is malformed; it reads as an empty value.
            text = text.Length >= 2 ? text.Substring(1, text.Length - 2) : string.Empty;
        }
        if (text.Length >= 2 && text.Contains("\"\"", StringComparison.Ordinal)) text = text.Replace("\"\"", "\"");
        return text;
    }

    /// <summary>One line: values holding a comma or a quotation mark are quoted, others trimmed.</summary>
    public static string CreateLine(params object?[] values)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(',');
            string text = (values[i]?.ToString() ?? string.Empty).Replace("\"", "\"\"");
            if (text.Contains(',') || text.Contains('"')) sb.Append('"').Append(text).Append('"');
            else sb.Append(text.Trim());
        }
        return sb.ToString();
    }
}
