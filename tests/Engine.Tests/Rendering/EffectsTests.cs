/*
 * Steps particle systems, trails, lines and gradients through simulated time and checks the state
 * they reach. Nothing moves until a test runs frames on its host, so each expected position or
 * count follows from the number of frames times the step of 0.02 s. Particle tests start from
 * MakeSystem, which gives a system that emits nothing by itself, and then add what they need.
 * Checks made straight after a call, with no frame between, pin what that call does at once.
 */
using Engine;

namespace Engine.Tests.Rendering;

public sealed class EffectsTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test inherits the clock or
    /// frame count of another.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);

    /// <summary>
    /// Automatic start and the emission rate are turned off before setup runs, so exact counts and
    /// indices depend on explicit Emit calls alone. Because setup comes last it can switch both
    /// back on, as the burst test does.
    /// </summary>
    static ParticleSystem MakeSystem(Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.emission.rateOverTime = 0f;
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void SingleEmitUsesTheGivenPositionVelocityAndSize()
    {
        var ps = MakeSystem(p => { p.main.simulationSpace = ParticleSystemSimulationSpace.World; p.main.startLifetime = 1f; });
        // World space matters here: the position given is compared directly with the stored one,
        // with no object transform to undo.
        var ep = new ParticleSystem.EmitParams { position = new Vector3(1, 2, 3), velocity = new Vector3(0, 0, 5), startSize = 0.4f };
        ps.Emit(ep, 1);
        var ep3 = new ParticleSystem.EmitParams { position = Vector3.zero, startSize3D = new Vector3(1, 2, 3) };
        ps.Emit(ep3, 1);
        Assert.Equal(2, ps.particleCount);
        var p = ps.particles[0];
        Assert.Equal(new Vector3(1, 2, 3), p.position);
        Assert.Equal(0.4f, p.startSize);
        Assert.Equal(new Vector3(1, 2, 3), ps.particles[1].startSize3D);
        host.RunFrames(10);   // 0.2 s
        // At 5 units a second, 0.2 s moves z from 3 to 4. The tolerance covers the rounding of ten
        // added steps.
        Assert.True((ps.particles[0].position - new Vector3(1, 2, 4)).magnitude < 1e-3f);
        host.RunFrames(45);   // past the 1 s lifetime
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void ShapeOffsetsAnExplicitPositionOnlyWhenAsked()
    {
        var ps = MakeSystem(p =>
        {
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.shape.shapeType = ParticleSystemShapeType.Box;
            p.shape.position = new Vector3(10, 0, 0);
            // A box of zero size is a single point, which takes the randomness out of the shape.
            // The particle that asks for the shape must then land on (1,1,1) + (10,0,0) =
            // (11,1,1), the other one stays at (1,1,1).
            p.shape.scale = Vector3.zero;
        });
        ps.Emit(new ParticleSystem.EmitParams { position = Vector3.one }, 1);
        ps.Emit(new ParticleSystem.EmitParams { position = Vector3.one, applyShapeToPosition = true }, 1);
        Assert.Equal(Vector3.one, ps.particles[0].position);
        Assert.Equal(new Vector3(11, 1, 1), ps.particles[1].position);
    }

    [Fact]
    public void ShapesKeepParticlesOnTheirSurfaceOrVolume()
    {
        var ps = MakeSystem(p => { p.shape.shapeType = ParticleSystemShapeType.Sphere; p.shape.radius = 2f; p.shape.radiusThickness = 0f; });
        ps.Emit(50);
        // No frame has run since Emit, so these are the spawn points. Zero thickness leaves just
        // the shell, so the distance from the centre is the radius of 2, give or take rounding.
        Assert.All(ps.particles, p => Assert.InRange(p.position.magnitude, 1.999f, 2.001f));
        // The next check covers all live particles, and those left from the sphere could lie
        // outside the box.
        ps.Clear();
        ps.shape.shapeType = ParticleSystemShapeType.Box;
        ps.shape.scale = new Vector3(2, 4, 0);
        ps.Emit(50);
        // The scale is the full extent, so 2 and 4 allow 1 and 2 to either side, and a z of 0
        // makes the box exactly flat.
        Assert.All(ps.particles, p => Assert.True(Mathf.Abs(p.position.x) <= 1f && Mathf.Abs(p.position.y) <= 2f && p.position.z == 0f));
    }

    [Fact]
    public void BurstsRateGravityAndStopping()
    {
        var ps = MakeSystem(p =>
        {
            p.main.playOnAwake = true;
            p.main.loop = false;
            p.main.duration = 1f;
            p.main.startLifetime = 0.5f;
            p.main.startSpeed = 0f;
            p.main.gravityModifier = 1f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.emission.rateOverTime = 50f;
            p.emission.SetBursts(new[] { new ParticleBurst(0f, 30f) });
            p.main.stopAction = ParticleSystemStopAction.Destroy;
        });
        host.RunFrames(1);   // start, then 0.02 s: the burst plus one particle of the rate
        Assert.True(ps.isPlaying && ps.isEmitting);
        // A rate of 50 a second over 0.02 s gives 1, added to the 30 of the burst at time 0.
        Assert.Equal(31, ps.particleCount);
        host.RunFrames(9);
        // The start speed is 0, so a downward velocity can come from gravity alone. At 0.2 s
        // nothing has reached its 0.5 s lifetime.
        Assert.All(ps.particles, p => Assert.True(p.velocity.y < 0));
        host.RunFrames(45);   // 1.1 s: emission has ended with the duration, the last particles still live
        Assert.False(ps.isEmitting);
        Assert.True(ps.particleCount > 0);
        // 85 frames are 1.7 s. Emission ended at 1 s, so the last particle is dead by 1.5 s, and
        // only then can the stop action fire.
        host.RunFrames(30);   // they die, and the stop action destroys the object
        // The variable still holds its reference; the comparison is true because the engine's own
        // equality treats a destroyed object as null. A pattern test such as "is null" would not
        // see it.
        Assert.True(ps == null);
    }

    [Fact]
    public void DragSlowsAFastParticleSoItTravelsAboutItsSpeedOverTheDrag()
    {
        var ps = MakeSystem(p =>
        {
            // Must outlast the 2 s of simulation, or there would be no particle left at index 0 to
            // read.
            p.main.startLifetime = 5f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.limitVelocityOverLifetime.enabled = true;
            p.limitVelocityOverLifetime.drag = 6f;
        });
        ps.Play();
        ps.Emit(new ParticleSystem.EmitParams { position = Vector3.zero, velocity = new Vector3(30f, 0f, 0f) }, 1);
        host.RunFrames(100);   // 2 s: without drag it would be 60 away
        var moved = ps.particles[0];
        // Under drag 6 the speed decays about as 30·e^(-6t), so the distance tends to 30 / 6 = 5.
        // The lower bound leaves room for integrating in steps.
        Assert.InRange(moved.position.x, 4.5f, 5.01f);
        Assert.True(moved.velocity.x < 0.01f);
    }

    [Fact]
    public void StopWithClearEndsAtOnceAndPlayRestarts()
    {
        var ps = MakeSystem();
        ps.Play();
        ps.Emit(5);
        // No frame runs before the checks, so the particles have to be gone when the call returns,
        // not at the next update.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        ps.Play();
        Assert.True(ps.isEmitting);
        ps.Stop();
        Assert.False(ps.isEmitting);
    }

    [Fact]
    public void TrailRecordsMovementAndForgetsOldPoints()
    {
        var go = new GameObject("comet");
        var trail = go.AddComponent<TrailRenderer>();
        // Five frames' worth of time, the same as the loop below, so points recorded early in the
        // loop are near expiry when it ends.
        trail.time = 0.1f;
        trail.minVertexDistance = 0.5f;
        for (int i = 1; i <= 5; i++)
        {
            go.transform.position = new Vector3(i * 0.3f, 0, 0);
            host.RunFrame();
        }
        // moved 0.3 per frame: a point at least every second frame, at least 0.5 apart
        for (int i = 1; i < trail.positionCount; i++)
            Assert.True((trail.GetPosition(i) - trail.GetPosition(i - 1)).magnitude >= 0.5f - 1e-4f);
        // With steps of 0.3 and a spacing of 0.5, a new point falls due every 0.6. The range
        // allows for the first point and for one that has just expired.
        Assert.InRange(trail.positionCount, 2, 4);
        var pts = new List<Vector3>();
        trail.GetWorldPoints(pts);
        Assert.Equal(go.transform.position, pts[0]);   // newest first
        // With no new points coming in, ageing alone has to empty the trail.
        trail.emitting = false;
        host.RunFrames(10);   // 0.2 s > trail time
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void LineColoursAndWidthsAlongTheLine()
    {
        var go = new GameObject("line");
        var line = go.AddComponent<LineRenderer>();
        line.startColor = Color.red;
        line.endColor = Color.blue;
        Assert.Equal(Color.red, line.colorGradient.Evaluate(0));
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), line.colorGradient.Evaluate(0.5f));
        line.startWidth = 1f; line.endWidth = 0f; line.widthMultiplier = 2f;
        // Halfway from 1 to 0 the width is 0.5, and the multiplier of 2 brings it to 1.
        Assert.Equal(1f, line.WidthAt(0.5f), 4);
        // Points are now relative to the object, so (1,0,0) on an object at (0,5,0) comes out at
        // (1,5,0).
        line.useWorldSpace = false;
        go.transform.position = new Vector3(0, 5, 0);
        line.positionCount = 2;
        line.SetPosition(1, new Vector3(1, 0, 0));
        var pts = new List<Vector3>();
        line.GetWorldPoints(pts);
        Assert.Equal(new Vector3(1, 5, 0), pts[1]);
        // Two positions allow indices 0 and 1. Setting a point past the end throws instead of
        // growing the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.zero));
    }

    [Fact]
    public void GradientBlendsAndHoldsBetweenKeys()
    {
        var g = new Gradient();
        // Each key is a value followed by its time. Alpha therefore runs from 1 at time 0 to 0 at
        // time 1, and colour from black at 0 to white at 0.5; the two lists have separate times
        // and blend independently.
        g.SetKeys(new[] { new GradientColorKey(Color.white, 0.5f), new GradientColorKey(Color.black, 0f) },
                  new[] { new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f) });
        Assert.Equal(Color.black, g.Evaluate(-1f));                 // keys are sorted; below the first key holds it
        // 0.25 is midway between the colour keys at 0 and 0.5.
        Assert.Equal(0.5f, g.Evaluate(0.25f).r, 4);
        Assert.Equal(0.5f, g.Evaluate(0.5f).a, 4);
        // Past the last colour key, at 0.5, its white is held.
        Assert.Equal(1f, g.Evaluate(0.9f).r, 4);
        g.mode = GradientMode.Fixed;
        // Fixed mode does not blend and takes the key that ends the interval: 0.1 lies between
        // black at 0 and white at 0.5, and gives white.
        Assert.Equal(1f, g.Evaluate(0.1f).r, 4);
    }
}
