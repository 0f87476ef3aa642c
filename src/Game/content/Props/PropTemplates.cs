/// <summary>
/// The office's loose props as templates: breakable boxes, bottles and monitors with their pre-cut pieces, a window
/// pane on a breakable hinge, a swivel chair that slides at its desk, the desk itself and a hanging lamp.
/// </summary>
public static class PropTemplates
{
    /// <summary>
    /// These strings are the keys under which Register files the builders. FloorPropTemplates loads
    /// most of them again through Resources.Load, and its Add throws when a key finds nothing, so
    /// change a key only through its constant.
    /// </summary>
    public const string Box = "Props/Cardboard Box";
    public const string Bottle = "Props/Water Bottle";
    public const string Monitor = "Props/Monitor";
    public const string WindowPane = "Props/Window Pane";
    public const string SideWindowPane = "Props/Side Window Pane";
    public const string Chair = "Props/Office Chair";
    public const string Desk = "Props/Office Desk";
    public const string HangingLamp = "Props/Hanging Lamp";
    public const string DeskLamp = "Props/Desk Lamp";
    public const string TubeLight = "Props/Blinking Tube Light";
    public const string PartyLight = "Props/Party Light";
    public const string SpeakerProp = "Props/Speaker";
    public const string OfficePoster = "Props/Office Poster";
    public const string PartyPoster = "Props/Party Poster";

    /// <summary>
    /// Register supplies no content for these sound keys or for BoxDamage. The builders look them
    /// up with Resources.Load while they run, so that content has to be registered elsewhere.
    /// </summary>
    public const string GlassBreakSound = "Props/GlassBreak";
    public const string WoodCrackSound = "Props/WoodCrack";
    public const string PlasticCrackSound = "Props/PlasticCrack";
    public const string ShortCircuitSound = "Props/ShortCircuit";
    public const string FurnitureKnockSound = "Props/FurnitureKnock";
    public const string BoxDamage = "DamageData/Box Deliver Damage";

    /// <summary>
    /// A colour is also the key of the material cache, so two parts given equal colours share one
    /// material. The alphas below 1 here belong to BottleBlue (0.55) and Glass (0.35).
    /// </summary>
    public static readonly Color Cardboard = new(0.72f, 0.55f, 0.34f, 1f);
    public static readonly Color BottleBlue = new(0.45f, 0.7f, 0.95f, 0.55f);
    public static readonly Color MonitorGrey = new(0.16f, 0.17f, 0.2f, 1f);
    public static readonly Color ScreenGlow = new(0.35f, 0.65f, 0.9f, 1f);
    public static readonly Color Glass = new(0.75f, 0.88f, 0.95f, 0.35f);
    /// <summary>
    /// Used well beyond the chair: lamp cords and bases, the tube's housing, the speaker's cabinet,
    /// poster frames and the filing cabinet's handles. A change here recolours them all.
    /// </summary>
    public static readonly Color ChairBlack = new(0.14f, 0.15f, 0.18f, 1f);
    public static readonly Color DeskWood = new(0.62f, 0.45f, 0.3f, 1f);
    public static readonly Color LampShade = new(0.85f, 0.82f, 0.6f, 1f);

    /// <summary>
    /// Filled on demand by MaterialOf and emptied at each engine reset. Materials from Glowing and
    /// the party bulb's unlit one never enter it.
    /// </summary>
    private static readonly Dictionary<Color, Material> s_materials = new();

    /// <summary>
    /// Runs once, before the class is first used, so the reset handler is subscribed a single time
    /// however many props are built.
    /// </summary>
    static PropTemplates()
    {
        EngineLoop.ResetState += () => s_materials.Clear();
    }

