using Engine.UI;

/// <summary>
/// The fight room with the move cards on the HUD: the hero plays the "Conservative" archetype's moves plus a
/// move with ammo (half full) and a temporary move, and its row of cards follows the fight.
/// </summary>
public static class MoveCardsRoom
{
    public const string SceneName = "MoveCardsRoom";
    public const string Archetype = "Conservative";

    [RegistersContent]
    public static void Register()
    {
        SceneManager.Register(SceneName, -1, Build);
    }

    static void Build(Scene scene)
    {
        FightRoom.Build(scene, 1, new[] { FightRoom.EnemyX + 1f });
        var state = new GameState();
        state.playerList[0] = GameStatePlayerData.FromArchitype(OfficeArchitype.Find(Archetype));
        GameProgressManager.gameState = state;

        var managers = new GameObject("Run Managers");
        managers.AddComponent<MoveManager>();
        managers.AddComponent<MoveCardsRoomSetup>();
        MoveCardsHud.Build(1);
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
    }
}

/// <summary>Gives the room's hero its move list from the run state and fills its row of move cards.</summary>
public class MoveCardsRoomSetup : Behaviour
{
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
        if (unit.Movement) unit.Movement!.AssignMoveList(list);

        if (!MoveUIManager.HasInstance) return;
        MoveUIManager.Instance.AddMoveUIDictionary(0);
        MoveUIManager.Instance.AddMovesLists(moves.moveLists, 0);
    }
}
