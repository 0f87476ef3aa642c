/*
 * Plays the upgrade screen through whole scenes, from the room's own promotion to the menu closing
 * again. Open loads a room and waits until the menu takes clicks; the tests then click cards as a
 * player would and read the result from the move list, the perk manager and the menu. A pick
 * changes the move list at once, the cards go a frame later and the menu closes after a short
 * delay, so the order of clicks, waits and checks matters. With placement switched on, the pick
 * goes through a placement card before it reaches the list.
 */
using Engine.UI;

/// <summary>The upgrade screen in its room: opening, dealing, picking and closing.</summary>
public sealed class UpgradeScreenTests
{
    private readonly HeadlessHost _host = new(0.01f);

    /// <summary>
    /// The callback runs one frame after loading, ahead of the long wait. A test that empties the
    /// options there has to deal again, since the first hand may already be out. The 1.1 s also
    /// outlast the half second in which clicks are ignored, so callers can click straight away.
    /// </summary>
    private UpgradeManager Open(string scene, Action? beforePromotion = null)
    {
        SceneManager.LoadScene(scene);
        _host.RunFrames(1);
        beforePromotion?.Invoke();
        _host.RunSeconds(1.1f);
        Assert.True(PauseMenuContoller.Instance.IsMenuOpen);
        return UpgradeManager.Instance;
    }

    /// <summary>
    /// Looked up anew on each use, because the move manager belongs to the scene that Open loads
    /// and does not exist before that.
    /// </summary>
    private static MoveListObject List0 => MoveManager.Instance.GetMoveList(0);

    /// <summary>
    /// Perk levels come at 3, 7 and 11, four apart, but 15 is none. Past 1000 the cases 1002 and
    /// 1005 are perk levels again, while 999 to 1001 are not. Level 0 must be false so that a
    /// career's first promotion deals moves.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(7, true)]
    [InlineData(11, true)]
    [InlineData(15, false)]
    [InlineData(999, false)]
    [InlineData(1000, false)]
    [InlineData(1001, false)]
    [InlineData(1002, true)]
    [InlineData(1005, true)]
    [InlineData(0, false)]
    public void PerkLevels(int level, bool perks) => Assert.Equal(perks, PauseMenuContoller.IsPerkLevel(level));

    [Fact]
    public void APromotionDealsThreeMoveCardsAndAPickAddsTheMoveAndClosesTheScreen()
    {
        var upgrades = Open(UpgradeScreenRoom.SceneName);
        int offered = upgrades._StartCard.Count;
        Assert.Equal(3, upgrades.currentUpgradesList.Count);
        // each unlocked move stood twice in the options (the manager's start and the opening); a deal takes one per card
        Assert.Equal(2 * offered - 3, upgrades._upgradeCardOptions.Count);
        // Game time nearly stops but does not reach zero while the screen is open; closing it must
        // bring the target back to 1.
        Assert.Equal(0.02f, TimeManager.Instance.TargetScale);
        // The first card starts out selected, so a pad or keyboard has something to act on without
        // a pointer.
        Assert.Same(upgrades.currentUpgradesList[0].gameObject, EventSystem.current!.currentSelectedGameObject);
        // every card shows a picture, painted when its move brings none
        Assert.All(upgrades.currentUpgradesList, c => Assert.Same(CardPictures.For(c.moveSet), c.iconPlaceHolder!.sprite));

        int moves = List0.MovesCount;
        var card = upgrades.currentUpgradesList[1];
        // Read before the click, since the cards are gone a frame later.
        var move = card.moveSet;
        card.OnClick();
        Assert.Equal(moves + 1, List0.MovesCount);
        Assert.Same(move, List0.moves[^1].characterMovementState);
        // The move is added inside OnClick, but clearing the cards needs this frame.
        _host.RunFrames(1);
        Assert.Empty(upgrades.currentUpgradesList);
        _host.RunSeconds(0.3f);
        Assert.False(PauseMenuContoller.Instance.IsMenuOpen);
        Assert.Equal(1f, TimeManager.Instance.TargetScale);
        Assert.Equal(1, PlayerPromotion.Instance.promotionLevel);
        Assert.False(Experience.Instance.upgradeScreen!.activeSelf);
    }

