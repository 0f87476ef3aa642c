using System.Diagnostics;
using Engine.Tests.PhysicsTests;

/// <summary>
/// Times a run of frames of a host: the median, 99th percentile and worst frame, the bytes allocated per frame on
/// every thread, and the garbage collections per minute of play (3,600 frames at 60 frames a second). How the main
/// thread's allocations spread over the frames tells a steady cost (every frame) from the bursts of things made
/// (a floor built, enemies spawned, a card screen opened).
/// </summary>
internal sealed class FrameMeter
{
    private readonly List<double> _times, _cpu;
    private readonly List<long> _mainBytes;
    // per frame: whether the game made any engine object (a game object, component, material, mesh...) in it
    private readonly List<bool> _created;
    // per frame: whether a body entered the simulation (a character woken, a prop's pieces let go: a new body there)
    private readonly List<bool> _bodiesEntered;
    private long _bytes, _bytesAt;
    // the bench's own allocations on the main thread between the frames it runs (its census and traces), which are
    // not the game's: left out of the all-thread figure
    private long _between, _mainAtEnd;
    private int _rebuilds, _rebuildsAt;
    private readonly int[] _gcs = new int[3], _gcsAt = new int[3];
    private readonly Stopwatch _one = new();
    private string _gameSettings = "";

    /// <summary>Room for the frames to be measured is made now: lists growing during the run would be counted as the
    /// game's allocations (and past 10,000 frames they are large objects, which bring full collections).</summary>
    public FrameMeter(int frames = 8192)
    {
        _times = new(frames);
        _cpu = new(frames);
        _mainBytes = new(frames);
        _created = new(frames);
        _bodiesEntered = new(frames);
        // the frame marks' source is made now, not in the first measured frame (it takes about 7.5 KB)
        _ = FrameEvents.Log.IsEnabled();
    }

    // BENCH_OTHER_THREADS=1: each frame in which other threads allocated is listed, with the bytes (this reads the
    // all-thread count twice a frame, which briefly stops every thread: for finding, not for timing)
    private static readonly bool OtherThreads = Environment.GetEnvironmentVariable("BENCH_OTHER_THREADS") == "1";
    private readonly List<string> _otherThreadFrames = new();
    public int Frames => _times.Count;

    /// <summary>Starts counting bytes and collections (times are recorded per <see cref="Frame"/>).</summary>
    public void Begin()
    {
        _rebuildsAt = Lifecycle.ListRebuilds;
        if (AllocationSampler.Current is { } sampler) sampler.On = true;
        AllocationSplit.On = Split;
        _bytesAt = GC.GetTotalAllocatedBytes(true);
        _mainAtEnd = GC.GetAllocatedBytesForCurrentThread();
        for (int g = 0; g < 3; g++) _gcsAt[g] = GC.CollectionCount(g);
    }

    // BENCH_SUBSTEPS_AB=a,b: the substep count switches between a and b every 50 frames of the run, and the report
    // gives the median frame of each (the same minutes of the machine for both; the play itself parts ways)
    private static readonly int[]? SubstepsAB = Environment.GetEnvironmentVariable("BENCH_SUBSTEPS_AB") is { } ab
        ? ab.Split(',').Select(int.Parse).ToArray() : null;
    private readonly List<double>[] _abTimes = { new(4096), new(4096) };

