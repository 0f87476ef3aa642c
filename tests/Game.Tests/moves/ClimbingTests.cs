/// <summary>
/// Tests climbing a ladder: which rungs the hands hold, how rungs are looked up, and how a climb
/// ends at the top, at the bottom, by dropping or by stepping sideways. AtLadder builds a ladder
/// and a character at a chosen height, and Climb starts the climbing state and gives it the ladder.
/// The tests then set input flags and call RunState themselves, one step at a time, watching for
/// the character's current state to stop being the climb.
/// </summary>
public class ClimbingTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    public ClimbingTests()
    {
        Debug.Sink = new CapturingLogSink();
        // The log is static and shared between tests, so it is emptied before each one.
        RecordingState.Log.Clear();
    }

    private (CharacterMovement c, Ladder ladder) AtLadder(float y)
    {
        var room = new GameObject("room");
        var ladder = TestRoom.BuildLadder(room, new Vector3(0f, 0f, 0.6f), 4f);
        var c = CharacterFixture.Make(at: new Vector3(0f, y, 0f), gravity: false, configure: go =>
        {
            go.AddComponent<GuaranteeClimbingLadder>();
            // The climber needs two arms with a fist end below each; they are named by side and
            // placed 0.4 to the left and right of the torso.
            foreach (var side in new[] { "Left", "Right" })
            {
                var arm = new GameObject(side + "Arm");
                arm.transform.SetParent(go.transform.Find("Torso"), false);
                arm.transform.localPosition = new Vector3(side == "Left" ? -0.4f : 0.4f, 0f, 0f);
                var rb = arm.AddComponent<Rigidbody>();
                rb.useGravity = false;
                var fist = new GameObject(side + "FistEnd");
                fist.transform.SetParent(arm.transform, false);
                fist.transform.localPosition = new Vector3(0f, -0.3f, 0f);
            }
        });
        // Input is switched off so that the flags a test sets by hand are the ones the climb sees.
        c.Input.enabled = false;
        c.idleState = CharacterFixture.State<RecordingState>("Idle");
        _host.RunFrames(1); // bodies and colliders enter the physics world
        return (c, ladder);
    }

    private static ClimbingMovementState Climb(CharacterMovement c, Ladder ladder)
    {
        c.climbLadderState = CharacterFixture.State<ClimbingMovementState>("Climb", s => s.takeFullControl = true);
        Assert.True(c.PlayMovementState(c.climbLadderState, true, -1));
        // The running state is a copy of the one handed over, so the ladder must be given to the
        // current state, and only after the play call.
        var climb = (ClimbingMovementState)c.CurrentMovementState!;
        climb.SetLadder(c, ladder);
        return climb;
    }

    [Fact]
    public void TheHandsGripByFacing()
    {
        var (c, ladder) = AtLadder(0.5f);
        var climb = Climb(c, ladder);
        int rung = climb.RungIndex;
        // The grip starts from a point half a unit above the torso's centre of mass, searching
        // upwards.
        Assert.Equal(ladder.GetRungIndex(c.Torso.worldCenterOfMass + Vector3.up * 0.5f, 1), rung);
        // facing right: the right hand reaches one rung lower
        Assert.Same(ladder.GetRung(rung), climb.LeftHandRung);
        Assert.Same(ladder.GetRung(rung - 1), climb.RightHandRung);
        c.ForceFacingDirection(-1);
        // Turning alone does not move the hands in this test; setting the ladder again works out
        // the grips for the new facing.
        climb.SetLadder(c, ladder);
        Assert.Same(ladder.GetRung(rung - 1), climb.LeftHandRung);
        Assert.Same(ladder.GetRung(rung), climb.RightHandRung);
    }

    [Fact]
    public void RungLookupsSearchUpAndDownAndClamp()
    {
        var (_, ladder) = AtLadder(0f);
        var low = ladder.GetRung(0)!.position;
        // Just above rung 0 an upward search gives rung 1, while direction 0 at the rung itself
        // gives 0.
        Assert.Equal(1, ladder.GetRungIndex(low + Vector3.up * 0.01f, 1));
        Assert.Equal(ladder.MaxRungs, ladder.GetRungIndex(new Vector3(0f, 100f, 0f), 1));
        Assert.Equal(0, ladder.GetRungIndex(low, 0));
        Assert.Equal(ladder.MaxRungs, ladder.GetRungIndex(new Vector3(0f, 100f, 0f), -1));
        // MaxRungs is the index of the top rung, not a count, so it is itself a valid index.
        // Anything beyond either end gives the nearest end rung.
        Assert.Same(ladder.GetRung(ladder.MaxRungs), ladder.GetRung(99));
        Assert.Same(ladder.GetRung(0), ladder.GetRung(-3));
    }

    [Fact]
    public void OffTheTopTheClimberIsLaunchedOnceAndTheDroppedCopyStops()
    {
        var (c, ladder) = AtLadder(3.5f);
        var guarantee = c.GetComponent<GuaranteeClimbingLadder>()!;
        var climb = Climb(c, ladder);
        c.Input.up = true;
        Time.fixedDeltaTime = 0.02f;
        int steps = 0;
        // The limit of 200 steps, four seconds of climbing, keeps the test from hanging if the
        // climb never ends.
        while (ReferenceEquals(c.CurrentMovementState, climb) && steps++ < 200)
            climb.RunState(c, c.Input, c.CharacterPhysics, steps * 0.02f);
        Assert.False(ReferenceEquals(c.CurrentMovementState, climb));
        Assert.True(climb.RungIndex > ladder.MaxRungs);
        // thrown just high enough for the feet to clear the top of the ladder, not a storey higher
        float vy = c.Torso.velocity.y;
        // The peak is the present height plus the rise v * v / (2g); at 4 units a second and a
        // gravity of 9.81 that adds about 0.82.
        float peak = c.Torso.worldCenterOfMass.y + vy * vy / (2f * Mathf.Abs(Physics.gravity.y));
        float top = ladder.transform.position.y + ladder.height;
        Assert.True(vy > 0f && peak > top + 1.2f && peak < top + 2f, $"v {c.Torso.velocity} peak {peak} top {top} steps {steps}");
        Assert.True(guarantee.IsOn);

        // the next play must not be ended by the dropped copy's leftover steps
        var next = CharacterFixture.State<RecordingState>("Next");
        c.PlayMovementState(next, true, -1);
        var current = c.CurrentMovementState;
        for (int i = 0; i < 30; i++) climb.RunState(c, c.Input, c.CharacterPhysics, 1f + i * 0.02f);
        Assert.Same(current, c.CurrentMovementState);
    }

    [Fact]
    public void BelowTheThirdRungTheClimberLetsGo()
    {
        var (c, ladder) = AtLadder(0.2f);
        var climb = Climb(c, ladder);
        c.Input.down = true;
        Time.fixedDeltaTime = 0.02f;
        int steps = 0;
        while (ReferenceEquals(c.CurrentMovementState, climb) && steps++ < 200)
            climb.RunState(c, c.Input, c.CharacterPhysics, steps * 0.02f);
        // Indexes start at 0, so 2 is the third rung: the climb ends there instead of going down
        // to rung 0.
        Assert.Equal(2, climb.RungIndex);
        Assert.False(ReferenceEquals(c.CurrentMovementState, climb));
    }

    [Fact]
    public void SecondaryDropsAndSidewaysIntoOpenAirFallsOff()
    {
        var (c, ladder) = AtLadder(1.5f);
        var climb = Climb(c, ladder);
        c.Input.secondary = true;
        // Primary is held as well, so that its clearing by the drop can be seen.
        c.Input.primary = true;
        climb.RunState(c, c.Input, c.CharacterPhysics, 0.02f);
        Assert.False(ReferenceEquals(c.CurrentMovementState, climb));
        Assert.False(c.Input.primary); // the held attack does not fire afterwards

        // Secondary must be released first, or the new climb would end by dropping and prove
        // nothing about moving sideways.
        c.Input.secondary = false;
        climb = Climb(c, ladder);
        c.Input.right = true;
        climb.RunState(c, c.Input, c.CharacterPhysics, 0.02f);
        Assert.False(ReferenceEquals(c.CurrentMovementState, climb));
    }
}
