/// <summary>
/// The building's moving decor: the mail cart that rolls about between the elevators (its shadow, tag, lamp and
/// dust trail follow it), the hanging floor sign that drops on its spring as the floor appears, potted plants that
/// sway, the rooftop's flag, the ceiling leak of the basements, the marker boxes that only the builder sees and, in front of the lobby,
/// the traffic of the street. Floors place them through <see cref="Add"/>.
/// </summary>
public static class FloorDecor
{
    public const string Folder = "Floors/Decor/";
    public const string MailCart = Folder + "Mail Cart";
    public const string FloorSign = Folder + "Floor Sign";
    public const string PottedPlant = Folder + "Potted Plant";
    public const string StreetCar = Folder + "Street Car";
    public const string CeilingDrip = Folder + "Ceiling Drip";
    public const string BreakCorner = Folder + "Break Corner";
    public const string EngineClip = "Props/Clips/CarEngine";

    /// <summary>The decor pieces that sleep off screen as the floors' prop groups do.</summary>
    public static readonly string[] SleepingDecor = { "Mail Cart", "Floor Sign" };

    /// <summary>The lane behind the fighting plane the cart keeps to.</summary>
    public const float CartZ = 0.9f;
    public const float CartX = -4.6f;

    [RegistersContent]
    static void Register()
    {
        Templates.Register(MailCart, BuildMailCart);
        Templates.Register(FloorSign, BuildFloorSign);
        Templates.Register(PottedPlant, BuildPottedPlant);
        Templates.Register(StreetCar, BuildStreetCar);
        Templates.Register(CeilingDrip, BuildDrip);
        Templates.Register(BreakCorner, BuildBreakCorner);
    }

    static Material Paint(Color c) => FloorTemplates.Paint(c);

    static GameObject Box(Transform parent, string name, Vector3 local, Vector3 size, Color colour, bool collider = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = Paint(colour);
        if (collider) go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    static GameObject Label(Transform parent, string name, Vector3 local, string words, float size, Color colour)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        var text = go.AddComponent<TextLabel>();
        text.text = words;
        text.fontSize = 32;
        text.characterSize = size;
        text.color = colour;
        return go;
    }

    /// <summary>Places the decor of one storey (local coordinates of the floor's root).</summary>
    public static void Add(GameObject floor, FloorTemplates.Style style, float height, bool firstFloor, bool rooftop, Elevator heroElevator,
        Elevator enemyElevator)
    {
        if (!rooftop)
        {
            var cart = Place(MailCart, floor, new Vector3(CartX, 0.45f, CartZ));
            // the cart never jams the elevator doors it rolls past
            if (cart != null && cart.GetComponent<IgnoreCollider>() is { } ignore) ignore.colliderParentToIgnore = enemyElevator.gameObject;
            Place(FloorSign, floor, new Vector3(1.8f, height - 0.9f, 1.7f));
            var plants = new List<GameObject?>();
            foreach (float x in new[] { -5.2f, 5.2f }) plants.Add(Place(PottedPlant, floor, new Vector3(x, 0f, 1.7f)));
            // the cart rolls along in front of the pots, never into them
            if (cart != null)
            {
                var pass = floor.AddComponent<IgnoreColliderGroups>();
                pass.colliderGroup1 = new GameObject?[] { cart };
                pass.colliderGroup2 = plants.ToArray();
            }
            if (!firstFloor) Place(BreakCorner, floor, new Vector3(-1.2f, 0f, 1.75f));
        }
        // the roof flies a flag in the storm's wind, just behind the fighters so they brush it
        if (rooftop) Place(ClothProps.RooftopFlag, floor, new Vector3(-6.5f, 0f, 0.55f));
        if (style == FloorTemplates.BasementStyle)
        {
            // a leaky pipe: drips form in the ceiling slab and fall through it, more and more of them over the hero
            var leak = new GameObject("Ceiling Leak");
            leak.transform.SetParent(floor.transform, false);
            leak.transform.localPosition = new Vector3(0f, height - 0.05f, 0f);
            var drips = leak.AddComponent<ThingSpawner>();
            drips._thing = Resources.Load<GameObject>(CeilingDrip);
            drips._spawnRate = 1.3f;
            drips._xRange = 6f;
            drips._aimForHeroIncrease = 0.05f;
        }
        if (style == FloorTemplates.BasementStyle && !rooftop && floor.GetComponentInChildren<TriggerDoor>(true) == null)
            AddChainedWorker(floor);
        if (firstFloor)
            for (int i = 0; i < 2; i++)
            {
                var car = Place(StreetCar, floor, new Vector3(i == 0 ? -16f : 16f, -0.05f, 1f + 3.5f * i));
                if (car != null && car.GetComponent<AudioSource>() is { } engine) engine.volume = 0f;
            }
        // where the builder put the spawn points: boxes the game hides
        foreach (var point in floor.GetComponentsInChildren<EnemySpawnPoint>(true))
        {
            var marker = Box(point.transform, "Spawn Marker", Vector3.zero, new Vector3(0.3f, 0.3f, 0.3f), new Color(1f, 0f, 1f, 1f));
            marker.AddComponent<HideRenderer>();
        }
    }

