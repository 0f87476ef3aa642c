/// <summary>
/// A development scene for looking at the characters: a hero standing in its idle state, a hero running back and
/// forth along the floor, and an enemy standing, under a close side-on camera.
/// <c>--scene CharacterParade</c>.
/// </summary>
public static class CharacterParade
{
    public const string SceneName = "CharacterParade";

    [RegistersContent]
    private static void Register()
    {
        if (!SceneManager.IsRegistered(SceneName)) SceneManager.Register(SceneName, -1, Build);
    }

    private static void Build(Scene scene)
    {
        if (Time.fixedDeltaTime > 0.01f) Time.fixedDeltaTime = 0.01f;
        var floor = Primitives.Create(PrimitiveType.Cube, "Floor");
        floor.layer = Layer.Ground;
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.transform.localScale = new Vector3(30f, 1f, 4f);
        floor.GetComponent<MeshRenderer>()!.material.color = new Color(0.62f, 0.6f, 0.58f, 1f);
        floor.AddComponent<BoxCollider>();
        var wall = Primitives.Create(PrimitiveType.Cube, "BackWall");
        wall.transform.position = new Vector3(0, 3f, 2.2f);
        wall.transform.localScale = new Vector3(30f, 7f, 0.4f);
        wall.GetComponent<MeshRenderer>()!.material.color = new Color(0.86f, 0.84f, 0.8f, 1f);

        var cam = new GameObject("Main Camera") { tag = Tag.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.16f, 0.18f, 0.22f, 1f);
        cam.transform.position = new Vector3(0f, 1.6f, -9f);
        cam.transform.rotation = Quaternion.Euler(4f, 0f, 0f);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(40f, -30f, 0f);

        Spawn(HumanoidTemplate.HeroPath, -5.5f, 0);
        Spawn(HumanoidTemplate.HeroPath, 0f, 1);
        Spawn(HumanoidTemplate.EnemyPath, 5.5f, 0);
    }

    private static GameObject Spawn(string template, float x, int run)
    {
        var character = EngineObject.Instantiate(Resources.Load<GameObject>(template)!, new Vector3(x, 0, 0), Quaternion.identity);
        var movement = character.GetComponent<CharacterMovement>()!;
        movement._killOutOfBounds = false;
        // the parade's characters are driven by the scene, not by a player
        var reader = character.GetComponent<PlayerInput>();
        if (reader != null) reader.enabled = false;
        if (run != 0) character.AddComponent<ParadeRunner>().direction = run;
        return character;
    }
}

/// <summary>Runs its character back and forth between x −3 and 3, holding the direction on its input record.</summary>
[ExecutionOrder(-10000)]
public class ParadeRunner : Behaviour
{
    public int direction = 1;
    private CharacterMovement? _movement;

    protected override void Start() => _movement = GetComponent<CharacterMovement>();

    protected override void Update()
    {
        if (_movement == null) return;
        float x = _movement.Torso.position.x;
        if (x > 3f) direction = -1;
        else if (x < -3f) direction = 1;
        var input = _movement.Input;
        input.right = direction > 0;
        input.left = direction < 0;
    }
}
