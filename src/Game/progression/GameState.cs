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
