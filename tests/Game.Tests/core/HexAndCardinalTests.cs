/*
 * Checks hexagonal grid coordinates, which have three integer components, and the four-way and
 * eight-way compass enums. The hex tests cover neighbours, areas, distance, rotation, conversion
 * to and from plane positions, and arithmetic. The compass tests cover turning by any number of
 * steps and conversion to vectors, angles and each other. Orders of results are pinned exactly, so
 * reordering a loop or an enum fails here.
 */
using Engine;

public class HexAndCardinalTests
{
    /// <summary>
    /// Shortens the expected values. The components needn't sum to zero, and some arithmetic tests
    /// use sums that don't.
    /// </summary>
    private static HexCoordinate H(int x, int y, int z) => new(x, y, z);

    [Fact]
    public void NeighboursRunClockwiseFromEast()
    {
        Assert.Equal(new[] { H(1, -1, 0), H(1, 0, -1), H(0, 1, -1), H(-1, 1, 0), H(-1, 0, 1), H(0, -1, 1) }, HexCoordinate.Zero.GetNeighbours());
        // South-west (0, 1, -1) and north-east (0, -1, 1) cancel, leaving just the step east.
        Assert.Equal(H(3, -1, -2), H(2, 0, -2).GetCoordinateInDirection(HexCoordinate.Direction.East) + HexCoordinate.SouthWest + HexCoordinate.NorthEast);
    }

    [Fact]
    public void AnUnknownDirectionIsAnError()
    {
        // The six directions are numbered 0 to 5, so 6 is the first value outside.
        var error = Assert.Throws<ArgumentException>(() => HexCoordinate.Zero.GetCoordinateInDirection((HexCoordinate.Direction)6));
        Assert.Equal("Direction does not exist? What is life?", error.Message);
    }

    [Fact]
    public void CoordinatesInRadius()
    {
        // The cells come in rising x, then rising y, with the centre in its place among them
        // instead of first.
        Assert.Equal(new[] { H(-1, 0, 1), H(-1, 1, 0), H(0, -1, 1), H(0, 0, 0), H(0, 1, -1), H(1, -1, 0), H(1, 0, -1) },
            HexCoordinate.Zero.GetCoordinatesInRadius(1));
        List<HexCoordinate> two = H(5, -2, -3).GetCoordinatesInRadius(2);
        // The centre plus rings of 6 and 12 cells make 19.
        Assert.Equal(19, two.Count);
        Assert.All(two, c => Assert.True(c.DistanceTo(H(5, -2, -3)) <= 2));
        Assert.Equal(new[] { H(4, 4, -8) }, H(4, 4, -8).GetCoordinatesInRadius(0));
        Assert.ThrowsAny<ArgumentException>(() => HexCoordinate.Zero.GetCoordinatesInRadius(-1));
    }

    [Fact]
    public void DistanceAndRotation()
    {
        // Distance is the largest absolute component, here 3.
        Assert.Equal(3, HexCoordinate.Zero.DistanceTo(H(2, -3, 1)));
        // One step is 60 degrees clockwise, from east to south-east; six steps return to the start
        // and negative steps go the other way.
        Assert.Equal(H(1, 0, -1), H(1, -1, 0).RotatedAround(HexCoordinate.Zero, 1));
        Assert.Equal(H(1, -1, 0), H(1, -1, 0).RotatedAround(HexCoordinate.Zero, 6));
        Assert.Equal(H(0, -1, 1), H(1, -1, 0).RotatedAround(HexCoordinate.Zero, -1));
        // About another cell: east of (2, -2, 0) turns to its south-east.
        Assert.Equal(H(3, -2, -1), H(3, -3, 0).RotatedAround(H(2, -2, 0), 1));
    }

    [Fact]
    public void CartesianPositions()
    {
        CoreAssert.Near(new Vector2(0, 0), HexCoordinate.Zero.GetCartesian());
        CoreAssert.Near(new Vector2(1, 0), H(1, -1, 0).GetCartesian());
        CoreAssert.Near(new Vector2(0.5f, 0.5716f), H(0, -1, 1).GetCartesian(), 1e-4f);
        // Size scales each axis separately. In unit size the cell is at x = 1.5 and one row up, so
        // x is 1.5 * 8 = 12, and the divisor cancels the row height to leave y = 3.
        CoreAssert.Near(new Vector2(12, 3), H(1, -2, 1).GetCartesian(new Vector2(8, 3 / (1.5f * HexCoordinate.SIZE_FACTOR))), 1e-3f);
        // A point near a centre resolves to that cell; SnapToHex goes one step further and returns
        // the cell's centre.
        Assert.Equal(H(1, -1, 0), HexCoordinate.FromCartesian(new Vector2(0.98f, 0.02f)));
        CoreAssert.Near(new Vector2(1, 0), HexCoordinate.SnapToHex(new Vector2(1.2f, 0.1f)));
    }

