/*
 * Helpers that place and measure interface rectangles, convert lengths and points between pixels,
 * canvas units and world units, and swap the active render texture for the length of a scope. The
 * setters rewrite one axis or edge of a rectangle's anchors, offsets or size and leave the others
 * as they were. Screen-space measures start from the rectangle's world corners and pass through
 * the canvas conversions, which choose a camera by render mode. The containment and normalizing
 * tests build on the resulting screen rectangle, so a change to the conversions reaches them too.
 */
using Engine.UI;

public enum RectTransformHorizontalAnchor { Left = 0, Middle = 1, Right = 2, Stretch = 3 }

/// <summary>
/// The member numbers are not anchor fractions: Top is 0 here, yet it maps to the anchor value 1,
/// because y grows upwards.
/// </summary>
public enum RectTransformVerticalAnchor { Top = 0, Middle = 1, Bottom = 2, Stretch = 3 }

/// <summary>Anchor presets, margins, offsets and sizes of interface rectangles, and their screen-space measures.</summary>
public static class RectTransformExtensions
{
    /// <summary>
    /// Scratch buffer shared by the corner queries to avoid an allocation per call. Its contents
    /// last only until the next query, so read them before calling another measure.
    /// </summary>
    private static readonly Vector3[] _corners = new Vector3[4];

    /// <summary>
    /// Left, Middle and Right give both anchors the same fraction, which keeps the width fixed;
    /// Stretch spreads them from 0 to 1, so the width follows the parent. A value outside the
    /// enumeration changes nothing.
    /// </summary>
    public static void SetHorizontalAnchor(this RectTransform rt, RectTransformHorizontalAnchor anchor)
    {
        switch (anchor)
        {
            case RectTransformHorizontalAnchor.Left: rt.SetHorizontalAnchor(0f, 0f); break;
            case RectTransformHorizontalAnchor.Middle: rt.SetHorizontalAnchor(0.5f, 0.5f); break;
            case RectTransformHorizontalAnchor.Right: rt.SetHorizontalAnchor(1f, 1f); break;
            case RectTransformHorizontalAnchor.Stretch: rt.SetHorizontalAnchor(0f, 1f); break;
        }
    }

    public static void SetVerticalAnchor(this RectTransform rt, RectTransformVerticalAnchor anchor)
    {
        switch (anchor)
        {
            case RectTransformVerticalAnchor.Top: rt.SetVerticalAnchor(1f, 1f); break;
            case RectTransformVerticalAnchor.Middle: rt.SetVerticalAnchor(0.5f, 0.5f); break;
            case RectTransformVerticalAnchor.Bottom: rt.SetVerticalAnchor(0f, 0f); break;
            case RectTransformVerticalAnchor.Stretch: rt.SetVerticalAnchor(0f, 1f); break;
        }
    }

    public static void SetAnchors(this RectTransform rt, RectTransformHorizontalAnchor h, RectTransformVerticalAnchor v)
    {
        rt.SetHorizontalAnchor(h);
        rt.SetVerticalAnchor(v);
    }

    public static void SetHorizontalAnchor(this RectTransform rt, float min, float max)
    {
        // The anchor is a struct returned by value, so the changed copy has to be assigned back; y
        // keeps its value.
        rt.anchorMin = rt.anchorMin.WithX(min);
        rt.anchorMax = rt.anchorMax.WithX(max);
    }

    public static void SetVerticalAnchor(this RectTransform rt, float min, float max)
    {
        rt.anchorMin = rt.anchorMin.WithY(min);
        rt.anchorMax = rt.anchorMax.WithY(max);
    }

    public static FloatRange GetHorizontalAnchor(this RectTransform rt) => new(rt.anchorMin.x, rt.anchorMax.x);
    public static FloatRange GetVerticalAnchor(this RectTransform rt) => new(rt.anchorMin.y, rt.anchorMax.y);
    /// <summary>
    /// Equal anchors mean a fixed size on this axis; any gap between them counts as stretched, not
    /// just the full 0 to 1 span.
    /// </summary>
    public static bool IsStretchedHorizontally(this RectTransform rt) => rt.anchorMin.x != rt.anchorMax.x;
    public static bool IsStretchedVertically(this RectTransform rt) => rt.anchorMin.y != rt.anchorMax.y;

