/// <summary>
/// Small scenes to look at the characters' bodies in the window: the five archetypes side by side, a hit flash, a
/// corpse fading out, a speech bubble, and a worker seated at start.
/// </summary>
public static class BodyScenes
{
    public const string Archetypes = "BodyArchetypes";
    public const string HitFlash = "BodyHitFlash";
    public const string CorpseFade = "BodyCorpseFade";
    public const string Speech = "BodySpeech";
    public const string Seated = "BodySeated";

    /// <summary>
    /// The order matters: BuildArchetypes adds characters in it, and BodyShowcase.Start matches
    /// names to characters by index. The same strings are the keys for OfficeArchitype.Find, so
    /// renaming one here alone breaks that lookup.
    /// </summary>
    public static readonly string[] ArchetypeNames = { "Ego Maniac", "Weeb", "Jogger", "Beef Cake", "Brumsk" };

    /// <summary>
    /// Flash and fade share BuildPair and differ only in the script handed over, so they go through
    /// a lambda; the other builders fit the callback directly.
    /// </summary>
    [RegistersContent]
    private static void Register()
    {
        SceneManager.Register(Archetypes, -1, BuildArchetypes);
        SceneManager.Register(HitFlash, -1, s => BuildPair(s, BodyShowcase.Script.Flash));
        SceneManager.Register(CorpseFade, -1, s => BuildPair(s, BodyShowcase.Script.Fade));
        SceneManager.Register(Speech, -1, BuildSpeech);
        SceneManager.Register(Seated, -1, BuildSeated);
    }

    /// <summary>A dressed character of the side at x, facing +1 or −1.</summary>
    public static GameObject Character(string name, FactionType faction, float x, int facing = 1)
    {
        var root = HumanoidTemplate.BuildCharacter(name, faction); // comes dressed
        root.transform.position = new Vector3(x, 0f, 0f);
        // Only a negative facing writes the field; 0 counts as +1.
        if (facing < 0) root.GetComponent<CharacterMovement>()!._facingDirection = -1;
        return root;
    }

    /// <summary>
    /// Every scene here calls this first. BuildSeated later finds the object by its name, Room, so
    /// keep the two in step.
    /// </summary>
    private static void Room(Vector3 cameraAt, float fieldOfView = 30f)
    {
        var room = new GameObject("Room");
        // Centred at -0.5 and 1 thick, the floor has its surface exactly at y 0, the height at
        // which characters and furniture are placed. The wall gets no collider and is only a
        // backdrop.
        Block(room, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 6f), new Color(0.5f, 0.48f, 0.45f, 1f), Layer.Ground);
        Block(room, "BackWall", new Vector3(0f, 4f, 3f), new Vector3(30f, 9f, 0.4f), new Color(0.8f, 0.78f, 0.72f, 1f), Layer.Default, false);
        var cam = new GameObject("Main Camera") { tag = Tag.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.16f, 0.18f, 0.22f, 1f);
        cam.transform.position = cameraAt;
        cam.transform.rotation = Quaternion.Euler(6f, 0f, 0f);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(40f, -30f, 0f);
        new GameObject("Cameras").AddComponent<CameraManager>();
    }

    /// <summary>
    /// The centre is a world position even though the block gets a parent: a caller with a moved
    /// parent, such as OfficeFurniture.Desk, must add the parent's place itself. The size is a
    /// local scale on a cube, so a scaled parent would stretch it.
    /// </summary>
    public static GameObject Block(GameObject parent, string name, Vector3 centre, Vector3 size, Color colour, int layer, bool collider = true)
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

    private static void Caption(string text, Vector3 at, float size = 0.025f)
    {
        var go = new GameObject("Caption " + text);
        go.transform.position = at;
        var label = go.AddComponent<TextLabel>();
        label.text = text;
        label.characterSize = size;
        label.fontSize = 10;
        label.color = Color.white;
    }

    private static void BuildArchetypes(Scene scene)
    {
        Room(new Vector3(0f, 1.6f, -11f), 32f);
        var show = new GameObject("Showcase").AddComponent<BodyShowcase>();
        show.script = BodyShowcase.Script.Archetypes;
        for (int i = 0; i < ArchetypeNames.Length; i++)
        {
            // The 2 is the middle index of five names, giving x -3.2, -1.6, 0, 1.6 and 3.2. With
            // another number of names the row is no longer centred.
            float x = (i - 2) * 1.6f;
            var hero = Character(ArchetypeNames[i], FactionType.Hero, x);
            show.characters.Add(hero.GetComponent<CharacterMovement>()!);
            Caption(ArchetypeNames[i], new Vector3(x, 2.45f, -0.3f));
        }
    }

    private static void BuildPair(Scene scene, BodyShowcase.Script script)
    {
        Room(new Vector3(0f, 1.3f, -6.5f), 30f);
        var show = new GameObject("Showcase").AddComponent<BodyShowcase>();
        show.script = script;
        // the fading corpse falls forward: the hero stands out of its reach
        float heroX = script == BodyShowcase.Script.Fade ? -2.4f : -1.3f;
        // The hero must be added first: BodyShowcase.Update takes characters[0] as the source of
        // the damage and characters[1] as its target.
        show.characters.Add(Character("Hero", FactionType.Hero, heroX).GetComponent<CharacterMovement>()!);
        show.characters.Add(Character("Enemy", FactionType.Enemy, 1.3f, -1).GetComponent<CharacterMovement>()!);
        Caption(script == BodyShowcase.Script.Flash ? "hit flash" : "corpse fading", new Vector3(0f, 2.1f, -0.3f));
    }

    private static void BuildSpeech(Scene scene)
    {
        Room(new Vector3(0f, 1.9f, -6.5f), 32f);
        var show = new GameObject("Showcase").AddComponent<BodyShowcase>();
        show.script = BodyShowcase.Script.Speech;
        // Here the boss goes first, because the speech script lets characters[0] talk. The hero is
        // needed too: Update does nothing with fewer than two characters.
        show.characters.Add(Character("Boss", FactionType.Enemy, 0.6f, -1).GetComponent<CharacterMovement>()!);
        show.characters.Add(Character("Hero", FactionType.Hero, -1.2f).GetComponent<CharacterMovement>()!);
    }

    private static void BuildSeated(Scene scene)
    {
        Room(new Vector3(0f, 1.5f, -7f), 30f);
        var room = GameObject.Find("Room")!;
        // The chair is an argument, so it exists before the desk that marks its place. It faces +x
        // towards the desk, and the mark lies at x 0 + 0.2.
        OfficeFurniture.Desk(room, new Vector3(1.15f, 0f, 1.4f), OfficeFurniture.Chair(room, new Vector3(0f, 0f, 1.4f), facing: 1));
        var worker = Character("Worker", FactionType.Neutral, 0f);
        // This scene has no BodyShowcase; StartSeated is given the state and does the rest.
        var seated = worker.AddComponent<StartSeated>();
        seated._seatedState = Resources.Load<CharacterMovementState>(OfficeFurniture.SeatedStatePath);
        Character("Hero", FactionType.Hero, -2.2f);
    }
}

