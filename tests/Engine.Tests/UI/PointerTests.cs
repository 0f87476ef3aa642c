/*
 * Checks which object gets a mouse event when several lie under the pointer, and in which order
 * the events arrive. Each test places elements at known pixels through UIFixture, moves or clicks
 * the scripted mouse, runs a frame and then compares click counters or a probe's log. The counters
 * are running totals within a test, so each expected tuple includes the earlier clicks. The last
 * test leaves the UI empty and checks the messages sent to a 3D object instead.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerTests
{
    private readonly UIFixture _ui = new();

    [Fact]
    public void ClickOnOverlappingRectanglesReachesTheTopmostRaycastTarget()
    {
        // back covers 100 to 400 on both axes and front covers 200 to 300, so (250, 250) is over
        // both and (120, 120) is over back alone.
        var back = _ui.Button("back", 100, 100, 300, 300);
        var front = _ui.Button("front", 200, 200, 100, 100);   // later sibling: drawn on top
        var label = UIFixture.Rect("label", front.transform, Vector2.zero, new Vector2(100, 100)).gameObject.AddComponent<Text>();
        label.raycastTarget = false;                           // a label over the button does not catch the click
        int backClicks = 0, frontClicks = 0;
        back.onClick.AddListener(() => backClicks++);
        front.onClick.AddListener(() => frontClicks++);

        _ui.ClickAt(250, 250);
        Assert.Equal((0, 1), (backClicks, frontClicks));
        // A press also selects the button it lands on, not just clicks it.
        Assert.Same(front.gameObject, _ui.selected);
        _ui.ClickAt(120, 120);
        Assert.Equal((1, 1), (backClicks, frontClicks));

        // a child image with its own raycast target still routes the click to the button above it
        var icon = _ui.Widget<Image>("icon", new Vector2(10, 10), new Vector2(20, 20), front.transform);
        // The icon covers 210 to 230 on both axes, so (215, 215) hits the icon first. It has no
        // click handler, and the click goes up to its parent, front.
        _ui.ClickAt(215, 215);
        Assert.Equal(2, frontClicks);

        // moving the back button last in its siblings puts it on top
        back.transform.SetAsLastSibling();
        // This is the same point as the first click, but back now wins: sibling order decides and
        // not the order of creation.
        _ui.ClickAt(250, 250);
        Assert.Equal((2, 2), (backClicks, frontClicks));
        Assert.NotNull(icon);
    }

    [Fact]
    public void HigherSortingOrderCanvasIsOnTop()
    {
        var over = new GameObject("Overlay").AddComponent<Canvas>();
        // Both buttons cover the same pixels on different canvases, so only the sorting order can
        // decide. At 5 the overlay is above the fixture's canvas; at -1 it falls behind it and the
        // same click reaches the other button.
        over.sortingOrder = 5;
        var top = _ui.Button("top", 100, 100, 100, 100, over.transform);
        var below = _ui.Button("below", 100, 100, 100, 100);
        int topClicks = 0, belowClicks = 0;
        top.onClick.AddListener(() => topClicks++);
        below.onClick.AddListener(() => belowClicks++);
        _ui.ClickAt(150, 150);
        Assert.Equal((1, 0), (topClicks, belowClicks));
        over.sortingOrder = -1;
        _ui.ClickAt(150, 150);
        Assert.Equal((1, 1), (topClicks, belowClicks));
    }

    [Fact]
    public void FadedOutNonInteractableGroupBlocksNothingAndReceivesNothing()
    {
        var under = _ui.Button("under", 100, 100, 200, 200);
        // The page covers the whole screen and is added after the button under it, so its image
        // would take each click unless the group lets it through.
        var page = UIFixture.Rect("page", _ui.canvas.transform, Vector2.zero, new Vector2(1920, 1080));
        var group = page.gameObject.AddComponent<CanvasGroup>();
        var pageImage = page.gameObject.AddComponent<Image>();
        var onPage = _ui.Button("onPage", 100, 100, 200, 200, page.transform);
        int underClicks = 0, pageClicks = 0;
        under.onClick.AddListener(() => underClicks++);
        onPage.onClick.AddListener(() => pageClicks++);

        // Both settings are off here; the later steps turn them back one at a time to show which
        // one does what. At zero alpha the page is neither hit nor drawn.
        group.alpha = 0f;
        group.interactable = false;
        _ui.ClickAt(150, 150);
        Assert.Equal((1, 0), (underClicks, pageClicks));
        Assert.False(onPage.IsInteractable());
        Assert.DoesNotContain(UISystem.GetDrawList().commands, c => c.source == pageImage || c.source == onPage.targetGraphic);

        // submit on the hidden page's button does nothing either
        _ui.events.SetSelectedGameObject(onPage.gameObject);
        _ui.Tap(UIKey.Return);
        Assert.Equal(0, pageClicks);

        // visible but not interactable: the page blocks, its button ignores the click
        group.alpha = 1f;
        // The page is visible again and stops the click, so under stays at 1, while the button on
        // it is still not interactable and stays at 0.
        _ui.ClickAt(150, 150);
        Assert.Equal((1, 0), (underClicks, pageClicks));

        // a group that lets raycasts through passes the click below even while visible
        group.blocksRaycasts = false;
        _ui.ClickAt(150, 150);
        Assert.Equal((2, 0), (underClicks, pageClicks));
    }

    [Fact]
    public void EnterDownUpClickAndExitWithTheButtonAndPosition()
    {
        var target = _ui.Widget<Image>("target", new Vector2(100, 100), new Vector2(100, 100));
        var probe = target.gameObject.AddComponent<EventProbe>();
        // A first frame with the mouse away from the target makes the later move a real entry.
        _ui.input.mousePosition = new Vector2(10, 10);
        _ui.host.RunFrame();
        _ui.input.mousePosition = new Vector2(150, 160);
        _ui.host.RunFrame();
        // Press and release fall in the same frame, yet down, up and click arrive as separate
        // events in that order.
        _ui.input.Click(PointerButton.Right);
        _ui.host.RunFrame();
        _ui.input.SetMouseButton(PointerButton.Left, true);
        _ui.host.RunFrame();
        // The move and the release fall in one frame. The up still goes to the object that took
        // the press, although the pointer has left it, and it comes before the exit.
        _ui.input.mousePosition = new Vector2(400, 400); // released outside: no click
        _ui.input.SetMouseButton(PointerButton.Left, false);
        _ui.host.RunFrame();
        Assert.Equal(new[]
        {
            "enter", "down Right", "up Right", "click Right 150,160",
            "down Left", "up Left", "exit",
        }, probe.log);
    }

    [Fact]
    public void PressOnNothingClearsTheSelectionAndMasksClipTheirChildren()
    {
        var viewport = UIFixture.Rect("viewport", _ui.canvas.transform, new Vector2(100, 100), new Vector2(100, 100));
        viewport.gameObject.AddComponent<RectMask2D>();
        // Inside the viewport, which covers 100 to 200 on both axes, the button starts at (150,
        // 100) and runs to x = 350. Only x 150 to 200 is left after clipping, so 170 hits and 250
        // misses.
        var inside = _ui.Button("clipped", 50, 0, 200, 100, viewport.transform); // sticks out to the right
        int clicks = 0;
        inside.onClick.AddListener(() => clicks++);
        _ui.ClickAt(170, 150); // over the button, inside the mask
        Assert.Equal(1, clicks);
        _ui.ClickAt(250, 150); // over the button, outside the mask
        Assert.Equal(1, clicks);
        // The first click selected the button; the second found nothing under it because of the
        // mask, and so cleared the selection.
        Assert.Null(_ui.selected);
        var cmd = UISystem.GetDrawList().commands.Single(c => c.source == inside.targetGraphic);
        Assert.True(cmd.clip);
        // The clip rectangle is the viewport in screen pixels, not the part it shares with the
        // button.
        Assert.Equal(new Rect(100, 100, 100, 100), cmd.clipRect);
    }

    /// <summary>
    /// The methods are private and belong to no interface, so the engine has to find them by name.
    /// Renaming one silently stops its message.
    /// </summary>
    private sealed class MouseProbe : Behaviour
    {
        public readonly List<string> log = new();
        private void OnMouseEnter() => log.Add("enter");
        private void OnMouseOver() => log.Add("over");
        private void OnMouseDown() => log.Add("down");
        private void OnMouseUp() => log.Add("up");
        private void OnMouseUpAsButton() => log.Add("upAsButton");
        private void OnMouseExit() => log.Add("exit");
    }

    [Fact]
    public void PointerMessagesReachThe3DObjectUnderTheCamerasRay()
    {
        var box = new GameObject("box").AddComponent<MouseProbe>();
        // stand-ins for the camera and physics: the ray through x < 500 hits the box
        UISystem.screenPointToRay = p => new Ray(new Vector3(p.x, p.y, -10), Vector3.forward);
        // Null means that the ray hit nothing, as at x = 900; at x = 100 the result is the box and
        // the point of the hit.
        UISystem.physicsRaycast = r => r.origin.x < 500 ? (box.gameObject, new Vector3(r.origin.x, r.origin.y, 0)) : null;

        _ui.input.mousePosition = new Vector2(900, 100);
        _ui.host.RunFrame();
        _ui.input.mousePosition = new Vector2(100, 100);
        _ui.host.RunFrames(2);
        _ui.input.Click();
        _ui.host.RunFrame();
        _ui.input.mousePosition = new Vector2(900, 100);
        _ui.host.RunFrame();
        // There is one over for each of the two hover frames and one for the click frame, where it
        // comes before down. The frame that leaves the box logs only exit.
        Assert.Equal(new[] { "enter", "over", "over", "over", "down", "up", "upAsButton", "exit" }, box.log);
    }
}
