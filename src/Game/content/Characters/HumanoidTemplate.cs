/// <summary>
/// The humanoid character: a ragdoll of twelve bodies on configurable joints (named so the ragdoll can tell arms,
/// legs, spine and head apart), the posture keepers on the torso, the hidden animated dummy that the animator plays
/// and the limbs follow, and low-poly bodies in the faction's colour. <see cref="BuildRagdoll"/> makes the body
/// alone; the registered templates add the controller, health, faction and input.
/// <para>Body frame: x is the character's right, y up, z forward. The ragdoll is built facing +x; the dummy is built
/// facing −x, the side the facing follower copies unmirrored.</para>
/// </summary>
public static class HumanoidTemplate
{
    public const string HeroPath = "Characters/Hero";
    public const string EnemyPath = "Characters/Enemy";
    public const string NeutralPath = "Characters/Neutral";
    public const string ControllerPath = "Animations/Humanoid";
    public const string DummyName = "AnimatedDummy";

    public static readonly Color HeroColour = new(0.18f, 0.42f, 0.95f, 1f);
    public static readonly Color EnemyColour = new(0.88f, 0.18f, 0.16f, 1f);
    public static readonly Color NeutralColour = new(0.55f, 0.55f, 0.58f, 1f);

    /// <summary>Height of the torso's origin above the feet's soles when the legs are straight.</summary>
    public const float HipHeight = 1.0f;
    /// <summary>The hover keeper's base height: the torso stands on slightly bent knees.</summary>
    public const float HoverHeight = 1.03f;
    public const float HoverForce = 12000f;
    public const float UprightForce = 1500f;
    public const float FacingForce = 900f;
    public const float JointFrequency = 6f;
    public const float LegFrequency = 9f;
    /// <summary>A drive's torque cap, in radians of error at full spring.</summary>
    public const float DriveCap = 2f;

    private enum Shape { Box, Capsule, Sphere }

    /// <summary>One body of the skeleton, its collider and its joint to the parent body (in the body frame).</summary>
    private sealed record Bone(string name, string? parent, Vector3 localPosition, float mass, Shape shape, Vector3 size,
        Vector3 anchor, bool hinge, float lowX, float highX, float cone, float frequency);

    // size: box extents / (radius, height) for capsules / (radius) for spheres
    private static readonly Bone[] s_bones =
    {
        new("Torso", null, new(0, HipHeight, 0), 10f, Shape.Box, new(0.34f, 0.22f, 0.26f), Vector3.zero, false, 0, 0, 0, 0),
        new("Spine1", "Torso", new(0, 0.17f, 0), 7f, Shape.Box, new(0.32f, 0.18f, 0.25f), new(0, -0.08f, 0), false, -25, 35, 15, JointFrequency),
        new("Spine2", "Spine1", new(0, 0.21f, 0), 10f, Shape.Box, new(0.42f, 0.28f, 0.3f), new(0, -0.13f, 0), false, -25, 35, 15, JointFrequency),
        new("Head", "Spine2", new(0, 0.31f, 0), 4f, Shape.Sphere, new(0.15f, 0, 0), new(0, -0.14f, 0), false, -40, 50, 40, JointFrequency),
        new("LeftShoulder", "Spine2", new(-0.29f, -0.05f, 0), 2f, Shape.Capsule, new(0.07f, 0.38f, 0), new(0, 0.15f, 0), false, -170, 70, 100, JointFrequency),
        new("LeftArm", "LeftShoulder", new(0, -0.3f, 0), 1.5f, Shape.Capsule, new(0.065f, 0.36f, 0), new(0, 0.15f, 0), true, -150, 5, 0, JointFrequency),
        new("RightShoulder", "Spine2", new(0.29f, -0.05f, 0), 2f, Shape.Capsule, new(0.07f, 0.38f, 0), new(0, 0.15f, 0), false, -170, 70, 100, JointFrequency),
        new("RightArm", "RightShoulder", new(0, -0.3f, 0), 1.5f, Shape.Capsule, new(0.065f, 0.36f, 0), new(0, 0.15f, 0), true, -150, 5, 0, JointFrequency),
        new("LeftThigh", "Torso", new(-0.11f, -0.3f, 0), 7f, Shape.Capsule, new(0.09f, 0.52f, 0), new(0, 0.22f, 0), false, -120, 45, 35, LegFrequency),
        new("LeftLeg", "LeftThigh", new(0, -0.44f, 0), 4f, Shape.Capsule, new(0.075f, 0.44f, 0), new(0, 0.22f, 0), true, -5, 150, 0, LegFrequency),
        new("RightThigh", "Torso", new(0.11f, -0.3f, 0), 7f, Shape.Capsule, new(0.09f, 0.52f, 0), new(0, 0.22f, 0), false, -120, 45, 35, LegFrequency),
        new("RightLeg", "RightThigh", new(0, -0.44f, 0), 4f, Shape.Capsule, new(0.075f, 0.44f, 0), new(0, 0.22f, 0), true, -5, 150, 0, LegFrequency),
    };

