/// <summary>
/// The floor templates of the building: a storey of office 25 units wide with its floor slab (ladder holes covered
/// by one-way platforms), outer walls, a back wall with windows, a hero elevator and an enemy elevator, a ladder to
/// the floor above and markers for workers and props. Styles colour the kinds (lobby, office, basement, nightmare,
/// rooftop, boss arena).
/// </summary>
public static class FloorTemplates
{
    public const string Folder = "Floors/Templates/";
    public const string Lobby = Folder + "Lobby";
    /// <summary>The lobby when two play: its welcome brings twice the workers.</summary>
    public const string LobbyTwoPlayers = Folder + "Lobby Two Players";
    /// <summary>The lobby of the test buildings: a lift key at the heroes' elevator opens it at a touch, so a test of the
    /// floor above starts at once.</summary>
    public const string TestLobby = Folder + "Test Lobby";
    public const string OfficeA = Folder + "Office A";
    public const string OfficeB = Folder + "Office B";
    public const string BasementA = Folder + "Basement A";
    public const string BasementB = Folder + "Basement B";
    public const string NightmareA = Folder + "Nightmare A";
    public const string NightmareB = Folder + "Nightmare B";
    public const string NightmareLobby = Folder + "Nightmare Lobby";
    public const string Rooftop = Folder + "Rooftop";
    public const string BossArena = Folder + "Boss Arena";
    public const string BossReception = Folder + "Boss Reception";
    public const string BossFinale = Folder + "Boss Finale";
    /// <summary>The last floor of the basement: no way up, a door out that lights once the basement is cleared.</summary>
    public const string BasementExit = Folder + "Basement Exit";
    public const string LadderCeilingFill = Folder + "Ladder Ceiling Fill";
    public const string WaterCoolerProp = "Floors/Props/Water Cooler";
    public const string LiftRideSound = "Sounds/Building/Lift Ride";
    /// <summary>Two cardboard boxes stacked against an outer wall.</summary>
    public const string BoxStackProp = "Floors/Props/Box Stack";
    /// <summary>A cardboard box with two water bottles on it.</summary>
    public const string BottleBoxProp = "Floors/Props/Bottle Box";
    /// <summary>The enemy the floors bring until the enemy kinds supply their own.</summary>
    public const string StandInEnemy = "Floors/Enemies/Office Worker";
    /// <summary>The enemy kinds' templates the building brings once they exist (the stand-in otherwise).</summary>
    public const string BasicEnemy = "Enemies/BasicEnemy";
    public const string RangedEnemy = "Enemies/RangedEnemy";
    public const string BigGuyEnemy = "Enemies/BigGuyEnemy";

    /// <summary>The first of the template paths that is registered, or the stand-in enemy.</summary>
    public static GameObject? EnemyTemplate(params string[] paths)
    {
        foreach (var path in paths)
            if (Templates.IsRegistered(path) && Resources.Load<GameObject>(path) is { } t) return t;
        return Resources.Load<GameObject>(StandInEnemy);
    }

    /// <summary>The characters of the enemy kinds (by asset name), used in turn; a kind without a template brings the basic enemy.</summary>
    private static CharacterMovement?[] FloorEnemies(params string[] kinds)
    {
        if (kinds.Length == 0) kinds = new[] { "BasicEnemy" };
        var list = new List<CharacterMovement?>();
        foreach (var kind in kinds)
        {
            var t = EnemyTemplate("Enemies/" + kind, BasicEnemy);
            var m = t != null ? t.GetComponent<CharacterMovement>() : null;
            if (m != null) list.Add(m);
        }
        return list.ToArray();
    }

    public const float HalfWidth = 12f;
    public const float StoreyHeight = 4f;
    /// <summary>The two places a ladder may stand; every slab has a covered hole at both.</summary>
    public const float LadderX = 10.2f;
    public const float ElevatorX = 6.5f;
    /// <summary>Height of an elevator's anchor above its floor (riders' bodies land there).</summary>
    public const float ElevatorHeight = 1.3f;
    public const float SlabThickness = 0.4f;
    /// <summary>Distance of the edge props from the middle: between the elevators and the ladder places.</summary>
    public const float EdgePropX = 8.9f;
    public const float BackWallZ = 2.2f;

    public sealed class Style
    {
        public string name = "";
        public Color floor, wall, backWall, trim, window;
        public bool hasWindows = true;
        public bool spawnsThroughWindows;
        public int windowEnemies = 2;
        /// <summary>The enemy kinds that climb in through the windows, in turn.</summary>
        public string[] windowKinds = { "BasicEnemy" };
    }

