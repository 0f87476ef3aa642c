/*
 * Tests path finding on a walkability grid at three levels: the raw search over boolean cells, the
 * graph that scans a world probe and turns points into nodes, and the queue that spreads requests
 * over frames. Most scenes come from one two-storey building whose storeys meet at a ladder,
 * scanned by a helper before use. A scan has to come before a query, and a queued request is
 * answered on a frame after the one it was made in. Failure is reported on the returned path
 * through its error flag and message.
 */
using Engine;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class GridPathTests
{
    // Two storeys, 20 units wide: ground floor top at y 0, upper floor (top at 4.5) with a one-way gap at x 6..7
    // through which a ladder climbs from the ground floor. Outer walls at both ends.
    static BoxListProbe TwoStoreys() => new BoxListProbe()
        .Add(new Vector2(-10f, -2f), new Vector2(10f, 0f), CellContent.Ground)
        .Add(new Vector2(-10f, 4f), new Vector2(6f, 4.5f), CellContent.Ground)
        .Add(new Vector2(7f, 4f), new Vector2(10f, 4.5f), CellContent.Ground)
        .Add(new Vector2(6f, 4f), new Vector2(7f, 4.5f), CellContent.OneWayPlatform)
        .Add(new Vector2(6f, 0f), new Vector2(7f, 5f), CellContent.Ladder)
        .Add(new Vector2(-10f, -2f), new Vector2(-9.5f, 12f), CellContent.Ground)
        .Add(new Vector2(9.5f, -2f), new Vector2(10f, 12f), CellContent.Ground);

    /// <summary>
    /// The grid of 40 by 24 nodes of 0.5 units spans 20 by 12 units. Centred on (0, 4) it covers x
    /// -10..10 and y -2..10, which takes in both storeys. The scan runs here, so callers get a
    /// graph that can be queried at once.
    /// </summary>
    static GridGraph Graph(BoxListProbe probe)
    {
        var g = new GridGraph { center = new Vector3(0f, 4f, 0f), width = 40, depth = 24, nodeSize = 0.5f, probe = probe };
        g.Scan();
        return g;
    }

    [Fact]
    public void ASearchKeepsItsBuffersAcrossGridsOfOtherSizesAndFindsWhatAFreshOneFinds()
    {
        // an open 6 x 3 grid with a wall across x = 2 but for its top node, then a 3 x 2 grid, then the first again
        static bool[] Open(int w, int h, int wallX)
        {
            var cells = Enumerable.Repeat(true, w * h).ToArray();
            // Cells are stored row by row, x + y * w. The wall leaves out the last row, so a way
            // round remains; a negative wallX builds no wall.
            for (int y = 0; y < h - 1 && wallX >= 0; y++) cells[wallX + y * w] = false;
            return cells;
        }
        var big = Open(6, 3, 2);
        var small = Open(3, 2, -1);
        var kept = new GridSearch();
        var first = kept.FindPath(6, 3, big, ReadOnlySpan<bool>.Empty, 0, 5);
        Assert.NotNull(first);
        // Start 0 and goal 5 are both in row 0. Cell 14 is 2 + 2 * 6, the single opening in the
        // wall's column.
        Assert.Contains(14, first); // round the wall's end through the top row
        Assert.Equal(5, first[^1]);
        // The kept search now holds data from a larger grid with another row width. Anything left
        // over would distort this straight path of three cells.
        Assert.Equal(new[] { 0, 1, 2 }, kept.FindPath(3, 2, small, ReadOnlySpan<bool>.Empty, 0, 2));
        Assert.Equal(new GridSearch().FindPath(6, 3, big, ReadOnlySpan<bool>.Empty, 0, 5), kept.FindPath(6, 3, big, ReadOnlySpan<bool>.Empty, 0, 5));
        // Column 3 is blocked in all three rows, so no way exists and the search returns null,
        // even though it found a path on this size just before.
        Assert.Null(kept.FindPath(6, 3, Open(6, 3, -1).Select((c, i) => c && i % 6 != 3).ToArray(), ReadOnlySpan<bool>.Empty, 0, 5));
    }

    [Fact]
    public void PathCrossesStoreysThroughTheLadder()
    {
        var g = Graph(TwoStoreys());
        var start = new Vector3(-8f, 0.9f, 0f);
        var end = new Vector3(-8f, 5.4f, 0f);
        var path = g.FindPath(start, end);

        Assert.False(path.error, path.errorMessage);
        // The first waypoint is the exact start point, while the last may be off by up to a node's
        // width, as the next check allows.
        Assert.Equal(start, path.waypoints[0]);
        var last = path.waypoints[^1];
        Assert.True(MathF.Abs(last.x - end.x) < 0.5f && last.y > 4.5f && last.y < 5.5f, $"ends at {last}");
        // Every point between the storeys is on the ladder.
        var between = path.waypoints.Skip(1).Where(p => p.y > 1f && p.y < 4.5f).ToList();
        // An empty list would pass the check below without proving anything.
        Assert.NotEmpty(between);
        Assert.All(between, p => Assert.InRange(p.x, 6f, 7f));
        // Steps join neighbouring nodes only.
        for (int i = 1; i < path.nodes.Count; i++)
        {
            // The two limits together also permit diagonal steps, but no jump over a node.
            Assert.InRange(System.Math.Abs(path.nodes[i].x - path.nodes[i - 1].x), 0, 1);
            Assert.InRange(System.Math.Abs(path.nodes[i].y - path.nodes[i - 1].y), 0, 1);
            Assert.True(g.IsWalkable(path.nodes[i].x, path.nodes[i].y));
        }
    }

    [Fact]
    public void WalledOffGoalGivesAnError()
    {
        // This wall stands on the upper floor and reaches past the top of the grid at y = 10. It
        // cuts the goal at x = -8 off from the ladder at x 6..7.
        var probe = TwoStoreys().Add(new Vector2(-5f, 4.5f), new Vector2(-4.5f, 12f), CellContent.Ground);
        var path = Graph(probe).FindPath(new Vector3(-8f, 0.9f, 0f), new Vector3(-8f, 5.4f, 0f));
        Assert.True(path.error);
        Assert.Empty(path.waypoints);
    }

    [Fact]
    public void WalkabilityNeedsGroundBelowAndStandingRoom()
    {
        // A low ceiling (1 unit of room) over x 0..2 of the ground floor; standing needs 1.5.
        var probe = TwoStoreys().Add(new Vector2(0f, 1f), new Vector2(2f, 1.5f), CellContent.Ground);
        var g = Graph(probe);
        // Height 0.25 is the middle of the first cell above the floor, which spans 0 to 0.5; oy +
        // 1 is then a cell with no ground under it.
        Assert.True(g.TryGetNode(new Vector3(-3f, 0.25f, 0f), out int ox, out int oy));
        Assert.True(g.IsWalkable(ox, oy));                    // on the floor
        Assert.False(g.IsWalkable(ox, oy + 1));               // in the air above it
        Assert.True(g.TryGetNode(new Vector3(1f, 0.25f, 0f), out int lx, out int ly));
        Assert.False(g.IsWalkable(lx, ly));                   // under the low ceiling
        Assert.True(g.TryGetNode(new Vector3(6.5f, 4.25f, 0f), out int px, out int py));
        Assert.True(g.IsWalkable(px, py));                    // the ladder through the one-way platform
        Assert.True(g.IsWalkable(px, py + 1));                // standing on the platform at the ladder top
        Assert.True(g.TryGetNode(new Vector3(-3f, 4.25f, 0f), out int fx, out int fy));
        Assert.False(g.IsWalkable(fx, fy));                   // inside the upper floor
        // The low ceiling splits the ground floor: no way from one side to the other without climbing.
        Assert.True(Graph(probe).FindPath(new Vector3(-3f, 0.9f, 0f), new Vector3(4f, 0.9f, 0f)).error);
    }

    [Fact]
    public void PointsFarFromAnyWalkableNodeOrAnUnscannedGraphFail()
    {
        var g = Graph(TwoStoreys());
        // The goal hangs in the air between the storeys and still succeeds, because a walkable
        // node near enough stands in for it. The point at (40, 40) has none in reach, and the
        // message must say which end failed.
        Assert.True(g.FindPath(new Vector3(-8f, 0.9f, 0f), new Vector3(0f, 2.8f, 0f)).error == false);
        var far = g.FindPath(new Vector3(-8f, 0.9f, 0f), new Vector3(40f, 40f, 0f));
        Assert.True(far.error);
        Assert.Contains("end", far.errorMessage);
        // Querying before a scan gives a path with an error, whereas scanning without a probe
        // throws.
        Assert.True(new GridGraph { probe = TwoStoreys() }.FindPath(Vector3.zero, Vector3.one).error);
        Assert.Throws<InvalidOperationException>(() => new GridGraph().Scan());
    }

    [Fact]
    public void RescanAtANewCentreMovesTheGrid()
    {
        var g = Graph(TwoStoreys());
        Assert.True(g.TryGetNode(new Vector3(-8f, 0.25f, 0f), out _, out _));
        // The grid now spans y 34..46, so the old point lies outside it. The scan count is 2
        // because the helper already scanned once.
        g.Scan(new Vector3(0f, 40f, 0f));
        Assert.False(g.TryGetNode(new Vector3(-8f, 0.25f, 0f), out _, out _));
        Assert.Equal(2, g.scanCount);
        Assert.True(g.FindPath(new Vector3(-8f, 0.9f, 0f), new Vector3(-8f, 5.4f, 0f)).error);
    }

    [Fact]
    public void QueuedRequestsFinishOnALaterFrameAFewAtATime()
    {
        var g = Graph(TwoStoreys());
        var q = new PathQueue { maxSearchesPerFrame = 2 };
        var results = new List<NavPath>();
        // ToList runs the lazy Select now, so the five requests enter the queue once and ahead of
        // the sixth. Without it, each use of paths would enqueue them again.
        var paths = Enumerable.Range(0, 5)
            .Select(i => q.Enqueue(g, new Vector3(-8f + i, 0.9f, 0f), new Vector3(-8f, 5.4f, 0f), results.Add, frame: 10))
            .ToList();
        bool wanted = false;
        // The last argument is asked whether the result is still wanted. It answers false here, so
        // the request is dropped at its turn without a search, a callback or a place in the
        // returned count.
        q.Enqueue(g, Vector3.zero, Vector3.zero, results.Add, 10, _ => wanted);
        q.Cancel(paths[3]);

        Assert.Equal(0, q.Process(10)); // same frame: nothing yet
        Assert.False(paths[0].isDone);
        Assert.Equal(2, q.Process(11));
        // Results arrive in the order of the requests, two per call as the limit says.
        Assert.Equal([paths[0], paths[1]], results);
        Assert.Equal(2, q.Process(12)); // 2 and 4; 3 was cancelled
        Assert.Equal(0, q.Process(13)); // the unwanted one is dropped
        Assert.Equal([paths[0], paths[1], paths[2], paths[4]], results);
        Assert.All(results, p => Assert.False(p.error));
        // A cancelled path stays unfinished, so code that waits on isDone would wait for good.
        Assert.False(paths[3].isDone);
        Assert.Equal(0, q.pending);
    }

    [Fact]
    public void RequestsReusedAfterManyFramesStillReachTheirOwnCallbacksOnce()
    {
        var g = Graph(TwoStoreys());
        var q = new PathQueue { maxSearchesPerFrame = 3 };
        var finished = new List<NavPath>();
        var asked = new List<NavPath>();
        var cancelled = new HashSet<NavPath>();
        // Two requests come in per frame and up to three go out, so the queue keeps up. Requests
        // made in a frame are passed over by the Process call of that same frame and handled in
        // the next.
        for (int frame = 0; frame < 120; frame++)
        {
            for (int k = 0; k < 2; k++)
            {
                var p = q.Enqueue(g, new Vector3(-8f + k, 0.9f, 0f), new Vector3(-8f, 5.4f, 0f), finished.Add, frame);
                asked.Add(p);
                // Cancelling right after enqueueing hits requests in changing positions, wherever
                // frame + k is a multiple of 7.
                if ((frame + k) % 7 == 0) { q.Cancel(p); cancelled.Add(p); }
            }
            q.Process(frame);
        }
        // Runs on until the last batch, made in frame 119, has been handled.
        for (int frame = 120; q.pending > 0; frame++) q.Process(frame);
        Assert.Equal(finished.Count, finished.Distinct().Count());
        Assert.DoesNotContain(finished, cancelled.Contains);
        Assert.All(finished, p => Assert.True(p.isDone && !p.error));
        // With no duplicates and no cancelled paths among the results, equal counts show that no
        // request was lost.
        Assert.Equal(asked.Count - cancelled.Count, finished.Count);
    }

    [Fact]
    public void APathHandedBackForTheNextRequestEndsAsAFreshPathWould()
    {
        var g = Graph(TwoStoreys());
        var q = new PathQueue();
        // long, short, walled off (the goal inside the outer wall), long again, from outside the grid, short again
        var requests = new (Vector3 from, Vector3 to)[]
        {
            (new(-8f, 0.9f, 0f), new(-8f, 5.4f, 0f)), (new(-2f, 0.9f, 0f), new(-1f, 0.9f, 0f)),
            (new(-8f, 0.9f, 0f), new(-9.8f, 0.9f, 0f)), (new(-8f, 0.9f, 0f), new(8f, 5.4f, 0f)),
            (new(-80f, 0.9f, 0f), new(-8f, 5.4f, 0f)), (new(3f, 0.9f, 0f), new(2f, 0.9f, 0f)),
        };
        NavPath? reused = null;
        for (int i = 0; i < requests.Length; i++)
        {
            var (from, to) = requests[i];
            // The same request is queued twice, once with a new path and once with the path from
            // the previous round; the first round has none to hand back, so reuse is null.
            var fresh = q.Enqueue(g, from, to, null, frame: 2 * i);
            var again = q.Enqueue(g, from, to, null, frame: 2 * i, reuse: reused);
            if (reused != null) Assert.Same(reused, again);
            // A reused path was finished a round ago, so enqueueing it must clear isDone.
            Assert.False(again.isDone);
            // Requests from frame 2 * i are handled in frame 2 * i + 1. The default limit must
            // allow two searches, as the reused path is second in line.
            q.Process(2 * i + 1);
            Assert.True(again.isDone);
            Assert.Equal((fresh.error, fresh.errorMessage, from, to), (again.error, again.errorMessage, again.start, again.end));
            // A short or failed path after a long one would show leftover waypoints or nodes here.
            Assert.Equal(fresh.waypoints, again.waypoints);
            Assert.Equal(fresh.nodes, again.nodes);
            // Handing the path back gives up its contents: the next Enqueue overwrites them.
            reused = again;
        }
    }
}
