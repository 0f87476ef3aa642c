using System.Collections;

/// <summary>
/// A fixed grid of hexagonal cells in offset rows, addressed by cube coordinates. Even rows hold one cell more
/// than the width asked for, odd rows one fewer, shifted half a cell. An empty cell holds null.
/// </summary>
public class HexGrid<T> : IEnumerable<T> where T : class
{
    private static readonly Vector2 DefaultHexDimensions = new(1f, 0.66f);

    private readonly int _width;
    private readonly int _height;
    private readonly HexCoordinate _gridOffset;
    private T?[,] _cells;

    public HexGrid(int width, int height) : this(width, height, Vector2.zero, DefaultHexDimensions)
    {
    }

    public HexGrid(int width, int height, Vector2 position, Vector2 hexDimensions)
    {
        if (width < 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (height < 0) throw new ArgumentOutOfRangeException(nameof(height));
        _width = width + 1;
        _height = height;
        var corner = position - new Vector2(hexDimensions.x * (width + 1) * 0.5f, hexDimensions.y * height * 0.5f);
        _gridOffset = HexCoordinate.FromCartesian(corner, hexDimensions);
        _cells = new T?[_width, _height];
    }

    /// <summary>The width given to the constructor (the cells of an odd row).</summary>
    public int Width => _width - 1;

    public int Height => _height;

    public void ClearGrid() => _cells = new T?[_width, _height];

    public T? GetCell(HexCoordinate coordinate)
    {
        int row = GetRow(coordinate);
        int column = GetColumn(coordinate);
        return CheckValidOffset(column, row) ? _cells[column, row] : null;
    }

    /// <summary>Stores the cell; the coordinate must be on the grid.</summary>
    public T SetCell(HexCoordinate coordinate, T cell)
    {
        _cells[GetColumn(coordinate), GetRow(coordinate)] = cell;
        return cell;
    }

    public void ClearCell(HexCoordinate coordinate) => _cells[GetColumn(coordinate), GetRow(coordinate)] = null;

    public bool IsCellEmpty(HexCoordinate coordinate) => _cells[GetColumn(coordinate), GetRow(coordinate)] == null;

    public bool IsOnGrid(HexCoordinate coordinate) => CheckValidOffset(GetColumn(coordinate), GetRow(coordinate));

    /// <summary>The non-empty on-grid neighbours, east first, then clockwise.</summary>
    public List<T> GetNeighbours(HexCoordinate coordinate)
    {
        var cells = new List<T>(6);
        foreach (var neighbour in coordinate.GetNeighbours())
        {
            var cell = GetCell(neighbour);
            if (cell != null) cells.Add(cell);
        }
        return cells;
    }

    /// <summary>The non-empty on-grid cells within the radius, the centre included.</summary>
    public List<T> GetCellsInRadius(HexCoordinate center, int radius)
    {
        if (radius < 0) throw new ArgumentOutOfRangeException(nameof(radius), "The radius cannot be negative.");
        var coordinates = center.GetCoordinatesInRadius(radius);
        var cells = new List<T>(coordinates.Count);
        foreach (var c in coordinates)
        {
            var cell = GetCell(c);
            if (cell != null) cells.Add(cell);
        }
        return cells;
    }

    /// <summary>The non-empty cells, column by column.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        for (int column = 0; column < _width; column++)
        {
            for (int row = 0; row < _height; row++)
            {
                if (!CheckValidOffset(column, row)) continue;
                var cell = _cells[column, row];
                if (cell != null) yield return cell;
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private bool CheckValidOffset(int column, int row) => row >= 0 && row < _height && column >= 0 && column < _width - (row & 1);

    private int GetRow(HexCoordinate coordinate) => coordinate.Z - _gridOffset.Z;

    private int GetColumn(HexCoordinate coordinate)
    {
        int row = GetRow(coordinate);
        return coordinate.X - _gridOffset.X + (row - (row & 1)) / 2;
    }
}
