using System.Globalization;

/// <summary>
/// Typed accessors for the editor's own per-user preferences (separate from the game's preference store). The game
/// has no editor store: every accessor logs the misuse and answers with the caller's default.
/// </summary>
public static class EditorPrefsUtils
{
    private static string _projectName = "";

    private static void ReportBuildUse(string name) => Debug.LogError("Trying to use editor preference in build: " + name);

    private static T Fallback<T>(string name, T defaultValue)
    {
        ReportBuildUse(name);
        return defaultValue;
    }

    public static bool GetBool(string name, bool defaultValue) =>
        Fallback(name, defaultValue);

    public static string GetString(string name, string defaultValue) =>
        Fallback(name, defaultValue);

    public static int GetInt(string name, int defaultValue) =>
        Fallback(name, defaultValue);

    public static float GetFloat(string name, float defaultValue) =>
        Fallback(name, defaultValue);

    public static Color GetColour(string name, Color defaultColour) =>
        Fallback(name, defaultColour);

    public static Color GetColour(string name) => GetColour(name, Color.white);

    public static T GetEnum<T>(string name, T defaultValue) where T : struct, Enum =>
        Fallback(name, defaultValue);

    public static List<EngineObject> GetAssetList(string name, List<EngineObject> defaultValue) =>
        Fallback(name, defaultValue);

    public static void SetAssetList(string name, List<EngineObject> assets) => ReportBuildUse(name);

    public static List<string> GetStringList(string name, List<string> defaultValue) =>
        Fallback(name, defaultValue);

    public static void SetStringList(string name, List<string> strings) => ReportBuildUse(name);

    /// <summary>The project's name, a blank, then the caller's name.</summary>
    internal static string GetKey(string name)
    {
        if (_projectName.Length == 0) _projectName = ProjectName(AppContext.BaseDirectory);
        return _projectName + " " + name;
    }

    // The folder that holds the data folder: the second-to-last part of the path.
    internal static string ProjectName(string dataPath)
    {
        var parts = dataPath.Replace('\\', '/').TrimEnd('/').Split('/');
        return parts.Length >= 2 ? parts[^2] : "";
    }

    /// <summary>Parses HTML colour hex, RRGGBBAA (or RRGGBB, RGB, RGBA); anything else is white.</summary>
    internal static Color StringToColour(string colourString)
    {
        if (colourString == null) return Color.white;
        var hex = colourString.AsSpan();
        if (hex.Length is not (3 or 4 or 6 or 8)) return Color.white;
        foreach (char c in hex)
        {
            if (!char.IsAsciiHexDigit(c)) return Color.white;
        }
        byte[] channels = { 255, 255, 255, 255 };
        if (hex.Length <= 4)
        {
            for (int i = 0; i < hex.Length; i++) channels[i] = (byte)(Convert.ToByte(hex[i].ToString(), 16) * 17);
        }
        else
        {
            for (int i = 0; i < hex.Length / 2; i++)
                channels[i] = byte.Parse(hex.Slice(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        }
        return new Color32(channels[0], channels[1], channels[2], channels[3]);
    }

    /// <summary>Eight hex digits in RGBA order, without "#".</summary>
    internal static string ColourToString(Color colour)
    {
        Color32 c = colour;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");
    }
}
