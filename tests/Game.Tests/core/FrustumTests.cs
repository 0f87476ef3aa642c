/*
 * Checks a view frustum built from position, rotation, near and far distance, vertical field of
 * view in degrees and aspect ratio. Most tests share one axis-aligned 90 degree frustum, whose
 * half width and half height at depth z equal z, so expected values can be worked out by hand. The
 * last test builds a turned, wider one to show that pose and aspect reach the corners.
 */
using Engine;

public class FrustumTests
{
    // At the origin looking along +z: near 1, far 10, 90 degrees, square.
    private static readonly Frustum View = new(new Vector3(0, 0, 0), Quaternion.identity, 1, 10, 90, 1);

    [Fact]
    public void CornersAndInwardNormals()
    {
        // With tan 45 = 1, the far corners lie 10 out on x and y, and the near corners 1 out.
        CoreAssert.Near(new Vector3(-10, 10, 10), View.FarTopLeftCorner);
        CoreAssert.Near(new Vector3(10, -10, 10), View.FarBottomRightCorner);
        CoreAssert.Near(new Vector3(1, -1, 1), View.NearBottomRightCorner);
        CoreAssert.Near(new Vector3(-1, 1, 1), View.NearTopLeftCorner);
        CoreAssert.Near(new Vector3(0, 0, -1), View.FarPlane.normal);
        CoreAssert.Near(new Vector3(0, 0, 1), View.NearPlane.normal);
        // The side faces slope at 45 degrees, so their inward normals have two equal parts of
        // sqrt(0.5).
        float h = MathF.Sqrt(0.5f);
        CoreAssert.Near(new Vector3(h, 0, h), View.LeftPlane.normal);
        CoreAssert.Near(new Vector3(-h, 0, h), View.RightPlane.normal);
        CoreAssert.Near(new Vector3(0, -h, h), View.TopPlane.normal);
        CoreAssert.Near(new Vector3(0, h, h), View.BottomPlane.normal);
        // The ray follows the edge from near corner (-1, 1, 1) to far corner (-10, 10, 10), a
        // difference of (-9, 9, 9).
        CoreAssert.Near(new Vector3(-9, 9, 9).normalized, View.TopLeftRay.direction);
    }

    [Fact]
    public void ContainsPointWithTolerance()
    {
        Assert.True(View.ContainsPoint(new Vector3(0, 0, 5), 0));
        Assert.False(View.ContainsPoint(new Vector3(0, 0, 0.5f), 0));
        // The point is exactly 0.5 in front of the near plane, so this also shows that the
        // tolerance limit is inclusive.
        Assert.True(View.ContainsPoint(new Vector3(0, 0, 0.5f), 0.5f));
        Assert.True(View.ContainsPoint(new Vector3(0, 0, 10), 0));
        Assert.False(View.ContainsPoint(new Vector3(0, 0, 5), -4f)); // 3.54 from the side faces
        Assert.False(View.ContainsPoint(new Vector3(6, 0, 5), 0));
    }

    [Fact]
    public void SignedDistanceIsNegativeInside()
    {
        // The nearest face decides: the near plane is 1 away, the side faces 2 * sqrt(0.5), about
        // 1.41.
        CoreAssert.Near(-1f, View.GetSignedDistanceToPoint(new Vector3(0, 0, 2)));
        CoreAssert.Near(2f, View.GetSignedDistanceToPoint(new Vector3(0, 0, 12)));
    }

    [Fact]
    public void ContainsBoundsNeedsTheWholeBox()
    {
        Assert.True(View.ContainsBounds(new Bounds(new Vector3(0, 0, 5), new Vector3(1, 1, 1)), 0));
        var overlapping = new Bounds();
        // The box's corner (0, 1, 6) is inside but its x range reaches far past the left face, so
        // overlap alone must not count.
        overlapping.SetMinMax(new Vector3(-20, -1, 4), new Vector3(0, 1, 6));
        Assert.False(View.ContainsBounds(overlapping, 0));
    }

    [Fact]
    public void EdgeRaysMeetAPlaneOrAllOutputsAreZero()
    {
        // A plane holds the points where dot(normal, p) + distance = 0, so this one is z = 5.
        Assert.True(View.IntersectsPlane(new Plane(new Vector3(0, 0, 1), -5f), out Vector3 bl, out Vector3 tl, out Vector3 br, out Vector3 tr));
        CoreAssert.Near(new Vector3(-5, -5, 5), bl);
        CoreAssert.Near(new Vector3(-5, 5, 5), tl);
        CoreAssert.Near(new Vector3(5, -5, 5), br);
        CoreAssert.Near(new Vector3(5, 5, 5), tr);

        // The left-hand rays run towards negative x and can't meet x = 20, so the call fails and
        // the outputs are zero.
        Assert.False(View.IntersectsPlane(new Plane(new Vector3(1, 0, 0), -20f), out bl, out tl, out br, out tr));
        Assert.Equal(new Vector3(0, 0, 0), bl);
        Assert.Equal(new Vector3(0, 0, 0), tr);

        // Only the right-hand rays reach the plane x = 5; the ones already found are cleared too.
        Assert.False(View.IntersectsPlane(new Plane(new Vector3(1, 0, 0), -5f), out bl, out tl, out br, out tr));
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(0, 0, 0)), (br, tr));
    }

    [Fact]
    public void PoseTurnsTheWholeFrustum()
    {
        var turned = new Frustum(new Vector3(0, 2, 0), Quaternion.Euler(0, 90, 0), 1, 10, 60, 2);
        Assert.True(turned.ContainsPoint(new Vector3(5, 2, 0), 0));
        // This point lies straight ahead of an unturned frustum at the same position, so it fails
        // only because of the rotation.
        Assert.False(turned.ContainsPoint(new Vector3(0, 2, 5), 0));
        float halfHeight = MathF.Tan(MathF.PI / 6) * 10;
        // The yaw of 90 degrees turns forward to +x and left to +z. Half the height is tan(30) *
        // 10, about 5.77, and the aspect of 2 doubles it for the width.
        CoreAssert.Near(new Vector3(10, 2 + halfHeight, 2 * halfHeight), turned.FarTopLeftCorner, 1e-3f);
    }
}
