/// <summary>A hard hit floors a living enemy: it goes down, lies for a moment, gets up and stands again.</summary>
public sealed class KnockDownTests : IDisposable
{
    readonly HeadlessHost _host = new(1f / 60f);
    readonly ScriptedInputSource _keys = new();

    readonly Xunit.Abstractions.ITestOutputHelper _out;

    public KnockDownTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _out = output;
        Engine.Input.Input.Source = _keys;
    }

    public void Dispose()
    {
        Engine.Input.Input.ResetState();
        Physics.multithreaded = false;
    }

    /// <summary>With the tests' one-thread solver and with the game's worker-thread solver, whose results differ.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_thunder_clap_floors_the_enemy_which_gets_up_and_stands(bool playSettings)
    {
        if (playSettings) GamePhysics.ApplyPlaySettings();
        SceneManager.LoadScene(FightRoom.KnockDownSceneName);
        _host.RunSeconds(1f);
        var enemy = GameObject.Find("Enemy")!.GetComponent<CharacterMovement>()!;
        _keys.Press(KeyCode.Space);
        _host.RunFrames(2);
        _keys.Release(KeyCode.Space);
        GoesDownAndGetsUp(enemy);
    }

    /// <summary>Hits that the reactions send to a fall, dealt to the enemy directly: a blow lifting it (tumbling),
    /// a force from either side (a tumble out of a stun).</summary>
    [Theory]
    [InlineData(DamageType.Melee, 10f, 6f, false)]
    [InlineData(DamageType.Force, 12f, 3f, true)]
    [InlineData(DamageType.Force, -12f, 3f, true)]
    public void A_hard_hit_floors_the_enemy_which_gets_up_and_stands(DamageType type, float vx, float vy, bool mustStun)
    {
        SceneManager.LoadScene(FightRoom.KnockDownSceneName);
        _host.RunSeconds(1f);
        var enemy = GameObject.Find("Enemy")!.GetComponent<CharacterMovement>()!;
        var chest = enemy.Spine2;
        enemy.Hurt(new Damage(null, 0f, type, chest, chest.worldCenterOfMass + Vector3.up * 0.2f, new Vector3(vx, vy, 0f), null, 0f, null),
            mustStun);
        GoesDownAndGetsUp(enemy);
    }

    /// <summary>The hero with the common moves, pushed hard: it tumbles, lies, gets up through the common get-up.</summary>
    [Fact]
    public void The_hero_knocked_over_gets_up_and_stands()
    {
        using var room = new TestRoomFixture();
        room.Run(0.5f);
        room.Hero.Hurt(new Damage(null, 0f, DamageType.Force, room.Hero.Spine2, room.Hero.Spine2.worldCenterOfMass,
            new Vector3(-14f, 3f, 0f), null, 0f, null), true);
        GoesDownAndGetsUp(room.Hero, room.Host);
    }

    void GoesDownAndGetsUp(CharacterMovement enemy, HeadlessHost? host = null)
    {
        host ??= _host;

        float maxTilt = 0f, lowestHead = float.PositiveInfinity, lying = 0f, downAt = -1f, standingAt = -1f;
        var states = new List<string>();
        for (int i = 0; i < 60 * 6 && standingAt < 0f; i++)
        {
            host.RunFrames(1);
            float t = i / 60f;
            string state = enemy.CurrentMovementState?.prefab?.name ?? "(none)";
            if (states.Count == 0 || states[^1] != state) states.Add(state);
            float tilt = Vector3.Angle(enemy.Torso.transform.up, Vector3.up);
            float head = enemy.Head.position.y;
            maxTilt = Mathf.Max(maxTilt, tilt);
            lowestHead = Mathf.Min(lowestHead, head);
            if (tilt > 60f && head < 0.6f)
            {
                lying += 1f / 60f;
                if (downAt < 0f) downAt = t;
            }
            // standing: back in an idle state, upright, head at standing height, for half a second
            bool stands = state.StartsWith("idle", StringComparison.Ordinal) && tilt < 15f && head > 1.5f;
            if (downAt >= 0f && stands && enemy.CurrentMovementStateTimer > 0.5f) standingAt = t;
        }

        string trail = string.Join(" > ", states);
        _out.WriteLine($"tilt {maxTilt:F0} deg, head down to {lowestHead:F2}, lay {lying:F2} s, down at {downAt:F2} s, standing at {standingAt:F2} s: {trail}");
        Assert.True(enemy.Health.IsAlive, trail);
        Assert.True(maxTilt > 60f, $"the torso tipped only {maxTilt:F0} degrees: {trail}");
        Assert.True(lowestHead < 0.4f, $"the head came down only to {lowestHead:F2}: {trail}");
        Assert.True(lying >= 0.2f, $"lay for {lying:F2} s: {trail}");
        Assert.Contains(states, s => s.Contains("getUp", StringComparison.OrdinalIgnoreCase) || s.Contains("Get Up", StringComparison.Ordinal));
        Assert.True(standingAt > 0f && standingAt < 5f, $"not standing again within 5 s (down at {downAt:F2}): {trail}");
    }
}
