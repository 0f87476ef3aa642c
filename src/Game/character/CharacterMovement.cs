/*
 * Holds a character's references, tuning values and state slots, and switches it between movement
 * states. Awake collects the components and missing body parts and prepares state copies; Start
 * then sets the player number, move index and first storey. PlayMovementState makes a copy of a
 * slot's asset, exits the old copy and enters the new one, while ExitState ends the current copy
 * and goes on to a queued or automatically chosen state. Ended copies wait in _finishedCopies,
 * move to _spareCopies at the next step or frame, and are handed out again by TakeSpareCopy. The
 * per-frame code shares these fields and drives the stun, landing and state timers.
 */
using System.Collections;

/// <summary>
/// The controller of every character, hero or enemy: knows the ragdoll's bodies, the input record, health and
/// faction, and runs the movement-state machine (one private copy of a movement state at a time, or none for
/// the moment between two states).
/// </summary>
public partial class CharacterMovement : Behaviour
{
    /// <summary>
    /// ExitState compares the scene's name with this to make the title screen's hero return to idle
    /// after each move.
    /// </summary>
    public const string TitleSceneName = "UI TitleScene";

    public GameObject? _Skill;
    /// <summary>
    /// Lower than any real storey until Start calculates it. The same value in _maxFloor makes the
    /// first Update accept whatever storey the character starts on.
    /// </summary>
    private int _floor = -1000;
    private FloorHolder? _currentFloorHolder;
    private int _maxFloor = -1000;
    private Health? _health;
    private Unit? _unit;
    private CharacterPhysics? _physics;
    private CharacterInput? _input;
    // kept by copies: a hero made from a template fights with the template's list until the run hands it one
    [SerializeField] private MoveListObject? _moveList;
    private EnemyAI? _ai;
    private CharacterWeaponVisibility? _weaponVisibility;
    /// <summary>
    /// May run past the end of the move list; GetCurrentMoveListIndex wraps it when it is read.
    /// </summary>
    private int _moveListIndex;
    private int _missedAttacks;
    private float _lastDamageDealtTime;
    private float _lastNearlyDamageDealtTime;
    /// <summary>
    /// Seconds spent outside states that take full control. A long enough pause sends the move list
    /// back to its start.
    /// </summary>
    private float _noAttackTime;
    private float _deathTime;
    private bool _fadingCorpse;
    /// <summary>
    /// A value far in the future marks a corpse that has already screamed.
    /// </summary>
    private float _lastCorpseFearTime;
    private bool _stillPerformingMove;

    public float _movementSpeed = 10f;
    public float _movementInjuredSpeed = 4f;
    public float _jumpSpeed = 20f;
    public float _extraHeight;
    public float _groinSize = 0.36f;
    public float _stunOnDamageTaken = 0.3f;
    public bool _killOutOfBounds = true;
    public DamageSlash? _attackSlash;
    public bool _isOnLadder; // kept with the character, never read
    /// <summary>
    /// 1 for right and -1 for left; it is compared with the sign of the torso's forward x to decide
    /// when to turn around.
    /// </summary>
    public int _facingDirection = 1;
    private LockTorsoHeight? _lockTorsoHeight;

