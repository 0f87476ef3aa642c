namespace Engine.Animation;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: slows with the time scale, stops at 0.</summary>
    Normal,
    /// <summary>Real time, whatever the time scale.</summary>
    UnscaledTime,
}

/// <summary>A snapshot of the state an animator plays.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float time, float length, float speed, bool loop)
    {
        this.name = name;
        this.time = time;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>The state's name ("" when nothing plays).</summary>
    public string name { get; }
    /// <summary>Seconds of clip time played since the state started (past the length for a looping state).</summary>
    public float time { get; }
    /// <summary>The clip's length in seconds.</summary>
    public float length { get; }
    /// <summary>The state's own speed times the animator's speed.</summary>
    public float speed { get; }
    public bool loop { get; }

    /// <summary>Passes played: 0..1 over the first pass, 2.5 halfway through the third. A state that does not loop
    /// stops at 1. A clip of length 0 counts as finished (1).</summary>
    public float normalizedTime => length > 0f ? time / length : 1f;

    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on the bones (transforms found by name under this object)
/// in the animation phase of every frame, and fires the clips' events as calls by name on this object's components.
/// <para>
/// Events fire when playback passes their time, in time order, each once per pass: those at the start time when a
/// state starts, all that a long frame passes, those of the end and of the start again at a loop's wrap, those at the
/// very end of a clip that does not loop (after which it holds its last pose), and none while the speed is 0 or
/// negative. A state change made by an event stops the remaining events of that frame. A method that no component
/// has is a warning, logged once per name.
/// </para>
/// </summary>
public sealed class Animator : Behaviour, IPlayingQuery
{
    /// <summary>The states this animator plays; its default state starts when the animator first runs.</summary>
    public AnimatorController? controller;
    /// <summary>Multiplies every state's speed. 0 freezes the pose and the events.</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    AnimatorController? _startedWith;
    AnimatorState? _state;
    float _time;
    bool _startInclusive;
    int _generation;

    // cross-fade: the pose the bones had when it began, blended out over the duration
    float _fadeDuration, _fadeElapsed;
    Transform?[] _fadeBones = [];
    Quaternion[] _fadeRot = [];
    Vector3[] _fadePos = [];
    Vector3[] _fadeScale = [];
    int _fadeCount;

    Dictionary<string, Transform>? _bonesByName;
    readonly Dictionary<AnimationClip, (int version, Transform?[] bones)> _bindings = new();
    AnimationClip? _lastClip;
    int _lastClipVersion;
    Transform?[]? _lastBones;

    // ----- queries -----

    /// <summary>The state playing now, or null.</summary>
    public AnimatorState? currentState => _state;

    /// <summary>The clips of the controller, each once (empty without a controller).</summary>
    public AnimationClip[] animationClips => controller != null ? controller.animationClips : [];

    /// <summary>True while a state plays: it loops, or it has not reached the end of its clip.</summary>
    public bool isPlaying => _state != null && (_state.loops || _time < _state.length);

    public bool IsInTransition(int layer = 0) => _state != null && _fadeCount > 0 && _fadeElapsed < _fadeDuration;

    /// <summary>Seconds of clip time into the current state. Setting it jumps there without firing events.</summary>
    public float playbackTime
    {
        get => _time;
        set
        {
            if (_state == null || !float.IsFinite(value)) return;
            _time = ClampTime(_state, value);
            _startInclusive = false;
            _generation++;
        }
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (_state == null) return new AnimatorStateInfo("", 0f, 0f, 0f, false);
        return new AnimatorStateInfo(_state.name, _time, _state.length, _state.speed * speed, _state.loops);
    }

    // ----- control -----

    /// <summary>
    /// Plays a state from its start, unless it is the state playing already, which then runs on undisturbed.
    /// </summary>
    public void Play(string stateName)
    {
        EnsureStarted();
        if (_state != null && _state.name == stateName) return;
        StartState(stateName, 0f, 0f);
    }

    /// <summary>Plays a state from normalizedTime (0: the start), restarting it when it already plays. Only layer 0 exists.</summary>
    public void Play(string stateName, int layer, float normalizedTime = 0f)
    {
        EnsureStarted();
        StartState(stateName, normalizedTime, 0f);
    }

    /// <summary>Plays a state from its start, restarting it when it already plays.</summary>
    public void PlayFromStart(string stateName) => Play(stateName, 0, 0f);

    /// <summary>
    /// Starts a state (from normalizedTime) and blends the bones from their present pose into it over duration
    /// seconds. A state that already plays outside a fade is left alone.
    /// </summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = 0f)
    {
        EnsureStarted();
        if (_state != null && _state.name == stateName && !IsInTransition()) return;
        StartState(stateName, normalizedTime, duration);
    }

    /// <summary>Stops playing: the bones keep their pose, no events fire.</summary>
    public void Stop()
    {
        _state = null;
        _fadeCount = 0;
        _generation++;
    }

    /// <summary>Finds the bones again (after the skeleton under this object changed).</summary>
    public void Rebind()
    {
        _bonesByName = null;
        _bindings.Clear();
        _lastClip = null;
    }

    void StartState(string stateName, float normalizedTime, float fade)
    {
        var state = controller != null ? controller.FindState(stateName) : null;
        if (state == null)
        {
            AnimationSystem.WarnOnce("state:" + stateName, $"Animator on '{gameObject.name}' has no state \"{stateName}\"", this);
            return;
        }
        if (fade > 0f && float.IsFinite(fade)) BeginFade(state, fade);
        else _fadeCount = 0;
        _state = state;
        float n = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
        _time = ClampTime(state, n * state.length);
        _startInclusive = true;
        _generation++;
    }

    static float ClampTime(AnimatorState state, float t)
    {
        if (t < 0f) t = 0f;
        if (!state.loops && t > state.length) t = state.length;
        return t;
    }

    void EnsureStarted()
    {
        if (ReferenceEquals(_startedWith, controller)) return;
        _startedWith = controller;
        _state = null;
        _fadeCount = 0;
        _bindings.Clear();
        _lastClip = null;
        if (controller != null && !string.IsNullOrEmpty(controller.defaultState))
            StartState(controller.defaultState, 0f, 0f);
        BindAll();
    }

    /// <summary>Binds every clip of the controller now, as the animator starts, rather than each at its first play
    /// in the middle of a fight: a clip with a bone not found under the animator is left to bind when it plays, as
    /// before (the bone may be added by then, and its warning is given then).</summary>
    void BindAll()
    {
        if (controller == null) return;
        int most = 0;
        foreach (var state in controller.states)
        {
            var clip = state?.clip;
            if (clip == null || _bindings.ContainsKey(clip)) continue;
            var tracks = clip.tracks;
            _bonesByName ??= CollectBones();
            bool all = true;
            for (int i = 0; i < tracks.Count && all; i++) all = _bonesByName.ContainsKey(tracks[i].bone);
            if (!all) continue;
            var bones = new Transform?[tracks.Count];
            for (int i = 0; i < tracks.Count; i++) bones[i] = _bonesByName[tracks[i].bone];
            _bindings[clip] = (clip.version, bones);
            most = Math.Max(most, bones.Length);
        }
        KeepFadeRoom(most);
    }

    /// <summary>Room in the cross-fade's pose arrays for a clip of <paramref name="bones"/> bones.</summary>
    void KeepFadeRoom(int bones)
    {
        if (_fadeBones.Length >= bones) return;
        _fadeBones = new Transform?[bones];
        _fadeRot = new Quaternion[bones];
        _fadePos = new Vector3[bones];
        _fadeScale = new Vector3[bones];
    }

    // ----- lifecycle -----

    protected override void Awake() => AnimationSystem.EnsureRegistered();

    protected override void OnEnable()
    {
        AnimationSystem.Add(this);
        EnsureStarted();
    }

    protected override void OnDisable() => AnimationSystem.Remove(this);

    /// <summary>One frame of the animation phase: advance, fire events, write the pose.</summary>
    internal void Tick()
    {
        EnsureStarted();
        if (_state == null) return;
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        float rate = speed * _state.speed;
        if (!float.IsFinite(rate)) rate = 0f;
        float step = dt * rate;
        if (_fadeCount > 0) _fadeElapsed += dt * MathF.Abs(speed);
        if (step > 0f) Advance(step);
        else if (step < 0f) _time = ClampTime(_state, _time + step); // backwards: no events
        if (this == null || _state == null) return;
        WritePose();
    }

    void Advance(float step)
    {
        var state = _state!;
        var clip = state.clip;
        int gen = _generation;
        float len = state.length;
        if (clip == null)
        {
            _time += step;
            return;
        }
        var events = clip.sortedEvents;
        if (!state.loops || len <= 0f)
        {
            float from = _time;
            float to = MathF.Min(from + step, MathF.Max(len, 0f));
            bool incl = _startInclusive;
            _startInclusive = false;
            _time = state.loops ? from + step : to;
            if (incl || to > from) Fire(events, from, to, incl, gen);
            return;
        }

        float local = _time - MathF.Floor(_time / len) * len;
        if (local >= len) local = 0f;
        bool inclusive = _startInclusive;
        float remaining = step;
        _time += step;
        int passes = 0;
        while (remaining > 0f)
        {
            float room = len - local;
            if (remaining < room)
            {
                _startInclusive = false;
                if (!Fire(events, local, local + remaining, inclusive, gen)) return;
                break;
            }
            if (!Fire(events, local, len, inclusive, gen)) return;
            remaining -= room;
            local = 0f;
            inclusive = true;
            _startInclusive = true; // the start of the next pass has not been played yet
            if (++passes >= 64) break; // a frame far longer than the clip: skip the rest of it quietly
        }
    }

    // Fires events with lo < time <= hi (lo <= time when inclusive). False when playback changed under it.
    bool Fire(IReadOnlyList<AnimationEvent> events, float lo, float hi, bool inclusive, int gen)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.time > hi) break;
            if (e.time < lo || (!inclusive && e.time == lo)) continue;
            AnimationSystem.Dispatch(this, e);
            if (this == null || !isActiveAndEnabled || gen != _generation) return false;
        }
        return true;
    }

    // ----- pose -----

    Transform?[] Bones(AnimationClip clip)
    {
        // the clip of the last call is the one asked for again nearly always (one state plays for many frames)
        if (ReferenceEquals(clip, _lastClip) && _lastClipVersion == clip.version) return _lastBones!;
        var tracks = clip.tracks;
        if (_bindings.TryGetValue(clip, out var b) && b.version == clip.version)
        {
            (_lastClip, _lastClipVersion, _lastBones) = (clip, b.version, b.bones);
            return b.bones;
        }
        _bonesByName ??= CollectBones();
        var bones = new Transform?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            if (_bonesByName.TryGetValue(tracks[i].bone, out var t)) bones[i] = t;
            else AnimationSystem.WarnOnce($"bone:{clip.name}:{tracks[i].bone}:{GetInstanceID()}",
                $"Animator on '{gameObject.name}': clip '{clip.name}' animates bone \"{tracks[i].bone}\", which is not under it", this);
        }
        _bindings[clip] = (clip.version, bones);
        (_lastClip, _lastClipVersion, _lastBones) = (clip, clip.version, bones);
        return bones;
    }

    Dictionary<string, Transform> CollectBones()
    {
        var map = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var stack = new Stack<Transform>();
        stack.Push(transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            map.TryAdd(t.gameObject.name, t); // the first in depth-first order wins
            for (int i = t.childCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
        return map;
    }

    void BeginFade(AnimatorState next, float duration)
    {
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeCount = 0;
        if (next.clip == null) return;
        var bones = Bones(next.clip);
        KeepFadeRoom(bones.Length);
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            _fadeBones[i] = bone;
            if (bone == null) continue;
            _fadeRot[i] = bone.localRotation;
            _fadePos[i] = bone.localPosition;
            _fadeScale[i] = bone.localScale;
        }
        _fadeCount = bones.Length;
    }

    void WritePose()
    {
        var state = _state!;
        var clip = state.clip;
        if (clip == null) return;
        var tracks = clip.tracks;
        var bones = Bones(clip);
        float t = clip.ClipTime(_time, state.loops);
        // A looping clip that has just ended a pass shows its last frame, not its first.
        if (state.loops && t == 0f && _time > 0f && _startInclusive) t = clip.duration;
        var mode = clip.interpolation;
        float w = 1f;
        bool fading = _fadeCount == bones.Length && _fadeElapsed < _fadeDuration;
        if (fading) w = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        else _fadeCount = 0;
        for (int i = 0; i < tracks.Count; i++)
        {
            var bone = bones[i];
            if (bone == null) continue;
            var track = tracks[i];
            if (fading && ReferenceEquals(_fadeBones[i], bone))
            {
                if (track.hasRotation) bone.localRotation = Quaternion.SlerpUnclamped(_fadeRot[i], track.SampleRotation(t, mode), w);
                if (track.hasPosition) bone.localPosition = Vector3.LerpUnclamped(_fadePos[i], track.SamplePosition(t, mode), w);
                if (track.hasScale) bone.localScale = Vector3.LerpUnclamped(_fadeScale[i], track.SampleScale(t, mode), w);
            }
            else
            {
                if (track.hasRotation) bone.localRotation = track.SampleRotation(t, mode);
                if (track.hasPosition) bone.localPosition = track.SamplePosition(t, mode);
                if (track.hasScale) bone.localScale = track.SampleScale(t, mode);
            }
        }
    }
}
