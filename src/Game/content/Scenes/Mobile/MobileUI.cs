using Engine.UI;

/// <summary>Builders the mobile screens share: sliders and the advert, report and idle managers of a scene.</summary>
public static class MobileUI
{
    public static readonly Color Background = new(0.12f, 0.14f, 0.2f, 1f);
    public static readonly Color PanelColour = new(0.08f, 0.09f, 0.13f, 0.92f);

    /// <summary>A horizontal slider with a dark track and an accent fill; not interactable (it shows a value).</summary>
    public static Slider Slider(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, float max, bool wholeNumbers)
    {
        var track = MenuUI.Panel(name, parent, anchor, position, size, new Color(0.3f, 0.33f, 0.42f, 1f));
        track.raycastTarget = false;
        var area = MenuUI.Stretch("Fill Area", track.transform);
        var fill = MenuUI.Stretch("Fill", area.transform);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = MenuUI.Accent;
        fillImage.raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        slider.wholeNumbers = wholeNumbers;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    /// <summary>
    /// The on-screen action button: a "USE" button in the bottom-right corner that stays hidden until a hero steps
    /// into an open elevator or onto a mode pad, then blinks until they step out (<see cref="ButtonFlashing"/>).
    /// The key to press is named by the elevator's sign and the room's hint, which know the number of players.
    /// </summary>
    public static ButtonFlashing AddActionButton()
    {
        var (canvas, _) = MenuUI.Screen("Action Button Canvas", 40, withEvents: false);
        var cap = MenuUI.Panel("Action Button", canvas, new Vector2(1f, 0f), new Vector2(-130f, 150f), new Vector2(170f, 120f), Color.white);
        cap.raycastTarget = false;
        var label = MenuUI.Fill(cap.transform, "USE", 52, MenuUI.Ink);
        var follower = label.gameObject.AddComponent<GraphicAlphaFollower>();
        follower.source = cap;
        follower.target = label;
        var flashing = canvas.gameObject.AddComponent<ButtonFlashing>();
        flashing.touchButtonControl = new Graphic?[] { cap };
        flashing.onColor = new Color(MenuUI.Accent.r, MenuUI.Accent.g, MenuUI.Accent.b, 0f);
        flashing.offColor = MenuUI.Accent;
        cap.color = flashing.onColor;
        label.color = new Color(label.color.r, label.color.g, label.color.b, 0f);
        return flashing;
    }

    /// <summary>The managers every mobile scene carries: adverts, the level report and the idle watchdog.</summary>
    public static LoadScene AddSceneServices(string levelId)
    {
        var go = new GameObject("Mobile Services");
        go.AddComponent<Interstitial>();
        go.AddComponent<Rewarded>();
        go.AddComponent<GameController>();
        go.AddComponent<InactionPlayer>();
        var load = go.AddComponent<LoadScene>();
        load.nameScene = levelId;
        return load;
    }
}