    public Rigidbody? _rigidbody;
    public Rigidbody? _head;
    public Rigidbody? _leftShoulder, _rightShoulder;
    public Rigidbody? _leftArm, _rightArm;
    public Rigidbody? _leftThigh, _rightThigh;
    public Rigidbody? _leftLeg, _rightLeg;
    public Transform? _leftFootEnd, _rightFootEnd;
    public Rigidbody? _spine1, _spine2;
    public BodyPartSound? _headSound;
    public BodyPartSound? _ballsSound;
    public ImpactFloorSounds? _headFragile;
    public Transform? _leftFistEnd, _rightFistEnd;
    private Rigidbody[] _allRigidbodies = Array.Empty<Rigidbody>();
    private Collider? _currentLadderCollider;
    public float _stunTimeM = 1f;
    public bool _headIsVulnerable = true;
    /// <summary>
    /// Seconds of stun left. Anything above zero counts as stunned, there is no separate flag.
    /// </summary>
    private float _stunTime;
    public float _stunInvulnerabilityTime;
    /// <summary>
    /// Resistance built up by being stunned, not a plain sum of seconds: it rises four times as
    /// fast as time passes and drains again when free.
    /// </summary>
    private float _totalStunTime;
    private DamageData? _electricDamage;
    private HoldUpright? _holdUpright;
    private MaintainHeight? _maintainHeight;
    public FaceTarget? _torsoFacing;
    public EffectSoundBank? _jumpSound;
    private float _timeInAir;
    /// <summary>
    /// Above zero while a hard landing is being played out. It starts negative so that a new
    /// character does not begin with one.
    /// </summary>
    private float _landImpactTime = -2f;
    private float _lastJumpTime;
    private CharacterMovementState? _currentMovementState;
    /// <summary>
    /// Room for a single state: a later request replaces an earlier one, and ExitState takes it out
    /// when the current state ends.
    /// </summary>
    private CharacterMovementState? _nextQueuedState;
    /// <summary>
    /// Advanced in FixedUpdate, so between two physics steps it stands still however many frames
    /// are drawn.
    /// </summary>
    private float _currentMovementStateTimer;
    /// <summary>
    /// When set, up and down mean walking in depth, so CalculateState does not look for ladders.
    /// </summary>
    public bool _moveOnXZPlane;

    // The state slots, set on the character's template.
    public CharacterMovementState? idleState, idleInjuredState, idleStateAware, idleStateStunned, idleStateInvulnerable;
    /// <summary>
    /// The slots hold shared assets, and a play runs on a copy, so code that changes the running
    /// state must go through _currentMovementState and not through the slot.
    /// </summary>
    public CharacterMovementState? duckingState;
    public CharacterMovementState? runState, runInjuredState, runNinjaState, runInXZDepthState;
    public CharacterMovementState? turnAroundState;
    public CharacterMovementState? jumpUpState, jumpDownState, jumpDownForwardState;
    public CharacterMovementState? airSwimmingState, doubleJumpState;
    public CharacterMovementState? tumblingState, tumblePanic, standingPanic;
    public CharacterMovementState? groinPainState, headHurtState;
    public CharacterMovementState? slapSpin, slapParade;
    /// <summary>
    /// Played in turn as stuns end, using exitStunCount. An empty list means the character gets no
    /// exit move from here.
    /// </summary>
    public CharacterMovementState?[] exitStunStates = Array.Empty<CharacterMovementState?>();
    public CharacterMovementState?[] exitStunStatesLowHealth = Array.Empty<CharacterMovementState?>();
    /// <summary>
    /// When unset, a stun lasts its full time, however much resistance has built up.
    /// </summary>
    public CharacterMovementState? breakOutOfStunState;
    public CharacterMovementState? confusedState, confusedStateUpwards;
    public CharacterMovementState? revulsedState, vomitState;
    public CharacterMovementState? crawlingState, crawlingReachState;
    public CharacterMovementState? landState, getUpState, struggleToBalanceState, rollForwardState;
    public CharacterMovementState? climbLedgeState, climbLadderState, clingOnState, climbWallState;
    public CharacterMovementState? attackState;
    public CharacterMovementState? attackUpwardState, attackPunchRightState, attackFireGunState, attackFirePistolState,
        attackFireMachineGunState, attackFlyKickState, attackKickKneeState, attackRoundhouseKickState, attackBicycleKickState;
    public CharacterMovementState? attackDivePunchState, attackPunchLeftState, knifeThrowState, attackDownwardsState,
        attackSpinKickState, grabState;
    public CharacterMovementState? deathState, deathFartState, deathStateFear;
    public CharacterMovementState? stunnedState, strangledState;
    public CharacterMovementState? fallOverState, fallOverHeadacheState;
    public CharacterMovementState? slipBackwardsState, slipForwardsState;
    public CharacterMovementState? shockedState;
    public CharacterMovementState? staggeredState, staggeredHeadHurt;
    public CharacterMovementState? headacheState;
    public CharacterMovementState? electrocuteState, onFireState;
    public CharacterMovementState? sitOnChairState;

