/// <summary>
/// The part of the play plane (z = 0) that the main camera shows, as a rectangle in world units, refreshed after
/// all other per-frame work (so a reader during a frame sees the previous frame's view), and the on-screen test
/// that freezes, hides, kills or brings back what leaves the view.
/// </summary>
[ExecutionOrder(1000)]
public class CameraManager : SingletonBehaviour<CameraManager>
{
    [SerializeField] private Camera? _effectsCamera;
    [SerializeField] private Camera? _mainCamera;
    [SerializeField] private float _minX = -100f;
    [SerializeField] private float _maxX = 100f;
    [SerializeField] private float _minY = -100f;
    [SerializeField] private float _maxY = 200f;

    public Camera? EffectsCamera
    {
        get => _effectsCamera ? _effectsCamera : null;
        set => _effectsCamera = value;
    }

    /// <summary>The camera whose view is measured: the one set on the manager, else the scene's main camera.</summary>
    public Camera? MainCamera
    {
        get => _mainCamera ? _mainCamera : Camera.main;
        set => _mainCamera = value;
    }

    public float MinX => _minX;
    public float MaxX => _maxX;
    public float MinY => _minY;
    public float MaxY => _maxY;
    public float HalfHeight => (_maxY - _minY) / 2f;
    // the rectangle under the names the first callers use
    public float minX => _minX;
    public float maxX => _maxX;
    public float minY => _minY;
    public float maxY => _maxY;
    public Vector3 Center => new((_minX + _maxX) * 0.5f, (_minY + _maxY) * 0.5f, 0f);

    protected override void LateUpdate() => RefreshViewRectangle();

    /// <summary>
    /// Turns the screen's bottom-left and top-right corners into world points where the camera's view meets the
    /// play plane: the first gives the minimum x and y, the second the maximum.
    /// </summary>
    public void RefreshViewRectangle()
    {
        var cam = MainCamera;
        if (cam == null) return;
        float depth = -cam.transform.position.z;
        if (cam.orthographic) depth = Mathf.Max(depth, cam.nearClipPlane);
        var a = cam.ScreenToWorldPoint(new Vector3(0f, 0f, depth));
        var b = cam.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, depth));
        SetViewRectangle(a.x, b.x, a.y, b.y);
    }

    public void SetViewRectangle(float minX, float maxX, float minY, float maxY)
    {
        _minX = minX;
        _maxX = maxX;
        _minY = minY;
        _maxY = maxY;
    }

    /// <summary>The view rectangle, widened by the buffers on each side (narrowed by negative ones), holds the point strictly (z ignored).</summary>
    public bool IsOnScreen(Vector3 worldPosition, float xBuffer, float yBuffer) =>
        _minX < worldPosition.x + xBuffer && _maxX > worldPosition.x - xBuffer
        && _minY < worldPosition.y + yBuffer && worldPosition.y - yBuffer < _maxY;
}
