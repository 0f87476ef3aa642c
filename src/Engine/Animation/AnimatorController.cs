namespace Engine.Animation;

/// <summary>A state of an animator controller: a clip played at a speed, with an optional loop override.</summary>
public sealed class AnimatorState
{
    public string name = "";
    /// <summary>Resource path of the clip asset.</summary>
    public string? clipPath;
    /// <summary>The clip (loaded from <see cref="clipPath"/> when first needed, or set in code).</summary>
    public AnimationClip? clip;
    public float speed = 1f;
    /// <summary>Replaces the clip's own loop flag when set.</summary>
    public bool? loopOverride;

    public bool loops => loopOverride ?? clip?.loop ?? false;
    public float length => clip?.length ?? 0f;
}

/// <summary>Maps state names to clips, and names the state an animator starts in.</summary>
public sealed partial class AnimatorController
{
    readonly List<AnimatorState> _states = new();

    public string? defaultState;

    public IReadOnlyList<AnimatorState> states => _states;

    public AnimatorState AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (string.IsNullOrEmpty(state.name)) throw new ArgumentException("a state needs a name");
        if (FindState(state.name) != null) throw new ArgumentException($"the controller already has a state \"{state.name}\"");
        if (!float.IsFinite(state.speed)) throw new ArgumentException($"state \"{state.name}\" has no usable speed");
        _states.Add(state);
        return state;
    }

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f, bool? loop = null) =>
        AddState(new AnimatorState { name = name, clip = clip, speed = speed, loopOverride = loop });

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.name == name) return s;
        return null;
    }
}
