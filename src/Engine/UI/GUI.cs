/*
 * Draws development overlays in immediate mode: no widget is kept between frames, so handlers
 * repeat their calls in each pass and the calls become quad or text commands at once. RunPass
 * opens the pass by storing the draw list in a static field, runs the handlers one by one, then
 * clears the field. Fill and DrawText, where the public drawing calls end up, emit nothing while
 * that field is null. Both send their corners through the current matrix and then flip y for the
 * screen. Missing styles come from the current skin, and colours are multiplied from static
 * properties that keep their value until something sets them.
 */
namespace Engine.UI;

public sealed class GUIStyleState
{
    public Color textColor = Color.white;
    /// <summary>Background texture; null fills with <see cref="GUI.backgroundColor"/> for boxes.</summary>
    public Texture? background;
    /// <summary>
    /// Copies the colour but refers to the same texture, so only changes to the fields themselves
    /// stay separate.
    /// </summary>
    public GUIStyleState Clone() => new() { textColor = textColor, background = background };
}

/// <summary>How the immediate-mode interface draws a label, box or button.</summary>
public sealed class GUIStyle
{
    public string name = "";
    public GUIStyleState normal = new();
    public GUIStyleState hover = new();
    public GUIStyleState active = new();
    /// <summary>
    /// Zero or less makes DrawText use the skin's defaultFontSize.
    /// </summary>
    public int fontSize;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    public bool richText = true;
    public RectOffset padding = new();
    public object? font;

    public GUIStyle() { }

    /// <summary>
    /// Clones the three states and rebuilds the padding, so editing the copy leaves the source
    /// style unchanged. The font and background textures remain shared references.
    /// </summary>
    public GUIStyle(GUIStyle other)
    {
        name = other.name;
        normal = other.normal.Clone();
        hover = other.hover.Clone();
        active = other.active.Clone();
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        richText = other.richText;
        padding = new RectOffset(other.padding.left, other.padding.right, other.padding.top, other.padding.bottom);
        font = other.font;
    }

    /// <summary>
    /// Builds a new style on each read, so a caller may change the result without affecting others,
    /// but two reads are not the same object.
    /// </summary>
    public static GUIStyle none => new();
    public override string ToString() => $"GUIStyle '{name}'";
}

public sealed class GUISkin
{
    public GUIStyle label = new() { name = "label", wordWrap = true };
    public GUIStyle box = new() { name = "box", alignment = TextAnchor.UpperCenter, padding = new RectOffset(4, 4, 4, 4) };
    public GUIStyle button = new() { name = "button", alignment = TextAnchor.MiddleCenter, padding = new RectOffset(6, 6, 3, 3) };
    /// <summary>Font size of styles that leave it at 0.</summary>
    public int defaultFontSize = 13;

    /// <summary>A style by name ("Label", "Box", "Button", any case); null when there is none.</summary>
    public GUIStyle? GetStyle(string styleName) => styleName.ToLowerInvariant() switch
    {
        "label" => label,
        "box" => box,
        "button" => button,
        _ => null,
    };
}

/// <summary>
/// In DrawTexture, ScaleAndCrop keeps the rectangle and narrows the texture coordinates, while
/// ScaleToFit keeps the coordinates and shrinks the rectangle.
/// </summary>
public enum ScaleMode { StretchToFill = 0, ScaleAndCrop = 1, ScaleToFit = 2 }

/// <summary>
/// The immediate-mode interface for development overlays: once per frame, after every canvas, the handlers of
/// <see cref="onGUI"/> run and their labels, boxes, buttons and textures are drawn on top. Rectangles are in
/// pixels from the top-left corner, mapped through <see cref="matrix"/>.
/// </summary>
public static class GUI
{
    /// <summary>
    /// Non-null only while RunPass runs, which makes it both the output target and the flag behind
    /// inPass.
    /// </summary>
    private static UIDrawList? s_list;
    private static GUISkin s_skin = new();
    /// <summary>
    /// One layout serves all text drawing; its lines and sizes hold only until the next DrawText
    /// call refills it.
    /// </summary>
    private static readonly TextLayout s_layout = new();

    private static Action? s_onGUI;

    /// <summary>Handlers that draw this frame's immediate-mode interface. Adding one starts the interface pass,
    /// so the handlers run in a scene without any canvas too.</summary>
    public static event Action? onGUI
    {
        add
        {
            UISystem.EnsureRegistered();
            s_onGUI += value;
        }
        remove => s_onGUI -= value;
    }

