using Engine.UI;

/// <summary>
/// Where a screen puts the focus when two players share the menus: player 2's menu controller gets a cursor
/// (made from the pause menu's cursor template) on the element, and the shared selection is left alone.
/// </summary>
public static class PlayerCursors
{
    /// <summary>With more than one player, focuses player 2's cursor on the element and answers true.</summary>
    public static bool TryFocusSecondPlayer(GameObject? target)
    {
        if (!PlayerManager.HasInstance || PlayerManager.Instance.totalPlayers <= 1) return false;
        var controller = SecondPlayersController();
        var selectable = target != null ? target.GetComponent<Selectable>() : null;
        var cursor = PauseMenu.HasInstance ? PauseMenu.Instance.pausePlayerCursorPrefab : null;
        if (controller != null && cursor != null) controller.SetFocus(cursor, selectable, null);
        return true;
    }

    private static IndividualPlayerUIController? SecondPlayersController()
    {
        if (!MoveUIManager.HasInstance) return null;
        var controllers = MoveUIManager.Instance.individualPlayerUIControllers;
        return controllers.Count > 1 ? controllers[1] as IndividualPlayerUIController : null;
    }
}
