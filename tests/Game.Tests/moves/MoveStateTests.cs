/// <summary>The punches, simple attack states, hit reactions, falls, getting up and death, driven step by step.</summary>
public class MoveStateTests
{
    readonly CapturingLogSink _log = new();
    /// <summary>
    /// The length of one physics step, from which the expected velocities below are worked out.
    /// </summary>
    const float Step = 0.02f;

    public MoveStateTests()
    {
        new HeadlessHost();
        // Debug.Sink is static; the test class is built anew for each test, so each one reads a
        // log of its own.
        Debug.Sink = _log;
    }

    /// <summary>
    /// Builds a controller with a one-second clip for each named state and hands the animator to
    /// the character's physics. Call it before Play, so the move finds its states when it starts.
    /// </summary>
    static Animator GiveAnimator(BareCharacter c, params string[] states)
    {
        var controller = DataAsset.CreateInstance<AnimatorController>();
        foreach (var s in states)
        {
            var clip = DataAsset.CreateInstance<AnimationClip>();
            clip.length = 1f;
            controller.AddState(s, clip);
        }
        var animator = c.messages.gameObject.AddComponent<Animator>();
        animator.controller = controller;
        c.physics.animator = animator;
        return animator;
    }

    static CharacterMovementState Asset(string name)
    {
        var a = DataAsset.CreateInstance<CharacterMovementState>();
        a.name = name;
        a.fullBodyAnimationState = "";
        return a;
    }

    [Theory]
    [InlineData(1, 0, "LeftArm", "PunchLeft")]
    [InlineData(-1, 0, "RightArm", "PunchRight")]
    [InlineData(1, 3, "RightArm", "PunchRight")]
    [InlineData(-1, 3, "LeftArm", "PunchLeft")]
    public void Punch_fist_and_animation_follow_move_position_and_facing(int facing, int moveIndex, string fist, string animation)
    {
        var c = new BareCharacter(facing: facing);
        var animator = GiveAnimator(c, "PunchLeft", "PunchRight");
        c.movement.SetMoveListIndexTo(moveIndex);
        // The move asks for PunchLeft in each row, so the PunchRight rows show the animation being
        // swapped along with the fist. At position 0, facing 1 uses the left arm and facing -1 the
        // right; at position 3 the two change places.
        var punch = c.Play<PunchMovementState>(p => p.fullBodyAnimationState = "PunchLeft");
        Assert.Same(c[fist], punch.PunchingFist);
        Assert.Equal(animation, animator.GetCurrentAnimatorStateInfo().name);
    }

    [Fact]
    public void Punch_swings_opens_itself_after_the_swing_and_ends_at_a_third_of_a_second()
    {
        var c = new BareCharacter(facing: -1);
        var punch = c.Play<PunchMovementState>(p => p.canInterrupt = false);
        c.movement.PerformAction(null);
        // The fist is thrown at 23 along the facing direction, which is -1 here.
        Assert.Equal(new Vector3(-23f, 0, 0), punch.PunchingFist!.velocity);
        float swing = Time.time;
        c.Step(0.02f);
        Assert.False(punch.canInterrupt); // no time has passed since the swing
        // c.Step is given the move's own time but does not move Time.time, on which the window
        // after the swing is measured, so a frame has to be run separately.
        EngineLoop.Frame(0.05f); // the clock moves on past the 0.04 s window
        Assert.True(Time.time - swing > 0.04f);
        c.Step(0.1f);
        Assert.True(punch.canInterrupt && punch.canInterruptWithSameState);
        c.Step(0.36f);
        Assert.Null(c.movement.CurrentMovementState);
    }

