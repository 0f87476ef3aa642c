/// <summary>Climbing a ladder rung by rung, the hands reaching for the rungs.</summary>
public class ClimbingMovementState : CharacterMovementState
{
    public EffectSoundBank? ladderClimbSound;
    /// <summary>
    /// Set by SetLadder; until then RunState returns without doing anything.
    /// </summary>
    private Ladder? _ladder;
    private Transform? _leftArmTransform;
    private Transform? _rightArmTransform;
    /// <summary>
    /// Seconds gathered towards the next rung. The surplus is kept after each step, so the pace
    /// stays even.
    /// </summary>
    private float _armCounter;
    /// <summary>
    /// The rung the climb has reached, or -1 before a ladder is set.
    /// </summary>
    private int _rungIndex = -1;
    /// <summary>
    /// Seconds per rung, compared with the arm counter.
    /// </summary>
    public float _climbRate = 0.3f;

    public Ladder? CurrentLadder => _ladder;
    public int RungIndex => _rungIndex;
    public Transform? LeftHandRung => _leftArmTransform;
    public Transform? RightHandRung => _rightArmTransform;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        if (!physics) return;
        physics.ShiftJointPivots(true);
        physics.SetJointColliders(false);
    }

    /// <summary>
    /// Undoes EnterState in reverse: joint colliders first, pivots last, after the base class has
    /// left the state.
    /// </summary>
    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        if (physics) physics.SetJointColliders(true);
        base.ExitState(character, input, physics, time);
        if (physics) physics.ShiftJointPivots(false);
    }

    /// <summary>
    /// Copies the authored settings alone. Ladder, rungs and counter belong to one climb and come
    /// from SetLadder. A prefab of another state type passes on just the base values.
    /// </summary>
    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not ClimbingMovementState s) return;
        ladderClimbSound = s.ladderClimbSound;
        _climbRate = s._climbRate;
    }

    public override void SetLadder(CharacterMovement character, Ladder ladder)
    {
        _ladder = ladder;
        var c = character.Torso.worldCenterOfMass;
        // Starts from the rung near a point half a unit above the torso's centre, within reach of
        // the hands.
        _rungIndex = ladder.GetRungIndex(c + Vector3.up * 0.5f, 1);
        GripBoth(character, _rungIndex);
        // Starting downwards begins below zero, so the first step takes twice as long: at a rate
        // of 0.3 the counter runs from -0.3 to past 0.3.
        if (character.Input && character.Input.down) _armCounter = -_climbRate;
    }

    /// <summary>The left hand reaches one rung lower when facing left, the right hand when facing right.</summary>
    private void GripBoth(CharacterMovement character, int rung)
    {
        if (!_ladder) return;
        int facing = character.FacingDirection;
        _leftArmTransform = _ladder!.GetRung(facing == -1 ? rung - 1 : rung);
        _rightArmTransform = _ladder.GetRung(facing == 1 ? rung - 1 : rung);
    }

    /// <summary>
    /// Compares by reference because it must be this very copy that is current, not another state
    /// of the same type.
    /// </summary>
    private bool StillCurrent(CharacterMovement character) => ReferenceEquals(character.CurrentMovementState, this);

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        // A copy that is no longer the character's state (launched off the top, or replaced) does nothing more.
        var torso = character.Torso;
        if (!torso || !_ladder || !StillCurrent(character)) return;
        float step = Time.fixedDeltaTime;
        var c = torso.worldCenterOfMass;

        // 1-2. Facing and horizontal movement.
        character.CalculateFacingDirection();
        int facing = character.FacingDirection;
        var v = torso.velocity;
        // Holding a side closes part of the gap to 1.4 times the run speed, 24 percent per step of
        // 0.02 s. Otherwise the body is drawn back to the ladder: half a unit to its left gives a
        // speed of 2.6 to the right.
        if (input.left || input.right) v.x += (character.RunSpeed * 1.4f * facing - v.x) * Mathf.Clamp01(12f * step);
        else v.x = 10f * (_ladder!.transform.position.x - c.x) * (1f - Mathf.Clamp01(24f * step));
        torso.velocity = v;

        if (input.up)
        {
            _armCounter += step;
            // Catches up when the body has risen past the counted rung: both hands grip anew and
            // the timer restarts, so the hands don't lag behind.
            int r = _ladder!.GetRungIndex(c - Vector3.up * 0.4f, 1);
            if (r > _rungIndex)
            {
                _rungIndex = r;
                GripBoth(character, r);
                _armCounter = 0f;
            }
            if (_armCounter > _climbRate)
            {
                _rungIndex++;
                // Moving the lower hand up makes the hands alternate from rung to rung.
                ReachWithLowerHand(character, _rungIndex);
                ladderClimbSound.Play(c);
                _armCounter -= _climbRate;
                if (_rungIndex > _ladder.MaxRungs)
                {
                    // Off the top: launched once, and this copy stops acting (it is no longer the current state).
                    // The whole body is lifted just high enough for the feet to clear the floor the ladder leads to,
                    // and no higher: it lands on that floor (a fixed launch threw it a storey too high).
                    float speed = LaunchSpeed(_ladder.transform.position.y + _ladder.height - c.y);
                    // Adds the difference, so the torso ends at exactly the launch speed: at 8
                    // wanted and 3 already there, each body gets 5 more.
                    character.AddVelocityToAllBodies(Vector3.up * (speed - torso.velocity.y));
                    character.ExitState();
                    character.GuanteeClimbingLadder();
                    // Returning here also skips the damping below, which would cut the launch
                    // speed at once.
                    return;
                }
            }
            v = torso.velocity;
            // Closes 36 percent of the gap to the run speed per step of 0.02 s, easing into the
            // climb instead of jumping to full speed.
            v.y += (character.RunSpeed - v.y) * Mathf.Clamp01(18f * step);
            torso.velocity = v;
        }
        else if (input.down)
        {
            // Going down relies on the timer alone; there is no catch-up by position as there is
            // going up.
            _armCounter += step;
            if (_armCounter > _climbRate)
            {
                _rungIndex--;
                ReachWithHigherHand(character, _rungIndex);
                ladderClimbSound.Play(c);
                _armCounter -= _climbRate;
                // Stepping from rung 3 to 2 ends the climb near the bottom. The clumsiness perk
                // can make a non-hero stumble just before it leaves.
                if (_rungIndex < 3)
                {
                    if (!character.IsHero && PassiveManager.HasInstance && PassiveManager.Instance.EnemiesAreClumsy())
                        character.ClumsyMissedEnemyAttack(false);
                    character.ExitState();
                    return;
                }
            }
            v = torso.velocity;
            v.y += (-character.RunSpeed - v.y) * Mathf.Clamp01(18f * step);
            torso.velocity = v;
        }

        // 5. Damping.
        var leftArm = character.LeftHand;
        var rightArm = character.RightHand;
        if (leftArm) leftArm.velocity *= 1f - 12f * step;
        if (rightArm) rightArm.velocity *= 1f - 12f * step;
        // Keeps 74 percent of the torso's speed per step of 0.02 s, on both axes. With neither up
        // nor down held no branch drives v.y, so this is what brakes the body.
        torso.velocity *= 1f - 13f * step;

        // 6. Hands to their rungs.
        PullHands(character, step);

        // 7. Leaving and acting.
        if (!CheckForLadder(c))
        {
            character.ExitState();
            return;
        }
        // Leaves to the right when neither a ladder nor ground is found there, that is, into open
        // air. Either one keeps the climb going. The left side below mirrors it.
        if (input.right && !CheckForLadder(c + Vector3.right * 0.9f) && !CheckForGround(c + Vector3.right * 0.8f))
        {
            character.ExitState();
            return;
        }
        if (input.left && !CheckForLadder(c + Vector3.left * 0.9f) && !CheckForGround(c + Vector3.left * 0.8f))
        {
            character.ExitState();
            return;
        }
        if (input.PressSecondary())
        {
            // Clears the press before leaving, so the button that let go of the ladder isn't also
            // taken as an attack.
            input.ClearAttackInput();
            character.ExitState();
            return;
        }
        if (input.PressPrimaryFixedUpdate())
        {
            canInterrupt = true;
            character.TryAttack(true);
        }
    }

    /// <summary>How far above the top of the ladder the torso's centre rises when it leaves the top: the hips' height
    /// over the feet and a little room for the feet to clear the floor's edge.</summary>
    public const float TopClearance = 1.5f;

    /// <summary>The upward speed that lifts a body thrown straight up from <paramref name="belowTop"/> under the
    /// ladder's top to <see cref="TopClearance"/> above it.</summary>
    public static float LaunchSpeed(float belowTop)
    {
        // The height to gain, at least 0.3 so that the root stays real and there is some hop even
        // when the body is already high. From 0.5 below the top it is 2, which under a gravity of
        // 9.81 needs a speed of about 6.3.
        float rise = Mathf.Max(0.3f, belowTop + TopClearance);
        return Mathf.Sqrt(2f * Mathf.Abs(Physics.gravity.y) * rise);
    }

    private void ReachWithLowerHand(CharacterMovement character, int rung)
    {
        var rungT = _ladder!.GetRung(rung);
        // False when a hand is missing or both are level; the left hand moves then.
        bool leftHigher = character.LeftHand && character.RightHand && character.LeftHand.position.y > character.RightHand.position.y;
        if (leftHigher) _rightArmTransform = rungT;
        else _leftArmTransform = rungT;
    }

    private void ReachWithHigherHand(CharacterMovement character, int rung)
    {
        var rungT = _ladder!.GetRung(rung);
        // For going down the test is turned round: if the left hand is lower, the right one is the
        // higher and moves to the new rung.
        bool leftLower = character.LeftHand && character.RightHand && character.LeftHand.position.y < character.RightHand.position.y;
        if (leftLower) _rightArmTransform = rungT;
        else _leftArmTransform = rungT;
    }

    private void PullHands(CharacterMovement character, float step)
    {
        // Without a rung for both hands neither is pulled, since the lifts below come from
        // comparing the two.
        if (!_leftArmTransform || !_rightArmTransform) return;
        float ly = _leftArmTransform!.position.y, ry = _rightArmTransform!.position.y;
        // The hand on the higher rung aims 0.2 above it, the other 0.1. On level rungs the right
        // hand gets the 0.2.
        float leftLift = ly > ry ? 0.2f : 0.1f;
        float rightLift = ly > ry ? 0.1f : 0.2f;
        Pull(character.LeftHand, character.LeftHandEnd, _leftArmTransform.position, -0.35f, leftLift, step);
        Pull(character.RightHand, character.RightHandEnd, _rightArmTransform.position, 0.35f, rightLift, step);
    }

    private static void Pull(Rigidbody? arm, Transform? fist, Vector3 rung, float dx, float lift, float step)
    {
        if (!arm || !fist) return;
        var target = new Vector3(rung.x + dx, rung.y + lift, 0.6f);
        // Acts like a spring: the impulse grows with the fist's distance from its target, 1.04 for
        // 0.1 away at a step of 0.02 s. Applied at the fist, it turns the arm as well as moving
        // it.
        arm!.AddForceAtPosition((target - fist!.position) * (520f * step), fist.position, ForceMode.Impulse);
    }

    /// <summary>The body is still at this state's ladder.</summary>
    public bool CheckForLadder(Vector3 pos)
    {
        // Searches at z 0.6, the depth the hands are pulled to, whatever the depth of the given
        // point.
        var first = SphereSearch.First(new Vector3(pos.x, pos.y, 0.6f), 0.5f, LayerMasks.Ladder);
        if (first == null) return false;
        var found = first.GetComponentInParent<Ladder>();
        // Another ladder counts as none, so drifting over to a neighbouring one ends this climb.
        return found && found == _ladder;
    }

    /// <summary>
    /// Ground is looked for at z 0, unlike the ladder. RunState uses it to tell a step onto a floor
    /// from a step into the air.
    /// </summary>
    public bool CheckForGround(Vector3 pos) => Physics.CheckSphere(new Vector3(pos.x, pos.y, 0f), 0.45f, LayerMasks.Ground);
}

