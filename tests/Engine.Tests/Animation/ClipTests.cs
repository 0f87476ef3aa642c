/*
 * Checks how clips, bone tracks and controller assets are read from JSON, sampled and rejected
 * when malformed. A loading test writes JSON through TempResources, which points the process-wide
 * Resources root at a private folder, and reads it back with Resources.Load, so parsing and the
 * resulting object are tested together. The sampling and clip-time tests build their tracks and
 * clips in code and need no files. xUnit makes a new ClipTests for each test case and disposes it
 * afterwards, which puts the shared root back before the next case.
 */
using Engine;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>A resources folder of its own for tests that load animation assets from JSON files.</summary>
public sealed class TempResources : IDisposable
{
    /// <summary>
    /// The GUID keeps instances apart, so files written by one test can't be found by another. The
    /// folder itself appears only with the first Write.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "anim-" + Guid.NewGuid().ToString("N"));

    public TempResources() => Resources.RootPath = _dir;

    /// <summary>
    /// Takes a resource path without its extension and returns the same instance, so that several
    /// files can be written in one chain.
    /// </summary>
    public TempResources Write(string path, string json)
    {
        var file = Path.Combine(_dir, path + ".json");
        // The path may hold subfolders, as in "Animations/Hero", and WriteAllText does not create
        // them.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        // Load hands back the same object for a repeated path, so loaded assets are dropped here
        // to make the next Load see the new text.
        Resources.UnloadAll();
        return this;
    }

