/// <summary>
/// Gives its object a box mesh with rounded edges and corners that fills the object's scale exactly; the rounding
/// keeps its size in world units however the object is scaled. A bevel of 0 gives the plain six-sided box.
/// The mesh is built when the component wakes, when a setting changes, and in the dev build whenever the
/// object's transform changes; the game itself never rebuilds it.
/// </summary>
public class BevelCube : Behaviour
{
    [SerializeField] private float _bevel = 0.25f;
    [SerializeField] private int _subdivisions = 3;

    // Working state of the last bevelled build, shared by every instance (builds must not overlap).
    private static List<Vector3> vertices = new();
    private static List<Vector3> normals = new();
    private static List<int> triangles = new();
    private static List<int> m_index_to_verts = new();
    private static float m_radius;
    private static int m_N_edge;

    /// <summary>The rounding diameter in world units (the corner radius is half of it); kept at 0 or more.</summary>
    public float Bevel
    {
        get => _bevel;
        set
        {
            _bevel = value;
            OnValidate();
        }
    }

    /// <summary>Segments across each rounded edge, kept within 1 to 20.</summary>
    public int Subdivisions
    {
        get => _subdivisions;
        set
        {
            _subdivisions = value;
            OnValidate();
        }
    }

    protected override void Awake() => OnValidate();

    protected override void Update()
    {
        if (!Application.isEditor || !transform.hasChanged) return;
        transform.hasChanged = false;
        Build();
    }

    /// <summary>Clamps the settings, then builds.</summary>
    public void OnValidate()
    {
        _subdivisions = Math.Clamp(_subdivisions, 1, 20);
        if (!(_bevel >= 0f)) _bevel = 0f;
        Build();
    }

    private void Build()
    {
        if (_bevel == 0f) GenerateCubeMesh();
        else GenerateBeveledCubeMesh();
    }

    private MeshFilter Filter
    {
        get
        {
            var filter = GetComponent<MeshFilter>();
            if (filter == null) filter = gameObject.AddComponent<MeshFilter>();
            if (GetComponent<MeshRenderer>() == null) gameObject.AddComponent<MeshRenderer>();
            return filter;
        }
    }

    private void GenerateCubeMesh()
    {
        var p0 = new Vector3(-0.5f, -0.5f, 0.5f);
        var p1 = new Vector3(0.5f, -0.5f, 0.5f);
        var p2 = new Vector3(0.5f, -0.5f, -0.5f);
        var p3 = new Vector3(-0.5f, -0.5f, -0.5f);
        var p4 = new Vector3(-0.5f, 0.5f, 0.5f);
        var p5 = new Vector3(0.5f, 0.5f, 0.5f);
        var p6 = new Vector3(0.5f, 0.5f, -0.5f);
        var p7 = new Vector3(-0.5f, 0.5f, -0.5f);
        var positions = new[]
        {
            p0, p1, p2, p3, // bottom
            p7, p4, p0, p3, // left
            p4, p5, p1, p0, // front
            p6, p7, p3, p2, // back
            p5, p6, p2, p1, // right
            p7, p6, p5, p4, // top
        };
        var faceNormals = new[] { Vector3.down, Vector3.left, Vector3.forward, Vector3.back, Vector3.right, Vector3.up };
        var meshNormals = new Vector3[24];
        var indices = new int[36];
        for (int g = 0; g < 6; g++)
        {
            for (int v = 0; v < 4; v++) meshNormals[4 * g + v] = faceNormals[g];
            int b = 4 * g;
            indices[6 * g] = b + 3;
            indices[6 * g + 1] = b + 1;
            indices[6 * g + 2] = b;
            indices[6 * g + 3] = b + 3;
            indices[6 * g + 4] = b + 2;
            indices[6 * g + 5] = b + 1;
        }
        var mesh = new Mesh { name = "Cube" };
        mesh.vertices = positions;
        mesh.normals = meshNormals;
        mesh.SetTriangles(indices, 0);
        Filter.sharedMesh = mesh;
    }

    private void GenerateBeveledCubeMesh()
    {
        vertices = new List<Vector3>();
        normals = new List<Vector3>();
        triangles = new List<int>();
        m_index_to_verts = new List<int>();
        Create(_subdivisions, new Vector3(0.5f, 0.5f, 0.5f), _bevel * 0.5f);
        PostProcessVertices();
        var mesh = new Mesh { name = "Bevel Cube" };
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        mesh.SetNormals(normals);
        mesh.RecalculateBounds();
        Filter.sharedMesh = mesh;
    }

