/// <summary>
/// The props some special moves bring along: the clothes line that follows its hero and floors whoever runs into
/// it at head height, and the water bottle put down in front of the hands.
/// </summary>
public static class SpecialMoveProps
{
    public const string ClothesLine = "Moves/Special/Clothes Line";
    public const string WaterBottle = "Moves/Special/Water Bottle";
    public const string ClothesLineDamage = "DamageData/Clothesline Damage";

    [RegistersContent]
    public static void Register()
    {
        Templates.Register(ClothesLine, BuildClothesLine);
        Templates.Register(WaterBottle, BuildWaterBottle);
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
