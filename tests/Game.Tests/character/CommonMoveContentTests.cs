/// <summary>
/// The states the controller plays by itself (idles, runs, air, landings, stun break-outs, reactions, corpses) come from
/// the common move set: each must exist for both sides and play a real state of the humanoid animator.
/// </summary>
public class CommonMoveContentTests
{
    public CommonMoveContentTests() => new HeadlessHost();

    // slots whose emptiness the controller would silently turn into "nothing happens" in play
    public static readonly string[] ControllerSlots =
    {
        "idleState", "idleInjuredState", "idleStateAware", "idleStateStunned", "idleStateInvulnerable", "duckingState",
        "runState", "runInjuredState", "runNinjaState", "runInXZDepthState", "turnAroundState", "jumpUpState",
        "jumpDownState", "jumpDownForwardState", "airSwimmingState", "tumblingState", "tumblePanic", "standingPanic",
        "groinPainState", "headHurtState", "slapSpin", "slapParade", "breakOutOfStunState", "confusedState", "confusedStateUpwards",
        "revulsedState", "vomitState", "landState", "getUpState", "rollForwardState", "climbLedgeState",
        "climbLadderState", "deathState", "deathFartState", "deathStateFear", "stunnedState", "strangledState",
        "fallOverState", "fallOverHeadacheState", "slipBackwardsState", "slipForwardsState", "staggeredState",
        "staggeredHeadHurt", "headacheState", "electrocuteState", "onFireState", "sitOnChairState",
    };

    [Fact]
    public void Every_state_the_controller_plays_itself_exists_for_both_sides_and_plays_a_humanoid_state()
    {
        var controller = Resources.Load<AnimatorController>("Animations/Humanoid")!;
        var problems = new List<string>();
        foreach (var set in new[] { "Hero", "Enemy" })
        {
            var go = new GameObject(set);
            var movement = go.AddComponent<CharacterMovement>();
            MovementStateSlots.Assign(movement, set);
            foreach (var slot in ControllerSlots)
            {
                var field = typeof(CharacterMovement).GetField(slot)!;
                if (field.GetValue(movement) is not CharacterMovementState state) { problems.Add($"{set}: {slot} is empty"); continue; }
                if (state.fullBodyAnimationState.Length > 0 && controller.FindState(state.fullBodyAnimationState) == null)
                    problems.Add($"{set}: {slot} plays a missing animator state '{state.fullBodyAnimationState}'");
            }
        }
        Assert.Empty(problems);
    }
}