    /// <summary>Where the basement's chained worker stands, and the chain's post behind him.</summary>
    public const float ChainedWorkerX = 4.2f;
    public const float ChainPostX = 5.6f;
    public const string ChainSlip = "Moves/Reactions/Staggered";

    /// <summary>
    /// A worker chained by the ankle to a post in the basement: the chain tightens while it is in view, and a hard
    /// pull on it (the worker knocked or walking off) trips him up.
    /// </summary>
    static void AddChainedWorker(GameObject floor)
    {
        if (FloorTemplates.EnemyTemplate(FloorTemplates.BasicEnemy) is not { } template) return;
        var worker = EngineObject.Instantiate(template, floor.transform);
        worker.name = "Chained Worker";
        worker.transform.localPosition = new Vector3(ChainedWorkerX, 0f, 0f);
        var movement = worker.GetComponent<CharacterMovement>();
        if (movement != null) movement._facingDirection = -1;
        if (HumanoidTemplate.FindBody(worker.transform, "RightLeg") is not Rigidbody leg) return;

        var chain = new GameObject("Chain");
        chain.transform.SetParent(floor.transform, false);
        var post = Box(chain.transform, "Post", new Vector3(ChainPostX, 0.4f, 0.3f), new Vector3(0.2f, 0.8f, 0.2f), new Color(0.3f, 0.3f, 0.32f, 1f), collider: true);
        var ankle = leg.transform.position + leg.transform.up * -0.2f;
        var start = post.transform.position + new Vector3(0f, -0.3f, -0.2f);
        const int links = 4;
        var bodies = new Rigidbody?[links];
        for (int i = 0; i < links; i++)
        {
            var at = Vector3.Lerp(start, ankle, (i + 0.5f) / (links + 1));
            var link = Box(chain.transform, "Link " + (i + 1), chain.transform.InverseTransformPoint(at), new Vector3(0.18f, 0.05f, 0.05f),
                new Color(0.55f, 0.56f, 0.6f, 1f));
            bodies[i] = link.AddComponent<Rigidbody>();
        }
        var endAt = Vector3.Lerp(start, ankle, links / (float)(links + 1));
        var end = Box(chain.transform, "Chain End", chain.transform.InverseTransformPoint(endAt), new Vector3(0.12f, 0.12f, 0.12f),
            new Color(0.45f, 0.46f, 0.5f, 1f));
        var endBody = end.AddComponent<Rigidbody>();
        endBody.mass = 0.5f;
        var held = end.AddComponent<ConfigurableJoint>();
        held.connectedBody = bodies[links - 1];
        held.autoConfigureConnectedAnchor = false;
        held.connectedAnchor = bodies[links - 1]!.transform.InverseTransformPoint(endAt);
        held.xMotion = held.yMotion = held.zMotion = ConfigurableJointMotion.Locked;
        var tie = end.AddComponent<ConfigurableJoint>();
        tie.connectedBody = leg;
        tie.autoConfigureConnectedAnchor = false;
        tie.connectedAnchor = leg.transform.InverseTransformPoint(endAt);
        tie.xMotion = tie.yMotion = tie.zMotion = ConfigurableJointMotion.Free;
        tie.xDrive = tie.yDrive = tie.zDrive = new JointDrive { positionSpring = 0f, positionDamper = 20f, maximumForce = 0f };
        var yank = end.AddComponent<ChainYank>();
        yank.chainBodies = bodies;
        yank.chainedCharacter = movement;
        yank.slipState = Resources.Load<CharacterMovementState>(ChainSlip);
    }

