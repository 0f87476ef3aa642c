/*
 * Drives the game-over screen through its GameOverSetup coroutine and its button methods, checking
 * panels, focus, time scale and the saved money and XP. Screen() wires a minimal UI by hand; a
 * test then starts the coroutine on a hero's Health and steps the host to chosen moments. In a
 * solo run the lose screen is up by 4.2 s, a button has focus by 4.7 s, the decline button shows
 * by 7.7 s and the reward is stored by 13.7 s. Saves, the log sink and the game state are static,
 * so the tests share them.
 */
using Engine.UI;
using Xunit;

/// <summary>The end-of-run screen: the game-over sequence's timing on real time, rewards, doubling, the revive, restarts.</summary>
public sealed class GameOverTests
{
    /// <summary>
    /// Steps of 0.05 s are coarse, so checks keep a few frames away from each event: 3.9 s and 4.2
    /// s lie on either side of the lose screen's appearance.
    /// </summary>
    private readonly HeadlessHost _host = new(0.05f);
    private readonly CapturingLogSink _log = new();

    /// <summary>
    /// Rewards add to what is already stored, so saves left by an earlier test would spoil the
    /// exact totals checked here.
    /// </summary>
    public GameOverTests()
    {
        Debug.Sink = _log;
        SaveData.DeleteAll();
    }

    private GameOverUI Screen()
    {
        var go = new GameObject("End");
        // The object stays inactive until every field is set, so the component's activation code
        // does not run on a half-wired screen. The frame after activation lets its start-up
        // finish.
        go.SetActive(false);
        new GameObject("Time").AddComponent<TimeManager>();
        var ui = go.AddComponent<GameOverUI>();
        ui.LoseScreen = Panel("Lose");
        ui._Offers = Panel("Offers");
        ui._No = Panel("No");
        ui._Rev = Panel("Rev");
        ui._Exit = Panel("Exit");
        ui.VictoryeScreen = Panel("Victory");
        ui._Money = Label();
        ui._XP = Label();
        ui._MoneyVictory = Label();
        ui._XPVictory = Label();
        ui.restartButton = Button("Restart");
        ui.mainMenuButton = Button("Menu");
        ui.revival = Button("Revive");
        go.SetActive(true);
        _host.RunFrames(1);
        return ui;
    }

