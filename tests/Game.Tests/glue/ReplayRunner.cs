/// <summary>
/// The test assembly's entry point. The test runner never calls it; run as
/// <c>dotnet exec Game.Tests.dll replay SCENE SEED RECORDING FRAMES OUTPUT</c> it plays a recorded run in a fresh
/// process and writes the bodies' state, so tests can compare two processes.
/// </summary>
public static class ReplayRunner
{
    public const string Command = "replay";
    /// <summary>The last argument that keeps the solver on one thread, as the tests run it.</summary>
    public const string OneThread = "one-thread";

    public static int Main(string[] args)
    {
        if (args.Length is not (6 or 7) || args[0] != Command || (args.Length == 7 && args[6] != OneThread))
        {
            Console.Error.WriteLine("usage: replay SCENE SEED RECORDING FRAMES OUTPUT [" + OneThread + "]");
            return 2;
        }
        GameContent.Register();
        var input = InputRecording.Parse(File.ReadAllText(args[3]));
        var state = Replays.Play(args[1], int.Parse(args[2]), input, int.Parse(args[4]), gameThreads: args.Length == 6);
        File.WriteAllText(args[5], state);
        return 0;
    }
}
