/// <summary>
/// Checks how the generator stacks floors, finds them by height or number, grows on request and
/// picks a template for each, and how a FloorHolder fills its markers. Generation happens in the
/// frame after a generator is made, so settings such as CustomGame go in before RunFrames and
/// _floors is read after it. Plain floors are 4 high from -24, and a floor's number is its base
/// divided by 4. Destroyed floors stay in _floors, so positions in the list remain stable while the
/// building grows.
/// </summary>
public class LevelGeneratorTests
{
    private readonly HeadlessHost _host = new();
    private readonly CombatFixture _fx = new(withCombos: false);

    /// <summary>
    /// The filter relies on a destroyed engine object testing as false; reading BaseY from the dead
    /// entries must be avoided.
    /// </summary>
    private static float[] Bases(LevelGenerator g) => g._floors.Where(f => f).Select(f => f.BaseY).ToArray();

    [Fact]
    public void TheFirstBatchStacksFloorsFromTheStartUntilHeightEightAndLinksEachElevatorToTheNext()
    {
        var g = BuildingFixture.Generator(BuildingFixture.Kind("Plain", BuildingFixture.Plain));
        _host.RunFrames(1);

        Assert.Equal(new[] { -24f, -20f, -16f, -12f, -8f, -4f, 0f, 4f }, Bases(g));
        // The next base would be 8, where the first batch stops; that makes 32 / 4 = 8 floors.
        Assert.Equal(8f, g.CurrentBuildingY);
        // Seven links join eight floors. The top one has nothing above it yet, so it is checked
        // separately below.
        for (int i = 0; i < 7; i++)
        {
            Assert.True(g._floors[i].HasElevatorUp);
            Assert.Same(g._floors[i + 1].Elevator, g._floors[i].Elevator!.OtherElevator);
            Assert.Same(g._floors[i], g._floors[i].Elevator!.FloorHolder);
        }
        Assert.False(g._floors[7].HasElevatorUp);
        Assert.Equal(-6, g._floors[0].FloorNumber);
        Assert.Equal(1, g._floors[7].FloorNumber);
        Assert.All(g._floors, f => Assert.Same(g.transform, f.transform.parent));
    }

    [Fact]
    public void ABuildingIsPlayedWithoutFullCollectionsOfTheCollectorsOwnAndLeavingItBringsThemBack()
    {
        // The latency mode belongs to the whole process, so it is noted before the generator
        // changes it and compared again at the end.
        var before = System.Runtime.GCSettings.LatencyMode;
        var g = BuildingFixture.Generator(BuildingFixture.Kind("Plain", BuildingFixture.Plain));
        _host.RunFrames(1);
        Assert.True(PlayCollections.On);
        Assert.Equal(System.Runtime.GCLatencyMode.LowLatency, System.Runtime.GCSettings.LatencyMode);

        // Destroyed immediately, because the asserts that follow run without another frame in
        // which a deferred destruction could happen.
        EngineObject.DestroyImmediate(g.gameObject);
        Assert.False(PlayCollections.On);
        Assert.Equal(before, System.Runtime.GCSettings.LatencyMode);
    }

    [Fact]
    public void FloorLookupsUseStrictBoundsAndStoreyCounts()
    {
        var plain = BuildingFixture.Kind("Plain", BuildingFixture.Plain);
        var tall = BuildingFixture.Kind("Tall", BuildingFixture.Tall);
        // The tall kind fills 8 units, from -20 to -12; all others step by 4, which leaves seven
        // floors up to height 8.
        var g = BuildingFixture.Generator(plain, tall, plain);
        _host.RunFrames(1);
        // bases -24 (plain), -20 (tall, two storeys), -12, -8, ...
        Assert.Equal(new[] { -24f, -20f, -12f, -8f, -4f, 0f, 4f }, Bases(g));

        Assert.Null(g.GetFloor(-40f));
        // A float argument is a height and an int is a floor number, so the literal's type selects
        // the overload: GetFloor(-23f) and GetFloor(-10) ask different questions.
        Assert.Same(g._floors[0], g.GetFloor(-23f));
        Assert.NotSame(g._floors[1], g.GetFloor(-20f)); // the tall floor's base is not inside it
        // The bounds are strict, so -20.01 is still in the floor below while -20 itself is not in
        // the tall one; likewise 8, the top edge, belongs to no floor.
        Assert.Same(g._floors[0], g.GetFloor(-20.01f));
        Assert.Same(g._floors[1], g.GetFloor(-13f));
        Assert.Null(g.GetFloor(8f));

        Assert.Same(g._floors[0], g.GetFloor(-10)); // below the lowest floor: the lowest
        // The tall floor answers for two numbers, -5 and -4, and the one above it, with base -12,
        // is -3. Above the top the result is null, whereas below the bottom it is the lowest
        // floor.
        Assert.Same(g._floors[1], g.GetFloor(-5));
        Assert.Same(g._floors[1], g.GetFloor(-4));
        Assert.Same(g._floors[2], g.GetFloor(-3));
        Assert.Null(g.GetFloor(2));
    }

