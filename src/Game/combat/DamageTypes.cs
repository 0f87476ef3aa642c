/// <summary>The category of a hit: it decides what the damage intake and the hurt reactions do with it.</summary>
public enum DamageType
{
    None = 0,
    Melee = 1,
    OutOfBounds = 2,
    Bullet = 3,
    Electric = 4,
    Panic = 5,
    Force = 6,
    Slap = 7,
    Fire = 8,
    Strangle = 9,
}

/// <summary>The body part or object that deals a damage kind; it picks the perk bonus.</summary>
public enum DamageSourceType
{
    None = 0,
    Arm = 1,
    Leg = 2,
    Projectile = 3,
    Weapon = 4,
    Head = 5,
}

/// <summary>A hittable prop: breakables and glass.</summary>
public interface IDamageableProp
{
    void TakeDamage(Damage damage);
}

/// <summary>
/// One hit: who dealt it, how much, of which type, where, with which knock velocity and from which damage kind.
/// Made fresh for every hit; the receiver may change it and the reactions after it see the changed record.
/// </summary>
[Serializable]
public class Damage
{
    public Unit? owner;
    public float damageAmount;
    public DamageType damageType;
    public Rigidbody? damagedRigidbody;
    public Vector3 damagePoint;
    public Vector3 damageVelocity;
    public Rigidbody? damagingRigidbody;
    public float explosionForce;
    public DamageData? data;

    public Damage(Unit? owner, float damageAmount, DamageType damageType)
    {
        this.owner = owner;
        this.damageAmount = damageAmount;
        this.damageType = damageType;
    }

    public Damage(Unit? owner, float damageAmount, DamageType damageType, Rigidbody? damagedRigidbody, Vector3 damagePoint,
        Vector3 damageVelocity, Rigidbody? damagingRigidbody, float explosionForce, DamageData? data) =>
        Set(owner, damageAmount, damageType, damagedRigidbody, damagePoint, damageVelocity, damagingRigidbody, explosionForce, data);

    /// <summary>Sets every field afresh, as the full constructor does: a kept record made ready for its next hit.</summary>
    public Damage Set(Unit? owner, float damageAmount, DamageType damageType, Rigidbody? damagedRigidbody, Vector3 damagePoint,
        Vector3 damageVelocity, Rigidbody? damagingRigidbody, float explosionForce, DamageData? data)
    {
        this.owner = owner;
        this.damageAmount = damageAmount;
        this.damageType = damageType;
        this.damagedRigidbody = damagedRigidbody;
        this.damagePoint = damagePoint;
        this.damageVelocity = damageVelocity;
        this.damagingRigidbody = damagingRigidbody;
        this.explosionForce = explosionForce;
        this.data = data;
        return this;
    }
}
