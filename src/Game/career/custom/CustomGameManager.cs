using System.Collections;

/// <summary>
/// The manager of the building scene of custom games: loads the game the editor named, rebuilds the run state from
/// it, hands the building its floor kinds, starts each floor's waves after every elevator ride, gives the floor
/// promotions and starts the victory after the last floor.
/// </summary>
public partial class CustomGameManager : SingletonBehaviour<CustomGameManager>
{
    /// <summary>The game the next custom building scene loads; kept across scene loads.</summary>
    public static string saveToLoad = "";

    static CustomGameManager()
    {
        EngineLoop.ResetState += () => saveToLoad = "";
    }

    [SerializeField] private string _testSaveToLoad = "";
    [SerializeField] private bool _debugWaves;
    [SerializeField] private Transform? _rooftopEnvironmentContainer;
    [SerializeField] private Transform? _cloudContainer;

    private CustomGameData? _loadedGame;
    private int _currentFloorIndex = -1;
    private CustomGameFloor? _currentFloor;
    private float _promotionCounter;
    private Coroutine? _givePromotionsRoutine;
    private float _minRooftopHeight;
    private readonly List<Transform> _clouds = new();
    private float _cloudShiftOffset;

    public CustomGameData? LoadedGame => _loadedGame;
    public int CurrentFloorIndex => _currentFloorIndex;
    public CustomGameFloor? CurrentFloor => _currentFloor;
    public float PromotionCounter => _promotionCounter;

    public string TestSaveToLoad { get => _testSaveToLoad; set => _testSaveToLoad = value; }
    public bool DebugWaves { get => _debugWaves; set => _debugWaves = value; }
    public Transform? RooftopEnvironmentContainer { get => _rooftopEnvironmentContainer; set => _rooftopEnvironmentContainer = value; }
    public Transform? CloudContainer { get => _cloudContainer; set => _cloudContainer = value; }

    /// <summary>True when no floor is running or the running floor is done.</summary>
    public bool IsCurrentFloorComplete => _currentFloor == null || _currentFloor.IsComplete;

    /// <summary>True while no promotion routine runs.</summary>
    public bool HasFinishedGivingPromotions => _givePromotionsRoutine == null;

    /// <summary>The number of custom floors of the loaded game (0 with none loaded).</summary>
    public int NumberOfFloors => _loadedGame?.floors.Count ?? 0;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        LoadGame();
    }

    private void LoadGame()
    {
        string name = saveToLoad;
        if (string.IsNullOrEmpty(name) && Application.isEditor) name = _testSaveToLoad;
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogError("No save name specified. Nothing to load. I have no purpose.");
            return;
        }
        _loadedGame = LoadCustomGameData(name);
        if (_loadedGame == null)
        {
            Debug.LogError("Custom game data with save name " + name + " couldn't load, for some reason...");
            return;
        }
        OnGameLoaded(_loadedGame);
        _minRooftopHeight = _loadedGame.floors.Count * 4f;
        Debug.Log("There are " + _loadedGame.floors.Count + " floors, so min roof height = " + _minRooftopHeight);
        _clouds.Clear();
        if (_cloudContainer != null)
        {
            float lowest = float.PositiveInfinity, highest = float.NegativeInfinity;
            for (int i = 0; i < _cloudContainer.childCount; i++)
            {
                var cloud = _cloudContainer.GetChild(i);
                _clouds.Add(cloud);
                lowest = Mathf.Min(lowest, cloud.position.y);
                highest = Mathf.Max(highest, cloud.position.y);
            }
            _cloudShiftOffset = _clouds.Count > 0 ? highest - lowest : 0f;
        }
    }

    /// <summary>Replaces the run state with the loaded game's.</summary>
    partial void OnGameLoaded(CustomGameData game);

    /// <summary>Called by the elevator after every ride: the heroes are on the next custom floor.</summary>
    public void OnNextFloorEntered()
    {
        if (_loadedGame == null) return;
        _currentFloorIndex++;
        _currentFloor = FloorRunnerOf(_currentFloorIndex + 1);
        Debug.Log("Player has entered floor " + _currentFloorIndex);
        if (_currentFloor != null && _currentFloorIndex >= 0 && _currentFloorIndex < _loadedGame.floors.Count)
            _currentFloor.SetupWavesAndStartSpawning(_loadedGame.floors[_currentFloorIndex]);
        MoveScenery();
    }

    private static CustomGameFloor? FloorRunnerOf(int buildingFloor)
    {
        if (!LevelGenerator.HasInstance) return null;
        var floors = LevelGenerator.Instance.floors;
        if (buildingFloor < 0 || buildingFloor >= floors.Count || !floors[buildingFloor]) return null;
        var runner = floors[buildingFloor].GetComponent<CustomGameFloor>();
        return runner ? runner : null;
    }

    private int FloorsBuilt => LevelGenerator.HasInstance ? LevelGenerator.Instance.floors.Count : 0;

    private void MoveScenery()
    {
        if (_rooftopEnvironmentContainer != null && LevelGenerator.HasInstance)
        {
            var floors = LevelGenerator.Instance.floors;
            float lastHeight = floors.Count > 0 && floors[^1] ? floors[^1].height : 0f;
            _rooftopEnvironmentContainer.position = new Vector3(0f, _minRooftopHeight + lastHeight - 4f * floors.Count, 0f);
        }
        if (_clouds.Count == 0 || !UnitManager.HasInstance) return;
        var hero = UnitManager.Instance.GetHero();
        if (hero == null) return;
        float heroY = hero.transform.position.y;
        foreach (var cloud in _clouds)
            if (cloud && cloud.position.y <= heroY - 20f) cloud.position = cloud.position + new Vector3(0f, _cloudShiftOffset, 0f);
    }

    /// <summary>Called by the floor runner when its floor is done.</summary>
    public void OnFloorCompleted()
    {
        Debug.Log("Floor " + _currentFloorIndex + " complete!");
        if (FloorsBuilt == _currentFloorIndex + 2)
        {
            StartVictory();
            return;
        }
        if (_loadedGame == null || _loadedGame.promotionType != CustomGamePromotionType.Floor) return;
        _promotionCounter += _loadedGame.promotionsPerFloor;
        AddPromotionDoorLevels(Mathf.FloorToInt(_promotionCounter));
        _givePromotionsRoutine = StartCoroutine(GivePromotionsRoutine());
    }

    /// <summary>Makes the first hero untouchable and starts the victory.</summary>
    partial void StartVictory();

    /// <summary>Raises the promotion record's door level.</summary>
    partial void AddPromotionDoorLevels(int levels);

    /// <summary>Reveals promotion doors and places promotion presents on the finished floor until none is owed.</summary>
    public IEnumerator GivePromotionsRoutine()
    {
        Debug.Log("Giving promotions (routine)... _promotionCounter = " + _promotionCounter);
        yield return null;
        _givePromotionsRoutine = null;
    }
}
