/*
 * Plays several sounds at once as one and weights their volumes by a single parameter. Fetch takes
 * an instance from the pool and hands it the filled layers; AddLayer fetches each layer's own
 * sound and registers it as a child, so that stop, pause, mixer and filter calls reach it through
 * the parent class. UpdateSound then starts the layers and passes each its curve's value as a
 * parent factor. The Play extensions join the steps: fetch, placement, then OnPlayed.
 */
using System.Globalization;
using System.Text;
using Engine.Audio;

/// <summary>Layers played together and mixed by one blend parameter 0..1; each layer's volume follows its own curve.</summary>
public sealed class BlendSoundBank : SoundBank
{
    [Serializable]
    public class LayerData
    {
        public ClipOrBank Sound = new(true);
        /// <summary>x: the blend parameter 0..1; y: the layer's volume factor.</summary>
        public AnimationCurve BlendCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        /// <summary>
        /// AddLayer reads this only when the entry is a clip; a layer that comes from a bank keeps
        /// the distances it was fetched with.
        /// </summary>
        public FloatRange RolloffDistance = new(1f, 10f);
        /// <summary>Kept with the asset; a blend is a continuous sound, so every clip layer loops whatever this says.</summary>
        public bool Loop;
        [SerializeField] private bool _initialized = false;

        /// <summary>Editor bookkeeping: the entry got its starting values.</summary>
        internal bool Initialized => _initialized;
    }

    [SerializeField] private AudioMixerGroup? _outputMixer;
    /// <summary>Array of sounds to play and blend together between based on a parameter.</summary>
    [SerializeField] private LayerData[] _layers = [];

    public AudioMixerGroup? OutputMixer { get => _outputMixer; internal set => _outputMixer = value; }
    public LayerData[] Layers { get => _layers; internal set => _layers = value ?? []; }

    public bool IsPlayable()
    {
        foreach (var l in _layers) if (l?.Sound != null && l.Sound.HasValue) return true;
        return false;
    }

    public BlendSoundInstance? Fetch(ISoundPool pool)
    {
        // Tested before the pool is touched, so a bank with nothing to play takes no instance out.
        if (!IsPlayable()) return null;
        var sound = pool.FetchFromPool<BlendSoundInstance>();
        // Layers go in before the mixer group and the filters, because the parent passes those
        // only to children already registered.
        foreach (var l in _layers) if (l?.Sound != null && !l.Sound.IsEmpty) sound.AddLayer(l);
        // Without a mixer of its own the blend makes no call, and each layer keeps the group it
        // was fetched with.
        if (_outputMixer != null) sound.SetMixerGroup(_outputMixer);
        AddFilters(sound);
        return sound;
    }

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        var d = DefaultSoundBankValues.Instance?.BlendBank;
        if (d != null) _outputMixer = d.OutputMixer;
    }
}

/// <summary>A playing blend. Whoever holds it sets the blend parameter; the layers follow at the next update.</summary>
public class BlendSoundInstance : MultiSoundInstance
{
    /// <summary>
    /// Runs parallel to _layerData: index i in both lists is the same layer, so entries are added,
    /// removed and cleared in pairs.
    /// </summary>
    private readonly List<SoundInstance> _layerSounds = new();
    private readonly List<BlendSoundBank.LayerData> _layerData = new();
    private float _blendParameter;

    public float BlendParameter { get => _blendParameter; set => _blendParameter = Mathf.Clamp01(value); }
    public IReadOnlyList<SoundInstance> Layers => _layerSounds;
    public IReadOnlyList<BlendSoundBank.LayerData> LayerData => _layerData;
    public int NumLayers => _layerSounds.Count;

    public BlendSoundInstance SetBlendParameter(float value)
    {
        BlendParameter = value;
        return this;
    }

    public override void Reset()
    {
        base.Reset();
        _blendParameter = 0f;
        _layerSounds.Clear();
        _layerData.Clear();
    }