    [Fact]
    public void CartesianRoundTripForEveryCellNearTheOrigin()
    {
        // Unequal sizes reveal a conversion that swaps the axes or scales only one way.
        var size = new Vector2(2, 1.5f);
        // Radius 4 gives 61 cells with all sign combinations, where rounding mistakes for negative
        // positions would show.
        foreach (HexCoordinate cell in HexCoordinate.Zero.GetCoordinatesInRadius(4))
        {
            Assert.Equal(cell, HexCoordinate.FromCartesian(cell.GetCartesian()));
            Assert.Equal(cell, HexCoordinate.FromCartesian(cell.GetCartesian(size), size));
        }
    }

    [Fact]
    public void ArithmeticEqualityHashAndText()
    {
        Assert.Equal(H(3, -2, -1), H(6, -4, -2) / 2);
        // Integer division truncates towards zero, so -7 / 2 is -3, not -4.
        Assert.Equal(H(-3, 1, 2), H(-7, 3, 4) / 2);
        // Cell by cell division works per component: 5 / 5, 5 / 1 and -10 / 2.
        Assert.Equal(H(1, 5, -5), H(5, 5, -10) / H(5, 1, 2));
        Assert.Equal(H(2, -2, 0), H(1, -1, 0) * 2);
        Assert.Equal(H(2, 0, -6), H(1, 5, -3) * H(2, 0, 2));
        Assert.Equal(H(0, 0, 0), H(1, -1, 0) - H(1, -1, 0));
        Assert.True(H(1, 2, 3) == new HexCoordinate(H(1, 2, 3)));
        Assert.False(H(1, 2, 3).Equals("(1, 2, 3)"));
        Assert.Equal("(0, -1, 1)", H(0, -1, 1).ToString());
        // The hash folds in x, y and z by turns of xor and multiply. The constant expression
        // overflows int, so without unchecked it would not compile.
        int expected = unchecked((((1 ^ 84696351) * 16777619) ^ -1) * 16777619 ^ 0);
        Assert.Equal(expected, H(1, -1, 0).GetHashCode());
        // Addition wraps on overflow instead of throwing.
        Assert.Equal(H(int.MinValue, 0, 0), H(int.MaxValue, 0, 0) + H(1, 0, 0));
    }

    [Fact]
    public void DivisionByAZeroComponentGivesZeroThere()
    {
        Assert.Equal(H(0, 5, -5), H(5, 5, -10) / H(0, 1, 2)); // a zero divisor gives 0 in its component
        // The scalar form follows the same rule, so no DivideByZeroException is raised.
        Assert.Equal(H(0, 0, 0), H(5, 5, -10) / 0);
    }

    [Fact]
    public void CardinalTurnsWrapAnyNumberOfSteps()
    {
        Assert.Equal(Cardinal4.Up, Cardinal4.Left.RotatedClockwise(1));
        // -14 steps anticlockwise are 14 clockwise, and 14 mod 4 = 2 turns left into right.
        Assert.Equal(Cardinal4.Right, Cardinal4.Left.RotatedAntiClockwise(-14));
        Assert.Equal(Cardinal8.NorthWest, Cardinal8.North.RotatedAntiClockwise(9));
        // -6 steps clockwise equal 2 of the 8 steps forward, from east to south.
        Assert.Equal(Cardinal8.South, Cardinal8.East.RotatedClockwise(-6));
        Assert.Equal(Cardinal4.Left, Cardinal4.Right.Reverse());
        Assert.Equal(Cardinal4.Up, Cardinal4.Down.Reverse());
    }

    [Fact]
    public void CardinalConversions()
    {
        // Diagonals have unit length, so each part is sqrt(0.5) rather than 1.
        CoreAssert.Near(new Vector2(-0.70710677f, 0.70710677f), Cardinal8.NorthWest.ToVector());
        Assert.Equal(new Vector2(0, -1), Cardinal4.Down.ToVector());
        Assert.Equal(new Vector3(-1, 0, 0), Cardinal4.Left.ToVector3XZ());
        // A diagonal has no four-way equal; south-west resolves to down, not left.
        Assert.Equal(Cardinal4.Down, Cardinal8.SouthWest.ToCardinal4());
        Assert.Equal(Cardinal8.East, Cardinal4.Right.ToCardinal8());
        // Angles run clockwise from north or up: 7 * 45 = 315, and 3 * 90 = 270 for left.
        Assert.Equal(315f, Cardinal8.NorthWest.Angle());
        Assert.Equal(270f, Cardinal4.Left.Angle());
    }

    [Fact]
    public void ConvertingAValueOutsideItsEnumerationIsAnArgumentError()
    {
        // Valid values are 0 to 3 and 0 to 7. The turning methods wrap, but conversions reject
        // anything outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => ((Cardinal4)4).ToVector());
        Assert.Throws<ArgumentOutOfRangeException>(() => ((Cardinal4)(-1)).ToCardinal8());
        Assert.Throws<ArgumentOutOfRangeException>(() => ((Cardinal8)8).Angle());
        Assert.Throws<ArgumentOutOfRangeException>(() => ((Cardinal8)9).ToCardinal4());
    }
}
