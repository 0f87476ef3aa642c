/// <summary>Unlocks and trophies kept in the preference store, the unlock scene and the victory's choices.</summary>
public sealed class UnlockTests
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly GameObject _managers = new("Managers");
    private readonly OfficeArchitype _a, _b;

    public UnlockTests()
    {
        // The store can hold keys from earlier runs, and a manager reads its keys while loading,
        // so it is emptied before any manager is made.
        PlayerPrefs.DeleteAll();
        _a = Archetype("Alpha", promotion: 3, bosses: 1);
        _b = Archetype("Beta", promotion: 10, bosses: 0);
    }

    private static OfficeArchitype Archetype(string name, int promotion, int bosses)
    {
        var a = DataAsset.CreateInstance<OfficeArchitype>();
        a.name = name;
        a.promotionLevel = promotion;
        a.bossLevel = bosses;
        return a;
    }

    /// <summary>
    /// The object is inactive while the component is added, which delays its waking until
    /// SetActive(true). By then the archetypes and the unlocked array are in place. A test that
    /// plants preference keys has to do so before calling this.
    /// </summary>
    private UnlockManager Manager()
    {
        var go = new GameObject("Unlocks");
        go.SetActive(false);
        var m = go.AddComponent<UnlockManager>();
        m._archetypes = new OfficeArchitype?[] { _a, _b };
        // One slot per archetype, matched by index: 0 is Alpha and 1 is Beta.
        m.unlocked = new int[2];
        go.SetActive(true);
        return m;
    }

    [Fact]
    public void ThresholdsMetExactlyUnlockAndTheUnlockStaysNewUntilItRan()
    {
        var m = Manager();
        // Exactly Alpha's thresholds, 3 promotions and 1 boss, so both comparisons must include
        // equality. Beta needs 10 promotions and stays locked.
        PlayerPromotion.overallPromotionLevel = 3;
        PlayerPromotion.bossesDefeated = 1;
        Assert.True(m.CheckIfSomethingNewIsUnlocked());
        m.UnlockArchetypes();
        Assert.True(_a.IsUnlocked);
        Assert.False(_b.IsUnlocked);
        Assert.Equal(new[] { 1, 0 }, m.unlocked);
        // The check turns false only because UnlockArchetypes recorded the unlock; the career
        // totals still meet Alpha's thresholds.
        Assert.False(m.CheckIfSomethingNewIsUnlocked());
        Assert.Equal(1, PlayerPrefs.GetInt(OfficeArchitype.UnlockPrefix + "Alpha", 0));
    }

    [Fact]
    public void CustomGamesNeedMoreThanFiveBosses()
    {
        var m = Manager();
        // 5 is refused and 6 is the first count accepted, which pins the limit from both sides.
        Assert.False(m.TryUnlockCustomGame(5));
        Assert.True(m.TryUnlockCustomGame(6));
        Assert.Equal(1, PlayerPrefs.GetInt("HasUnlockedCustomGame", 0));
    }

    [Fact]
    public void AnIndexKeyUnlocksByTheArchetypesOwnKeyAtTheNextLoad()
    {
        // Index 1 is Beta. Loading carries the unlock over to the key built from the archetype's
        // name, which no longer depends on its place in the array.
        PlayerPrefs.SetInt(UnlockManager.UnlockKeyPrefix + 1, 1);
        Manager();
        Assert.True(_b.IsUnlocked);
        Assert.Equal(1, PlayerPrefs.GetInt(OfficeArchitype.UnlockPrefix + "Beta", 0));
    }

    [Fact]
    public void TrophiesKeepTheBestDifficulty()
    {
        // A 1 stored under the index key reads back as trophy difficulty 0, while an archetype
        // without a trophy gives -1. That keeps "won on difficulty 0" apart from "never won".
        PlayerPrefs.SetInt(UnlockManager.TrophyKeyPrefix + 0, 1);
        var m = Manager();
        Assert.Equal(0, _a.GetTrophy());
        var state = new GameState();
        // UnlockTrophy awards the archetype found in the game state's player list, so only Alpha
        // can gain here.
        state.playerList[0] = new GameStatePlayerData { architype = _a };
        GameProgressManager.gameState = state;
        PlayerPromotion.difficultyLevel = 2;
        m.UnlockTrophy();
        Assert.Equal(2, _a.GetTrophy());
        // A win on a lower difficulty must leave the stored 2 alone.
        PlayerPromotion.difficultyLevel = 1;
        m.UnlockTrophy();
        Assert.Equal(2, _a.GetTrophy());
        Assert.Equal(-1, _b.GetTrophy());
        // The entry for Alpha stays 1 although its own trophy is now 2, so this array must not be
        // read as the best difficulty.
        Assert.Equal(new[] { 1, 0 }, m.trophyUnlock);
    }

    [Fact]
    public void TheUnlockSceneShowsOneCardPerUnlockAndTheLastContinueLoadsTheArchetypeScreen()
    {
        SceneManager.LoadScene(UnlockSceneBuilder.DemoSceneName);
        _host.RunSeconds(0.3f);
        var screen = EngineObject.FindObjectOfType<UnlockScreen>()!;
        // Archetypes open from the start get no card. The extra card in the next check is the one
        // for custom games.
        int archetypes = UnlockManager.Instance._archetypes.Count(a => a != null && !a.unlockedAtStart && a.promotionLevel <= 99 && a.bossLevel <= 6);
        Assert.Equal(archetypes + 1, screen.NumberOfUnlocks);
        Assert.True(UnlockManager.Instance.hasUnlockedCustomGame);
        Assert.Equal(0, PlayerPromotion.bossesDefeated);
        // One click fewer than there are cards brings the last card into view without leaving: 4
        // cards take 3 clicks and shift the screen by 3 spacings to the left.
        for (int i = 0; i < screen.NumberOfUnlocks - 1; i++) screen.Continue();
        _host.RunSeconds(0.6f);
        Assert.Equal(-UnlockScreen.CardSpacing * (screen.NumberOfUnlocks - 1), screen.transform.localPosition.x, 1);
        Assert.Equal(UnlockSceneBuilder.DemoSceneName, SceneManager.GetActiveScene().name);
        // With no card left to slide to, this click loads the next scene, which the following
        // frames let happen.
        screen.Continue();
        _host.RunFrames(2);
        Assert.Equal(SceneNames.ArchetypeSelect, SceneManager.GetActiveScene().name);
    }
}
