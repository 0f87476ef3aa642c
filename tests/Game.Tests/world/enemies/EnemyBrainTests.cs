/// <summary>The brain's orders, rotations and states on small characters floating in the air (no room, no path).</summary>
public class EnemyBrainTests
{
    private readonly HeadlessHost _host = BodyKit.Host();
    private readonly UnitManager _units = new GameObject("Units").AddComponent<UnitManager>();

    private static CharacterMovement Hero(float x) => BodyKit.Character(FactionType.Hero, new Vector3(x, 0, 0));

    private static EnemyAI Enemy(float x, Action<EnemyAI>? setUp = null) =>
        BodyKit.Character(FactionType.Enemy, new Vector3(x, 0, 0), root =>
        {
            var brain = root.AddComponent<EnemyAI>();
            setUp?.Invoke(brain);
        }).AI!;

    private static CharacterMovementState Move(string name)
    {
        var m = DataAsset.CreateInstance<CharacterMovementState>();
        m.name = name;
        return m;
    }

    private static (bool up, bool down, bool left, bool right, bool primary, bool melee, bool jump) Input(EnemyAI ai)
    {
        ai.GetInput(out var up, out var down, out var left, out var right, out var primary, out var melee, out var jump, out _, out _);
        return (up, down, left, right, primary, melee, jump);
    }

    /// <summary>Runs frames with the brain thinking every frame, as the controller has it think.</summary>
    private void Think(EnemyAI ai, float seconds)
    {
        int frames = Mathf.RoundToInt(seconds * 50f);
        for (int i = 0; i < frames; i++)
        {
            _host.RunFrames(1);
            ai.RunUpdate();
        }
    }

    [Fact]
    public void Each_override_list_rotates_on_its_own_and_new_ranged_moves_start_from_their_first()
    {
        Hero(0f);
        CharacterMovementState a = Move("a"), b = Move("b"), c = Move("c"), r1 = Move("r1"), r2 = Move("r2"), n1 = Move("n1");
        var ai = Enemy(1f, brain =>
        {
            brain._overrideCloseAttackStates = new CharacterMovementState?[] { a, b, c };
            brain._overrideRangedAttackStates = new CharacterMovementState?[] { r1, r2 };
        });
        _host.RunFrames(2);
        var picks = new List<string?>();
        for (int i = 0; i < 4; i++) picks.Add(ai.GetOverriddenAttackState()?.name);
        Assert.Equal(new[] { "a", "b", "c", "a" }, picks);

        ai.Movement!.Torso.position = new Vector3(4f, 1f, 0f); // beyond close range
        Assert.Equal("r1", ai.GetOverriddenAttackState()?.name);
        ai.ChangeOverridenAttacks(new CharacterMovementState?[] { a, b }, new CharacterMovementState?[] { n1, r2 });
        Assert.Equal("n1", ai.GetOverriddenAttackState()?.name);
        ai.Movement.Torso.position = new Vector3(1f, 1f, 0f);
        // the close-range count carries on: it stands at 4, so the new pair goes a, b
        Assert.Equal("a", ai.GetOverriddenAttackState()?.name);
        Assert.Equal("b", ai.GetOverriddenAttackState()?.name);
    }

    [Fact]
    public void A_defence_move_meets_only_a_target_rushing_at_the_enemy_from_beyond_close_range()
    {
        var hero = Hero(0f);
        CharacterMovementState d = Move("defence"), r = Move("ranged");
        var ai = Enemy(4f, brain =>
        {
            brain._overrideDefenseAttackStates = new CharacterMovementState?[] { d };
            brain._overrideRangedAttackStates = new CharacterMovementState?[] { r };
        });
        _host.RunFrames(2);
        hero.Torso.isKinematic = false;
        foreach (var (facing, speed, x, expected) in new[]
                 {
                     (1, 4f, 4f, "defence"), (1, 2f, 4f, "ranged"), (-1, 4f, 4f, "ranged"), (1, 4f, 1.5f, null),
                 })
        {
            hero._facingDirection = facing;
            hero.Torso.velocity = new Vector3(speed, 0f, 0f);
            ai.Movement!.Torso.position = new Vector3(x, 1f, 0f);
            Assert.Equal(expected, ai.GetOverriddenAttackState()?.name);
        }
        ai.ClearEnemyTarget();
        Assert.Null(ai.GetOverriddenAttackState()); // a press without a target looks nothing up
    }

