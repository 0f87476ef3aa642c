/*
 * Checks how path requests are queued and answered, and how the grid learns what fills each cell.
 * The first test class builds a two-storey level from plain boxes, puts it in the static
 * Pathfinding.graph, scans it, and lets seekers ask for paths while a headless host runs frames.
 * Its last test calls LayerMaskProbe directly, and the second class scans the same level from
 * physics colliders. The graph is assigned and scanned before a path is asked for, and answers
 * come only as the host runs frames.
 */
using Engine;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Asks for a path in its first Update and notes the frames of the request and the answer.</summary>
public class Chaser : Behaviour
{
    public Vector3 goal;
    public int askedFrame = -1, answeredFrame = -1;
    public NavPath? result;
    PathSeeker _seeker = null!;

    protected override void Start() => _seeker = GetComponent<PathSeeker>()!;

    protected override void Update()
    {
        if (askedFrame >= 0 || !_seeker.IsDone()) return;
        askedFrame = Time.frameCount;
        _seeker.StartPath(transform.position, goal, p => { result = p; answeredFrame = Time.frameCount; });
    }
}

public class PathSeekerTests
{
    readonly HeadlessHost _host = new();

    static void Level()
    {
        // The grid spans x -10 to 10 and y -2 to 10 (40 by 24 cells of 0.5 around the centre). The
        // upper floor stops at x 6, and the ladder column at x 6 to 7 passes through the one-way
        // platform, so it is the link between the floors.
        Pathfinding.graph = new GridGraph
        {
            center = new Vector3(0f, 4f, 0f), width = 40, depth = 24, nodeSize = 0.5f,
            probe = new BoxListProbe()
                .Add(new Vector2(-10f, -2f), new Vector2(10f, 0f), CellContent.Ground)
                .Add(new Vector2(-10f, 4f), new Vector2(6f, 4.5f), CellContent.Ground)
                .Add(new Vector2(6f, 4f), new Vector2(7f, 4.5f), CellContent.OneWayPlatform)
                .Add(new Vector2(6f, 0f), new Vector2(7f, 5f), CellContent.Ladder),
        };
        Pathfinding.Scan();
    }

    static Chaser Enemy(float x)
    {
        var go = new GameObject("Enemy");
        go.transform.position = new Vector3(x, 0.9f, 0f);
        go.AddComponent<PathSeeker>();
        var c = go.AddComponent<Chaser>();
        c.goal = new Vector3(-8f, 5.4f, 0f);
        return c;
    }

    [Fact]
    public void AnswersComeOnALaterFrameAFewPerFrame()
    {
        Level();
        Pathfinding.maxSearchesPerFrame = 2;
        var enemies = Enumerable.Range(0, 5).Select(i => Enemy(-8f + i)).ToList();
        _host.RunFrame();
        Assert.All(enemies, e => Assert.True(e.askedFrame > 0 && e.result == null));
        Assert.All(enemies, e => Assert.True(e.GetComponent<PathSeeker>()!.isBusy));
        _host.RunFrames(3);
        // Two searches run per frame, and the first pair is answered one frame after asking. The
        // differences are 1, 1, 2, 2, 3, and the added 1 counts the asking frame itself. Five
        // requests thus need exactly the three frames run above.
        Assert.Equal([2, 2, 3, 3, 4], enemies.Select(e => e.answeredFrame - e.askedFrame + 1));
        Assert.All(enemies, e =>
        {
            Assert.False(e.result!.error);
            Assert.Equal(e.transform.position, e.result.waypoints[0]);
            Assert.False(e.GetComponent<PathSeeker>()!.isBusy);
        });
    }

