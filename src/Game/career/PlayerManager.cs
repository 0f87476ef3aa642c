/// <summary>The owner of the hero units and of the player count.</summary>
public class PlayerManager : SingletonBehaviour<PlayerManager>
{
    public int totalPlayers = 1;
    public bool isGameModeScreen;
}
