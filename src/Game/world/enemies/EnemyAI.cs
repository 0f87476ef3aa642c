using Engine.Navigation;

/// <summary>
/// An enemy's brain. It picks the nearest hostile unit as its target, keeps one behaviour state
/// (<see cref="EnemyAIState"/>) and turns that state's wishes into the enemy's input record each frame, so the
/// controller plays an enemy's moves exactly as it plays a hero's.
/// <para>Two rhythms: the think step (<see cref="RunUpdate"/>, from the controller's per-frame update) advances the
/// state and retargets every 0.4 s; the input step (<see cref="GetInput"/>, from <see cref="EnemyInput"/>) fills the
/// flags every frame, even while this component is disabled.</para>
/// </summary>
public class EnemyAI : Behaviour
{
    public const float RetargetInterval = 0.4f;
    public const float PathRefreshInterval = 0.5f;
    public const string UpdatePathName = nameof(UpdatePath);

    private Unit? _targetUnit;
    private Unit? _unit;
    private EnemyAIState? _currentState;
    [HideInInspector] public float nextWayPointDistance = 1f;
    [HideInInspector] public NavPath? path;
    [HideInInspector] public int currentWayPoint;
    [HideInInspector] public PathSeeker? seeker;
    public float _enemyPathRange = 1f;
    public float _enemyAttackRange = 1f;
    public float _enemyCloseAttackRange = 2f;
    public float _enemyAttackDelay = 1f;
    private int _attackCloseCount;
    private int _attackRangedCount;
    private int _attackDefenseCount;
    public float _attackSightRangedY = 0.66f;
    private float _thinkCounter;
    private float _pauseTime;
    public bool _canUseLadders = true;
    public bool _startOffWorkingAtComputer;
    public bool _justHoldLeft;
    public CharacterMovementState?[] _overrideRangedAttackStates = Array.Empty<CharacterMovementState?>();
    public CharacterMovementState?[] _overrideDefenseAttackStates = Array.Empty<CharacterMovementState?>();
    public CharacterMovementState?[] _overrideCloseAttackStates = Array.Empty<CharacterMovementState?>();
    public bool _canOnlySeeOnSameFloor;
    public bool _getUpFromWorking = true;
    public float _workSpeedM = 1f;
    public bool _getUpFacingCorrectDirection = true;
    public bool _lockOntoEnemy;
    public float _minPositionX = -10000f;
    public float _maxPositionX = 10000f;
    public EffectSoundBank? _hurtSound;
    public EffectSoundBank? _deathSound;
    public EffectSoundBank? _deathScream;
    private float _panicDelay;
    public EffectSoundBank? _panicSound;
    public EffectSoundBank? _stopFleeingSound;
    private bool _tryStopWorking;

    private CharacterMovement? _movement;
    private bool _started;

    // ---- Properties ---------------------------------------------------------------------------------------

    public Unit? TargetUnit => _targetUnit ? _targetUnit : null;
    public Unit? Unit => _unit ? _unit : null;
    public CharacterMovement? Movement => _movement ? _movement : null;
    public EnemyAIState? CurrentState => _currentState;
    public bool CanClimbLadders => _canUseLadders;
    public bool WillGetUpFromWorking => _getUpFromWorking;
    public float WorkSpeedM => _workSpeedM;
    public float MinXPosition => _minPositionX;
    public float MaxXPosition => _maxPositionX;
    public float EnemyAttackRange => _enemyAttackRange;
    public float EnemyAttackDelay => _enemyAttackDelay;
    public float ThinkCounter { get => _thinkCounter; set => _thinkCounter = value; }
    public float PauseTime => _pauseTime;
    public float PanicDelay => _panicDelay;
    public bool IsTryingToStopWorking => _tryStopWorking;
    public bool CanOnlySeeOnSameFloor => _canOnlySeeOnSameFloor;
    public IReadOnlyList<CharacterMovementState?> CloseRangeAttacks => _overrideCloseAttackStates;
    public IReadOnlyList<CharacterMovementState?> RangedAttacks => _overrideRangedAttackStates;
    public IReadOnlyList<CharacterMovementState?> DefenseAttacks => _overrideDefenseAttackStates;

