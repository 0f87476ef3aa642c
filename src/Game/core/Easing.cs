/// <summary>The easing curves: Linear, then ten families, each In, Out, InOut and OutIn.</summary>
public enum EasingType
{
    /// <summary>
    /// Past Linear, each family takes four consecutive numbers in the order In, Out, InOut, OutIn:
    /// BackInOut is 35, and (35 - 1) % 4 = 2 picks the third variant. The numbers run from 0 to 40
    /// without a gap, which EnumUtils.GetNextValueWrapped needs, since it steps by adding one and
    /// wraps at the count.
    /// </summary>
    Linear = 0,
    ExponentialIn = 1,
    ExponentialOut = 2,
    ExponentialInOut = 3,
    ExponentialOutIn = 4,
    SineIn = 5,
    SineOut = 6,
    SineInOut = 7,
    SineOutIn = 8,
    CubicIn = 9,
    CubicOut = 10,
    CubicInOut = 11,
    CubicOutIn = 12,
    QuinticIn = 13,
    QuinticOut = 14,
    QuinticInOut = 15,
    QuinticOutIn = 16,
    CircularIn = 17,
    CircularOut = 18,
    CircularInOut = 19,
    CircularOutIn = 20,
    ElasticIn = 21,
    ElasticOut = 22,
    ElasticInOut = 23,
    ElasticOutIn = 24,
    QuadraticIn = 25,
    QuadraticOut = 26,
    QuadraticInOut = 27,
    QuadraticOutIn = 28,
    QuarticIn = 29,
    QuarticOut = 30,
    QuarticInOut = 31,
    QuarticOutIn = 32,
    BackIn = 33,
    BackOut = 34,
    BackInOut = 35,
    BackOutIn = 36,
    BounceIn = 37,
    BounceOut = 38,
    BounceInOut = 39,
    BounceOutIn = 40,
}

/// <summary>
/// Maps a linear progress in [0, 1] onto an easing curve and interpolates along it, once or there
/// and back.
/// </summary>
public static partial class Easing
{
    /// <summary>The curve of <paramref name="easingType"/> at t clamped into [0, 1]; unknown types give the clamped t.</summary>
    public static float Ease(float t, EasingType easingType)
    {
        // Clamping here also covers the default branch, which returns t without going through a
        // curve.
        t = Functions.Clamp01(t);
        switch (easingType)
        {
            case EasingType.ExponentialIn: return Functions.ExponentialIn(t);
            case EasingType.ExponentialOut: return Functions.ExponentialOut(t);
            case EasingType.ExponentialInOut: return Functions.ExponentialInOut(t);
            case EasingType.ExponentialOutIn: return Functions.ExponentialOutIn(t);
            case EasingType.SineIn: return Functions.SineIn(t);
            case EasingType.SineOut: return Functions.SineOut(t);
            case EasingType.SineInOut: return Functions.SineInOut(t);
            case EasingType.SineOutIn: return Functions.SineOutIn(t);
            case EasingType.CubicIn: return Functions.CubicIn(t);
            case EasingType.CubicOut: return Functions.CubicOut(t);
            case EasingType.CubicInOut: return Functions.CubicInOut(t);
            case EasingType.CubicOutIn: return Functions.CubicOutIn(t);
            case EasingType.QuinticIn: return Functions.QuinticIn(t);
            case EasingType.QuinticOut: return Functions.QuinticOut(t);
            case EasingType.QuinticInOut: return Functions.QuinticInOut(t);
            case EasingType.QuinticOutIn: return Functions.QuinticOutIn(t);
            case EasingType.CircularIn: return Functions.CircularIn(t);
            case EasingType.CircularOut: return Functions.CircularOut(t);
            case EasingType.CircularInOut: return Functions.CircularInOut(t);
            case EasingType.CircularOutIn: return Functions.CircularOutIn(t);
            case EasingType.ElasticIn: return Functions.ElasticIn(t);
            case EasingType.ElasticOut: return Functions.ElasticOut(t);
            case EasingType.ElasticInOut: return Functions.ElasticInOut(t);
            case EasingType.ElasticOutIn: return Functions.ElasticOutIn(t);
            case EasingType.QuadraticIn: return Functions.QuadraticIn(t);
            case EasingType.QuadraticOut: return Functions.QuadraticOut(t);
            case EasingType.QuadraticInOut: return Functions.QuadraticInOut(t);
            case EasingType.QuadraticOutIn: return Functions.QuadraticOutIn(t);
            case EasingType.QuarticIn: return Functions.QuarticIn(t);
            case EasingType.QuarticOut: return Functions.QuarticOut(t);
            case EasingType.QuarticInOut: return Functions.QuarticInOut(t);
            case EasingType.QuarticOutIn: return Functions.QuarticOutIn(t);
            case EasingType.BackIn: return Functions.BackIn(t);
            case EasingType.BackOut: return Functions.BackOut(t);
            case EasingType.BackInOut: return Functions.BackInOut(t);
            case EasingType.BackOutIn: return Functions.BackOutIn(t);
            case EasingType.BounceIn: return Functions.BounceIn(t);
            case EasingType.BounceOut: return Functions.BounceOut(t);
            case EasingType.BounceInOut: return Functions.BounceInOut(t);
            case EasingType.BounceOutIn: return Functions.BounceOutIn(t);
            // Linear has no case of its own and comes out here, together with undeclared values.
            default: return t;
        }
    }

