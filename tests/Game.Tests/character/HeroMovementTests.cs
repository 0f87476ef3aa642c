/// <summary>The hero in the test room, driven by the keyboard through the engine's scripted input.</summary>
public sealed class HeroMovementTests : IDisposable
{
    /// <summary>
    /// Stays null until a test calls Open, so every test opens the room before it touches Hero,
    /// Settle or the keys. Dispose allows for null in case the test ended earlier.
    /// </summary>
    private TestRoomFixture _room = null!;

    /// <summary>
    /// Places the start by storey rather than by raw height: storey 0 gives y = 0, storey 1 gives y
    /// = one StoreyHeight, always at z = 0, the play plane.
    /// </summary>
    private void Open(float x = 0f, int storey = 0) => _room = new TestRoomFixture(new Vector3(x, storey * TestRoom.StoreyHeight, 0f));

    public void Dispose() => _room?.Dispose();

    private CharacterMovement Hero => _room.Hero;

    /// <summary>
    /// Runs one second without new input so that later measurements start from a resting body and
    /// not from its first drop onto the floor.
    /// </summary>
    private void Settle() => _room.Run(1f);

    [Fact]
    public void TheHeroStandsUprightAtItsHoverHeight()
    {
        Open();
        // Each extreme starts at the far end of its range, so the first sample taken after the
        // settling time replaces it.
        float worstTilt = 0f, lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 600; i++)
        {
            _room.Host.RunFrames(1);
            if (i < 60) continue; // the first second: the ragdoll settles onto its hover
            worstTilt = Mathf.Max(worstTilt, _room.Tilt);
            lowest = Mathf.Min(lowest, _room.HoverHeight);
            highest = Mathf.Max(highest, _room.HoverHeight);
        }
        var hover = Hero.GetComponentInChildren<MaintainHeight>()!;
        Assert.True(worstTilt < 15f, $"tilt {worstTilt}");
        // Lowest and highest are checked separately: a body that bobs widely around the right
        // height would pass a check on its average, but fails here.
        Assert.InRange(lowest, hover.height - 0.15f, hover.height + 0.15f);
        Assert.InRange(highest, hover.height - 0.15f, hover.height + 0.15f);
        Assert.Equal("idleState", _room.State);
        Assert.Equal("Idle", _room.Animation);
        Assert.False(Hero.IsInAir(0.7f, 0f));
        Assert.Equal(0, Hero.Floor);
    }

    [Fact]
    public void HoldingRightRunsAndReversingTurnsAround()
    {
        // Starts left of the middle to leave a clear stretch for two seconds of running to the
        // right.
        Open(-7f);
        Settle();
        float startX = _room.Com.x;
        _room.Keys.Press(KeyCode.D);
        var states = _room.Run(2f);
        Assert.Contains("runState", states);
        Assert.Equal("Run", _room.Animation);
        // Five units in two seconds means an average of at least 2.5 units per second, including
        // the time needed to get up to speed.
        Assert.True(_room.Com.x - startX >= 5f, $"ran {_room.Com.x - startX}");
        Assert.False(Hero.IsInAir(1.2f, 0f));
        Assert.Equal(1, Hero.FacingDirection);

        // No frame runs between the release and the press, so the hero goes straight from one
        // direction to the other without a moment of no input.
        _room.Keys.Release(KeyCode.D).Press(KeyCode.A);
        var reversed = new List<string>();
        var animations = new HashSet<string>();
        for (int i = 0; i < 90; i++)
        {
            // Steps one frame at a time because the animation is sampled by hand after each step.
            // The state names collect in the same list over all 90 steps, 1.5 seconds in total.
            _room.Run(1f / 60f, reversed);
            animations.Add(_room.Animation);
        }
        Assert.Contains("turnAroundState", reversed);
        Assert.Contains("TurnAround", animations);
        Assert.Equal(-1, Hero.FacingDirection);
        Assert.Equal("runState", reversed[^1]);
        Assert.True(Hero.Torso.transform.forward.x < 0f); // the body has turned to face left
    }

    /// <summary>Running into a wall, and jumping there, leaves the hero on the floor: feet pressed into the wall are
    /// not stuck in a floor, so the floor rescue does not drag the body up the wall and hold it there.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void RunningAndJumpingAgainstAWallStaysOnTheFloor(int side)
    {
        // Side 1 starts at x = 12.5 and side -1 at x = -12.5, half a unit short of the 13 that the
        // hero must pass to count as having reached the wall.
        Open(side * 12.5f);
        Settle();
        var toward = side > 0 ? KeyCode.D : KeyCode.A;
        _room.Keys.Press(toward);
        float highestRunning = 0f;
        for (int i = 0; i < 150; i++)
        {
            _room.Run(1f / 60f);
            // Frames 0 to 40, about 0.7 seconds, are left out, so only the time spent pushing
            // against the wall counts.
            if (i > 40) highestRunning = Mathf.Max(highestRunning, _room.Com.y);
        }
        // The direction key stays down during the jump, so the body is still pressed into the wall
        // while it rises and falls.
        _room.Keys.Press(KeyCode.W);
        _room.Run(0.15f);
        _room.Keys.Release(KeyCode.W);
        // Waits until the jump itself should be over. The samples after this show whether the body
        // is being held up, not how high it jumped.
        _room.Run(1.5f);
        float highestAfterJump = 0f;
        for (int i = 0; i < 60; i++)
        {
            _room.Run(1f / 60f);
            highestAfterJump = Mathf.Max(highestAfterJump, _room.Com.y);
        }
        _room.Keys.ReleaseAll();
        // Checked first because a hero that stopped short of the wall would meet both height
        // limits without testing anything.
        Assert.True(Mathf.Abs(_room.Com.x) > 13f, $"did not reach the wall: {_room.Com}");
        Assert.True(highestRunning < 1.3f, $"climbed the wall to {highestRunning:F2} while running into it");
        Assert.True(highestAfterJump < 1.3f, $"held up the wall at {highestAfterJump:F2} after a jump");
    }

    /// <summary>Landing bends the knees and keeps the chest up: the spine and head stay near upright from the touch
    /// down on (they used to fold forward to about 70 degrees and sway back over half a second).</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void AStandingJumpLandsWithoutTheChestFoldingOver(float x)
    {
        Open(x);
        Settle();
        _room.Keys.Press(KeyCode.W);
        _room.Run(0.15f);
        _room.Keys.Release(KeyCode.W);
        bool airborne = false, landed = false;
        float worstChest = 0f, worstHead = 0f;
        var states = new List<string>();
        for (int i = 0; i < 150; i++)
        {
            _room.Run(1f / 60f, states);
            bool inAir = Hero.IsInAir(1.2f, 0f);
            // Both flags latch. Standing before take-off does not count as landed, because
            // airborne is still false then. For inAir values of false, true, true, false, landed
            // turns true on the fourth frame and stays true through any later bounce.
            airborne |= inAir;
            landed |= airborne && !inAir;
            if (!landed) continue;
            // The angle to world up is 0 when upright and has no sign, so folding forward and
            // swaying back both raise the worst value.
            worstChest = Mathf.Max(worstChest, Vector3.Angle(Hero.Spine2.transform.up, Vector3.up));
            worstHead = Mathf.Max(worstHead, Vector3.Angle(Hero.Head.transform.up, Vector3.up));
        }
        _room.Keys.ReleaseAll();
        // Without a landing both worst angles would still be 0 and the next check would pass on
        // nothing.
        Assert.True(landed, string.Join(",", states));
        Assert.True(worstChest < 35f && worstHead < 35f, $"chest {worstChest:F0}, head {worstHead:F0} degrees: {string.Join(",", states)}");
    }

    [Fact]
    public void AJumpRisesAndEndsInTheLandState()
    {
        Open();
        Settle();
        float groundY = _room.Com.y;
        _room.Keys.Press(KeyCode.W);
        _room.Run(0.1f);
        _room.Keys.Release(KeyCode.W);
        float peak = groundY;
        // Recording starts only after the key is released, so the first entry being jumpUpState
        // shows the jump was already under way by then.
        var states = new List<string>();
        bool left = false;
        for (int i = 0; i < 240; i++)
        {
            _room.Run(1f / 60f, states);
            peak = Mathf.Max(peak, _room.Com.y);
            left |= Hero.IsInAir(1.2f, 0f);
        }
        Assert.True(left);
        Assert.True(peak - groundY > 1.5f, $"peak {peak - groundY}");
        Assert.Equal("jumpUpState", states[0]);
        int land = states.IndexOf("landState");
        // IndexOf gives -1 for a missing state, so a result above 0 proves both that the landing
        // happened and that it came after the first recorded state.
        Assert.True(land > 0, string.Join(",", states));
        Assert.Equal("idleState", states[^1]);
        Assert.False(Hero.IsInAir(0.7f, 0f), $"com {_room.Com} states {string.Join(",", states)}");
    }

    [Fact]
    public void WalkingOffTheUpperStoreyFallsAndLandsInThePlayPlane()
    {
        Open(TestRoom.UpperFloorEdgeX - 3f, 1);
        Settle();
        // Confirms the start on the upper storey; otherwise floor 0 at the end would not prove a
        // fall.
        Assert.Equal(1, Hero.Floor);
        _room.Keys.Press(KeyCode.D);
        var states = new List<string>();
        float maxDepth = 0f;
        for (int i = 0; i < 150; i++)
        {
            _room.Run(1f / 60f, states);
            maxDepth = Mathf.Max(maxDepth, Mathf.Abs(_room.Com.z));
            // Stops holding the key once the hero is down: on floor 0, not in the air, and with a
            // falling state already seen. If that never happens, the loop ends after 150 frames
            // and the checks below report it.
            if (Hero.Floor == 0 && !Hero.IsInAir(0.7f, 0f) && (states.Contains("jumpDownState") || states.Contains("jumpDownForwardState"))) break;
        }
        _room.Keys.Release(KeyCode.D);
        _room.Run(1f, states);
        Assert.True(states.Contains("jumpDownState") || states.Contains("jumpDownForwardState"), string.Join(",", states));
        Assert.Equal(0, Hero.Floor);
        Assert.False(Hero.IsInAir(0.7f, 0f), $"com {_room.Com} v {_room.Torso.velocity} states {string.Join(",", states)}");
        Assert.True(maxDepth < 0.3f, $"left the play plane by {maxDepth}");
        // The landing may still be playing after the last second, so either an idle state or
        // landState is accepted.
        Assert.True(Hero.IsIdle() || _room.State == "landState", _room.State);
    }

    [Fact]
    public void UpAtTheLadderClimbsToTheNextStorey()
    {
        Open(TestRoom.LadderX);
        Settle();
        _room.Keys.Press(KeyCode.W);
        var states = new List<string>();
        bool climbed = false;
        // Ends on the first frame that reports the upper floor, or gives up after 300 frames, five
        // seconds.
        for (int i = 0; i < 300 && !climbed; i++)
        {
            _room.Run(1f / 60f, states);
            climbed = Hero.Floor == 1;
        }
        Assert.Contains("climbLadderState", states);
        Assert.True(climbed, string.Join(",", states));
        // step off the top onto the upper floor
        _room.Keys.Press(KeyCode.A);
        // The up key is still held here as well; both keys are let go only after this step.
        _room.Run(1.5f, states);
        _room.Keys.ReleaseAll();
        _room.Run(1f, states);
        Assert.Equal(1, Hero.Floor);
        Assert.False(Hero.IsInAir(0.7f, 0f), $"com {_room.Com} states {string.Join(",", states)}");
    }

    [Fact]
    public void DownOnTheLadderClimbsBackToTheGround()
    {
        Open(TestRoom.LadderX);
        Settle();
        _room.Keys.Press(KeyCode.W);
        // Climbs until the body is above 2.5, which leaves enough height for the descent to be
        // measurable.
        for (int i = 0; i < 300 && !(Hero.IsClimbingLadder() && _room.Com.y > 2.5f); i++) _room.Run(1f / 60f);
        Assert.True(Hero.IsClimbingLadder(), _room.State);
        float high = _room.Com.y;
        // The state object is kept so that its rung can still be read after the hero has left the
        // ladder.
        var climbing = (ClimbingMovementState)Hero.CurrentMovementState!;
        int highRung = climbing.RungIndex;

        _room.Keys.Release(KeyCode.W).Press(KeyCode.S);
        var states = new List<string>();
        for (int i = 0; i < 300 && Hero.IsClimbingLadder(); i++) _room.Run(1f / 60f, states);
        // The second condition matters when the climb was short: from rung 2, staying on rung 2
        // would satisfy the first condition alone.
        Assert.True(climbing.RungIndex < 3 && climbing.RungIndex < highRung, $"rung {climbing.RungIndex} of {highRung}");
        Assert.False(Hero.IsClimbingLadder()); // below the third rung the hero lets go
        _room.Keys.ReleaseAll();
        _room.Run(1.5f, states);
        Assert.True(_room.Com.y < high - 1f);
        Assert.Equal(0, Hero.Floor);
        Assert.False(Hero.IsInAir(0.7f, 0f), $"com {_room.Com} states {string.Join(",", states)}");
    }
}
