/*
 * Describes a background soundscape and plays it through pooled sound instances. Playing a bank
 * fetches an instance, hands it the bank's loops and effects, places it, and returns it to the
 * caller. From then on UpdateSound drives everything: it starts and restarts loops, drifts their
 * volume with noise, and counts down to each effect's next spawn. The instance tracks its children
 * in parallel lists that must be changed together, and drops a child from them when it finishes or
 * goes back to the pool. Entries are held by reference, so the instance keeps reading the bank's
 * own data while it plays.
 */
using System.Globalization;
using System.Text;
using Engine.Audio;

/// <summary>
/// A soundscape: loops that play all the time with a slow random drift of their volume, and effects spawned one at
/// a time at random places around the source after random pauses.
/// </summary>
public sealed class AmbienceSoundBank : SoundBank
{
    [Serializable]
    public class LoopData
    {
        public ClipOrBank Sound = new(false);
        /// <summary>
        /// Applied only when Sound is a clip; a sound fetched from a bank is left as it came.
        /// </summary>
        public FloatRange RolloffDistance = new(1f, 10f);
        public FloatRange VolumeVariationRange = new(0.5f, 0.5f);
        /// <summary>Speed of the drift, in noise units per second.</summary>
        public float VaritaionFrequency = 0.1f;
        [SerializeField] private bool _initialized = false;

        /// <summary>Editor bookkeeping: the entry got its starting values.</summary>
        internal bool Initialized => _initialized;
    }

    [Serializable]
    public class EffectData
    {
        public enum SpatialMode
        {
            XZHemisphere = 0,
            XZCircle = 1,
            XYCircle = 2,
            Sphere = 3,
        }

        public ClipOrBank Sound = new(true);
        public SpatialMode SpawnMode = SpatialMode.XZHemisphere;
        /// <summary>
        /// Serves twice: a random value from it scales the spawn offset, and for clips its ends
        /// also become the rolloff distances.
        /// </summary>
        public FloatRange SpawnDistance = new(5f, 10f);
        /// <summary>
        /// Seconds from one spawn to the next, not from the end of the previous sound, so long
        /// effects can overlap themselves.
        /// </summary>
        public FloatRange Cooldown = new(1f, 5f);
        [SerializeField] private bool _initialized = false;

        /// <summary>Editor bookkeeping: the entry got its starting values.</summary>
        internal bool Initialized => _initialized;
    }

    [SerializeField] private AudioMixerGroup? _outputMixer;
    /// <summary>Array of loops to constantly play.</summary>
    [SerializeField] private LoopData[] _loops = [];
    /// <summary>Array of effects to play randomly.</summary>
    [SerializeField] private EffectData[] _effects = [];

    public AudioMixerGroup? OutputMixer { get => _outputMixer; internal set => _outputMixer = value; }
    /// <summary>
    /// Null is stored as an empty array, so the loops over it need no check. Single entries may
    /// still be null and are tested where they are read.
    /// </summary>
    public LoopData[] Loops { get => _loops; internal set => _loops = value ?? []; }
    public EffectData[] Effects { get => _effects; internal set => _effects = value ?? []; }

    /// <summary>
    /// One loop or effect with a sound is enough.
    /// </summary>
    public bool IsPlayable()
    {
        foreach (var l in _loops) if (l?.Sound != null && l.Sound.HasValue) return true;
        foreach (var e in _effects) if (e?.Sound != null && e.Sound.HasValue) return true;
        return false;
    }

    /// <summary>
    /// Returns null when nothing can play, before an instance is taken from the pool. Entries
    /// without a sound are left out, so the instance's lists need not line up with the bank's
    /// arrays.
    /// </summary>
    public AmbienceSoundInstance? Fetch(ISoundPool pool)
    {
        if (!IsPlayable()) return null;
        var sound = pool.FetchFromPool<AmbienceSoundInstance>();
        foreach (var e in _effects) if (e?.Sound != null && !e.Sound.IsEmpty) sound.AddEffect(e);
        foreach (var l in _loops) if (l?.Sound != null && !l.Sound.IsEmpty) sound.AddLoop(l);
        if (_outputMixer != null) sound.SetMixerGroup(_outputMixer);
        AddFilters(sound);
        return sound;
    }

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        var d = DefaultSoundBankValues.Instance?.AmbienceBank;
        // Without default settings the current mixer group is kept.
        if (d != null) _outputMixer = d.OutputMixer;
    }
}

