using Engine;

/// <summary>A cylinder: centre, orientation (its axis is the rotation's forward), full length and radius. Its surface counts as outside.</summary>
public struct Cylinder3
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Quaternion _rotation;
    [SerializeField] private float _length;
    [SerializeField] private float _radius;

    /// <summary>Length and radius are stored as absolute values.</summary>
    public Cylinder3(Vector3 center, Quaternion rotation, float length, float radius)
    {
        _center = center;
        _rotation = rotation;
        _length = MathF.Abs(length);
        _radius = MathF.Abs(radius);
    }

    /// <summary>The cylinder whose flat faces are centred on the two points.</summary>
    public Cylinder3(Vector3 startPoint, Vector3 endPoint, float radius)
    {
        _center = (startPoint + endPoint) / 2f;
        _length = Vector3.Distance(startPoint, endPoint);
        _rotation = Quaternion.LookRotation(endPoint - startPoint, new Vector3(0f, 1f, 0f));
        _radius = MathF.Abs(radius);
    }

    /// <summary>The cylinder from startPoint along a unit direction.</summary>
    public Cylinder3(Vector3 startPoint, Vector3 direction, float length, float radius)
    {
        _length = MathF.Abs(length);
        _radius = MathF.Abs(radius);
        _center = startPoint + direction * _length / 2f;
        _rotation = Quaternion.LookRotation(direction);
    }

    public readonly Vector3 Center => _center;
    public readonly Quaternion Rotation => _rotation;
    public readonly float Length => _length;
    public readonly float Radius => _radius;
    public readonly float HalfLength => _length / 2f;

    public readonly Vector3 StartPoint => _center - _rotation.GetForwardVector() * (_length / 2f);
    public readonly Vector3 EndPoint => _center + _rotation.GetForwardVector() * (_length / 2f);

    // Splits point - centre into its part along the axis (a) and across it (r); q is the point's foot on the axis line.
    private readonly void Split(Vector3 point, out Vector3 q, out Vector3 a, out Vector3 r)
    {
        q = MathUtils.ProjectPointOnRay(new Ray(_center, _rotation.GetForwardVector()), point);
        a = q - _center;
        r = point - q;
    }

    /// <summary>True strictly inside: points on the surface are outside.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Split(point, out _, out Vector3 a, out Vector3 r);
        float h = _length / 2f;
        return a.sqrMagnitude < h * h && r.sqrMagnitude < _radius * _radius;
    }

    public readonly float DistanceTo(Vector3 point)
    {
        Split(point, out _, out Vector3 a, out Vector3 r);
        float h = _length / 2f;
        float across = r.magnitude;
        if (a.sqrMagnitude < h * h) return across < _radius ? 0f : across - _radius;
        float e = a.magnitude - h;
        if (across < _radius) return e;
        float side = across - _radius;
        return MathF.Sqrt(e * e + side * side);
    }

    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        Split(point, out Vector3 q, out Vector3 a, out Vector3 r);
        float h = _length / 2f;
        bool withinRadius = r.sqrMagnitude < _radius * _radius;
        if (a.sqrMagnitude < h * h) return withinRadius ? point : q + VectorExtensions.Normalised(r) * _radius;
        Vector3 face = _center + VectorExtensions.Normalised(a) * h;
        return withinRadius ? face + r : face + VectorExtensions.Normalised(r) * _radius;
    }

    public override readonly string ToString() => $"Cylinder3({_center}, {_rotation}, {_length}, {_radius})";
}