    public void Dispose()
    {
        // The root goes back to a fixed folder beside the test binaries, not to the value it had
        // before construction.
        Resources.RootPath = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        // Directory.Delete throws on a missing folder, which is the case when nothing was written.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}

public class ClipTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host is built before the resources root is
    /// redirected.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly TempResources _res = new();

    public void Dispose() => _res.Dispose();

    /// <summary>
    /// The events are out of time order, with two sharing 0.4, and between them use each argument
    /// kind, including none. Rotations appear both as Euler angles and as quaternions, and only one
    /// key sets a position and one a scale. The counts and times asserted below depend on these
    /// entries.
    /// </summary>
    const string ArmSwing = """
    {
      "$type": "AnimationClip",
      "length": 1.0,
      "loop": true,
      "interpolation": "Linear",
      "bones": [
        { "bone": "UpperArm", "keys": [
            { "time": 0, "euler": { "x": 0, "y": 0, "z": 0 } },
            { "time": 0.5, "euler": { "x": 0, "y": 0, "z": 90 }, "position": { "x": 0, "y": 1, "z": 0 } },
            { "time": 1, "rotation": { "x": 0, "y": 0, "z": 0, "w": 1 } } ] },
        { "bone": "Head", "keys": [ { "time": 0.25, "rotation": { "x": 0, "y": 0.7071068, "z": 0, "w": 0.7071068 }, "scale": { "x": 2, "y": 2, "z": 2 } } ] }
      ],
      "events": [
        { "time": 0.5, "function": "Swing", "float": 1.5 },
        { "time": 0.1, "function": "Start" },
        { "time": 0.2, "function": "Count", "int": 3 },
        { "time": 0.3, "function": "Say", "string": "hi" },
        { "time": 0.4, "function": "Data", "asset": "Moves/Punch" },
        { "time": 0.4, "function": "Spawn", "template": "Effects/Spark" }
      ]
    }
    """;

    /// <summary>
    /// Compares the angle between the rotations instead of their components, so small rounding
    /// differences pass.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternion.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Fact]
    public void ClipAssetReadsTracksAndEventsInTimeOrder()
    {
        _res.Write("Animations/ArmSwing", ArmSwing);
        var clip = Resources.Load<AnimationClip>("Animations/ArmSwing")!;
        // The JSON has no name field; the name comes from the last segment of the resource path.
        Assert.Equal("ArmSwing", clip.name);
        Assert.Equal(1f, clip.duration);
        Assert.True(clip.loop);
        Assert.Equal(2, clip.tracks.Count);
        var arm = clip.FindTrack("UpperArm")!;
        // Each channel lists only the keys that set it: all three keys turn the arm, but just the
        // one at 0.5 moves it.
        Assert.Equal([0f, 0.5f, 1f], arm.rotationTimes);
        Assert.Equal([0.5f], arm.positionTimes);
        Assert.False(arm.hasScale);
        Assert.True(clip.FindTrack("Head")!.hasScale);
        // 0.25 is halfway between the keys at 0 (0 degrees) and 0.5 (90 degrees), hence 45.
        Near(Quaternion.Euler(0f, 0f, 45f), arm.SampleRotation(0.25f, clip.interpolation));

        // Sorted times are 0.1, 0.2, 0.3, 0.4, 0.4, 0.5. Data precedes Spawn at 0.4, as in the
        // file, so ties must keep file order.
        Assert.Equal(["Start", "Count", "Say", "Data", "Spawn", "Swing"], clip.sortedEvents.Select(e => e.functionName));
        var byName = clip.sortedEvents.ToDictionary(e => e.functionName);
        Assert.Equal(EventArgumentKind.None, byName["Start"].argumentKind);
        Assert.Equal((EventArgumentKind.Float, 1.5f), (byName["Swing"].argumentKind, byName["Swing"].floatParameter));
        Assert.Equal((EventArgumentKind.Int, 3), (byName["Count"].argumentKind, byName["Count"].intParameter));
        Assert.Equal((EventArgumentKind.String, "hi"), (byName["Say"].argumentKind, byName["Say"].stringParameter));
        Assert.Equal((EventArgumentKind.Asset, "Moves/Punch"), (byName["Data"].argumentKind, byName["Data"].asset));
        Assert.Equal((EventArgumentKind.Template, "Effects/Spark"), (byName["Spawn"].argumentKind, byName["Spawn"].template));

        // A private copy keeps everything.
        var copy = EngineObject.Instantiate(clip);
        Assert.Equal(2, copy.tracks.Count);
        // At 0.3 both tracks should stand at 54 degrees, 0.6 of the way to the 90-degree key.
        Near(arm.SampleRotation(0.3f, KeyInterpolation.Linear), copy.FindTrack("UpperArm")!.SampleRotation(0.3f, KeyInterpolation.Linear));
        Assert.Equal(6, copy.sortedEvents.Count);
    }

    /// <summary>
    /// Each row pairs a clip body holding one mistake with a fragment that the error message must
    /// contain.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "bone": "A", "keys": [ { "time": -1, "euler": { "x": 0, "y": 0, "z": 0 } } ] } ] }""", "time must be 0 or more")]
    [InlineData("""{ "bones": [ { "bone": "A", "keys": [ { "time": 0, "euler": { "x": 0, "y": 0, "z": 0 }, "rotation": { "x": 0, "y": 0, "z": 0, "w": 1 } } ] } ] }""", "both")]
    [InlineData("""{ "bones": [ { "bone": "A", "keys": [ { "time": 0, "rotation": { "x": 0, "y": 0, "z": 0, "w": 0 } } ] } ] }""", "all zeros")]
    [InlineData("""{ "bones": [ { "bone": "A" }, { "bone": "A" } ] }""", "listed twice")]
    [InlineData("""{ "bones": [ { "keys": [] } ] }""", "no bone name")]
    [InlineData("""{ "interpolation": "Cubic" }""", "interpolation")]
    [InlineData("""{ "events": [ { "time": 0.1, "function": "X", "float": 1, "int": 2 } ] }""", "more than one argument")]
    [InlineData("""{ "events": [ { "time": 0.1 } ] }""", "no method name")]
    [InlineData("""{ "events": [ { "time": 0.1, "function": "X", "int": 2.5 } ] }""", "int")]
    public void BadClipFilesFailToLoadWithTheFileAndTheReason(string fields, string reason)
    {
        // Dropping the row's opening brace lets its fields continue the object begun with "$type";
        // an extra brace would make the JSON itself invalid and hide the intended error.
        _res.Write("Animations/Bad", """{ "$type": "AnimationClip", """ + fields.TrimStart('{'));
        var e = Assert.Throws<ResourceLoadException>(() => Resources.Load<AnimationClip>("Animations/Bad"));
        Assert.Contains("Bad", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void MissingLengthIsTheLastKeyOrEvent()
    {
        // The file gives no length, so the later of the last key (0.4) and the last event (0.7)
        // decides.
        _res.Write("A", """{ "$type": "AnimationClip", "bones": [ { "bone": "A", "keys": [ { "time": 0.4, "euler": { "x": 0, "y": 0, "z": 0 } } ] } ], "events": [ { "time": 0.7, "function": "E" } ] }""");
        Assert.Equal(0.7f, Resources.Load<AnimationClip>("A")!.duration);
        var built = DataAsset.CreateInstance<AnimationClip>().AddEulerKey("B", 1.25f, Vector3.zero);
        Assert.Equal(1.25f, built.duration);
    }

    [Fact]
    public void SamplesMatchTheKeysAndBlendBetweenThemByMode()
    {
        var q0 = Quaternion.Euler(0f, 0f, 0f);
        var q1 = Quaternion.Euler(0f, 0f, 90f);
        var q2 = Quaternion.Euler(0f, 0f, 180f);
        var track = new BoneTrack("Arm").SetRotations([0f, 1f, 2f], [q0, q1, q2])
            .SetPositions([0f, 2f], [Vector3.zero, new Vector3(2f, 0f, 0f)]);

        // Sampling exactly on a key must give that key in every mode, and times outside the keys
        // hold the nearest end.
        foreach (var mode in Enum.GetValues<KeyInterpolation>())
        {
            Near(q0, track.SampleRotation(0f, mode));
            Near(q1, track.SampleRotation(1f, mode));
            Near(q2, track.SampleRotation(2f, mode));
            Near(q2, track.SampleRotation(5f, mode)); // after the last key: held
            Near(q0, track.SampleRotation(-1f, mode));
        }
        // Step keeps the earlier key right up to the next one, so 0.99 still reads the key at 0.
        Near(q0, track.SampleRotation(0.99f, KeyInterpolation.Step));
        Near(Quaternion.Euler(0f, 0f, 45f), track.SampleRotation(0.5f, KeyInterpolation.Linear));
        Near(Quaternion.Euler(0f, 0f, 135f), track.SampleRotation(1.5f, KeyInterpolation.Linear));
        Assert.Equal(new Vector3(0.5f, 0f, 0f), track.SamplePosition(0.5f, KeyInterpolation.Linear));

        // Smooth: evenly spaced keys on one axis give an even turn rate through the middle key.
        var smooth = Enumerable.Range(0, 41).Select(i => track.SampleRotation(i * 0.05f, KeyInterpolation.Smooth).eulerAngles.z).ToArray();
        // The 41 samples cover 0 to 2 s, and the angle may fall by no more than 0.01 between
        // neighbours.
        for (int i = 1; i < smooth.Length; i++) Assert.True(smooth[i] >= smooth[i - 1] - 0.01f, $"turns back at {i}");
        // Sample 20 lies on the middle key at 1 s, so these are the turns over the 0.05 s on
        // either side of it.
        float before = smooth[20] - smooth[19], after = smooth[21] - smooth[20];
        Assert.Equal(before, after, 1);
        Assert.Equal(90f, smooth[20], 1);
    }

    [Fact]
    public void RotationsTakeTheShortWayEvenWhenKeysAreOnOppositeHemispheres()
    {
        var a = Quaternion.Euler(0f, 0f, 10f);
        var b = Quaternion.Euler(0f, 0f, 30f);
        var bFlipped = new Quaternion(-b.x, -b.y, -b.z, -b.w); // the same rotation
        var track = new BoneTrack("Arm").SetRotations([0f, 1f], [a, bFlipped]);
        // The keys' dot product is negative. Blending without flipping one sign would take the
        // long way and pass 200 degrees at the midpoint instead of 20.
        Near(Quaternion.Euler(0f, 0f, 20f), track.SampleRotation(0.5f, KeyInterpolation.Linear));
        Near(Quaternion.Euler(0f, 0f, 20f), track.SampleRotation(0.5f, KeyInterpolation.Smooth));
    }

    [Fact]
    public void ClipTimeWrapsLoopsAndClampsTheRest()
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.length = 2f;
        // Two whole lengths come off: 4.5 - 2 * 2 = 0.5. Below zero one length is added: -0.5 + 2
        // = 1.5.
        Assert.Equal(0.5f, clip.ClipTime(4.5f, looping: true), 5);
        Assert.Equal(1.5f, clip.ClipTime(-0.5f, looping: true), 5);
        Assert.Equal(2f, clip.ClipTime(4.5f, looping: false));
        Assert.Equal(0f, clip.ClipTime(-1f, looping: false));
        // A clip with no length, keys or events has nothing to wrap over, and must give 0 instead
        // of a NaN from a zero-length remainder.
        Assert.Equal(0f, DataAsset.CreateInstance<AnimationClip>().ClipTime(3f, true));
    }

    [Fact]
    public void ControllerAssetMapsStatesToClipAssets()
    {
        _res.Write("Animations/Idle", """{ "$type": "AnimationClip", "length": 1, "loop": false }""")
            .Write("Animations/Punch", """{ "$type": "AnimationClip", "length": 0.5 }""")
            .Write("Animations/Hero", """
            { "$type": "AnimatorController", "defaultState": "Idle", "states": [
                { "name": "Idle", "clip": "Animations/Idle", "loop": true },
                { "name": "Punch", "clip": "Animations/Punch", "speed": 1.5 },
                { "name": "Jab", "clip": "Animations/Punch" } ] }
            """);
        var c = Resources.Load<AnimatorController>("Animations/Hero")!;
        Assert.Equal("Idle", c.defaultState);
        Assert.True(c.FindState("Idle")!.loops); // the state overrides the clip
        // The state holds the very object Load returns, so a clip is shared between controllers
        // and direct loads.
        Assert.Same(Resources.Load<AnimationClip>("Animations/Punch"), c.FindState("Punch")!.clip);
        // Neither the state nor its clip sets loop, so it is false. The length stays the clip's
        // 0.5 s and is not divided by the speed of 1.5.
        Assert.Equal((1.5f, false, 0.5f), (c.FindState("Punch")!.speed, c.FindState("Punch")!.loops, c.FindState("Punch")!.length));
        // Punch and Jab use the same clip, which is listed once, in order of first use.
        Assert.Equal(["Idle", "Punch"], c.animationClips.Select(a => a.name));
        Assert.Null(c.FindState("Run"));

        // Each file breaks one rule: a default state that isn't listed, a repeated state name, and
        // a clip path with no file behind it.
        _res.Write("Bad1", """{ "$type": "AnimatorController", "defaultState": "Run", "states": [] }""")
            .Write("Bad2", """{ "$type": "AnimatorController", "states": [ { "name": "A" }, { "name": "A" } ] }""")
            .Write("Bad3", """{ "$type": "AnimatorController", "states": [ { "name": "A", "clip": "Nowhere" } ] }""");
        Assert.Contains("not one of the states", Assert.Throws<ResourceLoadException>(() => Resources.Load<AnimatorController>("Bad1")).Message);
        Assert.Contains("twice", Assert.Throws<ResourceLoadException>(() => Resources.Load<AnimatorController>("Bad2")).Message);
        Assert.Contains("Nowhere", Assert.Throws<ResourceLoadException>(() => Resources.Load<AnimatorController>("Bad3")).Message);
    }
}
