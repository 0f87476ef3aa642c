/*
 * Fixes the conventions of the vector extension methods: rounding, angle direction, snapping,
 * clamping and conversion between planes. Each test builds small vectors, calls one or more
 * extensions and compares the result, without a host or shared state. Tuples of components are
 * compared where the exact floats matter, and CoreAssert.Near is used where trigonometry or a
 * square root brings rounding. Several cases sit on ties, zero vectors or crossed limits, since
 * those are decided by convention.
 */
using Engine;

public class VectorExtensionsTests
{
    [Fact]
    public void ComponentEditsReplaceAddAndScaleOneComponent()
    {
        Assert.Equal(new Vector3(3, 4, 0), new Vector3(3, 4, 5).WithZ(0));
        Assert.Equal(new Vector3(1, -1, 1), new Vector3(1, 1, 1).PlusY(-2));
        Assert.Equal(new Vector3(2, 1.5f, 4), new Vector3(2, 3, 4).MultiplyY(0.5f));
        Assert.Equal(new Vector2(7, 2), new Vector2(1, 2).WithX(7));
        Assert.Equal(new Vector3(0, 1, 2), new Vector3(1, 2, 3).SubtractConstant(1));
    }

    [Fact]
    public void RoundedSendsHalvesToEvenAndFlooredGoesDown()
    {
        // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        Vector3 r = new Vector3(2.5f, -2.5f, 3.5f).Rounded();
        Assert.Equal((2f, -2f, 4f), (r.x, r.y, r.z));
        Vector2 f = new Vector2(-0.5f, 0.5f).Floored();
        Assert.Equal((-1f, 0f), (f.x, f.y));
        // The value is divided by the interval, rounded and scaled back: 12.5 / 5 = 2.5 goes to 2
        // and gives 10, while 17.5 / 5 = 3.5 goes to 4 and gives 20.
        Vector2 i = new Vector2(12.5f, 17.5f).RoundedToInterval(5);
        Assert.Equal((10f, 20f), (i.x, i.y));
    }

    [Fact]
    public void WithMagnitudeOfAVectorBelowTheThresholdIsZero()
    {
        // A vector this short has no dependable direction, so it becomes zero instead of being
        // stretched to length 5.
        Vector3 v = new Vector3(1e-6f, 0, 0).WithMagnitude(5);
        Assert.Equal((0f, 0f, 0f), (v.x, v.y, v.z));
        CoreAssert.Near(new Vector3(0, 0, 3), new Vector3(0, 0, 0.5f).WithMagnitude(3));
    }

    /// <summary>
    /// The two angles add up to 360 in each row. Straight up is where the ranges differ: 360 in 2D,
    /// 0 in 3D.
    /// </summary>
    [Theory]
    // 2D: anticlockwise from +y in (0, 360]; 3D: clockwise from +y in [0, 360).
    [InlineData(0, 1, 360, 0)]
    [InlineData(1, 0, 270, 90)]
    [InlineData(0, -1, 180, 180)]
    [InlineData(-1, 0, 90, 270)]
    public void AngleOverloadsRunInOppositeSenses(float x, float y, float angle2D, float angle3D)
    {
        CoreAssert.Near(angle2D, new Vector2(x, y).Angle());
        CoreAssert.Near(angle3D, new Vector3(x, y, 0).Angle());
        // AngleXZ uses z where Angle uses y, and the height of 5 must not matter.
        CoreAssert.Near(angle3D, new Vector3(x, 5, y).AngleXZ());
    }

    /// <summary>
    /// An exact diagonal is a tie between two of the four directions, and the vertical one wins:
    /// (1, 1) is Up and (-1, -1) is Down.
    /// </summary>
    [Theory]
    [InlineData(1, 0, Cardinal4.Right, Cardinal8.East)]
    [InlineData(0, 1, Cardinal4.Up, Cardinal8.North)]
    [InlineData(-1, -1, Cardinal4.Down, Cardinal8.SouthWest)]
    [InlineData(1, 1, Cardinal4.Up, Cardinal8.NorthEast)]
    [InlineData(-1, 0.1f, Cardinal4.Left, Cardinal8.West)]
    public void NearestCardinalDirections(float x, float y, Cardinal4 four, Cardinal8 eight)
    {
        Assert.Equal(four, new Vector2(x, y).ToCardinal4());
        Assert.Equal(eight, new Vector2(x, y).ToCardinal8());
    }

