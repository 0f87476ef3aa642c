using Engine.Audio;

/// <summary>
/// One pooled sound: its life state, placement, volume and pitch factors, fades, delay, persistence and finish
/// callbacks. The pool hands it out, a bank configures it, a Play call marks it playing, and its late update (on
/// unscaled time) does the rest until it goes back to the pool.
/// </summary>
public abstract class SoundInstance : Behaviour
{
    public enum State
    {
        Pooled = 0,
        Fetched = 1,
        Playing = 2,
        Paused = 3,
    }

    public enum PositionMode
    {
        TwoDimensional = 0,
        FixedPosition = 1,
        FollowingTransform = 2,
    }

    protected float _pitchMultiplier = 1f;
    protected float _volumeMultiplier = 1f;
    protected float _parentPitchMultiplier = 1f;
    protected float _parentVolumeMultiplier = 1f;
    protected float _fadeSpeed;
    protected Transform? _followTransform;
    protected PositionMode _positionMode = PositionMode.TwoDimensional;
    protected bool _isPersistant;
    protected AudioMixerGroup? _mixerGroup;
    protected ISoundPool? _soundPool;
    // what to call when the sound finishes, in the order asked: a plain call, or one told which sound finished (a
    // parent's, made once, instead of a new closure per child sound)
    private readonly List<(Action? plain, Action<SoundInstance>? told)> _onFinish = new(2);
    protected State _state = State.Pooled;
    protected bool _autoDestroy = true;
    protected bool _destroyAtEndOfFade;
    // The multi-sound that controls this one; it is told when this sound goes back to the pool on its own.
    internal SoundInstance? _parentSound;
    protected readonly List<SoundBankFilter> _filters = new(4); // room from the start: a pooled sound takes its filters at each use
    protected float _delayTimer;
    protected float _delayDuration;
    protected bool _hasFinished;

    // ----- properties -----

    public float VolumeMultiplier { get => _volumeMultiplier; set => SetVolumeMultiplier(value); }
    public float PitchMultiplier { get => _pitchMultiplier; set => SetPitchMultiplier(value); }
    public bool HasFinished => _hasFinished;
    public bool IsFadingIn => _fadeSpeed > 0f;
    public bool IsFadingOut => _fadeSpeed < 0f;
    public bool IsPooled => _state == State.Pooled;
    public bool IsPlaying => _state == State.Playing;
    public bool IsPaused => _state == State.Paused;
    public bool IsPersistant => _isPersistant;
    public AudioMixerGroup? MixerGroup => _mixerGroup;
    public bool AutoDestroy { get => _autoDestroy; set => SetAutoDestroy(value); }
    public bool IsDelayed => _delayTimer > 0f;
    public float CurrentDelay { get => _delayTimer; set => SetDelay(value); }
    public State CurrentState => _state;
    public PositionMode CurrentPositionMode => _positionMode;
    public Transform? FollowTarget => _followTransform;
    public float ParentVolumeMultiplier => _parentVolumeMultiplier;
    public float ParentPitchMultiplier => _parentPitchMultiplier;
    public IReadOnlyList<SoundBankFilter> Filters => _filters;

    // ----- placement -----

    public void Play2D()
    {
        _positionMode = PositionMode.TwoDimensional;
        _state = State.Playing;
    }

    public void Play3D(Vector3 position)
    {
        transform.position = position;
        _positionMode = PositionMode.FixedPosition;
        _state = State.Playing;
    }

    public void Play3D(Transform followTransform)
    {
        _followTransform = followTransform;
        _positionMode = PositionMode.FollowingTransform;
        _state = State.Playing;
    }

    public void Play(PositionMode mode, Transform? followTransform, Vector3 position)
    {
        switch (mode)
        {
            case PositionMode.FollowingTransform:
                _followTransform = followTransform;
                _positionMode = PositionMode.FollowingTransform;
                _state = State.Playing;
                break;
            case PositionMode.FixedPosition:
                Play3D(position);
                break;
            case PositionMode.TwoDimensional:
                Play2D();
                break;
        }
    }

    // ----- reset and pool -----

    public virtual void Reset()
    {
        _pitchMultiplier = 1f;
        _volumeMultiplier = 1f;
        _parentPitchMultiplier = 1f;
        _parentVolumeMultiplier = 1f;
        _fadeSpeed = 0f;
        _followTransform = null;
        _positionMode = PositionMode.TwoDimensional;
        _isPersistant = false;
        _mixerGroup = null;
        _onFinish.Clear();
        _autoDestroy = true;
        _destroyAtEndOfFade = false;
        _parentSound = null;
        _delayTimer = 0f;
        _delayDuration = 0f;
        _hasFinished = false;
        transform.position = Vector3.zero;
        RemoveFilters();
    }

    public virtual void OnFetchedFromPool(ISoundPool pool)
    {
        Reset();
        _soundPool = pool;
        _state = State.Fetched;
    }

