/// <summary>
/// Checks small components that hold, move, follow, fade, shrink, hide or stop an object, and those
/// that switch collisions between objects. Each test builds one or two plain objects, sets the
/// component's fields, runs a chosen stretch of simulated time and looks at the transform, the body
/// or whether the object still exists. Times are picked just before and just after the moment
/// something should happen. Where a component reads its fields on waking, the object is kept
/// inactive until they are set.
/// </summary>
public class HoldersAndMoversTests
{
    private readonly HeadlessHost _host = new();

    private static Rigidbody Body(Vector3 at, bool gravity = false)
    {
        var go = new GameObject("Body");
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        // Gravity is off unless asked for, so a change of speed or position comes from the
        // component under test.
        body.useGravity = gravity;
        return body;
    }

    [Fact]
    public void AHolderBetweenFloorsSitsJustBelowItsParentsStoreyLine()
    {
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(2f, 9.5f, 0f);
        var child = new GameObject("Holder");
        child.SetActive(false);
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<HoldInZPositionAndRotation>().HoldPositionBetweenFloors = true;
        child.SetActive(true);
        _host.RunFrames(1);
        // Storeys are 4 high, so the line below a parent at 9.5 is 8, and the holder sits 0.6
        // under it at 7.4. Without the component it would be at 9.5 with its parent.
        Assert.Equal(7.4f, child.transform.position.y, 4);
        Assert.Equal(Quaternion.identity, child.transform.rotation);
    }

    [Fact]
    public void LerpToZReachesATargetOneUnitAwayInUnderHalfASecondThenFreezesDepthAndGoes()
    {
        var body = Body(new Vector3(0f, 0f, 1f));
        body.constraints = RigidbodyConstraints.FreezePositionZ;
        var lerp = body.gameObject.AddComponent<LerpToZPosition>();
        lerp.SetZTarget(0f);
        // Setting a target has to lift the depth freeze, or the body could not be moved along z.
        // The freeze is put back once the target is reached.
        Assert.Equal(RigidbodyConstraints.None, body.constraints & RigidbodyConstraints.FreezePositionZ);
        _host.RunSeconds(0.4f);
        // A destroyed component converts to false, so this tells a running mover from one that has
        // removed itself. One unit takes between 0.4 and 0.5 s.
        Assert.True(lerp, "still walking");
        _host.RunSeconds(0.1f);
        Assert.False(lerp);
        Assert.Equal(0f, body.position.z, 4);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, body.constraints & RigidbodyConstraints.FreezePositionZ);
    }

    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(-8f, -8f)]
    [InlineData(-15f, -10f)]
    public void FallSpeedIsCappedOnlyWhenFallingFast(float vy, float expected)
    {
        var body = Body(Vector3.zero);
        body.gameObject.AddComponent<LimitFallSpeed>();
        body.velocity = new Vector3(0f, vy, 0f);
        Time.fixedDeltaTime = 0.02f;
        _host.RunFrames(2);
        // A speed of -8 is inside the limit and a rising 5 is not touched at all; only -15 is cut,
        // to -10.
        Assert.Equal(expected, body.velocity.y, 2);
    }

    [Fact]
    public void HoldInXRangePushesBackUntilTheBodyIsFarOutThenLetsGo()
    {
        var body = Body(new Vector3(-7f, 0f, 0f));
        var hold = body.gameObject.AddComponent<HoldInXRange>();
        _host.RunSeconds(0.5f);
        Assert.True(body.velocity.x > 0f && hold.enabled);
        // At -7 the body is pushed back towards the middle and the component stays on. At -10.5 it
        // is too far out, so the component switches itself off and adds no speed.
        var far = Body(new Vector3(-10.5f, 0f, 0f));
        var letGo = far.gameObject.AddComponent<HoldInXRange>();
        _host.RunFrames(2);
        Assert.False(letGo.enabled);
        Assert.Equal(0f, far.velocity.x, 4);
    }

    [Fact]
    public void ALoopingCarJumpsBackOncePastItsEnd()
    {
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0f, 0f, -1.9f);
        car.AddComponent<LoopingCar>();
        _host.RunFrames(1);
        // One frame takes the car past its end near -2, and the jump brings it to about 5. A
        // second jump would put it outside this range.
        Assert.InRange(car.transform.position.z, 4.8f, 5.1f);
    }

    [Fact]
    public void FollowAtOffsetFindsTheFirstNamedDescendantDepthFirst()
    {
        var dummy = new GameObject("Dummy");
        var a = new GameObject("A");
        a.transform.SetParent(dummy.transform);
        var deep = new GameObject("Hand");
        // This one is two levels down but under the first child, so a depth-first search meets it
        // before the nearer one of the same name. A search level by level would pick the other.
        deep.transform.SetParent(a.transform);
        deep.transform.position = new Vector3(1f, 2f, 3f);
        var shallow = new GameObject("Hand");
        shallow.transform.SetParent(dummy.transform);
        // No name to look for is set anywhere else: the follower's own name is what selects the
        // descendant.
        var follower = new GameObject("Hand");
        follower.SetActive(false);
        var f = follower.AddComponent<FollowAtOffset>();
        f.followDummy = dummy.transform;
        follower.SetActive(true);
        Assert.Same(deep.transform, f.followTransform);
        _host.RunFrames(1);
        // The target is at (1, 2, 3) and the follower ends 1 further along x, the offset it has
        // when none is set.
        Assert.Equal(new Vector3(2f, 2f, 3f), follower.transform.position);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void FollowTransformCopiesThePoseOnlyInTheMomentsItIsSetFor(bool late, bool moves)
    {
        var target = new GameObject("Target");
        var go = new GameObject("Follower");
        go.SetActive(false);
        var follow = go.AddComponent<FollowTransform>();
        follow.SetupFollowTransform(target.transform);
        // Fixed updates are ruled out in both cases, so only the late-update switch decides
        // whether the follower leaves the origin.
        follow.InFixedUpdate = false;
        follow.InLateUpdate = late;
        go.SetActive(true);
        target.transform.position = new Vector3(3f, 1f, 0f);
        _host.RunFrames(1);
        Assert.Equal(moves, go.transform.position == target.transform.position);
    }

    [Fact]
    public void AFollowerWhoseTargetIsGoneDestroysItselfAfterAWhile()
    {
        var go = new GameObject("Follower");
        var follow = go.AddComponent<FollowTransform>();
        follow.DestroyAfterTimeIfNoFollowing = true;
        // No target is ever set. The component first disables itself and leaves the object alive,
        // and the object goes during the following 0.4 s.
        _host.RunFrames(2);
        Assert.False(follow.enabled);
        Assert.True(go);
        _host.RunSeconds(0.4f);
        Assert.False(go);
    }
}

