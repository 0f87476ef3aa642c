/*
 * Loads the game's own templates and scenes, drives them with scripted keys or direct calls, lets
 * the host run the clock and then checks what the small components have done. The constructor puts
 * the test's key source into the static Input.Source, so keys pressed on _keys reach the game.
 * Several tests also write other static state, such as PlayerPrefs, the game state or the active
 * scene, and set it up before the objects that depend on it. Expected positions and times mostly
 * come from the constants of the builders, so a changed layout moves the expectation with it.
 */
using Engine.Audio;

/// <summary>
/// The small components as the game's own scenes and templates put them to work: the humanoid's climbing pivots
/// and rolling ball, the street scene's crowd, adverts and follow camera, the shock wave line's life, the building's
/// sounds and the lucky bullet.
/// </summary>
public sealed class WiringTests : IDisposable
{
    /// <summary>
    /// Frames are 0.01 s here, so the loops of 600 frames below give up after 6 s.
    /// </summary>
    private readonly HeadlessHost _host = new(0.01f);
    private readonly ScriptedInputSource _keys = new();

    /// <summary>
    /// Field initialisers run before the constructor, so _keys is ready. Every test case gets its
    /// own source, and no key held down in one carries over to the next.
    /// </summary>
    public WiringTests() => Input.Source = _keys;

    /// <summary>
    /// xUnit calls this after each test case, whether it passed or failed.
    /// </summary>
    public void Dispose() => Debug.Reset();

    [Fact]
    public void A_humanoids_shoulders_ride_up_for_the_ladder_and_back_and_its_roll_shows_the_ball()
    {
        var hero = EngineObject.Instantiate(Resources.Load<GameObject>(HumanoidTemplate.HeroPath)!, Vector3.zero, Quaternion.identity);
        _host.RunFrames(2);
        var physics = hero.GetComponent<CharacterPhysics>()!;
        var shifts = hero.GetComponentsInChildren<ShiftJointPivot>();
        Assert.Equal(2, shifts.Length);
        var joints = shifts.Select(s => s.GetComponent<ConfigurableJoint>()!).ToArray();
        // The resting anchors are copied before the shift, as the joints' own values change with
        // it and the way back is measured against these.
        var rest = joints.Select(j => j.connectedAnchor).ToArray();

        physics.ShiftJointPivots(true);
        // Half a second is enough for the whole move. The checks below compare exactly, so the
        // anchor has to arrive on its target and not merely come near it.
        _host.RunSeconds(0.5f);
        for (int i = 0; i < 2; i++)
        {
            Assert.True(shifts[i].IsShifted);
            Assert.Equal(shifts[i].targetConnectedAnchor, joints[i].connectedAnchor);
            Assert.Equal(HumanoidTemplate.ClimbShoulderShift.y, joints[i].connectedAnchor.y - rest[i].y, 3);
        }
        physics.ShiftJointPivots(false);
        _host.RunSeconds(0.5f);
        for (int i = 0; i < 2; i++) Assert.Equal(rest[i], joints[i].connectedAnchor);

        // The ball starts out inactive, so the search has to include inactive children.
        var ball = hero.GetComponentInChildren<RollingBall>(true)!;
        Assert.False(ball.gameObject.activeSelf);
        var data = DataAsset.CreateInstance<AnimationMessageData>();
        data.time = 0.3f;
        data.forwardForce = 4f;
        data.speed = 90f;
        // Calls the message receiver directly, in place of an animation. The roll lasts 0.3 s, so
        // the ball is showing right after this call and hidden again after the 0.5 s below.
        hero.GetComponentInChildren<SendAnimationMessages>()!.RollForward(data);
        Assert.True(ball.gameObject.activeSelf);
        Assert.True(ball.IsLocked);
        _host.RunSeconds(0.5f);
        Assert.False(ball.gameObject.activeSelf);
    }

