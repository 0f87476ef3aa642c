using Engine.Audio.Dsp;

namespace Engine.Audio;

/// <summary>
/// A bus of a mixer: the sources routed to it and its child groups are summed, low-passed, given the group's volume
/// and handed to the parent group (a mixer's root group feeds the engine's output). The group's pitch multiplies the
/// playback speed of every voice below it, like slowing a tape: pitch and duration change together.
/// Properties may be set from the main thread at any time; they take effect from the next mixed block.
/// </summary>
public sealed class AudioMixerGroup
{
    /// <summary>Volumes at or below this are silence.</summary>
    public const float SilentDb = -80f;
    /// <summary>Loudest boost a group gives.</summary>
    public const float MaxDb = 20f;
    /// <summary>A low-pass cutoff at or above this passes everything (the group's filter is off).</summary>
    public const float OpenLowPass = 22000f;

    float volumeDb, lowPass = OpenLowPass, pitchFactor = 1f;

    public string name { get; set; }
    public AudioMixer? audioMixer { get; internal set; }
    public AudioMixerGroup? parent { get; private set; }
    internal readonly List<AudioMixerGroup> children = new();

    // Mixing state, touched by the mixer thread under the engine lock.
    internal readonly float[] buffer = new float[AudioEngine.MaxBlock * 2];
    internal bool active;
    internal readonly Biquad lowPassFilter = new(BiquadKind.LowPass, OpenLowPass, 0.707f);
    internal float lastGain = -1f;
    internal int registeredEpoch = -1;
    internal int depth;

    public AudioMixerGroup(string name, AudioMixerGroup? parent = null)
    {
        this.name = name;
        if (parent != null) SetParent(parent);
    }

    internal void SetParent(AudioMixerGroup? p)
    {
        for (var a = p; a != null; a = a.parent)
            if (a == this) throw new InvalidOperationException($"mixer group {name} cannot be its own ancestor");
        lock (AudioEngine.Sync)
        {
            parent?.children.Remove(this);
            parent = p;
            p?.children.Add(this);
            AudioEngine.TopologyChanged();
        }
    }

    /// <summary>Volume in decibels, -80 (silent) .. 20.</summary>
    public float volume
    {
        get => volumeDb;
        set { if (!float.IsNaN(value)) lock (AudioEngine.Sync) volumeDb = Math.Clamp(value, SilentDb, MaxDb); }
    }

    /// <summary>Cutoff of the group's low-pass in hertz, 10 .. 22000 (22000 and above: no filtering).</summary>
    public float lowPassCutoff
    {
        get => lowPass;
        set
        {
            if (float.IsNaN(value)) return;
            lock (AudioEngine.Sync)
            {
                lowPass = Math.Clamp(value, 10f, OpenLowPass);
                lowPassFilter.cutoffFrequency = lowPass >= OpenLowPass ? float.PositiveInfinity : lowPass;
            }
        }
    }

    /// <summary>Speed factor of everything routed here, 0.01 .. 10.</summary>
    public float pitch
    {
        get => pitchFactor;
        set { if (float.IsFinite(value)) lock (AudioEngine.Sync) pitchFactor = Math.Clamp(value, 0.01f, 10f); }
    }

    /// <summary>The group and its ancestors' pitch multiplied together.</summary>
    internal float EffectivePitch()
    {
        float p = 1f;
        for (var g = this; g != null; g = g.parent) p *= g.pitchFactor;
        return p;
    }

    /// <summary>"Master/SFX/Impacts".</summary>
    public string path => parent == null ? name : parent.path + "/" + name;

    public override string ToString() => path;
}