    [Fact]
    public void SnapToCardinalGivesUnitVectors()
    {
        float half = MathF.Sqrt(0.5f);
        CoreAssert.Near(new Vector2(half, half), new Vector2(0.9f, 1f).SnapToCardinal8());
        // A zero vector has no nearest direction and falls to up, so the result still has length
        // 1.
        CoreAssert.Near(new Vector2(0, 1), new Vector2(0, 0).SnapToCardinal4());
        CoreAssert.Near(new Vector2(1, 0), new Vector2(0.9f, 0.3f).SnapToCardinal4());
    }

    [Fact]
    public void RotatedTurnsClockwiseForAPositiveAngle()
    {
        CoreAssert.Near(new Vector2(1, 0), new Vector2(0, 1).Rotated(90));
        CoreAssert.Near(new Vector2(-1, 0), new Vector2(0, 1).Rotated(-90));
    }

    [Fact]
    public void ClampTestsTheLowerBoundFirst()
    {
        Vector3 c = new Vector3(5, -5, 0).Clamp(new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        Assert.Equal((1f, 0f, 0f), (c.x, c.y, c.z));
        // Crossed bounds: every component comes out as one bound or the other, never between.
        Vector3 crossed = new Vector3(0.5f, -1f, 5f).Clamp(new Vector3(1, 1, 1), new Vector3(0, 0, 0));
        // The lower bound of 1 is tested first, so 0.5 and -1 both become 1. Only 5 passes that
        // test, and it then drops to the upper bound of 0.
        Assert.Equal((1f, 1f, 0f), (crossed.x, crossed.y, crossed.z));
    }

    [Fact]
    public void DivisionByZeroFollowsFloatRulesAndNaNDetectionIgnoresInfinity()
    {
        // The sign of zero counts: 1 / 0 is positive infinity and 1 / -0 is negative infinity.
        Vector3 inv = new Vector3(0, 2, -0f).Inverse();
        Assert.True(float.IsPositiveInfinity(inv.x));
        Assert.Equal(0.5f, inv.y);
        Assert.True(float.IsNegativeInfinity(inv.z));
        // Zero divided by zero is NaN, not infinity.
        Assert.True(float.IsNaN(new Vector2(0, 1).DivideComponentWise(new Vector2(0, 1)).x));
        Assert.False(new Vector3(float.PositiveInfinity, 0, 0).HasNaNComponent());
        Assert.True(new Vector3(0, float.NaN, 0).HasNaNComponent());
    }

    [Fact]
    public void ConversionsAndSmallMaths()
    {
        Assert.Equal(new Vector2(1, 3), new Vector3(1, 2, 3).ToVector2XZ());
        Assert.Equal(new Vector3(1, 0, 2), new Vector2(1, 2).ToVector3XZ());
        // To gives the step from the first vector to the argument: 4 - 1 = 3 for x, and likewise
        // for the others.
        Assert.Equal(new Vector3(3, 3, 3), new Vector3(1, 2, 3).To(new Vector3(4, 5, 6)));
        // With an argument, this is the squared distance between the two points: 9 + 9 + 9.
        Assert.Equal(27f, new Vector3(1, 2, 3).SquareMagnitude(new Vector3(4, 5, 6)));
        Assert.Equal(1f, new Vector2(1, 0).Cross(new Vector2(0, 1)));
        // The three hex coordinates add up to zero, and a point slightly off a cell's centre still
        // belongs to that cell.
        Assert.Equal(new HexCoordinate(1, -1, 0), new Vector2(0.98f, 0.02f).ToHexCoordinate());
    }
}
