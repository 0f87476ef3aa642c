/// <summary>The run-state step of a building scene with the players, heroes and HUD of the whole game.</summary>
public class BuildingRunStateTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void A_building_gives_the_chosen_archetypes_moves_to_the_hero_and_its_row_of_cards()
    {
        var state = new GameState();
        state.playerList[0].architype = OfficeArchitype.BeefCake;
        // Has to be set before the scene loads, since the building reads the chosen archetype from
        // it.
        GameProgressManager.gameState = state;

        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(5);

        var rebuilt = GameProgressManager.CurrentGameState!;
        // The building puts a new state object in place of this one, so references to the old
        // state go stale; the chosen archetype is carried over.
        Assert.NotSame(state, rebuilt);
        Assert.Same(OfficeArchitype.BeefCake, rebuilt.playerList[0].architype);
        Assert.True(MoveManager.HasInstance && MoveUIManager.HasInstance && PlayerPromotion.HasInstance && MutateManager.HasInstance);
        var list = MoveManager.Instance.GetMoveList(0);
        // Compares the sequences, so the moves must also keep the order of the archetype's list.
        Assert.Equal(OfficeArchitype.BeefCake.startingMoves, list.moves.Select(s => s.characterMovementState));
        Assert.NotNull(list.heroUnit);
        // The link must hold both ways: the list knows its hero, and the hero's movement uses this
        // very list, not an equal one.
        Assert.Same(list, list.heroUnit!.Movement.MoveList);
        var cards = MoveUIManager.Instance.moveUIListDictionary[0];
        Assert.Equal(list.MovesCount, cards.Count);
        Assert.All(cards, c => Assert.Same(list, c.MoveList));
        Assert.NotNull(cards[0].hero);
    }

    [Fact]
    public void The_move_card_rooms_give_each_hero_its_own_list_and_row()
    {
        SceneManager.LoadScene(MoveCardsRoom.CoopSceneName);
        _host.RunFrames(5);
        var lists = MoveManager.Instance.moveLists;
        Assert.Equal(2, lists.Count);
        Assert.NotSame(lists[0].heroUnit, lists[1].heroUnit);
        // Lists are in player order, so an index into them matches the player number of the hero
        // that owns the list.
        Assert.Equal(new[] { 0, 1 }, lists.Select(l => l.heroUnit!.PlayerInput!._playerNumber));
        Assert.Equal(5, lists[0].MovesCount);
        // The fifth move of the first player is temporary, yet it has a card like the others: the
        // row below holds five.
        Assert.True(lists[0].moves[4].isTemporary);
        Assert.Equal(OfficeArchitype.Weeb.startingMoves.Count, lists[1].MovesCount);
        Assert.Equal(new[] { 5, 3 }, new[] { 0, 1 }.Select(p => MoveUIManager.Instance.moveUIListDictionary[p].Count));

        SceneManager.LoadScene(MoveCardsRoom.MutateSceneName);
        // The mutation screen is checked only after 1.5 s, which is 90 frames at this host's step.
        _host.RunSeconds(1.5f);
        Assert.True(MutateManager.Instance.isMutation);
        Assert.True(MutateManager.Instance._mutationScreen!.activeSelf);
    }
}
