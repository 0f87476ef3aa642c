/// <summary>The animated way from the editor into the building: a thumb screen, a growing mask and the music fading out.</summary>
public class CustomGameSceneTransition : Behaviour
{
    [SerializeField] private GameObject? _thumbScreen;
    [SerializeField] private GameObject? _loadingText;
    /// <summary>
    /// Seconds left until the gameplay scene loads, counted down during the transition, so it does
    /// not keep its starting value.
    /// </summary>
    [SerializeField] private float _transitionDelay = 2f;
    [SerializeField] private Transform? _maskSphereTransform;
    [SerializeField] private AudioSource? _music;
    [SerializeField] private SceneReference _gameplayScene = new(SceneNames.BuildingSceneCustomGame);

    private int _frameCount;
    /// <summary>
    /// Grows with time so that the mask speeds up as it opens.
    /// </summary>
    private float _growSpeed;
    private bool _isTransitioning;

    public GameObject? ThumbScreen { get => _thumbScreen; set => _thumbScreen = value; }
    public GameObject? LoadingText { get => _loadingText; set => _loadingText = value; }
    public float TransitionDelay { get => _transitionDelay; set => _transitionDelay = value; }
    public Transform? MaskSphereTransform { get => _maskSphereTransform; set => _maskSphereTransform = value; }
    public AudioSource? Music { get => _music; set => _music = value; }
    public SceneReference GameplayScene { get => _gameplayScene; set => _gameplayScene = value; }
    public bool IsTransitioning => _isTransitioning;

    protected override void Awake()
    {
        if (_thumbScreen != null) _thumbScreen.SetActive(false);
        if (_maskSphereTransform != null) _maskSphereTransform.gameObject.SetActive(false);
        if (_loadingText != null) _loadingText.SetActive(false);
    }

    /// <summary>
    /// Only raises the flag and shows the thumb screen; Update does the rest over the following
    /// frames.
    /// </summary>
    public void StartTransition()
    {
        _isTransitioning = true;
        if (_thumbScreen != null) _thumbScreen.SetActive(true);
    }

    protected override void Update()
    {
        // Once the delay has run out this also stops a second load while the scene changes.
        if (!_isTransitioning || _transitionDelay <= 0f) return;
        // Scaled time: with a time scale of 0 the transition would stand still, so the pause must
        // be lifted first.
        float dt = Time.deltaTime;
        _transitionDelay -= dt;
        if (_transitionDelay <= 0f)
        {
            _gameplayScene.Load();
            return;
        }
        // The volume drops by 0.14 a second, so over the default 2 seconds full volume sinks to
        // about 0.72, not to silence.
        if (_music != null) _music.volume = Mathf.MoveTowards(_music.volume, 0f, dt * 0.14f);
        _frameCount++;
        // The mask waits for the second frame of the transition, leaving the thumb screen one
        // frame alone.
        if (_frameCount < 2 || _maskSphereTransform == null) return;
        if (!_maskSphereTransform.gameObject.activeSelf)
        {
            _maskSphereTransform.gameObject.SetActive(true);
            // Growth starts from a tiny scale, set once when the mask is first shown.
            _maskSphereTransform.localScale = Vector3.one * 0.002f;
        }
        // The speed is 1 plus 8 for each second passed, so the mask needs roughly 1.2 seconds to
        // reach its full width of 5, within the default delay.
        _growSpeed += dt * 8f;
        var target = new Vector3(5f, 5f, 0.1f);
        var scale = Vector3.MoveTowards(_maskSphereTransform.localScale, target, dt * (_growSpeed + 1f));
        _maskSphereTransform.localScale = Vector3.Lerp(scale, target, Mathf.Min(1f, dt * 0.05f));
    }
}
