/*
 * Fixes the behaviour of the float and integer vector types, along with the scalar SmoothDamp. The
 * tests cover how results are built (products, angles, projection, bounded movement, damping) and
 * how values are compared, indexed, converted and printed. Assert.Equal goes through the exact
 * Equals, so it is used where no rounding is expected; MathAssert.Near takes the computed results.
 * The tests share no fields, and the one that switches the thread's culture puts it back.
 */
using System.Globalization;
using Engine;

namespace Engine.Tests.MathTypes;

public class VectorTests
{
    [Fact]
    public void NormalizeBelowThresholdGivesZero()
    {
        // The cut-off lies between 9e-6, which collapses to zero, and 2e-5, which still becomes a
        // unit vector. Equals is used because the tolerant == would also accept a tiny leftover as
        // zero.
        Assert.True(new Vector3(1e-6f, 0, 0).normalized.Equals(Vector3.zero));
        Assert.True(new Vector2(0, 9e-6f).normalized.Equals(Vector2.zero));
        Assert.True(new Vector4(0, 0, 0, 1e-6f).normalized.Equals(Vector4.zero));
        MathAssert.Near(1f, new Vector3(2e-5f, 0, 0).normalized.magnitude);
        MathAssert.Near(new Vector3(0.6f, 0, 0.8f), new Vector3(3, 0, 4).normalized);
        var v = new Vector3(0, 0, 1e-6f);
        v.Normalize();
        Assert.True(v.Equals(Vector3.zero));
    }

    [Fact]
    public void EqualityIsApproximateButEqualsIsExact()
    {
        var a = new Vector3(1, 2, 3);
        // The difference of 5e-6 is large enough to survive in a float near 1, so == must forgive
        // it while Equals must not.
        var b = new Vector3(1 + 5e-6f, 2, 3);
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.True(a != new Vector3(1.001f, 2, 3));
        Assert.True(new Vector2(1, 1) == new Vector2(1, 1 + 5e-6f));
    }