    /// <summary>Runs and times one frame.</summary>
    public void Frame(HeadlessHost host)
    {
        int abSide = _times.Count / 50 % 2;
        if (SubstepsAB != null) Physics.substepCountOverride = SubstepsAB[abSide];
        double cpu0 = ThreadCpu.Ms();
        int made0 = EngineObject.CreatedCount;
        long bodies0 = SimulationPools.BodiesMade;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        _between += bytes0 - _mainAtEnd;
        long all0 = OtherThreads ? GC.GetTotalAllocatedBytes(true) : 0;
        if (Split) AllocationSplit.BeginFrame();
        _one.Restart();
        host.RunFrames(1);
        double ms = _one.Elapsed.TotalMilliseconds;
        if (Split) AllocationSplit.Charge("the host's frame outside the engine loop");
        long mainAfter = GC.GetAllocatedBytesForCurrentThread();
        if (OtherThreads && GC.GetTotalAllocatedBytes(true) - all0 - (mainAfter - bytes0) is var other and not 0)
            _otherThreadFrames.Add($"frame {_times.Count} (game frame {Time.frameCount}): {other} B on other threads, {mainAfter - bytes0} B on the main thread");
        // the split's own bookkeeping falls after the frame's count, among the bench's bytes between frames
        if (Split) KeepSplit(EngineObject.CreatedCount != made0, SimulationPools.BodiesMade != bodies0);
        _times.Add(ms);
        if (SubstepsAB != null) _abTimes[abSide].Add(ms);
        // what the meter does from here to the next frame is its own, counted as between the frames
        _mainAtEnd = mainAfter;
        _mainBytes.Add(mainAfter - bytes0);
        _created.Add(EngineObject.CreatedCount != made0);
        _bodiesEntered.Add(SimulationPools.BodiesMade != bodies0);
        if (FrameEvents.Log.IsEnabled()) FrameEvents.Log.FrameEnd(EngineObject.CreatedCount != made0 ? 1 : 0);
        _cpu.Add(ThreadCpu.Ms() - cpu0);
    }

    // BENCH_ALLOC_SPLIT=1: the main thread's bytes in frames that made no object, charged to what ran (see
    // AllocationSplit); its bookkeeping is left out of the split and out of the frames' byte counts
    private static readonly bool Split = Environment.GetEnvironmentVariable("BENCH_ALLOC_SPLIT") == "1";
    private readonly Dictionary<(Type? who, string what), (long bytes, int frames)> _split = new(256);
    // the same for the quiet frames alone (no body entered the simulation either), with the first frames each
    // allocated in (the measured frame's index and the game's frame number), to find it again in a run
    private readonly Dictionary<(Type? who, string what), (long bytes, int frames, List<string> where)> _quietSplit = new(256);

    private void KeepSplit(bool made, bool bodiesEntered)
    {
        if (made) return;
        foreach (var (key, bytes) in AllocationSplit.Frame)
        {
            var (b, f) = _split.GetValueOrDefault(key);
            _split[key] = (b + bytes, f + 1);
            if (bodiesEntered) continue;
            if (!_quietSplit.TryGetValue(key, out var q)) q = (0, 0, new List<string>());
            if (q.where.Count < 6) q.where.Add($"{_times.Count}/{Time.frameCount}:{bytes}");
            _quietSplit[key] = (q.bytes + bytes, q.frames + 1, q.where);
        }
    }

    private void ReportSplit()
    {
        if (!Split) return;
        int plain = _created.Count(c => !c);
        Console.WriteLine($"   the main thread's bytes in the {plain} frames that made no object, by what ran (bytes per such frame, frames it allocated in):");
        foreach (var ((who, what), (bytes, frames)) in _split.OrderByDescending(p => p.Value.bytes).Take(50))
            Console.WriteLine($"     {(double)bytes / Math.Max(1, plain),9:F2} B  {frames,5} frames  {(who == null ? "" : who.FullName + " ")}{what}");
        int quiet = 0;
        for (int i = 0; i < _created.Count; i++) if (!_created[i] && !_bodiesEntered[i]) quiet++;
        Console.WriteLine($"   of those, the {quiet} quiet frames (no body entered the simulation), by what ran (bytes per quiet frame, frames, first frames as measured/game frame:bytes):");
        foreach (var ((who, what), (bytes, frames, where)) in _quietSplit.OrderByDescending(p => p.Value.bytes).Take(50))
            Console.WriteLine($"     {(double)bytes / Math.Max(1, quiet),9:F2} B  {frames,5} frames  {(who == null ? "" : who.FullName + " ")}{what}   [{string.Join(" ", where)}]");
    }

