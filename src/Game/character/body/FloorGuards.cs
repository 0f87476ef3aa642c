/// <summary>
/// Notices body parts stuck inside a floor slab or on another storey than the character, switches their colliders
/// off and drags the torso up or down out of the slab for a moment. Quick rescues in a row alternate direction:
/// four one way, five the other, five the first way again.
/// </summary>
public class SaveCharacterFromDematerialization : Behaviour
{
    public const float UpperBand = 2.4f;
    public const float LowerBand = 1.6f;
    public const float DragTime = 0.4f;
    public const float DragSpeed = 8f;
    public const float QuickRescueWindow = 0.7f;
    public const int StuckStepsBeforeRescue = 3;

    private CharacterMovement? _character;
    private int _brokenCharacterFrames;
    // room for a whole ragdoll's colliders (a rescue may switch off the torso's and every part's below it)
    private readonly List<Collider> _turnedOffColliders = new(64);
    private float _draggingTime;
    private int _draggingDirection;
    private int _recentSaveCount;
    private float _lastSaveTime;

    public int DraggingDirection => _draggingDirection;
    public float DraggingTime => _draggingTime;
    public int RecentSaveCount => _recentSaveCount;
    public int BrokenCharacterFrames => _brokenCharacterFrames;
    public IReadOnlyList<Collider> TurnedOffColliders => _turnedOffColliders;

    protected override void Start() => _character = GetComponent<CharacterMovement>();

    public void TurnOffColliders()
    {
        foreach (var c in _turnedOffColliders)
            if (c) c.enabled = false;
    }

    public void TurnCollidersBackOn()
    {
        foreach (var c in _turnedOffColliders)
            if (c) c.enabled = true;
        _turnedOffColliders.Clear();
        _draggingTime = 0f;
        _brokenCharacterFrames = 0;
    }

    protected override void FixedUpdate()
    {
        if (!_character || !_character!.Torso) return;
        var character = _character;
        // A frozen ragdoll is kinematic: a drag would carry it away at the drag's speed for as long as it stays frozen.
        if (character.CharacterPhysics && character.CharacterPhysics.IsFrozen) return;
        if (_draggingTime <= 0f) Examine(character);
        if (_draggingTime > 0f) Drag(character);
    }

    private void Examine(CharacterMovement character)
    {
        // the slab test is a dozen sphere checks: made once per step and reused below
        bool insideFloor = false;
        if (character.IsClimbingLadder() || character.IsGuaranteeingLadderClimb
            || (!(insideFloor = character.SomeBodyPartsAreInsideFloor()) && !character.SomeBodyPartsAreOnDifferentFloors()))
        {
            _brokenCharacterFrames = 0;
            if (_turnedOffColliders.Count > 0) TurnCollidersBackOn();
            return;
        }

        var p = character.Position;
        p.z = 0f;
        float h = HeightInStorey(p.y);
        bool upper = h > UpperBand;
        if (!upper && h >= LowerBand) return;

        bool stuck = insideFloor
                     || (upper
                         ? Physics.SphereCast(p + Vector3.down * 0.3f, 0.1f, Vector3.up, out _, 0.5f, LayerMasks.Ground)
                         : Physics.SphereCast(p + Vector3.up * 0.3f, 0.1f, Vector3.down, out _, 0.5f, LayerMasks.Ground))
                     || Physics.CheckSphere(p, 0.1f, LayerMasks.Ground);
        if (!stuck) return;
        if (_brokenCharacterFrames < StuckStepsBeforeRescue)
        {
            _brokenCharacterFrames++;
            return;
        }

        int before = _turnedOffColliders.Count;
        character.FindBodyPartsInsideGroundOrOnOtherFloor(_turnedOffColliders);
        if (_turnedOffColliders.Count == before) return;
        if (upper)
        {
            // the queries in the line run only when information lines are written
            Debug.Log($"Downward Turn off colliders {_recentSaveCount} {h} different floors {character.SomeBodyPartsAreOnDifferentFloors()} inside floor {character.SomeBodyPartsAreInsideFloor()} in ground {Physics.CheckSphere(p, 0.1f, LayerMasks.Ground)} ray cast ground  {Physics.SphereCast(p + Vector3.up * 0.3f, 0.1f, Vector3.down, out _, 0.5f)}");
        }
        TurnOffColliders();

        float now = Time.time;
        _recentSaveCount = now - _lastSaveTime < QuickRescueWindow ? _recentSaveCount + 1 : 1;
        _draggingDirection = DragDirection(h, _recentSaveCount);
        _draggingTime = DragTime;
        _lastSaveTime = now;
    }

