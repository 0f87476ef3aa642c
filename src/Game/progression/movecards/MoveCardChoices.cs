using Engine.UI;

/// <summary>
/// What the move cards are being chosen for right now: removing or swapping a move on the upgrade screen, or
/// mutating one on the mutate screen; and the upgrade screen's side of a choice made on the cards.
/// </summary>
public static class MoveCardChoices
{
    public static bool IsMutation => MutateManager.HasInstance && MutateManager.Instance.isMutation;

    private static UpgradeScreenStates State =>
        UpgradeManager.HasInstance ? UpgradeManager.Instance.upgradeScreenStates : UpgradeScreenStates.Normal;

    public static bool IsPurge => State == UpgradeScreenStates.Purge;

    public static bool IsSwap => State == UpgradeScreenStates.Swap;

    /// <summary>An upgrade choice (remove or swap a move) is on.</summary>
    public static bool IsUpgradeChoice => State != UpgradeScreenStates.Normal;

    public static void Purge(int moveIndex, int playerNumber = 0)
    {
        if (UpgradeManager.HasInstance) UpgradeManager.Instance.PurgeMove(moveIndex, playerNumber);
    }

    /// <summary>The card becomes the first or the second card of the swap; the same card never counts twice.</summary>
    public static void ChooseForSwap(MoveUI card)
    {
        if (!UpgradeManager.HasInstance) return;
        var upgrades = UpgradeManager.Instance;
        var first = upgrades.swapMoves1 != null ? upgrades.swapMoves1.GetComponent<MoveUI>() : null;
        if (first == null) upgrades.swapMoves1 = card.gameObject;
        else if (first.MoveList != card.MoveList)
        {
            // a card of another player's row starts that player's own swap
            if (first.moveImage) first.moveImage!.material = null;
            upgrades.swapMoves1 = card.gameObject;
        }
        else if (first != card) upgrades.swapMoves2 = card.gameObject;
        if (card.moveImage && MoveUIManager.HasInstance) card.moveImage!.material = MoveUIManager.Instance.selectedMaterial;
        upgrades.SwapMoves();
    }

    /// <summary>Choices made on the open upgrade screen.</summary>
    public static int ChoicesCount => PauseMenuContoller.HasInstance ? PauseMenuContoller.Instance.numberOfClicks : 0;

    public static int PlayerCount => PlayerManager.HasInstance ? PlayerManager.Instance.players.Count : 1;

    public static void HideCardDescription(int playerNumber)
    {
        if (UpgradeManager.HasInstance) UpgradeManager.Instance.SwitchOffCardDescription(playerNumber);
    }

    /// <summary>The last placed move: the game speeds up again and the upgrade screen returns to normal.</summary>
    public static void FinishPlacement()
    {
        if (Experience.HasInstance) Experience.Instance.StartUnPauseUpgrade();
        if (UpgradeManager.HasInstance) UpgradeManager.Instance.upgradeScreenStates = UpgradeScreenStates.Normal;
    }

    public static void RecalculateHeroesMaxHealth()
    {
        if (PassiveManager.HasInstance) PassiveManager.Instance.CalculateHeroMaxHealth();
    }

    /// <summary>Starts the experience bar's return to play on the host.</summary>
    public static void ReturnToPlay(Behaviour host)
    {
        if (Experience.HasInstance) host.StartCoroutine(Experience.Instance.UnPauseUpgrade());
    }
}

/// <summary>The co-op players' menu controllers of the move cards.</summary>
public static class MoveCardCursors
{
    public const string SharedModuleName = "MultiInputModule";

    /// <summary>Stops the shared selection and makes one menu controller per player of the HUD.</summary>
    public static void SetUp(MoveUIManager manager)
    {
        var events = EventSystem.current;
        if (events != null)
            foreach (var module in events.GetComponents<BaseInputModule>())
                if (module.GetType().Name == SharedModuleName) EngineObject.Destroy(module);

        for (int p = 0; p < manager.numberOfPlayers; p++)
        {
            var go = new GameObject("_Player " + p + " UI Controller");
            var controller = go.AddComponent<IndividualPlayerUIController>();
            manager.individualPlayerUIControllers.Add(controller);
            controller.Setup(p);
        }
    }

    public static IndividualPlayerUIController? ControllerOf(int playerNumber)
    {
        if (!MoveUIManager.HasInstance) return null;
        var list = MoveUIManager.Instance.individualPlayerUIControllers;
        return playerNumber >= 0 && playerNumber < list.Count && list[playerNumber] ? list[playerNumber] : null;
    }

    /// <summary>Removes a player cursor sitting inside the card.</summary>
    public static void DestroyCursorIn(MoveUI card)
    {
        var cursor = card.GetComponentInChildren<PlayerCursor>(true);
        if (cursor != null) EngineObject.Destroy(cursor.gameObject);
    }

    /// <summary>The player's controller takes the card with the mutate cursor, confined to the player's row.</summary>
    public static void FocusForMutation(int playerNumber, MoveUI card)
    {
        var controller = ControllerOf(playerNumber);
        if (controller == null || !MoveUIManager.HasInstance) return;
        var ui = MoveUIManager.Instance;
        var template = ui.mutatePlayerCursorPrefab != null ? ui.mutatePlayerCursorPrefab.GetComponent<PlayerCursor>() : null;
        var row = playerNumber < ui.moveListParentTransform.Length ? ui.moveListParentTransform[playerNumber] : null;
        var selectable = card._selectable != null ? card._selectable : card.GetComponent<Selectable>();
        if (template != null) controller.SetFocus(template, selectable, row);
        else controller.SetFocus(selectable, row);
    }
}
