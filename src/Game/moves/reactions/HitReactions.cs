/// <summary>A slap: a stun whose facing force comes back over a third of a second once the first 0.34 s are over.</summary>
public class SlappedMovementState : StunnedMovementState
{
    public float minFacingDirection;
    bool _checkedCharacter;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        if (physics) physics.SetFacingForceM(minFacingDirection);
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        if (time > 0.34f && physics)
        {
            if (!_checkedCharacter)
            {
                _checkedCharacter = true;
                var health = character.Health;
                if (health != null && health.maxHealth > 3f && health.IsAlive) physics.SetLegCorrection(true);
            }
            var asset = prefab != null ? prefab.facingDirectionM : facingDirectionM;
            physics.SetFacingForceM(minFacingDirection + Mathf.Clamp01((time - 0.34f) * 3f) * (asset - minFacingDirection));
        }
        base.RunState(character, input, physics, time);
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time) =>
        base.ExitState(character, input, physics, time);

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is SlappedMovementState p) minFacingDirection = p.minFacingDirection;
    }
}

/// <summary>
/// A stagger from a blow: the sideways speed is damped for a moment, a body thrown upward or off the ground falls,
/// otherwise the stagger ends after its duration.
/// </summary>
public class StaggeredMovementState : CharacterMovementState
{
    public float staggeredDuration = 0.6f;
    public float dampeningLerpM = 8f;
    public float dampeningDuration = 0.4f;
    public CharacterMovementState? fallState;

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (torso == null) return;
        float step = Time.fixedDeltaTime;
        if (dampeningLerpM > 0f && time < dampeningDuration)
        {
            var v = torso.velocity;
            v.x *= 1f - dampeningLerpM * step;
            torso.velocity = v;
        }
        if (torso.velocity.y > 5f || character.IsInAir(1.2f, 0f))
        {
            // A stagger without a fall ends instead, and the controller's own choice takes over the flying body.
            if (fallState != null) character.PlayMovementState(fallState, true, -1);
            else character.ExitState();
            return;
        }
        if (time > staggeredDuration) character.ExitState();
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is StaggeredMovementState p)
        {
            staggeredDuration = p.staggeredDuration;
            dampeningLerpM = p.dampeningLerpM;
            dampeningDuration = p.dampeningDuration;
            fallState = p.fallState;
        }
    }
}

/// <summary>Running on while the legs go limp: their strength falls by 0.7 a second from the asset's value.</summary>
public class StruggleToBalanceMovementState : MobileMovementState
{
    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.RunState(character, input, physics, time);
        if (physics) physics.legsStrengthM = Mathf.Clamp01(legJointFollowForceM - 0.7f * time);
    }
}

/// <summary>Thrown through the air: steered by left and right, drifting back against the facing, for 0.3 s.</summary>
public class ThrownMovementState : CharacterMovementState
{
    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        if (physics) physics.SetLegCorrection(!input.HoldingLeftOrRight());
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        character.CalculateFacingDirection();
        var torso = character.Torso;
        if (torso != null)
        {
            float target = 14f * (input.right ? 1f : 0f) - 14f * (input.left ? 1f : 0f) - 3f * character.FacingDirection;
            var v = torso.velocity;
            v.x += (target - v.x) * Mathf.Clamp01(24f * Time.fixedDeltaTime);
            torso.velocity = v;
        }
        if (physics) physics.SetLegCorrection(!input.HoldingLeftOrRight());
        if (time > 0.3f) character.ExitState();
    }

    /// <summary>Pulls the torso's x speed toward the value (rate 12 a second).</summary>
    public void LerpToVelocity(CharacterMovement character, float velocityX)
    {
        var torso = character.Torso;
        if (torso == null) return;
        var v = torso.velocity;
        v.x += (velocityX - v.x) * Mathf.Clamp01(12f * Time.fixedDeltaTime);
        torso.velocity = v;
    }
}

/// <summary>Turning round on the spot: the sideways speed stops and the state ends once the body faces the facing.</summary>
public class TurnAroundMovementState : CharacterMovementState
{
    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics) =>
        base.EnterState(character, input, physics);

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (torso == null) return;
        var v = torso.velocity;
        v.x += (0f - v.x) * Mathf.Clamp01(24f * Time.fixedDeltaTime);
        torso.velocity = v;
        int bodyFacing = torso.transform.forward.x >= 0f ? 1 : -1;
        if (character.FacingDirection == bodyFacing) character.ExitState();
    }
}

