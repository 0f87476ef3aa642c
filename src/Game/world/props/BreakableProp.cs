/// <summary>
/// A physics prop that breaks when struck hard enough, when a damager hits it, or (set so) on any contact. Breaking
/// plays a sound, throws out chips, releases pre-cut pieces, may drop a present and, when it was flying fast,
/// knocks the character it struck. A prop fired by a hero counts its hit for that hero.
/// </summary>
public class BreakableProp : Behaviour, IDamageableProp
{
    [SerializeField] private float _breakForce = 8f;
    [SerializeField] private EffectSoundBank? _breakSound;
    private Rigidbody? _rigidbody;
    private Vector3 _lastVelocity;
    private bool _broken;
    [SerializeField] private bool _canBreakOnGround;
    [SerializeField] private bool _breakIntoWoodChips;
    [SerializeField] private bool _breakIntoWhiteChips;
    [SerializeField] private bool _breakIntoGlassChips;
    [SerializeField] private bool _breakIntoPieces = true;
    [SerializeField] private GameObject? _piecesHolder;
    [SerializeField] private float _pieceShatterRadius = 0.4f;
    [SerializeField] private float _pieceShatterVelocityM = 0.5f;
    [SerializeField] private bool _canCauseDamage;
    [SerializeField] private DamageData? _damageData;
    [SerializeField] private float _canCauseDamageThreshold = 11f;
    [SerializeField] private float _chanceToSpawnPresent = 0.2f;
    [SerializeField] private GameObject? _presentPrefab;
    public CharacterMovement? _character;

    public float BreakForce { get => _breakForce; set => _breakForce = value; }
    public EffectSoundBank? BreakSound { get => _breakSound; set => _breakSound = value; }
    public bool CanBreakOnGround { get => _canBreakOnGround; set => _canBreakOnGround = value; }
    public bool BreakIntoWoodChips { get => _breakIntoWoodChips; set => _breakIntoWoodChips = value; }
    public bool BreakIntoWhiteChips { get => _breakIntoWhiteChips; set => _breakIntoWhiteChips = value; }
    public bool BreakIntoGlassChips { get => _breakIntoGlassChips; set => _breakIntoGlassChips = value; }
    public bool BreakIntoPieces { get => _breakIntoPieces; set => _breakIntoPieces = value; }
    public GameObject? PiecesHolder { get => _piecesHolder; set => _piecesHolder = value; }
    public float PieceShatterRadius { get => _pieceShatterRadius; set => _pieceShatterRadius = value; }
    public float PieceShatterVelocityM { get => _pieceShatterVelocityM; set => _pieceShatterVelocityM = value; }
    public bool CanCauseDamage { get => _canCauseDamage; set => _canCauseDamage = value; }
    public DamageData? DamageData { get => _damageData; set => _damageData = value; }
    public float CanCauseDamageThreshold { get => _canCauseDamageThreshold; set => _canCauseDamageThreshold = value; }
    public float ChanceToSpawnPresent { get => _chanceToSpawnPresent; set => _chanceToSpawnPresent = value; }
    public GameObject? PresentPrefab { get => _presentPrefab; set => _presentPrefab = value; }
    public bool IsBroken => _broken;
    public Vector3 LastVelocity => _lastVelocity;

    // the pieces' bodies, gathered at the break into a list with room made with the prop (the break made an array in
    // a frame that made nothing)
    private List<Rigidbody>? _pieceBodies;

    protected override void Awake()
    {
        // the pieces wait hidden inside the prop until it breaks
        if (!_piecesHolder) return;
        _piecesHolder!.SetActive(false);
        _pieceBodies = new List<Rigidbody>();
        _piecesHolder.GetComponentsInChildren(true, _pieceBodies);
        // and the pieces' simulation shapes, made now rather than in the frame the prop breaks
        Engine.Physics.ShapesAhead.MakeFor(_piecesHolder);
    }

    protected override void OnEnable()
    {
        if (!_rigidbody) _rigidbody = GetComponent<Rigidbody>();
    }

    /// <summary>The prop's damage belongs to the character who fired it.</summary>
    public void SetUp(CharacterMovement character) => _character = character;

    protected override void FixedUpdate()
    {
        if (_rigidbody) _lastVelocity = _rigidbody!.velocity;
    }

    /// <summary>The velocity of the last physics step, as a thrown prop carries it into its hit.</summary>
    public void SetLastVelocity(Vector3 velocity) => _lastVelocity = velocity;

    private void OnCollisionEnter(Collision collision) =>
        OnImpact(collision.rigidbody, collision.relativeVelocity,
            collision.contactCount > 0 ? collision.GetContact(0).point : transform.position);