    public static readonly Style LobbyStyle = new()
    {
        name = "Lobby", floor = new(0.42f, 0.4f, 0.38f, 1f), wall = new(0.72f, 0.7f, 0.64f, 1f),
        backWall = new(0.82f, 0.78f, 0.68f, 1f), trim = new(0.3f, 0.32f, 0.36f, 1f), window = new(0.55f, 0.75f, 0.92f, 1f),
    };
    public static readonly Style OfficeStyle = new()
    {
        name = "Office", floor = new(0.36f, 0.4f, 0.46f, 1f), wall = new(0.7f, 0.72f, 0.74f, 1f),
        backWall = new(0.78f, 0.8f, 0.76f, 1f), trim = new(0.26f, 0.3f, 0.38f, 1f), window = new(0.5f, 0.72f, 0.9f, 1f),
        spawnsThroughWindows = true, windowKinds = new[] { "BasicEnemy", "NinjaEnemy" },
    };
    public static readonly Style BasementStyle = new()
    {
        name = "Basement", floor = new(0.3f, 0.3f, 0.3f, 1f), wall = new(0.45f, 0.44f, 0.42f, 1f),
        backWall = new(0.5f, 0.48f, 0.44f, 1f), trim = new(0.6f, 0.5f, 0.2f, 1f), window = new(0.2f, 0.22f, 0.25f, 1f),
        hasWindows = false,
    };
    public static readonly Style NightmareStyle = new()
    {
        name = "Nightmare", floor = new(0.2f, 0.14f, 0.18f, 1f), wall = new(0.34f, 0.2f, 0.24f, 1f),
        backWall = new(0.3f, 0.16f, 0.2f, 1f), trim = new(0.6f, 0.1f, 0.12f, 1f), window = new(0.35f, 0.08f, 0.12f, 1f),
        spawnsThroughWindows = true, windowEnemies = 3, windowKinds = new[] { "NinjaEnemy", "AxeEnemy", "BasicEnemy" },
    };
    public static readonly Style RooftopStyle = new()
    {
        name = "Rooftop", floor = new(0.4f, 0.42f, 0.4f, 1f), wall = new(0.5f, 0.52f, 0.5f, 1f),
        backWall = new(0.45f, 0.5f, 0.55f, 1f), trim = new(0.7f, 0.55f, 0.2f, 1f), window = new(0.6f, 0.78f, 0.95f, 1f),
    };

    [RegistersContent]
    public static void Register()
    {
        Templates.Register(Lobby, () => BuildFloor("Lobby", LobbyStyle, ladderLeft: true, firstFloor: true));
        Templates.Register(LobbyTwoPlayers, () => BuildFloor("Lobby Two Players", LobbyStyle, ladderLeft: true, firstFloor: true, welcomeEnemies: 4));
        Templates.Register(TestLobby, BuildTestLobby);
        Templates.Register(OfficeA, () => BuildFloor("Office A", OfficeStyle, ladderLeft: true));
        Templates.Register(OfficeB, () => BuildFloor("Office B", OfficeStyle, ladderLeft: false));
        Templates.Register(BasementA, () => BuildFloor("Basement A", BasementStyle, ladderLeft: true));
        Templates.Register(BasementB, () => BuildFloor("Basement B", BasementStyle, ladderLeft: false));
        Templates.Register(BasementExit, () => BuildFloor("Basement Exit", BasementStyle, ladderLeft: true, exitDoor: true));
        Templates.Register(NightmareA, () => BuildFloor("Nightmare A", NightmareStyle, ladderLeft: true));
        Templates.Register(NightmareB, () => BuildFloor("Nightmare B", NightmareStyle, ladderLeft: false));
        Templates.Register(NightmareLobby, () => BuildFloor("Nightmare Lobby", NightmareStyle, ladderLeft: true, firstFloor: true));
        Templates.Register(Rooftop, () => BuildFloor("Rooftop", RooftopStyle, ladderLeft: true, rooftop: true));
        Templates.Register(BossArena, () => BuildFloor("Boss Arena", OfficeStyle, ladderLeft: true, storeys: 2, boss: "Enemies/ManagerBoss"));
        Templates.Register(BossReception, () => BuildFloor("Boss Reception", LobbyStyle, ladderLeft: false, storeys: 2,
            boss: "Enemies/SecurityGuardBoss"));
        Templates.Register(BossFinale, () => BuildFloor("Boss Finale", NightmareStyle, ladderLeft: true, storeys: 2, boss: "Enemies/HugeBoss"));
        Templates.Register(LadderCeilingFill, () => BuildCeilingFill(OfficeStyle));
        // each style closes a hidden ladder's hole in its own floor colour
        foreach (var style in new[] { LobbyStyle, OfficeStyle, BasementStyle, NightmareStyle, RooftopStyle })
        {
            var st = style;
            Templates.Register(CeilingFillOf(st), () => BuildCeilingFill(st));
        }
        Templates.Register(WaterCoolerProp, BuildWaterCooler);
        Templates.Register(BoxStackProp, () => PropGroup("Box Stack", (PropTemplates.Box, new Vector3(0f, 0f, 0f)),
            (PropTemplates.Box, new Vector3(0.05f, 0.52f, 0f))));
        Templates.Register(BottleBoxProp, () => PropGroup("Bottle Box", (PropTemplates.Box, new Vector3(0f, 0f, 0f)),
            (PropTemplates.Bottle, new Vector3(-0.14f, 0.52f, 0f)), (PropTemplates.Bottle, new Vector3(0.14f, 0.52f, 0f))));
        Templates.Register(StandInEnemy, BuildStandInEnemy);
    }

    // ---- materials, shared per colour so the floors draw instanced

    private static readonly Dictionary<(Color, bool), Material> s_materials = new();

    static FloorTemplates()
    {
        EngineLoop.ResetState += s_materials.Clear;
    }