    public CollisionDamager? _leftFistDamager, _rightFistDamager, _leftFootDamager, _rightFootDamager, _headDamager;
    public HandGrabber? _leftHandGrabber, _rightHandGrabber;
    public bool _resistMultipleStaggerings;
    public bool _resistMultipleStunnings;
    public bool _cannotBeStunnedWhileAttacking;
    public bool _lessClumsy;
    public float _lessClumsyDelay = 4f;
    private float _lastStaggeredTime;
    /// <summary>
    /// Only counts upwards and is reduced by the length of the list at use, so the lists can be
    /// exchanged without resetting it.
    /// </summary>
    public int exitStunCount;
    private float _lastClumsyTime = -2f;
    public bool _releaseZConstraintsOnDeath;
    private OfficeChair? _sittingOnChair;
    private readonly List<StickBodyPartToWall> _stickingBodyParts = new();
    private SkippedEnemy? _skippedEnemy;
    private CharacterColors? _characterColors;
    private ResizePhysicsCharacter? _resizeCharacter;
    private GuaranteeClimbingLadder? _guaranteeClimbingLadder;
    /// <summary>
    /// Stays 0 for enemies and for a hero without a PlayerInput component.
    /// </summary>
    private int _playerNumber;
    /// <summary>
    /// The collectibles that have been told this hero is near. TryCollectCollectibles adds and
    /// removes entries together with the calls to the collectible, so changing the list elsewhere
    /// would break that pairing.
    /// </summary>
    public List<ICollectible> nearbyCollectibles = new(4);

    // ---- Properties -------------------------------------------------------------------------------------

    public Vector3 Position => _rigidbody ? _rigidbody!.transform.position + Vector3.up * 0.1f : transform.position;
    /// <summary>
    /// Follows the torso's body and falls back to the root object when there is none.
    /// </summary>
    public Vector3 GetFollowPosition => _rigidbody ? _rigidbody!.transform.position + Vector3.up * 0.3f : transform.position;
    public int Floor => _floor;
    public int MaxFloor => _maxFloor;
    /// <summary>
    /// The exclamation mark only quiets the compiler: a character without the component gets null
    /// here.
    /// </summary>
    public Health Health => _health!;
    public Unit Unit => _unit!;
    public CharacterPhysics CharacterPhysics => _physics!;
    public CharacterInput Input => _input!;
    public MoveListObject? MoveList => _moveList;
    /// <summary>
    /// Turns a destroyed component into a real null, so callers can use ?. and plain null tests,
    /// which do not notice destroyed engine objects.
    /// </summary>
    public EnemyAI? AI => _ai ? _ai : null;
    public CharacterWeaponVisibility? WeaponVisibility => _weaponVisibility ? _weaponVisibility : null;
    public LockTorsoHeight? LockTorsoHeight => _lockTorsoHeight ? _lockTorsoHeight : null;
    public SkippedEnemy? SkippedEnemy => _skippedEnemy ? _skippedEnemy : null;
    public CharacterColors? CharacterColors => _characterColors ? _characterColors : null;
    public Rigidbody Torso => _rigidbody!;
    public Rigidbody Spine1 => _spine1!;
    public Rigidbody Spine2 => _spine2!;
    public Rigidbody Head => _head!;
    public Rigidbody LeftShoulder => _leftShoulder!;
    public Rigidbody RightShoulder => _rightShoulder!;
    public Rigidbody LeftThigh => _leftThigh!;
    public Rigidbody RightThigh => _rightThigh!;
    public Rigidbody LeftLeg => _leftLeg!;
    public Rigidbody RightLeg => _rightLeg!;
    public Rigidbody LeftHand => _leftArm!;
    public Rigidbody RightHand => _rightArm!;
    public Transform LeftHandEnd => _leftFistEnd!;
    public Transform RightHandEnd => _rightFistEnd!;
    public IReadOnlyList<Rigidbody> AllRigidbodies => _allRigidbodies;
    public CharacterMovementState? CurrentMovementState => _currentMovementState;
    /// <summary>
    /// -1 stands for no state at all.
    /// </summary>
    public int CurrentMovementStateComboIndex => _currentMovementState != null ? _currentMovementState.ComboIndex : -1;
    public float CurrentMovementStateTimer => _currentMovementStateTimer;
    public CharacterMovementState? NextQueuedState => _nextQueuedState;
    public int MoveIndex => _moveListIndex;
    /// <summary>
    /// The index is already one ahead while a move is being performed, so an index of 3 reports
    /// move 2 until the move is over.
    /// </summary>
    public int CurrentlyPerformingMoveOrMoveIndex => _stillPerformingMove ? _moveListIndex - 1 : _moveListIndex;
    public bool StillPerformingMove => _stillPerformingMove;
    public float DeathTime => _deathTime;
    public float ExtraHeight => _extraHeight;
    public int FacingDirection => _facingDirection;
    public int PlayerNumber => _playerNumber;
    /// <summary>
    /// Exactly half health already counts as injured, which matches the &lt;= 0.5 test that picks
    /// the injured run.
    /// </summary>
    public float RunSpeed => NormalizedHealth > 0.5f ? _movementSpeed : _movementInjuredSpeed;
    public bool IsStunned => _stunTime > 0f;
    public float StunTime => _stunTime;
    public float TotalStunTime => _totalStunTime;
    public float TimeInAir => _timeInAir;
    public float LandImpactTime => _landImpactTime;
    public float LastJumpTime => _lastJumpTime;
    public int MissedAttacks => _missedAttacks;
    public bool IsWalkingOnXZPlane => _moveOnXZPlane;
    public int StickingBodyPartCount => _stickingBodyParts.Count;
    public bool IsGuaranteeingLadderClimb => _guaranteeClimbingLadder && _guaranteeClimbingLadder!.IsOn;
    public Collider? CurrentLadderCollider => _currentLadderCollider;
    public FloorHolder? CurrentFloorHolder => _currentFloorHolder;

