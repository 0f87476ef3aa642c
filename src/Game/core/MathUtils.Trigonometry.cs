using Engine;

// Right-triangle solvers, reciprocal and hyperbolic functions, angle differences, circles and orbits,
// signed dot products and angles, and the hanging-rope curve. Named angles are degrees; the reciprocal,
// hyperbolic and signed-angle functions work in radians.
public static partial class MathUtils
{
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;

    // ---- right triangles (degrees) ----

    public static float OppositeFromHypotenuseAndAngle(float hypotenuse, float degrees) => MathF.Sin(degrees * Deg2Rad) * hypotenuse;
    public static float OppositeFromAdjacentAndAngle(float adjacent, float degrees) => MathF.Tan(degrees * Deg2Rad) * adjacent;
    public static float AdjacentFromHypotenuseAndAngle(float hypotenuse, float degrees) => MathF.Cos(degrees * Deg2Rad) * hypotenuse;
    public static float AdjacentFromOppositeAndAngle(float opposite, float degrees) => opposite / MathF.Tan(degrees * Deg2Rad);
    public static float HypotenuseFromOppositeAndAdjacent(float opposite, float adjacent) => MathF.Sqrt(opposite * opposite + adjacent * adjacent);
    public static float HypotenuseFromOppositeAndAngle(float opposite, float degrees) => opposite / MathF.Sin(degrees * Deg2Rad);
    public static float HypotenuseFromAdjacentAndAngle(float adjacent, float degrees) => adjacent / MathF.Cos(degrees * Deg2Rad);
    public static float AngleFromOppositeAndHypotenuse(float opposite, float hypotenuse) => MathF.Asin(opposite / hypotenuse) * Rad2Deg;
    public static float AngleFromAdjacentAndHypotenuse(float adjacent, float hypotenuse) => MathF.Acos(adjacent / hypotenuse) * Rad2Deg;
    public static float AngleFromOppositeAndAdjacent(float opposite, float adjacent) => MathF.Atan(opposite / adjacent) * Rad2Deg;

    // ---- reciprocal and hyperbolic functions (radians) ----

    public static float Sec(float x) => 1f / MathF.Cos(x);
    public static float Cot(float x) => 1f / MathF.Tan(x);
    public static float Cosec(float x) => 1f / MathF.Sin(x);

    public static float SinH(float x) => (MathF.Exp(x) - MathF.Exp(-x)) * 0.5f;
    public static float CosH(float x) => (MathF.Exp(x) + MathF.Exp(-x)) * 0.5f;

    public static float TanH(float x)
    {
        float e2 = MathF.Exp(2f * x);
        return (e2 - 1f) / (e2 + 1f);
    }

    public static float SecH(float x) => 1f / ((MathF.Exp(x) + MathF.Exp(-x)) * 0.5f);
    public static float CosecH(float x) => 1f / ((MathF.Exp(x) - MathF.Exp(-x)) * 0.5f);

    public static float CotH(float x)
    {
        float e2 = MathF.Exp(2f * x);
        return (e2 + 1f) / (e2 - 1f);
    }

    public static float ASinH(float x) => MathF.Log(MathF.Sqrt(x * x + 1f) + x);
    public static float ACosH(float x) => MathF.Log(MathF.Sqrt(x * x - 1f) + x);

    /// <summary>0.5 × ln((1 + x) / (1 - x)); 0 at 0.</summary>
    public static float ATanH(float x) => 0.5f * MathF.Log((1f + x) / (1f - x));

    public static float ASecH(float x)
    {
        float y = 1f / x;
        return MathF.Log(y + MathF.Sqrt(y * y - 1f));
    }

    public static float ACosecH(float x)
    {
        float y = 1f / x;
        return MathF.Log(y + MathF.Sqrt(y * y + 1f));
    }

    public static float ACotH(float x) => 0.5f * MathF.Log((x + 1f) / (x - 1f));

    /// <summary>The inverse of <see cref="Sec"/>, in [0, pi].</summary>
    public static float ASec(float x) => MathF.Acos(1f / x);

    /// <summary>The inverse of <see cref="Cosec"/>, in [-pi/2, pi/2].</summary>
    public static float ACosec(float x) => MathF.Asin(1f / x);

