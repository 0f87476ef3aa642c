using Engine.Audio;

/// <summary>
/// A recipe for sounds, authored as a data asset: which filters shape them, and the record of the last play (the
/// cooldown of every holder of the bank). Sound timing runs on the unscaled real-time clock.
/// </summary>
public abstract class SoundBank : DataAsset
{
    [SerializeField, HideInInspector] private DistortionSoundBankFilter _distortionFilter = new();
    [SerializeField, HideInInspector] private LowPassSoundBankFilter _lowPassFilter = new();
    [SerializeField, HideInInspector] private HighPassSoundBankFilter _highPassFilter = new();
    [SerializeField, HideInInspector] private ChorusSoundBankFilter _chorusFilter = new();
    [SerializeField, HideInInspector] private EchoSoundBankFilter _echoFilter = new();
    [SerializeField, HideInInspector] private ReverbSoundBankFilter _reverbFilter = new();
    [SerializeField, HideInInspector] private StartFadeSoundBankFilter _startFadeFilter = new();
    [SerializeField, HideInInspector] private EndFadeSoundBankFilter _endFadeFilter = new();
    [SerializeField, HideInInspector] private VolumeCurveSoundBankFilter _volumeCurveFilter = new();
    [SerializeField, HideInInspector] private PitchCurveSoundBankFilter _pitchCurveFilter = new();

    private SoundInstance? _lastPlayedSound;
    private float _lastPlayedTime = float.NegativeInfinity;

    public float LastPlayedTime => _lastPlayedTime;

    /// <summary>Unscaled seconds since the last play; infinite before the first one.</summary>
    public float TimeSinceLastPlayed => GetCurrentTime() - _lastPlayedTime;

    public SoundInstance? LastPlayedSound => _lastPlayedSound;

    public DistortionSoundBankFilter DistortionFilter { get => _distortionFilter; internal set => _distortionFilter = value; }
    public LowPassSoundBankFilter LowPassFilter { get => _lowPassFilter; internal set => _lowPassFilter = value; }
    public HighPassSoundBankFilter HighPassFilter { get => _highPassFilter; internal set => _highPassFilter = value; }
    public ChorusSoundBankFilter ChorusFilter { get => _chorusFilter; internal set => _chorusFilter = value; }
    public EchoSoundBankFilter EchoFilter { get => _echoFilter; internal set => _echoFilter = value; }
    public ReverbSoundBankFilter ReverbFilter { get => _reverbFilter; internal set => _reverbFilter = value; }
    public StartFadeSoundBankFilter StartFadeFilter { get => _startFadeFilter; internal set => _startFadeFilter = value; }
    public EndFadeSoundBankFilter EndFadeFilter { get => _endFadeFilter; internal set => _endFadeFilter = value; }
    public VolumeCurveSoundBankFilter VolumeCurveFilter { get => _volumeCurveFilter; internal set => _volumeCurveFilter = value; }
    public PitchCurveSoundBankFilter PitchCurveFilter { get => _pitchCurveFilter; internal set => _pitchCurveFilter = value; }

    /// <summary>Records a successful play: its time starts the next cooldown.</summary>
    public void OnPlayed(SoundInstance sound)
    {
        _lastPlayedTime = GetCurrentTime();
        _lastPlayedSound = sound;
    }

    /// <summary>Hands the filters to the sound in their fixed order; the sound keeps the enabled ones.</summary>
    public void AddFilters(SoundInstance sound)
    {
        AddFilter(sound, _distortionFilter);
        AddFilter(sound, _lowPassFilter);
        AddFilter(sound, _highPassFilter);
        AddFilter(sound, _chorusFilter);
        AddFilter(sound, _echoFilter);
        AddFilter(sound, _reverbFilter);
        AddFilter(sound, _startFadeFilter);
        AddFilter(sound, _endFadeFilter);
        AddFilter(sound, _volumeCurveFilter);
        AddFilter(sound, _pitchCurveFilter);
    }

    private static void AddFilter(SoundInstance sound, SoundBankFilter? filter)
    {
        if (filter != null) sound.AddFilter(filter);
    }

    public float GetCurrentTime() => Time.unscaledTime;

    /// <summary>A freshly loaded bank may play at once, whatever its cooldown.</summary>
    protected override void OnEnable()
    {
        _lastPlayedSound = null;
        _lastPlayedTime = float.NegativeInfinity;
    }

