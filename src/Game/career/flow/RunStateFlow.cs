/// <summary>
/// The front end's changes to the run state and the promotion record. The menus carry no run-state manager of
/// their own, so these work on the carried state directly when no manager is in the scene.
/// </summary>
public static class RunStateFlow
{
    /// <summary>A new run state: one player without an archetype.</summary>
    public static void ClearProgress()
    {
        if (GameProgressManager.HasInstance) GameProgressManager.Instance.ClearProgress();
        else GameProgressManager.gameState = new GameState();
    }

    public static void AddSecondPlayer(OfficeArchitype? architype)
    {
        if (GameProgressManager.HasInstance)
        {
            GameProgressManager.Instance.AddSecondPlayer(architype);
            return;
        }
        var state = GameProgressManager.gameState;
        if (state.playerList.Count >= 2)
        {
            Debug.LogWarning("There are already 2 players, no need to set up another");
            return;
        }
        state.playerList.Add(GameStatePlayerData.FromArchitype(architype));
    }

    public static void SaveArchitype(int playerIndex, OfficeArchitype? architype)
    {
        var state = GameProgressManager.gameState;
        if (playerIndex < 0 || playerIndex >= state.playerList.Count) return;
        state.playerList[playerIndex].architype = architype;
    }

    public static void ClearArchetypes()
    {
        if (!GameProgressManager.HasGameState) return;
        foreach (var record in GameProgressManager.gameState.playerList) record.architype = null;
    }

    public static int NumPlayers => GameProgressManager.HasGameState ? GameProgressManager.gameState.NumPlayers : 1;

    /// <summary>How many players of the run have chosen an archetype.</summary>
    public static int PlayersWithArchetype
    {
        get
        {
            if (!GameProgressManager.HasGameState) return 0;
            int n = 0;
            foreach (var record in GameProgressManager.gameState.playerList)
                if (record.architype != null) n++;
            return n;
        }
    }

    /// <summary>Whether the promotion record's career numbers in memory are this career's: read from the store by
    /// the front end, or by a building scene's promotion record.</summary>
    public static bool PromotionInMemory;

    static RunStateFlow()
    {
        EngineLoop.ResetState += () => PromotionInMemory = false;
    }

    /// <summary>
    /// The front end has no promotion record of its own: before it reads or writes the career numbers (bosses
    /// defeated, overall promotion level, friend's name, difficulty) they are read from the store once, so that a
    /// fresh start of the game never writes zeros over a career.
    /// </summary>
    public static void EnsurePromotionLoaded()
    {
        if (PromotionInMemory) return;
        PromotionInMemory = true;
        if (PlayerPromotion.HasInstance) return; // it loaded the store when it woke
        PlayerPromotion.bossesDefeated = PlayerPrefs.GetInt(PlayerPromotion.BossesDefeatedKey, 0);
        PlayerPromotion.overallPromotionLevel = PlayerPrefs.GetInt(PlayerPromotion.OverallPromoLevelKey, 0);
        PlayerPromotion.friendsName = PlayerPrefs.GetString(PlayerPromotion.FriendNameKey, "");
        PlayerPromotion.difficultyLevel = PlayerPrefs.GetInt(PlayerPromotion.DifficultyKey, 0);
    }

    /// <summary>Stores the promotion record (friend's name, difficulty and the career numbers) and saves the store.</summary>
    public static void SavePromotion()
    {
        if (PlayerPromotion.HasInstance)
        {
            PlayerPromotion.Instance.SavePlayerPromotion();
            return;
        }
        EnsurePromotionLoaded();
        PlayerPrefs.SetInt(PlayerPromotion.BossesDefeatedKey, PlayerPromotion.bossesDefeated);
        PlayerPrefs.SetInt(PlayerPromotion.OverallPromoLevelKey, PlayerPromotion.overallPromotionLevel);
        PlayerPrefs.SetString(PlayerPromotion.FriendNameKey, PlayerPromotion.friendsName);
        PlayerPrefs.SetInt(PlayerPromotion.DifficultyKey, PlayerPromotion.difficultyLevel);
        PlayerPrefs.Save();
    }
}
