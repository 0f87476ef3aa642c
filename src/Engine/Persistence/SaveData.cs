namespace Engine;

/// <summary>
/// Typed save data (int, float, bool, string by key) in one default file, "save.json" in the data folder.
/// Every change is written to disk at once, atomically. A key keeps the kind it was saved with:
/// loading it as another kind gives the default.
/// </summary>
public static class SaveData
{
    public const string FileName = "save.json";

    private static readonly TypedStore Store = new(FileName, "Save data", StoreKind.Int, StoreKind.Float, StoreKind.Bool, StoreKind.String);

    /// <summary>The default save file.</summary>
    public static string filePath => Store.FilePath;

    /// <summary>Stores the value under the key and writes the file. T must be int, float, bool or string (null is stored as "").</summary>
    public static void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var kind = KindOf(typeof(T));
        object boxed = value is null ? "" : value;
        Store.Set(key, kind, boxed);
        Store.Save();
    }

    /// <summary>The value under the key when it was saved as T; otherwise the default.</summary>
    public static T Load<T>(string key, T defaultValue)
    {
        var kind = KindOf(typeof(T));
        return Store.TryGet(key, kind, out var v) ? (T)v! : defaultValue;
    }

    public static T? Load<T>(string key) => Load<T?>(key, default);

    public static bool Exists(string key) => Store.HasKey(key);

    public static void DeleteKey(string key)
    {
        Store.Delete(key);
        if (Store.IsDirty)
        {
            Store.Save();
        }
    }

    public static void DeleteAll()
    {
        Store.DeleteAll();
        Store.Save();
    }

    /// <summary>Drops the cached values; the next access reloads from the current data folder.</summary>
    public static void Reset() => Store.Reset();

    private static StoreKind KindOf(Type t)
    {
        if (t == typeof(int))
        {
            return StoreKind.Int;
        }
        if (t == typeof(float))
        {
            return StoreKind.Float;
        }
        if (t == typeof(bool))
        {
            return StoreKind.Bool;
        }
        if (t == typeof(string))
        {
            return StoreKind.String;
        }
        throw new NotSupportedException($"Save data holds int, float, bool and string values, not {t.Name}.");
    }
}
