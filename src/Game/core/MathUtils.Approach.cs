/*
 * Supplies the time step for the approach overloads that take a deltaTime, which do the actual
 * easing. They keep no state, so a caller runs them once per frame and passes the last result back
 * as from.
 */
using Engine;

// The approach functions on the engine clock: scaled frame time, or unscaled frame time capped at the maximum frame time.
public static partial class MathUtils
{
    /// <summary>
    /// The cap keeps a long stall from becoming one big step: with a maximum of 0.1, a frame of 2
    /// seconds counts as 0.1.
    /// </summary>
    private static float CappedUnscaledDeltaTime => MathF.Min(Time.unscaledDeltaTime, Time.maximumDeltaTime);

    /// <summary>
    /// At speed 1, one second closes about 63% of the gap (1 - 1/e), however many frames it is
    /// split into.
    /// </summary>
    public static float Approach(float from, float to, float speed) => Approach(from, to, speed, Time.deltaTime);
    public static Vector2 Approach(Vector2 from, Vector2 to, float speed) => Approach(from, to, speed, Time.deltaTime);
    public static Vector3 Approach(Vector3 from, Vector3 to, float speed) => Approach(from, to, speed, Time.deltaTime);
    public static Color Approach(Color from, Color to, float speed) => Approach(from, to, speed, Time.deltaTime);

    public static float ApproachUnscaled(float from, float to, float speed) => Approach(from, to, speed, CappedUnscaledDeltaTime);
    public static Vector2 ApproachUnscaled(Vector2 from, Vector2 to, float speed) => Approach(from, to, speed, CappedUnscaledDeltaTime);
    public static Vector3 ApproachUnscaled(Vector3 from, Vector3 to, float speed) => Approach(from, to, speed, CappedUnscaledDeltaTime);
    public static Color ApproachUnscaled(Color from, Color to, float speed) => Approach(from, to, speed, CappedUnscaledDeltaTime);

    public static Quaternion SlerpApproach(Quaternion from, Quaternion to, float speed) =>
        SlerpApproach(from, to, speed, Time.deltaTime);

    public static Quaternion SlerpApproachUnscaled(Quaternion from, Quaternion to, float speed) =>
        SlerpApproach(from, to, speed, CappedUnscaledDeltaTime);
}
