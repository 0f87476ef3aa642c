/*
 * Checks which collider pairs the simulation lets meet, and what the ray, sweep and overlap
 * queries answer. The test framework builds a new instance of the class for each test and each
 * table row, so every case starts from a scene made by the constructor and the test body. The
 * filter tests step the simulation and read from a box's resting height whether a contact took
 * place. The query tests step the scene and then compare answers with hand-computed numbers, or
 * with a second way of answering the same query. That second way is often chosen by a static
 * switch in PhysicsQueries, which has to be set back afterwards because it outlives the test.
 */
using Engine;
using Engine.Physics;
using static Engine.Tests.PhysicsTests.PhysicsKit;

namespace Engine.Tests.PhysicsTests;

// inside the Engine namespaces the name Physics means the namespace; this names the class
using Physics = Engine.Physics.Physics;

/// <summary>
/// Heights tell the outcome in these tests: the floor's top is at y = 0, so a unit box rests with
/// its centre at 0.5 on the floor, at 1.5 on another box, and below 0 once it has gone through.
/// </summary>
public class FilterTests
{
    private readonly HeadlessHost _host;

    public FilterTests()
    {
        // The host and the static fixed step get the same 0.01. Time.fixedDeltaTime is shared
        // between tests, so it is set here instead of relying on what an earlier test left.
        _host = new HeadlessHost(0.01f);
        Time.fixedDeltaTime = 0.01f;
    }

    [Fact]
    public void LayerTableDecidesAndCanBeTurnedBackOn()
    {
        // Floor, lower and upper box sit on three different layers, so switching off 9 against 10
        // leaves both boxes their contact with the floor.
        Floor(layer: 8);
        var lower = Box(new Vector3(0, 0.5f, 0), Vector3.one, layer: 9, name: "Lower");
        var upper = Box(new Vector3(0, 2f, 0), Vector3.one, layer: 10, name: "Upper");
        Physics.IgnoreLayerCollision(9, 10);
        // Asked with the layers the other way round from the call above: an entry of the table
        // counts for both orders.
        Assert.True(Physics.GetIgnoreLayerCollision(10, 9));
        // The mask has a set bit for each layer that still collides, so only bit 10 is missing
        // from the full set.
        Assert.Equal(~(1 << 10), Physics.GetLayerCollisionMask(9));
        _host.RunSeconds(1.5f);
        Assert.InRange(upper.position.y, 0.45f, 0.55f); // passed through onto the floor

        // The third argument false lifts the ignore. The upper box is then put back above the
        // lower one at rest, because it ended the first half inside it.
        Physics.IgnoreLayerCollision(9, 10, false);
        upper.position = new Vector3(0, 2.5f, 0);
        upper.velocity = Vector3.zero;
        _host.RunSeconds(1.5f);
        Assert.InRange(upper.position.y, 1.45f, 1.55f); // stacked
        // A discard that keeps the local in use; the lower box matters only as the thing to pass
        // through and later to land on.
        _ = lower;
        // Layers run from 0 to 31, so 32 is the first value refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));
    }

    /// <summary>
    /// The ignore belongs to the pair of colliders and not to their layers: both boxes share a
    /// layer here, and the floor on its side still holds them.
    /// </summary>
    [Fact]
    public void IgnoredPairPassesThroughSurvivesDisablingAndCanBeCleared()
    {
        Floor();
        var lower = Box(new Vector3(0, 0.5f, 0), Vector3.one, name: "Lower");
        var upper = Box(new Vector3(0, 2f, 0), Vector3.one, name: "Upper");
        var a = lower.GetComponent<BoxCollider>()!;
        var b = upper.GetComponent<BoxCollider>()!;
        Physics.IgnoreCollision(a, b);
        // Switching the collider off and on takes it out of the simulation and back. The ignored
        // pair has to survive that, and the next check asks for it in reversed order.
        b.enabled = false;
        b.enabled = true;
        Assert.True(Physics.GetIgnoreCollision(b, a));
        _host.RunSeconds(1.5f);
        Assert.InRange(upper.position.y, 0.45f, 0.55f);

        Physics.IgnoreCollision(a, b, false);
        upper.position = new Vector3(0, 2.5f, 0);
        upper.velocity = Vector3.zero;
        _host.RunSeconds(1.5f);
        Assert.InRange(upper.position.y, 1.45f, 1.55f);
    }

