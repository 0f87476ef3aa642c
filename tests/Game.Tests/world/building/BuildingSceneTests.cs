/// <summary>
/// Plays building scenes on a headless host and checks their floors, elevator rides, ladders, water
/// coolers, enemies, exits and camera framing. A test loads a scene and runs two frames so that the
/// building and its hero stand, then changes the game directly and runs simulated time before it
/// asserts. Rides go through the elevator's enter trigger, or straight to the transition where its
/// timing is under test. Floors are indexed from the bottom of the generator's list. Managers are
/// reached through static instances, so they are looked up after the load.
/// </summary>
public class BuildingSceneTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with its
    /// own host, while static state such as the advert outcome outlives it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    // these rides are about the building: no advert fills, so none covers (and holds) the game after a ride
    public BuildingSceneTests() => AdNetwork.fillOutcome = (_, _) => AdErrorCode.NoFill;

    /// <summary>
    /// The generator does not build during the load itself, so frames must run before its floors
    /// are read. Anything that shapes the building, such as a preference or the player list, has to
    /// be set before this call.
    /// </summary>
    private LevelGenerator Load(string scene)
    {
        SceneManager.LoadScene(scene);
        _host.RunFrames(2);
        return LevelGenerator.Instance;
    }

    [Fact]
    public void EveryBuildingSceneStacksItsFloorKindsAndHasItsManagersAndAHero()
    {
        foreach (var setup in BuildingScene.Scenes)
        {
            var g = Load(setup.sceneName);
            Assert.Equal(setup.sceneName, SceneManager.GetActiveScene().name);
            Assert.NotEmpty(g._floors);
            var kinds = setup.floorKinds.Select(p => Resources.Load<FloorInfo>(p)).ToArray();
            // The last kind repeats once the list runs out: with three kinds and five floors the
            // expected indices are 0, 1, 2, 2, 2. Assert.Same demands the very asset that the path
            // loads, not one that looks like it.
            for (int i = 0; i < g._floors.Count; i++) Assert.Same(kinds[Math.Min(i, kinds.Length - 1)], g._floors[i].FloorInfo);
            Assert.True(ElevatorController.HasInstance);
            Assert.True(EnemySpawner.HasInstance);
            Assert.NotNull(UnitManager.Instance.GetHero());
            Assert.NotEmpty(EnemySpawner.Instance.spawnPoints);
            // the navigation graph covers the hero
            var graph = Engine.Navigation.Pathfinding.graph;
            float heroY = UnitManager.Instance.GetHero()!.Position.y;
            // The depth counts nodes, so depth times nodeSize is the graph's height in world
            // units, and half of it reaches from the centre to either edge.
            Assert.InRange(heroY, graph.center.y - graph.depth * graph.nodeSize * 0.5f, graph.center.y + graph.depth * graph.nodeSize * 0.5f);
        }
    }

    [Fact]
    public void EveryCareerBuildingGrownToItsTopLimitEndsWithExactlyOneTopFloor()
    {
        foreach (var setup in BuildingScene.Scenes.Where(s => !s.isCustomGame))
        {
            var g = Load(setup.sceneName);
            // The load builds only as far as the start needs, so the test asks for the rest up to
            // the limit. The count below then shows that no kind was repeated or left out on the
            // way, and the top kind is found once, at the end.
            g.GenerateBuildingUntil(g._endY);
            var top = Resources.Load<FloorInfo>(setup.floorKinds[^1]);
            Assert.Same(top, g._floors[^1].FloorInfo);
            Assert.Single(g._floors, f => f.FloorInfo == top);
            Assert.Equal(setup.floorKinds.Count, g._floors.Count);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AHigherSalaryBringsMoreWorkersOntoTheOfficeFloors(int salary)
    {
        // The salary is stored before the load because the spawners are checked straight after it,
        // with no further time run.
        PlayerPrefs.SetInt(PlayerPromotion.DifficultyKey, salary);
        try
        {
            var g = Load(SceneNames.BuildingScene);
            var office = g._floors[1];
            var extra = office.DelayedEnemySpawners.Where(s => s.name.StartsWith("Salary Spawner")).ToList();
            Assert.Equal(FloorTemplates.SalarySpawns.Length, extra.Count);
            foreach (var spawner in extra)
                Assert.Equal(spawner._requireDifficulty > salary, spawner.HasFinished);
            // the lobby has no salary spawners: the welcome is the same at every salary
            Assert.DoesNotContain(g._floors[0].DelayedEnemySpawners, s => s.name.StartsWith("Salary Spawner"));
        }
        finally
        {
            // the building saved the salary with the run: take it off the disk too, or every later building test in
            // this process plays at this salary
            PlayerPrefs.DeleteKey(PlayerPromotion.DifficultyKey);
            PlayerPrefs.Save();
        }
    }

    [Fact]
    public void WithTwoPlayersTheLobbyGreetsThemWithTheBiggerWelcome()
    {
        // The extra entry must be in the list before the load, which makes a player for each one;
        // the count of two confirms it before the lobby is examined.
        GameProgressManager.gameState.playerList.Add(new GameStatePlayerData());
        var g = Load(SceneNames.BuildingScene);
        Assert.Equal(2, PlayerManager.Instance.players.Count);
        var lobby = g._floors[0];
        Assert.Same(Resources.Load<FloorInfo>(FloorKinds.TwoPlayerIntro), lobby.FloorInfo);
        Assert.Equal(4, lobby.DelayedEnemySpawners.Single(s => s.name == "Welcome Spawner")._enemyCount);
        Assert.Same(Resources.Load<FloorInfo>(FloorKinds.Office), g._floors[1].FloorInfo);
    }

    [Fact]
    public void ARideBringsADeadPartnerBackBesideTheRider()
    {
        GameProgressManager.gameState.playerList.Add(new GameStatePlayerData());
        var g = Load(SceneNames.BuildingSceneIntro);
        var players = PlayerManager.Instance;
        Assert.Equal(2, players.players.Count);
        var first = players.players[0].Movement;
        // The rider has to outlive the enemies for the whole test, since the partner's return
        // depends on the ride being finished.
        first.Health.SetInvulnerable(1000f);
        var partner = players.players[1];
        partner.Health.TakeDamage(new Damage(null, 10000f, DamageType.Melee, null, Vector3.zero, Vector3.zero, null, 0f, null));
        _host.RunSeconds(1f);
        // A dead player leaves the list, so the rider alone is now enough to make the trigger
        // ready.
        Assert.Single(players.players);

        var elevator = g._floors[0].Elevator!;
        elevator.OpenGlowingElevator();
        var trigger = elevator._enterElevatorTrigger!.GetComponent<ElevatorEnterTrigger>()!;
        trigger.AddToListOfCollectingCharacters(first);
        Assert.True(trigger.ReadyForCollection());
        trigger.Collect(first);
        _host.RunSeconds(3f);

        // the partner is revived in the departure cabin and rides along: it arrives whole and steps out with the rider
        Assert.Equal(2, players.players.Count);
        var revived = players.players[1].Movement;
        Assert.True(revived.Health.IsAlive);
        Assert.True(revived.enabled);
        Assert.Equal(first.Floor, revived.Floor);
        // The players walk at a depth near z 0 and the cabin lies about 3 behind it, so this range
        // proves that the partner has stepped out.
        Assert.InRange(revived.Position.z, -0.5f, 0.5f);
        Assert.InRange(revived.Position.x, elevator.OtherElevator!.transform.position.x - 2f, elevator.OtherElevator.transform.position.x + 2f);
    }

    [Fact]
    public void TheIntroBuildingIsFourFloorsWithTheExitOnTheRoof()
    {
        var g = Load(SceneNames.BuildingSceneIntro);
        // The floors are 4 units high and counted from the bottom, so the roof, the fourth, starts
        // at -24 + 3 * 4 = -12.
        Assert.Equal(new[] { -24f, -20f, -16f, -12f }, g._floors.Select(f => f.BaseY));
        Assert.All(g._floors.Take(3), f => Assert.True(f.HasElevatorUp));
        var roof = g._floors[3];
        Assert.False(roof.HasElevatorUp);
        Assert.NotNull(roof.Elevator!.DelayedEnemies);
        // Before a ride, the highest elevator reached is the lobby's own.
        Assert.Same(g._floors[0].Elevator, Elevator.HighestElevator);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ARideCarriesTheRidersToTheArrivalElevatorSideBySideAndLetsThemOut(int riders)
    {
        var g = Load(SceneNames.BuildingSceneIntro);
        var heroes = new List<CharacterMovement> { UnitManager.Instance.GetHero()!.Movement };
        if (riders == 2)
        {
            var second = EngineObject.Instantiate(Resources.Load<GameObject>(HumanoidTemplate.HeroPath)!, new Vector3(2f, -24f, 0f),
                Quaternion.identity);
            heroes.Add(BuildingScene.EquipHero(second, 1));
        }
        _host.RunFrames(2);
        var departure = g._floors[0].Elevator!;
        var arrival = departure.OtherElevator!;
        Assert.Same(g._floors[1].Elevator, arrival);
        // This test calls the transition directly and skips the trigger, so it must switch the
        // riders off itself, as Collect does. Otherwise the later check that they are let out
        // would prove nothing.
        foreach (var h in heroes) h.enabled = false;
        departure.TriggerElevatorTranstion(heroes, 1.2f);

        // The transition is given 1.2 seconds, so 1.25 is just after the riders have been moved
        // and before they may walk out.
        _host.RunSeconds(1.25f);
        foreach (var h in heroes)
        {
            // Riders stand one unit apart around the cabin's middle. One rider with number 0 gets
            // an offset of 0; two riders with numbers 0 and 1 get -0.5 and 0.5.
            float expectedX = arrival.transform.position.x + (riders - 1) * -0.5f + h.PlayerNumber;
            Assert.Equal(expectedX, h.CharacterPhysics.HoverBody!.worldCenterOfMass.x, 1);
            Assert.InRange(h.Torso.position.z, 2.5f, 3.5f);
            Assert.False(h.enabled);
        }
        Assert.Same(arrival, Elevator.HighestElevator);
        Assert.False(arrival.IsClosed);

        _host.RunSeconds(0.6f);
        foreach (var h in heroes)
        {
            Assert.True(h.enabled);
            Assert.InRange(h.Torso.position.z, -0.5f, 0.5f);
            // Floor numbers follow the world height in steps of 4: the arrival floor starts at
            // -20, which is floor -5.
            Assert.Equal(-5, h.Floor);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARideToAnElevatorNoHigherThanTheHighestLeavesTheHighestAloneUnlessItIsTheSlowIntro(bool slowIntro)
    {
        var g = Load(SceneNames.BuildingSceneIntro);
        var hero = UnitManager.Instance.GetHero()!.Movement;
        var departure = g._floors[0].Elevator!;
        var arrival = departure.OtherElevator!;
        departure._isSlowElevatorForIntro = slowIntro;
        // The mark is set one floor above the arrival, so an ordinary ride has nothing higher to
        // report, while the slow intro ride moves the mark down to its arrival.
        Elevator.HighestElevator = g._floors[2].Elevator;
        hero.enabled = false;
        departure.TriggerElevatorTranstion(new List<CharacterMovement> { hero }, 1.2f);
        _host.RunSeconds(1.4f);
        // the slow intro ride keeps the doors shut a second and a half longer and lets the riders out after them
        Assert.Equal(slowIntro, arrival.IsClosed);
        Assert.Same(slowIntro ? arrival : g._floors[2].Elevator, Elevator.HighestElevator);
        // This makes 2.0 seconds in all: an ordinary rider is already walking and a slow one is
        // still held. The last wait brings it to 3.5, when both must be free.
        _host.RunSeconds(0.6f);
        Assert.Equal(!slowIntro, hero.enabled);
        _host.RunSeconds(1.5f);
        Assert.True(hero.enabled);
        Assert.InRange(hero.Torso.position.z, -0.5f, 0.5f);
    }

    [Fact]
    public void TheEnterTriggerIsReadyOnlyWithEveryPlayerInsideAndStartsTheRide()
    {
        var g = Load(SceneNames.BuildingSceneIntro);
        var hero = UnitManager.Instance.GetHero()!.Movement;
        var elevator = g._floors[0].Elevator!;
        elevator.OpenGlowingElevator();
        var trigger = elevator._enterElevatorTrigger!.GetComponent<ElevatorEnterTrigger>()!;
        // The same unit is listed twice, so the game counts two players while one stands in the
        // cabin. Removing the last entry takes the duplicate off again and leaves the real one.
        PlayerManager.Instance.players.Add(hero.Unit); // a second player counted in play
        trigger.AddToListOfCollectingCharacters(hero);
        Assert.False(trigger.ReadyForCollection());
        PlayerManager.Instance.players.RemoveAt(PlayerManager.Instance.players.Count - 1);
        Assert.True(trigger.ReadyForCollection());

        trigger.Collect(hero);
        // No frame has run since Collect, so these checks cover what it does at once: it holds the
        // hero, hides the trigger and starts the ride with a door delay of one second.
        Assert.False(hero.enabled);
        Assert.False(trigger.gameObject.activeSelf);
        Assert.True(elevator.IsRiding);
        Assert.False(elevator.IsOpening);
        Assert.Equal(1f, elevator.DoorCloseDelay);
        _host.RunSeconds(2f);
        Assert.True(hero.enabled);
        Assert.Same(g._floors[1].Elevator, Elevator.HighestElevator);
    }

    [Fact]
    public void AHeroClimbsTheLadderThroughTheCoveredHoleToTheFloorAbove()
    {
        var g = Load(SceneNames.BuildingScene);
        var hero = UnitManager.Instance.GetHero()!.Movement;
        var ladder = g._floors[0].GetComponentInChildren<Ladder>()!;
        // TeleportPosition takes an offset from where the hero is, hence the difference in x and
        // the zero height. TeleportToPosition, used for the cooler, takes the world position
        // itself.
        hero.CharacterPhysics.TeleportPosition(new Vector3(ladder.transform.position.x - hero.Position.x, 0f, 0f), true);
        _host.RunSeconds(1f);
        // The climb ends once the hero is above -19, a unit over the next floor's base at -20. The
        // limit of 400 frames keeps a stuck hero from hanging the run; the floor check below then
        // fails.
        for (int i = 0; i < 400 && hero.Position.y < -19f; i++)
        {
            hero.Input.up = true;
            hero.Input.jump = i < 5;
            _host.RunFrames(1);
        }
        hero.Input.up = false;
        _host.RunSeconds(1f);
        // a ladder of the floor above may stand over this one's: the hero reaches at least the next floor
        Assert.InRange(hero.Floor, -5, -4);
        Assert.NotNull(g.GetFloor(hero.Position.y));
        Assert.False(hero.IsClimbingLadder());
    }

    [Fact]
    public void AHeroTakesOneSipPerPressAtAnOfficeWaterCooler()
    {
        var g = Load(SceneNames.BuildingScene);
        var hero = UnitManager.Instance.GetHero()!.Movement;
        hero.Health.SetInvulnerable(1000f);
        // The truth test passes over empty places in the floor list. First throws if no standing
        // floor has a cooler, so the test cannot pass without one.
        var cooler = g._floors.Select(f => f ? f.GetComponentInChildren<WaterCooler>() : null).First(c => c != null)!;
        var trigger = cooler.GetComponentInChildren<PlayerMovementTrigger>()!;
        var at = trigger.transform.position;
        hero.CharacterPhysics.TeleportToPosition(Quaternion.identity, new Vector3(at.x, cooler.transform.position.y + 1.2f, 0f), true);
        _host.RunSeconds(1f);

        // The button is held for several frames on purpose: eight frames of holding must count as
        // one press. The release takes effect in the frames run afterwards, so run some before
        // pressing again.
        void Press(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                hero.Input.melee = true;
                _host.RunFrames(1);
            }
            hero.Input.melee = false;
        }

        Press(8);
        Assert.StartsWith("Drink Water", hero.CurrentMovementState!.name);
        Assert.Equal(1, cooler.SipsRemaining);
        Assert.Equal(1, trigger.TriggerCount);
        _host.RunSeconds(1.5f);
        Assert.DoesNotContain("Drink Water", hero.CurrentMovementState!.name);
        Press(8);
        Assert.Equal(0, cooler.SipsRemaining);
        Assert.False(cooler.CanUse());
        _host.RunSeconds(1.5f);
        // Two sips were there at the start and both are gone. The third press must leave the
        // trigger count at 2, and the cooler now answers knocks with the sounds of an empty one.
        Press(8);
        Assert.Equal(2, trigger.TriggerCount);
        Assert.Same(Resources.Load<ImpactSoundBank>(FloorTemplates.CoolerKnockEmptySound), cooler.GetComponent<ImpactSounds>()!.impactSounds);
    }

    /// <summary>
    /// Strikes down every living unit outside the hero faction about ten times a simulated second,
    /// so enemies that spawn during the wait fall in a later pass. The list is copied first because
    /// a death may change it while the loop runs.
    /// </summary>
    private void KillEnemiesFor(float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.1f)
        {
            foreach (var u in UnitManager.Instance.AllUnits.ToArray())
                if (u && u.Faction != FactionType.Hero && u.Health && u.Health.IsAlive) u.Health.TakeDamage(new Damage(null, 1000f, DamageType.Melee,
                    null, Vector3.zero, Vector3.zero, null, 0f, null));
            _host.RunSeconds(0.1f);
        }
    }

    [Fact]
    public void TheIntroBuildingPlaysFromTheLobbyUpToTheExitOnTheRoof()
    {
        var g = Load(SceneNames.BuildingSceneIntro);
        var hero = UnitManager.Instance.GetHero()!.Movement;
        hero.Health.SetInvulnerable(1000f);
        for (int floor = 0; floor < 3; floor++)
        {
            var elevator = g._floors[floor].Elevator!;
            // Clearing goes on for at most 40 * 0.5 = 20 simulated seconds and gives up silently,
            // so the assertion after the loop is what reports an elevator that never opened.
            for (int i = 0; i < 40 && ElevatorController.Instance.CurrentlyOpenElevator != elevator; i++) KillEnemiesFor(0.5f);
            Assert.Same(elevator, ElevatorController.Instance.CurrentlyOpenElevator);
            var trigger = elevator._enterElevatorTrigger!.GetComponent<ElevatorEnterTrigger>()!;
            Assert.True(trigger.gameObject.activeSelf);
            trigger.AddToListOfCollectingCharacters(hero);
            trigger.Collect(hero);
            _host.RunSeconds(2.5f);
            // The lobby is floor -6, so the rides from indices 0, 1 and 2 arrive at -5, -4 and -3.
            Assert.Equal(floor - 5, hero.Floor);
            Assert.Same(g._floors[floor + 1].Elevator, Elevator.HighestElevator);
        }

        var exit = g._floors[3].Elevator!;
        Assert.False(exit.LightLamp!.activeSelf);
        // The roof's elevator leads nowhere higher. It turns into the level exit once its enemies
        // are beaten, and collecting the hero there ends the game in victory instead of starting a
        // ride.
        for (int i = 0; i < 40 && !exit.IsLevelExit; i++) KillEnemiesFor(0.5f);
        Assert.True(exit.IsLevelExit);
        Assert.True(exit.LightLamp.activeSelf);
        var exitTrigger = exit._enterElevatorTrigger!.GetComponent<ElevatorEnterTrigger>()!;
        exitTrigger.AddToListOfCollectingCharacters(hero);
        exitTrigger.Collect(hero);
        _host.RunSeconds(1.5f);
        Assert.True(EngineObject.FindObjectOfType<GameOverUI>()!.isVictory);
    }

    [Fact]
    public void TheBasementEndsAtADoorThatLightsOnceClearedAndLeadsUpToTheOffice()
    {
        var g = Load(SceneNames.BuildingSceneBasement);
        var hero = UnitManager.Instance.GetHero()!.Movement;
        hero.Health.SetInvulnerable(1000f);
        Assert.Equal(3, g._floors.Count);
        var door = g._floors[2].GetComponentInChildren<TriggerDoor>()!;
        // the workers at their desks by the door keep it dark while the heroes are still below
        _host.RunSeconds(3f);
        Assert.False(door.IsLevelExit);
        Assert.False(door._activeDoor!.activeSelf);
        // Only the two lower floors are left by elevator. A ride that fails is not noticed inside
        // this loop but by the check after it that the hero stands on the third floor.
        for (int floor = 0; floor < 2; floor++)
        {
            var elevator = g._floors[floor].Elevator!;
            for (int i = 0; i < 40 && ElevatorController.Instance.CurrentlyOpenElevator != elevator; i++) KillEnemiesFor(0.5f);
            var trigger = elevator._enterElevatorTrigger!.GetComponent<ElevatorEnterTrigger>()!;
            trigger.AddToListOfCollectingCharacters(hero);
            trigger.Collect(hero);
            _host.RunSeconds(2.5f);
        }
        Assert.Same(g._floors[2], g.GetFloor(hero.Position.y));
        for (int i = 0; i < 40 && !door.IsLevelExit; i++) KillEnemiesFor(0.5f);
        Assert.True(door.IsLevelExit);
        Assert.True(door._activeDoor.activeSelf);
        Assert.Equal(TriggerDoor.GlowTextColour, door.text!.color);

        // the hero walks into the lit doorway: the run moves on to the office
        var at = door.transform.position;
        // Being in the doorway is enough: nothing is pressed or collected, and the scene changes
        // while the time below runs.
        hero.CharacterPhysics.TeleportPosition(new Vector3(at.x - hero.Position.x, 0f, 0f), true);
        _host.RunSeconds(1.5f);
        Assert.Equal(SceneNames.BuildingScene, SceneManager.GetActiveScene().name);
    }

    [Theory]
    [InlineData(SceneNames.TestSceneBoss, "ManagerBoss")]
    [InlineData(SceneNames.TestSceneBossReception, "SecurityGuardBoss")]
    public void ABossWaitsOnItsArenaWithWavesWhileItLives(string scene, string boss)
    {
        var g = Load(scene);
        var arena = g._floors[1];
        Assert.Equal(8f, arena.height);
        // The waves hold a reference to the boss itself, which hangs under the arena floor. Its
        // waiting component is still enabled because the hero has not come up yet.
        var waves = arena.GetComponentInChildren<SpawnWavesOfEnemies>()!;
        Assert.NotNull(waves._untilDead);
        Assert.StartsWith(boss, waves._untilDead!.name);
        Assert.Same(arena.transform, waves._untilDead.transform.parent);
        Assert.True(waves._untilDead.GetComponent<WaitUntilPlayerArrives>()!.enabled);
    }
}

/// <summary>The building's camera frames the floor out to its walls on wide and on 4:3 screens.</summary>
public sealed class FloorFramingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The window size is static and xUnit calls Dispose after each case, so the default size is
    /// back before another test loads a scene.
    /// </summary>
    public void Dispose() => Screen.SetWindowState(Screen.DefaultWidth, Screen.DefaultHeight, false);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void AtEitherWallTheHeroStandsInsideTheViewAndTheViewEndsAtTheWall(int width, int height)
    {
        Screen.SetWindowState(width, height, false);
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(2);
        var hero = UnitManager.Instance.GetHero()!.Movement;
        var view = CameraManager.Instance;
        float wall = FloorTemplates.HalfWidth, outer = FloorTemplates.HalfWidth + 0.5f;
        foreach (float side in new[] { 1f, -1f })
        {
            // With movement off, the hero stays where he is put, 0.35 inside the wall, while the
            // camera has three seconds to settle.
            hero.enabled = false;
            hero.CharacterPhysics.TeleportToPosition(Quaternion.identity, new Vector3(side * (wall - 0.35f), hero.Position.y, 0f), true);
            _host.RunSeconds(3f);
            // Mirroring the left side lets one range serve both walls: near is the distance from
            // the middle to the view's edge by the hero, and far is the same on the other side. A
            // positive far means the view still reaches past the middle.
            float near = side > 0 ? view.MaxX : -view.MinX, far = side > 0 ? -view.MinX : view.MaxX;
            Assert.InRange(near, wall + 0.3f, outer); // the hero's whole body, then the wall, and no further
            Assert.True(far > 0f);
        }
    }
}

public sealed class BuildingGrowthByRideTests
{
    private readonly HeadlessHost _host = new();

    public BuildingGrowthByRideTests() => AdNetwork.fillOutcome = (_, _) => AdErrorCode.NoFill;

    /// <summary>
    /// Floors taken away leave null entries behind, so the indices of the floors above do not shift
    /// and Ride can keep counting up.
    /// </summary>
    private static int Standing(LevelGenerator g) => g._floors.Count(f => f != null);

    [Fact]
    public void TheFirstRideFromTheLobbyGrowsTheBuildingAtOnceAndLaterRidesTakeTheLowFloorsAway()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(2);
        var g = LevelGenerator.Instance;
        var hero = UnitManager.Instance.GetHero()!.Movement;
        hero.Health.SetInvulnerable(1000f);
        int before = Standing(g);
        float top = g.CurrentBuildingY;

        // The elevator is opened by hand, so no enemies need to be cleared first. The floor at the
        // index must still stand, and the hero should be on it, as the rides follow one another
        // upwards.
        void Ride(int floor)
        {
            var elevator = g._floors[floor].Elevator!;
            elevator.OpenGlowingElevator();
            var trigger = elevator._enterElevatorTrigger!.GetComponent<ElevatorEnterTrigger>()!;
            trigger.AddToListOfCollectingCharacters(hero);
            trigger.Collect(hero);
            _host.RunSeconds(3f);
        }

        Ride(0);
        Assert.Equal(g._floors[1].BaseY, g.GetFloor(hero.Position.y)!.BaseY);
        Assert.True(g.CurrentBuildingY > top, $"the building stayed at {before} floors up to {top}");
        Assert.Equal(hero.Floor, g.CurrentGeneratedFromFloor);

        // The lowest standing floor is noted after the first ride. Four more rides, from indices 1
        // to 4, must push it up, while the generator's mark keeps up with the hero's floor.
        int lowest = g._floors.FindIndex(f => f != null);
        for (int floor = 1; floor < 5; floor++) Ride(floor);
        Assert.True(g._floors.FindIndex(f => f != null) > lowest, "no low floor was taken away after five rides");
        Assert.Equal(hero.Floor, g.CurrentGeneratedFromFloor);
    }
}
