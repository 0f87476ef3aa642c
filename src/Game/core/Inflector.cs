/*
 * Turns English words into their singular or plural and rewrites identifiers between naming
 * styles. The static constructor fills shared rule lists from general to specific, and ApplyRules
 * reads them backwards, so a rule added later overrides the earlier ones. Pluralize and
 * Singularize both go through it, after a check for uncountable words. The naming conversions are
 * chains of small steps: Titleize runs Underscore, Humanize and Capitalize, while Camelize runs
 * Pascalize and Uncapitalize. The lists are static and have no locking, so a rule added at run
 * time changes results for every caller.
 */
using System.Globalization;
using System.Text.RegularExpressions;

public static partial class StringUtils
{
    /// <summary>
    /// English singular and plural forms by ordered pattern rules, and conversions between the
    /// underscored, Pascal, camel, dashed and title forms of identifiers.
    /// </summary>
    public static class Inflector
    {
        /// <summary>One pattern rule; $1 and $2 in the replacement stand for the captured groups.</summary>
        public sealed class Rule
        {
            private readonly Regex _regex;
            private readonly string _replacement;

            public Rule(string pattern, string replacement)
            {
                // Case is ignored in matching, so "Knife" fits the same rule as "knife"; the
                // invariant culture keeps that independent of the machine's language.
                _regex = new Regex(pattern, RegexOptions.IgnoreCase | RegexOptions.Compiled | RegexOptions.CultureInvariant);
                _replacement = replacement;
            }

            /// <summary>The word with every match replaced, or null when the pattern does not match.</summary>
            public string? Apply(string word)
            {
                // Null has to differ from an unchanged word: "s$" replaced by "s" returns the same
                // text, yet it is a match and must end the search in ApplyRules.
                if (!_regex.IsMatch(word)) return null;
                return _regex.Replace(word, _replacement);
            }
        }

        /// <summary>
        /// Static field initialisers run before the static constructor's body, so these lists exist
        /// by the time the first rule is added.
        /// </summary>
        private static readonly List<Rule> _plurals = new();
        private static readonly List<Rule> _singulars = new();
        private static readonly List<string> _uncountables = new();

