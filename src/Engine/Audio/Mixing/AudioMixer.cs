namespace Engine.Audio;

/// <summary>What an exposed mixer parameter drives.</summary>
public enum MixerParameterTarget
{
    /// <summary>The group's volume in decibels (clamped to the parameter's range; -80 and below is silence).</summary>
    Volume,
    /// <summary>The group's low-pass cutoff in hertz (22000 and above: no filtering).</summary>
    LowPassCutoff,
    /// <summary>The group's pitch factor (playback speed of everything routed through it).</summary>
    Pitch,
}

/// <summary>One exposed parameter as written in a mixer asset.</summary>
[Serializable]
public sealed class ExposedParameter
{
    public string name = "";
    public AudioMixerGroup? group;
    public MixerParameterTarget target;
    /// <summary>Range the written value is clamped to before it reaches the group; NaN (absent): the target's whole range.</summary>
    public float min = float.NaN, max = float.NaN;

    [NonSerialized] internal float? setValue;

    internal float Min => !float.IsNaN(min) ? min : target switch { MixerParameterTarget.Volume => AudioMixerGroup.SilentDb, MixerParameterTarget.LowPassCutoff => 10f, _ => 0.01f };
    internal float Max => !float.IsNaN(max) ? max : target switch { MixerParameterTarget.Volume => AudioMixerGroup.MaxDb, MixerParameterTarget.LowPassCutoff => float.PositiveInfinity, _ => 10f };

    internal float Live => target switch
    {
        MixerParameterTarget.Volume => group!.volume,
        MixerParameterTarget.LowPassCutoff => group!.lowPassCutoff,
        _ => group!.pitch,
    };

    internal float Authored => target switch
    {
        MixerParameterTarget.Volume => group!.authoredVolume,
        MixerParameterTarget.LowPassCutoff => group!.authoredLowPassCutoff,
        _ => group!.authoredPitch,
    };

    internal void Write(float value)
    {
        float v = Math.Clamp(value, Min, Max);
        switch (target)
        {
            case MixerParameterTarget.Volume: group!.volume = v; break;
            case MixerParameterTarget.LowPassCutoff: group!.lowPassCutoff = v; break;
            default: group!.pitch = v; break;
        }
    }
}

/// <summary>
/// A set of mixer groups and the parameters the game moves by name. A data asset:
/// { "$type": "AudioMixer", "groups": [ "Audio/Mixer/Master", ... ],
///   "exposed": [ { "name": "SFX", "group": "Audio/Mixer/SFX", "target": "Volume", "min": -80, "max": 0 } ] }.
///
/// What the game's values mean is set in one place, the game's mixer (Resources/Audio/Mixer/GameMixer.json):
/// <list type="bullet">
/// <item>"MusicVolume": the Music group's volume in dB within -80 .. 20. The settings' 3 plays the music 3 dB above
///   its authored level; -80 silences it.</item>
/// <item>"SFX": the SFX group's volume in dB within -80 .. 0. The settings' "on" value 22000 lies above the range
///   and reads as 0 dB (effects at their authored level); -80 silences them.</item>
/// <item>"LowPassFrequency" and "SFXLowPassFrequency": the Music and SFX groups' low-pass cutoffs in Hz. The
///   slow-motion power's 400 .. 7000 muffles; its 50000 is above 22000 and opens the filter fully.</item>
/// <item>"SFXPitchShift": the SFX group's pitch factor, 0.75 in full slow motion, 1 at normal speed.</item>
/// </list>
/// </summary>
public sealed class AudioMixer : DataAsset, ISerializationCallbackReceiver
{
    [SerializeField] List<AudioMixerGroup> groups = new();
    [SerializeField] List<ExposedParameter> exposed = new();

    AudioMixer() { }

    /// <summary>A mixer made in code, with a root group named <paramref name="rootName"/>.</summary>
    public static AudioMixer Create(string name, string rootName = "Master")
    {
        var m = new AudioMixer { name = name };
        m.AddGroup(rootName, null);
        return m;
    }

    /// <summary>The first root group (no parent) of the mixer.</summary>
    public AudioMixerGroup? masterGroup => groups.FirstOrDefault(g => g != null && g.parentGroup is null);

    public IReadOnlyList<AudioMixerGroup> allGroups => groups;
    public IReadOnlyList<ExposedParameter> exposedParameters => exposed;

    /// <summary>Adds a group under <paramref name="parent"/> (the root when none).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.audioMixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var g = AudioMixerGroup.Create(groupName, parent ?? masterGroup);
        g.audioMixer = this;
        groups.Add(g);
        return g;
    }

    /// <summary>The first group with this name, or null.</summary>
    public AudioMixerGroup? FindGroup(string groupName) => groups.FirstOrDefault(g => g != null && g.name == groupName);

    /// <summary>Groups whose path ("Master/SFX/Hits") contains <paramref name="subPath"/>, in declaration order; "" gives all.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        groups.Where(g => g != null && g.path.Contains(subPath ?? "", StringComparison.Ordinal)).ToArray();

    /// <summary>Declares a parameter (replacing one of the same name); without a range the target's whole range applies.</summary>
    public ExposedParameter ExposeParameter(string parameterName, AudioMixerGroup group, MixerParameterTarget target, float min = float.NaN, float max = float.NaN)
    {
        if (group.audioMixer != this) throw new ArgumentException("the group belongs to another mixer", nameof(group));
        exposed.RemoveAll(p => p.name == parameterName);
        var p = new ExposedParameter { name = parameterName, group = group, target = target, min = min, max = max };
        exposed.Add(p);
        return p;
    }

    ExposedParameter? Find(string parameterName)
    {
        foreach (var p in exposed) if (p.name == parameterName && p.group != null) return p;
        return null;
    }

    /// <summary>Sets an exposed parameter. False, and nothing changes, when the mixer has no parameter of that name or the value is NaN.</summary>
    public bool SetFloat(string parameterName, float value)
    {
        var p = Find(parameterName);
        if (p == null || float.IsNaN(value)) return false;
        p.setValue = value;
        p.Write(value);
        return true;
    }

    /// <summary>The value last set (as written, before clamping), or the group's live value when none is set.</summary>
    public bool GetFloat(string parameterName, out float value)
    {
        var p = Find(parameterName);
        if (p == null) { value = 0; return false; }
        value = p.setValue ?? p.Live;
        return true;
    }

    /// <summary>Forgets a value set by <see cref="SetFloat"/>: the group goes back to its authored value.</summary>
    public bool ClearFloat(string parameterName)
    {
        var p = Find(parameterName);
        if (p == null) return false;
        p.setValue = null;
        p.Write(p.Authored);
        return true;
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize() { }

    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        foreach (var g in groups)
            if (g != null && g.audioMixer == null) g.audioMixer = this;
    }
}
