using Engine.Navigation;

/// <summary>
/// Development scenes of the enemies under their brains, in the test room with the combat managers and the hero on
/// the keyboard. "EnemyRoom": an office worker, a ninja and a big guy on the ground floor and a security guard
/// upstairs, who comes down the ladder. "EnemyRoomBoss": a boss with its scripted lines. "EnemyRoomWorkers": office
/// workers typing at their desks until the hero comes near. "EnemyRoomHelicopter": a boss who drops through the floor
/// every few seconds and is brought back by the helicopter. The path-finding grid covers the room.
/// </summary>
public static class EnemyRoom
{
    public const string SceneName = "EnemyRoom";
    public const string BossSceneName = "EnemyRoomBoss";
    public const string SetPiecesSceneName = "EnemyRoomSetPieces";
    public const string WorkersSceneName = "EnemyRoomWorkers";
    public const string HelicopterSceneName = "EnemyRoomHelicopter";
    public const float HeroMaxHealth = 40f;

    [RegistersContent]
    private static void Register()
    {
        SceneManager.Register(SceneName, -1, scene => Build(scene,
            ("BasicEnemy", new Vector3(5f, 0f, 0f)), ("NinjaEnemy", new Vector3(-8f, 0f, 0f)),
            ("BigGuyEnemy", new Vector3(9f, 0f, 0f)), ("RangedEnemy", new Vector3(-10f, TestRoom.StoreyHeight, 0f))));
        SceneManager.Register(BossSceneName, -1, scene => Build(scene, ("SecurityGuardBoss", new Vector3(6f, 0f, 0f))));
        SceneManager.Register(WorkersSceneName, -1, BuildWorkers);
        SceneManager.Register(SetPiecesSceneName, -1, BuildSetPieces);
        SceneManager.Register(HelicopterSceneName, -1, BuildHelicopter);
        foreach (var kind in EnemyTemplates.Kinds)
        {
            var k = kind.name;
            SceneManager.Register(SceneName + "/" + k, -1, scene => Build(scene, (k, new Vector3(5f, 0f, 0f))));
        }
    }

    /// <summary>The fight room without its brainless enemy, the grid, and enemies of the named kinds at their places.</summary>
    public static List<CharacterMovement> Build(Scene scene, params (string kind, Vector3 at)[] enemies)
    {
        FightRoom.Build(scene, 1, Array.Empty<float>());
        var hero = GameObject.Find("Hero");
        if (hero != null && hero.GetComponent<Health>() is { } health) health.Configure(HeroMaxHealth);
        var managers = GameObject.Find("Combat Managers");
        if (managers != null) managers.AddComponent<RoomNavigation>();

        var made = new List<CharacterMovement>();
        foreach (var (kind, at) in enemies)
        {
            var template = Resources.Load<GameObject>(EnemyTemplates.PathOf(kind));
            if (template == null) continue;
            var enemy = EngineObject.Instantiate(template, at, Quaternion.identity);
            enemy.name = kind;
            var movement = enemy.GetComponent<CharacterMovement>()!;
            movement._facingDirection = at.x >= 0f ? -1 : 1;
            made.Add(movement);
        }
        return made;
    }

    /// <summary>The boss room with the camera's view rectangle and the helicopter: the boss falls out of the room
    /// shortly after the start and then every 12 s, and the helicopter fetches it back.</summary>
    public static void BuildHelicopter(Scene scene)
    {
        var boss = Build(scene, ("SecurityGuardBoss", new Vector3(6f, 0f, 0f)))[0];
        var camera = GameObject.Find("Main Camera");
        if (camera != null && camera.GetComponent<CameraManager>() == null) camera.AddComponent<CameraManager>();
        var template = Resources.Load<GameObject>(EnemyProps.Helicopter);
        if (template != null) EngineObject.Instantiate(template).name = "Boss Helicopter";
        boss.gameObject.AddComponent<DropThroughTheFloor>();
    }

    /// <summary>Dev aid of the helicopter room: puts the boss below the view now and then.</summary>
    private sealed class DropThroughTheFloor : Behaviour
    {
        private float _next = 2f;

        protected override void Update()
        {
            if (Time.timeSinceLevelLoad < _next) return;
            _next += 12f;
            var boss = GetComponent<CharacterMovement>();
            if (!boss || !boss!.CharacterPhysics || !CameraManager.HasInstance) return;
            // a little further below the view than the helicopter lets a boss go, not yet as far as a fall kills
            var at = boss.Position.WithY(CameraManager.Instance.MinY - 4.5f);
            boss.CharacterPhysics.TeleportToPosition(Quaternion.identity, at, true);
        }
    }

    /// <summary>Two office workers and a neutral one typing at their desks on the right, the hero far on the left: as
    /// it walks up the enemies get up to fight while the neutral one only looks up.</summary>
    public static void BuildWorkers(Scene scene)
    {
        // the hero starts at the far left, out of the workers' notice
        TestRoom.HeroStart = new Vector3(-11f, 0f, 0f);
        Build(scene);
        TestRoom.HeroStart = Vector3.zero;
        foreach (var (path, x) in new[]
                 {
                     (EnemyTemplates.Worker + EnemyTemplates.LeftSuffix, 2f), (EnemyTemplates.NeutralWorker, 5f),
                     (EnemyTemplates.Worker, 8f),
                 })
        {
            var template = Resources.Load<GameObject>(path);
            if (template == null) continue;
            EngineObject.Instantiate(template, new Vector3(x, 0f, 0f), Quaternion.identity).name = path.Substring(path.LastIndexOf('/') + 1);
        }
    }

    /// <summary>The set pieces: a window-washing cradle that comes down on the right and launches its riders, a zombie
    /// pile upstairs that wakes when the hero climbs the ladder, and an ego maniac upstairs who waits for the hero.</summary>
    public static void BuildSetPieces(Scene scene)
    {
        var waiting = Build(scene, ("EgoEnemy", new Vector3(-12f, TestRoom.StoreyHeight, 0f)));
        foreach (var enemy in waiting) enemy.gameObject.AddComponent<WaitUntilPlayerArrives>();
        var pile = Resources.Load<GameObject>(EnemyProps.ZombiePile);
        if (pile != null)
        {
            var p = EngineObject.Instantiate(pile, new Vector3(-8f, TestRoom.StoreyHeight, 0f), Quaternion.identity);
            var zombies = p.GetComponent<ZombiePile>()!;
            zombies._xRange = 3f;
            zombies._xInterval = 2f;
            zombies._rows = 1;
        }
        var cradle = Resources.Load<GameObject>(EnemyProps.Cradle);
        if (cradle != null) EngineObject.Instantiate(cradle, new Vector3(5f, 0.15f, 0f), Quaternion.identity);
    }
}

/// <summary>Scans the path-finding grid over the test room's two storeys once the room's colliders are awake. The
/// grid's plane runs through the ladder's depth so that the ladder's volume is found.</summary>
public class RoomNavigation : Behaviour
{
    public Vector3 center = new(0f, 3.5f, 0.5f);
    public int width = 60;
    public int depth = 20;

    protected override void Start()
    {
        var graph = Pathfinding.graph;
        graph.center = center;
        graph.width = width;
        graph.depth = depth;
        graph.nodeSize = 0.5f;
        graph.probe = new PhysicsGridProbe(LayerMasks.Ground, LayerMasks.OneWayPlatform, LayerMasks.Ladder);
        Pathfinding.Scan();
    }
}