    [Fact]
    public void An_assigned_target_is_kept_for_its_duration_and_a_locked_on_one_until_cleared()
    {
        var near = Hero(1f).Unit;
        var far = Hero(-6f).Unit;
        var ai = Enemy(2f);
        _host.RunFrames(2);
        Assert.Same(near, ai.TargetUnit);

        ai.AssignNewEnemyTarget(far, 3f);
        Think(ai, 2.8f);
        Assert.Same(far, ai.TargetUnit);
        Think(ai, 0.4f);
        Assert.Same(near, ai.TargetUnit);

        var locked = Enemy(2f, brain => brain._lockOntoEnemy = true);
        _host.RunFrames(2);
        locked.AssignNewEnemyTarget(far, 0f);
        Think(locked, 1f);
        Assert.Same(far, locked.TargetUnit);
        locked.ClearEnemyTarget();
        Assert.Null(locked.TargetUnit);
        Think(locked, 0.1f);
        Assert.Same(near, locked.TargetUnit);
    }

    [Fact]
    public void Paused_input_and_hold_left_override_the_state_and_x_limits_stop_the_charger()
    {
        Hero(-3f);
        var ai = Enemy(1f, brain => brain._canUseLadders = false);
        _host.RunFrames(2);
        ai.TransitionToAgressiveState();
        ai.RunUpdate();
        Assert.IsType<EnemyChargerAIState>(ai.CurrentState);
        Assert.True(Input(ai).left);

        ai.PauseInput(0.4f);
        Assert.False(Input(ai).left);
        _host.RunSeconds(0.44f);
        Assert.True(Input(ai).left);

        ai._minPositionX = 2f; // x 1 is not above the limit
        Assert.False(Input(ai).left);
        ai._justHoldLeft = true;
        var held = Input(ai);
        Assert.True(held.left && !held.right && !held.primary);
    }

    [Fact]
    public void The_idle_state_looks_after_a_while_and_the_attack_state_turns_first_then_punches_once()
    {
        Hero(-2f);
        var ai = Enemy(0f);
        _host.RunFrames(1);
        Assert.IsType<EnemyIdleState>(ai.CurrentState);
        Think(ai, 0.5f);
        Assert.IsType<EnemyIdleState>(ai.CurrentState);
        Think(ai, 0.2f);
        Assert.IsType<EnemySearcherAIState>(ai.CurrentState);

        ai.Movement!._facingDirection = 1; // facing away from the hero on its left
        ai.TransitionToState(new EnemyAttackState());
        var turn = Input(ai);
        Assert.True(turn.left && !turn.primary);
        ai.Movement._facingDirection = -1;
        Assert.True(Input(ai).primary);
        Assert.False(Input(ai).primary);
    }

    [Fact]
    public void A_worker_types_right_first_and_gets_up_when_a_foe_comes_near()
    {
        Hero(12f);
        var ai = Enemy(0f, brain => brain._startOffWorkingAtComputer = true);
        _host.RunFrames(1);
        var working = Assert.IsType<EnemyWorkingState>(ai.CurrentState);
        var taps = new List<string>();
        for (int i = 0; i < 1500 && taps.Count < 3; i++) // without a desk the taps come some 5 s apart
        {
            _host.RunFrames(1);
            ai.RunUpdate();
            var input = Input(ai);
            string tap = input.right ? "R" : input.left ? "L" : "";
            if (tap != "" && (taps.Count == 0 || taps[^1] != tap)) taps.Add(tap);
        }
        Assert.Equal(new[] { "R", "L", "R" }, taps);

        Assert.IsType<EnemyWorkingState>(ai.CurrentState); // 12 units away: the worker keeps typing
        ai.Unit!.Movement.Torso.position = new Vector3(6f, 1f, 0f); // 6 units from the hero
        Think(ai, 1.2f);
        Assert.IsType<EnemySearcherAIState>(ai.CurrentState);
        Assert.NotSame(working, ai.CurrentState);
    }

    [Fact]
    public void A_fleeing_enemy_stops_after_its_time_says_its_line_and_keeps_the_hero_for_ten_seconds()
    {
        var hero = Hero(-2f).Unit;
        var other = Hero(0.5f).Unit;
        var ai = Enemy(0f);
        _host.RunFrames(2);
        ai.TransitionToFleeingState(5f);
        ai.RunUpdate();
        var flee = Input(ai);
        Assert.True(flee.right || flee.left);
        Think(ai, 4.9f);
        Assert.IsType<EnemyFleeingAIState>(ai.CurrentState);
        Think(ai, 0.2f);
        Assert.IsType<EnemyIdleState>(ai.CurrentState);
        Assert.Same(hero, ai.TargetUnit); // the first hero, not the nearest
        Assert.NotNull(ai.GetComponent<DelayedTalking>());
        Think(ai, 0.7f);
        Assert.IsType<EnemySearcherAIState>(ai.CurrentState);
        Think(ai, 8f);
        Assert.Same(hero, ai.TargetUnit);
        Think(ai, 1.5f);
        Assert.Same(other, ai.TargetUnit);
    }

