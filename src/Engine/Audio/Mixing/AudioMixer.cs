namespace Engine.Audio;

/// <summary>What an exposed mixer parameter drives.</summary>
public enum MixerParameterTarget
{
    /// <summary>The group's volume in decibels (values are clamped to the parameter's range; -80 and below is silence).</summary>
    Volume,
    /// <summary>The group's low-pass cutoff in hertz (22000 and above: no filtering).</summary>
    LowPassCutoff,
    /// <summary>The group's pitch factor (playback speed of everything routed through it).</summary>
    Pitch,
}

/// <summary>A named handle on one property of one group; values written are clamped to min .. max before they reach the group.</summary>
public sealed class ExposedParameter
{
    public string name { get; }
    public AudioMixerGroup group { get; }
    public MixerParameterTarget target { get; }
    public float min { get; }
    public float max { get; }
    /// <summary>The group's value when the parameter was declared; <see cref="AudioMixer.ClearFloat"/> goes back to it.</summary>
    public float authoredValue { get; }
    internal float? setValue;

    internal ExposedParameter(string name, AudioMixerGroup group, MixerParameterTarget target, float min, float max)
    {
        this.name = name;
        this.group = group;
        this.target = target;
        this.min = min;
        this.max = max;
        authoredValue = Read();
    }

    internal float Read() => target switch
    {
        MixerParameterTarget.Volume => group.volume,
        MixerParameterTarget.LowPassCutoff => group.lowPassCutoff,
        _ => group.pitch,
    };

    internal void Write(float value)
    {
        float v = Math.Clamp(value, min, max);
        switch (target)
        {
            case MixerParameterTarget.Volume: group.volume = v; break;
            case MixerParameterTarget.LowPassCutoff: group.lowPassCutoff = v; break;
            default: group.pitch = v; break;
        }
    }
}

/// <summary>
/// A tree of mixer groups under one root ("Master"), and the parameters the game may move by name.
///
/// How the game's values map (declared in the game's mixer asset, Resources/Audio/GameMixer.json):
/// <list type="bullet">
/// <item>"MusicVolume" drives the Music group's volume in dB within -80 .. 20: the settings' 3 plays music 3 dB above
///   its authored level, -80 silences it.</item>
/// <item>"SFX" drives the SFX group's volume in dB within -80 .. 0: the settings' "on" value 22000 is above the range
///   and reads as 0 dB (effects at their authored level), -80 silences them.</item>
/// <item>"LowPassFrequency" and "SFXLowPassFrequency" drive the Music and SFX groups' low-pass cutoffs in Hz; the
///   slow-motion power's 400 .. 7000 muffles, its 50000 is above 22000 and opens the filter fully.</item>
/// <item>"SFXPitchShift" drives the SFX group's pitch factor (0.75 in full slow motion, 1 normal).</item>
/// </list>
/// </summary>
public sealed class AudioMixer
{
    readonly Dictionary<string, ExposedParameter> parameters = new(StringComparer.Ordinal);
    readonly List<AudioMixerGroup> groups = new();

    public string name { get; set; }
    public AudioMixerGroup masterGroup { get; }

    public AudioMixer(string name, string rootName = "Master")
    {
        this.name = name;
        masterGroup = new AudioMixerGroup(rootName) { audioMixer = this };
        groups.Add(masterGroup);
    }

    public IReadOnlyList<AudioMixerGroup> allGroups => groups;
    public IEnumerable<ExposedParameter> exposedParameters => parameters.Values;

    /// <summary>Adds a group under <paramref name="parent"/> (the root when none).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.audioMixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(groupName, parent ?? masterGroup) { audioMixer = this };
        groups.Add(g);
        return g;
    }

    /// <summary>The first group with this name, or null.</summary>
    public AudioMixerGroup? FindGroup(string groupName) => groups.FirstOrDefault(g => g.name == groupName);

    /// <summary>Groups whose path ("Master/SFX/Hits") contains <paramref name="subPath"/>, in declaration order; "" gives all.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        groups.Where(g => g.path.Contains(subPath ?? "", StringComparison.Ordinal)).ToArray();

    /// <summary>Declares a parameter; the default range depends on the target (volume -80 .. 20 dB, cutoff 10 .. 22000 Hz, pitch 0.01 .. 10).</summary>
    public ExposedParameter ExposeParameter(string parameterName, AudioMixerGroup group, MixerParameterTarget target, float? min = null, float? max = null)
    {
        if (group.audioMixer != this) throw new ArgumentException("the group belongs to another mixer", nameof(group));
        var (dmin, dmax) = target switch
        {
            MixerParameterTarget.Volume => (AudioMixerGroup.SilentDb, AudioMixerGroup.MaxDb),
            MixerParameterTarget.LowPassCutoff => (10f, float.PositiveInfinity),
            _ => (0.01f, 10f),
        };
        var p = new ExposedParameter(parameterName, group, target, min ?? dmin, max ?? dmax);
        parameters[parameterName] = p;
        return p;
    }

    /// <summary>Sets an exposed parameter. False (and nothing changes) when the mixer has no parameter of that name or the value is not a number.</summary>
    public bool SetFloat(string parameterName, float value)
    {
        if (float.IsNaN(value) || !parameters.TryGetValue(parameterName, out var p)) return false;
        p.setValue = value;
        p.Write(value);
        return true;
    }

    /// <summary>The value last set by <see cref="SetFloat"/> (as written, before clamping), or the authored value when none is set.</summary>
    public bool GetFloat(string parameterName, out float value)
    {
        if (!parameters.TryGetValue(parameterName, out var p)) { value = 0; return false; }
        value = p.setValue ?? p.Read();
        return true;
    }

    /// <summary>Forgets a value set by <see cref="SetFloat"/>: the group goes back to its authored value.</summary>
    public bool ClearFloat(string parameterName)
    {
        if (!parameters.TryGetValue(parameterName, out var p)) return false;
        p.setValue = null;
        p.Write(p.authoredValue);
        return true;
    }

    public override string ToString() => name;
}
