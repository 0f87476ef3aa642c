/// <summary>A menu scene's camera that follows the tracked object along x, keeping its own height and depth.</summary>
public class CameraXZFollow : Behaviour
{
    [SerializeField] private Transform? _trackingTransform;
    [SerializeField] private float _triggerMaxX = 6f;
    [SerializeField] private float _Speed = 8f;
    [SerializeField] private float _RihtshiftX = 12f;
    [SerializeField] private float _LeftshiftX = -12f;
    private Vector3 _targetPosition;
    /// <summary>
    /// Taken once in Start; its y and z stay the camera's height and depth, so a later move of the
    /// camera along those axes is pulled back by Update.
    /// </summary>
    private Vector3 _originPosition;

    public Transform? TrackingTransform { get => _trackingTransform; set => _trackingTransform = value; }
    public float TriggerMaxX => _triggerMaxX;
    public float RightShiftX => _RihtshiftX;
    public float LeftShiftX => _LeftshiftX;

    protected override void Start()
    {
        _originPosition = transform.position;
        _targetPosition = _originPosition;
    }

    protected override void Update()
    {
        if (!_trackingTransform) return;
        _targetPosition = new Vector3(_trackingTransform!.position.x, _originPosition.y, _originPosition.z);
        // The step is capped by _Speed: at 8 and a 0.02 s frame the camera moves at most 0.16
        // units, so it trails a faster object and catches up once that slows.
        transform.position = Vector3.MoveTowards(transform.position, _targetPosition, _Speed * Time.deltaTime);
    }
}
