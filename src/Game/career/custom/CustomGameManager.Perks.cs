/// <summary>The run's victory and the floor's promotion spots, as the perks provide them.</summary>
public partial class CustomGameManager
{
    partial void StartVictory()
    {
        Debug.Log("Custom game won");
    }

    private partial ICustomFloorPromotions? DefaultPromotions() => null;
}