    [Fact]
    public void WithPlacementChosenAPickedMoveWaitsOnItsCardInTheRowAndClosesTheScreenWhenPlaced()
    {
        // Has to be set before the pick, because it decides whether OnClick adds the move or hands
        // it to a placement card.
        MoveSettings._canPlaceMoves = true;
        var upgrades = Open(UpgradeScreenRoom.SceneName);
        int moves = List0.MovesCount;
        var card = upgrades.currentUpgradesList[0];
        var move = card.moveSet!;
        card.OnClick();
        _host.RunFrames(1);
        var placement = EngineObject.FindObjectOfType<MoveUIPlacement>();
        Assert.NotNull(placement);
        Assert.Same(MoveUIManager.Instance.moveListParentTransform[0], placement!.transform.parent);
        Assert.Equal(moves, placement._indexNumber); // it starts at the end of the row
        Assert.Equal(moves, List0.MovesCount); // nothing is added before it is placed
        Assert.True(PauseMenuContoller.Instance.IsMenuOpen);
        Assert.False(Experience.Instance.upgradeScreen!.activeSelf); // the row is placed in the clear

        // Stands in for the player moving the card along the row. Place inserts at this index and
        // pushes later moves back: the list grows by one and the new move sits at 1.
        placement._indexNumber = 1;
        placement.Place();
        Assert.Equal(moves + 1, List0.MovesCount);
        Assert.Same(move, List0.moves[1].characterMovementState);
        _host.RunSeconds(0.3f);
        Assert.False(PauseMenuContoller.Instance.IsMenuOpen);
        Assert.Null(EngineObject.FindObjectOfType<MoveUIPlacement>());
    }

    [Fact]
    public void AClickInTheFirstHalfSecondIsIgnoredAndNotCounted()
    {
        SceneManager.LoadScene(UpgradeScreenRoom.SceneName);
        // Late enough for cards to be dealt, yet still inside the half second in which clicks are
        // dropped.
        _host.RunSeconds(0.45f);
        var card = UpgradeManager.Instance.currentUpgradesList[0];
        int moves = List0.MovesCount;
        card.OnClick();
        // An ignored click must not count, or it would use up the player's only pick and leave the
        // screen stuck.
        Assert.Equal(0, PauseMenuContoller.Instance.numberOfClicks);
        Assert.Equal(moves, List0.MovesCount);
        Assert.True(PauseMenuContoller.Instance.IsMenuOpen);
        // the card's button and the pad in the same frame still give one move
        _host.RunSeconds(0.6f);
        card.OnClick();
        // No frame runs between the two clicks, so the guard has to take effect within the first
        // OnClick and cannot wait for the card to be removed.
        card.OnClick();
        Assert.Equal(moves + 1, List0.MovesCount);
    }

    [Fact]
    public void WithNoUnlockedMovesTheScreenDealsNothingCardsThatAddNothing()
    {
        var upgrades = Open(UpgradeScreenRoom.SceneName, () =>
        {
            // Both lists are emptied: one holds the unlocked moves and the other the options that
            // a deal draws from.
            UpgradeManager.Instance._StartCard.Clear();
            UpgradeManager.Instance._upgradeCardOptions.Clear();
        });
        // the screen opened before the options were emptied: deal again
        upgrades.Choose3UpgradeCards(false);
        _host.RunSeconds(0.6f);
        Assert.Equal(3, upgrades.currentUpgradesList.Count);
        Assert.All(upgrades.currentUpgradesList, c => Assert.True(c.moveSet!.isDummyUpgrade));
        int moves = List0.MovesCount;
        // Picking a dummy still counts as the choice: the list keeps its length, but the screen
        // closes, so a player without unlocked moves is not trapped.
        upgrades.currentUpgradesList[0].OnClick();
        _host.RunSeconds(0.3f);
        Assert.Equal(moves, List0.MovesCount);
        Assert.False(PauseMenuContoller.Instance.IsMenuOpen);
    }

