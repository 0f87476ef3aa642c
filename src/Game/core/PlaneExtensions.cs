using Engine;

/// <summary>Origin of a plane and its intersection with another.</summary>
public static class PlaneExtensions
{
    /// <summary>The point of the plane nearest the world origin: -normal × distance.</summary>
    public static Vector3 GetOrigin(this Plane plane) => -plane.normal * plane.distance;

    public static bool IntersectsPlane(this Plane plane, Plane otherPlane, out Ray intersectingRay) =>
        MathUtils.CheckPlanePlaneIntersection(plane, otherPlane, out intersectingRay);
}
