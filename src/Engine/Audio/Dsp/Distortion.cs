namespace Engine.Audio.Dsp;

/// <summary>
/// Soft-clipping distortion. Level 0 leaves the signal unchanged; towards 1 the curve y = (1 + k) x / (1 + k |x|),
/// with k = 2 level / (1 - level), flattens everything into a hard square. Peaks of +-1 stay at +-1.
/// </summary>
public sealed class Distortion : AudioEffect
{
    float level;
    public Distortion(float level = 0.5f) => distortionLevel = level;

    public float distortionLevel
    {
        get => level;
        set => level = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : level;
    }

    public override void Process(Span<float> buffer, int channels, int frames, int sampleRate)
    {
        if (level <= 0f) return;
        float d = Math.Min(level, 0.995f);
        float k = 2f * d / (1f - d);
        int n = frames * channels;
        for (int i = 0; i < n; i++)
        {
            float x = buffer[i];
            buffer[i] = (1f + k) * x / (1f + k * MathF.Abs(x));
        }
    }

    public override void Reset() { }
}
