/// <summary>
/// Fall damage: remembers the height of the ground the character last stood on, and when it lands more than
/// <see cref="maxFallHeight"/> lower at speed, hurts it and knocks its body up. Climbing and running down follow
/// the ground without counting as a fall.
/// </summary>
public class FallingDamager : Behaviour
{
    public const float SettleTime = 0.7f;
    public const float ProbeRadius = 0.2f;
    /// <summary>
    /// Must stay more than 1 longer than maxFallHeight. While the probe misses, the reference
    /// height is the centre of mass less 1 and flat ground is over 6.5 below that centre, so a long
    /// fall still measures above 5.5 when ground comes into reach.
    /// </summary>
    public const float ProbeLength = 6.5f;
    public const int GroundMask = 33024; // Ground and OneWayPlatform

    public float _lastGroundHeight;
    public CharacterMovement? _movement;
    public Unit? _unit;
    public float maxFallHeight = 5f;
    public ImpactSoundBank? _fallSounds;
    public float _startTime;
    public float _upwardKnockForceM = 1f;

    public float LastGroundHeight => _lastGroundHeight;

    protected override void Start()
    {
        _movement = GetComponent<CharacterMovement>();
        _unit = GetComponent<Unit>();
        _startTime = Time.time;
    }

    protected override void Update()
    {
        if (!_movement || !_movement!.Torso) return;
        var torso = _movement.Torso;
        bool hero = _unit && _unit!.Faction == FactionType.Hero;
        // A hero whose gravity is off keeps the old reference height untouched.
        if (hero && !torso.useGravity) return;
        float com = torso.worldCenterOfMass.y;
        // Keeps the reference with the body while it settles, so the drop after spawning is not
        // held against it.
        if (Time.time - _startTime < SettleTime)
        {
            _lastGroundHeight = com - 1f;
            return;
        }
        var from = torso.worldCenterOfMass + Vector3.up * ProbeRadius;
        if (!Physics.SphereCast(from, ProbeRadius, Vector3.down, out var hit, ProbeLength, GroundMask))
        {
            _lastGroundHeight = com - 1f;
            return;
        }
        float h = hit.point.y;
        if (_lastGroundHeight > h && (_movement.IsClimbingLadder() || _movement.IsRunning())) _lastGroundHeight = h;
        if (_lastGroundHeight > h + maxFallHeight)
        {
            float vy = torso.velocity.y;
            // Not landed yet, so the reference is kept for a later frame. Landing means the centre
            // of mass is within 0.75 of the ground, or within 1.1 when falling faster than 20,
            // since a fast body covers more distance per frame.
            if (hit.distance >= 0.75f && !(vy < -20f && hit.distance < 1.1f)) return;
            var health = _movement.Health;
            if (health && health!.IsAlive)
            {
                float e, amount;
                if (vy < -23f)
                {
                    _fallSounds.Play(transform.position, 23f);
                    e = 13f; amount = 6f;
                }
                else if (vy < -6f)
                {
                    _fallSounds.Play(transform.position, -vy);
                    e = 10f; amount = 4f;
                }
                else
                {
                    // A landing at 6 or slower does no harm but still ends the fall.
                    _lastGroundHeight = h;
                    return;
                }
                var velocity = e * _upwardKnockForceM * Vector3.up + torso.velocity.x * _upwardKnockForceM * Vector3.right;
                // A hero's damage is 1 in both speed tiers; the tier still decides the strength of
                // the knock.
                health.TakeDamage(new Damage(null, hero ? 1f : amount, DamageType.Melee, torso, hit.point, velocity, null, 3f, null));
            }
        }
        // Also reached after a damaging landing, so one fall is not charged twice.
        _lastGroundHeight = h;
    }
}
