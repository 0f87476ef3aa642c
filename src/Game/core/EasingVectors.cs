/*
 * Carries the scalar curves over to vectors and colours. One eased factor from the scalar Ease is
 * applied to all components, so they move in step along the straight line through both end points.
 * Vectors may run past an end when the curve overshoots. The there-and-back forms fold t first and
 * then use the one-way overloads.
 */
using Engine;

public static partial class Easing
{
    public static Vector3 Ease(Vector3 from, Vector3 to, float t, EasingType easingType)
    {
        float e = Ease(t, easingType);
        return new Vector3(from.x + (to.x - from.x) * e, from.y + (to.y - from.y) * e, from.z + (to.z - from.z) * e);
    }

    public static Vector2 Ease(Vector2 from, Vector2 to, float t, EasingType easingType)
    {
        float e = Ease(t, easingType);
        return new Vector2(from.x + (to.x - from.x) * e, from.y + (to.y - from.y) * e);
    }

    /// <summary>Colours never overshoot: the eased value is clamped into [0, 1] first.</summary>
    public static Color Ease(Color from, Color to, float t, EasingType easingType)
    {
        // BackOut at t = 0.5 gives about 1.088, which becomes 1 here.
        float e = Functions.Clamp01(Ease(t, easingType));
        return new Color(
            from.r + (to.r - from.r) * e,
            from.g + (to.g - from.g) * e,
            from.b + (to.b - from.b) * e,
            from.a + (to.a - from.a) * e);
    }

    public static Vector3 EaseThereAndBack(Vector3 from, Vector3 to, float t, EasingType easingType) =>
        EaseThereAndBack(from, to, t, easingType, easingType);

    /// <summary>
    /// The curve must be picked from the raw t: once folded, 0.25 and 0.75 both read 0.5.
    /// </summary>
    public static Vector3 EaseThereAndBack(Vector3 from, Vector3 to, float t, EasingType easingTypeThere, EasingType easingTypeBack) =>
        Ease(from, to, ThereAndBackProgress(t), t < 0.5f ? easingTypeThere : easingTypeBack);

    public static Vector2 EaseThereAndBack(Vector2 from, Vector2 to, float t, EasingType easingType) =>
        EaseThereAndBack(from, to, t, easingType, easingType);

    public static Vector2 EaseThereAndBack(Vector2 from, Vector2 to, float t, EasingType easingTypeThere, EasingType easingTypeBack) =>
        Ease(from, to, ThereAndBackProgress(t), t < 0.5f ? easingTypeThere : easingTypeBack);
}