        static Inflector()
        {
            // Matches the end of any word, so it is the fallback that plainly adds an s. It must
            // stay first in the list, since a later position would hide the rules before it.
            AddPlural("$", "s");
            AddPlural("s$", "s");
            AddPlural("(ax|test)is$", "$1es");
            AddPlural("(octop|vir|alumn|fung)us$", "$1i");
            AddPlural("(alias|status)$", "$1es");
            AddPlural("(bu)s$", "$1ses");
            AddPlural("(buffal|tomat|volcan)o$", "$1oes");
            AddPlural("([ti])um$", "$1a");
            AddPlural("sis$", "ses");
            // Only one of the two groups takes part in a match and the other is empty: "knife"
            // gives "i" + "ves" for "knives", "wolf" gives "l" + "ves" for "wolves". "giraffe" is
            // kept out by [^f] and just gets an s.
            AddPlural("(?:([^f])fe|([lr])f)$", "$1$2ves");
            AddPlural("(hive)$", "$1s");
            // A y after a consonant or after "qu" changes, as in "city" to "cities"; "day" falls
            // through to the plain s.
            AddPlural("([^aeiouy]|qu)y$", "$1ies");
            AddPlural("(x|ch|ss|sh)$", "$1es");
            AddPlural("(matr|vert|ind)ix|ex$", "$1ices");
            AddPlural("([m|l])ouse$", "$1ice");
            // Anchored at both ends so that "box" does not match and becomes "boxes" by the rule
            // for x.
            AddPlural("^(ox)$", "$1en");
            AddPlural("(quiz)$", "$1zes");

            // The weakest singular rule, tried last. A word that no rule matches, such as "cat",
            // gives null and Singularize returns it as it is.
            AddSingular("s$", "");
            AddSingular("(n)ews$", "$1ews");
            AddSingular("([ti])a$", "$1um");
            AddSingular("((a)naly|(b)a|(d)iagno|(p)arenthe|(p)rogno|(s)ynop|(t)he)ses$", "$1$2sis");
            AddSingular("(^analy)ses$", "$1sis");
            AddSingular("([^f])ves$", "$1fe");
            // This rule and the next two must follow the general "ves" rule to override it: they
            // give "hive", "motive" and "wolf", where it would give "hife", "motife" and "wolfe".
            AddSingular("(hive)s$", "$1");
            AddSingular("(tive)s$", "$1");
            AddSingular("([lr])ves$", "$1f");
            AddSingular("([^aeiouy]|qu)ies$", "$1y");
            // Keeps compounds such as "miniseries" whole, which the "ies" rule above would turn
            // into "minisery"; plain "series" is already caught as uncountable.
            AddSingular("(s)eries$", "$1eries");
            AddSingular("(m)ovies$", "$1ovie");
            AddSingular("(x|ch|ss|sh)es$", "$1");
            AddSingular("([m|l])ice$", "$1ouse");
            AddSingular("(bus)es$", "$1");
            AddSingular("(o)es$", "$1");
            // Must come after the "oes" rule, which would cut "shoes" down to "sho".
            AddSingular("(shoe)s$", "$1");
            AddSingular("(cris|ax|test)es$", "$1is");
            AddSingular("(octop|vir|alumn|fung|cact)i$", "$1us");
            AddSingular("(alias|status)es$", "$1");
            AddSingular("^(ox)en", "$1");
            AddSingular("(vert|ind)ices$", "$1ex");
            AddSingular("(matr)ices$", "$1ix");
            AddSingular("(quiz)zes$", "$1");

            // Irregular words come after the patterns and so win over them. "moves" needs its
            // entry, for example, because the "ves" rule would make it "mofe".
            AddIrregular("person", "people");
            AddIrregular("man", "men");
            AddIrregular("child", "children");
            AddIrregular("sex", "sexes");
            AddIrregular("move", "moves");
            AddIrregular("goose", "geese");
            AddIrregular("alumna", "alumnae");

            // Uncountables are compared as whole words, so "fish" does not cover "goldfish", which
            // becomes "goldfishes". Their order does not matter.
            AddUncountable("equipment");
            AddUncountable("information");
            AddUncountable("rice");
            AddUncountable("food");
            AddUncountable("money");
            AddUncountable("species");
            AddUncountable("series");
            AddUncountable("fish");
            AddUncountable("sheep");
            AddUncountable("deer");
            AddUncountable("aircraft");
        }

        public static void AddPlural(string pattern, string replacement) => _plurals.Add(new Rule(pattern, replacement));

        public static void AddSingular(string pattern, string replacement) => _singulars.Add(new Rule(pattern, replacement));

        /// <summary>Adds a rule each way; the first letter keeps its own case.</summary>
        public static void AddIrregular(string singular, string plural)
        {
            // Only the first letter is captured and put back, so "Person" gives "People"; both
            // forms must therefore be non-empty and start with the same letter. There is no anchor
            // at the front, so "man" also turns "woman" into "women". The words go into the
            // pattern unescaped.
            AddPlural("(" + singular[0] + ")" + singular.Substring(1) + "$", "$1" + plural.Substring(1));
            AddSingular("(" + plural[0] + ")" + plural.Substring(1) + "$", "$1" + singular.Substring(1));
        }

        public static void AddUncountable(string word) => _uncountables.Add(word.ToLowerInvariant());

        public static string Pluralize(string word) => ApplyRules(_plurals, word) ?? word;

        /// <summary>The singular; the word itself when no rule leaves anything.</summary>
        public static string Singularize(string word)
        {
            string? result = ApplyRules(_singulars, word);
            // The plain s rule reduces the word "s" to nothing, and then the input is returned
            // instead.
            return string.IsNullOrEmpty(result) ? word : result;
        }

        /// <summary>
        /// An uncountable word comes back unchanged; otherwise the last added rule that matches wins.
        /// Null when no rule matches.
        /// </summary>
        public static string? ApplyRules(List<Rule> rules, string word)
        {
            // This comes before the rules because some would match: "species" would become
            // "specy". The caller's own casing is returned, since only the lookup is lower-cased.
            if (_uncountables.Contains(word.ToLowerInvariant())) return word;
            for (int i = rules.Count - 1; i >= 0; i--)
            {
                string? result = rules[i].Apply(word);
                if (result != null) return result;
            }
            return null;
        }

