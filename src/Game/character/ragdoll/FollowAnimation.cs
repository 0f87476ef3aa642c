/// <summary>
/// Makes one limb chase the animated dummy: every physics step its joint's target rotation becomes the turn of the
/// dummy bone of the same name away from that bone's rest rotation, which the joint's drive then pulls the limb into.
/// </summary>
public class FollowAnimation : Behaviour
{
    /// <summary>The dummy bone's local rotation when this follower was created: the rest pose.</summary>
    public Quaternion originalRotation = Quaternion.identity;
    /// <summary>The root of the animated dummy, searched for the bone named like this object.</summary>
    public Transform? followDummy;
    public Transform? followJoint;
    public Rigidbody? rigidbody;
    public ConfigurableJoint? joint;
    public bool _totalFollow;

    protected override void Awake()
    {
        joint = GetComponent<ConfigurableJoint>();
        rigidbody = GetComponent<Rigidbody>();
        followJoint = followDummy != null ? FindChildRecursive(followDummy, gameObject.name) : null;
        if (followJoint == null)
        {
            Debug.LogError($"{name} finds no bone named \"{gameObject.name}\" in its animated dummy and will not follow", this);
            return;
        }
        originalRotation = followJoint.localRotation;
    }

    /// <summary>The joint target that turns the limb like the bone has turned from its rest rotation.</summary>
    public static Quaternion TargetRotation(Quaternion boneLocalRotation, Quaternion restRotation) =>
        Quaternion.Inverse(boneLocalRotation) * restRotation;

    protected override void FixedUpdate() => Follow();

    /// <summary>Sets the joint's target from the bone's current local rotation (the per-step follow).</summary>
    public void Follow()
    {
        if (followJoint == null || joint == null) return;
        joint.targetRotation = TargetRotation(followJoint.localRotation, originalRotation);
    }

    /// <summary>Puts the limb into the animated pose at once, with its joint closed: it takes the bone's rotation
    /// relative to the body it hangs from, then moves so that its anchor meets the connected anchor. (Turning after
    /// the move would swing the anchor away again by the turn.)</summary>
    public void SnapToRotation()
    {
        if (followJoint == null || joint == null) return;
        joint.targetRotation = TargetRotation(followJoint.localRotation, originalRotation);
        var connected = joint.connectedBody;
        if (connected == null) return;
        var t = transform;
        var parent = t.parent;
        t.SetParent(connected.transform, true);
        t.localRotation = followJoint.localRotation;
        t.SetParent(parent, true);
        t.position += connected.transform.TransformPoint(joint.connectedAnchor) - t.TransformPoint(joint.anchor);
    }

    /// <summary>The first descendant of <paramref name="t"/> named <paramref name="childName"/>, depth first in child
    /// order; <paramref name="t"/> itself is not compared.</summary>
    public static Transform? FindChildRecursive(Transform t, string childName)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.name == childName) return child;
            var below = FindChildRecursive(child, childName);
            if (below != null) return below;
        }
        return null;
    }
}
