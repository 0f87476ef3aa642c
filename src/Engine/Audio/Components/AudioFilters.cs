/*
 * Effect settings that game code or authored data sets on a component are turned here into
 * parameters of a signal-processing unit. A property setter cleans and stores the value, then
 * Changed has the subclass's Apply copy the fields into the unit while AudioEngine.Sync is held.
 * The base class creates the unit on first need. When a filter is enabled, disabled or destroyed,
 * it asks the sources on its object to rebuild their chains, and they collect the units in
 * component order. Subclasses supply only the unit, the mapping of fields to it, and the ranges.
 */
using Engine.Audio.Dsp;

namespace Engine.Audio;

/// <summary>
/// Base of the effect components. Each enabled filter on a source's object processes that source's sound, in the
/// order the components sit on the object. Settings live in serialised fields (copied with the object) and reach
/// the effect unit from the next mixed block.
/// </summary>
public abstract class AudioFilter : Behaviour
{
    /// <summary>
    /// Null until Unit is first read. Changed does nothing while it is null, and no setting is lost
    /// by that, because Unit applies the current fields on creation.
    /// </summary>
    AudioEffect? unit;
    /// <summary>
    /// AudioSource.RebuildEffects leaves out a filter with this set, even if its enabled flag still
    /// reads true.
    /// </summary>
    internal bool removed;

    /// <summary>
    /// May be read before this component's Awake, when a source on the same object wakes first and
    /// builds its chain. Later rebuilds get the same instance, so the unit is not replaced when the
    /// filter is switched off and on.
    /// </summary>
    internal AudioEffect Unit
    {
        get
        {
            if (unit == null) { unit = CreateUnit(); lock (AudioEngine.Sync) Apply(unit); }
            return unit;
        }
    }

    /// <summary>
    /// Runs once per component, from Unit. Apply casts to the type returned here, so the two must
    /// be changed together.
    /// </summary>
    private protected abstract AudioEffect CreateUnit();
    /// <summary>
    /// Callers hold AudioEngine.Sync. This is the only way from the fields to the unit, so an
    /// override has to write every setting it owns.
    /// </summary>
    private protected abstract void Apply(AudioEffect unit);

    /// <summary>Writes the fields to the unit (after a field changed).</summary>
    private protected void Changed() { if (unit != null) lock (AudioEngine.Sync) Apply(unit); }

    protected override void Awake() => _ = Unit;
    protected override void OnEnable() => Notify();
    protected override void OnDisable() => Notify();
    /// <summary>
    /// The flag must be set before Notify, since the rebuild that Notify starts would otherwise be
    /// able to collect this filter again.
    /// </summary>
    protected override void OnDestroy() { removed = true; Notify(); }

    /// <summary>
    /// Sources need not be told which filter changed: each one gathers its whole chain afresh. Only
    /// sources on this same object are reached.
    /// </summary>
    void Notify()
    {
        var comps = gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is AudioSource s && !s._destroyed) s.RebuildEffects();
    }

    /// <summary>
    /// Math.Clamp lets NaN through, so setters call this first. Infinities are refused too rather
    /// than clamped: setting a cutoff of 5000 to positive infinity leaves it at 5000, not 22000.
    /// </summary>
    private protected static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}

/// <summary>Second-order low-pass: cutoff in hertz (10 .. 22000), resonance Q (1 .. 10).</summary>
public sealed class AudioLowPassFilter : AudioFilter
{
    [SerializeField] float _cutoffFrequency = 5000f;
    [SerializeField] float _lowpassResonanceQ = 1f;

    /// <summary>
    /// A request for 30000 is stored as 22000, which Apply then passes on as positive infinity;
    /// 21000 reaches the unit unchanged.
    /// </summary>
    public float cutoffFrequency { get => _cutoffFrequency; set { _cutoffFrequency = Math.Clamp(Finite(value, _cutoffFrequency), 10f, 22000f); Changed(); } }
    public float lowpassResonanceQ { get => _lowpassResonanceQ; set { _lowpassResonanceQ = Math.Clamp(Finite(value, _lowpassResonanceQ), 1f, 10f); Changed(); } }

    private protected override AudioEffect CreateUnit() => new Biquad(BiquadKind.LowPass);
    private protected override void Apply(AudioEffect u)
    {
        var b = (Biquad)u;
        // 22000 Hz, the top of the range, means "open": no filtering at all.
        b.cutoffFrequency = _cutoffFrequency >= 22000f ? float.PositiveInfinity : _cutoffFrequency;
        b.resonanceQ = _lowpassResonanceQ;
    }
}

/// <summary>Second-order high-pass: cutoff in hertz (10 .. 22000), resonance Q (1 .. 10).</summary>
public sealed class AudioHighPassFilter : AudioFilter
{
    [SerializeField] float _cutoffFrequency = 5000f;
    [SerializeField] float _highpassResonanceQ = 1f;

    public float cutoffFrequency { get => _cutoffFrequency; set { _cutoffFrequency = Math.Clamp(Finite(value, _cutoffFrequency), 10f, 22000f); Changed(); } }
    public float highpassResonanceQ { get => _highpassResonanceQ; set { _highpassResonanceQ = Math.Clamp(Finite(value, _highpassResonanceQ), 1f, 10f); Changed(); } }

