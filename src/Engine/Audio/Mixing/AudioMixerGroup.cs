using Engine.Audio.Dsp;

namespace Engine.Audio;

/// <summary>
/// A bus of a mixer: the sources routed to it and its child groups are summed, low-passed, given the group's volume
/// and handed to the parent group (a root group feeds the engine's output). The group's pitch multiplies the
/// playback speed of every voice below it, like slowing a tape: pitch and duration change together.
///
/// A group is a data asset of its own, so sources and sound banks name it by resource path:
/// { "$type": "AudioMixerGroup", "mixer": "Audio/Mixer/GameMixer", "parent": "Audio/Mixer/Master", "volumeDb": 0 }
/// (also "lowPassHz", "pitchFactor").
/// The file's values are the authored ones; <see cref="volume"/>, <see cref="lowPassCutoff"/> and <see cref="pitch"/>
/// are the live values, which start from them and go back to them through <see cref="AudioMixer.ClearFloat"/>.
/// Live values may be set from the main thread at any time and take effect from the next mixed block.
/// </summary>
public sealed class AudioMixerGroup : DataAsset, ISerializationCallbackReceiver
{
    /// <summary>Volumes at or below this are silence.</summary>
    public const float SilentDb = -80f;
    /// <summary>Loudest boost a group gives.</summary>
    public const float MaxDb = 20f;
    /// <summary>A low-pass cutoff at or above this passes everything (the group's filter is off).</summary>
    public const float OpenLowPass = 22000f;

    // Authored values.
    [SerializeField] AudioMixer? mixer;
    [SerializeField] AudioMixerGroup? parent;
    [SerializeField] float volumeDb;
    [SerializeField] float lowPassHz = OpenLowPass;
    [SerializeField] float pitchFactor = 1f;

    // Live values.
    float liveVolume, liveLowPass = OpenLowPass, livePitch = 1f;
    AudioMixerGroup? linkedParent;
    internal readonly List<AudioMixerGroup> children = new();

    // Mixing state, touched by the mixer thread under the engine lock.
    internal readonly float[] buffer = new float[AudioEngine.MaxBlock * 2];
    internal bool active;
    internal readonly Biquad lowPassFilter = new(BiquadKind.LowPass, float.PositiveInfinity, 0.707f);
    internal float lastGain = -1f;
    internal int registeredEpoch = -1;
    internal int depth;

    AudioMixerGroup() { }

    /// <summary>A group made in code, under <paramref name="parentGroup"/>, with these authored values.</summary>
    public static AudioMixerGroup Create(string name, AudioMixerGroup? parentGroup = null, float volumeDb = 0f, float lowPassHz = OpenLowPass, float pitch = 1f)
    {
        var g = new AudioMixerGroup { name = name, parent = parentGroup, volumeDb = volumeDb, lowPassHz = lowPassHz, pitchFactor = pitch };
        g.Link();
        return g;
    }

    public AudioMixer? audioMixer { get => mixer; internal set => mixer = value; }

    /// <summary>The group this one feeds; null for a root.</summary>
    public AudioMixerGroup? parentGroup => linkedParent;

    public float authoredVolume => volumeDb;
    public float authoredLowPassCutoff => lowPassHz;
    public float authoredPitch => pitchFactor;

    void Link()
    {
        liveVolume = Math.Clamp(float.IsNaN(volumeDb) ? 0 : volumeDb, SilentDb, MaxDb);
        SetLowPass(lowPassHz);
        livePitch = float.IsFinite(pitchFactor) ? Math.Clamp(pitchFactor, 0.01f, 10f) : 1f;
        SetParent(parent);
    }

    void SetParent(AudioMixerGroup? p)
    {
        for (var a = p; a is not null; a = a.linkedParent)
            if (ReferenceEquals(a, this)) throw new InvalidDataException($"mixer group {name} cannot feed itself");
        lock (AudioEngine.Sync)
        {
            linkedParent?.children.Remove(this);
            linkedParent = p;
            p?.children.Add(this);
            AudioEngine.TopologyChanged();
        }
    }

    /// <summary>Live volume in decibels, -80 (silent) .. 20.</summary>
    public float volume
    {
        get => liveVolume;
        set { if (!float.IsNaN(value)) lock (AudioEngine.Sync) liveVolume = Math.Clamp(value, SilentDb, MaxDb); }
    }

    /// <summary>Live cutoff of the group's low-pass in hertz, 10 .. 22000 (22000 and above: no filtering).</summary>
    public float lowPassCutoff
    {
        get => liveLowPass;
        set { if (!float.IsNaN(value)) SetLowPass(value); }
    }

    void SetLowPass(float hz)
    {
        lock (AudioEngine.Sync)
        {
            liveLowPass = float.IsNaN(hz) ? OpenLowPass : Math.Clamp(hz, 10f, OpenLowPass);
            lowPassFilter.cutoffFrequency = liveLowPass >= OpenLowPass ? float.PositiveInfinity : liveLowPass;
        }
    }

    /// <summary>Live speed factor of everything routed here, 0.01 .. 10.</summary>
    public float pitch
    {
        get => livePitch;
        set { if (float.IsFinite(value)) lock (AudioEngine.Sync) livePitch = Math.Clamp(value, 0.01f, 10f); }
    }

    /// <summary>The group's and its ancestors' pitch multiplied together.</summary>
    internal float EffectivePitch()
    {
        float p = 1f;
        for (var g = this; g is not null; g = g.linkedParent) p *= g.livePitch;
        return p;
    }

    /// <summary>"Master/SFX/Impacts".</summary>
    public string path => linkedParent is null ? name : linkedParent.path + "/" + name;

    void ISerializationCallbackReceiver.OnBeforeSerialize() { }
    void ISerializationCallbackReceiver.OnAfterDeserialize() => Link();

    public override string ToString() => path;
}
