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
