/// <summary>
/// Checks a hexagonal grid container and a pool of child components, using small hand-counted
/// cases. The grid tests ask the grid which coordinates near a centre it accepts and work on that
/// list, so they fix row lengths and neighbour order without assuming where the grid starts. The
/// pool tests build a parent with one prototype through Setup, then compare the visible elements,
/// read through Active, with the two counts the pool keeps: PoolSize for what exists and
/// ElementCount for what is in use.
/// </summary>
public class HexGridTests
{
    private sealed class Cell
    {
        public readonly string Name;
        public Cell(string name) => Name = name;
        public override string ToString() => Name;
    }

    // every coordinate of the grid lies within this many steps of the origin for the small grids used here
    private static List<HexCoordinate> Around(HexCoordinate centre) => centre.GetCoordinatesInRadius(8);

    /// <summary>
    /// The list is complete only if the centre is within eight steps of the whole grid, so a grid
    /// placed away from the origin must be searched from its own centre. Too distant a centre would
    /// show up as a low cell count, not as an error.
    /// </summary>
    private static List<HexCoordinate> OnGrid(HexGrid<Cell> grid, HexCoordinate centre) => Around(centre).Where(grid.IsOnGrid).ToList();

    [Fact]
    public void EvenRowsHoldOneCellMoreThanOddRows()
    {
        var grid = new HexGrid<Cell>(3, 2);
        Assert.Equal(3, grid.Width);
        Assert.Equal(2, grid.Height);
        var cells = OnGrid(grid, HexCoordinate.Zero);
        Assert.Equal(7, cells.Count);
        // Grouped by Z in ascending order, width 3 and height 2 give a first row of 3 + 1 = 4
        // cells and a second of 3, which makes the 7 above.
        var rows = cells.GroupBy(c => c.Z).OrderBy(g => g.Key).Select(g => g.Count()).ToArray();
        Assert.Equal(new[] { 4, 3 }, rows);
        // the odd row's missing cell is the one east of its last
        var oddRow = cells.Where(c => c.Z == rows.Length - 1 + cells.Min(c2 => c2.Z)).OrderBy(c => c.X).ToList();
        // With two rows the filter above selects the lowest Z plus one, and sorting by X makes the
        // last entry the easternmost cell of that row.
        var beyond = oddRow[^1] + HexCoordinate.East;
        Assert.False(grid.IsOnGrid(beyond));
        Assert.Null(grid.GetCell(beyond));
    }

    [Fact]
    public void FillEnumerateClear()
    {
        var grid = new HexGrid<Cell>(3, 2);
        Assert.Empty(grid);
        var cells = OnGrid(grid, HexCoordinate.Zero);
        foreach (var c in cells) grid.SetCell(c, new Cell($"{c.X},{c.Z}"));
        // Enumeration yields occupied cells only: none at first, 7 once filled, 6 after one is
        // cleared. Count() here is the LINQ call that walks the grid.
        Assert.Equal(7, grid.Count());
        Assert.All(cells, c => Assert.False(grid.IsCellEmpty(c)));
        grid.ClearCell(cells[0]);
        Assert.Null(grid.GetCell(cells[0]));
        Assert.Equal(6, grid.Count());
        grid.ClearGrid();
        Assert.Empty(grid);
    }

    [Fact]
    public void PositionedGridSitsAroundItsCentre()
    {
        var dims = new Vector2(2f, 1.5f);
        var grid = new HexGrid<Cell>(5, 4, new Vector2(20f, -10f), dims);
        // The centre must be converted with the same cell dimensions the grid was given, otherwise
        // the search would start around a different hex.
        var centre = HexCoordinate.FromCartesian(new Vector2(20f, -10f), dims);
        var cells = OnGrid(grid, centre);
        Assert.Equal(6 * 2 + 5 * 2, cells.Count);
        var mean = cells.Select(c => c.GetCartesian(dims)).Aggregate(Vector2.zero, (a, b) => a + b) / cells.Count;
        // The grid cannot be centred exactly on the point, so the mean may be off by one cell
        // dimension either way: 2 across and 1.5 up or down.
        Assert.InRange(mean.x, 18f, 22f);
        Assert.InRange(mean.y, -11.5f, -8.5f);
    }

