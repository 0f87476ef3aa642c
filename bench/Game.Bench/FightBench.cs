/// <summary>
/// Scripts the crowd fight: every hero turns to its nearest living enemy and attacks every 0.45 s; every living
/// enemy turns to the nearest hero and attacks every 1.3 s (enemies have no brain yet). Runs after the input
/// readers and before the controllers.
/// </summary>
[ExecutionOrder(-50)]
internal sealed class FightScript : Behaviour
{
    private CharacterMovement[] _heroes = Array.Empty<CharacterMovement>();
    private CharacterMovement[] _enemies = Array.Empty<CharacterMovement>();
    private float[] _nextAttack = Array.Empty<float>();

    protected override void Start()
    {
        var all = FindObjectsOfType<CharacterMovement>();
        _heroes = all.Where(c => c.IsHero).ToArray();
        _enemies = all.Where(c => !c.IsHero).ToArray();
        _nextAttack = new float[_heroes.Length + _enemies.Length];
        for (int i = 0; i < _nextAttack.Length; i++) _nextAttack[i] = 0.5f + 0.07f * i;
    }

    protected override void Update()
    {
        for (int i = 0; i < _heroes.Length; i++) Attack(i, _heroes[i], _enemies, 0.45f);
        for (int i = 0; i < _enemies.Length; i++) Attack(_heroes.Length + i, _enemies[i], _heroes, 1.3f);
    }

    private void Attack(int slot, CharacterMovement attacker, CharacterMovement[] targets, float interval)
    {
        if (attacker == null || !attacker.IsAlive || Time.time < _nextAttack[slot]) return;
        _nextAttack[slot] = Time.time + interval;
        CharacterMovement? nearest = null;
        float best = float.MaxValue;
        float x = attacker.Torso.worldCenterOfMass.x;
        foreach (var t in targets)
        {
            if (t == null || !t.IsAlive) continue;
            float d = Mathf.Abs(t.Torso.worldCenterOfMass.x - x);
            if (d < best) { best = d; nearest = t; }
        }
        if (nearest == null || best > 2.5f) return;
        attacker.ForceFacingDirection(nearest.Torso.worldCenterOfMass.x >= x ? 1 : -1);
        attacker.TryAttack(true);
    }
}

/// <summary>
/// Frame cost of the first fight: two heroes against twelve brainless enemies in the test room, scripted punches
/// and kicks on both sides, at 60 frames per second headless, and how the fight went (hits taken, enemies dead).
/// </summary>
public sealed class CrowdFightBench : IBenchCase
{
    public string Name => "fight-2-heroes-12-enemies";

    public void Run()
    {
        var host = new HeadlessHost(1f / 60f);
        GameBenchSettings.Apply();
        SceneManager.LoadScene(FightRoom.CrowdSceneName);
        host.RunFrames(1);
        // BENCH_NO_FIGHT=1 leaves everybody standing, to tell the fight's cost from the crowd's
        if (Environment.GetEnvironmentVariable("BENCH_NO_FIGHT") != "1") new GameObject("Fight Script").AddComponent<FightScript>();
        host.RunFrames(120); // warm up: states entered, lists built, code jitted

        var characters = EngineObject.FindObjectsOfType<CharacterMovement>();
        float startHealth = characters.Sum(c => c.Health.CurrentHealth);
        var meter = new FrameMeter();
        var split = PhysicsSplit.Start();
        FrameProfile.Begin();
        meter.Begin();
        for (int i = 0; i < 1200; i++) meter.Frame(host);
        meter.End();
        FrameProfile.End(meter.Frames);
        split.Report(meter.Frames);
        int dead = characters.Count(c => c == null || !c.IsAlive);
        float lost = startHealth - characters.Where(c => c != null).Sum(c => Math.Max(0f, c.Health.CurrentHealth));
        Console.WriteLine($"   health lost in the fight: {lost:F0}  characters down: {dead}");
        meter.Report(Name, characters.Length);
    }
}
