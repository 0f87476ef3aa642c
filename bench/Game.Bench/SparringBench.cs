using System.Diagnostics;

/// <summary>
/// Keeps a hero and an enemy trading blows for as long as the bench runs: each walks back into reach when a
/// knock drives them apart, the hero swings every 0.45 s and the enemy every 1.3 s, and both are topped up so
/// nobody dies. Counts the hits that landed.
/// </summary>
[ExecutionOrder(-50)]
internal sealed class SparringScript : Behaviour
{
    public CharacterMovement hero = null!, enemy = null!;
    public int hits;
    private float _heroNext = 0.5f, _enemyNext = 0.9f;
    private float _heroHealth, _enemyHealth;

    protected override void Update()
    {
        Swing(hero, enemy, ref _heroNext, 0.45f);
        Swing(enemy, hero, ref _enemyNext, 1.3f);
    }

    private static void Swing(CharacterMovement attacker, CharacterMovement target, ref float next, float interval)
    {
        var input = attacker.Input;
        float dx = target.Torso.worldCenterOfMass.x - attacker.Torso.worldCenterOfMass.x;
        input.left = dx < -1.4f;
        input.right = dx > 1.4f;
        if (Mathf.Abs(dx) > 1.4f || Time.time < next) return;
        next = Time.time + interval;
        attacker.ForceFacingDirection(dx >= 0f ? 1 : -1);
        attacker.TryAttack(true);
    }

    protected override void LateUpdate()
    {
        Count(hero.Health, ref _heroHealth);
        Count(enemy.Health, ref _enemyHealth);
    }

    private void Count(Health health, ref float last)
    {
        if (health.CurrentHealth < last) hits++;
        if (health.CurrentHealth < 1000f) health.SetCurrentHealth(1000f);
        last = health.CurrentHealth;
    }
}

/// <summary>
/// Damage handling in a steady fight: a hero and an enemy spar in the fight room for a minute of game time
/// after a long warm-up (pools filled, every reaction played once). Prints the bytes allocated per frame and per
/// landed hit; what the two bodies cost without hitting is in the standing benches.
/// </summary>
public sealed class SparringBench : IBenchCase
{
    public string Name => "sparring";

    public void Run()
    {
        var host = new HeadlessHost(1f / 60f);
        GameBenchSettings.Apply();
        SceneManager.LoadScene(FightRoom.SceneName);
        host.RunFrames(1);
        var all = EngineObject.FindObjectsOfType<CharacterMovement>();
        var script = new GameObject("Sparring Script").AddComponent<SparringScript>();
        script.hero = all.First(c => c.IsHero);
        script.enemy = all.First(c => !c.IsHero);
        foreach (var c in all) { c.Health.SetMaxHealth(1000f); c.Health.SetCurrentHealth(1000f); }
        host.RunFrames(1800); // warm up: every reaction, number and spark played and pooled

        const int frames = 3600;
        int hitsBefore = script.hits;
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.RunFrames(frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int hits = script.hits - hitsBefore;
        Console.WriteLine($"frames: {frames}  hits landed: {hits}  mean frame: {sw.Elapsed.TotalMilliseconds / frames:F3} ms  " +
                          $"allocated per frame: {(double)allocated / frames:F1} bytes  per hit: {(hits > 0 ? (double)allocated / hits : 0):F0} bytes");
    }
}
