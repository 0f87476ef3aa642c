/*
 * Builds a small scene around the real hero prefab and checks how PlayerManager registers, adds,
 * loses and brings back players. Scene() sets the static game state first, as the manager takes
 * its player count from it, then wires the managers, places one hero and runs two frames for
 * set-up. Player numbers start at 0, and after a revival their order in the list differs from
 * their numbers.
 */
using Xunit;

/// <summary>The player manager in a scene with real heroes: set-up, player 2, co-op death and revival, the mode-room join.</summary>
public sealed class PlayerManagerTests
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly CapturingLogSink _log = new();
    private readonly GameObject _template = Resources.Load<GameObject>(PlayerHeroTemplate.Path)!;

    public PlayerManagerTests()
    {
        Debug.Sink = _log;
        // Matches the physics step to the host's frame step, so a frame covers one physics step.
        Time.fixedDeltaTime = 0.01f;
    }

    private PlayerManager Scene(int runPlayers, bool modeRoom = false)
    {
        GameProgressManager.gameState = new GameState();
        // A new GameState already holds one player, so only the second is added.
        if (runPlayers == 2) GameProgressManager.gameState.playerList.Add(new GameStatePlayerData());
        var managers = new GameObject("Managers");
        managers.AddComponent<UnitManager>();
        // PlayerManager is added while the object is inactive, so it wakes only after its prefab,
        // mode and screens are set.
        managers.SetActive(false);
        var pm = managers.AddComponent<PlayerManager>();
        pm.heroPrefab = _template;
        pm.isGameModeScreen = modeRoom;
        pm.playerUI = new[] { new GameObject("One Player Screen"), new GameObject("Two Player Screen") };
        foreach (var screen in pm.playerUI) screen!.SetActive(false);
        managers.SetActive(true);
        EngineObject.Instantiate(_template, new Vector3(-2f, 0f, 0f), Quaternion.identity).name = "Hero";
        _host.RunFrames(2);
        return pm;
    }

    private static int NumberOf(Unit unit) => unit.GetComponent<PlayerInput>()!._playerNumber;

    [Fact]
    public void OnePlayerGetsTheOnePlayerScreen()
    {
        var pm = Scene(1);
        Assert.Equal(1, pm.totalPlayers);
        Assert.Single(pm.players);
        Assert.Contains(_log.Entries, e => e.message == "SetUpUI");
        // Only the start is compared, because an instantiated copy's name can carry a suffix.
        Assert.StartsWith("One Player Screen", pm.PlayerUIInstance!.name);
    }

    [Fact]
    public void TwoPlayersMakePlayerTwoAtTheOriginWithNumberOne()
    {
        var pm = Scene(2);
        Assert.Equal(2, pm.totalPlayers);
        Assert.Equal(2, pm.players.Count);
        Assert.Equal(1, NumberOf(pm.players[1]));
        Assert.True(Mathf.Abs(pm.players[1].transform.position.x) < 0.01f);
        Assert.StartsWith("Two Player Screen", pm.PlayerUIInstance!.name);
    }

    [Fact]
    public void ADeadPlayerOneComesBackAtTheElevatorAfterPlayerTwo()
    {
        var pm = Scene(2);
        var first = pm.players[0];
        first.GetComponent<Health>()!.TakeDamage(new Damage(null, 1000f, DamageType.OutOfBounds));
        _host.RunFrames(1);
        Assert.Equal(new[] { 1 }, pm.players.Select(NumberOf));
        Assert.Equal(0, pm.deadPlayerNumber);
        Assert.Equal(2, pm.totalPlayers);

        var floor = new GameObject("Floor").AddComponent<FloorHolder>();
        floor.transform.position = new Vector3(4f, 8f, 0f);
        var routine = pm.SpawnPlayer(floor);
        // Advancing the iterator by hand runs it to its first yield with no frame in between, so
        // the hero must already be in the list by then. It is appended, hence the order 1, 0.
        routine.MoveNext();
        Assert.Equal(new[] { 1, 0 }, pm.players.Select(NumberOf));
        Assert.Equal(3.25f, pm.players[1].transform.position.z, 3);
    }

    [Fact]
    public void TheModeRoomJoinDropsADummyPlayerInFromAbove()
    {
        var pm = Scene(1, modeRoom: true);
        pm.SecondPlayerGameModeSelect();
        _host.RunFrames(2);
        Assert.Equal(2, pm.totalPlayers);
        var input = pm.players[1].GetComponent<PlayerInput>()!;
        Assert.True(input.isDummy);
        // The dummy shares number 0 with player one, so the number alone does not tell the two
        // apart.
        Assert.Equal(0, input._playerNumber);
        var torso = pm.players[1].GetComponent<CharacterMovement>()!._rigidbody!;
        Assert.True(torso.worldCenterOfMass.y > 6f, "dropped in from y 10: " + torso.worldCenterOfMass.y);
    }
}
