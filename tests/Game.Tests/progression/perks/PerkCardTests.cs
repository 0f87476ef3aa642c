/// <summary>Perk cards picked in co-op: each player gets the perk picked, the screen closes after the last pick.</summary>
public sealed class PerkCardTests
{
    private readonly HeadlessHost _host = new(0.01f);

    [Fact]
    public void EachPlayerPicksOneCardAndOnlyThePickersHeadGrows()
    {
        var fx = new CombatFixture();
        var managers = fx.managers;
        // Two players means two picks are needed before the screen closes.
        managers.AddComponent<PlayerManager>().totalPlayers = 2;
        var perks = managers.AddComponent<PassiveManager>();
        var big = TestPerks.Make("Big Head", c => { c.bigHead = true; c.forcedDisplayName = "BIG HEAD"; });
        var tough = TestPerks.Make("Tough", c => c.increaseMaxHealth = 3);
        var plain = TestPerks.Make("Plain");
        // Three cards are shown, so a pool of exactly three puts each perk on offer whatever the
        // order, and the dummy perk is not needed to fill a gap.
        perks.passiveList = new List<PassiveCards> { big, tough, plain };
        perks.dummyPassive = TestPerks.Make("Nothing", c => c.dummyPassive = true);
        var promotion = managers.AddComponent<PlayerPromotion>();
        var menu = managers.AddComponent<PauseMenuContoller>();
        managers.AddComponent<Experience>();
        managers.AddComponent<UpgradeManager>();
        UpgradeScreenUI.Build(managers, 2);
        var heroes = new[]
        {
            CombatFixture.MakeCharacter("Hero 1", FactionType.Hero, new Vector3(-1f, 1f, 0f), 10f, 0),
            CombatFixture.MakeCharacter("Hero 2", FactionType.Hero, new Vector3(1f, 1f, 0f), 10f, 1),
        };
        perks.AddPassiveDictionary(0);
        perks.AddPassiveDictionary(1);
        _host.RunFrames(2);
        promotion.promotionLevel = 3;
        // Measured before any pick, so growth can be compared for each hero.
        var heads = heroes.Select(h => h._head!.transform.localScale.x).ToArray();

        menu.ToggleMenu(true);
        _host.RunSeconds(0.1f);
        // Copied into a list of its own, because activePassiveList shrinks with each pick while
        // the test still needs the cards.
        var cards = perks.activePassiveList.Select(g => g.GetComponent<PassiveUI>()!).ToList();
        Assert.Equal(3, cards.Count);
        // Without a forced display name the card shows the asset's name; with one, as on the next
        // line, it shows that.
        Assert.Equal("Plain", cards.Single(c => c.passiveCardstats == plain).cardName!.text);
        Assert.Equal("BIG HEAD", cards.Single(c => c.passiveCardstats == big).cardName!.text);
        // Only 0.1 seconds have passed since opening. The click must not count, so that a press
        // left over from before cannot pick a card.
        cards[0].OnClick(0); // too early: nothing
        Assert.Equal(0, menu.numberOfClicks);

        _host.RunSeconds(0.6f);
        cards.Single(c => c.passiveCardstats == big).OnClick(0);
        // After the first of two picks the screen stays open and only the picked card is gone,
        // leaving two.
        Assert.True(menu.IsMenuOpen);
        Assert.Equal(2, perks.activePassiveList.Count);
        cards.Single(c => c.passiveCardstats == tough).OnClick(1);
        // The menu is checked a short while after the last pick rather than at once.
        _host.RunSeconds(0.4f);
        Assert.False(menu.IsMenuOpen);
        Assert.Empty(perks.activePassiveList);

        Assert.Equal(new[] { big }, perks.PerksOf(0));
        Assert.Equal(new[] { tough }, perks.PerksOf(1));
        Assert.Equal(heads[0] * 1.3f, heroes[0]._head!.transform.localScale.x, 4);
        Assert.Equal(heads[1], heroes[1]._head!.transform.localScale.x, 4);
        // The health perk's 3 goes to the hero who picked it, and the other hero's extra health
        // stays at 0.
        Assert.Equal(3, heroes[1].Health.extraHealth);
        Assert.Equal(0, heroes[0].Health.extraHealth);
        // neither perk repeats: not offered again in this scene
        Assert.Equal(new[] { plain }, perks.passiveList);
    }
}
