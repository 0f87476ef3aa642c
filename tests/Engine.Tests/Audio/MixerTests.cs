/*
 * Tests how mixer groups change the level, speed and tone of what is routed through them, first
 * with groups built in code and then with the game's own mixer asset. Level does most of the
 * measuring: it plays a clip through a group and returns the RMS of the left channel, which tests
 * compare with the ungrouped level. Resources.RootPath is static, so the constructor points it at
 * the game's content and Dispose puts the old value back.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

/// <summary>Mixer groups, the game's exposed parameters and their documented meaning.</summary>
public class MixerTests : IDisposable
{
    readonly string rootBefore = Resources.RootPath;

    public MixerTests()
    {
        new HeadlessHost();
        AudioEngine.deviceAttached = true;
        Resources.RootPath = Path.Combine(RepoRoot(), "src/Game/content/Resources");
    }

    public void Dispose() => Resources.RootPath = rootBefore;

    static AudioSource Source(AudioClip clip, AudioMixerGroup? group)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.outputAudioMixerGroup = group;
        return s;
    }

    /// <summary>
    /// A constant clip's RMS equals its value, so the default clip gives 0.25 at unity gain. A null
    /// group plays straight to the output.
    /// </summary>
    static float Level(AudioMixerGroup? group, AudioClip? clip = null)
    {
        var s = Source(clip ?? Constant(0.25f, 0.2f), group);
        s.Play();
        var mix = Left(AudioEngine.RenderOffline(0.2f));
        // Stopped so that this source cannot add to the next measurement in the same test.
        s.Stop();
        // Measures 0.05 s to 0.15 s, away from both ends of the 0.2 s render.
        return Rms(mix.AsSpan(Rate / 20, Rate / 10));
    }

    [Fact]
    public void A_group_at_minus_80_dB_is_silent_at_0_dB_unchanged_and_its_parent_adds_on()
    {
        var mixer = AudioMixer.Create("test");
        var sfx = mixer.AddGroup("SFX");
        float direct = Level(null);
        Assert.Equal(0.25f, direct, 5);
        Assert.Equal(direct, Level(sfx), 5);
        sfx.volume = -80f;
        // Plain decibel arithmetic would leave 0.25 / 10,000, yet exact zero is expected, so -80
        // acts as mute.
        Assert.Equal(0f, Level(sfx));
        // -6.0206 dB is a factor of one half; with the master set the same below, the two multiply
        // to a quarter.
        sfx.volume = -6.0206f;
        Assert.Equal(direct / 2, Level(sfx), 4);
        mixer.masterGroup!.volume = -6.0206f;
        Assert.Equal(direct / 4, Level(sfx), 4);
    }

    [Fact]
    public void A_group_pitch_slows_everything_routed_through_it_and_its_low_pass_muffles()
    {
        var mixer = AudioMixer.Create("test");
        var sfx = mixer.AddGroup("SFX");
        var s = Source(Constant(0.5f, 0.25f), sfx);
        sfx.pitch = 0.5f;
        s.Play();
        // Half speed stretches the 0.25 s clip to 0.5 s, so the last audible frame lies near Rate
        // / 2.
        Assert.InRange(LastAbove(Left(AudioEngine.RenderOffline(1f)), 0.01f), Rate / 2 - 2, Rate / 2 + 2);

        sfx.pitch = 1f;
        // The same tone with the filter open is the reference, so the ratio shows the filter's
        // effect alone.
        float open = Level(sfx, Sine(8000, 0.2f, 0.25f));
        sfx.lowPassCutoff = 1000f;
        Assert.True(Db(Level(sfx, Sine(8000, 0.2f, 0.25f)) / open) < -20f);
    }

    [Fact]
    public void The_game_mixer_maps_the_settings_values_as_documented()
    {
        var mixer = Resources.Load<AudioMixer>("Audio/Mixer/GameMixer")!;
        var music = Resources.Load<AudioMixerGroup>("Audio/Mixer/Music")!;
        var sfx = Resources.Load<AudioMixerGroup>("Audio/Mixer/SFX")!;
        // Mixer and groups are loaded by separate paths, yet must resolve to one shared set of
        // objects, or setting a parameter on the mixer would not reach these groups.
        Assert.Same(mixer, sfx.audioMixer);
        Assert.Same(mixer.masterGroup, sfx.parentGroup);
        Assert.Equal(new[] { "Master", "Master/Music", "Master/SFX" }, mixer.allGroups.Select(g => g.path));
        float dry = Level(null);

        // Music on (3) is 3 dB up, off (-80) silent; effects on (22000) at their authored level, off (-80) silent.
        Assert.True(mixer.SetFloat("MusicVolume", 3));
        // 3 dB is a factor of 10^(3/20), about 1.4125.
        Assert.Equal(dry * 1.4125f, Level(music), 3);
        Assert.True(mixer.SetFloat("MusicVolume", -80));
        Assert.Equal(0f, Level(music));
        Assert.True(mixer.SetFloat("SFX", 22000));
        Assert.Equal(dry, Level(sfx), 5);
        Assert.True(mixer.GetFloat("SFX", out float read));
        Assert.Equal(22000f, read);
        Assert.True(mixer.SetFloat("SFX", -80));
        Assert.Equal(0f, Level(sfx));
        Assert.True(mixer.ClearFloat("SFX"));
        Assert.Equal(dry, Level(sfx), 5);

        // Slow motion: effects muffled and slowed, then the filters opened wide again with 50000.
        Assert.True(mixer.SetFloat("SFXLowPassFrequency", 2000));
        Assert.True(mixer.SetFloat("SFXPitchShift", 0.75f));
        Assert.Equal(0.75f, sfx.pitch);
        // At pitch 0.75 the 9,000 Hz tone sounds at 6,750 Hz. A sine's RMS is already 3 dB below
        // the constant used for dry, so the filter has to supply about 17 dB of the 20.
        Assert.True(Db(Level(sfx, Sine(9000, 0.3f, 0.25f)) / dry) < -20f);
        Assert.True(mixer.SetFloat("SFXLowPassFrequency", 50000));
        Assert.True(mixer.SetFloat("LowPassFrequency", 50000));
        Assert.True(mixer.SetFloat("SFXPitchShift", 1));
        // 50000 is not kept as given: the cutoff reads back as OpenLowPass.
        Assert.Equal(AudioMixerGroup.OpenLowPass, sfx.lowPassCutoff);
        Assert.Equal(dry, Level(sfx, Constant(0.25f, 0.2f)), 4);

        // Unknown names and NaN are reported by a false return, not by an exception.
        Assert.False(mixer.SetFloat("NoSuchThing", 1));
        Assert.False(mixer.GetFloat("NoSuchThing", out _));
        Assert.False(mixer.SetFloat("SFX", float.NaN));
    }

    [Fact]
    public void A_group_cannot_feed_itself()
    {
        var dir = Path.Combine(Path.GetTempPath(), "co-mix-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A group naming itself as parent is the shortest possible loop, and following it to
            // the top would never end.
            File.WriteAllText(Path.Combine(dir, "G.json"), """{ "$type": "AudioMixerGroup", "parent": "G" }""");
            Resources.RootPath = dir;
            var e = Assert.Throws<ResourceLoadException>(() => Resources.Load<AudioMixerGroup>("G"));
            Assert.Contains("feed itself", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
