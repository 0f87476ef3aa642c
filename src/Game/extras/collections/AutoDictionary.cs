using System.Collections;
using System.Diagnostics.CodeAnalysis;

/// <summary>
/// A dictionary that makes and stores a value the first time a missing key is read: a new object for reference
/// types (their parameterless constructor), the zero value for value types.
/// </summary>
public class AutoDictionary<TKey, TValue> : IDictionary<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _dictionary;

    public AutoDictionary()
    {
        _dictionary = new Dictionary<TKey, TValue>();
    }

    public TValue this[TKey key]
    {
        get
        {
            if (_dictionary.TryGetValue(key, out var value)) return value;
            value = typeof(TValue).IsValueType ? default! : Activator.CreateInstance<TValue>();
            _dictionary.Add(key, value);
            return value;
        }
        set => _dictionary[key] = value;
    }

    public ICollection<TKey> Keys => _dictionary.Keys;

    public ICollection<TValue> Values => _dictionary.Values;

    public int Count => _dictionary.Count;

    public bool IsReadOnly => false;

    public bool ContainsKey(TKey key) => _dictionary.ContainsKey(key);

    public void Add(TKey key, TValue value) => _dictionary.Add(key, value);

    public bool Remove(TKey key) => _dictionary.Remove(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _dictionary.TryGetValue(key, out value);

    public void Clear() => _dictionary.Clear();

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    /// <summary>Whether the key is present with a value equal (by the pair's value's own test) to the stored one.</summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) =>
        _dictionary.TryGetValue(item.Key, out var stored) && item.Value!.Equals(stored);

    /// <summary>Removes the key whatever value is stored under it.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => _dictionary.Remove(item.Key);

    /// <summary>Writes the pairs from arrayIndex on and stops once the array's last slot is written.</summary>
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        int i = arrayIndex;
        foreach (var pair in _dictionary)
        {
            array[i++] = pair;
            if (i == array.Length) return;
        }
    }

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
