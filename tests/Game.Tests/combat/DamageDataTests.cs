/// <summary>
/// Checks the arithmetic of DamageData: damage amount, knock velocity and the hero's combo damage.
/// Each test builds the managers it needs, feeds hits to a counter and runs a frame so the level is
/// up to date, then asks a kind made at run time for its numbers. The upgrade level travels through
/// SaveData, which outlives a test instance, so its key is deleted before and after each case.
/// </summary>
public class DamageDataTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public DamageDataTests()
    {
        SaveData.DeleteKey(DamageData.POWER_LEVEL_KEY);
        GameEdition.Current = Edition.Phone; // the hero upgrades belong to the phone edition
    }

    public void Dispose() => SaveData.DeleteKey(DamageData.POWER_LEVEL_KEY);


    /// <summary>
    /// The worked example has base 1, level 3 from 30 hits, perk 1 and power 2: 1 + 3 + 1 + 2 = 7,
    /// doubled to 14. Without the perk manager, perk and power drop out and (1 + 3) x 2 = 8
    /// remains.
    /// </summary>
    public static IEnumerable<object[]> AmountCases() => new[]
    {
        // name, base, hero kind, source, combo manager, perk manager, arm perk, power level, combo hits, double window, expected
        new object[] { "worked example", 1f, true, DamageSourceType.Arm, true, true, 1, 2, 30, true, 14f },
        new object[] { "base 0 deals 0 whatever the bonuses", 0f, true, DamageSourceType.Arm, true, true, 1, 2, 30, true, 0f },
        new object[] { "no combo manager: the base alone", 2f, true, DamageSourceType.Arm, false, true, 1, 2, 0, false, 2f },
        new object[] { "no perk manager: no perk and no upgrade", 1f, true, DamageSourceType.Arm, true, false, 1, 2, 30, true, 8f },
        new object[] { "a kick gets no punch perk", 2f, true, DamageSourceType.Leg, true, true, 3, 0, 0, false, 2f },
        new object[] { "enemy kind: the base alone", 3f, false, DamageSourceType.Arm, true, true, 1, 2, 40, true, 3f },
        new object[] { "combo level 4 at 45 hits", 1f, true, DamageSourceType.None, true, true, 0, 0, 45, false, 5f },
    };

    [Theory]
    [MemberData(nameof(AmountCases))]
    public void AmountFollowsKindComboPerksAndUpgrade(string name, float baseDamage, bool hero, DamageSourceType source,
        bool comboManager, bool perkManager, int armPerk, int power, int hits, bool doubleWindow, float expected)
    {
        var fixture = new CombatFixture(withCombos: comboManager);
        if (perkManager)
        {
            var perks = fixture.managers.AddComponent<PassiveManager>();
            perks.Give(0, TestPerks.Make("Punch", c => c.increasePunchDamage = armPerk));
        }
        // A power of 0 leaves the key unsaved, as the constructor left it.
        if (power != 0) SaveData.Save(DamageData.POWER_LEVEL_KEY, power);
        if (comboManager)
        {
            fixture.counters[0].IncreaseComboCount(hits);
            _host.RunFrames(1);
            // Opened after the hits are counted: a window of one hit would already be closed if
            // the 30 hits came later.
            if (doubleWindow) fixture.counters[0].SetDoubleDamageFor(1);
        }
        var kind = CombatFixture.Kind(name, k =>
        {
            k.baseDamage = baseDamage;
            k.isHeroDamage = hero;
            k.sourceType = source;
        });
        Assert.Equal(expected, kind.GetDamage(0));
    }

    /// <summary>
    /// With no combo and no perk, level 3 turns the base of 1 into 4, and the sum stays 4 after the
    /// key is deleted.
    /// </summary>
    [Fact]
    public void TheUpgradeLevelStaysAfterItsKeyIsGone()
    {
        var fixture = new CombatFixture();
        fixture.managers.AddComponent<PassiveManager>();
        var punch = CombatFixture.Kind("p");
        var kick = CombatFixture.Kind("k", k => k.sourceType = DamageSourceType.Leg);
        SaveData.Save(DamageData.POWER_LEVEL_KEY, 3);
        Assert.Equal(4f, punch.GetDamage(0));
        SaveData.DeleteKey(DamageData.POWER_LEVEL_KEY);
        Assert.Equal(4f, punch.GetDamage(0));
        // a kind that never read the key before still adds the level the run last saw
        Assert.Equal(4f, kick.GetDamage(0));
    }

    /// <summary>
    /// The base force is (3, 2, 5). The enemy row keeps it unscaled; the hero rows, at levels 4, 0
    /// and 1, expect factors 3, 2 and 3.25, which agree with 2 + level / 4 + perk / 2. In the third
    /// row the flag makes the facing of -1 win over the direction of 1.
    /// </summary>
    public static IEnumerable<object[]> ForceCases() => new[]
    {
        // hero kind, combo hits, facing-flag, scaling perk, facing, direction, expected
        new object[] { false, 0, false, 0, 1, -1, new Vector3(-3f, 2f, 0f) },
        new object[] { true, 40, false, 0, 1, -1, new Vector3(-9f, 6f, 0f) },
        new object[] { true, 0, true, 0, -1, 1, new Vector3(-6f, 4f, 0f) },
        new object[] { true, 10, false, 2, 1, 1, new Vector3(9.75f, 6.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void KnockVelocityDropsDepthAndScalesWithComboAndPerks(bool hero, int hits, bool alwaysFacing, int perk, int facing, int direction, Vector3 expected)
    {
        var fixture = new CombatFixture();
        var perks = fixture.managers.AddComponent<PassiveManager>();
        perks.Give(0, TestPerks.Make("Punch", c => c.increasePunchDamage = perk));
        fixture.counters[0].IncreaseComboCount(hits);
        _host.RunFrames(1);
        var kind = CombatFixture.Kind("force", k =>
        {
            k.isHeroDamage = hero;
            k.extraForce = new Vector3(3f, 2f, 5f);
            k.alwaysDamageFacingDirection = alwaysFacing;
            k.scaleExtraForceWithExtraDamage = perk != 0;
            k.sourceType = DamageSourceType.Arm;
        });
        var f = kind.GetExtraForce(facing, direction, 0);
        // Compared to four decimals because x and y come from scaling; z is dropped, so it must be
        // exactly 0.
        Assert.Equal(expected.x, f.x, 4);
        Assert.Equal(expected.y, f.y, 4);
        Assert.Equal(0f, f.z);
    }

    [Fact]
    public void HeroDamageIsComboLevelPlusOneAndOneWithoutCounters()
    {
        // Must run before the fixture exists, since this is the case without counters.
        Assert.Equal(1, DamageData.GetHeroDamage(0));
        var fixture = new CombatFixture();
        // Uses the second counter to show that the player number picks the counter: 20 hits give
        // level 2, hence 3.
        fixture.counters[1].IncreaseComboCount(20);
        _host.RunFrames(1);
        Assert.Equal(3, DamageData.GetHeroDamage(1));
        // a player without a counter in the scene counts as level 0 rather than failing
        Assert.Equal(1, DamageData.GetHeroDamage(5));
    }
}