    public static float GetLeftMargin(this RectTransform rt) => rt.offsetMin.x;
    public static float GetBottomMargin(this RectTransform rt) => rt.offsetMin.y;
    /// <summary>
    /// The upper offset points outwards from the anchor, so an inset is negative there: an offset
    /// of -20 reads as a right margin of 20. The setters negate in the same way.
    /// </summary>
    public static float GetRightMargin(this RectTransform rt) => -rt.offsetMax.x;
    public static float GetTopMargin(this RectTransform rt) => -rt.offsetMax.y;
    public static void SetLeftMargin(this RectTransform rt, float m) => rt.offsetMin = rt.offsetMin.WithX(m);
    public static void SetBottomMargin(this RectTransform rt, float m) => rt.offsetMin = rt.offsetMin.WithY(m);
    public static void SetRightMargin(this RectTransform rt, float m) => rt.offsetMax = rt.offsetMax.WithX(-m);
    public static void SetTopMargin(this RectTransform rt, float m) => rt.offsetMax = rt.offsetMax.WithY(-m);

    /// <summary>
    /// Margins of left 10, right 20, top 5 and bottom 15 become a lower offset of (10, 15) and an
    /// upper offset of (-20, -5).
    /// </summary>
    public static void SetMargins(this RectTransform rt, float left, float right, float top, float bottom)
    {
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
    }

    /// <summary>
    /// The vector's order is left, right, top, bottom, the same as GetMargins returns, so a result
    /// can be passed straight back.
    /// </summary>
    public static void SetMargins(this RectTransform rt, Vector4 margins) => rt.SetMargins(margins.x, margins.y, margins.z, margins.w);

    public static Vector4 GetMargins(this RectTransform rt) => new(rt.GetLeftMargin(), rt.GetRightMargin(), rt.GetTopMargin(), rt.GetBottomMargin());

    public static float GetLocalOffsetX(this RectTransform rt) => rt.anchoredPosition.x;
    public static float GetLocalOffsetY(this RectTransform rt) => rt.anchoredPosition.y;
    public static Vector2 GetLocalOffset(this RectTransform rt) => rt.anchoredPosition;
    public static void SetLocalOffsetX(this RectTransform rt, float x) => rt.anchoredPosition = rt.anchoredPosition.WithX(x);
    public static void SetLocalOffsetY(this RectTransform rt, float y) => rt.anchoredPosition = rt.anchoredPosition.WithY(y);
    public static void SetLocalOffset(this RectTransform rt, Vector2 offset) => rt.anchoredPosition = offset;

    public static float GetLocalWidth(this RectTransform rt) => rt.rect.width;
    public static float GetLocalHeight(this RectTransform rt) => rt.rect.height;
    public static Vector2 GetLocalDimensions(this RectTransform rt) => new(rt.rect.width, rt.rect.height);
    /// <summary>
    /// The size delta is measured against the span between the anchors, so it equals the width only
    /// while the two x anchors coincide. On a stretched rectangle it is the difference from that
    /// span.
    /// </summary>
    public static void SetLocalWidth(this RectTransform rt, float w) => rt.sizeDelta = rt.sizeDelta.WithX(w);
    public static void SetLocalHeight(this RectTransform rt, float h) => rt.sizeDelta = rt.sizeDelta.WithY(h);
    public static void SetLocalDimensions(this RectTransform rt, Vector2 size) => rt.sizeDelta = size;

