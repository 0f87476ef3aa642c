/*
 * Checks rigid bodies and colliders by running the simulation and comparing positions, velocities
 * and ray hits with hand-worked physics. Tests build a scene with the PhysicsKit helpers, set
 * forces, velocities or transforms, run frames, and then read the result, since a step has to pass
 * before forces show in the velocity. Gravity, the fixed step and the substep settings are static,
 * so the constructor makes a new host and sets the step for each test. Many results are checked as
 * ranges, because the simulation advances in small steps and is not exact.
 */
using Engine;
using Engine.Physics;
using static Engine.Tests.PhysicsTests.PhysicsKit;

namespace Engine.Tests.PhysicsTests;

// inside the Engine namespaces the name Physics means the namespace; this names the class
using Physics = Engine.Physics.Physics;

public class BodyTests
{
    private readonly HeadlessHost _host;

    public BodyTests()
    {
        // Frame and physics step are both 0.01 s, so one RunFrame makes one step and
        // RunSeconds(1f) a hundred. The tests count on this when they work out distances.
        _host = new HeadlessHost(0.01f);
        Time.fixedDeltaTime = 0.01f;
    }

    /// <summary>A project's substep length outlives the host it was set in (every new host starts with it) and a
    /// bench's count override does not; a length that is not positive and finite is refused. The engine's own
    /// 2.5 ms comes back for the tests after.</summary>
    [Fact]
    public void AProjectsSubstepLengthHoldsForEveryNewHost()
    {
        int SubstepsOfAStep(float dt)
        {
            Ball(new Vector3(0, 10, 0));
            PhysicsWorld.Step(dt);
            return PhysicsWorld.World.SubstepCount;
        }
        try
        {
            // 0.01 s over the engine's own 0.0025 s gives 4.
            Assert.Equal(4, SubstepsOfAStep(0.01f));
            Physics.SetProjectSubstepLength(0.01f / 3);
            Physics.substepCountOverride = 5;
            new HeadlessHost(0.01f);
            Assert.Equal(0.01f / 3, Physics.substepLength);
            // 0.01 s holds three of the new lengths. An answer of 5 would mean the override had
            // survived the new host.
            Assert.Equal(3, SubstepsOfAStep(0.01f));
            // 0.005 s is 1.5 lengths and gives 2; the 0.001 s below is 0.3 of a length and gives
            // 1.
            Assert.Equal(2, SubstepsOfAStep(0.005f)); // slow motion's shorter steps: fewer, at least one
            Assert.Equal(1, SubstepsOfAStep(0.001f));
            foreach (var bad in new[] { 0f, -0.001f, float.NaN, float.PositiveInfinity })
                Assert.Throws<ArgumentOutOfRangeException>(() => Physics.SetProjectSubstepLength(bad));
            Assert.Equal(0.01f / 3, Physics.substepLength);
        }
        finally
        {
            // The length outlives the host, so without this reset the tests that run later would
            // get 3 substeps per step.
            Physics.SetProjectSubstepLength(Physics.DefaultSubstepLength);
        }
        new HeadlessHost(0.01f);
        Assert.Equal(4, SubstepsOfAStep(0.01f));
    }

    [Fact]
    public void FallsUnderGravityAndTransformFollows()
    {
        var ball = Ball(new Vector3(0, 10, 0));
        _host.RunSeconds(1f);
        // free fall: y = 10 - g t^2 / 2
        Assert.InRange(ball.transform.position.y, 10 - 4.905f - 0.15f, 10 - 4.905f + 0.15f);
        Assert.InRange(ball.velocity.y, -9.81f * 1.03f, -9.81f * 0.97f);
        Physics.gravity = Vector3.zero;
        _host.RunFrame();
        var v = ball.velocity;
        _host.RunSeconds(0.5f);
        Assert.InRange((ball.velocity - v).magnitude, 0, 0.01f);
    }

