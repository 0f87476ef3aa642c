using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>
/// Ties the mixer into the frame. After every frame's late update it hands the mixer the listener's pose and every
/// source's world position, brings one-shot voices in line with their source, and, when no sound device pulls the
/// mix, advances it by the frame's real (unscaled) time. Also teaches the resource store to read .wav files as clips.
/// </summary>
internal static class AudioSystem
{
    static readonly List<AudioSource> sources = new(64);
    static readonly List<AudioListener> listeners = new(2);

#pragma warning disable CA2255 // the engine's own subsystems register when the engine assembly loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        EngineLoop.AfterLateUpdate += AfterLateUpdate;
        EngineLoop.ResetState += ResetState;
        Resources.RegisterLoader(".wav", (file, path) => WavDecoder.Load(file, Path.GetFileName(path)));
    }

    static void ResetState()
    {
        sources.Clear();
        listeners.Clear();
        AudioEngine.Reset();
    }

    internal static void Add(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal static void Remove(AudioSource s) => sources.Remove(s);
    internal static void Add(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    internal static void Remove(AudioListener l) => listeners.Remove(l);

    /// <summary>The listener the mix is heard from: the most recently enabled one.</summary>
    internal static AudioListener? ActiveListener => listeners.Count > 0 ? listeners[^1] : null;

    internal static void AfterLateUpdate()
    {
        lock (AudioEngine.Sync)
        {
            var l = ActiveListener;
            if (l != null) AudioEngine.SetListener(l.transform.position, l.transform.right);
            for (int i = 0; i < sources.Count; i++) sources[i].SyncVoices();
        }
        AudioEngine.Advance(Time.unscaledDeltaTime);
    }
}
