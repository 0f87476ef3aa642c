/// <summary>What the end-of-run screens ask of the rest of the game: unlocks, the custom game, the move cards,
/// adverts and the promotion record.</summary>
public static class GameOverRules
{
    public static void ResetPromotion()
    {
        PlayerPromotion.bossesDefeated = 0;
    }

    public static bool SomethingNewIsUnlocked() => false;

    public static bool IsCustomGame() => false;

    /// <summary>Co-op: player 2's cursor goes onto the chosen button.</summary>
    public static void FocusSecondPlayer(Engine.UI.Selectable? button) { }

    public static void ShowRewardedAd() { }

    public static void ShowInterstitial() { }

    public static void SwitchOffMoves() { }

    public static void MovesSelectable() { }
}
