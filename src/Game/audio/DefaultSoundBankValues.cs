/*
 * Keeps one block of starting values for each kind of bank in a single shared asset. A bank's
 * ApplyDefaultValues runs its base version, reads its block through Instance and copies what it
 * needs; without an instance the bank keeps the values it has. Nothing here acts on playing
 * sounds: a changed default reaches a bank only when ApplyDefaultValues runs on it again.
 */
using Engine.Audio;

/// <summary>The project's starting values for new banks of each kind (read by <see cref="SoundBank.ApplyDefaultValues"/>).</summary>
public sealed class DefaultSoundBankValues : ScriptableObjectSingleton<DefaultSoundBankValues>
{
    [Serializable]
    public class EffectSoundBankData
    {
        /// <summary>
        /// Both ends are equal, so a new bank plays at 0.5 without variation until the range is
        /// widened.
        /// </summary>
        public FloatRange VolumeRange = new(0.5f, 0.5f);
        public FloatRange PitchRange = new(1f, 1f);
        public FloatRange RolloffDistance = new(1f, 10f);
        public float Cooldown;
        public AudioMixerGroup? OutputMixer;
        public SingleSoundBank.ClipSelectionMode ClipSelection = SingleSoundBank.ClipSelectionMode.Random;
    }

    [Serializable]
    public class ImpactSoundBankData
    {
        public FloatRange VolumeRange = new(0.5f, 0.5f);
        public FloatRange PitchRange = new(1f, 1f);
        public FloatRange RolloffDistance = new(1f, 10f);
        /// <summary>
        /// Copied separately by ImpactSoundBank, since CopyDefaults takes only the values it shares
        /// with effect banks.
        /// </summary>
        public FloatRange VelocityRange = new(2f, 5f);
        public float Cooldown;
        public AudioMixerGroup? OutputMixer;
        public SingleSoundBank.ClipSelectionMode ClipSelection = SingleSoundBank.ClipSelectionMode.Random;
    }

    [Serializable]
    public class AmbienceSoundBankData
    {
        public AudioMixerGroup? OutputMixer;
        public AmbienceSoundBank.EffectData.SpatialMode EffectSpawnMode = AmbienceSoundBank.EffectData.SpatialMode.XZHemisphere;
        public FloatRange EffectSpawnDistance = new(5f, 10f);
        public FloatRange EffectCooldown = new(1f, 5f);
        public FloatRange LoopRolloffDistance = new(1f, 10f);
        public FloatRange LoopVariationVolumeRange = new(0.5f, 0.5f);
        public float LoopVaritaionFrequency = 0.1f;
    }

    [Serializable]
    public class BlendSoundBankData
    {
        /// <summary>
        /// Copied even when null, which clears the bank's mixer and makes Fetch leave the layers'
        /// own groups alone.
        /// </summary>
        public AudioMixerGroup? OutputMixer;
        public FloatRange LayerRolloffDistance = new(1f, 10f);
        public AnimationCurve LayerBlendCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        /// <summary>
        /// Does not decide whether a playing blend layer loops: AddLayer turns looping on for
        /// effect sounds regardless.
        /// </summary>
        public bool LayerLooping;
    }

    [Serializable]
    public class SequenceSoundBankData
    {
        public AudioMixerGroup? OutputMixer;
        public FloatRange SectionRolloffDistance = new(1f, 10f);
        public bool SectionLooping;
        public int SectionRepititions = 1;
        public float SectionDelay;
    }

    /// <summary>
    /// The blocks start out filled, so the null checks in the banks' readers cover a missing
    /// instance.
    /// </summary>
    [SerializeField] private EffectSoundBankData _effectBank = new();
    [SerializeField] private ImpactSoundBankData _impactBank = new();
    [SerializeField] private AmbienceSoundBankData _ambienceBank = new();
    [SerializeField] private BlendSoundBankData _blendBank = new();
    [SerializeField] private SequenceSoundBankData _sequenceBank = new();

    /// <summary>
    /// The getters return the shared blocks themselves, so a write through one changes the defaults
    /// for later readers too.
    /// </summary>
    public EffectSoundBankData EffectBank => _effectBank;
    public ImpactSoundBankData ImpactBank => _impactBank;
    public AmbienceSoundBankData AmbienceBank => _ambienceBank;
    public BlendSoundBankData BlendBank => _blendBank;
    public SequenceSoundBankData SequenceBank => _sequenceBank;
}
