/*
 * Colour and opacity are held in two separate key arrays, so each can have its own number of keys
 * and its own times. Keys set from outside pass through Sorted, which gives the ordered, non-empty
 * arrays that Sample's forward scan depends on. Evaluate clamps the time, samples both arrays
 * through Sample and joins the results into one colour.
 */
namespace Engine;

public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color col, float time) { color = col; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

public enum GradientMode { Blend = 0, Fixed = 1 }

/// <summary>Colour over 0..1 from colour keys and alpha keys (each sorted by time).</summary>
[Serializable]
public sealed class Gradient
{
    [SerializeField] GradientColorKey[] ck = { new(Color.white, 0), new(Color.white, 1) };
    [SerializeField] GradientAlphaKey[] ak = { new(1, 0), new(1, 1) };

    [field: SerializeField] public GradientMode mode { get; set; } = GradientMode.Blend;

    /// <summary>
    /// Works on copies both ways: editing the returned array changes nothing until it is assigned
    /// back.
    /// </summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])ck.Clone();
        set => ck = Sorted(value, k => k.time, new GradientColorKey(Color.white, 0));
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])ak.Clone();
        set => ak = Sorted(value, k => k.time, new GradientAlphaKey(1, 0));
    }

    /// <summary>
    /// Null or empty input becomes one fallback key, so Sample can read keys[0]. OrderBy is stable,
    /// so keys with equal times keep their given order, and ToArray leaves the caller's array
    /// untouched.
    /// </summary>
    static T[] Sorted<T>(T[]? keys, Func<T, float> time, T fallback)
    {
        if (keys == null || keys.Length == 0) return new[] { fallback };
        return keys.OrderBy(time).ToArray();
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>Two-key gradient from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Gradient Between(Color a, Color b)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(a, 0), new GradientColorKey(b, 1) },
                  new[] { new GradientAlphaKey(a.a, 0), new GradientAlphaKey(b.a, 1) });
        return g;
    }

    public Color Evaluate(float time)
    {
        time = Mathf.Clamp01(time);
        // Only x, y and z of this sample are used, so the alpha inside a colour key has no effect.
        var c = Sample(ck, time, k => k.time, k => (Vector4)k.color);
        var a = Sample(ak, time, k => k.time, k => new Vector4(k.alpha, 0, 0, 0));
        return new Color(c.x, c.y, c.z, a.x);
    }

    Vector4 Sample<T>(T[] keys, float t, Func<T, float> time, Func<T, Vector4> value)
    {
        if (t <= time(keys[0])) return value(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            float t1 = time(keys[i]);
            if (t <= t1)
            {
                // Fixed takes the key that ends the interval: with keys at 0 and 0.5, a time of
                // 0.2 gives the colour at 0.5.
                if (mode == GradientMode.Fixed) return value(keys[i]);
                float t0 = time(keys[i - 1]);
                // Keys at 0.2 and 0.6 with t = 0.3 give f = 0.25. Two keys at the same time make a
                // hard step: the first is reached at that time, and blending goes on from the
                // second just after it.
                float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
                return Vector4.Lerp(value(keys[i - 1]), value(keys[i]), f);
            }
        }
        return value(keys[^1]);
    }

    public Gradient Clone()
    {
        var g = new Gradient { mode = mode };
        // The keys are structs, so a shallow array clone shares nothing with this gradient, and
        // they need no second sort.
        g.ck = (GradientColorKey[])ck.Clone();
        g.ak = (GradientAlphaKey[])ak.Clone();
        return g;
    }
}