    [Fact]
    public void GetFloorAtABaseHeightIsNotThatFloor()
    {
        var g = BuildingFixture.Generator(BuildingFixture.Kind("Plain", BuildingFixture.Plain));
        _host.RunFrames(1);
        Assert.NotSame(g._floors[1], g.GetFloor(-20f));
        // At the base of the lowest floor there is no floor beneath to fall back on, so the result
        // is null.
        Assert.Null(g.GetFloor(-24f));
    }

    [Fact]
    public void TheHighestFloorBeforeAnElevatorIsTheNextLinkedOneAtOrAboveTheHeroOrTheLastFloor()
    {
        var g = BuildingFixture.Generator(BuildingFixture.Kind("Plain", BuildingFixture.Plain));
        _host.RunFrames(1);
        Assert.Same(g._floors[0], g.GetHighestFloorBeforeElevator(-6));
        // A number below the building starts the search at the lowest floor instead of failing.
        Assert.Same(g._floors[0], g.GetHighestFloorBeforeElevator(-100));
        Assert.Same(g._floors[3], g.GetHighestFloorBeforeElevator(-3));
        Assert.Same(g._floors[7], g.GetHighestFloorBeforeElevator(1)); // the top floor is not linked: the last one
        Assert.Same(g._floors[7], g.GetHighestFloorBeforeElevator(50));
    }

