/// <summary>Where a wave enters a floor.</summary>
public enum SpawnLocationType
{
    /// <summary>Any free spawner among the kind's allowed entrances.</summary>
    Random = 0,
    LeftWindow = 1,
    RightWindow = 2,
    /// <summary>The spawner that uses every window of the floor.</summary>
    AllWindows = 3,
    Elevator = 4,
    WaitingOnFloor = 5,
}

/// <summary>
/// One kind of enemy a wave can bring: the character template to create, its names and icons in the custom-game
/// editor, whether it is a boss, and the entrances it may use. Every enemy-type asset among the resources is a
/// value; the asset's name is its identity (waves and custom games store kinds by that name).
/// </summary>
public partial class EnemyType : ScriptableEnum
{
    /// <summary>Display name of the kind, shown on its cards.</summary>
    public string enemyName = "";
    public Sprite? portraitIcon;
    public Sprite? fullBodyIcon;
    /// <summary>The character created for each enemy of a wave of this kind.</summary>
    public CharacterMovement? prefab;
    public bool isBoss;
    /// <summary>The entrances a wave of this kind may use; the first is the entrance of a newly added wave.</summary>
    public List<SpawnLocationType> allowedSpawnLocationTypes = new();
    /// <summary>Floor kinds listed with the enemy kind (data only).</summary>
    public List<FloorInfo?> forceFloorTypes = new();
    /// <summary>Seconds per enemy listed with the kind (data only).</summary>
    public float waveDelayPerEnemy = 1f;
    public EffectSoundBank? buttonClickSound;

    /// <summary>The entrance a newly added wave of this kind uses.</summary>
    public SpawnLocationType DefaultSpawnLocation =>
        allowedSpawnLocationTypes.Count > 0 ? allowedSpawnLocationTypes[0] : SpawnLocationType.Random;

    public override string ToString() => name;
}

/// <summary>A set of enemy types.</summary>
[Serializable]
public class EnemyTypeMask : ScriptableEnumMask<EnemyType> { }
