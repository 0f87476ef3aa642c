using Engine.UI;

/// <summary>
/// The fight room with the move cards on the HUD: the hero plays the "Conservative" archetype's moves plus a
/// move with ammo (half full) and a temporary move, and its row of cards follows the fight. The player manager
/// sets the heroes up from the run state, as in a building.
/// </summary>
public static class MoveCardsRoom
{
    public const string SceneName = "MoveCardsRoom";
    /// <summary>The same room with the mutate screen open over the raised row.</summary>
    public const string MutateSceneName = "MutateRoom";
    /// <summary>Two heroes, two rows: the second plays the "Weeb" archetype.</summary>
    public const string CoopSceneName = "MoveCardsRoomCoop";
    public const string Archetype = "Conservative";
    public const string SecondArchetype = "Weeb";

    [RegistersContent]
    public static void Register()
    {
        SceneManager.Register(SceneName, -1, scene => Build(scene, false, 1));
        SceneManager.Register(MutateSceneName, -1, scene => Build(scene, true, 1));
        SceneManager.Register(CoopSceneName, -1, scene => Build(scene, false, 2));
        SceneManager.Register(BuildingSceneName, -1, BuildBuilding);
    }

    /// <summary>The first building, entered as a "Beef Cake" (as if picked on the archetype screen).</summary>
    public const string BuildingSceneName = "MoveCardsBuilding";

    static void BuildBuilding(Scene scene)
    {
        var state = new GameState();
        state.playerList[0].architype = OfficeArchitype.Find("Beef Cake");
        GameProgressManager.gameState = state;
        BuildingScene.Build(scene, BuildingScene.Scenes[0]);
    }

    static void Build(Scene scene, bool mutate, int players)
    {
        // the player manager adds the second hero for the run state's second player
        FightRoom.Build(scene, 1, new[] { FightRoom.EnemyX + 1f });
        var state = new GameState();
        state.playerList[0] = GameStatePlayerData.FromArchitype(OfficeArchitype.Find(Archetype));
        if (players > 1) state.playerList.Add(GameStatePlayerData.FromArchitype(OfficeArchitype.Find(SecondArchetype)));
        GameProgressManager.gameState = state;

        var managers = new GameObject("Run Managers");
        managers.AddComponent<MoveManager>();
        managers.AddComponent<MoveCardsRoomSetup>().openMutateScreen = mutate;
        MoveCardsHud.Build(players);
        if (mutate) MutateScreen.Build(1);
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
    }
}

/// <summary>
/// Gives player 1 a move with ammo (half full) and a temporary move on top of the archetype's, once the player
/// manager has handed out the lists and rows, and opens the mutate screen in the mutate room.
/// </summary>
public class MoveCardsRoomSetup : Behaviour
{
    public bool openMutateScreen;

    // the room's hero woke before the player manager existed: it joins the players here, before their set-up
    protected override void Awake()
    {
        if (!PlayerManager.HasInstance) return;
        foreach (var unit in FindObjectsOfType<Unit>())
            if (unit.PlayerInput && unit.Faction == FactionType.Hero) PlayerManager.Instance.RegisterPlayerUnit(unit);
    }

    protected override void Start()
    {
        if (!MoveManager.HasInstance || MoveManager.Instance.moveLists.Count == 0) return;
        var list = MoveManager.Instance.GetMoveList(0);
        var punch = Resources.Load<CharacterMovementState>(FightRoom.PunchMove);
        var kick = Resources.Load<CharacterMovementState>(FightRoom.KickMove);
        if (kick != null) list.moves.Add(new MoveObject(kick, 6) { currentAmmo = 3 });
        if (punch != null) list.AddMoveAtIndex(punch, list.MovesCount, isTemporary: true);
        if (openMutateScreen && punch != null && kick != null && list.MovesCount > 0)
        {
            // a private punch that turns into the kick, so the first card can mutate
            var mutable = Instantiate(punch);
            mutable.name = punch.name;
            mutable.combinedMove = kick;
            list.moves[0].characterMovementState = mutable;
        }
        if (MoveUIManager.HasInstance) MoveUIManager.Instance.ResetMoveListUI();
        if (openMutateScreen) Invoke(nameof(OpenMutateScreen), 1f);
    }

    private void OpenMutateScreen()
    {
        if (!MutateManager.HasInstance || !MoveUIManager.HasInstance) return;
        var mutate = MutateManager.Instance;
        if (!mutate.CanMutate(0)) return;
        MoveUIManager.Instance.MoveUp(460);
        mutate.SetMutateScreen(0);
        MoveUIManager.Instance.IsMoveSelectable();
    }
}
