using System.Text;
using Engine;
using Engine.Physics;
using static Engine.Tests.PhysicsTests.PhysicsKit;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

/// <summary>
/// The physics skips work whose result would be the same bits as last time (the write-back of a body that has not
/// moved, a joint target set to the value it has). Run with and without the skipping, a scene of a driven ragdoll,
/// a frozen one, a carried box, a box turning in place, a box coming to rest and transforms moved by hand gives the same bits in every
/// transform and body on every frame.
/// </summary>
public class RepeatedWorkTests : IDisposable
{
    public void Dispose() => PhysicsWorld.SkipRepeatedWork = true;

    private static string Play(bool skip, Action<int>? onSkips = null)
    {
        PhysicsWorld.SkipRepeatedWork = skip;
        var host = new HeadlessHost(1f / 60f);
        Time.fixedDeltaTime = 0.01f;
        Physics.sleepingEnabled = true;
        Floor();
        var doll = new TestRagdoll(new Vector3(0, 0, 0));
        doll.root.AddComponent<RagdollSupport>().doll = doll;
        var frozen = new TestRagdoll(new Vector3(3, 0, 0));
        foreach (var b in frozen.bones) b.body.isKinematic = true;
        var carrier = Box(new Vector3(-3, 1.5f, 0), new Vector3(1f, 0.2f, 1f), name: "Carrier");
        carrier.isKinematic = true;
        var held = new GameObject("Held");
        held.transform.SetParent(carrier.transform, false);
        held.transform.localPosition = new Vector3(0.2f, 0.3f, 0f);
        held.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        var resting = Box(new Vector3(-6, 0.6f, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Resting");
        var spinner = Box(new Vector3(6, 1.5f, 0), new Vector3(1f, 0.2f, 0.2f), name: "Spinner");
        spinner.isKinematic = true;

        long skippedBefore = PhysicsWorld.SkippedWrites;
        var sb = new StringBuilder();
        for (int frame = 0; frame < 240; frame++)
        {
            doll.SetPose(frame % 80 < 40 ? "stand" : "guard");
            if (frame is >= 30 and < 60) carrier.MovePosition(carrier.position + new Vector3(0.01f, 0f, 0f));
            if (frame is >= 60 and < 90) spinner.MoveRotation(spinner.rotation * Quaternion.Euler(0, 0, 3));
            if (frame == 100) frozen.root.transform.position += new Vector3(0.5f, 0f, 0f);
            if (frame == 150) frozen["Head"].body.transform.localRotation = Quaternion.Euler(0, 0, 20);
            if (frame == 180) resting.transform.position = new Vector3(-6, 0.4f, 0);
            host.RunFrame();
            sb.Append(frame).Append('\n');
            AppendEveryBit(sb);
        }
        onSkips?.Invoke((int)(PhysicsWorld.SkippedWrites - skippedBefore));
        Physics.sleepingEnabled = false;
        return sb.ToString();
    }

    /// <summary>Runs the frames, each after what <paramref name="before"/> does to the scene in it, and writes every
    /// bit after each.</summary>
    internal static string PlayFrames(HeadlessHost host, int frames, Action<int> before)
    {
        var sb = new StringBuilder();
        for (int frame = 0; frame < frames; frame++)
        {
            before(frame);
            host.RunFrame();
            sb.Append(frame).Append('\n');
            AppendEveryBit(sb);
        }
        return sb.ToString();
    }

    /// <summary>Every transform's local and world bits and every body's velocities, in a fixed order.</summary>
    internal static void AppendEveryBit(StringBuilder sb)
    {
        foreach (var t in EngineObject.FindObjectsOfType<Transform>().OrderBy(t => PathOf(t), StringComparer.Ordinal))
        {
            sb.Append(PathOf(t)).Append(' ');
            Bits(sb, t.localPosition.x, t.localPosition.y, t.localPosition.z);
            Bits(sb, t.localRotation.x, t.localRotation.y, t.localRotation.z, t.localRotation.w);
            Bits(sb, t.position.x, t.position.y, t.position.z);
            var rb = t.GetComponent<Rigidbody>();
            if (rb != null) Bits(sb, rb.velocity.x, rb.velocity.y, rb.velocity.z, rb.angularVelocity.x, rb.angularVelocity.y, rb.angularVelocity.z);
            sb.Append('\n');
        }
    }

    /// <summary>Fails at the first line where two plays differ.</summary>
    internal static void AssertSamePlay(string expected, string actual)
    {
        if (expected == actual) return;
        var a = expected.Split('\n');
        var b = actual.Split('\n');
        int i = 0;
        while (i < Math.Min(a.Length, b.Length) && a[i] == b[i]) i++;
        Assert.Fail($"line {i}: {(i < a.Length ? a[i] : "(end)")} / {(i < b.Length ? b[i] : "(end)")}");
    }

    private static string PathOf(Transform t) => t.parent == null ? t.name + "#" + t.GetSiblingIndex() : PathOf(t.parent) + "/" + t.name + "#" + t.GetSiblingIndex();

    private static void Bits(StringBuilder sb, params float[] values)
    {
        foreach (var v in values) sb.Append(BitConverter.SingleToInt32Bits(v).ToString("x8")).Append(',');
    }

    [Fact]
    public void SkippingRepeatedWorkChangesNoBit()
    {
        string full = Play(skip: false);
        int skipped = 0;
        string skipping = Play(skip: true, n => skipped = n);
        // the frozen ragdoll, the carrier at rest and the resting box are skipped on most steps
        Assert.True(skipped > 3000, $"write-backs skipped: {skipped}");
        AssertSamePlay(full, skipping);
    }
}
