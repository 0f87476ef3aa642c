/*
 * Checks helpers for quaternions, matrices, planes and vector ordering by their geometric effect.
 * Rotations are mostly judged by where they send the axis vectors, or compared as rotations, not
 * component by component. Forward is +z, up is +y and right is +x, and a positive turn about y
 * carries forward towards right.
 */
using Engine;

public class RotationExtensionsTests
{
    [Fact]
    public void AxisDirectionsFollowTheRotation()
    {
        Quaternion identity = Quaternion.identity;
        CoreAssert.Near(new Vector3(0, 0, 1), identity.GetForwardVector());
        CoreAssert.Near(new Vector3(0, -1, 0), identity.GetDownVector());
        Quaternion yaw = Quaternion.Euler(0, 90, 0);
        CoreAssert.Near(new Vector3(1, 0, 0), yaw.GetForwardVector());
        CoreAssert.Near(new Vector3(0, 0, -1), yaw.GetRightVector());
        CoreAssert.Near(new Vector3(0, 0, 1), yaw.GetLeftVector());
        CoreAssert.Near(new Vector3(-1, 0, 0), yaw.GetBackVector());
    }

    [Fact]
    public void AddAndSubtractRotation()
    {
        Quaternion q = Quaternion.Euler(20, 40, 60);
        CoreAssert.SameRotation(q, q.AddRotation(Quaternion.identity));
        CoreAssert.SameRotation(Quaternion.identity, q.SubtractRotation(q));
        // The added rotation is applied first, in q's own frame.
        Quaternion turned = Quaternion.Euler(0, 90, 0).AddRotation(Quaternion.Euler(90, 0, 0));
        // The pitch first sends forward straight down, and the yaw about y then leaves it there.
        // In the opposite order forward would end at (1, 0, 0).
        CoreAssert.Near(new Vector3(0, -1, 0), turned.GetForwardVector());
        // Subtracting undoes an addition of the same rotation because both work on the same side
        // of q.
        CoreAssert.SameRotation(q, q.AddRotation(Quaternion.Euler(0, 30, 0)).SubtractRotation(Quaternion.Euler(0, 30, 0)));
    }

    [Fact]
    public void NormalizedScalesToUnitLengthAndLeavesTheZeroQuaternionValid()
    {
        Quaternion n = new Quaternion(0, 0, 0, 2).Normalized();
        Assert.Equal((0f, 0f, 0f, 1f), (n.x, n.y, n.z, n.w));
        // A zero quaternion has no length to divide by; the result must still be a usable rotation
        // and not NaN.
        Assert.True(new Quaternion(0, 0, 0, 0).Normalized().IsValid());
    }

    [Theory]
    [InlineData(0, 0, 0, 1, true)]
    [InlineData(0, 0, 0, 0, false)]
    [InlineData(0, 0, 0, 1.1f, false)]
    [InlineData(float.NaN, 0, 0, 1, false)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, true)]
    public void IsValidNeedsUnitLengthAndNoNaN(float x, float y, float z, float w, bool expected) =>
        Assert.Equal(expected, new Quaternion(x, y, z, w).IsValid());

    [Fact]
    public void ReflectMirrorsForwardAndUp()
    {
        // The argument is the normal of the mirror plane, so forward flips along z while up, lying
        // in the plane, stays.
        Quaternion r = Quaternion.identity.Reflect(new Vector3(0, 0, 1));
        CoreAssert.Near(new Vector3(0, 0, -1), r.GetForwardVector());
        CoreAssert.Near(new Vector3(0, 1, 0), r.GetUpVector());
        Quaternion tilted = Quaternion.Euler(0, 30, 0).Reflect(new Vector3(1, 0, 0));
        Vector3 f = Quaternion.Euler(0, 30, 0).GetForwardVector();
        // Mirroring across x changes only the sign of x: forward (0.5, 0, 0.87) becomes (-0.5, 0,
        // 0.87).
        CoreAssert.Near(new Vector3(-f.x, f.y, f.z), tilted.GetForwardVector());
    }

    [Fact]
    public void MatrixGivesBackTranslationRotationAndScale()
    {
        Quaternion rotation = Quaternion.Euler(10, 70, -30);
        // Unequal scales make sure that each axis length is read on its own and removed before the
        // rotation is taken.
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(1, 2, 3), rotation, new Vector3(2, 3, 4));
        CoreAssert.Near(new Vector3(2, 3, 4), m.GetScale());
        CoreAssert.Near(new Vector3(1, 2, 3), m.GetTranslation());
        CoreAssert.SameRotation(rotation, m.GetRotation());
    }

    [Fact]
    public void PlaneOriginIsItsPointNearestTheWorldOrigin()
    {
        // Points on the plane satisfy normal · p + d = 0, so the nearest one is -d times the unit
        // normal: d = -2 gives (0, 2, 0).
        CoreAssert.Near(new Vector3(0, 2, 0), new Plane(new Vector3(0, 1, 0), -2f).GetOrigin());
        CoreAssert.Near(new Vector3(-3, 0, 0), new Plane(new Vector3(1, 0, 0), 3f).GetOrigin());
    }

    [Fact]
    public void MagnitudeComparerOrdersShortestFirst()
    {
        var comparer = new VectorMagnitudeComparer();
        // Only length counts, so opposite signs and different axes still compare as equal.
        Assert.Equal(0, comparer.Compare(new Vector3(3, 0, 0), new Vector3(0, -3, 0)));
        Assert.Equal(-1, comparer.Compare(new Vector3(1, 0, 0), new Vector3(0, 2, 0)));
        Assert.Equal(1, comparer.Compare(new Vector3(0, 2, 0), new Vector3(1, 0, 0)));
        // A NaN length fails both less-than and greater-than tests, so the comparer needs a fixed
        // place for it, before all numbers, to keep sorting consistent.
        var list = new List<Vector3> { new(0, 5, 0), new(float.NaN, 0, 0), new(1, 0, 0) };
        list.Sort(comparer);
        Assert.True(float.IsNaN(list[0].x));
        Assert.Equal(new Vector3(1, 0, 0), list[1]);
    }
}
