/*
 * Carries a shot from firing to its end. Setup gives it velocity, look and side, and FixedUpdate
 * then holds its speed and counts down its life. Contacts arrive from the collision callbacks,
 * from HandleLastingContact or from the point-blank search, and a hit on a victim goes first to
 * TryDealDamage for the harm and then to DealWithCollision for what becomes of the shot. The hit
 * list and the two contact times decide whether a contact counts, while _ended and the enabled
 * flag shut out later ones.
 */
using System.Collections.Generic;

/// <summary>
/// A flying shot with its own body (bullet, staple, star, knife, mug, grenade, glue...). It fights for the side of
/// whoever fired it: on touching a victim it deals its damage kind, then bounces, passes through, ends (leaving
/// what it spawns or an explosion), embeds itself on a spring joint, or flies on.
/// </summary>
public class Projectile : Behaviour
{
    /// <summary>
    /// Applies to shots that do not end on collision: at this speed or below their contacts are
    /// ignored, so one that has come nearly to rest does no harm.
    /// </summary>
    public const float MinSpeedForContacts = 6f;
    public const float BounceRecheckTime = 0.1f;

    public Rigidbody? _rb;
    public float _speed = 200f;
    /// <summary>
    /// Rewrites the velocity along the shot's forward on each physics step, so gravity or a bounce
    /// alters the path only if the body turns as well.
    /// </summary>
    public bool _maintainSpeed = true;
    public bool _setSpeedInitially = true;
    public bool _useRotationToCalculateVelocity = true;
    public bool _setRotationInitially = true;
    public float _additionYStartingVelocity;
    public float _additionZStartingAngularVelocity;
    public Material? heroMaterial, enemyMaterial, neutralMaterial;
    public DamageData? _damage;
    public EffectSoundBank? _bodyImpactSound;
    public EffectSoundBank? _wallImpactSound;
    public FactionType _faction = FactionType.Neutral;
    public Unit? _unit;
    public float _life = 2.5f;
    /// <summary>
    /// Velocity as of the latest physics step, before a collision has changed it; contacts use it
    /// for the speed check, the sparks and the push on props.
    /// </summary>
    public Vector3 _lastVelocity;
    public bool _destroyOnCollision = true;
    public bool _onlyCollideWithFloor;
    /// <summary>
    /// Bounces left; it counts down, while _originalGroundBounces keeps the starting number so that
    /// rechecks go on after the last bounce is spent.
    /// </summary>
    public int _groundBounces;
    public int _originalGroundBounces;
    /// <summary>
    /// Victims the shot may still pass through. Going on to another needs _disableOnCollision off,
    /// since the first damaging hit otherwise disables the component.
    /// </summary>
    public int _enemyHits;
    public bool _damageInRadius;
    public GameObject? _spawnOnDestroy;
    public Explosion? _spawnExplosionGroundOnDestroy;
    public Explosion? _spawnExplosionAirOnDestroy;
    public float _explosionAirHeight = 1.5f;
    public GameObject? _spawnOnEmbed;
    public GameObject? _deparentOnDestroy;
    public bool _disableOnCollision = true;
    public bool _embedOnCollision;
    public float _embeddedDistance = 0.15f;
    public float _embeddedForce = 50f;
    public FollowTransform? _follower;
    /// <summary>
    /// Time of the latest damaging hit, with 0 meaning none yet; ground contacts are timed
    /// separately.
    /// </summary>
    public float _lastCollisionTime;
    public List<Health> _alreadyHitHealths = new();
    public bool _canHitMultipleTimes;
    public float _multiHitRate = 0.2f;
    public float _multiHitCounter;
    public float _collisionRate = 0.2f;
    public bool _causeStickiness;
    public bool _lockRotationInitially;

    /// <summary>
    /// Set as soon as End begins, so a second collider touched in the same step cannot end the shot
    /// twice.
    /// </summary>
    bool _ended;
    float _lastGroundContactTime = -1f;

    public bool HasHitSomething => _lastCollisionTime > 0.1f;
    public FactionType Faction => _faction;
    public Unit? Shooter => _unit ? _unit : null;
    /// <summary>True once the shot has ended (destroyed on a final hit); it then takes no more hits.</summary>
    public bool HasEnded => _ended;

    protected override void Awake()
    {
        if (!_rb) _rb = GetComponent<Rigidbody>();
        _originalGroundBounces = _groundBounces;
        // a shot made from its template gets the list with no room; its first hit comes in a later frame
        _alreadyHitHealths.EnsureCapacity(4);
    }

