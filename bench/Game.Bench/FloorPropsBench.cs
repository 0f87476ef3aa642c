/// <summary>
/// Frame cost of the office floors' props: the career building (lobby and seven office floors, their boxes,
/// cabinets, bottles, monitors and lamps) standing idle at 60 frames per second headless, with the hero alone on the
/// lobby. BENCH_NO_PROPS=1 removes the floors' prop groups first, to tell their cost from the building's.
/// </summary>
public sealed class FloorPropsBench : IBenchCase
{
    public string Name => "building-floor-props";

    public void Run()
    {
        var host = new HeadlessHost(1f / 60f);
        GameBenchSettings.Apply();
        SceneManager.LoadScene(SceneNames.BuildingScene);
        host.RunFrames(2);
        bool noProps = Environment.GetEnvironmentVariable("BENCH_NO_PROPS") == "1";
        var groups = EngineObject.FindObjectsOfType<SetKinematicOffScreen>();
        int bodies = groups.Sum(g => g.GetComponentsInChildren<Rigidbody>(true).Length);
        if (noProps)
            foreach (var g in groups) EngineObject.DestroyImmediate(g.gameObject);
        // the enemies stay in their elevators and at their desks: the level's spawner and brains are switched off
        foreach (var s in EngineObject.FindObjectsOfType<EnemySpawner>()) s.enabled = false;
        host.RunFrames(120);

        var meter = new FrameMeter();
        meter.Begin();
        for (int i = 0; i < 1200; i++) meter.Frame(host);
        meter.End();
        Console.WriteLine($"   prop groups: {(noProps ? 0 : groups.Length)}  their bodies: {(noProps ? 0 : bodies)}");
        meter.Report(Name, EngineObject.FindObjectsOfType<CharacterPhysics>().Length);
    }
}
