/*
 * Tests the sounds that are built from other sounds: ambiences with loops and random effects,
 * blends whose layers follow curves, and sequences of sections. Each test builds a bank in code,
 * plays it to get a pooled instance, then steps the headless host frame by frame and reads the
 * instance and its child sounds. Time moves only when the host runs a frame, so the expected
 * values follow from counting frames. Child sounds come from the shared RuntimeSoundPool and
 * return there with their parent, which several tests check at the end.
 */
using Engine.Audio;
using static SoundTestKit;

public class MultiSoundBankTests
{
    /// <summary>
    /// A frame lasts 0.125 s, so 8 frames make a second. The step is exact in binary, so summing it
    /// in the loops below adds no rounding error.
    /// </summary>
    private readonly HeadlessHost _host = new(0.125f);

    public MultiSoundBankTests() => _host.RunFrame();

    private static AmbienceSoundBank Ambience(AmbienceSoundBank.LoopData[] loops, AmbienceSoundBank.EffectData[] effects)
    {
        var b = DataAsset.CreateInstance<AmbienceSoundBank>();
        b.name = "ambience";
        b.Loops = loops;
        b.Effects = effects;
        return b;
    }

    private static BlendSoundBank Blend(params BlendSoundBank.LayerData[] layers)
    {
        var b = DataAsset.CreateInstance<BlendSoundBank>();
        b.name = "blend";
        b.Layers = layers;
        return b;
    }

    // ----- ambience -----

    [Fact]
    public void AmbienceLoopsHoldAConstantFactorAndEffectsSpawnAfterTheirCooldown()
    {
        var loop = new AmbienceSoundBank.LoopData { Sound = new ClipOrBank(Constant("air", 0.3f)) };
        var effect = new AmbienceSoundBank.EffectData { Sound = new ClipOrBank(Constant("beep", 0.05f)) };
        var bank = Ambience([loop], [effect]);
        var amb = bank.Play(new Vector3(0, 2, 0))!;
        // Read before any frame runs, while it still holds the full wait that was drawn from the
        // default range of 1 to 5 s.
        float firstCooldown = amb.EffectCooldowns[0];
        Assert.InRange(firstCooldown, 1f, 5f);
        Assert.Single(amb.LoopSounds);

        int spawns = 0;
        float firstSpawnAt = -1f, t = 0f;
        while (t < 12f)
        {
            int before = amb.EffectSounds.Count;
            _host.RunFrame();
            t += 0.125f;
            // A rise in the count means a spawn. This works because a 0.05 s beep is long gone
            // before the next one, which is at least 1 s away; with a long clip or a shorter
            // cooldown, one ending and one starting in the same frame would cancel out.
            if (amb.EffectSounds.Count > before) { spawns++; if (firstSpawnAt < 0f) firstSpawnAt = t; }
        }
        // A spawn can only happen on a frame, so it may come up to 0.125 s after the cooldown has
        // run out; the last term allows for float error.
        Assert.InRange(firstSpawnAt, firstCooldown, firstCooldown + 0.125f + 1e-4f);
        // Cooldowns of 5 s still give two spawns in 12 s, and cooldowns of 1 s give at most
        // twelve.
        Assert.InRange(spawns, 2, 12);

        var loopSound = (EffectSoundInstance)amb.LoopSounds[0];
        Assert.True(loopSound.IsLooping);
        Assert.True(loopSound.AudioSource.isPlaying);     // a 0.3 s clip, still going after 12 s
        Assert.Equal(0.5f, loopSound.ParentVolumeMultiplier, 5);
        // The ambience's constant factor of 0.5 is multiplied with the sound's own volume, which
        // is 0.5 here as well.
        Assert.Equal(0.25f, loopSound.GetCurrentVolume(), 5);
        Assert.Equal(10f, loopSound.AudioSource.maxDistance);

        amb.StopAndDestroy();
        Assert.True(loopSound.IsPooled);
        // Stopping the ambience gives back its loops, any effect still out and the ambience
        // itself.
        Assert.Empty(RuntimeSoundPool.Instance.ActiveInstances);
    }

