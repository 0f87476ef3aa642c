/*
 * Plays small physics scenes through a headless host and checks the joints by measured positions,
 * angles and forces. Each test builds its bodies, runs the host for a stretch of simulated time,
 * and compares the outcome with a band wide enough for solver error. xUnit makes a new instance
 * per test, so the constructors give each one its own host, with the frame and the fixed step both
 * 0.01 s: 100 frames are one second. The step length and gravity are static state, so tests that
 * depend on a particular gravity set it before running. The last test covers joints copied from a
 * registered template.
 */
using Engine;
using Engine.Physics;
using static Engine.Tests.PhysicsTests.PhysicsKit;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

public class JointTests
{
    private readonly HeadlessHost _host;

    public JointTests()
    {
        _host = new HeadlessHost(0.01f);
        Time.fixedDeltaTime = 0.01f; // 4 substeps of 2.5 ms
    }

    private TestRagdoll StandingDoll()
    {
        Floor();
        var doll = new TestRagdoll(Vector3.zero);
        doll.SetPose("stand");
        doll.root.AddComponent<RagdollSupport>().doll = doll;
        return doll;
    }

    [Fact]
    public void RagdollHoldsItsPoseFollowsANewOneAndAnswersToTheMultiplier()
    {
        var doll = StandingDoll();
        Assert.Equal(11, doll.bones.Count);
        _host.RunSeconds(1f);
        float worst = 0;
        string worstName = "";
        // One second has already passed for the doll to settle, so these 900 frames (9 s) measure
        // only holding. The largest error of any frame is kept with its bone's name for the
        // failure message.
        for (int i = 0; i < 900; i++)
        {
            _host.RunFrame();
            Assert.False(doll.AnyNaN());
            float e = doll.MaxJointError(out var who);
            if (e > worst) { worst = e; worstName = who; }
        }
        Assert.True(worst < 10f, $"standing: {worstName} off by {worst:F1} degrees");

        doll.SetPose("guard");
        // NaN marks "not reached yet". If no frame gets under 10 degrees it stays NaN, and since
        // NaN <= 0.5f is false the assertion fails.
        float settled = float.NaN;
        // Counting from 1 makes the first frame 0.01 s, so 0.5 s is frame 50. The loop runs on
        // after the pose is reached, and later frames don't overwrite the time.
        for (int i = 1; i <= 100; i++)
        {
            _host.RunFrame();
            if (float.IsNaN(settled) && doll.MaxJointError(out _) < 10f) settled = i * 0.01f;
        }
        Assert.True(settled <= 0.5f, $"guard reached after {settled} s");

        // Lets the doll adapt to the new strength for a second, then averages the worst joint
        // error over 50 frames to smooth out sway. The calls share one doll, still in the guard
        // pose, so each measurement starts from the state the last one left.
        float ErrorAt(float multiplier)
        {
            doll.SetMultiplier(multiplier);
            _host.RunSeconds(1f);
            float sum = 0;
            for (int i = 0; i < 50; i++) { _host.RunFrame(); sum += doll.MaxJointError(out _); }
            return sum / 50;
        }
        float normal = ErrorAt(1f), loose = ErrorAt(0.5f), tight = ErrorAt(2f);
        // The bounds are ratios to the normal error: if that were 4 degrees, half strength must
        // exceed 5.2 and double must stay under 3.2.
        Assert.True(loose > normal * 1.3f, $"half strength {loose:F2} vs {normal:F2}");
        Assert.True(tight < normal * 0.8f, $"double strength {tight:F2} vs {normal:F2}");
        Assert.False(doll.AnyNaN());
    }

