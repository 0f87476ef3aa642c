using Engine.UI;

/// <summary>
/// The start of a mobile run: three moves drawn at random from the unlocked shop moves go into every player's move
/// list (repeats possible), once. <see cref="Selec"/> offers a start card per unlocked move instead (the
/// starting-move picker). Once player 1 holds three moves outside the picker scene, the picker hides itself and
/// closes the pause screen it was shown over.
/// </summary>
public class SelectSkill : SingletonBehaviour<SelectSkill>
{
    public const int DealtMoves = 3;

    public List<CharacterMovementState> startingMoves = new();
    public OfficeArchitype? startingArchitype;
    public GameObject? Prefab;
    public GameObject? Conteyner;
    public MoveManager? manager;
    public PauseMenu? pauseMenu;
    public bool Start_LVL;

    protected override void Start() => StartCoroutine(WhenListsExist(Ramdom_Moves));

    /// <summary>Runs <paramref name="deal"/> once the player manager has handed the heroes their move lists (at most a second of real time later).</summary>
    public static System.Collections.IEnumerator WhenListsExist(Action deal)
    {
        float waited = 0f;
        while (MoveManager.HasInstance && MoveManager.Instance.moveLists.Count == 0 && PlayerManager.HasInstance && waited < 1f)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        deal();
    }

    public void Ramdom_Moves()
    {
        if (Start_LVL) return;
        DealStartingMoves(startingArchitype, startingMoves, new List<CharacterMovementState>());
        Start_LVL = true;
    }

    /// <summary>
    /// Empties the archetype's starting moves (in memory), fills <paramref name="pool"/> with the unlocked shop
    /// moves in list order and gives every player three draws from it. An empty pool deals nothing.
    /// </summary>
    public static void DealStartingMoves(OfficeArchitype? architype, List<CharacterMovementState> shopMoves, List<CharacterMovementState> pool)
    {
        if (architype != null) architype.startingMoves.Clear();
        foreach (var move in shopMoves)
            if (move != null && !move._Lock) pool.Add(move);
        if (pool.Count == 0)
        {
            Debug.LogWarning("No unlocked shop move to start with");
            return;
        }
        for (int i = 0; i < DealtMoves; i++)
        {
            var move = pool[Random.Range(0, pool.Count)];
            if (MoveManager.HasInstance) MoveManager.Instance.AddMoveToBothLists(move);
        }
        if (MoveUIManager.HasInstance) MoveUIManager.Instance.ResetMoveListUI();
    }

    /// <summary>Offers one start card per unlocked shop move (the starting-move picker).</summary>
    public void Selec()
    {
        if (startingArchitype != null) startingArchitype.startingMoves.Clear();
        for (int i = 0; i < startingMoves.Count; i++)
        {
            var move = startingMoves[i];
            Debug.Log(i);
            if (move == null || move._Lock || Prefab == null || Conteyner == null) continue;
            var card = Instantiate(Prefab, Conteyner.transform);
            var upgrade = card.GetComponent<UpgradeCard>();
            if (upgrade == null) continue;
            upgrade.moveSet = move;
            upgrade.SetupStartSelect();
        }
    }

    protected override void Update()
    {
        var moves = manager != null ? manager : MoveManager.HasInstance ? MoveManager.Instance : null;
        if (moves == null || moves.moveLists.Count == 0 || moves.moveLists[0].MovesCount < DealtMoves) return;
        if (SceneManager.GetActiveScene().name == SceneNames.MultySceane) return;
        gameObject.SetActive(false);
        var pause = pauseMenu != null ? pauseMenu : PauseMenu.HasInstance ? PauseMenu.Instance : null;
        // only a picker shown over the pause screen closes it; a run that never paused keeps playing
        if (pause != null && pause.isPaused) pause.TogglePauseMenu();
    }
}