    /// <summary>Prepares a fresh shot for its shooter: on the play plane, flying, coloured and on the shooter's side.</summary>
    public void Setup(CharacterMovement? character)
    {
        var p = transform.position;
        transform.position = new Vector3(p.x, p.y, 0f);
        // Has to come before the velocity is worked out, because that is taken from the forward
        // direction.
        if (_setRotationInitially) FlattenForward();
        // Without a character the shot is treated as facing right.
        int facing = character ? character!.FacingDirection : 1;
        if (_rb)
        {
            if (_setSpeedInitially)
            {
                Vector3 v;
                if (_useRotationToCalculateVelocity)
                {
                    var f = transform.forward;
                    f.z = 0f;
                    v = f.normalized * _speed;
                }
                else v = Vector3.right * facing * _speed;
                // The extra lift comes on top of _speed and lasts only where _maintainSpeed is
                // off, as FixedUpdate otherwise overwrites it.
                _rb!.velocity = v + _additionYStartingVelocity * Vector3.up;
            }
            _rb!.angularVelocity += Vector3.forward * (_additionZStartingAngularVelocity * facing);
        }
        var unit = character ? character!.GetComponent<Unit>() : null;
        var faction = unit ? unit!.Faction : FactionType.Neutral;
        // A shot with neither a hero nor an enemy material keeps the look of its template.
        if (heroMaterial != null || enemyMaterial != null)
        {
            var m = faction switch { FactionType.Hero => heroMaterial, FactionType.Enemy => enemyMaterial, _ => neutralMaterial };
            foreach (var r in GetComponentsInChildren<Renderer>(true))
            {
                if (r.CompareTag(Tag.Decoration) || r.CompareTag(Tag.Weapon)) continue;
                r.sharedMaterial = m;
            }
        }
        _unit = unit;
        _faction = faction;
    }

    void FlattenForward()
    {
        var f = transform.forward;
        f.z = 0f;
        // A forward that points straight along z has nothing left once flattened, so there is no
        // heading to turn to and the rotation is kept.
        if (f.sqrMagnitude < 1e-10f) return;
        transform.rotation = Quaternion.LookRotation(f.normalized, Vector3.forward * 0f + Vector3.up);
    }

    protected override void Start()
    {
        // Repeated here so that a shot placed without a call to Setup is flattened too.
        if (_setRotationInitially) FlattenForward();
        // Adds to the constraints already set on the body; Embed later clears them all.
        if (_lockRotationInitially && _rb) _rb!.constraints |= RigidbodyConstraints.FreezeRotation;
        var c = GetComponentInChildren<Collider>(true);
        if (c) c!.enabled = true;
    }

    /// <summary>Turns the shot against its own side: an enemy's shot becomes a hero's and any other an enemy's.</summary>
    public void ReverseFaction() => _faction = _faction == FactionType.Enemy ? FactionType.Hero : FactionType.Enemy;

    /// <summary>A victim: another side's unit, or an enemy that is not the shooter (enemy fire hurts other enemies).</summary>
    public bool IsValidVictim(Health? h)
    {
        if (!h || !h!.Unit) return false;
        var u = h.Unit;
        // The side is read at the moment of contact, so after ReverseFaction an enemy's shot can
        // hit the enemy who fired it, while a hero's own shot passes over heroes.
        return u.Faction != _faction || (u.Faction == FactionType.Enemy && u != Shooter);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (_rb)
        {
            if (_maintainSpeed) _rb!.velocity = transform.forward * _speed;
            _lastVelocity = _rb!.velocity;
        }
        _life -= dt;
        if (_life <= 0f) Destroy(gameObject);
        if (_canHitMultipleTimes)
        {
            _multiHitCounter += dt;
            if (_multiHitCounter > _multiHitRate)
            {
                // Subtracting the rate instead of zeroing the counter carries the remainder over,
                // so the average interval holds when the rate is no multiple of the physics step.
                _multiHitCounter -= _multiHitRate;
                // Forgetting the victims lets the same ones be hit again; contacts remain subject
                // to _collisionRate.
                _alreadyHitHealths.Clear();
            }
        }
    }

    /// <summary>Looks for victims around the shot where it is, so a shot fired point-blank still hits.</summary>
    public void CheckCurrentPositionForEnemies(float range)
    {
        var pos = transform.position;
        foreach (var c in Physics.OverlapSphere(pos, range, LayerMasks.Default | LayerMasks.Player | LayerMasks.Enemy))
        {
            // Checked again for each collider, because the hit just handled may have disabled or
            // ended the shot.
            if (!enabled || _ended) break;
            var h = c.GetComponentInParent<Health>();
            if (!IsValidVictim(h)) continue;
            // There is no collision to pass on, so area damage is centred on the collider's own
            // position instead of a contact point.
            TryDealDamage(c, h!, null);
            DealWithCollision(c.ClosestPoint(pos), c, c.GetComponentInParent<Rigidbody>(), h);
        }
    }