    /// <summary>
    /// One floor is the common partner of many ignored pairs, so its list grows, loses entries and
    /// gains them again. A mix-up in that bookkeeping shows as a box that falls when it should
    /// rest, or rests when it should fall.
    /// </summary>
    [Fact]
    public void ManyIgnoredPartnersKeepTheirOwnPairsWhenOneIsDestroyedOrRestored()
    {
        var floor = Floor();
        var boxes = new Rigidbody[6];
        for (int i = 0; i < boxes.Length; i++)
        {
            // The boxes stand 2 apart, so unit boxes never touch their neighbours, and start 0.1
            // above the floor, so no contact exists before the pair is ignored.
            boxes[i] = Box(new Vector3(i * 2f, 0.6f, 0), Vector3.one, name: "Box" + i);
            Physics.IgnoreCollision(floor, boxes[i].GetComponent<BoxCollider>()!);
        }
        var gone = boxes[1].GetComponent<BoxCollider>()!;
        var fallen = Box(new Vector3(2f, 3f, 0), Vector3.one, name: "Later"); // lands where the destroyed one was
        // Only the collider is destroyed; its body stays. The box created above it has a collider
        // of its own that was never ignored, so it must land, even if it were to take over storage
        // the destroyed one gave up.
        EngineObject.DestroyImmediate(gone);
        // Box 4 is restored and must rest. Box 2 is restored with the arguments swapped and then
        // ignored again, so it must still fall: removing a pair and adding it back leaves it
        // ignored.
        Physics.IgnoreCollision(floor, boxes[4].GetComponent<BoxCollider>()!, false);
        Physics.IgnoreCollision(boxes[2].GetComponent<BoxCollider>()!, floor, false);
        Physics.IgnoreCollision(floor, boxes[2].GetComponent<BoxCollider>()!);
        // more partners after the destroyed one handed its list back: the floor's list moves into a longer one and
        // each newcomer's list is a spare of its own
        var more = new Rigidbody[5];
        for (int i = 0; i < more.Length; i++)
        {
            // These go to x = -3, -5, -7, -9 and -11, clear of the first row, and name the floor
            // as the second argument where the first loop named it first.
            more[i] = Box(new Vector3(-3f - 2f * i, 0.6f, 0), Vector3.one, name: "More" + i);
            Physics.IgnoreCollision(more[i].GetComponent<BoxCollider>()!, floor);
        }
        Physics.IgnoreCollision(more[3].GetComponent<BoxCollider>()!, floor, false);
        _host.RunSeconds(1f);

        // Newcomer 3 had its pair lifted and is left out here; the next line expects it at rest.
        foreach (int i in new[] { 0, 1, 2, 4 }) Assert.True(more[i].position.y < -1f, "newcomer " + i + " passes through");
        Assert.InRange(more[3].position.y, 0.45f, 0.55f);
        // Box 1 is left out because its collider is gone, and box 4 because its pair was restored.
        foreach (int i in new[] { 0, 2, 3, 5 }) Assert.True(boxes[i].position.y < -1f, "box " + i + " passes through");
        Assert.InRange(boxes[4].position.y, 0.45f, 0.55f);
        Assert.InRange(fallen.position.y, 0.45f, 0.55f);
        // The late box has no pair with the floor, so the destroyed collider's entry was not
        // passed on to it.
        Assert.False(Physics.GetIgnoreCollision(floor, fallen.GetComponent<BoxCollider>()!));
    }

    /// <summary>
    /// The layer and the table both change while the box rests on the floor, so a contact that
    /// already exists has to be dropped, not just a new one refused.
    /// </summary>
    [Fact]
    public void SwitchingALayerOffWhileTouchingEndsTheContact()
    {
        Floor(layer: 8);
        var box = Box(new Vector3(0, 0.5f, 0), Vector3.one, layer: 9);
        var log = box.gameObject.AddComponent<ContactLog>();
        _host.RunSeconds(0.5f);
        Assert.Equal(1, log.Count("CollisionEnter"));
        // Moving to layer 21 alone would keep the contact; it is the table entry on the next line
        // that forbids it.
        box.gameObject.layer = 21;
        Physics.IgnoreLayerCollision(21, 8);
        _host.RunSeconds(0.5f);
        Assert.Equal(1, log.Count("CollisionExit"));
        Assert.True(box.position.y < 0f, "falls through the floor it no longer meets");
    }
}

/// <summary>
/// The constructor's scene is the common ground for the numbers below: the crate spans x -0.5 to
/// 0.5, the ball 2.5 to 3.5 and the trigger zone -3.5 to -2.5, with their tops at y = 1. Tests that
/// add objects place them so that these numbers still hold, or compare two answers instead of fixed
/// values.
/// </summary>
public class QueryTests
{
    private readonly HeadlessHost _host;

    public QueryTests()
    {
        _host = new HeadlessHost(0.01f);
        // a floor at y = 0 (layer 8), a unit box on it at x = 0 (layer 9), a static sphere at x = 3 (layer 10),
        // a trigger box at x = -3 (layer 0)
        Floor(layer: 8);
        StaticBox(new Vector3(0, 0.5f, 0), Vector3.one, layer: 9, name: "Crate");
        var s = new GameObject("Ball") { layer = 10 };
        s.transform.position = new Vector3(3, 0.5f, 0);
        s.AddComponent<SphereCollider>().radius = 0.5f;
        var t = StaticBox(new Vector3(-3, 0.5f, 0), Vector3.one, layer: 0, name: "Zone");
        t.isTrigger = true;
        // One frame runs before any query, so the tests start from a scene that has been stepped.
        _host.RunFrame();
    }

