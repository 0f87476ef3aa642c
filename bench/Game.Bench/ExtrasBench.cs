/*
 * Runs three independent measurements in a row on the calling thread and prints a line for each.
 * The path search drives the private grid cell type through its interface, while the heap and tree
 * hold plain integers. One stopwatch is restarted for each later part, so building the grid and
 * printing stay outside the timings.
 */
using System.Diagnostics;

/// <summary>
/// Cost of the utility containers: A* over a 100 x 100 grid with a wall (time and bytes per search, records reused
/// between searches), the heap's enqueue and dequeue, and the AVL tree, whose balances walk whole subtrees (so an
/// insertion grows with the tree's size).
/// </summary>
public sealed class ExtrasBench : IBenchCase
{
    public string Name => "Extras";

    private sealed class Cell : IAStarNode<Cell>
    {
        public readonly int X, Y;
        public readonly List<Cell> Neighbours = new(4);
        private readonly AStarScore<Cell> _score = new();

        public Cell(int x, int y)
        {
            X = x;
            Y = y;
        }

        public IEnumerable<Cell> GetAStarNeighbours() => Neighbours;
        public AStarScore<Cell> GetAStarScore() => _score;
        /// <summary>
        /// Each step costs 1 and changes one coordinate by 1, so this distance never exceeds the
        /// true remaining cost.
        /// </summary>
        public float GetAStarHeuristic(Cell d) => Math.Abs(d.X - X) + Math.Abs(d.Y - Y);
        public float GetAStarTraversalCost(Cell n) => 1f;
    }

    public void Run()
    {
        const int size = 100;
        var grid = new Cell[size, size];
        for (int x = 0; x < size; x++)
            for (int y = 0; y < size; y++) grid[x, y] = new Cell(x, y);
        // Column 50 is closed for y 0 to 94, leaving a gap at 95 to 99. The shortest route from
        // (0, 0) to (99, 0) is therefore 99 + 2 * 95 = 289 steps, against an estimate of 99.
        bool Open(int x, int y) => x >= 0 && y >= 0 && x < size && y < size && !(x == size / 2 && y < size - 5);
        // Needs the whole grid filled first, since links also point to cells at higher x and y.
        for (int x = 0; x < size; x++)
            for (int y = 0; y < size; y++)
                foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    if (Open(x, y) && Open(x + dx, y + dy)) grid[x, y].Neighbours.Add(grid[x + dx, y + dy]);

        AStar<Cell>.FindPath(grid[0, 0], grid[size - 1, 0]); // warm up
        const int searches = 50;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int length = 0;
        for (int i = 0; i < searches; i++) length = AStar<Cell>.FindPath(grid[0, 0], grid[size - 1, 0]).Count;
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // The byte figure uses integer division, so anything under 1 KiB per search prints as 0.
        Console.WriteLine($"A* 100x100 around a wall: path {length} cells, {sw.Elapsed.TotalMilliseconds / searches:F2} ms and {bytes / searches / 1024} KiB per search");

        // The fixed seed gives the same keys on every run with the same runtime.
        var rng = new System.Random(1);
        var heap = new PriorityQueue<int>();
        sw.Restart();
        for (int i = 0; i < 200_000; i++) heap.Enqueue(rng.Next());
        while (heap.Count > 0) heap.Dequeue();
        sw.Stop();
        Console.WriteLine($"Heap: 200000 enqueues and dequeues in {sw.Elapsed.TotalMilliseconds:F1} ms");

        // If an insertion's cost grows with the tree's size, four times the items take about
        // sixteen times as long.
        foreach (int n in new[] { 1000, 4000 })
        {
            var tree = new AVLTree<int>();
            sw.Restart();
            for (int i = 0; i < n; i++) tree.Add(i);
            sw.Stop();
            Console.WriteLine($"AVL: {n} ascending insertions in {sw.Elapsed.TotalMilliseconds:F1} ms (depth {tree.Depth})");
        }
    }
}