    void OnCollisionEnter(Collision collision) => HandleContact(collision);

    void OnCollisionStay(Collision collision)
    {
        if (!IsDueForRecheck()) return;
        HandleContact(collision);
    }

    /// <summary>
    /// A body that keeps touching a bouncing shot counts again every 0.1 s: since the latest damaging hit and since
    /// the latest ground contact it dealt with, so a shot resting on the floor spends one bounce per 0.1 s rather
    /// than one per physics step.
    /// </summary>
    internal bool IsDueForRecheck() =>
        _originalGroundBounces > 0 && Time.time - Mathf.Max(_lastCollisionTime, _lastGroundContactTime) > BounceRecheckTime;

    /// <summary>A contact that goes on, as plain data: handled again when it is due.</summary>
    internal void HandleLastingContact(Collider c, Rigidbody? otherBody, Vector3 point, Vector3 normal)
    {
        if (IsDueForRecheck()) HandleContact(c, otherBody, point, normal, null);
    }

    /// <summary>One contact with another body: damage a victim, or bounce off or end on the ground.</summary>
    public void HandleContact(Collision collision) =>
        HandleContact(collision.collider, collision.rigidbody, collision.contactCount > 0 ? collision.GetContact(0).point : transform.position,
            collision.contactCount > 0 ? collision.GetContact(0).normal : Vector3.zero, collision);

    internal void HandleContact(Collider c, Rigidbody? otherBody, Vector3 point, Vector3 normal, Collision? collision)
    {
        if (!enabled || _ended) return;
        // the rate counts from the latest damaging hit; before any hit every contact counts, even early in a level
        if (_lastCollisionTime > 0f && Time.time - _lastCollisionTime <= _collisionRate) return;
        if (!_destroyOnCollision && _lastVelocity.magnitude <= MinSpeedForContacts) return;
        // Accepts surfaces that face upward enough: a 45 degree slope has a normal y of about 0.71
        // and passes, a wall has 0 and fails. A collision without contact points comes with a zero
        // normal and is rejected too.
        if (_onlyCollideWithFloor && !(normal.y > 0.3f)) return;
        if (EffectsController.HasInstance)
            EffectsController.Instance.MakeSparks(transform, Vector3.zero, -0.25f * _lastVelocity, 10, 0.5f, _faction);
        var h = c.GetComponentInParent<Health>();
        if (IsValidVictim(h) && !_alreadyHitHealths.Contains(h!))
        {
            TryDealDamage(c, h!, collision, otherBody, point);
            DealWithCollision(point, c, otherBody, h);
        }
        else if (c.gameObject.layer == Layer.Ground)
        {
            // Kept apart from _lastCollisionTime so that touching ground neither holds back the
            // next damaging hit nor makes HasHitSomething true.
            _lastGroundContactTime = Time.time;
            _wallImpactSound.Play(transform.position);
            DealWithCollision(point, c, otherBody, null);
        }
        // Runs whatever the branches above did, even if this contact has just ended the shot, so
        // props that are neither victims nor ground are damaged as well. At a speed of 200 the
        // push is 26.
        var prop = c.GetComponentInParent<IDamageableProp>();
        prop?.TakeDamage(new Damage(_unit, 1f, DamageType.Bullet, otherBody, point, 0.13f * _lastVelocity, _rb, 1f, null));
    }

    int ShooterPlayerNumber()
    {
        // Number 0 serves for damage that is not a hero's and for a shot without a shooter.
        if (_damage == null || !_damage.isHeroDamage || !_unit) return 0;
        return CombatPlayers.NumberOf(_unit!.GetComponentInParent<PlayerInput>());
    }

    /// <summary>
    /// Callers must have checked that _damage is set.
    /// </summary>
    Damage MakeDamage(Rigidbody? damaged, int player)
    {
        var kind = _damage!;
        float vx = _rb ? _rb!.velocity.x : _lastVelocity.x;
        int s = vx >= 0f ? 1 : -1;
        // The push uses the shot's direction and nominal _speed, not its present velocity, so a
        // slowed shot pushes as hard as a fresh one; the present velocity only gives the sign for
        // the extra force.
        var velocity = transform.forward * _speed * kind.velocitySpeedM + kind.GetExtraForce(s, s, player);
        return new Damage(_unit, kind.GetDamage(player), kind.damageType, damaged, transform.position, velocity, _rb,
            kind.explosionForce, kind);
    }

