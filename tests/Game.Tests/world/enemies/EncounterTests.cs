/// <summary>Bosses' health reactions, delayed talks, zombie piles and cradles on small floating characters.</summary>
public class EncounterTests
{
    private readonly HeadlessHost _host = BodyKit.Host();
    private readonly UnitManager _units = new GameObject("Units").AddComponent<UnitManager>();

    /// <summary>
    /// The setUp callback runs while the character is being built, after the AI is added, so tests
    /// can configure extra components there before Enemy returns.
    /// </summary>
    private static CharacterMovement Enemy(float x, Action<GameObject>? setUp = null) =>
        BodyKit.Character(FactionType.Enemy, new Vector3(x, 0, 0), root =>
        {
            root.AddComponent<EnemyAI>();
            setUp?.Invoke(root);
        });

    [Fact]
    public void Health_shares_passed_in_one_blow_fire_together_and_the_second_hurt_fires_only_on_the_second_drop()
    {
        var boss = Enemy(2f, root =>
        {
            root.AddComponent<CharacterHealthTrigger>()._triggerWhenHalfHealth = true;
            root.AddComponent<CharacterHealthTrigger>()._triggerWhenThirdHealth = true;
            root.AddComponent<CharacterHealthTrigger>()._triggerWhenHurtTwice = true;
        });
        // Components come back in the order they were added, so each FiredCount array below reads
        // half, third, hurt twice.
        var triggers = boss.GetComponents<CharacterHealthTrigger>();
        _host.RunFrames(2);
        // This leaves 0.6 of full health, above both shares. It counts as the first hurt, so the
        // hurt-twice trigger is now one drop away from firing.
        boss.Health.SetCurrentHealth(6f);
        _host.RunFrames(1);
        Assert.Equal(new[] { 0, 0, 0 }, triggers.Select(t => t.FiredCount));
        boss.Health.SetCurrentHealth(2f); // 0.6 to 0.2 in one blow
        _host.RunFrames(1);
        Assert.Equal(new[] { 1, 1, 1 }, triggers.Select(t => t.FiredCount));
        boss.Health.SetCurrentHealth(1f);
        _host.RunFrames(1);
        Assert.Equal(new[] { 1, 1, 1 }, triggers.Select(t => t.FiredCount)); // each share fires once, the second hurt once
    }

    [Fact]
    public void A_turned_boss_becomes_an_enemy_again_and_takes_its_new_moves()
    {
        BodyKit.Character(FactionType.Hero, new Vector3(-2f, 0, 0));
        var move = DataAsset.CreateInstance<CharacterMovementState>();
        var boss = Enemy(2f, root =>
        {
            var t = root.AddComponent<CharacterHealthTrigger>();
            t._triggerWhenHurt = true;
            t._becomeEnemy = true;
            t._newCloseRangeMoves = new CharacterMovementState?[] { move };
        });
        _host.RunFrames(2);
        // The boss is turned away from the enemy side first, so finding it an enemy again later
        // proves that the trigger changed it. The drop to 9 health is what sets the trigger off.
        boss.Unit.AssignNewFaction(FactionType.Neutral, 100f);
        boss.Health.SetCurrentHealth(9f);
        _host.RunFrames(2);
        Assert.Equal(FactionType.Enemy, boss.Unit.Faction);
        Assert.Same(move, boss.AI!.CloseRangeAttacks[0]);
        // Besides changing side, the boss must go back to looking for targets, or it would stand
        // idle with its new moves.
        Assert.True(boss.AI.CurrentState is EnemySearcherAIState);
    }

    [Fact]
    public void A_delayed_talk_waits_for_the_hero_counts_slowly_at_low_frame_rates_and_keeps_quiet_for_the_wrong_side()
    {
        // This test needs its own host, because the class's shared one does not run at 10 frames a
        // second. It also creates a new unit manager before any characters.
        var host = new HeadlessHost(0.1f); // 10 frames per second
        new GameObject("Units").AddComponent<UnitManager>();
        BodyKit.Character(FactionType.Hero, new Vector3(-2f, 0, 0));
        var talker = Enemy(2f, root => root.AddComponent<DelayedTalking>().message = "HEY!");
        var quiet = Enemy(4f, root =>
        {
            var t = root.AddComponent<DelayedTalking>();
            t._onlyIfFaction = FactionType.Enemy;
            t._destroyAfterwards = true;
        });
        host.RunFrames(2);
        // Once neutral, this character no longer matches _onlyIfFaction. Its talk component must
        // still remove itself, because _destroyAfterwards applies even when nothing is said.
        quiet.Unit.AssignNewFaction(FactionType.Neutral, 100f);
        var talk = talker.GetComponent<DelayedTalking>()!;
        // Each 0.1 s frame takes only about 0.033 s off the countdown. After 25 frames some of the
        // second is still left; ten more frames use it up.
        host.RunSeconds(2.5f);
        Assert.True(talk.Delay > 0f, "1 s of countdown takes about 3 s at 10 frames a second");
        host.RunSeconds(1f);
        Assert.True(talk.Delay <= 0f);
        Assert.Null(quiet.GetComponent<DelayedTalking>());
    }

