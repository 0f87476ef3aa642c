/// <summary>
/// Guards the pool of moves heroes can be dealt: the names from PlayerMoves.All must include the
/// listed ones, carry no enemy, victim or summon prefix, and not repeat.
/// </summary>
public class PlayerMovesTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void Heroes_can_be_dealt_every_move_family_but_never_an_enemys_move_or_a_victims_state()
    {
        var names = PlayerMoves.All().Select(m => m.name).ToList();
        foreach (var move in new[] { "Punch", "Kick", "Charge Punch", "Force Choke", "Dodge Roll", "Teleport", "Ascend", "Force Push", "Gossip" })
            Assert.Contains(move, names);
        Assert.DoesNotContain(names, n => n.StartsWith("Enemy") || n.StartsWith("Being ") || n.StartsWith("Summon "));
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