/// <summary>
/// Dancing: a loose spine, a random start of the dance and a spin every 3 to 5 s. After its duration it lets go
/// (whatever its exit flag says); a primary press ends it.
/// </summary>
public class DancingMovementState : TemporaryMovementState
{
    float rotateCounter;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        if (physics)
        {
            physics.spineStrengthM = spineJointFollowForceM * fullBodyJointFollowForceM * (Random.value + 0.5f);
            if (physics.animator != null) physics.animator.playbackTime = Random.value * 0.1f;
        }
        Spin(character);
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        if (time > duration)
        {
            canInterrupt = true;
            takeFullControl = false;
        }
        rotateCounter += Time.fixedDeltaTime;
        if (rotateCounter > 3f)
        {
            rotateCounter -= 3f + 2f * Random.value;
            Spin(character);
        }
        if (input.PressPrimaryFixedUpdate()) character.ExitState();
    }

    static void Spin(CharacterMovement character)
    {
        var torso = character.Torso;
        if (torso != null) AddTorqueForTime.AddTorque(torso.gameObject, TorqueAxis.Y, Random.value * 6f - 3f, 3f, 0f);
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        if (physics && physics.animator != null) physics.animator.speed = 1f;
        base.ExitState(character, input, physics, time);
    }

    public override void CopyValues(CharacterMovementState copyPrefab) => base.CopyValues(copyPrefab);
}

/// <summary>
/// Choking: a loose spine and a random animation speed; once, at a random moment, the character may collapse
/// (limp limbs, no posture, one more second). After its duration it gets up when lying, or lets go.
/// </summary>
public class ChokingMovementState : TemporaryMovementState
{
    public float chanceToFallOver = 0.5f;
    public float tryFallOverTime = 1.8f;
    bool _hasTriedToFallOver;
    public CharacterMovementState? getUpState;

    public bool HasTriedToFallOver => _hasTriedToFallOver;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        tryFallOverTime *= Random.value * 0.9f + 0.4f;
        if (physics)
        {
            physics.spineStrengthM = spineJointFollowForceM * fullBodyJointFollowForceM * (Random.value + 0.5f);
            if (physics.animator != null) physics.animator.speed = Random.value * 0.334f + 0.66f;
        }
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.RunState(character, input, physics, time);
        if (_hasTriedToFallOver || time <= tryFallOverTime) return;
        _hasTriedToFallOver = true;
        if (Random.value < chanceToFallOver) Collapse(character, physics);
    }

    void Collapse(CharacterMovement character, CharacterPhysics physics)
    {
        float f = fullBodyJointFollowForceM;
        if (physics)
        {
            physics.legsStrengthM = legJointFollowForceM * f * (Random.value * 0.8f + 0.2f);
            physics.spineStrengthM = spineJointFollowForceM * f * (Random.value * 0.2f + 0.1f);
            physics.headStrengthM = headJointFollowForceM * f * (Random.value * 0.8f + 0.2f);
            physics.armsStrengthM = armsJointFollowForceM * f * (Random.value * 0.8f + 0.2f);
            physics.SetHoldUprightForce(0f);
            physics.SetMaintainHeightComponents(false);
            physics.SetFacingForceM(0f);
            physics.SetLegCorrection(false);
        }
        duration += 1f;
        var torso = character.Torso;
        if (torso == null) return;
        float r = Random.value;
        if (r >= 0.6f) AddTorqueForTime.AddTorque(torso.gameObject, TorqueAxis.X, r * 12f - 6f, 0.6f, 0f);
        else AddTorqueForTime.AddTorque(torso.gameObject, TorqueAxis.Y, r * 8f - 4f, 0.4f, 0f);
    }

    /// <summary>
    /// After the duration: the temporary rule first, then a lying character gets up. The move's exit steps (weapon,
    /// combo) run once, when the state really ends, not on every step it lingers.
    /// </summary>
    public override void ConsiderExitingState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.ConsiderExitingState(character, input, physics, time);
        if (getUpState == null || character.IsInAir(0.9f, 0f)) return;
        var torso = character.Torso;
        if (torso != null && torso.transform.up.y < 0.5f) character.PlayMovementState(getUpState, true, -1);
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        if (physics && physics.animator != null) physics.animator.speed = 1f;
        base.ExitState(character, input, physics, time);
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is ChokingMovementState p)
        {
            chanceToFallOver = p.chanceToFallOver;
            tryFallOverTime = p.tryFallOverTime;
            getUpState = p.getUpState;
        }
    }
}
