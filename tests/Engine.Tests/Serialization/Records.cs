/*
 * Provides the data types that the JsonUtility tests write and read. Field order, names, initial
 * values, modifiers and attributes all show up in the expected JSON there, so a change to any of
 * them here must be matched in those tests.
 */
namespace Engine.Tests.Serialization;

// Small records shaped like the game's own: a custom game with floors and waves, settings, and a struct
// laid out like the engine's math types.

public enum PromotionType
{
    Experience,
    Floor,
}

/// <summary>
/// The numbers are what the JSON holds: counting from Random at 0, Elevator is 4 and WaitingOnFloor
/// becomes 5. Inserting a member before Elevator would leave the later numbers as they are.
/// </summary>
public enum SpawnLocationType
{
    Random,
    LeftWindow,
    RightWindow,
    AllWindows,
    Elevator = 4,
    WaitingOnFloor,
}

[Serializable]
public class WaveRecord
{
    public string enemyType = "";
    public int enemyCount;
    public SpawnLocationType spawnLocationType;
}

[Serializable]
public class FloorRecord
{
    public List<WaveRecord> waves = new();
}

/// <summary>
/// Carries no Serializable attribute, yet is saved as the top-level object. The defaults of 1 and
/// true differ from the types' zero values, so a test can tell a missing member from a cleared one.
/// </summary>
public class GameRecord
{
    public int difficultyLevel;
    public PromotionType promotionType;
    public float promotionsPerFloor = 1;
    public bool addWaterCoolers = true;
    public string victoryMessage = "";
    public List<string> playerMoves = new();
    public List<FloorRecord> floors = new();

    /// <summary>
    /// Public, so it would be saved if the attribute did not keep it out.
    /// </summary>
    [NonSerialized]
    public string saveName = "";
}

public struct Vec3
{
    public static readonly Vec3 up = new(0, 1, 0);

    public float x;
    public float y;
    public float z;

    public Vec3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public readonly float sqrMagnitude => x * x + y * y + z * z;
}

public class BaseSettings
{
    public int version = 1;

    /// <summary>
    /// The attribute makes a private field part of the JSON, under its own name with the
    /// underscore.
    /// </summary>
    [SerializeField]
    private string _guid = "";

    public string Guid
    {
        get => _guid;
        set => _guid = value;
    }
}

/// <summary>
/// Pairs the two fields that are saved, offset and _speed, with one example of each kind that is
/// left out: constant, static, readonly, unmarked private, property and dictionary.
/// </summary>
public class DerivedSettings : BaseSettings
{
    public const int Limit = 3;
    public static int Shared = 4;
    public readonly int fixedAtBirth = 5;

    public Vec3 offset;
    private int _notSaved = 6;

    [SerializeField]
    private float _speed = 2.5f;

    public string Label { get; set; } = "property, not a field";

    public Dictionary<string, int> lookup = new();

    public float Speed => _speed;

    public int NotSaved => _notSaved;
}
