namespace Engine;

/// <summary>A half-line from origin along a unit direction (the direction is normalised when set).</summary>
[Serializable]
public struct Ray : IFormattable
{
    [SerializeField] private Vector3 m_Origin;
    [SerializeField] private Vector3 m_Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        m_Origin = origin;
        m_Direction = direction.normalized;
    }

    public Vector3 origin
    {
        readonly get => m_Origin;
        set => m_Origin = value;
    }

    /// <summary>Unit length, or zero when set from a vector of length at most 1e-5.</summary>
    public Vector3 direction
    {
        readonly get => m_Direction;
        set => m_Direction = value.normalized;
    }

    public readonly Vector3 GetPoint(float distance) => m_Origin + m_Direction * distance;

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
        => "Origin: " + m_Origin.ToString(format, formatProvider) + ", Dir: " + m_Direction.ToString(format, formatProvider);
}

/// <summary>A 2D half-line from origin along a unit direction (the direction is normalised when set).</summary>
[Serializable]
public struct Ray2D : IFormattable
{
    [SerializeField] private Vector2 m_Origin;
    [SerializeField] private Vector2 m_Direction;

    public Ray2D(Vector2 origin, Vector2 direction)
    {
        m_Origin = origin;
        m_Direction = direction.normalized;
    }

    public Vector2 origin
    {
        readonly get => m_Origin;
        set => m_Origin = value;
    }

    public Vector2 direction
    {
        readonly get => m_Direction;
        set => m_Direction = value.normalized;
    }

    public readonly Vector2 GetPoint(float distance) => m_Origin + m_Direction * distance;

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
        => "Origin: " + m_Origin.ToString(format, formatProvider) + ", Dir: " + m_Direction.ToString(format, formatProvider);
}
