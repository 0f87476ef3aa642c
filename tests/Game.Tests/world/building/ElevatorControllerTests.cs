/// <summary>
/// Checks when the controller opens the way up, by running simulated time at 0.02 s a frame and
/// reading CurrentlyOpenElevator. Building supplies a generator and a controller on the shared
/// managers object, but floors appear once a frame has run, so the tests index g._floors after
/// that. Plain floors are 4 high from -24, so heights -23, -19 and -15 lie in floors 0, 1 and 2.
/// The controller holds everything shut for its first 1.5 s, which the waits must outlast before a
/// closed elevator proves anything else. The last test leaves the building aside and drives an
/// enter trigger with two players.
/// </summary>
public class ElevatorControllerTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new(withCombos: false);

    private (LevelGenerator generator, ElevatorController controller) Building()
    {
        var g = BuildingFixture.Generator(BuildingFixture.Kind("Plain", BuildingFixture.Plain));
        var controller = _fx.managers.AddComponent<ElevatorController>();
        return (g, controller);
    }

    [Fact]
    public void TheWayUpOpensInTheFrameTheLastEnemyOnTheFloorDies()
    {
        var (g, controller) = Building();
        CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, -23f, 0f), playerNumber: 0);
        var enemy = CombatFixture.MakeCharacter("Enemy", FactionType.Enemy, new Vector3(4f, -23f, 0f));
        // Two seconds outlast the opening 1.5 s hold, so the living enemy is what keeps the
        // elevator shut in the asserts that follow.
        _host.RunSeconds(2f);
        var elevator = g._floors[0].Elevator!;
        Assert.True(elevator.IsClosed);
        Assert.Null(controller.CurrentlyOpenElevator);

        enemy.Health.TakeDamage(CombatFixture.Hit(100f));
        // A single 0.02 s frame is the whole allowance: a controller that polled less often than
        // that would fail here.
        _host.RunFrames(1);
        Assert.Same(elevator, controller.CurrentlyOpenElevator);
        Assert.True(elevator.IsOpening);
    }

    [Fact]
    public void NothingOpensInTheFirstSecondAndAHalf()
    {
        var (g, controller) = Building();
        CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, -23f, 0f), playerNumber: 0);
        // The two waits bracket the limit: 1.4 s is 70 frames and still shut, and 0.2 s more makes
        // 1.6 s, by which time the empty floor's elevator is open.
        _host.RunSeconds(1.4f);
        Assert.Null(controller.CurrentlyOpenElevator);
        _host.RunSeconds(0.2f);
        Assert.Same(g._floors[0].Elevator, controller.CurrentlyOpenElevator);
    }

    /// <summary>
    /// The hero stands on floor 1 and the elevator up is on floor 2, so an enemy on either one must
    /// hold it shut: -19 lies between -20 and -16, and -15 between -16 and -12.
    /// </summary>
    [Theory]
    [InlineData(-19f)] // on the hero's own floor
    [InlineData(-15f)] // on the floor of the elevator up
    public void AHeroBelowTheElevatorFloorNeedsBothFloorsCleared(float enemyY)
    {
        var (g, controller) = Building();
        // the floor with the hero has no link up: the next linked floor is the one above
        CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, -19f, 0f), playerNumber: 0);
        // The floors are generated in this frame; without it g._floors[1] could not be read and
        // unlinked below.
        _host.RunFrames(1);
        var g1 = g._floors[1];
        // The link is held in two places, the elevator's target and the floor's private
        // _hasElevatorUp, so both are cleared. The flag has no setter to call here, hence the
        // reflection.
        g1.Elevator!.SetFloorUpElevator(null);
        typeof(FloorHolder).GetField("_hasElevatorUp", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(g1, false);
        var enemy = CombatFixture.MakeCharacter("Enemy", FactionType.Enemy, new Vector3(4f, enemyY, 0f));
        _host.RunSeconds(2f);
        // With floor 1 unlinked the search moves on to floor 2, whose elevator is then the one to
        // open, though the hero is a floor below it.
        Assert.Same(g._floors[2], controller.HighestFloorBeforeElevator);
        Assert.Null(controller.CurrentlyOpenElevator);
        enemy.Health.TakeDamage(CombatFixture.Hit(100f));
        _host.RunFrames(1);
        Assert.Same(g._floors[2].Elevator, controller.CurrentlyOpenElevator);
    }

    [Fact]
    public void ClimbingPastTheOpenElevatorClosesItAndTheNextOneOpens()
    {
        var (g, controller) = Building();
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, -23f, 0f), playerNumber: 0);
        _host.RunSeconds(2f);
        var first = g._floors[0].Elevator!;
        Assert.Same(first, controller.CurrentlyOpenElevator);

        // Moving the torso is enough to change the hero's floor: from -23 to -19 he goes from
        // floor 0 to floor 1 without riding.
        hero.Torso.transform.position = new Vector3(0f, -19f, 0f);
        // Closing and opening take separate steps: after two frames the first elevator is closing,
        // and the third frame makes floor 1's elevator the open one.
        _host.RunFrames(2);
        Assert.False(first.IsOpening);
        Assert.True(first.IsClosing);
        _host.RunFrames(1);
        Assert.Same(g._floors[1].Elevator, controller.CurrentlyOpenElevator);
    }

    [Fact]
    public void ADelayedSpawnerOnTheFloorKeepsTheWayUpShutUntilItHasFinished()
    {
        var (g, controller) = Building();
        CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, -23f, 0f), playerNumber: 0);
        _host.RunFrames(1);
        var go = new GameObject("Spawner");
        // The object stays inactive while the spawner is added and configured, so the component
        // wakes with its count and delay already set.
        go.SetActive(false);
        go.transform.SetParent(g._floors[0].transform, false);
        var spawner = go.AddComponent<DelayedSpawnEnemies>();
        spawner._enemyCount = 1;
        spawner._delay = 3f;
        go.SetActive(true);
        // The floor has already looked up its parts, before this spawner existed. Resetting the
        // private _found makes FindParts search again; otherwise the floor would not know of the
        // spawner and would open without it.
        typeof(FloorHolder).GetField("_found", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(g._floors[0], false);
        g._floors[0].FindParts();
        // 2.5 s is past the 1.5 s start hold but short of the spawner's 3 s delay, so the pending
        // spawner is the reason for the shut elevator.
        _host.RunSeconds(2.5f);
        Assert.Null(controller.CurrentlyOpenElevator);
        // A disabled spawner counts as finished, which lets the test end the wait without going
        // through the actual spawn.
        spawner.enabled = false;
        _host.RunFrames(1);
        Assert.Same(g._floors[0].Elevator, controller.CurrentlyOpenElevator);
    }

    [Fact]
    public void WithTheMoreEnemiesPerkClearingTheFloorBringsABonusWaveAndTheWayUpWaits()
    {
        var (g, controller) = Building();
        var perks = _fx.managers.AddComponent<PassiveManager>();
        var card = DataAsset.CreateInstance<PassiveCards>();
        card.moreEnemies = true;
        perks.activePassiveDictionary[0] = new List<PassiveCards> { card };
        perks._highestExtraEnemyFloor = -10; // the building's lowest floors lie below 0
        var spawner = _fx.managers.AddComponent<EnemySpawner>();
        spawner.enemyPrefab = new[] { new GameObject("Bonus Worker") };
        // The whole test runs for about 6.1 s, so a 100 s delay cannot elapse within it and
        // disturb the count of bonus enemies.
        spawner._spawnDelay = 100f;
        int bonus = 0;
        // Counting through the event, not by searching the scene, records the spawns as they
        // happen.
        spawner.EnemySpawned += _ => bonus++;
        CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, -23f, 0f), playerNumber: 0);
        var enemy = CombatFixture.MakeCharacter("Enemy", FactionType.Enemy, new Vector3(4f, -23f, 0f));
        _host.RunSeconds(2f);
        enemy.Health.TakeDamage(CombatFixture.Hit(100f));
        _host.RunFrames(1);
        // The floor is clear in this frame, yet nothing opens: the perk's wave takes precedence
        // over the way up.
        Assert.Null(controller.CurrentlyOpenElevator);
        // By 3.82 s after the kill all four bonus enemies have been announced and the elevator is
        // still shut; 0.3 s later, at 4.12 s, it is open. The test kills none of the four.
        _host.RunSeconds(3.8f);
        Assert.Equal(4, bonus);
        Assert.Null(controller.CurrentlyOpenElevator);
        _host.RunSeconds(0.3f);
        Assert.Same(g._floors[0].Elevator, controller.CurrentlyOpenElevator);
    }

    [Fact]
    public void WithTwoPlayersThePressSignShowsOnlyWithBothInsideAndHidesAFifthOfASecondAfterOneLeaves()
    {
        var players = _fx.managers.AddComponent<PlayerManager>();
        var one = CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, 1f, 0f), playerNumber: 0);
        var two = CombatFixture.MakeCharacter("Hero 2", FactionType.Hero, new Vector3(1f, 1f, 0f), playerNumber: 1);
        // The list is emptied first so that the trigger has exactly these two players to wait for,
        // whatever the manager or the fixture put there.
        players.players.Clear();
        players.players.Add(one.Unit);
        players.players.Add(two.Unit);
        var go = new GameObject("Enter Trigger");
        var trigger = go.AddComponent<ElevatorEnterTrigger>();
        var sign = new GameObject("Sign");
        sign.SetActive(false);
        trigger._pressKeySign = sign;

        // One of two players inside is not enough for the sign or for collection; the second one
        // flips both at once, without a frame in between.
        trigger.AddToListOfCollectingCharacters(one);
        Assert.False(sign.activeSelf);
        Assert.False(trigger.ReadyForCollection());
        trigger.AddToListOfCollectingCharacters(two);
        Assert.True(sign.activeSelf);
        Assert.True(trigger.ReadyForCollection());
        // The sign must not time out while both stay inside, so this wait is far longer than the
        // fifth of a second used after leaving.
        _host.RunSeconds(1f);
        Assert.True(sign.activeSelf);

        trigger.RemoveFromListOfCollectingCharacters(two);
        // The sign is still up 0.1 s after the second player leaves and gone at 0.25 s, which
        // brackets the 0.2 s delay.
        _host.RunSeconds(0.1f);
        Assert.True(sign.activeSelf);
        _host.RunSeconds(0.15f);
        Assert.False(sign.activeSelf);
    }
}