    // ---- Start-up -----------------------------------------------------------------------------------------

    protected override void Awake()
    {
        _movement = GetComponent<CharacterMovement>();
        _onPathComplete = OnPathComplete;
    }

    protected override void Start() => StartUp();

    /// <summary>The first activation: unit, first target, a random think phase, the path requester, the first state.</summary>
    protected virtual void StartUp()
    {
        if (_started) return;
        _started = true;
        if (!_movement) _movement = GetComponent<CharacterMovement>();
        _unit = GetComponent<Unit>();
        LookForEnemy();
        _thinkCounter = Random.value * RetargetInterval;
        seeker = GetComponent<PathSeeker>();
        if (_startOffWorkingAtComputer) TransitionToState(new EnemyWorkingState());
        else TransitionToState(new EnemyIdleState());
    }

    // ---- The think step -------------------------------------------------------------------------------------

    /// <summary>The think step: the state thinks, the target is looked for again every 0.4 s, and a brain left without
    /// a target falls back to idling.</summary>
    public void RunUpdate()
    {
        _currentState?.RunUpdate(this);
        _thinkCounter += Time.deltaTime;
        if (_thinkCounter >= RetargetInterval)
        {
            _thinkCounter -= RetargetInterval;
            LookForEnemy();
        }
        TransitionToIdleState();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_pauseTime > 0f) _pauseTime -= dt;
        if (_panicDelay > 0f)
        {
            _panicDelay -= dt;
            if (_panicDelay <= 0f && CharacterAlive) _panicSound.Play(UnitPosition);
        }
    }

    private bool CharacterAlive => !_unit || !_unit!.Health || _unit.Health.IsAlive;

    private Vector3 UnitPosition => _unit ? _unit!.Position : transform.position;

    // ---- Targets ---------------------------------------------------------------------------------------------

    /// <summary>Retargets: a locked-on brain keeps the target it holds; otherwise the nearest hostile unit (on this
    /// floor only when the brain sees only its own floor), or none.</summary>
    public void LookForEnemy()
    {
        if (TargetUnit != null && _lockOntoEnemy) return;
        if (!_unit) _unit = GetComponent<Unit>();
        if (!_unit || !UnitManager.HasInstance)
        {
            _targetUnit = null;
            return;
        }
        var units = UnitManager.Instance;
        _targetUnit = _canOnlySeeOnSameFloor
            ? units.FindNearestEnemyUnit(_unit!, 0, _unit!.Floor)
            : units.FindNearestEnemyUnit(_unit!, 10000f);
    }

    /// <summary>Fights <paramref name="newTarget"/> for <paramref name="duration"/> seconds before retargeting.</summary>
    public void AssignNewEnemyTarget(Unit? newTarget, float duration)
    {
        _targetUnit = newTarget;
        _thinkCounter = RetargetInterval - duration;
    }

    /// <summary>Drops the target; the next think step retargets almost at once.</summary>
    public void ClearEnemyTarget()
    {
        _targetUnit = null;
        _thinkCounter = 0.398f;
    }

    /// <summary>No state input and no retarget for <paramref name="duration"/> seconds.</summary>
    public void PauseInput(float duration)
    {
        _pauseTime = duration;
        _thinkCounter = RetargetInterval - duration;
    }

    /// <summary>The hero left this enemy behind: it forgets its target and from now on looks on its own floor only.</summary>
    public void ForgetEnemy()
    {
        _targetUnit = null;
        _canOnlySeeOnSameFloor = true;
        TransitionToIdleState();
    }

    public void TryStopWorking() => _tryStopWorking = true;

    public void SetAblilityToClimblLadders(bool ability) => _canUseLadders = ability;

    /// <summary>Starts the panic countdown; its sound plays 0.1 to 0.6 s later.</summary>
    public void Panic() => _panicDelay = 0.1f + 0.5f * Random.value;

    /// <summary>Turns the character to face its target.</summary>
    public void CheckFacingDirection()
    {
        var target = TargetUnit;
        if (target == null || !_movement) return;
        float x = _unit ? _unit!.Position.x : _movement!.Position.x;
        _movement!._facingDirection = target.Position.x >= x ? 1 : -1;
    }

    // ---- States ----------------------------------------------------------------------------------------------

    /// <summary>The current state exits, the new one becomes current and enters.</summary>
    public void TransitionToState(EnemyAIState newState)
    {
        _currentState?.Exit(this);
        _currentState = newState;
        newState.Enter(this);
    }

    /// <summary>The idle fall-back: without a target, any state but idle and working gives way to a new idle state.</summary>
    public void TransitionToIdleState()
    {
        if (TargetUnit != null) return;
        if (_currentState is EnemyIdleState or EnemyWorkingState) return;
        TransitionToState(Afresh(ref _idleState));
    }

    /// <summary>The aggressive choice: a searcher (it climbs ladders) or a charger (it stays on its floor).</summary>
    public void TransitionToAgressiveState()
    {
        if (_canUseLadders) TransitionToState(Afresh(ref _searcherState));
        else TransitionToState(Afresh(ref _chargerState));
    }

    /// <summary>The attack state, as it starts.</summary>
    internal EnemyAttackState AttackState() => Afresh(ref _attackState);

    // the idle, chase and attack states an enemy goes round between (a new pair for every attack), each kept and
    // started again as a new one would be; made with the enemy, not at its first fight
    private EnemyIdleState? _idleState = new();
    private EnemySearcherAIState? _searcherState = new();
    private EnemyChargerAIState? _chargerState = new();
    private EnemyAttackState? _attackState = new();

    private static T Afresh<T>(ref T? kept) where T : EnemyAIState, new()
    {
        if (kept == null) return kept = new T();
        kept.Restart();
        return kept;
    }

    public void TransitionToFleeingState() => TransitionToState(new EnemyFleeingAIState());

    public void TransitionToFleeingState(float time)
    {
        var fleeing = new EnemyFleeingAIState();
        TransitionToState(fleeing);
        fleeing.time = time;
    }

    // ---- Paths -----------------------------------------------------------------------------------------------

    /// <summary>The repeated path refresh of the searcher: a path from this enemy to its target.</summary>
    public void UpdatePath()
    {
        if (seeker == null) seeker = GetComponent<PathSeeker>();
        if (seeker == null || seeker.isBusy) return;
        if (TargetUnit == null) LookForEnemy();
        var target = TargetUnit;
        if (target == null || !_unit) return;
        seeker.StartPath(_unit!.Position, target.Position, _onPathComplete ??= OnPathComplete, _replacedPath);
        _replacedPath = null;
    }

    private Action<NavPath>? _onPathComplete; // made with the enemy: a path is asked for every few frames
    // a path no longer used (replaced by a newer one, or failed), handed back to the seeker for the next request
    private NavPath? _replacedPath;

    /// <summary>A finished path replaces the one in use unless it failed; the first waypoint is the start point.</summary>
    public void OnPathComplete(NavPath p)
    {
        if (p.error)
        {
            _replacedPath ??= p; // not used: the next request fills it
            return;
        }
        if (path != null && !ReferenceEquals(path, p)) _replacedPath = path;
        path = p;
        currentWayPoint = p.waypoints.Count > 1 ? 1 : 0;
    }

    // ---- Input -----------------------------------------------------------------------------------------------

    /// <summary>The input step: clears the nine flags, presses the get-up buttons of a pending order, and lets the
    /// state press what it wants (unless the input is paused, or the enemy only ever holds left).</summary>
    public virtual void GetInput(out bool up, out bool down, out bool left, out bool right, out bool primary, out bool melee,
        out bool jump, out bool facingUp, out bool facingDown)
    {
        up = down = left = right = primary = melee = jump = facingUp = facingDown = false;
        if (_tryStopWorking)
        {
            if (_movement && _movement!.IsBusyWorking())
            {
                primary = true;
                melee = true;
            }
            else _tryStopWorking = false;
        }
        if (_justHoldLeft)
        {
            left = true;
            return;
        }
        if (_currentState != null && _pauseTime <= 0f)
            _currentState.GetInput(this, ref up, ref down, ref left, ref right, ref primary, ref melee, ref jump, ref facingUp, ref facingDown);
    }

    // ---- Queries ---------------------------------------------------------------------------------------------

    /// <summary>The distance between this enemy and its target (infinite without either).</summary>
    public float GetTargetDistance()
    {
        var target = TargetUnit;
        if (target == null || !_unit) return float.PositiveInfinity;
        return Vector3.Distance(_unit!.Position, target.Position);
    }

    /// <summary>Closer than the attack range, and not too far above or below.</summary>
    public bool IsTargetInAttackRange()
    {
        var target = TargetUnit;
        if (target == null || !_unit) return false;
        var a = _unit!.Position;
        var b = target.Position;
        return Vector3.Distance(a, b) < _enemyAttackRange && Mathf.Abs(a.y - b.y) < _attackSightRangedY;
    }

    // ---- Attacks ---------------------------------------------------------------------------------------------

    /// <summary>
    /// The special move for this attack press, or none for the character's own attack. Beyond close range a target
    /// that faces this enemy and rushes at more than 2.5 units/s meets a defence move, any other a ranged move;
    /// within close range the close-range list answers. Each list rotates through its moves in order. Without a
    /// target (a get-up press) nothing is looked up; moves missing from the content are passed over.
    /// </summary>
    public CharacterMovementState? GetOverriddenAttackState()
    {
        var target = TargetUnit;
        if (target == null || !_unit) return null;
        float distance = GetTargetDistance();
        if (distance > _enemyCloseAttackRange)
        {
            if (HasAny(_overrideDefenseAttackStates) && TargetRushesAtMe(target))
                return Next(_overrideDefenseAttackStates, ref _attackDefenseCount);
            return Next(_overrideRangedAttackStates, ref _attackRangedCount);
        }
        return Next(_overrideCloseAttackStates, ref _attackCloseCount);
    }

    private bool TargetRushesAtMe(Unit target)
    {
        var movement = target.Movement;
        if (movement == null || movement.Torso == null) return false;
        int side = _unit!.Position.x - target.Position.x >= 0f ? 1 : -1;
        return side == movement.FacingDirection && Mathf.Abs(movement.Torso.velocity.x) > 2.5f;
    }

    private static bool HasAny(CharacterMovementState?[] list)
    {
        foreach (var m in list)
            if (m != null) return true;
        return false;
    }

    /// <summary>The entry at the counter (modulo the length), the counter moved on; empty slots are stepped over.</summary>
    private static CharacterMovementState? Next(CharacterMovementState?[] list, ref int counter)
    {
        if (list.Length == 0) return null;
        for (int tries = 0; tries < list.Length; tries++)
        {
            var move = list[((counter % list.Length) + list.Length) % list.Length];
            counter++;
            if (move != null) return move;
        }
        return null;
    }

    /// <summary>New override moves: the ranged rotation starts again from its first entry, the close-range one
    /// carries on; the defence moves stay.</summary>
    public void ChangeOverridenAttacks(CharacterMovementState?[]? closeRangeAttacks, CharacterMovementState?[]? longRangeAttacks)
    {
        _overrideCloseAttackStates = closeRangeAttacks ?? Array.Empty<CharacterMovementState?>();
        _overrideRangedAttackStates = longRangeAttacks ?? Array.Empty<CharacterMovementState?>();
        _attackRangedCount = 0;
    }

    // ---- Reactions and sounds --------------------------------------------------------------------------------

    public void Hurt() => _hurtSound.Play(UnitPosition);

    /// <summary>The controller's death reaction; the brain has nothing to do.</summary>
    public void Die() { }

    /// <summary>The death-sound hook of <see cref="Health"/>; it plays nothing.</summary>
    public void DeathSound() { }

    public void DeathScream() => _deathScream.Play(UnitPosition);

    /// <summary>The enemy says its stop-fleeing line a moment later, through a delayed talk that removes itself.</summary>
    public void StopFleeingSound()
    {
        var talk = gameObject.AddComponent<DelayedTalking>();
        talk.Setup(0.25f + 0.1f * Random.value, _stopFleeingSound, null);
    }
}
