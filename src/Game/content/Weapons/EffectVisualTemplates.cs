/// <summary>
/// Templates of the animated effect visuals the effects controller spawns: the mind-attack ring, the earthquake's
/// dust puff and the poo shot.
/// </summary>
public static class EffectVisualTemplates
{
    public const string MindAttackRingPath = "Effects/Mind Attack Ring";
    public const string EarthquakeDustPath = "Effects/Earthquake Dust";
    public const string PooProjectilePath = "Weapons/Projectiles/Poo";

    [RegistersContent]
    static void Register()
    {
        // The builders are passed as methods, so the objects and the resources they load are made
        // only when Templates calls them.
        Templates.Register(MindAttackRingPath, BuildRing);
        Templates.Register(EarthquakeDustPath, BuildDust);
        Templates.Register(PooProjectilePath, BuildPoo);
    }

    /// <summary>
    /// Makes a new material per call, so ring and dust do not share one; its white leaves the tint
    /// to each renderer's own colour.
    /// </summary>
    static Material SpriteMaterial() => new(Shader.Find("Sprites/Default")) { color = Color.white };

    static GameObject BuildRing()
    {
        var go = new GameObject("Mind Attack Ring");
        // Mask and ring are siblings, so MindAttackRing can move or scale one through its
        // transform without dragging the other along.
        var mask = new GameObject("Storey Mask");
        mask.transform.SetParent(go.transform, false);
        var m = mask.AddComponent<SpriteMask>();
        m.sprite = Sprite.CreateSolid(60f, 4f);
        var ring = new GameObject("Ring");
        ring.transform.SetParent(go.transform, false);
        var sprite = ring.AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.CreateSolid(1f, 1f);
        sprite.drawMode = SpriteDrawMode.Sliced;
        // Only the part of the ring that lies over the mask's 60 by 4 area is drawn.
        sprite.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        sprite.color = new Color(0.75f, 0.4f, 1f, 0.45f);
        sprite.sharedMaterial = SpriteMaterial();
        var r = go.AddComponent<MindAttackRing>();
        r._maskTransform = mask.transform;
        r._ringTransform = ring.transform;
        r._ring = sprite;
        return go;
    }

    /// <summary>
    /// Turns (time, value) pairs into a curve; list them in rising time.
    /// </summary>
    static AnimationCurve Curve(params (float t, float v)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].t, keys[i].v);
        return new AnimationCurve(frames);
    }

    static GameObject BuildDust()
    {
        var go = new GameObject("Earthquake Dust");
        go.transform.localScale = new Vector3(0.9f, 1.2f, 1f);
        var sprite = go.AddComponent<SpriteRenderer>();
        // The pivot is at the bottom centre, so the puff grows upwards from where it stands as its
        // scale changes.
        sprite.sprite = Sprite.CreateSolid(1f, 1f, new Vector2(0.5f, 0f));
        sprite.color = new Color(0.8f, 0.76f, 0.68f, 0.8f);
        sprite.sharedMaterial = SpriteMaterial();
        var puff = go.AddComponent<ShockwaveDustPuff>();
        puff._spriteRenderer = sprite;
        // Swells from 0.1 to full size at 0.3, then shrinks to 0.6 at time 1.
        puff._scaleCurve = Curve((0f, 0.1f), (0.3f, 1f), (1f, 0.6f));
        // The last key is 0, so the puff has faded out completely by time 1 and does not vanish
        // abruptly.
        puff._alphaCurve = Curve((0f, 0.9f), (0.6f, 0.6f), (1f, 0f));
        puff._brightnessCurve = Curve((0f, 1f), (1f, 0.7f));
        return go;
    }

    static GameObject BuildPoo()
    {
        var go = Primitives.Create(PrimitiveType.Sphere, "Poo");
        go.layer = Layer.PlayerProjectile;
        go.transform.localScale = Vector3.one * 0.18f;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard) { color = new Color(0.4f, 0.25f, 0.1f, 1f) };
        var body = go.AddComponent<Rigidbody>();
        body.mass = 0.3f;
        go.AddComponent<SphereCollider>();
        var p = go.AddComponent<Projectile>();
        p._rb = body;
        p._speed = 9f;
        // The speed is not held, so the shot can slow and fall: it starts at 9 with an extra 3
        // upwards and flies in an arc, like the gravity shots of WeaponTemplates.
        p._maintainSpeed = false;
        p._additionYStartingVelocity = 3f;
        p._life = 3f;
        // Uses its own damage asset, looked up by path, so renaming the asset means changing this
        // string too.
        p._damage = Resources.Load<DamageData>("DamageData/Choking On Fart Damage");
        p._bodyImpactSound = Resources.Load<EffectSoundBank>(GameSounds.BodyBump);
        return go;
    }
}
