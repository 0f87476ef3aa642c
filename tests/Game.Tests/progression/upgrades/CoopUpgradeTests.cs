/// <summary>Move cards picked in co-op: each move goes to its picker's list, the second player picks from what is left.</summary>
public sealed class CoopUpgradeTests
{
    private readonly HeadlessHost _host = new(0.01f);

    [Fact]
    public void TheSecondPlayerPicksFromTheTwoCardsLeftAndTheScreenClosesAfterThatPick()
    {
        var fx = new CombatFixture();
        var managers = fx.managers;
        managers.AddComponent<PlayerManager>().totalPlayers = 2;
        var moves = managers.AddComponent<MoveManager>();
        var promotion = managers.AddComponent<PlayerPromotion>();
        var menu = managers.AddComponent<PauseMenuContoller>();
        managers.AddComponent<Experience>();
        var upgrades = managers.AddComponent<UpgradeManager>();
        // Four moves for a deal of three, so the deal can be filled with real moves.
        foreach (var name in new[] { "Jab", "Hook", "Uppercut", "Sweep" })
        {
            var move = DataAsset.CreateInstance<CharacterMovementState>();
            move.name = name;
            upgrades._StartCard.Add(move);
        }
        UpgradeScreenUI.Build(managers, 2);
        var heroes = new[]
        {
            CombatFixture.MakeCharacter("Hero 1", FactionType.Hero, new Vector3(-1f, 1f, 0f), 10f, 0),
            CombatFixture.MakeCharacter("Hero 2", FactionType.Hero, new Vector3(1f, 1f, 0f), 10f, 1),
        };
        _host.RunFrames(2);
        // List index and player index must agree, because the checks below read list 0 as the
        // first picker's and list 1 as the second's.
        for (int p = 0; p < 2; p++) heroes[p].AssignMoveList(moves.GetMoveListAndAssignHero(heroes[p].Unit, p));
        // Level 0 is not a perk level, so opening the menu deals move cards. ToggleMenu is called
        // directly, without going through a promotion.
        promotion.promotionLevel = 0;

        int[] counts = { moves.GetMoveList(0).MovesCount, moves.GetMoveList(1).MovesCount };
        menu.ToggleMenu(true);
        // Clicks in the first half second after opening are ignored, so the wait has to be longer
        // than that.
        _host.RunSeconds(0.6f);
        Assert.Equal(3, upgrades.currentUpgradesList.Count);
        var first = upgrades.currentUpgradesList[0];
        // Kept before the click, because the picked card leaves the list and the move is needed
        // for the comparison afterwards.
        var firstMove = first.moveSet;
        first.OnClick(0);
        _host.RunFrames(1);
        Assert.True(menu.IsMenuOpen);
        Assert.Equal(2, upgrades.currentUpgradesList.Count);
        Assert.Equal(counts[0] + 1, moves.GetMoveList(0).MovesCount);
        // The index ^1 is the last entry: a pick without placement is appended to the end of the
        // list.
        Assert.Same(firstMove, moves.GetMoveList(0).moves[^1].characterMovementState);
        Assert.Equal(counts[1], moves.GetMoveList(1).MovesCount);
        // the single-player click does nothing in co-op
        upgrades.currentUpgradesList[0].OnClick();
        // Still 1 from player 1's pick, so the ignored click was not counted either and cannot use
        // up player 2's turn.
        Assert.Equal(1, menu.numberOfClicks);

        var second = upgrades.currentUpgradesList[1];
        var secondMove = second.moveSet;
        second.OnClick(1);
        _host.RunSeconds(0.4f);
        Assert.False(menu.IsMenuOpen);
        Assert.Same(secondMove, moves.GetMoveList(1).moves[^1].characterMovementState);
        Assert.Equal(counts[1] + 1, moves.GetMoveList(1).MovesCount);
        // The second pick must not touch the first player's list, which stays one above its
        // starting count.
        Assert.Equal(counts[0] + 1, moves.GetMoveList(0).MovesCount);
        Assert.Empty(upgrades.currentUpgradesList);
    }
    [Fact]
    public void WithPlacementChosenEachPlayerPlacesIntoItsOwnRowAndTheScreenClosesAfterTheLastPlacement()
    {
        // The setting is static, so it can be chosen before the scene and its managers exist.
        MoveSettings._canPlaceMoves = true;
        SceneManager.LoadScene(UpgradeScreenRoom.CoopSceneName);
        // Long enough for the room to open the screen by itself and for the opening half second of
        // ignored clicks to pass.
        _host.RunSeconds(1.1f);
        var upgrades = UpgradeManager.Instance;
        var moves = MoveManager.Instance;
        int[] counts = { moves.GetMoveList(0).MovesCount, moves.GetMoveList(1).MovesCount };
        var firstMove = upgrades.currentUpgradesList[0].moveSet;
        upgrades.currentUpgradesList[0].OnClick(0);
        Assert.True(Experience.Instance.upgradeScreen!.activeSelf); // player 2 still picks from it
        var secondMove = upgrades.currentUpgradesList[0].moveSet;
        upgrades.currentUpgradesList[0].OnClick(1);
        _host.RunFrames(1);
        // The search promises no useful order, so sorting by player index makes cards[p] the card
        // of player p.
        var cards = EngineObject.FindObjectsOfType<MoveUIPlacement>().OrderBy(c => c._playerIndex).ToList();
        Assert.Equal(new[] { 0, 1 }, cards.Select(c => c._playerIndex));
        Assert.Same(MoveUIManager.Instance.moveListParentTransform[1], cards[1].transform.parent);

        // Player 2 places first on purpose: the order of placing is free, and the screen must wait
        // for both players rather than for a particular one.
        cards[1].Place();
        _host.RunSeconds(0.4f);
        Assert.True(PauseMenuContoller.Instance.IsMenuOpen); // player 1 has not placed yet
        Assert.Same(secondMove, moves.GetMoveList(1).moves[^1].characterMovementState);
        // Player 1's pick is held on its card and reaches the list only through Place.
        Assert.Equal(counts[0], moves.GetMoveList(0).MovesCount);

        cards[0].Place();
        _host.RunSeconds(0.4f);
        Assert.False(PauseMenuContoller.Instance.IsMenuOpen);
        Assert.Same(firstMove, moves.GetMoveList(0).moves[^1].characterMovementState);
        // Player 1's placement leaves the other row alone, so each list ends exactly one move
        // longer.
        Assert.Equal(counts[1] + 1, moves.GetMoveList(1).MovesCount);
    }
}
