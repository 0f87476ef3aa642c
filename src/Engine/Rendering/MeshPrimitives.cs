namespace Engine;

public enum PrimitiveType { Sphere = 0, Capsule = 1, Cylinder = 2, Cube = 3, Plane = 4, Quad = 5 }

/// <summary>
/// Builders for the basic shapes, sized like the usual built-ins: a unit cube, a sphere of radius 0.5,
/// a capsule and a cylinder of radius 0.5 and height 2 along y, a 10 x 10 plane facing up and a unit quad
/// facing -z. The shared instances (<see cref="Get"/>, <see cref="Box"/>) are built once and must not be changed.
/// </summary>
public static class MeshPrimitives
{
    static readonly Dictionary<PrimitiveType, Mesh> shared = new();

    /// <summary>The shared mesh of a shape.</summary>
    public static Mesh Get(PrimitiveType type)
    {
        if (shared.TryGetValue(type, out var m) && m != null) return m;
        m = type switch
        {
            PrimitiveType.Cube => Box(Vector3.one),
            PrimitiveType.Sphere => Sphere(0.5f, 12, 8),
            PrimitiveType.Capsule => Capsule(0.5f, 2f, 12, 3),
            PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 16),
            PrimitiveType.Plane => Plane(10f, 10f, 10),
            PrimitiveType.Quad => Quad(1f, 1f),
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
        m.name = type.ToString();
        shared[type] = m;
        return m;
    }

    static readonly Dictionary<Vector3, Mesh> boxes = new();

