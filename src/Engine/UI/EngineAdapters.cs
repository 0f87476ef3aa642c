using Engine.Input;

namespace Engine.UI;

/// <summary>Text measuring through the engine's <see cref="TextMetrics"/> (the desktop host's font, an estimate headless).</summary>
public sealed class EngineFontMetrics : IFontMetrics
{
    public static readonly EngineFontMetrics instance = new();

    // a label's layout measures its text a character at a time whenever the text changes
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
        => text.Length == 0 ? 0f : TextMetrics.Measure(text.Length == 1 ? ShortTexts.Of(text) : text.ToString(), fontSize).x;

    public float LineHeight(float fontSize) => fontSize;
}

/// <summary>
/// Strings for short texts given as characters (a label's letters measured one by one, a meter's "40%"), each made
/// once: the texts of one character are made at the start, other short ones the first time they are seen, up to a
/// bound (a clock's ever new texts are made each time once it is reached).
/// </summary>
internal static class ShortTexts
{
    private const int Longest = 12, Most = 256;
    private static readonly string[] s_oneCharacter = MakeOneCharacterTexts(128);
    private static readonly Dictionary<string, string> s_seen = new(Most, StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_bySpan =
        s_seen.GetAlternateLookup<ReadOnlySpan<char>>();

    private static string[] MakeOneCharacterTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = ((char)i).ToString();
        return texts;
    }

    /// <summary>The string of these characters (the same one each time for a short text).</summary>
    public static string Of(ReadOnlySpan<char> text)
    {
        if (text.Length == 1 && text[0] < s_oneCharacter.Length) return s_oneCharacter[text[0]];
        if (text.Length > Longest) return new string(text);
        lock (s_seen)
        {
            if (s_bySpan.TryGetValue(text, out var seen)) return seen;
            var made = new string(text);
            if (s_seen.Count < Most) s_seen.Add(made, made);
            return made;
        }
    }
}

/// <summary>The interface's input from the engine's keyboard, mouse and active gamepad (already polled by the frame).</summary>
public sealed class EngineUIInput : IUIInputSource
{
    public static readonly EngineUIInput instance = new();

    public void Poll() { }

    private static KeyCode Code(UIKey key) => key switch
    {
        UIKey.Up => KeyCode.UpArrow,
        UIKey.Down => KeyCode.DownArrow,
        UIKey.Left => KeyCode.LeftArrow,
        UIKey.Right => KeyCode.RightArrow,
        UIKey.Return => KeyCode.Return,
        UIKey.Escape => KeyCode.Escape,
        UIKey.Backspace => KeyCode.Backspace,
        UIKey.Delete => KeyCode.Delete,
        UIKey.Home => KeyCode.Home,
        UIKey.End => KeyCode.End,
        UIKey.Tab => KeyCode.Tab,
        _ => KeyCode.LeftShift,
    };

    public bool GetKey(UIKey key) => key switch
    {
        UIKey.Shift => Engine.Input.Input.GetKey(KeyCode.LeftShift) || Engine.Input.Input.GetKey(KeyCode.RightShift),
        UIKey.Return => Engine.Input.Input.GetKey(KeyCode.Return) || Engine.Input.Input.GetKey(KeyCode.KeypadEnter),
        _ => Engine.Input.Input.GetKey(Code(key)),
    };

    public bool GetKeyDown(UIKey key) => key switch
    {
        UIKey.Shift => Engine.Input.Input.GetKeyDown(KeyCode.LeftShift) || Engine.Input.Input.GetKeyDown(KeyCode.RightShift),
        UIKey.Return => Engine.Input.Input.GetKeyDown(KeyCode.Return) || Engine.Input.Input.GetKeyDown(KeyCode.KeypadEnter),
        _ => Engine.Input.Input.GetKeyDown(Code(key)),
    };

    private string _typedSource = "", _typed = "";

    /// <summary>Typed characters without control characters (the editing keys arrive as keys).</summary>
    public string inputString
    {
        get
        {
            var s = Engine.Input.Input.inputString;
            if (!ReferenceEquals(s, _typedSource))
            {
                _typedSource = s;
                _typed = s.Any(char.IsControl) ? new string(s.Where(c => !char.IsControl(c)).ToArray()) : s;
            }
            return _typed;
        }
    }

