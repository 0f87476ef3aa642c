namespace Engine.Audio;

/// <summary>
/// The ears of the scene: 3D sources are attenuated by their distance to this object and panned by where they lie
/// to its right or left. With several enabled listeners the most recently enabled one is heard; with none, the
/// mix is heard from the world origin facing +z.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of everything heard, 0..1.</summary>
    public static float volume { get => AudioEngine.masterVolume; set => AudioEngine.masterVolume = value; }

    /// <summary>Pauses every source (their positions hold) except those that ignore the listener's pause.</summary>
    public static bool pause { get => AudioEngine.paused; set => AudioEngine.paused = value; }

    protected override void OnEnable()
    {
        AudioSystem.Add(this);
        AudioEngine.SetListener(transform.position, transform.right);
    }

    protected override void OnDisable() => AudioSystem.Remove(this);
}
