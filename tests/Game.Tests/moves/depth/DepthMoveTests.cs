/// <summary>Walking to a depth and back, walking over the floor plane, and a character told to play one move.</summary>
public class DepthMoveTests
{
    readonly HeadlessHost _host;

    public DepthMoveTests()
    {
        _host = new HeadlessHost();
        Debug.Sink = new CapturingLogSink();
        TestFloor.Make();
    }

    /// <summary>
    /// Builds a fresh asset for each call, so one row's target depth can't leak into another's.
    /// </summary>
    static MoveInZMovementState ToDepth(float z)
    {
        var asset = DataAsset.CreateInstance<MoveInZMovementState>();
        asset.name = "To Depth";
        asset.fullBodyAnimationState = "";
        asset.takeFullControl = true;
        asset.targetZ = z;
        return asset;
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(5f, 3f)]
    public void A_depth_walk_stops_at_its_depth_with_the_depth_frozen(float startZ, float targetZ)
    {
        var c = new BareCharacter("Walker", at: new Vector3(0f, 0f, startZ), maxHealth: 10f);
        _host.RunFrames(1);
        Assert.True(c.movement.PlayMovementState(ToDepth(targetZ), true));
        // Taken from the character and not from the asset, because the state that runs is a copy
        // of the one passed in; zDirection is worked out on that copy.
        var walk = (MoveInZMovementState)c.movement.CurrentMovementState!;
        // From 0 to 3 the walk goes deeper (1), from 5 to 3 it comes back (-1).
        Assert.Equal(startZ < targetZ ? 1 : -1, walk.zDirection);
        // One second has to be enough for 3 units inwards or 2 units back, and for the state to
        // end itself on arrival.
        _host.RunSeconds(1f);
        Assert.NotSame(walk, c.movement.CurrentMovementState);
        Assert.Equal(targetZ, c["Torso"].transform.position.z, 2);
        // The constraints are a bit mask, so only the depth bit is tested and other frozen axes
        // don't matter.
        Assert.True((c["Torso"].constraints & RigidbodyConstraints.FreezePositionZ) != 0);
    }

    [Theory]
    [InlineData(2f, 3f, true)]    // short of a deeper target: the approach goes on at 2 units/s
    [InlineData(4f, 3f, false)]   // short of a shallower one: placed on it at once
    public void A_depth_walk_that_times_out_finishes_the_approach_or_is_placed(float z, float targetZ, bool approaches)
    {
        var c = new BareCharacter("Walker", at: new Vector3(0f, 0f, z), maxHealth: 10f);
        _host.RunFrames(1);
        c.movement.PlayMovementState(ToDepth(targetZ), true);
        // Takes away any speed the entry gave, so the body is still short of its target when the
        // time-out is handled.
        c["Torso"].velocity = Vector3.zero;
        // A single step straight to 3.1 leaves no earlier one in which the walk could arrive, so
        // it is the time limit that ends it.
        c.Step(3.1f);
        Assert.Null(c.movement.CurrentMovementState);
        // The torso carries this component only when the approach goes on: from 2 to 3 it is there
        // with zTarget 3, from 4 to 3 it is missing and the torso already stands at 3.
        var lerp = c["Torso"].GetComponent<LerpToZPosition>();
        Assert.Equal(approaches, lerp != null);
        if (approaches) Assert.Equal(targetZ, lerp!.zTarget);
        else Assert.Equal(targetZ, c["Torso"].transform.position.z, 3);
    }

    [Theory]
    [InlineData(true, true, 1)]    // up and right: diagonally into the scene, facing right
    [InlineData(true, false, -1)]  // only up: the facing stays
    public void A_floor_walk_follows_the_held_directions(bool up, bool right, int facing)
    {
        // Starting out facing left makes both rows tell: holding right must turn the hero to 1,
        // holding only up must leave -1.
        var c = new BareCharacter("Walker", facing: -1, maxHealth: 10f);
        _host.RunFrames(1);
        c.Play<MoveInXZMovementState>();
        // Walking in depth needs the depth axis free, so entry must clear that bit; the mask hides
        // the others.
        Assert.Equal(RigidbodyConstraints.None, c["Torso"].constraints & RigidbodyConstraints.FreezePositionZ);
        c.input.up = up;
        c.input.right = right;
        // Sixty steps, each one physics step later than the last, give the velocity time to settle
        // at the running speed.
        for (int i = 0; i < 60; i++) c.Step(i * Time.fixedDeltaTime);
        var v = c["Torso"].velocity;
        float run = c.movement.RunSpeed;
        // The diagonal is normalised to about (0.71, 0, 0.71), so holding two directions is no
        // faster than holding one.
        var d = right ? new Vector3(1f, 0f, 1f).normalized : Vector3.forward;
        // Zero decimals rounds both sides to whole units per second, which leaves room for a
        // velocity that only closes in on its goal.
        Assert.Equal(d.x * run, v.x, 0);
        Assert.Equal(d.z * run, v.z, 0);
        Assert.Equal(facing, c.movement.FacingDirection);
    }

    [Fact]
    public void Without_a_height_force_the_floor_walk_leaves_the_vertical_speed_alone()
    {
        var c = new BareCharacter("Walker", maxHealth: 10f);
        _host.RunFrames(1);
        c.Play<MoveInXZMovementState>(m => m.maintainHeightForce = 0f);
        // Set after Play, so nothing done at entry can change the speed that the step is judged
        // by.
        c["Torso"].velocity = new Vector3(0f, 2f, 0f);
        c.Step(0.1f);
        Assert.Equal(2f, c["Torso"].velocity.y, 3);

        c.Play<MoveInXZMovementState>();
        c["Torso"].velocity = new Vector3(0f, 2f, 0f);
        c.Step(0.1f);
        Assert.True(c["Torso"].velocity.y < 2f);
    }

    [Fact]
    public void A_character_waiting_for_the_player_plays_its_move_once_the_wait_is_over()
    {
        var move = DataAsset.CreateInstance<CharacterMovementState>();
        move.fullBodyAnimationState = "";
        // Both components are put on before the character wakes, so the wait is in force from the
        // first frame.
        var c = new BareCharacter("Waiter", maxHealth: 10f, beforeWake: root =>
        {
            root.AddComponent<WaitUntilPlayerArrives>();
            var play = root.AddComponent<PlayAnimation>();
            play.Setup(move);
            play.forceFacingDirection = -1;
        });
        var playAnimation = c.root.GetComponent<PlayAnimation>()!;
        _host.RunFrames(3);
        Assert.False(playAnimation.HasPlayed);
        // Switching the component off is what ends the wait here, so the test needs no player; one
        // frame later the move must have been played.
        c.root.GetComponent<WaitUntilPlayerArrives>()!.enabled = false;
        _host.RunFrames(1);
        Assert.True(playAnimation.HasPlayed);
        Assert.True(c.movement.CurrentMovementState!.IsCopyOf(move));
        Assert.Equal(-1, c.movement.FacingDirection);
    }
}
