using Xunit;

/// <summary>
/// The front end played headless with keys, as a player would: title, job hunt, mode room, salary and archetype
/// screens, into the building; and the mode room's pads on their own.
/// </summary>
public sealed class FrontEndChainTests
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly ScriptedInputSource _keys = new();
    private readonly CapturingLogSink _log = new();

    public FrontEndChainTests()
    {
        Input.Source = _keys;
        Debug.Sink = _log;
        PlayerPrefs.DeleteAll();
        // other tests register stand-ins under the game's scene names and build indices: put the game's back
        FrontEndScenes.Register();
        ModeRoomScene.Register();
        NarrativeScene.Register();
        BuildingScene.Register();
    }

    private void Key(KeyCode key, float after = 0.3f)
    {
        _keys.Press(key);
        _host.RunFrames(2);
        _keys.Release(key);
        _host.RunSeconds(after);
    }

    private static string Active => SceneManager.GetActiveScene().name;

    private void RunUntilScene(string scene, float seconds)
    {
        _host.RunUntil(() => Active == scene, (int)(seconds * 60f));
        Assert.Equal(scene, Active);
        _host.RunSeconds(0.5f); // the screen settles before the next key
    }

    [Fact]
    public void TheTitleIsTheMainMenuAndItsHeroCanFight()
    {
        Assert.Equal(SceneNames.UITitleScene, SceneManager.GetSceneNameByBuildIndex(FrontEndScenes.TitleBuildIndex));
        SceneManager.LoadScene(FrontEndScenes.TitleBuildIndex);
        _host.RunSeconds(1f);
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        Assert.True(hero.MoveList!.MovesCount > 0);
        Key(KeyCode.C, 0.2f);
        Assert.NotNull(hero.CurrentMovementState);
        Assert.NotEqual("idleState", hero.CurrentMovementState!.scriptableObject?.name);
    }

    [Fact]
    public void FromTheTitleIntoTheBuildingWithKeysOnly()
    {
        SceneManager.LoadScene(SceneNames.UITitleScene);
        _host.RunSeconds(1f);
        Key(KeyCode.Space);
        // the story's walks before the job hunt: a new player cannot skip them with Escape, only go on with the button
        foreach (var (walk, next) in new[] { (SceneNames.OfficeWindowsScene, SceneNames.MenuSceneTroops), (SceneNames.MenuSceneTroops, SceneNames.JobHunt) })
        {
            RunUntilScene(walk, 1f);
            Key(KeyCode.Escape);
            Assert.Equal(walk, Active);
            Key(KeyCode.Return);
            RunUntilScene(next, 1f);
        }

        Key(KeyCode.Return);                    // yes, I want a job
        var field = EngineObject.FindObjectOfType<Engine.UI.InputField>();
        Assert.NotNull(field);
        _host.RunUntil(() => field!.isFocused, 60);
        _keys.Type("bob");
        _host.RunFrames(2);
        Assert.Equal("bob", field!.text);
        Key(KeyCode.Return, 1f);                // the friend's name
        Assert.Equal("bob", PlayerPrefs.GetString(PlayerPromotion.FriendNameKey, ""));
        Key(KeyCode.Return, 1f);                // one player
        Assert.Equal(1, GameProgressManager.gameState.NumPlayers);
        Key(KeyCode.Return);                    // the office job
        RunUntilScene(SceneNames.GameModeSelect, 3f);

        var hero = PlayerManager.Instance.players[0].GetComponent<CharacterMovement>()!;
        _keys.Press(KeyCode.D);
        _host.RunUntil(() => hero.Position.x > ModeRoomSceneCareerPadX - 0.6f, 240);
        _keys.Release(KeyCode.D);
        _host.RunSeconds(1f);
        var pad = GameObject.Find("BuildingScene")!.GetComponent<ModeSelect>()!;
        Assert.Same(pad, EngineObject.FindObjectOfType<GameModeSceneManager>()!.currentMode);
        Key(KeyCode.C);
        RunUntilScene(SceneNames.ArchetypeSelect, 3f);
        Assert.Equal("BuildingScene", PlayerPrefs.GetString(FlowKeys.LastMode, ""));

        Key(KeyCode.Return, 1f);                // the first salary
        var ego = GameObject.Find("Archetype Card: Ego Maniac")!;
        var events = Engine.UI.EventSystem.current!;
        for (int i = 0; i < 8 && events.currentSelectedGameObject != ego; i++) Key(KeyCode.RightArrow, 0.2f);
        Assert.Same(ego, events.currentSelectedGameObject);
        Key(KeyCode.Return);
        Assert.Equal("Ego Maniac", GameProgressManager.gameState.playerList[0].architype!.name);
        // a new career passes the nightmare first, framed as a dream
        RunUntilScene(SceneNames.BuildingSceneNightmare, 4f);
        _host.RunSeconds(0.5f);
        var player = PlayerManager.Instance;
        Assert.Single(player.players);
        Assert.True(player.players[0].GetComponent<CharacterMovement>()!.MoveList!.MovesCount > 0);
        Assert.Same(OfficeArchitype.Find("Ego Maniac"), GameProgressManager.gameState.playerList[0].architype);
        PassTheNightmare();

        // waking up, then the first morning at the office, then the building
        foreach (var (walk, next) in new[] { (SceneNames.UITitleSceneDark, SceneNames.OfficeScene), (SceneNames.OfficeScene, SceneNames.BuildingScene) })
        {
            Assert.Equal(walk, Active);
            _keys.Press(KeyCode.D);
            RunUntilScene(next, 8f);
            _keys.Release(KeyCode.D);
            _host.RunFrames(2);                 // a key held into a scene is not a press there
        }
        Assert.Same(OfficeArchitype.Find("Ego Maniac"), GameProgressManager.gameState.playerList[0].architype);
    }

    /// <summary>
    /// The nightmare: its caption holds the game still until a key, the dream is marked passed, and when the horde
    /// has had the hero the lose screen says it was a dream and its first button wakes up.
    /// </summary>
    private void PassTheNightmare()
    {
        var caption = EngineObject.FindObjectOfType<StoryCaption>()!;
        Assert.True(caption.IsShowing);
        Assert.Equal(BuildingScene.NightmareHeading, GameObject.Find("Nightmare Caption")!.GetComponentsInChildren<Engine.UI.Text>()[0].text);
        Assert.Equal(0f, Time.timeScale);
        Key(KeyCode.Z, 2f);
        Assert.False(caption.IsShowing);
        Assert.True(Time.timeScale > 0f);
        _host.RunSeconds(6.5f);
        Assert.Equal(1, PlayerPrefs.GetInt(FlowKeys.HasBeenThroughNightmare, 0));

        var ui = GameOverUI.Instance;
        _host.RunUntil(() => ui.LoseScreen!.activeSelf, 60 * 20);
        // a hero who outlasted the horde this long falls to the roof's edge all the same
        if (!ui.LoseScreen!.activeSelf)
            UnitManager.Instance.GetHero()!.GetComponent<Health>()!.TakeDamage(new Damage(null, 1000f, DamageType.OutOfBounds));
        _host.RunUntil(() => Engine.UI.EventSystem.current?.currentSelectedGameObject == ui.restartButton!.gameObject, 60 * 8);
        Assert.Equal(BuildingScene.WakeUpHeading, ui.LoseScreen!.transform.Find("Fired")!.GetComponent<Engine.UI.Text>()!.text);
        Assert.Equal(BuildingScene.WakeUpButton, ui.restartButton!.GetComponentInChildren<Engine.UI.Text>()!.text);
        Key(KeyCode.Return);
        RunUntilScene(SceneNames.UITitleSceneDark, 2f);
    }

    [Fact]
    public void AfterTheNightmareTheStorySkipsAheadIntoTheBuilding()
    {
        PlayerPrefs.SetInt(FlowKeys.HasBeenThroughNightmare, 1);
        SceneManager.LoadScene(SceneNames.UITitleScene);
        _host.RunSeconds(1f);
        Key(KeyCode.Space);
        RunUntilScene(SceneNames.OfficeWindowsScene, 1f);
        Key(KeyCode.Escape);                    // straight past the walks and the job hunt to the mode room
        RunUntilScene(SceneNames.GameModeSelect, 1f);

        var hero = PlayerManager.Instance.players[0].GetComponent<CharacterMovement>()!;
        _keys.Press(KeyCode.D);
        _host.RunUntil(() => hero.Position.x > ModeRoomSceneCareerPadX - 0.6f, 240);
        _keys.Release(KeyCode.D);
        _host.RunSeconds(1f);
        Key(KeyCode.C);
        RunUntilScene(SceneNames.ArchetypeSelect, 3f);
        Key(KeyCode.Return, 1f);                // the first salary
        Key(KeyCode.Return);                    // the first archetype
        RunUntilScene(SceneNames.BuildingScene, 4f);

        // the skip button of a walk skips ahead too, and the waking goes straight into the building
        foreach (var (walk, skipTo) in new[] { (SceneNames.MenuSceneTroops, SceneNames.GameModeSelect), (SceneNames.UITitleSceneDark, SceneNames.BuildingScene) })
        {
            SceneManager.LoadScene(walk);
            _host.RunSeconds(0.5f);
            Key(KeyCode.Return);
            RunUntilScene(skipTo, 1f);
        }
    }

    private const float ModeRoomSceneCareerPadX = -3f;

    [Fact]
    public void EveryWalkEndsAtItsMarkOrAfterTenSecondsWithTheHudHidden()
    {
        foreach (var walk in NarrativeScene.Walks)
        {
            SceneManager.LoadScene(walk.scene);
            _host.RunSeconds(0.5f);
            Assert.True(EngineObject.FindObjectOfType<RestartScene>()!._isNarrativeScene);
            _keys.Press(KeyCode.D);
            RunUntilScene(walk.next, 6f);
            _keys.Release(KeyCode.D);

            SceneManager.LoadScene(walk.scene);
            _host.RunSeconds(9.5f);
            Assert.Equal(walk.scene, Active);
            RunUntilScene(walk.next, 2f);
        }
    }

    [Fact]
    public void RFromTheTitleOpensTheScreenSizesAndEscapeComesBack()
    {
        SceneManager.LoadScene(SceneNames.UITitleScene);
        _host.RunSeconds(0.5f);
        Key(KeyCode.R, 0.2f);
        RunUntilScene(SceneNames.ResolutionSettings, 1f);
        var screen = EngineObject.FindObjectOfType<ResolutionSettingsScreen>()!;
        Assert.NotEmpty(screen.sizes);
        Key(KeyCode.Return);                    // the first size applies
        Assert.Equal(screen.sizes[0].option.Width, Screen.pendingRequest!.Value.width);
        Assert.EndsWith("(now)", screen.sizes[0].label.text);
        Key(KeyCode.Escape, 0.2f);
        RunUntilScene(SceneNames.UITitleScene, 1f);
    }

    [Fact]
    public void AModePadCompletedOnceUnlocksTheNextAndStoresTheChoice()
    {
        PlayerPrefs.SetInt("BuildingScene" + FlowKeys.OnceSuffix, 2);
        SceneManager.LoadScene(SceneNames.GameModeSelect);
        _host.RunSeconds(0.5f);
        var career = GameObject.Find("BuildingScene")!.GetComponent<ModeSelect>()!;
        var gym = GameObject.Find(SceneNames.SecretGym)!.GetComponent<ModeSelect>()!;
        Assert.False(gym.IsLocked);
        Assert.True(career._Star.All(s => s.activeSelf));
        Assert.True(GameObject.Find(SceneNames.BuildingSceneCustomGame)!.GetComponent<ModeSelect>()!.IsLocked);
        Assert.Equal(SceneNames.ArchetypeSelect, career.NextScene()!.SceneName);
        Assert.True(career._Loader!.activeSelf);
        Assert.Equal("BuildingScene", PlayerPrefs.GetString(FlowKeys.LastMode, ""));
    }

    [Fact]
    public void PlayerTwoJoinsAndLeavesTheModeRoom()
    {
        SceneManager.LoadScene(SceneNames.GameModeSelect);
        _host.RunSeconds(0.5f);
        var room = EngineObject.FindObjectOfType<GameModeSceneManager>()!;
        Key(KeyCode.X, 0.5f);
        Assert.True(room._hasSpawnedPlayer2);
        Assert.Equal(2, PlayerManager.Instance.totalPlayers);
        Assert.Equal(2, GameProgressManager.gameState.NumPlayers);
        Assert.Equal(2, room._input.Count);
        // the shared keyboard confirms with E and Enter, and the room says so
        var hint = GameObject.Find("Hint")!.GetComponent<Engine.UI.Text>()!;
        Assert.Equal(ModeRoomScene.TwoConfirmHint, hint.text);
        Key(KeyCode.X, 1.5f);
        Assert.Equal(ModeRoomScene.OneConfirmHint, hint.text);
        Assert.False(room._hasSpawnedPlayer2);
        Assert.Single(PlayerManager.Instance.players);
        Assert.Equal(1, PlayerManager.Instance.totalPlayers);
        Assert.Single(room._input);
    }

    [Fact]
    public void OnTheFirstMorningAColleagueWalksOffIntoTheBackOffice()
    {
        SceneManager.LoadScene(SceneNames.OfficeScene);
        _host.RunFrames(2);
        var colleague = GameObject.Find("Colleague")!.GetComponent<CharacterMovement>()!;
        Assert.Equal(0f, colleague.Torso!.worldCenterOfMass.z, 0.3f);
        _host.RunSeconds(3.5f);
        Assert.True(colleague.GetComponent<PlayAnimation>()!.HasPlayed);
        var torso = colleague.Torso!;
        // through the passage, behind the back wall at the walk's depth, and held there again
        Assert.InRange(torso.worldCenterOfMass.z, 2.7f, 3.3f);
        Assert.Equal(NarrativeScene.BackDoorX, torso.worldCenterOfMass.x, NarrativeScene.PassageWidth / 2f);
        Assert.True((torso.constraints & RigidbodyConstraints.FreezePositionZ) != 0);
        // standing on the back office's floor, not fallen off the set
        Assert.InRange(torso.worldCenterOfMass.y, 0.7f, 1.3f);
        Assert.Equal(SceneNames.OfficeScene, Active);
    }

    [Fact]
    public void EscapeOnTheTitleSaysGoodbyeAndQuits()
    {
        SceneManager.LoadScene(SceneNames.UITitleScene);
        _host.RunSeconds(0.5f);
        Key(KeyCode.Escape, 0.2f);
        Assert.Equal(SceneNames.TitleQuitScene, Active);
        Assert.False(Application.isQuitRequested);
        _host.RunSeconds(2.2f);
        Assert.True(Application.isQuitRequested);
    }

    [Fact]
    public void MOnTheTitleOpensTheShopMenuInThePhoneEdition()
    {
        GameEdition.Current = Edition.Phone;
        MobileMenuScene.Register();
        SceneManager.LoadScene(SceneNames.UITitleScene);
        _host.RunSeconds(0.5f);
        Key(KeyCode.M, 0.2f);
        RunUntilScene(MobileMenuScene.SceneName, 3f);
    }

    [Fact]
    public void TheGymsRepsCompleteTheTrainingAndWipeBackToTheModeRoom()
    {
        SceneManager.LoadScene(SceneNames.SecretGym);
        _host.RunSeconds(0.5f);
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        var gym = EngineObject.FindObjectOfType<GymCompleteTrigger>()!;
        Assert.Equal(2, gym._triggers10.Count);
        Assert.Single(gym._triggers100);
        // a rep is a melee press at the station: its move plays and the count rises once the hero can move again
        foreach (var (stations, reps) in new[] { (gym._triggers10, 10), (gym._triggers100, 100) })
            foreach (var station in stations)
                for (int tries = 0; tries < 30 * reps && station.TriggerCount < reps; tries++)
                {
                    station.Collect(hero);
                    _host.RunFrames(2);
                }
        Assert.Equal("10 10 100", string.Join(" ", gym._triggers10.Concat(gym._triggers100).Select(t => t.TriggerCount)));
        _host.RunFrames(1);
        Assert.Equal(1, PlayerPrefs.GetInt(FlowKeys.BrumskTrainingComplete, 0));
        RunUntilScene(SceneNames.GameModeSelect, 5f);
    }
}
