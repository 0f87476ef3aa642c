/*
 * Builds the check scenes in code and supplies the small behaviours that animate them.
 * SmokeScenes.Register, called from Program.RegisterContent, ties each scene name to a builder
 * that runs when the scene manager loads that scene, not at registration. The builders share Lit
 * for materials, and the two that need lighting also share Shape and CameraAndLights. They
 * configure each behaviour right after adding it, and from then on it works from its own frame
 * callbacks. ReadbackShowcase also depends on a camera with a render texture and on a sprite
 * renderer beside it, both of which BuildSmoke sets up.
 */
using Engine;

namespace Desktop;

/// <summary>Turns its object at a steady rate (scene decoration).</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>
    /// Euler degrees per second about each axis; the builders replace this default straight after
    /// adding the component.
    /// </summary>
    public Vector3 degreesPerSecond = new(0, 45, 0);
    /// <summary>
    /// Scaling by the frame time keeps the turn rate independent of the frame rate: 45 degrees per
    /// second over a 0.02 s frame turns 0.9 degrees.
    /// </summary>
    protected override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime, Space.Self);
}

/// <summary>Moves its object round a circle in the xy plane (for trails).</summary>
public sealed class Orbiter : Behaviour
{
    /// <summary>
    /// Update writes the whole position from this point, z included, so wherever the object was
    /// placed at build time lasts only until the first Update.
    /// </summary>
    public Vector3 centre;
    public float radius = 1f;
    /// <summary>
    /// Radians per second, because the angle goes straight into Cos and Sin. At 3, one round takes
    /// 2π / 3, about 2.1 s.
    /// </summary>
    public float speed = 2f;
    /// <summary>
    /// Running total in radians; it starts at 0, which is the +x side of the circle.
    /// </summary>
    float angle;
    protected override void Update()
    {
        angle += speed * Time.deltaTime;
        transform.position = centre + new Vector3(Mathf.Cos(angle) * radius, Mathf.Sin(angle) * radius, 0);
    }
}

/// <summary>Every few frames draws an off-screen camera into its render texture, reads the pixels back into a
/// texture and shows it on this object's sprite (picture in picture).</summary>
public sealed class ReadbackShowcase : Behaviour
{
    public Camera? source;
    Texture2D? image;

    protected override void LateUpdate()
    {
        // Passes on frames 1, 11, 21 and so on, since reading pixels back from the graphics card
        // is too slow to want every frame. Without a source or a target texture nothing happens,
        // and the sprite stays as it was.
        if (source == null || source.targetTexture == null || Time.frameCount % 10 != 1) return;
        var rt = source.targetTexture;
        source.Render();
        // ReadPixels takes its pixels from the active render texture, so the target is made active
        // for the copy and the previous one is put back at the end; otherwise later drawing could
        // land in the picture.
        var before = RenderTexture.active;
        RenderTexture.active = rt;
        // Created on the first pass at the target's size, then reused: later passes overwrite the
        // pixels and the sprite keeps showing the same texture.
        if (image == null)
        {
            image = new Texture2D(rt.width, rt.height) { name = "Readback" };
            // Using the height as pixels per unit makes the sprite one unit tall whatever the
            // resolution: 160 x 120 gives about 1.33 x 1 units before the object's scale. The
            // sprite renderer must already be on this object.
            GetComponent<SpriteRenderer>()!.sprite = Sprite.Create(image, new Rect(0, 0, rt.width, rt.height), new Vector2(0.5f, 0.5f), rt.height);
        }
        image.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
        // ReadPixels fills the texture's own pixel data; Apply is what sends it on to be drawn.
        image.Apply();
        RenderTexture.active = before;
    }
}

/// <summary>Draws a see-through box and a debug cross each frame through <see cref="Graphics"/>.</summary>
public sealed class ImmediateDraws : Behaviour
{
    public Material? material;
    protected override void Update()
    {
        // No material skips only the box; the cross below is still drawn.
        if (material != null)
            Graphics.DrawMesh(MeshPrimitives.Get(PrimitiveType.Cube), Matrix4x4.TRS(new Vector3(4.2f, 0.45f, -0.6f), Quaternion.Euler(0, 25, 0), new Vector3(0.9f, 0.9f, 0.9f)), material, 0);
        // Directly above the box: the box is centred at 0.45 and 0.9 high, so its top is at 0.9,
        // which is where the lower tip of the cross (1.3 - 0.4) ends.
        var c = new Vector3(4.2f, 1.3f, -0.6f);
        Graphics.DrawLine(c - Vector3.right * 0.4f, c + Vector3.right * 0.4f, Color.red);
        Graphics.DrawLine(c - Vector3.up * 0.4f, c + Vector3.up * 0.4f, Color.green);
    }
}

