/// <summary>
/// The props some special moves bring along: the clothes line that follows its hero and floors whoever runs into
/// it at head height, and the water bottle put down in front of the hands.
/// </summary>
public static class SpecialMoveProps
{
    public const string ClothesLine = "Moves/Special/Clothes Line";
    public const string WaterBottle = "Moves/Special/Water Bottle";
    public const string ClothesLineDamage = "DamageData/Clothesline Damage";
    public const string FartCloud = "Moves/Special/Fart Cloud";
    public const string SleepLine = "Moves/Special/Sleep Line";
    public const string ShockWaveLine = "Moves/Special/Shock Wave Line";

    [RegistersContent]
    public static void Register()
    {
        Templates.Register(ClothesLine, BuildClothesLine);
        Templates.Register(WaterBottle, BuildWaterBottle);
        Templates.Register(FartCloud, () => BuildDrifter("Fart Cloud", PrimitiveType.Sphere, new Vector3(0.5f, 0.5f, 0.5f),
            new Color(0.62f, 0.72f, 0.25f, 0.75f), 1.2f, 2.6f, 2f));
        Templates.Register(SleepLine, () => BuildDrifter("Sleep Line", PrimitiveType.Cube, new Vector3(0.5f, 0.05f, 0.05f),
            new Color(0.75f, 0.8f, 1f, 0.8f), 0.7f, 1.5f, 0f));
        Templates.Register(ShockWaveLine, () => BuildDrifter("Shock Wave Line", PrimitiveType.Cube, new Vector3(0.25f, 0.6f, 0.5f),
            new Color(1f, 1f, 1f, 0.7f), 0.35f, 0.4f, 0f));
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
}
