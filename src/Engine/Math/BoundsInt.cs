/*
 * Represents a box on an integer grid as a corner and a size, deriving its edges from these two
 * fields on each read. The min and max getters sort the two ends of each axis, so a negative size
 * still reads as an ordered range, while the stored fields keep their sign. allPositionsWithin
 * hands the sorted corners to PositionEnumerator, which walks its own copy and does not see later
 * changes to the box.
 */
namespace Engine;

/// <summary>
/// An integer box of cells: position is the minimum corner, max = position + size is exclusive.
/// </summary>
[Serializable]
public struct BoundsInt : IEquatable<BoundsInt>, IFormattable
{
    [SerializeField] private Vector3Int m_Position;
    [SerializeField] private Vector3Int m_Size;

    public BoundsInt(int xMin, int yMin, int zMin, int sizeX, int sizeY, int sizeZ)
    {
        m_Position = new Vector3Int(xMin, yMin, zMin);
        m_Size = new Vector3Int(sizeX, sizeY, sizeZ);
    }

    public BoundsInt(Vector3Int position, Vector3Int size)
    {
        m_Position = position;
        m_Size = size;
    }

    public Vector3Int position { readonly get => m_Position; set => m_Position = value; }
    public Vector3Int size { readonly get => m_Size; set => m_Size = value; }

    /// <summary>
    /// Setting x, y or z moves the box and keeps its size, whereas setting xMin, yMin or zMin keeps
    /// the far edge and resizes it.
    /// </summary>
    public int x { readonly get => m_Position.x; set => m_Position.x = value; }
    public int y { readonly get => m_Position.y; set => m_Position.y = value; }
    public int z { readonly get => m_Position.z; set => m_Position.z = value; }

    /// <summary>
    /// Dividing by 2f keeps half cells: position 0 and size 3 give 1.5, where integer division
    /// would give 1.
    /// </summary>
    public readonly Vector3 center => new(x + m_Size.x / 2f, y + m_Size.y / 2f, z + m_Size.z / 2f);

    public int xMin
    {
        readonly get => Math.Min(m_Position.x, m_Position.x + m_Size.x);
        set
        {
            // Read before m_Position.x changes, because xMax is computed from it. With position 2
            // and size 3 the old max is 5, so setting xMin to 0 leaves position 0 and size 5.
            int oldMax = xMax;
            m_Position.x = value;
            m_Size.x = oldMax - m_Position.x;
        }
    }

    public int yMin
    {
        readonly get => Math.Min(m_Position.y, m_Position.y + m_Size.y);
        set
        {
            int oldMax = yMax;
            m_Position.y = value;
            m_Size.y = oldMax - m_Position.y;
        }
    }

    public int zMin
    {
        readonly get => Math.Min(m_Position.z, m_Position.z + m_Size.z);
        set
        {
            int oldMax = zMax;
            m_Position.z = value;
            m_Size.z = oldMax - m_Position.z;
        }
    }

    public int xMax
    {
        readonly get => Math.Max(m_Position.x, m_Position.x + m_Size.x);
        // Changes the size alone, measured from the stored position; a value below that position
        // stores a negative size.
        set => m_Size.x = value - m_Position.x;
    }

    public int yMax
    {
        readonly get => Math.Max(m_Position.y, m_Position.y + m_Size.y);
        set => m_Size.y = value - m_Position.y;
    }

    public int zMax
    {
        readonly get => Math.Max(m_Position.z, m_Position.z + m_Size.z);
        set => m_Size.z = value - m_Position.z;
    }

    public Vector3Int min
    {
        readonly get => new(xMin, yMin, zMin);
        set
        {
            xMin = value.x;
            yMin = value.y;
            zMin = value.z;
        }
    }

    public Vector3Int max
    {
        readonly get => new(xMax, yMax, zMax);
        set
        {
            xMax = value.x;
            yMax = value.y;
            zMax = value.z;
        }
    }

    public void SetMinMax(Vector3Int minPosition, Vector3Int maxPosition)
    {
        m_Position = minPosition;
        m_Size = maxPosition - minPosition;
    }