    [Fact]
    public void ANewRequestReplacesTheWaitingOneAndGoneSeekersGetNoAnswer()
    {
        Level();
        var go = new GameObject("Enemy");
        var seeker = go.AddComponent<PathSeeker>();
        var answers = new List<string>();
        var first = seeker.StartPath(new Vector3(-8f, 0.9f, 0f), new Vector3(-8f, 5.4f, 0f), _ => answers.Add("first"));
        // The first goal is on the upper floor, while this one lies outside the grid, which ends
        // at 10 on both axes. Success or failure therefore tells which request was answered.
        var second = seeker.StartPath(new Vector3(-8f, 0.9f, 0f), new Vector3(40f, 40f, 0f), p => answers.Add(p.error ? "second failed" : "second"));
        _host.RunFrames(2);
        Assert.Equal(["second failed"], answers);
        Assert.True(seeker.lastPath!.error);
        // the dropped request's path is the new one's, holding only the new search
        Assert.Same(first, second);
        Assert.Empty(second.waypoints);
        Assert.Equal(new Vector3(40f, 40f, 0f), second.end);

        var gone = new GameObject("Gone").AddComponent<PathSeeker>();
        gone.StartPath(Vector3.zero, Vector3.one, _ => answers.Add("gone"));
        var asleep = new GameObject("Asleep").AddComponent<PathSeeker>();
        asleep.StartPath(Vector3.zero, Vector3.one, _ => answers.Add("asleep"));
        // One seeker is destroyed and the other switched off while their requests still wait, so
        // both must be dropped without a callback.
        EngineObject.DestroyImmediate(gone.gameObject);
        asleep.gameObject.SetActive(false);
        _host.RunFrames(3);
        Assert.Equal(["second failed"], answers);
        // Silence alone could mean the requests are still queued; a count of 0 shows they left the
        // queue.
        Assert.Equal(0, Pathfinding.pendingRequests);
    }

    [Fact]
    public void LayerMaskProbeAsksTheOverlapTestPerLayer()
    {
        // An overlap test standing in for the physics query: ground below y 0, a ladder column at x 0..1.
        bool Overlaps(Vector3 c, Vector3 h, int mask) => mask switch
        {
            1 => c.y - h.y < 0f,
            4 => c.x + h.x > 0f && c.x - h.x < 1f,
            _ => false,
        };
        var probe = new LayerMaskProbe(Overlaps, groundMask: 1, oneWayMask: 2, ladderMask: 4);
        // This cell reaches from y -0.5 to 0, below the ground line. The last cell below starts at
        // exactly 0, and the strict comparison leaves it empty.
        Assert.Equal(CellContent.Ground, probe.Probe(new Vector3(-3f, -0.25f, 0f), Vector3.one * 0.25f));
        Assert.Equal(CellContent.Ladder, probe.Probe(new Vector3(0.5f, 2f, 0f), Vector3.one * 0.25f));
        Assert.Equal(CellContent.None, probe.Probe(new Vector3(-3f, 0.25f, 0f), Vector3.one * 0.25f)); // touches the ground's top only
    }
}

public class PhysicsProbeTests
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// Turns two corners into a centre and a size. The box is 2 deep around z 0, so it crosses the
    /// plane the grid lies in.
    /// </summary>
    static void Box(string name, int layer, Vector2 min, Vector2 max, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3((min.x + max.x) / 2f, (min.y + max.y) / 2f, 0f);
        var box = go.AddComponent<Engine.Physics.BoxCollider>();
        box.size = new Vector3(max.x - min.x, max.y - min.y, 2f);
        box.isTrigger = trigger;
    }

    [Fact]
    public void ScanOfPhysicsCollidersFindsTheLadderPath()
    {
        const int ground = 8, oneWay = 9, ladders = 10;
        Box("Floor", ground, new Vector2(-10f, -2f), new Vector2(10f, 0f));
        Box("Upper", ground, new Vector2(-10f, 4f), new Vector2(6f, 4.5f));
        Box("Platform", oneWay, new Vector2(6f, 4f), new Vector2(7f, 4.5f));
        Box("Ladder", ladders, new Vector2(6f, 0f), new Vector2(7f, 5f), trigger: true);
        Box("Sensor", ground, new Vector2(-6f, 0f), new Vector2(-5f, 3f), trigger: true); // a trigger is never ground

        Pathfinding.graph = new GridGraph
        {
            center = new Vector3(0f, 4f, 0f), width = 40, depth = 24, nodeSize = 0.5f,
            probe = new PhysicsGridProbe(1 << ground, 1 << oneWay, 1 << ladders),
        };
        Pathfinding.Scan();
        var path = Pathfinding.graph.FindPath(new Vector3(-8f, 0.9f, 0f), new Vector3(-8f, 5.4f, 0f));
        Assert.False(path.error, path.errorMessage);
        // Points between y 2 and 3 lie between the floors, so a waypoint there inside x 6 to 7
        // shows that the path climbs the ladder.
        Assert.Contains(path.waypoints, p => p.y > 2f && p.y < 3f && p.x > 6f && p.x < 7f);
        // This point is inside the Sensor box and just above the floor; its cell would be blocked
        // if the trigger counted as ground.
        Assert.True(Pathfinding.graph.TryGetNode(new Vector3(-5.5f, 0.25f, 0f), out int sx, out int sy));
        Assert.True(Pathfinding.graph.IsWalkable(sx, sy));
    }
}