    private protected override AudioEffect CreateUnit() => new Biquad(BiquadKind.HighPass);
    /// <summary>
    /// Unlike in the low-pass, neither end of the range has a special meaning: 22000 is handed over
    /// as 22000.
    /// </summary>
    private protected override void Apply(AudioEffect u)
    {
        var b = (Biquad)u;
        b.cutoffFrequency = _cutoffFrequency;
        b.resonanceQ = _highpassResonanceQ;
    }
}

/// <summary>Soft-clipping distortion, level 0 (clean) .. 1.</summary>
public sealed class AudioDistortionFilter : AudioFilter
{
    [SerializeField] float _distortionLevel = 0.5f;

    public float distortionLevel { get => _distortionLevel; set { _distortionLevel = Math.Clamp(Finite(value, _distortionLevel), 0f, 1f); Changed(); } }

    private protected override AudioEffect CreateUnit() => new Distortion();
    private protected override void Apply(AudioEffect u) => ((Distortion)u).distortionLevel = _distortionLevel;
}

/// <summary>Three-tap chorus: dry and three wet mixes (0 .. 1), delay in ms (0.1 .. 100), rate in Hz (0 .. 20), depth (0 .. 1).</summary>
public sealed class AudioChorusFilter : AudioFilter
{
    [SerializeField] float _dryMix = 0.5f, _wetMix1 = 0.5f, _wetMix2 = 0.5f, _wetMix3 = 0.5f, _delay = 40f, _rate = 0.8f, _depth = 0.03f;

    public float dryMix { get => _dryMix; set { _dryMix = Math.Clamp(Finite(value, _dryMix), 0f, 1f); Changed(); } }
    public float wetMix1 { get => _wetMix1; set { _wetMix1 = Math.Clamp(Finite(value, _wetMix1), 0f, 1f); Changed(); } }
    public float wetMix2 { get => _wetMix2; set { _wetMix2 = Math.Clamp(Finite(value, _wetMix2), 0f, 1f); Changed(); } }
    public float wetMix3 { get => _wetMix3; set { _wetMix3 = Math.Clamp(Finite(value, _wetMix3), 0f, 1f); Changed(); } }
    /// <summary>
    /// The only chorus setting whose floor is above zero: a delay of 0 is stored as 0.1 ms.
    /// </summary>
    public float delay { get => _delay; set { _delay = Math.Clamp(Finite(value, _delay), 0.1f, 100f); Changed(); } }
    public float rate { get => _rate; set { _rate = Math.Clamp(Finite(value, _rate), 0f, 20f); Changed(); } }
    public float depth { get => _depth; set { _depth = Math.Clamp(Finite(value, _depth), 0f, 1f); Changed(); } }

    private protected override AudioEffect CreateUnit() => new Chorus();
    /// <summary>
    /// All seven values are written even if one changed, under the caller's single lock, so the
    /// mixer cannot meet a half-updated set.
    /// </summary>
    private protected override void Apply(AudioEffect u)
    {
        var c = (Chorus)u;
        c.dryMix = _dryMix; c.wetMix1 = _wetMix1; c.wetMix2 = _wetMix2; c.wetMix3 = _wetMix3;
        c.delay = _delay; c.rate = _rate; c.depth = _depth;
    }
}

/// <summary>Feedback echo: delay in ms (10 .. 5000), decay ratio, wet and dry mix (0 .. 1).</summary>
public sealed class AudioEchoFilter : AudioFilter
{
    [SerializeField] float _delay = 500f, _decayRatio = 0.5f, _wetMix = 1f, _dryMix = 1f;

    public float delay { get => _delay; set { _delay = Math.Clamp(Finite(value, _delay), 10f, 5000f); Changed(); } }
    public float decayRatio { get => _decayRatio; set { _decayRatio = Math.Clamp(Finite(value, _decayRatio), 0f, 1f); Changed(); } }
    public float wetMix { get => _wetMix; set { _wetMix = Math.Clamp(Finite(value, _wetMix), 0f, 1f); Changed(); } }
    public float dryMix { get => _dryMix; set { _dryMix = Math.Clamp(Finite(value, _dryMix), 0f, 1f); Changed(); } }

    private protected override AudioEffect CreateUnit() => new Echo();
    private protected override void Apply(AudioEffect u)
    {
        var e = (Echo)u;
        e.delay = _delay; e.decayRatio = _decayRatio; e.wetMix = _wetMix; e.dryMix = _dryMix;
    }
}

