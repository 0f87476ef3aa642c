/// <summary>The per-node record of one A* search, kept by the node itself.</summary>
public class AStarScore<T> where T : class
{
    /// <summary>Estimated total cost through the node (cost so far plus heuristic).</summary>
    public float FScore;

    /// <summary>Cost of the best path found so far from the source.</summary>
    public float GScore;

    /// <summary>The node the best path comes from, or none.</summary>
    public T? Previous;

    /// <summary>The number of the search that last wrote the record.</summary>
    public int LastSearchIndex;
}

/// <summary>What a graph node offers to <see cref="AStar{T}"/>.</summary>
public interface IAStarNode<T> where T : class, IAStarNode<T>
{
    IEnumerable<T> GetAStarNeighbours();

    /// <summary>This node's own record; the same object at every call.</summary>
    AStarScore<T> GetAStarScore();

    float GetAStarHeuristic(T destination);

    float GetAStarTraversalCost(T neighbour);
}

/// <summary>
/// A* shortest paths over any graph whose nodes keep their own <see cref="AStarScore{T}"/>. Records are valid for
/// a search only while they carry its number, so they are never cleared between searches. One search at a time
/// per node type.
/// </summary>
public static class AStar<T> where T : class, IAStarNode<T>
{
    private static int _searchIndex;

    /// <summary>The number of the last search (settable so the wrap-around can be checked).</summary>
    internal static int SearchIndex
    {
        get => _searchIndex;
        set => _searchIndex = value;
    }

    /// <summary>The cheapest path found, source first and destination last; empty when there is none.</summary>
    public static List<T> FindPath(T? source, T? destination)
    {
        var path = new List<T>();
        if (source == null || destination == null) return path;

        int search = _searchIndex = unchecked(_searchIndex + 1);

        var start = source.GetAStarScore();
        start.FScore = source.GetAStarHeuristic(destination);
        start.GScore = 0f;
        start.Previous = null;
        start.LastSearchIndex = search;

        var open = new PriorityQueue<T>(CompareNodes);
        open.Enqueue(source);

        while (open.Count > 0)
        {
            T node = open.Dequeue();
            if (ReferenceEquals(node, destination))
            {
                path.Add(source);
                T? step = destination;
                while (step != null && !ReferenceEquals(step, source))
                {
                    path.Insert(1, step);
                    step = step.GetAStarScore().Previous;
                }
                return path;
            }

            var score = node.GetAStarScore();
            foreach (T neighbour in node.GetAStarNeighbours())
            {
                var next = neighbour.GetAStarScore();
                if (next.LastSearchIndex != search)
                {
                    next.FScore = float.PositiveInfinity;
                    next.GScore = float.PositiveInfinity;
                    next.Previous = null;
                    next.LastSearchIndex = search;
                }
                float tentative = score.GScore + node.GetAStarTraversalCost(neighbour);
                if (next.GScore > tentative)
                {
                    next.FScore = tentative + neighbour.GetAStarHeuristic(destination);
                    next.GScore = tentative;
                    next.Previous = node;
                    open.Enqueue(neighbour);
                }
            }
        }
        return path;
    }

    public static bool PathExists(T? source, T? destination) =>
        source != null && destination != null && FindPath(source, destination).Count > 0;

    // NaN sorts before every number, as float comparison does.
    private static int CompareNodes(T a, T b) => a.GetAStarScore().FScore.CompareTo(b.GetAStarScore().FScore);
}

/// <summary>
/// Orders elements by their positions in <see cref="Order"/>: sorted ascending, later-listed elements come first,
/// unlisted ones after every listed one, and absent elements before everything.
/// </summary>
public class ExplicitOrderComparer<T> : IComparer<T>
{
    public readonly IList<T> Order;

    public ExplicitOrderComparer(IList<T> order)
    {
        Order = order ?? throw new ArgumentNullException(nameof(order));
    }

    public int Compare(T? a, T? b)
    {
        if (a is null) return b is null ? 0 : -1;
        if (b is null) return 1;
        int ia = Order.IndexOf(a);
        int ib = Order.IndexOf(b);
        return -ia.CompareTo(ib);
    }
}
