/*
 * Runs one floor of a custom game from its stored entries to its completion. Awake swaps the
 * career spawners for its own, which must be done before SetupWavesAndStartSpawning fills _waves
 * and switches the runner on. From then on Update counts the waves down and AdvanceWaves hands
 * each due wave to a free spawner and takes it off the list. Once the list is empty, Update waits
 * for the spawners to finish and the enemies to be gone, then tells CustomGameManager once.
 */
using System.Text;

/// <summary>
/// The runner of one custom floor: builds the floor's enemy spawners, turns the floor's entries into timed waves,
/// spawns them (at most one wave a frame) and reports the floor complete once every wave is out and no enemy is
/// left on its storeys.
/// </summary>
public class CustomGameFloor : Behaviour
{
    public const float FirstWaveDelay = 3f;
    public const float RetryDelay = 1f;

    [SerializeField] private bool _hideLadders;
    [SerializeField] private List<Transform> _windowSpawnPositions = new();
    [SerializeField] private bool _includeElevatorSpawner = true;
    [SerializeField] private CharacterMovementState? _windowSpawnStartState;
    [SerializeField] private Vector3 _windowSpawnVelocity = new(6f, 4f, 0f);
    [SerializeField] private CharacterMovementState? _elevatorSpawnStartState;
    [SerializeField] private Vector3 _elevatorSpawnVelocity = new(0f, 0.2f, -1f);

    private FloorHolder? _floorHolder;
    private List<DelayedSpawnEnemies> _leftWindowSpawners = new();
    private List<DelayedSpawnEnemies> _rightWindowSpawners = new();
    private DelayedSpawnEnemies? _elevatorSpawner;
    private DelayedSpawnEnemies? _allWindowsSpawner;
    /// <summary>
    /// Holds every spawner made by AddSpawner, whatever its entrance; the completion check goes
    /// through this list.
    /// </summary>
    private List<DelayedSpawnEnemies> _allSpawners = new();
    /// <summary>
    /// Only waves not yet out, in the order of the floor's entries. Their delays are counted down
    /// in place.
    /// </summary>
    private readonly List<EnemyWave> _waves = new();
    /// <summary>
    /// Stays true after the last wave is out, until the floor is complete, because Update does
    /// nothing without it.
    /// </summary>
    private bool _isSpawningWaves;
    private int _numWavesSpawned;
    private bool _isComplete;

    public bool HideLadders { get => _hideLadders; set => _hideLadders = value; }
    public List<Transform> WindowSpawnPositions => _windowSpawnPositions;
    public bool IncludeElevatorSpawner { get => _includeElevatorSpawner; set => _includeElevatorSpawner = value; }
    public CharacterMovementState? WindowSpawnStartState { get => _windowSpawnStartState; set => _windowSpawnStartState = value; }
    public CharacterMovementState? ElevatorSpawnStartState { get => _elevatorSpawnStartState; set => _elevatorSpawnStartState = value; }
    public FloorHolder? FloorHolder => _floorHolder;
    public bool IsComplete => _isComplete;
    public bool IsSpawningWaves => _isSpawningWaves;
    public int NumWavesSpawned => _numWavesSpawned;
    public IReadOnlyList<EnemyWave> Waves => _waves;
    public IReadOnlyList<DelayedSpawnEnemies> LeftWindowSpawners => _leftWindowSpawners;
    public IReadOnlyList<DelayedSpawnEnemies> RightWindowSpawners => _rightWindowSpawners;
    public DelayedSpawnEnemies? ElevatorSpawner => _elevatorSpawner;
    public DelayedSpawnEnemies? AllWindowsSpawner => _allWindowsSpawner;
    public IReadOnlyList<DelayedSpawnEnemies> AllSpawners => _allSpawners;

