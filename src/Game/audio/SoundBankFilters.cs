/*
 * Shapes the sounds of a bank in two ways: some filters drive an audio effect component on the
 * sound's object, the others only compute volume or pitch factors from the playing time and the
 * clip length. SoundBank.AddFilters hands its filters to a new sound. A component filter then gets
 * or adds its component in OnAdded, rewrites the settings in Update and switches the component off
 * in OnRemoved, keeping the components in use in a list shared by the bank's sounds. The fades,
 * which both go through SoundFade.Evaluate, and the curves keep no state per sound, so one object
 * can answer for many sounds at different positions.
 */
using Engine.Audio;
using Engine.Audio.Dsp;

/// <summary>
/// A shaping or effect step that a bank puts on every sound it makes. One filter object belongs to the bank and is
/// shared by all of the bank's sounds; a disabled filter is never attached. Times handed to the multipliers are real
/// seconds at the sound's current pitch.
/// </summary>
[Serializable]
public abstract class SoundBankFilter
{
    /// <summary>
    /// Stays false in the parameterless constructors, so the filters a bank creates with new()
    /// start switched off; the constructors that take settings turn it on. The filters do not test
    /// it themselves, so their methods act the same whatever it says.
    /// </summary>
    [SerializeField] protected bool _isEnabled;

    public bool IsEnabled => _isEnabled;

    /// <summary>
    /// Does nothing here because a filter that only computes multipliers needs no setup on the
    /// sound's object; ComponentSoundBankFilter overrides it together with OnRemoved.
    /// </summary>
    public virtual void OnAdded(EffectSoundInstance sound) { }

    public virtual void OnRemoved(EffectSoundInstance sound) { }

    /// <summary>Once per attached sound per frame, before its volume and pitch are worked out (unscaled seconds).</summary>
    public virtual void Update(float deltaTime) { }

    /// <summary>Back to the filter's default values; the enabled flag stays as it is.</summary>
    public virtual void Reset() { }

    /// <summary>
    /// The default of 1 is neutral, so a filter overrides only the multiplier it shapes.
    /// </summary>
    public virtual float GetVolumeMultiplier(float time, float clipLength) => 1f;

    public virtual float GetPitchMultiplier(float time, float clipLength) => 1f;
}

/// <summary>
/// A filter that drives one of the engine's effect components on each sound object it is attached to. The component
/// stays on the object when the sound goes back to the pool (disabled) and is enabled again on the next attach.
/// </summary>
[Serializable]
public abstract class ComponentSoundBankFilter<T> : SoundBankFilter where T : AudioFilter
{
    /// <summary>
    /// Spans all sounds currently using this filter, so one entry stands for one attached sound. It
    /// is runtime state and not serialized.
    /// </summary>
    private readonly List<T> _filterComponents = new();

    /// <summary>The components this filter configures right now (of every sound of the bank).</summary>
    internal IReadOnlyList<T> FilterComponents => _filterComponents;

    /// <summary>
    /// Drops entries that test as null, so that Apply does not write to a component that is gone.
    /// Each public step that uses the list calls it first.
    /// </summary>
    private void Prune()
    {
        for (int i = 0; i < _filterComponents.Count; i++)
        {
            if (_filterComponents[i] == null)
            {
                _filterComponents.RemoveAt(i);
                // Removal moves the next entry into slot i, so the index steps back to visit it.
                // With two dead entries at 1 and 2, removing 1 puts the second at 1, and without
                // this step it would be skipped.
                i--;
            }
        }
    }

    /// <summary>
    /// Every call adds an entry, even when the object already had the component from an earlier
    /// use, so each call needs its own OnRemoved before the same sound is attached again.
    /// </summary>
    public override void OnAdded(EffectSoundInstance sound)
    {
        Prune();
        var component = sound.gameObject.GetOrAddComponent<T>();
        _filterComponents.Add(component);
        component.enabled = true;
        // A reused component still holds the values of its last use, so the settings are written
        // at once instead of waiting for the next Update.
        ApplyToAll();
    }

