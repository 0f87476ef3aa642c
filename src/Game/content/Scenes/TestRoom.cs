/// <summary>
/// The development room of the character: two storeys 4 units high. Storey 0: a floor from x −14 to 14, walls at
/// both ends, a step and a one-way platform on the right. A storey-1 floor runs from the left wall to x −3; a ladder
/// just beyond that edge leads up to it through a one-way cover (to x −1.9), whose end a hero can walk off. The hero
/// stands at the origin.
/// </summary>
public static class TestRoom
{
    public const string SceneName = "TestRoom";
    public const float StoreyHeight = 4f;
    public const float LadderX = -2.4f;
    public const float UpperFloorEdgeX = -3f;
    /// <summary>Where the one-way cover over the ladder's top ends (it reaches from the upper floor's edge).</summary>
    public const float LadderCoverEndX = -1.9f;
    public const float StepX = -9f;
    public const float StepHeight = 0.3f;
    public const float PlatformX = 9.5f;
    // clear above a standing hero's head: a head-high shelf caught the head from below and held the hero under it
    public const float PlatformHeight = 2.3f;
    public const int LadderRungs = 13;

    public static readonly Color FloorColour = new(0.52f, 0.5f, 0.47f, 1f);
    public static readonly Color WallColour = new(0.78f, 0.76f, 0.7f, 1f);
    public static readonly Color LadderColour = new(0.9f, 0.68f, 0.18f, 1f);
    public static readonly Color PlatformColour = new(0.36f, 0.55f, 0.62f, 1f);

    /// <summary>Where the hero's feet start (tests and the desktop's options may move it before the room loads).</summary>
    public static Vector3 HeroStart = Vector3.zero;

    static TestRoom()
    {
        EngineLoop.ResetState += () => HeroStart = Vector3.zero;
    }

    [RegistersContent]
    public static void Register() => SceneManager.Register(SceneName, -1, Build);

    public static void Build(Scene scene)
    {
        var root = new GameObject("Room");

        // Storey 0: the floor's top is at y 0.
        Block(root, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(28f, 1f, 4f), FloorColour, Layer.Ground);
        Block(root, "BackWall", new Vector3(0f, 4f, 2.2f), new Vector3(28f, 9f, 0.4f), WallColour, Layer.Default, collider: false);
        Block(root, "LeftWall", new Vector3(-14.5f, 4f, 0f), new Vector3(1f, 9f, 4f), WallColour, Layer.Ground);
        Block(root, "RightWall", new Vector3(14.5f, 4f, 0f), new Vector3(1f, 9f, 4f), WallColour, Layer.Ground);
        Block(root, "Step", new Vector3(StepX, StepHeight * 0.5f, 0f), new Vector3(1.6f, StepHeight, 4f), FloorColour, Layer.Ground);

        var platform = Block(root, "OneWayPlatform", new Vector3(PlatformX, PlatformHeight - 0.1f, 0f), new Vector3(3f, 0.2f, 2f),
            PlatformColour, Layer.OneWayPlatform);
        platform.AddComponent<OneWayPlatform>();

        // Storey 1: a floor from the left wall to its edge; the ladder stands just beyond the edge.
        float y1 = StoreyHeight;
        Block(root, "UpperFloor", new Vector3((-14f + UpperFloorEdgeX) * 0.5f, y1 - 0.25f, 0f),
            new Vector3(UpperFloorEdgeX + 14f, 0.5f, 4f), FloorColour, Layer.Ground);

        BuildLadder(root, new Vector3(LadderX, 0f, 0.6f), y1);
        // the ladder comes up through a one-way cover at the floor's edge, as in the building: off the top a climber
        // lands on it
        var cover = Block(root, "LadderCover", new Vector3((UpperFloorEdgeX + LadderCoverEndX) * 0.5f, y1 - 0.1f, 0f),
            new Vector3(LadderCoverEndX - UpperFloorEdgeX, 0.2f, 2f), PlatformColour, Layer.OneWayPlatform);
        cover.AddComponent<OneWayPlatform>();

        // Camera and light.
        var cam = new GameObject("Main Camera") { tag = Tag.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.16f, 0.18f, 0.22f, 1f);
        cam.transform.position = new Vector3(-2f, 3.2f, -22f);
        cam.transform.rotation = Quaternion.Euler(4f, 0f, 0f);
        cam.AddComponent<FollowCharacterCamera>();

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(40f, -30f, 0f);

        // The hero.
        var heroTemplate = Resources.Load<GameObject>("Characters/Hero");
        if (heroTemplate != null)
        {
            var hero = EngineObject.Instantiate(heroTemplate, HeroStart, Quaternion.identity);
            hero.name = "Hero";
            CharacterSetup.Complete(hero, FactionType.Hero, "Hero");
        }
    }

