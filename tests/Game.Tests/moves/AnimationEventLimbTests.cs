/// <summary>The limb impulses of the animation-event receiver: what each event puts on which body, for both facings.</summary>
public class AnimationEventLimbTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each row of the table runs in its own
    /// host.
    /// </summary>
    public AnimationEventLimbTests() => new HeadlessHost();

    /// <summary>One effect of an event: a timed force at a local point, a timed acceleration, a timed torque, a velocity.</summary>
    public readonly record struct Effect(string body, string kind, Vector3 v, Vector3 at, float time)
    {
        /// <summary>
        /// Only the x of the vector flips; the point of application stays, because the helpers
        /// below put it on the body's y axis. A torque keeps its sign for both facings, so (90, 0,
        /// 0) on a leg becomes (-90, 0, 0) but a spin of -17 stays -17.
        /// </summary>
        public Effect Mirrored() => kind.StartsWith("torque") ? this : this with { v = new Vector3(-v.x, v.y, v.z) };

        /// <summary>
        /// Effects are compared as this text, so the rounding is the tolerance: two decimals for
        /// vectors, three for time. A left kick reads "LeftLeg force (90.00,0.00,0.00) at
        /// (0.00,0.30,0.00) for 0.140" where the culture uses a decimal point.
        /// </summary>
        public override string ToString() =>
            $"{body} {kind} ({N(v.x)},{N(v.y)},{N(v.z)}) at ({N(at.x)},{N(at.y)},{N(at.z)}) for {time:F3}";

        // -0 prints as 0: a mirrored zero is still zero
        static string N(float f) => (f + 0f).ToString("F2");
    }

    static Effect Force(string body, float x, float y, float z, float ay, float time) => new(body, "force", new(x, y, z), new(0, ay, 0), time);
    static Effect Accel(string body, float x, float y, float z, float time) => new(body, "accel", new(x, y, z), Vector3.zero, time);
    /// <summary>
    /// The torque is a single number kept in the vector's x, with its axis in the kind. That is why
    /// Mirrored must recognise kinds starting with "torque": flipping x would reverse the spin.
    /// </summary>
    static Effect Torque(string body, string axis, float torque, float time) => new(body, "torque" + axis, new(torque, 0, 0), Vector3.zero, time);
    /// <summary>
    /// A velocity is set at once, so it has no duration and no point of application.
    /// </summary>
    static Effect Velocity(string body, float x, float y, float z) => new(body, "velocity", new(x, y, z), Vector3.zero, 0f);

    /// <summary>
    /// The fields hold different values so that a method reading the wrong one changes the printed
    /// effect. The table shows how they are used: PushLeftLeg doubles the force, (10, 20, 3) to
    /// (20, 40, 6), and PushHeadForward divides it by the time, 10 / 0.25 = 40.
    /// </summary>
    static AnimationMessageData Data()
    {
        var d = DataAsset.CreateInstance<AnimationMessageData>();
        d.force = new Vector3(10, 20, 3);
        d.instantForce = new Vector3(1, 2, 0.5f);
        d.offset = new Vector3(0, 0.5f, 0);
        d.time = 0.25f;
        d.speed = 7f;
        d.specialEffect = true;
        return d;
    }

    // Authored for facing +x with _walkForcesM = 2; facing -x must give the same with every x flipped.
    public static TheoryData<string, object?, Effect[]> Events() => new()
    {
        { "KickLeftLegForward", null, new[] { Force("LeftLeg", 90, 0, 0, 0.3f, 0.14f) } },
        { "KickRightLegForward", null, new[] { Force("RightLeg", 90, 0, 0, 0.3f, 0.14f) } },
        { "KickRightLegForwardAndUp", null, new[] { Force("RightLeg", 80, 80, 0, 0.3f, 0.16f) } },
        { "PullLeftLegForward", null, new[] { Velocity("all", 6, 0, 0), Force("Torso", 0, 25, 0, 0, 0.44f),
            Force("LeftLeg", 45, 0, 0, 0.5f, 0.44f), Force("LeftLeg", -13, 0, 0, -0.5f, 0.44f) } },
        { "PowerKickLeftLegForward", null, new[] { Velocity("all", 4, 4, 0), Force("LeftLeg", 15, 0, 0, 0.5f, 0.44f) } },
        { "LiftUp", "data", new[] { Velocity("all", 1, 2, 0.5f), Force("Torso", 10, 20, 3, 0.5f, 0.25f) } },
        { "LiftUpShort", null, new[] { Velocity("all", 0, 7, 0), Force("Torso", 0, 75, 0, 1, 0.34f) } },
        { "JumpForward", "data", new[] { Velocity("all", 1, 2, 0.5f), Force("Torso", 10, 20, 3, 1, 0.25f) } },
        { "JumpForwardWithYForce", 3f, new[] { Velocity("all", 4, 12, 0) } },
        { "SpinBackwards", "data", new[] { Torque("Torso", "X", 7, 0.25f) } },
        { "LiftUpAndSpin", "data", new[] { Velocity("all", 1, 2, 0.5f), Force("Torso", 10, 20, 3, 1, 0.25f),
            Torque("Torso", "Y", 7, 0.25f), Force("Head", 10, 20, 3, 1, 0.25f), Force("Torso", -10, 20, 3, -1, 0.25f) } },
        { "KickLeftLegUp", null, new[] { Torque("LeftLeg", "X", -17, 0.14f), Force("LeftLeg", 0, 60, 0, -0.3f, 0.14f) } },
        { "StepRightLegSlow", null, new[] { Force("RightLeg", 90, 0, 0, 0.3f, 0.3f), Torque("RightLeg", "X", -12, 0.2f),
            Force("RightLeg", 0, 60, 0, -0.3f, 0.3f) } },
        { "StepLeftLeg", 0.5f, new[] { Force("LeftLeg", 90, 0, 0, 0.3f, 0.5f), Torque("LeftLeg", "X", -17, 0.33f),
            Force("LeftLeg", 0, 60, 0, -0.3f, 0.5f) } },
        { "PushLeftLeg", "data", new[] { Torque("LeftLeg", "X", 7, 0.25f), Force("LeftLeg", 20, 40, 6, -0.3f, 0.25f),
            Velocity("LeftLeg", 1, 2, 0.5f) } },
        { "SpinSpineForward", null, new[] { Torque("Torso", "X", 167, 0.14f) } },
        { "SpinHeadForward", null, new[] { Torque("Torso", "X", 67, 0.14f) } },
        { "PushHeadForward", "data", new[] { Accel("Head", 40, 80, 12, 0.25f) } },
        { "PushSpineForward", 2f, new[] { Accel("Torso", 6, 0, 0, 0.15f), Accel("Spine1", 10, 0, 0, 0.15f), Accel("Spine2", 16, 0, 0, 0.15f) } },
        { "JumpUp", 5f, new[] { Velocity("all", 0, 5, 0) } },
        { "PunchLeftHand", "data", new[] { Velocity("LeftArm", 1, 2, 0.5f), Force("LeftArm", 10, 0, 0, 0.3f, 0.2f),
            Force("Torso", 0, 20, 0, 0.3f, 0.12f) } },
        { "PunchRightHand", "data", new[] { Velocity("RightArm", 1, 2, 0.5f), Force("RightArm", 10, 1, 0, 0.3f, 0.2f),
            Force("Torso", 0, 20, 0, 0.3f, 0.12f) } },
        { "PushLeftHandUp", "data", new[] { Force("LeftArm", 0, 150, 0, 0.3f, 0.2f) } },
        { "HaymakerLeftHand", null, new[] { Velocity("all", 2, 3, 0), Force("LeftArm", 50, 0, 0, 0.3f, 0.2f) } },
        { "PushHandsDown", null, new[] { Force("LeftArm", 40, -100, 0, 0.3f, 0.2f), Force("RightArm", 40, -100, 0, 0.3f, 0.2f) } },
        { "PushHandsForward", null, new[] { Force("LeftArm", 90, 0, 0, 0.3f, 0.15f), Force("RightArm", 90, 0, 0, 0.3f, 0.15f) } },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Event_puts_its_table_of_effects_on_the_bodies_mirrored_by_facing(string name, object? arg, Effect[] expected)
    {
        // The two characters stand 20 units apart, so the second does not touch the first, which
        // is still in the world.
        foreach (int facing in new[] { 1, -1 })
        {
            var c = new BareCharacter("Facing " + facing, facing, new Vector3(facing * 10f, 0, 0));
            // Walk forces are doubled to show which pushes scale with them: a forward kick is 90
            // here, and 45 in the depth test below, which leaves the multiplier alone.
            c.messages._walkForcesM = 2f;
            // The word "data" in the table is a placeholder for a new data asset; a number or null
            // goes to the event as it is.
            var a = arg is "data" ? Data() : arg;
            // The event is sent by its name, so the table also checks that the receiver's methods
            // can be found under those names.
            MessageDispatcher.Send(c.messages.gameObject, name, a);
            // Both sides are sorted because the order of bodies and components does not matter.
            // Duplicates stay in the lists, so an extra or a missing effect still fails.
            var want = expected.Select(e => (facing == 1 ? e : e.Mirrored()).ToString()).OrderBy(s => s, StringComparer.Ordinal);
            // No frame runs between the event and this reading, so the timed components still hold
            // their full time and the velocities are exactly what the event set.
            Assert.Equal(want, Record(c).OrderBy(s => s, StringComparer.Ordinal));
        }
    }

    /// <summary>Every timed effect on every body, and velocities (one line when every body got the same).</summary>
    static List<string> Record(BareCharacter c)
    {
        var lines = new List<string>();
        foreach (var (name, rb) in c.bodies)
        {
            foreach (var f in rb.GetComponents<AddForceForTime>())
            {
                // The two flags tell the push kinds apart: a local offset without velocity change
                // is a force, the reverse is an acceleration. Any other pairing adds a line that
                // no row expects, so it fails the comparison instead of being dropped.
                if (f.useLocalOffset && !f.useVelocityChange) lines.Add(new Effect(name, "force", f.force, f.localOffset, f.time).ToString());
                else if (!f.useLocalOffset && f.useVelocityChange) lines.Add(new Effect(name, "accel", f.force, Vector3.zero, f.time).ToString());
                else lines.Add($"{name} unexpected push kind");
            }
            foreach (var t in rb.GetComponents<AddTorqueForTime>())
                lines.Add(new Effect(name, "torque" + t.axis, new Vector3(t.torque, 0, 0), Vector3.zero, t.time).ToString());
        }
        var velocities = c.bodies.ToDictionary(p => p.Key, p => p.Value.velocity);
        var first = velocities.Values.First();
        // Velocities within 0.0001 of the first (1e-8 squared) count as shared and give one "all"
        // line. If the bodies are at rest the first is zero, and the loop below then adds nothing.
        if (first.sqrMagnitude > 0f && velocities.Values.All(v => (v - first).sqrMagnitude < 1e-8f))
            lines.Add(new Effect("all", "velocity", first, Vector3.zero, 0f).ToString());
        else
            foreach (var (name, v) in velocities)
                if (v.sqrMagnitude > 0f) lines.Add(new Effect(name, "velocity", v, Vector3.zero, 0f).ToString());
        return lines;
    }

    [Fact]
    public void Front_foot_is_the_left_one_facing_right_and_the_right_one_facing_left()
    {
        var right = new BareCharacter("Right", 1);
        right.messages.FrontFootForward();
        // The torque marks which leg stepped, since a step twists its leg as well as pushing it.
        Assert.Single(right["LeftLeg"].GetComponents<AddTorqueForTime>());
        Assert.Empty(right["RightLeg"].GetComponents<AddTorqueForTime>());

        var left = new BareCharacter("Left", -1, new Vector3(5, 0, 0));
        left.messages.FrontFootForward();
        Assert.Single(left["RightLeg"].GetComponents<AddTorqueForTime>());
        Assert.Empty(left["LeftLeg"].GetComponents<AddTorqueForTime>());
    }

    [Fact]
    public void In_depth_mode_forward_kicks_follow_the_flattened_torso_and_steps_stay_on_x()
    {
        var c = new BareCharacter();
        c.movement.SetXYWalking();
        // The torso looks 45 degrees upwards along z. Flattening drops the y part and the rest is
        // scaled back to length one, so the kick keeps its full 45 on z instead of about 32.
        c["Torso"].transform.rotation = Quaternion.LookRotation(new Vector3(0, 1, 1));
        c.messages.KickLeftLegForward();
        var kick = c["LeftLeg"].GetComponent<AddForceForTime>()!;
        Assert.Equal(0f, kick.force.x, 3);
        Assert.Equal(45f, kick.force.z, 3);

        // torso forward straight up: nothing to flatten, so the kick pushes with no force but still exists
        c["Torso"].transform.rotation = Quaternion.LookRotation(Vector3.up, Vector3.back);
        c.messages.KickRightLegForward();
        var flat = c["RightLeg"].GetComponent<AddForceForTime>()!;
        Assert.Equal(Vector3.zero, flat.force);

        c.messages.StepLeftLeg(0.2f);
        // The leg already carries the earlier kick and the step adds more than one push, so the
        // test searches for the one along x. It is 45 on x although the torso points straight up,
        // which shows that steps ignore the torso's direction.
        Assert.Contains(c["LeftLeg"].GetComponents<AddForceForTime>(), f => f.force == new Vector3(45, 0, 0));
    }

    [Fact]
    public void Timed_pushes_stack_but_a_head_push_waits_for_the_first_to_end()
    {
        var c = new BareCharacter();
        c.messages.KickLeftLegForward();
        c.messages.KickLeftLegForward();
        // A repeated kick adds a second component, and both push at the same time.
        Assert.Equal(2, c["LeftLeg"].GetComponents<AddForceForTime>().Length);

        var data = Data();
        c.messages.PushHeadForward(data);
        c.messages.PushHeadForward(data);
        // The second head push is ignored while the first component is still on the head.
        Assert.Single(c["Head"].GetComponents<AddForceForTime>());
    }

    [Fact]
    public void A_step_of_no_duration_still_pushes_once_and_a_head_push_of_no_time_lands_whole_in_one_step()
    {
        var c = new BareCharacter();
        var data = Data();
        // The head push divides the force by its time, so zero would give an infinite
        // acceleration. The time is raised to one fixed step instead, which keeps the result
        // finite.
        data.time = 0f;
        c.messages.StepLeftLeg(0f);
        c.messages.PushHeadForward(data);
        var legPushes = c["LeftLeg"].GetComponents<AddForceForTime>();
        // A step makes two pushes, one forward and one up, plus the torque checked next, even when
        // its duration is zero.
        Assert.Equal(2, legPushes.Length);
        Assert.Single(c["LeftLeg"].GetComponents<AddTorqueForTime>());
        var headPush = c["Head"].GetComponent<AddForceForTime>()!;
        Assert.True(float.IsFinite(headPush.force.x));
        Assert.Equal(Time.fixedDeltaTime, headPush.time, 5);

        var head = c["Head"];
        // Measured before the frames so that only the speed gained from the push counts.
        var v0 = head.velocity;
        // An acceleration of 10 / step held for one step adds exactly 10. The second frame shows
        // that the push has stopped: if it went on, the gain in x would be 20.
        EngineLoop.Frame(Time.fixedDeltaTime);
        EngineLoop.Frame(Time.fixedDeltaTime);
        // the whole authored push (10, 20, 3) lands at once; the leg pushes have ended after their single step
        Assert.Equal(10f, head.velocity.x - v0.x, 1);
        Assert.Equal(20f, head.velocity.y - v0.y, 1);
        Assert.Empty(c["LeftLeg"].GetComponents<AddForceForTime>());
    }
}