    [Fact]
    public void JointBreaksAboveItsBreakForceOnceAndHoldsBelow()
    {
        Floor(-10);
        // No connected body is set, so the joint holds the box to the world where it was made. The
        // log sits on the joint's own object to hear its break.
        Rigidbody Hang(float x, float mass, float breakForce)
        {
            var rb = Box(new Vector3(x, 2, 0), new Vector3(0.2f, 0.2f, 0.2f), mass);
            var j = rb.gameObject.AddComponent<FixedJoint>();
            j.breakForce = breakForce;
            rb.gameObject.AddComponent<ContactLog>();
            return rb;
        }
        var light = Hang(0, 1, 30);     // 9.8 N of load
        var heavy = Hang(2, 5, 30);     // 49 N of load
        var heavier = Hang(4, 5, 40);   // breaks in the same step: each hears its own force
        _host.RunSeconds(1f);
        Assert.InRange(light.position.y, 1.98f, 2.02f);
        var j1 = light.GetComponent<FixedJoint>()!;
        Assert.InRange(j1.currentForce.magnitude, 8f, 12f);
        // A free fall of one second covers about 4.9 m, from 2 to about -2.9.
        Assert.True(heavy.position.y < 0f, "the heavy box fell");
        var log = heavy.GetComponent<ContactLog>()!;
        Assert.Equal(1, log.breaks);
        // The logged value is the joint's own breakForce, 30 here and 40 for the other box, not
        // the 49 N load.
        Assert.Equal(30f, log.brokenWith);
        Assert.Equal(1, heavier.GetComponent<ContactLog>()!.breaks);
        Assert.Equal(40f, heavier.GetComponent<ContactLog>()!.brokenWith);
        Assert.True(heavy.GetComponent<FixedJoint>() == null, "a broken joint is destroyed");
        Assert.Equal(0, light.GetComponent<ContactLog>()!.breaks);
    }

    [Fact]
    public void JointsCanBeCreatedAndDestroyedAtRunTime()
    {
        Physics.gravity = new Vector3(0, -9.81f, 0);
        var anchorBody = Box(new Vector3(0, 3, 0), Vector3.one * 0.2f, name: "Anchor");
        anchorBody.isKinematic = true;
        var bob = Box(new Vector3(0, 2, 0), Vector3.one * 0.2f, name: "Bob");
        var j = bob.gameObject.AddComponent<ConfigurableJoint>();
        j.connectedBody = anchorBody;
        j.autoConfigureConnectedAnchor = false;
        j.anchor = Vector3.zero;
        // One metre below the anchor body's centre at y = 3 is y = 2, the bob's own centre, so the
        // joint starts with no error to correct.
        j.connectedAnchor = new Vector3(0, -1, 0);
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        _host.RunSeconds(1f);
        Assert.InRange(bob.position.y, 1.97f, 2.03f);
        EngineObject.Destroy(j);
        _host.RunSeconds(0.5f);
        // Half a second of free fall is about 1.2 m, which takes the bob from 2 to about 0.8.
        Assert.True(bob.position.y < 1.2f, "free again");
    }

    [Fact]
    public void LimitedLinearMotionKeepsTheAnchorsWithinTheLimitAndDrivesPullBack()
    {
        Physics.gravity = Vector3.zero;
        var bob = Box(new Vector3(0, 0, 0), Vector3.one * 0.2f);
        var j = bob.gameObject.AddComponent<ConfigurableJoint>();   // to the world
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Limited;
        j.linearLimit = new SoftJointLimit(0.5f);
        _host.RunFrame();
        bob.velocity = new Vector3(3, 0, 0);
        float maxX = 0;
        for (int i = 0; i < 100; i++) { _host.RunFrame(); maxX = MathF.Max(maxX, bob.position.x); }
        // Unheld, the bob would travel 3 m in this second. The lower bound shows it moves freely
        // inside the 0.5 limit, the upper allows a small overshoot.
        Assert.InRange(maxX, 0.4f, 0.56f);

        var d = new JointDrive(400, 40, 1000);
        j.xDrive = j.yDrive = j.zDrive = d;
        // 0.4 is inside the limit and the velocity is cleared, so only the drives can bring the
        // bob back to the origin.
        bob.position = new Vector3(0.4f, 0, 0);
        bob.velocity = Vector3.zero;
        _host.RunSeconds(2f);
        Assert.InRange(bob.position.magnitude, 0, 0.02f);
    }

