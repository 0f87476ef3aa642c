using Engine.UI;

/// <summary>
/// The short walk to the job centre between the title and the job hunt: the hero stands on a pavement on another
/// jobless Monday. Walking past the job centre's door, ten seconds, or the skip button go on to the job hunt; once
/// the nightmare was passed, Escape and the skip button go straight to the mode room instead.
/// </summary>
public static class NarrativeScene
{
    public const string SceneName = SceneNames.MenuSceneTroops;
    public const float DoorX = 12f;

    /// <summary>One of the jobless crowd leaving the job centre: a bystander who walks left until he is out of sight.</summary>
    public const string JobSeeker = "Menu/Job Seeker";
    /// <summary>A job advert blowing down the street; more and more of them land on the hero.</summary>
    public const string Leaflet = "Menu/Job Leaflet";
    /// <summary>The depth the crowd walks at, behind the hero's path.</summary>
    public const float CrowdZ = 1.4f;
    /// <summary>Where the crowd goes down into the underground, out of sight.</summary>
    public const float SubwayX = -11f;

    [RegistersContent]
    public static void Register()
    {
        SceneManager.Register(SceneName, -1, Build);
        Templates.Register(JobSeeker, BuildJobSeeker);
        Templates.Register(Leaflet, BuildLeaflet);
    }