    [Fact]
    public void EffectsArePlacedByTheirShapeOrIn2D()
    {
        var clip = Constant("drip", 0.05f);
        var hemi = new AmbienceSoundBank.EffectData { Sound = new ClipOrBank(clip), SpawnDistance = new FloatRange(5f, 10f) };
        var amb = Ambience([], [hemi]).Play(new Vector3(0, 3, 0))!;
        // The position differs from call to call, so many samples are checked: none below the
        // centre's height of 3 and none farther away than the upper distance of 10.
        for (int i = 0; i < 500; i++)
        {
            var p = amb.GetEffectPosition(hemi, new Vector3(0, 3, 0));
            Assert.True(p.y >= 3f);
            Assert.True(Vector3.Distance(p, new Vector3(0, 3, 0)) <= 10f + 1e-4f);
        }
        // The effect data is passed in as an argument, so it need not belong to the bank being
        // played. With both distances at 2 only the angle varies, and z has to stay at the
        // centre's 0.
        var flat = new AmbienceSoundBank.EffectData { SpawnMode = AmbienceSoundBank.EffectData.SpatialMode.XYCircle, SpawnDistance = new FloatRange(2f, 2f) };
        for (int i = 0; i < 100; i++) Assert.Equal(0f, amb.GetEffectPosition(flat, Vector3.zero).z, 5);

        // A 2D ambience plays its effects in 2D.
        var quick = new AmbienceSoundBank.EffectData { Sound = new ClipOrBank(clip), Cooldown = new FloatRange(0.1f, 0.1f) };
        // Playing without a position is what makes the ambience 2D.
        var flatAmb = Ambience([], [quick]).Play()!;
        _host.RunFrame();
        var e = flatAmb.EffectSounds.Single();
        Assert.Equal(SoundInstance.PositionMode.TwoDimensional, e.CurrentPositionMode);
        Assert.StartsWith("Effect: drip (Distance: ", flatAmb.GetStatusString());
    }

    [Fact]
    public void PausedAmbienceHoldsItsLoopsAndCooldowns()
    {
        var loop = new AmbienceSoundBank.LoopData { Sound = new ClipOrBank(Constant("air", 5f)) };
        var effect = new AmbienceSoundBank.EffectData { Sound = new ClipOrBank(Constant("tick", 0.05f)) };
        var amb = Ambience([loop], [effect]).Play()!;
        // One frame before the pause gets the loop's source going and counts the cooldown down a
        // little, so both hold values worth comparing.
        _host.RunFrame();
        amb.Pause();
        float cooldown = amb.EffectCooldowns[0];
        float loopTime = ((EffectSoundInstance)amb.LoopSounds[0]).AudioSource.time;
        _host.RunFrames(8);
        Assert.True(amb.LoopSounds[0].IsPaused);
        // Compared exactly, without a tolerance: over the 8 paused frames nothing at all may be
        // taken off the cooldown or added to the clip's time.
        Assert.Equal(cooldown, amb.EffectCooldowns[0]);
        Assert.Equal(loopTime, ((EffectSoundInstance)amb.LoopSounds[0]).AudioSource.time);
        amb.Resume();
        _host.RunFrame();
        Assert.True(((EffectSoundInstance)amb.LoopSounds[0]).AudioSource.isPlaying);
        // The cooldown began at 1 s or more and only two running frames have been counted, so no
        // spawn can have reset it to a larger value.
        Assert.True(amb.EffectCooldowns[0] < cooldown);
    }

    [Fact]
    public void AnEffectTakenBackWithoutItsAmbienceIsForgotten()
    {
        // A persistent ambience keeps playing through a scene change; its effects spawned afterwards are not
        // persistent and go back to the pool. The ambience must not hold on to them.
        SceneManager.Register("Next", -1, _ => new GameObject("floor"));
        // The 30 s clip cannot end by itself during the test, so only the scene change can take
        // the effect away.
        var effect = new AmbienceSoundBank.EffectData { Sound = new ClipOrBank(Constant("hum", 30f)), Cooldown = new FloatRange(0.1f, 0.1f) };
        var amb = Ambience([], [effect]).Play()!;
        amb.SetPersistant(true);
        _host.RunFrame();
        var spawned = amb.EffectSounds.Single();
        SceneManager.LoadScene("Next");
        _host.RunFrame();
        // Asks for this one instance, not for an empty list, because with so short a cooldown the
        // ambience may have spawned another effect in the meantime.
        Assert.DoesNotContain(spawned, amb.EffectSounds);
        Assert.DoesNotContain(spawned, amb.ChildSounds);
        Assert.True(amb.IsPlaying);

        // The instance now serves someone else; stopping the ambience leaves that sound alone.
        var other = Effect(Constant("other", 30f));
        // Plays the other sound until the pool hands out the very instance the ambience once used.
        // The long clip keeps each earlier play out of the pool, so every try gets a different
        // instance; First throws if 20 tries don't find it.
        var reused = Enumerable.Range(0, 20).Select(_ => { _host.RunFrame(); return other.Play(); }).First(s => ReferenceEquals(s, spawned))!;
        // If the ambience still held the old reference, this would stop the sound that now uses
        // the instance.
        amb.StopAndDestroy();
        Assert.True(reused.IsPlaying);
    }