    public void End()
    {
        AllocationSplit.On = false;
        _rebuilds += Lifecycle.ListRebuilds - _rebuildsAt;
        if (AllocationSampler.Current is { } sampler) sampler.On = false;
        _between += GC.GetAllocatedBytesForCurrentThread() - _mainAtEnd;
        _bytes += GC.GetTotalAllocatedBytes(true) - _bytesAt - _between;
        _between = 0;
        for (int g = 0; g < 3; g++) _gcs[g] += GC.CollectionCount(g) - _gcsAt[g];
        // read after the counts: what the measured game stepped with, to print beside the yardstick's own settings
        var w = PhysicsWorld.World;
        _gameSettings = $"{w.SubstepCount} substeps, {w.SolverIterations} iterations, " +
                        $"{(Physics.multithreaded ? Jitter2.Parallelization.ThreadPool.Instance.ThreadCount : 1)} threads";
    }

    public double Median => Quantile(0.5);

    public double Quantile(double q) => Quantile(_times, q);

    private static double Quantile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(int)Math.Round(q * (sorted.Length - 1))];
    }

    /// <summary>Prints the figures, with the yardstick measured now in the same process: the bare simulation step
    /// of 10 walking ragdolls, and of as many ragdolls as the scene had characters.</summary>
    public void Report(string what, int characters)
    {
        double minutes = Frames / 3600.0;
        var bare10 = Yardstick.BareStep(10);
        var bareN = characters == 10 ? bare10 : Yardstick.BareStep(Math.Max(1, characters));
        double median = Median;
        Console.WriteLine($"{what}: {Frames} frames, {characters} characters");
        Console.WriteLine($"   frame median {median:F3} ms  p99 {Quantile(0.99):F3} ms  worst {Quantile(1):F3} ms  " +
                          $"(main thread's own CPU time: median {Quantile(_cpu, 0.5):F3} ms)");
        Console.WriteLine($"   allocated per frame (all threads) {(double)_bytes / Math.Max(1, Frames):F0} bytes  " +
                          $"collections per minute of play: gen0 {_gcs[0] / minutes:F1}  gen1 {_gcs[1] / minutes:F1}  gen2 {_gcs[2] / minutes:F1}  " +
                          $"update-list rebuilds per frame {(double)_rebuilds / Math.Max(1, Frames):F2}");
        // the all-thread bytes less the main thread's: the solver's workers, sounds rendered ahead, the runtime
        double otherPerFrame = (double)(_bytes - _mainBytes.Sum()) / Math.Max(1, Frames);
        Console.WriteLine($"   other threads: {otherPerFrame:F1} bytes per frame" +
                          (OtherThreads ? $", in {_otherThreadFrames.Count} frames" : " (BENCH_OTHER_THREADS=1 lists the frames)"));
        foreach (var line in _otherThreadFrames.Take(30)) Console.WriteLine($"      {line}");
        int allocating = _mainBytes.Count(b => b > 0);
        var sortedBytes = _mainBytes.OrderBy(b => b).ToList();
        long BytesAt(double q) => sortedBytes.Count == 0 ? 0 : sortedBytes[(int)Math.Round(q * (sortedBytes.Count - 1))];
        Console.WriteLine($"   main thread: {(double)_mainBytes.Sum() / Math.Max(1, Frames):F0} bytes per frame, {allocating} of {Frames} frames allocated ({100.0 * allocating / Math.Max(1, Frames):F1} %); " +
                          $"bytes in a frame: median {BytesAt(0.5)}  90th percentile {BytesAt(0.9)}  99th {BytesAt(0.99)}  most {BytesAt(1)}");
        // how much of it the few largest frames hold (a floor built, a card screen opened) against the rest
        long allMain = _mainBytes.Sum();
        if (allMain > 0)
        {
            long top10 = 0, top100 = 0;
            for (int i = 0; i < sortedBytes.Count && i < 100; i++)
            {
                long b = sortedBytes[sortedBytes.Count - 1 - i];
                if (i < 10) top10 += b;
                top100 += b;
            }
            // and how it falls over the run: first-time work (first hits, first plays, pools filling) comes early
            var quarters = new double[4];
            for (int i = 0; i < _mainBytes.Count; i++) quarters[Math.Min(3, 4 * i / _mainBytes.Count)] += _mainBytes[i];
            int perQuarter = Math.Max(1, _mainBytes.Count / 4);
            Console.WriteLine($"   the 10 largest frames hold {100.0 * top10 / allMain:F1} % of the main thread's bytes, the 100 largest {100.0 * top100 / allMain:F1} %; " +
                              $"bytes per frame by quarter of the run: {string.Join(" / ", quarters.Select(q => (q / perQuarter).ToString("F0")))}");
            if (Environment.GetEnvironmentVariable("BENCH_TRACE") == "1")
                foreach (int i in Enumerable.Range(0, _mainBytes.Count).OrderByDescending(i => _mainBytes[i]).Take(25))
                    Console.WriteLine($"      frame {i}: {_mainBytes[i]} B{(_created[i] ? "" : " (made no object)")}");
        }
        // the frames in which nothing was made: what a frame costs when the game only plays on (every allocation
        // still counts in the averages above; this only tells the steady cost from the bursts of things made)
        int plain = 0, plainAllocating = 0, quiet = 0, quietAllocating = 0;
        long plainBytes = 0, quietBytes = 0;
        for (int i = 0; i < _mainBytes.Count; i++)
        {
            if (_created[i]) continue;
            plain++;
            plainBytes += _mainBytes[i];
            if (_mainBytes[i] > 0) plainAllocating++;
            if (_bodiesEntered[i]) continue;
            quiet++;
            quietBytes += _mainBytes[i];
            if (_mainBytes[i] > 0) quietAllocating++;
        }
        double plainPerFrame = (double)plainBytes / Math.Max(1, plain);
        double quietPerFrame = (double)quietBytes / Math.Max(1, quiet);
        Console.WriteLine($"   frames that made no object: {plain} of {Frames}; of those {plainAllocating} allocated ({100.0 * plainAllocating / Math.Max(1, plain):F1} %), " +
                          $"{plainPerFrame:F1} bytes per frame on the main thread");
        // of those, the ones in which no body entered the simulation either (no character woken from far away, no
        // prop's pieces let go): the game playing on with what it has
        Console.WriteLine($"   of those, frames in which no body entered the simulation: {quiet}; of those {quietAllocating} allocated ({100.0 * quietAllocating / Math.Max(1, quiet):F1} %), " +
                          $"{quietPerFrame:F1} bytes per frame on the main thread");
        ReportSplit();
        Console.WriteLine($"   yardstick: bare step of 10 walking ragdolls {bare10:F3} ms -> median frame = {median / bare10:F2}x; " +
                          $"of {characters} ragdolls {bareN:F3} ms -> {median / bareN:F2}x " +
                          $"(pinned: {Yardstick.Settings}; the game's last step: {_gameSettings})");
        if (SubstepsAB != null)
            Console.WriteLine($"   substeps A/B: {SubstepsAB[0]} substeps median {Quantile(_abTimes[0], 0.5):F3} ms ({_abTimes[0].Count} frames), " +
                              $"{SubstepsAB[1]} substeps median {Quantile(_abTimes[1], 0.5):F3} ms ({_abTimes[1].Count} frames): " +
                              $"ratio {Quantile(_abTimes[1], 0.5) / Quantile(_abTimes[0], 0.5):F3}");
        Console.WriteLine($"RESULT {what} median_ms={median:F3} p99_ms={Quantile(0.99):F3} worst_ms={Quantile(1):F3} " +
                          $"bytes_per_frame={(double)_bytes / Math.Max(1, Frames):F0} other_bytes_per_frame={otherPerFrame:F1} frames_allocating={allocating} allocating_pct={100.0 * allocating / Math.Max(1, Frames):F1} " +
                          $"plain_frames={plain} plain_allocating={plainAllocating} plain_bytes_per_frame={plainPerFrame:F1} quiet_frames={quiet} quiet_allocating={quietAllocating} quiet_bytes_per_frame={quietPerFrame:F1} gen2={_gcs[2]} bare10_ms={bare10:F3} ratio10={median / bare10:F2} cpu_median_ms={Quantile(_cpu, 0.5):F3}");
    }
}

