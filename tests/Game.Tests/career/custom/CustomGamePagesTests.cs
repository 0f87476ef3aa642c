/*
 * Drives the custom-game editor in a headless scene: the settings, moves, perks and floors pages.
 * Open saves a record, names it in the static saveToLoad, loads the setup scene and returns the
 * running editor; a test then calls page handlers or taps scripted keys, and checks the page or,
 * through OnDisk, the saved file. Selection is read and set through the static EventSystem. Since
 * the UI works frame by frame, frames are run before checks on focus, delayed saves or the
 * selection after a removal. PlayerPrefs, the data path and the time scale are static too, hence
 * the resets in Dispose.
 */
using Engine.UI;

public sealed class CustomGamePagesTests : IDisposable
{
    /// <summary>
    /// A step of 0.01 seconds makes 100 frames a second, so RunFrames(30) covers 0.3 seconds.
    /// </summary>
    private readonly HeadlessHost _host = new(0.01f);
    private readonly ScriptedInputSource _keys = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "co-pages-" + Guid.NewGuid().ToString("N"));

    public CustomGamePagesTests()
    {
        Application.OverrideDataPath(_dir);
        Input.Source = _keys;
        PlayerPrefs.DeleteAll();
    }

    public void Dispose()
    {
        CustomGameSetupUI.saveToLoad = "";
        Time.timeScale = 1f;
        PlayerPrefs.DeleteAll();
        Application.OverrideDataPath(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Tap(KeyCode key)
    {
        // The key is held for one frame and up for the next, so two taps in a row count as two
        // separate presses and not as one long one.
        _keys.Press(key);
        _host.RunFrame();
        _keys.Release(key);
        _host.RunFrame();
    }

    private CustomGameSetupUI Open(CustomGameData game)
    {
        // The scene gets only a name and reads the game from disk, so the file has to be there
        // first.
        CustomGameManager.SaveCustomGameData(game);
        CustomGameSetupUI.saveToLoad = game.saveName;
        SceneManager.LoadScene(SceneNames.CustomGameSetup);
        _host.RunFrames(3);
        return CustomGameSetupUI.Instance;
    }

    /// <summary>
    /// Reads the file anew on each call, so a check against it proves that a change was saved and
    /// not just made in memory.
    /// </summary>
    private static CustomGameData OnDisk(string name) => CustomGameManager.LoadCustomGameData(name)!;
    private static GameObject? Selected => EventSystem.current!.currentSelectedGameObject;
    private static void Select(Component c) => EventSystem.current!.SetSelectedGameObject(c.gameObject);

    // ---- settings

    [Fact]
    public void PromotionsPerFloorStepThroughTheirCycleAndAHandEditedValueStepsByOne()
    {
        var seen = new List<float>();
        float v = 1f;
        // Each result is fed back in, so the list shows one full cycle from 1 back to 1, passing
        // through 0 after the top value 3.
        for (int i = 0; i < 6; i++) seen.Add(v = SettingsScreen.NextPromotionsPerFloor(v));
        Assert.Equal(new[] { 2f, 3f, 0f, 0.25f, 0.5f, 1f }, seen);
        // A value outside the cycle goes up by 1: 1.7 gives 2.7, compared to four decimals because
        // of float rounding. From 2.7 the next step would be 3.7, above 3, so it wraps to 0.
        Assert.Equal(2.7f, SettingsScreen.NextPromotionsPerFloor(1.7f), 4);
        Assert.Equal(0f, SettingsScreen.NextPromotionsPerFloor(2.7f));
        Assert.Equal("0.25", SettingsScreen.FormatPromotions(0.25f));
        Assert.Equal("1", SettingsScreen.FormatPromotions(1f));
        Assert.Equal("2.7", SettingsScreen.FormatPromotions(2.7f));
    }

    [Fact]
    public void EveryChangeOnTheSettingsPageIsSavedAtOnce()
    {
        var ui = Open(new CustomGameData { saveName = "acme" });
        var page = ui.SettingsScreen!;
        // A new game starts with Experience promotions, where the per-floor option is hidden
        // through its alpha; two clicks on the type lead to Floor and back.
        Assert.Equal(0f, page.PromotionsPerFloorOption!.alpha);
        page.HandlePromotionTypeButtonClicked();
        Assert.Equal("Floor", page.PromotionTypeText!.text);
        Assert.Equal(1f, page.PromotionsPerFloorOption.alpha);
        page.HandlePromotionsPerFloorButtonClicked();
        Assert.Equal(2f, OnDisk("acme").promotionsPerFloor);
        page.HandlePromotionTypeButtonClicked();
        Assert.False(page.PromotionsPerFloorOption.interactable);
        Assert.Equal(2f, OnDisk("acme").promotionsPerFloor); // hidden, kept
        Assert.Equal(CustomGamePromotionType.Experience, OnDisk("acme").promotionType);

        page.HandleWaterCoolersButtonClicked();
        Assert.Equal("No", page.WaterCoolersButtonText!.text);
        Assert.False(OnDisk("acme").addWaterCoolers);

        page.SalaryCards[2].TrySelectCard();
        Assert.Equal(2, OnDisk("acme").difficultyLevel);
        Assert.Equal(new[] { false, false, true }, page.SalaryCards.Select(c => c.ChosenBorder!.activeSelf));

        page.VictoryMessageInputField!.text = "Y";
        page.VictoryMessageInputField.text = "Yay";
        _host.RunFrames(30); // a burst of typing is saved once its pause is over
        Assert.Equal("Yay", OnDisk("acme").victoryMessage);
    }

    [Fact]
    public void TypingTheVictoryMessageSavesAFewTimesASecondAndItsLastChangeWhenThePageOrEditorIsLeft()
    {
        var ui = Open(new CustomGameData { saveName = "acme" });
        var page = ui.SettingsScreen!;
        // Typed keys reach the text just when the field has the focus, so it's selected and given
        // two frames first.
        Select(page.VictoryMessageInputField!);
        _host.RunFrames(2);
        var log = new CapturingLogSink();
        Debug.Sink = log;
        const string typed = "Thanks for the hard work, team; see you all on Monday";
        try
        {
            // one key a frame at 100 frames a second: over half a second of very fast typing
            foreach (var c in typed)
            {
                _keys.Type(c.ToString());
                _host.RunFrame();
            }
            // The 53 keys take 0.53 seconds. Counting the log lines of the saves shows that
            // they're throttled, with at least one save during the burst and no more than four.
            int saves = log.Entries.Count(e => e.message.StartsWith("Saving custom game: acme", StringComparison.Ordinal));
            Assert.InRange(saves, 1, 4);
            _host.RunFrames(30);
            Assert.Equal(typed, OnDisk("acme").victoryMessage);

            // two keys in a row: the first is saved at once, the second waits
            void TypeTwo(string c)
            {
                // The two characters of the string just count the loop; what is typed is c. The
                // pending save asserted below is what leaving the page or the editor must write
                // out.
                foreach (var _ in "xx")
                {
                    _keys.Type(c);
                    _host.RunFrame();
                }
                Assert.True(page.HasPendingSave);
            }
            TypeTwo("!");
            // While the field has the focus, E would be typed as a letter, so Escape has to come
            // first for E to change the page.
            Tap(KeyCode.Escape); // out of the field
            Tap(KeyCode.E);      // on to the moves page
            Assert.NotSame(page, ui.CurrentScreen);
            Assert.Equal(typed + "!!", OnDisk("acme").victoryMessage);

            // and when the editor itself is left
            _host.RunFrames(60);
            ui.ShiftScreens(-1);
            Assert.Same(page, ui.CurrentScreen);
            Select(page.VictoryMessageInputField!);
            _host.RunFrames(30);
            TypeTwo("?");
            ui.ExitToCustomGameMenu();
            _host.RunFrames(2);
            Assert.Equal(typed + "!!??", OnDisk("acme").victoryMessage);
        }
        finally
        {
            Debug.Reset();
        }
    }

    [Fact]
    public void TheArrowsLeaveTheMessageFieldOnlyOnceTheCaretIsAtItsEnd()
    {
        var ui = Open(new CustomGameData { saveName = "acme", victoryMessage = "Well done" });
        var page = ui.SettingsScreen!;
        var field = page.VictoryMessageInputField!;
        Select(field);
        _host.RunFrames(2);
        // From the middle of the text, Up first moves the caret to position 0 and keeps the
        // selection; a second Up, with nowhere left to go, moves to the button above.
        field.caretPosition = 4;
        _host.RunFrame();
        Tap(KeyCode.UpArrow);
        Assert.Same(field.gameObject, Selected);
        Assert.Equal(0, field.caretPosition);
        Tap(KeyCode.UpArrow);
        Assert.Same(page.PromotionsPerFloorButton!.gameObject, Selected);

        Select(field);
        _host.RunFrames(2);
        // Escape here means leaving the field: it must neither open the pause menu nor alter the
        // message.
        Tap(KeyCode.Escape);
        Assert.Same(page.PromotionsPerFloorButton.gameObject, Selected);
        Assert.False(ui.IsPauseMenuOpen);
        Assert.Equal("Well done", OnDisk("acme").victoryMessage);
    }

    [Fact]
    public void DeletingTheCompanyReturnsToTheListWithoutIt()
    {
        var ui = Open(new CustomGameData { saveName = "acme" });
        var page = ui.SettingsScreen!;
        page.ToggleDeleteCompanyConfirmation(true);
        Assert.False(page.IsInteractable);
        Assert.True(page.DeleteCompanyConfirmationMenu!.IsInteractable);
        page.DeleteCompany();
        _host.RunFrames(3);
        Assert.False(CustomGameManager.DoesSaveExist("acme"));
        Assert.True(CustomGameSetupUI.Instance.MenuScreen!.gameObject.activeSelf);
        Assert.Empty(CustomGameSetupUI.Instance.MenuScreen.SavedGameButtons);
    }

    // ---- moves and perks

    [Fact]
    public void MovesAreOfferedOnceAndTheSecretArchetypesOnlyAfterItsTraining()
    {
        var all = ChooseMovesScreen.FindAllMoves(false);
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.DoesNotContain(ChooseMovesScreen.OfferedArchetypes(), a => a.name == "Brumsk");
        // The flag takes effect on the next call, without opening the editor again; the check
        // before it relies on the constructor having cleared PlayerPrefs.
        PlayerPrefs.SetInt("Brumsk_Training_Complete", 1);
        Assert.Contains(ChooseMovesScreen.OfferedArchetypes(), a => a.name == "Brumsk");
    }

    [Fact]
    public void ChosenMovesRepeatUpToEightAndTakingOneBackSelectsItsNeighbour()
    {
        // No card is made for a name that matches no move, but the name still takes one of the
        // eight places: three clicks make four entries in the file.
        var ui = Open(new CustomGameData { saveName = "acme", playerMoves = { "NoSuchMove" } });
        var page = ui.ChooseMovesScreen!;
        Assert.Empty(page.ChosenMoveCards);
        var first = page.SelectableMoveCards[0];
        for (int i = 0; i < 3; i++) page.HandleMoveCardClicked(first);
        Assert.Equal(3, page.ChosenMoveCards.Count);
        Assert.Equal(new[] { "NoSuchMove", first.Move!.name, first.Move.name, first.Move.name }, OnDisk("acme").playerMoves);

        // Only four of these ten clicks find room, since four of the eight places are taken; the
        // others change nothing.
        for (int i = 0; i < 10; i++) page.HandleMoveCardClicked(first);
        Assert.Equal(8, OnDisk("acme").playerMoves.Count);

        // A copy keeps the old positions, so chosen[2] still means the next card after chosen[1]
        // is gone.
        var chosen = page.ChosenMoveCards.ToList();
        page.HandleMoveCardClicked(chosen[1]);
        _host.RunFrame();
        Assert.Same(chosen[2].gameObject, Selected);
        Assert.Equal(7, OnDisk("acme").playerMoves.Count);
        Assert.Equal("NoSuchMove", OnDisk("acme").playerMoves[0]); // an unknown name stays in the record
    }

    [Fact]
    public void ExcludingAMoveKeepsItChosenAndXOnAChosenCardChangesNothing()
    {
        var ui = Open(new CustomGameData { saveName = "acme" });
        var page = ui.ChooseMovesScreen!;
        var card = page.SelectableMoveCards[0];
        page.HandleMoveCardClicked(card);
        // A move can be chosen and excluded at the same time, unlike a perk, so the file must list
        // it in both places.
        page.ToggleMoveCardExclusion(card);
        Assert.True(card.ExcludedOverlay!.activeSelf);
        var disk = OnDisk("acme");
        Assert.Equal(new[] { card.Move!.name }, disk.excludedMoves);
        Assert.Equal(new[] { card.Move.name }, disk.playerMoves);
        page.ToggleMoveCardExclusion(page.ChosenMoveCards[0]);
        Assert.Equal(new[] { card.Move.name }, OnDisk("acme").excludedMoves);

        page.HandleMoveCardClicked(page.ChosenMoveCards[0]);
        _host.RunFrame();
        Assert.Same(page.SelectableMoveCards[0].gameObject, Selected);
    }

    [Fact]
    public void ChoosingAnExcludedPerkClearsItsExclusionAndExcludingAChosenPerkUnchoosesIt()
    {
        var ui = Open(new CustomGameData { saveName = "acme" });
        var page = ui.ChoosePassivesScreen!;
        Assert.NotEmpty(page.Cards);
        var card = page.Cards[0];
        var name = card.Passive!.name;
        // The two states exclude each other and the later action wins: excluded then chosen ends
        // as chosen, and excluding after that ends as excluded.
        page.TogglePassiveCardExclusion(card);
        page.HandlePassiveCardClicked(card);
        Assert.True(card.ChosenBorder!.activeSelf);
        Assert.False(card.ExcludedOverlay!.activeSelf);
        Assert.Equal(new[] { name }, OnDisk("acme").playerPassives);
        Assert.Empty(OnDisk("acme").excludedPassives);
        page.TogglePassiveCardExclusion(card);
        Assert.False(card.ChosenBorder.activeSelf);
        Assert.Empty(OnDisk("acme").playerPassives);
        Assert.Equal(new[] { name }, OnDisk("acme").excludedPassives);
        page.HandlePassiveCardSelected(card);
        Assert.Equal(card.Passive.description, page.PassiveDescriptionText!.text);
    }

    // ---- floors

    private static CustomGameData ThreeFloors()
    {
        var g = new CustomGameData { saveName = "acme" };
        // The enemy count, 1 to 3 from the bottom floor up, doubles as a mark that tells the
        // floors apart after a deletion.
        for (int i = 0; i < 3; i++) g.floors.Add(new CustomFloorData { waves = { new CustomWaveData("BasicEnemy", i + 1, SpawnLocationType.Random) } });
        return g;
    }

    [Fact]
    public void FloorCardsAreNumberedFromTheTopAndDeletingOneRenumbersTheRest()
    {
        var ui = Open(ThreeFloors());
        ui.GoToScreen(3);
        _host.RunSeconds(0.3f);
        var page = ui.FloorBuilderScreen!;
        var content = page.FloorCardContainer!;
        Assert.Same(page.AddFloorButton, content.GetChild(0));
        // The container lists the top floor first, after the add button at index 0, while
        // FloorCards and the file start from the bottom.
        Assert.Equal(new[] { "3", "2", "1" }, Enumerable.Range(1, 3).Select(i => content.GetChild(i).GetComponent<CustomGameFloorCard>()!.FloorNumberText!.text));
        Assert.Same(page.FloorCards[0].GetFirstObjectToSelect(), Selected); // the bottom floor first
        // only the highlighted floor card shows its border
        Assert.Equal(new[] { true, false, false }, page.FloorCards.Select(c => c.Border!.activeSelf));

        // Child 2 is the floor numbered 2. Removing it leaves the counts 1 and 3 in the file,
        // while the labels close up to 1 and 2.
        var middle = content.GetChild(2).GetComponent<CustomGameFloorCard>()!;
        page.RemoveFloorCard(middle);
        _host.RunSeconds(0.1f);
        Assert.Equal(new[] { 1, 3 }, OnDisk("acme").floors.Select(f => f.waves[0].enemyCount));
        Assert.Equal(new[] { "2", "1" }, page.FloorCards.Reverse().Select(c => c.FloorNumberText!.text));

        // The top card has just the add button above it, and that's where the selection goes when
        // the card is removed.
        var top = content.GetChild(1).GetComponent<CustomGameFloorCard>()!;
        page.RemoveFloorCard(top);
        _host.RunSeconds(0.1f);
        Assert.Same(page.AddFloorButton!.gameObject, Selected);
        Assert.Single(OnDisk("acme").floors);
    }

    [Fact]
    public void WaveKeysChangeTheSelectedWaveAndSaveIt()
    {
        var g = new CustomGameData { saveName = "acme" };
        g.floors.Add(new CustomFloorData { waves = { new CustomWaveData("Wait", 1, SpawnLocationType.Random) } });
        var ui = Open(g);
        ui.GoToScreen(3);
        _host.RunSeconds(0.3f);
        var page = ui.FloorBuilderScreen!;
        var floor = page.FloorCards[0];

        // a wave of a type that enters by the windows and the elevator, added through the enemy menu
        floor.HandleAddNewWaveButtonClicked();
        Assert.True(page.IsEnemyMenuOpen);
        page.HandleEnemyTypeCardClicked(page.EnemyTypeCards.First(c => c.EnemyType!.name == "AxeEnemy"));
        var axe = floor.LastEnemyWaveCard!;
        Assert.Equal(SpawnLocationType.Random, axe.WaveData!.spawnLocationType);
        Select(axe.Button!);
        _host.RunFrame();
        var stepped = new List<SpawnLocationType>();
        for (int i = 0; i < 4; i++) { Tap(KeyCode.I); stepped.Add(OnDisk("acme").floors[0].waves[1].spawnLocationType); }
        Assert.Equal(new[] { SpawnLocationType.LeftWindow, SpawnLocationType.RightWindow, SpawnLocationType.Elevator, SpawnLocationType.Random }, stepped);
        Tap(KeyCode.O);
        Assert.Equal(1, OnDisk("acme").floors[0].waves[1].enemyCount);
        Tap(KeyCode.P);
        Tap(KeyCode.P);
        Assert.Equal(3, OnDisk("acme").floors[0].waves[1].enemyCount);
        Assert.Equal("x3", axe.EnemyCountText!.text);

        var wait = floor.EnemyWaveCards[0];
        Assert.False(wait.SpawnLocationIconContainer!.activeSelf);
        Select(wait.Button!);
        _host.RunFrame();
        Tap(KeyCode.I);
        Assert.Equal(SpawnLocationType.Random, OnDisk("acme").floors[0].waves[0].spawnLocationType);
        // X removes the selected wave, so the axe wave moves to index 0 and takes over the
        // selection.
        Tap(KeyCode.X);
        _host.RunSeconds(0.1f);
        Assert.Equal(new[] { "AxeEnemy" }, OnDisk("acme").floors[0].waves.Select(w => w.enemyType));
        Assert.Same(axe.gameObject, Selected);

        // With the add button selected no wave is, so X and P must leave the remaining one alone.
        Select(floor.AddNewWaveButton!);
        _host.RunFrame();
        Tap(KeyCode.X);
        Tap(KeyCode.P);
        Assert.Equal(3, OnDisk("acme").floors[0].waves[0].enemyCount);
    }

    [Fact]
    public void AGridOfFourColumnsLinksItsRowsAndTheFloorBelow()
    {
        var g = new CustomGameData { saveName = "acme" };
        g.floors.Add(new CustomFloorData { waves = { new CustomWaveData("BasicEnemy", 1, SpawnLocationType.Random) } });
        var five = new CustomFloorData();
        // Five waves and the add button make six entries. In four columns, row 0 holds entries 0
        // to 3 and row 1 holds 4 and 5.
        for (int i = 0; i < 5; i++) five.waves.Add(new CustomWaveData("BasicEnemy", 1, SpawnLocationType.Random));
        g.floors.Add(five);
        var ui = Open(g);
        var page = ui.FloorBuilderScreen!;
        // The links depend on the column count, so it's fixed at four and the navigation is then
        // built again.
        foreach (var card in page.FloorCards) card.InnerButtonContainer!.GetComponent<GridLayoutGroup>()!.constraintCount = 4;
        page.SetupAllFloorCardsButtonNavigation();
        var top = page.FloorCards[1];
        var entries = top.GridEntries();
        Assert.Equal(6, entries.Count);
        Assert.Same(top.AddNewWaveButton, entries[5]);
        Assert.Equal(2, top.GetNumButtonRows());
        // Entry 5 is in column 1 of the second row, so up is 5 - 4 = 1; as the last entry it has
        // no right neighbour and links to itself.
        Assert.Same(entries[1], entries[5].navigation.selectOnUp);
        Assert.Same(entries[5], entries[5].navigation.selectOnRight);
        Assert.Same(top.DeleteFloorButton, entries[4].navigation.selectOnLeft);
        Assert.Same(page.AddFloorButtonSelectable, entries[2].navigation.selectOnUp);
        var below = page.FloorCards[0].GridEntries();
        Assert.Same(below[1], entries[5].navigation.selectOnDown);   // column 1, clamped to the last entry below
        Assert.Same(entries[4], below[0].navigation.selectOnUp);       // up into the last row above, same column
        Assert.Same(top.GetFirstObjectToSelect()!.GetComponent<Selectable>(), page.AddFloorButtonSelectable!.navigation.selectOnDown);
    }
}