    /// <summary>Points without bodies: fists and feet ends, and the feet's boxes.</summary>
    private static readonly (string name, string parent, Vector3 localPosition)[] s_ends =
    {
        ("LeftFistEnd", "LeftArm", new(0, -0.19f, 0)),
        ("RightFistEnd", "RightArm", new(0, -0.19f, 0)),
        ("LeftFootEnd", "LeftLeg", new(0, -0.24f, 0.17f)),
        ("RightFootEnd", "RightLeg", new(0, -0.24f, 0.17f)),
    };

    private static readonly Vector3 FaceSize = new(0.2f, 0.06f, 0.08f);
    private static readonly Color FaceColour = new(0.12f, 0.12f, 0.16f, 1f);
    private static readonly Vector3 FootCentre = new(0, -0.2f, 0.05f);
    private static readonly Vector3 FootSize = new(0.13f, 0.07f, 0.26f);

    // shared by the bodies of one build (a template is built once per engine run)
    private static readonly Dictionary<(Shape, Vector3), Mesh> s_meshes = new();

    /// <summary>A new material for feet that slide.</summary>
    public static PhysicMaterial NewLowFriction() => new("LowFriction")
    {
        dynamicFriction = 0f,
        staticFriction = 0f,
        frictionCombine = PhysicMaterialCombine.Minimum,
    };

    [RegistersContent]
    private static void Register()
    {
        Templates.Register(HeroPath, () => BuildCharacter("Hero", FactionType.Hero));
        Templates.Register(EnemyPath, () => BuildCharacter("Enemy", FactionType.Enemy));
        Templates.Register(NeutralPath, () => BuildCharacter("Neutral", FactionType.Neutral));
    }

    public const string HeroMoveSet = "Hero";

    public static Color ColourOf(FactionType faction) => faction switch
    {
        FactionType.Hero => HeroColour,
        FactionType.Enemy => EnemyColour,
        _ => NeutralColour,
    };

    /// <summary>A whole character: the ragdoll with its faction, health, input and controller, its body parts
    /// wired into the controller. Heroes read the player's input; the others carry the bare input record that their
    /// brain fills.</summary>
    public static GameObject BuildCharacter(string name, FactionType faction)
    {
        var root = BuildRagdoll(name, ColourOf(faction), faction == FactionType.Hero ? Layer.Player : Layer.Enemy);
        root.tag = faction == FactionType.Hero ? Tag.Player : Tag.Enemy;
        // health, faction, input and controller as the controller's set-up completes every character, with the
        // hero's or the common movement states
        var movement = CharacterSetup.Complete(root, faction,
            faction == FactionType.Hero ? HeroMoveSet : MovementStateSlots.CommonSet);
        Rigidbody Body(string bone) => (Rigidbody)FindBody(root.transform, bone)!;
        Transform End(string end) => FindBody(root.transform, end)!.transform;
        movement._rigidbody = Body("Torso");
        movement._spine1 = Body("Spine1");
        movement._spine2 = Body("Spine2");
        movement._head = Body("Head");
        movement._leftShoulder = Body("LeftShoulder");
        movement._rightShoulder = Body("RightShoulder");
        movement._leftArm = Body("LeftArm");
        movement._rightArm = Body("RightArm");
        movement._leftThigh = Body("LeftThigh");
        movement._rightThigh = Body("RightThigh");
        movement._leftLeg = Body("LeftLeg");
        movement._rightLeg = Body("RightLeg");
        movement._leftFistEnd = End("LeftFistEnd");
        movement._rightFistEnd = End("RightFistEnd");
        movement._leftFootEnd = End("LeftFootEnd");
        movement._rightFootEnd = End("RightFootEnd");
        // the animation events of the clips are calls on the dummy, which hands them to the controller
        var physics = root.GetComponent<CharacterPhysics>()!;
        physics.animator!.gameObject.AddComponent<SendAnimationMessages>()._movement = movement;
        // the body behaviours: looks, feet and hands, sounds, sticking, layers, size, floor guards, talking
        BodyDressing.Dress(root, faction);
        AddPivotShiftsFacingAndBall(root, movement, faction);
        return root;
    }