    private static GameObject Block(GameObject parent, string name, Vector3 centre, Vector3 size, Color colour, int layer, bool collider = true)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.transform.SetParent(parent.transform, false);
        go.transform.position = centre;
        go.transform.localScale = size;
        go.layer = layer;
        go.GetComponent<MeshRenderer>()!.material.color = colour;
        if (collider) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A ladder from the floor at <paramref name="bottom"/> up to the storey above, rungs bottom-up.</summary>
    public static Ladder BuildLadder(GameObject parent, Vector3 bottom, float height)
    {
        var go = new GameObject("Ladder") { layer = Layer.Ladder };
        go.transform.SetParent(parent.transform, false);
        go.transform.position = bottom;
        var ladder = go.AddComponent<Ladder>();
        ladder.height = height;

        // The climbable volume: a trigger on the ladder layer, reaching a little above the upper floor.
        var volume = go.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, (height + 1f) * 0.5f, 0f);
        volume.size = new Vector3(0.7f, height + 1f, 0.4f);

        var sides = new List<Transform?>();
        foreach (float sx in new[] { -0.4f, 0.4f })
        {
            var side = Block(go, "Side", bottom + new Vector3(sx, (height + 1f) * 0.5f, 0f), new Vector3(0.08f, height + 1f, 0.08f),
                LadderColour, Layer.Ladder, collider: false);
            sides.Add(side.transform);
        }
        var rungs = new List<Transform?>();
        for (int i = 0; i < LadderRungs; i++)
        {
            float y = 0.3f + i * (height + 0.6f) / LadderRungs;
            var rung = Block(go, "Rung" + i, bottom + new Vector3(0f, y, 0f), new Vector3(0.8f, 0.06f, 0.06f), LadderColour, Layer.Ladder,
                collider: false);
            rungs.Add(rung.transform);
        }
        ladder.sides = sides.ToArray();
        ladder.rungs = rungs.ToArray();
        return ladder;
    }
}

/// <summary>Keeps the development camera beside the first hero, at a fixed distance from the play plane.</summary>
public class FollowCharacterCamera : Behaviour
{
    public float followSpeed = 4f;
    public Vector3 offset = new(0f, 1.8f, -12f);
    private CharacterMovement? _target;

    protected override void LateUpdate()
    {
        if (!_target) _target = FindObjectOfType<CharacterMovement>();
        if (!_target || !_target!.Torso) return;
        var goal = _target.Torso.transform.position + offset;
        goal.z = offset.z;
        transform.position = Vector3.Lerp(transform.position, goal, Mathf.Clamp01(followSpeed * Time.deltaTime));
    }
}

/// <summary>
/// Development variants of the test room whose hero plays a short scripted input, for looking at moves in the
/// window: "TestRoomRun" runs right, "TestRoomLadder" climbs the ladder, "TestRoomJump" jumps.
/// </summary>
public static class TestRoomDemos
{
    [RegistersContent]
    public static void Register()
    {
        SceneManager.Register("TestRoomRun", -1, s => Build(s, new Vector3(-6f, 0f, 0f), (0.8f, d => d.right = true)));
        SceneManager.Register("TestRoomLadder", -1, s => Build(s, new Vector3(TestRoom.LadderX, 0f, 0f),
            (0.8f, d => { d.up = true; d.jump = true; }), (1.0f, d => d.jump = false)));
        SceneManager.Register("TestRoomJump", -1, s => Build(s, Vector3.zero,
            (0.8f, d => { d.up = true; d.jump = true; }), (0.9f, d => { d.up = false; d.jump = false; })));
    }

    private static void Build(Scene scene, Vector3 heroStart, params (float time, Action<CharacterInput> press)[] script)
    {
        TestRoom.HeroStart = heroStart;
        TestRoom.Build(scene);
        TestRoom.HeroStart = Vector3.zero;
        var demo = new GameObject("InputDemo").AddComponent<ScriptedCharacterInput>();
        demo.script = script;
    }
}

/// <summary>Writes a script of presses into the first character's input record at set times of the scene (after the
/// record's own update, before the controller reads it).</summary>
[ExecutionOrder(-50)]
public class ScriptedCharacterInput : Behaviour
{
    public (float time, Action<CharacterInput> press)[] script = Array.Empty<(float, Action<CharacterInput>)>();
    private int _next;

    protected override void Update()
    {
        var hero = FindObjectOfType<CharacterMovement>();
        if (!hero || !hero!.Input) return;
        while (_next < script.Length && Time.timeSinceLevelLoad >= script[_next].time)
            script[_next++].press(hero.Input);
    }
}
