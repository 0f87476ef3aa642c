/// <summary>The switch, sound and speech events of the receiver, and events whose data is missing.</summary>
public class AnimationEventSwitchTests
{
    readonly CapturingLogSink _log = new();

    public AnimationEventSwitchTests()
    {
        new HeadlessHost();
        // Set after the host is built, so nothing the host does while starting can replace it.
        // Each test gets its own sink and counts only its own lines.
        Debug.Sink = _log;
    }

    [Fact]
    public void Events_without_their_data_log_their_line_with_the_move_name_and_fall_back_where_they_have_one()
    {
        // Played through a real animator: the argument-less keys reach the data methods with none.
        var c = new BareCharacter();
        // The character runs a copy of the state, named with " Instance" at the end; the expected
        // log lines below use that name.
        c.Play<CharacterMovementState>(name: "Clumsy Move");
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.name = "Events";
        clip.length = 1f;
        string[] events = { "LiftUp", "JumpForward", "LiftUpAndSpin", "SpinBackwards", "PushHeadForward", "PushLeftLeg",
            "PunchRightHand", "LockTorsoHeight", "SlowAngularSpeedForTime", "MultiplyCharacterPhysicsForces", "Shout", "SayWords",
            "PlaySound", "PerformAction" };
        // The fourteen keys sit 0.01 seconds apart, from 0.01 to 0.14, and carry no argument.
        for (int i = 0; i < events.Length; i++) clip.AddEvent(0.01f * (i + 1), events[i]);
        clip.AddEvent(new AnimationEvent { time = 0.5f, function = "PushLeftLeg", asset = "Moves/No Such Data" }); // a key naming an asset that is not there
        var controller = DataAsset.CreateInstance<AnimatorController>();
        controller.AddState("Events", clip);
        controller.defaultState = "Events";
        c.messages.gameObject.AddComponent<Animator>().controller = controller;

        // Forty frames are about 0.67 seconds: past the last key at 0.5 but short of the clip's
        // one second, so no key comes round twice and the count of nine below holds.
        for (int i = 0; i < 40; i++) EngineLoop.Frame(1f / 60f);

        const string move = "Clumsy Move Instance";
        // Methods word their complaints differently, so each wording is checked, and the head push
        // logs at Info level because it has a fallback.
        Assert.True(_log.Contains(LogLevel.Error, "No message data " + move));
        Assert.True(_log.Contains(LogLevel.Error, "No data for move " + move));
        Assert.True(_log.Contains(LogLevel.Error, "Missing messagedata " + move));
        Assert.True(_log.Contains(LogLevel.Error, "Spin backwards " + move));
        Assert.True(_log.Contains(LogLevel.Info, "Push head forward  .... no data" + move));
        // LiftUp, PushLeftLeg twice, PunchRightHand, LockTorsoHeight, SlowAngularSpeedForTime, MultiplyCharacterPhysicsForces, Shout, SayWords
        Assert.Equal(9, _log.Entries.Count(e => e.level == LogLevel.Error && e.message == "No message data " + move));
        // A missing asset must be handled inside the event method; an exception that the player
        // caught and logged would show up here.
        Assert.DoesNotContain(_log.Entries, e => e.message.Contains("Exception", StringComparison.Ordinal));
        Assert.DoesNotContain(c.messages.gameObject.GetComponents<Animator>(), a => !a.enabled);
    }

    [Fact]
    public void Fallbacks_of_spin_backwards_and_head_push_still_move_the_body()
    {
        var c = new BareCharacter(facing: -1);
        // With no data these two use fixed values instead of giving up: a short twist of the torso
        // and a head push towards the side the character faces, here -x.
        c.messages.SpinBackwards(null);
        c.messages.PushHeadForward(null);
        var twist = Assert.Single(c["Torso"].GetComponents<AddTorqueForTime>());
        Assert.Equal((TorqueAxis.X, -10f, 0.2f), (twist.axis, twist.torque, twist.time));
        var push = Assert.Single(c["Head"].GetComponents<AddForceForTime>());
        Assert.Equal(new Vector3(-100, 0, 0), push.force);
        Assert.Equal(0.15f, push.time);
        // The fallback head push is an acceleration, like the one made from data, so the head's
        // mass does not change its effect.
        Assert.True(push.useVelocityChange);
    }

