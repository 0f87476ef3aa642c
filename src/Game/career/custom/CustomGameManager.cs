using System.Collections;

/// <summary>
/// The manager of the building scene of custom games: loads the game the editor named, rebuilds the run state from
/// it, hands the building its floor kinds, starts each floor's waves after every elevator ride, gives the floor
/// promotions and starts the victory after the last floor.
/// </summary>
public partial class CustomGameManager : SingletonBehaviour<CustomGameManager>, ICustomBuilding
{
    /// <summary>The game the next custom building scene loads; kept across scene loads.</summary>
    public static string saveToLoad = "";

    static CustomGameManager()
    {
        EngineLoop.ResetState += () => saveToLoad = "";
    }

    [SerializeField] private string _testSaveToLoad = "";
    [SerializeField] private bool _debugWaves;
    [SerializeField] private FloorInfo? _introFloorInfo;
    [SerializeField] private FloorInfo? _defaultFloorInfo;
    [SerializeField] private FloorInfo? _rooftopFloorInfo;
    [SerializeField] private Transform? _rooftopEnvironmentContainer;
    [SerializeField] private Transform? _cloudContainer;

    private CustomGameData? _loadedGame;
    private List<EnemyType> _enemyTypes = new();
    private int _currentFloorIndex = -1;
    private CustomGameFloor? _currentFloor;
    private float _promotionCounter;
    private Coroutine? _givePromotionsRoutine;
    private bool _givingPromotions;
    private float _minRooftopHeight;
    private readonly List<Transform> _clouds = new();
    private float _cloudShiftOffset;
    private int _floorsPrepared;

    /// <summary>Where the owed promotions of a finished floor are offered; the perks' doors and presents by default.</summary>
    public ICustomFloorPromotions? promotions;

    public CustomGameData? LoadedGame => _loadedGame;
    public int CurrentFloorIndex => _currentFloorIndex;
    public CustomGameFloor? CurrentFloor => _currentFloor;
    public float PromotionCounter => _promotionCounter;
    public IReadOnlyList<EnemyType> EnemyTypes => _enemyTypes;

    public string TestSaveToLoad { get => _testSaveToLoad; set => _testSaveToLoad = value; }
    public bool DebugWaves { get => _debugWaves; set => _debugWaves = value; }
    public FloorInfo? IntroFloorInfo { get => _introFloorInfo; set => _introFloorInfo = value; }
    public FloorInfo? DefaultFloorInfo { get => _defaultFloorInfo; set => _defaultFloorInfo = value; }
    public FloorInfo? RooftopFloorInfo { get => _rooftopFloorInfo; set => _rooftopFloorInfo = value; }
    public Transform? RooftopEnvironmentContainer { get => _rooftopEnvironmentContainer; set => _rooftopEnvironmentContainer = value; }
    public Transform? CloudContainer { get => _cloudContainer; set => _cloudContainer = value; }

    /// <summary>True when no floor is running or the running floor is done.</summary>
    public bool IsCurrentFloorComplete => _currentFloor == null || _currentFloor.IsComplete;

    /// <summary>True while no promotion routine runs.</summary>
    public bool HasFinishedGivingPromotions => !_givingPromotions;

    /// <summary>The number of custom floors of the loaded game (0 with none loaded).</summary>
    public int FloorCount => _loadedGame?.floors.Count ?? 0;

    public bool AddWaterCoolers => _loadedGame?.addWaterCoolers ?? true;

    public bool HidesLaddersOf(FloorHolder floor)
    {
        var runner = floor.GetComponent<CustomGameFloor>();
        return runner != null && runner.HideLadders;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        _enemyTypes = new List<EnemyType>(Resources.LoadAll<EnemyType>("EnemyTypes/"));
        LoadGame();
        var building = LevelGenerator.HasInstance ? LevelGenerator.Instance : LevelGenerator.FindInstance();
        if (building != null && _loadedGame != null) building.CustomGame = this;
        promotions ??= DefaultPromotions();
    }

    protected override void Start()
    {
        if (_loadedGame == null) return;
        // the company's waves are the only enemies of the building: the endless building's pacer stays quiet
        if (EnemySpawner.HasInstance) EnemySpawner.Instance.enabled = false;
        PrepareNewFloors();
    }

    protected override void Update() => PrepareNewFloors();

    /// <summary>
    /// Gives every floor the building has created a floor runner as soon as it exists, so the career spawners of its
    /// template (the lobby's welcome, the windows, the rooftop's last fight) are gone before the heroes arrive.
    /// </summary>
    private void PrepareNewFloors()
    {
        if (_loadedGame == null || !LevelGenerator.HasInstance) return;
        var floors = LevelGenerator.Instance._floors;
        for (; _floorsPrepared < floors.Count; _floorsPrepared++)
        {
            var floor = floors[_floorsPrepared];
            if (floor && floor.GetComponent<CustomGameFloor>() == null) floor.gameObject.AddComponent<CustomGameFloor>();
        }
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
            // the scene stays an endless building without a custom game
            Debug.LogError("Custom game data with save name " + name + " couldn't load, for some reason...");
            return;
        }
        if (GameProgressManager.HasInstance || GameProgressManager.FindInstance() != null)
            GameProgressManager.Instance.InitProgress(_loadedGame.playerMoves, _loadedGame.playerPassives);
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

