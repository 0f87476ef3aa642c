/*
 * Drives collision and trigger callbacks, and the materials that set bounce and friction, through
 * small scenes stepped in a headless host. A test builds bodies with the PhysicsKit helpers, hangs
 * a ContactLog on the objects of interest, runs the host for a set time and then compares the
 * logged events with hand-worked mechanics. Logs have to be attached before the run whose events
 * they should hear, and some tests attach one late on purpose. The friction tests use no log and
 * judge a material by how far a box slides.
 */
using Engine;
using Engine.Physics;
using static Engine.Tests.PhysicsTests.PhysicsKit;

namespace Engine.Tests.PhysicsTests;

// inside the Engine namespaces the name Physics means the namespace; this names the class
using Physics = Engine.Physics.Physics;

public class ContactTests
{
    private readonly HeadlessHost _host;

    public ContactTests()
    {
        // xUnit builds a new instance for each test, so tests do not share a host. The fixed step
        // is static and is set again here, because the impulse ranges and step counts below assume
        // 0.01 s.
        _host = new HeadlessHost(0.01f);
        Time.fixedDeltaTime = 0.01f;
    }

    [Fact]
    public void DroppedBallBeginsWithFreeFallSpeedStaysWhileRestingAndEndsOnBounce()
    {
        Floor();
        var ball = Ball(new Vector3(0, 2.2f, 0)); // bottom of the ball 2 m above the floor
        var log = ball.gameObject.AddComponent<ContactLog>();
        _host.RunSeconds(1.5f);

        Assert.Equal(1, log.Count("CollisionEnter"));
        // The index found in events is used on collisions, which holds only while both lists match
        // entry for entry. This scene has no trigger whose events could shift them.
        var enter = log.collisions[log.events.IndexOf("CollisionEnter")];
        float freeFall = MathF.Sqrt(2 * 9.81f * 2f);
        // Projected on the upward normal the speed comes out positive, since relativeVelocity is
        // the other side's motion as seen from the ball. A 2 m fall gives sqrt(2 * 9.81 * 2),
        // about 6.26 m/s.
        float normalSpeed = Vector3.Dot(enter.relativeVelocity, enter.GetContact(0).normal);
        Assert.InRange(normalSpeed, freeFall * 0.95f, freeFall * 1.05f);
        Assert.True(enter.GetContact(0).normal.y > 0.99f, "the normal points from the floor to the ball");
        Assert.Equal("Floor", enter.gameObject.name);
        Assert.Null(enter.rigidbody);
        // The fall takes about 0.64 s, which leaves some 86 steps of rest in the 1.5 s run.
        Assert.True(log.Count("CollisionStay") > 50);
        Assert.Equal(0, log.Count("CollisionExit"));
        // With no exit logged, the last record is a stay. For 1 kg the expected impulse is 9.81 *
        // 0.01, about 0.098.
        var stay = log.collisions[^1];
        // resting: the floor pushes up with about the ball's weight per step
        Assert.InRange(stay.impulse.y, 0.8f * 9.81f * 0.01f, 1.2f * 9.81f * 0.01f);

        // VelocityChange ignores mass, so the ball leaves at 4 m/s. After 0.2 s it is still
        // rising, about 0.6 m up, so no second landing can mix into the counts.
        ball.AddForce(Vector3.up * 4f, ForceMode.VelocityChange);
        _host.RunSeconds(0.2f);
        Assert.Equal(1, log.Count("CollisionExit"));
    }

