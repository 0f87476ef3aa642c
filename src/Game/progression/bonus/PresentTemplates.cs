/// <summary>
/// The present templates ("Props/Presents/" + kind): a wrapped box in the kind's colour with a ribbon, a body that
/// rests on the floors, a trigger on the collectible layer that heroes touch, and the countdown label above it.
/// </summary>
public static class PresentTemplates
{
    public const string Folder = "Props/Presents/";
    /// <summary>
    /// These paths are both the keys that Register fills and what callers hand to Load, so a
    /// renamed kind has to change here and not in a copied string.
    /// </summary>
    public const string Promotion = Folder + "Promotion", Purge = Folder + "Remove Move", Swap = Folder + "Swap Moves",
        Health = Folder + "Health", Ammo = Folder + "Ammo", Trap = Folder + "Trap", Experience = Folder + "Experience";
    /// <summary>The lucky-bullet perk's find: a cartridge that pops out of a beaten enemy and loads one shot into each gun.</summary>
    public const string LuckyBullet = Folder + "Lucky Bullet";

    /// <summary>
    /// Hands over a builder for each path, not a finished object. Each reward callback sets the
    /// flag that BonusPresent.Use will find first, after Build has cleared the promotion default.
    /// </summary>
    [RegistersContent]
    public static void Register()
    {
        Templates.Register(Promotion, () => Build("Promotion Present", new Color(1f, 0.78f, 0.2f, 1f), p => p._receivePromotion = true));
        Templates.Register(Purge, () => Build("Remove Move Present", new Color(0.85f, 0.3f, 0.3f, 1f), p => p._receiveMovePurge = true));
        Templates.Register(Swap, () => Build("Swap Moves Present", new Color(0.35f, 0.55f, 0.95f, 1f), p => p._receiveMoveSwap = true));
        Templates.Register(Health, () => Build("Health Present", new Color(0.3f, 0.85f, 0.4f, 1f), p => p._receiveHealth = true));
        Templates.Register(Ammo, () => Build("Ammo Present", new Color(0.3f, 0.7f, 0.95f, 1f), p => p._receiveAmmo = true));
        Templates.Register(Trap, () => Build("Trap Present", new Color(0.9f, 0.55f, 0.75f, 1f), p => p._receiveEnemies = true));
        Templates.Register(Experience, () => Build("Experience Present", new Color(0.65f, 0.4f, 0.95f, 1f), p => p._receiveBonusXP = true));
        Templates.Register(LuckyBullet, () => Build("Lucky Bullet", new Color(0.95f, 0.72f, 0.25f, 1f), p =>
        {
            // Use tests full ammunition before the single shot, so this flag has to be off for the
            // next one to count.
            p._receiveAmmo = false;
            p._receiveOneAmmo = true;
            // The countdown shows below 11 s, so a cartridge lies for about one second before its
            // label appears.
            p._timeRemaining = 12f;
        }, cartridge: true));
    }

    /// <summary>
    /// Null when nothing is found at the path or when the object has no BonusPresent on its root.
    /// </summary>
    public static BonusPresent? Load(string path)
    {
        var go = Resources.Load<GameObject>(path);
        return go != null ? go.GetComponent<BonusPresent>() : null;
    }

    /// <summary>
    /// Assembles body, collider, visible cubes, touch trigger and label, and adds the present
    /// component last. The cartridge switch changes only mass, constraints and shape; the reward
    /// comes from the callback alone.
    /// </summary>
    private static GameObject Build(string name, Color colour, Action<BonusPresent> reward, bool cartridge = false)
    {
        var root = new GameObject(name);
        var body = root.AddComponent<Rigidbody>();
        body.mass = cartridge ? 0.15f : 0.5f;
        // a cartridge tumbles in the fighting plane; a present stays upright
        body.constraints = cartridge
            ? RigidbodyConstraints.FreezePositionZ
            : RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        if (cartridge)
        {
            // Case and tip overlap slightly: the case spans -0.17 to 0.09 and the tip 0.08 to
            // 0.18, so the 0.34 high collider covers nearly the whole cartridge.
            root.AddComponent<BoxCollider>().size = new Vector3(0.14f, 0.34f, 0.14f);
            Cube(root, "Case", new Vector3(0f, -0.04f, 0f), new Vector3(0.14f, 0.26f, 0.14f), colour, true);
            Cube(root, "Tip", new Vector3(0f, 0.13f, 0f), new Vector3(0.1f, 0.1f, 0.1f), new Color(0.75f, 0.45f, 0.25f, 1f), false);
        }
        else
        {
            var box = root.AddComponent<BoxCollider>();
            box.size = new Vector3(0.6f, 0.6f, 0.6f);
            Cube(root, "Box", Vector3.zero, new Vector3(0.6f, 0.6f, 0.6f), colour, false);
            var ribbon = new Color(1f, 0.97f, 0.9f, 1f);
            // The ribbons are 0.64 against the box's 0.6, so they stand 0.02 proud of each face
            // instead of flickering in the same plane.
            Cube(root, "Ribbon Across", Vector3.zero, new Vector3(0.64f, 0.12f, 0.64f), ribbon, true);
            Cube(root, "Ribbon Down", Vector3.zero, new Vector3(0.12f, 0.64f, 0.64f), ribbon, true);
            Cube(root, "Bow", new Vector3(0f, 0.36f, 0f), new Vector3(0.26f, 0.1f, 0.1f), ribbon, true);
        }

        // A child object carries the collectible layer, so the solid collider on the root keeps
        // its own layer. The 0.5 radius reaches 0.2 beyond the box's faces.
        var trigger = new GameObject("Present Trigger") { layer = Layer.Collectible };
        trigger.transform.SetParent(root.transform, false);
        var sphere = trigger.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.5f;

        var countdown = new GameObject("Countdown");
        countdown.transform.SetParent(root.transform, false);
        countdown.transform.localPosition = new Vector3(0f, 0.8f, -0.4f);
        var label = countdown.AddComponent<TextLabel>();
        label.fontSize = 48;
        label.characterSize = 0.012f;
        label.color = Color.white;

        // Added after the label, because Awake searches the children for one and hides it until
        // the countdown.
        var present = root.AddComponent<BonusPresent>();
        // The field defaults to true and Use checks it first, so it must be cleared before the
        // callback runs; otherwise every kind would give a promotion.
        present._receivePromotion = false;
        reward(present);
        present._rigidbody = body;
        present._text = label;
        present._sound = Resources.Load<EffectSoundBank>("Sounds/MenuClick");
        return root;
    }

    private static void Cube(GameObject parent, string name, Vector3 centre, Vector3 size, Color colour, bool glow)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = centre;
        go.transform.localScale = size;
        // The renderer's own material instance is tinted, so one cube's colour does not spread to
        // others.
        var material = go.GetComponent<MeshRenderer>()!.material;
        material.color = colour;
        if (glow) material.SetColor("_EmissionColor", colour * 0.3f);
    }
}
