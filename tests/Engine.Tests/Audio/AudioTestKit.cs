using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Small signal helpers for the audio tests.</summary>
internal static class AudioTestKit
{
    public const int Rate = AudioEngine.SampleRate;

    public static AudioClip Sine(float hz, float seconds, float amp = 0.5f, int rate = Rate, int channels = 1)
    {
        int n = (int)(seconds * rate);
        var d = new float[n * channels];
        for (int i = 0; i < n; i++)
            for (int c = 0; c < channels; c++)
                d[i * channels + c] = amp * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return AudioClip.FromSamples($"sine{hz}", d, channels, rate);
    }

    /// <summary>A clip whose every sample is its own frame index / length (a ramp 0..1), to read positions back from the output.</summary>
    public static AudioClip Ramp(int frames, int rate = Rate)
    {
        var d = new float[frames];
        for (int i = 0; i < frames; i++) d[i] = (float)i / frames;
        return AudioClip.FromSamples("ramp", d, 1, rate);
    }

    public static AudioClip Constant(float value, float seconds, int rate = Rate)
    {
        var d = new float[(int)(seconds * rate)];
        Array.Fill(d, value);
        return AudioClip.FromSamples("dc", d, 1, rate);
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return 0;
        double s = 0;
        foreach (float v in x) s += (double)v * v;
        return (float)Math.Sqrt(s / x.Length);
    }

    public static float Db(float ratio) => 20f * MathF.Log10(Math.Max(ratio, 1e-12f));

    /// <summary>Left channel of an interleaved stereo buffer.</summary>
    public static float[] Left(float[] stereo) { var l = new float[stereo.Length / 2]; for (int i = 0; i < l.Length; i++) l[i] = stereo[2 * i]; return l; }
    public static float[] Right(float[] stereo) { var r = new float[stereo.Length / 2]; for (int i = 0; i < r.Length; i++) r[i] = stereo[2 * i + 1]; return r; }

    /// <summary>Index of the last frame whose absolute value exceeds <paramref name="threshold"/>, or -1.</summary>
    public static int LastAbove(float[] mono, float threshold)
    {
        for (int i = mono.Length - 1; i >= 0; i--) if (MathF.Abs(mono[i]) > threshold) return i;
        return -1;
    }

    public static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "CornerOffice.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }
}
