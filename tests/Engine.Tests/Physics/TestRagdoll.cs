/*
 * Builds a jointed humanoid and drives it towards named poses. The constructor makes the bodies
 * parent first, joins each to its parent at an anchor, sizes the joint drives and stops the
 * ragdoll's colliders from hitting each other. SetPose then writes the wanted rotations, the joint
 * targets and hoverHeight. On each fixed step RagdollSupport reads hoverHeight, home and the
 * torso's wanted rotation, and pushes the pelvis and torso there with damped spring forces. Its
 * doll field must be set before the first step.
 */
using Engine;
using Engine.Physics;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

/// <summary>
/// The physics tests' and the physics bench's ragdoll (the bench compiles this file too).
/// An 11-body humanoid on configurable joints (linear locked, angular limited), built as a bone hierarchy.
/// Faces +x; z is its left/right axis. Poses are wanted child-relative-to-parent rotations per joint.
/// </summary>
internal sealed class TestRagdoll
{
    /// <summary>
    /// For the pelvis, the root bone, parent and joint stay null; code that needs them goes through
    /// jointed, which leaves it out.
    /// </summary>
    public sealed class Bone
    {
        public string name = "";
        public Rigidbody body = null!;
        public Rigidbody? parent;
        public ConfigurableJoint? joint;
        /// <summary>
        /// The drive at multiplier 1, kept unscaled so that SetMultiplier can start from it each
        /// time.
        /// </summary>
        public JointDrive baseDrive;
        public Quaternion wanted = Quaternion.identity;   // wanted rotation relative to the parent body
    }

    public readonly List<Bone> bones = new();
    public readonly GameObject root;
    public float totalMass;
    public float hoverHeight = 1.005f;
    public Vector3 home;

    /// <summary>
    /// Relies on the constructor making the pelvis before any other bone.
    /// </summary>
    public Rigidbody pelvis => bones[0].body;
    public IEnumerable<Bone> jointed => bones.Where(b => b.joint != null);