    [Fact]
    public void JoinedBodiesDoNotCollideUnlessAskedTo()
    {
        Physics.gravity = Vector3.zero;
        var a = Box(Vector3.zero, Vector3.one, name: "A");
        a.isKinematic = true;
        var b = Box(new Vector3(0.5f, 0, 0), Vector3.one, name: "B"); // overlapping A
        var j = b.gameObject.AddComponent<ConfigurableJoint>();
        j.connectedBody = a;
        j.xMotion = ConfigurableJointMotion.Free;
        var log = b.gameObject.AddComponent<ContactLog>();
        _host.RunSeconds(0.3f);
        Assert.Equal(0, log.Count("CollisionEnter"));
        j.enableCollision = true;
        _host.RunSeconds(0.3f);
        // The boxes still overlap and the log was not cleared, so 1 means a single enter over both
        // spans.
        Assert.Equal(1, log.Count("CollisionEnter"));
    }
}

public class TemplateTests
{
    private readonly HeadlessHost _host;

    public TemplateTests()
    {
        _host = new HeadlessHost(0.01f);
        Time.fixedDeltaTime = 0.01f;
    }

    [Fact]
    public void InstantiatedCopiesKeepTheirPhysicsSetupAndTeleportWithTheirRoot()
    {
        Templates.Register("Test/Pendulum", () =>
        {
            var root = new GameObject("Pendulum");
            var top = new GameObject("Top");
            top.transform.SetParent(root.transform, false);
            var topBody = top.AddComponent<Rigidbody>();
            topBody.isKinematic = true;
            top.AddComponent<SphereCollider>().radius = 0.1f;
            var bob = new GameObject("Bob");
            bob.transform.SetParent(top.transform, false);
            bob.transform.localPosition = new Vector3(0, -1, 0);
            var box = bob.AddComponent<BoxCollider>();
            box.size = new Vector3(0.2f, 0.2f, 0.2f);
            var rb = bob.AddComponent<Rigidbody>();
            rb.mass = 3;
            // The push given later is along x, so the swing stays in the XY plane.
            rb.constraints = RigidbodyConstraints.FreezePositionZ;
            var j = bob.AddComponent<ConfigurableJoint>();
            j.connectedBody = topBody;
            // The bob hangs one metre below Top, so this point lies at Top's centre and the
            // pendulum's length is 1.
            j.anchor = new Vector3(0, 1, 0);
            j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
            // Far above the bob's weight of about 29 N, so hanging and swinging leave the joint
            // whole.
            j.breakForce = 1000;
            return root;
        });
        var template = Resources.Load<GameObject>("Test/Pendulum")!;
        var a = EngineObject.Instantiate(template, new Vector3(0, 5, 0), Quaternion.identity);
        var b = EngineObject.Instantiate(template, new Vector3(10, 5, 0), Quaternion.identity);
        var bobA = a.transform.Find("Top/Bob")!.GetComponent<Rigidbody>()!;
        var bobB = b.transform.Find("Top/Bob")!.GetComponent<Rigidbody>()!;
        Assert.Equal(3f, bobB.mass);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, bobB.constraints);
        // The copy's joint must point to its own Top, not to the template's or the other copy's.
        Assert.Same(b.transform.Find("Top")!.GetComponent<Rigidbody>(), bobB.GetComponent<ConfigurableJoint>()!.connectedBody);
        // Only the first copy is pushed; the second should stay hanging at (10, 4, 0), which shows
        // that the copies don't affect each other.
        bobA.velocity = new Vector3(2, 0, 0);
        _host.RunSeconds(1f);
        // each bob swings on its own copy's top, one metre away
        Assert.InRange((bobA.position - new Vector3(0, 5, 0)).magnitude, 0.97f, 1.03f);
        Assert.InRange((bobB.position - new Vector3(10, 4, 0)).magnitude, 0, 0.03f);

        // Top and Bob are both under the root, so they shift by the same 30 m and the joint's two
        // anchors stay together.
        b.transform.position = new Vector3(-20, 5, 0); // teleport the whole copy
        _host.RunSeconds(0.5f);
        Assert.InRange((bobB.position - new Vector3(-20, 4, 0)).magnitude, 0, 0.05f);
        Assert.True(bobB.GetComponent<ConfigurableJoint>() != null, "the teleport did not break the joint");
    }
}