    static GameObject? Place(string path, GameObject floor, Vector3 local)
    {
        if (Resources.Load<GameObject>(path) is not { } template) return null;
        var go = EngineObject.Instantiate(template, floor.transform);
        go.name = template.name;
        go.transform.localPosition = local;
        return go;
    }

    /// <summary>
    /// A mail cart on its lane behind the fight: pushed about it rolls back between the elevators unless it is
    /// knocked far out; it is held still while its floor settles. Its shadow, its tag, its lamp and its trail are
    /// loose objects that follow it.
    /// </summary>
    static GameObject BuildMailCart()
    {
        var root = new GameObject("Mail Cart");
        var size = new Vector3(0.9f, 0.6f, 0.5f);
        root.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(size);
        root.AddComponent<MeshRenderer>().sharedMaterial = Paint(new Color(0.62f, 0.64f, 0.7f, 1f));
        root.AddComponent<BoxCollider>().size = size;
        Box(root.transform, "Handle", new Vector3(-0.5f, 0.35f, 0f), new Vector3(0.05f, 0.5f, 0.45f), new Color(0.2f, 0.2f, 0.22f, 1f));
        Box(root.transform, "Letters", new Vector3(0.05f, 0.33f, 0f), new Vector3(0.6f, 0.08f, 0.35f), new Color(0.95f, 0.93f, 0.85f, 1f));
        var body = root.AddComponent<Rigidbody>();
        body.mass = 8f;
        body.drag = 1.5f;
        body.angularDrag = 3f;
        // heavy wheels: low down, so a kick rolls it rather than tipping it
        root.AddComponent<SetCenterOfMass>().LocalCenterOfMass = new Vector3(0f, -0.25f, 0f);
        root.AddComponent<HoldInPosition>().HoldTime = 1.5f;
        root.AddComponent<KeepOnZPlane>().zPos = CartZ;
        root.AddComponent<HoldInXRange>();
        root.AddComponent<LimitFallSpeed>().maxFallSpeed = -8f;
        root.AddComponent<IgnoreCollider>();
        // asleep and unseen while its floor is out of view, as the floors' props are
        root.AddComponent<SetKinematicOffScreen>();
        root.AddComponent<DisableRenderersOffScreen>();

        // the shadow stays on the floor under it and never turns
        var shadow = Box(root.transform, "Shadow", new Vector3(0f, -0.43f, 0f), new Vector3(1f, 0.02f, 0.6f), new Color(0.1f, 0.1f, 0.12f, 1f));
        var hold = shadow.AddComponent<HoldInZPositionAndRotation>();
        hold.HoldY = true;

        // the tag rides above it, upright, its card turned to the room
        var tag = new GameObject("Mail Tag");
        tag.transform.SetParent(root.transform, false);
        tag.transform.localPosition = new Vector3(0f, 0.75f, 0f);
        tag.AddComponent<Deparent>();
        var follow = tag.AddComponent<FollowTransform>();
        follow.SetupFollowTransform(root.transform);
        follow.InFixedUpdate = false;
        follow.InLateUpdate = true;
        follow.DestroyAfterTimeIfNoFollowing = true;
        var card = Box(tag.transform, "Card", new Vector3(0f, 0.35f, 0f), new Vector3(0.5f, 0.22f, 0.02f), new Color(0.95f, 0.8f, 0.2f, 1f));
        card.AddComponent<Billboard>();
        Label(card.transform, "Label", new Vector3(0f, 0f, -0.02f), "MAIL", 0.006f, new Color(0.1f, 0.1f, 0.12f, 1f));

        // a little lamp on the handle, carried along at the scene's root; it goes out a while after the cart is gone
        var lamp = new GameObject("Cart Lamp");
        lamp.transform.SetParent(root.transform, false);
        lamp.AddComponent<SetNewParent>();
        var lampFollow = lamp.AddComponent<FollowRigidbody>();
        lampFollow.SetFollowBody(body);
        lampFollow.DestroyIfFollowerDestroyed = true;
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Point;
        light.range = 1.6f;
        light.intensity = 0.5f;
        light.color = new Color(1f, 0.85f, 0.5f, 1f);
        var tilt = new GameObject("Glint");
        tilt.transform.SetParent(lamp.transform, false);
        tilt.AddComponent<FollowRotation>().SetFollowTransform(root.transform);

        // a dust trail behind the wheels
        var trail = new GameObject("Wheels");
        trail.transform.SetParent(root.transform, false);
        var wheels = trail.AddComponent<FollowAtOffset>();
        wheels.followTransform = root.transform;
        wheels.offset = new Vector3(0f, -0.35f, 0f);
        trail.AddComponent<Deparent>()._deparentCompletely = true;
        var dust = trail.AddComponent<TrailRenderer>();
        dust.time = 0.35f;
        dust.startWidth = 0.12f;
        dust.endWidth = 0f;
        dust.startColor = new Color(0.75f, 0.72f, 0.66f, 0.5f);
        dust.endColor = new Color(0.75f, 0.72f, 0.66f, 0f);
        trail.AddComponent<DestroyWithOtherObject>().SetOtherObject(root);
        return root;
    }

