using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;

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

    /// <summary>Whether lines of this level are kept; the log does not even format a line no sink keeps.</summary>
    bool Accepts(LogLevel level) => true;

    /// <summary>A line held in the log's own buffer, valid only during the call. A sink that writes it out at once
    /// does so without making a string; the default hands a copy to the string form.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message, object? context) => Write(level, message.ToString(), context);
}

/// <summary>The default sink: one line per message on standard error, with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public bool Accepts(LogLevel level) => level >= MinimumLevel;

    public void Write(LogLevel level, string message, object? context) => Write(level, message.AsSpan(), context);

    public void Write(LogLevel level, ReadOnlySpan<char> message, object? context)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        lock (_gate)
        {
            LogLineText.WriteLine(Console.Error, default, level, message, context);
        }
    }
}

/// <summary>
/// The text of a log line, "[level] message (context: ...)", put together in a pooled buffer and written with one
/// call, so a line costs no allocation unless it names a context.
/// </summary>
internal static class LogLineText
{
    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    private const string ContextOpen = " (context: ";

    private static string? ContextText(object? context)
    {
        if (context is null)
        {
            return null;
        }
        try
        {
            return context.ToString();
        }
        catch (Exception)
        {
            return context.GetType().Name;
        }
    }

    /// <summary>Writes <paramref name="stamp"/> (with a space after it when not empty), the prefix, the message and
    /// the context as one line.</summary>
    public static void WriteLine(TextWriter writer, ReadOnlySpan<char> stamp, LogLevel level, ReadOnlySpan<char> message, object? context)
    {
        var prefix = Prefix(level);
        // an engine object names itself as its own text would ("name (Type)", an object just "name") without a string
        // made for it; anything else, or an object with a text of its own, is asked for its text
        string? contextText = null, contextName = null, contextType = null;
        if (context is GameObject go && OwnText(go.GetType()) == typeof(GameObject)) contextName = go.name;
        else if (context is EngineObject eo && OwnText(eo.GetType()) == typeof(EngineObject))
        {
            contextName = eo.name;
            contextType = eo.GetType().Name;
        }
        else contextText = ContextText(context);
        int contextLength = contextText?.Length ?? (contextName is null ? -1 : contextName.Length + (contextType is null ? 0 : contextType.Length + 3));
        int length = stamp.Length + 1 + prefix.Length + message.Length + (contextLength < 0 ? 0 : ContextOpen.Length + contextLength + 1);
        var buffer = ArrayPool<char>.Shared.Rent(length);
        try
        {
            var line = buffer.AsSpan();
            int at = 0;
            if (!stamp.IsEmpty)
            {
                stamp.CopyTo(line);
                at = stamp.Length;
                line[at++] = ' ';
            }
            Append(line, ref at, prefix);
            Append(line, ref at, message);
            if (contextLength >= 0)
            {
                Append(line, ref at, ContextOpen);
                if (contextText is not null) Append(line, ref at, contextText);
                else
                {
                    Append(line, ref at, contextName);
                    if (contextType is not null)
                    {
                        Append(line, ref at, " (");
                        Append(line, ref at, contextType);
                        line[at++] = ')';
                    }
                }
                line[at++] = ')';
            }
            writer.WriteLine(line[..at]);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    // the type that gives each engine object type its text (its most derived ToString), found once per type
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type> s_ownText = new();

    private static Type OwnText(Type type) =>
        s_ownText.GetOrAdd(type, static t => t.GetMethod(nameof(ToString), Type.EmptyTypes)?.DeclaringType ?? t);

    private static void Append(Span<char> line, ref int at, ReadOnlySpan<char> text)
    {
        text.CopyTo(line[at..]);
        at += text.Length;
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
        // the writer buffers; a file buffer of its own would be made at the first flush, later in play
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0)) { AutoFlush = false };
    }

    public void Write(LogLevel level, string message, object? context) => Write(level, message.AsSpan(), context);

    public void Write(LogLevel level, ReadOnlySpan<char> message, object? context)
    {
        Span<char> stamp = stackalloc char[32];
        if (!_clock.Elapsed.TotalSeconds.TryFormat(stamp, out int stampLength, "0000.000", CultureInfo.InvariantCulture))
        {
            stampLength = 0;
        }
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }
            LogLineText.WriteLine(_writer, stamp[..stampLength], level, message, context);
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

    public bool Accepts(LogLevel level)
    {
        foreach (var sink in _sinks)
        {
            if (sink.Accepts(level))
            {
                return true;
            }
        }
        return false;
    }

    public void Write(LogLevel level, string message, object? context)
    {
        foreach (var sink in _sinks)
        {
            sink.Write(level, message, context);
        }
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message, object? context)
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

    /// <summary>The current sink; setting null restores the default one. The thread that sets it (the host's, which
    /// writes most lines) gets the pooled buffers a line is put together in at once.</summary>
    public static ILogSink Sink
    {
        get => _sink;
        set
        {
            _sink = value ?? DefaultSink;
            WarmLineBuffers();
        }
    }

