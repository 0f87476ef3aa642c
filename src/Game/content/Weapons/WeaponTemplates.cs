/// <summary>
/// The hand-held weapons, their shots and the explosion, built as templates: heroes' versions fly on the
/// player-projectile layer with hero damage kinds, enemies' on the enemy-projectile layer with enemy kinds.
/// <see cref="EquipWeapons"/> hangs one of each weapon (hidden) from a humanoid's right arm and fills its
/// weapon-visibility slots, so moves show, aim and fire them by <see cref="WeaponType"/>.
/// </summary>
public static class WeaponTemplates
{
    public const string Folder = "Weapons/";
    public const string ProjectileFolder = "Weapons/Projectiles/";
    public const string ExplosionPath = "Weapons/Explosions/Explosion";
    /// <summary>The blast of a parcel bomb that goes off on the floor: it sets the ones around burning.</summary>
    public const string FireExplosionPath = "Weapons/Explosions/Fire Explosion";
    public const string EnemyPrefix = "Enemy ";
    public const string GunShotSound = "Weapons/Sounds/GunShot";
    public const string ThrowSound = "Weapons/Sounds/Throw";
    public const string ExplosionSound = "Weapons/Sounds/Explosion";
    public const string KnockDamage = "DamageData/AirShockwave Damage";
    /// <summary>What a thrown banana leaves where it lands: a peel that floors whoever runs over it.</summary>
    public const string BananaPeelPath = "Weapons/Props/Banana Peel";
    public const string SlipMove = "Moves/Common/slipBackwardsState";

    static readonly Color Metal = new(0.22f, 0.23f, 0.26f, 1f);
    static readonly Color Brass = new(1f, 0.8f, 0.25f, 1f);
    static readonly Color Wood = new(0.55f, 0.36f, 0.18f, 1f);
    static readonly Color Cardboard = new(0.72f, 0.55f, 0.33f, 1f);
    static readonly Color Ceramic = new(0.95f, 0.95f, 0.92f, 1f);

    enum Kind { Gun, Thrown, Melee, Drink }

    /// <summary>One weapon: its slot, look, shot and handling.</summary>
    sealed record Design(WeaponType type, string name, Kind kind, Vector3 size, Color colour, string? shot = null,
        string? damage = null, string? enemyDamage = null, float fireRate = 0.1f, int shots = 1, float speed = 40f,
        bool gravity = false, float targetting = 30f, bool embed = false, int bounces = 0, int enemyHits = 0,
        bool explode = false, bool stick = false, float spin = 0f, float up = 0f, Vector3 shotSize = default, PrimitiveType shotShape = PrimitiveType.Sphere,
        Color shotColour = default, bool multiHit = false, bool anySpeed = false, string? leaves = null);

