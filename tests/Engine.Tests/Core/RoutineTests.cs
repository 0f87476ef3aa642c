/*
 * Tests the calls that behaviours receive later or by name: coroutines, Invoke and SendMessage.
 * Routines and invocations are driven by a HeadlessHost whose frames last 0.1 s, so a wait can be
 * counted in frames, and the small receiver classes log what reaches them. Messages run at once
 * and need no frames. Method names are passed as strings, so the private methods here are used
 * although no code calls them directly.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineHost : Behaviour
{
    public readonly List<string> log = new();
    public int called;

    /// <summary>
    /// Started and stopped by its name as well, with the seconds passed as the single argument.
    /// </summary>
    public IEnumerator Named(float seconds)
    {
        log.Add("named start");
        yield return new WaitForSeconds(seconds);
        log.Add("named end");
    }

    private void Ping() => called++;
    private void Greet(string who) => log.Add("hello " + who);
    /// <summary>
    /// Shares its name with the overload above, so the dispatcher has to choose by whether an
    /// argument was given.
    /// </summary>
    private void Greet() => log.Add("hello nobody");
    private void Add(int n) => called += n;
    private void Fail() => throw new InvalidOperationException("boom");
}

public class BaseReceiver : Behaviour
{
    public readonly List<string> heard = new();
    protected virtual void Hit(int n) => heard.Add("base " + n);
    /// <summary>
    /// Only there to be passed over: it has the name and one parameter, but takes it by reference,
    /// which a message argument cannot fill.
    /// </summary>
    private void Turn(ref int n) => n++;
    protected void Turn(DayOfWeek day) => heard.Add(day.ToString());
}

public class DerivedReceiver : BaseReceiver
{
    protected override void Hit(int n) => heard.Add("derived " + n);
    /// <summary>
    /// Returns a value, which SendMessage has no way to give back. It is read through
    /// MessageDispatcher.InvokeMethod.
    /// </summary>
    private int Count() => heard.Count;
    private void Light(bool on) => heard.Add(on ? "on" : "off");
    private void Move(Vector3 by) => heard.Add("moved " + by.x);
    private string Last() => heard[^1];
}

/// <summary>
/// Must stay out of the other tests' way: its point is to be met for the first time after "Hit" has
/// already been sent to another type.
/// </summary>
public class LateReceiver : Behaviour
{
    public int hits;
    private void Hit(int n) => hits += n;
}

public class RoutineTests
{
    /// <summary>
    /// The length of a frame fixes the frame counts in all the tests below, so changing it means
    /// working them out again.
    /// </summary>
    private readonly HeadlessHost _host = new(0.1f);

    private static IEnumerator Waits(List<string> log, YieldInstruction wait, string tag)
    {
        log.Add(tag + " begin");
        yield return wait;
        log.Add(tag + " end");
    }

    [Fact]
    public void FirstStepRunsInsideStartCall()
    {
        var h = new GameObject("h").AddComponent<RoutineHost>();
        h.StartCoroutine(Waits(h.log, new WaitForSeconds(1f), "a"));
        // No frame has run, so the entry can only come from StartCoroutine itself, which runs the
        // routine up to its first yield.
        Assert.Equal(new[] { "a begin" }, h.log);
    }

    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 20)]
    public void ScaledWaitsStretchWithTheTimeScale(float scale, int framesNeeded)
    {
        Time.timeScale = scale;
        var h = new GameObject("h").AddComponent<RoutineHost>();
        h.StartCoroutine(Waits(h.log, new WaitForSeconds(1f), "s"));
        // At half speed a frame adds 0.05 s of scaled time, so one second takes 20 frames.
        // Stopping one frame short shows that the wait ends neither early nor late.
        _host.RunFrames(framesNeeded - 1);
        Assert.DoesNotContain("s end", h.log);
        _host.RunFrames(1);
        Assert.Contains("s end", h.log);
    }

    [Fact]
    public void AKeptWaitIsReadWhenYieldedSoEachYieldWaitsWhatItWasSetTo()
    {
        var h = new GameObject("h").AddComponent<RoutineHost>();
        var wait = new WaitForSeconds(0f);
        IEnumerator TwoWaits()
        {
            wait.seconds = 0.3f;
            yield return wait;
            h.log.Add("first");
            wait.seconds = 0.5f;
            yield return wait;
            h.log.Add("second");
        }
        h.StartCoroutine(TwoWaits());
        wait.seconds = 5f; // set after the yield: the running wait keeps its 0.3 s
        // The first wait of 0.3 s ends in frame 3. The second starts there with 0.5 s, so it is
        // still running in frame 7 and ends in frame 8.
        _host.RunFrames(3);
        Assert.Equal(new[] { "first" }, h.log);
        _host.RunFrames(4);
        Assert.Equal(new[] { "first" }, h.log);
        _host.RunFrames(1);
        Assert.Equal(new[] { "first", "second" }, h.log);
    }

    [Fact]
    public void AtTimeScaleZeroOnlyRealTimeWaitsEnd()
    {
        Time.timeScale = 0f;
        var h = new GameObject("h").AddComponent<RoutineHost>();
        h.StartCoroutine(Waits(h.log, new WaitForSeconds(0.5f), "scaled"));
        h.StartCoroutine(Waits(h.log, new WaitForSecondsRealtime(0.5f), "real"));
        // Twenty frames of 0.1 s are far more than either wait asks for, so the scaled one is held
        // only by the time scale of zero.
        _host.RunFrames(20);
        Assert.Contains("real end", h.log);
        Assert.DoesNotContain("scaled end", h.log);
    }

    [Fact]
    public void NullWaitsExactlyOneFrameAndConditionsAreCheckedEachFrame()
    {
        var h = new GameObject("h").AddComponent<RoutineHost>();
        int frames = 0;
        bool flag = false;
        IEnumerator R()
        {
            yield return null;
            frames = Time.frameCount;
            yield return new WaitUntil(() => flag);
            h.log.Add("flag seen");
        }
        h.StartCoroutine(R());
        _host.RunFrame();
        // The new host counts frames from zero, so resuming in the very next frame records 1.
        Assert.Equal(1, frames);
        _host.RunFrames(3);
        Assert.Empty(h.log);
        flag = true;
        _host.RunFrame();
        Assert.Equal(new[] { "flag seen" }, h.log);
    }

    [Fact]
    public void RoutinesCanWaitForOtherRoutinesAndNestedOnes()
    {
        var h = new GameObject("h").AddComponent<RoutineHost>();
        IEnumerator Inner() { h.log.Add("inner"); yield return new WaitForSeconds(0.3f); h.log.Add("inner done"); }
        IEnumerator Outer()
        {
            // Yielding the bare enumerator and yielding a started coroutine must both hold the
            // outer routine until the inner one ends. Each inner wait takes 0.3 s, so 20 frames
            // leave ample room.
            yield return Inner();
            h.log.Add("after nested");
            yield return h.StartCoroutine(Inner());
            h.log.Add("after awaited");
        }
        h.StartCoroutine(Outer());
        _host.RunFrames(20);
        Assert.Equal(new[] { "inner", "inner done", "after nested", "inner", "inner done", "after awaited" }, h.log);
    }

    [Fact]
    public void EndOfFrameAndFixedUpdateWaits()
    {
        var h = new GameObject("h").AddComponent<RoutineHost>();
        h.StartCoroutine(Waits(h.log, new WaitForEndOfFrame(), "eof"));
        h.StartCoroutine(Waits(h.log, new WaitForFixedUpdate(), "fixed"));
        // One frame is enough for both, since a frame of 0.1 s includes physics steps and the end
        // of the frame.
        _host.RunFrame();
        Assert.Contains("eof end", h.log);
        Assert.Contains("fixed end", h.log);
    }

    [Fact]
    public void StopByHandleByNameAndAll()
    {
        var h = new GameObject("h").AddComponent<RoutineHost>();
        var a = h.StartCoroutine(Waits(h.log, new WaitForSeconds(0.2f), "a"));
        h.StartCoroutine("Named", 0.2f);
        // The two routines are stopped differently, one by the handle StartCoroutine returned and
        // one by the name it was started with. Five frames are 0.5 s, well past the 0.2 s at which
        // they would have ended.
        h.StopCoroutine(a);
        h.StopCoroutine("Named");
        _host.RunFrames(5);
        Assert.DoesNotContain("a end", h.log);
        Assert.DoesNotContain("named end", h.log);

        h.StartCoroutine(Waits(h.log, new WaitForSeconds(0.2f), "b"));
        h.StopAllCoroutines();
        _host.RunFrames(5);
        Assert.DoesNotContain("b end", h.log);
    }

    [Fact]
    public void RoutinesStopWhenTheObjectIsDeactivatedOrDestroyed()
    {
        var h = new GameObject("h").AddComponent<RoutineHost>();
        h.StartCoroutine(Waits(h.log, new WaitForSeconds(0.2f), "x"));
        // Switching off ends the routine for good, and switching on again does not resume it.
        h.gameObject.SetActive(false);
        h.gameObject.SetActive(true);
        _host.RunFrames(5);
        Assert.DoesNotContain("x end", h.log);

        var g = new GameObject("g").AddComponent<RoutineHost>();
        g.StartCoroutine(Waits(g.log, new WaitForSeconds(0.2f), "y"));
        EngineObject.Destroy(g.gameObject);
        _host.RunFrames(5);
        Assert.DoesNotContain("y end", g.log);
    }

    [Fact]
    public void InvokeByNameWithDelayRepeatAndCancel()
    {
        var h = new GameObject("h").AddComponent<RoutineHost>();
        h.Invoke("Ping", 0.25f);
        Assert.True(h.IsInvoking("Ping"));
        // Two frames reach 0.2 s, short of the 0.25 s delay, and the third reaches 0.3 s and makes
        // the call.
        _host.RunFrames(2);
        Assert.Equal(0, h.called);
        _host.RunFrames(1);
        Assert.Equal(1, h.called);
        Assert.False(h.IsInvoking());

        h.InvokeRepeating("Ping", 0f, 0.2f);
        _host.RunFrames(10); // one second: calls at 0, .2, .4, .6, .8 (and 1.0)
        // The one taken off is the single Ping from before. A range is allowed because the call
        // due at exactly 1.0 s may fall on either side through rounding.
        Assert.InRange(h.called - 1, 5, 6);
        h.CancelInvoke("Ping");
        int before = h.called;
        _host.RunFrames(5);
        Assert.Equal(before, h.called);

        // the calls done with are kept for new ones: a later single call is only that
        var other = new GameObject("o").AddComponent<RoutineHost>();
        // The other object must be called once and not repeat, and h must stay silent, even if a
        // finished repeating call is used again for this one.
        other.Invoke("Ping", 0f);
        _host.RunFrames(5);
        Assert.Equal(1, other.called);
        Assert.Equal(before, h.called);
        Assert.False(other.IsInvoking() || h.IsInvoking());
    }

    [Fact]
    public void SendMessageChoosesTheOverloadAndReachesPrivateMethods()
    {
        var h = new GameObject("h").AddComponent<RoutineHost>();
        h.SendMessage("Greet", "Ada");
        h.SendMessage("Greet");
        h.SendMessage("Ping");
        Assert.Equal(new[] { "hello Ada", "hello nobody" }, h.log);
        Assert.Equal(1, h.called);

        // The missing receiver is reported through the log and not by an exception, so the sink is
        // swapped to catch it and reset afterwards.
        var sink = new CapturingLogSink();
        Debug.Sink = sink;
        try
        {
            h.SendMessage("Missing", null, SendMessageOptions.RequireReceiver);
            Assert.Contains(sink.Entries, e => e.level == LogLevel.Error && e.message.Contains("has no receiver"));
        }
        finally { Debug.Reset(); }
    }

    [Fact]
    public void SendMessageFindsNamesByContentAndLogsWhatTheMethodThrows()
    {
        var h = new GameObject("h").AddComponent<RoutineHost>();
        // more names than the dispatcher keeps at hand, each asked through a fresh string of the same text
        string[] names = { "Ping", "Greet", "Add", "Missing", "Ping", "Greet" };
        // Copying the characters makes a new string object each time, so a lookup that compared
        // references alone would not find it.
        for (int round = 0; round < 3; round++)
            foreach (var name in names)
                h.SendMessage(new string(name.AsSpan()), name == "Greet" ? "Ada" : name == "Add" ? 10 : null);
        // and through the literals themselves, which the dispatcher keeps at hand by reference
        for (int round = 0; round < 3; round++)
            foreach (var name in names)
                h.SendMessage(name, name == "Greet" ? "Ada" : name == "Add" ? 10 : null);
        // The list is sent six times over, three rounds in each loop. Each pass has two Pings
        // adding 1 and one Add adding 10, so 12 a pass and 72 in all.
        Assert.Equal(6 * (2 + 10), h.called);
        // Two Greets a pass over six passes. The Missing entries log nothing here and do not
        // throw.
        Assert.Equal(12, h.log.Count);
        h.SendMessage("Add"); // no argument: an int parameter cannot take it
        Assert.Equal(72, h.called);

        var sink = new CapturingLogSink();
        Debug.Sink = sink;
        try
        {
            // Send still returns true, as a receiver was found. What the method throws ends up in
            // the log and does not reach the caller.
            Assert.True(MessageDispatcher.Send(h.gameObject, "Fail", null));
            var error = Assert.Single(sink.Entries, e => e.level == LogLevel.Error);
            Assert.StartsWith("System.InvalidOperationException: boom", error.message);
        }
        finally { Debug.Reset(); }
    }

    [Fact]
    public void MessagesReachOverridesValueArgumentsAndResultsOnEveryCall()
    {
        var d = new GameObject("d").AddComponent<DerivedReceiver>();
        // The override must be reached although the base class declares the method, and repeated
        // sends must give the same result as the first.
        for (int i = 0; i < 3; i++) d.SendMessage("Hit", i); // the first calls and the later ones alike
        d.SendMessage("Turn", DayOfWeek.Monday); // the by-reference overload beside it is passed over
        d.SendMessage("Light", true);
        d.SendMessage("Move", new Vector3(2f, 0f, 0f));
        Assert.Equal(new[] { "derived 0", "derived 1", "derived 2", "Monday", "on", "moved 2" }, d.heard);
        for (int i = 0; i < 3; i++)
        {
            // Six entries were heard above: three hits, the day, the light and the move. Neither
            // Count nor Last adds to them, so each round expects the same answers.
            Assert.Equal(6, MessageDispatcher.InvokeMethod(d, "Count", null, out bool found));
            Assert.True(found);
            Assert.Equal("moved 2", MessageDispatcher.InvokeMethod(d, "Last", null, out _));
        }

        // a type first met after its message name was sent
        var late = new GameObject("late").AddComponent<LateReceiver>();
        // Whatever was remembered for "Hit" from DerivedReceiver must not hide this type's own
        // method: three sends of 5 make 15.
        for (int i = 0; i < 3; i++) late.SendMessage("Hit", 5);
        Assert.Equal(15, late.hits);
    }

    [Fact]
    public void BroadcastReachesChildren()
    {
        var p = new GameObject("p").AddComponent<RoutineHost>();
        var c = new GameObject("c").AddComponent<RoutineHost>();
        c.transform.SetParent(p.transform);
        p.BroadcastMessage("Ping");
        c.SendMessageUpwards("Ping");
        // The broadcast from the parent reaches itself and the child, and the upward message from
        // the child reaches itself and the parent, so each is called twice.
        Assert.Equal(2, p.called);
        Assert.Equal(2, c.called);
    }
}
