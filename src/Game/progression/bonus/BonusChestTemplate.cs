/// <summary>
/// The chest candidate a floor places ("Props/Bonus Chest"): a storage box that can be knocked about like any
/// prop, unless it becomes a chest (one candidate in ten). A chest wears brass trim and a lid, stands upright, and a
/// hero opens it with melee: the lid swings up, a warm light fades in and the prize floats out of it: a present
/// the hero takes with melee for a move of its own (a temporary slot) at its place in the list.
/// </summary>
public static class BonusChestTemplate
{
    public const string Path = "Props/Bonus Chest";
    public static readonly Color BoxColour = new(0.62f, 0.45f, 0.28f, 1f);
    public static readonly Color TrimColour = new(0.85f, 0.68f, 0.25f, 1f);
    public static readonly Color PrizeColour = new(0.95f, 0.82f, 0.35f, 1f);
    public static readonly Vector3 Size = new(0.9f, 0.6f, 0.6f);

    [RegistersContent]
    public static void Register() => Templates.Register(Path, Build);

    public static GameObject Build()
    {
        var root = new GameObject("Bonus Chest");
        var body = root.AddComponent<Rigidbody>();
        body.mass = 10f;
        // it stays in its lane and keeps facing the room, whatever knocks it
        body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY;
        var box = root.AddComponent<BoxCollider>();
        box.size = Size;
        box.center = new Vector3(0f, Size.y * 0.5f, 0f);
        PropTemplates.Part(root.transform, "Box", new Vector3(0f, Size.y * 0.5f, 0f), Size, BoxColour, collider: false);

        var chest = root.AddComponent<BonusChest>();
        chest._mainRigidbody = body;

        // the chest's own look: brass bands and a lid on a hinge along the back edge
        var look = new GameObject("Chest Look");
        look.transform.SetParent(root.transform, false);
        foreach (float x in new[] { -0.3f, 0.3f })
            PropTemplates.Part(look.transform, "Band", new Vector3(x, Size.y * 0.5f, 0f), new Vector3(0.08f, Size.y + 0.02f, Size.z + 0.02f), TrimColour, collider: false);
        var hinge = new GameObject("Lid Hinge");
        hinge.transform.SetParent(look.transform, false);
        hinge.transform.localPosition = new Vector3(0f, Size.y, Size.z * 0.5f);
        PropTemplates.Part(hinge.transform, "Lid", new Vector3(0f, 0.06f, -Size.z * 0.5f), new Vector3(Size.x + 0.04f, 0.12f, Size.z + 0.04f), BoxColour, collider: false);
        PropTemplates.Part(hinge.transform, "Lock", new Vector3(0f, 0f, -Size.z - 0.01f), new Vector3(0.12f, 0.14f, 0.04f), TrimColour, collider: false);
        chest._chestLook = look;
        chest._lid = hinge.transform;
        // opened, the lid stands tipped back over the hinge
        chest._targetRotation = Quaternion.Euler(110f, 0f, 0f);

        var lightGo = new GameObject("Chest Light");
        lightGo.transform.SetParent(root.transform, false);
        lightGo.transform.localPosition = new Vector3(0f, Size.y + 0.4f, -0.6f);
        var light = lightGo.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = PrizeColour;
        light.range = 4f;
        light.intensity = 0f;
        lightGo.SetActive(false);
        chest._light = light;
        chest._lightIntensity = 1.2f;

        // melee at the chest opens it
        chest._useTrigger = UseTrigger(root, "Open Trigger", new Vector3(0f, 0.8f, -0.6f), root);

        // the prize floats above the open chest until a hero takes it
        var prize = new GameObject("Prize");
        prize.transform.SetParent(root.transform, false);
        prize.transform.localPosition = new Vector3(0f, Size.y + 0.55f, 0f);
        var gift = PropTemplates.Part(prize.transform, "Gift", Vector3.zero, new Vector3(0.4f, 0.4f, 0.4f), PrizeColour, collider: false);
        gift.transform.localRotation = Quaternion.Euler(0f, 0f, 45f);
        gift.GetComponent<MeshRenderer>()!.material.SetColor("_EmissionColor", PrizeColour * 0.8f);
        var usable = prize.AddComponent<BonusUsable>();
        // the prize can be taken a moment after it appears, so the press that opened the chest does not take it too
        var take = UseTrigger(prize, "Take Trigger", new Vector3(0f, 0.2f, -0.6f), prize);
        take.SetActive(false);
        usable._activateAfterDelay = take;
        usable._delay = 0.6f;
        chest._prize = usable;
        return root;
    }

    /// <summary>A collectible-layer trigger in front of the object that relays a hero's melee to its usable.</summary>
    private static GameObject UseTrigger(GameObject parent, string name, Vector3 local, GameObject usable)
    {
        var trigger = new GameObject(name) { layer = Layer.Collectible };
        trigger.transform.SetParent(parent.transform, false);
        trigger.transform.localPosition = local;
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.3f, 1.8f, 0.6f);
        var relay = trigger.AddComponent<PlayerMovementTrigger>();
        relay._usableGameObject = usable;
        relay._repeatable = false;
        return trigger;
    }
}
