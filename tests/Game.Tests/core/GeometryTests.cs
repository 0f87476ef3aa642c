/*
 * Checks the box, capsule, cylinder, sphere and line shapes: their construction, measures,
 * containment, distance and closest points. Inputs lie mostly on the axes so that results can be
 * followed by hand, and negative, zero and degenerate sizes have their own cases. A second class
 * builds a box from a live transform hierarchy, which needs the headless host.
 */
using Engine;

public class GeometryTests
{
    /// <summary>
    /// Three different sizes, so a mix-up of axes shows up. The faces are at x = ±1, y = ±2 and z =
    /// ±4.
    /// </summary>
    private static readonly Box3 TallBox = new(new Vector3(0, 0, 0), Quaternion.identity, new Vector3(2, 4, 8));

    [Fact]
    public void BoxMeasuresAndCornerOrder()
    {
        CoreAssert.Near(new Vector3(1, 2, 4), TallBox.Extents);
        CoreAssert.Near(64f, TallBox.Volume);
        CoreAssert.Near(new Vector3(0, 2, 0), TallBox.TopFacePosition);
        CoreAssert.Near(new Vector3(0, 0, -4), TallBox.BackFacePosition);
        Vector3[] corners = TallBox.GetCorners();
        // The bottom four come first, then the top four, each clockwise seen from above starting
        // at front left. Callers that index corners depend on this order.
        Vector3[] expected =
        {
            new(-1, -2, 4), new(1, -2, 4), new(1, -2, -4), new(-1, -2, -4),
            new(-1, 2, 4), new(1, 2, 4), new(1, 2, -4), new(-1, 2, -4),
        };
        Assert.Equal(8, corners.Length);
        for (int i = 0; i < 8; i++) CoreAssert.Near(expected[i], corners[i]);
    }

    [Fact]
    public void BoxContainmentIncludesItsFacesAndClosestPointClamps()
    {
        // This is a corner, on three faces at once, and it counts as inside.
        Assert.True(TallBox.ContainsPoint(new Vector3(1, 2, 4)));
        Assert.False(TallBox.ContainsPoint(new Vector3(1.01f, 0, 0)));
        CoreAssert.Near(new Vector3(1, 0, 0), TallBox.ClosestPoint(new Vector3(5, 0, 0)));
        // A point already inside comes back unchanged instead of being pushed to the surface.
        CoreAssert.Near(new Vector3(0.5f, -1, 2), TallBox.ClosestPoint(new Vector3(0.5f, -1, 2)));
    }

    [Fact]
    public void RotatedBoxWorksInItsOwnFrame()
    {
        // A yaw of 90 degrees takes local z to world x and local x to world -z.
        var box = new Box3(new Vector3(10, 0, 0), Quaternion.Euler(0, 90, 0), new Vector3(2, 2, 6));
        // Its long axis now runs along world x.
        Assert.True(box.ContainsPoint(new Vector3(12.9f, 0, 0)));
        // Only half the local x size, 1, now extends along world z, so 2.9 is outside.
        Assert.False(box.ContainsPoint(new Vector3(10, 0, 2.9f)));
        CoreAssert.Near(new Vector3(13, 0, 0), box.ForwardFacePosition);
        CoreAssert.Near(new Vector3(1, 0, 0), box.ForwardDirection);
        // Local coordinates are in half sizes, with ±1 on the faces. (-1, 1, 1) times the extents
        // (1, 1, 3) is (-1, 1, 3), which turns into (3, 1, 1) and moves by 10 along x.
        CoreAssert.Near(new Vector3(13, 1, 1), box.TransformPoint(new Vector3(-1, 1, 1)));
        CoreAssert.Near(new Vector3(-1, 1, 1), box.InverseTransformPoint(new Vector3(13, 1, 1)));
    }

    [Fact]
    public void BoxFromMatrixAndBounds()
    {
        Quaternion rotation = Quaternion.Euler(0, 30, 0);
        var fromMatrix = new Box3(Matrix4x4.TRS(new Vector3(1, 2, 3), rotation, new Vector3(1, 2, 3)));
        CoreAssert.Near(new Vector3(1, 2, 3), fromMatrix.Center);
        // The matrix scale is taken as half sizes, matching the ±1 local range, so scale (1, 2, 3)
        // gives dimensions (2, 4, 6).
        CoreAssert.Near(new Vector3(2, 4, 6), fromMatrix.Dimensions);
        CoreAssert.SameRotation(rotation, fromMatrix.Rotation);

        var fromBounds = new Box3(new Bounds(new Vector3(1, 1, 1), new Vector3(2, 4, 6)));
        // Bounds carry full sizes, so here nothing is doubled.
        CoreAssert.Near(new Vector3(2, 4, 6), fromBounds.Dimensions);
        CoreAssert.Near(new Vector3(1, 1, 1), fromBounds.Center);
    }

