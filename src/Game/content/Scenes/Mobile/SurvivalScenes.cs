/*
 * Registers two playable scenes and a card template under their names, so that each is built in
 * code by its builder method. Both scene builders first let BuildingScene.Build lay out the floors
 * from a static Setup, then add their own controller object and canvas on top. They also share
 * their starting data: the moves from MoveShopList and the default archetype. The survival scene
 * turns the enemy and boss names into template lists for its wave controller, while the picker
 * loads the card template by the path registered here and hands it to SelectSkill with the row
 * that holds the cards.
 */
using Engine.UI;

/// <summary>
/// The survival scene "Chewing" (numbered waves on a roof, a boss every fifth) and the starting-move picker
/// "MultySceane" (start cards for the unlocked shop moves, then the building).
/// </summary>
public static class SurvivalScenes
{
    public const string StartCardTemplate = "Mobile/Start Card";

    /// <summary>
    /// Kind names, turned into template paths by EnemyTemplates.PathOf. A name without a template
    /// is skipped silently, so a misspelt one just never turns up in the waves.
    /// </summary>
    public static readonly string[] WaveEnemies = { "BasicEnemy", "AxeEnemy", "EgoEnemy", "BigGuyEnemy", "NinjaEnemy", "FatEnemy", "MachineGunEnemy" };
    public static readonly string[] Bosses = { "FatBoss", "JanitorBoss", "ManagerBoss", "SecurityGuardBoss", "NinjaBoss", "HugeBoss", "HugeSecurityGuardBoss" };

    /// <summary>
    /// The braces after floorKinds add to the collection the Setup already holds instead of
    /// replacing it. The one instance serves every load of the scene, so a change made to it at run
    /// time would carry over.
    /// </summary>
    public static readonly BuildingScene.Setup ChewingSetup = new()
    {
        sceneName = SceneNames.Chewing, floorKinds = { FloorKinds.Rooftop }, endY = -24f + 4f, nextScene = MobileMenuScene.SceneName,
    };

    /// <summary>
    /// endY rises by 4 for each floor kind: one kind gives -24 + 4 = -20 above, three give -24 + 12
    /// = -12 here. Change the sum together with the list.
    /// </summary>
    public static readonly BuildingScene.Setup PickerSetup = new()
    {
        sceneName = SceneNames.MultySceane, floorKinds = { FloorKinds.Intro, FloorKinds.Office, FloorKinds.Rooftop }, endY = -24f + 12f,
        nextScene = MobileMenuScene.SceneName,
    };

    [RegistersContent]
    public static void Register()
    {
        SceneManager.Register(SceneNames.Chewing, -1, BuildChewing);
        SceneManager.Register(SceneNames.MultySceane, -1, BuildPicker);
        Templates.Register(StartCardTemplate, BuildStartCard);
    }

    private static void BuildChewing(Scene scene)
    {
        BuildingScene.Build(scene, ChewingSetup);
        new GameObject("Idle Watch").AddComponent<InactionPlayer>();
        // on the roof only the numbered waves bring enemies
        foreach (var root in scene.GetRootGameObjects())
            foreach (var ambient in root.GetComponentsInChildren<EnemySpawner>(true))
                ambient.enabled = false;

        // The sweep above reaches only spawners that exist by now, inactive ones included.
        // Anything that adds an EnemySpawner after it would keep spawning beside the waves.
        var controller = new GameObject("Survival").AddComponent<Chewing_Controler>();
        controller.startingMoves = MoveShopList.Load().Moves();
        controller.startingArchitype = OfficeArchitype.Find(BuildingScene.DefaultArchetype);
        controller._enemyPrefabs = EnemyTemplatesOf(WaveEnemies);
        controller._enemyBoss = EnemyTemplatesOf(Bosses);

        var (canvas, _) = MenuUI.Screen("Survival Canvas", 50, withEvents: false);
        var t = canvas.transform;
        // under the HUD's slow-motion box, right-aligned with it; the banner holds the wave's number once it starts
        controller._Text = MenuUI.Label("Wave Banner", t, new Vector2(1f, 1f), new Vector2(-310f, -275f), new Vector2(560f, 90f), "", 56, MenuUI.Accent,
            TextAnchor.MiddleRight);
        var waveCaption = MenuUI.Label("Wave Caption", t, new Vector2(1f, 1f), new Vector2(-310f, -218f), new Vector2(560f, 40f), "WAVE", 30, MenuUI.Paper,
            TextAnchor.MiddleRight);

        var between = MenuUI.Panel("Between Waves", t, new Vector2(1f, 0.5f), new Vector2(-300f, -60f), new Vector2(540f, 300f), MobileUI.PanelColour);
        var waveLabel = MenuUI.Label("Wave", between.transform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(500f, 90f), "WAVE 1", 72, MenuUI.Paper);
        waveLabel.resizeTextForBestFit = true; // "BOSS WAVE 10" fits too
        waveLabel.resizeTextMinSize = 36;
        // The upper bound equals the label's own size, so best fit only ever shrinks: "WAVE 1" can
        // stay at 72, and longer text drops no lower than 36.
        waveLabel.resizeTextMaxSize = 72;
        // Sits on the canvas and not on the panel it is handed, so hiding the panel does not stop
        // it. It must exist before the play button, whose click is bound to this instance.
        var setup = canvas.gameObject.AddComponent<SurvivalSetup>();
        setup.controller = controller;
        setup.betweenWaves = between.gameObject;
        setup.waveLabel = waveLabel;
        setup.waveCaption = waveCaption.gameObject;
        // The two buttons are 256 apart and 236 wide, which leaves a gap of 20 and takes 492 of
        // the panel's 540.
        setup.playButton = MenuUI.Button("Play", between.transform, new Vector2(0.5f, 0f), new Vector2(-128f, 80f), new Vector2(236f, 110f), "FIGHT",
            setup.PlayWave);
        MenuUI.Button("Menu", between.transform, new Vector2(0.5f, 0f), new Vector2(128f, 80f), new Vector2(236f, 110f), "MENU",
            () => SceneManager.LoadScene(MobileMenuScene.SceneName));
        // the first wave survived pays a small prize
        var prize = MenuUI.Label("Prize", between.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(500f, 60f), "", 44, MenuUI.Accent);
        prize.gameObject.AddComponent<Money>()._Text = prize;
        // Hidden only after its children are built and wired; the scene opens without the panel
        // until something switches it on.
        between.gameObject.SetActive(false);
    }

