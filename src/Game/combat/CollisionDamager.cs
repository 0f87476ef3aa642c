/// <summary>
/// Turns a fist, foot or head into a weapon for a short window. While on, each physics step of a fast limb searches
/// a small sphere for bodies of another faction and hits each once (the step path); a fast contact hits the
/// touched body or prop (the contact path). A hit shakes the camera, may freeze time a moment, counts for the
/// hero's combo, plays the impact sound and hands a damage record to the victim's health.
/// </summary>
public class CollisionDamager : Behaviour
{
    public const float STEP_PATH_MIN_SPEED = 4f;
    public const float FAST_AND_TRUE_SPEED = 2f;

    [SerializeField] private float _range = 1f;
    [SerializeField] private PhysicMaterial? _lowFrictionMaterial;
    [SerializeField] private PhysicMaterial? _normalFrictionMaterial;
    public Collider? endCollider;
    [SerializeField] private float _minVelocity = 1f;
    [SerializeField] private Vector3 _localOffset = new(0f, 0.33f, 0f);
    private Material? _normalMaterial;
    private Material? _hilightMaterial;
    [SerializeField] private Renderer? _renderer;
    private Unit? _unit;
    private CharacterMovement? _movement;
    private Rigidbody? _rigidbody;
    private Vector3 _lastVelocity;
    private float _enableTime = -1f;
    private AttackIndicator? _attackIndicator;
    private DamageData? _damageData;
    private int _comboIndex = -1;
    // room for a crowd's worth of hits in one window, so a limb's first hits grow no list in a fight
    private readonly List<Health> _alreadyHitHealths = new(8);
    private bool _isMovingFastAndTrue;
    private bool _hasSetup;
    private static readonly Collider[] s_found = new Collider[64];
    // The search buffer is made with the first damager (as a character is made): without this the runtime makes it
    // lazily, at the first fast step's search in the middle of play.
    static CollisionDamager() { }

    public Rigidbody Rigidbody => _rigidbody!;
    public Vector3 LocalOffset => _localOffset;
    public float Range => _range;
    public DamageData? CurrentDamageData => _damageData;
    public float EnableTimeLeft => _enableTime;
    public Vector3 LastVelocity => _lastVelocity;
    public AttackIndicator? AttackIndicator => _attackIndicator;

    /// <summary>Editor values for templates and tests.</summary>
    public void Configure(Vector3 localOffset, float minVelocity = 1f, Renderer? limbRenderer = null, Collider? end = null,
        PhysicMaterial? lowFriction = null, PhysicMaterial? normalFriction = null)
    {
        _localOffset = localOffset;
        _minVelocity = minVelocity;
        _renderer = limbRenderer;
        endCollider = end;
        _lowFrictionMaterial = lowFriction;
        _normalFrictionMaterial = normalFriction;
    }

    protected override void Awake()
    {
        if (!_hasSetup) Setup();
    }

    public void Setup()
    {
        _hasSetup = true;
        _unit = GetComponentInParent<Unit>();
        _rigidbody = GetComponent<Rigidbody>();
        _movement = GetComponentInParent<CharacterMovement>();
        // the record every hit fills is made with the limb, not at its first hit
        _record ??= new Damage(_unit, 0f, DamageType.Melee);
        MakeAttackIndicator();
    }

    private void MakeAttackIndicator()
    {
        if (EffectsController.HasInstance && _movement != null)
        {
            _attackIndicator = EffectsController.Instance.GetAttackIndicator(_movement);
            if (_attackIndicator != null)
            {
                _attackIndicator.Setup(this, _unit, 0);
                _attackIndicator.gameObject.SetActive(false);
            }
        }
    }

    protected override void Start()
    {
        FetchMaterials();
        if (_normalMaterial != null && _renderer != null) _renderer.sharedMaterial = _normalMaterial;
    }

    private void FetchMaterials()
    {
        if (!EffectsController.HasInstance || _unit == null) return;
        int player = _movement != null ? _movement.PlayerNumber : 0;
        EffectsController.Instance.GetDamageMaterials(_unit.Faction, player, ref _normalMaterial, ref _hilightMaterial);
    }

