using Engine.Audio.Dsp;

namespace Engine.Audio;

/// <summary>
/// Plays a clip, in 2D or at its object's position, through its object's filters and into an output mixer group.
///
/// Playing: <see cref="Play"/> starts from the current <see cref="time"/> (0 after a stop or a natural end), restarts
/// from 0 when already playing, and continues from where it was when paused. <see cref="Stop"/> rewinds to 0.
/// Setting <see cref="time"/> or <see cref="timeSamples"/> jumps there, playing or not. A new clip stops the source.
/// Pitch 0 holds the position (silent, still playing); a negative pitch plays backwards, from the clip's end when
/// started at 0. Effect tails end with the voice. The source stops when its component or object is disabled.
/// Sound time is real time: the game's time scale does not slow sources down (a mixer group's pitch does).
/// <see cref="isPlaying"/> is true while the clip or any of the source's one-shots is playing or waiting to start.
/// One-shots follow the source's volume, pitch, placement and group, but not its filters: an effect unit carries the
/// history of one signal, so it stays with the source's own clip.
/// Doppler level, reverb-zone mix and the listener-effect and reverb-zone bypasses are kept for the game's code to
/// read and write; this mixer has no Doppler shift, reverb zones or listener effects, so they change nothing heard.
/// </summary>
public sealed class AudioSource : Behaviour, IPlayingQuery
{
    [SerializeField] AudioClip? _clip;
    [SerializeField] AudioMixerGroup? _outputAudioMixerGroup;
    [SerializeField] bool _playOnAwake = true;
    [SerializeField] bool _loop;
    [SerializeField] bool _mute;
    [SerializeField] bool _bypassEffects;
    [SerializeField] bool _bypassListenerEffects;
    [SerializeField] bool _bypassReverbZones;
    [SerializeField] bool _ignoreListenerPause;
    [SerializeField] bool _ignoreListenerVolume;
    [SerializeField] int _priority = 128;
    [SerializeField] float _volume = 1f;
    [SerializeField] float _pitch = 1f;
    [SerializeField] float _panStereo;
    [SerializeField] float _spatialBlend;
    [SerializeField] float _reverbZoneMix = 1f;
    [SerializeField] float _dopplerLevel = 1f;
    [SerializeField] float _spread;
    [SerializeField] AudioRolloffMode _rolloffMode = AudioRolloffMode.Logarithmic;
    [SerializeField] float _minDistance = 1f;
    [SerializeField] float _maxDistance = 500f;

    Voice? voice;
    readonly List<Voice> oneShots = new();
    AudioEffect[] chain = Array.Empty<AudioEffect>();
    static readonly Stack<Voice> spareVoices = new();

    Voice V
    {
        get
        {
            if (voice != null) return voice;
            voice = new Voice();
            lock (AudioEngine.Sync) PushSettings(voice);
            return voice;
        }
    }

    void PushSettings(Voice v)
    {
        v.clip = _clip;
        v.output = _outputAudioMixerGroup;
        v.loop = _loop; v.mute = _mute; v.bypassEffects = _bypassEffects;
        v.ignoreListenerPause = _ignoreListenerPause; v.ignoreListenerVolume = _ignoreListenerVolume;
        v.priority = _priority; v.volume = _volume; v.pitch = _pitch; v.panStereo = _panStereo; v.spatialBlend = _spatialBlend;
        v.spread = _spread; v.rolloff = _rolloffMode; v.minDistance = _minDistance; v.maxDistance = _maxDistance;
    }

    // ----- lifecycle -----

    protected override void Awake()
    {
        _ = V;
        RebuildEffects();
    }

