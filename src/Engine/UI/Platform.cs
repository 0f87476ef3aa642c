namespace Engine.UI;

/// <summary>Measures text for the interface's layout. The desktop host installs one backed by its real font.</summary>
public interface IFontMetrics
{
    /// <summary>Width in pixels of <paramref name="text"/> on one line at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style);
    /// <summary>Distance between two baselines at <paramref name="fontSize"/> with a line spacing of 1.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// Headless text measuring: every character advances the same fraction of the font size, lines are one font size
/// apart. Exact and repeatable, so layouts in tests are known numbers.
/// </summary>
public sealed class FixedAdvanceFontMetrics : IFontMetrics
{
    public FixedAdvanceFontMetrics(float advance = 0.5f, float lineHeight = 1f)
    {
        this.advance = advance;
        lineHeightFactor = lineHeight;
    }

    /// <summary>Advance of one character as a fraction of the font size.</summary>
    public float advance { get; }
    public float lineHeightFactor { get; }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) => text.Length * advance * fontSize;
    public float LineHeight(float fontSize) => fontSize * lineHeightFactor;
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>Keys the interface listens to.</summary>
public enum UIKey { Up, Down, Left, Right, Return, Escape, Backspace, Delete, Home, End, Tab, Shift }

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// What the interface reads from the devices. <see cref="Poll"/> is called once per frame before anything is read;
/// edges ("down", "up") hold for that frame. The desktop host adapts the engine's input; tests use
/// <see cref="ScriptedUIInput"/>.
/// </summary>
public interface IUIInputSource
{
    void Poll();
    bool GetKey(UIKey key);
    bool GetKeyDown(UIKey key);
    /// <summary>Characters typed this frame ('\b' for a backspace, '\n' for Return are not included).</summary>
    string inputString { get; }

    /// <summary>The active gamepad's d-pad (-1..1 per axis) and whether one of its directions went down this frame.</summary>
    Vector2 dpad { get; }
    bool dpadPressed { get; }
    Vector2 leftStick { get; }
    /// <summary>The first action button (submit) and the second (cancel) of the active gamepad.</summary>
    bool GetActionButtonDown();
    bool GetCancelButtonDown();
    bool gamepadPresent { get; }

    bool mousePresent { get; }
    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    Vector2 mousePosition { get; }
    Vector2 mouseScrollDelta { get; }
    bool GetMouseButton(PointerButton button);
    bool GetMouseButtonDown(PointerButton button);
    bool GetMouseButtonUp(PointerButton button);
}

/// <summary>
/// Input written by a test or a tool: set what is held, then run a frame; edges are worked out at <see cref="Poll"/>
/// against the previous frame. <see cref="Tap"/> presses and releases a key within the next frame.
/// </summary>
public sealed class ScriptedUIInput : IUIInputSource
{
    private readonly HashSet<UIKey> _held = new(), _heldBefore = new(), _taps = new(), _tapsNow = new();
    private readonly bool[] _mouse = new bool[3], _mouseBefore = new bool[3], _mouseNow = new bool[3];
    private readonly bool[] _mouseTap = new bool[3], _mouseTapNow = new bool[3];
    private Vector2 _dpad, _dpadBefore;
    private bool _action, _actionBefore, _actionNow, _actionTap;
    private bool _cancel, _cancelBefore, _cancelNow, _cancelTap;
    private string _typed = "", _typedNow = "";
    private Vector2 _scroll, _scrollNow;

    public bool mousePresent { get; set; } = true;
    public bool gamepadPresent { get; set; } = true;
    public Vector2 mousePosition { get; set; }
    public Vector2 leftStick { get; set; }

