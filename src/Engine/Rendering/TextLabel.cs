namespace Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum TextAlignment { Left, Center, Right }

/// <summary>Measures text for layout. The desktop host installs one backed by the real font; without it an
/// estimate is used (about 0.55 of the size per Latin glyph, a full size for wide glyphs such as Chinese).</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of <paramref name="text"/> drawn at <paramref name="pixelSize"/>.</summary>
    Vector2 Measure(string text, float pixelSize);
}

public static class TextMetrics
{
    sealed class Estimate : ITextMeasurer
    {
        public Vector2 Measure(string text, float pixelSize)
        {
            float w = 0, best = 0;
            int lines = 1;
            foreach (var r in text.EnumerateRunes())
            {
                if (r.Value == '\n') { best = Mathf.Max(best, w); w = 0; lines++; continue; }
                w += pixelSize * (r.Value >= 0x1100 ? 1f : r.Value == ' ' ? 0.32f : 0.55f);
            }
            return new Vector2(Mathf.Max(best, w), lines * pixelSize);
        }
    }

    static readonly ITextMeasurer estimate = new Estimate();
    static ITextMeasurer? installed;

    public static ITextMeasurer measurer
    {
        get => installed ?? estimate;
        set => installed = value;
    }

    /// <summary>Goes back to the built-in estimate.</summary>
    public static void UseEstimate() => installed = null;

    public static Vector2 Measure(string text, float pixelSize) =>
        string.IsNullOrEmpty(text) ? new Vector2(0, pixelSize) : measurer.Measure(text, pixelSize);
}

/// <summary>
/// Text placed in the world: drawn facing the camera (or on the object's xy plane when <see cref="faceCamera"/>
/// is off), one line <see cref="lineHeight"/> world units tall, anchored and aligned like a text mesh.
/// </summary>
public sealed class TextLabel : Renderer
{
    [field: SerializeField] public string text { get; set; } = "";
    [field: SerializeField] public Color color { get; set; } = Color.white;
    /// <summary>Nominal font size; with <see cref="characterSize"/> it sets the world height of a line.</summary>
    [field: SerializeField] public int fontSize { get; set; } = 10;
    [field: SerializeField] public float characterSize { get; set; } = 0.1f;
    [field: SerializeField] public float lineSpacing { get; set; } = 1f;
    [field: SerializeField] public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;
    [field: SerializeField] public TextAlignment alignment { get; set; } = TextAlignment.Center;
    [field: SerializeField] public bool faceCamera { get; set; } = true;
    /// <summary>Draw over the scene regardless of depth.</summary>
    [field: SerializeField] public bool alwaysOnTop { get; set; }
    /// <summary>A rim drawn around the glyphs, so the text reads over anything behind it; clear (the default) draws none.</summary>
    [field: SerializeField] public Color outlineColor { get; set; } = Color.clear;
    /// <summary>Thickness of the rim as a fraction of the line height.</summary>
    [field: SerializeField] public float outlineWidth { get; set; } = 0.08f;

    /// <summary>World height of one line at scale 1.</summary>
    public float lineHeight => characterSize * fontSize * lineSpacing;

    const float MeasureSize = 100f;

    /// <summary>Laid-out width of the text in local units (before the object's scale).</summary>
    public float preferredWidth => string.IsNullOrEmpty(text) ? 0f : TextMetrics.Measure(text, MeasureSize).x / MeasureSize * lineHeight;
    /// <summary>Laid-out height in local units.</summary>
    public float preferredHeight => string.IsNullOrEmpty(text) ? 0f : TextMetrics.Measure(text, MeasureSize).y / MeasureSize * lineHeight;

    /// <summary>Box of the laid-out text around the anchor, in local units (z = 0).</summary>
    public Bounds textBounds
    {
        get
        {
            float w = preferredWidth, h = preferredHeight;
            var (ax, ay) = AnchorFactors(anchor);
            return new Bounds(new Vector3((0.5f - ax) * w, (0.5f - ay) * h, 0), new Vector3(w, h, 0));
        }
    }

    /// <summary>Fractions of the text box to the left of and below the anchor point.</summary>
    public static (float x, float y) AnchorFactors(TextAnchor a)
    {
        float x = a is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft ? 0f
                : a is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight ? 1f : 0.5f;
        float y = a is TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight ? 1f
                : a is TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight ? 0f : 0.5f;
        return (x, y);
    }

    protected override Material DefaultMaterial => Material.defaultLineMaterial;

    public override Bounds bounds => TransformBounds(textBounds);
}

/// <summary>Requests for screen captures, carried out by the drawing back-end after the frame is drawn.</summary>
public static class ScreenCapture
{
    static ScreenCapture() => RenderingSystem.EnsureRegistered();
    static readonly List<(string path, int superSize)> pending = new();

    /// <summary>Saves the next drawn frame as a PNG file (the folder must exist).</summary>
    public static void CaptureScreenshot(string filename, int superSize = 1)
    {
        if (string.IsNullOrWhiteSpace(filename)) throw new ArgumentException("a screenshot needs a file name", nameof(filename));
        pending.Add((filename, Math.Max(1, superSize)));
    }

    /// <summary>Back-end side: the requests since the last call.</summary>
    public static List<(string path, int superSize)> TakeRequests()
    {
        var r = new List<(string, int)>(pending);
        pending.Clear();
        return r;
    }

    public static int pendingCount => pending.Count;

    internal static void ResetState() => pending.Clear();
}