    /// <summary>Fills the lists with the rounded box whose corner centres are at (±b.x, ±b.y, ±b.z).</summary>
    private static void Create(int N, Vector3 b, float radius)
    {
        int M = m_N_edge = 2 * (N + 1);
        m_index_to_verts.Resize(M * M * M, -1);
        m_radius = radius;
        float s = radius / N;

        float Coordinate(int n, float h) => n <= N ? -h - radius + s * n : h + s * (n - N - 1);
        float Centre(int n, float h) => n <= N ? -h : h;

        // sides in the order -z, +z, -y, +y, -x, +x: (fixed axis, sign, free axis u, free axis v, inversed)
        var sides = new (int axis, int sign, int u, int v, bool inversed)[]
        {
            (2, -1, 0, 1, true), (2, 1, 0, 1, false),
            (1, -1, 0, 2, false), (1, 1, 0, 2, true),
            (0, -1, 1, 2, true), (0, 1, 1, 2, false),
        };
        foreach (var side in sides)
        {
            int fixedIndex = side.sign < 0 ? 0 : 2 * N + 1;

            int[] Lattice(int iu, int iv)
            {
                var index = new int[3];
                index[side.axis] = fixedIndex;
                index[side.u] = iu;
                index[side.v] = iv;
                return index;
            }

            void Add(int iu, int iv)
            {
                var idx = Lattice(iu, iv);
                var pos = Vector3.zero;
                var centre = Vector3.zero;
                pos[side.axis] = side.sign * (b[side.axis] + radius);
                centre[side.axis] = side.sign * b[side.axis];
                pos[side.u] = Coordinate(iu, b[side.u]);
                centre[side.u] = Centre(iu, b[side.u]);
                pos[side.v] = Coordinate(iv, b[side.v]);
                centre[side.v] = Centre(iv, b[side.v]);
                AddVertex(idx[0], idx[1], idx[2], pos, centre);
            }

            for (int v = 0; v <= N; v++)
            {
                for (int u = 0; u <= N; u++)
                {
                    Add(u, v);
                    Add(N + 1 + u, v);
                    Add(N + 1 + u, N + 1 + v);
                    Add(u, N + 1 + v);
                }
            }

            void Quad(int u, int v)
            {
                int Vertex(int iu, int iv)
                {
                    var idx = Lattice(iu, iv);
                    return translateIndices(idx[0], idx[1], idx[2]);
                }
                int a = Vertex(u, v), bb = Vertex(u + 1, v), c = Vertex(u + 1, v + 1), d = Vertex(u, v + 1);
                AddFace(a, c, d, side.inversed);
                AddFace(a, bb, c, side.inversed);
            }

            for (int v = 0; v < N; v++)
            {
                for (int u = 0; u < N; u++)
                {
                    Quad(u, v);
                    Quad(u, N + 1 + v);
                    Quad(N + 1 + u, N + 1 + v);
                    Quad(N + 1 + u, v);
                }
            }
            for (int n = 0; n < N; n++)
            {
                Quad(n, N);
                Quad(N, n);
                Quad(N + 1 + n, N);
                Quad(N, N + 1 + n);
            }
            Quad(N, N);
        }
    }

    /// <summary>The vertex of one lattice point, pushed onto the sphere of the corner radius around its centre; once per point.</summary>
    private static void AddVertex(int i, int j, int k, Vector3 pos, Vector3 base_pos)
    {
        int lattice = i + m_N_edge * (j + k * m_N_edge);
        if (m_index_to_verts[lattice] != -1) return;
        m_index_to_verts[lattice] = vertices.Count;
        var offset = pos - base_pos;
        float d = offset.magnitude;
        var n = d > 0.00001f ? offset / d : Vector3.zero;
        vertices.Add(base_pos + n * m_radius);
        normals.Add(n);
    }

    private static int translateIndices(int i, int j, int k) => m_index_to_verts[i + m_N_edge * (j + k * m_N_edge)];

    private static void AddFace(int i, int j, int k, bool inversed)
    {
        triangles.Add(i);
        triangles.Add(inversed ? k : j);
        triangles.Add(inversed ? j : k);
    }

    /// <summary>Moves the faces out to half the object's scale and divides by it, so the drawn box spans the scale.</summary>
    private void PostProcessVertices()
    {
        var scale = transform.localScale;
        float t = 0.5f + _bevel * 0.5f;
        var inverse = Vector3.one.DivideComponentWise(scale);
        for (int i = 0; i < vertices.Count; i++)
        {
            var p = vertices[i];
            var moved = new Vector3(
                p.x + (scale.x / 2f - t) * (p.x >= 0f ? 1f : -1f),
                p.y + (scale.y / 2f - t) * (p.y >= 0f ? 1f : -1f),
                p.z + (scale.z / 2f - t) * (p.z >= 0f ? 1f : -1f));
            vertices[i] = moved.MultiplyComponentWise(inverse);
        }
    }
}
