using Engine;
using Engine.Physics;
using static Engine.Tests.PhysicsTests.PhysicsKit;

namespace Engine.Tests.PhysicsTests;

/// <summary>Contact records are pooled and refilled every step; what a callback reads must still be its own contact.</summary>
public class ContactRecordTests
{
    private readonly HeadlessHost _host;

    public ContactRecordTests()
    {
        _host = new HeadlessHost(0.01f);
        Time.fixedDeltaTime = 0.01f;
    }

    private sealed class Heard
    {
        public float step;
        public string what = "";
        public Collider other = null!;
        public float pointX, normalY, impulseY;
        public int points;
        public Collision record = null!;
    }

    private static List<Heard> Listen(ContactLog log)
    {
        var heard = new List<Heard>();
        log.onEvent = (what, arg) =>
        {
            if (arg is not Collision c) return;
            heard.Add(new Heard
            {
                step = Time.fixedTime, what = what, other = c.collider, points = c.contactCount,
                pointX = c.contactCount > 0 ? c.GetContact(0).point.x : float.NaN,
                normalY = c.contactCount > 0 ? c.GetContact(0).normal.y : float.NaN,
                impulseY = c.impulse.y, record = c,
            });
        };
        return heard;
    }

    [Fact]
    public void TwoContactsInOneStepGiveEachListenerItsOwnRecord()
    {
        var floor = Floor();
        var light = Ball(new Vector3(-2, 0.6f, 0), mass: 1f, name: "Light");
        var heavy = Ball(new Vector3(2, 0.6f, 0), mass: 3f, name: "Heavy");
        var floorHeard = Listen(floor.gameObject.AddComponent<ContactLog>());
        var lightHeard = Listen(light.gameObject.AddComponent<ContactLog>());
        var heavyHeard = Listen(heavy.gameObject.AddComponent<ContactLog>());
        _host.RunSeconds(1f);

        // both land in the same step: the floor hears two begins, one per ball
        var floorEnters = floorHeard.Where(h => h.what == "CollisionEnter").ToList();
        Assert.Equal(2, floorEnters.Count);
        Assert.Equal(floorEnters[0].step, floorEnters[1].step);
        // a record serves one callback: kept past it, it no longer names a contact
        Assert.All(floorEnters, h => Assert.Null(h.record.collider));
        Assert.Equal(new[] { "Heavy", "Light" }, floorEnters.Select(h => h.other.name).OrderBy(n => n));

        // every record the floor read named the ball it touched, at that ball's place, pushed down by its weight
        var floorStays = floorHeard.Where(h => h.what == "CollisionStay").ToList();
        Assert.True(floorStays.Count > 100);
        foreach (var h in floorHeard.Where(h => h.what != "CollisionExit"))
        {
            float x = h.other.name == "Light" ? -2f : 2f;
            Assert.True(h.points > 0);
            Assert.InRange(h.pointX, x - 0.05f, x + 0.05f);
            Assert.True(h.normalY < -0.99f, "seen from the floor the normal points down, towards the floor");
        }
        float WeightPush(string ball) => floorStays.Where(h => h.other.name == ball).TakeLast(20).Average(h => -h.impulseY);
        Assert.InRange(WeightPush("Light"), 0.8f * 9.81f * 0.01f, 1.2f * 9.81f * 0.01f);
        Assert.InRange(WeightPush("Heavy"), 0.8f * 3f * 9.81f * 0.01f, 1.2f * 3f * 9.81f * 0.01f);

        // each ball's records named the floor, under the ball, normal up
        foreach (var (heard, x) in new[] { (lightHeard, -2f), (heavyHeard, 2f) })
        {
            Assert.Single(heard, h => h.what == "CollisionEnter");
            Assert.All(heard, h =>
            {
                Assert.Same(floor, h.other);
                Assert.InRange(h.pointX, x - 0.05f, x + 0.05f);
                Assert.True(h.normalY > 0.99f);
            });
        }
    }

    [Fact]
    public void TheSecondSideHearsWhatTheStepGaveWhateverTheFirstSideDidInItsCallback()
    {
        var floor = Floor();   // made first: hears first
        var ball = Ball(new Vector3(0, 0.6f, 0), name: "Ball");
        CollisionCopy? floorSaw = null, ballSaw = null;
        var floorLog = floor.gameObject.AddComponent<ContactLog>();
        floorLog.onEvent = (what, arg) =>
        {
            if (what != "CollisionEnter" || arg is not Collision c) return;
            floorSaw = new CollisionCopy(c);
            // the first listener knocks the ball away before the other side hears the same contact
            ball.velocity = new Vector3(4f, 6f, 0);
            ball.position += new Vector3(1f, 1f, 0);
        };
        ball.gameObject.AddComponent<ContactLog>().onEvent = (what, arg) =>
        {
            if (what == "CollisionEnter" && arg is Collision c && ballSaw == null) ballSaw = new CollisionCopy(c);
        };
        _host.RunSeconds(0.6f);

        Assert.NotNull(floorSaw);
        Assert.NotNull(ballSaw);
        Assert.Same(ball, floorSaw!.rigidbody);
        Assert.Same(floor, ballSaw!.collider);
        Assert.Null(ballSaw.rigidbody);
        Assert.Equal(-floorSaw.relativeVelocity, ballSaw.relativeVelocity);
        Assert.True(floorSaw.relativeVelocity.y < -1f, "the floor saw the ball come down onto it");
        Assert.Equal(-floorSaw.impulse, ballSaw.impulse);
        Assert.Equal(floorSaw.contactCount, ballSaw.contactCount);
        Assert.True(ballSaw.contactCount > 0);
        for (int i = 0; i < ballSaw.contactCount; i++)
        {
            Assert.Equal(floorSaw.GetContact(i).point, ballSaw.GetContact(i).point);
            Assert.Equal(-floorSaw.GetContact(i).normal, ballSaw.GetContact(i).normal);
            Assert.Equal(floorSaw.GetContact(i).impulse, ballSaw.GetContact(i).impulse);
            Assert.Same(ball.GetComponent<Collider>(), ballSaw.GetContact(i).thisCollider);
        }
    }

    [Fact]
    public void ARecordIsRefilledForLaterStepsAndEmptiedBetweenThem()
    {
        Floor();
        var ball = Ball(new Vector3(0, 0.6f, 0), name: "Ball");
        var log = ball.gameObject.AddComponent<ContactLog>();
        var heard = Listen(log);
        _host.RunSeconds(0.6f);
        var first = heard.First(h => h.what == "CollisionEnter");
        // kept past its callback, a record no longer describes a contact
        Assert.Null(first.record.collider);
        Assert.Equal(0, first.record.contactCount);

        // the ball rolls: records read in later callbacks carry the contact of their own step
        ball.velocity = new Vector3(2f, 0, 0);
        int from = heard.Count;
        _host.RunSeconds(0.5f);
        var rolling = heard.Skip(from).Where(h => h.what == "CollisionStay").ToList();
        Assert.True(rolling.Count > 20);
        for (int i = 1; i < rolling.Count; i++) Assert.True(rolling[i].step > rolling[i - 1].step);
        Assert.True(rolling[^1].pointX - rolling[0].pointX > 0.5f, "contact points follow the rolling ball");
        Assert.All(rolling, h => Assert.Equal("Floor", h.other.name));
        // the copies the test kit keeps stay readable after the step
        Assert.Equal("Floor", log.collisions[^1].gameObject.name);
    }
}
