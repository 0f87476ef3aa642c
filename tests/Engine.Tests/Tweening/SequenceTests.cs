/*
 * Tests how a sequence places, runs, loops, restarts and ends its parts. The tests drive
 * Tweens.scheduler by hand, with no engine host, passing it a scaled and a real time step. Because
 * Tweens is static, it is reset before and after each test. The parts are linear tweens over local
 * variables, so every expected value is plain arithmetic on elapsed time.
 */
using Engine;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so the two resets
    /// bracket every test, even a failing one.
    /// </summary>
    public SequenceTests() => Tweens.Reset();
    public void Dispose() => Tweens.Reset();

    /// <summary>
    /// The default step is 1/16 s, exact in binary, so sums of frames hit times such as 0.375
    /// exactly and most checks need no tolerance. Both clocks advance by the same amount.
    /// </summary>
    static void Run(int frames, float dt = 0.0625f)
    {
        for (int i = 0; i < frames; i++) Tweens.scheduler.Update(dt, dt);
    }

    /// <summary>
    /// With a linear ease the value is start plus elapsed over duration times the distance: 0.125 s
    /// into a 0.5 s tween from 0 to 1 gives 0.25.
    /// </summary>
    static Tweener<float> Lin(Func<float> g, Action<float> s, float end, float d) =>
        (Tweener<float>)Tweens.To(g, s, end, d).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsertIntervalAndCallbacksLandAtTheirTimes()
    {
        float a = 0f, b = 0f, c = 0f;
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Lin(() => a, x => a = x, 1f, 0.5f))     // 0.0 .. 0.5
            .Join(Lin(() => b, x => b = x, 1f, 1f))          // 0.0 .. 1.0
            .AppendInterval(0.25f)                           // append point 1.0 -> 1.25
            .AppendCallback(() => log.Add("after interval"))
            .Insert(0.25f, Lin(() => c, x => c = x, 1f, 0.25f)) // 0.25 .. 0.5
            .InsertCallback(0.375f, () => log.Add("0.375"));
        // The joined tween outlasts the appended one, so the interval starts at 1.0 and not 0.5.
        // The two inserted items end before 1.25 and leave the length alone.
        Assert.Equal(1.25f, seq.duration);

        Run(2); // 0.125
        Assert.Equal(["start"], log);
        // c is still 0 because its part starts at 0.25.
        Assert.Equal((0.25f, 0.125f, 0f), (a, b, c));
        Run(4); // 0.375
        Assert.Equal(["start", "0.375"], log);
        Assert.Equal(0.5f, c);
        // Sixteen frames make 1.0 s: all the tweens are done, but the sequence still has its
        // interval to run, so the last callback must not have fired.
        Run(10); // 1.0
        Assert.Equal((1f, 1f, 1f), (a, b, c));
        Assert.Equal(2, log.Count);
        Run(4); // 1.25
        Assert.Equal(["start", "0.375", "after interval"], log);
        // Without KeepAfterFinish a sequence stops being active once it reaches its end.
        Assert.False(seq.isActive);
    }

    [Fact]
    public void ChainedRelativeStepsStartWhereThePreviousStepEnded()
    {
        // The name-field wiggle: four 0.05 s relative steps that end where they began.
        float x = 100f, z = 0f;
        // Each relative step must take its start when it begins, not when it is built. x then goes
        // 100, 80, 120, 80, 100 and z goes 0, 5, -5, 5, 0. Starts read at build time would all be
        // 100 and 0.
        var seq = Tweens.Sequence();
        foreach (var (dx, dz) in new[] { (-20f, 5f), (40f, -10f), (-40f, 10f), (20f, -5f) })
        {
            seq.Append(Lin(() => x, v => x = v, dx, 0.05f).SetRelative());
            seq.Join(Lin(() => z, v => z = v, dz, 0.05f).SetRelative());
        }
        // KeepAfterFinish lets the same sequence be restarted after it ends, and Pause stops it
        // from playing as soon as it is built.
        seq.SetRealTime().KeepAfterFinish().Pause();
        Run(10);
        Assert.Equal(100f, x); // paused from the start

        seq.Restart();
        // The scaled step is 0, so only a sequence on the real clock can move here.
        Tweens.scheduler.Update(0f, 0.075f);
        Assert.Equal(100f, x, 3); // halfway through the second step: -20 + 20
        Assert.Equal(0f, z, 3);
        Tweens.scheduler.Update(0f, 0.025f); // 0.1 s: end of the second
        Assert.Equal(120f, x, 3);
        Assert.Equal(-5f, z, 3);
        Run(4);
        Assert.Equal((100f, 0f), (MathF.Round(x, 3), MathF.Round(z, 3)));
        Assert.True(seq.isActive); // kept for the next wiggle

        // The second run must start from the same place as the first: 0.025 s is half of the first
        // step, so x is 100 - 10 = 90.
        seq.Restart();
        Tweens.scheduler.Update(0f, 0.025f);
        Assert.Equal(90f, x, 3);
        Run(10);
        Assert.Equal(100f, x, 3);
    }

    [Fact]
    public void LoopedSequencesReplayTheirPartsAndCallbacksEachPass()
    {
        float v = 0f;
        int hits = 0;
        var seq = Tweens.Sequence()
            .Append(Lin(() => v, x => v = x, 1f, 0.5f))
            .AppendCallback(() => hits++);
        seq.SetLoops(3, LoopType.Restart);
        Run(11); // 0.6875 s: second pass, 0.1875 into it
        Assert.Equal(0.375f, v);
        Assert.Equal(1, hits);
        // A single long step crosses the end of the second and of the third pass. Each pass must
        // still fire its callback, bringing the count from 1 to 3.
        Tweens.scheduler.Update(10f, 10f);
        Assert.Equal(3, hits);
        Assert.Equal(1f, v);

        float w = 0f;
        int hitsW = 0;
        var yoyo = Tweens.Sequence().Append(Lin(() => w, x => w = x, 1f, 0.5f)).AppendCallback(() => hitsW++);
        yoyo.SetLoops(2, LoopType.Yoyo);
        // The second yoyo pass runs from 1 back to 0, so 0.25 s into its 0.5 s the value is 0.5.
        Run(12); // 0.75 s: running back, 0.25 into the second pass
        Assert.Equal(0.5f, w);
        Run(4);
        Assert.Equal(0f, w, 4);
        Assert.Equal(1, hitsW); // callbacks fire going forwards only
    }

    [Fact]
    public void RestartingAKeptSequenceFiresItsCallbacksAgainFromTheStart()
    {
        var log = new List<string>();
        float v = 0f;
        var seq = Tweens.Sequence()
            .AppendCallback(() => log.Add("open"))
            .Append(Lin(() => v, x => v = x, 1f, 0.25f))
            .AppendCallback(() => log.Add("shut"))
            .KeepAfterFinish();
        // Five frames are 0.3125 s, just past the sequence's 0.25 s, so both callbacks have fired
        // and it is resting at its end.
        Run(5);
        seq.Restart();
        // Restart puts the parts back at once; no frame has run since.
        Assert.Equal(0f, v);
        Run(5);
        Assert.Equal(["open", "shut", "open", "shut"], log);
        // Rewind followed by Play must work like Restart, so a third run adds two more entries to
        // the log.
        seq.Rewind();
        seq.Play();
        Run(5);
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void KillingASequenceStopsItsPartsAndCompletingItEndsThem()
    {
        float a = 0f, b = 0f;
        var s1 = Tweens.Sequence().Append(Lin(() => a, x => a = x, 1f, 1f));
        int calls = 0;
        var s2 = Tweens.Sequence().Append(Lin(() => b, x => b = x, 1f, 1f)).AppendCallback(() => calls++);
        Run(4);
        // After 0.25 s, Kill leaves a where it is, while Complete takes b to its end and fires the
        // pending callback. The 20 further frames prove that a stays put and that the callback
        // does not fire twice.
        s1.Kill();
        s2.Complete();
        Run(20);
        Assert.Equal(0.25f, a);
        Assert.Equal(1f, b);
        Assert.Equal(1, calls);
        Assert.False(s2.isActive);
    }

    [Fact]
    public void PartsCannotBeSharedOrPlayedOnTheirOwn()
    {
        float v = 0f;
        var part = Lin(() => v, x => v = x, 1f, 1f);
        var seq = Tweens.Sequence().Append(part);
        // A tween belongs to one sequence at most, a sequence cannot contain itself, and a part
        // that loops for ever is refused, as it has no end from which a length could be worked
        // out.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(part));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        float u = 0f;
        Assert.Throws<ArgumentException>(() => seq.Append(Tweens.To(() => u, x => u = x, 1f, 1f).SetLoops(-1)));
        part.Pause(); // ignored: the sequence drives it
        // Half a second gives exactly 0.5, which shows that neither the refused calls nor the
        // part's own Pause disturbed the running sequence.
        Run(8);
        Assert.Equal(0.5f, v);
        Run(1);
        // The sequence is under way, at 0.5625 s of 1 s, and its timeline can no longer be
        // extended.
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}
