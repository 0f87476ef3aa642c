namespace Engine.UI;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// The root of an interface tree. A screen canvas (overlay or camera) covers the screen: its rectangle is the
/// screen size divided by the scale factor, and one unit of its children is one pixel times that factor. A world
/// canvas is placed by its transform like any object (a health bar over a character).
/// Canvases draw after the cameras: world canvases first, then camera canvases, then overlays, each group by
/// <see cref="sortingOrder"/>, ties in the order they were enabled. Sibling order is drawing order inside.
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private int _sortingOrder;
    [SerializeField] private bool _overrideSorting;
    [SerializeField] private float _scaleFactor = 1f;
    public float planeDistance = 100f;
    /// <summary>The camera of a camera canvas.</summary>
    public Camera? worldCamera;
    public bool pixelPerfect;

    internal int _enableSeq;
    private RectTransform? _rt;
    private CanvasScaler? _scaler;
    private int _scalerVersion = -1;

    public RenderMode renderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>A nested canvas with this set draws in its own slot of the sort, not inside its parent.</summary>
    public bool overrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value) return;
            _overrideSorting = value;
            InterfaceTree.Changed();
        }
    }

    /// <summary>Units to pixels of a screen canvas; a <see cref="CanvasScaler"/> on the object sets it every frame.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "A canvas scale must be positive.");
    }

    public RectTransform rectTransform => _rt != null ? _rt : (_rt = gameObject.GetOrAddComponent<RectTransform>());

    /// <summary>True when no canvas encloses this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) root = c;
            return root;
        }
    }

    /// <summary>The rectangle of a screen canvas in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var s = UISystem.screenSize;
            return new Rect(0, 0, s.x, s.y);
        }
    }

    public Canvas() => UISystem.CanvasMade();

    protected override void Awake()
    {
        UISystem.EnsureRegistered();
        _ = rectTransform;
    }

    protected override void OnDestroy() => UISystem.CanvasGone();

    protected override void OnEnable() => UISystem.AddCanvas(this);
    protected override void OnDisable() => UISystem.RemoveCanvas(this);

    /// <summary>Lays out every canvas now (positions, layout groups, fitters) so that rectangles can be read at once.</summary>
    public static void ForceUpdateCanvases() => UISystem.Rebuild();

    /// <summary>Raised at the start of every interface rebuild (before layout).</summary>
    public static event Action? willRenderCanvases;

    internal static void RaiseWillRender() => willRenderCanvases?.Invoke();
    internal static void ClearEvents() => willRenderCanvases = null;

    /// <summary>Places a screen canvas over the screen.</summary>
    internal void UpdateRoot()
    {
        var rt = rectTransform;
        if (_renderMode == RenderMode.WorldSpace)
        {
            rt._rootDriven = false;
            return;
        }
        // the object's scaler, looked up again only when the interface's tree changed (a component added, removed or switched)
        if (_scalerVersion != InterfaceTree.version)
        {
            _scaler = gameObject.GetComponent<CanvasScaler>();
            _scalerVersion = InterfaceTree.version;
        }
        var scaler = _scaler;
        if (scaler != null && scaler.enabled) _scaleFactor = scaler.ComputeScaleFactor();
        var screen = UISystem.screenSize;
        float s = _scaleFactor;
        rt._rootDriven = true;
        var t = transform;
        var want = new Vector3(screen.x * 0.5f, screen.y * 0.5f, 0f);
        if (t.parent == null)
        {
            if (t.localPosition != want) t.localPosition = want;
            if (t.localRotation != Quaternion.identity) t.localRotation = Quaternion.identity;
            var ls = new Vector3(s, s, 1f);
            if (t.localScale != ls) t.localScale = ls;
        }
        else
        {
            t.position = want;
            t.rotation = Quaternion.identity;
        }
        var size = new Vector2(screen.x / s, screen.y / s);
        if (rt.sizeDelta != size || rt.pivot != new Vector2(0.5f, 0.5f))
        {
            rt.SetLayoutAlongAxis(0, 0.5f, 0f, size.x);
            rt.SetLayoutAlongAxis(1, 0.5f, 0f, size.y);
            rt.pivot = new Vector2(0.5f, 0.5f);
        }
        rt.Sync();
    }
}

/// <summary>Sets a screen canvas's scale factor from the screen size.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    /// <summary>The scale in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(1920f, 1080f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 follows the width, 1 the height, in between a blend on a logarithmic scale.</summary>
    public float matchWidthOrHeight;
    public float referencePixelsPerUnit = 100f;

    public float ComputeScaleFactor()
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        var screen = UISystem.screenSize;
        float rw = referenceResolution.x > 0 ? referenceResolution.x : 1f;
        float rh = referenceResolution.y > 0 ? referenceResolution.y : 1f;
        float sx = Math.Max(screen.x, 1) / rw, sy = Math.Max(screen.y, 1) / rh;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return Math.Min(sx, sy);
            case ScreenMatchMode.Shrink: return Math.Max(sx, sy);
            default:
                float m = Mathf.Clamp01(matchWidthOrHeight);
                float log = Mathf.Lerp(MathF.Log2(sx), MathF.Log2(sy), m);
                return MathF.Pow(2f, log);
        }
    }
}

/// <summary>
/// Fades and locks a subtree: its alpha multiplies every graphic below, a group that is not interactable makes every
/// selectable below non-interactable, and one that does not block raycasts lets the pointer through. A group at
/// alpha 0 that is not interactable counts as gone for the pointer: it blocks nothing (hidden pages stay clickable
/// through).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float _alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }

    /// <summary>The combined state of the groups enclosing <paramref name="t"/> (its own object included).</summary>
    public static void Resolve(Transform t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f; interactable = true; blocksRaycasts = true;
        for (var p = t; p != null; p = p.parent)
        {
            var go = p.gameObject;
            bool stop = false;
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not CanvasGroup g || c._destroyed || !g.enabled) continue;
                alpha *= g._alpha;
                interactable &= g.interactable;
                blocksRaycasts &= g.blocksRaycasts;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
    }
}
