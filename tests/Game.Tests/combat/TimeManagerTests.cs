public class TimeManagerTests
{
    private const float Frame = 0.01f;
    private readonly HeadlessHost _host = new(Frame);

    private TimeManager Make()
    {
        var tm = new GameObject("Time").AddComponent<TimeManager>();
        _host.RunFrames(1);
        return tm;
    }

    [Fact]
    public void ASceneStartsFrozenAndOnlyASnapOrUnfreezeReleasesIt()
    {
        var tm = Make();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(tm.IsPaused);
        tm.LerpTimeScaleTo(1f);
        _host.RunFrames(20);
        Assert.Equal(0f, Time.timeScale); // no physics step runs at 0, so no easing either
        tm.UnfreezeTime();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void OverlappingHitStopsRestoreTheFirstScaleAfterTheLastOnesFullTimeOnRealTime()
    {
        var tm = Make();
        tm.SnapTimeScaleTo(0.66f);
        tm.Stutter();
        Assert.Equal(0f, Time.timeScale);
        _host.RunFrames(3);                  // 0.03 s of real time
        tm.Stutter();                        // a second hit restarts the countdown
        Assert.Equal(0f, Time.timeScale);
        _host.RunFrames(5);                  // 0.05 s after the second: still frozen
        Assert.Equal(0f, Time.timeScale);
        Assert.True(tm.IsStuttering);
        _host.RunFrames(2);
        Assert.False(tm.IsStuttering);
        Assert.Equal(0.66f, Time.timeScale);
        Assert.Equal(0.66f, tm.TargetScale);  // a hit-stop leaves the target alone
    }

    [Fact]
    public void EasingUpAddsTheProportionalAndConstantPartsAndLandsOnTheTarget()
    {
        var tm = Make();
        Time.fixedDeltaTime = 0.01f;
        tm.SnapTimeScaleTo(0.02f);
        tm.stutterTime = -100f;
        tm.LerpTimeScaleTo(1f);
        float s = 0.02f;
        // one physics step at 0.02 needs 0.5 s of frames; follow the steps one by one
        int steps = 0;
        while (Time.timeScale < 1f && steps < 100000)
        {
            float before = Time.timeScale;
            _host.RunFrames(1);
            if (Time.timeScale == before) continue;
            s += (1f - s) * 3.33f * 0.01f;
            s = Mathf.MoveTowards(s, 1f, 0.333f * 0.01f);
            Assert.Equal(s, Time.timeScale, 5);
            steps++;
        }
        Assert.Equal(1f, Time.timeScale);
        Assert.InRange(steps, 10, 400);
    }

    [Fact]
    public void EasingDownIsFasterAndStopsExactlyOnTheTarget()
    {
        var tm = Make();
        Time.fixedDeltaTime = 0.01f;
        tm.SnapTimeScaleTo(1f);
        tm.LerpTimeScaleTo(0.02f);
        _host.RunSeconds(20f);
        Assert.Equal(0.02f, Time.timeScale);
        Assert.True(tm.IsPaused);
    }

    [Fact]
    public void RefusalsWhilePausedOrInSlowMotionPowerAndHitStopWhileSwitchedOff()
    {
        var tm = Make();
        tm.SnapTimeScaleTo(1f);
        tm.LerpTimeScaleTo(0.02f);           // a promotion screen pauses
        tm.TrySnapTimeScaleTo(0.66f);
        Assert.Equal(1f, Time.timeScale);

        tm.SnapTimeScaleTo(1f);
        var power = new GameObject("Abilities").AddComponent<SpecialAbilities>();
        power.CocaineTimeSlow(5f);           // the slow-motion power owns the time scale while it runs
        float slowing = Time.timeScale;
        tm.TrySnapTimeScaleTo(0.66f);
        Assert.Equal(slowing, Time.timeScale);
        power.StopAllCoroutines();
        power.EndTimeSlowCoroutine();
        tm.SnapTimeScaleTo(1f);
        tm.TrySnapTimeScaleTo(0.66f);
        Assert.Equal(0.66f, Time.timeScale);

        tm.stutterTime = 123f;
        tm.enabled = false;
        tm.Stutter();
        Assert.Equal(0.66f, Time.timeScale);
        Assert.Equal(123f, tm.stutterTime);
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.31f, true)]
    [InlineData(0.9f, true)]
    [InlineData(0.91f, false)]
    public void SlowMotionIsATargetAboveThreeTenthsUpToNineTenths(float target, bool slow)
    {
        var tm = Make();
        tm.LerpTimeScaleTo(target);
        Assert.Equal(slow, tm.IsSlowMo);
    }

    [Fact]
    public void WithTheFlagTheStepFollowsTheScale()
    {
        var tm = Make();
        tm.AdjustFixedDeltaTimeWithTimeScale = true;
        tm.SnapTimeScaleTo(0.5f);
        Assert.Equal(0.005f, Time.fixedDeltaTime, 6);
        tm.Stutter();
        Assert.Equal(0.005f, Time.fixedDeltaTime, 6);
    }

    // A game over snaps to a tenth (a tenth of the step); time brought back to full speed by a resume, a hit-stop's
    // end or a screen setting the scale itself must get the full step back, or each frame runs ten steps
    [Theory]
    [InlineData("unfreeze")]
    [InlineData("hit-stop")]
    [InlineData("scale set directly")]
    public void WithTheFlagTheStepFollowsTheScaleWhateverBringsFullSpeedBack(string how)
    {
        var tm = Make();
        tm.AdjustFixedDeltaTimeWithTimeScale = true;
        tm.UnfreezeTime();
        if (how == "hit-stop") tm.Stutter();   // the blow that kills: the scale before it is 1
        tm.SnapTimeScaleTo(0.1f);
        Assert.Equal(0.001f, Time.fixedDeltaTime, 6);
        if (how == "unfreeze")
        {
            tm.FreezeTime();
            _host.RunFrames(3);
            tm.UnfreezeTime();
        }
        else if (how == "scale set directly") Time.timeScale = 1f;
        _host.RunFrames(10);
        // (above its target of a tenth the scale eases back down; the step goes with it)
        Assert.InRange(Time.timeScale, 0.3f, 1f);
        Assert.Equal(0.01f * Time.timeScale, Time.fixedDeltaTime, 6);
        Assert.InRange(EngineLoop.lastFrameSteps, 0, 2);
    }
}