    /// <summary>from + (to - from) x the eased t; not clamped, so Back and Elastic overshoot.</summary>
    public static float Ease(float from, float to, float t, EasingType easingType) =>
        from + (to - from) * Ease(t, easingType);

    /// <summary>Out to the end in the first half, back along the same curve in the second half.</summary>
    public static float EaseThereAndBack(float from, float to, float t, EasingType easingType) =>
        EaseThereAndBack(from, to, t, easingType, easingType);

    /// <summary>
    /// The curve is chosen from the raw t, while its input is the folded progress. From 0 to 10 at
    /// t = 0.75 with QuadraticIn as the way back, progress is 0.5, the curve gives 0.25 and the
    /// result is 2.5. At t = 0.5 progress is 1 and the way back already applies; the curves reach 1
    /// there, so switching type causes no jump.
    /// </summary>
    public static float EaseThereAndBack(float from, float to, float t, EasingType easingTypeThere, EasingType easingTypeBack)
    {
        bool there = t < 0.5f;
        return from + (to - from) * Ease(ThereAndBackProgress(t), there ? easingTypeThere : easingTypeBack);
    }

    /// <summary>
    /// Folds t into a triangle: 0 at the start, 1 at t = 0.5, 0 at the end. A t outside [0, 1]
    /// gives a negative progress, which Ease clamps to 0, so the result rests at the start value.
    /// </summary>
    private static float ThereAndBackProgress(float t) => t < 0.5f ? t * 2f : 1f - (t - 0.5f) * 2f;

    /// <summary>The curves; each clamps t into [0, 1] first.</summary>
    public static class Functions
    {
        private const float TWO_PI = 6.2831855f;
        private const float PI = 3.1415927f;
        private const float HALF_PI = 1.5707964f;

        /// <summary>
        /// NaN fails both comparisons and is returned as it is.
        /// </summary>
        internal static float Clamp01(float t) => t < 0f ? 0f : (t > 1f ? 1f : t);

        /// <summary>
        /// Joins two curves at half size: outCurve fills 0 to 0.5 and inCurve 0.5 to 1, so the
        /// motion slows towards the middle and speeds up after it. With the quadratic pair, t =
        /// 0.25 gives 0.5 x 0.75 = 0.375 and t = 0.75 gives 0.5 + 0.5 x 0.25 = 0.625.
        /// </summary>
        private static float OutIn(float t, Func<float, float> outCurve, Func<float, float> inCurve)
        {
            t = Clamp01(t);
            if (t < 0.5f) return 0.5f * outCurve(2f * t);
            return 0.5f + 0.5f * inCurve((t - 0.5f) * 2f);
        }

        public static float Linear(float t) => Clamp01(t);

        public static float QuadraticIn(float t)
        {
            t = Clamp01(t);
            return t * t;
        }

        public static float QuadraticOut(float t)
        {
            t = Clamp01(t);
            // Equals 1 - (1 - t)², the In curve turned by half a turn: t = 0.5 gives 0.75.
            return -t * (t - 2f);
        }

        public static float QuadraticInOut(float t)
        {
            // Doubling t lets each half use a full-length curve; the other InOut curves do the
            // same. Both branches meet at 0.5 when s = 1, and t = 0.75 gives s = 1.5 and 0.875.
            float s = Clamp01(t) * 2f;
            if (s < 1f) return 0.5f * s * s;
            return -0.5f * ((s - 1f) * (s - 3f) - 1f);
        }

        public static float CubicIn(float t)
        {
            t = Clamp01(t);
            return t * t * t;
        }

        public static float CubicOut(float t)
        {
            // u runs from -1 to 0, so its cube plus 1 rises from 0 to 1 and flattens at the end: t
            // = 0.5 gives 1 - 0.125 = 0.875.
            float u = Clamp01(t) - 1f;
            return u * u * u + 1f;
        }