    [Fact]
    public void EndedContactsLeaveNothingBehindForTheContactsThatFollow()
    {
        // contacts come and go all the time in a fight; each new one must begin afresh, whatever ended before it
        Floor();
        var ledge = StaticBox(new Vector3(10, 0, 0), new Vector3(2, 1, 2), name: "Ledge");
        var first = Ball(new Vector3(0, 0.5f, 0), name: "First");
        var firstLog = first.gameObject.AddComponent<ContactLog>();
        // A 3 m/s hop lasts about 0.61 s, so the 0.8 s run that follows it covers the landing and
        // some rest. The run after the loop does this for the third hop.
        for (int hop = 0; hop < 3; hop++)
        {
            _host.RunSeconds(0.8f);
            first.AddForce(Vector3.up * 3f, ForceMode.VelocityChange);
        }
        _host.RunSeconds(0.8f);
        // resting again after three hops: four landings, three take-offs
        Assert.Equal(4, firstLog.Count("CollisionEnter"));
        Assert.Equal(3, firstLog.Count("CollisionExit"));

        // Made only after the hops, so its contact follows ones that have ended. State left over
        // from them would show as a wrong first event, name or speed.
        var second = Ball(new Vector3(10, 1.5f, 0), name: "Second");
        var secondLog = second.gameObject.AddComponent<ContactLog>();
        _host.RunSeconds(0.6f);
        Assert.Equal("CollisionEnter", secondLog.events[0]);
        Assert.Equal("Ledge", secondLog.collisions[0].gameObject.name);
        // The ledge's top is at 0.5 and the ball's bottom at 1.3, so it falls 0.8 m and lands at
        // about 3.96 m/s.
        float fallSpeed = MathF.Sqrt(2 * 9.81f * 0.8f);
        Assert.InRange(MathF.Abs(secondLog.collisions[0].relativeVelocity.y), fallSpeed * 0.9f, fallSpeed * 1.1f);
        Assert.Equal(1, secondLog.Count("CollisionEnter"));
        _ = ledge;
    }

    [Fact]
    public void BouncyMaterialsBounceAndCombine()
    {
        var floor = Floor();
        var ball = Ball(new Vector3(0, 1.2f, 0));
        // Maximum lets 0.8 count even if the floor's own bounciness is lower. The ball's bottom
        // falls 1 m, so an ideal rebound is 0.8 * 0.8 = 0.64 m, which puts the centre near 0.84.
        var bouncy = new PhysicMaterial("Rubber") { bounciness = 0.8f, bounceCombine = PhysicMaterialCombine.Maximum };
        ball.GetComponent<SphereCollider>()!.sharedMaterial = bouncy;
        float peakAfterBounce = 0;
        bool bounced = false;
        for (int i = 0; i < 150; i++)
        {
            _host.RunFrame();
            // The peak is tracked only once the ball moves upwards; otherwise the starting height
            // of 1.2 would be taken for the rebound.
            if (ball.velocity.y > 0.5f) bounced = true;
            if (bounced) peakAfterBounce = MathF.Max(peakAfterBounce, ball.position.y);
        }
        Assert.True(bounced);
        Assert.InRange(peakAfterBounce, 0.4f, 1.2f); // well up, below the start
        _ = floor;
    }

    [Fact]
    public void TriggerReportsEnterAndExitOnceForABodyPassingThrough()
    {
        var zone = StaticBox(new Vector3(0, 0, 0), new Vector3(2, 2, 2), name: "Zone");
        zone.isTrigger = true;
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var ball = Ball(new Vector3(-3, 0, 0));
        ball.useGravity = false;
        // At 5 m/s without gravity the ball touches the zone from x = -1.2 to 1.2, about 48 steps,
        // and ends near x = 4.5 if nothing slows it.
        ball.velocity = new Vector3(5, 0, 0);
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        _host.RunSeconds(1.5f);

        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        Assert.True(zoneLog.Count("TriggerStay") > 10);
        Assert.Equal(1, ballLog.Count("TriggerEnter"));
        Assert.Equal(1, ballLog.Count("TriggerExit"));
        Assert.Same(zone, ballLog.triggers[0]);
        Assert.True(ball.position.x > 3f, "a trigger does not stop the ball");
        Assert.Equal(0, ballLog.Count("CollisionEnter"));
    }

    /// <summary>A body's object at height y with an empty child object under it (for a collider of its own).</summary>
    private static (GameObject root, Rigidbody rb, GameObject child) BodyWithChild(string childName, float y)
    {
        var root = new GameObject("Body");
        root.transform.position = new Vector3(0, y, 0);
        var rb = root.AddComponent<Rigidbody>();
        var child = new GameObject(childName);
        // Passing false keeps the child's local pose, so it sits at the body's height instead of
        // staying at the world origin.
        child.transform.SetParent(root.transform, false);
        return (root, rb, child);
    }

