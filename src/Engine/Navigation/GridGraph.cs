namespace Engine.Navigation;

/// <summary>What occupies one cell of the grid, as a probe reports it.</summary>
[Flags]
public enum CellContent
{
    None = 0,
    /// <summary>Solid ground or wall: nothing passes.</summary>
    Ground = 1,
    /// <summary>A platform that can be stood on and passed through from below.</summary>
    OneWayPlatform = 2,
    /// <summary>A ladder: climbable up and down.</summary>
    Ladder = 4,
}

/// <summary>Tells the graph what is inside a box of the world (one cell) when it scans.</summary>
public interface IGridProbe
{
    /// <summary>Called once before the cells of a scan are probed.</summary>
    void BeginScan() { }

    CellContent Probe(Vector3 center, Vector3 halfExtents);
}

/// <summary>One path search result. <see cref="waypoints"/> are world points; the first is the start point asked for.</summary>
public sealed class NavPath
{
    public Vector3 start { get; internal set; }
    public Vector3 end { get; internal set; }
    public bool isDone { get; internal set; }
    public bool error { get; internal set; }
    public string errorMessage { get; internal set; } = "";
    public List<Vector3> waypoints { get; }
    /// <summary>The grid nodes walked, start node first.</summary>
    public List<Vector2Int> nodes { get; }

    public NavPath() : this(0) { }

    /// <summary>A path with room for <paramref name="room"/> nodes before its lists grow.</summary>
    public NavPath(int room)
    {
        waypoints = new List<Vector3>(room);
        nodes = new List<Vector2Int>(room);
    }

    /// <summary>Back to a request not yet searched, keeping the lists' room.</summary>
    internal void Restart(Vector3 from, Vector3 to)
    {
        start = from;
        end = to;
        isDone = false;
        error = false;
        errorMessage = "";
        waypoints.Clear();
        nodes.Clear();
    }
}

/// <summary>
/// A grid of nodes over the side-on play plane (x across, y up) at depth <c>center.z</c>. A scan asks the probe what
/// each cell holds. A node is walkable when it is free of ground and either holds a ladder or has ground or a one-way
/// platform right below it with <see cref="standingHeight"/> of clear room above (one-way platforms and ladders do
/// not take room). Neighbours are the 8 around a node; a diagonal step may not cut between two solid cells.
/// Walking joins nodes on a floor, ladders join storeys, and a ladder may pass up through a one-way platform.
/// </summary>
public sealed class GridGraph
{
    /// <summary>World centre of the grid.</summary>
    public Vector3 center;
    /// <summary>Nodes along x.</summary>
    public int width = 200;
    /// <summary>Nodes along y.</summary>
    public int depth = 60;
    /// <summary>World size of one (square) node.</summary>
    public float nodeSize = 0.5f;
    /// <summary>Clear height a character needs above the ground it stands on, in world units.</summary>
    public float standingHeight = 1.5f;
    /// <summary>How far from a requested point the nearest walkable node may be, in world units.</summary>
    public float maxNearestDistance = 3f;
    public IGridProbe? probe;

    CellContent[] _content = [];
    bool[] _walkable = [];
    bool[] _solid = [];
    int _scannedWidth, _scannedDepth;
    Vector3 _scannedOrigin;
    float _scannedNodeSize;
    readonly GridSearch _search = new();
    // the last search's nodes, kept for the next search
    readonly List<int> _found = new();

    public bool isScanned { get; private set; }
    /// <summary>Number of completed scans.</summary>
    public int scanCount { get; private set; }
    /// <summary>Nodes expanded by the last search.</summary>
    public int lastSearchExpanded => _search.lastExpanded;

    /// <summary>Lower-left corner of the scanned grid.</summary>
    public Vector3 origin => _scannedOrigin;