    /// <summary>Copies the project's defaults for this kind of bank into it (an editor command).</summary>
    public virtual void ApplyDefaultValues() { }
}

/// <summary>A bank that plays one clip per sound, picked from its list, at a random volume and pitch.</summary>
public abstract class SingleSoundBank : SoundBank
{
    public enum ClipSelectionMode
    {
        Random = 0,
        Shuffle = 1,
        ClampedSequence = 2,
        LoopingSequence = 3,
    }

    /// <summary>The sound will play at a random volume level between these two values.</summary>
    [SerializeField, Clamp(0f, 1f)] private FloatRange _volumeRange = new(0.5f, 0.5f);
    [SerializeField] private FloatRange _pitchRange = new(1f, 1f);
    [SerializeField, MinValue(0f)] private FloatRange _rolloffDistance = new(1f, 100f);
    /// <summary>The minimum amount of time (in seconds) that must pass before this sound is allowed to play again.</summary>
    [SerializeField, MinValue(0f)] private float _cooldown;
    [SerializeField] private AudioMixerGroup? _outputMixer;
    [SerializeField] private ClipSelectionMode _clipSelection = ClipSelectionMode.Random;
    [SerializeField] private AudioClip?[] _audioClips = [];
    /// <summary>The text in the audio clips.</summary>
    public string[] audioText = [];

    // the shuffle bag is made when the bank is loaded, for the clips it has then (made at the first pick, it was made
    // in a frame that made nothing); a bag not drawn from yet is made again for other clips, as the first pick would
    private ShuffleBag<AudioClip?>? _shuffleBag;
    private AudioClip?[]? _shuffleBagClips;
    private bool _shuffleBagDrawn;
    private int _clipIndex;

    public float Cooldown { get => _cooldown; internal set => _cooldown = value; }
    public FloatRange VolumeRange { get => _volumeRange; internal set => _volumeRange = value; }
    public FloatRange PitchRange { get => _pitchRange; internal set => _pitchRange = value; }
    public FloatRange RolloffDistance { get => _rolloffDistance; internal set => _rolloffDistance = value; }
    public AudioMixerGroup? OutputMixer { get => _outputMixer; internal set => _outputMixer = value; }
    public ClipSelectionMode ClipSelection { get => _clipSelection; internal set => _clipSelection = value; }
    public IReadOnlyList<AudioClip?> AudioClips => _audioClips;

    /// <summary>The sequence position of the two sequence modes (counts picks, empty entries included).</summary>
    internal int ClipIndex => _clipIndex;

    public void ResetClipIndex() => _clipIndex = 0;

    /// <summary>Replaces the clips; the shuffle bag and the sequence position stay as they are.</summary>
    public void SetClips(AudioClip?[] clips) => _audioClips = clips ?? [];

    /// <summary>
    /// The clip of the next play, or none when the list holds no live clip. Empty entries are skipped in every
    /// mode. A sequence that can no longer reach a live clip (a clamped sequence whose last entries are empty,
    /// once its position has passed the last live one) gives none rather than asking for ever.
    /// </summary>
    public virtual AudioClip? GetNextClip()
    {
        bool any = false;
        foreach (var c in _audioClips)
        {
            if (c != null) { any = true; break; }
        }
        if (!any) return null;

        // A random pick finds a live clip sooner or later; every other mode walks the list, and a shuffle bag
        // yields each entry once within any two passes, so two lengths of picks without a live clip mean none will come.
        long attempts = _clipSelection == ClipSelectionMode.Random ? long.MaxValue : 2L * _audioClips.Length;
        for (long i = 0; i < attempts; i++)
        {
            var clip = ChooseClip(_audioClips);
            if (clip != null) return clip;
        }
        return null;
    }

