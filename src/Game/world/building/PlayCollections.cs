using System.Runtime;

/// <summary>
/// While a building is played the collector makes no full collection of its own: the building's load ends with one,
/// behind the loading screen, and what a climb leaves behind (floors destroyed below the hero, the dead) waits for the
/// next load, when the heap is collected whole again. A full collection in the middle of a fight stops the game for
/// as long as it takes to walk the whole heap. Should the heap grow by far more than a climb leaves, full collections
/// come back as usual.
/// </summary>
public static class PlayCollections
{
    /// <summary>Growth of the heap since the building's load past which full collections come back.</summary>
    public const long MostGrowth = 512L << 20;

    private static bool s_on;
    private static GCLatencyMode s_before;
    private static long s_heapAtStart;

    static PlayCollections()
    {
        EngineLoop.ResetState += End;
    }

    public static bool On => s_on;

    /// <summary>The building is ready and the heap just collected: play begins.</summary>
    public static void Begin()
    {
        if (!s_on) s_before = GCSettings.LatencyMode;
        s_heapAtStart = GC.GetTotalMemory(false);
        GCSettings.LatencyMode = GCLatencyMode.LowLatency;
        // a collector that cannot hold off (another kind of collector) keeps its own mode
        s_on = GCSettings.LatencyMode == GCLatencyMode.LowLatency;
    }

    /// <summary>Looked at now and then in play: full collections come back once the heap has grown too far.</summary>
    public static void Check()
    {
        if (s_on && GC.GetTotalMemory(false) - s_heapAtStart > MostGrowth) End();
    }

    /// <summary>The building is left (or the engine starts afresh): the collector works as before.</summary>
    public static void End()
    {
        if (!s_on) return;
        s_on = false;
        GCSettings.LatencyMode = s_before;
    }
}
