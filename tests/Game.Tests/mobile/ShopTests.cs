/*
 * Exercises the move shop and the menu around it, from a hand-built shop with a few made-up moves
 * up to the real menu scene. A purchase goes from a move's button, which opens the buy panel, to
 * Buy, which compares the saved money with the price and then either unlocks and stores the move
 * or leads to the shop panel. Locks are saved under the move's name, and the tests use this to
 * imitate purchases from an earlier session. Others cover the opening deal of moves, the practice
 * dummy and keyboard selection.
 */
using Engine.UI;

public sealed class ShopTests : MobileTestBase
{
    /// <summary>
    /// Both names are set to the same text, because that text is also the key under which the
    /// move's lock is saved.
    /// </summary>
    private static CharacterMovementState Move(string name, int price, bool locked)
    {
        var m = DataAsset.CreateInstance<CharacterMovementState>();
        m.name = name;
        m.moveName = name;
        m._Price = price;
        m._Lock = locked;
        return m;
    }

    /// <summary>
    /// Builds the menu with its five panels and a shop holding the given moves. Main and Skill
    /// start shown, the same state that Back returns to. All references are set before the two
    /// frames run, as the shop fills its list from them.
    /// </summary>
    private (SkillMenu shop, MenuButton menu, List<CharacterMovementState> moves) Shop(params CharacterMovementState[] moves)
    {
        var menu = new GameObject("Menu").AddComponent<MenuButton>();
        GameObject Panel(string n, bool shown)
        {
            var p = new GameObject(n);
            p.SetActive(shown);
            return p;
        }
        menu._MailButtons = Panel("Main", true);
        menu._UpgradePabel = Panel("Upgrade", false);
        menu._ShopPabel = Panel("Shop", false);
        menu._SkillPabel = Panel("Skill", true);
        menu._BayPabel = Panel("Bay", false);
        var shop = new GameObject("Skill Menu").AddComponent<SkillMenu>();
        menu.skill = shop;
        shop.menuButton = menu;
        shop.startingMoves = moves.ToList();
        shop.Prefab = Resources.Load<GameObject>(MobileMenuScene.MoveButtonTemplate);
        shop.Conteyner = new GameObject("Container");
        shop.money_text = new GameObject("Money").AddComponent<Text>();
        shop.Price = new GameObject("Price").AddComponent<Text>();
        Host.RunFrames(2);
        return (shop, menu, moves.ToList());
    }

    private static PlayButton ButtonOf(SkillMenu shop, CharacterMovementState move) => shop.playButtons.First(b => b.Moves == move);

    [Fact]
    public void TheListShowsTheMovesByAscendingPriceWithTheirStoredLocks()
    {
        var cheap = Move("Cheap", 50, true);
        SaveData.Save("Cheap", false); // bought in an earlier session
        // The moves go in as 900, 50 and 0 and must come out sorted. Cheap was created locked, so
        // finding it unlocked shows that the saved value wins over the asset's.
        var (shop, _, _) = Shop(Move("Dear", 900, true), cheap, Move("Free", 0, false));
        var order = Enumerable.Range(0, shop.Conteyner!.transform.childCount)
            .Select(i => shop.Conteyner.transform.GetChild(i).GetComponent<PlayButton>()!.Moves!.name).ToArray();
        Assert.Equal(new[] { "Free", "Cheap", "Dear" }, order);
        Assert.False(cheap._Lock);
        Assert.Equal(3, shop.playButtons.Count);
    }

