/*
 * Drives the career front end without a display: each test builds the objects it needs, calls the
 * handlers that the screens call, and checks the result. Most outcomes land in shared static
 * state, namely PlayerPrefs, GameProgressManager.gameState and PlayerPromotion, so a test sets
 * what it depends on before it acts. Components that need their fields at startup are added to an
 * inactive object, wired, and only then activated. Where startup or a delayed effect matters, the
 * host has to run frames between the action and the assert.
 */
using Engine.UI;
using Xunit;

/// <summary>The front end's cards and screens: players, salary, archetypes, job cards, the friend's name, the canvas shake.</summary>
public sealed class FrontEndScreensTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CapturingLogSink _log = new();

    public FrontEndScreensTests()
    {
        Debug.Sink = _log;
        // xUnit constructs the class anew for every test case, so this empties the store each
        // time. Several tests rely on a missing key, such as no minimum wage earned or no custom
        // game unlocked.
        PlayerPrefs.DeleteAll();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void APlayersCardStartsARunForThatManyPlayersWithoutArchetypes(int card, int expected)
    {
        GameProgressManager.gameState = new GameState();
        // This player already holds an archetype, so the null check at the end fails unless
        // SelectCard replaces or clears the existing entries.
        GameProgressManager.gameState.playerList.Add(new GameStatePlayerData { architype = OfficeArchitype.Find("Jogger") });
        var go = new GameObject("Card");
        var c = go.AddComponent<PlayerCard>();
        c._noOfPlayers = card;
        c.SelectCard();
        Assert.Equal(expected, GameProgressManager.gameState.NumPlayers);
        Assert.All(GameProgressManager.gameState.playerList, p => Assert.Null(p.architype));
    }

    /// <summary>
    /// Builds a wired card whose description is "pay " plus the level. The object stays inactive
    /// until all fields are set, so startup code finds the label, border and stamp in place.
    /// </summary>
    private SalaryCard Salary(int level)
    {
        var go = new GameObject("Salary " + level);
        go.SetActive(false);
        var card = go.AddComponent<SalaryCard>();
        card._difficultyLevel = level;
        card._description = "pay " + level;
        card._descriptionText = new GameObject("Label").AddComponent<Text>();
        card._border = new GameObject("Border");
        card.failSprite = new GameObject("Stamp");
        go.SetActive(true);
        return card;
    }

    /// <summary>
    /// No minimum wage is stored, so level 1 is out of reach and Fail takes the rejecting path. The
    /// same call accepts level 2 once a minimum wage of 2 is stored, as
    /// AnEarnedSalarySetsTheDifficultyAndLeavesTheScreen shows.
    /// </summary>
    [Fact]
    public void ASalaryAboveTheMinimumWageIsRejectedAndStaysRejected()
    {
        var shake = new GameObject("Shake").AddComponent<UIShake>();
        var card = Salary(1);
        card.Fail();
        Assert.Equal(SalaryCard.Rejected, card._descriptionText!.text);
        Assert.True(card.failSprite!.activeSelf);
        Assert.True(shake.rumbleStengthM > 0f);
        // Both calls come after the rejection. Neither may bring back the text "pay 1" or show the
        // border.
        card.DecreaseIncrease();
        card.ScaleIncrease();
        Assert.Equal(SalaryCard.Rejected, card._descriptionText.text);
        Assert.False(card._border!.activeSelf);
    }

    [Fact]
    public void AFreshStartsFrontEndKeepsTheStoredCareerWhenItSaves()
    {
        // the career of an earlier session; this session has not been in a building yet
        PlayerPrefs.SetInt(PlayerPromotion.OverallPromoLevelKey, 4);
        PlayerPrefs.SetInt(PlayerPromotion.BossesDefeatedKey, 2);
        PlayerPrefs.SetString(PlayerPromotion.FriendNameKey, "ann");
        // The career values above went into the store only, not into PlayerPromotion's fields.
        // Accepting level 0 triggers a save, and a save that wrote fields never loaded from the
        // store would overwrite the 4, the 2 and "ann".
        Salary(0).Fail();
        Assert.Equal(4, PlayerPrefs.GetInt(PlayerPromotion.OverallPromoLevelKey, -1));
        Assert.Equal(2, PlayerPrefs.GetInt(PlayerPromotion.BossesDefeatedKey, -1));
        Assert.Equal("ann", PlayerPrefs.GetString(PlayerPromotion.FriendNameKey, ""));
        // The default of -1 tells a stored difficulty of 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPromotion.DifficultyKey, -1));
    }

    [Fact]
    public void AnEarnedSalarySetsTheDifficultyAndLeavesTheScreen()
    {
        // A minimum wage of 2 puts the level 2 card within reach, so Fail accepts instead of
        // rejecting.
        PlayerPrefs.SetInt(CareerUnlocks.MinimumWageKey, 2);
        var screenObject = new GameObject("Salary Screen");
        screenObject.SetActive(false);
        var screen = screenObject.AddComponent<SalaryScreen>();
        var next = new GameObject("Archetypes");
        screen._architypeScreen = next;
        screenObject.SetActive(true);
        var card = Salary(2);
        card.salaryScreen = screen;
        card.Fail();
        // Leaving the screen may take some frames, so the next screen and the exit flag are
        // checked only after this run.
        _host.RunSeconds(0.2f);
        Assert.Equal(2, PlayerPromotion.difficultyLevel);
        Assert.Equal(2, PlayerPrefs.GetInt(PlayerPromotion.DifficultyKey, -1));
        Assert.True(next.activeSelf);
        Assert.True(screen._hasExited);
    }

    [Fact]
    public void TwoVerticalShakesKeepThePhaseAndTheLongerTime()
    {
        var shake = new GameObject("Shake").AddComponent<UIShake>();
        shake.ShakeY(0.4f, 1.8f);
        _host.RunSeconds(0.1f);
        // Sampled directly before the second call with no frame in between, so any difference
        // afterwards comes from ShakeY itself. Restarting the phase would make the canvas jump.
        float phase = shake.yShakeCounter;
        shake.ShakeY(0.7f, 1.8f);
        Assert.Equal(phase, shake.yShakeCounter);
        // The second shake's 0.7 s outlasts the first one's 0.4 s, so the longer time wins. The
        // strength stays at 1.8 and does not add up to 3.6.
        Assert.Equal(0.7f, shake.yShakeTime, 3);
        Assert.Equal(1.8f, shake.yStengthM);
    }

    /// <summary>
    /// The second point is the origin and the offset runs along x only, so side is the distance
    /// itself. Weight is still full at 13, half at 20 and gone at 30. The fall is not a straight
    /// line from 13 to 30, which would give about 0.59 at 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(13f, 1f)]
    [InlineData(20f, 0.5f)]
    [InlineData(30f, 0f)]
    public void ShakeWeightFallsOffWithDistance(float side, float weight) =>
        Assert.Equal(weight, UIShake.CalculateDistanceM(new Vector3(side, 0f, 0f), Vector3.zero), 3);

    /// <summary>
    /// Index 14 is the fifteenth letter, O. From 15 on the result is held at P, so 20 does not give
    /// U.
    /// </summary>
    [Theory]
    [InlineData(0, "A")]
    [InlineData(14, "O")]
    [InlineData(15, "P")]
    [InlineData(20, "P")]
    public void CardLettersRunFromAToOThenStayAtP(int index, string letter) => Assert.Equal(letter, ArchetypeManager.ChoicePrefix(index));

    /// <summary>
    /// Three wordings are covered: a promotion unlock with no progress names only the goal, one
    /// with progress shows 2 out of 5, and any other unlock puts the asset's own lockedDescription
    /// before "To Unlock".
    /// </summary>
    [Theory]
    [InlineData(true, 5, 0, "Get 5 Promotions To Unlock")]
    [InlineData(true, 5, 2, "2 out of 5 Promotions To Unlock")]
    [InlineData(false, 0, 0, "Beat a boss To Unlock")]
    public void ALockedCardSaysWhatUnlocksIt(bool promotion, int level, int overall, string text)
    {
        var a = DataAsset.CreateInstance<OfficeArchitype>();
        a.isPromotionUnlock = promotion;
        a.promotionLevel = level;
        a.lockedDescription = "Beat a boss";
        PlayerPromotion.overallPromotionLevel = overall;
        Assert.Equal(text, ArchetypeCard.LockedText(a));
    }

    [Fact]
    public void TheCustomGameCardUnlocksForGoodOnceTheConservativeIsUnlocked()
    {
        Assert.False(CareerUnlocks.CustomGameRuleUnlocks());
        PlayerPrefs.SetInt(CareerUnlocks.ConservativeUnlockKey, 1);
        Assert.True(CareerUnlocks.CustomGameRuleUnlocks());
        // The earlier true result has to leave a lasting mark, because with this key gone the rule
        // still answers true. Without that middle call the last assert would have nothing to rest
        // on.
        PlayerPrefs.DeleteKey(CareerUnlocks.ConservativeUnlockKey);
        Assert.True(CareerUnlocks.CustomGameRuleUnlocks());
    }

    [Fact]
    public void ALockedJobCardPlaysNoAndStartsNoTransition()
    {
        var transition = new GameObject("Transition").AddComponent<GameModeScreenTransition>();
        var go = new GameObject("Job");
        go.SetActive(false);
        var card = go.AddComponent<JobCard>();
        card._isCustomModeCard = true;
        card._gameModeTrans = transition;
        card._nextScene.Add(new SceneReference("One"));
        card._nextScene.Add(new SceneReference("Two"));
        go.SetActive(true);
        // The card gets a frame to start up while no custom game unlock is stored, so the
        // selection that follows meets a locked card.
        _host.RunFrames(1);
        card.SelectCard();
        Assert.False(transition.IsTransitioning);

        // The unlock is set both in the store and on the live card, and a player is added to the
        // game state before the second selection.
        PlayerPrefs.SetInt(CareerUnlocks.HasUnlockedCustomGameKey, 1);
        GameProgressManager.gameState = new GameState();
        GameProgressManager.gameState.playerList.Add(new GameStatePlayerData());
        card._isLocked = false;
        card.SelectCard();
        Assert.True(transition.IsTransitioning);
        // The custom mode card takes the second entry of _nextScene, so the order in which the
        // scenes are added matters.
        Assert.Equal("Two", transition.nextScene!.SceneName);
    }

    [Fact]
    public void TheFriendsNameIsShownInCapitalsButKeptAsTyped()
    {
        var fieldObject = new GameObject("Field");
        var field = fieldObject.AddComponent<InputField>();
        var job = fieldObject.AddComponent<JobInputField>();
        job._nameInput = field;
        _host.RunFrames(1);
        Assert.Equal(JobInputField.MaxCharacters, field.characterLimit);
        field.text = "bob";
        // Typing is called by hand after the text is set, and the name is saved last, so the store
        // receives the finished text.
        job.Typing();
        job.SaveFriendsName();
        Assert.Equal("bob", PlayerPrefs.GetString(PlayerPromotion.FriendNameKey, ""));
        Assert.Equal("bob", PlayerPromotion.friendsName);
        var label = new GameObject("Friend").AddComponent<FriendsNameText>();
        label._label = label.gameObject.AddComponent<Text>();
        _host.RunFrames(1);
        // Capitals exist only in what the label shows; the store and PlayerPromotion.friendsName
        // still hold "bob".
        Assert.Equal("BOB", label.Shown);

        // the next career's name box holds the remembered friend without a typing sound or a save of its own
        var again = new GameObject("Field Again");
        var field2 = again.AddComponent<InputField>();
        int changes = 0;
        // The listener is attached before the frame in which JobInputField fills the box, so a
        // fill that raised the change event would be counted. Zero changes with "bob" in the field
        // means it was filled silently.
        field2.onValueChanged.AddListener(_ => changes++);
        again.AddComponent<JobInputField>()._nameInput = field2;
        _host.RunFrames(1);
        Assert.Equal("bob", field2.text);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void ALazyArchetypeDodgesToTheOtherEndOfTheGridAndHandsOverTheSelection()
    {
        // A fixed seed makes the random landing place the same on each run.
        Random.InitState(3);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var events = new GameObject("Events").AddComponent<EventSystem>();
        var cards = new List<ArchetypeCard>();
        for (int i = 0; i < 10; i++)
        {
            var b = MenuUI.Button("Card " + i, canvas.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10f, 10f), "", null);
            var card = b.gameObject.AddComponent<ArchetypeCard>();
            var a = DataAsset.CreateInstance<OfficeArchitype>();
            a.unlockedAtStart = true;
            a.avoidWorking = i == 2;
            card.officeArchitype = a;
            cards.Add(card);
        }
        GameProgressManager.gameState = new GameState();
        _host.RunFrames(1);
        var lazy = cards[2];
        // Sibling indexes start equal to i. When card 2 jumps to somewhere in 5 to 8, card 3
        // slides from index 3 to 2 and so occupies the place the player had selected.
        var sittingAt2 = cards[3];
        events.SetSelectedGameObject(lazy.gameObject);
        Assert.InRange(lazy.transform.GetSiblingIndex(), 5, 8);
        Assert.Equal(1, lazy.avoidedSelectionCount);
        // The jump is visible as soon as the selection is set, but the selection is checked only
        // after two more frames, when it must have passed to the card now at index 2.
        _host.RunFrames(2);
        Assert.Same(sittingAt2.gameObject, events.currentSelectedGameObject);
    }

    [Fact]
    public void EachNoShowsTheNextReplyWithItsButtonSelected()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var events = new GameObject("Events").AddComponent<EventSystem>();
        var storyObject = new GameObject("Story");
        storyObject.SetActive(false);
        var story = storyObject.AddComponent<JobStory>();
        story._mainChoices = new GameObject("Main");
        for (int i = 0; i < 3; i++)
        {
            var reply = new GameObject("Reply " + i);
            MenuUI.Button("Button " + i, reply.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10f, 10f), "", null);
            reply.SetActive(false);
            story._noScenarios.Add(reply);
        }
        storyObject.SetActive(true);
        _host.RunFrames(1);
        for (int i = 0; i < 3; i++)
        {
            story.SelectNo();
            // Exactly one reply may be open: for i = 1 the expected pattern is false, true, false.
            // This also proves that the previous reply was closed.
            Assert.Equal(Enumerable.Range(0, 3).Select(j => j == i), story._noScenarios.Select(r => r.activeSelf));
            Assert.Equal("Button " + i, events.currentSelectedGameObject!.name);
            Assert.False(story._mainChoices.activeSelf);
        }
        story.ContinueToApplication();
        Assert.True(story._mainChoices.activeSelf);
        Assert.All(story._noScenarios, r => Assert.False(r.activeSelf));
    }

    [Fact]
    public void InCoopTheTransitionWaitsForTheSecondPlayersChoice()
    {
        GameProgressManager.gameState = new GameState();
        GameProgressManager.gameState.playerList.Add(new GameStatePlayerData());
        var go = new GameObject("Archetypes");
        go.SetActive(false);
        var manager = go.AddComponent<ArchetypeManager>();
        var transitionObject = new GameObject("Transition");
        manager._transition = transitionObject.AddComponent<ArchetypeScreenTransition>();
        go.SetActive(true);
        var card = new GameObject("Card").AddComponent<ArchetypeCard>();
        var a = DataAsset.CreateInstance<OfficeArchitype>();
        a.unlockedAtStart = true;
        card.officeArchitype = a;
        _host.RunFrames(1);
        // The argument is the zero-based player number: 0 fills playerList[0] and the screen
        // stays, and 1 completes the pair and starts the transition. Both players may pick the
        // same card.
        card.OnClick(0);
        Assert.False(manager._hasExited);
        Assert.Same(a, GameProgressManager.gameState.playerList[0].architype);
        card.OnClick(1);
        Assert.True(manager._hasExited);
        Assert.True(manager._transition.IsTransitioning);
    }
}