/// <summary>A mark at the end of every measured frame (with whether it made an object), for a trace taken with
/// dotnet-trace (provider "CornerOffice-BenchFrames") to tell which allocations fell in which frames.</summary>
[System.Diagnostics.Tracing.EventSource(Name = "CornerOffice-BenchFrames")]
internal sealed class FrameEvents : System.Diagnostics.Tracing.EventSource
{
    public static readonly FrameEvents Log = new();

    [System.Diagnostics.Tracing.Event(1)]
    public void FrameEnd(int created) => WriteEvent(1, created);
}

/// <summary>
/// The figure every game benchmark is read against: the median bare simulation step (the solver alone, without our
/// layer) of walking test ragdolls, 11 bodies each, at a 10 ms step and the game's threading. The machine's speed swings
/// from minute to minute; a ratio to this, measured in the same run, does not.
/// <para>Pinned: whatever the game plays with, this step is always split into <see cref="Substeps"/> substeps with
/// (<see cref="Iterations"/>, <see cref="VelocityIterations"/>) solver iterations on the simulation's suggested number
/// of worker threads (the settings the ratios were first read against), so a game or a bench run (BENCH_SUBSTEPS,
/// BENCH_ITERATIONS, BENCH_THREADS) that steps differently shows as another ratio, not as another yardstick.</para>
/// <para>Our layer's write-back stays on the main thread here: shared out on the worker pool right after a step, it
/// leaves the workers awake for the next one, and the measured step would then be the library's step plus our layer's
/// effect on it (a fifth to a quarter quicker), not the bare step the ratios are read against.</para>
/// </summary>
internal static class Yardstick
{
    public const int Substeps = 4, Iterations = 6, VelocityIterations = 2;

