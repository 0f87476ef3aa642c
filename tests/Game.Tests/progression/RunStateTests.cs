/// <summary>The run state: how a scene's manager rebuilds it, custom games, the second player and the save.</summary>
public class RunStateTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    /// <summary>
    /// The maximum given here reappears as the move's entry in movesAmmoList when a record is
    /// filled from an archetype, so a move left at 0 is listed with 0.
    /// </summary>
    internal static CharacterMovementState Move(string name, int maxAmmo = 0) =>
        CharacterFixture.State(name, s => s.maxAmmo = maxAmmo);

    /// <summary>
    /// Makes a fresh asset on each call, which matters because a manager may empty the
    /// startingMoves of the archetype it is given. The perk takes its name from the archetype, so a
    /// test can recognise whose perk a record holds.
    /// </summary>
    internal static OfficeArchitype Archetype(string name, int health, params CharacterMovementState[] moves)
    {
        var a = DataAsset.CreateInstance<OfficeArchitype>();
        a.name = name;
        a.startingHealth = health;
        a.startingMoves.AddRange(moves);
        var perk = DataAsset.CreateInstance<PassiveCards>();
        perk.name = name + " Perk";
        a.startingPassives.Add(perk);
        return a;
    }

    /// <summary>
    /// Swaps the global log sink while the action runs and returns the error messages in the order
    /// they were logged. The finally block puts the old sink back even when the action throws, so
    /// later tests don't log into this one.
    /// </summary>
    internal static List<string> Errors(Action action)
    {
        var sink = new CapturingLogSink();
        var before = Debug.Sink;
        Debug.Sink = sink;
        try { action(); }
        finally { Debug.Sink = before; }
        return sink.Entries.Where(e => e.level == LogLevel.Error).Select(e => e.message).ToList();
    }

    private static GameProgressManager Manager(OfficeArchitype? first, OfficeArchitype? second = null, Action<GameProgressManager>? configure = null)
    {
        var go = new GameObject("Run State");
        // The object stays inactive until its fields are set, because activating it is what makes
        // the manager build the run state. Adding the component to an active object would start it
        // with no archetypes, and configure would come too late.
        go.SetActive(false);
        var m = go.AddComponent<GameProgressManager>();
        m.startingArchitype = first;
        m.secondPlayerStartingArchitype = second;
        configure?.Invoke(m);
        go.SetActive(true);
        return m;
    }

    [Fact]
    public void The_first_scene_builds_one_record_from_the_starting_archetype_with_its_moves_emptied()
    {
        // Building from the starting archetype depends on no state being carried over, so the
        // static must be null here.
        Assert.Null(GameProgressManager.CurrentGameState);
        var start = Archetype("Start", 9, Move("Punch"), Move("Gun", 4));
        Manager(start);

        var state = GameProgressManager.CurrentGameState!;
        Assert.False(state.isCustomGame);
        var record = Assert.Single(state.playerList);
        Assert.Same(start, record.architype);
        // In this first scene the moves are removed from the archetype asset itself, and the
        // record starts without any. The perk and the health of 9 still come through.
        Assert.Empty(start.startingMoves);
        Assert.Empty(record.movesList);
        Assert.Equal("Start Perk", Assert.Single(record.passivesList).name);
        Assert.Equal(9f, record.heroHealth);
        Assert.Equal(9f, record.heroMaxHealth);
        Assert.Equal((0, 0, 0, 20), (state.promotionLevel, state.promotionDoorLevel, state.xpPoints, state.maxXPPoints));
    }

    [Fact]
    public void Chosen_archetypes_are_rebuilt_from_scratch_and_a_player_without_one_gets_the_default_record()
    {
        var beef = Archetype("Beef", 14, Move("Kick"), Move("Gun", 6));
        var state = new GameState();
        // A new GameState already holds one player record, so only the second has to be added.
        state.playerList[0].architype = beef;
        state.playerList[0].movesList.Add(Move("Won In The Last Scene"));
        state.playerList[0].heroHealth = 3f;
        state.playerList[0].comboCount = 5;
        state.playerList.Add(new GameStatePlayerData());
        state.promotionDoorLevel = 4;
        // The static state is how a run passes between scenes, so it must be in place before the
        // manager is activated. Its Beef archetype then wins over the Start one passed below.
        GameProgressManager.gameState = state;

        Manager(Archetype("Start", 10));

        var rebuilt = GameProgressManager.CurrentGameState!;
        Assert.NotSame(state, rebuilt);
        Assert.Equal(2, rebuilt.NumPlayers);
        var first = rebuilt.playerList[0];
        // The move won earlier is gone and the list is refilled from the archetype, whose own
        // moves are kept this time. Ammo comes from each move's maximum: 0 for Kick, 6 for Gun.
        // Health goes from 3 back to 14.
        Assert.Equal(new[] { "Kick", "Gun" }, first.movesList.Select(m => m.name));
        Assert.Equal(new[] { 0, 6 }, first.movesAmmoList);
        Assert.Equal((14f, 0), (first.heroHealth, first.comboCount));
        Assert.Equal(0, rebuilt.promotionDoorLevel);
        var second = rebuilt.playerList[1];
        Assert.Null(second.architype);
        Assert.Empty(second.movesList);
        // 12 is the health of a default record; taking the Start archetype would have given 10.
        Assert.Equal(12f, second.heroHealth);
    }

    [Fact]
    public void Two_players_whose_archetypes_were_cleared_get_both_configured_archetypes()
    {
        var m = Manager(Archetype("Start", 10));
        m.AddSecondPlayer(Archetype("Other", 11));
        // Two records remain but neither has an archetype, so the next manager has to fall back on
        // its own first and second ones.
        m.ClearArchetypes();
        var second = Archetype("Second", 8);

        // Destroying the object and running a frame stands for leaving the scene; the state
        // outlives the manager because it is static.
        EngineObject.Destroy(m.gameObject);
        _host.RunFrames(1);
        Manager(Archetype("First", 7), second);

        var state = GameProgressManager.CurrentGameState!;
        Assert.Equal(new[] { "First", "Second" }, state.playerList.Select(r => r.architype!.name));
        Assert.Equal(8f, state.playerList[1].heroHealth);
    }

    [Fact]
    public void A_missing_starting_archetype_is_logged_and_gives_a_default_record()
    {
        // A null archetype must be reported without throwing, and a playable record must still
        // result.
        var errors = Errors(() => Manager(null));

        Assert.Contains("No starting architype set", errors);
        var record = Assert.Single(GameProgressManager.CurrentGameState!.playerList);
        Assert.Null(record.architype);
        Assert.Equal(12f, record.heroHealth);
    }

    [Fact]
    public void A_custom_game_names_moves_and_perks_in_any_letter_case_and_survives_later_scenes()
    {
        var perk = DataAsset.CreateInstance<PassiveCards>();
        perk.name = "Rock Hard";
        var custom = Archetype("Custom", 15);
        var m = Manager(custom, configure: g =>
        {
            // These lists are what the custom game's names are looked up in. They are set before
            // activation, like the archetypes.
            g._allMoves = new List<CharacterMovementState> { Move("Punch Left"), Move("Stapler Gun", 5) };
            g._allPassives = new List<PassiveCards> { perk };
        });
        m.AddSecondPlayer(null);

        // Case is ignored in the lookup, and an unknown name is logged and skipped while the rest
        // still apply. The resulting moves follow the order of the request, not of the pool, so
        // Stapler Gun comes first.
        var errors = Errors(() => m.InitProgress(new CustomGameData
        {
            playerMoves = { "stapler gun", "Missing Move", "PUNCH LEFT" },
            playerPassives = { "rock hard", "Nope" },
        }));

        var state = GameProgressManager.CurrentGameState!;
        Assert.True(state.isCustomGame);
        Assert.Equal(2, state.NumPlayers);
        foreach (var record in state.playerList)
        {
            // The second player was added without an archetype, yet the custom game gives both
            // records the same archetype, moves, ammo and perks.
            Assert.Same(custom, record.architype);
            Assert.Equal(new[] { "Stapler Gun", "Punch Left" }, record.movesList.Select(x => x.name));
            Assert.Equal(new[] { 5, 0 }, record.movesAmmoList);
            Assert.Same(perk, Assert.Single(record.passivesList));
            Assert.Equal((15f, 15f), (record.heroHealth, record.heroMaxHealth));
        }
        // Each unknown name appears once although two players are set up, so errors are not
        // repeated per player.
        Assert.Equal(new[] { "No move with name Missing Move found", "No passive with name Nope found" }, errors);

        // another scene's manager leaves a custom game's state alone
        EngineObject.Destroy(m.gameObject);
        _host.RunFrames(1);
        Manager(Archetype("Start", 10));
        Assert.Same(state, GameProgressManager.CurrentGameState);
        Assert.Equal(2, state.playerList[0].movesList.Count);
    }

    [Fact]
    public void A_second_player_is_added_once_and_clear_progress_drops_back_to_one()
    {
        var m = Manager(Archetype("Start", 10));
        m.AddSecondPlayer(null);
        var p2 = GameProgressManager.CurrentGameState!.playerList[1];
        Assert.Empty(p2.movesList);
        Assert.Equal(12f, p2.heroHealth);

        // With two players present a further add is ignored, and the Third archetype is not used.
        m.AddSecondPlayer(Archetype("Third", 9));
        Assert.Equal(2, GameProgressManager.CurrentGameState!.NumPlayers);

        // Dropping back to one player is what lets the next add take effect; otherwise Beef would
        // be ignored as Third was.
        m.ClearProgress();
        m.AddSecondPlayer(Archetype("Beef", 14, Move("Gun", 3)));
        var added = GameProgressManager.CurrentGameState!.playerList[1];
        Assert.Equal(new[] { 3 }, added.movesAmmoList);
        Assert.Equal(14f, added.heroMaxHealth);
        m.SaveArchitype(0, added.architype);
        Assert.Same(added.architype, GameProgressManager.CurrentGameState!.playerList[0].architype);
    }

    [Fact]
    public void Save_progress_copies_the_live_moves_ammo_perks_health_position_promotion_and_experience()
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<UnitManager>();
        managers.AddComponent<PlayerManager>();
        var moves = managers.AddComponent<MoveManager>();
        var perks = managers.AddComponent<PassiveManager>();
        var promotion = managers.AddComponent<PlayerPromotion>();
        var xp = managers.AddComponent<Experience>();
        var m = Manager(Archetype("Start", 10));

        var hero = CharacterFixture.Make(FactionType.Hero, gravity: false, playerInput: true);
        _host.RunFrames(1);
        var list = moves.GetMoveListAndAssignHero(hero.Unit, 0);
        // The live count of 2 differs from the maximum of 6, so the check below can tell which of
        // them was saved.
        list.moves.Add(new MoveObject(Move("Gun", 6), 6) { currentAmmo = 2 });
        list.AddMove(Move("Punch"));
        hero.AssignMoveList(list);
        // The index lies beyond the two moves in the list on purpose: 7 must be saved unchanged as
        // the record's comboCount.
        hero.SetMoveListIndexTo(7);
        hero.GetComponent<Health>()!.SetCurrentHealth(4f);
        var perk = DataAsset.CreateInstance<PassiveCards>();
        // Written straight into the dictionary rather than through AddPassive, so the perk is
        // there only for SaveProgress to copy.
        perks.activePassiveDictionary[0] = new List<PassiveCards> { perk };
        promotion.promotionLevel = 3;
        promotion.promotionDoorLevel = 2;
        xp.xpPoints = 11;
        xp.maxXPPoints = 40;
        // The guard keeps a hero that is already registered from being listed twice.
        if (!PlayerManager.Instance.players.Contains(hero.Unit)) PlayerManager.Instance.players.Add(hero.Unit);

        m.SaveProgress();

        var state = GameProgressManager.CurrentGameState!;
        var record = state.playerList[0];
        Assert.Equal(new[] { "Gun", "Punch" }, record.movesList.Select(x => x.name));
        Assert.Equal(new[] { 2, 0 }, record.movesAmmoList);
        Assert.Same(perk, Assert.Single(record.passivesList));
        Assert.Equal((4f, 10f, 7), (record.heroHealth, record.heroMaxHealth, record.comboCount));
        Assert.Equal((3, 2, 11, 40), (state.promotionLevel, state.promotionDoorLevel, state.xpPoints, state.maxXPPoints));
    }

    [Fact]
    public void The_overlay_lists_the_state_and_each_players_archetype()
    {
        var state = new GameState { isCustomGame = true, promotionLevel = 2, xpPoints = 5 };
        state.playerList[0].architype = Archetype("Jogger", 9);
        state.playerList.Add(new GameStatePlayerData());
        // The unset fields show their defaults, 0 for the door level and 20 for the maximum
        // experience, and a player without an archetype prints as Null instead of failing.
        Assert.Equal("CURRENT GAME STATE INFO:\nCustom Game? True\nPromotion Level: 2\nPromotion Door Level: 0\nXP Points: 5"
            + "\nMax XP Points: 20\n\nPLAYERS:\nPlayer 0 - Architype: Jogger\nPlayer 1 - Architype: Null",
            GameProgressManager.DescribeGameState(state));
    }
}