    /// <summary>
    /// Distances follow from the scene: from y = 5 down to a top at 1 is 4, to the floor 5, and
    /// from x = 10 to the ball's side at 3.5 is 6.5. The ray from inside has a mask that admits the
    /// crate alone, so its null shows that a ray does not hit the box it starts in. The trigger row
    /// shows that triggers count unless the caller says otherwise.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, int, string?, float> Rays => new()
    {
        // origin xyz, direction xyz, mask, expected first hit (null: none), expected distance
        { "down onto the crate", 0, 5, 0, 0, -1, 0, -1, "Crate", 4f },
        { "down, crate masked out", 0, 5, 0, 0, -1, 0, 1 << 8, "Floor", 5f },
        { "sideways into the ball", 10, 0.5f, 0, -1, 0, 0, -1, "Ball", 6.5f },
        { "up into the sky", 0, 5, 0, 0, 1, 0, -1, null, 0f },
        { "from inside the crate", 0, 0.5f, 0, 1, 0, 0, 1 << 9, null, 0f },
        { "into the trigger", -3, 5, 0, 0, -1, 0, 1, "Zone", 4f },
        { "zero direction", 0, 5, 0, 0, 0, 0, -1, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastTable(string why, float ox, float oy, float oz, float dx, float dy, float dz, int mask, string? expected, float distance)
    {
        bool hit = Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var info, 100f, mask);
        Assert.True(hit == (expected != null), why);
        // A row without an expected hit ends here, as the hit data has nothing to be compared
        // with.
        if (expected == null) return;
        Assert.Equal(expected, info.collider.name);
        Assert.Equal(distance, info.distance, 2);
        // The direction is normalised first, because distance is measured in world units and not
        // in multiples of the direction passed in.
        Assert.Equal(new Vector3(ox, oy, oz) + new Vector3(dx, dy, dz).normalized * distance, info.point);
        Assert.True(Vector3.Dot(info.normal, new Vector3(dx, dy, dz)) < 0, "the normal faces the ray");
        // The colliders in this table belong to no body, so the hit reports none.
        Assert.Null(info.rigidbody);
    }

    [Fact]
    public void RaycastAllSortsByDistanceAndHonoursLengthAndTriggerOption()
    {
        // Going right from x = -10, the near faces lie at 6.5 (zone), 9.5 (crate) and 12.5 (ball).
        var hits = Physics.RaycastAll(new Vector3(-10, 0.5f, 0), Vector3.right, 100f);
        Assert.Equal(new[] { "Zone", "Crate", "Ball" }, hits.Select(h => h.collider.name).Take(3).ToArray());
        Assert.True(hits.Zip(hits.Skip(1)).All(p => p.First.distance <= p.Second.distance));
        var noTriggers = Physics.RaycastAll(new Vector3(-10, 0.5f, 0), Vector3.right, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.DoesNotContain(noTriggers, h => h.collider.name == "Zone");
        // A length of 8 ends at x = -2, past the zone's face at 6.5 but short of the crate's at
        // 9.5.
        var shortRay = Physics.RaycastAll(new Vector3(-10, 0.5f, 0), Vector3.right, 8f);
        Assert.Equal(new[] { "Zone" }, shortRay.Select(h => h.collider.name).ToArray());
    }

    [Fact]
    public void SphereCastReportsDistancePointNormalAndCollider()
    {
        // The mask leaves out layer 8, the floor, so the answer concerns the crate alone.
        Assert.True(Physics.SphereCast(new Vector3(-1.5f, 0.5f, 0), 0.25f, Vector3.right, out var hit, 10f, ~(1 << 8)));
        Assert.Equal("Crate", hit.collider.name);
        Assert.Equal(0.75f, hit.distance, 2);           // 1.5 - 0.5 - 0.25
        // The point lies on the crate's face at x = -0.5, while the sphere's centre stops a radius
        // earlier, at -0.75.
        Assert.Equal(-0.5f, hit.point.x, 2);
        Assert.True(hit.normal.x < -0.99f);
        // The same cast needs 0.75 to touch, so a length of 0.5 finds nothing.
        Assert.False(Physics.SphereCast(new Vector3(-1.5f, 0.5f, 0), 0.25f, Vector3.right, out _, 0.5f, ~(1 << 8)), "too short");
        // down onto the floor beside the crate
        Assert.True(Physics.SphereCast(new Vector3(1.5f, 3f, 0), 0.3f, Vector3.down, out hit, 10f, 1 << 8));
        // The sphere starts with its centre at 3 and touches the floor when the centre is at 0.3,
        // which leaves 2.7.
        Assert.Equal(2.7f, hit.distance, 2);
        Assert.True(hit.normal.y > 0.99f);
        var all = Physics.SphereCastAll(new Vector3(-10, 0.5f, 0), 0.2f, Vector3.right, 20f, ~(1 << 8), QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "Crate", "Ball" }, all.Select(h => h.collider.name).ToArray());
    }

    /// <summary>
    /// Boxes have a sweep of their own, and this holds it to the general sweep. The two need only
    /// agree within tolerances, since the general one stops slightly short of the touch.
    /// </summary>
    [Fact]
    public void SphereCastsOntoBoxesAgreeWithTheGeneralSweep()
    {
        // a turned static box and a turned box on a body, its collider off the body's centre (layer 11)
        var turned = StaticBox(new Vector3(10, 2, 0), new Vector3(2f, 1f, 1.5f), layer: 11, name: "Turned");
        turned.transform.rotation = Quaternion.Euler(20, 30, 25);
        var body = Box(new Vector3(16, 2, 0), new Vector3(1.2f, 0.6f, 0.8f), layer: 11, name: "Carried");
        body.isKinematic = true;
        // The offset centre makes the collider's pose differ from the body's, so a sweep that took
        // the body's position for the box's would disagree.
        body.GetComponent<BoxCollider>()!.center = new Vector3(0.2f, -0.1f, 0.05f);
        body.transform.rotation = Quaternion.Euler(-15, 40, 10);
        _host.RunFrame();

        var casts = new List<(Vector3 origin, Vector3 dir, float radius)>
        {
            (new Vector3(10, 5, 0), Vector3.down, 0.3f),              // onto a face
            (new Vector3(11.3f, 5, 0.9f), Vector3.down, 0.25f),       // onto an edge or a corner
            (new Vector3(10, -2, 0), Vector3.up, 0.2f),               // from below
            (new Vector3(10, 5, 4), Vector3.down, 0.3f),              // beside it: a miss
            (new Vector3(10, 2, 0), Vector3.down, 0.3f),              // starting inside: ignored
        };
        // The second centre is the body's position plus the collider's offset without the
        // rotation, so it is close to the box's true centre, which is enough to aim at.
        foreach (var centre in new[] { new Vector3(10, 2, 0), new Vector3(16.2f, 1.9f, 0.05f) })
            for (int k = 0; k < 24; k++)
            {
                // The azimuth goes round in steps of 15 degrees while the elevation cycles through
                // -1, -0.5, 0, 0.5 and 1 radians, so faces, edges and corners are approached from
                // many sides.
                float a = k * MathF.PI / 12f, b = (k % 5 - 2) * 0.5f;
                var from = centre + new Vector3(MathF.Cos(a) * MathF.Cos(b), MathF.Sin(b), MathF.Sin(a) * MathF.Cos(b)) * 3f;
                // The direction is left at its length of 3, so the casts also cover directions
                // that are not normalised; the length limit of 8 is enough to reach the box.
                casts.Add((from, centre - from, 0.15f + 0.05f * (k % 4)));
            }

        foreach (var (origin, dir, radius) in casts)
        {
            bool fast = Physics.SphereCast(origin, radius, dir, out var f, 8f, 1 << 11);
            // The switch is static and is turned back at once, so that the next pass starts with
            // the box sweep again.
            PhysicsQueries.UseGeneralSweep = true;
            bool general = Physics.SphereCast(origin, radius, dir, out var g, 8f, 1 << 11);
            PhysicsQueries.UseGeneralSweep = false;
            string what = $"from {origin} along {dir} r {radius}";
            Assert.True(fast == general, what);
            // Both missed, as the check above has shown them equal, so there is no hit to compare.
            if (!fast) continue;
            Assert.Equal(g.collider, f.collider);
            // the general sweep stops within its tolerance of the touch (about 1e-4 short of it)
            Assert.True(MathF.Abs(f.distance - g.distance) < 5e-4f, what + $": distance {f.distance} vs {g.distance}");
            Assert.True(Vector3.Dot(f.normal, g.normal) > 0.999f, what + $": normal {f.normal} vs {g.normal}");
            Assert.True((f.point - g.point).magnitude < 0.01f, what + $": point {f.point} vs {g.point}");
        }
        // Agreement would also hold if both sweeps missed everything, so one certain hit and one
        // certain miss are pinned down here.
        Assert.True(Physics.SphereCast(new Vector3(10, 5, 0), 0.3f, Vector3.down, out _, 8f, 1 << 11), "the face case hits");
        Assert.False(Physics.SphereCast(new Vector3(10, 2, 0), 0.3f, Vector3.down, out _, 8f, 1 << 11), "a cast ignores the box it starts in");
    }

    /// <summary>
    /// SphereCastPair answers two casts in one call, and its results must equal those of two
    /// separate casts to the last bit. The second form, with one origin and two lengths, is held to
    /// the same rule.
    /// </summary>
    [Fact]
    public void PairedSphereCastsAnswerAsTwoCastsDo()
    {
        // a loose body among the floor, crate, ball and trigger, so some casts meet a box only the other cast's sweep
        // reaches, and a long pair that takes the tree's own cast
        var body = Box(new Vector3(1.6f, 0.4f, 0.3f), new Vector3(0.6f, 0.5f, 0.4f), layer: 9, name: "Loose");
        body.transform.rotation = Quaternion.Euler(0, 30, 20);
        body.isKinematic = true;
        _host.RunFrame();
        // Comparing the raw bits of the floats allows no tolerance: even 0 and -0 count as
        // different.
        static string Bits(bool hit, RaycastHit h) => !hit ? "miss" : $"{h.collider.name} " + string.Join(",",
            new[] { h.distance, h.point.x, h.point.y, h.point.z, h.normal.x, h.normal.y, h.normal.z }.Select(f => BitConverter.SingleToInt32Bits(f)));
        int pairs = 0, split = 0, reachOnlyLong = 0;
        foreach (var (dir, length) in new[] { (Vector3.down, 1.5f), (Vector3.down, 40f), (new Vector3(1, -1, 0.2f), 2f) })
            foreach (int mask in new[] { -1, (1 << 8) | (1 << 9), 1 << 10 })
                for (float x = -3.6f; x <= 4f; x += 0.3f)
                    for (float y = 0.3f; y <= 2.2f; y += 0.45f)
                    {
                        // Using the running count for z and for the second origin's height varies
                        // the placement without more loops: z cycles through 0, 0.1 and 0.2, and b
                        // sits level with a or 0.05 above it.
                        var a = new Vector3(x, y, 0.1f * (pairs % 3));
                        var b = a + new Vector3(0.5f, 0.05f * (pairs % 2), 0f);
                        Physics.SphereCastPair(a, b, 0.12f, dir, length, mask, out bool hitA, out var pa, out bool hitB, out var pb);
                        bool oneA = Physics.SphereCast(a, 0.12f, dir, out var sa, length, mask);
                        bool oneB = Physics.SphereCast(b, 0.12f, dir, out var sb, length, mask);
                        string what = $"from {a} and {b} along {dir} for {length}, mask {mask}";
                        Assert.True(Bits(oneA, sa) == Bits(hitA, pa), what + " (first)");
                        Assert.True(Bits(oneB, sb) == Bits(hitB, pb), what + " (second)");
                        // one origin, two lengths
                        Physics.SphereCastPair(a, a, 0.12f, dir, length, 0.6f * length, mask, out bool hitLong, out var pl, out bool hitShort, out var ps);
                        // The short cast has 0.6 of the length, for example 0.9 against 1.5, so
                        // some ground lies within reach of the long one alone.
                        bool oneShort = Physics.SphereCast(a, 0.12f, dir, out var ss, 0.6f * length, mask);
                        Assert.True(Bits(oneA, sa) == Bits(hitLong, pl), what + " (long)");
                        Assert.True(Bits(oneShort, ss) == Bits(hitShort, ps), what + " (short)");
                        if (oneA && !oneShort) reachOnlyLong++;
                        pairs++;
                        if (oneA && oneB && sa.collider != sb.collider) split++;
                    }
        // Guards the test itself: if the grid hardly ever made the two casts differ, equal answers
        // would prove little.
        Assert.True(split > 10, $"pairs whose casts meet different colliders: {split} of {pairs}");
        Assert.True(reachOnlyLong > 10, $"origins whose ground only the longer cast reaches: {reachOnlyLong} of {pairs}");
    }

    /// <summary>
    /// With pruning on, a cast may skip candidates that lie beyond a hit it already has. Every cast
    /// is made with and without it, and the answers must be identical in every bit, including which
    /// collider wins a tie.
    /// </summary>
    [Fact]
    public void CastsThatSkipFarCandidatesHitWhatSweepingEveryCandidateHits()
    {
        // storeys of slabs below the fixture's floor, turned boxes, capsules and balls between them, and a kinematic
        // box moved after the last step (its box in the tree is whatever the move left it), so the casts meet many
        // candidates at many distances, ties on a shared face included
        for (int storey = 1; storey <= 3; storey++)
        {
            // The slabs are centred at y = -4, -8 and -12, so a long cast downwards has several
            // layers of candidates behind its first hit.
            StaticBox(new Vector3(0, -4f * storey, 0), new Vector3(12, 0.3f, 3), layer: 8, name: "Slab" + storey);
            StaticBox(new Vector3(2, -4f * storey + 1f, 0.4f), new Vector3(1, 2, 1), layer: 9, name: "Pillar" + storey);
        }
        for (int i = 0; i < 8; i++)
        {
            // The index alone sets position, turn, layer and shape: i % 3 picks ball, capsule or
            // box, and even ones go on layer 8, odd ones on 10.
            var at = new Vector3(-3.5f + i, -1.5f - 0.5f * (i % 3), 0.2f * (i % 2));
            var go = new GameObject("Thing" + i) { layer = i % 2 == 0 ? 8 : 10 };
            go.transform.SetPositionAndRotation(at, Quaternion.Euler(10 * i, 25 * i, 15 * i));
            if (i % 3 == 0) go.AddComponent<SphereCollider>().radius = 0.3f;
            else if (i % 3 == 1) { var c = go.AddComponent<CapsuleCollider>(); c.radius = 0.2f; c.height = 1.2f; }
            else go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.2f, 0.6f);
        }
        StaticBox(new Vector3(-1f, -4f, 0), new Vector3(1, 0.3f, 3), layer: 8, name: "Twin"); // shares Slab1's top face
        var moved = Box(new Vector3(5, -2, 0), new Vector3(1, 0.4f, 1), layer: 8, name: "Moved");
        moved.isKinematic = true;
        _host.RunFrame();
        // No frame may run after this move: the point is to query while the tree has not been
        // through a step with the new pose.
        moved.transform.SetPositionAndRotation(new Vector3(1.2f, -1f, 0.1f), Quaternion.Euler(0, 0, 30));

        static string Bits(bool hit, RaycastHit h) => !hit ? "miss" : $"{h.collider.name} " + string.Join(",",
            new[] { h.distance, h.point.x, h.point.y, h.point.z, h.normal.x, h.normal.y, h.normal.z }.Select(f => BitConverter.SingleToInt32Bits(f)));
        var hitNames = new HashSet<string>();
        int casts = 0;
        try
        {
            foreach (var (dir, length) in new[] { (Vector3.down, 6.5f), (Vector3.down, 500f), (new Vector3(0.3f, -1, 0.1f), 20f), (Vector3.left, 8f) })
                foreach (int mask in new[] { -1, 1 << 8, (1 << 8) | (1 << 10) })
                    for (float x = -4.5f; x <= 5f; x += 0.35f)
                        for (float y = 2.5f; y >= -9f; y -= 1.7f)
                        {
                            // The count cycles z through -0.15, 0 and 0.15 and, in step with it,
                            // the radius through 0.1, 0.2 and 0.3.
                            var origin = new Vector3(x, y, 0.15f * (casts % 3) - 0.15f);
                            float radius = 0.1f + 0.1f * (casts % 3);
                            PhysicsQueries.PruneFarCandidates = true;
                            bool a = Physics.SphereCast(origin, radius, dir, out var ha, length, mask);
                            var box = Physics.BoxCast(origin, new Vector3(0.2f, 0.1f, 0.15f), dir, out var ba, Quaternion.Euler(0, 0, 20), length, mask);
                            PhysicsQueries.PruneFarCandidates = false;
                            bool b = Physics.SphereCast(origin, radius, dir, out var hb, length, mask);
                            var boxAll = Physics.BoxCast(origin, new Vector3(0.2f, 0.1f, 0.15f), dir, out var bb, Quaternion.Euler(0, 0, 20), length, mask);
                            string what = $"from {origin} r {radius} along {dir} for {length}, mask {mask}";
                            Assert.True(Bits(b, hb) == Bits(a, ha), what);
                            Assert.True(Bits(boxAll, bb) == Bits(box, ba), what + " (box)");
                            if (a) hitNames.Add(ha.collider.name);
                            casts++;
                        }
        }
        finally { PhysicsQueries.PruneFarCandidates = true; }
        // Proof that the casts reached what the scene was built for: near and deep slabs, the tied
        // twin, the moved box and some of the small shapes.
        foreach (var name in new[] { "Floor", "Crate", "Slab1", "Slab2", "Twin", "Moved", "Thing1", "Thing3", "Pillar1" })
            Assert.Contains(name, hitNames);
    }

