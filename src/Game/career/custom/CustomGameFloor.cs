/// <summary>
/// The runner of one custom floor: builds the floor's enemy spawners, turns the floor's entries into timed waves,
/// spawns them and reports the floor complete once every wave is out and no enemy is left on its storeys.
/// </summary>
public partial class CustomGameFloor : Behaviour
{
    [SerializeField] private bool _hideLadders;
    [SerializeField] private List<Transform> _windowSpawnPositions = new();
    [SerializeField] private bool _includeElevatorSpawner = true;
    [SerializeField] private Vector3 _windowSpawnVelocity = new(6f, 4f, 0f);
    [SerializeField] private Vector3 _elevatorSpawnVelocity = new(0f, 0.2f, -1f);

    private FloorHolder? _floorHolder;
    private bool _isSpawningWaves;
    private int _numWavesSpawned;
    private bool _isComplete;

    public bool HideLadders { get => _hideLadders; set => _hideLadders = value; }
    public List<Transform> WindowSpawnPositions => _windowSpawnPositions;
    public bool IncludeElevatorSpawner { get => _includeElevatorSpawner; set => _includeElevatorSpawner = value; }
    public FloorHolder? FloorHolder => _floorHolder;
    public bool IsComplete => _isComplete;
    public bool IsSpawningWaves => _isSpawningWaves;
    public int NumWavesSpawned => _numWavesSpawned;

    /// <summary>Builds the floor's waves from its entries and starts them counting down.</summary>
    public void SetupWavesAndStartSpawning(CustomFloorData floorData)
    {
        Debug.Log(gameObject.name + " floor is starting spawning waves");
        _floorHolder ??= GetComponent<FloorHolder>();
        _numWavesSpawned = 0;
        _isComplete = floorData.waves.Count == 0;
        _isSpawningWaves = !_isComplete;
    }
}
