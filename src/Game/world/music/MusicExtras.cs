/// <summary>A second music source with its own slow-time variant, swapped at a time scale of 0.3.</summary>
public class ExtraMusic : Behaviour
{
    public const float SLOW_TIME_SCALE = 0.3f;

    public AudioClip? _musicClip;
    public AudioClip? _musicMenuClip;
    /// <summary>
    /// Remembers which clip is loaded, so that a swap happens only when the time scale crosses the
    /// threshold and not on every update.
    /// </summary>
    private bool _currentlyPlayingNormalMusic = true;
    private AudioSource? _audioSource;

    public bool CurrentlyPlayingNormalMusic => _currentlyPlayingNormalMusic;

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        if (!_audioSource) return;
        _audioSource!.clip = _musicClip;
        _audioSource.Play();
    }

    protected override void Update()
    {
        if (!_audioSource) return;
        // A scale of exactly 0.3 counts as normal speed; a full stop at 0 counts as slow.
        if (_currentlyPlayingNormalMusic && Time.timeScale < SLOW_TIME_SCALE)
        {
            Swap(_musicMenuClip);
            _currentlyPlayingNormalMusic = false;
        }
        else if (!_currentlyPlayingNormalMusic && Time.timeScale >= SLOW_TIME_SCALE)
        {
            Swap(_musicClip);
            _currentlyPlayingNormalMusic = true;
        }
    }

    private void Swap(AudioClip? clip)
    {
        var source = _audioSource!;
        // Read before the clip changes and restored after playback starts, so the other variant
        // carries on from the same second, such as 12.5, instead of from its beginning.
        float t = source.time;
        source.clip = clip;
        source.Play();
        source.time = t;
    }
}

/// <summary>Starts its audio source at a given second when first enabled.</summary>
public class PlayFromSeconds : Behaviour
{
    public float _seconds = 15f;
    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        // Set before the source is looked up, so enabling the object again neither restarts the
        // sound nor retries a missing source.
        _started = true;
        var source = GetComponent<AudioSource>();
        if (!source) return;
        source!.time = _seconds;
        source.Play();
    }
}

/// <summary>A loudspeaker that pulses and hops to a beat.</summary>
public class Speaker : Behaviour
{
    public Transform? _speaker;
    private Rigidbody? _rigidbody;
    public float _amplitude = 0.075f;
    public float _speed = 8f;
    public float _bounceForce = 5f;
    private float _nextBounce;

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    protected override void Update()
    {
        // With the defaults the scale swings between 0.925 and 1.075, one full pulse taking 2π /
        // 8, about 0.79 seconds.
        if (_speaker) _speaker!.SetScale(1f + _amplitude * Mathf.Sin(Time.time * _speed));
        if (!(Time.time > _nextBounce)) return;
        if (_rigidbody) _rigidbody!.AddForce(Vector3.up * _bounceForce, ForceMode.Impulse);
        // A speed of 8 allows a hop every 0.125 seconds, much faster than the pulse. The wait
        // counts from now, so late hops are not made up.
        _nextBounce = Time.time + 1f / _speed;
    }
}

/// <summary>Drives its audio source's volume and pitch along two curves once, then switches off.</summary>
public class SoundToCurve : Behaviour
{
    public AnimationCurve? _volumeCurve;
    public AnimationCurve? _pitchCurve;
    public float _time = 2f;
    /// <summary>
    /// Not reset on enabling: a component switched off midway resumes there, and one that has
    /// finished switches itself off again at its next update.
    /// </summary>
    private float _counter;
    private AudioSource? _audioSource;

    protected override void OnEnable()
    {
        if (!_audioSource) _audioSource = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        // Tested before time is added, so the curves get evaluated at their end, 1, in the update
        // before this one. A duration of zero stops here and never reaches the division below.
        if (_counter >= _time)
        {
            enabled = false;
            return;
        }
        _counter += Time.deltaTime;
        if (!_audioSource) return;
        float p = Mathf.Clamp01(_counter / _time);
        if (_volumeCurve != null) _audioSource!.volume = _volumeCurve.Evaluate(p);
        if (_pitchCurve != null) _audioSource!.pitch = _pitchCurve.Evaluate(p);
    }
}
