/// <summary>
/// Covers how ragdoll limbs copy an animated dummy: the joint target worked out from a bone's turn,
/// the search for the bone by name, the mirrored turn of the body to the side it faces, and joint
/// anchors that move over time. Pure calculations are called directly with known values; the rest
/// runs on the host and reads the bodies and joints. The follower and the pivot shifter are added
/// while their ragdoll is inactive, so that their fields are set before set-up.
/// </summary>
public class FollowAnimationTests
{
    private readonly HeadlessHost _host = RagdollKit.Host();

    [Fact]
    public void TargetIsTheInverseTurnOfTheBoneFromItsRest()
    {
        var rest = Quaternion.Euler(10, 20, 5);
        Assert.True(Quaternion.Angle(Quaternion.identity, FollowAnimation.TargetRotation(rest, rest)) < 1e-3f);
        var turn = Quaternion.AngleAxis(30, Vector3.right);
        // (rest × turn)⁻¹ × rest = turn⁻¹ × rest⁻¹ × rest = turn⁻¹, so the rest pose cancels
        // whatever it is.
        var target = FollowAnimation.TargetRotation(rest * turn, rest);
        Assert.True(Quaternion.Angle(Quaternion.Inverse(turn), target) < 1e-3f);
    }

    [Fact]
    public void LimbFollowsTheDummyBoneEachStep()
    {
        var physics = RagdollKit.Humanoid();
        // A running animator would write its own pose over the bone turned by hand.
        physics.animator!.enabled = false;
        var bone = FollowAnimation.FindChildRecursive(physics.animator.transform, "LeftLeg")!;
        var knee = Quaternion.Euler(60, 0, 0);
        bone.localRotation = knee;
        _host.RunSeconds(1f);
        var leg = RagdollKit.Bone(physics, "LeftLeg");
        var thigh = RagdollKit.Bone(physics, "LeftThigh");
        var joint = leg.GetComponent<ConfigurableJoint>()!;
        Assert.True(Quaternion.Angle(Quaternion.Inverse(knee), joint.targetRotation) < 1e-3f);
        // the drive has pulled the knee into the bend
        float bend = Quaternion.Angle(thigh.rotation, leg.rotation);
        Assert.InRange(bend, 50f, 70f);
    }

    [Fact]
    public void FindsTheFirstMatchingDescendantDepthFirstButNeverItself()
    {
        var root = new GameObject("Arm");
        var a = new GameObject("A"); a.transform.SetParent(root.transform);
        var deep = new GameObject("Arm"); deep.transform.SetParent(a.transform);
        var b = new GameObject("Arm"); b.transform.SetParent(root.transform);
        // A comes before the direct child b, so going depth first reaches the deeper Arm; a search
        // level by level would return b.
        Assert.Same(deep.transform, FollowAnimation.FindChildRecursive(root.transform, "Arm"));
        Assert.Null(FollowAnimation.FindChildRecursive(deep.transform, "Arm"));
    }

    [Fact]
    public void FollowerWithoutABoneSaysSoAndStaysStill()
    {
        var log = new CapturingLogSink();
        Debug.Sink = log;
        var physics = RagdollKit.Build(false, "Tail");
        var follower = physics.transform.Find("Torso/Tail")!.gameObject.AddComponent<FollowAnimation>();
        follower.followDummy = new GameObject("Dummy").transform;
        physics.gameObject.SetActive(true);
        _host.RunFrames(2);
        Assert.Contains(log.Entries, e => e.message.Contains("no bone named \"Tail\""));
        // Without a bone the follower must not write the joint, whose target stays at its starting
        // identity.
        Assert.Equal(Quaternion.identity, follower.joint!.targetRotation);
    }

