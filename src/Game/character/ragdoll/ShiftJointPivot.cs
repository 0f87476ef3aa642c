/// <summary>
/// Slides its joint's connected anchor between the authored place and an alternate one (for example while climbing),
/// covering <see cref="_shiftSpeed"/> of the way per second of game time.
/// </summary>
public class ShiftJointPivot : Behaviour
{
    [SerializeField] private Vector3 _targetConnectedAnchor;
    [SerializeField] private float _shiftSpeed = 1f;
    private Vector3 _startingConnectedAnchor;
    private ConfigurableJoint? _joint;
    private float _shiftCounter;
    private bool _shifted;

    public Vector3 targetConnectedAnchor { get => _targetConnectedAnchor; set => _targetConnectedAnchor = value; }
    public float shiftSpeed { get => _shiftSpeed; set => _shiftSpeed = value; }
    public float ShiftCounter => _shiftCounter;
    public bool IsShifted => _shifted;
    public Vector3 StartingConnectedAnchor => _startingConnectedAnchor;

    protected override void Start()
    {
        _joint = GetComponent<ConfigurableJoint>();
        if (_joint != null) _startingConnectedAnchor = _joint.connectedAnchor;
    }

    public void ShiftToAlternatePivot() => _shifted = true;
    public void ShiftToOriginalPivot() => _shifted = false;

    protected override void Update() => Advance(Time.deltaTime);

    /// <summary>Moves the counter by one frame of <paramref name="dt"/> seconds and writes the anchor while it travels.</summary>
    public void Advance(float dt)
    {
        float next;
        if (_shifted && _shiftCounter < 1f) next = _shiftCounter + _shiftSpeed * dt;
        else if (!_shifted && _shiftCounter > 0f) next = _shiftCounter - _shiftSpeed * dt;
        else return;
        _shiftCounter = Mathf.Clamp01(next);
        if (_joint != null)
            _joint.connectedAnchor = _startingConnectedAnchor + (_targetConnectedAnchor - _startingConnectedAnchor) * _shiftCounter;
    }
}
