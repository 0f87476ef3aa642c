/*
 * Keeps GPU copies of engine meshes, textures and render targets in three dictionaries keyed by
 * object identity. Mesh and texture lookups compare the stored version with the engine object's
 * current one and upload again on a mismatch; render targets are compared by size instead.
 * Uploading also converts conventions: triangle winding is reversed, texture rows are flipped and
 * the v coordinate is mirrored to match. EndFrame sweeps out copies of destroyed objects now and
 * then, and Dispose frees the rest, which has to happen while the graphics context still exists.
 */
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using EMesh = Engine.Mesh;
using ETexture = Engine.Texture2D;
using NVec3 = System.Numerics.Vector3;
using NVec2 = System.Numerics.Vector2;

namespace Desktop.Gfx;

/// <summary>
/// GPU copies of engine meshes (one raylib mesh per sub-mesh) and textures, uploaded on first use and again
/// whenever the engine object changes; copies of destroyed objects are released.
/// </summary>
public sealed class GpuResources : IDisposable
{
    /// <summary>
    /// Parts and Valid run in parallel, indexed by sub-mesh; a part whose Valid flag is false holds
    /// no GPU mesh and must be neither drawn nor unloaded.
    /// </summary>
    sealed class MeshEntry
    {
        public int Version;
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public bool[] Valid = Array.Empty<bool>();
    }

    sealed class TextureEntry
    {
        public int Version;
        public RlTexture Texture;
    }

    /// <summary>
    /// Identity comparison keeps a key findable after its object is destroyed or its contents
    /// change, which the sweep in EndFrame depends on.
    /// </summary>
    readonly Dictionary<EMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ETexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Engine.RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    int frame;

    /// <summary>
    /// Counts calls to Upload, so a mesh with several sub-meshes adds one.
    /// </summary>
    public int MeshUploads { get; private set; }
    /// <summary>
    /// Counts in-place pixel updates as well as newly created textures.
    /// </summary>
    public int TextureUploads { get; private set; }

    /// <summary>The GPU mesh for a sub-mesh; false when that sub-mesh has nothing to draw.</summary>
    public bool TryGetMesh(EMesh mesh, int submesh, out RlMesh gpu)
    {
        if (!meshes.TryGetValue(mesh, out var e) || e.Version != mesh.version)
        {
            // A stale entry is still returned by the failed version test, so its GPU meshes are
            // freed here before the new entry replaces it.
            if (e != null) Release(e);
            e = Upload(mesh);
            meshes[mesh] = e;
        }
        // An index past the last sub-mesh gives false rather than an exception, as does a sub-mesh
        // that Upload skipped.
        if (submesh < e.Parts.Length && e.Valid[submesh]) { gpu = e.Parts[submesh]; return true; }
        gpu = default;
        return false;
    }

