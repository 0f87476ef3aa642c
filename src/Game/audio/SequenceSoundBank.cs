using System.Globalization;
using Engine.Audio;

/// <summary>
/// Sections played one after another: each a clip or a bank, played a number of times or looping until skipped, with
/// a pause before it or, with a negative delay, starting while the previous section still sounds.
/// </summary>
public sealed class SequenceSoundBank : SoundBank
{
    [Serializable]
    public class SectionData
    {
        public ClipOrBank Sound = new(true);
        public FloatRange RolloffDistance = new(1f, 10f);
        /// <summary>Whether or not this section should continue looping until it is manually skipped past.</summary>
        public bool Loop;
        /// <summary>The number of times this section should play before moving on to the next one.</summary>
        public int Repititions = 1;
        /// <summary>Positive: a pause before the section sounds; negative: it starts that long before the previous one ends.</summary>
        public float Delay;
        [SerializeField] private bool _initialized = false;

        /// <summary>Editor bookkeeping: the entry got its starting values.</summary>
        internal bool Initialized => _initialized;

        public int EffectiveRepititions => Loop ? 1 : Repititions;
    }

    [SerializeField] private AudioMixerGroup? _outputMixer;
    /// <summary>Array of sounds to play in order.</summary>
    [SerializeField] private SectionData[] _sections = [];

    public AudioMixerGroup? OutputMixer { get => _outputMixer; internal set => _outputMixer = value; }
    public SectionData[] Sections { get => _sections; internal set => _sections = value ?? []; }

    public bool IsPlayable()
    {
        foreach (var s in _sections) if (s?.Sound != null && s.Sound.HasValue) return true;
        return false;
    }

    public SequenceSoundInstance? Fetch(ISoundPool pool)
    {
        if (!IsPlayable()) return null;
        var sound = pool.FetchFromPool<SequenceSoundInstance>();
        foreach (var s in _sections) if (s?.Sound != null && !s.Sound.IsEmpty) sound.AddSection(s);
        if (_outputMixer != null) sound.SetMixerGroup(_outputMixer);
        AddFilters(sound);
        return sound;
    }

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        var d = DefaultSoundBankValues.Instance?.SequenceBank;
        if (d != null) _outputMixer = d.OutputMixer;
    }
}

/// <summary>
/// A playing sequence. Its position counts the expanded sections (a section repeated twice takes two positions,
/// both played by the same sound); the holder may jump forwards and backwards.
/// </summary>
public class SequenceSoundInstance : MultiSoundInstance
{
    private readonly List<SoundInstance> _sectionSounds = new();
    private readonly List<SequenceSoundBank.SectionData> _sectionData = new();
    private int _effectiveSectionIndex;

    public int EffectiveSectionIndex => _effectiveSectionIndex;
    public IReadOnlyList<SoundInstance> SectionSounds => _sectionSounds;

    public bool HasNextSection => _effectiveSectionIndex < GetEffectiveSectionCount() - 1;
    public bool HasPreviousSection => _effectiveSectionIndex > 0;

    public override void Reset()
    {
        base.Reset();
        _sectionSounds.Clear();
        _sectionData.Clear();
        _effectiveSectionIndex = 0;
    }

    public SequenceSoundInstance AddSection(SequenceSoundBank.SectionData entry)
    {
        var sound = entry.Sound.Fetch(_soundPool!);
        if (sound == null) return this;
        if (sound is EffectSoundInstance effect) effect.SetLooping(entry.Loop);
        sound.SetDelay(entry.Delay);
        sound.SetAutoDestroy(false);
        if (entry.Sound.IsClip && sound is EffectSoundInstance clipSound)
            clipSound.SetRolloffDistance(entry.RolloffDistance.Min, entry.RolloffDistance.Max);
        _sectionSounds.Add(sound);
        _sectionData.Add(entry);
        RegisterChildSound(sound);
        return this;
    }

    internal override void OnChildReturnedToPool(SoundInstance child)
    {
        base.OnChildReturnedToPool(child);
        int i = _sectionSounds.IndexOf(child);
        if (i < 0) return;
        _sectionSounds.RemoveAt(i);
        _sectionData.RemoveAt(i);
    }