    /// <summary>
    /// Looks the component up without creating one, so a sound that lacks it is left untouched. The
    /// component is only disabled, which lets the next OnAdded find it again.
    /// </summary>
    public override void OnRemoved(EffectSoundInstance sound)
    {
        Prune();
        var component = sound.gameObject.GetComponent<T>();
        if (component == null) return;
        component.enabled = false;
        _filterComponents.Remove(component);
    }

    /// <summary>
    /// Writing the settings again on each call is what lets a change to the filter's fields reach
    /// sounds that are already playing. The elapsed time plays no part, and repeated calls in one
    /// frame write the same values.
    /// </summary>
    public override void Update(float deltaTime)
    {
        Prune();
        ApplyToAll();
    }

    private void ApplyToAll()
    {
        foreach (var c in _filterComponents) Apply(c);
    }

    /// <summary>Writes every value of the filter, in field order, to one component.</summary>
    protected abstract void Apply(T component);
}

[Serializable]
public sealed class DistortionSoundBankFilter : ComponentSoundBankFilter<AudioDistortionFilter>
{
    /// <summary>
    /// Neither the constructor nor Apply limits the value; it reaches the component as it stands.
    /// </summary>
    [Clamp(0f, 1f)] public float distortionLevel;

    public DistortionSoundBankFilter() => Reset();

    public DistortionSoundBankFilter(float distortionLevel)
    {
        this.distortionLevel = distortionLevel;
        _isEnabled = true;
    }

    public override void Reset() => distortionLevel = 0.5f;

    protected override void Apply(AudioDistortionFilter c) => c.distortionLevel = distortionLevel;
}

/// <summary>
/// Takes away what lies above the cutoff, the counterpart of HighPassSoundBankFilter. Both default
/// to 5000, so enabling both at their defaults cuts on either side of the same frequency.
/// </summary>
[Serializable]
public sealed class LowPassSoundBankFilter : ComponentSoundBankFilter<AudioLowPassFilter>
{
    [Clamp(10f, 22000f)] public int cutoffFrequency;
    [Clamp(1f, 10f)] public float lowpassResonanceQ;

    public LowPassSoundBankFilter() => Reset();

    public LowPassSoundBankFilter(int cutoffFrequency, float lowpassResonanceQ)
    {
        this.cutoffFrequency = cutoffFrequency;
        this.lowpassResonanceQ = lowpassResonanceQ;
        _isEnabled = true;
    }

    public override void Reset()
    {
        cutoffFrequency = 5000;
        lowpassResonanceQ = 1f;
    }

    protected override void Apply(AudioLowPassFilter c)
    {
        c.cutoffFrequency = cutoffFrequency;
        c.lowpassResonanceQ = lowpassResonanceQ;
    }
}

[Serializable]
public sealed class HighPassSoundBankFilter : ComponentSoundBankFilter<AudioHighPassFilter>
{
    public int cutoffFrequency;
    [Clamp(1f, 10f)] public float highpassResonanceQ;

    public HighPassSoundBankFilter() => Reset();

    public HighPassSoundBankFilter(int cutoffFrequency, float highpassResonanceQ)
    {
        this.cutoffFrequency = cutoffFrequency;
        this.highpassResonanceQ = highpassResonanceQ;
        _isEnabled = true;
    }

    public override void Reset()
    {
        cutoffFrequency = 5000;
        highpassResonanceQ = 1f;
    }

    protected override void Apply(AudioHighPassFilter c)
    {
        c.cutoffFrequency = cutoffFrequency;
        c.highpassResonanceQ = highpassResonanceQ;
    }
}

/// <summary>
/// Mixes the dry sound with three delayed, modulated copies, each with its own wet level.
/// </summary>
[Serializable]
public sealed class ChorusSoundBankFilter : ComponentSoundBankFilter<AudioChorusFilter>
{
    [Clamp(0f, 1f)] public float dryMix;
    [Clamp(0f, 1f)] public float wetMix1;
    [Clamp(0f, 1f)] public float wetMix2;
    [Clamp(0f, 1f)] public float wetMix3;
    /// <summary>Milliseconds.</summary>
    [Clamp(0.1f, 100f)] public float delay;
    /// <summary>Hertz.</summary>
    [Clamp(0f, 20f)] public float rate;
    [Clamp(0f, 1f)] public float depth;

