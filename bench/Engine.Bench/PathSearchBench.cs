using System.Diagnostics;
using Engine.Navigation;

namespace Engine.Bench;

/// <summary>Grid path search on a 200 x 60 grid: an office of 7 storeys joined by ladders at alternating ends, a
/// search from the bottom-left to the top-right (the longest zig-zag), and the cost of a full rescan.</summary>
public sealed class PathSearchBench : IBenchCase
{
    public string Name => "path-search";

    public void Run()
    {
        _ = new HeadlessHost();
        const float node = 0.5f;
        var probe = new BoxListProbe();
        float left = -50f, right = 50f; // 200 nodes of 0.5
        static float LadderX(int storey) => storey % 2 == 0 ? 46f : -47f; // alternating ends
        for (int storey = 0; storey < 7; storey++)
        {
            float top = storey * 4f;
            if (storey == 0)
            {
                probe.Add(new Vector2(left, top - 0.5f), new Vector2(right, top), CellContent.Ground);
            }
            else
            {
                // the floor, with a one-way gap where the ladder from below comes through
                float gap = LadderX(storey - 1);
                probe.Add(new Vector2(left, top - 0.5f), new Vector2(gap, top), CellContent.Ground);
                probe.Add(new Vector2(gap + 1f, top - 0.5f), new Vector2(right, top), CellContent.Ground);
                probe.Add(new Vector2(gap, top - 0.5f), new Vector2(gap + 1f, top), CellContent.OneWayPlatform);
            }
            if (storey < 6)
            {
                float x = LadderX(storey);
                probe.Add(new Vector2(x, top), new Vector2(x + 1f, top + 4.5f), CellContent.Ladder);
            }
            // desks to walk around
            for (float d = left + 8f; d < right - 8f; d += 12f)
                probe.Add(new Vector2(d, top), new Vector2(d + 1f, top + 0.5f), CellContent.Ground);
        }
        var graph = new GridGraph { center = new Vector3(0f, 14f, 0f), width = 200, depth = 60, nodeSize = node, probe = probe };
        graph.Scan();

        var start = new Vector3(left + 1f, 0.9f, 0f);
        var end = new Vector3(right - 1f, 24.9f, 0f); // the top floor
        var warm = graph.FindPath(start, end);
        if (warm.error) throw new InvalidOperationException("bench level has no path: " + warm.errorMessage);

        const int searches = 200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < searches; i++) graph.FindPath(start, end);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        const int scans = 20;
        var swScan = Stopwatch.StartNew();
        for (int i = 0; i < scans; i++) graph.Scan();
        swScan.Stop();

        Console.WriteLine($"grid: {graph.width} x {graph.depth}, path nodes: {warm.nodes.Count}, expanded: {graph.lastSearchExpanded}");
        Console.WriteLine($"search: {sw.Elapsed.TotalMilliseconds * 1000.0 / searches:F1} us, allocated per search: {(double)allocated / searches:F0} bytes");
        Console.WriteLine($"rescan (box probe, {probe.GetType().Name}): {swScan.Elapsed.TotalMilliseconds / scans:F2} ms");
    }
}
