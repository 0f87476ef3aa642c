using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local frame (scaled by it).</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = new(1, 1, 1);

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, out JVector offset, out JQuaternion rotation)
    {
        var s = AbsScale(scale);
        offset = new JVector(_center.x * scale.x, _center.y * scale.y, _center.z * scale.z);
        rotation = JQuaternion.Identity;
        return new BoxShape(SafeSize(MathF.Abs(_size.x) * s.x), SafeSize(MathF.Abs(_size.y) * s.y), SafeSize(MathF.Abs(_size.z) * s.z));
    }

    internal override bool TryResizeShape(RigidBodyShape shape, Vector3 scale, out JVector offset, out JQuaternion rotation)
    {
        offset = default;
        rotation = JQuaternion.Identity;
        if (shape is not BoxShape box) return false;
        var s = AbsScale(scale);
        offset = new JVector(_center.x * scale.x, _center.y * scale.y, _center.z * scale.z);
        box.Size = new JVector(SafeSize(MathF.Abs(_size.x) * s.x), SafeSize(MathF.Abs(_size.y) * s.y), SafeSize(MathF.Abs(_size.z) * s.z));
        return true;
    }
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, out JVector offset, out JQuaternion rotation)
    {
        var s = AbsScale(scale);
        offset = new JVector(_center.x * scale.x, _center.y * scale.y, _center.z * scale.z);
        rotation = JQuaternion.Identity;
        return new SphereShape(SafeSize(MathF.Abs(_radius) * MathF.Max(s.x, MathF.Max(s.y, s.z))));
    }
}

/// <summary>
/// A capsule along local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z) of total <see cref="height"/> (caps
/// included) and <see cref="radius"/>. A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }

    public int direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "Capsule direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out JVector offset, out JQuaternion rotation)
    {
        var s = AbsScale(scale);
        offset = new JVector(_center.x * scale.x, _center.y * scale.y, _center.z * scale.z);
        float axisScale, radialScale;
        switch (_direction)
        {
            case 0:
                axisScale = s.x; radialScale = MathF.Max(s.y, s.z);
                rotation = JQuaternion.CreateRotationZ(-MathF.PI / 2); // local y onto x
                break;
            case 2:
                axisScale = s.z; radialScale = MathF.Max(s.x, s.y);
                rotation = JQuaternion.CreateRotationX(MathF.PI / 2);  // local y onto z
                break;
            default:
                axisScale = s.y; radialScale = MathF.Max(s.x, s.z);
                rotation = JQuaternion.Identity;
                break;
        }
        float r = SafeSize(MathF.Abs(_radius) * radialScale);
        float h = MathF.Abs(_height) * axisScale;
        float cylinder = MathF.Max(0f, h - 2f * r);
        return new CapsuleShape(r, cylinder);
    }
}

/// <summary>
/// A collider from a point set. The simulation only handles convex shapes: the collider is always the convex hull
/// of <see cref="vertices"/> (<see cref="convex"/> is kept for the game's data and does not change that).
/// With no usable points it falls back to a small box.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Vector3[] _vertices = Array.Empty<Vector3>();

    [field: SerializeField] public bool convex { get; set; } = true;

    /// <summary>The mesh's points in the object's local frame. Setting copies the array.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = value == null ? Array.Empty<Vector3>() : (Vector3[])value.Clone(); ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out JVector offset, out JQuaternion rotation)
    {
        rotation = JQuaternion.Identity;
        offset = JVector.Zero;
        if (_vertices.Length >= 4)
        {
            var pts = new JVector[_vertices.Length];
            var c = JVector.Zero;
            for (int i = 0; i < pts.Length; i++)
            {
                var v = _vertices[i];
                pts[i] = new JVector(v.x * scale.x, v.y * scale.y, v.z * scale.z);
                c += pts[i];
            }
            c *= 1f / pts.Length;
            // centre the points so that the shape's mass centre sits near its origin
            for (int i = 0; i < pts.Length; i++) pts[i] -= c;
            try
            {
                var shape = new PointCloudShape(pts);
                offset = c;
                return shape;
            }
            catch (ArgumentException)
            {
                // flat or degenerate point set: fall through to the box
            }
        }
        return new BoxShape(0.01f);
    }
}
