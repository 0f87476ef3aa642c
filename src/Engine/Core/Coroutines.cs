using System.Collections;

namespace Engine;

/// <summary>Base of the things a routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given seconds of scaled game time (never ends while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>The wait, read when the routine yields it: a routine that yields waits one after another may keep one
    /// and set it before each yield.</summary>
    public float seconds { get; set; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float waitTime { get; set; } = seconds;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    internal readonly Func<bool> predicate = predicate;
}

/// <summary>Waits while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    internal readonly Func<bool> predicate = predicate;
}

/// <summary>Resumes after drawing, at the end of the frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>A wait of the game's own: keeps the routine waiting while <see cref="keepWaiting"/> is true.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>A running routine. Yield it from another routine to wait until it has finished.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait { None, NextFrame, Scaled, Realtime, Until, While, Custom, Routine, EndOfFrame, Fixed }

    internal readonly Behaviour owner;
    internal readonly IEnumerator root;
    internal readonly string? methodName;
    // the iterator running now, and those waiting under it for the routines it yielded (made at the first nesting:
    // most routines never nest)
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;
    internal Wait wait;
    internal int yieldFrame;
    internal float resumeAt;
    internal object? waitObject;
    public bool isDone { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator root, string? methodName)
    {
        this.owner = owner;
        this.root = root;
        this.methodName = methodName;
        _top = root;
    }

    /// <summary>The iterator running now (none once the routine has ended).</summary>
    internal IEnumerator? top => _top;

    /// <summary>A routine yielded from the one running: it runs now, the other waits under it.</summary>
    internal void Nest(IEnumerator nested)
    {
        if (_top != null) (_below ??= new Stack<IEnumerator>()).Push(_top);
        _top = nested;
    }

    /// <summary>The iterator running now has ended: the one under it goes on (none: the routine has ended).</summary>
    internal void Unnest() => _top = _below is { Count: > 0 } ? _below.Pop() : null;

    internal void ClearIterators()
    {
        _top = null;
        _below?.Clear();
    }

    internal static Coroutine Finished(Behaviour owner)
    {
        var c = new Coroutine(owner, Array.Empty<object>().GetEnumerator(), null);
        c.isDone = true;
        c.ClearIterators();
        return c;
    }
}

/// <summary>Schedules routines: the first step runs inside the start call; later steps at the wait's resume point.</summary>
internal static class Coroutines
{
    private static readonly List<Coroutine> s_running = new();
    private static int s_depth;

    internal static void ResetState() => s_running.Clear();

    internal static int RunningCount => s_running.Count;

