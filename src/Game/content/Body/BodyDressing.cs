/// <summary>
/// Dresses a humanoid character (<see cref="HumanoidTemplate.BuildCharacter"/>) with its body behaviours: the side's
/// looks with a tie, the talking head and the speech bubble, feet and hands, impact sounds, sticking parts, the
/// layers, the size changer and the floor, platform and ladder guards. Call it inside a template or scene builder,
/// before the character wakes.
/// </summary>
public static class BodyDressing
{
    public const string MaterialsFolder = "Materials/";
    public const string BodySoftSounds = "Sounds/BodyThudSoft";
    public const string BodyHardSounds = "Sounds/BodyThudHard";
    public const string HeadDamageSounds = "Sounds/HeadCrack";
    public const string HitSounds = "Sounds/PunchImpact";
    public const string GrabSounds = "Sounds/Grab";
    public const string StickSounds = "Sounds/Stick";

    public static readonly Color BubbleColour = new(1f, 1f, 0.97f, 1f);
    public static readonly Color TextColour = new(0.08f, 0.08f, 0.1f, 1f);

    /// <summary>
    /// The folder is put in front here, so callers pass a bare material name. The result may be
    /// null and is stored unchecked, which leaves that slot empty.
    /// </summary>
    private static Material? Mat(string name) => MaterialFiles.Load(MaterialsFolder + name);

    /// <summary>
    /// FindBody also matches end points and feet, which have no Rigidbody and come back as a
    /// Transform. The cast turns those into null, just like an unknown name, so callers test the
    /// result and skip the part.
    /// </summary>
    private static Rigidbody? Body(GameObject root, string name) => HumanoidTemplate.FindBody(root.transform, name) as Rigidbody;

    /// <summary>
    /// Accepts whatever FindBody matches, a body or a bodiless child such as LeftFistEnd, because
    /// only the place is wanted.
    /// </summary>
    private static Transform? End(GameObject root, string name) => HumanoidTemplate.FindBody(root.transform, name)?.transform;

    /// <summary>Player 2's body, tie and weapon materials, in this order (the player manager gives them to player 2's hero).</summary>
    public static Material?[] PlayerTwoMaterials() => new[] { Mat("Hero Player 2 Body"), Mat("Hero Player 2 Tie"), Mat("Hero Player 2 Weapon") };

