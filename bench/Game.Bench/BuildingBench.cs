using System.Diagnostics;

/// <summary>Runs a building scene the way the game reaches it, with its real enemy brains and spawns.</summary>
internal static class BuildingRun
{
    public static HeadlessHost Load(string scene, int players)
    {
        var host = new HeadlessHost(1f / 60f);
        GameBenchSettings.Apply();
        SaveData.DeleteAll();
        PlayerPrefs.DeleteAll();
        AdNetwork.fillOutcome = (_, _) => AdErrorCode.NoFill;
        var state = new GameState();
        state.playerList[0].architype = OfficeArchitype.Find("Ego Maniac");
        if (players > 1) state.playerList.Add(new GameStatePlayerData { architype = OfficeArchitype.Find("The Temp") });
        GameProgressManager.gameState = state;
        SceneManager.LoadScene(scene);
        host.RunFrames(3);
        return host;
    }

    public static BuildingPilot Pilot()
    {
        var pilot = new GameObject("Bench Pilot").AddComponent<BuildingPilot>();
        foreach (var u in PlayerManager.Instance.players) pilot.heroes.Add(u.Movement);
        return pilot;
    }

    public static void Trace(BuildingPilot pilot)
    {
        var h = pilot.heroes[0];
        var open = ElevatorController.Instance.CurrentlyOpenElevator;
        int alive = UnitManager.Instance.AllUnits.Count(u => u && u.Faction != FactionType.Hero && u.Health && u.Health.IsAlive);
        Console.WriteLine($"   t={Time.time:F1} scale={Time.timeScale:F2} hero=({h.Position.x:F1},{h.Position.y:F1}) floor={h.Floor} enabled={h.enabled} " +
                          $"alive={h.IsAlive} state={h.CurrentMovementState?.name} enemies alive={alive} open={(open != null ? open.transform.position.ToString() : "-")} rides={pilot.rides}");
        var where = UnitManager.Instance.AllUnits.Where(u => u && u.Faction != FactionType.Hero && u.Health && u.Health.IsAlive)
            .Take(6).Select(u => $"{u.name}({u.Position.x:F1},{u.Position.y:F1}{(u.Movement ? "" : " no movement")})");
        Console.WriteLine($"     enemies: {string.Join(" ", where)}  promotion doors active: {Experience.HasInstance && Experience.Instance.AnyPromotionDoorsActive}");
    }

    /// <summary>The characters by alive or dead and frozen (kinematic) or simulated.</summary>
    public static string Census()
    {
        int aliveSim = 0, aliveFrozen = 0, deadSim = 0, deadFrozen = 0;
        foreach (var c in EngineObject.FindObjectsOfType<CharacterMovement>())
        {
            bool frozen = c.CharacterPhysics && c.CharacterPhysics.IsFrozen;
            if (c.IsAlive) { if (frozen) aliveFrozen++; else aliveSim++; }
            else if (frozen) deadFrozen++;
            else deadSim++;
        }
        return $"alive {aliveSim} simulated + {aliveFrozen} frozen, dead {deadSim} simulated + {deadFrozen} frozen";
    }