    /// <summary>
    /// Reading layers ahead is a shortcut that must notice changes made since the last step. Each
    /// round compares it with the tree's own search, and the rounds are then compared with each
    /// other.
    /// </summary>
    [Fact]
    public void SearchesThatReadLayersAheadFindWhatTheTreesOwnSearchFinds()
    {
        // a crowd of balls and boxes on three layers over the floor; between the rounds of queries, without a step
        // in between, objects change layer (some back again), a collider turns trigger, one is switched off, one is
        // added and a body is moved; every query is made with the layers read ahead and with the tree's own search
        var crowd = new List<Rigidbody>();
        for (int i = 0; i < 24; i++)
        {
            // Two rows of twelve, 0.5 apart along x, with the layer cycling through 8, 9 and 10
            // and every fourth one a box.
            var at = new Vector3(-3f + 0.5f * (i % 12), 0.3f + 0.45f * (i / 12), 0.2f * (i % 3) - 0.2f);
            int layer = 8 + i % 3;
            crowd.Add(i % 4 == 0 ? Box(at, new Vector3(0.3f, 0.3f, 0.3f), layer: layer, name: "B" + i) : Ball(at, 0.2f, layer: layer, name: "S" + i));
        }
        _host.RunFrame();
        static string Bits(bool hit, RaycastHit h) => !hit ? "miss" : $"{h.collider.name} " + string.Join(",",
            new[] { h.distance, h.point.x, h.point.y, h.point.z, h.normal.x, h.normal.y, h.normal.z }.Select(f => BitConverter.SingleToInt32Bits(f)));
        // Returns the answers of the whole round as one text, after checking that both searches
        // gave the same ones, so that the caller can tell whether a change in the scene changed
        // any answer.
        string Round()
        {
            var all = new List<string>();
            foreach (int mask in new[] { -1, 1 << 8, (1 << 9) | (1 << 10), 1 << 0 })
                foreach (var q in new[] { QueryTriggerInteraction.Collide, QueryTriggerInteraction.Ignore })
                    for (float x = -3.5f; x <= 3.5f; x += 0.7f)
                    {
                        var at = new Vector3(x, 0.6f, 0f);
                        string One()
                        {
                            // The names are joined in the order returned, so a different order of
                            // the same colliders also counts as a difference.
                            var names = string.Join(" ", Physics.OverlapSphere(at, 0.6f, mask, q).Select(c => c.name));
                            bool hit = Physics.SphereCast(at + Vector3.up * 2f, 0.15f, Vector3.down, out var h, 3f, mask, q);
                            bool boxHit = Physics.BoxCast(at + Vector3.left, new Vector3(0.1f, 0.2f, 0.1f), Vector3.right, out var b, Quaternion.identity, 2f, mask, q);
                            return names + " | " + Bits(hit, h) + " | " + Bits(boxHit, b);
                        }
                        PhysicsQueries.LayerPrecheck = true;
                        string ahead = One();
                        PhysicsQueries.LayerPrecheck = false;
                        string tree = One();
                        Assert.True(ahead == tree, $"at {at}, mask {mask}, {q}: {ahead} against {tree}");
                        all.Add(ahead);
                    }
            return string.Join("\n", all);
        }
        try
        {
            var seen = new List<string> { Round() };
            // Picks 0, 5, 10, 15 and 20. Numbers 0 and 15 are on layer 8 already, so the change is
            // in 5, 10 and 20.
            for (int i = 0; i < 24; i += 5) crowd[i].gameObject.layer = 8;
            seen.Add(Round());
            crowd[3].gameObject.layer = 0;
            crowd[7].GetComponent<Collider>()!.isTrigger = true;
            crowd[9].gameObject.layer = 0;
            seen.Add(Round());
            // Number 9 began on layer 8, went to 0 in the last round and now goes to 9, so a
            // remembered earlier layer would give a wrong answer.
            crowd[9].gameObject.layer = 9;
            crowd[11].GetComponent<Collider>()!.enabled = false;
            Ball(new Vector3(0.2f, 0.6f, 0f), 0.25f, layer: 10, name: "Late");
            crowd[5].position = new Vector3(1.1f, 0.5f, 0f);
            seen.Add(Round());
            // a step reinserts the moving ones in the tree, at other nodes
            foreach (var b in crowd.Take(12)) b.velocity = new Vector3(3f, 2f, 0f);
            _host.RunFrames(3);
            seen.Add(Round());
            // Without this, two searches that both missed the changes would still agree; each
            // round must differ from the one before it.
            for (int r = 1; r < seen.Count; r++) Assert.True(seen[r] != seen[r - 1], $"round {r} sees its changes");
        }
        finally { PhysicsQueries.LayerPrecheck = true; }
    }

