/// <summary>Damps the torso for a moment after entry.</summary>
public class SlowMovementMovementState : CharacterMovementState
{
    /// <summary>
    /// Seconds since entry during which damping runs. The end is exclusive, so a step at exactly
    /// 0.3 is no longer damped.
    /// </summary>
    public float slowForTime = 0.3f;
    /// <summary>
    /// Damping rate per second, applied anew to what is left of the velocity. With a 0.02 s step,
    /// 20 gives a factor of 1 - 0.4 = 0.6 per step; at 50 or more the torso stops dead.
    /// </summary>
    public float slowAmount = 20f;

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        if (time >= slowForTime || !character.Torso) return;
        // The damping factor never goes below zero, so a long step cannot reverse the torso.
        float factor = Mathf.Max(0f, 1f - slowAmount * Time.fixedDeltaTime);
        character.Torso.velocity *= factor;
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        // A prefab of another type still hands over the base values above; the two fields here
        // then keep what they had.
        if (copyPrefab is not SlowMovementMovementState s) return;
        slowForTime = s.slowForTime;
        slowAmount = s.slowAmount;
    }
}

/// <summary>A state that lets go after <see cref="duration"/> seconds (and ends then when told to).</summary>
public class TemporaryMovementState : CharacterMovementState
{
    public float duration = 4f;
    public bool alwaysExitState;

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        // The limit is inclusive: at exactly 4 s the state still holds. Past it, the lines below
        // run on every call until the state is left, not just once.
        if (time <= duration) return;
        takeFullControl = false;
        canInterrupt = true;
        ConsiderExitingState(character, input, physics, time);
    }

    /// <summary>
    /// Hook for what happens once the time is up. It is called on each step after the duration, so
    /// an override must tolerate repeated calls.
    /// </summary>
    public virtual void ConsiderExitingState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        // ExitState acts on the character's current state, so the identity test keeps an instance
        // that has already been replaced from ending its successor.
        if (alwaysExitState && ReferenceEquals(character.CurrentMovementState, this)) character.ExitState();
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not TemporaryMovementState s) return;
        duration = s.duration;
        alwaysExitState = s.alwaysExitState;
    }
}

/// <summary>Runs toward the held side (uphill with a lift), brakes without input, and attacks on a press.</summary>
public class MobileMovementState : CharacterMovementState
{
    /// <summary>
    /// Share of the remaining speed gap closed per second: 12 with a 0.02 s step closes 24% each
    /// step. The clamp in LerpToVelocity stops a long step from overshooting the target.
    /// </summary>
    public float lerpSpeedStrength = 12f;

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (!torso) return;
        float step = Time.fixedDeltaTime;
        if (input.left || input.right)
        {
            character.CalculateFacingDirection();
            int facing = character.FacingDirection;
            var basePoint = torso.transform.TransformPoint(new Vector3(0f, -0.1f, 0f));
            int mask = LayerMasks.Ground | LayerMasks.OneWayPlatform;
            // Probes the ground on both sides of the torso. A is the left hit and B the right, so
            // b - a points towards +x and its y is positive where the ground rises to the right.
            Physics.SphereCastPair(basePoint + Vector3.left * 0.25f, basePoint + Vector3.right * 0.25f, 0.12f, Vector3.down, 1.5f, mask,
                out bool hitA, out var a, out bool hitB, out var b);
            float slope = 0f;
            if (hitA && hitB)
            {
                var d = b.point - a.point;
                // The sine of the ground's angle: a rise of 0.25 over 0.5 across gives 0.25 /
                // 0.559 = 0.447. The length test avoids dividing by zero when both hits coincide.
                slope = d.magnitude > 1e-5f ? d.y / d.magnitude : 0f;
            }
            // Slope and facing must agree in sign. Flat ground, anything within 0.1 (about 6
            // degrees), downhill runs and a missing hit all take the x-only branch, which leaves
            // vertical speed alone.
            bool uphill = hitA && hitB && ((slope > 0.1f && facing == 1) || (slope < -0.1f && facing == -1));
            if (uphill)
                LerpToVelocity(character, new Vector3(character.RunSpeed * facing * 0.7f, Mathf.Abs(slope) * character.RunSpeed, 0f));
            else
                LerpToVelocity(character, character.RunSpeed * facing);
        }
        else
        {
            // Braking has its own fixed rate, independent of lerpSpeedStrength: a 0.02 s step
            // removes 48% of the sideways speed. Falling speed is kept.
            var v = torso.velocity;
            v.x += (0f - v.x) * Mathf.Clamp01(24f * step);
            torso.velocity = v;
        }

        // Clearing takeFullControl also closes this branch, so holding or repeating the press
        // cannot attack again from here until the flag is set again.
        if (takeFullControl && input.PressPrimaryFixedUpdate())
        {
            takeFullControl = false;
            canInterrupt = true;
            character.TryAttack(true);
        }
    }

    /// <summary>
    /// Pulls all three components, so a target with z = 0 also removes depth speed. Torso must
    /// exist; RunState checks it first.
    /// </summary>
    public void LerpToVelocity(CharacterMovement character, Vector3 velocity)
    {
        var v = character.Torso.velocity;
        character.Torso.velocity = v + (velocity - v) * Mathf.Clamp01(Time.fixedDeltaTime * lerpSpeedStrength);
    }

    public void LerpToVelocity(CharacterMovement character, float velocityX)
    {
        var v = character.Torso.velocity;
        v.x += (velocityX - v.x) * Mathf.Clamp01(Time.fixedDeltaTime * lerpSpeedStrength);
        character.Torso.velocity = v;
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is MobileMovementState s) lerpSpeedStrength = s.lerpSpeedStrength;
    }
}

