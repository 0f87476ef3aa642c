namespace Engine;

/// <summary>
/// Runs the game with no window and no devices, at a fixed simulated frame time, so that a run of N frames
/// is exact and repeatable. Creating one resets every piece of engine state.
/// </summary>
public class HeadlessHost
{
    public float frameTime { get; set; }

    public HeadlessHost(float frameTime = 1f / 60f)
    {
        this.frameTime = frameTime;
        EngineLoop.Reset();
    }

    /// <summary>The scene that a fresh host starts with ("Untitled"); objects made by tests go there.</summary>
    public Scene activeScene => SceneManager.GetActiveScene();

    public void RunFrame() => EngineLoop.Frame(frameTime);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) EngineLoop.Frame(frameTime);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / frameTime - 1e-4);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            EngineLoop.Frame(frameTime);
        }
        return condition();
    }
}
