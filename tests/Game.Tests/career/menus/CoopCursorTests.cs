/*
 * Places per-player cursors on small rows of buttons through IndividualPlayerUIController and
 * checks what each move does. Results are read from three places: the static _selectionCount, the
 * call list each CountingCard keeps, and which halves of a cursor's frame are active. A controller
 * gets its cursor from the template passed to SetFocus, so that call comes before any Select.
 * Tests about keys install their own input source and run frames, while the others drive the
 * controllers directly. The last test needs no cursor and checks only how a child's index becomes
 * a scroll position.
 */
using Engine.UI;
using Xunit;

/// <summary>Co-op cursors on a row of cards: counts, handler calls, split frames, navigation and containers.</summary>
public sealed class CoopCursorTests
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly CapturingLogSink _log = new();
    private readonly PlayerCursor _template;

    public CoopCursorTests()
    {
        Debug.Sink = _log;
        _template = Resources.Load<GameObject>(FrontEndScenes.CursorTemplate)!.GetComponent<PlayerCursor>()!;
    }

    /// <summary>Counts every select and deselect it hears, per player and from the interface.</summary>
    private sealed class CountingCard : Behaviour, IMultiplePlayerCursorHandler, ISelectHandler, IDeselectHandler
    {
        /// <summary>
        /// One list for both kinds of call keeps their order, which lets a test show that the
        /// interface's handler runs before the player's.
        /// </summary>
        public readonly List<string> calls = new();
        public void OnSelect(int playerNumber) => calls.Add("select " + playerNumber);
        public void OnDeselect(int playerNumber) => calls.Add("deselect " + playerNumber);
        public void OnClick(int playerNumber) => calls.Add("click " + playerNumber);
        public void OnSelect(BaseEventData eventData) => calls.Add("ui select");
        public void OnDeselect(BaseEventData eventData) => calls.Add("ui deselect");
    }

    /// <summary>
    /// Lays the cards out from left to right, 200 apart and 150 wide, so cards 0, 1 and 2 sit at x
    /// -400, -200 and 0. When a parent is given the cards go under it, and the returned canvas
    /// holds none of them.
    /// </summary>
    private (Canvas canvas, List<Button> cards) Row(int count, Transform? parent = null)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var cards = new List<Button>();
        for (int i = 0; i < count; i++)
        {
            var button = MenuUI.Button("Card " + i, parent != null ? parent : canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(-400f + 200f * i, 0f),
                new Vector2(150f, 150f), "", null);
            button.gameObject.AddComponent<CountingCard>();
            cards.Add(button);
        }
        return (canvas, cards);
    }

    private static IndividualPlayerUIController Controller(int player)
    {
        var c = new GameObject("_Player " + player + " UI Controller").AddComponent<IndividualPlayerUIController>();
        c.Setup(player);
        return c;
    }

    private static CountingCard Calls(Button b) => b.GetComponent<CountingCard>()!;
    private static bool Left(PlayerCursor c) => c._leftHalf!.activeSelf;
    private static bool Right(PlayerCursor c) => c._rightHalf!.activeSelf;

    [Fact]
    public void TwoCursorsShareACardAndTheLastOneToLeaveDeselectsIt()
    {
        var (_, cards) = Row(2);
        var p1 = Controller(0);
        var p2 = Controller(1);
        p1.SetFocus(_template, cards[0], null);
        p2.SetFocus(_template, cards[1], null);
        // The second cursor arrives by Select on a card that is already held: the count goes to 2,
        // the newcomer hides its left half and the first cursor stays whole.
        p2.Select(cards[0]);

        Assert.Equal(2, IndividualPlayerUIController._selectionCount[cards[0]]);
        Assert.Equal(new[] { "ui select", "select 0", "ui select", "select 1" }, Calls(cards[0]).calls);
        Assert.True(Left(p1.Cursor!) && Right(p1.Cursor!));
        Assert.False(Left(p2.Cursor!));
        Assert.True(Right(p2.Cursor!));

        // The count falls from 2 to 1, so the card stays selected and the cursor left on it gets
        // its whole frame back.
        p1.Select(cards[1]);
        Assert.True(Left(p2.Cursor!) && Right(p2.Cursor!));
        Assert.DoesNotContain("ui deselect", Calls(cards[0]).calls);

        p2.Select(cards[1]);
        // Skip(4) passes over the four select calls. Nothing else precedes the final pair, so the
        // first cursor's leaving made no call at all, not even "deselect 0".
        Assert.Equal(new[] { "ui deselect", "deselect 1" }, Calls(cards[0]).calls.Skip(4));
        // The entry is removed at zero, not kept with a count of 0.
        Assert.False(IndividualPlayerUIController._selectionCount.ContainsKey(cards[0]));
    }

    [Fact]
    public void ASecondCursorPutOnAnOccupiedCardShowsItsWholeFrame()
    {
        var (_, cards) = Row(1);
        var p1 = Controller(0);
        var p2 = Controller(1);
        p1.SetFocus(_template, cards[0], null);
        // Arriving by SetFocus differs from arriving by Select: the newcomer's frame isn't split,
        // though the card is already occupied.
        p2.SetFocus(_template, cards[0], null);
        Assert.True(Left(p2.Cursor!) && Right(p2.Cursor!));
        Assert.True(p2.Cursor!.gameObject.activeSelf);
    }

    [Fact]
    public void PressesInOneFrameLetTheLastDirectionTestedWin()
    {
        var keys = new ScriptedInputSource();
        Input.Source = keys;
        var (_, cards) = Row(3);
        foreach (var c in cards) c.gameObject.GetComponent<Button>()!.navigation = Navigation.defaultNavigation;
        var p1 = Controller(0);
        p1.SetFocus(_template, cards[1], null);
        _host.RunFrames(2);
        // Both keys go down in the same frame. The step right from the middle card must win, which
        // ends on cards[2].
        keys.Press(KeyCode.W).Press(KeyCode.D);
        _host.RunFrames(3);
        Assert.Same(cards[2], p1.CurrentSelection);
    }

    [Fact]
    public void AContainerKeepsTheCursorInside()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var inside = MenuUI.Rect("Inside", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(800f, 400f)).transform;
        var (_, outside) = Row(1);
        var (_, insideCards) = Row(1, inside);
        var p1 = Controller(0);
        p1.SetFocus(_template, insideCards[0], inside);
        // The target lies outside the container, so the move is refused as a whole: selection and
        // cursor parent stay as they were, and the outside card hears no call.
        p1.Select(outside[0]);
        Assert.Same(insideCards[0], p1.CurrentSelection);
        Assert.Same(insideCards[0].transform, p1.Cursor!.transform.parent);
        Assert.Empty(Calls(outside[0]).calls);
    }

    [Fact]
    public void FocusWithoutATemplateLogsAndChangesNothing()
    {
        var (_, cards) = Row(1);
        var p1 = Controller(0);
        // This overload takes no template and the controller was never given one, so the call must
        // log an error and leave the selection null without throwing.
        p1.SetFocus(cards[0], null);
        Assert.Null(p1.CurrentSelection);
        Assert.Contains(_log.Entries, e => e.level == LogLevel.Error && e.message.Contains("No player cursor template"));
    }

    [Fact]
    public void SubmitClicksThePlayersCardAndLeavesADisabledButtonAlone()
    {
        var keys = new ScriptedInputSource();
        Input.Source = keys;
        var (_, cards) = Row(1);
        // Has no CountingCard, so a click on it could show only through its onClick listener.
        var plain = MenuUI.Button("Plain", cards[0].transform.parent!, new Vector2(0.5f, 0.5f), new Vector2(300f, 0f), new Vector2(100f, 100f), "", null);
        int clicks = 0;
        plain.onClick.AddListener(() => clicks++);
        plain.interactable = false;
        var p1 = Controller(0);
        p1.SetFocus(_template, cards[0], null);
        _host.RunFrames(2);
        keys.Press(KeyCode.Space);
        _host.RunFrames(3);
        // Without this release the second Press of Space would continue the first hold and not be
        // a new press, and the zero clicks at the end would prove nothing.
        keys.Release(KeyCode.Space);
        Assert.Contains("click 0", Calls(cards[0]).calls);

        p1.Select(plain);
        _host.RunFrames(2);
        keys.Press(KeyCode.Space);
        _host.RunFrames(3);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Position 1 is the top and 0 the bottom. Three children in two columns make two rows: indices
    /// 0 and 1 share the first and give 1, index 2 is alone in the last and gives 0. A single row
    /// has no distance to divide by, so it has to be handled as the top.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 2, 0, 1f)]
    [InlineData(true, 3, 2, 1, 1f)]
    [InlineData(true, 3, 2, 2, 0f)]
    [InlineData(true, 2, 2, 1, 1f)] // one row: stays at the top
    public void ScrollingByHierarchyGoesByRows(bool byHierarchy, int children, int columns, int index, float expected)
    {
        var content = new GameObject("Content").AddComponent<RectTransform>();
        for (int i = 0; i < children; i++) new GameObject("Child " + i).AddComponent<RectTransform>().transform.SetParent(content.transform, false);
        var focus = new GameObject("Scroll").AddComponent<ScrollRectFocus>();
        focus._contentRectTransform = content;
        focus._focusByPositionInHeirarchy = byHierarchy;
        focus._columnCount = columns;
        Assert.Equal(expected, focus.NormalizedPosition(content.transform.GetChild(index).GetComponent<RectTransform>()));
    }
}
