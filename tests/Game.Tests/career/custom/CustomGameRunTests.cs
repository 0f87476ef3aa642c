/// <summary>
/// Checks custom games from their floor data up to the running building. The first class feeds
/// floor descriptions straight to CustomGameFloor.BuildWaves and compares the delays of the waves
/// that come out. The second runs a CustomGameManager on its own, with a fake set of doors and
/// present points, to watch how promotions are handed out after a floor. The third loads the custom
/// building scene and drives manager, floors, spawners and screens together. Tests that load a game
/// follow one order: save the game under a name, put that name in the static saveToLoad, then
/// create the manager or load the scene that reads it.
/// </summary>
public sealed class CustomGameWaveTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Entry order matters, because a "Wait" entry acts on the waves listed after it; for such an
    /// entry the count is a pause in seconds, not a number of enemies.
    /// </summary>
    private static CustomFloorData Floor(params (string type, int count, SpawnLocationType at)[] entries)
    {
        var floor = new CustomFloorData();
        foreach (var e in entries) floor.waves.Add(new CustomWaveData(e.type, e.count, e.at));
        return floor;
    }

    /// <summary>
    /// Null stands for an enemy name that cannot be resolved, so one row can show that BuildWaves
    /// skips such an entry instead of failing.
    /// </summary>
    private static EnemyType? LookUp(string name) => name == "Nobody" ? null : EnemyType.Find(name);

    /// <summary>
    /// Delays start at 3 s and grow with the pauses. Row one gives 3, then 3 + 5 = 8. In row two
    /// the waits of 5 and 4 stand back to back and only the later one counts: 3 + 4 = 7. Row three
    /// shows that neighbouring waves share a delay and that a trailing wait yields nothing. In row
    /// four the unknown enemy produces no wave, yet it separates the two waits, so both count: 3 +
    /// 2 + 1 = 6.
    /// </summary>
    public static TheoryData<CustomFloorData, float[]> Floors => new()
    {
        { Floor(("BasicEnemy", 3, SpawnLocationType.Random), ("Wait", 5, SpawnLocationType.Random), ("BasicEnemy", 2, SpawnLocationType.Elevator)), new[] { 3f, 8f } },
        { Floor(("Wait", 5, SpawnLocationType.Random), ("Wait", 4, SpawnLocationType.Random), ("BasicEnemy", 1, SpawnLocationType.Random)), new[] { 7f } },
        { Floor(("BasicEnemy", 1, SpawnLocationType.Random), ("FatEnemy", 1, SpawnLocationType.Random), ("Wait", 9, SpawnLocationType.Random)), new[] { 3f, 3f } },
        { Floor(("Wait", 2, SpawnLocationType.Random), ("Nobody", 1, SpawnLocationType.Random), ("Wait", 1, SpawnLocationType.Random), ("BasicEnemy", 1, SpawnLocationType.Random)), new[] { 6f } },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void EveryWaveCountsDownFromTheFloorsStartPlusThePausesBeforeIt(CustomFloorData floor, float[] delays)
    {
        var waves = CustomGameFloor.BuildWaves(floor, LookUp);
        Assert.Equal(delays, waves.Select(w => w.delay));
        Assert.DoesNotContain(waves, w => w.enemyType == EnemyType.Wait);
    }
}

