using System.Reflection;
using Engine.Audio;

/// <summary>Small fixtures for the sound-bank tests: clips, banks and signal measures.</summary>
internal static class SoundTestKit
{
    public const int Rate = AudioEngine.SampleRate;

    /// <summary>A clip holding one level for its whole length (easy to read back from the mix).</summary>
    public static AudioClip Constant(string name, float seconds, float level = 0.5f)
    {
        var d = new float[(int)MathF.Round(seconds * Rate)];
        Array.Fill(d, level);
        return AudioClip.FromSamples(name, d, 1, Rate);
    }

    public static EffectSoundBank Effect(params AudioClip?[] clips)
    {
        var b = DataAsset.CreateInstance<EffectSoundBank>();
        b.name = "effect";
        b.SetClips(clips);
        return b;
    }

    public static ImpactSoundBank Impact(params AudioClip?[] clips)
    {
        var b = DataAsset.CreateInstance<ImpactSoundBank>();
        b.name = "impact";
        b.SetClips(clips);
        return b;
    }

    public static SequenceSoundBank Sequence(params SequenceSoundBank.SectionData[] sections)
    {
        var b = DataAsset.CreateInstance<SequenceSoundBank>();
        b.name = "sequence";
        b.Sections = sections;
        return b;
    }

    public static SequenceSoundBank.SectionData Section(AudioClip clip, int repetitions = 1, float delay = 0f, bool loop = false) =>
        new() { Sound = new ClipOrBank(clip), Repititions = repetitions, Delay = delay, Loop = loop };

    /// <summary>Runs the asset's enable hook, as the engine does when it loads or enables the asset.</summary>
    public static void Enable(DataAsset asset) =>
        typeof(DataAsset).GetMethod("InvokeOnEnable", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(asset, null);

    /// <summary>Runs the asset's edit hook, as the editor does after a value was changed.</summary>
    public static void Edited(DataAsset asset) =>
        typeof(DataAsset).GetMethod("InvokeOnValidate", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(asset, null);

    public static float[] Left(float[] stereo)
    {
        var l = new float[stereo.Length / 2];
        for (int i = 0; i < l.Length; i++) l[i] = stereo[2 * i];
        return l;
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return 0f;
        double s = 0;
        foreach (float v in x) s += (double)v * v;
        return (float)Math.Sqrt(s / x.Length);
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0f;
        foreach (float v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>First sample index at or after <paramref name="from"/> whose magnitude exceeds the threshold, or -1.</summary>
    public static int FirstAbove(float[] x, float threshold, int from = 0)
    {
        for (int i = Math.Max(from, 0); i < x.Length; i++) if (Math.Abs(x[i]) > threshold) return i;
        return -1;
    }
}
