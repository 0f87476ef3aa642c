/// <summary>
/// Walking freely over the floor in x and depth as the input directs: the torso follows the held directions at
/// running speed, turns into the walking direction and is held <see cref="height"/> above the ground. Depth is
/// free exactly between entry and exit.
/// </summary>
public class MoveInXZMovementState : CharacterMovementState
{
    /// <summary>
    /// Share of the speed gap closed per second of physics time: at a 0.02 s step, 12 gives 0.24 of
    /// the gap per step, so speed builds up over several steps.
    /// </summary>
    public float lerpSpeedStrength = 12f;
    public float facingForce = 40f;
    public float height = 1f;
    public float maintainHeightForce = 100f;
    public float limitYVelocityLerpM = 22f;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        // Without this release the z velocity that RunState writes could not move the body.
        // ExitState sets the constraint again, so the two calls must stay paired.
        if (character.Torso) character.Torso.SetConstraint(RigidbodyConstraints.FreezePositionZ, false);
    }

    /// <summary>The held directions on the floor plane (up is into the scene), of length 1 or zero.</summary>
    public static Vector3 FloorDirection(CharacterInput input)
    {
        // Opposite keys cancel: left and right together add up to zero. Left with up gives (-1, 0,
        // 1), normalized to about (-0.71, 0, 0.71), so a diagonal is no faster than a straight
        // walk.
        var d = Vector3.zero;
        if (input.left) d += Vector3.left;
        if (input.right) d += Vector3.right;
        if (input.up) d += Vector3.forward;
        if (input.down) d += Vector3.back;
        return d.magnitude < 0.00001f ? Vector3.zero : d.normalized;
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (!torso) return;
        float step = Time.fixedDeltaTime;
        var d = FloorDirection(input);
        // The clamp keeps a large strength or a long step from overshooting the wanted speed. Only
        // x and z are blended, so y keeps what gravity and the height force gave it.
        float k = Mathf.Clamp01(lerpSpeedStrength * step);
        var v = torso.velocity;
        v.z += (d.z * character.RunSpeed - v.z) * k;
        v.x += (d.x * character.RunSpeed - v.x) * k;
        torso.velocity = v;

        // Equal and opposite impulses one unit ahead of and behind the torso cancel as a push and
        // leave only a twist, which swings the local forward axis towards d. With no input d is
        // zero and both vanish.
        torso.AddForceAtPosition(d * facingForce * step, torso.transform.TransformPoint(new Vector3(0f, 0f, 1f)), ForceMode.Impulse);
        torso.AddForceAtPosition(d * -facingForce * step, torso.transform.TransformPoint(new Vector3(0f, 0f, -1f)), ForceMode.Impulse);

        if (maintainHeightForce > 0f)
        {
            var com = torso.worldCenterOfMass;
            // With no ground within 500 units below, height 0 stands in for the floor.
            float ground = Physics.SphereCast(com, 0.2f, Vector3.down, out var hit, 500f, LayerMasks.Ground) ? hit.point.y : 0f;
            // Works as a spring: half a unit too low at a 0.02 s step gives 0.5 * 100 * 0.02 = 1
            // upward, and being too high pushes down by the same rule.
            torso.AddForce(Vector3.up * ((ground + height - com.y) * maintainHeightForce * step), ForceMode.Impulse);
            var after = torso.velocity;
            // Damps the spring so the body does not keep bobbing: at 0.02 s the factor is 1 - 0.44
            // = 0.56. Vertical speeds up to 0.3 are left alone.
            if (Mathf.Abs(after.y) > 0.3f)
            {
                after.y *= 1f - step * limitYVelocityLerpM;
                torso.velocity = after;
            }
        }

        // Walking purely in depth, or standing still, has no x part and keeps the last facing.
        if (d.x < 0f) character.ForceFacingDirection(-1);
        else if (d.x > 0f) character.ForceFacingDirection(1);
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.ExitState(character, input, physics, time);
        if (character.Torso) character.Torso.SetConstraint(RigidbodyConstraints.FreezePositionZ, true);
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not MoveInXZMovementState s) return;
        lerpSpeedStrength = s.lerpSpeedStrength;
        facingForce = s.facingForce;
        height = s.height;
        maintainHeightForce = s.maintainHeightForce;
        limitYVelocityLerpM = s.limitYVelocityLerpM;
    }
}

