/*
 * Checks the geometry helpers of MathUtils against values worked out by hand, or by undoing a
 * function with its inverse. The triangle, circle and direction helpers take degrees, whereas the
 * hyperbolic and signed-angle functions work in radians. Results are compared through
 * CoreAssert.Near with a tolerance, and exact equality is kept for cases where a special branch or
 * an untouched input must give a precise value. The last tests check the points of a hanging rope
 * by their properties instead of by a formula.
 */
using Engine;

public class TrigonometryTests
{
    [Fact]
    public void RightTriangleSolvers()
    {
        CoreAssert.Near(30f, MathUtils.AngleFromOppositeAndHypotenuse(1, 2));
        CoreAssert.Near(45f, MathUtils.AngleFromOppositeAndAdjacent(1, 1));
        CoreAssert.Near(60f, MathUtils.AngleFromAdjacentAndHypotenuse(1, 2));
        CoreAssert.Near(1f, MathUtils.OppositeFromHypotenuseAndAngle(2, 30));
        CoreAssert.Near(2f, MathUtils.HypotenuseFromOppositeAndAngle(1, 30));
        CoreAssert.Near(5f, MathUtils.HypotenuseFromOppositeAndAdjacent(3, 4));
        CoreAssert.Near(1f, MathUtils.AdjacentFromOppositeAndAngle(1, 45));
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(-0.7f)]
    [InlineData(0.95f)]
    public void HyperbolicInversesUndoTheirFunctions(float x)
    {
        CoreAssert.Near(x, MathUtils.ASinH(MathUtils.SinH(x)));
        CoreAssert.Near(x, MathUtils.ATanH(MathUtils.TanH(x)), 1e-3f);
        CoreAssert.Near(MathF.Tanh(x), MathUtils.TanH(x));
        CoreAssert.Near(1f / MathF.Tanh(x), MathUtils.CotH(x), 1e-3f);
        // CosH gives the same value for x and -x, so the sign is lost and -0.7 comes back as 0.7.
        CoreAssert.Near(MathF.Abs(x), MathUtils.ACosH(MathUtils.CosH(x)), 2e-3f);
        // ACot answers between 0 and pi. For x = -0.7 it gives about 2.44, and taking pi away
        // leads back to -0.7.
        CoreAssert.Near(x, MathUtils.ACot(MathUtils.Cot(x)) - (x < 0 ? MathF.PI : 0f), 1e-4f);
    }

    [Fact]
    public void ReciprocalInversesAndTheAtanhAtZero()
    {
        Assert.Equal(0f, MathUtils.ATanH(0f));
        CoreAssert.Near(MathF.PI / 2, MathUtils.ACot(0f));
        CoreAssert.Near(1f, MathUtils.ASec(MathUtils.Sec(1f)));
        CoreAssert.Near(0.5f, MathUtils.ACosec(MathUtils.Cosec(0.5f)));
        CoreAssert.Near(0.5f, MathUtils.ASecH(MathUtils.SecH(0.5f)), 1e-3f);
        CoreAssert.Near(0.5f, MathUtils.ACosecH(MathUtils.CosecH(0.5f)), 1e-3f);
        CoreAssert.Near(2f, MathUtils.ACotH(MathUtils.CotH(2f)), 1e-3f);
        // The normalised forms map the range -1 to 1 onto 0 to 1, so a sine of 1 stays 1 and a
        // cosine of -1 becomes 0.
        CoreAssert.Near(1f, MathUtils.NormalizedSin(MathF.PI / 2));
        CoreAssert.Near(0f, MathUtils.NormalizedCos(MathF.PI));
    }

    /// <summary>
    /// The result is a - b with whole turns removed: 0 - 1000 + 1080 = 80, and 10 - 350 + 360 = 20.
    /// Both ends of the range occur, so a half turn keeps its sign: 180 stays 180 and -180 stays
    /// -180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, 20)]
    [InlineData(350, 10, -20)]
    [InlineData(720, 0, 0)]
    [InlineData(0, 1000, 80)]
    [InlineData(180, 0, 180)]
    [InlineData(-180, 0, -180)]
    [InlineData(540, 0, 180)]
    [InlineData(300, 0, -60)]
    public void AngleDistanceSignedBringsAnyDifferenceIntoRange(float a, float b, float expected) =>
        CoreAssert.Near(expected, MathUtils.AngleDistanceSigned(a, b));

