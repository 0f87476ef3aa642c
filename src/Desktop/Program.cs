using Desktop.Platform;
using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("CornerOffice: " + error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.CheckImagePath != null) return ImageCheck.Run(options.CheckImagePath);
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }

        // A fresh engine: clears every piece of engine state, then the command line's switches apply.
        var headless = new HeadlessHost();
        Application.Configure(args);
        // without --seed every launch plays a different game (random starting moves, spawns, prizes)
        Engine.Random.InitState(options.Seed ?? Environment.TickCount);
        GameContent.Register();
        MovementStateCopies.PrepareAll();
        GamePhysics.ApplyPlaySettings();
        SmokeScenes.Register();

        string? startScene = options.Scene;
        if (startScene != null && !SceneManager.IsRegistered(startScene))
        {
            Console.Error.WriteLine($"CornerOffice: there is no scene called '{startScene}'.");
            return 2;
        }
        // the game starts in its loader (build index 0) when the build has one, otherwise at the main menu (1)
        startScene ??= SceneManager.GetSceneNameByBuildIndex(0) ?? SceneManager.GetSceneNameByBuildIndex(1)
            ?? (SceneManager.IsRegistered(FightRoom.SceneName) ? FightRoom.SceneName : SmokeScenes.Smoke);
        SceneManager.LoadScene(startScene!);

        if (options.Headless) return RunHeadless(headless, options);

        using var host = new DesktopHost(options);
        host.Open();
        return host.Run();
    }

    static int RunHeadless(HeadlessHost host, CommandLine options)
    {
        if (options.ScreenshotPath != null) Console.Error.WriteLine("CornerOffice: --screenshot needs a window; ignored with --headless.");
        // The first frame loads the scene at its end.
        int frames = options.Frames;
        int ran = 0;
        while ((frames == 0 || ran < frames) && !Application.isQuitRequested)
        {
            host.RunFrame();
            ran++;
        }
        Console.WriteLine($"CornerOffice: ran {ran} frames headless.");
        return Application.exitCode;
    }
}
