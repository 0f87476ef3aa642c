using Engine;
using Engine.Physics;

namespace Engine.Tests.PhysicsTests;

/// <summary>The cloth solver: pins hold, links keep their length, limits and spheres bound the particles, and the same
/// steps give the same cloth.</summary>
public class ClothSimulationTests
{
    // a 3 x 3 sheet hanging in the xy plane, its top row (0, 1, 2) pinned
    private static (Vector3[] rest, int[] tris) Sheet()
    {
        var rest = new Vector3[9];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++) rest[r * 3 + c] = new Vector3(c * 0.5f, -r * 0.5f, 0f);
        var tris = new List<int>();
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 2; c++)
            {
                int a = r * 3 + c;
                tris.AddRange(new[] { a, a + 1, a + 3, a + 1, a + 4, a + 3 });
            }
        return (rest, tris.ToArray());
    }

    private static ClothSimulation Run(float[] limits, Vector3 wind, (Vector3, float)[] spheres, int steps, Vector3 shift = default)
    {
        var (rest, tris) = Sheet();
        var sim = new ClothSimulation(rest, tris, limits);
        var anchors = rest.Select(p => p + shift).ToArray();
        for (int i = 0; i < steps; i++) sim.Step(0.02f, anchors, wind, spheres);
        return sim;
    }

    private static float[] TopPinned(float free = float.PositiveInfinity) =>
        Enumerable.Range(0, 9).Select(i => i < 3 ? 0f : free).ToArray();

    [Fact]
    public void PinsFollowTheirAnchorsAndTheSheetHangsAtItsLength()
    {
        var shift = new Vector3(1f, 2f, 0f);
        var sim = Run(TopPinned(), new Vector3(0f, 0f, 3f), Array.Empty<(Vector3, float)>(), 300, shift);
        var (rest, _) = Sheet();
        for (int i = 0; i < 3; i++) Assert.Equal(rest[i] + shift, sim.positions[i]);
        // the wind blows it out along z, but each column stays about its length long
        Assert.True(sim.positions[8].z > 0.05f);
        for (int c = 0; c < 3; c++)
            Assert.InRange((sim.positions[6 + c] - sim.positions[c]).magnitude, 0.9f, 1.05f);
        Assert.Equal(12 + 4, sim.linkCount); // 12 grid edges and one diagonal per cell
    }

    [Fact]
    public void LimitsAndSpheresBoundTheFreeParticles()
    {
        var limited = Run(TopPinned(0.1f), new Vector3(0f, 0f, 20f), Array.Empty<(Vector3, float)>(), 200);
        var (rest, _) = Sheet();
        for (int i = 3; i < 9; i++) Assert.True((limited.positions[i] - rest[i]).magnitude <= 0.1f + 1e-4f);

        // a ball just in front of the sheet's middle is pushed through by the wind: the particles stay outside it
        var ball = (new Vector3(0.5f, -0.6f, 0.3f), 0.25f);
        var pushed = Run(TopPinned(), new Vector3(0f, 0f, 8f), new[] { ball }, 300);
        foreach (var p in pushed.positions) Assert.True((p - ball.Item1).magnitude >= ball.Item2 - 1e-4f);
    }

    [Fact]
    public void TheSameStepsGiveTheSameCloth()
    {
        var spheres = new[] { (new Vector3(0.5f, -0.8f, 0.2f), 0.3f) };
        var a = Run(TopPinned(), new Vector3(1f, 0f, 4f), spheres, 250);
        var b = Run(TopPinned(), new Vector3(1f, 0f, 4f), spheres, 250);
        Assert.Equal(a.positions, b.positions);
        Assert.Throws<ArgumentException>(() => new ClothSimulation(new Vector3[3], new int[0], new float[2]));
    }
}