    public static Coroutine Start(Behaviour owner, IEnumerator routine, string? methodName)
    {
        if (owner._destroyed || !owner.gameObject.IsLive)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{owner.name}' is inactive.", owner);
            return Coroutine.Finished(owner);
        }
        // what the starter allocated (the routine's iterator) is its own; the routine's record, the engine's
        var split = AllocationSplit.BeginCall(null, "routines: started");
        var co = new Coroutine(owner, routine, methodName);
        s_running.Add(co);
        Advance(co);
        AllocationSplit.EndCall(split);
        return co;
    }

    /// <summary>Runs the routine until it yields a wait that is not yet over, or ends.</summary>
    private static void Advance(Coroutine co)
    {
        if (s_depth > 256) { Debug.LogError("Routines nested too deeply; stopping one.", co.owner); Finish(co); return; }
        s_depth++;
        try
        {
            while (!co.isDone)
            {
                var top = co.top!;
                bool moved;
                var outer = AllocationSplit.BeginCall(top.GetType(), "MoveNext");
                try { moved = top.MoveNext(); }
                catch (Exception e)
                {
                    Debug.LogException(e, co.owner);
                    Finish(co);
                    return;
                }
                finally { AllocationSplit.EndCall(outer); }
                if (co.isDone) return; // stopped from inside its own step
                if (!moved)
                {
                    co.Unnest();
                    if (co.top == null) { Finish(co); return; }
                    continue;
                }
                if (SetWait(co, top.Current)) return;
            }
        }
        finally { s_depth--; }
    }

    /// <summary>Records what the routine waits on; false when it goes on at once (a nested routine).</summary>
    private static bool SetWait(Coroutine co, object? y)
    {
        co.yieldFrame = Time.frameCount;
        co.waitObject = null;
        switch (y)
        {
            case null:
                co.wait = Coroutine.Wait.NextFrame; return true;
            case WaitForSeconds w:
                co.wait = Coroutine.Wait.Scaled; co.resumeAt = Time.time + w.seconds; return true;
            case WaitForSecondsRealtime r:
                co.wait = Coroutine.Wait.Realtime; co.resumeAt = Time.realtimeSinceStartup + r.waitTime; return true;
            case WaitUntil u:
                co.wait = Coroutine.Wait.Until; co.waitObject = u; return true;
            case WaitWhile w2:
                co.wait = Coroutine.Wait.While; co.waitObject = w2; return true;
            case CustomYieldInstruction c:
                co.wait = Coroutine.Wait.Custom; co.waitObject = c; return true;
            case Coroutine other:
                co.wait = Coroutine.Wait.Routine; co.waitObject = other; return true;
            case WaitForEndOfFrame:
                co.wait = Coroutine.Wait.EndOfFrame; return true;
            case WaitForFixedUpdate:
                co.wait = Coroutine.Wait.Fixed; return true;
            case IEnumerator nested:
                co.Nest(nested); co.wait = Coroutine.Wait.None; return false;
            default:
                co.wait = Coroutine.Wait.NextFrame; return true;
        }
    }

    private static void Finish(Coroutine co)
    {
        co.isDone = true;
        co.ClearIterators();
    }

    private static bool Ready(Coroutine co)
    {
        int frame = Time.frameCount;
        switch (co.wait)
        {
            case Coroutine.Wait.NextFrame: return frame > co.yieldFrame;
            case Coroutine.Wait.Scaled: return frame > co.yieldFrame && Time.time >= co.resumeAt;
            case Coroutine.Wait.Realtime: return frame > co.yieldFrame && Time.realtimeSinceStartup >= co.resumeAt;
            case Coroutine.Wait.Until: return frame > co.yieldFrame && ((WaitUntil)co.waitObject!).predicate();
            case Coroutine.Wait.While: return frame > co.yieldFrame && !((WaitWhile)co.waitObject!).predicate();
            case Coroutine.Wait.Custom: return frame > co.yieldFrame && !((CustomYieldInstruction)co.waitObject!).keepWaiting;
            case Coroutine.Wait.Routine: return ((Coroutine)co.waitObject!).isDone && frame > co.yieldFrame;
            default: return false;
        }
    }

    /// <summary>Phase 4: routines waiting a frame, time or a condition.</summary>
    public static void ResumeFrame() => ResumeWhere(static co => co.wait != Coroutine.Wait.EndOfFrame && co.wait != Coroutine.Wait.Fixed && Ready(co));

    public static void ResumeEndOfFrame() => ResumeWhere(static co => co.wait == Coroutine.Wait.EndOfFrame);

    public static void ResumeFixed() => ResumeWhere(static co => co.wait == Coroutine.Wait.Fixed);

    private static void ResumeWhere(Func<Coroutine, bool> ready)
    {
        int count = s_running.Count;
        for (int i = 0; i < count && i < s_running.Count; i++)
        {
            var co = s_running[i];
            if (co.isDone) continue;
            if (co.owner._destroyed || !co.owner.gameObject.IsLive) { Finish(co); continue; }
            bool go;
            try { go = ready(co); }
            catch (Exception e) { Debug.LogException(e, co.owner); Finish(co); continue; }
            if (go) Advance(co);
        }
        s_running.RemoveAll(static c => c.isDone);
    }

    public static void Stop(Behaviour owner, Coroutine? routine)
    {
        if (routine == null || !ReferenceEquals(routine.owner, owner)) return;
        Finish(routine);
    }

    public static void Stop(Behaviour owner, IEnumerator? routine)
    {
        if (routine == null) return;
        foreach (var co in s_running)
            if (ReferenceEquals(co.owner, owner) && ReferenceEquals(co.root, routine)) Finish(co);
    }

    public static void Stop(Behaviour owner, string methodName)
    {
        foreach (var co in s_running)
            if (ReferenceEquals(co.owner, owner) && co.methodName == methodName) Finish(co);
    }

    public static void StopAll(Behaviour owner)
    {
        foreach (var co in s_running)
            if (ReferenceEquals(co.owner, owner)) Finish(co);
    }

    /// <summary>Whether a routine of a behaviour in the subtree is still running.</summary>
    internal static bool AnyRunningUnder(Transform root)
    {
        foreach (var co in s_running)
            if (!co.isDone && !co.owner._destroyed && co.owner.transform.IsChildOf(root)) return true;
        return false;
    }

    public static void StopAllOn(GameObject go)
    {
        if (s_running.Count == 0) return;
        foreach (var co in s_running)
            if (!co.isDone && ReferenceEquals(co.owner.gameObject, go)) Finish(co);
    }
}

