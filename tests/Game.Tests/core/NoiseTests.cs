/*
 * Checks the Perlin noise functions, the Poisson disc samplers and ScrollingNoise, which moves
 * noise along with game time. NoiseTests fixes the permutation table first, since the noise values
 * rest on it, then the zeros, periods, bounds and octave sums. The sampling tests seed the global
 * Random so that a run can be repeated. ScrollingNoiseTests runs frames on a headless host,
 * because its values change only when Time.time does.
 */
using Engine;

public class NoiseTests
{
    [Fact]
    public void PermutationTableIsTheReferenceOneWithItsFirstEntryRepeated()
    {
        IReadOnlyList<int> perm = Noise.PermutationTable;
        // The extra entry lets a lookup at index + 1 work for index 255 without wrapping; it must
        // equal the first entry or the noise would break at that seam.
        Assert.Equal(257, perm.Count);
        Assert.Equal(new[] { 151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53 }, perm.Take(12));
        Assert.Equal(new[] { 195, 78, 66, 215, 61, 156, 180 }, perm.Skip(249).Take(7));
        // Sorting must give 0 to 255 with no gaps, so each value occurs exactly once in the first
        // 256 entries.
        Assert.Equal(Enumerable.Range(0, 256), perm.Take(256).OrderBy(v => v));
        Assert.Equal(151, perm[256]);
    }

    /// <summary>
    /// Lattice points lie half a unit apart in input space, so multiples of 0.5 give exactly zero
    /// on each axis. The normalised form shifts -1..1 to 0..1, which puts that zero at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(-3.5f)]
    [InlineData(64f)]
    public void NoiseIsZeroAtLatticePoints(float c)
    {
        Assert.Equal(0f, Noise.GetPerlin(c));
        Assert.Equal(0f, Noise.GetPerlin(c, c + 0.5f));
        Assert.Equal(0f, Noise.GetPerlin(new Vector3(c, -c, c + 1)));
        Assert.Equal(0.5f, Noise.GetNormalizedPerlin(c));
    }

    [Fact]
    public void OneDimensionalNoiseValuesAndPeriod()
    {
        Assert.Equal(-1f, Noise.GetPerlin(0.75f));
        for (float x = -3f; x < 3f; x += 0.173f)
        {
            // The pattern repeats after 128 units. Adding 128 costs a float some of its low bits,
            // so the values are compared with a tolerance.
            CoreAssert.Near(Noise.GetPerlin(x), Noise.GetPerlin(x + 128f), 1e-3f);
            float v = Noise.GetPerlin(x);
            Assert.InRange(v, -1f, 1f);
        }
        // Half the period must not repeat, which would mean that only half the table was in use.
        Assert.NotEqual(Noise.GetPerlin(0.3f), Noise.GetPerlin(0.3f + 64f));
    }

    [Fact]
    public void TwoAndThreeDimensionalNoiseVaryAndStayBounded()
    {
        var values = new HashSet<float>();
        for (int i = 0; i < 50; i++)
        {
            float x = i * 0.37f, y = i * -0.21f;
            float v2 = Noise.GetPerlin(x, y), v3 = Noise.GetPerlin(x, y, i * 0.11f);
            // The limit is looser than in one dimension, because gradients that add two components
            // can go beyond 1.
            Assert.InRange(v2, -1.5f, 1.5f);
            Assert.InRange(v3, -1.5f, 1.5f);
            Assert.Equal(v2, Noise.GetPerlin(new Vector2(x, y)));
            values.Add(v2);
        }
        // More than 40 distinct values out of 50 samples rules out a function that is constant or
        // nearly so.
        Assert.True(values.Count > 40);
        CoreAssert.Near(Noise.GetPerlin(3.3f, 1.1f), Noise.GetPerlin(3.3f + 128f, 1.1f - 128f), 1e-3f);
    }

    [Fact]
    public void BuildingBlocks()
    {
        Assert.Equal((0f, 0.5f, 1f), (Noise.Fade(0), Noise.Fade(0.5f), Noise.Fade(1)));
        // The blend factor comes first: 4 + 0.5 * (10 - 4) = 7.
        Assert.Equal(7f, Noise.Lerp(0.5f, 4, 10));
        Assert.Equal(0f, Noise.NormalizeInput(0.5f));
        Assert.Equal(1f, Noise.NormalizeOutput(1));
        // Hash 3 negates its inputs, giving -2 in one dimension and -2 - 3 = -5 in two.
        Assert.Equal(-2f, Noise.Grad(3, 2f));
        Assert.Equal(-5f, Noise.Grad(3, 2f, 3f));
        // h = 12: u = y, v = x.
        Assert.Equal(5f, Noise.Grad(12, 2f, 3f, 7f));
        // h = 5: u = x, v = z, x negated.
        Assert.Equal(5f, Noise.Grad(5, 2f, 3f, 7f));
    }

