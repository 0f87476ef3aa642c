/*
 * Times a fixed run of frames over many behaviours that do nothing, so what remains is the loop's
 * cost of calling them; the warm-up comes before both the clock and the allocation count start.
 */
using System.Diagnostics;

namespace Engine.Bench;

internal sealed class EmptyUpdate : Behaviour
{
    protected override void Update() { }
}

/// <summary>The frame loop's own cost: 10,000 behaviours with an empty per-frame call, and bytes allocated per frame.</summary>
public sealed class FrameLoopBench : IBenchCase
{
    public string Name => "frame-loop";

    public void Run()
    {
        const int count = 10_000;
        var host = new HeadlessHost(1f / 60f);
        for (int i = 0; i < count; i++) new GameObject("b" + i).AddComponent<EmptyUpdate>();
        host.RunFrames(120); // warm up: lists built, code jitted

        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.RunFrames(frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double perFrameUs = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        Console.WriteLine($"behaviours: {count}, frames: {frames}");
        // Microseconds times 1000 are nanoseconds: a frame of 100 us over 10,000 behaviours prints
        // as 10.0 ns each.
        Console.WriteLine($"frame: {perFrameUs:F1} us, per behaviour: {perFrameUs * 1000.0 / count:F1} ns");
        Console.WriteLine($"allocated per frame: {(double)allocated / frames:F1} bytes");
    }
}
