using Engine.UI;

/// <summary>
/// The short walks of the story, side-on, the hero walking right past a mark:
/// - before the job hunt: the office tower's windows at night ("OfficeWindowsScene"), then the walk to the job
///   centre on a jobless Monday ("Menu Scene Troops");
/// - after the nightmare: waking up in the dark ("UI TitleScene Dark"), then the real first morning at the office
///   ("OfficeScene"), whose elevator leads into the building.
/// Walking past the mark, ten seconds, or the skip button go on to the next scene; once the nightmare was passed,
/// Escape and the skip button skip ahead (before the job hunt to the mode room, after the nightmare into the building).
/// </summary>
public static class NarrativeScene
{
    public const string SceneName = SceneNames.MenuSceneTroops;
    public const float DoorX = 12f;

    /// <summary>One of the jobless crowd leaving the job centre: a bystander who walks left until he is out of sight.</summary>
    public const string JobSeeker = "Menu/Job Seeker";
    /// <summary>A colleague on the first morning who goes off into the back office as the hero comes in.</summary>
    public const string Colleague = "Menu/Colleague";
    /// <summary>What the colleague plays: the walk into the back of the office.</summary>
    public const string IntoTheOfficeMove = "Moves/Depth/Walk Into Background";
    /// <summary>Where the passage to the back office opens in the back wall (between the second and the third desk),
    /// and how wide it is: a walk into the background drifts sideways the way the walker happens to face.</summary>
    public const float BackDoorX = -2f, PassageWidth = 11f;
    /// <summary>A job advert blowing down the street; more and more of them land on the hero.</summary>
    public const string Leaflet = "Menu/Job Leaflet";
    /// <summary>The depth the crowd walks at, behind the hero's path.</summary>
    public const float CrowdZ = 1.4f;
    /// <summary>Where the crowd goes down into the underground, out of sight.</summary>
    public const float SubwayX = -11f;
    /// <summary>Nobody hurries away from the job centre.</summary>
    public const float SeekerSpeed = 3.5f;

    /// <summary>One walk: where it goes, where it skips to once the nightmare was passed, its look and its texts.</summary>
    public sealed class Walk
    {
        public string scene = "", next = "", skipTo = "";
        public Color sky, ground, sun = Color.white;
        public float sunIntensity = 1.1f;
        public string heading = "", line = "";
        public string hint = "Walk right (D or the right arrow)";
        public Color lineColour = MenuUI.Ink;
        public Action<GameObject> dress = _ => { };
    }

    /// <summary>The walks in the order of the story.</summary>
    public static readonly Walk[] Walks =
    {
        new()
        {
            scene = SceneNames.OfficeWindowsScene, next = SceneNames.MenuSceneTroops, skipTo = SceneNames.GameModeSelect,
            sky = new Color(0.05f, 0.07f, 0.16f, 1f), ground = new Color(0.22f, 0.23f, 0.27f, 1f), sun = new Color(0.6f, 0.68f, 1f, 1f), sunIntensity = 0.45f,
            heading = "SUNDAY, 11:48 PM", line = "Every lit window up there is somebody's job.\nNone of them is yours. Yet.", lineColour = MenuUI.Paper,
            dress = OfficeTower,
        },
        new()
        {
            scene = SceneNames.MenuSceneTroops, next = SceneNames.JobHunt, skipTo = SceneNames.GameModeSelect,
            sky = new Color(0.55f, 0.68f, 0.82f, 1f), ground = new Color(0.55f, 0.56f, 0.58f, 1f),
            heading = "MONDAY, 8:59 AM", line = "No job. No money. No coffee. Time to find work.",
            hint = "Walk right to the job centre (D or the right arrow)", dress = JobCentre,
        },
        new()
        {
            scene = SceneNames.UITitleSceneDark, next = SceneNames.OfficeScene, skipTo = SceneNames.BuildingScene,
            sky = new Color(0.02f, 0.02f, 0.04f, 1f), ground = new Color(0.2f, 0.17f, 0.16f, 1f), sun = new Color(0.55f, 0.6f, 0.9f, 1f), sunIntensity = 0.35f,
            heading = "...AND THEN THE ALARM WENT OFF", line = "6:00 AM. It was only a nightmare.\nToday is your first day at the office. For real.",
            lineColour = MenuUI.Paper, hint = "Get up and walk right (D or the right arrow)", dress = Bedroom,
        },
        new()
        {
            scene = SceneNames.OfficeScene, next = SceneNames.BuildingScene, skipTo = SceneNames.BuildingScene,
            sky = new Color(0.62f, 0.78f, 0.92f, 1f), ground = FloorTemplates.OfficeStyle.floor,
            heading = "FIRST DAY, 9:00 AM", line = "Same building. Same desks. The corner office is at the top.",
            hint = "Walk right to the elevator (D or the right arrow)", dress = Office,
        },
    };

