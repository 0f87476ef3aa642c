/// <summary>Functions on cameras, particle systems, animators and world text.</summary>
public static partial class MiscExtensions
{
    /// <summary>
    /// The point is a fraction of the camera's pixel size, not a pixel: (0.5, 0.25) on an 800 × 600
    /// camera becomes pixel (400, 150). Values outside 0 to 1 are not clamped.
    /// </summary>
    public static Ray NormalizedScreenPointToRay(this Camera camera, Vector2 point)
        => camera.ScreenPointToRay(new Vector3(point.x * camera.pixelWidth, point.y * camera.pixelHeight, 0f));

    public static Ray GetForwardRay(this Camera camera)
        => camera.ScreenPointToRay(new Vector3(camera.pixelWidth * 0.5f, camera.pixelHeight * 0.5f, 0f));

    public static Ray GetMouseRay(this Camera camera)
    {
        var m = Input.mousePosition;
        return camera.ScreenPointToRay(new Vector3(m.x, m.y, 0f));
    }

    public static Frustum GetFrustum(this Camera camera) => new(camera);

    /// <summary>
    /// orthographicSize is half the view height, hence the doubling: size 5 at aspect 1.6 gives 16
    /// × 10 world units.
    /// </summary>
    public static Vector2 WorldspaceDimensions(this Camera camera)
        => new(2f * camera.orthographicSize * camera.aspect, 2f * camera.orthographicSize);

    public static Rect GetScreenspaceRect(this Camera camera, Vector3 cornerA, Vector3 cornerB)
    {
        var a = camera.WorldToScreenPoint(cornerA);
        var b = camera.WorldToScreenPoint(cornerB);
        // Screen points count y from the bottom, while this rectangle counts it from the top, so
        // the larger y becomes the top edge: y values 100 and 250 on a screen 600 high give top
        // 350 and height 150. The corners may come in either order.
        return new Rect(MathF.Min(a.x, b.x), Screen.height - MathF.Max(a.y, b.y), MathF.Abs(a.x - b.x), MathF.Abs(a.y - b.y));
    }

    public static void Emit(this ParticleSystem system, Vector3 position, Quaternion rotation)
    {
        var p = new ParticleSystem.EmitParams { position = position, rotation3D = rotation.eulerAngles };
        system.Emit(p, 1);
    }

    public static void EnableEmission(this ParticleSystem system) => system.emission.enabled = true;

    public static void DisableEmission(this ParticleSystem system) => system.emission.enabled = false;

    public static AnimationClip? GetClip(this Animator animator, string clipName)
    {
        foreach (var clip in animator.animationClips)
            if (clip.name == clipName) return clip;
        return null;
    }

    public static Dictionary<string, AnimationClip> GetClipDictionary(this Animator animator)
    {
        var d = new Dictionary<string, AnimationClip>();
        // Add throws on a repeated key, so clip names must be unique here, whereas GetClip returns
        // the first match.
        foreach (var clip in animator.animationClips) d.Add(clip.name, clip);
        return d;
    }

    /// <summary>The width and height of a world text label in world units.</summary>
    public static Vector2 GetDimensions(this TextLabel label)
    {
        float widest = 0f, advance = 0f, tallest = 0f, summed = 0f;
        int lines = 1;
        var text = label.text ?? "";
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                // A line counts as tall as its tallest glyph, so an empty line adds 0.
                summed += tallest;
                advance = 0f;
                tallest = 0f;
                continue;
            }
            var glyph = TextMetrics.Measure(ch.ToString(), label.fontSize);
            advance += glyph.x;
            if (advance > widest) widest = advance;
            if (glyph.y > tallest) tallest = glyph.y;
        }
        float height = summed + tallest;
        float s = label.lineSpacing;
        float fontLineHeight = TextMetrics.Measure("A", label.fontSize).y;
        // Below spacing 1 the measured heights are dropped for a count of lines: spacing 0.5 with
        // three lines of height 20 gives (1.5 + 0.5) × 20 = 40. From 1 upwards the measured sum is
        // scaled, so a sum of 60 at spacing 1 gives 90.
        height = s < 1f ? (s * lines + (1f - s)) * fontLineHeight : height * s * 1.5f;
        float k = label.characterSize;
        return new Vector2(widest * k * 0.1f, height * k * 0.1f);
    }
}
