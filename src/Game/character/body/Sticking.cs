/// <summary>
/// Holds a body part stuck to a wall with a breakable joint; over its last four seconds the joint weakens, and at
/// the end the part lets go. A dead character's parts let go three times as fast.
/// </summary>
public class StickBodyPartToWall : Behaviour
{
    public const float BreakForce = 5000f;
    public const int MaxStuckParts = 2;

    public float stickTime = 8f;
    private ConfigurableJoint? _joint;
    private bool _destroyed;
    private CharacterMovement? _movement;

    public ConfigurableJoint? Joint => _joint ? _joint : null;
    public bool IsDone => _destroyed;

    /// <summary>Sticks the body where the contact touches it; none when the character already hangs by two parts.</summary>
    public static StickBodyPartToWall? Setup(CharacterMovement movement, Rigidbody body, Collision collision) =>
        Setup(movement, body, collision.GetContact(0).point, collision.rigidbody);

    /// <summary>Sticks the body at the world point, to the other body or (none) to the fixed world.</summary>
    public static StickBodyPartToWall? Setup(CharacterMovement movement, Rigidbody body, Vector3 contactPoint, Rigidbody? other)
    {
        if (movement.StickingBodyPartCount >= MaxStuckParts || body.GetComponent<StickBodyPartToWall>()) return null;
        var sticky = body.gameObject.AddComponent<StickBodyPartToWall>();
        sticky._movement = movement;
        movement.AddStickyBodyPart(sticky);
        var joint = body.gameObject.AddComponent<ConfigurableJoint>();
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.anchor = body.transform.InverseTransformPoint(contactPoint);
        joint.breakForce = BreakForce;
        if (other != null && other) joint.connectedBody = other;
        sticky._joint = joint;
        return sticky;
    }

    protected override void Update()
    {
        if (!_joint || _destroyed) return;
        float dt = Time.deltaTime;
        stickTime -= dt;
        if (_movement && _movement!.Health && !_movement.Health.IsAlive) stickTime -= 2f * dt;
        if (stickTime < 4f) _joint!.breakForce = Mathf.Max(stickTime, 0f) * 1000f;
        if (stickTime <= 0f) UnStick();
    }

    public void UnStick()
    {
        if (_destroyed) return;
        _destroyed = true;
        if (_movement) _movement!.RemoveStickyBodyPart(this);
        if (_joint) Destroy(_joint!);
        Destroy(this);
    }

    /// <summary>The same as <see cref="UnStick"/>.</summary>
    public void Unstick() => UnStick();

    private void OnJointBreak(float breakForce)
    {
        // Another joint of this body breaking is none of this part's business.
        if (_destroyed || _joint) return;
        _destroyed = true;
        if (_movement) _movement!.RemoveStickyBodyPart(this);
        Destroy(this);
    }
}

/// <summary>
/// On a body part of an enemy that may stick: decides at each impact on a static wall or ceiling whether the part
/// sticks. Glue makes it stick to any surface (and keeps the enemy off ladders until it wears off).
/// </summary>
public class ConsiderStickingBodyPart : Behaviour
{
    public const float GlueChance = 1.8f;
    public const float StunnedChance = 0.33f;
    public const float WallNormalY = 0.4f;

    private Unit? _unit;
    private Rigidbody? _rigidbody;
    public float _chanceToStick = 0.66f;
    private bool _isCoveredInGlue;
    private bool _originalLadderClimb = true;
    public EffectSoundBank? _stickSound;
    private CharacterMovement? _movement;

    public bool IsCoveredInGlue => _isCoveredInGlue;
    public float ChanceToStick => _chanceToStick;

    protected override void Awake()
    {
        _unit = GetComponentInParent<Unit>(true);
        _rigidbody = GetComponent<Rigidbody>();
        _movement = GetComponentInParent<CharacterMovement>(true);
        var ai = Brain;
        _originalLadderClimb = ai == null || ai.CanClimbLadders;
    }

    private EnemyAI? Brain
    {
        get
        {
            var ai = _movement ? _movement!.GetComponent<EnemyAI>() : GetComponentInParent<EnemyAI>(true);
            return ai ? ai : null;
        }
    }

    public void GuaranteeSticking()
    {
        _chanceToStick = GlueChance;
        _isCoveredInGlue = true;
        var ai = Brain;
        if (ai != null) ai.SetAblilityToClimblLadders(false);
    }

    public void BecomeLessSticky(float reduceSpeed)
    {
        if (!_isCoveredInGlue) return;
        _chanceToStick -= Time.deltaTime * reduceSpeed;
        if (_chanceToStick > 0f) return;
        _isCoveredInGlue = false;
        var ai = Brain;
        if (ai != null) ai.SetAblilityToClimblLadders(_originalLadderClimb);
    }

    private void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount == 0) return;
        var contact = collision.GetContact(0);
        OnImpact(collision.collider.gameObject, collision.rigidbody, contact.point, contact.normal);
    }

    /// <summary>An impact beginning against the surface object (its body, if any), at the first contact point and normal.</summary>
    internal bool OnImpact(GameObject surface, Rigidbody? surfaceBody, Vector3 point, Vector3 normal)
    {
        if (surface.layer != Layer.Ground || (surfaceBody != null && surfaceBody) || surface.CompareTag(Tag.Ignore)) return false;
        if (!_movement || !_rigidbody || (_unit && _unit!.Faction == FactionType.Hero)) return false;
        if (!_isCoveredInGlue && normal.y >= WallNormalY) return false;

        var movement = _movement!;
        bool alive = !movement.Health || movement.Health.IsAlive;
        bool stick = _isCoveredInGlue && Random.value < _chanceToStick && alive;
        if (!stick)
            stick = Random.value < StunnedChance && movement.IsStunned && PassiveManager.HasInstance
                    && PassiveManager.Instance.EnemiesStickToWalls();
        if (!stick) return false;
        if (StickBodyPartToWall.Setup(movement, _rigidbody!, point, surfaceBody) == null) return false;
        _stickSound.Play(transform.position);
        return true;
    }
}

/// <summary>Wears the glue off a character's body parts: 0.1 of stickiness per second by default.</summary>
public class ReduceStickinessOverTime : Behaviour
{
    public float reduceSpeed = 0.1f;
    public ConsiderStickingBodyPart[] stickyParts = Array.Empty<ConsiderStickingBodyPart>();

    protected override void Start() => stickyParts = GetComponentsInChildren<ConsiderStickingBodyPart>(true);

    protected override void Update()
    {
        foreach (var part in stickyParts)
            if (part) part.BecomeLessSticky(reduceSpeed);
    }
}
