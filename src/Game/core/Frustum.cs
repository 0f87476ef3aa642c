using Engine;

/// <summary>
/// The truncated pyramid a perspective camera sees: six planes with inward normals, eight corners and the four edge
/// rays from the near corners through the far ones. Computed once at construction.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _farPlane;
    private readonly Plane _nearPlane;
    private readonly Plane _leftPlane;
    private readonly Plane _rightPlane;
    private readonly Plane _topPlane;
    private readonly Plane _bottomPlane;

    private readonly Vector3 _farTopLeftCorner;
    private readonly Vector3 _farTopRightCorner;
    private readonly Vector3 _farBottomLeftCorner;
    private readonly Vector3 _farBottomRightCorner;

    private readonly Vector3 _nearTopLeftCorner;
    private readonly Vector3 _nearTopRightCorner;
    private readonly Vector3 _nearBottomLeftCorner;
    private readonly Vector3 _nearBottomRightCorner;

    /// <summary>The frustum a camera sees.</summary>
    public Frustum(Camera camera)
        : this(camera.transform.position, camera.transform.rotation, camera.nearClipPlane, camera.farClipPlane, camera.fieldOfView, camera.aspect) { }

    /// <summary>The frustum of a camera at position and rotation with the given clip distances, vertical field of view (degrees) and aspect ratio (width / height).</summary>
    public Frustum(Vector3 position, Quaternion rotation, float nearDistance, float farDistance, float fieldOfView, float aspectRatio)
    {
        Vector3 forward = rotation.GetForwardVector();
        Vector3 right = rotation.GetRightVector();
        Vector3 up = rotation.GetUpVector();
        float t = MathF.Tan(fieldOfView * 0.017453292f * 0.5f);

        Corners(position, forward, right, up, farDistance, t, aspectRatio,
            out _farTopLeftCorner, out _farTopRightCorner, out _farBottomLeftCorner, out _farBottomRightCorner);
        Corners(position, forward, right, up, nearDistance, t, aspectRatio,
            out _nearTopLeftCorner, out _nearTopRightCorner, out _nearBottomLeftCorner, out _nearBottomRightCorner);

        // The order of the points fixes each normal to point inward.
        _farPlane = new Plane(_farTopLeftCorner, _farTopRightCorner, _farBottomRightCorner);
        _nearPlane = new Plane(_nearBottomRightCorner, _nearTopRightCorner, _nearTopLeftCorner);
        _leftPlane = new Plane(_farTopLeftCorner, _farBottomLeftCorner, _nearBottomLeftCorner);
        _rightPlane = new Plane(_farTopRightCorner, _nearTopRightCorner, _nearBottomRightCorner);
        _topPlane = new Plane(_farTopRightCorner, _farTopLeftCorner, _nearTopRightCorner);
        _bottomPlane = new Plane(_farBottomLeftCorner, _farBottomRightCorner, _nearBottomRightCorner);
    }

    private static void Corners(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float distance, float t, float aspect,
        out Vector3 topLeft, out Vector3 topRight, out Vector3 bottomLeft, out Vector3 bottomRight)
    {
        float halfHeight = t * distance;
        float halfWidth = t * distance * aspect;
        Vector3 centre = position + forward * distance;
        topLeft = centre + up * halfHeight - right * halfWidth;
        topRight = centre + up * halfHeight + right * halfWidth;
        bottomLeft = centre - up * halfHeight - right * halfWidth;
        bottomRight = centre - up * halfHeight + right * halfWidth;
    }

    public Plane FarPlane => _farPlane;
    public Plane NearPlane => _nearPlane;
    public Plane LeftPlane => _leftPlane;
    public Plane RightPlane => _rightPlane;
    public Plane TopPlane => _topPlane;
    public Plane BottomPlane => _bottomPlane;

    public Vector3 FarTopLeftCorner => _farTopLeftCorner;
    public Vector3 FarTopRightCorner => _farTopRightCorner;
    public Vector3 FarBottomLeftCorner => _farBottomLeftCorner;
    public Vector3 FarBottomRightCorner => _farBottomRightCorner;
    public Vector3 NearTopLeftCorner => _nearTopLeftCorner;
    public Vector3 NearTopRightCorner => _nearTopRightCorner;
    public Vector3 NearBottomLeftCorner => _nearBottomLeftCorner;
    public Vector3 NearBottomRightCorner => _nearBottomRightCorner;

    public Ray TopLeftRay => new(_nearTopLeftCorner, _farTopLeftCorner - _nearTopLeftCorner);
    public Ray TopRightRay => new(_nearTopRightCorner, _farTopRightCorner - _nearTopRightCorner);
    public Ray BottomLeftRay => new(_nearBottomLeftCorner, _farBottomLeftCorner - _nearBottomLeftCorner);
    public Ray BottomRightRay => new(_nearBottomRightCorner, _farBottomRightCorner - _nearBottomRightCorner);

    /// <summary>True when the point lies inside; a positive tolerance widens every face outward by that distance.</summary>
    public bool ContainsPoint(Vector3 point, float tolerance)
    {
        if (_leftPlane.GetDistanceToPoint(point) + tolerance < 0f) return false;
        if (_rightPlane.GetDistanceToPoint(point) + tolerance < 0f) return false;
        if (_topPlane.GetDistanceToPoint(point) + tolerance < 0f) return false;
        if (_bottomPlane.GetDistanceToPoint(point) + tolerance < 0f) return false;
        if (_nearPlane.GetDistanceToPoint(point) + tolerance < 0f) return false;
        if (_farPlane.GetDistanceToPoint(point) + tolerance < 0f) return false;
        return true;
    }

    /// <summary>True when the whole axis-aligned box lies inside (an overlap is not enough).</summary>
    public bool ContainsBounds(Bounds bounds, float tolerance)
    {
        Vector3 min = bounds.min, max = bounds.max;
        return ContainsPoint(min, tolerance)
            && ContainsPoint(max, tolerance)
            && ContainsPoint(new Vector3(min.x, min.y, max.z), tolerance)
            && ContainsPoint(new Vector3(min.x, max.y, min.z), tolerance)
            && ContainsPoint(new Vector3(max.x, min.y, min.z), tolerance)
            && ContainsPoint(new Vector3(min.x, max.y, max.z), tolerance)
            && ContainsPoint(new Vector3(max.x, min.y, max.z), tolerance)
            && ContainsPoint(new Vector3(max.x, max.y, min.z), tolerance);
    }

    /// <summary>Negative inside (its size the distance to the nearest face), positive outside.</summary>
    public float GetSignedDistanceToPoint(Vector3 point)
    {
        float min = _leftPlane.GetDistanceToPoint(point);
        min = MathF.Min(min, _rightPlane.GetDistanceToPoint(point));
        min = MathF.Min(min, _topPlane.GetDistanceToPoint(point));
        min = MathF.Min(min, _bottomPlane.GetDistanceToPoint(point));
        min = MathF.Min(min, _nearPlane.GetDistanceToPoint(point));
        min = MathF.Min(min, _farPlane.GetDistanceToPoint(point));
        return -min;
    }

    /// <summary>
    /// Where the four edge rays meet the plane (ahead of the near corners). If any ray misses, every output is the
    /// zero vector and the result is false.
    /// </summary>
    public bool IntersectsPlane(Plane plane, out Vector3 bottomLeftIntersection, out Vector3 topLeftIntersection,
        out Vector3 bottomRightIntersection, out Vector3 topRightIntersection)
    {
        Vector3 zero = new(0f, 0f, 0f);
        bottomLeftIntersection = topLeftIntersection = bottomRightIntersection = topRightIntersection = zero;
        if (!RaycastPlane(plane, BottomLeftRay, out Vector3 bl)
            || !RaycastPlane(plane, TopLeftRay, out Vector3 tl)
            || !RaycastPlane(plane, BottomRightRay, out Vector3 br)
            || !RaycastPlane(plane, TopRightRay, out Vector3 tr))
            return false;
        bottomLeftIntersection = bl;
        topLeftIntersection = tl;
        bottomRightIntersection = br;
        topRightIntersection = tr;
        return true;
    }

    // The engine's plane-ray test: a hit only ahead of the ray's origin.
    private static bool RaycastPlane(Plane plane, Ray ray, out Vector3 point)
    {
        point = new Vector3(0f, 0f, 0f);
        if (!plane.Raycast(ray, out float enter)) return false;
        point = ray.origin + ray.direction * enter;
        return true;
    }
}
