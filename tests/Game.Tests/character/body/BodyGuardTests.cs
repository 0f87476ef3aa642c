/// <summary>
/// Checks components that alter or suspend a character's physics: timed resizing, the solver boost
/// in slow motion, and the off-screen freeze. Each group has a helper that builds its scene
/// (Resizable, Boosted, OffScreenEnemy), after which the test advances the headless host and reads
/// the result. Much of the behaviour is spread over time, so the seconds run between checks are
/// part of what is tested.
/// </summary>
public class BodyGuardTests
{
    private readonly HeadlessHost _host = BodyKit.Host();

    /// <summary>A character with a size changer and one jointed limb directly under its root.</summary>
    private static (ResizePhysicsCharacter resize, CharacterMovement c, Transform limb) Resizable(bool extraDamage = true)
    {
        // Filled by the beforeWake callback, which runs inside BodyKit.Character, so it is set by
        // the time the tuple is returned.
        Transform? limb = null;
        var c = BodyKit.Character(beforeWake: root =>
        {
            var body = BodyKit.Body(root.transform, "Arm", new Vector3(0.3f, 1f, 0));
            var j = body.gameObject.AddComponent<ConfigurableJoint>();
            j.connectedBody = root.transform.Find("Torso")!.GetComponent<Rigidbody>();
            // Switched off so that the connected anchor given next is kept rather than worked out
            // by the engine.
            j.autoConfigureConnectedAnchor = false;
            j.connectedAnchor = new Vector3(0.2f, 0, 0);
            limb = body.transform;
            root.AddComponent<ResizePhysicsCharacter>()._extraDamageFromSize = extraDamage;
        });
        return (c.GetComponent<ResizePhysicsCharacter>()!, c, limb!);
    }

    [Fact]
    public void Two_growths_add_up_to_eight_extra_damage_and_return_before_the_time_ends()
    {
        var (resize, c, limb) = Resizable();
        resize.Resize(0.5f, 3f);
        _host.RunSeconds(1f);
        Assert.Equal(1.5f, resize.CurrentSize, 3);
        resize.Resize(0.5f, 3f);
        // Growths add to the target: 1 + 0.5 + 0.5 = 2. The target and the extra damage change at
        // once, while CurrentSize takes time to follow.
        Assert.Equal(2f, resize.TargetSize, 4);
        Assert.Equal(8, resize.GetExtraDamage());
        Assert.Equal(8, c.GetExtraDamage());
        Assert.True(resize.IsOversized());

        _host.RunSeconds(1f);
        Assert.Equal(2f, resize.CurrentSize, 3);
        Assert.Equal(2f, limb.localScale.x, 3);
        Assert.Equal(2f, c.CharacterPhysics.extraStrengthM, 3);
        Assert.Equal(1f, c.ExtraHeight, 3);
        // The first call's 3 s ran out 2 s after the second call, so still being at full size
        // shows that the second call renewed the time for both.
        _host.RunSeconds(1.6f); // 2.6 s after the second call: still holding
        Assert.Equal(2f, resize.CurrentSize, 3);
        _host.RunSeconds(0.2f); // 2.8 s: on its way back
        // The return begins between 2.6 and 2.8 s after the second call, inside its 3 s, so the
        // shrinking is part of the duration.
        Assert.True(resize.CurrentSize < 2f);
        _host.RunSeconds(1f);
        // Compared without a tolerance: the size must land on exactly 1, or small errors would be
        // left behind after each resize.
        Assert.Equal(1f, resize.CurrentSize);
        Assert.False(resize.IsOversized());
        Assert.Equal(0, resize.GetExtraDamage());
        Assert.Equal(1f, limb.localScale.x, 4);
    }

