/// <summary>The controller's own bookkeeping and rules, on light box characters over a floor.</summary>
public class ControllerRulesTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    private readonly CapturingLogSink _log = new();

    /// <summary>
    /// The log is static, so it is emptied before each test.
    /// </summary>
    public ControllerRulesTests()
    {
        Debug.Sink = _log;
        RecordingState.Log.Clear();
    }

    /// <summary>
    /// y is the height of the top surface: the box is 1 thick and its centre lies 0.5 below.
    /// </summary>
    private static GameObject Floor(float y = 0f, int layer = Layer.Ground, float x = 0f, float width = 40f)
    {
        var go = new GameObject("Floor") { layer = layer };
        go.transform.position = new Vector3(x, y - 0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(width, 1f, 4f);
        return go;
    }

    /// <summary>
    /// Fills the basic slots with recording states, so that what the controller plays by itself can
    /// be told apart by name.
    /// </summary>
    private static void Slots(CharacterMovement c)
    {
        c.idleState = CharacterFixture.State<RecordingState>("Idle");
        c.landState = CharacterFixture.State<RecordingState>("Land");
        c.jumpUpState = CharacterFixture.State<RecordingState>("JumpUp");
        c.jumpDownState = CharacterFixture.State<RecordingState>("JumpDown");
        c.runState = CharacterFixture.State<RecordingState>("Run");
        c.deathState = CharacterFixture.State<RecordingState>("Death", s => s.canInterrupt = false);
        c.idleStateStunned = CharacterFixture.State<RecordingState>("Stunned");
    }

    /// <summary>
    /// The stun is renewed whenever it ends, so the pressure never lets up. The run lasts 240
    /// frames, or 4 s: break-outs come just after 2 s and 3 s, and a third would be due only after
    /// the end, hence the count of exactly two.
    /// </summary>
    [Fact]
    public void StunPressureBreaksOutAfterTwoSecondsThenAfterOne()
    {
        var c = CharacterFixture.Make(gravity: false);
        Slots(c);
        // a break-out that holds on for 0.3 s and then ends itself
        c.breakOutOfStunState = CharacterFixture.State<TemporaryMovementState>("BreakOut", s =>
        {
            s.canInterrupt = false;
            s.duration = 0.3f;
            s.alwaysExitState = true;
        });
        var breakOuts = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            if (!c.IsStunned) c.SetStunTime(100f);
            _host.RunFrames(1);
            // The timer is 0 only on the frame the break-out starts, so each one is recorded once
            // although it plays for 0.3 s.
            if (c.CurrentMovementState?.prefab == c.breakOutOfStunState && c.CurrentMovementStateTimer == 0f)
            {
                breakOuts.Add(Time.time);
                Assert.Equal(4f, c.TotalStunTime);
                Assert.False(c.IsStunned);
                Assert.Equal(0.4f, c.Health._invulnerabilityTime, 3);
            }
        }
        Assert.True(2 == breakOuts.Count, string.Join("\n", _log.Entries.Where(e => e.level >= LogLevel.Error).Select(e => e.message).Take(3)));
        Assert.InRange(breakOuts[0], 2.0f, 2.1f);
        Assert.InRange(breakOuts[1] - breakOuts[0], 1.0f, 1.1f);
    }

    /// <summary>
    /// The left limit itself is still inside: -16 lives and -16.5 dies. On the right, 16.01 is
    /// already out. Gravity is off, so only the sideways position can decide.
    /// </summary>
    [Theory]
    [InlineData(16.01f, true)]
    [InlineData(-16f, false)]
    [InlineData(-16.5f, true)]
    public void LeavingThePlayAreaSidewaysKills(float x, bool dies)
    {
        var c = CharacterFixture.Make(at: new Vector3(x, 0f, 0f), gravity: false);
        Slots(c);
        _host.RunFrames(2);
        Assert.Equal(!dies, c.Health.IsAlive);
        if (dies) Assert.Equal(0f, c.Health.CurrentHealth);
    }

    [Fact]
    public void ALongFallLandsInTheLandStateThenIdles()
    {
        Floor();
        // The box bottom starts 3.1 above the floor (2.5 plus the fixture's 0.6), high enough for
        // the fall to end in the land state.
        var c = CharacterFixture.Make(at: new Vector3(0f, 2.5f, 0f));
        Slots(c);
        var seen = new List<(string state, float at)>();
        for (int i = 0; i < 150; i++)
        {
            _host.RunFrames(1);
            var name = c.CurrentMovementState?.prefab?.name ?? "";
            // Notes the time of each change only, so the difference between two entries is how
            // long the first state lasted; here the landing has to hold for about 0.3 s.
            if (seen.Count == 0 || seen[^1].state != name) seen.Add((name, Time.time));
        }
        var names = seen.Select(s => s.state).ToList();
        Assert.Equal(new[] { "JumpDown", "Land", "Idle" }, names);
        Assert.InRange(seen[2].at - seen[1].at, 0.28f, 0.4f);
    }

    [Fact]
    public void TheLadderIsNotGrabbedRightAfterAJump()
    {
        Floor();
        var room = new GameObject("room");
        TestRoom.BuildLadder(room, new Vector3(0f, 0f, 0.6f), 4f);
        var c = CharacterFixture.Make(gravity: false);
        Slots(c);
        c.climbLadderState = CharacterFixture.State<ClimbingMovementState>("Climb", s => s.takeFullControl = true);
        _host.RunFrames(2);
        // Up is held from before the jump and stays held, so the recent jump is the only thing
        // that can delay the grab.
        c.Input.up = true;
        c.Input.enabled = false; // the flags stay as set
        c.TryJump();
        // Jump speed and velocity are cleared after the jump, so the torso stays within reach of
        // the ladder; otherwise a refusal could come from distance instead of time.
        c._jumpSpeed = 0f; // no jump boost: the torso stays where it is
        c.Torso.velocity = Vector3.zero;
        _host.RunFrames(3); // 0.05 s after the jump
        Assert.False(c.IsClimbingLadder());
        // Nine frames in all since the jump, or 0.15 s.
        _host.RunFrames(6); // past 0.1 s
        Assert.True(c.IsClimbingLadder());
        Assert.NotNull(((ClimbingMovementState)c.CurrentMovementState!).CurrentLadder);
    }

    /// <summary>
    /// A fall is dropped entirely, so -10 gives 14, while a rise adds a quarter of itself: 14 + 8 /
    /// 4 = 16. The sideways speed is kept.
    /// </summary>
    [Theory]
    [InlineData(-10f, 14f)]
    [InlineData(8f, 16f)]
    public void AJumpSetsTheJumpSpeedPlusAQuarterOfARise(float vy, float expected)
    {
        Floor();
        var c = CharacterFixture.Make(gravity: false);
        Slots(c);
        c._jumpSpeed = 14f;
        _host.RunFrames(2);
        c.Torso.velocity = new Vector3(1f, vy, 0f);
        c.TryJump();
        Assert.Equal(expected, c.Torso.velocity.y, 3);
        Assert.Equal(1f, c.Torso.velocity.x, 3);
        Assert.Equal("JumpUp Instance", c.CurrentMovementState!.name);
    }

    /// <summary>
    /// There is no floor in this scene, and the fixture makes an enemy by default, so the jump has
    /// to be refused without touching the velocity.
    /// </summary>
    [Fact]
    public void AnEnemyInTheAirCannotJump()
    {
        var c = CharacterFixture.Make(at: new Vector3(0f, 5f, 0f), gravity: false);
        Slots(c);
        _host.RunFrames(2);
        c.TryJump();
        Assert.False(c.IsJumpingUp());
        Assert.Equal(0f, c.Torso.velocity.y, 3);
    }

    [Fact]
    public void OneWayPlatformsCountUnlessDroppingOrJumping()
    {
        Floor(1f, Layer.OneWayPlatform);
        // The torso's centre is 0.3 above the platform's top, near enough to count as standing on
        // it.
        var c = CharacterFixture.Make(at: new Vector3(0f, 0.3f, 0f), gravity: false);
        c.Input.enabled = false;
        Assert.False(c.IsInAir(0.7f, 0f));
        foreach (var hold in new Action<CharacterInput>[] { i => i.down = true, i => i.jump = true, i => i.up = true })
        {
            // Clears all three flags, so each held key is tested alone and has to make the
            // platform stop counting by itself.
            c.Input.down = c.Input.jump = c.Input.up = false;
            hold(c.Input);
            Assert.True(c.IsInAir(0.7f, 0f));
        }
    }

    /// <summary>
    /// The upper box's bottom is at 1.5 and the lower one's top at 1.4, so the gap is 0.1 in both
    /// pairs and only the factions differ. The second pair stands 5 to the side, out of reach of
    /// the first.
    /// </summary>
    [Fact]
    public void AHeroStandsOnAnEnemyButNotTheOtherWayRound()
    {
        var enemy = CharacterFixture.Make(FactionType.Enemy, gravity: false);
        var hero = CharacterFixture.Make(FactionType.Hero, at: new Vector3(0f, 0.9f, 0f), gravity: false);
        Assert.False(hero.IsInAir(0.7f, 0f));
        var hero2 = CharacterFixture.Make(FactionType.Hero, at: new Vector3(5f, 0f, 0f), gravity: false);
        var enemy2 = CharacterFixture.Make(FactionType.Enemy, at: new Vector3(5f, 0.9f, 0f), gravity: false);
        Assert.True(enemy2.IsInAir(0.7f, 0f));
        // The hero underneath is ignored and there is no floor, so the height reads 10000 and not
        // the small gap.
        Assert.Equal(10000f, enemy2.GetHeightOffGround(0f));
        Assert.NotNull(enemy);
        Assert.NotNull(hero2);
    }

    /// <summary>
    /// SlowMovement takes away the given share of the speed: 0 changes nothing, 0.5 turns (2, 4)
    /// into (1, 2) and 1 stops the body. StopHorizontalMovement clears x and leaves the vertical
    /// speed of 2. The steps build on each other, so their order matters.
    /// </summary>
    [Fact]
    public void BodyCommandsScaleAndStopEveryBody()
    {
        var c = CharacterFixture.Make(gravity: false);
        c.Torso.velocity = new Vector3(2f, 4f, 0f);
        c.SlowMovement(0f);
        Assert.Equal(new Vector3(2f, 4f, 0f), c.Torso.velocity);
        c.SlowMovement(0.5f);
        Assert.Equal(new Vector3(1f, 2f, 0f), c.Torso.velocity);
        c.StopHorizontalMovement();
        Assert.Equal(new Vector3(0f, 2f, 0f), c.Torso.velocity);
        c.SlowMovement(1f);
        Assert.Equal(Vector3.zero, c.Torso.velocity);
    }
}
