/*
 * Checks that prefabs, scenes and UI builders come with their sound banks filled in, and that menu
 * sounds behave as the front end needs. The wiring class reads the fields straight from loaded
 * prefabs and a freshly added component, without stepping a frame. The menu class builds buttons
 * or loads whole scenes under a HeadlessHost, then detects a sound by the pool's active instances
 * or by a change in a bank's LastPlayedTime. Banks refuse to replay during a cooldown, so tests
 * that play one bank repeatedly step the clock in between.
 */
using Engine.UI;
/// <summary>
/// The game's builders hand their components the banks those components play: a field left empty is a sound the
/// player never hears, and nothing else would notice.
/// </summary>
public class SoundWiringTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    /// <summary>
    /// Reads the prefab itself, not an instance, so a bank counts only if the builder put it there.
    /// The true argument also searches children on inactive objects. The two assertions tell a
    /// missing template or component apart from an empty sound field, which the caller checks.
    /// </summary>
    private static T Built<T>(string template) where T : Component
    {
        var prefab = Resources.Load<GameObject>(template);
        Assert.NotNull(prefab);
        var component = prefab.GetComponentInChildren<T>(true);
        Assert.NotNull(component);
        return component;
    }

    [Fact]
    public void CharactersEffectsAndPropsGetTheirBanks()
    {
        Assert.NotNull(Built<CharacterMovement>(EnemyTemplates.Worker)._jumpSound);

        var fx = Built<EffectsController>(CombatEffects.Controller);
        Assert.NotNull(fx._healSound);
        Assert.NotNull(fx._shieldSound);
        Assert.NotNull(fx._earthquakeSound);

        Assert.NotNull(Built<WindowWashingPlatform>(EnemyProps.Cradle)._stopSound);

        // effect fields loaded from impact banks come back empty: each of these once did
        var bullet = Built<Projectile>(WeaponTemplates.ProjectileFolder + "Bullet");
        Assert.NotNull(bullet._bodyImpactSound);
        Assert.NotNull(bullet._wallImpactSound);
        Assert.NotNull(Built<Projectile>(EffectVisualTemplates.PooProjectilePath)._bodyImpactSound);
        var blast = Built<Explosion>(WeaponTemplates.ExplosionPath);
        Assert.NotNull(blast._explosionSound);
        Assert.NotNull(blast._bodyImpactSound);
        // The landing sound sits on a movement-state asset and not on a component, so it is loaded
        // directly and not through Built.
        Assert.NotNull(Resources.Load<CharacterMovementState>("Moves/Common/landState")!.startSound);

        var cooler = Built<WaterCooler>(FloorTemplates.WaterCoolerProp);
        Assert.NotNull(cooler._emptyImpactSounds);
        // GetComponent does not search children, so ImpactSounds must sit on the same object as
        // the WaterCooler.
        Assert.NotNull(cooler.GetComponent<ImpactSounds>()!.impactSounds);
    }

    [Fact]
    public void AComboCounterChimesEachLevelHigherAndBreaksAloud()
    {
        // No frame is run before the fields are read, so the counter must have its banks by the
        // time AddComponent returns.
        var counter = new GameObject("Combo").AddComponent<ComboCounter>();
        Assert.NotNull(counter._comboBreakSound);
        Assert.Equal(ComboCounter.MAX_COMBO_LEVEL, counter._comboLevelUpSounds.Length);
        Assert.All(counter._comboLevelUpSounds, b => Assert.NotNull(b));
        // A bank used for two levels would lower the distinct count by one, so this proves that
        // each level has its own chime.
        Assert.Equal(ComboCounter.MAX_COMBO_LEVEL, counter._comboLevelUpSounds.Distinct().Count());
    }
}

