using Engine.UI;

public static partial class BuildingScene
{
    /// <summary>
    /// The players and the way out of a building: the player manager with player 1's hero (player 2 and revived
    /// heroes come from the same template), the end-of-run screen and its buttons, the scene wipe, the co-op
    /// markers, the developer restart keys and, in the nightmare, the flag that it was passed.
    /// </summary>
    static partial void AddCareer(Scene scene, Setup setup, GameObject managers)
    {
        var template = Resources.Load<GameObject>(PlayerHeroTemplate.BuildingPath);
        var players = managers.AddComponent<PlayerManager>();
        players.heroPrefab = template;
        players.dealStarterMovesWhenEmpty = true;
        // player 2 starts beside player 1 on the lowest floor, where the world origin would be on a floor at height 0
        players.secondPlayerStart = new Vector3(0f, setup.startY, 0f);
        players._player2Materials = BodyDressing.PlayerTwoMaterials();
        if (managers.GetComponent<FightStarter>() == null) managers.AddComponent<FightStarter>();
        managers.AddComponent<RestartScene>();
        if (setup.isNightmare)
        {
            managers.AddComponent<NightmareLevel>();
            AddNightmareCaption();
        }
        new GameObject("Scene Wipe").AddComponent<SceneFadeOutWipe>();

        GameObject? hero = null;
        if (template != null)
        {
            hero = EngineObject.Instantiate(template, setup.heroStart + new Vector3(0f, setup.startY, 0f), Quaternion.identity);
            hero.name = "Hero";
        }
        AddFriendsName(setup);
        var ui = BuildEndOfRunScreen(setup, managers);
        if (hero != null)
        {
            ui.characterMovement = hero.GetComponent<CharacterMovement>();
            ui.health = hero.GetComponent<Health>();
        }
    }

