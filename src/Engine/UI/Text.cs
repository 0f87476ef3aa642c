using System.Globalization;

namespace Engine.UI;

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>
/// Lays a text out into lines: rich colour tags, word wrapping at a width, line spacing, truncation to a height and
/// best fit between two sizes. Measures through an <see cref="IFontMetrics"/>.
/// </summary>
public sealed class TextLayout
{
    public struct Line
    {
        public int start, length;
        public float width;
    }

    /// <summary>A piece of the plain text with its own colour (from a colour tag).</summary>
    public struct ColorSpan
    {
        public int start, length;
        public Color color;
    }

    // the plain text: a string, or (set from characters) the label's own buffer, made a string only when asked for
    private string? _plain = "";
    private char[] _plainChars = Array.Empty<char>();
    private int _plainLength;

    public string plain => _plain ??= new string(_plainChars, 0, _plainLength);

    /// <summary>The plain text's characters (no string is made for them).</summary>
    public ReadOnlySpan<char> plainSpan => _plain != null ? _plain.AsSpan() : _plainChars.AsSpan(0, _plainLength);
    public readonly List<Line> lines = new();
    public readonly List<ColorSpan> spans = new();
    /// <summary>Lines that fit the height (all of them when the height overflows).</summary>
    public int visibleLines { get; private set; }
    public float fontSize { get; private set; }
    public float lineHeight { get; private set; }
    public float widestLine { get; private set; }

    private float[] _advances = new float[64];

    // ----- rich text -----

