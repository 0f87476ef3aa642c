/*
 * Carries out the area attacks of a special move, using physics searches around the character to
 * gather victims and loose bodies. An entry point checks Ready and any message data, looks up the
 * character's own unit, and gives up when something it needs is missing. Characters are hit
 * through their Health, often with zero damage whose velocity and explosion force do the pushing,
 * while loose things get forces directly on their rigidbodies. The shock wave and the levitation
 * hand their victim lists to coroutines that outlive the call, so these must cope with victims
 * destroyed in the meantime.
 */
using System.Collections;

/// <summary>
/// Special moves that act on the area around the character: pushes, pulls, the clap, the floor shock wave, the
/// levitation of a whole floor and the headache wave. Played by an enemy they work the same with the layers
/// exchanged: a hero's searches look at the enemies' layer, everyone else's at the players' layer.
/// </summary>
public partial class SendAnimationMessages
{
    /// <summary>The loud-mouth perk stretches a vocal push this much further...</summary>
    public const float LoudMouthRangeM = 1.6f;
    /// <summary>...and makes it this much harder.</summary>
    public const float LoudMouthPushM = 1.3f;
    /// <summary>The knocked victims of a shock wave are hit one by one, nearest first, this far apart in seconds.</summary>
    public const float ShockwaveHitInterval = 0.1f;
    /// <summary>Newcomers walking into a lasting levitation are looked for at most this often.</summary>
    public const float LevitateNewcomerInterval = 0.3f;

    /// <summary>
    /// False without a movement component, so TargetMask then falls back to the players' layer.
    /// </summary>
    bool IsHeroCharacter => _movement != null && _movement.IsHero;

    /// <summary>The layer a character's searches look at: the enemies' for a hero, the players' for anyone else.</summary>
    int TargetMask => IsHeroCharacter ? LayerMasks.Enemy : LayerMasks.Player;

    /// <summary>
    /// Layers searched for loose things. Plain scenery found there without a rigidbody is dropped
    /// by DistinctBodies.
    /// </summary>
    static int LooseObjectMask => LayerMasks.Default | LayerMasks.Ground;

    /// <summary>
    /// Looked up again at each use and null without a movement component, so callers test the
    /// result before they use it.
    /// </summary>
    Unit? OwnUnit => _movement != null && _movement.GetComponent<Unit>() is { } u ? u : null;

    /// <summary>
    /// Takes the collider's attached body, else looks for one on its parents; null when there is
    /// none, as with fixed scenery.
    /// </summary>
    static Rigidbody? BodyOf(Collider c) => c.attachedRigidbody ?? c.GetComponentInParent<Rigidbody>();

    /// <summary>
    /// Replaces x and keeps the authored y and z, so a vector from the move data can take its
    /// sideways part from the knock direction.
    /// </summary>
    static Vector3 WithX(Vector3 v, float x) => new(x, v.y, v.z);

    /// <summary>The distinct bodies above the colliders, in the order found.</summary>
    static List<Rigidbody> DistinctBodies(Collider[] colliders)
    {
        var bodies = new List<Rigidbody>(colliders.Length);
        foreach (var c in colliders)
        {
            if (c == null) continue;
            var rb = BodyOf(c);
            // Several colliders can share one body. Without the Contains test a body with three
            // colliders would get the caller's impulse three times.
            if (rb != null && !bodies.Contains(rb)) bodies.Add(rb);
        }
        return bodies;
    }

    // ----- push -----

