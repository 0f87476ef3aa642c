namespace Engine.Audio.Dsp;

public enum BiquadKind { LowPass, HighPass }

/// <summary>
/// A second-order low-pass or high-pass filter (the usual cookbook design, transposed direct form II) with a cutoff in
/// hertz and a resonance Q (0.707 is maximally flat; higher values peak at the cutoff). Up to two channels.
/// A low-pass whose cutoff reaches the Nyquist band passes the signal untouched, so a wide-open value such as 50000 Hz
/// is a clean bypass; a high-pass below 1 Hz likewise.
/// </summary>
public sealed class Biquad : AudioEffect
{
    public BiquadKind kind { get; }
    float cutoff, q;
    int coeffRate;
    bool bypass;
    float b0, b1, b2, a1, a2;
    float z1L, z2L, z1R, z2R;

    public Biquad(BiquadKind kind, float cutoffHz = 5000f, float q = 1f)
    {
        this.kind = kind;
        this.cutoff = cutoffHz;
        this.q = q;
    }

    public float cutoffFrequency
    {
        get => cutoff;
        set { if (value != cutoff) { cutoff = float.IsFinite(value) ? value : cutoff; coeffRate = 0; } }
    }

    public float resonanceQ
    {
        get => q;
        set { if (value != q) { q = float.IsFinite(value) ? value : q; coeffRate = 0; } }
    }

    void Compute(int rate)
    {
        coeffRate = rate;
        float nyquist = rate * 0.5f;
        float f = cutoff;
        if (kind == BiquadKind.LowPass ? f >= nyquist * 0.98f : f < 1f) { bypass = true; return; }
        bypass = false;
        f = Math.Clamp(f, 10f, nyquist * 0.98f);
        float qq = Math.Clamp(q, 0.1f, 30f);
        double w0 = 2 * Math.PI * f / rate;
        double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * qq);
        double a0 = 1 + alpha;
        double bb0, bb1;
        if (kind == BiquadKind.LowPass) { bb0 = (1 - cos) / 2; bb1 = 1 - cos; }
        else { bb0 = (1 + cos) / 2; bb1 = -(1 + cos); }
        b0 = (float)(bb0 / a0);
        b1 = (float)(bb1 / a0);
        b2 = b0;
        a1 = (float)(-2 * cos / a0);
        a2 = (float)((1 - alpha) / a0);
    }

    public override void Process(Span<float> buffer, int channels, int frames, int sampleRate)
    {
        if (coeffRate != sampleRate) Compute(sampleRate);
        if (bypass) return;
        if (channels == 1)
        {
            float z1 = z1L, z2 = z2L;
            for (int i = 0; i < frames; i++)
            {
                float x = buffer[i];
                float y = b0 * x + z1;
                z1 = b1 * x - a1 * y + z2;
                z2 = b2 * x - a2 * y;
                buffer[i] = y;
            }
            z1L = Flush(z1); z2L = Flush(z2);
        }
        else
        {
            float l1 = z1L, l2 = z2L, r1 = z1R, r2 = z2R;
            for (int i = 0; i < frames; i++)
            {
                int k = 2 * i;
                float x = buffer[k];
                float y = b0 * x + l1;
                l1 = b1 * x - a1 * y + l2;
                l2 = b2 * x - a2 * y;
                buffer[k] = y;
                x = buffer[k + 1];
                y = b0 * x + r1;
                r1 = b1 * x - a1 * y + r2;
                r2 = b2 * x - a2 * y;
                buffer[k + 1] = y;
            }
            z1L = Flush(l1); z2L = Flush(l2); z1R = Flush(r1); z2R = Flush(r2);
        }
    }

    public override void Reset() { z1L = z2L = z1R = z2R = 0; }
}
