/// <summary>
/// The combat effects: the effects controller with its particle systems and faction materials, and the templates
/// it spawns (the floating damage number, the hit crescent, the hit flash, the attack trail, rings, the bottle and
/// dust puffs).
/// </summary>
public static class CombatEffects
{
    /// <summary>
    /// These strings are keys: Register files a builder under each one, and BuildController loads
    /// the spawned templates by the same constants. Renaming a value here keeps both sides in step,
    /// while a literal path written elsewhere would stop matching.
    /// </summary>
    public const string Controller = "Effects/Effects Controller";
    public const string DamageNumberPath = "Effects/Damage Number";
    public static readonly Color DamageNumberOutline = new(0.05f, 0.05f, 0.08f, 1f);
    public const string Crescent = "Effects/Damage Crescent";
    public const string HitFlash = "Effects/Hit Flash";
    public const string AttackIndicatorPath = "Effects/Attack Indicator";
    public const string WhiteRing = "Effects/White Ring";
    public const string SmallWhiteRing = "Effects/Small White Ring";
    public const string EmptyBottle = "Effects/Empty Bottle";
    public const string DustCloudDot = "Effects/Dust Cloud Dot";

    /// <summary>
    /// Hero, enemy and neutral colours each feed a spark system as well as a plain and a highlight
    /// material in BuildController, so one edit recolours them together. Hero2Colour feeds
    /// materials there but no spark system.
    /// </summary>
    public static readonly Color HeroColour = new(0.2f, 0.45f, 1f, 1f);
    public static readonly Color Hero2Colour = new(0.15f, 0.85f, 0.35f, 1f);
    public static readonly Color EnemyColour = new(0.95f, 0.2f, 0.15f, 1f);
    public static readonly Color NeutralColour = new(0.6f, 0.6f, 0.6f, 1f);
    public static readonly Color BloodColour = new(0.75f, 0.05f, 0.05f, 1f);
    /// <summary>
    /// Drag given to the three blood systems. Taken as simple proportional damping, a drop thrown
    /// at 30 units a second travels at most about 30 / 6 = 5 units; halving the value would double
    /// that reach.
    /// </summary>
    public const float BloodDrag = 6f;

    /// <summary>
    /// Nothing in this class calls this method; the attribute marks it for discovery. It hands over
    /// builders rather than finished objects, and the templates BuildController loads must be
    /// registered by the time that builder runs.
    /// </summary>
    [RegistersContent]
    private static void Register()
    {
        Templates.Register(DamageNumberPath, BuildDamageNumber);
        Templates.Register(Crescent, BuildCrescent);
        Templates.Register(HitFlash, BuildHitFlash);
        Templates.Register(AttackIndicatorPath, BuildAttackIndicator);
        // BuildRing takes arguments, so a lambda binds them: both rings share one builder and
        // differ in name, size and life.
        Templates.Register(WhiteRing, () => BuildRing("White Ring", 1.2f, 0.35f));
        Templates.Register(SmallWhiteRing, () => BuildRing("Small White Ring", 0.5f, 0.25f));
        Templates.Register(EmptyBottle, BuildBottle);
        Templates.Register(DustCloudDot, BuildDustDot);
        Templates.Register(Controller, BuildController);
    }

    /// <summary>
    /// Makes a new material on each call, so changing one result leaves the others alone. Emission
    /// scales the base colour: EnemyColour at 1.3 gives roughly (1.24, 0.26, 0.20). At the default
    /// 0 the shader's own emission colour is left as it was.
    /// </summary>
    private static Material Lit(Color c, float emission = 0f)
    {
        var m = new Material(Shader.standard) { color = c };
        if (emission > 0f) m.SetColor("_EmissionColor", c * emission);
        return m;
    }

    private static Material Unlit(Color c) => new(Shader.Find("Unlit/Color")) { color = c };

