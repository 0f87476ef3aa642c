/*
 * Checks that changes to the static list of overlay callbacks take effect from the next drawing
 * pass, even when a callback makes them during a pass. Every callback fills a rectangle whose x is
 * its own number, LineDrawer logs that number, and Pass runs one drawing pass and returns the log
 * as text.
 */
namespace Engine.Tests.Rendering;

public sealed class ScreenOverlayTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    private sealed class LineDrawer : IScreenDrawer
    {
        public readonly List<string> log = new();
        public int width => 100;
        public int height => 100;
        public void FillRect(Rect rect, Color color) => log.Add($"{rect.x}");
        public void DrawRectOutline(Rect rect, float thickness, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawTexture(Texture texture, Rect rect, Rect uv, Color tint) { }
        public void DrawSprite(Sprite sprite, Rect rect, Color tint, bool sliced) { }
        public void DrawText(string text, Vector2 topLeft, float pixelSize, Color color) { }
        public Vector2 MeasureText(string text, float pixelSize) => Vector2.zero;
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }

    private static string Pass()
    {
        // A new drawer for each pass, so the log holds the calls of that pass alone.
        var d = new LineDrawer();
        ScreenOverlay.DrawAll(d);
        return string.Join(" ", d.log);
    }

    [Fact]
    public void CallbacksAddedOrRemovedBetweenOrDuringPassesDrawFromTheNextPassOn()
    {
        Action<IScreenDrawer> one = d => d.FillRect(new Rect(1, 0, 1, 1), Color.white);
        Action<IScreenDrawer> three = d => d.FillRect(new Rect(3, 0, 1, 1), Color.white);
        // Declared before it is assigned because the lambda refers to itself to remove itself.
        Action<IScreenDrawer>? two = null;
        two = d =>
        {
            d.FillRect(new Rect(2, 0, 1, 1), Color.white);
            // taking itself out and putting another in while the pass runs changes only the next pass
            ScreenOverlay.Remove(two!);
            ScreenOverlay.Add(three, 5);
        };
        // The list is static and may already hold entries, so the final check is relative to this
        // count.
        int before = ScreenOverlay.count;
        ScreenOverlay.Add(one, 1);
        Assert.Equal("1", Pass());
        ScreenOverlay.Add(two, 2);
        // Callback 2 has removed itself and added 3 in this pass, yet 3 does not draw until the
        // next.
        Assert.Equal("1 2", Pass());
        Assert.Equal("1 3", Pass());
        ScreenOverlay.Remove(one);
        Assert.Equal("3", Pass());
        // One and two are out by now, and three is still registered.
        Assert.Equal(before + 1, ScreenOverlay.count);
    }
}
