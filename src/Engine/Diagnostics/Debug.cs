using System.Globalization;

namespace Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go. Implementations must tolerate calls from worker threads.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, object? context);
}

/// <summary>The default sink: one line per message on standard error, with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message, object? context)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        var line = Format(level, message, context);
        lock (_gate)
        {
            Console.Error.WriteLine(line);
        }
    }

    internal static string Format(LogLevel level, string message, object? context)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        };
        if (context is null)
        {
            return prefix + message;
        }
        string? contextText;
        try
        {
            contextText = context.ToString();
        }
        catch (Exception)
        {
            contextText = context.GetType().Name;
        }
        return prefix + message + " (context: " + contextText + ")";
    }
}

/// <summary>
/// Writes every line to a text file, each with the seconds since the sink opened. Warnings and errors are
/// flushed at once, so a crash keeps them; the rest is flushed by <see cref="Flush"/> and on dispose.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private StreamWriter? _writer;

    public string Path { get; }

    /// <summary>Opens the file for writing, replacing an older log; the one before is kept with ".old" added.</summary>
    public FileLogSink(string path)
    {
        Path = path;
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        if (File.Exists(path))
        {
            File.Copy(path, path + ".old", true);
        }
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = false };
    }

    public void Write(LogLevel level, string message, object? context)
    {
        var line = _clock.Elapsed.TotalSeconds.ToString("0000.000", CultureInfo.InvariantCulture) + " " + ConsoleLogSink.Format(level, message, context);
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }
            _writer.WriteLine(line);
            if (level >= LogLevel.Warning)
            {
                _writer.Flush();
            }
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            _writer?.Flush();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}

/// <summary>Hands every line to each of its sinks in turn.</summary>
public sealed class TeeLogSink : ILogSink
{
    private readonly ILogSink[] _sinks;

    public TeeLogSink(params ILogSink[] sinks) => _sinks = sinks;

    public void Write(LogLevel level, string message, object? context)
    {
        foreach (var sink in _sinks)
        {
            sink.Write(level, message, context);
        }
    }
}

/// <summary>Keeps every line in memory; tests install it to check what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    public readonly record struct Entry(LogLevel level, string message, object? context);

    private readonly List<Entry> _entries = new();

    /// <summary>A snapshot of the lines written so far, oldest first.</summary>
    public IReadOnlyList<Entry> Entries
    {
        get
        {
            lock (_entries)
            {
                return _entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message, object? context)
    {
        lock (_entries)
        {
            _entries.Add(new Entry(level, message, context));
        }
    }

    /// <summary>Whether a line of that level contains the text (ordinal comparison).</summary>
    public bool Contains(LogLevel level, string substring)
    {
        lock (_entries)
        {
            foreach (var e in _entries)
            {
                if (e.level == level && e.message.Contains(substring, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    public int Count(LogLevel level)
    {
        lock (_entries)
        {
            var n = 0;
            foreach (var e in _entries)
            {
                if (e.level == level)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }
}

/// <summary>The game's log. Every line goes to <see cref="Sink"/>.</summary>
public static class Debug
{
    private static readonly ILogSink DefaultSink = new ConsoleLogSink();
    private static volatile ILogSink _sink = DefaultSink;

    /// <summary>The current sink; setting null restores the default one.</summary>
    public static ILogSink Sink
    {
        get => _sink;
        set => _sink = value ?? DefaultSink;
    }

    /// <summary>Restores the default sink (standard error).</summary>
    public static void Reset() => _sink = DefaultSink;

    /// <summary>True in a development build (the <c>--dev</c> switch).</summary>
    public static bool isDebugBuild => Application.isDevelopmentBuild;

    public static void Log(object? message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void LogWarning(object? message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void LogError(object? message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Logs an exception as an error: its type, message and stack trace (inner exceptions included).</summary>
    public static void LogException(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        _sink.Write(LogLevel.Error, exception.ToString(), context);
    }

    public static void LogFormat(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args), null);

    public static void LogFormat(object? context, string format, params object?[] args) => Write(LogLevel.Info, Format(format, args), context);

    public static void LogWarningFormat(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args), null);

    public static void LogWarningFormat(object? context, string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args), context);

    public static void LogErrorFormat(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args), null);

    public static void LogErrorFormat(object? context, string format, params object?[] args) => Write(LogLevel.Error, Format(format, args), context);

    /// <summary>Logs "Assertion failed" as an error when the condition is false. Never throws.</summary>
    public static void Assert(bool condition)
    {
        if (!condition)
        {
            _sink.Write(LogLevel.Error, "Assert failed", null);
        }
    }

    /// <summary>Logs "Assert failed: " + message as an error when the condition is false. Never throws.</summary>
    public static void Assert(bool condition, object? message, object? context = null)
    {
        if (!condition)
        {
            _sink.Write(LogLevel.Error, "Assert failed: " + Text(message), context);
        }
    }

    public static void AssertFormat(bool condition, string format, params object?[] args)
    {
        if (!condition)
        {
            _sink.Write(LogLevel.Error, "Assert failed: " + Format(format, args), null);
        }
    }

    private static void Write(LogLevel level, object? message, object? context) => _sink.Write(level, Text(message), context);

    // Numbers in log lines use the invariant culture so logs read the same on every machine.
    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static string Text(object? message) => message switch
    {
        null => "Null",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "Null",
    };
}
