/*
 * Loads data assets as enumeration values and finds them by type, position, name or identifier.
 * The lookups first make sure the static tables are built, and a lowered flag makes the next
 * lookup rebuild them from the resources. Each type has one list, and a base type's list also
 * holds the values of its derived types. The masks and the dictionary depend on positions in these
 * lists, so whatever changes list order changes their meaning too.
 */
using System.Collections;

/// <summary>
/// Base of the data-driven enumerations (damage kinds, enemy types, archetypes): each value is a data asset
/// among the resources. On the first lookup every value of every kind is loaded once and indexed per type by
/// position, asset name and identifier.
/// </summary>
public abstract class ScriptableEnum : DataAsset
{
    /// <summary>
    /// Lowering this flag is the whole reload request: the old tables stay in place until the next
    /// lookup replaces them.
    /// </summary>
    private static bool _assetsAreLoaded;
    private static List<Type> _assetTypes = new();
    private static Dictionary<Type, List<ScriptableEnum>> _assetLists = new();
    private static Dictionary<Type, Dictionary<string, ScriptableEnum>> _assetsByName = new();
    private static Dictionary<string, ScriptableEnum> _assetsByGUID = new();

    /// <summary>
    /// Cached position in the list of the value's own type; -1 means not looked up yet.
    /// </summary>
    private int _assetIndex = -1;

    [SerializeField, HideInInspector, HideField] private string _guid = "";

    static ScriptableEnum()
    {
        EngineLoop.ResetState += () => _assetsAreLoaded = false;
    }

    public string GUID => _guid ?? "";

    /// <summary>
    /// The position counts within the exact runtime type. In a base type's list the same value may
    /// stand elsewhere, so don't use this number there.
    /// </summary>
    public int Index
    {
        get
        {
            if (_assetIndex < 0) _assetIndex = GetIndex(this);
            return _assetIndex;
        }
    }

    /// <summary>
    /// An asset that appears or goes makes the tables stale, so both hooks ask for a rebuild.
    /// </summary>
    protected override void OnEnable() => _assetsAreLoaded = false;

    protected override void OnDestroy() => _assetsAreLoaded = false;

    public static void MarkAssetsForReload() => _assetsAreLoaded = false;

    private static void EnsureInstancesAreLoaded()
    {
        if (_assetsAreLoaded) return;
        var loaded = Resources.LoadAll<ScriptableEnum>("");

        _assetTypes = new List<Type>();
        _assetLists = new Dictionary<Type, List<ScriptableEnum>>();
        _assetsByName = new Dictionary<Type, Dictionary<string, ScriptableEnum>>();
        _assetsByGUID = new Dictionary<string, ScriptableEnum>();

        foreach (var value in loaded)
        {
            // An asset already in memory may still carry its position from an earlier load, so the
            // cache is cleared before the lists are refilled.
            value._assetIndex = -1;
            var type = value.GetType();
            if (!_assetLists.TryGetValue(type, out var list))
            {
                list = new List<ScriptableEnum>();
                _assetLists[type] = list;
                _assetTypes.Add(type);
            }
            list.Add(value);
            // a repeated identifier is a broken data set: the load stops here with the dictionary's own error
            _assetsByGUID.Add(value.GUID, value);
        }

        // Finds base types without values of their own, stopping below ScriptableEnum. They wait
        // in a separate list because _assetTypes can't grow while it is being enumerated.
        var baseTypes = new List<Type>();
        foreach (var concrete in _assetTypes)
        {
            for (var b = concrete.BaseType; b != null && b != typeof(ScriptableEnum) && typeof(ScriptableEnum).IsAssignableFrom(b); b = b.BaseType)
                if (!_assetTypes.Contains(b) && !baseTypes.Contains(b)) baseTypes.Add(b);
        }
        foreach (var b in baseTypes)
        {
            _assetTypes.Add(b);
            _assetLists[b] = new List<ScriptableEnum>();
        }

        // Adds each value to the lists of its base types. Its own type is skipped, as the first
        // pass put it there, so a type with both kinds lists its own values before the derived
        // ones.
        foreach (var value in loaded)
            foreach (var (type, list) in _assetLists)
                if (type != value.GetType() && type.IsInstanceOfType(value)) list.Add(value);

        foreach (var (type, list) in _assetLists)
        {
            var byName = new Dictionary<string, ScriptableEnum>(StringComparer.Ordinal);
            foreach (var value in list)
            {
                // On a repeated name the first value keeps it; the later one is logged and stays
                // reachable by index.
                if (!byName.TryAdd(value.name, value))
                    Debug.LogError("Duplicate ScriptableEnum name: " + value, value);
            }
            _assetsByName[type] = byName;
        }

        // Raised last, since enabling assets during the load lowers the flag, and a load that
        // throws leaves it down for the next lookup to try again.
        _assetsAreLoaded = true;
    }

