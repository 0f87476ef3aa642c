/*
 * Drives an input field, a slider, a toggle group and a scroll view through a simulated UI and
 * checks what they hold, report and draw. Most steps follow one path: a test puts keys, text, a
 * click or a wheel turn into the UIFixture, a frame delivers it, and the assertions read the
 * widget. Values set from code are mostly checked at once, without a frame. xunit builds a new
 * class instance for each test, so the fixture, the field and the event log start fresh every
 * time.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    private readonly UIFixture _ui = new();
    private readonly InputField _field;
    /// <summary>
    /// Takes all three events of the field in one list, so a test can check their order across
    /// event kinds as well as their arguments.
    /// </summary>
    private readonly List<string> _log = new();

    public InputFieldTests()
    {
        _field = _ui.Widget<InputField>("name", new Vector2(100, 100), new Vector2(300, 40));
        _field.textComponent = UIFixture.Rect("text", _field.transform, Vector2.zero, new Vector2(300, 40)).gameObject.AddComponent<Text>();
        _field.onValueChanged.AddListener(t => _log.Add("changed " + t));
        _field.onSubmit.AddListener(t => _log.Add("submit " + t));
        _field.onEndEdit.AddListener(t => _log.Add("end " + t));
    }

    private void Type(string s)
    {
        // The text only waits in the simulated input until a frame runs, so the frame has to
        // follow before the field is read.
        _ui.input.Type(s);
        _ui.host.RunFrame();
    }

    [Fact]
    public void CharacterLimitHoldsForTypingAndForCode()
    {
        _field.characterLimit = 5;
        // Selecting the field is what starts the edit, and the frame after it lets the focus take
        // hold; text typed earlier would have no focused field to go to.
        _ui.events.SetSelectedGameObject(_field.gameObject);
        _ui.host.RunFrame();
        Assert.True(_field.isFocused);
        Type("Kevin Smith");
        Assert.Equal("Kevin", _field.text);
        Assert.Equal("Kevin", _field.textComponent!.text);
        Assert.Equal(5, _field.caretPosition);
        // Assignment is cut like typing: 11 letters become the first 5.
        _field.text = "Bartholomew";
        Assert.Equal("Barth", _field.text);
        // Lowering the limit trims the text already there, at once and from the end: "Barth"
        // becomes "Bar".
        _field.characterLimit = 3;
        Assert.Equal("Bar", _field.text);
    }

    [Fact]
    public void ReturnSubmitsAndEndsTheEditWithoutPressingAgain()
    {
        _ui.events.SetSelectedGameObject(_field.gameObject);
        _ui.host.RunFrame();
        Type("Jo");
        _ui.Tap(UIKey.Backspace);
        Type("an");
        _ui.Tap(UIKey.Return);
        // Each typed character raises its own change, so "Jo" gives two entries, Backspace one and
        // "an" two more. Return then reports the submit before the end of the edit, seven entries
        // in all.
        Assert.Equal(new[] { "changed J", "changed Jo", "changed J", "changed Ja", "changed Jan", "submit Jan", "end Jan" }, _log);
        Assert.False(_field.isFocused);
        // Ending the edit drops the focus but keeps the selection, which is why the next Return
        // still reaches this field.
        Assert.Same(_field.gameObject, _ui.selected);
        // Return again on the selected field starts a new edit, it does not submit
        _ui.Tap(UIKey.Return);
        Assert.True(_field.isFocused);
        Assert.Equal(7, _log.Count);
    }

    [Fact]
    public void EscapePutsTheTextBackAndFocusHoldsNavigation()
    {
        var below = _ui.Button("below", 100, 20);
        _field.text = "old";
        // Drops whatever the assignment above logged, leaving only the events of the edit itself.
        _log.Clear();
        _ui.events.SetSelectedGameObject(_field.gameObject);
        _ui.host.RunFrame();
        // Puts the caret behind "old", so that "er" is appended.
        _ui.Tap(UIKey.End);
        Type("er");
        _ui.Tap(UIKey.Down); // moves nothing while typing
        Assert.Same(_field.gameObject, _ui.selected);
        _ui.Tap(UIKey.Escape);
        Assert.Equal("old", _field.text);
        Assert.True(_field.wasCanceled);
        // The end event carries the restored text, not the typed one. Only the last entry is
        // checked, as the typing and the restoring may log changes before it.
        Assert.Equal("end old", _log[^1]);
        _ui.Tap(UIKey.Down); // not focused any more: navigation works again
        Assert.Same(below.gameObject, _ui.selected);
    }

    [Fact]
    public void MultiLineNewlineModeAddsLinesAndContentTypesFilter()
    {
        _field.lineType = InputField.LineType.MultiLineNewline;
        _ui.events.SetSelectedGameObject(_field.gameObject);
        _ui.host.RunFrame();
        Type("a");
        // In this mode Return is text: it adds a line break and the edit goes on.
        _ui.Tap(UIKey.Return);
        Type("b");
        Assert.Equal("a\nb", _field.text);
        Assert.True(_field.isFocused);

        // Ends the multi-line edit first; the field is then set up afresh as a single-line number
        // field and activated directly, without going through the selection.
        _field.DeactivateInputField();
        _field.lineType = InputField.LineType.SingleLine;
        _field.contentType = InputField.ContentType.IntegerNumber;
        _field.text = "";
        _field.ActivateInputField();
        // The filter works character by character: the leading minus and the digits pass, "x" and
        // "." are dropped, and what follows them is still taken, which leaves "-125".
        Type("-1x2.5");
        Assert.Equal("-125", _field.text);
    }
}

public class WidgetTests
{
    private readonly UIFixture _ui = new();

    private Slider MakeSlider()
    {
        var s = _ui.Widget<Slider>("slider", new Vector2(100, 100), new Vector2(200, 20));
        var area = UIFixture.Rect("fillArea", s.transform, Vector2.zero, Vector2.zero);
        // Stretches the area over the whole 200 wide slider, so the fill's width is simply the
        // value's share of 200.
        area.anchorMin = Vector2.zero; area.anchorMax = Vector2.one; area.sizeDelta = Vector2.zero;
        s.fillRect = UIFixture.Rect("fill", area.transform, Vector2.zero, Vector2.zero);
        // The fill needs a graphic to appear in the draw list, where the slider test looks it up
        // by this component.
        s.fillRect.gameObject.AddComponent<Image>();
        return s;
    }

    [Fact]
    public void SliderClampsRoundsAndSetsWithoutNotifying()
    {
        var s = MakeSlider();
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        // The listener is already attached here, so the list checked below also shows that neither
        // setting the range nor switching to whole numbers raises a call.
        s.maxValue = 3;
        s.wholeNumbers = true;
        // 1.6 rounds to 2 and 7 is clamped to 3; these are the two calls expected.
        s.value = 1.6f;
        s.value = 7;
        s.SetValueWithoutNotify(1);
        s.value = 1; // unchanged: no call
        Assert.Equal(new[] { 2f, 3f }, seen);
        Assert.Equal(1f, s.value);
        Assert.Equal(new Vector2(1f / 3f, 1f), s.fillRect!.anchorMax);

        // moves along its axis change the value by one step; the fill follows in the draw list
        _ui.events.SetSelectedGameObject(s.gameObject);
        _ui.Tap(UIKey.Right);
        Assert.Equal(2f, s.value);
        var fill = UISystem.GetDrawList().commands.Single(c => c.source == s.fillRect.GetComponent<Image>());
        Assert.Equal(200f * 2f / 3f, fill.rect.width, 3);

        // a press on the bar sets the value at the pointer
        s.wholeNumbers = false;
        _ui.ClickAt(150, 110);
        Assert.Equal(0.75f, s.value, 3);
    }

    [Fact]
    public void TogglesInAGroupKeepOneOn()
    {
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var a = _ui.Widget<Toggle>("a", new Vector2(0, 0), new Vector2(50, 50));
        var b = _ui.Widget<Toggle>("b", new Vector2(100, 0), new Vector2(50, 50));
        // Switched off before joining, so the group starts with only a on.
        b.isOn = false;
        a.group = group; b.group = group;
        // Listening starts after the grouping, so the list holds only what the clicks cause.
        var seen = new List<string>();
        a.onValueChanged.AddListener(v => seen.Add("a " + v));
        b.onValueChanged.AddListener(v => seen.Add("b " + v));

        _ui.ClickAt(125, 25);
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        _ui.ClickAt(125, 25); // switching the only one off is refused
        Assert.True(b.isOn);
        group.allowSwitchOff = true;
        _ui.ClickAt(125, 25);
        Assert.False(b.isOn);
        // The toggle that gives way reports before the one that was clicked, and the refused click
        // leaves no entry.
        Assert.Equal(new[] { "a False", "b True", "b False" }, seen);
    }

    [Fact]
    public void ScrollViewMovesItsContentByNormalisedPositionAndWheel()
    {
        var view = UIFixture.Rect("view", _ui.canvas.transform, new Vector2(100, 100), new Vector2(200, 100));
        view.gameObject.AddComponent<RectMask2D>();
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // The content is 500 high in a view of 100, so it can travel 400: position 1 is offset 0,
        // position 0 is offset 400 and 0.5 is 200.
        var content = UIFixture.Rect("content", view.transform, Vector2.zero, new Vector2(200, 500), new Vector2(0, 1), new Vector2(0, 1));
        scroll.content = content;
        var bar = _ui.Widget<Scrollbar>("bar", new Vector2(300, 100), new Vector2(20, 100));
        bar.direction = SliderDirection.BottomToTop;
        scroll.verticalScrollbar = bar;
        _ui.host.RunFrame();

        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3); // the top shows
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(400f, content.anchoredPosition.y, 3);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, content.anchoredPosition.y, 3);
        // The bar takes over size and value during a frame, while the content moved at once. Its
        // size is the visible share, 100 / 500 = 0.2.
        _ui.host.RunFrame();
        Assert.Equal(0.2f, bar.size, 3);
        Assert.Equal(0.5f, bar.value, 3);

        // the wheel turned away from the player goes up; clamped content stops at the top
        _ui.input.mousePosition = new Vector2(150, 150);
        _ui.input.Scroll(new Vector2(0, 100));
        _ui.host.RunFrame();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // moving the bar moves the content
        bar.value = 0f;
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }
}