    /// <summary>
    /// Needs a finished ragdoll, since bodies, feet and end points are looked up by name.
    /// Components are added first and their fields filled on the following lines, so waking in
    /// between would show them half set. secondPlayer changes only the three hero material names;
    /// faction decides which extras are added.
    /// </summary>
    public static void Dress(GameObject root, FactionType faction, bool secondPlayer = false)
    {
        // The materials and colours of all three sides are filled in whatever the faction is.
        // Which side this character belongs to is not told to the component here.
        var colours = root.AddComponent<CharacterColors>();
        string hero = secondPlayer ? "Hero Player 2" : "Hero";
        colours._heroMaterial = Mat(hero + " Body");
        colours._heroTieMaterial = Mat(hero + " Tie");
        colours._heroWeaponMaterial = Mat(hero + " Weapon");
        colours._enemyMaterial = Mat("Enemy Body");
        colours._enemyTieMaterial = Mat("Enemy Tie");
        colours._enemyWeaponMaterial = Mat("Enemy Weapon");
        colours._neutralMaterial = Mat("Neutral Body");
        colours._neutralTieMaterial = Mat("Neutral Tie");
        colours._neutralWeaponMaterial = Mat("Neutral Weapon");
        colours._heroColor = HumanoidTemplate.HeroColour;
        colours._enemyColor = HumanoidTemplate.EnemyColour;
        colours._neutralColor = HumanoidTemplate.NeutralColour;

        root.AddComponent<AssignCharacterLayers>();
        root.AddComponent<CharacterWeaponVisibility>();
        root.AddComponent<ResizePhysicsCharacter>();
        root.AddComponent<SaveCharacterFromDematerialization>();
        // off the top of a ladder the body keeps rising slowly until its feet are over the hole's cover
        var ladderTop = root.AddComponent<GuaranteeClimbingLadder>();
        ladderTop._minimumYSpeed = 2.5f;
        ladderTop._liftTorsoLerpTargetExtra = 1f;
        if (faction != FactionType.Hero)
        {
            // The test is for not being a hero, so neutral characters get these too. The same test
            // sets the weapon flag and adds the sticking parts below.
            root.AddComponent<FreezeCharacterOffScreen>();
            root.AddComponent<ReduceStickinessOverTime>();
        }

        var soft = Resources.Load<ImpactSoundBank>(BodySoftSounds);
        var hard = Resources.Load<ImpactSoundBank>(BodyHardSounds);
        var crack = Resources.Load<ImpactSoundBank>(HeadDamageSounds);
        var hit = Resources.Load<ImpactSoundBank>(HitSounds);
        var stick = Resources.Load<EffectSoundBank>(StickSounds);
        CombatBodyParts.Add(root, hard);
        WeaponTemplates.EquipWeapons(root, faction != FactionType.Hero);
        // Runs over the skeleton's twelve bodies, torso first. Feet and end points have no
        // Rigidbody of their own and are not in this list.
        foreach (var name in HumanoidTemplate.BodyNames)
        {
            var body = Body(root, name);
            if (!body) continue;
            var impacts = body!.gameObject.AddComponent<ImpactFloorSounds>();
            // The two sound components differ in their hard bank: ImpactFloorSounds gets the hard
            // thud, BodyPartSound the punch impact. The soft thud is shared by both.
            impacts.impactSounds = soft;
            impacts.impactHardSounds = hard;
            impacts.impactDamageSounds = crack;
            var sound = body.gameObject.AddComponent<BodyPartSound>();
            sound._softHit = soft;
            sound._hardHit = hit;
            sound._hardThreshold = 6f;
            // The torso is left out, so a complete enemy or neutral character gets eleven sticking
            // parts and a hero none.
            if (faction != FactionType.Hero && name != "Torso") body.gameObject.AddComponent<ConsiderStickingBodyPart>()._stickSound = stick;
        }

        var grab = Resources.Load<EffectSoundBank>(GrabSounds);
        foreach (var side in new[] { "Left", "Right" })
        {
            var arm = Body(root, side + "Arm");
            if (arm)
            {
                // The grabber sits on the forearm body, as the fist is only a point. That point
                // lies 0.19 down the arm, just past the tip of the capsule, which ends at 0.36 / 2
                // = 0.18.
                var hand = arm!.gameObject.AddComponent<HandGrabber>();
                hand._grabDummy = End(root, side + "FistEnd");
                hand._grabSound = grab;
            }
            var leg = Body(root, side + "Leg");
            if (leg) leg!.gameObject.AddComponent<CharacterFoot>();
            // The foot is a direct child of the lower leg with its own box collider. Only that
            // object changes layer here; the leg above it keeps the layer it has.
            var foot = leg ? leg!.transform.Find(side + "Foot") : null;
            if (foot) foot!.gameObject.layer = Layer.CollideWithOneWayPlatform;
            // The floor rescue tests the feet's end points (with a 0.05 sphere) for being inside the ground: they
            // sit at the top of the foot's toe, not under the sole, so a character standing on a floor is not "stuck".
            var footEnd = End(root, side + "FootEnd");
            if (footEnd && foot)
            {
                // Foot and end point are both children of the leg, so their local heights compare
                // directly. The foot's centre is at -0.2 and its sole at -0.235, so the point
                // rises from -0.24 to -0.17. A 0.05 sphere there reaches down to -0.22, still
                // 0.015 above the sole. Only y changes; the point stays forward at the toe.
                var p = footEnd!.localPosition;
                p.y = foot!.localPosition.y + 0.03f;
                footEnd.localPosition = p;
            }
        }

        var torso = Body(root, "Torso");
        if (torso)
        {
            var boost = torso!.gameObject.AddComponent<BoostAtLowTimeScale>();
            var physics = root.GetComponent<CharacterPhysics>();
            // This is the animator of the hidden dummy, which BuildRagdoll stores on
            // CharacterPhysics. Without that component the field stays null.
            boost._animator = physics ? physics!.animator : null;
            var feet = torso.gameObject.AddComponent<FeetVersusOneWayPlatforms>();
            var legs = new List<Rigidbody>();
            var feetColliders = new List<Collider>();
            foreach (var side in new[] { "Left", "Right" })
            {
                var leg = Body(root, side + "Leg");
                if (!leg) continue;
                legs.Add(leg!);
                // The search starts at the lower leg itself, so it finds the leg's capsule as well
                // as the foot's box, inactive ones included. The arrays are fixed below: a
                // collider added under a leg later is not in them.
                feetColliders.AddRange(leg!.GetComponentsInChildren<Collider>(true));
            }
            feet._rigidbodies = legs.ToArray();
            feet._feetColliders = feetColliders.ToArray();
        }

        AddTie(root, colours);
        var head = Body(root, "Head");
        var spine2 = Body(root, "Spine2");
        // The bubble hangs from the upper spine and not from the head, so turning the head does
        // not swing it. Both bodies are needed; if one is missing there is neither face nor
        // bubble.
        if (head && spine2) AddFace(head!, spine2!);
    }

