/// <summary>
/// One floor of the building: the root of a floor template. It knows its height, its elevator, its delayed
/// spawners and the markers where workers and props are placed; everything placed on it dies with it.
/// </summary>
public class FloorHolder : Behaviour
{
    [SerializeField] private int _floorNumber = -1;
    [SerializeField] private bool _hasElevatorUp;
    /// <summary>Height of the floor in world units (4 per storey).</summary>
    public float height = 4f;
    /// <summary>Piece placed above a hidden ladder to close the hole in the ceiling.</summary>
    public GameObject? _ladderCeilingFill;
    public Transform?[] _workerDummies = Array.Empty<Transform?>();
    public Transform?[] _standaloneDummies = Array.Empty<Transform?>();
    public Transform?[] _leftEdgeDummies = Array.Empty<Transform?>();
    public Transform?[] _rightEdgeDummies = Array.Empty<Transform?>();
    public bool _canRevealPromotionDoor = true;
    public bool _canSpawnPromotionPresents = true;
    [SerializeField] private Elevator? _elevator;
    [SerializeField] private List<DelayedSpawnEnemies> _delayedEnemySpawners = new();
    [SerializeField] private FloorInfo? _floorInfo;
    [SerializeField] private CustomGameFloor? _customGameFloor;
    private bool _found;

    public Elevator? Elevator => _elevator ? _elevator : null;
    public int FloorNumber => _floorNumber;
    public bool CanSpawnPromotionPresents => _canSpawnPromotionPresents;
    public bool HasElevatorUp => _hasElevatorUp;
    public bool CanRevealPromotionDoor => _canRevealPromotionDoor;
    public FloorInfo? FloorInfo => _floorInfo;
    public IReadOnlyList<DelayedSpawnEnemies> DelayedEnemySpawners => _delayedEnemySpawners;

    /// <summary>The custom-game runner on this floor, or none; a custom game adds one to a floor built without it.</summary>
    public CustomGameFloor? CustomGameFloor
    {
        get
        {
            if (!_customGameFloor) _customGameFloor = GetComponent<CustomGameFloor>();
            return _customGameFloor ? _customGameFloor : null;
        }
    }

    /// <summary>Number of storeys the floor spans (its height over 4, to the nearest whole number).</summary>
    public int Storeys => Mathf.RoundToInt(height / 4f);

    /// <summary>Height of the floor's base.</summary>
    public float BaseY => transform.position.y;

    protected override void Awake() => FindParts();

    protected override void OnEnable()
    {
        if (_floorNumber == -1) _floorNumber = Mathf.FloorToInt(transform.position.y / 4f + 0.1f);
    }

    /// <summary>Finds the floor's elevator (which learns its floor) and its delayed spawners among its children.</summary>
    public void FindParts()
    {
        if (_found) return;
        _found = true;
        _elevator = GetComponentInChildren<Elevator>(true);
        if (_elevator) _elevator!.AssignFloorHolder(this);
        _delayedEnemySpawners = new List<DelayedSpawnEnemies>(GetComponentsInChildren<DelayedSpawnEnemies>(true));
        _customGameFloor = GetComponent<CustomGameFloor>();
    }

    public void SetElevatorUp() => _hasElevatorUp = true;

    public void SetFloorInfo(FloorInfo? info) => _floorInfo = info;

    /// <summary>Every delayed spawner of the floor that still exists has finished (true with none).</summary>
    public bool HaveAllDelayedEnemiesSpawned()
    {
        foreach (var s in _delayedEnemySpawners)
            if (s && !s.HasFinished) return false;
        return true;
    }

    /// <summary>Takes the floor's ladders away and closes the ceiling above each.</summary>
    public void HideLadders()
    {
        foreach (var ladder in GetComponentsInChildren<Ladder>())
        {
            var p = ladder.transform.position;
            ladder.gameObject.SetActive(false);
            if (_ladderCeilingFill != null)
                Instantiate(_ladderCeilingFill, new Vector3(p.x, p.y + 1.5f, 0.5f), Quaternion.identity, transform);
        }
    }

    /// <summary>Places workers at the worker markers, template (start + marker position) in turn; empty markers still count.</summary>
    public void SpawnWorkers(int startingIndex, GameObject?[]? templates)
    {
        if (templates == null || templates.Length == 0) return;
        for (int k = 0; k < _workerDummies.Length; k++)
        {
            var marker = _workerDummies[k];
            if (!marker) continue;
            var template = templates[(startingIndex + k) % templates.Length];
            if (template != null) Instantiate(template, marker!.position, marker.rotation, transform);
        }
    }

    /// <summary>
    /// Places props at the left-edge, right-edge and standalone markers, one counter shared by the three passes;
    /// empty markers do not advance it. A custom game without water coolers leaves the coolers out.
    /// </summary>
    public void SpawnProps(int startingIndex, GameObject?[]? left, GameObject?[]? right, GameObject?[]? standalone)
    {
        var custom = LevelGenerator.HasInstance ? LevelGenerator.Instance.CustomGame : null;
        if (custom != null && !custom.AddWaterCoolers)
        {
            left = RemoveWaterCoolersFromPrefabArray(left);
            right = RemoveWaterCoolersFromPrefabArray(right);
            standalone = RemoveWaterCoolersFromPrefabArray(standalone);
        }
        int c = startingIndex;
        Place(_leftEdgeDummies, left, ref c);
        Place(_rightEdgeDummies, right, ref c);
        Place(_standaloneDummies, standalone, ref c);
    }

    private void Place(Transform?[] markers, GameObject?[]? templates, ref int c)
    {
        if (templates == null || templates.Length == 0) return;
        foreach (var marker in markers)
        {
            if (!marker) continue;
            var template = templates[c % templates.Length];
            if (template != null) Instantiate(template, marker!.position, marker.rotation, transform);
            c++;
        }
    }

    /// <summary>A copy of the templates without those that carry a water cooler on themselves or a child.</summary>
    public static GameObject?[] RemoveWaterCoolersFromPrefabArray(GameObject?[]? templates)
    {
        if (templates == null) return Array.Empty<GameObject?>();
        var kept = new List<GameObject?>();
        foreach (var t in templates)
            if (t == null || t.GetComponentInChildren<WaterCooler>(true) == null) kept.Add(t);
        return kept.ToArray();
    }
}