    /// <summary>
    /// The shared box of this size (built once; must not be changed: a filter's <c>mesh</c> gives a copy of its
    /// own). Boxes of one size share a mesh, so the renderer can draw them in one instanced call.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        if (boxes.TryGetValue(size, out var m) && m != null) return m;
        m = NewBox(size);
        boxes[size] = m;
        boxSizes[m] = size;
        return m;
    }

    static readonly Dictionary<Mesh, Vector3> boxSizes = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// True when the mesh is one of the shared boxes, with its size: the box of size s is the box of size one scaled
    /// by s (the same corners, normals and texture coordinates), so the renderer can draw boxes of every size as
    /// one mesh.
    /// </summary>
    public static bool IsSharedBox(Mesh mesh, out Vector3 size) => boxSizes.TryGetValue(mesh, out size);

    static Mesh NewBox(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int b = v.Count;
            var c = Vector3.Scale(normal, h);
            var du = Vector3.Scale(u, h); var dw = Vector3.Scale(w, h);
            v.Add(c - du - dw); v.Add(c + du - dw); v.Add(c + du + dw); v.Add(c - du + dw);
            uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(0, 1));
            for (int i = 0; i < 4; i++) n.Add(normal);
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.forward, Vector3.right, Vector3.up);
        Face(Vector3.back, Vector3.left, Vector3.up);
        Face(Vector3.right, Vector3.back, Vector3.up);
        Face(Vector3.left, Vector3.forward, Vector3.up);
        Face(Vector3.up, Vector3.right, Vector3.back);
        Face(Vector3.down, Vector3.right, Vector3.forward);
        return Build("Box", v, n, uv, t);
    }

    public static Mesh Sphere(float radius, int slices, int stacks)
    {
        slices = Math.Max(3, slices); stacks = Math.Max(2, stacks);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int r = 0; r <= stacks; r++)
        {
            float th = Mathf.PI * r / stacks;
            for (int s = 0; s <= slices; s++)
            {
                float ph = 2 * Mathf.PI * s / slices;
                var d = new Vector3(Mathf.Sin(th) * Mathf.Cos(ph), Mathf.Cos(th), Mathf.Sin(th) * Mathf.Sin(ph));
                n.Add(d); v.Add(d * radius); uv.Add(new Vector2((float)s / slices, 1f - (float)r / stacks));
            }
        }
        Grid(t, stacks, slices);
        return Build("Sphere", v, n, uv, t);
    }

    /// <summary>A capsule along y: <paramref name="height"/> is the whole length including both caps.</summary>
    public static Mesh Capsule(float radius, float height, int slices, int ringsPerCap)
    {
        slices = Math.Max(3, slices); ringsPerCap = Math.Max(1, ringsPerCap);
        float half = Mathf.Max(0f, height * 0.5f - radius);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        int rows = 2 * ringsPerCap + 2;   // top cap down to its equator, then the bottom cap from its equator
        for (int r = 0; r < rows; r++)
        {
            bool top = r <= ringsPerCap;
            int ri = top ? r : r - 1;
            float th = Mathf.PI * ri / (2 * ringsPerCap);
            float y = top ? half : -half;
            for (int s = 0; s <= slices; s++)
            {
                float ph = 2 * Mathf.PI * s / slices;
                var d = new Vector3(Mathf.Sin(th) * Mathf.Cos(ph), Mathf.Cos(th), Mathf.Sin(th) * Mathf.Sin(ph));
                n.Add(d);
                var p = d * radius + new Vector3(0, y, 0);
                v.Add(p);
                uv.Add(new Vector2((float)s / slices, height > 0 ? p.y / height + 0.5f : 0.5f));
            }
        }
        Grid(t, rows - 1, slices);
        return Build("Capsule", v, n, uv, t);
    }

    public static Mesh Cylinder(float radius, float height, int slices)
    {
        slices = Math.Max(3, slices);
        float h = height * 0.5f;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int r = 0; r < 2; r++)
            for (int s = 0; s <= slices; s++)
            {
                float ph = 2 * Mathf.PI * s / slices;
                var d = new Vector3(Mathf.Cos(ph), 0, Mathf.Sin(ph));
                v.Add(d * radius + new Vector3(0, r == 0 ? h : -h, 0)); n.Add(d); uv.Add(new Vector2((float)s / slices, r == 0 ? 1 : 0));
            }
        Grid(t, 1, slices);
        foreach (float side in new[] { 1f, -1f })
        {
            int centre = v.Count;
            v.Add(new Vector3(0, side * h, 0)); n.Add(new Vector3(0, side, 0)); uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= slices; s++)
            {
                float ph = 2 * Mathf.PI * s / slices;
                v.Add(new Vector3(Mathf.Cos(ph) * radius, side * h, Mathf.Sin(ph) * radius));
                n.Add(new Vector3(0, side, 0));
                uv.Add(new Vector2(0.5f + 0.5f * Mathf.Cos(ph), 0.5f + 0.5f * Mathf.Sin(ph)));
            }
            for (int s = 0; s < slices; s++) t.AddRange(new[] { centre, centre + 1 + s, centre + 2 + s });
        }
        return Build("Cylinder", v, n, uv, t);
    }

    /// <summary>A flat grid in the xz plane facing +y.</summary>
    public static Mesh Plane(float width, float depth, int cells)
    {
        cells = Math.Max(1, cells);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float fx = (float)x / cells, fz = (float)z / cells;
                v.Add(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth)); n.Add(Vector3.up); uv.Add(new Vector2(fx, fz));
            }
        Grid(t, cells, cells);
        return Build("Plane", v, n, uv, t);
    }

    /// <summary>A rectangle in the xy plane facing -z (towards a camera that looks along +z).</summary>
    public static Mesh Quad(float width, float height)
    {
        float hw = width * 0.5f, hh = height * 0.5f;
        var v = new List<Vector3> { new(-hw, -hh, 0), new(hw, -hh, 0), new(hw, hh, 0), new(-hw, hh, 0) };
        var n = Enumerable.Repeat(Vector3.back, 4).ToList();
        var uv = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        return Build("Quad", v, n, uv, new List<int> { 0, 1, 2, 0, 2, 3 });
    }

    static void Grid(List<int> t, int rows, int cols)
    {
        int stride = cols + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < cols; s++)
            {
                int a = r * stride + s, b = (r + 1) * stride + s, c = b + 1, d = a + 1;
                t.AddRange(new[] { a, b, c, a, c, d });
            }
    }

    /// <summary>Builds the mesh, turning every triangle so that it faces along its vertex normals, and
    /// dropping triangles that collapse to a point (the poles of spheres and caps).</summary>
    static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var kept = new List<int>(t.Count);
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.sqrMagnitude < 1e-12f) continue;
            var avg = n[a] + n[b] + n[c];
            if (Vector3.Dot(face, avg) < 0) (b, c) = (c, b);
            kept.Add(a); kept.Add(b); kept.Add(c);
        }
        var m = new Mesh { name = name };
        m.vertices = v.ToArray();
        m.normals = n.ToArray();
        m.uv = uv.ToArray();
        m.triangles = kept.ToArray();
        m.RecalculateBounds();
        return m;
    }
}

/// <summary>Ready-made drawable objects.</summary>
public static class Primitives
{
    /// <summary>A new object with a mesh filter holding the shared shape and a mesh renderer (no collider).</summary>
    public static GameObject Create(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Get(type);
        go.AddComponent<MeshRenderer>();
        return go;
    }
}