    [Fact]
    public void GrowthAfterARideBuildsUpToTheEndAndRemovesFloorsFarBelowTheHero()
    {
        var g = BuildingFixture.Generator(BuildingFixture.Kind("Plain", BuildingFixture.Plain));
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, 9f, 0f), playerNumber: 0);
        _host.RunFrames(3);
        Assert.Equal(8, g._floors.Count);

        // without the request nothing grows
        _host.RunFrames(2);
        Assert.Equal(8, g._floors.Count);

        // The call merely sets a request; the building changes in the frames that follow, after
        // which IsGrowthRequested is false again.
        g.ConsiderAlteringLevel();
        _host.RunFrames(2);
        Assert.False(g.IsGrowthRequested);
        Assert.Equal(hero.Floor, g.CurrentGeneratedFromFloor);
        // The cap of 25 applies from floor -2 upwards: floor 2 would give 2 x 4 + 36 = 44. A floor
        // is still started at 24, below the cap, which takes the height to 28.
        Assert.Equal(28f, g.CurrentBuildingY); // min(25, f*4+36) = 25: floors up to base 24
        Assert.Equal(new[] { -8f, -4f, 0f, 4f, 8f, 12f, 16f, 20f, 24f }, Bases(g));
        // Five floors were added, with bases 8 to 24, to the eight already there. Four of the old
        // ones, -24 to -12, are destroyed, so 13 entries hold 9 living floors.
        Assert.Equal(13, g._floors.Count); // destroyed floors keep their entries
        // Index 6 still means the floor with base 0, because destroyed entries are not removed
        // from the list.
        Assert.Same(g._floors[6], g.GetFloor(1f));
        Assert.Null(g.GetFloor(-20f));

        // a request from the same floor does not grow again
        g.ConsiderAlteringLevel();
        _host.RunFrames(2);
        Assert.Equal(13, g._floors.Count);
    }

    [Fact]
    public void ACustomGameStacksIntroDefaultAndRooftopFloorsAndStopsThere()
    {
        var intro = BuildingFixture.Kind("Intro", BuildingFixture.Plain);
        var def = BuildingFixture.Kind("Default", BuildingFixture.Plain);
        var roof = BuildingFixture.Kind("Roof", BuildingFixture.Plain);
        var g = BuildingFixture.Generator(BuildingFixture.Kind("Ignored", BuildingFixture.Plain));
        // Set before the first frame, so it replaces the generator's own kind: "Ignored" must not
        // turn up in _floorInfo.
        g.CustomGame = new FakeCustomGame { FloorCount = 1, IntroFloorInfo = intro, DefaultFloorInfo = def, RooftopFloorInfo = roof };
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, -19f, 0f), playerNumber: 0);
        _host.RunFrames(2);

        // A FloorCount of 1 gives two floors, intro and roof. They end at -16, well under _endY =
        // 16, so the list of kinds stops the building and not the height.
        Assert.Equal(16f, g._endY);
        Assert.Equal(new[] { intro, roof }, g._floorInfo);
        Assert.Equal(new[] { -24f, -20f }, Bases(g));
        Assert.Same(intro, g._floors[0].FloorInfo);
        Assert.Same(roof, g._floors[1].FloorInfo);

        g.ConsiderAlteringLevel();
        _host.RunFrames(2);
        // Counts living floors, so neither an added floor nor a removed one would pass.
        Assert.Equal(2, g._floors.Count(f => f));
    }

    [Fact]
    public void ThreeFloorCustomGameUsesTheDefaultKindBetween()
    {
        var intro = BuildingFixture.Kind("Intro", BuildingFixture.Plain);
        var def = BuildingFixture.Kind("Default", BuildingFixture.Plain);
        var roof = BuildingFixture.Kind("Roof", BuildingFixture.Plain);
        var g = BuildingFixture.Generator();
        g.CustomGame = new FakeCustomGame { FloorCount = 3, IntroFloorInfo = intro, DefaultFloorInfo = def, RooftopFloorInfo = roof };
        _host.RunFrames(1);
        Assert.Equal(32f, g._endY);
        // FloorCount 3 gives four floors: the intro, two of the default kind and the roof, one
        // more than the count.
        Assert.Equal(new[] { intro, def, def, roof }, g._floors.Select(f => f.FloorInfo));
    }

    [Fact]
    public void RandomChoiceWithoutRepeatNeverGivesTheSameTemplateToTwoFloorsOfTheKindInARow()
    {
        var kind = BuildingFixture.Kind("Two", "Tests/Floors/Variant 0", "Tests/Floors/Variant 1");
        kind._selectPrefabRandomly = true;
        kind._dontRepeatLastRandom = true;
        // Several seeds are tried so that a lucky draw cannot hide a repeat; with two templates
        // the sequence has to alternate.
        for (int seed = 0; seed < 6; seed++)
        {
            Random.InitState(seed);
            var g = BuildingFixture.Generator(kind);
            _host.RunFrames(1);
            var names = g._floors.Select(f => f.name).ToArray();
            for (int i = 1; i < names.Length; i++) Assert.NotEqual(names[i - 1], names[i]);
            // The old building is removed, and a frame run to complete it, before the next seed
            // builds another.
            EngineObject.Destroy(g.gameObject);
            _host.RunFrames(1);
        }
    }

    [Fact]
    public void ByDefaultTheTemplateFollowsTheRunningIndexAndAlternateChoiceFollowsTheGenerationCount()
    {
        var running = BuildingFixture.Kind("Running", "Tests/Floors/Variant 0", "Tests/Floors/Variant 1", "Tests/Floors/Variant 2");
        Random.InitState(3);
        var g = BuildingFixture.Generator(running);
        _host.RunFrames(1);
        var names = g._floors.Select(f => f.name.Replace("(Clone)", "").Trim()).ToArray();
        // The starting template is drawn at random, so it is read from the last character of the
        // first name. From there the variants must cycle: starting at 2 they go 2, 0, 1, 2.
        int first = int.Parse(names[0][^1..]);
        for (int i = 0; i < names.Length; i++) Assert.Equal("Variant " + (first + i) % 3, names[i]);

        EngineObject.Destroy(g.gameObject);
        _host.RunFrames(1);
        var alternate = BuildingFixture.Kind("Alternate", "Tests/Floors/Variant 0", "Tests/Floors/Variant 1");
        alternate._selectPrefabAlternately = true;
        // Read before generating, because the choice uses the count as it was and generating then
        // raises it by one.
        int count = LevelGenerator.GenerationCount;
        var g2 = BuildingFixture.Generator(alternate);
        _host.RunFrames(1);
        Assert.Equal(count + 1, LevelGenerator.GenerationCount);
        // Adding 2 before the second modulo keeps the index in range for a negative count too,
        // since C# gives -3 % 2 = -1, which becomes 1.
        int expected = ((count % 2) + 2) % 2;
        // The alternation is between buildings, not floors: one building uses the same variant
        // throughout.
        Assert.All(g2._floors, f => Assert.StartsWith("Variant " + expected, f.name));
    }

    [Fact]
    public void WorkersAndPropsTakeTemplatesInTurnFromTheStartingIndex()
    {
        var floorGo = new GameObject("Floor");
        var floor = floorGo.AddComponent<FloorHolder>();
        Transform M(string n)
        {
            var t = new GameObject(n).transform;
            t.SetParent(floorGo.transform, false);
            return t;
        }
        // The gaps test two different rules. An empty worker marker still uses up its position, so
        // w2 gets 5 + 2 = 7, 7 % 3 = 1. An empty edge marker does not advance the counter, so r0
        // gets 6 % 2 = 0.
        floor._workerDummies = new Transform?[] { M("w0"), null, M("w2") };
        floor._leftEdgeDummies = new Transform?[] { M("l0") };
        floor._rightEdgeDummies = new Transform?[] { null, M("r0") };
        var props = Enumerable.Range(0, 3).Select(i => Resources.Load<GameObject>("Tests/Props/Prop " + i)).ToArray();

        floor.SpawnWorkers(5, props);
        floor.SpawnProps(5, new[] { props[0], props[1] }, new[] { props[0], props[1] }, null);

        // Names come out in hierarchy order, which matches the order in which the markers were
        // made: w0, w2, l0, r0.
        var placed = floorGo.GetComponentsInChildren<Transform>().Select(t => t.name).Where(n => n.StartsWith("Prop")).ToArray();
        // workers: positions 5 and 7 modulo 3; props: the counter runs 5 (left) then 6 (right)
        Assert.Equal(new[] { "Prop 2(Clone)", "Prop 1(Clone)", "Prop 1(Clone)", "Prop 0(Clone)" }, placed);
    }

    [Fact]
    public void WithoutWaterCoolersACustomGameLeavesCoolerPropsOut()
    {
        var cooler = Resources.Load<GameObject>(FloorTemplates.WaterCoolerProp)!;
        var plain = Resources.Load<GameObject>("Tests/Props/Prop 0")!;
        // The cooler is listed twice, before and after the plain prop, to show that removal does
        // not stop at the first match.
        Assert.Equal(new[] { plain }, FloorHolder.RemoveWaterCoolersFromPrefabArray(new[] { cooler, plain, cooler }));
    }

    [Fact]
    public void AllDelayedSpawnersMustHaveFinished()
    {
        var floorGo = new GameObject("Floor");
        // The floor wakes with the spawner already beneath it, so its own search for parts finds
        // it.
        floorGo.SetActive(false);
        var floor = floorGo.AddComponent<FloorHolder>();
        var s = new GameObject("Spawner");
        s.transform.SetParent(floorGo.transform, false);
        var spawner = s.AddComponent<DelayedSpawnEnemies>();
        floorGo.SetActive(true);
        Assert.False(floor.HaveAllDelayedEnemiesSpawned());
        spawner.enabled = false;
        Assert.True(floor.HaveAllDelayedEnemiesSpawned());
        EngineObject.Destroy(s);
        // Enabled again while its object awaits destruction, so that the final true can come from
        // the spawner being gone and not from it being disabled.
        spawner.enabled = true;
        _host.RunFrames(1);
        Assert.True(floor.HaveAllDelayedEnemiesSpawned());
    }
}
