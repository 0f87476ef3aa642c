/// <summary>
/// The front end's screen transition: an overlay, the music fading, a growing mask that covers the screen, the
/// loading text in the last frame, then the next scene.
/// </summary>
public class GameModeScreenTransition : Behaviour
{
    public bool _transitioning;
    public GameObject? _thumbScreen;
    public GameObject? _loadingText;
    /// <summary>
    /// Seconds from the start of the transition to the scene load; it runs down only while
    /// transitioning, and Draw reads it too.
    /// </summary>
    public float _transitionDelay = 2f;
    public Transform? _maskSphereTransform;
    public AudioSource? _music;
    public SceneReference? nextScene;
    public int _frameCount;
    public float _growSpeed;
    /// <summary>Colour of the covering mask as drawn.</summary>
    public Color _maskColour = new(0.06f, 0.06f, 0.08f, 1f);

    private Action<IScreenDrawer>? _draw;
    private bool _sphereShown;

    protected override void Awake()
    {
        // Without an assigned mask an empty object is made: Draw needs only its scale and active
        // state.
        if (_maskSphereTransform == null)
        {
            var sphere = new GameObject("Mask Sphere");
            sphere.transform.SetParent(transform, false);
            _maskSphereTransform = sphere.transform;
        }
        if (_thumbScreen != null) _thumbScreen.SetActive(false);
        _maskSphereTransform.gameObject.SetActive(false);
        if (_loadingText != null) _loadingText.SetActive(false);
    }

    protected override void OnEnable()
    {
        // One delegate is kept, so that OnDisable removes the very one that was added.
        _draw ??= Draw;
        ScreenOverlay.Add(_draw, 800);
    }

    protected override void OnDisable()
    {
        if (_draw != null) ScreenOverlay.Remove(_draw);
    }

    public virtual void StartTransition()
    {
        _transitioning = true;
        if (_thumbScreen != null) _thumbScreen.SetActive(true);
    }

    /// <summary>The scene the transition ends in.</summary>
    protected virtual SceneReference? SceneToLoad => nextScene;

    public bool IsTransitioning => _transitioning;

    protected override void Update()
    {
        if (!_transitioning) return;
        // Checked before the countdown, so the load comes one frame after the delay runs out; the
        // loading text switched on below gets that frame to be drawn.
        if (_transitionDelay <= 0f)
        {
            SceneFlow.Load(SceneToLoad);
            _transitioning = false;
            return;
        }
        _transitionDelay -= Time.deltaTime;
        if (_transitionDelay <= 0f && _loadingText != null) _loadingText.SetActive(true);
        // Falls by 0.14 a second, about 0.28 over the default delay.
        if (_music != null) _music.volume = Mathf.MoveTowards(_music.volume, 0f, 0.14f * Time.deltaTime);
        _frameCount++;
        // The mask waits for the second frame and then speeds up: its rate is about 1 + 8t, so the
        // roughly 7.07 units to the target take some 1.2 s, well within the default 2 s.
        if (_frameCount >= 2 && _maskSphereTransform != null)
        {
            if (!_sphereShown)
            {
                _sphereShown = true;
                _maskSphereTransform.gameObject.SetActive(true);
                _maskSphereTransform.localScale = Vector3.one * 0.002f;
            }
            _growSpeed += 8f * Time.deltaTime;
            var target = new Vector3(5f, 5f, 0.1f);
            var s = Vector3.MoveTowards(_maskSphereTransform.localScale, target, (_growSpeed + 1f) * Time.deltaTime);
            s = Vector3.Lerp(s, target, Mathf.Clamp01(0.05f * Time.deltaTime));
            _maskSphereTransform.localScale = s;
        }
        AfterTransitionFrame();
    }

    /// <summary>Extra work of each transition frame (the archetype screen's jumping workers).</summary>
    protected virtual void AfterTransitionFrame() { }

    // The mask: a disc from the screen's centre whose radius reaches the corners as its scale reaches 5.
    private void Draw(IScreenDrawer d)
    {
        // Once the load is requested _transitioning is false but the delay is spent, so the mask
        // goes on covering the screen.
        if (!_transitioning && _transitionDelay > 0f) return;
        if (_maskSphereTransform == null || !_maskSphereTransform.gameObject.activeSelf) return;
        float w = d.width, h = d.height;
        // Scale 5 gives half the screen's diagonal: at 1920 x 1080 that is about 1101 pixels, and
        // scale 2.5 gives about 551.
        float r = _maskSphereTransform.localScale.x / 5f * Mathf.Sqrt(w * w + h * h) * 0.5f;
        var c = new Vector2(w * 0.5f, h * 0.5f);
        const int strips = 48;
        float bottom = Mathf.Max(0f, c.y - r), top = Mathf.Min(h, c.y + r);
        float step = (top - bottom) / strips;
        // The disc is built from flat strips, each as wide as the circle at the strip's middle. A
        // zero radius gives no step and draws nothing.
        for (int i = 0; i < strips && step > 0f; i++)
        {
            float y0 = bottom + i * step;
            float dy = y0 + step * 0.5f - c.y;
            float half = Mathf.Sqrt(Mathf.Max(0f, r * r - dy * dy));
            // The extra 0.5 of height overlaps the next strip, so no seams show between them.
            d.FillRect(new Rect(c.x - half, y0, 2f * half, step + 0.5f), _maskColour);
        }
        if (_loadingText != null && _loadingText.activeInHierarchy)
            d.DrawText("LOADING...", new Vector2(w - 260f, 70f), 36f, Color.white);
    }
}
