/// <summary>
/// Checks a jointed ragdoll through its physics component: drive strength, hover height, sorting of
/// limbs, collider switches, freezing, foot friction and teleports. A test builds either a few
/// named limbs or a full humanoid, calls the component, then lets the host run where the effect
/// arrives on a step or a timer. Limbs are recognised by name, and the records made at set-up serve
/// the later calls, so whatever set-up must see has to be in place before the object is activated.
/// Teleports show in the transforms at once, without a step.
/// </summary>
public class CharacterPhysicsTests
{
    private readonly HeadlessHost _host = RagdollKit.Host();

    // strength 1.5 + extra 0.5 = 2; arms 3, legs 5, spine 7, head 11, drunk 13
    [Theory]
    [InlineData("LeftArm", 2f * 3 * 13)]
    [InlineData("RightShoulder", 2f * 3 * 13)]
    [InlineData("LeftThigh", 2f * 5)]
    [InlineData("RightFoot", 2f * 5)]
    [InlineData("Spine1", 2f * 7 * 13)]
    [InlineData("Head", 2f * 11 * 13)]
    [InlineData("ArmSpine", 2f * 3 * 7 * 13)]
    [InlineData("Belly", 2f)]
    public void DriveFactorFollowsTheJointsName(string limb, float expected)
    {
        var physics = RagdollKit.Build(true, limb);
        physics.strengthM = 1.5f;
        physics.SetExtraStrength(0.5f);
        physics.SetArmsJointForces(3);
        physics.SetLegJointForces(5);
        physics.SetSpineJointForces(7);
        physics.SetHeadJointForces(11);
        physics.drunkStrengthM = 13;
        _host.RunFrames(1);

        var record = Assert.Single(physics.CharacterJoints);
        // Each keyword in the name brings in its multiplier: ArmSpine takes both arm and spine, 2
        // × 3 × 7 × 13 = 546. Leg names skip the drunk factor, and Belly, matching no group, keeps
        // the bare strength of 2.
        Assert.Equal(expected, physics.GetDriveFactor(record), 3);
        foreach (var drive in new[] { record.joint.angularXDrive, record.joint.angularYZDrive })
        {
            Assert.Equal(100 * expected, drive.positionSpring, 2);
            Assert.Equal(10 * expected, drive.positionDamper, 2);
            Assert.Equal(50 * expected, drive.maximumForce, 2);
        }
        // the authored drive is never scaled in place: the multipliers do not compound
        _host.RunFrames(3);
        Assert.Equal(100 * expected, record.joint.angularXDrive.positionSpring, 2);
        // The record keeps the unscaled drive as the source for each new scaling; writing the
        // product back into it would multiply the strength again on the next frame.
        Assert.Equal(100f, record.drive.positionSpring);
    }

    [Fact]
    public void ANegativeFactorLeavesTheJointLimpInsteadOfPushingAway()
    {
        var physics = RagdollKit.Build(true, "LeftLeg");
        // Base strength in the kit is 1, so the sum is 1 - 1.5 = -0.5. It has to end at zero,
        // since a negative spring would drive the joint away from its target.
        physics.SetExtraStrength(-1.5f); // a shrunk character
        _host.RunFrames(1);
        var drive = physics.CharacterJoints[0].joint.angularXDrive;
        Assert.Equal(0f, drive.positionSpring);
        Assert.Equal(0f, drive.positionDamper);
        Assert.Equal(0f, drive.maximumForce);
    }

    [Fact]
    public void HeadWeakeningIsPermanentAndCompounds()
    {
        var physics = RagdollKit.Build(true, "Head", "LeftArm");
        // Each call halves the stored drive's spring, 100 to 50 to 25, and leaves the damper at
        // 10. The ordinary head factor of 2 then works on that stored value, giving 50 on the
        // joint.
        physics.ReduceHeadJointForcesPermanently(0.5f);
        physics.ReduceHeadJointForcesPermanently(0.5f);
        physics.SetHeadJointForces(2);
        _host.RunFrames(1);
        var head = physics.CharacterJoints.First(j => j.isHead);
        Assert.Equal(25f, head.drive.positionSpring);
        Assert.Equal(10f, head.drive.positionDamper);
        Assert.Equal(50f, head.joint.angularXDrive.positionSpring, 3);
        Assert.Equal(100f, physics.CharacterJoints.First(j => j.isArm).drive.positionSpring);
    }

