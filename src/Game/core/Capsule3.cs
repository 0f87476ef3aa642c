using Engine;

/// <summary>
/// A capsule: centre, orientation (its axis is the rotation's forward), the distance between the centres of its two
/// end spheres, and its radius.
/// </summary>
public struct Capsule3
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Quaternion _rotation;
    [SerializeField] private float _length;
    [SerializeField] private float _radius;

    /// <summary>Length and radius are stored as absolute values.</summary>
    public Capsule3(Vector3 center, Quaternion rotation, float length, float radius)
    {
        _center = center;
        _rotation = rotation;
        _length = MathF.Abs(length);
        _radius = MathF.Abs(radius);
    }

    /// <summary>The capsule whose end spheres are centred on the two points.</summary>
    public Capsule3(Vector3 startPoint, Vector3 endPoint, float radius)
    {
        _center = (startPoint + endPoint) / 2f;
        _length = Vector3.Distance(startPoint, endPoint);
        _rotation = Quaternion.LookRotation(endPoint - startPoint, new Vector3(0f, 1f, 0f));
        _radius = MathF.Abs(radius);
    }

    /// <summary>The capsule from startPoint along a unit direction.</summary>
    public Capsule3(Vector3 startPoint, Vector3 direction, float length, float radius)
    {
        _length = MathF.Abs(length);
        _radius = MathF.Abs(radius);
        _center = startPoint + direction * _length / 2f;
        _rotation = Quaternion.LookRotation(direction);
    }

    /// <summary>The world capsule of a capsule collider.</summary>
    public Capsule3(CapsuleCollider collider)
    {
        this = FromCollider(collider.transform.TransformPoint(collider.center), collider.transform.rotation,
            collider.transform.lossyScale, collider.radius, collider.height, collider.direction);
    }

    /// <summary>
    /// The world capsule of a capsule collider (direction 0 = x, 1 = y, anything else = z), from its centre already
    /// in world space and its transform's world rotation and scale. Height and radius both use the scale by size, so
    /// a mirrored transform keeps its real capsule.
    /// </summary>
    internal static Capsule3 FromCollider(Vector3 worldCenter, Quaternion worldRotation, Vector3 worldScale,
        float colliderRadius, float colliderHeight, int direction)
    {
        Vector3 s = worldScale.Abs();
        float radius, height;
        Quaternion axis;
        switch (direction)
        {
            case 0:
                radius = colliderRadius * MathF.Max(s.y, s.z);
                height = colliderHeight * s.x;
                axis = Quaternion.LookRotation(new Vector3(1f, 0f, 0f));
                break;
            case 1:
                radius = colliderRadius * MathF.Max(s.x, s.z);
                height = colliderHeight * s.y;
                axis = Quaternion.LookRotation(new Vector3(0f, 1f, 0f));
                break;
            default:
                radius = colliderRadius * MathF.Max(s.x, s.y);
                height = colliderHeight * s.z;
                axis = Quaternion.LookRotation(new Vector3(0f, 0f, 1f));
                break;
        }
        float length = height - 2f * radius;
        return new Capsule3(worldCenter, worldRotation * axis, length > 0f ? length : 0f, radius);
    }

    public readonly Vector3 Center => _center;
    public readonly Quaternion Rotation => _rotation;
    public readonly float Length => _length;
    public readonly float Radius => _radius;

    public readonly Vector3 Direction => _rotation.GetForwardVector();

    public readonly Vector3 InnerStartPoint => _center - Direction * (_length / 2f);
    public readonly Vector3 InnerEndPoint => _center + Direction * (_length / 2f);
    public readonly Vector3 OuterStartPoint => _center - Direction * (_length / 2f + _radius);
    public readonly Vector3 OuterEndPoint => _center + Direction * (_length / 2f + _radius);

    public readonly Sphere3 StartSphere => new(InnerStartPoint, _radius);
    public readonly Sphere3 EndSphere => new(InnerEndPoint, _radius);

    private readonly Vector3 NearestOnAxis(Vector3 point) =>
        MathUtils.ProjectPointOnLineSegment(new Line3(InnerStartPoint, InnerEndPoint), point);

    /// <summary>The distance from the surface, 0 inside.</summary>
    public readonly float DistanceTo(Vector3 point)
    {
        float d = (point - NearestOnAxis(point)).magnitude - _radius;
        return d > 0f ? d : 0f;
    }

    public readonly bool ContainsPoint(Vector3 point) => (point - NearestOnAxis(point)).sqrMagnitude <= _radius * _radius;

    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 p = NearestOnAxis(point);
        if ((point - p).sqrMagnitude <= _radius * _radius) return point;
        return p + VectorExtensions.Normalised(point - p) * _radius;
    }

    public override readonly string ToString() => $"Capsule3({_center}, {_rotation}, {_length}, {_radius})";
}
