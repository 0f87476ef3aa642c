/// <summary>Shared pieces of the evasive moves: the dodging layer and the zero-damage knocks.</summary>
public static class DodgeMoves
{
    /// <summary>
    /// The infinite duration means the dodging layer does not run out by itself, so a state that
    /// calls this must call StopDodging in its ExitState. Characters without the layer component
    /// are skipped.
    /// </summary>
    public static void StartDodging(CharacterMovement character)
    {
        var layers = character.GetComponent<AssignCharacterLayers>();
        if (layers) layers!.StartDodging(float.PositiveInfinity);
    }

    public static void StopDodging(CharacterMovement character)
    {
        var layers = character.GetComponent<AssignCharacterLayers>();
        if (layers) layers!.StopDodging();
    }

    /// <summary>Every distinct health above the enemy-layer colliders within <paramref name="range"/> of the point.</summary>
    public static List<Health> EnemiesNear(Vector3 point, float range)
    {
        var found = new List<Health>();
        foreach (var collider in Physics.OverlapSphere(point, range, LayerMasks.Enemy))
        {
            // A ragdoll has many colliders under one Health, so the search goes up through the
            // parents and the Contains test keeps a victim from being knocked once per limb.
            var health = collider.GetComponentInParent<Health>();
            if (health && !found.Contains(health!)) found.Add(health!);
        }
        return found;
    }

    /// <summary>The x of a victim's torso centre of mass (its own position when it has none).</summary>
    public static float TorsoX(Health victim)
    {
        var movement = victim.GetComponent<CharacterMovement>();
        if (movement && movement!.Torso) return movement.Torso.worldCenterOfMass.x;
        return victim.transform.position.x;
    }

    /// <summary>
    /// Zero counts as positive, so a victim exactly at the knock's point is still pushed, towards
    /// +x, instead of getting no sideways push.
    /// </summary>
    public static int Sign(float v) => v >= 0f ? 1 : -1;
}

/// <summary>
/// A blink a short way ahead (or to just short of the nearest enemy ahead) at a fixed height above the floor: the
/// character hovers, clears the arrival point, jumps the whole ragdoll across and may leave an object behind.
/// It dodges and cannot be hurt for its length.
/// </summary>
public class TeleportMovementState : CharacterMovementState
{
    public GameObject? spawnObjectBehind;
    public float teleportTime = 0.25f;
    public float teleportDistance = 3f;
    /// <summary>
    /// Zero or less switches the hover off, and the body then moves under ordinary physics until
    /// the jump.
    /// </summary>
    public float slowAmount;
    public float raiseFromGround = 1.2f;
    public EffectSoundBank? teleportSound;
    public bool teleportParticles = true;
    public bool teleportToEnemy;
    public bool knockAwayEnemies = true;
    /// <summary>
    /// This flag and the next only go from false to true, in RunState and Jump, so one instance
    /// shoves and jumps once however many steps it runs.
    /// </summary>
    private bool _hasShovedEnemies;
    private bool _hasTeleported;
    public Vector3 teleportPoint;

    public bool HasShovedEnemies => _hasShovedEnemies;
    public bool HasTeleported => _hasTeleported;

    /// <summary>
    /// Ordered from long to short because ChoosePoint takes the first free one. With a distance of
    /// 3 they give 2.46, 1.98, 1.5 and 0.99.
    /// </summary>
    static readonly float[] ShorterJumps = { 0.82f, 0.66f, 0.5f, 0.33f };