    [Fact]
    public void HoverHeightIsBasePlusGrowthPlusOffset()
    {
        var physics = RagdollKit.Build(true);
        var hover = physics.MaintainHeight!;
        physics.SetExtraMaintainHeightHeight(0.5f);
        // The base height is 1, so growth gives 1 + 0.5 = 1.5 and the offset then brings it to
        // 1.3.
        Assert.Equal(1.5f, hover.height, 4);
        physics.SetMaintainHeightOffset(-0.2f);
        Assert.Equal(1.3f, hover.height, 4);
        hover.height = 7f; // anything else writing it is undone by the next composition
        // Called without an argument, it composes the height again from the remembered growth and
        // offset, so the foreign 7 gives way to 1.3.
        physics.SetMaintainHeightOffset();
        Assert.Equal(1.3f, hover.height, 4);
    }

    [Fact]
    public void HumanoidIsSortedIntoLimbsChainsAndColliderGroups()
    {
        var physics = RagdollKit.Humanoid();
        CharacterJoint J(string n) => physics.CharacterJoints.First(j => j.joint.name == n);

        Assert.Equal(HumanoidTemplate.LimbNames, physics.CharacterJoints.Select(j => j.joint.name));
        Assert.True(J("LeftShoulder").isArm && J("LeftShoulder").isLeft && !J("LeftShoulder").isRight);
        Assert.True(J("RightLeg").isLeg && J("RightLeg").isRight);
        Assert.True(J("Spine2").isSpine && J("Head").isHead);
        // The two links mirror each other along an unbranched chain; at a branch, nextJoint can
        // hold just one of the children.
        Assert.Same(J("LeftShoulder").joint, J("LeftArm").previousJoint);
        Assert.Same(J("LeftArm").joint, J("LeftShoulder").nextJoint);
        Assert.Null(J("Spine1").previousJoint); // the torso has no joint
        Assert.Same(J("RightShoulder").joint, J("Spine2").nextJoint); // the last of head and shoulders, in hierarchy order

        // the lower arm's collider is below both arm joints, so it is listed twice
        var leftArm = RagdollKit.Bone(physics, "LeftArm").GetComponent<Collider>()!;
        Assert.Equal(2, physics.LeftArmColliders.Count(c => c == leftArm));
        Assert.DoesNotContain(leftArm, physics.RightArmColliders);
        Assert.Contains(physics.LegColliders, c => c.name == "LeftFoot");
        Assert.DoesNotContain(physics.AllJointColliders, c => c.name == "Torso");
        Assert.Equal(12, physics.Rigidbodies.Count);
        Assert.Equal(12, physics.CanFreezeRigidbodies.Count);

        // the dummy is parked below and behind the play area
        var dummy = physics.animator!.transform.position;
        Assert.Equal(-10f, dummy.y, 3);
        Assert.Equal(-100f, dummy.z, 3);
    }

    [Fact]
    public void ACollidersSwitchesFollowTheirGroups()
    {
        var physics = RagdollKit.Humanoid();
        physics.SetLeftArmColliders(false);
        Assert.All(physics.LeftArmColliders, c => Assert.False(c.enabled));
        Assert.All(physics.RightArmColliders, c => Assert.True(c.enabled));
        physics.SetJointColliders(false);
        Assert.All(physics.AllJointColliders, c => Assert.False(c.enabled));
        // The left arm was switched off by its own call and again with all joints; the arm switch
        // covers both sides and brings it back, while the legs stay off.
        physics.SetArmColliders(true);
        Assert.All(physics.ArmColliders, c => Assert.True(c.enabled));
        Assert.All(physics.LegColliders, c => Assert.False(c.enabled));
    }