    [Fact]
    public void A_shrink_takes_one_damage_and_lowers_hover_and_strength()
    {
        var (resize, c, _) = Resizable();
        float baseHover = c.CharacterPhysics.BaseMaintainHeight;
        resize.Resize(-0.3f, 2f);
        Assert.Equal(-1, resize.GetExtraDamage());
        Assert.True(resize.IsDownsized());
        _host.RunSeconds(0.5f);
        // A shrink to 0.7 passes on the bare change, 0.7 - 1 = -0.3, as strength and as a share of
        // the base hover height. Growth is weighted differently: size 2 gave a strength of 2
        // above.
        Assert.Equal(-0.3f, c.CharacterPhysics.extraStrengthM, 3);
        Assert.Equal(-0.3f * baseHover, c.CharacterPhysics.ExtraMaintainHeightHeight, 3);

        var (plain, _, _) = Resizable(extraDamage: false);
        plain.Resize(0.5f, 1f);
        plain.Resize(0.5f, 1f);
        // The same two growths that gave 8 give nothing when the component's extra damage is off.
        Assert.Equal(0, plain.GetExtraDamage());
    }

    [Fact]
    public void A_resize_by_nothing_ends_with_its_time()
    {
        var (resize, _, _) = Resizable();
        // No size changes, so the end cannot be noticed from the size returning to 1; the call
        // must still be counted and expire by its time.
        resize.Resize(0f, 1f);
        Assert.True(resize.IsResized);
        _host.RunSeconds(1.2f);
        Assert.False(resize.IsResized);
        Assert.Equal(0, resize.ResizeCount);
    }

    private static (BoostAtLowTimeScale boost, Rigidbody body) Boosted(float targetScale)
    {
        var time = new GameObject("Time").AddComponent<TimeManager>();
        EngineLoop.Frame(0.02f); // a scene's time manager starts frozen until something sets the scale
        // Snaps the scale rather than easing to it, so the target is in force before the boost
        // component is added.
        time.SnapTimeScaleTo(targetScale);
        var body = BodyKit.Ball("Booster", Vector3.zero);
        var boost = body.gameObject.AddComponent<BoostAtLowTimeScale>();
        body.velocity = new Vector3(1f, 0f, 0f);
        return (boost, body);
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0.9f, true)]
    public void The_boost_counts_only_real_slow_motion(float target, bool boosts)
    {
        var (boost, body) = Boosted(target);
        _host.RunFrames(3);
        // A scale of 0.5 or 0.9 boosts and 0.3 does not, so there is a lower limit somewhere above
        // 0.3.
        Assert.Equal(boosts, boost.IsBoosting);
        // A boost is seven solver iterations on top of the engine's default.
        Assert.Equal(Physics.defaultSolverIterations + (boosts ? 7 : 0), body.solverIterations);
    }

    [Fact]
    public void Switching_the_boost_off_in_slow_motion_puts_the_body_back()
    {
        var (boost, body) = Boosted(0.5f);
        _host.RunFrames(3);
        Assert.True(boost.IsBoosting);
        // The switch is static, so the component has to notice it while running and give the extra
        // iterations back itself.
        BoostAtLowTimeScale.isActive = false;
        _host.RunFrames(3);
        Assert.False(boost.IsBoosting);
        Assert.Equal(Physics.defaultSolverIterations, body.solverIterations);
    }

    private CharacterMovement OffScreenEnemy(float x, bool waits = false)
    {
        var cams = new GameObject("Cameras").AddComponent<CameraManager>();
        // The view spans x from -10 to 10; the distances in the freeze tests are measured from its
        // left edge.
        cams.SetViewRectangle(-10f, 10f, -2f, 8f);
        var enemy = BodyKit.Character(FactionType.Enemy, new Vector3(x, 0, 0), root =>
        {
            root.AddComponent<EnemyAI>();
            if (waits) root.AddComponent<WaitUntilPlayerArrives>();
            root.AddComponent<FreezeCharacterOffScreen>();
        }, kinematic: false);
        // There is no floor in this scene, so with gravity the bodies would fall and change their
        // distance from the view.
        foreach (var rb in enemy.GetComponentsInChildren<Rigidbody>()) rb.useGravity = false;
        return enemy;
    }

    [Fact]
    public void An_enemy_far_off_screen_freezes_at_its_next_check_and_wakes_near_the_view()
    {
        var enemy = OffScreenEnemy(-10f - 13f);
        var freezer = enemy.GetComponent<FreezeCharacterOffScreen>()!;
        // Long enough for the component's own periodic check to come round; the test does not call
        // Check here.
        _host.RunSeconds(1.2f);
        Assert.True(enemy.CharacterPhysics.IsFrozen, "frozen");
        Assert.False(enemy.enabled, "controller off");
        Assert.False(enemy.AI!.enabled || enemy.GetComponent<EnemyAI>()!.enabled);

        // 13 beyond the edge froze the enemy and 11 wakes it. The torso is moved because the
        // body's place counts, not the root's.
        enemy.Torso.position = new Vector3(-10f - 11f, 1f, 0f);
        freezer.Check();
        Assert.False(enemy.CharacterPhysics.IsFrozen);
        Assert.True(enemy.enabled);
        Assert.True(enemy.GetComponent<EnemyAI>()!.enabled);
    }

    [Fact]
    public void An_enemy_still_waiting_for_the_hero_stays_switched_off_when_it_wakes()
    {
        var enemy = OffScreenEnemy(-30f, waits: true);
        var freezer = enemy.GetComponent<FreezeCharacterOffScreen>()!;
        _host.RunFrames(2);
        freezer.Check();
        Assert.True(enemy.CharacterPhysics.IsFrozen);
        enemy.Torso.position = new Vector3(0f, 1f, 0f);
        freezer.Check();
        Assert.False(enemy.CharacterPhysics.IsFrozen);
        // Waking restores the physics, but the controller and the AI remain off because
        // WaitUntilPlayerArrives is still holding them.
        Assert.False(enemy.enabled);
        Assert.False(enemy.GetComponent<EnemyAI>()!.enabled);
    }
}

