/// <summary>The teleport's arrival point and knocks, and the dodge roll's slow motion and steering.</summary>
public class TeleportAndDodgeTests
{
    readonly HeadlessHost _host;

    public TeleportAndDodgeTests()
    {
        _host = new HeadlessHost();
        Debug.Sink = new CapturingLogSink();
        new GameObject("Units").AddComponent<UnitManager>();
    }

    /// <summary>
    /// Spans fromX to toX, from the ground up to y 4 and from z -1 to 1, so it also blocks a hero
    /// at depth 0.4. For 2.9 and 3.1 the centre is x 3 and the width 0.2.
    /// </summary>
    static void Wall(float fromX, float toX)
    {
        var wall = new GameObject("Wall") { layer = Layer.Ground };
        wall.transform.position = new Vector3((fromX + toX) / 2f, 2f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(toX - fromX, 4f, 2f);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 3f)]      // nothing in the way: the full distance
    [InlineData(2.9f, 3.1f, 3.66f)]      // a thin wall is passed
    [InlineData(2.5f, 3.5f, 1.98f)]      // a thick one is not: the jump falls short of it
    [InlineData(-1f, 30f, 0f)]           // nowhere free ahead: the hover point itself is blocked too, so no move
    public void The_arrival_point_is_the_first_free_one_ahead(float wallFrom, float wallTo, float expectedX)
    {
        if (!float.IsNaN(wallFrom)) Wall(wallFrom, wallTo);
        // Standing off the plane at depth 0.4 shows that the jump keeps the hero's own depth and
        // doesn't pull it to 0.
        var hero = new BareCharacter("Hero", faction: FactionType.Hero, maxHealth: 5f, at: new Vector3(0f, 0f, 0.4f));
        _host.RunFrames(1);
        // Taken before the teleport starts, because the distances are measured from the centre of
        // mass and not from the root.
        var com = hero["Torso"].worldCenterOfMass;
        var tp = hero.Play<TeleportMovementState>(t => t.teleportParticles = false);
        // The thin wall ends at 3.1 and the hero lands at 3.66, clear of its far face; the thick
        // one begins at 2.5 and the hero stops at 1.98, clear of its near face.
        Assert.Equal(expectedX, tp.teleportPoint.x - com.x, 2);
        Assert.Equal(com.z, tp.teleportPoint.z, 3);
        // A real jump arrives at the hover height 1.2. Only the row with the wall from -1 meets
        // this condition (NaN < 0 is false), and there the point stays at the hero's own height.
        Assert.Equal(expectedX == 0f && wallFrom < 0f ? com.y : 1.2f, tp.teleportPoint.y, 2);
    }

    [Fact]
    public void A_teleport_at_an_enemy_lands_short_of_it_and_leads_its_run()
    {
        var hero = new BareCharacter("Hero", faction: FactionType.Hero, maxHealth: 5f);
        var enemy = new BareCharacter("Enemy", at: new Vector3(4f, 0f, 0f), layer: Layer.Enemy, faction: FactionType.Enemy, maxHealth: 3f);
        _host.RunFrames(1);
        // Set after the frame, so the enemy is still at x 4 when the teleport picks its point.
        enemy["Torso"].velocity = new Vector3(-10f, 0f, 0f);
        var tp = hero.Play<TeleportMovementState>(t => { t.teleportToEnemy = true; t.teleportParticles = false; });
        // 1.1 short of the enemy, and 0.5 more because it runs at the hero: 0.05 s at 10 units per
        // second. That makes 2.4.
        Assert.Equal(4f - 1.1f - 0.5f, tp.teleportPoint.x - hero["Torso"].worldCenterOfMass.x, 2);
    }

    [Fact]
    public void The_teleport_jumps_the_ragdoll_near_its_end_and_counts_as_dodging()
    {
        var hero = new BareCharacter("Hero", faction: FactionType.Hero, maxHealth: 5f);
        hero.root.AddComponent<AssignCharacterLayers>();
        _host.RunFrames(1);
        hero.physics.SetUp();
        var tp = hero.Play<TeleportMovementState>(t => t.teleportParticles = false);
        Assert.True(hero.movement.IsDodging());
        Assert.Equal(Layer.Dodging, hero["Head"].gameObject.layer);
        // The three steps bracket the timing: no jump yet at 0.15, jumped by 0.21, finished by
        // 0.26 with the layers given back.
        hero.Step(0.15f);
        Assert.False(tp.HasTeleported);
        hero.Step(0.21f);
        Assert.True(tp.HasTeleported);
        Assert.Equal(3f, hero["Torso"].transform.position.x, 1);
        hero.Step(0.26f);
        Assert.Null(hero.movement.CurrentMovementState);
        Assert.NotEqual(Layer.Dodging, hero["Head"].gameObject.layer);
    }

    [Theory]
    [InlineData(0f, 1.2f, 9f, 2f)]     // exactly at the point: thrown along +x, twice as hard
    [InlineData(-1f, 1.2f, 9f, -1f)]   // outside 0.6 of the range: once
    [InlineData(0.2f, 0.4f, -3f, -2f)] // a negative force pulls towards the point
    public void Teleport_knocks_push_away_or_pull_in(float dx, float range, float force, float expectedX)
    {
        // Near means within 0.6 of the range: 0.6 * 1.2 = 0.72, so -1 is outside and gets 1, away
        // from the point. 0.6 * 0.4 = 0.24, so 0.2 is inside and gets 2, turned round by the
        // negative force. In these rows only the sign of the force shows, not its size.
        var v = TeleportMovementState.KnockVelocity(dx, range, force);
        Assert.Equal(new Vector3(expectedX, 1f, 0f), v);
    }

    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(0.4f, 1.9f)]
    [InlineData(-0.4f, -1.9f)]
    public void Dodge_knocks_throw_up_and_away(float dx, float expectedX)
    {
        // The offset is added to a base of 1.5 on the side the victim is on: 0.4 gives 1.9, -0.4
        // gives -1.9. An offset of 0 counts as the right side, so it is still thrown sideways.
        var v = DodgingMovementState.KnockVelocity(dx);
        Assert.Equal(expectedX, v.x, 4);
        Assert.Equal(2.5f, v.y);
    }

    [Fact]
    public void A_heros_dodge_slows_the_game_until_it_ends_and_turns_with_the_input()
    {
        var managers = new GameObject("Time").AddComponent<TimeManager>();
        var hero = new BareCharacter("Hero", faction: FactionType.Hero, maxHealth: 5f);
        var enemy = new BareCharacter("Enemy", at: new Vector3(-6f, 0f, 0f), layer: Layer.Enemy, faction: FactionType.Enemy, maxHealth: 3f);
        _host.RunFrames(1);
        // Time.timeScale is static, so it is brought to a known 1 before the slow motion is
        // measured.
        managers.SnapTimeScaleTo(1f);
        hero.Play<DodgingMovementState>();
        Assert.Equal(0.66f, Time.timeScale, 3);
        hero.input.left = true;
        hero.Step(0.1f);
        Assert.Equal(-1, hero.movement.FacingDirection);
        Assert.True(hero["Torso"].velocity.x < 0f, "the roll follows the new facing at once");
        hero.input.left = false;
        // The one step past the end must both finish the roll and bring the time scale back from
        // 0.66.
        hero.Step(1.01f);
        Assert.Null(hero.movement.CurrentMovementState);
        Assert.Equal(1f, Time.timeScale, 3);

        // The same move played by an enemy must leave the time scale alone.
        enemy.Play<DodgingMovementState>();
        Assert.Equal(1f, Time.timeScale, 3);
    }
}