    /// <summary>Takes and gives back two of each pooled buffer size a line up to 2,048 characters uses (a line's text
    /// and the line it is written as), so that the first long line in play takes none new.</summary>
    private static void WarmLineBuffers()
    {
        for (int size = 64; size <= 2048; size *= 2)
        {
            var a = ArrayPool<char>.Shared.Rent(size);
            var b = ArrayPool<char>.Shared.Rent(size);
            ArrayPool<char>.Shared.Return(b);
            ArrayPool<char>.Shared.Return(a);
        }
    }

    /// <summary>Restores the default sink (standard error).</summary>
    public static void Reset() => _sink = DefaultSink;

    /// <summary>True in a development build (the <c>--dev</c> switch).</summary>
    public static bool isDebugBuild => Application.isDevelopmentBuild;

    public static void Log(object? message, object? context = null) => Write(LogLevel.Info, message, context);

    /// <summary>An information line written as an interpolated string: formatted with the invariant culture into a
    /// pooled buffer and handed to the sink with no string made, and not formatted at all when the sink drops
    /// information lines.</summary>
    public static void Log(ref InfoLine message, object? context = null)
    {
        if (!message.Enabled)
        {
            return;
        }
        try
        {
            _sink.Write(LogLevel.Info, message.Text, context);
        }
        finally
        {
            message.Clear();
        }
    }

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

/// <summary>
/// The text of an information line given to <see cref="Debug.Log(ref InfoLine, object?)"/> as an interpolated
/// string; the compiler builds it, the log reads it. The holes are formatted with the invariant culture straight
/// into a pooled buffer: a value that can write itself into a buffer (numbers, vectors) makes no string and, compiled
/// at once with full optimisation, is not boxed either.
/// </summary>
[InterpolatedStringHandler]
public ref struct InfoLine
{
    private char[]? _buffer;
    private int _length;

    public InfoLine(int literalLength, int formattedCount, out bool isEnabled)
    {
        isEnabled = Debug.Sink.Accepts(LogLevel.Info);
        _buffer = isEnabled ? ArrayPool<char>.Shared.Rent(Math.Max(64, literalLength + formattedCount * 16)) : null;
        _length = 0;
    }

    internal readonly bool Enabled => _buffer is not null;

    internal readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    /// <summary>Gives the buffer back to the pool.</summary>
    internal void Clear()
    {
        if (_buffer is not null)
        {
            ArrayPool<char>.Shared.Return(_buffer);
        }
        _buffer = null;
        _length = 0;
    }

    public void AppendLiteral(string value) => Append(value);

    public void AppendFormatted(string? value) => Append(value);

    public void AppendFormatted(string? value, int alignment = 0, string? format = null)
    {
        int start = _length;
        Append(value);
        Align(start, alignment);
    }

    public void AppendFormatted(ReadOnlySpan<char> value) => Append(value);

    public void AppendFormatted(object? value, int alignment = 0, string? format = null) => AppendFormatted<object?>(value, alignment, format);

    public void AppendFormatted<T>(T value) => AppendFormatted(value, 0, null);

    public void AppendFormatted<T>(T value, string? format) => AppendFormatted(value, 0, format);

    public void AppendFormatted<T>(T value, int alignment) => AppendFormatted(value, alignment, null);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value, int alignment, string? format)
    {
        if (_buffer is null)
        {
            return;
        }
        int start = _length;
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
            {
                Grow(_buffer.Length);
            }
            _length += written;
        }
        else if (value is IFormattable)
        {
            Append(((IFormattable)value).ToString(format, CultureInfo.InvariantCulture));
        }
        else if (value is not null)
        {
            Append(value.ToString());
        }
        Align(start, alignment);
    }

    private void Append(ReadOnlySpan<char> text)
    {
        if (_buffer is null)
        {
            return;
        }
        if (_buffer.Length - _length < text.Length)
        {
            Grow(text.Length);
        }
        text.CopyTo(_buffer.AsSpan(_length));
        _length += text.Length;
    }

    /// <summary>Pads what was written since <paramref name="start"/> to the width: on the left for a positive
    /// alignment, on the right for a negative one.</summary>
    private void Align(int start, int alignment)
    {
        int written = _length - start;
        int pad = Math.Abs(alignment) - written;
        if (_buffer is null || pad <= 0)
        {
            return;
        }
        if (_buffer.Length - _length < pad)
        {
            Grow(pad);
        }
        if (alignment > 0)
        {
            _buffer.AsSpan(start, written).CopyTo(_buffer.AsSpan(start + pad));
            _buffer.AsSpan(start, pad).Fill(' ');
        }
        else
        {
            _buffer.AsSpan(_length, pad).Fill(' ');
        }
        _length += pad;
    }

    private void Grow(int atLeast)
    {
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(_buffer!.Length * 2, _length + atLeast));
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        ArrayPool<char>.Shared.Return(_buffer);
        _buffer = bigger;
    }
}
