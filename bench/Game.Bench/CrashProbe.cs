using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using System.Globalization;

/// <summary>
/// Kills a process that saves over and over (kill -9, at a random moment) and then checks whether the file it was
/// writing is still whole: 50 runs each for custom games and for the preference file, through the game's own saves,
/// plus 50 runs of a custom game written in place as the yardstick that shows what a kill does to such a file.
/// Prints how many files stayed intact. Seeded, so the kill moments repeat (the machine's timing does not).
/// </summary>
public sealed class CrashProbe : IBenchCase
{
    public string Name => "CrashProbe";

    public const string WriterSwitch = "--crash-writer";
    private const int Runs = 50;
    private const string GameName = "probe";
    private const int PrefKeys = 400;

    public void Run()
    {
        var rng = new System.Random(24);
        foreach (var kind in new[] { "custom-in-place", "custom", "prefs" })
        {
            int intact = 0, writesSeen = 0;
            var damaged = new List<string>();
            for (int run = 0; run < Runs; run++)
            {
                var dir = Path.Combine(Path.GetTempPath(), "co-crash-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(dir);
                try
                {
                    int writes = KillWhileWriting(kind, dir, rng.Next(5, 400));
                    writesSeen += writes;
                    var problem = Check(kind, dir);
                    if (problem == null) intact++;
                    else damaged.Add(problem);
                }
                finally
                {
                    try { Directory.Delete(dir, true); } catch (IOException) { }
                }
            }
            Console.WriteLine($"{kind,-16} {intact} of {Runs} files intact after kill -9 (saves reached before the kill: {writesSeen / Runs} on average)");
            foreach (var d in damaged.Take(5)) Console.WriteLine("    damaged: " + d);
        }
    }

    // starts a writer, waits until it has saved once, lets it save for a while and kills it hard
    private static int KillWhileWriting(string kind, string dir, int killAfterMs)
    {
        var self = typeof(CrashProbe).Assembly.Location;
        var info = new ProcessStartInfo(Environment.ProcessPath!, new[] { self, WriterSwitch, kind, dir })
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(info)!;
        var ready = p.StandardOutput.ReadLine();
        if (ready != "ready") throw new InvalidOperationException("the writer did not start: " + ready);
        Thread.Sleep(killAfterMs);
        p.Kill(); // SIGKILL: no handler, no flush, no finally
        p.WaitForExit();
        return ReadCounter(kind, dir);
    }

    // how far the writer got: the preference counter, or the floors of the custom game (they wrap after 600)
    private static int ReadCounter(string kind, string dir)
    {
        Debug.Sink = new CapturingLogSink();
        try
        {
            Application.OverrideDataPath(dir);
            if (kind == "prefs")
            {
                PlayerPrefs.ResetForTests();
                return PlayerPrefs.GetInt("counter");
            }
            return CustomGameManager.LoadCustomGameData(GameName)?.floors.Count ?? 0;
        }
        finally
        {
            PlayerPrefs.ResetForTests();
            Application.OverrideDataPath(null);
            Debug.Reset();
        }
    }

    // null when the file is whole: it loads and its contents agree with the save counter written into it
    private static string? Check(string kind, string dir)
    {
        var logs = new CapturingLogSink();
        Debug.Sink = logs;
        try
        {
            Application.OverrideDataPath(dir);
            if (kind == "prefs")
            {
                var path = Path.Combine(dir, PlayerPrefs.FileName);
                var before = File.Exists(path) ? new FileInfo(path).Length : -1;
                PlayerPrefs.ResetForTests();
                int n = PlayerPrefs.GetInt("counter", -1);
                if (n < 0) return $"prefs: no counter ({before} bytes): " + string.Join(" | ", logs.Entries.Select(e => e.message));
                for (int k = 0; k < PrefKeys; k++)
                    if (PlayerPrefs.GetString("key" + k.ToString(CultureInfo.InvariantCulture)) != PrefValue(n, k))
                        return $"prefs: key{k} does not match save {n}";
                return null;
            }
            var game = CustomGameManager.LoadCustomGameData(GameName);
            var file = CustomGameManager.GetSavePath(GameName);
            if (game == null)
                return $"{kind}: does not load ({(File.Exists(file) ? new FileInfo(file).Length : -1)} bytes)";
            int count = game.floors.Count;
            if (game.victoryMessage != Message(count)) return $"{kind}: the message does not match {count} floors";
            return null;
        }
        finally
        {
            PlayerPrefs.ResetForTests();
            Application.OverrideDataPath(null);
            Debug.Reset();
        }
    }

    private static string Message(int n) => "save " + n.ToString(CultureInfo.InvariantCulture);

    private static string PrefValue(int n, int k) => "value " + n.ToString(CultureInfo.InvariantCulture) + " of key " + k.ToString(CultureInfo.InvariantCulture) + new string('x', k % 50);

    /// <summary>The child process: saves forever until it is killed.</summary>
    public static int Writer(string kind, string dir)
    {
        Application.OverrideDataPath(dir);
        Debug.Sink = new CapturingLogSink();
        var game = new CustomGameData { saveName = GameName, playerMoves = { "Punch" } };
        for (int n = 0; ; n++)
        {
            if (kind == "prefs")
            {
                PlayerPrefs.SetInt("counter", n);
                for (int k = 0; k < PrefKeys; k++) PlayerPrefs.SetString("key" + k.ToString(CultureInfo.InvariantCulture), PrefValue(n, k));
                PlayerPrefs.Save();
            }
            else
            {
                // the record grows by a floor a save, so later saves write tens of kilobytes
                game.floors.Add(new CustomFloorData
                {
                    waves = { new CustomWaveData("BasicEnemy", 1 + n % 9, SpawnLocationType.LeftWindow), new CustomWaveData("Wait", 3, SpawnLocationType.Random),
                        new CustomWaveData("BossEnemy", 1, SpawnLocationType.Elevator) },
                });
                if (game.floors.Count > 600) game.floors.RemoveRange(0, 600);
                game.victoryMessage = Message(game.floors.Count);
                if (kind == "custom") CustomGameManager.SaveCustomGameData(game);
                else
                {
                    // how the file was written before: straight over the old content
                    Directory.CreateDirectory(CustomGameManager.SaveDirectory);
                    File.WriteAllText(CustomGameManager.GetSavePath(GameName), JsonUtility.ToJson(game, true));
                }
            }
            if (n == 0)
            {
                Console.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }
}
