/// <summary>A developer key (F12) that switches the effects camera's interface layers, for recording clips.</summary>
public class GIFControls : Behaviour
{
    [SerializeField] private int _cullingMaskDefault;
    [SerializeField] private int _cullingMaskNoUI;
    private bool _hideUI;

    public bool HideUI => _hideUI;
    public int NoUIMask { get => _cullingMaskNoUI; set => _cullingMaskNoUI = value; }

    protected override void Start()
    {
        var cam = EffectsCamera();
        // Remembered so that a second F12 can restore the camera's own layers.
        if (cam != null) _cullingMaskDefault = cam.cullingMask;
        // Takes layers 0 and 2 out of the mask: binary 0111 becomes 0010.
        _cullingMaskNoUI &= ~((1 << 0) | (1 << 2));
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.F12)) return;
        // The state flips even when no effects camera exists; the mask is then left alone.
        _hideUI = !_hideUI;
        var cam = EffectsCamera();
        if (cam != null) cam.cullingMask = _hideUI ? _cullingMaskNoUI : _cullingMaskDefault;
    }

    private static Camera? EffectsCamera() => CameraManager.HasInstance ? CameraManager.Instance.EffectsCamera : null;
}
