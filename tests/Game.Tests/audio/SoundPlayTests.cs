/*
 * Checks what happens when a bank is asked to play: whether the cooldown allows it, how the bank's
 * ranges set up the sound, and where the sound is placed. The same Play call is tried on each kind
 * of bank, both through its own type and through the SoundBank base type. The last two tests drive
 * the PlaySoundOnStart component through activation and enabling. A refused play returns null, so
 * tests that play one bank repeatedly run a frame in between or expect null.
 */
using Engine.Audio;
using static SoundTestKit;

public class SoundPlayTests
{
    private readonly HeadlessHost _host = new(0.125f);   // an exact binary step, so clock times compare exactly
    /// <summary>
    /// Shorter than one frame of the host, so a sound made from it is soon over. Tests that need a
    /// lasting sound make their own clip.
    /// </summary>
    private readonly AudioClip _clip = Constant("tick", 0.05f);

    [Fact]
    public void CooldownIsStrictOnTheRealTimeClock()
    {
        var bank = Effect(_clip);
        bank.Cooldown = 0.5f;
        Time.timeScale = 0.25f;               // slow motion does not stretch sound timing
        _host.RunFrames(80);
        // 80 frames of 0.125 s make 10 s. The scaled clock would have reached only 2.5 s.
        Assert.Equal(10f, Time.unscaledTime);

        var played = new List<float>();
        // The six tries fall at 10, 10.125 and so on up to 10.625. The wait must be longer than
        // the cooldown, so 0.5 s after the first play is still refused.
        for (int frame = 0; frame < 6; frame++)
        {
            if (bank.Play() != null) played.Add(Time.unscaledTime);
            _host.RunFrame();
        }
        // 10.0 plays; 10.125 .. 10.5 are within the cooldown (10.5 exactly as well); 10.625 plays.
        Assert.Equal(new[] { 10f, 10.625f }, played);

        // Two holders of one bank share it; with no cooldown a bank still plays once per frame.
        var shared = Effect(_clip);
        Assert.NotNull(shared.Play());
        Assert.Null(shared.Play());
        _host.RunFrame();
        Assert.NotNull(shared.Play());
        // Play can be called on a null bank and gives null, so callers may leave a bank
        // unassigned.
        Assert.Null(((EffectSoundBank?)null).Play());
    }

    /// <summary>
    /// The speed's place in 2..5 picks the same place in the volume range 0.2..1. For 3.5 that is
    /// (3.5 - 2) / 3 = 0.5, so 0.2 + 0.5 * 0.8 = 0.6. Speeds outside the range get the nearest end,
    /// but 9 is stored as it is and only a negative speed is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.2f)]
    [InlineData(3.5f, 3.5f, 0.6f)]
    [InlineData(9f, 9f, 1f)]
    [InlineData(-2f, 0f, 0.2f)]
    public void ImpactSpeedPicksTheVolume(float speed, float storedSpeed, float volume)
    {
        _host.RunFrame();
        var bank = Impact(_clip);
        bank.VelocityRange = new FloatRange(2f, 5f);
        bank.VolumeRange = new FloatRange(0.2f, 1f);
        bank.PitchRange = new FloatRange(0.9f, 1.1f);
        var sound = bank.Play(speed)!;
        Assert.Equal(volume, sound.BaseVolume, 5);
        Assert.Equal(storedSpeed, sound.ImpactVelocity);
        Assert.InRange(sound.BasePitch, 0.9f, 1.1f);
        Assert.True(sound.IsPlaying);
        Assert.Equal(SoundInstance.PositionMode.TwoDimensional, sound.CurrentPositionMode);
    }

