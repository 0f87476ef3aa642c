using Engine;

/// <summary>
/// An integer interval with a random value drawn once and kept until a bound changes. Both ends
/// can be drawn.
/// </summary>
[Serializable]
public struct IntRange
{
    [SerializeField] private int _min;
    [SerializeField] private int _max;
    [NonSerialized] private int? _chosenValue;

    public IntRange(int min, int max)
    {
        _min = min;
        _max = max;
        _chosenValue = null;
    }

    public int Min
    {
        readonly get => _min;
        set
        {
            _min = value;
            _chosenValue = null;
        }
    }

    public int Max
    {
        readonly get => _max;
        set
        {
            _max = value;
            _chosenValue = null;
        }
    }

    public int ChosenValue => _chosenValue ??= ChooseRandom();

    public readonly float AverageValue => (_min + _max) * 0.5f;

    public readonly int Length => _max - _min;

    public readonly bool InRange(int value) => _min <= value && value <= _max;

    public readonly bool InRange(float value) => _min <= value && value <= _max;

    public readonly bool Contains(float value) => _min <= value && value <= _max;

    /// <summary>The value at a proportion of the range, rounded with halves to even.</summary>
    public readonly int GetValue(float proportion)
    {
        float p = proportion < 0f ? 0f : (proportion > 1f ? 1f : proportion);
        return (int)MathF.Round(_min + p * (_max - _min), MidpointRounding.ToEven);
    }

    public readonly float GetProportion(float value)
    {
        if (_min == _max) return 0f;
        float p = (value - _min) / (_max - _min);
        return p < 0f ? 0f : (p > 1f ? 1f : p);
    }

    public readonly float GetProportion(int value) => GetProportion((float)value);

    public readonly int Clamp(int value) => value < _min ? _min : (value > _max ? _max : value);

    /// <summary>Clamps as a float, then rounds down.</summary>
    public readonly int Clamp(float value)
    {
        float clamped = value < _min ? _min : (value > _max ? _max : value);
        return (int)MathF.Floor(clamped);
    }

    /// <summary>A fresh random value in [Min, Max]; nothing is kept.</summary>
    public readonly int ChooseRandom() => Engine.Random.Range(_min, _max + 1);

    /// <summary>Every integer from Min to Max, or only those strictly between them.</summary>
    public readonly List<int> GetValues(bool inclusive)
    {
        var values = new List<int>();
        long first = inclusive ? _min : (long)_min + 1;
        long last = inclusive ? _max : (long)_max - 1;
        for (long v = first; v <= last; v++) values.Add((int)v);
        return values;
    }

    public override readonly string ToString() => _min + " - " + _max;
}
