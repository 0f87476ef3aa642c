namespace Engine.UI;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), the anchored position (pivot relative to the anchor point) and the size delta (size beyond
/// the anchors' span). It drives the object's <see cref="Transform.localPosition"/>; moving the transform directly
/// is read back into the anchored position at the next query.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);

    // the local position last written, and the anchor point it was written against
    private Vector2 _written, _refUsed;
    private bool _synced;
    private Transform? _parentSeen;
    private RectTransform? _parentRect;

    protected override void Awake() => UISystem.EnsureRegistered();

    /// <summary>The parent's rectangle transform, or null at a root (or under a plain transform).</summary>
    public RectTransform? parentRect
    {
        get
        {
            var p = transform.parent;
            // a parent that gains its rectangle later (a canvas whose rectangle is made on first use) is found then
            if (!ReferenceEquals(p, _parentSeen) || (_parentRect is not null && _parentRect._destroyed) || (_parentRect is null && p != null))
            {
                _parentSeen = p;
                _parentRect = p == null ? null : p.gameObject.GetComponent<RectTransform>();
            }
            return _parentRect;
        }
    }

    public Vector2 anchorMin { get => _anchorMin; set { Sync(); _anchorMin = value; Sync(); } }
    public Vector2 anchorMax { get => _anchorMax; set { Sync(); _anchorMax = value; Sync(); } }
    public Vector2 pivot { get => _pivot; set { Sync(); _pivot = value; Sync(); } }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { Sync(); _sizeDelta = value; Sync(); }
    }

    public Vector2 anchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; Sync(); }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.x, a.y, transform.localPosition.z); }
        set
        {
            anchoredPosition = new Vector2(value.x, value.y);
            var lp = transform.localPosition;
            if (lp.z != value.z) transform.localPosition = new Vector3(lp.x, lp.y, value.z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var offset = value - offsetMin;
            Sync();
            _sizeDelta -= offset;
            _anchoredPosition += Vector2.Scale(offset, Vector2.one - _pivot);
            Sync();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var offset = value - offsetMax;
            Sync();
            _sizeDelta += offset;
            _anchoredPosition += Vector2.Scale(offset, _pivot);
            Sync();
        }
    }

    /// <summary>The size of the rectangle in its own units.</summary>
    public Vector2 size
    {
        get
        {
            var p = parentRect;
            var ps = p != null ? p.size : Vector2.zero;
            return new Vector2(ps.x * (_anchorMax.x - _anchorMin.x) + _sizeDelta.x, ps.y * (_anchorMax.y - _anchorMin.y) + _sizeDelta.y);
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-_pivot.x * s.x, -_pivot.y * s.y, s.x, s.y);
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        int i = (int)axis;
        var p = parentRect;
        float ps = p != null ? p.size[i] : 0f;
        var sd = _sizeDelta;
        sd[i] = value - ps * (_anchorMax[i] - _anchorMin[i]);
        sizeDelta = sd;
    }

    /// <summary>Anchors one side to a parent edge, at <paramref name="inset"/> from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float value)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        Sync();
        float a = end ? 1f : 0f;
        _anchorMin[axis] = a;
        _anchorMax[axis] = a;
        _sizeDelta[axis] = value;
        _anchoredPosition[axis] = end ? -inset - value * (1f - _pivot[axis]) : inset + value * _pivot[axis];
        Sync();
    }

    /// <summary>Sets anchors, size and position in one go without moving through intermediate states.</summary>
    internal void SetLayoutAlongAxis(int axis, float anchor, float anchored, float sizeValue)
    {
        Sync();
        _anchorMin[axis] = anchor;
        _anchorMax[axis] = anchor;
        _sizeDelta[axis] = sizeValue;
        _anchoredPosition[axis] = anchored;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("Corners need an array of at least four.", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space (screen pixels for a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        SyncChain();
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = m.MultiplyPoint3x4(corners[i]);
    }

    /// <summary>Brings the positions of this element and its ancestors up to date with their anchors.</summary>
    public void ForceUpdateRectTransforms() => SyncChain();

    internal void SyncChain()
    {
        parentRect?.SyncChain();
        Sync();
    }

    /// <summary>
    /// Puts the transform's local position where the anchors say, first taking in any direct move of the transform
    /// since the last write.
    /// </summary>
    internal void Sync()
    {
        if (_destroyed) return;
        var t = transform;
        var lp = t.localPosition;
        if (_rootDriven)
        {
            _written = new Vector2(lp.x, lp.y);
            _refUsed = _written - _anchoredPosition;
            _synced = true;
            return;
        }
        var p = parentRect;
        bool parentChanged = !ReferenceEquals(p, _syncedParent);
        _syncedParent = p;
        Vector2 anchorRef;
        if (p != null)
        {
            var pr = p.rect;
            anchorRef = new Vector2(
                pr.x + pr.width * (_anchorMin.x + (_anchorMax.x - _anchorMin.x) * _pivot.x),
                pr.y + pr.height * (_anchorMin.y + (_anchorMax.y - _anchorMin.y) * _pivot.y));
        }
        else anchorRef = Vector2.zero;

        bool moved = _synced && (lp.x != _written.x || lp.y != _written.y);
        if (moved)
        {
            // the transform was moved directly: that move becomes the anchored position
            var from = parentChanged ? anchorRef : _refUsed;
            _anchoredPosition = new Vector2(lp.x - from.x, lp.y - from.y);
        }
        else if (!_synced && p == null)
        {
            // a root element (a world canvas) stays where its transform was put
            _anchoredPosition = new Vector2(lp.x, lp.y);
        }
        _refUsed = anchorRef;
        var want = new Vector2(anchorRef.x + _anchoredPosition.x, anchorRef.y + _anchoredPosition.y);
        if (lp.x != want.x || lp.y != want.y) t.localPosition = new Vector3(want.x, want.y, lp.z);
        _written = want;
        _synced = true;
    }

    private RectTransform? _syncedParent;

    // a screen canvas places its own root; its anchored position is not applied
    internal bool _rootDriven;

    public override string ToString() => $"{name} (RectTransform {rect})";
}

/// <summary>Shortcuts from any object of the interface to its rectangle.</summary>
public static class RectTransformAccess
{
    extension(Component c)
    {
        /// <summary>The object's <see cref="RectTransform"/>, or null when it has none.</summary>
        public RectTransform? rectTransform => c.gameObject.GetComponent<RectTransform>();
    }

    extension(GameObject go)
    {
        public RectTransform? rectTransform => go.GetComponent<RectTransform>();
    }
}