    public OfficeChair? SittingOnChair
    {
        // A chair that was destroyed while being sat on reads as null.
        get => _sittingOnChair ? _sittingOnChair : null;
        set => _sittingOnChair = value;
    }

    /// <summary>The character belongs to the heroes' side.</summary>
    public bool IsHero => _unit && _unit!.Faction == FactionType.Hero;

    /// <summary>
    /// A character without a Health component counts as alive, and below as having full health, so
    /// it takes no injured or death paths.
    /// </summary>
    private bool Alive => !_health || _health!.IsAlive;

    private float NormalizedHealth => _health ? _health!.NormalizedHealth : 1f;

    private static float Now => Time.time;

    // ---- Set-up -----------------------------------------------------------------------------------------

    protected override void Awake()
    {
        // the collectible list's Contains makes its comparer at its first use: here, not at the hero's first
        // collectible in play
        _ = EqualityComparer<ICollectible>.Default;
        // Comes first so that the body parts are known to everything set up after it, including
        // the state copies made at the end.
        AssignMissingBodyParts();
        // Includes bodies on inactive objects. The array is filled once, so bodies added later are
        // not in it.
        _allRigidbodies = GetComponentsInChildren<Rigidbody>(true);
        _input = GetComponent<CharacterInput>();
        _health = GetComponent<Health>();
        _unit = GetComponent<Unit>();
        _ai = GetComponent<EnemyAI>();
        _physics = GetComponent<CharacterPhysics>();
        _weaponVisibility = GetComponent<CharacterWeaponVisibility>();
        // Weapons start hidden, whatever the template shows.
        if (_weaponVisibility) _weaponVisibility!.HideAllWeapons();
        _characterColors = GetComponent<CharacterColors>();
        _guaranteeClimbingLadder = GetComponent<GuaranteeClimbingLadder>();
        _resizeCharacter = GetComponent<ResizePhysicsCharacter>();
        _holdUpright = GetComponentInChildren<HoldUpright>(true);
        _maintainHeight = GetComponentInChildren<MaintainHeight>(true);
        _lockTorsoHeight = GetComponentInChildren<LockTorsoHeight>(true);
        // a character made from a template gets a copy of the list with no room: walking up to a collectible would grow it
        nearbyCollectibles.EnsureCapacity(4);
        // the copies of its moves' first plays are made now, while the character is being made
        MovementStateCopies.MakeAheadFor(this);
    }

    /// <summary>
    /// The finished copies are shelved first so that they are among the spares handed back below. A
    /// copy still playing is in neither collection and is not given back.
    /// </summary>
    protected override void OnDestroy()
    {
        // its finished copies stand in for the next characters' new ones
        ShelveFinishedCopies();
        // through the pairs: the dictionary's value view is an object of its own, made at its first use
        foreach (var (_, copy) in _spareCopies) MovementStateCopies.GiveBack(copy);
        _spareCopies.Clear();
    }

