using System.Diagnostics;
using Desktop.Audio;
using Desktop.Gfx;
using Desktop.Platform;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// The windowed host: opens the window, the sound device and the input devices, then runs engine frames
/// with the real clock until the window closes, the game quits or the frame budget is spent.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string WindowTitle = "Corner Office";

    readonly CommandLine options;
    FontLibrary? fonts;
    SceneRenderer? renderer;
    AudioOutput? audio;
    bool windowOpen;
    readonly List<double> frameMs = new();
    readonly List<double> renderMs = new();
    readonly List<double> meshMs = new();
    readonly List<double> swapMs = new();

    public SceneRenderer? Renderer => renderer;
    public AudioOutput? Audio => audio;
    public IReadOnlyList<double> FrameTimesMs => frameMs;

    public DesktopHost(CommandLine options) => this.options = options;

    /// <summary>Opens the window; call only after <see cref="DisplayCheck.HasDisplay"/> said yes.</summary>
    public void Open()
    {
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, WindowTitle);
        if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        windowOpen = true;
        SetExitKey(KeyboardKey.Null);   // Escape belongs to the game
        SetTargetFPS(options.TargetFps);
        if (options.Fullscreen) ToggleFullscreen();

        fonts = new FontLibrary();
        if (!fonts.HasTrueType) Engine.Debug.LogWarning("No TrueType font found; using the built-in font.");
        // a software rasteriser counts as a weaker machine: no full-screen passes unless they are asked for
        bool passes = options.PostEffects ?? !PostPass.SoftwareRenderer();
        renderer = new SceneRenderer(fonts) { ShowFps = options.Dev, PostEffectsAllowed = passes };
        TextMetrics.measurer = new FontMeasurer(fonts);
        input = new RaylibInputSource();
        Engine.Input.Input.Source = input;
        // a second read of the window's events in each frame, so a click shorter than a slow frame is not lost
        EngineLoop.AfterLateUpdate += input.Sample;
        audio = AudioOutput.Open(msg => Engine.Debug.LogWarning(msg));
        if (audio.IsAvailable)
        {
            // The engine's mixer feeds the device; without a device it keeps its own clock and plays silently.
            audio.SetSource(Engine.Audio.AudioEngine.Render);
            Engine.Audio.AudioEngine.deviceAttached = true;
        }
        EngineLoop.Render += renderer.RenderFrame;
        PublishDisplayModes();
    }

    static void PublishDisplayModes()
    {
        int mon = GetCurrentMonitor();
        int mw = GetMonitorWidth(mon), mh = GetMonitorHeight(mon), hz = Math.Max(1, GetMonitorRefreshRate(mon));
        if (mw <= 0 || mh <= 0) { mw = GetScreenWidth(); mh = GetScreenHeight(); }
        var common = new (int w, int h)[] { (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) };
        var modes = common.Where(m => m.w <= mw && m.h <= mh).Select(m => new Resolution { width = m.w, height = m.h, refreshRate = hz }).ToList();
        var current = new Resolution { width = mw, height = mh, refreshRate = hz };
        modes.Add(current);
        Screen.SetDisplayModes(modes, current);
    }

    /// <summary>Runs frames; returns the exit code.</summary>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        int frames = options.Frames;
        if (frames == 0 && options.ScreenshotPath != null) frames = 120;
        while (!WindowShouldClose() && !Application.isQuitRequested && (frames == 0 || frame < frames))
        {
            // the window's focus and minimising reach the engine; a paused game waits for its window, and the time
            // spent away does not count as a frame's length
            Application.NotifyFocus(IsWindowFocused());
            Application.NotifyMinimised(IsWindowMinimized());
            if (Application.isPaused)
            {
                PollInputEvents();
                WaitTime(0.05);
                last = clock.Elapsed.TotalSeconds;
                continue;
            }
            double now = clock.Elapsed.TotalSeconds;
            // a recorded input is played at the 60 frames a second it was recorded at, whatever the display does
            float dt = frame == 0 || options.ReplayPath != null ? 1f / 60f : (float)(now - last);
            last = now;

            Screen.SetWindowState(GetScreenWidth(), GetScreenHeight(), IsWindowFullscreen());
            ApplyRequests();
            if (frames > 0 && frame == frames - 1 && options.ScreenshotPath != null)
                ScreenCapture.CaptureScreenshot(options.ScreenshotPath);

            var t0 = clock.Elapsed.TotalMilliseconds;
            EngineLoop.Frame(dt);
            audio?.Pump();
            frameMs.Add(clock.Elapsed.TotalMilliseconds - t0);
            if (renderer != null) { renderMs.Add(renderer.LastRenderMs); meshMs.Add(renderer.LastMeshMs); swapMs.Add(renderer.LastSwapMs); }
            frame++;
        }
        if (options.ScreenshotPath != null)
        {
            if (File.Exists(options.ScreenshotPath)) Console.WriteLine($"CornerOffice: saved {options.ScreenshotPath}");
            else { Console.Error.WriteLine($"CornerOffice: the screenshot {options.ScreenshotPath} was not written"); return 3; }
        }
        if (options.ReportFrameTimes) Console.WriteLine(FrameReport());
        return Application.exitCode;
    }

    static bool cursorHidden;
    RaylibInputSource? input;

    static void ApplyRequests()
    {
        if (Screen.TakeRequest() is { } r)
        {
            if (r.fullScreen != IsWindowFullscreen()) ToggleFullscreen();
            if (!r.fullScreen) SetWindowSize(r.width, r.height);
        }
        bool hide = !Engine.Input.Cursor.visible || Engine.Input.Cursor.lockState == Engine.Input.CursorLockMode.Locked;
        if (hide != cursorHidden)
        {
            if (hide) DisableCursor(); else EnableCursor();
            cursorHidden = hide;
        }
    }

    /// <summary>Median, mean and 95th percentile of frame times after a short warm-up.</summary>
    public string FrameReport() => FrameReport(frameMs, renderMs.Count == frameMs.Count ? (renderMs, meshMs, swapMs) : null);

    /// <summary>The frame-time summary of <paramref name="frameMs"/>, with the drawing's share when given.</summary>
    public static string FrameReport(IReadOnlyList<double> frameMs, (List<double> render, List<double> mesh, List<double> swap)? drawing)
    {
        if (frameMs.Count == 0) return "frame times: no frames";
        static double[] Steady(IReadOnlyList<double> l) => l.Skip(Math.Min(30, l.Count / 4)).OrderBy(x => x).ToArray();
        var steady = Steady(frameMs);
        double med = steady[steady.Length / 2], mean = steady.Average(), p95 = steady[(int)(steady.Length * 0.95)];
        string split = "";
        if (drawing is var (render, mesh, swap) && render.Count > 0)
        {
            double Med(List<double> l) { var s = Steady(l); return s[s.Length / 2]; }
            split = $"; drawing {Med(render):F2} ms of it (meshes {Med(mesh):F2} ms, present {Med(swap):F2} ms)";
        }
        return $"frame times over {steady.Length} frames: median {med:F2} ms ({1000 / med:F0} fps), mean {mean:F2} ms ({1000 / mean:F0} fps), p95 {p95:F2} ms{split}";
    }

    public void Dispose()
    {
        if (renderer != null) EngineLoop.Render -= renderer.RenderFrame;
        if (input != null) EngineLoop.AfterLateUpdate -= input.Sample;
        renderer?.Dispose();
        fonts?.Dispose();
        if (audio is { IsAvailable: true }) Engine.Audio.AudioEngine.deviceAttached = false;
        audio?.Dispose();
        Engine.Input.Input.Source = null;
        if (windowOpen) CloseWindow();
        windowOpen = false;
    }
}
