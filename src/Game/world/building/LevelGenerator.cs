using Engine.Navigation;

/// <summary>
/// The building, floor by floor: stacks floors of the floor kinds from the start height up, grows the building
/// above the hero after elevator rides, destroys floors far below him, links each floor that needs an elevator to
/// the elevator of the floor above, and answers which floor holds a height or a floor number.
/// </summary>
[ExecutionOrder(-100)]
public class LevelGenerator : SingletonBehaviour<LevelGenerator>
{
    /// <summary>Floor kinds from the bottom up; the last serves every floor above.</summary>
    public FloorInfo?[] _floorInfo = Array.Empty<FloorInfo?>();
    public FloorInfo? _twoPlayerIntroFloor;
    public float _startY = -24f;
    public float _endY = 25f;
    /// <summary>Every floor created, bottom up; a destroyed floor keeps its entry, which then tests as none.</summary>
    public List<FloorHolder> _floors = new();
    private int _currentGeneratedFromFloor = -24;
    private Unit? _hero;
    private float _currentBuildingY;
    private int _randomIndex = -1;
    private int _elevatorRequiredFloorNumber = -1;
    private bool _considerAlteringTheLevel;
    private static int _generationCount = -1;
    private FloorInfo? _lastFloorInfo;
    private int _lastRandomFloorPrefabIndex = -1;
    private bool _started;

    static LevelGenerator()
    {
        EngineLoop.ResetState += () => _generationCount = -1;
    }

    /// <summary>The custom game being played, or none (the endless building).</summary>
    public ICustomBuilding? CustomGame { get; set; }

    public static int GenerationCount => _generationCount;
    public float CurrentBuildingY => _currentBuildingY;
    public int CurrentGeneratedFromFloor => _currentGeneratedFromFloor;
    public bool IsGrowthRequested => _considerAlteringTheLevel;

    // The first batch waits for Start so that every manager of the scene (the player manager's two-player intro
    // floor, the custom game) has woken before the first floor is chosen.
    protected override void Start()
    {
        if (_started) return;
        _started = true;
        if (!GetComponent<FarCharacterSleeper>()) gameObject.AddComponent<FarCharacterSleeper>();
        if (!GetComponent<FarPropSleeper>()) gameObject.AddComponent<FarPropSleeper>();
        var custom = CustomGame;
        if (custom != null)
        {
            int n = custom.FloorCount;
            _endY = n * 8f + 8f;
            var kinds = new FloorInfo?[n + 1];
            kinds[0] = custom.IntroFloorInfo;
            for (int i = 1; i < n; i++) kinds[i] = custom.DefaultFloorInfo;
            kinds[n] = custom.RooftopFloorInfo;
            _floorInfo = kinds;
        }
        _currentBuildingY = _startY;
        _randomIndex = Random.Range(0, Math.Max(1, _floorInfo.Length));
        _elevatorRequiredFloorNumber = -1;
        // a building whose top limit lies below the first batch's height stops at its limit
        GenerateBuildingUntil(custom != null ? _startY + Mathf.Min(_endY, 32f) : Mathf.Min(_endY, _startY + 32f));
        _currentGeneratedFromFloor = Mathf.FloorToInt(_startY / 4f);
        _generationCount++;
        // The building is made (behind the loading screen): one full collection now, of what its load left, sets the
        // collector's measure by the level's own size, so the floors and characters a long climb keeps do not
        // bring a full collection in the middle of play.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        // and none in play from here (see PlayCollections)
        PlayCollections.Begin();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        PlayCollections.End();
    }

    protected override void Update()
    {
        if ((Time.frameCount & 511) == 0) PlayCollections.Check();
        if (_hero == null)
        {
            if (UnitManager.HasInstance) _hero = UnitManager.Instance.GetHero();
            return;
        }
        if (!_considerAlteringTheLevel) return;
        _considerAlteringTheLevel = false;
        int f = _hero.Floor;
        if (_currentGeneratedFromFloor < f)
        {
            Debug.Log("LevelGenerator: Generating more floors above!");
            _currentGeneratedFromFloor = f;
            GenerateBuildingUntil(Mathf.Min(_endY, f * 4f + 36f));
            RemoveFloorsBelow(_hero.Position.y - 19f);
        }
    }

    /// <summary>Asks the building to consider growing above the hero; the next frame decides.</summary>
    public void ConsiderAlteringLevel() => _considerAlteringTheLevel = true;

    /// <summary>The two-player intro floor kind takes the place of the first kind (for floors created from now on);
    /// a building without one keeps its first kind.</summary>
    public void TwoPlayerIntroFloor()
    {
        if (_twoPlayerIntroFloor == null) return;
        if (_floorInfo.Length == 0) _floorInfo = new FloorInfo?[1];
        _floorInfo[0] = _twoPlayerIntroFloor;
    }

    private bool CustomLimitReached => CustomGame != null && _floors.Count >= CustomGame.FloorCount + 1;

    /// <summary>Creates floors until the next one would start at or above the height, then rescans the navigation graph.</summary>
    public void GenerateBuildingUntil(float endY)
    {
        if (_currentBuildingY < endY && _floorInfo.Length > 0)
        {
            while (!CustomLimitReached)
            {
                var kind = _floorInfo[Math.Min(_floors.Count, _floorInfo.Length - 1)];
                if (kind == null || kind.floorPrefabs.Length == 0)
                {
                    Debug.LogError("LevelGenerator: floor kind " + _floors.Count + " has no floor templates");
                    break;
                }
                CreateNormalFloor(ref _currentBuildingY, kind, kind.alwaysUseElevator, _randomIndex, _floors.Count,
                    ref _elevatorRequiredFloorNumber);
                _randomIndex++;
                if (_currentBuildingY >= endY) break;
            }
        }
        RescanNavigation();
    }

