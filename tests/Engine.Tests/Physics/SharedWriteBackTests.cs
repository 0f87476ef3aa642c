using System.Text;
using Engine;
using Engine.Physics;
using static Engine.Tests.PhysicsTests.PhysicsKit;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

/// <summary>
/// The write-back of body poses to transforms, shared out among the worker threads in groups (a body with no body
/// above it and every body below it), gives every transform the bits the write-back on one thread gives: ragdolls
/// under one container that moves, bare ends hanging on their limbs (worked out beside the write), a body carried below
/// a ragdoll's bone, a ragdoll re-parented and one destroyed (the groups made again).
/// </summary>
public class SharedWriteBackTests : IDisposable
{
    public void Dispose()
    {
        PhysicsWorld.ShareWriteBack = true;
        PhysicsWorld.MinBodiesToShare = 64;
        Physics.multithreaded = false;
    }

    private static string Play(bool share, out long shared)
    {
        PhysicsWorld.ShareWriteBack = share;
        PhysicsWorld.MinBodiesToShare = 8;
        var host = new HeadlessHost(1f / 60f);
        Time.fixedDeltaTime = 0.01f;
        Physics.multithreaded = true;
        Floor();
        var crowd = new GameObject("Crowd");
        var dolls = new List<TestRagdoll>();
        for (int i = 0; i < 4; i++)
        {
            var doll = new TestRagdoll(new Vector3(i * 2.5f - 4f, 0, 0));
            doll.root.AddComponent<RagdollSupport>().doll = doll;
            doll.root.transform.SetParent(crowd.transform, true);
            // bare ends on a limb and on a bone with a body below it, as a fist's end hangs on a hand
            Tip(doll["LowerArmL"].body.transform, "Fist");
            Tip(doll["UpperLegR"].body.transform, "Knee");
            dolls.Add(doll);
        }
        var carried = Box(Vector3.zero, new Vector3(0.2f, 0.2f, 0.2f), mass: 0.2f, name: "Carried");
        carried.isKinematic = true;
        carried.transform.SetParent(dolls[1]["Head"].body.transform, false);
        carried.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        Box(new Vector3(6f, 0.5f, 0f), Vector3.one, name: "Loose");

        long before = PhysicsWorld.SharedWriteBacks;
        var sb = new StringBuilder();
        for (int frame = 0; frame < 180; frame++)
        {
            foreach (var d in dolls) d.SetPose(frame % 60 < 30 ? "stand" : "guard");
            if (frame is >= 40 and < 60) crowd.transform.position += new Vector3(0.01f, 0f, 0f);
            if (frame == 90) dolls[2].root.transform.SetParent(null, true);
            if (frame == 120)
            {
                EngineObject.DestroyImmediate(dolls[3].root);
                dolls.RemoveAt(3);
            }
            host.RunFrame();
            sb.Append(frame).Append('\n');
            RepeatedWorkTests.AppendEveryBit(sb);
        }
        shared = PhysicsWorld.SharedWriteBacks - before;
        return sb.ToString();
    }

    private static void Tip(Transform limb, string name)
    {
        var tip = new GameObject(name).transform;
        tip.SetParent(limb, false);
        tip.localPosition = new Vector3(0.03f, -0.2f, 0.01f);
        tip.localRotation = Quaternion.Euler(10f, 20f, 30f);
    }

    [Fact]
    public void SharingTheWriteBackChangesNoBit()
    {
        string alone = Play(share: false, out long none);
        string shared = Play(share: true, out long steps);
        Assert.Equal(0, none);
        Assert.True(steps > 150, $"write-backs shared: {steps}");
        RepeatedWorkTests.AssertSamePlay(alone, shared);
    }
}
