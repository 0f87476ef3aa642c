using Engine.UI;

/// <summary>
/// Immediate drawing: 2D lines in the immediate-mode interface (pixels from the top-left), and meshes or whole
/// object hierarchies drawn at a new placement for this frame.
/// </summary>
public static class DrawingUtils
{
    private static Texture2D? _antialiasingLineTexture;
    private static Texture2D? _lineTexture;
    private static readonly Rect _lineRect = new(0f, 0f, 1f, 1f);

    /// <summary>A plain line: one white texel.</summary>
    private static Texture2D LineTexture => _lineTexture ??= Texture2D.whiteTexture;

    /// <summary>A soft line: clear at both edges, opaque in the middle third.</summary>
    private static Texture2D AntialiasingLineTexture
    {
        get
        {
            if (_antialiasingLineTexture == null)
            {
                var t = new Texture2D(1, 3, TextureFormat.RGBA32, false) { name = "Antialiased Line" };
                t.SetPixel(0, 0, new Color(1f, 1f, 1f, 0f));
                t.SetPixel(0, 1, Color.white);
                t.SetPixel(0, 2, new Color(1f, 1f, 1f, 0f));
                t.Apply();
                _antialiasingLineTexture = t;
            }
            return _antialiasingLineTexture;
        }
    }

    public static void DrawLine(Vector2 start, Vector2 end) => DrawLine(start, end, GUI.contentColor, 1f, true);

    public static void DrawLine(Vector2 start, Vector2 end, Color colour, bool antiAlias) => DrawLine(start, end, colour, 1f, antiAlias);

    /// <summary>A textured quad along the segment, width pixels wide (three times that with anti-aliasing).</summary>
    public static void DrawLine(Vector2 start, Vector2 end, Color colour, float width, bool antiAlias)
    {
        var d = end - start;
        float length = d.magnitude;
        if (length < 0.001f) return;
        Texture2D texture = LineTexture;
        if (antiAlias)
        {
            texture = AntialiasingLineTexture;
            width *= 3f;
        }
        var p = new Vector2(-d.y, d.x) * (width / length);
        var m = LineMatrix(start, d, p);

        if (!IsAxisAligned(GUI.matrix * m))
        {
            QueueScreenLine(start, end, antiAlias ? width / 3f : width, colour);
            return;
        }

        var savedMatrix = GUI.matrix;
        var savedColour = GUI.color;
        GUI.matrix = savedMatrix * m;
        GUI.color = colour;
        GUI.DrawTextureWithTexCoords(_lineRect, texture, _lineRect);
        GUI.matrix = savedMatrix;
        GUI.color = savedColour;
    }

    // The interface draws immediate-mode textures into their upright bounding box, so a slanted line goes to the
    // screen overlay's own line drawing instead (this frame only, above the interface).
    private const int ScreenLineOrder = UIScreenDrawing.OverlayOrder + 1;
    private static readonly List<(Vector2 from, Vector2 to, float width, Color colour)> _screenLines = new();
    private static int _screenLinesFrame = -1;
    private static bool _overlayHooked;
    private static bool _resetHooked;

    private static bool IsAxisAligned(Matrix4x4 m)
    {
        var o = m.MultiplyPoint3x4(Vector3.zero);
        var x = m.MultiplyPoint3x4(new Vector3(1f, 0f, 0f)) - o;
        var y = m.MultiplyPoint3x4(new Vector3(0f, 1f, 0f)) - o;
        return (Mathf.Abs(x.y) < 0.01f && Mathf.Abs(y.x) < 0.01f) || (Mathf.Abs(x.x) < 0.01f && Mathf.Abs(y.y) < 0.01f);
    }

