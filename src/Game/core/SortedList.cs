using System.Collections;

/// <summary>
/// A list kept in ascending order by binary insertion; also serves as a priority queue
/// (<see cref="Enqueue"/>, <see cref="Dequeue"/>). Equal elements keep their insertion order, so the
/// queue is first-in first-out among equal keys.
/// </summary>
public class SortedList<T> : ICollection<T>
{
    private readonly List<T> _elements = new();
    private readonly IComparer<T>? _comparer;
    private readonly Comparison<T>? _comparisonFunction;

    public SortedList() : this(Comparer<T>.Default)
    {
    }

    public SortedList(IComparer<T>? comparer)
    {
        _comparer = comparer;
    }

    public SortedList(Comparison<T>? comparisonFunction)
    {
        _comparisonFunction = comparisonFunction;
    }

    public int Count => _elements.Count;

    public bool IsReadOnly => false;

    public T this[int index] => _elements[index];

    private int Compare(T a, T b)
    {
        if (_comparer != null) return _comparer.Compare(a, b);
        if (_comparisonFunction != null) return _comparisonFunction(a, b);
        throw new InvalidOperationException("SortedList has no comparer or comparison function to order its elements.");
    }

    public void Add(T item) => Insert(item);

    public void Enqueue(T item) => Insert(item);

    /// <summary>Inserts by binary search, behind every element that compares equal.</summary>
    public void Insert(T item)
    {
        int lo = 0;
        int hi = _elements.Count - 1;
        while (lo <= hi)
        {
            int mid = lo + (hi - lo) / 2;
            if (Compare(item, _elements[mid]) < 0) hi = mid - 1;
            else lo = mid + 1;
        }
        _elements.Insert(lo, item);
    }

    /// <summary>Removes and returns the smallest element.</summary>
    public T Dequeue()
    {
        T first = _elements[0];
        _elements.RemoveAt(0);
        return first;
    }

    /// <summary>Sorts again after the keys of stored elements changed (not stable).</summary>
    public void Resort() => _elements.Sort(Compare);

    public void Clear() => _elements.Clear();

    public bool Contains(T item) => _elements.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => _elements.CopyTo(array, arrayIndex);

    public bool Remove(T item) => _elements.Remove(item);

    public void RemoveAt(int index) => _elements.RemoveAt(index);

    public T[] ToArray() => _elements.ToArray();

    public IEnumerator<T> GetEnumerator() => _elements.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
