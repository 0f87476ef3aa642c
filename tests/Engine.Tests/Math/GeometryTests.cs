/*
 * Checks rays, planes, float boxes and rectangles, and their integer versions, against small cases
 * that can be worked out by hand. Much of it pins down edges: whether a touching face or border
 * counts as inside, and what an out value holds when a raycast fails. The float box includes its
 * faces, while rectangles and integer boxes leave out their max side.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class GeometryTests
{
    [Fact]
    public void RayNormalisesItsDirection()
    {
        var ray = new Ray(new Vector3(1, 1, 1), new Vector3(0, 0, 5));
        Assert.Equal(Vector3.forward, ray.direction);
        // The direction has length 1 after construction, so GetPoint(2) moves 2 units along z, not
        // 2 * 5.
        Assert.Equal(new Vector3(1, 1, 3), ray.GetPoint(2));
        // A direction this short becomes zero instead of being scaled up to length 1.
        ray.direction = new Vector3(1e-6f, 0, 0);
        Assert.True(ray.direction.Equals(Vector3.zero));
        var ray2 = new Ray2D(Vector2.zero, new Vector2(3, 4));
        MathAssert.Near(new Vector2(0.6f, 0.8f), ray2.direction);
        MathAssert.Near(new Vector2(3, 4), ray2.GetPoint(5));
    }

    [Fact]
    public void PlaneDistancesSidesAndClosestPoint()
    {
        var floor = new Plane(new Vector3(0, 2, 0), new Vector3(5, 1, 5)); // y = 1
        Assert.Equal(Vector3.up, floor.normal);
        // The distance is minus the dot product of the unit normal and a point on the plane, here
        // -1 for a floor at y = 1.
        Assert.Equal(-1f, floor.distance);
        Assert.Equal(2f, floor.GetDistanceToPoint(new Vector3(9, 3, 9)));
        Assert.True(floor.GetSide(new Vector3(0, 1.5f, 0)));
        // A point exactly on the plane does not count as being on the positive side.
        Assert.False(floor.GetSide(new Vector3(0, 1f, 0)));
        Assert.Equal(new Vector3(4, 1, -2), floor.ClosestPointOnPlane(new Vector3(4, -7, -2)));
        Assert.True(floor.SameSide(new Vector3(0, 5, 0), new Vector3(3, 2, 1)));
        Assert.False(floor.SameSide(new Vector3(0, 5, 0), new Vector3(3, 0, 1)));
        Assert.Equal(1f, floor.flipped.distance);
        // Moves the floor from y = 1 to y = 3, so a point at height 3 now lies on it.
        floor.Translate(new Vector3(0, 2, 0));
        Assert.Equal(0f, floor.GetDistanceToPoint(new Vector3(0, 3, 0)));
    }

    [Fact]
    public void ThreePointPlaneNormalFollowsTheCrossProduct()
    {
        // The normal is (b - a) x (c - a): forward x right = up. Swapping the last two points
        // would turn it over.
        var p = new Plane(Vector3.zero, Vector3.forward, Vector3.right);
        Assert.Equal(Vector3.up, p.normal);
        var lifted = new Plane(new Vector3(0, 2, 0), new Vector3(0, 2, 1), new Vector3(1, 2, 0));
        Assert.Equal(-2f, lifted.distance);
    }

    [Fact]
    public void PlaneRaycastReportsDistanceAndRejectsParallelAndBehind()
    {
        var floor = new Plane(Vector3.up, 0f);
        Assert.True(floor.Raycast(new Ray(new Vector3(0, 5, 0), new Vector3(0, -1, 1)), out float enter));
        // The ray falls at 45 degrees from height 5, so the distance along it is 5 * sqrt(2), not
        // 5.
        MathAssert.Near(5f * MathF.Sqrt(2f), enter);
        // Both misses return false, but enter tells them apart: 0 for a parallel ray, and a
        // negative distance when the plane lies behind the origin.
        Assert.False(floor.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.right), out enter));
        Assert.Equal(0f, enter);
        Assert.False(floor.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.up), out enter));
        Assert.Equal(-5f, enter);
    }

    [Fact]
    public void BoundsEncapsulateExpandContainIntersect()
    {
        var b = new Bounds(Vector3.zero, new Vector3(2, 2, 2));
        Assert.Equal(Vector3.one, b.extents);
        Assert.True(b.Contains(new Vector3(1, -1, 1))); // faces are inside
        Assert.False(b.Contains(new Vector3(1.01f, 0, 0)));
        b.Encapsulate(new Vector3(5, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.min);
        Assert.Equal(new Vector3(5, 1, 1), b.max);
        // Expand adds to the full size, so 2 means 1 on each side and min goes from -1 to -2.
        b.Expand(2);
        Assert.Equal(new Vector3(-2, -2, -2), b.min);
        b.Encapsulate(new Bounds(new Vector3(0, 10, 0), Vector3.one));
        Assert.Equal(10.5f, b.max.y);

        var a = new Bounds(Vector3.zero, Vector3.one);
        Assert.True(a.Intersects(new Bounds(new Vector3(1, 0, 0), Vector3.one))); // touching
        Assert.False(a.Intersects(new Bounds(new Vector3(1.1f, 0, 0), Vector3.one)));
        Assert.Equal(new Vector3(0.5f, 0.2f, -0.5f), a.ClosestPoint(new Vector3(3, 0.2f, -9)));
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), a.ClosestPoint(new Vector3(0.1f, 0.2f, 0.3f)));
        // The nearest face is at x = 0.5, so the gap is 2.5 and its square 6.25.
        Assert.Equal(6.25f, a.SqrDistance(new Vector3(3, 0, 0)), 4);
    }

    [Fact]
    public void BoundsIntersectRay()
    {
        var box = new Bounds(new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Assert.True(box.IntersectRay(new Ray(Vector3.zero, Vector3.forward), out float d));
        Assert.Equal(9f, d, 4);
        Assert.False(box.IntersectRay(new Ray(Vector3.zero, Vector3.back)));
        Assert.False(box.IntersectRay(new Ray(new Vector3(0, 2, 0), Vector3.forward))); // parallel, outside the slab
        // A ray that starts inside the box hits at distance 0.
        Assert.True(box.IntersectRay(new Ray(new Vector3(0, 0, 10), Vector3.up), out d));
        Assert.Equal(0f, d);
        // The diagonal ray meets the box at (-1, 0, 9), 4 units along both x and z, so the
        // distance is 4 * sqrt(2).
        Assert.True(box.IntersectRay(new Ray(new Vector3(-5, 0, 5), new Vector3(1, 0, 1)), out d));
        MathAssert.Near(4f * MathF.Sqrt(2f), d);
    }

    [Fact]
    public void RectEdgesSettersAndOverlap()
    {
        var r = new Rect(1, 2, 3, 4);
        Assert.Equal(new Vector2(2.5f, 4f), r.center);
        Assert.True(r.Contains(new Vector2(1, 2)));   // min edge inside
        Assert.False(r.Contains(new Vector2(4, 3)));  // max edge outside
        Assert.False(r.Contains(new Vector2(2, 6)));
        // Setting one edge keeps the opposite edge in place: xMax stays 4, so the width grows from
        // 3 to 4. The center setter further down moves the rectangle and keeps its size.
        r.xMin = 0;
        Assert.Equal(4f, r.width);
        Assert.Equal(4f, r.xMax);
        r.yMax = 10;
        Assert.Equal(8f, r.height);
        r.center = Vector2.zero;
        Assert.Equal(new Rect(-2, -4, 4, 8), r);
        Assert.Equal(new Rect(1, 2, 2, 2), Rect.MinMaxRect(1, 2, 3, 4));

        var a = new Rect(0, 0, 1, 1);
        Assert.True(a.Overlaps(new Rect(0.5f, 0.5f, 1, 1)));
        Assert.False(a.Overlaps(new Rect(1, 0, 1, 1))); // sharing an edge only
        // The point gives (1/4, 5/2), and the second part is clamped to 1.
        Assert.Equal(new Vector2(0.25f, 1f), Rect.PointToNormalized(new Rect(0, 0, 4, 2), new Vector2(1, 5)));
        Assert.Equal(new Vector2(2f, 1f), Rect.NormalizedToPoint(new Rect(0, 0, 4, 2), new Vector2(0.5f, 0.5f)));
        Assert.Equal("(x:1.00, y:2.00, width:3.00, height:4.00)", new Rect(1, 2, 3, 4).ToString());
    }

    [Fact]
    public void IntegerRectanglesAndBoxesCountCellsWithExclusiveMax()
    {
        // Covers x 1 to 3 and y 1 to 2, which makes 6 cells. max is (4, 3), one past the last
        // cell, so it is not contained.
        var r = new RectInt(1, 1, 3, 2);
        var cells = new List<Vector2Int>();
        foreach (Vector2Int c in r.allPositionsWithin) cells.Add(c);
        Assert.Equal(6, cells.Count);
        Assert.Equal(new Vector2Int(1, 1), cells[0]);
        Assert.Equal(new Vector2Int(3, 2), cells[^1]);
        Assert.All(cells, c => Assert.True(r.Contains(c)));
        Assert.False(r.Contains(r.max));
        Assert.Empty(new RectInt(0, 0, 0, 5).allPositionsWithin);
        Assert.True(r.Overlaps(new RectInt(3, 2, 1, 1)));
        Assert.False(r.Overlaps(new RectInt(4, 1, 1, 1)));
        // The left edge moves to 2 while the right edge stays at 4, so the width shrinks to 2. The
        // y range already fits and is unchanged.
        r.ClampToBounds(new RectInt(2, 0, 10, 10));
        Assert.Equal(new RectInt(2, 1, 2, 2), r);

        var b = new BoundsInt(new Vector3Int(-1, 0, 0), new Vector3Int(2, 2, 3));
        int n = 0;
        foreach (Vector3Int c in b.allPositionsWithin)
        {
            Assert.True(b.Contains(c));
            n++;
        }
        Assert.Equal(12, n);
        // max is (1, 2, 3), so the last cell is (0, 1, 2). One step right gives x = 1, the first x
        // outside.
        Assert.False(b.Contains(b.max - Vector3Int.one + Vector3Int.right));
        Assert.Equal(new Vector3(0, 1, 1.5f), b.center);
        // The ranges become x 0 to 1, y 0 to 1 and z 0 to 3, which leaves a 1 by 1 by 3 box.
        b.ClampToBounds(new BoundsInt(Vector3Int.zero, new Vector3Int(5, 1, 5)));
        Assert.Equal(new BoundsInt(0, 0, 0, 1, 1, 3), b);
    }
}
