/*
 * Checks a playing sound from its start to its return to the pool: delay, volume and pitch, fades,
 * pausing, following a target and time arithmetic. Setters change the instance, and most of their
 * effects reach the AudioSource at the next update, so tests set values, run frames on _host and
 * then read the source. Expected numbers follow from the 0.125 s step, eight updates to a second.
 * Changing the step means working out the frame counts and levels again.
 */
using Engine.Audio;
using static SoundTestKit;

public class SoundInstanceTests
{
    private readonly HeadlessHost _host = new(0.125f);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with one frame
    /// already run.
    /// </summary>
    public SoundInstanceTests() => _host.RunFrame();

    /// <summary>
    /// Makes a new bank on each call, so no cooldown from an earlier play can refuse this one and
    /// return null. The clip outlasts the frames these tests run, so it does not end by itself.
    /// </summary>
    private EffectSoundInstance PlayLong(float seconds = 5f) => Effect(Constant("long", seconds)).Play()!;

    [Fact]
    public void DelayCountsDownOnUpdatesBeforeTheSourceStarts()
    {
        var sound = PlayLong();
        sound.SetDelay(0.25f);
        Assert.True(sound.IsDelayed);
        _host.RunFrame();
        _host.RunFrame();
        Assert.False(sound.HasStartedPlaying);   // the first two updates count 0.25 down to 0
        Assert.Equal(0f, sound.CurrentDelay);
        // The delay reached 0 in the update before. It takes this third one to start the source.
        _host.RunFrame();
        Assert.True(sound.HasStartedPlaying);
        Assert.True(sound.AudioSource.isPlaying);
        Assert.Equal(0f, sound.AudioSource.spatialBlend);   // two-dimensional

        var undelayed = PlayLong();
        // A negative delay counts as none, so the source starts at the first update.
        undelayed.SetDelay(-2f);
        Assert.False(undelayed.IsDelayed);
        _host.RunFrame();
        Assert.True(undelayed.HasStartedPlaying);
    }

    /// <summary>
    /// The three rows whose product is 0.5 all give 0.247, so it makes no difference which factor
    /// lowers the volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f, 0.247f)]
    [InlineData(0.8f, 1f, 1f, 0.638f)]
    [InlineData(1f, 0.5f, 1f, 0.247f)]
    [InlineData(1f, 1f, 0.5f, 0.247f)]
    [InlineData(1f, 1f, 3f, 1f)]     // a parent factor above 1 is clamped away with the product
    public void SourceGetsTheLogarithmOfTheLinearProduct(float baseVolume, float own, float parent, float source)
    {
        var sound = PlayLong();
        sound.SetBaseVolume(baseVolume);
        sound.SetVolumeMultiplier(own);
        sound.SetParentMultipliers(parent, 1f);
        _host.RunFrame();
        Assert.Equal(source, sound.AudioSource.volume, 3);
        // GetCurrentVolume stays linear; the curve is applied on the way to the source.
        Assert.Equal(MathUtils.GetLogarithmicVolume(sound.GetCurrentVolume()), sound.AudioSource.volume, 5);
    }

    [Fact]
    public void PitchIsTheUnclampedProduct()
    {
        var sound = PlayLong();
        sound.SetBasePitch(1.5f);
        sound.SetPitchMultiplier(1.2f);
        sound.SetParentMultipliers(1f, 0.5f);
        // 1.5 * 1.2 * 0.5 = 0.9. The getter has the product at once, the source gets it at the
        // next update.
        Assert.Equal(0.9f, sound.GetCurrentPitch(), 5);
        _host.RunFrame();
        Assert.Equal(0.9f, sound.AudioSource.pitch, 5);
    }

    [Fact]
    public void FadeOutAndDestroyReturnsAtTheUpdateAfterSilence()
    {
        var sound = PlayLong();
        // Looping rules out the end of the clip as the reason for the return to the pool, which
        // leaves the fade.
        sound.SetLooping(true);
        sound.FadeOutAndDestroy(1f, true);
        for (int i = 1; i <= 8; i++)
        {
            _host.RunFrame();
            Assert.Equal(1f - i * 0.125f, sound.VolumeMultiplier, 4);
        }
        Assert.True(sound.IsPlaying);            // at 0 now: the next step would pass it
        // The eighth update brought the level to exactly 0, and this ninth one hands the sound
        // back and deactivates its object.
        _host.RunFrame();
        Assert.True(sound.IsPooled);
        Assert.False(sound.gameObject.activeSelf);
    }

    [Fact]
    public void FadesOfNoOrNegativeLengthEndAtOnce()
    {
        // A running fade-in does not undo an instant fade-out.
        var sound = PlayLong();
        sound.FadeIn(2f, true);
        _host.RunFrame();
        sound.FadeOut(0f, false);
        // No frame has run since the call, so a length of zero sets the level inside FadeOut
        // itself.
        Assert.Equal(0f, sound.VolumeMultiplier);
        _host.RunFrames(3);
        Assert.Equal(0f, sound.VolumeMultiplier);
        Assert.False(sound.IsFadingIn);

        // A negative length is a fade-out all the same, done at the next update.
        var quick = PlayLong();
        quick.FadeOut(-1f, true);
        Assert.True(quick.IsFadingOut);
        _host.RunFrame();
        Assert.Equal(0f, quick.VolumeMultiplier);

        var gone = PlayLong();
        gone.SetLooping(true);
        gone.FadeOutAndDestroy(-0.5f, true);
        _host.RunFrame();
        Assert.True(gone.IsPooled);

        // Stopping a fade keeps the level reached.
        var held = PlayLong();
        held.FadeOut(1f, true);
        _host.RunFrames(2);
        held.StopFading();
        _host.RunFrames(2);
        // Two updates of a 1 s fade take off 2 * 0.125. The two frames after StopFading must not
        // lower the level further.
        Assert.Equal(0.75f, held.VolumeMultiplier, 4);
    }