    private static GameObject BuildDamageNumber()
    {
        var go = new GameObject("Damage Number");
        var label = go.AddComponent<TextLabel>();
        label.fontSize = 10;
        label.characterSize = 0.045f;
        label.alwaysOnTop = true;
        label.faceCamera = true;
        label.color = Color.white;
        // the number appears over the victim's white flash and the hit flash: a dark rim keeps it readable there
        label.outlineColor = DamageNumberOutline;
        label.outlineWidth = 0.1f;
        // DamageNumber must sit on the root object, because BuildController fetches it from there
        // with GetComponent. It is handed its label directly, so the two stay linked on the
        // template.
        go.AddComponent<DamageNumber>().text = label;
        return go;
    }

    private static GameObject BuildCrescent()
    {
        var go = Primitives.Create(PrimitiveType.Sphere, "Damage Crescent");
        // The z scale is about a sixth of the other two, which flattens the sphere into a thin
        // disc facing along z. Unlike the hit flash, this template carries no EffectLifetime, so
        // it sets no duration of its own.
        go.transform.localScale = new Vector3(0.5f, 0.5f, 0.08f);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = Unlit(new Color(1f, 0.95f, 0.85f, 1f));
        return go;
    }

    private static GameObject BuildHitFlash()
    {
        var go = Primitives.Create(PrimitiveType.Sphere, "Hit Flash");
        go.transform.localScale = Vector3.one * 0.45f;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = Unlit(new Color(1f, 1f, 0.85f, 0.9f));
        var life = go.AddComponent<EffectLifetime>();
        life.life = 0.12f;
        life.endScale = 0.1f;
        return go;
    }

    private static GameObject BuildAttackIndicator()
    {
        var go = new GameObject("Attack Indicator");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.15f;
        trail.minVertexDistance = 0.03f;
        // Both trails start switched off, so a freshly spawned indicator draws nothing until
        // something sets emitting; otherwise moving it into place would already leave a streak.
        trail.emitting = false;
        // the smoothed second trail fills the gaps a fast swing leaves between frames
        var smooth = new GameObject("Smooth Trail");
        // Passing false keeps the child's local pose, so the second trail sits exactly on the root
        // and follows the same path.
        smooth.transform.SetParent(go.transform, false);
        var smoothTrail = smooth.AddComponent<TrailRenderer>();
        smoothTrail.time = 0.1f;
        smoothTrail.minVertexDistance = 0.05f;
        smoothTrail.startWidth = 0.05f;
        smoothTrail.endWidth = 0f;
        smoothTrail.emitting = false;
        smooth.AddComponent<TrailSmoother>();
        // Added last, when the root trail and the child with its smoother already exist, so a
        // lookup made as the component wakes can find them. Keep this order when adding parts.
        go.AddComponent<AttackIndicator>();
        return go;
    }

    private static GameObject BuildRing(string name, float size, float life)
    {
        var go = Primitives.Create(PrimitiveType.Cylinder, name);
        // Size scales x and z alike while the height stays at 0.02, so the cylinder remains a
        // round, flat disc at any size: 1.2 gives (1.2, 0.02, 1.2).
        go.transform.localScale = new Vector3(size, 0.02f, size);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = Unlit(new Color(1f, 1f, 1f, 0.6f));
        var l = go.AddComponent<EffectLifetime>();
        l.life = life;
        l.endScale = 2.5f;
        return go;
    }

    private static GameObject BuildBottle()
    {
        var go = Primitives.Create(PrimitiveType.Capsule, "Empty Bottle");
        go.transform.localScale = new Vector3(0.12f, 0.16f, 0.12f);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = Lit(new Color(0.3f, 0.6f, 0.3f, 1f));
        go.AddComponent<CapsuleCollider>();
        // The controller holds the bottle by its Rigidbody, not its GameObject, so this component
        // has to stay on the root; the dust dot follows the same rule.
        go.AddComponent<Rigidbody>().mass = 0.3f;
        go.AddComponent<EffectLifetime>().life = 4f;
        return go;
    }

