/// <summary>What the end-of-run screens ask of the rest of the game: unlocks, the custom game, the move cards,
/// adverts and the promotion record.</summary>
public static class GameOverRules
{
    public static void ResetPromotion()
    {
        if (PlayerPromotion.HasInstance) PlayerPromotion.Instance.ResetPromotion();
        else PlayerPromotion.bossesDefeated = 0;
    }

    public static bool SomethingNewIsUnlocked() => UnlockManager.HasInstance && UnlockManager.Instance.CheckIfSomethingNewIsUnlocked();

    public static bool IsCustomGame() => CustomGameManager.HasInstance;

    /// <summary>Co-op: player 2's cursor goes onto the chosen button.</summary>
    public static void FocusSecondPlayer(Engine.UI.Selectable? button)
    {
        if (!MoveUIManager.HasInstance) return;
        var controllers = MoveUIManager.Instance.individualPlayerUIControllers;
        if (controllers.Count < 2 || controllers[1] == null) return;
        var template = PauseMenu.HasInstance ? PauseMenu.Instance.pausePlayerCursorPrefab : null;
        if (template != null) controllers[1].SetFocus(template, button, null);
        else controllers[1].SetFocus(button, null);
    }

    public static void ShowRewardedAd() => Rewarded.ShowRewardedAd();

    public static void ShowInterstitial() => Interstitial.ShowInter();

    public static void SwitchOffMoves()
    {
        if (MoveUIManager.HasInstance) MoveUIManager.Instance.SwitchOffMoves();
    }

    public static void MovesSelectable()
    {
        if (MoveUIManager.HasInstance) MoveUIManager.Instance.IsMoveSelectable();
    }
}
