using System.Globalization;
using System.Text;

/// <summary>
/// Plays a scene headless from a seed and a recorded input, with the physics as the game plays it, and reads the
/// result as the exact positions and rotations of every body: two plays of the same scene, seed and input must give
/// the same text, in one process and in two.
/// </summary>
public static class Replays
{
    /// <summary>
    /// Plays <paramref name="frames"/> frames of the scene at 60 frames a second and returns the bodies' state after
    /// the last one. <paramref name="everyFrame"/>, when given, is called after each frame with the frame number and
    /// that frame's state. Without <paramref name="gameThreads"/> the solver keeps to one thread, as in the tests.
    /// </summary>
    public static string Play(string sceneName, int seed, InputRecording input, int frames, Action<int, string>? everyFrame = null,
        bool gameThreads = true)
    {
        var host = new HeadlessHost(1f / 60f);
        if (gameThreads) GamePhysics.ApplyPlaySettings();
        Engine.Random.InitState(seed);
        var previous = Engine.Input.Input.Source;
        Engine.Input.Input.Source = new ReplayInputSource(input);
        try
        {
            SceneManager.LoadScene(sceneName);
            for (int i = 1; i <= frames; i++)
            {
                host.RunFrame();
                everyFrame?.Invoke(i, BodyState());
            }
            return BodyState();
        }
        finally
        {
            Engine.Input.Input.Source = previous;
            Physics.multithreaded = false;
        }
    }

    /// <summary>Every active body of the loaded scenes by its place in the hierarchy, with its position and rotation
    /// as the exact bits of each float.</summary>
    public static string BodyState()
    {
        var rows = new List<string>();
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
        {
            var p = rb.position;
            var q = rb.rotation;
            rows.Add(PathOf(rb.transform) + " " + Bits(p.x) + Bits(p.y) + Bits(p.z) + Bits(q.x) + Bits(q.y) + Bits(q.z) + Bits(q.w));
        }
        rows.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder();
        foreach (var r in rows) sb.Append(r).Append('\n');
        return sb.ToString();
    }

    static string Bits(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);

    static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var c = t; c != null; c = c.parent) parts.Add(c.name + "#" + c.GetSiblingIndex().ToString(CultureInfo.InvariantCulture));
        parts.Reverse();
        return string.Join('/', parts);
    }
}
