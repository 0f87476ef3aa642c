namespace Engine.UI;

/// <summary>
/// The interface's frame work and its connections to the platform.
/// <para>Each frame: the current <see cref="EventSystem"/> (phase 3, before game behaviours) lays every canvas out and
/// routes input; in phase 6 (after the late calls) the pointer's messages to 3D objects are sent; in phase 7 the
/// canvases are laid out again (so rectangles are valid once a frame has been drawn) and the draw list is built.</para>
/// <para>Everything connects to the engine by default: input from <c>Engine.Input</c>, text measuring from
/// <see cref="TextMetrics"/>, the screen size from <see cref="Screen"/>, rays from the main camera and pointer hits
/// from the physics world; the draw list goes to the back-end through <see cref="ScreenOverlay"/>. Each can be
/// replaced (tests script the input and fix the metrics and the screen size).</para>
/// </summary>
public static class UISystem
{
    private static bool s_registered;
    private static IFontMetrics? s_metrics;
    private static IUIInputSource? s_input;
    private static int s_polledFrame = -1;
    private static Vector2Int? s_screen;
    private static bool s_overlayAdded;

    internal static readonly List<Canvas> s_canvases = new();
    private static int s_canvasSeq;

    // ----- platform connections (each defaults to the engine's own; tests and tools may replace them) -----

    /// <summary>Text measuring for layout: the engine's text metrics (the host's real font) unless replaced.</summary>
    public static IFontMetrics fontMetrics
    {
        get => s_metrics ?? EngineFontMetrics.instance;
        set => s_metrics = value;
    }

    /// <summary>The devices the interface reads: the engine's keyboard, mouse and active gamepad unless replaced.</summary>
    public static IUIInputSource input
    {
        get => s_input ?? EngineUIInput.instance;
        set { s_input = value; s_polledFrame = -1; }
    }

    /// <summary>The input source, polled once per frame on first use.</summary>
    public static IUIInputSource polledInput
    {
        get
        {
            var i = input;
            if (s_polledFrame != Time.frameCount)
            {
                s_polledFrame = Time.frameCount;
                i.Poll();
            }
            return i;
        }
    }

    /// <summary>Reads the window size in pixels; when null, <see cref="screenSize"/> is the set value or the engine's screen.</summary>
    public static Func<Vector2Int>? screenSizeProvider { get; set; }

    /// <summary>The screen in pixels: the engine's window size unless a size was set (headless layouts).</summary>
    public static Vector2Int screenSize
    {
        get
        {
            var s = screenSizeProvider?.Invoke() ?? s_screen ?? new Vector2Int(Screen.width, Screen.height);
            return new Vector2Int(Math.Max(1, s.x), Math.Max(1, s.y));
        }
        set => s_screen = value;
    }

    /// <summary>The ray through a screen point (pixels from the bottom-left): the main camera's unless replaced; null without a camera.</summary>
    public static Func<Vector2, Ray?>? screenPointToRay { get; set; }

    /// <summary>A world point to screen pixels (z = distance in front): the main camera's unless replaced.</summary>
    public static Func<Vector3, Vector3?>? worldToScreenPoint { get; set; }

    /// <summary>The ray cast for pointer messages to 3D objects: the physics world's nearest hit unless replaced.</summary>
    public static Func<Ray, (GameObject hit, Vector3 point)?>? physicsRaycast { get; set; }

    internal static Ray? ScreenPointToRay(Vector2 p)
    {
        if (screenPointToRay != null) return screenPointToRay(p);
        var cam = Camera.main;
        return cam != null ? cam.ScreenPointToRay(new Vector3(p.x, p.y, 0f)) : null;
    }

    internal static Vector3? WorldToScreen(Vector3 p)
    {
        if (worldToScreenPoint != null) return worldToScreenPoint(p);
        var cam = Camera.main;
        return cam != null ? cam.WorldToScreenPoint(p) : null;
    }

    internal static bool canProjectWorld => worldToScreenPoint != null || Camera.main != null;

