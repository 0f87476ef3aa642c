/// <summary>
/// Tumbling through the air and lying on the floor until the body has settled: then it ends when upright, gets up
/// when lying, or relaxes while still stunned.
/// </summary>
public class FallingMovementState : CharacterMovementState
{
    /// <summary>
    /// The fall cannot end before this many seconds in the state, even when the body already lies
    /// still.
    /// </summary>
    public float minTime;
    public bool convertLegMovementToUpwardsMovement;
    /// <summary>
    /// When null, a settled body leaves through ExitState in whatever pose it lies; getting up and
    /// relaxing are then not considered.
    /// </summary>
    public CharacterMovementState? getUpState;
    public CharacterMovementState? relaxState;
    /// <summary>
    /// Has two effects: the body may count as settled at any speed, and ExitState calls
    /// ReleaseElectricity on the character.
    /// </summary>
    public bool releaseElectricity;
    /// <summary>
    /// Seconds of per-step braking in RunState; any value above zero also brings the single cut to
    /// 0.7 on entry.
    /// </summary>
    public float slowForTime;
    public bool cannotBeInterruptedByDamage;
    public bool repeatVocalSound;
    public float repeatVocalDelay = 0.8f;
    /// <summary>
    /// The state time at which the next vocal sound is due. It is running data, so CopyValues
    /// leaves it out.
    /// </summary>
    float repeatVocalTriggerTime;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        var torso = character.Torso;
        if (convertLegMovementToUpwardsMovement && torso != null)
        {
            // Only the size of the sideways speed counts; the direction comes from the facing. At
            // x speed -6 and facing 1, the push is (-6, 12, 0): backward and twice as strongly
            // upward.
            float s = Mathf.Abs(torso.velocity.x);
            var push = new Vector3(-character.FacingDirection * s, 2f * s, 0f);
            if (character.RightLeg != null) AddForceForTime.AddForce(character.RightLeg.gameObject, push, 0.5f, true);
            // The delay is set on the component AddForce returns, so the left leg kicks 0.2 s
            // after the right one.
            if (character.LeftLeg != null) AddForceForTime.AddForce(character.LeftLeg.gameObject, push, 0.5f, true).delay = 0.2f;
        }
        if (slowForTime > 0f)
        {
            Scale(torso, 0.7f);
            Scale(character.Spine1, 0.7f);
            Scale(character.Spine2, 0.7f);
        }
        // The random factor runs from 0.3 to 1.5, so with a delay of 0.8 the first sound is due
        // after 0.24 to 1.2 s.
        if (repeatVocalSound) repeatVocalTriggerTime += repeatVocalDelay * (Random.value * 1.2f + 0.3f);
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (torso == null) return;
        // Settled means near the ground, past minTime and slower than 5. Until all of this holds,
        // the code below keeps braking and sounding.
        if (!character.IsInAir(0.9f, 0f) && time >= minTime && (torso.velocity.magnitude < 5f || releaseElectricity))
        {
            // An up axis with y above 0.66 leans less than about 49 degrees from vertical, which
            // counts as upright and needs no getting up.
            if (getUpState == null || torso.transform.up.y > 0.66f)
            {
                character.ExitState();
                return;
            }
            // A stunned body must not get up. It relaxes if it can; without a relaxState it stays
            // in this state and is tested again each step, so it gets up once the stun is over.
            if (!character.IsStunned)
            {
                character.PlayMovementState(getUpState, true, -1);
                return;
            }
            if (relaxState != null)
            {
                character.PlayMovementState(relaxState, true, -1);
                return;
            }
        }
        float step = Time.fixedDeltaTime;
        if (time < slowForTime)
        {
            // The factor depends on the fixed step: at 0.02 s the torso keeps 0.5 of its velocity
            // each step and the spine 0.7. It stays positive only for steps below 0.04 s.
            Scale(torso, 1f - 25f * step);
            Scale(character.Spine1, 1f - 15f * step);
            Scale(character.Spine2, 1f - 15f * step);
        }
        if (repeatVocalSound && time > repeatVocalTriggerTime)
        {
            Debug.Log($"Play vocal sound  {(vocalSound != null)}");
            // Counts on from the previous due time, not from the current time, so a sound played
            // slightly late does not push back the later ones.
            repeatVocalTriggerTime += repeatVocalDelay * (Random.value * 1.2f + 0.3f);
            vocalSound.Play(character.Position);
        }
    }

    /// <summary>The "PerformAction" event: the body stops turning to its facing and the limbs go loose.</summary>
    public override void PerformAction(CharacterMovement character, CharacterPhysics physics, int actionCount, AnimationMessageData? data)
    {
        base.PerformAction(character, physics, actionCount, data);
        if (!physics) return;
        physics.SetFacingForceM(0f);
        // Taken from this state's own joint values rather than the current strength, so a repeated
        // event does not weaken the limbs further.
        physics.armsStrengthM = 0.3f * armsJointFollowForceM;
        physics.legsStrengthM = 0.3f * legJointFollowForceM;
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.ExitState(character, input, physics, time);
        if (releaseElectricity) character.ReleaseElectricity();
    }

    public override bool CannotBeInterruptedByDamage() => cannotBeInterruptedByDamage;

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        // The base copies its share first; a prefab of another type then adds nothing. A new
        // setting must be listed here as well, or copies keep its default.
        base.CopyValues(copyPrefab);
        if (copyPrefab is FallingMovementState p)
        {
            minTime = p.minTime;
            convertLegMovementToUpwardsMovement = p.convertLegMovementToUpwardsMovement;
            getUpState = p.getUpState;
            relaxState = p.relaxState;
            releaseElectricity = p.releaseElectricity;
            slowForTime = p.slowForTime;
            cannotBeInterruptedByDamage = p.cannotBeInterruptedByDamage;
            repeatVocalSound = p.repeatVocalSound;
            repeatVocalDelay = p.repeatVocalDelay;
        }
    }

    /// <summary>
    /// Multiplies the whole velocity, falling speed included, and skips a missing body.
    /// FakeDeathMovementState brakes with it too.
    /// </summary>
    internal static void Scale(Rigidbody? body, float m)
    {
        if (body != null) body.velocity *= m;
    }
}

