/*
 * Tests the sound synthesiser from recipe JSON to finished samples. Render parses a recipe and
 * synthesises it directly, while AudioClip.FromRecipe and Resources.Load are checked for sharing
 * renders through SoundSynth's cache. Pitch is judged by counting zero crossings, and loudness by
 * peaks within time windows. The cache, its RenderedCount and Resources.RootPath are static, so
 * tests that count renders call ClearCache first, and those that move the root restore it in a
 * finally block.
 */
using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// A periodic wave changes sign twice per cycle, so frequency is crossings / 2 / seconds. Zero
    /// counts as positive, so silence gives no crossings, and neither does an empty span.
    /// </summary>
    static int ZeroCrossings(ReadOnlySpan<float> x)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++) if ((x[i - 1] < 0) != (x[i] < 0)) n++;
        return n;
    }

    static AudioClip Render(string json) => SoundSynth.Render(SoundRecipe.FromJson(json));

    [Theory]
    [InlineData("sine")]
    [InlineData("square")]
    [InlineData("saw")]
    [InlineData("triangle")]
    public void Oscillators_play_their_frequency_for_the_layer_duration(string wave)
    {
        // In this raw string the doubled braces insert the wave name, while single braces are
        // plain JSON.
        var clip = Render($$"""{ "layers": [ { "wave": "{{wave}}", "frequency": 500, "duration": 0.4 } ] }""");
        Assert.Equal(0.4f, clip.length, 3);
        Assert.Equal(AudioEngine.SampleRate, clip.frequency);
        // 500 Hz over the steady 0.1..0.3 s window: 100 periods, two crossings each.
        int z = ZeroCrossings(clip.data.AsSpan((int)(0.1f * clip.frequency), (int)(0.2f * clip.frequency)));
        // Two either way, because a crossing may fall just inside or outside the window's edges.
        Assert.InRange(z, 198, 202);
        Assert.InRange(clip.Peak(), 0.9f, 1.0f);
    }

    [Fact]
    public void Clips_of_the_same_recipe_content_share_one_render_and_a_changed_recipe_gets_its_own()
    {
        new HeadlessHost();
        // Also brings RenderedCount back to zero, which the count at the end depends on.
        SoundSynth.ClearCache();
        const string tone = """{ "layers": [ { "frequency": 440, "duration": 0.2 } ] }""";
        var first = AudioClip.FromRecipe(SoundRecipe.FromJson(tone), "a");
        var same = AudioClip.FromRecipe(SoundRecipe.FromJson(tone), "b");
        // The same array, not equal copies: the clip name plays no part in the sharing.
        Assert.Same(first.data, same.data);
        // a longer recipe after a short one, then a short one changed in one figure
        var chord = AudioClip.FromRecipe(SoundRecipe.FromJson("""{ "layers": [ { "frequency": 440, "duration": 0.3 }, { "frequency": 660, "duration": 0.3 }, { "frequency": 880, "duration": 0.3 } ] }"""));
        // Parsed from the same text and then edited, so a cache that went by the source text
        // instead of the current values would wrongly return the 440 Hz samples.
        var changed = SoundRecipe.FromJson(tone);
        changed.layers[0].frequency = 880;
        var higher = AudioClip.FromRecipe(changed);
        Assert.NotSame(first.data, higher.data);
        Assert.Equal(Render(tone.Replace("440", "880")).data, higher.data);
        // Rendering the other recipes must not have written over samples a clip already holds.
        Assert.Equal(Render(tone).data, first.data);
        Assert.Equal(0.3f, chord.length, 3);
        // Tone, chord and the 880 Hz version. Neither the repeated tone nor the direct Render
        // calls raise the count.
        Assert.Equal(3, SoundSynth.RenderedCount);
    }

    [Fact]
    public void A_downward_sweep_ends_lower_and_the_pitch_envelope_scales_it()
    {
        var clip = Render("""{ "layers": [ { "frequency": 2000, "frequencyEnd": 200, "duration": 1.0 } ] }""");
        int r = clip.frequency;
        // The first and last 0.1 s. An exponential fall from 2000 to 200 Hz gives about 357
        // crossings in the first and 45 in the last, comfortably more than five to one.
        int early = ZeroCrossings(clip.data.AsSpan(0, r / 10)), late = ZeroCrossings(clip.data.AsSpan(r * 9 / 10, r / 10));
        Assert.True(early > 5 * late, $"early {early} late {late}");
        // Exponential: half-way is the geometric mean, about 632 Hz.
        int mid = ZeroCrossings(clip.data.AsSpan(r / 2 - r / 20, r / 10));
        // Half the crossings are cycles in 0.1 s, and ten times that is the frequency in Hz. A
        // linear sweep would pass 1,100 Hz here and fail.
        Assert.InRange(mid / 2f * 10f, 560f, 700f);

        // The envelope holds the factor 2 throughout, so 300 Hz sounds at 600 Hz.
        var doubled = Render("""{ "layers": [ { "frequency": 300, "duration": 0.5, "pitchEnvelope": [[0, 2], [0.5, 2]] } ] }""");
        Assert.InRange(ZeroCrossings(doubled.data.AsSpan(r / 10, r / 5)), 238, 242);   // 600 Hz over 0.2 s
    }

    [Fact]
    public void Envelope_shapes_the_layer_and_layers_start_at_their_offsets()
    {
        // The first layer peaks at 0.05 s, falls to 0.5 by 0.1 s and holds. Its release fits
        // within the 0.2 s duration, since the gap must be exactly silent from 0.21 s. The second
        // layer ends at 0.4 s, so the 0.5 s length comes from the recipe's own duration.
        var clip = Render("""
        { "duration": 0.5, "layers": [
            { "frequency": 1000, "duration": 0.2, "attack": 0.05, "decay": 0.05, "sustain": 0.5, "release": 0.05 },
            { "frequency": 1000, "start": 0.3, "duration": 0.1, "attack": 0, "release": 0 } ] }
        """);
        // Seconds become indexes at a fixed 48,000, so this holds for a mono clip at that rate.
        float Peak(float from, float to) { float p = 0; for (int i = (int)(from * 48000); i < (int)(to * 48000); i++) p = Math.Max(p, MathF.Abs(clip.data[i])); return p; }
        Assert.InRange(Peak(0.0f, 0.01f), 0f, 0.25f);     // attack rising
        Assert.InRange(Peak(0.045f, 0.055f), 0.9f, 1f);   // top of the attack
        Assert.InRange(Peak(0.11f, 0.14f), 0.45f, 0.55f); // sustain
        Assert.InRange(Peak(0.21f, 0.29f), 0f, 0f);       // gap between the layers
        Assert.InRange(Peak(0.31f, 0.39f), 0.95f, 1f);    // second layer
        Assert.Equal(0.5f, clip.length, 3);
    }

    [Fact]
    public void Noise_is_repeatable_per_seed_and_a_layer_filter_removes_its_highs()
    {
        // Not valid JSON until SEED and LP are replaced; LP becomes either nothing or a further
        // lowPass property.
        const string noise = """{ "seed": SEED, "layers": [ { "wave": "noise", "frequency": 0, "duration": 0.3 LP } ] }""";
        var a = Render(noise.Replace("SEED", "4").Replace("LP", ""));
        var b = Render(noise.Replace("SEED", "4").Replace("LP", ""));
        var c = Render(noise.Replace("SEED", "5").Replace("LP", ""));
        Assert.Equal(a.data, b.data);
        // Guards against a generator that ignores its seed, which would pass the equality check
        // above.
        Assert.NotEqual(a.data, c.data);

        var lp = Render(noise.Replace("SEED", "4").Replace("LP", ", \"lowPass\": 300"));
        // A 300 Hz low-pass keeps a small fraction of white noise's power and makes it change slowly.
        Assert.True(ZeroCrossings(lp.data) * 10 < ZeroCrossings(a.data));
    }

    [Fact]
    public void Stereo_layers_pan_and_normalise_sets_the_peak()
    {
        // Volume 3 would go well past full scale, so a peak of exactly 0.5 shows that normalising
        // follows the layer gain. Full left pan must leave the right channel at exact zero.
        var clip = Render("""{ "stereo": true, "normalize": 0.5, "layers": [ { "frequency": 300, "duration": 0.1, "pan": -1, "volume": 3 } ] }""");
        Assert.Equal(2, clip.channels);
        Assert.Equal(0.5f, clip.Peak(), 3);
        var right = AudioTestKit.Right(clip.data);
        Assert.All(right, s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// In order: no layers, zero length, too long, negative frequency, unknown wave, an envelope
    /// point with one value instead of two, too low a sample rate, and JSON cut short.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [] }""")]
    [InlineData("""{ "layers": [ { "duration": 0 } ] }""")]
    [InlineData("""{ "layers": [ { "duration": 40 } ] }""")]
    [InlineData("""{ "layers": [ { "duration": 0.1, "frequency": -5 } ] }""")]
    [InlineData("""{ "layers": [ { "wave": "organ", "duration": 0.1 } ] }""")]
    [InlineData("""{ "layers": [ { "duration": 0.1, "envelope": [[0]] } ] }""")]
    [InlineData("""{ "sampleRate": 100, "layers": [ { "duration": 0.1 } ] }""")]
    [InlineData("""{ "layers": [ { "duration": 0.1 } """)]
    public void Broken_recipes_are_refused_with_the_sound_name(string json)
    {
        // The refusal comes from parsing, before anything is rendered, and malformed JSON must
        // surface as the same exception type as a bad value.
        var e = Assert.Throws<InvalidDataException>(() => SoundRecipe.FromJson(json, "broken"));
        Assert.StartsWith("broken", e.Message);
    }

    [Fact]
    public void The_game_recipes_load_through_resources_and_render_once() => WithGameResources(() =>
    {
        foreach (var name in new[] { "thud", "swish", "click", "tone" })
        {
            var clip = Resources.Load<AudioClip>("Audio/" + name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip!.name);
            Assert.InRange(clip.Peak(), 0.2f, 1f);
            Assert.InRange(clip.length, 0.005f, 1f);
        }
        // One render for each of the four names; reading name, peak and length does not cause
        // another.
        Assert.Equal(4, SoundSynth.RenderedCount);
        // A new host reloads the assets; the samples come from the cache instead of being rendered again.
        new HeadlessHost();
        var again = Resources.Load<AudioClip>("Audio/thud")!;
        Assert.Equal(4, SoundSynth.RenderedCount);
        Assert.Equal(0.35f, again.length, 3);
    });

    /// <summary>Runs <paramref name="test"/> on a fresh host and an empty synthesis cache, with the game's resources.</summary>
    static void WithGameResources(Action test)
    {
        // The host and the cache are reset separately because a new host leaves the cached samples
        // in place.
        new HeadlessHost();
        SoundSynth.ClearCache();
        string before = Resources.RootPath;
        try
        {
            // Set after the host is created and just before the test body, so the body's loads
            // resolve against the game's content.
            Resources.RootPath = Path.Combine(AudioTestKit.RepoRoot(), "src/Game/content/Resources");
            test();
        }
        finally { Resources.RootPath = before; }
    }

    [Fact]
    public void A_loaded_clip_rendered_on_a_worker_thread_has_the_samples_of_its_recipe() => WithGameResources(() =>
    {
        foreach (var name in new[] { "thud", "swish", "click", "tone" })
        {
            var clip = Resources.Load<AudioClip>("Audio/" + name)!;
            // Rendered here on the test's own thread as the reference for the loaded clip.
            var direct = SoundSynth.Render(clip.recipe!);
            var loaded = new float[clip.samples * clip.channels];
            var expected = new float[direct.samples * direct.channels];
            // GetData has to deliver the finished samples, so a read made too early would show up
            // as a false return or as differing data.
            Assert.True(clip.GetData(loaded, 0));
            Assert.True(direct.GetData(expected, 0));
            // Exact equality: the thread that renders must not affect a single sample.
            Assert.Equal(expected, loaded);
        }
    });

    [Fact]
    public void A_broken_recipe_asset_fails_its_load_naming_the_file()
    {
        new HeadlessHost();
        string before = Resources.RootPath;
        string dir = Path.Combine(Path.GetTempPath(), "co-audio-" + Guid.NewGuid().ToString("N"));
        // The resource path is Audio/bad, so the subfolder has to exist before the file is
        // written.
        Directory.CreateDirectory(Path.Combine(dir, "Audio"));
        try
        {
            // The negative duration makes the recipe invalid, while the JSON around it is well
            // formed.
            File.WriteAllText(Path.Combine(dir, "Audio/bad.json"), """{ "$type": "AudioClip", "recipe": { "layers": [ { "duration": -1 } ] } }""");
            Resources.RootPath = dir;
            // A recipe parsed directly fails with InvalidDataException; through Resources.Load the
            // failure arrives as ResourceLoadException, with the file name in its message.
            var e = Assert.Throws<ResourceLoadException>(() => Resources.Load<AudioClip>("Audio/bad"));
            Assert.Contains("bad.json", e.Message);
        }
        finally { Resources.RootPath = before; Directory.Delete(dir, true); }
    }
}