    public ChorusSoundBankFilter() => Reset();

    public ChorusSoundBankFilter(float dryMix, float wetMix1, float wetMix2, float wetMix3, float delay, float rate, float depth)
    {
        this.dryMix = dryMix;
        this.wetMix1 = wetMix1;
        this.wetMix2 = wetMix2;
        this.wetMix3 = wetMix3;
        this.delay = delay;
        this.rate = rate;
        this.depth = depth;
        _isEnabled = true;
    }

    public override void Reset()
    {
        // One chained assignment gives the dry level and the three wet levels the same 0.5.
        dryMix = wetMix1 = wetMix2 = wetMix3 = 0.5f;
        delay = 40f;
        rate = 0.8f;
        depth = 0.03f;
    }

    protected override void Apply(AudioChorusFilter c)
    {
        c.dryMix = dryMix;
        c.wetMix1 = wetMix1;
        c.wetMix2 = wetMix2;
        c.wetMix3 = wetMix3;
        c.delay = delay;
        c.rate = rate;
        c.depth = depth;
    }
}

[Serializable]
public sealed class EchoSoundBankFilter : ComponentSoundBankFilter<AudioEchoFilter>
{
    /// <summary>Milliseconds.</summary>
    [Clamp(10f, 5000f)] public int delay;
    [Clamp(0f, 1f)] public float decayRatio;
    [Clamp(0f, 1f)] public float wetMix;
    [Clamp(0f, 1f)] public float dryMix;

    public EchoSoundBankFilter() => Reset();

    public EchoSoundBankFilter(int delay, float decayRatio, float wetMix, float dryMix)
    {
        this.delay = delay;
        this.decayRatio = decayRatio;
        this.wetMix = wetMix;
        this.dryMix = dryMix;
        _isEnabled = true;
    }

    /// <summary>
    /// With these values each repeat follows 500 ms after the one before at half its strength,
    /// while the dry sound stays at full level.
    /// </summary>
    public override void Reset()
    {
        delay = 500;
        decayRatio = 0.5f;
        wetMix = 1f;
        dryMix = 1f;
    }

    protected override void Apply(AudioEchoFilter c)
    {
        c.delay = delay;
        c.decayRatio = decayRatio;
        c.wetMix = wetMix;
        c.dryMix = dryMix;
    }
}

[Serializable]
public sealed class ReverbSoundBankFilter : ComponentSoundBankFilter<AudioReverbFilter>
{
    public AudioReverbPreset reverbPreset;
    public int dryLevel;
    public int room;
    public int roomHF;
    public int roomLF;
    [Clamp(0.1f, 20f)] public float decayTime;
    [Clamp(0.1f, 2f)] public float decayHFRatio;
    public int reflectionsLevel;
    [Clamp(0f, 0.3f)] public float reflectionsDelay;
    public int reverbLevel;
    [Clamp(0f, 0.1f)] public float reverbDelay;
    public int HFReference;
    public int LFReference;
    public float diffusion;
    public float density;

    public ReverbSoundBankFilter() => Reset();

    public ReverbSoundBankFilter(AudioReverbPreset reverbPreset)
    {
        // Reset must come first: it fills the single values but also sets the preset to User, so
        // calling it after the next line would discard the requested preset.
        Reset();
        this.reverbPreset = reverbPreset;
        _isEnabled = true;
    }

    /// <summary>
    /// Describes a reverb by its single values, which is why the preset becomes User. Many
    /// neighbouring parameters share a type, so swapped arguments still compile; check the order at
    /// each call.
    /// </summary>
    public ReverbSoundBankFilter(int dryLevel, int room, int roomHF, int roomLF, float decayTime, float decayHFRatio,
        int reflectionsLevel, float reflectionsDelay, int reverbLevel, float reverbDelay, int HFReference, int LFReference,
        float diffusion, float density)
    {
        reverbPreset = AudioReverbPreset.User;
        this.dryLevel = dryLevel;
        this.room = room;
        this.roomHF = roomHF;
        this.roomLF = roomLF;
        this.decayTime = decayTime;
        this.decayHFRatio = decayHFRatio;
        this.reflectionsLevel = reflectionsLevel;
        this.reflectionsDelay = reflectionsDelay;
        this.reverbLevel = reverbLevel;
        this.reverbDelay = reverbDelay;
        this.HFReference = HFReference;
        this.LFReference = LFReference;
        this.diffusion = diffusion;
        this.density = density;
        _isEnabled = true;
    }

