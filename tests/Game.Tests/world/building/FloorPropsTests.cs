/// <summary>
/// Covers the usable and decorative pieces of a floor: movement triggers, the water cooler, the
/// trigger door, ladders and the ride advert. The helpers build their objects inactive and activate
/// them once configured, so that the components wake with their fields set. Timed behaviour is
/// checked by stepping the host at 0.02 s a frame to just before and just after a limit.
/// </summary>
public class FloorPropsTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new(withCombos: false);

    /// <summary>
    /// Zeros are added up to the requested width and no further: 42 becomes "042" at three digits
    /// and stays "42" at two.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "007")]
    [InlineData(42, 3, "042")]
    [InlineData(123, 3, "123")]
    [InlineData(7, 2, "07")]
    [InlineData(42, 2, "42")]
    [InlineData(7, 1, "7")]
    public void TheUseCounterHasLeadingZerosUpToItsDigits(int count, int digits, string expected) =>
        Assert.Equal(expected, PlayerMovementTrigger.CounterText(count, digits, ""));

    /// <summary>
    /// Pass the object that the trigger uses up, such as a cooler; with null the trigger has
    /// nothing that could run empty.
    /// </summary>
    private static PlayerMovementTrigger Trigger(GameObject? usable = null)
    {
        var go = new GameObject("Trigger");
        go.SetActive(false);
        var t = go.AddComponent<PlayerMovementTrigger>();
        t._usableGameObject = usable;
        go.SetActive(true);
        return t;
    }

    private static WaterCooler Cooler()
    {
        var go = new GameObject("Cooler");
        go.SetActive(false);
        // The cooler swaps the bank of the ImpactSounds beside it when it runs dry, so that
        // component has to be on the same object.
        go.AddComponent<ImpactSounds>();
        var c = go.AddComponent<WaterCooler>();
        // A bank created for this cooler alone lets the test recognise the swap by reference.
        c._emptyImpactSounds = DataAsset.CreateInstance<ImpactSoundBank>();
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void ACoolerGivesTwoSipsThroughItsTriggerAndItsWaterSinks()
    {
        var cooler = Cooler();
        var trigger = Trigger(cooler.gameObject);
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, 1f, 0f), playerNumber: 0);
        // The shown level starts at 0.5 and drifts up to the target of 2/3; after 3 s it is within
        // 0.03 of it and has not overshot.
        Assert.Equal(0.5f, cooler.WaterLevel);
        Assert.Equal(2f / 3f, cooler.TargetWaterLevel, 4);
        _host.RunSeconds(3f);
        Assert.InRange(cooler.WaterLevel, 2f / 3f - 0.03f, 2f / 3f);

        Assert.True(trigger.ReadyForCollection());
        // Each sip takes a third off the target at once: 2/3 to 1/3, then to 0. The visible level
        // follows over later frames, so the target is what is compared here.
        trigger.Collect(hero);
        Assert.Equal(1f / 3f, cooler.TargetWaterLevel, 4);
        Assert.Equal(1, trigger.TriggerCount);
        trigger.Collect(hero);
        Assert.Equal(0f, cooler.TargetWaterLevel);
        Assert.Same(cooler._emptyImpactSounds, cooler.GetComponent<ImpactSounds>()!.impactSounds); // an empty cooler sounds hollow
        Assert.False(cooler.CanUse());
        // The trigger asks the cooler whether it can be used, so an empty one blocks both
        // collecting by key and collecting on touch.
        Assert.False(trigger.ReadyForCollection());
        Assert.False(trigger.ImmediatelyCollect());
    }

    [Fact]
    public void ASingleUseTriggerIsSpentEvenWhenTheHeroRefusesItsMove()
    {
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, 1f, 0f), playerNumber: 0);
        var busy = DataAsset.CreateInstance<CharacterMovementState>();
        busy.name = "Busy";
        // The refusal needs both halves: a running state that cannot be interrupted, and a trigger
        // below that does not force its own state through.
        busy.canInterrupt = false;
        Assert.True(hero.PlayMovementState(busy, true));
        var trigger = Trigger();
        var drink = DataAsset.CreateInstance<CharacterMovementState>();
        drink.name = "Drink";
        trigger._movementState = drink;
        trigger._forceInterrupt = false;
        trigger._repeatable = false;
        trigger.Collect(hero);
        // The count stays at 0 because the move was not played, yet the trigger switches itself
        // off: _repeatable = false spends it on the attempt, not on success.
        Assert.Equal(0, trigger.TriggerCount);
        Assert.False(trigger.gameObject.activeSelf);
    }

    [Fact]
    public void AnAutomaticTriggerFiresOnTouchAndAnotherShowsItsPromptForAFifthOfASecond()
    {
        var t = Trigger();
        var sign = new GameObject("Sign");
        sign.SetActive(false);
        t._pressKeySign = sign;
        // Asking has a side effect: a trigger that is not automatic answers false and shows its
        // prompt, which goes away by itself when the question is not repeated.
        Assert.False(t.ImmediatelyCollect());
        Assert.True(sign.activeSelf);
        _host.RunSeconds(0.3f);
        Assert.False(sign.activeSelf);
        t._automatic = true;
        Assert.True(t.ImmediatelyCollect());
    }

    [Fact]
    public void TheTriggerDoorStaysDarkInTheFirstSecondThenLightsWithNoEnemyLeft()
    {
        var go = new GameObject("Door");
        go.SetActive(false);
        var door = go.AddComponent<TriggerDoor>();
        var lit = new GameObject("Lit Door");
        door._activeDoor = lit;
        go.SetActive(true);
        Assert.False(lit.activeSelf);
        // No enemy exists in this test, so time is what keeps the door dark: not an exit at 0.9 s,
        // lit at 1.1 s.
        _host.RunSeconds(0.9f);
        Assert.False(door.IsLevelExit);
        _host.RunSeconds(0.2f);
        Assert.True(door.IsLevelExit);
        Assert.True(lit.activeSelf);
    }

    [Fact]
    public void LadderRungLookupsStopAtTheEndsAndDuplicatesStackUpwards()
    {
        var go = new GameObject("Ladder");
        var ladder = go.AddComponent<Ladder>();
        ladder.height = 4f;
        // Rungs sit at heights 0.5, 1.5, 2.5 and 3.5, one unit apart on a ladder 4 high.
        ladder.rungs = Enumerable.Range(0, 4).Select(i =>
        {
            var r = new GameObject("Rung " + i).transform;
            r.SetParent(go.transform, false);
            r.localPosition = new Vector3(0f, 0.5f + i, 0f);
            return (Transform?)r;
        }).ToArray();
        var platform = new GameObject("Platform");
        platform.transform.position = new Vector3(0f, 4f, 0f);
        ladder.platform = platform;

        // The second argument is the search direction. From height 2, upwards finds the rung at
        // 2.5 (index 2) and downwards the one at 1.5 (index 1); past either end the end rung is
        // returned.
        Assert.Equal(3, ladder.GetRungIndex(new Vector3(0f, 10f, 0f), 1));
        Assert.Equal(0, ladder.GetRungIndex(new Vector3(0f, -1f, 0f), -1));
        Assert.Equal(2, ladder.GetRungIndex(new Vector3(0f, 2f, 0f), 1));
        Assert.Equal(1, ladder.GetRungIndex(new Vector3(0f, 2f, 0f), -1));

        // Two copies are added to the original, giving 3 x 4 = 12 rungs. MaxRungs is the last
        // index, 11, whose rung lies at 3.5 + 2 x 4 = 11.5, and the platform rises by the same 8,
        // from 4 to 12.
        ladder.DuplicateUpwards(2);
        Assert.Equal(11, ladder.MaxRungs);
        Assert.Equal(11.5f, ladder.rungs[11]!.position.y, 3);
        Assert.Equal(12f, platform.transform.position.y, 3);
    }

    [Fact]
    public void TheRideAdvertFiresAtMostOnceAMinuteOfRealTime()
    {
        int shown = 0;
        new GameObject("Adverts").AddComponent<Interstitial>();
        AdNetwork.Interstitials.Displayed += _ => shown++;
        _host.RunFrame();
        // The first minute counts as waiting too, so this call shows nothing. The refused call at
        // 59 s does not restart the minute, or the one at about 60.1 s would be refused as well.
        Interstitial.ShowInterLift();
        _host.RunSeconds(59f);
        Interstitial.ShowInterLift();
        Assert.Equal(0, shown);
        _host.RunSeconds(1.1f);
        Interstitial.ShowInterLift();
        // The advert just shown starts a new minute, so this second call in the same frame is
        // ignored and the count stays at 1.
        Interstitial.ShowInterLift();
        Assert.Equal(1, shown);
    }
}
