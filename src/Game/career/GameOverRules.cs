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
