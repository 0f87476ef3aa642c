namespace Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view into the world: perspective or orthographic, drawn into its viewport rectangle of the screen
/// (or into a render texture) in depth order. Screen points are in pixels from the bottom-left corner;
/// their z is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    static Camera() => RenderingSystem.EnsureRegistered();
    static readonly List<Camera> enabledCameras = new();
    public const string MainCameraTag = "MainCamera";

    [SerializeField] float fov = 60f;
    [SerializeField] float near = 0.3f;
    [SerializeField] float far = 1000f;
    [SerializeField] float orthoSize = 5f;
    [SerializeField] float aspectOverride;
    [SerializeField] Rect viewport = new(0, 0, 1, 1);

    public float fieldOfView
    {
        get => fov;
        set => fov = Mathf.Clamp(value, 0.01f, 179f);
    }

    public float nearClipPlane { get => near; set => near = Mathf.Max(1e-4f, value); }
    public float farClipPlane { get => far; set => far = Mathf.Max(near + 1e-3f, value); }
    [field: SerializeField] public bool orthographic { get; set; }
    public float orthographicSize { get => orthoSize; set => orthoSize = Mathf.Max(1e-4f, value); }
    [field: SerializeField] public float depth { get; set; }
    [field: SerializeField] public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    [field: SerializeField] public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Layers drawn, one bit per layer.</summary>
    [field: SerializeField] public int cullingMask { get; set; } = -1;
    [field: SerializeField] public RenderTexture? targetTexture { get; set; }

    /// <summary>Viewport in 0..1 of the target, from the bottom-left corner.</summary>
    public Rect rect
    {
        get => viewport;
        set
        {
            float x0 = Mathf.Clamp01(value.x), y0 = Mathf.Clamp01(value.y);
            float x1 = Mathf.Clamp01(value.x + value.width), y1 = Mathf.Clamp01(value.y + value.height);
            viewport = new Rect(x0, y0, Mathf.Max(0, x1 - x0), Mathf.Max(0, y1 - y0));
        }
    }

    int targetWidth => targetTexture != null ? targetTexture.width : Screen.width;
    int targetHeight => targetTexture != null ? targetTexture.height : Screen.height;

    /// <summary>Viewport in pixels of the target.</summary>
    public Rect pixelRect
    {
        get => new(viewport.x * targetWidth, viewport.y * targetHeight, viewport.width * targetWidth, viewport.height * targetHeight);
        set => rect = new Rect(value.x / targetWidth, value.y / targetHeight, value.width / targetWidth, value.height / targetHeight);
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(viewport.width * targetWidth));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(viewport.height * targetHeight));

    /// <summary>Width over height of the viewport, unless set.</summary>
    public float aspect
    {
        get => aspectOverride > 0 ? aspectOverride : (float)pixelWidth / pixelHeight;
        set => aspectOverride = value > 0 ? value : 0f;
    }

    public void ResetAspect() => aspectOverride = 0f;

    /// <summary>World to the camera's view space (looking down -z, as drawing back-ends expect).</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.Scale(new Vector3(1, 1, -1)) * Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one).inverse;

    public Matrix4x4 cameraToWorldMatrix => worldToCameraMatrix.inverse;

    /// <summary>Projection to clip space (-1..1 on every axis).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            if (!orthographic) return Matrix4x4.Perspective(fov, aspect, near, far);
            float hy = orthoSize, hx = orthoSize * aspect;
            return Matrix4x4.Ortho(-hx, hx, -hy, hy, near, far);
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in enabledCameras)
                if (c.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras in drawing order (by depth, then by when they were enabled).</summary>
    public static Camera[] allCameras => enabledCameras.OrderBy(c => c.depth).ToArray();
    public static int allCamerasCount => enabledCameras.Count;

    internal static List<Camera> enabledList => enabledCameras;
    internal static void ResetRegistry() => enabledCameras.Clear();

    protected override void OnEnable() => enabledCameras.Add(this);
    protected override void OnDisable() => enabledCameras.Remove(this);

    // ---- projections, in the camera's own frame: x right, y up, z forward ----

    /// <summary>Half extents of the view at distance 1 (perspective) or of the view box (orthographic).</summary>
    (float hx, float hy) HalfExtents()
    {
        if (orthographic) return (orthoSize * aspect, orthoSize);
        float hy = Mathf.Tan(fov * 0.5f * Mathf.Deg2Rad);
        return (hy * aspect, hy);
    }

    Vector3 ToCamera(Vector3 world) => Quaternion.Inverse(transform.rotation) * (world - transform.position);
    Vector3 FromCamera(Vector3 local) => transform.position + transform.rotation * local;

    /// <summary>Viewport point (0..1 across the viewport, z = distance along forward) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var p = ToCamera(position);
        var (hx, hy) = HalfExtents();
        float sx, sy;
        if (orthographic) { sx = p.x / hx; sy = p.y / hy; }
        else
        {
            // Points behind the camera mirror through it, as a projection does.
            float z = Mathf.Abs(p.z) < 1e-7f ? 1e-7f : p.z;
            sx = p.x / (z * hx); sy = p.y / (z * hy);
        }
        return new Vector3(sx * 0.5f + 0.5f, sy * 0.5f + 0.5f, p.z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var (hx, hy) = HalfExtents();
        float nx = position.x * 2f - 1f, ny = position.y * 2f - 1f;
        var local = orthographic
            ? new Vector3(nx * hx, ny * hy, position.z)
            : new Vector3(nx * hx * position.z, ny * hy * position.z, position.z);
        return FromCamera(local);
    }

    public Vector3 ViewportToScreenPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3(r.x + p.x * r.width, r.y + p.y * r.height, p.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3((p.x - r.x) / Mathf.Max(r.width, 1e-6f), (p.y - r.y) / Mathf.Max(r.height, 1e-6f), p.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));
    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>Ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var nearPoint = ViewportToWorldPoint(new Vector3(position.x, position.y, near));
        if (orthographic) return new Ray(nearPoint, transform.forward);
        var farPoint = ViewportToWorldPoint(new Vector3(position.x, position.y, near + 1f));
        return new Ray(nearPoint, farPoint - nearPoint);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>True when the sphere is at least partly inside the view volume.</summary>
    public bool IsVisible(Vector3 center, float radius)
    {
        var p = ToCamera(center);
        if (p.z + radius < near || p.z - radius > far) return false;
        var (hx, hy) = HalfExtents();
        if (orthographic) return Mathf.Abs(p.x) - radius <= hx && Mathf.Abs(p.y) - radius <= hy;
        // Distance to the side planes of the frustum.
        float nx = 1f / Mathf.Sqrt(1f + hx * hx), ny = 1f / Mathf.Sqrt(1f + hy * hy);
        if ((Mathf.Abs(p.x) - hx * p.z) * nx > radius) return false;
        if ((Mathf.Abs(p.y) - hy * p.z) * ny > radius) return false;
        return true;
    }

    public bool IsVisible(Bounds b) => IsVisible(b.center, b.extents.magnitude);

    /// <summary>True when the camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => (cullingMask & (1 << (layer & 31))) != 0;

    /// <summary>Draws this camera into its target now when a drawing back-end is present (so pixels can be read
    /// back straight after); without one the request waits for the next drawing phase.</summary>
    public void Render()
    {
        var now = RenderRequests.immediate;
        if (now != null && targetTexture != null) now(this);
        else RenderRequests.Enqueue(this);
    }
}

/// <summary>Cameras that game code asked to draw outside the normal pass, taken by the back-end.</summary>
public static class RenderRequests
{
    static readonly Queue<Camera> queue = new();

    /// <summary>Set by the back-end: draws a camera into its render texture at once.</summary>
    public static Action<Camera>? immediate { get; set; }
    public static void Enqueue(Camera c) => queue.Enqueue(c);
    public static bool TryDequeue(out Camera camera)
    {
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (c != null) { camera = c; return true; }
        }
        camera = null!;
        return false;
    }
    internal static void Clear() => queue.Clear();
}
