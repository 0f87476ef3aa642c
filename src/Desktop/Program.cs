using Desktop.Platform;
using Engine;
using Engine.Input;

namespace Desktop;

public static class Program
{
    /// <summary>The log file in the data folder: every line at every level.</summary>
    public const string LogFileName = "game.log";

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("CornerOffice: " + error);
            return 2;
        }
        if (options.CheckImagePath != null) return ImageCheck.Run(options.CheckImagePath);
        if (options.CompareImages is { } pair) return ImageCheck.Compare(pair.first, pair.second);
        if (options.Help)
        {
            RegisterContent();
            Console.WriteLine(CommandLine.UsageWithScenes(SceneManager.RegisteredSceneNames, GameEdition.IsPhoneScene));
            return 0;
        }
        // A fresh engine: clears every piece of engine state, then the command line's switches apply.
        var headless = new HeadlessHost();
        using var logFile = OpenLog(options);
        try
        {
            return Run(args, options, headless);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            throw;
        }
        finally
        {
            Debug.Reset();
        }
    }

    static int Run(string[] args, CommandLine options, HeadlessHost headless)
    {
        Application.Configure(args);
        GameEdition.Current = options.Phone ? Edition.Phone : Edition.Desktop;
        // without --seed every launch plays a different game (random starting moves, spawns, prizes)
        Engine.Random.InitState(options.Seed ?? Environment.TickCount);
        RegisterContent();
        // the window's menus give the code time to compile before the building needs it
        if (!options.Headless) CodeWarmer.Start();

        string? startScene = options.Scene;
        if (startScene != null && !SceneManager.IsRegistered(startScene))
        {
            Console.Error.WriteLine($"CornerOffice: there is no scene called '{startScene}'.");
            Console.Error.WriteLine(CommandLine.SceneList(SceneManager.RegisteredSceneNames, GameEdition.IsPhoneScene));
            return 2;
        }
        if (GameEdition.IsPhoneScene(startScene) && !GameEdition.IsPhone)
        {
            Console.Error.WriteLine($"CornerOffice: '{startScene}' belongs to the phone edition; add {GameEdition.PhoneSwitch}.");
            return 2;
        }
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }
        // the game starts in its loader (build index 0) when the build has one, otherwise at the main menu (1)
        startScene ??= SceneManager.GetSceneNameByBuildIndex(0) ?? SceneManager.GetSceneNameByBuildIndex(1)
            ?? (SceneManager.IsRegistered(FightRoom.SceneName) ? FightRoom.SceneName : SmokeScenes.Smoke);
        InputRecording? replay = null;
        if (options.ReplayPath != null)
        {
            try
            {
                replay = InputRecording.Parse(File.ReadAllText(options.ReplayPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"CornerOffice: the recording {options.ReplayPath} could not be read ({e.Message}).");
                return 2;
            }
        }
        SceneManager.LoadScene(startScene!);

        int code;
        RecordingInputSource? recorder = null;
        if (options.Headless)
        {
            UseInput(null);
            code = RunHeadless(headless, options);
        }
        else
        {
            using var host = new DesktopHost(options);
            host.Open();
            UseInput(Engine.Input.Input.Source);
            code = host.Run();
        }
        if (recorder != null) Write(options.RecordPath!, recorder.Recording.ToText());
        if (options.BodiesPath != null) Write(options.BodiesPath, Replays.BodyState());
        return code;

        // the devices (or nothing, headless), a recording of them, or a recorded input in their place
        void UseInput(IInputSource? devices)
        {
            if (replay != null) Engine.Input.Input.Source = new ReplayInputSource(replay);
            else if (options.RecordPath != null && devices != null) Engine.Input.Input.Source = recorder = new RecordingInputSource(devices);
        }
    }

    static void Write(string path, string text)
    {
        try
        {
            File.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"CornerOffice: {path} could not be written ({e.Message}).");
        }
    }

    /// <summary>Registers the game's scenes and content and applies its play settings (the benchmarks do the same).</summary>
    public static void RegisterContent()
    {
        GameContent.Register();
        MovementStateCopies.PrepareAll();
        GamePhysics.ApplyPlaySettings();
        SmokeScenes.Register();
    }

    /// <summary>
    /// Every log line goes to game.log in the data folder; the console shows the level asked for (warnings and
    /// errors unless --log-level or --dev says otherwise). Without a writable data folder the console gets all.
    /// </summary>
    static FileLogSink? OpenLog(CommandLine options)
    {
        var console = new ConsoleLogSink { MinimumLevel = options.EffectiveConsoleLogLevel };
        FileLogSink? file = null;
        try
        {
            file = new FileLogSink(Path.Combine(Application.persistentDataPath, LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"CornerOffice: the log file could not be opened ({e.Message}); logging to the console only.");
            console = new ConsoleLogSink();
        }
        Debug.Sink = file == null ? console : new TeeLogSink(file, console);
        return file;
    }

    static int RunHeadless(HeadlessHost host, CommandLine options)
    {
        if (options.ScreenshotPath != null) Console.Error.WriteLine("CornerOffice: --screenshot needs a window; ignored with --headless.");
        // The first frame loads the scene at its end.
        int frames = options.Frames;
        int ran = 0;
        var times = options.ReportFrameTimes ? new List<double>() : null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((frames == 0 || ran < frames) && !Application.isQuitRequested)
        {
            double t0 = clock.Elapsed.TotalMilliseconds;
            host.RunFrame();
            times?.Add(clock.Elapsed.TotalMilliseconds - t0);
            ran++;
        }
        Console.WriteLine($"CornerOffice: ran {ran} frames headless.");
        if (times != null) Console.WriteLine(DesktopHost.FrameReport(times, null));
        return Application.exitCode;
    }
}
