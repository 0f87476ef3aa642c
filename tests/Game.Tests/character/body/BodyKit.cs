/// <summary>Small characters for the body tests: a torso with the posture keepers, a head and two legs on joints.</summary>
internal static class BodyKit
{
    public const float Step = 0.02f;

    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(1f / 50f);
        Time.fixedDeltaTime = Step;
        return host;
    }

    /// <summary>
    /// A character standing in the air (no gravity): root with controller, unit, health and ragdoll; a kinematic
    /// torso with hover and upright keepers; "Head", "LeftLeg" and "RightLeg" bodies on configurable joints. The
    /// head joint's anchor is (0, 0, 0) and its connected anchor (0, 0.3, 0), set by hand.
    /// </summary>
    public static CharacterMovement Character(FactionType faction = FactionType.Hero, Vector3? at = null,
        Action<GameObject>? beforeWake = null, bool kinematic = true)
    {
        var root = new GameObject(faction + " Character");
        root.SetActive(false);
        root.transform.position = at ?? Vector3.zero;
        var torso = Body(root.transform, "Torso", new Vector3(0, 1, 0), kinematic);
        torso.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        torso.gameObject.AddComponent<MaintainHeight>();
        torso.gameObject.AddComponent<HoldUpright>();
        var head = Limb(torso, "Head", new Vector3(0, 0.3f, 0), kinematic);
        var joint = head.GetComponent<ConfigurableJoint>()!;
        joint.autoConfigureConnectedAnchor = false;
        joint.anchor = Vector3.zero;
        joint.connectedAnchor = new Vector3(0, 0.3f, 0);
        Limb(torso, "LeftLeg", new Vector3(-0.1f, -0.5f, 0), kinematic);
        Limb(torso, "RightLeg", new Vector3(0.1f, -0.5f, 0), kinematic);
        var unit = root.AddComponent<Unit>();
        unit.SetEditorFaction(faction);
        root.AddComponent<Health>().Configure(10f);
        root.AddComponent<CharacterPhysics>();
        if (faction == FactionType.Hero) root.AddComponent<PlayerInput>();
        else root.AddComponent<CharacterInput>();
        var movement = root.AddComponent<CharacterMovement>();
        beforeWake?.Invoke(root);
        root.SetActive(true);
        return movement;
    }

    public static Rigidbody Body(Transform parent, string name, Vector3 localPosition, bool kinematic = true)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2f;
        rb.useGravity = false;
        rb.isKinematic = kinematic;
        return rb;
    }

    public static Rigidbody Limb(Rigidbody parent, string name, Vector3 localPosition, bool kinematic = true)
    {
        var limb = Body(parent.transform, name, localPosition, kinematic);
        var c = limb.gameObject.AddComponent<SphereCollider>();
        c.radius = 0.1f;
        var j = limb.gameObject.AddComponent<ConfigurableJoint>();
        j.connectedBody = parent;
        j.angularXDrive = j.angularYZDrive = new JointDrive(100, 10, 50);
        return limb;
    }

    /// <summary>A free body with a sphere, no gravity, on the layer.</summary>
    public static Rigidbody Ball(string name, Vector3 at, float mass = 1f, int layer = Layer.Default)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.1f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = false;
        return rb;
    }

    /// <summary>A static slab on the ground layer (or another), centred at the point.</summary>
    public static BoxCollider Slab(Vector3 centre, Vector3 size, int layer = Layer.Ground)
    {
        var go = new GameObject("Slab") { layer = layer };
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }
}
