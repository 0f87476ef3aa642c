using System.Collections;

/// <summary>
/// A buffer of fixed capacity that keeps the most recently pushed elements: once full, each push overwrites the
/// oldest one. Positions count back from the newest element (position 0) and wrap modulo the count.
/// </summary>
[Serializable]
public class RingBuffer<T> : IReadOnlyCollection<T>
{
    [SerializeField] private T[] _elements;
    [SerializeField] private int _count;
    [SerializeField] private int _startIndex;

    public RingBuffer(int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), "a ring buffer needs room for at least one element");
        _elements = new T[capacity];
    }

    public int Count => _count;

    public int Capacity => _elements.Length;

    /// <summary>The element at a position: 0 is the newest, the count is the newest again, -1 the oldest.</summary>
    public T this[int index] => _elements[Wrap(_startIndex - index, _count)];

    // A count of 0 leaves the index as it is (an empty buffer answers from its first slot).
    private static int Wrap(int index, int count) => count <= 0 ? index : MathUtils.Wrap(index, 0, count - 1);

    public void Push(T item)
    {
        if (_count < _elements.Length)
        {
            _elements[_count] = item;
            _startIndex = _count;
            _count++;
        }
        else
        {
            _startIndex = Wrap(_startIndex + 1, _elements.Length);
            _elements[_startIndex] = item;
        }
    }

    public T Peek() => _elements[Wrap(_startIndex, _count)];

    public T PeekBottom() => _elements[Wrap(_startIndex + 1, _count)];

    public void SetTop(T item) => _elements[Wrap(_startIndex, _count)] = item;

    public void Clear()
    {
        _elements = new T[_elements.Length];
        _count = 0;
        _startIndex = 0;
    }

    public bool Contains(T item)
    {
        var equality = EqualityComparer<T>.Default;
        for (int i = 0; i < _count; i++)
        {
            if (equality.Equals(_elements[i], item)) return true;
        }
        return false;
    }

    /// <summary>Writes the elements newest first.</summary>
    public void CopyTo(T[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (arrayIndex < 0) throw new ArgumentOutOfRangeException(nameof(arrayIndex));
        if (array.Length - arrayIndex < _count) throw new ArgumentException("The array is too small to hold the buffer's elements.", nameof(array));
        for (int i = 0; i < _count; i++) array[arrayIndex + i] = this[i];
    }

    /// <summary>Newest first; re-reads the count and the top at every step.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
