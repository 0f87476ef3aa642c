/// <summary>
/// Checks who counts as whose enemy, and how the unit manager's lists and searches follow units as
/// they move, die, change faction or are switched off. Apart from the hostility table, which is
/// static, the tests make characters through U and then question the fixture's manager, which knows
/// them as soon as they are made. Creation order matters, because equal distances or heights are
/// settled by it. A frame is run where a moved, new or destroyed unit must settle first.
/// </summary>
public class UnitManagerTests
{
    private readonly HeadlessHost _host = new();
    private readonly CombatFixture _fx = new();

    /// <summary>
    /// The defaults give an enemy-style unit with 10 health and no player. A height of 1 puts it on
    /// floor 0.
    /// </summary>
    private static Unit U(string name, FactionType f, float x, float y = 1f, float health = 10f, int player = -1) =>
        CombatFixture.MakeCharacter(name, f, new Vector3(x, y, 0f), health, playerNumber: player).Unit;

    [Fact]
    public void HostilityIsTheFixedAsymmetricTable()
    {
        var f = new[] { FactionType.Neutral, FactionType.Enemy, FactionType.Hero, FactionType.None };
        // Rows are the side that looks and columns the side looked at, both in the order of the
        // array above. It is not symmetric: a hero sees None as hostile, but None sees nobody so.
        bool[,] yes =
        {
            { false, true, false, true },
            { true, false, true, true },
            { false, true, false, true },
            { false, false, false, false },
        };
        for (int a = 0; a < 4; a++)
            for (int b = 0; b < 4; b++)
                Assert.True(yes[a, b] == UnitManager.IsEnemy(f[a], f[b]), $"{f[a]} looking at {f[b]}");
    }

    [Fact]
    public void HeroesFindEnemiesAndNoneUnitsButNotNeutralOnesWhileNoneFindsNobody()
    {
        var hero = U("Hero", FactionType.Hero, 0f, player: 0);
        var neutral = U("Bystander", FactionType.Neutral, 1f);
        var none = U("Odd", FactionType.None, 2f);
        var enemy = U("Guard", FactionType.Enemy, 3f);
        _host.RunFrames(1);
        var m = _fx.units;
        // The lists are compared in order as well, and they follow the order in which the units
        // were made.
        Assert.Equal(new[] { none, enemy }, m.GetAllEnemiesOnFloor(hero, false));
        Assert.Equal(new[] { hero, neutral, none }, m.GetAllEnemiesOnFloor(enemy, false));
        Assert.Empty(m.GetAllEnemiesOnFloor(none, false));
        // the direct comparisons see every other side
        Assert.Equal(3, m.NumberOfOthersOnFloor(0, 1, FactionType.Hero));
        // The count of others takes in the bystander, None and the guard. This one leaves out the
        // bystander, whom heroes do not fight.
        Assert.Equal(2, m.NumberOfEnemiesOnFloor(0, 1, FactionType.Hero));
    }

    [Fact]
    public void TiesGoToTheEarlierUnitAndRangesHaveTheirExactEdges()
    {
        var hero = U("Hero", FactionType.Hero, 0f, player: 0);
        var left = U("Left", FactionType.Enemy, -2f);
        var right = U("Right", FactionType.Enemy, 2f);
        _host.RunFrames(1);
        var m = _fx.units;
        // Both enemies stand 2 away, and the one made first wins.
        Assert.Same(left, m.FindNearestEnemyUnit(hero, 10f));
        Assert.Same(right, m.FindNearestEnemyUnit(hero, 1, 10f, 1f));
        // A direction of 0 does not mean the same everywhere. Here, and in the search for the
        // furthest enemy, it finds nobody. The next search and GetAllEnemiesOnFloorInDirection
        // take it as either side.
        Assert.Null(m.FindNearestEnemyUnit(hero, 0, 10f, 1f));
        Assert.Same(left, m.FindNearestEnemyUnit(hero, 0, 0));
        // At a distance of exactly 2 the single search leaves the unit out, while the list search
        // on the next line takes it in.
        Assert.Null(m.GetNearbyEnemy(hero, 2f, false));
        Assert.Equal(new[] { left, right }, m.GetNearbyEnemiesOnFloor(hero, 2f, false));
        Assert.Null(m.GetFurthestEnemyOnFloor(hero, 0));
        Assert.Equal(2, m.GetAllEnemiesOnFloorInDirection(hero, 0).Count);
        Assert.Same(right, m.GetClosestEnemyOnFloor(hero, 1));
        Assert.Equal(0, m.NumberOfEnemiesOnFloor(0, 0, FactionType.Hero));
    }

    [Fact]
    public void AUnitStraightAboveCountsOnThePositiveSide()
    {
        var hero = U("Hero", FactionType.Hero, 0f, player: 0);
        var above = U("Above", FactionType.Enemy, 0f, 2f);
        _host.RunFrames(1);
        Assert.Equal(0, above.Floor);
        // The enemy has the same x as the hero, so the offset is 0, which counts as direction 1
        // and not as -1.
        Assert.Same(above, _fx.units.FindNearestEnemyUnit(hero, 1, 0));
        Assert.Null(_fx.units.FindNearestEnemyUnit(hero, -1, 0));
    }

