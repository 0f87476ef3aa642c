// The named enemy kinds: one property per asset, looked up by the asset's name on first use and again whenever the
// cached asset has been destroyed; a failed lookup caches nothing, so the next use tries again.
public partial class EnemyType
{
    /// <summary>The asset names of the named kinds, in the order of the properties below.</summary>
    public static readonly string[] NamedKinds =
    {
        "AxeEnemy",
        "BasicEnemy",
        "BigGuyEnemy",
        "EgoEnemy",
        "FatBoss",
        "FatEnemy",
        "HugeBoss",
        "HugeSecurityGuardBoss",
        "JanitorBoss",
        "MachineGunEnemy",
        "ManagerBoss",
        "NinjaBoss",
        "NinjaEnemy",
        "RangedEnemy",
        "SecurityGuardBoss",
        "SmallSwoleBoss",
        "Wait",
    };

    private static EnemyType?[]? s_named;
    private static EnemyType[]? s_all;

    static EnemyType()
    {
        EngineLoop.ResetState += () =>
        {
            s_named = null;
            s_all = null;
        };
    }

    /// <summary>Every enemy type in load order, fetched once and kept for the run.</summary>
    public static EnemyType[] AllEnemyTypes => s_all ??= GetValues<EnemyType>();

    /// <summary>The kind of that asset name (throws "No ScriptableEnum value with name: " when there is none).</summary>
    public static EnemyType Find(string assetName) => GetValue<EnemyType>(assetName);

    private static EnemyType Named(int index)
    {
        s_named ??= new EnemyType?[NamedKinds.Length];
        var cached = s_named[index];
        if (cached == null)
        {
            cached = GetValue<EnemyType>(NamedKinds[index]);
            s_named[index] = cached;
        }
        return cached;
    }

    public static EnemyType AxeEnemy => Named(0);
    public static EnemyType BasicEnemy => Named(1);
    public static EnemyType BigGuyEnemy => Named(2);
    public static EnemyType EgoEnemy => Named(3);
    public static EnemyType FatBoss => Named(4);
    public static EnemyType FatEnemy => Named(5);
    public static EnemyType HugeBoss => Named(6);
    public static EnemyType HugeSecurityGuardBoss => Named(7);
    public static EnemyType JanitorBoss => Named(8);
    public static EnemyType MachineGunEnemy => Named(9);
    public static EnemyType ManagerBoss => Named(10);
    public static EnemyType NinjaBoss => Named(11);
    public static EnemyType NinjaEnemy => Named(12);
    public static EnemyType RangedEnemy => Named(13);
    public static EnemyType SecurityGuardBoss => Named(14);
    public static EnemyType SmallSwoleBoss => Named(15);
    public static EnemyType Wait => Named(16);
}