/// <summary>
/// Getting up from the front or the back (chosen by how the torso lies), with a short turning help on the torso
/// until the animation's "PerformAction" event hands the body back to the posture keepers.
/// </summary>
public class GetUpMovementState : SlowMovementMovementState
{
    public string getUpFrontAnimationState = "";
    public string getUpBackAnimationState = "";
    /// <summary>
    /// At most one of the two flags is set by an entry, and PerformAction clears both; with both
    /// false RunState applies no turning force.
    /// </summary>
    bool gettingUpFromFront;
    bool gettingUpFromBack;
    /// <summary>
    /// Velocity change per second at each push point: 200 at a 0.02 s step gives 4 downward and,
    /// with the factor 1.2, 4.8 upward.
    /// </summary>
    public float correctionForce = 200f;
    public float correctionTime = 0.4f;

    public bool GettingUpFromFront => gettingUpFromFront;
    public bool GettingUpFromBack => gettingUpFromBack;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        var torso = character.Torso;
        // Forward y below 0.33 means the chest points down, level or less than about 19 degrees
        // upward: the front animation. A chest turned further up, or a missing torso, takes the
        // back one.
        if (torso != null && torso.transform.forward.y < 0.33f)
        {
            fullBodyAnimationState = getUpFrontAnimationState;
            gettingUpFromFront = true;
        }
        else
        {
            fullBodyAnimationState = getUpBackAnimationState;
            gettingUpFromBack = true;
        }
        // Called after the choice, so the base entry already finds the chosen name in
        // fullBodyAnimationState.
        base.EnterState(character, input, physics);
        // Comes after the base entry so that this offset, 0.12 below the state's own, is the last
        // one set.
        if (gettingUpFromBack && physics) physics.SetMaintainHeightOffset(maintainHeightOffset - 0.12f);
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.RunState(character, input, physics, time);
        var torso = character.Torso;
        if (torso == null || time >= correctionTime) return;
        float step = Time.fixedDeltaTime;
        var t = torso.transform;
        // The two points lie one local unit before and behind the torso; opposite pushes there
        // turn it instead of only moving it.
        var front = t.TransformPoint(new Vector3(0f, 0f, 1f));
        var back = t.TransformPoint(new Vector3(0f, 0f, -1f));
        if (gettingUpFromBack)
        {
            // Up in front and down behind turns the chest toward the sky, matching the back
            // animation. The stronger upward push leaves a small net lift, 0.8 per step at the
            // default force and 0.02 s.
            torso.AddForceAtPosition(Vector3.up * correctionForce * 1.2f * step, front, ForceMode.VelocityChange);
            torso.AddForceAtPosition(Vector3.down * correctionForce * step, back, ForceMode.VelocityChange);
        }
        else if (gettingUpFromFront)
        {
            // The mirror case: the chest is turned toward the floor, with the same net lift.
            torso.AddForceAtPosition(Vector3.down * correctionForce * step, front, ForceMode.VelocityChange);
            torso.AddForceAtPosition(Vector3.up * correctionForce * 1.2f * step, back, ForceMode.VelocityChange);
        }
    }

    /// <summary>The "PerformAction" event: the turning help stops; upright force and hovering come back.</summary>
    public override void PerformAction(CharacterMovement character, CharacterPhysics physics, int actionCount, AnimationMessageData? data)
    {
        base.PerformAction(character, physics, actionCount, data);
        // Cleared before the physics check, so the help stops even without physics and even if
        // correctionTime has not run out.
        gettingUpFromFront = false;
        gettingUpFromBack = false;
        if (!physics) return;
        physics.SetHoldUprightForce(1f);
        physics.SetMaintainHeightComponents(true);
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is GetUpMovementState p)
        {
            getUpFrontAnimationState = p.getUpFrontAnimationState;
            getUpBackAnimationState = p.getUpBackAnimationState;
            correctionForce = p.correctionForce;
            correctionTime = p.correctionTime;
        }
    }
}

