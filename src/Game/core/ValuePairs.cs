/*
 * Joins a number with a clock flag or an engine object in three small serializable structs. Their
 * properties pass straight through to private serialized fields without checks, so a null object
 * is accepted. As mutable structs they are copied on assignment: setting a property on a copy
 * leaves the stored pair as it was.
 */
using Engine;

/// <summary>A float that is read on the scaled or the unscaled clock.</summary>
[Serializable]
public struct FloatTimeScalePair
{
    [SerializeField] private float _floatValue;
    [SerializeField] private bool _isUnscaled;

    public FloatTimeScalePair(float value, bool useUnscaledTime)
    {
        _floatValue = value;
        _isUnscaled = useUnscaledTime;
    }

    public float FloatValue
    {
        readonly get => _floatValue;
        set => _floatValue = value;
    }

    public bool UseUnscaledTime
    {
        readonly get => _isUnscaled;
        set => _isUnscaled = value;
    }

    /// <summary>
    /// Drops the clock flag, so code that takes the float must read UseUnscaledTime separately if
    /// the clock matters.
    /// </summary>
    public static implicit operator float(FloatTimeScalePair pair) => pair._floatValue;

    /// <summary>
    /// Picks the scaled clock, so a pair of 2 and true cast to float and back becomes 2 and false.
    /// </summary>
    public static explicit operator FloatTimeScalePair(float value) => new(value, false);
}

[Serializable]
public struct GameObjectFloatPair
{
    [SerializeField] private GameObject? _gameObject;
    [SerializeField] private float _number;

    public GameObjectFloatPair(GameObject? gameObject, float number)
    {
        _gameObject = gameObject;
        _number = number;
    }

    public GameObject? GameObject
    {
        readonly get => _gameObject;
        set => _gameObject = value;
    }

    public float Number
    {
        readonly get => _number;
        set => _number = value;
    }
}

[Serializable]
public struct GameObjectIntPair
{
    [SerializeField] private GameObject? _gameObject;
    [SerializeField] private int _number;

    public GameObjectIntPair(GameObject? gameObject, int number)
    {
        _gameObject = gameObject;
        _number = number;
    }

    public GameObject? GameObject
    {
        readonly get => _gameObject;
        set => _gameObject = value;
    }

    public int Number
    {
        readonly get => _number;
        set => _number = value;
    }
}