    [Fact]
    public void The_street_sends_its_crowd_into_the_underground_blows_adverts_at_the_hero_and_its_camera_follows_him()
    {
        SceneManager.LoadScene(NarrativeScene.SceneName);
        _host.RunFrames(2);
        var cam = Camera.main!;
        Assert.NotNull(cam.GetComponent<CameraXZFollow>());
        Assert.Null(cam.GetComponent<FollowCharacterCamera>());
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;

        _keys.Press(KeyCode.RightArrow);
        _host.RunSeconds(1.2f);
        _keys.Release(KeyCode.RightArrow);
        // The key is up by now; this pause lets the camera catch up with the hero before the two
        // are compared.
        _host.RunSeconds(2.5f);
        Assert.InRange(cam.transform.position.x, hero.Torso.position.x - 0.5f, hero.Torso.position.x + 0.5f);
        Assert.InRange(cam.transform.position.x, -5f, NarrativeScene.DoorX);

        var crowd = EngineObject.FindObjectsOfType<DestroyAtEdgeOfScreen>();
        // Assert.All passes on an empty list, so the crowd has to be shown to exist first.
        Assert.NotEmpty(crowd);
        // The precision of 1 compares to one decimal place, which leaves the walkers a little sway
        // around their lane.
        Assert.All(crowd, c => Assert.Equal(NarrativeScene.CrowdZ, c.transform.Find("Torso")!.position.z, 1));
        Assert.NotEmpty(EngineObject.FindObjectsOfType<LimitFallSpeed>());
        // Gives the walkers time to reach the entrance. The scene is searched again afterwards,
        // because the first list may hold walkers that have since been destroyed.
        _host.RunSeconds(10f);
        // nobody of the crowd is ever left past the underground's entrance
        Assert.All(EngineObject.FindObjectsOfType<DestroyAtEdgeOfScreen>(),
            c => Assert.True(c.GetComponent<CharacterMovement>()!.Position.x > NarrativeScene.SubwayX - 0.5f));
    }

