/// <summary>
/// Runs spawner components in a headless host and checks when, where and under what conditions they
/// produce enemies, props, troops or a present. Tests build their objects in code, write the
/// components' fields directly, let simulated time pass where timing matters, and then assert on
/// state. xUnit creates a new instance per test, so the host and fixture are rebuilt each time,
/// while the static constructor registers the Mover template once. Delays are pinned from both
/// sides: one run stops just short of the expected moment and a short second run crosses it.
/// </summary>
public class DelayedSpawnTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new(withCombos: false);
    private const string Mover = "Tests/Enemies/Mover";

    static DelayedSpawnTests()
    {
        Templates.Register(Mover, () => CombatFixture.MakeCharacter("Mover", FactionType.Enemy, Vector3.zero).gameObject);
    }

    private static Transform At(Vector3 p)
    {
        var t = new GameObject("Spawn Position").transform;
        t.position = p;
        return t;
    }

    /// <summary>
    /// The object stays inactive while its fields are filled, because Unity runs Awake inside
    /// AddComponent on an active object, before prefabs and positions could be set. Activating it
    /// must stay the last step.
    /// </summary>
    private DelayedSpawnEnemies Spawner(Vector3 at, params Vector3[] positions)
    {
        var template = Resources.Load<CharacterMovement>(Mover);
        var go = new GameObject("Spawner");
        go.SetActive(false);
        go.transform.position = at;
        var s = go.AddComponent<DelayedSpawnEnemies>();
        s._enemyPrefabs = new[] { template };
        s._spawnPositions = positions.Select(p => (Transform?)At(p)).ToArray();
        go.SetActive(true);
        return s;
    }

    /// <summary>
    /// Matches by prefix because Instantiate appends "(Clone)" to the name. The hero is also a
    /// CharacterMovement, so counting by type alone would include it.
    /// </summary>
    private static int Movers() => EngineObject.FindObjectsOfType<CharacterMovement>().Count(m => m.name.StartsWith("Mover"));

    [Fact]
    public void ItWaitsForTheHeroOnItsFloorThenTheDelayThenBringsOneEnemyPerRate()
    {
        // At y = 9 the hero is well above the spawner at y = 0.5, so a whole second passes without
        // the trigger firing.
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, 9f, 0f), playerNumber: 0);
        var door = BuildingFixture.Floor("Door Floor", 4f, elevator: false);
        var elevator = BuildingFixture.MakeElevator(door, Vector3.zero);
        var s = Spawner(new Vector3(0f, 0.5f, 0f), new Vector3(-3f, 1f, 0f));
        s._spawnOutElevator = elevator;
        _host.RunSeconds(1f);
        Assert.False(s._isSpawning);
        Assert.False(s.HasFinished);

        hero.Torso.transform.position = new Vector3(0f, 1f, 0f);
        _host.RunUntil(() => s._isSpawning, 15);
        Assert.True(s._isSpawning);
        // 0.9 s and then 0.15 s add up to 1.05 s, which brackets a one-second delay between the
        // trigger and the doors opening.
        _host.RunSeconds(0.9f);
        Assert.True(elevator.IsClosed);
        _host.RunSeconds(0.15f);
        Assert.False(elevator.IsClosed); // held open once the delay is over
        Assert.Equal(0, Movers());
        // the first comes within the rate (the trigger's timer carries over), the rest one rate apart
        _host.RunSeconds(0.5f);
        Assert.Equal(1, Movers());
        // Going from one enemy to three within one second puts the rate at 0.5 s.
        _host.RunSeconds(1f);
        Assert.Equal(3, Movers());
        _host.RunUntil(() => Movers() == 4, 40);
        Assert.True(s.HasFinished);
        // the doors start to close half a second after the last one
        Assert.InRange(elevator.DoorCloseDelay, 0.45f, 0.5f);
    }

    [Fact]
    public void BelowItsDifficultyItCountsAsFinishedAtOnce()
    {
        PlayerPromotion.difficultyLevel = 0;
        var go = new GameObject("Spawner");
        go.SetActive(false);
        var s = go.AddComponent<DelayedSpawnEnemies>();
        s._requireDifficulty = 2;
        go.SetActive(true);
        // No frame has run since activation, so the finished state may not depend on a later
        // update.
        Assert.True(s.HasFinished);
    }

    /// <summary>
    /// The start velocity passed in is (5, 2, 0). Only its x sign follows the side: a spawn at x =
    /// 3 gets -5, one at x = -3 gets +5, and the tie at x = 0 goes left. The upward 2 is kept in
    /// each case.
    /// </summary>
    [Theory]
    [InlineData(3f, -5f, -1)]
    [InlineData(-3f, 5f, 1)]
    [InlineData(0f, -5f, -1)]
    public void TheStartVelocityPointsTowardsTheMiddleOfTheBuilding(float x, float expectedVx, int expectedFacing)
    {
        var positions = new Transform?[] { At(new Vector3(x, 1f, 0f)) };
        var enemy = DelayedSpawnEnemies.SpawnEnemy(0, new[] { Resources.Load<CharacterMovement>(Mover) }, positions, null, null,
            new Vector3(5f, 2f, 0f))!;
        Assert.Equal(expectedFacing, enemy.FacingDirection);
        Assert.Equal(expectedVx, enemy.Torso.velocity.x, 3);
        Assert.Equal(2f, enemy.Torso.velocity.y, 3);
    }

    [Fact]
    public void BossWavesAreChosenByTheBossHealthAndAlternateAtTheBoundary()
    {
        var boss = CombatFixture.MakeCharacter("Boss", FactionType.Enemy, new Vector3(5f, 1f, 0f), maxHealth: 10f);
        var go = new GameObject("Boss Waves");
        var s = go.AddComponent<SpawnWavesOfEnemies>();
        var high = new EnemyWaveData { name = "High", whileNormalizedHealthAbove = 0.5f, whileNormalizedHealthBelow = 1f };
        var low = new EnemyWaveData { name = "Low", whileNormalizedHealthAbove = 0f, whileNormalizedHealthBelow = 0.5f };
        s._enemyWaves = new[] { high, low };
        s._untilDead = boss.Health;

        Assert.True(s.CalculateNextWave());
        Assert.Same(high, s.CurrentWave);
        // At full health only the high wave fits, so raising the count to 1 must not move the
        // choice off it.
        s._waveCount = 1;
        Assert.True(s.CalculateNextWave());
        Assert.Same(high, s.CurrentWave);

        // A hit of 5 out of 10 leaves normalized health at exactly 0.5, the bound both waves
        // share. Both then qualify and the wave count decides: 0 picks high, 1 picks low.
        boss.Health.TakeDamage(CombatFixture.Hit(5f));
        s._waveCount = 0;
        Assert.True(s.CalculateNextWave());
        Assert.Same(high, s.CurrentWave);
        s._waveCount = 1;
        Assert.True(s.CalculateNextWave());
        Assert.Same(low, s.CurrentWave);

        // Once the boss is dead there is no next wave, and the component has to switch itself off
        // as well as return false.
        boss.Health.TakeDamage(CombatFixture.Hit(100f));
        Assert.False(s.CalculateNextWave());
        Assert.False(s.enabled);
    }

    [Fact]
    public void TheThingSpawnerDriftsTowardsTheHeroes()
    {
        CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(4f, 1f, 0f), playerNumber: 0);
        var go = new GameObject("Things");
        var s = go.AddComponent<ThingSpawner>();
        s._thing = Resources.Load<GameObject>("Tests/Props/Prop 0") ?? new GameObject("Thing");
        _host.RunSeconds(2f * 8 + 0.5f);
        Assert.True(s._aimForHeroAmount >= 1f);
        // New children go to the end of the sibling order, so the last child is the latest spawn,
        // made when the aim has fully reached the heroes' centre.
        var last = go.transform.GetChild(go.transform.childCount - 1);
        Assert.Equal(UnitManager.Instance.GetHeroCenter().x, last.position.x, 2);
    }

    [Fact]
    public void MenuTroopsMarchInLanes()
    {
        var go = new GameObject("Troops");
        var s = go.AddComponent<MenuTroopsSpawner>();
        s._thing = new GameObject("Trooper");
        // 10.2 s is just enough for five troopers at one every two seconds. Child order is spawn
        // order, so the expected array also fixes the lane sequence, from 5 down to -3 in steps of
        // 2.
        _host.RunSeconds(2f * 5 + 0.2f);
        var xs = Enumerable.Range(0, go.transform.childCount).Select(i => go.transform.GetChild(i).position.x).ToArray();
        Assert.Equal(new[] { 5f, 3f, 1f, -1f, -3f }, xs);
    }

    /// <summary>
    /// The middle case is the one that withholds the present: the hurt condition is on and the hero
    /// has 10 health. With 2 health the same setting lets it through, and with the condition off
    /// health plays no part.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, true)]
    [InlineData(true, 10f, false)]
    [InlineData(true, 2f, true)]
    public void APresentComesAfterItsDelayOnTheHerosFloorUnlessItWaitsForAHurtHero(bool onlyIfHurt, float heroHealth, bool expected)
    {
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, 1f, 0f), playerNumber: 0);
        hero.Health.SetCurrentHealth(heroHealth);
        var go = new GameObject("Floor");
        go.SetActive(false);
        var present = go.AddComponent<DelayedSpawnPresent>();
        present._delay = 2f;
        present._onlySpawnIfSeriouslyHurt = onlyIfHurt;
        go.SetActive(true);
        _host.RunSeconds(1.9f);
        Assert.False(present._spawnedPresent);
        _host.RunSeconds(0.2f);
        Assert.Equal(expected, present._spawnedPresent);
    }
}
