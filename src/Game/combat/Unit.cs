/// <summary>
/// A character's membership of a side: its faction, boss flag and position, and its entry in the scene's
/// <see cref="UnitManager"/>. A timed faction switch turns it to another side for a while.
/// </summary>
public class Unit : Behaviour
{
    [SerializeField] private FactionType _factionType;
    [SerializeField] private bool _isBoss;
    private FactionType _originalFaction;
    private float _factionSwitchTime;
    private Health? _health;
    private CharacterMovement? _movement;
    private PlayerInput? _playerInput;
    private float _x;
    private EnemyAI? _ai;
    private bool _registered;

    public FactionType Faction => _factionType;
    public bool IsBoss => _isBoss;
    public FactionType OriginalFaction => _originalFaction;
    public float FactionSwitchTime => _factionSwitchTime;
    public Health Health => _health!;
    public CharacterMovement Movement => _movement!;
    public PlayerInput? PlayerInput => _playerInput;
    public float X => _x;
    public EnemyAI? AI => _ai;

    /// <summary>The world centre of mass of the torso (the object's position for a unit without a body).</summary>
    public Vector3 Position
    {
        get
        {
            if (_movement != null)
            {
                var torso = _movement.Torso;
                if (torso != null) return torso.worldCenterOfMass;
            }
            return transform.position;
        }
    }

    /// <summary>The storey the unit stands on.</summary>
    public int Floor => _movement != null ? _movement.Floor : Mathf.FloorToInt(Position.y * 0.25f);

    /// <summary>Sets the faction before the unit first wakes (templates and tests).</summary>
    public void SetEditorFaction(FactionType faction, bool isBoss = false)
    {
        _factionType = faction;
        _originalFaction = faction;
        _isBoss = isBoss;
    }

    protected override void Awake()
    {
        Register(_factionType);
        _movement = GetComponent<CharacterMovement>();
        _health = GetComponent<Health>();
        _ai = GetComponent<EnemyAI>();
        _playerInput = GetComponent<PlayerInput>();
        if (_playerInput != null && PlayerManager.HasInstance) PlayerManager.Instance.RegisterPlayerUnit(this);
        _originalFaction = _factionType;
        _x = Position.x;
    }

    // a unit that woke before the scene's manager registers once everything is awake
    protected override void Start()
    {
        if (!_registered && (_health == null || _health.IsAlive)) Register(_originalFaction);
    }

    // A unit switched off leaves the registry; switched on again it comes back, in the lists of its own side,
    // unless it died meanwhile (a corpse must not hold a floor's count of enemies open).
    protected override void OnEnable()
    {
        if (_registered) return;
        if (_health != null && !_health.IsAlive) return;
        Register(_originalFaction);
    }

    private void Register(FactionType membership)
    {
        if (!UnitManager.HasInstance) return;
        UnitManager.Instance.RegisterUnit(this, membership);
        _registered = true;
    }

    /// <summary>Turns the unit to another side for <paramref name="duration"/> seconds; its registry lists stay.</summary>
    public void AssignNewFaction(FactionType newFaction, float duration)
    {
        _factionSwitchTime = duration;
        _factionType = newFaction;
        Recolour();
    }

    private void Recolour()
    {
        var colors = _movement != null ? _movement.CharacterColors : GetComponent<CharacterColors>();
        if (colors == null) return;
        colors.AssignColors(this);
        colors.Flash();
    }

    protected override void Update()
    {
        if (_factionSwitchTime <= 0f) return;
        _factionSwitchTime -= Time.deltaTime;
        if (_factionSwitchTime <= 0f)
        {
            _factionType = _originalFaction;
            Recolour();
        }
    }

    protected override void LateUpdate()
    {
        if (_movement != null) _x = _movement.Position.x;
        else _x = transform.position.x;
    }

    /// <summary>While set, switching the unit off keeps it in the registry, in its place: a character put to sleep far
    /// from the view (<see cref="FarCharacterSleeper"/>) still counts and is still found as before.</summary>
    public bool KeepRegisteredWhileOff { get; set; }

    protected override void OnDisable()
    {
        if (!KeepRegisteredWhileOff) Unregister();
    }

    protected override void OnDestroy() => Unregister();

    private void Unregister()
    {
        _registered = false;
        // a scene being torn down takes its manager with it
        if (!gameObject.scene.isLoaded || !UnitManager.HasInstance) return;
        UnitManager.Instance.RemoveUnit(this);
    }

    /// <summary>Marks the unit as out of the registry (the manager calls it on removal).</summary>
    internal void MarkRemoved() => _registered = false;

    public override string ToString() => name + " (" + nameof(Unit) + ")";
}

/// <summary>The marker on an enemy that a pacifist hero left behind, with what the hero got for it.</summary>
public class SkippedEnemy : Behaviour
{
    public float healthGained;
    public int xpGained;
}
