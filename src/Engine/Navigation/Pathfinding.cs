namespace Engine.Navigation;

/// <summary>
/// A probe that asks an overlap test (for instance the physics box check) about three layer masks: ground, one-way
/// platforms and ladders. <c>new LayerMaskProbe((center, half, mask) => Physics.CheckBox(center, half, Quaternion.identity, mask), ground, oneWay, ladders)</c>.
/// </summary>
public sealed class LayerMaskProbe : IGridProbe
{
    readonly Func<Vector3, Vector3, int, bool> _overlaps;

    public int groundMask;
    public int oneWayMask;
    public int ladderMask;

    public LayerMaskProbe(Func<Vector3, Vector3, int, bool> overlaps, int groundMask, int oneWayMask, int ladderMask)
    {
        _overlaps = overlaps ?? throw new ArgumentNullException(nameof(overlaps));
        this.groundMask = groundMask;
        this.oneWayMask = oneWayMask;
        this.ladderMask = ladderMask;
    }

    public CellContent Probe(Vector3 center, Vector3 halfExtents)
    {
        // Slightly smaller than the cell, so colliders that only touch its edge do not count.
        var half = halfExtents * 0.98f;
        var c = CellContent.None;
        if (groundMask != 0 && _overlaps(center, half, groundMask)) c |= CellContent.Ground;
        if (oneWayMask != 0 && _overlaps(center, half, oneWayMask)) c |= CellContent.OneWayPlatform;
        if (ladderMask != 0 && _overlaps(center, half, ladderMask)) c |= CellContent.Ladder;
        return c;
    }
}

/// <summary>
/// The engine's path finding: one grid graph, and the queue of path requests of every <see cref="PathSeeker"/>.
/// Requests are searched after the late-update phase of a later frame than the one that made them, at most
/// <see cref="maxSearchesPerFrame"/> per frame, oldest first. A new host starts with an empty, unscanned graph.
/// </summary>
public static class Pathfinding
{
    static readonly PathQueue s_queue = new();
    static bool s_registered;

    /// <summary>The graph every seeker searches. Set its centre, sizes and probe, then <see cref="Scan()"/>.</summary>
    public static GridGraph graph { get; set; } = new();

    public static int maxSearchesPerFrame
    {
        get => s_queue.maxSearchesPerFrame;
        set => s_queue.maxSearchesPerFrame = Math.Max(1, value);
    }

    /// <summary>Requests waiting for their search.</summary>
    public static int pendingRequests => s_queue.pending;

    /// <summary>Scans the whole graph again (after the level changed).</summary>
    public static void Scan()
    {
        EnsureRegistered();
        graph.Scan();
    }

    /// <summary>Moves the graph to a new centre and scans it.</summary>
    public static void Scan(Vector3 center)
    {
        EnsureRegistered();
        graph.Scan(center);
    }

    internal static NavPath Request(Vector3 start, Vector3 end, Action<NavPath>? callback, Func<NavPath, bool> stillWanted,
        NavPath? reuse = null)
    {
        EnsureRegistered();
        return s_queue.Enqueue(graph, start, end, callback, Time.frameCount, stillWanted, reuse);
    }

    internal static bool Cancel(NavPath path) => s_queue.Cancel(path);

    internal static void EnsureRegistered()
    {
        if (s_registered) return;
        s_registered = true;
        EngineLoop.AfterLateUpdate += () => s_queue.Process(Time.frameCount);
        EngineLoop.ResetState += () =>
        {
            s_queue.Clear();
            s_queue.maxSearchesPerFrame = 4;
            graph = new GridGraph();
        };
    }
}

/// <summary>
/// Asks for paths for its character. One request at a time: a new request replaces one still waiting (whose
/// callback then never comes). The callback gets the finished path on a later frame, or never when the seeker's
/// object is destroyed or deactivated first.
/// </summary>
public sealed class PathSeeker : Component
{
    NavPath? _pending;

    /// <summary>The last finished path.</summary>
    public NavPath? lastPath { get; private set; }

    /// <summary>True while a request waits for its search.</summary>
    public bool isBusy => _pending != null;

    /// <summary>True when no request is waiting.</summary>
    public bool IsDone() => _pending == null;

    /// <summary>Queues a search from start to end (world points); the returned path fills in when it is done.
    /// reuse, when given, is a finished path the caller is done with: it is emptied and returned as the new request's
    /// path instead of a new one (when it was the last finished path, there is no last path until this one finishes);
    /// the waiting path given as reuse is ignored. Without reuse, the path of a request this seeker dropped (replaced
    /// or cancelled: its callback never came, so nobody reads it) or one of the seeker's spare paths is filled
    /// instead of a new one.</summary>
    public NavPath StartPath(Vector3 start, Vector3 end, Action<NavPath>? callback = null, NavPath? reuse = null)
    {
        if (ReferenceEquals(reuse, _pending)) reuse = null;
        CancelCurrentPath();
        _callback = callback;
        if (reuse != null && ReferenceEquals(reuse, lastPath)) lastPath = null;
        if (reuse == null && _spares.Count > 0)
        {
            reuse = _spares[^1];
            _spares.RemoveAt(_spares.Count - 1);
        }
        var path = Pathfinding.Request(start, end, _done ??= Done, _stillWanted ??= StillWanted, reuse);
        _pending = path;
        return path;
    }

    // paths made with the seeker (a character's first requests come in frames that make nothing else) and the
    // paths of dropped requests, for the requests that bring none to reuse
    readonly List<NavPath> _spares = new(4);
    const int SparePaths = 2, SpareRoom = 128;

    // the callback of the waiting request, and the two hooks every request of this seeker shares (made once)
    Action<NavPath>? _callback, _done;
    Func<NavPath, bool>? _stillWanted;

    void Done(NavPath p)
    {
        if (!ReferenceEquals(_pending, p)) return;
        _pending = null;
        lastPath = p;
        _callback?.Invoke(p);
    }

    bool StillWanted(NavPath p) => this != null && gameObject.activeInHierarchy && ReferenceEquals(_pending, p);

    /// <summary>Drops the waiting request, if any.</summary>
    public void CancelCurrentPath()
    {
        if (_pending == null) return;
        Pathfinding.Cancel(_pending);
        if (_spares.Count < _spares.Capacity) _spares.Add(_pending);
        _pending = null;
    }

    protected override void Awake()
    {
        Pathfinding.EnsureRegistered();
        for (int i = _spares.Count; i < SparePaths; i++) _spares.Add(new NavPath(SpareRoom));
        _done ??= Done;
        _stillWanted ??= StillWanted;
    }

    protected override void OnDisable() => CancelCurrentPath();

    protected override void OnDestroy() => CancelCurrentPath();
}