    [Fact]
    public void A_zombie_pile_lays_two_rows_of_nine_and_wakes_the_last_laid_first()
    {
        const string path = "Tests/Zombie";
        // The template path is registered only if it is not yet known, so running this code again
        // in the same process does not register it twice.
        if (!Templates.IsRegistered(path)) Templates.Register(path, () => Enemy(0f).gameObject);
        var zombieTemplate = Resources.Load<CharacterMovement>(path)!;
        var pileObject = new GameObject("Pile");
        pileObject.transform.position = new Vector3(0f, 8f, 0f); // floor 2: the hero on floor 0 is below it
        var hero = BodyKit.Character(FactionType.Hero, new Vector3(-6f, 0, 0));
        var pile = pileObject.AddComponent<ZombiePile>();
        pile._zombiePrefabs = new CharacterMovement?[] { zombieTemplate };
        pile._checkFloorOffset = 0;
        _host.RunSeconds(4f);
        Assert.True(pile.FinishedSpawning);
        Assert.Equal(18, pile.Zombies.Count);
        // The first nine zombies form one row from -2 to 2 in steps of 0.5. Rounding to two
        // decimals hides small drifts from the physics.
        var xs = pile.Zombies.Take(9).Select(z => MathF.Round(z.Torso.worldCenterOfMass.x, 2)).ToArray();
        Assert.Equal(new[] { -2f, -1.5f, -1f, -0.5f, 0f, 0.5f, 1f, 1.5f, 2f }, xs);
        // Laid zombies wait with their AI switched off; waking one means switching it on.
        Assert.All(pile.Zombies, z => Assert.False(z.AI!.enabled));

        var last = pile.Zombies[^1];
        var first = pile.Zombies[0];
        hero.Torso.position = new Vector3(-6f, 9f, 0f); // the hero reaches the pile's floor
        // The wait is short on purpose: zombies wake one after another from the end of the list,
        // so by now the last is awake and the first is not. A longer wait could wake the whole
        // pile and hide the order.
        _host.RunSeconds(0.75f);
        Assert.True(pile.WakingZombiesUp);
        Assert.True(last.AI!.enabled);
        Assert.False(first.AI!.enabled);
    }

    [Fact]
    public void Riders_of_a_cradle_waiting_far_above_the_view_sleep_and_wake_when_it_sets_off()
    {
        var cameras = new GameObject("Cameras").AddComponent<CameraManager>();
        // The view's top edge is at 8, while the cradle waits at 20 + 10 = 30, far enough out of
        // sight for its riders to be put to sleep.
        cameras.SetViewRectangle(-10f, 10f, -2f, 8f);
        var hero = BodyKit.Character(FactionType.Hero, new Vector3(-6f, 0, 0));
        var cradleObject = new GameObject("Cradle");
        // The cradle stays inactive until its rider list is filled, so its start-up code finds the
        // rider.
        cradleObject.SetActive(false);
        cradleObject.transform.position = new Vector3(0f, 20f, 0f); // its place on floor 5, waiting ten above it
        cradleObject.AddComponent<Rigidbody>().useGravity = false;
        var rider = Enemy(0f);
        rider.transform.SetParent(cradleObject.transform, false);
        var cradle = cradleObject.AddComponent<WindowWashingPlatform>();
        cradle._enemies = new CharacterMovement?[] { rider };
        cradleObject.SetActive(true);
        var unit = rider.GetComponent<Unit>()!;

        // The two waits fall on either side of RiderSettleTime: half a second before it the rider
        // must still be active, and half a second after it the rider must be asleep.
        _host.RunSeconds(WindowWashingPlatform.RiderSettleTime - 0.5f);
        Assert.True(rider.gameObject.activeSelf, "riders settle on the cradle first");
        _host.RunSeconds(1f);
        Assert.True(cradle.RidersAsleep);
        Assert.False(rider.gameObject.activeSelf);
        // A sleeping rider's object is inactive but stays in the manager's enemy list, so code
        // that counts the enemies left still sees it.
        Assert.Contains(unit, _units._allEnemies);

        // With storeys of 4 units, a height of 17 is floor 4, one below the cradle's floor 5. That
        // is enough to launch it.
        hero.Torso.position = new Vector3(-6f, 17f, 0f); // the hero reaches the floor below the cradle's
        _host.RunSeconds(0.3f);
        Assert.True(cradle.IsActivated);
        Assert.False(cradle.RidersAsleep);
        Assert.True(rider.gameObject.activeSelf);
        // The wait height is 30, and only 0.3 s have passed, so a rider woken in the right place
        // is still above 29. A lower value would mean it woke away from the cradle.
        Assert.True(rider.Torso.worldCenterOfMass.y > 29f, "the rider rides the cradle down from where it waited");
    }

