/*
 * Keeps an editable string with a caret and a selection anchor, and turns selection, pointer and
 * key events into changes to it. Being selected only requests focus, which the next
 * OnUpdateSelected grants through ActivateInputField; a click or submit activates directly. While
 * focused, OnUpdateSelected reads the frame's keys and calls the caret and edit helpers, which
 * build a whole new string and pass it to SetText. SetText is where the string is stored, so the
 * length limit, caret clamping, label refresh and change event are handled there.
 * DeactivateInputField ends the edit for Return, Escape, deselection and disabling alike.
 */
using System.Text;

namespace Engine.UI;

/// <summary>
/// A text entry box. Selecting it (by navigation, a click or submit) puts it in focus; while focused it takes typed
/// characters and the editing keys (Backspace, Delete, Left, Right, Home, End) and holds navigation back. Return
/// ends a single-line edit (submit and end-edit events) or adds a line in multi-line newline mode; Escape ends the
/// edit and puts the text back as it was. The character limit holds for typing and for text set from code.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, ISubmitHandler, IPointerClickHandler, ICancelHandler
{
    /// <summary>
    /// MultiLineSubmit keeps line breaks in text set from code, but Return submits as in a single
    /// line; only MultiLineNewline inserts a break on Return.
    /// </summary>
    public enum LineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }
    /// <summary>
    /// Filters typed characters through Validate; SetText does not apply it to text set from code.
    /// </summary>
    public enum ContentType { Standard = 0, IntegerNumber = 1, DecimalNumber = 2, Alphanumeric = 3, Name = 4, Password = 5 }

    [SerializeField] private string _text = "";
    /// <summary>
    /// Zero means no limit.
    /// </summary>
    [SerializeField] private int _characterLimit;
    public LineType lineType = LineType.SingleLine;
    public ContentType contentType = ContentType.Standard;
    public bool readOnly;
    /// <summary>The label that shows the text (a password shows stars).</summary>
    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public char asteriskChar = '*';
    /// <summary>Focusing selects the whole text, so typing replaces it.</summary>
    public bool onFocusSelectAll = true;

    public UIEvent<string> onValueChanged { get; set; } = new();
    public UIEvent<string> onEndEdit { get; set; } = new();
    public UIEvent<string> onSubmit { get; set; } = new();

    /// <summary>
    /// _activatePending carries a focus request from OnSelect to the next OnUpdateSelected.
    /// </summary>
    private bool _focused, _activatePending;
    /// <summary>
    /// Positions between characters, from 0 to the text length. Equal values mean no selection;
    /// otherwise the selection lies between them, and either may be the larger.
    /// </summary>
    private int _caret, _anchor;
    /// <summary>
    /// Snapshot taken when focus begins, which Escape restores.
    /// </summary>
    private string _textAtFocus = "";
    private bool _wasCanceled;

    public bool multiLine => lineType != LineType.SingleLine;
    public bool isFocused => _focused;
    public bool wasCanceled => _wasCanceled;

    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text[.._characterLimit], true);
        }
    }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        // Line breaks go before the limit is applied, so they do not use it up: with a limit of 3,
        // "a\nbcd" becomes "abc".
        if (!multiLine) value = value.Replace("\r", "").Replace("\n", "");
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
        // An unchanged value refreshes the label but raises no event, so a change handler that
        // assigns the same text again does not loop.
        if (value == _text) { UpdateLabel(); return; }
        _text = value;
        // A shorter text could leave the caret or anchor past its end, and selectedText would then
        // throw.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        // The label is refreshed before the event, so handlers see it agree with the text.
        UpdateLabel();
        if (sendCallback) onValueChanged.Invoke(_text);
    }

    /// <summary>Caret index in the text (0..length); setting it clears the selection.</summary>
    public int caretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); _anchor = _caret; }
    }

    /// <summary>
    /// Unlike caretPosition, these two setters move one end each and so can create or resize a
    /// selection.
    /// </summary>
    public int selectionAnchorPosition { get => _anchor; set => _anchor = Math.Clamp(value, 0, _text.Length); }
    public int selectionFocusPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    /// <summary>The selected part of the text (empty without a selection).</summary>
    public string selectedText => _text.Substring(Math.Min(_anchor, _caret), Math.Abs(_anchor - _caret));

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Focuses the field: typing goes into it from now on; the whole text is selected.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        if (EventSystem.current is { } es && !ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(gameObject);
        // Activating a focused field stops here, so a further click neither replaces the Escape
        // snapshot nor selects everything again.
        if (_focused) return;
        _focused = true;
        // Cleared after the selection call above, since an OnSelect raised by it would have set
        // the request again.
        _activatePending = false;
        _wasCanceled = false;
        _textAtFocus = _text;
        _caret = _text.Length;
        _anchor = onFocusSelectAll ? 0 : _caret;
    }

    /// <summary>Ends the edit (raises end-edit with the text); the field stays selected.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Focus is dropped before the event is raised, so a handler that disables or deselects the
        // field does not cause a second end-edit.
        _focused = false;
        _anchor = _caret;
        onEndEdit.Invoke(_text);
    }

    public void ForceLabelUpdate() => UpdateLabel();

    private void UpdateLabel()
    {
        if (textComponent != null)
            textComponent.text = contentType == ContentType.Password ? new string(asteriskChar, _text.Length) : _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        _activatePending = true;
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        // Drops a request not yet granted, so a field deselected before its next update does not
        // take focus.
        _activatePending = false;
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        // During an edit Return belongs to OnUpdateSelected, so a submit event is left unused
        // here.
        if (!IsActive() || !IsInteractable() || _focused) return;
        ActivateInputField();
        eventData.Use();
    }

    public virtual void OnCancel(BaseEventData eventData) { }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        // The request is cleared even when activation is refused, for example on a
        // non-interactable field, so it is not retried each frame.
        if (_activatePending) { ActivateInputField(); _activatePending = false; }
        if (!_focused) return;
        var input = eventData.currentInputModule?.input ?? UISystem.polledInput;

        if (input.GetKeyDown(UIKey.Escape))
        {
            // Set before the events below, so their handlers can tell a cancelled edit. End-edit
            // then carries the restored text.
            _wasCanceled = true;
            SetText(_textAtFocus, true);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        if (!readOnly)
        {
            if (input.GetKeyDown(UIKey.Backspace)) Backspace();
            if (input.GetKeyDown(UIKey.Delete)) ForwardDelete();
            foreach (char c in input.inputString)
            {
                if (c == '\b') { Backspace(); continue; }
                // Return is handled further down; inserting the break here as well would add it
                // twice.
                if (c == '\r' || c == '\n') continue;
                Append(c);
            }
        }
        // Caret keys lie outside the readOnly check, so read-only text can still be selected.
        if (input.GetKeyDown(UIKey.Left)) MoveCaret(-1, input.GetKey(UIKey.Shift));
        if (input.GetKeyDown(UIKey.Right)) MoveCaret(1, input.GetKey(UIKey.Shift));
        if (input.GetKeyDown(UIKey.Home)) MoveCaretTo(0, input.GetKey(UIKey.Shift));
        if (input.GetKeyDown(UIKey.End)) MoveCaretTo(_text.Length, input.GetKey(UIKey.Shift));

        if (input.GetKeyDown(UIKey.Return))
        {
            if (lineType == LineType.MultiLineNewline)
            {
                if (!readOnly) Append('\n');
            }
            else
            {
                // Submit is raised while the field is still focused, and end-edit follows it.
                onSubmit.Invoke(_text);
                DeactivateInputField();
            }
        }
        // a focused field keeps the arrows and Return for itself
        eventData.Use();
    }

    private void MoveCaret(int by, bool extend)
    {
        // Without Shift, an arrow collapses a selection to its edge and does not step further:
        // with anchor 2 and caret 5, Left gives 2 and Right gives 5.
        if (!extend && _anchor != _caret)
        {
            _caret = by < 0 ? Math.Min(_anchor, _caret) : Math.Max(_anchor, _caret);
            _anchor = _caret;
            return;
        }
        MoveCaretTo(_caret + by, extend);
    }

    private void MoveCaretTo(int pos, bool extend)
    {
        _caret = Math.Clamp(pos, 0, _text.Length);
        if (!extend) _anchor = _caret;
    }

    private bool DeleteSelection()
    {
        if (_anchor == _caret) return false;
        int a = Math.Min(_anchor, _caret), b = Math.Max(_anchor, _caret);
        var t = _text.Remove(a, b - a);
        // Set before SetText so that change handlers see the final caret. With "hello", anchor 4
        // and caret 1, the text becomes "ho" and the caret stays at 1.
        _caret = _anchor = a;
        SetText(t, true);
        return true;
    }

    private void Backspace()
    {
        // Removing a selection is the whole effect of the key; the character before it is kept.
        if (DeleteSelection() || _caret == 0) return;
        int at = _caret - 1;
        var t = _text.Remove(at, 1);
        _caret = _anchor = at;
        SetText(t, true);
    }

    private void ForwardDelete()
    {
        if (DeleteSelection() || _caret >= _text.Length) return;
        // The caret stays put because the text after it moves up.
        SetText(_text.Remove(_caret, 1), true);
    }

    /// <summary>Whether the content type lets <paramref name="c"/> in at <paramref name="pos"/> of <paramref name="current"/>.</summary>
    protected virtual char Validate(string current, int pos, char c)
    {
        // Returns the character to insert, which may differ from the typed one, or '\0' to refuse
        // it.
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                if (char.IsDigit(c)) return c;
                if (c == '-' && pos == 0 && !current.Contains('-')) return c;
                return '\0';
            case ContentType.DecimalNumber:
                if (char.IsDigit(c)) return c;
                if (c == '-' && pos == 0 && !current.Contains('-')) return c;
                if (c == '.' && !current.Contains('.')) return c;
                return '\0';
            case ContentType.Alphanumeric:
                return char.IsLetterOrDigit(c) ? c : '\0';
            case ContentType.Name:
                // Capitalises a letter at the start or after a space, so typing "anna lee" gives
                // "Anna Lee".
                if (char.IsLetter(c)) return pos == 0 || (pos > 0 && current[pos - 1] == ' ') ? char.ToUpperInvariant(c) : c;
                // Refuses a leading space and a space straight after another.
                if (c == ' ' && pos > 0 && current[pos - 1] != ' ') return c;
                if (c == '\'' || c == '-') return c;
                return '\0';
            default:
                return char.IsControl(c) && c != '\n' ? '\0' : c;
        }
    }

    private void Append(char c)
    {
        if (c == '\n' && !multiLine) return;
        bool hadSelection = _anchor != _caret;
        // The selection goes before the limit is checked, so a full field can be overtyped: with
        // limit 5 and "hello" all selected, typing x gives "x". This deletion raises its own
        // change event.
        if (hadSelection) DeleteSelection();
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return;
        char v = Validate(_text, _caret, c);
        if (v == '\0') return;
        var t = _text.Insert(_caret, v.ToString());
        // Moved past the new character before SetText, which clamps against the longer text and so
        // leaves it there.
        _caret++;
        _anchor = _caret;
        SetText(t, true);
    }
}
