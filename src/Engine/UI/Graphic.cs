namespace Engine.UI;

/// <summary>
/// Something an interface element draws: a colour, a material, and whether the pointer can hit it
/// (<see cref="raycastTarget"/>). Selectables tint it through <see cref="CrossFadeColor"/>; the tint multiplies the
/// colour.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color _color = Color.white;
    [SerializeField] private bool _raycastTarget = true;
    /// <summary>The material to draw with; null draws with the default.</summary>
    public Material? material;

    private RectTransform? _rt;
    internal int _nodeIndex = -1;

    // tint towards which a selectable fades the graphic
    private Color _tint = Color.white, _tintFrom = Color.white, _tintTo = Color.white;
    private float _fadeTime, _fadeDuration;
    private bool _fadeUnscaled, _fading;

    public Color color { get => _color; set => _color = value; }
    public bool raycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    public RectTransform rectTransform => _rt != null ? _rt : (_rt = gameObject.GetOrAddComponent<RectTransform>());

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return c;
            return null;
        }
    }

    /// <summary>The tint a selectable put on the graphic (white when none).</summary>
    public Color tint => _tint;

    protected override void Awake()
    {
        UISystem.EnsureRegistered();
        _ = rectTransform;
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = _tint.a;
        if (duration <= 0f || !isActiveAndEnabled)
        {
            _tint = target;
            _fading = false;
            return;
        }
        _tintFrom = _tint;
        _tintTo = target;
        _fadeTime = 0f;
        _fadeDuration = duration;
        _fadeUnscaled = ignoreTimeScale;
        if (!_fading) UISystem.s_fading.Add(this);
        _fading = true;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var c = _tint;
        c.a = alpha;
        CrossFadeColor(c, duration, ignoreTimeScale, true);
    }

    /// <summary>Advances the fade by one frame; false once it has finished.</summary>
    internal bool AdvanceFade()
    {
        if (!_fading) return false;
        _fadeTime += _fadeUnscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        float t = Mathf.Clamp01(_fadeTime / _fadeDuration);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f) { _fading = false; return false; }
        return true;
    }

    /// <summary>Colour drawn: colour times tint, alpha times the enclosing groups.</summary>
    protected Color FinalColor(in UIDrawContext ctx)
    {
        var c = _color * _tint;
        c.a *= ctx.alpha;
        return c;
    }

    /// <summary>Kept for callers that mark a graphic for redrawing: the interface redraws every frame anyway.</summary>
    public virtual void SetAllDirty() { }
    public virtual void SetVerticesDirty() { }
    public virtual void SetLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    /// <summary>Whether a point inside the rectangle (local units) counts as a hit.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>Adds this graphic's draw commands.</summary>
    internal abstract void Emit(UIDrawList list, ref UIDrawContext ctx);

    private static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>Emits one quad over <paramref name="local"/> (a rectangle in local units).</summary>
    internal bool BeginQuad(Rect local, ref UIDrawContext ctx, out UIDrawCommand cmd)
    {
        cmd = default;
        var m = transform.localToWorldMatrix;
        s_corners[0] = new Vector3(local.xMin, local.yMin, 0f);
        s_corners[1] = new Vector3(local.xMin, local.yMax, 0f);
        s_corners[2] = new Vector3(local.xMax, local.yMax, 0f);
        s_corners[3] = new Vector3(local.xMax, local.yMin, 0f);
        if (!ctx.ToScreen(m.MultiplyPoint3x4(s_corners[0]), out var bl)) return false;
        if (!ctx.ToScreen(m.MultiplyPoint3x4(s_corners[1]), out var tl)) return false;
        if (!ctx.ToScreen(m.MultiplyPoint3x4(s_corners[2]), out var tr)) return false;
        if (!ctx.ToScreen(m.MultiplyPoint3x4(s_corners[3]), out var br)) return false;
        cmd.kind = UIDrawKind.Quad;
        cmd.SetQuad(bl, tl, tr, br);
        cmd.color = FinalColor(ctx);
        cmd.material = material;
        cmd.clip = ctx.clip;
        cmd.clipRect = ctx.clipRect;
        cmd.source = this;
        cmd.sortingOrder = ctx.sortingOrder;
        cmd.uv = new Rect(0, 0, 1, 1);
        return true;
    }
}

