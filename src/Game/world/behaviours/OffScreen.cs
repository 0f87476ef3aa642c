/// <summary>
/// Puts the rigid bodies of an object far from the view to sleep (kinematic) and wakes them near it, checked on
/// the real-time clock about five times a second, less often far outside or well inside the view.
/// </summary>
public class SetKinematicOffScreen : Behaviour
{
    private Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    public float delay = 0.33f;
    [SerializeField] private bool _freezeWhenPaused;
    public float counter;

    public bool FreezeWhenPaused { get => _freezeWhenPaused; set => _freezeWhenPaused = value; }

    protected override void Awake()
    {
        _rigidbodies = GetComponentsInChildren<Rigidbody>(true);
        if (delay > 0f) SetKinematic(true);
    }

    public void SetKinematic(bool isKinematic)
    {
        foreach (var body in _rigidbodies)
            if (body) body.isKinematic = isKinematic;
    }

    protected override void Update()
    {
        if (delay > 0f)
        {
            delay -= Mathf.Clamp(Time.deltaTime, 0f, 0.033f);
            return;
        }
        counter += Time.unscaledDeltaTime;
        if (counter <= 0.2f) return;
        counter -= 0.2f;
        Check();
    }

    private void Check()
    {
        if (!CameraManager.HasInstance) return;
        var cameras = CameraManager.Instance;
        var p = transform.position;
        bool offScreen = !cameras.IsOnScreen(p, 2f, 2f);
        bool paused = _freezeWhenPaused && TimeManager.HasInstance && TimeManager.Instance.TargetScale <= 0.1f;
        if (offScreen || paused)
        {
            SetKinematic(true);
            if (!cameras.IsOnScreen(p, 2f, 5f)) counter -= 0.5f;
            return;
        }
        SetKinematic(false);
        if (cameras.IsOnScreen(p, 2f, -3f)) counter -= 0.4f;
    }
}

/// <summary>
/// Switches off the renderers of an object far from the view and back on near it, checked on the real-time clock;
/// renderers that something else switched off stay off.
/// </summary>
public class DisableRenderersOffScreen : Behaviour
{
    public float delay = 0.4f;
    [SerializeField] private float _extraSize;
    [SerializeField] private Transform? _centerTransform;
    public float counter;
    private Renderer[] _renderers = Array.Empty<Renderer>();
    private readonly List<Renderer> _frozenRenderers = new();
    private bool _renderersAreVisible = true;

    public bool RenderersAreVisible => _renderersAreVisible;
    public float ExtraSize { get => _extraSize; set => _extraSize = value; }

    protected override void Awake()
    {
        if (!_centerTransform)
        {
            var body = GetComponentInChildren<Rigidbody>(true);
            _centerTransform = body ? body!.transform : transform;
        }
        _renderers = GetComponentsInChildren<Renderer>(true);
    }

    protected override void Update()
    {
        if (delay > 0f)
        {
            delay -= Mathf.Clamp(Time.deltaTime, 0f, 0.033f);
            return;
        }
        counter += Time.unscaledDeltaTime;
        if (counter <= 0.15f) return;
        counter -= 0.15f;
        if (!CameraManager.HasInstance) return;
        var cameras = CameraManager.Instance;
        var p = _centerTransform ? _centerTransform!.position : transform.position;
        if (cameras.IsOnScreen(p, 2f, _extraSize + 3.5f))
        {
            SetVisible(true);
            if (cameras.IsOnScreen(p, 2f, -3f)) counter -= 0.3f;
            return;
        }
        SetVisible(false);
        if (!cameras.IsOnScreen(p, 2f, _extraSize + 6f)) counter -= 0.3f;
    }

    public void SetVisible(bool isVisible)
    {
        if (isVisible)
        {
            if (_renderersAreVisible) return;
            _renderersAreVisible = true;
            foreach (var r in _frozenRenderers)
                if (r) r.enabled = true;
            _frozenRenderers.Clear();
            return;
        }
        if (!_renderersAreVisible) return;
        _renderersAreVisible = false;
        foreach (var r in _renderers)
        {
            if (!r || !r.enabled) continue;
            r.enabled = false;
            _frozenRenderers.Add(r);
        }
    }
}

/// <summary>Switches its object's renderer off when first enabled.</summary>
public class HideRenderer : Behaviour
{
    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        var r = GetComponent<Renderer>();
        if (r) r!.enabled = false;
    }
}

/// <summary>A poster that picks a random print for its storey when first enabled.</summary>
public class Poster : Behaviour
{
    [SerializeField] private Material?[] _upperPosters = Array.Empty<Material?>();
    [SerializeField] private Material?[] _lowerPosters = Array.Empty<Material?>();
    [SerializeField] private bool _isUpperLevel;
    private bool _started;

    public Material?[] UpperPosters { get => _upperPosters; set => _upperPosters = value; }
    public Material?[] LowerPosters { get => _lowerPosters; set => _lowerPosters = value; }
    public bool IsUpperLevel { get => _isUpperLevel; set => _isUpperLevel = value; }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        var renderer = GetComponent<MeshRenderer>();
        var set = _isUpperLevel ? _upperPosters : _lowerPosters;
        if (renderer && set.Length > 0) renderer!.sharedMaterial = set[Random.Range(0, set.Length)];
    }
}
