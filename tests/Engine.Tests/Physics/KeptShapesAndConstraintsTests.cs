using System.Text;
using Engine;
using Engine.Physics;
using static Engine.Tests.PhysicsTests.PhysicsKit;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

/// <summary>
/// A joint rebuilt in play (its seat point slid, a limit set) makes its simulation constraints again from the ones it
/// released, and a collider switched off and on (or its body rebuilt) makes its simulation shape again from the one it
/// had. Played with that reuse and with new constraints and shapes made each time, a scene of those rebuilds gives the
/// same bits in every transform and body on every frame: the reused ones take fresh ids and places as new ones do.
/// </summary>
public class KeptShapesAndConstraintsTests : IDisposable
{
    public void Dispose() => SimulationPools.Reuse = true;

    private static string Play(bool reuse, out long shapesReused, out long constraintsReused)
    {
        SimulationPools.Reuse = reuse;
        long shapes0 = SimulationPools.ShapesReused, constraints0 = SimulationPools.ConstraintsReused;
        var host = new HeadlessHost(1f / 60f);
        Time.fixedDeltaTime = 0.01f;
        Physics.sleepingEnabled = true;
        Floor();

        // a ragdoll whose knee limit is set now and then and whose shins are switched off and on
        var doll = new TestRagdoll(new Vector3(0, 0, 0));
        doll.root.AddComponent<RagdollSupport>().doll = doll;
        var knee = doll["LowerLegL"].joint!;
        var hip = doll["UpperLegR"].joint!;
        var shinL = doll["LowerLegL"].body.GetComponent<Collider>()!;
        var shinR = doll["LowerLegR"].body.GetComponent<Collider>()!;

        // a sitter held on a chair by a driven joint whose seat point slides every step
        var chair = Box(new Vector3(3, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 8f, name: "Chair");
        var sitter = Box(new Vector3(3, 0.8f, 0), new Vector3(0.3f, 0.4f, 0.3f), mass: 20f, name: "Sitter");
        var seat = sitter.gameObject.AddComponent<ConfigurableJoint>();
        seat.connectedBody = chair;
        seat.autoConfigureConnectedAnchor = false;
        seat.anchor = Vector3.zero;
        seat.connectedAnchor = new Vector3(0f, 0.5f, 0f);
        seat.xMotion = seat.yMotion = seat.zMotion = ConfigurableJointMotion.Locked;
        seat.angularXDrive = seat.angularYZDrive = new JointDrive(10f, 2f, float.MaxValue);

        // a body of two child colliders, one switched off and on, with a box resting across it and a neighbour
        var table = Box(new Vector3(-3, 0.3f, 0), new Vector3(0.2f, 0.2f, 0.2f), mass: 4f, name: "Table");
        var legs = new GameObject("Legs");
        legs.transform.SetParent(table.transform, false);
        legs.transform.localPosition = new Vector3(0.4f, 0f, 0f);
        var legsBox = legs.AddComponent<BoxCollider>();
        legsBox.size = new Vector3(0.3f, 0.6f, 0.3f);
        Box(new Vector3(-2.8f, 0.9f, 0), new Vector3(0.9f, 0.2f, 0.4f), name: "Lid");
        Box(new Vector3(-2.1f, 0.3f, 0), new Vector3(0.3f, 0.6f, 0.3f), name: "Neighbour");

        // a static step that is taken away and put back under a box
        var step = StaticBox(new Vector3(-6, 0.2f, 0), new Vector3(1f, 0.4f, 1f), name: "Step");
        Box(new Vector3(-6, 0.7f, 0), new Vector3(0.4f, 0.4f, 0.4f), name: "OnStep");

        var sb = new StringBuilder();
        for (int frame = 0; frame < 200; frame++)
        {
            doll.SetPose(frame % 80 < 40 ? "stand" : "guard");
            seat.connectedAnchor = new Vector3(0.002f * (frame % 50), 0.5f, 0f);
            if (frame % 20 == 5) knee.lowAngularXLimit = new SoftJointLimit(frame % 40 == 5 ? -120f : -150f);
            if (frame % 30 == 10) hip.angularYLimit = new SoftJointLimit(frame % 60 == 10 ? 90f : 110f);
            if (frame % 9 == 3) shinL.enabled = !shinL.enabled;
            if (frame % 13 == 4) shinR.enabled = !shinR.enabled;
            if (frame % 7 == 2) legsBox.enabled = !legsBox.enabled;
            if (frame == 60) legsBox.size = new Vector3(0.3f, 0.62f, 0.3f);   // a changed collider makes a new shape
            if (frame % 25 == 12) step.enabled = !step.enabled;
            host.RunFrame();
            sb.Append(frame).Append('\n');
            RepeatedWorkTests.AppendEveryBit(sb);
        }
        Physics.sleepingEnabled = false;
        shapesReused = SimulationPools.ShapesReused - shapes0;
        constraintsReused = SimulationPools.ConstraintsReused - constraints0;
        return sb.ToString();
    }

    [Fact]
    public void ReusedShapesAndConstraintsPlayAsNewOnes()
    {
        string made = Play(reuse: false, out long shapesWhenMade, out long constraintsWhenMade);
        string reused = Play(reuse: true, out long shapes, out long constraints);
        Assert.Equal(0, shapesWhenMade + constraintsWhenMade);
        // every collider switch and every rebuild of the seat and the two ragdoll joints reused what it had
        Assert.True(shapes > 60, $"shapes reused: {shapes}");
        Assert.True(constraints > 190, $"constraints reused: {constraints}");
        RepeatedWorkTests.AssertSamePlay(made, reused);
    }

    // a ragdoll switched off and on (as a far character is put to sleep and woken) and a box taken out and put back
    private static string PlayTakenOut(bool reuse, out long setsReused)
    {
        SimulationPools.Reuse = reuse;
        long sets0 = SimulationPools.SetsReused;
        var host = new HeadlessHost(1f / 60f);
        Time.fixedDeltaTime = 0.01f;
        Floor();
        var doll = new TestRagdoll(new Vector3(0, 0, 0));
        doll.root.AddComponent<RagdollSupport>().doll = doll;
        var box = Box(new Vector3(1.2f, 0.3f, 0), new Vector3(0.3f, 0.3f, 0.3f), mass: 3f, name: "Box");
        Box(new Vector3(1.3f, 0.9f, 0), new Vector3(0.3f, 0.3f, 0.3f), name: "OnBox");
        string play = RepeatedWorkTests.PlayFrames(host, 160, frame =>
        {
            doll.SetPose(frame % 60 < 30 ? "stand" : "guard");
            if (frame % 40 == 10) doll.root.SetActive(false);
            if (frame % 40 == 25) doll.root.SetActive(true);
            if (frame % 17 == 3) box.gameObject.SetActive(!box.gameObject.activeSelf);
        });
        setsReused = SimulationPools.SetsReused - sets0;
        return play;
    }

    [Fact]
    public void BodiesPutBackWithKeptSetsPlayAsNewOnes()
    {
        string made = PlayTakenOut(reuse: false, out long setsWhenMade);
        string kept = PlayTakenOut(reuse: true, out long sets);
        Assert.Equal(0, setsWhenMade);
        Assert.True(sets > 40, $"bodies made with kept sets: {sets}");
        RepeatedWorkTests.AssertSamePlay(made, kept);
    }
}
