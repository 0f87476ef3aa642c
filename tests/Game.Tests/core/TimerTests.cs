/*
 * Exercises a countdown Timer in two ways, driven by engine frames through a small component and
 * by elapsed times passed in directly, then checks some simple value pairs. The component updates
 * its timer once a frame and logs the results, which the test compares after the host has run. A
 * host is built first in the tests that use frames or GameObjects, since the engine state they
 * read is shared.
 */
using Engine;

public class TimerTests
{
    private sealed class TimerDriver : Behaviour
    {
        public Timer timer = new(0.05f);
        public readonly List<(int frame, bool returned, bool thisFrame, bool finished)> frames = new();

        protected override void Update()
        {
            bool returned = timer.Update();
            // The flags are logged right after the update, because HasFinishedThisFrame is true
            // for a single frame and would be missed if read after the run.
            frames.Add((Time.frameCount, returned, timer.HasFinishedThisFrame, timer.HasFinished));
        }
    }

    [Fact]
    public void HasFinishedThisFrame_HoldsForTheFinishingFrameOnly()
    {
        var host = new HeadlessHost(0.02f);
        var driver = new GameObject("Timer").AddComponent<TimerDriver>();
        host.RunFrames(5);

        // 0.05 s at 0.02 s a frame runs out in the third update.
        Assert.Equal(new[] { false, false, true, false, false }, driver.frames.Select(f => f.thisFrame));
        // Update goes on returning true after the end, unlike HasFinishedThisFrame.
        Assert.Equal(new[] { false, false, true, true, true }, driver.frames.Select(f => f.returned));
        Assert.Equal(new[] { false, false, true, true, true }, driver.frames.Select(f => f.finished));
        Assert.True(driver.timer.TimeRemaining < 0f);
    }

    [Fact]
    public void Update_WithElapsedTime_CountsDownUnclamped()
    {
        // No frame is run on this host, so time passes only through the arguments to Update.
        new HeadlessHost();
        var timer = new Timer(2f);
        Assert.False(timer.Update(0.5f));
        Assert.Equal(1.5f, timer.TimeRemaining);
        Assert.Equal(0.5f, timer.TimeElapsed);
        Assert.Equal(0.75f, timer.ProportionRemaining);
        Assert.Equal(0.25f, timer.ProportionElapsed);
        Assert.False(timer.HasFinishedThisFrame);
        Assert.True(timer.Update(3f));
        Assert.True(timer.HasFinishedThisFrame);
        // The overshoot is kept: 2 - 0.5 - 3 = -1.5.
        Assert.Equal(-1.5f, timer.TimeRemaining);
        Assert.Equal(-1.5f, (float)timer);
        Assert.Equal("-1.5", timer.ToString());

        timer.Reset();
        Assert.Equal(2f, timer.TimeRemaining);
        Assert.False(timer.HasFinished);
        // A negative duration becomes zero, which counts as finished at once.
        timer.Reset(-4f);
        Assert.Equal(0f, timer.Duration);
        Assert.True(timer.HasFinished);
    }

    [Fact]
    public void ZeroLengthTimer_HasFinishedWithSoundProportions()
    {
        Timer timer = -1f;
        Assert.Equal(0f, timer.Duration);
        Assert.True(timer.HasFinished);
        // Dividing by a zero duration would give NaN here, so the proportions have fixed values:
        // none remaining, everything elapsed.
        Assert.Equal(0f, timer.ProportionRemaining);
        Assert.Equal(1f, timer.ProportionElapsed);
        timer.Update(0.1f);
        Assert.Equal(0f, timer.ProportionRemaining);
        Assert.False(float.IsNaN(timer.ProportionElapsed));
    }
}

public class ValuePairTests
{
    [Fact]
    public void Pairs_HoldTheirValues()
    {
        new HeadlessHost();
        var pair = new FloatTimeScalePair(2.5f, true);
        float asFloat = pair;
        Assert.Equal(2.5f, asFloat);
        Assert.True(pair.UseUnscaledTime);
        // A plain float carries no time-scale choice, so the cast back falls to scaled time.
        var fromFloat = (FloatTimeScalePair)4f;
        Assert.Equal(4f, fromFloat.FloatValue);
        Assert.False(fromFloat.UseUnscaledTime);

        var go = new GameObject("Lamp");
        var floatPair = new GameObjectFloatPair(go, 1.5f);
        Assert.Same(go, floatPair.GameObject);
        floatPair.Number = 3f;
        Assert.Equal(3f, floatPair.Number);
        var intPair = new GameObjectIntPair(go, 7) { Number = 8 };
        Assert.Equal(8, intPair.Number);
    }
}
