namespace Engine;

public enum LineAlignment { View = 0, TransformZ = 1 }

/// <summary>Shared parts of lines and trails: width from start to end, a colour gradient along the length.</summary>
public abstract class LineRendererBase : Renderer
{
    [SerializeField] Gradient gradient = new();

    [field: SerializeField] public float startWidth { get; set; } = 1f;
    [field: SerializeField] public float endWidth { get; set; } = 1f;
    [field: SerializeField] public float widthMultiplier { get; set; } = 1f;
    [field: SerializeField] public LineAlignment alignment { get; set; } = LineAlignment.View;
    [field: SerializeField] public int numCapVertices { get; set; }
    [field: SerializeField] public int numCornerVertices { get; set; }

    /// <summary>Colour along the line, 0 at the start. Reading gives a copy and setting stores a copy, so a
    /// gradient changed elsewhere (or shared with a copy of this object) never changes the line.</summary>
    public Gradient colorGradient
    {
        get => gradient.Clone();
        set => gradient = value != null ? value.Clone() : new Gradient();
    }

    /// <summary>Colour at position t (0 start, 1 end) along the line.</summary>
    public Color ColorAt(float t) => gradient.Evaluate(t);

    public Color startColor
    {
        get => gradient.Evaluate(0);
        set => gradient = Gradient.Between(value, endColor);
    }

    public Color endColor
    {
        get => gradient.Evaluate(1);
        set => gradient = Gradient.Between(startColor, value);
    }

    protected override Material DefaultMaterial => Material.defaultLineMaterial;

    /// <summary>Width at position t (0 start, 1 end) along the line.</summary>
    public float WidthAt(float t) => Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier;

    /// <summary>The points drawn, in world space, start first.</summary>
    public abstract int GetWorldPoints(List<Vector3> into);

    public override Bounds bounds
    {
        get
        {
            var pts = new List<Vector3>();
            GetWorldPoints(pts);
            if (pts.Count == 0) return new Bounds(transform.position, Vector3.zero);
            var b = new Bounds(pts[0], Vector3.zero);
            foreach (var p in pts) b.Encapsulate(p);
            b.Expand(Mathf.Max(startWidth, endWidth) * widthMultiplier);
            return b;
        }
    }
}

/// <summary>A polyline through set points, in world space or in the object's space.</summary>
public sealed class LineRenderer : LineRendererBase
{
    [SerializeField] Vector3[] points = { Vector3.zero, new(0, 0, 1) };

    [field: SerializeField] public bool useWorldSpace { get; set; } = true;
    [field: SerializeField] public bool loop { get; set; }

    public int positionCount
    {
        get => points.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a line cannot have a negative number of points");
            Array.Resize(ref points, value);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= points.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"the line has {points.Length} points");
        points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if (index < 0 || index >= points.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"the line has {points.Length} points");
        return points[index];
    }

    /// <summary>Replaces the points (the count becomes the array's length).</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        points = (Vector3[])positions.Clone();
    }

    /// <summary>Copies up to the array's length of points; returns how many were copied.</summary>
    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, points.Length);
        Array.Copy(points, positions, n);
        return n;
    }

    public override int GetWorldPoints(List<Vector3> into)
    {
        into.Clear();
        if (useWorldSpace) into.AddRange(points);
        else
        {
            var t = transform;
            foreach (var p in points) into.Add(t.TransformPoint(p));
        }
        if (loop && into.Count > 2) into.Add(into[0]);
        return into.Count;
    }
}

/// <summary>
/// A ribbon behind a moving object: a point is added whenever the object has moved
/// <see cref="minVertexDistance"/> since the last one, and points fade out after <see cref="time"/> seconds.
/// </summary>
public sealed class TrailRenderer : LineRendererBase
{
    // room for the game's short trails (a tenth to a third of a second of frames) from the start: grown in play,
    // it was a new array in the frames of a swing
    readonly List<(Vector3 pos, float born)> trail = new(32);

    [field: SerializeField] public float time { get; set; } = 5f;
    [field: SerializeField] public float minVertexDistance { get; set; } = 0.1f;
    [field: SerializeField] public bool emitting { get; set; } = true;
    [field: SerializeField] public bool autodestruct { get; set; }

    /// <summary>Recorded points (the live head at the object is not counted).</summary>
    public int positionCount => trail.Count;

    public Vector3 GetPosition(int index)
    {
        if (index < 0 || index >= trail.Count) throw new ArgumentOutOfRangeException(nameof(index), $"the trail has {trail.Count} points");
        return trail[index].pos;
    }

    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, trail.Count);
        for (int i = 0; i < n; i++) positions[i] = trail[i].pos;
        return n;
    }

    public void AddPosition(Vector3 position) => trail.Add((position, Time.time));
    public void AddPositions(Vector3[] positions) { foreach (var p in positions) AddPosition(p); }
    public void Clear() => trail.Clear();

    protected override void OnEnable()
    {
        base.OnEnable();
        trail.Clear();
        if (emitting) AddPosition(transform.position);
    }

    protected override void LateUpdate()
    {
        float now = Time.time;
        int drop = 0;
        while (drop < trail.Count && now - trail[drop].born > time) drop++;
        if (drop > 0) trail.RemoveRange(0, drop);
        if (emitting)
        {
            var p = transform.position;
            if (trail.Count == 0 || (p - trail[^1].pos).sqrMagnitude >= minVertexDistance * minVertexDistance)
                trail.Add((p, now));
        }
        else if (autodestruct && trail.Count == 0)
        {
            Destroy(gameObject);
        }
    }

    /// <summary>Newest point first (the object's position while emitting), so the start width and colour sit at the head.</summary>
    public override int GetWorldPoints(List<Vector3> into)
    {
        into.Clear();
        foreach (var (p, _) in trail) into.Add(p);
        if (emitting)
        {
            var head = transform.position;
            if (into.Count == 0 || (into[^1] - head).sqrMagnitude > 1e-10f) into.Add(head);
        }
        into.Reverse();
        return into.Count;
    }
}