    /// <summary>How far a climbing character's shoulders ride up the spine, so the hands reach the next rung.</summary>
    public static readonly Vector3 ClimbShoulderShift = new(0.03f, 0.07f, 0f);

    /// <summary>
    /// The climbing pivots of the shoulders, the head's look (enemies and bystanders at the heroes, heroes out at the
    /// camera) and the ball a rolling move turns the character into, hidden until the move shows it.
    /// </summary>
    private static void AddPivotShiftsFacingAndBall(GameObject root, CharacterMovement movement, FactionType faction)
    {
        foreach (var side in new[] { "LeftShoulder", "RightShoulder" })
        {
            var shoulder = (Rigidbody)FindBody(root.transform, side)!;
            var joint = shoulder.GetComponent<ConfigurableJoint>()!;
            var shift = shoulder.gameObject.AddComponent<ShiftJointPivot>();
            float inward = side.StartsWith("Left", StringComparison.Ordinal) ? 1f : -1f;
            shift.targetConnectedAnchor = joint.connectedAnchor + new Vector3(ClimbShoulderShift.x * inward, ClimbShoulderShift.y, 0f);
            shift.shiftSpeed = 4f;
        }

        var head = (Rigidbody)FindBody(root.transform, "Head")!;
        var look = head.gameObject.AddComponent<FaceTarget>();
        look.force = HeadLookForce;
        look.offset = new Vector3(0f, 0f, 0.1f);
        if (faction == FactionType.Hero) look.faceMainCamera = true;
        else look.facePlayers = true;
        movement._torsoFacing = look;

        var ball = Primitives.Create(PrimitiveType.Sphere, "Rolling Ball");
        ball.layer = root.transform.GetChild(0).gameObject.layer;
        ball.transform.SetParent(root.transform, false);
        ball.transform.localScale = Vector3.one * RollingBallSize;
        ball.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard) { name = root.name + " Ball", color = ColourOf(faction) };
        ball.AddComponent<SphereCollider>();
        var ballBody = ball.AddComponent<Rigidbody>();
        ballBody.isKinematic = true;
        ball.AddComponent<RollingBall>();
        ball.SetActive(false);
    }

    /// <summary>The head's look is a gentle pull: the neck's drive keeps the animated pose in charge.</summary>
    public const float HeadLookForce = 1.5f;
    public const float RollingBallSize = 0.9f;

    /// <summary>The ragdoll's object of that name (a body or an end point), never the dummy's bone.</summary>
    public static Component? FindBody(Transform root, string objectName)
    {
        foreach (var rb in root.GetComponentsInChildren<Rigidbody>(true))
        {
            if (rb.name == objectName) return rb;
            foreach (Transform child in rb.transform)
                if (child.name == objectName && child.GetComponent<Rigidbody>() == null) return child;
        }
        return null;
    }

    /// <summary>The names of the jointed limbs, which are also the dummy's animated bones.</summary>
    public static IEnumerable<string> LimbNames => s_bones.Where(b => b.parent != null).Select(b => b.name);

    /// <summary>The names of every body of the skeleton, root first.</summary>
    public static IEnumerable<string> BodyNames => s_bones.Select(b => b.name);

    /// <summary>Builds the ragdoll, its keepers and its animated dummy under a new root object.</summary>
    public static GameObject BuildRagdoll(string name, Color colour, int layer)
    {
        var root = new GameObject(name);
        s_meshes.Clear();
        var material = new Material(Shader.standard) { name = name + " Body", color = colour };
        var bodies = new Dictionary<string, Rigidbody>();
        var facingRotation = Quaternion.Euler(0, 90, 0);

        foreach (var bone in s_bones)
        {
            var go = new GameObject(bone.name) { layer = layer };
            if (bone.parent == null)
            {
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = bone.localPosition;
                go.transform.localRotation = facingRotation;
            }
            else
            {
                go.transform.SetParent(bodies[bone.parent].transform, false);
                go.transform.localPosition = bone.localPosition;
            }
            AddShape(go, bone.shape, bone.size, material);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = bone.mass;
            rb.drag = 0.5f;
            rb.angularDrag = 2f;
            rb.maxAngularVelocity = 50f;
            bodies[bone.name] = rb;
        }

        foreach (var side in new[] { "Left", "Right" })
        {
            var foot = new GameObject(side + "Foot") { layer = layer };
            foot.transform.SetParent(bodies[side + "Leg"].transform, false);
            foot.transform.localPosition = FootCentre;
            AddShape(foot, Shape.Box, FootSize, material);
        }

        var face = new GameObject("Face") { layer = layer };
        face.transform.SetParent(bodies["Head"].transform, false);
        face.transform.localPosition = new Vector3(0, 0.03f, 0.12f);
        face.AddComponent<MeshFilter>().sharedMesh = MeshFor(Shape.Box, FaceSize);
        face.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.standard) { name = name + " Face", color = FaceColour };

        foreach (var (endName, parent, at) in s_ends)
        {
            var end = new GameObject(endName) { layer = layer };
            end.transform.SetParent(bodies[parent].transform, false);
            end.transform.localPosition = at;
        }

        // joints: frames are the body frame, so a joint's target is the limb's turn from its rest pose
        foreach (var bone in s_bones)
        {
            if (bone.parent == null) continue;
            var rb = bodies[bone.name];
            var parent = bodies[bone.parent];
            var j = rb.gameObject.AddComponent<ConfigurableJoint>();
            j.connectedBody = parent;
            j.axis = new Vector3(1, 0, 0);
            j.secondaryAxis = new Vector3(0, 1, 0);
            j.anchor = bone.anchor;
            j.autoConfigureConnectedAnchor = false;
            j.connectedAnchor = bone.localPosition + bone.anchor;
            j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
            j.angularXMotion = ConfigurableJointMotion.Limited;
            j.lowAngularXLimit = new SoftJointLimit(bone.lowX);
            j.highAngularXLimit = new SoftJointLimit(bone.highX);
            if (bone.hinge)
            {
                j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Locked;
            }
            else
            {
                j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
                j.angularYLimit = new SoftJointLimit(bone.cone);
                j.angularZLimit = new SoftJointLimit(bone.cone);
            }
            var drive = DriveFor(bone);
            j.angularXDrive = drive;
            j.angularYZDrive = drive;
        }

        var torso = bodies["Torso"];
        torso.constraints = RigidbodyConstraints.FreezePositionZ;
        torso.angularDrag = 4f;

        // the animated dummy: the same skeleton without bodies, parked far away and turned to face -x
        var dummy = new GameObject(DummyName);
        dummy.transform.SetParent(root.transform, false);
        dummy.transform.localRotation = Quaternion.Euler(0, -90, 0);
        var dummyBones = new Dictionary<string, Transform>();
        foreach (var bone in s_bones)
        {
            var b = new GameObject(bone.name);
            b.transform.SetParent(bone.parent == null ? dummy.transform : dummyBones[bone.parent], false);
            b.transform.localPosition = bone.localPosition;
            dummyBones[bone.name] = b.transform;
        }
        var animator = dummy.AddComponent<Animator>();
        animator.controller = Resources.Load<AnimatorController>(ControllerPath);

        foreach (var bone in s_bones)
        {
            if (bone.parent == null) continue;
            var follow = bodies[bone.name].gameObject.AddComponent<FollowAnimation>();
            follow.followDummy = dummy.transform;
        }

        var hover = torso.gameObject.AddComponent<MaintainHeight>();
        hover.height = HoverHeight;
        hover.force = HoverForce;
        var upright = torso.gameObject.AddComponent<HoldUpright>();
        upright.force = UprightForce;
        upright.offset = new Vector3(0, 1, 0);
        var facing = torso.gameObject.AddComponent<FollowAnimationFacing>();
        facing.animationTarget = dummyBones["Torso"];
        facing.force = FacingForce;
        torso.gameObject.AddComponent<LockTorsoHeight>();

        var legs = root.AddComponent<LegCorrection>();
        legs.leftLeg = bodies["LeftLeg"];
        legs.rightLeg = bodies["RightLeg"];
        legs.torso = torso;
        legs.legForce = 300f;
        legs.enabled = false;

        root.AddComponent<IgnoreOwnCollisions>();
        var physics = root.AddComponent<CharacterPhysics>();
        physics.animator = animator;
        physics.lowFrictionMaterial = NewLowFriction();
        s_meshes.Clear();
        return root;
    }

    /// <summary>
    /// The body's meshes in a pose, for pictures: every body, foot and the face with its place in the body frame
    /// (x right, y up, z forward; the torso's origin at hip height over the feet) and whether it is the face.
    /// <paramref name="pose"/> gives a bone's local rotation and position where the pose moves it (null keeps the rest).
    /// <paramref name="rightArm"/> is the right forearm's place, where a held weapon hangs.
    /// </summary>
    public static List<(Mesh mesh, Matrix4x4 place, bool face)> Posed(Func<string, (Quaternion? rotation, Vector3? position)> pose,
        out Matrix4x4 rightArm)
    {
        var parts = new List<(Mesh, Matrix4x4, bool)>();
        var places = new Dictionary<string, Matrix4x4>();
        foreach (var bone in s_bones)
        {
            var (rotation, position) = pose(bone.name);
            var local = Matrix4x4.TRS(position ?? bone.localPosition, rotation ?? Quaternion.identity, Vector3.one);
            var place = bone.parent == null ? local : places[bone.parent] * local;
            places[bone.name] = place;
            parts.Add((MeshFor(bone.shape, bone.size), place, false));
        }
        foreach (var side in new[] { "Left", "Right" })
            parts.Add((MeshFor(Shape.Box, FootSize), places[side + "Leg"] * Matrix4x4.TRS(FootCentre, Quaternion.identity, Vector3.one), false));
        parts.Add((MeshFor(Shape.Box, FaceSize), places["Head"] * Matrix4x4.TRS(new Vector3(0, 0.03f, 0.12f), Quaternion.identity, Vector3.one), true));
        rightArm = places["RightArm"];
        return parts;
    }

    private static Bone FindBone(string name) => s_bones.First(b => b.name == name);

    /// <summary>A drive that settles the limb in about 1/f seconds: spring I·ω², damper 2·I·ω, with I the reduced
    /// inertia about the joint of the part it carries (the limb and everything below it) and the rest of the body,
    /// capped at the torque of one radian of error.</summary>
    private static JointDrive DriveFor(Bone bone)
    {
        var anchor = WorldRest(bone) + bone.anchor;
        float carried = 0f, rest = 0f;
        foreach (var b in s_bones)
        {
            float i = InertiaAbout(b, anchor - WorldRest(b));
            if (IsBelow(b, bone)) carried += i; else rest += i;
        }
        float reduced = carried * rest / (carried + rest);
        var d = JointDrive.FromFrequency(reduced, bone.frequency);
        d.maximumForce = d.positionSpring * DriveCap;
        return d;
    }

    /// <summary>Where a bone's origin sits in the rest pose, in the torso's frame (every rest rotation is the identity).</summary>
    private static Vector3 WorldRest(Bone bone) => bone.parent == null ? Vector3.zero : WorldRest(FindBone(bone.parent)) + bone.localPosition;

    private static bool IsBelow(Bone b, Bone top)
    {
        for (var at = b; ; at = FindBone(at.parent!))
        {
            if (at.name == top.name) return true;
            if (at.parent == null) return false;
        }
    }

    /// <summary>A bone's largest moment of inertia about a point given relative to its origin.</summary>
    private static float InertiaAbout(Bone bone, Vector3 point)
    {
        float m = bone.mass;
        float i = bone.shape switch
        {
            Shape.Box => m / 12f * MathF.Max(bone.size.x * bone.size.x + bone.size.y * bone.size.y,
                MathF.Max(bone.size.y * bone.size.y + bone.size.z * bone.size.z, bone.size.x * bone.size.x + bone.size.z * bone.size.z)),
            Shape.Capsule => m * (3f * bone.size.x * bone.size.x + bone.size.y * bone.size.y) / 12f,
            _ => 0.4f * m * bone.size.x * bone.size.x,
        };
        return i + m * point.sqrMagnitude;
    }

    private static void AddShape(GameObject go, Shape shape, Vector3 size, Material material)
    {
        switch (shape)
        {
            case Shape.Box:
                go.AddComponent<BoxCollider>().size = size;
                break;
            case Shape.Capsule:
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = size.x;
                c.height = size.y;
                c.direction = 1;
                break;
            default:
                go.AddComponent<SphereCollider>().radius = size.x;
                break;
        }
        go.AddComponent<MeshFilter>().sharedMesh = MeshFor(shape, size);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private static Mesh MeshFor(Shape shape, Vector3 size)
    {
        if (s_meshes.TryGetValue((shape, size), out var mesh)) return mesh;
        mesh = shape switch
        {
            Shape.Box => MeshPrimitives.Box(size),
            Shape.Capsule => MeshPrimitives.Capsule(size.x, size.y, 8, 2),
            _ => MeshPrimitives.Sphere(size.x, 8, 6),
        };
        s_meshes[(shape, size)] = mesh;
        return mesh;
    }
}
