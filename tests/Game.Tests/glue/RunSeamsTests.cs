/*
 * Loads whole scenes in a headless host at 60 frames a second and checks what the subsystems have
 * set up between them. A test first writes any state the scene reads, such as the game state or a
 * stored preference, then loads the scene, runs frames or seconds, and inspects the singletons.
 * The constructor clears saves and preferences and routes the log into a sink, so each test starts
 * from an empty career and can search the errors logged so far.
 */
using Engine.UI;
using Xunit;

/// <summary>
/// Where the subsystems of a run meet: the mode room's heroes, a two-player building, the waves' enemy kinds, the
/// seated workers far off screen, the end of a run and the HUD's parts that live on canvases of their own.
/// </summary>
public sealed class RunSeamsTests
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly CapturingLogSink _log = new();

    public RunSeamsTests()
    {
        Debug.Sink = _log;
        SaveData.DeleteAll();
        PlayerPrefs.DeleteAll();
    }

    /// <summary>
    /// Evaluated anew at each use, so it covers what has been logged up to that moment.
    /// </summary>
    private IEnumerable<string> Errors => _log.Entries.Where(e => e.level == LogLevel.Error).Select(e => e.message);

    [Fact]
    public void BothHeroesOfTheModeRoomPunchWithTheTemplatesMoves()
    {
        SceneManager.LoadScene(SceneNames.GameModeSelect);
        _host.RunFrames(3);
        var pm = PlayerManager.Instance;
        pm.SecondPlayerGameModeSelect();
        _host.RunSeconds(2f);
        Assert.Equal(2, pm.players.Count);
        foreach (var unit in pm.players)
        {
            var hero = unit.Movement;
            Assert.Equal(3, hero.MoveList!.MovesCount);
            // The state is read straight after the attack, with no frame between, so the punch
            // must begin within the call itself.
            hero.TryAttack(true);
            Assert.Contains("Punch", hero.CurrentMovementState!.name);
        }
        Assert.DoesNotContain(Errors, e => e.Contains("null movement state"));
    }

    /// <summary>
    /// Has to run before the building is loaded, because the scene takes its number of players from
    /// this static game state. A new state already holds player one, so only the second is added.
    /// </summary>
    private static void TwoPlayerRun()
    {
        var state = new GameState();
        state.playerList[0].architype = OfficeArchitype.Find("Ego Maniac");
        state.playerList.Add(new GameStatePlayerData { architype = OfficeArchitype.Find("The Temp") });
        GameProgressManager.gameState = state;
    }

    [Fact]
    public void ATwoPlayerBuildingStacksItsOwnFloorsWithPlayerTwoBesidePlayerOneAndThePauseScreenAsTheirScreen()
    {
        TwoPlayerRun();
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(3);

        var floors = LevelGenerator.Instance._floors;
        Assert.NotEmpty(floors);
        // Compares identity, not content: the lowest floor must use the very asset that Resources
        // returns for the two-player intro.
        Assert.Same(Resources.Load<FloorInfo>(FloorKinds.TwoPlayerIntro), floors[0].FloorInfo);
        Assert.DoesNotContain(Errors, e => e.Contains("no floor templates"));

        var pm = PlayerManager.Instance;
        Assert.Equal(2, pm.totalPlayers);
        float lowest = floors[0].BaseY;
        foreach (var unit in pm.players) Assert.InRange(unit.Position.y, lowest, lowest + 2f);
        // The difference is signed, so player two must stand 1 to 3 units towards positive x, not
        // merely near player one.
        Assert.InRange(pm.players[1].Position.x - pm.players[0].Position.x, 1f, 3f);

        // the screens step's pause screen is the in-run screen; it is not copied a second time
        Assert.NotNull(pm.PlayerUIInstance);
        Assert.NotNull(pm.PlayerUIInstance!.GetComponentInChildren<PauseMenu>(true));
        Assert.Single(EngineObject.FindObjectsOfType<PauseMenu>(true));
    }

    [Fact]
    public void TheBuildingsWavesBringTheEnemyKindsAndSeatedWorkersFarOffScreenStayAtTheirDesks()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(2);
        var spawner = EnemySpawner.Instance;
        Assert.Same(EnemyType.BasicEnemy.prefab!.gameObject, spawner.enemyPrefab[0]);
        Assert.Same(EnemyType.RangedEnemy.prefab!.gameObject, spawner.enemyRangedPrefab[0]);
        Assert.Same(EnemyType.BigGuyEnemy.prefab!.gameObject, spawner.enemyToughGuyPrefab[0]);

        // Heights are taken before the five seconds run, as the later check measures drift from
        // each worker's own start. Only those in the working state now are followed, even if they
        // leave it later.
        var workers = EngineObject.FindObjectsOfType<EnemyAI>().Where(ai => ai.CurrentState is EnemyWorkingState)
            .Select(ai => (ai.Movement!, y: ai.Movement!.Position.y)).ToList();
        Assert.NotEmpty(workers);
        _host.RunSeconds(5f);
        // a frozen ragdoll is kinematic: nothing may set it moving, or it drifts away for as long as it stays frozen
        Assert.Contains(workers, w => w.Item1.CharacterPhysics.IsFrozen);
        // A worker that no longer exists after the wait is skipped; the others may move at most 1
        // unit up or down.
        foreach (var (worker, y) in workers)
            if (worker) Assert.InRange(worker.Position.y, y - 1f, y + 1f);
    }

    /// <summary>
    /// Kills the hero with 1000 out-of-bounds damage, then waits 14 seconds so that the game over
    /// screen and its reward have finished before a test looks at the buttons. Preferences that
    /// affect the outcome must be set before this call.
    /// </summary>
    private GameOverUI KillTheHeroAndWaitForTheReward()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(3);
        UnitManager.Instance.GetHero()!.GetComponent<Health>()!.TakeDamage(new Damage(null, 1000f, DamageType.OutOfBounds));
        _host.RunSeconds(14f);
        return EngineObject.FindObjectOfType<GameOverUI>()!;
    }

    [Fact]
    public void AFreshCareersGameOverHasNothingNewAndTheRewardLeavesRestartSelected()
    {
        var ui = KillTheHeroAndWaitForTheReward();
        Assert.False(GameOverRules.SomethingNewIsUnlocked());
        Assert.Same(ui.restartButton, ui.FocusedButton);
        Assert.True(ui.restartButton!.gameObject.activeInHierarchy);
        Assert.Same(ui.restartButton.gameObject, EventSystem.current!.currentSelectedGameObject);
    }

    /// <summary>
    /// Differs from the fresh career in FocusedButton, which is null here, while the event system
    /// must still have the restart button selected. Without a selection, keys or a gamepad would
    /// have nothing to act on.
    /// </summary>
    [Fact]
    public void WhenSomethingNewIsUnlockedTheRewardStillLeavesAButtonSelected()
    {
        PlayerPrefs.SetInt(PlayerPromotion.OverallPromoLevelKey, 1); // an archetype's rule is met and it is not unlocked yet
        var ui = KillTheHeroAndWaitForTheReward();
        Assert.True(GameOverRules.SomethingNewIsUnlocked());
        Assert.Null(ui.FocusedButton);
        Assert.Same(ui.restartButton!.gameObject, EventSystem.current!.currentSelectedGameObject);
    }

    [Fact]
    public void HidingTheHudSlidesTheMoveCardRowsAndTheExperienceBarAwayWithIt()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(3);
        var rows = MoveUIManager.Instance.transform;
        var bar = Experience.Instance.xpBar!.parent!;
        // The row and the bar are measured apart from the HUD holder, so the test fails if only
        // the holder moves.
        var parts = new[] { HUDHolder.Instance.transform, rows.GetChild(0), bar };
        var before = parts.Select(p => p.position.y).ToArray();
        HUDHolder.Instance.Hide();
        _host.RunSeconds(1f);
        // Start minus end is positive for a downward slide. One second at HideSpeed should cover
        // HideSpeed units, with 10% allowed either way.
        for (int i = 0; i < parts.Length; i++)
            Assert.InRange(before[i] - parts[i].position.y, 0.9f * HUDHolder.HideSpeed, 1.1f * HUDHolder.HideSpeed);
    }

    [Fact]
    public void TheAttacksPlayersStartWithOrAreDealtHaveANameAndADescriptionAndTheCardsShowTheirPicture()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(3);
        // Joins the archetypes' starting moves with the start cards; the set removes moves found
        // in both. Attacks in the folder that are in neither are not checked, so they may lack a
        // name.
        var offered = OfficeArchitype.AllOfficeArchitypes.SelectMany(a => a.startingMoves)
            .Concat(UpgradeManager.Instance._StartCard).ToHashSet();
        var moves = Resources.LoadAll<CharacterMovementState>("Moves/Attacks").Where(offered.Contains).ToList();
        Assert.NotEmpty(moves);
        foreach (var move in moves)
        {
            Assert.False(string.IsNullOrWhiteSpace(move.moveName), move.name + " has no name");
            Assert.False(string.IsNullOrWhiteSpace(move.moveDescription), move.name + " has no description");
        }
        // the name is also the key its lock is stored under
        Assert.Equal(moves.Count, moves.Select(m => m.moveName).Distinct().Count());

        foreach (var card in MoveUIManager.Instance.moveUIListDictionary[0])
        {
            // the card shows the move's own picture; the name stays on the card's label for a move without one
            var move = card.MoveList!.moves[card.moveIndex].characterMovementState!;
            Assert.Same(CardPictures.For(move), card.moveImage!.sprite);
            Assert.True(card.moveImage.enabled);
            Assert.Equal(move.moveName, card.moveNameLabel!.text);
        }
    }
}