/// <summary>Delayed and repeated calls by method name (scaled time).</summary>
internal static class Invocations
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Method = "";
        public float Due;
        public float Rate;
        public bool Cancelled;
    }

    // with room for a floor's enemies' repeated calls (the lists grew in play, in frames that made nothing)
    private static readonly List<Entry> s_entries = new(64);
    // entries done with, for the next calls (an enemy starting its path refresh made one each time)
    private static readonly Stack<Entry> s_free = MakeEntries(64, 32);

    // entries made with the engine for the first calls (an enemy's first repeated call came in a frame that made nothing)
    private static Stack<Entry> MakeEntries(int room, int count)
    {
        var free = new Stack<Entry>(room);
        for (int i = 0; i < count; i++) free.Push(new Entry());
        return free;
    }

    internal static void ResetState() => s_entries.Clear();

    public static void Add(Behaviour owner, string method, float delay, float rate)
    {
        var e = s_free.Count > 0 ? s_free.Pop() : new Entry();
        e.Owner = owner;
        e.Method = method;
        e.Due = Time.time + Math.Max(0f, delay);
        e.Rate = rate;
        e.Cancelled = false;
        s_entries.Add(e);
    }

    public static void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in s_entries)
            if (ReferenceEquals(e.Owner, owner) && (method == null || e.Method == method)) e.Cancelled = true;
    }

    public static bool IsPending(Behaviour owner, string? method)
    {
        foreach (var e in s_entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (method == null || e.Method == method)) return true;
        return false;
    }

    /// <summary>Whether a behaviour in the subtree has a delayed or repeated call waiting.</summary>
    internal static bool AnyPendingUnder(Transform root)
    {
        foreach (var e in s_entries)
            if (!e.Cancelled && !e.Owner._destroyed && e.Owner.transform.IsChildOf(root)) return true;
        return false;
    }

    /// <summary>Phase 4: calls what came due. An object that is inactive holds its calls until it is active again.</summary>
    public static void Run()
    {
        if (s_entries.Count == 0) return;
        float now = Time.time;
        int count = s_entries.Count;
        for (int i = 0; i < count && i < s_entries.Count; i++)
        {
            var e = s_entries[i];
            if (e.Cancelled) continue;
            if (e.Owner._destroyed) { e.Cancelled = true; continue; }
            if (e.Due > now || !e.Owner.gameObject.IsLive) continue;
            if (e.Rate > 0f) e.Due += e.Rate; else e.Cancelled = true;
            MessageDispatcher.InvokeMethod(e.Owner, e.Method, null, out bool found);
            if (!found)
            {
                Debug.LogError($"Trying to Invoke method: {e.Owner.GetType().Name}.{e.Method} couldn't be called.", e.Owner);
                e.Cancelled = true;
            }
        }
        // the cancelled leave (the rest keep their order) and are kept for the next calls
        int kept = 0;
        for (int i = 0; i < s_entries.Count; i++)
        {
            var e = s_entries[i];
            if (!e.Cancelled) { s_entries[kept++] = e; continue; }
            e.Owner = null!;
            e.Method = "";
            s_free.Push(e);
        }
        s_entries.RemoveRange(kept, s_entries.Count - kept);
    }
}
