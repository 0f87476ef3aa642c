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
        s_canvasesMade = 0;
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
        s_groups.Clear();
        s_masks.Clear();
        s_layoutComps.Clear();
        s_roots.Clear();
        s_rootsWalked.Clear();
        s_walkedVersion = -1;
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
        // what the children inherit (blocking before the faded-out test)
        public bool blocksBelow;
        public bool hasClip;
        public Rect clip;
        public Segment segment;
        public bool layoutGroup;
        public bool layoutController;
        public bool mask;
        public bool hideGraphic;
        // the node's enabled canvas groups, masks and layout components, as ranges of the shared lists
        public int groupStart, groupCount;
        public int maskStart, maskCount;
        public int layoutStart, layoutCount;
    }

    internal sealed class Segment
    {
        public Canvas canvas = null!;
        public int rank, order, seq;
        public readonly List<int> nodes = new(16);
    }

    // canvases made and not destroyed: the walks' segments are made with them (one each at most), not at the walk
    // that first needs one
    private static int s_canvasesMade;

    internal static void CanvasMade()
    {
        s_canvasesMade++;
        while (s_segmentPool.Count + s_segments.Count < s_canvasesMade) s_segmentPool.Add(new Segment());
    }

    internal static void CanvasGone() => s_canvasesMade = Math.Max(0, s_canvasesMade - 1);

    internal static readonly List<Node> s_nodes = new(256);
    private static readonly List<Segment> s_segments = new();
    private static readonly List<Segment> s_segmentPool = new();
    private static readonly List<int> s_raycastOrder = new(128);
    private static readonly List<CanvasGroup> s_groups = new();
    private static readonly List<Mask> s_masks = new();
    private static readonly List<Component> s_layoutComps = new();
    private static readonly List<Canvas> s_roots = new();
    private static readonly List<Canvas> s_rootsWalked = new();
    private static bool s_anyLayout;
    private static int s_walkedVersion = -1;
    private static int s_rebuildFrame = -1;

    /// <summary>The frame of the last rebuild.</summary>
    internal static int rebuildFrame => s_rebuildFrame;

    /// <summary>Tests: every rebuild that keeps the walked tree also walks it afresh and ends the process when the two differ.</summary>
    public static bool verifyKeptTree { get; set; }

    /// <summary>
    /// Lays out every enabled canvas: scale, layout groups and fitters, positions, clipping. The tree of elements is
    /// walked again only when something it is made of changed (<see cref="InterfaceTree"/>: an element added,
    /// removed, re-parented, moved among its siblings, switched on or off, a component added, removed or switched)
    /// or the set of root canvases changed; the groups' fades, the masks' graphics and the canvases' sorting are
    /// read every time.
    /// </summary>
    public static void Rebuild()
    {
        Canvas.RaiseWillRender();

        s_roots.Clear();
        for (int i = 0; i < s_canvases.Count; i++)
        {
            var c = s_canvases[i];
            if (c == null || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            c.UpdateRoot();
            s_roots.Add(c);
        }

        if (s_walkedVersion != InterfaceTree.version || !Same(s_roots, s_rootsWalked)) Walk();
        else if (verifyKeptTree) VerifyKeptTree();

        ApplyGroupsAndMasks();

        Layout();

        // positions, parents first
        for (int i = 0; i < s_nodes.Count; i++) s_nodes[i].rt.Sync();

        // clipping
        var corners = s_corners;
        for (int i = 0; i < s_nodes.Count; i++)
        {
            var n = s_nodes[i];
            n.hasClip = false;
            n.clip = default;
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
        for (int i = 0; i < s_segments.Count; i++) SetSortKeys(s_segments[i]);
        SortSegments();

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

    /// <summary>Walks every root canvas's tree afresh: its nodes, their segments and the components they use.</summary>
    private static void Walk()
    {
        s_nodes.Clear();
        s_groups.Clear();
        s_masks.Clear();
        s_layoutComps.Clear();
        foreach (var seg in s_segments) { seg.nodes.Clear(); s_segmentPool.Add(seg); }
        s_segments.Clear();
        for (int i = 0; i < s_roots.Count; i++)
        {
            var c = s_roots[i];
            Collect(c.rectTransform, -1, NewSegment(c), c);
        }
        s_anyLayout = false;
        for (int i = 0; i < s_nodes.Count && !s_anyLayout; i++) s_anyLayout = s_nodes[i].layoutController;
        s_rootsWalked.Clear();
        s_rootsWalked.AddRange(s_roots);
        s_walkedVersion = InterfaceTree.version;
    }

    private static readonly Vector3[] s_corners = new Vector3[4];

    private static Segment NewSegment(Canvas c)
    {
        // the canvas's own segment from the last walk when there is one, so that each keeps the room its nodes took
        // (handed out in turn, the segments' lists grew whenever a larger canvas got a smaller one's)
        int k = s_segmentPool.Count - 1;
        for (int i = 0; i < s_segmentPool.Count; i++)
            if (ReferenceEquals(s_segmentPool[i].canvas, c)) { k = i; break; }
        Segment seg;
        if (k >= 0) { seg = s_segmentPool[k]; s_segmentPool.RemoveAt(k); }
        else seg = new Segment();
        seg.canvas = c;
        s_segments.Add(seg);
        return seg;
    }

    private static int RankOf(RenderMode m) => m switch { RenderMode.WorldSpace => 0, RenderMode.ScreenSpaceCamera => 1, _ => 2 };

    private static void SetSortKeys(Segment seg)
    {
        var c = seg.canvas;
        var root = c.rootCanvas;
        seg.rank = RankOf(ReferenceEquals(root, c) ? c.renderMode : root.renderMode);
        seg.order = c.sortingOrder;
        seg.seq = c._enableSeq;
    }

    private static int CompareSegments(Segment a, Segment b)
        => a.rank != b.rank ? a.rank.CompareTo(b.rank) : a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq);

    // the keys are unique (each segment has its own canvas, each canvas its own enabling number), so any sort gives
    // the one order; there are only a handful of segments
    private static void SortSegments()
    {
        for (int i = 1; i < s_segments.Count; i++)
        {
            var s = s_segments[i];
            int j = i - 1;
            while (j >= 0 && CompareSegments(s_segments[j], s) > 0) { s_segments[j + 1] = s_segments[j]; j--; }
            s_segments[j + 1] = s;
        }
    }

    private static void Collect(RectTransform rt, int parent, Segment segment, Canvas segCanvas)
    {
        var go = rt.gameObject;
        if (!go.activeSelf || rt._destroyed) return;
        var node = new Node { rt = rt, parent = parent, groupStart = s_groups.Count, maskStart = s_masks.Count, layoutStart = s_layoutComps.Count };
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            switch (c)
            {
                case CanvasGroup g when g.enabled:
                    s_groups.Add(g);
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
                    s_masks.Add(mk);
                    break;
            }
        }
        node.groupCount = s_groups.Count - node.groupStart;
        node.maskCount = s_masks.Count - node.maskStart;
        // the components layout calls, in the order they sit on the object (checked again when called)
        if (node.layoutController)
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i]._destroyed && comps[i] is LayoutGroup or ILayoutSelfController) s_layoutComps.Add(comps[i]);
        node.layoutCount = s_layoutComps.Count - node.layoutStart;
        node.segment = segment;
        int index = s_nodes.Count;
        s_nodes.Add(node);
        segment.nodes.Add(index);
        if (node.graphic != null) node.graphic._nodeIndex = index;

        var children = rt.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject.GetComponent<RectTransform>();
            if (child != null) Collect(child, index, segment, segCanvas);
        }
    }

    /// <summary>The fades, input and blocking the canvas groups hand down, and which masks hide their graphic.</summary>
    private static void ApplyGroupsAndMasks()
    {
        for (int i = 0; i < s_nodes.Count; i++)
        {
            var node = s_nodes[i];
            float alpha = 1f; bool interactable = true, blocks = true;
            if (node.parent >= 0)
            {
                var p = s_nodes[node.parent];
                alpha = p.alpha; interactable = p.interactable; blocks = p.blocksBelow;
            }
            if (node.groupCount > 0)
            {
                float ownAlpha = 1f; bool ownInter = true, ownBlocks = true, ignoreParents = false;
                for (int k = node.groupStart; k < node.groupStart + node.groupCount; k++)
                {
                    var g = s_groups[k];
                    ownAlpha *= g.alpha; ownInter &= g.interactable; ownBlocks &= g.blocksRaycasts;
                    ignoreParents |= g.ignoreParentGroups;
                }
                if (ignoreParents) { alpha = ownAlpha; interactable = ownInter; blocks = ownBlocks; }
                else { alpha *= ownAlpha; interactable &= ownInter; blocks &= ownBlocks; }
            }
            node.alpha = alpha;
            node.interactable = interactable;
            node.blocksBelow = blocks;
            // a faded-out group that takes no input is gone for the pointer
            node.blocks = blocks && !(alpha <= 0f && !interactable);
            bool hide = false;
            for (int k = node.maskStart; k < node.maskStart + node.maskCount; k++) hide |= !s_masks[k].showMaskGraphic;
            node.hideGraphic = hide;
            s_nodes[i] = node;
        }
    }

    // what the check keeps of the tree while it walks it afresh (reused, so that the check allocates nothing)
    private static readonly List<Node> s_keptNodes = new();
    private static readonly List<Canvas> s_keptNodeCanvas = new();
    private static readonly List<Canvas> s_keptSegCanvas = new();
    private static readonly List<int> s_keptSegNodes = new();
    private static readonly List<CanvasGroup> s_keptGroups = new();
    private static readonly List<Mask> s_keptMasks = new();
    private static readonly List<Component> s_keptLayout = new();

    /// <summary>Walks the tree afresh and compares it with the kept one (tests).</summary>
    private static void VerifyKeptTree()
    {
        for (int i = 0; i < s_segments.Count; i++) SetSortKeys(s_segments[i]);
        SortSegments();
        s_keptNodes.Clear(); s_keptNodes.AddRange(s_nodes);
        s_keptNodeCanvas.Clear();
        foreach (var n in s_nodes) s_keptNodeCanvas.Add(n.segment.canvas);
        s_keptSegCanvas.Clear(); s_keptSegNodes.Clear();
        foreach (var seg in s_segments) { s_keptSegCanvas.Add(seg.canvas); s_keptSegNodes.Add(seg.nodes.Count); s_keptSegNodes.AddRange(seg.nodes); }
        s_keptGroups.Clear(); s_keptGroups.AddRange(s_groups);
        s_keptMasks.Clear(); s_keptMasks.AddRange(s_masks);
        s_keptLayout.Clear(); s_keptLayout.AddRange(s_layoutComps);

        Walk();
        for (int i = 0; i < s_segments.Count; i++) SetSortKeys(s_segments[i]);
        SortSegments();

        string? diff = null;
        if (s_keptNodes.Count != s_nodes.Count) diff = $"{s_keptNodes.Count} nodes kept, {s_nodes.Count} walked";
        for (int i = 0; diff == null && i < s_keptNodes.Count; i++)
        {
            var a = s_keptNodes[i]; var b = s_nodes[i];
            if (!ReferenceEquals(a.rt, b.rt) || a.parent != b.parent || !ReferenceEquals(a.graphic, b.graphic)
                || a.layoutGroup != b.layoutGroup || a.layoutController != b.layoutController || a.mask != b.mask
                || a.groupStart != b.groupStart || a.groupCount != b.groupCount || a.maskStart != b.maskStart || a.maskCount != b.maskCount
                || a.layoutStart != b.layoutStart || a.layoutCount != b.layoutCount || !ReferenceEquals(s_keptNodeCanvas[i], b.segment.canvas))
                diff = $"node {i} ({b.rt.name}) differs";
        }
        if (diff == null && s_keptSegCanvas.Count != s_segments.Count) diff = $"{s_keptSegCanvas.Count} segments kept, {s_segments.Count} walked";
        for (int i = 0, at = 0; diff == null && i < s_segments.Count; i++)
        {
            var seg = s_segments[i];
            bool same = ReferenceEquals(s_keptSegCanvas[i], seg.canvas) && s_keptSegNodes[at] == seg.nodes.Count;
            for (int k = 0; same && k < seg.nodes.Count; k++) same = s_keptSegNodes[at + 1 + k] == seg.nodes[k];
            if (!same) diff = $"segment {i} differs";
            at += 1 + s_keptSegNodes[at];
        }
        if (diff == null && (!Same(s_keptGroups, s_groups) || !Same(s_keptMasks, s_masks) || !Same(s_keptLayout, s_layoutComps)))
            diff = "the groups, masks or layout components differ";
        // the frame's calls catch what they throw, so a stale tree ends the run where it cannot go unseen
        if (diff != null) Environment.FailFast("The kept interface tree is out of date: " + diff + ".");
    }

    private static bool Same<T>(List<T> a, List<T> b) where T : class
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private static void Layout()
    {
        if (!s_anyLayout) return;
        for (int axis = 0; axis < 2; axis++)
        {
            for (int i = s_nodes.Count - 1; i >= 0; i--)
            {
                var n = s_nodes[i];
                if (!n.layoutGroup) continue;
                for (int k = n.layoutStart; k < n.layoutStart + n.layoutCount; k++)
                    if (s_layoutComps[k] is LayoutGroup lg && !lg._destroyed && lg.enabled)
                    {
                        if (axis == 0) lg.CalculateLayoutInputHorizontal(); else lg.CalculateLayoutInputVertical();
                    }
            }
            for (int i = 0; i < s_nodes.Count; i++)
            {
                var n = s_nodes[i];
                if (!n.layoutController) continue;
                // fitters size the element itself first, then groups place its children
                for (int k = n.layoutStart; k < n.layoutStart + n.layoutCount; k++)
                    if (s_layoutComps[k] is ILayoutSelfController sc && s_layoutComps[k] is Behaviour { enabled: true, _destroyed: false })
                    {
                        if (axis == 0) sc.SetLayoutHorizontal(); else sc.SetLayoutVertical();
                    }
                for (int k = n.layoutStart; k < n.layoutStart + n.layoutCount; k++)
                    if (s_layoutComps[k] is LayoutGroup lg && !lg._destroyed && lg.enabled)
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
