using Engine.UI;

/// <summary>
/// The screen-size screen ("ResolutionSettings", opened with R on the title): one button per size the display
/// offers, a full-screen switch and the way back. A chosen size applies at once; Escape or BACK return to the title.
/// </summary>
public static class ResolutionScreen
{
    public const string SceneName = SceneNames.ResolutionSettings;

    public static void Register() => SceneManager.Register(SceneName, -1, _ => Build());

    static void Build()
    {
        MenuUI.BackgroundCamera(new Color(0.12f, 0.14f, 0.2f, 1f));
        var (canvas, events) = MenuUI.Screen("Resolution Canvas");
        var t = canvas.transform;
        MenuUI.Label("Heading", t, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1600f, 120f), "SCREEN SIZE", 96, MenuUI.Accent);
        var screen = new GameObject("Resolution Settings").AddComponent<ResolutionSettingsScreen>();
        screen.gameObject.AddComponent<EscQuit>()._nextScene = new SceneReference(SceneNames.UITitleScene);

        var list = MenuUI.Rect("Sizes", t, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(700f, 560f));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14f;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childForceExpandHeight = false;
        layout.childControlHeight = false;
        Button? first = null;
        foreach (var option in ResolutionSettingsScreen.Sizes())
        {
            var o = option;
            var button = MenuUI.Button(o.Width + " x " + o.Height, list, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(600f, 76f),
                o.Width + " x " + o.Height, () => screen.Choose(o), 40);
            screen.sizes.Add((o, button.GetComponentInChildren<Text>()!));
            first ??= button;
        }
        var full = MenuUI.Button("Full Screen", t, new Vector2(0.5f, 0f), new Vector2(-260f, 150f), new Vector2(440f, 100f), "", screen.ToggleFullScreen);
        screen.fullScreenLabel = full.GetComponentInChildren<Text>();
        var back = MenuUI.Button("Back", t, new Vector2(0.5f, 0f), new Vector2(260f, 150f), new Vector2(440f, 100f), "BACK",
            () => SceneFlow.Load(SceneNames.UITitleScene));
        MenuUI.Label("Hint", t, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1600f, 50f), "Arrows choose, Enter applies, Esc goes back", 32);
        MenuSelection.Select(events, (first ?? back).gameObject);
    }
}

/// <summary>Applies a chosen window size or the full-screen switch, and marks the size in use.</summary>
public class ResolutionSettingsScreen : Behaviour
{
    public readonly List<(ResolutionOption option, Text label)> sizes = new();
    public Text? fullScreenLabel;

    /// <summary>The display's sizes, smallest first, each once (the highest refresh rate of a size).</summary>
    public static List<ResolutionOption> Sizes()
    {
        var bySize = new List<ResolutionOption>();
        foreach (var option in ResolutionOption.GetSupportedResolutions())
        {
            int i = bySize.FindIndex(o => o.Width == option.Width && o.Height == option.Height);
            if (i < 0) bySize.Add(option);
            else if (option.RefreshRate > bySize[i].RefreshRate) bySize[i] = option;
        }
        return bySize;
    }

    public void Choose(ResolutionOption option) => option.Apply(Screen.fullScreenMode);

    public void ToggleFullScreen() => Screen.fullScreen = !Screen.fullScreen;

    protected override void Update()
    {
        // what the window has now, or what was just asked of it
        var asked = Screen.pendingRequest;
        int w = asked?.width ?? Screen.width, h = asked?.height ?? Screen.height;
        bool full = asked?.fullScreen ?? Screen.fullScreen;
        foreach (var (option, label) in sizes)
            label.text = option.Width + " x " + option.Height + (option.Width == w && option.Height == h ? "   (now)" : "");
        if (fullScreenLabel != null) fullScreenLabel.text = full ? "WINDOW" : "FULL SCREEN";
    }
}
