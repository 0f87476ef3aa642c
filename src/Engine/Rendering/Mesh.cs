namespace Engine;

public enum MeshTopology { Triangles = 0, Lines = 3 }

/// <summary>
/// Geometry: positions with optional normals, colours and texture coordinates, and one or more
/// sub-meshes of triangle indices (each drawn with the renderer's material of the same index).
/// Front faces wind clockwise seen from the front, as everywhere in the engine.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] vertexData = Array.Empty<Vector3>();
    Vector3[] normalData = Array.Empty<Vector3>();
    Color[] colorData = Array.Empty<Color>();
    Vector2[] uvData = Array.Empty<Vector2>();
    readonly List<int[]> subMeshes = new() { Array.Empty<int>() };
    Bounds localBounds;

    public Mesh() { name = ""; }

    /// <summary>Bumped on every change, so back-ends know when to upload the geometry again.</summary>
    internal int version { get; private set; }

    public int vertexCount => vertexData.Length;

    /// <summary>Positions (a copy). Setting them keeps the triangles only if every index still fits.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])vertexData.Clone();
        set
        {
            vertexData = (Vector3[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
            if (normalData.Length != vertexData.Length) normalData = Array.Empty<Vector3>();
            if (colorData.Length != vertexData.Length) colorData = Array.Empty<Color>();
            if (uvData.Length != vertexData.Length) uvData = Array.Empty<Vector2>();
            for (int s = 0; s < subMeshes.Count; s++)
                if (subMeshes[s].Any(i => i >= vertexData.Length)) subMeshes[s] = Array.Empty<int>();
            RecalculateBounds();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalData.Clone();
        set { normalData = CheckLength(value, nameof(normals)); Changed(); }
    }

    public Color[] colors
    {
        get => (Color[])colorData.Clone();
        set { colorData = CheckLength(value, nameof(colors)); Changed(); }
    }

    public Color32[] colors32
    {
        get => colorData.Select(c => (Color32)c).ToArray();
        set => colors = (value ?? throw new ArgumentNullException(nameof(value))).Select(c => (Color)c).ToArray();
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvData.Clone();
        set { uvData = CheckLength(value, nameof(uv)); Changed(); }
    }

    T[] CheckLength<T>(T[]? data, string what)
    {
        if (data == null || data.Length == 0) return Array.Empty<T>();
        if (data.Length != vertexData.Length)
            throw new ArgumentException($"Mesh '{name}': {what} has {data.Length} entries but the mesh has {vertexData.Length} vertices.");
        return (T[])data.Clone();
    }

    /// <summary>As setting <see cref="vertices"/>; the same number of positions again (a cloth or a wave moving
    /// its vertices every step) is copied into the mesh's own array instead of a new one.</summary>
    public void SetVertices(IReadOnlyList<Vector3> v)
    {
        ArgumentNullException.ThrowIfNull(v);
        if (v.Count == 0 || v.Count != vertexData.Length)
        {
            vertices = v.ToArray();
            return;
        }
        if (v is Vector3[] array) array.CopyTo(vertexData, 0);
        else for (int i = 0; i < vertexData.Length; i++) vertexData[i] = v[i];
        RecalculateBounds();
    }
    public void SetNormals(IReadOnlyList<Vector3> n) => normals = n.ToArray();
    public void SetColors(IReadOnlyList<Color> c) => colors = c.ToArray();
    public void SetUVs(int channel, IReadOnlyList<Vector2> uvs)
    {
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), "only texture channel 0 is kept");
        uv = uvs.ToArray();
    }

    public int subMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "a mesh has at least one sub-mesh");
            while (subMeshes.Count < value) subMeshes.Add(Array.Empty<int>());
            if (subMeshes.Count > value) subMeshes.RemoveRange(value, subMeshes.Count - value);
            Changed();
        }
    }

    /// <summary>All sub-meshes' indices, one after the other. Setting them makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get => subMeshes.SelectMany(s => s).ToArray();
        set
        {
            var t = CheckTriangles(value);
            subMeshes.Clear();
            subMeshes.Add(t);
            Changed();
        }
    }

    public void SetTriangles(IReadOnlyList<int> tris, int submesh, bool calculateBounds = true)
    {
        if (submesh < 0 || submesh >= subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(submesh), $"Mesh '{name}' has {subMeshes.Count} sub-meshes.");
        subMeshes[submesh] = CheckTriangles(tris.ToArray());
        if (calculateBounds) RecalculateBounds(); else Changed();
    }

    public void SetIndices(IReadOnlyList<int> indices, MeshTopology topology, int submesh)
    {
        if (topology != MeshTopology.Triangles) throw new NotSupportedException("only triangle meshes are drawn");
        SetTriangles(indices, submesh);
    }

    public int[] GetTriangles(int submesh)
    {
        if (submesh < 0 || submesh >= subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(submesh), $"Mesh '{name}' has {subMeshes.Count} sub-meshes.");
        return (int[])subMeshes[submesh].Clone();
    }

    int[] CheckTriangles(int[]? t)
    {
        if (t == null) throw new ArgumentNullException(nameof(triangles));
        if (t.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': {t.Length} indices is not a whole number of triangles.");
        foreach (int i in t)
            if (i < 0 || i >= vertexData.Length)
                throw new ArgumentException($"Mesh '{name}': index {i} is out of range for {vertexData.Length} vertices.");
        return (int[])t.Clone();
    }

    public Bounds bounds
    {
        get => localBounds;
        set { localBounds = value; }
    }

    public void RecalculateBounds()
    {
        if (vertexData.Length == 0) localBounds = new Bounds(Vector3.zero, Vector3.zero);
        else
        {
            Vector3 min = vertexData[0], max = vertexData[0];
            foreach (var v in vertexData) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            localBounds = new Bounds((min + max) * 0.5f, max - min);
        }
        Changed();
    }

    /// <summary>Smooth normals from the faces around each vertex (weighted by face area).</summary>
    public void RecalculateNormals()
    {
        // the mesh's own normals are written over when there is one for every vertex (they are never handed out)
        var n = normalData.Length == vertexData.Length ? normalData : new Vector3[vertexData.Length];
        Array.Clear(n);
        foreach (var tris in subMeshes)
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                var a = vertexData[tris[t]]; var b = vertexData[tris[t + 1]]; var c = vertexData[tris[t + 2]];
                var face = Vector3.Cross(b - a, c - a);
                n[tris[t]] += face; n[tris[t + 1]] += face; n[tris[t + 2]] += face;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        normalData = n;
        Changed();
    }

    public void Clear(bool keepVertexLayout = true)
    {
        vertexData = Array.Empty<Vector3>();
        normalData = Array.Empty<Vector3>();
        colorData = Array.Empty<Color>();
        uvData = Array.Empty<Vector2>();
        subMeshes.Clear();
        subMeshes.Add(Array.Empty<int>());
        localBounds = default;
        Changed();
    }

    /// <summary>Kept for compatibility: every mesh here can change at run time.</summary>
    public void MarkDynamic() { }
    public void UploadMeshData(bool markNoLongerReadable) => Changed();
    public bool isReadable => true;

    void Changed() => version++;

    // Direct access for the drawing back-end (no copies).
    internal Vector3[] rawVertices => vertexData;
    internal Vector3[] rawNormals => normalData;
    internal Color[] rawColors => colorData;
    internal Vector2[] rawUV => uvData;
    internal int[] RawTriangles(int submesh) => subMeshes[submesh];
}
