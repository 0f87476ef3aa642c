using System.Diagnostics;

/// <summary>Holds right on a character's input record every frame, before the controller reads it.</summary>
[ExecutionOrder(-10000)]
internal sealed class HoldRight : Behaviour
{
    public CharacterInput? input;

    protected override void Update()
    {
        if (input != null) input.right = true;
    }
}

/// <summary>
/// Frame cost of whole characters (controller, ragdoll, keepers and physics at the game's 10 ms step) running right
/// along a long floor at 60 frames per second, for 1, 10 and 30 characters; then
/// the same for bare ragdolls standing in their idle animation, whose frame is only the drive pass, the follow pass,
/// the keepers and the physics.
/// </summary>
public abstract class CharactersBenchBase : IBenchCase
{
    public abstract string Name { get; }
    protected abstract GameObject Spawn(Vector3 at);
    protected virtual void Prepare(GameObject character) { }

    public void Run()
    {
        // BENCH_COUNTS=30 runs only the crowd of 30 (comma-separated counts)
        var counts = (Environment.GetEnvironmentVariable("BENCH_COUNTS") ?? "1,10,30")
            .Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        foreach (int count in counts)
        {
            var host = new HeadlessHost(1f / 60f);
            Time.fixedDeltaTime = 0.01f;
            GameBenchSettings.Apply();
            var floor = new GameObject("Floor") { layer = Layer.Ground };
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(4000f, 1f, 6f);
            for (int i = 0; i < count; i++) Prepare(Spawn(new Vector3(-200f + i * 4f, 0, 0)));
            // warm up: states entered, lists built, code jitted, and the contact pools grown to what a long run needs
            host.RunFrames(900);

            var meter = new FrameMeter();
            var split = PhysicsSplit.Start();
            FrameProfile.Begin();
            meter.Begin();
            for (int f = 0; f < 600; f++) meter.Frame(host);
            meter.End();
            FrameProfile.End(meter.Frames);
            split.Report(meter.Frames);
            meter.Report($"{Name} x{count}", count);
        }
    }
}

public sealed class RunningCharactersBench : CharactersBenchBase
{
    public override string Name => "characters-running";

    protected override GameObject Spawn(Vector3 at) =>
        EngineObject.Instantiate(Resources.Load<GameObject>(HumanoidTemplate.EnemyPath)!, at, Quaternion.identity);

    protected override void Prepare(GameObject character)
    {
        character.AddComponent<HoldRight>().input = character.GetComponent<CharacterInput>();
        character.GetComponent<CharacterMovement>()!._killOutOfBounds = false;
    }
}

public sealed class StandingRagdollsBench : CharactersBenchBase
{
    private static int s_built;

    public override string Name => "ragdolls-standing";

    protected override GameObject Spawn(Vector3 at)
    {
        string path = "Bench/Ragdoll" + s_built++;
        Templates.Register(path, () => HumanoidTemplate.BuildRagdoll("Ragdoll", HumanoidTemplate.NeutralColour, Layer.Enemy));
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>(path)!, at, Quaternion.identity);
        // BENCH_OFF=TypeA,TypeB switches components off, to find what a frame spends
        foreach (var type in (Environment.GetEnvironmentVariable("BENCH_OFF") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            foreach (var b in copy.GetComponentsInChildren<Behaviour>())
                if (b.GetType().Name == type) b.enabled = false;
        return copy;
    }
}

/// <summary>Time and bytes of the ragdoll's own drive pass (per frame) and follow pass (the limb followers and the
/// facing couples, per step), called directly many times.</summary>
public sealed class DrivePassBench : IBenchCase
{
    public string Name => "drive-pass";

    public void Run()
    {
        var host = new HeadlessHost(1f / 60f);
        Time.fixedDeltaTime = 0.01f;
        var floor = new GameObject("Floor") { layer = Layer.Ground };
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 6f);
        Templates.Register("Bench/DrivePass", () => HumanoidTemplate.BuildRagdoll("Ragdoll", HumanoidTemplate.NeutralColour, Layer.Enemy));
        var physics = EngineObject.Instantiate(Resources.Load<GameObject>("Bench/DrivePass")!).GetComponent<CharacterPhysics>()!;
        host.RunFrames(10);
        const int calls = 100_000;
        physics.ApplyJointDrives();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) physics.ApplyJointDrives();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"drive pass: {sw.Elapsed.TotalMilliseconds * 1000.0 / calls:F2} us per character, " +
                          $"allocated: {(double)allocated / calls:F1} bytes per pass");

        var followers = physics.GetComponentsInChildren<FollowAnimation>();
        var facing = physics.GetComponentInChildren<FollowAnimationFacing>()!;
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < calls; i++)
        {
            foreach (var f in followers) f.Follow();
            facing.Push(0.01f);
        }
        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"follow pass: {sw.Elapsed.TotalMilliseconds * 1000.0 / calls:F2} us per character, " +
                          $"allocated: {(double)allocated / calls:F1} bytes per pass");

        var hover = physics.MaintainHeight!;
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < calls / 10; i++) hover.Hover(0.01f);
        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"hover probe: {sw.Elapsed.TotalMilliseconds * 10000.0 / calls:F2} us per character, " +
                          $"allocated: {(double)allocated * 10 / calls:F1} bytes per step");
    }
}

