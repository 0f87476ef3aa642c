/// <summary>Perk assets made in code for tests, and a short way to give them to a player.</summary>
public static class TestPerks
{
    public static PassiveCards Make(string name, Action<PassiveCards>? set = null)
    {
        var perk = DataAsset.CreateInstance<PassiveCards>();
        perk.name = name;
        set?.Invoke(perk);
        return perk;
    }

    /// <summary>Gives player <paramref name="player"/> the perks.</summary>
    public static void Give(this PassiveManager manager, int player, params PassiveCards[] perks)
    {
        foreach (var perk in perks) manager.AddPassive(player, perk);
    }
}