    [Fact]
    public void FreezingLeavesBodiesThatWereKinematicAtSetUpAlone()
    {
        var physics = RagdollKit.Build(false, "LeftArm", "RightArm");
        var pinned = physics.GetComponentsInChildren<Rigidbody>(true).First(b => b.name == "RightArm");
        // The list of freezable bodies is made at set-up, so the arm has to be kinematic before
        // the object is activated.
        pinned.isKinematic = true;
        physics.gameObject.SetActive(true);
        _host.RunFrames(2);

        physics.FreezeBodies();
        Assert.True(physics.IsFrozen);
        Assert.All(physics.Rigidbodies, b => Assert.True(b.isKinematic));
        physics.UnfreezeJoints();
        Assert.False(physics.IsFrozen);
        // Freezing made no difference to this body, and unfreezing must not set loose what it did
        // not freeze.
        Assert.True(pinned.isKinematic);
        Assert.All(physics.CanFreezeRigidbodies, b => Assert.False(b.isKinematic));

        var free = physics.CanFreezeRigidbodies[0];
        free.velocity = new Vector3(4, 2, 0);
        physics.SlowMovement(0.5f);
        Assert.Equal(new Vector3(2, 1, 0), free.velocity);
        Assert.DoesNotContain(pinned, physics.CanFreezeRigidbodies);
    }

    [Fact]
    public void OverlappingLowFrictionTimesEachRestoreTheFeetWhenTheyEnd()
    {
        var physics = RagdollKit.Humanoid();
        // Taken before the first call, because that call swaps the shared material and the usual
        // one could no longer be read from the collider.
        var regular = physics.LegColliders[0].sharedMaterial;
        physics.SetFeetToLowFriction(2f);
        _host.RunSeconds(0.5f);
        physics.SetFeetToLowFriction(1f);
        Assert.All(physics.LegColliders, c => Assert.Same(physics.lowFrictionMaterial, c.sharedMaterial));
        _host.RunSeconds(0.9f);
        // 1.4 s in, the second time (0.5 to 1.5 s) and the first (0 to 2 s) are both running. The
        // one that ends first puts the usual material back, even with 0.4 s of the other left.
        Assert.Same(physics.lowFrictionMaterial, physics.LegColliders[0].sharedMaterial);
        _host.RunSeconds(0.2f); // 1.6 s after the first call: the shorter routine has ended
        Assert.All(physics.LegColliders, c => Assert.Same(regular, c.sharedMaterial));
    }

    [Fact]
    public void TeleportCarriesEveryBodyAndLeavesTheDummy()
    {
        RagdollKit.Floor();
        RagdollKit.Floor(10f).transform.position = new Vector3(30, 9.5f, 0);
        var physics = RagdollKit.Humanoid();
        _host.RunSeconds(0.5f);
        // ToArray takes the positions now; a lazy Select would read the bodies after the move.
        var before = physics.Rigidbodies.Select(b => b.position).ToArray();
        var dummy = physics.animator!.transform.position;
        // One body gets a speed of its own so that stopMotion has something to clear.
        physics.Rigidbodies[3].velocity = new Vector3(0, 3, 0);

        physics.TeleportPosition(new Vector3(30, 10, 0), stopMotion: true);
        for (int i = 0; i < before.Length; i++)
            Assert.True(Vector3.Distance(before[i] + new Vector3(30, 10, 0), physics.Rigidbodies[i].transform.position) < 1e-3f);
        Assert.All(physics.Rigidbodies, b => Assert.Equal(Vector3.zero, b.velocity));
        Assert.Equal(dummy, physics.animator.transform.position);
        Assert.All(physics.Rigidbodies.Where(b => b.name == "Torso"), b => Assert.Same(physics.transform, b.transform.parent));
        Assert.Null(GameObject.Find("rotationHolder"));

        _host.RunSeconds(1f);
        Assert.InRange(physics.HoverBody!.position.x, 29.5f, 30.5f);
        Assert.InRange(physics.HoverBody.position.y, 10.5f, 11.5f); // standing on the upper floor
    }

