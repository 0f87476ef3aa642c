/*
 * Measures the effect units by playing a known signal through them and comparing the output with
 * the dry signal or with worked figures. PlayThrough is the common path: it resets the engine,
 * starts one voice with the given chain and returns the interleaved stereo render. GainDb builds
 * on it to compare a tone with and without a filter. The last reverb test skips the mixer and
 * feeds blocks straight to Process. Effects keep state between blocks, so renders use newly made
 * units.
 */
using Engine.Audio;
using Engine.Audio.Dsp;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

/// <summary>Effect units heard through the mixer (offline render of one 2D voice).</summary>
public class EffectTests
{
    /// <summary>
    /// With no effects passed, this is the dry reference that the other renders are held against.
    /// </summary>
    static float[] PlayThrough(AudioClip clip, float seconds, params AudioEffect[] chain)
    {
        // Resetting first drops voices left from an earlier call, which would otherwise be added
        // to this render.
        AudioEngine.Reset();
        var v = new Voice { clip = clip, state = VoiceState.Playing };
        v.SetEffects(chain);
        AudioEngine.Start(v);
        return AudioEngine.RenderOffline(seconds);
    }

    // Level of a steady tone after the filter has settled, relative to the same tone played dry.
    static float GainDb(float hz, AudioEffect fx)
    {
        // The low amplitude leaves headroom: a gain of 4 at resonance still peaks near 0.4, below
        // full scale.
        var wet = Left(PlayThrough(Sine(hz, 0.3f, 0.1f), 0.3f, fx));
        var dry = Left(PlayThrough(Sine(hz, 0.3f, 0.1f), 0.3f));
        // Frames from 0.1 s to 0.25 s, past the filter's start-up and short of the clip's end at
        // 0.3 s.
        var win = new Range(Rate / 10, Rate / 4);
        return Db(Rms(wet.AsSpan(win)) / Rms(dry.AsSpan(win)));
    }

    [Fact]
    public void Low_pass_at_1k_cuts_10k_by_20_dB_and_passes_200_Hz_within_1_dB()
    {
        // A second-order slope falls by about 40 dB per decade, so a tone ten times the cutoff
        // clears the 20 dB limit easily.
        Assert.True(GainDb(10000, new Biquad(BiquadKind.LowPass, 1000, 1)) <= -20f);
        Assert.InRange(GainDb(200, new Biquad(BiquadKind.LowPass, 1000, 1)), -1f, 1f);
    }

    [Fact]
    public void High_pass_at_1k_cuts_200_Hz_by_20_dB_and_passes_10k_within_1_dB()
    {
        // 200 Hz is a fifth of the cutoff, where 40 dB per decade gives roughly 28 dB of cut.
        Assert.True(GainDb(200, new Biquad(BiquadKind.HighPass, 1000, 1)) <= -20f);
        Assert.InRange(GainDb(10000, new Biquad(BiquadKind.HighPass, 1000, 1)), -1f, 1f);
    }

    [Theory]
    [InlineData(0.707f, -3.0f)] // maximally flat: 3 dB down at the cutoff
    [InlineData(1f, 0.0f)]      // Q is the gain at the cutoff
    [InlineData(4f, 12.0f)]     // Q 4: about +12 dB (20 log 4)
    public void Resonance_raises_the_level_at_the_cutoff(float q, float expectedDb)
    {
        float g = GainDb(1000, new Biquad(BiquadKind.LowPass, 1000, q));
        Assert.InRange(g, expectedDb - 1.5f, expectedDb + 1.5f);
    }

    [Fact]
    public void A_wide_open_low_pass_is_an_exact_bypass()
    {
        var clip = Sine(3000, 0.1f);
        // Whole buffers are compared without tolerance, so a filter that merely came close to
        // unity gain would fail.
        Assert.Equal(PlayThrough(clip, 0.1f), PlayThrough(clip, 0.1f, new Biquad(BiquadKind.LowPass, 50000, 1)));
    }