/// <summary>
/// Walks straight into or out of the scene to <see cref="targetZ"/> (into the background and back), drifting
/// sideways by the way the body is turned, and freezes the depth again at the end.
/// </summary>
public class MoveInZMovementState : CharacterMovementState
{
    /// <summary>
    /// Must be set before the state is entered, because EnterState derives the walking direction
    /// from it.
    /// </summary>
    public float targetZ;
    public float lerpSpeedStrength = 12f;
    public int zDirection;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        var torso = character.Torso;
        if (!torso) return;
        torso.SetConstraint(RigidbodyConstraints.FreezePositionZ, false);
        // The direction is fixed here once, so RunState can recognise passing the target by its
        // sign. A body exactly at the target gets 1 and ends on its first step.
        zDirection = targetZ - torso.worldCenterOfMass.z >= 0f ? 1 : -1;
        character.ForceFacingDirection(Random.value < 0.5f ? -1 : 1);
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (!torso) return;
        float step = Time.fixedDeltaTime;
        var v = torso.velocity;
        v.z += (character.RunSpeed * zDirection - v.z) * Mathf.Clamp01(24f * step);
        // Sideways speed is set outright, not blended: a torso pointing fully along x drifts at
        // 0.7 of running speed, one pointing straight into depth not at all.
        v.x = torso.transform.forward.x * character.RunSpeed * 0.7f;
        torso.velocity = v;
        float z = torso.worldCenterOfMass.z;
        // Compares by side and not by distance, so a step that overshoots the target still counts
        // as arrival.
        if ((zDirection > 0 && z >= targetZ) || (zDirection < 0 && z <= targetZ))
        {
            End(character);
            return;
        }
        // Gives up after 3 seconds, for instance when something blocks the way; ExitState then
        // deals with the distance left.
        if (time > 3f)
        {
            Debug.LogError("How did this take this long?");
            End(character);
        }
    }

    private void End(CharacterMovement character)
    {
        // Leaves only while this state is still the current one; otherwise the call would end some
        // other move that has replaced it.
        if (ReferenceEquals(character.CurrentMovementState, this)) character.ExitState();
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.ExitState(character, input, physics, time);
        var torso = character.Torso;
        if (!torso) return;
        // When the walk ended more than 0.2 short in +z, a component takes over the remaining
        // distance instead of a visible snap. This path returns before the freeze, as a frozen z
        // would hold the body back.
        if (targetZ - torso.worldCenterOfMass.z > 0.2f)
        {
            var lerp = torso.gameObject.AddComponent<LerpToZPosition>();
            lerp.SetZTarget(targetZ);
            return;
        }
        var t = torso.transform;
        // The position is set before the freeze, because the constraint holds whatever z the body
        // has at that moment.
        t.position = t.position.WithZ(targetZ);
        torso.SetConstraint(RigidbodyConstraints.FreezePositionZ, true);
    }

    /// <summary>
    /// zDirection is left out because EnterState works it out afresh.
    /// </summary>
    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not MoveInZMovementState s) return;
        targetZ = s.targetZ;
        lerpSpeedStrength = s.lerpSpeedStrength;
    }
}

/// <summary>
/// Makes its character play one move once, in the first frame it may: at once, or once the object's
/// <see cref="WaitUntilPlayerArrives"/> lets it go when that is observed.
/// </summary>
public class PlayAnimation : Behaviour
{
    [SerializeField] private CharacterMovementState? _movementState;
    public int forceFacingDirection;
    [SerializeField] private bool _observeWaitingUntilPlayerHasArrived = true;
    private bool _hasPlayed;
    private WaitUntilPlayerArrives? _wait;
    private bool _enabledOnce;

    public CharacterMovementState? MovementState => _movementState;
    public bool ObserveWaitingUntilPlayerHasArrived { get => _observeWaitingUntilPlayerHasArrived; set => _observeWaitingUntilPlayerHasArrived = value; }
    public bool HasPlayed => _hasPlayed;

    /// <summary>
    /// Has to come before the Update that plays, since _hasPlayed blocks any later state.
    /// </summary>
    public void Setup(CharacterMovementState? movementState)
    {
        Debug.Log($"Setup play state  {(movementState != null ? movementState.name : "")}");
        _movementState = movementState;
    }

    protected override void OnEnable()
    {
        // Looks the wait component up at the first enabling only. Turning observation on later
        // therefore finds no _wait, while turning it off later still takes effect in Update.
        if (_enabledOnce) return;
        _enabledOnce = true;
        if (_observeWaitingUntilPlayerHasArrived) _wait = GetComponent<WaitUntilPlayerArrives>();
    }

    protected override void Update()
    {
        if (_hasPlayed) return;
        if (_wait && _observeWaitingUntilPlayerHasArrived && !_wait!.WaitIsOver) return;
        var character = GetComponent<CharacterMovement>();
        if (character)
        {
            character!.PlayMovementState(_movementState, true, -1);
            if (forceFacingDirection != 0) character.ForceFacingDirection(forceFacingDirection);
        }
        // Set even when there is no CharacterMovement, so the attempt is not repeated each frame.
        _hasPlayed = true;
    }
}