    /// <summary>
    /// Steps back from the pivot to the lower-left corner in the parent's space, without regard to
    /// rotation or scale. With a local x of 50, a width of 200 and a pivot of 0.5, the result is 50
    /// - 100 = -50.
    /// </summary>
    public static Vector2 GetLocalPosition(this RectTransform rt)
    {
        var lp = rt.transform.localPosition;
        var r = rt.rect;
        return new Vector2(lp.x - r.width * rt.pivot.x, lp.y - r.height * rt.pivot.y);
    }

    public static Vector2 GetScreenSpacePosition(this RectTransform rt, Canvas canvas)
    {
        rt.GetWorldCorners(_corners);
        // Corner 0 is the rectangle's own lower-left one, so on a rotated element it need not be
        // the lowest point on screen.
        return canvas.WorldSpaceToScreenSpace(_corners[0]);
    }

    public static Rect GetScreenSpaceRect(this RectTransform rt, Canvas canvas)
    {
        rt.GetWorldCorners(_corners);
        // Corners 0 and 2 are diagonal opposites, which is enough to span the rectangle while its
        // sides stay parallel to the screen's.
        var a = canvas.WorldSpaceToScreenSpace(_corners[0]);
        var b = canvas.WorldSpaceToScreenSpace(_corners[2]);
        // a half turn puts the corners the other way round; the rectangle starts at the lower of each pair
        return new Rect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Abs(b.x - a.x), MathF.Abs(b.y - a.y));
    }

    public static Vector2 GetScreenSpaceDimensions(this RectTransform rt, Canvas canvas) => rt.GetScreenSpaceRect(canvas).size;
    public static float GetScreenSpaceWidth(this RectTransform rt, Canvas canvas) => rt.GetScreenSpaceRect(canvas).width;
    public static float GetScreenSpaceHeight(this RectTransform rt, Canvas canvas) => rt.GetScreenSpaceRect(canvas).height;

    public static bool ContainsScreenSpacePoint(this RectTransform rt, Canvas canvas, Vector2 point)
    {
        var r = rt.GetScreenSpaceRect(canvas);
        // The lower edges belong to the rectangle and the upper ones do not, so a point on the
        // border of two touching rectangles hits one of them. A rectangle of zero width or height
        // contains no point.
        return point.x >= r.xMin && point.x < r.xMax && point.y >= r.yMin && point.y < r.yMax;
    }

    /// <summary>
    /// Gives (0, 0) at the lower-left of the screen rectangle and (1, 1) at the upper-right,
    /// without clamping: with x 100 and width 200, a point at 150 gives 0.25 and one at 50 gives
    /// -0.25. A zero width or height divides by zero and yields infinity or NaN, not an exception.
    /// </summary>
    public static Vector2 GetNormalizedPositionOfScreenSpacePoint(this RectTransform rt, Canvas canvas, Vector2 point)
    {
        var r = rt.GetScreenSpaceRect(canvas);
        return new Vector2((point.x - r.x) / r.width, (point.y - r.y) / r.height);
    }

    /// <summary>
    /// Canvas units per screen pixel, taken from the widths and used for heights too. A canvas 1920
    /// units wide on a screen of 3840 pixels gives 0.5, so 100 pixels become 50 units.
    /// </summary>
    private static float PixelRatio(Canvas canvas) => canvas.GetComponent<RectTransform>()!.rect.width / Screen.width;

    public static void SetScreenSpaceDimensions(this RectTransform rt, Canvas canvas, Vector2 pixels) => rt.sizeDelta = pixels * PixelRatio(canvas);
    public static void SetScreenSpaceWidth(this RectTransform rt, Canvas canvas, float pixels) => rt.sizeDelta = rt.sizeDelta.WithX(pixels * PixelRatio(canvas));
    public static void SetScreenSpaceHeight(this RectTransform rt, Canvas canvas, float pixels) => rt.sizeDelta = rt.sizeDelta.WithY(pixels * PixelRatio(canvas));
}

/// <summary>Sizes of a canvas in world units, and conversions between pixels, canvas units and world units.</summary>
public static class CanvasExtensions
{
    private static Rect CanvasRect(Canvas canvas) => canvas.GetComponent<RectTransform>()!.rect;

