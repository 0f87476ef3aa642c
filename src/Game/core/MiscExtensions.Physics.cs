/// <summary>Functions on rigid bodies and colliders: constraint flags, alignment torque, steering, containment.</summary>
public static partial class MiscExtensions
{
    public static void SetConstraint(this Rigidbody body, RigidbodyConstraints flags, bool enabled)
    {
        var current = body.constraints;
        body.constraints = enabled ? current | flags : current & ~flags;
    }

    /// <summary>
    /// True when at least one of the given flags is set, so a combined mask does not need all its
    /// bits present.
    /// </summary>
    public static bool GetConstraint(this Rigidbody body, RigidbodyConstraints flags) => (body.constraints & flags) != 0;

    /// <summary>
    /// Builds the rotation that turns the body's forward axis towards the target, as axis times
    /// angle in radians, then weights it by the inertia. For forward (0,0,1) and target (1,0,0) the
    /// cross product is (0,1,0), its length 1 gives an angle of 1.5708, and the turn is about +y.
    /// </summary>
    private static Vector3 AlignmentTorque(Rigidbody body, Vector3 targetDirection)
    {
        var f = body.transform.forward;
        var t = targetDirection.normalized;
        var c = Vector3.Cross(f, t);
        float s = c.magnitude;
        var a = c.normalized;
        // The cross product of two unit vectors has the sine of their angle as its length.
        // Rounding can push that just above 1, where Asin would return NaN, hence the clamp.
        var w = a * MathF.Asin(Math.Clamp(s, -1f, 1f));
        // The inertia tensor is given along the body's principal axes. The turn is therefore
        // rotated into that frame, scaled per axis and rotated back to world space.
        var q = body.transform.rotation * body.inertiaTensorRotation;
        return q * Vector3.Scale(body.inertiaTensor, Quaternion.Inverse(q) * w);
    }

    public static void AddAlignmentTorque(this Rigidbody body, Vector3 targetDirection, float alignmentTorque, ForceMode mode = ForceMode.Force)
    {
        var torque = AlignmentTorque(body, targetDirection);
        if (torque.HasNaNComponent()) return;
        body.AddTorque(torque * alignmentTorque, mode);
    }

    public static void AddAlignmentTorque(this Rigidbody body, Vector3 targetDirection, float alignmentTorque, float uprightingTorque, ForceMode mode = ForceMode.Force)
    {
        var torque = AlignmentTorque(body, targetDirection);
        // A NaN alignment is replaced by zero instead of returning, so the uprighting part still
        // applies.
        if (torque.HasNaNComponent()) torque = Vector3.zero;
        float roll = body.transform.rotation.eulerAngles.z;
        // Euler angles are read as 0 to 360. Mapping them to -180 to 180 picks the shorter way
        // back: a roll of 270 becomes -90, then -1 after the division, and the negated factor
        // below turns the body the opposite way about its forward axis.
        if (roll > 180f) roll -= 360f;
        roll /= 90f;
        var upright = -roll * body.transform.forward;
        if (upright.HasNaNComponent()) upright = Vector3.zero;
        body.AddTorque(torque * alignmentTorque + upright * uprightingTorque, mode);
    }

    public static void IgnoreCollisions(this IList<Collider> first, IList<Collider> second, bool ignore = true)
    {
        foreach (var a in first)
            foreach (var b in second)
                Physics.IgnoreCollision(a, b, ignore);
    }

    public static void IgnoreCollisions(this IList<Collider> colliders, Collider other, bool ignore = true)
    {
        foreach (var a in colliders) Physics.IgnoreCollision(a, other, ignore);
    }

    public static void IgnoreCollisions(this Collider collider, IList<Collider> others, bool ignore = true)
    {
        foreach (var b in others) Physics.IgnoreCollision(collider, b, ignore);
    }

    public static bool LerpTowards(this Rigidbody body, Vector3 target, float speed, float maxDistance)
        => body.LerpTowards(target, body.worldCenterOfMass, speed, maxDistance);

    /// <summary>
    /// Steers by velocity and leaves the position alone: the wanted velocity is the offset times
    /// speed, and maxDistance caps how far the velocity may change in one call. From rest, with an
    /// offset of 10, speed 2 and a cap of 5, the wanted velocity is 20 but the body gets 5. The
    /// result is true when the new speed is at least the length of the offset, here 5 against 10,
    /// so false.
    /// </summary>
    public static bool LerpTowards(this Rigidbody body, Vector3 target, Vector3 worldPosition, float speed, float maxDistance)
    {
        var d = target - worldPosition;
        var wanted = d * speed;
        var v = body.velocity;
        var change = wanted - v;
        // The zero test also keeps the other branch from dividing by a zero length. A negative cap
        // goes to that branch and pushes the velocity away from the wanted one.
        if (change == Vector3.zero || (maxDistance >= 0f && change.sqrMagnitude <= maxDistance * maxDistance))
            body.velocity = wanted;
        else
            body.velocity = v + change / change.magnitude * maxDistance;
        return body.velocity.sqrMagnitude >= d.sqrMagnitude;
    }

    public static bool IsColliding(this Collider collider, Collider other)
        => Physics.ComputePenetration(collider, collider.transform.position, collider.transform.rotation,
            other, other.transform.position, other.transform.rotation, out _, out _);

    public static bool ContainsPoint(this BoxCollider collider, Vector3 point) => new Box3(collider).ContainsPoint(point);

    public static bool ContainsPoint(this SphereCollider collider, Vector3 point) => new Sphere3(collider).ContainsPoint(point);

    public static bool ContainsPoint(this CapsuleCollider collider, Vector3 point) => new Capsule3(collider).ContainsPoint(point);

