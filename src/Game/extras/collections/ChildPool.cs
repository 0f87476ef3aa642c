using System.Collections;

/// <summary>
/// Reusable child objects under one parent: the first <see cref="ElementCount"/> elements are in use and shown,
/// the rest hidden. Elements are never destroyed; the pool grows one copy of the template at a time, only when
/// every element is in use. Between <see cref="BeginAdding"/> and <see cref="EndAdding"/> showing waits for the end.
/// </summary>
public class ChildPool<T> : IEnumerable<T> where T : Component
{
    private readonly List<T> _elementPool = new();
    private int _activeElementCount;
    private readonly Transform? _parentTransform;
    private readonly GameObject _elementPrefab;
    private bool _inAddMode;

    public ChildPool(Transform? parentTransform, GameObject elementPrefab, int initialPoolSize)
    {
        _parentTransform = parentTransform;
        _elementPrefab = elementPrefab ?? throw new ArgumentNullException(nameof(elementPrefab));
        if (!elementPrefab.IsPrefabAsset()) elementPrefab.SetActive(false);
        SetElementCount(initialPoolSize);
        Clear();
    }

    public ChildPool(T prototype, int initialPoolSize)
    {
        ArgumentNullException.ThrowIfNull(prototype);
        _parentTransform = prototype.transform.parent;
        _elementPrefab = prototype.gameObject;
        _elementPrefab.SetActive(false);
        SetElementCount(initialPoolSize);
        Clear();
    }

    public int ElementCount => _activeElementCount;

    public int PoolSize => _elementPool.Count;

    public bool InAddMode => _inAddMode;

    public T this[int index] => _elementPool[index];

    public T GetElement(int index) => _elementPool[index];

    public void Clear() => SetElementCount(0);

    public void SetElementCount(int numElements)
    {
        _activeElementCount = Math.Max(0, numElements);
        while (_elementPool.Count < _activeElementCount) GrowPool();
        ShowInUse();
    }

    public void BeginAdding()
    {
        if (_inAddMode)
            throw new InvalidOperationException("ChildPool cannot enter add mode - Already in add mode! Ensure you always call EndAdding() after BeginAdding()");
        _activeElementCount = 0;
        _inAddMode = true;
    }

    public void EndAdding()
    {
        if (!_inAddMode)
            throw new InvalidOperationException("ChildPool cannot exit add mode - Not in add mode! Ensure you always call BeginAdding() before EndAdding()");
        ShowInUse();
        _inAddMode = false;
    }

    /// <summary>Takes the next element into use (a new copy only when all are in use) and returns it.</summary>
    public T Add()
    {
        if (_activeElementCount == _elementPool.Count) GrowPool();
        _activeElementCount++;
        var element = _elementPool[_activeElementCount - 1];
        if (!_inAddMode) element.gameObject.SetActive(true);
        return element;
    }

    /// <summary>The last element in use, or none.</summary>
    public T? Peek() => _activeElementCount > 0 ? _elementPool[_activeElementCount - 1] : null;

    /// <summary>Puts an element back: it moves to the end of the pool and is hidden.</summary>
    public bool Remove(T item)
    {
        int index = _elementPool.IndexOf(item);
        if (index < 0) return false;
        _elementPool.RemoveAt(index);
        _elementPool.Add(item);
        item.gameObject.SetActive(false);
        // an element that was not in use leaves the count alone, so the elements in use stay the first ones
        if (index < _activeElementCount) _activeElementCount--;
        return true;
    }

    /// <summary>The elements in use, in pool order; re-reads the count at every step.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _activeElementCount; i++) yield return _elementPool[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void ShowInUse()
    {
        for (int i = 0; i < _elementPool.Count; i++) _elementPool[i].gameObject.SetActive(i < _activeElementCount);
    }

    private void GrowPool()
    {
        var copy = EngineObject.Instantiate(_elementPrefab);
        var element = copy.GetComponentInChildren<T>(true)
            ?? throw new InvalidOperationException("The pool's template has no " + typeof(T).Name + " component.");
        element.transform.SetParent(_parentTransform, false);
        element.transform.localScale = Vector3.one;
        _elementPool.Add(element);
    }
}
