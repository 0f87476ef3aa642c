using System.Globalization;
using System.Text;

/// <summary>
/// Text helpers: display titles and identifiers from type names, cleaning text, English number
/// names, plurals and articles, clock texts and line splitting.
/// </summary>
public static partial class StringUtils
{
    private static string[]? _namesOfUnits;
    private static string[]? _namesOfTens;

    private static string[] NamesOfUnits => _namesOfUnits ??= new[]
    {
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
    };

    private static string[] NamesOfTens => _namesOfTens ??= new[]
    {
        "zero", "ten", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety",
    };

    /// <summary>
    /// Turns an identifier into a display title: RuntimeSoundPool gives "Runtime Sound Pool".
    /// Only ASCII letters and digits are kept; a word starts after white space or where a capital
    /// follows a lower-case character.
    /// </summary>
    public static string Titelize(string? input)
    {
        if (string.IsNullOrEmpty(input)) return string.Empty;
        var sb = new StringBuilder(input.Length + 8);
        bool any = false;
        for (int i = 0; i < input.Length; i++)
        {
            char c = input[i];
            if (!IsAsciiLetter(c) && !IsAsciiNumber(c)) continue;
            if (!any)
            {
                sb.Append(char.ToUpperInvariant(c));
                any = true;
                continue;
            }
            char previous = input[i - 1];
            if (char.IsWhiteSpace(previous) || (char.IsUpper(c) && char.IsLower(previous)))
            {
                sb.Append(' ');
                sb.Append(char.ToUpperInvariant(c));
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    /// <summary>The first character upper-cased, the rest unchanged. The word must not be empty.</summary>
    public static string Capitalise(string word) => char.ToUpperInvariant(word[0]) + word.Substring(1);

    /// <summary>
    /// Drops every disallowed character. With <paramref name="allowPunctuationAndSpaces"/> every
    /// printable ASCII character survives, otherwise only ASCII letters, digits and '_'.
    /// </summary>
    public static string Santise(string? input, bool allowPunctuationAndSpaces, bool replaceDiacritics)
    {
        if (string.IsNullOrEmpty(input)) return string.Empty;
        if (replaceDiacritics) input = ReplaceDiacritics(input);
        var sb = new StringBuilder(input.Length);
        foreach (char c in input)
        {
            bool keep = allowPunctuationAndSpaces
                ? c >= 32 && c <= 126
                : IsAsciiLetter(c) || IsAsciiNumber(c) || c == '_';
            if (keep) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>A text made fit to be a variable name.</summary>
    public static string Variableize(string? input, bool lowercaseFirstLetter, bool addUnderscorePrefix)
    {
        string result = Santise(input, false, false);
        if (lowercaseFirstLetter) result = char.ToLowerInvariant(result[0]) + result.Substring(1);
        if (addUnderscorePrefix) result = "_" + result;
        return result;
    }

    /// <summary>Strips accents: an e with an acute accent becomes a plain e.</summary>
    public static string ReplaceDiacritics(string text)
    {
        string decomposed = text.Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(decomposed.Length);
        foreach (char c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark) sb.Append(c);
        }
        return sb.ToString().Normalize(NormalizationForm.FormC);
    }

    public static string RemoveWhiteSpace(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (!char.IsWhiteSpace(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Replaces typographic dashes, quotes and ellipses with their plain ASCII forms.</summary>
    public static string ReplaceSmartCharacters(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            switch ((int)c)
            {
                case 8211: case 8212: case 8213: sb.Append('-'); break;
                case 8215: sb.Append('_'); break;
                case 8216: case 8217: case 8219: case 8242: sb.Append('\''); break;
                case 8218: sb.Append(','); break;
                case 8220: case 8221: case 8222: case 8243: sb.Append('"'); break;
                case 8230: sb.Append("..."); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Each value's text ("null" when absent), joined by ", " or by line breaks.</summary>
    public static string GetParameterList(bool oneLine, params object?[] values)
    {
        string separator = oneLine ? ", " : "\n";
        var sb = new StringBuilder();
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(separator);
            sb.Append(values[i]?.ToString() ?? "null");
        }
        return sb.ToString();
    }

    /// <summary>"name: value" for each name and value pair, joined like <see cref="GetParameterList"/>.</summary>
    public static string GetNamedParameterList(bool oneLine, params object?[] namesAndValues)
    {
        string separator = oneLine ? ", " : "\n";
        var sb = new StringBuilder();
        for (int i = 0; i < namesAndValues.Length; i += 2)
        {
            if (i > 0) sb.Append(separator);
            sb.Append(namesAndValues[i]?.ToString() ?? "null");
            sb.Append(": ");
            sb.Append(namesAndValues[i + 1]?.ToString() ?? "null");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Breaks lines at the first white space once a line holds <paramref name="maxCharsInLine"/>
    /// characters; a longer word is never cut.
    /// </summary>
    public static string SplitIntoLines(string text, int maxCharsInLine) => SplitIntoLines(text, maxCharsInLine, out _);

    public static string SplitIntoLines(string text, int maxCharsInLine, out int numLines)
    {
        var sb = new StringBuilder(text.Length);
        int count = 0;
        numLines = 1;
        foreach (char c in text)
        {
            if (count >= maxCharsInLine && char.IsWhiteSpace(c))
            {
                sb.Append('\n');
                count = 0;
                numLines++;
            }
            else
            {
                sb.Append(c);
                count++;
            }
        }
        return sb.ToString();
    }

    /// <summary>The number in English words: 105 gives "one hundred and five".</summary>
    public static string GetNameOfInt(int value) => GetNameOfLong(value);

    // Works in 64 bits so that the most negative 32-bit value still has a positive counterpart.
    private static string GetNameOfLong(long value)
    {
        if (value == 0) return NamesOfUnits[0];
        if (value < 0) return "negative " + GetNameOfLong(-value);

        var sb = new StringBuilder();
        if (value >= 1_000_000)
        {
            sb.Append(GetNameOfLong(value / 1_000_000)).Append(" million");
            value %= 1_000_000;
        }
        if (value > 999)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(GetNameOfLong(value / 1_000)).Append(" thousand");
            value %= 1_000;
        }
        if (value > 99)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(GetNameOfLong(value / 100)).Append(" hundred");
            value %= 100;
        }
        if (value > 0)
        {
            if (sb.Length > 0) sb.Append(" and ");
            if (value < 20)
            {
                sb.Append(NamesOfUnits[value]);
            }
            else
            {
                sb.Append(NamesOfTens[value / 10]);
                if (value % 10 != 0) sb.Append('-').Append(NamesOfUnits[value % 10]);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// A clock text: "00:05" below a minute, "01:15" below an hour, "01:02:05" from an hour on.
    /// Hours are counted in total, so a day and an hour reads "25:00:00".
    /// </summary>
    public static string GetTimeString(float time)
    {
        if (time <= 0f) return "00:00";
        long totalMilliseconds = (long)Math.Round((double)time * 1000.0, MidpointRounding.ToEven);
        long totalSeconds = totalMilliseconds / 1000;
        long seconds = totalSeconds % 60;
        long minutes = totalSeconds / 60 % 60;
        long hours = totalSeconds / 3600;
        var ci = CultureInfo.InvariantCulture;
        if (totalSeconds < 60) return "00:" + seconds.ToString("00", ci);
        if (totalSeconds < 3600) return minutes.ToString("00", ci) + ":" + seconds.ToString("00", ci);
        return hours.ToString("00", ci) + ":" + minutes.ToString("00", ci) + ":" + seconds.ToString("00", ci);
    }

    public static bool IsAsciiLetter(char c) => (c >= 'A' && c <= 'Z') || (c >= 'a' && c <= 'z');

    public static bool IsAsciiNumber(char c) => c >= '0' && c <= '9';

    public static bool IsAsciiPunctuation(char c) =>
        (c >= 33 && c <= 47) || (c >= 58 && c <= 64) || (c >= 91 && c <= 96) || (c >= 123 && c <= 126);

    public static bool IsVowel(char c)
    {
        switch (c)
        {
            case 'a': case 'e': case 'i': case 'o': case 'u':
            case 'A': case 'E': case 'I': case 'O': case 'U':
                return true;
            default:
                return false;
        }
    }

    /// <summary>"an " before a word that starts with a vowel letter, "a " otherwise. The word must not be empty.</summary>
    public static string AddArticle(string word) => (IsVowel(word[0]) ? "an " : "a ") + word;

    public static string Pluralise(string word) => Inflector.Pluralize(word);

    /// <summary>The plural unless the count is 1; for 1 the word itself, with its article when asked.</summary>
    public static string Pluralise(string word, int count, bool includeArticle)
    {
        if (count != 1) return Inflector.Pluralize(word);
        return includeArticle ? AddArticle(word) : word;
    }

    public static string Singularise(string word) => Inflector.Singularize(word);

    public static string Ordinalize(int number) => Inflector.Ordinalize(number);
}