    private static void QueueScreenLine(Vector2 start, Vector2 end, float width, Color colour)
    {
        if (!_resetHooked)
        {
            _resetHooked = true;
            EngineLoop.ResetState += () => { _overlayHooked = false; _screenLines.Clear(); };
        }
        if (!_overlayHooked)
        {
            _overlayHooked = true;
            ScreenOverlay.Add(DrawScreenLines, ScreenLineOrder);
        }
        if (_screenLinesFrame != Time.frameCount)
        {
            _screenLines.Clear();
            _screenLinesFrame = Time.frameCount;
        }
        float screenHeight = UISystem.screenSize.y;
        var a = GUI.matrix.MultiplyPoint3x4(new Vector3(start.x, start.y, 0f));
        var b = GUI.matrix.MultiplyPoint3x4(new Vector3(end.x, end.y, 0f));
        _screenLines.Add((new Vector2(a.x, screenHeight - a.y), new Vector2(b.x, screenHeight - b.y), width, colour * GUI.color));
    }

    /// <summary>The slanted lines waiting for this frame's overlay (pixels from the bottom-left).</summary>
    internal static IReadOnlyList<(Vector2 from, Vector2 to, float width, Color colour)> PendingScreenLines =>
        _screenLinesFrame == Time.frameCount ? _screenLines : Array.Empty<(Vector2, Vector2, float, Color)>();

    private static void DrawScreenLines(IScreenDrawer drawer)
    {
        if (_screenLinesFrame != Time.frameCount) return;
        foreach (var (from, to, width, colour) in _screenLines) drawer.DrawLine(from, to, width, colour);
    }

    /// <summary>Maps the unit square onto the quad from start along d, p wide, centred on the segment.</summary>
    internal static Matrix4x4 LineMatrix(Vector2 start, Vector2 d, Vector2 p)
    {
        var m = Matrix4x4.identity;
        m.SetColumn(0, new Vector4(d.x, d.y, 0f, 0f));
        m.SetColumn(1, new Vector4(p.x, p.y, 0f, 0f));
        m.SetColumn(3, new Vector4(start.x - p.x / 2f, start.y - p.y / 2f, 0f, 1f));
        return m;
    }