    // ----- blend -----

    [Fact]
    public void BlendLayersFollowTheirCurves()
    {
        var down = new BlendSoundBank.LayerData { Sound = new ClipOrBank(Constant("calm", 0.3f)), BlendCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f) };
        var up = new BlendSoundBank.LayerData { Sound = new ClipOrBank(Constant("fight", 0.3f)), BlendCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f) };
        var blend = Blend(down, up).Play()!;
        Assert.Equal(2, blend.NumLayers);
        _host.RunFrame();
        var calm = (EffectSoundInstance)blend.Layers[0];
        var fight = (EffectSoundInstance)blend.Layers[1];
        // The blend starts at parameter 0, where the curves give 1 and 0. A layer's volume is its
        // own 0.5 times its curve's value, so halfway each has 0.25.
        Assert.Equal(0.5f, calm.GetCurrentVolume(), 4);
        Assert.Equal(0f, fight.GetCurrentVolume(), 4);

        blend.SetBlendParameter(0.5f);
        _host.RunFrames(2);                      // the layers hear of it at the blend's update, their sources at theirs
        Assert.Equal(0.25f, calm.GetCurrentVolume(), 4);
        Assert.Equal(0.25f, fight.GetCurrentVolume(), 4);
        // The source's volume is a further scaled number and not the 0.25 itself, so the two must
        // not be compared directly.
        Assert.Equal(0.061f, fight.AudioSource.volume, 3);

        // Values outside 0 to 1 are clamped, through the method as well as the property. The
        // parameter ends at 0, which the status text below relies on.
        blend.SetBlendParameter(1.7f);
        Assert.Equal(1f, blend.BlendParameter);
        blend.BlendParameter = -3f;
        Assert.Equal(0f, blend.BlendParameter);

        // The blend's pitch reaches each layer once.
        blend.SetPitchMultiplier(1.5f);
        _host.RunSeconds(1f);                    // clip layers loop: the blend plays on
        Assert.True(calm.IsLooping && calm.IsPlaying);
        // Had the pitch been applied both by the blend and again in the layer, this would read
        // 2.25.
        Assert.Equal(1.5f, calm.GetCurrentPitch(), 4);
        Assert.Equal("calm (100%)\nfight (0%)", blend.GetStatusString());
    }

    [Fact]
    public void ABlendOfAFiniteSequenceEndsWithIt()
    {
        var seq = Sequence(Section(Constant("jingle", 0.25f)));
        var blend = Blend(new BlendSoundBank.LayerData { Sound = new ClipOrBank(seq), BlendCurve = AnimationCurve.Constant(0f, 1f, 1f) }).Play()!;
        var layer = blend.Layers.Single();
        // One second is far longer than the 0.25 s clip and leaves frames for the layer, and then
        // the blend, to notice the end.
        _host.RunSeconds(1f);
        Assert.True(blend.IsPooled);
        Assert.True(layer.IsPooled);
        Assert.Empty(RuntimeSoundPool.Instance.ActiveInstances);
        Assert.Null(Blend(new BlendSoundBank.LayerData()).Play());   // nothing playable
    }

    // ----- sequence -----

    private static string Trace(SequenceSoundInstance seq, HeadlessHost host, float seconds)
    {
        // Which section sounds frame by frame, e.g. "A A A B B": the clip names of the sources that play.
        var frames = new List<string>();
        // Adds one entry per frame, so an index in the split trace is a frame number: 1.75 s gives
        // 14 entries.
        for (float t = 0; t < seconds; t += 0.125f)
        {
            host.RunFrame();
            var playing = seq.SectionSounds.OfType<EffectSoundInstance>().Where(s => s.AudioSource.isPlaying).Select(s => s.Clip!.name);
            // Sections that overlap join into one entry such as "AB", and a silent frame gives an
            // empty one, which survives joining and splitting and keeps the indices right.
            frames.Add(string.Concat(playing));
        }
        return string.Join(" ", frames);
    }

    [Fact]
    public void SectionsRepeatThenMoveOn()
    {
        var seq = Sequence(Section(Constant("A", 0.3f), repetitions: 2), Section(Constant("B", 0.3f))).Play()!;
        // Repetitions count as sections of their own: twice A and once B.
        Assert.Equal(3, seq.GetEffectiveSectionCount());
        var a = (EffectSoundInstance)seq.SectionSounds[0];
        var restarts = 0;
        bool wasPlaying = false;
        var order = new List<string>();
        for (int i = 0; i < 20 && !seq.IsPooled; i++)
        {
            _host.RunFrame();
            // The sequence may end within the frame just run, and then it has no current sound
            // left to read.
            if (seq.IsPooled) break;
            var now = (EffectSoundInstance)seq.GetCurrentSound()!;
            // Adds an entry only when the name or the index changes. The index tells the two
            // rounds of A apart, as their clip name is the same.
            if (order.Count == 0 || order[^1] != now.Clip!.name + seq.EffectiveSectionIndex) order.Add(now.Clip!.name + seq.EffectiveSectionIndex);
            // Counts the changes from silent to playing on one instance, so both rounds of A are
            // played by the same sound.
            if (a.AudioSource.isPlaying && !wasPlaying) restarts++;
            wasPlaying = a.AudioSource.isPlaying;
        }
        Assert.Equal(new[] { "A0", "A1", "B2" }, order);
        Assert.Equal(2, restarts);               // A played twice from its start
        Assert.True(seq.IsPooled);
        Assert.True(a.IsPooled);
    }

    [Fact]
    public void ANegativeDelayOverlapsTheSectionsAndAShortSectionIsStillHeard()
    {
        var seq = Sequence(Section(Constant("A", 1f)), Section(Constant("B", 0.5f), delay: -0.5f)).Play()!;
        var trace = Trace(seq, _host, 1.75f).Split(' ');
        // B joins while A has less than 0.5 s left, and A plays out underneath.
        Assert.Contains("AB", trace);
        int firstB = Array.FindIndex(trace, f => f.Contains('B'));
        Assert.InRange(firstB, 6, 7);             // A started at frame 1, so it has 0.375 or 0.25 s left
        Assert.Equal(new[] { "", "A" }, trace.Take(2));  // marked at the first update, sounding from the second

        // A section shorter than the overlap sounds before the next one takes over.
        var shortFirst = Sequence(Section(Constant("A", 0.3f)), Section(Constant("B", 0.3f), delay: -0.5f)).Play()!;
        var shortTrace = Trace(shortFirst, _host, 1f).Split(' ');
        Assert.Contains(shortTrace, f => f.Contains('A'));
        Assert.Contains(shortTrace, f => f.Contains('B'));
        // With the 0.5 s overlap both clips are over well within the second, and the sequence has
        // gone back to the pool.
        Assert.True(shortFirst.IsPooled);
    }

    [Fact]
    public void APositiveDelayWaitsAndALoopHoldsUntilSkipped()
    {
        var seq = Sequence(Section(Constant("A", 0.25f), delay: 0.5f), Section(Constant("B", 0.25f))).Play()!;
        var trace = Trace(seq, _host, 1.5f).Split(' ');
        // The first update marks A, four more count its 0.5 s delay down, then it sounds; B follows once A is over
        // (each sound's update runs once per frame, so a hand-over takes a frame or two).
        Assert.Equal(5, Array.IndexOf(trace, "A"));
        int lastA = Array.LastIndexOf(trace, "A"), firstB = Array.IndexOf(trace, "B");
        Assert.InRange(firstB - lastA, 1, 3);

        // A looping section counts once, however often its clip comes round; in the second run
        // below the 0.2 s clip passes its end several times without moving on.
        var looped = Sequence(Section(Constant("L", 0.2f), loop: true), Section(Constant("B", 0.2f))).Play()!;
        Assert.Equal(2, looped.GetEffectiveSectionCount());
        looped.PlayPreviousSection();            // nothing before the first
        Assert.Equal(0, looped.EffectiveSectionIndex);
        _host.RunSeconds(1f);
        var loop = (EffectSoundInstance)looped.SectionSounds[0];
        Assert.True(loop.AudioSource.isPlaying);
        // The text counts sections from 1, while EffectiveSectionIndex counts from 0.
        Assert.Equal("L (1/2)", looped.GetStatusString());
        looped.PlayNextSection();
        // The skip stops and rewinds the loop at once, but the section after it needs a frame
        // before it sounds.
        Assert.False(loop.AudioSource.isPlaying);
        Assert.Equal(0f, loop.AudioSource.time);
        looped.PlayNextSection();                // nothing after the last
        Assert.Equal(1, looped.EffectiveSectionIndex);
        _host.RunFrame();
        Assert.True(((EffectSoundInstance)looped.SectionSounds[1]).AudioSource.isPlaying);
    }
}
