using System.Collections;

/// <summary>
/// Objects filed by their run-time type, so that the first object of a type (or of one of its
/// subtypes) and the count per type are answered without scanning every object. When T is an
/// interface, an object is filed under every interface of its type that is T or derives from T.
/// </summary>
public class TypeInstanceCollection<T> : IEnumerable<T>
{
    private readonly Dictionary<Type, List<T>> _lists = new();

    // lists of types whose last object left, kept to file the next object of the type without a new list
    private readonly Dictionary<Type, List<T>> _emptyLists = new();

    // Insertion-ordered: decides which subtype answers GetFirstInstance with child types.
    private readonly List<Type> _instanceTypes = new();

    // each collection keeps its own: a sound pool files and fetches an instance for every impact sound, and a shared
    // table would need a lock taken on each of them
    private readonly Dictionary<Type, Type[]> _filingTypes = new();

    private Type[] GetFilingTypes(T item)
    {
        Type runtimeType = item!.GetType();
        if (!_filingTypes.TryGetValue(runtimeType, out var types))
        {
            types = typeof(T).IsInterface
                ? runtimeType.GetInterfaces().Where(i => typeof(T).IsAssignableFrom(i)).ToArray()
                : new[] { runtimeType };
            _filingTypes[runtimeType] = types;
        }
        return types;
    }

    public void Add(T item)
    {
        foreach (Type type in GetFilingTypes(item))
        {
            if (!_lists.TryGetValue(type, out var list))
            {
                if (!_emptyLists.Remove(type, out list)) list = new List<T>();
                _lists[type] = list;
                _instanceTypes.Add(type);
            }
            list.Add(item);
        }
    }

    /// <summary>Room in the lists the item is filed in for this many objects, so that filing that many makes nothing new.</summary>
    public void EnsureRoom(T item, int count)
    {
        foreach (Type type in GetFilingTypes(item))
        {
            if (!_lists.TryGetValue(type, out var list) && !_emptyLists.TryGetValue(type, out list))
                _emptyLists[type] = list = new List<T>();
            list.EnsureCapacity(count);
        }
    }

    public void AddRange(IEnumerable<T> items)
    {
        foreach (T item in items) Add(item);
    }

    /// <summary>Removes one occurrence from each list that holds the item; true when any did.</summary>
    public bool Remove(T item)
    {
        bool removed = false;
        foreach (Type type in GetFilingTypes(item))
        {
            if (!_lists.TryGetValue(type, out var list)) continue;
            if (!list.Remove(item)) continue;
            removed = true;
            if (list.Count == 0)
            {
                _lists.Remove(type);
                _instanceTypes.Remove(type);
                _emptyLists[type] = list;
            }
        }
        return removed;
    }

    public void RemoveRange(IEnumerable<T> items)
    {
        foreach (T item in items) Remove(item);
    }

    public void Clear()
    {
        foreach (var (type, list) in _lists) { list.Clear(); _emptyLists[type] = list; }
        _lists.Clear();
        _instanceTypes.Clear();
    }

    private static bool Matches<U>(Type type) => typeof(U).IsAssignableFrom(type);

    public int GetCount<U>(bool includeChildTypes) where U : T
    {
        if (!includeChildTypes) return _lists.TryGetValue(typeof(U), out var own) ? own.Count : 0;
        int count = 0;
        foreach (Type type in _instanceTypes)
        {
            if (Matches<U>(type)) count += _lists[type].Count;
        }
        return count;
    }

    public bool HasAnyInstances<U>(bool includeChildTypes) where U : T
    {
        if (_lists.TryGetValue(typeof(U), out var own) && own.Count > 0) return true;
        if (!includeChildTypes) return false;
        foreach (Type type in _instanceTypes)
        {
            if (Matches<U>(type) && _lists[type].Count > 0) return true;
        }
        return false;
    }

    /// <summary>The first object of U (or, with child types, of the first matching type filed); default when none.</summary>
    public U? GetFirstInstance<U>(bool includeChildTypes) where U : T
    {
        if (includeChildTypes)
        {
            foreach (Type type in _instanceTypes)
            {
                if (Matches<U>(type)) return (U)_lists[type][0]!;
            }
        }
        if (_lists.TryGetValue(typeof(U), out var own) && own.Count > 0) return (U)own[0]!;
        return default;
    }

    public List<U> GetInstances<U>(bool includeChildTypes) where U : T
    {
        var result = new List<U>();
        foreach (U item in GetEnumerator<U>(includeChildTypes)) result.Add(item);
        return result;
    }

    public IEnumerable<U> GetEnumerator<U>(bool includeChildTypes) where U : T
    {
        if (!includeChildTypes)
        {
            if (_lists.TryGetValue(typeof(U), out var own))
            {
                foreach (T item in own) yield return (U)item!;
            }
            yield break;
        }
        foreach (Type type in _instanceTypes)
        {
            if (!Matches<U>(type)) continue;
            foreach (T item in _lists[type]) yield return (U)item!;
        }
    }

    public IEnumerator<T> GetEnumerator()
    {
        foreach (Type type in _instanceTypes)
        {
            foreach (T item in _lists[type]) yield return item;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
