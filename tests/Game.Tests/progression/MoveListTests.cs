/// <summary>Move slots and their ammo, the players' move lists, and the queries over the moves they hold.</summary>
public class MoveListTests
{
    /// <summary>
    /// Created before a test body runs, so the engine is up when objects are made. xUnit gives each
    /// test case its own instance and thus its own host.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 60f);

    /// <summary>
    /// Damage data is attached only when a source is given, so with None the damage queries get a
    /// move that this helper gave no source. The upward value becomes the y part of extraForce,
    /// beside a fixed 1 in x.
    /// </summary>
    private static CharacterMovementState Move(string name, int maxAmmo = 0, bool gun = false, string animation = "",
        DamageSourceType source = DamageSourceType.None, float upward = 0f)
    {
        return CharacterFixture.State(name, s =>
        {
            s.maxAmmo = maxAmmo;
            s.isGun = gun;
            s.fullBodyAnimationState = animation;
            if (source != DamageSourceType.None)
            {
                var d = DataAsset.CreateInstance<DamageData>();
                d.sourceType = source;
                d.extraForce = new Vector3(1f, upward, 0f);
                s.damageData = d;
            }
        });
    }

    /// <summary>
    /// The lists are added directly, without heroes or a run state, which is enough for queries
    /// that only read the slots.
    /// </summary>
    private static MoveManager Manager(params MoveListObject[] lists)
    {
        var m = new GameObject("Moves").AddComponent<MoveManager>();
        m.moveLists.AddRange(lists);
        return m;
    }

    private static MoveListObject List(params CharacterMovementState[] moves) => new(null, moves);

    /// <summary>
    /// The order matters: the first slot is made while no perk manager exists and gets 4, the
    /// second after one with a bonus of 1 exists and gets 4 + 1 = 5. The mug has isGun false, so it
    /// stays at 3 despite the bonus.
    /// </summary>
    [Fact]
    public void A_new_gun_slot_takes_the_extra_ammo_perk_only_where_a_perk_manager_exists()
    {
        var gun = Move("Stapler Gun", 4, gun: true);
        var plain = new MoveObject(gun);
        Assert.Equal((4, 4, true), (plain.currentAmmo, plain.maxAmmo, plain.isGun));

        new GameObject("Perks").AddComponent<PassiveManager>()._extraMaxAmmo = 1;
        var boosted = new MoveObject(gun);
        Assert.Equal((5, 5), (boosted.currentAmmo, boosted.maxAmmo));
        // a slot that does not shoot keeps its own ammo
        var thrown = new MoveObject(Move("Throw Mug", 3));
        Assert.Equal((3, 3), (thrown.currentAmmo, thrown.maxAmmo));
    }

    /// <summary>
    /// The gun's own maximum is 2. Row one: the maximum goes from 2 to 4 and the ammo from 0 to 0 +
    /// 2 = 2. Row two: the maximum drops from 4 to 2 and cuts 3 down to 2. Row three: it drops from
    /// 4 to 3 and the 3 rounds still fit.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 2, 4)]   // the bonus grew: an empty gun gains the difference
    [InlineData(2, 0, 3, 2, 2)]   // the bonus fell: the ammo is clamped to the new maximum
    [InlineData(2, 1, 3, 3, 3)]
    public void Recalculating_a_gun_adds_growth_and_clamps_after_a_fall(int bonusBefore, int bonusAfter, int ammo, int expectedAmmo, int expectedMax)
    {
        var perks = new GameObject("Perks").AddComponent<PassiveManager>();
        perks._extraMaxAmmo = bonusBefore;
        // The slot is built while the old bonus applies. Changing the bonus afterwards does not
        // touch the slot until RecalculateAmmo is called.
        var slot = new MoveObject(Move("Gun", 2, gun: true)) { currentAmmo = ammo };
        perks._extraMaxAmmo = bonusAfter;
        slot.RecalculateAmmo();
        Assert.Equal((expectedAmmo, expectedMax), (slot.currentAmmo, slot.maxAmmo));
    }

    [Fact]
    public void Mutating_a_slot_turns_it_into_the_combined_move_at_full_ammo()
    {
        var next = Move("Double Stapler", 6, gun: true);
        var slot = new MoveObject(Move("Stapler", 2, gun: true, animation: "Stapler"));
        slot.characterMovementState!.combinedMove = next;
        // Emptied first, so the 6 found afterwards must come from the refill and not from ammo
        // carried over.
        slot.currentAmmo = 0;
        slot.Mutate();
        Assert.Same(next, slot.characterMovementState);
        Assert.Equal((6, 6), (slot.currentAmmo, slot.maxAmmo));

        // a move that combines into nothing stays what it is
        slot.Mutate();
        Assert.Same(next, slot.characterMovementState);
    }

