/*
 * Tests the survival mode's waves and the idle-player adverts, then four widgets: a flashing
 * button, a slide show, a spinning icon and the nickname screen. The tests build their objects by
 * hand, set fields directly and advance time through Host, because blinking, idling and loading
 * only show as frames pass. The wave tests start from Mode, which wires a controller to a spawner
 * and a unit counter; Play then fills the spawner's prefab list and count from the current wave,
 * and the asserts read them back.
 */
using Engine.UI;

public sealed class SurvivalTests : MobileTestBase
{
    /// <summary>
    /// The wave tests compare prefabs by reference, so they rely on a repeated load of one path
    /// returning the same object.
    /// </summary>
    private static CharacterMovement Enemy(string kind) => Resources.Load<CharacterMovement>(EnemyTemplates.PathOf(kind))!;

    private (Chewing_Controler mode, DelayedSpawnEnemies spawner, UnitManager units) Mode(int wave)
    {
        var units = new GameObject("Units").AddComponent<UnitManager>();
        var spawner = new GameObject("Spawner").AddComponent<DelayedSpawnEnemies>();
        var mode = new GameObject("Survival").AddComponent<Chewing_Controler>();
        mode.delayedSpawn = spawner;
        mode.unit = units;
        mode.First = true;
        mode.Wave = wave;
        mode._enemyPrefabs = new List<CharacterMovement> { Enemy("BasicEnemy"), Enemy("AxeEnemy") };
        mode._enemyBoss = new List<CharacterMovement> { Enemy("FatBoss"), Enemy("JanitorBoss") };
        mode._Text = new GameObject("Banner").AddComponent<Text>();
        // One frame lets the new components start up before a test presses Play; the ready banner
        // is already expected after it.
        Host.RunFrame();
        return (mode, spawner, units);
    }

    [Fact]
    public void WavesBringTheirNumberOfOneKindPerFiveABossEveryFifthAndAnAdvertEveryThird()
    {
        AddAdverts();
        var (mode, spawner, _) = Mode(4);
        Assert.Equal(Chewing_Controler.ReadyBanner, mode._Text!.text);
        mode.Play();
        Assert.Equal((3f, 4), (spawner._delay, spawner._enemyCount));
        Assert.Same(Enemy("BasicEnemy"), spawner._enemyPrefabs.Single());
        Assert.Null(Showing);
        Assert.Equal("4", mode._Text.text);

        // Wave 5 is a boss wave: one enemy instead of five, and the next boss moves from wave 5 to
        // wave 10.
        mode.Wave_Next();
        mode.Play();
        Assert.Equal(1, spawner._enemyCount);
        Assert.Same(Enemy("FatBoss"), spawner._enemyPrefabs.Single());
        Assert.Equal((1, 10), (mode.bossCount, mode.Wave_boss));

        // pressed again on the boss wave: the wave's normal enemies, the next boss is already due at 10
        mode.Play();
        Assert.Equal(5, spawner._enemyCount);
        Assert.Same(Enemy("BasicEnemy"), spawner._enemyPrefabs.Single());

        // The enemy kind changes after each fifth wave, not on it: wave 5 still gives BasicEnemy,
        // wave 6 gives the second prefab. Wave 6 also divides by three, so an advert appears, as
        // it did not on wave 4.
        mode.Wave_Next();
        mode.Play();
        Assert.Equal(6, spawner._enemyCount);
        Assert.Same(Enemy("AxeEnemy"), spawner._enemyPrefabs.Single());
        Assert.NotNull(Showing);

        // Four advances take wave 6 to wave 10, where the second boss in the list is due.
        for (int w = 7; w <= 10; w++) mode.Wave_Next();
        mode.Play();
        Assert.Same(Enemy("JanitorBoss"), spawner._enemyPrefabs.Single());
    }

    /// <summary>
    /// The expected counts are not a plain increment: 0 becomes 1 and 3 becomes 4, but 1 stays 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    public void PlayHoldsTheExitCheckUntilTheNewEnemiesRegister(int before, int after)
    {
        var (mode, _, units) = Mode(2);
        units.noOfEnemies = before;
        mode.Play();
        Assert.Equal(after, units.noOfEnemies);
    }