    static readonly Design[] Designs =
    {
        new(WeaponType.Pistol, "Pistol", Kind.Gun, new(0.05f, 0.22f, 0.08f), Metal, "Bullet", "Bullet Pistol Damage", "Enemy Bullet Pistol Damage",
            shotSize: new(0.06f, 0.06f, 0.22f), shotShape: PrimitiveType.Cube, shotColour: Brass),
        // the bosses' last-ditch pistol: a heavier round, drawn when the fight turns against them
        new(WeaponType.PistolSuicide, "Last Ditch Pistol", Kind.Gun, new(0.06f, 0.24f, 0.09f), Metal, "Heavy Bullet", "Bullet Pistol Damage",
            "Enemy Bullet Pistol Boss Suicide Damage", speed: 34f, shotSize: new(0.08f, 0.08f, 0.26f), shotShape: PrimitiveType.Cube, shotColour: Brass),
        new(WeaponType.MachineGun, "Machine Gun", Kind.Gun, new(0.06f, 0.34f, 0.1f), Metal, "Machine Gun Bullet", "Bullet Machinegun Damage",
            "Bullet Machinegun Enemy Damage", fireRate: 0.08f, shots: 6, shotSize: new(0.05f, 0.05f, 0.2f), shotShape: PrimitiveType.Cube, shotColour: Brass),
        new(WeaponType.MiniGun, "Mini Gun", Kind.Gun, new(0.12f, 0.42f, 0.14f), Metal, "Mini Gun Bullet", "Bullet MiniGun Damage", null,
            fireRate: 0.05f, shots: 14, shotSize: new(0.05f, 0.05f, 0.2f), shotShape: PrimitiveType.Cube, shotColour: Brass),
        new(WeaponType.Stapler, "Stapler", Kind.Gun, new(0.06f, 0.2f, 0.07f), new(0.1f, 0.1f, 0.12f, 1f), "Staple", "Bullet Staple Damage",
            "Enemy Bullet Staple Damage", fireRate: 0.12f, shots: 3, speed: 30f, embed: true, shotSize: new(0.08f, 0.02f, 0.12f),
            shotShape: PrimitiveType.Cube, shotColour: new(0.85f, 0.85f, 0.9f, 1f)),
        new(WeaponType.TaserGun, "Taser Gun", Kind.Gun, new(0.06f, 0.2f, 0.08f), new(1f, 0.85f, 0.1f, 1f), "Taser Bolt", "Bullet Taser Damage",
            "Enemy Bullet Taser Damage", speed: 28f, shotSize: new(0.07f, 0.07f, 0.18f), shotShape: PrimitiveType.Capsule, shotColour: new(0.5f, 0.9f, 1f, 1f)),
        new(WeaponType.GlueGun, "Glue Gun", Kind.Gun, new(0.07f, 0.22f, 0.09f), new(0.3f, 0.75f, 0.3f, 1f), "Glue Blob", "Bullet Glue Damage", null,
            fireRate: 0.15f, shots: 3, speed: 18f, gravity: true, stick: true, shotSize: new(0.14f, 0.14f, 0.14f), shotColour: new(0.85f, 1f, 0.6f, 1f)),
        new(WeaponType.CoffeeMug, "Coffee Mug", Kind.Thrown, new(0.12f, 0.12f, 0.12f), Ceramic, "Coffee Mug", "Bullet Coffee Cup Damage", null,
            speed: 16f, gravity: true, spin: 20f, up: 2f, shotSize: new(0.14f, 0.16f, 0.14f), shotShape: PrimitiveType.Cylinder, shotColour: Ceramic),
        new(WeaponType.ThrowingKnife, "Throwing Knife", Kind.Thrown, new(0.03f, 0.24f, 0.05f), new(0.8f, 0.82f, 0.86f, 1f), "Throwing Knife",
            "Bullet Knife Damage", null, speed: 26f, embed: true, shotSize: new(0.04f, 0.05f, 0.26f), shotShape: PrimitiveType.Cube,
            shotColour: new(0.8f, 0.82f, 0.86f, 1f)),
        new(WeaponType.NinjaStar, "Ninja Star", Kind.Thrown, new(0.14f, 0.02f, 0.14f), new(0.35f, 0.35f, 0.4f, 1f), "Ninja Star",
            "Bullet Ninja Star Damage", "Enemy Bullet Ninja Star Damage", shots: 3, fireRate: 0.12f, speed: 30f, embed: true, spin: 40f,
            shotSize: new(0.16f, 0.16f, 0.03f), shotShape: PrimitiveType.Cube, shotColour: new(0.45f, 0.45f, 0.5f, 1f)),
        new(WeaponType.DeliveryBox, "Delivery Box", Kind.Thrown, new(0.3f, 0.3f, 0.3f), Cardboard, "Delivery Box", "Box Deliver Damage", null,
            speed: 12f, gravity: true, up: 3f, spin: 6f, bounces: 1, shotSize: new(0.34f, 0.3f, 0.3f), shotShape: PrimitiveType.Cube, shotColour: Cardboard),
        new(WeaponType.MailBomb, "Mail Bomb", Kind.Thrown, new(0.28f, 0.2f, 0.2f), Cardboard, "Mail Bomb", "Box Mail Bomb Impact Damage", null,
            speed: 11f, gravity: true, up: 3f, spin: 5f, explode: true, shotSize: new(0.3f, 0.22f, 0.22f), shotShape: PrimitiveType.Cube,
            shotColour: new(0.8f, 0.35f, 0.25f, 1f)),
        new(WeaponType.Banana, "Banana", Kind.Thrown, new(0.06f, 0.2f, 0.06f), new(1f, 0.88f, 0.2f, 1f), "Banana", "Banana Damage", null,
            speed: 10f, gravity: true, up: 3f, spin: 14f, shotSize: new(0.08f, 0.2f, 0.08f), shotShape: PrimitiveType.Capsule,
            shotColour: new(1f, 0.88f, 0.2f, 1f), leaves: BananaPeelPath),
        // a ball of energy held in the hand, thrown forward through a whole row of enemies
        new(WeaponType.Hadoken, "Energy Ball", Kind.Gun, new(0.16f, 0.16f, 0.16f), new(0.45f, 0.8f, 1f, 1f), "Energy Ball", "Hadoken Damage", null,
            speed: 12f, enemyHits: 3, targetting: 0f, shotSize: new(0.32f, 0.32f, 0.32f), shotColour: new(0.55f, 0.85f, 1f, 1f)),
        // drinks are held to the mouth by the buff moves: nothing is fired or swung
        new(WeaponType.CoffeeMugDrink, "Coffee Cup", Kind.Drink, new(0.11f, 0.12f, 0.11f), Ceramic),
        new(WeaponType.RedBullDrink, "Energy Drink Can", Kind.Drink, new(0.07f, 0.15f, 0.07f), new(0.25f, 0.35f, 0.85f, 1f)),
        new(WeaponType.PaperCupDrink, "Paper Cup", Kind.Drink, new(0.09f, 0.12f, 0.09f), new(0.96f, 0.96f, 0.96f, 1f)),
        new(WeaponType.Hammer, "Hammer", Kind.Melee, new(0.07f, 0.36f, 0.07f), Wood, damage: "Hammer Damage"),
        new(WeaponType.Axe, "Axe", Kind.Melee, new(0.06f, 0.42f, 0.06f), Wood, damage: "Axe Damage"),
        new(WeaponType.Chainsaw, "Chainsaw", Kind.Melee, new(0.12f, 0.5f, 0.1f), new(1f, 0.45f, 0.1f, 1f), damage: "Chainsaw Charge Damage",
            multiHit: true, anySpeed: true),
    };