    // facing, simpleFlip, bone forward -> mirrored forward; bone up (0.2, 0.9, 0.3) -> mirrored up
    [Theory]
    [InlineData(-1, true, 0.6f, 0.8f, 0.2f, 0.3f)]
    [InlineData(1, true, -0.6f, 0.8f, -0.2f, 0.3f)]
    [InlineData(1, false, -0.6f, -0.8f, -0.2f, -0.3f)]
    [InlineData(-1, false, 0.6f, 0.8f, 0.2f, 0.3f)]
    public void FacingMirrorsTheBoneToTheSideFaced(int facing, bool simpleFlip, float fx, float fz, float ux, float uz)
    {
        // Facing 1 flips x, and flips z as well without simpleFlip; facing -1 gives the bone's
        // directions back unchanged. The y of the up direction stays 0.9.
        FollowAnimationFacing.MirrorDirections(new Vector3(0.6f, 0, 0.8f), new Vector3(0.2f, 0.9f, 0.3f), facing, simpleFlip,
            out var f, out var u);
        Assert.Equal(new Vector3(fx, 0, fz), f);
        Assert.Equal(new Vector3(ux, 0.9f, uz), u);
    }

    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(0.98f, true)]
    public void SnapFacingRefusesABoneFacingAlongDepth(float forwardZ, bool snaps)
    {
        var body = new GameObject("Body");
        body.AddComponent<Rigidbody>().useGravity = false;
        var facing = body.AddComponent<FollowAnimationFacing>();
        var bone = new GameObject("Bone").transform;
        // The x part completes a unit vector: 0.98 in z leaves about -0.2 in x, enough of a side
        // to turn to, while 0.99 leaves -0.14 and is refused.
        bone.rotation = Quaternion.LookRotation(new Vector3(-Mathf.Sqrt(1 - forwardZ * forwardZ), 0, forwardZ));
        facing.animationTarget = bone;
        var before = body.transform.rotation;
        Assert.Equal(snaps, facing.SnapFacing());
        if (!snaps) Assert.Equal(before, body.transform.rotation);
        else Assert.True(Vector3.Dot(body.transform.forward, new Vector3(-bone.forward.x, 0, bone.forward.z)) > 0.999f); // facing +1 mirrors x
    }

    [Fact]
    public void FacingTurnsTheBodyWithoutPushingIt()
    {
        var body = new GameObject("Body");
        var rb = body.AddComponent<Rigidbody>();
        rb.useGravity = false;
        body.AddComponent<BoxCollider>();
        body.transform.rotation = Quaternion.Euler(0, 40, 0);
        var facing = body.AddComponent<FollowAnimationFacing>();
        facing.force = 20f;
        var bone = new GameObject("Bone").transform;
        bone.rotation = Quaternion.Euler(0, -90, 0); // the dummy faces -x; facing +1 turns the body to +x
        facing.animationTarget = bone;
        // Angular drag takes the swing out of the turn so that it comes to rest within the 3 s.
        rb.angularDrag = 5f;
        _host.RunSeconds(3f);
        Assert.True(Vector3.Dot(body.transform.forward, Vector3.right) > 0.99f);
        Assert.True(rb.velocity.magnitude < 1e-3f);
        Assert.True(body.transform.position.magnitude < 1e-3f);
    }

    [Fact]
    public void PivotShiftTravelsWithGameTimeAndTurnsBackFromWhereItIs()
    {
        var physics = RagdollKit.Build(false, "LeftArm");
        var arm = physics.transform.Find("Torso/LeftArm")!;
        var joint = arm.GetComponent<ConfigurableJoint>()!;
        // With automatic configuration on, the joint would work out the connected anchor itself
        // and override the values used here.
        joint.autoConfigureConnectedAnchor = false;
        joint.connectedAnchor = new Vector3(0, -0.2f, 0);
        var shifter = arm.gameObject.AddComponent<ShiftJointPivot>();
        shifter.targetConnectedAnchor = new Vector3(0, 0.2f, 0);
        physics.gameObject.SetActive(true);
        _host.RunFrames(1);

        physics.ShiftJointPivots(true);
        _host.RunSeconds(0.5f);
        // The counter gains 1 per second at the default speed, so 0.5 s is half way and the
        // anchor's y is midway between -0.2 and 0.2.
        Assert.InRange(shifter.ShiftCounter, 0.48f, 0.52f);
        Assert.InRange(joint.connectedAnchor.y, -0.01f, 0.01f);
        physics.ShiftJointPivots(false);
        _host.RunSeconds(0.25f);
        // Turning back starts from 0.5, not from the far end: 0.5 - 0.25 = 0.25. The next 0.5 s
        // would overshoot, so the counter stops at 0.
        Assert.InRange(shifter.ShiftCounter, 0.23f, 0.27f);
        _host.RunSeconds(0.5f);
        Assert.Equal(0f, shifter.ShiftCounter);
        Assert.Equal(-0.2f, joint.connectedAnchor.y, 4);

        shifter.shiftSpeed = 1000f;
        shifter.ShiftToAlternatePivot();
        // One step would add 1000 / 60, about 16.7; the counter must stop at 1 and the anchor on
        // its target.
        shifter.Advance(1f / 60f);
        Assert.Equal(1f, shifter.ShiftCounter);
        Assert.Equal(0.2f, joint.connectedAnchor.y, 4);
    }
}
