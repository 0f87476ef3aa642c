/// <summary>
/// Owns the global time scale: hit-stop (a short freeze on real time), pause, slow motion, snaps and an eased
/// approach towards a target that runs in the physics step. A scene starts frozen until a screen releases it.
/// </summary>
public class TimeManager : SingletonBehaviour<TimeManager>
{
    public const float DEFAULT_STUTTER = 0.06f;

    [SerializeField] private float _targetScale = 1f;
    public float stutterTime;
    private float _stutterTimeLeft;
    private float _preStutterTimescale;
    private bool _stuttering;
    [SerializeField] private bool _adjustFixedDeltaTimeWithTimeScale;

    public bool IsPaused => _targetScale <= 0.1f;
    public bool IsSlowMo => _targetScale > 0.3f && _targetScale <= 0.9f;
    public float TargetScale => _targetScale;
    public bool IsStuttering => _stuttering;
    public bool AdjustFixedDeltaTimeWithTimeScale
    {
        get => _adjustFixedDeltaTimeWithTimeScale;
        set => _adjustFixedDeltaTimeWithTimeScale = value;
    }

    protected override void Start()
    {
        _targetScale = 0f;
        Time.timeScale = 0f;
    }

    public void SnapTimeScaleTo(float scale)
    {
        Time.timeScale = scale;
        _targetScale = scale;
        AdjustFixedStep(scale);
    }

    public void TrySnapTimeScaleTo(float scale)
    {
        if (SpecialAbilities.HasInstance && SpecialAbilities.Instance.IsInSlowMo) return;
        if (IsPaused) return;
        SnapTimeScaleTo(scale);
    }

    public void LerpTimeScaleTo(float scale) => _targetScale = scale;

    public void FreezeTime()
    {
        _targetScale = 0f;
        Time.timeScale = 0f;
    }

    public void UnfreezeTime()
    {
        _targetScale = 1f;
        Time.timeScale = 1f;
        AdjustFixedStep(1f);
    }

    public void Stutter() => Stutter(DEFAULT_STUTTER);

    public void Stutter(float duration)
    {
        if (!enabled) return;
        stutterTime = Time.time;
        if (!_stuttering) _preStutterTimescale = Time.timeScale;
        Time.timeScale = 0f;
        _stuttering = true;
        _stutterTimeLeft = duration;
    }

    protected override void FixedUpdate()
    {
        if (_stuttering) return;
        float s = Time.timeScale;
        float target = _targetScale;
        float dt = Time.deltaTime;
        if (target > s)
        {
            s += (target - s) * Mathf.Clamp(3.33f * dt, 0f, 1f);
            float rate = Time.time - stutterTime < 0.15f ? 20.333f : 0.333f;
            s = Mathf.MoveTowards(s, target, rate * dt);
        }
        else if (target < s)
        {
            s += (target - s) * Mathf.Clamp(5f * dt, 0f, 1f);
            s = Mathf.MoveTowards(s, target, 0.5f * dt);
        }
        else return;
        Time.timeScale = s;
        AdjustFixedStep(s);
    }

    protected override void Update()
    {
        // whoever set the scale (a screen resuming, a hit-stop ending), the step follows it: full-speed time on the
        // slow-motion step of a game over ran ten to fifty steps a frame
        if (Time.timeScale > 0f && !_stuttering) AdjustFixedStep(Time.timeScale);
        if (Input.GetKeyDown(KeyCode.F1)) ToggleSnap(0.1f);
        if (Input.GetKeyDown(KeyCode.F2)) ToggleSnap(0.5f);
        if (Input.GetKeyDown(KeyCode.F3)) ToggleSnap(0.8f);
        if (Input.GetKeyDown(KeyCode.F4)) ToggleSnap(0.9f);
        if (Input.GetKeyDown(KeyCode.F6))
        {
            if (Time.timeScale < 1f) SnapTimeScaleTo(1f);
            else LerpTimeScaleTo(0.02f);
        }
    }

    private void ToggleSnap(float scale) => SnapTimeScaleTo(Time.timeScale < 1f ? 1f : scale);

    // The hit-stop counts down on real time after every per-frame call, since the scaled clock stands still.
    protected override void LateUpdate()
    {
        if (!_stuttering) return;
        _stutterTimeLeft -= Time.unscaledDeltaTime;
        if (_stutterTimeLeft <= 0f)
        {
            Time.timeScale = _preStutterTimescale;
            _stuttering = false;
            AdjustFixedStep(_preStutterTimescale);
        }
    }

    private void AdjustFixedStep(float scale)
    {
        // a step of 0 would stall the physics loop; frozen time runs no steps anyway
        if (_adjustFixedDeltaTimeWithTimeScale && scale > 0f) Time.fixedDeltaTime = Mathf.Max(0.0001f, 0.01f * scale);
    }
}
