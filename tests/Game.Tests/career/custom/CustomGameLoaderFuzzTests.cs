/*
 * Original builds one sample game as pretty-printed JSON, Mutate damages it in one of eight ways,
 * and the test writes the result as a .startup file, loads it and either counts a refusal or
 * passes the record to AssertPlayable and then saves and reloads it. The three patterns that pick
 * what to damage rely on that layout: a space after each colon and a line end after a value. All
 * random choices come from one seeded generator, so an added, removed or reordered draw can change
 * every file that follows it. Original also supplies the sample for CustomGameFileDamageTests.
 */
using System.Text;
using System.Text.RegularExpressions;

/// <summary>
/// A few hundred damaged copies of a real custom-game file, made from a fixed seed: none may throw out of the file
/// operations, and whatever loads holds only values the editor can make, and saves and loads again unchanged.
/// </summary>
public sealed class CustomGameLoaderFuzzTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "co-fuzz-" + Guid.NewGuid().ToString("N"));

    public CustomGameLoaderFuzzTests()
    {
        Application.OverrideDataPath(_dir);
        Directory.CreateDirectory(Path.Combine(_dir, "Startups"));
        Debug.Sink = new CapturingLogSink(); // thousands of warnings are expected; keep them off the console
    }

    public void Dispose()
    {
        Debug.Reset();
        Application.OverrideDataPath(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A game with every member set, as the editor writes it.</summary>
    public static string Original()
    {
        var game = new CustomGameData
        {
            saveName = "acme",
            difficultyLevel = 2,
            promotionType = CustomGamePromotionType.Floor,
            promotionsPerFloor = 0.25f,
            addWaterCoolers = false,
            victoryMessage = "Well done, Zoë! 😀",
            playerMoves = { "Punch", "Kick", "Punch" },
            playerPassives = { "Big Head", "Slow" },
            playerSpecial = "",
            excludedMoves = { "Headbutt" },
            excludedPassives = { "Fast" },
        };
        for (int f = 0; f < 3; f++)
            game.floors.Add(new CustomFloorData
            {
                waves = { new CustomWaveData("BasicEnemy", 3 + f, SpawnLocationType.LeftWindow), new CustomWaveData("Wait", 5, SpawnLocationType.Random),
                    new CustomWaveData("BossEnemy", 1, SpawnLocationType.Elevator) },
            });
        return JsonUtility.ToJson(game, true);
    }

    /// <summary>
    /// The lookbehind for a colon and a space limits this to numbers that follow a member name.
    /// </summary>
    private static readonly Regex Numbers = new(@"(?<=: )-?\d+(\.\d+)?([eE][+-]?\d+)?", RegexOptions.Compiled);
    /// <summary>
    /// The lookahead wants the end of the line, after a comma at most, so a member name, which is
    /// followed by a colon, never matches.
    /// </summary>
    private static readonly Regex Strings = new("\"(?:[^\"\\\\]|\\\\.)*\"(?=,?\\s*$)", RegexOptions.Compiled | RegexOptions.Multiline);
    /// <summary>
    /// A filled list or object begins with a bracket, which the first branch excludes; just empty
    /// ones match, through branches of their own.
    /// </summary>
    private static readonly Regex Values = new(@"(?<=: )[^\s,\[{][^,\r\n]*|(?<=: )\[\]|(?<=: )\{\}", RegexOptions.Compiled);

    /// <summary>
    /// Several values sit just past a limit: 2147483648 and -2147483649 are one outside int, and
    /// 3.4028236e38 is just over the largest float. JSON has no literal for NaN or infinity, so
    /// these are quoted.
    /// </summary>
    private static readonly string[] HugeNumbers =
    {
        "1e308", "-1e308", "1e400", "99999999999999999999", "2147483648", "-2147483649", "-2147483648", "2147483647",
        "1e-400", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "-0", "0.0000001", "3.4028236e38",
    };

    /// <summary>
    /// Each entry is valid JSON by itself, so swapping it for a whole value leaves a file that
    /// still parses but holds the wrong kind.
    /// </summary>
    private static readonly string[] OtherKinds = { "\"x\"", "[]", "{}", "null", "true", "1.5", "-1", "[null]", "[1, 2]", "{\"waves\": 3}" };

    private static string ReplaceOne(Regex regex, string text, System.Random rng, Func<string, string> with)
    {
        var matches = regex.Matches(text);
        if (matches.Count == 0) return text;
        var m = matches[rng.Next(matches.Count)];
        // With the text a: 12 and the match 12 at index 3, this joins the first three characters,
        // the replacement and everything from index 5.
        return text[..m.Index] + with(m.Value) + text[(m.Index + m.Length)..];
    }

    private static byte[] Mutate(string original, System.Random rng, int kind)
    {
        var text = original;
        switch (kind)
        {
            case 0: // cut short
                // Next excludes its upper bound, so at least one byte is lost and the file may be
                // empty; the cut can also fall inside a multi-byte character.
                return Encoding.UTF8.GetBytes(original)[..rng.Next(Encoding.UTF8.GetByteCount(original))];
            case 1: // random bytes
            {
                var bytes = Encoding.UTF8.GetBytes(original);
                for (int n = rng.Next(1, 6); n > 0; n--) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                return bytes;
            }
            case 2: // half of a character pair inside a string
                // The match includes its quotes, so the insertion index runs from 1 to Length - 1
                // and stays between them; for an empty string, two characters long, it can only be
                // 1.
                text = ReplaceOne(Strings, text, rng, s => s.Insert(1 + rng.Next(s.Length - 1), rng.Next(2) == 0 ? "\\uD800" : "\\uDFFF"));
                break;
            case 3: // a value of the wrong kind
                text = ReplaceOne(Values, text, rng, _ => OtherKinds[rng.Next(OtherKinds.Length)]);
                break;
            case 4: // huge and odd numbers
                text = ReplaceOne(Numbers, text, rng, _ => HugeNumbers[rng.Next(HugeNumbers.Length)]);
                break;
            case 5: // deep nesting
            {
                // Half of the draws give 1 to 69 levels and half 70 to 2999, so both modest and
                // extreme nesting occur.
                int depth = rng.Next(2) == 0 ? rng.Next(1, 70) : rng.Next(70, 3000);
                bool arrays = rng.Next(2) == 0;
                text = ReplaceOne(Values, text, rng, v => arrays
                    ? new string('[', depth) + v + new string(']', depth)
                    : string.Concat(Enumerable.Repeat("{\"a\": ", depth)) + v + new string('}', depth));
                break;
            }
            case 6: // very long strings
                text = ReplaceOne(Strings, text, rng, _ => "\"" + new string((char)('a' + rng.Next(26)), rng.Next(1000, 300_000)) + "\"");
                break;
            default: // two of the above
                // The inner call gets a kind from 2 to 6, whose result is always UTF-8 text, so
                // GetString can decode it. Neither call can get 7, so the recursion ends after one
                // level.
                return Mutate(Encoding.UTF8.GetString(Mutate(original, rng, 2 + rng.Next(5))), rng, rng.Next(7));
        }
        return Encoding.UTF8.GetBytes(text);
    }

    private static void AssertPlayable(CustomGameData g, string what)
    {
        Assert.True(g.difficultyLevel >= 0 && g.difficultyLevel <= CustomGameData.MaxDifficultyLevel, what + ": difficulty " + g.difficultyLevel);
        Assert.True(Enum.IsDefined(g.promotionType), what + ": promotion type " + (int)g.promotionType);
        Assert.True(float.IsFinite(g.promotionsPerFloor) && g.promotionsPerFloor >= 0f && g.promotionsPerFloor <= CustomGameData.MaxPromotionsPerFloor,
            what + ": promotions per floor " + g.promotionsPerFloor);
        Assert.True(g.victoryMessage != null && FieldSerializer.IsWholeText(g.victoryMessage),
            what + ": victory message");
        Assert.True(g.playerSpecial != null && FieldSerializer.IsWholeText(g.playerSpecial), what + ": special");
        Assert.True(g.playerMoves.Count <= CustomGameData.MaxPlayerMoves, what + ": moves " + g.playerMoves.Count);
        // Perks must be distinct; moves may repeat, so for them just the count is limited.
        Assert.Equal(g.playerPassives.Count, g.playerPassives.Distinct().Count());
        foreach (var list in new[] { g.playerMoves, g.playerPassives, g.excludedMoves, g.excludedPassives })
            Assert.All(list, n => Assert.True(n != null && FieldSerializer.IsWholeText(n), what + ": a name"));
        Assert.NotNull(g.floors);
        foreach (var floor in g.floors)
        {
            Assert.NotNull(floor?.waves);
            foreach (var wave in floor!.waves)
            {
                Assert.NotNull(wave);
                Assert.True(wave.enemyType != null && FieldSerializer.IsWholeText(wave.enemyType), what + ": enemy type");
                Assert.True(wave.enemyCount >= 1 && wave.enemyCount <= CustomWaveData.MaxEnemyCount, what + ": enemy count " + wave.enemyCount);
                Assert.True(Enum.IsDefined(wave.spawnLocationType), what + ": spawn location " + (int)wave.spawnLocationType);
            }
        }
    }

    [Fact]
    public void NoDamagedFileThrowsOrLetsAValueOutOfRangeIntoAGame()
    {
        var rng = new System.Random(24);
        var original = Original();
        int loaded = 0, refused = 0;
        for (int i = 0; i < 400; i++)
        {
            // Eight kinds over 400 files make 50 of each; kind 7 falls to the default branch of
            // Mutate.
            int kind = i % 8;
            var bytes = Mutate(original, rng, kind);
            var name = "fuzz" + i;
            File.WriteAllBytes(Path.Combine(_dir, "Startups", name + ".startup"), bytes);
            var what = "file " + i + " (mutation " + kind + ")";

            Assert.True(CustomGameManager.DoesSaveExist(name), what);
            Assert.Contains(name, CustomGameManager.GetSavedGames());
            var game = CustomGameManager.LoadCustomGameData(name);
            if (game == null)
            {
                refused++;
            }
            else
            {
                loaded++;
                AssertPlayable(game, what);
                Assert.Equal(name, game.saveName);
                // what loads saves, and loads again the same
                CustomGameManager.SaveCustomGameData(game);
                var again = CustomGameManager.LoadCustomGameData(name);
                Assert.NotNull(again);
                // Comparing the JSON text covers all that a file stores; saveName isn't stored, so
                // it's checked by itself above.
                Assert.Equal(JsonUtility.ToJson(game, true), JsonUtility.ToJson(again!, true));
            }
            CustomGameManager.DeleteCustomGame(name);
            Assert.False(CustomGameManager.DoesSaveExist(name), what);
        }
        // the mutations are not all fatal: both outcomes are exercised
        Assert.True(loaded > 50 && refused > 50, $"loaded {loaded}, refused {refused}");
    }
}