/// <summary>
/// Room reverb: a preset, or under <see cref="AudioReverbPreset.User"/> the fourteen values (levels in millibels,
/// times in seconds, references in hertz, diffusion and density in percent). Values written while another preset is
/// chosen are kept and apply once the preset is User; reading a value gives the one in effect.
/// </summary>
public sealed class AudioReverbFilter : AudioFilter
{
    [SerializeField] AudioReverbPreset _reverbPreset = AudioReverbPreset.User;
    /// <summary>
    /// 100 millibels make 1 dB, so levels left at 0 mean unity gain, while -10000 is -100 dB, which
    /// leaves the early reflections practically silent by default.
    /// </summary>
    [SerializeField] float _dryLevel, _room, _roomHF, _roomLF, _decayTime = 1f, _decayHFRatio = 0.5f, _reflectionsLevel = -10000f,
        _reflectionsDelay, _reverbLevel, _reverbDelay = 0.04f, _hfReference = 5000f, _lfReference = 250f, _diffusion = 100f, _density = 100f;

    /// <summary>
    /// Choosing a preset does not copy its values into the fields, so going back to User restores
    /// the earlier user values rather than starting from the preset.
    /// </summary>
    public AudioReverbPreset reverbPreset { get => _reverbPreset; set { _reverbPreset = value; Changed(); } }

    /// <summary>
    /// Getters read through this but setters write the raw fields. Under a preset, setting
    /// decayTime to 3 stores 3 while the getter still returns the preset's time, and "room -= 100"
    /// stores the preset's room less 100 as the user value.
    /// </summary>
    ReverbSettings Effective => _reverbPreset == AudioReverbPreset.User ? User : ReverbSettings.ForPreset(_reverbPreset);

    /// <summary>
    /// Both Apply and the getters depend on this snapshot, so a new reverb field has to be added
    /// here to have any effect.
    /// </summary>
    ReverbSettings User => new()
    {
        dryLevel = _dryLevel, room = _room, roomHF = _roomHF, roomLF = _roomLF, decayTime = _decayTime, decayHFRatio = _decayHFRatio,
        reflectionsLevel = _reflectionsLevel, reflectionsDelay = _reflectionsDelay, reverbLevel = _reverbLevel, reverbDelay = _reverbDelay,
        hfReference = _hfReference, lfReference = _lfReference, diffusion = _diffusion, density = _density,
    };

    /// <summary>
    /// The fallback is the stored field, not the effective value, so a NaN written under a preset
    /// leaves the user value as it was.
    /// </summary>
    public float dryLevel { get => Effective.dryLevel; set { _dryLevel = Math.Clamp(Finite(value, _dryLevel), -10000f, 0f); Changed(); } }
    public float room { get => Effective.room; set { _room = Math.Clamp(Finite(value, _room), -10000f, 0f); Changed(); } }
    public float roomHF { get => Effective.roomHF; set { _roomHF = Math.Clamp(Finite(value, _roomHF), -10000f, 0f); Changed(); } }
    public float roomLF { get => Effective.roomLF; set { _roomLF = Math.Clamp(Finite(value, _roomLF), -10000f, 0f); Changed(); } }
    public float decayTime { get => Effective.decayTime; set { _decayTime = Math.Clamp(Finite(value, _decayTime), 0.1f, 20f); Changed(); } }
    public float decayHFRatio { get => Effective.decayHFRatio; set { _decayHFRatio = Math.Clamp(Finite(value, _decayHFRatio), 0.1f, 2f); Changed(); } }
    /// <summary>
    /// This level and reverbLevel may go above unity, to 1000 (+10 dB) and 2000 (+20 dB); the other
    /// levels stop at 0.
    /// </summary>
    public float reflectionsLevel { get => Effective.reflectionsLevel; set { _reflectionsLevel = Math.Clamp(Finite(value, _reflectionsLevel), -10000f, 1000f); Changed(); } }
    /// <summary>
    /// Seconds here, where the echo and chorus delays are in milliseconds: the limit of 0.3 is 300
    /// ms.
    /// </summary>
    public float reflectionsDelay { get => Effective.reflectionsDelay; set { _reflectionsDelay = Math.Clamp(Finite(value, _reflectionsDelay), 0f, 0.3f); Changed(); } }
    public float reverbLevel { get => Effective.reverbLevel; set { _reverbLevel = Math.Clamp(Finite(value, _reverbLevel), -10000f, 2000f); Changed(); } }
    public float reverbDelay { get => Effective.reverbDelay; set { _reverbDelay = Math.Clamp(Finite(value, _reverbDelay), 0f, 0.1f); Changed(); } }
    public float hfReference { get => Effective.hfReference; set { _hfReference = Math.Clamp(Finite(value, _hfReference), 1000f, 20000f); Changed(); } }
    public float lfReference { get => Effective.lfReference; set { _lfReference = Math.Clamp(Finite(value, _lfReference), 20f, 1000f); Changed(); } }
    public float diffusion { get => Effective.diffusion; set { _diffusion = Math.Clamp(Finite(value, _diffusion), 0f, 100f); Changed(); } }
    public float density { get => Effective.density; set { _density = Math.Clamp(Finite(value, _density), 0f, 100f); Changed(); } }

    private protected override AudioEffect CreateUnit() => new Reverb();
    /// <summary>
    /// The unit receives the preset and the user values separately, whichever preset is chosen, and
    /// not the Effective result that the getters show.
    /// </summary>
    private protected override void Apply(AudioEffect u)
    {
        var r = (Reverb)u;
        r.reverbPreset = _reverbPreset;
        r.userSettings = User;
    }
}
