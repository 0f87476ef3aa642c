/// <summary>
/// Checks how a character's health answers hits and healing, from the amount lost through
/// reactions, burning and blood to death and removal of the body. Victim builds a character with
/// named states, the test changes its health through TakeDamage or ReceiveHealing, and the outcome
/// is read from Health, from the playing state's name, from the effects and from the log. The log
/// sink is shared by the whole program, so the constructor installs one for the test and Dispose
/// puts the default back.
/// </summary>
public class HealthTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CombatFixture _fx = new(withEffects: true);
    private readonly CapturingLogSink _log = new();

    public HealthTests() => Debug.Sink = _log;

    public void Dispose() => Debug.Reset();

    /// <summary>
    /// The name is what Playing later reads back, so it must match the text that a test expects.
    /// </summary>
    private static CharacterMovementState State(string name)
    {
        var s = DataAsset.CreateInstance<CharacterMovementState>();
        s.name = name;
        return s;
    }

    /// <summary>
    /// The four reaction states are set before the first frame runs, so a hit has something to
    /// play. A player number of -1 stands for a character that no player controls.
    /// </summary>
    private CharacterMovement Victim(FactionType faction, float maxHealth, bool fragile = false, int player = -1)
    {
        var c = CombatFixture.MakeCharacter("Victim", faction, new Vector3(0f, 1f, 0f), maxHealth, player, fragile);
        c.stunnedState = State("Stunned");
        c.staggeredState = State("Staggered");
        c.tumblePanic = State("Tumble");
        c.deathState = State("Death");
        _host.RunFrames(1);
        return c;
    }

    /// <summary>
    /// Gives null when no state is playing. The name is read from the prefab behind the current
    /// state, not from the state itself.
    /// </summary>
    private static string? Playing(CharacterMovement c) => c.CurrentMovementState?.prefab?.name;

    /// <summary>
    /// A null reaction means that the reaction is not checked, not that none is expected. The two
    /// melee rows fix the edge of the stun: 5 out of 10 only staggers, while 5.5 leaves 4.5 and
    /// stuns. Out-of-bounds damage passes through invulnerability, so 300 falls to 100. Electric
    /// damage takes no health from a normal enemy but kills a fragile one even with an amount of 0.
    /// </summary>
    public static IEnumerable<object?[]> HitCases() => new[]
    {
        // case, victim side, max, fragile, invulnerable, amount, type, health after, reaction, burning
        new object?[] { "fragile electric dies", FactionType.Enemy, 5f, true, false, 0f, DamageType.Electric, 0f, "Death", false },
        new object?[] { "invulnerable takes out-of-bounds", FactionType.Hero, 300f, false, true, 200f, DamageType.OutOfBounds, 100f, null, false },
        new object?[] { "invulnerable swallows fire: no burning", FactionType.Enemy, 10f, false, true, 3f, DamageType.Fire, 10f, "Staggered", false },
        new object?[] { "exactly half does not force a stun", FactionType.Enemy, 10f, false, false, 5f, DamageType.Melee, 5f, "Staggered", false },
        new object?[] { "more than half stuns", FactionType.Enemy, 10f, false, false, 5.5f, DamageType.Melee, 4.5f, "Stunned", false },
        new object?[] { "force always stuns", FactionType.Enemy, 10f, false, false, 0f, DamageType.Force, 10f, "Tumble", false },
        new object?[] { "a fire that kills still burns", FactionType.Enemy, 2f, false, false, 3f, DamageType.Fire, 0f, "Death", true },
        new object?[] { "electric takes no health", FactionType.Enemy, 10f, false, false, 4f, DamageType.Electric, 10f, null, false },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void AHitFollowsItsRules(string name, FactionType side, float max, bool fragile, bool invulnerable, float amount,
        DamageType type, float healthAfter, string? reaction, bool burning)
    {
        // Hero victims are given to player 0 and the others stay without a player.
        var victim = Victim(side, max, fragile, side == FactionType.Hero ? 0 : -1);
        if (invulnerable) victim.Health.SetInvulnerable(1f);
        victim.Health.TakeDamage(CombatFixture.Hit(amount, type));
        // The case name is passed as the message, so a failure tells which row broke.
        Assert.True(healthAfter == victim.Health.CurrentHealth, name);
        Assert.Equal(healthAfter > 0f, victim.Health.IsAlive);
        if (reaction != null) Assert.Equal(reaction, Playing(victim));
        Assert.Equal(burning, victim.Health.CharacterOnFire!.IsBurning);
        // The log line appears only when invulnerability swallowed the hit. Out-of-bounds damage
        // gets through and must not write it.
        Assert.Equal(invulnerable && type != DamageType.OutOfBounds, _log.Entries.Any(e => e.message == "Is invulnerable "));
    }

    [Fact]
    public void TheNumberShowsTheHittersColourAndShieldSparksReplaceBlood()
    {
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(-1f, 1f, 0f), playerNumber: 0);
        hero.CharacterColors!.damageNumberColor = new Color(0.1f, 0.9f, 0.2f, 1f);
        var victim = Victim(FactionType.Enemy, 20f);
        var hit = new Damage(hero.Unit, 2.9f, DamageType.Melee, null, new Vector3(0f, 2f, 0f), new Vector3(3f, 0f, 0f), null, 0f, null);
        victim.Health.TakeDamage(hit);
        var number = Assert.Single(EngineObject.FindObjectsOfType<DamageNumber>());
        // The amount of 2.9 is cut down to 2, not rounded to 3.
        Assert.Equal("2", number.text!.text);
        Assert.Equal(hero.CharacterColors.damageNumberColor, number.text.color);
        Assert.Equal(14 + 7, _fx.effects!._damageEnemyBlood!.particleCount); // 20 drops: two thirds large, one third small, each rounded up

        victim.Health.SetInvulnerable(1f);
        victim.Health.TakeDamage(CombatFixture.Hit(2f));
        // No time has passed, so the number found here is the one from the first hit.
        Assert.Single(EngineObject.FindObjectsOfType<DamageNumber>()); // a swallowed hit shows no number
        Assert.Equal(8, _fx.effects._whiteSparks!.particleCount);
        // The blood count is still 21 from the first hit, so the swallowed one added eight sparks
        // and no drops.
        Assert.Equal(21, _fx.effects._damageEnemyBlood.particleCount);
    }

    [Fact]
    public void ACreditedHitHealsInTheCreditColourEvenAboveTheMaximum()
    {
        var perks = _fx.managers.AddComponent<PassiveManager>();
        var credit = TestPerks.Make("Credit Taker", c => c.creditTaker = true);
        perks.Give(0, credit, credit, credit);
        var hero = Victim(FactionType.Hero, 10f, player: 0);
        hero.Health.SetCurrentHealth(9f);
        // Whether a hit is credited depends on chance. A fixed seed makes the run repeat the same
        // way.
        Random.InitState(7);
        // Tries up to 40 hits until one heals. Each pass starts again from 9, because a hit that
        // is not credited takes 3 away and would soon kill the hero.
        for (int i = 0; i < 40 && hero.Health.CurrentHealth <= 9f && hero.Health.IsAlive; i++)
        {
            hero.Health.SetCurrentHealth(9f);
            hero.Health.TakeDamage(CombatFixture.Hit(3f));
        }
        // The credited hit adds its 3 to 9, which passes the maximum of 10 without being cut.
        Assert.Equal(12f, hero.Health.CurrentHealth);
        // Hits that were not credited leave numbers of their own, so the healing one is looked for
        // among several.
        Assert.Contains(EngineObject.FindObjectsOfType<DamageNumber>(), n => n.text!.text == "+3" && n.text.color == Health.CreditedColour);
    }

    [Fact]
    public void ABigHeadSwallowsAHeadHitOfOne()
    {
        var perks = _fx.managers.AddComponent<PassiveManager>();
        perks.Give(0, TestPerks.Make("Big Head", c => c.bigHead = true));
        var hero = Victim(FactionType.Hero, 10f, player: 0);
        // The hit names the head as the part struck and has the amount of 1 that the perk
        // swallows.
        var hit = new Damage(null, 1f, DamageType.Melee, hero.Head, Vector3.zero, Vector3.zero, null, 0f, null);
        hero.Health.TakeDamage(hit);
        Assert.Equal(10f, hero.Health.CurrentHealth);
        Assert.Contains(_log.Entries, e => e.message == "Is invulnerable ");
        Assert.Empty(EngineObject.FindObjectsOfType<DamageNumber>());
    }

    [Fact]
    public void TheFirstHeroToDieLeavesThePlayAndTheLastStartsTheGameOver()
    {
        // The manager is added before the heroes are made, and both are in its list without a
        // frame being run for the second.
        var players = _fx.managers.AddComponent<PlayerManager>();
        var screen = new GameObject("Game Over").AddComponent<GameOverUI>();
        var first = Victim(FactionType.Hero, 3f, player: 0);
        var second = CombatFixture.MakeCharacter("Second", FactionType.Hero, new Vector3(2f, 1f, 0f), 3f, 1);
        second.deathState = State("Death");
        Assert.Equal(2, players.players.Count);

        first.Health.TakeDamage(CombatFixture.Hit(5f));
        // The dead hero leaves both the player list and the unit manager's hero list, while the
        // game goes on for the one left.
        Assert.Equal(new[] { second.Unit }, players.players);
        Assert.Equal(new[] { second.Unit }, _fx.units._allHeroes);
        Assert.False(screen.isGameOver);
        Assert.Equal("Untagged", first.gameObject.tag);

        second.Health.TakeDamage(CombatFixture.Hit(5f));
        Assert.True(screen.isGameOver);
    }

    [Fact]
    public void HealthTakenBackBelowZeroRunsTheDeathSequence()
    {
        var screen = new GameObject("Game Over").AddComponent<GameOverUI>();
        var hero = Victim(FactionType.Hero, 3f, player: 0);
        // Healing of -5 takes 3 to -2, which is held at 0. It must end like a deadly hit, with the
        // death state and, as this is the only hero, the game over.
        hero.Health.ReceiveHealing(-5f);
        Assert.False(hero.Health.IsAlive);
        Assert.Equal(0f, hero.Health.CurrentHealth);
        Assert.True(screen.isGameOver);
        Assert.Equal("Death", Playing(hero));
    }

    [Fact]
    public void ACorpseReactsButNeverDiesTwiceNorFillsTheMeter()
    {
        var meter = _fx.managers.AddComponent<SpecialAbilities>();
        var enemy = Victim(FactionType.Enemy, 2f);
        enemy.Health.TakeDamage(CombatFixture.Hit(3f));
        float deathTime = enemy.Health.DeathTime;
        float bar = meter.specialAbilityAmount;
        // The clock has to move on, or a second death would record the same time and go unnoticed.
        _host.RunFrames(5);
        enemy.Health.TakeDamage(CombatFixture.Hit(3f, DamageType.Bullet));
        Assert.Equal(deathTime, enemy.Health.DeathTime);
        Assert.Equal(bar, meter.specialAbilityAmount);
        Assert.False(enemy.Health.IsAlive);
        Assert.Equal("Death", Playing(enemy));
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 16f)]
    public void ADeadBodyIsRemovedAfterTenSecondsAtRestOrSixteenOtherwise(bool atRestWithGravity, float seconds)
    {
        var enemy = Victim(FactionType.Enemy, 1f);
        // Gravity is set before the kill. The body that has it counts as at rest and goes after 10
        // s, the other waits for 16 s.
        enemy.Torso.useGravity = atRestWithGravity;
        enemy.Health.TakeDamage(CombatFixture.Hit(2f));
        // The body is checked 0.1 s before its limit and again 0.1 s after it.
        _host.RunSeconds(seconds - 0.1f);
        Assert.True(enemy.gameObject != null);
        _host.RunSeconds(0.2f);
        Assert.True(enemy.gameObject == null);
    }

    [Fact]
    public void RockHardStopsInterruptionsUnlessVulnerable()
    {
        var enemy = Victim(FactionType.Enemy, 100f);
        enemy.Health.SetRockHard(5f);
        // 60 out of 100 would normally stun, but while rock hard no state starts at all.
        enemy.Health.TakeDamage(CombatFixture.Hit(60f));
        Assert.Null(Playing(enemy));
        enemy.Health.SetVulnerable(2f);
        // Being vulnerable wins over the rock hardness that is still running: 30 is less than half
        // the maximum and stuns all the same.
        enemy.Health.TakeDamage(CombatFixture.Hit(30f));
        Assert.Equal("Stunned", Playing(enemy));
        _host.RunSeconds(2.1f);
        // The earlier stun is ended by hand, so that it cannot be mistaken for a reaction to the
        // next hit. Vulnerability lasted 2 s and is over, while rock hardness still has almost 3 s
        // left.
        enemy.ExitState();
        enemy.Health.TakeDamage(CombatFixture.Hit(6f));
        Assert.NotEqual("Stunned", Playing(enemy));
    }
}