    /// <summary>Re-reads every cell through the probe with the current centre and sizes.</summary>
    public void Scan()
    {
        if (probe == null) throw new InvalidOperationException("the grid graph has no probe to scan with");
        if (width <= 0 || depth <= 0 || !(nodeSize > 0f)) throw new InvalidOperationException("the grid graph needs a positive size and node size");
        int n = width * depth;
        if (_content.Length != n)
        {
            _content = new CellContent[n];
            _walkable = new bool[n];
            _solid = new bool[n];
        }
        _scannedWidth = width;
        _scannedDepth = depth;
        _search.Reserve(width * depth); // the searches' room is made with the grid, not at the next search
        // and room for a path across and up the grid twice over (the list took new room at each longer path)
        if (_found.Capacity < 2 * (width + depth)) _found.Capacity = 2 * (width + depth);
        _scannedNodeSize = nodeSize;
        _scannedOrigin = new Vector3(center.x - width * nodeSize * 0.5f, center.y - depth * nodeSize * 0.5f, center.z);
        var half = new Vector3(nodeSize * 0.5f, nodeSize * 0.5f, nodeSize * 0.5f);
        probe.BeginScan();
        for (int y = 0; y < depth; y++)
            for (int x = 0; x < width; x++)
                _content[x + y * width] = probe.Probe(NodePosition(x, y), half);

        int room = Math.Max(1, (int)MathF.Ceiling(standingHeight / nodeSize - 1e-4f));
        for (int y = 0; y < depth; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = x + y * width;
                var c = _content[i];
                bool solid = (c & CellContent.Ground) != 0;
                _solid[i] = solid;
                bool walkable = false;
                if (!solid)
                {
                    if ((c & CellContent.Ladder) != 0) walkable = true;
                    else if (y > 0 && (_content[i - width] & (CellContent.Ground | CellContent.OneWayPlatform)) != 0)
                    {
                        walkable = true;
                        for (int k = 1; k < room && y + k < depth; k++)
                            if ((_content[i + k * width] & CellContent.Ground) != 0) { walkable = false; break; }
                    }
                }
                _walkable[i] = walkable;
            }
        }
        isScanned = true;
        scanCount++;
    }

    /// <summary>Moves the grid to a new centre and scans it again.</summary>
    public void Scan(Vector3 newCenter)
    {
        center = newCenter;
        Scan();
    }

    int W => _scannedWidth;

    public bool InGrid(int x, int y) => isScanned && (uint)x < (uint)_scannedWidth && (uint)y < (uint)_scannedDepth;

    public bool IsWalkable(int x, int y) => InGrid(x, y) && _walkable[x + y * W];

    public CellContent GetContent(int x, int y) => InGrid(x, y) ? _content[x + y * W] : CellContent.None;

    /// <summary>World centre of a node (of the last scan).</summary>
    public Vector3 NodePosition(int x, int y)
    {
        float s = isScanned || _scannedNodeSize > 0f ? _scannedNodeSize : nodeSize;
        return new Vector3(_scannedOrigin.x + (x + 0.5f) * s, _scannedOrigin.y + (y + 0.5f) * s, _scannedOrigin.z);
    }

    /// <summary>The node whose cell holds a world point; false outside the grid.</summary>
    public bool TryGetNode(Vector3 point, out int x, out int y)
    {
        x = y = -1;
        if (!isScanned) return false;
        x = (int)MathF.Floor((point.x - _scannedOrigin.x) / _scannedNodeSize);
        y = (int)MathF.Floor((point.y - _scannedOrigin.y) / _scannedNodeSize);
        return InGrid(x, y);
    }

    /// <summary>
    /// The walkable node nearest to a point within <see cref="maxNearestDistance"/>, or false. Nodes below the point
    /// win ties (a character's middle is above the floor it stands on).
    /// </summary>
    public bool TryGetNearestWalkable(Vector3 point, out int nx, out int ny)
    {
        nx = ny = -1;
        if (!isScanned) return false;
        float s = _scannedNodeSize;
        int cx = (int)MathF.Floor((point.x - _scannedOrigin.x) / s);
        int cy = (int)MathF.Floor((point.y - _scannedOrigin.y) / s);
        int r = Math.Max(0, (int)MathF.Ceiling(maxNearestDistance / s));
        float best = float.PositiveInfinity;
        float maxSq = maxNearestDistance * maxNearestDistance + s * s;
        for (int y = Math.Max(0, cy - r); y <= Math.Min(_scannedDepth - 1, cy + r); y++)
        {
            for (int x = Math.Max(0, cx - r); x <= Math.Min(_scannedWidth - 1, cx + r); x++)
            {
                if (!_walkable[x + y * W]) continue;
                var p = NodePosition(x, y);
                float dx = p.x - point.x, dy = p.y - point.y;
                float d = dx * dx + dy * dy + (dy > 0f ? 1e-4f : 0f);
                if (d < best && d <= maxSq)
                {
                    best = d;
                    nx = x;
                    ny = y;
                }
            }
        }
        return nx >= 0;
    }

    /// <summary>Searches a path now (the seeker component spreads searches over frames instead).</summary>
    public NavPath FindPath(Vector3 start, Vector3 end)
    {
        var path = new NavPath { start = start, end = end };
        Search(path);
        return path;
    }

    internal void Search(NavPath path)
    {
        path.isDone = true;
        if (!isScanned)
        {
            Fail(path, "the graph has not been scanned");
            return;
        }
        if (!TryGetNearestWalkable(path.start, out int sx, out int sy))
        {
            Fail(path, "no walkable node near the start");
            return;
        }
        if (!TryGetNearestWalkable(path.end, out int ex, out int ey))
        {
            Fail(path, "no walkable node near the end");
            return;
        }
        var nodes = _found;
        if (!_search.FindPath(_scannedWidth, _scannedDepth, _walkable, _solid, sx + sy * W, ex + ey * W, nodes))
        {
            Fail(path, "the end cannot be reached from the start");
            return;
        }
        if (path.waypoints.Capacity < nodes.Count + 1) path.waypoints.Capacity = nodes.Count + 1;
        if (path.nodes.Capacity < nodes.Count) path.nodes.Capacity = nodes.Count;
        path.waypoints.Add(path.start);
        for (int i = 0; i < nodes.Count; i++)
        {
            int x = nodes[i] % W, y = nodes[i] / W;
            path.nodes.Add(new Vector2Int(x, y));
            if (i > 0 || nodes.Count == 1) path.waypoints.Add(NodePosition(x, y));
        }
    }

    static void Fail(NavPath path, string message)
    {
        path.error = true;
        path.errorMessage = message;
    }
}

/// <summary>A probe over a fixed list of world boxes (levels built without physics, tests, benches).</summary>
public sealed class BoxListProbe : IGridProbe
{
    readonly List<(Vector2 min, Vector2 max, CellContent content)> _boxes = new();

    public BoxListProbe Add(Vector2 min, Vector2 max, CellContent content)
    {
        _boxes.Add((Vector2.Min(min, max), Vector2.Max(min, max), content));
        return this;
    }

    public void Clear() => _boxes.Clear();

    public CellContent Probe(Vector3 center, Vector3 halfExtents)
    {
        var result = CellContent.None;
        float x0 = center.x - halfExtents.x, x1 = center.x + halfExtents.x;
        float y0 = center.y - halfExtents.y, y1 = center.y + halfExtents.y;
        foreach (var (min, max, content) in _boxes)
            if (x0 < max.x && x1 > min.x && y0 < max.y && y1 > min.y) result |= content;
        return result;
    }
}
