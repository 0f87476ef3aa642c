namespace Engine.Navigation;

/// <summary>
/// Path requests waiting for their search. A request made in frame f is searched in a later frame, at most
/// <see cref="maxSearchesPerFrame"/> a frame, oldest first; its callback then gets the finished path.
/// A plain object: the engine's queue is driven once a frame by <see cref="Pathfinding"/>.
/// </summary>
public sealed class PathQueue
{
    sealed class Request
    {
        public GridGraph? graph;
        public NavPath? path;
        public Action<NavPath>? callback;
        public Func<NavPath, bool>? stillWanted;
        public int frame;
        public bool cancelled;
    }

    // with room for a floor's enemies' requests (the lists grew in play, in frames that made nothing)
    readonly List<Request> _queue = new(32);
    // requests done with, emptied, for the next ones (enemies ask for paths every few frames)
    readonly Stack<Request> _free = new(32);
    int _head;

    public PathQueue()
    {
        // requests made with the queue for a floor's enemies, not at their first requests in play
        for (int i = 0; i < 32; i++) _free.Push(new Request());
    }

    public int maxSearchesPerFrame = 4;

    public int pending => _queue.Count - _head;

    /// <summary>Queues a search. stillWanted, when given, is asked (with the request's path) before the search: false
    /// drops the request silently. reuse, when given, is a path its owner no longer uses: it is emptied and filled by
    /// this search instead of a new one.</summary>
    public NavPath Enqueue(GridGraph graph, Vector3 start, Vector3 end, Action<NavPath>? callback, int frame,
        Func<NavPath, bool>? stillWanted = null, NavPath? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var path = reuse ?? new NavPath();
        path.Restart(start, end);
        var r = _free.Count > 0 ? _free.Pop() : new Request();
        r.graph = graph;
        r.path = path;
        r.callback = callback;
        r.frame = frame;
        r.stillWanted = stillWanted;
        r.cancelled = false;
        _queue.Add(r);
        return path;
    }

    /// <summary>Drops a queued request: it is never searched and its callback never called.</summary>
    public bool Cancel(NavPath path)
    {
        for (int i = _head; i < _queue.Count; i++)
            if (ReferenceEquals(_queue[i].path, path) && !_queue[i].cancelled)
            {
                _queue[i].cancelled = true;
                return true;
            }
        return false;
    }

    /// <summary>Drops every request (they are kept, emptied, for the next ones).</summary>
    public void Clear()
    {
        foreach (var r in _queue) Free(r);
        _queue.Clear();
        _head = 0;
    }

    void Free(Request r)
    {
        r.graph = null;
        r.path = null;
        r.callback = null;
        r.stillWanted = null;
        _free.Push(r);
    }

    /// <summary>Searches requests made before the given frame. Returns how many were searched.</summary>
    public int Process(int frame)
    {
        int done = 0;
        while (_head < _queue.Count && done < maxSearchesPerFrame)
        {
            var r = _queue[_head];
            if (r.frame >= frame) break;
            _head++;
            if (r.cancelled || (r.stillWanted != null && !r.stillWanted(r.path!))) continue;
            r.graph!.Search(r.path!);
            done++;
            if (r.callback != null)
            {
                try { r.callback(r.path!); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        // done requests go back to the free ones: all of them whenever the queue is empty (most frames), else in
        // batches once the done part is the larger
        if ((_head > 0 && _head == _queue.Count) || (_head > 64 && _head * 2 > _queue.Count))
        {
            for (int i = 0; i < _head; i++) Free(_queue[i]);
            _queue.RemoveRange(0, _head);
            _head = 0;
        }
        return done;
    }
}
