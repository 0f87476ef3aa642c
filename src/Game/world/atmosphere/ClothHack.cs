/// <summary>How far one cloth vertex may move from its skinned place, and the radius it keeps from colliders.</summary>
[Serializable]
public struct ClothSkinningCoefficient
{
    public float maxDistance;
    public float collisionSphereDistance;
}

/// <summary>
/// A cloth: its object's mesh simulated as particles joined along the mesh's edges (<see cref="ClothSimulation"/>),
/// stepped each physics step with gravity, a wind (<see cref="externalAcceleration"/> with gusts of
/// <see cref="randomAcceleration"/> that swell and fade on the physics clock) and the colliders nearby pushing it
/// aside. Each vertex keeps within its coefficient's <c>maxDistance</c> of its place on the moving object (0 pins it)
/// and <c>collisionSphereDistance</c> clear of colliders. The mesh may be two-sided: vertices past the first
/// <see cref="simulatedVertices"/> repeat those in the same order. The simulation reads no clock and walks everything
/// in a fixed order, so a fight plays the same with it.
/// </summary>
public class Cloth : Behaviour
{
    [SerializeField] private ClothSkinningCoefficient[]? _coefficients;

    public Vector3 externalAcceleration = new(3f, 0f, 0f);
    public Vector3 randomAcceleration = new(4f, 1f, 1.5f);
    /// <summary>How far round the cloth colliders are looked for.</summary>
    public float collisionReach = 1.5f;
    /// <summary>The vertices simulated (0: all); the rest of the mesh repeats them.</summary>
    public int simulatedVertices;

    private ClothSimulation? _simulation;
    private Mesh? _mesh;
    private Vector3[] _rest = Array.Empty<Vector3>();
    private int _simulated;
    private float _clock;
    // kept from step to step: the anchors, the bent mesh's positions, the colliders found near and their spheres
    private Vector3[] _anchors = Array.Empty<Vector3>(), _local = Array.Empty<Vector3>();
    private Collider[] _near = new Collider[16];
    private readonly List<(Vector3, float)> _obstacles = new();

    /// <summary>A copy of the limits (every vertex free until set).</summary>
    public ClothSkinningCoefficient[] coefficients
    {
        get
        {
            if (_coefficients == null)
            {
                var filter = GetComponent<MeshFilter>();
                var mesh = filter ? filter!.sharedMesh : null;
                int n = mesh != null ? mesh.vertexCount : 0;
                _coefficients = new ClothSkinningCoefficient[n];
                for (int i = 0; i < n; i++) _coefficients[i].maxDistance = float.PositiveInfinity;
            }
            return (ClothSkinningCoefficient[])_coefficients.Clone();
        }
        set
        {
            _coefficients = (ClothSkinningCoefficient[])value.Clone();
            _simulation = null; // rebuilt with the new limits at the next step
        }
    }

    /// <summary>The simulated vertices where they are now, in world space (empty before the first step).</summary>
    public IReadOnlyList<Vector3> vertices => _simulation != null ? _simulation.positions : Array.Empty<Vector3>();

    protected override void FixedUpdate()
    {
        if (_simulation == null && !Build()) return;
        float dt = Time.fixedDeltaTime;
        _clock += dt;
        var t = transform;
        var anchors = _anchors;
        for (int i = 0; i < _simulated; i++) anchors[i] = t.TransformPoint(_rest[i]);
        // gusts: two slow waves on the physics clock
        float gust = 0.5f + 0.5f * MathF.Sin(_clock * 1.7f) * MathF.Sin(_clock * 0.63f + 1f);
        var wind = t.TransformDirection(externalAcceleration) + t.TransformDirection(randomAcceleration) * gust;
        _simulation!.Step(dt, anchors, wind, Obstacles());
        WriteMesh();
    }

    private bool Build()
    {
        var filter = GetComponent<MeshFilter>();
        var source = filter ? filter!.sharedMesh : null;
        if (source == null || source.vertexCount == 0) return false;
        // the cloth bends its own copy of the mesh
        if (_mesh == null)
        {
            _mesh = new Mesh { name = source.name + " (cloth)" };
            _mesh.vertices = source.vertices;
            _mesh.normals = source.normals;
            _mesh.uv = source.uv;
            _mesh.triangles = source.triangles;
            _mesh.MarkDynamic();
            filter!.sharedMesh = _mesh;
            _rest = source.vertices;
        }
        _simulated = simulatedVertices > 0 ? Math.Min(simulatedVertices, _rest.Length) : _rest.Length;
        var c = coefficients;
        var limits = new float[_simulated];
        for (int i = 0; i < _simulated; i++) limits[i] = i < c.Length ? c[i].maxDistance : float.PositiveInfinity;
        var t = transform;
        var world = new Vector3[_simulated];
        for (int i = 0; i < _simulated; i++) world[i] = t.TransformPoint(_rest[i]);
        var tris = _mesh.triangles;
        var own = new List<int>();
        for (int k = 0; k + 2 < tris.Length; k += 3)
            if (tris[k] < _simulated && tris[k + 1] < _simulated && tris[k + 2] < _simulated)
                own.AddRange(new[] { tris[k], tris[k + 1], tris[k + 2] });
        _simulation = new ClothSimulation(world, own, limits);
        _anchors = new Vector3[_simulated];
        _local = new Vector3[_rest.Length];
        return true;
    }

    /// <summary>The solid colliders near the cloth as spheres round their bounds, widened by the cloth's thickness.</summary>
    private List<(Vector3, float)> Obstacles()
    {
        var list = _obstacles;
        list.Clear();
        float thickness = 0f;
        if (_coefficients != null)
            for (int i = 0; i < Math.Min(_coefficients.Length, _simulated); i++)
                thickness = Math.Max(thickness, _coefficients[i].collisionSphereDistance);
        int found;
        while ((found = Physics.OverlapSphereNonAlloc(transform.position, collisionReach, _near)) == _near.Length)
            _near = new Collider[_near.Length * 2];
        for (int k = 0; k < found; k++)
        {
            var collider = _near[k];
            if (collider.isTrigger || collider.transform.IsChildOf(transform.parent ?? transform)) continue;
            var b = collider.bounds;
            float radius = Math.Min(b.extents.x, Math.Min(b.extents.y, b.extents.z));
            radius = Math.Max(radius, 0.5f * (b.extents.x + b.extents.y + b.extents.z) / 3f);
            list.Add((b.center, radius + thickness));
        }
        Array.Clear(_near, 0, found);
        return list;
    }

    private void WriteMesh()
    {
        if (_mesh == null || _simulation == null) return;
        var t = transform;
        var local = _local;
        var p = _simulation.positions;
        for (int i = 0; i < local.Length; i++) local[i] = t.InverseTransformPoint(p[i % _simulated]);
        _mesh.SetVertices(local);
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
    }
}

/// <summary>Pins a cloth at four vertices (0, 1, 4 and 5) and lets every other vertex swing 0.8 units.</summary>
public class ClothHack : Behaviour
{
    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        var cloth = GetComponent<Cloth>();
        if (!cloth) return;
        var c = cloth!.coefficients;
        for (int i = 0; i < c.Length; i++) c[i].maxDistance = i is 0 or 1 or 4 or 5 ? 0f : 0.8f;
        cloth.coefficients = c;
    }
}