    /// <summary>The inverse of <see cref="Cot"/>, in (0, pi): continuous, pi/2 at 0.</summary>
    public static float ACot(float x) => PI_OVER_TWO - MathF.Atan(x);

    public static float NormalizedSin(float t) => (MathF.Sin(t) + 1f) * 0.5f;
    public static float NormalizedCos(float t) => (MathF.Cos(t) + 1f) * 0.5f;

    // ---- angles, circles and directions ----

    /// <summary>The unit 2-vector at the angle (degrees) anticlockwise from +x.</summary>
    public static Vector2 AngleToVector(float angle) =>
        VectorExtensions.Normalised(new Vector2(MathF.Cos(angle * Deg2Rad), MathF.Sin(angle * Deg2Rad)));

    /// <summary>angleA - angleB brought into [-180, 180] (degrees), however far apart the inputs are.</summary>
    public static float AngleDistanceSigned(float angleA, float angleB)
    {
        float d = (angleA - angleB) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    public static float AngleDistance(float angleA, float angleB) => MathF.Abs(AngleDistanceSigned(angleA, angleB));

    /// <summary>A point of the circle across the normal: angle 0 is the look rotation's up axis, 90 its right axis.</summary>
    public static Vector3 GetPointOnCircle(Vector3 center, float radius, Vector3 normal, float angle)
    {
        float r = angle * Deg2Rad;
        return center + Quaternion.LookRotation(normal) * new Vector3(MathF.Sin(r) * radius, MathF.Cos(r) * radius, 0f);
    }

    /// <summary>A point of the circle in the x-y plane: angle 0 at +y, 90 at +x.</summary>
    public static Vector3 GetPointOnCircle(Vector3 center, float radius, float angle)
    {
        float r = angle * Deg2Rad;
        return center + new Vector3(MathF.Sin(r) * radius, MathF.Cos(r) * radius, 0f);
    }

    public static Vector3 GetPointOnUnitCircle(float angle, Vector3 normal) =>
        GetPointOnCircle(new Vector3(0f, 0f, 0f), 1f, normal, angle);

    public static Vector3 GetEulerDirection(Vector3 eulerAngles) => GetEulerDirection(eulerAngles.x, eulerAngles.y, eulerAngles.z);

    /// <summary>(cos y cos x, sin y cos x, sin x), normalised; the z angle is not used.</summary>
    public static Vector3 GetEulerDirection(float eulerX, float eulerY, float eulerZ)
    {
        float x = eulerX * Deg2Rad, y = eulerY * Deg2Rad;
        return VectorExtensions.Normalised(new Vector3(MathF.Cos(y) * MathF.Cos(x), MathF.Sin(y) * MathF.Cos(x), MathF.Sin(x)));
    }

    /// <summary>The point at distance behind the focal point, seen from the given yaw and pitch (pitch clamped to ±90).</summary>
    public static Vector3 GetOrbitalPosition(Vector3 focalPoint, float distance, float horizontalAngle, float verticalAngle)
    {
        float pitch = verticalAngle < -90f ? -90f : verticalAngle > 90f ? 90f : verticalAngle;
        return focalPoint + Quaternion.Euler(pitch, horizontalAngle, 0f) * new Vector3(0f, 0f, -distance);
    }

    /// <summary>The signed length of vector along direction.</summary>
    public static float VectorMagnitudeInDirection(Vector3 vector, Vector3 direction) =>
        vector.magnitude * Vector3.Dot(VectorExtensions.Normalised(direction), VectorExtensions.Normalised(vector));

    /// <summary>The vector turned, when needed, to lie within maxAngleDifference degrees of clampDirection; its length is kept.</summary>
    public static Vector3 ClampVectorToDirection(Vector3 vector, Vector3 clampDirection, float maxAngleDifference)
    {
        if (AngleBetween(vector, clampDirection) <= maxAngleDifference) return vector;
        Vector3 axis = Vector3.Cross(vector, clampDirection);
        Vector3 d = Quaternion.AngleAxis(-maxAngleDifference, axis) * clampDirection;
        return VectorExtensions.Normalised(d) * vector.magnitude;
    }

    /// <summary>(normal × vectorA) · vectorB: positive when vectorB lies on one side of vectorA seen along the normal.</summary>
    public static float DotProductSigned(Vector3 vectorA, Vector3 vectorB, Vector3 normal) =>
        Vector3.Dot(Vector3.Cross(normal, vectorA), vectorB);

    /// <summary>
    /// The angle in radians between the vectors, negative when normal · (vectorA × vectorB) is negative.
    /// The cosine is clamped, so parallel vectors give 0 or pi rather than NaN from rounding.
    /// </summary>
    public static float VectorAngleSigned(Vector3 vectorA, Vector3 vectorB, Vector3 normal)
    {
        float cos = Vector3.Dot(VectorExtensions.Normalised(vectorA), VectorExtensions.Normalised(vectorB));
        if (cos < -1f) cos = -1f;
        else if (cos > 1f) cos = 1f;
        float angle = MathF.Acos(cos);
        return Vector3.Dot(normal, Vector3.Cross(vectorA, vectorB)) < 0f ? -angle : angle;
    }

    /// <summary>acos of the clamped dot product in radians; the vectors are not normalised.</summary>
    public static float DotProductAngle(Vector3 vectorA, Vector3 vectorB)
    {
        float dot = Vector3.Dot(vectorA, vectorB);
        return MathF.Acos(dot < -1f ? -1f : dot > 1f ? 1f : dot);
    }

    /// <summary>The rotation that carries the frame (worldForward, worldUp) onto the frame (forward, up).</summary>
    public static Quaternion LookRotationExtended(Vector3 forward, Vector3 up, Vector3 worldForward, Vector3 worldUp) =>
        Quaternion.LookRotation(forward, up) * Quaternion.Inverse(Quaternion.LookRotation(worldForward, worldUp));

    /// <summary>The points of a rope of the given length hanging between start and end.</summary>
    public static Vector3[] CalculateCatenaryPoints(Vector3 start, Vector3 end, float length, int segments)
    {
        var points = new List<Vector3>();
        CalculateCatenaryPoints(start, end, length, segments, points);
        return points.ToArray();
    }

    /// <summary>
    /// Fills points (cleared first) with a rope of the given length hanging between start and end. A rope too short
    /// to hang, or one whose ends have no horizontal separation, is drawn straight: [start, end].
    /// </summary>
    public static void CalculateCatenaryPoints(Vector3 start, Vector3 end, float length, int segments, List<Vector3> points)
    {
        points.Clear();
        Vector3 horizontal = new(end.x - start.x, 0f, end.z - start.z);
        if (length < Vector3.Distance(start, end) || horizontal.magnitude <= 0.00001f)
        {
            points.Add(start);
            points.Add(end);
            return;
        }

        // Local frame: start's column at the origin, the span along +x (a turn about y only).
        Vector3 shift = new(-start.x, 0f, -start.z);
        Quaternion turn = Quaternion.FromToRotation(horizontal, new Vector3(1f, 0f, 0f));
        Quaternion unturn = Quaternion.Inverse(turn);
        Vector3 p1 = turn * (start + shift);
        Vector3 p2 = turn * (end + shift);

        float h = p2.x - p1.x;
        float v = p2.y - p1.y;
        float m = MathF.Sqrt(length * length - v * v) / h;

        float z = 0.001f;
        while (SinH(z) / z < m) z += 0.001f;
        float sinh = SinH(z), cosh = CosH(z);

        float a = h * 0.5f / z;
        float xm = (p1.x + p2.x - a * MathF.Log((length + v) / (length - v))) * 0.5f;
        float ym = (p1.y + p2.y - length * cosh / sinh) * 0.5f;

        float step = length / Math.Max(1, segments);
        for (float x = p1.x; x < p2.x; x += step)
        {
            Vector3 local = new(x, ym + a * CosH((x - xm) / a), 0f);
            points.Add(unturn * local - shift);
        }
        points.Add(end);
    }

    // The angle in degrees between two vectors; 0 when either has no length.
    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.sqrMagnitude * b.sqrMagnitude);
        if (d < 1e-15f) return 0f;
        float cos = Vector3.Dot(a, b) / d;
        return MathF.Acos(cos < -1f ? -1f : cos > 1f ? 1f : cos) * Rad2Deg;
    }
}