    /// <summary>Damages one victim (and, with area damage, the enemies around the contact), then makes parts sticky.</summary>
    public void TryDealDamage(Collider c, Health h, Collision? collision) =>
        TryDealDamage(c, h, collision, collision?.rigidbody,
            collision != null && collision.contactCount > 0 ? collision.GetContact(0).point : c.transform.position);

    void TryDealDamage(Collider c, Health h, Collision? collision, Rigidbody? damaged, Vector3 contactPoint)
    {
        // Recorded before any damage is dealt, so the area pass below skips the direct victim.
        _alreadyHitHealths.Add(h);
        int player = ShooterPlayerNumber();
        bool withContact = collision != null || damaged;
        if (_damage != null)
        {
            if (_damage.isHeroDamage && ComboManager.HasInstance)
            {
                var counter = ComboManager.Instance.GetCounter(player);
                // Counted once per direct hit; further victims of the area damage do not add to
                // the combo.
                if (counter) counter!.IncreaseComboCount(1);
            }
            h.TakeDamage(MakeDamage(damaged, player));
            if (_damageInRadius)
            {
                var centre = withContact ? contactPoint : c.transform.position;
                // The vector holds half sizes, so the box is 3.6 wide, 2 high and 10 deep around
                // the contact.
                foreach (var other in Physics.OverlapBox(centre, new Vector3(1.8f, 1f, 5f), Quaternion.identity, LayerMasks.Enemy))
                {
                    var oh = other.GetComponentInParent<Health>();
                    if (!oh || _alreadyHitHealths.Contains(oh!)) continue;
                    _alreadyHitHealths.Add(oh!);
                    oh!.TakeDamage(MakeDamage(damaged, player));
                }
            }
        }
        if (_unit && _unit!.Movement) _unit.Movement.HasDealtDamageTo(h);
        // Stops further contacts and FixedUpdate, and with it the life countdown. The callers
        // still go on to DealWithCollision, which does not look at this flag.
        if (_disableOnCollision) enabled = false;
        _lastCollisionTime = Time.time;
        _bodyImpactSound.Play(transform.position);
        if (_causeStickiness)
        {
            Debug.Log("Cause stickiness ", this);
            if (!withContact)
            {
                var part = c.GetComponentInParent<ConsiderStickingBodyPart>();
                if (part) part!.GuaranteeSticking();
            }
            else
            {
                // With a contact, both the body that was struck and enemy parts within 0.3 of the
                // point are made sticky; without one, just the part owning the collider is.
                var part = damaged ? damaged!.GetComponent<ConsiderStickingBodyPart>() : null;
                if (part) part!.GuaranteeSticking();
                foreach (var near in Physics.OverlapSphere(contactPoint, 0.3f, LayerMasks.Enemy))
                {
                    var p = near.GetComponentInParent<ConsiderStickingBodyPart>();
                    if (p) p!.GuaranteeSticking();
                }
            }
        }
    }

    /// <summary>After a hit: bounce, pass through, end, or embed in what was hit.</summary>
    public void DealWithCollision(Vector3 point, Collider c, Rigidbody? otherBody, Health? h)
    {
        if (_ended) return;
        if (_destroyOnCollision)
        {
            // The bounce itself is left to the physics; this only spends one. With _groundBounces
            // at 2, two contacts are survived and the third ends the shot. Anything with a Health
            // never uses up a bounce.
            if (_groundBounces > 0 && !h) { _groundBounces--; return; }
            if (_enemyHits > 0 && h)
            {
                // passing through: the victim's body no longer stops the shot, so it flies on to the next one
                _enemyHits--;
                IgnoreColliderGroups.IgnoreColliders(GetComponentsInChildren<Collider>(true), h!.GetComponentsInChildren<Collider>(true), true);
                return;
            }
            End();
        }
        else if (_embedOnCollision) Embed(point, c, otherBody, h);
    }

    void End()
    {
        _ended = true;
        // What is spawned or detached goes under the shot's parent, not the shot, so it outlives
        // it.
        var parent = transform.parent;
        if (_spawnOnDestroy) Instantiate(_spawnOnDestroy!, transform.position + Vector3.up * 0.25f, Quaternion.identity, parent);
        // Picks the explosion by height: with the default of 1.5, a shot 1 above the floor uses
        // the ground kind and one 2 above it the air kind. If the chosen one is unset there is no
        // explosion.
        bool nearGround = Physics.Raycast(transform.position, Vector3.down, _explosionAirHeight, LayerMasks.Ground | LayerMasks.Default);
        var explosion = nearGround ? _spawnExplosionGroundOnDestroy : _spawnExplosionAirOnDestroy;
        var shooter = _unit ? _unit!.Movement : null;
        if (explosion && EffectsController.HasInstance) EffectsController.Instance.SpawnExplosion(explosion!, transform.position, shooter);
        else if (explosion) Explosion.Spawn(explosion!, transform.position, shooter);
        if (_deparentOnDestroy)
        {
            // Must leave the shot before it is destroyed, or it would go with it; it then lasts 2
            // more seconds.
            _deparentOnDestroy!.transform.SetParent(parent, true);
            Destroy(_deparentOnDestroy, 2f);
        }
        Destroy(gameObject);
    }

