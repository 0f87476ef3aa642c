/*
 * Drives one audio source per pooled sound, from configuration through playback to its return to
 * the pool. A bank fetches an instance, sets clip, volume, pitch and filters, and the play call
 * places it; UpdateSound then follows the target, waits out the delay, starts the source,
 * refreshes pitch and volume, and detects the end. The setters also write to the source at once,
 * so it is right before the first update. Because the source stays on its object between uses,
 * Reset must restore each setting that a use may have changed. The impact variant adds only the
 * collision data shown in its status text.
 */
using System.Globalization;
using Engine.Audio;

/// <summary>
/// A sound that plays one clip on its own audio source. Every frame it works out its linear volume (filters, base,
/// own and parent factors, clamped) and its pitch, and hands the source the volume through the logarithmic curve.
/// </summary>
public class EffectSoundInstance : SoundInstance
{
    private AudioSource? _audioSource;
    protected float _baseVolume = 0.5f;
    protected float _basePitch = 1f;
    /// <summary>
    /// True once UpdateSound has called Play on the source. Reset, Rewind and Pause clear it, and
    /// the next playing update with a clip and no delay left then calls Play again.
    /// </summary>
    protected bool _hasStartedPlaying;

    public AudioSource AudioSource => _audioSource ??= gameObject.GetOrAddComponent<AudioSource>();

    public AudioClip? Clip => AudioSource.clip;
    public bool IsLooping => AudioSource.loop;
    public float BaseVolume { get => _baseVolume; set => SetBaseVolume(value); }
    public float BasePitch { get => _basePitch; set => SetBasePitch(value); }
    public bool HasStartedPlaying => _hasStartedPlaying;

    public FloatRange RolloffDistance
    {
        get => new(AudioSource.minDistance, AudioSource.maxDistance);
        set => SetRolloffDistance(value.Min, value.Max);
    }

    /// <summary>Playback position in real seconds at the current pitch.</summary>
    public float Time { get => AudioSource.time / SpeedOf(AudioSource); set => SetTime(value, true); }

    public float NormalizedTime
    {
        get
        {
            float length = Length;
            // The speed cancels out: a 4 s clip at pitch 2 with its source at 1 s gives 0.5 / 2 =
            // 0.25. The length test avoids dividing by zero when there is no clip.
            return length > 0f ? Time / length : 0f;
        }
        set => SetNormalizedTime(value, true);
    }

    /// <summary>The clip's length in real seconds at the current pitch; 0 without a clip.</summary>
    public float Length
    {
        get => AudioSource.clip == null ? 0f : AudioSource.clip.length / SpeedOf(AudioSource);
        set => SetLength(value);
    }

    public float TimeRemaining { get => Length - Time; set => SetTimeRemaining(value, true); }

    // The source's speed for turning clip seconds into real seconds. A held source (pitch 0) is read as normal
    // speed, and a reversed one by its magnitude, so filters always see times within the clip.
    private static float SpeedOf(AudioSource source)
    {
        float p = Math.Abs(source.pitch);
        return p > 0f ? p : 1f;
    }

    public override void Reset()
    {
        base.Reset();
        var s = AudioSource;
        _hasStartedPlaying = false;
        _pitchMultiplier = 1f;
        _baseVolume = 0.5f;
        _basePitch = 1f;
        s.Stop();
        s.clip = null;
        s.time = 0f;
        s.playOnAwake = false;
        // A raw starting level that skips the logarithmic curve; SetBaseVolume or the first
        // playing update replaces it.
        s.volume = 0.5f;
        s.pitch = 1f;
        s.loop = false;
        s.spatialBlend = 1f;
        s.priority = 128;
        s.panStereo = 0f;
        s.reverbZoneMix = 1f;
        s.dopplerLevel = 1f;
        s.spread = 0f;
        s.outputAudioMixerGroup = null;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = 1f;
        s.maxDistance = 500f;
        s.mute = false;
        s.bypassEffects = false;
        s.bypassListenerEffects = false;
        s.bypassReverbZones = false;
    }

