using Engine;

/// <summary>
/// A float interval with a random value drawn once and kept until a bound changes. Copies carry the
/// kept value.
/// </summary>
[Serializable]
public struct FloatRange
{
    [SerializeField] private float _min;
    [SerializeField] private float _max;
    [NonSerialized] private float? _chosenValue;

    public FloatRange(float min, float max)
    {
        _min = min;
        _max = max;
        _chosenValue = null;
    }

    public float Min
    {
        readonly get => _min;
        set
        {
            _min = value;
            _chosenValue = null;
        }
    }

    public float Max
    {
        readonly get => _max;
        set
        {
            _max = value;
            _chosenValue = null;
        }
    }

    /// <summary>A random value in [Min, Max], drawn on first read and kept.</summary>
    public float ChosenValue => _chosenValue ??= ChooseRandom();

    public readonly float AverageValue => (_min + _max) * 0.5f;

    public readonly float Length => _max - _min;

    public readonly bool InRange(float value) => _min <= value && value <= _max;

    public readonly bool Contains(int value) => _min <= value && value <= _max;

    /// <summary>Where the value lies in the range, clamped to 0..1; 0 for an empty range.</summary>
    public readonly float GetProportion(float value)
    {
        if (_min == _max) return 0f;
        float p = (value - _min) / (_max - _min);
        return p < 0f ? 0f : (p > 1f ? 1f : p);
    }

    public readonly float GetValue(float proportion)
    {
        float p = proportion < 0f ? 0f : (proportion > 1f ? 1f : proportion);
        return _min + p * (_max - _min);
    }

    public readonly float Clamp(float value) => value < _min ? _min : (value > _max ? _max : value);

    /// <summary>Clamps as a float, then truncates toward zero.</summary>
    public readonly int Clamp(int value) => (int)Clamp((float)value);

    /// <summary>A fresh random value in [Min, Max]; nothing is kept.</summary>
    public readonly float ChooseRandom() => Engine.Random.Range(_min, _max);

    public override readonly string ToString() => _min + " - " + _max;
}
