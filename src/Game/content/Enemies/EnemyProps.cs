/// <summary>
/// The set pieces of the enemies: the boss helicopter (a low-poly body, rotor and tail with a railing under it and
/// a grip the boss hangs from), a zombie pile and a window-washing cradle with two riders.
/// </summary>
public static class EnemyProps
{
    public const string Helicopter = "Enemies/Props/Boss Helicopter";
    public const string ZombiePile = "Enemies/Props/Zombie Pile";
    public const string Cradle = "Enemies/Props/Window Washing Cradle";
    /// <summary>A zombie pile for a floor's standalone prop place, which sits <see cref="FloorPropDepth"/> behind the
    /// play plane: the pile itself stands on the plane, so its zombies lie (and wake) where the fight is.</summary>
    public const string FloorZombiePile = "Enemies/Props/Zombie Pile On Floor";
    public const float FloorPropDepth = 1.4f;
    /// <summary>A cradle for a floor's right edge prop place (on the plane, between the elevator and the ladder place):
    /// the cradle hangs outside the outer wall, comes down when the heroes reach the floor, and its riders run in
    /// through the window.</summary>
    public const string FloorCradleRight = "Enemies/Props/Window Washing Cradle Right Of Floor";
    /// <summary>How far beyond the building's half width the cradle hangs (the wall is a unit thick).</summary>
    public const float CradleOutside = 2.4f;
    public const string ClingMove = "Moves/Reactions/Falling";

    public static readonly Color HelicopterColour = new(0.2f, 0.22f, 0.26f, 1f);
    public static readonly Color CradleColour = new(0.75f, 0.72f, 0.3f, 1f);

    [RegistersContent]
    private static void Register()
    {
        Templates.Register(Helicopter, BuildHelicopter);
        Templates.Register(ZombiePile, BuildZombiePile);
        Templates.Register(Cradle, BuildCradle);
        Templates.Register(FloorZombiePile, BuildFloorZombiePile);
        Templates.Register(FloorCradleRight, () => BuildFloorCradle(1));
    }

