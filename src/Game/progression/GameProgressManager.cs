/// <summary>One player's part of the run state.</summary>
[Serializable]
public class GameStatePlayerData
{
    public int comboCount;
    public float heroHealth = -1f;
}

/// <summary>The run state carried between scenes.</summary>
[Serializable]
public class GameState
{
    public List<GameStatePlayerData> playerList = new();
}

/// <summary>Holds the run state across scene loads.</summary>
public static class GameProgressManager
{
    private static GameState? _gameState;

    static GameProgressManager()
    {
        EngineLoop.ResetState += () => _gameState = null;
    }

    public static bool HasGameState => _gameState != null;

    public static GameState gameState
    {
        get => _gameState ??= new GameState();
        set => _gameState = value;
    }

    /// <summary>The run-state entry of a player, or none.</summary>
    public static GameStatePlayerData? GetPlayerData(int playerNumber)
    {
        if (_gameState == null || playerNumber < 0 || playerNumber >= _gameState.playerList.Count) return null;
        return _gameState.playerList[playerNumber];
    }
}

/// <summary>The experience bar and its promotion doors.</summary>
public class Experience : SingletonBehaviour<Experience>
{
    // ---- (combat) the bar's points
    public int xpPoints;
    public int maxXPPoints = 100;
    /// <summary>While above 0, each positive experience gain is doubled and the count falls by one.</summary>
    public int numberOfDoubleXPDeaths;
    public bool experienceGainEnabled = true;

    /// <summary>Adds points (a positive gain doubled while double-experience deaths remain), capped at the maximum.</summary>
    public void AddExperience(int points)
    {
        if (!experienceGainEnabled) return;
        if (points > 0 && numberOfDoubleXPDeaths > 0)
        {
            points *= 2;
            numberOfDoubleXPDeaths--;
        }
        xpPoints = Math.Clamp(xpPoints + points, 0, maxXPPoints);
    }

    public List<GameObject> activePromotionDoors = new();

    public bool AnyPromotionDoorsActive
    {
        get
        {
            foreach (var d in activePromotionDoors)
                if (d && d.activeSelf) return true;
            return false;
        }
    }

    public void CloseActivePromotionDoors()
    {
        foreach (var d in activePromotionDoors)
            if (d) d.SetActive(false);
    }
}

/// <summary>Opens and closes the promotion upgrade screen.</summary>
public class PauseMenuContoller : SingletonBehaviour<PauseMenuContoller>
{
    public bool isMenuOpen;
}
