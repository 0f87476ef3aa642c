namespace Engine;

/// <summary>
/// The preference store: settings and career progress as int, float and string values by key, kept in
/// "prefs.json" in the data folder. Changes stay in memory until <see cref="Save"/> (the host also saves
/// at quit). A key keeps the kind it was last set with: reading it as another kind gives the default.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private static readonly TypedStore Store = new(FileName, "Preferences", StoreKind.Int, StoreKind.Float, StoreKind.String);

    /// <summary>The file the preferences live in.</summary>
    public static string filePath => Store.FilePath;

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue) =>
        Store.TryGet(key, StoreKind.Int, out var v) ? (int)v! : defaultValue;

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue) =>
        Store.TryGet(key, StoreKind.Float, out var v) ? (float)v! : defaultValue;

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue) =>
        Store.TryGet(key, StoreKind.String, out var v) ? (string)v! : defaultValue;

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.Set(key, StoreKind.Float, value);

    /// <summary>Stores the text; null is stored as the empty text.</summary>
    public static void SetString(string key, string? value) => Store.Set(key, StoreKind.String, value ?? "");

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.Delete(key);

    /// <summary>Removes every key from memory; the file follows at the next <see cref="Save"/>.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes all preferences to disk atomically.</summary>
    public static void Save() => Store.Save();

    /// <summary>Drops the cached values (unsaved changes too); the next access reloads from the current data folder.</summary>
    public static void ResetForTests() => Store.Reset();

    internal static void Reset() => Store.Reset();

    internal static void SaveIfChanged()
    {
        if (Store.IsDirty)
        {
            Store.Save();
        }
    }
}
