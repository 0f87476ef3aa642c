/// <summary>The physics settings the game plays with: in the window, and in the benchmarks that measure the game.</summary>
public static class GamePhysics
{
    /// <summary>
    /// A fight has a dozen or more ragdolls of eleven bodies each: the solver shares every step among worker threads,
    /// in its repeatable order, so a scene still plays the same way every time. Tests keep the engine's default
    /// (one thread), which a new host restores.
    /// </summary>
    public static void ApplyPlaySettings() => Physics.multithreaded = true;
}