    [Fact]
    public void BoxFromColliderScalesTheSizeByTheWorldScale()
    {
        Matrix4x4 pose = Matrix4x4.TRS(new Vector3(0, 5, 0), Quaternion.identity, new Vector3(2, 2, 2));
        // The local centre goes through the whole pose: 1 * 2 + 5 = 7. The collider size (1, 2, 3)
        // is multiplied by the scale of 2.
        Box3 box = Box3.FromCollider(pose, Quaternion.identity, new Vector3(2, 2, 2), new Vector3(0, 1, 0), new Vector3(1, 2, 3));
        CoreAssert.Near(new Vector3(0, 7, 0), box.Center);
        CoreAssert.Near(new Vector3(2, 4, 6), box.Dimensions);
    }

    [Fact]
    public void SavingRepairsABoxWithoutAValidRotation()
    {
        // A default struct has an all-zero quaternion, which is no rotation, and zero dimensions;
        // both are replaced.
        var blank = default(Box3);
        blank.OnBeforeSerialize();
        Assert.Equal(new Vector3(1, 1, 1), blank.Dimensions);
        Assert.Equal(Quaternion.identity, blank.Rotation);

        // With a valid rotation, zero dimensions are kept as a deliberate size.
        var flat = new Box3(new Vector3(1, 2, 3), Quaternion.identity, new Vector3(0, 0, 0));
        flat.OnBeforeSerialize();
        Assert.Equal(new Vector3(0, 0, 0), flat.Dimensions);

        // With an invalid rotation but real dimensions, only the rotation is replaced.
        var sized = new Box3(new Vector3(0, 0, 0), new Quaternion(0, 0, 0, 0), new Vector3(3, 3, 3));
        sized.OnBeforeSerialize();
        Assert.Equal(new Vector3(3, 3, 3), sized.Dimensions);
        Assert.Equal(Quaternion.identity, sized.Rotation);
    }

    [Fact]
    public void BoxRoundTripsThroughJson()
    {
        var holder = new BoxHolder { box = new Box3(new Vector3(1, 2, 3), Quaternion.Euler(0, 45, 0), new Vector3(4, 5, 6)) };
        BoxHolder back = JsonUtility.FromJson<BoxHolder>(JsonUtility.ToJson(holder));
        CoreAssert.Near(holder.box.Center, back.box.Center);
        CoreAssert.Near(holder.box.Dimensions, back.box.Dimensions);
        // Compared as a turn, since q and -q describe the same orientation.
        CoreAssert.SameRotation(holder.box.Rotation, back.box.Rotation);

        // The holder's box is left at its default, so the unit size shows that the repair also
        // happens during a JSON round trip.
        BoxHolder repaired = JsonUtility.FromJson<BoxHolder>(JsonUtility.ToJson(new BoxHolder()));
        Assert.Equal(new Vector3(1, 1, 1), repaired.box.Dimensions);
    }

    /// <summary>
    /// Carries the box as a field, so that it is serialized as part of another object.
    /// </summary>
    [Serializable]
    private sealed class BoxHolder
    {
        public Box3 box;
    }

    [Fact]
    public void CapsuleFromTwoPoints()
    {
        // Length is the distance between the two points and leaves out the round caps; the outer
        // points lie one radius further, at z = -1 and z = 5.
        var capsule = new Capsule3(new Vector3(0, 0, 0), new Vector3(0, 0, 4), 1);
        CoreAssert.Near(new Vector3(0, 0, 2), capsule.Center);
        CoreAssert.Near(4f, capsule.Length);
        CoreAssert.Near(new Vector3(0, 0, 5), capsule.OuterEndPoint);
        CoreAssert.Near(new Vector3(0, 0, -1), capsule.OuterStartPoint);
        // The axis is 3 away, less the radius of 1.
        CoreAssert.Near(2f, capsule.DistanceTo(new Vector3(3, 0, 2)));
        // This point is past the end of the segment but about 0.71 from it, so it is inside the
        // cap and the distance is 0, not negative.
        Assert.Equal(0f, capsule.DistanceTo(new Vector3(0.5f, 0, 4.5f)));
        Assert.True(capsule.ContainsPoint(new Vector3(0, 0, 5)));
        Assert.False(capsule.ContainsPoint(new Vector3(0, 0, 5.01f)));
        CoreAssert.Near(new Vector3(0, 0, 5), capsule.ClosestPoint(new Vector3(0, 0, 9)));
        CoreAssert.Near(new Vector3(0, 1, 1), capsule.ClosestPoint(new Vector3(0, 3, 1)));
        CoreAssert.Near(new Vector3(0, 0, 4), capsule.EndSphere.Center);
    }

