using System.Text;

/// <summary>
/// The files of the custom games: one pretty-printed JSON file per game, persistent data path + "/Startups/" +
/// name + ".startup". A game's name comes from the player, so a name that could reach outside the folder (a folder
/// separator, a name made only of dots, a character no file name may hold), that no file system can hold (too long,
/// a reserved device name) or that is not whole text is refused by every operation. Saves replace the file
/// atomically; loading survives any file and keeps every value within what the editor can make.
/// </summary>
public partial class CustomGameManager
{
    public static readonly string _saveDirectoryName = "/Startups/";
    public static readonly string _saveFileSuffix = ".startup";

    /// <summary>A custom-game file larger than this is refused unread (the editor's files are a few kilobytes).</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The folder of the custom games (not created by asking).</summary>
    public static string SaveDirectory => Application.persistentDataPath + _saveDirectoryName;

    // the characters no file name may hold on some system the game runs on; refused everywhere so that a folder of
    // games can move between machines
    private static readonly char[] UnportableChars = { '<', '>', ':', '"', '/', '\\', '|', '?', '*' };

    private static readonly string[] ReservedDeviceNames =
    {
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM\u00B9", "COM\u00B2", "COM\u00B3",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT\u00B9", "LPT\u00B2", "LPT\u00B3",
    };

    /// <summary>The most UTF-8 bytes a game's name may take: its file's name and that file's temporary twin must fit.</summary>
    public static int MaxSaveNameBytes => AtomicFile.MaxFileNameBytes - Encoding.UTF8.GetByteCount(_saveFileSuffix);

