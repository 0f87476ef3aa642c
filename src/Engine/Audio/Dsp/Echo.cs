namespace Engine.Audio.Dsp;

/// <summary>
/// Feedback echo: out = dry x + wet e, where the echo line returns the input after <see cref="delay"/> ms and feeds
/// its own output back scaled by the decay ratio. The first copy comes at the delay at the wet level, each further
/// copy one delay later at decay ratio times the one before (decay 0: a single repeat; 1: repeats never fade).
/// </summary>
public sealed class Echo : AudioEffect
{
    float delayMs, decay, wet, dry;
    float[] line = new float[2];   // interleaved, two channels
    int length = 1, write;
    int lineRate;

    public Echo(float delayMs = 500f, float decayRatio = 0.5f, float wetMix = 1f, float dryMix = 1f)
    {
        this.delayMs = Math.Clamp(delayMs, 1f, 5000f);
        decay = Math.Clamp(decayRatio, 0f, 1f);
        wet = Math.Clamp(wetMix, 0f, 1f);
        dry = Math.Clamp(dryMix, 0f, 1f);
        Resize(AudioEngine.SampleRate);
    }

    /// <summary>Milliseconds, 1..5000. A change clears the echo line.</summary>
    public float delay { get => delayMs; set { if (float.IsFinite(value)) { float v = Math.Clamp(value, 1f, 5000f); if (v != delayMs) { delayMs = v; Resize(lineRate != 0 ? lineRate : AudioEngine.SampleRate); } } } }
    public float decayRatio { get => decay; set => decay = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : decay; }
    public float wetMix { get => wet; set => wet = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : wet; }
    public float dryMix { get => dry; set => dry = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : dry; }

    // Sized on the main thread when the delay changes, so the mixer thread never allocates (it only resizes if asked
    // to run at a rate other than the engine's).
    void Resize(int rate)
    {
        lineRate = rate;
        length = Math.Max(1, (int)MathF.Round(delayMs * 0.001f * rate));
        if (line.Length < length * 2) line = new float[length * 2];
        else Array.Clear(line);
        write = 0;
    }

    public override void Process(Span<float> buffer, int channels, int frames, int sampleRate)
    {
        if (lineRate != sampleRate) Resize(sampleRate);
        var l = line;
        int w = write, len = length;
        float dr = dry, wt = wet, dc = decay;
        if (channels == 1)
        {
            for (int i = 0; i < frames; i++)
            {
                float x = buffer[i];
                float e = l[w * 2];
                buffer[i] = dr * x + wt * e;
                l[w * 2] = Flush(x + e * dc);
                if (++w == len) w = 0;
            }
        }
        else
        {
            for (int i = 0; i < frames; i++)
            {
                int k = w * 2;
                float xl = buffer[2 * i], xr = buffer[2 * i + 1];
                float el = l[k], er = l[k + 1];
                buffer[2 * i] = dr * xl + wt * el;
                buffer[2 * i + 1] = dr * xr + wt * er;
                l[k] = Flush(xl + el * dc);
                l[k + 1] = Flush(xr + er * dc);
                if (++w == len) w = 0;
            }
        }
        write = w;
    }

    public override void Reset() { Array.Clear(line); write = 0; }
}