    /// <summary>
    /// NearbyColliders collects the colliders of a region once and then answers sphere tests from
    /// that list. Its answers match the scene's only for spheres inside the gathered region, so the
    /// grid below stays within it.
    /// </summary>
    [Fact]
    public void GatheredCollidersAnswerSphereTestsAsTheSceneSearchDoes()
    {
        // a body's box (layer 9) beside the crate, turned, so both kinds of owner are among the gathered
        var body = Box(new Vector3(1.6f, 0.4f, 0.3f), new Vector3(0.6f, 0.5f, 0.4f), layer: 9, name: "Loose");
        body.transform.rotation = Quaternion.Euler(0, 30, 20);
        body.isKinematic = true;
        _host.RunFrame();
        var near = new NearbyColliders();
        // Room for 8 is more than the five colliders of this scene, so neither buffer fills up and
        // cuts its list short.
        var viaGather = new Collider[8];
        var viaScene = new Collider[8];
        foreach (int mask in new[] { -1, 1 << 9, (1 << 8) | (1 << 10) })
        {
            near.Gather(new Vector3(-4, -1, -1.5f), new Vector3(4, 2.5f, 1.5f), mask);
            int points = 0, touching = 0;
            for (float x = -3.5f; x <= 3.5f; x += 0.25f)
                for (float y = -0.5f; y <= 2f; y += 0.25f)
                    for (float z = -1f; z <= 1f; z += 0.5f)
                    {
                        var p = new Vector3(x, y, z);
                        // The & 3 keeps the factor in 0 to 3 for negative sums too, so r is 0.05,
                        // 0.15, 0.25 or 0.35. At the outermost point x = 3.5 the sphere ends at
                        // 3.85, still inside the gathered 4.
                        float r = 0.05f + 0.1f * ((int)(x * 4 + y * 4) & 3);
                        bool scene = Physics.CheckSphere(p, r, mask);
                        Assert.True(scene == near.CheckSphere(p, r), $"{p} r {r} mask {mask}");
                        int a = Physics.OverlapSphereNonAlloc(p, r, viaScene, mask), b = near.OverlapSphereNonAlloc(p, r, viaGather);
                        // Compares the used part of each buffer in order, so the gathered list has
                        // to keep the scene search's order as well.
                        Assert.Equal(viaScene.Take(a), viaGather.Take(b));
                        points++;
                        if (scene) touching++;
                    }
            Assert.True(touching > 0 && touching < points, $"mask {mask}: the grid has points in and out ({touching} of {points})");
        }
        // Gathering again replaces the earlier set: nothing lies out there, so even a sphere on
        // the crate finds nothing afterwards.
        near.Gather(new Vector3(20, 20, 20), new Vector3(21, 21, 21), -1);
        Assert.Equal(0, near.Count);
        Assert.False(near.CheckSphere(new Vector3(0, 0.5f, 0), 1f), "only what was gathered counts");
    }

