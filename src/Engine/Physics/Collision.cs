namespace Engine.Physics;

/// <summary>One contact point between two colliders, seen from <see cref="thisCollider"/>.</summary>
public readonly struct ContactPoint
{
    /// <summary>World point midway between the two surfaces.</summary>
    public readonly Vector3 point;
    /// <summary>Unit normal pointing away from the other collider, towards this one.</summary>
    public readonly Vector3 normal;
    public readonly Collider thisCollider;
    public readonly Collider otherCollider;
    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public readonly float separation;
    /// <summary>Normal impulse at this point during the last step, newton-seconds.</summary>
    public readonly float impulse;

    internal ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation, float impulse)
    {
        this.point = point;
        this.normal = normal;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
        this.separation = separation;
        this.impulse = impulse;
    }
}

/// <summary>
/// A contact callback's description of the other side. Built for one receiver: <see cref="collider"/> is the other
/// collider, <see cref="relativeVelocity"/> the other body's velocity minus the receiver's (at the contact's begin for
/// OnCollisionEnter, after the step otherwise), <see cref="impulse"/> the total impulse that pushed the receiver during
/// the step. OnCollisionExit carries no contact points.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider other, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] contacts)
    {
        collider = other;
        rigidbody = other.attachedRigidbody;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
        _contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? rigidbody { get; }

    /// <summary>The other body's object when it has a body, else the other collider's object.</summary>
    public GameObject gameObject => rigidbody != null && rigidbody ? rigidbody.gameObject : collider.gameObject;

    public Transform transform => gameObject.transform;

    public Vector3 relativeVelocity { get; }

    public Vector3 impulse { get; }

    public int contactCount => _contacts.Length;

    /// <summary>A copy of the contact points.</summary>
    public ContactPoint[] contacts => (ContactPoint[])_contacts.Clone();

    public ContactPoint GetContact(int index) => _contacts[index];

    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, _contacts.Length);
        Array.Copy(_contacts, buffer, n);
        return n;
    }

    public int GetContacts(List<ContactPoint> buffer)
    {
        buffer.Clear();
        buffer.AddRange(_contacts);
        return _contacts.Length;
    }
}
