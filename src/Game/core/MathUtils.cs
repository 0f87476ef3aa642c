using Engine;

/// <summary>
/// Stateless numeric functions: wrapping, stepping, rounding to a step, approximate equality, volume curves,
/// array indices and the point, ray, plane and segment queries. The interpolation and the angle/trigonometry
/// members live in the other parts of this class.
/// </summary>
public static partial class MathUtils
{
    public const float ROUNDING_ERROR_TOLERENCE = 0.001f;
    public const float TWO_PI = 6.2831855f;
    public const float PI_OVER_TWO = 1.5707964f;
    public const float PI_OVER_FOUR = 0.7853982f;
    public const float PI_THREE_OVER_FOUR = 2.3561945f;
    public const float SQUARE_ROOT_TWO = 1.4142135f;
    public const float E = 2.7182817f;

    // Curve between a computed volume and what the audio source is given (and its inverse).
    private static readonly float LogarithmicVolumePower = BitConverter.Int32BitsToSingle(0x40011713); // 2.0170333
    private static readonly float LinearVolumePower = BitConverter.Int32BitsToSingle(0x3EFDD691);      // 0.49577764

    // ---- wrapping and stepping ----

    /// <summary>The fractional part in [0, 1), negative values included.</summary>
    public static float Wrap01(float value) => value - MathF.Floor(value);

    /// <summary>value modulo 2 in {0, 1}, negative values included.</summary>
    public static int Wrap01(int value) => Wrap(value, 0, 1);

    /// <summary>value wrapped into [lowerBound, upperBound).</summary>
    public static float Wrap(float value, float lowerBound, float upperBound)
    {
        float size = upperBound - lowerBound;
        return value - size * MathF.Floor((value - lowerBound) / size);
    }

    /// <summary>value wrapped into the inclusive range lowerBound .. upperBound.</summary>
    public static int Wrap(int value, int lowerBound, int upperBound)
    {
        int size = upperBound - lowerBound + 1;
        if (value < lowerBound) value += size * ((lowerBound - value) / size + 1);
        return lowerBound + (value - lowerBound) % size;
    }

    /// <summary>value wrapped into 0 .. numElements - 1.</summary>
    public static int WrapIndex(int value, int numElements)
    {
        if (value < 0) value += numElements * (1 - value / numElements);
        return value % numElements;
    }

    /// <summary>Steps from towards to by speed (no frame time applied), never overshooting.</summary>
    public static float MoveTowards(float from, float to, float speed)
    {
        if (from < to) return MathF.Min(from + speed, to);
        return MathF.Max(from - speed, to);
    }

    public static bool IsValueNear(float value, float target, float tolerance) => tolerance >= MathF.Abs(value - target);

    public static float ReduceLength(float value, float amount) => value - Mathf.Sign(value) * amount;

    public static float IncreaseLength(float value, float amount) => value + Mathf.Sign(value) * amount;

    // ---- rounding to a step (halves go to the even neighbour) ----

    public static float RoundToNearest(float value, float interval) =>
        MathF.Round(value / interval, MidpointRounding.ToEven) * interval;

    public static int RoundToNearest(int value, int interval)
    {
        float n = MathF.Round((float)value / interval, MidpointRounding.ToEven);
        return (int)(n * interval);
    }

    public static float FloorToNearest(float value, float interval) => MathF.Floor(value / interval) * interval;

    public static int FloorToNearest(int value, int interval) => interval * (int)MathF.Floor((float)value / interval);

    public static float CeilToNearest(float value, float interval) => MathF.Ceiling(value / interval) * interval;

    public static int CeilToNearest(int value, int interval) => interval * (int)MathF.Ceiling((float)value / interval);

    // ---- approximate equality, component by component ----

    public static bool Approximately(Quaternion a, Quaternion b) =>
        Mathf.Approximately(a.x, b.x) && Mathf.Approximately(a.y, b.y) && Mathf.Approximately(a.z, b.z) && Mathf.Approximately(a.w, b.w);

    public static bool Approximately(Vector4 a, Vector4 b) =>
        Mathf.Approximately(a.x, b.x) && Mathf.Approximately(a.y, b.y) && Mathf.Approximately(a.z, b.z) && Mathf.Approximately(a.w, b.w);

    public static bool Approximately(Vector3 a, Vector3 b) =>
        Mathf.Approximately(a.x, b.x) && Mathf.Approximately(a.y, b.y) && Mathf.Approximately(a.z, b.z);

    public static bool Approximately(Vector2 a, Vector2 b) =>
        Mathf.Approximately(a.x, b.x) && Mathf.Approximately(a.y, b.y);

    // ---- volume and decibel curves ----

    public static float GetLogarithmicVolume(float linearVolume) => MathF.Pow(Clamp01(linearVolume), LogarithmicVolumePower);

    public static float GetLinearVolume(float logarthmicVolume) => MathF.Pow(Clamp01(logarthmicVolume), LinearVolumePower);

