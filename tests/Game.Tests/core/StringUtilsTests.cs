/*
 * Pins down the exact output of the string helpers, mostly as tables of input and expected text.
 * The first class covers the static StringUtils functions: titles, cleaning, lists, line breaks,
 * number names, clock text and English word forms. The second covers StringExtensions, where some
 * methods share a name with a built-in one and are therefore called through the class. The tests
 * hold no state and need no engine host, so each can be read alone.
 */
using System.Text;

public class StringUtilsTests
{
    /// <summary>
    /// A space goes in where a capital follows a small letter, so a run of capitals such as
    /// "ABCTable" stays whole. Underscores are dropped without starting a new word: "my_var_2"
    /// becomes "Myvar2". Null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("RuntimeSoundPool", "Runtime Sound Pool")]
    [InlineData("hello world", "Hello World")]
    [InlineData("camelCase", "Camel Case")]
    [InlineData("ABCTable", "ABCTable")]
    [InlineData("my_var_2", "Myvar2")]
    [InlineData("3dModel", "3d Model")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Titelize_MakesDisplayTitles(string? input, string expected)
    {
        Assert.Equal(expected, StringUtils.Titelize(input));
    }

    /// <summary>
    /// The space goes or stays with the punctuation flag. Without the diacritics flag the accented
    /// letter is dropped, giving "Hllo"; with it, the letter becomes a plain e.
    /// </summary>
    [Theory]
    [InlineData(false, false, "HlloWorld")]
    [InlineData(false, true, "HelloWorld")]
    [InlineData(true, true, "Hello, World!")]
    [InlineData(true, false, "Hllo, World!")]
    public void Santise_DropsDisallowedCharacters(bool punctuation, bool diacritics, string expected)
    {
        Assert.Equal(expected, StringUtils.Santise("H\u00e9llo, World!", punctuation, diacritics));
    }

    [Fact]
    public void Santise_DropsControlCharactersAndKeepsUnderscore()
    {
        // The last character kept is the tilde, U+007E. The tab, the line feed, U+00FF and the
        // delete character U+007F all go, while the plain space stays.
        Assert.Equal("a b~", StringUtils.Santise("a \tb\n\u00ff~\u007f", true, false));
        // The underscore survives even with punctuation turned off, so identifiers stay intact.
        Assert.Equal("my_var", StringUtils.Santise("my_var-!", false, false));
        Assert.Equal("", StringUtils.Santise(null, true, true));
    }

    [Fact]
    public void Variableize_LowersFirstLetterAndPrefixes()
    {
        // With both flags the first letter is lowered and an underscore put in front. With
        // neither, only the space and the exclamation mark are removed.
        Assert.Equal("_someName", StringUtils.Variableize("Some Name!", true, true));
        Assert.Equal("SomeName", StringUtils.Variableize("Some Name!", false, false));
    }

    [Fact]
    public void TextCleaners_ReplaceAsDescribed()
    {
        Assert.Equal("Creme brulee", StringUtils.ReplaceDiacritics("Cr\u00e8me br\u00fbl\u00e9e"));
        // The no-break space U+00A0 counts as white space too.
        Assert.Equal("abc", StringUtils.RemoveWhiteSpace(" a\tb\u00a0c\n"));
        // One character may become several: the ellipsis turns into three dots, so 11 characters
        // come out as 13.
        Assert.Equal("-_',\"... -x\"'", StringUtils.ReplaceSmartCharacters("\u2014\u2017\u2019\u201a\u201c\u2026 \u2013x\u2033\u2032"));
    }

    [Fact]
    public void ParameterLists_JoinValuesAndNullsByLayout()
    {
        // The first argument picks the layout: true joins with a comma and a space, false with a
        // line feed. A null value is written as the word null.
        Assert.Equal("1, null, x", StringUtils.GetParameterList(true, 1, null, "x"));
        Assert.Equal("1\nnull", StringUtils.GetParameterList(false, 1, null));
        // Arguments are taken in pairs, a name followed by its value.
        Assert.Equal("a: 1, b: null", StringUtils.GetNamedParameterList(true, "a", 1, "b", null));
    }

    [Fact]
    public void SplitIntoLines_BreaksAtFirstWhiteSpaceAfterLimit()
    {
        // A break replaces the white space, and the count then starts again. With a limit of 3,
        // "the" is long enough at once, while "quick" runs on to its end because words are not
        // cut.
        Assert.Equal("the\nquick\nbrown\nfox", StringUtils.SplitIntoLines("the quick brown fox", 3, out int lines));
        Assert.Equal(4, lines);
        // With no white space to break at, the text stays on one line however low the limit.
        Assert.Equal("abcdefgh", StringUtils.SplitIntoLines("abcdefgh", 2, out lines));
        Assert.Equal(1, lines);
    }

    /// <summary>
    /// The word "and" joins a remainder below one hundred, so 1005 has it and 1100 does not.
    /// Millions are the largest unit, so 2,147 million is spelled out as thousands of millions. The
    /// size of int.MinValue, 2147483648, does not fit in an int, so simply negating the value would
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "zero")]
    [InlineData(7, "seven")]
    [InlineData(19, "nineteen")]
    [InlineData(20, "twenty")]
    [InlineData(21, "twenty-one")]
    [InlineData(105, "one hundred and five")]
    [InlineData(1005, "one thousand and five")]
    [InlineData(1100, "one thousand one hundred")]
    [InlineData(1000000, "one million")]
    [InlineData(2003100, "two million three thousand one hundred")]
    [InlineData(-40, "negative forty")]
    [InlineData(int.MaxValue, "two thousand one hundred and forty-seven million four hundred and eighty-three thousand six hundred and forty-seven")]
    [InlineData(int.MinValue, "negative two thousand one hundred and forty-seven million four hundred and eighty-three thousand six hundred and forty-eight")]
    public void GetNameOfInt_NamesNumbersInEnglish(int value, string expected)
    {
        Assert.Equal(expected, StringUtils.GetNameOfInt(value));
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 59.9 stays at 00:59. Negative times show as zero. The
    /// hours field appears from 3600 seconds on and does not wrap at a day: 90000 / 3600 gives 25.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(5.4f, "00:05")]
    [InlineData(59.9f, "00:59")]
    [InlineData(75f, "01:15")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(3725f, "01:02:05")]
    [InlineData(90000f, "25:00:00")]
    public void GetTimeString_WritesClockText(float seconds, string expected)
    {
        Assert.Equal(expected, StringUtils.GetTimeString(seconds));
    }

    [Fact]
    public void CharacterClasses_MatchAsciiSets()
    {
        // Runs the 128 ASCII codes through the test and joins those that pass, so one missing or
        // extra character fails the comparison.
        string punctuation = new string(Enumerable.Range(0, 128).Select(i => (char)i).Where(StringUtils.IsAsciiPunctuation).ToArray());
        Assert.Equal("!\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~", punctuation);
        Assert.True(StringUtils.IsAsciiLetter('z') && StringUtils.IsAsciiLetter('A') && !StringUtils.IsAsciiLetter('\u00e9'));
        Assert.True(StringUtils.IsAsciiNumber('0') && !StringUtils.IsAsciiNumber('a'));
        // The letter y is not counted as a vowel in either case.
        Assert.Equal("aeiouAEIOU", new string("aeiouyAEIOUYbx".Where(StringUtils.IsVowel).ToArray()));
    }

    /// <summary>
    /// Only the spelling counts, not the sound: "unicorn" takes "an" because it starts with u, and
    /// "hour" takes "a".
    /// </summary>
    [Theory]
    [InlineData("apple", "an apple")]
    [InlineData("umbrella", "an umbrella")]
    [InlineData("unicorn", "an unicorn")]
    [InlineData("hour", "a hour")]
    [InlineData("Egg", "an Egg")]
    public void AddArticle_FollowsTheFirstLetter(string word, string expected)
    {
        Assert.Equal(expected, StringUtils.AddArticle(word));
    }

    [Fact]
    public void Pluralise_WithCount()
    {
        // A count of zero takes the plural. The flag adds an article to the singular only.
        Assert.Equal("boxes", StringUtils.Pluralise("box", 0, true));
        Assert.Equal("a box", StringUtils.Pluralise("box", 1, true));
        Assert.Equal("box", StringUtils.Pluralise("box", 1, false));
        Assert.Equal("wolf", StringUtils.Singularise("wolves"));
        Assert.Equal("22nd", StringUtils.Ordinalize(22));
    }
}

