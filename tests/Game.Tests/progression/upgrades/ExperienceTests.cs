/// <summary>The experience bar: gains, doubling, the door choice and the promotion cycle.</summary>
public sealed class ExperienceTests
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the first game object
    /// is made.
    /// </summary>
    private readonly HeadlessHost _host = new(0.01f);
    private readonly GameObject _managers = new("Managers");
    private readonly Experience _xp;
    private readonly PlayerManager _players;

    public ExperienceTests()
    {
        _players = _managers.AddComponent<PlayerManager>();
        _managers.AddComponent<UnitManager>();
        _xp = _managers.AddComponent<Experience>();
        _host.RunFrames(1);
    }

    /// <summary>
    /// The maximum is 20 here. In the first case even a single doubling gives 19 + 20, which is cut
    /// to 20. Basic training adds a whole-number third: 10 gains 3 and 1 gains 0. A loss is neither
    /// doubled nor stopped at 0, so 3 - 10 gives -7.
    /// </summary>
    public static IEnumerable<object[]> GainCases() => new[]
    {
        // case, points on the bar, double kills, double timer, basic training, gain, expected
        new object[] { "kill of 10 with both doublings stops at the top", 19, 1, true, false, 10, 20 },
        new object[] { "basic training adds a third", 0, 0, false, true, 10, 13 },
        new object[] { "basic training on 1 adds nothing", 0, 0, false, true, 1, 1 },
        new object[] { "a loss goes below 0", 3, 1, true, false, -10, -7 },
        new object[] { "plain gain", 4, 0, false, false, 10, 14 },
    };

    [Theory]
    [MemberData(nameof(GainCases))]
    public void GainsDoubleAndCap(string name, int start, int doubleKills, bool timer, bool training, int gain, int expected)
    {
        _xp.xpPoints = start;
        _xp.numberOfDoubleXPDeaths = doubleKills;
        // The end is an absolute time, so it is set ahead of the present to keep the doubling
        // running during the gain.
        if (timer) _xp.DoubleXPUntil(Time.time + 10f);
        if (training)
        {
            // Added only for the training cases; the others show that gains also work without a
            // perk manager.
            var perks = _managers.AddComponent<PassiveManager>();
            perks.Give(0, TestPerks.Make("Training", c => c.basicTraining = true));
        }
        _xp.AddExperience(gain);
        // Passing the case name as the message tells which row failed.
        Assert.True(expected == _xp.xpPoints, name);
        // a loss never uses up a double kill
        Assert.Equal(gain > 0 ? 0 : doubleKills, _xp.numberOfDoubleXPDeaths);
    }

    /// <summary>
    /// The later of the stored end and the requested one wins: 50 then 30 keeps 50, and 80 moves
    /// it. A short bonus therefore never cuts a longer one.
    /// </summary>
    [Fact]
    public void ALaterFastTrackMovesTheEndButAnEndAlreadyLaterStays()
    {
        _xp.DoubleXPUntil(50f);
        _xp.DoubleXPUntil(30f);
        Assert.Equal(50f, _xp.doubleXPUntilTime);
        _xp.DoubleXPUntil(80f);
        Assert.Equal(80f, _xp.doubleXPUntilTime);
    }

    [Fact]
    public void ADoorPromotionWithTwoPlayersRaisesTheMaximumAndAPresentKeepsIt()
    {
        _players.totalPlayers = 2;
        _xp.maxXPPoints = 20;
        _xp.xpPoints = 20;
        var door = new GameObject("Door").AddComponent<PromotionDoor>();
        _host.RunFrames(1);
        _xp.RevealPromotionDoor(door);
        Assert.True(_xp.AnyPromotionDoorsActive);
        // Entering empties the bar and closes the door at once. The new maximum is checked only
        // after the upgrade screen's resume step has had time to run.
        _xp.EnterPromotionDoor(door);
        Assert.Equal(0, _xp.xpPoints);
        Assert.False(_xp.AnyPromotionDoorsActive);
        _xp.StartUnPauseUpgrade();
        _host.RunSeconds(0.5f);
        // With two players the maximum goes from 20 to 40 after one door promotion.
        Assert.Equal(40, _xp.maxXPPoints);

        _xp.xpPoints = 15;
        // Passing false is the present's route: the upgrade happens, but the 15 points and the
        // maximum of 40 stay.
        _xp.ReceivePromotion(false);
        _xp.StartUnPauseUpgrade();
        _host.RunSeconds(0.5f);
        Assert.Equal(40, _xp.maxXPPoints);
        Assert.Equal(15, _xp.xpPoints);
    }

    [Fact]
    public void APromotionCountsTheLevelsAndASecondOneWhileTheScreenIsOpenIsIgnored()
    {
        var promotion = _managers.AddComponent<PlayerPromotion>();
        var menu = _managers.AddComponent<PauseMenuContoller>();
        _host.RunFrames(1);
        promotion.promotionLevel = 0;
        // The overall level is static and may already be above 0, so the test compares the
        // difference instead of a fixed number.
        int overall = PlayerPromotion.overallPromotionLevel;
        _xp.ReceivePromotion(true);
        Assert.True(menu.IsMenuOpen);
        // The menu opened by the first call is what blocks this one; without that guard both
        // counters would rise twice for one upgrade.
        _xp.ReceivePromotion(true);
        Assert.Equal(1, promotion.promotionLevel);
        Assert.Equal(overall + 1, PlayerPromotion.overallPromotionLevel);
    }

    private PromotionDoor DoorAt(float x, float y)
    {
        var door = new GameObject("Door " + x + "," + y).AddComponent<PromotionDoor>();
        door.transform.position = new Vector3(x, y, 1.5f);
        return door;
    }

    [Fact]
    public void WhileDrawsRemainTheLastTwoDoorsAndDoorsBesideTheHeroesAreRefused()
    {
        // Four distant doors leave two to draw from once the last two are barred, so the rule can
        // be met on each of the 30 draws.
        var far = new[] { DoorAt(-12f, 8f), DoorAt(-6f, 8f), DoorAt(6f, 8f), DoorAt(12f, 8f) };
        var near = DoorAt(0f, 0f);
        _host.RunFrames(1);
        // A fixed seed makes the sequence of draws repeatable.
        Random.InitState(3);
        PromotionDoor? last = null, beforeLast = null;
        for (int i = 0; i < 30; i++)
        {
            var chosen = _xp.CalculateNextPromotionDoor(Vector3.zero);
            // The door at the heroes' position is not in this array, so the check also proves that
            // it is never drawn.
            Assert.Contains(chosen, far);
            Assert.NotSame(last, chosen);
            Assert.NotSame(beforeLast, chosen);
            // The older door has to be saved before last is overwritten, or both variables would
            // name the same door.
            beforeLast = last;
            last = chosen;
        }
        Assert.NotNull(near);
    }

    [Fact]
    public void WithoutDoorsNothingIsChosenAndNothingIsRevealed()
    {
        Assert.Null(_xp.CalculateNextPromotionDoor(Vector3.zero));
        _xp.RevealPromotionDoor();
        Assert.False(_xp.AnyPromotionDoorsActive);
    }

    [Fact]
    public void ADoorStaysClosedWhileTheFirstPlayerHoldsSixMoves()
    {
        var moves = _managers.AddComponent<MoveManager>();
        var list = new MoveListObject();
        // Six is the count that keeps the door shut; the moves need no content because only their
        // number matters.
        for (int i = 0; i < 6; i++) list.AddMove(DataAsset.CreateInstance<CharacterMovementState>());
        moves.moveLists.Add(list);
        var door = PromotionDoorOf(EngineObject.Instantiate(Resources.Load<GameObject>(PromotionDoorTemplate.Path)!));
        _host.RunFrames(1);
        _xp.RevealPromotionDoor(door);
        // The same wait opens the door in the second half, so a door still closed here is being
        // held back and not merely slow.
        _host.RunSeconds(2f);
        Assert.False(door.IsOpen);
        // A revealed door counts as active even while it refuses to open.
        Assert.True(_xp.AnyPromotionDoorsActive);

        list.moves.RemoveAt(0);
        // The door is withdrawn and revealed anew, so it meets the shorter list of five moves from
        // a fresh start.
        _xp.CloseActivePromotionDoors();
        _xp.RevealPromotionDoor(door);
        _host.RunSeconds(2f);
        Assert.True(door.IsOpen);
        Assert.Equal(120f, door._doorObject!.localEulerAngles.y, 2);
    }

    [Fact]
    public void TheBarShowsTheFillAndGlowsWhileExperienceCountsDouble()
    {
        ExperienceBarUI.Build(_xp);
        _host.RunFrames(1);
        // Taken before any doubling, as the colour the bar must return to.
        var normal = _xp.xpBarFill!.color;
        _xp.AddExperience(5);
        _host.RunSeconds(0.6f);
        // 5 of 20 points fill a quarter of the bar. The wait gives the bar time to reach its new
        // width.
        Assert.Equal(0.25f, _xp.xpBar!.localScale.x, 3);
        _xp.DoubleExperienceFor(1);
        _host.RunFrames(1);
        Assert.Equal(new Color(1f, 0.8f, 0.3f, 1f), _xp.xpBarFill.color);
        _xp.AddExperience(5); // 10 points: the double kill is used up
        _host.RunSeconds(0.6f);
        // The second gain of 5 counts as 10, so the bar stands at 15 of 20.
        Assert.Equal(0.75f, _xp.xpBar.localScale.x, 3);
        Assert.Equal(normal, _xp.xpBarFill.color);
    }

    private static PromotionDoor PromotionDoorOf(GameObject go) => go.GetComponent<PromotionDoor>()!;
}
