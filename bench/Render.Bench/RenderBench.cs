// The desktop window's frame times (needs a display: run under xvfb-run). One case per run:
//   meshes    400 lit meshes at 1280x720, drawn instanced, per mesh, and with motion blur and ambient occlusion
//             (the off-to-on ratio is the passes' cost)
//   lobby-2p  the career building with two players fighting the lobby's welcome (the game's own window settings)
//   building  the career building with one player fighting and riding up, 1,500 frames after its first
//   load      the salary screen and the archetype screen chosen by key presses, the transition, the building's load:
//             from the last frame drawn before the load to the building's first frame, and the frames after it
// usage: Render.Bench [CASE] [--frames N] [--count N] [--width W --height H] [--log PATH] [--shot PATH]
using Desktop;
using Desktop.Platform;
using Engine.Input;

string mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "meshes";
int frames = 0, count = 400, width = 1280, height = 720;
string? log = null, shot = null;
for (int i = 0; i + 1 < args.Length; i++)
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--count": count = int.Parse(args[++i]); break;
        case "--width": width = int.Parse(args[++i]); break;
        case "--height": height = int.Parse(args[++i]); break;
        case "--log": log = args[++i]; break;
        case "--shot": shot = args[++i]; break;
    }
if (!DisplayCheck.HasDisplay()) { Console.Error.WriteLine(DisplayCheck.NoDisplayMessage); return 1; }

switch (mode)
{
    case "meshes": return Meshes(frames > 0 ? frames : 600);
    case "lobby-2p": return WindowBench.Building(2, frames > 0 ? frames : 900, width, height, log, shot, "lobby-2p");
    case "building": return WindowBench.Building(1, frames > 0 ? frames : 1500, width, height, log, shot, "building");
    case "load": return WindowBench.Load(frames > 0 ? frames : 300, width, height, log, shot);
    default: Console.Error.WriteLine($"unknown case '{mode}': meshes, lobby-2p, building or load"); return 2;
}

int Meshes(int n)
{
    var results = new List<string>();
    foreach (var (name, threshold, post, ao) in new[] { ("instanced", 3, false, false), ("per-mesh", int.MaxValue, false, false), ("blur", 3, true, false), ("occlusion", 3, false, true), ("post-fx", 3, true, true) })
    {
        _ = new HeadlessHost();
        SceneManager.Register("Bench", -1, _ => SmokeScenes.BuildBench(count));
        SceneManager.LoadScene("Bench");
        var options = CommandLine.Parse(new[] { "--frames", n.ToString(), "--no-vsync", "--fps", "0", "--post-effects",
            "--width", width.ToString(), "--height", height.ToString() }, out _)!;
        using var host = new DesktopHost(options);
        host.Open();
        host.Renderer!.InstancingThreshold = threshold;
        PostEffects.motionBlur = post;
        PostEffects.ambientOcclusion = ao ? 0.5f : 0f;
        host.Run();
        int meshes = Renderer.active.Count;
        results.Add($"{name,-10} {meshes} mesh renderers, {host.Renderer.LastDrawCalls} draw calls: {host.FrameReport()}");
    }
    foreach (var r in results) Console.WriteLine("[render-bench] " + r);
    return 0;
}

