using System.Collections;

/// <summary>
/// Paces the enemy waves of the endless building: waits while more than three enemies live, while the hero sits
/// working and while a promotion door has stayed open too long; sizes each wave by its number, makes one enemy of a
/// wave ranged and one a big guy from certain waves on, and lets them out of the elevators near the camera and
/// away from the hero. Also runs the bonus and neutral waves out of one floor's elevator.
/// </summary>
public class EnemySpawner : SingletonBehaviour<EnemySpawner>
{
    public const float PassInterval = 1.6f;

    public int _enemyCount;
    /// <summary>(smallest, largest) wave size from wave 6 on; the largest is never drawn.</summary>
    public Vector2 _enemyCountRange = new(3f, 6f);
    public CharacterMovementState? _exitElevatorState;
    public int _currentWave;
    public int _wavesPastPromotion;
    public GameObject?[] enemyPrefab = Array.Empty<GameObject?>();
    public GameObject?[] enemyRangedPrefab = Array.Empty<GameObject?>();
    public GameObject?[] enemyToughGuyPrefab = Array.Empty<GameObject?>();
    public GameObject?[] neutralPrefabs = Array.Empty<GameObject?>();
    public List<EnemySpawnPoint> spawnPoints = new();
    public float _spawnDelay = 1f;

    /// <summary>Raised for every enemy a wave, bonus or neutral wave places (the enemy's root object).</summary>
    public event Action<GameObject>? EnemySpawned;

    internal void NotifySpawned(GameObject enemy) => EnemySpawned?.Invoke(enemy);

    public void RegisterSpawnPoint(EnemySpawnPoint spawnPoint) => spawnPoints.Add(spawnPoint);

    protected override void Update()
    {
        if (Time.timeScale < 0.2f)
        {
            _spawnDelay = 1f;
            _spawnDelay -= Time.deltaTime;
            return;
        }
        if (_spawnDelay > 0f)
        {
            _spawnDelay -= Time.deltaTime;
            return;
        }
        if (!UnitManager.HasInstance) return;
        if (UnitManager.Instance.noOfEnemies > 3) return;
        var hero = UnitManager.Instance.GetHero();
        if (hero != null && hero.Movement && hero.Movement.IsBusyWorking())
        {
            _spawnDelay = 1.5f;
            return;
        }
        if (Experience.HasInstance && Experience.Instance.AnyPromotionDoorsActive)
        {
            _wavesPastPromotion++;
            if (_wavesPastPromotion > 7)
            {
                _spawnDelay = 1f;
                return;
            }
        }
        else _wavesPastPromotion = 0;
        StartCoroutine(SpawnMoreEnemies());
    }

    /// <summary>The size of a wave: 3 up to wave 5, then a draw from the count range.</summary>
    public int WaveSize(int wave) =>
        wave <= 5 ? 3 : Random.Range(Mathf.RoundToInt(_enemyCountRange.x), Mathf.RoundToInt(_enemyCountRange.y));

    public static bool HasRangedEnemy(int wave) => wave > 25 || (wave > 8 && (wave % 3 == 1 || (wave > 13 && wave % 2 == 1)));

    public static bool HasBigGuy(int wave) => wave > 34 || (wave > 16 && (wave % 3 == 0 || (wave > 23 && wave % 2 == 1)));

    /// <summary>One wave: opens the elevators of the points in use, then places one enemy per point every 1.6 s.</summary>
    public IEnumerator SpawnMoreEnemies()
    {
        _spawnDelay = 3f;
        _currentWave++;
        int wave = _currentWave;
        yield return Wait(0.5f);

        int size = WaveSize(wave);
        _enemyCount = size;
        // a wave holds its points to its end (waves may overlap): a list of the spares, back when the wave is done
        var points = _spareLists.Count > 0 ? _spareLists.Pop() : new List<EnemySpawnPoint>(spawnPoints.Count);
        GetAvailableSpawnPoints(points);
        foreach (var p in points)
            if (p.Elevator != null) p.Elevator.OpenDoorsForDuration(2.5f);
        yield return Wait(0.5f);

        int first = points.Count > 0 ? Random.Range(0, points.Count) : 0;
        int ranged = HasRangedEnemy(wave) ? Random.Range(0, size) : -1;
        int bigGuy = HasBigGuy(wave) ? Random.Range(0, size) : -1;
        if (ranged >= 0 && bigGuy == ranged) bigGuy = ranged == 0 ? ranged + 1 : ranged - 1;
        int slot = 0, placed = 0;

        while (_enemyCount >= 1)
        {
            foreach (var _ in points)
            {
                if (_enemyCount < 1) break;
                var template = slot == ranged ? First(enemyRangedPrefab)
                    : slot == bigGuy ? First(enemyToughGuyPrefab)
                    : First(enemyPrefab);
                var point = points[(first + placed) % points.Count];
                if (point && template != null)
                {
                    var pos = point.transform.position;
                    pos.z = 0f;
                    var enemy = Instantiate(template, pos, transform.rotation);
                    EnemySpawned?.Invoke(enemy);
                }
                placed++;
                slot++;
                _enemyCount--;
            }
            yield return Wait(PassInterval);
        }
        points.Clear();
        _spareLists.Push(points);
        yield return null;
    }