    public static float GetWidth(this Canvas canvas) => CanvasRect(canvas).width * canvas.transform.lossyScale.x;
    public static float GetHeight(this Canvas canvas) => CanvasRect(canvas).height * canvas.transform.lossyScale.y;
    public static Vector2 GetDimensions(this Canvas canvas) => new(canvas.GetWidth(), canvas.GetHeight());

    public static Rect GetCanvasRect(this Canvas canvas)
    {
        var size = canvas.GetDimensions();
        var lp = canvas.transform.localPosition;
        // Treats the local position as the canvas centre and steps back half the size to reach the
        // lower-left corner.
        return new Rect(lp.x - size.x / 2f, lp.y - size.y / 2f, size.x, size.y);
    }

    public static float WorldUnitsToCanvasUnits(this Canvas canvas, float length) => length / canvas.transform.localScale.x;
    public static float CanvasUnitsToWorldUnits(this Canvas canvas, float length) => length * canvas.transform.localScale.x;
    public static float PixelsToCanvasUnits(this Canvas canvas, float length) => length * (CanvasRect(canvas).width / Screen.width);
    public static float CanvasUnitsToPixels(this Canvas canvas, float length) => length / (CanvasRect(canvas).width / Screen.width);
    /// <summary>
    /// Goes through canvas units: with a canvas 1920 wide, a screen of 960 pixels and a scale of
    /// 0.01, 100 pixels are 200 canvas units and 2 world units. WorldUnitsToPixels divides by the
    /// same factor, so change both together.
    /// </summary>
    public static float PixelsToWorldUnits(this Canvas canvas, float length) => length * (CanvasRect(canvas).width / Screen.width) * canvas.transform.lossyScale.x;
    public static float WorldUnitsToPixels(this Canvas canvas, float length) => length / ((CanvasRect(canvas).width / Screen.width) * canvas.transform.lossyScale.x);

    // A canvas whose camera is missing draws like an overlay, so its points convert like an overlay's.
    private static Camera? CameraOf(Canvas canvas) => canvas.renderMode switch
    {
        RenderMode.ScreenSpaceOverlay => null,
        RenderMode.ScreenSpaceCamera => canvas.worldCamera,
        RenderMode.WorldSpace => SceneUtils.MainCamera,
        _ => throw new NotImplementedException(),
    };

    public static Vector3 ScreenSpaceToWorldSpace(this Canvas canvas, Vector2 screen)
    {
        var cam = CameraOf(canvas);
        if (cam == null) return new Vector3(screen.x, screen.y, 0f);
        // A camera canvas is drawn on a plane at this distance from its camera, so the depth puts
        // the point on that plane.
        float depth = canvas.renderMode == RenderMode.ScreenSpaceCamera ? canvas.planeDistance : 0f;
        return cam.ScreenToWorldPoint(new Vector3(screen.x, screen.y, depth));
    }

    public static Vector2 WorldSpaceToScreenSpace(this Canvas canvas, Vector3 world)
    {
        var cam = CameraOf(canvas);
        // Without a camera, world x and y already are pixels. With one, the cast drops z, the
        // depth from the camera.
        return cam == null ? new Vector2(world.x, world.y) : (Vector2)cam.WorldToScreenPoint(world);
    }
}

/// <summary>Makes a render texture the active target while the scope lives.</summary>
public sealed class TemporaryActiveRenderTexture : IDisposable
{
    private readonly RenderTexture? _originalRenderTexture;

    /// <summary>
    /// The current target must be read before it is replaced, or there would be nothing to restore.
    /// </summary>
    public TemporaryActiveRenderTexture(RenderTexture? texture)
    {
        _originalRenderTexture = RenderTexture.active;
        RenderTexture.active = texture;
    }

    /// <summary>
    /// Restores whatever was active at construction, so nested scopes must end in reverse order; a
    /// using statement ensures that.
    /// </summary>
    public void Dispose() => RenderTexture.active = _originalRenderTexture;
}
