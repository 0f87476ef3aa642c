using System.Collections;
using System.Collections.Generic;

/// <summary>
/// A blast where a grenade or similar shot ended. All its damage happens in <see cref="Setup"/>: an inner pass over
/// the characters within <see cref="_range"/>, then a wider knock pass that hits the rest with the weaker kind and
/// throws loose bodies about. Ground between the blast and a character covers it. A light flashes, then it goes.
/// </summary>
public class Explosion : Behaviour
{
    public const int DamageLayers = 1536; // Player and Enemy
    public const int KnockLayers = 1793;  // Default, Ground, Player and Enemy

    public DamageData? _damage;
    public float _range = 3f;
    public float _knockRange = 5f;
    public DamageData? _knockDamage;
    public EffectSoundBank? _explosionSound;
    public EffectSoundBank? _bodyImpactSound;
    public FactionType _faction = FactionType.Neutral;
    public Unit? _unit;
    public List<Health> _alreadyHitHealths = new();
    public List<Rigidbody> _alreadyHitBodies = new();
    public Light? _explosionLight;
    public float _totalTime = 1f;
    public Transform? _particles;

    /// <summary>Instantiates an explosion template unrotated at the position and sets it off for the character.</summary>
    public static Explosion Spawn(Explosion template, Vector3 position, CharacterMovement? character)
    {
        var e = Instantiate(template, position, Quaternion.identity);
        e.Setup(character);
        return e;
    }

    protected override void Awake()
    {
        if (_particles && _particles!.IsChildOf(transform))
        {
            _particles.SetParent(null, true);
            Destroy(_particles.gameObject, 2f);
        }
    }

    protected override void Start()
    {
        StartCoroutine(DisableLights());
        Invoke(nameof(Die), _totalTime);
    }

    /// <summary>Sets the blast off for the character who caused it: sound, damage pass, knock pass.</summary>
    public void Setup(CharacterMovement? character)
    {
        _unit = character ? character!.GetComponent<Unit>() : null;
        _faction = _unit ? _unit!.Faction : FactionType.Neutral;
        var pos = transform.position;
        _explosionSound.Play(pos);
        if (_damage != null) DealDamageToAll(Physics.OverlapSphere(pos, _range, DamageLayers), _damage);
        if (_knockDamage != null) DealDamageToAll(Physics.OverlapSphere(pos, _knockRange, KnockLayers), _knockDamage);
    }

    /// <summary>One pass: characters of other sides not yet handled, glass panes, and loose bodies.</summary>
    public void DealDamageToAll(Collider[] colliders, DamageData damage)
    {
        var pos = transform.position;
        var flat = new Vector3(pos.x, pos.y, 0f);
        foreach (var c in colliders)
        {
            if (!enabled) continue;
            var h = c.GetComponentInParent<Health>();
            if (h)
            {
                if ((h!.Unit && h.Unit.Faction == _faction) || _alreadyHitHealths.Contains(h)) continue;
                if (h.IsAlive)
                {
                    if (CameraShake.HasInstance) CameraShake.Instance.ShakeRumble(0.26f, 0.5f, 1f, 1f);
                    if (damage.causeStutter && TimeManager.HasInstance) TimeManager.Instance.Stutter();
                }
                damage.dealDamageToBodySound.Play(pos);
                Debug.Log($"Deal damage {h.gameObject.name}  {damage.damageType}", this);
                var target = h.Unit ? h.Unit.Position : h.transform.position;
                var to = target - flat;
                if (!Physics.Raycast(flat, to.normalized, to.magnitude, LayerMasks.Ground)) TryDealDamage(null, h, null, damage);
                _alreadyHitHealths.Add(h);
                continue;
            }
            var glass = c.GetComponent<GlassShatter>();
            if (glass)
            {
                int s = c.transform.position.x - pos.x >= 0f ? 1 : -1;
                glass!.TakeDamage(new Damage(_unit, damage.GetDamage(0), damage.damageType, null, pos,
                    transform.forward * damage.velocitySpeedM + damage.GetExtraForce(s, s, 0), null, damage.explosionForce, null));
                continue;
            }
            var body = c.GetComponentInParent<Rigidbody>();
            if (body && !_alreadyHitBodies.Contains(body!))
            {
                var com = body!.worldCenterOfMass;
                var to = new Vector3(com.x, com.y, 0f) - flat;
                if (!Physics.Raycast(flat, to.normalized, to.magnitude, LayerMasks.Ground)) _alreadyHitBodies.Add(body);
                TryDealDamage(body, damage);
            }
        }
    }

    int PlayerNumber(DamageData damage) =>
        damage.isHeroDamage && _unit ? CombatPlayers.NumberOf(_unit!.GetComponentInParent<PlayerInput>()) : 0;

    /// <summary>Damages one character; <paramref name="c"/> is unused and <paramref name="collision"/> may be none.</summary>
    public void TryDealDamage(Collider? c, Health h, Collision? collision, DamageData damage)
    {
        int p = PlayerNumber(damage);
        var pos = transform.position;
        var victim = h.Unit ? h.Unit.Position : h.transform.position;
        int s = victim.x - pos.x >= 0f ? 1 : -1;
        h.TakeDamage(new Damage(_unit, damage.GetDamage(p), damage.damageType, collision?.rigidbody, pos,
            damage.GetExtraForce(s, s, p), null, damage.explosionForce, damage));
        if (_unit && _unit!.Movement) _unit.Movement.HasDealtDamageTo(h);
        _bodyImpactSound.Play(pos);
    }

    /// <summary>Knocks one loose body away from the blast.</summary>
    public void TryDealDamage(Rigidbody body, DamageData damage) =>
        body.AddExplosionForce(3f * damage.explosionForce, transform.position, _knockRange + 1f, 0.6f, ForceMode.Impulse);

    /// <summary>The flash: full light for 0.1 s, dim for 0.25 s, then off (real time, so it ends while paused).</summary>
    public IEnumerator DisableLights()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        if (_explosionLight) _explosionLight!.intensity = 1f;
        yield return new WaitForSecondsRealtime(0.25f);
        if (_explosionLight) _explosionLight!.enabled = false;
    }

    public void Die() => Destroy(gameObject);
}
