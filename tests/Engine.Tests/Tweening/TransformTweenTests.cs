/*
 * Tests tweens as the engine runs them, with HeadlessHost advancing whole frames instead of the
 * scheduler being stepped by hand. A transform, light or label starts a tween through its own
 * methods, and the object then serves to stop or complete the tweens that act on it. Making a host
 * clears all tweens, and xUnit builds this class anew for each test, so each one starts with an
 * empty scheduler.
 */
using Engine;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Tweens in the running engine: the frame's clocks, transforms, destroyed targets.</summary>
public class TransformTweenTests
{
    /// <summary>
    /// Each frame lasts 1/8 s, exact in binary, so four frames are exactly 0.5 s and eight are 1 s.
    /// </summary>
    readonly HeadlessHost _host = new(0.125f);

    /// <summary>
    /// Four frames are always 0.5 s of real time, so the real-time tween is halfway in every row.
    /// The scaled one gets 0.5 times timeScale, down to no movement at all when the scale is 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    [InlineData(0f, 0f, 0.5f)]
    public void EngineFramesDriveScaledAndRealTimeTweens(float timeScale, float scaledProgress, float realProgress)
    {
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        a.LocalMoveXTo(10f, 1f).SetEase(Ease.Linear);
        b.LocalMoveXTo(10f, 1f).SetEase(Ease.Linear).SetRealTime();
        Time.timeScale = timeScale;
        _host.RunFrames(4);
        Assert.Equal(10f * scaledProgress, a.localPosition.x, 3);
        Assert.Equal(10f * realProgress, b.localPosition.x, 3);
    }

    [Theory]
    [InlineData("MoveXTo")] [InlineData("MoveYTo")] [InlineData("LocalMoveXTo")] [InlineData("LocalMoveYTo")]
    [InlineData("ScaleXTo")] [InlineData("ScaleYTo")]
    public void AnAxisTweenMovesItsAxisAloneAndStopsWithKillTweens(string kind)
    {
        var parent = new GameObject("Row").transform;
        // The parent's offset keeps world and local positions apart, (101, 202, 303) against (1,
        // 2, 3), so a tween that writes the wrong one is caught.
        parent.position = new Vector3(100f, 200f, 300f);
        var t = new GameObject("Card").transform;
        t.SetParent(parent, false);
        t.localPosition = new Vector3(1f, 2f, 3f);
        t.localScale = new Vector3(4f, 5f, 6f);
        // Picks the vector that the tween under test should change, by the prefix of its name.
        // Names with neither prefix mean the world position.
        Vector3 Read() => kind.StartsWith("Scale") ? t.localScale : kind.StartsWith("Local") ? t.localPosition : t.position;
        var before = Read();
        int axis = kind.Contains('X') ? 0 : 1;
        // A distance of 8 makes the halfway point exactly 4, so whole vectors can be compared,
        // which also proves that the other two axes did not move.
        float end = before[axis] + 8f;
        Tweener<float> tween = kind switch
        {
            "MoveXTo" => t.MoveXTo(end, 1f), "MoveYTo" => t.MoveYTo(end, 1f),
            "LocalMoveXTo" => t.LocalMoveXTo(end, 1f), "LocalMoveYTo" => t.LocalMoveYTo(end, 1f),
            "ScaleXTo" => t.ScaleXTo(end, 1f), _ => t.ScaleYTo(end, 1f),
        };
        tween.SetEase(Ease.Linear);
        _host.RunFrames(4);
        var half = before;
        half[axis] += 4f;
        Assert.Equal(half, Read());
        // The result is the number of tweens stopped. The next eight frames would have finished
        // the tween if it were still alive.
        Assert.Equal(1, t.KillTweens());
        _host.RunFrames(8);
        Assert.Equal(half, Read());
        Assert.False(tween.isActive);
    }

