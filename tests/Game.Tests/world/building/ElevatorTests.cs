/// <summary>
/// Checks a single elevator without a generated building: its door motion, its enter trigger, its
/// role as level exit and the static record of the highest elevator used. MakeElevator builds it
/// under a bare floor, and the tests then step time at 0.02 s a frame and compare door positions or
/// flags. Door motion needs frames to run, while trigger activation and the switch to a level exit
/// take effect within the call.
/// </summary>
public class ElevatorTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new(withCombos: false);

    private Elevator MakeElevator()
    {
        var floor = new GameObject("Floor");
        // The floor is kept inactive until the elevator and its trigger are in place, so the
        // components wake with _enterElevatorTrigger assigned and can switch it off, as the first
        // test expects.
        floor.SetActive(false);
        floor.AddComponent<FloorHolder>();
        var e = BuildingFixture.MakeElevator(floor, new Vector3(0f, 1.3f, 2.2f));
        var trigger = new GameObject("Trigger");
        trigger.transform.SetParent(e.transform, false);
        e._enterElevatorTrigger = trigger;
        floor.SetActive(true);
        return e;
    }

    /// <summary>
    /// Local x of a door: index 0 rests at -0.7 and slides towards negative x, index 1 rests at 0.7
    /// and slides the other way.
    /// </summary>
    private static float Door(Elevator e, int i) => e.doors[i]!.transform.localPosition.x;

    [Fact]
    public void DoorsOpenInHalfASecondHoldForTheDurationThenCloseInHalfASecond()
    {
        var e = MakeElevator();
        Assert.True(e.IsClosed);
        Assert.False(e._enterElevatorTrigger!.activeSelf);

        e.OpenDoorsForDuration(1.5f);
        Assert.False(e.IsClosed);
        _host.RunSeconds(0.26f);
        // About halfway: 0.26 s of 0.5 s over a travel of 1.4 is roughly 0.73, so the range of
        // 0.55 to 0.85 leaves room for easing and frame rounding.
        Assert.InRange(Door(e, 0), -0.7f - 0.85f, -0.7f - 0.55f);
        _host.RunSeconds(0.3f);
        Assert.Equal(-0.7f - Elevator.DoorTravel, Door(e, 0), 3);
        Assert.Equal(0.7f + Elevator.DoorTravel, Door(e, 1), 3);
        // The hold starts once the doors are fully open, so closing is due at 0.5 + 1.5 = 2 s. The
        // checks fall on either side, at 1.96 s and 2.16 s, and the doors are shut again by 2.71
        // s.
        _host.RunSeconds(1.4f);
        Assert.False(e.IsClosing);
        Assert.Equal(-2.1f, Door(e, 0), 3);
        _host.RunSeconds(0.2f);
        Assert.True(e.IsClosing);
        _host.RunSeconds(0.55f);
        Assert.True(e.IsClosed);
        Assert.Equal(-0.7f, Door(e, 0), 3);
        Assert.Equal(0.7f, Door(e, 1), 3);
    }

    [Fact]
    public void ClosingAtOnceWaitsOutACloseDelayButEndsAHoldStraightAway()
    {
        var e = MakeElevator();
        e.OpenDoorsForDuration(1.5f);
        _host.RunSeconds(0.6f);
        // Called at 0.6 s, during the timed hold. The doors are still open at 1.8 s and closed at
        // 2.6 s, so the call does not shorten a delay that is already running.
        e.CloseDoorsImmediate();
        _host.RunSeconds(1.2f);
        Assert.False(e.IsClosing);
        Assert.Equal(-2.1f, Door(e, 0), 3);
        _host.RunSeconds(0.8f);
        Assert.True(e.IsClosed);

        // A hold has no duration: the doors stay open past 3 s until told to close, and IsClosing
        // is then true before another frame runs.
        e.HoldDoorsOpen(true);
        _host.RunSeconds(3f);
        Assert.False(e.IsClosed);
        Assert.Equal(-2.1f, Door(e, 0), 3);
        e.CloseDoorsImmediate();
        Assert.True(e.IsClosing);
        _host.RunSeconds(0.55f);
        Assert.True(e.IsClosed);
    }

    [Fact]
    public void OpeningForTheHeroesActivatesTheTriggerAndAnImmediateCloseDeactivatesIt()
    {
        var e = MakeElevator();
        e.OpenGlowingElevator();
        Assert.True(e._enterElevatorTrigger!.activeSelf);
        e.CloseDoorsImmediate();
        Assert.False(e._enterElevatorTrigger.activeSelf);
    }

    [Fact]
    public void TheHighestElevatorIsProgramWideAndTestsAsNoneOnceDestroyed()
    {
        // These values are static, so the asserts also require that nothing from another test is
        // still recorded; -1000 is the answer when there is no elevator.
        Assert.False(Elevator.HasUsedAnElevator);
        Assert.Equal(-1000, Elevator.HighestFloor);
        var e = MakeElevator();
        Elevator.HighestElevator = e;
        _host.RunFrames(1);
        Assert.True(Elevator.HasUsedAnElevator);
        Assert.Equal(0, Elevator.HighestFloor);
        // Destroying the parent floor takes the elevator with it. Assert.Null compares references,
        // so the property itself must turn a destroyed elevator into a real null.
        EngineObject.Destroy(e.transform.parent!.gameObject);
        _host.RunFrames(1);
        Assert.Null(Elevator.HighestElevator);
        Assert.Equal(-1000, Elevator.HighestFloor);
    }

    [Fact]
    public void EachOpeningAsTheLevelExitCountsOnceUnderTheScenesKey()
    {
        string key = SceneManager.GetActiveScene().name + " Once";
        // PlayerPrefs outlives a single object, so the key is deleted before counting, to start
        // from 0, and again at the end to leave nothing behind.
        PlayerPrefs.DeleteKey(key);
        var e = MakeElevator();
        e.OpenLevelEndElevator(new SceneReference("Next"));
        Assert.True(e.IsLevelExit);
        Assert.Equal(1, PlayerPrefs.GetInt(key, 0));
        // Being the exit already does not stop the count: a second call on the same elevator
        // raises it to 2.
        e.OpenLevelEndElevator(new SceneReference("Next"));
        Assert.Equal(2, PlayerPrefs.GetInt(key, 0));
        PlayerPrefs.DeleteKey(key);
    }

    [Fact]
    public void AnElevatorThatBecomesTheExitWaitsHalfASecondAndForTheLastEnemy()
    {
        var e = MakeElevator();
        e._becomeExitWhenAllEnemiesDead = true;
        var enemy = CombatFixture.MakeCharacter("Enemy", FactionType.Enemy, new Vector3(3f, 1f, 0f));
        // One second is twice the half-second wait, so by now the living enemy alone holds the
        // change back.
        _host.RunSeconds(1f);
        Assert.False(e.IsLevelExit);
        enemy.Health.TakeDamage(CombatFixture.Hit(100f));
        _host.RunSeconds(0.1f);
        Assert.True(e.IsLevelExit);
        Assert.True(e._enterElevatorTrigger!.activeSelf);
    }
}
