/// <summary>
/// The props some special moves bring along: the clothes line that follows its hero and floors whoever runs into
/// it at head height, the water bottle put down in front of the hands, and the black hole opened between them.
/// </summary>
public static class SpecialMoveProps
{
    public const string ClothesLine = "Moves/Special/Clothes Line";
    public const string WaterBottle = "Moves/Special/Water Bottle";
    public const string ClothesLineDamage = "DamageData/Clothesline Damage";
    public const string FartCloud = "Moves/Special/Fart Cloud";
    public const string SleepLine = "Moves/Special/Sleep Line";
    public const string ShockWaveLine = "Moves/Special/Shock Wave Line";
    public const string BlackHole = "Moves/Special/Black Hole Vortex";
    /// <summary>How long a black hole holds what it has caught before it closes and drops them.</summary>
    public const float BlackHoleLife = 3.5f;

    [RegistersContent]
    public static void Register()
    {
        Templates.Register(ClothesLine, BuildClothesLine);
        Templates.Register(WaterBottle, BuildWaterBottle);
        Templates.Register(BlackHole, BuildBlackHole);
        Templates.Register(FartCloud, () => BuildDrifter("Fart Cloud", PrimitiveType.Sphere, new Vector3(0.5f, 0.5f, 0.5f),
            new Color(0.62f, 0.72f, 0.25f, 0.75f), 1.2f, 2.6f, 2f));
        Templates.Register(SleepLine, () => BuildDrifter("Sleep Line", PrimitiveType.Cube, new Vector3(0.5f, 0.05f, 0.05f),
            new Color(0.75f, 0.8f, 1f, 0.8f), 0.7f, 1.5f, 0f));
        Templates.Register(ShockWaveLine, BuildShockWaveLine);
    }

    /// <summary>
    /// The look of a drifting effect the effects controller throws: a body without gravity or collider that slows
    /// down, grows or shrinks to <paramref name="endScale"/> and is gone after <paramref name="life"/> seconds.
    /// </summary>
    static GameObject BuildDrifter(string name, PrimitiveType shape, Vector3 size, Color colour, float life, float endScale, float drag)
    {
        var go = Primitives.Create(shape, name);
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = colour };
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.drag = drag;
        var lifetime = go.AddComponent<EffectLifetime>();
        lifetime.life = life;
        lifetime.endScale = endScale;
        return go;
    }

    /// <summary>
    /// A speed line thrown off a shock wave: a flat white streak that shows a moment, fades, and is gone. The effects
    /// controller stretches or shortens its life by the wave's lifetime factor.
    /// </summary>
    static GameObject BuildShockWaveLine()
    {
        var go = new GameObject("Shock Wave Line");
        go.transform.localScale = new Vector3(0.25f, 0.6f, 1f);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.CreateSolid(1f, 1f);
        sprite.color = new Color(1f, 1f, 1f, 0.7f);
        sprite.sharedMaterial = new Material(Shader.Find("Sprites/Default")) { color = Color.white };
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var fade = go.AddComponent<FadeAfterTime>();
        fade.LifeTime = ShockWaveLineShown;
        fade.FadeTime = ShockWaveLineFade;
        go.AddComponent<DestroyAfterTime>().time = ShockWaveLineShown + ShockWaveLineFade;
        return go;
    }

    public const float ShockWaveLineShown = 0.12f;
    public const float ShockWaveLineFade = 0.23f;

    static Material Lit(Color c) => new(Shader.standard) { color = c };

    static GameObject BuildClothesLine()
    {
        var root = new GameObject("Clothes Line");
        var line = Primitives.Create(PrimitiveType.Cube, "Line");
        line.transform.SetParent(root.transform, false);
        line.transform.localPosition = new Vector3(0f, 0.55f, 0f);
        line.transform.localScale = new Vector3(1.6f, 0.03f, 0.03f);
        line.GetComponent<MeshRenderer>()!.sharedMaterial = Lit(new Color(0.95f, 0.95f, 0.9f, 1f));
        var trigger = root.AddComponent<EnemyMovementTrigger>();
        trigger.range = 0.6f;
        trigger.offset = new Vector3(0f, 0.6f, 0f);
        trigger.requireHead = true;
        trigger._life = 3f;
        trigger._damageData = Resources.Load<DamageData>(ClothesLineDamage);
        trigger._reactionState = Resources.Load<CharacterMovementState>("Moves/Reactions/Falling");
        trigger._addForce = new Vector3(-2f, 3f, 0f);
        trigger._addXTorque = 10f;
        trigger._makeHeadFragile = true;
        return root;
    }

    static GameObject BuildWaterBottle()
    {
        var go = Primitives.Create(PrimitiveType.Capsule, "Water Bottle");
        go.transform.localScale = new Vector3(0.14f, 0.2f, 0.14f);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = Lit(new Color(0.4f, 0.7f, 1f, 1f));
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<Rigidbody>().mass = 0.4f;
        return go;
    }

    /// <summary>
    /// A black hole opened between the hands: it sucks the enemies of the hero's floor in, holds them weightless
    /// and tumbling, and closes after <see cref="BlackHoleLife"/> seconds, dropping them with fragile heads.
    /// </summary>
    static GameObject BuildBlackHole()
    {
        var root = new GameObject("Black Hole");
        var core = Primitives.Create(PrimitiveType.Sphere, "Core");
        core.transform.SetParent(root.transform, false);
        core.transform.localScale = Vector3.one * 0.55f;
        core.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = new Color(0.05f, 0.02f, 0.08f, 1f) };
        var rim = Primitives.Create(PrimitiveType.Cylinder, "Rim");
        rim.transform.SetParent(root.transform, false);
        rim.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        rim.transform.localScale = new Vector3(1.1f, 0.01f, 1.1f);
        rim.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = new Color(0.55f, 0.25f, 0.95f, 0.55f) };
        var spin = rim.AddComponent<AutoRotate>();
        spin.Axis = RotationAxis.Y;
        spin.RotationSpeed = 240f;
        root.AddComponent<BlackHoleSuction>();
        root.AddComponent<DestroyAfterTime>().time = BlackHoleLife;
        return root;
    }
}