/// <summary>
/// Checks when short-lived objects shrink, fade, switch off or are destroyed. Some of them are
/// destroyed and others only hidden or deactivated, so the tests look at the object as well as at
/// its size or colour.
/// </summary>
public class LifetimeTests
{
    private readonly HeadlessHost _host = new();

    // pieces with a one-in-four share of vanishing early, made one after the other as a broken prop makes them
    private static List<ShrinkAfterTime> Pieces(int count)
    {
        var pieces = new List<ShrinkAfterTime>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Piece " + i);
            go.SetActive(false);
            var s = go.AddComponent<ShrinkAfterTime>();
            // The share is set before the piece wakes, since its life time is settled at that
            // point. The pieces wake one by one, and their order decides which of them go early.
            s.ChanceToDisappearSooner = 0.25f;
            go.SetActive(true);
            pieces.Add(s);
        }
        return pieces;
    }

    /// <summary>
    /// Ordinary pieces live at least 0.833 s, so a limit of 0.15 s separates the two kinds clearly.
    /// </summary>
    private static int[] Early(List<ShrinkAfterTime> pieces) =>
        Enumerable.Range(0, pieces.Count).Where(i => pieces[i].LifeTime <= 0.15f).ToArray();

    [Fact]
    public void EveryFourthPieceVanishesEarlyAndTheRestLiveAboutTheirSetTime()
    {
        var pieces = Pieces(12);
        var early = Early(pieces);
        // A share of 0.25 is dealt out as every fourth piece and not drawn separately for each,
        // which gives 3, 7 and 11 out of twelve.
        Assert.Equal(new[] { 3, 7, 11 }, early);
        // The range is one second give or take a sixth.
        foreach (var i in Enumerable.Range(0, 12).Except(early)) Assert.InRange(pieces[i].LifeTime, 0.833f, 1.167f);
    }

    [Fact]
    public void AGameStartedAfreshVanishesTheSamePiecesEarlyAsTheFirstPlay()
    {
        // the first play stops part-way to its next early piece; the next game must not carry that on
        var first = Early(Pieces(6));
        Assert.Equal(new[] { 3 }, first);
        // A new host has to reset the count that the pieces share. If the count went on from six,
        // the next early pieces would be numbers 7 and 11 overall, which are 1 and 5 in the new
        // list, not 3.
        new HeadlessHost();
        Assert.Equal(first, Early(Pieces(6)));
    }

    [Fact]
    public void AShrinkingPieceIsDeactivatedNotDestroyed()
    {
        var go = new GameObject("Piece");
        go.SetActive(false);
        var s = go.AddComponent<ShrinkAfterTime>();
        // With no random spread the shrink takes exactly its set time: it starts at 0.2 s and ends
        // at 0.4 s. The checks at 0.3 and 0.5 s fall halfway through it and after it.
        s.ShrinkTimeRandomM = 0f;
        s.LifeTime = 0.2f;
        s.ShrinkTime = 0.2f;
        go.SetActive(true);
        _host.RunSeconds(0.3f);
        Assert.True(go.transform.localScale.x < 1f);
        _host.RunSeconds(0.2f);
        Assert.True(go);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void AFlipBookOfTenSpritesLivesTenPeriods()
    {
        Time.fixedDeltaTime = 0.02f;
        var go = new GameObject("Puff");
        go.SetActive(false);
        go.AddComponent<SpriteRenderer>();
        var book = go.AddComponent<AnimatedSprite>();
        book.Sprites = Enumerable.Range(0, 10).Select(_ => (Sprite?)Sprite.CreateSolid()).ToArray();
        // Despite its name this is used as seconds per sprite. Ten sprites of 0.05 s last 0.5 s,
        // so the object is still there at 0.4 s and gone at 0.55 s.
        book.FrameRate = 0.05f;
        go.SetActive(true);
        _host.RunSeconds(0.4f);
        Assert.True(go);
        _host.RunSeconds(0.15f);
        Assert.False(go);
    }

    [Fact]
    public void ASmoothedTrailAddsAPointAheadAndLogsItToTheGameLogEachStepWithoutAllocating()
    {
        // A folder with a unique name keeps test runs that overlap from writing to the same log.
        var folder = Path.Combine(Path.GetTempPath(), "co-trail-" + Guid.NewGuid().ToString("N"));
        var go = new GameObject("Swing");
        go.transform.position = new Vector3(1f, 2f, 0f);
        var trail = go.AddComponent<TrailRenderer>();
        // The short trail time limits how many points are kept, so the list stops growing during
        // the first second and the later measurement sees no growth.
        trail.time = 0.2f;
        go.AddComponent<TrailSmoother>();
        Time.fixedDeltaTime = 0.01f;
        long allocated;
        try
        {
            using (var file = new FileLogSink(Path.Combine(folder, "game.log")))
            {
                Debug.Sink = file;
                _host.RunSeconds(1f); // the trail's list reaches its length, the first calls are compiled
                long before = GC.GetAllocatedBytesForCurrentThread();
                _host.RunFrames(30);
                // The count is taken while the sink is still open, so that closing the file is not
                // measured. The log is read only after the sink has been disposed.
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            var lines = File.ReadAllLines(Path.Combine(folder, "game.log"));
            Assert.True(lines.Length > 60, $"{lines.Length} lines");
            // The log gives the object's own position, while the point added to the trail lies 0.5
            // further along x, at 1.5. Only the end of each line is compared, whatever stands
            // before it.
            Assert.All(lines, l => Assert.EndsWith("[info] Add position (1.00, 2.00, 0.00)", l));
            Assert.Contains(new Vector3(1.5f, 2f, 0f), Enumerable.Range(0, trail.positionCount).Select(trail.GetPosition));
            Assert.Equal(0, allocated);
        }
        finally
        {
            // The sink is shared by the whole process, so it has to be put back even when a check
            // fails, or later tests would log to a closed file.
            Debug.Reset();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void ScaleToCurveDestroysOnTheFrameItsTimeIsReached()
    {
        var go = new GameObject("Ring");
        var scale = go.AddComponent<ScaleToCurve>();
        scale.Curve = AnimationCurve.Linear(0f, 0f, 1f, 4f);
        scale.Duration = 0.5f;
        _host.RunSeconds(0.25f);
        // The curve is read by the share of the duration that has passed: 0.25 s of 0.5 s is 0.5,
        // and a line from 0 to 4 gives 2 there. Read in plain seconds it would give 1.
        Assert.Equal(2f, go.transform.localScale.x, 1);
        _host.RunSeconds(0.3f);
        Assert.False(go);
    }

    [Fact]
    public void AnObjectTiedToADeactivatedOneGoesToo()
    {
        var other = new GameObject("Body");
        var stuck = new GameObject("Knife");
        stuck.AddComponent<DestroyWithOtherObject>().SetOtherObject(other);
        _host.RunFrames(1);
        Assert.True(stuck);
        // The other object is only deactivated here and still exists, so the component must look
        // at its active state and not just at whether it is gone.
        other.SetActive(false);
        _host.RunFrames(1);
        Assert.False(stuck);
    }

    [Fact]
    public void FadeAfterTimeFadesTheSpriteAndLeavesTheObject()
    {
        var go = new GameObject("Smear");
        go.SetActive(false);
        go.AddComponent<SpriteRenderer>().color = new Color(1f, 1f, 1f, 0.8f);
        var fade = go.AddComponent<FadeAfterTime>();
        go.SetActive(true);
        // The life is halved after the component has woken, so the call has to affect a fade that
        // is already being timed. At 0.7 s the alpha is somewhere below its starting 0.8, and by
        // 1.7 s it is 0.
        fade.MultiplyLife(0.5f);
        _host.RunSeconds(0.7f);
        Assert.InRange(go.GetComponent<SpriteRenderer>()!.color.a, 0.2f, 0.6f);
        _host.RunSeconds(1f);
        Assert.Equal(0f, go.GetComponent<SpriteRenderer>()!.color.a, 1);
        Assert.True(go);
    }
}

/// <summary>
/// Checks components that rest an object outside the camera's view, which is fixed here at -10 to
/// 10 across and -2 to 8 up.
/// </summary>
public class OffScreenTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void RenderersHiddenBySomethingElseStayHiddenWhenTheObjectComesBack()
    {
        var cams = WorldFixture.CameraRect(-10f, 10f, -2f, 8f);
        var go = new GameObject("Prop");
        go.SetActive(false);
        go.transform.position = new Vector3(50f, 0f, 0f);
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        a.transform.SetParent(go.transform, false);
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        b.transform.SetParent(go.transform, false);
        var sleeper = go.AddComponent<DisableRenderersOffScreen>();
        go.SetActive(true);
        _host.RunSeconds(1f);
        Assert.False(sleeper.RenderersAreVisible);
        Assert.False(a.enabled || b.enabled);
        // The renderer is already off, so this assignment changes nothing that the component could
        // see. What counts on return is the state noted at the moment of hiding.
        b.enabled = false;   // a scripted effect hides it meanwhile
        go.transform.position = Vector3.zero;
        _host.RunSeconds(0.5f);
        Assert.True(sleeper.RenderersAreVisible);
        Assert.True(a.enabled);
        Assert.True(b.enabled, "it was on when hidden, so it is remembered and shown again");
        // Now the renderer is switched off while the prop is in view, so it is noted as off when
        // the prop is hidden and is not switched on afterwards.
        b.enabled = false;
        go.transform.position = new Vector3(50f, 0f, 0f);
        _host.RunSeconds(1f);
        go.transform.position = Vector3.zero;
        _host.RunSeconds(1f);
        Assert.False(b.enabled, "switched off by something else before hiding: stays off");
        Assert.True(cams);
    }

    [Fact]
    public void BodiesSleepOffScreenAndWhileTheGameIsPausedIfSetSo()
    {
        WorldFixture.CameraRect(-10f, 10f, -2f, 8f);
        var time = new GameObject("Time").AddComponent<TimeManager>();
        var near = MakeSleeper(Vector3.zero, freezeWhenPaused: true);
        var far = MakeSleeper(new Vector3(40f, 0f, 0f), freezeWhenPaused: false);
        // No frame has run yet, so a body in plain view starts out kinematic as well and is
        // released only after its first delay.
        Assert.True(near.isKinematic, "asleep during its first delay");
        _host.RunFrames(1);   // the time manager starts the scene frozen; release it
        time.SnapTimeScaleTo(1f);
        _host.RunSeconds(1f);
        Assert.False(near.isKinematic);
        Assert.True(far.isKinematic);
        // Time is slowed to 0.02 and not stopped, and that must already count as paused for a body
        // set to freeze.
        time.SnapTimeScaleTo(0.02f);
        _host.RunSeconds(1f);
        Assert.True(near.isKinematic, "frozen while the upgrade screen holds time");
    }

    private static Rigidbody MakeSleeper(Vector3 at, bool freezeWhenPaused)
    {
        var go = new GameObject("Sleeper");
        go.SetActive(false);
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        // The flag is set while the object is inactive, so it is in place when the component
        // wakes.
        go.AddComponent<SetKinematicOffScreen>().FreezeWhenPaused = freezeWhenPaused;
        go.SetActive(true);
        return body;
    }
}

/// <summary>
/// Checks the components that make colliders ignore each other, and when an impact is strong enough
/// to sound. The physics engine keeps the ignored pairs, so the tests read the result back from it
/// and not from the components.
/// </summary>
public class CollisionIgnorerTests
{
    private readonly HeadlessHost _host = new();

    private static (GameObject a, GameObject b) TwoBoxes()
    {
        var a = new GameObject("A");
        a.AddComponent<BoxCollider>();
        // The second collider is on a child, so a component that looked only at the top object
        // would miss one of the two pairs.
        var child = new GameObject("A child");
        child.transform.SetParent(a.transform);
        child.AddComponent<SphereCollider>();
        var b = new GameObject("B");
        b.AddComponent<BoxCollider>();
        return (a, b);
    }

    [Fact]
    public void GroupsIgnoreEveryPairAcrossThemAndEmptyGroupsDoNothing()
    {
        var (a, b) = TwoBoxes();
        IgnoreColliderGroups.IgnoreColliders(a, b, true);
        foreach (var ca in a.GetComponentsInChildren<Collider>())
            Assert.True(Physics.GetIgnoreCollision(ca, b.GetComponent<Collider>()!));
        var holder = new GameObject("Groups");
        holder.SetActive(false);
        var groups = holder.AddComponent<IgnoreColliderGroups>();
        // Set to collide, the component would undo the ignored pairs made above if it acted on
        // waking. Its groups are still empty, so the pairs have to stay ignored until the groups
        // are filled and the method is called by hand.
        groups.setToIgnore = false;
        holder.SetActive(true);
        Assert.True(Physics.GetIgnoreCollision(a.GetComponent<Collider>()!, b.GetComponent<Collider>()!), "empty groups change nothing");
        groups.colliderGroup1 = new GameObject?[] { a };
        groups.colliderGroup2 = new GameObject?[] { b };
        groups.IgnoreColliders();
        Assert.False(Physics.GetIgnoreCollision(a.GetComponent<Collider>()!, b.GetComponent<Collider>()!));
    }

    [Fact]
    public void AnIgnorerSetToCollideReEnablesThePairsAtSetUp()
    {
        var (a, b) = TwoBoxes();
        IgnoreColliderGroups.IgnoreColliders(a, b, true);
        a.SetActive(false);
        var ignorer = a.AddComponent<IgnoreCollider>();
        ignorer.colliderParentToIgnore = b;
        ignorer.ignoreCollidersOn = false;
        a.SetActive(true);
        Assert.False(Physics.GetIgnoreCollision(a.GetComponent<Collider>()!, b.GetComponent<Collider>()!));
        // The box and the child's sphere on one side and the single box on the other make two
        // pairs, which matches the count of 2.
        Assert.Equal(2, ignorer.ignoredColliders!.Length);
    }

    [Fact]
    public void AnOverlapIgnorerWithoutABoxSizesItsQueryFromItsScale()
    {
        var go = new GameObject("Prop");
        go.transform.localScale = new Vector3(2f, 1f, 4f);
        go.AddComponent<SphereCollider>();
        var ignorer = go.AddComponent<IgnoreOverlappingColliders>();
        // Each half extent is 0.54 of the scale, that is half the size with 8 per cent added: 2
        // gives 1.08, 1 gives 0.54 and 4 gives 2.16.
        Assert.Equal(new Vector3(1.08f, 0.54f, 2.16f), ignorer.QueryHalfExtents);
        var shelf = new GameObject("Shelf");
        var shelfCollider = shelf.AddComponent<BoxCollider>();
        // The shelf stands at the origin like the prop, so the two overlap when the query runs.
        _host.RunFrames(1);
        ignorer.IgnoreOverlaps();
        Assert.True(Physics.GetIgnoreCollision(go.GetComponent<Collider>()!, shelfCollider));
    }

    [Theory]
    [InlineData(2f, false)]   // at the bank's lowest speed: a light touch
    [InlineData(2.5f, true)]
    public void ALightTouchPlaysNoImpactSound(float speed, bool plays)
    {
        var bank = SoundTestKit.Impact(SoundTestKit.Constant("knock", 0.1f));
        var go = new GameObject("Chair");
        var sounds = go.AddComponent<ImpactSounds>();
        // With no bank set, even a hard impact returns null instead of failing.
        Assert.Null(sounds.OnImpact(10f));
        sounds.ChangeImpactSounds(bank);
        Assert.Equal(2f, bank.VelocityRange.Min);
        // The speed has to be above the bank's minimum of 2, so exactly 2 stays silent and 2.5
        // returns a sound.
        Assert.Equal(plays, sounds.OnImpact(speed) != null);
    }
}