    /// <summary>
    /// Panels start switched off, so one found active later was turned on by the screen or by the
    /// test.
    /// </summary>
    private static GameObject Panel(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private static Text Label() => new GameObject("Label").AddComponent<Text>();

    private static Cards Button(string name)
    {
        var go = new GameObject(name);
        var card = go.AddComponent<Cards>();
        card.cardState = CardState.MoveCard;
        card.Button = go.AddComponent<Button>();
        // Switched off last, for the same reason as the panels: an active button then means that
        // something showed it.
        go.SetActive(false);
        return card;
    }

    /// <summary>
    /// Both keys default to 0, so (0, 0) means that nothing has been paid yet.
    /// </summary>
    private static (int money, int xp) Stored() => (SaveData.Load(GameOverUI.MoneyKey, 0), SaveData.Load(GameOverUI.XpKey, 0));

    [Fact]
    public void ASinglePlayerDeathShowsTheLoseScreenThenFocusesThenPaysTheConsolation()
    {
        var ui = Screen();
        var host = new GameObject("Dying hero").AddComponent<Health>();
        host.StartCoroutine(ui.GameOverSetup());
        _host.RunSeconds(3.9f);
        Assert.False(ui.LoseScreen!.activeSelf);
        // At this scale 3.9 s of real time is only about 0.39 s of game time, and the scale then
        // drops to 0. The sequence can reach its later steps only by counting real time.
        Assert.Equal(0.1f, Time.timeScale, 3);
        _host.RunSeconds(0.3f);
        Assert.True(ui.LoseScreen.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(("100", "70"), (ui._Money!.text, ui._XP!.text)); // the offer reads in full from the start
        _host.RunSeconds(0.5f);
        Assert.Same(ui.restartButton, ui.FocusedButton);
        Assert.False(ui._No!.activeSelf);
        _host.RunSeconds(3f);
        Assert.True(ui._No.activeSelf);
        // The labels have shown 100 and 70 since the screen opened, but the amounts are stored
        // only at the reward step.
        Assert.Equal((0, 0), Stored());
        _host.RunSeconds(6f);
        Assert.Equal((100, 70), Stored());
        Assert.True(ui.restartButton!.gameObject.activeSelf && ui.mainMenuButton!.gameObject.activeSelf);
        Assert.False(ui.revival!.gameObject.activeSelf);
        Assert.False(ui._No.activeSelf); // nothing left to decline under TRY AGAIN and MAIN MENU
    }

    [Fact]
    public void AReviveBeforeTheRewardStopsItAndTheClockRunsAgain()
    {
        var ui = Screen();
        new GameObject("Dying hero").AddComponent<Health>().StartCoroutine(ui.GameOverSetup());
        // Five seconds falls after the lose screen appears and before the reward. The 10 s that
        // follow end at 15 s, past the moment at which an unrevived run has been paid.
        _host.RunSeconds(5f);
        ui.Resurrection();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ui.LoseScreen!.activeSelf);
        _host.RunSeconds(10f);
        Assert.Equal((0, 0), Stored());
        Assert.False(ui._No!.activeSelf);       // no decline button over the play
    }

    [Fact]
    public void DoublingPaysOnceAndReadsTwoHundred()
    {
        var ui = Screen();
        ui.OnButton();
        ui.Button2x();
        // The repeated call must change nothing: the totals stay at twice the base reward of 100
        // and 70.
        ui.Button2x();
        Assert.Equal((200, 140), Stored());
        Assert.Equal("200", ui._Money!.text);
        // The victory labels are updated along with the lose screen's, although the victory panel
        // was not opened here.
        Assert.Equal("140", ui._XPVictory!.text);
    }

    [Fact]
    public void TheLevelEndPaysAsItShows()
    {
        var ui = Screen();
        // Starting from 30 shows that the reward is added and does not overwrite: 30 + 100 = 130.
        // No frame runs after Victory, so the payment happens within the call.
        SaveData.Save(GameOverUI.MoneyKey, 30);
        ui.Victory();
        Assert.True(ui.VictoryeScreen!.activeSelf);
        Assert.Equal((130, 70), Stored());
    }

    [Fact]
    public void ARestartKeepsTheArchetypeInAFreshOnePlayerRun()
    {
        var archetype = OfficeArchitype.Find("Jogger")!;
        GameProgressManager.gameState = new GameState();
        GameProgressManager.gameState.playerList[0].architype = archetype;
        GameProgressManager.gameState.promotionLevel = 3;
        var button = new GameObject("Buttons").AddComponent<GameOverButton>();
        _host.RunFrames(1);
        // No scene has this name, so the load only logs an error and the test can inspect the new
        // run's state.
        button._nextScene = new SceneReference("Nowhere");
        button.OnClick(0);
        // Read again after the click, because a restart may put a different GameState object in
        // place. The promotion level of 3 must be gone while the archetype is carried over.
        var state = GameProgressManager.gameState;
        Assert.Equal(1, state.NumPlayers);
        Assert.Same(archetype, state.playerList[0].architype);
        Assert.Equal(0, state.promotionLevel);
        Assert.Contains(_log.Entries, e => e.message == "Number of players when restart: 1");
        Assert.Contains(_log.Entries, e => e.level == LogLevel.Error && e.message.Contains("'Nowhere'"));
    }

    [Fact]
    public void InTheIntroductionRestartAndQuitAreSwitchedOnAndRestartIsFocused()
    {
        var ui = Screen();
        ui.quitButton = Button("Quit");
        // Listing the active scene makes this run count as the introduction, where restart and
        // quit are on by 4.6 s without waiting for the reward step.
        ui.introScenes.Add(new SceneReference(SceneManager.GetActiveScene().name));
        new GameObject("Dying hero").AddComponent<Health>().StartCoroutine(ui.GameOverSetup());
        _host.RunSeconds(4.6f);
        Assert.Same(ui.restartButton, ui.FocusedButton);
        Assert.True(ui.restartButton!.gameObject.activeSelf);
        Assert.True(ui.quitButton.gameObject.activeSelf);
    }

    [Fact]
    public void AloneTheKeysStartOnTheReviveUntilTheRewardShowsRestart()
    {
        var events = new GameObject("Events").AddComponent<EventSystem>();
        var ui = Screen();
        // Screen() leaves the revive button off. Switched on, it takes the first selection in
        // place of restart, until the reward step at 14.2 s or earlier hands over.
        ui.revival!.gameObject.SetActive(true);
        new GameObject("Dying hero").AddComponent<Health>().StartCoroutine(ui.GameOverSetup());
        _host.RunSeconds(4.7f);
        Assert.Same(ui.revival.gameObject, events.currentSelectedGameObject);
        _host.RunSeconds(9.5f);
        Assert.Same(ui.restartButton!.gameObject, events.currentSelectedGameObject);
    }

    [Fact]
    public void AReviveLeavesNothingOfTheEndScreenSelected()
    {
        var events = new GameObject("Events").AddComponent<EventSystem>();
        var ui = Screen();
        ui.revival!.gameObject.SetActive(true);
        new GameObject("Dying hero").AddComponent<Health>().StartCoroutine(ui.GameOverSetup());
        _host.RunSeconds(4.7f);
        ui.Resurrection();
        // Both references are checked, since either could still point at a button on the closed
        // screen.
        Assert.Null(events.currentSelectedGameObject);
        Assert.Null(events.firstSelectedGameObject);
    }

    [Fact]
    public void ACoopGameOverShowsItsButtonsToBothCursorsAndRevivesTheHeroWhoFellLast()
    {
        var ui = Screen();
        var players = new GameObject("Players").AddComponent<PlayerManager>();
        // Keeps the manager from setting up players itself; the test supplies the count of two and
        // the fallen hero by hand.
        players.setUpPlayersOnStart = false;
        players.totalPlayers = 2;
        var fallen = new GameObject("Player 2").AddComponent<Health>();
        fallen.SetCurrentHealth(0f);
        players.players.Add(fallen.gameObject.AddComponent<Unit>());
        var moves = new GameObject("Move cards").AddComponent<MoveUIManager>();
        var cursor = new GameObject("Cursor").AddComponent<PlayerCursor>();
        // One controller for each player number, 0 and 1, so that the end screen has two
        // selections to place.
        for (int p = 0; p < 2; p++)
        {
            var controller = new GameObject("Controller " + p).AddComponent<IndividualPlayerUIController>();
            controller.Setup(p);
            controller.SetFocus(cursor, null, null);
            moves.individualPlayerUIControllers.Add(controller);
        }
        _host.RunFrames(1);
        fallen.StartCoroutine(ui.GameOverSetup());
        _host.RunSeconds(4.7f);
        Assert.True(ui.restartButton!.gameObject.activeInHierarchy);
        Assert.True(ui.mainMenuButton!.gameObject.activeInHierarchy);
        Assert.All(moves.individualPlayerUIControllers, c => Assert.Same(ui.restartButton.GetComponent<Selectable>(), c.CurrentSelection));
        _host.RunSeconds(10f);
        Assert.False(ui._No!.activeSelf);
        // By now 14.7 s have passed, later than a solo run is paid, so this shows that a co-op
        // game over gives no automatic reward.
        Assert.Equal((0, 0), Stored());
        // The screen must have picked up the fallen hero's Health, as that is the hero a revive
        // brings back.
        Assert.Same(fallen, ui.health);

        // the level-end panel in co-op: both cursors start on its first button
        var next = new GameObject("Next").AddComponent<Button>();
        next.transform.SetParent(ui.VictoryeScreen!.transform, false);
        ui.Victory();
        Assert.All(moves.individualPlayerUIControllers, c => Assert.Same(next, c.CurrentSelection));
    }

    [Fact]
    public void TheLevelEndPanelSelectsItsFirstButton()
    {
        var events = new GameObject("Events").AddComponent<EventSystem>();
        var ui = Screen();
        var next = new GameObject("Next").AddComponent<Button>();
        next.transform.SetParent(ui.VictoryeScreen!.transform, false);
        ui.Victory();
        Assert.Same(next.gameObject, events.currentSelectedGameObject);
    }

    [Fact]
    public void DecliningBeforeTheAutomaticRewardPaysOnce()
    {
        var ui = Screen();
        new GameObject("Dying hero").AddComponent<Health>().StartCoroutine(ui.GameOverSetup());
        // At 8 s the decline button is showing and the reward has not been paid. The 6 s after it
        // carry the run to 14 s, past the automatic step; paying at both would store 200 and 140.
        _host.RunSeconds(8f);
        ui.OnButton();                          // "no thanks"
        Assert.False(ui._No!.activeSelf);
        _host.RunSeconds(6f);                   // the sequence's own reward step passes
        Assert.Equal((100, 70), Stored());
    }
}
