using Engine.UI;

/// <summary>
/// The experience bar at the top of the screen: a back, a fill that grows from the left (its horizontal scale is the
/// bar's fill) and a caption, wired to the scene's experience manager. It sits on a canvas of its own under the
/// upgrade screen, so a HUD that brings its own bar can take these three parts over.
/// </summary>
public static class ExperienceBarUI
{
    public const int SortingOrder = 20;
    public static readonly Color BackColour = new(0.1f, 0.11f, 0.16f, 0.9f);
    public static readonly Color FillColour = new(0.35f, 0.75f, 1f, 1f);

    public static void Build(Experience experience)
    {
        var canvas = ScreenKit.OverlayCanvas("Experience Bar Canvas", SortingOrder);
        var holder = ScreenKit.Rect("Experience Bar", canvas.transform, new Vector2(0.5f, 1f), new Vector2(140f, -52f), new Vector2(600f, 34f));
        var back = ScreenKit.Panel(holder, BackColour, false);
        var bar = ScreenKit.Rect("Bar", holder, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(592f, 26f));
        bar.pivot = new Vector2(0f, 0.5f);
        var fill = ScreenKit.Panel(ScreenKit.Stretch("Fill", bar), FillColour, false);
        bar.transform.localScale = new Vector3(0f, 1f, 0f);
        ScreenKit.Label(ScreenKit.Stretch("Caption", holder), "PROMOTION", 22).color = new Color(1f, 1f, 1f, 0.85f);
        experience.xpBar = bar.transform;
        experience.xpBarBack = back;
        experience.xpBarFill = fill;
    }
}
