/*
 * Turns an easing name and linear progress into eased progress, with no state kept between calls.
 * Evaluate settles both ends first, then picks a formula by enum value. Shared helpers cover the
 * power, back, elastic and bounce families, and the missing direction comes from mirroring: an out
 * curve is 1 - in(1 - t), and an in-out curve joins two half-size copies at t = 0.5.
 */
namespace Engine.Tweening;

/// <summary>The shape of a tween's progress over one pass.</summary>
public enum Ease
{
    /// <summary>
    /// First member, so value 0: an Ease left at its default is linear.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// Maps linear progress t (0..1) to eased progress. Every curve gives 0 at t = 0 and 1 at t = 1;
/// back and elastic overshoot in between. Input outside 0..1 is clamped.
/// </summary>
public static class EaseCurves
{
    const float BackOvershoot = 1.70158f;
    const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t)
    {
        // These exits also make the ends exact: InExpo's formula alone would give 2^-10, about
        // 0.001, at t = 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                // Both halves equal 0.5 at t = 0.5, so the curve has no jump there.
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InBack: return BackIn(t, BackOvershoot);
            case Ease.OutBack: return 1f - BackIn(1f - t, BackOvershoot);
            case Ease.InOutBack:
            {
                // Each half is scaled by 0.5, so a larger overshoot is needed to keep the dip near
                // 0.1, as in InBack.
                float s = BackOvershoot * 1.525f;
                return t < 0.5f ? 0.5f * BackIn(2f * t, s) : 0.5f * (2f - BackIn(2f - 2f * t, s));
            }
            case Ease.InElastic: return 1f - OutElasticCore(1f - t);
            case Ease.OutElastic: return OutElasticCore(t);
            case Ease.InOutElastic:
                return t < 0.5f ? 0.5f * (1f - OutElasticCore(1f - 2f * t)) : 0.5f * (1f + OutElasticCore(2f * t - 1f));
            case Ease.InBounce: return 1f - OutBounceCore(1f - t);
            case Ease.OutBounce: return OutBounceCore(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - OutBounceCore(1f - 2f * t)) : 0.5f * (1f + OutBounceCore(2f * t - 1f));
            // An undefined enum value falls back to linear instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1.
    /// </summary>
    static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    // Symmetric in-out of the power curve t^n.
    static float InOut(float t, int n) =>
        t < 0.5f ? 0.5f * Pow(2f * t, n) : 1f - 0.5f * Pow(2f - 2f * t, n);

    /// <summary>
    /// Negative while t &lt; s / (s + 1): with s = 1.70158, t = 0.5 gives about -0.088.
    /// </summary>
    static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    /// <summary>
    /// A decaying sine around 1, first reaching 1 at t = period / 4 = 0.075. Without the upper
    /// guard it would end about 0.0005 off 1.
    /// </summary>
    static float OutElasticCore(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float period = 0.3f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - period / 4f) * (2f * MathF.PI) / period) + 1f;
    }

    /// <summary>
    /// Four parabolas that meet at 1, since n = d * d. Each later branch shifts t to its own low
    /// point: t = 0.5 becomes about -0.045 and gives 0.7656.
    /// </summary>
    static float OutBounceCore(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