    /// <summary>
    /// ReturnWhenDone allows the same tween object to be handed out again by a later call. That may
    /// happen only after it has finished or been killed, and not if it was part of a sequence, so a
    /// caller must drop its reference by then.
    /// </summary>
    [Fact]
    public void ATweenGivenBackComesBackAsANewOneOnlyOnceItEndedOutsideASequence()
    {
        var a = new GameObject("A").transform;
        var kept = a.ScaleTo(2f, 0.25f);
        // Ease, delay, clock, id and callback are all set away from their defaults, so anything
        // left over on reuse shows in the field comparison below.
        var given = a.ScaleTo(3f, 0.25f).SetEase(Ease.Linear).SetDelay(0.1f).SetRealTime().SetId("grow").OnComplete(() => { }).ReturnWhenDone();
        var inSequence = a.ScaleTo(4f, 0.25f).ReturnWhenDone();
        Tweens.Sequence().Append(inSequence);
        var killed = a.LocalRotateTo(new Vector3(0f, 90f, 0f), 5f).ReturnWhenDone();
        _host.RunFrames(1);
        // With a delay of 0.1 s and a length of 0.25 s, this tween is still running after one
        // frame of 0.125 s.
        Assert.NotSame(given, a.ScaleTo(5f, 0.25f)); // not yet ended: a new one
        killed.Kill();
        _host.RunSeconds(1f);

        var b = new GameObject("B").transform;
        var again = b.ScaleTo(1.5f, 0.5f);
        // Nothing is left to reuse for this second call, so it yields a new tween to measure the
        // reused one against. The loop below visits each base type in turn, because reflection on
        // a derived type does not return the private fields of its bases.
        var fresh = b.ScaleTo(1.5f, 0.5f);
        Assert.Same(given, again);
        Assert.False(new Tween[] { kept, inSequence }.Contains(fresh));
        // made again, it holds exactly what a new one holds
        for (var type = typeof(Tweener<Vector3>); type != null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                                             | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                Assert.True(Equals(f.GetValue(again), f.GetValue(fresh)), $"{type.Name}.{f.Name}");
        // A killed tween is reusable too. The two scale calls before this one did not take it.
        var turn = b.LocalRotateTo(new Vector3(0f, 45f, 0f), 0.5f);
        Assert.Same(killed, turn);
        _host.RunSeconds(1f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), b.localScale);
        Assert.Equal(45f, b.localEulerAngles.y, 3);
    }

