/// <summary>
/// Checks what keeps a character standing: hovering over the ground, holding upright, facing a
/// target, pulling the torso back over its place and locking its height for a time. Rules that are
/// plain functions get tables of values; the others are built by helpers or in the test and run on
/// the host. The corrector and the timed lock behave differently as time passes since they were
/// switched on, so the order and length of the runs are part of the case.
/// </summary>
public class PostureKeeperTests
{
    private readonly HeadlessHost _host = RagdollKit.Host();

    // ground 0, height 1, force 10, one step of 0.02
    [Theory]
    [InlineData(0.5f, 0.5f * 10 * 0.02f)]
    [InlineData(1.1f, -0.1f * 10 * 0.02f)]
    [InlineData(1.19f, -0.19f * 10 * 0.02f)]
    [InlineData(1.21f, 0f)]
    public void HoverPushGrowsWithTheDistanceBelowTheHoverHeight(float y, float impulse)
    {
        // The push is (0 + 1 - y) × 10 × 0.02, so y = 0.5 gives 0.1 and y = 1.1 pulls down by
        // 0.02. The pull ends somewhere between 0.19 and 0.21 above the hover height, which lets a
        // body higher up fall freely.
        Assert.Equal(impulse, MaintainHeight.HoverImpulse(0f, 1f, y, 10f, 0.02f).y, 5);
    }