    public static Material Paint(Color colour, bool glow = false)
    {
        if (s_materials.TryGetValue((colour, glow), out var m) && m) return m;
        m = new Material(Shader.standard) { name = "Building " + colour, color = colour };
        if (glow) m.SetColor("_EmissionColor", colour * 0.9f);
        s_materials[(colour, glow)] = m;
        return m;
    }

    public static GameObject Block(GameObject parent, string name, Vector3 localCentre, Vector3 size, Material material, int layer,
        bool collider = true)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localCentre;
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        if (collider) go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    private static Transform Marker(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        return go.transform;
    }

    // ---- a floor

    public static GameObject BuildFloor(string name, Style style, bool ladderLeft, bool firstFloor = false, bool rooftop = false,
        int storeys = 1, string? boss = null, int welcomeEnemies = 2, bool exitDoor = false)
    {
        float height = StoreyHeight * storeys;
        var root = new GameObject(name);
        var holder = root.AddComponent<FloorHolder>();
        holder.height = height;
        holder._ladderCeilingFill = Resources.Load<GameObject>(CeilingFillOf(style)) ?? Resources.Load<GameObject>(LadderCeilingFill);

        var floorPaint = Paint(style.floor);
        var wallPaint = Paint(style.wall);
        var backPaint = Paint(style.backWall);
        var trimPaint = Paint(style.trim);

        // the slab: its top at the floor's base. Above the lobby every slab has holes at both ladder places; the floor
        // below fills them from its top: a one-way cover over its own ladder, solid floor over the other place
        float slabY = -SlabThickness * 0.5f, slabDepth = 6.6f, slabZ = 1.1f;
        float hole = 0.8f, outer = HalfWidth + 0.5f;
        if (firstFloor) SlabPiece(root, floorPaint, -outer, outer, slabY, slabDepth, slabZ);
        else
        {
            SlabPiece(root, floorPaint, -outer, -LadderX - hole, slabY, slabDepth, slabZ);
            SlabPiece(root, floorPaint, -LadderX + hole, LadderX - hole, slabY, slabDepth, slabZ);
            SlabPiece(root, floorPaint, LadderX + hole, outer, slabY, slabDepth, slabZ);
        }
        bool hasLadder = !rooftop && !exitDoor && storeys == 1;
        float ownLadderX = ladderLeft ? -LadderX : LadderX;
        if (!rooftop)
            foreach (float x in new[] { -LadderX, LadderX })
            {
                if (hasLadder && x == ownLadderX)
                {
                    var cover = Block(root, "Ladder Hole Cover", new Vector3(x, height - 0.1f, 0f), new Vector3(hole * 2f, 0.2f, 2f), trimPaint,
                        Layer.OneWayPlatform);
                    cover.AddComponent<OneWayPlatform>();
                    Block(root, "Ladder Hole Back", new Vector3(x, height + slabY, 2.7f), new Vector3(hole * 2f, SlabThickness, 3f), floorPaint,
                        Layer.Ground);
                }
                else Block(root, "Hole Plug", new Vector3(x, height + slabY, slabZ), new Vector3(hole * 2f, SlabThickness, slabDepth), floorPaint,
                    Layer.Ground);
            }

        // the top floor of a block closes its ceiling itself (the hole plugs fill the ladder places)
        if (exitDoor)
        {
            float top = height + slabY;
            SlabPiece(root, floorPaint, -outer, -LadderX - hole, top, slabDepth, slabZ);
            SlabPiece(root, floorPaint, -LadderX + hole, LadderX - hole, top, slabDepth, slabZ);
            SlabPiece(root, floorPaint, LadderX + hole, outer, top, slabDepth, slabZ);
            BuildExitDoor(root, style, new Vector3(0f, 0f, ExitDoorZ));
        }

        // outer walls, full height; a rooftop has only a low parapet
        float wallHeight = rooftop ? 1.1f : height;
        foreach (float side in new[] { -1f, 1f })
        {
            Block(root, side < 0 ? "Left Wall" : "Right Wall", new Vector3(side * (HalfWidth + 0.5f), wallHeight * 0.5f, slabZ),
                new Vector3(1f, wallHeight, slabDepth), wallPaint, Layer.Ground);
            if (!rooftop && style.hasWindows)
                Block(root, "Side Window", new Vector3(side * (HalfWidth - 0.02f), height * 0.55f, 0.6f), new Vector3(0.04f, 1.8f, 2.2f),
                    Paint(style.window, true), Layer.Default, collider: false);
        }
        // on a rooftop the walls stop short: an invisible rail keeps the fight on the roof
        if (rooftop)
            foreach (float side in new[] { -1f, 1f })
            {
                var rail = new GameObject("Roof Rail") { layer = Layer.Ground };
                rail.transform.SetParent(root.transform, false);
                rail.transform.localPosition = new Vector3(side * (HalfWidth + 0.5f), 3f, slabZ);
                rail.AddComponent<BoxCollider>().size = new Vector3(1f, 6f, slabDepth);
            }

        // elevators: the heroes' one first (the floor's elevator), then the one enemies come out of
        float heroElevatorX = ladderLeft ? ElevatorX : -ElevatorX;
        // on the rooftop the last fight comes out of the exit elevator, which holds its exit check until it is over
        GameObject elevatorParent = root;
        DelayedSpawnEnemies? finalFight = null;
        if (rooftop)
        {
            elevatorParent = new GameObject("Final Fight");
            elevatorParent.transform.SetParent(root.transform, false);
            finalFight = elevatorParent.AddComponent<DelayedSpawnEnemies>();
        }
        var heroElevator = BuildElevator(elevatorParent, "Elevator", heroElevatorX, style, forHeroes: true);
        if (finalFight != null)
        {
            finalFight._delay = 1f;
            finalFight._enemyCount = 3;
            finalFight._spawnRate = 0.7f;
            finalFight._spawnOutElevator = heroElevator;
            finalFight._spawnPositions = new Transform?[] { Marker(elevatorParent, "Out Of The Elevator", new Vector3(heroElevatorX, 1.2f, 0f)) };
            finalFight._enemyPrefabs = FloorEnemies();
        }
        var enemyElevator = BuildElevator(root, "Enemy Elevator", -heroElevatorX, style, forHeroes: false);
        if (rooftop)
        {
            heroElevator._becomeExitWhenAllEnemiesDead = true;
            heroElevator.LightLamp = BuildExitLamp(heroElevator);
        }
        if (firstFloor) heroElevator._becomeHighestElevator = true;

        // the back wall, with openings for the two elevators and windows between them
        BuildBackWall(root, style, height, new[] { heroElevatorX, -heroElevatorX }, rooftop);

        // spawn points at both elevators
        foreach (var e in new[] { heroElevator, enemyElevator })
        {
            var point = new GameObject("Enemy Spawn Point");
            point.transform.SetParent(root.transform, false);
            point.transform.localPosition = new Vector3(e.transform.localPosition.x, 1.2f, 0f);
            point.AddComponent<EnemySpawnPoint>()._elevator = e;
        }

        // the ladder up (not on a rooftop)
        if (hasLadder)
            TestRoom.BuildLadder(root, new Vector3(ownLadderX, 0f, 0.6f), height).transform.SetParent(root.transform, true);

        // markers for workers and props
        holder._workerDummies = new Transform?[]
        {
            Marker(root, "Worker", new Vector3(-3f, 0f, 0f)), Marker(root, "Worker", new Vector3(3f, 0f, 0f)),
        };
        // edge props stand in the fighting plane towards the ends of the floor, short of the ladder places
        holder._leftEdgeDummies = new Transform?[] { Marker(root, "Left Edge Prop", new Vector3(-EdgePropX, 0.02f, 0f)) };
        holder._rightEdgeDummies = new Transform?[] { Marker(root, "Right Edge Prop", new Vector3(EdgePropX, 0.02f, 0f)) };
        holder._standaloneDummies = new Transform?[] { Marker(root, "Standalone Prop", new Vector3(0f, 0f, 1.4f)) };

        // where presents appear, and a health present for a hero who has stayed a while on the floor badly hurt
        foreach (float x in new[] { -3.5f, 3.5f })
            Marker(root, "Present Spawn Point", new Vector3(x, 0.6f, 0f)).gameObject.AddComponent<BonusPresentSpawnPoint>();
        if (!firstFloor && !rooftop)
        {
            var present = root.AddComponent<DelayedSpawnPresent>();
            present._delay = 14f;
            present._onlySpawnIfSeriouslyHurt = true;
            present._forceSpawnHealth = true;
        }

        // the progression's promotion door against the back wall; the roof has none, so a bar filled up there waits
        // for a floor with a door, and its last fight brings no promotion presents
        if (!rooftop) ProgressionFloorProps.AddDoor(root, ladderLeft);
        FloorDecor.Add(root, style, height, firstFloor, rooftop, heroElevator, enemyElevator);
        holder._canRevealPromotionDoor = !rooftop;
        holder._canSpawnPromotionPresents = !rooftop;
        // the basement's exit door stands where the chest would
        if (!rooftop && !firstFloor && !exitDoor) ProgressionFloorProps.AddBonusChest(root, ladderLeft);

        // the lobby's welcome: workers step out of the enemy elevator soon after the heroes arrive
        if (firstFloor)
        {
            var welcome = new GameObject("Welcome Spawner");
            welcome.transform.SetParent(root.transform, false);
            var w = welcome.AddComponent<DelayedSpawnEnemies>();
            w._delay = 2f;
            w._enemyCount = welcomeEnemies;
            w._spawnRate = 0.9f;
            w._spawnOutElevator = enemyElevator;
            w._spawnPositions = new Transform?[] { Marker(welcome, "Out Of The Enemy Elevator", new Vector3(-heroElevatorX, 1.2f, 0f)) };
            w._enemyPrefabs = FloorEnemies();
            // the street in front of the building
            Block(root, "Street", new Vector3(0f, -3f, 1f), new Vector3(80f, 5.2f, 30f), Paint(new Color(0.3f, 0.31f, 0.33f, 1f)), Layer.Ground);
        }

        if (boss != null) AddBossFight(root, boss, enemyElevator);

        // a higher salary makes the office fight back: each level from the second brings more workers out of the enemy
        // elevator a while after the heroes arrive (a spawner below its level counts as finished at once)
        if (!firstFloor && !rooftop && boss == null && !exitDoor)
            foreach (var (level, count, delay, kinds) in SalarySpawns)
            {
                var extra = new GameObject("Salary Spawner " + level);
                extra.transform.SetParent(root.transform, false);
                var e = extra.AddComponent<DelayedSpawnEnemies>();
                e._requireDifficulty = level;
                e._delay = delay;
                e._enemyCount = count;
                e._spawnRate = 0.8f;
                e._spawnOutElevator = enemyElevator;
                e._spawnPositions = new Transform?[] { Marker(extra, "Out Of The Enemy Elevator", new Vector3(-heroElevatorX, 1.2f, 0f)) };
                e._enemyPrefabs = FloorEnemies(kinds);
            }

        // enemies climbing in through the windows once the hero arrives
        if (style.spawnsThroughWindows && !rooftop)
        {
            var spawner = new GameObject("Window Spawner");
            spawner.transform.SetParent(root.transform, false);
            spawner.transform.localPosition = new Vector3(0f, 0.5f, 0f);
            var s = spawner.AddComponent<DelayedSpawnEnemies>();
            s._delay = 1.5f;
            s._enemyCount = style.windowEnemies;
            s._spawnRate = 0.8f;
            s._spawnPositions = new Transform?[]
            {
                Marker(spawner, "Left Window", new Vector3(-HalfWidth + 1.2f, 1.7f, 0f)),
                Marker(spawner, "Right Window", new Vector3(HalfWidth - 1.2f, 1.7f, 0f)),
            };
            s._startVelocity = new Vector3(3f, 1.5f, 0f);
            s._enemyPrefabs = FloorEnemies(style.windowKinds);
        }
        return root;
    }

