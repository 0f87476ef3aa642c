/*
 * Checks how tweens move a value over time: easing, delay, loops, pausing, killing and the punch
 * shake. Each test makes its tweens through the static Tweens class, steps Tweens.scheduler by
 * hand through Run or Update, and then compares the value and the callback counts. No real clock
 * is involved, so results depend only on the number and length of the steps. The scheduler is
 * shared static state, which is why it is reset around each test.
 */
using Engine;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTimelineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this runs before each one and
    /// Dispose after it. Without the pair, tweens left running by one test would be stepped by the
    /// next and upset its counts.
    /// </summary>
    public TweenTimelineTests() => Tweens.Reset();
    public void Dispose() => Tweens.Reset();

    // Steps of 1/8 s add up exactly in floats, so timelines land on their ends.
    static void Run(int frames, float dt = 0.125f, float timeScale = 1f)
    {
        // The first argument is the scaled step and the second the real one; a tween follows one
        // or the other depending on SetRealTime.
        for (int i = 0; i < frames; i++) Tweens.scheduler.Update(dt * timeScale, dt);
    }

    [Fact]
    public void LinearTweenFollowsItsTimelineAndFinishesOnce()
    {
        float v = 2f;
        int completes = 0, updates = 0;
        // From 2 to 12 in eight steps of 1/8 s is 1.25 a step, so the first update after creation
        // already gives 3.25.
        var t = Tweens.To(() => v, x => v = x, 12f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => completes++).OnUpdate(() => updates++);
        var seen = new List<float>();
        // Two frames more than the tween needs: the value must stay at 12, and neither callback
        // may run again.
        for (int i = 0; i < 10; i++) { Run(1); seen.Add(v); }
        Assert.Equal([3.25f, 4.5f, 5.75f, 7f, 8.25f, 9.5f, 10.75f, 12f, 12f, 12f], seen);
        Assert.Equal(1, completes);
        Assert.Equal(8, updates);
        Assert.False(t.isActive);
        Assert.Equal(0, Tweens.scheduler.count);
    }

    [Theory]
    [InlineData(1f, false, 0.5f)]
    [InlineData(0.5f, false, 0.25f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, true, 0.5f)]
    [InlineData(0.5f, true, 0.5f)]
    [InlineData(0f, true, 0.5f)]
    public void ScaledTweensFollowTheTimeScaleAndRealTimeTweensDoNot(float timeScale, bool realTime, float expected)
    {
        float v = 0f;
        Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetRealTime(realTime);
        // Four frames are 0.5 s of real time. At a time scale of 0.5 the scaled tween has seen
        // only 0.25 s, while the real-time one still reaches 0.5, even at scale 0.
        Run(4, 0.125f, timeScale);
        Assert.Equal(expected, v, 4);
    }

    [Fact]
    public void DelayHoldsTheValueAndTheStartIsReadWhenTheDelayEnds()
    {
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // 0.375 s, still inside the 0.5 s delay.
        Run(3);
        Assert.Equal(0f, v);
        v = 5f; // moved by someone else during the delay: the tween starts from here
        Run(1); // 0.5 s: delay over, progress 0
        Assert.Equal(5f, v);
        // Half of the 1 s duration, counted from the end of the delay: 5 + (10 - 5) * 0.5 = 7.5.
        // Had the start been read at creation, this would be 5.
        Run(4);
        Assert.Equal(7.5f, v, 4);
        Assert.True(t.isActive);
        Run(4);
        Assert.Equal(10f, v, 4);
    }

    [Fact]
    public void RelativeEndIsAddedToTheStart()
    {
        var p = new Vector3(1f, 2f, 3f);
        // The end is start plus offset per component: 1 + 10, 2 + 0, 3 - 1. No ease is set, since
        // only the final value is checked.
        Tweens.To(() => p, x => p = x, new Vector3(10f, 0f, -1f), 0.5f).SetRelative();
        Run(10);
        Assert.Equal(new Vector3(11f, 2f, 2f), p);
    }

    [Fact]
    public void RestartAndYoyoLoopsRunEachPassAndCountThem()
    {
        float a = 0f, b = 0f;
        int stepsA = 0, stepsB = 0, doneB = 0;
        Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart).OnStepComplete(() => stepsA++);
        Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => stepsB++).OnComplete(() => doneB++);
        Run(10); // 1.25 s: second pass at 0.25
        Assert.Equal(0.25f, a, 4);
        // The yoyo tween runs its second pass backwards, so a quarter of the way in it stands at 1
        // - 0.25.
        Assert.Equal(0.75f, b, 4);
        Assert.Equal(1, stepsA);
        Run(14); // 3.0 s: all done
        Assert.Equal(1f, a, 4);
        // An odd number of passes leaves a yoyo tween at its end value; the third pass runs
        // forwards again.
        Assert.Equal(1f, b, 4);
        Assert.Equal(3, stepsA);
        Assert.Equal(3, stepsB);
        Assert.Equal(1, doneB);
    }

    [Fact]
    public void OneLongFrameEndsEveryPassItSkips()
    {
        float v = 0f;
        int steps = 0, done = 0;
        Tweens.To(() => v, x => v = x, 1f, 0.2f).SetLoops(4).OnStepComplete(() => steps++).OnComplete(() => done++);
        // One 5 s step covers all four 0.2 s passes at once. Each pass must still report its step,
        // and completion must come once.
        Tweens.scheduler.Update(5f, 5f);
        Assert.Equal(4, steps);
        Assert.Equal(1, done);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 1f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        // 101 frames are 12.625 s, or 50.5 passes of 0.25 s. The odd frame stops in the middle of
        // a pass, so the count of 50 does not hang on a boundary.
        Run(101);
        Assert.True(t.isActive);
        Assert.False(t.isComplete);
        Assert.Equal(50, t.completedLoops);
        t.Complete(); // refused for an endless tween
        Assert.True(t.isActive);
    }

    [Fact]
    public void KillCompleteAndKillWithCompleteStopTweensAsAsked()
    {
        float a = 0f, b = 0f, c = 0f;
        int doneA = 0, doneB = 0, doneC = 0;
        var ta = Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => doneA++);
        var tb = Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => doneB++);
        var tc = Tweens.To(() => c, x => c = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => doneC++);
        Run(3);
        ta.Kill();
        tb.Kill(complete: true);
        tc.Complete();
        // Runs well past the natural end, so that a stopped tween which still moved or fired a
        // late callback would show. A plain Kill leaves the value at 3/8 with no OnComplete; the
        // other two jump to the end and fire it once.
        Run(10);
        Assert.Equal((0.375f, 0), (a, doneA));
        Assert.Equal((1f, 1), (b, doneB));
        Assert.Equal((1f, 1), (c, doneC));
        Assert.False(ta.isActive || tb.isActive || tc.isActive);
    }

    [Fact]
    public void KillByTargetTouchesOnlyThatTargetsTweens()
    {
        object mine = new(), other = new();
        float a = 0f, b = 0f;
        Tweens.To(() => a, x => a = x, 1f, 1f).SetTarget(mine);
        Tweens.To(() => b, x => b = x, 1f, 1f).SetTarget(other);
        Run(2);
        Assert.True(Tweens.IsTweening(mine));
        // Kill by target returns how many tweens it stopped.
        Assert.Equal(1, Tweens.Kill(mine));
        // The value is read back rather than computed, because the tween uses the default ease.
        float frozen = a;
        Run(20);
        Assert.Equal(frozen, a);
        Assert.Equal(1f, b);
        Assert.False(Tweens.IsTweening(mine));
    }

    [Fact]
    public void PausedTweensHoldAndKeptTweensCanBeRestarted()
    {
        float v = 0f;
        int done = 0;
        // KeepAfterFinish keeps the tween active once it is complete, which is what lets Restart
        // work further down.
        var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).KeepAfterFinish().OnComplete(() => done++);
        Run(4);
        t.Pause();
        // Longer than the half second that is left, so a pause that did not hold would run to the
        // end.
        Run(10);
        Assert.Equal(0.5f, v);
        t.Play();
        Run(10);
        Assert.Equal(1f, v);
        Assert.True(t.isActive);
        Assert.True(t.isComplete);
        Assert.False(t.isPlaying);
        t.Play(); // finished: stays finished
        Assert.False(t.isPlaying);

        t.Restart();
        Assert.Equal(0f, v); // start value restored
        Run(2);
        Assert.Equal(0.25f, v);
        // Together with the two frames before, this is the full second again, so OnComplete fires
        // a second time.
        Run(6);
        Assert.Equal(2, done);
    }

    [Fact]
    public void AThrowingSetterStopsItsTweenQuietly()
    {
        float other = 0f;
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        Tweens.To(() => other, x => other = x, 1f, 1f);
        // The exception must not come out of Update, or this line would fail the test. The second
        // tween, updated by the same scheduler, must still reach its end.
        Run(20);
        Assert.False(bad.isActive);
        Assert.Equal(1f, other);
    }

    [Fact]
    public void PunchShakesAroundTheStartAndSettlesThere()
    {
        var s = new Vector3(1f, 1f, 0f);
        float max = 0f, min = 0f;
        Tweens.Punch(() => s, x => s = x, new Vector3(0.25f, 0.25f, 0f), 1f, vibrato: 10, elasticity: 1f)
            .OnUpdate(() => { max = MathF.Max(max, s.x - 1f); min = MathF.Min(min, s.x - 1f); });
        float minSoft = 0f;
        var soft = Vector3.one;
        Tweens.Punch(() => soft, x => soft = x, new Vector3(0.25f, 0f, 0f), 1f, 10, 0f)
            .OnUpdate(() => minSoft = MathF.Min(minSoft, soft.x - 1f));
        // Steps of 5 ms sample the shake finely enough for OnUpdate to catch values near its
        // peaks; steps of 1/8 s would give only eight samples.
        for (int i = 0; i < 200; i++) Tweens.scheduler.Update(0.005f, 0.005f);
        Assert.Equal(new Vector3(1f, 1f, 0f), s);
        // The punch of 0.25 is the limit on both sides. The inner bounds make sure the shake
        // really swings out, and with full elasticity also far past the start.
        Assert.InRange(max, 0.2f, 0.25f);
        Assert.InRange(min, -0.25f, -0.15f);
        Assert.Equal(0f, minSoft); // no elasticity: never past the start
    }
}
