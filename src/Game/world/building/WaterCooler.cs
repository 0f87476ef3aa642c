/// <summary>A usable water cooler with a few sips; its water sinks with each use until it is empty.</summary>
public class WaterCooler : Behaviour, IUsable
{
    public int _sipsTotal = 3;
    public int _sipsRemaining = 2;
    public ImpactSoundBank? _emptyImpactSounds;
    public float _waterLevel = 0.5f;
    public float _targetWaterLevel = 0.5f;
    private LiquidFill? _liquid;
    private ImpactSounds? _impactSounds;
    private bool _woken;

    public float WaterLevel => _waterLevel;
    public float TargetWaterLevel => _targetWaterLevel;
    public int SipsRemaining => _sipsRemaining;

    protected override void OnEnable()
    {
        if (_woken) return;
        _woken = true;
        _impactSounds = GetComponent<ImpactSounds>();
        _liquid = GetComponentInChildren<LiquidFill>(true);
        // The cast keeps the fraction: 2 of 3 sips gives 0.67, where integer division would give
        // 0. A total of zero gives an empty target instead of dividing by zero. With the default
        // values the water starts at 0.5 and rises towards 0.67.
        _targetWaterLevel = _sipsTotal > 0 ? (float)_sipsRemaining / _sipsTotal : 0f;
        if (_liquid != null) _liquid.SetFillLevel(_waterLevel);
    }

    public bool CanUse() => _sipsRemaining > 0;

    public void Use(CharacterMovement character)
    {
        if (_sipsRemaining <= 0) return;
        _sipsRemaining--;
        _targetWaterLevel = _sipsTotal > 0 ? (float)_sipsRemaining / _sipsTotal : 0f;
        // Reached at zero only by the last sip, because later calls return at the top.
        if (_sipsRemaining == 0 && _impactSounds != null) _impactSounds.ChangeImpactSounds(_emptyImpactSounds);
    }

    protected override void Update()
    {
        // Within 0.03 of the target the water rests, so it stops just short of the exact level.
        if (Mathf.Abs(_waterLevel - _targetWaterLevel) <= 0.03f) return;
        // Each frame closes a share of the remaining gap, so the movement slows as it nears the
        // target. The clamp stops a frame longer than half a second from overshooting.
        _waterLevel += (_targetWaterLevel - _waterLevel) * Mathf.Clamp01(2f * Time.deltaTime);
        if (_liquid != null) _liquid.SetFillLevel(_waterLevel);
    }
}