/// <summary>The game's own scenes in the window, with the game's window settings (vsync, the 144 frame cap).</summary>
static class WindowBench
{
    /// <summary>A fresh engine with the game's content, a save folder of its own and a fixed seed.</summary>
    static void Prepare()
    {
        _ = new HeadlessHost();
        var data = Path.Combine(Path.GetTempPath(), "render-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        Application.OverrideDataPath(data);
        Engine.Random.InitState(1);
        Debug.Sink = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        Desktop.Program.RegisterContent();
        AdNetwork.fillOutcome = (_, _) => AdErrorCode.NoFill;
        // as in the game's window: the code compiles on a background thread while the menus show; the building
        // benches wait for it, as a player's trip through the menus does (BENCH_COLD=1: no warming)
        if (Environment.GetEnvironmentVariable("BENCH_COLD") == "1") return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        CodeWarmer.Start();
        if (Environment.GetEnvironmentVariable("BENCH_NOWAIT") == "1") return;
        while (!CodeWarmer.Done) Thread.Sleep(20);
        Console.WriteLine($"   code warmed: {CodeWarmer.Compiled} methods in {clock.Elapsed.TotalSeconds:F1} s");
    }

    static DesktopHost Open(int frames, int width, int height, string? log)
    {
        var argv = new List<string> { "--frames", frames.ToString(), "--width", width.ToString(), "--height", height.ToString() };
        if (log != null) argv.AddRange(new[] { "--frame-log", log });
        var host = new DesktopHost(CommandLine.Parse(argv, out _)!);
        host.Open();
        return host;
    }

    /// <summary>The career building, its heroes played by the pilot; the first frame (the load's) is left out.</summary>
    public static int Building(int players, int frames, int width, int height, string? log, string? shot, string name)
    {
        Prepare();
        var state = new GameState();
        state.playerList[0].architype = OfficeArchitype.Find("Ego Maniac");
        if (players > 1) state.playerList.Add(new GameStatePlayerData { architype = OfficeArchitype.Find("The Temp") });
        GameProgressManager.gameState = state;
        SceneManager.LoadScene(SceneNames.BuildingScene);
        using var host = Open(frames + 1, width, height, log);
        BuildingPilot? pilot = null;
        var times = new List<double>();
        host.FrameEnded = (frame, _, ms) =>
        {
            if (frame > 0) times.Add(ms);
            if (pilot == null && PlayerManager.HasInstance && PlayerManager.Instance.players.Count >= players)
            {
                pilot = new GameObject("Bench Pilot").AddComponent<BuildingPilot>();
                foreach (var u in PlayerManager.Instance.players) pilot.heroes.Add(u.Movement);
            }
            if (shot != null && frame == frames - 1) ScreenCapture.CaptureScreenshot(shot);
        };
        host.Run();
        var hero = pilot?.heroes.Count > 0 ? pilot.heroes[0] : null;
        Console.WriteLine($"   heroes {pilot?.heroes.Count ?? 0}  first hero's floor {(hero ? hero!.Floor : -1)}  floors ridden up {pilot?.rides ?? 0}  game time {Time.time:F0} s");
        Report(name, times, host);
        return 0;
    }

    /// <summary>
    /// The salary screen and the archetype screen, chosen by key presses as a player does, then the transition and
    /// the building's load. The load time runs from the end of the last frame drawn before the load (the covered
    /// screen) to the end of the building's first frame.
    /// </summary>
    public static int Load(int frames, int width, int height, string? log, string? shot)
    {
        Prepare();
        PlayerPrefs.SetInt(FlowKeys.HasBeenThroughNightmare, 1);
        SceneManager.LoadScene(SceneNames.ArchetypeSelect);
        using var host = Open(100000, width, height, log);
        var keys = new ScriptedInputSource();
        Engine.Input.Input.Source = keys;
        string? lastScene = null;
        int loadFrame = -1;
        double readyMs = -1;
        bool shotTaken = false;
        var after = new List<double>();
        // the load's steps, from the moment the last picture before it was drawn
        var sinceLoad = new System.Diagnostics.Stopwatch();
        var steps = new List<string>();
        SceneManager.sceneUnloaded += s =>
        {
            if (sinceLoad.IsRunning || s.name != SceneNames.ArchetypeSelect) return;
            sinceLoad.Start();
            steps.Add($"{s.name} unloaded");
        };
        SceneManager.activeSceneChanged += (_, s) => steps.Add($"{s.name} built {sinceLoad.Elapsed.TotalMilliseconds:F0}");
        SceneManager.sceneLoaded += (s, _) => steps.Add($"awake {sinceLoad.Elapsed.TotalMilliseconds:F0}");
        host.FrameEnded = (frame, start, ms) =>
        {
            string scene = SceneManager.GetActiveScene().name;
            if (scene == SceneNames.BuildingScene)
            {
                // the frame that loaded drew the covered screen; the one after it is the building's first picture
                if (loadFrame < 0) loadFrame = frame;
                else if (readyMs < 0)
                {
                    readyMs = sinceLoad.Elapsed.TotalMilliseconds;
                    steps.Add($"first frame drawn {readyMs:F0}");
                }
                else after.Add(ms);
                if (frame - loadFrame >= frames) Application.Quit();
            }
            else if (frame % 20 == 10)
            {
                // the start card ($18,000) on the salary screen, then the archetype under the cursor
                var transition = EngineObject.FindObjectOfType<GameModeScreenTransition>();
                if (transition == null || !transition.IsTransitioning) keys.Tap(KeyCode.Return);
            }
            // the transition's last frame, drawn just before the load: what the window shows while it loads
            if (shot != null && !shotTaken && scene != SceneNames.BuildingScene && EngineObject.FindObjectOfType<GameModeScreenTransition>() is { } t
                && t.IsTransitioning && t._transitionDelay <= 0f)
            {
                ScreenCapture.CaptureScreenshot(shot);
                shotTaken = true;
            }
            if (scene != lastScene) Console.WriteLine($"   frame {frame} at {start + ms / 1000:F2} s: {scene}");
            lastScene = scene;
            if (frame > 60 * 60) Application.Quit();
        };
        host.Run();
        if (readyMs < 0) { Console.WriteLine("RESULT load never reached the building"); return 1; }
        var first = after.Take(10).Select(t => t.ToString("F0"));
        Console.WriteLine($"   the load's steps (ms): {string.Join(", ", steps.TakeLast(4))}");
        Console.WriteLine($"   the next ten frames (ms): {string.Join(" ", first)}");
        Console.WriteLine($"RESULT load ready_ms={readyMs:F0} worst_next_{after.Count}_ms={(after.Count > 0 ? after.Max() : 0):F0}");
        Report("after-load", after, host);
        return 0;
    }

    static void Report(string name, List<double> times, DesktopHost host)
    {
        if (times.Count == 0) { Console.WriteLine($"RESULT {name} no frames"); return; }
        var s = times.OrderBy(t => t).ToArray();
        double med = s[s.Length / 2], p99 = s[Math.Min(s.Length - 1, (int)(s.Length * 0.99))], worst = s[^1];
        int over = times.Count(t => t > 50);
        var slow = times.Select((t, i) => (t, i)).Where(x => x.t > 50).Take(12).Select(x => $"{x.i + 1}:{x.t:F0}");
        Console.WriteLine($"   {host.FrameReport()}");
        Console.WriteLine($"   frames over 50 ms: {over} ({string.Join(" ", slow)})  draw calls last frame {host.Renderer?.LastDrawCalls}");
        Console.WriteLine($"RESULT {name} frames={times.Count} median_ms={med:F2} fps={1000 / med:F1} p99_ms={p99:F2} worst_ms={worst:F2} over50={over}");
    }
}
