// Range mapping over the serialisable float ranges.
public static partial class MathUtils
{
    /// <summary>
    /// Clamps to outputRange; an empty inputRange gives outputRange.Min.
    /// </summary>
    public static float Map(float value, FloatRange inputRange, FloatRange outputRange) =>
        Map(value, inputRange.Min, inputRange.Max, outputRange.Min, outputRange.Max);

    /// <summary>
    /// Continues past the ends: 15 from 0..10 onto 0..1 gives 1.5.
    /// </summary>
    public static float MapUnclamped(float value, FloatRange inputRange, FloatRange outputRange) =>
        MapUnclamped(value, inputRange.Min, inputRange.Max, outputRange.Min, outputRange.Max);
}
