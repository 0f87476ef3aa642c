namespace Engine;

/// <summary>
/// A named surface program. The drawing back-end knows a few by name: lit ones ("Standard", "Lit" and
/// anything unknown) and unlit ones (names starting "Unlit", "Sprites", "Particles" or "UI").
/// </summary>
public sealed class Shader : EngineObject
{
    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);

    Shader(string shaderName) { name = shaderName; }

    public static Shader Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!byName.TryGetValue(name, out var s) || s == null) byName[name] = s = new Shader(name);
        return s;
    }

    public bool isLit => !(name.StartsWith("Unlit", StringComparison.Ordinal) || name.StartsWith("Sprites", StringComparison.Ordinal)
                           || name.StartsWith("Particles", StringComparison.Ordinal) || name.StartsWith("UI", StringComparison.Ordinal));

    public static Shader standard => Find("Standard");
}

/// <summary>
/// Surface settings: a shader and named properties (colours, floats, vectors, textures). "_Color" is the
/// main colour, "_MainTex" the main texture and "_EmissionColor" the light the surface gives off.
/// A renderer's <c>material</c> is its own copy; its <c>sharedMaterial</c> may be shared by many.
/// </summary>
public sealed class Material : EngineObject
{
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    Shader shaderRef;

    public Material(Shader shader)
    {
        shaderRef = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
    }

    /// <summary>A copy of <paramref name="source"/> with the same shader and properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderRef = source.shaderRef;
        name = source.name;
        CopyPropertiesFromMaterial(source);
        renderQueue = source.renderQueue;
    }

    public Shader shader
    {
        get => shaderRef;
        set => shaderRef = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Draw order class: below 2500 opaque, 3000 and above see-through (drawn after, far to near).</summary>
    public int renderQueue { get; set; } = -1;

    /// <summary>True when the back-end should blend it over what is behind.</summary>
    public bool isTransparent => renderQueue >= 2500 || (renderQueue < 0 && color.a < 0.999f);

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public Vector2 mainTextureScale { get; set; } = Vector2.one;
    public Vector2 mainTextureOffset { get; set; } = Vector2.zero;

    /// <summary>Bumped when a property changes, for caches in the back-end.</summary>
    internal int version { get; private set; }

    public void SetColor(string name, Color value) { colors[name] = value; version++; }
    public void SetFloat(string name, float value) { floats[name] = value; version++; }
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetVector(string name, Vector4 value) { vectors[name] = value; version++; }
    public void SetTexture(string name, Texture? value) { textures[name] = value; version++; }

    /// <summary>The colour property; the main colour reads white and others clear when never set.</summary>
    public Color GetColor(string name)
    {
        if (colors.TryGetValue(name, out var c)) return c;
        if (vectors.TryGetValue(name, out var v)) return v;
        return name == "_Color" ? Color.white : Color.clear;
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    public Vector4 GetVector(string name)
    {
        if (vectors.TryGetValue(name, out var v)) return v;
        if (colors.TryGetValue(name, out var c)) return c;
        return Vector4.zero;
    }
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    static readonly string[] BuiltInProperties = { "_Color", "_MainTex", "_EmissionColor" };

    public bool HasProperty(string name) =>
        colors.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name)
        || Array.IndexOf(BuiltInProperties, name) >= 0;

    public void EnableKeyword(string keyword) { keywords.Add(keyword); version++; }
    public void DisableKeyword(string keyword) { keywords.Remove(keyword); version++; }
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
    public string[] shaderKeywords
    {
        get => keywords.ToArray();
        set { keywords.Clear(); foreach (var k in value) keywords.Add(k); version++; }
    }

    public void CopyPropertiesFromMaterial(Material source)
    {
        colors.Clear(); floats.Clear(); vectors.Clear(); textures.Clear(); keywords.Clear();
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var k in source.keywords) keywords.Add(k);
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        version++;
    }

    /// <summary>Emission the back-end adds: "_EmissionColor" scaled by "_Emission" when that is set.</summary>
    public Color emissionColor
    {
        get
        {
            var e = GetColor("_EmissionColor");
            if (floats.TryGetValue("_Emission", out var k)) e *= k;
            return e;
        }
    }

    static Material? defaultLit, defaultSprite, defaultParticle, defaultLine;

    /// <summary>The material renderers fall back to when none is set.</summary>
    public static Material defaultMaterial => Default(ref defaultLit, "Standard", "Default-Material");
    public static Material defaultSpriteMaterial => Default(ref defaultSprite, "Sprites/Default", "Sprites-Default");
    public static Material defaultParticleMaterial => Default(ref defaultParticle, "Particles/Standard Unlit", "Default-Particle");
    public static Material defaultLineMaterial => Default(ref defaultLine, "Unlit/Color", "Default-Line");

    static Material Default(ref Material? slot, string shaderName, string matName)
    {
        if (slot == null) slot = new Material(Shader.Find(shaderName)) { name = matName };
        return slot;
    }
}