    [Fact]
    public void Punch_without_a_swing_ends_with_its_flags_unchanged_and_brakes_twice_as_hard_without_a_direction()
    {
        var c = new BareCharacter();
        var punch = c.Play<PunchMovementState>(p => p.canInterrupt = false);
        c["Torso"].velocity = new Vector3(10, 0, 0);
        c.Step(0.1f);
        // Without a direction the step removes 24 * 0.02 = 0.48 of the speed, so 10 becomes 5.2.
        Assert.Equal(10f * (1f - 24f * Step), c["Torso"].velocity.x, 3);
        c.input.right = true;
        float vx = c["Torso"].velocity.x;
        c.Step(0.2f);
        // With a direction held the rate is 12, so the step closes 12 * 0.02 = 0.24 of the gap
        // between the current speed and RunSpeed.
        Assert.Equal(vx + (c.movement.RunSpeed - vx) * 12f * Step, c["Torso"].velocity.x, 3);
        c.Step(0.351f);
        // Both flags stay false to the end because PerformAction, which swings the fist, was not
        // called.
        Assert.False(punch.canInterrupt);
        Assert.False(punch.canInterruptWithSameState);
        Assert.Null(c.movement.CurrentMovementState);
    }

    [Fact]
    public void Stagger_falls_when_thrown_up_and_ends_when_it_has_no_fall()
    {
        TestFloor.Make();
        var fall = Asset("Fall");
        var c = new BareCharacter();
        c.Play<StaggeredMovementState>(s => s.fallState = fall);
        c.Step(0.1f);
        Assert.IsType<StaggeredMovementState>(c.movement.CurrentMovementState); // on the ground, before its time
        // The upward speed of 6 is what counts: the step before, at rest on the floor, kept the
        // stagger.
        c["Torso"].velocity = new Vector3(3, 6, 0);
        c.Step(0.2f);
        Assert.True(c.movement.CurrentMovementState!.IsCopyOf(fall));

        var d = new BareCharacter("No fall", at: new Vector3(5, 0, 0));
        d.Play<StaggeredMovementState>();
        d["Torso"].velocity = new Vector3(0, 8, 0);
        d.Step(0.1f);
        Assert.Null(d.movement.CurrentMovementState);
    }

    [Fact]
    public void Thrown_character_holding_both_ways_faces_left_and_drifts_to_plus_three()
    {
        var c = new BareCharacter();
        c.Play<ThrownMovementState>();
        c.input.left = c.input.right = true;
        for (int i = 1; i <= 14; i++) c.Step(i * Step);
        Assert.Equal(-1, c.movement.FacingDirection);
        // The drift goes to positive x although the character faces left, so facing and drift are
        // settled separately when both keys are held.
        Assert.Equal(3f, c["Torso"].velocity.x, 1);
        c.Step(0.31f);
        Assert.Null(c.movement.CurrentMovementState);
    }

    [Fact]
    public void Choking_collapses_once_and_lasts_one_second_longer()
    {
        var c = new BareCharacter();
        var choke = c.Play<ChokingMovementState>(s =>
        {
            s.chanceToFallOver = 1f;
            s.tryFallOverTime = 0.1f;
            s.duration = 2f;
        });
        // The steps go on long after 0.1 s, so a collapse repeated at later steps would add more
        // than one second and more than one torque.
        for (float t = Step; t < 1.5f; t += Step) c.Step(t);
        Assert.True(choke.HasTriedToFallOver);
        Assert.Equal(3f, choke.duration, 4);
        Assert.Single(c["Torso"].GetComponents<AddTorqueForTime>());
    }

    [Fact]
    public void Choking_keeps_its_weapon_while_it_lingers_and_puts_it_away_when_it_really_ends()
    {
        var pistol = new GameObject(nameof(WeaponType.Pistol));
        // The pistol and the visibility component are attached in beforeWake, so they are already
        // there when the character wakes.
        var c = new BareCharacter(beforeWake: root =>
        {
            pistol.transform.SetParent(root.transform, false);
            root.AddComponent<CharacterWeaponVisibility>().weapons = new GameObject?[] { pistol };
        });
        var choke = c.Play<ChokingMovementState>(s =>
        {
            // No chance of a collapse, so the duration stays at 0.1 s and the loop below runs far
            // past it.
            s.chanceToFallOver = 0f;
            s.duration = 0.1f;
            s.showWeaponType = WeaponType.Pistol;
        });
        Assert.True(pistol.activeSelf);
        for (float t = Step; t < 1f; t += Step) c.Step(t);
        Assert.True(choke.canInterrupt && !choke.takeFullControl); // let go, still playing
        Assert.Same(choke, c.movement.CurrentMovementState);
        Assert.True(pistol.activeSelf);
        c.movement.ExitState();
        Assert.False(pistol.activeSelf);
    }

