/*
 * Drives AudioSource playback and checks the samples that come out as well as the state the source
 * reports. Some tests advance sound by running host frames; others set AudioEngine.deviceAttached
 * and pull the mix themselves with RenderOffline, or with Render from a second thread. The clips
 * are simple signals of known level, so expected mixes can be worked out by hand. Positions are
 * written as fractions of Rate: Rate / 20 is the sample at 0.05 s.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

/// <summary>Playback edge cases: clock, delays, odd pitches, one-shots, filters in order, the voice limit, allocation.</summary>
public class AudioPlaybackTests
{
    /// <summary>
    /// Each frame lasts 0.02 s, so ten frames make 0.2 s of sound.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);

    /// <summary>
    /// Adds the source to the given object, so filters already on it apply, or to a new one. The
    /// clip is set only after playOnAwake is cleared, so nothing sounds until the caller starts it.
    /// </summary>
    static AudioSource Source(AudioClip clip, GameObject? on = null)
    {
        var s = (on ?? new GameObject("speaker")).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    [Fact]
    public void Sound_runs_on_real_time_whatever_the_time_scale()
    {
        var s = Source(Constant(0.5f, 0.3f));
        s.Play();
        // With game time frozen, 0.2 s of frames must still move the source to about 0.2 s, and
        // another 0.2 s must carry it past the clip's 0.3 s end.
        Time.timeScale = 0f;
        host.RunSeconds(0.2f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.19f, 0.21f);
        host.RunSeconds(0.2f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Headless_frames_advance_the_mix_and_a_capture_keeps_it()
    {
        AudioEngine.BeginCapture();
        var s = Source(Constant(0.5f, 0.1f));
        s.Play();
        host.RunFrames(10);   // 0.2 s
        var heard = Left(AudioEngine.EndCapture());
        // The capture covers the full 0.2 s, including the silence after the 0.1 s clip, whose
        // last audible sample is checked next.
        Assert.Equal(Rate / 5, heard.Length);
        Assert.InRange(LastAbove(heard, 0.01f), Rate / 10 - 2, Rate / 10 + 2);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_disabling_stops()
    {
        var go = new GameObject("radio");
        // The object is inactive while the source is set up, so the clip and loop flag are in
        // place before activation triggers playback.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Constant(0.5f, 5f);
        s.loop = true;
        Assert.False(s.isPlaying);
        go.SetActive(true);
        Assert.True(s.isPlaying);
        host.RunFrames(5);
        s.enabled = false;
        Assert.False(s.isPlaying);
        // Disabling is a stop and not a pause: the position returns to 0.
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Delays_negative_and_zero_pitch()
    {
        AudioEngine.deviceAttached = true;
        var s = Source(Ramp(Rate / 10));          // 0.1 s ramp
        s.PlayDelayed(0.05f);
        // A source waiting out its delay already counts as playing.
        Assert.True(s.isPlaying);
        var l = Left(AudioEngine.RenderOffline(0.2f));
        Assert.Equal(0f, l[Rate / 20 - 1]);
        Assert.Equal(0f, l[Rate / 20]);           // first sample of the ramp is 0 ...
        Assert.True(l[Rate / 20 + 10] > 0f);      // ... and it rises from there
        // The 0.05 s delay plus the 0.1 s ramp ends at 0.15 s, which is Rate * 3 / 20 samples.
        Assert.InRange(LastAbove(l, 0.001f), Rate * 3 / 20 - 2, Rate * 3 / 20);

        // Backwards from the end: the ramp comes out falling, and the source stops at the start.
        s.pitch = -1f;
        // The source had finished, and with a negative pitch Play begins at the clip's end, not at
        // 0.
        s.Play();
        // 0.12 s is longer than the ramp, so the backward run reaches the start and ends within
        // this render.
        var back = Left(AudioEngine.RenderOffline(0.12f));
        Assert.True(back[0] > 0.99f && back[Rate / 20] < back[0] && back[Rate / 20] > 0.4f);
        Assert.False(s.isPlaying);

        // Pitch 0: holds its place, silent, still playing.
        s.pitch = 0f;
        // Play must keep a position set beforehand; the last assert would fail if it rewound.
        s.time = 0.05f;
        s.Play();
        var held = AudioEngine.RenderOffline(0.1f);
        Assert.All(held, v => Assert.Equal(0f, v));
        Assert.True(s.isPlaying);
        Assert.Equal(0.05f, s.time, 4);
    }

    [Fact]
    public void One_shots_play_on_top_and_stop_with_the_source()
    {
        AudioEngine.deviceAttached = true;
        var s = Source(Constant(0.25f, 1f));
        s.volume = 0.5f;
        s.Play();
        s.PlayOneShot(Constant(0.25f, 0.1f), 2f);
        var mix = Left(AudioEngine.RenderOffline(0.2f));
        // The source volume scales both sounds: the clip gives 0.25 * 0.5 = 0.125 and the shot
        // 0.25 * 0.5 * 2 = 0.25.
        Assert.Equal(0.125f + 0.25f, mix[100], 5);      // clip at 0.5, shot at 0.5 x 2
        Assert.Equal(0.125f, mix[Rate * 3 / 20], 5);    // the shot is over
        // This shot lasts 1 s, so the silence below can only come from Stop ending it along with
        // the clip.
        s.PlayOneShot(Constant(0.25f, 1f));
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.All(AudioEngine.RenderOffline(0.05f), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Filters_run_in_component_order_and_only_while_enabled()
    {
        AudioEngine.deviceAttached = true;
        var clip = Sine(3000, 0.2f, 0.9f);
        float[] Render(GameObject go)
        {
            var s = Source(clip, go);
            s.Play();
            var r = Left(AudioEngine.RenderOffline(0.1f));
            // Without this the first object's sound would still be in the mix when the second is
            // rendered.
            s.Stop();
            return r;
        }
        // Both objects carry the same two filters with the same settings; only the order in which
        // they are added differs.
        var a = new GameObject("a");
        a.AddComponent<AudioDistortionFilter>().distortionLevel = 0.9f;
        a.AddComponent<AudioLowPassFilter>().cutoffFrequency = 1000f;
        var b = new GameObject("b");
        b.AddComponent<AudioLowPassFilter>().cutoffFrequency = 1000f;
        b.AddComponent<AudioDistortionFilter>().distortionLevel = 0.9f;
        var distortThenFilter = Render(a);
        var filterThenDistort = Render(b);
        // Distorting last makes a square-ish wave again, much louder than the filtered result.
        Assert.True(Rms(filterThenDistort) > 2 * Rms(distortThenFilter));

        var c = new GameObject("c");
        var lp = c.AddComponent<AudioLowPassFilter>();
        lp.cutoffFrequency = 500f;
        var s = Source(clip, c);
        lp.enabled = false;
        // The three renders that follow take 0.15 s in total, which fits in the 0.2 s clip, so one
        // Play serves them all.
        s.Play();
        // A sine's RMS is its amplitude over the square root of 2, here about 0.64, so the
        // disabled filter must leave the level alone.
        Assert.Equal(Rms(Left(AudioEngine.RenderOffline(0.05f))), 0.9f / MathF.Sqrt(2), 2);
        lp.enabled = true;
        Assert.True(Rms(Left(AudioEngine.RenderOffline(0.05f))) < 0.1f);
        // The low-pass filter is still enabled here, so the full level shows that the bypass
        // overrides it.
        s.bypassEffects = true;
        Assert.Equal(Rms(Left(AudioEngine.RenderOffline(0.05f))), 0.9f / MathF.Sqrt(2), 2);
    }

    [Fact]
    public void Copies_of_a_template_keep_source_and_filter_settings()
    {
        var clip = Constant(0.5f, 1f);
        Templates.Register("Test/Speaker", () =>
        {
            var go = new GameObject("Speaker");
            var s = go.AddComponent<AudioSource>();
            s.clip = clip; s.volume = 0.3f; s.loop = true; s.playOnAwake = false; s.spatialBlend = 1f;
            go.AddComponent<AudioEchoFilter>().delay = 120f;
            return go;
        });
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("Test/Speaker")!);
        var src = copy.GetComponent<AudioSource>()!;
        // The copy refers to the same clip object, while the volume, loop and delay settings are
        // carried over by value.
        Assert.Same(clip, src.clip);
        Assert.Equal(0.3f, src.volume);
        Assert.True(src.loop);
        Assert.Equal(120f, copy.GetComponent<AudioEchoFilter>()!.delay);
        Assert.False(src.isPlaying);
        src.Play();
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void Past_the_voice_limit_the_least_important_sources_go_quiet_but_keep_time()
    {
        AudioEngine.deviceAttached = true;
        // One fewer than the number of sources, so one has to be silenced.
        AudioEngine.maxRealVoices = 2;
        // A lower number means more important: 10 and 50 are heard, and 200 goes quiet.
        var sources = new[] { 200, 10, 50 }.Select(p =>
        {
            var s = Source(Constant(0.1f, 1f));
            s.priority = p;
            s.Play();
            return s;
        }).ToArray();
        var mix = Left(AudioEngine.RenderOffline(0.1f));
        Assert.Equal(0.2f, mix[Rate / 20], 5);             // two of the three are heard
        // The silenced source must advance too, so that it resumes at the right place when a voice
        // becomes free.
        Assert.All(sources, s => Assert.InRange(s.time, 0.099f, 0.101f));
        sources[1].Stop();                                 // the most important one goes: the quiet one comes back
        Assert.Equal(0.2f, Left(AudioEngine.RenderOffline(0.05f))[Rate / 40], 5);
    }

    [Fact]
    public void The_device_thread_can_pull_while_the_game_changes_sources()
    {
        AudioEngine.deviceAttached = true;
        var mixer = AudioMixer.Create("threads");
        var sfx = mixer.AddGroup("SFX");
        var clip = Sine(440, 0.05f);
        var sources = Enumerable.Range(0, 8).Select(i =>
        {
            var go = new GameObject("s" + i);
            go.AddComponent<AudioEchoFilter>().delay = 20;
            return Source(clip, go);
        }).ToArray();
        // An exception that escaped the thread would bring down the test process, so it is stored
        // here and asserted after the thread ends.
        Exception? failure = null;
        using var stop = new CancellationTokenSource();
        var device = new Thread(() =>
        {
            // 256 frames of two interleaved channels.
            var block = new float[256 * 2];
            try { while (!stop.IsCancellationRequested) AudioEngine.Render(block); }
            catch (Exception e) { failure = e; }
        });
        device.Start();
        // The fixed seed repeats the same sequence of changes in each run, though how they
        // interleave with the device thread still varies.
        var rng = new System.Random(3);
        for (int i = 0; i < 3000; i++)
        {
            var s = sources[rng.Next(sources.Length)];
            switch (rng.Next(6))
            {
                case 0: s.Play(); break;
                case 1: s.Stop(); break;
                case 2: s.Pause(); break;
                case 3: s.PlayOneShot(clip, 0.5f); break;
                case 4: s.outputAudioMixerGroup = rng.Next(2) == 0 ? sfx : null; s.time = 0.01f; break;
                // Pitch takes whole values from -1 to 3, so backward, held and fast playback all
                // occur while the cutoff changes.
                default: sfx.lowPassCutoff = 200 + rng.Next(20000); s.pitch = -1 + rng.Next(5); break;
            }
            // Runs 30 frames over the 3000 changes, so the engine's per-frame work also overlaps
            // with rendering.
            if (i % 100 == 0) host.RunFrame();
        }
        stop.Cancel();
        // Waiting for the thread makes its write to failure visible here and keeps the token
        // source alive until the loop has ended.
        device.Join();
        Assert.Null(failure);
    }
}
