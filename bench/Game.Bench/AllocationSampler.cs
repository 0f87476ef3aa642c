using System.Diagnostics.Tracing;

/// <summary>
/// BENCH_ALLOC_TYPES=1: samples the runtime's allocation ticks (one about every 100 KB allocated) in the
/// frames the benchmarks measure and prints the types allocated most (large objects apart), to find what a steady
/// frame allocates, and when and why each full collection came.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private bool _on;

    /// <summary>The running sampler; a <see cref="FrameMeter"/> samples only the frames it measures.</summary>
    public static AllocationSampler? Current { get; private set; }

    public static AllocationSampler? StartIfAsked() =>
        Environment.GetEnvironmentVariable("BENCH_ALLOC_TYPES") == "1" ? Current = new AllocationSampler() : null;

    public bool On { set => _on = value; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || e.Payload == null) return;
        if (e.EventName.StartsWith("GCStart"))
        {
            // a full collection: when, and why (the runtime's reason: 0 small objects' budget, 4 large objects')
            int depthAt = e.PayloadNames!.IndexOf("Depth"), reasonAt = e.PayloadNames.IndexOf("Reason");
            if (depthAt >= 0 && Convert.ToInt32(e.Payload[depthAt]) == 2)
                lock (_bytes) _fulls.Add($"at {Time.time:F1} s of play, reason {(reasonAt >= 0 ? e.Payload[reasonAt] : "?")}");
            return;
        }
        if (!e.EventName.StartsWith("GCAllocationTick")) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int sizeAt = e.PayloadNames.IndexOf("AllocationAmount64");
        int kindAt = e.PayloadNames.IndexOf("AllocationKind");
        if (nameAt < 0) return;
        string type = e.Payload[nameAt]?.ToString() ?? "?";
        if (kindAt >= 0 && Convert.ToInt32(e.Payload[kindAt]) == 1) type += " (large object)";
        long size = sizeAt >= 0 ? Convert.ToInt64(e.Payload[sizeAt]) : 100_000;
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + size;
    }

    private readonly List<string> _fulls = new();

    public void Begin()
    {
        lock (_bytes)
        {
            _bytes.Clear();
            _fulls.Clear();
        }
    }

    public void Report(string title)
    {
        _on = false;
        Console.WriteLine($"   allocation samples, {title}:");
        lock (_bytes)
        {
            foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(15))
                Console.WriteLine($"   {bytes / 1024,8} KB  {type}");
            foreach (var full in _fulls) Console.WriteLine($"   full collection {full}");
        }
    }
}
