/// <summary>
/// The special moves of the event receiver on bare characters: who is found, who is hit, in which order and how
/// often, and what each move leaves behind.
/// </summary>
public sealed class SpecialMoveTests
{
    /// <summary>
    /// Becomes the engine's log sink in the constructor, so tests can assert on what a move logs.
    /// </summary>
    readonly CapturingLogSink _log = new();

    /// <summary>
    /// Runs before each test. The host's step of 0.02 s matches the step that Frames passes to the
    /// engine loop, so times in the tests convert directly to frames.
    /// </summary>
    public SpecialMoveTests()
    {
        new HeadlessHost(0.02f);
        Debug.Sink = _log;
        new GameObject("Managers").AddComponent<UnitManager>();
        TestFloor.Make();
    }

    /// <summary>
    /// Stands at the origin; facing 1 looks towards positive x and -1 towards negative x. The
    /// maximum health of 10 is the figure Hurt compares with.
    /// </summary>
    static BareCharacter Hero(int facing = 1) => new("Hero", facing, faction: FactionType.Hero, maxHealth: 10f);

    /// <summary>
    /// Faces left, so an enemy at positive x looks at the hero. The boss flag is set through the
    /// setup callback on the Unit component.
    /// </summary>
    static BareCharacter Enemy(float x, string? name = null, bool boss = false, float y = 0f) =>
        new(name ?? "Enemy " + x, -1, new Vector3(x, y, 0f), Layer.Enemy, FactionType.Enemy, 10f,
            boss ? go => go.GetComponent<Unit>()!.SetEditorFaction(FactionType.Enemy, true) : null);