    [RegistersContent]
    static void Register()
    {
        Templates.Register(ExplosionPath, () => BuildExplosion("Explosion", "Grenade Damage", new Color(1f, 0.62f, 0.15f, 0.85f)));
        Templates.Register(FireExplosionPath, () => BuildExplosion("Fire Explosion", "Grenade Fire Damage", new Color(1f, 0.35f, 0.08f, 0.85f)));
        Templates.Register(BananaPeelPath, BuildBananaPeel);
        foreach (var design in Designs)
        {
            var s = design;
            if (s.shot != null)
            {
                Templates.Register(ProjectileFolder + s.shot, () => BuildProjectile(s, false));
                Templates.Register(ProjectileFolder + EnemyPrefix + s.shot, () => BuildProjectile(s, true));
            }
            Templates.Register(Folder + s.name, () => BuildWeapon(s, false));
            Templates.Register(Folder + EnemyPrefix + s.name, () => BuildWeapon(s, true));
        }
    }

    /// <summary>Whether the weapon of a type fires or throws a shot (melee weapons and drinks do not).</summary>
    public static bool HasShot(WeaponType type) => System.Array.Exists(Designs, s => s.type == type && s.shot != null);

    /// <summary>How a weapon looks in the hand: its model's size and colour, whether it is a ball, and where its
    /// grip sits on the forearm (the right forearm's frame); none for a type without a weapon object.</summary>
    public static (Vector3 size, Color colour, bool round, Vector3 grip)? HeldLook(WeaponType type)
    {
        foreach (var s in Designs)
            if (s.type == type) return (s.size, s.colour, s.type == WeaponType.Hadoken, HeldGrip);
        return null;
    }