    /// <summary>A contact breaks the prop when the other body's mass times the contact speed is above the break force (any contact when set to).</summary>
    public bool BreaksOnContact(Rigidbody? other, Vector3 relativeVelocity) =>
        _canBreakOnGround || (other != null && other.mass * relativeVelocity.magnitude > _breakForce);

    /// <summary>A body started touching the prop (plain contact data, so the rule can be driven directly).</summary>
    public void OnImpact(Rigidbody? other, Vector3 relativeVelocity, Vector3 point)
    {
        if (_broken || !BreaksOnContact(other, relativeVelocity)) return;
        _broken = true;
        ConsiderPresent();
        if (_canCauseDamage && _lastVelocity.magnitude > _canCauseDamageThreshold && other != null)
        {
            var health = other.GetComponentInParent<Health>();
            if (health) health!.TakeDamage(MakeDamage(other, point));
        }
        BreakApart(relativeVelocity, point);
    }

    private void ConsiderPresent()
    {
        if (!_presentPrefab) return;
        if (!(Random.value < _chanceToSpawnPresent)) return;
        if (!Experience.HasInstance || !Experience.Instance.CanActivatePromotionDoor) return;
        var present = Instantiate(_presentPrefab!, transform.position.WithZ(0f), Quaternion.identity, transform.parent);
        var body = present.GetComponent<Rigidbody>();
        if (body) body!.velocity = new Vector3(0f, 2f, 0f);
    }

    /// <summary>The knock this prop deals to the body it struck, owned by the hero who fired it when its damage is hero damage.</summary>
    public Damage MakeDamage(Rigidbody struck, Vector3 point)
    {
        Unit? owner = null;
        int player = 0;
        var data = _damageData ? _damageData : null;
        var character = _character ? _character : null;
        if (data != null && data.isHeroDamage && character != null)
        {
            owner = character.Unit;
            player = character.PlayerNumber;
            if (ComboManager.HasInstance)
            {
                var counter = ComboManager.Instance.GetCounter(player);
                if (counter != null) counter.IncreaseComboCount(1);
            }
        }
        float amount = data != null ? data.GetDamage(player) : 1f;
        float mass = _rigidbody ? _rigidbody!.mass : 1f;
        var velocity = _lastVelocity * mass * 1.2f;
        if (data != null)
        {
            var extra = data.extraForce;
            velocity += new Vector3(extra.x * (_lastVelocity.x >= 0f ? 1f : -1f), extra.y, extra.z);
        }
        return new Damage(owner, amount, DamageType.Force, struck, point, velocity, _rigidbody ? _rigidbody : null,
            _lastVelocity.magnitude * 0.1f, data);
    }

    /// <summary>A damager's hit breaks the prop at once: no force test, no present, no damage dealt.</summary>
    public void TakeDamage(Damage damage) => BreakApart(damage.damageVelocity, damage.damagePoint);

    /// <summary>Breaks the prop into its chips and pieces and destroys it.</summary>
    public void BreakApart(Vector3 collisionVelocity, Vector3 point)
    {
        float s = collisionVelocity.magnitude;
        _breakSound.Play();
        var centre = _rigidbody ? _rigidbody!.worldCenterOfMass : transform.position;
        if (EffectsController.HasInstance)
        {
            var effects = EffectsController.Instance;
            if (_breakIntoWoodChips)
                effects.MakeWoodChips(centre, collisionVelocity * 0.5f + _lastVelocity * 0.4f, s * 0.7f);
            var chipVelocity = (collisionVelocity * 0.66f + _lastVelocity * 0.66f) * _pieceShatterVelocityM;
            if (_breakIntoWhiteChips) effects.MakeWhiteChips(Random.Range(4, 9), centre, chipVelocity, s * 0.7f);
            if (_breakIntoGlassChips) effects.MakeGlassChips(Random.Range(4, 9), centre, chipVelocity, s * 0.7f);
        }
        if (_breakIntoPieces && _piecesHolder)
        {
            var holder = _piecesHolder!;
            holder.transform.SetParent(transform.parent, true);
            holder.SetActive(true);
            var bodies = _pieceBodies ??= new List<Rigidbody>();
            holder.GetComponentsInChildren(true, bodies);
            foreach (var body in bodies)
            {
                body.AddExplosionForce(s * _pieceShatterVelocityM, point, _pieceShatterRadius, 0.5f, ForceMode.VelocityChange);
                body.angularVelocity += Random.onUnitSphere * 12f;
            }
            bodies.Clear();
        }
        Destroy(gameObject);
    }
}
