using Engine.Audio;
using Xunit.Abstractions;
using static SoundTestKit;

/// <summary>
/// The game's own sounds, checked by measure since nobody listens in a test: every clip is loud enough, never
/// clips, starts and ends at silence, and strikes quickly; every bank loads with live clips and sensible ranges.
/// </summary>
public class SoundContentTests
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly ITestOutputHelper _out;

    public SoundContentTests(ITestOutputHelper output) => _out = output;

    // Sounds that grow on purpose (a swish swells as the limb passes) may take longer to reach full strength.
    private static readonly Dictionary<string, float> SlowAttacks = new()
    {
        ["Swish1"] = 0.12f,
        ["Swish2"] = 0.1f,
        ["Grunt1"] = 0.06f,
        ["Grunt2"] = 0.06f,
        ["Door"] = 0.08f,       // the latch comes first, the door meets its frame 60 ms later
        ["Heal"] = 0.06f,       // a shimmer that swells
        ["Earthquake"] = 0.06f,
    };

    public static IEnumerable<object[]> ClipNames() =>
        Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Sounds", "Clips"), "*.json")
            .Select(f => new object[] { Path.GetFileNameWithoutExtension(f) }).OrderBy(o => (string)o[0]);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClipIsCleanAndStrikesQuickly(string name)
    {
        var clip = Resources.Load<AudioClip>("Sounds/Clips/" + name);
        Assert.NotNull(clip);
        var d = new float[clip.samples * clip.channels];
        Assert.True(clip.GetData(d, 0));

        float peak = Peak(d), rms = Rms(d);
        int edge = Rate / 1000;                                     // 1 ms at the end, 0.2 ms at the start
        float startLevel = Peak(d.AsSpan(0, edge / 5)), endLevel = Peak(d.AsSpan(d.Length - edge));
        float attack = (float)FirstAbove(d, peak * 0.5f) / clip.frequency;
        _out.WriteLine($"{name}: {clip.length:0.000} s, peak {peak:0.00}, rms {rms:0.000}, start {startLevel:0.000}, end {endLevel:0.0000}, half-peak at {attack * 1000:0.0} ms");

        Assert.InRange(clip.length, 0.015f, 2f);
        Assert.InRange(peak, 0.3f, 0.95f);                        // loud enough, headroom left
        Assert.True(rms > peak * 0.08f, "too little body for its peak");
        Assert.True(Math.Abs(d[0]) < 0.01f && startLevel < peak * 0.5f, "starts with a click");
        Assert.True(endLevel < peak * 0.02f, "ends with a click");
        Assert.InRange(attack, 0f, SlowAttacks.GetValueOrDefault(name, 0.02f));
        float mean = d.Average();
        Assert.True(Math.Abs(mean) < 0.02f, "offset from zero");
    }

    public static IEnumerable<object[]> BankNames() =>
        Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Sounds"), "*.json")
            .Select(f => new object[] { Path.GetFileNameWithoutExtension(f) }).OrderBy(o => (string)o[0]);

    [Theory]
    [MemberData(nameof(BankNames))]
    public void EveryBankLoadsWithLiveClipsAndPlays(string name)
    {
        var bank = Resources.Load<SingleSoundBank>("Sounds/" + name);
        Assert.NotNull(bank);
        Assert.NotEmpty(bank.AudioClips);
        Assert.All(bank.AudioClips, c => Assert.True(c != null, "an empty clip entry"));
        Assert.InRange(bank.VolumeRange.Min, 0.05f, 1f);
        Assert.InRange(bank.VolumeRange.Max, bank.VolumeRange.Min, 1f);
        Assert.InRange(bank.PitchRange.Min, 0.5f, bank.PitchRange.Max);
        Assert.InRange(bank.PitchRange.Max, bank.PitchRange.Min, 2f);
        Assert.Same(Resources.Load<AudioMixerGroup>("Audio/Mixer/SFX"), bank.OutputMixer);
        if (bank is ImpactSoundBank impact) Assert.True(impact.VelocityRange.Max > impact.VelocityRange.Min);

        _host.RunFrame();
        var sound = SoundBankExtenstions.Play(bank, Vector3.zero);
        Assert.NotNull(sound);
        _host.RunSeconds(3f);
        Assert.True(sound.IsPooled);                              // every bank's sound ends and goes back
    }
}