    public TestRagdoll(Vector3 origin, float jointFrequency = 5f)
    {
        home = origin;
        root = new GameObject("Ragdoll");
        root.transform.position = origin;
        // Lifts the whole figure a little: a lower leg capsule is 0.34 + 2 * 0.06 = 0.46 tall and
        // centred at 0.23, so its end would otherwise touch the origin's height exactly.
        float y0 = 0.005f;
        Vector3 P(float x, float y, float z) => origin + new Vector3(x, y + y0, z);

        Bone Make(string name, Bone? parent, Vector3 at, float mass, Action<GameObject> shape)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent?.body.transform ?? root.transform, false);
            // A world position, so it must be set after the parenting, which keeps local values
            // and would carry the bone along.
            go.transform.position = at;
            shape(go);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.maxAngularVelocity = 50;
            var b = new Bone { name = name, body = rb, parent = parent?.body };
            bones.Add(b);
            totalMass += mass;
            return b;
        }
        Action<GameObject> Box(float x, float y, float z) => go => go.AddComponent<BoxCollider>().size = new Vector3(x, y, z);
        Action<GameObject> Capsule(float r, float len) => go =>
        {
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = r;
            // The height includes both round ends: a straight part of 0.30 with radius 0.07 gives
            // 0.44.
            c.height = len + 2 * r;
        };

        var pelvis = Make("Pelvis", null, P(0, 1.00f, 0), 12, Box(0.20f, 0.20f, 0.30f));
        var torso = Make("Torso", pelvis, P(0, 1.35f, 0), 25, Box(0.22f, 0.50f, 0.38f));
        Make("Head", torso, P(0, 1.77f, 0), 5, go => go.AddComponent<SphereCollider>().radius = 0.12f);
        foreach (var (side, s) in new[] { (-1f, "L"), (1f, "R") })
        {
            var ua = Make("UpperArm" + s, torso, P(0, 1.40f, 0.25f * side), 2.5f, Capsule(0.05f, 0.22f));
            Make("LowerArm" + s, ua, P(0, 1.085f, 0.25f * side), 1.8f, Capsule(0.045f, 0.22f));
            var ul = Make("UpperLeg" + s, pelvis, P(0, 0.68f, 0.10f * side), 9, Capsule(0.07f, 0.30f));
            Make("LowerLeg" + s, ul, P(0, 0.23f, 0.10f * side), 5, Capsule(0.06f, 0.34f));
        }

        // Anchors are world points in the starting pose. A hinge row uses only lo and hi, the
        // others only cone and twist, all in degrees; the unused ones are 0.
        var anchors = new Dictionary<string, (Vector3 at, bool hinge, float cone, float twist, float lo, float hi)>
        {
            ["Torso"] = (P(0, 1.10f, 0), false, 45, 35, 0, 0),
            ["Head"] = (P(0, 1.62f, 0), false, 50, 60, 0, 0),
            ["UpperArmL"] = (P(0, 1.56f, -0.25f), false, 160, 80, 0, 0),
            ["UpperArmR"] = (P(0, 1.56f, 0.25f), false, 160, 80, 0, 0),
            ["LowerArmL"] = (P(0, 1.24f, -0.25f), true, 0, 0, -5, 150),
            ["LowerArmR"] = (P(0, 1.24f, 0.25f), true, 0, 0, -5, 150),
            ["UpperLegL"] = (P(0, 0.90f, -0.10f), false, 110, 40, 0, 0),
            ["UpperLegR"] = (P(0, 0.90f, 0.10f), false, 110, 40, 0, 0),
            ["LowerLegL"] = (P(0, 0.46f, -0.10f), true, 0, 0, -150, 5),
            ["LowerLegR"] = (P(0, 0.46f, 0.10f), true, 0, 0, -150, 5),
        };
        float w = 2 * MathF.PI * jointFrequency;
        foreach (var b in bones)
        {
            // The pelvis has no row, so it gets no joint and hangs free.
            if (!anchors.TryGetValue(b.name, out var a)) continue;
            var j = b.body.gameObject.AddComponent<ConfigurableJoint>();
            j.connectedBody = b.parent;
            j.anchor = b.body.transform.InverseTransformPoint(a.at);
            j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
            if (a.hinge)
            {
                // The figure faces +x, so z runs across it and elbows and knees bend about z
                // alone. The signs set the way they fold: elbows from -5 to 150, knees from -150
                // to 5.
                j.axis = new Vector3(0, 0, 1);
                j.secondaryAxis = new Vector3(0, 1, 0);
                j.angularXMotion = ConfigurableJointMotion.Limited;
                j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Locked;
                j.lowAngularXLimit = new SoftJointLimit(a.lo);
                j.highAngularXLimit = new SoftJointLimit(a.hi);
            }
            else
            {
                // The joint's x axis runs up the body, so the x limits hold the twist and the y
                // and z limits hold the swing.
                j.axis = new Vector3(0, 1, 0);
                j.secondaryAxis = new Vector3(1, 0, 0);
                j.angularXMotion = j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
                j.lowAngularXLimit = new SoftJointLimit(-a.twist);
                j.highAngularXLimit = new SoftJointLimit(a.twist);
                j.angularYLimit = new SoftJointLimit(a.cone);
                j.angularZLimit = new SoftJointLimit(a.cone);
            }
            // reduced inertia of the two bodies about the anchor
            float Ia = AboutAnchor(b.parent!, a.at), Ib = AboutAnchor(b.body, a.at);
            // Two bodies turning against each other act like one of this inertia: 2 and 2 give 1,
            // and a very heavy partner leaves nearly the lighter one's own. The frequency then
            // holds for light and heavy limbs alike.
            float I = Ia * Ib / (Ia + Ib);
            var d = JointDrive.FromFrequency(I, jointFrequency);
            d.maximumForce = d.positionSpring * 1f;   // saturates at one radian of error
            b.baseDrive = d;
            b.joint = j;
            _ = w;
        }
        // Must follow the loop, since jointed skips bones whose joint is still null. Until here
        // the joints have no drive from baseDrive.
        SetMultiplier(1f);

        // Neighbouring shapes overlap or nearly touch at the joints, and contacts there would
        // fight the drives. Eleven colliders make 55 pairs.
        var colliders = root.GetComponentsInChildren<Collider>();
        for (int i = 0; i < colliders.Length; i++)
            for (int k = i + 1; k < colliders.Length; k++)
                Physics.IgnoreCollision(colliders[i], colliders[k]);
    }

    private static float AboutAnchor(Rigidbody b, Vector3 anchor)
    {
        var t = b.inertiaTensor;
        // Takes the largest principal moment, whatever the real axis, and adds mass times squared
        // distance to move it from the centre of mass to the anchor.
        return MathF.Max(t.x, MathF.Max(t.y, t.z)) + b.mass * (b.worldCenterOfMass - anchor).sqrMagnitude;
    }

    /// <summary>
    /// Throws when no bone has the name.
    /// </summary>
    public Bone this[string name] => bones.First(b => b.name == name);

    /// <summary>Scales every joint's drive from its base drive, the way the game's strength multipliers do.</summary>
    public void SetMultiplier(float m)
    {
        foreach (var b in jointed)
        {
            // Scales from baseDrive, not from the current drive, so calls do not pile up: 0.5
            // twice is still 0.5.
            var d = new JointDrive(b.baseDrive.positionSpring * m, b.baseDrive.positionDamper * m, b.baseDrive.maximumForce * m);
            b.joint!.angularXDrive = d;
            b.joint.angularYZDrive = d;
        }
    }

    public void SetPose(string pose)
    {
        // Clears the last pose first, so bones the new one does not name go straight. An unknown
        // pose name leaves all of them straight.
        foreach (var b in jointed) b.wanted = Quaternion.identity;
        float hip = 0, knee = 0;
        switch (pose)
        {
            case "stand":
                hip = 5; knee = -10;
                foreach (var s in new[] { "L", "R" }) { this["UpperArm" + s].wanted = RotZ(10); this["LowerArm" + s].wanted = RotZ(15); }
                break;
            case "guard":
                hip = 30; knee = -60;
                this["Torso"].wanted = RotZ(-10);
                foreach (var s in new[] { "L", "R" }) { this["UpperArm" + s].wanted = RotZ(70); this["LowerArm" + s].wanted = RotZ(110); }
                break;
        }
        foreach (var s in new[] { "L", "R" }) { this["UpperLeg" + s].wanted = RotZ(hip); this["LowerLeg" + s].wanted = RotZ(knee); }
        // The knee angle is relative to the thigh, so the shin's lean is the sum: guard has 30 +
        // -60 = -30 degrees.
        float th = hip * Mathf.Deg2Rad, sh = (hip + knee) * Mathf.Deg2Rad;
        // Pelvis centre above the soles: 0.10 down to the hip, 0.44 of thigh and 0.46 of shin,
        // each shortened by its lean. Straight legs give 1.00, guard about 0.88.
        hoverHeight = 0.10f + 0.44f * MathF.Cos(th) + 0.46f * MathF.Cos(sh);
        foreach (var b in jointed)
        {
            // the joint's target is in its own frame and relative to the starting pose (identity here)
            var j = b.joint!;
            // Rotation whose x is the joint's axis and whose y is its secondary axis, so it takes
            // joint space to body space.
            var frame = Quaternion.LookRotation(Vector3.Cross(j.axis, j.secondaryAxis), j.secondaryAxis);
            // The target is the inverse of the wanted rotation, seen in the joint's frame: an
            // elbow wanted at 110 about z becomes -110 about the joint's x.
            j.targetRotation = Quaternion.Inverse(frame) * Quaternion.Inverse(b.wanted) * frame;
        }
    }

    private static Quaternion RotZ(float deg) => Quaternion.AngleAxis(deg, Vector3.forward);

    /// <summary>Largest angle between a joint's relative rotation and its wanted one, in degrees.</summary>
    public float MaxJointError(out string worst)
    {
        float max = 0;
        worst = "";
        foreach (var b in jointed)
        {
            // Child relative to parent, the same measure as wanted, so turning the whole ragdoll
            // adds no error.
            var rel = Quaternion.Inverse(b.parent!.rotation) * b.body.rotation;
            float e = Quaternion.Angle(rel, b.wanted);
            if (e > max) { max = e; worst = b.name; }
        }
        return max;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    public bool AnyNaN() => bones.Any(b => !Finite(b.body.position) || !Finite(b.body.velocity));
}

