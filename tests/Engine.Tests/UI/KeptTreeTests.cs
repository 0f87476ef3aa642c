/*
 * Builds the same small tree for each named change, draws it twice, applies the change and
 * compares the next drawing with an expected string. Drawn runs one frame and turns the draw list
 * into names and alphas in draw order, so a lost, extra, misplaced or wrongly faded widget shows
 * at once. The check that would cover up a stale tree is a static switch, turned off for the run
 * and put back afterwards.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The interface keeps the tree it walked between frames: every kind of change to what the tree is made of must
/// show in the very next frame. The fresh-walk check the test run turns on is off here, so a kept tree that went
/// stale shows as a wrong draw list rather than a fresh walk that hides it.
/// </summary>
public class KeptTreeTests
{
    private static string Drawn(UIFixture ui)
    {
        // Each call is exactly one frame. That matters below, where an extra call is used to let
        // the interface settle on an in-between state.
        ui.host.RunFrame();
        return string.Join(" ", UISystem.GetDrawList().commands.Select(c => $"{c.source!.name}@{c.color.a:0.##}"));
    }

    /// <summary>
    /// Each name must have a case in the switch below; one without a case ends in its default
    /// branch and fails.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "deactivate", "reactivate", "disable graphic", "enable graphic", "reparent", "sibling", "add image", "destroy",
        "destroy component", "group alpha", "group off", "mask graphic", "override sorting", "sorting order", "clone",
        "canvas off",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeToTheTreeShowsInTheNextFrame(string change)
    {
        // The switch is shared by the whole test run, so the old value is restored in the finally
        // block even when an assertion fails.
        bool verify = UISystem.verifyKeptTree;
        UISystem.verifyKeptTree = false;
        try
        {
            var ui = new UIFixture();
            var panel = ui.Widget<Image>("panel", Vector2.zero, new Vector2(100, 100));
            var group = panel.gameObject.AddComponent<CanvasGroup>();
            var a = ui.Widget<Image>("a", Vector2.zero, new Vector2(10, 10), panel.transform);
            var b = ui.Widget<Image>("b", Vector2.zero, new Vector2(10, 10), panel.transform);
            var other = ui.Widget<Image>("other", Vector2.zero, new Vector2(10, 10));
            var top = new GameObject("top").AddComponent<Canvas>();
            top.sortingOrder = 5;
            var onTop = ui.Widget<Image>("onTop", Vector2.zero, new Vector2(10, 10), top.transform);
            var nested = UIFixture.Rect("nested", other.transform, Vector2.zero, new Vector2(5, 5)).gameObject.AddComponent<Canvas>();
            // Without overrideSorting this 9 has no effect yet: the nested canvas draws at its
            // place in the tree, before the canvas with order 5.
            nested.sortingOrder = 9;
            var inNested = ui.Widget<Image>("inNested", Vector2.zero, new Vector2(3, 3), nested.transform);
            Assert.Equal("panel@1 a@1 b@1 other@1 inNested@1 onTop@1", Drawn(ui));
            // The second frame changes nothing, so it shows that drawing from an unchanged tree
            // gives the same list before anything is altered.
            Assert.Equal("panel@1 a@1 b@1 other@1 inNested@1 onTop@1", Drawn(ui));

            string expected;
            switch (change)
            {
                case "deactivate": a.gameObject.SetActive(false); expected = "panel@1 b@1 other@1 inNested@1 onTop@1"; break;
                case "reactivate":
                    // The frame in between makes the interface see the tree without a. Without it
                    // the two calls would cancel out before the next frame and nothing would be
                    // tested. The enable and group cases below do the same.
                    a.gameObject.SetActive(false); Drawn(ui); a.gameObject.SetActive(true);
                    expected = "panel@1 a@1 b@1 other@1 inNested@1 onTop@1"; break;
                case "disable graphic": b.enabled = false; expected = "panel@1 a@1 other@1 inNested@1 onTop@1"; break;
                case "enable graphic":
                    b.enabled = false; Drawn(ui); b.enabled = true;
                    expected = "panel@1 a@1 b@1 other@1 inNested@1 onTop@1"; break;
                // The moved widget becomes the last child of its new parent, so it draws after the
                // nested canvas already there.
                case "reparent": a.transform.SetParent(other.transform, false); expected = "panel@1 b@1 other@1 inNested@1 a@1 onTop@1"; break;
                case "sibling": a.transform.SetAsLastSibling(); expected = "panel@1 b@1 a@1 other@1 inNested@1 onTop@1"; break;
                case "add image":
                    UIFixture.Rect("added", b.transform, Vector2.zero, new Vector2(2, 2)).gameObject.AddComponent<Image>();
                    expected = "panel@1 a@1 b@1 added@1 other@1 inNested@1 onTop@1"; break;
                // The extra frame gives Destroy time to take effect; the list compared is that of
                // the frame after it.
                case "destroy": EngineObject.Destroy(a.gameObject); Drawn(ui); expected = "panel@1 b@1 other@1 inNested@1 onTop@1"; break;
                // Only the image goes. The object named b stays in the tree with nothing to draw.
                case "destroy component": EngineObject.Destroy(b); Drawn(ui); expected = "panel@1 a@1 other@1 inNested@1 onTop@1"; break;
                case "group alpha": group.alpha = 0.5f; expected = "panel@0.5 a@0.5 b@0.5 other@1 inNested@1 onTop@1"; break;
                // Turning the group off must undo its fade, although its alpha is still 0.5.
                case "group off": group.alpha = 0.5f; Drawn(ui); group.enabled = false; expected = "panel@1 a@1 b@1 other@1 inNested@1 onTop@1"; break;
                case "mask graphic":
                    var mask = panel.gameObject.AddComponent<Mask>();
                    // Draws once with the mask in place, so that the change under test is only the
                    // hiding of its graphic. The panel then drops out while its children stay.
                    Drawn(ui);
                    mask.showMaskGraphic = false;
                    expected = "a@1 b@1 other@1 inNested@1 onTop@1"; break;
                // Now the 9 set earlier counts and beats the 5 of the other canvas, so the nested
                // image moves to the end.
                case "override sorting": nested.overrideSorting = true; expected = "panel@1 a@1 b@1 other@1 onTop@1 inNested@1"; break;
                // An order below that of the fixture's canvas moves the whole canvas from last to
                // first.
                case "sorting order": top.sortingOrder = -1; expected = "onTop@1 panel@1 a@1 b@1 other@1 inNested@1"; break;
                case "clone":
                    var copy = (GameObject)EngineObject.Instantiate(a.gameObject, b.transform);
                    // Renamed so that the copy can be told from a in the drawn string.
                    copy.name = "copy";
                    expected = "panel@1 a@1 b@1 copy@1 other@1 inNested@1 onTop@1"; break;
                case "canvas off": top.enabled = false; expected = "panel@1 a@1 b@1 other@1 inNested@1"; break;
                default: throw new ArgumentException(change);
            }
            // Runs one frame and no more, so a change that showed up a frame late would fail.
            Assert.Equal(expected, Drawn(ui));
        }
        finally { UISystem.verifyKeptTree = verify; }
    }
}
