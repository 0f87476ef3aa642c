using Engine.UI;

/// <summary>
/// Where a screen puts the focus when two players share the menus: each player's menu controller gets a cursor
/// (made from the pause menu's cursor template) on the element, and the shared selection is left alone.
/// </summary>
public static class PlayerCursors
{
    /// <summary>With more than one player, focuses both players' cursors on the element and answers true.</summary>
    public static bool TryFocusBothPlayers(GameObject? target)
    {
        if (!PlayerManager.HasInstance || PlayerManager.Instance.totalPlayers <= 1) return false;
        var selectable = target != null ? target.GetComponent<Selectable>() : null;
        var cursor = PauseMenu.HasInstance ? PauseMenu.Instance.pausePlayerCursorPrefab : null;
        if (cursor == null || !MoveUIManager.HasInstance) return true;
        foreach (var controller in MoveUIManager.Instance.individualPlayerUIControllers)
            if (controller != null) controller.SetFocus(cursor, selectable, null);
        return true;
    }
}