    [Fact]
    public void EffectBankConfiguresItsSound()
    {
        _host.RunFrame();
        var sfx = Resources.Load<AudioMixerGroup>("Audio/Mixer/SFX");
        var bank = Effect(_clip);
        bank.VolumeRange = new FloatRange(0.3f, 0.4f);
        bank.PitchRange = new FloatRange(1.5f, 2f);
        // The negative minimum is there on purpose: it must reach the source as 0, with the
        // maximum left at 30.
        bank.RolloffDistance = new FloatRange(-1f, 30f);
        bank.OutputMixer = sfx;
        var sound = bank.Play(new Vector3(1, 2, 3))!;
        Assert.InRange(sound.BaseVolume, 0.3f, 0.4f);
        Assert.InRange(sound.BasePitch, 1.5f, 2f);
        Assert.Equal(0f, sound.AudioSource.minDistance);
        Assert.Equal(30f, sound.AudioSource.maxDistance);
        Assert.Same(sfx, sound.AudioSource.outputAudioMixerGroup);
        Assert.Equal(new Vector3(1, 2, 3), sound.transform.position);
        // IndexOf looks for the sound's clip among the bank's entries, here the first one.
        Assert.Equal(0, bank.IndexOf(sound));
        Assert.Same(sound, bank.LastPlayedSound);

        _host.RunFrame();
        Assert.True(sound.HasStartedPlaying);
        Assert.Equal(1f, sound.AudioSource.spatialBlend);

        // No clip: an empty entry matches, the sound finishes at its first update and goes back.
        var empty = Effect(null, _clip);
        empty.ClipSelection = SingleSoundBank.ClipSelectionMode.Random;
        // Taken straight from the pool, so no bank has given it a clip. Its missing clip matches
        // an empty entry, and a bank without empty entries answers -1.
        var ghost = RuntimeSoundPool.Instance.FetchFromPool<EffectSoundInstance>();
        Assert.Equal(0, empty.IndexOf(ghost));
        Assert.Equal(-1, Effect(_clip).IndexOf(ghost));
        ghost.Play2D();
        _host.RunFrame();
        Assert.True(ghost.IsPooled);
    }

