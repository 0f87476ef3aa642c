using Engine;

/// <summary>
/// A cubic Bezier curve in 3D, shared by reference: B(t) = (1-t)³ P0 + 3(1-t)² t P1 + 3(1-t) t² P2 + t³ P3.
/// </summary>
public class BezierCurve
{
    private const int NewtonStepLimit = 1001;
    private const float NewtonTolerance = 0.001f;

    public Vector3 StartPoint;
    public Vector3 StartControlPoint;
    public Vector3 EndControlPoint;
    public Vector3 EndPoint;

    /// <summary>Note the order: the end point comes before the end control point.</summary>
    public BezierCurve(Vector3 startPoint, Vector3 startControlPoint, Vector3 endPoint, Vector3 endControlPoint)
    {
        StartPoint = startPoint;
        StartControlPoint = startControlPoint;
        EndControlPoint = endControlPoint;
        EndPoint = endPoint;
    }

    /// <summary>
    /// An S-shaped bend from startPoint to endPoint: the control points are pushed to opposite sides of the chord by
    /// perpendicularOffset (across the chord and the normal) and along it by parallelOffset.
    /// </summary>
    public BezierCurve(Vector3 startPoint, Vector3 endPoint, Vector3 normal, float perpendicularOffset, float parallelOffset)
    {
        Vector3 d = VectorExtensions.Normalised(endPoint - startPoint);
        Vector3 p = Vector3.Cross(d, normal) * perpendicularOffset;
        StartPoint = startPoint;
        EndPoint = endPoint;
        StartControlPoint = startPoint + p + d * parallelOffset;
        EndControlPoint = endPoint - p - d * parallelOffset;
    }

    /// <summary>The point at t, clamped to [0, 1] (de Casteljau).</summary>
    public Vector3 GetPosition(float t)
    {
        t = Mathf.Clamp01(t);
        float u = 1f - t;
        Vector3 a = StartPoint * u + StartControlPoint * t;
        Vector3 b = StartControlPoint * u + EndControlPoint * t;
        Vector3 c = EndControlPoint * u + EndPoint * t;
        Vector3 d = a * u + b * t;
        Vector3 e = b * u + c * t;
        return d * u + e * t;
    }

    /// <summary>B'(t); t is not clamped.</summary>
    public Vector3 GetFirstDerivative(float t) =>
        3f * (StartControlPoint - StartPoint)
        + 6f * t * (StartPoint - 2f * StartControlPoint + EndControlPoint)
        + 3f * t * t * (-StartPoint + 3f * StartControlPoint - 3f * EndControlPoint + EndPoint);

    /// <summary>B''(t); t is not clamped.</summary>
    public Vector3 GetSecondDerivative(float t) =>
        6f * (StartPoint - 2f * StartControlPoint + EndControlPoint)
        + 6f * t * (-StartPoint + 3f * StartControlPoint - 3f * EndControlPoint + EndPoint);

    /// <summary>The unit tangent at t (clamped); zero where the curve stands still.</summary>
    public Vector3 GetDirection(float t) => VectorExtensions.Normalised(GetFirstDerivative(Mathf.Clamp01(t)));

    /// <summary>The speed |B'(t)|; t is not clamped.</summary>
    public float GetArcLengthIntegrand(float t) => GetFirstDerivative(t).magnitude;

    public float EstimateLength(int numIntervals, bool highAccuracy) => EstimateLength(0f, 1f, numIntervals, highAccuracy);

    /// <summary>
    /// The arc length from tStart to tEnd: Simpson's rule on the speed (an odd interval count is raised by one) with
    /// highAccuracy, otherwise the length of a polyline through numIntervals + 1 points.
    /// </summary>
    public float EstimateLength(float tStart, float tEnd, int numIntervals, bool highAccuracy)
    {
        if (numIntervals < 1)
            throw new ArgumentOutOfRangeException(nameof(numIntervals), numIntervals, "A length estimate needs at least one interval.");

        if (highAccuracy)
        {
            int n = numIntervals % 2 == 1 ? numIntervals + 1 : numIntervals;
            float h = (tEnd - tStart) / n;
            float odd = 0f, even = 0f;
            for (int i = 1; i < n; i += 2) odd += GetArcLengthIntegrand(tStart + i * h);
            for (int i = 2; i < n - 1; i += 2) even += GetArcLengthIntegrand(tStart + i * h);
            return h / 3f * (GetArcLengthIntegrand(tStart) + GetArcLengthIntegrand(tEnd) + 4f * odd + 2f * even);
        }

        float length = 0f;
        Vector3 previous = GetPosition(tStart);
        float step = (tEnd - tStart) / numIntervals;
        for (int i = 1; i <= numIntervals; i++)
        {
            Vector3 next = GetPosition(tStart + step * i);
            length += Vector3.Distance(previous, next);
            previous = next;
        }
        return length;
    }

    public float GetTimeAtDistance(float distance) => GetTimeAtDistance(distance, EstimateLength(0f, 1f, 10, true));

    /// <summary>The curve parameter at the given arc length (Newton's method); not clamped to [0, 1].</summary>
    public float GetTimeAtDistance(float distance, float totalLength)
    {
        float t = distance / totalLength;
        for (int step = 0; step < NewtonStepLimit; step++)
        {
            float length = EstimateLength(0f, t, 10, true);
            float next = t - (length - distance) / GetArcLengthIntegrand(t);
            bool converged = MathF.Abs(next - t) < NewtonTolerance;
            t = next;
            if (converged) break;
        }
        return t;
    }

    /// <summary>The curve cut into numSegments pieces of equal arc length, from <see cref="StartPoint"/> to <see cref="EndPoint"/>.</summary>
    public Line3[] DivideCurveIntoEqualSegments(int numSegments)
    {
        var segments = new Line3[numSegments];
        if (numSegments == 0) return segments;
        float total = EstimateLength(0f, 1f, 10, true);
        float segmentLength = total / numSegments;
        float target = 0f;
        Vector3 from = StartPoint;
        for (int i = 0; i < numSegments; i++)
        {
            target += segmentLength;
            Vector3 to = GetPosition(GetTimeAtDistance(target, total));
            segments[i] = new Line3(from, to);
            from = to;
        }
        return segments;
    }
}
