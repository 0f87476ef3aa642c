/*
 * Checks that an Animator writes its clip's pose onto the bones below it. Skeleton builds a small
 * hierarchy, Wave a clip for it, and Animate puts an Animator with a controller on the root. Each
 * test then steps the headless host in frames of 0.125 s and reads the bones' local values after
 * the frames have run, so that a parent's turn does not show up in its children.
 */
using Engine;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorPoseTests
{
    readonly HeadlessHost _host = new(0.125f);

    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternion.Angle(expected, actual) < 0.05f, $"expected {expected.eulerAngles}, got {actual.eulerAngles}");

    // Dummy / Hips / Spine / Head, plus Dummy / Hips / Arm.
    static (GameObject root, Transform spine, Transform head, Transform arm) Skeleton()
    {
        var root = new GameObject("Dummy");
        var hips = new GameObject("Hips").transform;
        hips.SetParent(root.transform, false);
        var spine = new GameObject("Spine").transform;
        spine.SetParent(hips, false);
        var head = new GameObject("Head").transform;
        head.SetParent(spine, false);
        var arm = new GameObject("Arm").transform;
        arm.SetParent(hips, false);
        return (root, spine, head, arm);
    }

    /// <summary>
    /// Spine swings through 0, 40 and 0 degrees; Head turns and moves between two keys, with a
    /// scale on the last alone; Arm has no track and serves as the control.
    /// </summary>
    static AnimationClip Wave(KeyInterpolation mode)
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.name = "Wave";
        clip.length = 1f;
        clip.loop = true;
        clip.interpolation = mode;
        clip.AddEulerKey("Spine", 0f, new Vector3(0f, 0f, 0f))
            .AddEulerKey("Spine", 0.5f, new Vector3(0f, 0f, 40f))
            .AddEulerKey("Spine", 1f, new Vector3(0f, 0f, 0f))
            .AddKey("Head", new BoneKey { time = 0f, euler = new Vector3(20f, 0f, 0f), position = new Vector3(0f, 0.5f, 0f) })
            .AddKey("Head", new BoneKey { time = 1f, euler = new Vector3(-20f, 0f, 0f), position = new Vector3(0f, 0.7f, 0f), scale = Vector3.one * 2f })
            .AddEulerKey("Tail", 0f, Vector3.zero); // no such bone: left out
        return clip;
    }

    static Animator Animate(GameObject root, params (string state, AnimationClip clip)[] states)
    {
        var c = DataAsset.CreateInstance<AnimatorController>();
        foreach (var (n, clip) in states) c.AddState(n, clip);
        // The first state passed is the one that plays without a Play call, so the order of the
        // arguments matters.
        c.defaultState = states[0].state;
        var a = root.AddComponent<Animator>();
        a.controller = c;
        return a;
    }

    [Theory]
    [InlineData(KeyInterpolation.Linear)]
    [InlineData(KeyInterpolation.Smooth)]
    [InlineData(KeyInterpolation.Step)]
    public void BonesTakeTheClipsPoseAtEachSampleTime(KeyInterpolation mode)
    {
        var (root, spine, head, arm) = Skeleton();
        var clip = Wave(mode);
        var animator = Animate(root, ("Wave", clip));
        animator.speed = 0f; // hold each sample time exactly
        var armBefore = arm.localRotation;
        // For Spine, 0 and 0.5 fall on keys, 0.2 and 0.625 between them, and 0.99 just short of
        // the loop's end.
        foreach (float t in new[] { 0f, 0.2f, 0.5f, 0.625f, 0.99f })
        {
            animator.playbackTime = t;
            _host.RunFrame();
            // The clip's own sampler gives the expected value, so these lines test that the pose
            // reaches the right bone, not the interpolation itself.
            Near(clip.FindTrack("Spine")!.SampleRotation(t, mode), spine.localRotation);
            Near(clip.FindTrack("Head")!.SampleRotation(t, mode), head.localRotation);
            Assert.Equal(clip.FindTrack("Head")!.SamplePosition(t, mode), head.localPosition);
            Assert.Equal(Vector3.one * 2f, head.localScale); // one scale key: held everywhere
        }
        Assert.Equal(armBefore, arm.localRotation); // bones without a track are not touched

        // Playing moves the pose along with the clock: 0.625 s at speed 1 (the keys' values at the quarter points).
        animator.speed = 1f;
        animator.Play("Wave", 0, 0f);
        _host.RunFrames(5);
        Near(clip.FindTrack("Spine")!.SampleRotation(0.625f, mode), spine.localRotation);
        // 0.625 is a quarter of the way from the key at 0.5 (40) to the one at 1 (0): 40 x 0.75 =
        // 30.
        if (mode == KeyInterpolation.Linear) Near(Quaternion.Euler(0f, 0f, 30f), spine.localRotation);
    }

    [Fact]
    public void CrossFadeBlendsFromThePresentPoseIntoTheNewState()
    {
        var (root, spine, _, _) = Skeleton();
        var bend = DataAsset.CreateInstance<AnimationClip>();
        bend.length = 1f;
        // Equal keys hold 80 throughout, so any change seen in Spine comes from the fade alone.
        bend.AddEulerKey("Spine", 0f, new Vector3(0f, 0f, 80f)).AddEulerKey("Spine", 1f, new Vector3(0f, 0f, 80f));
        var still = DataAsset.CreateInstance<AnimationClip>();
        still.length = 1f;
        still.AddEulerKey("Spine", 0f, Vector3.zero);
        var animator = Animate(root, ("Still", still), ("Bend", bend));
        _host.RunFrame();
        Near(Quaternion.identity, spine.localRotation);

        animator.CrossFade("Bend", 0.5f);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Bend"));
        // Two frames are 0.25 s of a 0.5 s fade, so Spine stands midway between 0 and 80.
        _host.RunFrames(2); // half the fade
        Near(Quaternion.Euler(0f, 0f, 40f), spine.localRotation);
        _host.RunFrames(2);
        Near(Quaternion.Euler(0f, 0f, 80f), spine.localRotation);
        // The pose is complete after four frames; the test runs a fifth before it expects the
        // transition to be over.
        _host.RunFrame();
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void BonesAreFoundByNameAnywhereUnderTheAnimator()
    {
        var (root, spine, head, _) = Skeleton();
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.length = 1f;
        // The tracks give bare names, not paths: Head sits three levels below the animator.
        clip.AddEulerKey("Head", 0f, new Vector3(0f, 90f, 0f)).AddEulerKey("Dummy", 0f, new Vector3(0f, 0f, 10f));
        Animate(root, ("S", clip));
        _host.RunFrame();
        Near(Quaternion.Euler(0f, 90f, 0f), head.localRotation);
        Near(Quaternion.Euler(0f, 0f, 10f), root.transform.localRotation); // the animator's own object is a bone too
        Near(Quaternion.identity, spine.localRotation);
    }
}