    [Fact]
    public void NeighboursInDirectionOrder_SkippingEmptyAndOffGrid()
    {
        var grid = new HexGrid<Cell>(6, 5);
        var cells = OnGrid(grid, HexCoordinate.Zero);
        // An inner cell is needed so that a gap in the result can come only from an empty cell and
        // not from the grid's edge.
        var inner = cells.First(c => c.GetNeighbours().All(grid.IsOnGrid));
        var names = new[] { "E", "SE", "SW", "W", "NW", "NE" };
        var around = inner.GetNeighbours();
        // Index 2, "SW", is left empty on purpose; the names follow the order of GetNeighbours, so
        // the expected list is the same sequence without it.
        for (int i = 0; i < 6; i++) if (i != 2) grid.SetCell(around[i], new Cell(names[i]));
        Assert.Equal(new[] { "E", "SE", "W", "NW", "NE" }, grid.GetNeighbours(inner).Select(c => c.Name));

        var corner = cells.OrderBy(c => c.Z).ThenBy(c => c.X).First();
        // Here the on-grid neighbours are all filled, so whatever is absent from the result was
        // dropped for lying off the grid.
        foreach (var n in corner.GetNeighbours().Where(grid.IsOnGrid)) grid.SetCell(n, new Cell("n"));
        Assert.Equal(corner.GetNeighbours().Count(grid.IsOnGrid), grid.GetNeighbours(corner).Count);
        Assert.InRange(grid.GetNeighbours(corner).Count, 2, 3);
    }

    [Fact]
    public void RadiusQueries()
    {
        var grid = new HexGrid<Cell>(6, 5);
        // The test later writes two steps west of this cell, so that coordinate has to be on the
        // grid as well as the six direct neighbours.
        var c = OnGrid(grid, HexCoordinate.Zero).First(x => x.GetNeighbours().All(grid.IsOnGrid) && grid.IsOnGrid(x + HexCoordinate.West * 2));
        Assert.Empty(grid.GetCellsInRadius(c, 0));
        grid.SetCell(c, new Cell("centre"));
        Assert.Equal("centre", Assert.Single(grid.GetCellsInRadius(c, 0)).Name);
        grid.SetCell(c + HexCoordinate.West, new Cell("w"));
        grid.SetCell(c + HexCoordinate.West * 2, new Cell("far"));
        // Radius 1 takes in the centre and "w" but not "far", which is two steps away; empty cells
        // in range add nothing.
        Assert.Equal(2, grid.GetCellsInRadius(c, 1).Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.GetCellsInRadius(c, -1));
    }

    [Fact]
    public void WritesOutsideTheArrayFailAndStoreNothing()
    {
        var grid = new HexGrid<Cell>(3, 2);
        // The three parts add up to zero (100 - 200 + 100), so this is a well-formed hex
        // coordinate that is merely far away. Writing there throws, while reading gives null.
        var far = new HexCoordinate(100, -200, 100);
        Assert.Throws<IndexOutOfRangeException>(() => grid.SetCell(far, new Cell("x")));
        Assert.Empty(grid);
        Assert.Null(grid.GetCell(far));
    }
}

