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
        // the game's console shows warnings and errors only; the info lines would be timed as console writes
        Debug.Sink = new WarningsOnly();
        using var sampler = AllocationSampler.StartIfAsked();
        foreach (var c in chosen)
        {
            Console.WriteLine($"== {c.Name}");
            sampler?.Begin();
            c.Run();
            sampler?.Report(c.Name);
        }
        return 0;
    }
}

internal sealed class WarningsOnly : ILogSink
{
    private readonly ConsoleLogSink _console = new();

    public void Write(LogLevel level, string message, object? context)
    {
        if (level != LogLevel.Info) _console.Write(level, message, context);
    }
}
