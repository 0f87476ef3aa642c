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
    /// <summary>Each frame's line for <see cref="CommandLine.FrameLogPath"/>, when asked for.</summary>
    readonly List<string>? frameLog;

    public SceneRenderer? Renderer => renderer;
    public AudioOutput? Audio => audio;
    public IReadOnlyList<double> FrameTimesMs => frameMs;
    /// <summary>Called after each frame is presented with its number, its start (seconds on the host's clock) and its
    /// length in milliseconds (benchmarks drive and time scenes with it).</summary>
    public Action<int, double, double>? FrameEnded { get; set; }

    public DesktopHost(CommandLine options)
    {
        this.options = options;
        if (options.FrameLogPath != null) frameLog = new List<string>();
    }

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
        bool software = PostPass.SoftwareRenderer();
        bool passes = options.PostEffects ?? !software;
        // a software rasteriser fills a frame's pixels on its own threads: the game works out the next frame meanwhile
        renderer = new SceneRenderer(fonts) { ShowFps = options.Dev, PostEffectsAllowed = passes, OverlapPresent = options.OverlapPresent ?? software };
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
        // a frame waiting to be shown goes up before a scene loads: the covered screen or the loading text stays
        // in the window while the next scene is built, not the frame before it
        SceneManager.sceneUnloaded += PresentBeforeLoad;
        SceneManager.sceneLoaded += SceneLoaded;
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
            // a recorded input is played at the 60 frames a second it was recorded at, whatever the display does; the
            // time a scene spends loading and starting up (its first frame) is not play: the two frames after a load
            // run at the step of a 60 Hz frame, not a third of a second of catching up each
            float dt = frame == 0 || framesSinceLoad < 2 || options.ReplayPath != null ? 1f / 60f : (float)(now - last);
            framesSinceLoad++;
            last = now;

            Screen.SetWindowState(GetScreenWidth(), GetScreenHeight(), IsWindowFullscreen());
            ApplyRequests();
            if (frames > 0 && frame == frames - 1 && options.ScreenshotPath != null)
                ScreenCapture.CaptureScreenshot(options.ScreenshotPath);

            var t0 = clock.Elapsed.TotalMilliseconds;
            EngineLoop.Frame(dt);
            // a scene loaded in this frame is started and drawn once out of sight while the loading screen shows, so
            // the first frame shown carries none of its start-up: the next frame is begun now (its clock, input and
            // Start calls, as it would run them) and its meshes, textures and shaders are made ready
            if (framesSinceLoad == 0)
            {
                EngineLoop.BeginNextFrame(1f / 60f);
                renderer?.Warm();
            }
            audio?.Pump();
            // raylib keeps the frame cap when it ends the frame itself; a frame shown later keeps it here
            if (renderer is { OverlapPresent: true } && options.TargetFps > 0)
            {
                double left = 1.0 / options.TargetFps - (clock.Elapsed.TotalMilliseconds - t0) / 1000.0;
                if (left > 0) WaitTime(left);
            }
            frameMs.Add(clock.Elapsed.TotalMilliseconds - t0);
            if (renderer != null) { renderMs.Add(renderer.LastRenderMs); meshMs.Add(renderer.LastMeshMs); swapMs.Add(renderer.LastSwapMs); }
            frameLog?.Add(FrameLogLine(frame, now, frameMs[^1]));
            FrameEnded?.Invoke(frame, now, frameMs[^1]);
            frame++;
        }
        renderer?.PresentPending();
        if (options.ScreenshotPath != null)
        {
            if (File.Exists(options.ScreenshotPath)) Console.WriteLine($"CornerOffice: saved {options.ScreenshotPath}");
            else { Console.Error.WriteLine($"CornerOffice: the screenshot {options.ScreenshotPath} was not written"); return 3; }
        }
        if (options.ReportFrameTimes) Console.WriteLine(FrameReport());
        if (frameLog != null) WriteFrameLog(options.FrameLogPath!);
        return Application.exitCode;
    }

    /// <summary>The columns of the frame log, one line per frame.</summary>
    public const string FrameLogHeader =
        "frame\tstart_s\tframe_ms\tgame_ms\tdraw_ms\tmeshes_ms\tpresent_ms\tdraw_calls\tinstanced\ttriangles\tpoint_lights\tmesh_uploads\ttexture_uploads\tgc0\tgc2\tscene"
        + "\tsteps\tfixed_ms\tphysics_ms\tupdate_ms\tanim_ms\tlate_ms\tgather_ms\teffects_ms\ttext_ms\toverlay_ms\tpost_ms\tstate_changes\tjit_methods\tjit_ms";

    /// <summary>The engine's time by phase at the end of the last frame (stopwatch ticks), for each frame's share.</summary>
    readonly long[] lastPhases = new long[6];

    int lastMeshUploads, lastTextureUploads;
    long lastJitCount;
    TimeSpan lastJitTime;

    string FrameLogLine(int frame, double start, double ms)
    {
        var r = renderer;
        double draw = r?.LastRenderMs ?? 0;
        long jitCount = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: false);
        int meshUp = r?.MeshUploads ?? 0, texUp = r?.TextureUploads ?? 0;
        var line = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{frame}\t{start:F4}\t{ms:F2}\t{ms - draw:F2}\t{draw:F2}\t{r?.LastMeshMs ?? 0:F2}\t{r?.LastSwapMs ?? 0:F2}\t{r?.LastDrawCalls ?? 0}\t{r?.LastInstancedMeshes ?? 0}\t{r?.LastTriangles ?? 0}\t{r?.LastPointLights ?? 0}\t{meshUp - lastMeshUploads}\t{texUp - lastTextureUploads}\t{GC.CollectionCount(0)}\t{GC.CollectionCount(2)}\t{SceneManager.GetActiveScene().name}\t{EngineLoop.lastFrameSteps}\t{Phase(0):F2}\t{Phase(1):F2}\t{Phase(2):F2}\t{Phase(3):F2}\t{Phase(4):F2}\t{r?.LastGatherMs ?? 0:F2}\t{r?.LastEffectsMs ?? 0:F2}\t{r?.LastTextMs ?? 0:F2}\t{r?.LastOverlayMs ?? 0:F2}\t{r?.LastPostMs ?? 0:F2}\t{r?.LastStateChanges ?? 0}\t{jitCount - lastJitCount}\t{(jitTime - lastJitTime).TotalMilliseconds:F2}");
        lastJitCount = jitCount;
        lastJitTime = jitTime;
        Array.Copy(EngineLoop.PhaseTicks, lastPhases, lastPhases.Length);
        lastMeshUploads = meshUp;
        lastTextureUploads = texUp;
        return line;
    }

    double Phase(int i) => (EngineLoop.PhaseTicks[i] - lastPhases[i]) * 1000.0 / Stopwatch.Frequency;

    void WriteFrameLog(string path)
    {
        try
        {
            File.WriteAllLines(path, frameLog!.Prepend(FrameLogHeader));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"CornerOffice: the frame log {path} could not be written ({e.Message}).");
        }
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
        double p99 = steady[Math.Min(steady.Length - 1, (int)(steady.Length * 0.99))], worst = steady[^1];
        string split = "";
        if (drawing is var (render, mesh, swap) && render.Count > 0)
        {
            double Med(List<double> l) { var s = Steady(l); return s[s.Length / 2]; }
            split = $"; drawing {Med(render):F2} ms of it (meshes {Med(mesh):F2} ms, present {Med(swap):F2} ms)";
        }
        return $"frame times over {steady.Length} frames: median {med:F2} ms ({1000 / med:F0} fps), mean {mean:F2} ms ({1000 / mean:F0} fps), p95 {p95:F2} ms, p99 {p99:F2} ms, worst {worst:F2} ms{split}";
    }

    void PresentBeforeLoad(Scene _) => renderer?.PresentPending();

    /// <summary>Frames begun since the last scene load finished (large when none happened).</summary>
    int framesSinceLoad = int.MaxValue / 2;

    void SceneLoaded(Scene _, LoadSceneMode __) => framesSinceLoad = 0;

    public void Dispose()
    {
        SceneManager.sceneUnloaded -= PresentBeforeLoad;
        SceneManager.sceneLoaded -= SceneLoaded;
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
