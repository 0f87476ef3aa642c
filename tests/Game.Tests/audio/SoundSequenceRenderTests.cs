using Engine.Audio;
using static SoundTestKit;

/// <summary>
/// A scripted little scene played through the real mixer without a device: menu click, a footstep, a hard punch
/// and the elevator bell at set times. The captured mix is checked for when each sound begins and how loud it is.
/// </summary>
public class SoundSequenceRenderTests
{
    private const float Frame = 0.02f;
    private readonly HeadlessHost _host = new(Frame);

    [Fact]
    public void ScriptedSoundsBeginOnTimeAtTheirLevels()
    {
        var heard = new List<(float at, AudioClip clip, float volume)>();   // what each play chose, kept before the sound is pooled
        var cues = SoundCheck.Cues;

        AudioEngine.BeginCapture();
        int next = 0;
        for (int frame = 0; frame < 125; frame++)           // 2.5 s
        {
            while (next < cues.Length && Time.unscaledTime >= cues[next].at - 1e-4f)
            {
                var s = Assert.IsAssignableFrom<EffectSoundInstance>(SoundCheck.PlayCue(next));
                heard.Add((cues[next].at, s.Clip!, s.BaseVolume));
                next++;
            }
            _host.RunFrame();
        }
        var mix = Left(AudioEngine.EndCapture());
        Assert.Equal(cues.Length, heard.Count);
        Assert.Equal((int)(2.5f * Rate), mix.Length, 2f);

        // Nothing before the first cue, nothing after the bell has rung out.
        Assert.True(Peak(mix.AsSpan(0, (int)(0.1f * Rate) - Rate / 200)) < 1e-4f);
        Assert.True(Peak(mix.AsSpan((int)(2.35f * Rate))) < 1e-3f);

        for (int i = 0; i < heard.Count; i++)
        {
            var (at, clip, volume) = heard[i];
            int from = (int)(at * Rate);
            int to = i + 1 < heard.Count ? (int)(heard[i + 1].at * Rate) : mix.Length;
            var segment = mix.AsSpan(from, to - from).ToArray();
            int onset = FirstAbove(segment, 0.01f);
            Assert.InRange(onset, 0, (int)(0.005f * Rate));   // within 5 ms of its cue

            // The mix carries the clip at the source volume the bank chose, through the log curve only once.
            float expected = clip.Peak() * MathUtils.GetLogarithmicVolume(volume);
            Assert.InRange(Peak(segment), expected * 0.8f, expected * 1.15f);
        }

        // The punch at full speed plays at the top of its volume range; the bell rings and fades away.
        Assert.Equal(1f, heard[2].volume);
        float bellStart = Rms(mix.AsSpan((int)(0.8f * Rate), Rate / 5)), bellLate = Rms(mix.AsSpan((int)(1.8f * Rate), Rate / 5));
        Assert.True(bellStart > bellLate * 4f);
        Assert.Empty(RuntimeSoundPool.Instance.ActiveInstances);   // every sound went back to the pool
    }

    [Fact]
    public void TheSoundCheckScenePlaysTheScriptInRounds()
    {
        GameContent.Register();
        SceneManager.LoadScene(SoundCheck.SCENE_NAME);
        _host.RunFrame();
        var played = new List<string>();
        for (int frame = 0; frame < 200; frame++)      // 4 s: one round and the start of the next
        {
            int before = RuntimeSoundPool.HasInstance ? RuntimeSoundPool.Instance.ActiveInstances.Count : 0;
            _host.RunFrame();
            var active = RuntimeSoundPool.HasInstance ? RuntimeSoundPool.Instance.ActiveInstances : [];
            for (int i = before; i < active.Count; i++) played.Add(((EffectSoundInstance)active[i]).Clip!.name);
        }
        Assert.Equal(new[] { "MenuClick", "Footstep", "Punch", "ElevatorBell", "MenuClick", "Footstep", "Punch", "ElevatorBell" },
            played.Select(n => n.TrimEnd('1', '2', '3')).ToArray());
    }
}