    /// <summary>The ledge test of a charger whose target is a floor down: solid floor ahead, it only turns; a drop 5
    /// units ahead, it walks towards the target's side; the floor ending within 0.7, it jumps.</summary>
    [Theory]
    [InlineData(true, true, 1, true, false, false)]   // facing away on solid floor: turns to the target (left)
    [InlineData(true, true, -1, false, false, false)] // facing the target on solid floor: stays
    [InlineData(false, true, -1, true, false, false)] // a drop ahead: walks towards the target's side
    [InlineData(false, false, -1, true, false, true)] // the floor ends right ahead: walks and jumps
    [InlineData(false, false, 1, true, false, true)]  // facing away at a drop: still heads for the target's side
    public void A_charger_with_its_target_a_floor_down_turns_walks_to_the_drop_and_jumps(bool floorFar, bool floorNear,
        int facing, bool left, bool right, bool jump)
    {
        var hero = Hero(-3f);
        var ai = Enemy(0f);
        _host.RunFrames(2);
        hero.Torso.position = new Vector3(-3f, -3f, 0f); // a floor down and to the left
        var at = ai.Unit!.Position;
        float f = facing;
        if (floorNear) BodyKit.Slab(new Vector3(at.x + 0.7f * f, at.y - 1.2f, 0f), new Vector3(0.4f, 0.2f, 2f));
        if (floorFar) BodyKit.Slab(new Vector3(at.x + 5f * f, at.y - 1.2f, 0f), new Vector3(0.6f, 0.2f, 2f));
        _host.RunFrames(1);
        ai.Movement!._facingDirection = facing;
        ai.AssignNewEnemyTarget(hero.Unit, 10f);
        ai.TransitionToState(new EnemyChargerAIState());
        ai.RunUpdate();
        var input = Input(ai);
        Assert.Equal((left, right, jump), (input.left, input.right, input.jump));
    }

    /// <summary>On a ladder a searcher only climbs (its wish straightened to up or down), while a charger, which never
    /// climbs, steps off at once.</summary>
    [Fact]
    public void On_a_ladder_a_searcher_only_climbs_and_a_charger_steps_off()
    {
        var hero = Hero(-3f);
        var ladder = DataAsset.CreateInstance<CharacterMovementState>();
        ladder.name = "ladder";
        ladder.takeFullControl = true;
        var ai = Enemy(0f, brain => brain.GetComponent<CharacterMovement>()!.climbLadderState = ladder);
        _host.RunFrames(2);
        hero.Torso.position = new Vector3(-3f, 5f, 0f); // up and to the left
        var movement = ai.Movement!;
        Assert.True(movement.PlayMovementState(ladder, true));
        Assert.True(movement.IsClimbingLadder());

        ai.AssignNewEnemyTarget(hero.Unit, 10f);
        var searcher = new EnemySearcherAIState();
        ai.TransitionToState(searcher);
        var path = new NavPath();
        path.waypoints.Add(ai.Unit!.Position);
        path.waypoints.Add(new Vector3(-3f, 5f, 0f)); // diagonal: more left than up
        ai.OnPathComplete(path);
        ai.RunUpdate();
        Assert.Equal(Vector3.up, searcher.direction);
        Assert.Equal((true, false, false, false), (Input(ai).up, Input(ai).down, Input(ai).left, Input(ai).right));

        ai.TransitionToState(new EnemyChargerAIState());
        ai.RunUpdate();
        var input = Input(ai);
        Assert.False(input.up || input.down || input.left || input.right || input.jump);
        Assert.False(movement.IsClimbingLadder(), "the charger let go of the ladder");
    }

    [Theory]
    [InlineData(typeof(EnemyIdleState))]
    [InlineData(typeof(EnemySearcherAIState))]
    [InlineData(typeof(EnemyChargerAIState))]
    [InlineData(typeof(EnemyAttackState))]
    public void AKeptStateStartedAgainHoldsWhatANewOneHolds(Type kind)
    {
        // every field of a state that has been played, then restarted, as a new state of the kind has it
        var fields = kind.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        Assert.NotEmpty(fields);
        var kept = (EnemyAIState)Activator.CreateInstance(kind)!;
        foreach (var f in fields)
        {
            object? played = f.FieldType == typeof(bool) ? true : f.FieldType == typeof(float) ? 7.5f
                : f.FieldType == typeof(Vector3) ? new Vector3(1, 2, 3) : f.FieldType == typeof(int) ? 9 : null;
            Assert.True(played != null, $"{kind.Name}.{f.Name}: a field of a kind this test cannot play");
            f.SetValue(kept, played);
        }
        kept.Restart();
        var fresh = Activator.CreateInstance(kind)!;
        foreach (var f in fields) Assert.Equal(f.GetValue(fresh), f.GetValue(kept));
    }
}
