namespace Engine;

/// <summary>
/// Base of everything the engine owns: game objects, components and data assets.
/// A destroyed object compares equal to null (through == and the bool conversion) from the
/// moment its destruction is carried out, through every reference that still holds it.
/// Use <c>obj == null</c> or <c>if (obj)</c>; <c>is null</c> bypasses the liveness test.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId = 1;
    private int _instanceId = NextNumber();

    // while above zero, objects made on this thread take no number yet (see DataAsset.CreateUnnumbered)
    [ThreadStatic] private static int t_holdNumbers;
    [ThreadStatic] private static int t_madeUnnumbered;

    private static int NextNumber()
    {
        if (t_holdNumbers == 0) return s_nextId++;
        t_madeUnnumbered++;
        return 0;
    }

    /// <summary>Makes objects through <paramref name="make"/> without numbering them; how many were made.</summary>
    internal static T MakeUnnumbered<T>(Func<T> make, out int made)
    {
        t_holdNumbers++;
        int before = t_madeUnnumbered;
        try { return make(); }
        finally
        {
            made = t_madeUnnumbered - before;
            t_holdNumbers--;
        }
    }

    /// <summary>True for an object made unnumbered that has not taken its number yet.</summary>
    internal bool IsUnnumbered => _instanceId == 0;
    private string _name = "";
    internal bool _destroyed;
    internal bool _destroyRequested;

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public int GetInstanceID() => _instanceId;

    /// <summary>A reused object takes the next number as a new one would, so every object made after it (and what is
    /// seeded from their numbers) is numbered as before.</summary>
    internal void Renumber() => _instanceId = s_nextId++;

    /// <summary>How many engine objects (game objects, components, assets) have been made so far in this process.</summary>
    public static int CreatedCount => s_nextId - 1;

    /// <summary>True while the object has not been destroyed.</summary>
    public bool IsAlive => !_destroyed;

    // (the liveness tests are asked everywhere, the hottest paths included: kept inline)
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    public override bool Equals(object? obj)
    {
        if (obj is EngineObject other) return this == other;
        return obj is null && _destroyed;
    }

    public override int GetHashCode() => _instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    // ----- destruction -----

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        Lifecycle.RequestDestroy(obj, delay);
    }

    /// <summary>Destroys the object now. Prefer <see cref="Destroy"/> during play.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root game object (or the root of a component's object) across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        var root = go.transform.root.gameObject;
        SceneManager.MoveToPersistent(root);
    }

    // ----- instantiation -----

    public static T Instantiate<T>(T original) where T : EngineObject => (T)Cloner.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace = false) where T : EngineObject
        => (T)Cloner.Instantiate(original, parent, null, null, instantiateInWorldSpace);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject
        => (T)Cloner.Instantiate(original, null, position, rotation, true);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
        => (T)Cloner.Instantiate(original, parent, position, rotation, true);

    // ----- search -----

    /// <summary>The first component of the type on an active object (or any object) of the loaded scenes, in scene order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        SceneManager.FirstObject(includeInactive, 0, static (go, _) => FirstOn<T>(go) != null) is { } found ? FirstOn<T>(found) : null;

    public static EngineObject? FindObjectOfType(Type type, bool includeInactive = false) =>
        SceneManager.FirstObject(includeInactive, type, static (go, t) => FirstOn(go, t) != null) is { } found ? FirstOn(found, type) : null;

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        SceneManager.FirstObject(includeInactive, list, static (go, l) =>
        {
            var comps = go._components;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i]._destroyed && comps[i] is T t) l.Add(t);
            return false;
        });
        return list.ToArray();
    }

    private static T? FirstOn<T>(GameObject go) where T : class
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i]._destroyed && comps[i] is T t) return t;
        return null;
    }

    private static Component? FirstOn(GameObject go, Type type)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i]._destroyed && type.IsInstanceOfType(comps[i])) return comps[i];
        return null;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>The object itself while alive, otherwise null: lets '?.' and '??' respect liveness.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj is not null && !obj._destroyed ? obj : null;
}