    private static GameObject Box(Transform parent, string name, Vector3 at, Vector3 size, Color colour)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.standard) { name = name, color = colour };
        return go;
    }

    private static GameObject BuildHelicopter()
    {
        var root = new GameObject("Boss Helicopter");
        root.transform.position = new Vector3(0f, 30f, 0f);
        var holder = new GameObject("Helicopter");
        holder.transform.SetParent(root.transform, false);
        Box(holder.transform, "Body", new Vector3(0f, 1.2f, 0f), new Vector3(3.2f, 1.5f, 1.8f), HelicopterColour);
        Box(holder.transform, "Tail", new Vector3(-2.6f, 1.5f, 0f), new Vector3(2.4f, 0.35f, 0.35f), HelicopterColour);
        // the blades turn about the mast (and the tail rotor about its hub) all the time the helicopter is out
        var rotor = Box(holder.transform, "Rotor", new Vector3(0f, 2.1f, 0f), new Vector3(5.5f, 0.06f, 0.3f), HelicopterColour);
        var spin = rotor.AddComponent<AutoRotate>();
        spin.Axis = RotationAxis.Y;
        spin.RotationSpeed = 900f;
        var tailRotor = Box(holder.transform, "Tail Rotor", new Vector3(-3.75f, 1.55f, 0.22f), new Vector3(0.9f, 0.08f, 0.04f), HelicopterColour);
        var tailSpin = tailRotor.AddComponent<AutoRotate>();
        tailSpin.Axis = RotationAxis.Z;
        tailSpin.RotationSpeed = 1400f;
        Box(holder.transform, "Skid", new Vector3(0f, 0.2f, 0f), new Vector3(3f, 0.08f, 0.12f), HelicopterColour);
        var railing = Box(holder.transform, "Railing", new Vector3(0f, -0.4f, 0f), new Vector3(1.6f, 0.08f, 0.08f), HelicopterColour);
        var grip = new GameObject("Grip Right");
        grip.transform.SetParent(railing.transform, false);
        var body = grip.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var heli = root.AddComponent<BossHelicopter>();
        heli._helicopterHolder = holder;
        heli._railing = railing.transform;
        heli._railingGripRight = body;
        heli._clingToState = Resources.Load<CharacterMovementState>(ClingMove);
        return root;
    }

    private static GameObject BuildZombiePile()
    {
        var root = new GameObject("Zombie Pile");
        var marker = new GameObject("Spawn Target");
        marker.transform.SetParent(root.transform, false);
        marker.transform.localRotation = Quaternion.Euler(0f, 0f, 90f); // lying on their sides
        var pile = root.AddComponent<ZombiePile>();
        pile._spawnTarget = marker.transform;
        var zombie = Resources.Load<CharacterMovement>(EnemyTemplates.PathOf("BasicEnemy"));
        pile._zombiePrefabs = zombie != null ? new CharacterMovement?[] { zombie } : Array.Empty<CharacterMovement?>();
        pile._zombieState = Resources.Load<CharacterMovementState>(EnemyTemplates.MovesFolder + "Zombie Lying");
        pile._getUpState = Resources.Load<CharacterMovementState>("Moves/Reactions/Get Up");
        pile._getUpSound = Resources.Load<EffectSoundBank>("Sounds/Grunt");
        return root;
    }

    private static GameObject BuildFloorZombiePile()
    {
        var root = new GameObject("Zombie Pile On Floor");
        root.AddComponent<CareerSetPiece>();
        var pile = BuildZombiePile();
        pile.transform.SetParent(root.transform, false);
        pile.transform.localPosition = new Vector3(0f, 0f, -FloorPropDepth);
        // one row of nine: a floor's worth beside its waves
        pile.GetComponent<ZombiePile>()!._rows = 1;
        return root;
    }

    private static GameObject BuildFloorCradle(int side)
    {
        var root = new GameObject(side > 0 ? "Window Washing Cradle Right Of Floor" : "Window Washing Cradle Left Of Floor");
        root.AddComponent<CareerSetPiece>();
        var cradle = BuildCradle();
        cradle.transform.SetParent(root.transform, false);
        // from the edge prop place out past the outer wall, on the fighting plane
        float outside = FloorTemplates.HalfWidth + CradleOutside - FloorTemplates.EdgePropX;
        cradle.transform.localPosition = new Vector3(outside * side, 0f, 0f);
        var platform = cradle.GetComponent<WindowWashingPlatform>()!;
        // down it comes as the heroes arrive, in view; the riders leap in towards the middle of the floor
        platform._activateFloorOffset = 0;
        platform._ridersPassThroughWall = true;
        platform._jumpVelocity = new Vector3(-4.5f * side, 6f, 0f);
        return root;
    }

    private static GameObject BuildCradle()
    {
        var root = new GameObject("Window Washing Cradle");
        var body = new GameObject("Cradle Body");
        body.transform.SetParent(root.transform, false);
        var rb = body.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        var deck = Box(body.transform, "Floor", new Vector3(0f, -0.06f, 0f), new Vector3(2.6f, 0.12f, 1.2f), CradleColour);
        deck.layer = Layer.Ground;
        deck.AddComponent<BoxCollider>().size = new Vector3(2.6f, 0.12f, 1.2f);
        Box(body.transform, "Rail", new Vector3(0f, 0.9f, -0.55f), new Vector3(2.6f, 0.06f, 0.06f), CradleColour);
        Box(body.transform, "Cable", new Vector3(0f, 6f, 0f), new Vector3(0.04f, 12f, 0.04f), CradleColour);
        var cradle = root.AddComponent<WindowWashingPlatform>();
        cradle._jumpInState = Resources.Load<CharacterMovementState>("Moves/Common/jumpUpState");
        cradle._jumpVelocity = new Vector3(0f, 6f, 0f);
        cradle._stopSound = Resources.Load<EffectSoundBank>("Sounds/Land");
        // the winch whirs on the way down, and higher on the way up
        cradle._lowerSound = Resources.Load<EffectSoundBank>("Sounds/Enemies/Winch");
        cradle._ascendSound = Resources.Load<EffectSoundBank>("Sounds/Enemies/WinchUp");
        var riders = new List<CharacterMovement?>();
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            var rider = EnemyTemplates.Build(EnemyTemplates.Kinds[0]);
            rider.name = "Rider";
            rider.transform.SetParent(root.transform, false);
            rider.transform.localPosition = new Vector3(x, 0.1f, 0f);
            riders.Add(rider.GetComponent<CharacterMovement>());
        }
        cradle._enemies = riders.ToArray();
        return root;
    }
}