    [Fact]
    public void A_cradle_whose_riders_died_before_the_launch_still_rises_and_goes()
    {
        BodyKit.Character(FactionType.Hero, new Vector3(-6f, 0, 0));
        var cradleObject = new GameObject("Cradle");
        cradleObject.SetActive(false);
        var body = cradleObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        var rider = Enemy(0f);
        rider.transform.SetParent(cradleObject.transform, true);
        var cradle = cradleObject.AddComponent<WindowWashingPlatform>();
        cradle._enemies = new CharacterMovement?[] { rider };
        cradleObject.SetActive(true);
        Assert.False(rider.AI!.enabled); // a rider's brain rests on the way down
        // The rider dies before the first frame, so the cradle never runs with a living one. It
        // must not wait for a rider who can no longer get off.
        rider.Health.SetCurrentHealth(0f);
        _host.RunSeconds(0.2f);
        Assert.True(cradle.IsActivated);
        // The cradle's place is at height 0, so it starts its way down from 10.
        Assert.InRange(cradle.GetComponent<Rigidbody>()!.position.y, 9f, 10f); // ten units up, and on its way down
        _host.RunSeconds(5f);
        // The stages run in order: lowering and letting the riders go, then a pause, then rising,
        // then removal. Each wait below is long enough to reach the next stage.
        Assert.True(cradle.HasFinishedLowering && cradle.HasLaunchedEnemies);
        _host.RunSeconds(4f);
        Assert.True(cradle.IsRising);
        _host.RunSeconds(3f);
        // The variable still holds its reference, so Assert.Null would not do. The engine's own
        // equality operator is what reports a destroyed object as null.
        Assert.True(cradle == null);
    }
}

/// <summary>
/// Follows one pick-up from start to end: a boss who drops well below the view calls the
/// helicopter, stays disabled while it comes down, and is enabled again as it leaves. The view
/// rectangle is set by hand, because both the trigger and the helicopter's height depend on it.
/// </summary>
public class BossHelicopterTests
{
    private readonly HeadlessHost _host = BodyKit.Host();

    [Fact]
    public void A_boss_below_the_view_is_fetched_by_the_helicopter_from_the_side_away_from_the_hero()
    {
        new GameObject("Units").AddComponent<UnitManager>();
        var cameras = new GameObject("Cameras").AddComponent<CameraManager>();
        var heliObject = new GameObject("Helicopter");
        var heli = heliObject.AddComponent<BossHelicopter>();
        BodyKit.Character(FactionType.Hero, new Vector3(3f, 0, 0));
        var boss = BodyKit.Character(FactionType.Enemy, new Vector3(0f, 0, 0), root =>
        {
            root.AddComponent<EnemyAI>();
            root.AddComponent<TeleportBossToHelicopter>();
        });
        _host.RunFrames(2);
        cameras.SetViewRectangle(-10f, 10f, -2f, 8f);
        _host.RunSeconds(0.5f);
        Assert.False(heli.IsDescending); // in view: nothing happens

        // The bottom edge is at -2, so the limit is -5, and a boss at -6 is past it.
        boss.Torso.position = new Vector3(0f, -6f, 0f); // more than 3 below the view's bottom edge
        _host.RunSeconds(0.2f);
        cameras.SetViewRectangle(-10f, 10f, -2f, 8f);
        Assert.True(heli.IsDescending);
        Assert.True(heli.transform.position.x < 0f, "the hero is on the right: the helicopter comes from the left");
        // The helicopter stops 2.6 units under the view's top edge, at 5.4 here, so its target
        // height moves with the rectangle.
        Assert.Equal(8f - 2.6f, heli.TargetHeight, 3);
        Assert.False(boss.enabled); // the boss hangs on until the drop-off
        _host.RunSeconds(2f);
        // By now the drop-off is over: the boss has its control back and the helicopter is already
        // climbing away.
        Assert.True(boss.enabled);
        Assert.True(heli.IsAscending);
    }
}
