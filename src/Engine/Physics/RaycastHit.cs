namespace Engine.Physics;

/// <summary>One hit of a ray, sphere, box or capsule cast.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit (null for an empty hit).</summary>
    public Collider collider { get; internal set; }

    /// <summary>World point of the hit on the collider's surface.</summary>
    public Vector3 point { get; internal set; }

    /// <summary>Surface normal at the hit, pointing back towards the cast.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>Distance travelled along the cast direction until the hit.</summary>
    public float distance { get; internal set; }

    /// <summary>The collider's body, or null for a static collider.</summary>
    public readonly Rigidbody? rigidbody => collider != null ? collider.attachedRigidbody : null;

    /// <summary>The body's transform when there is a body, else the collider's.</summary>
    public readonly Transform? transform
    {
        get
        {
            if (collider == null) return null;
            var rb = collider.attachedRigidbody;
            return rb != null ? rb.transform : collider.transform;
        }
    }
}
