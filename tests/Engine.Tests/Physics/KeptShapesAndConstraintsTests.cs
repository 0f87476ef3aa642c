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

    // a ragdoll switched off and on (as a far character is put to sleep and woken), a box taken out and put back and
    // a static step taken down and put up: every frame also writes the simulation's own order of its bodies (the order
    // the solver walks them in), each body's id counted from the play's first, and whether it is awake
    private static string PlayTakenOut(bool reuse, out long renewed)
    {
        SimulationPools.Reuse = reuse;
        long renewed0 = KeptBodies.Renewed;
        var host = new HeadlessHost(1f / 60f);
        Time.fixedDeltaTime = 0.01f;
        Physics.sleepingEnabled = true;
        ulong firstId = SimulationPools.LastId;
        Floor();
        var doll = new TestRagdoll(new Vector3(0, 0, 0));
        doll.root.AddComponent<RagdollSupport>().doll = doll;
        var box = Box(new Vector3(1.2f, 0.3f, 0), new Vector3(0.3f, 0.3f, 0.3f), mass: 3f, name: "Box");
        box.drag = 0.5f;
        box.constraints = RigidbodyConstraints.FreezeRotationX;
        Box(new Vector3(1.3f, 0.9f, 0), new Vector3(0.3f, 0.3f, 0.3f), name: "OnBox");
        var step = StaticBox(new Vector3(-1.5f, 0.2f, 0), new Vector3(0.6f, 0.4f, 0.6f), name: "Step");
        var onStep = Box(new Vector3(-1.5f, 0.7f, 0), new Vector3(0.3f, 0.3f, 0.3f), name: "OnStep");
        onStep.isKinematic = true;
        var sb = new StringBuilder();
        string play = RepeatedWorkTests.PlayFrames(host, 200, frame =>
        {
            doll.SetPose(frame % 60 < 30 ? "stand" : "guard");
            if (frame % 40 == 10) doll.root.SetActive(false);
            if (frame % 40 == 25) doll.root.SetActive(true);
            if (frame % 17 == 3) box.gameObject.SetActive(!box.gameObject.activeSelf);
            if (frame % 23 == 7) step.enabled = !step.enabled;
            if (frame % 31 == 11) onStep.isKinematic = !onStep.isKinematic;
            AppendBodyOrder(sb, firstId);
        });
        Physics.sleepingEnabled = false;
        renewed = KeptBodies.Renewed - renewed0;
        return play + sb;
    }

    // the simulation's order of its bodies, each with its id counted from the play's first and whether it is awake
    private static void AppendBodyOrder(StringBuilder sb, ulong firstId)
    {
        foreach (var body in PhysicsWorld.World.RigidBodies)
        {
            var name = body.Tag switch { Rigidbody rb => rb.name, Collider c => c.name, _ => "-" };
            sb.Append(name).Append(':').Append(body.RigidBodyId - firstId).Append(body.IsActive ? '+' : '-').Append(' ');
        }
        sb.Append('\n');
    }

    [Fact]
    public void BodiesMadeAgainFromLetGoOnesPlayAsNewOnes()
    {
        string made = PlayTakenOut(reuse: false, out long renewedWhenMade);
        string kept = PlayTakenOut(reuse: true, out long renewed);
        Assert.Equal(0, renewedWhenMade);
        Assert.True(renewed > 40, $"bodies made again: {renewed}");
        RepeatedWorkTests.AssertSamePlay(made, kept);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyMadeAgainHasEveryFieldANewBodyHas(bool madeAhead)
    {
        var world = new Jitter2.World();
        try
        {
            // a body used every way the game uses one, then let go (or one made ahead, never in the simulation)
            var used = KeptBodies.Make(world);
            used.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
            used.Friction = 0.7f;
            used.Restitution = 0.4f;
            used.Damping = (0.1f, 0.2f);
            used.DeactivationThreshold = (0.5f, 0.6f);
            used.DeactivationTime = TimeSpan.FromSeconds(3);
            used.AffectedByGravity = false;
            used.EnableCcd = true;
            used.Tag = "used";
            used.SetMassInertia(5f);
            used.AllowedMotion = Jitter2.Dynamics.MotionAxes.PlaneXY;
            used.MotionType = Jitter2.Dynamics.MotionType.Kinematic;
            used.Velocity = new Jitter2.LinearMath.JVector(1, 2, 3);
            used.Force = new Jitter2.LinearMath.JVector(4, 5, 6);
            used.BeginCollide += _ => { };
            used.EndCollide += _ => { };
            var other = KeptBodies.Make(world);
            other.AddShape(new Jitter2.Collision.Shapes.SphereShape(0.5f));
            world.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(used, other).Initialize(Jitter2.LinearMath.JVector.Zero);
            world.Step(0.01f, false);
            world.Remove(used);
            SimulationPools.Release(used);
            if (madeAhead)
            {
                KeptBodies.MakeAhead(world, 1);
                used = null;
            }

            long renewed0 = KeptBodies.Renewed;
            var again = KeptBodies.Make(world);
            if (used != null) Assert.Same(used, again);
            Assert.Equal(renewed0 + 1, KeptBodies.Renewed);
            var fresh = world.CreateRigidBody();
            Assert.Equal(fresh.RigidBodyId - 1, again.RigidBodyId);

            foreach (var f in typeof(Jitter2.Dynamics.RigidBody).GetFields(System.Reflection.BindingFlags.Instance
                         | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            {
                object? a = f.GetValue(again), b = f.GetValue(fresh);
                switch (f.Name)
                {
                    case "RigidBodyId":
                        break;
                    case "<Jitter2.DataStructures.IPartitionedSetIndex.SetIndex>k__BackingField":
                        // its place in the simulation's bodies: the one before the new body's
                        Assert.Equal((int)b! - 1, (int)a!);
                        break;
                    case "handle":
                        Assert.False(again.Handle.IsZero);
                        break;
                    case "InternalIsland":
                        Assert.Same(again, Assert.Single(again.Island.Bodies));
                        Assert.Same(fresh, Assert.Single(fresh.Island.Bodies));
                        break;
                    case "<World>k__BackingField":
                        Assert.Same(b, a);
                        break;
                    case "InternalShapes" or "InternalConnections" or "InternalContacts" or "InternalConstraints":
                        Assert.Empty((System.Collections.IEnumerable)a!);
                        Assert.Empty((System.Collections.IEnumerable)b!);
                        break;
                    default:
                        // every plain value and every other reference (the tag, the two contact events) as a new body's
                        Assert.True(Equals(a, b), $"{f.Name}: {a} against a new body's {b}");
                        break;
                }
            }
            // the simulation's own data, but for its slot number
            var da = again.Data;
            var db = fresh.Data;
            da._index = db._index = 0;
            Assert.Equal(Bytes(da), Bytes(db));
            Assert.Equal(again.IsActive, fresh.IsActive);
            Assert.True(world.RigidBodies.Contains(again));
        }
        finally
        {
            world.Dispose();
        }
    }

    private static byte[] Bytes(Jitter2.Dynamics.RigidBodyData data)
    {
        var bytes = new byte[System.Runtime.CompilerServices.Unsafe.SizeOf<Jitter2.Dynamics.RigidBodyData>()];
        System.Runtime.InteropServices.MemoryMarshal.Write(bytes, in data);
        return bytes;
    }

    // a prop on a scaled stand whose pieces wait switched off inside it, let go at its break beside a box, and put
    // away and let go again; the pieces' shapes and bodies made ahead as the prop is made, or at the break
    private static string PlayPiecesLetGo(bool ahead, out long madeAhead, out long shapesReused, out long bodiesAhead)
    {
        long ahead0 = PhysicsWorld.ShapesMadeAhead, reused0 = SimulationPools.ShapesReused, bodies0 = KeptBodies.MadeAhead;
        var host = new HeadlessHost(1f / 60f);
        Time.fixedDeltaTime = 0.01f;
        ulong firstId = SimulationPools.LastId;
        Floor();
        var prop = Box(new Vector3(0, 0.5f, 0), new Vector3(1f, 1f, 1f), mass: 5f, name: "Prop");
        prop.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        var holder = new GameObject("Pieces");
        holder.transform.SetParent(prop.transform, false);
        holder.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            var piece = new GameObject("Piece" + i);
            piece.transform.SetParent(holder.transform, false);
            piece.transform.localPosition = new Vector3(-0.3f + 0.3f * i, 0.1f * i, 0f);
            piece.transform.localRotation = Quaternion.Euler(0, 20f * i, 10f);
            if (i == 1) piece.AddComponent<SphereCollider>().radius = 0.15f;
            else piece.AddComponent<BoxCollider>().size = new Vector3(0.25f, 0.2f, 0.3f);
            piece.AddComponent<Rigidbody>().mass = 0.5f;
        }
        if (ahead) ShapesAhead.MakeFor(holder);
        Box(new Vector3(1.4f, 0.3f, 0), new Vector3(0.5f, 0.6f, 0.5f), name: "Neighbour");
        var sb = new StringBuilder();
        string play = RepeatedWorkTests.PlayFrames(host, 120, frame =>
        {
            if (frame == 30)
            {
                prop.GetComponent<Collider>()!.enabled = false;
                holder.SetActive(true);
            }
            if (frame == 70) holder.SetActive(false);
            if (frame == 80) holder.SetActive(true);
            AppendBodyOrder(sb, firstId);
        });
        madeAhead = PhysicsWorld.ShapesMadeAhead - ahead0;
        bodiesAhead = KeptBodies.MadeAhead - bodies0;
        shapesReused = SimulationPools.ShapesReused - reused0;
        return play + sb;
    }

    [Fact]
    public void PiecesWhoseShapesAndBodiesWereMadeAheadPlayAsOnesMadeAtTheBreak()
    {
        string atBreak = PlayPiecesLetGo(ahead: false, out long noneAhead, out long reusedAtBreak, out long noBodies);
        string madeAhead = PlayPiecesLetGo(ahead: true, out long ahead, out long reused, out long bodies);
        Assert.Equal(0, noneAhead + noBodies);
        // a shape for each piece, a body for each and one for a piece's collider standing alone a moment
        Assert.Equal(3, ahead);
        Assert.Equal(4, bodies);
        // each piece's first shape is the one made ahead
        Assert.Equal(reusedAtBreak + 3, reused);
        RepeatedWorkTests.AssertSamePlay(atBreak, madeAhead);
    }
}
