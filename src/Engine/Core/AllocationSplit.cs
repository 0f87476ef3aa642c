using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// For the benchmarks' search for what a frame allocates: while <see cref="On"/>, the main thread's allocated bytes
/// are charged to whatever ran since the last charge (a component's per-frame call, a message delivered, a routine's
/// step, a part of the physics step, the engine's own work in each phase). Each charge names who ran (a component or
/// routine type, or none for the engine) and what. The bookkeeping's own bytes are left out: the counter is read again
/// after it. Off, every site costs one test of a static flag.
/// </summary>
internal static class AllocationSplit
{
    internal static bool On;
    private static long s_last;

    /// <summary>What the frame under way allocated, by (who, what).</summary>
    internal static readonly Dictionary<(Type? who, string what), long> Frame = new();

    /// <summary>Starts a frame: what is allocated from now is charged.</summary>
    internal static void BeginFrame()
    {
        Frame.Clear();
        s_last = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Charges what was allocated since the last charge to (<paramref name="who"/>, <paramref name="what"/>).</summary>
    internal static void Charge(Type? who, string what)
    {
        if (!On) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (now != s_last) CollectionsMarshal.GetValueRefOrAddDefault(Frame, (who, what), out _) += now - s_last;
        s_last = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Charges to the engine itself (no component or routine type).</summary>
    internal static void Charge(string what) => Charge(null, what);

    // the component call, message or piece of engine work under way, so that engine work inside a call is charged apart
    private static (Type? who, string? what) s_current;

    /// <summary>A call into <paramref name="who"/> (or, with none, a piece of engine work inside whatever runs) begins:
    /// what was allocated up to now is charged to what was under way; what follows, to this, when it ends (see
    /// <see cref="EndCall"/>), less what work inside it charged apart.</summary>
    internal static (Type? who, string? what) BeginCall(Type? who, string what)
    {
        var outer = s_current;
        if (!On) return outer;
        Charge(outer.who, outer.what ?? "the engine's own, between charges");
        s_current = (who, what);
        return outer;
    }

    internal static void EndCall((Type? who, string? what) outer)
    {
        if (On && s_current.what != null) Charge(s_current.who, s_current.what);
        s_current = outer;
    }
}