    [Fact]
    public void Echo_repeats_at_the_delay_then_each_repeat_at_the_decay_ratio_of_the_last()
    {
        // One second of silence with a single non-zero sample, so each echo shows up as one sample
        // whose place and height can be read directly.
        var impulse = AudioClip.FromSamples("click", new float[Rate], 1, Rate);
        impulse.data[0] = 0.5f;
        var echo = new Echo(delayMs: 100, decayRatio: 0.5f, wetMix: 0.8f, dryMix: 1f);
        var l = Left(PlayThrough(impulse, 0.5f, echo));
        // 100 ms in frames. The repeats at d, 2d and 3d should be 0.4, 0.2 and 0.1: the wet mix
        // applies once, the decay once more per repeat.
        int d = Rate / 10;
        Assert.Equal(0.5f, l[0], 5);
        Assert.Equal(0.5f * 0.8f, l[d], 5);
        Assert.Equal(0.5f * 0.8f * 0.5f, l[2 * d], 5);
        Assert.Equal(0.5f * 0.8f * 0.25f, l[3 * d], 5);
        // Exact zeros between the repeats and right after one show that the delay falls on whole
        // frames and does not smear.
        Assert.Equal(0f, l[d / 2]);
        Assert.Equal(0f, l[d + 1]);
    }

