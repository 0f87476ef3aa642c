/// <summary>The building scene's screens: the HUD, the pause screen with its settings, and a custom game's manager.</summary>
public static partial class BuildingScene
{
    static partial void AddScreens(Scene scene, Setup setup, GameObject managers)
    {
        UIKit.EnsureEventSystem();
        if (setup.isCustomGame)
        {
            AddCustomGameManager();
            AddCompanySign(setup);
        }
        var hud = HudScreen.Build();
        HudScreen.ConnectSpecialAbilities(hud, managers.GetComponent<SpecialAbilities>());
        var pause = PauseScreen.Build(setup.isCustomGame, hud.timer);
        pause.menu.gameObject.AddComponent<GIFControls>();
        // the pause screen is the players' in-run screen, for one player and for two; the career step made the manager
        if (managers.GetComponent<PlayerManager>() is { } players)
        {
            players.playerUI[0] = pause.canvas.gameObject;
            players.playerUI[1] = pause.canvas.gameObject;
        }
    }

    // the company's name over the lobby, on a canvas in the world
    private static void AddCompanySign(Setup setup)
    {
        var go = new GameObject("Company Sign");
        go.AddComponent<Engine.UI.RectTransform>();
        var canvas = go.AddComponent<Engine.UI.Canvas>();
        canvas.renderMode = Engine.UI.RenderMode.WorldSpace;
        var rt = canvas.rectTransform;
        rt.sizeDelta = new Vector2(800f, 120f);
        go.transform.position = new Vector3(0f, setup.startY + 3.3f, 2.8f);
        go.transform.localScale = Vector3.one * 0.005f;
        var label = UIKit.Label(UIKit.Stretch("Name", rt), "", 90, colour: new Color(0.15f, 0.17f, 0.25f, 1f));
        go.AddComponent<CustomGameCompanySign>().CompanyNameText = label;
    }

    private static void AddCustomGameManager()
    {
        var go = new GameObject("Custom Game Manager");
        var manager = go.AddComponent<CustomGameManager>();
        manager.IntroFloorInfo = CompanyFloorKind(FloorKinds.Intro);
        manager.DefaultFloorInfo = CompanyFloorKind(FloorKinds.Office);
        manager.RooftopFloorInfo = CompanyFloorKind(FloorKinds.Rooftop);
    }

    /// <summary>
    /// A company's floors look like the career's but nobody sits at the desks: the company's waves are the whole
    /// fight, and a floor is done once they are beaten. A private copy of the career's kind, without its workers.
    /// </summary>
    public static FloorInfo? CompanyFloorKind(string path)
    {
        var career = Resources.Load<FloorInfo>(path);
        if (career == null) return null;
        var kind = EngineObject.Instantiate(career);
        kind.name = career.name;
        kind.workingEnemyPrefabs = Array.Empty<GameObject?>();
        return kind;
    }
}
