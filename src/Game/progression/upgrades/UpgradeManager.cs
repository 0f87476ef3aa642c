/// <summary>The upgrade screen's state: normal, remove the next move clicked, or swap the next two clicked.</summary>
public enum UpgradeScreenStates
{
    Normal = 0,
    Purge = 1,
    Swap = 2,
}

/// <summary>
/// Deals the upgrade screen's move cards, keeps its state and the reroll count, shows the players' description
/// boxes, and carries out removing and swapping moves.
/// </summary>
public class UpgradeManager : SingletonBehaviour<UpgradeManager>
{
    public UpgradeScreenStates upgradeScreenStates;
    public int numberOfReRolls;

    /// <summary>Deals the move cards.</summary>
    public void Choose3UpgradeCards(bool reRolled) => throw new NotImplementedException();

    /// <summary>Destroys the dealt cards and the reroll card and clears the description texts.</summary>
    public void RemoveUpgradeCards() => throw new NotImplementedException();

    public void SetCardDesciption(string description, int playerInt) => throw new NotImplementedException();
    public void SwitchOffCardDescription(int playerInt) => throw new NotImplementedException();

    /// <summary>Removes the move at that index of move list 0 (a HUD move card clicked in the remove state).</summary>
    public void PurgeMove(int moveIndex) => throw new NotImplementedException();

    /// <summary>Swaps the two HUD move cards chosen (after the second one is set).</summary>
    public void SwapMoves() => throw new NotImplementedException();
}