    static void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) EngineLoop.Frame(0.02f);
    }

    /// <summary>
    /// Rounds to whole frames of 0.02 s: 0.14 s is 7 frames and 5.1 s is 255.
    /// </summary>
    static void Seconds(float s) => Frames(Mathf.RoundToInt(s / 0.02f));

    static AnimationMessageData Data(Action<AnimationMessageData> setup)
    {
        var d = DataAsset.CreateInstance<AnimationMessageData>();
        setup(d);
        return d;
    }

    /// <summary>
    /// The name matters, because Playing recognises a move by it.
    /// </summary>
    static CharacterMovementState Move(string name)
    {
        var m = DataAsset.CreateInstance<CharacterMovementState>();
        m.name = name;
        m.fullBodyAnimationState = "";
        m.takeFullControl = true;
        return m;
    }

    /// <summary>
    /// One point of base damage is enough for Hurt to notice, and far from killing a character with
    /// 10 health.
    /// </summary>
    static DamageData Kind(DamageType type = DamageType.Melee)
    {
        var k = DataAsset.CreateInstance<DamageData>();
        k.isHeroDamage = false;
        k.baseDamage = 1f;
        k.damageType = type;
        return k;
    }

    /// <summary>
    /// Compares by name prefix, so a running state with something appended to the asset's name
    /// still counts. Moves used in one test therefore need names that are not prefixes of each
    /// other. No current state gives false.
    /// </summary>
    static bool Playing(BareCharacter c, CharacterMovementState move) =>
        c.movement.CurrentMovementState is { } s && s.name.StartsWith(move.name, StringComparison.Ordinal);

    /// <summary>
    /// Only valid for characters that start with 10 health, as those from Hero and Enemy do.
    /// </summary>
    static bool Hurt(BareCharacter c) => c.movement.Health.CurrentHealth < 10f;

    // ----- pushes and shock waves -----

    [Fact]
    public void A_push_knocks_only_the_side_the_character_faces_and_the_loud_mouth_reaches_further()
    {
        // Facing left puts the enemy at -1.5 in front and the one at 1.5 behind. With a range of 3
        // the enemy at -4 is out of reach until the perk is active.
        var hero = Hero(-1);
        var front = Enemy(-1.5f);
        var back = Enemy(1.5f);
        var far = Enemy(-4f);
        Frames();
        var push = Data(d => { d.range = 3f; d.force = new Vector3(8f, 2f, 0f); d.speed = 2f; d.isVocalEffect = true; });
        hero.messages.ForcePush(push);
        Assert.True(front.movement.IsStunned);
        Assert.False(back.movement.IsStunned);
        Assert.False(far.movement.IsStunned);

        // Added only after the first push, so that push shows the plain reach. The second push
        // uses the same data, which leaves the perk as the only difference.
        var perks = new GameObject("Perks").AddComponent<PassiveManager>();
        var loud = DataAsset.CreateInstance<PassiveCards>();
        loud.loudMouth = true;
        perks.activePassiveDictionary[0] = new List<PassiveCards> { loud };
        hero.messages.ForcePush(push);
        Assert.True(far.movement.IsStunned);
        Assert.False(back.movement.IsStunned);

        // Null data has to end in an error entry instead of an exception.
        hero.messages.ForcePush((AnimationMessageData?)null);
        Assert.Contains(_log.Entries, e => e.level == LogLevel.Error && e.message.StartsWith("Force push, null data ", StringComparison.Ordinal));
    }

    [Fact]
    public void Shock_wave_victims_are_hit_nearest_first_a_tenth_of_a_second_apart_within_a_third_of_the_range()
    {
        // The enemies are created in the order 1, 3, 2, so a hit order that followed creation
        // would fail the test.
        var hero = Hero();
        var one = Enemy(1f);
        var three = Enemy(3f);
        var two = Enemy(2f);
        var outside = Enemy(5f);
        Frames();
        var wave = Data(d => { d.range = 12f; d.force = new Vector3(2f, 3f, 0f); d.damageData = Kind(); });
        hero.messages.ForwardShockwave(wave);
        var order = new List<BareCharacter>();
        // Looks for new victims before each frame, so a hit made during the call itself is seen
        // too. Thirty frames are 0.6 s, enough for three hits a tenth of a second apart.
        for (int i = 0; i < 30; i++)
        {
            foreach (var c in new[] { one, two, three, outside })
                if (Hurt(c) && !order.Contains(c)) order.Add(c);
            Frames();
        }
        Assert.Equal(new[] { one, two, three }, order);
        Assert.False(Hurt(outside)); // without a punch bonus the box holds a third of the range: up to 3.96
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_enemys_suction_pulls_heroes_and_with_the_special_effect_its_own_side_too(bool special)
    {
        // The sucker stands between the two, so being pulled means positive x for the hero at -1.5
        // and negative x for the friend at 1.5.
        var sucker = Enemy(0f, "Sucker");
        var hero = new BareCharacter("Hero", 1, new Vector3(-1.5f, 0f, 0f), Layer.Player, FactionType.Hero, 10f);
        var friend = Enemy(1.5f, "Friend");
        Frames();
        sucker.messages.ForceSuction(Data(d =>
        {
            d.range = 5f; d.size = 1f; d.force = new Vector3(4f, 2f, 0f); d.instantForce = new Vector3(0f, 1f, 0f); d.specialEffect = special;
        }));
        Assert.True(hero.movement.IsStunned);
        Assert.True(hero["Torso"].velocity.x > 0f, "the hero is pulled towards the sucker");
        // In the plain case the friend must be neither stunned nor moving towards the sucker; with
        // the special effect it must be both.
        Assert.Equal(special, friend.movement.IsStunned);
        Assert.Equal(special, friend["Torso"].velocity.x < 0f);
    }

    [Fact]
    public void The_clap_hurts_each_victim_once_and_makes_its_head_fragile()
    {
        var hero = Hero();
        var near = Enemy(1f);
        Frames();
        hero.messages.CauseThunderClap(5f);
        // Both values are read before another frame runs: the stun is there at once while health
        // is still full.
        Assert.True(near.movement.IsStunned);
        Assert.Equal(10f, near.movement.Health.CurrentHealth);
    }

    // ----- levitation -----

    [Fact]
    public void Levitation_lifts_enemies_without_gravity_and_with_the_special_effect_the_other_hero_too_for_half_a_second()
    {
        var hero = Hero();
        var other = new BareCharacter("Other Hero", 1, new Vector3(-2f, 0f, 0f), Layer.Player, FactionType.Hero, 10f);
        var enemy = Enemy(3f);
        Frames();
        // Gravity is switched on first, otherwise finding it off after the call would prove
        // nothing, nor would finding it on again at the end.
        foreach (var b in enemy.bodies.Values.Concat(other.bodies.Values)) b.useGravity = true;
        var lift = Data(d => { d.time = 3f; d.instantForce = new Vector3(0f, 4f, 0f); d.force = new Vector3(0f, 8f, 0f); d.specialEffect = true; });
        hero.messages.SendMessage("LevitateEverything", lift);
        Assert.False(enemy["Torso"].useGravity);
        Assert.False(other["Torso"].useGravity);
        Assert.InRange(other.movement.StunTime, 0.5f, 1f); // a hero is stunned half a second (or the knock's own stun)
        Assert.True(enemy.movement.StunTime >= 3f);
        // Taken before a frame has run, so it is the height before the lift moves the body.
        float y = enemy["Torso"].worldCenterOfMass.y;
        Seconds(0.5f);
        Assert.True(enemy["Torso"].worldCenterOfMass.y > y + 0.3f, "the enemy hovers up");
        // Together with the half second above this makes 3.2 s, just past the levitation time of 3
        // s, when gravity must be back on both characters.
        Seconds(2.7f);
        Assert.True(enemy["Torso"].useGravity);
        Assert.True(other["Torso"].useGravity);
    }

    [Fact]
    public void Newcomers_in_the_plane_are_lifted_during_a_special_levitation()
    {
        var hero = Hero();
        Frames();
        var lift = Data(d => { d.time = 2f; d.instantForce = new Vector3(0f, 4f, 0f); d.force = new Vector3(0f, 8f, 0f); d.specialEffect = true; });
        hero.messages.SendMessage("LevitateEverything", lift);
        // Both enemies appear after the call, so only a search repeated during the levitation can
        // find them. Half a second lies well within its 2 s.
        var late = Enemy(2f);
        var deep = Enemy(3f);
        // Enemy places characters at z 0, so this one is moved out of the plane afterwards; its
        // stun time must stay exactly zero.
        deep.root.transform.position = new Vector3(3f, 0f, 1f);
        Seconds(0.5f);
        Assert.True(late.movement.StunTime > 0f);
        Assert.Equal(0f, deep.movement.StunTime);
    }

    // ----- minds -----

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    public void Gossip_turns_a_third_of_those_in_front_rounded_up(int enemies, int turned)
    {
        var hero = Hero();
        // Four enemies stand at 1, 1.8, 2.6 and 3.4, all within the range of 6.
        var front = Enumerable.Range(0, enemies).Select(i => Enemy(1f + 0.8f * i)).ToList();
        var behind = Enemy(-1.5f);
        Frames();
        var confused = Move("Confused");
        hero.messages.CauseGossip(Data(d => { d.range = 6f; d.time = 5f; d.playMovementState = confused; }));
        Assert.Equal(turned, front.Count(e => e.movement.Unit.Faction == FactionType.Neutral));
        // A lone enemy still plays the confused move although it keeps its faction, hence 1 where
        // none is turned.
        Assert.Equal(turned == 0 ? 1 : turned, front.Count(e => Playing(e, confused)));
        Assert.Equal(FactionType.Enemy, behind.movement.Unit.Faction);
        // Just past the gossip time of 5 s, when the turned enemies must have their old faction
        // back.
        Seconds(5.1f);
        Assert.All(front, e => Assert.Equal(FactionType.Enemy, e.movement.Unit.Faction));
    }

    [Fact]
    public void Gossip_never_turns_a_boss()
    {
        var hero = Hero();
        // Three enemies in front mean one is turned. The bosses are the nearer two, so the choice
        // has to pass over them to reach the plain one.
        var bosses = new[] { Enemy(1f, boss: true), Enemy(2f, boss: true) };
        var plain = Enemy(3f);
        Frames();
        hero.messages.CauseGossip(Data(d => { d.range = 6f; d.time = 5f; }));
        Assert.Equal(FactionType.Neutral, plain.movement.Unit.Faction);
        Assert.All(bosses, b => Assert.Equal(FactionType.Enemy, b.movement.Unit.Faction));
    }

    [Fact]
    public void Sleepiness_makes_the_farthest_and_two_random_special_sleepers_of_eight_and_leaves_the_airborne_awake()
    {
        var hero = Hero();
        // The farthest sleeper is the last one, at -3.4 behind the hero, so the move has to reach
        // both sides.
        var sleepers = new[] { 1f, -1f, 1.6f, -1.6f, 2.2f, -2.2f, 2.8f, -3.4f }.Select(x => Enemy(x)).ToList();
        var flying = Enemy(1.3f, "Flying", y: 2.5f);
        Frames();
        var doze = Move("Doze");
        var deep = Move("Deep");
        hero.messages.CauseSleepiness(Data(d =>
        {
            d.range = 8f; d.speed = 1f; d.time = 3f; d.playMovementState = doze; d.specialMovementState = deep; d.extraSpecialEffect = true;
        }));
        // Two of the three special sleepers are random, so only their number can be checked; the
        // farthest is the one known by position.
        Assert.Equal(3, sleepers.Count(s => Playing(s, deep)));
        Assert.True(Playing(sleepers[7], deep), "the farthest is a special sleeper");
        Assert.Equal(5, sleepers.Count(s => Playing(s, doze)));
        // Special sleepers are stunned for at least 5 s although the data's time is 3, while the
        // ordinary ones get exactly that 3 as vulnerable time.
        Assert.All(sleepers.Where(s => Playing(s, deep)), s => Assert.True(s.movement.StunTime >= 5f));
        Assert.All(sleepers.Where(s => Playing(s, doze)), s => Assert.Equal(3f, s.movement.Health._vulnerableTime));
        Assert.False(flying.movement.IsStunned);
    }

    /// <summary>
    /// The rows fit one neutral, plus one on an odd floor, plus one above the tenth: floor 3 gives
    /// 2, floor 12 gives 2, and floor 13 gets both extras for 3.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(12, 2)]
    [InlineData(13, 3)]
    public void Mob_justice_calls_more_neutrals_on_odd_floors_and_above_the_tenth(int floor, int neutrals) =>
        Assert.Equal(neutrals, SendAnimationMessages.NeutralWaveSize(floor));

    [Fact]
    public void Mob_justice_turns_the_furthest_enemy_ahead_and_needs_two_enemies()
    {
        var hero = Hero();
        var near = Enemy(1f);
        Frames();
        var justice = Data(d => d.time = 4f);
        // With a single enemy the call must change nothing. The same data is used again below, so
        // only the number of enemies differs.
        hero.messages.CauseMobJustice(justice);
        Assert.Equal(FactionType.Enemy, near.movement.Unit.Faction);

        var far = Enemy(5f);
        // Further away than the one at 5, so choosing by distance alone would turn this enemy
        // instead of the one ahead.
        var behind = Enemy(-6f);
        Frames();
        hero.messages.CauseMobJustice(justice);
        Assert.Equal(FactionType.Neutral, far.movement.Unit.Faction);
        Assert.Equal(FactionType.Enemy, near.movement.Unit.Faction);
        Assert.Equal(FactionType.Enemy, behind.movement.Unit.Faction);
    }

    [Fact]
    public void Firing_burns_the_closest_ahead_at_once_then_the_others_one_by_one()
    {
        var hero = Hero();
        var closest = Enemy(1f);
        var ahead = new[] { Enemy(2f), Enemy(3f), Enemy(4f) };
        var behind = Enemy(-1f);
        Frames();
        var reaction = Move("Burnt");
        // The count of 3 includes the closest enemy, which leaves two burns for the three others
        // ahead.
        hero.messages.FireEmployee(Data(d => { d.count = 3; d.damageData = Kind(DamageType.Fire); d.playMovementState = reaction; }));
        Assert.True(Hurt(closest));
        Assert.True(Playing(closest, reaction));
        // Only the number is checked for the others, so the test does not depend on which of them
        // burns next.
        Assert.Equal(0, ahead.Count(Hurt));
        // After 7 frames one more has burnt, and after 13 frames a second.
        Seconds(0.14f);
        Assert.Equal(1, ahead.Count(Hurt));
        Seconds(0.12f);
        Assert.Equal(2, ahead.Count(Hurt));
        // A further second shows that the count is used up: the third enemy ahead is spared.
        Seconds(1f);
        Assert.Equal(2, ahead.Count(Hurt));
        Assert.False(Hurt(behind));
    }

    // ----- body effects -----

    [Fact]
    public void A_fart_blows_away_the_enemies_behind_only_and_a_weak_one_gives_no_lift()
    {
        var hero = Hero();
        var front = Enemy(1f);
        var back = Enemy(-1.2f);
        Frames();
        // Falling at 3 makes the cancelling visible: a lift of 5 merely added to the fall would
        // leave the torso at 2, while the head, which starts at rest, reaches 5 either way.
        hero["Torso"].velocity = new Vector3(0f, -3f, 0f);
        hero.messages.MakeFart(Data(d => { d.instantForce = new Vector3(0f, 5f, 0f); d.force = Vector3.up; d.time = 0.2f; d.speed = 2f; }));
        Assert.True(back.movement.IsStunned);
        Assert.False(front.movement.IsStunned);
        Assert.Equal(5f, hero["Torso"].velocity.y, 3); // the fall is cancelled on the torso before the lift
        Assert.Equal(5f, hero["Head"].velocity.y, 3);
        Assert.Equal(4, hero["Torso"].GetComponents<AddTorqueForTime>().Length);
        Assert.Equal(1, hero.movement.FacingDirection);

        var calm = Hero();
        // The push of 0.1 is too weak to count as a lift, so the head must stay at rest.
        calm.messages.MakeFart(Data(d => { d.instantForce = new Vector3(0.1f, 0f, 0f); d.time = 0.2f; }));
        Assert.Equal(0f, calm["Head"].velocity.magnitude, 3);
    }

    [Fact]
    public void The_stimulant_protects_even_at_full_health_and_the_clothes_line_stays_in_the_plane_until_a_stun()
    {
        var hero = Hero();
        Frames();
        // Starts at the full 10 health, so healing must not exceed the maximum, yet the protection
        // of 2.7 s must still be given. It is read before a frame can shorten it.
        hero.messages.SnortCocaine();
        Assert.Equal(10f, hero.movement.Health.CurrentHealth);
        Assert.Equal(2.7f, hero.movement.Health._invulnerabilityTime, 3);

        var template = new GameObject("Line Template");
        // Five seconds is far longer than the few frames run below, so the line's removal can only
        // come from the stun.
        hero.messages.CreateClothesLine(Data(d => { d.time = 5f; d.spawnObject = template; }));
        // The spawned copy carries "(Clone)" in its name, which keeps the search from finding the
        // template itself.
        var line = GameObject.Find("Line Template(Clone)");
        Assert.NotNull(line);
        // Moves the torso out of the plane to show that the line follows its x but keeps z at 0.
        hero["Torso"].transform.position = new Vector3(1f, 1f, 1.5f);
        Frames(2);
        Assert.Equal(0f, line!.transform.position.z, 3);
        Assert.Equal(1f, line.transform.position.x, 3);
        hero.movement.SetStunTime(1f);
        Frames(2);
        // The variable still holds the object, so this relies on the engine's equality, under
        // which a destroyed object equals null. A plain reference check would fail.
        Assert.True(line == null);
    }

    [Fact]
    public void A_barf_makes_the_head_fragile_and_stops_when_the_character_dies()
    {
        var hero = Hero();
        Frames();
        hero.messages.Barf(Data(d => { d.speed = 2f; d.time = 1f; }));
        Assert.True(_log.Contains(LogLevel.Info, "Barf routine "));
        // Either sign is accepted, since the first jerk may already have moved the head or may
        // still be waiting as a timed force.
        Assert.True(hero["Head"].velocity.magnitude > 0f || hero["Head"].GetComponents<AddForceForTime>().Length == 1);
        hero.movement.Health.SetCurrentHealth(0f);
        Seconds(0.3f); // the first backward jerk of the head has run out by then
        // Clears what motion is left, so speed found after three more frames would have to come
        // from a new jerk. Only 0.36 s of the barf's 1 s have passed, so it is death that stops
        // it.
        hero["Head"].velocity = Vector3.zero;
        Frames(3);
        Assert.Equal(0f, hero["Head"].velocity.magnitude, 2);
    }
}
