using Engine;
using Engine.Physics;
using static Engine.Tests.PhysicsTests.PhysicsKit;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

/// <summary>Contacts the solver drops on its own, without an end event of its own.</summary>
public class DroppedContactTests
{
    private readonly HeadlessHost _host;

    public DroppedContactTests()
    {
        _host = new HeadlessHost(0.01f);
        Time.fixedDeltaTime = 0.01f;
    }

    [Fact]
    public void IgnoringAPairWhileItTouchesEndsTheContactAndLetsTheBodyThrough()
    {
        var floor = Floor();
        var box = Box(new Vector3(0, 0.5f, 0), Vector3.one);
        var log = box.gameObject.AddComponent<ContactLog>();
        _host.RunSeconds(0.5f);
        Assert.Equal(1, log.Count("CollisionEnter"));

        Physics.IgnoreCollision(floor, box.GetComponent<BoxCollider>()!);
        _host.RunSeconds(0.5f);
        Assert.Equal(1, log.Count("CollisionExit"));
        Assert.True(box.position.y < 0f, "falls through the floor it no longer meets");

        Physics.IgnoreCollision(floor, box.GetComponent<BoxCollider>()!, false);
        box.position = new Vector3(0, 0.6f, 0);
        box.velocity = Vector3.zero;
        _host.RunSeconds(0.5f);
        Assert.Equal(2, log.Count("CollisionEnter"));
    }

    /// <summary>Each way a touching pair stops being allowed ends its contact in the next step (the pass that drops
    /// such contacts runs only after something it reads changed).</summary>
    [Theory]
    [InlineData("layer table")]
    [InlineData("collider's layer")]
    [InlineData("detect collisions off")]
    [InlineData("joint without collision")]
    public void APairNoLongerAllowedStopsTouching(string how)
    {
        Floor();
        var lower = Box(new Vector3(0, 0.5f, 0), Vector3.one, mass: 5f, name: "Lower");
        var upper = Box(new Vector3(0, 1.5f, 0), Vector3.one, name: "Upper");
        upper.gameObject.layer = 8;
        Physics.IgnoreLayerCollision(9, 0);
        var log = upper.gameObject.AddComponent<ContactLog>();
        _host.RunSeconds(0.5f);
        Assert.True(log.collisions.Any(c => c.rigidbody == lower), "rests on the lower box");
        int exits = log.Count("CollisionExit");

        switch (how)
        {
            case "layer table": Physics.IgnoreLayerCollision(8, 0); break;
            case "collider's layer": upper.gameObject.layer = 9; break;
            case "detect collisions off": upper.detectCollisions = false; break;
            default:
                var joint = upper.gameObject.AddComponent<FixedJoint>();
                joint.connectedBody = lower;
                break;
        }
        _host.RunSeconds(0.1f);
        Assert.True(log.Count("CollisionExit") > exits, $"{how}: the contact with the lower box ends");
    }

    [Fact]
    public void ABodyTurnedKinematicOnTheFloorAndBackKeepsItsContactsSound()
    {
        Floor();
        var boxes = Enumerable.Range(0, 4).Select(i => Box(new Vector3(i * 1.5f, 0.5f, 0), Vector3.one, name: "Box " + i)).ToArray();
        var logs = boxes.Select(b => b.gameObject.AddComponent<ContactLog>()).ToArray();
        _host.RunSeconds(0.3f);
        for (int round = 0; round < 6; round++)
        {
            foreach (var b in boxes) b.isKinematic = round % 2 == 0;
            // a new contact begins in the same steps
            var dropped = Box(new Vector3(-3f - round * 1.5f, 0.6f, 0), Vector3.one, name: "Dropped " + round);
            _host.RunSeconds(0.15f);
        }
        foreach (var b in boxes) b.isKinematic = false;
        _host.RunSeconds(0.5f);
        Assert.All(boxes, b => Assert.InRange(b.position.y, 0.45f, 0.55f));
        Assert.All(logs, l => Assert.True(l.Count("CollisionEnter") - l.Count("CollisionExit") <= 1));
    }

    /// <summary>Whether a pair's arbiter is still the one the simulation holds for its shapes is read from the
    /// arbiter itself; through contacts dropped by the filter (their arbiters handed back and reused for others),
    /// bodies destroyed, switched off and made kinematic, and contacts that end, it agrees with the simulation's
    /// arbiter table before and after every step.</summary>
    [Fact]
    public void APairsArbiterIsTheOneTheSimulationHoldsThroughContactsThatComeAndGo()
    {
        var floor = Floor();
        var boxes = Enumerable.Range(0, 6)
            .Select(i => Box(new Vector3((i % 3) * 1.05f, 0.5f + (i / 3) * 1.02f, 0), Vector3.one, name: "Box " + i)).ToArray();
        boxes[0].gameObject.AddComponent<ContactLog>();
        int checkedPairs = 0;
        for (int frame = 0; frame < 160; frame++)
        {
            switch (frame)
            {
                case 30: Physics.IgnoreCollision(floor, boxes[0].GetComponent<BoxCollider>()!); break;
                case 40: EngineObject.DestroyImmediate(boxes[1].gameObject); break;
                case 50: boxes[2].isKinematic = true; break;
                case 60: boxes[2].isKinematic = false; break;
                case 70: boxes[3].GetComponent<BoxCollider>()!.enabled = false; break;
                case 80: boxes[3].GetComponent<BoxCollider>()!.enabled = true; break;
                case 90: boxes[4].position = new Vector3(0, 4f, 0); break;
                case 100: Ball(new Vector3(2.1f, 3f, 0), name: "Late"); break;
                case 110: boxes[5].gameObject.SetActive(false); break;
                case 120: boxes[5].gameObject.SetActive(true); break;
            }
            Assert.Null(PhysicsWorld.ArbiterCheckDisagreement());
            _host.RunFrames(1);
            Assert.Null(PhysicsWorld.ArbiterCheckDisagreement());
            checkedPairs += PhysicsWorld.TouchingPairCount;
        }
        Assert.True(checkedPairs > 300, $"pairs checked: {checkedPairs}");
    }
}
