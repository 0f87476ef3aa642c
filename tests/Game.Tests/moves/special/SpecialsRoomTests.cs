/// <summary>The special moves played by the hero of the specials room, with real ragdolls.</summary>
public sealed class SpecialsRoomTests : IDisposable
{
    readonly HeadlessHost _host = new(1f / 60f);
    /// <summary>
    /// Stands in for the keyboard, so the tests drive the hero through the room's own key handling.
    /// </summary>
    readonly ScriptedInputSource _keys = new();

    public SpecialsRoomTests() => Engine.Input.Input.Source = _keys;

    /// <summary>
    /// The input source is static and outlives the test; resetting it keeps scripted keys out of
    /// the tests that follow.
    /// </summary>
    public void Dispose() => Engine.Input.Input.ResetState();

    /// <summary>
    /// Finds a character by its object name in the loaded scene. A misspelt name ends in an
    /// exception, not in a failed assertion.
    /// </summary>
    static CharacterMovement Character(string name) => GameObject.Find(name)!.GetComponent<CharacterMovement>()!;

    /// <summary>
    /// Holds the key for two frames so that the game sees it pressed, then releases it. The given
    /// seconds count from the release.
    /// </summary>
    void Key(KeyCode key, float seconds)
    {
        _keys.Press(key);
        _host.RunFrames(2);
        _keys.Release(key);
        _host.RunSeconds(seconds);
    }

    [Fact]
    public void Gossip_turns_a_third_in_front_and_a_push_afterwards_leaves_them_turned()
    {
        SceneManager.LoadScene(SpecialsRoom.SceneName);
        _host.RunSeconds(1f);
        Key(KeyCode.Alpha3, 1f);
        var front = new[] { "Enemy 1", "Enemy 2", "Enemy 3", "Enemy 4" }.Select(Character).ToList();
        // Four enemies in front make a third rounded up, which is 2.
        Assert.Equal(2, front.Count(e => e.Unit.Faction == FactionType.Neutral));
        Assert.All(new[] { "Enemy 5", "Enemy 6" }.Select(Character), e => Assert.Equal(FactionType.Enemy, e.Unit.Faction));

        Key(KeyCode.Alpha1, 1f);
        Assert.Equal(2, front.Count(e => e.Unit.Faction == FactionType.Neutral));
        // Enemy 5 stands behind and kept its faction, so its side colour serves as the reference
        // the turned ones must differ from.
        var enemyColour = Character("Enemy 5").CharacterColors!.SideColor;
        Assert.All(front.Where(e => e.Unit.Faction == FactionType.Neutral), e => Assert.NotEqual(enemyColour, e.CharacterColors!.SideColor));
    }

    [Fact]
    public void The_push_knocks_the_enemies_in_front_away_and_leaves_those_behind()
    {
        SceneManager.LoadScene(SpecialsRoom.SceneName);
        _host.RunSeconds(1f);
        var near = Character("Enemy 1");
        var behind = Character("Enemy 5");
        // Read after the first second, so movement while the ragdolls settle is not counted as an
        // effect of the push.
        float nearX = near.Position.x, behindX = behind.Position.x;
        Key(KeyCode.Alpha1, 0.8f);
        Assert.True(near.Position.x > nearX + 0.4f, "pushed from " + nearX + " to " + near.Position.x);
        // A band on both sides instead of equality, because standing ragdolls sway a little.
        Assert.InRange(behind.Position.x, behindX - 0.2f, behindX + 0.2f);
    }

    [Fact]
    public void Levitation_lifts_every_enemy_of_the_floor_and_lets_them_down_again()
    {
        SceneManager.LoadScene(SpecialsRoom.SceneName);
        _host.RunSeconds(1f);
        var enemies = Enumerable.Range(1, 6).Select(i => Character("Enemy " + i)).ToList();
        // Each enemy is compared with its own starting height, as the torsos need not be level.
        var heights = enemies.Select(e => e.Torso.worldCenterOfMass.y).ToList();
        Key(KeyCode.Alpha4, 1.2f);
        for (int i = 0; i < enemies.Count; i++)
        {
            Assert.True(enemies[i].Torso.worldCenterOfMass.y > heights[i] + 0.5f, enemies[i].name + " hovers");
            Assert.False(enemies[i].Torso.useGravity);
        }
        // The hero who casts the levitation is not lifted by it.
        Assert.True(Character("Hero").Torso.useGravity);
        _host.RunSeconds(2.5f);
        Assert.All(enemies, e => Assert.True(e.Torso.useGravity));
    }

    [Fact]
    public void The_stimulant_heals_and_protects_the_hero_and_growing_makes_it_bigger()
    {
        SceneManager.LoadScene(SpecialsRoom.SceneName);
        _host.RunSeconds(1f);
        var hero = Character("Hero");
        // Lowered first so that the healing shows: 5 plus 2 gives 7.
        hero.Health.SetCurrentHealth(5f);
        Key(KeyCode.Alpha5, 0.4f);
        Assert.Equal(7f, hero.Health.CurrentHealth, 3);
        // Some 0.4 s have passed since the key, so more than 2 s must be left of the protection.
        Assert.True(hero.Health._invulnerabilityTime > 2f);
        _host.RunSeconds(1f);
        Assert.True(Time.timeScale < 0.9f, "the snort slows the time down");
        _host.RunSeconds(9f);

        var size = hero.GetComponent<ResizePhysicsCharacter>()!;
        Key(KeyCode.Alpha0, 1.5f);
        Assert.True(size.CurrentSize > size.InitialSize + 0.1f);
    }

    [Fact]
    public void The_egg_mayo_fart_blows_away_those_behind_and_fires_five_shots_behind_the_hero()
    {
        SceneManager.LoadScene(SpecialsRoom.SceneName);
        _host.RunSeconds(1f);
        var hero = Character("Hero");
        var behind = Character("Enemy 5");
        var front = Character("Enemy 1");
        float behindX = behind.Position.x, frontX = front.Position.x;
        // Gathers projectiles over 60 frames, which is one second. The set counts each shot once
        // however long it flies, and keeps those that disappear before the end.
        var shots = new HashSet<Projectile>();
        // Plays the move directly from its asset instead of through a key.
        hero.PlayMovementState(Resources.Load<CharacterMovementState>(SpecialsRoom.Folder + "Egg Mayo Fart"), true, -1);
        for (int i = 0; i < 60; i++)
        {
            _host.RunFrames(1);
            foreach (var p in EngineObject.FindObjectsOfType<Projectile>()) shots.Add(p);
        }
        Assert.Equal(5, shots.Count);
        Assert.True(behind.Position.x < behindX - 0.3f, "the enemy behind is blown away");
        Assert.InRange(front.Position.x, frontX - 0.3f, frontX + 0.3f);
    }
}
