namespace Engine;

/// <summary>
/// Draws without components, for this frame only: meshes with a material (optionally for one camera) and
/// debug lines that last a while. The back-end takes them in the drawing phase.
/// </summary>
public static class Graphics
{
    static Graphics() => RenderingSystem.EnsureRegistered();

    public readonly record struct MeshDraw(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera, int submesh);
    public readonly record struct LineDraw(Vector3 from, Vector3 to, Color color, float until, bool depthTest);

    static readonly List<MeshDraw> meshes = new();
    static readonly List<LineDraw> lines = new();

    /// <summary>Draws the mesh this frame; with a camera, only that camera draws it.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null, int submeshIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        meshes.Add(new MeshDraw(mesh, matrix, material, layer, camera, submeshIndex));
    }

    public static void DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Material material, int layer, Camera? camera = null, int submeshIndex = 0) =>
        DrawMesh(mesh, Matrix4x4.TRS(position, rotation, Vector3.one), material, layer, camera, submeshIndex);

    /// <summary>A line in the world for <paramref name="duration"/> seconds (0: this frame only).</summary>
    public static void DrawLine(Vector3 from, Vector3 to, Color color, float duration = 0f, bool depthTest = true) =>
        lines.Add(new LineDraw(from, to, color, Time.unscaledTime + Mathf.Max(0f, duration), depthTest));

    /// <summary>Back-end side: this frame's mesh draws.</summary>
    public static IReadOnlyList<MeshDraw> pendingMeshes => meshes;
    public static IReadOnlyList<LineDraw> pendingLines => lines;

    /// <summary>At the start of each frame: forgets the last frame's meshes and the expired lines.</summary>
    internal static void FrameStart()
    {
        meshes.Clear();
        // by hand: a predicate holding the time would be a new closure every frame
        float now = Time.unscaledTime;
        int kept = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].until > now) lines[kept++] = lines[i];
        if (kept < lines.Count) lines.RemoveRange(kept, lines.Count - kept);
    }

    internal static void ResetState()
    {
        meshes.Clear();
        lines.Clear();
    }
}

/// <summary>Screen effects of one profile. The desktop renderer keeps the settings; only the data is modelled.</summary>
[Serializable]
public sealed class MotionBlurSettings
{
    public bool enabled;
    public float shutterAngle = 270f;
    public int sampleCount = 10;
}

[Serializable]
public sealed class AmbientOcclusionSettings
{
    public bool enabled;
    public float intensity = 1f;
    public float bias = 0.05f;
    public float offset;
    public float exponent = 1f;
    public float bleeding;
    public float radius = 0.3f;
}

/// <summary>A set of screen effects shared by volumes.</summary>
public sealed class PostProcessProfile : DataAsset
{
    public MotionBlurSettings motionBlur = new();
    public AmbientOcclusionSettings ambientOcclusion = new();
}

/// <summary>Applies a profile everywhere (global) or near its object, blended by weight and priority.</summary>
public sealed class PostProcessVolume : Behaviour
{
    static readonly List<PostProcessVolume> enabledVolumes = new();
    static PostProcessVolume() => RenderingSystem.EnsureRegistered();

    public bool isGlobal = true;
    public float weight = 1f;
    public float priority;
    public float blendDistance;
    public PostProcessProfile? profile;

    public static IReadOnlyList<PostProcessVolume> active => enabledVolumes;
    internal static void ResetRegistry() => enabledVolumes.Clear();
    protected override void OnEnable() => enabledVolumes.Add(this);
    protected override void OnDisable() => enabledVolumes.Remove(this);

    /// <summary>Whether any enabled volume with weight asks for motion blur.</summary>
    public static bool motionBlurWanted => enabledVolumes.Any(v => v.weight > 0 && v.profile != null && v.profile.motionBlur.enabled);
}