    /// <summary>The simulation's bodies by owner (character or not) and kind, and the loose ones by name.</summary>
    public static string Bodies()
    {
        int charDyn = 0, charKin = 0, dyn = 0, kin = 0, sleeping = 0;
        var names = new Dictionary<string, int>();
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
        {
            if (rb.IsSleeping()) sleeping++;
            bool ch = rb.GetComponentInParent<CharacterPhysics>() != null;
            if (ch)
            {
                if (rb.isKinematic) charKin++;
                else
                {
                    charDyn++;
                    var hero = UnitManager.Instance.GetHero();
                    if (hero && rb.GetComponentInParent<CharacterPhysics>() is { } cp && cp.HoverBody == rb)
                    {
                        int df = Mathf.FloorToInt((rb.position.y - hero!.Position.y + 1f) / 4f);
                        bool seen = CameraManager.HasInstance && CameraManager.Instance.IsOnScreen(rb.position, 2f, 2f);
                        var fz = cp.GetComponent<FreezeCharacterOffScreen>();
                        var n = $"CHAR {df}{(seen ? "s" : "")} {cp.gameObject.name} fz={(fz ? fz!.enabled.ToString() : "none")} par={cp.transform.parent?.name}";
                        names[n] = names.GetValueOrDefault(n) + 1;
                    }
                }
                continue;
            }
            if (rb.isKinematic) kin++; else dyn++;
            if (!rb.isKinematic)
            {
                var hero = UnitManager.Instance.GetHero();
                int df = hero ? Mathf.FloorToInt((rb.position.y - hero!.Position.y + 1f) / 4f) : 0;
                bool seen = CameraManager.HasInstance && CameraManager.Instance.IsOnScreen(rb.position, 2f, 2f);
                var sk = rb.GetComponentInParent<SetKinematicOffScreen>();
                var n = $"{df}{(seen ? "s" : "")}:{rb.gameObject.name}{(sk ? "[sk " + sk!.name + "]" : "")}";
                names[n] = names.GetValueOrDefault(n) + 1;
            }
        }
        return $"bodies: character parts {charDyn} dynamic + {charKin} kinematic, others {dyn} dynamic + {kin} kinematic, sleeping {sleeping}; " +
               $"loose by root: {string.Join(", ", names.OrderByDescending(k => k.Value).Take(30).Select(k => $"{k.Key} {k.Value}"))}";
    }

    public static void Frozen()
    {
        var cams = CameraManager.Instance;
        var sleeper = LevelGenerator.Instance.GetComponent<FarCharacterSleeper>();
        Console.WriteLine($"   view y {cams.MinY:F1}..{cams.MaxY:F1} x {cams.MinX:F1}..{cams.MaxX:F1}; asleep {sleeper?.Sleeping.Count}");
        foreach (var c in EngineObject.FindObjectsOfType<CharacterPhysics>())
        {
            if (!c.IsFrozen) continue;
            var m = c.GetComponent<CharacterMovement>()!;
            var u = c.GetComponent<Unit>()!;
            Console.WriteLine($"     frozen {c.name} {u.Faction} above top {m.Torso.worldCenterOfMass.y - cams.MaxY:F1} x {m.Torso.worldCenterOfMass.x:F1} ctl {m.enabled} ai {m.AI?.enabled} alive {u.Health.IsAlive} work {c.gameObject.HasScheduledWorkBelow()} fire {c.GetComponent<CharacterOnFire>()?.IsBurning}");
        }
    }

    /// <summary>The static colliders whose simulation body is active, by parent and name (a static body moved once stays active).</summary>
    public static string ActiveStatics()
    {
        var names = new Dictionary<string, int>();
        foreach (var c in PhysicsWorld.StaticColliders)
            if (c.staticBody != null && c.staticBody.IsActive)
            {
                var n = c.transform.parent != null ? c.transform.parent.name + "/" + c.name : c.name;
                names[n] = names.GetValueOrDefault(n) + 1;
            }
        return "active statics: " + string.Join(", ", names.OrderByDescending(k => k.Value).Take(20).Select(k => $"{k.Key} {k.Value}"));
    }

    public static int Characters() => EngineObject.FindObjectsOfType<CharacterPhysics>().Length;
}

/// <summary>
/// The career building as played by one hero: walking, fighting the floors' enemies with their own brains, riding
/// the elevators, three floors up from the lobby (or 100 s of play), at 60 frames per second headless.
/// </summary>
public class BuildingOneHeroBench : IBenchCase
{
    public virtual string Name => "building-1-hero";
    protected virtual int Players => 1;
    protected virtual string Scene => SceneNames.BuildingScene;
    protected virtual int Floors => 3;
    /// <summary>The most frames measured (at 60 frames a second).</summary>
    protected virtual int MaxFrames => 6000;
    private static bool Trace => Environment.GetEnvironmentVariable("BENCH_TRACE") == "1";

