using System.Diagnostics;

/// <summary>
/// The same scene, seed and input play the same way: a recorded fight under the enemies' brains, with the solver on
/// worker threads as in the game, gives the same bodies frame by frame in this process and bit for bit in two others.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    public const string FightScene = EnemyRoom.SceneName;
    public const int Seed = 1234;
    public const int Frames = 420;

    public void Dispose() => Engine.Input.Input.ResetState();

    /// <summary>The hero runs at the office worker, punches and kicks, jumps, and runs back.</summary>
    public static InputRecording Fight()
    {
        var r = new InputRecording();
        r.Hold(30, KeyCode.D);
        int poll = 70;
        for (int i = 0; i < 8; i++)
        {
            r.Hold(poll, KeyCode.D, KeyCode.Space);
            r.Hold(poll + 3);
            poll += 20;
        }
        r.Hold(poll, KeyCode.W);
        r.Hold(poll + 10, KeyCode.C);
        r.Hold(poll + 14, KeyCode.A);
        r.Hold(poll + 80);
        r.Hold(Frames);
        return r;
    }

    [Fact]
    public void A_recording_survives_its_text_form()
    {
        var host = new HeadlessHost(1f / 60f);
        var source = new ScriptedInputSource();
        var recorder = new RecordingInputSource(source);
        Engine.Input.Input.Source = recorder;
        source.Press(KeyCode.D);
        host.RunFrames(3);
        source.TapWithinFrame(KeyCode.Space);
        host.RunFrames(2);
        source.Release(KeyCode.D);
        host.RunFrames(2);

        var text = recorder.Recording.ToText();
        Assert.Equal(text, InputRecording.Parse(text).ToText());

        Engine.Input.Input.Source = new ReplayInputSource(InputRecording.Parse(text));
        var seen = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            host.RunFrame();
            seen.Add((Engine.Input.Input.GetKey(KeyCode.D) ? "D" : "-") + (Engine.Input.Input.GetKeyDown(KeyCode.Space) ? "S" : "-"));
        }
        Assert.Equal(new[] { "D-", "D-", "D-", "DS", "D-", "--", "--" }, seen);
        Assert.Throws<FormatException>(() => InputRecording.Parse("input-recording 1\nlength 3\n2 k NoSuchKey t p\n"));
    }

    [Fact]
    public void A_recorded_fight_plays_the_same_twice_frame_by_frame()
    {
        var input = Fight();
        var first = new List<string>();
        Replays.Play(FightScene, Seed, input, Frames, (_, state) => first.Add(state));
        int frame = 0;
        string? diff = null;
        Replays.Play(FightScene, Seed, input, Frames, (i, state) =>
        {
            if (diff == null && state != first[i - 1]) { frame = i; diff = FirstDifference(first[i - 1], state); }
        });
        Assert.True(diff == null, $"frame {frame}: {diff}");
        // the fight happened: the hero's blows landed
        var hurt = EngineObject.FindObjectsOfType<Health>().Where(h => h.Unit != null && h.Unit.Faction == FactionType.Enemy
            && h.CurrentHealth < h.maxHealth).ToList();
        Assert.NotEmpty(hurt);
    }

    /// <summary>The solver's thread count changes nothing: the recorded fight on the tests' one thread and on two and
    /// on five worker threads gives the same bodies every frame, so the tests check what the game plays on any machine
    /// and the thread count is a question of speed only.</summary>
    [Fact]
    public void The_solver_thread_count_changes_no_frame()
    {
        var input = Fight();
        var oneThread = new List<string>();
        Replays.Play(FightScene, Seed, input, Frames, (_, state) => oneThread.Add(state), gameThreads: false);
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        int before = pool.ThreadCount;
        try
        {
            foreach (int threads in new[] { 2, 5 })
            {
                pool.ChangeThreadCount(threads);
                string? diff = null;
                Replays.Play(FightScene, Seed, input, Frames, (i, state) =>
                {
                    if (diff == null && state != oneThread[i - 1]) diff = $"frame {i}: " + FirstDifference(oneThread[i - 1], state);
                });
                Assert.True(diff == null, $"{threads} threads, {diff}");
            }
        }
        finally
        {
            pool.ChangeThreadCount(before);
        }
    }

    /// <summary>The fight as the game plays it (solver threads), and the intro building's first second on the tests'
    /// one thread: its stacked boxes and bottles settle on contacts whose order must not follow anything that
    /// changes from one process to the next.</summary>
    [Theory]
    [InlineData(FightScene, Frames, true)]
    [InlineData(SceneNames.BuildingSceneIntro, 60, false)]
    public void A_scene_ends_bit_for_bit_the_same_in_two_processes(string scene, int frames, bool gameThreads)
    {
        var dir = Path.Combine(Path.GetTempPath(), "corner-office-replay-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var recording = Path.Combine(dir, "input.txt");
        var input = scene == FightScene ? Fight() : new InputRecording();
        if (scene != FightScene) input.Hold(frames);
        File.WriteAllText(recording, input.ToText());
        var results = new string[2];
        for (int run = 0; run < 2; run++)
        {
            var output = Path.Combine(dir, $"bodies{run}.txt");
            RunReplayProcess(scene, frames, gameThreads, recording, output);
            results[run] = File.ReadAllText(output);
        }
        Assert.True(results[0].Length > 0);
        Assert.True(results[0] == results[1], FirstDifference(results[0], results[1]));
    }

    static void RunReplayProcess(string scene, int frames, bool gameThreads, string recording, string output)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var self = typeof(ReplayTests).Assembly.Location;
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", self, ReplayRunner.Command, scene, Seed.ToString(), recording, frames.ToString(), output })
            info.ArgumentList.Add(a);
        if (!gameThreads) info.ArgumentList.Add(ReplayRunner.OneThread);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(180_000), "the replay process did not finish");
        Assert.True(p.ExitCode == 0, $"replay process exit {p.ExitCode}: {stdout.Result}\n{stderr.Result}");
    }

    static string FirstDifference(string a, string b)
    {
        var la = a.Split('\n');
        var lb = b.Split('\n');
        for (int i = 0; i < Math.Min(la.Length, lb.Length); i++)
            if (la[i] != lb[i]) return la[i] + "  vs  " + lb[i];
        return $"{la.Length} bodies vs {lb.Length}";
    }
}