    [Fact]
    public void AnIdlePlayerSeesAnAdvertAMinuteAndAHeldKeyNever()
    {
        AddAdverts();
        var idle = new GameObject("Idle").AddComponent<InactionPlayer>();
        // The limit is bracketed from both sides: nothing at 59 seconds, an advert by 60.2.
        Host.RunSeconds(59f);
        Assert.Null(Showing);
        Host.RunSeconds(1.2f);
        Assert.NotNull(Showing);
        WatchAndClose();

        // The key stays down for 130 seconds, long enough for two adverts if holding it did not
        // keep the timer at zero.
        Keys.Press(KeyCode.A);
        Host.RunSeconds(130f);
        Assert.Null(Showing);
        Assert.Equal(0f, idle.timer);
    }

    [Fact]
    public void WalkingWithAPadsStickAloneIsNotIdle()
    {
        AddAdverts();
        var idle = new GameObject("Idle").AddComponent<InactionPlayer>();
        Keys.ConnectPad(0).SetLeftStick(0, 0.9f, 0f);
        Host.RunSeconds(130f);
        Assert.Null(Showing);
        Assert.Equal(0f, idle.timer);

        // A stick at 0.1 counts as rest while 0.9 counted as walking, so the minute starts to run
        // from here.
        Keys.SetLeftStick(0, 0.1f, 0f);
        Host.RunSeconds(61f);
        Assert.NotNull(Showing);
    }
}

public sealed class WidgetTests : MobileTestBase
{
    [Fact]
    public void OneResetStopsEveryBlinkAndLeavesTheOnColour()
    {
        var image = new GameObject("Button").AddComponent<Image>();
        var flashing = new GameObject("Flash").AddComponent<ButtonFlashing>();
        flashing.touchButtonControl = new Graphic?[] { image };
        flashing.onColor = Color.green;
        flashing.offColor = Color.red;
        Host.RunFrame();
        flashing.StartCoroutine("BlinkPress");
        Host.RunSeconds(0.25f);
        // A second blink starts while the first still runs, so Reset has two coroutines to stop.
        // The button is red just before Reset, which proves that the green afterwards comes from
        // Reset.
        flashing.StartCoroutine("BlinkPress");
        Host.RunSeconds(0.4f);
        Assert.Equal(Color.red, image.color);
        flashing.Reset();
        // A blink that survived would turn the image red again within these frames.
        for (int i = 0; i < 40; i++)
        {
            Host.RunFrame();
            Assert.Equal(Color.green, image.color);
        }
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(11, 0.3f)]
    public void TheSlideShowSwitchesEverySecondOrFasterWithManyPictures(int count, float every)
    {
        var slides = new GameObject("Slides").AddComponent<SpriteSlite>();
        slides.Sprite = slides.gameObject.AddComponent<Image>();
        slides.sprites = Enumerable.Range(0, count).Select(_ => (Sprite?)null).ToArray();
        // With the time scale at zero the slides can only advance on unscaled time.
        Time.timeScale = 0f;
        // Three intervals plus a small margin: 3.02 seconds for ten pictures, 0.92 for eleven.
        // Both must land on index 3.
        Host.RunSeconds(every * 3f + 0.02f);
        Assert.Equal(3, slides.currentSpriteIndex);
    }

    [Fact]
    public void TheLoadingIconSpinsWhileTheGameIsPaused()
    {
        var icon = new GameObject("Icon").AddComponent<Rotate>();
        Time.timeScale = 0f;
        Host.RunSeconds(0.5f);
        Assert.InRange(icon.transform.eulerAngles.z, 53f, 55f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheNicknameShowsAfterTheLoaderOnlyWithANetwork(bool network)
    {
        // The reachability check is a static delegate, so the finally block must put it back or
        // later tests would run offline.
        NicknameGenerator.isNetworkReachable = () => network;
        try
        {
            var panel = new GameObject("Player");
            panel.SetActive(false);
            var loader = new GameObject("Loader");
            var gen = new GameObject("Nick").AddComponent<NicknameGenerator>();
            gen._Player = panel;
            gen._Loader = loader;
            gen._Text = new GameObject("Name").AddComponent<Text>();
            Host.RunSeconds(5.2f);
            Assert.Equal(network, panel.activeSelf);
            Assert.Equal(!network, loader.activeSelf);
            if (!network)
            {
                Assert.Contains(Log.Entries, e => e.message == "Error. Check internet connection!");
                // Offline there is no name to check; the finally block still runs on this return.
                return;
            }
            Assert.InRange(gen._Text.text.Length, 4, 7);
            Assert.All(gen._Text.text, c => Assert.Contains(c, NicknameGenerator.AllowedCharacters));
        }
        finally
        {
            NicknameGenerator.isNetworkReachable = () => true;
        }
    }
}
