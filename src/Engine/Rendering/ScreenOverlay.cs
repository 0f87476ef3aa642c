namespace Engine;

/// <summary>
/// Drawing on the screen after every camera (the interface layer, debug text). Coordinates are pixels
/// from the bottom-left corner, like <see cref="Screen"/> and the mouse.
/// </summary>
public interface IScreenDrawer
{
    int width { get; }
    int height { get; }
    void FillRect(Rect rect, Color color);
    void DrawRectOutline(Rect rect, float thickness, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    /// <summary>Draws the texture area <paramref name="uv"/> (0..1, origin bottom-left) into <paramref name="rect"/>.</summary>
    void DrawTexture(Texture texture, Rect rect, Rect uv, Color tint);
    /// <summary>Draws a sprite stretched to the rectangle, or nine-sliced by its border when <paramref name="sliced"/>.</summary>
    void DrawSprite(Sprite sprite, Rect rect, Color tint, bool sliced);
    /// <summary>Draws text with the top-left of its first line at <paramref name="topLeft"/>.</summary>
    void DrawText(string text, Vector2 topLeft, float pixelSize, Color color);
    Vector2 MeasureText(string text, float pixelSize);
    /// <summary>Limits drawing to the rectangle (nested clips intersect) until <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);
    void PopClip();
}

/// <summary>Callbacks drawn after the cameras, lowest order first (the interface layer registers here).</summary>
public static class ScreenOverlay
{
    static ScreenOverlay() => RenderingSystem.EnsureRegistered();
    sealed record Entry(int order, int seq, Action<IScreenDrawer> draw);
    static readonly List<Entry> entries = new();
    static Entry[]? snapshot;
    static int seq;

    public static void Add(Action<IScreenDrawer> draw, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(draw);
        entries.Add(new Entry(order, seq++, draw));
        entries.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        snapshot = null;
    }

    public static bool Remove(Action<IScreenDrawer> draw)
    {
        snapshot = null;
        return entries.RemoveAll(e => e.draw == draw) > 0;
    }

    /// <summary>Back-end side: runs every callback; one that throws is logged and the rest still draw.</summary>
    public static void DrawAll(IScreenDrawer drawer)
    {
        // a copy, so that a callback may add or remove callbacks; made again only after the list changed
        var all = snapshot ??= entries.ToArray();
        foreach (var e in all)
        {
            try { e.draw(drawer); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    public static int count => entries.Count;

    internal static void ResetState()
    {
        entries.Clear();
        snapshot = null;
    }
}