/// <summary>Hanging on a ledge and pulling over it.</summary>
public class LedgeGrappleMovementState : MobileMovementState
{
    private float startY;
    /// <summary>
    /// Facing at the moment of the grab. Turning away from it ends the state, and the wall test
    /// looks in this direction.
    /// </summary>
    private int climbingDirection;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        startY = character.Torso ? character.Torso.position.y : 0f;
        climbingDirection = character.FacingDirection;
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.RunState(character, input, physics, time);
        // The base class may have changed the state; pushing the body further would then disturb
        // the new one.
        if (!ReferenceEquals(character.CurrentMovementState, this)) return;
        var torso = character.Torso;
        if (!torso) return;
        float step = Time.fixedDeltaTime;

        if (character.FacingDirection != climbingDirection)
        {
            character.ExitState();
            return;
        }
        if (input.PressJump())
        {
            // Control is given up before the jump is tried, while this state is still current.
            LetGo();
            character.TryJump();
            return;
        }
        // Pulling up needs a side held without down. Anything else falls through to the LetGo at
        // the end, which makes the state interruptible but doesn't leave it.
        if (!input.down && (input.left || input.right))
        {
            if (input.PressPrimary())
            {
                Debug.Log("Try attack while ledge grappling");
                character.TryAttack(true);
            }
            else if (input.PressSecondary())
            {
                input.ClearAttackInput();
                LetGo();
            }
            else if (time > 0.15f)
            {
                var v = torso.velocity;
                // Cancels sinking but leaves upward speed alone, so the pull below isn't spent on
                // stopping a fall.
                if (v.y < 0f)
                {
                    v.y = 0f;
                    torso.velocity = v;
                }
                // Pulls while a hand has something to hold: 7.6 up and 4 sideways per step of 0.02
                // s.
                if (character.HasHandNearGround() || character.AreHandsTouchingGround())
                {
                    torso.AddForce(Vector3.up * (380f * step), ForceMode.Impulse);
                    torso.AddForce((input.left ? Vector3.left : Vector3.right) * (200f * step), ForceMode.Impulse);
                }
                // No wall ahead any more means the body has cleared the ledge, so the grapple
                // ends.
                if (!character.IsNearWall(new Vector3(climbingDirection, 0f, 0f), -0.3f, 0.6f))
                {
                    LetGo();
                    character.ExitState();
                }
            }
            return;
        }
        LetGo();
    }

    /// <summary>
    /// Gives up full control and allows interruption without leaving the state; callers that want
    /// out call ExitState as well.
    /// </summary>
    private void LetGo()
    {
        takeFullControl = false;
        canInterrupt = true;
    }

    /// <summary>
    /// Torso height when the ledge was grabbed, or 0 if there was no torso.
    /// </summary>
    public float StartY => startY;
}

