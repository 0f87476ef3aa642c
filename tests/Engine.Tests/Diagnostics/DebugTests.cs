using System.Globalization;

namespace Engine.Tests.Diagnostics;

public sealed class DebugTests : IDisposable
{
    private readonly CapturingLogSink _log = new();

    public DebugTests() => Debug.Sink = _log;

    public void Dispose() => Debug.Reset();

    [Fact]
    public void Each_call_reaches_the_sink_with_its_level_text_and_context()
    {
        var context = new object();
        Debug.Log("plain", context);
        Debug.LogWarning(12.5f);
        Debug.LogError(null);
        Debug.LogErrorFormat(context, "{0} of {1}", 2, "three");
        Debug.LogWarningFormat("w{0}", 1);

        Assert.Equal(
            new[]
            {
                new CapturingLogSink.Entry(LogLevel.Info, "plain", context),
                new CapturingLogSink.Entry(LogLevel.Warning, "12.5", null),
                new CapturingLogSink.Entry(LogLevel.Error, "Null", null),
                new CapturingLogSink.Entry(LogLevel.Error, "2 of three", context),
                new CapturingLogSink.Entry(LogLevel.Warning, "w1", null),
            },
            _log.Entries);
    }

    [Fact]
    public void Numbers_are_logged_the_same_whatever_the_machine_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Debug.Log(0.5f);
            Debug.LogFormat("{0}", 1.25);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
        Assert.True(_log.Contains(LogLevel.Info, "0.5"));
        Assert.True(_log.Contains(LogLevel.Info, "1.25"));
    }

    [Fact]
    public void A_failed_assert_logs_an_error_and_does_not_throw()
    {
        Debug.Assert(true, "never shown");
        Debug.Assert(false, "health below zero", this);

        var entry = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, entry.level);
        Assert.Equal("Assert failed: health below zero", entry.message);
        Assert.Same(this, entry.context);
    }

    [Fact]
    public void An_exception_is_logged_as_an_error_with_its_type_message_and_inner_exception()
    {
        Exception caught;
        try
        {
            throw new InvalidOperationException("outer", new FormatException("inner cause"));
        }
        catch (Exception ex)
        {
            caught = ex;
        }
        Debug.LogException(caught);

        Assert.True(_log.Contains(LogLevel.Error, "InvalidOperationException: outer"));
        Assert.True(_log.Contains(LogLevel.Error, "inner cause"));
        Assert.True(_log.Contains(LogLevel.Error, nameof(An_exception_is_logged_as_an_error_with_its_type_message_and_inner_exception)));
    }

    [Fact]
    public void Clear_empties_the_capture_and_reset_restores_the_standard_error_sink()
    {
        Debug.Log("x");
        _log.Clear();
        Assert.Empty(_log.Entries);

        Debug.Reset();
        Assert.IsType<ConsoleLogSink>(Debug.Sink);
        var savedError = Console.Error;
        var text = new StringWriter();
        Console.SetError(text);
        try
        {
            Debug.LogWarning("disk almost full", "SaveSystem");
            Debug.Log("hello");
        }
        finally
        {
            Console.SetError(savedError);
        }
        Assert.Equal("[warning] disk almost full (context: SaveSystem)" + Environment.NewLine + "[info] hello" + Environment.NewLine, text.ToString());
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void The_log_file_holds_every_level_keeps_the_previous_run_and_a_tee_feeds_each_sink()
    {
        var folder = Path.Combine(Path.GetTempPath(), "co-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "game.log");
        try
        {
            var capture = new CapturingLogSink();
            using (var file = new FileLogSink(path))
            {
                Debug.Sink = new TeeLogSink(file, capture);
                Debug.Log("Play idle aware");
                Debug.LogWarning("careful");
                Debug.LogError("broken", "Hero");
                // warnings and errors are on disk before any flush; information waits for it
                var early = ReadShared(path);
                Assert.Contains("[error] broken (context: Hero)", early);
                file.Flush();
            }
            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            Assert.EndsWith("[info] Play idle aware", lines[0]);
            Assert.EndsWith("[warning] careful", lines[1]);
            Assert.Equal(3, capture.Entries.Count);

            using (var second = new FileLogSink(path))
            {
                second.Write(LogLevel.Info, "next run", null);
            }
            Assert.EndsWith("[info] next run", File.ReadAllLines(path).Single());
            Assert.Equal(lines, File.ReadAllLines(path + ".old"));
        }
        finally
        {
            Debug.Reset();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