    [Fact]
    public void AKilledUnitLeavesTheQueriesAndTheEnemyCount()
    {
        var hero = U("Hero", FactionType.Hero, 0f, player: 0);
        var a = U("A", FactionType.Enemy, 1f, health: 2f);
        var b = U("B", FactionType.Enemy, 3f);
        Assert.Equal(2, _fx.units.noOfEnemies);
        a.Health.TakeDamage(CombatFixture.Hit(5f, owner: hero));
        Assert.False(a.Health.IsAlive);
        // No frame has run since the deadly hit, so the count must fall during the hit itself.
        Assert.Equal(1, _fx.units.noOfEnemies);
        Assert.DoesNotContain(a, _fx.units.AllUnits);
        Assert.Same(b, _fx.units.FindNearestEnemyUnit(hero, 100f));
        Assert.Equal(new[] { b }, _fx.units.GetAllEnemiesOnFloor(hero, true));
    }

    [Fact]
    public void AUnitDestroyedDuringAFactionSwitchLeavesTheEnemyList()
    {
        var enemy = U("Turned", FactionType.Enemy, 1f);
        enemy.AssignNewFaction(FactionType.Neutral, 3f);
        Assert.Equal(1, _fx.units.noOfEnemies); // still counted while neutral
        EngineObject.Destroy(enemy.gameObject);
        // Destruction takes effect when the frame runs, not at the call.
        _host.RunFrames(1);
        Assert.Equal(0, _fx.units.noOfEnemies);
        // The unit was Neutral when it was destroyed, yet its entry in the enemy list must go, or
        // the list would keep a dead reference.
        Assert.Empty(_fx.units._allEnemies);
    }

    [Fact]
    public void ATimedSwitchEndsOnTheScaledClockWithARecolourAndFlash()
    {
        var enemy = U("Turned", FactionType.Enemy, 1f);
        var colours = enemy.Movement.CharacterColors!;
        enemy.AssignNewFaction(FactionType.Neutral, 0.5f);
        Assert.Equal(FactionType.Neutral, enemy.Faction);
        // The switch lasts 0.5 s, so it is checked at 0.45 s and again at 0.55 s.
        _host.RunSeconds(0.45f);
        Assert.Equal(FactionType.Neutral, enemy.Faction);
        _host.RunSeconds(0.1f);
        Assert.Equal(FactionType.Enemy, enemy.Faction);
        Assert.True(colours.FlashTimeLeft > 0f);
    }

    [Fact]
    public void AUnitSwitchedOffAndOnAgainIsBackInItsListsButACorpseIsNot()
    {
        var alive = U("Alive", FactionType.Enemy, 1f);
        var dead = U("Dead", FactionType.Enemy, 2f, health: 1f);
        dead.Health.TakeDamage(CombatFixture.Hit(5f));
        alive.gameObject.SetActive(false);
        dead.gameObject.SetActive(false);
        // The corpse left the count when it died and the living one when it was switched off.
        Assert.Equal(0, _fx.units.noOfEnemies);
        alive.gameObject.SetActive(true);
        dead.gameObject.SetActive(true);
        // Switching on puts a unit back in the lists only if it is alive, so the corpse does not
        // return.
        Assert.Equal(1, _fx.units.noOfEnemies);
        Assert.Contains(alive, _fx.units.AllUnits);
        Assert.DoesNotContain(dead, _fx.units.AllUnits);
    }

    [Fact]
    public void HighestHeroIsStickyOnEqualHeights()
    {
        var first = U("First", FactionType.Hero, 0f, 1f, player: 0);
        var second = U("Second", FactionType.Hero, 1f, 1f, player: 1);
        Assert.Same(first, _fx.units.GetHighestHero());
        second.Movement.Torso.position = new Vector3(1f, 5f, 0f);
        _host.RunFrames(1);
        Assert.Same(second, _fx.units.GetHighestHero());
        first.Movement.Torso.position = new Vector3(0f, 5f, 0f);
        _host.RunFrames(1);
        // Both are now at height 5. The second keeps the title, although the first was made
        // earlier and won the opening tie.
        Assert.Same(second, _fx.units.GetHighestHero());
        Assert.Same(second, _fx.units.GetHero(1));
        // The argument is the player to leave out, so 1 gives the hero of player 0.
        Assert.Same(first, _fx.units.GetOtherHero(1));
    }

    [Fact]
    public void TheHeadacheWaveReachesAnEnemyAtTenUnitsAfterAboutHalfASecond()
    {
        var hero = U("Hero", FactionType.Hero, 0f, player: 0);
        var near = U("Near", FactionType.Enemy, 10f);
        _host.RunFrames(1);
        var state = DataAsset.CreateInstance<CharacterMovementState>();
        // The enemy needs a headache state of its own, so that there is something for the wave to
        // start.
        near.Movement.headacheState = state;
        float start = Time.time;
        _fx.units.CauseHeadachesAcrossFloor(hero);
        float reached = -1f;
        for (int i = 0; i < 120 && reached < 0f; i++)
        {
            _host.RunFrames(1);
            // The wave has arrived once the headache is either scheduled or already playing, since
            // there may be a delay between the two.
            if (near.Movement.IsInvoking("CauseHeadache") || near.Movement.CurrentMovementState != null) reached = Time.time - start;
        }
        // Crossing 10 units in this time means a speed of roughly 15 to 25 units a second. If the
        // wave never arrives, the -1 falls outside the range and fails.
        Assert.InRange(reached, 0.4f, 0.65f);
    }
}