    public void ForcePush(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            Debug.LogError("Force push, null data " + CurrentMoveName, this);
            return;
        }
        var m = _movement!;
        // The perk counts for a hero's vocal push alone. HasInstance is tested before Instance is
        // touched, and without a manager both factors stay 1.
        bool loudMouth = m.IsHero && data.isVocalEffect && PassiveManager.HasInstance && PassiveManager.Instance.HasLoudMouth(m.PlayerNumber);
        float rangeM = loudMouth ? LoudMouthRangeM : 1f;
        float pushM = loudMouth ? LoudMouthPushM : 1f;
        // A range of 2 becomes 3.2 and a force of 5 becomes 6.5 with the perk. The speed is handed
        // on unscaled as the explosion force.
        ForcePush(data.range * rangeM, data.force * pushM, data.speed);
    }

    /// <summary>
    /// Knocks every character of another side in a box in front of the head: a harmless force hit whose velocity
    /// (authored facing +x) and explosion force carry the push.
    /// </summary>
    public void ForcePush(float range, Vector3 velocity, float explosionForce)
    {
        if (!Ready) return;
        var m = _movement!;
        var unit = OwnUnit;
        if (m.Head == null || unit == null || !UnitManager.HasInstance) return;
        var p = m.Head.worldCenterOfMass + X * (range / 2f);
        // OverlapBox takes half extents: a range of 3 gives a box 3 long, 2 high and 4 deep.
        var colliders = Physics.OverlapBox(p, new Vector3(range / 2f, 1f, 2f), Quaternion.identity, TargetMask);
        var push = Mirror(velocity);
        foreach (var health in UnitManager.Instance.GetAllEnemyHealthsInColliders(colliders, unit))
            health.TakeDamage(new Damage(unit, 0f, DamageType.Force, m.Torso, p, push, null, explosionForce, null));
    }

    // ----- suction -----

    public void ForceSuction(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var m = _movement!;
        var unit = OwnUnit;
        if (m.Torso == null || unit == null) return;
        var c = m.Torso.worldCenterOfMass;
        // A hero's suction searches the enemies' layer alone. Anyone else searches both layers, so
        // that with the special effect it can drag its own side along too; the faction test below
        // sorts out the rest.
        int mask = m.IsHero ? LayerMasks.Enemy : LayerMasks.Player | LayerMasks.Enemy;
        var colliders = Physics.OverlapBox(c, new Vector3(data.range / 2f, 2.2f, 2f), Quaternion.identity, mask);
        var hurt = new List<Health>(8);
        // The search box sits around the torso, but the pull goes towards the head plus the
        // authored offset, or towards the torso when there is no head.
        var centre = (m.Head != null ? m.Head.worldCenterOfMass : c) + data.offset;
        foreach (var collider in colliders)
        {
            if (collider == null) continue;
            var health = collider.GetComponentInParent<Health>();
            if (health == null || health.Unit == null) continue;
            if (health.Unit.Faction == unit.Faction && !data.specialEffect) continue;
            // The box is 4.4 high and can reach into a neighbouring storey, so victims on another
            // floor are dropped here.
            if (health.Unit.Floor != unit.Floor) continue;
            var body = BodyOf(collider);
            if (body != null)
            {
                // Caps the mass factor at 1. A limb of mass 0.5 gets half the impulse and so the
                // same change of speed as one of mass 1, while a body of mass 4 gets no more than
                // mass 1 does and moves a quarter as fast.
                float mass = body.mass < 1f ? body.mass : 1f;
                // With a positive force.x the minus sign turns the explosion into a pull towards
                // the centre. Its radius is range times size, and forwardForce serves as the
                // upwards modifier.
                body.AddExplosionForce(-data.force.x * mass, centre, data.range * data.size, data.forwardForce, ForceMode.Impulse);
                body.AddForce(data.instantForce, ForceMode.VelocityChange);
            }
            // The pull above runs for each collider found, so separate limbs are dragged
            // individually. The hit below lands once per character, which this list ensures.
            if (hurt.Contains(health)) continue;
            hurt.Add(health);
            health.TakeDamage(new Damage(unit, 0f, DamageType.Force, m.Torso, c, U * data.force.y, null, 3f, null));
        }
    }

    // ----- clap -----

    public void CauseThunderClap(float force)
    {
        if (!Ready) return;
        var m = _movement!;
        var unit = OwnUnit;
        if (unit == null || m.LeftHandEnd == null || m.RightHandEnd == null) return;
        // The clap goes off midway between the hands, which is why both hand ends are required
        // above.
        var p = (m.LeftHandEnd.position + m.RightHandEnd.position) / 2f;
        var hurt = new List<Health>(8);
        // The search reaches 4 but the blast below only 3. A limb found 3.5 away gets no impulse,
        // yet its owner still takes the harmless hit and the fragile head.
        foreach (var collider in Physics.OverlapSphere(p, 4f, TargetMask))
        {
            if (collider == null) continue;
            var health = collider.GetComponentInParent<Health>();
            if (health == null || health.Unit == null) continue;
            if (health.Unit.Faction == unit.Faction || health.Unit.Floor != unit.Floor) continue;
            if (!hurt.Contains(health))
            {
                hurt.Add(health);
                health.TakeDamage(new Damage(null, 0f, DamageType.Force, m.Torso, p, 4f * U, null, 3f, null));
                if (health.Unit.Movement != null) health.Unit.Movement.HeadBecomeFragile();
            }
            var body = BodyOf(collider);
            if (body != null) body.AddExplosionForce(force, p, 3f, 1f, ForceMode.Impulse);
        }
        // Loose things are searched within 3.4 but blasted with radius 6. As the force falls off
        // linearly, one at the edge of the search still gets about 43 percent of it (1 - 3.4 / 6).
        foreach (var body in DistinctBodies(Physics.OverlapSphere(p, 3.4f, LooseObjectMask)))
        {
            // Storeys are 4 units high: a centre at y 5 gives floor 1, one at y 3.9 gives floor 0.
            // Things beyond the ceiling or the floor are left alone.
            if (Mathf.FloorToInt(body.worldCenterOfMass.y / 4f) != unit.Floor) continue;
            body.AddExplosionForce(force, p, 6f, 1f, ForceMode.Impulse);
        }
    }

    // ----- shock wave -----

    public void ForwardShockwave(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var m = _movement!;
        var unit = OwnUnit;
        if (m.Torso == null || unit == null) return;
        var position = m.Position;
        data.sound.Play(position);
        // Only a hero's player has perks: anyone else waves without a punch bonus.
        int bonus = m.IsHero && PassiveManager.HasInstance ? PassiveManager.Instance.ExtraDamage(DamageSourceType.Arm, m.PlayerNumber) : 0;
        // Just the x of this vector is used from here on, for the line effect, the hits and the
        // push on loose things.
        var knock = data.damageData != null ? data.damageData.GetExtraForce(F, F, 0) : X;
        float lifeM = bonus > 0 ? 1f : 0.33f;
        if (EffectsController.HasInstance)
            EffectsController.Instance.MakeShockWaveLine(m.Torso.worldCenterOfMass + 0.4f * U, WithX(data.instantForce, knock.x * 5f), lifeM);

        // Half the wave's length. With a range of 6 the wave is 6 long with a punch bonus and 1.98
        // long without one; the same half sizes both searches.
        float half = lifeM * data.range * 0.5f;
        // Stays empty without a unit manager; the coroutine then ends at once and the loose things
        // are still pushed.
        var victims = new List<Health>();
        if (UnitManager.HasInstance)
        {
            var colliders = Physics.OverlapBox(position + 0.45f * U + X * half, new Vector3(half, 1.7f, 4f), Quaternion.identity, TargetMask);
            victims = UnitManager.Instance.GetAllEnemyHealthsInColliders(colliders, unit);
        }
        // A punch bonus also switches to the special damage data. If the chosen one is null, the
        // coroutine removes the victims without hurting them.
        var kind = bonus > 0 ? data.damageDataSpecial : data.damageData;
        // StartCoroutine runs up to the first wait straight away, so the nearest victim is hit
        // before the loose things below are pushed.
        StartCoroutine(ShockwaveDamageHealths(data, bonus > 0, knock, victims, kind));

        var loose = Physics.OverlapBox(position + X * half, new Vector3(half, 1f, 4f), Quaternion.identity, LooseObjectMask);
        var impulse = WithX(data.force, knock.x * 1.4f);
        foreach (var body in DistinctBodies(loose))
            body.AddForceAtPosition(impulse, body.worldCenterOfMass + U, ForceMode.Impulse);
    }

    /// <summary>Hits the shock wave's victims one by one, nearest in x first, <see cref="ShockwaveHitInterval"/> apart.</summary>
    IEnumerator ShockwaveDamageHealths(AnimationMessageData data, bool fullRange, Vector3 force, List<Health> healths, DamageData? damageData)
    {
        // Victims that were destroyed or are 100 or more away are never picked and so never
        // removed; this cap ends the loop despite them. With three victims of which one is gone,
        // four passes give two hits and two empty waits.
        int attempts = healths.Count + 1;
        while (healths.Count > 0 && attempts > 0)
        {
            attempts--;
            var unit = OwnUnit;
            // Checked on each pass, since the character may have changed or gone during the wait.
            if (!Ready || unit == null) yield break;
            float ownX = unit.X;
            Health? nearest = null;
            float best = 100f;
            foreach (var h in healths)
            {
                if (h == null || h.Unit == null) continue;
                // Distances are measured afresh on each pass because earlier hits and the victims'
                // own steps change who is nearest.
                float d = Mathf.Abs(h.Unit.X - ownX);
                if (d < best)
                {
                    best = d;
                    nearest = h;
                }
            }
            if (nearest != null && damageData != null)
            {
                var victim = nearest.Unit.Movement;
                var torso = victim != null ? victim.Torso : null;
                // Scales the push for heavy victims when the wave has the punch bonus: a torso of
                // mass 3 gives 1.99, one of mass 1.5 or less gives 1.
                float c = fullRange && torso != null && torso.mass > 1.5f ? torso.mass * 0.33f + 1f : 1f;
                float amount = damageData.baseDamage + damageData.GetExtraComboDamage(0);
                nearest.TakeDamage(new Damage(unit, amount, damageData.damageType, torso, _movement!.Position,
                    WithX(data.force, force.x) * c, null, damageData.explosionForce, null));
                if (victim != null) victim.HeadBecomeFragile();
                _movement.HasDealtDamageTo(nearest);
                if (damageData.isHeroDamage) AddCombo(1);
                healths.Remove(nearest);
            }
            else if (nearest != null)
            {
                // Without damage data the victim still has to leave the list, or the same one
                // would be picked again.
                healths.Remove(nearest);
            }
            yield return new WaitForSeconds(ShockwaveHitInterval);
        }
    }

    /// <summary>Adds to the combo count of the character's player (nothing for a character without a counter).</summary>
    void AddCombo(int amount)
    {
        if (!ComboManager.HasInstance || _movement == null) return;
        var counter = ComboManager.Instance.GetCounter(_movement.PlayerNumber);
        if (counter != null) counter.IncreaseComboCount(amount);
    }

    // ----- levitation -----

    /// <summary>Lifts every enemy (with the special effect: everyone else) on the floor and every loose thing into the air for a while.</summary>
    void LevitateEverything(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var m = _movement!;
        var unit = OwnUnit;
        if (unit == null || m.Torso == null) return;
        if (CameraShake.HasInstance) CameraShake.Instance.ShakeY(1f, 2f, 0.4f, true);

        // This list goes on to the coroutine, which adds newcomers to it. It is empty without a
        // unit manager, and loose things are then lifted alone.
        var units = !UnitManager.HasInstance
            ? new List<Unit>()
            : data.specialEffect
                ? UnitManager.Instance.GetAllOtherUnitsOnFloor(unit.Floor, unit, true)
                : UnitManager.Instance.GetAllEnemiesOnFloor(unit, true);
        foreach (var u in units) LiftHit(u, data);

        var bodies = new List<Rigidbody>();
        // The box is centred on x 0, not on the character, and covers 20 by 12. For floor 2 its
        // centre is at y 9.5, so it reaches from 7.5 to 11.5.
        var colliders = Physics.OverlapBox(new Vector3(0f, 4f * unit.Floor + 1.5f, 0f), new Vector3(10f, 2f, 6f), Quaternion.identity, LooseObjectMask);
        foreach (var body in DistinctBodies(colliders))
        {
            bodies.Add(body);
            // VelocityChange ignores mass, so the factor brings it back in: mass 0.3 gives 1.5,
            // mass 3 gives 0.6. The random point slightly off the centre sets the thing tumbling.
            body.AddForceAtPosition(U * data.instantForce.y * (0.3f / body.mass + 0.5f),
                body.worldCenterOfMass + 0.2f * Random.onUnitSphere, ForceMode.VelocityChange);
        }

        data.sound.Play(m.Torso.worldCenterOfMass);
        if (EffectsController.HasInstance) EffectsController.Instance.LevitateEffects(unit);
        StartCoroutine(LevitateRoutine(units, bodies, data));
    }

    /// <summary>
    /// Gives one unit its first upward hit, stuns it and makes its AI panic. Used for the units
    /// present at the start and for newcomers found by LevitateRoutine.
    /// </summary>
    void LiftHit(Unit target, AnimationMessageData data)
    {
        if (target == null) return;
        var com = _movement!.Torso.worldCenterOfMass;
        var pos = target.Position;
        // Signed distance from the lifter, so units drift outwards: one 2 to the right gets a
        // sideways push of 0.8, or 0.2 with the special effect, and one to the left gets the
        // opposite.
        float dx = pos.x - com.x;
        float k = data.specialEffect ? 0.1f : 0.4f;
        if (target.Health != null)
            target.Health.TakeDamage(new Damage(OwnUnit, 0f, DamageType.Force, null, new Vector3(pos.x, com.y - 0.6f, com.z),
                U * data.instantForce.y + new Vector3(1f, 0f, 0f) * dx * k, null, 1f, null));
        var movement = target.Movement;
        // A hero is stunned for half a second, anyone else for the whole levitation.
        if (movement != null) movement.SetStunTime(target.Faction == FactionType.Hero ? 0.5f : data.time);
        if (target.AI != null) target.AI.Panic();
    }

    static void SetGravity(Unit u, bool on)
    {
        if (u != null && u.Movement != null) u.Movement.ApplyGravityToAllBodies(on);
    }

    /// <summary>
    /// Switches gravity off, hovers everything frame by frame, then switches gravity back on. Both
    /// lists must keep whatever had its gravity switched off, because the closing loops restore it
    /// from them.
    /// </summary>
    IEnumerator LevitateRoutine(List<Unit> enemies, List<Rigidbody> alreadyMovedBodies, AnimationMessageData data)
    {
        float time = data.time;
        foreach (var b in alreadyMovedBodies) if (b) b.useGravity = false;
        foreach (var u in enemies) SetGravity(u, false);
        float specialCounter = 0f;
        while (time > 0f)
        {
            float dt = Time.deltaTime;
            time -= dt;
            var unit = OwnUnit;
            if (data.specialEffect && unit != null && UnitManager.HasInstance)
            {
                specialCounter += dt;
                if (specialCounter > LevitateNewcomerInterval)
                {
                    // Subtracting instead of zeroing carries the surplus over: a counter of 0.32
                    // goes on from 0.02.
                    specialCounter -= LevitateNewcomerInterval;
                    foreach (var u in UnitManager.Instance.GetAllOtherUnitsOnFloor(unit.Floor, unit, true))
                    {
                        // Skips units already floating and those 0.2 or more off the z 0 plane;
                        // the latter can still be caught by a later look.
                        if (enemies.Contains(u) || Mathf.Abs(u.Position.z) >= 0.2f) continue;
                        LiftHit(u, data);
                        SetGravity(u, false);
                        // Joining the list gives the newcomer the hover below and its gravity back
                        // at the end, and keeps it from being lifted twice.
                        enemies.Add(u);
                    }
                }
            }
            // Full lift for the first two thirds, then a linear fade. With a time of 3 it is 1
            // until one second is left and 0.5 at half a second. The clamp covers the last frame,
            // where time drops below zero.
            float s = data.time > 0f ? Mathf.Clamp(time * 3f / data.time, 0f, 1f) : 0f;
            // The share of speed kept per frame: 0.95 at 60 frames a second.
            float damp = 1f - 3f * dt;
            foreach (var b in alreadyMovedBodies)
            {
                if (!b) continue;
                b.velocity *= damp;
                b.AddForce(U * data.force.y * (0.3f / b.mass + 0.5f) * dt * s, ForceMode.VelocityChange);
            }
            foreach (var u in enemies)
            {
                if (u == null || u.Movement == null) continue;
                var lift = U * data.force.y * dt * s;
                // Gravity is off for the whole body, but just these three parts are damped and
                // lifted, Spine2 the most.
                Hover(u.Movement.Torso, damp, lift * 1.5f);
                Hover(u.Movement.Spine1, damp, lift * 1.5f);
                Hover(u.Movement.Spine2, damp, lift * 2f);
            }
            // Resumes once per frame, which the use of deltaTime above relies on.
            yield return new WaitForEndOfFrame();
        }
        foreach (var b in alreadyMovedBodies) if (b) b.useGravity = true;
        foreach (var u in enemies)
        {
            if (u == null) continue;
            SetGravity(u, true);
            // Heroes get their gravity back without the fragile head.
            if (u.Faction != FactionType.Hero && u.Movement != null) u.Movement.HeadBecomeFragile();
        }
        yield return null;
    }

    static void Hover(Rigidbody? body, float damp, Vector3 lift)
    {
        if (!body) return;
        body!.velocity *= damp;
        body.AddForce(lift, ForceMode.VelocityChange);
    }

    // ----- headaches -----

    public void CauseFloorWideHeadaches()
    {
        if (!Ready) return;
        var unit = OwnUnit;
        if (unit == null) return;
        // The headaches and the ring are independent: without a head the ring is missing, but the
        // headaches still happen.
        if (UnitManager.HasInstance) UnitManager.Instance.CauseHeadachesAcrossFloor(unit);
        if (EffectsController.HasInstance && _movement!.Head != null)
            EffectsController.Instance.MakeMindAttackRing(_movement.Head.worldCenterOfMass, unit.Floor);
    }
}