        private static readonly Regex WordStart = new(@"\b([a-z])", RegexOptions.Compiled | RegexOptions.CultureInvariant);
        /// <summary>
        /// Splits a run of capitals before its last letter when that letter starts a word:
        /// "HTMLParser" becomes "HTML_Parser".
        /// </summary>
        private static readonly Regex UnderscoreCapitalRun = new("([A-Z]+)([A-Z][a-z])", RegexOptions.Compiled | RegexOptions.CultureInvariant);
        private static readonly Regex UnderscoreWordBreak = new(@"([a-z\d])([A-Z])", RegexOptions.Compiled | RegexOptions.CultureInvariant);
        private static readonly Regex UnderscoreDashOrSpace = new(@"[-\s]", RegexOptions.Compiled | RegexOptions.CultureInvariant);
        /// <summary>
        /// The underscore is matched outside the group and so disappears, while the character after
        /// it is upper-cased. A trailing underscore has no character after it and stays.
        /// </summary>
        private static readonly Regex PascalStart = new("(?:^|_)(.)", RegexOptions.Compiled | RegexOptions.CultureInvariant);

        /// <summary>
        /// "fooBar" goes to "foo_bar", then "Foo bar", then "Foo Bar". An empty word throws in
        /// Capitalize.
        /// </summary>
        public static string Titleize(string word) =>
            WordStart.Replace(Humanize(Underscore(word)), m => m.Groups[1].Value.ToUpperInvariant());

        public static string Humanize(string lowercaseAndUnderscoredWord) =>
            Capitalize(lowercaseAndUnderscoredWord.Replace('_', ' '));

        /// <summary>First character upper-cased, the rest lower-cased. The word must not be empty.</summary>
        public static string Capitalize(string word) =>
            char.ToUpperInvariant(word[0]) + word.Substring(1).ToLowerInvariant();

        public static string Uncapitalize(string word) => char.ToLowerInvariant(word[0]) + word.Substring(1);

        /// <summary>
        /// Lower-casing has to come last, because the first two replacements find word breaks by
        /// their capitals. "HTMLParser2Go" becomes "html_parser2_go".
        /// </summary>
        public static string Underscore(string pascalCasedWord)
        {
            string s = UnderscoreCapitalRun.Replace(pascalCasedWord, "$1_$2");
            s = UnderscoreWordBreak.Replace(s, "$1_$2");
            s = UnderscoreDashOrSpace.Replace(s, "_");
            return s.ToLowerInvariant();
        }

        public static string Pascalize(string lowercaseAndUnderscoredWord) =>
            PascalStart.Replace(lowercaseAndUnderscoredWord, m => m.Groups[1].Value.ToUpperInvariant());

        /// <summary>
        /// "foo_bar" becomes "FooBar", then "fooBar". An empty word passes through Pascalize but
        /// throws in Uncapitalize, which reads its first character.
        /// </summary>
        public static string Camelize(string lowercaseAndUnderscoredWord) => Uncapitalize(Pascalize(lowercaseAndUnderscoredWord));

        public static string Dasherize(string underscoredWord) => underscoredWord.Replace('_', '-');

        public static string Ordinalize(int number) => Ordanize(number, number.ToString(CultureInfo.InvariantCulture));

        /// <summary>The decimal text of an integer with its ordinal suffix; the text must be a whole number.</summary>
        public static string Ordinalize(string numberString) =>
            Ordanize(int.Parse(numberString, NumberStyles.Integer, CultureInfo.InvariantCulture), numberString);

        /// <summary>
        /// Appends "st", "nd", "rd" or "th". Negative numbers take the suffix of their magnitude, so
        /// -1 reads "-1st" and -12 reads "-12th".
        /// </summary>
        public static string Ordanize(int number, string numberString)
        {
            // Widened to long first, because Math.Abs throws for int.MinValue.
            long magnitude = Math.Abs((long)number);
            long lastTwo = magnitude % 100;
            // The teens are settled before the last digit is looked at: 111 leaves 11 and reads
            // "111th", while 121 leaves 21 and goes on to "121st".
            if (lastTwo >= 11 && lastTwo <= 13) return numberString + "th";
            switch (magnitude % 10)
            {
                case 1: return numberString + "st";
                case 2: return numberString + "nd";
                case 3: return numberString + "rd";
                default: return numberString + "th";
            }
        }
    }
}
