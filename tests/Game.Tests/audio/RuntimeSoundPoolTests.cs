/*
 * Checks how the shared sound pool creates, lends, takes back and reuses instances. Playing a bank
 * or calling FetchFromPool takes an instance out; the end of its clip, StopAndDestroy or a scene
 * change puts it back. The counts rest on the 15 effect instances the pool starts with, so they
 * need a fresh pool, which is created on first use.
 */
using static SoundTestKit;

public class RuntimeSoundPoolTests
{
    private readonly HeadlessHost _host = new(0.125f);

    public RuntimeSoundPoolTests() => _host.RunFrame();

    [Fact]
    public void GrowsToTheMostOutAtOnceAndReusesThem()
    {
        Assert.False(RuntimeSoundPool.HasInstance);
        var clip = Constant("blip", 0.1f);
        var banks = Enumerable.Range(0, 16).Select(_ => Effect(clip)).ToArray();
        var first = banks[0].Play()!;
        var pool = RuntimeSoundPool.Instance;
        Assert.Equal("Runtime Sound Pool", pool.gameObject.name);
        // The pool starts with 15 effect instances, and the first play has taken one.
        Assert.Equal(14, pool.GetInactiveCount<EffectSoundInstance>());
        Assert.Equal("Sound Instance", first.gameObject.name);
        Assert.Same(pool.transform, first.transform.parent);

        // ToList makes the plays happen here and only once; a lazy query would play every bank
        // again each time it is read. The 16th sound finds no idle instance, so the pool grows by
        // one.
        var sounds = banks.Skip(1).Select(b => b.Play()!).Prepend(first).ToList();
        Assert.Equal(16, sounds.Distinct().Count());
        Assert.Equal(16, pool.ActiveInstances.Count);
        // Long enough for the 0.1 s clips to end and every instance to be handed back.
        _host.RunSeconds(0.5f);
        Assert.Empty(pool.ActiveInstances);
        Assert.Equal(16, pool.GetInactiveCount<EffectSoundInstance>());
        Assert.All(sounds, s => Assert.False(s.gameObject.activeSelf));

        // The next plays take idle instances again.
        var again = banks[3].Play()!;
        Assert.Contains(again, sounds);
        Assert.Equal(15, pool.GetInactiveCount<EffectSoundInstance>());
    }

    [Fact]
    public void ASceneChangeStopsEverySoundThatIsNotPersistent()
    {
        SceneManager.Register("Floor", -1, _ => new GameObject("desk"));
        var pool = RuntimeSoundPool.Instance;
        var hum = Effect(Constant("hum", 10f)).Play()!;
        var music = Effect(Constant("music", 10f)).Play()!;
        music.SetPersistant(true);
        // An instance counts as out from the moment it is fetched, so the scene change has to
        // collect this one too.
        var fetched = pool.FetchFromPool<EffectSoundInstance>();   // never played
        var sequence = Sequence(Section(Constant("a", 10f)), Section(Constant("b", 10f))).Play()!;
        _host.RunFrame();
        // Taken before the change, so that the later comparison shows the music went on instead of
        // merely still being marked as playing.
        float musicTime = music.AudioSource.time;

        SceneManager.LoadScene("Floor");
        _host.RunFrame();
        Assert.Equal("Floor", SceneManager.GetActiveScene().name);
        Assert.True(hum.IsPooled);
        Assert.True(fetched.IsPooled);
        Assert.True(sequence.IsPooled);
        Assert.All(pool.ActiveInstances, s => Assert.Same(music, s));
        Assert.True(music.AudioSource.isPlaying);
        _host.RunFrame();
        Assert.True(music.AudioSource.time > musicTime);
        Assert.True(pool.gameObject.activeInHierarchy);            // the pool itself stays
    }

    [Fact]
    public void ARequestForABaseTypeMayTakeADerivedIdleInstance()
    {
        var pool = RuntimeSoundPool.Instance;
        var impact = pool.FetchFromPool<ImpactSoundInstance>();
        impact.StopAndDestroy();
        // Effect instances were filed first, so they answer first; with none left the impact instance serves.
        var effects = Enumerable.Range(0, 15).Select(_ => pool.FetchFromPool<EffectSoundInstance>()).ToList();
        // IsNotType compares the exact type, so an impact instance handed out too early would be
        // caught although it also serves as an effect instance.
        Assert.All(effects, e => Assert.IsNotType<ImpactSoundInstance>(e));
        Assert.Same(impact, pool.FetchFromPool<EffectSoundInstance>());
        // Asking by the base type counts idle instances of every kind: the 15 effects and the
        // impact are all out.
        Assert.Equal(0, pool.GetInactiveCount<SoundInstance>());

        // Multi-sound kinds are made on demand, one at a time.
        Assert.Equal(0, pool.GetInactiveCount<SequenceSoundInstance>());
        var seq = pool.FetchFromPool<SequenceSoundInstance>();
        seq.StopAndDestroy();
        Assert.Equal(1, pool.GetInactiveCount<SequenceSoundInstance>());
        Assert.Same(seq, pool.FetchFromPool<SequenceSoundInstance>());
    }
}
