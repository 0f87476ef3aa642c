/*
 * Gives physics tests a recorder of contact callbacks and short builders for scene bodies. A
 * ContactLog on an object passes its collision and trigger callbacks through Note, which lists the
 * name, keeps the collider or a CollisionCopy, then calls onEvent. Joint breaks bypass Note and go
 * to breaks and brokenWith. The PhysicsKit builders place the object, add its collider and, for
 * Ball and Box, a Rigidbody; Floor and StaticBox add none, so they are static.
 */
using Engine;
using Engine.Physics;

namespace Engine.Tests.PhysicsTests;

// inside the Engine namespaces the name Physics means the namespace; this names the class
using Physics = Engine.Physics.Physics;

/// <summary>Records physics callbacks heard by its object.</summary>
public class ContactLog : Behaviour
{
    public readonly List<string> events = new();
    /// <summary>Copies of the contact records heard (a record itself is valid only during its callback).</summary>
    public readonly List<CollisionCopy> collisions = new();
    public readonly List<Collider> triggers = new();
    public Action<string, object>? onEvent;
    /// <summary>
    /// NaN until a joint breaks, so a test can tell "no break" from a break at zero force; a later
    /// break overwrites it, while breaks keeps counting.
    /// </summary>
    public float brokenWith = float.NaN;
    public int breaks;

    private void Note(string what, object arg)
    {
        events.Add(what);
        if (arg is Collision c) collisions.Add(new CollisionCopy(c));
        if (arg is Collider t) triggers.Add(t);
        // Runs last, so a hook already finds this event in the lists. It gets the live record,
        // which it must not keep past the call.
        onEvent?.Invoke(what, arg);
    }

    /// <summary>
    /// These handlers override nothing and are private, so the engine has to find them by name: a
    /// renamed one would go quiet without a compile error.
    /// </summary>
    private void OnCollisionEnter(Collision c) => Note("CollisionEnter", c);
    private void OnCollisionStay(Collision c) => Note("CollisionStay", c);
    private void OnCollisionExit(Collision c) => Note("CollisionExit", c);
    private void OnTriggerEnter(Collider c) => Note("TriggerEnter", c);
    private void OnTriggerStay(Collider c) => Note("TriggerStay", c);
    private void OnTriggerExit(Collider c) => Note("TriggerExit", c);
    private void OnJointBreak(float force) { breaks++; brokenWith = force; }

    public int Count(string what) => events.Count(e => e == what);
}

/// <summary>What a contact callback's record said, copied inside the callback.</summary>
public sealed class CollisionCopy
{
    public readonly Collider collider;
    public readonly Rigidbody? rigidbody;
    public readonly GameObject gameObject;
    public readonly Vector3 relativeVelocity, impulse;
    public readonly ContactPoint[] contacts;

    public CollisionCopy(Collision c)
    {
        collider = c.collider;
        rigidbody = c.rigidbody;
        gameObject = c.gameObject;
        relativeVelocity = c.relativeVelocity;
        impulse = c.impulse;
        contacts = c.contacts;
    }

    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int i) => contacts[i];
}

internal static class PhysicsKit
{
    public static BoxCollider Floor(float y = 0f, float size = 40f, int layer = 0)
    {
        var go = new GameObject("Floor") { layer = layer };
        // The box is 1 thick, so a centre half a unit lower puts its top face exactly at y:
        // Floor(2) is centred at 1.5 and spans 1 to 2.
        go.transform.position = new Vector3(0, y - 0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1, size);
        return box;
    }

    public static Rigidbody Ball(Vector3 at, float radius = 0.2f, float mass = 1f, int layer = 0, string name = "Ball")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Box(Vector3 at, Vector3 size, float mass = 1f, int layer = 0, string name = "Box")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static BoxCollider StaticBox(Vector3 at, Vector3 size, int layer = 0, string name = "Wall")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>
    /// False for an infinity as well as for NaN, in any one component.
    /// </summary>
    public static bool Finite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
}
