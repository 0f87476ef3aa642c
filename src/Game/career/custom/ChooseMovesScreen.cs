/*
 * Edits two lists of move names in a custom game, playerMoves and excludedMoves, through a row of
 * offered cards and a row of chosen ones. Setup rebuilds both rows from the data, taking the
 * offered moves from FindAllMoves. After that, HandleMoveCardClicked and ToggleMoveCardExclusion
 * change the data, call Save and adjust the affected cards in place. Moves are stored by name, so
 * renaming one breaks its link to games already saved.
 */
using Engine.UI;

/// <summary>
/// The editor's move page: every move some archetype starts with; up to 8 of them, in order and repeats allowed,
/// are every player's starting moves, and moves marked excluded (X or a right click) are never dealt by upgrades.
/// </summary>
public class ChooseMovesScreen : CustomGameScreen
{
    public const int MaxMoves = CustomGameData.MaxPlayerMoves;

    [SerializeField] private CustomGameMoveCard? _moveCardPrefab;
    [SerializeField] private Transform? _moveCardsContainer;
    [SerializeField] private Transform? _chosenMovesContainer;
    [SerializeField] private EffectSoundBank? _excludeMoveSound;
    /// <summary>
    /// Which of these two lists holds a card decides what a click or an exclusion does with it, so
    /// every card made must be entered in the right one.
    /// </summary>
    private readonly List<CustomGameMoveCard> _selectableMoveCards = new();
    private readonly List<CustomGameMoveCard> _chosenMoveCards = new();

    public CustomGameMoveCard? MoveCardPrefab { get => _moveCardPrefab; set => _moveCardPrefab = value; }
    public Transform? MoveCardsContainer { get => _moveCardsContainer; set => _moveCardsContainer = value; }
    public Transform? ChosenMovesContainer { get => _chosenMovesContainer; set => _chosenMovesContainer = value; }
    public EffectSoundBank? ExcludeMoveSound { get => _excludeMoveSound; set => _excludeMoveSound = value; }
    public IReadOnlyList<CustomGameMoveCard> SelectableMoveCards => _selectableMoveCards;
    public IReadOnlyList<CustomGameMoveCard> ChosenMoveCards => _chosenMoveCards;

    /// <summary>The archetypes whose starting moves are offered; the secret one only once its training is done.</summary>
    public static List<OfficeArchitype> OfferedArchetypes()
    {
        var list = new List<OfficeArchitype>();
        OfficeArchitype? secret = null;
        // the unlock manager's archetypes, locked or not (every archetype when the scene has none)
        IEnumerable<OfficeArchitype?> source = UnlockManager.HasInstance && UnlockManager.Instance._archetypes.Length > 0
            ? UnlockManager.Instance._archetypes
            : OfficeArchitype.AllOfficeArchitypes;
        foreach (var a in source)
        {
            if (a == null) continue;
            // The secret archetype is held back here and appended after the loop, so its moves
            // come last on the page wherever it stands in the source. A missing preference reads
            // as 0 and keeps it out.
            if (a.name == "Brumsk") secret = a;
            else list.Add(a);
        }
        if (secret != null && PlayerPrefs.GetInt("Brumsk_Training_Complete", 0) > 0) list.Add(secret);
        return list;
    }

    /// <summary>Every starting move of the offered archetypes, once each, with their chains when asked.</summary>
    public static List<CharacterMovementState> FindAllMoves(bool includeCombinedMoves)
    {
        var moves = new List<CharacterMovementState>();
        foreach (var a in OfferedArchetypes())
            foreach (var move in a.startingMoves)
            {
                // Archetypes can share a starting move; the first one to list it fixes its place
                // in the order.
                if (move == null || moves.Contains(move)) continue;
                moves.Add(move);
                if (!includeCombinedMoves) continue;
                // Follows the chain until it ends or meets a move already listed, which also stops
                // a chain that loops: with A leading to B and B back to A, the result is A, B.
                for (var next = move.combinedMove; next != null && !moves.Contains(next); next = next.combinedMove) moves.Add(next);
            }
        return moves;
    }