    [Fact]
    public void CrossFollowsTheLeftHandedFrame()
    {
        Assert.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));
        Assert.Equal(Vector3.right, Vector3.Cross(Vector3.up, Vector3.forward));
        // In two dimensions the cross product is a number, x1 * y2 - y1 * x2, here 0 * 0 - 1 * 1 =
        // -1.
        Assert.Equal(-1f, Vector2.Cross(Vector2.up, Vector2.right));
    }

    [Fact]
    public void AnglesAndSignedAngles()
    {
        Assert.Equal(90f, Vector3.Angle(Vector3.right, Vector3.up), 3);
        Assert.Equal(180f, Vector3.Angle(Vector3.right, Vector3.left), 3);
        // A zero vector has no direction; the answer is 0 rather than NaN.
        Assert.Equal(0f, Vector3.Angle(Vector3.zero, Vector3.up));
        // Positive about up is clockwise looking down the axis: forward to right.
        Assert.Equal(90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up), 3);
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.right, Vector3.forward, Vector3.up), 3);
        // In the plane counter-clockwise is positive, so right to up is 90, and up to the
        // diagonal, a clockwise turn, is -45.
        Assert.Equal(90f, Vector2.SignedAngle(Vector2.right, Vector2.up), 3);
        Assert.Equal(-45f, Vector2.SignedAngle(Vector2.up, new Vector2(1, 1)), 3);
    }

    [Fact]
    public void ProjectionAndReflection()
    {
        var v = new Vector3(3, 4, 5);
        // The length of the axis must cancel out: (v . n) / (n . n) = 40 / 100, times 10 gives 4.
        // A zero axis would divide by zero there, and the result two lines down must be zero
        // instead.
        MathAssert.Near(new Vector3(0, 4, 0), Vector3.Project(v, new Vector3(0, 10, 0)));
        MathAssert.Near(new Vector3(3, 0, 5), Vector3.ProjectOnPlane(v, Vector3.up));
        Assert.Equal(Vector3.zero, Vector3.Project(v, Vector3.zero));
        // Reflection is d - 2 (d . n) n. Here d . n is -1, so twice the normal is added: (1, -1,
        // 0) becomes (1, 1, 0).
        MathAssert.Near(new Vector3(1, 1, 0), Vector3.Reflect(new Vector3(1, -1, 0), Vector3.up));
        MathAssert.Near(new Vector2(-1, -1), Vector2.Reflect(new Vector2(1, -1), Vector2.left));
    }

    [Fact]
    public void MoveTowardsAndClampMagnitudeNeverOvershoot()
    {
        MathAssert.Near(new Vector3(0, 0, 1), Vector3.MoveTowards(Vector3.zero, new Vector3(0, 0, 10), 1));
        // A step beyond the target returns exactly the target, hence the exact comparison. The
        // next line starts at the target, where the distance to divide by is zero.
        Assert.Equal(new Vector3(0, 0, 10), Vector3.MoveTowards(Vector3.zero, new Vector3(0, 0, 10), 100));
        Assert.Equal(new Vector2(3, 4), Vector2.MoveTowards(new Vector2(3, 4), new Vector2(3, 4), 1));
        // Length 5 is cut to 1, a factor of 0.2. The vector of length 0.5 below is under the limit
        // and must come back unchanged to the last bit.
        MathAssert.Near(new Vector3(0, 3, 4) * 0.2f, Vector3.ClampMagnitude(new Vector3(0, 3, 4), 1));
        Assert.Equal(new Vector3(0, 0.3f, 0.4f), Vector3.ClampMagnitude(new Vector3(0, 0.3f, 0.4f), 1));
    }

    [Fact]
    public void SlerpTurnsDirectionAndLerpsLength()
    {
        // Direction and length are blended separately: halfway between lengths 1 and 3 is 2, at 45
        // degrees. Blending the components would give (0.5, 1.5, 0), which is neither.
        Vector3 mid = Vector3.Slerp(Vector3.right, Vector3.up * 3, 0.5f);
        MathAssert.Near(2f, mid.magnitude);
        MathAssert.Near(45f, Vector3.Angle(Vector3.right, mid), 0.01f);
        MathAssert.Near(Vector3.up * 3, Vector3.Slerp(Vector3.right, Vector3.up * 3, 5f));
        // Opposite directions still give a unit vector at a right angle halfway.
        Vector3 half = Vector3.Slerp(Vector3.forward, Vector3.back, 0.5f);
        MathAssert.Near(1f, half.magnitude);
        MathAssert.Near(0f, Vector3.Dot(half, Vector3.forward));
    }

    [Fact]
    public void RotateTowardsLimitsTurnAndLengthChange()
    {
        // The third argument limits the turn in radians, the fourth the change in length. PI / 6
        // allows 30 of the 90 degrees, and the length goes from 1 towards 4 by 1, to 2.
        Vector3 r = Vector3.RotateTowards(Vector3.forward, Vector3.right * 4, Mathf.PI / 6, 1);
        MathAssert.Near(30f, Vector3.Angle(Vector3.forward, r), 0.01f);
        MathAssert.Near(2f, r.magnitude);
        MathAssert.Near(Vector3.right * 4, Vector3.RotateTowards(Vector3.forward, Vector3.right * 4, 10, 10));
        // A negative turn goes away from the target, but no further than opposite it.
        Vector3 away = Vector3.RotateTowards(Vector3.forward, Vector3.right, -10, 0);
        MathAssert.Near(Vector3.left, away);
    }

    [Fact]
    public void SmoothDampApproachesWithoutOvershootAndStopsAtTarget()
    {
        // SmoothDamp keeps its speed in vel between calls, so the same variable must be passed
        // through the whole loop. Starting at zero speed gives the smooth run-in.
        Vector3 pos = Vector3.zero, vel = Vector3.zero, target = new(10, 0, 0);
        float last = 0f;
        for (int i = 0; i < 300; i++)
        {
            pos = Vector3.SmoothDamp(pos, target, ref vel, 0.3f, Mathf.Infinity, 1f / 60f);
            // Each frame may neither fall back nor pass 10, apart from rounding.
            Assert.True(pos.x >= last - 1e-5f && pos.x <= 10f + 1e-5f);
            last = pos.x;
        }
        MathAssert.Near(target, pos, 1e-3f);

        float f = 0f, fv = 0f;
        // The cap of 2 units per second matters here: covering 1 unit takes at least 0.5 seconds,
        // and the 60 steps of 0.02 allow 1.2.
        for (int i = 0; i < 60; i++) f = Mathf.SmoothDamp(f, 1f, ref fv, 0.1f, 2f, 0.02f);
        MathAssert.Near(1f, f, 1e-3f);
        // maxSpeed limits the first step: at most maxSpeed * dt.
        float g = 0f, gv = 0f;
        // The distance and the short smoothing time call for a far bigger jump, but 5 * 0.1 allows
        // at most 0.5.
        g = Mathf.SmoothDamp(g, 100f, ref gv, 0.01f, 5f, 0.1f);
        Assert.InRange(g, 0f, 0.5f + 1e-4f);
    }

    [Fact]
    public void IndexersReadWriteAndRejectBadIndices()
    {
        var v = new Vector3(1, 2, 3);
        v[1] = 9;
        Assert.Equal(9f, v.y);
        // The indexer must check the range itself, at both ends: 3 is one past the last component,
        // and -1 below is under the first.
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
        var q = new Vector4(1, 2, 3, 4);
        Assert.Equal(4f, q[3]);
        Assert.Throws<IndexOutOfRangeException>(() => new Vector2Int(1, 2)[-1]);
    }

    [Fact]
    public void ImplicitConversionsDropOrZeroTheExtraComponents()
    {
        Vector3 v3 = new Vector2(1, 2);
        Assert.Equal(new Vector3(1, 2, 0), v3);
        Vector2 v2 = new Vector3(1, 2, 3);
        Assert.Equal(new Vector2(1, 2), v2);
        Vector4 v4 = new Vector3(1, 2, 3);
        Assert.True(v4.Equals(new Vector4(1, 2, 3, 0)));
        // Going from four components to three drops w and does not divide by it: (1, 2, 3, 4)
        // gives (1, 2, 3), not (0.25, 0.5, 0.75).
        Vector3 back = new Vector4(1, 2, 3, 4);
        Assert.Equal(new Vector3(1, 2, 3), back);
        Vector2 fromInt = new Vector2Int(3, -4);
        Assert.Equal(5f, fromInt.magnitude);
    }

    [Fact]
    public void IntegerVectorsRoundHalvesToEvenAndFloorNegatives()
    {
        // Halves go to the even neighbour: 2.5 becomes 2 while 3.5 becomes 4, with the same sizes
        // for negative input.
        Assert.Equal(new Vector2Int(2, -2), Vector2Int.RoundToInt(new Vector2(2.5f, -2.5f)));
        Assert.Equal(new Vector3Int(4, -4, 0), Vector3Int.RoundToInt(new Vector3(3.5f, -3.5f, 0.4f)));
        // Floor takes -0.5 down to -1, where a cast to int would cut it to 0.
        Assert.Equal(new Vector3Int(-1, 0, 1), Vector3Int.FloorToInt(new Vector3(-0.5f, 0.5f, 1f)));
        Assert.Equal(new Vector2Int(0, 1), Vector2Int.CeilToInt(new Vector2(-0.5f, 0.5f)));
        var c = new Vector3Int(5, -5, 0);
        // Clamp works in place and per component: 5 drops to 1 and -5 rises to 0.
        c.Clamp(Vector3Int.zero, Vector3Int.one);
        Assert.Equal(new Vector3Int(1, 0, 0), c);
        Assert.Equal(25, new Vector2Int(3, 4).sqrMagnitude);
    }

    [Fact]
    public void TextFormUsesTwoDecimalsAndInvariantCulture()
    {
        // The current culture outlives the test on this thread, so it is restored in the finally
        // block even when an assertion fails. German writes a decimal comma, which would show up
        // if formatting followed the current culture.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("(1.00, 2.00, 3.00)", new Vector3(1, 2, 3).ToString());
            Assert.Equal("(0.50, -1.25)", new Vector2(0.5f, -1.25f).ToString());
            Assert.Equal("(1.000, 2.000, 3.000, 4.000)", new Vector4(1, 2, 3, 4).ToString("F3"));
            Assert.Equal("(1, 2, 3)", new Vector3Int(1, 2, 3).ToString());
            Assert.Equal("(0.00, 0.00, 0.00, 1.00)", Quaternion.identity.ToString());
            Assert.Equal("v=(1.0, 2.0)", $"v={new Vector2(1, 2):F1}");
            // written into a buffer (as log lines are), the same text; a buffer one short takes nothing
            Span<char> buffer = stackalloc char[32];
            Assert.True(new Vector3(1, 2, 3).TryFormat(buffer, out int n, default, null));
            Assert.Equal("(1.00, 2.00, 3.00)", buffer[..n].ToString());
            // The text is 18 characters long, so 17 is one too few. A failed call must also reset
            // n, which still holds 18 from the call before.
            Assert.False(new Vector3(1, 2, 3).TryFormat(buffer[..17], out n, default, null));
            Assert.Equal(0, n);
            Assert.Equal("(0.00, 0.00, 0.00, 1.00) (1.00, -2.00)", $"{Quaternion.identity} {new Vector2(1, -2)}");
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void NumericsConversionsKeepComponents()
    {
        var v = new Vector3(1, -2, 3);
        Assert.Equal(new System.Numerics.Vector3(1, -2, 3), v.ToNumerics());
        Assert.Equal(v, Vector3.FromNumerics(v.ToNumerics()));
        Assert.Equal(new Vector2(4, 5), Vector2.FromNumerics(new System.Numerics.Vector2(4, 5)));
        // Equals is exact, so the round trip may not alter a single bit.
        Assert.True(new Vector4(1, 2, 3, 4).Equals(Vector4.FromNumerics(new Vector4(1, 2, 3, 4).ToNumerics())));
        Quaternion q = Quaternion.Euler(10, 20, 30);
        Assert.True(q.Equals(Quaternion.FromNumerics(q.ToNumerics())));
        // Both rotate a vector the same way (the component formula is the same).
        Vector3 p = new(0.3f, 1, -2);
        MathAssert.Near(q * p, Vector3.FromNumerics(System.Numerics.Vector3.Transform(p.ToNumerics(), q.ToNumerics())));
    }
}