/// <summary>
/// Playing dead: the body is braked, then frozen once it lies still; an enemy whose brain has a target gets up by
/// itself after 0.3 s. Any exit unfreezes the body.
/// </summary>
public class FakeDeathMovementState : CharacterMovementState
{
    public CharacterMovementState? getUpState;
    public float slowForTime;
    /// <summary>
    /// Braking rate per second for the torso; the spine parts get half of it.
    /// </summary>
    public float slowM = 10f;
    public bool cannotBeInterruptedByDamage;
    /// <summary>
    /// Makes the freeze happen once and tells ExitState that there is something to undo.
    /// </summary>
    bool _frozen;

    public bool IsFrozen => _frozen;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        if (slowForTime > 0f)
        {
            FallingMovementState.Scale(character.Torso, 0.7f);
            FallingMovementState.Scale(character.Spine1, 0.7f);
            FallingMovementState.Scale(character.Spine2, 0.7f);
        }
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var ai = character.AI;
        // Needs an enabled AI with a target and a getUpState; without any one of them the
        // character stays down until something else ends the state.
        if (time > 0.3f && ai != null && ai.enabled && ai.TargetUnit != null && getUpState != null)
        {
            Debug.Log("Get up automatically ");
            // Cleared before the switch, so CannotBeInterruptedByDamage already answers false when
            // the get-up move is requested.
            cannotBeInterruptedByDamage = false;
            character.PlayMovementState(getUpState, true, -1);
            return;
        }
        var torso = character.Torso;
        var head = character.Head;
        // The first 0.2 s are skipped because a body that has only begun to drop can still be
        // nearly motionless and would freeze in mid-pose. Torso and head must both be still.
        if (!_frozen && time > 0.2f && torso != null && head != null
            && torso.velocity.magnitude < 0.07f && head.velocity.magnitude < 0.07f)
        {
            _frozen = true;
            if (physics) physics.FreezeBodies();
        }
        if (time < slowForTime)
        {
            float step = Time.fixedDeltaTime;
            // With slowM 10 and a 0.02 s step the torso keeps 0.8 of its velocity per step and the
            // spine parts 0.9.
            FallingMovementState.Scale(torso, 1f - slowM * step);
            FallingMovementState.Scale(character.Spine1, 1f - 0.5f * slowM * step);
            FallingMovementState.Scale(character.Spine2, 1f - 0.5f * slowM * step);
        }
    }

    public override void PerformAction(CharacterMovement character, CharacterPhysics physics, int actionCount, AnimationMessageData? data) =>
        base.PerformAction(character, physics, actionCount, data);

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        // Runs before the base exit and only after a freeze; without it the next move would take
        // over a body that cannot move.
        if (_frozen && physics) physics.UnfreezeJoints();
        base.ExitState(character, input, physics, time);
    }

    public override bool CannotBeInterruptedByDamage() => cannotBeInterruptedByDamage;

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is FakeDeathMovementState p)
        {
            getUpState = p.getUpState;
            slowForTime = p.slowForTime;
            slowM = p.slowM;
            cannotBeInterruptedByDamage = p.cannotBeInterruptedByDamage;
        }
    }
}

/// <summary>The death twist: the torso spins about its own up axis for 0.3 s, and motion out of the play plane dies away.</summary>
public class DeathMovementState : CharacterMovementState
{
    /// <summary>
    /// Nothing here ends the state; the damping goes on for as long as it runs.
    /// </summary>
    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (torso == null) return;
        float step = Time.fixedDeltaTime;
        // At a 0.02 s step each impulse is 3, about 45 in total over some 15 steps. The torque is
        // relative, so its axis tilts with the falling torso.
        if (time < 0.3f) torso.AddRelativeTorque(new Vector3(0f, 150f * step, 0f), ForceMode.Impulse);
        var v = torso.velocity;
        // Only z is damped, to 0.9 per step at 0.02 s; x and y keep their speed so the body still
        // falls and slides freely.
        v.z *= 1f - 5f * step;
        torso.velocity = v;
    }
}

/// <summary>A move during which the character cannot be hurt.</summary>
public class InvulnerableMovementState : CharacterMovementState
{
    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        var health = character.Health;
        // Infinity cannot run out by counting down, and it doubles as the mark by which ExitState
        // recognises this move's own grant.
        if (health != null) health._invulnerabilityTime = float.PositiveInfinity;
    }

    /// <summary>
    /// Ends the move's own invulnerability. A limited invulnerability granted meanwhile by something else (an
    /// event, a perk) replaced the endless one and is left to run out.
    /// </summary>
    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.ExitState(character, input, physics, time);
        var health = character.Health;
        if (health != null && float.IsPositiveInfinity(health._invulnerabilityTime)) health._invulnerabilityTime = 0f;
    }
}
