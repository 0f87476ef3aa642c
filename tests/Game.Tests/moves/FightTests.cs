/// <summary>The first fight, played with scripted keys in the fight room: punches land in front, kills leave corpses.</summary>
public sealed class FightTests : IDisposable
{
    const string FrontAndBack = "FightRoom FrontAndBack";
    readonly HeadlessHost _host = new(1f / 60f);
    readonly ScriptedInputSource _keys = new();

    public FightTests()
    {
        // The input source is static and outlives the test, which is why Dispose resets the input.
        Engine.Input.Input.Source = _keys;
        // Registers a scene with two enemies, one at EnemyX and its mirror image at -EnemyX, so
        // one blow can be checked against both sides of the hero.
        SceneManager.Register(FrontAndBack, -1, scene => FightRoom.Build(scene, 1, new[] { FightRoom.EnemyX, -FightRoom.EnemyX }));
    }

    public void Dispose() => Engine.Input.Input.ResetState();

    static CharacterMovement Character(string name) => GameObject.Find(name)!.GetComponent<CharacterMovement>()!;

    /// <summary>One press of the attack key, then the blow plays out.</summary>
    void Punch(float seconds = 0.6f)
    {
        // The key stays down for two frames, so the press is there when a frame reads input, and
        // is released before the wait so that it counts as one press.
        _keys.Press(KeyCode.Space);
        _host.RunFrames(2);
        _keys.Release(KeyCode.Space);
        _host.RunSeconds(seconds);
    }

    [Fact]
    public void The_heros_punch_hurts_the_enemy_in_front_and_not_the_one_behind()
    {
        SceneManager.LoadScene(FrontAndBack);
        _host.RunSeconds(1f);
        var hero = Character("Hero");
        var front = Character("Enemy 1");
        var behind = Character("Enemy 2");
        // These three checks fix the setup: facing 1 means towards positive x, so Enemy 1 is in
        // front and Enemy 2 behind before the punch is thrown.
        Assert.Equal(1, hero.FacingDirection);
        Assert.True(front.Torso.worldCenterOfMass.x > hero.Torso.worldCenterOfMass.x);
        Assert.True(behind.Torso.worldCenterOfMass.x < hero.Torso.worldCenterOfMass.x);

        Punch();

        Assert.True(front.Health.CurrentHealth < FightRoom.EnemyMaxHealth, $"front enemy at {front.Health.CurrentHealth}");
        Assert.Equal(FightRoom.EnemyMaxHealth, behind.Health.CurrentHealth);
        Assert.True(front.Torso.worldCenterOfMass.x > FightRoom.EnemyX, "the blow knocks the enemy away from the hero");
    }

    [Fact]
    public void A_hero_running_into_the_enemy_pushes_it_and_neither_climbs_it_nor_passes_through()
    {
        SceneManager.LoadScene(FightRoom.SceneName);
        _host.RunFrames(1);
        var hero = Character("Hero");
        var enemy = Character("Enemy");
        _keys.Press(KeyCode.D);
        // Both maxima are kept over the whole run, because a brief climb or slip through could be
        // gone by the last frame. The gap is negative while the hero is still short of the enemy,
        // so it cannot start at 0.
        float highest = 0f, furthestPast = float.NegativeInfinity;
        for (int i = 0; i < 120; i++)
        {
            _host.RunFrames(1);
            var h = hero.Torso.worldCenterOfMass;
            highest = Mathf.Max(highest, h.y);
            // Passing counts only while the enemy stands: an up component above 0.7 means a lean
            // of less than about 45 degrees. Running over one that has been knocked down is
            // allowed.
            if (enemy.Torso.transform.up.y > 0.7f) furthestPast = Mathf.Max(furthestPast, h.x - enemy.Torso.worldCenterOfMass.x);
        }
        _keys.Release(KeyCode.D);
        Assert.True(highest < 2.5f, $"hero torso rose to {highest}");
        Assert.True(furthestPast < 0.35f, $"hero got {furthestPast} past the standing enemy");
        Assert.True(enemy.Torso.worldCenterOfMass.y < 1.5f, $"enemy lifted to {enemy.Torso.worldCenterOfMass.y}");
    }