    // the leg corrector holds the torso over its place: a teleport must not leave it pulling the body back
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATeleportedRagdollStaysWhereItWasPutWithoutGainingSpeed(bool toPose)
    {
        RagdollKit.Floor();
        var physics = RagdollKit.Humanoid();
        physics.SetLegCorrection(true);
        _host.RunSeconds(0.5f);
        var hover = physics.HoverBody!;
        var target = hover.position + new Vector3(5, 0, 0);
        // Both calls ask for the same shift of 5 in x: the pose form takes a rotation and a centre
        // of mass, the other an offset.
        if (toPose) physics.TeleportToPosition(hover.rotation, CentreOfMass(hover) + new Vector3(5, 0, 0), stopMotion: true);
        else physics.TeleportPosition(new Vector3(5, 0, 0), stopMotion: true);

        float fastest = 0f;
        for (int i = 0; i < 30; i++)
        {
            // The speed is checked after each of the 30 frames, since a short yank could be over,
            // and the body back in place, by the last one.
            _host.RunFrames(1);
            foreach (var b in physics.Rigidbodies) fastest = Mathf.Max(fastest, Mathf.Abs(b.velocity.x));
        }
        Assert.True(fastest < 1f, $"a body reached {fastest} in x");
        Assert.InRange(hover.position.x, target.x - 0.2f, target.x + 0.2f);
    }

    [Fact]
    public void TeleportToPoseWithTheSameRotationOnlyTranslatesAndSnapsTheLimbsToTheAnimation()
    {
        var physics = RagdollKit.Humanoid();
        _host.RunFrames(1);
        var hover = physics.HoverBody!;
        var rotation = hover.rotation;
        var moving = new Vector3(1, 0, 0);
        foreach (var b in physics.Rigidbodies) b.velocity = moving;

        // The target is where the hover body's centre of mass goes, which need not be its
        // transform's position.
        var target = CentreOfMass(hover) + new Vector3(-4, 2, 0);
        physics.TeleportToPosition(hover.rotation, target, stopMotion: false);
        Assert.True(Vector3.Distance(target, CentreOfMass(hover)) < 1e-3f);
        Assert.True(Quaternion.Angle(rotation, hover.transform.rotation) < 0.01f);
        Assert.All(physics.Rigidbodies, b => Assert.True(Vector3.Distance(moving, b.velocity) < 1e-4f));
        foreach (var follower in physics.GetComponentsInChildren<FollowAnimation>())
        {
            var joint = follower.joint!;
            var t = follower.transform;
            var parent = joint.connectedBody!.transform;
            Assert.True(Quaternion.Angle(follower.followJoint!.localRotation, Quaternion.Inverse(parent.rotation) * t.rotation) < 0.1f);
            // Both anchors, taken to world space, must meet: a gap would be a stretched joint that
            // jerks the limbs on the next step.
            Assert.True(Vector3.Distance(parent.TransformPoint(joint.connectedAnchor), t.TransformPoint(joint.anchor)) < 1e-3f);
        }
    }

    [Fact]
    public void TeleportToPoseTurnsTheWholeBodyWithTheHoverBody()
    {
        var physics = RagdollKit.Humanoid();
        _host.RunFrames(1);
        var hover = physics.HoverBody!;
        var head = RagdollKit.Bone(physics, "Head");
        var facingLeft = Quaternion.Euler(0, -90, 0);
        physics.TeleportToPosition(facingLeft, new Vector3(5, 1, 0), stopMotion: true);
        Assert.True(Quaternion.Angle(facingLeft, hover.transform.rotation) < 0.1f);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), CentreOfMass(hover)) < 1e-3f);
        Assert.True(Vector3.Dot(hover.transform.forward, Vector3.left) > 0.999f);
        // The head must still be above the hover body and at about x = 5: the limbs turn with it
        // around the new place and are not left behind.
        Assert.True(head.transform.position.y > hover.transform.position.y + 0.5f);
        Assert.InRange(head.transform.position.x, 4.8f, 5.2f);
    }

    // where the transforms put the body's centre of mass (the simulation picks the teleport up at its next step)
    private static Vector3 CentreOfMass(Rigidbody body) => body.transform.TransformPoint(body.centerOfMass);
}
