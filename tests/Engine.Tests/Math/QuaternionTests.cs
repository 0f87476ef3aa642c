/*
 * Pins down the rotation conventions of the quaternion type: left-handed turns, Euler order z, x,
 * y, right operand first, and unit results for degenerate input. The first class works with
 * hand-picked cases whose answers are known. The second sweeps a repeatable set of orientations
 * through Euler angles, matrices and look rotations and demands the same turn back. Comparisons
 * mostly go through the rotation rather than the components, since a quaternion and its negation
 * describe the same turn.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class QuaternionTests
{
    [Fact]
    public void PositiveTurnsFollowTheLeftHandedFrame()
    {
        // Yaw +90 faces right; the same rule, cycled through the axes, gives the pitch and roll senses.
        MathAssert.Near(Vector3.right, Quaternion.AngleAxis(90, Vector3.up) * Vector3.forward);
        // Positive pitch tips forward downwards, so looking up needs a negative x angle.
        MathAssert.Near(Vector3.down, Quaternion.AngleAxis(90, Vector3.right) * Vector3.forward);
        MathAssert.Near(Vector3.forward, Quaternion.AngleAxis(90, Vector3.right) * Vector3.up);
        MathAssert.Near(Vector3.up, Quaternion.AngleAxis(90, Vector3.forward) * Vector3.right);
        // The axis need not be unit length.
        MathAssert.Near(Vector3.right, Quaternion.AngleAxis(90, new Vector3(0, 5, 0)) * Vector3.forward);
        // A zero axis names no direction, so the angle is ignored and the result is exactly
        // identity, with no division by the zero length.
        Assert.Equal(Quaternion.identity, Quaternion.AngleAxis(45, Vector3.zero));
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 30f, 0f)]
    [InlineData(0f, 0f, 30f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-40f, 170f, -100f)]
    [InlineData(89f, 45f, 12f)]
    public void EulerAppliesZThenXThenY(float x, float y, float z)
    {
        // The rightmost factor acts first, so this product spells out z, then x, then y as three
        // single-axis turns.
        Quaternion expected = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right) * Quaternion.AngleAxis(z, Vector3.forward);
        MathAssert.SameRotation(expected, Quaternion.Euler(x, y, z));
        MathAssert.SameRotation(expected, Quaternion.Euler(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 135f, 225f)]
    [InlineData(-30f, -60f, -90f)]
    [InlineData(80f, 350f, 5f)]
    [InlineData(270f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void EulerAnglesRoundTripWithComponentsInRange(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        for (int i = 0; i < 3; i++) Assert.InRange(e[i], 0f, 359.99999f);
        MathAssert.SameRotation(q, Quaternion.Euler(e));
        // Within the principal range the angles themselves come back.
        if (x is > -90 and < 90)
        {
            // NearAngle has to compare modulo 360, because the returned angles are not negative:
            // an input of -30 comes back as 330. The row with x = 270 skips this block, since that
            // pitch lies outside the principal range.
            MathAssert.NearAngle(x, e.x, 0.01f);
            MathAssert.NearAngle(y, e.y, 0.01f);
            MathAssert.NearAngle(z, e.z, 0.01f);
        }
    }

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same line and cannot be told apart.
    /// With x = 90 just y - z matters, so (90, 30, 40) is the same turn as (90, -10, 0). That is
    /// why the pitch and the whole rotation are checked, but not y and z.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 200f, 10f)]
    public void EulerAnglesAtStraightUpOrDownStillReproduceTheRotation(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        MathAssert.NearAngle(x, e.x, 0.05f);
        MathAssert.SameRotation(q, Quaternion.Euler(e), 0.05f);
    }

    [Fact]
    public void NegativeZeroAndTinyNegativeAnglesStayInsideTheRange()
    {
        Vector3 e = Quaternion.Euler(-0.00001f, -1e-9f, 0f).eulerAngles;
        for (int i = 0; i < 3; i++) Assert.InRange(e[i], 0f, 359.99999f);
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUpInThePlane()
    {
        Vector3 dir = new Vector3(1, 2, 3).normalized;
        Quaternion q = Quaternion.LookRotation(dir, Vector3.up);
        MathAssert.Near(dir, q * Vector3.forward);
        Vector3 up = q * Vector3.up;
        // Together with the next check this fixes up: it lies in the plane of world up and dir,
        // and on the upper side of it. The plane test alone would also accept an upside-down
        // result.
        Assert.True(up.y > 0f);
        MathAssert.Near(0f, Vector3.Dot(up, Vector3.Cross(Vector3.up, dir).normalized));
        MathAssert.Near(Vector3.Cross(Vector3.up, dir).normalized, q * Vector3.right);

        // Without an up argument the outcome must be a plain yaw about world up.
        MathAssert.SameRotation(Quaternion.AngleAxis(90, Vector3.up), Quaternion.LookRotation(Vector3.right));
        MathAssert.SameRotation(Quaternion.AngleAxis(180, Vector3.up), Quaternion.LookRotation(Vector3.back));
    }

    [Fact]
    public void LookRotationDegenerateInputs()
    {
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));
        // Up parallel to forward: still looks the right way, no NaN.
        Quaternion q = Quaternion.LookRotation(Vector3.up, Vector3.up);
        MathAssert.Near(Vector3.up, q * Vector3.forward);
        // NaN spreads through addition, so one sum tests the four components together.
        Assert.False(float.IsNaN(q.x + q.y + q.z + q.w));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, -3f, 0.5f, 2f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)] // opposite
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)] // opposite along x
    [InlineData(0f, 1f, 0f, 0f, 3f, 0f)]  // same direction
    public void FromToRotationTurnsOneDirectionOntoTheOther(float ax, float ay, float az, float bx, float by, float bz)
    {
        // For opposite directions the cross product is zero and gives no axis. A half turn about
        // any perpendicular axis is right, so the checks look at where a lands, the unit length
        // and the angle, not at the components of q.
        Vector3 a = new(ax, ay, az), b = new(bx, by, bz);
        Quaternion q = Quaternion.FromToRotation(a, b);
        // Rotation keeps length, so both sides are normalized before comparing directions; the
        // inputs differ in length, as with (0, 1, 0) and (0, 3, 0).
        MathAssert.Near(b.normalized, (q * a).normalized);
        MathAssert.Near(1f, Quaternion.Dot(q, q));
        // The shortest turn: its angle is the angle between the directions.
        MathAssert.Near(Vector3.Angle(a, b), Quaternion.Angle(Quaternion.identity, q), 0.01f);
    }

    [Fact]
    public void SlerpClampsAndTakesTheShortArc()
    {
        Quaternion a = Quaternion.identity, b = Quaternion.AngleAxis(90, Vector3.up);
        MathAssert.SameRotation(Quaternion.AngleAxis(45, Vector3.up), Quaternion.Slerp(a, b, 0.5f));
        // Slerp clamps t, so 2 stops at b and -1 at a. The unclamped form carries on along the
        // arc: twice 90 degrees is 180.
        MathAssert.SameRotation(b, Quaternion.Slerp(a, b, 2f));
        MathAssert.SameRotation(a, Quaternion.Slerp(a, b, -1f));
        MathAssert.SameRotation(Quaternion.AngleAxis(180, Vector3.up), Quaternion.SlerpUnclamped(a, b, 2f));
        // -b is the same turn as b: the halfway point must still be 45 degrees, not the long way round.
        Quaternion negB = new(-b.x, -b.y, -b.z, -b.w);
        MathAssert.SameRotation(Quaternion.AngleAxis(45, Vector3.up), Quaternion.Slerp(a, negB, 0.5f));
        // Lerp blends components and does not turn at an even rate, but halfway it meets Slerp by
        // symmetry, so 45 degrees is expected here too.
        MathAssert.SameRotation(Quaternion.AngleAxis(45, Vector3.up), Quaternion.Lerp(a, negB, 0.5f), 0.01f);
    }

    [Fact]
    public void RotateTowardsStepsByAtMostTheGivenAngle()
    {
        Quaternion a = Quaternion.identity, b = Quaternion.AngleAxis(90, Vector3.right);
        Quaternion step = Quaternion.RotateTowards(a, b, 30);
        MathAssert.Near(30f, Quaternion.Angle(a, step), 0.01f);
        MathAssert.SameRotation(Quaternion.AngleAxis(30, Vector3.right), step);
        // A step larger than the 90 degrees left ends at b and does not swing past it.
        MathAssert.SameRotation(b, Quaternion.RotateTowards(a, b, 500));
    }

    [Fact]
    public void AngleIsAccurateForSmallTurnsAndIgnoresSign()
    {
        // The cosine of half this angle is about 1 - 9.5e-8, finer than float can hold near 1. An
        // arccosine of the rounded dot product would give about 0.040 or 0.056 degrees, both
        // outside the tolerance, so Angle needs a method that stays exact for small turns.
        MathAssert.Near(0.05f, Quaternion.Angle(Quaternion.identity, Quaternion.AngleAxis(0.05f, Vector3.up)), 0.002f);
        Quaternion q = Quaternion.Euler(10, 20, 30);
        MathAssert.Near(0f, Quaternion.Angle(q, new Quaternion(-q.x, -q.y, -q.z, -q.w)), 0.01f);
        MathAssert.Near(120f, Quaternion.Angle(Quaternion.identity, Quaternion.AngleAxis(120, Vector3.forward)), 0.01f);
    }

    [Fact]
    public void CompositionAppliesTheRightOperandFirstAndInverseUndoes()
    {
        Quaternion yaw = Quaternion.AngleAxis(90, Vector3.up), pitch = Quaternion.AngleAxis(90, Vector3.right);
        Vector3 v = Vector3.forward;
        MathAssert.Near(yaw * (pitch * v), (yaw * pitch) * v);
        // Pitch takes forward to down, and yaw leaves down where it is. In the other order yaw
        // would take forward to right, which pitch then leaves alone, so this result tells the two
        // orders apart.
        MathAssert.Near(Vector3.down, (yaw * pitch) * v);
        Quaternion q = Quaternion.Euler(33, -71, 12);
        Vector3 p = new(1.5f, -2f, 7f);
        MathAssert.Near(p, Quaternion.Inverse(q) * (q * p));
        MathAssert.SameRotation(Quaternion.identity, q * Quaternion.Inverse(q));
    }

    [Fact]
    public void ToAngleAxisRecoversAngleAxis()
    {
        Vector3 axis = new Vector3(1, -2, 0.5f).normalized;
        Quaternion.AngleAxis(73f, axis).ToAngleAxis(out float angle, out Vector3 outAxis);
        MathAssert.Near(73f, angle, 0.01f);
        MathAssert.Near(axis, outAxis);
        // Identity has no axis of its own. The angle must be exactly 0, yet the axis still has to
        // be a unit vector that callers can use.
        Quaternion.identity.ToAngleAxis(out angle, out outAxis);
        Assert.Equal(0f, angle);
        Assert.Equal(1f, outAxis.magnitude, 5);
    }

    [Fact]
    public void EqualityIsByDotSoTheNegatedQuaternionDiffers()
    {
        Quaternion q = Quaternion.Euler(10, 20, 30);
        // Equality asks whether the dot product is close to 1. A one-degree difference already
        // lowers it to about 0.99996 and must count as different, and the negated quaternion gives
        // -1 although it is the same turn.
        Assert.True(q == Quaternion.Euler(10, 20, 30.0001f));
        Assert.False(q == new Quaternion(-q.x, -q.y, -q.z, -q.w));
        Assert.True(q != Quaternion.Euler(10, 20, 31));
    }

    [Fact]
    public void NormalizeOfZeroGivesIdentity()
    {
        Assert.Equal(Quaternion.identity, Quaternion.Normalize(new Quaternion(0, 0, 0, 0)));
        // Length 2 on w alone divides to exactly identity, so exact equality is fair. This
        // Normalize changes q in place, while the static one above returns a new value.
        Quaternion q = new(0, 0, 0, 2);
        q.Normalize();
        Assert.Equal(Quaternion.identity, q);
    }
}

/// <summary>
/// Runs 464 orientations, 400 random and 64 near or at vertical pitch, through the conversions that
/// the hand-picked cases sample thinly.
/// </summary>
public class RotationSweepTests
{
    // A fixed spread of orientations, including ones a hair away from looking straight up or down.
    private static IEnumerable<Vector3> Angles()
    {
        // The fixed seed yields the same angles in each run, so a failure can be repeated. The
        // name is qualified because plain Random would bind to Engine.Random inside this
        // namespace.
        var rng = new System.Random(1234);
        for (int i = 0; i < 400; i++)
            yield return new Vector3((float)(rng.NextDouble() * 720 - 360), (float)(rng.NextDouble() * 720 - 360), (float)(rng.NextDouble() * 720 - 360));
        // Eight pitches times eight yaw and roll pairs. Close to 90 degrees the Euler extraction
        // loses precision and has to move over to its vertical case, so values on both sides of
        // the limit are included.
        foreach (float x in new[] { 89.9f, 89.99f, 89.999f, 90f, 90.001f, -89.99f, -90f, 270.01f })
            for (int k = 0; k < 8; k++)
                yield return new Vector3(x, k * 47f, k * 31f - 100f);
    }

    [Fact]
    public void EulerAnglesRoundTripEverywhere()
    {
        foreach (Vector3 e in Angles())
        {
            Quaternion q = Quaternion.Euler(e);
            Vector3 back = q.eulerAngles;
            // The upper bound is strict: a full turn has to come back as 0, not 360.
            for (int i = 0; i < 3; i++) Assert.True(back[i] >= 0f && back[i] < 360f, $"{e} gave {back}");
            // The angles themselves may differ from the input, since a pitch beyond 90 degrees
            // comes back as another triple. The turn between the two rotations is what must
            // vanish.
            float err = Quaternion.Angle(q, Quaternion.Euler(back));
            Assert.True(err < 0.05f, $"{e} -> {back}: {err} degrees off");
        }
    }

    [Fact]
    public void MatrixRotationAndLookRotationAgreeWithTheQuaternion()
    {
        foreach (Vector3 e in Angles())
        {
            Quaternion q = Quaternion.Euler(e);
            MathAssert.SameRotation(q, Matrix4x4.Rotate(q).rotation, 0.02f);
            // Forward and up fix the third axis, so looking along the quaternion's own two axes
            // must give the same rotation back.
            MathAssert.SameRotation(q, Quaternion.LookRotation(q * Vector3.forward, q * Vector3.up), 0.02f);
        }
    }
}