    /// <summary>
    /// Index 2 equals the count of A and B, and 10 is far past the three moves then held. A plain
    /// List insert would throw for the latter, so the index has to be limited. Index 0 still
    /// inserts in front.
    /// </summary>
    [Fact]
    public void Adding_at_an_index_at_or_past_the_end_appends()
    {
        var list = List(Move("A"), Move("B"));
        list.AddMoveAtIndex(Move("C"), 2);
        list.AddMoveAtIndex(Move("D"), 10);
        list.AddMoveAtIndex(Move("First"), 0);
        Assert.Equal(new[] { "First", "A", "B", "C", "D" }, list.moves.Select(s => s.characterMovementState!.name));
    }

    [Fact]
    public void Lists_are_built_from_the_run_state_at_full_ammo_and_reloaded_per_hero()
    {
        var state = new GameState();
        state.playerList[0].movesList.AddRange(new[] { Move("Punch"), Move("Gun", 5, gun: true) });
        // The stored ammo, 1 for the gun, differs on purpose from its maximum: the list built
        // below must start at 5 and so does not take this value.
        state.playerList[0].movesAmmoList.AddRange(new[] { 0, 1 });
        state.playerList.Add(new GameStatePlayerData());
        state.playerList[1].movesList.Add(Move("Kick"));
        // Must be set before the first request for a list, since the manager starts with none and
        // builds them from this state.
        GameProgressManager.gameState = state;
        var m = Manager();
        var hero1 = CharacterFixture.Make(FactionType.Hero, gravity: false, playerInput: true);
        var hero2 = CharacterFixture.Make(FactionType.Hero, gravity: false, playerInput: true);
        hero2.GetComponent<PlayerInput>()!._playerNumber = 1;

        // Player 1 asks first, yet lists for both players are made. The hero is bound to the list
        // by the player number, not by the order of the requests.
        var second = m.GetMoveListAndAssignHero(hero2.Unit, 1);
        Assert.Equal(2, m.moveLists.Count);
        Assert.Same(hero2.Unit, second.heroUnit);
        Assert.Equal("Kick", second.moves[0].characterMovementState!.name);
        var first = m.GetMoveListAndAssignHero(hero1.Unit, 0);
        Assert.Same(hero1.Unit, first.heroUnit);
        Assert.Equal(5, first.moves[1].currentAmmo);

        // Both lists now have a slot that is not full, so each ReloadAmmo call shows that it
        // refills its own player's list and leaves the other alone.
        first.moves[1].currentAmmo = 0;
        second.moves.Add(new MoveObject(Move("Mug", 3), 3) { currentAmmo = 1 });
        m.ReloadAmmo(1);
        Assert.Equal(0, first.moves[1].currentAmmo);
        Assert.Equal(3, second.moves[1].currentAmmo);
        m.ReloadAmmo(0);
        Assert.Equal(5, first.moves[1].currentAmmo);
    }

    [Fact]
    public void A_bonus_move_goes_in_at_the_heros_current_slot_and_leaves_its_position()
    {
        var m = Manager();
        var hero = CharacterFixture.Make(FactionType.Hero, gravity: false, playerInput: true);
        var list = m.GetMoveListAndAssignHero(hero.Unit, 0);
        list.AddMove(Move("A"));
        list.AddMove(Move("B"));
        list.AddMove(Move("C"));
        hero.AssignMoveList(list);
        // 7 over three slots is 7 % 3 = 1, so the bonus goes in at slot 1, before B.
        hero.SetMoveListIndexTo(7);

        m.AddMoveToListAtCurrentPosition(Move("Bonus"), hero, isTemporary: true);

        Assert.Equal(new[] { "A", "Bonus", "B", "C" }, list.moves.Select(s => s.characterMovementState!.name));
        Assert.True(list.moves[1].isTemporary);
        Assert.Equal(7, hero.MoveIndex);
        // The raw index stays 7, but the list now has four slots, so it points to 7 % 4 = 3, which
        // is C and not the bonus move.
        Assert.Equal(3, hero.GetCurrentMoveListIndex());
    }

    /// <summary>
    /// Punch and Kick have a maximum of 0 and are left out of the counts. The number passed to
    /// HasGuns and HasMovesNeedingAmmo is the least count that answers true.
    /// </summary>
    [Fact]
    public void Ammo_queries_count_slots_with_an_ammo_rule_only()
    {
        var m = Manager(List(Move("Punch"), Move("Kick")));
        Assert.False(m.HasMissingAmmo());
        Assert.False(m.HasMovesNeedingAmmo(1));

        // 6 of 10 does not yet count as missing ammo, while 5 of 10 does, so a gun may be partly
        // used without being reported.
        m.moveLists[0].moves.Add(new MoveObject(Move("Gun", 10, gun: true)) { currentAmmo = 6 });
        Assert.False(m.HasMissingAmmo());
        m.moveLists[0].moves[2].currentAmmo = 5;
        Assert.True(m.HasMissingAmmo());
        Assert.True(m.HasGuns(1));
        Assert.False(m.HasGuns(2));
        Assert.True(m.HasMovesNeedingAmmo(1));
    }

