using System.Collections;

/// <summary>A list of random seeds in [0, seedRange] that grows on demand: reading index i creates seeds up to i.</summary>
public class SeedList : IEnumerable<float>
{
    private readonly List<float> _seeds = new();
    private readonly float _seedRange;

    public SeedList(float seedRange)
    {
        _seedRange = seedRange;
    }

    public float this[int index]
    {
        get => GetValue(index);
        set
        {
            EnsureCount(index + 1);
            _seeds[index] = value;
        }
    }

    public float GetValue(int index)
    {
        EnsureCount(index + 1);
        return _seeds[index];
    }

    public int Count
    {
        get => _seeds.Count;
        set => SetCount(value);
    }

    public bool IsReadOnly => false;

    /// <summary>Drops the seeds from count onward, or appends new ones until there are count.</summary>
    public void SetCount(int count)
    {
        if (count < _seeds.Count) _seeds.RemoveRange(count, _seeds.Count - count);
        else EnsureCount(count);
    }

    public void EnsureCount(int count)
    {
        while (_seeds.Count < count) _seeds.Add(NewSeed());
    }

    /// <summary>Every seed, in index order, is drawn again.</summary>
    public void Randomize()
    {
        for (int i = 0; i < _seeds.Count; i++) _seeds[i] = NewSeed();
    }

    public void Clear() => _seeds.Clear();

    public void CopyTo(float[] array, int arrayIndex) => _seeds.CopyTo(array, arrayIndex);

    public IEnumerator<float> GetEnumerator() => _seeds.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private float NewSeed() => Random.value * _seedRange;
}
