/*
 * Builds a full screen of widgets in code and measures it in two passes. The first runs whole
 * frames through the host with scripted mouse and key input, giving the frame time and the bytes
 * allocated. The second calls the UI system directly, without the host, to time routing and
 * drawing apart on two stopwatches that add up over the loop. Rect places all the rectangles, and
 * BuildDraw makes sure that a draw list is really built on each pass.
 */
using System.Diagnostics;
using Engine.UI;

namespace Engine.Bench;

/// <summary>
/// A screen of 200 widgets (a 10x15 grid of labelled buttons in a grid layout, 20 sliders, 20 toggles and 10 labels
/// in a vertical group, on a scaled canvas): the cost per frame of layout and event routing (the event system's
/// work: rebuild, raycast, hover, navigation), of building the draw list, and the bytes allocated per frame.
/// </summary>
public sealed class UIBench : IBenchCase
{
    public string Name => "ui-200";

    public void Run()
    {
        var host = new HeadlessHost(1f / 60f);
        var input = new ScriptedUIInput();
        UISystem.input = input;
        UISystem.screenSize = new Vector2Int(1920, 1080);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.gameObject.AddComponent<CanvasScaler>();
        var es = new GameObject("EventSystem");
        var events = es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();

        var gridRt = Rect("grid", canvas.transform, new Vector2(40, 1040), new Vector2(1300, 1000));
        var grid = gridRt.gameObject.AddComponent<GridLayoutGroup>();
        // Ten cells of 120 with nine gaps of 10 take 1290 of the 1300 width, and fifteen rows of
        // 60 with gaps of 6 take 984 of the 1000 height.
        grid.cellSize = new Vector2(120, 60);
        grid.spacing = new Vector2(10, 6);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 10;
        Button? first = null;
        int widgets = 0;
        for (int i = 0; i < 150; i++)
        {
            var b = Rect("b" + i, gridRt.transform, Vector2.zero, Vector2.one);
            b.gameObject.AddComponent<Image>();
            var button = b.gameObject.AddComponent<Button>();
            first ??= button;
            var label = Rect("label", b.transform, Vector2.zero, Vector2.zero);
            // Anchors at the parent's opposite corners with a zero size delta make the label as
            // large as its button, whatever cell size the grid gives it.
            label.anchorMin = Vector2.zero; label.anchorMax = Vector2.one;
            var t = label.gameObject.AddComponent<Text>();
            t.text = "Button " + i;
            t.alignment = TextAnchor.MiddleCenter;
            // Keeps the text out of raycasts, so the pointer hits the button's own image beneath
            // it.
            t.raycastTarget = false;
            widgets++;
        }
        var columnRt = Rect("column", canvas.transform, new Vector2(1400, 1040), new Vector2(480, 1000));
        var column = columnRt.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 2;
        column.childForceExpandHeight = false;
        // Fifty rows of 18 with 49 gaps of 2 need 998 of the column's 1000. With the 150 buttons
        // they make the 200 widgets.
        for (int i = 0; i < 50; i++)
        {
            var row = Rect("row" + i, columnRt.transform, Vector2.zero, Vector2.one);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 18;
            if (i < 20)
            {
                row.gameObject.AddComponent<Image>();
                var s = row.gameObject.AddComponent<Slider>();
                var fill = Rect("fill", row.transform, Vector2.zero, Vector2.zero);
                fill.gameObject.AddComponent<Image>();
                s.fillRect = fill;
                s.value = i / 20f;
            }
            else if (i < 40)
            {
                row.gameObject.AddComponent<Image>();
                var tg = row.gameObject.AddComponent<Toggle>();
                var check = Rect("check", row.transform, Vector2.zero, new Vector2(16, 16));
                tg.graphic = check.gameObject.AddComponent<Image>();
            }
            else row.gameObject.AddComponent<Text>().text = "Label number " + i + " with a few words to wrap";
            widgets++;
        }
        // Navigation needs a selected object to move from, so the first button is selected before
        // the key presses begin.
        events.SetSelectedGameObject(first!.gameObject);
        host.RunFrames(60);

        const int frames = 600;
        var swRoute = new Stopwatch();
        var swDraw = new Stopwatch();
        var raycasts = new List<RaycastResult>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var swFrame = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            // the mouse sweeps the grid and a navigation key goes down every 10 frames
            input.mousePosition = new Vector2(40 + (f * 7) % 1300, 100 + (f * 3) % 900);
            // The keys alternate, Right at frames 0, 20, 40 and Down at 10, 30, 50, so the
            // selection travels both across and down the grid.
            if (f % 10 == 0) input.Tap(f % 20 == 0 ? UIKey.Right : UIKey.Down);
            host.RunFrame();
        }
        swFrame.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // the parts on their own: layout + routing as the event system does it, and the draw list
        var module = es.GetComponent<StandaloneInputModule>()!;
        for (int f = 0; f < frames; f++)
        {
            swRoute.Start();
            UISystem.Rebuild();
            UISystem.Raycast(new Vector2(40 + (f * 7) % 1300, 100 + (f * 3) % 900), raycasts);
            module.Process();
            swRoute.Stop();
            swDraw.Start();
            // Layout is rebuilt inside both timed parts, so the two printed figures overlap and
            // should not be added together.
            UISystem.Rebuild();
            BuildDraw();
            swDraw.Stop();
        }

        var list = UISystem.GetDrawList();
        Console.WriteLine($"widgets: {widgets}, graphics drawn: {list.count}, frames: {frames}");
        Console.WriteLine($"whole frame: {swFrame.Elapsed.TotalMilliseconds * 1000 / frames:F1} us");
        Console.WriteLine($"layout + event routing: {swRoute.Elapsed.TotalMilliseconds * 1000 / frames:F1} us (target under 1000 us)");
        Console.WriteLine($"layout + draw list: {swDraw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us");
        Console.WriteLine($"allocated per frame: {(double)allocated / frames:F0} bytes");
    }

    /// <summary>
    /// The measuring loop runs no host frames, so a list already stamped with the current frame
    /// could be handed back unchanged. Stamping it -1 makes the second call build it again.
    /// </summary>
    private static void BuildDraw()
    {
        // force a fresh list outside the frame loop
        UISystem.GetDrawList().frame = -1;
        UISystem.GetDrawList();
    }

    /// <summary>
    /// Anchors at the parent's bottom left and a pivot at the top left mean that pos is the
    /// rectangle's top-left corner, measured up from the parent's bottom: the grid at y 1040 with
    /// height 1000 reaches down to 40. Under a layout group the size passed in is only a
    /// placeholder, as the group arranges its children.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }
}
