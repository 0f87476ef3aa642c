/*
 * Pins down the geometry of BezierCurve: evaluation, derivatives, arc length, and the inverse step
 * from distance to time. Two small fixtures feed most tests. Straight has constant speed, so its
 * lengths are exact numbers, while Arch really bends and is checked by comparing estimates with
 * each other.
 */
using Engine;

public class BezierCurveTests
{
    /// <summary>
    /// Arguments run start, start control, end, end control. The curve rises from (0,0) towards
    /// (0,1) and comes down from (1,1) to (1,0).
    /// </summary>
    private static BezierCurve Arch() =>
        new(new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0));

    /// <summary>
    /// Control points at 1 and 2 split the chord from 0 to 3 evenly, so position is 3t and speed is
    /// 3 throughout.
    /// </summary>
    private static BezierCurve Straight() =>
        new(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(3, 0, 0), new Vector3(2, 0, 0));

    [Fact]
    public void ConstructorTakesTheEndPointBeforeItsControlPoint()
    {
        BezierCurve arch = Arch();
        Assert.Equal(new Vector3(1, 1, 0), arch.EndControlPoint);
        Assert.Equal(new Vector3(1, 0, 0), arch.EndPoint);
    }

    [Fact]
    public void PositionClampsAndDerivativesDoNot()
    {
        BezierCurve arch = Arch();
        // At t = 0.5 the weights are 1, 3, 3, 1 over 8, so y = (3 + 3) / 8 = 0.75.
        CoreAssert.Near(new Vector3(0.5f, 0.75f, 0), arch.GetPosition(0.5f));
        Assert.Equal(arch.StartPoint, arch.GetPosition(-3));
        Assert.Equal(arch.EndPoint, arch.GetPosition(7));
        CoreAssert.Near(new Vector3(0, 3, 0), arch.GetFirstDerivative(0));
        CoreAssert.Near(new Vector3(0, -1, 0), arch.GetDirection(1));
        // The direction does hold t at 1: the raw derivative at 5 would be (-120, -27), which
        // points elsewhere.
        CoreAssert.Near(new Vector3(0, -1, 0), arch.GetDirection(5));
        CoreAssert.Near(new Vector3(6, -6, 0), arch.GetSecondDerivative(0));
        // The integrand is the speed, the length of the first derivative at the same t. For this
        // cubic at t = 2 that is (-12, -9), length 15.
        CoreAssert.Near(arch.GetFirstDerivative(2).magnitude, arch.GetArcLengthIntegrand(2));
    }

    [Fact]
    public void OffsetConstructorBendsAcrossTheChord()
    {
        var curve = new BezierCurve(new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(0, 0, 1), 1, 1);
        // The control points lie one unit in from each end and one unit off the chord on opposite
        // sides, so the S shape crosses the chord at its middle.
        CoreAssert.Near(new Vector3(1, -1, 0), curve.StartControlPoint);
        CoreAssert.Near(new Vector3(3, 1, 0), curve.EndControlPoint);
        CoreAssert.Near(new Vector3(2, 0, 0), curve.GetPosition(0.5f));
    }

    [Fact]
    public void LengthOfAStraightCurve()
    {
        BezierCurve line = Straight();
        CoreAssert.Near(3f, line.EstimateLength(1, true));
        CoreAssert.Near(3f, line.EstimateLength(3, false));
        CoreAssert.Near(1.5f, line.EstimateLength(0, 0.5f, 4, true));
        CoreAssert.Near(0.5f, line.GetTimeAtDistance(1.5f), 1e-3f);
        // The flag selects between two estimates; 10 intervals with true must agree with 200
        // intervals with false to within 0.001.
        CoreAssert.Near(Arch().EstimateLength(200, false), Arch().EstimateLength(10, true), 1e-3f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void LengthEstimateNeedsAnInterval(int intervals)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Straight().EstimateLength(intervals, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => Straight().EstimateLength(intervals, false));
    }

    [Fact]
    public void TimeAtDistanceOnACurvedPath()
    {
        BezierCurve arch = Arch();
        float total = arch.EstimateLength(10, true);
        float t = arch.GetTimeAtDistance(total * 0.3f, total);
        // Measures back from 0 to the found t, which must give the distance asked for; the
        // tolerance covers the error of both numeric steps.
        CoreAssert.Near(total * 0.3f, arch.EstimateLength(0, t, 10, true), 2e-3f);
    }

    [Fact]
    public void EqualSegments()
    {
        Line3[] pieces = Straight().DivideCurveIntoEqualSegments(4);
        Assert.Equal(4, pieces.Length);
        Assert.Equal(new Vector3(0, 0, 0), pieces[0].Start);
        CoreAssert.Near(new Vector3(3, 0, 0), pieces[3].End, 1e-3f);
        foreach (Line3 piece in pieces) CoreAssert.Near(0.75f, piece.Length, 1e-3f);
        // Exact equality, not nearness: neighbouring pieces must share the same point, or the
        // chain would have gaps.
        for (int i = 1; i < 4; i++) Assert.Equal(pieces[i - 1].End, pieces[i].Start);

        Assert.Empty(Straight().DivideCurveIntoEqualSegments(0));
        Assert.ThrowsAny<Exception>(() => Straight().DivideCurveIntoEqualSegments(-1));
    }
}