/// <summary>Runs along the diagonal of the ground plane (x and z pulled to the same speed).</summary>
public class MobileMovementStateDiagonal : CharacterMovementState
{
    public float lerpSpeedStrength = 12f;

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (!torso) return;
        if (input.left || input.right)
        {
            character.CalculateFacingDirection();
            LerpToVelocity(character, character.RunSpeed * character.FacingDirection);
        }
        else
        {
            var v = torso.velocity;
            v.x += (0f - v.x) * Mathf.Clamp01(24f * Time.fixedDeltaTime);
            torso.velocity = v;
        }
    }

    /// <summary>
    /// Both axes share k and one target, so their difference shrinks too: from x 4, z 0 towards 10
    /// with k = 0.24 gives 5.44 and 2.4, narrowing the gap from 4 to 3.04.
    /// </summary>
    public void LerpToVelocity(CharacterMovement character, float velocityX)
    {
        var v = character.Torso.velocity;
        float k = Mathf.Clamp01(Time.fixedDeltaTime * lerpSpeedStrength);
        v.x += (velocityX - v.x) * k;
        v.z += (velocityX - v.z) * k;
        character.Torso.velocity = v;
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is MobileMovementStateDiagonal s) lerpSpeedStrength = s.lerpSpeedStrength;
    }
}

/// <summary>A forward roll out of a long fall: runs, and tumbles the torso forward until the head comes up.</summary>
public class RollingMovementState : MobileMovementState
{
    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.RunState(character, input, physics, time);
        var torso = character.Torso;
        // The base run may have started an attack that changed the state; without this test the
        // spin and ExitState below would hit the new one.
        if (!torso || !ReferenceEquals(character.CurrentMovementState, this)) return;
        float step = Time.fixedDeltaTime;
        int facing = character.FacingDirection;
        torso.AddRelativeTorque(Vector3.right * (200f * step), ForceMode.Impulse);
        // This push and the opposite one below cancel as forces, leaving only a turn whose
        // direction flips with facing. Scaling the impulses by the step keeps their strength per
        // second the same at any step length.
        torso.AddForceAtPosition(Vector3.forward * (50f * step), torso.transform.TransformPoint(new Vector3(-1f, 0f, 0f) * facing), ForceMode.Impulse);
        torso.AddForceAtPosition(Vector3.back * (50f * step), torso.transform.TransformPoint(new Vector3(1f, 0f, 0f) * facing), ForceMode.Impulse);
        var head = character.Head;
        // The 0.2 s wait keeps a torso that is still upright on entry from ending the roll at
        // once.
        if (time > 0.2f && head && head.velocity.y > 0f && head.position.y > torso.worldCenterOfMass.y + 0.2f)
            character.ExitState();
    }
}

/// <summary>A stun: waits for the stun to run out, then tumbles, gets up or ends.</summary>
public class StunnedMovementState : CharacterMovementState
{
    /// <summary>
    /// Null skips this outcome, and the next one is tried. CopyValues copies the reference, so
    /// copies share the same state object.
    /// </summary>
    public CharacterMovementState? tumbleState;
    public CharacterMovementState? getUpState;
    public bool decreaseUprightness;

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        if (decreaseUprightness)
        {
            float step = Time.fixedDeltaTime;
            // Fades by 1 per second and stops at zero: a multiplier of 0.5 is gone after half a
            // second. This continues while the stun lasts, as it comes before the IsStunned
            // return.
            holdUprightForceM = Mathf.MoveTowards(holdUprightForceM, 0f, step);
            facingDirectionM = Mathf.MoveTowards(facingDirectionM, 0f, step);
            if (physics)
            {
                physics.SetHoldUprightForce(holdUprightForceM);
                physics.SetFacingForceM(facingDirectionM);
            }
        }
        if (character.IsStunned) return;
        var torso = character.Torso;
        // Order matters: a body moving faster than 7 tumbles even if it is lying down. Getting up
        // needs ground contact and a lean of more than 60 degrees (up.y below 0.5); otherwise the
        // state simply ends.
        if (tumbleState != null && torso && torso.velocity.magnitude > 7f)
            character.PlayMovementState(tumbleState, true, -1);
        else if (getUpState != null && !character.IsInAir(0.9f, 0f) && torso && torso.transform.up.y < 0.5f)
            character.PlayMovementState(getUpState, true, -1);
        else
            character.ExitState();
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not StunnedMovementState s) return;
        tumbleState = s.tumbleState;
        getUpState = s.getUpState;
        decreaseUprightness = s.decreaseUprightness;
    }

    public override bool ShouldDamageOnCollision() => true;
}
