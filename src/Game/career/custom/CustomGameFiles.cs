using System.Text;

/// <summary>
/// The files of the custom games: one pretty-printed JSON file per game, persistent data path + "/Startups/" +
/// name + ".startup". A game's name comes from the player, so a name that could reach outside the folder (a folder
/// separator, a name made only of dots, a character no file name may hold) is refused by every operation.
/// </summary>
public partial class CustomGameManager
{
    public static readonly string _saveDirectoryName = "/Startups/";
    public static readonly string _saveFileSuffix = ".startup";

    /// <summary>The folder of the custom games (not created by asking).</summary>
    public static string SaveDirectory => Application.persistentDataPath + _saveDirectoryName;

    /// <summary>Whether a game of that name stays inside the folder of the custom games.</summary>
    public static bool IsSafeSaveName(string? saveName)
    {
        if (string.IsNullOrEmpty(saveName)) return false;
        if (saveName.IndexOf('/') >= 0 || saveName.IndexOf('\\') >= 0) return false;
        if (saveName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        if (saveName.Trim('.').Length == 0) return false;
        if (saveName.Contains("..")) return false;
        // whatever the platform makes of the name, the file must land in the folder itself
        var folder = Path.GetFullPath(SaveDirectory);
        var file = Path.GetFullPath(SaveDirectory + saveName + _saveFileSuffix);
        return string.Equals(Path.GetDirectoryName(file) + Path.DirectorySeparatorChar,
            folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar,
            StringComparison.Ordinal);
    }

    /// <summary>The file of a game; throws for a name that would leave the folder.</summary>
    public static string GetSavePath(string saveName)
    {
        if (!IsSafeSaveName(saveName)) throw new ArgumentException("Not a usable custom game name: \"" + saveName + "\"", nameof(saveName));
        return SaveDirectory + saveName + _saveFileSuffix;
    }

    /// <summary>Writes the whole record to the file of its name, replacing what was there.</summary>
    public static void SaveCustomGameData(CustomGameData customGameData)
    {
        ArgumentNullException.ThrowIfNull(customGameData);
        Debug.Log("Saving custom game: " + customGameData.saveName);
        var path = GetSavePath(customGameData.saveName);
        Directory.CreateDirectory(SaveDirectory);
        File.WriteAllText(path, JsonUtility.ToJson(customGameData, true), new UTF8Encoding(false));
    }

    /// <summary>A new record read from the file of that name, or none when it is missing or unreadable.</summary>
    public static CustomGameData? LoadCustomGameData(string saveName)
    {
        Debug.Log("Loading custom game: " + saveName);
        if (!IsSafeSaveName(saveName)) return null;
        var path = SaveDirectory + saveName + _saveFileSuffix;
        CustomGameData? data;
        try
        {
            if (!File.Exists(path)) return null;
            var json = File.ReadAllText(path, Encoding.UTF8);
            if (string.IsNullOrWhiteSpace(json)) return null;
            data = JsonUtility.FromJson<CustomGameData>(json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SerializationException or InvalidCastException)
        {
            Debug.LogWarning("Custom game file " + path + " could not be read: " + ex.Message);
            return null;
        }
        if (data == null) return null;
        FillHoles(data);
        data.saveName = saveName;
        return data;
    }

    // a file edited by hand may lack lists or hold nulls in them: what is missing is empty, a null entry is dropped
    private static void FillHoles(CustomGameData data)
    {
        data.playerMoves = Names(data.playerMoves);
        data.playerPassives = Names(data.playerPassives);
        data.excludedMoves = Names(data.excludedMoves);
        data.excludedPassives = Names(data.excludedPassives);
        data.victoryMessage ??= "";
        data.playerSpecial ??= "";
        data.floors ??= new();
        data.floors.RemoveAll(f => f == null);
        foreach (var floor in data.floors)
        {
            floor.waves ??= new();
            floor.waves.RemoveAll(w => w == null);
            foreach (var wave in floor.waves) wave.enemyType ??= "";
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