    [Fact]
    public void LoopingSoundsStayAndOneShotsReturnWhenDone()
    {
        var loop = Effect(Constant("loop", 0.2f)).Play()!;
        loop.SetLooping(true);
        var shot = Effect(Constant("shot", 0.2f)).Play()!;
        bool finished = false;
        shot.OnFinish(() => finished = true);
        // One second is five times the clip's length: enough for the one-shot to finish, call back
        // and be pooled, while the loop carries on.
        _host.RunSeconds(1f);
        Assert.True(loop.IsPlaying);
        Assert.False(loop.HasFinished);
        Assert.True(finished);
        Assert.True(shot.IsPooled);

        // With auto-destroy off a finished sound stays out, playing, until rewound or stopped.
        var kept = Effect(Constant("kept", 0.2f)).Play()!;
        kept.SetAutoDestroy(false);
        _host.RunSeconds(0.5f);
        Assert.True(kept.HasFinished);
        Assert.True(kept.IsPlaying);
        kept.Rewind();
        _host.RunFrame();
        Assert.True(kept.AudioSource.isPlaying);
        // StopAndDestroy returns null, so a caller can stop a sound and clear its own reference in
        // one assignment.
        Assert.Null(kept.StopAndDestroy());
        Assert.True(kept.IsPooled);
        Assert.Null(kept.StopAndDestroy());      // a stale handle cannot disturb the pool
    }

    [Fact]
    public void PauseAndResumeContinueWhereTheClipWas()
    {
        var sound = PlayLong();
        sound.SetDelay(0.125f);
        _host.RunFrames(5);                      // one update of delay, then four of play
        float at = sound.AudioSource.time;
        Assert.InRange(at, 0.45f, 0.55f);
        sound.Pause();
        Assert.True(sound.IsPaused);
        _host.RunFrames(4);
        Assert.Equal(at, sound.AudioSource.time);
        sound.Resume();
        _host.RunFrame();                        // no new delay: it sounds again at once
        Assert.True(sound.AudioSource.isPlaying);
        // One frame adds 0.125 s to the paused position. A restart from the beginning would fall
        // outside this range.
        Assert.InRange(sound.AudioSource.time, at + 0.1f, at + 0.15f);
        sound.Pause();
        sound.Pause();                           // a second pause changes nothing
        // Pauses do not stack: a single resume is enough after two of them.
        sound.Resume();
        Assert.True(sound.IsPlaying);
    }

    [Fact]
    public void FollowsItsTargetAndStopsWhenItGoes()
    {
        var target = new GameObject("runner");
        var sound = Effect(Constant("steps", 5f)).Play(target.transform)!;
        for (int i = 1; i <= 3; i++)
        {
            // The target moves before the frame runs, and the sound must have caught up by the end
            // of that same frame.
            target.transform.position = new Vector3(i, 0, 0);
            _host.RunFrame();
            Assert.Equal(new Vector3(i, 0, 0), sound.transform.position);
        }
        Assert.Equal(1f, sound.AudioSource.spatialBlend);
        EngineObject.Destroy(target);
        _host.RunFrame();
        _host.RunFrame();
        // Only about 0.6 s of the 5 s clip has passed, so the sound ended because its target went.
        // Going back to the pool also resets its position.
        Assert.True(sound.IsPooled);
        Assert.Equal(Vector3.zero, sound.transform.position);
    }

    [Fact]
    public void TimeLengthAndRemainingAreRealSeconds()
    {
        var sound = Effect(Constant("four", 4f)).Play()!;
        sound.SetBasePitch(2f);
        // At pitch 2 the 4 s clip lasts 2 s. Length, Time and TimeRemaining are in these real
        // seconds, while AudioSource.time stays in clip seconds.
        Assert.Equal(2f, sound.Length, 4);
        sound.SetTime(0.5f, true);               // half a real second in: one second of clip
        Assert.Equal(1f, sound.AudioSource.time, 3);
        Assert.Equal(0.5f, sound.Time, 3);
        Assert.Equal(1.5f, sound.TimeRemaining, 3);
        sound.SetNormalizedTime(0.75f, false);
        // The normalized time is a share of the clip: 0.75 * 4 = 3 clip seconds, whatever the
        // pitch.
        Assert.Equal(3f, sound.AudioSource.time, 3);
        sound.SetLength(8f);
        // SetLength works through the pitch: 4 s of clip stretched to 8 s needs 4 / 8 = 0.5.
        Assert.Equal(0.5f, sound.BasePitch, 4);
        Assert.Equal("four (Volume: 0.50, Pitch: 0.50)", sound.GetStatusString());
    }
}