    /// <summary>Opens a window of <paramref name="time"/> seconds with the damage kind of the move playing now.</summary>
    public void Enable(float time)
    {
        if (!_hasSetup) Setup();
        // a character made before the scene's effects controller gets its trail at its first swing
        if (_attackIndicator == null) MakeAttackIndicator();
        if (_attackIndicator != null && SceneManager.GetActiveScene().name != CharacterMovement.TitleSceneName) _attackIndicator.Appear();
        _enableTime = time;
        enabled = true;
        _isMovingFastAndTrue = false;
        _alreadyHitHealths.Clear();
        _damageData = _movement != null ? _movement.GetDamageData() : null;
        _comboIndex = _movement != null ? _movement.CurrentMovementStateComboIndex : -1;
        if (_damageData != null && _damageData.reduceFriction && endCollider != null) endCollider.sharedMaterial = _lowFrictionMaterial;
        if (EffectsController.HasInstance && _hilightMaterial == null) FetchMaterials();
        if (_hilightMaterial != null && _renderer != null) _renderer.sharedMaterial = _hilightMaterial;
    }

    public void Disable()
    {
        _enableTime = 0f;
        enabled = false;
        if (_normalMaterial != null && _renderer != null) _renderer.sharedMaterial = _normalMaterial;
        if (endCollider != null) endCollider.sharedMaterial = _normalFrictionMaterial;
    }

    private int Facing => _movement != null ? _movement.FacingDirection : 1;

    private float TorsoX => _movement != null && _movement.Torso != null ? _movement.Torso.position.x : transform.position.x;

    private static int Sign(float v) => v >= 0f ? 1 : -1;

    private bool OnFacingSide(float x) => Sign(x - TorsoX) == Facing;

    private int HitPlayerNumber => _damageData != null && _damageData.isHeroDamage && _unit != null ? CombatPlayers.NumberOf(_unit.PlayerInput) : 0;

    public bool IsLastVelocityFastAndTrue()
    {
        if (_damageData == null || _lastVelocity.magnitude <= FAST_AND_TRUE_SPEED) return false;
        var e = _damageData.extraForce;
        var along = new Vector3(e.x * Facing, e.y, e.z).normalized;
        return Vector3.Dot(_lastVelocity, along) > 0f;
    }

    public bool HasAlreadyHit(Health h) => _alreadyHitHealths.Contains(h);

    public void ClearAlreadyHits() => _alreadyHitHealths.Clear();

    protected override void FixedUpdate()
    {
        if (_rigidbody != null) _lastVelocity = _rigidbody.velocity;
        _enableTime -= Time.deltaTime;
        if (_enableTime <= 0f)
        {
            Disable();
            return;
        }
        if (_lastVelocity.magnitude > STEP_PATH_MIN_SPEED && _damageData != null) SearchSphere(_damageData);
        if (_isMovingFastAndTrue && _damageData != null && _damageData.endDamagerWhenTravellingWrongDirection && !IsLastVelocityFastAndTrue())
            Disable();
    }

    private void SearchSphere(DamageData data)
    {
        var push = GetComponent<AddForceForTime>();
        if (push != null && Vector3.Dot(push.force.normalized, _lastVelocity.normalized) <= 0.5f)
        {
            LatchFastAndTrue();
            return;
        }
        var centre = transform.TransformPoint(_localOffset);
        int mask = _unit != null && _unit.Faction == FactionType.Hero ? LayerMasks.Enemy : LayerMasks.Player;
        int count = Physics.OverlapSphereNonAlloc(centre, data.range, s_found, mask);
        if (data.canBeOverridenByCounterDamage)
        {
            for (int i = 0; i < count; i++)
            {
                var c = s_found[i];
                var other = c.GetComponentInParent<CollisionDamager>();
                if (other != null && other != this && other.enabled)
                {
                    Disable();
                    LatchFastAndTrue();
                    return;
                }
            }
        }
        for (int i = 0; i < count; i++)
        {
            var c = s_found[i];
            var h = c.GetComponentInParent<Health>();
            if (h == null || h.Unit == null || _unit == null || h.Unit.Faction == _unit.Faction || _alreadyHitHealths.Contains(h)) continue;
            TryDamageEnemy(centre, c, h);
        }
        LatchFastAndTrue();
    }

    private void LatchFastAndTrue()
    {
        if (!_isMovingFastAndTrue) _isMovingFastAndTrue = IsLastVelocityFastAndTrue();
    }

