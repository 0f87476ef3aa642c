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
}
