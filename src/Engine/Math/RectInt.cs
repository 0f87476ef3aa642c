/*
 * Stores a grid rectangle as one corner plus a signed size and derives the rest from those four
 * integers. The xMin, yMin, xMax and yMax getters sort the two edges of each axis, and Contains,
 * Overlaps, ClampToBounds and allPositionsWithin work from them, so a negative size covers the
 * same cells as its mirrored positive form. The x, y, width and height properties, equality and
 * text use the stored values unsorted.
 */
namespace Engine;

/// <summary>
/// An integer rectangle of cells: (x, y) is the minimum corner, max = min + size is exclusive. It holds width *
/// height cells.
/// </summary>
[Serializable]
public struct RectInt : IEquatable<RectInt>, IFormattable
{
    [SerializeField] private int m_XMin;
    [SerializeField] private int m_YMin;
    /// <summary>
    /// May be negative, and m_XMin is then the right-hand edge: x 5 with width -3 gives xMin 2 and
    /// xMax 5.
    /// </summary>
    [SerializeField] private int m_Width;
    [SerializeField] private int m_Height;

    public RectInt(int xMin, int yMin, int width, int height)
    {
        m_XMin = xMin;
        m_YMin = yMin;
        m_Width = width;
        m_Height = height;
    }

    public RectInt(Vector2Int position, Vector2Int size) : this(position.x, position.y, size.x, size.y) { }

    public int x { readonly get => m_XMin; set => m_XMin = value; }
    public int y { readonly get => m_YMin; set => m_YMin = value; }
    public int width { readonly get => m_Width; set => m_Width = value; }
    public int height { readonly get => m_Height; set => m_Height = value; }

    /// <summary>
    /// Dividing by 2f keeps the half cell: x 1 with width 3 gives 2.5.
    /// </summary>
    public readonly Vector2 center => new(x + m_Width / 2f, y + m_Height / 2f);

    public Vector2Int position
    {
        readonly get => new(m_XMin, m_YMin);
        set
        {
            m_XMin = value.x;
            m_YMin = value.y;
        }
    }

    public Vector2Int size
    {
        readonly get => new(m_Width, m_Height);
        set
        {
            m_Width = value.x;
            m_Height = value.y;
        }
    }

    public int xMin
    {
        readonly get => Math.Min(m_XMin, m_XMin + m_Width);
        set
        {
            // Read before m_XMin changes, since xMax is computed from it. With x 2 and width 3,
            // setting xMin to 4 keeps xMax at 5 and leaves width 1.
            int oldXMax = xMax;
            m_XMin = value;
            m_Width = oldXMax - m_XMin;
        }
    }

    public int yMin
    {
        readonly get => Math.Min(m_YMin, m_YMin + m_Height);
        set
        {
            int oldYMax = yMax;
            m_YMin = value;
            m_Height = oldYMax - m_YMin;
        }
    }

    public int xMax
    {
        readonly get => Math.Max(m_XMin, m_XMin + m_Width);
        // Measured from the stored corner, which stays put, so a value below m_XMin makes the
        // width negative.
        set => m_Width = value - m_XMin;
    }

    public int yMax
    {
        readonly get => Math.Max(m_YMin, m_YMin + m_Height);
        set => m_Height = value - m_YMin;
    }

    public Vector2Int min
    {
        readonly get => new(xMin, yMin);
        set
        {
            xMin = value.x;
            yMin = value.y;
        }
    }

    public Vector2Int max
    {
        readonly get => new(xMax, yMax);
        set
        {
            xMax = value.x;
            yMax = value.y;
        }
    }

    public void SetMinMax(Vector2Int minPosition, Vector2Int maxPosition)
    {
        // min goes first because the max setters measure from the corner it writes. Turning x 10,
        // width 5 into 0..4 passes through width 15 and ends at 4; with max first, xMax would
        // still read 10 and the width would end at 10.
        min = minPosition;
        max = maxPosition;
    }

    /// <summary>True for cells with min &lt;= p &lt; max.</summary>
    public readonly bool Contains(Vector2Int position)
        => position.x >= xMin && position.y >= yMin && position.x < xMax && position.y < yMax;