    /// <summary>Strips colour, bold, italic and size tags; colour tags become spans. Unknown tags stay as text.</summary>
    public void SetText(string text, bool rich)
    {
        spans.Clear();
        if (!rich || text.IndexOf('<') < 0) { _plain = text; return; }
        var sb = new System.Text.StringBuilder(text.Length);
        var stack = new List<(Color color, int start)>();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag[6..], out var col))
                    {
                        if (stack.Count > 0) CloseSpan(stack[^1], sb.Length);
                        stack.Add((col, sb.Length));
                        i = close + 1; continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        if (stack.Count > 0)
                        {
                            CloseSpan(stack[^1], sb.Length);
                            stack.RemoveAt(stack.Count - 1);
                            if (stack.Count > 0) stack[^1] = (stack[^1].color, sb.Length);
                        }
                        i = close + 1; continue;
                    }
                    if (tag is "b" or "/b" or "i" or "/i" or "/size" || tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
                    {
                        i = close + 1; continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        if (stack.Count > 0) CloseSpan(stack[^1], sb.Length);
        _plain = sb.ToString();
    }

    /// <summary>As <see cref="SetText(string, bool)"/> from characters; text without tags is copied into a buffer kept
    /// from one text to the next, so setting it makes no string.</summary>
    public void SetText(ReadOnlySpan<char> text, bool rich)
    {
        if (rich && text.IndexOf('<') >= 0) { SetText(new string(text), true); return; }
        spans.Clear();
        if (_plainChars.Length < text.Length) _plainChars = new char[Math.Max(text.Length, _plainChars.Length * 2)];
        text.CopyTo(_plainChars);
        _plainLength = text.Length;
        _plain = null;
    }

    private void CloseSpan((Color color, int start) open, int end)
    {
        if (end > open.start) spans.Add(new ColorSpan { start = open.start, length = end - open.start, color = open.color });
    }

    internal static bool TryParseColor(ReadOnlySpan<char> s, out Color c)
    {
        c = default;
        s = s.Trim().Trim('"');
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            {
                if (hex.Length == 6) v = (v << 8) | 0xFF;
                c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                return true;
            }
            return false;
        }
        switch (s.ToString().ToLowerInvariant())
        {
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "red": c = Color.red; return true;
            case "green": c = Color.green; return true;
            case "blue": c = Color.blue; return true;
            case "yellow": c = Color.yellow; return true;
            case "cyan": c = Color.cyan; return true;
            case "magenta": c = Color.magenta; return true;
            case "grey": case "gray": c = Color.gray; return true;
            case "orange": c = new Color(1f, 0.65f, 0f, 1f); return true;
            default: return false;
        }
    }

    // ----- line breaking -----

    /// <summary>Breaks the plain text into lines at <paramref name="size"/>; wraps at <paramref name="width"/> when asked.</summary>
    public void Break(IFontMetrics metrics, float size, FontStyle style, bool wrap, float width, float lineSpacing, float height, bool truncate)
    {
        fontSize = size;
        lineHeight = metrics.LineHeight(size) * lineSpacing;
        lines.Clear();
        widestLine = 0f;
        brokeWord = false;
        var text = plainSpan;
        if (_advances.Length < text.Length) _advances = new float[Math.Max(text.Length, _advances.Length * 2)];
        for (int k = 0; k < text.Length; k++) _advances[k] = metrics.MeasureWidth(text.Slice(k, 1), size, style);

        int lineStart = 0;
        float w = 0f;
        int lastSpace = -1;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                AddLine(text, lineStart, i - lineStart, w);
                lineStart = i + 1; w = 0f; lastSpace = -1;
                continue;
            }
            float a = _advances[i];
            if (wrap && w + a > width + 0.001f && i > lineStart && text[i] != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(text, lineStart, lastSpace - lineStart, Sum(lineStart, lastSpace));
                    lineStart = lastSpace + 1;
                    w = Sum(lineStart, i);
                }
                else
                {
                    AddLine(text, lineStart, i - lineStart, w);
                    lineStart = i; w = 0f;
                    brokeWord = true;
                }
                lastSpace = -1;
            }
            if (text[i] == ' ') lastSpace = i;
            w += a;
        }

        int fit = lines.Count;
        if (truncate && lineHeight > 0f)
        {
            fit = 0;
            while (fit < lines.Count && (fit + 1) * lineHeight <= height + 0.001f) fit++;
        }
        visibleLines = fit;
        for (int k = 0; k < fit; k++) widestLine = Math.Max(widestLine, lines[k].width);
    }

    private float Sum(int from, int to)
    {
        float s = 0f;
        for (int k = from; k < to; k++) s += _advances[k];
        return s;
    }

    private void AddLine(ReadOnlySpan<char> plain, int start, int length, float width)
    {
        // a trailing space does not count towards the line's width
        while (length > 0 && plain[start + length - 1] == ' ') { width -= _advances[start + length - 1]; length--; }
        lines.Add(new Line { start = start, length = length, width = Math.Max(0f, width) });
    }

    /// <summary>True when the last layout had to break a word that was wider than the line.</summary>
    public bool brokeWord { get; private set; }

    /// <summary>Height of every line (visible or not).</summary>
    public float totalHeight => lines.Count * lineHeight;
    public float visibleHeight => visibleLines * lineHeight;

    /// <summary>The colour of the character at <paramref name="index"/>, or null for the label's own colour.</summary>
    public Color? ColorAt(int index)
    {
        for (int k = spans.Count - 1; k >= 0; k--)
            if (index >= spans[k].start && index < spans[k].start + spans[k].length) return spans[k].color;
        return null;
    }

    internal float Advance(int index) => _advances[index];
}

