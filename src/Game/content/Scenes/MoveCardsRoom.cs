using Engine.UI;

/// <summary>
/// The fight room with the move cards on the HUD: the hero plays the "Conservative" archetype's moves plus a
/// move with ammo (half full) and a temporary move, and its row of cards follows the fight.
/// </summary>
public static class MoveCardsRoom
{
    public const string SceneName = "MoveCardsRoom";
    /// <summary>The same room with the mutate screen open over the raised row.</summary>
    public const string MutateSceneName = "MutateRoom";
    public const string Archetype = "Conservative";

    [RegistersContent]
    public static void Register()
    {
        SceneManager.Register(SceneName, -1, scene => Build(scene, false));
        SceneManager.Register(MutateSceneName, -1, scene => Build(scene, true));
    }

    static void Build(Scene scene, bool mutate)
    {
        FightRoom.Build(scene, 1, new[] { FightRoom.EnemyX + 1f });
        var state = new GameState();
        state.playerList[0] = GameStatePlayerData.FromArchitype(OfficeArchitype.Find(Archetype));
        GameProgressManager.gameState = state;

        var managers = new GameObject("Run Managers");
        managers.AddComponent<MoveManager>();
        managers.AddComponent<MoveCardsRoomSetup>().openMutateScreen = mutate;
        MoveCardsHud.Build(1);
        if (mutate) MutateScreen.Build(1);
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
    }
}

/// <summary>Gives the room's hero its move list from the run state and fills its row of move cards.</summary>
public class MoveCardsRoomSetup : Behaviour
{
    public bool openMutateScreen;

    protected override void Start()
    {
        var hero = GameObject.Find("Hero");
        var unit = hero != null ? hero.GetComponent<Unit>() : null;
        if (unit == null || !MoveManager.HasInstance) return;
        var moves = MoveManager.Instance;
        var list = moves.GetMoveListAndAssignHero(unit, 0);
        var punch = Resources.Load<CharacterMovementState>(FightRoom.PunchMove);
        var jab = Resources.Load<CharacterMovementState>(FightRoom.KickMove);
        if (jab != null) list.moves.Add(new MoveObject(jab, 6) { currentAmmo = 3 });
        if (punch != null) list.AddMoveAtIndex(punch, list.MovesCount, isTemporary: true);
        if (openMutateScreen && punch != null && jab != null)
        {
            // a private punch that turns into the kick, so the first card can mutate
            var mutable = Instantiate(punch);
            mutable.name = punch.name;
            mutable.combinedMove = jab;
            list.moves[0].characterMovementState = mutable;
        }
        if (unit.Movement) unit.Movement!.AssignMoveList(list);

        if (!MoveUIManager.HasInstance) return;
        MoveUIManager.Instance.AddMoveUIDictionary(0);
        MoveUIManager.Instance.AddMovesLists(moves.moveLists, 0);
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
