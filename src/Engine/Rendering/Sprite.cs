namespace Engine;

public enum SpriteDrawMode { Simple = 0, Sliced = 1, Tiled = 2 }
public enum SpriteMaskInteraction { None = 0, VisibleInsideMask = 1, VisibleOutsideMask = 2 }
public enum SpriteMeshType { FullRect = 0, Tight = 1 }

/// <summary>A rectangle of a texture with a pivot and a pixels-per-unit scale; <see cref="border"/> (left,
/// bottom, right, top in pixels) marks the edges that a sliced draw keeps unstretched.</summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D? tex, Rect r, Vector2 pivotNorm, float ppu, Vector4 border)
    {
        texture = tex;
        rect = r;
        pivotNormalized = pivotNorm;
        pixelsPerUnit = ppu;
        this.border = border;
        name = tex != null ? tex.name : "";
    }

    public Texture2D? texture { get; }
    /// <summary>Area of the texture in pixels.</summary>
    public Rect rect { get; }
    public Rect textureRect => rect;
    public Vector2 pivotNormalized { get; }
    /// <summary>Pivot in pixels from the rectangle's bottom-left.</summary>
    public Vector2 pivot => new(pivotNormalized.x * rect.width, pivotNormalized.y * rect.height);
    public float pixelsPerUnit { get; }
    public Vector4 border { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Local bounds around the pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var s = size;
            var centre = new Vector3((0.5f - pivotNormalized.x) * s.x, (0.5f - pivotNormalized.y) * s.y, 0);
            return new Bounds(centre, new Vector3(s.x, s.y, 0));
        }
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f,
        uint extrude = 0, SpriteMeshType meshType = SpriteMeshType.Tight, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.x + rect.width > texture.width + 0.001f
            || rect.y + rect.height > texture.height + 0.001f)
            throw new ArgumentException($"sprite rectangle {rect} lies outside the {texture.width} x {texture.height} texture");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>A plain white sprite of the given size in world units (for flat-coloured panels).</summary>
    public static Sprite CreateSolid(float widthUnits = 1f, float heightUnits = 1f, Vector2? pivot = null)
    {
        var tex = Texture2D.whiteTexture;
        float ppu = tex.width / Mathf.Max(widthUnits, 1e-4f);
        var s = new Sprite(tex, new Rect(0, 0, tex.width, tex.width * heightUnits / Mathf.Max(widthUnits, 1e-4f)),
            pivot ?? new Vector2(0.5f, 0.5f), ppu, Vector4.zero);
        return s;
    }
}

/// <summary>Draws a sprite in the world on the object's xy plane, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] Vector2 drawSize;
    [SerializeField] bool hasDrawSize;

    [field: SerializeField] public Sprite? sprite { get; set; }
    [field: SerializeField] public Color color { get; set; } = Color.white;
    [field: SerializeField] public bool flipX { get; set; }
    [field: SerializeField] public bool flipY { get; set; }
    [field: SerializeField] public SpriteDrawMode drawMode { get; set; } = SpriteDrawMode.Simple;
    [field: SerializeField] public SpriteMaskInteraction maskInteraction { get; set; } = SpriteMaskInteraction.None;

    /// <summary>Drawn size in local units for sliced and tiled modes (defaults to the sprite's size).</summary>
    public Vector2 size
    {
        get
        {
            if (hasDrawSize) return drawSize;
            var s = sprite;
            return s != null ? s.size : Vector2.zero;
        }
        set { drawSize = value; hasDrawSize = true; }
    }

    protected override Material DefaultMaterial => Material.defaultSpriteMaterial;

    /// <summary>The rectangle drawn, in local units around the object's origin.</summary>
    public Rect localRect
    {
        get
        {
            var s = sprite;
            if (s == null) return new Rect(0, 0, 0, 0);
            var sz = drawMode == SpriteDrawMode.Simple ? s.size : size;
            var p = s.pivotNormalized;
            return new Rect(-p.x * sz.x, -p.y * sz.y, sz.x, sz.y);
        }
    }

    public override Bounds bounds
    {
        get
        {
            var r = localRect;
            return TransformBounds(new Bounds(new Vector3(r.x + r.width * 0.5f, r.y + r.height * 0.5f, 0), new Vector3(r.width, r.height, 0)));
        }
    }
}

/// <summary>A clipping area for sprites whose mask interaction is set: its sprite's rectangle in the world.</summary>
public sealed class SpriteMask : Behaviour
{
    static SpriteMask() => RenderingSystem.EnsureRegistered();
    static readonly List<SpriteMask> enabledMasks = new();

    [field: SerializeField] public Sprite? sprite { get; set; }
    [field: SerializeField] public float alphaCutoff { get; set; } = 0.2f;
    /// <summary>When set, only sprites with a sorting order in [back, front] are clipped by this mask.</summary>
    [field: SerializeField] public bool isCustomRangeActive { get; set; }
    [field: SerializeField] public int frontSortingOrder { get; set; }
    [field: SerializeField] public int backSortingOrder { get; set; }

    public static IReadOnlyList<SpriteMask> active => enabledMasks;
    internal static void ResetRegistry() => enabledMasks.Clear();
    protected override void OnEnable() => enabledMasks.Add(this);
    protected override void OnDisable() => enabledMasks.Remove(this);

    /// <summary>World-space box the mask covers.</summary>
    public Bounds bounds
    {
        get
        {
            var s = sprite;
            var b = s != null ? s.bounds : new Bounds(Vector3.zero, new Vector3(1, 1, 0));
            var t = transform;
            var a = t.TransformPoint(b.min);
            var c = t.TransformPoint(b.max);
            var r = new Bounds(a, Vector3.zero);
            r.Encapsulate(c);
            r.Encapsulate(t.TransformPoint(new Vector3(b.min.x, b.max.y, 0)));
            r.Encapsulate(t.TransformPoint(new Vector3(b.max.x, b.min.y, 0)));
            return r;
        }
    }

    public bool Affects(SpriteRenderer r) =>
        !isCustomRangeActive || (r.sortingOrder >= backSortingOrder && r.sortingOrder <= frontSortingOrder);
}