/// <summary>Runs the little script of a body showcase scene.</summary>
public class BodyShowcase : Behaviour
{
    /// <summary>
    /// Archetypes does its work once in Start; the other three run from Update.
    /// </summary>
    public enum Script { Archetypes, Flash, Fade, Speech }

    public Script script;
    /// <summary>
    /// The position in the list gives the role, and the scene builders have to fill it in the order
    /// the script expects.
    /// </summary>
    public List<CharacterMovement> characters = new();
    /// <summary>
    /// Makes the fade and speech scripts act once. The flash script ignores it and repeats.
    /// </summary>
    private bool _done;

    protected override void Start()
    {
        if (script == Script.Archetypes)
        {
            // Stops at the shorter of the two lists. A name without an archetype leaves its
            // character as it was built.
            for (int i = 0; i < characters.Count && i < BodyScenes.ArchetypeNames.Length; i++)
            {
                var archetype = OfficeArchitype.Find(BodyScenes.ArchetypeNames[i]);
                if (archetype != null) characters[i].SetupArchitype(archetype);
            }
        }
    }

    protected override void Update()
    {
        if (characters.Count < 2) return;
        // In the speech scene this is the listening hero, and the variable goes unused.
        var enemy = characters[1];
        switch (script)
        {
            // The interval is counted in frames, so 30 frames are half a second only at 60 frames
            // per second; at 30 they take a full second.
            case Script.Flash:
                // a punch every half second: the flash is white for its first 0.2 s of real time
                if (Time.frameCount % 30 == 0 && enemy.Health)
                {
                    // The damage is tiny so that the punches can go on for long. The flash is also
                    // called directly, so it does not depend on how the health reacts to 0.01.
                    enemy.Health.TakeDamage(new Damage(characters[0].Unit, 0.01f, DamageType.Melee));
                    if (enemy.CharacterColors != null) enemy.CharacterColors.Flash();
                }
                break;
            case Script.Fade:
                // Until the health exists the flag stays unset, so the test is repeated each
                // frame.
                if (!_done && Time.time > 0.3f && enemy.Health)
                {
                    _done = true;
                    enemy.Health.TakeDamage(new Damage(characters[0].Unit, 1000f, DamageType.None));
                    // The deadly damage may already have started the fade; the check keeps it from
                    // being started twice.
                    if (enemy.CharacterColors != null && !enemy.CharacterColors._fading) enemy.CharacterColors.Fade();
                }
                break;
            case Script.Speech:
                if (!_done && Time.time > 0.2f)
                {
                    // Set before the search, so a character without a talking head is not searched
                    // again every frame.
                    _done = true;
                    var head = characters[0].GetComponentInChildren<TalkingHead>(true);
                    if (head) head!.Talk(TalkingHead.ShoutText);
                }
                break;
        }
    }
}
