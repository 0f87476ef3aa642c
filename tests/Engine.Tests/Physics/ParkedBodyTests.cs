using System.Text;
using Engine;
using Engine.Physics;
using static Engine.Tests.PhysicsTests.PhysicsKit;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

/// <summary>
/// Kinematic bodies at rest leave the simulation's active set (parked) and come back when something moves, touches,
/// joins or frees them. Played with and without the parking (the game's settings: no simulation sleeping), a scene of
/// such bodies gives the same bits in every transform and body on every frame, whatever woke them, and through
/// steps that change length.
/// </summary>
public class ParkedBodyTests : IDisposable
{
    public void Dispose() => PhysicsWorld.ParkStillKinematics = true;

    private static string Play(bool park, out long parked)
    {
        PhysicsWorld.ParkStillKinematics = park;
        var host = new HeadlessHost(1f / 60f);
        Time.fixedDeltaTime = 0.01f;
        Floor();
        // made dynamic where it rests, a little above the floor: it must meet the floor in its very first step
        var freed = Box(new Vector3(-6, 0.52f, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Freed");
        freed.isKinematic = true;
        // a ball dropped onto a parked box (a contact wakes it), which is later pushed aside by a parked pusher
        var shelf = Box(new Vector3(-3, 0.25f, 0), new Vector3(1f, 0.5f, 1f), name: "Shelf");
        shelf.isKinematic = true;
        Ball(new Vector3(-3, 2.5f, 0), name: "Dropped");
        var pusher = Box(new Vector3(-1.6f, 0.3f, 0), new Vector3(0.2f, 0.6f, 1f), name: "Pusher");
        pusher.isKinematic = true;
        Box(new Vector3(-1.1f, 0.26f, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Pushed");
        // a frozen ragdoll (one island of kinematic parts) that is moved by hand, then freed part by part
        var frozen = new TestRagdoll(new Vector3(3, 0, 0));
        foreach (var b in frozen.bones) b.body.isKinematic = true;
        // teleported by its transform, then made dynamic in the next frame; and one flipped back and forth
        var hopped = Box(new Vector3(6, 0.8f, 0), new Vector3(0.4f, 0.4f, 0.4f), name: "Hopped");
        hopped.isKinematic = true;
        var flipped = Box(new Vector3(8, 0.3f, 0), new Vector3(0.4f, 0.4f, 0.4f), name: "Flipped");
        flipped.isKinematic = true;
        // a prop that settled a hair off its upright pose, as one in the building did: at the 0.01 s step its pose
        // is a fixed point of the simulation's integration, at other step lengths (the time scale easing down and
        // back) it moves in its last bits
        var settled = Box(new Vector3(11, 1.5f, 0), new Vector3(0.4f, 0.3f, 0.5f), name: "Settled");
        settled.isKinematic = true;
        settled.transform.rotation = new Quaternion(-1.1809453E-06f, 0.05233785f, -2.8173401E-06f, 0.9986295f);

        long before = PhysicsWorld.ParkedIslands;
        var sb = new StringBuilder();
        for (int frame = 0; frame < 280; frame++)
        {
            if (frame == 60) freed.isKinematic = false;
            if (frame is >= 80 and < 110) pusher.MovePosition(pusher.position + new Vector3(0.02f, 0f, 0f));
            if (frame == 120) frozen.root.transform.position += new Vector3(0.3f, 0f, 0f);
            if (frame == 140) foreach (var b in frozen.bones) b.body.isKinematic = false;
            if (frame == 160) hopped.transform.position = new Vector3(6, 0.6f, 0);
            if (frame == 161) hopped.isKinematic = false;
            if (frame is 170 or 200) flipped.isKinematic = false;
            if (frame is 185 or 215) flipped.isKinematic = true;
            if (frame == 230) shelf.isKinematic = false;
            if (frame is >= 240 and < 250) Time.fixedDeltaTime = 0.01f * (0.9f - 0.03f * (frame - 240));
            if (frame == 250) Time.fixedDeltaTime = 0.01f;
            host.RunFrame();
            sb.Append(frame).Append('\n');
            RepeatedWorkTests.AppendEveryBit(sb);
        }
        parked = PhysicsWorld.ParkedIslands - before;
        return sb.ToString();
    }

    [Fact]
    public void ParkingStillKinematicBodiesChangesNoBit()
    {
        string stepped = Play(park: false, out long none);
        string parking = Play(park: true, out long parked);
        Assert.Equal(0, none);
        // each kinematic body (the ragdoll as one) is parked once it rests, and again after each wake
        Assert.True(parked >= 8, $"islands parked: {parked}");
        RepeatedWorkTests.AssertSamePlay(stepped, parking);
    }

    [Fact]
    public void AParkedBodyCountsAsAwakeAndWakesWhenMoved()
    {
        var host = new HeadlessHost(1f / 60f);
        Time.fixedDeltaTime = 0.01f;
        Floor();
        var box = Box(new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        box.isKinematic = true;
        host.RunFrames(10);
        Assert.False(box.body!.IsActive);
        Assert.False(box.IsSleeping());
        box.MovePosition(new Vector3(1, 0.25f, 0));
        host.RunFrames(1);
        Assert.True(box.body!.IsActive);
        Assert.Equal(1f, box.position.x, 4);
    }
}