    /// <summary>How the last yardstick stepped, as the solver reported it.</summary>
    public static string Settings { get; private set; } = "";

    public static double BareStep(int count)
    {
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        int gameThreads = pool.ThreadCount;
        if (gameThreads != Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion)
            pool.ChangeThreadCount(Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion);
        bool sharedWriteBack = PhysicsWorld.ShareWriteBack;
        PhysicsWorld.ShareWriteBack = false;
        try
        {
            return Measure(count);
        }
        finally
        {
            PhysicsWorld.ShareWriteBack = sharedWriteBack;
            if (pool.ThreadCount != gameThreads) pool.ChangeThreadCount(gameThreads);
        }
    }

    private static double Measure(int count)
    {
        var host = new HeadlessHost(0.01f);
        Time.fixedDeltaTime = 0.01f;
        Physics.multithreaded = true;
        Physics.substepCountOverride = Substeps;
        Physics.defaultSolverIterations = Iterations;
        Physics.defaultSolverVelocityIterations = VelocityIterations;
        Physics.maxSolverIterations = Math.Max(Physics.maxSolverIterations, Iterations);
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(400, 1, 60);
        var dolls = new List<TestRagdoll>();
        for (int k = 0; k < count; k++)
        {
            var d = new TestRagdoll(new Vector3((k % 10 - 4.5f) * 1.5f, 0, (k / 10) * 1.5f));
            d.SetPose("stand");
            d.root.AddComponent<RagdollSupport>().doll = d;
            dolls.Add(d);
        }
        const int warm = 100, frames = 500;
        var bare = new double[frames];
        double tick = 1000.0 / Stopwatch.Frequency;
        for (int f = 0; f < warm + frames; f++)
        {
            foreach (var d in dolls) d.home += new Vector3(0.01f, 0, 0);
            if (f % 50 == 0) foreach (var d in dolls) d.SetPose((f / 50) % 2 == 0 ? "guard" : "stand");
            host.RunFrame();
            if (f >= warm) bare[f - warm] = PhysicsWorld.LastWorldStepTicks * tick;
        }
        var w = PhysicsWorld.World;
        Settings = $"{w.SubstepCount} substeps, {w.SolverIterations} iterations, {Jitter2.Parallelization.ThreadPool.Instance.ThreadCount} threads, write-back on the main thread";
        Array.Sort(bare);
        return bare[frames / 2];
    }
}

/// <summary>The calling thread's CPU time: unlike the wall clock it does not count the moments another program
/// has the core, so it compares two builds better on a busy machine.</summary>
internal static class ThreadCpu
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long sec, nsec; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    private static readonly bool Available = OperatingSystem.IsLinux();

    public static double Ms()
    {
        if (!Available || ClockGetTime(3, out var t) != 0) return 0; // CLOCK_THREAD_CPUTIME_ID
        return t.sec * 1000.0 + t.nsec / 1e6;
    }
}