    public Vector2 dpad => Gamepad.current?.dpad ?? Vector2.zero;
    public bool dpadPressed => Gamepad.current?.dpadPressed ?? false;
    public Vector2 leftStick => Gamepad.current?.leftStick ?? Vector2.zero;
    public bool GetActionButtonDown() => Gamepad.current?.GetButtonDown(GamepadButton.Action1) ?? false;
    public bool GetCancelButtonDown() => Gamepad.current?.GetButtonDown(GamepadButton.Action2) ?? false;
    public bool gamepadPresent => Gamepad.current != null;
    public bool mousePresent => Engine.Input.Input.mousePresent;
    public Vector2 mousePosition { get { var m = Engine.Input.Input.mousePosition; return new Vector2(m.x, m.y); } }
    public Vector2 mouseScrollDelta => Engine.Input.Input.mouseScrollDelta;
    public bool GetMouseButton(PointerButton button) => Engine.Input.Input.GetMouseButton((int)button);
    public bool GetMouseButtonDown(PointerButton button) => Engine.Input.Input.GetMouseButtonDown((int)button);
    public bool GetMouseButtonUp(PointerButton button) => Engine.Input.Input.GetMouseButtonUp((int)button);
}

/// <summary>
/// Draws the interface's draw list on the back-end's screen drawer (registered with <see cref="ScreenOverlay"/>,
/// so it runs after the cameras). Rotated quads are drawn as their bounding boxes and radial fills as a fill from
/// the bottom, as the screen drawer has axis-aligned rectangles only.
/// </summary>
public static class UIScreenDrawing
{
    /// <summary>The interface draws above other overlays of order 0 and below debug overlays of higher orders.</summary>
    public const int OverlayOrder = 100;

    public static void Draw(IScreenDrawer d)
    {
        var list = UISystem.GetDrawList();
        bool clipped = false;
        Rect clip = default;
        try
        {
            for (int i = 0; i < list.count; i++)
            {
                var c = list[i];
                if (c.clip != clipped || (c.clip && c.clipRect != clip))
                {
                    if (clipped) d.PopClip();
                    clipped = c.clip;
                    clip = c.clipRect;
                    if (clipped) d.PushClip(clip);
                }
                if (c.kind == UIDrawKind.Text)
                {
                    if (!string.IsNullOrEmpty(c.text)) d.DrawText(c.text, new Vector2(c.rect.xMin, c.rect.yMax), c.fontSize, c.color);
                    continue;
                }
                DrawQuad(d, c);
            }
        }
        finally
        {
            if (clipped) d.PopClip();
        }
    }

    private static void DrawQuad(IScreenDrawer d, in UIDrawCommand c)
    {
        var sprite = c.sprite;
        if (sprite != null && sprite.texture is { } tex)
        {
            if (c.imageType == Image.Type.Filled)
            {
                var uv = c.uv;
                var r = c.rect;
                if (c.fillMethod is not (Image.FillMethod.Horizontal or Image.FillMethod.Vertical) && c.fillAmount < 1f)
                {
                    r = new Rect(r.x, r.y, r.width, r.height * c.fillAmount);
                    uv = new Rect(0, 0, 1, c.fillAmount);
                }
                var sr = sprite.rect;
                float tw = Math.Max(1, tex.width), th = Math.Max(1, tex.height);
                var texUv = new Rect((sr.x + uv.x * sr.width) / tw, (sr.y + uv.y * sr.height) / th, uv.width * sr.width / tw, uv.height * sr.height / th);
                d.DrawTexture(tex, r, texUv, c.color);
                return;
            }
            d.DrawSprite(sprite, c.rect, c.color, c.imageType == Image.Type.Sliced);
            return;
        }
        if (c.texture != null) { d.DrawTexture(c.texture, c.rect, c.uv, c.color); return; }
        d.FillRect(c.rect, c.color);
    }
}