    public override bool IsDodging() => true;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        DodgeMoves.StartDodging(character);
        // The extra 0.06 covers the gap between teleportTime and the physics step that actually
        // ends the state.
        if (character.Health) character.Health.SetInvulnerable(teleportTime + 0.06f);
        if (character.CharacterColors) character.CharacterColors!.GrowBrighter();
        // Chosen once here and kept, so the sparks, the shove and the jump all use the same place
        // even if the body moves meanwhile.
        teleportPoint = ChoosePoint(character);
        if (teleportParticles && EffectsController.HasInstance)
            EffectsController.Instance.MakeWhiteparks(teleportPoint, 0.4f, Vector3.up, 2f, 10, 1f);
    }

    /// <summary>The arrival point, fixed at entry: at hover height, ahead or short of the nearest enemy.</summary>
    public Vector3 ChoosePoint(CharacterMovement character)
    {
        int facing = character.FacingDirection;
        var com = character.Torso.worldCenterOfMass;
        // Floors are 4 units apart: floor 2 with a raise of 1.2 gives a hover height of 9.2.
        float h = character.Floor * 4f + raiseFromGround;
        var hover = new Vector3(com.x, h, com.z);
        var unit = character.Unit;
        if (teleportToEnemy && unit && UnitManager.HasInstance)
        {
            var enemy = UnitManager.Instance.FindNearestEnemyUnit(unit, facing, unit.Floor);
            if (enemy != null)
            {
                float enemyVx = enemy.Movement && enemy.Movement.Torso ? enemy.Movement.Torso.velocity.x : 0f;
                // Stops 1.1 short of the enemy on the near side and leads it by 0.05 s of its
                // motion. For an enemy 5 ahead moving at +2, facing +1, dx is 5 - 1.1 + 0.1 = 4.
                float dx = (enemy.X - unit.X) - 1.1f * facing + 0.05f * enemyVx;
                return hover + new Vector3(dx, 0f, 0f);
            }
        }
        var p = hover + new Vector3(teleportDistance * facing, 0f, 0f);
        if (IsFree(p)) return p;
        // A blocked point is first moved further out, so a thin obstacle is cleared: a distance of
        // 3 tries 3.33, 3.66 and 3.99 before any shorter jump.
        for (int i = 1; i <= 3; i++)
        {
            var q = p + new Vector3(0.33f * i * facing, 0f, 0f);
            if (IsFree(q)) return q;
        }
        foreach (float f in ShorterJumps)
        {
            var q = hover + new Vector3(teleportDistance * f * facing, 0f, 0f);
            if (IsFree(q)) return q;
        }
        // With nothing free ahead the character rises on the spot, and if that is blocked too it
        // stays at its centre of mass.
        return IsFree(hover) ? hover : com;
    }

    /// <summary>
    /// Free means that a sphere of radius 0.5 touches nothing on the ground or default layers;
    /// enemies do not block, as the shove deals with them.
    /// </summary>
    private static bool IsFree(Vector3 point) => !Physics.CheckSphere(point, 0.5f, LayerMasks.Ground | LayerMasks.Default);

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (!torso) return;
        float step = Time.fixedDeltaTime;
        // Stops at the jump, so the body falls normally after arrival.
        if (slowAmount > 0f && !_hasTeleported)
        {
            var v = torso.velocity;
            v.x += (0f - v.x) * Mathf.Clamp01(slowAmount * step);
            // Cancels gravity and adds a rise of 4 units per second squared: with gravity at -9.81
            // and a 0.02 s step, y gains about 0.28 per step before gravity is applied.
            v.y += (4f - Physics.gravity.y) * step;
            torso.velocity = v;
        }
        var messages = character.GetComponentInChildren<SendAnimationMessages>();
        // The default 0.25 s runs as shove after 0.10, jump from 0.20, exit from 0.25. The checks
        // stand in that order, so even a very short teleportTime, where all fall in one step,
        // clears the arrival point before the body lands there.
        if (!_hasShovedEnemies && time > teleportTime - 0.15f)
        {
            _hasShovedEnemies = true;
            if (teleportParticles && EffectsController.HasInstance) EffectsController.Instance.CreateSmallWhiteRing(torso.worldCenterOfMass);
            if (messages) messages!.ShakeOffGrabbedEnemies(true);
            if (knockAwayEnemies) KnockAwayEnemies(character, teleportPoint, 1.2f, 9f);
        }
        if (!_hasTeleported && time >= teleportTime - 0.05f) Jump(character, physics, messages);
        if (time >= teleportTime)
        {
            if (character.CharacterColors) character.CharacterColors!.Flash();
            character.ExitState();
        }
    }

    private void Jump(CharacterMovement character, CharacterPhysics physics, SendAnimationMessages? messages)
    {
        _hasTeleported = true;
        var com = character.Torso.worldCenterOfMass;
        // The object left behind sits 1.2 above the floor at the old x and z, whatever
        // raiseFromGround is, so it must be placed before the body moves.
        if (spawnObjectBehind != null)
            EngineObject.Instantiate(spawnObjectBehind, new Vector3(com.x, character.Floor * 4f + 1.2f, com.z), Quaternion.identity);
        if (messages) messages!.ShakeOffGrabbedEnemies(true);
        // The negative force draws enemies near the departure point inwards, towards the place the
        // character is leaving.
        if (knockAwayEnemies) KnockAwayEnemies(character, com + new Vector3(0f, 0.2f, 0f), 0.4f, -3f);
        bool effects = teleportParticles && EffectsController.HasInstance;
        if (effects) EffectsController.Instance.CreateSmallWhiteRing(teleportPoint);
        // Measured from the present centre of mass, not the one at entry, so drift during the
        // hover is made up and the centre lands on teleportPoint. Zeroing z keeps the body in its
        // current depth.
        var offset = teleportPoint - com;
        offset.z = 0f;
        if (physics) physics.TeleportPosition(offset, false);
        teleportSound.Play(teleportPoint);
        if (effects) EffectsController.Instance.MakeWhiteparks(teleportPoint, 0.4f, Vector3.up, 12f, 15, 1f);
        if (TimeManager.HasInstance) TimeManager.Instance.Stutter(0.12f);
        if (character.IsHero && PassiveManager.HasInstance && PassiveManager.Instance.DoesHeroSmellBad(character.PlayerNumber))
            Stink(character);
    }

    private void Stink(CharacterMovement character)
    {
        if (EffectsController.HasInstance) EffectsController.Instance.MakeStinkLines(teleportPoint, Vector3.up, 20, 0.6f);
        var handled = new List<CharacterMovement>();
        foreach (var collider in Physics.OverlapSphere(teleportPoint, 1.6f, LayerMasks.Enemy))
        {
            var other = collider.GetComponentInParent<CharacterMovement>();
            // Skips bodies already handled through another collider, and the dead, so each living
            // enemy reacts once.
            if (!other || handled.Contains(other!) || !other!.Health || !other.Health.IsAlive) continue;
            handled.Add(other);
            other.Knock(Vector3.zero, teleportPoint, 5f, 0f);
            other.ReactToSmell(character);
        }
    }

    /// <summary>Knocks the enemies near the point sideways: away from it for a positive force, towards it for a negative one.</summary>
    public static void KnockAwayEnemies(CharacterMovement character, Vector3 worldDodgePoint, float range, float force)
    {
        foreach (var health in DodgeMoves.EnemiesNear(worldDodgePoint, range))
        {
            var velocity = KnockVelocity(DodgeMoves.TorsoX(health) - worldDodgePoint.x, range, force);
            // Damage is 0: the hit goes through TakeDamage only to carry the push.
            health.TakeDamage(new Damage(character.Unit, 0f, DamageType.Force, null, worldDodgePoint, velocity, null, force, null));
        }
    }

    /// <summary>The push of a victim dx from the knock's point: twice as hard in the inner 0.6 of the range.</summary>
    public static Vector3 KnockVelocity(float dx, float range, float force)
    {
        // Only the sign of force shapes the velocity. With range 1.2 and force 9, a victim at dx
        // -0.5 is inside 0.72 and gets (-2, 1, 0); with range 0.4 and force -3, one at dx 0.3 is
        // outside 0.24 and gets (-1, 1, 0).
        float m = Mathf.Abs(dx) < 0.6f * range ? 2f : 1f;
        return new Vector3(DodgeMoves.Sign(force) * DodgeMoves.Sign(dx) * m, 1f, 0f);
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        // Done here and not at the end of RunState, so a teleport cut short by another move also
        // leaves the dodging layer.
        DodgeMoves.StopDodging(character);
        base.ExitState(character, input, physics, time);
    }

    /// <summary>
    /// Copies the settings only; the progress flags and teleportPoint belong to a single run.
    /// </summary>
    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not TeleportMovementState s) return;
        spawnObjectBehind = s.spawnObjectBehind;
        teleportTime = s.teleportTime;
        teleportDistance = s.teleportDistance;
        slowAmount = s.slowAmount;
        raiseFromGround = s.raiseFromGround;
        teleportSound = s.teleportSound;
        teleportParticles = s.teleportParticles;
        teleportToEnemy = s.teleportToEnemy;
        knockAwayEnemies = s.knockAwayEnemies;
    }
}