    [Fact]
    public void AnyKindPlaysWhereItIsAsked()
    {
        _host.RunFrame();
        var log = new CapturingLogSink();
        Debug.Sink = log;
        var target = new GameObject("target").transform;
        target.position = new Vector3(4, 0, 0);

        // Declared as the base type on purpose, so the call has to find the right kind of play
        // from the object itself.
        SoundBank effect = Effect(_clip);
        var atPoint = Assert.IsType<EffectSoundInstance>(effect.Play(new Vector3(2, 0, 0)));
        Assert.Equal(SoundInstance.PositionMode.FixedPosition, atPoint.CurrentPositionMode);
        Assert.Equal(new Vector3(2, 0, 0), atPoint.transform.position);

        var impactBank = Impact(_clip);
        impactBank.VolumeRange = new FloatRange(0.1f, 0.7f);
        SoundBank impact = impactBank;
        var hard = Assert.IsType<ImpactSoundInstance>(impact.Play(new Vector3(3, 0, 0)));
        // Without a speed an impact bank still plays, as if hit at 1000, which puts the volume at
        // the top of its range.
        Assert.Equal(0.7f, hard.BaseVolume, 5);
        Assert.Equal(1000f, hard.ImpactVelocity);
        Assert.Equal(SoundInstance.PositionMode.FixedPosition, hard.CurrentPositionMode);
        // Exactly one error, so playing the effect bank logged none. The count is taken before the
        // impact bank is played again below.
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, "No velocity for impact sound"));

        // The effect bank has played in this frame already and would refuse. A new frame lets it
        // play at the target.
        _host.RunFrame();
        Assert.Equal(target, Assert.IsType<EffectSoundInstance>(effect.Play(target)).FollowTarget);
        Assert.Equal(target, Assert.IsType<ImpactSoundInstance>(impact.Play(target)).FollowTarget);
        Assert.Null(effect.Play());                      // within the frame's cooldown

        SoundBank sequence = Sequence(Section(_clip));
        Assert.IsType<SequenceSoundInstance>(sequence.Play(target));
        Assert.Null(((SoundBank?)null).Play());
        // A sequence without sections gives null, just as a null bank does.
        Assert.Null(((SoundBank)Sequence()).Play());  // nothing playable
    }

    [Fact]
    public void PlaySoundOnStartPlaysOnceAndWhereItIsTold()
    {
        _host.RunFrame();
        var bank = Sequence(Section(Constant("hum", 5f)));   // no cooldown: every play would show

        // Builds the object inactive, so the component does not wake before its settings are in
        // place. The caller activates it, and that activation is what each case tests.
        PlaySoundOnStart Place(string name, PlaySoundOnStart.SoundPosition position, bool onStart, bool onEnable, bool subsequently)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(5, 0, 0);
            go.SetActive(false);
            var p = go.AddComponent<PlaySoundOnStart>();
            p.SoundBank = bank;
            p.Position = position;
            p.PlayOnStart = onStart;
            p.PlayOnEnable = onEnable;
            p.SubsequentlyOnEnable = subsequently;
            return p;
        }

        // Counts over the whole pool. The 5 s hum keeps earlier sounds active, so the expected
        // number grows from case to case: 1, then 3, then 4.
        int Playing() => RuntimeSoundPool.Instance.ActiveInstances.Count(s => s is SequenceSoundInstance);

        // Both switches on: the first activation plays once, not twice.
        var both = Place("both", PlaySoundOnStart.SoundPosition.TwoDimensional, true, true, false);
        both.gameObject.SetActive(true);
        _host.RunFrame();
        Assert.Equal(1, Playing());
        Assert.Equal(SoundInstance.PositionMode.TwoDimensional, both.LastSound!.CurrentPositionMode);

        var placed = Place("placed", PlaySoundOnStart.SoundPosition.TransformPosition, true, false, false);
        placed.gameObject.SetActive(true);
        _host.RunFrame();
        Assert.Equal(SoundInstance.PositionMode.FixedPosition, placed.LastSound!.CurrentPositionMode);
        Assert.Equal(new Vector3(5, 0, 0), placed.LastSound.transform.position);

        // Start, then again on every later enabling.
        var again = Place("again", PlaySoundOnStart.SoundPosition.FollowTransform, true, false, true);
        again.gameObject.SetActive(true);
        _host.RunFrame();
        // One sound each from "both", "placed" and "again". The first enabling of "again" added
        // none of its own, although SubsequentlyOnEnable is set.
        Assert.Equal(3, Playing());
        Assert.Equal(again.transform, again.LastSound!.FollowTarget);
        again.enabled = false;
        again.enabled = true;
        // Enabling again plays at once, with no frame run in between.
        Assert.Equal(4, Playing());

        // Nothing on start when told so.
        Place("silent", PlaySoundOnStart.SoundPosition.TwoDimensional, false, false, true).gameObject.SetActive(true);
        _host.RunFrame();
        Assert.Equal(4, Playing());
    }

    [Fact]
    public void PlaySoundOnStartLoopsAndFadesIn()
    {
        _host.RunFrame();
        var go = new GameObject("radio");
        // Inactive until the bank, loop and fade are set, as the component plays with what it
        // finds when it starts.
        go.SetActive(false);
        var p = go.AddComponent<PlaySoundOnStart>();
        // The clip is far shorter than the 2 s run below, so the sound can still be playing then
        // only because it loops.
        p.SoundBank = Effect(Constant("music", 0.2f));
        p.Loop = true;
        p.FadeInDuration = 1f;
        go.SetActive(true);
        _host.RunFrame();
        var sound = Assert.IsType<EffectSoundInstance>(p.LastSound);
        Assert.True(sound.IsLooping);
        Assert.True(sound.IsFadingIn);
        Assert.InRange(sound.VolumeMultiplier, 0.1f, 0.15f);   // one 0.125 s update into a 1 s fade
        _host.RunSeconds(2f);
        Assert.True(sound.IsPlaying);                           // a looping sound does not end by itself
        // The fade stops at exactly 1, although the frames ran about twice its length.
        Assert.Equal(1f, sound.VolumeMultiplier);
    }
}
