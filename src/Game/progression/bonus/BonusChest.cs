/// <summary>
/// A prop that becomes a chest for one candidate in ten (an even spread across the whole application run, the first
/// after a random number of candidates) and opens when used: the lid swings to its open pose and a light fades in.
/// A candidate that stays an ordinary prop hides its chest trim and its use trigger. Opened, the chest shows its
/// prize: a usable that gives the hero a move (one of the moves the upgrade screen deals, when the prize names none).
/// </summary>
public class BonusChest : Behaviour, IUsable
{
    public float _chanceOfExisting = 0.1f;
    /// <summary>Shared by every chest of the application run; negative until the first chest draws it.</summary>
    public static float _pseudoRandomCount = -1f;
    public bool _testTrigger;
    public ConfigurableJoint? _joint;
    public Quaternion _targetRotation = Quaternion.identity;
    public Light? _light;
    public Rigidbody? _mainRigidbody;
    public float _lightIntensity = 3.5f;
    public float _counter;
    public bool _hasOpened;
    /// <summary>The chest's own look (lid, trim), shown only when the candidate became a chest.</summary>
    public GameObject? _chestLook;
    /// <summary>The use trigger, live only on a chest.</summary>
    public GameObject? _useTrigger;
    /// <summary>Without a lid joint the lid is turned to the open pose over the light's fade.</summary>
    public Transform? _lid;
    /// <summary>What the open chest holds, hidden until then.</summary>
    public BonusUsable? _prize;
    private bool _isChest;
    private Quaternion _lidClosed = Quaternion.identity;

    public bool IsChest => _isChest;

    /// <summary>Sets the shared draw counter (for scripted rooms and tests that need a chest or a plain box next).</summary>
    public static void SetDrawCounter(float drawCounter) => _pseudoRandomCount = drawCounter;

    static BonusChest()
    {
        EngineLoop.ResetState += () => _pseudoRandomCount = -1f;
    }

    protected override void Start()
    {
        if (_pseudoRandomCount < 0f) _pseudoRandomCount = Random.value;
        _pseudoRandomCount += _chanceOfExisting;
        if (_pseudoRandomCount >= 1f)
        {
            _pseudoRandomCount -= 1f;
            _isChest = true;
            if (_mainRigidbody != null)
                _mainRigidbody.constraints |= RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }
        if (_chestLook != null) _chestLook.SetActive(_isChest);
        if (_useTrigger != null) _useTrigger.SetActive(_isChest);
        if (_lid != null) _lidClosed = _lid.localRotation;
        if (_prize != null) _prize.gameObject.SetActive(false);
    }

    public void Use(CharacterMovement character) => Open();

    public bool CanUse() => !_hasOpened;

    private void Open()
    {
        _hasOpened = true;
        if (_light != null)
        {
            _light.gameObject.SetActive(true);
            _light.intensity = 0f;
        }
        if (_joint != null) _joint.targetRotation = _targetRotation;
        if (_useTrigger != null) _useTrigger.SetActive(false);
        if (_prize != null)
        {
            if (_prize._addMovementState == null && _prize._addTemporaryMovementState == null && _prize._playMovementState == null)
                _prize._addTemporaryMovementState = PrizeMove();
            _prize.gameObject.SetActive(true);
        }
    }

    /// <summary>A move the upgrade screen could deal (one not locked in the shop), or any hero move without one.</summary>
    public static CharacterMovementState? PrizeMove()
    {
        var pool = new List<CharacterMovementState>();
        if (UpgradeManager.HasInstance)
            foreach (var move in UpgradeManager.Instance._StartCard)
                if (move != null && !move._Lock && !move.isDummyUpgrade) pool.Add(move);
        if (pool.Count == 0) pool.AddRange(PlayerMoves.All());
        return pool.Count > 0 ? pool[Random.Range(0, pool.Count)] : null;
    }

    protected override void Update()
    {
        if (_testTrigger)
        {
            _testTrigger = false;
            Open();
        }
        if (!_hasOpened) return;
        _counter = Mathf.Min(1f, _counter + 4f * Time.deltaTime);
        if (_light != null) _light.intensity = _counter * _lightIntensity;
        if (_joint == null && _lid != null) _lid.localRotation = Quaternion.Slerp(_lidClosed, _targetRotation, _counter);
    }
}
