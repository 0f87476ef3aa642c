/// <summary>The run-state step of a building scene with the players, heroes and HUD of the whole game.</summary>
public class BuildingRunStateTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void A_building_gives_the_chosen_archetypes_moves_to_the_hero_and_its_row_of_cards()
    {
        var state = new GameState();
        state.playerList[0].architype = OfficeArchitype.BeefCake;
        GameProgressManager.gameState = state;

        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(5);

        var rebuilt = GameProgressManager.CurrentGameState!;
        Assert.NotSame(state, rebuilt);
        Assert.Same(OfficeArchitype.BeefCake, rebuilt.playerList[0].architype);
        Assert.True(MoveManager.HasInstance && MoveUIManager.HasInstance && PlayerPromotion.HasInstance && MutateManager.HasInstance);
        var list = MoveManager.Instance.GetMoveList(0);
        Assert.Equal(OfficeArchitype.BeefCake.startingMoves, list.moves.Select(s => s.characterMovementState));
        Assert.NotNull(list.heroUnit);
        Assert.Same(list, list.heroUnit!.Movement.MoveList);
        var cards = MoveUIManager.Instance.moveUIListDictionary[0];
        Assert.Equal(list.MovesCount, cards.Count);
        Assert.All(cards, c => Assert.Same(list, c.MoveList));
        Assert.NotNull(cards[0].hero);
    }
}