    protected override void Awake()
    {
        // outside a custom game the floor plays as in a career
        if (!CustomGameManager.HasInstance && CustomGameManager.FindInstance() == null)
        {
            Destroy(this);
            return;
        }
        // Must be read before the loop, which fills the list itself: tested inside, it would turn
        // false after the first window and the others would be missed.
        bool findWindows = _windowSpawnPositions.Count == 0;
        // Has to run before any AddSpawner call, since those add the same component type to this
        // object and the search would find and destroy them too.
        foreach (var career in GetComponentsInChildren<DelayedSpawnEnemies>(true))
        {
            // a floor template made for careers: its window spawners tell where the windows are
            if (findWindows && career._spawnOutElevator == null)
                foreach (var at in career._spawnPositions)
                    if (at != null && !_windowSpawnPositions.Contains(at)) _windowSpawnPositions.Add(at);
            // Destroy takes effect only at the end of the frame, so the spawner is disabled to
            // keep it from running until then.
            career.enabled = false;
            Destroy(career);
        }
        _floorHolder = GetComponent<FloorHolder>();
        _leftWindowSpawners = new();
        _rightWindowSpawners = new();
        _allSpawners = new();

        var elevator = _floorHolder != null ? _floorHolder.Elevator : null;
        if (_includeElevatorSpawner && elevator != null)
        {
            var at = ElevatorSpawnPoint(elevator);
            _elevatorSpawner = AddSpawner(new List<Transform> { at }, elevator, _elevatorSpawnStartState, _elevatorSpawnVelocity);
        }
        // Each window serves two spawners: the shared one for AllWindows and one of its own. Four
        // windows and an elevator thus give six spawners. Without windows the shared one stays
        // null and both side lists stay empty, so FindSpawnerForEnemyWave finds none for them.
        if (_windowSpawnPositions.Count > 0)
        {
            _allWindowsSpawner = AddSpawner(new List<Transform>(_windowSpawnPositions), null, _windowSpawnStartState, _windowSpawnVelocity);
            foreach (var window in _windowSpawnPositions)
            {
                // The sign of the window's world x picks its side: -5 goes left, while 0 and above
                // go right.
                if (window == null) continue;
                var one = AddSpawner(new List<Transform> { window }, null, _windowSpawnStartState, _windowSpawnVelocity);
                (window.position.x < 0f ? _leftWindowSpawners : _rightWindowSpawners).Add(one);
            }
        }
    }

    /// <summary>
    /// Where enemies step out of the elevator: its enemy spawn point, inside it or beside it on the floor (linked to
    /// it), else the elevator itself.
    /// </summary>
    private Transform ElevatorSpawnPoint(Elevator elevator)
    {
        var inside = elevator.GetComponentInChildren<EnemySpawnPoint>(true);
        if (inside != null) return inside.transform;
        foreach (var point in GetComponentsInChildren<EnemySpawnPoint>(true))
            if (point.Elevator == elevator) return point.transform;
        return elevator.transform;
    }

    private DelayedSpawnEnemies AddSpawner(List<Transform> positions, Elevator? elevator, CharacterMovementState? start, Vector3 velocity)
    {
        var spawner = gameObject.AddComponent<DelayedSpawnEnemies>();
        spawner.SetupForCustomGame(positions, elevator, start, velocity);
        _allSpawners.Add(spawner);
        return spawner;
    }

    /// <summary>
    /// Builds the floor's waves: every wave counts down from the moment the floor is entered, 3 s plus the seconds
    /// of a "Wait" entry that stands right before it (and of those before that one's wave, and so on).
    /// </summary>
    public void SetupWavesAndStartSpawning(CustomFloorData floorData)
    {
        Debug.Log(gameObject.name + " floor is starting spawning waves");
        _waves.Clear();
        _waves.AddRange(BuildWaves(floorData, CustomGameManager.HasInstance ? CustomGameManager.Instance.GetEnemyTypeByName : EnemyTypeByName));
        _isSpawningWaves = true;
    }

    private static EnemyType? EnemyTypeByName(string name)
    {
        foreach (var t in EnemyType.AllEnemyTypes)
            if (t.name == name) return t;
        return null;
    }