    [Fact]
    public void BuyingWithExactlyThePriceUnlocksAndStoresTheMove()
    {
        SaveData.Save("Money", 300);
        var dear = Move("Dear", 300, true);
        var (shop, menu, _) = Shop(dear);
        // Clicking the move's button selects it for Buy, shows its price and opens the buy panel.
        ButtonOf(shop, dear).OnClick();
        Assert.True(menu._BayPabel!.activeSelf);
        Assert.Equal("300", shop.Price!.text);
        shop.Buy();
        Assert.Equal((false, 0), (dear._Lock, dear._Price));
        // The defaults of -1 and true are the opposite of what is expected, so they cannot pass
        // for values really stored.
        Assert.Equal((0, false), (SaveData.Load("Money", -1), SaveData.Load("Dear", true)));
        Assert.Equal("0", shop.money_text!.text);
        Assert.False(menu._BayPabel.activeSelf);
        Assert.True(menu._MailButtons!.activeSelf);
    }

    [Fact]
    public void ShortMoneyBuysNothingAndOpensTheShopPanelASecondLater()
    {
        // One short of the price, the closest case that must still be refused.
        SaveData.Save("Money", 299);
        var dear = Move("Dear", 300, true);
        var (shop, menu, _) = Shop(dear);
        var buy = new GameObject("Buy");
        shop.animator = buy.AddComponent<Animator>();
        shop.animator.controller = Resources.Load<AnimatorController>(MobileMenuScene.ShopButtonAnimator);
        ButtonOf(shop, dear).OnClick();
        shop.Buy();
        Assert.True(dear._Lock);
        Assert.Equal(299, SaveData.Load("Money", 0));
        Assert.False(menu._ShopPabel!.activeSelf);
        // The refusal has two stages: the button wobbles straight away, and the shop panel opens
        // only after a second, which the further wait below takes to 1.1 seconds.
        Host.RunSeconds(0.1f);
        Assert.Equal(SkillMenu.ShortOfMoneyState, shop.animator.GetCurrentAnimatorStateInfo().name);
        Assert.NotEqual(Quaternion.identity, buy.transform.localRotation);
        Host.RunSeconds(1f);
        Assert.True(menu._ShopPabel.activeSelf);
        // The button has to be back at rest, with half a degree allowed for the animation's last
        // step.
        Assert.True(Quaternion.Angle(Quaternion.identity, buy.transform.localRotation) < 0.5f);

        // a second try wobbles again from the start
        shop.Buy();
        Host.RunSeconds(0.1f);
        Assert.NotEqual(Quaternion.identity, buy.transform.localRotation);
    }

    [Fact]
    public void ThePanelSwitchesFollowTheMenusTable()
    {
        var (_, menu, _) = Shop();
        // The flags stand for the main, upgrade, shop, skill and buy panels, in that order.
        bool[] State() => new[] { menu._MailButtons!, menu._UpgradePabel!, menu._ShopPabel!, menu._SkillPabel!, menu._BayPabel! }
            .Select(p => p.activeSelf).ToArray();
        menu.Upgrade();
        Assert.Equal(new[] { false, true, false, false, false }, State());
        // The calls build on one another: Shop leaves the upgrade panel open, Skill swaps the shop
        // panel for the skill and buy panels, and Back restores the starting state.
        menu.Shop();
        Assert.Equal(new[] { false, true, true, false, false }, State());
        menu.Skill();
        Assert.Equal(new[] { false, true, false, true, true }, State());
        menu.Back();
        Assert.Equal(new[] { true, false, false, true, false }, State());
    }

    [Fact]
    public void TheStartingDealDrawsThreeTimesFromTheUnlockedMovesOnly()
    {
        var architype = DataAsset.CreateInstance<OfficeArchitype>();
        architype.startingMoves.Add(Move("Old", 0, false));
        var only = Move("Only", 0, false);
        var manager = new GameObject("Moves").AddComponent<MoveManager>();
        // The deal writes into the manager's list 0, so that list has to exist beforehand.
        manager.moveLists.Add(new MoveListObject());
        var pool = new List<CharacterMovementState>();
        SelectSkill.DealStartingMoves(architype, new List<CharacterMovementState> { Move("Locked", 10, true), only }, pool);
        Assert.Empty(architype.startingMoves);
        Assert.Equal(new[] { only }, pool);
        // A drawn move stays in the pool, so with a single unlocked move all three draws give that
        // one. The archetype's old move is dropped and the locked one never enters the pool.
        Assert.Equal(new[] { only, only, only }, manager.moveLists[0].moves.Select(m => m.characterMovementState));
    }

