using Engine.UI;

/// <summary>
/// The fight room with the progression's managers and the upgrade screen: "UpgradeScreenRoom" opens the move
/// cards at once, "PerkScreenRoom" the perk cards (promotion level 3), "LateUpgradeRoom" the late-game deal with its
/// special cards (level 1001). Arrows choose, Return picks; P gives another promotion, K 20 experience.
/// </summary>
public static class UpgradeScreenRoom
{
    public const string SceneName = "UpgradeScreenRoom";
    public const string PerkSceneName = "PerkScreenRoom";
    public const string LateSceneName = "LateUpgradeRoom";

    [RegistersContent]
    public static void Register()
    {
        SceneManager.Register(SceneName, -1, scene => Build(scene, 0));
        SceneManager.Register(PerkSceneName, -1, scene => Build(scene, 3));
        SceneManager.Register(LateSceneName, -1, scene => Build(scene, 1001));
    }

    public static void Build(Scene scene, int promotionLevel)
    {
        FightRoom.Build(scene, 1, new[] { FightRoom.EnemyX + 1.5f });
        var state = new GameState();
        state.playerList[0] = GameStatePlayerData.FromArchitype(OfficeArchitype.Find(MoveCardsRoom.Archetype));
        GameProgressManager.gameState = state;

        var managers = new GameObject("Run Managers");
        managers.AddComponent<MoveManager>();
        managers.AddComponent<PlayerPromotion>();
        managers.AddComponent<MoveCardsRoomSetup>();
        MoveCardsHud.Build(1);
        PerkManagers.Add(managers, 1);
        managers.AddComponent<UpgradeScreenRoomDirector>().promotionLevel = promotionLevel;
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
    }
}

/// <summary>Sets the promotion level, gives a promotion shortly after the start, and gives more on keys.</summary>
public class UpgradeScreenRoomDirector : Behaviour
{
    public int promotionLevel;
    public float delay = 0.4f;

    protected override void Start()
    {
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
