/*
 * Runs the mutation step of the game from the test of who may mutate to the closing of the screen.
 * CanMutate looks for a combinable move, counts the player and sets isMutation, which
 * SetMutateScreen then reads, so the test has to come first. While the screen is open, ShowUI
 * redraws one player's panel for a given slot, and MutateMove applies the choice. MutateMove
 * compares the pause menu's click counter with numOfPlayerThatCanMutate to know when the last
 * choice is in. The per-player arrays are indexed by player number and hold what
 * MutateScreen.Build put there.
 */
using Engine.UI;

/// <summary>
/// The mutate screen: each player who can picks one move card of the raised row and turns that move into the
/// move it combines into. The screen shows what the selected move becomes; after the last player has chosen,
/// the game speeds up again and the screen closes.
/// </summary>
public class MutateManager : SingletonBehaviour<MutateManager>
{
    public GameObject? _mutationScreen;
    public Image?[] _mutationIcon = Array.Empty<Image?>();
    public Text?[] _mutationName = Array.Empty<Text?>();
    public Image?[] _moveIcon = Array.Empty<Image?>();
    public Text?[] _moveName = Array.Empty<Text?>();
    /// <summary>
    /// Holds the answer of the latest CanMutate call, not one answer per player; the last choice in
    /// MutateMove clears it.
    /// </summary>
    public bool isMutation;
    public Sprite? _noMove;
    public GameObject?[] _mutateDescription = Array.Empty<GameObject?>();
    public Text?[] _mutateDescriptionText = Array.Empty<Text?>();
    public Transform?[] _playerScreens = Array.Empty<Transform?>();
    public EventSystem? _eventSystem;
    /// <summary>
    /// Each successful CanMutate call adds one, even for the same player, so
    /// ResetNumMutatingPlayers has to run before a new round is counted.
    /// </summary>
    public int numOfPlayerThatCanMutate;

    protected override void Start()
    {
        _eventSystem = EventSystem.current;
    }

    /// <summary>
    /// Gives null for an index outside the array, so a player without a panel is skipped by the
    /// callers instead of raising an exception.
    /// </summary>
    private static T? At<T>(T?[] array, int index) where T : class =>
        index >= 0 && index < array.Length ? array[index] : null;

    private static MoveListObject? ListOf(int playerNumber) =>
        MoveManager.HasInstance && playerNumber >= 0 && playerNumber < MoveManager.Instance.moveLists.Count
            ? MoveManager.Instance.GetMoveList(playerNumber)
            : null;

    /// <summary>Mutation mode for a player who holds a move that combines into another; counts the player.</summary>
    public bool CanMutate(int playerNumber)
    {
        var list = ListOf(playerNumber);
        if (list != null)
        {
            foreach (var slot in list.moves)
            {
                // Empty slots and moves with nothing to combine into are passed over. The first
                // hit returns, so a player with three such moves still counts once.
                if (slot.characterMovementState == null || slot.characterMovementState.combinedMove == null) continue;
                isMutation = true;
                numOfPlayerThatCanMutate++;
                return true;
            }
        }
        isMutation = false;
        return false;
    }

    /// <summary>Opens the screen for the player while mutation mode is on; hides it otherwise.</summary>
    public void SetMutateScreen(int playerNumber)
    {
        if (!isMutation)
        {
            if (_mutationScreen) _mutationScreen!.SetActive(false);
            return;
        }
        if (_mutationScreen) _mutationScreen!.SetActive(true);
        ToggleUI(true, playerNumber);

        var ui = MoveUIManager.HasInstance ? MoveUIManager.Instance : null;
        MoveUI? first = null;
        if (ui != null && ui.moveUIListDictionary.TryGetValue(playerNumber, out var cards) && cards.Count > 0) first = cards[0];
        int players = PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers : 1;
        if (first != null)
        {
            // A lone player steers through the event system's selection; with two or more, each
            // has a cursor of their own that is put on the card.
            if (players < 2)
            {
                // The field is filled in Start and may be null, so the current event system stands
                // in for it.
                var events = _eventSystem != null ? _eventSystem : EventSystem.current;
                if (events != null)
                {
                    events.firstSelectedGameObject = first.gameObject;
                    events.SetSelectedGameObject(first.gameObject);
                }
            }
            else
            {
                MoveCardCursors.FocusForMutation(playerNumber, first);
            }
        }

        var list = ListOf(playerNumber);
        // Slot 0 is previewed because the first card has just received the focus; an empty list
        // gives null and shows _noMove.
        var combined = list != null && list.MovesCount > 0 ? list.moves[0].characterMovementState?.combinedMove : null;
        ShowPicture(At(_mutationIcon, playerNumber), combined != null ? combined.icon : _noMove, combined);
    }