/// <summary>
/// A text label: font size, style, colour, alignment in its rectangle, wrapping, vertical truncation, line spacing,
/// best fit between a minimum and a maximum size, and colour tags (&lt;color=#ff0000&gt;...&lt;/color&gt;).
/// The laid-out size (<see cref="renderedSize"/>, <see cref="textBounds"/>) is current after each layout pass,
/// so it can be read from the frame after the text was set.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [SerializeField] private string _text = "";
    public object? font;
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>Auto size: the largest whole size between the limits at which the text fits its rectangle.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    private readonly TextLayout _layout = new();
    // set from characters (SetText(span)): the label keeps them in its own buffer and makes a string of them only
    // when the text is read as one; _text then holds the last string given
    private char[] _chars = Array.Empty<char>();
    private int _charCount, _charVersion, _parsedCharVersion = -1, _parseVersion;
    private bool _fromChars;
    private string? _parsedFrom;
    private bool _parsedRich;
    private (float size, float width, float height, float spacing, bool wrap, bool truncate, FontStyle style, IFontMetrics? metrics) _key;
    private float _usedSize;
    private int _layoutVersion, _runCacheVersion = -1;
    private readonly List<string> _runCache = new(4);
    private (int parse, float size, FontStyle style, float spacing, IFontMetrics? metrics) _prefWKey;
    private float _prefW;
    private (int parse, float size, FontStyle style, float spacing, float width, bool wrap, IFontMetrics? metrics) _prefHKey;
    private float _prefH;

    public virtual string text
    {
        get
        {
            if (_fromChars)
            {
                _text = new string(_chars, 0, _charCount);
                _fromChars = false;
                if (_parsedFrom == null && _parsedCharVersion == _charVersion) _parsedFrom = _text; // same text: the layout holds
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _fromChars = false;
        }
    }

    /// <summary>
    /// Sets the text from characters, which the label copies into a buffer of its own: a text that changes every frame
    /// (a clock) makes no string. Shown exactly as the same text set as a string; reading <see cref="text"/> makes one.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (TextEquals(chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, Math.Max(16, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _charVersion++;
        _fromChars = true;
    }

    /// <summary>Whether the text is these characters (without making a string of a text set from characters).</summary>
    public bool TextEquals(ReadOnlySpan<char> chars) =>
        _fromChars ? chars.SequenceEqual(_chars.AsSpan(0, _charCount)) : chars.SequenceEqual(_text);

    /// <summary>The font size the last layout used (differs from <see cref="fontSize"/> under best fit).</summary>
    public float cachedFontSize { get { Refresh(); return _usedSize; } }

    /// <summary>The text without its tags.</summary>
    public string plainText { get { Parse(); return _layout.plain; } }

    public int lineCount { get { Refresh(); return _layout.visibleLines; } }

    /// <summary>Width of the widest visible line and height of the visible lines, in local units.</summary>
    public Vector2 renderedSize { get { Refresh(); return new Vector2(_layout.widestLine, _layout.visibleHeight); } }

    /// <summary>The box of the drawn text in local units, placed by the alignment (z = 0).</summary>
    public Bounds textBounds
    {
        get
        {
            Refresh();
            var r = rectTransform.rect;
            float w = _layout.widestLine, h = _layout.visibleHeight;
            var (ax, ay) = AnchorFactors(alignment);
            float x = r.x + (r.width - w) * ax;
            float y = r.y + (r.height - h) * ay;
            return new Bounds(new Vector3(x + w * 0.5f, y + h * 0.5f, 0f), new Vector3(w, h, 0f));
        }
    }

    public TextLayout layout { get { Refresh(); return _layout; } }

    private void Parse()
    {
        if (_fromChars)
        {
            if (_parsedFrom == null && _parsedCharVersion == _charVersion && _parsedRich == supportRichText) return;
            _layout.SetText(_chars.AsSpan(0, _charCount), supportRichText);
            _parsedFrom = null;
            _parsedCharVersion = _charVersion;
        }
        else
        {
            if (ReferenceEquals(_parsedFrom, _text) && _parsedRich == supportRichText) return;
            _layout.SetText(_text, supportRichText);
            _parsedFrom = _text;
            _parsedCharVersion = -1;
        }
        _parsedRich = supportRichText;
        _parseVersion++;
        _key = default;
    }

    private void Refresh()
    {
        Parse();
        var r = rectTransform.rect;
        var metrics = UISystem.fontMetrics;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        bool truncate = verticalOverflow == VerticalWrapMode.Truncate;
        var key = ((float)fontSize, r.width, r.height, lineSpacing, wrap, truncate, fontStyle, metrics);
        if (resizeTextForBestFit) key.Item1 = -resizeTextMinSize - 1000f * resizeTextMaxSize;
        if (key == _key) return;
        _key = key;
        _layoutVersion++;
        if (!resizeTextForBestFit)
        {
            _usedSize = fontSize;
            _layout.Break(metrics, fontSize, fontStyle, wrap, r.width, lineSpacing, r.height, truncate);
            return;
        }
        int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            _layout.Break(metrics, mid, fontStyle, wrap, r.width, lineSpacing, r.height, false);
            // a size fits when every line fits and no word had to be split across lines
            bool fits = _layout.totalHeight <= r.height + 0.001f && (wrap || _layout.widestLine <= r.width + 0.001f)
                        && !_layout.brokeWord;
            if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
        }
        _usedSize = best;
        _layout.Break(metrics, best, fontStyle, wrap, r.width, lineSpacing, r.height, truncate);
    }

    internal static (float x, float y) AnchorFactors(TextAnchor a)
    {
        float x = a is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft ? 0f
                : a is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight ? 1f : 0.5f;
        float y = a is TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight ? 0f
                : a is TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight ? 1f : 0.5f;
        return (x, y);
    }

    internal override void Emit(UIDrawList list, ref UIDrawContext ctx)
    {
        Refresh();
        if (_layout.visibleLines == 0) return;
        var r = rectTransform.rect;
        var (ax, ay) = AnchorFactors(alignment);
        float lh = _layout.lineHeight;
        float blockTop = r.y + r.height - (r.height - _layout.visibleHeight) * (1f - ay);
        var baseColor = FinalColor(ctx);
        var plain = _layout.plainSpan;
        int runIndex = 0;
        for (int li = 0; li < _layout.visibleLines; li++)
        {
            var line = _layout.lines[li];
            if (line.length == 0) continue;
            float x = r.x + (r.width - line.width) * ax;
            float top = blockTop - li * lh;
            // split the line into runs of one colour
            int i = line.start, end = line.start + line.length;
            while (i < end)
            {
                var col = _layout.ColorAt(i);
                int j = i + 1;
                float w = _layout.Advance(i);
                while (j < end && Nullable.Equals(_layout.ColorAt(j), col)) { w += _layout.Advance(j); j++; }
                if (!BeginQuad(new Rect(x, top - lh, w, lh), ref ctx, out var cmd)) return;
                cmd.kind = UIDrawKind.Text;
                if (col is { } cc)
                {
                    var tinted = cc * tint;
                    tinted.a *= color.a * ctx.alpha;
                    cmd.color = tinted;
                }
                else cmd.color = baseColor;
                if (_runCacheVersion != _layoutVersion) { _runCache.Clear(); _runCacheVersion = _layoutVersion; }
                // a whole text set as a string is drawn as that string; one set from characters as its short text's
                // string (a meter's "40%" is made once, not at each change)
                if (runIndex >= _runCache.Count)
                    _runCache.Add(i == 0 && j == plain.Length && !_fromChars ? _layout.plain : ShortTexts.Of(plain[i..j]));
                cmd.text = _runCache[runIndex++];
                cmd.font = font;
                cmd.fontStyle = fontStyle;
                cmd.alignment = alignment;
                cmd.fontSize = lh > 0f ? _usedSize * (cmd.rect.height / lh) : _usedSize;
                if (cmd.color.a > 0f) list.Add(cmd);
                x += w;
                i = j;
            }
        }
    }

    // ----- layout -----
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0f;
    public virtual float minHeight => 0f;
    public virtual float flexibleWidth => -1f;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;

    /// <summary>Width of the widest line without wrapping.</summary>
    public virtual float preferredWidth
    {
        get
        {
            Parse();
            float size = resizeTextForBestFit ? resizeTextMaxSize : fontSize;
            var key = (_parseVersion, size, fontStyle, lineSpacing, UISystem.fontMetrics);
            if (key == _prefWKey) return _prefW;
            s_measure.SetText(_layout.plainSpan, false);
            s_measure.Break(UISystem.fontMetrics, size, fontStyle, false, 0f, lineSpacing, 0f, false);
            _prefWKey = key;
            return _prefW = s_measure.widestLine;
        }
    }

    /// <summary>Height of all lines wrapped at the current width.</summary>
    public virtual float preferredHeight
    {
        get
        {
            Parse();
            float size = resizeTextForBestFit ? resizeTextMaxSize : fontSize;
            bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
            float width = rectTransform.rect.width;
            var key = (_parseVersion, size, fontStyle, lineSpacing, width, wrap, UISystem.fontMetrics);
            if (key == _prefHKey) return _prefH;
            s_measure.SetText(_layout.plainSpan, false);
            s_measure.Break(UISystem.fontMetrics, size, fontStyle, wrap, width, lineSpacing, 0f, false);
            _prefHKey = key;
            return _prefH = s_measure.totalHeight;
        }
    }

    private static readonly TextLayout s_measure = new();
}