    [Fact]
    public void MovesTurnsAndScalesReachTheirEnds()
    {
        var t = new GameObject("Card").transform;
        t.localPosition = new Vector3(1f, 2f, 3f);
        // Two tweens run on one position at the same time, so each must write its own axis only: x
        // ends at -4, y at 2 - 2 = 0, and z stays 3.
        t.LocalMoveYBy(-2f, 0.25f);
        t.LocalMoveXTo(-4f, 0.25f);
        t.ScaleTo(1.1f, 0.25f);
        var door = new GameObject("Leaf").transform;
        door.LocalRotateTo(new Vector3(0f, 120f, 0f), 0.5f);
        var spinner = new GameObject("Spinner").transform;
        // A turn by 270 degrees has to go the whole way round. Blending between the two rotations
        // by the shorter way would go back 90 degrees and show 315 at half time instead of 135.
        spinner.LocalRotateBy(new Vector3(0f, 0f, 270f), 0.5f).SetEase(Ease.Linear);
        var bar = new GameObject("Bar").transform;
        bar.localScale = new Vector3(0f, 1f, 0f);
        bar.ScaleTo(new Vector3(0.75f, 1f, 0f), 0.5f);

        _host.RunFrames(2);
        Assert.Equal(135f, spinner.localEulerAngles.z, 1); // halfway round the long way
        // Five frames are 0.625 s, past the end of every tween here.
        _host.RunFrames(3);
        Assert.Equal(new Vector3(-4f, 0f, 3f), t.localPosition);
        Assert.Equal(Vector3.one * 1.1f, t.localScale);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 120f, 0f), door.localRotation) < 0.01f);
        Assert.Equal(270f, spinner.localEulerAngles.z, 1);
        Assert.Equal(new Vector3(0.75f, 1f, 0f), bar.localScale);
    }

    [Fact]
    public void KillingATransformsTweensAndReplacingThem()
    {
        // The highlight rule: kill the running scale tween, start a new one.
        var card = new GameObject("Card").transform;
        card.ScaleTo(2f, 1f).SetEase(Ease.Linear);
        _host.RunFrames(4);
        // The first tween is stopped at half time, at scale 1.5. The replacement starts there and
        // must reach 1.1 with nothing pulling against it.
        Assert.Equal(1, card.KillTweens());
        card.ScaleTo(1.1f, 0.25f);
        _host.RunFrames(4);
        Assert.Equal(Vector3.one * 1.1f, card.localScale);

        // Completing a running slide puts it at its end at once.
        var button = new GameObject("Edit").transform;
        button.LocalMoveYBy(-400f, 0.25f);
        _host.RunFrame();
        Assert.Equal(1, button.CompleteTweens());
        Assert.Equal(-400f, button.localPosition.y);
        // The move is relative to where the completed slide ended, so -400 + 400 comes back to 0.
        button.LocalMoveYBy(400f, 0.25f);
        _host.RunFrames(2);
        Assert.Equal(0f, button.localPosition.y, 3);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedStopsQuietly()
    {
        var sink = new CapturingLogSink();
        // The sink is shared by the whole process, so the finally block must put it back even when
        // a check fails.
        Debug.Sink = sink;
        try
        {
            var go = new GameObject("Gone");
            var t = go.transform;
            var tween = t.MoveTo(new Vector3(5f, 0f, 0f), 1f);
            // Covers a part that has not begun: its object is destroyed after 0.125 s, while the
            // interval lasts until 0.25 s.
            var inSeq = Tweens.Sequence().AppendInterval(0.25f).Append(t.ScaleTo(3f, 1f));
            _host.RunFrame();
            EngineObject.Destroy(go);
            // Twelve frames are 1.5 s, enough for the sequence to reach the part and pass its end
            // at 1.25 s. The dead target must end both tweens without an error in the log and
            // leave nothing in the scheduler.
            _host.RunFrames(12);
            Assert.False(tween.isActive);
            Assert.Equal(0, sink.Count(LogLevel.Error));
            Assert.Equal(0, Tweens.scheduler.count);
            Assert.False(inSeq.isActive);
        }
        finally
        {
            Debug.Reset();
        }
    }

    [Fact]
    public void AlphaAndColourTweensWorkThroughGettersAndSetters()
    {
        // Both colours are plain locals, so the tweens can reach them only through the delegates.
        var label = new Color(1f, 0.5f, 0.25f, 1f);
        var light = Color.black;
        // The warning text: full alpha, then fades out over 2 s after 3 s.
        Tweens.AlphaTo(() => label, c => label = c, 0f, 2f).SetDelay(3f).SetEase(Ease.Linear);
        Tweens.ColorTo(() => light, c => light = c, new Color(1f, 0.7f, 0.4f, 1f), 0.5f);
        // After 4 s the delay of 3 s is over and the fade is 1 s into its 2 s: alpha is 0.5 and
        // red, green and blue are untouched.
        _host.RunSeconds(4f);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), label);
        Assert.Equal(new Color(1f, 0.7f, 0.4f, 1f), light);
        _host.RunSeconds(1f);
        Assert.Equal(0f, label.a);
    }

    [Fact]
    public void LightAndLabelColoursTweenAndStopWithTheirObjects()
    {
        // The door glow: set to black, then tweened to its colour; the warning label fades after a delay.
        var light = new GameObject("Glow").AddComponent<Light>();
        light.color = Color.black;
        light.ColorTo(new Color(1f, 0.5f, 0f, 1f), 0.5f).SetEase(Ease.Linear);
        var label = new GameObject("Warning").AddComponent<TextLabel>();
        var fade = label.FadeTo(0f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        // Two frames are half of the light's 0.5 s, which gives half of each target component over
        // black. Alpha is 1 at both ends.
        _host.RunFrames(2);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 1f), light.color);
        _host.RunFrames(6); // 1 s: the label is halfway faded
        Assert.Equal(0.5f, label.color.a, 3);
        // Only the label's own fade is counted; the light's tween ended at 0.5 s.
        Assert.Equal(1, label.KillTweens()); // a new warning stops the running fade
        _host.RunFrames(8);
        Assert.Equal(0.5f, label.color.a, 3);
        Assert.False(fade.isActive);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), light.color);
    }

    [Fact]
    public void ANewHostForgetsEveryTween()
    {
        var t = new GameObject("A").transform;
        // The length of 10 s keeps this tween alive after one frame, so the later count of 0 can
        // come only from the new host.
        t.MoveXTo(3f, 10f);
        _host.RunFrame();
        Assert.Equal(1, Tweens.scheduler.count);
        // Constructing a host is enough to clear the static scheduler, so a test must not make a
        // second one while it still needs its tweens.
        _ = new HeadlessHost();
        Assert.Equal(0, Tweens.scheduler.count);
    }
}