    [Fact]
    public void ThePerkScreenGivesThePickedPerkOnceAndCloses()
    {
        Open(UpgradeScreenRoom.PerkSceneName);
        var perks = PassiveManager.Instance;
        var cards = perks.activePassiveList.Select(g => g.GetComponent<PassiveUI>()!).ToList();
        Assert.Equal(3, cards.Count);
        // The perk pool can hold the same perk several times, so the deal itself has to keep
        // duplicates out of one hand.
        Assert.Equal(3, cards.Select(c => c.passiveCardstats).Distinct().Count());
        Assert.Equal(cards[0].passiveCardstats!.DisplayName, cards[0].cardName!.text);
        Assert.All(cards, c => Assert.Same(CardPictures.For(c.passiveCardstats), c.iconImage!.sprite));
        // Only a perk that does not repeat is taken out of the catalogue when given, which the
        // check on passiveList relies on.
        var pick = cards.First(c => !c.passiveCardstats!.canRepeat).passiveCardstats!;
        cards.First(c => c.passiveCardstats == pick).OnClick();
        Assert.Contains(pick, perks.PerksOf(0));
        Assert.DoesNotContain(pick, perks.passiveList);
        _host.RunSeconds(0.3f);
        Assert.Empty(perks.activePassiveList);
        Assert.False(PauseMenuContoller.Instance.IsMenuOpen);
        Assert.Equal(4, PlayerPromotion.Instance.promotionLevel);
    }

    [Fact]
    public void TheLateGameDealMixesASpecialCardInAndExtraRerollsCloseAtOnce()
    {
        var upgrades = Open(UpgradeScreenRoom.LateSceneName);
        var kinds = upgrades.currentUpgradesList.Select(c => c.upgradeCardTypes).ToList();
        // Order counts in this comparison: the special card comes first, followed by two moves.
        Assert.Equal(new[] { UpgradeCard.UpgradeCardTypes.Purge, UpgradeCard.UpgradeCardTypes.Move, UpgradeCard.UpgradeCardTypes.Move }, kinds);
        Assert.Equal("REMOVE MOVE", upgrades.currentUpgradesList[0].cardName!.text);

        // Closing and reopening starts a fresh choice, in which the extra card made below can be
        // clicked.
        PauseMenuContoller.Instance.ToggleMenu(false);
        var extra = EngineObject.Instantiate(upgrades._passiveCards[4]!).GetComponent<UpgradeCard>()!;
        extra.gameObject.SetActive(true);
        extra.Setup();
        PauseMenuContoller.Instance.ToggleMenu(true);
        _host.RunSeconds(0.6f);
        // This card was made by hand and not dealt, so it is entered in the current hand before it
        // is clicked.
        upgrades.currentUpgradesList.Add(extra);
        extra.OnClick();
        Assert.Equal(6, upgrades.numberOfReRolls);
        _host.RunSeconds(0.3f);
        Assert.False(PauseMenuContoller.Instance.IsMenuOpen);
    }

    [Fact]
    public void ARerollSpendsOneAndDealsThreeNewOptionsUntilNoneAreLeft()
    {
        var upgrades = Open(UpgradeScreenRoom.SceneName);
        var reroll = upgrades.currentReRollCard!.GetComponent<ReRollCard>()!;
        Assert.Equal("3", reroll.reRollNumber!.text);
        var before = upgrades.currentUpgradesList.ToList();
        // Three rerolls are available, so left runs 2, 1, 0 and matches the count remaining after
        // each click.
        for (int left = 2; left >= 0; left--)
        {
            reroll.OnClick();
            _host.RunFrames(1);
            Assert.Equal(left, upgrades.numberOfReRolls);
            Assert.Equal(3, upgrades.currentUpgradesList.Count);
            // Compares card objects, not their moves, and only with the hand just before: it
            // proves the cards were replaced, not that no move came back.
            Assert.DoesNotContain(upgrades.currentUpgradesList, before.Contains);
            before = upgrades.currentUpgradesList.ToList();
        }
        // A destroyed engine object compares equal to null although the variable still holds a
        // reference, so Assert.Null would not do here.
        Assert.True(reroll == null);
        // Running out of rerolls removes only that card; the player still has to pick from the
        // last hand.
        Assert.True(PauseMenuContoller.Instance.IsMenuOpen);
    }
}