    internal static (GameObject hit, Vector3 point)? PhysicsRaycast(Ray r)
    {
        if (physicsRaycast != null) return physicsRaycast(r);
        if (!Engine.Physics.Physics.Raycast(r, out var hit) || hit.collider == null) return null;
        return (hit.collider.gameObject, hit.point);
    }

    /// <summary>Pixel size of a sprite or texture; null for none.</summary>
    internal static Vector2? NativeSize(EngineObject? image) => image switch
    {
        Sprite s when s => new Vector2(s.rect.width, s.rect.height),
        Texture t when t => new Vector2(t.width, t.height),
        _ => null,
    };

    // ----- frame hooks -----

    static UISystem() => EnsureRegistered();

    public static void EnsureRegistered()
    {
        if (s_registered) return;
        s_registered = true;
        EngineLoop.AfterLateUpdate += OnAfterLateUpdate;
        EngineLoop.Render += OnRender;
        EngineLoop.ResetState += ResetState;
    }

    private static void ResetState()
    {
        s_canvases.Clear();
        s_canvasSeq = 0;
        s_metrics = null;
        s_input = null;
        s_polledFrame = -1;
        s_screen = null;
        s_overlayAdded = false;
        screenSizeProvider = null;
        screenPointToRay = null;
        worldToScreenPoint = null;
        physicsRaycast = null;
        s_drawList.Clear();
        s_drawList.frame = -1;
        s_nodes.Clear();
        s_raycastOrder.Clear();
        s_fading.Clear();
        s_lastFadeFrame = -1;
        Canvas.ClearEvents();
        EventSystem.ResetStatics();
        Selectable.ResetStatics();
        PointerMessages.ResetState();
        GUI.ResetState();
        LayoutRebuilder.ResetState();
    }

    private static void OnAfterLateUpdate() => PointerMessages.Process();

    private static void OnRender()
    {
        // the drawing back-end draws the list after the cameras through the screen overlay
        if (!s_overlayAdded)
        {
            s_overlayAdded = true;
            ScreenOverlay.Add(UIScreenDrawing.Draw, UIScreenDrawing.OverlayOrder);
        }
        GetDrawList();
    }

    internal static void AddCanvas(Canvas c)
    {
        if (!s_canvases.Contains(c)) s_canvases.Add(c);
        c._enableSeq = s_canvasSeq++;
    }

    internal static void RemoveCanvas(Canvas c) => s_canvases.Remove(c);

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> canvases => s_canvases;

    // ----- rebuild: nodes, layout, positions, clipping -----

    internal struct Node
    {
        public RectTransform rt;
        public int parent;
        public Graphic? graphic;
        public float alpha;
        public bool interactable;
        public bool blocks;
        public bool hasClip;
        public Rect clip;
        public Segment segment;
        public bool layoutGroup;
        public bool layoutController;
        public bool mask;
        public bool hideGraphic;
    }

    internal sealed class Segment
    {
        public Canvas canvas = null!;
        public int rank, order, seq;
        public readonly List<int> nodes = new();
    }

    internal static readonly List<Node> s_nodes = new(256);
    private static readonly List<Segment> s_segments = new();
    private static readonly List<Segment> s_segmentPool = new();
    private static readonly List<int> s_raycastOrder = new(128);
    private static readonly List<Component> s_compScratch = new();
    private static int s_rebuildFrame = -1;

    /// <summary>The frame of the last rebuild.</summary>
    internal static int rebuildFrame => s_rebuildFrame;