/// <summary>Clinging to a wall while holding toward it.</summary>
public class WallClimbMovementState : MobileMovementState
{
    /// <summary>
    /// The sides held on entry. Releasing one of them later ends the cling, so if both were held,
    /// letting go of either is enough.
    /// </summary>
    private bool _clingingLeft;
    private bool _clingingRight;
    public float upwardClimbForce = 200f;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        _clingingLeft = input.left;
        _clingingRight = input.right;
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is WallClimbMovementState s) upwardClimbForce = s.upwardClimbForce;
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.RunState(character, input, physics, time);
        if (!ReferenceEquals(character.CurrentMovementState, this)) return;
        var torso = character.Torso;
        if (!torso) return;
        float step = Time.fixedDeltaTime;
        // Holding both sides cancels out to zero.
        var d = Vector3.zero;
        if (input.left) d += Vector3.left;
        if (input.right) d += Vector3.right;

        if (input.PressJumpFixedUpdate())
        {
            takeFullControl = false;
            canInterrupt = true;
            character.TryJump();
            return;
        }
        // For the first 0.2 s neither the release test nor the climb runs; a jump is still
        // possible, as it is handled above.
        if (time <= 0.2f) return;
        if ((_clingingLeft && !input.left) || (_clingingRight && !input.right))
        {
            character.ExitState();
            return;
        }
        // Both probes must find the wall, or the climb ends. If the one at -0.25 still finds it,
        // the body first gets 8 units a second upwards, whatever its mass.
        if (!character.IsNearWall(d, 0.4f, 1f) || !character.IsNearWall(d, 0.8f, 1f))
        {
            if (character.IsNearWall(d, -0.25f, 1f)) torso.AddForce(Vector3.up * 8f, ForceMode.VelocityChange);
            character.ExitState();
            return;
        }
        var v = torso.velocity;
        if (v.y < 0f)
        {
            v.y = 0f;
            torso.velocity = v;
        }
        // At the default force this gives an impulse of 4 up per step of 0.02 s, and the line
        // below adds 2 towards the held side to press the body to the wall.
        torso.AddForce(Vector3.up * (upwardClimbForce * step), ForceMode.Impulse);
        var side = input.left ? Vector3.left : input.right ? Vector3.right : Vector3.zero;
        torso.AddForce(side * (100f * step), ForceMode.Impulse);
    }
}
