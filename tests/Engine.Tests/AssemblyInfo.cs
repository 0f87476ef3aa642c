using System.Runtime.CompilerServices;

// The engine keeps its clock, scenes and stores in process-wide state, so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

internal static class TestDataFolder
{
    /// <summary>Preferences and saves written by tests go to a throw-away folder, never the player's.</summary>
    [ModuleInitializer]
    internal static void Init()
    {
        var dir = Path.Combine(Path.GetTempPath(), "corner-office-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable("CORNER_OFFICE_DATA_DIR", dir);
        // every rebuild of the interface that keeps its walked tree checks it against a fresh walk
        Engine.UI.UISystem.verifyKeptTree = true;
    }
}
