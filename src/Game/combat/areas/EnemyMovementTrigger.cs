/*
 * Update drives the zone: while enough life is left it searches around ZoneCentre, gathers the
 * characters that pass the filters into _triggered, and then runs Trigger on them. Trigger deals
 * the damage, plays the reaction, slows and pushes, and enters the character in
 * _alreadyHitCharacters, which normally bars it from being caught again until that list is
 * cleared. Awake records the full size and the starting life that Update measures against, so both
 * must be right before it runs. When life runs out the object is destroyed, or left to its
 * ShrinkAfterTime if it has one.
 */
using System.Collections.Generic;

/// <summary>
/// A zone on a spawned object (a clothes line, a floor trap): for a share of its life it damages the characters
/// that enter it, plays a reaction move on them, slows and pushes them, and remembers them. No side is tested:
/// whoever is on the searched layers is caught.
/// </summary>
public class EnemyMovementTrigger : Behaviour
{
    public List<CharacterMovement> _alreadyHitCharacters = new();
    public float range = 0.6f;
    public Vector3 offset;
    public bool requireHead = true;
    public bool requireRunning;
    public bool alwaysIfRunning;
    public bool triggerWithPlayerToo;
    public CharacterMovementState? _reactionState;
    public DamageData? _damageData;
    public Unit? owner;
    public float _life = 2f;
    /// <summary>
    /// Share of the starting life that must remain for the zone to catch anyone: with a life of 2
    /// s, 0.25 keeps it active for 1.5 s, 0 for its whole life, and 1 for the first Update only,
    /// since the test comes before the countdown.
    /// </summary>
    public float _effectTimeM = 1f;
    public bool _zeroZ = true;
    public float _startingLife = 1f;
    public ShrinkAfterTime? _shrink;
    public float _movementM = 1f;
    public bool canClearAlreadyHit;
    public Vector3 _addForce;
    public float _addXTorque;
    public bool _growFromTiny;
    public Vector3 originalSize;
    public float clearCounter;
    public bool _stickToGround;
    public bool _makeHeadFragile;
    public EffectSoundBank? _triggerSound;

    readonly List<CharacterMovement> _triggered = new(8);

    protected override void Awake()
    {
        // made with the zone: the first characters it catches come in later frames
        _alreadyHitCharacters.EnsureCapacity(8);
        originalSize = transform.localScale;
        if (_growFromTiny) transform.localScale = originalSize * 0.1f;
        _startingLife = _life;
        if (_stickToGround && Physics.Raycast(transform.position, Vector3.down, out var hit, 3f, 33024))
            transform.position = new Vector3(hit.point.x, hit.point.y, 0f);
    }

    protected override void Start() => _shrink = GetComponent<ShrinkAfterTime>();

    public void Setup(Unit owner) => this.owner = owner;

    /// <summary>Plays the reaction on a character that damage can interrupt: forced, with no combo index.</summary>
    public void TriggerReactionState(CharacterMovement character)
    {
        if (character.CanBeInterruptedByDamage()) character.PlayMovementState(CalculateReactionState(character), true, -1);
    }

    /// <summary>
    /// The first condition that fails decides: its alternate state if it has one, otherwise the
    /// normal reaction, and later conditions are not read. A failed condition can swap the reaction
    /// but does not cancel it.
    /// </summary>
    public CharacterMovementState? CalculateReactionState(CharacterMovement character)
    {
        if (_reactionState == null) return null;
        foreach (var condition in _reactionState._conditions)
        {
            if (condition == null || condition.Evaluate(character)) continue;
            if (condition.alternateState != null)
            {
                Debug.Log($"Trigger alternate state {condition.alternateState.name}", this);
                return condition.alternateState;
            }
            return _reactionState;
        }
        return _reactionState;
    }

    Vector3 ZoneCentre()
    {
        var p = transform.position;
        // Flattened before the offset is added, so offset.z still counts; the offset is in world
        // axes and does not turn with the object.
        if (_zeroZ) p.z = 0f;
        return p + offset;
    }