/// <summary>
/// Scenes built into the executable for checks: "SmokeTest" shows every kind of drawing (lit box, sphere,
/// capsule and cylinder, a sprite, a line, a trail, particles and text); "Bench400" shows 400 lit meshes;
/// "UITest" shows the interface test screen.
/// </summary>
public static class SmokeScenes
{
    /// <summary>
    /// Also the last resort in Program.Run, used as the start scene when no scene has build index 0
    /// or 1 and the fight room is not registered.
    /// </summary>
    public const string Smoke = "SmokeTest";
    public const string Bench = "Bench400";
    public const string Interface = "UITest";

    public static void Register()
    {
        // The checks let RegisterContent run more than once, and leave a scene already registered
        // under one of these names in place.
        if (!SceneManager.IsRegistered(Smoke)) SceneManager.Register(Smoke, -1, _ => BuildSmoke());
        if (!SceneManager.IsRegistered(Bench)) SceneManager.Register(Bench, -1, _ => BuildBench(400));
        if (!SceneManager.IsRegistered(Interface)) SceneManager.Register(Interface, -1, _ => BuildInterface());
    }

    /// <summary>A camera and the interface test screen: a grid of buttons, a slider, a toggle, a name field and labels.</summary>
    static void BuildInterface()
    {
        // AddComponent returns the camera, so cam is the component and not the object. No lights
        // are created here, unlike in the other two scenes.
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.16f, 0.18f, 0.22f);
        cam.transform.position = new Vector3(0, 0, -10);
        Engine.UI.UITestScreen.Build();
    }

    /// <summary>
    /// Makes a new material on each call, so a caller that wants several objects to share one must
    /// keep the result. With no emission given, the shader's own emission value is left alone.
    /// </summary>
    static Material Lit(Color c, Color? emission = null)
    {
        var m = new Material(Shader.standard) { color = c };
        if (emission.HasValue) m.SetColor("_EmissionColor", emission.Value);
        return m;
    }

    /// <summary>
    /// Assigns the material as shared: objects given the same instance all change when it is
    /// changed. Relies on the primitive coming with a mesh renderer.
    /// </summary>
    static GameObject Shape(PrimitiveType type, Vector3 pos, Vector3 scale, Material mat, string? name = null)
    {
        var go = Primitives.Create(type, name);
        go.transform.position = pos;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = mat;
        return go;
    }

    static void CameraAndLights(Vector3 camPos, Vector3 lookAt, Color background)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = background;
        c.fieldOfView = 45f;
        cam.transform.position = camPos;
        // Must follow the position, because the direction is worked out from where the camera
        // stands at this moment.
        cam.transform.LookAt(lookAt);

        var sun = new GameObject("Sun");
        var l = sun.AddComponent<Light>();
        l.type = LightType.Directional;
        l.color = new Color(1f, 0.96f, 0.9f);
        l.intensity = 0.85f;
        sun.transform.rotation = Quaternion.Euler(50, -30, 0);
        // Ambient light is a global render setting and not part of any object, so each scene built
        // through here sets it again.
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.5f);
    }

    public static void BuildSmoke()
    {
        CameraAndLights(new Vector3(0, 2.2f, -9f), new Vector3(0, 1.2f, 0), new Color(0.55f, 0.68f, 0.82f));

        var lamp = new GameObject("Lamp");
        var pl = lamp.AddComponent<Light>();
        pl.type = LightType.Point;
        pl.color = new Color(1f, 0.6f, 0.3f);
        pl.intensity = 1.5f;
        // Short enough to tint only part of the scene: the cylinder is about 2.7 units from the
        // lamp, while the red box, over 6 away, gets none of it.
        pl.range = 5f;
        lamp.transform.position = new Vector3(2.5f, 2.5f, -1.5f);

        Shape(PrimitiveType.Cube, new Vector3(0, -0.25f, 1f), new Vector3(14, 0.5f, 6), Lit(new Color(0.45f, 0.52f, 0.4f)), "Floor");
        Shape(PrimitiveType.Cube, new Vector3(0, 2.5f, 4f), new Vector3(14, 5.5f, 0.3f), Lit(new Color(0.82f, 0.78f, 0.7f)), "Wall");
        var box = Shape(PrimitiveType.Cube, new Vector3(-3.2f, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), Lit(new Color(0.85f, 0.3f, 0.25f)), "Box");
        box.AddComponent<Spinner>().degreesPerSecond = new Vector3(0, 30, 0);
        Shape(PrimitiveType.Sphere, new Vector3(-1.3f, 0.7f, 0), new Vector3(1.4f, 1.4f, 1.4f), Lit(new Color(0.25f, 0.45f, 0.85f)), "Sphere");
        var cap = Shape(PrimitiveType.Capsule, new Vector3(0.6f, 1f, 0), new Vector3(0.8f, 1f, 0.8f), Lit(new Color(0.95f, 0.75f, 0.2f)), "Capsule");
        cap.transform.rotation = Quaternion.Euler(0, 0, 20);
        Shape(PrimitiveType.Cylinder, new Vector3(2.4f, 0.5f, 0.3f), new Vector3(0.9f, 0.5f, 0.9f),
            Lit(new Color(0.3f, 0.75f, 0.45f), new Color(0.05f, 0.2f, 0.08f)), "Cylinder");

        // A sprite: a small generated checker pattern with a border.
        var tex = new Texture2D(32, 32) { name = "Checker", filterMode = FilterMode.Point };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // A border two pixels wide: 0, 1, 30 and 31 on either axis.
                bool edge = x < 2 || y < 2 || x > 29 || y > 29;
                // Integer division groups the pixels into 8 x 8 cells, four each way, and cells
                // with an even sum are pink. Pixel (9, 3) is in cell (1, 0), sum 1, so it is
                // white; (9, 9) is in cell (1, 1), sum 2, so it is pink.
                bool dark = ((x / 8) + (y / 8)) % 2 == 0;
                tex.SetPixel(x, y, edge ? new Color(0.1f, 0.1f, 0.15f) : dark ? new Color(0.95f, 0.45f, 0.7f) : Color.white);
            }
        tex.Apply();
        var spriteGo = new GameObject("Sprite");
        var sr = spriteGo.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 32f);
        spriteGo.transform.position = new Vector3(4.6f, 2.8f, 1f);
        spriteGo.transform.localScale = new Vector3(1.4f, 1.4f, 1f);

        // A line with a two-colour gradient.
        var lineGo = new GameObject("Line");
        var line = lineGo.AddComponent<LineRenderer>();
        // Keep this equal to the number of points passed on the next line.
        line.positionCount = 4;
        line.SetPositions(new[] { new Vector3(-5.5f, 3.6f, 0.5f), new Vector3(-3.5f, 4.2f, 0.5f), new Vector3(-1.5f, 3.4f, 0.5f), new Vector3(0.5f, 4.0f, 0.5f) });
        line.startWidth = 0.12f;
        line.endWidth = 0.05f;
        line.colorGradient = Gradient.Between(new Color(1f, 0.2f, 0.2f), new Color(0.2f, 0.4f, 1f));

        // A trail behind an orbiting ball.
        var ball = Shape(PrimitiveType.Sphere, new Vector3(3.2f, 2.6f, -0.5f), new Vector3(0.25f, 0.25f, 0.25f), Lit(Color.white, new Color(0.6f, 0.6f, 0.2f)), "Comet");
        var orb = ball.AddComponent<Orbiter>();
        orb.centre = new Vector3(2.6f, 2.9f, -0.5f);
        orb.radius = 0.8f;
        orb.speed = 3f;
        var trail = ball.AddComponent<TrailRenderer>();
        // At 3 radians per second the trail spans 0.8 x 3 = 2.4 radians, a little over a third of
        // the circle, so it never meets its own head.
        trail.time = 0.8f;
        trail.startWidth = 0.2f;
        trail.endWidth = 0f;
        trail.colorGradient = Gradient.Between(new Color(1f, 0.9f, 0.3f, 1f), new Color(1f, 0.3f, 0.1f, 0f));

        // Particles: a steady fountain and an opening burst.
        var fx = new GameObject("Sparks");
        fx.transform.position = new Vector3(-0.4f, 2.1f, -0.6f);
        // Tips the cone's forward axis to point straight up, which makes the emitter a fountain.
        fx.transform.rotation = Quaternion.Euler(-90, 0, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxCurve(0.8f, 1.6f);
        ps.main.startSpeed = new MinMaxCurve(2f, 3.5f);
        ps.main.startSize = new MinMaxCurve(0.08f, 0.2f);
        ps.main.startColor = new MinMaxGradient(new Color(1f, 0.85f, 0.2f), new Color(1f, 0.35f, 0.1f));
        ps.main.gravityModifier = 0.6f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // With lifetimes of 0.8 to 1.6 s, averaging 1.2, this settles at about 72 live particles;
        // the burst of 40 at time 0 saves waiting for the fountain to fill.
        ps.emission.rateOverTime = 60f;
        ps.emission.SetBursts(new[] { new ParticleBurst(0f, 40f) });
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 20f;
        ps.shape.radius = 0.1f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.Between(Color.white, new Color(1, 1, 1, 0));

        // World text, including glyphs outside the Latin font.
        var title = new GameObject("Title");
        var label = title.AddComponent<TextLabel>();
        label.text = "Corner Office";
        label.characterSize = 0.06f;
        label.color = new Color(0.1f, 0.12f, 0.2f);
        title.transform.position = new Vector3(0, 4.6f, 2f);
        var sign = new GameObject("Sign");
        var signLabel = sign.AddComponent<TextLabel>();
        signLabel.text = "做好反射波浪的准备 级 ok";
        signLabel.characterSize = 0.035f;
        signLabel.color = new Color(0.6f, 0.1f, 0.1f);
        sign.transform.position = new Vector3(0.6f, 2.5f, -0.5f);

        // Picture in picture: a second camera drawn off screen, read back and shown as a sprite.
        var pipCam = new GameObject("Picture Camera");
        var pc = pipCam.AddComponent<Camera>();
        pc.clearFlags = CameraClearFlags.SolidColor;
        pc.backgroundColor = new Color(0.15f, 0.15f, 0.2f);
        pc.targetTexture = new RenderTexture(160, 120);
        pc.fieldOfView = 40f;
        pipCam.transform.position = new Vector3(1.5f, 2.5f, -3.5f);
        pipCam.transform.LookAt(new Vector3(0.6f, 1f, 0));
        var pip = new GameObject("Picture");
        // Has to be here before ReadbackShowcase first runs, since that looks it up and sets its
        // sprite. Until then the picture is empty.
        pip.AddComponent<SpriteRenderer>();
        pip.AddComponent<ReadbackShowcase>().source = pc;
        pip.transform.position = new Vector3(-4.6f, 2.6f, 1f);
        pip.transform.localScale = new Vector3(1.6f, 1.6f, 1f);

        // An immediate mesh and a debug line, drawn without components.
        var ghost = Lit(new Color(0.9f, 0.9f, 1f, 0.45f));
        var shelf = new GameObject("Immediate draws");
        shelf.AddComponent<ImmediateDraws>().material = ghost;

        // The callback runs at each overlay draw, so the frame number and height are current, and
        // the strip keeps its distance from the edge when the height changes.
        ScreenOverlay.Add(d =>
        {
            d.FillRect(new Rect(10, d.height - 50, 330, 40), new Color(0, 0, 0, 0.55f));
            d.DrawText($"Smoke test  frame {Time.frameCount}", new Vector2(20, d.height - 18), 22, Color.white);
        });
    }

    /// <summary>Rows of lit shapes for the frame-time benchmark: <paramref name="count"/> meshes in a handful of
    /// shared materials.</summary>
    public static void BuildBench(int count)
    {
        CameraAndLights(new Vector3(0, 4f, -16f), new Vector3(0, 1.5f, 6f), new Color(0.55f, 0.68f, 0.82f));
        Shape(PrimitiveType.Cube, new Vector3(0, -0.1f, 8), new Vector3(40, 0.2f, 30), Lit(new Color(0.45f, 0.52f, 0.4f)), "Floor");
        // Created once, ahead of the loop, so the shapes share five materials instead of having
        // one each.
        var mats = new[]
        {
            Lit(new Color(0.86f, 0.27f, 0.24f)), Lit(new Color(0.24f, 0.47f, 0.86f)), Lit(new Color(0.94f, 0.75f, 0.2f)),
            Lit(new Color(0.31f, 0.75f, 0.39f)), Lit(new Color(0.78f, 0.35f, 0.78f)),
        };
        var kinds = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule };
        int perRow = 25;
        // The floor counts as one of the meshes, so 400 means 399 shapes; a count of 1 or less
        // leaves only the floor.
        for (int i = 0; i < count - 1; i++)
        {
            // Fills row by row: shape 37 is row 1, column 12. With 399 shapes the last, 398, is
            // row 15, column 23, so the final row is one short.
            int row = i / perRow, col = i % perRow;
            var kind = kinds[i % kinds.Length];
            // Columns run from x = -11.25 to 10.35. Capsules are raised by 0.2 because they are
            // scaled taller than the other kinds.
            var pos = new Vector3((col - perRow / 2f) * 0.9f, 0.5f + (kind == PrimitiveType.Capsule ? 0.2f : 0f), row * 1.2f);
            var s = kind == PrimitiveType.Capsule ? new Vector3(0.3f, 0.35f, 0.3f) : new Vector3(0.5f, 0.5f, 0.5f);
            // The kind changes with every shape but the colour only with every third: shape 7 is a
            // sphere in the third material, as 7 % 3 = 1 and 7 / 3 = 2.
            var go = Shape(kind, pos, s, mats[(i / 3) % mats.Length]);
            // The remainder is taken before the multiplication, giving seven speeds from 20 to 80
            // degrees per second; shape 9 turns at 20 + 2 x 10 = 40.
            go.AddComponent<Spinner>().degreesPerSecond = new Vector3(0, 20 + i % 7 * 10, 0);
        }
    }
}
