/// <summary>The perk manager: queries per player and for the party, the numbers it changes, and the perk pool.</summary>
public sealed class PassiveManagerTests
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly CombatFixture _fx = new();
    private readonly PlayerManager _players;
    private readonly PassiveManager _perks;

    public PassiveManagerTests()
    {
        _players = _fx.managers.AddComponent<PlayerManager>();
        _perks = _fx.managers.AddComponent<PassiveManager>();
    }

    /// <summary>
    /// The player number doubles as the x position, which keeps heroes apart, and y decides the
    /// floor a hero stands on. The perk entry for the player is created here, before a test gives
    /// any perks.
    /// </summary>
    private CharacterMovement Hero(int player, float y = 1f)
    {
        var hero = CombatFixture.MakeCharacter("Hero " + player, FactionType.Hero, new Vector3(player, y, 0f), 10f, player);
        _perks.AddPassiveDictionary(player);
        return hero;
    }

    private static PassiveCards Perk(string name, Action<PassiveCards>? set = null) => TestPerks.Make(name, set);

    [Fact]
    public void APlayerWithoutPerksGetsNothingFromAnyQuery()
    {
        Hero(0);
        _host.RunFrames(2);
        Assert.False(_perks.HasBigHead(0) || _perks.HasNinjaRun(0) || _perks.ReduceDamage(0) || _perks.IsPacifist(0)
            || _perks.HasGroinVampirePassive(0) || _perks.HasBasicTraining() || _perks.EnemiesAreClumsy() || _perks.CanIgnoreDamage(0));
        Assert.Equal(0, _perks.ExtraDamage(DamageSourceType.Arm, 0));
        Assert.Equal(0, _perks.ExtraAmmo(0));
        Assert.Equal(0f, _perks.ExtraGroinPain(0));
        // 0.1 is the combo multiplier without perks; the next test adds to it.
        Assert.Equal(0.1f, _fx.counters[0].comboMultiplier);
        // a player number that was never set up answers the same
        Assert.False(_perks.HasBigHead(7));
        Assert.Equal(0, _perks.HowMuchCreditIsTaken(7));
    }

    [Fact]
    public void AmountsAreSummedAndTheExtraMaximumAmmoCountsPerks()
    {
        // Supply adds up as 2 + 3 = 5, while the extra maximum is 2 because two perks raise the
        // supply, whatever their amounts. Kick damage is 2 + 1 = 3 and counts for legs only. The
        // combo multiplier is 0.1 + 0.05 = 0.15.
        Hero(0);
        _perks.Give(0, Perk("A", c => c.increaseAmmoSupply = 2), Perk("B", c => c.increaseAmmoSupply = 3),
            Perk("Kick", c => { c.increaseKickDamage = 2; c.groinPainTime = 1.5f; }), Perk("Kick 2", c => c.increaseKickDamage = 1),
            Perk("Combo", c => c.comboEfficiency = 0.05f));
        // The extra maximum ammo and the combo multiplier are refreshed by these calls, so they
        // come after the perks are given and before the checks.
        _perks.CalculateMaxAmmo(0);
        _perks.SetComboMultiplier(0);
        Assert.Equal(5, _perks.ExtraAmmo(0));
        Assert.Equal(2, _perks.ExtraMaxAmmo);
        Assert.Equal(3, _perks.ExtraDamage(DamageSourceType.Leg, 0));
        Assert.Equal(0, _perks.ExtraDamage(DamageSourceType.Weapon, 0));
        Assert.Equal(1.5f, _perks.ExtraGroinPain(0));
        Assert.Equal(0.15f, _fx.counters[0].comboMultiplier, 5);
    }

    [Fact]
    public void MoreEnemiesComesEveryThreeFloorsAndAFalseAnswerRecordsNothing()
    {
        var hero = Hero(0, y: 1f);
        _perks.Give(0, Perk("More", c => c.moreEnemies = true));
        var body = hero._rigidbody!;
        // Moves the hero, runs a frame so that the new height is noticed, and asks just once.
        // Asking has a side effect: a true answer records the floor, so a second call on the same
        // floor would answer differently.
        bool At(float y)
        {
            body.position = new Vector3(0f, y, 0f);
            _host.RunFrames(1);
            return _perks.HasMoreEnemies(0);
        }
        Assert.False(At(1f)); // floor 0 < -1 + 3
        Assert.False(At(5f)); // floor 1
        Assert.True(At(9f)); // floor 2: recorded
        // Floors are 4 units high, so y 13 is floor 3 and y 17 is floor 4, both below 2 + 3. If
        // these false answers were recorded, floor 5 would come too early and the last check would
        // fail.
        Assert.False(At(13f));
        Assert.False(At(17f));
        Assert.True(At(21f)); // floor 5 = 2 + 3
    }

    [Fact]
    public void TheFirstHitOnANewFloorIsIgnoredOnceForTheWholeParty()
    {
        var first = Hero(0);
        Hero(1);
        var skip = Perk("Skip", c => c.ignoreFirstDamageOnFloor = true);
        _perks.Give(0, skip);
        _perks.Give(1, skip);
        _host.RunFrames(1);
        Assert.True(_perks.CanIgnoreDamage(0));
        Assert.False(_perks.CanIgnoreDamage(0));
        // The second player holds the perk too and has not used it, but the floor's one free hit
        // was spent by the first.
        Assert.False(_perks.CanIgnoreDamage(1));
        // A height of 5 is floor 1, so the free hit is available again.
        first._rigidbody!.position = new Vector3(0f, 5f, 0f);
        _host.RunFrames(1);
        Assert.True(_perks.CanIgnoreDamage(0));
    }

    [Fact]
    public void MaximumHealthIsSharedAndOnlyARiseHeals()
    {
        var state = new GameState();
        var archetype = DataAsset.CreateInstance<OfficeArchitype>();
        archetype.startingHealth = 13;
        state.playerList[0] = new GameStatePlayerData { architype = archetype };
        state.playerList.Add(new GameStatePlayerData { architype = archetype });
        GameProgressManager.gameState = state;
        // The archetype's health is divided by this number of players.
        _players.totalPlayers = 2;
        var a = Hero(0);
        var b = Hero(1);
        _host.RunFrames(1);
        a.Health.SetCurrentHealth(1f);
        b.Health.SetCurrentHealth(1f);
        // Forgets any maximum worked out in the frame above, so the next call sees a rise from 0
        // to 6. The first hero gains 6 and is capped at the new maximum. That 6 is then the
        // remembered value, so the second hero sees no rise and stays at 1.
        _perks._lastCalculatedMaxHealth = 0;
        _perks.CalculateHeroMaxHealth();
        Assert.Equal(6f, a.Health.maxHealth); // 13 / 2
        Assert.Equal(6f, b.Health.maxHealth);
        Assert.Equal(6f, a.Health.CurrentHealth); // healed by the whole new maximum
        Assert.Equal(1f, b.Health.CurrentHealth); // no rise over the first hero's
        // The extra health enters before the division, which drops the remainder: 13 / 2 gives 6
        // and 16 / 2 gives 8.
        a.Health.extraHealth = 3;
        _perks.CalculateHeroMaxHealth();
        Assert.Equal(8f, a.Health.maxHealth); // (13 + 3) / 2
        Assert.Equal(8f, a.Health.CurrentHealth); // healed by the rise of 2
        Assert.Equal(1f, b.Health.CurrentHealth);
    }

    [Fact]
    public void AHeroWithoutAnArchetypeKeepsItsMaximum()
    {
        // No run state is set, so there is no archetype to take a maximum from and the fixture's
        // 10 must survive the frames.
        var hero = Hero(0);
        _host.RunFrames(2);
        Assert.Equal(10f, hero.Health.maxHealth);
    }

    [Fact]
    public void LongCombosHealOncePerNewPosition()
    {
        var hero = Hero(0);
        _perks.Give(0, Perk("Heal", c => c.increaseHealthCombo = true));
        _host.RunFrames(1);
        hero.Health.SetCurrentHealth(5f);
        _perks.IncreaseHealthCombo(5, 0);
        _perks.IncreaseHealthCombo(6, 0);
        // The repeated position must heal nothing. The four calls together heal 0.2, from 5 to
        // 5.2.
        _perks.IncreaseHealthCombo(6, 0);
        _perks.IncreaseHealthCombo(7, 0);
        Assert.Equal(5.2f, hero.Health.CurrentHealth, 4);
    }

    [Fact]
    public void TheFirstFrameTakesTheCarriedPerksAndMakesTheHeadBig()
    {
        var big = Perk("Big Head", c => c.bigHead = true);
        var state = new GameState();
        state.playerList[0] = new GameStatePlayerData { passivesList = { big } };
        // Must be set before the frames run, since the manager takes the carried perks over in its
        // first frame. No test code calls AddPassive here.
        GameProgressManager.gameState = state;
        var hero = Hero(0);
        // Read before any frame, while the head still has its normal size.
        var scale = hero._head!.transform.localScale;
        _host.RunFrames(2);
        Assert.True(_perks.HasBigHead(0));
        Assert.Same(big, _perks.PerksOf(0)[0]);
        Assert.Equal(scale.x * 1.3f, hero._head.transform.localScale.x, 4);
    }
    [Fact]
    public void LifeStealHealsTheHeroWhoBeatSomeoneAndOnlyThatHero()
    {
        var thief = Hero(0);
        var other = Hero(1);
        _players.totalPlayers = 2;
        _perks.Give(0, Perk("Vampire", c => c.stealHealth = 0.5f));
        _host.RunFrames(2);
        // Both heroes start well below their maximum of 10, so a heal would show and not be lost
        // to the cap.
        thief.Health.SetCurrentHealth(4f);
        other.Health.SetCurrentHealth(4f);

        var victim = CombatFixture.MakeCharacter("Worker", FactionType.Enemy, new Vector3(3f, 1f, 0f), 2f);
        _host.RunFrames(1);
        // The owner of the hit decides who is credited. The hit of 5 kills a victim with 2 health,
        // and the thief gains the perk's flat 0.5, not a share of either number.
        victim.Health.TakeDamage(CombatFixture.Hit(5f, owner: thief.Unit));
        _host.RunFrames(1);
        Assert.False(victim.Health.IsAlive);
        Assert.Equal(4.5f, thief.Health.CurrentHealth, 4);

        // the other hero's kills drain nothing: it owns no life steal
        var second = CombatFixture.MakeCharacter("Worker 2", FactionType.Enemy, new Vector3(-3f, 1f, 0f), 2f);
        _host.RunFrames(1);
        second.Health.TakeDamage(CombatFixture.Hit(5f, owner: other.Unit));
        _host.RunFrames(1);
        Assert.Equal(4f, other.Health.CurrentHealth, 4);
        // The thief is checked again because a kill by a teammate must not feed it either.
        Assert.Equal(4.5f, thief.Health.CurrentHealth, 4);
    }
}
