/// <summary>
/// Checks the music and sound assets themselves, loading them by path with Resources.Load and never
/// creating a MusicManager. The variant test decodes both clips through Peak and Rms and compares
/// loudness, while the other test asks that the paths named by WorldStage and PropTemplates
/// resolve. A renamed or re-exported asset therefore shows up here first.
/// </summary>
public class MusicContentTests
{
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData("Music/Office", "Music/OfficeMenu")]
    [InlineData("Music/Rooftop", "Music/RooftopMenu")]
    [InlineData("Music/Elevator", "Music/ElevatorMenu")]
    [InlineData("Music/Victory", "Music/VictoryMenu")]
    public void EachTuneHasAQuieterMenuVariantOfTheSameLength(string normal, string menu)
    {
        var a = Resources.Load<AudioClip>(normal)!;
        var b = Resources.Load<AudioClip>(menu)!;
        // The sample counts must match exactly because the swap to the menu variant in slow time
        // keeps the playback position.
        Assert.Equal(a.samples, b.samples);
        Assert.True(a.length > 5f, normal + " lasts " + a.length);
        float pa = Peak(a), pb = Peak(b);
        Assert.InRange(pa, 0.5f, 1f);
        Assert.True(pb < pa, "menu variant is softer");
        // A silent clip would also pass the softer-peak check, so this sets a floor on loudness.
        Assert.True(Rms(b) > 0.01f, "menu variant still plays");
    }

    [Fact]
    public void TheWorldStepsClipsAndBanksAllLoad()
    {
        foreach (var path in new[] { WorldStage.OfficeMusic, WorldStage.ElevatorMusic, WorldStage.StingMusic, WorldStage.RooftopMusic })
            Assert.NotNull(Resources.Load<AudioClip>(path));
        Assert.NotNull(Resources.Load<AudioMixerGroup>(WorldStage.MusicGroup));
        foreach (var bank in new[] { PropTemplates.GlassBreakSound, PropTemplates.WoodCrackSound, PropTemplates.PlasticCrackSound, PropTemplates.ShortCircuitSound })
            Assert.NotNull(Resources.Load<EffectSoundBank>(bank).Play());
        Assert.NotNull(Resources.Load<ImpactSoundBank>(PropTemplates.FurnitureKnockSound));
    }

    private static float Peak(AudioClip clip)
    {
        // GetData fills interleaved channels, so the buffer needs samples times channels.
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        return data.Max(MathF.Abs);
    }

    private static float Rms(AudioClip clip)
    {
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        return MathF.Sqrt(data.Average(v => v * v));
    }
}
