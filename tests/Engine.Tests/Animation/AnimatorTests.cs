/*
 * Pins down when an Animator fires its clip's events, with which arguments, and how playing,
 * pausing, disabling and destroying affect it. Rig puts an EventLog beside the Animator on one
 * object, so an event that finds a method there adds a line to the log. Controller makes the first
 * state the default, and Clip sets four events at known times. A test steps the headless host by
 * frames, then compares the log with the events that the elapsed time should have passed. The
 * usual step of 0.125 s is exact in binary, so such times add up without rounding.
 */
using Engine;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>
/// Argument type for Hit(TestMessage); a test writes one as JSON, naming this class in $type, and
/// an event refers to it by path.
/// </summary>
public class TestMessage : DataAsset
{
    public float force;
}

/// <summary>Records the animation events that reach it.</summary>
public class EventLog : Behaviour
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Runs inside the event call, after recording it, so a test can change the animator while
    /// events are still being fired.
    /// </summary>
    public Action<string>? onCall;

    void Note(string s)
    {
        calls.Add(s);
        onCall?.Invoke(s);
    }

    public void A() => Note("A");
    public void B() => Note("B");
    public void C() => Note("C");
    public void D() => Note("D");
    public void Hit() => Note("Hit()");
    public void Hit(float f) => Note($"Hit({f})");
    public void Hit(TestMessage m) => Note($"Hit(msg {m.force})");
    public void Count(int n) => Note($"Count({n})");
    public void Say(string s) => Note($"Say({s})");
    public void Spawn(GameObject template) => Note($"Spawn({template.name})");
    /// <summary>
    /// Private, yet animation events reach it too, as the argument test expects.
    /// </summary>
    void Secret() => Note("Secret");
}

public class AnimatorTests : IDisposable
{
    readonly HeadlessHost _host = new(0.125f);
    readonly TempResources _res = new();

    public void Dispose() => _res.Dispose();