    [Fact]
    public void FractalBrownianMotionSumsHalvingOctaves()
    {
        // The first octave already has weight 0.5, so a single octave is half the plain noise, and
        // zero octaves give an empty sum.
        Assert.Equal(0.5f * Noise.GetPerlin(1.3f), Noise.GetFractalBrownianMotion(1.3f, 1));
        Assert.Equal(0f, Noise.GetFractalBrownianMotion(1.3f, 0));
        // Each further octave doubles the coordinates and halves the weight: (1.3, 2) at 0.5, then
        // (2.6, 4) at 0.25.
        CoreAssert.Near(0.5f * Noise.GetPerlin(1.3f, 2f) + 0.25f * Noise.GetPerlin(2.6f, 4f), Noise.GetFractalBrownianMotion(1.3f, 2f, 2));
        CoreAssert.Near(0.5f * Noise.GetPerlin(0.2f, 0.4f, 0.6f) + 0.25f * Noise.GetPerlin(0.4f, 0.8f, 1.2f),
            Noise.GetFractalBrownianMotion(new Vector3(0.2f, 0.4f, 0.6f), 2));
    }

    [Fact]
    public void PoissonPointsInARectangleKeepTheirDistance()
    {
        Random.InitState(1234);
        List<Vector2> points = Noise.SampleUniformPoissonDiscInRectangle(new Vector2(0, 0), new Vector2(10, 10), 1, out Vector2?[,] grid);
        Assert.True(points.Count > 40, $"only {points.Count} points");
        foreach (Vector2 p in points)
        {
            Assert.InRange(p.x, 0f, 10f);
            Assert.InRange(p.y, 0f, 10f);
        }
        // Comparing each pair directly keeps the check independent of the grid that the sampler
        // itself returns.
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
                Assert.True((points[i] - points[j]).magnitude >= 1f, $"{points[i]} and {points[j]} are too close");
        // Each point needs a cell of its own. A cell written twice would lose a point, and the
        // counts would differ.
        Assert.Equal(points.Count, grid.Cast<Vector2?>().Count(c => c.HasValue));
    }

    [Fact]
    public void PoissonPointsInACircleStayInsideIt()
    {
        Random.InitState(99);
        var center = new Vector2(3, -2);
        List<Vector2> points = Noise.SampleUniformPoissonDiscInCircle(center, 5, 1);
        Assert.True(points.Count > 20);
        Assert.All(points, p => Assert.True((p - center).magnitude <= 5f));

        // Restoring the seed replays the same random draws, so equal lists show that leaving out
        // the last argument means the default constant.
        Random.InitState(99);
        Assert.Equal(points, Noise.SampleUniformPoissonDiscInCircle(center, 5, 1, Noise.DEFAULT_POINTS_PER_POISSON_ITERATION));
    }
}

public class ScrollingNoiseTests : IDisposable
{
    /// <summary>
    /// With frames of 0.1 seconds, the five frames run below move game time on by half a second.
    /// </summary>
    private readonly HeadlessHost _host = new(0.1f);

    /// <summary>
    /// The pause test sets the static time scale to 0; without this reset the clock would stay
    /// stopped for later tests.
    /// </summary>
    public void Dispose() => Time.timeScale = 1f;

    [Fact]
    public void EachSeedIndexFollowsItsOwnStreamOverGameTime()
    {
        // Seeding comes before construction so that random values drawn from there on are the same
        // in each run.
        Random.InitState(17);
        var noise = new ScrollingNoise(false);
        float startA = noise.GetValue(2f, 3f);
        float startB = noise.GetValue(2f, 3f, 1);
        Assert.NotEqual(startA, startB);
        // Leaving out the index means stream 0.
        Assert.Equal(startA, noise.GetValue(2f, 3f, 0));

        _host.RunFrames(5);
        float later = noise.GetValue(2f, 3f);
        Assert.NotEqual(startA, later);
        // The same stream read back at the same game time gives the same value.
        CoreAssert.Near(later, noise.GetValueAt(Time.time, 2f, 3f, 0));
        Assert.InRange(later, -3f, 3f);

        var normalised = new ScrollingNoise(true);
        Assert.All(Enumerable.Range(0, 20), i => Assert.InRange(normalised.GetValue(1f, 1f, i), 0f, 1f));
    }

    [Fact]
    public void NoiseStandsStillWhileTheGameIsPaused()
    {
        var noise = new ScrollingNoise(true);
        // At scale 0 the ten frames add no game time, so the two readings must match exactly, with
        // no tolerance.
        Time.timeScale = 0f;
        float before = noise.GetValue(4f, 1f);
        _host.RunFrames(10);
        Assert.Equal(before, noise.GetValue(4f, 1f));
    }
}
