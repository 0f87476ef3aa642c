/// <summary>
/// A binary min-heap over a list: <see cref="Dequeue"/> hands out the smallest element first. Not stable: of two
/// equal elements the one enqueued first is not necessarily dequeued first.
/// </summary>
public class PriorityQueue<T>
{
    private readonly List<T> _elements = new();
    private readonly IComparer<T>? _comparer;
    private readonly Comparison<T>? _comparsionFunction;

    public PriorityQueue() : this(Comparer<T>.Default)
    {
    }

    public PriorityQueue(IComparer<T> comparer)
    {
        _comparer = comparer ?? throw new ArgumentNullException(nameof(comparer));
    }

    public PriorityQueue(Comparison<T> comparsionFunction)
    {
        _comparsionFunction = comparsionFunction ?? throw new ArgumentNullException(nameof(comparsionFunction));
    }

    public int Count => _elements.Count;

    public bool IsReadOnly => false;

    private int Compare(T a, T b) => _comparer != null ? _comparer.Compare(a, b) : _comparsionFunction!(a, b);

    public void Enqueue(T item)
    {
        _elements.Add(item);
        int i = _elements.Count - 1;
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (Compare(_elements[i], _elements[p]) >= 0) break;
            (_elements[i], _elements[p]) = (_elements[p], _elements[i]);
            i = p;
        }
    }

    /// <summary>Removes and returns the smallest element; an empty queue is an out-of-range error.</summary>
    public T Dequeue()
    {
        if (_elements.Count == 0) throw new ArgumentOutOfRangeException(nameof(Count), "The priority queue is empty.");
        T result = _elements[0];
        int lastSlot = _elements.Count - 1;
        _elements[0] = _elements[lastSlot];
        _elements.RemoveAt(lastSlot);

        int last = _elements.Count - 1;
        int parent = 0;
        while (true)
        {
            int child = 2 * parent + 1;
            if (child > last) break;
            if (child + 1 <= last && Compare(_elements[child + 1], _elements[child]) < 0) child++;
            if (Compare(_elements[parent], _elements[child]) <= 0) break;
            (_elements[parent], _elements[child]) = (_elements[child], _elements[parent]);
            parent = child;
        }
        return result;
    }

    public T Peek()
    {
        if (_elements.Count == 0) throw new ArgumentOutOfRangeException(nameof(Count), "The priority queue is empty.");
        return _elements[0];
    }

    public void Clear() => _elements.Clear();

    public bool Contains(T item) => _elements.Contains(item);

    /// <summary>Copies in the heap's own order: the top first, the rest not sorted.</summary>
    public void CopyTo(T[] array, int startIndex) => _elements.CopyTo(array, startIndex);
}