    void Embed(Vector3 point, Collider c, Rigidbody? otherBody, Health? h)
    {
        if (_follower) _follower!.enabled = false;
        // Lifts any rotation lock so that the shot can swing on its joint.
        if (_rb) _rb!.constraints = RigidbodyConstraints.None;
        // Saved before the shot is turned: the pushes on the struck body follow the flight
        // direction, while the later force on the shot follows its new one.
        var forward = transform.forward;
        if (otherBody)
        {
            otherBody!.AddForceAtPosition(14f * forward, point, ForceMode.Impulse);
            AddForceForTime.AddForce(otherBody.gameObject, 5f * _embeddedForce * forward, 0.2f, true);
            var to = otherBody.worldCenterOfMass - transform.position;
            // Points the shot at the struck body's centre of mass; if the two positions coincide
            // there is no direction and the rotation stays.
            if (to.sqrMagnitude > 1e-10f) transform.rotation = Quaternion.LookRotation(to, Vector3.up);
            gameObject.AddComponent<DestroyWithOtherObject>().SetOtherObject(otherBody.gameObject);
        }
        if (_spawnOnEmbed) Instantiate(_spawnOnEmbed!, point, Quaternion.identity, transform.parent);
        AddForceForTime.AddForce(gameObject, 10f * transform.forward, 0.3f, true);
        foreach (var spin in GetComponentsInChildren<AutoRotate>(true))
        {
            spin.transform.localRotation = Quaternion.identity;
            Destroy(spin);
        }
        if (_rb)
        {
            var joint = gameObject.AddComponent<ConfigurableJoint>();
            joint.connectedBody = otherBody;
            // Turned off so that the anchor set below is used and not a computed one.
            joint.autoConfigureConnectedAnchor = false;
            // The anchor is in the connected body's local space, or in world space when there is
            // no body, as with static ground.
            joint.connectedAnchor = otherBody ? otherBody!.transform.InverseTransformPoint(point) : point;
            // Places the joint ahead of the shot's origin, so at 0.15 the origin rests that far
            // behind the contact point.
            joint.anchor = new Vector3(0f, 0f, _embeddedDistance);
            var drive = new JointDrive(200f, 2f, float.MaxValue);
            joint.xDrive = drive; joint.yDrive = drive; joint.zDrive = drive;
            joint.angularXDrive = drive; joint.angularYZDrive = drive;
            // On a body the position is locked and just the rotation springs; against the static
            // world the position is held by the springs too.
            if (otherBody)
            {
                joint.xMotion = ConfigurableJointMotion.Locked;
                joint.yMotion = ConfigurableJointMotion.Locked;
                joint.zMotion = ConfigurableJointMotion.Locked;
            }
        }
        // Collisions with whatever holds the shot are ignored, or the overlap would push it back
        // out. The cases go from the whole victim to the struck body, then to ground, where
        // colliders within 0.2 are included because neighbouring pieces may overlap the shot as
        // well.
        var mine = GetComponentsInChildren<Collider>(true);
        if (h)
        {
            h!.AddEmbeddedObject(gameObject);
            IgnoreColliderGroups.IgnoreColliders(mine, h.GetComponentsInChildren<Collider>(true), true);
        }
        else if (otherBody) IgnoreColliderGroups.IgnoreColliders(mine, otherBody!.GetComponentsInChildren<Collider>(true), true);
        else if (c && c.gameObject.layer == Layer.Ground)
            IgnoreColliderGroups.IgnoreColliders(mine, Physics.OverlapSphere(point, 0.2f, LayerMasks.Ground), true);
        else if (c) IgnoreColliderGroups.IgnoreColliders(mine, c.GetComponentsInChildren<Collider>(true), true);
        // Stops FixedUpdate from driving the velocity against the joint. That also halts the life
        // countdown, so the timed Destroy takes over with what is left: a shot with a life of 2.5
        // that flew for 0.5 s stays embedded for 2 s.
        enabled = false;
        if (_follower) Destroy(_follower!.gameObject, _life);
        Destroy(gameObject, _life);
    }
}
