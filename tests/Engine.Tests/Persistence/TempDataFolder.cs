namespace Engine.Tests.Persistence;

/// <summary>
/// Points the data folder at a fresh temporary folder, drops the stores' caches and captures the log.
/// Disposing undoes all of it.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "corner-office-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Application.OverrideDataPath(Path);
        PlayerPrefs.ResetForTests();
        SaveData.Reset();
        Log = new CapturingLogSink();
        Debug.Sink = Log;
    }

    public string Path { get; }

    public CapturingLogSink Log { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Forgets everything in memory, as a fresh start of the game would.</summary>
    public void Restart()
    {
        PlayerPrefs.ResetForTests();
        SaveData.Reset();
    }

    public string[] FilesNamed(string pattern) => Directory.GetFiles(Path, pattern).OrderBy(f => f, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        AtomicFile.BeforeReplace = null;
        PlayerPrefs.ResetForTests();
        SaveData.Reset();
        Application.OverrideDataPath(null);
        Debug.Reset();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