    /// <summary>
    /// Hands over builders, not finished objects. Both posters come from one builder, so they need
    /// lambdas to carry their name and their choice of prints.
    /// </summary>
    [RegistersContent]
    public static void Register()
    {
        Templates.Register(Box, BuildBox);
        Templates.Register(Bottle, BuildBottle);
        Templates.Register(Monitor, BuildMonitor);
        Templates.Register(WindowPane, BuildWindowPane);
        Templates.Register(SideWindowPane, BuildSideWindowPane);
        Templates.Register(Chair, BuildChair);
        Templates.Register(Desk, BuildDesk);
        Templates.Register(HangingLamp, BuildHangingLamp);
        Templates.Register(DeskLamp, BuildDeskLamp);
        Templates.Register(TubeLight, BuildTubeLight);
        Templates.Register(PartyLight, BuildPartyLight);
        Templates.Register(SpeakerProp, BuildSpeaker);
        Templates.Register(OfficePoster, () => BuildPoster("Office Poster", upper: false));
        Templates.Register(PartyPoster, () => BuildPoster("Party Poster", upper: true));
    }

    /// <summary>One shared material per colour, so props of a colour draw together.</summary>
    public static Material MaterialOf(Color colour)
    {
        // An entry counts only while its material still tests as alive; a dead one falls through
        // and is replaced.
        if (s_materials.TryGetValue(colour, out var m) && m) return m;
        m = new Material(Shader.standard) { name = "Prop " + colour, color = colour };
        // The indexer overwrites a dead entry under the same colour, where Add would throw on the
        // duplicate key.
        s_materials[colour] = m;
        return m;
    }

    /// <summary>A box-shaped part: mesh, optionally a collider and a body of its own.</summary>
    public static GameObject Part(Transform parent, string name, Vector3 local, Vector3 size, Color colour,
        bool collider = true, float bodyMass = 0f, int layer = Layer.Default)
    {
        // The size goes into the mesh and the collider and never into the transform's scale.
        // Children of a part can therefore be placed in plain units, as the lamp's cord is under
        // its shade.
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        // The mesh is centred on the part's origin, so a part standing on the floor needs a local
        // y of half its height.
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = MaterialOf(colour);
        if (collider) go.AddComponent<BoxCollider>().size = size;
        // With a mass of 0 the part gets no body, and its collider then belongs to the nearest
        // body above it: the chair's seat, back and foot act as one shape on the chair's own
        // Rigidbody.
        if (bodyMass > 0f) go.AddComponent<Rigidbody>().mass = bodyMass;
        return go;
    }

    /// <summary>
    /// The common base of the box, bottle, monitor, desk lamp and speaker. Callers raise the
    /// collider's centre by half its height, which puts the origin at the underside, so a prop is
    /// placed by the height it stands on. Their visible parts are made without colliders, leaving
    /// this box as the only active one.
    /// </summary>
    private static GameObject Root(string name, float mass, Vector3 colliderSize, Vector3 colliderCentre)
    {
        var go = new GameObject(name);
        var body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        // Keeps the prop in the fighting plane when it is hit; it can still move in x and y and
        // turn about every axis.
        body.constraints = RigidbodyConstraints.FreezePositionZ;
        var box = go.AddComponent<BoxCollider>();
        box.size = colliderSize;
        box.center = colliderCentre;
        return go;
    }

