using System.Collections;

/// <summary>
/// A hand-held weapon on a character's arm, shown and hidden by the character's weapon visibility. While shown it
/// aims the arm at the enemy chosen when it appeared (or holds it level), fires bursts of projectiles from its
/// muzzle, and as a melee weapon hits every enemy around its tip while the arm's damager is on and the arm is fast.
/// </summary>
public class Weapon : Behaviour
{
    public const float SightXDistance = 28f;
    public const float MeleeMinArmSpeed = 6f;

    private static readonly SphereSearch s_search = new(64);

    public Projectile? projectile;
    public Transform? firePoint;
    public float _fireRate;
    public int _ammoCount = 1;
    public EffectSoundBank? _fireSound;
    public bool _isMelee;
    public bool _automatticallyStartTargetting = true;
    public bool _targettingOn;
    public float _sightYDistance = 3f;
    public float _targettingForce;
    public Unit? _targetUnit;
    public CharacterMovement? _character;
    public Rigidbody? _armRigidbody;
    public float _screenshake = 0.3f;
    public bool _disableAfterFiring;
    public bool _alwaysFireAtTarget;
    public bool _spawnProjectileAtRotation;
    public bool _alwaysFireHorizontal;
    public DamageData? _meleeDamageData;
    public bool _multiMeleeHit;
    public float _multiMeleeHitRate = 0.25f;
    public bool _doesntNeedToBeFast;
    public float _multiMeleeHitCounter;
    public CollisionDamager? _armCollisionDamager;
    public bool _canDoSelfHarm;
    public float _projectileInitialOverlapRange = 0.2f;

    /// <summary>
    /// The arm's axis that the aiming couple turns towards the target: from the arm's centre towards the muzzle, in
    /// the arm's space (its up axis when the muzzle sits on the centre). Our arms hang with the fist along local -y.
    /// </summary>
    public Vector3 _aimAxis = Vector3.up;

    public bool IsTargetting => _targettingOn;
    public Unit? TargetUnit => _targetUnit ? _targetUnit : null;

    /// <summary>Raised for each shot once it is set up and has made its point-blank check.</summary>
    public event System.Action<Projectile>? Fired;

    Transform Muzzle => firePoint ? firePoint! : transform;

    protected override void Awake()
    {
        if (!_character) _character = GetComponentInParent<CharacterMovement>();
        if (!_armRigidbody) _armRigidbody = GetComponentInParent<Rigidbody>();
        if (!_armCollisionDamager) _armCollisionDamager = GetComponentInParent<CollisionDamager>();
        if (_armRigidbody)
        {
            var local = _armRigidbody!.transform.InverseTransformPoint(Muzzle.position);
            _aimAxis = local.sqrMagnitude > 1e-6f ? local.normalized : Vector3.up;
        }
    }

    protected override void Start()
    {
        if (!_character) return;
        var colours = _character!.GetComponentInChildren<CharacterColors>(true);
        if (colours) colours!.SetupColors(gameObject);
    }