    public override void Reset()
    {
        reverbPreset = AudioReverbPreset.User;
        dryLevel = 0;
        room = 0;
        roomHF = 0;
        roomLF = 0;
        decayTime = 1f;
        decayHFRatio = 0.5f;
        reflectionsLevel = -10000;
        reflectionsDelay = 0f;
        reverbLevel = 0;
        reverbDelay = 0.04f;
        HFReference = 5000;
        LFReference = 250;
        diffusion = 100f;
        density = 100f;
    }

    protected override void Apply(AudioReverbFilter c)
    {
        // The preset goes first and the fourteen single values follow, whichever preset is chosen.
        c.reverbPreset = reverbPreset;
        c.dryLevel = dryLevel;
        c.room = room;
        c.roomHF = roomHF;
        c.roomLF = roomLF;
        c.decayTime = decayTime;
        c.decayHFRatio = decayHFRatio;
        c.reflectionsLevel = reflectionsLevel;
        c.reflectionsDelay = reflectionsDelay;
        c.reverbLevel = reverbLevel;
        c.reverbDelay = reverbDelay;
        c.hfReference = HFReference;
        c.lfReference = LFReference;
        c.diffusion = diffusion;
        c.density = density;
    }
}

/// <summary>Shared rule of the two fades: from startVolume before the fade to endVolume after it, along the curve.</summary>
internal static class SoundFade
{
    /// <summary>
    /// Worked case: from 2, duration 4, volumes 0 to 1, no curve. Time 1 gives 0, time 3 gives
    /// 0.25, and time 6 or later gives 1.
    /// </summary>
    public static float Evaluate(float time, float from, float duration, float startVolume, float endVolume, AnimationCurve? curve)
    {
        float to = from + duration;
        // A fade without length becomes a step, still at startVolume when time equals from. It
        // also keeps the division below from dividing by zero.
        if (from == to) return time <= from ? startVolume : endVolume;
        float p = (time - from) / duration;
        // Outside the fade the exact end volumes are returned without asking the curve, so a curve
        // that does not run from 0 to 1 makes the volume jump at the edges.
        if (p <= 0f) return startVolume;
        if (p >= 1f) return endVolume;
        float shaped = curve != null ? curve.Evaluate(p < 0f ? 0f : p > 1f ? 1f : p) : p;
        // Works in both directions: from 1 to 0 with shaped at 0.25 gives 0.75. The result is not
        // limited, so a curve that overshoots 1 carries the volume past endVolume.
        return startVolume + (endVolume - startVolume) * shaped;
    }
}

/// <summary>Fades a sound from startVolume to endVolume, beginning delay seconds into the clip.</summary>
[Serializable]
public sealed class StartFadeSoundBankFilter : SoundBankFilter
{
    public float duration;
    public float delay;
    public float startVolume;
    public float endVolume;
    /// <summary>
    /// The constructor with settings does not call Reset, so this initialiser supplies its curve.
    /// </summary>
    public AnimationCurve fadeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public StartFadeSoundBankFilter() => Reset();

    public StartFadeSoundBankFilter(float duration, float delay, float startVolume, float endVolume)
    {
        this.duration = duration;
        this.delay = delay;
        this.startVolume = startVolume;
        this.endVolume = endVolume;
        _isEnabled = true;
    }

    public override void Reset()
    {
        duration = 1f;
        delay = 0f;
        startVolume = 0f;
        endVolume = 1f;
        // A new curve object replaces the old one, so a curve that was assigned from outside is
        // not altered.
        fadeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    }

