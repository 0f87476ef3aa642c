/// <summary>The owner of the hero units and of the player count.</summary>
public class PlayerManager : SingletonBehaviour<PlayerManager>
{
    public int totalPlayers = 1;
    public bool isGameModeScreen;
    public List<Unit> players = new();

    public void RegisterPlayerUnit(Unit unit)
    {
        if (players.Contains(unit)) return;
        players.Add(unit);
        Debug.Log("Register player " + unit.name + " players count " + players.Count);
    }

    public void RemovePlayer(Unit unit) => players.Remove(unit);
}