public class StringExtensionsTests
{
    [Theory]
    [InlineData("aaXaa", "X")]
    [InlineData("aaa", "")]
    [InlineData("X", "X")]
    [InlineData("", "")]
    public void Trim_RemovesRunsOfTheCharacter(string text, string expected)
    {
        // Called through the class because string's own Trim(char) would win over an extension
        // method in a normal call.
        Assert.Equal(expected, StringExtensions.Trim(text, 'a'));
    }

    [Fact]
    public void Trim_ReturnsTheSameStringWhenNothingToTrim()
    {
        string text = "hello";
        // Same compares references: an untouched string is handed back, not copied.
        Assert.Same(text, StringExtensions.Trim(text, 'a'));
    }

    [Fact]
    public void StartEndAndLastIndex()
    {
        Assert.Equal("Sounds/Hit", "Assets/Sounds/Hit".RemoveFromStart("Assets/"));
        // "Sounds" occurs in the text but not at its start, so nothing is removed.
        Assert.Equal("Assets/Sounds/Hit", "Assets/Sounds/Hit".RemoveFromStart("Sounds"));
        Assert.Equal("Hit", "Hit.wav".RemoveFromEnd(".wav"));
        Assert.Equal("Hit.wav", "Hit.wav".RemoveFromEnd(".mp3"));
        Assert.Equal("Assets/Sounds", "Assets/Sounds/Hit.wav".TrimFromLastIndexOF('/'));
        Assert.Equal("Assets/Sounds", "Assets/Sounds/Hit.wav".TrimFromLastIndexOF("/"));
        // Without the separator the text comes back whole.
        Assert.Equal("Hit.wav", "Hit.wav".TrimFromLastIndexOF('/'));
    }

