/// <summary>
/// A building scene, put together from every part of the game: the building and its elevators, the enemies, the
/// world around them (camera, lights, music, props), the run's progression, the players and the screens. Each
/// part adds its own managers and objects in its own file through one of the partial steps below, in this order;
/// a step nobody has written yet adds nothing.
/// </summary>
public static partial class BuildingScene
{
    /// <summary>What a building scene is made of: its name, the floor kinds it builds, and flags its parts read.</summary>
    public sealed class Setup
    {
        public string sceneName = "BuildingScene";
        /// <summary>Resource paths of the floor kinds this building stacks, bottom first.</summary>
        public List<string> floorKinds = new();
        public bool isCustomGame;
        public bool isNightmare;
    }

    /// <summary>Builds a building scene into the scene being loaded; the managers share one object.</summary>
    public static GameObject Build(Scene scene, Setup setup)
    {
        var managers = new GameObject("Building Managers");
        AddBuilding(scene, setup, managers);
        AddEnemies(scene, setup, managers);
        AddWorld(scene, setup, managers);
        AddRunState(scene, setup, managers);
        AddPerks(scene, setup, managers);
        AddCareer(scene, setup, managers);
        AddScreens(scene, setup, managers);
        AddMobile(scene, setup, managers);
        return managers;
    }

    /// <summary>The building generator, floors, elevators and their controller, spawners and waves.</summary>
    static partial void AddBuilding(Scene scene, Setup setup, GameObject managers);
    /// <summary>Enemy kinds, bosses and encounters.</summary>
    static partial void AddEnemies(Scene scene, Setup setup, GameObject managers);
    /// <summary>Camera rig and shake, lights and atmosphere, music, props.</summary>
    static partial void AddWorld(Scene scene, Setup setup, GameObject managers);
    /// <summary>Run state, move lists, archetypes, the promotion record, move cards and the mutate screen.</summary>
    static partial void AddRunState(Scene scene, Setup setup, GameObject managers);
    /// <summary>Perks, experience and promotion doors, the upgrade screen, presents, unlocks, victory, bonuses.</summary>
    static partial void AddPerks(Scene scene, Setup setup, GameObject managers);
    /// <summary>Players and their heroes, scene transitions, the custom-game manager.</summary>
    static partial void AddCareer(Scene scene, Setup setup, GameObject managers);
    /// <summary>HUD, pause, settings, game-over and victory screens.</summary>
    static partial void AddScreens(Scene scene, Setup setup, GameObject managers);
    /// <summary>Advert hooks, survival waves, the daily bonus and analytics.</summary>
    static partial void AddMobile(Scene scene, Setup setup, GameObject managers);
}
