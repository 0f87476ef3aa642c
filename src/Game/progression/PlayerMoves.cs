/// <summary>
/// The moves a hero can be dealt: every move asset in the heroes' move folders except the enemies' own moves and
/// the states a move puts its victims or helpers in.
/// </summary>
public static class PlayerMoves
{
    public static readonly string[] Folders =
        { "Moves/Attacks", "Moves/Charge", "Moves/Choke", "Moves/Dodge", "Moves/Flying", "Moves/Special" };

    // victims' and helpers' states live next to the moves that cause them
    static readonly string[] NotForHeroes = { "Enemy", "Being ", "Summon " };

    public static bool IsPlayerMove(CharacterMovementState move)
    {
        if (!move || move.isDummyUpgrade) return false;
        foreach (var prefix in NotForHeroes)
            if (move.name.StartsWith(prefix, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>Every hero move, folder by folder in the order above, each folder in its stable load order.</summary>
    public static List<CharacterMovementState> All()
    {
        var moves = new List<CharacterMovementState>();
        foreach (var folder in Folders)
            foreach (var move in Resources.LoadAll<CharacterMovementState>(folder))
                if (IsPlayerMove(move)) moves.Add(move);
        return moves;
    }
}
