using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The HUD's rows of move cards, one row per player and one card per slot of the player's move list. It builds
/// and rebuilds the rows, and raises them (bigger, selectable) while an upgrade choice or a placement is made.
/// Whoever changes a move list rebuilds the cards afterwards (all rows or one).
/// </summary>
public class MoveUIManager : SingletonBehaviour<MoveUIManager>
{
    public int numberOfPlayers = 1;
    /// <summary>Each player's row; each carries a grid layout that places its cards.</summary>
    public Transform[] moveListParentTransform = Array.Empty<Transform>();
    public GameObject? _moveSetCardPrefab;
    public Material? selectedMaterial;
    public EffectSoundBank? _moveUpSound;
    public GameObject? upgradePlayerCursorPrefab;
    public GameObject? mutatePlayerCursorPrefab;

    public Dictionary<int, List<MoveUI>> moveUIListDictionary = new();
    public List<IndividualPlayerUIController> individualPlayerUIControllers = new();
    public List<MoveListObject> _moveLists = new();

    public const float RowMoveTime = 0.25f;

    protected override void Start()
    {
        SetUpCursors();
    }

    /// <summary>Makes one menu controller per player in co-op, so each can pick cards with its own cursor.</summary>
    public void SetUpCursors()
    {
        if (numberOfPlayers < 2) return;
        MoveCardCursors.SetUp(this);
    }

    public void AddMoveUIDictionary(int playerInt)
    {
        if (!moveUIListDictionary.ContainsKey(playerInt)) moveUIListDictionary[playerInt] = new List<MoveUI>();
    }

    public void AddMovesLists(List<MoveListObject> moveLists, int playerInt)
    {
        Debug.Log("Add move lists " + moveLists.Count);
        _moveLists = moveLists;
        AddMoveUIDictionary(playerInt);
        if (playerInt < 0 || playerInt >= moveLists.Count) return;
        var list = moveLists[playerInt];
        for (int i = 0; i < list.MovesCount; i++) AddMoveToMoveListUI(list, i, playerInt);
    }

    /// <summary>Makes the card of slot <paramref name="index"/> at the end of the player's row.</summary>
    public void AddMoveToMoveListUI(MoveListObject moveList, int index, int playerIndex)
    {
        if (_moveSetCardPrefab == null || playerIndex < 0 || playerIndex >= moveListParentTransform.Length) return;
        var row = moveListParentTransform[playerIndex];
        var card = Instantiate(_moveSetCardPrefab, transform.position, transform.rotation);
        card.transform.SetParent(row, false);
        card.transform.localScale = new Vector3(1f, 1f, 0f);
        card.transform.PunchScale(new Vector3(1.25f, 1.25f, 0f), 0.15f * Time.timeScale, 10, 1f);
        var ui = card.GetComponent<MoveUI>();
        if (ui == null) return;
        var slot = index >= 0 && index < moveList.MovesCount ? moveList.moves[index] : null;
        ui.SetPicture(CardPictures.For(slot?.characterMovementState));
        ui.SetMoveName(slot?.characterMovementState);
        ui._moveList = moveList;
        ui.playerNumber = playerIndex;
        ui.moveIndex = index;
        AddMoveUIDictionary(playerIndex);
        moveUIListDictionary[playerIndex].Add(ui);
    }

    private void DestroyRow(int playerNumber)
    {
        if (!moveUIListDictionary.TryGetValue(playerNumber, out var cards)) return;
        foreach (var card in cards)
        {
            if (!card) continue;
            // out of the row's layout at once; the object itself goes at the end of the frame
            card.gameObject.SetActive(false);
            Destroy(card.gameObject);
        }
        cards.Clear();
    }

    /// <summary>Remakes every row from the move lists and lowers each to its play position.</summary>
    public void ResetMoveListUI()
    {
        foreach (var p in moveUIListDictionary.Keys.ToList()) DestroyRow(p);
        for (int p = 0; p < numberOfPlayers; p++)
        {
            if (p < _moveLists.Count)
            {
                var list = _moveLists[p];
                for (int i = 0; i < list.MovesCount; i++) AddMoveToMoveListUI(list, i, p);
            }
            MoveDown(p);
        }
    }

    /// <summary>Remakes one row's cards, leaving the row where it is.</summary>
    public void ResetSinglePlayersMoveListUI(int playerNumber)
    {
        DestroyRow(playerNumber);
        if (playerNumber < 0 || playerNumber >= _moveLists.Count) return;
        var list = _moveLists[playerNumber];
        for (int i = 0; i < list.MovesCount; i++) AddMoveToMoveListUI(list, i, playerNumber);
    }

    private GridLayoutGroup? Grid(int playerNumber) =>
        playerNumber >= 0 && playerNumber < moveListParentTransform.Length && moveListParentTransform[playerNumber]
            ? moveListParentTransform[playerNumber].GetComponent<GridLayoutGroup>()
            : null;