    /// <summary>The first enemy type of that exact asset name, or none.</summary>
    public EnemyType? GetEnemyTypeByName(string enemyTypeName)
    {
        foreach (var t in _enemyTypes)
            if (t != null && t.name == enemyTypeName) return t;
        return null;
    }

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
        var floors = LevelGenerator.Instance._floors;
        if (buildingFloor < 0 || buildingFloor >= floors.Count || !floors[buildingFloor]) return null;
        var floor = floors[buildingFloor];
        var runner = floor.GetComponent<CustomGameFloor>();
        // a floor template without a runner of its own gets one: its career spawners become the custom ones
        if (runner == null) runner = floor.gameObject.AddComponent<CustomGameFloor>();
        return runner ? runner : null;
    }

    private static int FloorsBuilt => LevelGenerator.HasInstance ? LevelGenerator.Instance._floors.Count : 0;

    private void MoveScenery()
    {
        if (_rooftopEnvironmentContainer != null && LevelGenerator.HasInstance)
        {
            var floors = LevelGenerator.Instance._floors;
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
            MakeFirstHeroUntouchable();
            StartVictory();
            return;
        }
        if (_loadedGame == null || _loadedGame.promotionType != CustomGamePromotionType.Floor) return;
        _promotionCounter += _loadedGame.promotionsPerFloor;
        if (PlayerPromotion.HasInstance) PlayerPromotion.Instance.promotionDoorLevel += Mathf.FloorToInt(_promotionCounter);
        _givingPromotions = true;
        _givePromotionsRoutine = StartCoroutine(GivePromotionsRoutine());
    }

    private static void MakeFirstHeroUntouchable()
    {
        if (!UnitManager.HasInstance) return;
        var hero = UnitManager.Instance.GetHero();
        if (hero == null) return;
        var movement = hero.GetComponent<CharacterMovement>();
        if (movement != null) movement._stunInvulnerabilityTime = 10000f;
        var health = hero.GetComponent<Health>();
        if (health != null) health._invulnerabilityTime = 10000f;
    }

    /// <summary>Starts the victory screen of the run.</summary>
    partial void StartVictory();

    /// <summary>The perks' promotion doors and present points of a floor.</summary>
    private partial ICustomFloorPromotions? DefaultPromotions();

    /// <summary>
    /// Offers the owed promotions on the finished floor, door by door and point by point, half a second apart on real
    /// time; once everything offered has been taken, every spot is offered again. Ends when less than one is owed.
    /// </summary>
    public IEnumerator GivePromotionsRoutine()
    {
        var places = promotions;
        var floor = _currentFloor != null ? _currentFloor.FloorHolder : null;
        int doorLevel = PlayerPromotion.HasInstance ? PlayerPromotion.Instance.promotionDoorLevel : 0;
        Debug.Log("Giving promotions (routine)... _promotionCounter = " + _promotionCounter + "... current promotionDoorLevel = " + doorLevel);
        int doors = places != null ? places.FindSpots(floor) : 0;
        int points = places?.PointCount ?? 0;
        int total = places != null ? doors + points : 0;
        if (places == null || total == 0)
        {
            // a floor template without a single door or present point cannot hand out promotions
            Debug.LogWarning("No promotion doors or present points on the finished floor; promotions stay owed");
            Finish();
            yield break;
        }
        int startLevel = places.PromotionLevel;
        int lastCollected = 0;
        int available = total;
        if (points > 0) places.SpawnEndOfFloorPresent(Random.Range(0, points), _currentFloorIndex);
        yield return new WaitForSecondsRealtime(0.5f);
        while (_promotionCounter >= 1f)
        {
            int collected = places.PromotionLevel - startLevel;
            for (int d = 0; d < doors; d++)
            {
                if (available < 1 || _promotionCounter < 1f || places.IsDoorOpenOrOpening(d)) continue;
                places.RevealDoor(d);
                _promotionCounter -= 1f;
                available--;
                yield return new WaitForSecondsRealtime(0.5f);
            }
            for (int p = 0; p < points; p++)
            {
                if (available < 1 || _promotionCounter < 1f) continue;
                places.SpawnPromotionPresent(p);
                _promotionCounter -= 1f;
                available--;
                yield return new WaitForSecondsRealtime(0.5f);
            }
            if (available == 0 && collected != lastCollected && collected % total == 0) available = total;
            lastCollected = collected;
            yield return null;
        }
        Finish();
    }

    private void Finish()
    {
        _givePromotionsRoutine = null;
        _givingPromotions = false;
    }

    protected override void OnEnable() => Engine.UI.GUI.onGUI += DrawWaveOverlay;

    protected override void OnDisable() => Engine.UI.GUI.onGUI -= DrawWaveOverlay;

    private void DrawWaveOverlay()
    {
        if (!Application.isEditor || !_debugWaves || _currentFloor == null) return;
        Engine.UI.GUI.Label(new Rect(10, 10, 600, 600), "Floor # " + _currentFloorIndex + "\n" + _currentFloor.GetWaveDebugInfo());
    }
}

/// <summary>Where a custom game offers a finished floor's promotions: its promotion doors and its present points.</summary>
public interface ICustomFloorPromotions
{
    /// <summary>Finds the active doors and present points under the floor; answers the number of doors.</summary>
    int FindSpots(FloorHolder? floor);
    int PointCount { get; }
    /// <summary>The promotion record's promotion level (it rises as the heroes take promotions).</summary>
    int PromotionLevel { get; }
    bool IsDoorOpenOrOpening(int door);
    void RevealDoor(int door);
    void SpawnPromotionPresent(int point);
    void SpawnEndOfFloorPresent(int point, int floorIndex);
}
