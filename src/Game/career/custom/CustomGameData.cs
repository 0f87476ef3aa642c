/// <summary>How the heroes of a custom game earn their promotions.</summary>
public enum CustomGamePromotionType
{
    Experience = 0,
    Floor = 1,
}

/// <summary>
/// A custom game (a "company"): a building assembled in the custom-game editor. The game's name is its file's
/// base name and is never written into the file itself.
/// </summary>
[Serializable]
public class CustomGameData
{
    [NonSerialized] public string saveName = "";
    public int difficultyLevel;
    public CustomGamePromotionType promotionType = CustomGamePromotionType.Experience;
    public float promotionsPerFloor = 1f;
    public bool addWaterCoolers = true;
    public string victoryMessage = "";
    public List<string> playerMoves = new();
    public List<string> playerPassives = new();
    public string playerSpecial = "";
    public List<string> excludedMoves = new();
    public List<string> excludedPassives = new();
    public List<CustomFloorData> floors = new();

    /// <summary>The highest salary level the settings page offers (0 is the lowest).</summary>
    public const int MaxDifficultyLevel = 2;
    /// <summary>The most promotions per floor the settings page offers.</summary>
    public const float MaxPromotionsPerFloor = 3f;
    /// <summary>The longest victory message the settings page's field takes (a longer one edited into the file is kept: it crawls).</summary>
    public const int MaxVictoryMessageLength = 200;
    /// <summary>The most starting moves the moves page takes.</summary>
    public const int MaxPlayerMoves = 8;

    public const string NoSaveNameWarning = "No save name set.";
    public const string NoMovesWarning = "You haven't chosen any moves.";
    public const string NoFloorsWarning = "You haven't added any floors to your office building.";

    /// <summary>What keeps the game from being played; empty when it can be played.</summary>
    public List<string> GetWarnings()
    {
        var warnings = new List<string>();
        if (string.IsNullOrEmpty(saveName)) warnings.Add(NoSaveNameWarning);
        if (playerMoves == null || playerMoves.Count == 0) warnings.Add(NoMovesWarning);
        if (floors == null || floors.Count == 0) warnings.Add(NoFloorsWarning);
        return warnings;
    }
}

/// <summary>One floor of a custom game: its waves in the order they are played.</summary>
[Serializable]
public class CustomFloorData
{
    public List<CustomWaveData> waves = new();
}

/// <summary>
/// One entry of a custom floor: a wave of enemies of one type, or, for the enemy type "Wait", a pause of
/// <see cref="enemyCount"/> seconds.
/// </summary>
[Serializable]
public class CustomWaveData
{
    public string enemyType = "";
    public int enemyCount;
    public SpawnLocationType spawnLocationType;

    /// <summary>The largest wave (or longest pause, in seconds) the floor builder makes.</summary>
    public const int MaxEnemyCount = 999;

    public CustomWaveData() { }

    public CustomWaveData(string enemyType, int enemyCount, SpawnLocationType spawnLocationType)
    {
        this.enemyType = enemyType;
        this.enemyCount = enemyCount;
        this.spawnLocationType = spawnLocationType;
    }
}