    [Fact]
    public void A_killed_enemy_becomes_a_corpse_that_leaves_the_unit_queries_and_is_cleared_away()
    {
        // the shot scene's hero walks up to the enemy and punches until it is dead
        SceneManager.LoadScene(FightRoom.CorpseShotSceneName);
        _host.RunFrames(2);
        EngineObject.FindObjectOfType<FightDemo>()!.freezeAfterDeath = -1f; // the shot holds time still; the test lets it run
        var enemy = Character("Enemy");
        var unit = enemy.Unit;
        // Seen in the list first, so its absence after death shows a removal.
        Assert.Contains(unit, UnitManager.Instance._allEnemies);

        // At most 1200 frames, or 20 s, and the loop stops on the frame that kills, so the checks
        // below see the state right after death.
        for (int i = 0; i < 60 * 20 && enemy.Health.IsAlive; i++) _host.RunFrames(1);

        Assert.False(enemy.Health.IsAlive);
        Assert.IsType<DeathMovementState>(enemy.CurrentMovementState);
        Assert.Equal("Untagged", enemy.gameObject.tag);
        Assert.DoesNotContain(unit, UnitManager.Instance._allEnemies);
        Assert.DoesNotContain(unit, UnitManager.Instance.AllUnits);
        Assert.Equal(0, UnitManager.Instance.NumberOfEnemiesOnFloor(0, 1, FactionType.Hero));

        // a corpse stays down: nothing the automatic choice does brings it back to its feet
        _host.RunSeconds(2f);
        Assert.IsType<DeathMovementState>(enemy.CurrentMovementState);
        Assert.True(enemy.Torso.worldCenterOfMass.y < 0.8f, $"corpse torso at {enemy.Torso.worldCenterOfMass.y}");

        _host.RunSeconds(16f);
        // The local was used just above, so it equals null here only because a destroyed object
        // compares equal to null.
        Assert.True(enemy == null, "the corpse is cleared away");
    }

    /// <summary>
    /// A corpse lies on the enemy layer, which heroes collide with and stand on: a hero running into it steps over it
    /// (or shoves it) and gets past, without being lifted high.
    /// </summary>
    [Fact]
    public void A_hero_runs_past_a_corpse_lying_in_its_way()
    {
        SceneManager.LoadScene(FightRoom.CorpseShotSceneName);
        _host.RunFrames(2);
        var demo = EngineObject.FindObjectOfType<FightDemo>()!;
        demo.freezeAfterDeath = -1f;
        var enemy = Character("Enemy");
        var hero = Character("Hero");
        for (int i = 0; i < 60 * 20 && enemy.Health.IsAlive; i++) _host.RunFrames(1);
        // The demo drives the hero, so it goes once the enemy is dead and the key press below has
        // the hero to itself.
        EngineObject.Destroy(demo);
        _host.RunSeconds(1.5f);
        Assert.Equal(Layer.Enemy, enemy.Torso.gameObject.layer);
        float corpseX = enemy.Torso.worldCenterOfMass.x;
        // Past means more than 1 beyond the corpse, so starting more than 1 short of it makes the
        // hero cross the place where it lies.
        Assert.True(corpseX > hero.Torso.worldCenterOfMass.x + 1f, "the corpse lies ahead of the hero");

        _keys.Press(KeyCode.D);
        float highest = 0f;
        bool past = false;
        for (int i = 0; i < 120 && !past; i++)
        {
            _host.RunFrames(1);
            highest = Mathf.Max(highest, hero.Torso.worldCenterOfMass.y);
            // The corpse's position is read again each frame because the hero may shove it along;
            // corpseX would be out of date.
            past = hero.Torso.worldCenterOfMass.x > enemy.Torso.worldCenterOfMass.x + 1f;
        }
        _keys.Release(KeyCode.D);
        Assert.True(past, $"hero at {hero.Torso.worldCenterOfMass}, corpse at {enemy.Torso.worldCenterOfMass}");
        Assert.True(highest < 1.8f, $"lifted to {highest:F2} going over the corpse");
    }
}
