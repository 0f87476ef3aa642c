using System.Reflection;

/// <summary>A benchmark case of the game; every non-abstract implementation in this assembly is found and can be run
/// by name.</summary>
public interface IBenchCase
{
    string Name { get; }
    void Run();
}

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == CrashProbe.WriterSwitch) return CrashProbe.Writer(args[1], args[2]);
        var cases = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchCase).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchCase)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 1 && args[0] is "--list" or "-l")
        {
            foreach (var c in cases) Console.WriteLine(c.Name);
            return 0;
        }
        var chosen = args.Length == 0 ? cases : cases.Where(c => args.Contains(c.Name)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("No such benchmark. Known: " + string.Join(", ", cases.Select(c => c.Name)));
            return 2;
        }
        GameContent.Register();
        // as in the game: every line goes to a log file, the console shows warnings and errors only
        var log = new WarningsOnly();
        // (in a temporary folder removed afterwards, so the benchmarks pay for logging what the game pays;
        // BENCH_GAME_LOG=0 leaves the file out)
        string logFolder = Path.Combine(Path.GetTempPath(), $"corner-office-bench-{Environment.ProcessId}");
        var file = Environment.GetEnvironmentVariable("BENCH_GAME_LOG") == "0" ? null : new FileLogSink(Path.Combine(logFolder, "game.log"));
        Debug.Sink = file != null ? new TeeLogSink(file, log) : log;
        try
        {
            using var sampler = AllocationSampler.StartIfAsked();
            foreach (var c in chosen)
            {
                Console.WriteLine($"== {c.Name}");
                sampler?.Begin();
                c.Run();
                sampler?.Report(c.Name);
                log.Report();
            }
        }
        finally
        {
            Debug.Sink = log;
            file?.Dispose();
            if (Directory.Exists(logFolder)) Directory.Delete(logFolder, true);
        }
        return 0;
    }
}

/// <summary>Shows warnings and errors; BENCH_LOG_COUNT=1 counts the info lines too (each one is a string built
/// during play) and prints the commonest at the end.</summary>
internal sealed class WarningsOnly : ILogSink
{
    private readonly ConsoleLogSink _console = new();
    private readonly Dictionary<string, int>? _counts =
        Environment.GetEnvironmentVariable("BENCH_LOG_COUNT") == "1" ? new Dictionary<string, int>() : null;

    public bool Accepts(LogLevel level) => level != LogLevel.Info || _counts != null;

    public void Write(LogLevel level, ReadOnlySpan<char> message, object? context)
    {
        if (Accepts(level)) Write(level, message.ToString(), context);
    }

    public void Write(LogLevel level, string message, object? context)
    {
        if (level != LogLevel.Info) _console.Write(level, message, context);
        else if (_counts != null)
            lock (_counts)
            {
                string key = message.Length > 40 ? message[..40] : message;
                _counts[key] = _counts.GetValueOrDefault(key) + 1;
            }
    }

    public void Report()
    {
        if (_counts == null) return;
        lock (_counts)
            foreach (var (text, n) in _counts.OrderByDescending(p => p.Value).Take(12)) Console.WriteLine($"   log {n,7}  {text}");
    }
}