    public static float LinearToDecibel(float linearVolume) => linearVolume == 0f ? -144f : 20f * MathF.Log10(linearVolume);

    public static float DecibelToLinear(float decibelVolume) => MathF.Pow(10f, decibelVolume / 20f);

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    // ---- array indices (row-major, x fastest) ----

    public static int Get1DArrayIndex(int x, int y, int width) => x + y * width;

    public static int Get1DArrayIndex(int x, int y, int z, int width, int height) => x + width * (y + z * height);

    public static Vector2Int Get2DArrayIndex(int index, int width) => new(index % width, index / width);

    public static int Get2DArrayXIndex(int index, int width) => index % width;

    public static int Get2DArrayYIndex(int index, int width) => index / width;

    public static Vector3Int Get3DArrayIndex(int index, int width, int height)
    {
        int r = index % (width * height);
        return new Vector3Int(r % width, r / width, index / (width * height));
    }

    public static int Get3DArrayIndexX(int index, int width, int height) => index % (width * height) % width;

    public static int Get3DArrayIndexY(int index, int width, int height) => index % (width * height) / width;

    public static int Get3DArrayIndexZ(int index, int width, int height) => index / (width * height);

    // ---- distances ----

    public static int ManhattanDistance(Vector2Int a, Vector2Int b) => Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y);

    public static float ManhattanDistance(Vector2 a, Vector2 b) => MathF.Abs(a.x - b.x) + MathF.Abs(a.y - b.y);

    // ---- point, ray, plane and segment queries ----

    /// <summary>The nearest point on the ray's whole line (points behind the origin included).</summary>
    public static Vector3 ProjectPointOnRay(Ray ray, Vector3 point) =>
        ray.origin + ray.direction * Vector3.Dot(point - ray.origin, ray.direction);

    /// <summary>The nearest point of the segment to the point.</summary>
    public static Vector3 ProjectPointOnLineSegment(Line3 line, Vector3 point)
    {
        Vector3 p = ProjectPointOnRay(line.ToRay(), point);
        return CheckPointRelativeToLineSegment(line, p) switch
        {
            0 => p,
            1 => line.End,
            _ => line.Start,
        };
    }

    /// <summary>
    /// For a point on the segment's line: 0 on the segment, 1 beyond <c>End</c>, -1 before (or at) <c>Start</c>.
    /// </summary>
    public static int CheckPointRelativeToLineSegment(Line3 line, Vector3 point)
    {
        Vector3 v = line.End - line.Start;
        Vector3 w = point - line.Start;
        if (Vector3.Dot(w, v) > 0f) return w.magnitude <= v.magnitude ? 0 : 1;
        return -1;
    }

    /// <summary>True when the point lies within about 0.0316 of the segment (squared distance below 0.001).</summary>
    public static bool IsPointOnLineSegment(Line3 line, Vector3 point)
    {
        Vector3 v = line.End - line.Start;
        float lengthSquared = Vector3.Dot(v, v);
        Vector3 nearest = line.Start;
        if (lengthSquared > 0f)
        {
            float t = Vector3.Dot(point - line.Start, v) / lengthSquared;
            nearest = line.Start + v * (t < 0f ? 0f : t > 1f ? 1f : t);
        }
        return (point - nearest).sqrMagnitude < ROUNDING_ERROR_TOLERENCE;
    }

    /// <summary>True when the point lies within about 0.0316 of the ray's line, on either side of the origin.</summary>
    public static bool IsPointOnRay(Vector3 point, Ray ray) =>
        Vector3.Cross(ray.direction, point - ray.origin).sqrMagnitude < ROUNDING_ERROR_TOLERENCE;

    public static float ShortestDistanceFromPointToRay(Vector3 point, Ray ray) =>
        Vector3.Cross(ray.direction, point - ray.origin).magnitude;

    public static Vector3 ProjectPointOnPlane(Plane plane, Vector3 point) =>
        point + plane.normal * -(Vector3.Dot(plane.normal, point) + plane.distance);

    public static Vector3 ProjectVectorOnPlane(Plane plane, Vector3 vector) =>
        vector - plane.normal * Vector3.Dot(vector, plane.normal);

    /// <summary>
    /// The angle in radians between the vector and the plane (positive on the normal's side).
    /// The vector is normalised and the cosine clamped, so any length of vector gives a real angle.
    /// </summary>
    public static float VectorPlaneAngle(Vector3 vector, Plane plane)
    {
        float cos = Vector3.Dot(VectorExtensions.Normalised(vector), plane.normal);
        if (cos < -1f) cos = -1f;
        else if (cos > 1f) cos = 1f;
        return PI_OVER_TWO - MathF.Acos(cos);
    }

    /// <summary>Intersection of the ray's whole line with the plane; false only when they are parallel.</summary>
    public static bool CheckRayPlaneIntersection(Ray ray, Plane plane, out Vector3 intersectionPoint)
    {
        intersectionPoint = new Vector3(0f, 0f, 0f);
        Vector3 n = plane.normal;
        float d = Vector3.Dot(ray.direction, n);
        if (d == 0f) return false;
        float t = Vector3.Dot(plane.GetOrigin() - ray.origin, n) / d;
        intersectionPoint = ray.origin + ray.direction.WithMagnitude(t);
        return true;
    }

    public static bool CheckPlanePlaneIntersection(Plane planeA, Plane planeB, out Ray intersectingRay)
    {
        intersectingRay = new Ray(new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f));
        Vector3 nA = planeA.normal, nB = planeB.normal;
        Vector3 line = Vector3.Cross(nA, nB);
        Vector3 across = Vector3.Cross(nB, line);
        float denominator = Vector3.Dot(nA, across);
        if (MathF.Abs(denominator) <= ROUNDING_ERROR_TOLERENCE) return false;
        Vector3 originB = planeB.GetOrigin();
        float t = Vector3.Dot(nA, planeA.GetOrigin() - originB) / denominator;
        intersectingRay = new Ray(originB + across * t, line);
        return true;
    }

    /// <summary>
    /// True when the two rays cross (within 0.001 of sharing a plane) at a point ahead of both origins;
    /// the point is on rayA.
    /// </summary>
    public static bool CheckRayRayIntersection(Ray rayA, Ray rayB, out Vector3 intersectionPoint)
    {
        intersectionPoint = new Vector3(0f, 0f, 0f);
        Vector3 dA = rayA.direction, dB = rayB.direction;
        Vector3 w = rayB.origin - rayA.origin;
        Vector3 c = Vector3.Cross(dA, dB);
        if (MathF.Abs(Vector3.Dot(w, c)) >= ROUNDING_ERROR_TOLERENCE) return false;
        float cc = Vector3.Dot(c, c);
        // Distances along each ray's unit direction to the crossing; NaN (parallel rays) fails both tests.
        float s = Vector3.Dot(Vector3.Cross(w, dB), c) / cc;
        float t = Vector3.Dot(Vector3.Cross(w, dA), c) / cc;
        if (!(s >= 0f) || !(t >= 0f)) return false;
        intersectionPoint = rayA.origin + dA * s;
        return true;
    }

    /// <summary>The closest points of the two rays' lines; false when they are parallel.</summary>
    public static bool CheckClosestPointsOnTwoRays(Ray rayA, Ray rayB, out Vector3 closestPointOnRayA, out Vector3 closestPointOnRayB)
    {
        closestPointOnRayA = new Vector3(0f, 0f, 0f);
        closestPointOnRayB = new Vector3(0f, 0f, 0f);
        Vector3 dA = rayA.direction, dB = rayB.direction;
        float a = Vector3.Dot(dA, dA);
        float b = Vector3.Dot(dA, dB);
        float e = Vector3.Dot(dB, dB);
        float den = a * e - b * b;
        if (den == 0f) return false;
        Vector3 r = rayA.origin - rayB.origin;
        float c = Vector3.Dot(dA, r);
        float f = Vector3.Dot(dB, r);
        float s = (b * f - c * e) / den;
        float t = (a * f - c * b) / den;
        closestPointOnRayA = rayA.origin + dA * s;
        closestPointOnRayB = rayB.origin + dB * t;
        return true;
    }

    public static bool LineSegementsIntersect(Line2 lineA, Line2 lineB, out Vector2 intersectionPoint, bool considerCollinearOverlapAsIntersection)
    {
        intersectionPoint = new Vector2(0f, 0f);
        Vector2 p = lineA.Start, r = lineA.End - p;
        Vector2 q = lineB.Start, s = lineB.End - q;
        float rxs = r.Cross(s);
        float qpxr = (q - p).Cross(r);
        bool rxsZero = Mathf.Approximately(rxs, 0f);
        bool qpxrZero = Mathf.Approximately(qpxr, 0f);

        if (rxsZero && qpxrZero)
        {
            if (!considerCollinearOverlapAsIntersection) return false;
            float qpr = Vector2.Dot(q - p, r);
            if (0f <= qpr && qpr <= Vector2.Dot(r, r)) return true;
            float pqs = Vector2.Dot(p - q, s);
            return 0f <= pqs && pqs <= Vector2.Dot(s, s);
        }

        if (rxsZero) return false;

        float t = (q - p).Cross(s) / rxs;
        float u = qpxr / rxs;
        if (0f <= t && t <= 1f && 0f <= u && u <= 1f)
        {
            intersectionPoint = p + r * t;
            return true;
        }
        return false;
    }

    public static bool LineSegementsIntersect(Line2 lineA, Line2 lineB, bool considerCollinearOverlapAsIntersection) =>
        LineSegementsIntersect(lineA, lineB, out _, considerCollinearOverlapAsIntersection);
}
