/// <summary>
/// One perk card: a data asset whose asset name is its identity (the archetypes' starting perks are compared by
/// it, "Big Head" among them). The card's effects come with the perk manager.
/// </summary>
public class PassiveCards : DataAsset
{
    public string title = "";
    public string description = "";
}
