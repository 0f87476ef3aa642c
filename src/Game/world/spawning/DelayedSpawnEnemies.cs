/// <summary>
/// A floor's scripted spawner: once the hero reaches its floor it waits its delay, then brings a fixed number of
/// enemies in one by one, out of an elevator or through the windows. The way up stays shut until it has finished.
/// </summary>
public class DelayedSpawnEnemies : Behaviour
{
    public float _delay = 1f;
    public int _enemyCount = 4;
    public Elevator? _spawnOutElevator;
    public CharacterMovement?[] _enemyPrefabs = Array.Empty<CharacterMovement?>();
    public float _spawnRate = 0.5f;
    public Transform?[] _spawnPositions = Array.Empty<Transform?>();
    public CharacterMovementState? _playStartState;
    public Vector3 _startVelocity;
    public bool _onlySpawnOnHeroFloor = true;
    public int _spawnCount;
    public bool _isSpawning;
    private float _spawnCounter;
    public int _requireDifficulty;
    private int _floor;
    private Elevator? _elevator;
    private bool _woken;

    public bool HasFinished => !enabled || (_delay <= 0f && _spawnCount >= _enemyCount);
    public int Floor => _floor;

    protected override void OnEnable()
    {
        if (_woken) return;
        _woken = true;
        _floor = Mathf.FloorToInt(transform.position.y / 4f);
        _elevator = GetComponentInChildren<Elevator>(true);
        if (PlayerPromotion.difficultyLevel < _requireDifficulty)
        {
            _isSpawning = false;
            _delay = 0f;
            _spawnCount = _enemyCount;
        }
    }

    /// <summary>Readies the spawner for a custom floor: finished until given work.</summary>
    public void SetupForCustomGame(List<Transform> spawnPositions, Elevator? spawnOutElevator, CharacterMovementState? playStartState,
        Vector3 startVelocity)
    {
        _delay = 0f;
        _enemyCount = 0;
        _spawnPositions = spawnPositions.ToArray();
        _spawnOutElevator = spawnOutElevator;
        _playStartState = playStartState;
        _startVelocity = startVelocity;
    }

    /// <summary>Gives the spawner new work: it waits for the hero again, then brings the enemies.</summary>
    public void ChangePropertiesAndRespawn(float delay, int enemyCount, CharacterMovement enemyPrefab)
    {
        _delay = delay;
        _enemyCount = enemyCount;
        _spawnCount = 0;
        _spawnCounter = 0f;
        _isSpawning = false;
        _enemyPrefabs = new CharacterMovement?[] { enemyPrefab };
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!_isSpawning)
        {
            HoldElevatorCheck();
            _spawnCounter += dt;
            while (_spawnCounter >= 0.2f)
            {
                _spawnCounter -= 0.2f;
                if (_onlySpawnOnHeroFloor && !HeroOnFloor(_floor)) continue;
                _isSpawning = true;
                break;
            }
            return;
        }
        if (_delay > 0f)
        {
            HoldElevatorCheck();
            _delay -= dt;
            if (_delay <= 0f && _spawnOutElevator != null) _spawnOutElevator.HoldDoorsOpen(false);
            return;
        }
        if (_spawnCount >= _enemyCount) return;
        _spawnCounter += dt;
        if (_spawnCounter < _spawnRate) return;
        _spawnCounter -= _spawnRate;
        SpawnOne(_spawnCount, _enemyPrefabs);
        _spawnCount++;
        if (_spawnCount >= _enemyCount && _spawnOutElevator != null) _spawnOutElevator.CloseDoors(0.5f);
    }

    private void HoldElevatorCheck()
    {
        if (_elevator != null) _elevator._delayBeforeCheckingEnemies = 1.2f;
    }

    /// <summary>The first hero exists, stands on the floor and is alive.</summary>
    public static bool HeroOnFloor(int floor)
    {
        if (!UnitManager.HasInstance) return false;
        var hero = UnitManager.Instance.GetHero();
        return hero != null && hero.Floor == floor && hero.Health && hero.Health.IsAlive;
    }

    /// <summary>Brings enemy number k (templates and positions in turn) under the spawner's parent.</summary>
    public CharacterMovement? SpawnOne(int k, CharacterMovement?[] templates) =>
        SpawnEnemy(k, templates, _spawnPositions, transform.parent, _playStartState, _startVelocity);

    public static CharacterMovement? SpawnEnemy(int k, CharacterMovement?[] templates, Transform?[] positions, Transform? parent,
        CharacterMovementState? startState, Vector3 startVelocity)
    {
        if (templates.Length == 0 || positions.Length == 0) return null;
        var template = templates[k % templates.Length];
        var at = positions[k % positions.Length];
        if (template == null || at == null) return null;
        var enemy = Instantiate(template, at.position, Quaternion.identity, parent);
        if (startState != null) enemy.PlayMovementState(startState, false, -1);
        if (startVelocity.magnitude > 0.1f)
        {
            var v = startVelocity;
            if (at.position.x >= 0f) v.x = -v.x;
            enemy.ForceFacingDirection(v.x >= 0f ? 1 : -1);
            enemy.AddVelocityToAllBodies(v);
        }
        if (EnemySpawner.HasInstance) EnemySpawner.Instance.NotifySpawned(enemy.gameObject);
        return enemy;
    }
}