    /// <summary>True when the rectangles share at least one cell.</summary>
    public readonly bool Overlaps(RectInt other)
        => other.xMin < xMax && other.xMax > xMin && other.yMin < yMax && other.yMax > yMin;

    /// <summary>Shrinks this rectangle to the part inside bounds (an empty rectangle when they do not overlap).</summary>
    public void ClampToBounds(RectInt bounds)
    {
        // Both edges are clamped into the same range: in bounds 0..10, 8..12 becomes 8..10 and
        // 12..15 becomes 10..10 with width 0. The sorted edges of bounds keep Math.Clamp from
        // throwing over reversed limits.
        int x0 = Math.Clamp(xMin, bounds.xMin, bounds.xMax);
        int y0 = Math.Clamp(yMin, bounds.yMin, bounds.yMax);
        int x1 = Math.Clamp(xMax, bounds.xMin, bounds.xMax);
        int y1 = Math.Clamp(yMax, bounds.yMin, bounds.yMax);
        this = new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Every cell inside, row by row (x fastest).</summary>
    public readonly PositionEnumerator allPositionsWithin => new(min, max);

    public struct PositionEnumerator : IEnumerator<Vector2Int>, IEnumerable<Vector2Int>
    {
        private readonly Vector2Int m_Min, m_Max;
        private Vector2Int m_Current;

        public PositionEnumerator(Vector2Int min, Vector2Int max)
        {
            m_Min = min;
            m_Max = max;
            // Starts one cell left of the first, because MoveNext steps before Current is read.
            m_Current = new Vector2Int(min.x - 1, min.y);
        }

        public readonly Vector2Int Current => m_Current;
        readonly object System.Collections.IEnumerator.Current => m_Current;

        public bool MoveNext()
        {
            // Empty ranges must stop here: with zero width, the wrap below would hand out cells
            // from the second row on. The last test keeps the answer false after the end.
            if (m_Min.x >= m_Max.x || m_Min.y >= m_Max.y || m_Current.y >= m_Max.y) return false;
            m_Current.x++;
            // Past the right edge, continue at the start of the next row: 0..2 on both axes gives
            // (0,0), (1,0), (0,1), (1,1).
            if (m_Current.x >= m_Max.x)
            {
                m_Current.x = m_Min.x;
                m_Current.y++;
                if (m_Current.y >= m_Max.y) return false;
            }
            return true;
        }

        public void Reset() => m_Current = new Vector2Int(m_Min.x - 1, m_Min.y);
        public readonly void Dispose() { }
        /// <summary>
        /// Hands out a rewound copy, so a foreach starts at the first cell even if this value has
        /// been advanced.
        /// </summary>
        public readonly PositionEnumerator GetEnumerator()
        {
            var copy = this;
            copy.Reset();
            return copy;
        }

        readonly IEnumerator<Vector2Int> IEnumerable<Vector2Int>.GetEnumerator() => GetEnumerator();
        readonly System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public static bool operator ==(RectInt lhs, RectInt rhs) => lhs.Equals(rhs);
    public static bool operator !=(RectInt lhs, RectInt rhs) => !lhs.Equals(rhs);

    /// <summary>
    /// Compares stored values, so x 5 with width -3 differs from x 2 with width 3 although both
    /// span the same columns.
    /// </summary>
    public readonly bool Equals(RectInt other)
        => m_XMin == other.m_XMin && m_YMin == other.m_YMin && m_Width == other.m_Width && m_Height == other.m_Height;
    public override readonly bool Equals(object? obj) => obj is RectInt other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(m_XMin, m_YMin, m_Width, m_Height);

    /// <summary>"(x:1, y:2, width:3, height:4)".</summary>
    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= System.Globalization.CultureInfo.InvariantCulture;
        return "(x:" + m_XMin.ToString(format, formatProvider) + ", y:" + m_YMin.ToString(format, formatProvider)
            + ", width:" + m_Width.ToString(format, formatProvider) + ", height:" + m_Height.ToString(format, formatProvider) + ")";
    }
}