/// <summary>
/// A spinning forward roll that knocks enemies aside, on the dodging layer and invulnerable while it lasts; a
/// hero's game runs at two thirds speed during the roll.
/// </summary>
public class DodgingMovementState : CharacterMovementState
{
    public float forceDodgeTime = 1f;
    public float spinForce = 22f;
    public float rollSpeed = 6f;
    private bool _hasShovedEnemies;

    public bool HasShovedEnemies => _hasShovedEnemies;

    public override bool IsDodging() => true;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        DodgeMoves.StartDodging(character);
        if (character.Health) character.Health.SetInvulnerable(forceDodgeTime + 0.05f);
        // Stays in force until ExitState sets the scale back to 1, under the same hero condition.
        if (character.IsHero && TimeManager.HasInstance) TimeManager.Instance.TrySnapTimeScaleTo(0.66f);
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (!torso) return;
        float step = Time.fixedDeltaTime;
        int facing = character.FacingDirection;
        // Holding against the roll lets the facing be worked out again, so the roll can turn round
        // midway. It is read again because the knock points and the speed below depend on it.
        if ((input.left && facing == 1) || (input.right && facing == -1))
        {
            character.CalculateFacingDirection();
            facing = character.FacingDirection;
        }
        var com = torso.worldCenterOfMass;
        // With the default 1 s this fires once, after 0.89 s, and clears the space 0.8 ahead
        // before the roll ends there.
        if (!_hasShovedEnemies && time > forceDodgeTime - 0.11f)
        {
            _hasShovedEnemies = true;
            KnockAwayEnemies(character, com + new Vector3(0.8f * facing, 0f, 0f), 0.6f);
        }
        var spin = new Vector3(spinForce * step, 0f, 0f);
        torso.AddRelativeTorque(spin, ForceMode.Impulse);
        // The head gets the same twist as the torso so that it turns along with the roll.
        if (character.Head) character.Head.AddRelativeTorque(spin, ForceMode.Impulse);
        if (time > forceDodgeTime)
        {
            Brake(torso);
            KnockAwayEnemies(character, com + new Vector3(0.2f * facing, 0f, 0f), 0.25f);
            character.ExitState();
            // Returning here matters: the speed blend below would pull x back towards rollSpeed
            // and undo the brake.
            return;
        }
        // A ladder within reach ends the roll early, but only in the air; on the ground the
        // character rolls past it.
        if (Physics.CheckSphere(com, 0.4f, LayerMasks.Ladder) && character.IsInAir(1.2f, 0f))
        {
            Brake(torso);
            character.ExitState();
            return;
        }
        var v = torso.velocity;
        // At a 0.02 s step this closes 0.84 of the gap, so a standing character reaches 5.04 of 6
        // after one step and collisions hardly slow the roll.
        v.x += (rollSpeed * facing - v.x) * Mathf.Clamp01(42f * step);
        torso.velocity = v;
    }

    private static void Brake(Rigidbody torso)
    {
        // Keeps a fifth of the sideways speed and spin, so 6 becomes 1.2; vertical speed is
        // untouched and a falling character goes on falling.
        var v = torso.velocity;
        v.x *= 0.2f;
        torso.velocity = v;
        torso.angularVelocity *= 0.2f;
    }

    /// <summary>Throws the enemies near the point up and away from it.</summary>
    public static void KnockAwayEnemies(CharacterMovement character, Vector3 worldDodgePoint, float range)
    {
        foreach (var health in DodgeMoves.EnemiesNear(worldDodgePoint, range))
        {
            // At dx 0.4 the push is (1.9, 2.5, 0), at -0.4 it is (-1.9, 2.5, 0). The fixed 1.5
            // makes even a victim right at the point fly aside.
            var velocity = KnockVelocity(DodgeMoves.TorsoX(health) - worldDodgePoint.x);
            health.TakeDamage(new Damage(character.Unit, 0f, DamageType.Force, null, worldDodgePoint, velocity, null, 3f, null));
        }
    }

    /// <summary>The push of a victim dx from the roll's knock point: up and away, harder the further out.</summary>
    public static Vector3 KnockVelocity(float dx) => new(dx + 1.5f * DodgeMoves.Sign(dx), 2.5f, 0f);

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        DodgeMoves.StopDodging(character);
        // Runs on any exit, early or not, so that the slowed game does not outlast the roll.
        if (character.IsHero && TimeManager.HasInstance) TimeManager.Instance.TrySnapTimeScaleTo(1f);
        base.ExitState(character, input, physics, time);
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not DodgingMovementState s) return;
        forceDodgeTime = s.forceDodgeTime;
        spinForce = s.spinForce;
        rollSpeed = s.rollSpeed;
    }
}