    protected override void OnEnable()
    {
        AudioSystem.Add(this);
        if (_playOnAwake && _clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.Remove(this);
    }

    protected override void OnDestroy()
    {
        Stop();
        AudioSystem.Remove(this);
    }

    // ----- settings -----

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _ = value?.data;   // a clip made lazily is rendered here, on the main thread
            lock (AudioEngine.Sync)
            {
                StopVoice(V);
                _clip = value;
                V.clip = value;
            }
        }
    }

    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => _outputAudioMixerGroup;
        set
        {
            lock (AudioEngine.Sync)
            {
                _outputAudioMixerGroup = value;
                V.output = value;
                if (V.IsPlaying) AudioEngine.Register(value);
            }
        }
    }

    public bool playOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    public bool loop { get => _loop; set { _loop = value; lock (AudioEngine.Sync) V.loop = value; } }
    public bool mute { get => _mute; set { _mute = value; lock (AudioEngine.Sync) V.mute = value; } }
    public bool bypassEffects { get => _bypassEffects; set { _bypassEffects = value; lock (AudioEngine.Sync) V.bypassEffects = value; } }
    public bool bypassListenerEffects { get => _bypassListenerEffects; set => _bypassListenerEffects = value; }
    public bool bypassReverbZones { get => _bypassReverbZones; set => _bypassReverbZones = value; }
    public bool ignoreListenerPause { get => _ignoreListenerPause; set { _ignoreListenerPause = value; lock (AudioEngine.Sync) V.ignoreListenerPause = value; } }
    public bool ignoreListenerVolume { get => _ignoreListenerVolume; set { _ignoreListenerVolume = value; lock (AudioEngine.Sync) V.ignoreListenerVolume = value; } }

    /// <summary>0 (most important) .. 256. Beyond the mixer's voice limit the sources with the highest values go silent first.</summary>
    public int priority { get => _priority; set { _priority = Math.Clamp(value, 0, 256); lock (AudioEngine.Sync) V.priority = _priority; } }

    /// <summary>Linear volume 0..1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) return;
            float v = Math.Clamp(value, 0f, 1f);
            // sounds that fade set their volume every frame, mostly to what it already is: that costs no wait for the
            // mixer's lock (only this thread writes the voice's volume, so it is read here without the lock)
            if (voice != null && SameBits(v, _volume) && SameBits(v, voice.volume)) return;
            _volume = v;
            lock (AudioEngine.Sync) V.volume = _volume;
        }
    }

    static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Playback speed, -3 .. 3 (1: normal; 0: hold; negative: backwards).</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            if (float.IsNaN(value)) return;
            float p = Math.Clamp(value, -3f, 3f);
            // sounds set their pitch every frame, mostly to what it already is: as with the volume, only this thread
            // writes the voice's pitch, so it is read here without the lock
            if (voice != null && SameBits(p, _pitch) && SameBits(p, voice.pitch)) return;
            _pitch = p;
            lock (AudioEngine.Sync) V.pitch = _pitch;
        }
    }

    /// <summary>Stereo position of the 2D part, -1 (left) .. 1 (right).</summary>
    public float panStereo { get => _panStereo; set { if (float.IsNaN(value)) return; _panStereo = Math.Clamp(value, -1f, 1f); lock (AudioEngine.Sync) V.panStereo = _panStereo; } }

    /// <summary>0: plain 2D sound; 1: fully placed at the object (distance and direction to the listener); between: a mix.</summary>
    public float spatialBlend { get => _spatialBlend; set { if (float.IsNaN(value)) return; _spatialBlend = Math.Clamp(value, 0f, 1f); lock (AudioEngine.Sync) V.spatialBlend = _spatialBlend; } }

    public float reverbZoneMix { get => _reverbZoneMix; set { if (!float.IsNaN(value)) _reverbZoneMix = Math.Clamp(value, 0f, 1.1f); } }
    public float dopplerLevel { get => _dopplerLevel; set { if (!float.IsNaN(value)) _dopplerLevel = Math.Clamp(value, 0f, 5f); } }

    /// <summary>Width of a 3D sound in degrees, 0 (a point, fully panned) .. 360; from 180 on it is heard centred.</summary>
    public float spread { get => _spread; set { if (float.IsNaN(value)) return; _spread = Math.Clamp(value, 0f, 360f); lock (AudioEngine.Sync) V.spread = _spread; } }

    public AudioRolloffMode rolloffMode { get => _rolloffMode; set { _rolloffMode = value; lock (AudioEngine.Sync) V.rolloff = value; } }
    public float minDistance { get => _minDistance; set { if (float.IsNaN(value)) return; _minDistance = Math.Max(value, 0f); lock (AudioEngine.Sync) V.minDistance = _minDistance; } }
    public float maxDistance { get => _maxDistance; set { if (float.IsNaN(value)) return; _maxDistance = Math.Max(value, 0f); lock (AudioEngine.Sync) V.maxDistance = _maxDistance; } }

    // ----- state -----

    public bool isPlaying
    {
        get
        {
            lock (AudioEngine.Sync)
            {
                if (V.IsPlaying) return true;
                foreach (var o in oneShots) if (o.IsPlaying) return true;
                return false;
            }
        }
    }

    /// <summary>Playback position in seconds (clip time, so at pitch 2 it runs twice as fast as the clock).</summary>
    public float time
    {
        get { lock (AudioEngine.Sync) return _clip == null || _clip.frequency == 0 ? 0f : (float)(V.position / _clip.frequency); }
        set
        {
            if (_clip == null || !float.IsFinite(value)) return;
            lock (AudioEngine.Sync) SeekFrames((double)value * _clip.frequency);
        }
    }

    /// <summary>Playback position in sample frames of the clip.</summary>
    public int timeSamples
    {
        get { lock (AudioEngine.Sync) return _clip == null ? 0 : (int)V.position; }
        set { if (_clip != null) lock (AudioEngine.Sync) SeekFrames(value); }
    }

    void SeekFrames(double frames)
    {
        var v = V;
        int len = _clip!.samples;
        v.position = Math.Clamp(frames, 0, len);
        if (v.position >= len && _loop) v.position = 0;
        v.hasLastGain = v.hasLastGain && v.IsPlaying;
    }

    // ----- control -----

    /// <summary>Plays the clip: from the current position when stopped, from where it was when paused, from 0 when already playing.</summary>
    public void Play() => StartVoice(0);

    /// <summary>Plays after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay) => StartVoice(float.IsFinite(delay) ? Math.Max(delay, 0f) : 0f);

    void StartVoice(float delaySeconds)
    {
        if (_clip == null) return;
        _ = _clip.data;
        lock (AudioEngine.Sync)
        {
            var v = V;
            PushSettings(v);
            v.worldPosition = transform.position;
            if (v.state == VoiceState.Playing || v.state == VoiceState.Delayed) { v.position = 0; v.ResetEffects(); }
            else if (v.state == VoiceState.Stopped) v.ResetEffects();
            bool resuming = v.state == VoiceState.Paused;
            if (!resuming && _pitch < 0 && v.position <= 0) v.position = Math.Max(0, _clip.samples - 1);
            v.delayFrames = (long)Math.Round(delaySeconds * AudioEngine.SampleRate);
            v.state = v.delayFrames > 0 ? VoiceState.Delayed : VoiceState.Playing;
            v.hasLastGain = false;
            AudioEngine.Start(v);
        }
    }

    /// <summary>Stops the clip and the one-shots and rewinds to 0.</summary>
    public void Stop()
    {
        if (voice == null) return;
        lock (AudioEngine.Sync)
        {
            StopVoice(voice);
            foreach (var o in oneShots) { StopVoice(o); spareVoices.Push(o); }
            oneShots.Clear();
        }
    }

    static void StopVoice(Voice v)
    {
        AudioEngine.Remove(v);
        v.state = VoiceState.Stopped;
        v.position = 0;
        v.delayFrames = 0;
    }

    /// <summary>Holds the clip where it is; <see cref="Play"/> or <see cref="UnPause"/> continues.</summary>
    public void Pause()
    {
        if (voice == null) return;
        lock (AudioEngine.Sync)
        {
            if (!voice.IsPlaying) return;
            AudioEngine.Remove(voice);
            voice.state = VoiceState.Paused;
        }
    }

    public void UnPause()
    {
        if (voice == null) return;
        lock (AudioEngine.Sync)
        {
            if (voice.state != VoiceState.Paused) return;
            voice.state = voice.delayFrames > 0 ? VoiceState.Delayed : VoiceState.Playing;
            voice.hasLastGain = false;
            AudioEngine.Start(voice);
        }
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once on top of whatever the source plays, with the source's settings times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null) return;
        _ = oneShotClip.data;
        lock (AudioEngine.Sync)
        {
            PruneOneShots();
            var o = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
            o.CopySettingsFrom(V);
            o.clip = oneShotClip;
            o.oneShot = true;
            o.loop = false;
            o.volumeScale = float.IsFinite(volumeScale) ? Math.Max(volumeScale, 0f) : 1f;
            o.worldPosition = transform.position;
            o.SetEffects(ReadOnlySpan<AudioEffect>.Empty);
            o.position = o.pitch < 0 ? Math.Max(0, oneShotClip.samples - 1) : 0;
            o.state = VoiceState.Playing;
            o.hasLastGain = false;
            oneShots.Add(o);
            AudioEngine.Start(o);
        }
    }

    void PruneOneShots()
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!oneShots[i].IsPlaying) { spareVoices.Push(oneShots[i]); oneShots.RemoveAt(i); }
    }

    /// <summary>Plays a clip once at a world position on a temporary object that removes itself when the clip is over.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.spatialBlend = 1f;
        s.volume = volume;
        s.Play();
        Destroy(go, clip.length * Math.Max(Time.timeScale, 0.01f) + 0.1f);
    }

    // ----- per frame (AudioSystem, holding the lock) -----

    internal void SyncVoices()
    {
        var v = V;
        v.worldPosition = transform.position;
        for (int i = 0; i < oneShots.Count; i++)
        {
            var o = oneShots[i];
            float scale = o.volumeScale;
            var c = o.clip;
            o.CopySettingsFrom(v);
            o.clip = c;
            o.volumeScale = scale;
        }
    }

    /// <summary>Collects the enabled filters on the object, in component order, into the voice's effect chain.
    /// The chain's array keeps the room of the longest chain so far: a pooled sound takes filters on and off at each use.</summary>
    internal void RebuildEffects()
    {
        int n = 0;
        var comps = gameObject._components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is AudioFilter f && f.enabled && !f.removed && !f._destroyed) n++;
        if (chain.Length < n) chain = new AudioEffect[n];
        int k = 0;
        for (int i = 0; i < comps.Count && k < n; i++) if (comps[i] is AudioFilter f && f.enabled && !f.removed && !f._destroyed) chain[k++] = f.Unit;
        Array.Clear(chain, k, chain.Length - k);
        lock (AudioEngine.Sync) V.SetEffects(chain.AsSpan(0, k));
    }
}
