/// <summary>
/// A prop that becomes a chest for one candidate in ten (an even spread across the whole application run, the first
/// after a random number of candidates) and opens when used: the lid swings to its open pose and a light fades in.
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
    private bool _isChest;

    public bool IsChest => _isChest;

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
    }
}
