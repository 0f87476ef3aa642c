/// <summary>Shooters, targets, shot templates and weapons for the weapon, projectile and explosion tests.</summary>
internal static class WeaponFixture
{
    public static CharacterMovementState State(string name)
    {
        var s = DataAsset.CreateInstance<CharacterMovementState>();
        s.name = name;
        return s;
    }

    /// <summary>A character with reaction moves, so hits play a move instead of nothing.</summary>
    public static CharacterMovement Character(string name, FactionType side, float x, float health = 20f, int player = -1, float y = 1f)
    {
        var c = CombatFixture.MakeCharacter(name, side, new Vector3(x, y, 0f), health, player);
        c.stunnedState = State("Stunned");
        c.staggeredState = State("Staggered");
        c.tumblePanic = State("Tumble");
        c.deathState = State("Death");
        c.ForceFacingDirection(1);
        return c;
    }

    public static DamageData Kind(float amount, DamageType type = DamageType.Bullet, bool hero = false) =>
        CombatFixture.Kind("Test Shot", k =>
        {
            k.baseDamage = amount;
            k.damageType = type;
            k.isHeroDamage = hero;
            k.velocitySpeedM = 0f;
            k.extraForce = Vector3.zero;
        });

    /// <summary>A shot template (held back in an inactive holder so it never wakes) with the given set-up.</summary>
    public static Projectile ShotTemplate(DamageData? kind, System.Action<Projectile>? setup = null)
    {
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        var go = new GameObject("Shot");
        go.transform.SetParent(holder.transform, false);
        go.layer = Layer.PlayerProjectile;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.05f;
        var p = go.AddComponent<Projectile>();
        p._damage = kind;
        p._speed = 10f;
        setup?.Invoke(p);
        return p;
    }

    /// <summary>A live shot at a point, set up for the character, flying along +x (not moving unless asked).</summary>
    public static Projectile Shot(CharacterMovement? shooter, Vector3 at, DamageData? kind, System.Action<Projectile>? setup = null)
    {
        var go = new GameObject("Shot");
        go.SetActive(false);
        go.transform.position = at;
        go.transform.rotation = Quaternion.LookRotation(Vector3.right, Vector3.up);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.05f;
        var p = go.AddComponent<Projectile>();
        p._damage = kind;
        p._speed = 0f;
        p._maintainSpeed = false;
        setup?.Invoke(p);
        go.SetActive(true);
        if (shooter != null) p.Setup(shooter);
        return p;
    }

    /// <summary>A weapon on a body child of the holder, its muzzle 0.3 in front of the holder facing +x.</summary>
    public static Weapon Weapon(CharacterMovement holder, Projectile? shot, System.Action<Weapon>? setup = null)
    {
        var arm = new GameObject("Arm");
        arm.SetActive(false);
        arm.transform.SetParent(holder.transform, false);
        var armBody = arm.AddComponent<Rigidbody>();
        armBody.useGravity = false;
        armBody.isKinematic = true;
        var go = new GameObject("Weapon");
        go.transform.SetParent(arm.transform, false);
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(go.transform, false);
        muzzle.transform.position = holder.transform.position + new Vector3(0.3f, 0f, 0f);
        muzzle.transform.rotation = Quaternion.LookRotation(Vector3.right, Vector3.up);
        var w = go.AddComponent<Weapon>();
        w.projectile = shot;
        w.firePoint = muzzle.transform;
        w._screenshake = 0f;
        setup?.Invoke(w);
        arm.SetActive(true);
        return w;
    }
}
