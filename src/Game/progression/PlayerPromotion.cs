/// <summary>The promotion record of a run.</summary>
public static class PlayerPromotion
{
    public static int bossesDefeated;
    public static int difficultyLevel;

    static PlayerPromotion()
    {
        EngineLoop.ResetState += () =>
        {
            bossesDefeated = 0;
            difficultyLevel = 0;
        };
    }
}
