/*
 * Compares the two editions by loading the same scenes under each and checking which components,
 * hints and adverts turn up. The constructor puts the edition back to desktop, registers the
 * scenes and counts every interstitial and rewarded advert displayed. Tests go through Load, which
 * picks the edition before the scene is built. The career test plays the same steps in both
 * editions, so the advert total is what differs.
 */
using Xunit;

/// <summary>
/// The desktop edition (the default) against the phone edition: what each scene carries, and a one-player career
/// through two promotions and three elevator rides, counting the adverts shown.
/// </summary>
public sealed class EditionTests : MobileTestBase
{
    private int _shown;

    public EditionTests()
    {
        // The base constructor has just chosen the phone edition, so this has to run after it.
        GameEdition.Current = Edition.Desktop;
        FrontEndScenes.Register();
        ModeRoomScene.Register();
        BuildingScene.Register();
        AdNetwork.Interstitials.Displayed += CountShown;
        AdNetwork.Rewardeds.Displayed += CountShown;
    }

    private void CountShown(string _) => _shown++;

    private void Load(string scene, Edition edition)
    {
        // The edition is set before loading because the scene decides while it is built what to
        // carry.
        GameEdition.Current = edition;
        SceneManager.LoadScene(scene);
        Host.RunSeconds(1f);
    }

    [Fact]
    public void TheDesktopEditionIsTheDefaultAndThePhoneSwitchPicksThePhone()
    {
        // Starting from the phone edition shows that building a host resets the choice to desktop.
        GameEdition.Current = Edition.Phone;
        _ = new HeadlessHost();
        Assert.Equal(Edition.Desktop, GameEdition.Current);
        Assert.Equal(Edition.Desktop, GameEdition.FromArguments(new[] { "--dev", "--scene", "BuildingScene" }));
        Assert.Equal(Edition.Phone, GameEdition.FromArguments(new[] { "--phone" }));
    }

    [Theory]
    [InlineData(Edition.Desktop)]
    [InlineData(Edition.Phone)]
    public void OnlyThePhoneEditionCarriesAdvertsTheActionButtonAndTheShop(Edition edition)
    {
        bool phone = edition == Edition.Phone;
        Load(SceneNames.BuildingScene, edition);
        Assert.Equal(phone, Interstitial.HasInstance);
        Assert.Equal(phone, Rewarded.HasInstance);
        Assert.Equal(phone, ButtonFlashing.HasInstance);
        Assert.NotNull(EngineObject.FindObjectOfType<LoadScene>()); // the level report is local in both

        Load(SceneNames.GameModeSelect, edition);
        Assert.Equal(phone, ButtonFlashing.HasInstance);

        Load(SceneNames.UITitleScene, edition);
        var title = EngineObject.FindObjectOfType<TitleScreen>()!;
        Assert.Equal(phone, title.shopScene != null);
        var controls = GameObject.Find("Controls")!.GetComponent<Engine.UI.Text>()!.text;
        Assert.Equal(phone, controls.Contains("M shop"));
        Assert.DoesNotContain("X uses", controls);
        // The key is held for two frames so that a frame's input poll sees it, and two seconds
        // then leave time for a scene change. On desktop the title must still be active after the
        // same press.
        Keys.Press(KeyCode.M);
        Host.RunFrames(2);
        Keys.Release(KeyCode.M);
        Host.RunSeconds(2f);
        Assert.Equal(phone ? MobileMenuScene.SceneName : SceneNames.UITitleScene, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void TheDesktopEditionIgnoresAStoredHeroUpgrade()
    {
        SaveData.Save(DamageData.POWER_LEVEL_KEY, 3);
        Load(SceneNames.BuildingScene, Edition.Desktop);
        var punch = DamageData.GetValue<DamageData>("Punch Damage");
        float desktop = punch.GetDamage(0);
        GameEdition.Current = Edition.Phone;
        // The same loaded asset gives both results, so the edition is looked up on each GetDamage
        // call. The stored level 3 adds 3 damage on the phone and none on desktop.
        Assert.Equal(desktop + 3f, punch.GetDamage(0));
    }

    // The phone edition's interstitials in this run: the first ride (the lift's clock starts full, the next rides
    // come within its minute) and both promotion picks (each card click asks for one).
    [Theory]
    [InlineData(Edition.Desktop, 0)]
    [InlineData(Edition.Phone, 3)]
    public void ACareerThroughTwoPromotionsAndThreeRidesShowsTheEditionsAdverts(Edition edition, int adverts)
    {
        GameProgressManager.gameState = new GameState();
        Load(SceneNames.BuildingScene, edition);
        var hero = UnitManager.Instance.GetHero()!.Movement;
        var generator = LevelGenerator.Instance;

        for (int promotion = 1; promotion <= 2; promotion++)
        {
            var xp = Experience.Instance;
            // A full bar's worth of experience is granted, and the promotion is then received by
            // hand instead of being won in fights. The menu with the cards is open 1.2 seconds
            // later.
            xp.AddExperience(xp.maxXPPoints);
            xp.ReceivePromotion(true);
            Host.RunSeconds(1.2f);
            Assert.True(PauseMenuContoller.Instance.IsMenuOpen);
            var card = UpgradeManager.Instance.currentUpgradesList[0];
            card.OnClick();
            CloseAnyAdvert();
            Host.RunSeconds(1f);
            Assert.False(PauseMenuContoller.Instance.IsMenuOpen);
        }

        for (int ride = 0; ride < 3; ride++)
        {
            var elevator = generator._floors[ride].Elevator!;
            // With this flag off the elevator does not wait for its floor to be cleared, and the
            // test opens it itself.
            elevator._becomeExitWhenAllEnemiesDead = false;
            elevator.OpenGlowingElevator();
            Host.RunSeconds(1f);
            var trigger = elevator._enterElevatorTrigger!.GetComponent<ElevatorEnterTrigger>()!;
            // The hero is put on the trigger's list directly, which spares walking to the
            // elevator. Collect then starts the ride.
            trigger.AddToListOfCollectingCharacters(hero);
            Assert.True(trigger.ReadyForCollection());
            trigger.Collect(hero);
            // The hero's movement is disabled for the ride, so its return to enabled marks the
            // arrival.
            Assert.False(hero.enabled);
            Assert.True(Host.RunUntil(() => hero.enabled, 20 * 20)); // the riders step out at the top
            CloseAnyAdvert();
            Host.RunSeconds(0.5f);
        }

        Assert.Equal(2, PlayerPromotion.Instance.promotionLevel);
        Assert.Equal(adverts, _shown);
    }

    private void CloseAnyAdvert()
    {
        // A requested advert gets two frames to appear. When none does, nothing is closed, so the
        // desktop run can take the same path.
        Host.RunFrames(2);
        if (Showing != null) WatchAndClose();
    }
}
