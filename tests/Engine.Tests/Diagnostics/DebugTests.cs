/*
 * Tests the path of a log call from `Debug` through its current sink to memory, the console or a
 * file. The constructor installs a capturing sink and `Dispose` restores the standard one, because
 * the sink is static state; some tests swap in a tee to feed several sinks at once. The later
 * tests cover file rotation, culture-independent text, and interpolated lines that cost neither
 * allocation nor formatting when nobody needs them.
 */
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
        // German writes a decimal comma, so 0.5 would come out as "0,5" if the current culture
        // were used.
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
        // Only the failed condition leaves an entry, which is why `Assert.Single` below also
        // proves that the passing one was silent.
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
            // Really thrown rather than just constructed, because an exception gets its stack
            // trace on being thrown; the last check looks for this method's name in that trace.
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
        // The error stream is replaced after the console sink is already in place, so the sink has
        // to look up `Console.Error` when it writes.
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
        // After the reset the capturing sink is detached, so the two lines above must not show up
        // in it.
        Assert.Empty(_log.Entries);
    }

    private sealed class PlainPart : Behaviour { }

    private sealed class SelfNamedPart : Behaviour
    {
        public override string ToString() => "a part with its own text";
    }

    [Fact]
    public void A_line_names_its_engine_object_context_as_the_objects_own_text_would()
    {
        _ = new HeadlessHost();
        var go = new GameObject("Desk");
        // Covers a game object, a part with the standard text, a part that overrides `ToString`, a
        // transform and a plain string.
        var cases = new (object context, string named)[]
        {
            (go, "Desk"),
            (go.AddComponent<PlainPart>(), "Desk (PlainPart)"),
            (go.AddComponent<SelfNamedPart>(), "a part with its own text"),
            (go.transform, go.transform.ToString()),
            ("a text", "a text"),
        };
        foreach (var (context, named) in cases)
        {
            var text = new StringWriter();
            LogLineText.WriteLine(text, default, LogLevel.Info, "line", context);
            Assert.Equal("[info] line (context: " + named + ")" + Environment.NewLine, text.ToString());
            // Checks the expected text itself against `ToString`, so the table above cannot drift
            // from what the objects say.
            Assert.Equal(context.ToString(), named);
        }
    }

    [Fact]
    public void The_log_file_holds_every_level_keeps_the_previous_run_and_a_tee_feeds_each_sink()
    {
        var folder = Path.Combine(Path.GetTempPath(), "co-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "game.log");
        try
        {
            var capture = new CapturingLogSink();
            // The inner block closes the file before it is read back, and before a second sink
            // opens the same path.
            using (var file = new FileLogSink(path))
            {
                Debug.Sink = new TeeLogSink(file, capture);
                Debug.Log("Play idle aware");
                Debug.LogWarning("careful");
                Debug.LogError("broken", "Hero");
                // warnings and errors are on disk before any flush; information waits for it
                var early = ReadShared(path);
                Assert.Contains("[error] broken (context: Hero)", early);
                // Pushes out the information line too.
                file.Flush();
            }
            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            // Only the end is compared, because each line in the file starts with a time stamp.
            Assert.EndsWith("[info] Play idle aware", lines[0]);
            Assert.EndsWith("[warning] careful", lines[1]);
            Assert.Equal(3, capture.Entries.Count);

            // Opening a sink on an existing path moves the earlier file to `.old` and starts an
            // empty one, hence the single line here and the three old lines there.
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

    [Fact]
    public void An_interpolated_line_is_written_to_every_sink_in_the_invariant_culture_and_costs_no_allocation()
    {
        var folder = Path.Combine(Path.GetTempPath(), "co-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "game.log");
        var saved = CultureInfo.CurrentCulture;
        var savedError = Console.Error;
        var console = new StringWriter();
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // Must be undone in `finally`, as must the culture, since other tests would otherwise
            // inherit them.
            Console.SetError(console);
            var capture = new CapturingLogSink();
            long allocated;
            using (var file = new FileLogSink(path))
            {
                // the game's set-up: everything to the file, warnings and errors to the console
                Debug.Sink = new TeeLogSink(file, new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
                var p = new Vector3(1.5f, -0.25f, 0f);
                for (int i = 0; i < 300; i++) Debug.Log($"Add position {p}"); // first calls compile and fill pools
                // The counter covers the current thread only, so work on other threads does not
                // disturb the result.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 100; i++) Debug.Log($"Add position {p}");
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;

                // The capturing sink joins only after the measurement, because it keeps each
                // message as a string and so would allocate.
                Debug.Sink = new TeeLogSink(file, capture);
                // The width 3 pads 12 on the left to " 12", and -2 pads "x" on the right to "x ".
                // The 300 letters force the line to outgrow its first buffer.
                Debug.Log($"step {12,3} of {0.5f} at {p} {"x",-2}|{new string('w', 300)}", "Hero");
            }
            Assert.Equal(0, allocated);
            var lines = File.ReadAllLines(path);
            // 300 warm-up lines, 100 measured ones and the padded one make 401.
            Assert.Equal(401, lines.Length);
            Assert.Matches(@"^\d{4}\.\d{3} \[info\] Add position \(1\.50, -0\.25, 0\.00\)$", lines[0]);
            // padded holes, and a line longer than the buffer it starts in
            string last = "step  12 of 0.5 at (1.50, -0.25, 0.00) x |" + new string('w', 300);
            Assert.EndsWith(" [info] " + last + " (context: Hero)", lines[^1]);
            Assert.Equal(new CapturingLogSink.Entry(LogLevel.Info, last, "Hero"), Assert.Single(capture.Entries));
            // All lines were information, below the console sink's minimum of `Warning`, so
            // nothing may have reached the error stream.
            Assert.Equal("", console.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
            Console.SetError(savedError);
            Debug.Reset();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_sink_that_drops_information_lines_is_not_handed_them_and_their_holes_are_not_formatted()
    {
        var counted = new CountsFormatting();
        Debug.Sink = new TeeLogSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        // No sink in the tee wants this level, so the holes are skipped and `counted.ToString()`
        // is not called.
        Debug.Log($"never shown {counted}");
        Assert.Equal(0, counted.times);

        // with one sink that keeps them the line is formatted once for all
        Debug.Sink = new TeeLogSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning }, _log);
        // One of the two sinks accepts the line, which is enough to have it formatted, and the
        // text is built once and not per sink.
        Debug.Log($"shown {counted}");
        Assert.Equal(1, counted.times);
        Assert.Equal("shown counted", Assert.Single(_log.Entries).message);
    }

    /// <summary>
    /// Counts how often it is turned into text, which makes skipped or repeated formatting visible.
    /// </summary>
    private sealed class CountsFormatting
    {
        public int times;

        public override string ToString()
        {
            times++;
            return "counted";
        }
    }

    private static string ReadShared(string path)
    {
        // The log sink still holds the file open for writing, so the reader has to allow that with
        // `FileShare.ReadWrite`; a stricter share mode can make the open fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