/// <summary>A playing ambience: its loops, its live effects, and the countdown to each effect's next spawn.</summary>
public class AmbienceSoundInstance : MultiSoundInstance
{
    // room for the effects of an ambience playing at once from the start (grown in play, a new array each time)
    private readonly List<SoundInstance> _effectSounds = new(8);
    /// <summary>
    /// Shares its index with _loopData and _loopSeeds: entry i of each belongs to the same loop, so
    /// add and remove in all three.
    /// </summary>
    private readonly List<SoundInstance> _loopSounds = new();
    /// <summary>
    /// Shares its index with _effectCooldowns. These are the kinds of effect that can spawn, while
    /// _effectSounds holds those sounding now.
    /// </summary>
    private readonly List<AmbienceSoundBank.EffectData> _effectData = new();
    private readonly List<AmbienceSoundBank.LoopData> _loopData = new();
    private readonly List<float> _loopSeeds = new();
    private readonly List<float> _effectCooldowns = new();
    // The entry each live effect was spawned from, parallel to _effectSounds (for the status text).
    private readonly List<AmbienceSoundBank.EffectData> _effectSoundEntries = new(8);

    public IReadOnlyList<SoundInstance> LoopSounds => _loopSounds;
    public IReadOnlyList<SoundInstance> EffectSounds => _effectSounds;
    public IReadOnlyList<float> EffectCooldowns => _effectCooldowns;