    static GameObject BuildTestLobby()
    {
        var root = BuildFloor("Test Lobby", LobbyStyle, ladderLeft: true, firstFloor: true);
        var elevator = root.GetComponentInChildren<Elevator>(true)!;
        var key = new GameObject("Lift Key") { layer = Layer.Collectible };
        key.transform.SetParent(root.transform, false);
        key.transform.localPosition = new Vector3(elevator.transform.localPosition.x, 1f, 0f);
        var box = key.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.2f, 2f, 0.6f);
        Block(key, "Key Card", new Vector3(0f, 0.3f, 0.5f), new Vector3(0.3f, 0.2f, 0.04f), Paint(new Color(0.95f, 0.8f, 0.2f, 1f), true),
            Layer.Default, collider: false);
        // the arrival elevator is the floor above's, linked when the building grows
        key.AddComponent<ElevatorOpenTrigger>()._elevator = elevator;
        return root;
    }

    /// <summary>
    /// A boss waiting on the floor until the heroes arrive, and waves of workers out of the enemy elevator while he
    /// lives: one at a time above half his health, two below.
    /// </summary>
    private static void AddBossFight(GameObject root, string bossPath, Elevator enemyElevator)
    {
        if (!Templates.IsRegistered(bossPath) || Resources.Load<GameObject>(bossPath) is not { } template) return;
        var boss = EngineObject.Instantiate(template, root.transform);
        boss.name = template.name;
        boss.transform.localPosition = new Vector3(3f, 0f, 0f);
        if (boss.GetComponent<CharacterMovement>() is { } movement) movement._facingDirection = -1;
        if (boss.GetComponent<WaitUntilPlayerArrives>() == null) boss.AddComponent<WaitUntilPlayerArrives>();

        var go = new GameObject("Boss Waves");
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var waves = go.AddComponent<SpawnWavesOfEnemies>();
        waves._untilDead = boss.GetComponent<Health>();
        waves._delay = 3f;
        waves._spawnOutElevator = enemyElevator;
        waves._spawnPositions = new Transform?[] { Marker(go, "Out Of The Enemy Elevator", new Vector3(enemyElevator.transform.localPosition.x, 1.2f, 0f)) };
        var workers = FloorEnemies();
        waves._enemyWaves = new[]
        {
            new EnemyWaveData { name = "Early", count = 1, whileNormalizedHealthAbove = 0.5f, whileNormalizedHealthBelow = 1f, delay = 8f, enemyPrefabs = workers },
            new EnemyWaveData { name = "Late", count = 2, whileNormalizedHealthAbove = 0f, whileNormalizedHealthBelow = 0.5f, delay = 8f, enemyPrefabs = workers },
        };
    }

    private static void SlabPiece(GameObject root, Material paint, float x0, float x1, float y, float depth, float z) =>
        Block(root, "Slab", new Vector3((x0 + x1) * 0.5f, y, z), new Vector3(x1 - x0, SlabThickness, depth), paint, Layer.Ground);

    private static void BuildBackWall(GameObject root, Style style, float height, float[] openings, bool rooftop)
    {
        var paint = Paint(style.backWall);
        float doorTop = 2.8f, halfOpening = 1.6f;
        var cuts = new List<float>(openings);
        cuts.Sort();
        float x = -HalfWidth;
        float wallH = rooftop ? 3.2f : height;
        foreach (float c in cuts)
        {
            Block(root, "Back Wall", new Vector3((x + c - halfOpening) * 0.5f, wallH * 0.5f, BackWallZ),
                new Vector3(c - halfOpening - x, wallH, 0.3f), paint, Layer.Default, collider: false);
            Block(root, "Back Wall Above Elevator", new Vector3(c, (doorTop + wallH) * 0.5f, BackWallZ),
                new Vector3(halfOpening * 2f, wallH - doorTop, 0.3f), paint, Layer.Default, collider: false);
            x = c + halfOpening;
        }
        Block(root, "Back Wall", new Vector3((x + HalfWidth) * 0.5f, wallH * 0.5f, BackWallZ),
            new Vector3(HalfWidth - x, wallH, 0.3f), paint, Layer.Default, collider: false);
        // a skirting strip and windows on the view of the city
        Block(root, "Skirting", new Vector3(0f, 0.1f, BackWallZ - 0.17f), new Vector3(HalfWidth * 2f, 0.2f, 0.04f), Paint(style.trim),
            Layer.Default, collider: false);
        if (!style.hasWindows || rooftop) return;
        var glass = Paint(style.window, true);
        foreach (float wx in new[] { -9.5f, 0f, 9.5f })
            Block(root, "Window", new Vector3(wx, 2.1f, BackWallZ - 0.17f), new Vector3(2.6f, 1.5f, 0.04f), glass, Layer.Default,
                collider: false);
    }

    /// <summary>An elevator set into the back wall at x: doors, glowing frame, cabin, open light, enter trigger and press sign.</summary>
    public static Elevator BuildElevator(GameObject floor, string name, float x, Style style, bool forHeroes)
    {
        var go = new GameObject(name);
        go.transform.SetParent(floor.transform, false);
        go.transform.localPosition = new Vector3(x, ElevatorHeight, BackWallZ);
        var elevator = go.AddComponent<Elevator>();

        var doorPaint = Paint(new Color(0.62f, 0.64f, 0.68f, 1f));
        var framePaint = Paint(style.trim);
        var d0 = Block(go, "Door Left", new Vector3(-0.7f, 0f, -0.2f), new Vector3(1.38f, 2.6f, 0.08f), doorPaint, Layer.Default, collider: false);
        var d1 = Block(go, "Door Right", new Vector3(0.7f, 0f, -0.2f), new Vector3(1.38f, 2.6f, 0.08f), doorPaint, Layer.Default, collider: false);
        elevator.doors = new GameObject?[] { d0, d1 };

        var top = Block(go, "Frame Top", new Vector3(0f, 1.45f, -0.22f), new Vector3(3.3f, 0.3f, 0.12f), framePaint, Layer.Default, collider: false);
        var left = Block(go, "Frame Left", new Vector3(-1.55f, -0.05f, -0.22f), new Vector3(0.2f, 2.7f, 0.12f), framePaint, Layer.Default, collider: false);
        var right = Block(go, "Frame Right", new Vector3(1.55f, -0.05f, -0.22f), new Vector3(0.2f, 2.7f, 0.12f), framePaint, Layer.Default, collider: false);
        elevator._rendererStrongGlow = new Renderer?[] { top.GetComponent<MeshRenderer>() };
        elevator._rendererMildGlow = new Renderer?[] { left.GetComponent<MeshRenderer>(), right.GetComponent<MeshRenderer>() };
        elevator._materialStrongGlow = Paint(new Color(1f, 0.85f, 0.35f, 1f), glow: true);
        elevator._materialMildGlow = Paint(new Color(0.95f, 0.7f, 0.3f, 1f), glow: true);

        var cabinPaint = Paint(new Color(0.5f, 0.46f, 0.4f, 1f));
        var back = Block(go, "Cabin Back", new Vector3(0f, 0f, 2f), new Vector3(2.9f, 2.6f, 0.1f), cabinPaint, Layer.Default, collider: false);
        var cl = Block(go, "Cabin Left", new Vector3(-1.45f, 0f, 1f), new Vector3(0.1f, 2.6f, 2f), cabinPaint, Layer.Default, collider: false);
        var cr = Block(go, "Cabin Right", new Vector3(1.45f, 0f, 1f), new Vector3(0.1f, 2.6f, 2f), cabinPaint, Layer.Default, collider: false);
        Block(go, "Cabin Ceiling", new Vector3(0f, 1.35f, 1f), new Vector3(2.9f, 0.1f, 2f), cabinPaint, Layer.Default, collider: false);
        elevator._interiorWalls = new MeshRenderer?[] { back.GetComponent<MeshRenderer>(), cl.GetComponent<MeshRenderer>(), cr.GetComponent<MeshRenderer>() };
        elevator._glowMaterial = Paint(new Color(1f, 0.9f, 0.6f, 1f), glow: true);
        elevator._noGlowMaterial = cabinPaint;

        var lightGo = new GameObject("Open Glow");
        lightGo.transform.SetParent(go.transform, false);
        lightGo.transform.localPosition = new Vector3(0f, 0.8f, -1.2f);
        var light = lightGo.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.82f, 0.45f, 1f);
        light.intensity = 1.6f;
        light.range = 5f;
        elevator._openGlow = light;

        elevator._openDoorSound = Resources.Load<EffectSoundBank>("Sounds/ElevatorBell");
        elevator._closeDoorSound = Resources.Load<EffectSoundBank>("Sounds/Door");
        elevator._rideSound = Resources.Load<SequenceSoundBank>(LiftRideSound);

        if (forHeroes)
        {
            var trigger = new GameObject("Enter Trigger") { layer = Layer.Collectible };
            trigger.transform.SetParent(go.transform, false);
            trigger.transform.localPosition = new Vector3(0f, -0.3f, -1.0f);
            var box = trigger.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2f, 2f, 0.6f);
            var enter = trigger.AddComponent<ElevatorEnterTrigger>();
            enter._elevator = elevator;
            enter._pressKeySign = PressSign(trigger, new Vector3(0f, 2.3f, -0.5f));
            elevator._enterElevatorTrigger = trigger;
        }
        return elevator;
    }

    public const float ExitDoorZ = 2.0f;

    /// <summary>The extra enemies of the higher salary levels: (least level, count, seconds after the heroes arrive, kinds in turn).</summary>
    public static readonly (int level, int count, float delay, string[] kinds)[] SalarySpawns =
    {
        (1, 2, 5f, new[] { "BasicEnemy", "AxeEnemy" }),
        (2, 2, 9f, new[] { "EgoEnemy", "BasicEnemy" }),
        (3, 3, 13f, new[] { "BigGuyEnemy", "FatEnemy", "MachineGunEnemy" }),
    };

    /// <summary>
    /// The door out of a level, against the back wall: dark until no enemy is left, then its frame glows, its sign
    /// turns warm and the lit door (which carries the touch trigger) appears; a hero who touches it moves the run on.
    /// </summary>
    public static TriggerDoor BuildExitDoor(GameObject floor, Style style, Vector3 local)
    {
        var go = new GameObject("Exit Door");
        go.transform.SetParent(floor.transform, false);
        go.transform.localPosition = local;
        var frame = Paint(style.trim);
        var top = Block(go, "Frame Top", new Vector3(0f, 2.55f, 0f), new Vector3(1.6f, 0.2f, 0.14f), frame, Layer.Default, collider: false);
        var left = Block(go, "Frame Left", new Vector3(-0.72f, 1.25f, 0f), new Vector3(0.16f, 2.5f, 0.14f), frame, Layer.Default, collider: false);
        var right = Block(go, "Frame Right", new Vector3(0.72f, 1.25f, 0f), new Vector3(0.16f, 2.5f, 0.14f), frame, Layer.Default, collider: false);
        Block(go, "Dark Door", new Vector3(0f, 1.22f, 0.02f), new Vector3(1.28f, 2.44f, 0.06f), Paint(new Color(0.22f, 0.22f, 0.24f, 1f)),
            Layer.Default, collider: false);

        var lit = new GameObject("Lit Door");
        lit.transform.SetParent(go.transform, false);
        Block(lit, "Open Doorway", new Vector3(0f, 1.22f, -0.01f), new Vector3(1.28f, 2.44f, 0.05f), Paint(new Color(1f, 0.88f, 0.6f, 1f), glow: true),
            Layer.Default, collider: false);
        var touch = new GameObject("Exit Trigger") { layer = Layer.Collectible };
        touch.transform.SetParent(lit.transform, false);
        touch.transform.localPosition = new Vector3(0f, 1.1f, -0.6f);
        var box = touch.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.2f, 2.2f, 1.2f);

        var signObject = new GameObject("Exit Sign");
        signObject.transform.SetParent(go.transform, false);
        signObject.transform.localPosition = new Vector3(0f, 2.95f, -0.05f);
        var sign = signObject.AddComponent<TextLabel>();
        sign.text = "EXIT";
        sign.fontSize = 40;
        sign.characterSize = 0.012f;
        sign.color = new Color(0.5f, 0.5f, 0.52f, 1f);

        // the touch trigger sits on the lit door, so the door can be used only once it is the exit
        var door = go.AddComponent<TriggerDoor>();
        door._activeDoor = lit;
        door._rendererStrongGlow = new Renderer?[] { top.GetComponent<MeshRenderer>() };
        door._rendererMildGlow = new Renderer?[] { left.GetComponent<MeshRenderer>(), right.GetComponent<MeshRenderer>() };
        door._materialStrongGlow = Paint(new Color(1f, 0.85f, 0.35f, 1f), glow: true);
        door._materialMildGlow = Paint(new Color(0.95f, 0.7f, 0.3f, 1f), glow: true);
        door._materialTextGlow = Paint(TriggerDoor.GlowTextColour, glow: true);
        door.text = sign;
        return door;
    }

    /// <summary>The lamp over the roof's exit elevator: dark until the last fight is over and the exit opens.</summary>
    private static GameObject BuildExitLamp(Elevator elevator)
    {
        var lamp = new GameObject("Exit Lamp");
        lamp.transform.SetParent(elevator.transform, false);
        lamp.transform.localPosition = new Vector3(0f, 1.95f, -0.3f);
        var green = new Color(0.35f, 1f, 0.45f, 1f);
        Block(lamp, "Exit Sign", Vector3.zero, new Vector3(1.3f, 0.42f, 0.1f), Paint(new Color(0.1f, 0.22f, 0.12f, 1f)), Layer.Default,
            collider: false);
        var label = new GameObject("Exit Text");
        label.transform.SetParent(lamp.transform, false);
        label.transform.localPosition = new Vector3(0f, 0f, -0.07f);
        var text = label.AddComponent<TextLabel>();
        text.text = "EXIT";
        text.fontSize = 40;
        text.characterSize = 0.012f;
        text.color = green;
        var glow = new GameObject("Exit Glow");
        glow.transform.SetParent(lamp.transform, false);
        glow.transform.localPosition = new Vector3(0f, -0.2f, -0.8f);
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = green;
        light.intensity = 2f;
        light.range = 6f;
        lamp.SetActive(false);
        return lamp;
    }

    public static string CeilingFillOf(Style style) => LadderCeilingFill + " " + style.name;

    private static GameObject BuildCeilingFill(Style style)
    {
        var go = new GameObject("Ladder Ceiling Fill");
        Block(go, "Fill", new Vector3(0f, 2.3f, 0f), new Vector3(1.6f, 0.4f, 2f), Paint(style.floor), Layer.Ground);
        return go;
    }

    /// <summary>Props placed together at one marker, each a copy of its template at its offset.</summary>
    private static GameObject PropGroup(string name, params (string template, Vector3 at)[] parts)
    {
        var go = new GameObject(name);
        foreach (var (path, at) in parts)
        {
            var template = Resources.Load<GameObject>(path);
            if (template == null) continue;
            var part = EngineObject.Instantiate(template, go.transform);
            part.name = template.name;
            part.transform.localPosition = at;
        }
        return go;
    }

    public const string DrinkWaterMove = "Floors/Moves/Drink Water";
    public const string CoolerKnockSound = "Floors/Sounds/Cooler Knock";
    public const string CoolerKnockEmptySound = "Floors/Sounds/Cooler Knock Empty";
    public const string CoolerGlugSound = "Floors/Sounds/Cooler Glug";

    /// <summary>
    /// A water cooler with two sips left of three: a hero presses melee at it to take a sip. It stands solid against
    /// the back of the room; knocked, it thuds while it holds water and booms hollow once empty.
    /// </summary>
    private static GameObject BuildWaterCooler()
    {
        var go = new GameObject("Water Cooler") { layer = Layer.Default };
        var solid = go.AddComponent<BoxCollider>();
        solid.size = new Vector3(0.45f, 1.5f, 0.45f);
        solid.center = new Vector3(0f, 0.75f, 0f);
        Block(go, "Stand", new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.9f, 0.45f), Paint(new Color(0.5f, 0.56f, 0.64f, 1f)), Layer.Default,
            collider: false);
        Block(go, "Bottle", new Vector3(0f, 1.2f, 0f), new Vector3(0.36f, 0.6f, 0.36f), Paint(new Color(0.55f, 0.75f, 0.92f, 1f)), Layer.Default,
            collider: false);
        var water = Block(go, "Water", new Vector3(0f, 1.2f, 0f), new Vector3(0.3f, 1f, 0.3f), Paint(new Color(0.25f, 0.55f, 0.95f, 1f), true),
            Layer.Default, collider: false);
        var fill = water.AddComponent<LiquidFill>();
        fill.fullHeight = 0.56f;
        fill.bottomY = 0.92f;
        go.AddComponent<ImpactSounds>().impactSounds = Resources.Load<ImpactSoundBank>(CoolerKnockSound);
        var cooler = go.AddComponent<WaterCooler>();
        cooler._emptyImpactSounds = Resources.Load<ImpactSoundBank>(CoolerKnockEmptySound);

        var trigger = new GameObject("Drink Trigger") { layer = Layer.Collectible };
        trigger.transform.SetParent(go.transform, false);
        trigger.transform.localPosition = new Vector3(0f, 1f, -1f);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.2f, 2f, 0.5f);
        var t = trigger.AddComponent<PlayerMovementTrigger>();
        t._usableGameObject = go;
        t._repeatable = true;
        t._movementState = Resources.Load<CharacterMovementState>(DrinkWaterMove);
        t._triggerSound = Resources.Load<EffectSoundBank>(CoolerGlugSound);
        t._pressKeySign = PressSign(trigger, new Vector3(0f, 1.1f, -0.2f));
        return go;
    }

    /// <summary>
    /// The "Press C" prompt over a spot the heroes use, hidden until asked for; with two players on the shared
    /// keyboard it names their use keys (E and Enter) instead.
    /// </summary>
    public static GameObject PressSign(GameObject parent, Vector3 local)
    {
        var sign = new GameObject("Press Sign");
        sign.transform.SetParent(parent.transform, false);
        sign.transform.localPosition = local;
        var label = sign.AddComponent<TextLabel>();
        label.text = "Press C";
        label.fontSize = 40;
        label.characterSize = 0.012f;
        label.color = new Color(1f, 0.9f, 0.5f, 1f);
        label.outlineColor = new Color(0.05f, 0.05f, 0.08f, 1f);
        var byPlayers = sign.AddComponent<PlayerCountText>();
        byPlayers.worldLabel = label;
        byPlayers.onePlayer = "Press C";
        byPlayers.twoPlayers = "Press E / Enter";
        sign.SetActive(false);
        return sign;
    }

    /// <summary>The office worker the floors bring: the humanoid enemy made to fight.</summary>
    private static GameObject BuildStandInEnemy()
    {
        var go = HumanoidTemplate.BuildCharacter("Office Worker", FactionType.Enemy);
        var movement = FightRoom.Equip(go, FactionType.Enemy, FightRoom.EnemyMaxHealth);
        movement.attackState = Resources.Load<CharacterMovementState>(FightRoom.EnemyPunchMove);
        return go;
    }
}