    public virtual void OnReturnedToPool()
    {
        var parent = _parentSound;
        Reset();
        _soundPool = null;
        _state = State.Pooled;
        // Returned on its own (stopped by its owner, or at a scene change while its parent stays): the parent must
        // forget it, or it would later drive an instance that may by then belong to another sound.
        if (parent is MultiSoundInstance multi) multi.OnChildReturnedToPool(this);
    }

    /// <summary>Back to the pool; returns none so that a caller can clear the field that held the sound.</summary>
    public virtual SoundInstance? StopAndDestroy()
    {
        _soundPool?.ReturnToPool(this);
        return null;
    }

    // ----- filters -----

    public virtual void AddFilter(SoundBankFilter filter)
    {
        if (filter.IsEnabled) _filters.Add(filter);
    }

    public virtual void RemoveFilters() => _filters.Clear();

    // ----- finishing -----

    public void OnFinish(Action callback) => _onFinish.Add((callback, null));

    /// <summary>As <see cref="OnFinish(Action)"/>, the callback being given this sound.</summary>
    public void OnFinish(Action<SoundInstance> callback) => _onFinish.Add((null, callback));

    public void Finish()
    {
        if (_hasFinished) return;
        _hasFinished = true;
        for (int i = 0; i < _onFinish.Count; i++)
        {
            var (plain, told) = _onFinish[i];
            if (plain != null) plain();
            else told!(this);
        }
    }

    public virtual void Rewind() => _hasFinished = false;

    // ----- per frame -----

    protected override void LateUpdate() => UpdateSound(Time.unscaledDeltaTime);

    public virtual void UpdateSound(float deltaTime)
    {
        if (_fadeSpeed != 0f && _destroyAtEndOfFade)
        {
            float next = _volumeMultiplier + _fadeSpeed * deltaTime;
            if (next > 1f || next < 0f)
            {
                StopAndDestroy();
                return;
            }
        }
        for (int i = 0; i < _filters.Count; i++) _filters[i].Update(deltaTime);
        _volumeMultiplier = Mathf.Clamp01(_volumeMultiplier + _fadeSpeed * deltaTime);
    }

    // ----- settings (fluent) -----

    public virtual SoundInstance SetPersistant(bool persistant)
    {
        _isPersistant = persistant;
        return this;
    }

    public virtual SoundInstance SetMixerGroup(AudioMixerGroup? group)
    {
        _mixerGroup = group;
        return this;
    }

    public virtual SoundInstance SetAutoDestroy(bool autoDestroy)
    {
        _autoDestroy = autoDestroy;
        return this;
    }

    /// <summary>One step towards the target, meant to be called every frame.</summary>
    public virtual SoundInstance LerpVolumeMultiplier(float target, float speed)
    {
        float t = Mathf.Clamp01(Time.unscaledDeltaTime * speed);
        return SetVolumeMultiplier(Mathf.Lerp(_volumeMultiplier, Mathf.Clamp01(target), t));
    }

    // A fade of no length is done at once and replaces any fade that was running; a negative length finishes the
    // fade at the next update (its speed is as large as a float allows, with the sign of the fade's direction).
    private const float InstantFadeSpeed = float.MaxValue;

    public virtual SoundInstance FadeOut(float duration, bool startFromOne)
    {
        if (duration == 0f)
        {
            _fadeSpeed = 0f;
            return SetVolumeMultiplier(0f);
        }
        if (startFromOne) SetVolumeMultiplier(1f);
        _fadeSpeed = duration > 0f ? -1f / duration : -InstantFadeSpeed;
        return this;
    }

    public virtual SoundInstance FadeIn(float duration, bool startFromZero)
    {
        if (duration == 0f)
        {
            _fadeSpeed = 0f;
            return SetVolumeMultiplier(1f);
        }
        if (startFromZero) SetVolumeMultiplier(0f);
        _fadeSpeed = duration > 0f ? 1f / duration : InstantFadeSpeed;
        return this;
    }

    public virtual SoundInstance FadeOutAndDestroy(float duration, bool startFromOne)
    {
        _destroyAtEndOfFade = true;
        return FadeOut(duration, startFromOne);
    }

    public virtual SoundInstance FadeInAndDestroy(float duration, bool startFromZero)
    {
        _destroyAtEndOfFade = true;
        return FadeIn(duration, startFromZero);
    }

    public virtual SoundInstance StopFading()
    {
        _fadeSpeed = 0f;
        _destroyAtEndOfFade = false;
        return this;
    }

    public virtual SoundInstance SetVolumeMultiplier(float value)
    {
        _volumeMultiplier = Mathf.Clamp01(value);
        return this;
    }

    public virtual SoundInstance SetPitchMultiplier(float value)
    {
        _pitchMultiplier = value;
        return this;
    }

    public void SetParentMultipliers(float volume, float pitch)
    {
        _parentVolumeMultiplier = volume;
        _parentPitchMultiplier = pitch;
    }

    public virtual SoundInstance SetDelay(float seconds)
    {
        _delayTimer = _delayDuration = Math.Max(seconds, 0f);
        return this;
    }

    public virtual void Resume() { }

    public virtual void Pause() { }

    public virtual string GetStatusString() => "";
}
