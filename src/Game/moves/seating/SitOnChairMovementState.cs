/// <summary>
/// Sitting on an office chair: the character walks up to the seat, is joined to the chair's body by a soft joint,
/// slides in under the desk, types while left or right is held, may sleep, and stands up on an attack press. A
/// worker who starts the level seated (<see cref="teleportToSitting"/>) is put straight onto the seat. The seating
/// advances on the animation's "PerformAction" events; one event at the start runs every stage at once.
/// </summary>
public class SitOnChairMovementState : CharacterMovementState
{
    public string exitStateName = "";
    private int _sittingActionCount;
    private OfficeChair? _chair;
    private ConfigurableJoint? _chairJoint;
    public Collider[]? characterColliders;
    public Collider[]? tableColliders;
    private float _exitTime;
    private bool _isExiting;
    private bool _ignoredTable;
    private float _leftDownTime, _rightDownTime;
    public bool teleportToSitting;
    private bool _hasTeleported;
    public bool isSleeping;
    private float _sleepingCounter;
    private Collider[]? _seatColliders;
    private Rigidbody? _uprightChair;
    private RigidbodyConstraints _chairConstraints;
    private float _chairMass;

    public int SittingActionCount => _sittingActionCount;
    public bool HasTeleported => _hasTeleported;
    public bool IsExiting => _isExiting;
    public bool IgnoredTable => _ignoredTable;
    public OfficeChair? Chair => _chair ? _chair : null;
    public ConfigurableJoint? ChairJoint => _chairJoint ? _chairJoint : null;

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not SitOnChairMovementState sit) return;
        exitStateName = sit.exitStateName;
        teleportToSitting = sit.teleportToSitting;
        isSleeping = sit.isSleeping;
    }

    public override void SetChair(CharacterMovement character, OfficeChair chair)
    {
        _chair = chair;
        chair.TryExitTable(false);
    }

    public override bool IsWorking() => true;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        if (character.Torso) character.Torso.constraints = RigidbodyConstraints.None;
    }

    public override void PerformAction(CharacterMovement character, CharacterPhysics physics, int actionCount, AnimationMessageData? data)
    {
        var chair = Chair;
        if (chair == null) return;
        var torso = character.Torso;
        if (_sittingActionCount == 0) JoinChair(character, physics, chair, torso);
        if (_sittingActionCount == 1)
        {
            if (physics) physics.SetMaintainHeightComponents(false);
            chair.TryEnterTable(false);
            _sittingActionCount = 2;
            if (_chairJoint)
            {
                _chairJoint!.angularXDrive = new JointDrive(10f, 2f, float.MaxValue);
                _chairJoint.angularYZDrive = new JointDrive(10f, 2f, float.MaxValue);
            }
        }
        if (_sittingActionCount == 2)
        {
            SetTableCollisions(character, false);
            if (physics)
            {
                physics.SetArmsJointForces(0.3f);
                physics.SetFacingForceM(0.8f);
            }
            _sittingActionCount = 3;
        }
    }

    private void JoinChair(CharacterMovement character, CharacterPhysics physics, OfficeChair chair, Rigidbody torso)
    {
        character.ForceFacingDirection(chair.ButtForward.x >= 0f ? 1 : -1);
        _sittingActionCount = 1;
        var chairBody = chair.Body;
        if (torso)
        {
            torso.constraints = RigidbodyConstraints.None;
            if (chairBody)
            {
                // a light swivel chair with a body on it would tip over, and the sitter's swaying would spin it: it
                // keeps upright and its facing while sat on, and still slides
                _uprightChair = chairBody;
                _chairConstraints = chairBody!.constraints;
                chairBody.transform.rotation = Quaternion.Euler(0f, chairBody.transform.eulerAngles.y, 0f);
                chairBody.angularVelocity = Vector3.zero;
                chairBody.constraints = _chairConstraints | RigidbodyConstraints.FreezeRotation;
                _chairMass = chairBody.mass;
                chairBody.mass = _chairMass * 15f;
                var joint = torso.gameObject.AddComponent<ConfigurableJoint>();
                joint.connectedBody = chairBody;
                joint.autoConfigureConnectedAnchor = false;
                joint.anchor = Vector3.zero;
                joint.connectedAnchor = chairBody.transform.InverseTransformPoint(chair.ButtPosition + 0.3f * chair.ButtForward);
                var linear = new JointDrive(500f, 2f, float.MaxValue);
                joint.xDrive = joint.yDrive = joint.zDrive = linear;
                joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
                joint.angularXDrive = joint.angularYZDrive = new JointDrive(4f, 2f, float.MaxValue);
                _chairJoint = joint;
            }
        }
        if (physics) physics.SetLegJointForces(0.6f);
        characterColliders ??= character.GetComponentsInChildren<Collider>(true);
        IgnoreSeat(chair);
        var table = chair.Table;
        if (table != null)
        {
            tableColliders ??= table.GetComponentsInChildren<Collider>(true);
            SetTableCollisions(character, true);
        }
        if (torso)
        {
            var v = torso.velocity;
            v.y = 4f;
            torso.velocity = v;
        }
        if (physics) physics.SetArmsJointForces(16f);
        chair.Stop();
    }

    /// <summary>
    /// The sitter's body and its chair stop colliding while it sits: the joint holds the hips on the seat, and a body
    /// pressing into the light chair would shove it across the floor.
    /// </summary>
    private void IgnoreSeat(OfficeChair chair)
    {
        if (_seatColliders != null || characterColliders == null) return;
        _seatColliders = chair.GetComponentsInChildren<Collider>(true);
        IgnoreColliderGroups.IgnoreColliders(characterColliders, _seatColliders, true);
    }

    /// <summary>Switches the collisions between the sitter and the chair's table off (ignore) or back on.</summary>
    private void SetTableCollisions(CharacterMovement character, bool ignore)
    {
        if (ignore == _ignoredTable || characterColliders == null || tableColliders == null) return;
        IgnoreColliderGroups.IgnoreColliders(characterColliders, tableColliders, ignore);
        _ignoredTable = ignore;
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (!torso) return;
        float step = Time.fixedDeltaTime;
        if (teleportToSitting && !_hasTeleported) TryTeleport(character, physics);
        var chair = Chair;
        if (chair == null) return;
        var com = torso.worldCenterOfMass;

        if (_sittingActionCount <= 1 && !_isExiting)
        {
            var cp = chair.transform.position;
            var v = torso.velocity;
            v.x += (14f * (cp.x - com.x) - v.x) * Mathf.Clamp01(25f * step);
            if (Mathf.Abs(cp.x - com.x) < 0.4f) v.z += (24f * (cp.z - com.z) - v.z) * Mathf.Clamp01(25f * step);
            torso.velocity = v;
        }
        if (_sittingActionCount >= 2 && !_isExiting && _chairJoint && chair.Body)
        {
            var seat = chair.Body!.transform.InverseTransformPoint(chair.ButtPosition);
            var anchor = Vector3.MoveTowards(_chairJoint!.connectedAnchor, seat, 0.4f * step);
            // set only while it moves by more than a tenth of a millimetre: setting the anchor rebuilds the joint, and
            // the seat point follows every wobble of the chair, so a seated worker rebuilt it every step
            if ((anchor - _chairJoint.connectedAnchor).sqrMagnitude > 1e-8f) _chairJoint.connectedAnchor = anchor;
        }
        if (_sittingActionCount > 2 && !_isExiting)
        {
            if (physics) physics.SetMaintainHeightComponents(false);
            Type(character, input, torso, step);
            if (input.PressPrimaryFixedUpdate() || input.PressMeleeFixedUpdate()) StandUp(character, physics, chair, time);
        }
        if (_isExiting)
        {
            var v = torso.velocity;
            v.z += -200f * torso.position.z * step;
            torso.velocity = v * (1f - 5f * step);
            if (time > _exitTime + 0.4f) ExitState(character, input, physics, time);
        }
        else if (isSleeping && time > 0.1f)
        {
            _sleepingCounter += step;
            if (_sleepingCounter >= 0.1f)
            {
                _sleepingCounter -= 0.5f;
                var head = character.Head;
                if (head && EffectsController.HasInstance)
                    EffectsController.Instance.CreateSleepZ(head.transform.TransformPoint(new Vector3(0f, 0.4f, 0f)) + Vector3.up * 0.3f);
            }
        }
        if (_sittingActionCount == 1 && !_isExiting && !teleportToSitting)
            torso.AddForce(Vector3.up * 390f * step, ForceMode.VelocityChange);
    }

    private void TryTeleport(CharacterMovement character, CharacterPhysics physics)
    {
        _chair = character.SittingOnChair;
        var chair = Chair;
        if (chair == null || !physics) return;
        character.ForceFacingDirection(chair.ButtForward.x >= 0f ? 1 : -1);
        if (!physics.SnapFacingDirection()) return;
        _hasTeleported = true;
        // a worker put on the seat sits in it, so its body is kept from fighting that chair's parts
        characterColliders ??= character.GetComponentsInChildren<Collider>(true);
        IgnoreSeat(chair);
        physics.TeleportToPosition(chair.ButtRotation, chair.ButtPosition, true);
        PerformAction(character, physics, -1, null);
        PerformAction(character, physics, -1, null);
        PerformAction(character, physics, -1, null);
        physics.SetMaintainHeightComponents(false);
    }

    /// <summary>Typing: a held key lifts its hand onto the keyboard; a released one lowers it for 0.15 s.</summary>
    private void Type(CharacterMovement character, CharacterInput input, Rigidbody torso, float step)
    {
        var frame = torso.transform;
        if (character.LeftHand && character.LeftHandEnd)
        {
            Vector3? push = null;
            if (input.left)
            {
                push = frame.TransformDirection(new Vector3(-0.6f, 1.2f, 0.2f));
                _leftDownTime = 0.15f;
            }
            else if (_leftDownTime > 0f)
            {
                _leftDownTime -= step;
                push = frame.TransformDirection(new Vector3(0f, -1.2f, 0.4f));
            }
            if (push is { } p) character.LeftHand.AddForceAtPosition(p * 130f * step, character.LeftHandEnd.position, ForceMode.VelocityChange);
        }
        if (character.RightHand && character.RightHandEnd)
        {
            Vector3? push = null;
            if (input.right)
            {
                push = frame.TransformDirection(new Vector3(0.6f, 1.2f, 0.2f));
                _rightDownTime = 0.15f;
            }
            else if (_rightDownTime > 0f)
            {
                _rightDownTime -= step;
                push = frame.TransformDirection(new Vector3(0f, -1.2f, 0.4f));
            }
            if (push is { } p) character.RightHand.AddForceAtPosition(p * 130f * step, character.RightHandEnd.position, ForceMode.VelocityChange);
        }
    }

    private void StandUp(CharacterMovement character, CharacterPhysics physics, OfficeChair chair, float time)
    {
        character.CalculateFacingDirection();
        chair.TryExitTable(false);
        _exitTime = time;
        _isExiting = true;
        if (!string.IsNullOrEmpty(exitStateName) && physics && physics.animator) physics.animator!.Play(exitStateName, 0, 0f);
        if (_chairJoint) Destroy(_chairJoint!);
        _chairJoint = null;
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.ExitState(character, input, physics, time);
        if (_chairJoint) Destroy(_chairJoint!);
        _chairJoint = null;
        // a sitter taken off the seat by another move (a brain that turns to fight, a hit) leaves like one who stood
        // up: the chair stops pulling in under the desk and slides back out
        if (!_isExiting && _sittingActionCount > 0 && Chair is { } left) left.TryExitTable(false);
        SetTableCollisions(character, false);
        if (_uprightChair)
        {
            _uprightChair!.constraints = _chairConstraints;
            _uprightChair.mass = _chairMass;
            _uprightChair = null;
        }
        if (characterColliders != null && _seatColliders != null)
        {
            IgnoreColliderGroups.IgnoreColliders(characterColliders, _seatColliders, false);
            _seatColliders = null;
        }
        var torso = character.Torso;
        if (!torso) return;
        var p = torso.position;
        p.z = 0f;
        torso.position = p;
        torso.constraints = RigidbodyConstraints.FreezePositionZ;
    }
}
