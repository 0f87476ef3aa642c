using System.Globalization;
using Engine;

namespace Desktop;

/// <summary>What the executable was asked to do, parsed from its arguments.</summary>
public sealed class CommandLine
{
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int? Seed { get; private set; }
    public bool Dev { get; private set; }
    public bool Fullscreen { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Help { get; private set; }
    /// <summary>Benchmark: measure frame times and print a summary at exit.</summary>
    public bool ReportFrameTimes { get; private set; }
    /// <summary>Writes one line per frame (its time, the drawing's share, draw calls, uploads) to this file at exit.</summary>
    public string? FrameLogPath { get; private set; }
    public bool VSync { get; private set; } = true;
    /// <summary>Motion blur and ambient occlusion forced on (true) or off (false); by default they are drawn unless
    /// the window runs on a software rasteriser.</summary>
    public bool? PostEffects { get; private set; }
    /// <summary>Whether a frame is shown while the next is worked out (true) or as soon as it is drawn (false); by
    /// default it overlaps on a software rasteriser only.</summary>
    public bool? OverlapPresent { get; private set; }
    /// <summary>Frame cap; 0 means uncapped.</summary>
    public int TargetFps { get; private set; } = 144;
    /// <summary>Checks that a saved image is not blank (nearly one colour) and exits.</summary>
    public string? CheckImagePath { get; private set; }
    /// <summary>Prints the share of pixels in which two PNG files differ, and exits.</summary>
    public (string first, string second)? CompareImages { get; private set; }
    /// <summary>Writes the run's input poll by poll to this file at exit.</summary>
    public string? RecordPath { get; private set; }
    /// <summary>Plays a recorded input instead of the devices, at a fixed 60 frames a second of game time.</summary>
    public string? ReplayPath { get; private set; }
    /// <summary>Writes every body's exact position and rotation to this file at exit.</summary>
    public string? BodiesPath { get; private set; }
    /// <summary>The phone edition (adverts, touch button, the phone's start menu) in place of the desktop one.</summary>
    public bool Phone { get; private set; }
    /// <summary>The lowest level of log line the console shows; the log file always holds every line.</summary>
    public LogLevel? ConsoleLogLevel { get; private set; }

    /// <summary>The console's level: the one asked for, else everything with --dev, else warnings and errors.</summary>
    public LogLevel EffectiveConsoleLogLevel => ConsoleLogLevel ?? (Dev ? LogLevel.Info : LogLevel.Warning);

    public const string Usage = """
        Usage: CornerOffice [options]
          --scene NAME        start in the named scene (default: the title; SmokeTest shows a test scene)
          --headless          run without a window or sound device
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as a PNG file (with --frames)
          --seed N            seed the engine's random generator
          --dev               enable the developer keys and show every log line on the console
          --phone             play the phone edition (start menu, shop, survival, test adverts, touch button)
          --log-level LEVEL   lowest level the console shows: info, warning (default) or error;
                              the log file game.log in the data folder holds every line
          --fullscreen        start in full screen
          --width W           window width in pixels (default 1280)
          --height H          window height in pixels (default 720)
          --no-vsync          do not wait for the display's refresh
          --fps N             frame cap (default 144, 0 = none)
          --frame-times       print frame-time statistics at exit (also with --headless)
          --frame-log PATH    write each frame's time, drawing time, draw calls and uploads to a file at exit
          --post-effects      draw motion blur and ambient occlusion even on a software rasteriser
          --no-post-effects   draw without motion blur and ambient occlusion
          --present-now       show each frame as soon as it is drawn (on a software rasteriser the window
                              otherwise shows a frame while the next one is worked out)
          --present-overlapped  show each frame while the next one is worked out, on any renderer
          --check-image PATH  check that a PNG file shows more than one colour, then exit
          --compare-images A B  print the share of pixels in which two PNG files differ, then exit
          --record PATH       write the run's keyboard and pad input to a file at exit
          --replay PATH       play a recorded input (fixed 60 frames a second) instead of the devices
          --bodies PATH       write every body's exact position and rotation to a file at exit
          --help              show this text
        """;

    /// <summary>The usage text followed by the scenes <c>--scene</c> accepts.</summary>
    public static string UsageWithScenes(IEnumerable<string> scenes, Func<string, bool> phoneOnly) =>
        Usage.TrimEnd() + "\n\n" + SceneList(scenes, phoneOnly);

    /// <summary>The scenes <c>--scene</c> accepts, a few to a line; the phone edition's own are marked.</summary>
    public static string SceneList(IEnumerable<string> scenes, Func<string, bool> phoneOnly)
    {
        var sb = new System.Text.StringBuilder("Scenes for --scene (quote names with spaces; * needs --phone):\n");
        var line = new System.Text.StringBuilder("  ");
        foreach (var name in scenes)
        {
            string item = (name.Contains(' ') ? "\"" + name + "\"" : name) + (phoneOnly(name) ? "*" : "");
            if (line.Length > 2 && line.Length + item.Length + 2 > 100) { sb.AppendLine(line.ToString().TrimEnd(',', ' ')); line.Clear().Append("  "); }
            line.Append(item).Append(", ");
        }
        if (line.Length > 2) sb.Append(line.ToString().TrimEnd(',', ' '));
        return sb.ToString();
    }

    /// <summary>Parses the arguments. Returns null and sets <paramref name="error"/> on a bad argument.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            bool Int(out int v, int min, int max)
            {
                v = 0;
                string? s = Value();
                return s != null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;
            }
            switch (a)
            {
                case "--help": case "-h": cl.Help = true; break;
                case "--headless": cl.Headless = true; break;
                case "--dev": cl.Dev = true; break;
                case "--fullscreen": cl.Fullscreen = true; break;
                case "--no-vsync": cl.VSync = false; break;
                case "--frame-times": cl.ReportFrameTimes = true; break;
                case "--post-effects": cl.PostEffects = true; break;
                case "--no-post-effects": cl.PostEffects = false; break;
                case "--present-now": cl.OverlapPresent = false; break;
                case "--present-overlapped": cl.OverlapPresent = true; break;
                case "--phone": cl.Phone = true; break;
                case "--log-level":
                    cl.ConsoleLogLevel = Value()?.ToLowerInvariant() switch
                    {
                        "info" or "all" => LogLevel.Info,
                        "warning" or "warn" => LogLevel.Warning,
                        "error" => LogLevel.Error,
                        _ => null,
                    };
                    if (cl.ConsoleLogLevel == null) { error = "--log-level needs one of info, warning or error"; return null; }
                    break;
                case "--scene":
                    cl.Scene = Value();
                    if (string.IsNullOrWhiteSpace(cl.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--screenshot":
                    cl.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(cl.ScreenshotPath)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--frames":
                    if (!Int(out int f, 1, int.MaxValue)) { error = "--frames needs a whole number of at least 1"; return null; }
                    cl.Frames = f;
                    break;
                case "--seed":
                    if (!Int(out int s, int.MinValue, int.MaxValue)) { error = "--seed needs a whole number"; return null; }
                    cl.Seed = s;
                    break;
                case "--width":
                    if (!Int(out int w, 320, 16384)) { error = "--width needs a number of pixels from 320 to 16384"; return null; }
                    cl.Width = w;
                    break;
                case "--height":
                    if (!Int(out int h, 200, 16384)) { error = "--height needs a number of pixels from 200 to 16384"; return null; }
                    cl.Height = h;
                    break;
                case "--compare-images":
                    if (i + 2 >= args.Count) { error = "--compare-images needs two file paths"; return null; }
                    cl.CompareImages = (args[++i], args[++i]);
                    break;
                case "--check-image":
                    cl.CheckImagePath = Value();
                    if (string.IsNullOrWhiteSpace(cl.CheckImagePath)) { error = "--check-image needs a file path"; return null; }
                    break;
                case "--record":
                    cl.RecordPath = Value();
                    if (string.IsNullOrWhiteSpace(cl.RecordPath)) { error = "--record needs a file path"; return null; }
                    break;
                case "--replay":
                    cl.ReplayPath = Value();
                    if (string.IsNullOrWhiteSpace(cl.ReplayPath)) { error = "--replay needs a file path"; return null; }
                    break;
                case "--frame-log":
                    cl.FrameLogPath = Value();
                    if (string.IsNullOrWhiteSpace(cl.FrameLogPath)) { error = "--frame-log needs a file path"; return null; }
                    cl.ReportFrameTimes = true;
                    break;
                case "--bodies":
                    cl.BodiesPath = Value();
                    if (string.IsNullOrWhiteSpace(cl.BodiesPath)) { error = "--bodies needs a file path"; return null; }
                    break;
                case "--fps":
                    if (!Int(out int fps, 0, 1000)) { error = "--fps needs a number from 0 to 1000"; return null; }
                    cl.TargetFps = fps;
                    break;
                default:
                    error = $"unknown option '{a}' (try --help)";
                    return null;
            }
        }
        if (cl.RecordPath != null && cl.ReplayPath != null) { error = "--record and --replay cannot be used together"; return null; }
        return cl;
    }
}
