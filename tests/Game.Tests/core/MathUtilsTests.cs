/*
 * Covers the arithmetic and geometry helpers of MathUtils: wrapping, rounding, volume curves,
 * array indexing, and queries on segments, rays and planes. The helpers are called with plain
 * values and need no host or clock. Many rows sit on a boundary, such as an exact half, an
 * inclusive end, a parallel pair or a zero length, because that is where a rewrite is most likely
 * to change a result. Where a query fails, several tests also check what the out parameter holds.
 */
using Engine;

public class MathUtilsTests
{
    /// <summary>
    /// The result is the value minus its floor, so -0.25 gives 0.75, and whole numbers give 0,
    /// never 1.
    /// </summary>
    [Theory]
    [InlineData(2.25f, 0.25f)]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0f)]
    public void Wrap01OfFloatsIsTheFractionalPart(float value, float expected) => Assert.Equal(expected, MathUtils.Wrap01(value));

    /// <summary>
    /// Both bounds belong to the range, so the period is upper - lower + 1. For -11 in 2..5 the
    /// period is 4: the offset -13 wraps to 3, and adding the lower bound gives 5. Equal bounds
    /// leave a single possible answer.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 4, 0)]
    [InlineData(-1, 0, 4, 4)]
    [InlineData(-5, 0, 4, 0)]
    [InlineData(4, 0, 3, 0)]
    [InlineData(-1, 0, 3, 3)]
    [InlineData(-11, 2, 5, 5)]
    [InlineData(3, 3, 3, 3)]
    public void IntegerWrapIsInclusiveOfBothBounds(int value, int lower, int upper, int expected) =>
        Assert.Equal(expected, MathUtils.Wrap(value, lower, upper));

    [Fact]
    public void Wrap01OfIntegersAndFloatWrap()
    {
        // For integers the range 0..1 holds two values, so the result is the parity: odd numbers
        // give 1, even ones 0, negatives included.
        Assert.Equal(1, MathUtils.Wrap01(5));
        Assert.Equal(0, MathUtils.Wrap01(-4));
        Assert.Equal(1, MathUtils.Wrap01(-3));
        CoreAssert.Near(10f, MathUtils.Wrap(370f, 0f, 360f));
        CoreAssert.Near(350f, MathUtils.Wrap(-10f, 0f, 360f));
    }

    /// <summary>
    /// Here the upper end is excluded, as for an array index. C#'s remainder keeps the sign, so -7
    /// % 5 is -2 and must be lifted by the count to reach 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(-1, 5, 4)]
    [InlineData(-5, 5, 0)]
    [InlineData(-7, 5, 3)]
    [InlineData(7, 5, 2)]
    public void WrapIndexHandlesNegatives(int value, int count, int expected) => Assert.Equal(expected, MathUtils.WrapIndex(value, count));

    [Fact]
    public void MoveTowardsNeverOvershootsAndLengthHelpersTreatZeroAsPositive()
    {
        CoreAssert.Near(0.3f, MathUtils.MoveTowards(0, 1, 0.3f));
        // The gap of 0.1 is smaller than the step of 0.3, so the target itself is returned, exact
        // enough for Equal.
        Assert.Equal(0.9f, MathUtils.MoveTowards(1, 0.9f, 0.3f));
        Assert.Equal(1f, MathUtils.MoveTowards(1, 1, 0.3f));
        // Zero counts as positive, so reducing it by 1 gives -1; the reduction does not stop at
        // zero.
        Assert.Equal(-1f, MathUtils.ReduceLength(0, 1));
        Assert.Equal(-3f, MathUtils.IncreaseLength(-2, 1));
        // The difference equals the tolerance exactly, so the limit is inclusive.
        Assert.True(MathUtils.IsValueNear(1.5f, 1f, 0.5f));
    }

    /// <summary>
    /// Ties go to the even multiple: 12.5 / 5 = 2.5 rounds to 2 and gives 10, while 17.5 / 5 = 3.5
    /// rounds to 4 and gives 20.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 5f, 10f)]
    [InlineData(17.5f, 5f, 20f)]
    [InlineData(-12.5f, 5f, -10f)]
    [InlineData(7.4f, 0.5f, 7.5f)]
    public void FloatRoundToNearestSendsHalvesToEven(float value, float interval, float expected) =>
        CoreAssert.Near(expected, MathUtils.RoundToNearest(value, interval));

    /// <summary>
    /// The half has to survive the division, so whole-number division will not do: 15 / 10 must be
    /// seen as 1.5 to reach 20, and 25 / 10 as 2.5 to fall back to 20.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 5)]
    [InlineData(15, 10, 20)]
    [InlineData(25, 10, 20)]
    [InlineData(-25, 10, -20)]
    public void IntegerRoundToNearestSendsHalvesToEven(int value, int interval, int expected) =>
        Assert.Equal(expected, MathUtils.RoundToNearest(value, interval));

    [Fact]
    public void FloorAndCeilToNearest()
    {
        // Floor and ceil follow the number line, not the distance from zero: -7 goes down to -10
        // and up to -5. Truncating division would mix the two up for negatives.
        Assert.Equal(-10, MathUtils.FloorToNearest(-7, 5));
        Assert.Equal(10, MathUtils.CeilToNearest(7, 5));
        Assert.Equal(-5, MathUtils.CeilToNearest(-7, 5));
        CoreAssert.Near(0.5f, MathUtils.FloorToNearest(0.74f, 0.25f));
        CoreAssert.Near(0.75f, MathUtils.CeilToNearest(0.74f, 0.25f));
    }

    [Fact]
    public void ApproximatelyComparesComponentsSoOppositeQuaternionsDiffer()
    {
        var q = Quaternion.Euler(10, 20, 30);
        Assert.True(MathUtils.Approximately(q, new Quaternion(q.x, q.y, q.z, q.w)));
        // Negating all four components describes the same rotation, yet the result is false
        // because the numbers are compared, not the orientation.
        Assert.False(MathUtils.Approximately(q, new Quaternion(-q.x, -q.y, -q.z, -q.w)));
        Assert.True(MathUtils.Approximately(new Vector3(1, 2, 3), new Vector3(1, 2, 3.0000001f)));
        Assert.False(MathUtils.Approximately(new Vector2(1, 2), new Vector2(1, 2.001f)));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.247f)]
    [InlineData(0.1f, 0.0096f)]
    public void LogarithmicVolumeClampsThenRaisesToItsPower(float linear, float expected) =>
        CoreAssert.Near(expected, MathUtils.GetLogarithmicVolume(linear), 5e-4f);

    [Fact]
    public void VolumeCurvesAndDecibels()
    {
        // The exponents are given as bit patterns, so the comparison is exact and even a change in
        // the last digit of the constant shows.
        Assert.Equal(MathF.Pow(0.5f, BitConverter.Int32BitsToSingle(0x40011713)), MathUtils.GetLogarithmicVolume(0.5f));
        Assert.Equal(MathF.Pow(0.5f, BitConverter.Int32BitsToSingle(0x3EFDD691)), MathUtils.GetLinearVolume(0.5f));
        // The two curves undo each other only approximately, hence the wider tolerance.
        CoreAssert.Near(0.5f, MathUtils.GetLinearVolume(MathUtils.GetLogarithmicVolume(0.5f)), 1e-3f);
        // The logarithm of zero is minus infinity, so silence is given the finite floor of -144
        // instead.
        Assert.Equal(-144f, MathUtils.LinearToDecibel(0));
        Assert.Equal(0f, MathUtils.LinearToDecibel(1));
        CoreAssert.Near(0.1f, MathUtils.DecibelToLinear(-20), 1e-6f);
    }

    [Fact]
    public void ArrayIndicesAreRowMajor()
    {
        // With a width of 3, index 7 is column 7 % 3 = 1 and row 7 / 3 = 2. In a 2 by 2 by n block
        // the same index is 1 + 2 * (1 + 2 * 1), hence (1, 1, 1).
        Assert.Equal(new Vector2Int(1, 2), MathUtils.Get2DArrayIndex(7, 3));
        Assert.Equal(new Vector3Int(1, 1, 1), MathUtils.Get3DArrayIndex(7, 2, 2));
        Assert.Equal(7, MathUtils.Get1DArrayIndex(1, 1, 1, 2, 2));
        Assert.Equal(7, MathUtils.Get1DArrayIndex(1, 2, 3));
        Assert.Equal((1, 1, 1), (MathUtils.Get3DArrayIndexX(7, 2, 2), MathUtils.Get3DArrayIndexY(7, 2, 2), MathUtils.Get3DArrayIndexZ(7, 2, 2)));
        Assert.Equal(5, MathUtils.ManhattanDistance(new Vector2Int(1, 1), new Vector2Int(-1, 4)));
    }

    [Fact]
    public void PointsOnAndRelativeToASegment()
    {
        var line = new Line3(new Vector3(0, 0, 0), new Vector3(2, 0, 0));
        // The start point already counts as before the segment (-1), while the end point counts as
        // on it (0). Callers that chain segments meet each shared joint once.
        Assert.Equal(-1, MathUtils.CheckPointRelativeToLineSegment(line, new Vector3(0, 0, 0)));
        Assert.Equal(0, MathUtils.CheckPointRelativeToLineSegment(line, new Vector3(2, 0, 0)));
        Assert.Equal(1, MathUtils.CheckPointRelativeToLineSegment(line, new Vector3(3, 0, 0)));
        Assert.Equal(-1, MathUtils.CheckPointRelativeToLineSegment(line, new Vector3(-1, 0, 0)));

        CoreAssert.Near(new Vector3(0, 0, 0), MathUtils.ProjectPointOnLineSegment(line, new Vector3(0, 5, 0)));
        CoreAssert.Near(new Vector3(1, 0, 0), MathUtils.ProjectPointOnLineSegment(line, new Vector3(1, 5, 0)));
        // The foot of the perpendicular lies at x = 9, beyond the end, so the end point is
        // returned.
        CoreAssert.Near(new Vector3(2, 0, 0), MathUtils.ProjectPointOnLineSegment(line, new Vector3(9, 1, 0)));

        Assert.True(MathUtils.IsPointOnLineSegment(line, new Vector3(1, 0.01f, 0)));
        Assert.True(MathUtils.IsPointOnLineSegment(line, new Vector3(2, 0, 0)));
        Assert.False(MathUtils.IsPointOnLineSegment(line, new Vector3(2.1f, 0, 0)));
        Assert.False(MathUtils.IsPointOnLineSegment(line, new Vector3(1, 0.1f, 0)));
        // A segment of zero length has no direction to project on, yet its single point must still
        // count as lying on it.
        Assert.True(MathUtils.IsPointOnLineSegment(new Line3(new Vector3(1, 1, 1), new Vector3(1, 1, 1)), new Vector3(1, 1, 1)));
    }

    [Fact]
    public void RayQueriesTreatTheRayAsALine()
    {
        var ray = new Ray(new Vector3(0, 0, 0), new Vector3(2, 0, 0));
        CoreAssert.Near(new Vector3(-3, 0, 0), MathUtils.ProjectPointOnRay(ray, new Vector3(-3, 4, 0)));
        // The point is behind the origin and still accepted. The allowed distance lies between
        // 0.03, which passes here, and 0.04, which fails on the next line.
        Assert.True(MathUtils.IsPointOnRay(new Vector3(-5, 0.03f, 0), ray));
        Assert.False(MathUtils.IsPointOnRay(new Vector3(5, 0.04f, 0), ray));
        CoreAssert.Near(4f, MathUtils.ShortestDistanceFromPointToRay(new Vector3(-3, 4, 0), ray));
    }

    [Fact]
    public void PlaneProjectionsAndAngles()
    {
        var plane = new Plane(new Vector3(0, 1, 0), -2f); // y = 2
        CoreAssert.Near(new Vector3(1, 2, 3), MathUtils.ProjectPointOnPlane(plane, new Vector3(1, 7, 3)));
        // A vector has no position, so only its part along the normal is removed; the plane's
        // offset of 2 does not enter.
        CoreAssert.Near(new Vector3(1, 0, 3), MathUtils.ProjectVectorOnPlane(plane, new Vector3(1, 7, 3)));
        CoreAssert.Near(MathF.PI / 2, MathUtils.VectorPlaneAngle(new Vector3(0, 1, 0), plane));
        // The angle is measured from the plane, not from its normal: a vector along the normal
        // gives 90 degrees and this one 45. It turns negative when the vector points against the
        // normal.
        CoreAssert.Near(MathF.PI / 4, MathUtils.VectorPlaneAngle(new Vector3(1, 1, 0), plane));
        // Any length of vector gives its real angle with the plane, never NaN.
        CoreAssert.Near(-MathF.PI / 2, MathUtils.VectorPlaneAngle(new Vector3(0, -5, 0), plane));
        CoreAssert.Near(0f, MathUtils.VectorPlaneAngle(new Vector3(3, 0, 0), plane));
    }

    [Fact]
    public void RayPlaneIntersectionAcceptsPlanesBehindTheOrigin()
    {
        var plane = new Plane(new Vector3(0, 1, 0), -2f);
        // The ray starts at y = 5 and points up, so the crossing with y = 2 lies 3 units behind it
        // and is still reported.
        Assert.True(MathUtils.CheckRayPlaneIntersection(new Ray(new Vector3(1, 5, 0), new Vector3(0, 1, 0)), plane, out Vector3 behind));
        CoreAssert.Near(new Vector3(1, 2, 0), behind);
        Assert.False(MathUtils.CheckRayPlaneIntersection(new Ray(new Vector3(1, 5, 0), new Vector3(1, 0, 0)), plane, out Vector3 none));
        Assert.Equal(new Vector3(0, 0, 0), none);
    }

    [Fact]
    public void PlanePlaneIntersection()
    {
        var ground = new Plane(new Vector3(0, 1, 0), 0f);
        var wall = new Plane(new Vector3(1, 0, 0), 0f);
        Assert.True(MathUtils.CheckPlanePlaneIntersection(ground, wall, out Ray line));
        CoreAssert.Near(new Vector3(0, 0, 0), line.origin);
        // The direction is the cross product of the two normals in argument order; swapping the
        // planes would flip it.
        CoreAssert.Near(new Vector3(0, 0, -1), line.direction);

        var shelf = new Plane(new Vector3(0, 1, 0), -3f);
        var back = new Plane(new Vector3(0, 0, 1), -4f);
        Assert.True(shelf.IntersectsPlane(back, out Ray edge));
        // The shared line lies in both planes, along its whole length.
        CoreAssert.Near(0f, shelf.GetDistanceToPoint(edge.origin + edge.direction * 7));
        CoreAssert.Near(0f, back.GetDistanceToPoint(edge.origin + edge.direction * 7));

        Assert.False(MathUtils.CheckPlanePlaneIntersection(ground, shelf, out Ray parallel));
        // The out ray is filled in even though the planes never meet, so callers must go by the
        // returned flag and not by the ray.
        CoreAssert.Near(new Vector3(0, 0, 0), parallel.origin);
        CoreAssert.Near(new Vector3(0, 1, 0), parallel.direction);
    }

    [Theory]
    // origin B, direction B, hit, hit point
    [InlineData(0.5f, -1f, 0f, 1f, true, 0.5f)]
    [InlineData(2f, -1f, 0f, 1f, true, 2f)]    // a crossing more than one unit along the first ray is still found
    [InlineData(2f, 1f, 0f, 1f, false, 0f)]    // the crossing lies behind the second ray's origin
    [InlineData(-2f, -1f, 0f, 1f, false, 0f)]  // the crossing lies behind the first ray's origin
    [InlineData(0f, 1f, 1f, 0f, false, 0f)]    // parallel
    public void RayRayIntersectionNeedsTheCrossingAheadOfBothOrigins(float bx, float by, float dx, float dy, bool hit, float x)
    {
        var a = new Ray(new Vector3(0, 0, 0), new Vector3(1, 0, 0));
        var b = new Ray(new Vector3(bx, by, 0), new Vector3(dx, dy, 0));
        Assert.Equal(hit, MathUtils.CheckRayRayIntersection(a, b, out Vector3 point));
        // On a miss the point is reset to zero, which is why the missing rows expect x = 0.
        CoreAssert.Near(new Vector3(x, 0, 0), point);
    }

    [Fact]
    public void RaysInDifferentPlanesDoNotIntersectButHaveClosestPoints()
    {
        var a = new Ray(new Vector3(0, 0, 0), new Vector3(1, 0, 0));
        var b = new Ray(new Vector3(3, -2, 1), new Vector3(0, 1, 0));
        // The second ray passes at z = 1, so the two never touch; the closest points differ by
        // just that one unit.
        Assert.False(MathUtils.CheckRayRayIntersection(a, b, out _));
        Assert.True(MathUtils.CheckClosestPointsOnTwoRays(a, b, out Vector3 onA, out Vector3 onB));
        CoreAssert.Near(new Vector3(3, 0, 0), onA);
        CoreAssert.Near(new Vector3(3, 0, 1), onB);
        // Opposite directions are still parallel, where no single closest pair exists. The call
        // fails and clears the points left from the call above.
        Assert.False(MathUtils.CheckClosestPointsOnTwoRays(a, new Ray(new Vector3(0, 1, 0), new Vector3(-1, 0, 0)), out onA, out onB));
        Assert.Equal(new Vector3(0, 0, 0), onA);
    }

    /// <summary>
    /// The flag decides only whether an overlap on one shared line counts. Segments 0..2 and 1..3
    /// give false without it and true with it, while 0..1 and 2..3 leave a gap and give false
    /// either way.
    /// </summary>
    [Theory]
    // A start, A end, B start, B end, collinear flag, expected
    [InlineData(0, 0, 2, 0, 1, -1, 1, 1, false, true)]
    [InlineData(0, 0, 1, 0, 2, 0, 3, 0, false, false)]
    [InlineData(0, 0, 1, 0, 2, 0, 3, 0, true, false)]
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, false, false)]
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, true, true)]
    [InlineData(0, 0, 2, 0, 0, 1, 2, 1, true, false)]  // parallel and apart
    [InlineData(0, 0, 2, 0, 3, -1, 3, 1, false, false)] // the lines cross beyond A's end
    public void LineSegementsIntersectCases(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool collinear, bool expected)
    {
        var a = new Line2(new Vector2(ax, ay), new Vector2(bx, by));
        var b = new Line2(new Vector2(cx, cy), new Vector2(dx, dy));
        Assert.Equal(expected, MathUtils.LineSegementsIntersect(a, b, collinear));
    }

    [Fact]
    public void LineSegementsIntersectGivesTheCrossingPoint()
    {
        var a = new Line2(new Vector2(0, 0), new Vector2(2, 0));
        var b = new Line2(new Vector2(1, -1), new Vector2(1, 1));
        Assert.True(MathUtils.LineSegementsIntersect(a, b, out Vector2 point, false));
        CoreAssert.Near(new Vector2(1, 0), point);
    }
}
