/*
 * Does its hitting in Start, with the unit and side that Setup stored, so Setup must run before
 * the first frame; Update then only counts down _life and destroys the object.
 */
using System.Collections.Generic;

/// <summary>A short-lived slash: when it first runs it hits every character of another side within range once.</summary>
public class DamageSlash : Behaviour
{
    public const int SlashLayers = 67072; // Player, Enemy and CollideWithOneWayPlatform

    public float _range = 1f;
    public float _damage = 1f;
    public float _knockForce = 5f;
    public float _explosionForce = 2f;
    public FactionType _faction = FactionType.Neutral;
    public Unit? _unit;
    public float _life = 0.4f;

    public void Setup(Unit unit)
    {
        _unit = unit;
        _faction = unit ? unit.Faction : FactionType.Neutral;
    }

    protected override void Start()
    {
        var hit = new List<Health>();
        var pos = transform.position;
        // The sign of the x scale gives the direction: a slash mirrored to scale -1 knocks with -1
        // * 5 = -5, to the left.
        var velocity = Vector3.right * transform.localScale.x * _knockForce;
        foreach (var c in Physics.OverlapSphere(pos, _range, SlashLayers))
        {
            var found = c.GetComponentInParent<Health>();
            if (!found || hit.Contains(found!)) continue;
            var h = found!;
            // A Health without a Unit has no side to compare, so it is hit too.
            if ((h.Unit && h.Unit.Faction == _faction)) continue;
            hit.Add(h);
            h.TakeDamage(new Damage(_unit, _damage, DamageType.Melee, null, pos, velocity, null, _explosionForce, null));
            if (_unit && _unit!.Movement) _unit.Movement.HasDealtDamageTo(h);
        }
    }

    protected override void Update()
    {
        _life -= Time.deltaTime;
        if (_life <= 0f) Destroy(gameObject);
    }
}