    [Fact]
    public void Occurrences_CountWithoutOverlapButIndexWithOverlap()
    {
        // Counting jumps past each match, so "aaaa" holds "aa" at 0 and 2. NthIndexOf moves on by
        // one character, so it finds 0, 1 and 2, and the third match is at 2.
        Assert.Equal(2, "aaaa".CountOccurencesOf("aa"));
        Assert.Equal(3, "abcabca".CountOccurencesOf('a'));
        Assert.Equal(1, "aaaa".NthIndexOf(2, "aa"));
        Assert.Equal(2, "aaaa".NthIndexOf(3, "aa"));
        Assert.Equal(-1, "aaaa".NthIndexOf(4, "aa"));
        // The match number starts at one, so zero finds nothing and gives -1, just like a number
        // that is too high.
        Assert.Equal(-1, "aaaa".NthIndexOf(0, "aa"));
        Assert.Equal(3, "abcabc".NthIndexOf(2, 'a'));
        Assert.Equal(-1, "abcabc".NthIndexOf(3, 'a'));
        // An empty search text would match at each position, so it is refused.
        Assert.Throws<ArgumentException>(() => "abc".CountOccurencesOf(""));
    }

    [Fact]
    public void IsNullOrEmpty_AndContains()
    {
        Assert.True(((string?)null).IsNullOrEmpty());
        Assert.True("".IsNullOrEmpty());
        Assert.False(" ".IsNullOrEmpty());
        // Called through the class for the same reason as Trim: string has its own Contains(char).
        Assert.True(StringExtensions.Contains("abc", 'b'));
        Assert.False(StringExtensions.Contains("abc", 'd'));
    }

    [Fact]
    public void Builder_AppendsValuesAndNulls()
    {
        var sb = new StringBuilder("old");
        StringExtensions.Clear(sb);
        sb.Append(1, null).Append("x", 2, null);
        sb.AppendLine("a", "b");
        sb.AppenLine(null, "c", 3);
        // Values are joined without separators and nulls written as the word null. The earlier
        // "old" must be gone.
        Assert.Equal("1nullx2nullab" + Environment.NewLine + "nullc3" + Environment.NewLine, sb.ToString());
    }
}
