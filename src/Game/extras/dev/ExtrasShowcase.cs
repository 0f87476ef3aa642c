/*
 * Registers a scene whose builder makes a camera, a sun, three cubes, a recorder and a driver
 * component. The driver gets the cubes' transforms only after it has been added. From then on
 * Update turns the cubes and issues the figures and labels again each frame, while a handler on
 * the static GUI event draws two screen lines as long as the driver is enabled.
 */
using Engine.UI;

/// <summary>
/// A development scene for the utility tools: bevelled cubes at several scales and roundings, debug figures and
/// labels drawn every frame, and an immediate-mode line overlay.
/// </summary>
public static class ExtrasShowcase
{
    public const string SceneName = "ExtrasShowcase";

    [RegistersContent]
    public static void Register() => SceneManager.Register(SceneName, -1, Build);

    private static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = Tag.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.16f, 0.18f, 0.22f, 1f);
        // Pitched 6 degrees down from 13 units away, the view's centre drops about 1.37, so it
        // meets the cubes' plane near y = 0.13, close to their row at y = 0.
        cam.transform.position = new Vector3(0f, 1.5f, -13f);
        cam.transform.rotation = Quaternion.Euler(6f, 0f, 0f);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(40f, -30f, 0f);

        var cubes = new[]
        {
            Cube("Plain Box", new Vector3(-4.5f, 0f, 0f), Vector3.one, 0f, 3, new Color(0.85f, 0.55f, 0.25f, 1f)),
            Cube("Long Bevel", new Vector3(-1f, 0f, 0f), new Vector3(2.5f, 1f, 1f), 0.25f, 3, new Color(0.3f, 0.6f, 0.9f, 1f)),
            Cube("Round Bevel", new Vector3(3f, 0f, 0f), new Vector3(1.8f, 1.8f, 1.8f), 0.9f, 6, new Color(0.45f, 0.8f, 0.45f, 1f)),
        };
        // F5 records: a time-lapse of the main camera every five seconds into the data folder, and every second
        // frame of the whole screen
        var recorder = new GameObject("Recorder");
        var timelapse = recorder.AddComponent<ScreenShot>();
        timelapse.timelapseCam = camera;
        timelapse.resolution = new Vector2(1280f, 720f);
        var folder = Path.Combine(Application.persistentDataPath, "Timelapse");
        Directory.CreateDirectory(folder);
        // A path prefix, not a bare folder: it ends in the start of a file name.
        timelapse.fileDirectory = Path.Combine(folder, "shot_");
        recorder.AddComponent<Screenshotter>();
        var driver = new GameObject("Showcase Driver").AddComponent<ExtrasShowcaseDriver>();
        driver.cubes = cubes.Select(c => c.transform).ToArray();
    }

    private static GameObject Cube(string name, Vector3 position, Vector3 scale, float bevel, int subdivisions, Color colour)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        go.transform.rotation = Quaternion.Euler(18f, -30f, 0f);
        go.AddComponent<MeshFilter>();
        // Each cube gets its own material, so one colour can change without touching the others.
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.standard) { name = name, color = colour };
        var cube = go.AddComponent<BevelCube>();
        cube.Subdivisions = subdivisions;
        cube.Bevel = bevel;
        return go;
    }
}

/// <summary>Turns the showcase's cubes and draws the debug figures and labels each frame.</summary>
public class ExtrasShowcaseDriver : Behaviour
{
    /// <summary>
    /// Empty until the builder fills it, so the loops in Update do nothing before then.
    /// </summary>
    public Transform[] cubes = Array.Empty<Transform>();

    protected override void OnEnable()
    {
        DebugLabel.DrawForever("Utility tools showcase: bevelled cubes, debug figures and labels", Color.yellow);
        UISystem.EnsureRegistered();
        GUI.onGUI += DrawOverlay;
    }

    /// <summary>
    /// Must mirror the subscription in OnEnable; the static event would otherwise keep the driver
    /// alive and go on drawing.
    /// </summary>
    protected override void OnDisable() => GUI.onGUI -= DrawOverlay;

    protected override void Update()
    {
        // 6 degrees a second at any frame rate, one turn a minute. World space keeps the axis
        // vertical although the cubes are tilted.
        foreach (var cube in cubes) cube.Rotate(new Vector3(0f, 6f * Time.deltaTime, 0f), Space.World);

        DebugLabel.Draw("frame " + Time.frameCount);
        foreach (var cube in cubes)
        {
            // Half the unrotated height plus 1.3: a cube of height 1 has its label 1.8 above its
            // position, and the arrow runs from 1.55 down to 0.9.
            var top = cube.position + new Vector3(0f, cube.localScale.y * 0.5f + 1.3f, 0f);
            DebugLabel.Draw(top, cube.name, Color.white);
            DebugUtils.DrawArrow(top - new Vector3(0f, 0.25f, 0f), top - new Vector3(0f, 0.9f, 0f), 0.25f, Color.yellow);
        }
        var floor = new Vector3(0f, -1.8f, 0f);
        DebugUtils.DrawBox(floor, new Vector3(11f, 0.2f, 3f), Quaternion.identity, Color.gray);
        // This circle and the sphere below repeat cube positions set in Build, so moving a cube
        // there means changing them here too.
        DebugUtils.DrawCircle(new Vector3(-4.5f, 0f, 0f), 1.1f, Color.cyan);
        DebugUtils.DrawCircularSector(new Vector3(3f, -0.2f, -1.5f), Vector3.up, 1.6f, 90f, Color.magenta);
        DebugUtils.DrawDottedLine(new Vector3(-6f, 2.5f, 0f), new Vector3(6f, 2.5f, 0f), 0.3f, 0.2f, Color.white);
        DebugUtils.DrawSphere(new Vector3(-1f, 0f, 0f), 1.5f, new Color(1f, 1f, 1f, 0.35f));
    }

    private void DrawOverlay()
    {
        var w = Screen.width;
        DrawingUtils.DrawLine(new Vector2(20f, 60f), new Vector2(w - 20f, 60f), new Color(1f, 0.8f, 0.2f, 1f), 2f, true);
        // Slanted, so DrawLine queues it for the screen overlay, whereas the level line above can
        // be drawn as a quad, 6 pixels wide with its soft edges.
        DrawingUtils.DrawLine(new Vector2(20f, 64f), new Vector2(220f, 120f), Color.green, 1f, false);
    }
}