    /// <summary>
    /// Body parts left unset on the template are found by the ragdoll's bone names (Torso, Spine1, Spine2, Head,
    /// LeftShoulder, LeftArm, ... LeftFistEnd, LeftFootEnd), and the damagers, grabbers and sounds on them.
    /// </summary>
    public void AssignMissingBodyParts()
    {
        // Gives null both when the bone is missing and when it has no Rigidbody, so an incomplete
        // ragdoll leaves fields unset instead of throwing.
        Rigidbody? Body(string n) => FindChild(transform, n) is { } t ? t.GetComponent<Rigidbody>() : null;
        // Each field is filled only when unset, so values from the template win and a second call
        // does not replace parts already found.
        if (!_rigidbody) _rigidbody = Body("Torso");
        if (!_head) _head = Body("Head");
        if (!_spine1) _spine1 = Body("Spine1");
        if (!_spine2) _spine2 = Body("Spine2");
        if (!_leftShoulder) _leftShoulder = Body("LeftShoulder");
        if (!_rightShoulder) _rightShoulder = Body("RightShoulder");
        if (!_leftArm) _leftArm = Body("LeftArm");
        if (!_rightArm) _rightArm = Body("RightArm");
        if (!_leftThigh) _leftThigh = Body("LeftThigh");
        if (!_rightThigh) _rightThigh = Body("RightThigh");
        if (!_leftLeg) _leftLeg = Body("LeftLeg");
        if (!_rightLeg) _rightLeg = Body("RightLeg");
        if (!_leftFistEnd) _leftFistEnd = FindChild(transform, "LeftFistEnd");
        if (!_rightFistEnd) _rightFistEnd = FindChild(transform, "RightFistEnd");
        if (!_leftFootEnd) _leftFootEnd = FindChild(transform, "LeftFootEnd");
        if (!_rightFootEnd) _rightFootEnd = FindChild(transform, "RightFootEnd");
        // Needs the limbs found above. Fist damagers are looked for anywhere below the arm and
        // foot damagers below the leg, while the head must carry its own.
        if (!_leftFistDamager && _leftArm) _leftFistDamager = _leftArm!.GetComponentInChildren<CollisionDamager>(true);
        if (!_rightFistDamager && _rightArm) _rightFistDamager = _rightArm!.GetComponentInChildren<CollisionDamager>(true);
        if (!_leftFootDamager && _leftLeg) _leftFootDamager = _leftLeg!.GetComponentInChildren<CollisionDamager>(true);
        if (!_rightFootDamager && _rightLeg) _rightFootDamager = _rightLeg!.GetComponentInChildren<CollisionDamager>(true);
        if (!_headDamager && _head) _headDamager = _head!.GetComponent<CollisionDamager>();
        if (!_leftHandGrabber && _leftArm) _leftHandGrabber = _leftArm!.GetComponentInChildren<HandGrabber>(true);
        if (!_rightHandGrabber && _rightArm) _rightHandGrabber = _rightArm!.GetComponentInChildren<HandGrabber>(true);
        if (!_headSound && _head) _headSound = _head!.GetComponent<BodyPartSound>();
        if (!_headFragile && _head) _headFragile = _head!.GetComponent<ImpactFloorSounds>();
    }

    private static Transform? FindChild(Transform root, string childName)
    {
        // The animated dummy (the object with the animator) repeats the bone names; it is skipped.
        foreach (Transform child in root)
        {
            // Skipping the dummy means skipping everything below it. Otherwise the search could
            // return an animated bone without the physics body the caller wants.
            if (child.GetComponent<Animator>()) continue;
            if (child.name == childName) return child;
            // Depth first: a child's whole branch is searched before its next sibling, and the
            // first match wins. The root itself is not compared.
            var found = FindChild(child, childName);
            if (found) return found;
        }
        return null;
    }

