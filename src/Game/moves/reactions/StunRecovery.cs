/// <summary>
/// What a character plays the moment a stun ends: a standing character catches its balance for
/// <see cref="TemporaryMovementState.duration"/> seconds. The stun can end at any point of a knock-down, so one that
/// is still flying fast tumbles on, and one left lying on the floor gets up, as the stunned moves themselves would.
/// </summary>
public class StunRecoveryMovementState : TemporaryMovementState
{
    public CharacterMovementState? tumbleState;
    public CharacterMovementState? getUpState;

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (torso)
        {
            if (tumbleState != null && torso.velocity.magnitude > 7f)
            {
                character.PlayMovementState(tumbleState, true, -1);
                return;
            }
            if (getUpState != null && torso.transform.up.y < 0.5f && !character.IsInAir(0.9f, 0f))
            {
                character.PlayMovementState(getUpState, true, -1);
                return;
            }
        }
        base.RunState(character, input, physics, time);
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not StunRecoveryMovementState s) return;
        tumbleState = s.tumbleState;
        getUpState = s.getUpState;
    }
}
