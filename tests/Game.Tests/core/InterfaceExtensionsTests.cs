/*
 * Checks the UI extension methods on RectTransform, Canvas and ColorBlock against a headless
 * engine host. The layout test changes one rectangle step by step, so its later assertions depend
 * on the anchors and margins set before them.
 */
using Engine.UI;

public class InterfaceExtensionsTests
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so a host exists before the test creates
    /// its first GameObject.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private static RectTransform Rect()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var go = new GameObject("rect");
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(canvas.transform, false);
        return rt;
    }

    [Fact]
    public void AnchorsMarginsAndOffsets()
    {
        var rt = Rect();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        // Stretching horizontally replaces only the x anchors with 0 and 1; y stays at 1.
        rt.SetHorizontalAnchor(RectTransformHorizontalAnchor.Stretch);
        Assert.Equal(new Vector2(0f, 1f), rt.anchorMin);
        Assert.Equal(new Vector2(1f, 1f), rt.anchorMax);

        // The arguments run left, right, top, bottom. Left and bottom become offsetMin (10, 40);
        // right and top are negated into offsetMax (-20, -30).
        rt.SetMargins(10, 20, 30, 40);
        Assert.Equal(new Vector2(10, 40), rt.offsetMin);
        Assert.Equal(new Vector2(-20, -30), rt.offsetMax);
        Assert.Equal(new Vector4(10, 20, 30, 40), rt.GetMargins());

        rt.anchoredPosition = new Vector2(3, 4);
        rt.SetLocalOffsetY(5);
        Assert.Equal(new Vector2(3, 5), rt.anchoredPosition);
    }

    [Fact]
    public void OverlayConvertsStraightAndColourBlocksKeepTheirSelectedColour()
    {
        var canvas = new GameObject("c").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        // In overlay mode world units already are pixels, so x and y pass through and z is
        // dropped.
        Assert.Equal(new Vector2(100, 50), canvas.WorldSpaceToScreenSpace(new Vector3(100, 50, 7)));

        var block = ColorBlock.defaultColorBlock;
        block.selectedColor = Color.blue;
        Assert.Equal(Color.blue, block.Duplicated().selectedColor);
        var defaults = block.WithDefaultValues();
        Assert.Equal(new Color(0, 0, 0, 0), defaults.selectedColor);
        Assert.Equal(0.1f, defaults.fadeDuration);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), defaults.Mulitplied(new Color(0.5f, 0.5f, 0.5f, 0.5f)).normalColor);
    }
}
