/// <summary>
/// The promotion door a floor template places against its back wall ("Props/Promotion Door"): a frame that is
/// grey when off and glowing when lit, a leaf that swings open on its hinge, a warm light, a star above, and the
/// walk-in trigger on the collectible layer. The door's origin is on the floor at its centre.
/// </summary>
public static class PromotionDoorTemplate
{
    public const string Path = "Props/Promotion Door";
    public static readonly Color OffColour = new(0.42f, 0.4f, 0.38f, 1f);
    public static readonly Color GlowColour = new(1f, 0.82f, 0.3f, 1f);
    public static readonly Color LeafColour = new(0.55f, 0.36f, 0.2f, 1f);
    /// <summary>
    /// Size of the opening in local units. The frame sits outside it, so the outer width is 1.1 + 2
    /// × 0.14 = 1.38, while the leaf, doorway and trigger are sized from it.
    /// </summary>
    public const float Width = 1.1f, Height = 2.1f;

    [RegistersContent]
    public static void Register() => Templates.Register(Path, Build);

    public static GameObject Build()
    {
        var root = new GameObject("Promotion Door");
        var door = root.AddComponent<PromotionDoor>();

        // Both frames fill exactly the same space, so only one should be active at a time; the
        // door starts with the grey one showing.
        door._offBox = Frame(root, "Frame Off", OffColour, false);
        door._glowBox = Frame(root, "Frame Glow", GlowColour, true);
        door._glowBox.SetActive(false);

        // The slab spans z 0.055 to 0.105 and the closed leaf -0.03 to 0.03, so the two never
        // share a surface.
        var active = Box(root, "Doorway", new Vector3(0f, Height * 0.5f, 0.08f), new Vector3(Width - 0.1f, Height - 0.05f, 0.05f), GlowColour, true);
        active.SetActive(false);
        door._activeDoor = active;

        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(root.transform, false);
        // The pivot lies on the left edge and the leaf is shifted back by half a width, so turning
        // this object swings the leaf about its edge, and at zero rotation the leaf fills the
        // opening.
        hinge.transform.localPosition = new Vector3(-Width * 0.5f, 0f, 0f);
        Box(hinge, "Leaf", new Vector3(Width * 0.5f, Height * 0.5f, 0f), new Vector3(Width - 0.08f, Height - 0.08f, 0.06f), LeafColour, false);
        door._doorObject = hinge.transform;

        var star = Box(root, "Star", new Vector3(0f, Height + 0.45f, -0.05f), new Vector3(0.3f, 0.3f, 0.05f), GlowColour, true);
        // Turned into a diamond, its half diagonal is about 0.21, so its lowest point is near
        // 2.34, above the frame's top at 2.24.
        star.transform.localRotation = Quaternion.Euler(0f, 0f, 45f);
        star.SetActive(false);
        door._star = star;

        var lightGo = new GameObject("Glow");
        lightGo.transform.SetParent(root.transform, false);
        lightGo.transform.localPosition = new Vector3(0f, Height * 0.6f, -0.8f);
        var light = lightGo.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = GlowColour;
        light.intensity = 2f;
        light.range = 5f;
        light.enabled = false;
        door._glow = light;
        door._lightColor = GlowColour;

        var trigger = new GameObject("Door Trigger") { layer = Layer.Collectible };
        trigger.transform.SetParent(root.transform, false);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Depth 3.2 centred at -1.5 covers z -3.1 to 0.1, so a player is caught well before the
        // leaf, on the same side as the light.
        box.center = new Vector3(0f, Height * 0.5f, -1.5f);
        box.size = new Vector3(Width, Height, 3.2f);
        trigger.SetActive(false);
        door._activeDoorTrigger = trigger;

        door._openDoorSound = Resources.Load<EffectSoundBank>("Sounds/Door");
        return root;
    }

    private static GameObject Frame(GameObject root, string name, Color colour, bool glow)
    {
        var frame = new GameObject(name);
        frame.transform.SetParent(root.transform, false);
        const float t = 0.14f;
        // Each post spans y -0.07 to 2.17, dipping below the floor and overlapping the top bar,
        // which starts at 2.1, so the corners show no gap.
        Box(frame, "Left", new Vector3(-Width * 0.5f - t * 0.5f, Height * 0.5f, 0f), new Vector3(t, Height + t, 0.2f), colour, glow);
        Box(frame, "Right", new Vector3(Width * 0.5f + t * 0.5f, Height * 0.5f, 0f), new Vector3(t, Height + t, 0.2f), colour, glow);
        Box(frame, "Top", new Vector3(0f, Height + t * 0.5f, 0f), new Vector3(Width + 2f * t, t, 0.2f), colour, glow);
        return frame;
    }

    private static GameObject Box(GameObject parent, string name, Vector3 centre, Vector3 size, Color colour, bool glow)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = centre;
        // The size can serve as the scale because the primitive cube has sides of length one.
        go.transform.localScale = size;
        var material = go.GetComponent<MeshRenderer>()!.material;
        material.color = colour;
        if (glow) material.SetColor("_EmissionColor", colour * 0.8f);
        return go;
    }
}
