/// <summary>
/// Grows or shrinks a character for a time (a move's animation event makes it swell up): scales the limbs under
/// the root, raises the hover height and the joint strength with the growth, and turns the number of growths into
/// extra damage. The size changes at 1.5 initial sizes per second and heads back 0.3 s before the time ends.
/// </summary>
public class ResizePhysicsCharacter : Behaviour
{
    public const float ReturnLead = 0.3f;
    public const float GrowthRate = 1.5f;

    public bool _extraDamageFromSize = true;
    private bool _isResized;
    private bool _isOversized;
    private bool _isDownsized;
    public float resizeTime;
    private float _initialSize = 1f;
    private float _currentSize = 1f;
    private float _targetSize = 1f;
    private int _resizeCount;
    private CharacterMovement? _character;
    private CharacterPhysics? _characterPhysics;
    private readonly List<ConfigurableJoint> _joints = new();
    private readonly List<Vector3> _scales = new();
    private readonly List<Vector3> _connectedAnchors = new();
    private readonly List<Transform> childTransforms = new();

    public bool IsResized => _isResized;
    public float InitialSize => _initialSize;
    public float CurrentSize => _currentSize;
    public float TargetSize => _targetSize;
    public int ResizeCount => _resizeCount;
    public int CollectedJointCount => _joints.Count;

    protected override void Awake()
    {
        _initialSize = _currentSize = _targetSize = transform.localScale.x;
        _character = GetComponent<CharacterMovement>();
        _characterPhysics = GetComponent<CharacterPhysics>();
    }

    /// <summary>Starts a resize by <paramref name="amount"/> (added to the current size) for <paramref name="time"/> seconds.</summary>
    public void Resize(float amount, float time)
    {
        resizeTime = time;
        _isResized = true;
        if (amount > 0f)
        {
            _isOversized = true;
            _isDownsized = false;
            _resizeCount++;
        }
        else if (amount < 0f)
        {
            _isOversized = false;
            _isDownsized = true;
            _resizeCount--;
        }
        _targetSize = _currentSize + amount;

        if (_joints.Count == 0) CollectLimbs(transform);
        Debug.Log(" joints  " + _joints.Count);
    }

    /// <summary>
    /// The limbs to scale: every jointed body under the character that has no jointed body above it, in hierarchy
    /// order. On a flat ragdoll these are the jointed children of the root; on a nested one (limbs under the
    /// spine) scaling the outermost ones scales the limbs below them once, as they hang from them.
    /// </summary>
    private void CollectLimbs(Transform parent)
    {
        foreach (Transform child in parent)
        {
            if (child.TryGetComponent<ConfigurableJoint>(out var joint))
            {
                _joints.Add(joint);
                _scales.Add(child.localScale);
                _connectedAnchors.Add(joint.connectedAnchor);
                childTransforms.Add(child);
                continue;
            }
            CollectLimbs(child);
        }
    }

    protected override void FixedUpdate()
    {
        if (!_isResized) return;
        float step = Time.fixedDeltaTime;
        resizeTime -= step;
        float maxDelta = step * _initialSize * GrowthRate;
        if (resizeTime > ReturnLead)
        {
            if (_currentSize == _targetSize) return;
            _currentSize = Mathf.MoveTowards(_currentSize, _targetSize, maxDelta);
            Resize();
            return;
        }
        if (_currentSize != _initialSize)
        {
            _currentSize = Mathf.MoveTowards(_currentSize, _initialSize, maxDelta);
            Resize();
            if (_currentSize != _initialSize) return;
        }
        // Back at normal size (or never left it, as a resize by 0 does): the resize is over.
        _isResized = false;
        _isOversized = false;
        _isDownsized = false;
        _resizeCount = 0;
    }

    /// <summary>Applies the current size to the body: extra height, hover height, strength and the limbs' scales.</summary>
    public void Resize()
    {
        float g = _currentSize - _initialSize;
        if (_character) _character!.SetExtraHeight(g);
        if (_characterPhysics)
        {
            _characterPhysics!.SetExtraMaintainHeightHeight(g);
            _characterPhysics.extraStrengthM = g > 0f ? 2f * g : g;
        }
        for (int i = 0; i < childTransforms.Count; i++)
        {
            var child = childTransforms[i];
            if (!child) continue;
            child.localScale = _scales[i] * _currentSize;
            var joint = _joints[i];
            if (joint && !joint.autoConfigureConnectedAnchor) joint.connectedAnchor = _connectedAnchors[i];
        }
    }

    /// <summary>Extra damage of every hit the character deals: +4 per growth, −1 per shrink.</summary>
    public int GetExtraDamage()
    {
        if (!_extraDamageFromSize) return 0;
        return _resizeCount < 1 ? _resizeCount : _resizeCount * 4;
    }

