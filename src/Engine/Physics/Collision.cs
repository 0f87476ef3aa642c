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
/// <para>
/// The physics keeps a pool of these records and refills them every step, so a record is valid only during the
/// callback that receives it: once the step's callbacks have been delivered it is emptied (its collider reads null)
/// and later handed to another contact. Copy what you need (the point, the normal, the other collider) before the
/// callback returns; never keep the record itself.
/// </para>
/// </summary>
public sealed class Collision
{
    /// <summary>A contact manifold holds at most four points.</summary>
    internal const int MaxContacts = 4;

    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];
    private int _count;

    internal Collision() { collider = null!; }

    /// <summary>Refills a pooled record for a new receiver, with no contact points yet.</summary>
    internal void Set(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, Vector3 impulse)
    {
        collider = other;
        rigidbody = otherBody;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
        Array.Clear(_contacts, 0, _count);
        _count = 0;
    }

    internal void SetImpulse(Vector3 impulse) => this.impulse = impulse;

    internal void AddContact(in ContactPoint contact)
    {
        if (_count == MaxContacts) throw new InvalidOperationException("A contact record holds at most four points.");
        _contacts[_count++] = contact;
    }

    /// <summary>Empties the record once its callbacks are over, so it holds on to no collider.</summary>
    internal void Release()
    {
        collider = null!;
        rigidbody = null;
        relativeVelocity = default;
        impulse = default;
        Array.Clear(_contacts, 0, _count);
        _count = 0;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; }

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? rigidbody { get; private set; }

    /// <summary>The other body's object when it has a body, else the other collider's object.</summary>
    public GameObject gameObject => rigidbody != null && rigidbody ? rigidbody.gameObject : collider.gameObject;

    public Transform transform => gameObject.transform;

    public Vector3 relativeVelocity { get; private set; }

    public Vector3 impulse { get; private set; }

    public int contactCount => _count;

    /// <summary>A copy of the contact points (allocates; <see cref="GetContact"/> and <see cref="GetContacts(ContactPoint[])"/> do not).</summary>
    public ContactPoint[] contacts => _contacts.AsSpan(0, _count).ToArray();

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_contacts, buffer, n);
        return n;
    }

    public int GetContacts(List<ContactPoint> buffer)
    {
        buffer.Clear();
        for (int i = 0; i < _count; i++) buffer.Add(_contacts[i]);
        return _count;
    }
}