    [Fact]
    public void TheShopListGivesItsMovesPricesLocksAndNames()
    {
        var moves = MoveShopList.Load().Moves();
        Assert.NotEmpty(moves);
        Assert.Contains(moves, m => !m._Lock);
        Assert.Contains(moves, m => m._Lock && m._Price > 0);
        Assert.All(moves, m => Assert.False(string.IsNullOrEmpty(m.moveName)));
        // Two moves sharing a name would share a saved lock, and buying one would unlock both.
        Assert.Equal(moves.Count, moves.Select(m => m.moveName).Distinct().Count());
    }

    [Fact]
    public void AMoveBoughtInAnEarlierSessionIsUnlockedForARunBegunWithoutOpeningTheShop()
    {
        var bought = MoveShopList.Load().Moves().First(m => m._Lock);
        SaveData.Save(bought.moveName, false);
        new HeadlessHost(0.05f); // a new session: the assets load afresh with their first locks
        var moves = MoveShopList.Load().Moves();
        var again = moves.Single(m => m.moveName == bought.moveName);
        Assert.False(again._Lock);
        // The other moves keep their locks, so only the bought one is opened by the save.
        Assert.Contains(moves, m => m._Lock);
    }

    [Fact]
    public void TheMenusPracticeDummyStandsAgainAfterItIsKnockedOut()
    {
        SceneManager.LoadScene(MobileMenuScene.SceneName);
        Host.RunFrames(5);
        var practice = EngineObject.FindObjectOfType<PracticeDummy>()!;
        var first = practice.Current!;
        Assert.True(first.Health.IsAlive);
        first.Health.TakeDamage(CombatFixture.Hit(100f));
        Host.RunSeconds(1f);
        // The beaten dummy stays for a while: it is still the current one after 1 second and has
        // been replaced after 3.5.
        Assert.Same(first, practice.Current);
        Host.RunSeconds(2.5f);
        Assert.True(first == null);
        Assert.NotSame(first, practice.Current);
        Assert.True(practice.Current!.Health.IsAlive);
        // PracticeDummy is the spot that keeps a fighter standing, so replacing the fighter must
        // not add another spot.
        Assert.Single(EngineObject.FindObjectsOfType<PracticeDummy>());

        // knocked far across the room: it is cleared and stands at its spot again
        var second = practice.Current!;
        // This dummy is still alive, so its distance of 8 units from the spot is enough to have it
        // replaced.
        second.CharacterPhysics.TeleportPosition(new Vector3(practice.x + 8f, 0f, 0f), true);
        Host.RunSeconds(3f);
        Assert.True(second == null);
        Assert.InRange(practice.Current!.Position.x, practice.x - 1f, practice.x + 1f);
    }

    [Fact]
    public void TheMenuIsWorkedWithKeysTheShownPanelTakesTheSelection()
    {
        SceneManager.LoadScene(MobileMenuScene.SceneName);
        Host.RunFrames(5);
        var menu = MenuButton.Instance;
        GameObject? Selected() => EventSystem.current!.currentSelectedGameObject;
        Assert.Equal("SURVIVAL", Selected()!.name);
        // No frame runs between the switch and the check, so the menu must move the selection
        // within the call itself.
        menu.Upgrade();
        Assert.True(Selected()!.transform.IsChildOf(menu._UpgradePabel!.transform));
        menu.Shop();
        Assert.True(Selected()!.transform.IsChildOf(menu._ShopPabel!.transform));
        menu.Back();
        Assert.True(Selected()!.transform.IsChildOf(menu._MailButtons!.transform));
    }
}
