/// <summary>
/// A heap of lying zombies on a floor: it lays them out row by row (one every <see cref="_spawnRate"/> seconds,
/// rows of <c>2 × _xRange / _xInterval + 1</c>), each with its brain off, and once the highest hero reaches the
/// pile's floor plus <see cref="_checkFloorOffset"/> wakes them one by one, the last laid first.
/// </summary>
public class ZombiePile : Behaviour
{
    /// <summary>
    /// Half the width of a row, measured from the pile's own x. With 2 and an interval of 0.5, a
    /// row runs from x - 2 to x + 2 and takes nine zombies.
    /// </summary>
    public float _xRange = 2f;
    public float _xInterval = 0.5f;
    public float _spawnRate = 0.2f;
    public int _rows = 2;
    public float _wakeUpDelay = 0.4f;
    private int _spawnXCount, _spawnRowCount, _spawnCount;
    public Transform? _spawnTarget;
    public CharacterMovement?[] _zombiePrefabs = Array.Empty<CharacterMovement?>();
    public CharacterMovementState? _zombieState;
    public CharacterMovementState? _getUpState;
    public EffectSoundBank? _getUpSound;
    private CharacterMovement? _justSpawned;
    /// <summary>
    /// Shared by both phases: time since the last laying at first, then time since the last waking;
    /// it is set anew when waking begins.
    /// </summary>
    private float _counter;
    private bool _finishedSpawning;
    public int _checkFloorOffset;
    private int _floorNumber = -100;
    private bool _wakingZombiesUp;
    private Quaternion _startRotation = Quaternion.identity;
    private readonly List<CharacterMovement> _zombies = new();

    public IReadOnlyList<CharacterMovement> Zombies => _zombies;
    public int SpawnCount => _spawnCount;
    public bool FinishedSpawning => _finishedSpawning;
    public bool WakingZombiesUp => _wakingZombiesUp;
    public int FloorNumber => _floorNumber;

    protected override void Start()
    {
        // Starting full makes the first zombie due on the first update that adds any time, instead
        // of one interval later.
        _counter = _spawnRate;
        // Storeys are 4 units high, and the 0.3 keeps a pile slightly below its floor line on the
        // right storey: y = 7.8 gives 8.1 / 4, so floor 2.
        _floorNumber = Mathf.FloorToInt((transform.position.y + 0.3f) / 4f);
        if (_spawnTarget) _startRotation = _spawnTarget!.rotation;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Handles the zombie made in the previous update. This has to stay ahead of the waking
        // step, or a zombie woken in this same update would have its brain switched off again.
        if (_justSpawned)
        {
            if (_zombieState != null) _justSpawned!.PlayMovementState(_zombieState, true, -1);
            if (_justSpawned!.AI != null) _justSpawned.AI.enabled = false;
            _justSpawned = null;
        }

        if (!_wakingZombiesUp)
        {
            var hero = UnitManager.HasInstance ? UnitManager.Instance.GetHighestHero() : null;
            if (hero != null && hero.Floor >= _floorNumber + _checkFloorOffset)
            {
                Debug.Log("Start waking zombies up ");
                // Ends the laying for good, since that branch runs only while this is false; a
                // pile reached early keeps just the zombies it has.
                _wakingZombiesUp = true;
                // With a delay of 0.4 this starts between 0.3 and 0.7, so the first zombie rises
                // at once or within about 0.1 seconds.
                _counter = 0.3f + Random.value * _wakeUpDelay;
            }
            else if (!_finishedSpawning)
            {
                _counter += dt;
                if (_counter > _spawnRate)
                {
                    Debug.Log("Try spawn zombie");
                    // Subtracting rather than zeroing carries the surplus over, so the average
                    // rate holds; at most one zombie is laid per update.
                    _counter -= _spawnRate;
                    SpawnZombie();
                    if (_spawnRowCount >= _rows) _finishedSpawning = true;
                }
            }
        }

        if (_wakingZombiesUp && _zombies.Count > 0)
        {
            _counter += dt;
            if (_counter >= _wakeUpDelay)
            {
                _counter -= _wakeUpDelay;
                var zombie = _zombies[^1];
                _zombies.RemoveAt(_zombies.Count - 1);
                // A zombie destroyed while waiting has already used up its turn, which leaves a
                // gap of one delay.
                if (zombie)
                {
                    _getUpSound.Play(zombie.Position);
                    if (_getUpState != null) zombie.PlayMovementState(_getUpState, true, -1);
                    if (zombie.AI != null) zombie.AI.enabled = true;
                }
            }
        }
    }

    private void SpawnZombie()
    {
        var p = transform.position;
        float x = p.x - _xRange + _xInterval * _spawnXCount;
        var at = new Vector3(x, p.y + 0.8f + 0.3f * _spawnRowCount, _spawnTarget ? _spawnTarget!.position.z : p.z);
        if (_spawnTarget) _spawnTarget!.position = at;
        // Templates are taken in turn by the running count. An empty list or slot lays nothing,
        // yet the position and counts below still advance.
        var template = _zombiePrefabs.Length > 0 ? _zombiePrefabs[_spawnCount % _zombiePrefabs.Length] : null;
        if (template != null)
        {
            var zombie = Instantiate(template, at, Quaternion.identity, transform);
            if (zombie.AI != null) zombie.AI.enabled = false;
            if (_spawnTarget) _spawnTarget!.rotation = _startRotation;
            var lying = (_spawnTarget ? _spawnTarget!.rotation : _startRotation)
                .AddRotation(Quaternion.Euler(0f, Random.Range(-40f, 40f), 0f));
            // laid down body by body in the frame it was made, so its limbs stay with it
            if (zombie.Torso) RagdollPlacement.Place(zombie, lying * Quaternion.Inverse(zombie.Torso.rotation), at);
            _zombies.Add(zombie);
            _justSpawned = zombie;
        }
        Debug.Log("  spawn zombie at " + at);
        // The small tolerance absorbs rounding in x, which could otherwise miss the row's end and
        // add a zombie beyond it.
        if (x >= p.x + _xRange - 0.0001f)
        {
            _spawnXCount = 0;
            _spawnRowCount++;
        }
        else _spawnXCount++;
        _spawnCount++;
    }
}