/// <summary>
/// Resizes the test room's full humanoid, whose limbs are nested inside each other, unlike the
/// single limb under the root in the kit's character. It loads the scene, grows the hero by half,
/// and checks that the head's world scale grows by the same factor and that the body stays
/// together.
/// </summary>
public class HumanoidResizeTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void A_grown_humanoid_scales_its_nested_limbs_once_and_stays_in_one_piece()
    {
        SceneManager.LoadScene(TestRoom.SceneName);
        _host.RunFrames(3);
        var hero = EngineObject.FindObjectsOfType<CharacterMovement>().First(c => c.IsHero);
        // Keeps player input from moving the hero while the resize is measured.
        hero.GetComponent<PlayerInput>()!.enabled = false;
        var resize = hero.GetComponent<ResizePhysicsCharacter>()!;
        // World scale includes all parents, so a factor applied at several levels would show up
        // here and not in the local scale.
        float headBefore = hero.Head!.transform.lossyScale.x;
        resize.Resize(0.5f, 3f);
        Assert.True(resize.CollectedJointCount > 0, "the humanoid's limbs are found");
        _host.RunSeconds(1.5f);
        // If a parent and its child were both scaled, the head would come out at 1.5 * 1.5 = 2.25
        // instead of 1.5.
        Assert.Equal(1.5f, hero.Head!.transform.lossyScale.x / headBefore, 2);   // scaled once, not once per level
        var torso = hero.Torso.worldCenterOfMass;
        // An unstable joint solve can end in NaN or infinity, so this is checked before the
        // positions are compared.
        Assert.True(float.IsFinite(torso.x) && float.IsFinite(torso.y));
        Assert.True(hero.Head!.worldCenterOfMass.y > torso.y, "the head stays above the torso");
        Assert.True(Vector3.Distance(hero.Head.worldCenterOfMass, torso) < 2.5f, "the body holds together");
    }
}