    private static GameObject BuildDustDot()
    {
        var go = Primitives.Create(PrimitiveType.Sphere, "Dust Cloud Dot");
        go.transform.localScale = Vector3.one * 0.18f;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = Unlit(new Color(0.8f, 0.78f, 0.72f, 0.8f));
        var body = go.AddComponent<Rigidbody>();
        // Without gravity the puff drifts where it is pushed, and the drag soon slows it: at 3,
        // roughly a sixth of the starting speed is left after 0.6 seconds.
        body.useGravity = false;
        body.drag = 3f;
        var l = go.AddComponent<EffectLifetime>();
        l.life = 0.6f;
        l.endScale = 2f;
        return go;
    }

    /// <summary>
    /// Creates a particle system as a child of the parent, set up to be fed by explicit emit calls.
    /// Lifetime and gravity are neighbouring floats, so swapped arguments still compile. Negative
    /// gravity makes particles rise.
    /// </summary>
    private static ParticleSystem Burst(GameObject parent, string name, Color colour, float lifetime, float gravity, bool shrink = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.playOnAwake = true;
        ps.main.startLifetime = lifetime;
        // With no start speed, particles move only by the velocity given when they are emitted,
        // plus gravity.
        ps.main.startSpeed = 0f;
        ps.main.startColor = colour;
        ps.main.gravityModifier = gravity;
        // World space leaves particles where they were thrown; in local space, drops already in
        // flight would shift whenever the controller moved.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // The cap counts all live particles of this one system, so every hit that uses the same
        // blood or spark system draws on the same 2000.
        ps.main.maxParticles = 2000;
        // Emission is off, so playing the system produces nothing by itself; play on awake just
        // keeps it running for particles emitted from code.
        ps.emission.enabled = false;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.05f;
        if (shrink) ps.sizeOverLifetime.enabled = true;
        return ps;
    }