    [Fact]
    public void CallbacksReachTheBodyObjectOfAChildCollider()
    {
        Floor();
        var (root, rb, child) = BodyWithChild("Foot", 1f);
        child.transform.localPosition = new Vector3(0, -0.5f, 0);
        var foot = child.AddComponent<SphereCollider>();
        foot.radius = 0.2f;
        var rootLog = root.AddComponent<ContactLog>();
        var footLog = child.AddComponent<ContactLog>();
        _host.RunSeconds(1f);

        // The child has no Rigidbody of its own, so its collider belongs to the parent's. One
        // landing must then reach both objects, once each.
        Assert.Same(rb, foot.attachedRigidbody);
        Assert.Equal(1, rootLog.Count("CollisionEnter"));
        Assert.Equal(1, footLog.Count("CollisionEnter"));
        Assert.InRange(child.transform.position.y, 0.15f, 0.25f);
    }

    /// <summary>Hears only the contact's begin.</summary>
    private sealed class EnterOnly : Behaviour
    {
        public int enters;
        private void OnCollisionEnter(Collision c) => enters++;
    }

    /// <summary>A listener that comes while the contact goes on hears its next messages, on the collider's object or on
    /// its body's object, whether the pair had a listener before (one for the begin only) or none.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AListenerAddedDuringAContactHearsItsStayAndExit(bool onBodyObject, bool listenedBefore)
    {
        Floor();
        var (root, rb, child) = BodyWithChild("Shell", 0.5f);
        child.AddComponent<BoxCollider>();
        var listener = onBodyObject ? root : child;
        if (listenedBefore) listener.AddComponent<EnterOnly>();
        // The box starts resting on the floor, so the contact begins in this run, before the log
        // exists. That is why the log must hear stays but no enter.
        _host.RunSeconds(0.3f);

        var log = listener.AddComponent<ContactLog>();
        _host.RunSeconds(0.1f);
        Assert.True(log.Count("CollisionStay") >= 5, $"stays heard: {log.Count("CollisionStay")}");
        Assert.Equal(0, log.Count("CollisionEnter"));

        // The first log goes before the exit happens, so only its replacement may hear it. No step
        // runs between adding that one and moving the body.
        EngineObject.DestroyImmediate(log);
        var late = listener.AddComponent<ContactLog>();
        // Lifts the box clear of the floor to end the contact; in 0.05 s it falls barely a
        // centimetre, so it cannot land again.
        rb.position = new Vector3(0, 3f, 0);
        _host.RunSeconds(0.05f);
        Assert.Equal(1, late.Count("CollisionExit"));
        Assert.DoesNotContain("CollisionExit", log.events);
    }

    /// <summary>A listener added by another object's handler in the middle of a step's messages hears the rest of them.</summary>
    [Fact]
    public void AListenerAddedByAHandlerHearsTheSameStepsMessage()
    {
        Floor();
        var a = Box(new Vector3(0, 0.5f, 0), Vector3.one, name: "A");
        var b = Box(new Vector3(0, 1.5f, 0), Vector3.one, name: "B");
        _host.RunSeconds(0.3f);
        ContactLog? added = null;
        var first = a.gameObject.AddComponent<ContactLog>();
        first.onEvent = (what, arg) =>
        {
            // The null check keeps this to one added log, as A may hear further stays.
            if (what == "CollisionStay" && arg is Collision c && c.rigidbody == b && added == null)
                added = b.gameObject.AddComponent<ContactLog>();
        };
        // Just one frame is run, so a stay in the new log must come from the same step in which
        // the handler added it.
        _host.RunFrames(1);
        Assert.NotNull(added);
        Assert.Contains("CollisionStay", added!.events);
    }

