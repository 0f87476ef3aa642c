namespace Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Base of everything that draws in the world. Enabled renderers on active objects are listed in
/// <see cref="active"/> (the back-end's draw list). Materials: <see cref="sharedMaterial"/> is the asset as
/// assigned (possibly shared by many renderers); reading <see cref="material"/> gives this renderer its own
/// copy on first use, so changing it never touches other renderers.
/// </summary>
public abstract class Renderer : Behaviour
{
    static Renderer() => RenderingSystem.EnsureRegistered();
    static readonly List<Renderer> enabledRenderers = new();
    [SerializeField] Material?[] mats = Array.Empty<Material?>();
    bool[] owned = Array.Empty<bool>();   // see EnsureSlots

    /// <summary>Renderers currently drawn (enabled, on active objects), in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> active => enabledRenderers;

    protected override void OnEnable() => enabledRenderers.Add(this);
    protected override void OnDisable() => enabledRenderers.Remove(this);

    internal static void ResetRegistry() => enabledRenderers.Clear();

    public Material? sharedMaterial
    {
        get => mats.Length > 0 ? mats[0] : null;
        set
        {
            EnsureSlots(1);
            mats[0] = value;
            if (owned.Length > 0) owned[0] = false;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])mats.Clone();
        set
        {
            mats = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            owned = new bool[mats.Length];
        }
    }

    /// <summary>This renderer's own material: the shared one is copied the first time it is read.</summary>
    public Material material
    {
        get => Instance(0);
        set
        {
            EnsureSlots(1);
            mats[0] = value;
            if (owned.Length > 0) owned[0] = false;
        }
    }

    public Material[] materials
    {
        get
        {
            var r = new Material[mats.Length];
            for (int i = 0; i < mats.Length; i++) r[i] = Instance(i);
            return r;
        }
        set => sharedMaterials = value;
    }

    Material Instance(int i)
    {
        EnsureSlots(i + 1);
        if (owned.Length < mats.Length) Array.Resize(ref owned, mats.Length);
        var m = mats[i];
        if (owned[i] && m != null) return m;
        var baseMat = m ?? DefaultMaterial;
        var copy = new Material(baseMat) { name = baseMat.name + " (Instance)" };
        mats[i] = copy;
        owned[i] = true;
        return copy;
    }

    // which slots hold this renderer's own copy: as long as the slots once one is made, shorter (none owned past its
    // end) before, so that setting a shared material makes nothing. A copy made by Instantiate shares the original's
    // materials and owns none of them.
    void EnsureSlots(int n)
    {
        if (mats.Length < n) Array.Resize(ref mats, n);
    }

    /// <summary>Material used when none is assigned.</summary>
    protected virtual Material DefaultMaterial => Material.defaultMaterial;

    /// <summary>The material the back-end draws slot <paramref name="index"/> with.</summary>
    public Material GetDrawMaterial(int index)
    {
        var m = index < mats.Length ? mats[index] : (mats.Length > 0 ? mats[^1] : null);
        return m != null ? m : DefaultMaterial;
    }

    public int materialCount => mats.Length;

    /// <summary>Whether the back-end drew it in the last frame.</summary>
    public bool isVisible { get; internal set; }
    [field: SerializeField] public int sortingOrder { get; set; }
    [field: SerializeField] public string sortingLayerName { get; set; } = "Default";
    [field: SerializeField] public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;
    [field: SerializeField] public bool receiveShadows { get; set; } = true;

    /// <summary>World-space axis-aligned box around what it draws.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Axis-aligned box of <paramref name="local"/> after this object's transform.</summary>
    protected Bounds TransformBounds(Bounds local)
    {
        var t = transform;
        var c = local.center; var e = local.extents;
        var wc = t.TransformPoint(c);
        var ax = t.TransformVector(new Vector3(e.x, 0, 0));
        var ay = t.TransformVector(new Vector3(0, e.y, 0));
        var az = t.TransformVector(new Vector3(0, 0, e.z));
        var ext = new Vector3(
            Mathf.Abs(ax.x) + Mathf.Abs(ay.x) + Mathf.Abs(az.x),
            Mathf.Abs(ax.y) + Mathf.Abs(ay.y) + Mathf.Abs(az.y),
            Mathf.Abs(ax.z) + Mathf.Abs(ay.z) + Mathf.Abs(az.z));
        return new Bounds(wc, ext * 2f);
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] Mesh? meshRef;
    bool ownsMesh;

    /// <summary>The mesh as assigned, possibly shared with other filters.</summary>
    public Mesh? sharedMesh
    {
        get => meshRef;
        set { meshRef = value; ownsMesh = false; }
    }

    /// <summary>This filter's own mesh: a shared mesh is copied the first time it is read.</summary>
    public Mesh? mesh
    {
        get
        {
            if (meshRef == null) { meshRef = new Mesh(); ownsMesh = true; }
            else if (!ownsMesh)
            {
                var src = meshRef;
                var copy = new Mesh { name = src.name + " Instance" };
                copy.vertices = src.rawVertices;
                copy.normals = src.rawNormals;
                copy.colors = src.rawColors;
                copy.uv = src.rawUV;
                copy.subMeshCount = src.subMeshCount;
                for (int i = 0; i < src.subMeshCount; i++) copy.SetTriangles(src.RawTriangles(i), i, false);
                copy.bounds = src.bounds;
                meshRef = copy;
                ownsMesh = true;
            }
            return meshRef;
        }
        set { meshRef = value; ownsMesh = true; }
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials (one per sub-mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    /// <summary>The filter on the same object, looked up once.</summary>
    public MeshFilter? meshFilter
    {
        get
        {
            if (filter == null) filter = GetComponent<MeshFilter>();
            return filter;
        }
    }

    public Mesh? drawMesh
    {
        get
        {
            var f = meshFilter;
            return f != null ? f.sharedMesh : null;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var m = drawMesh;
            return m != null ? TransformBounds(m.bounds) : new Bounds(transform.position, Vector3.zero);
        }
    }

    public Bounds localBounds
    {
        get
        {
            var m = drawMesh;
            return m != null ? m.bounds : default;
        }
    }
}