    protected override void Start()
    {
        // All five damagers start switched off, so touching something before any attack does no
        // harm through them.
        if (_rightFistDamager) _rightFistDamager!.Disable();
        if (_leftFistDamager) _leftFistDamager!.Disable();
        if (_leftFootDamager) _leftFootDamager!.Disable();
        if (_rightFootDamager) _rightFootDamager!.Disable();
        if (_headDamager) _headDamager!.Disable();

        if (IsHero)
        {
            var reader = GetComponent<PlayerInput>();
            // Must be known before the next line, which looks up the saved data by player number.
            if (reader) _playerNumber = reader!._playerNumber;
            var saved = GameProgressManager.GetPlayerData(_playerNumber);
            // A hero carries on in the move list where the saved data left off; without saved data
            // the index stays as it was.
            if (saved != null) _moveListIndex = saved.comboCount;
        }

        // The input record wants the opposite flag: true for the ordinary side view.
        if (_input) _input!.SetToPlayingInXYPlane(!_moveOnXZPlane);
        // Done before the first Update, which would otherwise compare the real storey with -1000
        // and take it for a climb.
        CalculateFloor();
    }

    // ---- State machine ----------------------------------------------------------------------------------

    /// <summary>Plays a private copy of the asset; false when refused or when no copy could be made.</summary>
    public bool PlayMovementState(CharacterMovementState? movementState, bool forceInterrupt = false, int comboIndex = -1)
    {
        // Refusals come first, then the new copy, and only then is the old state exited, so a
        // request that fails at any point leaves the current state untouched.
        var current = _currentMovementState;
        if (current != null)
        {
            // Forcing does not help here: a state that may not interrupt itself is refused even
            // with forceInterrupt. That is what makes it harmless to ask for the same state on
            // every frame.
            if (movementState != null && current.IsCopyOf(movementState) && !current.canInterruptWithSameState) return false;
            if (!current.canInterrupt && !forceInterrupt) return false;
        }

        var copy = movementState != null ? movementState.CreateInstanceFromPrefab(this) : null;
        if (copy == null)
        {
            // A request that cannot be played leaves the current state playing.
            Debug.LogError(gameObject.name + " tried to play a null movement state ", this);
            return false;
        }

        if (current != null)
        {
            // Cleared before the exit, so code run by ExitState finds no current state and cannot
            // end this copy a second time. The timer still holds the old state's time for that
            // call.
            _currentMovementState = null;
            current.ExitState(this, _input!, _physics!, _currentMovementStateTimer);
            RetireCopy(current);
        }

        // Set before EnterState, so the state can already find itself as the current one. It may
        // also end itself in there, which is why callers test _currentMovementState again after a
        // true result.
        _currentMovementState = copy;
        copy.EnterState(this, _input!, _physics!);
        // The default of -1 leaves the copy's combo index as it is.
        if (comboIndex >= 0) copy.SetComboIndex(comboIndex);
        // Reset only after EnterState, so code in there still reads the previous state's time from
        // the timer.
        _currentMovementStateTimer = 0f;
        return true;
    }

    // Copies of finished plays, by the asset they were copied from: the next play of that asset takes its copy
    // back instead of making a new one. A copy that has just finished waits in _finishedCopies until the next
    // step or frame, since the code that ended it may still be running on it.
    // Made with room for the moves a character plays in a long fight, so shelving a copy grows nothing in play.
    private readonly Dictionary<CharacterMovementState, CharacterMovementState> _spareCopies = new(SpareCopyRoom);
    private readonly List<CharacterMovementState> _finishedCopies = new(4);
    /// <summary>
    /// A starting capacity and not a limit; a character with more different moves makes the
    /// dictionary grow.
    /// </summary>
    internal const int SpareCopyRoom = 48;

    /// <summary>A finished copy of the asset, reset to what a new copy would be; null when there is none.</summary>
    internal CharacterMovementState? TakeSpareCopy(CharacterMovementState source)
    {
        // The copy is taken out as it is found, so it cannot be handed out twice. If the reset
        // fails it is not put back, and null tells the caller to get a copy another way.
        if (!_spareCopies.Remove(source, out var spare)) return null;
        return spare && MovementStateCopies.TryReset(spare, source) ? spare : null;
    }

    private void RetireCopy(CharacterMovementState copy)
    {
        // Copies with no known asset have no key to be shelved under, and types that cannot be
        // reset are not kept for reuse.
        if (copy.prefab != null && MovementStateCopies.IsReusable(copy.GetType())) _finishedCopies.Add(copy);
    }