    [Fact]
    public void Falling_ends_upright_without_getting_up_gets_up_when_lying_and_waits_while_stunned()
    {
        TestFloor.Make();
        var getUp = Asset("Get Up");
        var upright = new BareCharacter("Upright");
        upright.Play<FallingMovementState>(f => f.getUpState = getUp);
        // An upright torso ends the fall with no state, even though a getUpState is given.
        upright.Step(0.1f);
        Assert.Null(upright.movement.CurrentMovementState);

        var lying = new BareCharacter("Lying", at: new Vector3(5, 0, 0));
        // Turned 90 degrees about z, the torso lies flat, which sends the fall on to its
        // getUpState.
        lying["Torso"].transform.rotation = Quaternion.Euler(0, 0, 90);
        lying.Play<FallingMovementState>(f => f.getUpState = getUp);
        lying.Step(0.1f);
        Assert.True(lying.movement.CurrentMovementState!.IsCopyOf(getUp));

        var stunned = new BareCharacter("Stunned", at: new Vector3(-5, 0, 0), maxHealth: 10f);
        stunned["Torso"].transform.rotation = Quaternion.Euler(0, 0, 90);
        var fall = stunned.Play<FallingMovementState>(f => f.getUpState = getUp);
        // The stun of 5 s is far longer than the 0.1 step, so the fall must hold, although the
        // torso lies just as in the case before.
        stunned.movement.SetStunTime(5f);
        stunned.Step(0.1f);
        Assert.Same(fall, stunned.movement.CurrentMovementState);
    }

    [Fact]
    public void Falling_with_electricity_ends_on_landing_however_fast()
    {
        TestFloor.Make();
        var c = new BareCharacter();
        var fall = c.Play<FallingMovementState>(f => f.releaseElectricity = true);
        // A speed of 20 along the floor is too fast for a plain fall to end, as the second
        // character shows; releaseElectricity lifts that limit.
        c["Torso"].velocity = new Vector3(20, 0, 0);
        c.Step(0.05f);
        Assert.Null(c.movement.CurrentMovementState);

        var d = new BareCharacter("Plain", at: new Vector3(5, 0, 0));
        var plain = d.Play<FallingMovementState>();
        d["Torso"].velocity = new Vector3(20, 0, 0);
        d.Step(0.05f);
        Assert.Same(plain, d.movement.CurrentMovementState);
    }

    [Fact]
    public void Getting_up_picks_front_or_back_from_how_the_torso_lies()
    {
        var c = new BareCharacter();
        GiveAnimator(c, "Front", "Back");
        // torso forward pointing down: face down
        c["Torso"].transform.rotation = Quaternion.LookRotation(Vector3.down, Vector3.right);
        var front = c.Play<GetUpMovementState>(g =>
        {
            g.getUpFrontAnimationState = "Front";
            g.getUpBackAnimationState = "Back";
        });
        Assert.True(front.GettingUpFromFront);
        Assert.Equal("Front", c.physics.animator!.GetCurrentAnimatorStateInfo().name);
        c.movement.PerformAction(null);
        Assert.False(front.GettingUpFromFront);

        // exactly 0.33 upward counts as lying on the back
        var d = new BareCharacter("Back", at: new Vector3(5, 0, 0));
        GiveAnimator(d, "Front", "Back");
        // The vector has length 1 (0.33 squared plus about 0.944 squared), so the torso's forward
        // keeps an upward part of 0.33 and tests the edge of the choice.
        d["Torso"].transform.rotation = Quaternion.LookRotation(new Vector3(0, 0.33f, Mathf.Sqrt(1 - 0.33f * 0.33f)));
        var back = d.Play<GetUpMovementState>(g =>
        {
            g.getUpFrontAnimationState = "Front";
            g.getUpBackAnimationState = "Back";
            g.maintainHeightOffset = 0.1f;
        });
        Assert.True(back.GettingUpFromBack);
        // Lying on the back takes 0.12 off the offset of 0.1, which leaves -0.02.
        Assert.Equal(0.1f - 0.12f, d.physics.CurrentMaintainHeightOffset, 4);
    }

