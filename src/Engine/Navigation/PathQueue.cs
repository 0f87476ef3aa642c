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
        public required GridGraph graph;
        public required NavPath path;
        public Action<NavPath>? callback;
        public Func<bool>? stillWanted;
        public int frame;
        public bool cancelled;
    }

    readonly List<Request> _queue = new();
    int _head;

    public int maxSearchesPerFrame = 4;

    public int pending => _queue.Count - _head;

    /// <summary>Queues a search. stillWanted, when given, is asked before the search: false drops the request silently.</summary>
    public NavPath Enqueue(GridGraph graph, Vector3 start, Vector3 end, Action<NavPath>? callback, int frame,
        Func<bool>? stillWanted = null)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var path = new NavPath { start = start, end = end };
        _queue.Add(new Request { graph = graph, path = path, callback = callback, frame = frame, stillWanted = stillWanted });
        return path;
    }

    /// <summary>Drops a queued request: it is never searched and its callback never called.</summary>
    public bool Cancel(NavPath path)
    {
        for (int i = _head; i < _queue.Count; i++)
            if (_queue[i].path == path && !_queue[i].cancelled)
            {
                _queue[i].cancelled = true;
                return true;
            }
        return false;
    }

    public void Clear()
    {
        _queue.Clear();
        _head = 0;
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
            if (r.cancelled || (r.stillWanted != null && !r.stillWanted())) continue;
            r.graph.Search(r.path);
            done++;
            if (r.callback != null)
            {
                try { r.callback(r.path); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        if (_head > 64 && _head * 2 > _queue.Count)
        {
            _queue.RemoveRange(0, _head);
            _head = 0;
        }
        return done;
    }
}