    public override void UpdateSound(float deltaTime)
    {
        base.UpdateSound(deltaTime);

        // Stands outside the playing branch, so a paused sound keeps following too. A sound whose
        // target is gone stops instead of staying behind.
        if (_state != State.Pooled && _positionMode == PositionMode.FollowingTransform)
        {
            if (_followTransform == null) StopAndDestroy();
            else transform.position = _followTransform.position;
        }

        if (_state == State.Playing)
        {
            var s = AudioSource;
            // The delay is tested before it is counted down, so the start comes one update after
            // the timer runs out: 0.05 s at 0.02 s per update goes 0.03, 0.01, -0.01, and the
            // fourth update plays.
            if (_delayTimer <= 0f && !_hasStartedPlaying && s.clip != null)
            {
                _delayTimer = 0f;
                // Chosen only when the source starts, so a position mode changed during playback
                // counts from the next start.
                s.spatialBlend = _positionMode == PositionMode.TwoDimensional ? 0f : 1f;
                s.Play();
                _hasStartedPlaying = true;
            }
            if (_delayTimer > 0f) _delayTimer -= deltaTime;
            // Pitch goes first: its filters still see times at the previous pitch, while the
            // volume's filters below see times at the new one.
            s.pitch = GetCurrentPitch();
            s.volume = MathUtils.GetLogarithmicVolume(GetCurrentVolume());
            // A sound without a clip finishes at once. The started flag keeps one that is still
            // waiting out its delay from being taken for one that has ended.
            if (s.clip == null || (_hasStartedPlaying && !s.isPlaying && !s.loop)) Finish();
        }

        // Checked in every state, so a sound that has finished already still goes back if
        // auto-destroy is switched on later. Blend layers have it off and wait for their parent.
        if (_hasFinished && _autoDestroy) StopAndDestroy();
    }

    /// <summary>The linear volume: filters, base, own and parent factors multiplied, clamped to 0..1.</summary>
    public virtual float GetCurrentVolume()
    {
        float v = 1f;
        var s = AudioSource;
        // the playback time waits for the mixer's lock: read only for a filter
        if (s.clip != null && _filters.Count > 0)
        {
            float speed = SpeedOf(s);
            float t = s.time / speed, length = s.clip.length / speed;
            for (int i = 0; i < _filters.Count; i++) v *= _filters[i].GetVolumeMultiplier(t, length);
        }
        // A base of 0.5, a filter at 0.8, an own factor of 1 and a parent factor of 0.2 give 0.08.
        // Only the final product is clamped, so a factor above 1 can make up for a small one.
        return Mathf.Clamp01(v * _baseVolume * _volumeMultiplier * _parentVolumeMultiplier);
    }

    public virtual float GetCurrentPitch()
    {
        float p = 1f;
        var s = AudioSource;
        if (s.clip != null && _filters.Count > 0)
        {
            float speed = SpeedOf(s);
            float t = s.time / speed, length = s.clip.length / speed;
            for (int i = 0; i < _filters.Count; i++) p *= _filters[i].GetPitchMultiplier(t, length);
        }
        // Not clamped, unlike the volume: zero or a negative pitch can reach the source, which is
        // why times are divided by SpeedOf and not by the pitch itself.
        return p * _basePitch * _pitchMultiplier * _parentPitchMultiplier;
    }

    // ----- clip, rolloff, time -----

    public EffectSoundInstance SetClip(AudioClip? clip)
    {
        AudioSource.clip = clip;
        return this;
    }

    public EffectSoundInstance SetLooping(bool loop)
    {
        AudioSource.loop = loop;
        return this;
    }

    public EffectSoundInstance SetBaseVolume(float volume)
    {
        // Clamped before it is stored, so a value of 1.5 is kept as 1 and leaves no hidden reserve
        // for the other factors.
        _baseVolume = Mathf.Clamp01(volume);
        AudioSource.volume = MathUtils.GetLogarithmicVolume(GetCurrentVolume());
        return this;
    }

    public EffectSoundInstance SetBasePitch(float pitch)
    {
        _basePitch = pitch;
        AudioSource.pitch = GetCurrentPitch();
        return this;
    }

    public EffectSoundInstance SetRolloffDistance(float minDistance, float maxDistance)
    {
        // Negative distances become 0 before they reach the source.
        AudioSource.minDistance = Math.Max(minDistance, 0f);
        AudioSource.maxDistance = Math.Max(maxDistance, 0f);
        return this;
    }

    /// <summary>Sets the base pitch so that the clip lasts this many seconds.</summary>
    public EffectSoundInstance SetLength(float seconds)
    {
        var clip = AudioSource.clip;
        // A 3 s clip asked to last 1.5 s gets base pitch 2. Filter, own and parent pitch factors
        // still multiply on top, so the length holds only while they come to 1. The seconds are a
        // divisor and must be above zero.
        if (clip != null) SetBasePitch(clip.length / seconds);
        return this;
    }

    public EffectSoundInstance SetTime(float seconds, bool adjustByPitch)
    {
        float t = Math.Max(seconds, 0f);
        // Turns real seconds into clip seconds: at pitch 2, 1.5 s becomes clip position 3 s, which
        // Time reads back as 1.5.
        AudioSource.time = adjustByPitch ? t * AudioSource.pitch : t;
        return this;
    }

    /// <summary>
    /// A 4 s clip at pitch 2 has a Length of 2 s, so 0.5 s remaining asks for 1.5 s, which is clip
    /// position 3 s.
    /// </summary>
    public EffectSoundInstance SetTimeRemaining(float seconds, bool adjustByPitch) => SetTime(Length - seconds, adjustByPitch);