    [Fact]
    public void OverlapsFindCollidersInCreationOrderByMask()
    {
        // The order is the one in which the constructor made them, not the distance: the crate is
        // at the centre yet comes after the floor.
        var found = Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 4f);
        Assert.Equal(new[] { "Floor", "Crate", "Ball", "Zone" }, found.Select(c => c.name).ToArray());
        // From x = 0.8 a radius of 0.35 reaches 0.45, just inside the crate's side at 0.5. The
        // sphere on the next line is about 0.64 from the crate's top edge, beyond its 0.3.
        Assert.Equal(new[] { "Crate" }, Physics.OverlapSphere(new Vector3(0.8f, 0.5f, 0), 0.35f).Select(c => c.name).ToArray());
        Assert.Empty(Physics.OverlapSphere(new Vector3(0.9f, 1.5f, 0), 0.3f));
        Assert.Equal(new[] { "Ball" }, Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 4f, 1 << 10).Select(c => c.name).ToArray());
        Assert.DoesNotContain(Physics.OverlapSphere(new Vector3(-3, 0.5f, 0), 1f, Physics.AllLayers, QueryTriggerInteraction.Ignore), c => c.name == "Zone");

        // an axis-aligned box that misses the ball's round edge, and the same box turned 45 degrees that reaches it
        var centre = new Vector3(2.2f, 1.2f, 0);
        // The nearest point of the straight box, (2.9, 1.15), is about 0.66 from the ball's
        // centre, more than its radius of 0.5. Turned, the box's end comes down to about (2.7,
        // 0.7), some 0.37 away.
        Assert.Empty(Physics.OverlapBox(centre, new Vector3(0.7f, 0.05f, 0.05f), Quaternion.identity, 1 << 10));
        Assert.Single(Physics.OverlapBox(centre, new Vector3(0.7f, 0.05f, 0.05f), Quaternion.Euler(0, 0, -45), 1 << 10));
        // The ball's top is at y = 1, so a radius of 0.25 still overlaps from 1.2 but not from
        // 1.3.
        Assert.True(Physics.CheckSphere(new Vector3(3, 1.2f, 0), 0.25f));
        Assert.False(Physics.CheckSphere(new Vector3(3, 1.3f, 0), 0.25f));
    }

    [Fact]
    public void PenetrationAndClosestPoint()
    {
        var a = new GameObject("A").AddComponent<SphereCollider>();
        var b = new GameObject("B").AddComponent<SphereCollider>();
        // The poses passed in are the ones tested, not the objects' own, which both lie at the
        // origin. The radii add up to 1, so centres 0.8 apart overlap by 0.2, and those 1.2 apart
        // below do not.
        Assert.True(Physics.ComputePenetration(a, new Vector3(0.8f, 0, 0), Quaternion.identity, b, Vector3.zero, Quaternion.identity, out var dir, out float dist));
        Assert.True(dir.x > 0.99f, $"A leaves along +x, got {dir}");
        Assert.Equal(0.2f, dist, 2);
        Assert.False(Physics.ComputePenetration(a, new Vector3(1.2f, 0, 0), Quaternion.identity, b, Vector3.zero, Quaternion.identity, out _, out _));

        var crate = Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 0.1f, 1 << 9)[0];
        // A point outside is brought to the crate's surface; the point on the next line is inside
        // and comes back unchanged.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), crate.ClosestPoint(new Vector3(2, 0.5f, 0)));
        Assert.Equal(new Vector3(0.1f, 0.6f, 0), crate.ClosestPoint(new Vector3(0.1f, 0.6f, 0)));
        var bounds = crate.bounds;
        Assert.Equal(new Vector3(0, 0.5f, 0), bounds.center);
        // The size is the full extent along each axis, not the half.
        Assert.Equal(Vector3.one, bounds.size);
    }
}
