/// <summary>The victory sequence and its choices, in the victory room.</summary>
public sealed class VictoryScreenTests
{
    private readonly HeadlessHost _host = new(0.01f);

    /// <summary>
    /// Clears the store before the scene loads, so no earlier career or unlock reaches it. It may
    /// be called twice in one test to get a new room.
    /// </summary>
    private VictoryScreen Room()
    {
        PlayerPrefs.DeleteAll();
        SceneManager.LoadScene(VictoryRoom.SceneName);
        _host.RunFrames(2);
        return VictoryScreen.Instance;
    }

    [Fact]
    public void TheChoicesAppearOnceTheCameraHasRisenEightAndAHalfUnits()
    {
        var victory = Room();
        float start = Camera.main!.transform.position.y;
        // NaN means the choices have not appeared. If they never do, the loop stops after 2400
        // frames and the range check fails on the NaN.
        float shownAt = float.NaN;
        for (int i = 0; i < 60 * 40 && float.IsNaN(shownAt); i++)
        {
            _host.RunFrames(1);
            if (victory._firstChoice!.activeSelf) shownAt = Camera.main.transform.position.y;
        }
        Assert.True(victory.HasWon);
        Assert.InRange(shownAt - start, 8.6f, 8.7f);
        _host.RunSeconds(30f);
        // The camera goes on rising after the choices appear and settles 10 units above its start,
        // even with a long wait.
        Assert.InRange(Camera.main.transform.position.y - start, 9.99f, 10.01f);
        Assert.False(victory._customGameScreen!.activeSelf);
    }

    [Fact]
    public void EndingTheGameWithNothingNewStartsANewCareerAndANewUnlockLeadsToTheUnlockScene()
    {
        var victory = Room();
        // With each archetype and the custom game already unlocked, EndGame finds nothing new and
        // takes the route to a new career.
        foreach (var a in UnlockManager.Instance._archetypes) a!.Unlock();
        UnlockManager.Instance.hasUnlockedCustomGame = true;
        PlayerPromotion.Instance.promotionLevel = 5;
        PlayerPromotion.bossesDefeated = 2;
        victory.EndGame();
        _host.RunFrames(2);
        Assert.Equal(SceneNames.JobHunt, SceneManager.GetActiveScene().name);
        // The default of -1 tells a 0 that was really written from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPromotion.PromoLevelKey, -1));
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPromotion.BossesDefeatedKey, -1));

        victory = Room();
        // Six bosses is the lowest count that unlocks custom games, so clearing the flag below
        // leaves exactly that unlock to be found.
        PlayerPromotion.bossesDefeated = 6;
        UnlockManager.Instance.hasUnlockedCustomGame = false;
        victory.EndGame();
        _host.RunFrames(2);
        Assert.Equal(SceneNames.UnlockScene, SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The target is the text height minus the viewport: 1200 - 500 = 700, and 400 - 500 = -100 for
    /// a text that fits. Starting at -50 instead of 0 gives the same target.
    /// </summary>
    [Theory]
    [InlineData(400f, 0f, 500f, -100f)]
    [InlineData(1200f, 0f, 500f, 700f)]
    [InlineData(1200f, -50f, 500f, 700f)]
    public void TheCrawlStopsWhenTheEndOfTheMessageShows(float h, float y, float viewport, float target) =>
        Assert.Equal(target, VictoryScreen.CrawlTarget(h, y, viewport));

    [Fact]
    public void OnHardRunsTheGymTakesTheRetireButtonsPlaceWhenTheChoicesShow()
    {
        var victory = Room();
        // Set before the panel is shown, because the gym option decides once it becomes active.
        // The panel is switched on by hand to skip the camera's rise.
        PlayerPromotion.difficultyLevel = 2;
        var panel = victory._firstChoice!;
        var option = panel.GetComponent<VictoryScreenGymOption>()!;
        panel.SetActive(true);
        _host.RunFrames(1);
        Assert.False(option._oldButton!.activeSelf);
        Assert.True(option._gymButton!.activeSelf);
    }

    [Fact]
    public void WithoutTheHardDifficultyTheGymOptionSwitchesItselfOff()
    {
        var victory = Room();
        // Difficulty 1 is the nearest value below the hard one, which makes it the closest case
        // that must keep the retire button.
        PlayerPromotion.difficultyLevel = 1;
        var panel = victory._firstChoice!;
        panel.SetActive(true);
        _host.RunFrames(2);
        var option = panel.GetComponent<VictoryScreenGymOption>()!;
        // The option disables only itself; its buttons stay as the panel had them.
        Assert.False(option.enabled);
        Assert.True(option._oldButton!.activeSelf);
        Assert.False(option._gymButton!.activeSelf);
    }

    /// <summary>
    /// Order matters: the save is written and its name chosen before the CustomGameManager exists,
    /// because the manager loads the game named by saveToLoad. The manager joins a frame after the
    /// room, so the victory screen has to notice it later.
    /// </summary>
    private VictoryScreen CustomRoom(string message)
    {
        PlayerPrefs.DeleteAll();
        var game = new CustomGameData { saveName = "victory test", victoryMessage = message };
        game.floors.Add(new CustomFloorData());
        CustomGameManager.SaveCustomGameData(game);
        CustomGameManager.saveToLoad = "victory test";
        SceneManager.LoadScene(VictoryRoom.SceneName);
        _host.RunFrames(1);
        new GameObject("Custom Game").AddComponent<CustomGameManager>();
        _host.RunFrames(1);
        return VictoryScreen.Instance;
    }

    [Fact]
    public void ACustomGameWithoutAMessageReleasesItsChoicesWhenTheRiseEnds()
    {
        var victory = CustomRoom("");
        // Checks the set-up first: had the save not loaded, the ordinary choices would appear and
        // the later failures would mislead.
        Assert.NotNull(CustomGameManager.Instance.LoadedGame);
        _host.RunUntil(() => victory._customGameScreen!.activeSelf, 60 * 60);
        // RunUntil also stops at its frame limit, so the condition is checked again here.
        Assert.True(victory._customGameScreen!.activeSelf);
        Assert.False(victory._firstChoice!.activeSelf);
        // The screen appears during the rise, but its buttons are held back until the rise is
        // over.
        Assert.False(victory._hasShownCustomGameButtons);
        _host.RunSeconds(40f);
        Assert.True(victory._hasShownCustomGameButtons);
        Assert.All(victory._customGameAppearingChoiceButtons, b => Assert.True(b.holder!.activeSelf));
        // The name is static and outlives this test, so it is reset for the ones that follow.
        CustomGameManager.saveToLoad = "";
    }

    [Fact]
    public void ALongMessageCrawlsUpAndKeepsItsChoicesBackWhileItCrawls()
    {
        // Forty lines make the text taller than its viewport, the condition for a crawl, which the
        // height check below confirms.
        var victory = CustomRoom(string.Join("\n", Enumerable.Repeat("Thank you for restructuring the company.", 40)));
        var label = victory._customGameText!.rectTransform;
        _host.RunUntil(() => victory._customGameScreen!.activeSelf, 60 * 60);
        _host.RunSeconds(1f);
        Assert.True(label.rect.height > victory._customGameTextViewportSize);
        float start = label.anchoredPosition.y;
        _host.RunSeconds(40f); // the rise ends, then the first 3 s of waiting
        float slow = label.anchoredPosition.y;
        // A growing y means the text moves upwards. The buttons must still be hidden at this
        // point, so that they do not cut the message short.
        Assert.True(slow > start);
        Assert.False(victory._hasShownCustomGameButtons);
        CustomGameManager.saveToLoad = "";
    }
}