    [Fact]
    public void Fake_death_freezes_only_at_rest_after_a_moment_and_any_exit_unfreezes()
    {
        var c = new BareCharacter();
        var fake = c.Play<FakeDeathMovementState>();
        c.Step(0.1f);
        Assert.False(fake.IsFrozen); // at rest, but too early
        // The head alone is set moving; one part in motion is enough to hold off the freeze.
        c["Head"].velocity = new Vector3(0, 0.5f, 0);
        c.Step(0.3f);
        Assert.False(fake.IsFrozen); // the head still moves
        c["Head"].velocity = Vector3.zero;
        c.Step(0.4f);
        Assert.True(fake.IsFrozen && c.physics.IsFrozen);
        // Another move played over it is the exit tried here, so unfreezing cannot depend on the
        // fake death running to its end.
        c.movement.PlayMovementState(Asset("Anything"), true, -1);
        Assert.False(c.physics.IsFrozen);
    }

    [Fact]
    public void Invulnerable_move_ends_its_own_endless_invulnerability_but_not_a_limited_one_granted_meanwhile()
    {
        var c = new BareCharacter(maxHealth: 5f);
        c.Play<InvulnerableMovementState>();
        Assert.True(float.IsPositiveInfinity(c.movement.Health._invulnerabilityTime));
        c.movement.ExitState();
        Assert.Equal(0f, c.movement.Health._invulnerabilityTime);

        c.Play<InvulnerableMovementState>();
        // The limited time replaces the endless one while the move plays, and the exit must leave
        // it alone; no frame is run, so the 2 s remain whole.
        c.messages.SetInvulnerabilityTime(2f);
        c.movement.ExitState();
        Assert.Equal(2f, c.movement.Health._invulnerabilityTime);
    }

    [Fact]
    public void Death_twists_for_a_moment_and_damps_motion_out_of_the_plane()
    {
        var c = new BareCharacter();
        c.Play<DeathMovementState>();
        c["Torso"].velocity = new Vector3(0, 0, 4);
        c.Step(0.1f);
        // One step damps z by 5 * 0.02 = 0.1 of its value, from 4 to 3.6.
        Assert.Equal(4f * (1f - 5f * Step), c["Torso"].velocity.z, 3);
    }

    /// <summary>
    /// Builds a hero whose list has one slot for each pair of current and maximum ammo. The
    /// position is the list index, which points past the move being played: with 1, slot 0 is the
    /// one in play.
    /// </summary>
    static BareCharacter HeroWithMoves(int position, params (int current, int max)[] slots)
    {
        var hero = new BareCharacter("Hero", faction: FactionType.Hero);
        var list = new MoveListObject();
        foreach (var (current, max) in slots)
            list.moves.Add(new MoveObject(Asset("Slot")) { currentAmmo = current, maxAmmo = max });
        hero.movement.AssignMoveList(list);
        hero.movement.SetMoveListIndexTo(position);
        return hero;
    }