    /// <summary>One pick from the clips by the selection mode.</summary>
    public virtual AudioClip? ChooseClip(AudioClip?[] clips)
    {
        if (clips.Length == 0) return null;
        switch (_clipSelection)
        {
            case ClipSelectionMode.Random:
                return RandomUtils.Choose(clips);
            case ClipSelectionMode.Shuffle:
                if (_shuffleBag == null || (!_shuffleBagDrawn && !ReferenceEquals(_shuffleBagClips, clips)))
                {
                    _shuffleBag = new ShuffleBag<AudioClip?>(clips);
                    _shuffleBagClips = clips;
                }
                _shuffleBagDrawn = true;
                return _shuffleBag.GetNext();
            case ClipSelectionMode.ClampedSequence:
            {
                var clip = clips[Math.Min(_clipIndex, clips.Length - 1)];
                _clipIndex++;
                return clip;
            }
            case ClipSelectionMode.LoopingSequence:
            {
                var clip = clips[MathUtils.WrapIndex(_clipIndex, clips.Length)];
                _clipIndex++;
                return clip;
            }
            default:
                return null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _shuffleBag = _clipSelection == ClipSelectionMode.Shuffle && _audioClips.Length > 0 ? new ShuffleBag<AudioClip?>(_audioClips) : null;
        _shuffleBagClips = _audioClips;
        _shuffleBagDrawn = false;
        _clipIndex = 0;
    }

    protected override void OnValidate()
    {
        _shuffleBag = null;
        _clipIndex = 0;
    }

    /// <summary>Copies the shared values of both single-clip kinds.</summary>
    protected void CopyDefaults(FloatRange volumeRange, FloatRange pitchRange, FloatRange rolloffDistance, float cooldown,
        AudioMixerGroup? outputMixer, ClipSelectionMode clipSelection)
    {
        _volumeRange = volumeRange;
        _pitchRange = pitchRange;
        _rolloffDistance = rolloffDistance;
        _cooldown = cooldown;
        _outputMixer = outputMixer;
        _clipSelection = clipSelection;
    }

    /// <summary>Settings every single-clip sound gets from its bank: rolloff, output group, filters.</summary>
    protected void ConfigureCommon(EffectSoundInstance sound)
    {
        sound.SetRolloffDistance(Math.Max(_rolloffDistance.Min, 0f), Math.Max(_rolloffDistance.Max, 0f));
        sound.SetMixerGroup(_outputMixer);
    }
}

/// <summary>
/// An entry of the multi-sound banks: either a clip or a bank of any kind, whichever the flag says.
/// </summary>
[Serializable]
public class ClipOrBank
{
    [SerializeField] private bool _isBank;
    [SerializeField] private AudioClip? _audioClip;
    [SerializeField] private SoundBank? _soundBank;

    public ClipOrBank() { }

    public ClipOrBank(bool isBank) => _isBank = isBank;

    internal ClipOrBank(bool isBank, AudioClip? clip, SoundBank? bank)
    {
        _isBank = isBank;
        _audioClip = clip;
        _soundBank = bank;
    }

    internal ClipOrBank(AudioClip? clip) : this(false, clip, null) { }

    internal ClipOrBank(SoundBank? bank) : this(true, null, bank) { }

    public bool HasValue => _isBank ? _soundBank != null : _audioClip != null;

    public bool IsEmpty => !HasValue;

    public bool IsBank => _isBank;

    public bool IsClip => !_isBank;

    public AudioClip? Clip => _audioClip;

    public SoundBank? Bank => _soundBank;

    public string GetName()
    {
        if (IsEmpty) return "Empty";
        return _isBank ? _soundBank!.name : _audioClip!.name;
    }

    /// <summary>
    /// A pooled sound ready to be played, or none. A nested bank's cooldown is not consulted. A bank of a kind this
    /// library does not know is reported as an error and gives none, so a play never fails loudly.
    /// </summary>
    public SoundInstance? Fetch(ISoundPool pool)
    {
        if (IsEmpty) return null;
        if (_isBank)
        {
            var bank = _soundBank!;
            var kind = bank.GetType();
            if (kind == typeof(AmbienceSoundBank)) return ((AmbienceSoundBank)bank).Fetch(pool);
            if (kind == typeof(BlendSoundBank)) return ((BlendSoundBank)bank).Fetch(pool);
            if (kind == typeof(EffectSoundBank)) return ((EffectSoundBank)bank).Fetch(pool);
            if (kind == typeof(ImpactSoundBank)) return ((ImpactSoundBank)bank).Fetch(pool, 0f);
            if (kind == typeof(SequenceSoundBank)) return ((SequenceSoundBank)bank).Fetch(pool);
            Debug.LogError("SoundBank type not implemented: " + kind.Name, bank);
            return null;
        }
        var sound = pool.FetchFromPool<EffectSoundInstance>();
        sound.SetClip(_audioClip);
        return sound;
    }
}