    public void Run()
    {
        var host = BuildingRun.Load(Scene, Players);
        var pilot = BuildingRun.Pilot();
        host.RunSeconds(2f); // warm up: the intro, the first brains and pools
        var meter = new FrameMeter(MaxFrames);
        FrameProfile.Begin();
        meter.Begin();
        int most = 0;
        for (int f = 0; f < MaxFrames && pilot.rides < Floors; f++)
        {
            meter.Frame(host);
            if ((f & 63) == 0) most = Math.Max(most, BuildingRun.Characters());
            if (Trace && f % 300 == 0) { BuildingRun.Trace(pilot); BuildingRun.Frozen(); Console.WriteLine("   " + BuildingRun.ActiveStatics()); Console.WriteLine("   " + BuildingRun.Census() + "; " + BuildingRun.Bodies()); }
        }
        meter.End();
        FrameProfile.End(meter.Frames);
        Console.WriteLine($"   floors ridden up: {pilot.rides}  game time: {Time.time:F0} s  most characters at once: {most}  at the end: {BuildingRun.Census()}; pose fingerprint {PhysicsSplit.PoseFingerprint():x16}");
        meter.Report(Name, most);
    }
}

public sealed class BuildingTwoHeroesBench : BuildingOneHeroBench
{
    public override string Name => "building-2-heroes";
    protected override int Players => 2;
}

/// <summary>Ten minutes of the career building as one hero plays it (floor after floor up, or the top reached and
/// waiting there), for the garbage collections of a long run; headless it runs faster than real time.</summary>
public sealed class BuildingTenMinutesBench : BuildingOneHeroBench
{
    public override string Name => "building-10-minutes";
    protected override int Floors => int.MaxValue;
    protected override int MaxFrames => 36000;
}

/// <summary>The nightmare building's floors: a horde of enemies pouring out at the hero, who fights them.</summary>
public sealed class NightmareHordeBench : BuildingOneHeroBench
{
    public override string Name => "nightmare-horde";
    protected override string Scene => SceneNames.BuildingSceneNightmare;
    protected override int Floors => 2;
}

/// <summary>
/// The game-over screen of the career building after the hero falls in the middle of a fight: the floor's bodies
/// still lying about, the slowed then frozen clock, the lose screen and its offers: 600 frames from the moment the
/// lose screen shows, then 600 more after the player paused there and resumed.
/// </summary>
public sealed class GameOverBench : IBenchCase
{
    public string Name => "game-over-bodies";

    public void Run()
    {
        var host = BuildingRun.Load(SceneNames.BuildingScene, 1);
        var pilot = BuildingRun.Pilot();
        // fight until some bodies lie about
        for (int i = 0; i < 3600 && EngineObject.FindObjectsOfType<Health>().Count(h => h.Unit && h.Unit.Faction != FactionType.Hero && !h.IsAlive) < 4; i++)
            host.RunFrames(1);
        int bodies = EngineObject.FindObjectsOfType<Health>().Count(h => h.Unit && h.Unit.Faction != FactionType.Hero && !h.IsAlive);
        pilot.keepAlive = false;
        UnitManager.Instance.GetHero()!.Health.TakeDamage(new Damage(null, 100000f, DamageType.Melee, null, Vector3.zero, Vector3.zero, null, 0f, null));
        var ui = EngineObject.FindObjectOfType<GameOverUI>()!;
        for (int i = 0; i < 600 && !(ui.LoseScreen != null && ui.LoseScreen.activeInHierarchy); i++) host.RunFrames(1);
        Console.WriteLine($"   bodies lying about: {bodies}  lose screen: {ui.LoseScreen != null && ui.LoseScreen.activeInHierarchy}  time scale {Time.timeScale}");
        host.RunFrames(60);
        Measure(host, Name);
        // then the player pauses on the lose screen and resumes, as players do
        var pause = EngineObject.FindObjectOfType<PauseMenu>(true);
        if (pause == null) Console.WriteLine("   (no pause screen in the scene to pause with)");
        else
        {
            pause.TogglePauseMenu();
            host.RunFrames(30);
            pause.TogglePauseMenu();
            host.RunFrames(30);
            Measure(host, Name + "-after-pause");
        }
    }

