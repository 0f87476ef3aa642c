namespace Engine;

/// <summary>
/// A 2D rectangle given by its minimum corner (x, y) and its width and height. Contains counts the minimum edges as
/// inside and the maximum edges as outside.
/// </summary>
[Serializable]
public struct Rect : IEquatable<Rect>, IFormattable
{
    [SerializeField] private float m_XMin;
    [SerializeField] private float m_YMin;
    [SerializeField] private float m_Width;
    [SerializeField] private float m_Height;

    public Rect(float x, float y, float width, float height)
    {
        m_XMin = x;
        m_YMin = y;
        m_Width = width;
        m_Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.x, position.y, size.x, size.y) { }

    public Rect(Rect source) : this(source.m_XMin, source.m_YMin, source.m_Width, source.m_Height) { }

    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>The rectangle from the corner (xmin, ymin) to (xmax, ymax).</summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public void Set(float x, float y, float width, float height)
    {
        m_XMin = x;
        m_YMin = y;
        m_Width = width;
        m_Height = height;
    }

    public float x { readonly get => m_XMin; set => m_XMin = value; }
    public float y { readonly get => m_YMin; set => m_YMin = value; }
    public float width { readonly get => m_Width; set => m_Width = value; }
    public float height { readonly get => m_Height; set => m_Height = value; }

    public Vector2 position
    {
        readonly get => new(m_XMin, m_YMin);
        set
        {
            m_XMin = value.x;
            m_YMin = value.y;
        }
    }

    public Vector2 size
    {
        readonly get => new(m_Width, m_Height);
        set
        {
            m_Width = value.x;
            m_Height = value.y;
        }
    }

    /// <summary>The centre; setting it moves the rectangle without resizing.</summary>
    public Vector2 center
    {
        readonly get => new(m_XMin + m_Width / 2f, m_YMin + m_Height / 2f);
        set
        {
            m_XMin = value.x - m_Width / 2f;
            m_YMin = value.y - m_Height / 2f;
        }
    }

    /// <summary>Setting xMin (or yMin, min) keeps the opposite edge where it is.</summary>
    public float xMin
    {
        readonly get => MathF.Min(m_XMin, m_XMin + m_Width);
        set
        {
            float oldXMax = xMax;
            m_XMin = value;
            m_Width = oldXMax - m_XMin;
        }
    }

    public float yMin
    {
        readonly get => MathF.Min(m_YMin, m_YMin + m_Height);
        set
        {
            float oldYMax = yMax;
            m_YMin = value;
            m_Height = oldYMax - m_YMin;
        }
    }

    public float xMax
    {
        readonly get => MathF.Max(m_XMin, m_XMin + m_Width);
        set => m_Width = value - m_XMin;
    }

    public float yMax
    {
        readonly get => MathF.Max(m_YMin, m_YMin + m_Height);
        set => m_Height = value - m_YMin;
    }

    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set
        {
            xMin = value.x;
            yMin = value.y;
        }
    }

    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set
        {
            xMax = value.x;
            yMax = value.y;
        }
    }

    /// <summary>True for points with xMin &lt;= x &lt; xMax and yMin &lt;= y &lt; yMax.</summary>
    public readonly bool Contains(Vector2 point)
        => point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    /// <summary>Contains on (x, y); z is ignored.</summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    /// <summary>Contains; with allowInverse a negative width or height is treated as the mirrored rectangle.</summary>
    public readonly bool Contains(Vector3 point, bool allowInverse)
    {
        // xMin/xMax already order the edges, so an inverted rectangle behaves the same.
        _ = allowInverse;
        return Contains(point);
    }

    /// <summary>True when the interiors overlap (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other)
        => other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public readonly bool Overlaps(Rect other, bool allowInverse)
    {
        _ = allowInverse;
        return Overlaps(other);
    }

    /// <summary>The point at normalised coordinates (0..1 each, clamped) inside the rectangle.</summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates) => new(
        Mathf.Lerp(rectangle.x, rectangle.xMax, normalizedRectCoordinates.x),
        Mathf.Lerp(rectangle.y, rectangle.yMax, normalizedRectCoordinates.y));

    /// <summary>The normalised coordinates (0..1 each, clamped) of point within the rectangle.</summary>
    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point) => new(
        Mathf.InverseLerp(rectangle.x, rectangle.xMax, point.x),
        Mathf.InverseLerp(rectangle.y, rectangle.yMax, point.y));

    public static bool operator ==(Rect lhs, Rect rhs) => lhs.Equals(rhs);
    public static bool operator !=(Rect lhs, Rect rhs) => !lhs.Equals(rhs);

    public readonly bool Equals(Rect other)
        => m_XMin.Equals(other.m_XMin) && m_YMin.Equals(other.m_YMin) && m_Width.Equals(other.m_Width) && m_Height.Equals(other.m_Height);
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(m_XMin, m_YMin, m_Width, m_Height);

    /// <summary>"(x:1.00, y:2.00, width:3.00, height:4.00)".</summary>
    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        if (string.IsNullOrEmpty(format)) format = MathFormat.DefaultFloat;
        formatProvider ??= System.Globalization.CultureInfo.InvariantCulture;
        return "(x:" + m_XMin.ToString(format, formatProvider) + ", y:" + m_YMin.ToString(format, formatProvider)
            + ", width:" + m_Width.ToString(format, formatProvider) + ", height:" + m_Height.ToString(format, formatProvider) + ")";
    }
}
