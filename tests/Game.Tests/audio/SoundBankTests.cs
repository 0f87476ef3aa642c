/*
 * Checks how a sound bank chooses its next clip, when its choice and cooldown start over, and how
 * a ClipOrBank turns into a pooled sound instance. Banks are built in memory through SoundTestKit,
 * and Picks turns a run of choices into one string that a test can compare. Picking moves the
 * bank's position, so the order of the calls inside a test is part of what it checks. The last
 * test reads the project's default values asset instead of values set here.
 */
using Engine.Audio;
using static SoundTestKit;

public class SoundBankTests
{
    private readonly HeadlessHost _host = new(0.125f);
    private readonly AudioClip A = Constant("A", 0.1f), B = Constant("B", 0.1f), C = Constant("C", 0.1f);

    /// <summary>
    /// Each call really takes the picks from the bank, so a later call goes on where this one
    /// stopped. A null clip shows as "-", which keeps the number of picks visible.
    /// </summary>
    private static string Picks(SingleSoundBank bank, int count) =>
        string.Join(",", Enumerable.Range(0, count).Select(_ => bank.GetNextClip()?.name ?? "-"));

    [Fact]
    public void SequenceModesSkipEmptyEntriesAndCountPicks()
    {
        var looping = Effect(A, null, B);
        looping.ClipSelection = SingleSoundBank.ClipSelectionMode.LoopingSequence;
        Assert.Equal("A,B,A,B,A", Picks(looping, 5));
        // ClipIndex runs on and is not wrapped to the three entries: A at 0, B at 2, A at 3, B at
        // 5, A at 6, which leaves it at 7.
        Assert.Equal(7, looping.ClipIndex); // three picks for every two plays: the empty entry counts

        var clamped = Effect(A, B, C);
        clamped.ClipSelection = SingleSoundBank.ClipSelectionMode.ClampedSequence;
        Assert.Equal("A,B,C,C,C", Picks(clamped, 5));

        // Once the position has passed the last live clip, a clamped sequence has nothing more to give.
        var trailing = Effect(A, B, null, null);
        trailing.ClipSelection = SingleSoundBank.ClipSelectionMode.ClampedSequence;
        Assert.Equal("A,B,-,-", Picks(trailing, 4));
    }

    [Fact]
    public void ShuffleNeverRepeatsAndRandomOnlyPicksLiveClips()
    {
        var shuffle = Effect(A, B);
        shuffle.ClipSelection = SingleSoundBank.ClipSelectionMode.Shuffle;
        var picks = Picks(shuffle, 20).Split(',');
        // With two live clips this means strict alternation, also where one shuffled round ends
        // and the next begins.
        for (int i = 1; i < picks.Length; i++) Assert.NotEqual(picks[i - 1], picks[i]);

        var random = Effect(null, A, null, B, null);
        // A picked empty entry would add "-" to the set and fail the comparison. 200 picks make it
        // practically impossible for A or B to be missed by chance.
        var seen = Picks(random, 200).Split(',').ToHashSet();
        Assert.Equal(new HashSet<string> { "A", "B" }, seen);

        Assert.Null(Effect().GetNextClip());
        Assert.Null(Effect(null, null).GetNextClip());
        // A clip destroyed after the bank took it counts as an empty entry: the pick gives null
        // and does not throw.
        var destroyed = Constant("gone", 0.1f);
        var withDestroyed = Effect(destroyed);
        EngineObject.DestroyImmediate(destroyed);
        Assert.Null(withDestroyed.GetNextClip());
    }

    [Fact]
    public void AShuffleBagMadeWithTheBankPicksAsOneMadeAtTheFirstPick()
    {
        // Seeding right before the picks gives both banks the same random numbers. A bag made
        // earlier, under another random state, must not let that show in its order. Twelve picks
        // cover four rounds of three clips or six rounds of two.
        string FirstPicks(SingleSoundBank bank)
        {
            Random.InitState(7);
            return Picks(bank, 12);
        }
        var lazy = Effect(A, B, C);
        lazy.ClipSelection = SingleSoundBank.ClipSelectionMode.Shuffle; // its bag waits for the first pick
        var loaded = EngineObject.Instantiate(lazy); // enabled in shuffle mode with its clips: the bag is made now
        var given = EngineObject.Instantiate(lazy);
        given.SetClips(new AudioClip?[] { C, A }); // other clips before any pick: the bag is made for them
        var fresh = Effect(C, A);
        fresh.ClipSelection = SingleSoundBank.ClipSelectionMode.Shuffle;
        Assert.Equal(FirstPicks(lazy), FirstPicks(loaded));
        Assert.Equal(FirstPicks(fresh), FirstPicks(given));
    }

