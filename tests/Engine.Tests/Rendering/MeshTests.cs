/*
 * Checks the built-in primitive meshes and the rules a mesh keeps when it is filled at run time.
 * The primitive tests read cached meshes and verify winding, normals, sizes and the scaling of
 * shared boxes. The remaining tests edit meshes and check that triangles, bounds and copies stay
 * consistent. Throughout, a triangle faces the side from which its corners run clockwise, which in
 * left-handed coordinates is the direction of Cross(b - a, c - a).
 */
using Engine;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// Built from the enum, so a primitive added later is tested without touching this list.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => Enum.GetValues<PrimitiveType>().Select(t => new object[] { t });

    // the renderer draws every shared box as the box of size one scaled by the box's size
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(12.5f, 0.3f, 4f)]
    [InlineData(0.07f, 3.3f, 0.9f)]
    public void A_shared_box_is_the_box_of_size_one_scaled_exactly(float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        var box = MeshPrimitives.Box(size);
        var unit = MeshPrimitives.Box(Vector3.one);
        Assert.True(MeshPrimitives.IsSharedBox(box, out var found));
        Assert.Equal(size, found);
        // Compared without a tolerance: drawing the unit box scaled by the size is only a valid
        // substitute if every corner agrees exactly.
        Assert.Equal(unit.vertices.Select(v => Vector3.Scale(v, size)), box.vertices);
        // The faces are aligned with the axes, so stretching along an axis leaves the normals as
        // they are.
        Assert.Equal(unit.normals, box.normals);
        Assert.Equal(unit.uv, box.uv);
        Assert.Equal(unit.triangles, box.triangles);
        Assert.False(MeshPrimitives.IsSharedBox(MeshPrimitives.Get(PrimitiveType.Sphere), out _));
        // The same vertices and triangles in an ordinary mesh do not count. Being a shared box
        // depends on where the mesh came from, not on its shape.
        Assert.False(MeshPrimitives.IsSharedBox(new Mesh { vertices = box.vertices, triangles = box.triangles }, out _));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PrimitivesFaceOutwardAndHaveUnitNormals(PrimitiveType type)
    {
        var m = MeshPrimitives.Get(type);
        var v = m.vertices; var n = m.normals; var t = m.triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.True(t.Length >= 6 && t.Length % 3 == 0);
        foreach (var nn in n) Assert.InRange(nn.magnitude, 0.999f, 1.001f);
        var centre = m.bounds.center;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Tested first because a triangle without area has a zero cross product, which would
            // fail the direction checks below with a misleading message.
            Assert.True(face.sqrMagnitude > 0, $"{type}: degenerate triangle {i / 3}");
            // clockwise seen from the front: the left-handed cross product points out of the front face
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{type}: triangle {i / 3} faces inward");
            // The flat shapes are left out because their centre lies in the plane of their
            // triangles, where this product is zero.
            if (type is not (PrimitiveType.Plane or PrimitiveType.Quad))
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0, $"{type}: triangle {i / 3} points at the centre");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void PrimitivesHaveTheUsualSizes(PrimitiveType type, float x, float y, float z)
    {
        var b = MeshPrimitives.Get(type).bounds;
        Assert.True((b.size - new Vector3(x, y, z)).magnitude < 1e-3f, $"{type}: {b.size}");
        Assert.True(b.center.magnitude < 1e-3f);
    }

    [Fact]
    public void QuadFacesACameraLookingAlongPlusZ()
    {
        var m = MeshPrimitives.Get(PrimitiveType.Quad);
        // The side seen by such a camera is the one turned towards it, so the normals point along
        // -z.
        Assert.All(m.normals, nn => Assert.Equal(Vector3.back, nn));
    }

    [Fact]
    public void RuntimeMeshWithSubMeshesValidatesIndices()
    {
        var m = new Mesh { name = "panel" };
        m.vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) };
        // The count has to be raised before triangles are set for index 1, since an index at or
        // beyond the count throws, as checked below.
        m.subMeshCount = 2;
        m.SetTriangles(new[] { 0, 1, 2 }, 0);
        m.SetTriangles(new[] { 2, 1, 3 }, 1);
        // Reading all triangles joins the sub-meshes in index order.
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, m.triangles);
        Assert.Equal(new[] { 2, 1, 3 }, m.GetTriangles(1));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), m.bounds.center);

        // The four calls fail in turn for index 4 with four vertices, a length that is not a
        // multiple of three, sub-mesh 2 of 2, and three colours for four vertices. The triangles
        // compared further down show that the rejected calls changed nothing.
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1, 4 }, 0));
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1 }, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles(new[] { 0, 1, 2 }, 2));
        Assert.Throws<ArgumentException>(() => m.colors = new Color[3]);

        m.RecalculateNormals();
        Assert.All(m.normals, nn => Assert.Equal(Vector3.back, nn));   // clockwise from -z faces -z

        // the same number of positions again (a cloth each step): triangles kept, bounds and normals follow
        m.SetVertices(new List<Vector3> { new(0, 0, 2), new(0, 1, 2), new(-1, 0, 2), new(-1, 1, 2) });
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, m.triangles);
        Assert.Equal(new Vector3(-0.5f, 0.5f, 2), m.bounds.center);
        m.RecalculateNormals();
        Assert.All(m.normals, nn => Assert.Equal(Vector3.forward, nn));   // mirrored, the winding turns round

        // shrinking the vertices drops triangles that no longer fit instead of keeping bad indices
        m.vertices = new[] { Vector3.zero, Vector3.up, Vector3.right };
        Assert.Equal(new[] { 0, 1, 2 }, m.GetTriangles(0));
        // The second triangle used vertex 3, which no longer exists, so its sub-mesh becomes
        // empty; the first uses 0 to 2 and survives.
        Assert.Empty(m.GetTriangles(1));
    }

    [Fact]
    public void MeshFilterCopiesASharedMeshOnlyWhenAskedForItsOwn()
    {
        var go = Primitives.Create(PrimitiveType.Cube);
        var f = go.GetComponent<MeshFilter>()!;
        var shared = f.sharedMesh!;
        // The first read makes a private copy and later reads return it, so edits to it stay with
        // this filter.
        var own = f.mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, f.mesh);
        own.vertices = new[] { Vector3.zero, Vector3.up, Vector3.right };
        // Four vertices for each of six faces. The edited copy has three, so a shared array would
        // show here.
        Assert.Equal(24, shared.vertexCount);
    }
}