    // the zone looks every frame while it lasts
    private static readonly SphereSearch s_search = new(32);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _triggered.Clear();
        if (_life >= _startingLife * _effectTimeM)
        {
            int mask = triggerWithPlayerToo ? LayerMasks.Player | LayerMasks.Enemy : LayerMasks.Enemy;
            using (var near = s_search.Find(ZoneCentre(), range, mask))
            {
                foreach (var c in near)
                {
                    var found = c.GetComponentInParent<CharacterMovement>();
                    if (!found || _triggered.Contains(found!)) continue;
                    var character = found!;
                    if (!character.Health || !character.Health.IsAlive) continue;
                    bool running = character.IsRunning();
                    // With alwaysIfRunning a runner can be caught again in each frame it stays in
                    // the zone, so the list may hold it more than once.
                    if (_alreadyHitCharacters.Contains(character) && !(alwaysIfRunning && running)) continue;
                    // Only a collider on the head's own body counts; the character's other
                    // colliders are passed over and the loop goes on looking.
                    if (requireHead && c.GetComponentInParent<Rigidbody>() != character._head) continue;
                    if (requireRunning && !running) continue;
                    _triggered.Add(character);
                }
            }
            // Runs after the search is released, so damage and reactions do not act while its
            // results are being read.
            foreach (var character in _triggered) Trigger(character);
        }
        if (canClearAlreadyHit && _alreadyHitCharacters.Count > 0)
        {
            if (_triggered.Count > 0) clearCounter = 0f;
            else
            {
                // Someone already hit and still standing inside is not in _triggered, so the count
                // runs on and the zone can hit them again after a little over 0.6 s.
                clearCounter += dt;
                if (clearCounter > 0.6f)
                {
                    _alreadyHitCharacters.Clear();
                    clearCounter = 0f;
                }
            }
        }
        // Closes part of the remaining gap each frame, half of it at dt = 0.1; the clamp keeps a
        // frame longer than 0.2 s from overshooting.
        if (_growFromTiny) transform.localScale = Vector3.Lerp(transform.localScale, originalSize, Mathf.Clamp(5f * dt, 0f, 1f));
        _life -= dt;
        if (_life <= 0f)
        {
            if (_shrink)
            {
                _shrink!.enabled = true;
                enabled = false;
            }
            else Destroy(gameObject);
        }
    }

    void Trigger(CharacterMovement character)
    {
        if (_damageData != null)
        {
            Debug.Log("Damage from trap ", this);
            bool heroCase = _damageData.isHeroDamage && ComboManager.HasInstance;
            int p = heroCase && owner ? CombatPlayers.NumberOf(owner!.PlayerInput) : 0;
            // Only hero damage is looked up by the owner's player number and gains the owner's
            // extra; other damage is looked up with 0.
            float amount = heroCase
                ? _damageData.GetDamage(p) + (owner && owner!.Movement ? owner.Movement.GetExtraDamage() : 0)
                : _damageData.GetDamage(0);
            var velocity = Vector3.zero;
            if (owner && owner!.Movement)
            {
                int f = owner.Movement.FacingDirection;
                velocity = _damageData.GetExtraForce(f, f, heroCase ? p : 0);
            }
            character.Health.TakeDamage(new Damage(owner, amount, _damageData.damageType, character.Torso, transform.position,
                velocity, null, _damageData.explosionForce, _damageData));
            if (owner && owner!.Movement) owner.Movement.HasDealtDamageTo(character.Health);
            if (heroCase)
            {
                var counter = ComboManager.Instance.GetCounter(p);
                if (counter) counter!.IncreaseComboCount(1);
            }
            if (_damageData.causeStutter && TimeManager.HasInstance) TimeManager.Instance.Stutter();
        }
        if (_reactionState != null) TriggerReactionState(character);
        if (_movementM < 1f && character.CharacterPhysics) character.CharacterPhysics.SlowMovement(_movementM);
        _alreadyHitCharacters.Add(character);
        _triggerSound.Play(transform.position);
        if (_makeHeadFragile) character.HeadBecomeFragile();
        if (_addForce != Vector3.zero)
        {
            Debug.Log("Add force!", this);
            Vector3 add;
            if (character.IsWalkingOnXZPlane)
            {
                // Gives -1 unless the zone lies at least 1 further along z: zone at 2 and
                // character at 0 gives 1, zone at 0.5 gives -1.
                float s = transform.position.z - character.transform.position.z < 1f ? -1f : 1f;
                character.ReleaseTorsoHeightLock();
                if (character.LockTorsoHeight) character.LockTorsoHeight!.ReleaseZLock();
                add = new Vector3(_addForce.x, _addForce.y, s * _addForce.z);
                Debug.Log($"Add force {s * _addForce.z}", this);
            }
            else add = new Vector3(_addForce.x * character.FacingDirection, _addForce.y, _addForce.z);
            // Added to the velocity itself, so each body gains the same speed whatever its mass.
            foreach (var body in character.AllRigidbodies)
                if (body) body.velocity += add;
        }
        if (_addXTorque != 0f && !character.IsWalkingOnXZPlane && character.Torso)
            AddTorqueForTime.AddTorque(character.Torso.gameObject, TorqueAxis.Z, _addXTorque, 0.3f, 0f);
    }
}
