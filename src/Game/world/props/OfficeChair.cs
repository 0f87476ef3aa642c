/// <summary>
/// A swivel chair, a free rigid body. It carries the seat point, and at its desk it slides in under the table when
/// someone sits down and back out when they get up, pushed by velocity changes each physics step.
/// </summary>
public class OfficeChair : Behaviour
{
    [SerializeField] private Transform? _buttPositionDummy;
    [SerializeField] private OfficeTable? _table;
    [SerializeField] private float _slideForce = 40f;
    private float _enterTableTime;
    private float _exitTableTime;
    private Rigidbody? _rigidbody;

    /// <summary>The seat point: where and facing which way a sitter's hips go.</summary>
    public Transform? ButtPositionDummy { get => _buttPositionDummy ? _buttPositionDummy : null; set => _buttPositionDummy = value; }
    public OfficeTable? Table { get => _table ? _table : null; set => _table = value; }
    public float SlideForce { get => _slideForce; set => _slideForce = value; }
    public float EnterTableTime => _enterTableTime;
    public float ExitTableTime => _exitTableTime;
    /// <summary>Strength of the pull while sliding in: full until the last 2 s, then fading to 0.</summary>
    public float EnterPullStrength => Mathf.Clamp01(_enterTableTime / 2f);
    public Rigidbody? Body => _rigidbody ? _rigidbody : GetComponent<Rigidbody>();

    // a chair without a seat dummy seats its sitter 0.55 above its own pose
    public Vector3 ButtPosition => ButtPositionDummy is { } b ? b.position : transform.position + Vector3.up * 0.55f;
    public Vector3 ButtForward => ButtPositionDummy is { } b ? b.forward : transform.forward;
    public Quaternion ButtRotation => ButtPositionDummy is { } b ? b.rotation : transform.rotation;

    protected override void Start() => _rigidbody = GetComponent<Rigidbody>();

    private bool FacesTable(OfficeTable table) => Vector3.Dot(transform.forward, table.ChairForward) > 0f;

    /// <summary>True without a table; at a table, only when the chair faces the way of the table's seat.</summary>
    public bool CanSitBeSatOn()
    {
        var table = Table;
        return table == null || FacesTable(table);
    }

    /// <summary>The chair faces its table and stands within 3 units of the table's seat.</summary>
    public bool CanSitByTable()
    {
        var table = Table;
        return table != null && FacesTable(table) && Vector3.Distance(transform.position, table.ChairPosition) < 3f;
    }

    private bool MaySlide(bool forced)
    {
        var table = Table;
        if (table == null) return false;
        return forced || (FacesTable(table) && Vector3.Distance(transform.position, table.ChairPosition) < 1.7f);
    }

    /// <summary>Starts sliding in under the table (3.5 s).</summary>
    public void TryEnterTable(bool forced)
    {
        if (!MaySlide(forced)) return;
        _enterTableTime = 3.5f;
        _exitTableTime = 0f;
    }

    /// <summary>Starts sliding back out (0.6 s).</summary>
    public void TryExitTable(bool forced)
    {
        if (!MaySlide(forced)) return;
        _enterTableTime = 0f;
        _exitTableTime = 0.6f;
    }

    /// <summary>Ends any sliding at once.</summary>
    public void Stop()
    {
        _enterTableTime = 0f;
        _exitTableTime = 0f;
    }

    protected override void FixedUpdate()
    {
        var table = Table;
        var body = _rigidbody ? _rigidbody : null;
        if (table == null || body == null) return;
        float step = Time.fixedDeltaTime;
        var dummyPosition = table.ChairPosition;
        var dummyForward = table.ChairForward;
        if (_enterTableTime > 0f)
        {
            _enterTableTime -= step;
            float k = EnterPullStrength;
            body.AddForce(k * (dummyPosition - transform.position) * step * _slideForce * 3f, ForceMode.VelocityChange);
            PushAt(body, new Vector3(0f, 0f, 1f), k * dummyForward * step * _slideForce);
            PushAt(body, new Vector3(0f, 0f, -1f), -k * dummyForward * step * _slideForce);
            PushAt(body, new Vector3(0f, 1f, 0f), k * Vector3.up * step * _slideForce);
            PushAt(body, new Vector3(0f, -1f, 0f), -k * Vector3.up * step * _slideForce);
            body.velocity *= 1f - 9f * step;
            if (_enterTableTime <= 0f) body.velocity *= 0.5f;
        }
        else if (_exitTableTime > 0f)
        {
            _exitTableTime -= step;
            PushAt(body, new Vector3(0f, 0f, 1f), _slideForce * step * (dummyPosition - dummyForward - transform.position));
            PushAt(body, new Vector3(0f, 0f, -1f), -dummyForward * step * _slideForce);
            body.velocity *= 1f - 9f * step;
            if (_exitTableTime <= 0f) body.velocity *= 0.5f;
        }
    }

    private void PushAt(Rigidbody body, Vector3 localPoint, Vector3 velocityChange) =>
        body.AddForceAtPosition(velocityChange, transform.TransformPoint(localPoint), ForceMode.VelocityChange);
}