    /// <summary>Shows a move's picture; without one, the frame around the picture shows the move's name.</summary>
    private static void ShowPicture(Image? image, Sprite? sprite, CharacterMovementState? move)
    {
        if (!image) return;
        image!.sprite = sprite;
        image.enabled = sprite != null;
        // The label is found by name beside the picture, under the same parent, so the frame must
        // keep a child called "Picture Name" as MutateScreen.Picture builds it.
        var frame = image.transform.parent;
        var name = frame != null ? frame.Find("Picture Name") : null;
        var label = name != null ? name.GetComponent<Text>() : null;
        // The text is cleared when there is a sprite or no move at all. A move with neither sprite
        // nor moveName falls back to its object name.
        if (label) label!.text = sprite != null || move == null ? "" : !string.IsNullOrEmpty(move.moveName) ? move.moveName : move.name;
    }

    /// <summary>Shows the selected slot's picture and what it turns into.</summary>
    public void ShowUI(int moveIndex, int playerNumber)
    {
        var list = ListOf(playerNumber);
        // An index outside the list gives a null slot, which takes the branch for a move that
        // combines into nothing.
        var slot = list != null && moveIndex >= 0 && moveIndex < list.MovesCount ? list.moves[moveIndex] : null;
        var combined = slot?.characterMovementState?.combinedMove;
        var icon = At(_mutationIcon, playerNumber);
        var description = At(_mutateDescription, playerNumber);
        if (combined != null)
        {
            ShowPicture(icon, combined.icon, combined);
            if (description) description!.SetActive(!string.IsNullOrEmpty(combined.moveDescription));
        }
        else
        {
            ShowPicture(icon, _noMove, null);
            var name = At(_mutationName, playerNumber);
            if (name) name!.text = "";
            if (description) description!.SetActive(false);
        }
        ShowPicture(At(_moveIcon, playerNumber), slot?.icon, slot?.characterMovementState);
    }

    /// <summary>Mutates the card's slot; after the last mutating player the game speeds up and the screen closes.</summary>
    public void MutateMove(int moveIndex, MoveUI moveUI, int playerNumber)
    {
        int choices = 1;
        // Incremented before it is read, so this choice is included. PassiveUI counts perk picks
        // on the same counter.
        if (PauseMenuContoller.HasInstance) choices = ++PauseMenuContoller.Instance.numberOfClicks;

        // The card's own list takes precedence; the player's list serves when the card is missing
        // or has none.
        var list = moveUI != null && moveUI.MoveList != null ? moveUI.MoveList : ListOf(playerNumber);
        if (list != null && moveIndex >= 0 && moveIndex < list.MovesCount)
        {
            var slot = list.moves[moveIndex];
            slot.Mutate();
            // The maximum is read after Mutate, so the refill uses whatever value the slot has by
            // then.
            slot.currentAmmo = slot.maxAmmo;
        }

        var ui = MoveUIManager.HasInstance ? MoveUIManager.Instance : null;
        if (moveUI) moveUI!.UpdateCanBePerformed();
        if (ui != null) ui.MoveDown(playerNumber);
        ToggleUI(false, playerNumber);
        if (ui != null) ui.ResetSinglePlayersMoveListUI(playerNumber);

        // With two mutating players the first choice gives 1 < 2 and stops here, leaving the
        // screen open for the other; the second gives 2 and goes on to close it.
        if (choices < numOfPlayerThatCanMutate) return;

        if (TimeManager.HasInstance) TimeManager.Instance.LerpTimeScaleTo(1f);
        MoveCardChoices.ReturnToPlay(this);
        if (ui != null) ui.ResetMoveListUI();
        if (_mutationScreen) _mutationScreen!.SetActive(false);
        isMutation = false;
    }

    public void ToggleUI(bool isOn, int playerNumber)
    {
        var screen = At(_playerScreens, playerNumber);
        if (screen) screen!.gameObject.SetActive(isOn);
    }

    public void ResetNumMutatingPlayers() => numOfPlayerThatCanMutate = 0;
}
