/*
 * Checks that anchors, pivot, offsets and canvas scale give the right rectangle in screen pixels.
 * Each test sets up a RectTransform, runs a frame so that the canvas takes up the current screen
 * size, and compares the world corners with a rectangle worked out by hand. Several then change
 * the screen or the parent and run another frame, to show that the child follows without being set
 * again. Two tests build the child before its parent has a canvas.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    private readonly UIFixture _ui = new();
    /// <summary>
    /// One buffer is shared by all ScreenRect calls in a test; each call overwrites it and copies
    /// the numbers out before returning.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];

    private Rect ScreenRect(RectTransform rt)
    {
        rt.GetWorldCorners(_corners);
        // Corner 0 is the bottom left and corner 2 the top right, so their difference is the size.
        // This holds for rectangles that are not rotated.
        return new Rect(_corners[0].x, _corners[0].y, _corners[2].x - _corners[0].x, _corners[2].y - _corners[0].y);
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> expected screen rectangle on 1920x1080 and on 1280x720
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Rect> Cases => new()
    {
        // centred 200x100
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.zero, new(200, 100), new(860, 490, 200, 100), new(540, 310, 200, 100) },
        // top-right corner, pivot at its own top-right, 10 px in
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50), new(1810, 1020, 100, 50), new(1170, 660, 100, 50) },
        // bottom-left, pivot bottom-left
        { Vector2.zero, Vector2.zero, Vector2.zero, new(20, 30), new(100, 50), new(20, 30, 100, 50), new(20, 30, 100, 50) },
        // full stretch with a 10 px margin on every side
        { Vector2.zero, Vector2.one, new(0.5f, 0.5f), Vector2.zero, new(-20, -20), new(10, 10, 1900, 1060), new(10, 10, 1260, 700) },
        // top bar: stretched across, 80 high, hanging from the top
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.zero, new(0, 80), new(0, 1000, 1920, 80), new(0, 640, 1280, 80) },
        // right half, pivot on the left edge: anchored x moves it in from the half's left
        { new(0.5f, 0), new(1, 1), new(0, 0.5f), new(5, 0), Vector2.zero, new(965, 0, 960, 1080), new(645, 0, 640, 720) },
    };

    /// <summary>
    /// The size is the anchored area plus sizeDelta, and the pivot sits at its own fraction of that
    /// area plus anchoredPosition. For the top-right case the pivot is at (1920 - 10, 1080 - 10) =
    /// (1910, 1070), and taking off 100x50 gives (1810, 1020). For the right half the area starts
    /// at 960, so x is 960 + 5 = 965.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsAndPivotPlaceTheRectangleAsTheScreenChanges(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect big, Rect small)
    {
        var scaler = _ui.canvas.gameObject.AddComponent<CanvasScaler>();
        // Keeps one unit equal to one pixel. The scaler's default mode would shrink everything on
        // the 1280x720 screen, and the second set of rectangles would not match.
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        var rt = new GameObject("e").AddComponent<RectTransform>();
        rt.transform.SetParent(_ui.canvas.transform, false);
        rt.anchorMin = aMin; rt.anchorMax = aMax; rt.pivot = pivot;
        rt.sizeDelta = size; rt.anchoredPosition = pos;

        _ui.host.RunFrame();
        AssertRect(big, ScreenRect(rt));

        UISystem.screenSize = new Vector2Int(1280, 720);
        _ui.host.RunFrame();
        AssertRect(small, ScreenRect(rt));
        // Only the resulting rectangle changes with the screen; the stored position stays as it
        // was set.
        Assert.Equal(pos, rt.anchoredPosition);
    }

    [Fact]
    public void AChildPlacedBeforeItsCanvasHadARectangleFollowsTheCanvasOnceItHasOne()
    {
        var root = new GameObject("Late Canvas");
        var child = new GameObject("Row").AddComponent<RectTransform>();
        child.transform.SetParent(root.transform, false);
        child.anchorMin = child.anchorMax = new Vector2(0.5f, 0f);
        child.sizeDelta = new Vector2(200, 40);
        child.anchoredPosition = new Vector2(0, 60);
        // The result is not used. The call makes the child work out its place while its parent has
        // no rectangle, so that a parent remembered from this moment would show up as a wrong
        // result below.
        ScreenRect(child);

        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        _ui.host.RunFrame();
        // The anchor is at (960, 0) and the pivot, left at its default centre, at (960, 60). Half
        // of 200x40 taken off gives (860, 40).
        AssertRect(new Rect(860, 40, 200, 40), ScreenRect(child));
        Assert.Same(canvas.rectTransform, child.parentRect);
    }

    [Fact]
    public void NestedStretchFollowsTheParentsNewSize()
    {
        var panel = UIFixture.Rect("panel", _ui.canvas.transform, Vector2.zero, new Vector2(400, 200), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var child = UIFixture.Rect("fill", panel.transform, Vector2.zero, Vector2.zero);
        // The child fills the left half of the panel, 4 px in on each side. An inset is positive
        // in offsetMin and negative in offsetMax.
        child.anchorMin = Vector2.zero; child.anchorMax = new Vector2(0.5f, 1f);
        child.offsetMin = new Vector2(4, 4); child.offsetMax = new Vector2(-4, -4);
        _ui.host.RunFrame();
        // The panel covers x 760 to 1160 and y 440 to 640. Its left half is 200x200 from (760,
        // 440), and the inset leaves 192x192 from (764, 444).
        AssertRect(new Rect(764, 444, 192, 192), ScreenRect(child));

        // The panel now starts at (560, 490) and its left half is 400x100, which leaves 392x92 for
        // the child.
        panel.sizeDelta = new Vector2(800, 100);
        _ui.host.RunFrame();
        AssertRect(new Rect(564, 494, 392, 92), ScreenRect(child));
        Assert.Equal(new Vector2(4, 4), child.offsetMin);
    }

    [Fact]
    public void MovingTheTransformDirectlyIsReadBackAsTheAnchoredPosition()
    {
        var rt = UIFixture.Rect("e", _ui.canvas.transform, new Vector2(10, 10), new Vector2(50, 50), new Vector2(0.5f, 0.5f));
        _ui.host.RunFrame();
        var lp = rt.transform.localPosition;
        rt.transform.localPosition = lp + new Vector3(7, -3, 0);
        // Starting from (10, 10), the shift by (7, -3) gives (17, 7). It is read once before a
        // frame and once after, to show that the layout does not put the element back.
        Assert.Equal(new Vector2(17, 7), rt.anchoredPosition);
        _ui.host.RunFrame();
        Assert.Equal(new Vector2(17, 7), rt.anchoredPosition);
    }

    /// <summary>
    /// The factor is 2 to the power of a blend of log2(width / 1920) and log2(height / 1080), where
    /// match 0 takes the width and 1 the height. For 3840x1080 at 0.5 the logs are 1 and 0, the
    /// blend is 0.5 and the factor is about 1.4142.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(960, 540, 0f, 0.5f)]
    [InlineData(1280, 1080, 0f, 0.6666667f)]
    [InlineData(1280, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.4142135f)]
    public void ScalerMatchesWidthOrHeightOnALogScale(int w, int h, float match, float expected)
    {
        var scaler = _ui.canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        UISystem.screenSize = new Vector2Int(w, h);
        _ui.host.RunFrame();
        Assert.Equal(expected, _ui.canvas.scaleFactor, 4);
        // the canvas's own rectangle is the screen in reference units
        Assert.Equal(w / expected, _ui.canvas.rectTransform.rect.width, 2);
    }

    [Fact]
    public void ScaledCanvasMapsReferenceUnitsToPixels()
    {
        _ui.canvas.gameObject.AddComponent<CanvasScaler>(); // 1920x1080 reference, match width
        UISystem.screenSize = new Vector2Int(960, 540);
        var rt = UIFixture.Rect("e", _ui.canvas.transform, new Vector2(100, 100), new Vector2(200, 100));
        _ui.host.RunFrame();
        // Half the reference width gives a factor of 0.5, which halves both position and size.
        AssertRect(new Rect(50, 50, 100, 50), ScreenRect(rt));
    }

    /// <summary>
    /// Allows 0.01 px on each value, since scaling and anchoring are done in floating point, and
    /// prints both rectangles when it fails.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Math.Abs(expected.x - actual.x) < 0.01f && Math.Abs(expected.y - actual.y) < 0.01f
            && Math.Abs(expected.width - actual.width) < 0.01f && Math.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void AChildMadeBeforeItsCanvasHasARectangleStillAnchorsToTheScreen()
    {
        // a fresh canvas object gets its rectangle on first use, after a child may already have looked for it
        var root = new GameObject("late canvas");
        var child = new GameObject("title").AddComponent<RectTransform>();
        child.transform.SetParent(root.transform, false);
        child.anchorMin = child.anchorMax = new Vector2(0.5f, 1f);
        child.sizeDelta = new Vector2(200, 100);
        child.anchoredPosition = new Vector2(0, -100);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 5;
        _ui.host.RunFrame();
        // The anchor is the middle of the top edge, (960, 1080), so the centre is at (960, 980)
        // and the bottom left at (860, 930).
        AssertRect(new Rect(860, 930, 200, 100), ScreenRect(child));
    }
}