    /// <summary>Every sub-mesh with the one material.</summary>
    public static void DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Camera? camera, Material material, int layer)
    {
        var matrix = Matrix4x4.TRS(position, rotation, scale);
        for (int i = 0; i < mesh.subMeshCount; i++) Graphics.DrawMesh(mesh, matrix, material, layer, camera, i);
    }

    public static void DrawMesh(MeshFilter filter, Vector3 position, Quaternion rotation, Vector3 scale, Camera? camera, Material? material, int layer) =>
        DrawMeshFilter(filter, Matrix4x4.TRS(position, rotation, scale), material, camera, layer, null);

    /// <summary>The filter's mesh at its own world placement, moved by the given one.</summary>
    public static void DrawMeshTransformed(MeshFilter filter, Vector3 position, Quaternion rotation, Vector3 scale, Camera? camera, Material? material, int layer)
    {
        var t = filter.transform;
        DrawMeshFilter(filter, Matrix4x4.TRS(position, rotation, scale) * Matrix4x4.TRS(t.position, t.rotation, t.lossyScale), material, camera, layer, null);
    }

    /// <summary>
    /// Per sub-mesh: the override material when given (lending it the own material's main texture for the draw),
    /// else the renderer's material at that index, or the previous sub-mesh's when the list is shorter.
    /// </summary>
    private static void DrawMeshFilter(MeshFilter filter, Matrix4x4 matrix, Material? materialOverride, Camera? camera, int layer, Renderer? renderer)
    {
        var mesh = filter.sharedMesh;
        if (mesh == null) return;
        renderer ??= filter.GetComponent<MeshRenderer>();
        Material?[] materials = renderer != null ? renderer.sharedMaterials : Array.Empty<Material?>();
        if (mesh.subMeshCount == 0) return;
        Material? own = null;
        for (int i = 0; i < mesh.subMeshCount; i++)
        {
            if (i < materials.Length) own = materials[i];
            var chosen = materialOverride != null ? materialOverride : own;
            if (chosen == null) continue;
            bool lend = materialOverride != null && own != null && materialOverride.HasProperty("_MainTex");
            var savedTexture = lend ? materialOverride!.mainTexture : null;
            if (lend) materialOverride!.mainTexture = own!.mainTexture;
            Graphics.DrawMesh(mesh, matrix, chosen, layer, camera, i);
            if (lend) materialOverride!.mainTexture = savedTexture;
        }
    }

    private static Matrix4x4 RootMatrix(GameObject obj, Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.TRS(position, rotation.SubtractRotation(obj.transform.rotation), scale);

    private static Matrix4x4 LocalMatrix(GameObject obj, Transform t) =>
        Matrix4x4.TRS(t.position - obj.transform.position, t.rotation, t.lossyScale);

    /// <summary>Every active mesh filter under the object, at the new placement of the object.</summary>
    public static void DrawGameObject(GameObject obj, Vector3 position, Quaternion rotation, Vector3 scale, Camera? camera, Material? material, int layer)
    {
        var root = RootMatrix(obj, position, rotation, scale);
        foreach (var filter in obj.GetComponentsInChildren<MeshFilter>())
        {
            var renderer = filter.GetComponent<MeshRenderer>();
            if (renderer == null || !renderer.enabled) continue;
            DrawMeshFilter(filter, root * LocalMatrix(obj, filter.transform), material, camera, layer, renderer);
        }
    }

    public static void DrawGameObject(GameObject obj, Vector3 position, Quaternion rotation, Vector3 scale, Camera? camera, int layer) =>
        DrawGameObject(obj, position, rotation, scale, camera, null, layer);

    /// <summary>
    /// As <see cref="DrawGameObject(GameObject, Vector3, Quaternion, Vector3, Camera, Material, int)"/>, inactive
    /// filters included; the renderer must hold a material for every sub-mesh, and an override keeps the main
    /// texture it was last lent.
    /// </summary>
    public static void DrawGameObjectBuffer(GameObject obj, Vector3 position, Quaternion rotation, Vector3 scale, Camera? camera, Material? materialOverride, int layer)
    {
        var root = RootMatrix(obj, position, rotation, scale);
        foreach (var filter in obj.GetComponentsInChildren<MeshFilter>(true))
        {
            var mesh = filter.sharedMesh;
            var renderer = filter.GetComponent<MeshRenderer>();
            if (mesh == null || renderer == null || !renderer.enabled) continue;
            var materials = renderer.sharedMaterials;
            var matrix = root * LocalMatrix(obj, filter.transform);
            for (int i = 0; i < mesh.subMeshCount; i++)
            {
                if (materialOverride != null && materialOverride.HasProperty("_MainTex")) materialOverride.mainTexture = materials[i]?.mainTexture;
                var material = materialOverride != null ? materialOverride : materials[i];
                if (material != null) Graphics.DrawMesh(mesh, matrix, material, layer, camera, i);
            }
        }
    }
}

/// <summary>Four text styles of the immediate-mode interface, made once from the skin's label style.</summary>
public static class FontStyles
{
    private static GUIStyle? _boldCentered;
    private static GUIStyle? _centered;
    private static GUIStyle? _bold;
    private static GUIStyle? _leftAligned;
    private static bool _initialized;

    public static GUIStyle LeftAligned
    {
        get
        {
            Init();
            return _leftAligned!;
        }
    }

    public static GUIStyle BoldCentered
    {
        get
        {
            Init();
            return _boldCentered!;
        }
    }

    public static GUIStyle Centered
    {
        get
        {
            Init();
            return _centered!;
        }
    }

    public static GUIStyle Bold
    {
        get
        {
            Init();
            return _bold!;
        }
    }

    private static void Init()
    {
        if (_initialized) return;
        _initialized = true;
        var label = GUI.skin.GetStyle("Label") ?? GUI.skin.label;
        _leftAligned = new GUIStyle(label);
        _boldCentered = new GUIStyle(label) { alignment = TextAnchor.MiddleCenter, fontStyle = FontStyle.Bold };
        _centered = new GUIStyle(label) { alignment = TextAnchor.MiddleCenter };
        _bold = new GUIStyle(label) { fontStyle = FontStyle.Bold };
    }

    /// <summary>A copy of the style with another font size.</summary>
    public static GUIStyle WithFontSize(this GUIStyle stlye, int fontSize) => new(stlye) { fontSize = fontSize };
}
