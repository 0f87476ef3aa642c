using Engine;

/// <summary>One-dimensional noise that drifts with the scaled game clock; each seed index follows its own stream.</summary>
public class ScrollingNoise
{
    private readonly SeedList _seedList = new(1000f);
    private readonly bool _normalize;

    /// <param name="normalized">Values in [0, 1] instead of [-1, 1].</param>
    public ScrollingNoise(bool normalized)
    {
        _normalize = normalized;
    }

    public float GetValue(float scrollSpeed, float multiplier) => GetValue(scrollSpeed, multiplier, 0);

    public float GetValue(float scrollSpeed, float multiplier, int seedIndex) => GetValueAt(Time.time, scrollSpeed, multiplier, seedIndex);

    internal float GetValueAt(float time, float scrollSpeed, float multiplier, int seedIndex)
    {
        float t = _seedList[seedIndex] + time * scrollSpeed;
        return (_normalize ? Noise.GetNormalizedPerlin(t) : Noise.GetPerlin(t)) * multiplier;
    }
}