    /// <summary>A floor sign on a spring below the ceiling: limp when the floor appears, it drops, bounces and stiffens.</summary>
    static GameObject BuildFloorSign()
    {
        var root = new GameObject("Floor Sign");
        var board = Box(root.transform, "Board", Vector3.zero, new Vector3(1.4f, 0.4f, 0.06f), new Color(0.15f, 0.35f, 0.55f, 1f), collider: true);
        var body = board.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.angularDrag = 2f;
        var joint = board.AddComponent<ConfigurableJoint>();
        joint.anchor = new Vector3(0f, 0.7f, 0f);
        joint.xMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.yMotion = ConfigurableJointMotion.Free;
        joint.yDrive = new JointDrive { positionSpring = 1f, positionDamper = 6f, maximumForce = 1000f };
        board.AddComponent<IncreaseJointDrive>();
        root.AddComponent<SetKinematicOffScreen>();
        root.AddComponent<DisableRenderersOffScreen>();
        var arrow = Label(board.transform, "Arrow", new Vector3(0f, 0f, -0.05f), "UP THE STAIRS", 0.0065f, new Color(0.95f, 0.95f, 0.9f, 1f));
        arrow.AddComponent<Billboard>();
        return root;
    }

    /// <summary>
    /// The break corner against the back wall, furnished by the salary: a kettle on a stool at the bottom, a coffee
    /// machine once the pay goes up, an espresso bar with a fruit bowl at the top (now and then one level less).
    /// </summary>
    static GameObject BuildBreakCorner()
    {
        var root = new GameObject("Break Corner");
        var levels = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            levels[i] = new GameObject("Salary " + i);
            levels[i].transform.SetParent(root.transform, false);
        }
        var wood = new Color(0.55f, 0.4f, 0.28f, 1f);
        Box(levels[0].transform, "Stool", new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.6f, 0.3f), wood);
        Box(levels[0].transform, "Kettle", new Vector3(0f, 0.72f, 0f), new Vector3(0.2f, 0.24f, 0.16f), new Color(0.8f, 0.8f, 0.82f, 1f));
        Box(levels[1].transform, "Counter", new Vector3(0f, 0.45f, 0f), new Vector3(1.1f, 0.9f, 0.35f), wood);
        Box(levels[1].transform, "Coffee Machine", new Vector3(0.2f, 1.1f, 0f), new Vector3(0.35f, 0.4f, 0.25f), new Color(0.15f, 0.15f, 0.17f, 1f));
        Box(levels[1].transform, "Mugs", new Vector3(-0.25f, 0.98f, 0f), new Vector3(0.3f, 0.12f, 0.12f), new Color(0.9f, 0.9f, 0.85f, 1f));
        Box(levels[2].transform, "Bar", new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 1f, 0.38f), new Color(0.22f, 0.2f, 0.24f, 1f));
        Box(levels[2].transform, "Espresso Machine", new Vector3(0.4f, 1.25f, 0f), new Vector3(0.55f, 0.5f, 0.3f), new Color(0.75f, 0.76f, 0.8f, 1f));
        Box(levels[2].transform, "Fruit Bowl", new Vector3(-0.35f, 1.08f, 0f), new Vector3(0.4f, 0.16f, 0.25f), new Color(0.95f, 0.55f, 0.2f, 1f));
        var pick = root.AddComponent<ActivateBasedOnDifficulty>();
        pick.Difficulty0 = levels[0];
        pick.Difficulty1 = levels[1];
        pick.Difficulty2 = levels[2];
        return root;
    }

    /// <summary>A potted plant whose leaves grow in their own directions and sway in the air conditioning.</summary>
    static GameObject BuildPottedPlant()
    {
        var root = new GameObject("Potted Plant");
        Box(root.transform, "Pot", new Vector3(0f, 0.25f, 0f), new Vector3(0.4f, 0.5f, 0.4f), new Color(0.55f, 0.32f, 0.2f, 1f), collider: true);
        for (int i = 0; i < 3; i++)
        {
            var stem = new GameObject("Leaves " + (i + 1));
            stem.transform.SetParent(root.transform, false);
            stem.transform.localPosition = new Vector3(0f, 0.5f, 0f);
            stem.AddComponent<RandomRotation>();
            var sway = stem.AddComponent<RotationWobble>();
            sway._wobbleOffset = i * 2.1f;
            Box(stem.transform, "Leaf", new Vector3(0f, 0.35f, 0f), new Vector3(0.12f, 0.7f, 0.04f), new Color(0.2f, 0.55f, 0.25f, 1f));
        }
        return root;
    }

    /// <summary>A car on the street beside the lobby, driving towards the camera and round again, its engine fading
    /// when the camera is far to its side.</summary>
    static GameObject BuildStreetCar()
    {
        var root = new GameObject("Street Car");
        Box(root.transform, "Body", new Vector3(0f, 0.35f, 0f), new Vector3(1.5f, 0.5f, 3f), new Color(0.75f, 0.2f, 0.2f, 1f));
        Box(root.transform, "Cabin", new Vector3(0f, 0.8f, 0.2f), new Vector3(1.3f, 0.45f, 1.6f), new Color(0.6f, 0.75f, 0.9f, 1f));
        var engine = root.AddComponent<AudioSource>();
        engine.clip = Resources.Load<AudioClip>(EngineClip);
        engine.loop = true;
        engine.playOnAwake = true;
        engine.spatialBlend = 1f;
        root.AddComponent<LoopingCar>();
        return root;
    }

    /// <summary>A drop of water forming in the ceiling: it grows, falls through the slab it formed in and is gone.</summary>
    static GameObject BuildDrip()
    {
        var drop = Primitives.Create(PrimitiveType.Sphere, "Ceiling Drip");
        drop.transform.localScale = Vector3.zero;
        drop.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard) { name = "Water", color = new Color(0.55f, 0.75f, 0.95f, 0.8f) };
        drop.AddComponent<SphereCollider>();
        var body = drop.AddComponent<Rigidbody>();
        body.mass = 0.02f;
        var grow = drop.AddComponent<GrowToScale>();
        grow.GrowTarget = new Vector3(0.09f, 0.12f, 0.09f);
        grow.GrowSpeed = 0.4f;
        drop.AddComponent<IgnoreGroundOverlaps>();
        drop.AddComponent<LimitFallSpeed>().maxFallSpeed = -7f;
        drop.AddComponent<DestroyAfterTime>().time = 2.2f;
        return drop;
    }
}
