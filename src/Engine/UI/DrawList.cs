namespace Engine.UI;

public enum UIDrawKind { Quad, Text }

/// <summary>
/// One thing to draw, in screen pixels from the bottom-left corner (like the mouse). Quads carry a colour and
/// optionally a sprite (simple, sliced, tiled or filled) or a texture with texture coordinates; text runs carry
/// one line (or one coloured piece of a line) already placed: its box is <see cref="rect"/>, the text's top-left is
/// the box's top-left.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    /// <summary>Axis-aligned box of the quad or the text run.</summary>
    public Rect rect;
    /// <summary>The quad's corners when the element is rotated (<see cref="rotated"/>); otherwise the corners of <see cref="rect"/>.</summary>
    public Vector2 bottomLeft, topLeft, topRight, bottomRight;
    public bool rotated;
    public Color color;

    /// <summary>The sprite of an image, or null for a plain colour.</summary>
    public Sprite? sprite;
    /// <summary>The texture of a raw image or of an immediate-mode texture draw.</summary>
    public Texture? texture;
    /// <summary>Texture coordinates 0..1 from the bottom-left (filled images are cut here already).</summary>
    public Rect uv;
    public Image.Type imageType;
    public Image.FillMethod fillMethod;
    public float fillAmount;
    public int fillOrigin;
    public bool fillClockwise;
    public Material? material;

    public string? text;
    /// <summary>Font size in pixels (the element's size times the canvas scale).</summary>
    public float fontSize;
    public object? font;
    public FontStyle fontStyle;
    public TextAnchor alignment;

    /// <summary>When set, drawing is limited to <see cref="clipRect"/> (masks and scroll views).</summary>
    public bool clip;
    public Rect clipRect;

    /// <summary>The graphic that made the command (null for immediate-mode draws).</summary>
    public Graphic? source;
    public int sortingOrder;

    internal void SetQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br)
    {
        bottomLeft = bl; topLeft = tl; topRight = tr; bottomRight = br;
        float xMin = Math.Min(Math.Min(bl.x, tl.x), Math.Min(tr.x, br.x));
        float xMax = Math.Max(Math.Max(bl.x, tl.x), Math.Max(tr.x, br.x));
        float yMin = Math.Min(Math.Min(bl.y, tl.y), Math.Min(tr.y, br.y));
        float yMax = Math.Max(Math.Max(bl.y, tl.y), Math.Max(tr.y, br.y));
        rect = new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
        rotated = Math.Abs(bl.x - tl.x) > 0.01f || Math.Abs(bl.y - br.y) > 0.01f;
    }

    internal void SetRect(Rect r)
    {
        rect = r;
        bottomLeft = new Vector2(r.xMin, r.yMin);
        topLeft = new Vector2(r.xMin, r.yMax);
        topRight = new Vector2(r.xMax, r.yMax);
        bottomRight = new Vector2(r.xMax, r.yMin);
        rotated = false;
    }
}

/// <summary>
/// Everything the interface draws this frame, in order (first drawn first). The desktop host draws it after the
/// cameras; the list is rebuilt once per frame and reused, so a steady screen allocates nothing.
/// </summary>
public sealed class UIDrawList
{
    internal readonly List<UIDrawCommand> _commands = new(256);
    public int frame { get; internal set; } = -1;
    public IReadOnlyList<UIDrawCommand> commands => _commands;
    public int count => _commands.Count;
    public UIDrawCommand this[int i] => _commands[i];
    internal void Clear() => _commands.Clear();
    internal void Add(in UIDrawCommand c) => _commands.Add(c);
}