    public EffectSoundInstance SetNormalizedTime(float value, bool adjustByPitch)
    {
        var clip = AudioSource.clip;
        if (clip == null) return this;
        float t = Mathf.Clamp01(value) * clip.length;
        AudioSource.time = adjustByPitch ? t * AudioSource.pitch : t;
        return this;
    }

    // ----- overrides -----

    public override SoundInstance SetMixerGroup(AudioMixerGroup? group)
    {
        base.SetMixerGroup(group);
        AudioSource.outputAudioMixerGroup = group;
        return this;
    }

    public override SoundInstance SetVolumeMultiplier(float value)
    {
        base.SetVolumeMultiplier(value);
        AudioSource.volume = MathUtils.GetLogarithmicVolume(GetCurrentVolume());
        return this;
    }

    public override SoundInstance SetPitchMultiplier(float value)
    {
        base.SetPitchMultiplier(value);
        AudioSource.pitch = GetCurrentPitch();
        return this;
    }

    public override void AddFilter(SoundBankFilter filter)
    {
        // The base class decides whether the filter is taken; comparing the counts makes sure
        // OnAdded runs only for one that really joined the list.
        int before = _filters.Count;
        base.AddFilter(filter);
        if (_filters.Count > before) filter.OnAdded(this);
    }

    public override void RemoveFilters()
    {
        // Filters are told before the base call, while the list still holds them.
        for (int i = 0; i < _filters.Count; i++) _filters[i].OnRemoved(this);
        base.RemoveFilters();
    }

    public override SoundInstance? StopAndDestroy()
    {
        // Without a pool there is nowhere to return to, so the call does nothing. The source is
        // silenced before the base call gives the instance back.
        if (_soundPool == null) return null;
        AudioSource.Stop();
        return base.StopAndDestroy();
    }

    public override void Rewind()
    {
        base.Rewind();
        var s = AudioSource;
        s.Stop();
        s.time = 0f;
        _hasStartedPlaying = false;
        // Restores the full delay, so a rewound sound waits again before it starts.
        _delayTimer = _delayDuration;
    }

    public override void Pause()
    {
        if (_state != State.Playing) return;
        // Cleared so that the first update after Resume calls Play again; if it stayed set, that
        // update would find a silent source and finish the sound.
        _hasStartedPlaying = false;
        AudioSource.Pause();
        _state = State.Paused;
    }

    public override void Resume()
    {
        if (_state != State.Paused) return;
        // Only the state changes here; the source starts again in UpdateSound. A delay cut short
        // by the pause goes on from where it stood, since it counts down only while playing.
        _state = State.Playing;
    }

    public override string GetStatusString()
    {
        var clip = AudioSource.clip;
        if (clip == null) return "No clip";
        // Reports the base values, without filters or the own and parent factors, so the text can
        // differ from what is heard.
        return clip.name + " (Volume: " + _baseVolume.ToString("0.00", CultureInfo.InvariantCulture)
            + ", Pitch: " + _basePitch.ToString("0.00", CultureInfo.InvariantCulture) + ")";
    }
}

/// <summary>A sound made by an impact bank; it remembers the collision speed for its status text.</summary>
public class ImpactSoundInstance : EffectSoundInstance
{
    private float _impactVelocity;
    private FloatRange _velocityRange;

    public float ImpactVelocity { get => _impactVelocity; set => SetImpactVelocity(value); }

    public FloatRange VelocityRange { get => _velocityRange; set => SetVelocityRange(value.Min, value.Max); }

    /// <summary>
    /// Feeds only the status text. The bank works out the volume from the speed in its Fetch, so a
    /// later change here does not alter the loudness.
    /// </summary>
    public ImpactSoundInstance SetImpactVelocity(float speed)
    {
        _impactVelocity = Math.Max(speed, 0f);
        return this;
    }

    public ImpactSoundInstance SetVelocityRange(float minMagnitude, float maxMagnitude)
    {
        _velocityRange = new FloatRange(Math.Max(minMagnitude, 0f), Math.Max(maxMagnitude, 0f));
        return this;
    }

    public override string GetStatusString()
    {
        var clip = AudioSource.clip;
        if (clip == null) return "No clip";
        // The speed's place in the range as a whole percentage: 3.5 in a range of 2 to 5 lies
        // halfway and shows 50.
        int percent = (int)MathF.Round(_velocityRange.GetProportion(_impactVelocity) * 100f);
        return clip.name + " (Velocity: " + percent.ToString(CultureInfo.InvariantCulture)
            + "%, Volume: " + _baseVolume.ToString("0.00", CultureInfo.InvariantCulture)
            + ", Pitch: " + _basePitch.ToString("0.00", CultureInfo.InvariantCulture) + ")";
    }
}
