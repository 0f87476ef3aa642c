/// <summary>The physics settings the game plays with: in the window, and in the benchmarks that measure the game.</summary>
public static class GamePhysics
{
    /// <summary>Worker threads that share a step. Measured on the building, the crowd fight and 30 runners: four do a
    /// step as fast as one per core or faster (in the building a fifth less time on a busy machine), and leave the
    /// other cores to drawing and everything else.</summary>
    public const int SolverThreads = 4;

    /// <summary>
    /// A fight has a dozen or more ragdolls of eleven bodies each: the solver shares every step among worker threads,
    /// in its repeatable order, so a scene still plays the same way every time, on any number of threads. Tests keep
    /// the engine's default (one thread), which a new host restores.
    /// </summary>
    public static void ApplyPlaySettings()
    {
        Physics.multithreaded = true;
        Physics.solverThreadCount = SolverThreads;
    }
}