    /// <summary>Lays out every enabled canvas: scale, layout groups and fitters, positions, clipping.</summary>
    public static void Rebuild()
    {
        Canvas.RaiseWillRender();
        s_nodes.Clear();
        foreach (var seg in s_segments) { seg.nodes.Clear(); s_segmentPool.Add(seg); }
        s_segments.Clear();

        for (int i = 0; i < s_canvases.Count; i++)
        {
            var c = s_canvases[i];
            if (c == null || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            c.UpdateRoot();
            var seg = NewSegment(c);
            Collect(c.rectTransform, -1, 1f, true, true, seg, c);
        }

        Layout();

        // positions, parents first
        for (int i = 0; i < s_nodes.Count; i++) s_nodes[i].rt.Sync();

        // clipping
        var corners = s_corners;
        for (int i = 0; i < s_nodes.Count; i++)
        {
            var n = s_nodes[i];
            if (n.parent >= 0 && s_nodes[n.parent].hasClip) { n.hasClip = true; n.clip = s_nodes[n.parent].clip; }
            if (n.mask)
            {
                n.rt.GetLocalCorners(corners);
                var m = n.rt.transform.localToWorldMatrix;
                var r = BoundsOf(m, corners);
                n.clip = n.hasClip ? Intersect(n.clip, r) : r;
                n.hasClip = true;
            }
            s_nodes[i] = n;
        }

        // drawing order of the segments: world canvases, camera canvases, overlays; then sort order, then enabling
        s_segments.Sort(static (a, b) =>
            a.rank != b.rank ? a.rank.CompareTo(b.rank) : a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));

        s_raycastOrder.Clear();
        foreach (var seg in s_segments)
            foreach (int ni in seg.nodes)
            {
                var g = s_nodes[ni].graphic;
                if (g != null && g.raycastTarget) s_raycastOrder.Add(ni);
            }

        Selectable.RefreshAll();
        s_rebuildFrame = Time.frameCount;
    }

    private static readonly Vector3[] s_corners = new Vector3[4];

    private static Segment NewSegment(Canvas c)
    {
        Segment seg;
        if (s_segmentPool.Count > 0) { seg = s_segmentPool[^1]; s_segmentPool.RemoveAt(s_segmentPool.Count - 1); }
        else seg = new Segment();
        seg.canvas = c;
        seg.rank = c.renderMode switch { RenderMode.WorldSpace => 0, RenderMode.ScreenSpaceCamera => 1, _ => 2 };
        var root = c.rootCanvas;
        if (!ReferenceEquals(root, c)) seg.rank = root.renderMode switch { RenderMode.WorldSpace => 0, RenderMode.ScreenSpaceCamera => 1, _ => 2 };
        seg.order = c.sortingOrder;
        seg.seq = c._enableSeq;
        s_segments.Add(seg);
        return seg;
    }

    private static void Collect(RectTransform rt, int parent, float alpha, bool interactable, bool blocks, Segment segment, Canvas segCanvas)
    {
        var go = rt.gameObject;
        if (!go.activeSelf || rt._destroyed) return;
        var node = new Node { rt = rt, parent = parent };
        float ownAlpha = 1f; bool ownInter = true, ownBlocks = true, ignoreParents = false, hasGroup = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            switch (c)
            {
                case CanvasGroup g when g.enabled:
                    hasGroup = true;
                    ownAlpha *= g.alpha; ownInter &= g.interactable; ownBlocks &= g.blocksRaycasts;
                    ignoreParents |= g.ignoreParentGroups;
                    break;
                case Graphic gr when gr.enabled && node.graphic is null:
                    node.graphic = gr;
                    break;
                case Canvas cv when cv.enabled && !ReferenceEquals(cv, segCanvas) && cv.overrideSorting:
                    segment = NewSegment(cv);
                    segCanvas = cv;
                    break;
                case LayoutGroup lg when lg.enabled:
                    node.layoutGroup = true; node.layoutController = true;
                    break;
                case ILayoutSelfController when c is Behaviour { enabled: true }:
                    node.layoutController = true;
                    break;
                case RectMask2D m when m.enabled:
                    node.mask = true;
                    break;
                case Mask mk when mk.enabled:
                    node.mask = true;
                    node.hideGraphic |= !mk.showMaskGraphic;
                    break;
            }
        }
        if (hasGroup)
        {
            if (ignoreParents) { alpha = ownAlpha; interactable = ownInter; blocks = ownBlocks; }
            else { alpha *= ownAlpha; interactable &= ownInter; blocks &= ownBlocks; }
        }
        node.alpha = alpha;
        node.interactable = interactable;
        // a faded-out group that takes no input is gone for the pointer
        node.blocks = blocks && !(alpha <= 0f && !interactable);
        node.segment = segment;
        int index = s_nodes.Count;
        s_nodes.Add(node);
        segment.nodes.Add(index);
        if (node.graphic != null) node.graphic._nodeIndex = index;