public class ChildPoolTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a host exists before Setup
    /// creates any game object.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public sealed class Token : Behaviour { }

    private static (Transform parent, Token prototype) Setup()
    {
        var parent = new GameObject("Parent").transform;
        var proto = new GameObject("Item", typeof(Token));
        proto.transform.SetParent(parent, false);
        // An unusual scale is set so that the test can see pooled elements get scale one instead
        // of inheriting the prototype's 3.
        proto.transform.localScale = new Vector3(3f, 3f, 3f);
        return (parent, proto.GetComponent<Token>()!);
    }

    /// <summary>
    /// Walks up to PoolSize, not ElementCount, so hidden spare elements show up as false entries.
    /// </summary>
    private static bool[] Active(ChildPool<Token> pool) =>
        Enumerable.Range(0, pool.PoolSize).Select(i => pool[i].gameObject.activeSelf).ToArray();

    [Fact]
    public void StartsWithHiddenElementsUnderTheParent()
    {
        var (parent, proto) = Setup();
        var pool = new ChildPool<Token>(proto, 5);
        Assert.False(proto.gameObject.activeSelf);
        Assert.Equal(5, pool.PoolSize);
        Assert.Equal(0, pool.ElementCount);
        Assert.All(Active(pool), Assert.False);
        // The indexer reaches spare elements too: ElementCount is 0 here, yet all five can be
        // read.
        Assert.All(Enumerable.Range(0, 5), i => Assert.Same(parent, pool[i].transform.parent));
        Assert.Equal(Vector3.one, pool[0].transform.localScale);
        Assert.Null(pool.Peek());
    }

    [Fact]
    public void ElementCountGrowsAndShrinksWithoutDestroying()
    {
        var (_, proto) = Setup();
        var pool = new ChildPool<Token>(proto, 5);
        pool.SetElementCount(7);
        Assert.Equal(7, pool.PoolSize);
        Assert.All(Active(pool), Assert.True);
        var first = pool[0];
        // Shrinking from 7 to 2 only hides the last five; they stay in the pool for reuse, and
        // enumeration stops after the two in use.
        pool.SetElementCount(2);
        Assert.Equal(7, pool.PoolSize);
        Assert.Equal(new[] { true, true, false, false, false, false, false }, Active(pool));
        Assert.Same(first, pool.GetElement(0));
        Assert.Equal(2, pool.Count());
    }

    [Fact]
    public void AddModeShowsOnlyAtTheEnd()
    {
        var (_, proto) = Setup();
        var pool = new ChildPool<Token>(proto, 5);
        // All five are made visible first, so that ending add mode after three adds has two
        // leftovers to hide.
        pool.SetElementCount(5);
        pool.BeginAdding();
        for (int i = 0; i < 3; i++) pool.Add();
        Assert.All(Active(pool), Assert.True); // nothing toggled yet
        pool.EndAdding();
        Assert.Equal(new[] { true, true, true, false, false }, Active(pool));

        Assert.Equal("ChildPool cannot exit add mode - Not in add mode! Ensure you always call BeginAdding() before EndAdding()",
            Assert.Throws<InvalidOperationException>(() => pool.EndAdding()).Message);
        pool.BeginAdding();
        Assert.Equal("ChildPool cannot enter add mode - Already in add mode! Ensure you always call EndAdding() after BeginAdding()",
            Assert.Throws<InvalidOperationException>(() => pool.BeginAdding()).Message);
        // The refused second BeginAdding leaves the pool in the add mode it was already in.
        Assert.True(pool.InAddMode);
    }

    [Fact]
    public void AddReusesBeforeGrowing_RemoveHidesAndMovesToTheEnd()
    {
        var (_, proto) = Setup();
        var pool = new ChildPool<Token>(proto, 2);
        var a = pool.Add();
        var b = pool.Add();
        // The two spare elements are used up by now, so this third call has to enlarge the pool.
        // Outside add mode the new element is visible at once.
        var c = pool.Add();
        Assert.Equal(3, pool.PoolSize);
        Assert.True(c.gameObject.activeSelf);
        Assert.Same(c, pool.Peek());

        Assert.True(pool.Remove(a));
        Assert.Equal(2, pool.ElementCount);
        Assert.False(a.gameObject.activeSelf);
        // Removing the first of a, b, c turns the order into b, c, a: those in use stay together
        // at the front and keep their order.
        Assert.Same(a, pool[2]);
        Assert.Equal(new[] { b, c }, pool.ToArray());

        // The prototype is a template and not an element of the pool, so removing it reports
        // false.
        Assert.False(pool.Remove(proto));
        Assert.True(pool.Remove(a)); // not in use: the count stays
        Assert.Equal(2, pool.ElementCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.GetElement(3));
    }
}
