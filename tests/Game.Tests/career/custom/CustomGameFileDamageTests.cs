/*
 * Puts damaged or hand-edited .startup files in a temporary folder and checks what
 * CustomGameManager makes of them: undecodable content gives null and a warning, out-of-range
 * values are brought back, and a save name gets the same verdict from the check, the save and the
 * load. The constructor redirects the static data path and log sink, and the tests search what
 * that sink caught. Dispose has to undo both, along with the static saveToLoad, or they would
 * carry over into other tests in the process.
 */
using System.Text;

/// <summary>Custom-game files damaged on disk or edited by hand, and names no file system can hold.</summary>
public sealed class CustomGameFileDamageTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.01f);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives every case a
    /// folder of its own and the log starts empty.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "co-damage-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink _log = new();

    public CustomGameFileDamageTests()
    {
        Application.OverrideDataPath(_dir);
        Directory.CreateDirectory(Path.Combine(_dir, "Startups"));
        Debug.Sink = _log;
    }

    public void Dispose()
    {
        CustomGameSetupUI.saveToLoad = "";
        Debug.Reset();
        Application.OverrideDataPath(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FileOf(string name) => Path.Combine(_dir, "Startups", name + ".startup");

    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "lone high surrogate in a string", Encoding.UTF8.GetBytes("{ \"victoryMessage\": \"hi \\uD800 there\" }") },
        { "lone low surrogate in a list", Encoding.UTF8.GetBytes("{ \"playerMoves\": [\"Punch\", \"\\uDC00\"] }") },
        { "lone surrogate in a member name", Encoding.UTF8.GetBytes("{ \"\\uD83D\": 1, \"difficultyLevel\": 1 }") },
        { "not UTF-8", new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
        { "nested far too deep", Encoding.UTF8.GetBytes("{ \"floors\": " + new string('[', 5000) + new string(']', 5000) + " }") },
        { "a whole number too big for any integer", Encoding.UTF8.GetBytes("{ \"floors\": [ { \"waves\": [ { \"enemyCount\": 1e400 } ] } ] }") },
        { "the literal null", Encoding.UTF8.GetBytes("null") },
        { "only a byte-order mark", new byte[] { 0xEF, 0xBB, 0xBF } },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AFileThatCannotBeDecodedYieldsNoRecordAndAWarningNamingIt(string why, byte[] content)
    {
        File.WriteAllBytes(FileOf("broken"), content);
        Assert.Null(CustomGameManager.LoadCustomGameData("broken"));
        Assert.True(_log.Contains(LogLevel.Warning, "broken.startup"), why);
    }

    [Fact]
    public void AFileWithAByteOrderMarkLoads()
    {
        // The ë and the emoji in the message take several bytes each, so a reader that skipped the
        // mark but chose another encoding would fail the comparison below.
        File.WriteAllBytes(FileOf("marked"), new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes(CustomGameLoaderFuzzTests.Original())).ToArray());
        var game = CustomGameManager.LoadCustomGameData("marked")!;
        Assert.Equal("Well done, Zoë! 😀", game.victoryMessage);
        Assert.Equal(3, game.floors.Count);
    }

    /// <summary>
    /// Each row gives a label, the JSON member to write, the field path the warning must contain, a
    /// reader for the loaded value and the result expected. Numbers go to the nearest limit (-3
    /// becomes 0, infinity the maximum), while NaN, which is near neither limit, becomes 1, and an
    /// unknown enumeration number falls back to a fixed member. Paths count from zero: the second
    /// floor's first wave is floors[1].waves[0].
    /// </summary>
    public static TheoryData<string, string, string, Func<CustomGameData, object>, object> OutOfRange => new()
    {
        { "difficulty below", "\"difficultyLevel\": -3", "difficultyLevel", g => g.difficultyLevel, 0 },
        { "difficulty above", "\"difficultyLevel\": 2147483647", "difficultyLevel", g => g.difficultyLevel, CustomGameData.MaxDifficultyLevel },
        { "promotion type unknown", "\"promotionType\": 7", "promotionType", g => g.promotionType, CustomGamePromotionType.Experience },
        { "promotions NaN", "\"promotionsPerFloor\": \"NaN\"", "promotionsPerFloor", g => g.promotionsPerFloor, 1f },
        { "promotions infinite", "\"promotionsPerFloor\": \"Infinity\"", "promotionsPerFloor", g => g.promotionsPerFloor, CustomGameData.MaxPromotionsPerFloor },
        { "promotions negative", "\"promotionsPerFloor\": -0.5", "promotionsPerFloor", g => g.promotionsPerFloor, 0f },
        { "too many moves", "\"playerMoves\": [\"a\",\"b\",\"c\",\"d\",\"e\",\"f\",\"g\",\"h\",\"i\",\"j\"]", "playerMoves", g => g.playerMoves.Count, CustomGameData.MaxPlayerMoves },
        { "a perk twice", "\"playerPassives\": [\"Slow\",\"Slow\"]", "playerPassives", g => g.playerPassives.Count, 1 },
        { "enemy count lowest int", "\"floors\": [ { \"waves\": [ { \"enemyType\": \"BasicEnemy\", \"enemyCount\": -2147483648, \"spawnLocationType\": 1 } ] } ]",
            "floors[0].waves[0].enemyCount", g => g.floors[0].waves[0].enemyCount, 1 },
        { "enemy count huge", "\"floors\": [ { \"waves\": [ { \"enemyType\": \"Wait\", \"enemyCount\": 2147483647 } ] } ]",
            "floors[0].waves[0].enemyCount", g => g.floors[0].waves[0].enemyCount, CustomWaveData.MaxEnemyCount },
        { "spawn location 99", "\"floors\": [ {}, { \"waves\": [ { \"enemyType\": \"BasicEnemy\", \"enemyCount\": 2, \"spawnLocationType\": 99 } ] } ]",
            "floors[1].waves[0].spawnLocationType", g => g.floors[1].waves[0].spawnLocationType, SpawnLocationType.Random },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AValueTheEditorNeverMakesIsBroughtBackInRangeWithAWarningNamingFileAndField(string why, string member, string field, Func<CustomGameData, object> read, object expected)
    {
        File.WriteAllText(FileOf("edited"), "{ " + member + " }");
        var game = CustomGameManager.LoadCustomGameData("edited");
        Assert.NotNull(game);
        Assert.Equal(expected, read(game));
        // One bad member must give exactly one warning, so the members left out of the file may
        // not add warnings of their own.
        var warning = Assert.Single(_log.Entries, e => e.level == LogLevel.Warning);
        Assert.Contains("edited.startup", warning.message);
        Assert.Contains(field, warning.message);
        _ = why;
    }

    /// <summary>
    /// The length limit counts UTF-8 bytes, not characters: é takes two and the emoji four, so that
    /// row has MaxSaveNameBytes - 4 letters after it. Windows reserves device names such as con and
    /// nul in either case and also with an extension, which is why nul.old is refused, while
    /// console and aux-team merely begin with one.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { "acme", true },
        { new string('a', CustomGameManager.MaxSaveNameBytes), true },
        { new string('a', CustomGameManager.MaxSaveNameBytes + 1), false },
        { new string('a', 250), false },
        { new string('é', CustomGameManager.MaxSaveNameBytes / 2), true },  // two bytes each
        { new string('é', 130), false },                                      // 260 bytes
        { "😀" + new string('a', CustomGameManager.MaxSaveNameBytes - 4), true },
        { "con", false },
        { "CON", false },
        { "nul.old", false },
        { "com1", false },
        { "lpt9 ", false },
        { "console", true },
        { "aux-team", true },
        { "tab\there", false },
        { "what?", false },
        { "a:b", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void WhateverNameTheCheckAcceptsSavesAndLoads(string name, bool accepted)
    {
        Assert.Equal(accepted, CustomGameManager.IsSafeSaveName(name));
        if (!accepted)
        {
            Assert.Throws<ArgumentException>(() => CustomGameManager.SaveCustomGameData(new CustomGameData { saveName = name }));
            Assert.Null(CustomGameManager.LoadCustomGameData(name));
            return;
        }
        CustomGameManager.SaveCustomGameData(new CustomGameData { saveName = name, victoryMessage = "hi" });
        Assert.Equal("hi", CustomGameManager.LoadCustomGameData(name)!.victoryMessage);
        Assert.Contains(name, CustomGameManager.GetSavedGames());
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "Startups"))); // no temporary file is left
    }

    [Fact]
    public void ANameHoldingHalfACharacterPairIsRefused()
    {
        // UTF-8 can't encode half a surrogate pair. The first name has a high half followed by an
        // ordinary letter, the second a low half with nothing before it.
        Assert.False(CustomGameManager.IsSafeSaveName("half" + (char)0xD800 + "pair"));
        Assert.False(CustomGameManager.IsSafeSaveName((char)0xDC00 + "x"));
    }

    [Fact]
    public void ADamagedGameChosenForEditingTellsThePlayerOnScreen()
    {
        File.WriteAllText(FileOf("broken"), "{ \"victoryMessage\": \"\\uD800\" }");
        CustomGameSetupUI.saveToLoad = "broken";
        SceneManager.LoadScene(SceneNames.CustomGameSetup);
        _host.RunFrames(3);
        var menu = CustomGameSetupUI.Instance.MenuScreen!;
        Assert.True(menu.gameObject.activeInHierarchy);
        var label = menu.GameExistsWarningText!;
        Assert.Equal(CustomGameMenuScreen.DamagedGameWarning, label.text);
        // The right text at alpha 0 would still be invisible, so the opacity is checked as well.
        Assert.Equal(1f, label.color.a);
        Assert.True(_log.Contains(LogLevel.Error, "Custom game data with save name broken couldn't load, for some reason..."));
    }
}
