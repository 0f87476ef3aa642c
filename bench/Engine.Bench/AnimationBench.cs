/*
 * Measures what animated characters add to a headless frame: the same number of frames is timed in
 * an empty host and then in one holding the characters, and the difference is printed. Run builds
 * one clip and one controller in code, shared by all the characters, and Rebuild makes the
 * skeletons whose object names match the bone names used in the clip. BestOf times both hosts the
 * same way, so that the subtraction is fair. The empty host is timed before any character exists.
 */
using System.Diagnostics;
using Engine.Animation;

namespace Engine.Bench;

/// <summary>Animator cost: 40 characters of 15 bones playing a looping 1 s clip with smooth keys and events
/// (target: under 0.2 ms per frame for all of them), and bytes allocated per frame.</summary>
public sealed class AnimatorBench : IBenchCase
{
    public string Name => "animators";

    /// <summary>
    /// The clip's events find Step by its name as a string, so renaming it means changing the
    /// AddEvent calls too.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public int hits;
        public void Step() => hits++;
    }

    public void Run()
    {
        const int characters = 40, bones = 15, frames = 1200;
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.name = "Walk";
        clip.length = 1f;
        clip.loop = true;
        clip.interpolation = KeyInterpolation.Smooth;
        // Nine keys per bone at 0, 0.125 and so on up to 1, the last one exactly at the clip's
        // length. Only the x angle depends on b; y and z follow the same curve on all bones.
        for (int b = 0; b < bones; b++)
            for (int k = 0; k <= 8; k++)
                clip.AddKey("Bone" + b, new BoneKey { time = k / 8f, euler = new Vector3(10f * MathF.Sin(k + b), 20f * MathF.Cos(k), 5f * k) });
        clip.AddEvent(0.25f, "Step");
        clip.AddEvent(0.75f, "Step");
        var controller = DataAsset.CreateInstance<AnimatorController>();
        controller.AddState("Walk", clip);
        controller.defaultState = "Walk";

        var empty = new HeadlessHost(1f / 60f);
        empty.RunFrames(120);
        double emptyUs = BestOf(empty, frames);

        var host = Rebuild(characters, controller);
        host.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        double frameUs = BestOf(host, frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // BestOf runs the frames five times, so this must change with its run count: 600,000 bytes
        // over 6000 frames become 120,000 here and print as 100.0 per frame.
        allocated /= 5;

        Console.WriteLine($"characters: {characters}, bones each: {bones}, frames: {frames}");
        Console.WriteLine($"frame with animators: {frameUs:F1} us, empty frame: {emptyUs:F1} us, animators: {frameUs - emptyUs:F1} us (target < 200 us)");
        Console.WriteLine($"allocated per frame: {(double)allocated / frames:F1} bytes");
        var receivers = EngineObject.FindObjectsOfType<Receiver>();
        var bone = GameObject.Find("Bone3")!.transform;
        // Shows that the animators really played: 6120 frames are 102 s, so two events a loop
        // should give about 204 hits per character.
        Console.WriteLine($"events received: {receivers.Sum(r => r.hits)} by {receivers.Length} characters; a head bone at {bone.localEulerAngles}");
    }

    // Best of five runs of the given frames, in microseconds per frame (other work on the machine only adds time).
    static double BestOf(HeadlessHost host, int frames)
    {
        double best = double.MaxValue;
        for (int run = 0; run < 5; run++)
        {
            var sw = Stopwatch.StartNew();
            host.RunFrames(frames);
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1000.0 / frames);
        }
        return best;
    }

    // 15 bones like a character: hips, two spine bones and the head; two arms and two legs of three bones each.
    static readonly (string bone, string? parent)[] Skeleton =
    [
        ("Bone0", null), ("Bone1", "Bone0"), ("Bone2", "Bone1"), ("Bone3", "Bone2"),
        ("Bone4", "Bone2"), ("Bone5", "Bone4"), ("Bone6", "Bone5"),
        ("Bone7", "Bone2"), ("Bone8", "Bone7"), ("Bone9", "Bone8"),
        ("Bone10", "Bone0"), ("Bone11", "Bone10"), ("Bone12", "Bone11"),
        ("Bone13", "Bone0"), ("Bone14", "Bone13"),
    ];

    static HeadlessHost Rebuild(int characters, AnimatorController controller)
    {
        var host = new HeadlessHost(1f / 60f);
        for (int c = 0; c < characters; c++)
        {
            var root = new GameObject("Dummy" + c);
            var made = new Dictionary<string, Transform>();
            foreach (var (bone, parent) in Skeleton)
            {
                var t = new GameObject(bone).transform;
                // A parent must stand before its children in Skeleton, or this lookup throws. The
                // dictionary is new for each character because bone names repeat between them.
                t.SetParent(parent == null ? root.transform : made[parent], false);
                made[bone] = t;
            }
            root.AddComponent<Receiver>();
            root.AddComponent<Animator>().controller = controller;
        }
        return host;
    }
}
