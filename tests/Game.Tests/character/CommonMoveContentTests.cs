/// <summary>
/// The states the controller plays by itself (idles, runs, air, landings, stun endings, reactions, corpses) come from
/// the common move set: each must exist for both sides and play a real state of the humanoid animator.
/// </summary>
public class CommonMoveContentTests
{
    /// <summary>
    /// Built for its side effects alone: no reference is kept and no frame is run, as the test only
    /// loads and inspects content.
    /// </summary>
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
        // Problems are gathered and checked once at the end, so one run lists all the bad slots of
        // both sides.
        var problems = new List<string>();
        foreach (var set in new[] { "Hero", "Enemy" })
        {
            var go = new GameObject(set);
            var movement = go.AddComponent<CharacterMovement>();
            MovementStateSlots.Assign(movement, set);
            foreach (var slot in ControllerSlots)
            {
                // Looks the slot up by name among the public fields, so the names in
                // ControllerSlots have to match the fields exactly; renaming a field means
                // changing its entry there.
                var field = typeof(CharacterMovement).GetField(slot)!;
                // The pattern fails on null as well as on a wrong type, so an unassigned slot is
                // reported here.
                if (field.GetValue(movement) is not CharacterMovementState state) { problems.Add($"{set}: {slot} is empty"); continue; }
                // A state may leave its animation name empty; only a name that is given has to
                // exist in the animator.
                if (state.fullBodyAnimationState.Length > 0 && controller.FindState(state.fullBodyAnimationState) == null)
                    problems.Add($"{set}: {slot} plays a missing animator state '{state.fullBodyAnimationState}'");
            }
            foreach (var (name, list) in new[] { ("exitStunStates", movement.exitStunStates), ("exitStunStatesLowHealth", movement.exitStunStatesLowHealth) })
            {
                // Reported separately, since the loop below would pass an empty list without
                // checking anything.
                if (list.Length == 0) problems.Add($"{set}: {name} is empty");
                foreach (var s in list)
                    if (s is not StunRecoveryMovementState r || r.getUpState == null || controller.FindState(r.fullBodyAnimationState) == null)
                        problems.Add($"{set}: {name} holds a state that cannot pick a character up from the floor");
            }
        }
        Assert.Empty(problems);
    }
}

/// <summary>The recovery a character plays when a stun ends, on the game's own enemy.</summary>
public class StunRecoveryTests
{
    private readonly HeadlessHost _host = RagdollKit.Host();

    /// <summary>
    /// Floor and unit manager are made before the enemy, which then gets 0.6 s to settle, so that
    /// the tests start from a standing character and not from its spawn.
    /// </summary>
    private CharacterMovement Enemy()
    {
        RagdollKit.Floor(0, 40f);
        new GameObject("Units").AddComponent<UnitManager>();
        var enemy = (GameObject)EngineObject.Instantiate(Resources.Load<GameObject>(HumanoidTemplate.EnemyPath)!, Vector3.zero, Quaternion.identity);
        var movement = enemy.GetComponent<CharacterMovement>()!;
        movement._killOutOfBounds = false;
        _host.RunSeconds(0.6f);
        return movement;
    }

    // the slots whose copies were current at some frame within the given time
    private List<string> StatesOver(CharacterMovement m, float seconds)
    {
        // Repeats in a row are folded into one entry, but a state that comes back after another is
        // listed again, so the list reads as the path taken.
        var seen = new List<string>();
        // Samples once per frame, so 1.2 s gives about 72 samples and a state that lasts a single
        // frame is still caught.
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            _host.RunFrames(1);
            var s = m.CurrentMovementState;
            // Uses the prefab's name so that it can be compared with the name of the slot's asset.
            string name = s == null ? "none" : s.prefab!.name;
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
        }
        return seen;
    }

    [Fact]
    public void A_standing_character_catches_its_balance_and_is_free_again()
    {
        var m = Enemy();
        m.SetStunTime(0.3f);
        var seen = StatesOver(m, 1.2f);
        // Both halves are needed: the recovery must have been seen, and it must no longer be
        // current at the end. If it never ends, the message shows the path of states.
        Assert.Contains(m.exitStunStates[0]!.name, seen);
        Assert.False(m.CurrentMovementState!.IsCopyOf(m.exitStunStates[0]), string.Join(" > ", seen));
        Assert.False(m.IsStunned);
    }

    [Fact]
    public void A_character_the_stun_left_on_the_floor_gets_up()
    {
        // the game's humanoid rights itself too quickly to be caught lying, so a box body is held on its side
        RagdollKit.Floor(0, 40f);
        // Turned by 90 degrees, the box stands 0.6 high, so a centre at 0.35 leaves its lowest
        // side 0.05 above zero. The fixture's frozen rotation keeps it lying there.
        var m = CharacterFixture.Make(configure: root =>
        {
            var torso = root.transform.Find("Torso")!;
            torso.rotation = Quaternion.Euler(0f, 0f, 90f);
            torso.localPosition = new Vector3(0f, 0.35f, 0f);
        });
        m._killOutOfBounds = false;
        var recovery = (StunRecoveryMovementState)Resources.Load<CharacterMovementState>("Moves/Common/exitStunStates0")!;
        // A single entry leaves no choice of recovery, so the get-up state to expect is known.
        m.exitStunStates = new CharacterMovementState?[] { recovery };
        _host.RunSeconds(0.3f);
        m.SetStunTime(0.2f);
        // The check falls only 0.05 s after the 0.2 s stun ends, so the get-up has to follow
        // almost at once. A longer wait could find it already finished.
        _host.RunSeconds(0.25f);
        Assert.NotNull(recovery.getUpState);
        Assert.True(m.CurrentMovementState!.IsCopyOf(recovery.getUpState), m.CurrentMovementState.name);
    }
}