    /// <summary>
    /// Builds one raylib mesh per sub-mesh. Normals, colours and uvs count as present only when
    /// their length equals the vertex count; otherwise normals are computed, colours are left out
    /// and uvs become zero.
    /// </summary>
    unsafe MeshEntry Upload(EMesh mesh)
    {
        MeshUploads++;
        var e = new MeshEntry { Version = mesh.version };
        int subs = mesh.subMeshCount;
        e.Parts = new RlMesh[subs];
        e.Valid = new bool[subs];
        var pos = mesh.rawVertices;
        var nrm = mesh.rawNormals;
        var col = mesh.rawColors;
        var uv = mesh.rawUV;
        if (nrm.Length != pos.Length) nrm = FaceNormals(mesh);
        for (int s = 0; s < subs; s++)
        {
            var tris = mesh.RawTriangles(s);
            // Fewer than three indices make no triangle, so the part stays default and its Valid
            // flag stays false.
            if (tris.Length < 3) continue;
            // Indices are 16-bit. Larger meshes are expanded to one vertex per triangle corner and
            // drawn without indices: 70,000 vertices with 300 indices become 300 vertices. Smaller
            // ones copy the whole vertex array into each part, so the engine's indices apply
            // unchanged.
            bool indexed = pos.Length <= ushort.MaxValue;
            int vcount = indexed ? pos.Length : tris.Length;
            var m = new RlMesh(vcount, tris.Length / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            if (col.Length == pos.Length) m.AllocColors();
            var v = m.VerticesAs<NVec3>();
            var n = m.NormalsAs<NVec3>();
            var t = m.TexCoordsAs<NVec2>();
            var c = col.Length == pos.Length ? m.ColorsAs<Raylib_cs.Color>() : default;
            for (int i = 0; i < vcount; i++)
            {
                int src = indexed ? i : tris[i];
                v[i] = Convert.ToRl(pos[src]);
                n[i] = Convert.ToRl(nrm[src]);
                // Mirrors v because FlipRows reverses the image rows: v 0.25 becomes 0.75 and
                // still samples the same texel.
                t[i] = uv.Length == pos.Length ? new NVec2(uv[src].x, 1f - uv[src].y) : default;
                if (col.Length == pos.Length) c[i] = Convert.ToRl(col[src]);
            }
            if (indexed)
            {
                m.AllocIndices();
                var idx = m.IndicesAs<ushort>();
                // Engine front faces wind clockwise; the GPU's wind counter-clockwise.
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    // Swapping the last two corners reverses the winding: 0, 1, 2 is stored as 0,
                    // 2, 1.
                    idx[i] = (ushort)tris[i]; idx[i + 1] = (ushort)tris[i + 2]; idx[i + 2] = (ushort)tris[i + 1];
                }
            }
            else
            {
                // With no indices to reorder, the winding is reversed by swapping the second and
                // third corner themselves, and all their attributes must move together.
                for (int i = 0; i + 2 < vcount; i += 3)
                {
                    (v[i + 1], v[i + 2]) = (v[i + 2], v[i + 1]);
                    (n[i + 1], n[i + 2]) = (n[i + 2], n[i + 1]);
                    (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
                    if (col.Length == pos.Length) (c[i + 1], c[i + 2]) = (c[i + 2], c[i + 1]);
                }
            }
            UploadMesh(ref m, false);
            e.Parts[s] = m;
            e.Valid[s] = true;
        }
        return e;
    }

    /// <summary>
    /// Derives smooth normals by summing, at each vertex, the face normals of the triangles that
    /// use it, across all sub-meshes.
    /// </summary>
    static Engine.Vector3[] FaceNormals(EMesh mesh)
    {
        var pos = mesh.rawVertices;
        var n = new Engine.Vector3[pos.Length];
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.RawTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // The cross product is left unnormalised; its length is twice the triangle's area,
                // so larger faces weigh more in the sum.
                var f = Engine.Vector3.Cross(pos[tris[i + 1]] - pos[tris[i]], pos[tris[i + 2]] - pos[tris[i]]);
                n[tris[i]] += f; n[tris[i + 1]] += f; n[tris[i + 2]] += f;
            }
        }
        // Vertices used by no triangle, or whose faces cancel out, have a zero sum and get the up
        // vector instead.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].sqrMagnitude > 0 ? n[i].normalized : Engine.Vector3.up;
        return n;
    }

    static void Release(MeshEntry e)
    {
        for (int i = 0; i < e.Parts.Length; i++)
            if (e.Valid[i]) UnloadMesh(e.Parts[i]);
        // Resetting the flags makes a second Release of the same entry do nothing, so no mesh is
        // unloaded twice.
        e.Valid = new bool[e.Parts.Length];
    }

    /// <summary>GPU copy of an engine texture (uploaded again after <c>Apply</c>).</summary>
    public unsafe RlTexture GetTexture(ETexture tex)
    {
        if (textures.TryGetValue(tex, out var e) && e.Version == tex.version) return e.Texture;
        TextureUploads++;
        var px = tex.rawPixels;
        // When the size is unchanged the pixels are overwritten in the existing GPU texture, so
        // its handle stays the same; a new size needs a new texture.
        if (e != null && e.Texture.Width == tex.width && e.Texture.Height == tex.height)
        {
            fixed (Engine.Color32* p = FlipRows(px, tex.width, tex.height)) UpdateTexture(e.Texture, p);
            e.Version = tex.version;
            return e.Texture;
        }
        if (e != null) UnloadTexture(e.Texture);
        var flipped = FlipRows(px, tex.width, tex.height);
        RlTexture gpu;
        fixed (Engine.Color32* p = flipped)
        {
            // The image only borrows the pinned managed array, so it must be used inside the fixed
            // block and never passed to UnloadImage.
            var img = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(img);
        }
        SetTextureFilter(gpu, tex.filterMode == Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(gpu, tex.wrapMode == Engine.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[tex] = new TextureEntry { Version = tex.version, Texture = gpu };
        return gpu;
    }

    /// <summary>Engine images keep row 0 at the bottom; GPU uploads start at the top row.</summary>
    static Engine.Color32[] FlipRows(Engine.Color32[] px, int w, int h)
    {
        var r = new Engine.Color32[px.Length];
        for (int y = 0; y < h; y++) Array.Copy(px, y * w, r, (h - 1 - y) * w, w);
        return r;
    }

    /// <summary>
    /// Returns the target for a render texture, creating it on first use and recreating it when the
    /// size differs. Recreating unloads the old one, so callers should not hold on to an earlier
    /// result.
    /// </summary>
    public RenderTexture2D GetTarget(Engine.RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t) && t.Texture.Width == rt.width && t.Texture.Height == rt.height) return t;
        if (targets.ContainsKey(rt)) UnloadRenderTexture(t);
        t = LoadRenderTexture(rt.width, rt.height);
        targets[rt] = t;
        return t;
    }

    /// <summary>
    /// Only looks up: it neither creates a target nor checks its size.
    /// </summary>
    public bool TryGetExistingTarget(Engine.RenderTexture rt, out RenderTexture2D t) => targets.TryGetValue(rt, out t);

    /// <summary>Once in a while, frees the GPU copies of destroyed meshes and textures.</summary>
    public void EndFrame()
    {
        // The sweep runs on every 120th call.
        if (++frame % 120 != 0) return;
        // Dictionary keys are never null references, so this test relies on the engine's own ==
        // treating destroyed objects as null; a pattern such as "is null" would match nothing.
        // ToList finishes the search before entries are removed.
        foreach (var m in meshes.Keys.Where(k => k == null).ToList()) { Release(meshes[m]); meshes.Remove(m); }
        foreach (var t in textures.Keys.Where(k => k == null).ToList()) { UnloadTexture(textures[t].Texture); textures.Remove(t); }
        foreach (var r in targets.Keys.Where(k => k == null).ToList()) { UnloadRenderTexture(targets[r]); targets.Remove(r); }
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) Release(e);
        foreach (var e in textures.Values) UnloadTexture(e.Texture);
        foreach (var t in targets.Values) UnloadRenderTexture(t);
        // Emptying the dictionaries keeps a repeated Dispose from unloading the same handles
        // again.
        meshes.Clear(); textures.Clear(); targets.Clear();
    }
}