    /// <summary>
    /// Builds the ball inactive so that faction, height and force are set before its components
    /// wake. With a null faction it gets no Unit at all. The drag of 4 damps the bounce so that it
    /// settles within the test.
    /// </summary>
    private static MaintainHeight HoverBall(float x, float y, FactionType? faction)
    {
        var go = new GameObject("Ball");
        go.SetActive(false);
        go.transform.position = new Vector3(x, y, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1f;
        rb.drag = 4f;
        if (faction is { } f) go.AddComponent<Unit>().SetEditorFaction(f);
        var hover = go.AddComponent<MaintainHeight>();
        hover.height = 1f;
        hover.force = 200f;
        go.SetActive(true);
        return hover;
    }

    [Theory]
    [InlineData(FactionType.Hero, 2.0f)]  // a hero stands on the enemy below it
    [InlineData(FactionType.Enemy, 1.0f)] // anyone else looks through characters to the ground
    [InlineData(null, 1.0f)]
    public void OnlyAHerosHoverTakesEnemiesForGround(FactionType? faction, float expectedGround)
    {
        RagdollKit.Floor();
        var enemy = new GameObject("EnemyBody") { layer = Layer.Enemy };
        enemy.transform.position = new Vector3(0, 0.5f, 0);
        enemy.AddComponent<BoxCollider>().size = new Vector3(2, 1, 2);
        var hover = HoverBall(-0.4f, 2.5f, faction); // the probe runs 0.4 ahead, over the enemy
        _host.RunSeconds(3f);
        // expectedGround is the height the body rests at, so the ground is 1 lower: the enemy box
        // reaches from 0 to 1, and a hero on it hovers at 2.
        Assert.Equal(expectedGround - 1f, hover.groundHeight, 2);
        Assert.InRange(hover.transform.position.y, expectedGround - 0.15f, expectedGround + 0.05f);
    }

    // a hero hovering at 1 over the floor, facing +x, with an enemy's limb in front of it under the probe
    [Theory]
    [InlineData(0.7f, 0f)]   // a thigh in front reaches well above the feet: not ground, or the hero walks up it
    [InlineData(0.2f, 0.2f)] // something low enough to step on is stood on
    public void AHerosHoverStandsOnlyOnEnemiesBelowItsFeet(float enemyTop, float expectedGround)
    {
        RagdollKit.Floor();
        var enemy = new GameObject("EnemyLimb") { layer = Layer.Enemy };
        // The box stands on the floor with its top at enemyTop and spans x from 0.3 to 0.6, so a
        // probe 0.4 ahead of the ball comes down on it.
        enemy.transform.position = new Vector3(0.45f, enemyTop / 2f, 0);
        enemy.AddComponent<BoxCollider>().size = new Vector3(0.3f, enemyTop, 1f);
        var hover = HoverBall(0f, 1f, FactionType.Hero);
        hover.transform.rotation = Quaternion.Euler(0, 90, 0);
        hover.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX;
        _host.RunSeconds(2f);
        Assert.Equal(expectedGround, hover.groundHeight, 2);
        Assert.InRange(hover.transform.position.y, expectedGround + 0.85f, expectedGround + 1.05f);
    }

    [Fact]
    public void HoverOverNothingLetsTheBodyFall()
    {
        RagdollKit.Floor(0, 4f);
        var hover = HoverBall(0, 1f, null);
        _host.RunSeconds(1f);
        Assert.InRange(hover.transform.position.y, 0.8f, 1.05f);
        // carried off the side of the building: no ground below, so no hovering at the old height
        hover.GetComponent<Rigidbody>()!.position = new Vector3(20, 1f, 0);
        _host.RunSeconds(1f);
        Assert.False(hover.GroundFound);
        Assert.True(hover.transform.position.y < -0.5f);
    }

    [Fact]
    public void UprightTurnsTheBodyUpWithoutPushingIt()
    {
        var go = new GameObject("Leaning");
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.angularDrag = 5f;
        go.AddComponent<BoxCollider>();
        go.transform.rotation = Quaternion.Euler(0, 0, 60);
        go.AddComponent<HoldUpright>().force = 20f;
        _host.RunSeconds(3f);
        Assert.True(RagdollKit.Tilt(rb) < 2f);
        Assert.True(go.transform.position.magnitude < 1e-3f);
    }

    [Fact]
    public void FacingThePlayersWithNoHeroAliveDoesNotTurnTowardsTheWorldOrigin()
    {
        var go = new GameObject("Looker");
        // Away from the origin, a wrong fallback to (0, 0, 0) as the players' place would give a
        // direction that is not zero and show.
        go.transform.position = new Vector3(5, 1, 0);
        go.AddComponent<Rigidbody>().useGravity = false;
        var face = go.AddComponent<FaceTarget>();
        face.facePlayers = true;
        Assert.Equal(Vector3.zero, face.CurrentDirection());
        face.facePlayers = false;
        face.faceDirection = true;
        face.direction = new Vector3(0, 0, -3);
        Assert.Equal(new Vector3(0, 0, -3), face.CurrentDirection());
        face.faceDirection = false;
        face.target = go.transform; // a target at its own place: nowhere to face
        Assert.Equal(Vector3.zero, face.CurrentDirection());
    }

    // torso 0.6 right of its target (dx = -0.6) or 0.4 right, x speed, seconds since enabling
    [Theory]
    [InlineData(-0.6f, 1f, 0.5f, true)]   // moving away from the target
    [InlineData(-0.6f, -7f, 0.5f, true)]  // towards it, but too fast
    [InlineData(-0.6f, -2f, 0.5f, false)] // towards it at a walk: pulled back instead
    [InlineData(-0.6f, 1f, 0.39f, false)] // too soon after enabling
    [InlineData(-0.4f, 1f, 0.5f, false)]  // not far enough
    [InlineData(0.5f, 0f, 0.4f, false)]   // at rest counts as moving right, towards the target
    [InlineData(-0.5f, 0f, 0.4f, true)]
    public void TumbleRules(float dx, float vx, float since, bool tumbles)
    {
        // In the table, dx = -0.5 tumbles and -0.4 does not; 0.4 s is late enough and 0.39 is not.
        // A torso coming back tumbles when faster than the 6 passed here. Speed 0 counts as moving
        // right, which is away from the target at dx = -0.5 and towards it at 0.5.
        Assert.Equal(tumbles, LegCorrection.ShouldTumble(dx, vx, since, 6f));
    }

    private LegCorrection Corrector(out CharacterPhysics physics)
    {
        RagdollKit.Floor();
        physics = RagdollKit.Humanoid();
        _host.RunSeconds(0.5f);
        return physics.LegCorrection!;
    }

    [Fact]
    public void CorrectorTumblesACharacterPushedAwayAndHoldsOneThatIsNot()
    {
        var legs = Corrector(out var physics);
        int tumbles = 0;
        legs.Tumbled += () => tumbles++;
        legs.canCauseTumble = true;
        physics.SetLegCorrection(true);
        var torso = physics.HoverBody!;
        float home = legs.TorsoTarget.x;
        Assert.Equal(torso.transform.position.x, home, 3);

        // Standing still for half a second must not tumble it, and the run also gets past the 0.4
        // s after enabling in which tumbling is held back.
        _host.RunSeconds(0.5f);
        Assert.Equal(0, tumbles);
        for (int i = 0; i < 30 && tumbles == 0; i++) // a sustained shove away from where it stands
        {
            // Set anew before each frame, the speed outdoes the pull towards home until the torso
            // is 0.5 away.
            torso.velocity = new Vector3(4f, 0, 0);
            _host.RunFrames(1);
        }
        Assert.True(tumbles > 0);
        Assert.True(torso.transform.position.x - home >= 0.5f);

        legs.canCauseTumble = false;
        // Enabling an enabled corrector changes nothing, so it has to go off first to take the old
        // home; the torso is then at least 0.5 away and must be drawn back.
        physics.SetLegCorrection(false);
        physics.SetLegCorrection(true, home);
        _host.RunSeconds(3f);
        Assert.InRange(torso.transform.position.x, home - 0.15f, home + 0.15f);
    }

    [Fact]
    public void CorrectorGivesWayOnlyJustAfterEnabling()
    {
        var legs = Corrector(out var physics);
        var torso = physics.HoverBody!;
        physics.SetLegCorrection(true);
        float home = legs.TorsoTarget.x;
        torso.AddForce(new Vector3(-2f, 0, 0), ForceMode.VelocityChange);
        _host.RunSeconds(0.32f);
        float gaveWay = legs.TorsoTarget.x;
        Assert.True(gaveWay < home - 0.01f);
        // The same shove 0.32 s after enabling no longer moves the target: by then it stays fixed.
        torso.AddForce(new Vector3(-2f, 0, 0), ForceMode.VelocityChange);
        _host.RunSeconds(0.3f);
        Assert.Equal(gaveWay, legs.TorsoTarget.x, 2);
        // switching on a corrector that is already on changes nothing
        physics.SetLegCorrection(true);
        Assert.Equal(gaveWay, legs.TorsoTarget.x, 2);
    }

    [Fact]
    public void StanceShiftIsFromTheAuthoredWidth()
    {
        var legs = Corrector(out var physics);
        float authored = legs.legStanceWidth;
        physics.SetLegCorrectionShift(0.1f);
        Assert.Equal(authored + 0.1f, legs.legStanceWidth, 5);
        // A shift of 0 must give the authored width; were shifts added to the current width, it
        // would stay 0.1 wider.
        physics.SetLegCorrectionShift(0f);
        Assert.Equal(authored, legs.legStanceWidth, 5);
    }

    private static (LockTorsoHeight lockT, Rigidbody body) Torso()
    {
        var go = new GameObject("Torso");
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // The rotation freeze is there to show whether a lock adds to the body's constraints or
        // replaces them.
        rb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX;
        return (go.AddComponent<LockTorsoHeight>(), rb);
    }

    [Fact]
    public void TimedLockFreezesHeightThenLeavesOnlyDepth()
    {
        var (lockT, body) = Torso();
        lockT.Release(); // no timed lock: nothing happens
        Assert.Equal(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX, body.constraints);
        lockT.LockForTime(0.2f);
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX, body.constraints);
        _host.RunSeconds(0.15f);
        Assert.True(lockT.IsLocked);
        _host.RunSeconds(0.1f);
        Assert.False(lockT.IsLocked);
        // Starting adds the height to what was frozen, but the end sets depth alone, so the
        // rotation freeze from before the lock is gone.
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, body.constraints);
    }

    [Fact]
    public void MessageLockFreezesItsSnapAxes()
    {
        var (lockT, body) = Torso();
        body.constraints = RigidbodyConstraints.None;
        var data = DataAsset.CreateInstance<AnimationMessageData>();
        data.time = 0.1f;
        data.snapAxises = [1, 4, 3];
        lockT.LockForTime(data);
        // From no constraints, axes 1 and 3 give x and z, while 4 is passed over without an error.
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, body.constraints);

        data.snapAxises = [];
        body.constraints = RigidbodyConstraints.FreezeRotationY;
        // With no axes the lock freezes nothing while it runs, yet its end still sets the depth
        // freeze in place of the rotation one.
        lockT.LockForTime(data);
        Assert.Equal(RigidbodyConstraints.FreezeRotationY, body.constraints);
        _host.RunSeconds(0.2f);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, body.constraints);
    }

    [Fact]
    public void LettingGoOfDepthLastsForGood()
    {
        var (lockT, body) = Torso();
        lockT.LockForTime(0.1f);
        lockT.ReleaseZLock();
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
        // The lock's end would normally freeze depth again; after ReleaseZLock it leaves the body
        // free, and so does a later lock.
        _host.RunSeconds(0.2f);
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
        lockT.LockForTime(0.1f);
        _host.RunSeconds(0.2f);
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
    }
}
