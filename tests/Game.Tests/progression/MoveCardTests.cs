/*
 * Drives the HUD's move cards on a headless host that steps frames at 1/60 s, with real managers
 * instead of mocks. The constructor makes the managers and the HUD, then Hero binds a hero, its
 * move list and its row of cards for one player. After that a test changes a slot, clicks a card
 * or calls the HUD, runs frames so that the change reaches the cards, and checks the cards and the
 * underlying list. Choices need a fixed order: the upgrade state or mutate screen is set first,
 * IsMoveSelectable is called next, and clicks count only after a delay. InputDriver feeds key
 * presses to the one test that steers by input.
 */
using Engine.UI;

/// <summary>The HUD's move cards: ammo bars, crosses, highlights, choices on the cards, placement and mutation.</summary>
public class MoveCardTests
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// managers and the HUD are created.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly MoveManager _moves;
    private readonly MoveUIManager _ui;
    /// <summary>
    /// Filled by Hero in call order, so an index here equals the player number only because tests
    /// create player 0 before player 1.
    /// </summary>
    private readonly List<CharacterMovement> _heroes = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so managers, HUD and heroes are made afresh
    /// and nothing in these fields carries over.
    /// </summary>
    public MoveCardTests() : this(1) { }

    private MoveCardTests(int players)
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<UnitManager>();
        _moves = managers.AddComponent<MoveManager>();
        // Two rows are built even for tests with one hero, so that Hero(1) finds a row to fill.
        _ui = MoveCardsHud.Build(2);
        _ui.numberOfPlayers = 2;
    }

    /// <summary>
    /// A maxAmmo of 0 gives a move without an ammo rule, whose card shows no bar. A null combined
    /// move means that mutating leads nowhere.
    /// </summary>
    private static CharacterMovementState Move(string name, int maxAmmo = 0, CharacterMovementState? combined = null) =>
        CharacterFixture.State(name, s =>
        {
            s.maxAmmo = maxAmmo;
            s.combinedMove = combined;
        });

    /// <summary>A hero for the player with the slots given, and the player's row of cards.</summary>
    private MoveListObject Hero(int player, params MoveObject[] slots)
    {
        // The player number is set in the configure callback, as part of making the hero. Player 0
        // stands at x = 0 and player 1 at x = 2.
        var hero = CharacterFixture.Make(FactionType.Hero, new Vector3(2f * player, 0f, 0f), gravity: false, playerInput: true,
            configure: go => go.GetComponent<PlayerInput>()!._playerNumber = player);
        _heroes.Add(hero);
        // The slots go into the manager's own list object, which the hero and the HUD then both
        // use, so later edits through _moves.GetMoveList show up in the cards as well.
        var list = _moves.GetMoveListAndAssignHero(hero.Unit, player);
        list.moves.AddRange(slots);
        hero.AssignMoveList(list);
        _ui.AddMoveUIDictionary(player);
        _ui.AddMovesLists(_moves.moveLists, player);
        // Frames must pass here, because tests read bars, crosses and colours straight after this
        // call and the cards refresh as frames run.
        _host.RunFrames(2);
        return list;
    }

    /// <summary>
    /// Looks the row up on each call. Call it again after a rebuild, since cards taken earlier may
    /// have been destroyed.
    /// </summary>
    private List<MoveUI> Row(int player) => _ui.moveUIListDictionary[player];

    /// <summary>
    /// The bar's parent is what gets switched off when a move has no ammo or the row is raised, so
    /// tests check this object and not the bar itself.
    /// </summary>
    private static GameObject Holder(MoveUI card) => card.ammoBar[0].parent!.gameObject;

    /// <summary>
    /// Covers three cases: no ammo rule (bar hidden), 3 of 6 (half a bar, no cross) and 0 of 6 (bar
    /// of zero width, crossed out). The initializer sets currentAmmo after the constructor has run,
    /// so it overrides what the constructor stored.
    /// </summary>
    [Fact]
    public void Ammo_bars_show_the_fill_and_an_empty_slot_is_crossed_out()
    {
        Hero(0, new MoveObject(Move("Punch")), new MoveObject(Move("Stapler", 6), 6) { currentAmmo = 3 },
            new MoveObject(Move("Mug", 6), 6) { currentAmmo = 0 });
        var cards = Row(0);
        Assert.Equal(3, cards.Count);

        Assert.False(Holder(cards[0]).activeSelf);
        Assert.True(Holder(cards[1]).activeSelf);
        Assert.Equal(0.5f, cards[1].ammoBar[0].localScale.x, 4);
        // The colour is sampled from the gradient at the same fraction as the bar's width, 3 / 6 =
        // 0.5.
        Assert.Equal(cards[1].gradient.Evaluate(0.5f), cards[1].ammoBar[0].GetComponent<Image>()!.color);
        Assert.Equal(6f, cards[1].maxAmmo);
        Assert.False(cards[1].unavailableX!.activeSelf);

        Assert.Equal(0f, cards[2].ammoBar[0].localScale.x);
        Assert.True(cards[2].unavailableX!.activeSelf);
    }

    [Fact]
    public void Each_players_current_card_is_highlighted_in_its_colour_but_not_while_the_menu_is_open()
    {
        Hero(0, new MoveObject(Move("A")), new MoveObject(Move("B")), new MoveObject(Move("C")));
        Hero(1, new MoveObject(Move("D")), new MoveObject(Move("E")), new MoveObject(Move("F"), 0) { isTemporary = true });
        // The hero's index is not limited to the slot count: it wraps, so 4 over three slots is 4
        // % 3 = 1, the second card. Player 1's index 2 is in range and picks the third.
        _heroes[0].SetMoveListIndexTo(4);
        _heroes[1].SetMoveListIndexTo(2);
        // Twenty frames are a third of a second, time for the highlight to reach its full scale
        // before it is compared exactly.
        _host.RunFrames(20);

        var (p1, p2) = (Row(0), Row(1));
        Assert.Equal(MoveUI.HighlightScale, p1[1].transform.localScale);
        // Background entry 0 is the plain card, 1 is player 0's current card and 2 is player 1's.
        Assert.Equal(p1[1].moveBackgroundUI[1], p1[1].GetComponent<Image>()!.color);
        Assert.Equal(MoveUI.FlatScale, p1[0].transform.localScale);
        Assert.Equal(p1[0].moveBackgroundUI[0], p1[0].GetComponent<Image>()!.color);
        Assert.Equal(p2[2].moveBackgroundUI[2], p2[2].GetComponent<Image>()!.color);
        Assert.Equal(MoveUI.HighlightScale, p2[2].transform.localScale);

        // One frame is enough here: opening the menu flattens the cards at once, without easing.
        new GameObject("Upgrade Switch").AddComponent<PauseMenuContoller>().isMenuOpen = true;
        _host.RunFrames(1);
        Assert.All(p1.Concat(p2), c => Assert.Equal(MoveUI.FlatScale, c.transform.localScale));
        // This slot was made temporary, so without the highlight it falls back to entry 3 and not
        // to the plain entry 0.
        Assert.Equal(p2[2].moveBackgroundUI[3], p2[2].GetComponent<Image>()!.color);
    }

    /// <summary>
    /// The test spends no ammo. What changes between building the cards and checking them is the
    /// hero's health falling to zero, and that crosses out the whole row.
    /// </summary>
    [Fact]
    public void A_dead_hero_has_every_card_crossed_out()
    {
        Hero(0, new MoveObject(Move("A"), 3), new MoveObject(Move("B"), 3));
        _heroes[0].GetComponent<Health>()!.SetCurrentHealth(0f);
        _host.RunFrames(1);
        Assert.All(Row(0), c => Assert.True(c.unavailableX!.activeSelf));
    }

    [Fact]
    public void Rebuilding_after_a_change_of_the_list_makes_one_card_per_slot_again()
    {
        var list = Hero(0, new MoveObject(Move("A")), new MoveObject(Move("B")));
        // ToList keeps the two old cards in a separate list, so they can still be examined after
        // the row has been rebuilt.
        var old = Row(0).ToList();
        list.AddMove(Move("C"));
        _ui.ResetMoveListUI();
        _host.RunFrames(1);
        Assert.Equal(new[] { 0, 1, 2 }, Row(0).Select(c => c.moveIndex));
        // The references themselves are not null. The engine's equality operator reports a
        // destroyed object as equal to null, and that is what this checks.
        Assert.All(old, c => Assert.True(c == null));
        // Counting children catches leftovers: had the two old cards stayed beside the three new
        // ones, this would be 5.
        Assert.Equal(3, _ui.moveListParentTransform[0].childCount);
    }

    /// <summary>
    /// Purge and Swap are choices made on the cards, so the cells are larger (150 against 100) and
    /// the first card gets the selection. In Normal the row rises too, but nothing is selected.
    /// </summary>
    [Theory]
    [InlineData(UpgradeScreenStates.Normal, 100f, 20f, false)]
    [InlineData(UpgradeScreenStates.Purge, 150f, 30f, true)]
    [InlineData(UpgradeScreenStates.Swap, 150f, 30f, true)]
    public void Rows_rise_and_grow_for_a_choice_and_come_back_down_small_with_their_ammo_bars(UpgradeScreenStates state, float cell, float spacing, bool selectsFirst)
    {
        Hero(0, new MoveObject(Move("A")), new MoveObject(Move("Gun", 4), 4));
        // The state is set before MoveUp, since cell size, spacing and selection all depend on it.
        new GameObject("Upgrades").AddComponent<UpgradeManager>().upgradeScreenStates = state;
        // Selection is held by an event system, so one must exist for the first card to become
        // selected.
        var events = new GameObject("Events").AddComponent<Engine.UI.EventSystem>();
        _host.RunFrames(1);
        var row = _ui.moveListParentTransform[0];
        var grid = row.GetComponent<GridLayoutGroup>()!;

        _ui.MoveUp(460);
        _host.RunSeconds(0.4f);
        Assert.Equal(460f, row.localPosition.y, 2);
        Assert.Equal(new Vector2(cell, cell), grid.cellSize);
        Assert.Equal(new Vector2(spacing, spacing), grid.spacing);
        // the picture is stretched over its card (a small inset), so it grows with the cell and never spills over
        var picture = Row(0)[0].moveImage!.rectTransform;
        Assert.Equal((Vector2.zero, Vector2.one), (picture.anchorMin, picture.anchorMax));
        // With anchors spanning the whole card, sizeDelta is added to the card's size: a 150 cell
        // gives a picture of 144, a 50 cell one of 44.
        Assert.Equal(new Vector2(-6f, -6f), picture.sizeDelta);
        Assert.False(Holder(Row(0)[1]).activeSelf);
        Assert.Equal(selectsFirst, events.currentSelectedGameObject == Row(0)[0].gameObject);

        _ui.MoveDown(0);
        _host.RunSeconds(0.4f);
        Assert.Equal(0f, row.localPosition.y, 2);
        Assert.Equal(new Vector2(50f, 50f), grid.cellSize);
        // Only the cell size shrinks on the way down. The spacing keeps the value it had while
        // raised, so it is compared with the same parameter again.
        Assert.Equal(new Vector2(spacing, spacing), grid.spacing);
        Assert.True(Holder(Row(0)[1]).activeSelf);

        _ui.HidePlayerMoveUI(0);
        Assert.False(row.gameObject.activeSelf);
        _ui.ShowPlayerMoveUI(0);
        Assert.True(row.gameObject.activeSelf);
    }

    /// <summary>
    /// Clicks B twice, then C. The second click on B must leave the second choice empty, and the
    /// click on C then completes the swap, turning A B C into A C B.
    /// </summary>
    [Fact]
    public void Choosing_the_same_card_twice_for_a_swap_does_not_make_it_both_cards()
    {
        Hero(0, new MoveObject(Move("A")), new MoveObject(Move("B")), new MoveObject(Move("C")));
        var upgrades = new GameObject("Upgrades").AddComponent<UpgradeManager>();
        upgrades.upgradeScreenStates = UpgradeScreenStates.Swap;
        _ui.IsMoveSelectable();
        // Waits longer than the half second during which cards ignore clicks. The _canInteract
        // check below proves that the repeated click is refused as a duplicate and not for being
        // early.
        _host.RunSeconds(0.6f);
        var card = Row(0)[1];
        Assert.True(card._canInteract);

        card.OnClick();
        card.OnClick();
        Assert.Same(card.gameObject, upgrades.swapMoves1);
        Assert.Null(upgrades.swapMoves2);
        // the first choice stays marked in the player's colour while the second is chosen
        _host.RunFrames(1);
        Assert.Equal(card.moveBackgroundUI[1], card.GetComponent<Image>()!.color);
        Assert.Equal(card.moveBackgroundUI[0], Row(0)[2].GetComponent<Image>()!.color);

        Row(0)[2].OnClick();
        Assert.Equal(new[] { "A", "C", "B" }, _moves.GetMoveList(0).moves.Select(s => s.characterMovementState!.name));
    }

    /// <summary>
    /// Both rows are on screen together, so a click carries its player number. Purging X must leave
    /// ABC alone, and swapping in row 0 must leave YZ alone.
    /// </summary>
    [Fact]
    public void In_co_op_removing_and_swapping_act_on_the_list_of_the_row_that_was_clicked()
    {
        Hero(0, new MoveObject(Move("A")), new MoveObject(Move("B")), new MoveObject(Move("C")));
        Hero(1, new MoveObject(Move("X")), new MoveObject(Move("Y")), new MoveObject(Move("Z")));
        var upgrades = new GameObject("Upgrades").AddComponent<UpgradeManager>();
        string Names(int p) => string.Concat(_moves.GetMoveList(p).moves.Select(s => s.characterMovementState!.name));

        upgrades.upgradeScreenStates = UpgradeScreenStates.Purge;
        _ui.IsMoveSelectable();
        _host.RunSeconds(0.6f);
        Row(1)[0].OnClick(1);
        Assert.Equal("ABC", Names(0));
        Assert.Equal("YZ", Names(1));

        upgrades.upgradeScreenStates = UpgradeScreenStates.Swap;
        // Called again after the state changes from Purge to Swap, and the wait is repeated, so
        // the clicks below are accepted.
        _ui.IsMoveSelectable();
        _host.RunSeconds(0.6f);
        // a card of the other row does not pair with the first choice: it starts that row's own swap
        Row(1)[0].OnClick(1);
        // The pending choice from row 1 is replaced by B of row 0, so the next click pairs B with
        // C and gives ACB.
        Row(0)[1].OnClick(0);
        Assert.Null(upgrades.swapMoves2);
        Row(0)[2].OnClick(0);
        Assert.Equal("ACB", Names(0));
        Assert.Equal("YZ", Names(1));
    }

    /// <summary>
    /// The first click comes at 0.3 s and is ignored, so both moves remain. The second comes at 0.6
    /// s and removes A. The card's selectable is off in the meantime as well.
    /// </summary>
    [Fact]
    public void Cards_accept_clicks_only_half_a_second_after_they_became_selectable()
    {
        Hero(0, new MoveObject(Move("A")), new MoveObject(Move("B")));
        var upgrades = new GameObject("Upgrades").AddComponent<UpgradeManager>();
        upgrades.upgradeScreenStates = UpgradeScreenStates.Purge;
        _ui.IsMoveSelectable();
        _host.RunSeconds(0.3f);
        Row(0)[0].OnClick();
        Assert.Equal(2, _moves.GetMoveList(0).MovesCount);
        Assert.False(Row(0)[0]._selectable!.interactable);
        _host.RunSeconds(0.3f);
        Row(0)[0].OnClick();
        Assert.Equal("B", Assert.Single(_moves.GetMoveList(0).moves).characterMovementState!.name);
    }

    /// <summary>
    /// Starts at index 4 with four moves. Right goes to 5 and a further right stays there; left
    /// goes to 4, then 3. Submitting at 3 puts the new move before D.
    /// </summary>
    [Fact]
    public void The_placement_card_slides_one_past_the_last_card_to_append_and_places_the_move_there()
    {
        Hero(0, new MoveObject(Move("A")), new MoveObject(Move("B")), new MoveObject(Move("C")), new MoveObject(Move("D")));
        // The placement card becomes a fifth child of the row, beside the four move cards, so its
        // sibling index can be 4 at most even when _indexNumber is 5.
        var placement = EngineObject.Instantiate(Resources.Load<GameObject>(MoveCardsHud.PlacementTemplate)!, _ui.moveListParentTransform[0])
            .GetComponent<MoveUIPlacement>()!;
        var keys = new GameObject("Keys");
        var input = keys.AddComponent<CharacterInput>();
        var driver = keys.AddComponent<InputDriver>();
        placement._input = input;
        placement.SetUpUI(4, Move("New"), 0, true);
        _host.RunFrames(1);

        // Holds a key for one frame and releases it for the next, so every call counts as a fresh
        // press. Without the release, two presses in a row would look like one held key.
        void Press(Action<CharacterInput> set, Action<CharacterInput> clear)
        {
            driver.apply = set;
            _host.RunFrames(1);
            driver.apply = clear;
            _host.RunFrames(1);
        }

        Press(i => i.right = true, i => i.right = false);
        Assert.Equal(5, placement._indexNumber);
        Assert.Equal(4, placement.transform.GetSiblingIndex());
        Press(i => i.right = true, i => i.right = false);
        Assert.Equal(5, placement._indexNumber);
        Press(i => i.left = true, i => i.left = false);
        Assert.Equal(4, placement._indexNumber);
        Press(i => i.left = true, i => i.left = false);
        Assert.Equal(3, placement._indexNumber);
        Assert.Equal(3, placement.transform.GetSiblingIndex());

        Press(i => i.submit = true, i => i.submit = false);
        Assert.Equal(new[] { "A", "B", "C", "New", "D" }, _moves.GetMoveList(0).moves.Select(s => s.characterMovementState!.name));
        // The hero's index moves to the slot just filled, so the new move is the current one.
        Assert.Equal(3, _heroes[0].MoveIndex);
        Assert.True(placement == null);
        Assert.Equal(5, Row(0).Count);
    }

    /// <summary>
    /// Player 0 can mutate and player 1 cannot. Each CanMutate call sets isMutation to its own
    /// answer, so asking player 1 last leaves it false, while the count keeps the one player who
    /// can.
    /// </summary>
    [Fact]
    public void Mutation_mode_follows_the_last_player_asked()
    {
        var combined = Move("Double Punch");
        Hero(0, new MoveObject(Move("Punch", 0, combined)));
        Hero(1, new MoveObject(Move("Kick")));
        var mutate = MutateScreen.Build(2);
        Assert.True(mutate.CanMutate(0));
        Assert.False(mutate.CanMutate(1));
        Assert.False(mutate.isMutation);
        Assert.Equal(1, mutate.numOfPlayerThatCanMutate);
    }

    /// <summary>
    /// Both players have a move to mutate. After player 0's choice that player's panel closes and
    /// the row comes down, but the shared screen stays open until player 1 has chosen too.
    /// </summary>
    [Fact]
    public void In_co_op_the_mutate_screen_closes_only_after_the_second_players_choice()
    {
        var big = Move("Big Punch", 4);
        Hero(0, new MoveObject(Move("Punch", 0, big)), new MoveObject(Move("Jab")));
        Hero(1, new MoveObject(Move("Kick", 0, Move("Big Kick"))));
        new GameObject("Upgrade Switch").AddComponent<PauseMenuContoller>();
        var mutate = MutateScreen.Build(2);
        _host.RunFrames(1);
        Assert.True(mutate.CanMutate(0));
        Assert.True(mutate.CanMutate(1));
        mutate.SetMutateScreen(0);
        mutate.SetMutateScreen(1);
        _ui.IsMoveSelectable();
        Assert.True(mutate._mutationScreen!.activeSelf);
        Assert.Same(big.icon, mutate._mutationIcon[0]!.sprite);
        _ui.MoveUp(460);
        _host.RunSeconds(0.6f);

        Row(0)[0].OnClick(0);
        var slot = _moves.GetMoveList(0).moves[0];
        Assert.Same(big, slot.characterMovementState);
        // Punch had no ammo rule and Big Punch has 4, so the slot takes over the new maximum and
        // starts full.
        Assert.Equal((4, 4), (slot.currentAmmo, slot.maxAmmo));
        Assert.True(mutate.isMutation);
        Assert.True(mutate._mutationScreen.activeSelf);
        Assert.False(mutate._playerScreens[0]!.gameObject.activeSelf);
        _host.RunSeconds(0.5f);
        Assert.Equal(0f, _ui.moveListParentTransform[0].localPosition.y, 3);

        _host.RunSeconds(0.6f);
        Row(1)[0].OnClick(1);
        Assert.False(mutate.isMutation);
        Assert.False(mutate._mutationScreen.activeSelf);
        Assert.Equal("Big Kick", _moves.GetMoveList(1).moves[0].characterMovementState!.name);
    }

    [Fact]
    public void Selecting_a_move_that_mutates_into_nothing_shows_no_move_and_a_click_only_hides_the_border()
    {
        Hero(0, new MoveObject(Move("Punch", 0, Move("Big Punch"))), new MoveObject(Move("Jab")));
        var mutate = MutateScreen.Build(1);
        // Icon, name and description are given visible values first, so the checks below prove
        // that selecting Jab replaces or clears them.
        mutate._noMove = Sprite.CreateSolid();
        mutate._mutationName[0]!.text = "Big Punch";
        mutate._mutateDescription[0]!.SetActive(true);
        Assert.True(mutate.CanMutate(0));
        mutate.SetMutateScreen(0);
        _ui.IsMoveSelectable();
        _host.RunSeconds(0.6f);

        var jab = Row(0)[1];
        jab.OnSelect(new BaseEventData(EventSystem.current));
        Assert.True(jab.hasIncreased);
        Assert.True(jab.cardBorder!.activeSelf);
        Assert.Same(mutate._noMove, mutate._mutationIcon[0]!.sprite);
        Assert.Equal("", mutate._mutationName[0]!.text);
        Assert.False(mutate._mutateDescription[0]!.activeSelf);

        jab.OnClick();
        Assert.False(jab.cardBorder.activeSelf);
        Assert.Equal("Jab", _moves.GetMoveList(0).moves[1].characterMovementState!.name);
        // Clicking a card without a combined move does not use up the choice: the slot keeps Jab
        // and mutation mode goes on.
        Assert.True(mutate.isMutation);
    }
}

/// <summary>Writes a character's input record after the record has kept last frame's values, as a reader does.</summary>
[ExecutionOrder(-99)]
public class InputDriver : Behaviour
{
    /// <summary>
    /// Runs on every frame until replaced, not once, so a test must assign a clearing action to
    /// release a key. Null leaves the input as it is.
    /// </summary>
    public Action<CharacterInput>? apply;

    protected override void Update()
    {
        // Looks on its own object, so the driver has to be added to the object that holds the
        // CharacterInput.
        var input = GetComponent<CharacterInput>();
        if (input != null) apply?.Invoke(input);
    }
}