    /// <summary>The timed waves of a floor's entries; entries of an unknown enemy type are skipped.</summary>
    public static List<EnemyWave> BuildWaves(CustomFloorData floorData, Func<string, EnemyType?> lookUp)
    {
        var waves = new List<EnemyWave>();
        // The delay runs on through the whole floor and never goes back. Entries A, Wait 10, B, C,
        // Wait 5, D give A 3 s, B and C 13 s, and D 18 s. A Wait after the last wave adds nothing.
        float d = FirstWaveDelay;
        var entries = floorData.waves;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (IsWait(entry.enemyType)) continue;
            var type = lookUp(entry.enemyType);
            // Added before the check for an unknown type, so a pause still counts for later waves
            // when the wave right after it is left out.
            if (i > 0 && IsWait(entries[i - 1].enemyType)) d += entries[i - 1].enemyCount;
            if (type == null)
            {
                Debug.LogWarning("No enemy type named " + entry.enemyType + "; its wave is left out");
                continue;
            }
            waves.Add(new EnemyWave(d, type, entry.enemyCount, entry.spawnLocationType));
        }
        return waves;
    }

    /// <summary>
    /// Exact and case-sensitive; any other spelling is looked up as an enemy type.
    /// </summary>
    public static bool IsWait(string enemyTypeName) => enemyTypeName == "Wait";

    protected override void Update()
    {
        if (!_isSpawningWaves) return;
        if (_waves.Count > 0)
        {
            AdvanceWaves(Time.deltaTime);
            return;
        }
        // Both tests are needed: the floor can be empty for a moment while a spawner still has
        // enemies to release.
        if (!AllSpawnersFinished() || EnemiesLeftOnFloor() > 0) return;
        // Cleared before the manager is called, so the completion is reported once and the manager
        // already sees IsComplete as true.
        _isSpawningWaves = false;
        _isComplete = true;
        if (CustomGameManager.HasInstance) CustomGameManager.Instance.OnFloorCompleted();
    }

    private void AdvanceWaves(float dt)
    {
        for (int i = 0; i < _waves.Count; i++)
        {
            var wave = _waves[i];
            wave.delay -= dt;
            // Only the front wave's countdown is shown, and not before a first wave has gone out.
            if (i == 0 && _numWavesSpawned > 0 && LunchBreakTimer.HasInstance) LunchBreakTimer.Instance.ShowTime(wave.delay);
            if (wave.delay > 0f) continue;
            var spawner = FindSpawnerForEnemyWave(wave);
            if (spawner == null)
            {
                // The entrance is missing or busy, so this wave asks again in a second. The loop
                // goes on, so a later wave with a free entrance can overtake it.
                wave.delay = RetryDelay;
                continue;
            }
            // A type without a prefab spawns nothing, yet its wave is removed and counted, so it
            // does not hold up the floor.
            var template = wave.enemyType != null ? wave.enemyType.prefab : null;
            if (template != null) spawner.ChangePropertiesAndRespawn(0.01f, wave.enemyCount, template);
            Debug.Log("Spawned enemy wave!");
            // Removing shifts the later waves down by one, so the loop must not go on with the
            // next index. The return also gives the limit of one wave a frame: of two waves due
            // together, the second goes out on the next.
            _waves.RemoveAt(i);
            _numWavesSpawned++;
            return;
        }
    }

    private bool AllSpawnersFinished()
    {
        foreach (var s in _allSpawners)
            if (s != null && !s.HasFinished) return false;
        return true;
    }

    private int EnemiesLeftOnFloor()
    {
        if (_floorHolder == null || !UnitManager.HasInstance) return 0;
        // The height becomes a whole number at 4 units each: 12 gives 3. RoundToInt takes halves
        // to the even number, so 10 gives 2.
        return UnitManager.Instance.NumberOfEnemiesOnFloor(_floorHolder.FloorNumber, Mathf.RoundToInt(_floorHolder.height / 4f), FactionType.Hero);
    }

    /// <summary>A free spawner (one that has finished its last wave) for the wave's entrance, or none.</summary>
    public DelayedSpawnEnemies? FindSpawnerForEnemyWave(EnemyWave wave)
    {
        Debug.Log("Finding spawner for wave with spawn location type: " + wave.spawnLocationType);
        switch (wave.spawnLocationType)
        {
            case SpawnLocationType.Elevator: return Free(_elevatorSpawner);
            case SpawnLocationType.AllWindows: return Free(_allWindowsSpawner);
            // One window is drawn first and tested afterwards. A busy one gives none, and the
            // retry in AdvanceWaves draws afresh.
            case SpawnLocationType.LeftWindow: return Free(PickOne(_leftWindowSpawners));
            case SpawnLocationType.RightWindow: return Free(PickOne(_rightWindowSpawners));
            case SpawnLocationType.Random:
            {
                // Here busy and missing spawners are dropped before the draw. Each window is a
                // candidate of its own, so with three free left windows and the elevator allowed,
                // the elevator comes up one time in four. A type that allows no entrance gets
                // none.
                var allowed = wave.enemyType != null ? wave.enemyType.allowedSpawnLocationTypes : new List<SpawnLocationType>();
                var candidates = new List<DelayedSpawnEnemies?>();
                if (allowed.Contains(SpawnLocationType.LeftWindow)) candidates.AddRange(_leftWindowSpawners);
                if (allowed.Contains(SpawnLocationType.RightWindow)) candidates.AddRange(_rightWindowSpawners);
                if (allowed.Contains(SpawnLocationType.Elevator)) candidates.Add(_elevatorSpawner);
                if (allowed.Contains(SpawnLocationType.AllWindows)) candidates.Add(_allWindowsSpawner);
                candidates.RemoveAll(s => Free(s) == null);
                return candidates.Count > 0 ? candidates[Random.Range(0, candidates.Count)] : null;
            }
            default: return null; // waiting on the floor: no spawner serves it
        }
    }

    private static DelayedSpawnEnemies? PickOne(List<DelayedSpawnEnemies> side) => side.Count > 0 ? side[Random.Range(0, side.Count)] : null;

    private static DelayedSpawnEnemies? Free(DelayedSpawnEnemies? spawner) => spawner != null && spawner.HasFinished ? spawner : null;

    /// <summary>The waiting waves, for the wave overlay.</summary>
    public string GetWaveDebugInfo()
    {
        var sb = new StringBuilder();
        // The numbers are positions in the waiting list, so they move down as waves go out; with
        // none waiting the text is empty.
        for (int i = 0; i < _waves.Count; i++)
        {
            var w = _waves[i];
            sb.Append("UPCOMING WAVE ").Append(i).Append(": ").Append(w.enemyCount).Append(" X ")
                .Append(w.enemyType != null ? w.enemyType.enemyName : "?").Append('\n')
                .Append("Delay: ").Append(w.delay).Append('\n');
        }
        return sb.ToString();
    }
}