    static readonly Vector3 HeldGrip = new(0f, -0.2f, 0f);

    /// <summary>The template path of a weapon type for a side; none for a type without a weapon object.</summary>
    public static string? PathOf(WeaponType type, bool forEnemy)
    {
        foreach (var s in Designs)
            if (s.type == type) return Folder + (forEnemy ? EnemyPrefix : "") + s.name;
        return null;
    }

    static Material Lit(Color c, float emission = 0f)
    {
        var m = new Material(Shader.standard) { color = c };
        if (emission > 0f) m.SetColor("_EmissionColor", c * emission);
        return m;
    }

    static Material Unlit(Color c) => new(Shader.Find("Unlit/Color")) { color = c };

    static GameObject BuildWeapon(Design s, bool forEnemy)
    {
        var go = new GameObject(s.name);
        go.tag = Tag.Weapon;
        // held along the arm: the grip in the fist, the business end further down the arm's -y
        bool energy = s.type == WeaponType.Hadoken;
        var model = Primitives.Create(energy ? PrimitiveType.Sphere : PrimitiveType.Cube, s.name + " Model");
        // the energy ball keeps its own glow; other weapons take their holder's weapon colour
        model.tag = energy ? Tag.Ignore : Tag.Weapon;
        model.transform.SetParent(go.transform, false);
        model.transform.localScale = s.size;
        model.transform.localPosition = new Vector3(0f, -s.size.y * 0.5f, 0f);
        model.GetComponent<MeshRenderer>()!.sharedMaterial = Lit(s.colour, energy ? 1.2f : 0f);

        var muzzle = new GameObject("Fire Point");
        muzzle.transform.SetParent(go.transform, false);
        muzzle.transform.localPosition = new Vector3(0f, -s.size.y - 0.05f, 0f);
        muzzle.transform.localRotation = Quaternion.LookRotation(Vector3.down, Vector3.forward);

        var w = go.AddComponent<Weapon>();
        w.firePoint = muzzle.transform;
        w._fireRate = s.fireRate;
        w._ammoCount = s.shots;
        w._targettingForce = s.kind is Kind.Melee or Kind.Drink ? 0f : s.targetting;
        w._isMelee = s.kind == Kind.Melee;
        w._multiMeleeHit = s.multiHit;
        w._doesntNeedToBeFast = s.anySpeed;
        w._disableAfterFiring = s.kind == Kind.Thrown;
        w._alwaysFireHorizontal = s.kind == Kind.Thrown;
        w._alwaysFireAtTarget = s.kind == Kind.Gun;
        w._screenshake = s.kind == Kind.Gun ? 0.3f : 0f;
        if (s.kind != Kind.Drink) w._fireSound = Resources.Load<EffectSoundBank>(s.kind == Kind.Thrown ? ThrowSound : GunShotSound);
        if (s.shot != null)
            w.projectile = Resources.Load<GameObject>(ProjectileFolder + (forEnemy ? EnemyPrefix : "") + s.shot)!.GetComponent<Projectile>();
        go.SetActive(false);
        return go;
    }

