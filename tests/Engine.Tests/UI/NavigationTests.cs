/*
 * Checks how the selection moves between buttons and what selection does to them, using a 3x3 grid
 * built in a UIFixture. Some tests call the FindSelectableOn methods directly, which only looks up
 * a neighbour. Others select a cell through the event system, feed scripted keys, d-pad or stick,
 * run a frame and read the selection back. Input takes effect only when the host runs a frame, so
 * each check on input follows a Tap or RunFrame.
 */
using Engine.UI;

namespace Engine.Tests.UI;

using Navigation = Engine.UI.Navigation;

public class NavigationTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every theory row starts with
    /// its own canvas, event system and input.
    /// </summary>
    private readonly UIFixture _ui = new();

    /// <summary>A 3x3 grid of 100x50 buttons, 20 px apart, row 0 at the top; cells[row, col].</summary>
    private Button[,] Grid()
    {
        // Column c starts at x = 500 + 120c and row r at y = 600 - 70r, so cells[1, 1] covers x
        // 620 to 720 and y 530 to 580. Screen y grows upwards, which is why a higher row number
        // lies lower.
        var cells = new Button[3, 3];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                cells[r, c] = _ui.Button($"b{r}{c}", 500 + c * 120, 600 - r * 70);
        _ui.host.RunFrame();
        return cells;
    }

    /// <summary>
    /// The rows with null start at an edge of the grid and look outwards: automatic mode finds
    /// nothing there and does not wrap round. The other rows expect the direct neighbour, not a
    /// diagonal one.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "up", "b01")]
    [InlineData(1, 1, "down", "b21")]
    [InlineData(1, 1, "left", "b10")]
    [InlineData(1, 1, "right", "b12")]
    [InlineData(0, 0, "up", null)]
    [InlineData(0, 0, "left", null)]
    [InlineData(2, 2, "right", null)]
    [InlineData(0, 2, "down", "b12")]
    public void AutomaticNavigationPicksTheNearestInEachDirection(int row, int col, string dir, string? expected)
    {
        var cells = Grid();
        var from = cells[row, col];
        var found = dir switch
        {
            "up" => from.FindSelectableOnUp(),
            "down" => from.FindSelectableOnDown(),
            "left" => from.FindSelectableOnLeft(),
            _ => from.FindSelectableOnRight(),
        };
        Assert.Equal(expected, found?.name);
    }

    [Fact]
    public void AutomaticNavigationSkipsNonInteractableOnes()
    {
        var cells = Grid();
        // With b12 and b01 off, the cells left to the right of b11 are b02 and b22, both 120 px
        // across and 70 px up or down. They are equally near, so the checks accept either; the
        // same holds for b00 and b02 upwards.
        cells[1, 2].interactable = false;
        cells[0, 1].interactable = false;
        // the right neighbour is off: the nearest interactable one to the right is a diagonal
        Assert.NotEqual("b12", cells[1, 1].FindSelectableOnRight()?.name);
        Assert.Contains(cells[1, 1].FindSelectableOnRight()!.name, new[] { "b02", "b22" });
        Assert.Contains(cells[1, 1].FindSelectableOnUp()!.name, new[] { "b00", "b02" });

        // a whole canvas group switched off takes its buttons out too
        var group = UIFixture.Rect("group", _ui.canvas.transform, Vector2.zero, Vector2.zero);
        group.gameObject.AddComponent<CanvasGroup>().interactable = false;
        // Passing true keeps the button's world position, so b21 still lies straight below b11 and
        // only the group can be the reason it is skipped.
        cells[2, 1].transform.SetParent(group.transform, true);
        Assert.False(cells[2, 1].IsInteractable());
        Assert.NotEqual("b21", cells[1, 1].FindSelectableOnDown()?.name);
    }

    [Fact]
    public void ExplicitNavigationFollowsItsTargetsAndNothingElse()
    {
        var cells = Grid();
        // The right target, b20, is really down and to the left of b11, so finding it proves that
        // positions are ignored. The left target is not set, and the lookup gives null although
        // b10 is right there.
        var nav = new Navigation { mode = Navigation.Mode.Explicit, selectOnRight = cells[2, 0], selectOnUp = null };
        cells[1, 1].navigation = nav;
        Assert.Same(cells[2, 0], cells[1, 1].FindSelectableOnRight());
        Assert.Null(cells[1, 1].FindSelectableOnUp());
        Assert.Null(cells[1, 1].FindSelectableOnLeft());

        // The same rules are now checked through key input, which goes by way of the event system
        // instead of a direct lookup.
        _ui.events.SetSelectedGameObject(cells[1, 1].gameObject);
        _ui.Tap(UIKey.Right);
        Assert.Same(cells[2, 0].gameObject, _ui.selected);
        _ui.events.SetSelectedGameObject(cells[1, 1].gameObject);
        _ui.Tap(UIKey.Up); // no target: the selection stays
        Assert.Same(cells[1, 1].gameObject, _ui.selected);
    }

    [Fact]
    public void HorizontalModeIgnoresVerticalMovesAndWrapsAround()
    {
        var cells = Grid();
        // b12 is the last cell of its row, so a move to the right has to wrap to the first one,
        // b10. Up gives null although b02 lies above it.
        cells[1, 2].navigation = new Navigation { mode = Navigation.Mode.Horizontal, wrapAround = true };
        Assert.Null(cells[1, 2].FindSelectableOnUp());
        Assert.Equal("b10", cells[1, 2].FindSelectableOnRight()?.name);
    }

    [Fact]
    public void KeysDpadAndStickMoveTheSelectionWithRepeat()
    {
        var cells = Grid();
        _ui.events.SetSelectedGameObject(cells[0, 0].gameObject);
        _ui.Tap(UIKey.Right);
        Assert.Equal("b01", _ui.selected!.name);

        // The d-pad is held from here: the first frame moves at once, from b01 to b11.
        _ui.input.SetDpad(new Vector2(0, -1));
        _ui.host.RunFrame();
        Assert.Equal("b11", _ui.selected!.name);
        // held: no repeat before the delay (0.5 s), then repeats
        _ui.host.RunFrames(20);
        Assert.Equal("b11", _ui.selected!.name);
        // A frame is 1/60 s, so 20 frames are about 0.33 s, short of the delay, and 32 are about
        // 0.53 s, just past it. b21 is in the bottom row, so the selection has nowhere further
        // down to go.
        _ui.host.RunFrames(12);
        Assert.Equal("b21", _ui.selected!.name);
        // The d-pad is let go for a frame before the stick is tried, so that the held direction
        // does not mix with the next move.
        _ui.input.SetDpad(Vector2.zero);
        _ui.host.RunFrame();

        // The larger axis decides: x = -0.9 outweighs y = 0.1, so the move is to the left, from
        // b21 to b20.
        _ui.input.leftStick = new Vector2(-0.9f, 0.1f);
        _ui.host.RunFrame();
        Assert.Equal("b20", _ui.selected!.name);
        _ui.input.leftStick = Vector2.zero;
        _ui.host.RunFrame();
        // b20 has neighbours both above and to the right, so an unchanged selection shows that the
        // small tilt was ignored, not that there was no target.
        _ui.input.leftStick = new Vector2(0.3f, 0.3f); // inside the dead zone
        _ui.host.RunFrame();
        Assert.Equal("b20", _ui.selected!.name);
    }

    [Fact]
    public void SubmitOnTheSelectedButtonCallsItsListenersOnce()
    {
        var cells = Grid();
        // a and b count two listeners on the same button and must rise together; other watches a
        // button that is not selected and must stay at 0.
        int a = 0, b = 0, other = 0;
        cells[1, 1].onClick.AddListener(() => a++);
        cells[1, 1].onClick.AddListener(() => b++);
        cells[0, 0].onClick.AddListener(() => other++);
        _ui.events.SetSelectedGameObject(cells[1, 1].gameObject);

        _ui.Tap(UIKey.Return);
        Assert.Equal((1, 1, 0), (a, b, other));
        _ui.host.RunFrames(3); // a held or released key does not submit again
        Assert.Equal((1, 1), (a, b));

        _ui.input.TapActionButton();
        _ui.host.RunFrame();
        Assert.Equal(2, a);

        // Once the button is not interactable, Return adds nothing and the count stays at 2.
        cells[1, 1].interactable = false;
        _ui.Tap(UIKey.Return);
        Assert.Equal(2, a);
    }

    [Fact]
    public void SelectionEventsAndTheFirstSelectedObject()
    {
        var cells = Grid();
        var probeA = cells[0, 0].gameObject.AddComponent<EventProbe>();
        var probeB = cells[0, 1].gameObject.AddComponent<EventProbe>();
        _ui.events.firstSelectedGameObject = cells[0, 0].gameObject;
        // Selecting b00 logs one select, the repeat logs nothing, and moving on to b01 logs the
        // deselect on b00. lastSelectedGameObject then holds the one selected before the current
        // one.
        _ui.events.SetSelectedGameObject(cells[0, 0].gameObject);
        _ui.events.SetSelectedGameObject(cells[0, 0].gameObject); // already selected: nothing
        _ui.events.SetSelectedGameObject(cells[0, 1].gameObject);
        Assert.Equal(new[] { "select", "deselect" }, probeA.log);
        Assert.Equal(new[] { "select" }, probeB.log);
        Assert.Same(cells[0, 0].gameObject, _ui.events.lastSelectedGameObject);

        // a click on empty space clears the selection; the next move brings back the first selected object
        _ui.ClickAt(5, 5);
        Assert.Null(_ui.selected);
        // The key only restores b00 here; it does not also move down from it to b10.
        _ui.Tap(UIKey.Down);
        Assert.Same(cells[0, 0].gameObject, _ui.selected);

        // a destroyed selection reads as none
        EngineObject.Destroy(cells[0, 0].gameObject);
        _ui.host.RunFrame();
        Assert.Null(_ui.selected);
    }

    /// <summary>
    /// Tries to change the selection while the event system is still handing out the select event.
    /// The test must set other before the object is selected, and an EventSystem must be current.
    /// </summary>
    private sealed class Reselector : Behaviour, ISelectHandler
    {
        public GameObject? other;
        public void OnSelect(BaseEventData e) => EventSystem.current!.SetSelectedGameObject(other);
    }

    [Fact]
    public void SelectingFromInsideASelectHandlerIsRefused()
    {
        var cells = Grid();
        // The sink has to be in place before the selection below, because the refusal shows up
        // only as a logged error and not as an exception.
        var sink = new CapturingSinkScope();
        cells[0, 0].gameObject.AddComponent<Reselector>().other = cells[2, 2].gameObject;
        _ui.events.SetSelectedGameObject(cells[0, 0].gameObject);
        // The nested call changed nothing: b00 stays selected and b22 is not.
        Assert.Same(cells[0, 0].gameObject, _ui.selected);
        Assert.Contains(sink.errors, e => e.Contains("already selecting"));
        sink.Dispose();
    }

    [Fact]
    public void SelectedButtonIsTintedWithTheSelectedColour()
    {
        var cells = Grid();
        var colors = cells[1, 1].colors;
        colors.selectedColor = new Color(1, 0.5f, 0, 1);
        // With no fade the tint is at its final value after the single frame run below; otherwise
        // the draw list could hold a colour part of the way there.
        colors.fadeDuration = 0f;
        cells[1, 1].colors = colors;
        _ui.events.SetSelectedGameObject(cells[1, 1].gameObject);
        _ui.host.RunFrame();
        Assert.Equal(Selectable.SelectionState.Selected, cells[1, 1].state);
        // Single also fails the test if the button's face is drawn more than once or not at all.
        var cmd = UISystem.GetDrawList().commands.Single(c => c.source == cells[1, 1].targetGraphic);
        Assert.Equal(new Color(1, 0.5f, 0, 1), cmd.color);
    }
}