    public static T GetValue<T>(string name) where T : ScriptableEnum => (T)GetValue(typeof(T), name);

    /// <summary>
    /// Names match case-sensitively. A type without a table throws ArgumentException and an unknown
    /// name KeyNotFoundException, so neither returns null.
    /// </summary>
    public static ScriptableEnum GetValue(Type type, string name)
    {
        EnsureInstancesAreLoaded();
        if (!_assetsByName.TryGetValue(type, out var byName))
            throw new ArgumentException("No ScriptableEnum values of type: " + type.FullName, nameof(type));
        if (!byName.TryGetValue(name, out var value))
            throw new KeyNotFoundException("No ScriptableEnum value with name: " + name);
        return value;
    }

    public static T GetValue<T>(int index) where T : ScriptableEnum => (T)GetValue(typeof(T), index);

    public static ScriptableEnum GetValue(Type type, int index)
    {
        EnsureInstancesAreLoaded();
        if (!_assetLists.TryGetValue(type, out var list))
            throw new ArgumentException("No ScriptableEnum values of type: " + type.FullName, nameof(type));
        return list[index];
    }

    public static T[] GetValues<T>() where T : ScriptableEnum => GetValues(typeof(T)).Cast<T>().ToArray();

    public static ScriptableEnum[] GetValues(Type type)
    {
        EnsureInstancesAreLoaded();
        // An unknown type gives an empty array, where GetValue throws. The array is a copy, so
        // callers may change it without touching the tables.
        return _assetLists.TryGetValue(type, out var list) ? list.ToArray() : Array.Empty<ScriptableEnum>();
    }

    public static int GetCount<T>() where T : ScriptableEnum => GetCount(typeof(T));

    public static int GetCount(Type type)
    {
        EnsureInstancesAreLoaded();
        return _assetLists.TryGetValue(type, out var list) ? list.Count : 0;
    }

    public static T GetRandomValue<T>() where T : ScriptableEnum => (T)GetRandomValue(typeof(T));

    public static ScriptableEnum GetRandomValue(Type type)
    {
        EnsureInstancesAreLoaded();
        if (!_assetLists.TryGetValue(type, out var list))
            throw new ArgumentException("No ScriptableEnums of Type: " + type.FullName, nameof(type));
        // The upper bound is exclusive, so the count itself is never drawn.
        return list[Random.Range(0, list.Count)];
    }

    public static ScriptableEnum GetValueFromGUID(string guid)
    {
        EnsureInstancesAreLoaded();
        return _assetsByGUID[guid];
    }

    public static Type[] GetAllTypes()
    {
        EnsureInstancesAreLoaded();
        return _assetTypes.ToArray();
    }

    public static int GetIndex(ScriptableEnum value)
    {
        EnsureInstancesAreLoaded();
        var type = value.GetType();
        if (_assetLists.TryGetValue(type, out var list))
        {
            // Compares references, so a clone with the same name or identifier is not found and
            // ends in the exception.
            for (int i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i], value)) return i;
        }
        throw new KeyNotFoundException("No ScriptableEnum value in asset list for type: " + type.FullName + ", with value: " + value.name);
    }

    /// <summary>A value made while the game runs; it lives in the tables until the next reload.</summary>
    public static T CreateRuntimeValue<T>(string name) where T : ScriptableEnum
    {
        EnsureInstancesAreLoaded();
        var value = CreateInstance<T>();
        value.name = name;
        _assetsAreLoaded = true; // its enable hook asked for a reload that would lose it
        var type = typeof(T);
        if (!_assetLists.TryGetValue(type, out var list))
        {
            list = new List<ScriptableEnum>();
            _assetLists[type] = list;
        }
        // Appending leaves the positions already handed out unchanged.
        list.Add(value);
        foreach (var (t, l) in _assetLists)
            if (t != type && t.IsAssignableFrom(type)) l.Add(value);
        if (!_assetsByName.TryGetValue(type, out var byName))
        {
            byName = new Dictionary<string, ScriptableEnum>(StringComparer.Ordinal);
            _assetsByName[type] = byName;
        }
        if (!byName.TryAdd(name, value)) Debug.LogError("Duplicate ScriptableEnum name: " + value, value);
        return value;
    }
}