    public BlendSoundInstance AddLayer(BlendSoundBank.LayerData entry)
    {
        var sound = entry.Sound.Fetch(_soundPool!);
        if (sound == null) return this;
        // The test is on the instance, so a sound from an effect bank loops just as a bare clip
        // does.
        if (sound is EffectSoundInstance effect) effect.SetLooping(true);
        // A layer added while the blend is still waiting gets the time that is left, not the full
        // delay.
        sound.SetDelay(_delayTimer);
        // A layer that finishes stays registered until the blend itself is stopped, which keeps
        // the lists whole while others play on.
        sound.SetAutoDestroy(false);
        if (entry.Sound.IsClip && sound is EffectSoundInstance clipSound)
            clipSound.SetRolloffDistance(entry.RolloffDistance.Min, entry.RolloffDistance.Max);
        _layerSounds.Add(sound);
        _layerData.Add(entry);
        RegisterChildSound(sound);
        return this;
    }

    internal override void OnChildReturnedToPool(SoundInstance child)
    {
        base.OnChildReturnedToPool(child);
        // The index is -1 for a child that is not a layer; otherwise both lists lose the same
        // index and stay paired.
        int i = _layerSounds.IndexOf(child);
        if (i < 0) return;
        _layerSounds.RemoveAt(i);
        _layerData.RemoveAt(i);
    }

    public override void UpdateSound(float deltaTime)
    {
        base.UpdateSound(deltaTime);
        if (_state == State.Playing)
        {
            // Stays true with no layers at all, so an emptied blend finishes at its next playing
            // update.
            bool allFinished = true;
            for (int i = 0; i < _layerSounds.Count; i++)
            {
                var layer = _layerSounds[i];
                // The blend's pitch reaches a layer through its parent factor only, so it is applied once.
                if (!layer.IsPlaying) layer.Play(_positionMode, _followTransform, transform.position);
                float a = _layerData[i].BlendCurve?.Evaluate(_blendParameter) ?? 1f;
                // With the default line, parameter 0.25 gives a = 0.25; an own volume of 0.8 and a
                // parent factor of 1 make 0.2, which the layer multiplies with its own base
                // volume.
                layer.SetParentMultipliers(_parentVolumeMultiplier * (a * _volumeMultiplier), _parentPitchMultiplier * _pitchMultiplier);
                if (!layer.HasFinished) allFinished = false;
            }
            if (allFinished) Finish();
        }
        if (_hasFinished && _autoDestroy) StopAndDestroy();
    }

    public override string GetStatusString()
    {
        if (_layerSounds.Count == 0) return "No layers";
        var sb = new StringBuilder();
        for (int i = 0; i < _layerSounds.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            // Shows the curve's value alone, so 0.25 reads "25%" whatever the blend's own volume
            // is.
            float a = _layerData[i].BlendCurve?.Evaluate(_blendParameter) ?? 1f;
            sb.Append(_layerData[i].Sound.GetName()).Append(" (")
              .Append((a * 100f).ToString("0", CultureInfo.InvariantCulture)).Append("%)");
        }
        return sb.ToString();
    }
}

public static class BlendSoundBankExtenstions
{
    public static BlendSoundInstance? Play(this BlendSoundBank? bank) => Play(bank, SoundPlacement.TwoDimensional);

    public static BlendSoundInstance? Play(this BlendSoundBank? bank, Vector3 position) => Play(bank, SoundPlacement.At(position));

    public static BlendSoundInstance? Play(this BlendSoundBank? bank, Transform followTransform) => Play(bank, SoundPlacement.Following(followTransform));

    /// <summary>
    /// Returns null for no bank or for a bank with nothing playable, so callers must expect no
    /// sound.
    /// </summary>
    internal static BlendSoundInstance? Play(BlendSoundBank? bank, SoundPlacement placement)
    {
        if (bank == null) return null;
        var sound = bank.Fetch(RuntimeSoundPool.Instance);
        if (sound == null) return null;
        placement.Apply(sound);
        bank.OnPlayed(sound);
        return sound;
    }
}