    static GameObject BuildJobSeeker()
    {
        var seeker = HumanoidTemplate.BuildCharacter("Job Seeker", FactionType.Neutral);
        seeker.GetComponent<CharacterInput>()!.left = true;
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

    static void Build(Scene scene)
    {
        Time.fixedDeltaTime = FightRoom.PhysicsStep;
        var street = new GameObject("Street");
        Block(street, "Pavement", new Vector3(4f, -0.5f, 0f), new Vector3(40f, 1f, 4f), new Color(0.55f, 0.56f, 0.58f, 1f), Layer.Ground);
        Block(street, "Road", new Vector3(4f, -0.55f, -3f), new Vector3(40f, 1f, 2f), new Color(0.2f, 0.21f, 0.24f, 1f), Layer.Default, collider: false);
        Block(street, "Shops", new Vector3(-1.5f, 3.5f, 2.2f), new Vector3(25f, 8f, 0.4f), new Color(0.62f, 0.5f, 0.42f, 1f), Layer.Default, collider: false);
        Block(street, "Job Centre", new Vector3(DoorX + 4f, 4.5f, 2.2f), new Vector3(10f, 10f, 0.4f), new Color(0.78f, 0.76f, 0.7f, 1f), Layer.Default,
            collider: false);
        Block(street, "Door", new Vector3(DoorX + 0.4f, 1.3f, 1.95f), new Vector3(1.6f, 2.6f, 0.1f), new Color(0.55f, 0.38f, 0.22f, 1f), Layer.Default,
            collider: false);
        Block(street, "Left End", new Vector3(-12.5f, 4f, 0f), new Vector3(1f, 9f, 4f), new Color(0.4f, 0.4f, 0.42f, 1f), Layer.Ground);
        Block(street, "Right End", new Vector3(DoorX + 8.5f, 4f, 0f), new Vector3(1f, 9f, 4f), new Color(0.4f, 0.4f, 0.42f, 1f), Layer.Ground);
        var sign = new GameObject("Job Centre Sign");
        sign.transform.position = new Vector3(DoorX + 0.4f, 3.4f, 1.8f);
        var label = sign.AddComponent<TextLabel>();
        label.text = "JOB CENTRE";
        label.fontSize = 40;
        label.characterSize = 0.02f;
        label.color = MenuUI.Accent;
        label.outlineColor = new Color(0.05f, 0.05f, 0.08f, 1f);

        var cam = new GameObject("Main Camera") { tag = Tag.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.55f, 0.68f, 0.82f, 1f);
        cam.transform.position = new Vector3(-6f, 2.6f, -13f);
        var follow = cam.AddComponent<CameraXZFollow>();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);

        var managers = MenuWorld.CombatManagers(1);
        managers.AddComponent<PlayerManager>();
        var wipe = new GameObject("Scene Wipe").AddComponent<SceneFadeOutWipe>();
        wipe._nextScene = new SceneReference(SceneNames.JobHunt);

        var template = Resources.Load<GameObject>(PlayerHeroTemplate.Path);
        GameObject? hero = null;
        if (template != null)
        {
            hero = EngineObject.Instantiate(template, new Vector3(-6f, 0f, 0f), Quaternion.identity);
            hero.name = "Hero";
        }

        follow.TrackingTransform = hero == null ? null : hero.GetComponent<CharacterMovement>() is { _rigidbody: { } torso } ? torso.transform : hero.transform;

        // the crowd leaving the job centre empty-handed, and the adverts blowing about
        var crowd = new GameObject("Crowd Spawner");
        crowd.transform.position = new Vector3(DoorX + 3f, 0f, CrowdZ);
        var troops = crowd.AddComponent<MenuTroopsSpawner>();
        troops._thing = Resources.Load<GameObject>(JobSeeker);
        troops._spawnRate = 2.2f;
        troops._rows = 3;
        troops._xDist = 1.5f;
        troops._spawnOffset = 1.8f;
        Block(street, "Underground Entrance", new Vector3(SubwayX - 1.3f, 1.3f, CrowdZ - 0.55f), new Vector3(3f, 2.6f, 0.2f),
            new Color(0.24f, 0.3f, 0.5f, 1f), Layer.Default, collider: false);
        var adverts = new GameObject("Advert Spawner");
        adverts.transform.position = new Vector3(4f, 8f, 0f);
        var things = adverts.AddComponent<ThingSpawner>();
        things._thing = Resources.Load<GameObject>(Leaflet);
        things._spawnRate = 0.9f;
        things._xRange = 9f;
        things._aimForHeroIncrease = 0.08f;

        var story = new GameObject("Story");
        var walk = story.AddComponent<ChangeSceneAfterWalking>();
        walk._triggerX = DoorX;
        walk._nextScene = new SceneReference(SceneNames.JobHunt);
        walk._trackingTransform = hero == null ? null : hero.GetComponent<CharacterMovement>() is { _rigidbody: { } body } ? body.transform : hero.transform;
        story.AddComponent<SkipSceneAfterTime>();
        var esc = story.AddComponent<EscQuit>();
        esc.disableIfIntro = true;
        esc._nextScene = new SceneReference(SceneNames.GameModeSelect);
        story.AddComponent<RestartScene>()._isNarrativeScene = true;

        var (canvas, events) = MenuUI.Screen("Story Canvas");
        MenuUI.Label("Monday", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1700f, 90f), "MONDAY, 8:59 AM", 72, MenuUI.Accent);
        MenuUI.Label("Line", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(1700f, 80f),
            "No job. No money. No coffee. Time to find work.", 48, MenuUI.Ink);
        MenuUI.Label("Hint", canvas.transform, new Vector2(0.5f, 0f), new Vector2(-150f, 80f), new Vector2(1300f, 60f),
            "Walk right to the job centre (D or the right arrow)", 36, MenuUI.Paper);
        var skip = MenuUI.Button("Skip", canvas.transform, new Vector2(1f, 0f), new Vector2(-190f, 80f), new Vector2(300f, 90f), "SKIP", null, 40);
        var next = skip.gameObject.AddComponent<NextSceneButton>();
        next._nextScene = new SceneReference(SceneNames.JobHunt);
        next._skipToIfHasPassedNightmare = new SceneReference(SceneNames.GameModeSelect);
        skip.onClick.AddListener(next.MouseSubmit);
        MenuSelection.Select(events, skip.gameObject);
    }

    static void Block(GameObject parent, string name, Vector3 centre, Vector3 size, Color colour, int layer, bool collider = true)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.transform.SetParent(parent.transform, false);
        go.transform.position = centre;
        go.transform.localScale = size;
        go.layer = layer;
        go.GetComponent<MeshRenderer>()!.material.color = colour;
        if (collider) go.AddComponent<BoxCollider>();
    }
}