    // two made with the spawner (waves overlap at most about that much), with room for a building's spawn points
    private readonly Stack<List<EnemySpawnPoint>> _spareLists = new([new List<EnemySpawnPoint>(16), new List<EnemySpawnPoint>(16)]);
    // the waves' waits, one kept: a wait's length is read when it is yielded
    private readonly WaitForSeconds _wait = new(0f);

    private WaitForSeconds Wait(float seconds)
    {
        _wait.seconds = seconds;
        return _wait;
    }

    private static IEnumerator StepOutOfTheCabin(CharacterMovement enemy, float depth)
    {
        yield return new WaitForSeconds(0.4f);
        if (enemy && enemy.CharacterPhysics) enemy.CharacterPhysics.TeleportPosition(new Vector3(0f, 0f, -depth), false);
    }

    private static GameObject? First(GameObject?[] templates) => templates.Length > 0 ? templates[0] : null;

    /// <summary>Spawn points whose elevator is no level exit, within 6.5 units of the camera's height and away from the heroes.</summary>
    public List<EnemySpawnPoint> GetAvailableSpawnPoints() => GetAvailableSpawnPoints(new List<EnemySpawnPoint>());

    /// <summary>As <see cref="GetAvailableSpawnPoints()"/>, into the given list (emptied first).</summary>
    public List<EnemySpawnPoint> GetAvailableSpawnPoints(List<EnemySpawnPoint> list)
    {
        list.Clear();
        var cam = Camera.main;
        float camY = cam != null ? cam.transform.position.y : 0f;
        var heroes = UnitManager.HasInstance ? UnitManager.Instance.GetHeroCenter() : new Vector3(float.MaxValue, float.MaxValue, 0f);
        foreach (var p in spawnPoints)
        {
            if (!p || !p.isActiveAndEnabled) continue;
            if (p.Elevator != null && p.Elevator.IsLevelExit) continue;
            var pos = p.transform.position;
            if (!(Mathf.Abs(pos.y - camY) < 6.5f)) continue;
            if (!(Mathf.Abs(pos.x - heroes.x) > 6f || Mathf.Abs(pos.y - heroes.y) > 2f)) continue;
            list.Add(p);
        }
        return list;
    }

    /// <summary>A bonus wave: ordinary enemies walking one by one out of the floor's elevator.</summary>
    public void SpawnBonusWave(FloorHolder floor, int count) => StartCoroutine(SpawnBonusEnemies(First(enemyPrefab), floor, count));

    /// <summary>A neutral wave: neutral characters walking one by one out of the floor's elevator.</summary>
    public void SpawnNeutralWave(FloorHolder floor, int count) => StartCoroutine(SpawnBonusEnemies(First(neutralPrefabs), floor, count));

    public IEnumerator SpawnBonusEnemies(GameObject? template, FloorHolder? floor, int count)
    {
        var elevator = floor != null ? floor.Elevator : null;
        if (elevator == null || template == null) yield break;
        elevator.CloseDoorsImmediate();
        if (ElevatorController.HasInstance) ElevatorController.Instance._delayOpenElevatorUntil = Time.time + 4f;
        _spawnDelay = 3f;
        yield return Wait(1f);
        if (!elevator) yield break;
        elevator.OpenDoorsForDuration(count * 0.5f + 1.5f);
        for (int i = 0; i < count; i++)
        {
            if (!elevator) yield break;
            var pos = elevator.transform.position + Vector3.down * 1.5f;
            pos.z = 2.75f;
            var enemy = Instantiate(template, pos, transform.rotation);
            var movement = enemy.GetComponent<CharacterMovement>();
            if (movement != null && _exitElevatorState != null) movement.PlayMovementState(_exitElevatorState, false, -1);
            // without a move that walks out of the cabin, the enemy steps out into the fight as the heroes do after a ride
            else if (movement != null) StartCoroutine(StepOutOfTheCabin(movement, pos.z));
            EnemySpawned?.Invoke(enemy);
            yield return Wait(0.5f);
        }
    }
}