    // Events A at 0, B at 0.25, C at 0.5, D at the end (1).
    static AnimationClip Clip(bool loop, float length = 1f)
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.name = loop ? "Loop" : "Once";
        clip.length = length;
        clip.loop = loop;
        clip.AddEvent(0f, "A");
        clip.AddEvent(0.25f, "B");
        clip.AddEvent(0.5f, "C");
        clip.AddEvent(length, "D");
        return clip;
    }

    static (Animator animator, EventLog log) Rig(AnimatorController controller)
    {
        var go = new GameObject("Dummy");
        var log = go.AddComponent<EventLog>();
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        return (animator, log);
    }

    static AnimatorController Controller(params (string name, AnimationClip clip)[] states)
    {
        var c = DataAsset.CreateInstance<AnimatorController>();
        foreach (var (name, clip) in states) c.AddState(name, clip);
        c.defaultState = states.Length > 0 ? states[0].name : null;
        return c;
    }

    [Fact]
    public void EventsFireOncePerPassInTimeOrder()
    {
        // Looping and not: the start at 0, each event as playback passes it, the wrap, the end.
        var (loop, loopLog) = Rig(Controller(("Run", Clip(loop: true))));
        var (once, onceLog) = Rig(Controller(("Punch", Clip(loop: false))));

        _host.RunFrame(); // 0.125
        Assert.Equal(["A"], loopLog.calls);
        Assert.Equal(["A"], onceLog.calls);
        // Eight frames reach exactly 1.0: the end event fires for both, but the loop's next A
        // waits until playback moves past the wrap.
        _host.RunFrames(7); // 1.0
        Assert.Equal(["A", "B", "C", "D"], loopLog.calls);
        Assert.Equal(["A", "B", "C", "D"], onceLog.calls);
        _host.RunFrames(8); // 2.0
        Assert.Equal(["A", "B", "C", "D", "A", "B", "C", "D"], loopLog.calls);
        Assert.Equal(["A", "B", "C", "D"], onceLog.calls); // the end fired once; it holds there
        Assert.False(once.isPlaying);
        Assert.True(loop.isPlaying);
        Assert.Equal(1f, once.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(2f, loop.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        _host.RunFrame(); // 2.125: the third pass starts with its event at 0
        Assert.Equal(9, loopLog.calls.Count);
        Assert.Equal("A", loopLog.calls[^1]);
    }

    /// <summary>
    /// An event lying exactly where the frame ends still fires. For 0.3 s at speed 5 playback
    /// covers 1.5 s: looping gives a full pass and 0.5 of the next, so A B C D, then A B C.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 2f, false, "A B")]          // speed 2: playback reaches 0.25, where B sits
    [InlineData(0.3f, 2f, false, "A B C")]          // a long frame passes several events
    [InlineData(0.3f, 5f, true, "A B C D A B C")]   // more than a whole pass: the wrap, then on
    [InlineData(0.3f, 5f, false, "A B C D")]        // more than the clip: the end, once
    [InlineData(0.3f, 0f, false, "")]               // speed 0: nothing, not even the start
    [InlineData(0.3f, -1f, false, "")]              // backwards: no events
    public void EventsInOneFrame(float frame, float speed, bool loop, string expected)
    {
        _host.frameTime = frame;
        var (animator, log) = Rig(Controller(("S", Clip(loop))));
        animator.speed = speed;
        _host.RunFrame();
        Assert.Equal(expected, string.Join(" ", log.calls));
    }

    [Fact]
    public void FrozenAnimatorFiresNothingUntilItMovesAgain()
    {
        var (animator, log) = Rig(Controller(("S", Clip(false))));
        animator.speed = 0f;
        _host.RunFrames(10);
        Assert.Empty(log.calls);
        animator.speed = 1f;
        // A was held back, not lost: it fires once playback moves. The 0.375 s then passes B at
        // 0.25 but not C at 0.5.
        _host.RunFrames(3); // 0.375
        Assert.Equal(["A", "B"], log.calls);
    }

    [Fact]
    public void ArgumentsReachTheMatchingOverloadsAndMissingMethodsWarnOnce()
    {
        _res.Write("Moves/Push", """{ "$type": "TestMessage", "force": 7 }""");
        Templates.Register("Effects/Spark", () => new GameObject("Spark"));
        var sink = new CapturingLogSink();
        // The sink is static and shared, so the finally block restores it even when an assertion
        // fails.
        Debug.Sink = sink;
        try
        {
            var clip = DataAsset.CreateInstance<AnimationClip>();
            clip.length = 1f;
            clip.loop = true;
            // This event and the next two share a name and differ in their argument: none, a
            // number, and an asset path that loads as a TestMessage with force 7.
            clip.AddEvent(0.1f, "Hit");
            clip.AddEvent(0.2f, "Hit", 2.5f);
            clip.AddEvent(new AnimationEvent { time = 0.3f, function = "Hit", asset = "Moves/Push" });
            clip.AddEvent(0.4f, "Count", 3);
            clip.AddEvent(0.5f, "Say", "hello");
            clip.AddEvent(new AnimationEvent { time = 0.6f, function = "Spawn", template = "Effects/Spark" });
            clip.AddEvent(0.7f, "Secret");
            clip.AddEvent(0.8f, "Nobody");
            var (_, log) = Rig(Controller(("S", clip)));
            _host.RunFrames(16); // two passes

            string[] pass = ["Hit()", "Hit(2.5)", "Hit(msg 7)", "Count(3)", "Say(hello)", "Spawn(Spark)", "Secret"];
            Assert.Equal(pass.Concat(pass), log.calls);
            // Nobody comes up in both passes, but the missing method is reported a single time.
            Assert.Equal(1, sink.Entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("Nobody")));
        }
        finally
        {
            Debug.Reset();
        }
    }

    [Fact]
    public void AStateChangeFromAnEventStopsTheRestOfThatFrame()
    {
        var other = DataAsset.CreateInstance<AnimationClip>();
        other.length = 1f;
        other.AddEvent(0f, "D");
        var (animator, log) = Rig(Controller(("S", Clip(false)), ("Other", other)));
        log.onCall = s => { if (s == "B") animator.Play("Other"); };
        // Without the state change this frame would pass A, B and C, at 0, 0.25 and 0.5.
        _host.frameTime = 0.75f;
        _host.RunFrame(); // A, B: then Other plays; C of the old state never fires
        Assert.Equal(["A", "B"], log.calls);
        // The new state's own start event comes with the next frame, not within the one that
        // switched.
        _host.RunFrame();
        Assert.Equal(["A", "B", "D"], log.calls);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Other"));
    }

    [Fact]
    public void PlayRequestsAndRestartsAndPlaybackTime()
    {
        var (animator, log) = Rig(Controller(("Idle", Clip(true)), ("Punch", Clip(false))));
        _host.RunFrames(2); // 0.25
        animator.Play("Idle"); // already playing: runs on
        Assert.Equal(0.25f, animator.playbackTime);
        animator.Play("Idle", 0, 0f); // forced: from the start
        Assert.Equal(0f, animator.playbackTime);
        animator.Play("Idle", 0, 0.5f);
        Assert.Equal(0.5f, animator.playbackTime);

        animator.PlayFromStart("Punch");
        // Drops what was logged so far, so that the check below sees only events after the jump.
        log.calls.Clear();
        animator.playbackTime = 0.6f; // a jump fires nothing
        // Four frames from 0.6 would reach 1.1; the clip does not loop, so playback stops at 1 and
        // D fires.
        _host.RunFrames(4); // 1.0 (clamped)
        Assert.Equal(["D"], log.calls);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Punch"));
        Assert.Equal((1f, 1f), (info.length, info.normalizedTime));

        animator.Play("Nope"); // unknown: a warning, nothing changes
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Punch"));
        Assert.Equal(["Loop", "Once"], animator.animationClips.Select(c => c.name));
    }

    [Fact]
    public void UnscaledAnimatorsRunWhileTheGameIsPaused()
    {
        var (scaled, scaledLog) = Rig(Controller(("S", Clip(false))));
        var (real, realLog) = Rig(Controller(("S", Clip(false))));
        real.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0f;
        // Three unscaled frames make 0.375 s, past A and B; the scaled animator has not moved, so
        // even its A is missing.
        _host.RunFrames(3);
        Assert.Empty(scaledLog.calls);
        Assert.Equal(["A", "B"], realLog.calls);
        Time.timeScale = 0.5f;
        _host.RunFrames(2); // scaled: 0.125
        Assert.Equal(["A"], scaledLog.calls);
        Assert.Equal(0.125f, scaled.playbackTime);
    }

    [Fact]
    public void DisabledOrDestroyedAnimatorsStop()
    {
        var (animator, log) = Rig(Controller(("S", Clip(true))));
        _host.RunFrame();
        animator.enabled = false;
        // Eight frames would make a whole pass if the clock still ran, with B, C and D among the
        // calls.
        _host.RunFrames(8);
        Assert.Equal(["A"], log.calls);
        animator.enabled = true;
        _host.RunFrames(2); // on from where it was
        Assert.Equal(["A", "B"], log.calls);
        EngineObject.Destroy(animator.gameObject);
        _host.RunFrame(); // destruction happens at the end of this frame
        // Counted after the frame in which the object is destroyed, as that frame may still fire
        // events.
        int seen = log.calls.Count;
        // Ten frames are longer than the looping clip, so a surviving animator would have added
        // calls.
        _host.RunFrames(10);
        Assert.Equal(seen, log.calls.Count);
    }
}