    private static void Measure(HeadlessHost host, string what)
    {
        Console.WriteLine($"   time scale {Time.timeScale}  fixed step {Time.fixedDeltaTime}  steps last frame {EngineLoop.lastFrameSteps}");
        var meter = new FrameMeter();
        meter.Begin();
        for (int f = 0; f < 600; f++) meter.Frame(host);
        meter.End();
        meter.Report(what, BuildingRun.Characters());
    }
}

/// <summary>
/// A floor of props being smashed: the hero runs up and down the first office floor striking everything in reach
/// (boxes, cabinets, bottles, monitors, lamps), the floor's enemies struck down first.
/// </summary>
public sealed class PropsSmashedBench : IBenchCase
{
    public string Name => "props-smashed";

    public void Run()
    {
        var host = BuildingRun.Load(SceneNames.BuildingScene, 1);
        foreach (var s in EngineObject.FindObjectsOfType<EnemySpawner>()) s.enabled = false;
        var g = LevelGenerator.Instance;
        var hero = UnitManager.Instance.GetHero()!.Movement;
        hero.Health.SetInvulnerable(100000f);
        var floor = g._floors[1];
        hero.CharacterPhysics.TeleportToPosition(Quaternion.identity, new Vector3(floor.transform.position.x, floor.BaseY + 1.2f, 0f), true);
        host.RunSeconds(1f);
        foreach (var u in UnitManager.Instance.AllUnits.ToArray())
            if (u && u.Faction != FactionType.Hero && u.Health && u.Health.IsAlive)
                u.Health.TakeDamage(new Damage(null, 10000f, DamageType.Melee, null, Vector3.zero, Vector3.zero, null, 0f, null));
        host.RunSeconds(1f);
        int propsBefore = EngineObject.FindObjectsOfType<Rigidbody>().Count(r => r.GetComponentInParent<CharacterPhysics>() == null);
        Console.WriteLine($"   time scale {Time.timeScale}  hero at ({hero.Position.x:F1},{hero.Position.y:F1}) floor base {floor.BaseY}  loose bodies {propsBefore}");
        var meter = new FrameMeter();
        meter.Begin();
        int dir = 1;
        float startX = hero.Position.x;
        for (int f = 0; f < 2400; f++)
        {
            if (hero.Position.x > startX + 14f) dir = -1;
            if (hero.Position.x < startX - 14f) dir = 1;
            hero.Input.right = dir > 0 && (f % 40) < 30;
            hero.Input.left = dir < 0 && (f % 40) < 30;
            hero.Input.primary = (f % 40) >= 30 && (f & 3) == 0;
            meter.Frame(host);
        }
        meter.End();
        meter.Report(Name, BuildingRun.Characters());
    }
}

/// <summary>
/// The building's load as the game reaches it after the salary screen: from the load request to the second frame
/// drawn, five loads in a row (the first pays for the code's first compilation).
/// </summary>
public sealed class BuildingLoadBench : IBenchCase
{
    public string Name => "building-load";