        var children = rt.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject.GetComponent<RectTransform>();
            if (child != null) Collect(child, index, alpha, interactable, blocks, segment, segCanvas);
        }
    }

    private static void Layout()
    {
        bool any = false;
        for (int i = 0; i < s_nodes.Count && !any; i++) any = s_nodes[i].layoutController;
        if (!any) return;
        for (int axis = 0; axis < 2; axis++)
        {
            for (int i = s_nodes.Count - 1; i >= 0; i--)
            {
                if (!s_nodes[i].layoutGroup) continue;
                s_nodes[i].rt.gameObject.GetComponents(s_compScratch);
                foreach (var c in s_compScratch)
                    if (c is LayoutGroup lg && lg.enabled)
                    {
                        if (axis == 0) lg.CalculateLayoutInputHorizontal(); else lg.CalculateLayoutInputVertical();
                    }
            }
            for (int i = 0; i < s_nodes.Count; i++)
            {
                if (!s_nodes[i].layoutController) continue;
                s_nodes[i].rt.gameObject.GetComponents(s_compScratch);
                // fitters size the element itself first, then groups place its children
                foreach (var c in s_compScratch)
                    if (c is ILayoutSelfController sc && c is Behaviour { enabled: true })
                    {
                        if (axis == 0) sc.SetLayoutHorizontal(); else sc.SetLayoutVertical();
                    }
                foreach (var c in s_compScratch)
                    if (c is LayoutGroup lg && lg.enabled)
                    {
                        if (axis == 0) lg.SetLayoutHorizontal(); else lg.SetLayoutVertical();
                    }
            }
        }
    }

    internal static Rect BoundsOf(in Matrix4x4 m, Vector3[] local)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = m.MultiplyPoint3x4(local[i]);
            xMin = Math.Min(xMin, p.x); xMax = Math.Max(xMax, p.x);
            yMin = Math.Min(yMin, p.y); yMax = Math.Max(yMax, p.y);
        }
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    /// <summary>The inherited state of a graphic from the last rebuild (alpha of its groups, interactable, blocking).</summary>
    internal static bool TryGetNode(Graphic g, out Node node)
    {
        int i = g._nodeIndex;
        if (i >= 0 && i < s_nodes.Count && ReferenceEquals(s_nodes[i].graphic, g)) { node = s_nodes[i]; return true; }
        node = default;
        return false;
    }

    // ----- drawing -----

    private static readonly UIDrawList s_drawList = new();

    /// <summary>
    /// This frame's draw list: built on first call in a frame (layout, colour fades, every canvas in order, then
    /// the immediate-mode pass). The desktop host calls this after drawing the cameras.
    /// </summary>
    public static UIDrawList GetDrawList()
    {
        if (s_drawList.frame == Time.frameCount) return s_drawList;
        AdvanceFades();
        Rebuild();
        s_drawList.Clear();
        var ctx = new UIDrawContext();
        foreach (var seg in s_segments)
        {
            bool world = seg.rank == 0;
            if (world && !canProjectWorld) continue;
            ctx.world = world;
            ctx.sortingOrder = seg.order;
            ctx.scale = world ? 1f : seg.canvas.rootCanvas.scaleFactor;
            foreach (int ni in seg.nodes)
            {
                var n = s_nodes[ni];
                var g = n.graphic;
                if (g == null || n.alpha <= 0f || n.hideGraphic) continue;
                ctx.alpha = n.alpha;
                ctx.clip = n.hasClip;
                ctx.clipRect = n.clip;
                if (n.hasClip && (n.clip.width <= 0f || n.clip.height <= 0f)) continue;
                g.Emit(s_drawList, ref ctx);
            }
        }
        GUI.RunPass(s_drawList);
        s_drawList.frame = Time.frameCount;
        return s_drawList;
    }

    // ----- colour fades of graphics -----

    internal static readonly List<Graphic> s_fading = new();
    private static int s_lastFadeFrame = -1;

    private static void AdvanceFades()
    {
        if (s_lastFadeFrame == Time.frameCount) return;
        s_lastFadeFrame = Time.frameCount;
        for (int i = s_fading.Count - 1; i >= 0; i--)
        {
            var g = s_fading[i];
            if (g == null || !g.AdvanceFade()) s_fading.RemoveAt(i);
        }
    }

    // ----- raycasting -----

    /// <summary>
    /// Every raycast-target graphic under the screen point, topmost first (a later canvas in the drawing order above an
    /// earlier one; later siblings above earlier ones). Graphics under a group that blocks no raycasts, outside their
    /// masks, or on a world canvas the point's ray misses are left out.
    /// </summary>
    public static void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        if (s_rebuildFrame != Time.frameCount) Rebuild();
        Ray? ray = null;
        bool rayAsked = false;
        for (int k = s_raycastOrder.Count - 1; k >= 0; k--)
        {
            int ni = s_raycastOrder[k];
            var n = s_nodes[ni];
            var g = n.graphic!;
            if (!n.blocks || g == null || !g.isActiveAndEnabled) continue;
            var seg = n.segment;
            var t = g.transform;
            Vector3 world;
            float distance = 0f;
            if (seg.rank == 0)
            {
                if (!rayAsked) { ray = ScreenPointToRay(screenPoint); rayAsked = true; }
                if (ray is not { } r) continue;
                var normal = t.forward;
                var plane = new Plane(normal, t.position);
                if (!plane.Raycast(r, out distance) || distance < 0f) continue;
                world = r.GetPoint(distance);
            }
            else
            {
                world = new Vector3(screenPoint.x, screenPoint.y, 0f);
                if (n.hasClip && !n.clip.Contains(new Vector2(screenPoint.x, screenPoint.y))) continue;
            }
            var local = t.InverseTransformPoint(world);
            if (!g.rectTransform.rect.Contains(new Vector2(local.x, local.y))) continue;
            if (!g.IsRaycastLocationValid(new Vector2(local.x, local.y))) continue;
            results.Add(new RaycastResult
            {
                gameObject = g.gameObject,
                graphic = g,
                distance = distance,
                depth = k,
                sortingOrder = seg.order,
                screenPosition = screenPoint,
                worldPosition = world,
            });
        }
        // world canvases: nearer first among themselves; they sit below every screen canvas already by order
    }

}

/// <summary>What a graphic needs to know to emit its draw commands.</summary>
public struct UIDrawContext
{
    public float alpha;
    public bool clip;
    public Rect clipRect;
    public bool world;
    public float scale;
    public int sortingOrder;

    /// <summary>A world point of the graphic to screen pixels; false when it is behind the camera.</summary>
    public readonly bool ToScreen(Vector3 p, out Vector2 screen)
    {
        if (!world) { screen = new Vector2(p.x, p.y); return true; }
        var s = UISystem.WorldToScreen(p);
        if (s is not { } v || v.z < 0f) { screen = default; return false; }
        screen = new Vector2(v.x, v.y);
        return true;
    }
}

/// <summary>One graphic under the pointer.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public float distance;
    /// <summary>Position in the drawing order (higher is on top).</summary>
    public int depth;
    public int sortingOrder;
    public Vector2 screenPosition;
    public Vector3 worldPosition;
    public readonly bool isValid => gameObject != null;
    public override readonly string ToString() => gameObject == null ? "(none)" : gameObject.name;
}