    /// <summary>
    /// Which way a rescue drags at height h within the storey: 0 between the bands; near the slab above down, near
    /// the slab below up, and of quick rescues in a row the fifth to ninth the other way, and so on by tens.
    /// </summary>
    public static int DragDirection(float h, int recentSaveCount)
    {
        bool firstWay = recentSaveCount % 10 < 5;
        if (h > UpperBand) return firstWay ? -1 : 1;
        if (h < LowerBand) return firstWay ? 1 : -1;
        return 0;
    }

    /// <summary>Height within its storey (storeys are 4 high), kept in 0..4.</summary>
    public static float HeightInStorey(float y) => Mathf.Clamp(y - Mathf.Floor(y / 4f) * 4f, 0f, 4f);

    private void Drag(CharacterMovement character)
    {
        float step = Time.fixedDeltaTime;
        _draggingTime -= step;
        var torso = character.Torso;
        var v = torso.velocity;
        v.y += (DragSpeed * _draggingDirection - v.y) * Mathf.Clamp01(20f * step);
        torso.velocity = v;
        if (_draggingTime <= 0f || (!character.SomeBodyPartsAreOnDifferentFloors() && !character.SomeBodyPartsAreInsideFloor()))
            TurnCollidersBackOn();
    }
}

/// <summary>
/// Lets the feet pass through one-way platforms while the character wants to go down, climbs, jumps up, rises fast
/// or lies, and gives the platforms back once both deciding bodies are above them or out of reach.
/// </summary>
public class FeetVersusOneWayPlatforms : Behaviour
{
    public const float Reach = 1.75f;
    public const float RestoreWindow = 3f;
    public const float RisingSpeed = 2.4f;

    private static readonly Collider[] s_found = new Collider[16];

    public Collider[] _feetColliders = Array.Empty<Collider>();
    private CharacterMovement? _character;
    private CharacterInput? _input;
    public Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    // room for every platform one search can find, so a crowded stairwell grows no list in play
    private readonly List<Collider> _ignoredPlatforms = new(s_found.Length);
    private readonly List<Collider> newCollidersToIgnore = new(s_found.Length);
    private float _lastIgnoredTime = -3f;
    private bool _started;

    public IReadOnlyList<Collider> IgnoredPlatforms => _ignoredPlatforms;

    protected override void Awake() => _character = GetComponentInParent<CharacterMovement>(true);

    protected override void FixedUpdate()
    {
        if (!_character || _rigidbodies.Length < 2 || !_rigidbodies[0] || !_rigidbodies[1]) return;
        if (!_started)
        {
            _started = true;
            _input = _character!.Input;
            return;
        }
        var character = _character!;
        var torso = character.Torso;
        bool trigger = (_input && _input!.down) || character.IsClimbingLadder() || character.IsJumpingUp()
                       || character.HasUpwardVelocity(RisingSpeed) || (torso && torso.transform.up.y < 0.1f);
        var a = _rigidbodies[0];
        var b = _rigidbodies[1];
        newCollidersToIgnore.Clear();
        if (trigger)
        {
            var c = (a.worldCenterOfMass + b.worldCenterOfMass) * 0.5f;
            c.z = 0f;
            int n = Physics.OverlapSphereNonAlloc(c, Reach, s_found, LayerMasks.OneWayPlatform);
            for (int i = 0; i < n; i++) newCollidersToIgnore.Add(s_found[i]);
            SetIgnoredColliders(newCollidersToIgnore);
            _lastIgnoredTime = Time.time;
            return;
        }
        if (_ignoredPlatforms.Count == 0) return;

        // Within the window platforms that come into reach are passed through too; after it, platforms are only
        // given back (once both bodies are above them or they are out of reach), so none stays passable for good.
        bool inWindow = Time.time - _lastIgnoredTime < RestoreWindow;
        var centre = (a.position + b.position) * 0.5f;
        int count = Physics.OverlapSphereNonAlloc(centre, Reach, s_found, LayerMasks.OneWayPlatform);
        float ya = a.worldCenterOfMass.y, yb = b.worldCenterOfMass.y;
        for (int i = 0; i < count; i++)
        {
            var platform = s_found[i];
            float top = platform.bounds.max.y;
            if (top < ya && top < yb) continue;
            if (!inWindow && !_ignoredPlatforms.Contains(platform)) continue;
            newCollidersToIgnore.Add(platform);
        }
        SetIgnoredColliders(newCollidersToIgnore);
    }

    /// <summary>Makes the feet pass through exactly the given platforms (the list is used up).</summary>
    public void SetIgnoredColliders(List<Collider> newColliders)
    {
        for (int i = _ignoredPlatforms.Count - 1; i >= 0; i--)
        {
            var platform = _ignoredPlatforms[i];
            if (newColliders.Contains(platform)) continue;
            if (platform)
                foreach (var foot in _feetColliders)
                    if (foot) Physics.IgnoreCollision(platform, foot, false);
            _ignoredPlatforms.RemoveAt(i);
        }
        for (int i = newColliders.Count - 1; i >= 0; i--)
            if (_ignoredPlatforms.Contains(newColliders[i])) newColliders.RemoveAt(i);
        foreach (var platform in newColliders)
        {
            foreach (var foot in _feetColliders)
                if (foot) Physics.IgnoreCollision(platform, foot, true);
            _ignoredPlatforms.Add(platform);
        }
    }
}

