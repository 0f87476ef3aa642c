/// <summary>The building scene's screens: the HUD, the pause screen with its settings, and a custom game's manager.</summary>
public static partial class BuildingScene
{
    static partial void AddScreens(Scene scene, Setup setup, GameObject managers)
    {
        UIKit.EnsureEventSystem();
        if (setup.isCustomGame) AddCustomGameManager();
        var hud = HudScreen.Build();
        PauseScreen.Build(setup.isCustomGame, hud.timer);
    }

    private static void AddCustomGameManager()
    {
        var go = new GameObject("Custom Game Manager");
        var manager = go.AddComponent<CustomGameManager>();
        manager.IntroFloorInfo = Resources.Load<FloorInfo>(FloorKinds.Intro);
        manager.DefaultFloorInfo = Resources.Load<FloorInfo>(FloorKinds.Office);
        manager.RooftopFloorInfo = Resources.Load<FloorInfo>(FloorKinds.Rooftop);
    }
}
