/// <summary>
/// The iris wipe that ends a scene: a black overlay whose round hole closes on a character, then the loading text
/// for one frame, then the next scene. While it runs the music fades (<see cref="IsFading"/>).
/// </summary>
public class SceneFadeOutWipe : SingletonBehaviour<SceneFadeOutWipe>
{
    /// <summary>The hole: its x scale is the hole's radius as a share of the screen's larger side.</summary>
    public Transform? _holeTransform;
    /// <summary>The wipe's own drawing, shown when the wipe starts.</summary>
    public GameObject? _camera;
    public GameObject? _loadingText;
    public EffectSoundBank? _fadeOutSound;
    public SceneReference? _nextScene;
    public bool _isFading;
    public float _fadeSpeed = 8f;
    public Transform? _holeFollowTransform;
    public bool _mustLoadScene;
    /// <summary>Where the hole sits on the screen, in pixels from the bottom-left.</summary>
    public Vector2 _holeScreenPoint;

    public bool IsFading => _isFading;
    public float HoleScale => _holeTransform != null ? _holeTransform.localScale.x : 0f;

    private Action<IScreenDrawer>? _draw;

    protected override void Awake()
    {
        base.Awake();
        if (_holeTransform == null)
        {
            var hole = new GameObject("Wipe Hole");
            hole.transform.SetParent(transform, false);
            _holeTransform = hole.transform;
        }
        _holeScreenPoint = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        _fadeOutSound ??= Resources.Load<EffectSoundBank>(GameSounds.SceneWipe);
    }

    protected override void OnEnable()
    {
        _draw ??= Draw;
        ScreenOverlay.Add(_draw, 900);
    }

    protected override void OnDisable()
    {
        if (_draw != null) ScreenOverlay.Remove(_draw);
    }

    /// <summary>Starts closing the hole on the transform (or the screen's centre without one).</summary>
    public void FadeOut(Transform? followTransform)
    {
        _isFading = true;
        if (_camera != null) _camera.SetActive(true);
        _holeFollowTransform = followTransform;
        _fadeOutSound.Play(followTransform != null ? followTransform.position : transform.position);
        Debug.Log("Scene wipe to " + (_nextScene != null ? _nextScene.SceneName : "(no scene)"));
    }

    public void SetNextScene(SceneReference? nextScene) => _nextScene = nextScene;

    protected override void LateUpdate()
    {
        if (Application.isEditor && !_isFading && Input.GetKeyDown(KeyCode.Equals) && UnitManager.HasInstance)
        {
            var hero = UnitManager.Instance.GetHero();
            if (hero != null) FadeOut(hero.Movement._head != null ? hero.Movement._head.transform : hero.transform);
        }
        if (_mustLoadScene)
        {
            _mustLoadScene = false;
            SceneFlow.Load(_nextScene);
            return;
        }
        if (!_isFading || _holeTransform == null) return;
        var s = _holeTransform.localScale;
        s.z = 0.03f;
        float f = Mathf.Clamp01(Time.unscaledDeltaTime * _fadeSpeed);
        s.x -= s.x * f;
        s.y -= s.y * f;
        _holeTransform.localScale = s;
        if (_holeFollowTransform != null && Camera.main is { } main)
        {
            var p = main.WorldToScreenPoint(_holeFollowTransform.position);
            _holeScreenPoint = new Vector2(p.x, p.y);
        }
        if (s.x < 0.005f)
        {
            _holeTransform.gameObject.SetActive(false);
            if (_loadingText != null) _loadingText.SetActive(true);
            _mustLoadScene = true;
        }
    }

    // Black around a round hole, in horizontal strips.
    private void Draw(IScreenDrawer d)
    {
        if (!_isFading) return;
        float w = d.width, h = d.height;
        var black = new Color(0f, 0f, 0f, 1f);
        bool open = _holeTransform != null && _holeTransform.gameObject.activeSelf;
        float r = open ? _holeTransform!.localScale.x * Mathf.Max(w, h) : 0f;
        if (r <= 0.5f)
        {
            d.FillRect(new Rect(0, 0, w, h), black);
            if (_loadingText != null && _loadingText.activeInHierarchy)
                d.DrawText("LOADING...", new Vector2(w - 260f, 70f), 36f, Color.white);
            return;
        }
        var c = _holeScreenPoint;
        float bottom = Mathf.Max(0f, c.y - r), top = Mathf.Min(h, c.y + r);
        if (bottom > 0f) d.FillRect(new Rect(0, 0, w, bottom), black);
        if (top < h) d.FillRect(new Rect(0, top, w, h - top), black);
        const int strips = 40;
        float step = (top - bottom) / strips;
        for (int i = 0; i < strips && step > 0f; i++)
        {
            float y0 = bottom + i * step;
            float dy = y0 + step * 0.5f - c.y;
            float half = Mathf.Sqrt(Mathf.Max(0f, r * r - dy * dy));
            float left = c.x - half, right = c.x + half;
            if (left > 0f) d.FillRect(new Rect(0, y0, left, step + 0.5f), black);
            if (right < w) d.FillRect(new Rect(right, y0, w - right, step + 0.5f), black);
        }
    }
}