    [Fact]
    public void Strength_multipliers_compound_within_a_move()
    {
        var c = new BareCharacter();
        c.physics.spineStrengthM = 0.8f;
        c.physics.armsStrengthM = 1f;
        c.messages.WeakenSpineForces();
        c.messages.WeakenSpineForces();
        // Each call multiplies the current strength instead of setting it: two calls scale it by
        // 0.09, or 0.3 twice, so 0.8 becomes 0.072.
        Assert.Equal(0.8f * 0.09f, c.physics.spineStrengthM, 5);
        var forces = DataAsset.CreateInstance<AnimationMessageForcesData>();
        forces.armsForcesM = 0.5f;
        forces.legForcesM = 0f;
        c.messages.MultiplyCharacterPhysicsForces(forces);
        c.messages.MultiplyCharacterPhysicsForces(forces);
        // The data's factor compounds in the same way: 1 x 0.5 x 0.5 = 0.25.
        Assert.Equal(0.25f, c.physics.armsStrengthM, 5);
        Assert.True(_log.Contains(LogLevel.Info, "Weaken spine forces"));
    }

    [Fact]
    public void Show_weapon_with_an_unknown_value_shows_nothing_but_the_move_takes_the_value()
    {
        var c = new BareCharacter();
        var visibility = c.root.AddComponent<CharacterWeaponVisibility>();
        // The child bears the enum member's name and starts hidden, so the first ShowWeapon has to
        // turn it on.
        var pistol = new GameObject(nameof(WeaponType.Pistol));
        pistol.transform.SetParent(c.root.transform, false);
        pistol.SetActive(false);
        visibility.weapons = new GameObject?[] { pistol };
        var state = c.Play<CharacterMovementState>();

        c.messages.ShowWeapon((int)WeaponType.Pistol);
        Assert.True(pistol.activeSelf);
        Assert.Equal(WeaponType.Pistol, visibility.CurrentWeaponType);

        // A C# enum accepts any integer, so 77 passes the cast without an error. The weapon
        // already on show stays, and only the running state records the new value.
        c.messages.ShowWeapon(77);
        Assert.True(pistol.activeSelf);
        Assert.Equal(WeaponType.Pistol, visibility.CurrentWeaponType);
        Assert.Equal((WeaponType)77, state.showWeaponType);
    }

    [Fact]
    public void Firing_without_a_weapon_logs_and_targetting_without_one_does_no_harm()
    {
        var c = new BareCharacter();
        c.Play<CharacterMovementState>(name: "Gun Move");
        c.messages.FireWeapon();
        c.messages.StartWeaponTargetting();
        c.messages.StopWeaponTargetting();
        // Each of the three calls logs the same line once, so the count shows that none of them
        // returned silently or stopped the next.
        Assert.Equal(3, _log.Entries.Count(e => e.level == LogLevel.Error && e.message == "No weapon Gun Move Instance"));
    }

    [Fact]
    public void Invulnerability_and_rock_hard_times_are_set_and_zero_ends_them()
    {
        var c = new BareCharacter(maxHealth: 5f);
        c.messages.SetInvulnerabilityTime(3f);
        c.messages.SetRockHardTime(2f);
        Assert.Equal(3f, c.movement.Health._invulnerabilityTime);
        Assert.Equal(2f, c.movement.Health._rockHardTime);
        // A new time replaces the old one instead of adding to it, so zero ends the protection at
        // once.
        c.messages.SetInvulnerabilityTime(0f);
        Assert.Equal(0f, c.movement.Health._invulnerabilityTime);
        Assert.True(_log.Contains(LogLevel.Info, "Set invulnerable"));
        Assert.True(_log.Contains(LogLevel.Info, "Set Rock Hard"));
    }

    [Fact]
    public void Only_heroes_release_control_of_their_move()
    {
        var hero = new BareCharacter("Hero", faction: FactionType.Hero);
        var enemy = new BareCharacter("Enemy", at: new Vector3(10, 0, 0), layer: Layer.Enemy, faction: FactionType.Enemy);
        // Play returns the state that is running, so its flag can be read after the event.
        var heroMove = hero.Play<CharacterMovementState>();
        var enemyMove = enemy.Play<CharacterMovementState>();
        hero.messages.ReleaseControlOnMovementState();
        enemy.messages.ReleaseControlOnMovementState();
        Assert.False(heroMove.takeFullControl);
        // The enemy received the same event, so its untouched flag shows that the faction decides.
        Assert.True(enemyMove.takeFullControl);
    }

