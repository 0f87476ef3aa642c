/// <summary>
/// A window-cleaning cradle outside a floor's windows: it waits ten units above its place with its riders, comes
/// down once the highest hero reaches its floor (plus <see cref="_activateFloorOffset"/>), launches the riders
/// through the window, holds still a moment, rises away and removes itself.
/// </summary>
public class WindowWashingPlatform : Behaviour
{
    private Rigidbody? _rigidbody;
    public CharacterMovement?[] _enemies = Array.Empty<CharacterMovement?>();
    public float _delay = 1f;
    public float _lowerSpeed = -3f;
    public float _raiseSpeed = 6f;
    public CharacterMovementState? _jumpInState;
    public Vector3 _jumpVelocity = new(0f, 1f, 0f);
    public EffectSoundBank? _lowerSound, _ascendSound, _stopSound;
    private EffectSoundInstance? _effectSoundInstance;
    private bool _isActivated;
    public int _activateFloorOffset = -1;
    private float _lowerYTarget = -20f;
    private bool _hasFinishedLowering, _hasLaunchedEnemies;
    private float _movementVolume;
    /// <summary>The riders jump in through the building's outer wall (its window): the wall between the cradle and
    /// the floor lets them through for <see cref="WallPassTime"/> seconds after the launch.</summary>
    public bool _ridersPassThroughWall;
    public const float WallPassTime = 1.5f;
    private bool _rising;
    /// <summary>The cradle's own velocity: it stays kinematic and is moved by it each step, so the riders standing
    /// on it are carried steadily instead of being shoved by a heavy free body.</summary>
    private Vector3 _velocity;
    /// <summary>Riders stand this long on the waiting cradle before they may sleep (they settle first).</summary>
    public const float RiderSettleTime = 2f;
    private float _waited;
    private bool _ridersAsleep;
    private readonly List<Unit> _asleep = new();

    public bool IsActivated => _isActivated;
    public bool HasFinishedLowering => _hasFinishedLowering;
    public bool HasLaunchedEnemies => _hasLaunchedEnemies;
    public bool IsRising => _rising;
    public float LowerYTarget => _lowerYTarget;
    public Vector3 Velocity => _velocity;

    protected override void Awake()
    {
        _asleep.EnsureCapacity(_enemies.Length); // room for every rider now: they are put to sleep in play
        foreach (var rider in _enemies)
        {
            if (!rider) continue;
            if (rider!.GetComponent<KillOutOfScreen>() is { } kill) kill.enabled = false;
            if (rider.GetComponent<FreezeCharacterOffScreen>() is { } freeze) freeze.enabled = false;
            // a rider's brain would walk it off the cradle (or press down through its deck) on the way down
            if (rider.AI != null) rider.AI.enabled = false;
            else if (rider.GetComponent<EnemyAI>() is { } brain) brain.enabled = false;
        }
    }

    protected override void Start()
    {
        _rigidbody = GetComponentInChildren<Rigidbody>();
        if (_rigidbody) _rigidbody!.isKinematic = true;
        _lowerYTarget = transform.position.y;
        // The riders' bodies are lifted one by one from where they were: moving only their parent would leave the
        // joints to drag the nested limbs after it.
        var lift = Vector3.up * 10f;
        var riderBodies = new List<(Rigidbody body, Vector3 position, Quaternion rotation)>();
        foreach (var rider in _enemies)
        {
            if (!rider || !rider!.transform.IsChildOf(transform)) continue;
            foreach (var rb in rider.GetComponentsInChildren<Rigidbody>(true)) riderBodies.Add((rb, rb.position, rb.rotation));
        }
        transform.position += lift;
        if (_rigidbody) _rigidbody!.position = _rigidbody.transform.position;
        foreach (var (rb, position, rotation) in riderBodies) RagdollPlacement.SetPose(rb, position + lift, rotation);
        foreach (var rider in _enemies)
        {
            if (!rider) continue;
            rider!._facingDirection = FacingTowardsCentre;
            foreach (var legs in rider.GetComponentsInChildren<LegCorrection>(true)) legs.MoveTargets(lift);
        }
    }

