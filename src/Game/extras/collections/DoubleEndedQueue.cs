using System.Collections;
using System.Text;

/// <summary>
/// A queue open at both ends that is also a full indexed list: index 0 is the front, the last index the back.
/// The collection's own <see cref="Add"/> puts an element at the front.
/// </summary>
public class DoubleEndedQueue<T> : IList<T>
{
    private readonly List<T> _elements = new();

    public int Count => _elements.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => _elements[index];
        set => _elements[index] = value;
    }

    public void PushFront(T item) => _elements.Insert(0, item);

    public void PushBack(T item) => _elements.Add(item);

    public T PeekFront() => _elements[0];

    public T PeekBack() => _elements[_elements.Count - 1];

    public T PopFront()
    {
        T item = _elements[0];
        _elements.RemoveAt(0);
        return item;
    }

    public T PopBack()
    {
        int last = _elements.Count - 1;
        T item = _elements[last];
        _elements.RemoveAt(last);
        return item;
    }

    /// <summary>The same as <see cref="PushFront"/>.</summary>
    public void Add(T item) => PushFront(item);

    public int IndexOf(T item) => _elements.IndexOf(item);

    public void Insert(int index, T item) => _elements.Insert(index, item);

    public void RemoveAt(int index) => _elements.RemoveAt(index);

    public bool Contains(T item) => _elements.Contains(item);

    public bool Remove(T item) => _elements.Remove(item);

    public void Clear() => _elements.Clear();

    public void CopyTo(T[] array, int arrayIndex) => _elements.CopyTo(array, arrayIndex);

    public T[] ToArray() => _elements.ToArray();

    public IEnumerator<T> GetEnumerator() => _elements.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString()
    {
        var text = new StringBuilder("Double-ended Queue (").Append(_elements.Count).Append("): ");
        foreach (var e in _elements) text.Append(e?.ToString()).Append(' ');
        return text.ToString();
    }
}
