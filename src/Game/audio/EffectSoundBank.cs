/// <summary>The bank of nearly every sound of the game: one clip per play at a random volume and pitch.</summary>
public sealed class EffectSoundBank : SingleSoundBank
{
    /// <summary>A configured sound, fetched and not yet playing.</summary>
    public EffectSoundInstance Fetch(ISoundPool pool)
    {
        var sound = pool.FetchFromPool<EffectSoundInstance>();
        sound.SetClip(GetNextClip());
        ConfigureCommon(sound);
        sound.SetBaseVolume(Random.Range(VolumeRange.Min, VolumeRange.Max));
        sound.SetBasePitch(Random.Range(PitchRange.Min, PitchRange.Max));
        AddFilters(sound);
        return sound;
    }

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        var d = DefaultSoundBankValues.Instance?.EffectBank;
        if (d == null) return;
        CopyDefaults(d.VolumeRange, d.PitchRange, d.RolloffDistance, d.Cooldown, d.OutputMixer, d.ClipSelection);
    }
}

/// <summary>A bank for collisions: the collision speed's place within the velocity range sets the volume.</summary>
public sealed class ImpactSoundBank : SingleSoundBank
{
    [SerializeField] private FloatRange _velocityRange = new(2f, 5f);

    public FloatRange VelocityRange { get => _velocityRange; internal set => _velocityRange = value; }

    public ImpactSoundInstance Fetch(ISoundPool pool, float impactVelocity)
    {
        var sound = pool.FetchFromPool<ImpactSoundInstance>();
        sound.SetClip(GetNextClip());
        sound.SetImpactVelocity(impactVelocity);
        sound.SetVelocityRange(_velocityRange.Min, _velocityRange.Max);
        ConfigureCommon(sound);
        sound.SetBaseVolume(VolumeRange.GetValue(_velocityRange.GetProportion(impactVelocity)));
        sound.SetBasePitch(PitchRange.ChooseRandom());
        AddFilters(sound);
        return sound;
    }

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        var d = DefaultSoundBankValues.Instance?.ImpactBank;
        if (d == null) return;
        CopyDefaults(d.VolumeRange, d.PitchRange, d.RolloffDistance, d.Cooldown, d.OutputMixer, d.ClipSelection);
        _velocityRange = d.VelocityRange;
    }
}
