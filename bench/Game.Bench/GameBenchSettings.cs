/// <summary>
/// The game's benchmarks measure the game as it plays: with its physics settings (solver on worker threads) and
/// the move types' copy resets worked out beforehand, as the window does while it starts.
/// BENCH_MT=0 measures the engine's single-threaded default instead, BENCH_MT=1 forces worker threads; BENCH_THREADS=n
/// sets how many.
/// </summary>
internal static class GameBenchSettings
{
    public static void Apply()
    {
        GamePhysics.ApplyPlaySettings();
        MovementStateCopies.PrepareAll();
        if (Environment.GetEnvironmentVariable("BENCH_MT") is { } mt) Physics.multithreaded = mt == "1";
        // BENCH_THREADS=n: the solver pool's thread count for the whole run (the yardstick keeps its own)
        if (Environment.GetEnvironmentVariable("BENCH_THREADS") is { } n)
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(int.Parse(n));
        // BENCH_SUBSTEPS=n: substeps of every step the game takes (the yardstick keeps its own)
        if (Environment.GetEnvironmentVariable("BENCH_SUBSTEPS") is { } sub) Physics.substepCountOverride = int.Parse(sub);
    }
}