    /// <summary>
    /// Builds two boxes without colliders, so the tie adds nothing to the physics. Both start with
    /// the hero tie material, as the side is not passed in.
    /// </summary>
    private static void AddTie(GameObject root, CharacterColors colours)
    {
        var spine2 = Body(root, "Spine2");
        if (!spine2) return;
        var tie = new GameObject("Tie") { tag = Tag.Decoration };
        tie.transform.SetParent(spine2!.transform, false);
        tie.transform.localPosition = new Vector3(0f, -0.02f, 0.115f);
        tie.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(0.07f, 0.24f, 0.02f));
        tie.AddComponent<MeshRenderer>().sharedMaterial = colours._heroTieMaterial;
        var knot = new GameObject("Knot") { tag = Tag.Decoration };
        knot.transform.SetParent(tie.transform, false);
        // The tie is 0.24 tall, so 0.12 puts the knot's centre on its top edge. As a child of the
        // tie it moves along with it.
        knot.transform.localPosition = new Vector3(0f, 0.12f, 0.005f);
        knot.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(0.09f, 0.05f, 0.03f));
        knot.AddComponent<MeshRenderer>().sharedMaterial = colours._heroTieMaterial;
    }

    /// <summary>The head's talking halves and the speech bubble above the upper spine.</summary>
    private static void AddFace(Rigidbody head, Rigidbody spine2)
    {
        var headRenderer = head.GetComponent<MeshRenderer>();
        float r = 0.13f;
        // BuildRagdoll already gave the head a child called Face, so a search by name can find
        // either. Look for the TalkingHead component to get this one.
        var face = new GameObject("Face");
        face.transform.SetParent(head.transform, false);
        var talking = face.AddComponent<TalkingHead>();
        talking._sphereRenderer = headRenderer;
        // The halves take the material the head has at this moment. A different material put on
        // the head's renderer later does not reach them by itself.
        var material = headRenderer ? headRenderer!.sharedMaterial : null;

        var topHolder = new GameObject("TopHalfHolder");
        topHolder.transform.SetParent(face.transform, false);
        var topPivot = new GameObject("TopHalfPivot");
        topPivot.transform.SetParent(topHolder.transform, false);
        // The pivot is moved 0.9 × 0.13 = 0.117 along x and the half is moved back by as much, so
        // at rest the half is centred on the head. Turning the pivot then swings it like a hinge
        // at the side. Change both offsets together.
        topPivot.transform.localPosition = new Vector3(r * 0.9f, 0f, 0f);
        HalfMesh(topPivot.transform, "TopHalf", new Vector3(-r * 0.9f, 0.03f, 0f), new Vector3(1f, 0.78f, 1f), r, material);

        var bottomPivot = new GameObject("BottomHalfPivot");
        bottomPivot.transform.SetParent(face.transform, false);
        // Works like the top hinge, but lower: the half's centre ends at -0.02 - 0.045 = -0.065.
        // Squashed to a half-height of 0.065, it spans -0.13 to 0 and overlaps the top half, so
        // the closed mouth shows no gap.
        bottomPivot.transform.localPosition = new Vector3(r * 0.9f, -0.02f, 0f);
        HalfMesh(bottomPivot.transform, "BottomHalf", new Vector3(-r * 0.9f, -0.045f, 0f), new Vector3(0.9f, 0.5f, 0.9f), r, material);
        talking._topHalfPivot = topPivot.transform;
        talking._topHalfHolder = topHolder;
        talking._bottomHalfPivot = bottomPivot.transform;

        talking._bubble = BuildBubble(spine2.transform);
    }

    /// <summary>
    /// Each half is a whole sphere flattened by its scale, not a cut one. The offset is relative to
    /// the pivot, so it has to undo the pivot's own shift.
    /// </summary>
    private static void HalfMesh(Transform pivot, string name, Vector3 at, Vector3 squash, float r, Material? material)
    {
        var half = new GameObject(name);
        half.transform.SetParent(pivot, false);
        half.transform.localPosition = at;
        half.transform.localScale = squash;
        half.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Sphere(r, 8, 6);
        half.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    /// <summary>A speech bubble under the given body: label, two round ends, a middle panel, and its anchor above the head.</summary>
    public static SpeechBubble BuildBubble(Transform parent)
    {
        var go = new GameObject("SpeechBubble");
        go.transform.SetParent(parent, false);
        var bubble = go.AddComponent<SpeechBubble>();
        var anchor = new GameObject("BubbleAnchor");
        anchor.transform.SetParent(go.transform, false);
        // The head's centre is 0.31 above the upper spine and its radius is 0.15, so in the rest
        // pose the anchor is 0.78 - 0.46 = 0.32 above the crown.
        anchor.transform.localPosition = new Vector3(0f, 0.78f, 0f);
        bubble.followObject = anchor.transform;

        // One material serves the panel, both ends and the tail, so recolouring it changes the
        // whole paper. Each call makes a new one, which keeps bubbles independent.
        var paper = new Material(Shader.Find("Unlit/Color")) { name = "Speech Bubble", color = BubbleColour };
        const float height = 0.46f;
        var middle = new GameObject("Middle");
        middle.transform.SetParent(go.transform, false);
        middle.transform.localPosition = new Vector3(0f, 0f, 0.05f);
        // The panel is 1 wide, so its local x scale equals its width in units.
        middle.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(1f, height, 0.04f));
        middle.AddComponent<MeshRenderer>().sharedMaterial = paper;
        bubble._middle = middle.transform;
        // Within this method the name hides the class's End lookup. Both ends are made at the
        // centre, x 0; nothing here spreads them to a text's width.
        Transform End(string name)
        {
            var end = new GameObject(name);
            end.transform.SetParent(go.transform, false);
            end.transform.localPosition = new Vector3(0f, 0f, 0.05f);
            // The radius is half the panel's height, 0.23, and the thickness is the same 0.04, so
            // the ends continue the panel's outline. The quarter turn below points the cylinder's
            // axis along z, showing its round face.
            end.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Cylinder(height * 0.5f, 0.04f, 12);
            end.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
            end.AddComponent<MeshRenderer>().sharedMaterial = paper;
            return end.transform;
        }
        bubble._leftBubbleSide = End("LeftEnd");
        bubble._rightBubbleSide = End("RightEnd");

        var tail = new GameObject("Tail");
        tail.transform.SetParent(go.transform, false);
        // The centre is at -0.23 - 0.06 = -0.29. Tilted by 35 degrees, the box reaches about 0.12
        // above that, to -0.17, so it overlaps the panel's lower edge at -0.23 and leaves no gap.
        tail.transform.localPosition = new Vector3(-0.15f, -height * 0.5f - 0.06f, 0.05f);
        tail.transform.localRotation = Quaternion.Euler(0f, 0f, 35f);
        tail.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(0.13f, 0.2f, 0.04f));
        tail.AddComponent<MeshRenderer>().sharedMaterial = paper;

        var labelObject = new GameObject("Text");
        // The label stays at z 0 while the paper's near face is at 0.03, so for a view along +z
        // the text is in front. No text is set here.
        labelObject.transform.SetParent(go.transform, false);
        var label = labelObject.AddComponent<TextLabel>();
        label.fontSize = 10;
        label.characterSize = 0.03f;
        label.color = TextColour;
        label.anchor = TextAnchor.MiddleCenter;
        label.alignment = TextAlignment.Center;
        bubble.text = label;
        return bubble;
    }
}
