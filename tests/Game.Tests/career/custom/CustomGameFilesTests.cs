/// <summary>
/// Checks the custom-game file operations of CustomGameManager against a temporary data folder:
/// what a saved file contains, that it loads back equal, which contents load as null, and how
/// listing, deletion and unsuitable names behave. The tests either save through the manager and
/// read the raw JSON, or write JSON by hand and load it through the manager, so the two directions
/// are checked apart as well as together. The constructor only redirects the static data path and
/// leaves the Startups folder uncreated; a test that writes files itself has to create it first.
/// Dispose resets the path and removes the folder.
/// </summary>
public sealed class CustomGameFilesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "co-startups-" + Guid.NewGuid().ToString("N"));

    public CustomGameFilesTests() => Application.OverrideDataPath(_dir);

    public void Dispose()
    {
        Application.OverrideDataPath(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FileOf(string name) => Path.Combine(_dir, "Startups", name + ".startup");

    [Fact]
    public void ANewGamesFileHoldsEveryMemberInOrderWithoutItsName()
    {
        CustomGameManager.SaveCustomGameData(new CustomGameData { saveName = "acme" });
        var json = File.ReadAllText(FileOf("acme"));
        string[] members = { "difficultyLevel", "promotionType", "promotionsPerFloor", "addWaterCoolers", "victoryMessage",
            "playerMoves", "playerPassives", "playerSpecial", "excludedMoves", "excludedPassives", "floors" };
        int last = -1;
        foreach (var m in members)
        {
            int at = json.IndexOf("\"" + m + "\"", StringComparison.Ordinal);
            // IndexOf returns -1 for a member that isn't there, which is never above last, so this
            // one check catches both absence and wrong order. The start value of -1 lets the first
            // member sit at any index.
            Assert.True(at > last, m + " is missing or out of order");
            last = at;
        }
        // On disk the file's base name is the only record of the game's name, so a renamed file
        // can't contradict its content.
        Assert.DoesNotContain("saveName", json);
        Assert.Contains("\"promotionType\": 0", json);
        Assert.Contains("\"addWaterCoolers\": true", json);
        Assert.Contains("\"victoryMessage\": \"\"", json);
        Assert.Contains("\n", json); // pretty-printed
    }

    [Fact]
    public void ARecordRoundTripsWithNumbersForEnumerationsAndExactFractions()
    {
        var game = new CustomGameData
        {
            saveName = "acme",
            difficultyLevel = 2,
            promotionType = CustomGamePromotionType.Floor,
            promotionsPerFloor = 0.25f,
            addWaterCoolers = false,
            victoryMessage = "Well done!\nGo home.",
            playerMoves = { "Punch", "Punch", "Kick" },
            playerPassives = { "Big Head" },
            excludedMoves = { "Headbutt" },
            excludedPassives = { "Slow" },
        };
        game.floors.Add(new CustomFloorData { waves = { new CustomWaveData("BasicEnemy", 3, SpawnLocationType.Random), new CustomWaveData("Wait", 5, SpawnLocationType.Elevator) } });
        CustomGameManager.SaveCustomGameData(game);
        var json = File.ReadAllText(FileOf("acme"));
        Assert.Contains("\"promotionsPerFloor\": 0.25", json);
        Assert.Contains("\"spawnLocationType\": 4", json);

        var back = CustomGameManager.LoadCustomGameData("acme")!;
        Assert.Equal("acme", back.saveName);
        // 0.25 is an exact binary fraction, so it can be compared without a tolerance after the
        // round trip.
        Assert.Equal(0.25f, back.promotionsPerFloor);
        Assert.Equal(CustomGamePromotionType.Floor, back.promotionType);
        Assert.False(back.addWaterCoolers);
        Assert.Equal(game.victoryMessage, back.victoryMessage);
        Assert.Equal(new[] { "Punch", "Punch", "Kick" }, back.playerMoves);
        var wait = back.floors[0].waves[1];
        Assert.Equal(("Wait", 5, SpawnLocationType.Elevator), (wait.enemyType, wait.enemyCount, wait.spawnLocationType));
        // Two loads give separate records, so changing one copy can't alter the other.
        Assert.NotSame(back, CustomGameManager.LoadCustomGameData("acme"));
    }

    [Fact]
    public void TheFilesBaseNameIsTheGamesNameAndMissingMembersKeepTheirDefaults()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Startups"));
        // The saveName in the text loses to the file's name, and the unknown member is skipped
        // without costing the rest of the record.
        File.WriteAllText(FileOf("renamed"), "{ \"saveName\": \"other\", \"difficultyLevel\": 1, \"unknown\": [1, 2] }");
        var game = CustomGameManager.LoadCustomGameData("renamed")!;
        Assert.Equal("renamed", game.saveName);
        Assert.Equal(1, game.difficultyLevel);
        Assert.Equal(1f, game.promotionsPerFloor);
        Assert.True(game.addWaterCoolers);
        Assert.Empty(game.floors);
        Assert.Empty(game.playerMoves);
    }

    /// <summary>
    /// Null content stands for a file that is never written. In wrongWaves a single object in place
    /// of a number, deep inside a wave, costs the whole record, not just that wave. The number in
    /// hugeNumber is beyond long as well as int; a value that fits an int but is out of range is
    /// brought back instead of refused.
    /// </summary>
    [Theory]
    [InlineData("missing", null)]
    [InlineData("empty", "")]
    [InlineData("broken", "{ \"difficultyLevel\": ")]
    [InlineData("notAnObject", "[1, 2, 3]")]
    [InlineData("wrongKinds", "{ \"difficultyLevel\": \"hard\", \"floors\": \"many\" }")]
    [InlineData("wrongWaves", "{ \"floors\": [ { \"waves\": [ { \"enemyCount\": { \"a\": 1 } } ] } ] }")]
    [InlineData("hugeNumber", "{ \"difficultyLevel\": 99999999999999999999 }")]
    public void AFileThatCannotBeReadYieldsNoRecord(string name, string? content)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Startups"));
        if (content != null) File.WriteAllText(FileOf(name), content);
        Assert.Null(CustomGameManager.LoadCustomGameData(name));
    }

    [Fact]
    public void NullsWrittenIntoAFileByHandAreDropped()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Startups"));
        // List entries that are null disappear, but a wave whose enemyType is null stays, with an
        // empty string as its type. Of two floors and two waves written, one of each is left.
        File.WriteAllText(FileOf("holes"), "{ \"playerMoves\": [\"Punch\", null], \"excludedPassives\": [null], \"floors\": [null, { \"waves\": [null, { \"enemyType\": null, \"enemyCount\": 2 }] }] }");
        var game = CustomGameManager.LoadCustomGameData("holes")!;
        Assert.Equal(new[] { "Punch" }, game.playerMoves);
        Assert.Empty(game.excludedPassives);
        var floor = Assert.Single(game.floors);
        var wave = Assert.Single(floor.waves);
        Assert.Equal("", wave.enemyType);
    }

    [Fact]
    public void ListingExistenceAndDeletion()
    {
        Assert.Empty(CustomGameManager.GetSavedGames()); // no folder yet
        CustomGameManager.SaveCustomGameData(new CustomGameData { saveName = "acme corp" });
        CustomGameManager.SaveCustomGameData(new CustomGameData { saveName = "globex" });
        File.WriteAllText(Path.Combine(_dir, "Startups", "notes.txt"), "not a game");
        // The file system promises no listing order, so the names are sorted before comparing.
        Assert.Equal(new[] { "acme corp", "globex" }, CustomGameManager.GetSavedGames().OrderBy(n => n));
        Assert.True(CustomGameManager.DoesSaveExist("globex"));
        CustomGameManager.DeleteCustomGame("globex");
        // Deleting a game that doesn't exist must pass quietly.
        CustomGameManager.DeleteCustomGame("nobody");
        Assert.False(CustomGameManager.DoesSaveExist("globex"));
        Assert.Equal(new[] { "acme corp" }, CustomGameManager.GetSavedGames());
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("...")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("")]
    public void ANameThatCouldLeaveTheFolderIsRefusedEverywhere(string name)
    {
        Assert.False(CustomGameManager.IsSafeSaveName(name));
        Assert.Throws<ArgumentException>(() => CustomGameManager.SaveCustomGameData(new CustomGameData { saveName = name }));
        Assert.Null(CustomGameManager.LoadCustomGameData(name));
        Assert.False(CustomGameManager.DoesSaveExist(name));
        CustomGameManager.DeleteCustomGame(name);
        // From the Startups folder, ../escape would resolve to escape.startup directly in _dir, so
        // that is where a stray file would turn up.
        Assert.False(File.Exists(Path.Combine(_dir, "escape.startup")));
    }

    [Fact]
    public void WarningsSayWhatKeepsTheGameFromBeingPlayedInOrder()
    {
        // Comparing arrays fixes the order too: name, then moves, then floors.
        Assert.Equal(new[] { "No save name set.", "You haven't chosen any moves.", "You haven't added any floors to your office building." },
            new CustomGameData().GetWarnings());
        var named = new CustomGameData { saveName = "acme" };
        Assert.Equal(new[] { "You haven't chosen any moves.", "You haven't added any floors to your office building." }, named.GetWarnings());
        named.playerMoves.Add("Punch");
        // A floor with no waves is already enough to clear the last warning.
        named.floors.Add(new CustomFloorData());
        Assert.Empty(named.GetWarnings());
    }
}
