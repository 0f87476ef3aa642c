/*
 * Checks how a playing AudioSource behaves by pulling the mix offline and measuring the samples.
 * The constructor sets up a fresh host for each test case and marks a device as attached. A test
 * then builds a source with Source, starts it, and advances playback by calling RenderOffline, so
 * the rendered length stands in for elapsed time. The clips are chosen so that a sample answers
 * the question: a ramp gives back the play position, a constant gives back the gain.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

/// <summary>Sources, listener and filters on objects, heard through offline renders of the mix.</summary>
public class AudioSourceTests
{
    readonly HeadlessHost host;

    public AudioSourceTests()
    {
        host = new HeadlessHost();
        AudioEngine.deviceAttached = true;   // the tests pull the mix themselves
    }

    /// <summary>
    /// With playOnAwake off and the clip set before returning, playback begins when the test calls
    /// Play, so the first rendered frame belongs to it. A null position leaves the object where it
    /// was created.
    /// </summary>
    static AudioSource Source(AudioClip clip, Vector3? at = null)
    {
        var go = new GameObject("speaker");
        if (at is { } p) go.transform.position = p;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    [Fact]
    public void Pitch_two_plays_a_clip_in_half_the_time()
    {
        var s = Source(Constant(0.5f, 0.5f));
        s.pitch = 2f;
        s.Play();
        var l = Left(AudioEngine.RenderOffline(0.5f));
        // The clip holds Rate / 2 frames, and reading two per output frame uses it up after Rate /
        // 4, with two frames allowed for the edge.
        Assert.InRange(LastAbove(l, 0.01f), Rate / 4 - 2, Rate / 4 + 2);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_paused_source_resumes_where_it_paused()
    {
        var s = Source(Ramp(Rate));      // 1 s, sample value = position in the clip
        s.Play();
        AudioEngine.RenderOffline(0.25f);
        s.Pause();
        Assert.False(s.isPlaying);
        var paused = AudioEngine.RenderOffline(0.2f);
        // Rendering while paused must give exact silence and leave the clock alone, so time still
        // reads the 0.25 s played before.
        Assert.All(paused, v => Assert.Equal(0f, v));
        Assert.Equal(0.25f, s.time, 3);

        s.Play();   // continues
        var after = Left(AudioEngine.RenderOffline(0.1f));
        Assert.Equal(0.25f, after[0], 3);
        s.Pause();
        s.UnPause();
        // 0.25 s plus the 0.1 s just rendered puts the ramp at 0.35.
        Assert.Equal(0.35f, Left(AudioEngine.RenderOffline(0.01f))[0], 3);
    }

    [Fact]
    public void Setting_the_time_jumps_there_playing_or_stopped_and_stop_rewinds()
    {
        var s = Source(Ramp(Rate));
        s.time = 0.6f;                   // before playing: Play starts here
        s.Play();
        Assert.Equal(0.6f, Left(AudioEngine.RenderOffline(0.01f))[0], 3);
        s.time = 0.2f;                   // while playing
        Assert.Equal(0.2f, Left(AudioEngine.RenderOffline(0.01f))[0], 3);
        // Half of the ramp's Rate frames is 0.5 s, which both the clock and the next sample must
        // show.
        s.timeSamples = Rate / 2;
        Assert.Equal(0.5f, s.time, 4);
        Assert.Equal(0.5f, Left(AudioEngine.RenderOffline(0.01f))[0], 3);
        s.Play();                        // already playing: restarts
        Assert.Equal(0f, Left(AudioEngine.RenderOffline(0.01f))[0], 3);
        s.Stop();
        Assert.Equal(0f, s.time);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// With distances 2 and 10, linear at 4 gives (10 - 4) / (10 - 2) = 0.75, and logarithmic at 8
    /// gives 2 / 8 = 0.25, levelling off at 2 / 10 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 4f, 0.75f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 30f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 8f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 40f, 0.2f)]   // held at its value at the maximum distance
    public void Rolloff_between_the_minimum_and_maximum_distance(AudioRolloffMode mode, float distance, float expected)
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var s = Source(Constant(0.5f, 0.5f), new Vector3(0, 0, distance));   // straight ahead: no panning
        s.spatialBlend = 1f;
        s.rolloffMode = mode;
        s.minDistance = 2f;
        s.maxDistance = 10f;
        s.Play();
        var mix = AudioEngine.RenderOffline(0.05f);
        // The mix is interleaved stereo, so this is the left sample of frame Rate / 100, 10 ms in;
        // the next index is its right sample.
        Assert.Equal(0.5f * expected, mix[Rate / 100 * 2], 4);
        Assert.Equal(0.5f * expected, mix[Rate / 100 * 2 + 1], 4);
    }

    [Fact]
    public void Three_d_sources_follow_their_object_and_pan_around_the_listener()
    {
        var ears = new GameObject("ears");
        ears.AddComponent<AudioListener>();
        // Three units away is inside the minimum distance of 5, so rolloff leaves the level at 0.5
        // and the channels show panning alone.
        var s = Source(Constant(0.5f, 2f), new Vector3(3, 0, 0));
        s.spatialBlend = 1f;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = 5f;
        s.maxDistance = 50f;
        s.Play();
        var right = AudioEngine.RenderOffline(0.05f);
        Assert.Equal(0f, right[^2], 4);     // fully to the right: left channel silent
        Assert.Equal(0.5f, right[^1], 4);

        // The listener turns round (its right is now -x); the next frame hands the new pose to the mixer.
        ears.transform.rotation = Quaternion.Euler(0, 180, 0);
        host.RunFrame();
        var turned = AudioEngine.RenderOffline(0.05f);
        Assert.Equal(0.5f, turned[^2], 4);
        Assert.Equal(0f, turned[^1], 4);

        s.spatialBlend = 0f;   // 2D again: centred, distance ignored
        // Far past maxDistance, where a linear 3D source would be silent.
        s.transform.position = new Vector3(0, 0, 1000);
        var flat = AudioEngine.RenderOffline(0.05f);
        Assert.Equal(0.5f, flat[^2], 4);
        Assert.Equal(0.5f, flat[^1], 4);
    }
}