    [Fact]
    public void Distortion_is_transparent_at_zero_and_squashes_towards_a_square()
    {
        var clip = Sine(200, 0.1f, 0.5f);
        Assert.Equal(PlayThrough(clip, 0.1f), PlayThrough(clip, 0.1f, new Distortion(0)));
        var hard = Left(PlayThrough(clip, 0.1f, new Distortion(0.9f)));
        var dry = Left(PlayThrough(clip, 0.1f));
        // A square wave with the sine's own peak has only 1.41 times its RMS, so passing 1.5 also
        // needs the peaks to rise above 0.5.
        Assert.True(Rms(hard) > 1.5f * Rms(dry));                     // the waveform fills towards its peaks
        Assert.All(hard, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void Chorus_with_no_wet_is_the_dry_level_and_its_taps_widen_a_mono_sound()
    {
        var clip = Sine(440, 0.2f);
        // With the three taps muted, what remains is the dry signal at half level.
        var dryOnly = PlayThrough(clip, 0.2f, new Chorus { dryMix = 0.5f, wetMix1 = 0, wetMix2 = 0, wetMix3 = 0 });
        var plain = PlayThrough(clip, 0.2f);
        for (int i = 0; i < plain.Length; i++) Assert.Equal(plain[i] * 0.5f, dryOnly[i], 5);

        var wide = PlayThrough(clip, 0.2f, new Chorus { depth = 0.5f, rate = 3f });
        float diff = 0;
        // Here i counts frames, and starting 0.1 s in skips the time when the taps are still
        // reading an empty delay line.
        for (int i = Rate / 10; i < wide.Length / 2; i++) diff = Math.Max(diff, MathF.Abs(wide[2 * i] - wide[2 * i + 1]));
        Assert.True(diff > 0.01f, "left and right should differ");
    }

    // Effect tails last as long as the voice: the clip carries its own silence for the tail to ring into.
    static AudioClip Burst(float seconds)
    {
        // The clip is created at full length, and SetData overwrites just its first 0.05 s with
        // the tone.
        var clip = AudioClip.Create("burst", (int)(seconds * Rate), 1, Rate);
        clip.SetData(Sine(700, 0.05f, 0.8f).data, 0);
        return clip;
    }

    [Fact]
    public void Reverb_leaves_a_tail_that_dies_away_over_the_decay_time()
    {
        var burst = Burst(2f);
        var rev = new Reverb { reverbPreset = AudioReverbPreset.User };
        var s = ReverbSettings.Default;
        s.room = -500; s.decayTime = 1.0f; s.reflectionsLevel = -1000; s.reflectionsDelay = 0.01f; s.dryLevel = 0;
        rev.userSettings = s;
        var l = Left(PlayThrough(burst, 2.0f, rev));
        // AsSpan takes a start and a length, so both windows last 0.1 s and begin exactly 1 s
        // apart, matching decayTime.
        float early = Rms(l.AsSpan(Rate / 10, Rate / 10));          // 0.1 .. 0.2 s: after the dry burst
        float late = Rms(l.AsSpan(Rate * 11 / 10, Rate / 10));      // 1.1 .. 1.2 s: a decay time later
        // Checked before the ratio, since a missing tail would make the division below
        // meaningless.
        Assert.True(early > 1e-3f, $"no tail: {early}");
        Assert.InRange(Db(late / early), -75f, -40f);                // about 60 dB down one decay time on
    }

    [Fact]
    public void Reverb_presets_override_user_values_and_off_leaves_the_dry_sound()
    {
        var burst = Burst(2f);
        var off = new Reverb { reverbPreset = AudioReverbPreset.Off };
        var loud = ReverbSettings.Default;
        loud.room = 0; loud.reverbLevel = 2000;
        off.userSettings = loud;   // written under another preset: kept for later, not heard
        var offOut = PlayThrough(burst, 0.3f, off);
        var dry = PlayThrough(burst, 0.3f);
        for (int i = 0; i < dry.Length; i++) Assert.Equal(dry[i], offOut[i], 6);
        Assert.Equal(2000, off.userSettings.reverbLevel);

        var hall = new Reverb { reverbPreset = AudioReverbPreset.Concerthall };
        // settings reports the values in effect, here those of the preset, while userSettings
        // returns what was stored.
        Assert.Equal(3.92f, hall.settings.decayTime, 3);
        var tail = Left(PlayThrough(burst, 1f, hall));
        // Half a second in, the 0.05 s burst is long over, so what is heard here is the reverb
        // tail.
        Assert.True(Rms(tail.AsSpan(Rate / 2, Rate / 10)) > 1e-4f);
    }

    [Fact]
    public void Reverb_sounds_the_same_whether_its_longest_delays_were_asked_for_at_the_start_or_later()
    {
        // A long pre-delay line from the start, against one grown while the sound plays (short delays first)
        var shortDelays = ReverbSettings.Default;
        shortDelays.reflectionsLevel = -500; shortDelays.reflectionsDelay = 0.005f; shortDelays.reverbDelay = 0.01f;
        var longDelays = shortDelays;
        longDelays.reflectionsDelay = 0.3f; longDelays.reverbDelay = 0.1f;
        // Long delays are set and then replaced before any audio is processed. From then on both
        // units have equal settings and differ in what they were asked for earlier.
        var fromStart = new Reverb { userSettings = longDelays };
        fromStart.userSettings = shortDelays;
        var grown = new Reverb { userSettings = shortDelays };

        // The fixed seed makes a failure repeatable.
        var rng = new System.Random(7);
        float[] Block(int frames) { var b = new float[frames * 2]; for (int i = 0; i < b.Length; i++) b[i] = (float)(rng.NextDouble() * 2 - 1); return b; }
        void Both(float[] input)
        {
            // Process works in place, so each unit needs its own copy of the input.
            var a = (float[])input.Clone(); var b = (float[])input.Clone();
            fromStart.Process(a, 2, input.Length / 2, Rate);
            grown.Process(b, 2, input.Length / 2, Rate);
            Assert.Equal(a, b);
        }
        // Puts some history into both units under the short delays, so there is something to
        // preserve when the lines grow.
        Both(Block(700));
        fromStart.userSettings = longDelays;
        grown.userSettings = longDelays;
        // 30,000 frames is 0.625 s at 48 kHz, more than the 0.3 s and 0.1 s delays added together.
        for (int k = 0; k < 30; k++) Both(Block(1000)); // past the longest delay, so the early history is read back
    }
}