    static GameObject BuildProjectile(Design s, bool forEnemy)
    {
        var go = Primitives.Create(s.shotShape, (forEnemy ? EnemyPrefix : "") + s.shot);
        go.layer = forEnemy ? Layer.EnemyProjectile : Layer.PlayerProjectile;
        go.transform.localScale = s.shotSize == default ? Vector3.one * 0.1f : s.shotSize;
        var colour = s.shotColour == default ? Brass : s.shotColour;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = Lit(colour, s.kind == Kind.Gun ? 0.8f : 0f);
        var body = go.AddComponent<Rigidbody>();
        body.mass = s.gravity ? 0.6f : 0.05f;
        body.useGravity = s.gravity;
        body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        if (s.shotShape == PrimitiveType.Cube) go.AddComponent<BoxCollider>();
        else go.AddComponent<SphereCollider>();

        var p = go.AddComponent<Projectile>();
        p._rb = body;
        p._speed = s.speed;
        p._maintainSpeed = !s.gravity;
        p._additionYStartingVelocity = s.up;
        p._additionZStartingAngularVelocity = -s.spin;
        p._groundBounces = s.bounces;
        p._enemyHits = s.enemyHits;
        p._causeStickiness = s.stick;
        p._life = s.gravity ? 4f : 2.5f;
        if (s.embed)
        {
            p._destroyOnCollision = false;
            p._embedOnCollision = true;
            p._disableOnCollision = false;
        }
        string? kind = forEnemy ? s.enemyDamage ?? s.damage : s.damage;
        if (kind != null) p._damage = Resources.Load<DamageData>("DamageData/" + kind);
        if (forEnemy && s.enemyDamage == null && p._damage != null && p._damage.isHeroDamage)
            p._damage = Resources.Load<DamageData>("DamageData/Enemy Damage");
        p._bodyImpactSound = Resources.Load<EffectSoundBank>("Sounds/PunchHit");
        p._wallImpactSound = Resources.Load<EffectSoundBank>("Sounds/KickImpact");
        if (s.enemyHits > 0)
        {
            // a shot that goes through its victims flies on after each one and is ready for the next at once
            p._disableOnCollision = false;
            p._collisionRate = 0.02f;
            p._lockRotationInitially = true; // and keeps its line: a glancing touch does not turn it
        }
        if (s.leaves != null) p._spawnOnDestroy = Resources.Load<GameObject>(s.leaves);
        if (s.explode)
        {
            // a bomb that lands on the floor sets it burning; one that meets someone in the air just blows up
            p._spawnExplosionGroundOnDestroy = Resources.Load<GameObject>(FireExplosionPath)!.GetComponent<Explosion>();
            p._spawnExplosionAirOnDestroy = Resources.Load<GameObject>(ExplosionPath)!.GetComponent<Explosion>();
        }
        if (s.kind == Kind.Gun && !s.gravity)
        {
            var trail = new GameObject("Trail");
            trail.transform.SetParent(go.transform, false);
            var t = trail.AddComponent<TrailRenderer>();
            t.time = 0.08f;
            t.startWidth = 0.06f;
            t.endWidth = 0f;
            t.minVertexDistance = 0.05f;
            t.startColor = new Color(1f, 0.95f, 0.6f, 0.9f);
            t.endColor = new Color(1f, 0.7f, 0.2f, 0f);
            t.sharedMaterial = Unlit(Color.white);
            p._deparentOnDestroy = trail;
            // left behind when the shot is gone, the trail keeps to the shot's last place and then goes
            var follower = trail.AddComponent<FollowTransform>();
            follower.SetupFollowTransform(go.transform);
            follower.InLateUpdate = true;
            follower.DestroyAfterTimeIfNoFollowing = true;
            p._follower = follower;
        }
        return go;
    }

    /// <summary>
    /// A banana peel on the floor: for its whole life every enemy that runs over it slips and goes down, and once
    /// nobody has slipped for a moment it can catch the same enemy again. Heroes step over it.
    /// </summary>
    static GameObject BuildBananaPeel()
    {
        var go = new GameObject("Banana Peel");
        var peel = Primitives.Create(PrimitiveType.Cube, "Peel");
        peel.transform.SetParent(go.transform, false);
        peel.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        peel.transform.localScale = new Vector3(0.28f, 0.04f, 0.14f);
        peel.GetComponent<MeshRenderer>()!.sharedMaterial = Lit(new Color(1f, 0.86f, 0.22f, 1f));
        var trap = go.AddComponent<EnemyMovementTrigger>();
        trap.range = 0.5f;
        trap.offset = new Vector3(0f, 0.25f, 0f);
        trap.requireHead = false;
        trap.requireRunning = true;
        trap.canClearAlreadyHit = true;
        trap._effectTimeM = 0f;
        trap._life = 8f;
        trap._stickToGround = true;
        trap._reactionState = Resources.Load<CharacterMovementState>(SlipMove);
        trap._damageData = Resources.Load<DamageData>("DamageData/Banana Damage");
        trap._addForce = new Vector3(-1.5f, 3.5f, 0f);
        trap._addXTorque = 8f;
        trap._makeHeadFragile = true;
        trap._triggerSound = Resources.Load<EffectSoundBank>("Sounds/Swish");
        return go;
    }