    [Fact]
    public void CapsuleConstructorsStoreAbsoluteSizes()
    {
        var a = new Capsule3(new Vector3(0, 0, 0), Quaternion.identity, -3, -2);
        Assert.Equal((3f, 2f), (a.Length, a.Radius));
        // This overload takes a start point, direction and length, so the centre is half the
        // length, 2, along the direction.
        var b = new Capsule3(new Vector3(1, 0, 0), new Vector3(0, 1, 0), 4, -1);
        CoreAssert.Near(new Vector3(1, 2, 0), b.Center);
        CoreAssert.Near(new Vector3(0, 1, 0), b.Direction);
        Assert.Equal(1f, b.Radius);
    }

    [Theory]
    // direction, scale, height, radius -> length, radius
    [InlineData(1, 1, 1, 1, 2, 1, 0, 1)]
    [InlineData(1, 1, 1, 1, 1, 1, 0, 1)]
    [InlineData(1, 1, 2, 1, 4, 0.5f, 7, 0.5f)]
    [InlineData(1, -1, -2, -1, 4, 0.5f, 7, 0.5f)] // a mirrored transform gives the same capsule
    [InlineData(0, 3, 1, 1, 2, 0.5f, 5, 0.5f)]
    [InlineData(2, 1, 1, 2, 4, 0.25f, 7.5f, 0.25f)]
    public void CapsuleFromColliderUsesTheScaleAlongItsAxis(int direction, float sx, float sy, float sz, float height, float radius,
        float expectedLength, float expectedRadius)
    {
        // Length is the scaled height less two scaled radii, and not below 0. Scale (1, 2, 1)
        // along y with height 4 and radius 0.5 gives 8 - 1 = 7; height 1 with radius 1 would give
        // -1, so it becomes 0 and the capsule is a sphere.
        Capsule3 c = Capsule3.FromCollider(new Vector3(0, 0, 0), Quaternion.identity, new Vector3(sx, sy, sz), radius, height, direction);
        CoreAssert.Near(expectedLength, c.Length);
        CoreAssert.Near(expectedRadius, c.Radius);
        Vector3 axis = direction == 0 ? new Vector3(1, 0, 0) : direction == 1 ? new Vector3(0, 1, 0) : new Vector3(0, 0, 1);
        // The absolute value accepts an axis pointing either way, as both describe the same
        // capsule.
        CoreAssert.Near(1f, MathF.Abs(Vector3.Dot(axis, c.Direction)));
    }

    [Fact]
    public void CylinderContainmentIsStrict()
    {
        var cylinder = new Cylinder3(new Vector3(0, 0, 0), new Vector3(0, 0, 4), 1);
        Assert.True(cylinder.Contains(new Vector3(0, 0.5f, 2)));
        // Points exactly on the side or on an end face are outside, unlike for the box, capsule
        // and sphere.
        Assert.False(cylinder.Contains(new Vector3(0, 1, 2)));
        Assert.False(cylinder.Contains(new Vector3(0, 0, 4)));
        // Radial and axial excess combine: 3 - 1 = 2 and 6 - 4 = 2 give sqrt(8). The next two
        // cases have only one of them.
        CoreAssert.Near(MathF.Sqrt(8), cylinder.DistanceTo(new Vector3(0, 3, 6)));
        CoreAssert.Near(2f, cylinder.DistanceTo(new Vector3(0, 0.5f, 6)));
        CoreAssert.Near(1f, cylinder.DistanceTo(new Vector3(2, 0, 1)));
        Assert.Equal(0f, cylinder.DistanceTo(new Vector3(0, 0, 1)));
        // Inside the radius only the axial part is clamped, so the point lands on the flat end;
        // the next case clamps both and lands on the rim.
        CoreAssert.Near(new Vector3(0, 0.5f, 4), cylinder.ClosestPoint(new Vector3(0, 0.5f, 7)));
        CoreAssert.Near(new Vector3(0, 1, 4), cylinder.ClosestPoint(new Vector3(0, 5, 7)));
        CoreAssert.Near(new Vector3(1, 0, 3), cylinder.ClosestPoint(new Vector3(4, 0, 3)));
        CoreAssert.Near(new Vector3(0, 0, 0), cylinder.StartPoint);
        Assert.Equal(2f, cylinder.HalfLength);
    }