public sealed class CustomGamePromotionTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.01f);
    /// <summary>
    /// A fresh GUID per test instance keeps saves of different tests and parallel runs out of each
    /// other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "co-run-" + Guid.NewGuid().ToString("N"));

    public CustomGamePromotionTests() => Application.OverrideDataPath(_dir);

    public void Dispose()
    {
        // saveToLoad and the data path are static, so a value left here would leak into whichever
        // test runs next.
        CustomGameManager.saveToLoad = "";
        Application.OverrideDataPath(null);
        // DirectoryNotFoundException is an IOException, so a test that never saved anything still
        // tears down without failing.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Stands in for a floor's promotion spots and records what the manager asks for, in order and
    /// stamped with unscaled time. Nothing here changes level or closes a door by itself: a test
    /// plays the heroes by setting level and clearing open.
    /// </summary>
    private sealed class FakeSpots : ICustomFloorPromotions
    {
        public int doors = 1, points = 1, level;
        public readonly List<string> log = new();
        public readonly HashSet<int> open = new();
        public int FindSpots(FloorHolder? floor) => doors;
        public int PointCount => points;
        public int PromotionLevel => level;
        public bool IsDoorOpenOrOpening(int door) => open.Contains(door);
        public void RevealDoor(int door) { open.Add(door); log.Add("door " + door + " @" + Time.unscaledTime.ToString("0.00")); }
        public void SpawnPromotionPresent(int point) => log.Add("present " + point + " @" + Time.unscaledTime.ToString("0.00"));
        public void SpawnEndOfFloorPresent(int point, int floorIndex) => log.Add("end-of-floor present");
    }

    /// <summary>
    /// Builds a six-floor game and a running manager for it. The save and its name must exist
    /// before the manager wakes, and PlayerPromotion is created first so that its Instance is there
    /// for the promotions. The component is added to an inactive object, which holds back its Awake
    /// until SetActive(true); the single frame then lets start-up finish before the test takes
    /// over.
    /// </summary>
    private CustomGameManager Manager(float perFloor, CustomGamePromotionType type = CustomGamePromotionType.Floor)
    {
        var game = new CustomGameData { saveName = "acme", promotionType = type, promotionsPerFloor = perFloor };
        for (int i = 0; i < 6; i++) game.floors.Add(new CustomFloorData());
        CustomGameManager.SaveCustomGameData(game);
        CustomGameManager.saveToLoad = "acme";
        new GameObject("Promotion").AddComponent<PlayerPromotion>();
        var go = new GameObject("Custom Game");
        go.SetActive(false);
        var m = go.AddComponent<CustomGameManager>();
        go.SetActive(true);
        _host.RunFrames(1);
        return m;
    }

    [Fact]
    public void HalfAPromotionPerFloorRaisesTheDoorLevelEverySecondFloor()
    {
        // At 0.5 per floor the running total goes 0.5, 1, 1.5, 2, so a whole promotion falls due
        // after the second and the fourth floor, which is the 0, 1, 0, 1 asserted below.
        var m = Manager(0.5f);
        var spots = new FakeSpots();
        m.promotions = spots;
        Assert.Equal(6, m.FloorCount);
        var rises = new List<int>();
        for (int f = 0; f < 4; f++)
        {
            int before = PlayerPromotion.Instance.promotionDoorLevel;
            m.OnFloorCompleted();
            _host.RunSeconds(2f);
            Assert.True(m.HasFinishedGivingPromotions);
            rises.Add(PlayerPromotion.Instance.promotionDoorLevel - before);
        }
        Assert.Equal(new[] { 0, 1, 0, 1 }, rises);
        // Either kind of spot is accepted, because door 0 stays in the open set after its first
        // use and a later promotion may have to arrive as a present. The end-of-floor entry
        // matches neither prefix and is not counted.
        Assert.Equal(2, spots.log.Count(l => l.StartsWith("door") || l.StartsWith("present 0")));
    }

    [Fact]
    public void ThreePromotionsOnOneDoorAndOnePointWaitUntilBothAreTakenBeforeTheThird()
    {
        var m = Manager(3f);
        var spots = new FakeSpots();
        m.promotions = spots;
        float start = Time.unscaledTime;
        m.OnFloorCompleted();
        // At this scale the 3 s run below covers only 0.06 s of game time, so a routine waiting on
        // scaled time would not get far enough to fill the log.
        Time.timeScale = 0.02f; // the routine waits on real time
        _host.RunSeconds(3f);
        Assert.True(spots.log.Count > 1, string.Join("|", spots.log));
        Assert.Equal("end-of-floor present", spots.log[0]);
        Assert.True(spots.log[1].StartsWith("door 0"), string.Join("|", spots.log));
        Assert.StartsWith("present 0", spots.log[2]);
        // The end-of-floor present, one door and one promotion present make three entries. With a
        // single door and a single point both occupied, the third promotion has nowhere to go and
        // the manager must stay unfinished.
        Assert.Equal(3, spots.log.Count);
        Assert.False(m.HasFinishedGivingPromotions);
        // Two promotions are out, so level has to rise from 0 to 2 before they count as taken;
        // clearing open frees door 0 again. The third promotion then adds the fourth log entry.
        spots.level = 2; // the heroes took both
        spots.open.Clear();
        _host.RunSeconds(2f);
        Assert.Equal(4, spots.log.Count);
        Assert.True(m.HasFinishedGivingPromotions);
        Time.timeScale = 1f;
    }

    [Fact]
    public void AnExperienceGameGivesNoFloorPromotionsAndAFloorWithoutSpotsDoesNotBlockTheWayUp()
    {
        var m = Manager(1f, CustomGamePromotionType.Experience);
        // No promotion spots are assigned here: in an experience game the call must finish at once
        // and leave the counter at 0.
        m.OnFloorCompleted();
        Assert.True(m.HasFinishedGivingPromotions);
        Assert.Equal(0f, m.PromotionCounter);

        // This second manager overwrites the "acme" save with a floor-promotion game. One
        // promotion is due but there is neither door nor point to put it on, and the manager must
        // still report itself finished, within two frames.
        var floorGame = Manager(1f);
        floorGame.promotions = new FakeSpots { doors = 0, points = 0 };
        floorGame.OnFloorCompleted();
        _host.RunFrames(2);
        Assert.True(floorGame.HasFinishedGivingPromotions);
    }

    [Fact]
    public void WithoutANameTheManagerLoadsNothing()
    {
        CustomGameManager.saveToLoad = "";
        var log = new CapturingLogSink();
        // The sink has to be in place before AddComponent, since the error is expected from the
        // component's own wake-up; no frame is run before the asserts.
        Debug.Sink = log;
        var m = new GameObject("Custom Game").AddComponent<CustomGameManager>();
        Assert.Null(m.LoadedGame);
        Assert.True(log.Contains(LogLevel.Error, "No save name specified. Nothing to load. I have no purpose."));
        // With no floor running the manager reports the floor as complete, so nothing waits on it.
        Assert.True(m.IsCurrentFloorComplete);
    }
}