/// <summary>A rectangle of colour, optionally showing a sprite: stretched, nine-sliced, tiled or partly filled.</summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }

    /// <summary>The sprite; null draws plain colour.</summary>
    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Where filling starts: left/right, bottom/top, or for radial fills the corner or side (0 = bottom, then clockwise).</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool fillCenter = true;
    public bool preserveAspect;
    [SerializeField] private float _fillAmount = 1f;
    /// <summary>Alpha below which a pixel of the sprite lets the pointer through (0: the whole rectangle is hit).</summary>
    public float alphaHitTestMinimumThreshold;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (UISystem.NativeSize(sprite) is not { } s) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s;
    }

    internal override void Emit(UIDrawList list, ref UIDrawContext ctx)
    {
        var r = rectTransform.rect;
        if (preserveAspect && UISystem.NativeSize(sprite) is { } ns && ns.x > 0 && ns.y > 0)
        {
            float aspect = ns.x / ns.y;
            if (r.width / r.height > aspect) { float w = r.height * aspect; r = new Rect(r.x + (r.width - w) * rectTransform.pivot.x, r.y, w, r.height); }
            else { float h = r.width / aspect; r = new Rect(r.x, r.y + (r.height - h) * rectTransform.pivot.y, r.width, h); }
        }
        var uv = new Rect(0, 0, 1, 1);
        if (type == Type.Filled && fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            if (_fillAmount <= 0f) return;
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = r.width * _fillAmount;
                if (fillOrigin == 1) { r = new Rect(r.xMax - w, r.y, w, r.height); uv = new Rect(1f - _fillAmount, 0, _fillAmount, 1); }
                else { r = new Rect(r.x, r.y, w, r.height); uv = new Rect(0, 0, _fillAmount, 1); }
            }
            else
            {
                float h = r.height * _fillAmount;
                if (fillOrigin == 1) { r = new Rect(r.x, r.yMax - h, r.width, h); uv = new Rect(0, 1f - _fillAmount, 1, _fillAmount); }
                else { r = new Rect(r.x, r.y, r.width, h); uv = new Rect(0, 0, 1, _fillAmount); }
            }
        }
        else if (type == Type.Filled && _fillAmount <= 0f) return;

        if (!BeginQuad(r, ref ctx, out var cmd)) return;
        if (cmd.color.a <= 0f) return;
        cmd.sprite = sprite;
        cmd.imageType = type;
        cmd.fillMethod = fillMethod;
        cmd.fillAmount = type == Type.Filled ? _fillAmount : 1f;
        cmd.fillOrigin = fillOrigin;
        cmd.fillClockwise = fillClockwise;
        cmd.uv = uv;
        list.Add(cmd);
    }

    // ----- layout: an image prefers its sprite's size -----
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0f;
    public virtual float preferredWidth => UISystem.NativeSize(sprite) is { } s ? s.x : 0f;
    public virtual float flexibleWidth => -1f;
    public virtual float minHeight => 0f;
    public virtual float preferredHeight => UISystem.NativeSize(sprite) is { } s ? s.y : 0f;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;
}

/// <summary>A texture drawn into the rectangle through texture coordinates (a generated texture, a render target).</summary>
public class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0, 0, 1, 1);

    internal override void Emit(UIDrawList list, ref UIDrawContext ctx)
    {
        if (!BeginQuad(rectTransform.rect, ref ctx, out var cmd)) return;
        if (cmd.color.a <= 0f) return;
        cmd.texture = texture;
        cmd.uv = uvRect;
        list.Add(cmd);
    }
}

/// <summary>Clips everything below it to its rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => gameObject.GetOrAddComponent<RectTransform>();
    protected override void Awake() => UISystem.EnsureRegistered();
}

/// <summary>Clips the children to the rectangle of the graphic on the same object, which shows only when asked.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
    public RectTransform rectTransform => gameObject.GetOrAddComponent<RectTransform>();
    public Graphic? graphic => gameObject.GetComponent<Graphic>();
    protected override void Awake() => UISystem.EnsureRegistered();
}