    /// <summary>
    /// Gives the character a full left hand: a grabber on the arm holding a body without gravity,
    /// so that the held body does not drop away, and registers it with the movement, whose grabber
    /// field is otherwise not set here.
    /// </summary>
    static HandGrabber GrabSomething(BareCharacter c)
    {
        var grabber = c["LeftArm"].gameObject.AddComponent<HandGrabber>();
        var held = new GameObject("Held " + c.root.name).AddComponent<Rigidbody>();
        held.useGravity = false;
        grabber.Grab(held);
        grabber.grabTime = 10f;
        c.movement._leftHandGrabber = grabber;
        return grabber;
    }

    [Fact]
    public void Shaking_off_releases_the_other_side_within_reach_only()
    {
        // The other three differ from the shaker in one respect each way: the hero is near and on
        // the other side, the friend is just as near but on the same side, and the far hero is on
        // the other side but six units off. The friend differs from the hero in both layer and
        // faction, so the test does not tell which of them decides.
        var shaker = new BareCharacter("Shaker", layer: Layer.Enemy, faction: FactionType.Enemy);
        var hero = new BareCharacter("Hero", at: new Vector3(0.4f, 0, 0), faction: FactionType.Hero);
        var friend = new BareCharacter("Friend", at: new Vector3(-0.4f, 0, 0), layer: Layer.Enemy, faction: FactionType.Enemy);
        var farHero = new BareCharacter("Far hero", at: new Vector3(6f, 0, 0), faction: FactionType.Hero);
        var heroGrab = GrabSomething(hero);
        var friendGrab = GrabSomething(friend);
        var farGrab = GrabSomething(farHero);
        // A step is run first so that the new bodies are in the physics world before the shaker
        // looks for what is near.
        EngineLoop.Frame(Time.fixedDeltaTime);

        shaker.messages.ShakeOffGrabbedEnemies();

        Assert.False(heroGrab.HasGrabbed);
        Assert.True(friendGrab.HasGrabbed);
        Assert.True(farGrab.HasGrabbed);
    }

    [Fact]
    public void Phrases_come_in_order_the_last_repeats_and_speakers_share_the_count()
    {
        var speech = DataAsset.CreateInstance<AnimationMessageSpeachData>();
        speech.phrases = new[] { "one", "two", "three" };
        var follow = DataAsset.CreateInstance<CharacterMovementState>();
        follow.name = "Follow Up";
        follow.fullBodyAnimationState = "";
        speech.playMovementState = follow;

        var first = new BareCharacter("First");
        var second = new BareCharacter("Second", at: new Vector3(5, 0, 0));
        var said = new List<string>();
        foreach (var c in new[] { first, second })
        {
            var head = new GameObject("Head talker");
            head.transform.SetParent(c.root.transform, false);
            var bubble = new GameObject("Bubble").AddComponent<SpeechBubble>();
            bubble.text = bubble.gameObject.AddComponent<TextLabel>();
            head.AddComponent<TalkingHead>()._bubble = bubble;
            c.messages._talkingHead = head.GetComponent<TalkingHead>();
        }
        // The speakers take turns so that a count kept per speaker would be noticed: it would give
        // one, one, two, two.
        foreach (var c in new[] { first, second, first, second })
        {
            c.messages.SayWords(speech);
            said.Add(c.messages._talkingHead!._bubble!.Words);
            // The character plays a copy of the follow-up state, so a comparison by reference
            // would fail.
            Assert.True(c.movement.CurrentMovementState!.IsCopyOf(follow));
        }
        Assert.Equal(new[] { "one", "two", "three", "three" }, said);
        // The count lives on the speech asset and keeps rising after the last phrase; only the
        // choice of phrase stops at the end, so counts 2 and 3 both give "three".
        Assert.Equal(4, speech.TalkCount);
        // Talking time grows with the length of the phrase: 5 letters x 0.045 + 0.5 = 0.725
        // seconds.
        Assert.Equal("three".Length * 0.045f + 0.5f, second.messages._talkingHead!.TalkTimeLeft, 4);
    }

    [Fact]
    public void A_mute_head_stays_shut_but_its_phrase_is_still_used_up()
    {
        var c = new BareCharacter();
        var head = new GameObject("Mute head");
        head.transform.SetParent(c.root.transform, false);
        var talker = head.AddComponent<TalkingHead>();
        // Muting blocks the talking, not the choice of words: neither SayWords nor a direct Talk
        // opens the mouth, yet the shared count goes up by one.
        talker._isMute = true;
        c.messages._talkingHead = talker;
        var speech = DataAsset.CreateInstance<AnimationMessageSpeachData>();
        speech.phrases = new[] { "hello" };
        c.messages.SayWords(speech);
        c.messages.Talk(2f);
        Assert.False(talker.IsTalking);
        Assert.Equal(1, speech.TalkCount);
    }
}
