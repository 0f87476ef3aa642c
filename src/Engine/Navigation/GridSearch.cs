namespace Engine.Navigation;

/// <summary>
/// A* over a rectangular grid of nodes with 8 neighbours. Knows nothing of the world: a node is an index
/// x + y * width, the caller says which nodes are walkable and which are solid (solid nodes block the
/// corners of diagonal moves). Buffers are kept between searches so a search allocates only its result.
/// </summary>
public sealed class GridSearch
{
    const float Diagonal = 1.41421356f;

    int _width, _height;
    float[] _g = [];
    int[] _parent = [];
    int[] _stamp = [];      // search generation in which the node's g and parent are valid
    bool[] _closedFlag = [];
    int _generation;
    int[] _heap = [];
    int _heapCount;
    float[] _f = [];
    int[] _heapIndex = [];

    /// <summary>Nodes expanded by the last search (for benches and tuning).</summary>
    public int lastExpanded { get; private set; }

    void Ensure(int width, int height)
    {
        Reserve(width * height);
        _width = width;
        _height = height;
    }

    /// <summary>Room for searches of a grid of <paramref name="n"/> nodes.</summary>
    internal void Reserve(int n)
    {
        // the buffers only grow (with room to spare, as a building's graph grows floor by floor): a grid the
        // search has seen before, or a smaller one, allocates nothing; stale entries past the grid are never read
        // and the generation stamps tell this search's nodes from older ones
        if (_g.Length < n)
        {
            int room = n + n / 2;
            _g = new float[room];
            _parent = new int[room];
            _stamp = new int[room];
            _closedFlag = new bool[room];
            _heap = new int[room];
            _f = new float[room];
            _heapIndex = new int[room];
            _generation = 0;
        }
    }

    /// <summary>
    /// Finds the cheapest path from start to goal. walkable[i] says a node can be stood in, solid[i] (optional)
    /// that it is blocked matter (a diagonal move is refused when both corner nodes it cuts are solid).
    /// Returns the node indices from start to goal, or null when the goal cannot be reached.
    /// </summary>
    public List<int>? FindPath(int width, int height, ReadOnlySpan<bool> walkable, ReadOnlySpan<bool> solid,
        int start, int goal)
    {
        var path = new List<int>();
        return FindPath(width, height, walkable, solid, start, goal, path) ? path : null;
    }

    /// <summary>The same search, its node indices written into <paramref name="path"/> (emptied first, left empty
    /// when the goal cannot be reached): a caller that keeps the list allocates nothing per search.</summary>
    public bool FindPath(int width, int height, ReadOnlySpan<bool> walkable, ReadOnlySpan<bool> solid,
        int start, int goal, List<int> path)
    {
        path.Clear();
        int n = width * height;
        if (width <= 0 || height <= 0 || walkable.Length < n) throw new ArgumentException("grid size does not match the node arrays");
        if ((uint)start >= (uint)n || (uint)goal >= (uint)n) return false;
        if (!walkable[start] || !walkable[goal]) return false;
        Ensure(width, height);
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        int gen = _generation;
        _heapCount = 0;
        lastExpanded = 0;
        int gx = goal % width, gy = goal / width;

        Open(start, 0f, -1, Heuristic(start % width, start / width, gx, gy), gen);
        while (_heapCount > 0)
        {
            int current = PopMin();
            _closedFlag[current] = true;
            lastExpanded++;
            if (current == goal)
            {
                Build(goal, path);
                return true;
            }
            int cx = current % width, cy = current / width;
            float gCur = _g[current];
            for (int dy = -1; dy <= 1; dy++)
            {
                int ny = cy + dy;
                if ((uint)ny >= (uint)height) continue;
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0) continue;
                    int nx = cx + dx;
                    if ((uint)nx >= (uint)width) continue;
                    int next = nx + ny * width;
                    if (!walkable[next]) continue;
                    float step = 1f;
                    if (dx != 0 && dy != 0)
                    {
                        // Cutting a corner needs at least one of the two side nodes open.
                        bool sideA = solid.Length > 0 && solid[cx + dx + cy * width];
                        bool sideB = solid.Length > 0 && solid[cx + (cy + dy) * width];
                        if (sideA && sideB) continue;
                        step = Diagonal;
                    }
                    if (_stamp[next] == gen && _closedFlag[next]) continue;
                    float g = gCur + step;
                    if (_stamp[next] == gen)
                    {
                        if (g >= _g[next]) continue;
                        _g[next] = g;
                        _parent[next] = current;
                        _f[next] = g + Heuristic(nx, ny, gx, gy);
                        SiftUp(_heapIndex[next]);
                    }
                    else
                    {
                        Open(next, g, current, Heuristic(nx, ny, gx, gy), gen);
                    }
                }
            }
        }
        return false;
    }

    static float Heuristic(int x, int y, int gx, int gy)
    {
        int dx = Math.Abs(x - gx), dy = Math.Abs(y - gy);
        int lo = Math.Min(dx, dy), hi = Math.Max(dx, dy);
        return hi - lo + lo * Diagonal;
    }

    void Open(int node, float g, int parent, float h, int gen)
    {
        _stamp[node] = gen;
        _closedFlag[node] = false;
        _g[node] = g;
        _parent[node] = parent;
        _f[node] = g + h;
        _heap[_heapCount] = node;
        _heapIndex[node] = _heapCount;
        _heapCount++;
        SiftUp(_heapCount - 1);
    }

    void Build(int goal, List<int> path)
    {
        int count = 0;
        for (int node = goal; node >= 0; node = _parent[node]) count++;
        if (path.Capacity < count) path.Capacity = count;
        for (int i = 0; i < count; i++) path.Add(0);
        int at = count;
        for (int node = goal; node >= 0; node = _parent[node]) path[--at] = node;
    }

    // Ties on f go to the larger g (the node nearer the goal), which keeps searches on open floors short.
    bool Less(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _g[a] > _g[b]);

    void SiftUp(int i)
    {
        int node = _heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            int pn = _heap[p];
            if (!Less(node, pn)) break;
            _heap[i] = pn;
            _heapIndex[pn] = i;
            i = p;
        }
        _heap[i] = node;
        _heapIndex[node] = i;
    }

    int PopMin()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            int node = _heap[_heapCount];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= _heapCount) break;
                int r = l + 1;
                int c = r < _heapCount && Less(_heap[r], _heap[l]) ? r : l;
                if (!Less(_heap[c], node)) break;
                _heap[i] = _heap[c];
                _heapIndex[_heap[i]] = i;
                i = c;
            }
            _heap[i] = node;
            _heapIndex[node] = i;
        }
        return top;
    }
}
