using System.Globalization;
using Engine;

/// <summary>
/// A cell of a hexagonal grid in cube coordinates (x + y + z = 0 for a valid cell; not enforced). z counts rows
/// (north is up in 2D), x runs east along a row, y = -x - z. Rows of pointy-topped cells, every odd row shifted
/// half a cell east.
/// </summary>
[Serializable]
public readonly struct HexCoordinate : IEquatable<HexCoordinate>
{
    /// <summary>1 / √3: the centre-to-corner radius of a hexagon one unit wide.</summary>
    public const float SIZE_FACTOR = 0.57735026f;

    private const float SquareRootThree = 1.7320508f;
    private static readonly Vector2 DefaultDimensions = new(1f, 0.66f);

    /// <summary>The six directions, clockwise from east on a north-up map.</summary>
    public enum Direction
    {
        East = 0,
        SouthEast = 1,
        SouthWest = 2,
        West = 3,
        NorthWest = 4,
        NorthEast = 5,
    }

    private readonly int _x;
    private readonly int _y;
    private readonly int _z;

    public HexCoordinate(int x, int y, int z)
    {
        _x = x;
        _y = y;
        _z = z;
    }

    public HexCoordinate(HexCoordinate other) : this(other._x, other._y, other._z)
    {
    }

    public int X => _x;
    public int Y => _y;
    public int Z => _z;

    public static HexCoordinate East => new(1, -1, 0);
    public static HexCoordinate SouthEast => new(1, 0, -1);
    public static HexCoordinate SouthWest => new(0, 1, -1);
    public static HexCoordinate West => new(-1, 1, 0);
    public static HexCoordinate NorthWest => new(-1, 0, 1);
    public static HexCoordinate NorthEast => new(0, -1, 1);
    public static HexCoordinate Zero => new(0, 0, 0);

    private static HexCoordinate Offset(Direction direction) => direction switch
    {
        Direction.East => East,
        Direction.SouthEast => SouthEast,
        Direction.SouthWest => SouthWest,
        Direction.West => West,
        Direction.NorthWest => NorthWest,
        Direction.NorthEast => NorthEast,
        _ => throw new ArgumentException("Direction does not exist? What is life?"),
    };

    /// <summary>The six neighbours in <see cref="Direction"/> order.</summary>
    public HexCoordinate[] GetNeighbours() =>
        new[] { this + East, this + SouthEast, this + SouthWest, this + West, this + NorthWest, this + NorthEast };

    public HexCoordinate GetCoordinateInDirection(Direction direction) => this + Offset(direction);

    /// <summary>Every cell within radius steps, the centre included, ordered by x offset then y offset.</summary>
    public List<HexCoordinate> GetCoordinatesInRadius(int radius)
    {
        var cells = new List<HexCoordinate>(6 * radius);
        for (int dx = -radius; dx <= radius; dx++)
        {
            int from = Math.Max(-radius, -dx - radius);
            int to = Math.Min(radius, radius - dx);
            for (int dy = from; dy <= to; dy++) cells.Add(this + new HexCoordinate(dx, dy, -dx - dy));
        }
        return cells;
    }

    /// <summary>The number of steps between the cells.</summary>
    public int DistanceTo(HexCoordinate other) =>
        Math.Max(Math.Abs(_x - other._x), Math.Max(Math.Abs(_y - other._y), Math.Abs(_z - other._z)));

    /// <summary>This cell turned about point by sixths of a turn: positive is clockwise on a north-up map.</summary>
    public HexCoordinate RotatedAround(HexCoordinate point, int rotations)
    {
        HexCoordinate v = this - point;
        int turns = Math.Abs(rotations);
        for (int i = 0; i < turns; i++)
            v = rotations > 0 ? new HexCoordinate(-v._y, -v._z, -v._x) : new HexCoordinate(-v._z, -v._x, -v._y);
        return point + v;
    }

    /// <summary>The 2D centre of the cell for cells of the given width and height.</summary>
    public Vector2 GetCartesian(Vector2 hexDimensions)
    {
        int odd = _z & 1;
        int col = _x + (_z - odd) / 2;
        float x = hexDimensions.x * (col + 0.5f * odd) * SquareRootThree * SIZE_FACTOR;
        float y = hexDimensions.y * (_z * 1.5f) * SIZE_FACTOR;
        return new Vector2(x, y);
    }

    public Vector2 GetCartesian() => GetCartesian(DefaultDimensions);

    /// <summary>The cell that holds the 2D position, for cells of the given width and height.</summary>
    public static HexCoordinate FromCartesian(Vector2 position, Vector2 hexDimensions)
    {
        float w = hexDimensions.x, h = hexDimensions.y;
        float q = (position.x / w * SquareRootThree / 3f - position.y / 3f / h) / SIZE_FACTOR;
        float r = position.y * 2f / 3f / SIZE_FACTOR / h;
        float s = -q - r;

        float roundQ = MathF.Round(q, MidpointRounding.ToEven);
        float roundS = MathF.Round(s, MidpointRounding.ToEven);
        float roundR = MathF.Round(r, MidpointRounding.ToEven);
        float dq = MathF.Abs(roundQ - q), ds = MathF.Abs(roundS - s), dr = MathF.Abs(roundR - r);

        if (dq > ds && dq > dr) roundQ = -roundS - roundR;
        else if (ds > dr) roundS = -roundQ - roundR;
        else roundR = -roundQ - roundS;

        return new HexCoordinate((int)roundQ, (int)roundS, (int)roundR);
    }

    public static HexCoordinate FromCartesian(Vector2 position) => FromCartesian(position, DefaultDimensions);

    /// <summary>The centre of the cell that holds the position, with the default cell size.</summary>
    public static Vector2 SnapToHex(Vector2 position) => FromCartesian(position).GetCartesian();

    // Arithmetic wraps on overflow; division by a zero component throws, as integer division does.
    public static HexCoordinate operator +(HexCoordinate a, HexCoordinate b) => new(unchecked(a._x + b._x), unchecked(a._y + b._y), unchecked(a._z + b._z));
    public static HexCoordinate operator -(HexCoordinate a, HexCoordinate b) => new(unchecked(a._x - b._x), unchecked(a._y - b._y), unchecked(a._z - b._z));
    public static HexCoordinate operator *(HexCoordinate a, HexCoordinate b) => new(unchecked(a._x * b._x), unchecked(a._y * b._y), unchecked(a._z * b._z));
    public static HexCoordinate operator /(HexCoordinate a, HexCoordinate b) => new(Div(a._x, b._x), Div(a._y, b._y), Div(a._z, b._z));
    public static HexCoordinate operator *(HexCoordinate a, int k) => new(unchecked(a._x * k), unchecked(a._y * k), unchecked(a._z * k));
    public static HexCoordinate operator /(HexCoordinate a, int k) => new(Div(a._x, k), Div(a._y, k), Div(a._z, k));

    // Truncating division; a zero divisor gives 0 in that component (and int.MinValue / -1 wraps) instead of failing.
    private static int Div(int a, int b) => b == 0 ? 0 : (b == -1 ? unchecked(-a) : a / b);

    public static bool operator ==(HexCoordinate a, HexCoordinate b) => a.Equals(b);
    public static bool operator !=(HexCoordinate a, HexCoordinate b) => !a.Equals(b);

    public bool Equals(HexCoordinate other) => _x == other._x && _y == other._y && _z == other._z;
    public override bool Equals(object? obj) => obj is HexCoordinate other && Equals(other);

    public override int GetHashCode()
    {
        unchecked
        {
            int hash = (_x ^ 84696351) * 16777619;
            hash = (hash ^ _y) * 16777619;
            return hash ^ _z;
        }
    }

    public override string ToString() =>
        "(" + _x.ToString(CultureInfo.InvariantCulture) + ", " + _y.ToString(CultureInfo.InvariantCulture) + ", "
        + _z.ToString(CultureInfo.InvariantCulture) + ")";
}
