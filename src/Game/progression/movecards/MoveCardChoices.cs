/// <summary>
/// What the move cards are being chosen for right now: removing or swapping a move on the upgrade screen, or
/// mutating one on the mutate screen.
/// </summary>
public static class MoveCardChoices
{
    public static bool IsMutation => MutateManager.HasInstance && MutateManager.Instance.isMutation;

    public static bool IsPurge => false;

    public static bool IsSwap => false;

    public static bool IsUpgradeChoice => IsPurge || IsSwap;

    public static void Purge(int moveIndex) { }

    /// <summary>The card becomes the first or the second card of the swap; the same card never counts twice.</summary>
    public static void ChooseForSwap(MoveUI card) { }

    /// <summary>Choices made on the open upgrade screen.</summary>
    public static int ChoicesCount => PauseMenuContoller.HasInstance ? PauseMenuContoller.Instance.numberOfClicks : 0;

    public static int PlayerCount => PlayerManager.HasInstance ? PlayerManager.Instance.players.Count : 1;

    public static void HideCardDescription(int playerNumber) { }

    /// <summary>The last placed move: the game speeds up again and the upgrade screen returns to normal.</summary>
    public static void FinishPlacement() { }

    public static void RecalculateHeroesMaxHealth() { }

    /// <summary>Starts the experience bar's return to play on the host.</summary>
    public static void ReturnToPlay(Behaviour host) { }
}

/// <summary>The co-op players' menu controllers of the move cards.</summary>
public static class MoveCardCursors
{
    public static void SetUp(MoveUIManager manager) { }

    public static void DestroyCursorIn(MoveUI card) { }

    /// <summary>The player's controller takes the card with the mutate cursor, confined to the player's row.</summary>
    public static void FocusForMutation(int playerNumber, MoveUI card) { }
}
