using System.Collections;
using System.Globalization;
using Engine;

namespace Engine.Tests.Core;

/// <summary>Writes what it sees of the clock at its first calls, and a routine begun in Start.</summary>
public class ClockWitness : Behaviour
{
    public static readonly List<string> Log = new();
    public string id = "";
    bool fixedSeen, updateSeen;

    static string Clock() => string.Create(CultureInfo.InvariantCulture,
        $"frame {Time.frameCount} time {Time.time:R} dt {Time.deltaTime:R} fixed {Time.inFixedTimeStep} fixedTime {Time.fixedTime:R} since load {Time.timeSinceLevelLoad:R}");

    protected override void Start()
    {
        Log.Add($"{id} start: {Clock()}");
        StartCoroutine(Later());
        // an object made in Start is started in the same pass
        if (id == "a") new GameObject("made in start").AddComponent<ClockWitness>().id = "made";
    }

    IEnumerator Later()
    {
        yield return null;
        Log.Add($"{id} routine, a frame on: {Clock()}");
        yield return new WaitForSeconds(0.05f);
        Log.Add($"{id} routine, 0.05 s on: {Clock()}");
    }

    protected override void FixedUpdate()
    {
        if (fixedSeen) return;
        fixedSeen = true;
        Log.Add($"{id} first fixed update: {Clock()}");
    }

    protected override void Update()
    {
        if (updateSeen) return;
        updateSeen = true;
        Log.Add($"{id} first update: {Clock()}");
    }
}

public class FrameAheadTests
{
    static List<string> Play(float frameTime, bool ahead, out int startsBeforeNextFrame)
    {
        var host = new HeadlessHost(frameTime);
        ClockWitness.Log.Clear();
        SceneManager.ClearRegistry();
        SceneManager.Register("Level", 0, _ =>
        {
            new GameObject("a").AddComponent<ClockWitness>().id = "a";
            new GameObject("b").AddComponent<ClockWitness>().id = "b";
        });
        int polls = 0;
        void Poll() => ClockWitness.Log.Add($"input poll {++polls}");
        EngineLoop.Input += Poll;
        try
        {
            host.RunFrames(3);
            SceneManager.LoadScene("Level");
            host.RunFrame();
            if (ahead) EngineLoop.BeginNextFrame(frameTime);
            startsBeforeNextFrame = ClockWitness.Log.Count(l => l.Contains(" start:"));
            host.RunFrames(30);
        }
        finally { EngineLoop.Input -= Poll; }
        return ClockWitness.Log.ToList();
    }

    [Theory]
    [InlineData(0.003f)]     // the next frame runs no physics step: its Start calls come with its updates
    [InlineData(1f / 60f)]   // it runs one: they come with its first step
    [InlineData(0.1f)]       // it runs several
    public void A_frame_begun_ahead_runs_the_calls_the_clock_and_the_routines_the_frame_would_have_run(float frameTime)
    {
        var plain = Play(frameTime, ahead: false, out int plainEarly);
        var begun = Play(frameTime, ahead: true, out int begunEarly);

        Assert.Equal(0, plainEarly);
        Assert.Equal(3, begunEarly);   // a, b and the object a made, before the next frame was asked for
        Assert.Equal(plain, begun);
        Assert.Contains(plain, l => l.StartsWith("made routine, 0.05 s on", StringComparison.Ordinal));
    }

    [Fact]
    public void A_frame_is_begun_once_and_not_while_the_game_is_paused()
    {
        var host = new HeadlessHost();
        host.RunFrame();
        int frame = Time.frameCount;
        EngineLoop.BeginNextFrame(1f / 60f);
        EngineLoop.BeginNextFrame(1f / 60f);
        Assert.Equal(frame + 1, Time.frameCount);
        host.RunFrame();   // continues the begun frame
        Assert.Equal(frame + 1, Time.frameCount);
        host.RunFrame();
        Assert.Equal(frame + 2, Time.frameCount);

        Application.NotifyMinimised(true);
        try
        {
            EngineLoop.BeginNextFrame(1f / 60f);
            Assert.Equal(frame + 2, Time.frameCount);
        }
        finally { Application.NotifyMinimised(false); }
    }
}
