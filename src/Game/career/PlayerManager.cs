/// <summary>The owner of the hero units and of the player count.</summary>
public class PlayerManager : SingletonBehaviour<PlayerManager>
{
    public int totalPlayers = 1;
    public bool isGameModeScreen;

    // ---- the players' units (combat)

    /// <summary>The units of the players still in play.</summary>
    public List<Unit> players = new();

    /// <summary>The player number of the last player who died, or -1.</summary>
    public int deadPlayerNumber = -1;

    public void RegisterPlayerUnit(Unit unit)
    {
        if (!players.Contains(unit)) players.Add(unit);
        Debug.Log("Register player " + unit + " players count " + players.Count);
    }

    public void RemovePlayer(Unit deadPlayerUnit)
    {
        players.Remove(deadPlayerUnit);
        deadPlayerNumber = CombatPlayers.NumberOf(deadPlayerUnit.PlayerInput);
    }
}