    [Fact]
    public void Spheres()
    {
        var sphere = new Sphere3(new Vector3(1, 0, 0), -2);
        Assert.Equal(2f, sphere.Radius);
        Assert.Equal(0f, sphere.DistanceTo(new Vector3(1, 0, 0)));
        CoreAssert.Near(1f, sphere.DistanceTo(new Vector3(4, 0, 0)));
        Assert.True(sphere.ContainsPoint(new Vector3(3, 0, 0)));
        CoreAssert.Near(new Vector3(1, 1, 0), sphere.ClosestPoint(new Vector3(1, 1, 0)));
        CoreAssert.Near(new Vector3(1, -2, 0), sphere.ClosestPoint(new Vector3(1, -7, 0)));
        // The constructor took the absolute value of -2, but the setter stores what it is given.
        sphere.Radius = -1;
        Assert.Equal(-1f, sphere.Radius);
    }

    /// <summary>
    /// The radius 0.5 is multiplied by the scale component of greatest absolute value: for (-3, 1,
    /// 2) that is 3, giving 1.5.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 0.5f)]
    [InlineData(-1, 1, 1, 0.5f)]  // a mirrored transform keeps its radius
    [InlineData(-3, 1, 2, 1.5f)]
    public void SphereFromColliderUsesTheLargestScaleBySize(float sx, float sy, float sz, float expectedRadius) =>
        CoreAssert.Near(expectedRadius, Sphere3.FromCollider(new Vector3(0, 0, 0), 0.5f, new Vector3(sx, sy, sz)).Radius);

    [Fact]
    public void LineSegments()
    {
        // Equal end points give a zero direction rather than NaN from dividing by a zero length.
        var degenerate = new Line3(new Vector3(0, 0, 0), new Vector3(0, 0, 0));
        Assert.Equal(new Vector3(0, 0, 0), degenerate.Direction);
        Assert.Equal(0f, degenerate.Length);
        // The direction is normalised before use, so (0, 0, 10) with length 2 ends 2 further along
        // z, not 20.
        var along = new Line3(new Vector3(1, 1, 1), new Vector3(0, 0, 10), 2);
        CoreAssert.Near(new Vector3(1, 1, 3), along.End);
        CoreAssert.Near(new Vector3(1, 1, 2), along.MidPoint);
        Assert.Equal(4f, along.LengthSquared);
        Assert.Equal(1f, along.HalfLength);
        Ray ray = along.ToRay();
        CoreAssert.Near(new Vector3(0, 0, 1), ray.direction);

        var flat = new Line2(new Vector2(0, 0), new Vector2(3, 4));
        Assert.Equal(5f, flat.Length);
        CoreAssert.Near(new Vector2(0.6f, 0.8f), flat.ToRay().direction);
        Assert.Equal(new Vector2(0, 1), Line2.Up.End);
        Assert.Equal(new Vector3(0, 0, 1), Line3.Forward.End);
    }
}

public class TransformBoxTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the host exists before the test
    /// body makes its GameObjects.
    /// </summary>
    private readonly HeadlessHost _host = new();

    [Fact]
    public void BoxFromATransformIsAUnitCubeUnderIt()
    {
        var parent = new GameObject("Desk");
        parent.transform.position = new Vector3(0, 1, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("Drawer");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 0);
        child.transform.localScale = new Vector3(1, 0.5f, 3);
        child.transform.localRotation = Quaternion.Euler(0, 90, 0);

        var box = new Box3(child.transform);
        // The parent's scale doubles the local offset: (0, 1, 0) + 2 * (1, 0, 0).
        CoreAssert.Near(new Vector3(2, 1, 0), box.Center);
        // The scales multiply to (2, 1, 6). Dimensions are along the box's own axes, so the yaw
        // doesn't swap x and z.
        CoreAssert.Near(new Vector3(2, 1, 6), box.Dimensions);
        // A unit cube reaches 0.5 each way in the child's local space, so 0.49 is just inside and
        // 0.51 just outside.
        Assert.True(box.ContainsPoint(child.transform.TransformPoint(new Vector3(0.49f, 0.49f, -0.49f))));
        Assert.False(box.ContainsPoint(child.transform.TransformPoint(new Vector3(0.51f, 0, 0))));
    }
}
