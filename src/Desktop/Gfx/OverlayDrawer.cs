/*
 * Draws interface rectangles, lines, images and text through raylib, flipping y from the engine's
 * bottom-left origin to raylib's top-left one. Begin and End bracket a frame's drawing, and
 * between them PushClip and PopClip maintain a stack of clip rectangles mirrored into raylib's
 * scissor. Textures come from the shared GpuResources cache and text goes through FontLibrary,
 * which FontMeasurer also uses to give layout its sizes.
 */
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using NVec2 = System.Numerics.Vector2;

namespace Desktop.Gfx;

/// <summary>Screen-space drawing for the interface layer, in the engine's bottom-left pixel coordinates.</summary>
public sealed class OverlayDrawer : IScreenDrawer
{
    readonly FontLibrary fonts;
    readonly GpuResources gpu;
    /// <summary>
    /// Each entry is already intersected with the one beneath it, so the top alone is the clip in
    /// force.
    /// </summary>
    readonly Stack<Rect> clips = new();

    public OverlayDrawer(FontLibrary fonts, GpuResources gpu)
    {
        this.fonts = fonts;
        this.gpu = gpu;
    }

    public int width => Screen.width;
    public int height => Screen.height;

    internal void Begin() => clips.Clear();

    internal void End()
    {
        // Clips still pushed at the end would otherwise leave the scissor active for later
        // drawing.
        if (clips.Count > 0) EndScissorMode();
        clips.Clear();
    }

    /// <summary>
    /// A rectangle's origin moves from its bottom edge to its top edge: at height 600, y 10 with
    /// height 50 becomes 540.
    /// </summary>
    Rectangle ToRl(Rect r) => new(r.x, height - r.y - r.height, r.width, r.height);

    public void FillRect(Rect rect, Engine.Color color) => DrawRectangleRec(ToRl(rect), Convert.ToRl(color));

    public void DrawRectOutline(Rect rect, float thickness, Engine.Color color) =>
        DrawRectangleLinesEx(ToRl(rect), thickness, Convert.ToRl(color));

    public void DrawLine(Engine.Vector2 from, Engine.Vector2 to, float thickness, Engine.Color color) =>
        DrawLineEx(new NVec2(from.x, height - from.y), new NVec2(to.x, height - to.y), thickness, Convert.ToRl(color));

    /// <summary>
    /// Draws nothing when the texture is null, destroyed or not a Texture2D.
    /// </summary>
    public void DrawTexture(Texture texture, Rect rect, Rect uv, Engine.Color tint)
    {
        if (texture is not Engine.Texture2D t2 || t2 == null) return;
        var tex = gpu.GetTexture(t2);
        // texture rows run top-down on the GPU, engine uv runs bottom-up
        var src = new Rectangle(uv.x * tex.Width, (1f - uv.y - uv.height) * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
        DrawTexturePro(tex, src, ToRl(rect), NVec2.Zero, 0f, Convert.ToRl(tint));
    }

    public void DrawSprite(Sprite sprite, Rect rect, Engine.Color tint, bool sliced)
    {
        var t2 = sprite.texture;
        // A sprite without a texture is drawn as a plain rectangle in the tint colour.
        if (t2 == null) { FillRect(rect, tint); return; }
        var tex = gpu.GetTexture(t2);
        var sr = sprite.rect;
        // The sprite's rect is in texture pixels measured from the bottom, so its top edge is
        // found by subtracting from the texture height.
        var src = new Rectangle(sr.x, t2.height - sr.y - sr.height, sr.width, sr.height);
        var b = sprite.border;
        if (sliced && (b.x > 0 || b.y > 0 || b.z > 0 || b.w > 0))
        {
            // The border's x, y, z and w are read as left, bottom, right and top. Nine-patch
            // drawing keeps the corners unstretched; with all borders zero the sprite is simply
            // stretched.
            var info = new NPatchInfo
            {
                Source = src, Left = (int)b.x, Top = (int)b.w, Right = (int)b.z, Bottom = (int)b.y, Layout = NPatchLayout.NinePatch,
            };
            DrawTextureNPatch(tex, info, ToRl(rect), NVec2.Zero, 0f, Convert.ToRl(tint));
        }
        else DrawTexturePro(tex, src, ToRl(rect), NVec2.Zero, 0f, Convert.ToRl(tint));
    }

    public void DrawText(string text, Engine.Vector2 topLeft, float pixelSize, Engine.Color color) =>
        fonts.Draw(text, new NVec2(topLeft.x, height - topLeft.y), pixelSize, Convert.ToRl(color));

    public Engine.Vector2 MeasureText(string text, float pixelSize)
    {
        var s = fonts.Measure(text, pixelSize);
        return new Engine.Vector2(s.X, s.Y);
    }

    public void PushClip(Rect rect)
    {
        if (clips.Count > 0)
        {
            var top = clips.Peek();
            float x0 = MathF.Max(top.x, rect.x), y0 = MathF.Max(top.y, rect.y);
            float x1 = MathF.Min(top.x + top.width, rect.x + rect.width), y1 = MathF.Min(top.y + top.height, rect.y + rect.height);
            // Pushing (80, 20, 50, 50) inside (0, 0, 100, 100) leaves (80, 20, 20, 50). Rectangles
            // that do not overlap get zero size instead of a negative one.
            rect = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
            EndScissorMode();
        }
        clips.Push(rect);
        Scissor(rect);
    }

    public void PopClip()
    {
        // A pop without a matching push is ignored.
        if (clips.Count == 0) return;
        clips.Pop();
        EndScissorMode();
        // Raylib keeps a single scissor rectangle, not a stack, so the enclosing clip has to be
        // set again.
        if (clips.Count > 0) Scissor(clips.Peek());
    }

    /// <summary>
    /// Raylib takes whole pixels: the origin is truncated and the size rounded up, so a width of
    /// 20.3 becomes 21.
    /// </summary>
    void Scissor(Rect r) =>
        BeginScissorMode((int)r.x, (int)(height - r.y - r.height), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
}

/// <summary>Text measurement for layout, backed by the loaded fonts.</summary>
public sealed class FontMeasurer : ITextMeasurer
{
    readonly FontLibrary fonts;
    public FontMeasurer(FontLibrary fonts) => this.fonts = fonts;
    /// <summary>
    /// Uses the same FontLibrary measurement as OverlayDrawer.MeasureText, so both report equal
    /// sizes for a given font library.
    /// </summary>
    public Engine.Vector2 Measure(string text, float pixelSize)
    {
        var s = fonts.Measure(text, pixelSize);
        return new Engine.Vector2(s.X, s.Y);
    }
}