    [RegistersContent]
    public static void Register()
    {
        foreach (var walk in Walks)
        {
            var w = walk;
            SceneManager.Register(w.scene, -1, _ => Build(w));
        }
        ResolutionScreen.Register();
        Templates.Register(JobSeeker, BuildJobSeeker);
        Templates.Register(Leaflet, BuildLeaflet);
        Templates.Register(Colleague, BuildColleague);
    }

    static GameObject BuildColleague()
    {
        var colleague = HumanoidTemplate.BuildCharacter("Colleague", FactionType.Neutral);
        colleague.AddComponent<PlayAnimation>().Setup(Resources.Load<CharacterMovementState>(IntoTheOfficeMove));
        return colleague;
    }

    static GameObject BuildJobSeeker()
    {
        var seeker = HumanoidTemplate.BuildCharacter("Job Seeker", FactionType.Neutral);
        seeker.GetComponent<CharacterInput>()!.left = true;
        var walker = seeker.GetComponent<CharacterMovement>()!;
        walker._movementSpeed = SeekerSpeed;
        walker._movementInjuredSpeed = SeekerSpeed;
        walker._facingDirection = -1;
        // their feet scuff the pavement; none of them slams into it
        foreach (var thud in seeker.GetComponentsInChildren<ImpactFloorSounds>(true)) thud.impactHardSounds = null;
        seeker.AddComponent<DestroyAtEdgeOfScreen>().XEdge = SubwayX;
        // a glum, hurried shuffle
        var dummy = seeker.transform.Find(HumanoidTemplate.DummyName);
        if (dummy != null) dummy.gameObject.AddComponent<AlterAnimationSpeed>().NewAnimationSpeed = 1.2f;
        return seeker;
    }