    public static bool ContainsPoint(this MeshCollider collider, Vector3 point)
    {
        // The cheap bounds test rejects most far points before the physics query, which is limited
        // to the collider's own layer and then searched for this very collider.
        if (!collider.bounds.Contains(point)) return false;
        foreach (var c in Physics.OverlapSphere(point, 0.001f, 1 << collider.gameObject.layer))
            if (c == collider) return true;
        return false;
    }

    /// <summary>
    /// Chooses by runtime type for callers that hold only a Collider. Each pattern variable has the
    /// concrete type, so the call binds to the specific overload and does not recurse. Other
    /// collider types, and null, throw.
    /// </summary>
    public static bool ContainsPoint(this Collider collider, Vector3 point) => collider switch
    {
        BoxCollider b => b.ContainsPoint(point),
        SphereCollider s => s.ContainsPoint(point),
        CapsuleCollider c => c.ContainsPoint(point),
        MeshCollider m => m.ContainsPoint(point),
        _ => throw new NotImplementedException(),
    };

    public static bool Raycast(this Plane plane, Ray ray, out Vector3 point)
    {
        if (plane.Raycast(ray, out float enter))
        {
            point = ray.GetPoint(enter);
            return true;
        }
        point = Vector3.zero;
        return false;
    }

    public static float GetVolume(this Bounds bounds) => bounds.size.x * bounds.size.y * bounds.size.z;
}

/// <summary>Composite physics queries.</summary>
public static class PhysicsUtils
{
    /// <summary>
    /// The ray's length is the distance between the points, so nothing beyond the end point is hit.
    /// </summary>
    public static bool Raycast(Vector3 from, Vector3 to, int layerMask)
    {
        var d = to - from;
        float length = d.magnitude;
        return Physics.Raycast(from, d.normalized, length, layerMask);
    }

    public static RaycastHit[] RaycastAll(Vector3 from, Vector3 to, int layerMask)
    {
        var d = to - from;
        return Physics.RaycastAll(from, d.normalized, d.magnitude, layerMask);
    }

    public static T? GetNearestInSphere<T>(Vector3 point, float radius, int layerMask) where T : Component
        => GetNearestInSphereWhen<T>(point, radius, layerMask, null);

    /// <summary>
    /// Returns null when no component qualifies. Several colliders can lead to the same component,
    /// so the filter may run more than once for it and should have no side effects.
    /// </summary>
    public static T? GetNearestInSphereWhen<T>(Vector3 point, float radius, int layerMask, Func<T, bool>? filter) where T : Component
    {
        T? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var c in Physics.OverlapSphere(point, radius, layerMask))
        {
            // The search starts at the collider's own object and goes up through its parents,
            // inactive ones included.
            var t = c.GetComponentInParent<T>(true);
            if (t == null || (filter != null && !filter(t))) continue;
            // Distance is measured to the component's transform, not to the collider that was hit,
            // so the winner's position may lie outside the radius. Squared lengths are enough for
            // comparing, and on a tie the first one found stays.
            float d = (t.transform.position - point).sqrMagnitude;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }

    /// <summary>
    /// Bit j is set when the given layer collides with layer j, so the result can serve as the
    /// layerMask of a query. A layer that ignores only layers 0 and 1 gives -4, all bits but the
    /// lowest two.
    /// </summary>
    public static int GetCollisionMatrixMask(int layer)
    {
        int mask = 0;
        for (int j = 0; j < 32; j++)
            if (!Physics.GetIgnoreLayerCollision(layer, j)) mask |= 1 << j;
        return mask;
    }

    /// <summary>
    /// Casts a fan centred on direction, turning about the up axis that LookRotation derives from
    /// normal. The rays argument counts the gaps, so one more ray is cast: angle 90 with rays 3
    /// gives a step of 30 and rays at -45, -15, 15 and 45 degrees. Misses are left out, so an index
    /// in the result does not identify a ray.
    /// </summary>
    public static RaycastHit[] FanCast(Vector3 origin, Vector3 direction, Vector3 normal, float angle, float distance, int rays, int layerMask)
    {
        var baseRotation = Quaternion.LookRotation(direction.normalized, normal);
        var start = baseRotation * Quaternion.AngleAxis(-angle / 2f, Vector3.up);
        if (rays < 0) return Array.Empty<RaycastHit>();
        float step = angle / rays;
        var hits = new List<RaycastHit>();
        for (int i = 0; i <= rays; i++)
        {
            var dir = start * Quaternion.AngleAxis(i * step, Vector3.up) * Vector3.forward;
            if (Physics.Raycast(origin, dir, out var hit, distance, layerMask)) hits.Add(hit);
        }
        return hits.ToArray();
    }
}

/// <summary>Conversions of rays.</summary>
public static class RayExtensions
{
    public static Line3 ToLine(this Ray ray, float length) => new(ray.origin, ray.GetPoint(length));

    public static Line2 ToLine(this Ray2D ray, float length) => new(ray.origin, ray.GetPoint(length));

    /// <summary>
    /// Works on the ray's whole line, so a plane behind the origin still counts as crossed.
    /// </summary>
    public static bool IntersectsPlane(this Ray ray, Plane plane, out Vector3 intersection)
        => MathUtils.CheckRayPlaneIntersection(ray, plane, out intersection);

    public static bool CheckRayRayIntersection(this Ray ray, Ray other, out Vector3 intersection)
        => MathUtils.CheckRayRayIntersection(ray, other, out intersection);

    /// <summary>
    /// Gives the point on the first ray's line, which may lie behind its origin. For parallel rays
    /// it returns false and a zero point.
    /// </summary>
    public static bool CheckClosestPointToRay(this Ray ray, Ray other, out Vector3 closestPoint)
        => MathUtils.CheckClosestPointsOnTwoRays(ray, other, out closestPoint, out _);
}