    public void SetKey(UIKey key, bool held) { if (held) _held.Add(key); else _held.Remove(key); }
    /// <summary>The key goes down (and up again) within the next frame.</summary>
    public void Tap(UIKey key) => _taps.Add(key);
    public void SetDpad(Vector2 d) => _dpad = d;
    public void SetActionButton(bool held) => _action = held;
    public void TapActionButton() => _actionTap = true;
    public void TapCancelButton() => _cancelTap = true;
    public void SetCancelButton(bool held) => _cancel = held;
    public void SetMouseButton(PointerButton b, bool held) => _mouse[(int)b] = held;
    /// <summary>Press and release within one frame (a click shorter than a frame).</summary>
    public void Click(PointerButton b = PointerButton.Left) => _mouseTap[(int)b] = true;
    public void Type(string text) => _typed += text;
    public void Scroll(Vector2 delta) => _scroll += delta;

    public void Poll()
    {
        // a tap went down and up within its frame: only keys still held count as held before
        _heldBefore.Clear();
        foreach (var k in _keysNow) _heldBefore.Add(k);
        _keysNow.Clear();
        foreach (var k in _held) _keysNow.Add(k);
        _tapsNow.Clear();
        foreach (var k in _taps) _tapsNow.Add(k);
        _taps.Clear();

        for (int i = 0; i < 3; i++)
        {
            _mouseBefore[i] = _mouseNow[i]; // a tap ended released
            _mouseNow[i] = _mouse[i];
            _mouseTapNow[i] = _mouseTap[i];
            _mouseTap[i] = false;
        }
        _dpadBefore = _dpadNow;
        _dpadNow = _dpad;
        _actionBefore = _actionNow;
        _actionNow = _action || _actionTap;
        _actionTap = false;
        _cancelBefore = _cancelNow;
        _cancelNow = _cancel || _cancelTap;
        _cancelTap = false;
        _typedNow = _typed;
        _typed = "";
        _scrollNow = _scroll;
        _scroll = Vector2.zero;
    }

    private readonly HashSet<UIKey> _keysNow = new();
    private Vector2 _dpadNow;

    public bool GetKey(UIKey key) => _keysNow.Contains(key) || _tapsNow.Contains(key);
    public bool GetKeyDown(UIKey key) => GetKey(key) && !_heldBefore.Contains(key);
    public string inputString => _typedNow;
    public Vector2 dpad => _dpadNow;
    public bool dpadPressed =>
        (_dpadNow.x != 0 && _dpadBefore.x == 0) || (_dpadNow.y != 0 && _dpadBefore.y == 0);
    public bool GetActionButtonDown() => _actionNow && !_actionBefore;
    public bool GetCancelButtonDown() => _cancelNow && !_cancelBefore;
    public Vector2 mouseScrollDelta => _scrollNow;
    public bool GetMouseButton(PointerButton b) => _mouseNow[(int)b] || _mouseTapNow[(int)b];
    public bool GetMouseButtonDown(PointerButton b) => (_mouseNow[(int)b] || _mouseTapNow[(int)b]) && !_mouseBefore[(int)b];
    public bool GetMouseButtonUp(PointerButton b) =>
        _mouseTapNow[(int)b] ? !_mouseNow[(int)b] : (!_mouseNow[(int)b] && _mouseBefore[(int)b]);
}

/// <summary>An input source with nothing connected (the default until a host installs one).</summary>
public sealed class NoUIInput : IUIInputSource
{
    public static readonly NoUIInput instance = new();
    public void Poll() { }
    public bool GetKey(UIKey key) => false;
    public bool GetKeyDown(UIKey key) => false;
    public string inputString => "";
    public Vector2 dpad => Vector2.zero;
    public bool dpadPressed => false;
    public Vector2 leftStick => Vector2.zero;
    public bool GetActionButtonDown() => false;
    public bool GetCancelButtonDown() => false;
    public bool gamepadPresent => false;
    public bool mousePresent => false;
    public Vector2 mousePosition => Vector2.zero;
    public Vector2 mouseScrollDelta => Vector2.zero;
    public bool GetMouseButton(PointerButton button) => false;
    public bool GetMouseButtonDown(PointerButton button) => false;
    public bool GetMouseButtonUp(PointerButton button) => false;
}
