/// <summary>Small ragdolls for the tests: a torso with the keepers and one jointed body per given name, or the game's
/// humanoid (body only, or the whole character) standing on a floor.</summary>
internal static class RagdollKit
{
    public const float Step = 0.01f;

    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(1f / 60f);
        Time.fixedDeltaTime = Step;
        return host;
    }

    /// <summary>A torso at height 1 with hover and upright keepers, and a jointed capsule per name hanging from it.
    /// The root wakes (and the ragdoll sets itself up) when <paramref name="wake"/> is set.</summary>
    public static CharacterPhysics Build(bool wake, params string[] limbNames)
    {
        var root = new GameObject("Doll");
        root.SetActive(false);
        var torso = Body(root.transform, "Torso", new Vector3(0, 1, 0));
        torso.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        torso.gameObject.AddComponent<MaintainHeight>();
        torso.gameObject.AddComponent<HoldUpright>();
        foreach (var n in limbNames)
        {
            var limb = Body(torso.transform, n, new Vector3(0, -0.4f, 0));
            var c = limb.gameObject.AddComponent<CapsuleCollider>();
            c.radius = 0.05f;
            c.height = 0.3f;
            var j = limb.gameObject.AddComponent<ConfigurableJoint>();
            j.connectedBody = torso;
            j.angularXDrive = j.angularYZDrive = new JointDrive(100, 10, 50);
        }
        var physics = root.AddComponent<CharacterPhysics>();
        if (wake) root.SetActive(true);
        return physics;
    }

    public static Rigidbody Body(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2f;
        return rb;
    }

    public static GameObject Floor(float y = 0f, float width = 60f)
    {
        var floor = new GameObject("Floor") { layer = Layer.Ground };
        floor.transform.position = new Vector3(0, y - 0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(width, 1f, 6f);
        return floor;
    }

    private static int s_templates;

    /// <summary>A live copy of the humanoid's ragdoll (no controller) built as a template, standing at x.</summary>
    public static CharacterPhysics Humanoid(float x = 0f)
    {
        string path = "Tests/Humanoid" + s_templates++;
        Templates.Register(path, () => HumanoidTemplate.BuildRagdoll("Doll", HumanoidTemplate.HeroColour, Layer.Player));
        var copy = (GameObject)EngineObject.Instantiate(Resources.Load<GameObject>(path)!, new Vector3(x, 0, 0), Quaternion.identity);
        return copy.GetComponent<CharacterPhysics>()!;
    }

    public static float Tilt(Rigidbody body) => Vector3.Angle(body.transform.up, Vector3.up);

    public static Rigidbody Bone(CharacterPhysics physics, string name) => physics.Rigidbodies.First(b => b.name == name);
}
