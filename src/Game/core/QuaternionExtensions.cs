using Engine;

/// <summary>Axis directions, composition, normalisation, reflection and validity of rotations.</summary>
public static class QuaternionExtensions
{
    public static Vector3 GetForwardVector(this Quaternion q) => q * new Vector3(0f, 0f, 1f);
    public static Vector3 GetBackVector(this Quaternion q) => q * new Vector3(0f, 0f, -1f);
    public static Vector3 GetUpVector(this Quaternion q) => q * new Vector3(0f, 1f, 0f);
    public static Vector3 GetDownVector(this Quaternion q) => q * new Vector3(0f, -1f, 0f);
    public static Vector3 GetRightVector(this Quaternion q) => q * new Vector3(1f, 0f, 0f);
    public static Vector3 GetLeftVector(this Quaternion q) => q * new Vector3(-1f, 0f, 0f);

    /// <summary>q × rotation: rotation is applied first, in q's frame.</summary>
    public static Quaternion AddRotation(this Quaternion q, Quaternion rotation) => q * rotation;

    /// <summary>q × inverse(rotation).</summary>
    public static Quaternion SubtractRotation(this Quaternion q, Quaternion rotation) => q * Quaternion.Inverse(rotation);

    /// <summary>The rotation scaled to unit length; the zero quaternion, which has no direction, gives the identity.</summary>
    public static Quaternion Normalized(this Quaternion q)
    {
        float lengthSquared = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
        if (lengthSquared == 0f) return Quaternion.identity;
        float k = 1f / MathF.Sqrt(lengthSquared);
        return new Quaternion(q.x * k, q.y * k, q.z * k, q.w * k);
    }

    /// <summary>The rotation whose forward and up axes are the mirror images of q's in the plane through the origin with the given unit normal.</summary>
    public static Quaternion Reflect(this Quaternion q, Vector3 normal)
    {
        Vector3 f = q * new Vector3(0f, 0f, 1f);
        Vector3 u = q * new Vector3(0f, 1f, 0f);
        f -= 2f * Vector3.Dot(normal, f) * normal;
        u -= 2f * Vector3.Dot(normal, u) * normal;
        return Quaternion.LookRotation(f, u);
    }

    /// <summary>False when any component is NaN; otherwise true when the length is approximately 1.</summary>
    public static bool IsValid(this Quaternion q)
    {
        if (float.IsNaN(q.x) || float.IsNaN(q.y) || float.IsNaN(q.z) || float.IsNaN(q.w)) return false;
        return Mathf.Approximately(MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w), 1f);
    }
}