    /// <summary>True for cells with min &lt;= p &lt; max on every axis.</summary>
    public readonly bool Contains(Vector3Int position)
        => position.x >= xMin && position.y >= yMin && position.z >= zMin
        && position.x < xMax && position.y < yMax && position.z < zMax;

    /// <summary>Shrinks this box to the part inside bounds (an empty box when they do not overlap).</summary>
    public void ClampToBounds(BoundsInt bounds)
    {
        // Both corners are clamped into bounds, so on an axis without overlap they meet at the
        // nearer edge: 0 to 2 clamped to 5 to 8 gives lo = hi = 5 and size 0.
        Vector3Int lo = Vector3Int.Min(Vector3Int.Max(min, bounds.min), bounds.max);
        Vector3Int hi = Vector3Int.Min(Vector3Int.Max(max, bounds.min), bounds.max);
        SetMinMax(lo, hi);
    }

    /// <summary>Every cell inside, x fastest, then y, then z.</summary>
    public readonly PositionEnumerator allPositionsWithin => new(min, max);

    public struct PositionEnumerator : IEnumerator<Vector3Int>, IEnumerable<Vector3Int>
    {
        private readonly Vector3Int m_Min, m_Max;
        private Vector3Int m_Current;

        public PositionEnumerator(Vector3Int min, Vector3Int max)
        {
            m_Min = min;
            m_Max = max;
            // Starts one cell before the first in x, because MoveNext increments before Current is
            // read.
            m_Current = new Vector3Int(min.x - 1, min.y, min.z);
        }

        public readonly Vector3Int Current => m_Current;
        readonly object System.Collections.IEnumerator.Current => m_Current;

        public bool MoveNext()
        {
            // The first three tests end an empty box at once, since the step below could otherwise
            // report a cell for it. The last keeps the result false once the walk is over.
            if (m_Min.x >= m_Max.x || m_Min.y >= m_Max.y || m_Min.z >= m_Max.z || m_Current.z >= m_Max.z) return false;
            // With min (0, 0, 0) and max (2, 2, 1) the steps give (0, 0, 0), (1, 0, 0), (0, 1, 0),
            // (1, 1, 0); the next one wraps x and y, raises z to 1 and ends the walk.
            m_Current.x++;
            if (m_Current.x >= m_Max.x)
            {
                m_Current.x = m_Min.x;
                m_Current.y++;
                if (m_Current.y >= m_Max.y)
                {
                    m_Current.y = m_Min.y;
                    m_Current.z++;
                    if (m_Current.z >= m_Max.z) return false;
                }
            }
            return true;
        }

        public void Reset() => m_Current = new Vector3Int(m_Min.x - 1, m_Min.y, m_Min.z);
        public readonly void Dispose() { }
        /// <summary>
        /// Returns a rewound copy, so each foreach starts at the first cell and leaves this
        /// enumerator's progress alone.
        /// </summary>
        public readonly PositionEnumerator GetEnumerator()
        {
            var copy = this;
            copy.Reset();
            return copy;
        }

        readonly IEnumerator<Vector3Int> IEnumerable<Vector3Int>.GetEnumerator() => GetEnumerator();
        readonly System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public static bool operator ==(BoundsInt lhs, BoundsInt rhs) => lhs.Equals(rhs);
    public static bool operator !=(BoundsInt lhs, BoundsInt rhs) => !lhs.Equals(rhs);

    /// <summary>
    /// Compares the stored fields, so boxes covering the same range can differ: position 0 with
    /// size 2 is not equal to position 2 with size -2.
    /// </summary>
    public readonly bool Equals(BoundsInt other) => m_Position == other.m_Position && m_Size == other.m_Size;
    public override readonly bool Equals(object? obj) => obj is BoundsInt other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(m_Position, m_Size);

    /// <summary>"Position: (1, 2, 3), Size: (4, 5, 6)".</summary>
    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
        => "Position: " + m_Position.ToString(format, formatProvider) + ", Size: " + m_Size.ToString(format, formatProvider);
}
