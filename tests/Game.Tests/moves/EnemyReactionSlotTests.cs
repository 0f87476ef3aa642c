/// <summary>The fight room's enemies have a move in every reaction slot a blow can reach.</summary>
public sealed class EnemyReactionSlotTests : IDisposable
{
    /// <summary>
    /// The frame length given to the host, 1/60 s, is what turns the waits below into counts of
    /// frames.
    /// </summary>
    readonly HeadlessHost _host = new(1f / 60f);
    readonly CapturingLogSink _log = new();

    /// <summary>
    /// Debug.Sink is static, so the log put in place here would go on collecting after the test if
    /// Dispose did not take it away again.
    /// </summary>
    public EnemyReactionSlotTests() => Debug.Sink = _log;

    public void Dispose() => Debug.Sink = null!;

    static CharacterMovement Enemy() => GameObject.Find("Enemy")!.GetComponent<CharacterMovement>()!;

    [Fact]
    public void Every_reaction_slot_a_blow_plays_is_filled_on_the_enemy()
    {
        SceneManager.LoadScene(FightRoom.SceneName);
        _host.RunFrames(1);
        var enemy = Enemy();
        // Each slot travels with its nameof, so a failure lists the fields that are empty rather
        // than a bare count.
        var played = new (string slot, CharacterMovementState? state)[]
        {
            (nameof(enemy.idleState), enemy.idleState), (nameof(enemy.runState), enemy.runState),
            (nameof(enemy.attackState), enemy.attackState), (nameof(enemy.stunnedState), enemy.stunnedState),
            (nameof(enemy.slapSpin), enemy.slapSpin), (nameof(enemy.staggeredState), enemy.staggeredState),
            (nameof(enemy.tumblingState), enemy.tumblingState), (nameof(enemy.fallOverState), enemy.fallOverState),
            (nameof(enemy.getUpState), enemy.getUpState), (nameof(enemy.deathState), enemy.deathState),
            (nameof(enemy.groinPainState), enemy.groinPainState), (nameof(enemy.tumblePanic), enemy.tumblePanic),
        };
        Assert.Empty(played.Where(p => p.state == null).Select(p => p.slot));
    }

    [Fact]
    public void A_low_blow_to_the_enemy_plays_its_groin_pain_reaction()
    {
        SceneManager.LoadScene(FightRoom.SceneName);
        // At 60 frames a second this is 30 frames, and the hit point is read from the torso only
        // afterwards, where it then is.
        _host.RunSeconds(0.5f);
        var enemy = Enemy();
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        var groin = enemy.Torso.worldCenterOfMass;
        // a kick's blow rising into the middle of the body: a groin hit
        enemy.Health.TakeDamage(new Damage(hero.GetComponent<Unit>(), 0.1f * FightRoom.EnemyMaxHealth, DamageType.Melee, enemy.Torso, groin,
            new Vector3(-1f, 3f, 0f), null, 0f, null));
        _host.RunFrames(2);

        // A logged complaint about a null state fails the test even if some state ends up playing.
        Assert.DoesNotContain(_log.Entries, e => e.message.Contains("null movement state"));
        // IsCopyOf matches a playing state made from the slot's asset, where comparing references
        // would demand the asset itself.
        Assert.True(enemy.CurrentMovementState != null && enemy.CurrentMovementState.IsCopyOf(enemy.groinPainState),
            $"playing {enemy.CurrentMovementState?.name}");
    }
}