        public static float CubicInOut(float t)
        {
            float s = Clamp01(t) * 2f;
            if (s < 1f) return 0.5f * s * s * s;
            // Shifts the second half to -1..0, where the Out form applies. At s = 1 this gives 0.5
            // x (-1 + 2) = 0.5, matching the first half.
            float u = s - 2f;
            return 0.5f * (u * u * u + 2f);
        }

        public static float QuarticIn(float t)
        {
            t = Clamp01(t);
            return t * t * t * t;
        }

        public static float QuarticOut(float t)
        {
            float u = Clamp01(t) - 1f;
            // An even power loses the sign of u, so it is subtracted from 1 here, where the cubic
            // and quintic forms add theirs: t = 0.5 gives 1 - 0.0625 = 0.9375.
            return 1f - u * u * u * u;
        }

        public static float QuarticInOut(float t)
        {
            float s = Clamp01(t) * 2f;
            if (s < 1f) return 0.5f * s * s * s * s;
            float u = s - 2f;
            // The leading minus makes up for the even power, as in QuarticOut: u = -1 gives 0.5
            // and u = 0 gives 1.
            return -0.5f * (u * u * u * u - 2f);
        }

        public static float QuinticIn(float t)
        {
            t = Clamp01(t);
            return t * t * t * t * t;
        }

        public static float QuinticOut(float t)
        {
            float u = Clamp01(t) - 1f;
            // The odd power keeps u negative, so adding 1 is enough: t = 0.5 gives 1 - 0.03125 =
            // 0.96875.
            return u * u * u * u * u + 1f;
        }

        public static float QuinticInOut(float t)
        {
            float s = Clamp01(t) * 2f;
            if (s < 1f) return 0.5f * s * s * s * s * s;
            float u = s - 2f;
            return 0.5f * (u * u * u * u * u + 2f);
        }

        /// <summary>
        /// Follows a quarter turn of the cosine, so t = 0.5 gives 1 - 0.707 = 0.293.
        /// </summary>
        public static float SineIn(float t) => 1f - MathF.Cos(Clamp01(t) * HALF_PI);

        public static float SineOut(float t) => MathF.Sin(Clamp01(t) * HALF_PI);

        /// <summary>
        /// Uses a half turn, over which the cosine falls from 1 to -1; halving the difference
        /// brings it back to 0..1.
        /// </summary>
        public static float SineInOut(float t) => 0.5f * (1f - MathF.Cos(PI * Clamp01(t)));

        public static float ExponentialIn(float t)
        {
            t = Clamp01(t);
            // The power never reaches 0: at t = 0 it would be 2^-10, about 0.001, so the start is
            // pinned by hand. At t = 0.5 the result is 2^-5 = 0.03125.
            return t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
        }

        public static float ExponentialOut(float t)
        {
            t = Clamp01(t);
            // Without the exact test the curve would end at about 0.999 and the eased value would
            // stop short of its target.
            return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
        }

        public static float ExponentialInOut(float t)
        {
            t = Clamp01(t);
            // Both ends need pinning, as the halves would otherwise give about 0.0005 and 0.9995.
            if (t == 0f) return 0f;
            if (t == 1f) return 1f;
            float s = t * 2f;
            if (s < 1f) return 0.5f * MathF.Pow(2f, 10f * (s - 1f));
            return 0.5f * (2f - MathF.Pow(2f, -10f * (s - 1f)));
        }

        public static float CircularIn(float t)
        {
            t = Clamp01(t);
            // A quarter circle: t = 0.6 gives 1 - 0.8 = 0.2. The clamp keeps the root's argument
            // from going negative, which would give NaN.
            return 1f - MathF.Sqrt(1f - t * t);
        }

        public static float CircularOut(float t)
        {
            float u = Clamp01(t) - 1f;
            return MathF.Sqrt(1f - u * u);
        }

        public static float CircularInOut(float t)
        {
            float s = Clamp01(t) * 2f;
            if (s < 1f) return -0.5f * (MathF.Sqrt(1f - s * s) - 1f);
            float u = s - 2f;
            // At s = 1, u is -1 and the root is 0, so this half starts at the 0.5 where the first
            // one ends.
            return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
        }

