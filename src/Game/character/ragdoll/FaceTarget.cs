/// <summary>
/// Turns its body so that the local <see cref="offset"/> direction points at a target: the heroes' centre, a fixed
/// direction, or a transform (the main camera when asked), with a couple each physics step.
/// </summary>
public class FaceTarget : Behaviour
{
    public Transform? target;
    private Rigidbody? _rigidbody;
    public float force = 10f;
    public Vector3 offset = new(0, 0, 1);
    public bool faceMainCamera;
    public bool faceDirection;
    public Vector3 direction;
    public float angularDrag;
    public bool facePlayers;

    protected override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody != null) _rigidbody.maxAngularVelocity = 100f;
        if (faceMainCamera && Camera.main != null) target = Camera.main.transform;
    }

    /// <summary>The direction the body is turned towards this step, or zero for none.</summary>
    public Vector3 CurrentDirection()
    {
        if (facePlayers)
        {
            // with no hero alive lately there is no centre to face; turning towards the world origin would be wrong
            if (!UnitManager.HasInstance || !AnyHeroRecentlyAlive(UnitManager.Instance)) return Vector3.zero;
            return UnitManager.Instance.GetHeroCenter() - transform.position;
        }
        if (faceDirection) return direction;
        if (target == null) return Vector3.zero;
        return (target.position - transform.position).normalized;
    }

    private static bool AnyHeroRecentlyAlive(UnitManager units)
    {
        foreach (var hero in units._allHeroes)
            if (hero != null && hero.Health != null && hero.Health.WasRecentlyAlive(1f)) return true;
        return false;
    }

    protected override void FixedUpdate()
    {
        if (_rigidbody == null) return;
        float dt = Time.fixedDeltaTime;
        var d = CurrentDirection();
        if (angularDrag > 0f) _rigidbody.angularVelocity *= 1f - angularDrag * dt;
        float s = dt * force;
        var t = transform;
        _rigidbody.AddForceAtPosition(d * s, t.TransformPoint(offset), ForceMode.Impulse);
        _rigidbody.AddForceAtPosition(-d * s, t.TransformPoint(-offset), ForceMode.Impulse);
    }
}
