/*
 * Times physics steps over a growing crowd of ragdolls and prints one table row per combination of
 * count, motion and threading. Measure builds a new host, floor and crowd for each row, runs
 * warm-up frames it discards, then collects two timings that PhysicsWorld leaves behind after each
 * frame. Both lists are sorted before percentiles are read from them.
 */
using Engine.Tests.PhysicsTests;
using System.Diagnostics;
using Engine.Physics;

namespace Engine.Bench;

using Physics = Engine.Physics.Physics;

/// <summary>
/// Physics step time for 1, 10 and 40 ragdolls (11 bodies each) standing and walking, single- and multi-threaded,
/// at 100 Hz with 4 substeps. Reports the median and spread of our whole physics step and of the simulation's bare
/// step on the same bodies, and their ratio (the layer's overhead).
/// </summary>
public sealed class PhysicsStepBench : IBenchCase
{
    public string Name => "physics-step";

    public void Run()
    {
        Console.WriteLine("dolls  motion   threads   step p10/median/p90 (ms)     bare step median (ms)   overhead");
        foreach (int n in new[] { 1, 10, 40 })
            foreach (bool walking in new[] { false, true })
                foreach (bool mt in new[] { false, true })
                    Measure(n, walking, mt);
    }

    private static void Measure(int count, bool walking, bool mt)
    {
        var host = new HeadlessHost(0.01f);
        Time.fixedDeltaTime = 0.01f;
        Physics.multithreaded = mt;
        var floorGo = new GameObject("Floor");
        // The floor box is 1 high, so its centre at -0.5 puts the top at y = 0, where the dolls'
        // origins are.
        floorGo.transform.position = new Vector3(0, -0.5f, 0);
        floorGo.AddComponent<BoxCollider>().size = new Vector3(400, 1, 60);
        var dolls = new List<TestRagdoll>();
        for (int k = 0; k < count; k++)
        {
            // Rows of ten, centred on x = 0 from -6.75 to 6.75; the integer division moves each
            // further ten 1.5 along z.
            var origin = new Vector3((k % 10 - 4.5f) * 1.5f, 0, (k / 10) * 1.5f);
            var d = new TestRagdoll(origin);
            d.SetPose("stand");
            d.root.AddComponent<RagdollSupport>().doll = d;
            dolls.Add(d);
        }
        const int warm = 100, frames = 600;
        var total = new List<double>(frames);
        var bare = new List<double>(frames);
        double tick = 1000.0 / Stopwatch.Frequency;
        for (int f = 0; f < warm + frames; f++)
        {
            if (walking)
            {
                // 0.01 per frame of 0.01 s is a walk of 1 unit a second, and the pose changes
                // every half second.
                foreach (var d in dolls) d.home = d.home + new Vector3(0.01f, 0, 0);
                if (f % 50 == 0) foreach (var d in dolls) d.SetPose((f / 50) % 2 == 0 ? "guard" : "stand");
            }
            host.RunFrame();
            if (f < warm) continue;
            total.Add(PhysicsWorld.LastStepTicks * tick);
            bare.Add(PhysicsWorld.LastWorldStepTicks * tick);
        }
        total.Sort();
        bare.Sort();
        // Expects a sorted list and rounds the index down: with 600 samples the median is v[299]
        // and the 0.9 point v[539].
        double P(List<double> v, double q) => v[(int)(q * (v.Count - 1))];
        bool nan = dolls.Any(d => d.AnyNaN());
        Console.WriteLine($"{count,5}  {(walking ? "walking" : "standing"),-8} {(mt ? "multi" : "single"),-8}  " +
                          $"{P(total, 0.1),6:F3} / {P(total, 0.5),6:F3} / {P(total, 0.9),6:F3}        {P(bare, 0.5),6:F3}              " +
                          $"{P(total, 0.5) / P(bare, 0.5),5:F2}x{(nan ? "  NaN!" : "")}");
        // The setting is static and outlives this host, so it is put back for whatever runs next.
        Physics.multithreaded = false;
    }
}
