/// <summary>
/// Sitting on an office chair. This first version covers the worker who starts the level seated: with
/// <see cref="teleportToSitting"/> the ragdoll is put straight onto the chair's seat, joined to the chair by a soft
/// joint, with hovering off. Typing, sleeping and standing up come with the rest of the seating move.
/// </summary>
public class SitOnChairMovementState : CharacterMovementState
{
    public string exitStateName = "";
    public bool teleportToSitting;
    public bool isSleeping;

    private int _sittingActionCount;
    private OfficeChair? _chair;
    private ConfigurableJoint? _chairJoint;
    private bool _hasTeleported;
    private Collider[]? _characterColliders, _chairColliders;

    public int SittingActionCount => _sittingActionCount;
    public bool HasTeleported => _hasTeleported;
    public ConfigurableJoint? ChairJoint => _chairJoint ? _chairJoint : null;

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not SitOnChairMovementState sit) return;
        exitStateName = sit.exitStateName;
        teleportToSitting = sit.teleportToSitting;
        isSleeping = sit.isSleeping;
    }

    public override void SetChair(CharacterMovement character, OfficeChair chair) => _chair = chair;

    public override bool IsWorking() => true;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        if (character.Torso) character.Torso.constraints = RigidbodyConstraints.None;
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        if (!teleportToSitting) return;
        if (_hasTeleported)
        {
            // joined to the seat on the step after the move, once the bodies have arrived there
            if (_sittingActionCount == 0) PerformAction(character, physics, -1, null);
            return;
        }
        _chair = character.SittingOnChair;
        if (_chair == null) return;
        character.ForceFacingDirection(_chair.ButtForward.x >= 0f ? 1 : -1);
        if (!physics.SnapFacingDirection()) return;
        _hasTeleported = true;
        // the body settles into the seat it is put on, so it does not collide with that chair while it sits
        _characterColliders = character.GetComponentsInChildren<Collider>(true);
        _chairColliders = _chair.GetComponentsInChildren<Collider>(true);
        IgnoreColliderGroups.IgnoreColliders(_characterColliders, _chairColliders, true);
        physics.TeleportToPosition(_chair.ButtRotation, _chair.ButtPosition, true);
        physics.SetMaintainHeightComponents(false);
    }

    public override void PerformAction(CharacterMovement character, CharacterPhysics physics, int moveIndex, AnimationMessageData? data)
    {
        if (_chair == null || _sittingActionCount > 0) return;
        _sittingActionCount = 1;
        var torso = character.Torso;
        var chairBody = _chair.GetComponent<Rigidbody>();
        if (torso && chairBody)
        {
            var joint = torso.gameObject.AddComponent<ConfigurableJoint>();
            joint.connectedBody = chairBody;
            joint.autoConfigureConnectedAnchor = false;
            joint.anchor = Vector3.zero;
            joint.connectedAnchor = chairBody!.transform.InverseTransformPoint(_chair.ButtPosition);
            // the seat holds the hips where they are put; the torso keeps turning on the angular drives
            joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
            joint.angularXDrive = joint.angularYZDrive = new JointDrive(10f, 2f, float.MaxValue);
            _chairJoint = joint;
        }
        physics.SetLegJointForces(0.6f);
        physics.SetArmsJointForces(0.3f);
        physics.SetMaintainHeightComponents(false);
        _sittingActionCount = 3;
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.ExitState(character, input, physics, time);
        if (_chairJoint) Destroy(_chairJoint!);
        if (_characterColliders != null && _chairColliders != null)
            IgnoreColliderGroups.IgnoreColliders(_characterColliders, _chairColliders, false);
        var torso = character.Torso;
        if (!torso) return;
        var p = torso.position;
        p.z = 0f;
        torso.position = p;
        torso.constraints = RigidbodyConstraints.FreezePositionZ;
    }
}
