/// <summary>
/// A damage kind ("Punch Damage", "Bullet Pistol Damage"...): base damage, reach, knock-back, sounds and the
/// behaviour flags of the damagers. It works out the amount and the knock velocity of one hit from the hitter's
/// perks, combo and hero upgrade. Read-only data: every hit of a kind shares the asset.
/// </summary>
public partial class DamageData : ScriptableEnum
{
    public const string POWER_LEVEL_KEY = "Lvl_Power";

    public bool isHeroDamage = true;
    public bool causeStutter;
    public DamageSourceType sourceType = DamageSourceType.None;
    public DamageType damageType = DamageType.Melee;
    public float baseDamage = 1f;
    public float range = 0.25f;
    public float velocitySpeedM = 1f;
    public float explosionForce;
    public float spinForce;
    public bool stun;
    public Vector3 extraForce = new(1f, 0f, 0f);
    public EffectSoundBank? swishSound;
    public EffectSoundBank? dealDamageToBodySound;
    public bool reduceFriction;
    public bool canBeOverridenByCounterDamage;
    public bool canDamageBothDirections;
    public bool alwaysDamageFacingDirection;
    public bool alwaysDamageOnContact;
    public bool special;
    public bool endDamagerWhenTravellingWrongDirection;
    public bool scaleExtraForceWithExtraDamage;

    // The hero upgrade level as last read from the save data. It is kept once for the run, not on each asset:
    // every kind reads the same key, and a kind must not forget the level because another kind read it last.
    private static int s_powerLevel;
    private static DamageData[]? s_allDamageDatas;
    private static DamageData?[]? s_named;

    static DamageData()
    {
        EngineLoop.ResetState += () =>
        {
            s_powerLevel = 0;
            s_allDamageDatas = null;
            s_named = null;
        };
    }

    /// <summary>Every damage kind, fetched once and kept for the run.</summary>
    public static DamageData[] AllDamageDatas => s_allDamageDatas ??= GetValues<DamageData>();

    /// <summary>The hero upgrade level that the last amount used.</summary>
    public static int PowerLevel => s_powerLevel;

    private static DamageData Named(int index)
    {
        s_named ??= new DamageData?[NamedKinds.Length];
        var cached = s_named[index];
        if (cached == null)
        {
            cached = GetValue<DamageData>(NamedKinds[index]);
            s_named[index] = cached;
        }
        return cached;
    }

    /// <summary>The amount of one hit by the given player (0 for non-hero hits).</summary>
    public float GetDamage(int playerNumber)
    {
        // the hero upgrades are bought in the phone edition's menu; the desktop edition has none
        s_powerLevel = GameEdition.IsPhone ? SaveData.Load(POWER_LEVEL_KEY, s_powerLevel) : 0;
        if (baseDamage == 0f) return 0f;
        if (!ComboManager.HasInstance) return baseDamage;
        float bonus = 0f;
        if (isHeroDamage && PassiveManager.HasInstance) bonus = GetExtraDamage(playerNumber) + s_powerLevel;
        int combo = GetExtraComboDamage(playerNumber);
        int multiplier = 1;
        if (isHeroDamage)
        {
            var counter = ComboManager.Instance.GetCounter(playerNumber);
            if (counter != null) multiplier = counter.GetDamageMultiplier();
        }
        return (bonus + (baseDamage + combo)) * multiplier;
    }

    /// <summary>The perk bonus of the player's cards for this kind's source; 0 without a perk manager.</summary>
    public int GetExtraDamage(int playerNumber)
    {
        if (!PassiveManager.HasInstance) return 0;
        return sourceType switch
        {
            DamageSourceType.Arm or DamageSourceType.Leg or DamageSourceType.Head =>
                PassiveManager.Instance.ExtraDamage(sourceType, playerNumber),
            _ => 0,
        };
    }

    /// <summary>The player's combo level for hero damage, else 0 (also 0 without a combo manager).</summary>
    public int GetExtraComboDamage(int playerNumber) => isHeroDamage ? ComboLevelOf(playerNumber) : 0;

    /// <summary>The player's combo level + 1.</summary>
    public static int GetHeroDamage(int playerNumber) => ComboLevelOf(playerNumber) + 1;

    private static int ComboLevelOf(int playerNumber)
    {
        if (!ComboManager.HasInstance) return 0;
        var counter = ComboManager.Instance.GetCounter(playerNumber);
        return counter != null ? counter.ComboLevel : 0;
    }

    /// <summary>The knock velocity of a hit travelling along <paramref name="direction"/> (+1 or -1).</summary>
    public Vector3 GetExtraForce(int facingDirection, int direction, int playerNumber)
    {
        float k = 1f;
        if (isHeroDamage && ComboManager.HasInstance) k = 2f + 0.25f * ComboLevelOf(playerNumber);
        float a = 0f;
        if (isHeroDamage && PassiveManager.HasInstance && scaleExtraForceWithExtraDamage) a = 0.5f * GetExtraDamage(playerNumber);
        float s = alwaysDamageFacingDirection ? facingDirection : direction;
        return new Vector3((k + a) * extraForce.x * s, (k + a) * extraForce.y, 0f);
    }

    /// <summary>The knock velocity without a direction; keeps the z of <see cref="extraForce"/>.</summary>
    public Vector3 GetExtraForce(int playerNumber)
    {
        float combo = isHeroDamage ? 0.25f * ComboLevelOf(playerNumber) : 0f;
        float e = scaleExtraForceWithExtraDamage ? 0.33f * GetExtraDamage(playerNumber) : 0f;
        return extraForce * (1f + combo + e);
    }
}

/// <summary>A set of damage kinds.</summary>
[Serializable]
public class DamageDataMask : ScriptableEnumMask<DamageData> { }
