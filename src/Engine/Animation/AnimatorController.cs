namespace Engine.Animation;

/// <summary>A state of an animator controller: a clip played at a speed, with an optional loop override.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    /// <summary>The clip (a resource path in JSON).</summary>
    public AnimationClip? clip;
    public float speed = 1f;
    /// <summary>Replaces the clip's own loop flag when set.</summary>
    public bool? loop;

    public bool loops => loop ?? (clip != null && clip.loop);
    public float length => clip != null ? clip.duration : 0f;
}

/// <summary>
/// Maps state names to clips, and names the state an animator starts in. A data asset:
/// <code>
/// { "$type": "AnimatorController", "defaultState": "Idle",
///   "states": [ { "name": "Idle", "clip": "Animations/Idle", "loop": true },
///               { "name": "Punch", "clip": "Animations/Punch", "speed": 1.5 } ] }
/// </code>
/// "speed" defaults to 1; "loop", when given, overrides the clip's loop flag. Without a default state the
/// animator starts with nothing playing.
/// </summary>
public sealed class AnimatorController : DataAsset, ISerializationCallbackReceiver
{
    public string? defaultState;
    public AnimatorState[] states = [];

    Dictionary<string, AnimatorState>? _byName;

    public AnimatorState AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Check(state);
        if (FindState(state.name) != null) throw new ArgumentException($"the controller already has a state '{state.name}'");
        states = [.. states, state];
        _byName = null;
        return state;
    }

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f, bool? loop = null) =>
        AddState(new AnimatorState { name = name, clip = clip, speed = speed, loop = loop });

    public AnimatorState? FindState(string name)
    {
        if (_byName == null || _byName.Count != states.Length)
        {
            _byName = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
            foreach (var s in states)
                if (s != null) _byName.TryAdd(s.name, s);
        }
        return _byName.TryGetValue(name, out var found) ? found : null;
    }

    /// <summary>The clips of the states, each once, in state order.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var s in states)
                if (s?.clip != null && !list.Contains(s.clip)) list.Add(s.clip);
            return list.ToArray();
        }
    }

    static void Check(AnimatorState s)
    {
        if (string.IsNullOrEmpty(s.name)) throw new ArgumentException("a state needs a name");
        if (!float.IsFinite(s.speed)) throw new ArgumentException($"state '{s.name}' has no usable speed");
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize() { }

    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        _byName = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in states ?? [])
        {
            if (s == null) throw new FormatException("a state entry is empty");
            try { Check(s); }
            catch (ArgumentException e) { throw new FormatException(e.Message); }
            if (!seen.Add(s.name)) throw new FormatException($"state '{s.name}' is listed twice");
        }
        if (!string.IsNullOrEmpty(defaultState) && !seen.Contains(defaultState))
            throw new FormatException($"the default state '{defaultState}' is not one of the states");
    }
}