    [Theory]
    [InlineData(false)] // a box resized in place
    [InlineData(true)]  // a box and a ball: rebuilt
    public void ABodyShrinkingStepByStepRestsOnItsFloorWithTheSizeAndMassOfItsScale(bool withBall)
    {
        Floor();
        var rb = Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), mass: 2);
        var part = new GameObject("Part");
        part.transform.SetParent(rb.transform, false);
        // With the collider's own offset of 0.25, the lump reaches from x 0.25 to 0.75 and from y
        // -0.5 to 0, so its bottom is level with the box's.
        part.transform.localPosition = new Vector3(0.25f, 0, 0);
        var lump = part.AddComponent<BoxCollider>();
        lump.size = new Vector3(0.5f, 0.5f, 0.5f);
        lump.center = new Vector3(0.25f, -0.25f, 0); // below and beside the box's middle: offsets scale too
        if (withBall) part.AddComponent<SphereCollider>().radius = 0.1f;
        _host.RunSeconds(0.5f);
        float scale = 1f;
        // 40 cuts of 3 percent leave a scale of about 0.296. One frame runs after each, so the
        // resting body must follow its shrinking shape every time.
        for (int i = 0; i < 40; i++)
        {
            scale *= 0.97f;
            rb.transform.localScale = Vector3.one * scale;
            _host.RunFrame();
        }
        _host.RunSeconds(0.5f);

        // the lump's bottom (0.5 below the box's middle) rests on the floor; the box's top is 1 above it
        Assert.InRange(rb.position.y, 0.5f * scale - 0.02f, 0.5f * scale + 0.02f);
        Assert.True(rb.velocity.magnitude < 0.05f, $"still moving at {rb.velocity}");
        Assert.True(Physics.Raycast(new Ray(new Vector3(-0.3f * scale, 5, 0), Vector3.down), out var top, 10f));
        Assert.InRange(top.point.y, scale - 0.01f, scale + 0.01f);
        // The lump's edge is at 0.75 of the scale, about 0.22, and the ray goes down 0.05 beyond
        // it. A lump left at its first size would be hit instead of the floor.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.75f * scale + 0.05f, 5, 0), Vector3.down), out var beyond, 10f));
        Assert.InRange(beyond.point.y, -0.01f, 0.01f); // past the lump's edge: the floor
        // the same mass properties as a body made at that scale
        var fresh = Box(new Vector3(20, 0.5f * scale, 0), new Vector3(1, 1, 1), mass: 2);
        fresh.transform.localScale = Vector3.one * scale;
        var freshPart = new GameObject("Part");
        freshPart.transform.SetParent(fresh.transform, false);
        freshPart.transform.localPosition = new Vector3(0.25f, 0, 0);
        var freshLump = freshPart.AddComponent<BoxCollider>();
        freshLump.size = lump.size;
        freshLump.center = lump.center;
        if (withBall) freshPart.AddComponent<SphereCollider>().radius = 0.1f;
        _host.RunFrame();
        Assert.True((rb.inertiaTensor - fresh.inertiaTensor).magnitude < 1e-4f, $"{rb.inertiaTensor} against {fresh.inertiaTensor}");
        // Each body's own position is subtracted, so the distance between them drops out and only
        // the offset of the centre of mass is compared.
        var offset = rb.worldCenterOfMass - rb.position - (fresh.worldCenterOfMass - fresh.position);
        Assert.True(offset.magnitude < 1e-3f, $"centre of mass off by {offset}");
    }

    [Fact]
    public void AxisLockKeepsTheBodyOnThePlaneUnderOffPlaneImpulses()
    {
        Floor();
        var box = Box(new Vector3(0, 1, 0), new Vector3(0.4f, 1f, 0.3f), mass: 3);
        box.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        float maxZ = 0, maxTilt = 0;
        for (int i = 0; i < 200; i++)
        {
            // Ten times in the run the box gets an off-centre push, a twist and a direct velocity
            // change, each with a part the locks must take out.
            if (i % 20 == 0)
            {
                box.AddForceAtPosition(new Vector3(3, 2, 9), box.position + new Vector3(0.1f, 0.4f, 0.2f), ForceMode.Impulse);
                box.AddTorque(new Vector3(5, 5, 1), ForceMode.Impulse);
                box.velocity += new Vector3(0, 0, 2);
            }
            _host.RunFrame();
            maxZ = MathF.Max(maxZ, MathF.Abs(box.position.z));
            // Turning about z leaves the forward axis where it is, so its angle to world forward
            // measures only the forbidden tilt about x and y.
            var fwd = box.transform.forward;
            maxTilt = MathF.Max(maxTilt, Vector3.Angle(fwd, Vector3.forward));
        }
        Assert.True(maxZ < 1e-3f, $"z drifted to {maxZ}");
        Assert.True(maxTilt < 0.5f, $"tilted {maxTilt} degrees off the plane");
        Assert.True(MathF.Abs(box.position.x) > 0.1f, "x is still free");

        // Only the z flag is cleared; the two rotation locks stay. At 2 m/s for 0.2 s the box
        // could go 0.4, less what friction takes.
        box.constraints &= ~RigidbodyConstraints.FreezePositionZ;
        box.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        _host.RunSeconds(0.2f);
        Assert.True(box.position.z > 0.1f, "released axis moves again");
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]         // 2 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]  // mass ignored
    [InlineData(ForceMode.Force, 200f, 1f)]         // 200 N over one 0.01 s step on 2 kg
    [InlineData(ForceMode.Acceleration, 100f, 1f)]  // 100 m/s² over one step
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float amount, float expectedDv)
    {
        Physics.gravity = Vector3.zero;
        var ball = Ball(Vector3.zero, mass: 2);
        ball.AddForce(new Vector3(amount, 0, 0), mode);
        _host.RunFrame();
        Assert.InRange(ball.velocity.x, expectedDv * 0.97f, expectedDv * 1.03f);
    }

    [Fact]
    public void ForceAtAPointAndRelativeTorqueTurnTheBody()
    {
        Physics.gravity = Vector3.zero;
        var box = Box(Vector3.zero, new Vector3(1, 1, 1), mass: 1);
        // Raised so that the cap does not cut the spin. The push has a moment of -1 about y, and a
        // unit cube of mass 1 has an inertia of 1/6, so the spin should be about 6 rad/s.
        box.maxAngularVelocity = 100;
        box.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(1, 0, 0), ForceMode.Impulse);
        _host.RunFrame();
        // off-centre push along z at +x spins about -y
        Assert.True(box.angularVelocity.y < -1f);
        Assert.InRange(box.velocity.z, 0.97f, 1.03f);

        var b2 = Box(new Vector3(5, 0, 0), new Vector3(1, 1, 1));
        b2.transform.rotation = Quaternion.Euler(0, 90, 0);
        b2.maxAngularVelocity = 100;
        // Lets the body take over the turned transform before the torque is given in its local
        // axes.
        _host.RunFrame();
        b2.AddRelativeTorque(new Vector3(1, 0, 0), ForceMode.VelocityChange); // local x is world -z after the turn
        _host.RunFrame();
        Assert.InRange(b2.angularVelocity.z, -1.05f, -0.95f);
    }

    [Fact]
    public void MaxAngularVelocityCapsTheSpin()
    {
        Physics.gravity = Vector3.zero;
        var ball = Ball(Vector3.zero);
        ball.maxAngularVelocity = 5;
        ball.AddTorque(new Vector3(0, 50, 0), ForceMode.VelocityChange);
        _host.RunFrames(2);
        Assert.InRange(ball.angularVelocity.magnitude, 4.9f, 5.01f);
    }

    [Fact]
    public void ExplosionPushesAwayFallsOffWithDistanceAndPullsWhenNegative()
    {
        Physics.gravity = Vector3.zero;
        var near = Ball(new Vector3(1, 0, 0), name: "Near");
        var far = Ball(new Vector3(3, 0, 0), name: "Far");
        var outside = Ball(new Vector3(-6, 0, 0), name: "Outside");
        var pulled = Ball(new Vector3(0, 0, 2), name: "Pulled");
        // Near and Far are 1 and 3 from the centre, inside the radius of 5. Outside is 6 away, so
        // its velocity must stay exactly zero.
        foreach (var rb in new[] { near, far, outside })
            rb.AddExplosionForce(10, Vector3.zero, 5, 0, ForceMode.VelocityChange);
        pulled.AddExplosionForce(-10, Vector3.zero, 5, 0, ForceMode.VelocityChange);
        _host.RunFrame();
        Assert.True(near.velocity.x > far.velocity.x && far.velocity.x > 0.5f);
        Assert.Equal(Vector3.zero, outside.velocity);
        Assert.True(pulled.velocity.z < -1f);
    }

    [Fact]
    public void MovingTheTransformTeleportsAndKeepsVelocity()
    {
        Physics.gravity = Vector3.zero;
        var ball = Ball(Vector3.zero);
        ball.velocity = new Vector3(1, 0, 0);
        _host.RunFrame();
        ball.transform.position = new Vector3(10, 5, 0);
        _host.RunFrame();
        // The upper bound leaves room for the 0.01 that the ball moves in one step at 1 m/s after
        // the jump.
        Assert.InRange(ball.position.x, 10f, 10.03f);
        Assert.InRange(ball.position.y, 4.99f, 5.01f);
        Assert.InRange(ball.velocity.x, 0.99f, 1.01f);

        ball.position = new Vector3(-3, 0, 0);
        Assert.Equal(-3f, ball.position.x, 3);
        _host.RunFrame();
        Assert.InRange(ball.transform.position.x, -3f, -2.97f);
    }

    [Fact]
    public void ParentBodiesAreWrittenBeforeChildBodies()
    {
        Physics.gravity = Vector3.zero;
        var parent = Box(Vector3.zero, Vector3.one, name: "Parent");
        var child = Box(new Vector3(3, 0, 0), Vector3.one, name: "Child");
        // created child first so that creation order would write it first
        child.transform.SetParent(parent.transform, true);
        // The two move apart, each at 1 m/s. If the child's transform were written first, writing
        // the parent's afterwards would carry the child up with it, and the child would not end
        // near -1.
        parent.velocity = new Vector3(0, 1, 0);
        child.velocity = new Vector3(0, -1, 0);
        _host.RunSeconds(1f);
        Assert.InRange(parent.transform.position.y, 0.97f, 1.03f);
        Assert.InRange(child.transform.position.y, -1.03f, -0.97f);
        Assert.InRange(child.transform.position.x, 2.99f, 3.01f);
    }

    [Fact]
    public void KinematicBodyFollowsMovePositionAndPushesDynamicOnes()
    {
        Floor();
        // The pusher starts 0.05 above the floor, so it does not rub on it and has a little to
        // fall when it becomes dynamic again.
        var pusher = Box(new Vector3(-2, 0.55f, 0), new Vector3(1, 1, 1), name: "Pusher");
        pusher.isKinematic = true;
        var crate = Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), mass: 5, name: "Crate");
        for (int i = 1; i <= 150; i++)
        {
            // 0.02 per frame takes the pusher from x -2 to 1. Its front face then stands at 1.5,
            // so the centre of the crate it pushed must be beyond that.
            pusher.MovePosition(new Vector3(-2 + i * 0.02f, 0.55f, 0));
            _host.RunFrame();
        }
        Assert.InRange(pusher.position.x, 0.99f, 1.01f);
        Assert.True(crate.position.x > 1.5f, $"crate at {crate.position.x}");
        pusher.isKinematic = false;
        _host.RunSeconds(0.5f);
        Assert.InRange(pusher.position.y, 0.45f, 0.55f); // dynamic again: it settles on the floor
    }

    [Theory]
    [InlineData("body gone")]  // the colliders stay, standing still where they were
    [InlineData("object off")] // they go with their object, and come back with it
    [InlineData("destroyed")]  // they go, and leave nothing behind in the simulation
    public void ABodysCollidersStandAloneWhenOnlyTheBodyGoesAndLeaveWithTheirObject(string how)
    {
        int bodiesBefore = PhysicsWorld.World.RigidBodies.Count;
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0, 3, 0);
        crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<Rigidbody>();
        var lid = new GameObject("Lid");
        lid.transform.SetParent(crate.transform, false);
        lid.transform.localPosition = new Vector3(3, 0, 0);
        lid.AddComponent<BoxCollider>();
        _host.RunFrame();
        // Half a second of free fall is about 1.2, enough to bring the top of a box below 3, as
        // the last check of this test shows. A hit above 3 thus means that the collider is there
        // and has not fallen.
        bool Hit(float x) => Physics.Raycast(new Vector3(x, 10, 0), Vector3.down, out var hit, 20f) && hit.point.y > 3f;
        Assert.True(Hit(0) && Hit(3));

        if (how == "body gone") EngineObject.Destroy(rb);
        else if (how == "object off") crate.SetActive(false);
        else EngineObject.Destroy(crate);
        _host.RunSeconds(0.5f);

        Assert.Equal(how == "body gone", Hit(0));
        Assert.Equal(how == "body gone", Hit(3));
        // The objects must be gone from the simulation, not just from the scene; a body left
        // behind would raise the count.
        if (how == "destroyed") Assert.Equal(bodiesBefore, PhysicsWorld.World.RigidBodies.Count);
        if (how != "object off") return;
        crate.SetActive(true);
        _host.RunFrame();
        Assert.True(Hit(0) && Hit(3));
        _host.RunSeconds(0.5f);
        Assert.False(Hit(0)); // a body again: it fell
    }

    [Fact]
    public void SmallFastBodyDoesNotTunnelThroughAThinWall()
    {
        Physics.gravity = Vector3.zero;
        StaticBox(new Vector3(5, 0, 0), new Vector3(0.05f, 4, 4));
        var bullet = Ball(Vector3.zero, radius: 0.025f, mass: 0.1f);
        bullet.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        // At 150 m/s the ball covers 1.5 in one 0.01 s step, while the wall is 0.05 thick, so
        // checking only the places where steps end could miss it. Unhindered it would reach x 30
        // in the run below.
        bullet.velocity = new Vector3(150, 0, 0);
        _host.RunSeconds(0.2f);
        Assert.True(bullet.position.x < 5f, $"bullet at {bullet.position.x}");
    }

    [Fact]
    public void MassPropertiesComeFromTheColliders()
    {
        var go = new GameObject("Plank");
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 0.2f, 0.2f);
        box.center = new Vector3(1, 0, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 6;
        // No frame has run yet, so the mass properties must be ready without a simulation step.
        Assert.InRange(rb.centerOfMass.x, 0.99f, 1.01f);
        var I = rb.inertiaTensor;
        // slender box about its long axis is smallest: m (h² + d²) / 12 = 0.04; across: m (w² + h²) / 12 = 2.02
        float lo = MathF.Min(I.x, MathF.Min(I.y, I.z)), hi = MathF.Max(I.x, MathF.Max(I.y, I.z));
        Assert.InRange(lo, 0.035f, 0.045f);
        Assert.InRange(hi, 1.95f, 2.1f);
        Assert.InRange(rb.worldCenterOfMass.x, 0.99f, 1.01f);
        // A centre set by hand replaces the one worked out from the colliders.
        rb.centerOfMass = Vector3.zero;
        Assert.Equal(Vector3.zero, rb.centerOfMass);
        Assert.InRange(rb.worldCenterOfMass.x, -0.01f, 0.01f);
    }

    [Fact]
    public void StaticColliderFollowsItsTransform()
    {
        var platform = StaticBox(new Vector3(0, 0, 0), new Vector3(2, 0.2f, 2));
        var ball = Ball(new Vector3(5, 2, 0));
        // Moved through its transform only, with no body. Had the collider stayed at x 0, the ball
        // at x 5 would miss it and be near y -9 after 1.5 s.
        platform.transform.position = new Vector3(5, 0, 0);
        _host.RunSeconds(1.5f);
        Assert.InRange(ball.position.y, 0.25f, 0.35f);
        Assert.Null(platform.attachedRigidbody);
    }
}