    /// <summary>
    /// Each list holds one leg move, so two kicks are found only by adding the lists together, and
    /// three are not. Of the two, only the one with an upward force of 3 counts as a groin kick.
    /// </summary>
    [Fact]
    public void Damage_queries_count_the_moves_of_both_players_together()
    {
        var m = Manager(
            List(Move("Kick", source: DamageSourceType.Leg), Move("Jab", source: DamageSourceType.Arm)),
            List(Move("Groin Kick", source: DamageSourceType.Leg, upward: 3f), Move("Headbutt", source: DamageSourceType.Head), Move("Shout")));
        Assert.True(m.HasKicks(2));
        Assert.False(m.HasKicks(3));
        Assert.True(m.HasGroinKick(1));
        Assert.False(m.HasGroinKick(2));
        Assert.True(m.HasPunches(1));
        Assert.True(m.HasHeadButts(1));
        Assert.False(m.HasHeadButts(2));
    }

    /// <summary>
    /// The rows mark the edges of the name matching: HasFart wants the word at the start, so
    /// BigFart is merely gross. Case matters, so sipcoffee matches nothing, and an empty name
    /// answers false throughout.
    /// </summary>
    [Theory]
    [InlineData("FartEggMayo", "HasFart HasAnyGrossMove")]
    [InlineData("Fart", "HasFart HasAnyGrossMove")]
    [InlineData("BigFart", "HasAnyGrossMove")]
    [InlineData("ShoutAtIntern", "HasVocalAttack HasEgoMove")]
    [InlineData("GossipCircle", "HasEgoMove")]
    [InlineData("FlexPose", "HasFlexMove")]
    [InlineData("ChainsawSwing", "HasAnyToolMove")]
    [InlineData("TeleportBehind", "HasDodge")]
    [InlineData("SipCoffee", "HasCaffeine")]
    [InlineData("sipcoffee", "")]
    [InlineData("", "")]
    public void Animation_name_queries(string animation, string expected)
    {
        var m = Manager(List(Move("Some Move", animation: animation)));
        var answers = new Dictionary<string, bool>
        {
            ["HasFart"] = m.HasFart(), ["HasAnyGrossMove"] = m.HasAnyGrossMove(), ["HasVocalAttack"] = m.HasVocalAttack(),
            ["HasEgoMove"] = m.HasEgoMove(), ["HasFlexMove"] = m.HasFlexMove(), ["HasAnyToolMove"] = m.HasAnyToolMove(),
            ["HasDodge"] = m.HasDodge(), ["HasCaffeine"] = m.HasCaffeine(),
        };
        var yes = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // Compares all eight answers for each row, so a query that wrongly says yes fails just
        // like one that wrongly says no. The message names the query at fault.
        foreach (var (query, answer) in answers) Assert.True(answer == yes.Contains(query), query + " for " + animation);
    }

    [Fact]
    public void Kind_and_name_queries_find_reloads_and_delegator_moves()
    {
        var m = Manager(List(Move("Punch")));
        Assert.False(m.AlreadyHasReload());
        Assert.False(m.HasDelegatorMove());
        m.moveLists[0].AddMove(CharacterFixture.State<ReloadMovementState>("Reload"));
        Assert.True(m.AlreadyHasReload());
        m.moveLists[0].AddMove(Move("Point At Intern"));
        Assert.True(m.HasDelegatorMove());

        // Removes the first manager and runs a frame so that its destruction is complete before a
        // second one is made.
        EngineObject.Destroy(m.gameObject);
        _host.RunFrames(1);
        var only = Manager(List(CharacterFixture.State<ForceChokeMovementState>("Choke"), Move("You're fired")));
        Assert.True(only.HasDelegatorMove());
        // Takes out the choke move, which alone made the answer true, leaving the near miss in the
        // name to be judged by itself.
        only.moveLists[0].moves.RemoveAt(0);
        Assert.False(only.HasDelegatorMove(), "\"fired\" in lower case is not the name");
    }

    [Fact]
    public void The_place_moves_setting_flips_and_is_stored()
    {
        // Preferences are stored apart from the component, so an old value has to be cleared for
        // the test to begin with the setting off.
        PlayerPrefs.DeleteKey(MoveSettings.PreferenceKey);
        var box = new GameObject("Check Box").AddComponent<MoveSettings>();
        // The component picks up the stored value as its first frame runs, so the static flag is
        // not checked before this.
        _host.RunFrames(1);
        Assert.False(MoveSettings._canPlaceMoves);
        box.CanPlaceMoves();
        Assert.True(MoveSettings._canPlaceMoves);
        Assert.Equal(1, PlayerPrefs.GetInt(MoveSettings.PreferenceKey));
        box.CanPlaceMoves();
        Assert.Equal(0, PlayerPrefs.GetInt(MoveSettings.PreferenceKey));

        // After two flips the stored value is 0. Writing 3 shows that a new component reads the
        // store again and that a value other than 1 can also mean on.
        PlayerPrefs.SetInt(MoveSettings.PreferenceKey, 3);
        new GameObject("Another").AddComponent<MoveSettings>();
        _host.RunFrames(1);
        Assert.True(MoveSettings._canPlaceMoves);
    }
}