    private void ShelveFinishedCopies()
    {
        for (int i = 0; i < _finishedCopies.Count; i++)
        {
            var c = _finishedCopies[i];
            // Leaves out destroyed copies and the one now playing. There is one spare per asset,
            // so when two copies of the same asset have finished, the later one takes the place.
            if (c && c.prefab != null && !ReferenceEquals(c, _currentMovementState)) _spareCopies[c.prefab] = c;
        }
        _finishedCopies.Clear();
    }

    /// <summary>Called by the current copy (or a move acting for it) when the state is done.</summary>
    public void ExitState()
    {
        // The state is detached before its own exit code runs, so a nested call from there finds
        // nothing left to end. What plays next is settled below: a queued state first, otherwise
        // the automatic choice.
        var current = _currentMovementState;
        _currentMovementState = null;
        if (current != null)
        {
            current.ExitState(this, _input!, _physics!, _currentMovementStateTimer);
            RetireCopy(current);
        }

        // The title screen's hero goes back to idle after each move it shows (the old copy has exited first,
        // so the idle copy stays).
        if (gameObject.scene.name == TitleSceneName)
        {
            PlayMovementState(idleState, true, -1);
            if (_Skill) _Skill!.SetActive(true);
        }

        // Tried only when nothing is queued, so a move already asked for comes first. The queue is
        // read again afterwards because the attempt may have filled it.
        if (_nextQueuedState == null && IsHero) TryAutoAttack();
        if (_nextQueuedState != null)
        {
            var queued = _nextQueuedState;
            // Emptied before the play, so that if the new state ends at once, the nested ExitState
            // does not start it again.
            _nextQueuedState = null;
            PlayMovementState(queued, true, -1);
        }
        else
        {
            // May leave the character without a state, for instance in a fall with no
            // jumpDownState; Update then fills the gap.
            CalculateState();
        }
    }

    public void QueueMovementState(CharacterMovementState? movementState)
    {
        // The dead take no new requests, but what was queued before stays. Passing null while
        // alive empties the queue.
        if (!Alive) return;
        _nextQueuedState = movementState;
    }

    public void ReleaseControlOnMovementState()
    {
        // Changes only the running copy, so the next play of the same asset takes full control
        // again. From now on Update chooses states automatically and may replace this one.
        if (_currentMovementState != null) _currentMovementState.takeFullControl = false;
    }

    public void PlayIdleState()
    {
        // Follows nearly the same order as ChooseIdleState but has no stunned case. Ducking and
        // the aware idle are requested without force, so a state that cannot be interrupted stays;
        // the others are forced.
        if (_input && _input!.HoldingDown())
        {
            PlayMovementState(duckingState, false, -1);
            return;
        }
        if (idleStateInvulnerable != null && IsHero && PassiveManager.HasInstance && PassiveManager.Instance.IgnoreDamageWhenIdle(_playerNumber))
        {
            PlayMovementState(idleStateInvulnerable, true, -1);
            return;
        }
        if (idleInjuredState != null && NormalizedHealth < 0.41f)
        {
            PlayMovementState(idleInjuredState, true, -1);
            return;
        }
        if (_ai && _ai!.enabled && _ai.TargetUnit != null && idleStateAware != null)
        {
            Debug.Log("Play idle aware");
            PlayMovementState(idleStateAware, false, -1);
            return;
        }
        if (IsHero) Debug.Log(" play idle state ");
        PlayMovementState(idleState, true, -1);
    }

    // ---- Simple commands --------------------------------------------------------------------------------

    public void AssignMoveList(MoveListObject? moveList) => _moveList = moveList;

    /// <summary>
    /// Not checked against the list's length, since reading wraps it.
    /// </summary>
    public void SetMoveListIndexTo(int index) => _moveListIndex = index;

    public int GetCurrentMoveListIndex()
    {
        // With 3 moves an index of 7 gives 1. Without a list, or with an empty one, the raw index
        // is returned, which also avoids dividing by zero.
        int n = _moveList?.MovesCount ?? 0;
        return n == 0 ? _moveListIndex : _moveListIndex % n;
    }

    /// <summary>
    /// Sets the depth-walking flag. Start passes that flag on to the input record, so a call before
    /// Start reaches the input as well.
    /// </summary>
    public void SetXYWalking() => _moveOnXZPlane = true;

    public void SetExtraHeight(float extraHeight) => _extraHeight = extraHeight;

    public void ForceFacingDirection(int facing) => _facingDirection = facing;

