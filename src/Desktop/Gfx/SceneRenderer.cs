using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Engine.Color;
using EVec3 = Engine.Vector3;
using NMat = System.Numerics.Matrix4x4;
using NVec3 = System.Numerics.Vector3;
using NVec2 = System.Numerics.Vector2;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;
using Transform = Engine.Transform;

namespace Desktop.Gfx;

/// <summary>
/// Draws the engine's drawing model with raylib: every enabled camera in depth order (render-texture
/// cameras first), lit meshes (instanced where several share a mesh and a material), then sprites,
/// lines and trails, particles and world text, then the screen overlay (interface), then screenshots.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Groups with at least this many meshes are drawn with one instanced call.</summary>
    public int InstancingThreshold { get; set; } = 3;
    public bool ShowFps { get; set; }
    /// <summary>False draws every frame without the full-screen passes.</summary>
    public bool PostEffectsAllowed { get; set; } = true;
    /// <summary>The full-screen passes (made on first use; none when the shader cannot be built).</summary>
    PostPass? Post => postPass ??= new PostPass();
    PostPass? postPass;
    /// <summary>Milliseconds the last frame spent in the full-screen passes (0 when they were off).</summary>
    public double LastPostMs { get; private set; }

    readonly LitShader shader;
    readonly GpuResources gpu = new();
    readonly FontLibrary fonts;
    readonly FrameLighting lighting = new();
    readonly Texture2D whiteTex, softDot;
    readonly OverlayDrawer overlay;

    // per-frame scratch, kept to avoid garbage
    readonly Dictionary<(Engine.Mesh mesh, int sub, SurfaceLook look, bool big), Batch> groups = new();
    readonly List<(Engine.Mesh mesh, int sub, Engine.Material mat, Batch batch)> activeBatches = new();
    readonly List<(Engine.Mesh mesh, int sub, Engine.Material mat, NMat model, float dist, bool mirrored, int lights)> transparent = new();
    readonly List<(Engine.Mesh mesh, int sub, Engine.Material mat, NMat model, int lights)> mirroredDraws = new();
    readonly List<EVec3> points = new();
    readonly List<(Renderer r, float dist)> sorted = new();
    NMat[] instanceBuffer = new NMat[256];

    public int LastDrawCalls { get; private set; }
    /// <summary>Milliseconds spent in the last <see cref="RenderFrame"/>, split into gathering and drawing
    /// (meshes) and the rest (sprites, lines, text, overlay, buffer swap).</summary>
    public double LastRenderMs { get; private set; }
    public double LastMeshMs { get; private set; }
    readonly System.Diagnostics.Stopwatch renderClock = new();
    public int LastInstancedMeshes { get; private set; }
    public int MeshUploads => gpu.MeshUploads;
    public int TextureUploads => gpu.TextureUploads;
    /// <summary>Triangles sent in the last frame's mesh draws (each instance counted).</summary>
    public int LastTriangles { get; private set; }
    /// <summary>Point and spot lights given to the last frame's screen cameras, the most of any one camera.</summary>
    public int LastPointLights { get; private set; }
    public double LastSwapMs { get; private set; }
    /// <summary>Milliseconds of the last frame's mesh drawing spent choosing and sorting what to draw (the rest of
    /// <see cref="LastMeshMs"/> is handing the draws to the GPU).</summary>
    public double LastGatherMs { get; private set; }
    /// <summary>Milliseconds of the last frame in sprites, lines, particles and debug lines.</summary>
    public double LastEffectsMs { get; private set; }
    /// <summary>Milliseconds of the last frame in world text.</summary>
    public double LastTextMs { get; private set; }
    /// <summary>Milliseconds of the last frame in the interface layer.</summary>
    public double LastOverlayMs { get; private set; }
    /// <summary>Times the last frame's mesh draws switched shader variant or texture from the draw before.</summary>
    public int LastStateChanges { get; private set; }


    public SceneRenderer(FontLibrary fonts)
    {
        this.fonts = fonts;
        shader = new LitShader();
        var img = GenImageColor(4, 4, RlColor.White);
        whiteTex = LoadTextureFromImage(img);
        UnloadImage(img);
        var dot = GenImageGradientRadial(64, 64, 0.35f, RlColor.White, new RlColor(255, 255, 255, 0));
        softDot = LoadTextureFromImage(dot);
        UnloadImage(dot);
        SetTextureFilter(softDot, TextureFilter.Bilinear);
        overlay = new OverlayDrawer(fonts, gpu);
        PixelReadback.reader = ReadPixels;
        RenderRequests.immediate = DrawToTexture;
    }

    /// <summary>
    /// True: a drawn frame is handed to the rasteriser at once but shown (the buffers swapped) only when the next frame
    /// starts drawing, so a software rasteriser's threads fill its pixels while the game works out the next frame;
    /// each picture is the same, shown one game update later. False: each frame is shown as soon as it is drawn.
    /// </summary>
    public bool OverlapPresent { get; set; }
    bool framePending;
    readonly System.Diagnostics.Stopwatch fpsClock = System.Diagnostics.Stopwatch.StartNew();
    double fpsShown, fpsSince;
    int fpsFrames;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void GlFlush();

    /// <summary>Shows the frame drawn last, if it is still waiting, and reads the window's events (what the end of a
    /// raylib frame does).</summary>
    public void PresentPending()
    {
        if (!framePending) return;
        framePending = false;
        SwapScreenBuffer();
        PollInputEvents();
    }

    /// <summary>Draws one whole frame (between BeginDrawing and EndDrawing).</summary>
    public void RenderFrame()
    {
        renderClock.Restart();
        // the frame before this one is shown first: its pixels were being filled while this frame was worked out
        PresentPending();
        double waited = renderClock.Elapsed.TotalMilliseconds;
        LastDrawCalls = 0;
        LastInstancedMeshes = 0;
        LastTriangles = 0;
        LastPointLights = 0;
        LastMeshMs = 0;
        LastGatherMs = 0;
        LastEffectsMs = 0;
        LastTextMs = 0;
        LastStateChanges = 0;
        foreach (var r in Renderer.active) r.isVisible = false;

        // Off-screen cameras first so their images are ready for anything drawn later.
        var cams = Camera.allCameras;
        foreach (var cam in cams)
            if (cam.targetTexture != null) DrawToTexture(cam);
        while (RenderRequests.TryDequeue(out var req))
            if (req.targetTexture != null) DrawToTexture(req);

        BeginDrawing();
        try
        {
            // The first screen camera usually clears the whole window itself; clear here only when it does not.
            var first = cams.FirstOrDefault(c => c.targetTexture == null);
            // motion blur and ambient occlusion: the screen cameras draw off screen, then the passes draw the result
            bool post = first != null && PostEffectsAllowed && PostEffects.anyOn && Post is { Ready: true };
            if (post) Post!.Begin(Screen.width, Screen.height);
            else
            {
                postPass?.Forget();
                if (first == null || first.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing
                    || first.rect.x > 0 || first.rect.y > 0 || first.rect.width < 1 || first.rect.height < 1)
                    ClearBackground(new RlColor(0, 0, 0, 255));
            }
            foreach (var cam in cams)
                if (cam.targetTexture == null) DrawCamera(cam, Screen.width, Screen.height);
            if (post)
            {
                double p0 = renderClock.Elapsed.TotalMilliseconds;
                Post!.End(Camera.main ?? first);
                LastPostMs = renderClock.Elapsed.TotalMilliseconds - p0;
            }
            else LastPostMs = 0;
            double o0 = renderClock.Elapsed.TotalMilliseconds;
            overlay.Begin();
            ScreenOverlay.DrawAll(overlay);
            overlay.End();
            Rlgl.DrawRenderBatchActive();
            LastOverlayMs = renderClock.Elapsed.TotalMilliseconds - o0;
            if (ShowFps) DrawFps();
            Rlgl.DrawRenderBatchActive();
            foreach (var (path, _) in ScreenCapture.TakeRequests()) SaveScreen(path);
        }
        finally
        {
            double s0 = renderClock.Elapsed.TotalMilliseconds;
            if (OverlapPresent)
            {
                Rlgl.DrawRenderBatchActive();
                GlFlush();
                framePending = true;
                LastSwapMs = waited + renderClock.Elapsed.TotalMilliseconds - s0;
            }
            else
            {
                EndDrawing();
                LastSwapMs = renderClock.Elapsed.TotalMilliseconds - s0;
            }
        }
        gpu.EndFrame();
        LastRenderMs = renderClock.Elapsed.TotalMilliseconds;
    }

    readonly List<(Renderer r, bool visible)> visibleBefore = new();

    /// <summary>
    /// Draws the screen cameras' view once into the hidden buffer, shown by nobody: the meshes and textures it needs
    /// are uploaded and the shader variants made (ours and the rasteriser's own), so the first frame shown after a
    /// scene load does not pay for them. What the game reads of a drawing (which renderers were seen) is left as it
    /// was; the next frame clears the buffer and draws its own picture.
    /// </summary>
    public void Warm()
    {
        PresentPending();
        // the frame log's line for the load's frame shows what the warming drew
        LastDrawCalls = LastInstancedMeshes = LastTriangles = LastStateChanges = 0;
        LastMeshMs = LastGatherMs = LastEffectsMs = LastTextMs = 0;
        visibleBefore.Clear();
        foreach (var r in Renderer.active) visibleBefore.Add((r, r.isVisible));
        BeginDrawing();
        foreach (var cam in Camera.allCameras)
            if (cam.targetTexture == null) DrawCamera(cam, Screen.width, Screen.height);
        Rlgl.DrawRenderBatchActive();
        GlFlush();
        foreach (var (r, visible) in visibleBefore) r.isVisible = visible;
        visibleBefore.Clear();
    }

    /// <summary>The frame rate in the corner (for --dev), from this renderer's own clock: raylib's counter only runs
    /// when raylib ends the frame itself.</summary>
    void DrawFps()
    {
        fpsFrames++;
        double now = fpsClock.Elapsed.TotalSeconds;
        if (now - fpsSince >= 0.5)
        {
            fpsShown = fpsFrames / (now - fpsSince);
            fpsFrames = 0;
            fpsSince = now;
        }
        int fps = (int)Math.Round(fpsShown);
        var colour = fps < 15 ? RlColor.Red : fps < 30 ? RlColor.Orange : RlColor.Lime;
        DrawText(fps + " FPS", 10, 10, 20, colour);
    }

    void DrawToTexture(Camera cam)
    {
        var rt = gpu.GetTarget(cam.targetTexture!);
        BeginTextureMode(rt);
        try { DrawCamera(cam, rt.Texture.Width, rt.Texture.Height); }
        finally { EndTextureMode(); }
    }

    static void SaveScreen(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = LoadImageFromScreen();
            bool ok = ExportImage(img, path);
            UnloadImage(img);
            if (!ok) Console.Error.WriteLine($"render: could not write the screenshot '{path}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"render: could not write the screenshot '{path}': {e.Message}");
        }
    }

    unsafe Color32[]? ReadPixels(Engine.RenderTexture? source, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return null;
        Image img;
        bool bottomUp;
        if (source != null)
        {
            if (!gpu.TryGetExistingTarget(source, out var rt)) return null;
            img = LoadImageFromTexture(rt.Texture);
            bottomUp = true;   // render textures come back with their bottom row first
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            img = LoadImageFromScreen();
            bottomUp = false;
        }
        try
        {
            ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var src = (RlColor*)img.Data;
            var result = new Color32[w * h];
            for (int row = 0; row < h; row++)
                for (int col = 0; col < w; col++)
                {
                    int sx = x + col, sy = y + row;   // engine: from the bottom
                    if (sx < 0 || sy < 0 || sx >= img.Width || sy >= img.Height) continue;
                    int imgRow = bottomUp ? sy : img.Height - 1 - sy;
                    var c = src[imgRow * img.Width + sx];
                    result[row * w + col] = new Color32(c.R, c.G, c.B, c.A);
                }
            return result;
        }
        finally { UnloadImage(img); }
    }

    void DrawCamera(Camera cam, int targetW, int targetH)
    {
        var pr = cam.pixelRect;
        int vx = (int)pr.x, vy = (int)pr.y, vw = Math.Max(1, (int)pr.width), vh = Math.Max(1, (int)pr.height);
        Rlgl.DrawRenderBatchActive();
        ClearViewport(cam, vx, vy, vw, vh);

        var camT = cam.transform;
        var camPos = camT.position;
        var camFwd = camT.forward;
        var camRight = camT.right;
        var camUp = camT.up;

        BeginMode3D(new Camera3D(NVec3.Zero, new NVec3(0, 0, -1), NVec3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.SetMatrixProjection(Convert.ToRl(cam.projectionMatrix));
        Rlgl.SetMatrixModelView(Convert.ToRl(cam.worldToCameraMatrix));
        try
        {
            GatherLights(cam, camPos);
            shader.ApplyFrame(lighting);
            LastPointLights = Math.Max(LastPointLights, lighting.PointCount);
            double m0 = renderClock.Elapsed.TotalMilliseconds;
            DrawMeshes(cam, camPos, camFwd);
            Rlgl.DrawRenderBatchActive();
            LastMeshMs += renderClock.Elapsed.TotalMilliseconds - m0;

            double e0 = renderClock.Elapsed.TotalMilliseconds;
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            DrawSprites(cam, camPos, camFwd);
            DrawLines(cam, camPos);
            DrawParticles(cam, camRight, camUp, camPos, camFwd);
            DrawDebugLines();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            LastEffectsMs += renderClock.Elapsed.TotalMilliseconds - e0;
        }
        finally
        {
            EndMode3D();
            Rlgl.Viewport(0, 0, targetW, targetH);
        }
        double t0 = renderClock.Elapsed.TotalMilliseconds;
        DrawWorldText(cam, targetH);
        Rlgl.DrawRenderBatchActive();
        LastTextMs += renderClock.Elapsed.TotalMilliseconds - t0;
    }

    static void ClearViewport(Camera cam, int x, int y, int w, int h)
    {
        if (cam.clearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var bg = cam.backgroundColor;
        Rlgl.ClearColor(Convert.ToRl(bg).R, Convert.ToRl(bg).G, Convert.ToRl(bg).B, 255);
        if (cam.clearFlags == CameraClearFlags.Depth) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        if (cam.clearFlags == CameraClearFlags.Depth) Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    void GatherLights(Camera cam, EVec3 camPos)
    {
        var f = lighting;
        f.Clear();
        var amb = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        f.Ambient = Convert.Rgb(amb);
        f.ViewPos = Convert.ToRl(camPos);
        f.RimColor = Convert.Rgb(RenderSettings.rimColor);
        f.Fog = RenderSettings.fog;
        f.FogColor = Convert.Rgb(RenderSettings.fogColor);
        f.FogStart = RenderSettings.fogStartDistance;
        f.FogEnd = RenderSettings.fogEndDistance;
        // Nearest point lights first when there are more than the shader takes.
        IEnumerable<Light> lights = Light.active;
        if (Light.active.Count > FrameLighting.MaxPoint)
            lights = Light.active.OrderBy(l => l.type == LightType.Directional ? -1f : (l.transform.position - camPos).sqrMagnitude);
        foreach (var l in lights)
        {
            if (l.intensity <= 0) continue;
            var col = Convert.Rgb(l.color) * l.intensity;
            if (l.type == LightType.Directional)
            {
                if (f.DirectionalCount >= FrameLighting.MaxDirectional) continue;
                f.DirectionalDir[f.DirectionalCount] = Convert.ToRl(l.transform.forward);
                f.DirectionalColor[f.DirectionalCount] = col;
                f.DirectionalCount++;
            }
            else
            {
                if (f.PointCount >= FrameLighting.MaxPoint) continue;
                int i = f.PointCount++;
                f.PointPos[i] = Convert.ToRl(l.transform.position);
                f.PointColor[i] = col;
                f.PointRange[i] = l.range;
                f.PointDir[i] = Convert.ToRl(l.transform.forward);
                f.PointCosCone[i] = l.type == LightType.Spot ? MathF.Cos(l.spotAngle * 0.5f * Mathf.Deg2Rad) : -2f;
            }
        }
    }

    /// <summary>
    /// What a material gives a draw (<see cref="SetSurface"/>): its colour, texture, lit or not and emission. Materials
    /// that look the same draw in one batch: every enemy carries its own copy of the same red, and each copy made a
    /// batch of its own, drawn one part at a time. Colours are compared bit for bit.
    /// </summary>
    readonly struct SurfaceLook : IEquatable<SurfaceLook>
    {
        readonly int r, g, b, a, er, eg, eb;
        readonly Engine.Texture? texture;
        readonly bool lit;

        public SurfaceLook(Engine.Material m)
        {
            var c = m.color;
            var e = m.emissionColor;
            r = BitConverter.SingleToInt32Bits(c.r); g = BitConverter.SingleToInt32Bits(c.g);
            b = BitConverter.SingleToInt32Bits(c.b); a = BitConverter.SingleToInt32Bits(c.a);
            er = BitConverter.SingleToInt32Bits(e.r); eg = BitConverter.SingleToInt32Bits(e.g); eb = BitConverter.SingleToInt32Bits(e.b);
            texture = m.mainTexture;
            lit = m.shader.isLit;
        }

        public bool Equals(SurfaceLook o) => r == o.r && g == o.g && b == o.b && a == o.a && er == o.er && eg == o.eg && eb == o.eb
            && lit == o.lit && ReferenceEquals(texture, o.texture);
        public override bool Equals(object? obj) => obj is SurfaceLook o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(HashCode.Combine(r, g, b, a), HashCode.Combine(er, eg, eb, lit),
            texture is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(texture));
    }

    /// <summary>One batch of opaque draws sharing a mesh, a sub-mesh and a look, kept across frames; each draw
    /// carries the point lights that reach it (<see cref="FrameLighting.PointsReaching"/>).</summary>
    sealed class Batch
    {
        public readonly List<(NMat model, float dist, int lights)> Items = new();
        /// <summary>The GPU buffer of the instances' transforms, kept while they stay the same (0: none yet).</summary>
        public uint InstanceBuffer;
        public int InstanceCapacity;
        /// <summary>What the buffer holds: the transforms in drawing order, as uploaded.</summary>
        public NMat[] Uploaded = Array.Empty<NMat>();
        public int UploadedCount;
        public bool Big;
        public float Nearest;
        /// <summary>The lights reaching any of the batch's draws (an instanced draw takes them all).</summary>
        public int Lights;
    }

    static readonly Comparison<(NMat model, float dist, int lights)> NearFirst = (a, b) => a.dist.CompareTo(b.dist);
    static readonly Comparison<Batch> BatchOrder = (a, b) => a.Big != b.Big ? a.Big.CompareTo(b.Big) : a.Nearest.CompareTo(b.Nearest);

    /// <summary>Large on screen: the floor, walls and other background pieces. They are drawn after the
    /// small things in front of them so the depth test skips the pixels those already cover.</summary>
    static bool IsBig(Camera cam, in Bounds b, float dist)
    {
        float radius = b.extents.magnitude;
        if (cam.orthographic) return radius > 0.5f * cam.orthographicSize;
        return dist <= radius || radius > 0.5f * dist * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
    }

    void AddOpaque(Engine.Mesh mesh, int sub, Engine.Material mat, NMat model, float dist, bool big, int lights)
    {
        var key = (mesh, sub, new SurfaceLook(mat), big);
        if (!groups.TryGetValue(key, out var batch))
        {
            groups[key] = batch = new Batch { Big = big };
        }
        if (batch.Items.Count == 0)
        {
            // any material of the look draws the batch
            activeBatches.Add((mesh, sub, mat, batch));
            batch.Lights = 0;
        }
        batch.Items.Add((model, dist, lights));
        batch.Lights |= lights;
    }

    unsafe void DrawMeshes(Camera cam, EVec3 camPos, EVec3 camFwd)
    {
        double g0 = renderClock.Elapsed.TotalMilliseconds;
        foreach (var (_, _, _, b) in activeBatches) b.Items.Clear();
        activeBatches.Clear();
        transparent.Clear();
        mirroredDraws.Clear();
        foreach (var r in Renderer.active)
        {
            if (r is not MeshRenderer mr || !cam.SeesLayer(r.gameObject.layer)) continue;
            var mesh = mr.drawMesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var b = mr.bounds;
            if (!cam.IsVisible(b)) continue;
            r.isVisible = true;
            var l2w = r.transform.localToWorldMatrix;
            var model = Convert.ToRl(l2w);
            bool mirrored = Det3(l2w) < 0;
            float dist = EVec3.Dot(b.center - camPos, camFwd);
            bool big = IsBig(cam, b, dist);
            int lights = lighting.PointsReaching(b);
            // a box of any size draws as the box of size one, scaled: the floors' and props' boxes of one look then
            // share a batch whatever their sizes
            if (!mirrored && MeshPrimitives.IsSharedBox(mesh, out var size) && size.x > 0f && size.y > 0f && size.z > 0f
                && float.IsFinite(size.x) && float.IsFinite(size.y) && float.IsFinite(size.z))
            {
                mesh = MeshPrimitives.Box(EVec3.one);
                ScaleColumns(ref model, size);
            }
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var mat = r.GetDrawMaterial(s);
                if (mat.isTransparent) transparent.Add((mesh, s, mat, model, dist, mirrored, lights));
                else if (mirrored) mirroredDraws.Add((mesh, s, mat, model, lights));
                else AddOpaque(mesh, s, mat, model, dist, big, lights);
            }
        }

        foreach (var d in Graphics.pendingMeshes)
        {
            if ((d.camera != null && d.camera != cam) || !cam.SeesLayer(d.layer) || d.submesh >= d.mesh.subMeshCount) continue;
            var model = Convert.ToRl(d.matrix);
            float dist = EVec3.Dot(d.matrix.MultiplyPoint3x4(Engine.Vector3.zero) - camPos, camFwd);
            int lights = lighting.AllPoints;
            if (d.material.isTransparent) transparent.Add((d.mesh, d.submesh, d.material, model, dist, Det3(d.matrix) < 0, lights));
            else if (Det3(d.matrix) < 0) mirroredDraws.Add((d.mesh, d.submesh, d.material, model, lights));
            else AddOpaque(d.mesh, d.submesh, d.material, model, dist, false, lights);
        }

        // Opaque things near to far (each batch sorted, batches by their nearest member, big pieces last) so
        // the depth test rejects hidden pixels before they are shaded.
        foreach (var (_, _, _, b) in activeBatches)
        {
            if (b.Items.Count > 1) b.Items.Sort(NearFirst);
            b.Nearest = b.Items[0].dist;
        }
        activeBatches.Sort((x, y) => BatchOrder(x.batch, y.batch));
        LastGatherMs += renderClock.Elapsed.TotalMilliseconds - g0;

        bool blending = true;
        BeginMeshPass();
        foreach (var (mesh, sub, mat, batch) in activeBatches)
        {
            var list = batch.Items;
            if (!gpu.TryGetMesh(mesh, sub, out var gm)) continue;
            // An opaque colour with no texture or vertex colours to bring in alpha covers what is behind it:
            // blending would only read the old pixel back to keep none of it.
            bool blend = mat.mainTexture != null || gm.Colors != null || mat.color.a < 0.999f;
            if (blend != blending)
            {
                if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                blending = blend;
            }
            if (list.Count >= InstancingThreshold)
            {
                var v = SetSurface(mat, true, gm, batch.Lights, out var colour, out uint texture);
                DrawInstanced(gm, v, colour, texture, batch);
                LastDrawCalls++;
                LastTriangles += gm.TriangleCount * list.Count;
                LastInstancedMeshes += list.Count;
            }
            else
            {
                foreach (var (m, _, lights) in list)
                {
                    var v = SetSurface(mat, false, gm, lights, out var colour, out uint texture);
                    DrawOne(gm, v, colour, texture, m);
                    LastDrawCalls++;
                }
                LastTriangles += gm.TriangleCount * list.Count;
            }
        }
        if (!blending) Rlgl.EnableColorBlend();
        // Drop batches that were empty this frame so destroyed meshes and materials are not kept alive.
        if (groups.Count > 512)
            foreach (var k in groups.Where(g => g.Value.Items.Count == 0).Select(g => g.Key).ToList())
            {
                ReleaseInstances(groups[k]);
                groups.Remove(k);
            }

        if (mirroredDraws.Count > 0)
        {
            Rlgl.SetCullFace(0);   // mirrored transforms turn faces inside out: cull the other side
            foreach (var (mesh, s, mat, model, lights) in mirroredDraws)
            {
                if (!gpu.TryGetMesh(mesh, s, out var gm)) continue;
                var v = SetSurface(mat, false, gm, lights, out var colour, out uint texture);
                DrawOne(gm, v, colour, texture, model);
                LastDrawCalls++;
                LastTriangles += gm.TriangleCount;
            }
            Rlgl.SetCullFace(1);
        }

        if (transparent.Count > 0)
        {
            transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
            Rlgl.DisableDepthMask();
            foreach (var (mesh, s, mat, model, _, mirrored, lights) in transparent)
            {
                if (!gpu.TryGetMesh(mesh, s, out var gm)) continue;
                var v = SetSurface(mat, false, gm, lights, out var colour, out uint texture);
                if (mirrored) Rlgl.SetCullFace(0);
                DrawOne(gm, v, colour, texture, model);
                if (mirrored) Rlgl.SetCullFace(1);
                LastDrawCalls++;
                LastTriangles += gm.TriangleCount;
            }
            Rlgl.EnableDepthMask();
        }
        EndMeshPass();
    }

    /// <summary>The transform of a unit-sized mesh scaled by <paramref name="s"/> first (each axis's column scaled).</summary>
    static void ScaleColumns(ref NMat m, EVec3 s)
    {
        m.M11 *= s.x; m.M21 *= s.x; m.M31 *= s.x; m.M41 *= s.x;
        m.M12 *= s.y; m.M22 *= s.y; m.M32 *= s.y; m.M42 *= s.y;
        m.M13 *= s.z; m.M23 *= s.z; m.M33 *= s.z; m.M43 *= s.z;
    }

    static float Det3(in Engine.Matrix4x4 m) =>
        m.m00 * (m.m11 * m.m22 - m.m12 * m.m21) - m.m01 * (m.m10 * m.m22 - m.m12 * m.m20) + m.m02 * (m.m10 * m.m21 - m.m11 * m.m20);

    uint lastShaderId, lastTextureId;

    unsafe LitShader.Variant SetSurface(Engine.Material mat, bool instanced, in Raylib_cs.Mesh gm, int lights, out RlColor colour, out uint texture)
    {
        colour = Convert.ToRl(mat.color);
        bool textured = mat.mainTexture is Engine.Texture2D t && t != null;
        texture = (textured ? gpu.GetTexture((Engine.Texture2D)mat.mainTexture!) : whiteTex).Id;
        var v = shader.Get(instanced, !mat.shader.isLit, textured, gm.Colors != null, lights);
        if (v.Shader.Id != lastShaderId || texture != lastTextureId) LastStateChanges++;
        lastShaderId = v.Shader.Id;
        lastTextureId = texture;
        shader.SetEmission(v, Convert.Rgb(mat.emissionColor));
        return v;
    }

    // ---- handing meshes to the GPU ----
    // As raylib's DrawMesh and DrawMeshInstanced do, with the same matrices worked out by the same functions, but
    // without their tear-down after every draw (every texture slot unbound, the vertex array and the program let go)
    // that made the software rasteriser set its whole pipeline up again for the next draw; and an instanced batch
    // keeps its buffer of transforms, sent again only when they change (the floors' never do).

    NMat passView, passProjection, passTransform, passInstancedMvp;

    /// <summary>Starts a camera's mesh draws: its view and projection, as the draws will combine them.</summary>
    void BeginMeshPass()
    {
        passView = Rlgl.GetMatrixModelview();
        passProjection = Rlgl.GetMatrixProjection();
        passTransform = Rlgl.GetMatrixTransform();
        passInstancedMvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(passTransform, passView), passProjection);
    }

    /// <summary>Leaves the GPU state as raylib's own draws expect it.</summary>
    static void EndMeshPass()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static unsafe void BindSurface(LitShader.Variant v, RlColor colour, uint texture)
    {
        var s = v.Shader;
        Rlgl.EnableShader(s.Id);
        long packed = (long)colour.R | (long)colour.G << 8 | (long)colour.B << 16 | (long)colour.A << 24;
        int colourLoc = s.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (v.LastDiffuse != packed && colourLoc != -1)
        {
            var values = stackalloc float[4] { colour.R / 255.0f, colour.G / 255.0f, colour.B / 255.0f, colour.A / 255.0f };
            Rlgl.SetUniform(colourLoc, values, (int)ShaderUniformDataType.Vec4, 1);
            v.LastDiffuse = packed;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        int samplerLoc = s.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (samplerLoc != -1)
        {
            int slot = 0;
            Rlgl.SetUniform(samplerLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    static unsafe void DrawElements(in Raylib_cs.Mesh gm, int instances)
    {
        if (gm.Indices != null)
        {
            if (instances > 0) Rlgl.DrawVertexArrayElementsInstanced(0, gm.TriangleCount * 3, null, instances);
            else Rlgl.DrawVertexArrayElements(0, gm.TriangleCount * 3, null);
        }
        else if (instances > 0) Rlgl.DrawVertexArrayInstanced(0, gm.VertexCount, instances);
        else Rlgl.DrawVertexArray(0, gm.VertexCount);
    }

    unsafe void DrawOne(in Raylib_cs.Mesh gm, LitShader.Variant v, RlColor colour, uint texture, in NMat model)
    {
        BindSurface(v, colour, texture);
        var s = v.Shader;
        int modelLoc = s.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (modelLoc != -1) Rlgl.SetUniformMatrix(modelLoc, model);
        var modelView = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, passTransform), passView);
        Rlgl.EnableVertexArray(gm.VaoId);
        Rlgl.SetUniformMatrix(s.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, passProjection));
        DrawElements(gm, 0);
    }

    unsafe void DrawInstanced(in Raylib_cs.Mesh gm, LitShader.Variant v, RlColor colour, uint texture, Batch batch)
    {
        BindSurface(v, colour, texture);
        var s = v.Shader;
        var list = batch.Items;
        int n = list.Count;
        // the transforms go up as raylib sends them (each matrix's columns in turn), and only when they changed
        bool same = batch.InstanceBuffer != 0 && batch.UploadedCount == n;
        for (int i = 0; same && i < n; i++) same = batch.Uploaded[i] == list[i].model;
        if (!same)
        {
            if (batch.Uploaded.Length < n) batch.Uploaded = new NMat[Math.Max(n, batch.Uploaded.Length * 2)];
            if (instanceBuffer.Length < n) instanceBuffer = new NMat[Math.Max(n, instanceBuffer.Length * 2)];
            for (int i = 0; i < n; i++)
            {
                batch.Uploaded[i] = list[i].model;
                instanceBuffer[i] = NMat.Transpose(list[i].model);
            }
            batch.UploadedCount = n;
            fixed (NMat* p = instanceBuffer)
            {
                if (batch.InstanceBuffer != 0 && batch.InstanceCapacity >= n)
                    Rlgl.UpdateVertexBuffer(batch.InstanceBuffer, p, n * sizeof(NMat), 0);
                else
                {
                    ReleaseInstances(batch);
                    batch.InstanceBuffer = Rlgl.LoadVertexBuffer(p, n * sizeof(NMat), true);
                    batch.InstanceCapacity = n;
                }
            }
            InstanceUploads++;
        }
        Rlgl.EnableVertexArray(gm.VaoId);
        Rlgl.EnableVertexBuffer(batch.InstanceBuffer);
        uint loc = (uint)s.Locs[(int)ShaderLocationIndex.MatrixModel];
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(loc + i);
            Rlgl.SetVertexAttribute(loc + i, 4, 0x1406 /* float */, false, sizeof(NMat), (int)(i * 4 * sizeof(float)));
            Rlgl.SetVertexAttributeDivisor(loc + i, 1);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.SetUniformMatrix(s.Locs[(int)ShaderLocationIndex.MatrixMvp], passInstancedMvp);
        DrawElements(gm, n);
    }

    static void ReleaseInstances(Batch b)
    {
        if (b.InstanceBuffer != 0) Rlgl.UnloadVertexBuffer(b.InstanceBuffer);
        b.InstanceBuffer = 0;
        b.InstanceCapacity = 0;
        b.UploadedCount = 0;
    }

    /// <summary>Instanced batches whose transforms were sent to the GPU (again) since the renderer started.</summary>
    public int InstanceUploads { get; private set; }

    // ---- sprites ----

    void DrawSprites(Camera cam, EVec3 camPos, EVec3 camFwd)
    {
        sorted.Clear();
        foreach (var r in Renderer.active)
            if (r is SpriteRenderer sr && sr.sprite != null && cam.SeesLayer(r.gameObject.layer))
                sorted.Add((r, EVec3.Dot(r.transform.position - camPos, camFwd)));
        if (sorted.Count == 0) return;
        sorted.Sort((a, b) => a.r.sortingOrder != b.r.sortingOrder ? a.r.sortingOrder.CompareTo(b.r.sortingOrder) : b.dist.CompareTo(a.dist));
        foreach (var (r, _) in sorted)
        {
            var sr = (SpriteRenderer)r;
            if (!cam.IsVisible(sr.bounds)) continue;
            sr.isVisible = true;
            DrawSprite(sr);
        }
    }

    void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.sprite!;
        var tex = sprite.texture;
        var gtex = tex != null ? gpu.GetTexture(tex) : whiteTex;
        var tint = Convert.ToRl(sr.color * sr.GetDrawMaterial(0).color);
        var rect = sr.localRect;
        var t = sr.transform;
        float tw = tex != null ? tex.width : 1, th = tex != null ? tex.height : 1;
        var sRect = sprite.rect;
        // texture coordinates of the sprite's area (engine v up)
        float u0 = sRect.x / tw, u1 = (sRect.x + sRect.width) / tw, v0 = sRect.y / th, v1 = (sRect.y + sRect.height) / th;
        if (sr.flipX) (u0, u1) = (u1, u0);
        if (sr.flipY) (v0, v1) = (v1, v0);

        Rect? clip = null;
        if (sr.maskInteraction == SpriteMaskInteraction.VisibleInsideMask)
        {
            foreach (var m in SpriteMask.active)
            {
                if (!m.Affects(sr)) continue;
                var mb = m.bounds;
                clip = new Rect(mb.min.x, mb.min.y, mb.size.x, mb.size.y);
                break;
            }
            if (clip == null) return;   // nothing to show through
        }

        Rlgl.SetTexture(gtex.Id);
        Rlgl.Begin(7);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var b = sprite.border;
        if (sr.drawMode != SpriteDrawMode.Simple && (b.x > 0 || b.y > 0 || b.z > 0 || b.w > 0))
        {
            // Nine-slice: the border keeps its size in world units, the middle stretches.
            float ppu = sprite.pixelsPerUnit;
            float[] xs = { rect.x, rect.x + b.x / ppu, rect.x + rect.width - b.z / ppu, rect.x + rect.width };
            float[] ys = { rect.y, rect.y + b.y / ppu, rect.y + rect.height - b.w / ppu, rect.y + rect.height };
            float[] us = { u0, u0 + (u1 - u0) * b.x / sRect.width, u1 - (u1 - u0) * b.z / sRect.width, u1 };
            float[] vs = { v0, v0 + (v1 - v0) * b.y / sRect.height, v1 - (v1 - v0) * b.w / sRect.height, v1 };
            for (int iy = 0; iy < 3; iy++)
                for (int ix = 0; ix < 3; ix++)
                    Quad(t, xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], us[ix], vs[iy], us[ix + 1], vs[iy + 1], clip);
        }
        else
        {
            Quad(t, rect.x, rect.y, rect.x + rect.width, rect.y + rect.height, u0, v0, u1, v1, clip);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad on the object's xy plane; with a clip rectangle (world xy) the quad is cut to it.</summary>
    static void Quad(Transform t, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Rect? clip)
    {
        if (clip is Rect c)
        {
            // Clip in world xy, assuming the sprite lies in a plane facing the side-on camera.
            var w0 = t.TransformPoint(new EVec3(x0, y0, 0));
            var w1 = t.TransformPoint(new EVec3(x1, y1, 0));
            float wx0 = MathF.Min(w0.x, w1.x), wx1 = MathF.Max(w0.x, w1.x), wy0 = MathF.Min(w0.y, w1.y), wy1 = MathF.Max(w0.y, w1.y);
            float cx0 = MathF.Max(wx0, c.x), cx1 = MathF.Min(wx1, c.x + c.width);
            float cy0 = MathF.Max(wy0, c.y), cy1 = MathF.Min(wy1, c.y + c.height);
            if (cx0 >= cx1 || cy0 >= cy1) return;
            float fx0 = (cx0 - wx0) / MathF.Max(wx1 - wx0, 1e-6f), fx1 = (cx1 - wx0) / MathF.Max(wx1 - wx0, 1e-6f);
            float fy0 = (cy0 - wy0) / MathF.Max(wy1 - wy0, 1e-6f), fy1 = (cy1 - wy0) / MathF.Max(wy1 - wy0, 1e-6f);
            if (w0.x > w1.x) (fx0, fx1) = (1 - fx1, 1 - fx0);
            if (w0.y > w1.y) (fy0, fy1) = (1 - fy1, 1 - fy0);
            float nx0 = x0 + (x1 - x0) * fx0, nx1 = x0 + (x1 - x0) * fx1, ny0 = y0 + (y1 - y0) * fy0, ny1 = y0 + (y1 - y0) * fy1;
            float nu0 = u0 + (u1 - u0) * fx0, nu1 = u0 + (u1 - u0) * fx1, nv0 = v0 + (v1 - v0) * fy0, nv1 = v0 + (v1 - v0) * fy1;
            x0 = nx0; x1 = nx1; y0 = ny0; y1 = ny1; u0 = nu0; u1 = nu1; v0 = nv0; v1 = nv1;
        }
        Vertex(t, x0, y0, u0, v0);
        Vertex(t, x1, y0, u1, v0);
        Vertex(t, x1, y1, u1, v1);
        Vertex(t, x0, y1, u0, v1);
    }

    static void Vertex(Transform t, float x, float y, float u, float v)
    {
        var p = t.TransformPoint(new EVec3(x, y, 0));
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex3f(p.x, p.y, p.z);
    }

    // ---- lines and trails ----

    void DrawLines(Camera cam, EVec3 camPos)
    {
        foreach (var r in Renderer.active)
        {
            if (r is not LineRendererBase line || !cam.SeesLayer(r.gameObject.layer)) continue;
            int n = line.GetWorldPoints(points);
            if (n < 2) continue;
            r.isVisible = true;
            var matColor = line.GetDrawMaterial(0).color;
            float total = 0;
            for (int i = 1; i < n; i++) total += (points[i] - points[i - 1]).magnitude;
            if (total <= 1e-6f) continue;
            Rlgl.SetTexture(whiteTex.Id);
            Rlgl.Begin(7);
            float along = 0;
            EVec3 prevA = default, prevB = default;
            RlColor prevC = default;
            for (int i = 0; i < n; i++)
            {
                if (i > 0) along += (points[i] - points[i - 1]).magnitude;
                float tt = along / total;
                var tangent = (points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)]).normalized;
                var normal = line.alignment == LineAlignment.TransformZ ? line.transform.forward : (camPos - points[i]).normalized;
                var side = EVec3.Cross(tangent, normal).normalized * (line.WidthAt(tt) * 0.5f);
                var a = points[i] - side; var b = points[i] + side;
                var c = Convert.ToRl(line.ColorAt(tt) * matColor);
                if (i > 0)
                {
                    Rlgl.Color4ub(prevC.R, prevC.G, prevC.B, prevC.A);
                    Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(prevA.x, prevA.y, prevA.z);
                    Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(prevB.x, prevB.y, prevB.z);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.x, b.y, b.z);
                    Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.x, a.y, a.z);
                }
                prevA = a; prevB = b; prevC = c;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    // ---- particles ----

    void DrawParticles(Camera cam, EVec3 right, EVec3 up, EVec3 camPos, EVec3 camFwd)
    {
        foreach (var ps in ParticleSystem.all)
        {
            if (ps == null || ps.particleCount == 0 || !ps.gameObject.activeInHierarchy || !cam.SeesLayer(ps.gameObject.layer)) continue;
            bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
            var t = ps.transform;
            Rlgl.SetTexture(softDot.Id);
            Rlgl.Begin(7);
            foreach (var p in ps.particles)
            {
                var pos = local ? t.TransformPoint(p.position) : p.position;
                float size = ps.CurrentSize(p) * 0.5f;
                if (size <= 0) continue;
                var col = ps.CurrentColor(p);
                float cs = MathF.Cos(p.rotation * Mathf.Deg2Rad), sn = MathF.Sin(p.rotation * Mathf.Deg2Rad);
                var ax = (right * cs + up * sn) * size;
                var ay = (up * cs - right * sn) * size;
                Rlgl.Color4ub(col.r, col.g, col.b, col.a);
                var q0 = pos - ax - ay; var q1 = pos + ax - ay; var q2 = pos + ax + ay; var q3 = pos - ax + ay;
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(q0.x, q0.y, q0.z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(q1.x, q1.y, q1.z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(q2.x, q2.y, q2.z);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(q3.x, q3.y, q3.z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    static void DrawDebugLines()
    {
        var lines = Graphics.pendingLines;
        if (lines.Count == 0) return;
        Rlgl.Begin(1);
        foreach (var l in lines)
        {
            var c = Convert.ToRl(l.color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(l.from.x, l.from.y, l.from.z);
            Rlgl.Vertex3f(l.to.x, l.to.y, l.to.z);
        }
        Rlgl.End();
    }

    // ---- world text ----

    void DrawWorldText(Camera cam, int targetH)
    {
        foreach (var r in Renderer.active)
        {
            if (r is not TextLabel label || string.IsNullOrEmpty(label.text) || !cam.SeesLayer(r.gameObject.layer)) continue;
            var t = label.transform;
            var origin = t.position;
            var sp = cam.WorldToScreenPoint(origin);
            if (sp.z <= cam.nearClipPlane || sp.z > cam.farClipPlane) continue;
            float worldLine = label.lineHeight * MathF.Abs(t.lossyScale.y);
            float pixelsPerUnit = cam.orthographic
                ? cam.pixelHeight / (2f * cam.orthographicSize)
                : cam.pixelHeight / (2f * sp.z * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad));
            float px = worldLine * pixelsPerUnit;
            if (px < 2f || px > 2000f) continue;
            r.isVisible = true;
            var lines = label.text.Split('\n');
            var size = fonts.Measure(label.text, px);
            var (ax, ay) = TextLabel.AnchorFactors(label.anchor);
            float left = sp.x - ax * size.X;
            float top = targetH - (sp.y + (1f - ay) * size.Y);   // raylib: from the top
            var col = Convert.ToRl(label.color);
            bool outlined = label.outlineColor.a > 0f && label.outlineWidth > 0f;
            var rim = Convert.ToRl(label.outlineColor);
            float rimPx = MathF.Max(1f, label.outlineWidth * px);
            for (int i = 0; i < lines.Length; i++)
            {
                float lw = fonts.Measure(lines[i], px).X;
                float x = label.alignment switch
                {
                    TextAlignment.Left => left,
                    TextAlignment.Right => left + size.X - lw,
                    _ => left + (size.X - lw) * 0.5f,
                };
                var at = new NVec2(x, top + i * px);
                if (outlined)
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        fonts.Draw(lines[i], at + new NVec2(MathF.Cos(a), MathF.Sin(a)) * rimPx, px, rim);
                    }
                fonts.Draw(lines[i], at, px, col);
            }
        }
    }

    public void Dispose()
    {
        PixelReadback.reader = null;
        RenderRequests.immediate = null;
        foreach (var b in groups.Values) ReleaseInstances(b);
        groups.Clear();
        gpu.Dispose();
        shader.Dispose();
        postPass?.Dispose();
        UnloadTexture(whiteTex);
        UnloadTexture(softDot);
    }
}
