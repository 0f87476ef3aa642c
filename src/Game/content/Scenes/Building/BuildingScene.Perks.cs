/// <summary>Perks, experience and promotion doors, the upgrade screen, presents, unlocks and the victory.</summary>
public static partial class BuildingScene
{
    static partial void AddPerks(Scene scene, Setup setup, GameObject managers)
    {
        int players = GameProgressManager.CurrentGameState?.NumPlayers ?? 1;
        PerkManagers.Add(managers, players);
        if (managers.TryGetComponent<Experience>(out var experience) && !string.IsNullOrEmpty(setup.nextScene))
            experience._nextScene = new SceneReference(setup.nextScene);
    }
}