    [Fact]
    public void ACallbackMayDestroyOrDisableWhatItTouches()
    {
        Floor();
        var a = Ball(new Vector3(0, 0.5f, 0), name: "A");
        var b = Ball(new Vector3(1, 0.5f, 0), name: "B");
        var logA = a.gameObject.AddComponent<ContactLog>();
        var logB = b.gameObject.AddComponent<ContactLog>();
        logA.onEvent = (what, arg) =>
        {
            // From A's side the record's gameObject is the floor, so the floor vanishes while
            // contacts are being reported. B falls from the same height and is due to land at the
            // same time.
            if (what == "CollisionEnter") EngineObject.DestroyImmediate(((Collision)arg).gameObject);
        };
        logB.onEvent = (what, arg) =>
        {
            if (what == "CollisionEnter") b.gameObject.SetActive(false);
        };
        var ex = Record.Exception(() => _host.RunSeconds(1f));
        Assert.Null(ex);
        Assert.Equal(1, logA.Count("CollisionEnter"));
        Assert.True(a.position.y < 0.3f);
    }
}

public class MaterialTests
{
    private readonly HeadlessHost _host;

    public MaterialTests()
    {
        _host = new HeadlessHost(0.01f);
        Time.fixedDeltaTime = 0.01f;
    }

    /// <summary>
    /// Returns how far a box pushed at 4 m/s from x = 0 has slid after 1.6 s. The optional midway
    /// action runs 0.1 s after the push, while the box is still moving.
    /// </summary>
    private float Slide(PhysicMaterial? boxMaterial, Action<BoxCollider>? midway = null)
    {
        var floor = Floor();
        floor.sharedMaterial = new PhysicMaterial("Floor") { dynamicFriction = 0.5f, staticFriction = 0.5f };
        var box = Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), name: "Slider");
        var col = box.GetComponent<BoxCollider>()!;
        col.sharedMaterial = boxMaterial;
        // Lets the box settle first, so the push acts on a contact that already exists.
        _host.RunSeconds(0.3f);
        box.velocity = new Vector3(4, 0, 0);
        _host.RunSeconds(0.1f);
        midway?.Invoke(col);
        _host.RunSeconds(1.5f);
        float x = box.position.x;
        // Both objects must be gone at once, because one test calls this several times and the
        // next call builds its floor and box in the same place.
        EngineObject.DestroyImmediate(floor.gameObject);
        EngineObject.DestroyImmediate(box.gameObject);
        return x;
    }

    [Fact]
    public void FrictionComesFromBothMaterialsAndASwapActsAtOnce()
    {
        // Against the floor's 0.5, Minimum gives 0 for ice and Maximum gives 1 for rubber,
        // provided the box's combine rule wins over the floor's default one.
        var ice = new PhysicMaterial("Ice") { dynamicFriction = 0, staticFriction = 0, frictionCombine = PhysicMaterialCombine.Minimum };
        var rubber = new PhysicMaterial("Rubber") { dynamicFriction = 1, staticFriction = 1, frictionCombine = PhysicMaterialCombine.Maximum };
        float onIce = Slide(ice), onRubber = Slide(rubber), swapped = Slide(rubber, c => c.sharedMaterial = ice);
        // 4 m/s with friction 1 stops within about 0.8 m; without friction it keeps going
        Assert.True(onRubber < 1.2f, $"rubber slid {onRubber}");
        // Without friction the box covers 4 * 1.6 = 6.4 m.
        Assert.True(onIce > 6f, $"ice slid {onIce}");
        // After 0.1 s on rubber about 3 m/s is left, which carries the box close to 5 m in all,
        // against roughly 0.8 m on rubber alone.
        Assert.True(swapped > 3f * onRubber, $"swap to ice slid {swapped}");
    }

    [Fact]
    public void MaterialPropertyMakesAPrivateCopy()
    {
        var shared = new PhysicMaterial("Shared") { dynamicFriction = 0.3f };
        var a = new GameObject("A").AddComponent<BoxCollider>();
        var b = new GameObject("B").AddComponent<BoxCollider>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material gives this collider its own copy and puts it in place of the shared
        // one, so the write reaches neither b nor the shared asset.
        a.material.dynamicFriction = 0.9f;
        Assert.Equal(0.3f, b.sharedMaterial!.dynamicFriction);
        Assert.Equal(0.3f, shared.dynamicFriction);
        Assert.NotSame(shared, a.sharedMaterial);
        // Later reads must return that same copy; a new one per read would lose earlier changes.
        Assert.Same(a.material, a.material);
    }
}
