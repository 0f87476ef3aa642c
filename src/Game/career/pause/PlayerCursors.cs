/// <summary>
/// Where a screen puts the focus when two players share the menus: player 2's menu controller gets a cursor
/// (made from the pause menu's cursor template) on the element, and the shared selection is left alone.
/// </summary>
public static partial class PlayerCursors
{
    /// <summary>With more than one player, focuses player 2's cursor on the element and answers true.</summary>
    public static bool TryFocusSecondPlayer(GameObject? target)
    {
        if (!PlayerManager.HasInstance || PlayerManager.Instance.totalPlayers <= 1) return false;
        bool done = false;
        FocusSecondPlayer(target, ref done);
        return done;
    }

    static partial void FocusSecondPlayer(GameObject? target, ref bool done);
}