    public void CalculateFacingDirection()
    {
        if (!_input) return;
        // With neither key held the facing stays as it was, and with both held left wins.
        if (_input!.left) _facingDirection = -1;
        else if (_input.right) _facingDirection = 1;
    }

    public void CalculateFloor()
    {
        // Storeys are 4 units high: y = 9.1 gives 2 and y = -0.5 gives -1. Rounding down matters
        // below zero, where cutting off the decimals would give 0.
        if (_rigidbody) _floor = Mathf.FloorToInt(_rigidbody!.worldCenterOfMass.y * 0.25f);
    }

    public void ForceCalculateFloor()
    {
        // Uses the torso's transform position instead of its centre of mass, so near a storey
        // boundary the two methods can disagree. _maxFloor is left to the next Update.
        if (_rigidbody) _floor = Mathf.FloorToInt(_rigidbody!.transform.position.y * 0.25f);
    }

    /// <summary>
    /// The stun ends here without passing through the countdown in UpdateStun, so no exit move is
    /// played and the posture helpers are not switched on.
    /// </summary>
    public void CancelStun() => _stunTime = 0f;

    public void SetStunInvulnerabilityTime(float time) => _stunInvulnerabilityTime = time;

    /// <summary>
    /// Stuns do not add up, the longer one counts: with a multiplier of 1.5, a request for 0.3
    /// becomes 0.45 and leaves a remaining second unchanged.
    /// </summary>
    public void SetStunTime(float time) => _stunTime = Mathf.Max(_stunTime, _stunTimeM * time);

    public void ChangeExitStunMoves(CharacterMovementState?[] newMoves)
    {
        // Both fields then point to the same array, so low health makes no difference any more. It
        // must not be null, because UpdateStun reads its length; an empty array means no exit
        // moves.
        exitStunStates = newMoves;
        exitStunStatesLowHealth = newMoves;
    }

    public void AddStickyBodyPart(StickBodyPartToWall sticky)
    {
        // Entries are unique, so the single removal below is enough to let go of a part.
        if (!_stickingBodyParts.Contains(sticky)) _stickingBodyParts.Add(sticky);
    }

    public void RemoveStickyBodyPart(StickBodyPartToWall sticky) => _stickingBodyParts.Remove(sticky);

    public void GuanteeClimbingLadder()
    {
        if (_guaranteeClimbingLadder) _guaranteeClimbingLadder!.TurnOn();
    }

    public void HeadBecomeFragile()
    {
        if (_headFragile) _headFragile!.BecomeFragile();
    }

    public void ReleaseTorsoHeightLock()
    {
        if (_lockTorsoHeight) _lockTorsoHeight!.Release();
    }

    public void ResetCorpseFearTime()
    {
        // The fade wait counts from 4 seconds ahead, so the corpse stays for at least 8 more
        // seconds, and it can scream again after 1.5.
        _deathTime = Now + 4f;
        _lastCorpseFearTime = Now;
    }

    public int GetExtraDamage() => _resizeCharacter ? _resizeCharacter!.GetExtraDamage() : 0;

    public bool IsDodging() => _currentMovementState != null && _currentMovementState.IsDodging();

    public bool CannotBeInterruptedByDamage() =>
        _currentMovementState != null && _currentMovementState.CannotBeInterruptedByDamage();

    public bool CanBeInterruptedByDamage() =>
        _currentMovementState == null || !_currentMovementState.CannotBeInterruptedByDamage();

    public bool IsBusyWorking() =>
        _currentMovementState != null && _currentMovementState.IsWorking() && _currentMovementStateTimer > 0.4f;

    /// <summary>Restarts the current state's timer (an electrocution hit again).</summary>
    internal void RestartStateTimer() => _currentMovementStateTimer = 0f;

    private void SetPostureKeepers(bool on)
    {
        // Switched off at death so the body can collapse, and on again when a stun runs out.
        if (_maintainHeight) _maintainHeight!.enabled = on;
        if (_holdUpright) _holdUpright!.enabled = on;
    }

    /// <summary>
    /// The running state is a copy and so not the same object as the slot's asset, which is why the
    /// comparison goes through IsCopyOf. Without a current state the answer is false.
    /// </summary>
    private bool IsCurrent(CharacterMovementState? slot) => _currentMovementState != null && _currentMovementState.IsCopyOf(slot);
}
