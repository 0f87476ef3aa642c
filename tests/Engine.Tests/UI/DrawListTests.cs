/*
 * Checks the list of draw commands that the interface produces for a frame: their order, colour,
 * rectangle and text. The tests build a small tree of widgets, run a headless frame and compare
 * the commands with numbers worked out by hand. Rectangles in the list are in pixels from the
 * bottom-left of the screen, while immediate-mode calls are given from the top-left, so those
 * tests flip y. Several tests set static state on UISystem or GUI before the frame that is to use
 * it.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawListTests
{
    private readonly UIFixture _ui = new();

    private List<UIDrawCommand> Commands()
    {
        // Runs a whole frame before reading, so that everything a test changed since its last call
        // is in the list.
        _ui.host.RunFrame();
        return UISystem.GetDrawList().commands.ToList();
    }

    [Fact]
    public void CanvasesDrawBySortOrderAndSiblingsInHierarchyOrder()
    {
        // Made before the widgets below, yet drawn after them: the sorting order decides between
        // canvases, not the order of creation.
        var top = new GameObject("top").AddComponent<Canvas>();
        top.sortingOrder = 10;
        var a = _ui.Widget<Image>("a", Vector2.zero, new Vector2(10, 10));
        var b = _ui.Widget<Image>("b", Vector2.zero, new Vector2(10, 10));
        // A child draws after its parent but before the parent's next sibling, so it comes between
        // a and b.
        var child = _ui.Widget<Image>("child", Vector2.zero, new Vector2(5, 5), a.transform);
        var onTop = _ui.Widget<Image>("onTop", Vector2.zero, new Vector2(10, 10), top.transform);
        // a nested canvas with its own order draws in its own slot
        var nested = UIFixture.Rect("nested", b.transform, Vector2.zero, new Vector2(1, 1)).gameObject.AddComponent<Canvas>();
        nested.overrideSorting = true;
        nested.sortingOrder = 20;
        var inNested = _ui.Widget<Image>("inNested", Vector2.zero, new Vector2(3, 3), nested.transform);

        var order = Commands().Select(c => c.source!.name).ToList();
        Assert.Equal(new[] { "a", "child", "b", "onTop", "inNested" }, order);

        // Moving a takes its child along, and the canvases with their own sorting order keep their
        // places.
        a.transform.SetAsLastSibling();
        order = Commands().Select(c => c.source!.name).ToList();
        Assert.Equal(new[] { "b", "a", "child", "onTop", "inNested" }, order);
        Assert.NotNull(inNested);
        Assert.NotNull(onTop);
        Assert.NotNull(child);
    }

    [Fact]
    public void GroupAlphaTintAndHiddenObjectsShapeTheCommands()
    {
        var panel = UIFixture.Rect("panel", _ui.canvas.transform, Vector2.zero, new Vector2(100, 100));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // The group sits on the same object as the image and still applies to it: 0.8 * 0.5 = 0.4
        // alpha, with the colour channels left alone.
        group.alpha = 0.5f;
        var inner = panel.gameObject.AddComponent<Image>();
        inner.color = new Color(1, 0, 0, 0.8f);
        var off = _ui.Widget<Image>("off", Vector2.zero, new Vector2(5, 5), panel.transform);
        // Two ways of hiding, an inactive object and a disabled component. Neither may leave a
        // command, so the panel's own is the only one.
        off.gameObject.SetActive(false);
        var disabled = _ui.Widget<Image>("disabled", Vector2.zero, new Vector2(5, 5), panel.transform);
        disabled.enabled = false;

        var cmds = Commands();
        var c = Assert.Single(cmds);
        Assert.Equal(new Color(1, 0, 0, 0.4f), c.color);
        Assert.Equal(new Rect(0, 0, 100, 100), c.rect);
        Assert.False(c.rotated);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 150f, 0f, 50f, 100f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 0f, 50f, 200f, 50f)]
    public void FilledImagesAreCutToTheirAmount(Image.FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        // The bar is 200 x 100. A quarter filled horizontally is 50 wide, at x = 0 from origin 0
        // and at 200 - 50 = 150 from origin 1. Half filled vertically from origin 1 is the upper
        // 50, starting at y = 50.
        var img = _ui.Widget<Image>("bar", Vector2.zero, new Vector2(200, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var c = Assert.Single(Commands());
        Assert.Equal(new Rect(x, y, w, h), c.rect);
        // The texture area is cut by the same share as the rectangle, so the picture is cropped
        // and not squeezed.
        Assert.Equal(amount, method == Image.FillMethod.Horizontal ? c.uv.width : c.uv.height);
        // An amount of zero gives no command at all, rather than one with an empty rectangle.
        img.fillAmount = 0f;
        Assert.Empty(Commands());
    }

    [Fact]
    public void TextIsSizedInPixelsOnAScaledCanvasAndRotatedQuadsKeepTheirCorners()
    {
        _ui.canvas.gameObject.AddComponent<CanvasScaler>();
        UISystem.screenSize = new Vector2Int(960, 540); // half the reference: scale 0.5
        var label = _ui.Widget<Text>("label", Vector2.zero, new Vector2(200, 40));
        label.fontSize = 30;
        label.text = "hi";
        var cmd = Commands().Single(c => c.kind == UIDrawKind.Text);
        // 30 units at scale 0.5 are 15 pixels.
        Assert.Equal(15f, cmd.fontSize, 3);
        // The label is 100 x 20 pixels after scaling. Two characters of half the font size are 15
        // wide, and one line at the top starts at y = 20 - 15 = 5.
        Assert.Equal(new Rect(0, 5, 15, 15), cmd.rect);

        var img = _ui.Widget<Image>("spin", new Vector2(400, 400), new Vector2(100, 100));
        // With the pivot in the middle, the widget's position is its centre and stays put under
        // rotation: 400 units * 0.5 = 200 pixels.
        img.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        img.transform.localRotation = Quaternion.Euler(0, 0, 45);
        var quad = Commands().Single(c => c.source == img);
        Assert.True(quad.rotated);
        Assert.Equal(200f, (quad.bottomLeft + quad.topRight).x / 2f, 2); // centred on the pivot, in pixels
        // The rectangle of a rotated quad is the box around it. The square is 50 pixels wide after
        // scaling, and turned by 45 degrees it spans 50 * 1.4142.
        Assert.Equal(70.71f, quad.rect.width, 1);
    }

    [Fact]
    public void WorldCanvasIsLaidOutHeadlessAndDrawnThroughTheCameraHook()
    {
        var world = new GameObject("health");
        world.transform.position = new Vector3(3, 2, 0);
        var canvas = world.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(2, 0.5f);
        var fill = _ui.Widget<Image>("fill", Vector2.zero, Vector2.zero, world.transform);
        // Anchors on opposite corners with a size of zero stretch the fill over the whole canvas.
        fill.rectTransform.anchorMin = Vector2.zero;
        fill.rectTransform.anchorMax = Vector2.one;
        Assert.DoesNotContain(Commands(), c => c.source == fill); // no camera: laid out, not drawn
        var corners = new Vector3[4];
        fill.rectTransform.GetWorldCorners(corners);
        // The canvas is centred on (3, 2) and measures 2 x 0.5, so its lower-left corner is (3 -
        // 1, 2 - 0.25).
        Assert.Equal(new Vector3(2, 1.75f, 0), corners[0]);

        // Plays the camera at 100 pixels per world unit: the corner (2, 1.75) lands on (200, 175),
        // and 2 x 0.5 units become 200 x 50 pixels.
        UISystem.worldToScreenPoint = p => new Vector3(p.x * 100, p.y * 100, 10);
        var cmd = Commands().Single(c => c.source == fill);
        Assert.Equal(new Rect(200, 175, 200, 50), cmd.rect);
    }

    [Fact]
    public void ImmediateModeLabelsUseTopLeftCoordinatesAndDrawLast()
    {
        UISystem.screenSize = new Vector2Int(800, 600);
        _ui.Widget<Image>("under", Vector2.zero, new Vector2(10, 10));
        var style = new GUIStyle(GUI.skin.label) { fontSize = 20, wordWrap = false };
        style.normal.textColor = Color.yellow;
        Action draw = () =>
        {
            GUI.Label(new Rect(10, 10, 600, 300), "CURRENT GAME STATE INFO:\nline two", style);
            GUI.Box(new Rect(0, 0, 50, 50), "");
        };
        GUI.onGUI += draw;
        var cmds = Commands();
        Assert.Equal("under", cmds[0].source!.name);
        var texts = cmds.Where(c => c.kind == UIDrawKind.Text).ToList();
        // A line break splits one label into a text command per line.
        Assert.Equal(new[] { "CURRENT GAME STATE INFO:", "line two" }, texts.Select(t => t.text));
        // The 24 characters are 10 pixels wide each at size 20, hence 240. The y is 600 - 10 - 20,
        // as the list counts from the bottom.
        Assert.Equal(new Rect(10, 570, 240, 20), texts[0].rect);   // 10 px from the top of a 600 px screen
        Assert.Equal(Color.yellow, texts[0].color);
        Assert.Equal(new Rect(0, 550, 50, 50), cmds[^1].rect);

        // the matrix moves and scales what follows
        GUI.onGUI -= draw;
        GUI.onGUI += () => { GUI.matrix = Matrix4x4.TRS(new Vector3(100, 0, 0), Quaternion.identity, new Vector3(2, 2, 1)); GUI.Box(new Rect(0, 0, 10, 10), ""); };
        var box = Commands().Last();
        // Scaled by 2 and moved by 100 the box is (100, 0, 20, 20) from the top, so its lower edge
        // is at 600 - 20 = 580.
        Assert.Equal(new Rect(100, 580, 20, 20), box.rect);
        Assert.Equal(Matrix4x4.identity, GUI.matrix); // restored after each handler
    }

    [Fact]
    public void ImmediateModeHandlersRunInASceneWithoutAnyCanvas()
    {
        var host = new HeadlessHost();
        new GameObject("Camera").AddComponent<Camera>();
        int runs = 0;
        GUI.onGUI += () => { runs++; GUI.Label(new Rect(0, 0, 100, 20), "FPS"); };
        host.RunFrames(3);
        // A handler runs once for each frame, so drawing and counting in it stay in step.
        Assert.Equal(3, runs);
        Assert.Contains(UISystem.GetDrawList().commands, c => c.kind == UIDrawKind.Text && c.text == "FPS");
    }
}