    protected override void OnEnable()
    {
        if (!_character) return;
        var unit = _character!.GetComponent<Unit>();
        if (unit && UnitManager.HasInstance)
            _targetUnit = UnitManager.Instance.FindNearestEnemyUnit(unit!, _character.FacingDirection, SightXDistance, _sightYDistance);
        if (!_character.IsStunned) _targettingOn = _automatticallyStartTargetting;
        if (_isMelee)
        {
            _meleeDamageData = _character.GetDamageData();
            Debug.Log($"Enabled {name} melee data {(_meleeDamageData != null ? "True" : "False")}", this);
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (_targettingOn && _targettingForce > 0f && _armRigidbody) Aim(dt);
        if (_isMelee && _armCollisionDamager && _armCollisionDamager!.enabled) MeleeStep(dt);
    }

    void Aim(float dt)
    {
        var arm = _armRigidbody!;
        Vector3 force;
        float damping;
        if (_targetUnit)
        {
            var to = _targetUnit!.Position + Vector3.up * 0.42f - Muzzle.position;
            to.z = 0f;
            force = _targettingForce * to.normalized;
            damping = 5f;
        }
        else
        {
            int facing = _character ? _character!.FacingDirection : 1;
            force = 0.4f * _targettingForce * Vector3.right * facing;
            damping = 3f;
        }
        var t = arm.transform;
        arm.AddForceAtPosition(force * dt, t.TransformPoint(_aimAxis), ForceMode.Impulse);
        arm.AddForceAtPosition(-force * dt, t.TransformPoint(-_aimAxis), ForceMode.Impulse);
        arm.angularVelocity *= 1f - damping * dt;
    }

    void MeleeStep(float dt)
    {
        var damager = _armCollisionDamager!;
        bool fast = _doesntNeedToBeFast || (_armRigidbody && _armRigidbody!.velocity.magnitude > MeleeMinArmSpeed);
        if (fast && _meleeDamageData != null)
        {
            Debug.Log($"attacking {name} melee data True", this);
            var unit = _character ? _character!.GetComponent<Unit>() : null;
            bool hero = unit && unit!.Faction == FactionType.Hero;
            int mask = hero ? LayerMasks.Enemy : LayerMasks.Player;
            var point = Muzzle.position;
            // a fast swing searches every step: into a kept buffer
            using var found = s_search.Find(point, _meleeDamageData.range, mask);
            foreach (var c in found)
            {
                var h = c.GetComponentInParent<Health>();
                if (!h || !h!.Unit) continue;
                if (unit && h.Unit.Faction == unit!.Faction) continue;
                if (damager.HasAlreadyHit(h)) continue;
                damager.TryDamageEnemy(point, c, h);
            }
        }
        if (_multiMeleeHit)
        {
            _multiMeleeHitCounter += dt;
            if (_multiMeleeHitCounter >= _multiMeleeHitRate)
            {
                _multiMeleeHitCounter -= _multiMeleeHitRate * (0.85f + 0.3f * Random.value);
                damager.ClearAlreadyHits();
            }
        }
    }

    /// <summary>Fires the weapon for the character: a burst of shots, or only the fire sound without a projectile.</summary>
    public void Fire(CharacterMovement character)
    {
        if (projectile) StartCoroutine(FireGun(character, _ammoCount));
        else _fireSound.Play(transform.position);
    }

    /// <summary>The burst: <paramref name="fireCount"/> shots, <see cref="_fireRate"/> seconds apart on the game clock.</summary>
    public IEnumerator FireGun(CharacterMovement character, int fireCount)
    {
        while (fireCount > 0)
        {
            var muzzle = Muzzle;
            int facing = character ? character.FacingDirection : 1;
            Quaternion rotation;
            if (_alwaysFireAtTarget && _targetUnit && !_alwaysFireHorizontal)
                rotation = Quaternion.LookRotation(_targetUnit!.Position + Vector3.up * 0.3f - muzzle.position, Vector3.up);
            else if (_alwaysFireAtTarget || _alwaysFireHorizontal)
                rotation = Quaternion.LookRotation(Vector3.right * facing, Vector3.up);
            else
                rotation = muzzle.rotation;

            var shot = Instantiate(projectile!, muzzle.position, rotation);
            var breakable = shot.GetComponent<BreakableProp>();
            if (breakable) breakable!.SetUp(character);

            if (character && character.IsStunned && UnitManager.HasInstance)
            {
                var hero = UnitManager.Instance.GetHero();
                if (hero) character = hero!.Movement;
            }

            shot.Setup(character);
            if (_spawnProjectileAtRotation) shot.transform.rotation = muzzle.rotation;
            if (_canDoSelfHarm) shot.ReverseFaction();

            if (_projectileInitialOverlapRange > 0.21f)
            {
                var back = muzzle.forward * 0.2f;
                shot.transform.position -= back;
                shot.CheckCurrentPositionForEnemies(0.2f);
                shot.transform.position += back;
                if (!shot.HasHitSomething) shot.CheckCurrentPositionForEnemies(0.2f);
            }
            else shot.CheckCurrentPositionForEnemies(0.2f);
            Fired?.Invoke(shot);

            fireCount--;
            _fireSound.Play(transform.position);
            if (_screenshake > 0f && CameraShake.HasInstance) CameraShake.Instance.ShakeRumble(0.18f, _screenshake, 1f, 1f);
            if (fireCount == 0 && _disableAfterFiring)
            {
                gameObject.SetActive(false);
                yield break;
            }
            yield return new WaitForSeconds(_fireRate);
        }
    }

    public void StartTargetting() => _targettingOn = true;

    public void StopTargetting() => _targettingOn = false;
}
