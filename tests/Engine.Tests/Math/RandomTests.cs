/*
 * Tests the engine's static random generator: the bounds of its ranges, replay from a seed or a
 * saved state, and the geometry of its shaped samples. The generator's state is shared by whoever
 * draws from it, so each test seeds it first and its outcome does not hang on what ran before. The
 * statistical checks therefore see a fixed sequence and give the same verdict in each run.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class RandomTests
{
    [Fact]
    public void IntRangeExcludesMaxAndReachesEveryValue()
    {
        Engine.Random.InitState(12345);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Engine.Random.Range(-2, 3);
            Assert.InRange(v, -2, 2);
            seen.Add(v);
        }
        Assert.Equal(5, seen.Count);
        // An empty or reversed integer range returns the first argument instead of throwing.
        Assert.Equal(7, Engine.Random.Range(7, 7));
        Assert.Equal(7, Engine.Random.Range(7, 3));
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(0, Engine.Random.Range(0, 1));
            // The width of this range, 2^32 - 1, does not fit in an int, so a plain max - min
            // would overflow.
            int wide = Engine.Random.Range(int.MinValue, int.MaxValue);
            Assert.True(wide < int.MaxValue);
        }
    }

    [Fact]
    public void FloatRangeStaysWithinBothEnds()
    {
        Engine.Random.InitState(99);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = Engine.Random.Range(-1.5f, 2.5f);
            Assert.InRange(v, -1.5f, 2.5f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
            Assert.InRange(Engine.Random.value, 0f, 1f);
            // Reversed float ends are accepted and still give a value between them, unlike the
            // integer overload, which returns its first argument.
            Assert.InRange(Engine.Random.Range(3f, 1f), 1f, 3f);
        }
        // Coming within 0.1 of both ends shows that the draws spread over the whole range and do
        // not merely stay inside it.
        Assert.True(lo < -1.4f && hi > 2.4f);
        Assert.Equal(4f, Engine.Random.Range(4f, 4f));
    }

    [Fact]
    public void StateRestoreAndSeedReproduceTheSequence()
    {
        Engine.Random.InitState(42);
        // The state is saved before the first draw, so restoring it must replay the sequence from
        // its start, just as seeding again does.
        Engine.Random.State saved = Engine.Random.state;
        float[] first = Draw();
        Engine.Random.state = saved;
        Assert.Equal(first, Draw());
        Engine.Random.InitState(42);
        Assert.Equal(first, Draw());
        Engine.Random.InitState(43);
        Assert.NotEqual(first, Draw());

        // Drawing moves the state on.
        Engine.Random.InitState(42);
        _ = Engine.Random.value;
        Assert.NotEqual(saved, Engine.Random.state);

        // A zeroed state (default struct) must not lock the generator on zero.
        Engine.Random.state = default;
        var values = new HashSet<float>();
        for (int i = 0; i < 10; i++) values.Add(Engine.Random.value);
        // A stuck generator would repeat one value and leave a set of size 1.
        Assert.True(values.Count > 5);
    }

    /// <summary>
    /// Mixes float and integer draws so that a replay covers both. Each pass fills two slots, which
    /// needs an even length; integers below 1000 are exact as floats.
    /// </summary>
    private static float[] Draw()
    {
        var r = new float[16];
        for (int i = 0; i < r.Length; i += 2)
        {
            r[i] = Engine.Random.value;
            r[i + 1] = Engine.Random.Range(0, 1000);
        }
        return r;
    }

    [Fact]
    public void GeometricSamplesLieWhereTheySay()
    {
        Engine.Random.InitState(7);
        for (int i = 0; i < 500; i++)
        {
            MathAssert.Near(1f, Engine.Random.onUnitSphere.magnitude, 1e-5f);
            Assert.True(Engine.Random.insideUnitSphere.magnitude <= 1f + 1e-5f);
            Assert.True(Engine.Random.insideUnitCircle.magnitude <= 1f + 1e-5f);
            Quaternion q = Engine.Random.rotation, u = Engine.Random.rotationUniform;
            MathAssert.Near(1f, Quaternion.Dot(q, q), 1e-4f);
            MathAssert.Near(1f, Quaternion.Dot(u, u), 1e-4f);
            // The argument pairs are ranges for hue, saturation, value and alpha. In HSV the value
            // is the largest colour component, which is why that component must lie in 0.5..1.
            Color c = Engine.Random.ColorHSV(0f, 1f, 0.5f, 1f, 0.5f, 1f, 0.2f, 0.4f);
            Assert.InRange(c.a, 0.2f, 0.4f);
            Assert.InRange(c.maxColorComponent, 0.5f, 1f);
        }
        // Points on the sphere cover both hemispheres of every axis.
        Vector3 sum = Vector3.zero;
        for (int i = 0; i < 4000; i++) sum += Engine.Random.onUnitSphere;
        // The mean of 4000 even samples has a typical length of about 1 / sqrt(4000) = 0.016, so
        // 0.05 leaves room for chance but catches a lean to one side.
        Assert.True((sum / 4000f).magnitude < 0.05f);
    }
}