    public void Run()
    {
        var times = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            var host = new HeadlessHost(1f / 60f);
            GameBenchSettings.Apply();
            SaveData.DeleteAll();
            var sw = Stopwatch.StartNew();
            SceneManager.LoadScene(SceneNames.BuildingScene);
            host.RunFrames(2);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"   loads (ms): {string.Join("  ", times.Select(t => t.ToString("F0")))}");
        var later = times.Skip(1).OrderBy(t => t).ToList();
        double bare10 = Yardstick.BareStep(10);
        Console.WriteLine($"RESULT {Name} first_ms={times[0]:F0} median_later_ms={later[later.Count / 2]:F0} bare10_ms={bare10:F3}");
    }
}

/// <summary>
/// With BENCH_PROFILE=1, where the measured frames' time goes: by phase of the frame, by stage of the simulation's
/// step (its own timings), the simulation's active bodies by kind, and the per-frame calls by component type.
/// </summary>
internal static class FrameProfile
{
    private static readonly bool On = Environment.GetEnvironmentVariable("BENCH_PROFILE") == "1";
    private static bool _hooked;
    private static long _worldTicks, _stepTicks, _steps, _dynamic;
    private static readonly double[] _stages = new double[(int)Jitter2.World.Timings.Last];
    private static readonly long[] _active = new long[3];

    public static void Begin()
    {
        if (!On) return;
        Array.Clear(EngineLoop.PhaseTicks);
        Lifecycle.FrameCallProfile.Ticks.Clear();
        Lifecycle.FrameCallProfile.On = true;
        _worldTicks = _stepTicks = _steps = _dynamic = 0;
        Array.Clear(_stages);
        Array.Clear(_active);
        if (_hooked) return;
        _hooked = true;
        EngineLoop.PhysicsStep += _ => AfterStep(); // after the physics world's own handler
    }

    private static void AfterStep()
    {
        if (!Lifecycle.FrameCallProfile.On) return;
        _steps++;
        _worldTicks += PhysicsWorld.LastWorldStepTicks;
        _stepTicks += PhysicsWorld.LastStepTicks;
        var w = PhysicsWorld.World;
        var stages = w.DebugTimings;
        for (int i = 0; i < _stages.Length && i < stages.Length; i++) _stages[i] += stages[i];
        foreach (var b in w.RigidBodies.Active) _active[Math.Min(2, (int)b.MotionType)]++;
        foreach (var rb in PhysicsWorld.Bodies) if (!rb.isKinematic) _dynamic++;
    }

    public static void End(int frames)
    {
        if (!On) return;
        Lifecycle.FrameCallProfile.On = false;
        frames = Math.Max(1, frames);
        long steps = Math.Max(1, _steps);
        double ms = 1000.0 / Stopwatch.Frequency / frames;
        var phases = new[] { "fixed updates", "physics", "updates", "routines+animation", "late updates", "after-late+draw" };
        Console.WriteLine("   per frame by phase (ms): " + string.Join("  ", phases.Select((n, i) => $"{n} {EngineLoop.PhaseTicks[i] * ms:F3}")));
        Console.WriteLine($"   physics per frame: world step {_worldTicks * ms:F3} ms, whole step without callbacks {_stepTicks * ms:F3} ms, " +
                          $"{(double)_steps / frames:F2} steps a frame, {(double)_dynamic / steps:F0} dynamic bodies a step");
        Console.WriteLine($"   active in the simulation a step: {string.Join("  ", _active.Select((n, i) => $"{(Jitter2.Dynamics.MotionType)i} {(double)n / steps:F0}"))}");
        Console.WriteLine("   world step by stage (ms per frame): " +
                          string.Join("  ", Enum.GetNames<Jitter2.World.Timings>().Take(_stages.Length).Select((n, i) => $"{n} {_stages[i] / frames:F3}")));
        foreach (var (key, v) in Lifecycle.FrameCallProfile.Ticks.OrderByDescending(k => k.Value.ticks).Take(45))
            Console.WriteLine($"     {v.ticks * ms,7:F3} ms  {(double)v.calls / frames,6:F1} calls  {key.Item1.Name}.{key.Item2}");
    }
}