    /// <summary>
    /// Prepares the instance for reuse. Clearing keeps the lists' capacity, so a reused instance
    /// need not grow them again.
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        _effectSounds.Clear();
        _loopSounds.Clear();
        _effectData.Clear();
        _loopData.Clear();
        _loopSeeds.Clear();
        _effectCooldowns.Clear();
        _effectSoundEntries.Clear();
    }

    /// <summary>
    /// Fetches the loop's sound straight away but does not start it; UpdateSound does that. The
    /// pool must already be set. A failed fetch adds nothing to any list, which keeps them
    /// parallel.
    /// </summary>
    public AmbienceSoundInstance AddLoop(AmbienceSoundBank.LoopData entry)
    {
        var sound = entry.Sound.Fetch(_soundPool!);
        if (sound == null) return this;
        if (sound is EffectSoundInstance effect) effect.SetLooping(true);
        sound.SetDelay(_delayTimer);
        // The ambience holds on to the loop and plays it again whenever it is found stopped, so
        // the loop must not dispose of itself at its end.
        sound.SetAutoDestroy(false);
        if (entry.Sound.IsClip && sound is EffectSoundInstance clipSound)
            clipSound.SetRolloffDistance(entry.RolloffDistance.Min, entry.RolloffDistance.Max);
        _loopSounds.Add(sound);
        _loopData.Add(entry);
        // A random starting point in the noise for each loop keeps loops of equal speed from
        // swelling and fading in step.
        _loopSeeds.Add(Random.value);
        RegisterChildSound(sound);
        return this;
    }

    /// <summary>
    /// Stores only the entry; the sound is fetched at each spawn. The first countdown is random
    /// too, so effects do not all sound when the ambience starts.
    /// </summary>
    public AmbienceSoundInstance AddEffect(AmbienceSoundBank.EffectData entry)
    {
        _effectData.Add(entry);
        _effectCooldowns.Add(entry.Cooldown.ChooseRandom());
        return this;
    }

    public Vector3 GetEffectPosition(AmbienceSoundBank.EffectData entry, Vector3 centre)
    {
        // The outer limit of the offset rather than its exact length: for the sphere modes, a
        // drawn distance of 8 and a random point of length 0.5 put the effect 4 units from the
        // centre.
        float distance = entry.SpawnDistance.ChooseRandom();
        Vector3 p;
        switch (entry.SpawnMode)
        {
            case AmbienceSoundBank.EffectData.SpatialMode.XZHemisphere:
                p = Random.insideUnitSphere;
                // Folds the lower half of the sphere upwards, so effects never spawn below the
                // centre.
                p.y = Math.Abs(p.y);
                break;
            case AmbienceSoundBank.EffectData.SpatialMode.XZCircle:
                p = RandomUtils.InsideUnitCircleOnPlane(Vector3.up);
                break;
            case AmbienceSoundBank.EffectData.SpatialMode.XYCircle:
                p = RandomUtils.InsideUnitCircleOnPlane(Vector3.forward);
                break;
            case AmbienceSoundBank.EffectData.SpatialMode.Sphere:
                p = Random.insideUnitSphere;
                break;
            default:
                return centre;
        }
        return centre + p * distance;
    }

    public void DeregisterEffect(SoundInstance effect)
    {
        DeregisterChildSound(effect);
        int i = _effectSounds.IndexOf(effect);
        // The effect may already have been dropped by OnChildReturnedToPool, so a missing one is
        // normal here.
        if (i < 0) return;
        _effectSounds.RemoveAt(i);
        _effectSoundEntries.RemoveAt(i);
    }

    /// <summary>
    /// Covers children that go back to the pool by any route. Each index is looked up before
    /// removal and then used on all the parallel lists.
    /// </summary>
    internal override void OnChildReturnedToPool(SoundInstance child)
    {
        base.OnChildReturnedToPool(child);
        int e = _effectSounds.IndexOf(child);
        if (e >= 0)
        {
            _effectSounds.RemoveAt(e);
            _effectSoundEntries.RemoveAt(e);
        }
        int l = _loopSounds.IndexOf(child);
        if (l >= 0)
        {
            _loopSounds.RemoveAt(l);
            _loopData.RemoveAt(l);
            _loopSeeds.RemoveAt(l);
        }
    }

    public override void UpdateSound(float deltaTime)
    {
        base.UpdateSound(deltaTime);
        if (_state == State.Playing)
        {
            for (int i = 0; i < _loopSounds.Count; i++)
            {
                var loop = _loopSounds[i];
                // Starts a loop on the first update and restarts any that stopped, using the
                // ambience's own placement.
                if (!loop.IsPlaying) loop.Play(_positionMode, _followTransform, transform.position);
                // The seed is a position in the noise: at the default 0.1 it advances one unit in
                // ten seconds.
                _loopSeeds[i] += _loopData[i].VaritaionFrequency * deltaTime;
                float v = _loopData[i].VolumeVariationRange.GetValue(Noise.GetNormalizedPerlin(_loopSeeds[i]));
                // The drift multiplies the ambience's own and its parent's volume: 0.5 drift, 0.5
                // own and 0.8 parent give 0.2. Pitch does not drift.
                loop.SetParentMultipliers(_parentVolumeMultiplier * (v * _volumeMultiplier), _parentPitchMultiplier * _pitchMultiplier);
            }

            for (int i = 0; i < _effectData.Count; i++)
            {
                _effectCooldowns[i] -= deltaTime;
                if (_effectCooldowns[i] > 0f) continue;
                var entry = _effectData[i];
                SpawnEffect(entry);
                // Drawn afresh, with any overshoot dropped, so an entry spawns at most once per
                // update even after a long frame. It also restarts when the fetch failed, which
                // delays the next try.
                _effectCooldowns[i] = entry.Cooldown.ChooseRandom();
            }
        }
        // Stands outside the playing test, so a finished instance is cleared away whatever its
        // state.
        if (_hasFinished && _autoDestroy) StopAndDestroy();
    }

    /// <summary>
    /// Fetches one sound and passes on the ambience's current delay, multipliers, filters and mixer
    /// group before playing it. These must be copied here because the effect did not exist when
    /// they were set on the ambience.
    /// </summary>
    private void SpawnEffect(AmbienceSoundBank.EffectData entry)
    {
        var effect = entry.Sound.Fetch(_soundPool!);
        if (effect == null) return;
        effect.SetDelay(_delayTimer);
        effect.SetParentMultipliers(_parentVolumeMultiplier * _volumeMultiplier, _parentPitchMultiplier * _pitchMultiplier);
        foreach (var f in _filters) effect.AddFilter(f);
        if (_mixerGroup != null) effect.SetMixerGroup(_mixerGroup);
        if (entry.Sound.IsClip && effect is EffectSoundInstance clipSound)
            clipSound.SetRolloffDistance(entry.SpawnDistance.Min, entry.SpawnDistance.Max);

        // The position is chosen once, so a spawned effect stays put even when the ambience
        // follows a transform. If that transform is gone, the default case plays the effect in 2D.
        switch (_positionMode)
        {
            case PositionMode.FollowingTransform when _followTransform != null:
                effect.Play3D(GetEffectPosition(entry, _followTransform.position));
                break;
            case PositionMode.FixedPosition:
                effect.Play3D(GetEffectPosition(entry, transform.position));
                break;
            default:
                effect.Play2D();
                break;
        }

        _effectSounds.Add(effect);
        _effectSoundEntries.Add(entry);
        RegisterChildSound(effect);
        // Hooked up last, when the effect is already in both lists and registered, so that
        // DeregisterEffect finds it.
        effect.OnFinish(_deregisterEffect);
    }

    // made with the instance: its first effect is spawned in play
    private readonly Action<SoundInstance> _deregisterEffect;

    /// <summary>
    /// Keeping one delegate avoids allocating a new one at every spawn.
    /// </summary>
    public AmbienceSoundInstance() => _deregisterEffect = DeregisterEffect;

    /// <summary>
    /// Writes loops first, then live effects, one per line. The break goes in only once there is
    /// text, so none leads or trails. The invariant culture keeps the decimal point the same on
    /// every system.
    /// </summary>
    public override string GetStatusString()
    {
        if (_loopSounds.Count == 0 && _effectSounds.Count == 0) return "No effects or loops";
        var sb = new StringBuilder();
        for (int i = 0; i < _loopSounds.Count; i++)
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append("Loop: ").Append(_loopData[i].Sound.GetName()).Append(" (")
              .Append(Noise.GetNormalizedPerlin(_loopSeeds[i]).ToString("0.00", CultureInfo.InvariantCulture)).Append("%)");
        }
        for (int i = 0; i < _effectSounds.Count; i++)
        {
            if (sb.Length > 0) sb.Append('\n');
            float d = Vector3.Distance(transform.position, _effectSounds[i].transform.position);
            sb.Append("Effect: ").Append(_effectSoundEntries[i].Sound.GetName()).Append(" (Distance: ")
              .Append(d.ToString("0.00", CultureInfo.InvariantCulture)).Append(')');
        }
        return sb.ToString();
    }
}

/// <summary>
/// Entry points for playing a bank in 2D, at a point or following a transform. They differ only in
/// the placement they pass on, and can be called on a null bank.
/// </summary>
public static class AmbienceSoundBankExtenstions
{
    public static AmbienceSoundInstance? Play(this AmbienceSoundBank? bank) => Play(bank, SoundPlacement.TwoDimensional);

    public static AmbienceSoundInstance? Play(this AmbienceSoundBank? bank, Vector3 position) => Play(bank, SoundPlacement.At(position));

    public static AmbienceSoundInstance? Play(this AmbienceSoundBank? bank, Transform followTransform) => Play(bank, SoundPlacement.Following(followTransform));

    /// <summary>
    /// Returns null for a missing bank or one with nothing to play, so callers must check before
    /// using the instance. The placement is applied before the bank is told, so OnPlayed receives a
    /// sound that is already placed.
    /// </summary>
    internal static AmbienceSoundInstance? Play(AmbienceSoundBank? bank, SoundPlacement placement)
    {
        if (bank == null) return null;
        var sound = bank.Fetch(RuntimeSoundPool.Instance);
        if (sound == null) return null;
        placement.Apply(sound);
        bank.OnPlayed(sound);
        return sound;
    }
}
