/// <summary>
/// The hover keeper: holds its body (the hover body) <see cref="height"/> above the ground found beneath it, with a
/// push each physics step that grows with the distance below the hover height. A body more than 0.2 above it falls
/// freely. A hero's probe takes enemies for ground, so a hero can stand on them; but only an enemy below its feet:
/// the probe looks ahead of the body, so a hero running into an enemy finds the enemy's legs and chest in front of
/// it, and taking those for ground would walk it up the enemy like stairs. Such a hit is passed over for the ground
/// beneath.
/// </summary>
public class MaintainHeight : Behaviour
{
    public const float ProbeAhead = 0.4f;
    public const float ProbeRadius = 0.2f;
    public const float ProbeLength = 500f;
    public const float FreeFallMargin = 0.2f;
    /// <summary>How far above the feet (the body's height less its hover height) an enemy may reach and still be
    /// stood on: what the hover smooths out while standing, not a step up.</summary>
    public const float EnemyStepMargin = 0.25f;

    [SerializeField] private int _layerMask = 256;
    public float height = 1f;
    public Rigidbody? rigidbody;
    public float force = 10f;
    public float groundHeight;
    public float originalMaintainHeight = 1f;
    private bool _groundFound;

    public int layerMask => _layerMask;
    /// <summary>Whether the last probe found ground below the body.</summary>
    public bool GroundFound => _groundFound;

    protected override void Awake()
    {
        originalMaintainHeight = height;
        var unit = GetComponentInParent<Unit>();
        _layerMask = unit != null && unit.Faction == FactionType.Hero ? 1280 : 256;
    }

    protected override void Start()
    {
        if (rigidbody == null) rigidbody = GetComponent<Rigidbody>();
    }

    public void SetHeightOffset(float offset) => height = originalMaintainHeight + offset;

    /// <summary>The push for one step of <paramref name="dt"/> at height <paramref name="y"/>: zero when the body is
    /// more than 0.2 above its hover height.</summary>
    public static Vector3 HoverImpulse(float groundHeight, float height, float y, float force, float dt)
    {
        if (groundHeight + height < y - FreeFallMargin) return Vector3.zero;
        return Vector3.up * (dt * (groundHeight + height - y) * force);
    }

    /// <summary>Whether the probe's hit is a character in front of the body rather than one it can stand on.</summary>
    private bool IsEnemyAboveFeet(in RaycastHit hit, float y) =>
        hit.collider != null && hit.collider.gameObject.layer == Layer.Enemy && hit.point.y > y - height + EnemyStepMargin;

    protected override void FixedUpdate() => Hover(Time.fixedDeltaTime);

    /// <summary>Probes for the ground and adds one step's hover push.</summary>
    public void Hover(float dt)
    {
        if (rigidbody == null) return;
        var t = transform;
        var origin = t.position + t.forward.WithY(0f) * ProbeAhead;
        _groundFound = Physics.SphereCast(origin, ProbeRadius, Vector3.down, out var hit, ProbeLength, _layerMask);
        if (_groundFound && IsEnemyAboveFeet(hit, t.position.y))
            _groundFound = Physics.SphereCast(origin, ProbeRadius, Vector3.down, out hit, ProbeLength, _layerMask & ~LayerMasks.Enemy);
        if (_groundFound) groundHeight = hit.point.y;
        // nothing below at all (off the side of the building): no ground to hover over, so the body falls
        else return;
        var impulse = HoverImpulse(groundHeight, height, t.position.y, force, dt);
        if (impulse.y != 0f) rigidbody.AddForce(impulse, ForceMode.Impulse);
    }
}
