using Engine;

/// <summary>A sphere: centre and radius.</summary>
public struct Sphere3
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius;

    /// <summary>The radius is stored as its absolute value.</summary>
    public Sphere3(Vector3 center, float radius)
    {
        _center = center;
        _radius = MathF.Abs(radius);
    }

    public Vector3 Center { readonly get => _center; set => _center = value; }

    /// <summary>Stored as given.</summary>
    public float Radius { readonly get => _radius; set => _radius = value; }

    /// <summary>The world sphere of a sphere collider.</summary>
    public Sphere3(SphereCollider collider)
    {
        this = FromCollider(collider.transform.TransformPoint(collider.center), collider.radius, collider.transform.lossyScale);
    }

    /// <summary>
    /// The world sphere of a sphere collider: its centre already taken to world space, and its radius scaled by the
    /// largest of the transform's world-scale components by size, so a mirrored transform keeps its real radius.
    /// </summary>
    internal static Sphere3 FromCollider(Vector3 worldCenter, float colliderRadius, Vector3 worldScale)
    {
        float scale = MathF.Max(MathF.Abs(worldScale.x), MathF.Max(MathF.Abs(worldScale.y), MathF.Abs(worldScale.z)));
        return new Sphere3(worldCenter, colliderRadius * scale);
    }

    /// <summary>The distance from the surface, 0 inside.</summary>
    public readonly float DistanceTo(Vector3 point)
    {
        float d = (point - _center).magnitude - _radius;
        return d > 0f ? d : 0f;
    }

    public readonly bool ContainsPoint(Vector3 point) => (point - _center).sqrMagnitude <= _radius * _radius;

    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        if ((point - _center).sqrMagnitude <= _radius * _radius) return point;
        return _center + VectorExtensions.Normalised(point - _center) * _radius;
    }

    public override readonly string ToString() => $"Sphere3({_center}, {_radius})";
}