/// <summary>The test's "hand of god": holds the pelvis at the pose's height and keeps pelvis and torso upright.</summary>
internal sealed class RagdollSupport : Behaviour
{
    public TestRagdoll doll = null!;
    public float hoverFrequency = 2.5f, uprightFrequency = 3f;

    protected override void FixedUpdate()
    {
        var pelvis = doll.pelvis;
        float g = -Physics.gravity.y;
        float wh = 2 * MathF.PI * hoverFrequency;
        // The height is absolute, not added to home.y, so the ground is taken to be at y = 0.
        var target = new Vector3(doll.home.x, doll.hoverHeight, doll.home.z);
        // A critically damped spring: stiffness w squared and damping 2w, times the whole mass
        // because the pelvis drags the other bodies along.
        var f = doll.totalMass * (wh * wh * (target - pelvis.position) - 2 * wh * pelvis.velocity);
        // With the mass of 78.6 and the default frequency, the limit is reached about 0.2 from the
        // target at rest.
        f = Vector3.ClampMagnitude(f, 4000f);
        pelvis.AddForce(f, ForceMode.Force);
        // weight support of the pelvis and torso; the limbs hang on their drives
        pelvis.AddForce(new Vector3(0, (pelvis.mass + doll["Torso"].body.mass + doll["Head"].body.mass) * g, 0), ForceMode.Force);
        // Each leg's weight is lifted at its own body, so it does not pull on the pelvis.
        foreach (var name in new[] { "UpperLegL", "UpperLegR", "LowerLegL", "LowerLegR" })
        {
            var leg = doll[name].body;
            leg.AddForce(new Vector3(0, leg.mass * g, 0), ForceMode.Force);
        }

        float wu = 2 * MathF.PI * uprightFrequency;
        Upright(pelvis, Quaternion.identity, wu);
        // The pelvis is held at identity, so the torso's rotation relative to it can serve as a
        // world rotation.
        Upright(doll["Torso"].body, doll["Torso"].wanted, wu);
    }

    private static void Upright(Rigidbody b, Quaternion wanted, float w)
    {
        var t = b.inertiaTensor;
        float I = MathF.Max(t.x, MathF.Max(t.y, t.z)) + b.mass * 0.05f;
        (wanted * Quaternion.Inverse(b.rotation)).ToAngleAxis(out float angle, out var axis);
        // Takes the short way round: 350 degrees becomes -10.
        if (angle > 180) angle -= 360;
        // With almost no rotation left the axis may be undefined; zero error then keeps NaN out of
        // the torque and leaves the damping at work.
        var err = float.IsFinite(axis.x) ? axis * (angle * Mathf.Deg2Rad) : Vector3.zero;
        var tau = Vector3.ClampMagnitude(I * (w * w * err - 2 * w * b.angularVelocity), 3000f);
        b.AddTorque(tau, ForceMode.Force);
    }
}
