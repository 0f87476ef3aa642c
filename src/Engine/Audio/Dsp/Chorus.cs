namespace Engine.Audio.Dsp;

/// <summary>
/// Three-tap chorus. Each tap reads the input through a delay of <see cref="delay"/> ms swept by a sine at
/// <see cref="rate"/> Hz by +-<see cref="depth"/> of the delay; the taps are a quarter period apart, and the right
/// channel runs a quarter period behind the left for width. out = dry x + wet1 t1 + wet2 t2 + wet3 t3. Stereo output.
/// </summary>
public sealed class Chorus : AudioEffect
{
    const int MaxDelayFrames = 48000 / 4;  // 250 ms covers delay 100 ms with depth 1 at up to 60 kHz
    readonly float[] line = new float[MaxDelayFrames * 2];
    int write;
    double phase;

    public float dryMix { get; set; } = 0.5f;
    public float wetMix1 { get; set; } = 0.5f;
    public float wetMix2 { get; set; } = 0.5f;
    public float wetMix3 { get; set; } = 0.5f;
    float delayMs = 40f, rateHz = 0.8f, depthValue = 0.03f;
    /// <summary>Milliseconds, 0.1..100.</summary>
    public float delay { get => delayMs; set => delayMs = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 100f) : delayMs; }
    /// <summary>Sweep rate in hertz, 0..20.</summary>
    public float rate { get => rateHz; set => rateHz = float.IsFinite(value) ? Math.Clamp(value, 0f, 20f) : rateHz; }
    /// <summary>Sweep depth as a fraction of the delay, 0..1.</summary>
    public float depth { get => depthValue; set => depthValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : depthValue; }

    public override bool NeedsStereo => true;

    public override void Process(Span<float> buffer, int channels, int frames, int sampleRate)
    {
        int cap = Math.Min(MaxDelayFrames, line.Length / 2);
        float baseDelay = delayMs * 0.001f * sampleRate;
        float swing = baseDelay * depthValue;
        double step = 2 * Math.PI * rateHz / sampleRate;
        float w1 = wetMix1, w2 = wetMix2, w3 = wetMix3, dry = dryMix;
        // The LFO turns as a unit phasor (c, s) = (cos, sin) of the phase, stepped by rotation; the taps a quarter
        // period apart are then sin, cos and -sin, and the right channel's a quarter behind: -cos, sin, cos.
        double c = Math.Cos(phase), sn = Math.Sin(phase), rc = Math.Cos(step), rs = Math.Sin(step);
        for (int i = 0; i < frames; i++)
        {
            int k = 2 * i;
            float inL = buffer[k], inR = channels == 2 ? buffer[k + 1] : inL;
            line[write * 2] = inL;
            line[write * 2 + 1] = inR;
            float s0 = (float)sn, c0 = (float)c;
            float outL = dry * inL, outR = dry * inR;
            if (w1 != 0f) { outL += w1 * Tap(write, baseDelay + swing * s0, 0, cap); outR += w1 * Tap(write, baseDelay - swing * c0, 1, cap); }
            if (w2 != 0f) { outL += w2 * Tap(write, baseDelay + swing * c0, 0, cap); outR += w2 * Tap(write, baseDelay + swing * s0, 1, cap); }
            if (w3 != 0f) { outL += w3 * Tap(write, baseDelay - swing * s0, 0, cap); outR += w3 * Tap(write, baseDelay + swing * c0, 1, cap); }
            buffer[k] = outL;
            buffer[k + 1] = outR;
            if (++write == cap) write = 0;
            double nc = c * rc - sn * rs;
            sn = sn * rc + c * rs;
            c = nc;
        }
        phase = (phase + step * frames) % (2 * Math.PI);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    float Tap(int w, float delayFrames, int channel, int cap)
    {
        float d = Math.Clamp(delayFrames, 1f, cap - 2);
        float pos = w - d;
        if (pos < 0) pos += cap;
        int i0 = (int)pos;
        if (i0 >= cap) i0 -= cap;   // a position a hair below the end can round up to it
        float frac = pos - (int)pos;
        int i1 = i0 + 1 == cap ? 0 : i0 + 1;
        float a = line[i0 * 2 + channel], b = line[i1 * 2 + channel];
        return a + (b - a) * frac;
    }

    public override void Reset() { Array.Clear(line); write = 0; phase = 0; }
}
