/// <summary>
/// The ways the game plays an effect bank: in 2D, at a world position, or following a transform. A play gives
/// none for a missing bank or one within its cooldown (strictly: a play exactly at the end of the cooldown is
/// refused too, and so is a second play in the same frame).
/// </summary>
public static class EffectSoundBankExtenstions
{
    public static EffectSoundInstance? Play(this EffectSoundBank? bank) =>
        Play(bank, SoundPlacement.TwoDimensional);

    public static EffectSoundInstance? Play(this EffectSoundBank? bank, Vector3 position) =>
        Play(bank, SoundPlacement.At(position));

    public static EffectSoundInstance? Play(this EffectSoundBank? bank, Transform followTransform) =>
        Play(bank, SoundPlacement.Following(followTransform));

    internal static EffectSoundInstance? Play(EffectSoundBank? bank, SoundPlacement placement)
    {
        if (bank == null) return null;
        if (!(bank.TimeSinceLastPlayed > bank.Cooldown)) return null;
        var sound = bank.Fetch(RuntimeSoundPool.Instance);
        placement.Apply(sound);
        bank.OnPlayed(sound);
        return sound;
    }

    /// <summary>Where in the bank's list the instance's clip stands (an instance without a clip matches the first empty entry), or -1.</summary>
    public static int IndexOf(this EffectSoundBank bank, EffectSoundInstance instance)
    {
        var clip = instance.Clip;
        var clips = bank.AudioClips;
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i] == clip) return i;
        }
        return -1;
    }
}

/// <summary>Plays an impact bank with a collision speed: the faster, the louder within the bank's volume range.</summary>
public static class ImpactSoundBankExtenstions
{
    public static ImpactSoundInstance? Play(this ImpactSoundBank? bank, float velocity) =>
        Play(bank, SoundPlacement.TwoDimensional, velocity);

    public static ImpactSoundInstance? Play(this ImpactSoundBank? bank, Vector3 position, float velocity) =>
        Play(bank, SoundPlacement.At(position), velocity);

    public static ImpactSoundInstance? Play(this ImpactSoundBank? bank, Transform followTransform, float velocity) =>
        Play(bank, SoundPlacement.Following(followTransform), velocity);

    internal static ImpactSoundInstance? Play(ImpactSoundBank? bank, SoundPlacement placement, float velocity)
    {
        if (bank == null) return null;
        if (!(bank.TimeSinceLastPlayed > bank.Cooldown)) return null;
        var sound = bank.Fetch(RuntimeSoundPool.Instance, velocity);
        placement.Apply(sound);
        bank.OnPlayed(sound);
        return sound;
    }
}

/// <summary>
/// Plays a bank of any kind with the same placement. An impact bank played this way has no collision speed: it
/// plays as if hit very hard, and the error "No velocity for impact sound" is logged.
/// </summary>
public static class SoundBankExtenstions
{
    public const float IMPACT_SPEED_WITHOUT_VELOCITY = 1000f;

    public static SoundInstance? Play(this SoundBank? bank) => Play(bank, SoundPlacement.TwoDimensional);

    public static SoundInstance? Play(this SoundBank? bank, Vector3 position) => Play(bank, SoundPlacement.At(position));

    public static SoundInstance? Play(this SoundBank? bank, Transform followTransform) => Play(bank, SoundPlacement.Following(followTransform));

    internal static SoundInstance? Play(SoundBank? bank, SoundPlacement placement)
    {
        if (bank == null) return null;

        SoundInstance? sound = EffectSoundBankExtenstions.Play(bank as EffectSoundBank, placement);
        if (sound != null) return sound;

        sound = ImpactSoundBankExtenstions.Play(bank as ImpactSoundBank, placement, IMPACT_SPEED_WITHOUT_VELOCITY);
        if (sound != null)
        {
            Debug.LogError("No velocity for impact sound", bank);
            return sound;
        }

        sound = BlendSoundBankExtenstions.Play(bank as BlendSoundBank, placement);
        if (sound != null) return sound;

        sound = AmbienceSoundBankExtenstions.Play(bank as AmbienceSoundBank, placement);
        if (sound != null) return sound;

        sound = SequenceSoundBankExtenstions.Play(bank as SequenceSoundBank, placement);
        return sound != null ? sound : null;
    }
}

/// <summary>Where a play puts its sound.</summary>
internal readonly struct SoundPlacement
{
    private readonly SoundInstance.PositionMode _mode;
    private readonly Vector3 _position;
    private readonly Transform? _follow;

    private SoundPlacement(SoundInstance.PositionMode mode, Vector3 position, Transform? follow)
    {
        _mode = mode;
        _position = position;
        _follow = follow;
    }

    public static SoundPlacement TwoDimensional => new(SoundInstance.PositionMode.TwoDimensional, Vector3.zero, null);

    public static SoundPlacement At(Vector3 position) => new(SoundInstance.PositionMode.FixedPosition, position, null);

    public static SoundPlacement Following(Transform target) => new(SoundInstance.PositionMode.FollowingTransform, Vector3.zero, target);

    public void Apply(SoundInstance sound)
    {
        switch (_mode)
        {
            case SoundInstance.PositionMode.FixedPosition: sound.Play3D(_position); break;
            case SoundInstance.PositionMode.FollowingTransform: sound.Play3D(_follow!); break;
            default: sound.Play2D(); break;
        }
    }
}
