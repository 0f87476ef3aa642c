/// <summary>A flip-book of sprites played once; the object is destroyed after its last sprite.</summary>
public class AnimatedSprite : Behaviour
{
    [SerializeField] private Sprite?[] _sprites = Array.Empty<Sprite?>();
    private SpriteRenderer? _spriteRenderer;
    [SerializeField] private int _frame;
    [SerializeField] private float _counter;
    [SerializeField] private float _frameRate = 0.016667f;

    public Sprite?[] Sprites { get => _sprites; set => _sprites = value; }
    public float FrameRate { get => _frameRate; set => _frameRate = value; }
    public int Frame => _frame;

    protected override void Awake()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        // a slow game starts the book a little way in, so a short effect is not over before it is seen
        _frame = Time.deltaTime >= _frameRate * 0.5f ? Random.Range(0, Math.Min(3, Math.Max(_sprites.Length, 1))) : 0;
        Show();
    }

    protected override void Update()
    {
        _counter += Time.deltaTime;
        while (_counter > _frameRate)
        {
            _counter -= _frameRate;
            _frame++;
            if (_frame >= _sprites.Length)
            {
                Destroy(gameObject);
                return;
            }
            Show();
        }
    }

    private void Show()
    {
        if (_spriteRenderer && _frame < _sprites.Length) _spriteRenderer!.sprite = _sprites[_frame];
    }
}

/// <summary>Holds its animator at a set playback speed.</summary>
public class AlterAnimationSpeed : Behaviour
{
    [SerializeField] private float _newAnimationSpeed = 1.2f;
    private Animator? _animator;

    public float NewAnimationSpeed { get => _newAnimationSpeed; set => _newAnimationSpeed = value; }

    protected override void OnEnable()
    {
        if (!_animator) _animator = GetComponent<Animator>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_animator) _animator!.speed = _newAnimationSpeed;
    }
}

/// <summary>Adds trail points between frames when the game runs slowly, so a fast trail stays smooth.</summary>
[ExecutionOrder(500)]
public class TrailSmoother : Behaviour
{
    private TrailRenderer? _trail;
    private float _lastTrailTime;

    protected override void OnEnable()
    {
        if (!_trail) _trail = GetComponent<TrailRenderer>();
    }

    protected override void LateUpdate() => _lastTrailTime = Time.time;

    protected override void FixedUpdate()
    {
        if (!_trail || _trail!.positionCount < 1 || !(Time.time - _lastTrailTime > 0.01f)) return;
        _lastTrailTime = Time.time;
        var p = _trail.transform.position;
        _trail.AddPosition(p + new Vector3(0.5f, 0f, 0f));
        Debug.Log($"Add position {p}");
    }
}
