/*
 * Pins the behaviour of StringUtils.Inflector: plural and singular forms, the rule engine beneath
 * them, identifier casing and English ordinals. The theories feed one input and its expected
 * result per row, while the facts call the converters directly or build small rule lists of their
 * own. ApplyRules is checked apart from the built-in word tables, so a failure there points at the
 * matching order rather than at a missing word. The tests share no state and can run in any order.
 */
using Inflector = StringUtils.Inflector;

public class InflectorTests
{
    /// <summary>
    /// The rows mix plain suffix rules, irregular words and words that must stay as they are.
    /// "Person" to "People" shows that the case of the first letter survives, and "cats" that a
    /// word already plural gains no second ending.
    /// </summary>
    [Theory]
    [InlineData("bus", "buses")]
    [InlineData("box", "boxes")]
    [InlineData("city", "cities")]
    [InlineData("day", "days")]
    [InlineData("knife", "knives")]
    [InlineData("wolf", "wolves")]
    [InlineData("person", "people")]
    [InlineData("Person", "People")]
    [InlineData("salesman", "salesmen")]
    [InlineData("mouse", "mice")]
    [InlineData("ox", "oxen")]
    [InlineData("quiz", "quizzes")]
    [InlineData("datum", "data")]
    [InlineData("crisis", "crises")]
    [InlineData("axis", "axes")]
    [InlineData("octopus", "octopi")]
    [InlineData("tomato", "tomatoes")]
    [InlineData("matrix", "matrices")]
    [InlineData("index", "indices")]
    [InlineData("status", "statuses")]
    [InlineData("cats", "cats")]
    [InlineData("sheep", "sheep")]
    [InlineData("Food", "Food")]
    [InlineData("", "s")]
    public void Pluralize_FollowsRuleTables(string word, string expected)
    {
        Assert.Equal(expected, Inflector.Pluralize(word));
    }

    /// <summary>
    /// A word already singular comes back unchanged, as "cat" and the lone "s" show. "bases" is
    /// ambiguous in English; the tables settle on "basis", not "base".
    /// </summary>
    [Theory]
    [InlineData("cats", "cat")]
    [InlineData("wolves", "wolf")]
    [InlineData("knives", "knife")]
    [InlineData("people", "person")]
    [InlineData("children", "child")]
    [InlineData("movies", "movie")]
    [InlineData("statuses", "status")]
    [InlineData("analyses", "analysis")]
    [InlineData("bases", "basis")]
    [InlineData("series", "series")]
    [InlineData("octopi", "octopus")]
    [InlineData("matrices", "matrix")]
    [InlineData("news", "news")]
    [InlineData("cat", "cat")]
    [InlineData("s", "s")]
    public void Singularize_FollowsRuleTables(string word, string expected)
    {
        Assert.Equal(expected, Inflector.Singularize(word));
    }

    [Fact]
    public void ApplyRules_TriesLastAddedRuleFirst()
    {
        // The catch-all "$" stands first on purpose. Walking the list from the front would turn
        // "goose" into "gooses"; walking it from the back reaches the narrower rule first.
        var rules = new List<Inflector.Rule>
        {
            new("$", "s"),
            new("(g)oose$", "$1eese"),
        };
        Assert.Equal("geese", Inflector.ApplyRules(rules, "goose"));
        Assert.Equal("cats", Inflector.ApplyRules(rules, "cat"));
        // When no rule matches, the answer is null rather than the input word, so a caller has to
        // supply its own fallback.
        Assert.Null(Inflector.ApplyRules(new List<Inflector.Rule> { new("x$", "y") }, "cat"));
        Assert.Null(new Inflector.Rule("(a)|(b)", "$2").Apply("c"));
        // Only the first branch matches "a", so group 2 took no part and expands to nothing,
        // leaving "-a".
        Assert.Equal("-a", new Inflector.Rule("(a)|(b)", "$2-$1").Apply("a"));
    }

    [Theory]
    [InlineData("someTitleText", "Some Title Text")]
    [InlineData("hello_world", "Hello World")]
    public void Titleize_MakesTitles(string word, string expected)
    {
        Assert.Equal(expected, Inflector.Titleize(word));
    }

    [Fact]
    public void IdentifierForms_Convert()
    {
        // A run of capitals is split before its last letter when a lowercase letter follows,
        // giving "XML" and "Parser" rather than single letters.
        Assert.Equal("xml_parser", Inflector.Underscore("XMLParser"));
        Assert.Equal("some_title_text", Inflector.Underscore("Some Title-Text"));
        Assert.Equal("SomeTitle", Inflector.Pascalize("some_title"));
        Assert.Equal("someTitle", Inflector.Camelize("some_title"));
        Assert.Equal("some-title", Inflector.Dasherize("some_title"));
        Assert.Equal("Hello world", Inflector.Humanize("hello_WORLD"));
        // Capitalize also lowers the rest of the word, whereas Uncapitalize below changes the
        // first letter alone.
        Assert.Equal("Abc", Inflector.Capitalize("aBC"));
        Assert.Equal("aBC", Inflector.Uncapitalize("ABC"));
    }

    /// <summary>
    /// The last two digits decide before the last one does: 11, 12, 13, 111 and 112 take "th"
    /// although 21 takes "st". The sign plays no part in the suffix. int.MinValue has no positive
    /// int counterpart, so taking its absolute value as an int would fail.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(0, "0th")]
    [InlineData(-1, "-1st")]
    [InlineData(-12, "-12th")]
    [InlineData(-23, "-23rd")]
    [InlineData(int.MinValue, "-2147483648th")]
    public void Ordinalize_AddsEnglishSuffix(int number, string expected)
    {
        Assert.Equal(expected, Inflector.Ordinalize(number));
        // The text overload must agree with the int one. Formatting with the invariant culture
        // keeps the minus sign independent of the machine's settings.
        Assert.Equal(expected, Inflector.Ordinalize(number.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Ordinalize_RefusesTextThatIsNotANumber()
    {
        Assert.Throws<FormatException>(() => Inflector.Ordinalize("first"));
    }
}