    [Fact]
    public void EnableAndEditHooksRestartTheChoiceAndTheCooldown()
    {
        var bank = Effect(A, B, C);
        bank.ClipSelection = SingleSoundBank.ClipSelectionMode.LoopingSequence;
        bank.Cooldown = 100f;
        Assert.Equal(float.PositiveInfinity, bank.TimeSinceLastPlayed);
        _host.RunFrame();
        Assert.NotNull(bank.Play());          // a new bank plays at once whatever its cooldown
        Assert.Null(bank.Play());
        // The first play took A and the refused one took nothing. Had the refusal used up a pick,
        // this would read "C,A".
        Assert.Equal("B,C", Picks(bank, 2));

        Enable(bank);
        Assert.Equal(0, bank.ClipIndex);
        Assert.Null(bank.LastPlayedSound);
        Assert.NotNull(bank.Play());          // the cooldown starts afresh
        // B follows because the play after the restart took A again, although the cooldown of 100
        // had hardly begun to run.
        Assert.Equal("B", Picks(bank, 1));

        Edited(bank);
        Assert.Equal("A", Picks(bank, 1));
    }

    [Fact]
    public void ClipOrBankNamesAndFetches()
    {
        _host.RunFrame();
        var pool = RuntimeSoundPool.Instance;

        Assert.Equal("Empty", new ClipOrBank(true).GetName());
        // The flag alone decides which side counts, so a clip in an entry marked as a bank is
        // ignored.
        var bankFlagWithClipOnly = new ClipOrBank(true, A, null);
        Assert.True(bankFlagWithClipOnly.IsEmpty);
        Assert.Equal("Empty", bankFlagWithClipOnly.GetName());
        Assert.Null(bankFlagWithClipOnly.Fetch(pool));
        Assert.Equal("A", new ClipOrBank(A).GetName());

        // A clip entry keeps the values of a reset instance.
        var fromClip = Assert.IsType<EffectSoundInstance>(new ClipOrBank(A).Fetch(pool));
        Assert.Same(A, fromClip.Clip);
        Assert.Equal(0.5f, fromClip.BaseVolume);
        Assert.Equal(500f, fromClip.RolloffDistance.Max);

        var impact = Impact(B);
        impact.VolumeRange = new FloatRange(0.2f, 0.9f);
        // Fetching only prepares the sound: it comes back in the Fetched state, and starting it is
        // left to the caller.
        var fromImpact = Assert.IsType<ImpactSoundInstance>(new ClipOrBank(impact).Fetch(pool));
        Assert.Equal(0.2f, fromImpact.BaseVolume, 5);   // speed 0: the bottom of the volume range
        Assert.Equal(SoundInstance.State.Fetched, fromImpact.CurrentState);

        var log = new CapturingLogSink();
        Debug.Sink = log;
        var odd = DataAsset.CreateInstance<OddSoundBank>();
        odd.name = "odd";
        // A bank type that Fetch does not handle gives null and a logged error, not an exception.
        Assert.Null(new ClipOrBank(odd).Fetch(pool));
        Assert.True(log.Contains(LogLevel.Error, "SoundBank type not implemented: OddSoundBank"));
    }

    [Fact]
    public void DefaultValuesComeFromTheProjectAsset()
    {
        var defaults = DefaultSoundBankValues.Instance;
        Assert.NotNull(defaults);
        var impact = Impact(A);
        impact.VolumeRange = new FloatRange(0.9f, 1f);
        impact.VelocityRange = new FloatRange(7f, 9f);
        impact.ApplyDefaultValues();
        // The expected values are read from the asset, so its ranges can be retuned without
        // touching this test. The blend curve below is different: its values at 0.5 and 1 are
        // fixed here.
        Assert.Equal(defaults.ImpactBank.VolumeRange.Min, impact.VolumeRange.Min);
        Assert.Equal(defaults.ImpactBank.VelocityRange.Max, impact.VelocityRange.Max);
        Assert.Equal(defaults.ImpactBank.RolloffDistance.Max, impact.RolloffDistance.Max);
        Assert.Same(defaults.ImpactBank.OutputMixer, impact.OutputMixer);
        Assert.Equal(1f, defaults.BlendBank.LayerBlendCurve.Evaluate(1f), 4);
        Assert.Equal(0.5f, defaults.BlendBank.LayerBlendCurve.Evaluate(0.5f), 4);
    }

    /// <summary>
    /// Stands for a bank kind that Fetch has no case for. Its type name is part of the expected
    /// error text, so renaming it breaks that check.
    /// </summary>
    private sealed class OddSoundBank : SoundBank { }
}