    public static Matrix4x4 matrix { get; set; } = Matrix4x4.identity;
    public static Color color { get; set; } = Color.white;
    public static Color contentColor { get; set; } = Color.white;
    public static Color backgroundColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.8f);
    public static bool enabled { get; set; } = true;

    public static GUISkin skin
    {
        get => s_skin;
        // Null installs a fresh default skin, so the overloads that read s_skin.label, box or
        // button can rely on it being set.
        set => s_skin = value ?? new GUISkin();
    }

    /// <summary>True while the handlers run (draw calls outside the pass are ignored).</summary>
    public static bool inPass => s_list != null;

    /// <summary>
    /// Puts the static state back to its starting values and drops all handlers. The background
    /// colour repeats the property's initialiser, so the two must be changed together.
    /// </summary>
    internal static void ResetState()
    {
        s_list = null;
        s_skin = new GUISkin();
        s_onGUI = null;
        matrix = Matrix4x4.identity;
        color = Color.white;
        contentColor = Color.white;
        backgroundColor = new Color(0.1f, 0.1f, 0.1f, 0.8f);
        enabled = true;
    }

    internal static void RunPass(UIDrawList list)
    {
        // Delegates are immutable, so a handler added or removed during the pass takes effect from
        // the next one.
        var handlers = s_onGUI;
        if (handlers == null) return;
        s_list = list;
        try
        {
            // Calling the handlers separately lets one throw and be logged while the rest still
            // run.
            foreach (Action h in handlers.GetInvocationList())
            {
                // The matrix is put back after each handler, even one that threw, so its transform
                // cannot shift the next handler's drawing. Colours and enabled are not restored
                // here.
                var saved = matrix;
                try { h(); }
                catch (Exception ex) { Debug.LogException(ex); }
                finally { matrix = saved; }
            }
        }
        finally { s_list = null; }
    }

    public static void Label(Rect position, string text) => Label(position, text, s_skin.label);

    public static void Label(Rect position, string text, GUIStyle? style)
    {
        style ??= s_skin.label;
        DrawText(position, text, style, style.normal.textColor);
    }

    public static void Box(Rect position, string text) => Box(position, text, s_skin.box);

    public static void Box(Rect position, string text, GUIStyle? style)
    {
        style ??= s_skin.box;
        Fill(position, style.normal.background, backgroundColor * color, new Rect(0, 0, 1, 1));
        if (!string.IsNullOrEmpty(text)) DrawText(position, text, style, style.normal.textColor);
    }

    /// <summary>Draws a button; true in the frame it is clicked with the left mouse button.</summary>
    public static bool Button(Rect position, string text) => Button(position, text, s_skin.button);

    /// <summary>
    /// Hit-tests the pointer, picks a state, draws, then reports the click. No press is remembered
    /// between frames: the result depends on the left button being released over the rectangle.
    /// </summary>
    public static bool Button(Rect position, string text, GUIStyle? style)
    {
        style ??= s_skin.button;
        var input = UISystem.polledInput;
        bool over = false;
        // The pattern always matches and only names the inverse. The pointer is flipped to
        // top-left space and taken back through the matrix, so it can be compared with the
        // untransformed rectangle. With a screen height of 1080 and a matrix scaling by 2, a
        // pointer y of 1000 becomes 80, then 40.
        if (input.mousePresent && matrix.inverse is var inv)
        {
            var screen = UISystem.screenSize;
            var m = input.mousePosition;
            var p = inv.MultiplyPoint3x4(new Vector3(m.x, screen.y - m.y, 0f));
            over = position.Contains(new Vector2(p.x, p.y));
        }
        bool held = over && input.GetMouseButton(PointerButton.Left);
        var state = held ? style.active : over ? style.hover : style.normal;
        var bg = backgroundColor * color;
        // Moves the background 20% towards white on hover and 35% while held: a channel at 0.1
        // becomes 0.28 or 0.415.
        if (over) bg = Color.Lerp(bg, Color.white, held ? 0.35f : 0.2f);
        Fill(position, state.background, bg, new Rect(0, 0, 1, 1));
        DrawText(position, text, style, state.textColor);
        // The enabled flag is read only here, so it decides the result and not the look.
        return enabled && over && input.GetMouseButtonUp(PointerButton.Left);
    }

    public static void DrawTexture(Rect position, Texture? texture) => DrawTexture(position, texture, ScaleMode.StretchToFill);

    /// <summary>Draws a texture into the rectangle; fitting and cropping keep its aspect.</summary>
    public static void DrawTexture(Rect position, Texture? texture, ScaleMode scaleMode, bool alphaBlend = true, float imageAspect = 0f)
    {
        if (texture == null) return;
        // A positive imageAspect from the caller wins. If the texture has no height the aspect
        // stays 0, and the image is stretched.
        if (imageAspect <= 0f && texture.height > 0) imageAspect = texture.width / (float)texture.height;
        var uv = new Rect(0, 0, 1, 1);
        if (imageAspect > 0f && scaleMode != ScaleMode.StretchToFill && position.height > 0)
        {
            float rectAspect = position.width / position.height;
            if (scaleMode == ScaleMode.ScaleToFit)
            {
                // Shrinks the longer side and centres the result: a square texture in a 200 by 100
                // rectangle is drawn 100 wide, moved 50 to the right.
                if (rectAspect > imageAspect) { float w = position.height * imageAspect; position = new Rect(position.x + (position.width - w) * 0.5f, position.y, w, position.height); }
                else { float h = position.width / imageAspect; position = new Rect(position.x, position.y + (position.height - h) * 0.5f, position.width, h); }
            }
            else
            {
                // Trims the coordinates around the centre: a square texture in a 200 by 100
                // rectangle gives f = 0.5, so the middle half of its height (0.25 to 0.75) fills
                // the rectangle.
                if (rectAspect > imageAspect) { float f = imageAspect / rectAspect; uv = new Rect(0, (1 - f) * 0.5f, 1, f); }
                else { float f = rectAspect / imageAspect; uv = new Rect((1 - f) * 0.5f, 0, f, 1); }
            }
        }
        Fill(position, texture, color, uv);
    }

    public static void DrawTextureWithTexCoords(Rect position, Texture? texture, Rect texCoords, bool alphaBlend = true)
    {
        if (texture == null) return;
        Fill(position, texture, color, texCoords);
    }

    // ----- emitting -----

    private static Vector2 ToScreen(float x, float y)
    {
        // The matrix works in top-left space, so it must be applied before y is flipped; the other
        // order would move things the wrong way vertically.
        var p = matrix.MultiplyPoint3x4(new Vector3(x, y, 0f));
        return new Vector2(p.x, UISystem.screenSize.y - p.y);
    }

    private static void Fill(Rect r, Texture? texture, Color c, Rect uv)
    {
        if (s_list == null || c.a <= 0f) return;
        var cmd = new UIDrawCommand { kind = UIDrawKind.Quad, color = c, texture = texture, uv = uv, sortingOrder = int.MaxValue, fillAmount = 1f };
        // Corners go bottom-left, top-left, top-right, bottom-right. Since y grows downwards here,
        // yMax is the bottom edge.
        cmd.SetQuad(ToScreen(r.xMin, r.yMax), ToScreen(r.xMin, r.yMin), ToScreen(r.xMax, r.yMin), ToScreen(r.xMax, r.yMax));
        s_list.Add(cmd);
    }

    private static void DrawText(Rect r, string text, GUIStyle style, Color textColor)
    {
        if (s_list == null || string.IsNullOrEmpty(text)) return;
        // Padding larger than the rectangle leaves an inner size of zero, not a negative one.
        var inner = new Rect(r.x + style.padding.left, r.y + style.padding.top,
            Math.Max(0f, r.width - style.padding.horizontal), Math.Max(0f, r.height - style.padding.vertical));
        float size = style.fontSize > 0 ? style.fontSize : s_skin.defaultFontSize;
        // SetText has to come before Break, and the line list, line height and total height read
        // below are the result of both.
        s_layout.SetText(text, style.richText);
        s_layout.Break(UISystem.fontMetrics, size, style.fontStyle, style.wordWrap, inner.width, 1f, inner.height, false);
        var (ax, ay) = Text.AnchorFactors(style.alignment);
        float lh = s_layout.lineHeight;
        // top-left space: y grows downwards
        float top = inner.y + (inner.height - s_layout.totalHeight) * (1f - ay);
        // Used for characters without a colour of their own; a colour from the layout replaces
        // textColor but is still multiplied by contentColor and color.
        var baseColor = textColor * contentColor * color;
        var plain = s_layout.plain;
        for (int li = 0; li < s_layout.lines.Count; li++)
        {
            var line = s_layout.lines[li];
            if (line.length == 0) continue;
            float x = inner.x + (inner.width - line.width) * ax;
            float y = top + li * lh;
            int i = line.start, end = line.start + line.length;
            while (i < end)
            {
                var col = s_layout.ColorAt(i);
                int j = i + 1;
                float w = s_layout.Advance(i);
                // Extends the run while the colour stays the same, summing the advances. Two white
                // letters followed by a red one make two commands, the second starting where the
                // first one's width ends.
                while (j < end && Nullable.Equals(s_layout.ColorAt(j), col)) { w += s_layout.Advance(j); j++; }
                // The corners are transformed by ToScreen but the font size is not, so it is
                // scaled by the matrix's y scale to match.
                var cmd = new UIDrawCommand
                {
                    kind = UIDrawKind.Text,
                    color = col is { } cc ? cc * contentColor * color : baseColor,
                    text = plain.Substring(i, j - i),
                    fontSize = size * matrix.lossyScale.y,
                    fontStyle = style.fontStyle,
                    alignment = style.alignment,
                    font = style.font,
                    sortingOrder = int.MaxValue,
                    uv = new Rect(0, 0, 1, 1),
                };
                cmd.SetQuad(ToScreen(x, y + lh), ToScreen(x, y), ToScreen(x + w, y), ToScreen(x + w, y + lh));
                // An invisible run is left out, yet x still moves past it so later runs keep their
                // place.
                if (cmd.color.a > 0f) s_list.Add(cmd);
                x += w;
                i = j;
            }
        }
    }
}