/// <summary>
/// Carries a character that has just climbed off the top of a ladder up past the one-way platform there, with the
/// arm colliders off so the hands do not catch on the floor edge; each arm gets its colliders back once its hand is
/// out of the ground.
/// </summary>
public class GuaranteeClimbingLadder : Behaviour
{
    public float _minimumYSpeed = 10f;
    public Rigidbody? _torsoBody;
    public Rigidbody? _leftLegBody, _rightLegBody;
    public Transform? _leftLegEnd, _rightLegEnd;
    public Transform? _leftArmEnd, _rightArmEnd;
    private float _turnedOnTime;
    private bool _isTurnedOn;
    private bool _disableArmCollidersAgain;
    public float _liftTorsoLerp = 20f;
    public float _liftTorsoLerpTargetExtra = 5f;
    public float _liftLegsForce = 10f;
    private CharacterPhysics? _physics;
    private CharacterMovement? _movement;
    private bool _tryEnableLeftArm, _tryEnableRightArm;

    public bool IsTurnedOn => _isTurnedOn;

    /// <summary>The same as <see cref="IsTurnedOn"/>.</summary>
    public bool IsOn => _isTurnedOn;

    public bool WaitingToGiveBackArms => _tryEnableLeftArm || _tryEnableRightArm;

    protected override void Awake()
    {
        _physics = GetComponent<CharacterPhysics>();
        _movement = GetComponent<CharacterMovement>();
    }

    protected override void Start()
    {
        if (!_movement) return;
        var m = _movement!;
        if (!_torsoBody) _torsoBody = m._rigidbody;
        if (!_leftLegBody) _leftLegBody = m._leftLeg;
        if (!_rightLegBody) _rightLegBody = m._rightLeg;
        if (!_leftLegEnd) _leftLegEnd = m._leftFootEnd;
        if (!_rightLegEnd) _rightLegEnd = m._rightFootEnd;
        if (!_leftArmEnd) _leftArmEnd = m._leftFistEnd;
        if (!_rightArmEnd) _rightArmEnd = m._rightFistEnd;
    }

    public void TurnOn()
    {
        _turnedOnTime = 1f;
        _isTurnedOn = true;
        _disableArmCollidersAgain = true;
        if (_physics) _physics!.SetArmColliders(false);
    }

    private void TurnOff()
    {
        _isTurnedOn = false;
        if (_movement && _movement!.IsClimbingLadder()) return;
        _tryEnableLeftArm = true;
        _tryEnableRightArm = true;
    }

    private static bool PlatformAboveOrAt(Transform? end, float radius)
    {
        if (!end) return false;
        var p = end!.position;
        if (Physics.Raycast(p, Vector3.up, 3f, LayerMasks.OneWayPlatform)) return true;
        p.z = 0f;
        return Physics.CheckSphere(p, radius, LayerMasks.OneWayPlatform);
    }

    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        if (_disableArmCollidersAgain)
        {
            _disableArmCollidersAgain = false;
            if (_physics) _physics!.SetArmColliders(false);
        }
        if (_isTurnedOn)
        {
            _turnedOnTime -= step;
            if (_turnedOnTime <= 0f) TurnOff();
            else if (!PlatformAboveOrAt(_leftLegEnd, 0.03f) && !PlatformAboveOrAt(_rightLegEnd, 0.04f)) TurnOff();
            if (_isTurnedOn && _torsoBody && _torsoBody!.velocity.y < _minimumYSpeed)
            {
                var v = _torsoBody.velocity;
                v.y += (_minimumYSpeed + _liftTorsoLerpTargetExtra - v.y) * Mathf.Clamp01(step * _liftTorsoLerp);
                _torsoBody.velocity = v;
                var lift = Vector3.up * (_liftLegsForce * step);
                if (_leftLegBody) _leftLegBody!.AddForce(lift, ForceMode.VelocityChange);
                if (_rightLegBody) _rightLegBody!.AddForce(lift, ForceMode.VelocityChange);
            }
        }
        if (_tryEnableLeftArm && !HandInGround(_leftArmEnd))
        {
            if (_physics) _physics!.SetLeftArmColliders(true);
            _tryEnableLeftArm = false;
        }
        if (_tryEnableRightArm && !HandInGround(_rightArmEnd))
        {
            if (_physics) _physics!.SetRightArmColliders(true);
            _tryEnableRightArm = false;
        }
    }

    private static bool HandInGround(Transform? end) => end && Physics.CheckSphere(end!.position, 0.05f, LayerMasks.Ground);
}