    [Fact]
    public void AngleDistanceIsTheSizeOfTheSignedOne()
    {
        Assert.Equal(0f, MathUtils.AngleDistance(720, 0));
        Assert.Equal(20f, MathUtils.AngleDistance(350, 10));
    }

    [Fact]
    public void CirclesMeasureTheirAnglesFromDifferentZeroDirections()
    {
        // AngleToVector starts at +x and turns towards +y. GetPointOnCircle starts at +y and turns
        // towards +x, so their angles cannot be swapped.
        CoreAssert.Near(new Vector2(0, 1), MathUtils.AngleToVector(90));
        CoreAssert.Near(new Vector2(1, 0), MathUtils.AngleToVector(0));
        CoreAssert.Near(new Vector3(0, 1, 0), MathUtils.GetPointOnCircle(new Vector3(0, 0, 0), 1, 0));
        CoreAssert.Near(new Vector3(2, 0, 0), MathUtils.GetPointOnCircle(new Vector3(0, 0, 0), 2, 90));
        CoreAssert.Near(new Vector3(1, 2, 0), MathUtils.GetPointOnCircle(new Vector3(1, 0, 0), 2, 0));
        // Across the normal: angle 0 is the look rotation's up, 90 its right.
        CoreAssert.Near(new Vector3(5, 3, 0), MathUtils.GetPointOnCircle(new Vector3(5, 0, 0), 3, new Vector3(0, 0, 1), 0));
        // Looking along +x with +y as up, the right-hand side is up cross forward, which is -z.
        CoreAssert.Near(new Vector3(0, 0, -1), MathUtils.GetPointOnUnitCircle(90, new Vector3(1, 0, 0)));
    }

    [Fact]
    public void DirectionsFromAngles()
    {
        CoreAssert.Near(new Vector3(1, 0, 0), MathUtils.GetEulerDirection(0, 0, 0));
        CoreAssert.Near(new Vector3(0, 1, 0), MathUtils.GetEulerDirection(0, 90, 0));
        // With the first angle at 90 the direction points straight along +z, and the third angle
        // of 45 has no effect.
        CoreAssert.Near(new Vector3(0, 0, 1), MathUtils.GetEulerDirection(new Vector3(90, 0, 45)));

        Vector3 focal = new(1, 2, 3);
        CoreAssert.Near(focal + new Vector3(0, 0, -5), MathUtils.GetOrbitalPosition(focal, 5, 0, 0));
        // The second angle stops at 90, so 120 gives the same point.
        CoreAssert.Near(MathUtils.GetOrbitalPosition(focal, 5, 30, 90), MathUtils.GetOrbitalPosition(focal, 5, 30, 120));
        CoreAssert.Near(focal + new Vector3(-5, 0, 0), MathUtils.GetOrbitalPosition(focal, 5, 90, 0));
    }

    [Fact]
    public void SignedDotsAndAngles()
    {
        Vector3 x = new(1, 0, 0), y = new(0, 1, 0), z = new(0, 0, 1);
        // The plain dot product of x and y is 0. The value here follows the third vector instead:
        // x cross y is z, which gives 1, and turning y round gives -1.
        Assert.Equal(1f, MathUtils.DotProductSigned(x, y, z));
        Assert.Equal(-1f, MathUtils.DotProductSigned(x, -y, z));
        CoreAssert.Near(MathF.PI / 2, MathUtils.VectorAngleSigned(x, y, z));
        CoreAssert.Near(-MathF.PI / 2, MathUtils.VectorAngleSigned(x, -y, z));
        CoreAssert.Near(MathF.PI / 2, MathUtils.DotProductAngle(x, y));
        // Lengths drop out, and identical directions must give exactly 0 with no rounding left
        // over.
        Assert.Equal(0f, MathUtils.DotProductAngle(x * 3, x * 3));
        CoreAssert.Near(-2f, MathUtils.VectorMagnitudeInDirection(new Vector3(-2, 5, 0), x));
        // A zero direction has no unit vector, so the answer is 0 instead of NaN.
        Assert.Equal(0f, MathUtils.VectorMagnitudeInDirection(new Vector3(-2, 5, 0), new Vector3(0, 0, 0)));
    }