/// <summary>A set of values of one data-driven enumeration, with an "everything" flag.</summary>
[Serializable]
public abstract class ScriptableEnumMask
{
    /// <summary>
    /// When set, this overrides the stored list, and the mask follows the current set of values,
    /// including ones added later.
    /// </summary>
    [SerializeField] protected bool _isEverything;

    public bool IsEverything => _isEverything;
    public abstract bool IsNothing { get; }
    public abstract int Count { get; }
    public abstract int GetBitMask();
    public abstract void SetFromBitMask(int mask);
    public abstract ScriptableEnum[] GetRawValues();
}

[Serializable]
public class ScriptableEnumMask<T> : ScriptableEnumMask where T : ScriptableEnum
{
    [SerializeField] private List<T> _values = new();

    public override bool IsNothing => !_isEverything && _values.Count == 0;

    public override int Count => _isEverything ? ScriptableEnum.GetCount<T>() : _values.Count;

    public T this[int index] => _isEverything ? ScriptableEnum.GetValue<T>(index) : _values[index];

    public void Add(T value)
    {
        if (!_values.Contains(value)) _values.Add(value);
    }

    public void Remove(T value) => _values.Remove(value);

    public bool Contains(T value) => _isEverything || _values.Any(v => v == value);

    public void SetAsEverything()
    {
        _values = new List<T>();
        _isEverything = true;
    }

    /// <summary>
    /// Bit i stands for the value at position i: with three values, choosing the first and third
    /// gives 1 + 4 = 5. The bits mean something only against the same list order.
    /// </summary>
    public override int GetBitMask()
    {
        int mask = 0;
        var all = ScriptableEnum.GetValues<T>();
        for (int i = 0; i < all.Length; i++)
            if (_isEverything || _values.Contains(all[i])) mask |= 1 << (i % 32);
        return mask;
    }

    public override void SetFromBitMask(int mask)
    {
        var all = ScriptableEnum.GetValues<T>();
        var chosen = new List<T>();
        for (int i = 0; i < all.Length; i++)
            if ((mask & (1 << (i % 32))) != 0) chosen.Add(all[i]);
        _values = chosen;
        // Choosing every value becomes the flag with an empty list: with three values, mask 7 sets
        // it, while mask 5 keeps two values and clears it.
        if (chosen.Count == all.Length)
        {
            _values.Clear();
            _isEverything = true;
        }
        else _isEverything = false;
    }

    /// <summary>
    /// With the flag set, the result is a T[] seen as its base array, so storing a value of another
    /// kind in it throws.
    /// </summary>
    public override ScriptableEnum[] GetRawValues() => _isEverything ? ScriptableEnum.GetValues<T>() : _values.Cast<ScriptableEnum>().ToArray();
}

/// <summary>An array of values indexed by a data-driven enumeration value's Index.</summary>
public class ScriptableEnumDictionary<TKey, TValue> : IEnumerable<TValue> where TKey : ScriptableEnum
{
    /// <summary>
    /// The length is fixed at construction from the current count, loading the values if needed. A
    /// key whose position lies beyond it throws on access.
    /// </summary>
    private readonly TValue[] _elements = new TValue[ScriptableEnum.GetCount<TKey>()];

    public TValue this[TKey key]
    {
        get => _elements[key.Index];
        set => _elements[key.Index] = value;
    }

    public TValue this[int index]
    {
        get => _elements[index];
        set => _elements[index] = value;
    }

    public int Count => _elements.Length;

    /// <summary>
    /// Yields the elements in position order, including default values in slots that were not set.
    /// </summary>
    public IEnumerator<TValue> GetEnumerator()
    {
        foreach (var e in _elements) yield return e;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
