using Engine.UI;

/// <summary>
/// The fight room with the progression's managers and the upgrade screen: "UpgradeScreenRoom" opens the move
/// cards at once, "PerkScreenRoom" the perk cards (promotion level 3), "LateUpgradeRoom" the late-game deal with its
/// special cards (level 1001), "CoopUpgradeRoom" the move cards for two players, "PlaceMovesRoom" the move cards with
/// placing by hand (left and right slide the won move along the row, submit places it). Arrows choose, Return picks; P gives another promotion, K 20 experience.
/// </summary>
public static class UpgradeScreenRoom
{
    public const string SceneName = "UpgradeScreenRoom";
    public const string PerkSceneName = "PerkScreenRoom";
    public const string LateSceneName = "LateUpgradeRoom";
    public const string CoopSceneName = "CoopUpgradeRoom";
    /// <summary>The move cards with placing by hand on (for this run of the game; the stored setting is left alone).</summary>
    public const string PlaceSceneName = "PlaceMovesRoom";

    [RegistersContent]
    public static void Register()
    {
        SceneManager.Register(SceneName, -1, scene => Build(scene, 0));
        SceneManager.Register(PerkSceneName, -1, scene => Build(scene, 3));
        SceneManager.Register(LateSceneName, -1, scene => Build(scene, 1001));
        SceneManager.Register(CoopSceneName, -1, scene => Build(scene, 0, players: 2));
        SceneManager.Register(PlaceSceneName, -1, scene =>
        {
            Build(scene, 0);
            GameObject.Find("Run Managers")!.GetComponent<UpgradeScreenRoomDirector>()!.placeMovesByHand = true;
        });
    }

    public static void Build(Scene scene, int promotionLevel, int players = 1)
    {
        FightRoom.Build(scene, players, new[] { FightRoom.EnemyX + 1.5f });
        var state = new GameState();
        state.playerList[0] = GameStatePlayerData.FromArchitype(OfficeArchitype.Find(MoveCardsRoom.Archetype));
        if (players > 1) state.playerList.Add(GameStatePlayerData.FromArchitype(OfficeArchitype.Find(MoveCardsRoom.Archetype)));
        GameProgressManager.gameState = state;

        var managers = new GameObject("Run Managers");
        managers.AddComponent<MoveManager>();
        managers.AddComponent<PlayerPromotion>();
        managers.AddComponent<MoveCardsRoomSetup>();
        MoveCardsHud.Build(players);
        PerkManagers.Add(managers, players);
        managers.AddComponent<UpgradeScreenRoomDirector>().promotionLevel = promotionLevel;
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
    }
}

/// <summary>Sets the promotion level, gives a promotion shortly after the start (none for a negative level), and more on keys.</summary>
public class UpgradeScreenRoomDirector : Behaviour
{
    public int promotionLevel;
    public float delay = 0.4f;
    public bool placeMovesByHand;

    protected override void Start()
    {
        if (placeMovesByHand) MoveSettings._canPlaceMoves = true;
        if (promotionLevel < 0) return;
        if (PlayerPromotion.HasInstance) PlayerPromotion.Instance.promotionLevel = promotionLevel;
        StartCoroutine(PromoteSoon());
    }

    private System.Collections.IEnumerator PromoteSoon()
    {
        yield return new WaitForSecondsRealtime(delay);
        Promote();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.P)) Promote();
        if (Input.GetKeyDown(KeyCode.K) && Experience.HasInstance) Experience.Instance.AddExperience(20);
    }

    private static void Promote()
    {
        if (Experience.HasInstance) Experience.Instance.ReceivePromotion(true);
    }
}

/// <summary>
/// The fight room won: "VictoryRoom" starts the victory sequence after a moment (the camera rises, the choices
/// appear; arrows choose, Return picks), "CustomVictoryRoom" shows a custom game's crawling victory message.
/// </summary>
public static class VictoryRoom
{
    public const string SceneName = "VictoryRoom";

    [RegistersContent]
    public static void Register() => SceneManager.Register(SceneName, -1, Build);

    static void Build(Scene scene)
    {
        UpgradeScreenRoom.Build(scene, -1);
        var managers = GameObject.Find("Run Managers")!;
        managers.AddComponent<VictoryRoomDirector>();
    }
}

/// <summary>Points the victory at the room's camera and starts it.</summary>
public class VictoryRoomDirector : Behaviour
{
    protected override void Start()
    {
        if (!VictoryScreen.HasInstance) return;
        var victory = VictoryScreen.Instance;
        if (Camera.main != null)
        {
            victory._cameraTransform = Camera.main.transform;
            // the room's camera follows the hero; the victory moves it instead
            var follow = Camera.main.GetComponent<FollowCharacterCamera>();
            if (follow != null) follow.enabled = false;
        }
        StartCoroutine(Begin(victory));
    }

    private System.Collections.IEnumerator Begin(VictoryScreen victory)
    {
        yield return new WaitForSecondsRealtime(0.5f);
        victory.StartVictory();
    }
}

/// <summary>
/// "BonusChestRoom": the fight room with a chest beside the hero (melee opens it, melee again takes the prize's
/// move) and a plain chest candidate further along.
/// </summary>
public static class BonusChestRoom
{
    public const string SceneName = "BonusChestRoom";

    [RegistersContent]
    public static void Register() => SceneManager.Register(SceneName, -1, Build);

    static void Build(Scene scene)
    {
        UpgradeScreenRoom.Build(scene, -1);
        var template = Resources.Load<GameObject>(BonusChestTemplate.Path)!;
        BonusChest.SetDrawCounter(0.95f);
        EngineObject.Instantiate(template, new Vector3(-2f, 0f, ProgressionFloorProps.ChestZ), Quaternion.identity).name = "Bonus Chest";
        EngineObject.Instantiate(template, new Vector3(2f, 0f, ProgressionFloorProps.ChestZ), Quaternion.identity).name = "Plain Box";
    }
}
