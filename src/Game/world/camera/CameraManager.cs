/// <summary>
/// The visible world rectangle of the main camera in the play plane (z = 0), refreshed after each frame's work,
/// and the on-screen test of the characters and the world.
/// </summary>
public class CameraManager : SingletonBehaviour<CameraManager>
{
    public float minX, maxX, minY, maxY;

    /// <summary>Depth of the play plane the rectangle is measured in.</summary>
    public float planeZ;

    protected override void Awake()
    {
        base.Awake();
        RefreshViewRectangle();
    }

    protected override void LateUpdate() => RefreshViewRectangle();

    /// <summary>Measures the main camera's view where it meets the play plane.</summary>
    public void RefreshViewRectangle()
    {
        var cam = Camera.main;
        if (cam == null) return;
        float depth = planeZ - cam.transform.position.z;
        if (cam.orthographic) depth = Mathf.Max(depth, cam.nearClipPlane);
        var a = cam.ViewportToWorldPoint(new Vector3(0f, 0f, depth));
        var b = cam.ViewportToWorldPoint(new Vector3(1f, 1f, depth));
        SetViewRectangle(Mathf.Min(a.x, b.x), Mathf.Max(a.x, b.x), Mathf.Min(a.y, b.y), Mathf.Max(a.y, b.y));
    }

    public void SetViewRectangle(float minX, float maxX, float minY, float maxY)
    {
        this.minX = minX;
        this.maxX = maxX;
        this.minY = minY;
        this.maxY = maxY;
    }

    /// <summary>The view rectangle, widened by the buffers on each side, contains the point (z ignored).</summary>
    public bool IsOnScreen(Vector3 worldPosition, float xBuffer, float yBuffer) =>
        minX < worldPosition.x + xBuffer && maxX > worldPosition.x - xBuffer
        && minY < worldPosition.y + yBuffer && worldPosition.y - yBuffer < maxY;
}