    public override void Setup(CustomGameData customGameData)
    {
        base.Setup(customGameData);
        // Cards of an earlier Setup are destroyed before the lists are cleared, so the page can be
        // set up again without doubling its rows.
        foreach (var card in _selectableMoveCards) if (card != null) Destroy(card.gameObject);
        foreach (var card in _chosenMoveCards) if (card != null) Destroy(card.gameObject);
        _selectableMoveCards.Clear();
        _chosenMoveCards.Clear();
        // Combined moves are left out, so the page offers only the moves archetypes start with.
        var all = FindAllMoves(false);
        foreach (var move in all)
        {
            var card = MakeCard(_moveCardsContainer, move);
            if (card == null) continue;
            card.ExcludedOverlay?.SetActive(customGameData.excludedMoves.Contains(move.name));
            _selectableMoveCards.Add(card);
        }
        foreach (var name in customGameData.playerMoves)
        {
            // A saved name is matched against the offered moves only. One that is not among them,
            // such as a move of the still locked secret archetype, gets a warning and no card.
            var move = all.Find(m => m.name == name);
            if (move == null)
            {
                Debug.LogWarning("Couldn't find move with name: " + name);
                continue;
            }
            var card = MakeCard(_chosenMovesContainer, move);
            if (card != null) _chosenMoveCards.Add(card);
        }
    }

    private CustomGameMoveCard? MakeCard(Transform? parent, CharacterMovementState move)
    {
        // Without a prefab or a container there is no card; callers check for null and keep it out
        // of their lists.
        if (_moveCardPrefab == null || parent == null) return null;
        var card = Instantiate(_moveCardPrefab, parent);
        card.gameObject.SetActive(true);
        card.transform.localPosition = Vector3.zero;
        card.transform.localRotation = Quaternion.identity;
        card.transform.localScale = Vector3.one;
        card.Setup(move);
        return card;
    }

    public override GameObject? FindFirstSelectedObject() =>
        _selectableMoveCards.Count > 0 ? _selectableMoveCards[0].gameObject : base.FindFirstSelectedObject();

    public bool IsChosenCard(CustomGameMoveCard card) => _chosenMoveCards.Contains(card);

    /// <summary>
    /// Handles cards of both rows: a card not found among the chosen ones adds its move, a chosen
    /// one is taken out.
    /// </summary>
    public void HandleMoveCardClicked(CustomGameMoveCard moveCard)
    {
        if (_customGameData == null || moveCard.Move == null) return;
        int chosenAt = _chosenMoveCards.IndexOf(moveCard);
        if (chosenAt < 0)
        {
            // The limit counts names in the data, not cards on screen; at MaxMoves a further click
            // changes nothing.
            if (_customGameData.playerMoves.Count >= MaxMoves) return;
            _customGameData.playerMoves.Add(moveCard.Move.name);
            Save();
            // The offered card stays where it is and a new card is made for the chosen row, which
            // is how the same move can be picked repeatedly.
            var card = MakeCard(_chosenMovesContainer, moveCard.Move);
            if (card != null) _chosenMoveCards.Add(card);
            return;
        }
        _customGameData.playerMoves.Remove(moveCard.Move.name);
        Save();
        _chosenMoveCards.RemoveAt(chosenAt);
        // Hidden at once, so the card is out of sight whenever the destruction takes effect.
        moveCard.gameObject.SetActive(false);
        Destroy(moveCard.gameObject);
        // Keeps the selection near the removed card. With three chosen cards, removing index 0
        // selects the card that moved into index 0; removing index 2 leaves two, so the last one,
        // index 1, is selected. An empty row falls back to the first offered card.
        GameObject? next = chosenAt < _chosenMoveCards.Count ? _chosenMoveCards[chosenAt].gameObject
            : _chosenMoveCards.Count > 0 ? _chosenMoveCards[^1].gameObject
            : _selectableMoveCards.Count > 0 ? _selectableMoveCards[0].gameObject : null;
        Select(next);
    }

    public void ToggleMoveCardExclusion(CustomGameMoveCard moveCard)
    {
        _excludeMoveSound.Play();
        if (_customGameData == null || moveCard.Move == null || !_selectableMoveCards.Contains(moveCard)) return;
        var name = moveCard.Move.name;
        // Remove reports whether the name was present, so this one call both tests for an
        // exclusion and lifts it; otherwise the name is added below.
        if (_customGameData.excludedMoves.Remove(name)) moveCard.ExcludedOverlay?.SetActive(false);
        else
        {
            moveCard.ExcludedOverlay?.SetActive(true);
            _customGameData.excludedMoves.Add(name);
        }
        Save();
    }

    protected override void Update()
    {
        base.Update();
        // X counts only while the page is interactable, and it acts on the card that holds the
        // event system's selection, not on the one under the pointer.
        if (!IsInteractable || !Input.GetKeyDown(KeyCode.X)) return;
        var selected = EventSystem.current != null ? EventSystem.current.currentSelectedGameObject : null;
        var card = selected != null ? selected.GetComponent<CustomGameMoveCard>() : null;
        if (card != null && (_selectableMoveCards.Contains(card) || _chosenMoveCards.Contains(card))) ToggleMoveCardExclusion(card);
    }
}