    /// <summary>Six frames of a ring that widens and thins, painted once per run.</summary>
    static Sprite?[] BlastRings()
    {
        if (s_blastRings != null) return s_blastRings;
        const int n = 32, frames = 6;
        var sprites = new Sprite?[frames];
        for (int f = 0; f < frames; f++)
        {
            var tex = new Texture2D(n, n) { filterMode = FilterMode.Bilinear };
            float outer = n * 0.5f * (0.35f + 0.65f * f / (frames - 1f)), width = 5f - 0.6f * f;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float d = Mathf.Sqrt((x + 0.5f - n * 0.5f) * (x + 0.5f - n * 0.5f) + (y + 0.5f - n * 0.5f) * (y + 0.5f - n * 0.5f));
                    float a = Mathf.Clamp01(1f - Mathf.Abs(d - (outer - width * 0.5f)) / (width * 0.5f));
                    tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
                }
            tex.Apply();
            sprites[f] = Sprite.Create(tex, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f), n);
        }
        return s_blastRings = sprites;
    }

    static Sprite?[]? s_blastRings;

    static WeaponTemplates()
    {
        EngineLoop.ResetState += () => s_blastRings = null;
    }

    static GameObject BuildExplosion(string name, string damage, Color colour)
    {
        var go = new GameObject(name);
        var ball = Primitives.Create(PrimitiveType.Sphere, "Fireball");
        ball.transform.SetParent(go.transform, false);
        ball.transform.localScale = Vector3.one * 2.4f;
        var fire = ball.GetComponent<MeshRenderer>()!;
        fire.sharedMaterial = Unlit(colour);
        // the fireball swells in a blink, then sinks away and is gone; its colours churn meanwhile
        var swell = ball.AddComponent<ScaleToCurve>();
        swell.Curve = new AnimationCurve(new Keyframe(0f, 1.2f), new Keyframe(0.15f, 2.6f), new Keyframe(1f, 0.36f));
        swell.Duration = 0.45f;
        var churn = ball.AddComponent<AnimateExplosion>();
        churn.currentRender = fire;
        churn.loopduration = 0.3f;
        var core = Primitives.Create(PrimitiveType.Sphere, "Core");
        core.transform.SetParent(ball.transform, false);
        core.transform.localScale = Vector3.one * 0.6f;
        core.GetComponent<MeshRenderer>()!.sharedMaterial = Unlit(new Color(1f, 0.95f, 0.6f, 1f));

        var lightObject = new GameObject("Flash");
        lightObject.transform.SetParent(go.transform, false);
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.7f, 0.3f, 1f);
        light.intensity = 6f;
        light.range = 9f;

        // the blast ring: a flip-book of widening rings, played once
        var ring = new GameObject("Blast Ring");
        ring.transform.SetParent(go.transform, false);
        ring.transform.localPosition = new Vector3(0f, 0f, -0.6f);
        ring.transform.localScale = Vector3.one * 4f;
        var ringSprite = ring.AddComponent<SpriteRenderer>();
        ringSprite.color = new Color(1f, 0.9f, 0.6f, 0.8f);
        ringSprite.sharedMaterial = new Material(Shader.Find("Sprites/Default")) { color = Color.white };
        var book = ring.AddComponent<AnimatedSprite>();
        book.Sprites = BlastRings();
        book.FrameRate = 0.05f;
        ring.AddComponent<DestroyOnAnimationComplete>();

        var smoke = new GameObject("Smoke");
        smoke.transform.SetParent(go.transform, false);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.playOnAwake = true;
        ps.main.startLifetime = 1.2f;
        ps.main.startSpeed = 3.5f;
        ps.main.startSize = 0.5f;
        ps.main.startColor = new Color(0.35f, 0.33f, 0.32f, 0.8f);
        ps.main.gravityModifier = -0.15f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.4f;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new ParticleBurst(0f, 40f) });
        ps.sizeOverLifetime.enabled = true;

        var e = go.AddComponent<Explosion>();
        e._damage = Resources.Load<DamageData>("DamageData/" + damage);
        e._knockDamage = Resources.Load<DamageData>(KnockDamage);
        e._explosionSound = Resources.Load<EffectSoundBank>(ExplosionSound);
        e._bodyImpactSound = Resources.Load<EffectSoundBank>(GameSounds.BodySlam);
        e._explosionLight = light;
        e._particles = smoke.transform;
        e._totalTime = 1f;
        return go;
    }

    /// <summary>
    /// Hangs every weapon (the side's version, hidden) from the humanoid's right arm at the fist and fills the
    /// character's empty weapon slots. Call it inside a template or scene builder, before the character wakes.
    /// The humanoid templates are armed already (<see cref="BodyDressing"/>).
    /// </summary>
    public static CharacterWeaponVisibility? EquipWeapons(GameObject character, bool forEnemy)
    {
        var visibility = character.GetComponent<CharacterWeaponVisibility>() ?? character.AddComponent<CharacterWeaponVisibility>();
        var arm = FindArm(character.transform, "RightArm");
        if (arm == null) return visibility;
        foreach (var s in Designs)
        {
            if (visibility.Slot(s.type) != null) continue; // already armed with this one
            var template = Resources.Load<GameObject>(Folder + (forEnemy ? EnemyPrefix : "") + s.name);
            if (template == null) continue;
            var weapon = EngineObject.Instantiate(template, arm, false);
            weapon.name = s.name;
            weapon.transform.localPosition = HeldGrip;
            weapon.SetActive(false);
            Assign(visibility, s.type, weapon.GetComponent<Weapon>());
        }
        return visibility;
    }

    static Transform? FindArm(Transform root, string name)
    {
        foreach (Transform child in root)
        {
            if (child.GetComponent<Animator>() != null) continue; // the animated dummy repeats the bone names
            if (child.name == name && child.GetComponent<Rigidbody>() != null) return child;
            var found = FindArm(child, name);
            if (found != null) return found;
        }
        return null;
    }

    static void Assign(CharacterWeaponVisibility v, WeaponType type, Weapon? w)
    {
        switch (type)
        {
            case WeaponType.Pistol: v.pistol = w; break;
            case WeaponType.MachineGun: v.machineGun = w; break;
            case WeaponType.MiniGun: v.miniGun = w; break;
            case WeaponType.Stapler: v.stapler = w; break;
            case WeaponType.TaserGun: v.taserGun = w; break;
            case WeaponType.GlueGun: v.glueGun = w; break;
            case WeaponType.CoffeeMug: v.coffeeMug = w; break;
            case WeaponType.ThrowingKnife: v.throwingKnife = w; break;
            case WeaponType.NinjaStar: v.ninjaStar = w; break;
            case WeaponType.DeliveryBox: v.deliveryBox = w; break;
            case WeaponType.MailBomb: v.mailBomb = w; break;
            case WeaponType.Banana: v.banana = w; break;
            case WeaponType.Hadoken: v.hadoken = w; break;
            case WeaponType.CoffeeMugDrink: v.coffeeMugDrink = w; break;
            case WeaponType.RedBullDrink: v.redBullDrink = w; break;
            case WeaponType.PaperCupDrink: v.paperCupDrink = w; break;
            case WeaponType.Hammer: v.hammer = w; break;
            case WeaponType.Axe: v.axe = w; break;
            case WeaponType.Chainsaw: v.chainSaw = w; break;
            case WeaponType.PistolSuicide: v.pistolSuicide = w; break;
        }
    }
}
