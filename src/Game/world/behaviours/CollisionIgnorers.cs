/// <summary>Switches collision off (or back on) between its own colliders and those of one other object.</summary>
public class IgnoreCollider : Behaviour
{
    public GameObject? colliderParentToIgnore;
    public bool ignoreOnStart = true;
    public bool ignoreOnAwake;
    public bool ignoreOnUpdate;
    public bool ignoreCollidersOn = true;
    public Collider[]? ignoredColliders;
    private bool _started;

    protected override void Awake()
    {
        if (ignoreOnAwake) IgnoreColliders();
    }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        if (ignoreOnStart) IgnoreColliders();
    }

    protected override void Update()
    {
        if (ignoreOnUpdate) IgnoreColliders();
    }

    /// <summary>Every pair (own collider, collider of the other object) set to <see cref="ignoreCollidersOn"/>.</summary>
    public void IgnoreColliders()
    {
        if (!colliderParentToIgnore) return;
        ignoredColliders = IgnoreColliderGroups.CollidersOf(gameObject);
        IgnoreColliderGroups.IgnoreColliders(ignoredColliders, IgnoreColliderGroups.CollidersOf(colliderParentToIgnore!), ignoreCollidersOn);
    }

    public void IgnoreColliders(Collider[] collidersToIgnore) =>
        IgnoreColliderGroups.IgnoreColliders(IgnoreColliderGroups.CollidersOf(gameObject), collidersToIgnore, true);

    /// <summary>The pairs of the last set-up (or of the own colliders when none ran) collide again.</summary>
    public void UnignoreColliders()
    {
        if (!colliderParentToIgnore) return;
        var own = ignoredColliders ?? IgnoreColliderGroups.CollidersOf(gameObject);
        IgnoreColliderGroups.IgnoreColliders(own, IgnoreColliderGroups.CollidersOf(colliderParentToIgnore!), false);
    }

    public void UnignoreColliders(Collider[] collidersToUnignore) =>
        IgnoreColliderGroups.IgnoreColliders(IgnoreColliderGroups.CollidersOf(gameObject), collidersToUnignore, false);
}

/// <summary>Ignores every ground collider that its object's position touches on the way; never restores them.</summary>
public class IgnoreGroundOverlaps : Behaviour
{
    private readonly List<Collider> _groundCollidersIgnored = new();
    private Collider? _collider;
    private static readonly Collider[] s_found = new Collider[16];

    public IReadOnlyList<Collider> GroundCollidersIgnored => _groundCollidersIgnored;

    protected override void OnEnable()
    {
        if (!_collider) _collider = GetComponent<Collider>();
    }

    protected override void Update()
    {
        if (!_collider) return;
        int n = Physics.OverlapSphereNonAlloc(transform.position, 0.01f, s_found, LayerMasks.Ground);
        for (int i = 0; i < n; i++)
        {
            var c = s_found[i];
            if (_groundCollidersIgnored.Contains(c)) continue;
            _groundCollidersIgnored.Add(c);
            Physics.IgnoreCollision(_collider!, c, true);
        }
    }
}

/// <summary>For its first quarter second, ignores whatever its box overlaps (a prop placed inside a shelf).</summary>
public class IgnoreOverlappingColliders : Behaviour
{
    public Collider? thisCollider;
    public BoxCollider? thisBoxCollider;
    public float ignoreTime = 0.25f;
    public float ignoreSize = 1.08f;

    protected override void Awake()
    {
        thisCollider = GetComponent<Collider>();
        thisBoxCollider = GetComponent<BoxCollider>();
        IgnoreOverlaps();
    }

    protected override void FixedUpdate()
    {
        if (!(ignoreTime > 0f)) return;
        ignoreTime -= Time.deltaTime;
        IgnoreOverlaps();
    }

    /// <summary>The half extents of the query box: the box collider's size (else the object's world scale) × size × 0.5.</summary>
    public Vector3 QueryHalfExtents => (thisBoxCollider ? thisBoxCollider!.size : transform.lossyScale) * ignoreSize * 0.5f;

    public void IgnoreOverlaps()
    {
        if (!thisCollider) return;
        // (into a kept buffer: a broken prop's pieces ask every step of their first quarter second)
        int found;
        while ((found = Physics.OverlapBoxNonAlloc(transform.position, QueryHalfExtents, s_found, transform.rotation)) == s_found.Length)
            s_found = new Collider[s_found.Length * 2];
        for (int i = 0; i < found; i++)
        {
            var c = s_found[i];
            if (c && !ReferenceEquals(c, thisCollider)) Physics.IgnoreCollision(thisCollider!, c, true);
        }
        Array.Clear(s_found, 0, found);
    }

    private static Collider[] s_found = new Collider[32];
}

/// <summary>Plays an impact bank when its object is struck faster than the bank's lowest speed.</summary>
public class ImpactSounds : Behaviour
{
    public ImpactSoundBank? impactSounds;

    public void ChangeImpactSounds(ImpactSoundBank? newImpactSounds) => impactSounds = newImpactSounds;

    private void OnCollisionEnter(Collision collision) => OnImpact(collision.relativeVelocity.magnitude);

    /// <summary>An impact of the given speed: the sound played, or none for a light touch or without a bank.</summary>
    public ImpactSoundInstance? OnImpact(float speed)
    {
        if (impactSounds == null || !(speed > impactSounds.VelocityRange.Min)) return null;
        return impactSounds.Play(transform.position, speed);
    }
}
