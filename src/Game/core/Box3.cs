using Engine;

/// <summary>
/// An oriented box: centre, rotation and full size along its own axes. Its matrix (translation, rotation and half
/// the dimensions as scale) maps the cube (-1, -1, -1)..(1, 1, 1) onto the box; it is rebuilt on every query.
/// </summary>
public struct Box3 : ISerializationCallbackReceiver
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Quaternion _rotation;
    [SerializeField] private Vector3 _dimensions;

    public Box3(Vector3 center, Quaternion rotation, Vector3 dimensions)
    {
        _center = center;
        _rotation = rotation;
        _dimensions = dimensions;
    }

    public Box3(Vector3 center, Vector3 dimensions) : this(center, Quaternion.identity, dimensions)
    {
    }

    /// <summary>The box that the matrix maps the cube (-1..1) onto.</summary>
    public Box3(Matrix4x4 matrix) : this(matrix.GetTranslation(), matrix.GetRotation(), matrix.GetScale() * 2f)
    {
    }

    /// <summary>A unit cube under the transform: its world position, rotation and scale.</summary>
    public Box3(Transform transform) : this(transform.position, transform.rotation, transform.lossyScale)
    {
    }

    public Box3(Bounds bounds) : this(bounds.center, Quaternion.identity, bounds.extents * 2f)
    {
    }

    /// <summary>The world box of a box collider.</summary>
    public Box3(BoxCollider collider) : this(FromCollider(collider.transform.localToWorldMatrix, collider.transform.rotation,
        collider.transform.lossyScale, collider.center, collider.size)) { }

    private Box3(Box3 other) : this(other._center, other._rotation, other._dimensions) { }

    /// <summary>The world box of a box collider, from its transform's pose and the collider's centre and size.</summary>
    internal static Box3 FromCollider(Matrix4x4 localToWorld, Quaternion worldRotation, Vector3 worldScale,
        Vector3 colliderCenter, Vector3 colliderSize) =>
        new(localToWorld.MultiplyPoint3x4(colliderCenter), worldRotation, worldScale.MultiplyComponentWise(colliderSize));

    public Vector3 Center { readonly get => _center; set => _center = value; }
    public Quaternion Rotation { readonly get => _rotation; set => _rotation = value; }
    public Vector3 Dimensions { readonly get => _dimensions; set => _dimensions = value; }

    public Vector3 Extents { readonly get => _dimensions / 2f; set => _dimensions = value * 2f; }

    public readonly float Volume => _dimensions.x * _dimensions.y * _dimensions.z;

    public readonly Matrix4x4 AsMatrix => Matrix4x4.TRS(_center, _rotation, _dimensions / 2f);

    public readonly Vector3 ForwardFacePosition => _center + _rotation * new Vector3(0f, 0f, _dimensions.z / 2f);
    public readonly Vector3 BackFacePosition => _center + _rotation * new Vector3(0f, 0f, -_dimensions.z / 2f);
    public readonly Vector3 RightFacePosition => _center + _rotation * new Vector3(_dimensions.x / 2f, 0f, 0f);
    public readonly Vector3 LeftFacePosition => _center + _rotation * new Vector3(-_dimensions.x / 2f, 0f, 0f);
    public readonly Vector3 TopFacePosition => _center + _rotation * new Vector3(0f, _dimensions.y / 2f, 0f);
    public readonly Vector3 BottomFacePosition => _center + _rotation * new Vector3(0f, -_dimensions.y / 2f, 0f);

    public readonly Vector3 ForwardDirection => _rotation.GetForwardVector();
    public readonly Vector3 BackDirection => _rotation.GetBackVector();
    public readonly Vector3 LeftDirection => _rotation.GetLeftVector();
    public readonly Vector3 RightDirection => _rotation.GetRightVector();
    public readonly Vector3 UpDirection => _rotation.GetUpVector();
    public readonly Vector3 DownDirection => _rotation.GetDownVector();

    private static readonly Vector3[] CornerOffsets =
    {
        new(-1f, -1f, 1f), new(1f, -1f, 1f), new(1f, -1f, -1f), new(-1f, -1f, -1f),
        new(-1f, 1f, 1f), new(1f, 1f, 1f), new(1f, 1f, -1f), new(-1f, 1f, -1f),
    };

    /// <summary>The eight corners: the bottom face (front left, front right, back right, back left; front is +z), then the top face.</summary>
    public readonly Vector3[] GetCorners()
    {
        Matrix4x4 m = AsMatrix;
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++) corners[i] = m.MultiplyPoint3x4(CornerOffsets[i]);
        return corners;
    }

    /// <summary>A point given in box space (the cube -1..1) taken to world space.</summary>
    public readonly Vector3 TransformPoint(Vector3 localPoint) => AsMatrix.MultiplyPoint3x4(localPoint);

    public readonly Vector3 InverseTransformPoint(Vector3 point) => AsMatrix.inverse.MultiplyPoint3x4(point);

    /// <summary>True when the point lies in the box, faces included.</summary>
    public readonly bool ContainsPoint(Vector3 point)
    {
        Vector3 p = InverseTransformPoint(point);
        return p.x >= -1f && p.x <= 1f && p.y >= -1f && p.y <= 1f && p.z >= -1f && p.z <= 1f;
    }

    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 p = InverseTransformPoint(point);
        var clamped = new Vector3(Mathf.Clamp(p.x, -1f, 1f), Mathf.Clamp(p.y, -1f, 1f), Mathf.Clamp(p.z, -1f, 1f));
        return TransformPoint(clamped);
    }

    /// <summary>
    /// Repairs a box before it is saved: a box without a valid rotation (a new, all-zero one) gets the identity
    /// rotation, and zero dimensions as well become a unit cube.
    /// </summary>
    public void OnBeforeSerialize()
    {
        if (_rotation.IsValid()) return;
        if (_dimensions.sqrMagnitude < 1e-10f) _dimensions = new Vector3(1f, 1f, 1f);
        _rotation = Quaternion.identity;
    }

    public void OnAfterDeserialize()
    {
    }

    public override readonly string ToString() => $"Box3({_center}, {_rotation}, {_dimensions})";
}
