/*
 * Checks where layout groups, the size fitter and text labels place and size things. The tests
 * build a container or label under the fixture's canvas, lay it out by running a frame or with
 * Canvas.ForceUpdateCanvases, and compare corners and sizes with hand-computed values. The screen
 * counts from the bottom-left, so going down a row lowers y. Text widths rest on a fixed advance
 * of half the font size per character, which is what makes wrapping and best-fit sizes
 * predictable.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    private readonly UIFixture _ui = new();

    /// <summary>A 400x300 container whose top-left corner sits at screen (100, 900).</summary>
    private RectTransform Container()
        => UIFixture.Rect("container", _ui.canvas.transform, new Vector2(100, 900), new Vector2(400, 300), Vector2.zero, new Vector2(0, 1));

    private static Vector2 TopLeft(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Corner 1 is the top-left one; corner 0 is the bottom-left.
        return new Vector2(c[1].x, c[1].y);
    }

    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, new[] { 0, 0, 1, 0, 2, 0, 0, 1, 1, 1 })]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, new[] { 2, 0, 1, 0, 0, 0, 2, 1, 1, 1 })]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, new[] { 0, 1, 1, 1, 2, 1, 0, 0, 1, 0 })]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, new[] { 0, 0, 0, 1, 1, 0, 1, 1, 2, 0 })]
    public void GridWithAFixedColumnCountPlacesItsChildren(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int[] cells)
    {
        // The cells array holds a column and row pair per child, counted from the top-left
        // whatever the start corner is. Starting at the upper right, the first child is in column
        // 2 and the short second row leaves column 0 empty. With the vertical axis, five children
        // in three columns make two rows, filled downwards first.
        var box = Container();
        var grid = box.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        grid.padding = new RectOffset(7, 0, 3, 0);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.startCorner = corner;
        grid.startAxis = axis;
        var kids = Enumerable.Range(0, 5).Select(i => UIFixture.Rect("c" + i, box.transform, Vector2.zero, new Vector2(1, 1))).ToArray();
        // An inactive child must not take a cell or disturb the other five.
        var hidden = UIFixture.Rect("hidden", box.transform, Vector2.zero, new Vector2(1, 1));
        hidden.gameObject.SetActive(false);
        _ui.host.RunFrame();

        for (int i = 0; i < 5; i++)
        {
            int col = cells[2 * i], row = cells[2 * i + 1];
            // A step is cell plus spacing, 100 + 10 across and 50 + 5 down, after a padding of 7
            // and 3. The child in column 1, row 1 therefore sits at (217, 842).
            var expected = new Vector2(100 + 7 + col * 110, 900 - 3 - row * 55);
            Assert.Equal(expected, TopLeft(kids[i]));
            // The children were made 1 x 1, so this size can only come from the grid.
            Assert.Equal(new Vector2(100, 50), kids[i].rect.size);
        }
    }

    [Fact]
    public void GridFollowsChildrenAddedAndTheChildAlignment()
    {
        var box = Container();
        var grid = box.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.childAlignment = TextAnchor.UpperCenter;
        var a = UIFixture.Rect("a", box.transform, Vector2.zero, Vector2.one);
        _ui.host.RunFrame();
        Assert.Equal(new Vector2(250, 900), TopLeft(a)); // one cell, centred in 400
        var b = UIFixture.Rect("b", box.transform, Vector2.zero, Vector2.one);
        var c = UIFixture.Rect("c", box.transform, Vector2.zero, Vector2.one);
        // Lays out at once, without a frame. The new children must be picked up here, and the old
        // one moved.
        Canvas.ForceUpdateCanvases();
        // Two columns are 200 wide, so the block starts at 100 + (400 - 200) / 2 = 200. The third
        // child opens a second row, 100 lower.
        Assert.Equal(new Vector2(200, 900), TopLeft(a));
        Assert.Equal(new Vector2(300, 900), TopLeft(b));
        Assert.Equal(new Vector2(200, 800), TopLeft(c));
    }

    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount)]
    public void AnEmptyGridLaysOutWithoutFailingAndTakesItsFirstChildLater(GridLayoutGroup.Constraint constraint)
    {
        var box = Container();
        var grid = box.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.constraint = constraint;
        grid.constraintCount = 1;
        grid.childAlignment = TextAnchor.UpperLeft;
        // The grid has no children at this point, so this passes only if working out rows and
        // columns copes with a count of zero.
        Canvas.ForceUpdateCanvases();
        var a = UIFixture.Rect("a", box.transform, Vector2.zero, Vector2.one);
        Canvas.ForceUpdateCanvases();
        // The first child takes the container's top-left corner, whichever constraint is used, so
        // the empty pass left nothing behind that shifts it.
        Assert.Equal(new Vector2(100, 900), TopLeft(a));
    }

    [Fact]
    public void VerticalGroupStacksAndSharesTheHeightByFlexibility()
    {
        var box = Container();
        var v = box.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10;
        v.padding = new RectOffset(5, 5, 5, 5);
        // With forced expansion off, spare height goes only to children that ask for it through
        // flexibleHeight, which here is b alone.
        v.childForceExpandHeight = false;
        var a = UIFixture.Rect("a", box.transform, Vector2.zero, Vector2.one);
        var ea = a.gameObject.AddComponent<LayoutElement>(); ea.preferredHeight = 40;
        var b = UIFixture.Rect("b", box.transform, Vector2.zero, Vector2.one);
        var eb = b.gameObject.AddComponent<LayoutElement>(); eb.preferredHeight = 60; eb.flexibleHeight = 1;
        var skip = UIFixture.Rect("skip", box.transform, new Vector2(3, 3), new Vector2(9, 9));
        // Left out of the layout: it takes no height or spacing from the others and keeps its own
        // 9 x 9 size.
        skip.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        _ui.host.RunFrame();

        // The padding of 5 moves the first child in from (100, 900) and leaves 400 - 10 = 390 of
        // width. The second starts 40 + 10 below it, at 895 - 50 = 845.
        Assert.Equal(new Vector2(105, 895), TopLeft(a));
        Assert.Equal(new Vector2(390, 40), a.rect.size);
        Assert.Equal(new Vector2(105, 845), TopLeft(b));
        // b takes everything that is left: 300 - 10 padding - 40 - 10 spacing
        Assert.Equal(new Vector2(390, 240), b.rect.size);
        Assert.Equal(new Vector2(9, 9), skip.sizeDelta);
    }

    [Fact]
    public void HorizontalGroupWithFitterSizesItselfToItsChildren()
    {
        var row = UIFixture.Rect("row", _ui.canvas.transform, new Vector2(0, 500), new Vector2(10, 10));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 4;
        h.childForceExpandWidth = false;
        // The fitter reads the preferred size that the group works out from its children and puts
        // it in place of the row's 10 x 10.
        var fit = row.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        foreach (var w in new[] { 30, 50, 70 })
        {
            var c = UIFixture.Rect("c" + w, row.transform, Vector2.zero, Vector2.one);
            var e = c.gameObject.AddComponent<LayoutElement>();
            e.preferredWidth = w; e.preferredHeight = w / 2f;
        }
        _ui.host.RunFrame();
        // The widths add up with two gaps, 30 + 50 + 70 + 2 * 4 = 158. The height is that of the
        // tallest child, 70 / 2 = 35.
        Assert.Equal(new Vector2(158, 35), row.rect.size);
    }

    [Fact]
    public void LabelWrapsAlignsAndReportsItsSizeAfterAFrame()
    {
        var rt = UIFixture.Rect("label", _ui.canvas.transform, new Vector2(100, 100), new Vector2(100, 60));
        var label = rt.gameObject.AddComponent<Text>();
        label.fontSize = 20; // 10 px per character, lines 20 apart
        label.alignment = TextAnchor.MiddleCenter;
        label.text = "aaaa bbbb cc";
        _ui.host.RunFrame();

        // All twelve characters would need 120 of the 100 available, so the line breaks at the
        // last space that fits, leaving 90 and 20 wide.
        Assert.Equal(2, label.lineCount);
        Assert.Equal(new Vector2(90, 40), label.renderedSize);
        var runs = UISystem.GetDrawList().commands.Where(c => c.source == label).ToList();
        Assert.Equal(new[] { "aaaa bbbb", "cc" }, runs.Select(r => r.text));
        // Two lines take 40 of the 60 in height, which leaves 10 above and below: the first line
        // starts at 100 + 10 + 20 = 130. Each line is centred on its own, at 100 + (100 - 90) / 2
        // = 105 and 100 + (100 - 20) / 2 = 140.
        Assert.Equal(new Rect(105, 130, 90, 20), runs[0].rect);
        Assert.Equal(new Rect(140, 110, 20, 20), runs[1].rect);
        Assert.Equal(20f, runs[0].fontSize);

        // too many lines for the height: the ones that do not fit are cut
        label.text = "a\nb\nc\nd";
        _ui.host.RunFrame();
        // Four lines need 80 and the label has 60, so three are left.
        Assert.Equal(3, label.lineCount);
        // preferred sizes for layout: the unwrapped width, the wrapped height
        label.text = "aaaa bbbb cccc";
        // Read without running a frame, so the label has to measure the new text on demand.
        // Fourteen characters are 140 wide unwrapped and take two lines when wrapped.
        Assert.Equal(140f, label.preferredWidth);
        Assert.Equal(40f, label.preferredHeight);
    }

    [Fact]
    public void ALabelSetFromCharactersDrawsAndMeasuresAsTheSameTextSetAsAString()
    {
        Text Label(string name, float x)
        {
            var rt = UIFixture.Rect(name, _ui.canvas.transform, new Vector2(x, 100), new Vector2(100, 60));
            var l = rt.gameObject.AddComponent<Text>();
            l.fontSize = 20;
            l.alignment = TextAnchor.MiddleCenter;
            return l;
        }
        var byString = Label("string", 0);
        // Both labels share one rectangle, so that their commands can be compared position for
        // position.
        var byChars = Label("chars", 0);
        char[] buffer = new char[32];
        // The samples cover wrapping, a line break, a colour tag, a timer and empty text. One
        // buffer serves them all, so leftovers from a longer text would show if the length were
        // ignored.
        foreach (var shown in new[] { "aaaa bbbb cc", "a\nb", "<color=#ff0000>red</color> x", "01:02:345", "" })
        {
            byString.text = shown;
            shown.CopyTo(0, buffer, 0, shown.Length);
            byChars.SetText(buffer.AsSpan(0, shown.Length));
            Array.Fill(buffer, '#'); // the label keeps its own copy
            _ui.host.RunFrame();
            var runs = UISystem.GetDrawList().commands;
            // The commands are told apart by their source, then compared by text, place and
            // colour.
            Assert.Equal(runs.Where(c => c.source == byString).Select(c => (c.text, c.rect, c.color)),
                         runs.Where(c => c.source == byChars).Select(c => (c.text, c.rect, c.color)));
            Assert.Equal(byString.preferredWidth, byChars.preferredWidth);
            Assert.Equal(byString.lineCount, byChars.lineCount);
            Assert.True(byChars.TextEquals(shown));
            // The text read back still holds its colour tags; only plainText drops them.
            Assert.Equal(shown, byChars.text);
        }

        // a clock's text changing every frame: setting it makes no string (drawing aside)
        Span<char> clock = stackalloc char[9];
        "00:00:000".CopyTo(clock);
        // Set once before measuring, so that any first-time set-up in the label is not counted.
        byChars.SetText(clock);
        // The counter covers only this thread, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            clock[8] = (char)('0' + i % 10);
            byChars.SetText(clock);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Read only after the measurement, since getting the text as a string may itself allocate.
        // The last pass has i = 99, hence the final 9.
        Assert.Equal("00:00:009", byChars.text);
        // a string set afterwards takes over
        byChars.text = "plain";
        Assert.Equal("plain", byChars.plainText);
    }

    [Fact]
    public void BestFitAndColourTags()
    {
        var rt = UIFixture.Rect("label", _ui.canvas.transform, Vector2.zero, new Vector2(100, 30));
        var label = rt.gameObject.AddComponent<Text>();
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 5;
        label.resizeTextMaxSize = 60;
        label.text = "abcdefgh"; // 8 characters: fits one line at 25 (width 100), two lines at 15 (height 30)
        _ui.host.RunFrame();
        // At 26 a character is 13 wide, so eight need 104 and wrap, and two lines of 26 no longer
        // fit in 30.
        Assert.Equal(25f, label.cachedFontSize);

        label.resizeTextForBestFit = false;
        label.fontSize = 10;
        label.color = new Color(1, 1, 1, 0.5f);
        label.text = "ab<color=#ff0000>cd</color>e";
        _ui.host.RunFrame();
        Assert.Equal("abcde", label.plainText);
        var runs = UISystem.GetDrawList().commands.Where(c => c.source == label).ToList();
        // The tags themselves are not drawn, but each change of colour starts a new command.
        Assert.Equal(new[] { "ab", "cd", "e" }, runs.Select(r => r.text));
        // The tag gives the colour and the label's own alpha still applies.
        Assert.Equal(new Color(1, 0, 0, 0.5f), runs[1].color);
        Assert.Equal(10f, runs[1].rect.x); // after "ab"
        label.text = "a <bogus> b";
        // A tag that is not known stays in the text as it was typed.
        Assert.Equal("a <bogus> b", label.plainText);
    }

    [Fact]
    public void BestFitNeverSplitsAWordAcrossLines()
    {
        // "abcdefgh abcd" in 100 x 60: at 28 it would fit in two lines only by cutting "abcdefgh" after the "g";
        // the largest size that keeps every word whole is 25 (the long word exactly fills a line)
        var rt = UIFixture.Rect("label", _ui.canvas.transform, Vector2.zero, new Vector2(100, 60));
        var label = rt.gameObject.AddComponent<Text>();
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 5;
        label.resizeTextMaxSize = 60;
        label.text = "abcdefgh abcd";
        _ui.host.RunFrame();
        // Two lines of 25 use only 50 of the 60 in height, so it is the width that sets the limit:
        // at 26 the long word would be 104 wide.
        Assert.Equal(25f, label.cachedFontSize);
        Assert.Equal(2, label.lineCount);
    }
}
