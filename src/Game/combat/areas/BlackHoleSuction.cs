/*
 * Works on the physics step: Start notes the first hero's floor, then each FixedUpdate hands the
 * hole's x and y to SuckEnemies. That first pulls the characters already in alreadyHitHealths and
 * only then searches for new ones, so a fresh catch is hit at once and feels the steady pull from
 * the next step. Nothing leaves the list while the hole lasts, so a caught enemy is pulled however
 * far it drifts, and OnDestroy uses the same list to give gravity back.
 */
using System.Collections.Generic;

/// <summary>
/// A black hole: it catches the enemies near it on the first hero's floor, switches off their gravity, and keeps
/// pulling and tumbling them until it is destroyed; then they fall again with fragile heads.
/// </summary>
public class BlackHoleSuction : Behaviour
{
    public const float Range = 4f;
    public const float Force = -5f;

    public List<Health> alreadyHitHealths = new();
    public int floor;

    static CharacterMovement? FirstHero() =>
        UnitManager.HasInstance && UnitManager.Instance.GetHero() is { } hero && hero ? hero.Movement : null;

    // made with the hole: the enemies it catches come in later steps
    protected override void Awake() => alreadyHitHealths.EnsureCapacity(8);

    protected override void Start()
    {
        var hero = UnitManager.HasInstance ? UnitManager.Instance.GetHero() : null;
        floor = hero ? hero!.Floor : 0;
    }

    protected override void FixedUpdate()
    {
        var p = transform.position;
        SuckEnemies(FirstHero(), new Vector3(p.x, p.y, 0f), Range, Force);
    }

    static Vector3 Planar(Vector3 v) => new(v.x, v.y, 0f);

    // the hole pulls every step while it lasts
    private static readonly SphereSearch s_search = new(32);

    public void SuckEnemies(CharacterMovement? character, Vector3 point, float range, float force)
    {
        float dt = Time.fixedDeltaTime;
        foreach (var h in alreadyHitHealths)
        {
            if (!h) continue;
            var m = h.GetComponent<CharacterMovement>();
            if (!m || !m!.Torso) continue;
            var d = Planar(m.Torso.worldCenterOfMass - point);
            // Points from the hole to the torso, so the negative factors below pull inwards; the
            // positive one pushes a living enemy's head outwards, and the opposed pushes tumble
            // the body.
            var n = d.normalized;
            foreach (var b in m.AllRigidbodies)
                if (b) b.AddForce(-0.1f * n, ForceMode.VelocityChange);
            Push(m.Torso, -1.2f * n, new Vector3(0f, 0f, 2f));
            Push(m._leftArm, -1.2f * n, Vector3.up);
            Push(m._rightArm, -1.2f * n, Vector3.up);
            Push(m._leftLeg, -n, Vector3.up);
            Push(m._rightLeg, -n, Vector3.up);
            if (h.IsAlive) Push(m._head, 0.5f * n, Vector3.up);
            m.SlowMovement(4f * dt);
            if (h.IsAlive && !m.IsStunned && Mathf.Abs(d.x) < 1.3f) m.StartPanicking(true, 1f);
        }
        using var near = s_search.Find(point, range, LayerMasks.Enemy);
        foreach (var c in near)
        {
            var found = c.GetComponentInParent<Health>();
            // An enemy may have several colliders in range; the list lets only the first count,
            // and keeps later steps from hitting it again.
            if (!found || alreadyHitHealths.Contains(found!)) continue;
            var h = found!;
            if (character && h.gameObject == character!.gameObject) continue;
            if (!h.Unit || h.Unit.Floor != floor) continue;
            alreadyHitHealths.Add(h);
            var m = h.GetComponent<CharacterMovement>();
            var bodies = m ? m!.AllRigidbodies : (IReadOnlyList<Rigidbody>)h.GetComponentsInChildren<Rigidbody>();
            foreach (var b in bodies)
                if (b) b.useGravity = false;
            var com = m && m!.Torso ? m.Torso.worldCenterOfMass : h.transform.position;
            float dx = com.x - point.x, dy = com.y - point.y;
            // With force -5 an enemy 1 to the right gets -1 * 1 * 2 = -2, towards the hole; at 3
            // to the right, beyond 0.6 * 4 = 2.4, it gets -1.
            float vx = Sign(force) * Sign(dx) * (Mathf.Abs(dx) < 0.6f * range ? 2f : 1f);
            h.TakeDamage(new Damage(character ? character!.GetComponent<Unit>() : null, 0f, DamageType.Force, null, point,
                new Vector3(vx, dy + 2f, 0f), null, force, null));
        }
    }

    /// <summary>
    /// Zero counts as positive, so an enemy exactly in line with the hole still gets a sideways
    /// push.
    /// </summary>
    static float Sign(float v) => v >= 0f ? 1f : -1f;

    static void Push(Rigidbody? body, Vector3 velocityChange, Vector3 localPoint)
    {
        if (!body) return;
        // Multiplied by mass because an impulse is divided by it: light and heavy limbs gain the
        // same speed, and a point away from the centre of mass adds spin.
        body!.AddForceAtPosition(velocityChange * body.mass, body.transform.TransformPoint(localPoint), ForceMode.Impulse);
    }

    protected override void OnDestroy()
    {
        foreach (var h in alreadyHitHealths)
        {
            if (!h) continue;
            var m = h.GetComponent<CharacterMovement>();
            if (!m) continue;
            foreach (var b in m!.AllRigidbodies)
                if (b) b.useGravity = true;
            m.HeadBecomeFragile();
        }
    }
}
