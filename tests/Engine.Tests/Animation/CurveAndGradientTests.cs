/*
 * Checks the values that AnimationCurve and Gradient give on, between and outside their keys,
 * mostly against results worked out by hand. Most tests build the object in code and call
 * Evaluate. The last one loads both as fields of a Bounce asset from JSON and copies it, which
 * covers reading and cloning too.
 */
using Engine;

namespace Engine.Tests.Animation;

/// <summary>
/// The JSON names this class in "$type" and fills the two fields by their names, so renaming any of
/// them breaks the asset in the last test.
/// </summary>
public class Bounce : DataAsset
{
    public AnimationCurve height = new();
    public Gradient tint = new();
}

public class CurveAndGradientTests
{
    /// <summary>
    /// Compares all four channels, alpha included, to four decimals.
    /// </summary>
    static void Near(Color expected, Color actual)
    {
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], actual[i], 4);
    }

    [Fact]
    public void CurvePassesThroughItsKeysAndFollowsTheHermiteBetweenThem()
    {
        // 0 -> 1 over 1 s with zero tangents is the smoothstep 3s^2 - 2s^3.
        var c = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f, -2f, -2f));
        Assert.Equal(0f, c.Evaluate(0f));
        Assert.Equal(1f, c.Evaluate(1f));
        Assert.Equal(0f, c.Evaluate(2f));
        Assert.Equal(0.5f, c.Evaluate(0.5f), 5);
        // 3 * 0.0625 - 2 * 0.015625 = 0.15625, the smoothstep at s = 0.25.
        Assert.Equal(3f * 0.0625f - 2f * 0.015625f, c.Evaluate(0.25f), 5);
        // Second segment: out tangent 0 at 1, in tangent -2 at 2: h00*1 + h11*(-2) at s = 0.5 gives 0.5 + 0.25.
        Assert.Equal(0.75f, c.Evaluate(1.5f), 5);
    }

    [Fact]
    public void LinearCurveIsAStraightLineAndInfiniteTangentsStep()
    {
        var line = AnimationCurve.Linear(0f, 2f, 4f, 10f);
        // The slope is (10 - 2) / (4 - 0) = 2, starting from 2.
        for (float t = 0f; t <= 4f; t += 0.5f) Assert.Equal(2f + 2f * t, line.Evaluate(t), 4);

        // An infinite out tangent holds the value 1 until the next key's time is reached.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Theory]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Clamp, 3.5f, 2f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 4.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, -0.5f, 0.5f)]
    public void WrapModesReadTimesOutsideTheKeys(WrapMode mode, float time, float expected)
    {
        // This curve returns the time it is read at, so the expected value is the wrapped time
        // itself. The keys span 2 s; PingPong repeats every 4 s, so 2.5 folds back to 1.5 and 4.5
        // comes round to 0.5.
        var c = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        c.preWrapMode = mode;
        c.postWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Fact]
    public void EmptySingleAndUnorderedCurves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-5f));
        // The keys must be sorted when assigned. Both tangents equal the slope of 10, so the curve
        // is straight and reads 5 halfway.
        var unordered = new AnimationCurve { keys = [new Keyframe(1f, 10f, 10f, 10f), new Keyframe(0f, 0f, 10f, 10f)] };
        Assert.Equal(5f, unordered.Evaluate(0.5f), 4);

        var c = new AnimationCurve();
        Assert.Equal(0, c.AddKey(1f, 1f));
        // AddKey returns the index where the key lands. Time 0 goes in front of the key at 1, so
        // it is 0 again.
        Assert.Equal(0, c.AddKey(0f, 0f));
        Assert.Equal(-1, c.AddKey(1f, 3f)); // a key already sits there
        Assert.Equal(2, c.length);
        // Only the key (1, 1) is left, and a single key gives its value at any time.
        c.RemoveKey(0);
        Assert.Equal(1f, c.Evaluate(0f));
    }

    [Fact]
    public void GradientBlendsColourAndAlphaKeysSeparately()
    {
        var g = new Gradient();
        // Green is passed last but belongs in the middle, so the colour keys have to be sorted by
        // time.
        g.SetKeys(
            [new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f), new GradientColorKey(Color.green, 0.5f)],
            [new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 0.6f)]);
        Near(new Color(1f, 0f, 0f, 1f), g.Evaluate(0f));
        // Halfway from red to green. Alpha falls from 1 at 0.2 to 0 at 0.6, so it is 1 - 0.05 /
        // 0.4 = 0.875.
        Near(new Color(0.5f, 0.5f, 0f, 0.875f), g.Evaluate(0.25f));
        Near(new Color(0f, 1f, 0f, 0.25f), g.Evaluate(0.5f));
        Near(new Color(0f, 0f, 1f, 0f), g.Evaluate(1f));
        Near(new Color(1f, 0f, 0f, 1f), g.Evaluate(-2f));

        g.mode = GradientMode.Fixed; // the first key at or after the time
        // The next colour key is blue at 1. No alpha key follows 0.7, so the last one, 0, is used.
        Near(new Color(0f, 0f, 1f, 0f), g.Evaluate(0.7f));
        Near(new Color(0f, 1f, 0f, 0f), g.Evaluate(0.49f));
        Near(new Color(0f, 1f, 0f, 0f), g.Evaluate(0.5f));
        Near(new Color(0f, 1f, 0f, 1f), g.Evaluate(0.1f));
        Near(new Color(1f, 0f, 0f, 1f), g.Evaluate(0f));

        var empty = new Gradient { colorKeys = [], alphaKeys = [] };
        Near(Color.white, empty.Evaluate(0.3f));
    }

    [Fact]
    public void CurvesAndGradientsAreFieldsOfDataAssets()
    {
        _ = new HeadlessHost();
        using var res = new TempResources().Write("Effects/Bounce", """
        { "$type": "Bounce",
          "height": { "keys": [ { "time": 0, "value": 0, "inTangent": 0, "outTangent": 4 }, { "time": 1, "value": 0, "inTangent": -4, "outTangent": 0 } ],
                      "postWrapMode": "Loop" },
          "tint": { "colorKeys": [ { "color": { "r": 1, "g": 0, "b": 0, "a": 1 }, "time": 0 }, { "color": { "r": 0, "g": 0, "b": 1, "a": 1 }, "time": 1 } ],
                    "alphaKeys": [ { "alpha": 1, "time": 0 } ], "mode": "Fixed" } }
        """);
        var b = Resources.Load<Bounce>("Effects/Bounce")!;
        Assert.Equal(1f, b.height.Evaluate(0.5f), 4); // 4 * (1/8 + 1/8): the Hermite bump's top
        // The keys span 1 s and the curve loops after them, so 1.25 reads the same as 0.25.
        Assert.Equal(b.height.Evaluate(0.25f), b.height.Evaluate(1.25f), 4);
        Near(Color.blue, b.tint.Evaluate(0.7f));
        Near(new Color(1f, 0f, 0f, 0.5f), Gradient.Between(Color.red, new Color(1f, 0f, 0f, 0f)).Evaluate(0.5f));

        var copy = EngineObject.Instantiate(b);
        // The copy needs a curve of its own, or editing one asset's keys would change the other.
        Assert.NotSame(b.height, copy.height);
        Assert.Equal(1f, copy.height.Evaluate(0.5f), 4);
    }
}