    [Fact]
    public void Walking_out_of_the_gym_past_the_heavy_bag_moves_the_camera_on_and_wipes_back_to_the_mode_room()
    {
        SceneManager.LoadScene(SceneNames.SecretGym);
        _host.RunFrames(2);
        var cam = Camera.main!;
        var shift = cam.GetComponent<CameraShiftMenu>()!;
        float startX = cam.transform.position.x;
        _host.RunSeconds(1f);
        Assert.Equal(startX, cam.transform.position.x);   // standing at the stations the view holds still

        _keys.Press(KeyCode.RightArrow);
        // The hero walks until the fade is done; the cap turns a fade that never comes into a
        // failed check below and not an endless loop.
        for (int i = 0; i < 600 && !shift.HasFaded; i++) _host.RunFrames(1);
        Assert.True(shift.HasTriggered);
        Assert.True(shift.HasFaded);
        // The camera is read before the wait for the next scene, while the gym and its camera are
        // still there.
        Assert.True(cam.transform.position.x > startX + 1f);
        _keys.Release(KeyCode.RightArrow);
        // The wipe needs time after the fade, so the scene's name is polled with the same cap of 6
        // s.
        for (int i = 0; i < 600 && SceneManager.GetActiveScene().name != SceneNames.GameModeSelect; i++) _host.RunFrames(1);
        Assert.Equal(SceneNames.GameModeSelect, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Once_a_job_card_is_chosen_the_other_card_cannot_change_where_the_transition_goes()
    {
        // The unlock and a game state with one player are put in place before the scene loads, so
        // the screen starts up with them.
        PlayerPrefs.SetInt(CareerUnlocks.HasUnlockedCustomGameKey, 1);
        GameProgressManager.gameState = new GameState();
        GameProgressManager.gameState.playerList.Add(new GameStatePlayerData());
        SceneManager.LoadScene(SceneNames.JobHunt);
        _host.RunFrames(2);
        // The cards may sit under a screen that is not shown yet, so inactive ones are included;
        // their screen is then switched on by hand.
        var cards = EngineObject.FindObjectsOfType<JobCard>(true);
        var screen = cards[0].GetComponentInParent<GameModeScreen>(true)!;
        screen.gameObject.SetActive(true);
        _host.RunFrames(1);
        var career = cards.Single(c => !c._isCustomModeCard);
        var startUp = cards.Single(c => c._isCustomModeCard);
        // Unlocked by hand, so that a lock cannot be the reason why the second choice has no
        // effect.
        startUp._isLocked = false;

        career.SelectCard();
        Assert.True(screen._hasExited);
        Assert.True(screen._transition!.IsTransitioning);
        startUp.SelectCard();
        // The destination is still the one set by the career card, although the other card was
        // selected while the transition was running.
        Assert.Equal(SceneNames.GameModeSelect, screen._transition.nextScene!.SceneName);
        // PlayerPrefs are shared by the whole process, so the unlock is taken out again for later
        // tests.
        PlayerPrefs.DeleteAll();
    }

    /// <summary>
    /// The factor stretches only the shown part. Factor 1 gives 0.12 + 0.23 = 0.35 s, so the line
    /// is there at 0.3 and gone at 0.4; factor 2 gives 0.47 s and factor 0.5 gives 0.29 s.
    /// </summary>
    [Theory]
    // shown 0.12 s times the factor, then a 0.23 s fade, then gone
    [InlineData(1f, 0.3f, true)]
    [InlineData(1f, 0.4f, false)]
    [InlineData(2f, 0.45f, true)]
    [InlineData(0.5f, 0.32f, false)]
    public void A_shock_wave_line_lives_by_its_lifetime_factor(float lifeM, float after, bool alive)
    {
        var effects = CombatFixture.MakeEffects();
        _host.RunFrames(1);
        effects.MakeShockWaveLine(Vector3.zero, new Vector3(2f, 0f, 0f), lifeM);
        var line = EngineObject.FindObjectsOfType<FadeAfterTime>().Single();
        // LifeTime covers the shown part alone, without the fade that follows it.
        Assert.Equal(SpecialMoveProps.ShockWaveLineShown * lifeM, line.LifeTime, 4);
        _host.RunSeconds(after);
        // The cast asks the engine whether the object still exists; the reference itself stays set
        // after the line is destroyed.
        Assert.Equal(alive, (bool)line);
    }

    [Fact]
    public void The_building_hums_with_office_life_and_its_outside_turns_from_traffic_to_wind_as_the_view_climbs()
    {
        // The outside sound follows the height of the main camera, so the test supplies one with
        // the right tag and moves it itself.
        var cam = new GameObject("Main Camera") { tag = Tag.MainCamera };
        cam.AddComponent<Camera>();
        var sounds = WorldStage.AddBuildingSounds(0f);
        _host.RunFrames(2);
        var players = sounds.GetComponentsInChildren<PlaySoundOnStart>();
        Assert.Contains(players, p => p.LastSound is AmbienceSoundInstance);
        var outside = players.Single(p => p.LastSound is BlendSoundInstance);
        var blend = (BlendSoundInstance)outside.LastSound!;
        Assert.Equal(0f, blend.BlendParameter);
        // At height 0 the blend was 0; at 30 it is halfway to its other end, and one frame is
        // enough for the sound to follow.
        cam.transform.position = new Vector3(0f, 30f, -14f);
        _host.RunFrames(1);
        Assert.Equal(0.5f, blend.BlendParameter, 3);

        var ride = Resources.Load<SequenceSoundBank>(FloorTemplates.LiftRideSound)!;
        Assert.True(ride.IsPlayable());
        Assert.Contains(ride.Sections, s => s.Loop);
        var lobby = Resources.Load<GameObject>(FloorTemplates.Lobby)!;
        // Same asks for the identical bank object, so the lifts must share the loaded resource and
        // not hold an equal copy.
        Assert.All(lobby.GetComponentsInChildren<Elevator>(true), e => Assert.Same(ride, e._rideSound));
    }

    [Fact]
    public void With_enough_lucky_bullet_perks_a_beaten_enemy_drops_a_cartridge_and_without_them_none()
    {
        var fx = new CombatFixture(withEffects: true);
        var perks = fx.managers.AddComponent<PassiveManager>();
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(-2f, 1f, 0f), playerNumber: 0);
        _host.RunFrames(1);
        perks._luckyBulletPrefab = Resources.Load<GameObject>(PresentTemplates.LuckyBullet)!.GetComponent<Rigidbody>();
        Assert.NotNull(perks._luckyBulletPrefab);

        // Makes an enemy with 1 health and beats it with a hit of 5. The hit is owned by the hero,
        // so the kill counts for player 0, whose perks decide about the drop. The last frame lets
        // the drop appear.
        void Beat(string name)
        {
            var enemy = CombatFixture.MakeCharacter(name, FactionType.Enemy, new Vector3(1f, 1f, 0f), 1f);
            _host.RunFrames(1);
            enemy.Health.TakeDamage(CombatFixture.Hit(5f, owner: hero.Unit));
            _host.RunFrames(1);
        }
        // The run without perks comes first and must leave nothing behind, or the single cartridge
        // expected later would prove nothing.
        Beat("Plain");
        Assert.Empty(EngineObject.FindObjectsOfType<BonusPresent>());

        var lucky = TestPerks.Make("Lucky Bullet", c => c.luckyBullet = true);
        // The 0 is the player number the hero was made with. Five copies take chance out of the
        // test.
        perks.Give(0, lucky, lucky, lucky, lucky, lucky); // five of them: a sure drop
        Beat("Lucky");
        var cartridge = Assert.Single(EngineObject.FindObjectsOfType<BonusPresent>());
        Assert.True(cartridge._receiveOneAmmo);
        // The cartridge is still rising a frame after the kill, so it is tossed up and not just
        // laid down.
        Assert.True(cartridge.GetComponent<Rigidbody>()!.velocity.y > 1f);
    }
}
