/// <summary>
/// What a character plays the moment a stun ends: a standing character catches its balance for
/// <see cref="TemporaryMovementState.duration"/> seconds. The stun can end at any point of a knock-down, so one that
/// is still flying fast or tipping over tumbles on, and one left lying on the floor gets up, as the stunned moves
/// themselves would.
/// </summary>
public class StunRecoveryMovementState : TemporaryMovementState
{
    public CharacterMovementState? tumbleState;
    public CharacterMovementState? getUpState;

    /// <summary>The torso's up axis y below which a body that is not yet lying is still falling over (45 degrees).</summary>
    public const float TippedOverUpY = 0.7f;

    /// <summary>Below this speed a body lying on the floor has come to rest and gets up at once.</summary>
    public const float StillSpeed = 1f;

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (torso)
        {
            bool lying = torso.transform.up.y < 0.5f && !character.IsInAir(0.9f, 0f);
            // still on its way down (flying, tipped past 45 degrees and not yet on the floor, or just landed and
            // still sliding): the fall goes on, and it gets up once it has lain for the fall's time
            float speed = torso.velocity.magnitude;
            if (tumbleState != null
                && (speed > 7f || (!lying && torso.transform.up.y < TippedOverUpY) || (lying && speed > StillSpeed)))
            {
                character.PlayMovementState(tumbleState, true, -1);
                return;
            }
            if (getUpState != null && lying)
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