    private int FacingTowardsCentre => transform.position.x >= 0f ? -1 : 1;

    protected override void FixedUpdate()
    {
        if (!_rigidbody) return;
        float step = Time.fixedDeltaTime;
        if (!_isActivated)
        {
            var hero = UnitManager.HasInstance ? UnitManager.Instance.GetHighestHero() : null;
            if (hero == null || hero.Floor < _activateFloorOffset + Mathf.FloorToInt((_lowerYTarget + 0.1f) / 4f))
            {
                _waited += step;
                SleepRidersWhileFar(_rigidbody!);
                return;
            }
            WakeRiders();
            _isActivated = true;
            StopLoop();
            _effectSoundInstance = _lowerSound.Play(transform);
            _effectSoundInstance?.SetLooping(true);
            _effectSoundInstance?.SetVolumeMultiplier(0f);
            return;
        }
        var body = _rigidbody!;
        Steer(body, step);
        body.MovePosition(body.position + _velocity * step);
    }

    /// <summary>
    /// Riders waiting far above the view sleep: once they have stood on the waiting cradle for
    /// <see cref="RiderSettleTime"/>, their objects are switched off (their units stay in the registry,
    /// <see cref="FarCharacterSleeper.PutToSleep"/>) while the cradle lies more than
    /// <see cref="FarCharacterSleeper.SleepAbove"/> above the view's top, and on again within
    /// <see cref="FarCharacterSleeper.WakeAbove"/> of it or when the cradle sets off. A rider with a routine or a
    /// delayed call running stays awake.
    /// </summary>
    private void SleepRidersWhileFar(Rigidbody body)
    {
        if (!CameraManager.HasInstance)
        {
            WakeRiders();
            return;
        }
        float above = body.position.y - CameraManager.Instance.MaxY;
        if (_ridersAsleep)
        {
            if (above < FarCharacterSleeper.WakeAbove) WakeRiders();
            return;
        }
        if (_waited < RiderSettleTime || above <= FarCharacterSleeper.SleepAbove) return;
        foreach (var rider in _enemies)
        {
            if (!rider || !rider!.gameObject.activeSelf || !rider.transform.IsChildOf(transform)) continue;
            if (!rider.Health || !rider.Health.IsAlive || rider.gameObject.HasScheduledWorkBelow()) continue;
            var unit = rider.GetComponent<Unit>();
            if (!unit) continue;
            FarCharacterSleeper.PutToSleep(unit!);
            _asleep.Add(unit!);
        }
        _ridersAsleep = true;
    }

    private void WakeRiders()
    {
        foreach (var unit in _asleep) FarCharacterSleeper.Wake(unit);
        _asleep.Clear();
        _ridersAsleep = false;
    }

    public bool RidersAsleep => _ridersAsleep;

    private void Steer(Rigidbody body, float step)
    {
        if (!_hasFinishedLowering)
        {
            if (body.position.y > _lowerYTarget)
            {
                _velocity = Approach(_velocity, new Vector3(0f, _lowerSpeed, 0f), 7f * step);
                _movementVolume = Mathf.Clamp01(_movementVolume + 0.6f * step);
                _effectSoundInstance?.SetVolumeMultiplier(_movementVolume);
                return;
            }
            _stopSound.Play(transform.position);
            _hasFinishedLowering = true;
            _velocity *= 0.6f;
            StopLoop();
            _stopSound.Play(transform.position);
            return;
        }
        if (!_hasLaunchedEnemies)
        {
            if (_delay > 0f) _delay -= step;
            if (_delay <= 0f) Launch();
            else HoldStill(body, step);
            return;
        }
        if (_delay > 0f)
        {
            _delay -= step;
            HoldStill(body, step);
            if (_delay > 0f) return;
            StopLoop();
            _effectSoundInstance = _ascendSound.Play(transform);
            _effectSoundInstance?.SetLooping(true);
            _movementVolume = 1.5f;
            _rising = true;
            return;
        }
        _velocity = Approach(_velocity, new Vector3(0f, _raiseSpeed, 0f), 12f * step);
        _movementVolume = Mathf.Clamp(_movementVolume - 0.7f * step, 0f, 2f);
        _effectSoundInstance?.SetVolumeMultiplier(Mathf.Clamp01(_movementVolume));
        if (_movementVolume <= 0f)
        {
            StopLoop();
            Destroy(gameObject);
        }
    }

