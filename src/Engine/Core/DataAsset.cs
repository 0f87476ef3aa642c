namespace Engine;

/// <summary>
/// Base of authored data records (damage kinds, moves, sound banks...). Loaded from JSON under the resources
/// folder, shared by everybody who loads them; code never changes a loaded asset, it copies it with Instantiate.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>The resource path it was loaded from, or null for an asset made at run time.</summary>
    public string? resourcePath { get; internal set; }

    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnValidate() { }

    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnValidate() => OnValidate();

    public static T CreateInstance<T>() where T : DataAsset => (T)CreateInstance(typeof(T));

    public static DataAsset CreateInstance(Type type)
    {
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete data-asset type.");
        var a = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        a.name = "";
        a.InvokeOnEnable();
        return a;
    }

    public static DataAsset CreateInstance(string typeName)
    {
        var t = Resources.FindAssetType(typeName) ?? throw new ArgumentException($"Unknown data-asset type '{typeName}'.");
        return CreateInstance(t);
    }
}