    /// <summary>The cards' cell size in play, and how much larger the row is drawn then.</summary>
    public const float PlayCell = 50f, PlayScale = 1.6f;

    private void SizeRow(int playerNumber, float y, float cell, float? spacing)
    {
        if (playerNumber < 0 || playerNumber >= moveListParentTransform.Length || !moveListParentTransform[playerNumber]) return;
        var row = moveListParentTransform[playerNumber];
        // in play the row's 50-unit cards are drawn larger, so the move names on them read at a glance; the
        // upgrade screen's rows keep their own sizes
        if (row.parent != null) row.parent.localScale = cell <= PlayCell ? new Vector3(PlayScale, PlayScale, 1f) : Vector3.one;
        row.KillTweens();
        row.LocalMoveYTo(y, RowMoveTime * Time.timeScale).ReturnWhenDone();
        var grid = Grid(playerNumber);
        if (grid)
        {
            grid!.cellSize = new Vector2(cell, cell);
            if (spacing.HasValue) grid.spacing = new Vector2(spacing.Value, spacing.Value);
        }
        if (moveUIListDictionary.TryGetValue(playerNumber, out var cards))
            foreach (var card in cards)
                if (card) card.SetPictureSize(cell);
    }

    /// <summary>Raises every row for an upgrade choice: bigger cards, hidden ammo bars, the first card selected to remove or swap.</summary>
    public void MoveUp(int yPos)
    {
        _moveUpSound.PlayAt(transform);
        bool choosing = MoveCardChoices.IsUpgradeChoice;
        for (int p = 0; p < moveListParentTransform.Length; p++)
            SizeRow(p, yPos, choosing ? 150f : 100f, choosing ? 30f : 20f);
        foreach (var (_, cards) in moveUIListDictionary)
        {
            foreach (var card in cards)
            {
                if (!card) continue;
                card.transform.localScale = new Vector3(1f, 1f, 0f);
                if (card.moveImage) card.moveImage!.material = null;
                card.HideAmmoBar(true);
            }
            if (choosing && cards.Count > 0 && cards[0] && EventSystem.current != null)
                EventSystem.current.SetSelectedGameObject(cards[0].gameObject);
        }
    }

    /// <summary>Raises one row for the placement card, the placement card sized like the row's cards.</summary>
    public void MoveUpForPlacement(float yPos, int playerInt, MoveUIPlacement moveUIPlacement)
    {
        _moveUpSound.PlayAt(transform);
        SizeRow(playerInt, yPos, 100f, 20f);
        if (moveUIPlacement && moveUIPlacement._icon) moveUIPlacement._icon!.rectTransform.sizeDelta = new Vector2(100f, 100f);
        if (!moveUIListDictionary.TryGetValue(playerInt, out var cards)) return;
        foreach (var card in cards)
        {
            if (!card) continue;
            card.transform.localScale = new Vector3(1f, 1f, 0f);
            if (card.moveImage) card.moveImage!.material = null;
            card.HideAmmoBar(true);
        }
    }

    /// <summary>Lowers one row to its play position with small cards and their ammo bars.</summary>
    public void MoveDown(int playerNumber)
    {
        SizeRow(playerNumber, 0f, PlayCell, null);
        if (moveUIListDictionary.TryGetValue(playerNumber, out var cards))
            foreach (var card in cards)
                if (card) card.HideAmmoBar(false);
    }

    public void RemoveX()
    {
        foreach (var (_, cards) in moveUIListDictionary)
            foreach (var card in cards)
                if (card) card.ShowCross(false);
    }

    public void IsMoveSelectable()
    {
        foreach (var (_, cards) in moveUIListDictionary)
            foreach (var card in cards)
                if (card) card.SetSelectableMove();
    }

    public void SwitchOffMoves()
    {
        foreach (var (_, cards) in moveUIListDictionary)
            foreach (var card in cards)
                if (card) card.SwitchOff();
    }

    public void HidePlayerMoveUI(int playerIndex) => SetRowShown(playerIndex, false);

    public void ShowPlayerMoveUI(int playerIndex) => SetRowShown(playerIndex, true);

    private void SetRowShown(int playerIndex, bool shown)
    {
        if (playerIndex >= 0 && playerIndex < moveListParentTransform.Length && moveListParentTransform[playerIndex])
            moveListParentTransform[playerIndex].gameObject.SetActive(shown);
    }

    /// <summary>Whether the player's row is shown (its cards can be chosen only then).</summary>
    public bool IsRowShown(int playerIndex) =>
        playerIndex >= 0 && playerIndex < moveListParentTransform.Length && moveListParentTransform[playerIndex]
        && moveListParentTransform[playerIndex].gameObject.activeInHierarchy;

}
