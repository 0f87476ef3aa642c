using Engine.UI;

/// <summary>
/// Where a screen puts the focus when two players share the menus: each player's menu cursor goes on the element,
/// and the shared selection is left alone.
/// </summary>
public static class PlayerCursors
{
    /// <summary>With more than one player, focuses both players' cursors on the element and answers true.</summary>
    public static bool TryFocusBothPlayers(GameObject? target)
    {
        if (!PlayerManager.HasInstance || PlayerManager.Instance.totalPlayers <= 1) return false;
        if (target != null) ModalScreen.FocusCursors(target, null);
        return true;
    }
}
