/*
 * Computes edited, scaled, rounded, rotated and classified vectors from the arguments alone; no
 * state is kept, so calls need no order. Compass conversion runs in steps: the 2D angle is rounded
 * to whole degrees, then to a multiple of 90 or 45, and a switch names the direction. Snapping
 * takes a separate route in radians and returns a unit vector instead of a name. Rounding to
 * intervals, hex conversion and the ray, segment and plane helpers hand their work to MathUtils or
 * HexCoordinate.
 */
using Engine;

/// <summary>
/// Value functions on 2- and 3-vectors. Every function returns a new value; nothing is changed in place.
/// Note that the 2D and 3D <c>Angle</c> overloads measure in opposite senses (see each one).
/// </summary>
public static class VectorExtensions
{
    /// <summary>
    /// A length must exceed this before anything is divided by it; at or below it the result is the
    /// zero vector. A NaN length fails the same test and also gives zero.
    /// </summary>
    private const float NormalizeThreshold = 0.00001f;
    private const float RadToDeg = 57.29578f;
    private const float DegToRad = 0.017453292f;

    // ---- component edits ----

    public static Vector2 WithX(this Vector2 v, float x) => new(x, v.y);
    public static Vector2 WithY(this Vector2 v, float y) => new(v.x, y);
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.y, v.z);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.x, y, v.z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.x, v.y, z);

    public static Vector2 PlusX(this Vector2 v, float x) => new(v.x + x, v.y);
    public static Vector2 PlusY(this Vector2 v, float y) => new(v.x, v.y + y);
    public static Vector3 PlusX(this Vector3 v, float x) => new(v.x + x, v.y, v.z);
    public static Vector3 PlusY(this Vector3 v, float y) => new(v.x, v.y + y, v.z);
    public static Vector3 PlusZ(this Vector3 v, float z) => new(v.x, v.y, v.z + z);

    public static Vector3 MultiplyX(this Vector3 v, float x) => new(v.x * x, v.y, v.z);
    public static Vector3 MultiplyY(this Vector3 v, float y) => new(v.x, v.y * y, v.z);
    public static Vector3 MultiplyZ(this Vector3 v, float z) => new(v.x, v.y, v.z * z);

    public static Vector2 AddConstant(this Vector2 v, float value) => new(v.x + value, v.y + value);
    public static Vector3 AddConstant(this Vector3 v, float value) => new(v.x + value, v.y + value, v.z + value);
    public static Vector2 SubtractConstant(this Vector2 v, float value) => new(v.x - value, v.y - value);
    public static Vector3 SubtractConstant(this Vector3 v, float value) => new(v.x - value, v.y - value, v.z - value);

    // ---- component-wise maths ----

    public static Vector2 MultiplyComponentWise(this Vector2 v, Vector2 operand) => new(v.x * operand.x, v.y * operand.y);
    public static Vector2 MultiplyComponentWise(this Vector2 v, float x, float y) => new(v.x * x, v.y * y);
    public static Vector3 MultiplyComponentWise(this Vector3 v, Vector3 operand) => new(v.x * operand.x, v.y * operand.y, v.z * operand.z);
    public static Vector3 MultiplyComponentWise(this Vector3 v, float x, float y, float z) => new(v.x * x, v.y * y, v.z * z);

    /// <summary>
    /// A zero in the operand raises no exception: float division gives an infinity, or NaN for 0 /
    /// 0.
    /// </summary>
    public static Vector2 DivideComponentWise(this Vector2 v, Vector2 operand) => new(v.x / operand.x, v.y / operand.y);
    public static Vector3 DivideComponentWise(this Vector3 v, Vector3 operand) => new(v.x / operand.x, v.y / operand.y, v.z / operand.z);

    /// <summary>
    /// Takes the reciprocal of each component, not the opposite vector: (2, 4) gives (0.5, 0.25),
    /// and a zero component gives an infinity.
    /// </summary>
    public static Vector2 Inverse(this Vector2 v) => new(1f / v.x, 1f / v.y);
    public static Vector3 Inverse(this Vector3 v) => new(1f / v.x, 1f / v.y, 1f / v.z);

    public static Vector3 Abs(this Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));

    /// <summary>Each component clamped; the lower bound is tested first.</summary>
    public static Vector3 Clamp(this Vector3 v, Vector3 min, Vector3 max) =>
        new(ClampComponent(v.x, min.x, max.x), ClampComponent(v.y, min.y, max.y), ClampComponent(v.z, min.z, max.z));

    /// <summary>
    /// With bounds in the wrong order the result depends on which test hits first: for lo 5 and hi
    /// 1, c = 3 gives 5 but c = 7 gives 1. NaN fails both tests and is returned unchanged.
    /// </summary>
    private static float ClampComponent(float c, float lo, float hi)
    {
        if (c < lo) return lo;
        if (c > hi) return hi;
        return c;
    }

    /// <summary>The vector from this point to the other.</summary>
    public static Vector2 To(this Vector2 from, Vector2 other) => new(other.x - from.x, other.y - from.y);
    public static Vector3 To(this Vector3 from, Vector3 other) => new(other.x - from.x, other.y - from.y, other.z - from.z);

    /// <summary>Squared distance between the two vectors.</summary>
    public static float SquareMagnitude(this Vector2 a, Vector2 b)
    {
        float dx = a.x - b.x, dy = a.y - b.y;
        return dx * dx + dy * dy;
    }

    /// <summary>
    /// No square root is taken, so compare the result with a squared limit: (1, 2, 3) and (1, 5, 7)
    /// give 0 + 9 + 16 = 25 for a distance of 5.
    /// </summary>
    public static float SquareMagnitude(this Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x, dy = a.y - b.y, dz = a.z - b.z;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>The 2D cross product lhs.x * rhs.y - lhs.y * rhs.x.</summary>
    public static float Cross(this Vector2 lhs, Vector2 rhs) => lhs.x * rhs.y - lhs.y * rhs.x;

    // ---- magnitude and rounding ----

    public static Vector3 WithMagnitude(this Vector3 v, float length)
    {
        float m = MathF.Sqrt(v.x * v.x + v.y * v.y + v.z * v.z);
        // Scales to unit length, then to the wanted one: (3, 0, 4) with length 10 has m = 5 and
        // gives (6, 0, 8). A negative length reverses the direction.
        if (m > NormalizeThreshold) return new Vector3(v.x / m * length, v.y / m * length, v.z / m * length);
        // Too short to have a usable direction, so the result has length 0 whatever length was
        // asked for.
        return new Vector3(0f, 0f, 0f);
    }

    public static Vector2 Rounded(this Vector2 v) => new(RoundComponent(v.x), RoundComponent(v.y));
    public static Vector3 Rounded(this Vector3 v) => new(RoundComponent(v.x), RoundComponent(v.y), RoundComponent(v.z));
    public static Vector2 Floored(this Vector2 v) => new(FloorComponent(v.x), FloorComponent(v.y));
    public static Vector3 Floored(this Vector3 v) => new(FloorComponent(v.x), FloorComponent(v.y), FloorComponent(v.z));

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The cast means the component
    /// must fit in an int.
    /// </summary>
    private static float RoundComponent(float c) => (int)MathF.Round(c, MidpointRounding.ToEven);
    /// <summary>
    /// Floor comes before the cast because a cast alone cuts towards zero: -1.2 must give -2, not
    /// -1. The int range limits this one too.
    /// </summary>
    private static float FloorComponent(float c) => (int)MathF.Floor(c);

    public static Vector2 RoundedToInterval(this Vector2 v, float interval) =>
        new(MathUtils.RoundToNearest(v.x, interval), MathUtils.RoundToNearest(v.y, interval));

    public static Vector3 RoundedToInterval(this Vector3 v, float interval) =>
        new(MathUtils.RoundToNearest(v.x, interval), MathUtils.RoundToNearest(v.y, interval), MathUtils.RoundToNearest(v.z, interval));

    /// <summary>Turns the vector by the angle in degrees; a positive angle turns clockwise (from +y towards +x).</summary>
    public static Vector2 Rotated(this Vector2 v, float angle)
    {
        // The matrix below turns anticlockwise for a positive r, so the sign is flipped here. For
        // (0, 1) and 90 degrees, c is about 0 and s is -1, which gives (1, 0).
        float r = -angle * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.x * c - v.y * s, v.x * s + v.y * c);
    }

    // ---- angles and directions ----

    /// <summary>
    /// Angle in degrees measured ANTICLOCKWISE from +y, in (0, 360]: (0, 1) gives 360, (-1, 0) 90, (0, -1) 180, (1, 0) 270.
    /// Runs the opposite way to the 3D overload.
    /// </summary>
    public static float Angle(this Vector2 v)
    {
        // Atan2 takes x first, so it measures from +y towards +x; the minus sign reverses that to
        // anticlockwise.
        float a = -MathF.Atan2(v.x, v.y) * RadToDeg;
        // A positive x has produced a negative angle, which a full turn brings into range: (1, 0)
        // goes from -90 to 270. The zero vector also lands here and gives 360.
        if (v.x >= 0f) a += 360f;
        return a;
    }

    /// <summary>
    /// Angle in degrees of (x, y) measured CLOCKWISE from +y, in [0, 360): (0, 1) gives 0, (1, 0) 90, (0, -1) 180, (-1, 0) 270.
    /// Runs the opposite way to the 2D overload.
    /// </summary>
    public static float Angle(this Vector3 v) => ClockwiseFromUp(v.x, v.y);

    /// <summary>As the 3D <see cref="Angle(Vector3)"/>, on the x and z components.</summary>
    public static float AngleXZ(this Vector3 v) => ClockwiseFromUp(v.x, v.z);

    private static float ClockwiseFromUp(float x, float y)
    {
        // Unsigned angle between (x, y) and the up vector (0, 1), whose squared length is 1.
        float d = MathF.Sqrt(x * x + y * y);
        float angle;
        // Avoids 0 / 0, which would make the angle NaN. The zero vector thus gives 0 here, but 360
        // in the 2D overload.
        if (d < 1e-15f) angle = 0f;
        else
        {
            float cos = y / d;
            // Float rounding can push the quotient just past 1 or -1, where Acos returns NaN.
            if (cos < -1f) cos = -1f;
            else if (cos > 1f) cos = 1f;
            angle = MathF.Acos(cos) * RadToDeg;
        }
        // Acos yields only 0 to 180 and cannot tell left from right, so the sign of x decides:
        // (-1, 0) has an unsigned angle of 90 and becomes 270.
        return x < 0f ? 360f - angle : angle;
    }

    /// <summary>
    /// The cases follow the anticlockwise 2D angle, so 90 is Left and 270 is Right; swapping in the
    /// clockwise overload would mirror them. Up is the default because straight up measures 360,
    /// and the zero vector falls there too.
    /// </summary>
    public static Cardinal4 ToCardinal4(this Vector2 v)
    {
        // Whole degrees come first, which moves the borders slightly: 45.4 becomes 45, a tie
        // between two multiples of 90 that RoundToNearest settles.
        int angle = (int)MathF.Round(v.Angle(), MidpointRounding.ToEven);
        return MathUtils.RoundToNearest(angle, 90) switch
        {
            90 => Cardinal4.Left,
            180 => Cardinal4.Down,
            270 => Cardinal4.Right,
            _ => Cardinal4.Up,
        };
    }

    /// <summary>
    /// Works as ToCardinal4 does, in steps of 45: (-1, 1) measures 45 and gives NorthWest. The zero
    /// vector gives North.
    /// </summary>
    public static Cardinal8 ToCardinal8(this Vector2 v)
    {
        int angle = (int)MathF.Round(v.Angle(), MidpointRounding.ToEven);
        return MathUtils.RoundToNearest(angle, 45) switch
        {
            45 => Cardinal8.NorthWest,
            90 => Cardinal8.West,
            135 => Cardinal8.SouthWest,
            180 => Cardinal8.South,
            225 => Cardinal8.SouthEast,
            270 => Cardinal8.East,
            315 => Cardinal8.NorthEast,
            _ => Cardinal8.North,
        };
    }

    public static Vector2 SnapToCardinal4(this Vector2 v) => SnapToAngleStep(v, MathUtils.PI_OVER_TWO);
    public static Vector2 SnapToCardinal8(this Vector2 v) => SnapToAngleStep(v, MathUtils.PI_OVER_FOUR);

    /// <summary>
    /// Keeps only the direction: the length of v is lost, and the zero vector comes out as (0, 1)
    /// because its Atan2 is 0.
    /// </summary>
    private static Vector2 SnapToAngleStep(Vector2 v, float step)
    {
        // This angle runs clockwise from +y in radians, unlike the 2D Angle. For (3, 1) and a
        // quarter-turn step, about 1.249 snaps to 1.571.
        float t = MathUtils.RoundToNearest(MathF.Atan2(v.x, v.y), step);
        // Sine gives x and cosine gives y to match the swapped Atan2. Components can keep a tiny
        // residue where 0 is expected, so don't compare them exactly.
        return Normalised(new Vector2(MathF.Sin(t), MathF.Cos(t)));
    }

    public static HexCoordinate ToHexCoordinate(this Vector2 v) => HexCoordinate.FromCartesian(v);

    // ---- conversions ----

    public static Vector2 ToVector2(this Vector3 v) => new(v.x, v.y);
    /// <summary>
    /// Drops the height y and stores z as the new y. ToVector3XZ puts it back in z, so a round trip
    /// keeps x and z but sets y to 0.
    /// </summary>
    public static Vector2 ToVector2XZ(this Vector3 v) => new(v.x, v.z);
    public static Vector3 ToVector3(this Vector2 v) => new(v.x, v.y, 0f);
    public static Vector3 ToVector3XZ(this Vector2 v) => new(v.x, 0f, v.y);

    // ---- ray and segment helpers ----

    public static Vector3 ProjectedOnRay(this Vector3 point, Ray ray) => MathUtils.ProjectPointOnRay(ray, point);
    public static Vector3 ProjectedOnLineSegment(this Vector3 point, Line3 line) => MathUtils.ProjectPointOnLineSegment(line, point);
    public static bool IsOnRay(this Vector3 point, Ray ray) => MathUtils.IsPointOnRay(point, ray);
    public static bool IsOnLineSegment(this Vector3 point, Line3 line) => MathUtils.IsPointOnLineSegment(line, point);
    public static float DistanceToRay(this Vector3 point, Ray ray) => MathUtils.ShortestDistanceFromPointToRay(point, ray);
    public static float AngleWithPlane(this Vector3 vector, Plane plane) => MathUtils.VectorPlaneAngle(vector, plane);

    /// <summary>True when any component is NaN (infinities are not NaN).</summary>
    public static bool HasNaNComponent(this Vector3 v) => float.IsNaN(v.x) || float.IsNaN(v.y) || float.IsNaN(v.z);

    // ---- shared helpers for the core library ----

    internal static Vector2 Normalised(Vector2 v)
    {
        float m = MathF.Sqrt(v.x * v.x + v.y * v.y);
        // (3, 4) has m = 5 and gives (0.6, 0.8). Callers must allow for a zero result, which is
        // not of unit length.
        return m > NormalizeThreshold ? new Vector2(v.x / m, v.y / m) : new Vector2(0f, 0f);
    }

    internal static Vector3 Normalised(Vector3 v)
    {
        float m = MathF.Sqrt(v.x * v.x + v.y * v.y + v.z * v.z);
        return m > NormalizeThreshold ? new Vector3(v.x / m, v.y / m, v.z / m) : new Vector3(0f, 0f, 0f);
    }

    internal static float DegreesToRadians(float degrees) => degrees * DegToRad;
}
