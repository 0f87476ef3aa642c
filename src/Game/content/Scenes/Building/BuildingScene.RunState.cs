/// <summary>The run state, the move lists, the promotion record, the move cards and the mutate screen.</summary>
public static partial class BuildingScene
{
    /// <summary>
    /// Player 1's archetype when none was chosen (every player's in a custom game: the custom one). The run-state
    /// manager empties this archetype's starting moves for the random starting-move deal, so it is one no player
    /// picks on the archetype screen.
    /// </summary>
    public const string DefaultArchetype = "Testing Archetype";
    public const string SecondPlayerDefaultArchetype = "The Temp";
    public const string CustomGameArchetype = "Custom Archetype";

    static partial void AddRunState(Scene scene, Setup setup, GameObject managers)
    {
        var progress = managers.AddComponent<GameProgressManager>();
        progress.startingArchitype = OfficeArchitype.Find(setup.isCustomGame ? CustomGameArchetype : DefaultArchetype);
        progress.secondPlayerStartingArchitype = OfficeArchitype.Find(SecondPlayerDefaultArchetype);
        progress._allMoves = PlayerMoves.All();
        progress._allPassives = Resources.LoadAll<PassiveCards>("Passives").ToList();
        managers.AddComponent<MoveManager>();
        managers.AddComponent<PlayerPromotion>();

        int players = GameProgressManager.CurrentGameState?.NumPlayers ?? 1;
        MoveCardsHud.Build(players);
        MutateScreen.Build(players);
    }
}
