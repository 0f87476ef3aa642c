/// <summary>
/// During a boss fight, brings waves of enemies chosen by the boss's remaining health, one after another, until the
/// boss is dead.
/// </summary>
public class SpawnWavesOfEnemies : Behaviour
{
    /// <summary>
    /// A missing or destroyed health counts as dead, so with none set the first choice of a wave
    /// switches the spawner off.
    /// </summary>
    public Health? _untilDead;
    public float _delay = 1f;
    public Elevator? _spawnOutElevator;
    public EnemyWaveData[] _enemyWaves = Array.Empty<EnemyWaveData>();
    public float _spawnRate = 0.5f;
    public Transform?[] _spawnPositions = Array.Empty<Transform?>();
    public CharacterMovementState? _playStartState;
    public Vector3 _startVelocity;
    public int _spawnCount;
    public bool _isSpawning;
    private float _spawnCounter;
    public int _waveCount;
    private EnemyWaveData? _currentWave;
    private int _floor;
    private bool _woken;

    public EnemyWaveData? CurrentWave => _currentWave;

    protected override void OnEnable()
    {
        if (_woken) return;
        _woken = true;
        // The 0.1 keeps a spawner placed a hair under its floor line on that floor: y = 7.95 gives
        // 8.05 / 4, so floor 2, not 1.
        _floor = Mathf.FloorToInt((transform.position.y + 0.1f) / 4f);
    }

    private bool BossAlive => _untilDead && _untilDead!.IsAlive;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!_isSpawning)
        {
            _spawnCounter += dt;
            if (_spawnCounter < 0.2f) return;
            _spawnCounter -= 0.2f;
            if (DelayedSpawnEnemies.HeroOnFloor(_floor)) _isSpawning = true;
            return;
        }
        if (_delay > 0f)
        {
            _delay -= dt;
            // A failed choice has set a new one-second delay or disabled the spawner, so the
            // counters are reset only for a real wave.
            if (_delay <= 0f && CalculateNextWave())
            {
                _spawnCount = 0;
                _spawnCounter = 0f;
                _waveCount++;
                if (_spawnOutElevator != null) _spawnOutElevator.HoldDoorsOpen(false);
            }
            return;
        }
        if (_currentWave != null && _spawnCount < _currentWave.count)
        {
            _spawnCounter += dt;
            if (_spawnCounter < _spawnRate) return;
            _spawnCounter -= _spawnRate;
            DelayedSpawnEnemies.SpawnEnemy(_spawnCount, _currentWave.enemyPrefabs, _spawnPositions, transform.parent, _playStartState,
                _startVelocity);
            // Counts even when SpawnEnemy returned null for an empty template or position;
            // otherwise the wave would never end.
            _spawnCount++;
            if (_spawnCount >= _currentWave.count)
            {
                _delay = _currentWave.delay;
                if (_spawnOutElevator != null) _spawnOutElevator.CloseDoors(1f);
                _currentWave = null;
            }
            return;
        }
        // Reached when a wave ended with no pause or had no enemies; the short delay leads back to
        // the choice.
        if (BossAlive) _delay = 0.5f;
    }

    /// <summary>Chooses the next wave among those eligible at the boss's health; consecutive waves cycle through them.</summary>
    public bool CalculateNextWave()
    {
        var candidates = new List<EnemyWaveData>();
        if (BossAlive)
        {
            float h = _untilDead!.NormalizedHealth;
            // Both bounds are inclusive: at health 0.5, a wave for 0.5 to 1 and one for 0 to 0.5
            // are both eligible.
            foreach (var w in _enemyWaves)
                if (w != null && w.whileNormalizedHealthAbove <= h && h <= w.whileNormalizedHealthBelow) candidates.Add(w);
        }
        if (candidates.Count == 0)
        {
            if (!BossAlive) enabled = false;
            else _delay = 1f;
            return false;
        }
        // With three candidates and _waveCount at 4 this takes index 1; the count runs on when a
        // change in health alters the list.
        _currentWave = candidates[_waveCount % candidates.Count];
        return true;
    }
}