    public bool IsOversized() => _isResized && _isOversized;

    public bool IsDownsized() => _isResized && _isDownsized;
}

/// <summary>
/// Keeps a body lively in slow motion: while the game runs slowly it moves and turns the body a little further each
/// physics step, speeds its animator up and gives its solver more iterations. F7 and F8 switch the boost for all.
/// </summary>
public class BoostAtLowTimeScale : Behaviour
{
    public const int SlowMoExtraIterations = 7;

    public int extraSolverSteps;
    public float _boostVerticalM = 1f;
    public Animator? _animator;
    private Rigidbody? _rigidbody;
    private CharacterMovement? _character;
    public static bool isActive = true;
    private bool _isSlowMo;

    static BoostAtLowTimeScale() => EngineLoop.ResetState += () => isActive = true;

    public bool IsBoosting => _isSlowMo;

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _character = GetComponentInParent<CharacterMovement>(true);
        if (extraSolverSteps > 0 && _rigidbody) _rigidbody!.solverIterations = Physics.defaultSolverIterations + extraSolverSteps;
    }

    protected override void Update()
    {
        if (Engine.Input.Input.GetKeyDown(KeyCode.F7))
        {
            Debug.Log("Turn off slow mo boost");
            isActive = false;
        }
        if (Engine.Input.Input.GetKeyDown(KeyCode.F8))
        {
            Debug.Log("Turn on slow mo boost");
            isActive = true;
        }
    }

    private bool ShouldBoost =>
        isActive && TimeManager.HasInstance && TimeManager.Instance.IsSlowMo
        && (!_character || (!_character!.IsStunned && !_character.IsDodging()));

    protected override void FixedUpdate()
    {
        if (!_rigidbody) return;
        if (ShouldBoost)
        {
            float step = Time.fixedDeltaTime;
            if (!_isSlowMo)
            {
                if (_animator) _animator!.speed = 1.2f;
                _rigidbody!.solverIterations = Physics.defaultSolverIterations + extraSolverSteps + SlowMoExtraIterations;
                _isSlowMo = true;
            }
            var v = _rigidbody!.velocity;
            v.y *= _boostVerticalM;
            _rigidbody.position += v * step * 0.7f;
            transform.Rotate(_rigidbody.angularVelocity * step * 3f, Space.Self);
        }
        else if (_isSlowMo)
        {
            // Also when the boost is switched off in the middle of slow motion: the body goes back to normal at once.
            if (_animator) _animator!.speed = 1f;
            _rigidbody!.solverIterations = Physics.defaultSolverIterations + extraSolverSteps;
            _isSlowMo = false;
        }
    }
}

/// <summary>
/// Freezes an enemy's ragdoll, brain and controller while it is far outside the camera's view and wakes it when it
/// comes near the view again. Each enemy checks about once a second, at a random phase.
/// </summary>
public class FreezeCharacterOffScreen : Behaviour
{
    public const float MarginX = 12f;
    public const float WakeMarginY = 1.3f;
    public const float FreezeMarginY = 2.3f;

    private Unit? _unit;
    private CharacterMovement? _character;
    private CharacterPhysics? _physics;
    private EnemyAI? _ai;
    public float counter;

    protected override void Start()
    {
        _unit = GetComponent<Unit>();
        _character = GetComponent<CharacterMovement>();
        _physics = GetComponent<CharacterPhysics>();
        _ai = GetComponent<EnemyAI>();
        counter = Random.value;
    }

    protected override void Update()
    {
        counter += Time.deltaTime;
        if (counter <= 1.1f) return;
        counter -= 1f;
        Check();
    }

    /// <summary>One check: wake a frozen enemy near the view, freeze an awake one far from it.</summary>
    public void Check()
    {
        if (!_unit || _unit!.Faction != FactionType.Enemy || !_physics || !_character || !CameraManager.HasInstance) return;
        var com = _character!.Torso.worldCenterOfMass;
        var cameras = CameraManager.Instance;
        if (_physics!.IsFrozen)
        {
            if (!cameras.IsOnScreen(com, MarginX, WakeMarginY)) return;
            _physics.UnfreezeJoints();
            // An enemy still waiting for the hero stays switched off: its waiter switches brain and controller on.
            var waiter = GetComponent<WaitUntilPlayerArrives>();
            if (waiter && waiter!.enabled) return;
            if (_ai) _ai!.enabled = true;
            _character.enabled = true;
            return;
        }
        if (cameras.IsOnScreen(com, MarginX, FreezeMarginY)) return;
        _physics.FreezeBodies();
        if (_ai) _ai!.enabled = false;
        _character.enabled = false;
    }
}
