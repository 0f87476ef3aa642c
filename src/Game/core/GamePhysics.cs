/// <summary>The physics settings the game plays with: in the window, and in the benchmarks that measure the game.</summary>
public static class GamePhysics
{
    /// <summary>Worker threads that share a step (never more than the simulation suggests for the machine). Measured
    /// on the building, the nightmare, the crowd fight and 30 runners on 4, 8 and 13 threads: eight were the fastest
    /// or as fast in each (the building and the nightmare a fifth faster than on four or thirteen), and they leave
    /// the other cores to drawing and everything else.</summary>
    public const int SolverThreads = 8;

    /// <summary>Solver substeps in each 0.01 s physics step, the engine's own 2.5 ms. Three were measured 5-9 % cheaper
    /// a frame, but with the drives as tuned the running characters' root bobs lower at them and the swinging foot
    /// scrapes the floor every stride (a hard thud, a kick and blood); fewer substeps need the legs retuned first.</summary>
    public const int SubstepsPerStep = 4;

    /// <summary>
    /// The game steps <see cref="SubstepsPerStep"/> substeps of its 0.01 s step everywhere it plays: in the window,
    /// in the benchmarks and in the game's tests, every host started from now on (shorter slow-motion steps get
    /// proportionally fewer, at least one).
    /// </summary>
    [RegistersContent]
    public static void ApplyProjectSettings() => Physics.SetProjectSubstepLength(FightRoom.PhysicsStep / SubstepsPerStep);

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