    private static void BuildPicker(Scene scene)
    {
        BuildingScene.Build(scene, PickerSetup);
        new GameObject("Idle Watch").AddComponent<InactionPlayer>();

        var (canvas, _) = MenuUI.Screen("Starting Moves Canvas", 60, withEvents: false);
        var t = canvas.transform;
        // Heading, hint and cards all hang under this one object, so the picker can hide the lot
        // through its screen reference.
        var screen = MenuUI.Stretch("Picker", t).gameObject;
        screen.AddComponent<Image>().color = new Color(0.05f, 0.06f, 0.09f, 0.85f);
        MenuUI.Label("Heading", screen.transform, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(1600f, 110f), "PICK YOUR STARTING MOVES", 80,
            MenuUI.Accent);
        MenuUI.Label("Hint", screen.transform, new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(1600f, 60f), "Up to three picks; the shop unlocks more", 40,
            MenuUI.Paper);
        var row = MenuUI.Rect("Cards", screen.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(1700f, 440f));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 40f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        // The layout only places the cards and leaves their size alone, so they keep the 320 by
        // 420 set in BuildStartCard. Four take 4 * 320 + 3 * 40 = 1400 of the row's 1700; five
        // would need 1760 and spill over.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;

        var pick = new GameObject("Starting Moves").AddComponent<SelectSkill>();
        pick.startingMoves = MoveShopList.Load().Moves();
        pick.startingArchitype = OfficeArchitype.Find(BuildingScene.DefaultArchetype);
        pick.Prefab = Resources.Load<GameObject>(StartCardTemplate);
        pick.Conteyner = row.gameObject;
        pick.Start_LVL = true; // the cards replace the random deal
        // the picks own the keys: no pause under them, no hero moving behind them
        screen.AddComponent<ModalScreen>();
        var picker = pick.gameObject.AddComponent<StartingMovePicker>();
        picker.selectSkill = pick;
        picker.screen = screen;
    }

    /// <summary>
    /// Keeps the order of the names but leaves out those that fail to load, so the list may be
    /// shorter than the input, or empty. Don't match its indices to the names.
    /// </summary>
    private static List<CharacterMovement> EnemyTemplatesOf(string[] kinds)
    {
        var list = new List<CharacterMovement>();
        foreach (var kind in kinds)
            if (Resources.Load<CharacterMovement>(EnemyTemplates.PathOf(kind)) is { } template) list.Add(template);
        return list;
    }

    private static GameObject BuildStartCard()
    {
        var go = new GameObject("Start Card");
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(320f, 420f);
        var face = go.AddComponent<Image>();
        // The button's state colours multiply the image's own colour, so it has to be white for
        // them to show as given.
        face.color = Color.white;
        var button = go.AddComponent<Button>();
        // The colour block is a struct: this is a copy, and the edits count only once it is
        // assigned back below.
        var colours = button.colors;
        colours.normalColor = MenuUI.Card;
        colours.highlightedColor = new Color(0.32f, 0.42f, 0.65f, 1f);
        colours.selectedColor = new Color(0.85f, 0.55f, 0.12f, 1f);
        colours.pressedColor = MenuUI.Accent;
        button.colors = colours;
        button.targetGraphic = face;
        MenuUI.Label("Tag", rt, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(300f, 50f), "START MOVE", 30, MenuUI.Accent);
        var icon = MenuUI.Panel("Icon", rt, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(200f, 200f), new Color(0.6f, 0.66f, 0.8f, 1f));
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        var name = MenuUI.Label("Name", rt, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(300f, 100f), "", 40, MenuUI.Paper);
        var card = go.AddComponent<UpgradeCard>();
        card.upgradeCardTypes = UpgradeCard.UpgradeCardTypes.Move;
        card.iconPlaceHolder = icon;
        card.cardName = name;
        go.AddComponent<StartCardButton>();
        return go;
    }
}
