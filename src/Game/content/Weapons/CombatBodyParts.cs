/// <summary>
/// The combat parts of a humanoid beyond its health: fall damage, the out-of-bounds kill, and burning with flame
/// objects (hidden until a fire hit) on the torso and the head.
/// </summary>
public static class CombatBodyParts
{
    public const string CatchFireSound = "Sounds/Swish";
    static readonly Color FlameColour = new(1f, 0.5f, 0.08f, 0.9f);

    public static void Add(GameObject root, ImpactSoundBank? fallSounds)
    {
        if (root.GetComponent<FallingDamager>() == null) root.AddComponent<FallingDamager>()._fallSounds = fallSounds;
        if (root.GetComponent<KillOutOfScreen>() == null) root.AddComponent<KillOutOfScreen>();
        if (root.GetComponent<CharacterOnFire>() != null) return;
        var material = new Material(Shader.Find("Unlit/Color")) { color = FlameColour };
        foreach (var (name, offset, size) in new[] { ("Torso", new Vector3(0f, 0.1f, -0.12f), 0.22f), ("Head", new Vector3(0f, 0.14f, -0.1f), 0.16f) })
        {
            var part = HumanoidTemplate.FindBody(root.transform, name);
            if (part == null) continue;
            var flame = Primitives.Create(PrimitiveType.Sphere, "Flame");
            flame.tag = Tag.Ignore;
            flame.transform.SetParent(part.transform, false);
            flame.transform.localPosition = offset;
            flame.transform.localScale = new Vector3(size, size * 1.5f, size);
            flame.GetComponent<MeshRenderer>()!.sharedMaterial = material;
            flame.AddComponent<BurningObject>();
            flame.SetActive(false);
        }
        root.AddComponent<CharacterOnFire>()._catchFire = Resources.Load<EffectSoundBank>(CatchFireSound);
    }
}
