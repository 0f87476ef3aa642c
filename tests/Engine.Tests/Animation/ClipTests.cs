using Engine;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class ClipTests
{
    const string ArmSwing = """
    {
      "$type": "AnimationClip",
      "length": 1.0,
      "loop": true,
      "interpolation": "Linear",
      "bones": {
        "UpperArm": [ { "time": 0, "euler": [0, 0, 0] }, { "time": 0.5, "euler": [0, 0, 90], "position": [0, 1, 0] },
                      { "time": 1, "rotation": { "x": 0, "y": 0, "z": 0, "w": 1 } } ],
        "Head": [ { "time": 0.25, "rotation": [0, 0.7071068, 0, 0.7071068], "scale": [2, 2, 2] } ]
      },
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

    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternion.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Fact]
    public void JsonClipReadsTracksAndEventsInTimeOrder()
    {
        var clip = AnimationJson.ParseClip(ArmSwing);
        Assert.Equal(1f, clip.length);
        Assert.True(clip.loop);
        Assert.Equal(2, clip.tracks.Count);
        var arm = clip.FindTrack("UpperArm")!;
        Assert.Equal([0f, 0.5f, 1f], arm.rotationTimes);
        Assert.Equal([0.5f], arm.positionTimes);
        Assert.False(arm.hasScale);
        Assert.True(clip.FindTrack("Head")!.hasScale);

        Assert.Equal(["Start", "Count", "Say", "Data", "Spawn", "Swing"], clip.events.Select(e => e.functionName));
        var byName = clip.events.ToDictionary(e => e.functionName);
        Assert.Equal((EventArgumentKind.None, 0f), (byName["Start"].argumentKind, byName["Start"].floatParameter));
        Assert.Equal((EventArgumentKind.Float, 1.5f), (byName["Swing"].argumentKind, byName["Swing"].floatParameter));
        Assert.Equal((EventArgumentKind.Int, 3), (byName["Count"].argumentKind, byName["Count"].intParameter));
        Assert.Equal("hi", byName["Say"].stringParameter);
        Assert.Equal((EventArgumentKind.Asset, "Moves/Punch"), (byName["Data"].argumentKind, byName["Data"].resourcePath));
        Assert.Equal((EventArgumentKind.Template, "Effects/Spark"), (byName["Spawn"].argumentKind, byName["Spawn"].resourcePath));

        // Written out and read back, it samples the same.
        var again = AnimationJson.ParseClip(AnimationJson.WriteClip(clip));
        foreach (float t in new[] { 0f, 0.3f, 0.5f, 0.8f })
            Near(clip.tracks[0].SampleRotation(t, clip.interpolation), again.FindTrack("UpperArm")!.SampleRotation(t, again.interpolation));
        Assert.Equal(clip.events.Select(e => e.ToString()), again.events.Select(e => e.ToString()));
    }

    [Theory]
    [InlineData("""{ "bones": { "A": [ { "euler": [0,0,0] } ] } }""", "missing \"time\"")]
    [InlineData("""{ "bones": { "A": [ { "time": 0, "euler": [0,0] } ] } }""", "3 numbers")]
    [InlineData("""{ "bones": { "A": [ { "time": 0, "euler": [0,0,0], "rotation": [0,0,0,1] } ] } }""", "both")]
    [InlineData("""{ "bones": { "A": [ { "time": -1, "euler": [0,0,0] } ] } }""", "before time 0")]
    [InlineData("""{ "interpolation": "Cubic" }""", "interpolation")]
    [InlineData("""{ "events": [ { "time": 0.1, "function": "X", "float": 1, "int": 2 } ] }""", "more than one argument")]
    [InlineData("""{ "events": [ { "time": 0.1, "function": "X", "int": 2.5 } ] }""", "whole number")]
    [InlineData("""{ "length": -2 }""", "negative")]
    [InlineData("""{ "length": 1, """, "not valid JSON")]
    public void BadClipJsonIsRefusedWithAReason(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => AnimationJson.ParseClip(json, "Punch"));
        Assert.Contains(reason, e.Message);
        Assert.StartsWith("Punch:", e.Message);
    }

    [Fact]
    public void MissingLengthIsTheLastKeyOrEvent()
    {
        var clip = AnimationJson.ParseClip("""{ "bones": { "A": [ { "time": 0.4, "euler": [0,0,0] } ] }, "events": [ { "time": 0.7, "function": "E" } ] }""");
        Assert.Equal(0.7f, clip.length);
    }

    [Fact]
    public void SamplesMatchTheKeysAndBlendBetweenThemByMode()
    {
        var q0 = Quaternion.Euler(0f, 0f, 0f);
        var q1 = Quaternion.Euler(0f, 0f, 90f);
        var q2 = Quaternion.Euler(0f, 0f, 180f);
        var track = new BoneTrack("Arm").SetRotations([0f, 1f, 2f], [q0, q1, q2])
            .SetPositions([0f, 2f], [Vector3.zero, new Vector3(2f, 0f, 0f)]);

        foreach (var mode in Enum.GetValues<KeyInterpolation>())
        {
            Near(q0, track.SampleRotation(0f, mode));
            Near(q1, track.SampleRotation(1f, mode));
            Near(q2, track.SampleRotation(2f, mode));
            Near(q2, track.SampleRotation(5f, mode)); // after the last key: held
            Near(q0, track.SampleRotation(-1f, mode));
        }
        Near(q0, track.SampleRotation(0.99f, KeyInterpolation.Step));
        Near(Quaternion.Euler(0f, 0f, 45f), track.SampleRotation(0.5f, KeyInterpolation.Linear));
        Near(Quaternion.Euler(0f, 0f, 135f), track.SampleRotation(1.5f, KeyInterpolation.Linear));
        Assert.Equal(new Vector3(0.5f, 0f, 0f), track.SamplePosition(0.5f, KeyInterpolation.Linear));

        // Smooth: evenly spaced keys on one axis give an even turn rate through the middle key.
        var smooth = Enumerable.Range(0, 41).Select(i => track.SampleRotation(i * 0.05f, KeyInterpolation.Smooth).eulerAngles.z).ToArray();
        for (int i = 1; i < smooth.Length; i++) Assert.True(smooth[i] >= smooth[i - 1] - 0.01f, $"turns back at {i}");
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
        Near(Quaternion.Euler(0f, 0f, 20f), track.SampleRotation(0.5f, KeyInterpolation.Linear));
        Near(Quaternion.Euler(0f, 0f, 20f), track.SampleRotation(0.5f, KeyInterpolation.Smooth));
    }

    [Fact]
    public void ClipTimeWrapsLoopsAndClampsTheRest()
    {
        var clip = new AnimationClip { length = 2f };
        Assert.Equal(0.5f, clip.ClipTime(4.5f, looping: true), 5);
        Assert.Equal(1.5f, clip.ClipTime(-0.5f, looping: true), 5);
        Assert.Equal(2f, clip.ClipTime(4.5f, looping: false));
        Assert.Equal(0f, clip.ClipTime(-1f, looping: false));
        Assert.Equal(0f, new AnimationClip().ClipTime(3f, true));
    }

    [Fact]
    public void ControllerJsonMapsStatesToClips()
    {
        var c = AnimationJson.ParseController("""
        { "defaultState": "Idle", "states": [
            { "name": "Idle", "clip": "Animations/Idle", "loop": true },
            { "name": "Punch", "clip": "Animations/Punch", "speed": 1.5 } ] }
        """);
        Assert.Equal("Idle", c.defaultState);
        Assert.Equal(true, c.FindState("Idle")!.loopOverride);
        Assert.Equal((1.5f, (bool?)null, "Animations/Punch"), (c.FindState("Punch")!.speed, c.FindState("Punch")!.loopOverride, c.FindState("Punch")!.clipPath));
        Assert.Throws<FormatException>(() => AnimationJson.ParseController("""{ "defaultState": "Run", "states": [] }"""));
        Assert.Throws<FormatException>(() => AnimationJson.ParseController("""{ "states": [ { "name": "A" }, { "name": "A" } ] }"""));
    }
}