    /// <summary>Whether a game of that name stays inside the folder of the custom games and can be saved and loaded there.</summary>
    public static bool IsSafeSaveName(string? saveName)
    {
        if (string.IsNullOrEmpty(saveName)) return false;
        if (!FieldSerializer.IsWholeText(saveName)) return false;
        foreach (var c in saveName)
            if (char.IsControl(c) || Array.IndexOf(UnportableChars, c) >= 0) return false;
        if (saveName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        if (saveName.Trim('.').Length == 0) return false;
        if (saveName.Contains("..")) return false;
        if (IsReservedDeviceName(saveName)) return false;
        if (Encoding.UTF8.GetByteCount(saveName) > MaxSaveNameBytes) return false;
        // whatever the platform makes of the name, the file must land in the folder itself
        string folder, file;
        try
        {
            folder = Path.GetFullPath(SaveDirectory);
            file = Path.GetFullPath(SaveDirectory + saveName + _saveFileSuffix);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        if (Encoding.UTF8.GetByteCount(file) > AtomicFile.MaxPathBytes) return false;
        return string.Equals(Path.GetDirectoryName(file) + Path.DirectorySeparatorChar,
            folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar,
            StringComparison.Ordinal);
    }

    // a device name stays reserved whatever follows its first dot ("con.startup", "aux.old.startup")
    private static bool IsReservedDeviceName(string saveName)
    {
        var dot = saveName.IndexOf('.');
        var stem = (dot >= 0 ? saveName[..dot] : saveName).TrimEnd(' ');
        foreach (var reserved in ReservedDeviceNames)
            if (string.Equals(stem, reserved, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The file of a game; throws for a name that would leave the folder.</summary>
    public static string GetSavePath(string saveName)
    {
        if (!IsSafeSaveName(saveName)) throw new ArgumentException("Not a usable custom game name: \"" + saveName + "\"", nameof(saveName));
        return SaveDirectory + saveName + _saveFileSuffix;
    }

    /// <summary>
    /// Writes the whole record to the file of its name, replacing what was there. The new file is complete on disk
    /// before it takes the old one's place, so a crash at any moment leaves either the old game or the new one.
    /// </summary>
    public static void SaveCustomGameData(CustomGameData customGameData)
    {
        ArgumentNullException.ThrowIfNull(customGameData);
        Debug.Log("Saving custom game: " + customGameData.saveName);
        var path = GetSavePath(customGameData.saveName);
        Directory.CreateDirectory(SaveDirectory);
        AtomicFile.WriteAllText(path, JsonUtility.ToJson(customGameData, true));
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// A new record read from the file of that name, or none when it is missing, unreadable, not UTF-8 text or not a
    /// custom game. Values outside what the editor can make are brought back in range, each with a warning.
    /// </summary>
    public static CustomGameData? LoadCustomGameData(string saveName)
    {
        Debug.Log("Loading custom game: " + saveName);
        if (!IsSafeSaveName(saveName))
        {
            Debug.LogWarning("Custom game name \"" + saveName + "\" cannot be a file's name; nothing loaded.");
            return null;
        }
        var path = SaveDirectory + saveName + _saveFileSuffix;
        CustomGameData? data;
        try
        {
            if (!File.Exists(path)) return null;
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                Debug.LogWarning("Custom game file " + path + " is larger than " + MaxFileBytes + " bytes; not read.");
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            var json = StrictUtf8.GetString(bytes, skip, bytes.Length - skip);
            if (string.IsNullOrWhiteSpace(json))
            {
                Debug.LogWarning("Custom game file " + path + " is empty.");
                return null;
            }
            data = JsonUtility.FromJson<CustomGameData>(json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SerializationException
                                       or DecoderFallbackException or InvalidCastException or NotSupportedException
                                       or System.Security.SecurityException)
        {
            Debug.LogWarning("Custom game file " + path + " could not be read: " + ex.Message);
            return null;
        }
        if (data == null)
        {
            Debug.LogWarning("Custom game file " + path + " does not hold a custom game.");
            return null;
        }
        Sanitise(data, path);
        data.saveName = saveName;
        return data;
    }

    // A file edited by hand may lack lists, hold nulls in them or values the editor never makes: what is missing is
    // empty, a null entry is dropped, and every number is brought back within what the editor offers.
    private static void Sanitise(CustomGameData data, string path)
    {
        void Warn(string field, string problem) => Debug.LogWarning("Custom game file " + path + ": " + field + " " + problem + ".");

        data.playerMoves = Names(data.playerMoves);
        data.playerPassives = Names(data.playerPassives);
        data.excludedMoves = Names(data.excludedMoves);
        data.excludedPassives = Names(data.excludedPassives);
        data.victoryMessage ??= "";
        data.playerSpecial ??= "";
        data.floors ??= new();
        data.floors.RemoveAll(f => f == null);

        if (data.difficultyLevel < 0 || data.difficultyLevel > CustomGameData.MaxDifficultyLevel)
        {
            int fixedLevel = Math.Clamp(data.difficultyLevel, 0, CustomGameData.MaxDifficultyLevel);
            Warn("difficultyLevel", data.difficultyLevel + " is out of range; using " + fixedLevel);
            data.difficultyLevel = fixedLevel;
        }
        if (!Enum.IsDefined(data.promotionType))
        {
            Warn("promotionType", (int)data.promotionType + " is not a promotion type; using " + CustomGamePromotionType.Experience);
            data.promotionType = CustomGamePromotionType.Experience;
        }
        float perFloor = data.promotionsPerFloor;
        if (!float.IsFinite(perFloor) || perFloor < 0f || perFloor > CustomGameData.MaxPromotionsPerFloor)
        {
            float fixedPerFloor = float.IsNaN(perFloor) ? 1f : Math.Clamp(perFloor, 0f, CustomGameData.MaxPromotionsPerFloor);
            Warn("promotionsPerFloor", perFloor.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is out of range; using "
                + fixedPerFloor.ToString(System.Globalization.CultureInfo.InvariantCulture));
            data.promotionsPerFloor = fixedPerFloor;
        }
        if (data.playerMoves.Count > CustomGameData.MaxPlayerMoves)
        {
            Warn("playerMoves", "holds " + data.playerMoves.Count + " moves; keeping the first " + CustomGameData.MaxPlayerMoves);
            data.playerMoves.RemoveRange(CustomGameData.MaxPlayerMoves, data.playerMoves.Count - CustomGameData.MaxPlayerMoves);
        }
        var distinct = data.playerPassives.Distinct(StringComparer.Ordinal).ToList();
        if (distinct.Count != data.playerPassives.Count)
        {
            Warn("playerPassives", "names a perk twice; keeping each once");
            data.playerPassives = distinct;
        }
        for (int f = 0; f < data.floors.Count; f++)
        {
            var floor = data.floors[f];
            floor.waves ??= new();
            floor.waves.RemoveAll(w => w == null);
            for (int w = 0; w < floor.waves.Count; w++)
            {
                var wave = floor.waves[w];
                var at = "floors[" + f + "].waves[" + w + "].";
                wave.enemyType ??= "";
                if (wave.enemyCount < 1 || wave.enemyCount > CustomWaveData.MaxEnemyCount)
                {
                    int fixedCount = Math.Clamp(wave.enemyCount, 1, CustomWaveData.MaxEnemyCount);
                    Warn(at + "enemyCount", wave.enemyCount + " is out of range; using " + fixedCount);
                    wave.enemyCount = fixedCount;
                }
                if (!Enum.IsDefined(wave.spawnLocationType))
                {
                    Warn(at + "spawnLocationType", (int)wave.spawnLocationType + " is not a spawn location; using " + SpawnLocationType.Random);
                    wave.spawnLocationType = SpawnLocationType.Random;
                }
            }
        }
    }

    private static List<string> Names(List<string>? names)
    {
        names ??= new();
        names.RemoveAll(n => n == null);
        return names;
    }

    public static bool DoesSaveExist(string saveName) => IsSafeSaveName(saveName) && File.Exists(SaveDirectory + saveName + _saveFileSuffix);

    /// <summary>The names of every saved game, in the order the folder lists them.</summary>
    public static List<string> GetSavedGames()
    {
        var names = new List<string>();
        var folder = SaveDirectory;
        if (!Directory.Exists(folder)) return names;
        foreach (var file in Directory.GetFiles(folder))
        {
            var normalised = file.Replace('\\', '/');
            if (!normalised.EndsWith(_saveFileSuffix, StringComparison.Ordinal)) continue;
            var fileName = normalised.Substring(normalised.LastIndexOf('/') + 1);
            names.Add(fileName.Substring(0, fileName.Length - _saveFileSuffix.Length));
        }
        return names;
    }

    public static void DeleteCustomGame(string saveName)
    {
        Debug.Log("Deleting custom game: " + saveName);
        if (!IsSafeSaveName(saveName)) return;
        var path = SaveDirectory + saveName + _saveFileSuffix;
        if (File.Exists(path)) File.Delete(path);
    }
}
