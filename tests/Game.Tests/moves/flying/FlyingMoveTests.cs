/// <summary>The ascend's row of flyers and its pull back to the middle, the human bullet and the human projectile's fling.</summary>
public class FlyingMoveTests
{
    readonly HeadlessHost _host;

    public FlyingMoveTests()
    {
        _host = new HeadlessHost();
        Debug.Sink = new CapturingLogSink();
        new GameObject("Units").AddComponent<UnitManager>();
        TestFloor.Make();
    }

    [Theory]
    [InlineData(3, new[] { -7f, 0f, 7f })]
    [InlineData(1, new[] { 0f })]
    [InlineData(0, new float[0])]
    [InlineData(5, new[] { -7f, -3.5f, 0f, 3.5f, 7f })]
    public void Flyers_are_called_up_in_a_row_across_the_middle(int count, float[] xs)
    {
        // The row always spans -7 to 7, so the spacing is 14 / (count - 1): 7 for three, 3.5 for
        // five. One flyer would mean dividing by zero, so it goes in the middle, and none gives an
        // empty row.
        Assert.Equal(xs, AscendMovementState.FlyerPositions(count));
    }

    [Fact]
    public void The_first_action_blasts_off_and_later_ones_call_up_flyers_deep_below_the_floor()
    {
        // The template is inactive and has no PlayAnimation, so each PlayAnimation found later
        // belongs to a flyer that was called up.
        var flyer = new GameObject("Flyer");
        flyer.SetActive(false);
        var c = new BareCharacter("Boss", faction: FactionType.Enemy, layer: Layer.Enemy, maxHealth: 10f);
        _host.RunFrames(1);
        c.Play<AscendMovementState>(a => a.enemyPrefab = flyer);
        // The first action is the blast-off and needs no data: it sets a rise of 10 and takes the
        // weight off the body.
        c.movement.PerformAction(null);
        Assert.Equal(10f, c["Torso"].velocity.y, 3);
        Assert.False(c["Head"].useGravity);
        // From the second action on, the size in the message is the number of flyers.
        var three = DataAsset.CreateInstance<AnimationMessageData>();
        three.size = 3;
        c.movement.PerformAction(three);
        // Passing true includes inactive objects, so a flyer that isn't switched on yet is still
        // counted.
        var called = EngineObject.FindObjectsOfType<PlayAnimation>(true);
        // Sorted by x because the order in which the search returns objects isn't one to rely on.
        Assert.Equal(new[] { -7f, 0f, 7f }, called.Select(p => p.transform.position.x).OrderBy(x => x));
        Assert.All(called, p => Assert.Equal(7f, p.transform.position.z));
        Assert.All(called, p => Assert.True(p.transform.position.y < 0f, "below the floor"));
    }

    [Theory]
    [InlineData(5f, 3f, true)]    // outside 3 units and drifting away: braked and pulled back
    [InlineData(2f, 3f, false)]   // inside: only damped
    public void An_ascending_character_is_kept_near_the_middle(float x, float vx, bool pulledBack)
    {
        var c = new BareCharacter("Boss", at: new Vector3(x, 0f, 0f), faction: FactionType.Enemy, layer: Layer.Enemy, maxHealth: 10f);
        _host.RunFrames(1);
        c.Play<AscendMovementState>();
        // Set after Play, so the drift is exactly vx when the step begins.
        c["Torso"].velocity = new Vector3(vx, 0f, 0f);
        c.Step(1f);
        float after = c["Torso"].velocity.x;
        // Damping takes 5 per second for one physics step: with a step of 0.02 s, 3 becomes 3 *
        // 0.9 = 2.7. At x 5 the pull must bring it well under that, below 0.8 * 2.7 = 2.16.
        float damped = vx * (1f - 5f * Time.fixedDeltaTime);
        if (pulledBack) Assert.True(after < damped * 0.8f, $"vx {after}");
        else Assert.Equal(damped, after, 3);
    }

    [Fact]
    public void A_human_bullet_fired_from_a_standstill_goes_nowhere_and_still_tumbles_at_its_end()
    {
        var c = new BareCharacter("Hero", faction: FactionType.Hero, maxHealth: 10f);
        var tumble = DataAsset.CreateInstance<CharacterMovementState>();
        // The bullet hands over to the character's own tumblePanic, so the test supplies one to
        // recognise at the end.
        c.movement.tumblePanic = tumble;
        _host.RunFrames(1);
        var bullet = c.Play<HumanBulletMovementState>();
        // The direction comes from the motion at entry; without any it must be a plain zero and
        // not the result of a failed division.
        Assert.Equal(Vector3.zero, bullet.direction);
        // Until the launch the torso is pinned on all three axes; launching frees x and y and
        // keeps only the depth frozen.
        Assert.Equal(RigidbodyConstraints.FreezePosition, c["Torso"].constraints);
        c.Step(0.31f);
        Assert.True(bullet.HasLaunched);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, c["Torso"].constraints);
        // A zero direction gives zero launch speed, yet the state counts as launched and runs on
        // to its normal end.
        Assert.Equal(0f, c["Head"].velocity.magnitude, 3);
        c.Step(0.51f);
        Assert.True(c.movement.CurrentMovementState!.IsCopyOf(tumble));
    }

    [Fact]
    public void A_human_projectile_is_flung_only_once_nearly_still_in_depth_at_the_plane()
    {
        Time.fixedDeltaTime = 0.01f; // the game's physics step
        var hero = new BareCharacter("Hero", at: new Vector3(-4f, 0f, 0f), faction: FactionType.Hero, maxHealth: 10f);
        var dive = DataAsset.CreateInstance<CharacterMovementState>();
        // high above the floor, so the rise is over at once
        var c = new BareCharacter("Flyer", at: new Vector3(0f, 5f, -0.05f), faction: FactionType.Enemy, layer: Layer.Enemy, maxHealth: 6f);
        _host.RunFrames(1);
        var projectile = c.Play<HumanProjectileMovementState>(p => p.diveState = dive);
        c["Torso"].constraints = RigidbodyConstraints.None; // as the rise frees it
        // The flyer is close to the plane at z -0.05, but 0.6 in depth is too fast, so it has
        // risen and still must wait.
        c["Torso"].velocity = new Vector3(0f, 0f, 0.6f);
        c.Step(0.5f);
        Assert.True(projectile.HasRisen);
        Assert.Same(projectile, c.movement.CurrentMovementState);
        // With the depth speed down to 0.1, the very next step flings it.
        c["Torso"].velocity = new Vector3(0f, 0f, 0.1f);
        c.Step(0.52f);
        Assert.True(c.movement.CurrentMovementState!.IsCopyOf(dive));
        Assert.True(c["Head"].useGravity);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, c["Torso"].constraints);
        // The push is left on the spine as a component of its own, so it is still there after the
        // dive has replaced this state.
        Assert.NotNull(c["Spine2"].GetComponent<AddForceForTime>());
        Assert.True(hero.movement.Torso); // the flyer aims at the first hero
    }
}
