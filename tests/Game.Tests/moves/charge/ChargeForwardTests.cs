/// <summary>The charge picks its end point at entry, hands over to its attack, and keeps its depth shift only while it runs.</summary>
public class ChargeForwardTests
{
    readonly HeadlessHost _host;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row gets its own host, log
    /// sink and unit manager, and the manager is there before the first character is built.
    /// </summary>
    public ChargeForwardTests()
    {
        _host = new HeadlessHost();
        Debug.Sink = new CapturingLogSink();
        new GameObject("Units").AddComponent<UnitManager>();
    }

    BareCharacter Hero() => new("Hero", faction: FactionType.Hero, maxHealth: 10f);

    void EnemyAt(float x) => new BareCharacter("Enemy " + x, at: new Vector3(x, 0f, 0f), layer: Layer.Enemy, faction: FactionType.Enemy, maxHealth: 3f);

    static CharacterMovementState Follow() => DataAsset.CreateInstance<CharacterMovementState>();

    [Theory]
    // furthest: clamped to the longest charge, or one unit ahead with nobody there
    [InlineData(true, false, 9f, 5f)]
    [InlineData(true, false, 3f, 3f)]
    [InlineData(true, false, float.NaN, 1f)]
    // closest: 2.2 short of the enemy, clamped to one short of the longest charge, half of it with nobody there
    [InlineData(false, true, 9f, 4f)]
    [InlineData(false, true, 3f, 0.8f)]
    [InlineData(false, true, float.NaN, 2.5f)]
    // a least distance above 0.3 lengthens a shorter charge (also one aimed behind the start), and no other
    [InlineData(false, true, 3f, 1.2f, 1.2f)]
    [InlineData(false, true, 2f, 1.2f, 1.2f)]
    [InlineData(false, true, 9f, 4f, 1.2f)]
    [InlineData(true, false, 0.5f, 1.2f, 1.2f)]
    [InlineData(false, true, 3f, 0.8f, 0.3f)]
    public void The_end_point_is_chosen_at_entry(bool furtherest, bool closest, float enemyX, float expected, float minDistance = 0f)
    {
        // Distances in the rows count from the hero's start, while enemyX is a world position; the
        // two agree because the hero stands at about x 0.
        var hero = Hero();
        // NaN marks a row with nobody ahead. It has to be tested with IsNaN, since NaN compares
        // unequal even to itself.
        if (!float.IsNaN(enemyX)) EnemyAt(enemyX);
        EnemyAt(-4f); // behind: never aimed at
        _host.RunFrames(1);
        // Read after the frame and before the charge starts, because the end point is measured
        // from where the hero is at entry.
        float start = hero.movement.Position.x;
        var charge = hero.Play<ChargeForwardMovementMovementState>(c =>
        {
            c.furtherest = furtherest;
            c.closest = closest;
            c.maxDistance = 5f;
            c.minDistance = minDistance;
        });
        // Worked for closest: an enemy at 9 gives 9 - 2.2 = 6.8, cut to 5 - 1 = 4; one at 3 gives
        // 0.8, raised to 1.2 only when minDistance is 1.2; one at 2 gives -0.2, which also becomes
        // 1.2. With nobody ahead it is 5 / 2 = 2.5.
        Assert.Equal(start + expected, charge.targetX, 2);
    }

    [Fact]
    public void It_hands_over_on_arrival_on_overshoot_and_on_time_out()
    {
        var follow = Follow();
        var hero = Hero();
        EnemyAt(3f);
        _host.RunFrames(1);
        var charge = hero.Play<ChargeForwardMovementMovementState>(c => { c.closest = true; c.furtherest = false; c.attackState = follow; });
        hero.Step(0.1f);
        Assert.Same(charge, hero.movement.CurrentMovementState); // 0.8 ahead: not there yet
        // The end point is 3 - 2.2 = 0.8 from the start, so half a unit by hand leaves about 0.3,
        // inside the 0.5 that counts as arrival.
        hero.root.transform.position += new Vector3(0.5f, 0f, 0f);
        hero.Step(0.2f);
        Assert.True(hero.movement.CurrentMovementState!.IsCopyOf(follow), "within 0.5 of the end point");

        // With neither choice made the end point stays at x 0. The shift above left the hero near
        // x 0.5, so it is already past it.
        charge = hero.Play<ChargeForwardMovementMovementState>(c => { c.furtherest = false; c.attackState = follow; });
        hero.Step(0.01f);
        Assert.True(hero.movement.CurrentMovementState!.IsCopyOf(follow), "an end point at x 0 behind the hero is passed at once");

        hero.root.transform.position = Vector3.zero;
        // At zero speed the hero can't reach any end point, so only the clock can end this charge:
        // still running at 1.9, handed over by 2.01.
        charge = hero.Play<ChargeForwardMovementMovementState>(c => { c.maxDistance = 50f; c.attackState = follow; c.chargeSpeed = 0f; });
        hero.Step(1.9f);
        Assert.Same(charge, hero.movement.CurrentMovementState);
        hero.Step(2.01f);
        Assert.True(hero.movement.CurrentMovementState!.IsCopyOf(follow));
    }

    [Fact]
    public void A_paused_start_gives_no_push_and_no_drive_until_its_time()
    {
        var hero = Hero();
        _host.RunFrames(1);
        hero.Play<ChargeForwardMovementMovementState>(c => c.pausedStartTime = 0.3f);
        Assert.Equal(0f, hero["Torso"].velocity.x, 3);
        hero.Step(0.2f);
        Assert.Equal(0f, hero["Torso"].velocity.x, 3);
        // The drive is already on at 0.3 itself, so the pause covers only times below
        // pausedStartTime.
        hero.Step(0.3f);
        Assert.True(hero["Torso"].velocity.x > 1f);

        // No step follows this Play, so the speed checked next comes from the entry push alone:
        // 0.4 * 20 = 8.
        hero.Play<ChargeForwardMovementMovementState>(c => c.chargeSpeed = 20f);
        Assert.True(hero["Torso"].velocity.x >= 8f, "without a pause the charge starts with a push of 0.4 of its speed");
    }

    [Fact]
    public void The_depth_shift_and_dodging_last_from_entry_to_any_exit()
    {
        var hero = Hero();
        var layers = hero.root.AddComponent<AssignCharacterLayers>();
        _host.RunFrames(1);
        hero.Play<ChargeForwardMovementMovementState>(c => c.zOffset = 1f);
        Assert.Equal(1f, hero.root.transform.position.z, 3);
        Assert.Equal(Layer.Dodging, hero["Torso"].gameObject.layer);
        Assert.True(hero.movement.Health._invulnerabilityTime > 0f);
        // Playing another state cuts the charge off before arrival or time-out, so the shift and
        // the layer must be undone by the exit itself and not by the hand-over.
        hero.Play<CharacterMovementState>(); // an interruption
        Assert.Equal(0f, hero.root.transform.position.z, 3);
        Assert.NotEqual(Layer.Dodging, hero["Torso"].gameObject.layer);
    }
}