    [Fact]
    public void Reload_hands_single_units_to_short_moves_after_itself()
    {
        new GameObject("Units").AddComponent<UnitManager>();
        // the reload is slot 0 (position 1 points past it); slots 1 and 2 are one short; 2 units to give
        var hero = HeroWithMoves(1, (0, 0), (2, 3), (4, 5));
        hero.Play<ReloadMovementState>(r => r.reloadForMovesCount = 2);
        hero.movement.PerformAction(null);
        var moves = hero.movement.MoveList!.moves;
        // The two units go one to each short move, 2 to 3 and 4 to 5, and the reload's own slot 0
        // stays at 0.
        Assert.Equal(new[] { 0, 3, 5 }, moves.Select(m => m.currentAmmo));
    }

    [Fact]
    public void Reload_in_a_list_of_only_itself_tries_itself_count_plus_one_times()
    {
        new GameObject("Units").AddComponent<UnitManager>();
        var hero = HeroWithMoves(1, (0, 0));
        hero.Play<ReloadMovementState>(r => r.reloadForMovesCount = 3);
        hero.movement.PerformAction(null);
        // The attempts are counted through the log: a count of 3 gives 4 entries, one more than
        // the units asked for.
        Assert.Equal(4, _log.Entries.Count(e => e.message.StartsWith("Try to reload itself ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Relay_hands_over_keeping_its_combo_place_or_ends_without_a_follow_up()
    {
        var next = Asset("Next");
        var c = new BareCharacter();
        var relay = c.Play<RelayMovementState>(r => r.nextState = next);
        // The place is set on the playing relay, and the follow-up must show the same 2.
        relay.SetComboIndex(2);
        c.Step(0.2f);
        Assert.Same(relay, c.movement.CurrentMovementState);
        c.Step(0.31f);
        Assert.True(c.movement.CurrentMovementState!.IsCopyOf(next));
        Assert.Equal(2, c.movement.CurrentMovementStateComboIndex);

        c.Play<RelayMovementState>();
        c.Step(0.31f);
        Assert.Null(c.movement.CurrentMovementState);
    }

    [Fact]
    public void Alternating_animations_alternate_between_characters_sharing_the_count()
    {
        var a = new BareCharacter("A");
        var b = new BareCharacter("B", at: new Vector3(5, 0, 0));
        var animA = GiveAnimator(a, "Main", "Other");
        var animB = GiveAnimator(b, "Main", "Other");
        var seen = new List<string>();
        // Turns go A, B, A, B. A count kept by each character would give Main, Main, Other, Other,
        // so the strict alternation shows that the two share one.
        foreach (var (c, anim) in new[] { (a, animA), (b, animB), (a, animA), (b, animB) })
        {
            c.Play<AlternatingAnimationMovementState>(s =>
            {
                s.fullBodyAnimationState = "Main";
                s._alternateAnimationName = "Other";
            });
            seen.Add(anim.GetCurrentAnimatorStateInfo().name);
        }
        Assert.Equal(new[] { "Main", "Other", "Main", "Other" }, seen);
    }

    [Theory]
    [InlineData(0, 1.5f)]
    [InlineData(1, 1.7f)]
    [InlineData(2, 1.9f)]
    [InlineData(3, 1.5f)]
    public void Animation_speed_adds_the_difficulty_extra_and_returns_to_one(int level, float speed)
    {
        // The level is static and is set before the move starts, since the speed is checked right
        // after Play. Level 1 gives 1.5 + 0.2 = 1.7 and level 2 gives 1.5 + 0.4 = 1.9; levels 0
        // and 3 add nothing.
        PlayerPromotion.difficultyLevel = level;
        var c = new BareCharacter();
        var animator = GiveAnimator(c, "Idle");
        c.Play<AdjustAnimationSpeedMovementState>(s =>
        {
            s.speedM = 1.5f;
            s.difficulty1AdditionalSpeedM = 0.2f;
            s.difficulty2AdditionalSpeedM = 0.4f;
        });
        Assert.Equal(speed, animator.speed, 4);
        c.movement.ExitState();
        Assert.Equal(1f, animator.speed);
    }
}
