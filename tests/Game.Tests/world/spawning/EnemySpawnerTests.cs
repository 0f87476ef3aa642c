/// <summary>
/// Checks how the enemy spawner times its waves, sizes them, picks spawn points and sends bonus
/// enemies out of an elevator. Tests that need a spawner of their own get it from Spawner(), which
/// attaches it to the fixture's managers object, adds a main camera and logs spawns into _spawned
/// through the EnemySpawned event. Spawn points are added next, and a first frame is run before a
/// test reads or changes the running state. The last test instead loads the intro scene and uses
/// the spawner found there.
/// </summary>
public class EnemySpawnerTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new(withCombos: false);
    private const string Dummy = "Tests/Enemies/Dummy";

    static EnemySpawnerTests()
    {
        Templates.Register(Dummy, () => new GameObject("Dummy"));
    }

    /// <summary>
    /// Filled by the EnemySpawned handler at the moment of each spawn. Vector3 is a value type, so
    /// a logged position does not change if the enemy moves afterwards.
    /// </summary>
    private readonly List<(float time, Vector3 at)> _spawned = new();

    /// <summary>
    /// The three prefab arrays are one and the same, so whichever kind a wave asks for, a Dummy
    /// comes out. The camera's height of 1 matters to the test that filters points by distance.
    /// </summary>
    private EnemySpawner Spawner()
    {
        var s = _fx.managers.AddComponent<EnemySpawner>();
        s.enemyPrefab = new[] { Resources.Load<GameObject>(Dummy) };
        s.enemyRangedPrefab = s.enemyPrefab;
        s.enemyToughGuyPrefab = s.enemyPrefab;
        s.EnemySpawned += go => _spawned.Add((Time.time, go.transform.position));
        var cam = new GameObject("Main Camera") { tag = Tag.MainCamera };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 1f, -10f);
        return s;
    }

    private static EnemySpawnPoint Point(Vector3 at)
    {
        var go = new GameObject("Point");
        go.transform.position = at;
        return go.AddComponent<EnemySpawnPoint>();
    }

    [Fact]
    public void RangedEnemiesAndBigGuysJoinTheWavesOfTheTable()
    {
        // These lists hold only the irregular waves below the point where a kind becomes
        // permanent: 26 for ranged enemies, 35 for big guys. Wave 34, for example, has ranged
        // enemies but no big guy, while 33 has both.
        int[] ranged = { 10, 13, 15, 16, 17, 19, 21, 22, 23, 25 };
        int[] big = { 18, 21, 24, 25, 27, 29, 30, 31, 33 };
        for (int wave = 1; wave <= 40; wave++)
        {
            Assert.Equal(ranged.Contains(wave) || wave >= 26, EnemySpawner.HasRangedEnemy(wave));
            Assert.Equal(big.Contains(wave) || wave >= 35, EnemySpawner.HasBigGuy(wave));
        }
    }

    [Fact]
    public void TheFirstFiveWavesBringThreeAndLaterOnesDrawBelowTheLargestSize()
    {
        var s = Spawner();
        for (int w = 1; w <= 5; w++) Assert.Equal(3, s.WaveSize(w));
        // The size is random, so 200 draws are taken to make it practically certain that 3, 4 and
        // 5 all turn up. A single 6 would fail the comparison.
        var sizes = Enumerable.Range(0, 200).Select(_ => s.WaveSize(6)).Distinct().OrderBy(n => n).ToArray();
        Assert.Equal(new[] { 3, 4, 5 }, sizes);
    }

    [Fact]
    public void AWaveComesOnePerPointPerPassOnePointSixSecondsApart()
    {
        var s = Spawner();
        CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(-20f, 1f, 0f), playerNumber: 0);
        Point(new Vector3(3f, 1.2f, 2f));
        Point(new Vector3(-3f, 1.2f, 2f));
        _host.RunFrames(1);
        // Clears the initial wait, which has to happen after the first frame has run. Wave 1 has
        // three enemies for two points, so two come in the first pass and the third needs a second
        // pass 1.6 s later.
        s._spawnDelay = 0f;
        _host.RunSeconds(1.05f);
        Assert.Equal(1, s._currentWave);
        Assert.Equal(2, _spawned.Count);
        // The points lie at z = 2, yet the enemies must appear on the plane z = 0.
        Assert.All(_spawned, e => Assert.Equal(0f, e.at.z));
        _host.RunSeconds(1.6f);
        Assert.Equal(3, _spawned.Count);
        Assert.InRange(_spawned[2].time - _spawned[0].time, 1.55f, 1.65f);
        // the next wave waits 3 s after the start of this one
        Assert.Equal(1, s._currentWave);
    }

    [Fact]
    public void PointsNearTheHeroesOrFarFromTheCameraAreLeftOut()
    {
        var s = Spawner();
        CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, 1f, 0f), playerNumber: 0);
        // The hero and the camera are both at height 1. At x = 5, a point 1.5 above the hero is
        // refused and one 2.5 above is accepted. At x = 8, a point 6.5 above the camera is refused
        // and one 6.4 below is accepted.
        var near = Point(new Vector3(5f, 2.5f, 0f));
        var beside = Point(new Vector3(5f, 3.5f, 0f));
        var far = Point(new Vector3(8f, 1f, 0f));
        var high = Point(new Vector3(8f, 7.5f, 0f));
        var low = Point(new Vector3(8f, -5.4f, 0f));
        _host.RunFrames(1);
        // Compares order as well as content, so the points have to come back in the order they
        // were created.
        Assert.Equal(new[] { beside, far, low }, s.GetAvailableSpawnPoints());
        Assert.DoesNotContain(near, s.GetAvailableSpawnPoints());
        Assert.DoesNotContain(high, s.GetAvailableSpawnPoints());
    }

    [Fact]
    public void InSlowMotionNoWaveStarts()
    {
        var s = Spawner();
        Point(new Vector3(8f, 1f, 0f));
        _host.RunFrames(1);
        Time.timeScale = 0.1f;
        _host.RunSeconds(5f);
        Assert.Equal(0, s._currentWave);
        // Even at a tenth of normal speed, a running countdown would lose about 0.5 in five
        // seconds. Staying above 0.9 shows that it is held, not merely slowed.
        Assert.InRange(s._spawnDelay, 0.9f, 1f);
    }

    [Fact]
    public void MoreThanThreeEnemiesAliveHoldTheNextWave()
    {
        var s = Spawner();
        Point(new Vector3(8f, 1f, 0f));
        // Four is the smallest number above the limit of three. The 3 s run that follows outlasts
        // the initial wait of about one second, so only the living enemies hold the wave back.
        for (int i = 0; i < 4; i++) CombatFixture.MakeCharacter("Enemy " + i, FactionType.Enemy, new Vector3(i, 1f, 0f));
        _host.RunSeconds(3f);
        Assert.Equal(0, s._currentWave);
    }

    [Fact]
    public void ABonusWaveOpensTheFloorsElevatorAfterASecondAndBringsItsEnemiesHalfASecondApart()
    {
        var s = Spawner();
        var floorGo = EngineObject.Instantiate(Resources.Load<GameObject>(BuildingFixture.Plain)!);
        var floor = floorGo.GetComponent<FloorHolder>()!;
        var controller = _fx.managers.AddComponent<ElevatorController>();
        _host.RunFrames(1);
        s.SpawnBonusWave(floor, 4);
        Assert.Equal(Time.time + 4f, controller._delayOpenElevatorUntil, 3);
        _host.RunSeconds(0.9f);
        Assert.True(floor.Elevator!.IsClosed);
        Assert.Empty(_spawned);
        _host.RunSeconds(0.15f);
        Assert.False(floor.Elevator.IsClosed);
        Assert.Equal(3.5f, floor.Elevator.DoorCloseDelay, 1);
        Assert.Single(_spawned);
        Assert.Equal(2.75f, _spawned[0].at.z, 3);
        Assert.Equal(floor.Elevator.transform.position.y - 1.5f, _spawned[0].at.y, 3);
        // The spawns fall at roughly 1, 1.5, 2 and 2.5 s after the call. This run ends at 2.65 s,
        // just after the fourth.
        _host.RunSeconds(1.6f);
        Assert.Equal(4, _spawned.Count);
    }

    /// <summary>
    /// Covers both ways out of the cabin: with the exit state the scene supplies, and with that
    /// state set to null. Both must end in the same place.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BonusEnemiesLeaveTheCabinForTheFightingPlane(bool withExitMove)
    {
        SceneManager.LoadScene(SceneNames.BuildingSceneIntro);
        _host.RunFrames(2);
        var spawner = EnemySpawner.Instance;
        Assert.NotNull(spawner._exitElevatorState);
        if (!withExitMove) spawner._exitElevatorState = null;
        var placed = new List<GameObject>();
        spawner.EnemySpawned += placed.Add;
        spawner.SpawnBonusWave(LevelGenerator.Instance._floors[0], 1);
        // The enemy appears after one second, so stopping at 1.1 s catches it still at cabin
        // depth, before it has walked out to z = 0.
        _host.RunSeconds(1.1f);
        var enemy = placed.Single().GetComponent<CharacterMovement>()!;
        Assert.InRange(enemy.Torso.position.z, 2f, 3.5f);
        _host.RunSeconds(2f);
        Assert.InRange(enemy.Torso.position.z, -0.3f, 0.3f);
        // Constraints are bit flags, so the mask tests the Z lock alone and ignores other frozen
        // axes. The lock keeps the enemy on the fighting plane once it has arrived.
        Assert.True((enemy.Torso.constraints & RigidbodyConstraints.FreezePositionZ) != 0);
    }
}
