
/// <summary>
/// Choices in random order without repeats: each pass returns every element once, and the first element of a pass
/// is never the last of the previous one (with two or more elements). The first element in the given order is never
/// returned first.
/// </summary>
public class ShuffleBag<T>
{
    private readonly List<T> _elements;
    private int _cursor;

    public ShuffleBag()
    {
        _elements = new List<T>();
        _cursor = -1;
    }

    public ShuffleBag(T[] choices) : this((IEnumerable<T>)choices)
    {
    }

    public ShuffleBag(IList<T> choices) : this((IEnumerable<T>)choices)
    {
    }

    private ShuffleBag(IEnumerable<T> choices)
    {
        _elements = new List<T>(choices);
        _cursor = _elements.Count - 1;
    }

    public int NumChoices => _elements.Count;

    public T GetNext()
    {
        int count = _elements.Count;
        if (count == 0) throw new InvalidOperationException("ShuffleBag has no choices!");

        if (_cursor <= 0)
        {
            // End of a pass: position 0 holds the last element not yet drawn.
            _cursor = count - 1;
            return _elements[0];
        }

        // At the start of a pass position 0 holds the element returned last, so it is left out.
        int j = count == _cursor + 1
            ? (int)MathF.Floor(Random.value * _cursor) + 1
            : (int)MathF.Floor(Random.value * (_cursor + 1));
        if (j > _cursor) j = _cursor;

        (_elements[j], _elements[_cursor]) = (_elements[_cursor], _elements[j]);
        _cursor--;
        return _elements[_cursor + 1];
    }

    /// <summary>Inserts the item at a random position; the cursor does not move.</summary>
    public void Add(T item) => _elements.Insert(Random.Range(0, _elements.Count), item);

    public void AddRange(IEnumerable<T> items)
    {
        foreach (T item in items) Add(item);
    }
}

/// <summary>A shuffle bag of the integers min to max, both included.</summary>
public class ShuffleBag : ShuffleBag<int>
{
    public ShuffleBag(int min, int max) : base(Enumerable.Range(min, Math.Max(0, max - min + 1)).ToArray())
    {
    }
}