        public static float ElasticIn(float t)
        {
            t = Clamp01(t);
            if (t == 1f) return 1f;
            // A sine of period 0.3, shifted by a quarter period (0.075), under a growing power of
            // two. The swings go below 0, and t = 0 gives about -0.0005, not exactly 0.
            return -MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - 0.075f) * TWO_PI / 0.3f);
        }

        public static float ElasticOut(float t)
        {
            t = Clamp01(t);
            // The formula itself would end at about 1.0005, so the last point is pinned.
            if (t == 1f) return 1f;
            // The decaying swing is centred on 1 and passes it: t = 0.15 gives 1 + 2^-1.5, about
            // 1.354.
            return MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * TWO_PI / 0.3f) + 1f;
        }

        public static float ElasticInOut(float t)
        {
            t = Clamp01(t);
            if (t == 1f) return 1f;
            float s = t * 2f;
            float b = s - 1f;
            // Shared by both halves. The shift is a quarter of the 0.45 period, so at b = 0 the
            // sine is -1 and both halves give 0.5.
            float a = (b - 0.1125f) * TWO_PI / 0.45f;
            if (s < 1f) return -0.5f * MathF.Pow(2f, 10f * b) * MathF.Sin(a);
            return 0.5f * MathF.Pow(2f, -10f * b) * MathF.Sin(a) + 1f;
        }

        public static float BackIn(float t)
        {
            t = Clamp01(t);
            // Negative until t reaches about 0.63, which is the pull back before the move: t = 0.5
            // gives about -0.088. The two factors differ by 1, so the curve ends at 1.
            return t * t * (2.70158f * t - 1.70158f);
        }

        public static float BackOut(float t)
        {
            float u = Clamp01(t) - 1f;
            // Mirrors BackIn, passing the target before settling: t = 0.5 gives about 1.088.
            return u * u * (2.70158f * u + 1.70158f) + 1f;
        }

        public static float BackInOut(float t)
        {
            const float k = 2.5949094f;
            float s = Clamp01(t) * 2f;
            // Dips below 0 first: t = 0.25 gives s = 0.5 and about -0.1. The factors k + 1 and k
            // make both halves equal 0.5 at s = 1, whatever k is.
            if (s < 1f) return 0.5f * s * s * ((k + 1f) * s - k);
            float u = s - 2f;
            return 0.5f * (u * u * ((k + 1f) * u + k) + 2f);
        }

        /// <summary>
        /// Runs BounceOut backwards and upside down, so the small bounces come first.
        /// </summary>
        public static float BounceIn(float t) => 1f - BounceOut(1f - Clamp01(t));

        /// <summary>Four parabolic arcs that meet at their ends and finish at exactly 1.</summary>
        public static float BounceOut(float t)
        {
            t = Clamp01(t);
            float c;
            float h;
            // c is the t at which the arc is lowest and h the value there; the arcs touch 1 where
            // they join. For t = 0.5, d is about -0.045 and the result 0.75 + 0.0156 = 0.7656.
            // Limits, c and h must change together, or the curve jumps.
            if (t < 0.36363637f) { c = 0f; h = 0f; }
            else if (t < 0.72727275f) { c = 0.54545456f; h = 0.75f; }
            else if ((double)t < 0.90909090909) { c = 0.8181818f; h = 0.9375f; }
            else { c = 0.95454544f; h = 0.984375f; }
            float d = t - c;
            return 7.5625f * d * d + h;
        }

        public static float BounceInOut(float t)
        {
            float s = Clamp01(t) * 2f;
            if (s < 1f) return 0.5f * BounceIn(s);
            return 0.5f * BounceOut(s - 1f) + 0.5f;
        }

        public static float ExponentialOutIn(float t) => OutIn(t, ExponentialOut, ExponentialIn);
        public static float SineOutIn(float t) => OutIn(t, SineOut, SineIn);
        public static float CubicOutIn(float t) => OutIn(t, CubicOut, CubicIn);
        public static float QuinticOutIn(float t) => OutIn(t, QuinticOut, QuinticIn);
        public static float CircularOutIn(float t) => OutIn(t, CircularOut, CircularIn);
        /// <summary>
        /// ElasticIn starts slightly below 0, so the middle comes out at about 0.4998.
        /// </summary>
        public static float ElasticOutIn(float t) => OutIn(t, ElasticOut, ElasticIn);
        public static float QuadraticOutIn(float t) => OutIn(t, QuadraticOut, QuadraticIn);
        public static float QuarticOutIn(float t) => OutIn(t, QuarticOut, QuarticIn);
        /// <summary>
        /// The overshoot falls around the middle, not the ends: t = 0.25 gives about 0.544 and t =
        /// 0.75 about 0.456.
        /// </summary>
        public static float BackOutIn(float t) => OutIn(t, BackOut, BackIn);
        public static float BounceOutIn(float t) => OutIn(t, BounceOut, BounceIn);
    }
}