/// <summary>The front end's buttons and the scene wipe are heard.</summary>
public class MenuSoundTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void AMenuButtonClicksAndTheClickOutlivesTheSceneItLoads()
    {
        _host.RunFrame();
        var canvas = new GameObject("Canvas").AddComponent<RectTransform>();
        int pressed = 0;
        var button = MenuUI.Button("Go", canvas, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100f, 50f), "GO", () => pressed++);
        // Invoking the event runs its listeners without any pointer input. The count of one shows
        // that the click sound was added beside the caller's action and did not replace it.
        button.onClick.Invoke();
        Assert.Equal(1, pressed);
        // Single throws on none and on more than one, so a doubled click fails here as well as a
        // silent one.
        var click = RuntimeSoundPool.Instance.ActiveInstances.OfType<EffectSoundInstance>().Single();
        Assert.Same(Resources.Load<EffectSoundBank>(GameSounds.MenuClick)!.AudioClips[0], click.Clip);
        Assert.True(click.IsPersistant);
        // Calls the sweep directly instead of loading a scene. The click survives it only because
        // it is marked persistent.
        RuntimeSoundPool.Instance.StopNonPersistantSounds();
        Assert.True(click.IsPlaying);
    }

    [Fact]
    public void MovingOntoAButtonTicksButTheScreensOwnFirstSelectionDoesNot()
    {
        _host.RunFrame();
        var canvas = new GameObject("Canvas").AddComponent<RectTransform>();
        var button = MenuUI.Button("Go", canvas, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100f, 50f), "GO", null);
        var tick = button.GetComponent<SelectSound>()!;
        var bank = tick._sound!;
        // Tells whether act made the bank play, by comparing its time stamp before and after. The
        // 30 frames of 1/60 s let half a second pass first, so a play refused by the cooldown is
        // not mistaken for a silent handler.
        bool Ticked(Action act)
        {
            _host.RunFrames(30);                                  // past the bank's cooldown
            float before = bank.LastPlayedTime;
            act();
            return bank.LastPlayedTime != before;
        }

        float opened = bank.LastPlayedTime;
        tick.OnSelect(new BaseEventData(null));                  // the screen selecting its first button as it opens
        // This first selection does not go through Ticked, which would let half a second pass and
        // so no longer stand for a screen that is just opening.
        Assert.Equal(opened, bank.LastPlayedTime);
        Assert.True(Ticked(() => tick.OnSelect(new BaseEventData(null))));
        Assert.True(Ticked(() => tick.OnPointerEnter(new PointerEventData(null))));
        Assert.True(bank.LastPlayedSound!.IsPersistant);
        button.interactable = false;
        // A button that cannot be used stays silent under the pointer, even with the cooldown
        // over.
        Assert.False(Ticked(() => tick.OnPointerEnter(new PointerEventData(null))));
    }

    [Fact]
    public void AScreenElementSoundsIn2DAndAWorldObjectWhereItIs()
    {
        _host.RunFrame();
        var (canvas, _) = MenuUI.Screen("Screen");
        var card = MenuUI.Button("Card", canvas, new Vector2(0.5f, 0.5f), new Vector2(300f, 0f), new Vector2(100f, 50f), "CARD", null);
        var bank = Resources.Load<EffectSoundBank>(GameSounds.MenuHover)!;
        Assert.True(card.transform.position.magnitude > 100f);      // pixels: far out of earshot as a world position
        Assert.Equal(SoundInstance.PositionMode.TwoDimensional, bank.PlayAt(card.transform)!.CurrentPositionMode);

        var lamp = new GameObject("Lamp").transform;
        lamp.position = new Vector3(3f, 1f, 0f);
        _host.RunSeconds(0.5f);                                     // past the bank's cooldown
        var there = bank.PlayAt(lamp)!;
        Assert.Equal(SoundInstance.PositionMode.FixedPosition, there.CurrentPositionMode);
        Assert.Equal(lamp.position, there.transform.position);
        // PlayAt is an extension method, so calling it on a null bank is legal and gives null;
        // callers with an empty field need no check of their own.
        Assert.Null(((EffectSoundBank?)null).PlayAt(lamp));
    }

    [Fact]
    public void TheFrontEndsCardsScreensAndRoomHaveTheirSounds()
    {
        SceneManager.LoadScene(SceneNames.JobHunt);
        _host.RunFrames(2);
        // The true argument includes inactive objects, so screens and cards that are hidden when
        // the scene opens are found too.
        Assert.NotNull(EngineObject.FindObjectOfType<JobInputField>(true)!._typingSound);
        var jobs = EngineObject.FindObjectsOfType<JobCard>(true);
        // Assert.All passes on an empty sequence, so without this a scene that had lost its job
        // cards would still pass.
        Assert.NotEmpty(jobs);
        Assert.All(jobs, c => Assert.True(c._clickSound != null && c._hoverOverSound != null && c._noSound != null));
        var players = EngineObject.FindObjectsOfType<PlayerCard>(true);
        Assert.All(players, c => Assert.True(c._yesClickSound != null && c._hoverOverSound != null));
        Assert.NotNull(EngineObject.FindObjectOfType<NoPlayersScreen>(true)!._appearSound);

        SceneManager.LoadScene(SceneNames.ArchetypeSelect);
        _host.RunFrames(2);
        Assert.NotNull(EngineObject.FindObjectOfType<ArchetypeManager>(true)!._appearSound);
        Assert.NotNull(EngineObject.FindObjectOfType<SalaryScreen>(true)!._appearSound);
        var salaries = EngineObject.FindObjectsOfType<SalaryCard>(true);
        Assert.NotEmpty(salaries);
        Assert.All(salaries, c => Assert.True(c._yesClickSound != null && c._noClickSound != null && c._hoverOverSound != null));
        var archetypes = EngineObject.FindObjectsOfType<ArchetypeCard>(true);
        Assert.NotEmpty(archetypes);
        Assert.All(archetypes, c => Assert.True(c._clickSound != null && c._hoverOverSound != null && c._noClickSound != null && c._avoidSound != null));

        SceneManager.LoadScene(SceneNames.GameModeSelect);
        _host.RunFrames(2);
        var room = EngineObject.FindObjectOfType<GameModeSceneManager>(true)!;
        Assert.True(room._joinSound != null && room._useSound != null && room._appearSound != null);
    }

    [Fact]
    public void ThePauseMenusButtonsClickAndTickToo()
    {
        _host.RunFrame();
        var parts = PauseScreen.Build(false, null);
        var buttons = parts.buttons.GetComponentsInChildren<Button>(true);
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.NotNull(b.GetComponent<SelectSound>()!._sound));
        var click = Resources.Load<EffectSoundBank>(GameSounds.MenuClick)!;
        // The button plays the same bank object that Resources.Load returns here, so its click
        // shows up as a new time stamp on this reference.
        float before = click.LastPlayedTime;
        buttons[0].onClick.Invoke();
        Assert.NotEqual(before, click.LastPlayedTime);
    }

    [Fact]
    public void TheSceneWipeWhooshes()
    {
        var wipe = new GameObject("Scene Wipe").AddComponent<SceneFadeOutWipe>();
        Assert.NotNull(wipe._fadeOutSound);
    }
}