    private static GameObject BuildController()
    {
        var root = new GameObject("Effects Controller");
        var fx = root.AddComponent<EffectsController>();
        // The exclamation mark only quiets the compiler: if this template is not found,
        // GetComponent throws and the controller is not built. Plain loads below store null
        // instead.
        fx._damageNumberPrefab = Resources.Load<GameObject>(DamageNumberPath)!.GetComponent<DamageNumber>();
        fx._damageCrescent = Resources.Load<GameObject>(Crescent);
        fx._hitImpactParticle = Resources.Load<GameObject>(HitFlash);
        fx._attackIndicator = Resources.Load<GameObject>(AttackIndicatorPath)!.GetComponent<AttackIndicator>();
        fx._whiteRing = Resources.Load<GameObject>(WhiteRing);
        fx._smallWhiteRing = Resources.Load<GameObject>(SmallWhiteRing);
        fx._emptyBottle = Resources.Load<GameObject>(EmptyBottle)!.GetComponent<Rigidbody>();
        fx._dustCloudDot = Resources.Load<GameObject>(DustCloudDot)!.GetComponent<Rigidbody>();
        // For templates defined in other classes the question mark lets a missing one leave its
        // field null while the build carries on, so users of these fields must allow for null.
        fx._mindAttackRing = Resources.Load<GameObject>(EffectVisualTemplates.MindAttackRingPath)?.GetComponent<MindAttackRing>();
        fx._earthquakeDust = Resources.Load<GameObject>(EffectVisualTemplates.EarthquakeDustPath);
        fx._pooProjectile = Resources.Load<GameObject>(EffectVisualTemplates.PooProjectilePath)?.GetComponent<Projectile>();
        // the looks of the special moves' clouds and waves
        fx._fartCloud = Resources.Load<GameObject>(SpecialMoveProps.FartCloud)?.GetComponent<Rigidbody>();
        fx._sleepLine = Resources.Load<GameObject>(SpecialMoveProps.SleepLine)?.GetComponent<Rigidbody>();
        fx._shockWaveLine = Resources.Load<GameObject>(SpecialMoveProps.ShockWaveLine)?.GetComponent<Rigidbody>();
        fx._healSound = Resources.Load<EffectSoundBank>(GameSounds.Heal);
        fx._shieldSound = Resources.Load<EffectSoundBank>(GameSounds.ShieldDeflect);
        fx._earthquakeSound = Resources.Load<EffectSoundBank>(GameSounds.Earthquake);

        fx._damageEnemyBlood = Burst(root, "Enemy Blood", BloodColour, 0.9f, 1f);
        fx._damageHeroBlood = Burst(root, "Hero Blood", BloodColour, 0.9f, 1f);
        fx._damageNeutralBlood = Burst(root, "Neutral Blood", new Color(0.55f, 0.1f, 0.1f, 1f), 0.9f, 1f);
        // a hard knock throws its drops at up to 30 units a second: air drag keeps the spray within a few units of
        // the wound, instead of strays scattered over the whole view
        foreach (var blood in new[] { fx._damageEnemyBlood, fx._damageHeroBlood, fx._damageNeutralBlood })
        {
            // The drag value acts only while this module is enabled, so both lines are needed.
            blood.limitVelocityOverLifetime.enabled = true;
            blood.limitVelocityOverLifetime.drag = BloodDrag;
        }
        fx._heroSparks = Burst(root, "Hero Sparks", HeroColour, 0.35f, 0.2f);
        fx._enemySparks = Burst(root, "Enemy Sparks", EnemyColour, 0.35f, 0.2f);
        fx._neutralSparks = Burst(root, "Neutral Sparks", NeutralColour, 0.35f, 0.2f);
        fx._yellowSparks = Burst(root, "Yellow Sparks", new Color(1f, 0.9f, 0.2f, 1f), 0.4f, 0.2f);
        fx._whiteSparks = Burst(root, "White Sparks", Color.white, 0.3f, 0.1f);
        // Chips pass false for shrink and so keep their size for the whole 1.2 seconds, as solid
        // debris would.
        fx._woodChips = Burst(root, "Wood Chips", new Color(0.55f, 0.35f, 0.18f, 1f), 1.2f, 1f, false);
        fx._whiteChips = Burst(root, "White Chips", new Color(0.92f, 0.92f, 0.9f, 1f), 1.2f, 1f, false);
        fx._glassChips = Burst(root, "Glass Chips", new Color(0.7f, 0.9f, 1f, 0.7f), 1.2f, 1f, false);
        fx._dustBits = Burst(root, "Dust Bits", new Color(0.75f, 0.72f, 0.65f, 1f), 0.8f, 1f);
        fx._stinkLines = Burst(root, "Stink Lines", new Color(0.6f, 0.75f, 0.2f, 0.8f), 1f, -0.1f);
        fx._sleepZs = Burst(root, "Sleep Zs", Color.white, 1.5f, -0.05f);
        fx._sleepZs.main.startSize = 0.16f; // sleep marks too come out at the system's own size
        // Gravity of -0.3 lifts the sparks: at the usual 9.81 one emitted at rest climbs about 0.5
        // units in its 0.6 second life.
        fx._fireSparks = Burst(root, "Fire Sparks", new Color(1f, 0.55f, 0.1f, 1f), 0.6f, -0.3f);
        fx._fireSparks.main.startSize = 0.09f; // the flames emit at the system's own size: sparks, not fireballs
        fx._barfParticles = Burst(root, "Barf", new Color(0.7f, 0.75f, 0.2f, 1f), 1f, 1f);

        // Each faction gets a plain material and a highlight of the same colour with 1.3 emission.
        // A new faction needs both, built from one colour, so that the highlight keeps its hue.
        fx._heroMaterial = Lit(HeroColour);
        fx._heroDamageHilightMaterial = Lit(HeroColour, 1.3f);
        fx._hero2Material = Lit(Hero2Colour);
        fx._hero2DamageHilightMaterial = Lit(Hero2Colour, 1.3f);
        fx._enemyMaterial = Lit(EnemyColour);
        fx._enemyDamageHilightMaterial = Lit(EnemyColour, 1.3f);
        fx._neutralMaterial = Lit(NeutralColour);
        fx._neutralDamageHilightMaterial = Lit(NeutralColour, 1.3f);
        fx._heroCresentMaterial = Unlit(new Color(0.8f, 0.9f, 1f, 1f));
        fx._neutralCresentMaterial = Unlit(new Color(0.9f, 0.9f, 0.9f, 1f));
        return root;
    }
}