    [Fact]
    public void VectorAngleSignedOfParallelVectorsIsNeverNaN()
    {
        // Normalising such vectors can give a dot product a hair above 1.
        for (int i = 1; i < 200; i++)
        {
            // Runs through 199 directions to give rounding many chances to push the dot product
            // over 1, where an arc cosine is NaN. The y component stays above 1, so no vector is
            // zero.
            var v = new Vector3(i * 0.37f, i * 0.11f + 1, 3f - i * 0.05f);
            float angle = MathUtils.VectorAngleSigned(v, v * 2.5f, new Vector3(0, 1, 0));
            Assert.False(float.IsNaN(angle), $"NaN for {v}");
            CoreAssert.Near(0f, angle, 1e-3f);
        }
    }

    [Fact]
    public void ClampVectorToDirectionTurnsTowardsTheLimitAndKeepsTheLength()
    {
        // The vector stands 90 degrees from the axis and may stand only 30, so it turns within
        // their plane to (2 cos 30, 2 sin 30), which is about (1.73, 1).
        Vector3 clamped = MathUtils.ClampVectorToDirection(new Vector3(0, 2, 0), new Vector3(1, 0, 0), 30);
        CoreAssert.Near(2f, clamped.magnitude);
        CoreAssert.Near(new Vector3(2 * MathF.Cos(MathF.PI / 6), 1, 0), clamped);
        // At or inside the limit the input comes back unchanged, hence the exact comparison.
        Assert.Equal(new Vector3(0, 2, 0), MathUtils.ClampVectorToDirection(new Vector3(0, 2, 0), new Vector3(1, 0, 0), 90));
        Assert.Equal(new Vector3(0, 2, 0), MathUtils.ClampVectorToDirection(new Vector3(0, 2, 0), new Vector3(1, 0, 0), 120));
    }

    [Fact]
    public void LookRotationExtendedCarriesOneFrameOntoAnother()
    {
        // The last two vectors form the frame that is carried onto the first two: +z goes to +x,
        // while +y stays.
        Quaternion r = MathUtils.LookRotationExtended(new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0));
        CoreAssert.Near(new Vector3(1, 0, 0), r * new Vector3(0, 0, 1));
        CoreAssert.Near(new Vector3(0, 1, 0), r * new Vector3(0, 1, 0));
    }

    [Fact]
    public void CatenaryTooShortOrVerticalIsDrawnStraight()
    {
        Vector3 start = new(0, 0, 0), end = new(4, 0, 0);
        // A rope of 3 cannot span a gap of 4, so only the two ends are returned.
        Assert.Equal(new[] { start, end }, MathUtils.CalculateCatenaryPoints(start, end, 3, 10));
        Vector3 below = new(0, -3, 0);
        // The rope is long enough here, but with no horizontal distance there is no curve to
        // solve.
        Assert.Equal(new[] { start, below }, MathUtils.CalculateCatenaryPoints(start, below, 5, 10));
    }

    [Fact]
    public void CatenaryHangsBelowTheStraightLine()
    {
        Vector3 start = new(1, 2, 3), end = new(5, 3, 6);
        // The stray point shows that the list is emptied before it is filled; otherwise points[0]
        // would be (9, 9, 9).
        var points = new List<Vector3> { new(9, 9, 9) };
        MathUtils.CalculateCatenaryPoints(start, end, 8, 16, points);
        Assert.True(points.Count > 3);
        CoreAssert.Near(start, points[0], 1e-2f);
        // The last point is the given end itself, not a computed one, so it must match exactly.
        Assert.Equal(end, points[^1]);
        Vector3 chord = end - start;
        // The two ends are left out because they lie on the chord, not below it.
        for (int i = 1; i < points.Count - 1; i++)
        {
            Vector3 p = points[i];
            // Same vertical plane as the ends, and below the chord at that horizontal distance.
            float along = new Vector2(p.x - start.x, p.z - start.z).magnitude / new Vector2(chord.x, chord.z).magnitude;
            // The cross product is the normal of the vertical plane through both ends, so a dot
            // product of zero means the point lies in that plane.
            CoreAssert.Near(0f, Vector3.Dot(p - start, Vector3.Cross(chord, new Vector3(0, 1, 0)).normalized), 1e-3f);
            Assert.True(p.y < start.y + chord.y * along, $"point {i} at {p} is not below the chord");
        }
        // The rope is longer than the span, so it sags below both ends.
        Assert.Contains(points, p => p.y < start.y - 0.5f);
    }
}
