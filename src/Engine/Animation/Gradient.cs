namespace Engine;

public enum GradientMode
{
    /// <summary>Colours and alphas blend linearly between keys.</summary>
    Blend,
    /// <summary>No blending: a time takes the value of the first key at or after it (the last key beyond them all).</summary>
    Fixed,
}

[Serializable]
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

[Serializable]
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

/// <summary>
/// A colour over 0..1 made of colour keys (rgb) and alpha keys, evaluated separately. Usable as a field of a data
/// asset: <c>{ "colorKeys": [ { "color": {...}, "time": 0 } ], "alphaKeys": [ { "alpha": 1, "time": 0 } ], "mode": "Blend" }</c>.
/// With no colour keys the colour is white; with no alpha keys the alpha is 1. Keys may come in any order.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = [new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)];
    public GradientAlphaKey[] alphaKeys = [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)];
    public GradientMode mode = GradientMode.Blend;

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = (GradientColorKey[])(colorKeys ?? []).Clone();
        this.alphaKeys = (GradientAlphaKey[])(alphaKeys ?? []).Clone();
    }

    /// <summary>A two-key gradient from a to b (alpha included).</summary>
    public static Gradient Between(Color a, Color b)
    {
        var g = new Gradient();
        g.SetKeys([new GradientColorKey(a, 0f), new GradientColorKey(b, 1f)], [new GradientAlphaKey(a.a, 0f), new GradientAlphaKey(b.a, 1f)]);
        return g;
    }

    public Gradient Clone() => new()
    {
        colorKeys = (GradientColorKey[])(colorKeys ?? []).Clone(),
        alphaKeys = (GradientAlphaKey[])(alphaKeys ?? []).Clone(),
        mode = mode,
    };

    public Color Evaluate(float time)
    {
        var (rgb, _) = Sample(colorKeys, time, k => k.time, k => k.color, Color.white, Color.LerpUnclamped);
        var (alpha, _) = Sample(alphaKeys, time, k => k.time, k => k.alpha, 1f, (a, b, t) => a + (b - a) * t);
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }

    (TValue, bool) Sample<TKey, TValue>(TKey[]? keys, float time, Func<TKey, float> timeOf, Func<TKey, TValue> valueOf,
        TValue none, Func<TValue, TValue, float, TValue> lerp)
    {
        if (keys == null || keys.Length == 0) return (none, false);
        // Keys are few (a handful); find the neighbours without sorting a copy.
        int below = -1, above = -1;
        for (int i = 0; i < keys.Length; i++)
        {
            float t = timeOf(keys[i]);
            if (t <= time && (below < 0 || t >= timeOf(keys[below]))) below = i;
            if (t > time && (above < 0 || t < timeOf(keys[above]))) above = i;
        }
        if (below < 0) return (valueOf(keys[above]), true);
        if (above < 0 || timeOf(keys[below]) == time) return (valueOf(keys[below]), true);
        if (mode == GradientMode.Fixed) return (valueOf(keys[above]), true);
        float t0 = timeOf(keys[below]), t1 = timeOf(keys[above]);
        return (lerp(valueOf(keys[below]), valueOf(keys[above]), (time - t0) / (t1 - t0)), true);
    }
}
