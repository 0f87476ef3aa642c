/// <summary>Shows a player's part of the HUD only when that player plays.</summary>
public class HudPlayerSlot : Behaviour
{
    /// <summary>The player number (0 or 1) this part belongs to.</summary>
    public int playerNumber;

    protected override void Start()
    {
        int players = PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers : 1;
        gameObject.SetActive(playerNumber < Math.Max(1, players));
    }
}