    /// <summary>Rescans the navigation graph; a scene that has not set one up gets a graph over the building around the hero.</summary>
    public void RescanNavigation()
    {
        var graph = Pathfinding.graph;
        if (graph.probe == null)
        {
            graph.probe = new PhysicsGridProbe(LayerMasks.Ground, LayerMasks.OneWayPlatform, LayerMasks.Ladder);
            graph.width = 72;
            graph.depth = 64;
            graph.nodeSize = 0.5f;
            var hero = _hero != null ? _hero : UnitManager.HasInstance ? UnitManager.Instance.GetHero() : null;
            // the graph reaches a little below the hero and most of its height above him
            float halfHeight = graph.depth * graph.nodeSize * 0.5f;
            float y = (hero != null ? hero.Position.y : _startY) + halfHeight - 4f;
            graph.center = new Vector3(0f, y, 0f);
        }
        Pathfinding.Scan();
    }

    /// <summary>Creates one floor of the kind at height y and raises y by its height.</summary>
    public FloorHolder? CreateNormalFloor(ref float y, FloorInfo info, bool useElevator, int prefabIndex, int floorIndexNumber,
        ref int elevatorRequiredFloorIndexNumber)
    {
        int count = info.floorPrefabs.Length;
        int baseNumber = info._selectPrefabAlternately ? _generationCount
            : info._selectPrefabRandomly ? Random.Range(0, 9999)
            : prefabIndex;
        // the first level start of a run counts -1: the alternate choice wraps round to a valid template
        int position = ((baseNumber % count) + count) % count;
        if (info._selectPrefabRandomly && info._dontRepeatLastRandom && _lastFloorInfo == info
            && position == _lastRandomFloorPrefabIndex && count > 1)
        {
            if (position == 0) position = (position + 1) % count;
            else position = Random.value <= 0.5f ? position - 1 : (position + 1) % count;
        }
        _lastFloorInfo = info;
        _lastRandomFloorPrefabIndex = position;

        var template = info.floorPrefabs[position];
        if (template == null)
        {
            Debug.LogError("LevelGenerator: " + info.name + " has an empty floor template " + position);
            return null;
        }
        var floor = Instantiate(template, new Vector3(0f, y, 0f), Quaternion.identity, transform);
        floor.FindParts();
        floor.SetFloorInfo(info);
        y += floor.height;

        if (elevatorRequiredFloorIndexNumber >= 0)
        {
            var waiting = _floors[elevatorRequiredFloorIndexNumber];
            if (waiting && waiting.Elevator != null)
            {
                waiting.Elevator.SetFloorUpElevator(floor.Elevator);
                waiting.SetElevatorUp();
                // a lift key of the waiting floor opens its elevator towards the same arrival
                foreach (var key in waiting.GetComponentsInChildren<ElevatorOpenTrigger>(true))
                    if (key._elevator == waiting.Elevator) key._otherElevator = floor.Elevator;
            }
            elevatorRequiredFloorIndexNumber = -1;
        }
        var runner = floor.CustomGameFloor;
        if (info.hideLadders || (runner != null && runner.HideLadders) || (CustomGame != null && CustomGame.HidesLaddersOf(floor)))
            floor.HideLadders();
        if (useElevator) elevatorRequiredFloorIndexNumber = _floors.Count;
        floor.SpawnWorkers(_randomIndex, info.workingEnemyPrefabs);
        floor.SpawnProps(_randomIndex, info.leftEdgePropsPrefabs, info.rightEdgePropsPrefabs, info.standalonePrefabs);
        _floors.Add(floor);
        return floor;
    }

    /// <summary>Destroys every floor whose base lies below the height; their entries stay in the list.</summary>
    public void RemoveFloorsBelow(float y)
    {
        foreach (var f in _floors)
            if (f && f.BaseY < y) Destroy(f.gameObject);
    }

    /// <summary>The first floor whose span holds the height strictly inside it, or none.</summary>
    public FloorHolder? GetFloor(float y)
    {
        foreach (var f in _floors)
        {
            if (!f) continue;
            float b = f.BaseY;
            if (b < y && y < b + f.height) return f;
        }
        return null;
    }

    /// <summary>The first floor below whose top the floor number lies; below the lowest floor, the lowest floor.</summary>
    public FloorHolder? GetFloor(int floorNumber)
    {
        foreach (var f in _floors)
        {
            if (!f) continue;
            if (floorNumber < Mathf.RoundToInt(f.BaseY / 4f) + Mathf.RoundToInt(f.height / 4f)) return f;
        }
        return null;
    }

    public FloorHolder GetFloorByIndex(int floorIndex) => _floors[floorIndex];

    /// <summary>
    /// The floor holding the next elevator up at or above the hero's floor: the first linked floor whose top is above
    /// the hero's floor number; with none, the last floor created.
    /// </summary>
    public FloorHolder? GetHighestFloorBeforeElevator(int heroFloor)
    {
        if (_floors.Count == 0) return null;
        foreach (var f in _floors)
        {
            if (!f || f.Elevator == null || !f.HasElevatorUp) continue;
            if (heroFloor < Mathf.FloorToInt(f.BaseY / 4f + 0.05f) + Mathf.RoundToInt(f.height / 4f)) return f;
        }
        var last = _floors[^1];
        return last ? last : null;
    }
}
