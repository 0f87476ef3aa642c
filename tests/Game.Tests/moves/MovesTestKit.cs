/// <summary>
/// A bare character for the moves' tests: the controller with the ragdoll's main bodies (no joints, no gravity),
/// an input record, the ragdoll component and an animation-event receiver on a child standing in for the rig.
/// </summary>
internal sealed class BareCharacter
{
    public readonly GameObject root;
    public readonly CharacterMovement movement;
    public readonly CharacterInput input;
    public readonly CharacterPhysics physics;
    public readonly SendAnimationMessages messages;
    public readonly Dictionary<string, Rigidbody> bodies = new();

    /// <summary>
    /// Each name needs an entry in the constructor's offsets, and the constructor looks all of them
    /// up again for the controller's fields; a name missing on either side throws
    /// KeyNotFoundException.
    /// </summary>
    public static readonly string[] BodyNames = { "Torso", "Spine1", "Spine2", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg" };

    /// <summary>
    /// Without a faction there is no Unit, and with maxHealth at 0 there is no Health component.
    /// The layer goes to the bodies only; the root and the rig keep the default one.
    /// </summary>
    public BareCharacter(string name = "Character", int facing = 1, Vector3? at = null, int layer = Layer.Player,
        FactionType? faction = null, float maxHealth = 0f, Action<GameObject>? beforeWake = null)
    {
        root = new GameObject(name);
        root.SetActive(false); // everything is in place before the components wake
        root.transform.position = at ?? Vector3.zero;
        var offsets = new Dictionary<string, Vector3>
        {
            ["Torso"] = new(0, 1f, 0), ["Spine1"] = new(0, 1.17f, 0), ["Spine2"] = new(0, 1.38f, 0), ["Head"] = new(0, 1.7f, 0),
            ["LeftArm"] = new(-0.25f, 1.1f, 0), ["RightArm"] = new(0.25f, 1.1f, 0),
            ["LeftLeg"] = new(-0.11f, 0.3f, 0), ["RightLeg"] = new(0.11f, 0.3f, 0),
        };
        foreach (var n in BodyNames)
        {
            var go = new GameObject(n) { layer = layer };
            // Parenting without keeping the world position makes the offsets relative to the root:
            // a character at x = 3 has its torso at (3, 1, 0).
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = offsets[n];
            go.AddComponent<SphereCollider>().radius = 0.1f;
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.mass = 2f;
            bodies[n] = rb;
        }
        var leftEnd = new GameObject("LeftFistEnd").transform;
        leftEnd.SetParent(bodies["LeftArm"].transform, false);
        var rightEnd = new GameObject("RightFistEnd").transform;
        rightEnd.SetParent(bodies["RightArm"].transform, false);

        // Only a hero gets the player's input; a null faction compares unequal and takes the plain
        // component.
        input = faction == FactionType.Hero ? root.AddComponent<PlayerInput>() : root.AddComponent<CharacterInput>();
        physics = root.AddComponent<CharacterPhysics>();
        if (faction.HasValue) root.AddComponent<Unit>().SetEditorFaction(faction.Value);
        if (maxHealth > 0f)
        {
            var health = root.AddComponent<Health>();
            health.Configure(maxHealth);
            health.SetCurrentHealth(maxHealth);
        }
        // Runs before the controller is added, so the callback can add or change components but
        // cannot find a CharacterMovement yet.
        beforeWake?.Invoke(root);
        movement = root.AddComponent<CharacterMovement>();
        // The references are assigned while the root is still inactive, so they are in place when
        // the controller wakes.
        movement._rigidbody = bodies["Torso"];
        movement._spine1 = bodies["Spine1"];
        movement._spine2 = bodies["Spine2"];
        movement._head = bodies["Head"];
        movement._leftArm = bodies["LeftArm"];
        movement._rightArm = bodies["RightArm"];
        movement._leftLeg = bodies["LeftLeg"];
        movement._rightLeg = bodies["RightLeg"];
        movement._leftFistEnd = leftEnd;
        movement._rightFistEnd = rightEnd;
        movement._facingDirection = facing;

        var rig = new GameObject("Rig");
        rig.transform.SetParent(root.transform, false);
        messages = rig.AddComponent<SendAnimationMessages>();
        // Must stay last: activating the root wakes the components, and anything attached later
        // would be missed by their start-up code.
        root.SetActive(true);
    }

    public Rigidbody this[string body] => bodies[body];

    /// <summary>The move playing now, played forced from a fresh asset of the type.</summary>
    public T Play<T>(Action<T>? setup = null, string name = "Test Move") where T : CharacterMovementState
    {
        var asset = DataAsset.CreateInstance<T>();
        asset.name = name;
        asset.fullBodyAnimationState = "";
        asset.takeFullControl = true;
        // Called after the defaults above, so a test can override them, including takeFullControl.
        setup?.Invoke(asset);
        Assert.True(movement.PlayMovementState(asset, true, -1));
        return (T)movement.CurrentMovementState!;
    }

    /// <summary>Runs the current move's step directly, as the controller would at that state time.</summary>
    public void Step(float time)
    {
        // Looked up anew on each call: once a move has handed over to another, the next step runs
        // the new one, and with no move playing the assertion fails.
        var state = movement.CurrentMovementState;
        Assert.NotNull(state);
        state!.RunState(movement, input, physics, time);
    }
}

/// <summary>A flat floor on the ground layer under the origin.</summary>
internal static class TestFloor
{
    /// <summary>
    /// The box is 1 thick and centred half a unit below its surface: top = 2 puts the centre at 1.5
    /// and the surface at 2.
    /// </summary>
    public static GameObject Make(float top = 0f)
    {
        var floor = new GameObject("Floor") { layer = Layer.Ground };
        floor.transform.position = new Vector3(0f, top - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 10f);
        return floor;
    }
}
