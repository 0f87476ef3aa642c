/// <summary>Two values copied as one; each field reads under two names.</summary>
[Serializable]
public struct Tuple<T1, T2>
{
    /// <summary>
    /// The private fields are the only storage; both property names of a value go straight to the
    /// same field, so the two can't drift apart.
    /// </summary>
    [SerializeField] private T1 _first;
    [SerializeField] private T2 _second;

    public Tuple(T1 first, T2 second)
    {
        _first = first;
        _second = second;
    }

    public T1 First { readonly get => _first; set => _first = value; }
    /// <summary>
    /// Writing through X changes what First returns: after X = 5, First reads 5 as well. The
    /// setters change the struct they are called on, so setting a value on a copy leaves the
    /// variable it was copied from as it was.
    /// </summary>
    public T1 X { readonly get => _first; set => _first = value; }
    public T2 Second { readonly get => _second; set => _second = value; }
    public T2 Y { readonly get => _second; set => _second = value; }
}

/// <summary>Three values copied as one; each field reads under two names.</summary>
[Serializable]
public struct Tuple<T1, T2, T3>
{
    [SerializeField] private T1 _first;
    [SerializeField] private T2 _second;
    [SerializeField] private T3 _third;

    public Tuple(T1 first, T2 second, T3 third)
    {
        _first = first;
        _second = second;
        _third = third;
    }

    /// <summary>
    /// The readonly getters let the compiler read through an in parameter or a readonly field
    /// without first making a defensive copy of the whole struct.
    /// </summary>
    public T1 First { readonly get => _first; set => _first = value; }
    public T1 X { readonly get => _first; set => _first = value; }
    public T2 Second { readonly get => _second; set => _second = value; }
    public T2 Y { readonly get => _second; set => _second = value; }
    public T3 Third { readonly get => _third; set => _third = value; }
    public T3 Z { readonly get => _third; set => _third = value; }
}

/// <summary>Four values copied as one; each field reads under two names.</summary>
[Serializable]
public struct Tuple<T1, T2, T3, T4>
{
    [SerializeField] private T1 _first;
    [SerializeField] private T2 _second;
    [SerializeField] private T3 _third;
    [SerializeField] private T4 _fourth;

    /// <summary>
    /// A default value or a fresh array element doesn't run this constructor, so its four fields
    /// start at the defaults of their types, null for reference types.
    /// </summary>
    public Tuple(T1 first, T2 second, T3 third, T4 fourth)
    {
        _first = first;
        _second = second;
        _third = third;
        _fourth = fourth;
    }

    public T1 First { readonly get => _first; set => _first = value; }
    public T1 X { readonly get => _first; set => _first = value; }
    public T2 Second { readonly get => _second; set => _second = value; }
    public T2 Y { readonly get => _second; set => _second = value; }
    public T3 Third { readonly get => _third; set => _third = value; }
    public T3 Z { readonly get => _third; set => _third = value; }
    public T4 Fourth { readonly get => _fourth; set => _fourth = value; }
    /// <summary>
    /// W is the last of the short names, not the first: the order is X, Y, Z, W.
    /// </summary>
    public T4 W { readonly get => _fourth; set => _fourth = value; }
}
