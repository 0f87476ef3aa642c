/// <summary>
/// The thud of a body part hitting the floor or a wall: a hard impact bounces the part back off the surface with a
/// splash of blood; a head made fragile turns its next hard impact into damage.
/// </summary>
public class ImpactFloorSounds : Behaviour
{
    public const float FragileTime = 2.6f;
    public const float DustInterval = 0.1f;

    public ImpactSoundBank? impactSounds;
    public ImpactSoundBank? impactHardSounds;
    public ImpactSoundBank? impactDamageSounds;
    private Rigidbody? _rigidbody;
    private float _lastDustTime;
    private Unit? _unit;
    private float _fragileTime = -3f;

    public bool IsFragile => Time.time - _fragileTime < FragileTime;

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _unit = GetComponentInParent<Unit>(true);
    }

    public void BecomeFragile() => _fragileTime = Time.time;

    private void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount == 0) OnImpact(collision.collider.gameObject.layer, collision.relativeVelocity, false, default, default);
        else
        {
            var contact = collision.GetContact(0);
            OnImpact(collision.collider.gameObject.layer, collision.relativeVelocity, true, contact.normal, contact.point);
        }
    }

    /// <summary>An impact beginning against an object on the layer, with the first contact's normal and point when there is one.</summary>
    internal void OnImpact(int otherLayer, Vector3 relativeVelocity, bool hasContact, Vector3 normal, Vector3 point)
    {
        if (otherLayer != Layer.Ground) return;
        float speed = relativeVelocity.magnitude;
        bool fragile = IsFragile;
        float s = speed;
        float hardMin = impactHardSounds != null ? impactHardSounds.VelocityRange.Min : float.PositiveInfinity;
        if (fragile && impactHardSounds != null) s = Mathf.Max(s, hardMin + 1f);

        var movement = _unit ? _unit!.Movement : null;
        bool dodging = movement != null && movement.IsDodging();
        if (impactHardSounds != null && s > hardMin && !dodging)
        {
            (fragile ? impactDamageSounds : impactHardSounds).Play(transform.position, speed);
            float now = Time.time;
            if (now - _lastDustTime <= DustInterval) return;
            _lastDustTime = now;
            if (!_unit || !hasContact) return;
            HardImpact(normal, point, s, fragile, movement);
            return;
        }
        if (impactSounds != null && speed > impactSounds.VelocityRange.Min) impactSounds.Play(transform.position, speed);
    }

    private void HardImpact(Vector3 n, Vector3 p, float s, bool fragile, CharacterMovement? movement)
    {
        var unit = _unit!;
        float bounce = 0.33f * s;
        if (fragile)
        {
            // used up whatever the clock says (a fixed past moment would still count as fragile early in a scene)
            _fragileTime = float.NegativeInfinity;
            var health = unit.Health;
            if (health)
            {
                // The knock costs the head's own player's combo damage, not player 0's (enemies go by player 0).
                int player = movement != null && movement.IsHero ? movement.PlayerNumber : 0;
                health.TakeDamage(new Damage(unit, DamageData.GetHeroDamage(player), DamageType.Force));
            }
            if (movement != null) movement.AddVelocityToAllBodies(Vector3.up * 0.4f);
            bounce += 6f + (n.y > 0.6f ? 6f : 0f);
            if (_rigidbody) _rigidbody!.AddForce(n * bounce, ForceMode.VelocityChange);
            if (n.y > 0.3f) AddForceForTime.AddForce(gameObject, Vector3.up * 82f, 0.2f, false);
        }
        else
        {
            bounce += 4f + (n.y > 0.6f ? 4f : 0f);
            if (_rigidbody) _rigidbody!.AddForce(n * bounce, ForceMode.VelocityChange);
        }
        int count = BloodCount(s);
        var partVelocity = _rigidbody ? _rigidbody!.velocity : Vector3.zero;
        if (EffectsController.HasInstance)
            EffectsController.Instance.MakeBlood(p + 0.1f * n, (0.25f * s + 3f) * n + 0.1f * partVelocity, count, unit.Faction);
    }

    /// <summary>The blood of a hard impact at speed s: 6 to 11.</summary>
    public static int BloodCount(float s) => Mathf.FloorToInt(Mathf.Min(Mathf.Max((s - 5f) * 0.5f, 3f), 8f)) + 3;
}

/// <summary>The hit sound of one body part, soft or hard by the speed of the blow.</summary>
public class BodyPartSound : Behaviour
{
    public ImpactSoundBank? _softHit;
    public ImpactSoundBank? _hardHit;
    public float _hardThreshold;

    public void PlaySound(float speed) => (speed >= _hardThreshold ? _hardHit : _softHit).Play(transform.position, speed);

    /// <summary>The same as <see cref="PlaySound"/>.</summary>
    public void Play(float speed) => PlaySound(speed);
}

/// <summary>
/// Puts a character's colliders on its side's layer (feet stay on the feet layer), on the dodging layer while it
/// dodges, and on the ground layer when its corpse fades out. Colliders tagged "Ignore" keep their layers.
/// </summary>
public class AssignCharacterLayers : Behaviour
{
    private Unit? _unit;
    public int _unitLayer = Layer.Enemy;
    private readonly List<Collider> _allColliders = new();
    private readonly List<Collider> _footColliders = new();
    public float dodgeTime;
    private bool _started;

    public int UnitLayer => _unitLayer;
    public IReadOnlyList<Collider> AllColliders => _allColliders;
    public IReadOnlyList<Collider> FootColliders => _footColliders;
    public bool IsDodging => dodgeTime > 0f;

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        _unit = GetComponent<Unit>();
        if (_unit) _unitLayer = _unit!.Faction == FactionType.Hero ? Layer.Player : Layer.Enemy;
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (c.CompareTag(Tag.Ignore)) continue;
            _allColliders.Add(c);
            if (c.gameObject.layer == Layer.CollideWithOneWayPlatform) _footColliders.Add(c);
            else c.gameObject.layer = _unitLayer;
        }
    }

    /// <summary>Every collider to the dodging layer for the time (without a time, until <see cref="StopDodging"/>).</summary>
    public void StartDodging(float time = float.PositiveInfinity)
    {
        Start();
        dodgeTime = time;
        SetLayer(Layer.Dodging);
    }

    public void StopDodging()
    {
        Start();
        SetLayer(_unitLayer);
        foreach (var c in _footColliders)
            if (c) c.gameObject.layer = Layer.CollideWithOneWayPlatform;
        dodgeTime = 0f;
    }

    /// <summary>The remains lie among the scenery: every collider to the ground layer.</summary>
    public void FadeOutOfExistence()
    {
        Start();
        SetLayer(Layer.Ground);
    }

    protected override void Update()
    {
        if (dodgeTime <= 0f) return;
        dodgeTime -= Time.deltaTime;
        if (dodgeTime <= 0f) StopDodging();
    }

    private void SetLayer(int layer)
    {
        foreach (var c in _allColliders)
            if (c) c.gameObject.layer = layer;
    }
}
