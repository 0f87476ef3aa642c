/*
 * Renders one scripted scene twice, with plainMix on and then off, and requires the two outputs to
 * match in every bit. Render rebuilds mixer, groups and sources from nothing and makes its changes
 * at fixed block numbers, so the flag is the one intended difference between the runs. The scene
 * mixes real game sounds with a clip of awkward values, and uneven block sizes with changes to
 * volume, pitch, filter and voice limit. The constructor and Dispose set and restore static state
 * shared with other tests.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

/// <summary>
/// The mixer's shortcuts (a whole-frame read at pitch 1, a silent voice left out, a steady gain worked in lanes) must
/// give the plain per-sample mix bit for bit: the same game sounds, moves and changes rendered both ways.
/// </summary>
public class MixShortcutTests : IDisposable
{
    readonly string rootBefore = Resources.RootPath;

    public MixShortcutTests()
    {
        new HeadlessHost();
        AudioEngine.deviceAttached = true;
        Resources.RootPath = Path.Combine(RepoRoot(), "src/Game/content/Resources");
    }

    public void Dispose()
    {
        // Static, and left on if the plain render throws, so it is cleared here for the tests that
        // follow.
        AudioEngine.plainMix = false;
        Resources.RootPath = rootBefore;
    }

    static AudioSource Source(AudioClip clip, AudioMixerGroup? group, bool loop = false, float volume = 1f, float pitch = 1f)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.outputAudioMixerGroup = group;
        s.loop = loop;
        s.volume = volume;
        s.pitch = pitch;
        return s;
    }

    /// <summary>A short clip with the values a sum can tell apart: -0, a huge value, NaN and infinity among ordinary ones.</summary>
    static AudioClip Awkward(int channels)
    {
        // At 37 frames the looped clips wrap many times inside one block; a 512-frame block
        // crosses the end 13 times.
        var d = new float[37 * channels];
        for (int i = 0; i < d.Length; i++) d[i] = MathF.Sin(i * 0.7f) * 0.3f;
        d[3] = -0f; d[4] = -0f; d[10] = float.MaxValue; d[11] = -float.MaxValue;
        d[20] = float.NaN; d[29] = float.PositiveInfinity;
        return AudioClip.FromSamples("awkward", d, channels, Rate);
    }

    static uint[] Render(bool plain)
    {
        AudioEngine.Reset();
        AudioEngine.deviceAttached = true;
        AudioEngine.plainMix = plain;
        var mixer = AudioMixer.Create("test");
        var sfx = mixer.AddGroup("SFX");
        var music = mixer.AddGroup("Music");
        music.lowPassCutoff = 3000f;

        var song = Source(Resources.Load<AudioClip>("Music/Office")!, music, loop: true, volume: 0.6f);
        var engine = Source(Resources.Load<AudioClip>("Props/Clips/CarEngine")!, sfx, loop: true);
        var glass = Source(Resources.Load<AudioClip>("Props/Clips/GlassBreak1")!, sfx);
        var slap = Source(Resources.Load<AudioClip>("Moves/Attacks/Sounds/Clips/Slap1")!, null, pitch: 1.3f);
        // Starts silent but playing and becomes audible after block 5, so its position must have
        // moved on correctly while it was silent.
        var quiet = Source(Resources.Load<AudioClip>("Props/Clips/ShortCircuit")!, sfx, loop: true, volume: 0f);
        var walker = Source(Resources.Load<AudioClip>("Props/Clips/FurnitureKnock")!, sfx, loop: true);
        walker.spatialBlend = 1f;
        // In IEEE arithmetic zero times NaN or infinity is NaN, so this silent voice tests whether
        // leaving it out really equals adding it.
        var odd1 = Source(Awkward(1), null, loop: true, volume: 0f);
        var odd2 = Source(Awkward(2), sfx, loop: true, volume: 0.5f);
        var odd3 = Source(Awkward(1), sfx, loop: false);

        song.Play(); engine.Play(); quiet.Play(); walker.Play(); odd1.Play(); odd2.Play(); odd3.Play();
        // 0.013 s is 624 frames at 48 kHz, so the sound starts inside the second block, not on a
        // block edge.
        glass.PlayDelayed(0.013f);
        slap.Play();

        var output = new List<float>();
        // One pass is 8,445 frames, and the 40 blocks go round four times, about 0.7 s in all.
        int[] blocks = { 512, 700, 1024, 3, 2000, 1024, 333, 1024, 1024, 801 };
        for (int b = 0; b < 40; b++)
        {
            var buf = new float[blocks[b % blocks.Length] * 2];
            AudioEngine.Render(buf);
            output.AddRange(buf);
            walker.transform.position = new Vector3(MathF.Sin(b * 0.4f) * 8f, 0f, 2f);   // gains ramp each block
            // The changes come after the block is rendered, so they are first heard in the next
            // one.
            if (b == 5) { quiet.volume = 0.4f; engine.volume = 0f; }
            if (b == 9) { engine.volume = 1f; slap.pitch = 1f; slap.Play(); }
            if (b == 14) { mixer.masterGroup!.volume = -12f; music.lowPassCutoff = AudioMixerGroup.OpenLowPass; }
            if (b == 20) { engine.pitch = 0.5f; odd1.volume = 0.7f; glass.Play(); }
            // The group's pitch multiplies the source's, so the engine loop now reads at 2 while
            // its own pitch is back at 1.
            if (b == 27) { engine.pitch = 1f; engine.time = 0.25f; sfx.pitch = 2f; }
            if (b == 31) { sfx.pitch = 1f; AudioEngine.maxRealVoices = 3; }
        }
        // Compared as bits because float equality treats -0 and 0 as equal and NaN as unequal to
        // itself.
        return output.Select(BitConverter.SingleToUInt32Bits).ToArray();
    }

    [Fact]
    public void The_shortcuts_mix_the_same_samples_as_the_plain_loops()
    {
        var plain = Render(plain: true);
        var fast = Render(plain: false);
        Assert.Equal(plain.Length, fast.Length);
        for (int i = 0; i < plain.Length; i++)
            if (plain[i] != fast[i])
                Assert.Fail($"sample {i} (frame {i / 2}) differs: plain {BitConverter.UInt32BitsToSingle(plain[i]):R}, shortcut {BitConverter.UInt32BitsToSingle(fast[i]):R}");
        // Two silent renders would also agree, so the scene must contain something.
        Assert.Contains(plain, u => u != 0);
    }
}
