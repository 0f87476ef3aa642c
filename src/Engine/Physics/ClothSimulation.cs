namespace Engine.Physics;

/// <summary>
/// A small cloth: particles joined by distance constraints along the edges of a mesh's triangles, stepped by
/// position-based Verlet integration with gravity and wind. A particle with a limit of 0 is pinned to its anchor (its
/// place on the moving object); the others stay within their limit of it. Spheres push particles out. The step is
/// fixed and reads no clock, and every loop runs in index order, so the same inputs give the same cloth.
/// </summary>
public sealed class ClothSimulation
{
    readonly Vector3[] _positions, _previous;
    readonly (int a, int b, float rest)[] _links;
    readonly float[] _limits;

    public int iterations = 6;
    public float damping = 0.02f;
    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>The cloth from its rest positions (world space), the triangles that join them and each vertex's limit.</summary>
    public ClothSimulation(IReadOnlyList<Vector3> rest, IReadOnlyList<int> triangles, IReadOnlyList<float> limits)
    {
        if (limits.Count != rest.Count) throw new ArgumentException("one limit per vertex is needed", nameof(limits));
        _positions = rest.ToArray();
        _previous = rest.ToArray();
        _limits = limits.ToArray();
        var seen = new HashSet<(int, int)>();
        var links = new List<(int, int, float)>();
        void Link(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (a == b || !seen.Add(key)) return;
            links.Add((key.Item1, key.Item2, (rest[a] - rest[b]).magnitude));
        }
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            Link(triangles[i], triangles[i + 1]);
            Link(triangles[i + 1], triangles[i + 2]);
            Link(triangles[i + 2], triangles[i]);
        }
        _links = links.ToArray();
    }

    public IReadOnlyList<Vector3> positions => _positions;
    public int linkCount => _links.Length;

    /// <summary>Advances by <paramref name="dt"/> towards the anchors (each vertex's place on its object now), in a wind,
    /// with spheres (centre, radius) to keep out of.</summary>
    public void Step(float dt, IReadOnlyList<Vector3> anchors, Vector3 wind, IReadOnlyList<(Vector3 centre, float radius)> spheres)
    {
        var accel = gravity + wind;
        float keep = 1f - damping;
        for (int i = 0; i < _positions.Length; i++)
        {
            if (_limits[i] <= 0f)
            {
                _positions[i] = _previous[i] = anchors[i];
                continue;
            }
            var p = _positions[i];
            _positions[i] = p + (p - _previous[i]) * keep + accel * (dt * dt);
            _previous[i] = p;
        }
        for (int k = 0; k < iterations; k++)
        {
            foreach (var (a, b, rest) in _links)
            {
                var d = _positions[b] - _positions[a];
                float len = d.magnitude;
                if (len < 1e-6f) continue;
                float wa = _limits[a] <= 0f ? 0f : 1f, wb = _limits[b] <= 0f ? 0f : 1f;
                if (wa + wb == 0f) continue;
                var fix = d * ((len - rest) / (len * (wa + wb)));
                _positions[a] += fix * wa;
                _positions[b] -= fix * wb;
            }
            for (int i = 0; i < _positions.Length; i++)
            {
                if (_limits[i] <= 0f) continue;
                var away = _positions[i] - anchors[i];
                float limit = _limits[i];
                if (!float.IsPositiveInfinity(limit) && away.sqrMagnitude > limit * limit)
                    _positions[i] = anchors[i] + away.normalized * limit;
                // bodies win over the limits: cloth gives way rather than pass through
                for (int s = 0; s < spheres.Count; s++) // (a foreach over the list's interface made an enumerator each time)
                {
                    var (centre, radius) = spheres[s];
                    var off = _positions[i] - centre;
                    float dist = off.magnitude;
                    if (dist < radius && dist > 1e-6f) _positions[i] = centre + off * (radius / dist);
                }
            }
        }
    }
}