    /// <summary>The words over the first seconds of the nightmare, so that a new player knows it is a dream.</summary>
    static void AddNightmareCaption()
    {
        var (canvas, _) = MenuUI.Screen("Nightmare Caption", 60, withEvents: false);
        var cover = MenuUI.Panel("Cover", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1920f, 1080f), new Color(0.08f, 0.01f, 0.02f, 0.78f));
        cover.raycastTarget = false;
        MenuUI.Label("Heading", cover.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(1860f, 130f), NightmareHeading, 80,
            new Color(0.95f, 0.25f, 0.2f, 1f));
        MenuUI.Label("Line", cover.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(1700f, 140f), NightmareLine, 48);
        var caption = canvas.gameObject.AddComponent<StoryCaption>();
        caption.group = cover.gameObject.AddComponent<CanvasGroup>();
        caption.group.blocksRaycasts = false;
        caption.freezeWhileShown = true;
        // while the caption is up it owns the keys: the one that dismisses it is no punch, Escape no pause
        cover.gameObject.AddComponent<ModalScreen>().takesSelection = false;
    }

    public const string NightmareHeading = "THE NIGHT BEFORE YOUR FIRST DAY...";
    public const string NightmareLine = "...you dream of the building. The whole staff is coming for you.\n(any key)";
    public const string WakeUpHeading = "...AND THEN YOU WOKE UP";
    public const string WakeUpButton = "WAKE UP";

    /// <summary>
    /// The friend who referred the player (the name typed in the job hunt) greets them on the first floor, in
    /// capitals, until the hero has spent a while on that floor.
    /// </summary>
    static void AddFriendsName(Setup setup)
    {
        if (setup.isCustomGame) return;
        var sign = new GameObject("Friends Name");
        sign.transform.position = setup.heroStart + new Vector3(3f, setup.startY + 2.5f, 0.5f);
        var heading = new GameObject("Heading");
        heading.transform.SetParent(sign.transform, false);
        heading.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        WorldLabel(heading, "REFERRED BY", 0.008f, new Color(0.95f, 0.93f, 0.87f, 1f));
        var name = new GameObject("Name");
        name.transform.SetParent(sign.transform, false);
        var friend = sign.AddComponent<FriendsNameText>();
        friend._worldLabel = WorldLabel(name, "A FRIEND", 0.014f, new Color(0.98f, 0.76f, 0.2f, 1f));
    }

    /// <summary>A 3D text label on the object, outlined dark: signs and captions in the world.</summary>
    public static TextLabel WorldLabel(GameObject go, string text, float size, Color colour)
    {
        var label = go.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = 40;
        label.characterSize = size;
        label.color = colour;
        label.outlineColor = new Color(0.05f, 0.05f, 0.08f, 1f);
        return label;
    }

    /// <summary>The lose screen with its offers, and the level-end reward panel.</summary>
    static GameOverUI BuildEndOfRunScreen(Setup setup, GameObject managers)
    {
        var (canvas, events) = MenuUI.Screen("End Of Run Canvas", 50);
        // a click beside the cards gives the selection back to the card chosen last
        events.gameObject.AddComponent<SelectionManager>();
        var t = canvas.transform;
        var ui = managers.AddComponent<GameOverUI>();
        var buttons = managers.AddComponent<GameOverButton>();
        ui.gameOverButton = buttons;
        ui.eventSystem = events;
        bool dream = !string.IsNullOrEmpty(setup.wakingScene);
        buttons._nextScene = new SceneReference(dream ? setup.wakingScene! : setup.sceneName);
        ui.introScenes.Add(new SceneReference(SceneNames.BuildingSceneIntro));
        // a dream's end offers the waking at once
        if (dream) ui.introScenes.Add(new SceneReference(setup.sceneName));
        ui.jumpUpState = Resources.Load<CharacterMovementState>("Moves/Common/getUpState");

        // the markers of heroes left below the view
        var markers = new GameObject("Player Indicators").AddComponent<PlayerIndicators>();
        for (int p = 0; p < 2; p++)
        {
            var marker = MenuUI.Panel("Player " + (p + 1) + " Marker", t, new Vector2(0f, 0f), new Vector2(0f, 40f), new Vector2(60f, 60f),
                p == 0 ? new Color(0.2f, 0.5f, 1f, 1f) : new Color(1f, 0.45f, 0.35f, 1f));
            MenuUI.Fill(marker.transform, "P" + (p + 1), 30, Color.white);
            marker.raycastTarget = false;
            marker.gameObject.SetActive(false);
            markers.indicators.Add(marker.rectTransform);
        }

        var lose = MenuUI.Panel("Lose Screen", t, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1920f, 1080f), new Color(0.05f, 0.04f, 0.06f, 0.85f));
        MenuUI.Label("Fired", lose.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(1600f, 160f), dream ? WakeUpHeading : "YOU'RE FIRED!",
            dream ? 100 : 130, new Color(0.95f, 0.3f, 0.25f, 1f));
        if (dream)
            MenuUI.Label("Dream", lose.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 235f), new Vector2(1600f, 60f),
                "It was only a nightmare. Nobody was fired. Yet.", 40);
        ui.LoseScreen = lose.gameObject;

        var offers = MenuUI.Rect("Offers", lose.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1200f, 200f)).gameObject;
        MenuUI.Label("Severance", offers.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(1200f, 70f), "SEVERANCE PAY", 48, MenuUI.Accent);
        MenuUI.Label("Money Heading", offers.transform, new Vector2(0.5f, 0.5f), new Vector2(-200f, -20f), new Vector2(300f, 70f), "MONEY", 40);
        MenuUI.Label("XP Heading", offers.transform, new Vector2(0.5f, 0.5f), new Vector2(200f, -20f), new Vector2(300f, 70f), "EXPERIENCE", 40);
        ui._Money = MenuUI.Label("Money", offers.transform, new Vector2(0.5f, 0.5f), new Vector2(-200f, -80f), new Vector2(300f, 70f), "", 52);
        ui._XP = MenuUI.Label("XP", offers.transform, new Vector2(0.5f, 0.5f), new Vector2(200f, -80f), new Vector2(300f, 70f), "", 52);
        ui._timer = MenuUI.Label("Timer", offers.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(900f, 60f),
            "or take a second chance...", 36);
        ui._Offers = offers;

        ui.restartButton = EndCard("Restart", lose.transform, new Vector2(0.5f, 0.5f), new Vector2(-260f, -230f), new Vector2(440f, 110f),
            dream ? WakeUpButton : "TRY AGAIN", () => buttons.OnClick(0));
        ui.mainMenuButton = EndCard("Main Menu", lose.transform, new Vector2(0.5f, 0.5f), new Vector2(260f, -230f), new Vector2(440f, 110f),
            "MAIN MENU", buttons.Exit);
        ui.restartCustomGameButton = EndCard("Restart Custom", lose.transform, new Vector2(0.5f, 0.5f), new Vector2(-260f, -360f), new Vector2(440f, 110f),
            "RESTART COMPANY", () => buttons.OnClick(0));
        ui.quitButton = EndCard("Quit", lose.transform, new Vector2(0.5f, 0.5f), new Vector2(260f, -360f), new Vector2(440f, 110f),
            "QUIT", () => Application.Quit());
        ui.unlockedContinueButton = ui.restartButton;
        // under the severance amounts and their line, clear of both
        var revive = EndCard("Revive", lose.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -115f), new Vector2(520f, 110f),
            "SECOND CHANCE", ui.Resurrection);
        ui.revival = revive;
        ui._Rev = revive.gameObject;
        var no = MenuUI.Button("No Thanks", lose.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -480f), new Vector2(440f, 90f),
            "NO THANKS", ui.OnButton, 36);
        ui._No = no.gameObject;
        ui._Exit = ui.mainMenuButton.gameObject;
        foreach (var b in new[] { ui.restartButton, ui.mainMenuButton, ui.restartCustomGameButton, ui.quitButton })
            b.gameObject.SetActive(false);
        revive.gameObject.SetActive(true);
        no.gameObject.SetActive(false);
        lose.gameObject.SetActive(false);
        // each showing of a result panel reports the level's end to the analytics log
        lose.gameObject.AddComponent<Status>().Stat = false;
        // the end of a run owns the keys: no pause over it, and no way back but its buttons
        lose.gameObject.AddComponent<ModalScreen>();

        var victory = MenuUI.Panel("Victory Screen", t, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1920f, 1080f), new Color(0.05f, 0.08f, 0.1f, 0.85f));
        MenuUI.Label("Done", victory.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(1600f, 160f), "LEVEL COMPLETE", 120, MenuUI.Accent);
        // the reward's amounts under their headings, as on the lose screen
        MenuUI.Label("Money Heading", victory.transform, new Vector2(0.5f, 0.5f), new Vector2(-200f, 130f), new Vector2(300f, 70f), "MONEY", 40);
        MenuUI.Label("XP Heading", victory.transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 130f), new Vector2(300f, 70f), "EXPERIENCE", 40);
        ui._MoneyVictory = MenuUI.Label("Money", victory.transform, new Vector2(0.5f, 0.5f), new Vector2(-200f, 60f), new Vector2(300f, 80f), "", 60);
        ui._XPVictory = MenuUI.Label("XP", victory.transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 60f), new Vector2(300f, 80f), "", 60);
        string next = setup.nextScene;
        var nextButton = MenuUI.Button("Next", victory.transform, new Vector2(0.5f, 0.5f), new Vector2(-260f, -150f), new Vector2(440f, 110f), "NEXT", () =>
        {
            buttons._nextScene = new SceneReference(next);
            buttons.OnClick();
        });
        var doubleButton = MenuUI.Button("Double", victory.transform, new Vector2(0.5f, 0.5f), new Vector2(260f, -150f), new Vector2(440f, 110f), "DOUBLE IT", ui.Button2x);
        var menuButton = MenuUI.Button("Menu", victory.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(440f, 110f), "MAIN MENU", buttons.Exit);
        foreach (var b in new[] { nextButton, doubleButton, menuButton }) b.gameObject.AddComponent<ScaleUIOnSelect>().scaledValue = 1.12f;
        victory.gameObject.SetActive(false);
        victory.gameObject.AddComponent<Status>().Stat = true;
        victory.gameObject.AddComponent<ModalScreen>();
        ui.VictoryeScreen = victory.gameObject;
        return ui;
    }

    /// <summary>A button of the end screens, a selectable card that grows under the selection.</summary>
    static Cards EndCard(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, string text, Action onClick)
    {
        var button = MenuUI.Button(name, parent, anchor, position, size, text, onClick);
        var card = button.gameObject.AddComponent<Cards>();
        card.cardState = CardState.MoveCard; // not an upgrade or perk card: its own button is its control
        card.Button = button;
        card.ScaledUpSize = 1.1f;
        return card;
    }
}
