/// <summary>
/// A menu scene's camera that shifts along once the tracked object walks past a point, and starts the scene's
/// closing wipe (fading its own sound) when the object walks further on.
/// </summary>
public class CameraShiftMenu : Behaviour
{
    [SerializeField] private Transform? _trackingTransform;
    [SerializeField] private float _triggerX = 6f;
    [SerializeField] private float _shiftX = 12f;
    [SerializeField] private float _fadeOutX = 16f;
    private bool _hasTriggered;
    /// <summary>
    /// Only meaningful once _hasTriggered is true.
    /// </summary>
    private Vector3 _targetPosition;
    private bool _hasFaded;
    [SerializeField] private AudioSource? _audio;

    public Transform? TrackingTransform { get => _trackingTransform; set => _trackingTransform = value; }
    public float TriggerX { get => _triggerX; set => _triggerX = value; }
    public float ShiftX { get => _shiftX; set => _shiftX = value; }
    public float FadeOutX { get => _fadeOutX; set => _fadeOutX = value; }
    public AudioSource? Audio { get => _audio; set => _audio = value; }
    public bool HasTriggered => _hasTriggered;
    public bool HasFaded => _hasFaded;

    protected override void Update()
    {
        // Without a tracked object, a shift or sound fade already under way also stands still,
        // since both are advanced further down.
        if (!_trackingTransform) return;
        float x = _trackingTransform!.position.x;
        if (!_hasTriggered && x > _triggerX)
        {
            // Measured once from where the camera stands now, so the shift cannot grow: from x = 0
            // with a shift of 12 the target stays at 12, reached in 1.5 s at 8 units a second.
            _targetPosition = transform.position.PlusX(_shiftX);
            _hasTriggered = true;
        }
        if (_hasTriggered)
            transform.position = Vector3.MoveTowards(transform.position, _targetPosition, 8f * Time.deltaTime);
        if (x > _fadeOutX && !_hasFaded)
        {
            // Set even when the scene has no wipe, so the wipe is asked for at most once and the
            // sound fades either way.
            _hasFaded = true;
            if (SceneFadeOutWipe.HasInstance) SceneFadeOutWipe.Instance.FadeOut(_trackingTransform);
        }
        // From a volume of 1 the fade takes about 3.3 s.
        if (_hasFaded && _audio) _audio!.volume = Mathf.MoveTowards(_audio.volume, 0f, 0.3f * Time.deltaTime);
    }
}