    public int GetEffectiveSectionCount()
    {
        int n = 0;
        foreach (var d in _sectionData) n += d.EffectiveRepititions;
        return n;
    }

    // The section that holds an expanded position, or -1 past the end.
    private int SectionAt(int position)
    {
        if (position < 0) return -1;
        int sum = 0;
        for (int i = 0; i < _sectionData.Count; i++)
        {
            sum += _sectionData[i].EffectiveRepititions;
            if (sum > position) return i;
        }
        return -1;
    }

    public SoundInstance? GetCurrentSound()
    {
        int i = SectionAt(_effectiveSectionIndex);
        return i >= 0 ? _sectionSounds[i] : null;
    }

    public SequenceSoundBank.SectionData? GetCurrentData()
    {
        int i = SectionAt(_effectiveSectionIndex);
        return i >= 0 ? _sectionData[i] : null;
    }

    public SequenceSoundBank.SectionData? GetNextData()
    {
        int i = SectionAt(_effectiveSectionIndex + 1);
        return i >= 0 ? _sectionData[i] : null;
    }

    public void PlayNextSection()
    {
        if (!HasNextSection) return;
        var current = GetCurrentSound();
        current?.Pause();
        current?.Rewind();
        _effectiveSectionIndex++;
        StartCurrent();
    }

    public void PlayPreviousSection()
    {
        if (!HasPreviousSection) return;
        var current = GetCurrentSound();
        current?.Pause();
        current?.Rewind();
        _effectiveSectionIndex--;
        StartCurrent();
    }

    private void StartCurrent() => GetCurrentSound()?.Play(_positionMode, _followTransform, transform.position);

    public override void UpdateSound(float deltaTime)
    {
        base.UpdateSound(deltaTime);
        if (_state == State.Playing)
        {
            var current = GetCurrentSound();
            int count = GetEffectiveSectionCount();
            if (current == null || current.HasFinished)
            {
                if (_effectiveSectionIndex < count - 1) PlayNextSection();
                else Finish();
            }
            else if (_effectiveSectionIndex < count - 1 && GetNextData() is { Delay: < 0f } next
                     && current is EffectSoundInstance effect && effect.HasStartedPlaying
                     && effect.TimeRemaining < Math.Abs(next.Delay))
            {
                // The next section starts early and this one plays out underneath. Only a section that has begun
                // to sound hands over early, so a section shorter than the overlap is still heard.
                _effectiveSectionIndex++;
                StartCurrent();
            }

            if (!_hasFinished)
            {
                var now = GetCurrentSound();
                if (now != null)
                {
                    if (!now.IsPlaying) now.Play(_positionMode, _followTransform, transform.position);
                    now.SetParentMultipliers(_volumeMultiplier * _parentVolumeMultiplier, _pitchMultiplier * _parentPitchMultiplier);
                }
            }
        }
        if (_hasFinished && _autoDestroy) StopAndDestroy();
    }

    public override string GetStatusString()
    {
        var current = GetCurrentSound();
        if (current == null) return _effectiveSectionIndex < GetEffectiveSectionCount() ? "No sections" : "Finished";
        return GetCurrentData()!.Sound.GetName() + " ("
            + (_effectiveSectionIndex + 1).ToString(CultureInfo.InvariantCulture) + "/"
            + GetEffectiveSectionCount().ToString(CultureInfo.InvariantCulture) + ")";
    }
}

public static class SequenceSoundBankExtenstions
{
    public static SequenceSoundInstance? Play(this SequenceSoundBank? bank) => Play(bank, SoundPlacement.TwoDimensional);

    public static SequenceSoundInstance? Play(this SequenceSoundBank? bank, Vector3 position) => Play(bank, SoundPlacement.At(position));

    public static SequenceSoundInstance? Play(this SequenceSoundBank? bank, Transform followTransform) => Play(bank, SoundPlacement.Following(followTransform));

    internal static SequenceSoundInstance? Play(SequenceSoundBank? bank, SoundPlacement placement)
    {
        if (bank == null) return null;
        var sound = bank.Fetch(RuntimeSoundPool.Instance);
        if (sound == null) return null;
        placement.Apply(sound);
        bank.OnPlayed(sound);
        return sound;
    }
}