/// <summary>Where a run's frames went inside the physics step: the simulation's own step (of which the joint drive
/// passes), our layer around it, and the contact callbacks, in milliseconds per frame.</summary>
internal readonly struct PhysicsSplit
{
    private readonly long _world, _own, _callbacks, _drives, _steps, _iterations = PhysicsWorld.TotalSolverIterations;
    private readonly double[] _stages;

    private PhysicsSplit(long world, long own, long callbacks, long drives, long steps, double[] stages) =>
        (_world, _own, _callbacks, _drives, _steps, _stages) = (world, own, callbacks, drives, steps, stages);

    public static PhysicsSplit Start()
    {
        // BENCH_THREADS=n: the solver pool's thread count (BENCH_SUBSTEPS=n is read with the game's settings, in
        // GameBenchSettings); BENCH_ITERATIONS=i or i,v: the measured scene's solver iterations (a cap on what any
        // body asks for) and velocity iterations.
        // The yardstick keeps its own pinned settings (Yardstick), only the thread count is shared.
        if (Environment.GetEnvironmentVariable("BENCH_THREADS") is { } n)
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(int.Parse(n));
        if (Environment.GetEnvironmentVariable("BENCH_ITERATIONS") is { } its)
        {
            var parts = its.Split(',');
            Physics.defaultSolverIterations = Physics.maxSolverIterations = int.Parse(parts[0]);
            if (parts.Length > 1) Physics.defaultSolverVelocityIterations = int.Parse(parts[1]);
            PhysicsWorld.SolverIterationsChanged();
        }
        return new(PhysicsWorld.TotalWorldStepTicks, PhysicsWorld.TotalOwnTicks,
            PhysicsWorld.TotalCallbackTicks, PhysicsWorld.TotalDriveTicks, PhysicsWorld.TotalSteps,
            (double[])PhysicsWorld.TotalStageMs.Clone());
    }

    public void Report(int frames)
    {
        double f = 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
        double world = (PhysicsWorld.TotalWorldStepTicks - _world) * f, drives = (PhysicsWorld.TotalDriveTicks - _drives) * f;
        Console.WriteLine($"   physics per frame: simulation {world - drives:F3} ms + drive passes {drives:F3} ms, " +
                          $"our layer {(PhysicsWorld.TotalOwnTicks - _own) * f:F3} ms, callbacks {(PhysicsWorld.TotalCallbackTicks - _callbacks) * f:F3} ms, " +
                          $"steps per frame {(double)(PhysicsWorld.TotalSteps - _steps) / Math.Max(1, frames):F2}, " +
                          $"solver iterations {(double)(PhysicsWorld.TotalSolverIterations - _iterations) / Math.Max(1, PhysicsWorld.TotalSteps - _steps):F1} a step (now {PhysicsWorld.World.SolverIterations}), threads {Jitter2.Parallelization.ThreadPool.Instance.ThreadCount}");
        var stages = new System.Text.StringBuilder("   simulation stages per frame:");
        for (int i = 0; i < _stages.Length; i++)
            stages.Append($" {(Jitter2.World.Timings)i} {(PhysicsWorld.TotalStageMs[i] - _stages[i]) / Math.Max(1, frames):F3}");
        Console.WriteLine(stages);
        var w = PhysicsWorld.World;
        var data = w.RawData;
        Console.WriteLine($"   at the end: {data.ActiveRigidBodies.Length} active bodies, {data.ActiveContacts.Length} contacts, " +
                          $"{data.ActiveConstraints.Length + data.ActiveSmallConstraints.Length} constraints, {w.Islands.Count} islands; " +
                          $"pose fingerprint {PoseFingerprint():x16}");
    }

    /// <summary>Every body's position, rotation and velocities, bit for bit, folded into one number: two runs that
    /// played the same way print the same fingerprint (a change meant to be exact, or another thread count, must keep it).</summary>
    internal static ulong PoseFingerprint()
    {
        ulong h = 14695981039346656037UL;
        void Add(float f) { h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL; }
        foreach (var rb in PhysicsWorld.Bodies)
        {
            if (rb.body is not { } b) continue;
            var d = b.Data;
            Add(d.Position.X); Add(d.Position.Y); Add(d.Position.Z);
            Add(d.Orientation.X); Add(d.Orientation.Y); Add(d.Orientation.Z); Add(d.Orientation.W);
            Add(d.Velocity.X); Add(d.Velocity.Y); Add(d.Velocity.Z);
            Add(d.AngularVelocity.X); Add(d.AngularVelocity.Y); Add(d.AngularVelocity.Z);
        }
        return h;
    }
}
