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

    /// <summary>
    /// An asset of the type made now but numbered later: it takes no instance number (and has no OnEnable) until
    /// <see cref="TakeNumber"/>, so everything made in between is numbered as if it did not exist yet. For copies
    /// made ahead, in a frame that makes things anyway, of what play would otherwise make in the middle of a fight.
    /// Null when the type makes other engine objects as it is constructed (those could not be numbered later).
    /// </summary>
    public static DataAsset? CreateUnnumbered(Type type)
    {
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete data-asset type.");
        var a = MakeUnnumbered(() => (DataAsset)Activator.CreateInstance(type, nonPublic: true)!, out int made);
        if (made != 1) return null;
        a.name = "";
        return a;
    }

    /// <summary>
    /// Takes the next instance number and runs OnEnable, as <see cref="CreateInstance(Type)"/> does for an asset made
    /// at this moment: for an asset made by <see cref="CreateUnnumbered"/>, or an old one handed out again in place of
    /// a new one (it is numbered as the new one would have been).
    /// </summary>
    public void TakeNumber()
    {
        Renumber();
        InvokeOnEnable();
    }

    /// <summary>True for an asset made by <see cref="CreateUnnumbered"/> that has not taken its number yet.</summary>
    public bool Unnumbered => IsUnnumbered;

    public static DataAsset CreateInstance(string typeName)
    {
        var t = Resources.FindAssetType(typeName) ?? throw new ArgumentException($"Unknown data-asset type '{typeName}'.");
        return CreateInstance(t);
    }
}
