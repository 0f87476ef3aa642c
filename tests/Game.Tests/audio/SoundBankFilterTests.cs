using Engine.Audio;
using static SoundTestKit;

public class SoundBankFilterTests
{
    private readonly HeadlessHost _host = new(0.125f);

    [Theory]
    // start fade: delay 0.5, duration 1, 0 -> 1
    [InlineData("start", 0.5f, 1f, 4f, 0.0f, 0f)]
    [InlineData("start", 0.5f, 1f, 4f, 0.5f, 0f)]
    [InlineData("start", 0.5f, 1f, 4f, 1.0f, 0.5f)]
    [InlineData("start", 0.5f, 1f, 4f, 1.5f, 1f)]
    [InlineData("start", 0.5f, 1f, 4f, 3.0f, 1f)]
    // start fade of no length at 1: the start volume up to 1, the end volume after
    [InlineData("start", 1f, 0f, 4f, 1.0f, 0f)]
    [InlineData("start", 1f, 0f, 4f, 1.01f, 1f)]
    // end fade: duration 1, done 0.5 before the end of a 4 s clip
    [InlineData("end", 0.5f, 1f, 4f, 2.5f, 1f)]
    [InlineData("end", 0.5f, 1f, 4f, 3.0f, 0.5f)]
    [InlineData("end", 0.5f, 1f, 4f, 3.5f, 0f)]
    // the same clip at pitch 2 lasts 2 real seconds: the fade runs from 0.5 to 1.5
    [InlineData("end", 0.5f, 1f, 2f, 0.5f, 1f)]
    [InlineData("end", 0.5f, 1f, 2f, 1.0f, 0.5f)]
    [InlineData("end", 0.5f, 1f, 2f, 1.5f, 0f)]
    public void FadesFollowTheClipsRealSeconds(string kind, float delay, float duration, float length, float time, float expected)
    {
        SoundBankFilter f = kind == "start"
            ? new StartFadeSoundBankFilter(duration, delay, 0f, 1f)
            : new EndFadeSoundBankFilter(duration, delay, 1f, 0f);
        Assert.Equal(expected, f.GetVolumeMultiplier(time, length), 4);
    }

    [Fact]
    public void CurvesReadTheNormalisedPosition()
    {
        var volume = new VolumeCurveSoundBankFilter();
        Assert.False(volume.IsEnabled);                       // a new filter waits to be switched on
        Assert.Equal(0.25f, volume.GetVolumeMultiplier(1f, 4f), 4);
        Assert.Equal(1f, volume.GetVolumeMultiplier(4f, 4f), 4);
        var pitch = new PitchCurveSoundBankFilter(AnimationCurve.Linear(0f, 1f, 1f, 2f));
        Assert.True(pitch.IsEnabled);
        Assert.Equal(1.5f, pitch.GetPitchMultiplier(1f, 2f), 4);
        Assert.Equal(1f, new PitchCurveSoundBankFilter().GetPitchMultiplier(0.3f, 1f), 4);

        var end = new EndFadeSoundBankFilter(2f, 0f, 0.8f, 0.2f);
        end.Reset();                                          // defaults back, enabled flag kept
        Assert.True(end.IsEnabled);
        Assert.Equal(1f, end.duration);
        Assert.Equal(1f, end.startVolume);
    }

    [Fact]
    public void ShapingFiltersMultiplyIntoTheSound()
    {
        _host.RunFrame();
        var bank = Effect(Constant("pad", 4f));
        bank.VolumeRange = new FloatRange(1f, 1f);
        bank.StartFadeFilter = new StartFadeSoundBankFilter(1f, 0f, 0f, 1f);
        bank.VolumeCurveFilter = new VolumeCurveSoundBankFilter(AnimationCurve.Constant(0f, 1f, 0.5f));
        var sound = bank.Play()!;
        Assert.Equal(new SoundBankFilter[] { bank.StartFadeFilter, bank.VolumeCurveFilter }, sound.Filters);
        _host.RunFrames(4);                                   // 0.5 s of clip played: half-way up the fade
        Assert.Equal(0.25f, sound.GetCurrentVolume(), 3);
        sound.SetBasePitch(0.5f);
        Assert.Equal(0.5f, sound.GetCurrentVolume(), 3);      // at half speed that is 1 real second: the fade is done
    }

    [Fact]
    public void OneLowPassServesEverySoundOfItsBank()
    {
        _host.RunFrame();
        var bank = Effect(Constant("hum", 5f));
        var lowPass = new LowPassSoundBankFilter(800, 2f);
        bank.LowPassFilter = lowPass;
        bank.EchoFilter = new EchoSoundBankFilter(120, 0.3f, 0.5f, 1f);
        bank.HighPassFilter = new HighPassSoundBankFilter();  // not switched on: never attached
        var a = bank.Play()!;
        _host.RunFrame();
        var b = bank.Play()!;
        var ca = a.GetComponent<AudioLowPassFilter>()!;
        var cb = b.GetComponent<AudioLowPassFilter>()!;
        Assert.Null(a.GetComponent<AudioHighPassFilter>());
        Assert.Equal(2, lowPass.FilterComponents.Count);

        // Components sit on the object in the bank's fixed order, whatever order the slots were set in.
        var effects = a.GetComponents<AudioFilter>();
        Assert.IsType<AudioLowPassFilter>(effects[0]);
        Assert.IsType<AudioEchoFilter>(effects[1]);

        lowPass.cutoffFrequency = 1200;                        // an edit reaches both at the next frame
        _host.RunFrame();
        Assert.Equal(1200f, ca.cutoffFrequency);
        Assert.Equal(1200f, cb.cutoffFrequency);
        Assert.Equal(2f, cb.lowpassResonanceQ);

        a.StopAndDestroy();
        Assert.False(ca.enabled);
        Assert.True(cb.enabled);
        Assert.Single(lowPass.FilterComponents);
        lowPass.cutoffFrequency = 300;
        _host.RunFrame();
        Assert.Equal(300f, cb.cutoffFrequency);
        Assert.Equal(1200f, ca.cutoffFrequency);

        // The idle object keeps its component and a later sound of the bank switches it back on.
        var again = bank.Play()!;
        var used = again.GetComponent<AudioLowPassFilter>()!;
        Assert.True(used.enabled);
        Assert.Single(again.GetComponents<AudioLowPassFilter>());
    }

    [Fact]
    public void ReverbWritesItsPresetAndEveryValue()
    {
        _host.RunFrame();
        var bank = Effect(Constant("hall", 5f));
        bank.ReverbFilter = new ReverbSoundBankFilter(-100, -500, -200, 0, 2.5f, 0.8f, -1500, 0.02f, -300, 0.05f, 4000, 300, 80f, 90f);
        var sound = bank.Play()!;
        var r = sound.GetComponent<AudioReverbFilter>()!;
        Assert.Equal(Engine.Audio.Dsp.AudioReverbPreset.User, r.reverbPreset);
        Assert.Equal(-500f, r.room);
        Assert.Equal(2.5f, r.decayTime);
        Assert.Equal(4000f, r.hfReference);
        Assert.Equal(90f, r.density);
    }
}