    /// <summary>The hit of the step path: <paramref name="point"/> in world space, <paramref name="c"/> the struck collider.</summary>
    public void TryDamageEnemy(Vector3 point, Collider c, Health h)
    {
        var data = _damageData;
        if (data == null) return;
        var victimX = h.Unit != null ? h.Unit.Position.x : h.transform.position.x;
        if (!data.canDamageBothDirections && (!OnFacingSide(point.x) || !OnFacingSide(victimX))) return;
        int direction = Facing;
        if (data.canDamageBothDirections)
        {
            float ownX = _movement != null && _movement.Torso != null ? _movement.Torso.worldCenterOfMass.x : transform.position.x;
            direction = Sign(victimX - ownX);
        }
        Hit(h, c.GetComponentInParent<Rigidbody>(), point, direction, data);
    }

    // Health and the props read the record only during the call, so one record per damager serves all its hits; a
    // hit made while another is still being taken (a death that sets off more damage) gets a fresh one.
    private Damage? _record;
    private bool _recordInUse;

    private Damage BorrowRecord(float amount, DamageType type, Rigidbody? struck, Vector3 point, Vector3 velocity, DamageData data)
    {
        var record = _recordInUse ? new Damage(_unit, amount, type) : _record ??= new Damage(_unit, amount, type);
        _recordInUse = true;
        return record.Set(_unit, amount, type, struck, point, velocity, _rigidbody, data.explosionForce, data);
    }

    private void GiveBackRecord(Damage record)
    {
        if (ReferenceEquals(record, _record)) _recordInUse = false;
    }

    private void Hit(Health h, Rigidbody? struck, Vector3 point, int direction, DamageData data)
    {
        if (h.IsAlive)
        {
            if (CameraShake.HasInstance) CameraShake.Instance.ShakeRumble(0.26f, 0.5f, 1f, 1f);
            if (data.causeStutter && TimeManager.HasInstance) TimeManager.Instance.Stutter();
            if (data.isHeroDamage && ComboManager.HasInstance)
            {
                var counter = ComboManager.Instance.GetCounter(HitPlayerNumber);
                if (counter != null) counter.IncreaseComboCount(1);
            }
        }
        data.dealDamageToBodySound.Play(transform.position);
        _alreadyHitHealths.Add(h);
        int player = HitPlayerNumber;
        float amount = data.GetDamage(player) + (_movement != null ? _movement.GetExtraDamage() : 0);
        var velocity = _lastVelocity * data.velocitySpeedM + data.GetExtraForce(Facing, direction, player);
        var record = BorrowRecord(amount, data.damageType, struck, point, velocity, data);
        try { h.TakeDamage(record); }
        finally { GiveBackRecord(record); }
        if (struck != null) struck.velocity += _lastVelocity;
        if (_movement != null) _movement.HasDealtDamageTo(h);
    }

    private void OnCollisionEnter(Collision collision)
    {
        if (!enabled || collision.relativeVelocity.magnitude <= _minVelocity || collision.contactCount == 0) return;
        var point = collision.GetContact(0).point;
        int direction = OnFacingSide(point.x) ? Facing : -Facing;
        var data = _damageData;
        if (data == null) return;
        if (direction != Facing && !data.canDamageBothDirections) return;
        var otherBody = collision.rigidbody;
        if (data.canBeOverridenByCounterDamage && otherBody != null)
        {
            var other = otherBody.GetComponent<CollisionDamager>();
            if (other != null && other != this && other.enabled)
            {
                enabled = false;
                return;
            }
        }
        var c = collision.collider;
        var h = c.GetComponentInParent<Health>();
        if (h != null && h.Unit != null && _unit != null && h.Unit.Faction != _unit.Faction && !_alreadyHitHealths.Contains(h)
            && (data.alwaysDamageOnContact || OnFacingSide(h.Unit.Position.x) || data.canDamageBothDirections))
            Hit(h, otherBody, point, direction, data);

        var prop = c.GetComponentInParent<IDamageableProp>();
        if (prop != null)
        {
            int player = HitPlayerNumber;
            float amount = data.GetDamage(player) + (_movement != null ? _movement.GetExtraDamage() : 0);
            var velocity = (0.33f * data.baseDamage + 0.4f) * _lastVelocity + 0.1f * data.GetExtraForce(Facing, direction, player);
            var record = BorrowRecord(amount, DamageType.Melee, otherBody, point, velocity, data);
            try { prop.TakeDamage(record); }
            finally { GiveBackRecord(record); }
        }
    }
}

/// <summary>Player numbers as combat reads them.</summary>
public static class CombatPlayers
{
    /// <summary>The player number of a hero's input reader; 0 without one.</summary>
    public static int NumberOf(PlayerInput? input) => input != null ? input._playerNumber : 0;
}