    /// <summary>A hidden holder of pieces: a grid of small boxes filling the given size.</summary>
    private static GameObject Pieces(GameObject prop, Vector3 centre, Vector3 size, Vector3Int cuts, Color colour, float mass)
    {
        var holder = new GameObject("Pieces");
        holder.transform.SetParent(prop.transform, false);
        // Each cut count divides the size, so it must be at least 1 on every axis.
        var piece = new Vector3(size.x / cuts.x, size.y / cuts.y, size.z / cuts.z);
        int n = 0;
        for (int x = 0; x < cuts.x; x++)
        for (int y = 0; y < cuts.y; y++)
        for (int z = 0; z < cuts.z; z++)
        {
            // Starts at the block's lower corner and steps to the middle of each cell. For the
            // cardboard box, 0.6 wide in 2 cuts, the x centres are -0.3 + 0.15 = -0.15 and -0.3 +
            // 0.45 = 0.15.
            var local = centre - size * 0.5f + new Vector3((x + 0.5f) * piece.x, (y + 0.5f) * piece.y, (z + 0.5f) * piece.z);
            // Pieces shrink to 0.9 of their cell so that neighbouring colliders start apart: the
            // box's 0.3 cells hold pieces 0.27 wide with gaps of 0.03. The mass is that of one
            // piece, not of the whole set.
            var p = Part(holder.transform, "Piece " + n++, local, piece * 0.9f, colour, true, mass);
            var shrink = p.AddComponent<ShrinkAfterTime>();
            shrink.LifeTime = 3f;
            shrink.ShrinkTime = 0.6f;
            shrink.ChanceToDisappearSooner = 0.25f;
        }
        // While the holder is inactive its pieces are neither drawn nor simulated, so they don't
        // collide with the intact prop they fill.
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Sets what all breakable props share; the caller then adds its break force and kind of chips.
    /// It clears PresentPrefab, so a prop that holds a present must set it after this call, as
    /// BuildBox does.
    /// </summary>
    private static BreakableProp Breakable(GameObject go, GameObject pieces, string sound)
    {
        var prop = go.AddComponent<BreakableProp>();
        prop.PiecesHolder = pieces;
        prop.BreakSound = Resources.Load<EffectSoundBank>(sound);
        prop.PresentPrefab = null;
        return prop;
    }

    private static GameObject BuildBox()
    {
        // The stacks in FloorPropTemplates rely on this height: the second box stands at 0.52,
        // which clears the collider's top at 0.5 and the tape's at 0.51. Change the height and
        // those numbers must follow.
        var size = new Vector3(0.6f, 0.5f, 0.6f);
        var go = Root("Cardboard Box", 1.2f, size, new Vector3(0f, size.y * 0.5f, 0f));
        Part(go.transform, "Box", new Vector3(0f, size.y * 0.5f, 0f), size, Cardboard, collider: false);
        // The tape's centre lies half its thickness above the lid, so it rests on top. At 0.61
        // deep it overhangs the 0.6 box by 0.005 at each end, which keeps its end faces from
        // coinciding with the box's.
        Part(go.transform, "Tape", new Vector3(0f, size.y + 0.005f, 0f), new Vector3(0.12f, 0.01f, 0.61f),
            new Color(0.85f, 0.8f, 0.65f, 1f), collider: false);
        // Four pieces of 0.2 make 0.8 in all, against the whole box's 1.2.
        var pieces = Pieces(go, new Vector3(0f, size.y * 0.5f, 0f), size, new Vector3Int(2, 2, 1), Cardboard, 0.2f);
        var prop = Breakable(go, pieces, WoodCrackSound);
        prop.BreakIntoWoodChips = true;
        // The middle of the three break forces: the bottle gives way at 3, the monitor at 14.
        prop.BreakForce = 9f;
        prop.CanCauseDamage = true;
        prop.DamageData = Resources.Load<DamageData>(BoxDamage);
        // a box knocked open sometimes holds a health present (while promotion doors can still open)
        prop.PresentPrefab = Resources.Load<GameObject>(PresentTemplates.Health);
        go.AddComponent<ImpactSounds>().impactSounds = Resources.Load<ImpactSoundBank>(FurnitureKnockSound);
        return go;
    }

    private static GameObject BuildBottle()
    {
        var size = new Vector3(0.22f, 0.5f, 0.22f);
        var go = Root("Water Bottle", 0.4f, size, new Vector3(0f, size.y * 0.5f, 0f));
        Part(go.transform, "Bottle", new Vector3(0f, size.y * 0.5f, 0f), size, BottleBlue, collider: false);
        // The cap spans 0.5 to 0.58, above the collider's top at 0.5, so it is only for show and
        // touches nothing.
        Part(go.transform, "Cap", new Vector3(0f, size.y + 0.04f, 0f), new Vector3(0.1f, 0.08f, 0.1f),
            new Color(0.2f, 0.35f, 0.8f, 1f), collider: false);
        // Three slices stacked along the height, each 0.5 / 3 × 0.9 = 0.15 tall.
        var pieces = Pieces(go, new Vector3(0f, size.y * 0.5f, 0f), size, new Vector3Int(1, 3, 1), BottleBlue, 0.05f);
        var prop = Breakable(go, pieces, GlassBreakSound);
        prop.BreakIntoGlassChips = true;
        prop.BreakForce = 3f;
        prop.CanBreakOnGround = false;
        return go;
    }

    private static GameObject BuildMonitor()
    {
        var size = new Vector3(0.6f, 0.42f, 0.1f);
        // The collider wraps stand and frame together: the frame's top is at 0.34 + 0.21 = 0.55,
        // the collider's height, and its depth of 0.3 covers the stand's 0.25.
        var go = Root("Monitor", 2f, new Vector3(0.6f, 0.55f, 0.3f), new Vector3(0f, 0.275f, 0f));
        Part(go.transform, "Stand", new Vector3(0f, 0.06f, 0f), new Vector3(0.25f, 0.12f, 0.25f), MonitorGrey, collider: false);
        Part(go.transform, "Frame", new Vector3(0f, 0.34f, 0f), size, MonitorGrey, collider: false);
        // The frame's front face is at z -0.05 and the screen fills -0.06 to -0.05, so it lies on
        // the face instead of inside it. The front of these props is their -z side.
        var screen = Part(go.transform, "Screen", new Vector3(0f, 0.34f, -0.055f), new Vector3(0.52f, 0.34f, 0.01f), ScreenGlow, collider: false);
        // Part has given the screen the shared plain material. The renderer is pointed at another
        // one here, because altering the shared one would change every part of that colour.
        screen.GetComponent<MeshRenderer>()!.sharedMaterial = Glowing(ScreenGlow);
        // The pieces fill only the frame, from 0.13 to 0.55 above the base; the stand has none.
        var pieces = Pieces(go, new Vector3(0f, 0.34f, 0f), size, new Vector3Int(3, 2, 1), MonitorGrey, 0.2f);
        var prop = Breakable(go, pieces, PlasticCrackSound);
        prop.BreakIntoWhiteChips = true;
        prop.BreakIntoGlassChips = true;
        prop.BreakForce = 14f;
        return go;
    }

    private static Material Glowing(Color colour)
    {
        // Makes a new material on each call, outside the cache, so changes to it can't spread to
        // the plain parts. The dimmed base leaves most of the colour to the emission: a channel of
        // 0.9 becomes 0.36 base and 0.72 glow.
        var m = new Material(Shader.standard) { name = "Prop Glow", color = colour * 0.4f };
        m.SetColor("_EmissionColor", colour * 0.8f);
        return m;
    }

    /// <summary>A 1.6 × 2 pane hung on a hinge to the world; its shards wait hidden in a grid.</summary>
    private static GameObject BuildWindowPane() => Pane("Window Pane", new Vector3(1.6f, 2f, 0.05f), 60f);

    /// <summary>
    /// The glass of an office's side window, 2.2 deep and 1.8 high across the window in an outer wall. Blows shatter
    /// it (punches, kicks, shots, blasts); its hinge holds against bodies: a hero leaning on the glass loads it with
    /// about 2400 (a running jump into it up to about 7000), an enemy flung into it at 14 units/s about 4100. It
    /// ignores the wall it stands against.
    /// </summary>
    private static GameObject BuildSideWindowPane()
    {
        // Thin in x and wide in z, which makes Pane lay its shards out along z. The pane's origin
        // is its centre, not its underside.
        var go = Pane("Side Window Pane", new Vector3(0.05f, 1.8f, 2.2f), 8000f);
        go.AddComponent<IgnoreOverlappingColliders>();
        return go;
    }

    /// <summary>A pane of the given size on a locked hinge to the world; its shards (4 × 4 across its two long sides) wait hidden.</summary>
    private static GameObject Pane(string name, Vector3 size, float breakForce)
    {
        var go = new GameObject(name);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 3f;
        go.AddComponent<BoxCollider>().size = size;
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = MaterialOf(Glass);
        // No connected body is set, so the joint ties the pane to the world where it stands. With
        // all six axes locked it holds like a weld until the load passes breakForce; after that
        // the pane is an ordinary falling body.
        var hinge = go.AddComponent<ConfigurableJoint>();
        hinge.xMotion = hinge.yMotion = hinge.zMotion = ConfigurableJointMotion.Locked;
        hinge.angularXMotion = hinge.angularYMotion = hinge.angularZMotion = ConfigurableJointMotion.Locked;
        hinge.breakForce = breakForce;
        var shards = new GameObject("Shards");
        shards.transform.SetParent(go.transform, false);
        // the pane's width runs along x, or along z for a pane that faces sideways
        bool alongZ = size.z > size.x;
        // Shards are 0.8 of the pane's thickness, 0.04 for both panes, so they lie within the
        // glass and not on its faces.
        float width = alongZ ? size.z : size.x, thickness = Mathf.Min(size.x, size.z) * 0.8f;
        int n = 0;
        for (int i = 0; i < 4; i++)
        for (int j = 0; j < 4; j++)
        {
            // The centre of column i, measured from the pane's middle. For the side window, 2.2
            // wide, the columns are 0.55 apart and their centres run from -0.825 to 0.825; the
            // rows are found in the same way from the height.
            float across = (i + 0.5f) * width / 4f - width * 0.5f;
            var local = new Vector3(alongZ ? 0f : across, (j + 0.5f) * size.y / 4f - size.y * 0.5f, alongZ ? across : 0f);
            var shardSize = alongZ
                ? new Vector3(thickness, size.y / 4f * 0.9f, width / 4f * 0.9f)
                : new Vector3(width / 4f * 0.9f, size.y / 4f * 0.9f, thickness);
            var shard = Part(shards.transform, "Shard " + n++, local, shardSize, Glass, true, 0.1f);
            // Part gives each shard a body because its mass is above 0. Kinematic, it ignores
            // gravity and pushes and keeps its place in the grid until that is switched off.
            shard.GetComponent<Rigidbody>()!.isKinematic = true;
            shard.AddComponent<ShrinkAfterTime>().LifeTime = 2.5f;
        }
        var glass = go.AddComponent<GlassShatter>();
        // GlassShatter needs both references: the shards to show in the pane's place and the joint
        // that holds the pane.
        glass.piecesObject = shards;
        glass.hinge = hinge;
        glass.ShatterSound = Resources.Load<EffectSoundBank>(GlassBreakSound);
        return go;
    }

    /// <summary>A swivel chair, a free body on the ground layer; its sitter faces its +z.</summary>
    private static GameObject BuildChair()
    {
        // Everything above the foot is measured from this height, so the chair follows the
        // furniture's common seat height.
        const float seat = OfficeFurniture.SeatHeight;
        var go = new GameObject("Office Chair") { layer = Layer.Ground };
        var body = go.AddComponent<Rigidbody>();
        body.mass = 6f;
        // Set by hand and low down, since the centre worked out from the colliders would be pulled
        // up by the back and make the chair easier to tip.
        body.centerOfMass = new Vector3(0f, 0.15f, 0f);
        var chair = go.AddComponent<OfficeChair>();
        // The slab hangs below the seat height, so its top face is exactly at it.
        Part(go.transform, "Seat", new Vector3(0f, seat - 0.04f, 0f), new Vector3(0.5f, 0.08f, 0.5f), ChairBlack, true, 0f, Layer.Ground);
        Part(go.transform, "Back", new Vector3(0f, seat + 0.33f, -0.24f), new Vector3(0.46f, 0.55f, 0.07f), ChairBlack, true, 0f, Layer.Ground);
        // Runs from 0.04 to 0.04 below the seat height, so both ends are buried in the foot and
        // the seat and no gap shows. It has no collider.
        Part(go.transform, "Stem", new Vector3(0f, seat * 0.5f, 0f), new Vector3(0.07f, seat - 0.08f, 0.07f), ChairBlack, false);
        Part(go.transform, "Foot", new Vector3(0f, 0.03f, 0f), new Vector3(0.55f, 0.06f, 0.55f), ChairBlack, true, 0f, Layer.Ground);
        var butt = new GameObject("Butt");
        butt.transform.SetParent(go.transform, false);
        // An empty marker that tells OfficeChair where the sitter's hips go, 0.26 above the seat's
        // top.
        butt.transform.localPosition = new Vector3(0f, seat + 0.26f, 0.02f);
        chair.ButtPositionDummy = butt.transform;
        chair.SlideForce = 40f;
        go.AddComponent<ImpactSounds>().impactSounds = Resources.Load<ImpactSoundBank>(FurnitureKnockSound);
        return go;
    }

    /// <summary>A desk whose chair place is at its left end, facing +x along the desk, level with the play plane in front.</summary>
    private static GameObject BuildDesk()
    {
        var go = new GameObject("Office Desk");
        // The desk has no body, so it stands fixed, and only its top has a collider: things can
        // pass under it and through its legs.
        Part(go.transform, "Top", new Vector3(0f, 0.76f, 0f), new Vector3(1.4f, 0.06f, 0.7f), DeskWood, true, 0f, Layer.Ground);
        Part(go.transform, "LeftLeg", new Vector3(-0.62f, 0.37f, 0f), new Vector3(0.06f, 0.74f, 0.6f), DeskWood, false);
        Part(go.transform, "RightLeg", new Vector3(0.62f, 0.37f, 0f), new Vector3(0.06f, 0.74f, 0.6f), DeskWood, false);
        var dummy = new GameObject("Chair Position");
        dummy.transform.SetParent(go.transform, false);
        // The chair's place is 0.8 in front of the desk's middle, 0.45 clear of the top's front
        // edge. A desk therefore has to stand 0.8 behind the play plane for the chair to be in it.
        dummy.transform.localPosition = new Vector3(-0.55f, 0f, -0.8f);
        // A yaw of 90 turns +z to +x, and a chair's sitter faces its own +z, so a chair set to
        // this marker looks along the desk.
        dummy.transform.localRotation = Quaternion.Euler(0f, 90f, 0f);
        go.AddComponent<OfficeTable>().ChairPositionDummy = dummy.transform;
        return go;
    }

    /// <summary>A lamp on a cord: its shade swings on a joint and flickers when knocked.</summary>
    private static GameObject BuildHangingLamp()
    {
        var go = new GameObject("Hanging Lamp");
        // The root is the point on the ceiling and has no body; the shade, 1 below it, is the part
        // that moves.
        var shade = Part(go.transform, "Shade", new Vector3(0f, -1f, 0f), new Vector3(0.5f, 0.25f, 0.5f), LampShade, true, 1f);
        var bulbMaterial = Glowing(new Color(1f, 0.9f, 0.6f, 1f));
        shade.GetComponent<MeshRenderer>()!.sharedMaterial = bulbMaterial;
        // A child of the shade, so it swings along. It reaches from 0.1 to 1 above the shade's
        // centre: the lower end is hidden in the shade and the upper one meets the joint's anchor.
        Part(shade.transform, "Cord", new Vector3(0f, 0.55f, 0f), new Vector3(0.03f, 0.9f, 0.03f), ChairBlack, collider: false);
        var joint = shade.AddComponent<ConfigurableJoint>();
        // hung from the world at the lamp's root, wherever the lamp is placed
        joint.anchor = new Vector3(0f, 1f, 0f);
        // Only the linear axes are locked. The angular ones stay free, so the shade swings about
        // the anchor like a pendulum.
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        var lightObject = new GameObject("Light");
        lightObject.transform.SetParent(shade.transform, false);
        // Below the shade's underside at -0.125, and its child, so the light moves with the swing.
        lightObject.transform.localPosition = new Vector3(0f, -0.3f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Point;
        light.range = 3.5f;
        light.intensity = 0.7f;
        light.color = new Color(1f, 0.88f, 0.65f, 1f);
        // The type argument is looked up among types only, so the string constant HangingLamp in
        // this class doesn't hide the component of the same name.
        var lamp = shade.AddComponent<HangingLamp>();
        lamp.light = light;
        // The shade doubles as the bulb: this is the renderer that was given the glowing material
        // above.
        lamp.lightRenderer = shade.GetComponent<MeshRenderer>();
        return go;
    }

    /// <summary>A desk lamp that short-circuits and flickers when knocked, its cone of light going out with it.</summary>
    private static GameObject BuildDeskLamp()
    {
        var go = Root("Desk Lamp", 0.8f, new Vector3(0.25f, 0.45f, 0.25f), new Vector3(0f, 0.225f, 0f));
        Part(go.transform, "Base", new Vector3(0f, 0.02f, 0f), new Vector3(0.22f, 0.04f, 0.22f), ChairBlack, collider: false);
        Part(go.transform, "Arm", new Vector3(0f, 0.2f, 0f), new Vector3(0.03f, 0.36f, 0.03f), ChairBlack, collider: false);
        var bulb = Part(go.transform, "Bulb", new Vector3(0.06f, 0.38f, 0f), new Vector3(0.16f, 0.1f, 0.16f), LampShade, collider: false);
        bulb.GetComponent<MeshRenderer>()!.sharedMaterial = Glowing(new Color(1f, 0.92f, 0.7f, 1f));
        // Its alpha of 0.18 makes the beam a faint see-through block between bulb and base.
        var cone = Part(go.transform, "Cone", new Vector3(0.06f, 0.16f, 0f), new Vector3(0.3f, 0.36f, 0.3f),
            new Color(1f, 0.95f, 0.75f, 0.18f), collider: false);
        var lightObject = new GameObject("Light");
        lightObject.transform.SetParent(go.transform, false);
        lightObject.transform.localPosition = new Vector3(0.06f, 0.3f, -0.2f);
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Point;
        light.range = 2.5f;
        light.intensity = 0.8f;
        light.color = new Color(1f, 0.9f, 0.7f, 1f);
        var flicker = go.AddComponent<LightFlicker>();
        // The light, the glowing bulb and the beam are separate objects, so LightFlicker needs all
        // three to put them out together.
        flicker._light = light;
        flicker._bulb = bulb.GetComponent<MeshRenderer>();
        flicker._lightCone = cone.GetComponent<MeshRenderer>();
        flicker._shortCircuitBank = Resources.Load<EffectSoundBank>(ShortCircuitSound);
        return go;
    }

    /// <summary>A fluorescent tube under the ceiling whose failing starter switches its light on and off at random.</summary>
    private static GameObject BuildTubeLight()
    {
        var go = new GameObject("Blinking Tube Light");
        // The origin is at the ceiling, with the housing hanging from 0 to -0.08 and the tube's
        // upper edge tucked just inside it. Nothing here has a collider or a body, so fights don't
        // move it.
        Part(go.transform, "Housing", new Vector3(0f, -0.04f, 0f), new Vector3(1.3f, 0.08f, 0.25f), ChairBlack, collider: false);
        var tube = Part(go.transform, "Tube", new Vector3(0f, -0.1f, 0f), new Vector3(1.2f, 0.05f, 0.08f), Color.white, collider: false);
        tube.GetComponent<MeshRenderer>()!.sharedMaterial = Glowing(new Color(0.85f, 0.95f, 1f, 1f));
        var lightObject = new GameObject("Light");
        lightObject.transform.SetParent(go.transform, false);
        lightObject.transform.localPosition = new Vector3(0f, -0.4f, -0.3f);
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Point;
        light.range = 4f;
        light.intensity = 0.9f;
        light.color = new Color(0.82f, 0.93f, 1f, 1f);
        // Sits on the light's own object and is given only its shortest and longest times here, no
        // reference to the light.
        var blink = lightObject.AddComponent<LampController>();
        blink.minTime = 0.05f;
        blink.maxTime = 1.6f;
        return go;
    }

    /// <summary>A bare bulb that cycles through party colours, its glass glowing in the colour of the moment.</summary>
    private static GameObject BuildPartyLight()
    {
        var go = new GameObject("Party Light");
        // The cord ends at -0.6 and the bulb begins at -0.59, so they join. As with the tube
        // light, there is nothing to collide with.
        Part(go.transform, "Cord", new Vector3(0f, -0.3f, 0f), new Vector3(0.03f, 0.6f, 0.03f), ChairBlack, collider: false);
        var bulb = Part(go.transform, "Bulb", new Vector3(0f, -0.7f, 0f), new Vector3(0.22f, 0.22f, 0.22f), Color.white, collider: false);
        // an unlit bulb shows its colour of the moment as it is, however strong its glow
        bulb.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { name = "Party Bulb", color = Color.white };
        var lightObject = new GameObject("Light");
        lightObject.transform.SetParent(go.transform, false);
        lightObject.transform.localPosition = new Vector3(0f, -0.9f, -0.3f);
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Point;
        light.range = 4.5f;
        light.intensity = 1.1f;
        // On the child object, not the root, which is why FloorPropTemplates.Lamp searches the
        // children for it.
        var switcher = lightObject.AddComponent<LightColorSwitcher>();
        // Lamp gives the two walls' bulbs offsets of 0 and 2, half of these four colours. Check
        // those offsets when the number of colours changes.
        switcher._colours = new[]
        {
            new Color(1f, 0.2f, 0.3f, 1f), new Color(0.3f, 0.4f, 1f, 1f), new Color(0.3f, 1f, 0.45f, 1f), new Color(1f, 0.85f, 0.2f, 1f),
        };
        switcher._switchDelay = 0.45f;
        switcher._bulb = bulb.GetComponent<MeshRenderer>();
        return go;
    }

    /// <summary>A loudspeaker on the floor: its cone pulses and the box hops to the beat.</summary>
    private static GameObject BuildSpeaker()
    {
        var size = new Vector3(0.55f, 0.9f, 0.5f);
        var go = Root("Speaker", 8f, size, new Vector3(0f, size.y * 0.5f, 0f));
        Part(go.transform, "Cabinet", new Vector3(0f, size.y * 0.5f, 0f), size, ChairBlack, collider: false);
        // The cone stands 0.025 proud of the cabinet's front face at -0.25, so it stays visible.
        var cone = Part(go.transform, "Cone", new Vector3(0f, 0.36f, -0.26f), new Vector3(0.36f, 0.36f, 0.03f), MonitorGrey, collider: false);
        Part(go.transform, "Tweeter", new Vector3(0f, 0.74f, -0.26f), new Vector3(0.14f, 0.14f, 0.03f), MonitorGrey, collider: false);
        var speaker = go.AddComponent<Speaker>();
        // Only the cone's transform is handed over. It has no collider, so its pulsing leaves the
        // shape that the root collides with unchanged.
        speaker._speaker = cone.transform;
        speaker._bounceForce = 4f;
        go.AddComponent<ImpactSounds>().impactSounds = Resources.Load<ImpactSoundBank>(FurnitureKnockSound);
        return go;
    }

    /// <summary>
    /// BuildPoster turns each colour into one possible print, so adding an entry adds a choice
    /// without further changes.
    /// </summary>
    private static readonly Color[] s_officePrints =
    {
        new(0.25f, 0.45f, 0.75f, 1f), new(0.3f, 0.62f, 0.42f, 1f), new(0.92f, 0.74f, 0.28f, 1f), new(0.8f, 0.36f, 0.3f, 1f),
        new(0.55f, 0.6f, 0.68f, 1f),
    };

    private static readonly Color[] s_partyPrints =
    {
        new(1f, 0.2f, 0.55f, 1f), new(0.55f, 0.2f, 1f, 1f), new(0.2f, 0.95f, 0.85f, 1f), new(1f, 0.6f, 0.1f, 1f),
    };

    /// <summary>
    /// A framed poster for the back wall, its print drawn when it first appears: calm prints for the offices, loud
    /// ones for the party floors above them.
    /// </summary>
    private static GameObject BuildPoster(string name, bool upper)
    {
        var go = new GameObject(name);
        // The frame reaches 0.02 behind the origin. Hung at BackWallFace, 2.03, its back is at
        // 2.05, the face of a wall 0.3 thick centred at 2.2.
        Part(go.transform, "Frame", new Vector3(0f, 0f, 0.01f), new Vector3(0.7f, 0.9f, 0.02f), ChairBlack, collider: false);
        // White only until Poster gives it a print. Its front at -0.005 stands just ahead of the
        // frame's at 0, and the slogan lies on it from there to -0.007.
        var print = Part(go.transform, "Print", Vector3.zero, new Vector3(0.6f, 0.8f, 0.01f), Color.white, collider: false);
        var poster = print.AddComponent<Poster>();
        poster.IsUpperLevel = upper;
        // Both sets are filled for either kind of poster, and IsUpperLevel tells them apart. The
        // materials come from the cache, so the two templates share them.
        poster.UpperPosters = s_partyPrints.Select(c => (Material?)MaterialOf(c)).ToArray();
        poster.LowerPosters = s_officePrints.Select(c => (Material?)MaterialOf(c)).ToArray();
        // a lighter band across the print: its slogan
        Part(print.transform, "Slogan", new Vector3(0f, -0.24f, -0.006f), new Vector3(0.48f, 0.1f, 0.002f),
            new Color(0.95f, 0.94f, 0.9f, 1f), collider: false);
        return go;
    }
}