    /// <summary>
    /// The delay is the fade's starting point, so startVolume holds until then: with a delay of 2
    /// and the default volumes the sound is silent for its first two seconds.
    /// </summary>
    public override float GetVolumeMultiplier(float time, float clipLength) =>
        SoundFade.Evaluate(time, delay, duration, startVolume, endVolume, fadeCurve);
}

/// <summary>Fades a sound out so that the fade is complete endDelay seconds before the clip ends.</summary>
[Serializable]
public sealed class EndFadeSoundBankFilter : SoundBankFilter
{
    public float duration;
    /// <summary>Time (in seconds) before the end of the clip by which the fade must have fully completed.</summary>
    public float endDelay;
    public float startVolume;
    public float endVolume;
    public AnimationCurve fadeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public EndFadeSoundBankFilter() => Reset();

    public EndFadeSoundBankFilter(float duration, float endDelay, float startVolume, float endVolume)
    {
        this.duration = duration;
        this.endDelay = endDelay;
        this.startVolume = startVolume;
        this.endVolume = endVolume;
        _isEnabled = true;
    }

    /// <summary>
    /// The base constructor call sets the numbers and the enabled flag; only the curve is left to
    /// store, by reference.
    /// </summary>
    public EndFadeSoundBankFilter(AnimationCurve fadeCurve, float duration, float endDelay, float startVolume, float endVolume)
        : this(duration, endDelay, startVolume, endVolume)
    {
        this.fadeCurve = fadeCurve;
    }

    public override void Reset()
    {
        duration = 1f;
        endDelay = 0f;
        startVolume = 1f;
        endVolume = 0f;
        fadeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    }

    /// <summary>
    /// Counts back from the end: a 5 s clip with duration 1 and endDelay 0.5 fades from 3.5 s to
    /// 4.5 s. If the clip is shorter than both together, the start is negative and the sound begins
    /// partway through the fade: a 0.5 s clip with duration 1 and no endDelay starts at half volume
    /// under the default settings.
    /// </summary>
    public override float GetVolumeMultiplier(float time, float clipLength) =>
        SoundFade.Evaluate(time, clipLength - duration - endDelay, duration, startVolume, endVolume, fadeCurve);
}

/// <summary>Scales the volume by a curve over the clip's normalised position (0 start, 1 end).</summary>
[Serializable]
public sealed class VolumeCurveSoundBankFilter : SoundBankFilter
{
    /// <summary>
    /// The default rises from 0 to 1, so enabling the filter unchanged makes the sound swell from
    /// silence over the whole clip.
    /// </summary>
    public AnimationCurve volumeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public VolumeCurveSoundBankFilter() => Reset();

    public VolumeCurveSoundBankFilter(AnimationCurve volumeCurve)
    {
        this.volumeCurve = volumeCurve;
        _isEnabled = true;
    }

    public override void Reset() => volumeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    // A clip of no length has no position within it: it is read at its start.
    public override float GetVolumeMultiplier(float time, float clipLength) =>
        volumeCurve?.Evaluate(clipLength > 0f ? time / clipLength : 0f) ?? 1f;
}

/// <summary>Scales the pitch by a curve over the clip's normalised position.</summary>
[Serializable]
public sealed class PitchCurveSoundBankFilter : SoundBankFilter
{
    /// <summary>
    /// The default is flat at 1, so enabling the filter unchanged leaves the pitch alone, unlike
    /// the rising default of the volume curve.
    /// </summary>
    public AnimationCurve pitchCurve = AnimationCurve.Constant(0f, 1f, 1f);

    public PitchCurveSoundBankFilter() => Reset();

    public PitchCurveSoundBankFilter(AnimationCurve pitchCurve)
    {
        this.pitchCurve = pitchCurve;
        _isEnabled = true;
    }

    public override void Reset() => pitchCurve = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>
    /// Reads the curve at the fraction played, so 1 s into a 4 s clip asks for 0.25. A clip length
    /// of zero reads the curve's start instead of dividing by zero, and a missing curve gives the
    /// neutral 1.
    /// </summary>
    public override float GetPitchMultiplier(float time, float clipLength) =>
        pitchCurve?.Evaluate(clipLength > 0f ? time / clipLength : 0f) ?? 1f;
}
