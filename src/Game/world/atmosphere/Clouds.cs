/// <summary>A cloud drifting left across the sky, wrapping round to the right.</summary>
public class Cloud : Behaviour
{
    public int layer;
    /// <summary>
    /// Zero or the serialized value until Initialize overwrites it, so a cloud that is never
    /// initialised drifts at whatever was set there.
    /// </summary>
    [SerializeField] private float _speed;

    public float Speed => _speed;

    /// <summary>A drift speed of 1 to 3 units/s times the modifier.</summary>
    public void Initialize(float speedMod) => _speed = new FloatRange(1f, 3f).ChooseRandom() * speedMod;

    protected override void Update()
    {
        var p = transform.position;
        p.x -= Time.deltaTime * _speed;
        // The wrap sets x to exactly 40 and drops any overshoot, so one lap is 70 units: about 35
        // s at 2 units/s.
        if (p.x < -30f) p.x = 40f;
        transform.position = p;
    }
}

/// <summary>Starts every cloud under it at its own speed.</summary>
public class CloudController : SingletonBehaviour<CloudController>
{
    private Cloud[] _clouds = Array.Empty<Cloud>();
    public float globalCloudSpeed = 1f;
    private bool _started;

    public IReadOnlyList<Cloud> Clouds => _clouds;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        // Passing true also collects inactive clouds, so one that is switched on later already has
        // its speed.
        _clouds = GetComponentsInChildren<Cloud>(true);
        foreach (var c in _clouds) c.Initialize(globalCloudSpeed);
    }
}

/// <summary>Lightning: bolts strike in turn every half to one and a half times the mean interval, each for 0.066 s.</summary>
public class StormSystem : Behaviour
{
    public GameObject?[] _lighningStrikes = Array.Empty<GameObject?>();
    public GameObject? _lighningLighting;
    /// <summary>
    /// A time in seconds despite the name: a larger value makes strikes rarer.
    /// </summary>
    public float _lightningFrequency = 2f;
    private float _lightningCounter;
    private int _lightningCount;
    private float _lightningFlashCounter;
    private bool _started;

    public int LightningCount => _lightningCount;
    public float LightningCounter => _lightningCounter;
    public float LightningFlashCounter => _lightningFlashCounter;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        // Starts up to one second in, so at the default of 2 the first strike comes after 1 to 2
        // s.
        _lightningCounter = Random.value;
        foreach (var bolt in _lighningStrikes)
            if (bolt) bolt!.SetActive(false);
        if (_lighningLighting) _lighningLighting!.SetActive(false);
    }

    /// <summary>
    /// Depends only on the count, so the bolt lit by a strike is found again when its flash ends.
    /// Null when there are no bolts.
    /// </summary>
    private GameObject? CurrentBolt =>
        _lighningStrikes.Length == 0 ? null : _lighningStrikes[_lightningCount % _lighningStrikes.Length];

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // The flash is ended before a new strike can raise the count, because CurrentBolt would
        // then point at the next bolt.
        if (_lightningFlashCounter > 0f)
        {
            _lightningFlashCounter -= dt;
            if (_lightningFlashCounter <= 0f)
            {
                var bolt = CurrentBolt;
                if (bolt) bolt!.SetActive(false);
                if (_lighningLighting) _lighningLighting!.SetActive(false);
            }
        }
        _lightningCounter += dt;
        if (_lightningCounter < _lightningFrequency) return;
        _lightningCount++;
        // Subtracting rather than zeroing randomises the next wait and keeps the overshoot: at
        // 2.01 with a random value of 0.25, 1.5 is taken off, leaving 0.51 and 1.49 s to wait.
        _lightningCounter -= _lightningFrequency * (Random.value + 0.5f);
        var strike = CurrentBolt;
        if (strike) strike!.SetActive(true);
        if (_lighningLighting) _lighningLighting!.SetActive(true);
        _lightningFlashCounter = 0.066f;
    }
}