    private void Launch()
    {
        var walls = _ridersPassThroughWall ? WallTowardsCentre() : Array.Empty<Collider?>();
        foreach (var rider in _enemies)
        {
            if (!rider || !rider!.Health || !rider.Health.IsAlive) continue;
            if (rider.GetComponent<KillOutOfScreen>() is { } kill) kill.enabled = true;
            if (rider.GetComponent<FreezeCharacterOffScreen>() is { } freeze) freeze.enabled = true;
            if (rider.GetComponent<EnemyAI>() is { } brain) brain.enabled = true;
            rider._facingDirection = FacingTowardsCentre;
            if (_jumpInState != null) rider.PlayMovementState(_jumpInState, true, -1);
            rider.AddVelocityToAllBodies(_jumpVelocity);
            rider.transform.SetParent(transform.parent, true);
            if (walls.Length > 0)
            {
                Collider?[] body = IgnoreColliderGroups.CollidersOf(rider.gameObject);
                IgnoreColliderGroups.IgnoreColliders(body, walls, true);
                CoroutineUtils.StartCoroutine(WalkInThroughTheWall(rider.AI, body, walls));
            }
        }
        _hasLaunchedEnemies = true;
        _delay = 3f;
    }

    /// <summary>The building's ground colliders between the cradle and the floor's middle, at the riders' height.</summary>
    private Collider?[] WallTowardsCentre()
    {
        var from = (_rigidbody ? _rigidbody!.position : transform.position) + Vector3.up * 1.2f;
        var towards = new Vector3(FacingTowardsCentre, 0f, 0f);
        var found = new List<Collider?>();
        foreach (var hit in Physics.RaycastAll(from, towards, 4f, LayerMasks.Ground, QueryTriggerInteraction.Ignore))
            if (hit.collider && !hit.collider.transform.IsChildOf(transform)) found.Add(hit.collider);
        return found.ToArray();
    }

    /// <summary>A rider outside the right-hand wall runs left, in through the window, while the wall lets it
    /// through (outside the building its brain finds no path to follow); then the wall closes behind it.</summary>
    private static System.Collections.IEnumerator WalkInThroughTheWall(EnemyAI? ai, Collider?[] body, Collider?[] walls)
    {
        bool holdLeft = ai != null && ai.transform.position.x > 0f && !ai._justHoldLeft;
        if (holdLeft) ai!._justHoldLeft = true;
        yield return new WaitForSeconds(WallPassTime);
        if (holdLeft && ai) ai!._justHoldLeft = false;
        IgnoreColliderGroups.IgnoreColliders(body, walls, false);
    }

    private void HoldStill(Rigidbody body, float step)
    {
        _velocity *= 1f - 3f * step;
        _velocity = Approach(_velocity, new Vector3(0f, 10f * (_lowerYTarget - body.position.y), 0f), 22f * step);
    }

    private static Vector3 Approach(Vector3 v, Vector3 target, float k) => v + (target - v) * Mathf.Clamp01(k);

    private void StopLoop()
    {
        if (_effectSoundInstance == null) return;
        _effectSoundInstance.StopAndDestroy();
        _effectSoundInstance = null;
    }
}