public sealed class CustomGameBuildingTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "co-building-" + Guid.NewGuid().ToString("N"));

    public CustomGameBuildingTests() => Application.OverrideDataPath(_dir);

    public void Dispose()
    {
        CustomGameManager.saveToLoad = "";
        Application.OverrideDataPath(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(CustomGamePromotionType.Experience, true)]
    [InlineData(CustomGamePromotionType.Floor, false)]
    public void TheExperienceBarAndItsCaptionShowOnlyInAnExperienceGame(CustomGamePromotionType type, bool shown)
    {
        var game = new CustomGameData { saveName = "acme", playerMoves = { "Punch" }, promotionType = type };
        game.floors.Add(new CustomFloorData());
        CustomGameManager.SaveCustomGameData(game);
        CustomGameManager.saveToLoad = "acme";
        SceneManager.LoadScene(SceneNames.BuildingSceneCustomGame);
        _host.RunFrames(5);
        var back = Experience.Instance.xpBarBack!;
        Assert.Equal(shown, back.enabled);
        var captions = back.GetComponentsInChildren<Engine.UI.Text>(true);
        // Assert.All passes on an empty collection, so this line keeps the caption check from
        // succeeding with nothing to look at.
        Assert.NotEmpty(captions);
        Assert.All(captions, c => Assert.Equal(shown, c.enabled));
    }

    [Fact]
    public void TheCustomBuildingHasOneFloorMoreThanTheGameAndEachRideStartsTheNextFloorsWaves()
    {
        var game = new CustomGameData { saveName = "acme", playerMoves = { "Punch" }, addWaterCoolers = false };
        game.floors.Add(new CustomFloorData { waves = { new CustomWaveData("BasicEnemy", 2, SpawnLocationType.Elevator) } });
        game.floors.Add(new CustomFloorData { waves = { new CustomWaveData("FatEnemy", 1, SpawnLocationType.Random) } });
        CustomGameManager.SaveCustomGameData(game);
        CustomGameManager.saveToLoad = "acme";
        SceneManager.LoadScene(SceneNames.BuildingSceneCustomGame);
        _host.RunFrames(5);

        var manager = CustomGameManager.Instance;
        Assert.Equal("acme", manager.LoadedGame!.saveName);
        Assert.Same(manager, LevelGenerator.Instance.CustomGame);
        // Two company floors plus the intro floor at index 0. Company floor n, counted from zero,
        // therefore stands at _floors[n + 1].
        Assert.Equal(3, LevelGenerator.Instance._floors.Count);
        Assert.True(manager.IsCurrentFloorComplete);  // the intro floor holds nothing back
        Assert.Equal("acme", EngineObject.FindObjectOfType<CustomGameCompanySign>()!.CompanyNameText!.text);

        manager.OnNextFloorEntered();
        var floor = manager.CurrentFloor!;
        Assert.Same(LevelGenerator.Instance._floors[1], floor.FloorHolder);
        Assert.Single(floor.Waves);
        Assert.Equal(3f, floor.Waves[0].delay);
        // The first wave still has its 3 s to count down, so the floor is unfinished although no
        // spawner is busy yet.
        Assert.False(manager.IsCurrentFloorComplete);
        Assert.NotEmpty(floor.AllSpawners);
        Assert.All(floor.AllSpawners, s => Assert.True(s.HasFinished));
    }

    [Fact]
    public void OnlyTheCompanysWavesBringEnemiesIntoTheBuilding()
    {
        var game = new CustomGameData { saveName = "quiet", playerMoves = { "Punch" } };
        game.floors.Add(new CustomFloorData { waves = { new CustomWaveData("BasicEnemy", 1, SpawnLocationType.Elevator) } });
        game.floors.Add(new CustomFloorData { waves = { new CustomWaveData("BasicEnemy", 1, SpawnLocationType.Random) } });
        CustomGameManager.SaveCustomGameData(game);
        CustomGameManager.saveToLoad = "quiet";
        SceneManager.LoadScene(SceneNames.BuildingSceneCustomGame);
        // long enough for the lobby's welcome and the endless building's first wave to have come
        _host.RunSeconds(8f);

        // OnNextFloorEntered is never called here, so the company's own waves must not have
        // started either, and the enemy count has to be exactly zero.
        Assert.False(EnemySpawner.Instance.enabled);
        Assert.Equal(0, UnitManager.Instance.noOfEnemies);
        foreach (var floor in LevelGenerator.Instance._floors)
        {
            var runner = floor.GetComponent<CustomGameFloor>();
            // The loop includes the intro floor, so that one needs a CustomGameFloor too. Equal
            // counts below mean that no spawner exists beside those the runner owns.
            Assert.NotNull(runner);
            // what spawners a floor still has are its runner's, idle until the heroes arrive
            Assert.Equal(runner!.AllSpawners.Count, floor.GetComponentsInChildren<DelayedSpawnEnemies>(true).Length);
        }

        // enemies step out of the elevator where its spawn point stands, not at the foot of its frame
        var first = LevelGenerator.Instance._floors[1];
        var point = Array.Find(first.GetComponentsInChildren<EnemySpawnPoint>(true), p => p.Elevator == first.Elevator);
        var elevatorSpawner = first.GetComponent<CustomGameFloor>()!.ElevatorSpawner!;
        Assert.Same(point!.transform, elevatorSpawner._spawnPositions[0]);
    }

    [Fact]
    public void BeatingTheLastFloorsWaveWinsTheCompanyAndTheHeroCannotBeHurtAnyMore()
    {
        var game = new CustomGameData { saveName = "short", playerMoves = { "Punch" } };
        game.floors.Add(new CustomFloorData { waves = { new CustomWaveData("BasicEnemy", 1, SpawnLocationType.Elevator) } });
        CustomGameManager.SaveCustomGameData(game);
        CustomGameManager.saveToLoad = "short";
        SceneManager.LoadScene(SceneNames.BuildingSceneCustomGame);
        _host.RunFrames(5);

        // the ride up: the hero arrives on the company's only floor
        var manager = CustomGameManager.Instance;
        var floors = LevelGenerator.Instance._floors;
        var hero = UnitManager.Instance.GetHero()!;
        // Shifts the hero by the height between the two floors. The teleport only moves him; the
        // test itself tells the manager about the arrival through OnNextFloorEntered.
        hero.Movement!.CharacterPhysics.TeleportPosition(new Vector3(0f, floors[1].BaseY - floors[0].BaseY, 0f), true);
        _host.RunFrames(2);
        manager.OnNextFloorEntered();

        Assert.True(_host.RunUntil(() => UnitManager.Instance._allEnemies.Count > 0, 1000));   // due 3 s after arriving
        var enemy = UnitManager.Instance._allEnemies[0];
        Assert.Equal(floors[1].FloorNumber, enemy.Floor);
        Assert.False(manager.IsCurrentFloorComplete);
        // 1000 damage with no attacker kills the enemy outright; the floor's completion is then
        // polled, as it need not follow in the same frame.
        enemy.GetComponent<Health>()!.TakeDamage(new Damage(null, 1000f, DamageType.OutOfBounds));

        Assert.True(_host.RunUntil(() => manager.IsCurrentFloorComplete, 300));
        Assert.True(VictoryScreen.Instance.HasWon);
        // A range is used because the timer has already lost some time by now; an exact 10000
        // would fail.
        Assert.InRange(hero.GetComponent<Health>()!._invulnerabilityTime, 9000f, 10000f);   // it counts down from 10000 s
    }

    [Fact]
    public void AFinishedFloorOfAFloorPromotionsGameOpensItsPromotionDoorBeforeTheWayUp()
    {
        var game = new CustomGameData { saveName = "doors", playerMoves = { "Punch" }, promotionType = CustomGamePromotionType.Floor };
        // Two floors are needed: after a single one the company would be won, and the last assert
        // expects no victory yet.
        for (int i = 0; i < 2; i++)
            game.floors.Add(new CustomFloorData { waves = { new CustomWaveData("BasicEnemy", 1, SpawnLocationType.Elevator) } });
        CustomGameManager.SaveCustomGameData(game);
        CustomGameManager.saveToLoad = "doors";
        SceneManager.LoadScene(SceneNames.BuildingSceneCustomGame);
        _host.RunFrames(5);

        var manager = CustomGameManager.Instance;
        var floors = LevelGenerator.Instance._floors;
        var hero = UnitManager.Instance.GetHero()!;
        hero.Movement!.CharacterPhysics.TeleportPosition(new Vector3(0f, floors[1].BaseY - floors[0].BaseY, 0f), true);
        _host.RunFrames(2);
        manager.OnNextFloorEntered();
        Assert.True(_host.RunUntil(() => UnitManager.Instance._allEnemies.Count > 0, 1000));
        UnitManager.Instance._allEnemies[0].GetComponent<Health>()!.TakeDamage(new Damage(null, 1000f, DamageType.OutOfBounds));
        Assert.True(_host.RunUntil(() => manager.IsCurrentFloorComplete, 300));

        // The floor is complete while its promotion is still pending. These are separate states,
        // and this must be read before more frames run.
        Assert.False(manager.HasFinishedGivingPromotions);
        var door = floors[1].GetComponentInChildren<PromotionDoor>()!;
        Assert.True(_host.RunUntil(() => door.IsOpen || door.IsOpening, 200));
        Assert.True(_host.RunUntil(() => manager.HasFinishedGivingPromotions, 200));
        Assert.Equal(1, PlayerPromotion.Instance.promotionDoorLevel);
        Assert.False(VictoryScreen.Instance.HasWon);
    }

    [Fact]
    public void RestructuringTheCompanyFromThePauseScreenOpensTheEditorOnIt()
    {
        var game = new CustomGameData { saveName = "acme", playerMoves = { "Punch" } };
        game.floors.Add(new CustomFloorData());
        CustomGameManager.SaveCustomGameData(game);
        CustomGameManager.saveToLoad = "acme";
        SceneManager.LoadScene(SceneNames.BuildingSceneCustomGame);
        _host.RunFrames(5);

        var pause = PauseMenu.Instance;
        pause.TogglePauseMenu();
        pause.restructureCompanyButton!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        // HasInstance is tested along with the scene name, so that Instance is read below only
        // once the editor exists.
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.CustomGameSetup && CustomGameSetupUI.HasInstance, 1000));
        _host.RunFrames(3);
        var editor = CustomGameSetupUI.Instance;
        Assert.True(editor.SetupContainer!.activeSelf);
        Assert.Equal("acme", editor.CustomGameData!.saveName);
        // Leaving through the pause menu must hand the editor a clock running at normal speed.
        Assert.Equal(1f, Time.timeScale);
    }
}