    static GameObject BuildLeaflet()
    {
        var leaflet = Primitives.Create(PrimitiveType.Cube, "Job Leaflet");
        leaflet.transform.localScale = new Vector3(0.42f, 0.02f, 0.3f);
        leaflet.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard) { name = "Leaflet", color = new Color(0.96f, 0.93f, 0.6f, 1f) };
        leaflet.AddComponent<BoxCollider>();
        var body = leaflet.AddComponent<Rigidbody>();
        body.mass = 0.05f;
        body.drag = 2f;
        body.angularDrag = 0.5f;
        // paper sails down slowly and lies in the street a while
        leaflet.AddComponent<LimitFallSpeed>().maxFallSpeed = -1.6f;
        leaflet.AddComponent<DestroyAfterTime>().time = 9f;
        return leaflet;
    }

    static void Build(Walk w)
    {
        Time.fixedDeltaTime = FightRoom.PhysicsStep;
        var set = new GameObject("Set");
        BodyScenes.Block(set, "Ground", new Vector3(4f, -0.5f, 0f), new Vector3(40f, 1f, 4f), w.ground, Layer.Ground);
        BodyScenes.Block(set, "Left End", new Vector3(-12.5f, 4f, 0f), new Vector3(1f, 9f, 4f), w.ground * 0.7f, Layer.Ground);
        BodyScenes.Block(set, "Right End", new Vector3(DoorX + 8.5f, 4f, 0f), new Vector3(1f, 9f, 4f), w.ground * 0.7f, Layer.Ground);
        w.dress(set);

        var cam = new GameObject("Main Camera") { tag = Tag.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = w.sky;
        cam.transform.position = new Vector3(-6f, 2.6f, -13f);
        var follow = cam.AddComponent<CameraXZFollow>();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = w.sun;
        sun.intensity = w.sunIntensity;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);

        var managers = MenuWorld.CombatManagers(1);
        managers.AddComponent<PlayerManager>();
        var wipe = new GameObject("Scene Wipe").AddComponent<SceneFadeOutWipe>();
        wipe._nextScene = new SceneReference(w.next);

        var template = Resources.Load<GameObject>(PlayerHeroTemplate.Path);
        GameObject? hero = null;
        if (template != null)
        {
            hero = EngineObject.Instantiate(template, new Vector3(-6f, 0f, 0f), Quaternion.identity);
            hero.name = "Hero";
        }
        follow.TrackingTransform = hero == null ? null : hero.GetComponent<CharacterMovement>() is { _rigidbody: { } torso } ? torso.transform : hero.transform;

        var story = new GameObject("Story");
        var walk = story.AddComponent<ChangeSceneAfterWalking>();
        walk._triggerX = DoorX;
        walk._nextScene = new SceneReference(w.next);
        walk._trackingTransform = hero == null ? null : hero.GetComponent<CharacterMovement>() is { _rigidbody: { } body } ? body.transform : hero.transform;
        story.AddComponent<SkipSceneAfterTime>();
        var esc = story.AddComponent<EscQuit>();
        esc.disableIfIntro = true;
        esc._nextScene = new SceneReference(w.skipTo);
        story.AddComponent<RestartScene>()._isNarrativeScene = true;

        var (canvas, events) = MenuUI.Screen("Story Canvas");
        MenuUI.Label("Heading", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1700f, 90f), w.heading, 72, MenuUI.Accent);
        MenuUI.Label("Line", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(1700f, 140f), w.line, 48, w.lineColour);
        MenuUI.Label("Hint", canvas.transform, new Vector2(0.5f, 0f), new Vector2(-150f, 80f), new Vector2(1300f, 60f), w.hint, 36, MenuUI.Paper);
        var skip = MenuUI.Button("Skip", canvas.transform, new Vector2(1f, 0f), new Vector2(-190f, 80f), new Vector2(300f, 90f), "SKIP", null, 40);
        var next = skip.gameObject.AddComponent<NextSceneButton>();
        next._nextScene = new SceneReference(w.next);
        next._skipToIfHasPassedNightmare = new SceneReference(w.skipTo);
        skip.onClick.AddListener(next.MouseSubmit);
        MenuSelection.Select(events, skip.gameObject);
    }

    static void Sign(GameObject parent, string text, Vector3 at, float size, Color colour)
    {
        var sign = new GameObject("Sign " + text);
        sign.transform.SetParent(parent.transform, false);
        sign.transform.position = at;
        BuildingScene.WorldLabel(sign, text, size, colour);
    }

    static Material Lit(Color colour)
    {
        var m = new Material(Shader.standard) { name = "Lit Window", color = colour * 0.5f };
        m.SetColor("_EmissionColor", colour);
        return m;
    }

    static void Glow(GameObject parent, string name, Vector3 centre, Vector3 size, Material material)
    {
        var go = BodyScenes.Block(parent, name, centre, size, Color.white, Layer.Default, collider: false);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
    }

    // ---- set dressing, one per walk

    /// <summary>The pavement at night under the office tower: a grid of windows, a few still lit.</summary>
    static void OfficeTower(GameObject set)
    {
        BodyScenes.Block(set, "Road", new Vector3(4f, -0.55f, -3f), new Vector3(40f, 1f, 2f), new Color(0.1f, 0.1f, 0.13f, 1f), Layer.Default, collider: false);
        BodyScenes.Block(set, "Tower", new Vector3(3f, 9f, 3.2f), new Vector3(22f, 20f, 0.4f), new Color(0.16f, 0.18f, 0.24f, 1f), Layer.Default, collider: false);
        var lit = Lit(new Color(1f, 0.88f, 0.55f, 1f));
        var dark = Lit(new Color(0.1f, 0.13f, 0.22f, 1f));
        var rng = new System.Random(8);
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 9; col++)
                Glow(set, "Window", new Vector3(-6.6f + col * 2.4f, 2.4f + row * 2.6f, 2.95f), new Vector3(1.5f, 1.6f, 0.05f),
                    rng.NextDouble() < 0.3 ? lit : dark);
        Sign(set, "CORNER OFFICE INC.", new Vector3(3f, 18.2f, 2.9f), 0.03f, MenuUI.Accent);
        for (int i = 0; i < 3; i++)
        {
            float x = -8f + 9f * i;
            BodyScenes.Block(set, "Lamp Post", new Vector3(x, 2f, 1.2f), new Vector3(0.12f, 4f, 0.12f), new Color(0.2f, 0.2f, 0.22f, 1f), Layer.Default, collider: false);
            Glow(set, "Lamp", new Vector3(x, 4.05f, 1.2f), new Vector3(0.5f, 0.2f, 0.3f), lit);
            var light = new GameObject("Lamp Light").AddComponent<Light>();
            light.transform.SetParent(set.transform, false);
            light.transform.position = new Vector3(x, 3.6f, 0.2f);
            light.type = LightType.Point;
            light.color = new Color(1f, 0.85f, 0.55f, 1f);
            light.range = 6f;
            light.intensity = 1.4f;
        }
    }

    /// <summary>A street of shops on a Monday morning, the job centre's door at the mark.</summary>
    static void JobCentre(GameObject set)
    {
        BodyScenes.Block(set, "Road", new Vector3(4f, -0.55f, -3f), new Vector3(40f, 1f, 2f), new Color(0.2f, 0.21f, 0.24f, 1f), Layer.Default, collider: false);
        BodyScenes.Block(set, "Shops", new Vector3(-1.5f, 3.5f, 2.2f), new Vector3(25f, 8f, 0.4f), new Color(0.62f, 0.5f, 0.42f, 1f), Layer.Default, collider: false);
        BodyScenes.Block(set, "Job Centre", new Vector3(DoorX + 4f, 4.5f, 2.2f), new Vector3(10f, 10f, 0.4f), new Color(0.78f, 0.76f, 0.7f, 1f), Layer.Default,
            collider: false);
        BodyScenes.Block(set, "Door", new Vector3(DoorX + 0.4f, 1.3f, 1.95f), new Vector3(1.6f, 2.6f, 0.1f), new Color(0.55f, 0.38f, 0.22f, 1f), Layer.Default,
            collider: false);
        Sign(set, "JOB CENTRE", new Vector3(DoorX + 0.4f, 3.4f, 1.8f), 0.02f, MenuUI.Accent);

        // the crowd leaving the job centre empty-handed, and the adverts blowing about
        var crowd = new GameObject("Crowd Spawner");
        crowd.transform.position = new Vector3(DoorX + 1f, 0f, CrowdZ);
        var troops = crowd.AddComponent<MenuTroopsSpawner>();
        troops._thing = Resources.Load<GameObject>(JobSeeker);
        troops._spawnRate = 2.2f;
        troops._rows = 3;
        troops._xDist = 1.5f;
        troops._spawnOffset = 1.8f;
        BodyScenes.Block(set, "Underground Entrance", new Vector3(SubwayX - 1.3f, 1.3f, CrowdZ - 0.55f), new Vector3(3f, 2.6f, 0.2f),
            new Color(0.24f, 0.3f, 0.5f, 1f), Layer.Default, collider: false);
        var adverts = new GameObject("Advert Spawner");
        adverts.transform.position = new Vector3(4f, 8f, 0f);
        var things = adverts.AddComponent<ThingSpawner>();
        things._thing = Resources.Load<GameObject>(Leaflet);
        things._spawnRate = 0.9f;
        things._xRange = 9f;
        things._aimForHeroIncrease = 0.08f;
    }

    /// <summary>A dark bedroom before dawn: the bed the hero fell out of, the alarm clock, the door out at the mark.</summary>
    static void Bedroom(GameObject set)
    {
        BodyScenes.Block(set, "Wall", new Vector3(3f, 4f, 2.2f), new Vector3(32f, 9f, 0.4f), new Color(0.16f, 0.15f, 0.2f, 1f), Layer.Default, collider: false);
        BodyScenes.Block(set, "Window", new Vector3(-2f, 3.2f, 1.95f), new Vector3(2.4f, 1.8f, 0.1f), new Color(0.15f, 0.2f, 0.38f, 1f), Layer.Default, collider: false);
        BodyScenes.Block(set, "Bed", new Vector3(-8.6f, 0.3f, 1.2f), new Vector3(3f, 0.6f, 1.6f), new Color(0.35f, 0.3f, 0.45f, 1f), Layer.Default, collider: false);
        BodyScenes.Block(set, "Pillow", new Vector3(-9.7f, 0.7f, 1.2f), new Vector3(0.7f, 0.2f, 1f), new Color(0.8f, 0.8f, 0.85f, 1f), Layer.Default, collider: false);
        BodyScenes.Block(set, "Bedside Table", new Vector3(-6.6f, 0.35f, 1.4f), new Vector3(0.6f, 0.7f, 0.6f), new Color(0.35f, 0.25f, 0.18f, 1f), Layer.Default,
            collider: false);
        var red = Lit(new Color(1f, 0.15f, 0.1f, 1f));
        Glow(set, "Alarm Clock", new Vector3(-6.6f, 0.85f, 1.3f), new Vector3(0.45f, 0.28f, 0.2f), red);
        Sign(set, "6:00", new Vector3(-6.6f, 1.35f, 1.1f), 0.012f, new Color(1f, 0.25f, 0.2f, 1f));
        BodyScenes.Block(set, "Door", new Vector3(DoorX + 0.6f, 1.3f, 1.95f), new Vector3(1.4f, 2.6f, 0.1f), new Color(0.4f, 0.3f, 0.22f, 1f), Layer.Default,
            collider: false);
        Glow(set, "Light Under The Door", new Vector3(DoorX + 0.6f, 0.03f, 1.85f), new Vector3(1.3f, 0.05f, 0.1f), Lit(new Color(1f, 0.9f, 0.6f, 1f)));
    }

    /// <summary>The office floor in the morning, in the office's colours: desks, a water cooler and the elevator at the mark.</summary>
    static void Office(GameObject set)
    {
        var style = FloorTemplates.OfficeStyle;
        BodyScenes.Block(set, "Back Wall", new Vector3(3f, 4f, 2.2f), new Vector3(32f, 9f, 0.4f), style.backWall, Layer.Default, collider: false);
        // windows at either end; in the middle the open passage to the back office
        foreach (float x in new[] { -9f, 9f })
            BodyScenes.Block(set, "Window", new Vector3(x, 3f, 1.95f), new Vector3(3f, 2f, 0.1f), style.window, Layer.Default, collider: false);
        foreach (float x in new[] { -9f, -4f, 6f })
        {
            OfficeFurniture.Desk(set, new Vector3(x, 0f, 1.4f), OfficeFurniture.Chair(set, new Vector3(x - 1.15f, 0f, 1.4f), facing: 1));
        }
        BodyScenes.Block(set, "Elevator", new Vector3(DoorX + 0.6f, 1.4f, 1.95f), new Vector3(2f, 2.8f, 0.1f), new Color(0.75f, 0.77f, 0.8f, 1f), Layer.Default,
            collider: false);
        BodyScenes.Block(set, "Elevator Frame", new Vector3(DoorX + 0.6f, 1.5f, 2.0f), new Vector3(2.4f, 3.1f, 0.05f), style.trim, Layer.Default, collider: false);
        Sign(set, "UP", new Vector3(DoorX + 0.6f, 3.3f, 1.8f), 0.015f, MenuUI.Accent);

        // a colleague already at work goes off through the passage into the back office, behind the wall
        BodyScenes.Block(set, "Passage", new Vector3(BackDoorX, 1.4f, 1.95f), new Vector3(PassageWidth, 2.8f, 0.1f), new Color(0.2f, 0.21f, 0.25f, 1f),
            Layer.Default, collider: false);
        BodyScenes.Block(set, "Back Office Floor", new Vector3(BackDoorX, -0.5f, 3.6f), new Vector3(PassageWidth + 3f, 1f, 3.2f), style.floor, Layer.Ground);
        var template = Resources.Load<GameObject>(Colleague);
        if (template != null) EngineObject.Instantiate(template, new Vector3(BackDoorX, 0f, 0f), Quaternion.identity).name = "Colleague";
    }
}
