/*
 * Tests the special moves' sounds at two levels: the raw samples of single clips, and the sounds
 * that the moves' data assets refer to. Clip limits are mostly relative to the clip's own peak, so
 * a quiet and a loud clip are judged alike.
 */
using static SoundTestKit;

/// <summary>The special moves' own sounds: loud enough, no clicks, and every move's data names a bank that plays.</summary>
public class SpecialMoveSoundTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Theory]
    [InlineData("Fart1")]
    [InlineData("Fart2")]
    [InlineData("Boom1")]
    [InlineData("Rise1")]
    public void Each_clip_is_clean(string name)
    {
        var clip = Resources.Load<AudioClip>("Moves/Special/Sounds/Clips/" + name)!;
        // GetData fills samples for all channels, so the buffer is samples times channels long.
        var d = new float[clip.samples * clip.channels];
        Assert.True(clip.GetData(d, 0));
        float peak = Peak(d);
        Assert.InRange(peak, 0.3f, 0.95f);
        // With a peak of 0.5 the RMS must exceed 0.04, and the tail checked below must stay under
        // 0.01.
        Assert.True(Rms(d) > peak * 0.08f, "too little body for its peak");
        Assert.True(Math.Abs(d[0]) < 0.01f, "starts with a click");
        Assert.True(Peak(d.AsSpan(d.Length - Rate / 1000)) < peak * 0.02f, "ends with a click");
    }

    [Theory]
    [InlineData("Fart Data")]
    [InlineData("Egg Mayo Fart Data")]
    [InlineData("Forward Shockwave Data")]
    [InlineData("Stamp Data")]
    [InlineData("Levitate Data")]
    [InlineData("Point Data")]
    public void The_moves_data_names_a_sound_that_plays(string data)
    {
        var asset = Resources.Load<AnimationMessageData>("Moves/Special/" + data)!;
        Assert.True(asset.sound != null, data + " has a sound");
        _host.RunFrame();
        // A non-null result from Play is what counts as the sound playing.
        Assert.NotNull(asset.sound.Play(Vector3.zero));
    }
}
