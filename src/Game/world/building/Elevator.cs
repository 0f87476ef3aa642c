using System.Collections;

/// <summary>
/// A floor's elevator: two sliding doors, glow materials, an open light, door sounds and an enter trigger inside.
/// It is the way up (opened for the heroes, ridden to the elevator of the floor above), the level exit (its ride
/// shows the victory screen), the enemies' entrance (opened for a while by the spawners) and, as the highest one
/// reached, the heroes' return point. The highest elevator reached is remembered program-wide.
/// </summary>
public class Elevator : Behaviour
{
    /// <summary>Door travel along x when fully open.</summary>
    public const float DoorTravel = 1.4f;
    /// <summary>Depth of the cabin behind the doors where riders stand.</summary>
    public const float CabinDepth = 3f;

    [SerializeField] private FloorHolder? _floorHolder;
    [SerializeField] private bool _isLevelExit;
    [SerializeField] private DelayedSpawnEnemies? _delayedEnemies;
    /// <summary>The two sliding doors: door 0 opens towards −x, door 1 towards +x.</summary>
    public GameObject?[] doors = Array.Empty<GameObject?>();
    [SerializeField] private Vector2[] doorOriginalPos = Array.Empty<Vector2>();
    public bool _becomeExitWhenAllEnemiesDead;
    public int _floorCheckOffset;
    public float _delayBeforeCheckingEnemies;
    private Coroutine? _currentRoutine;
    public GameObject? _enterElevatorTrigger;
    [SerializeField] private SceneReference? _nextScene;
    [SerializeField] private Elevator? _otherElevator;
    private bool _closingDoors;
    private bool _openingDoors;
    private float _doorCounter;
    private float _doorCloseDelay;
    private bool _doorsAreActuallyClosed = true;
    public Material? normalMaterial;
    public Material? _materialStrongGlow;
    public Renderer?[] _rendererStrongGlow = Array.Empty<Renderer?>();
    public Material? _materialMildGlow;
    public Renderer?[] _rendererMildGlow = Array.Empty<Renderer?>();
    public GameObject?[] _activateAfterUse = Array.Empty<GameObject?>();
    public GameObject?[] _setTagToIgnoreAfterUse = Array.Empty<GameObject?>();
    private static Elevator? _highestElevatorReached;
    public Light? _openGlow;
    public EffectSoundBank? _openDoorSound;
    public EffectSoundBank? _closeDoorSound;
    /// <summary>The ride: the motor starting, its hum for as long as the ride lasts, the stop on arrival.</summary>
    public SequenceSoundBank? _rideSound;
    public bool _becomeHighestElevator;
    public bool _isSlowElevatorForIntro;
    public MeshRenderer?[] _interiorWalls = Array.Empty<MeshRenderer?>();
    public Material? _glowMaterial;
    public Material? _noGlowMaterial;
    public bool Sur;
    public GameObject? LightLamp;
    private bool _woken;

    static Elevator()
    {
        EngineLoop.ResetState += () => _highestElevatorReached = null;
    }

    public FloorHolder? FloorHolder => _floorHolder ? _floorHolder : null;
    public bool IsLevelExit => _isLevelExit;
    public DelayedSpawnEnemies? DelayedEnemies => _delayedEnemies ? _delayedEnemies : null;
    public bool IsClosing => _closingDoors && !_openingDoors && _doorCloseDelay <= 0f;
    public bool IsClosed => _doorsAreActuallyClosed && !_closingDoors && !_openingDoors && _doorCloseDelay <= 0f;
    public bool IsOpening => _openingDoors;
    public float DoorCounter => _doorCounter;
    public float DoorCloseDelay => _doorCloseDelay;
    public float VisibleCheckOffset => 4f * _floorCheckOffset;
    public Elevator? OtherElevator => _otherElevator ? _otherElevator : null;
    public SceneReference? NextScene => _nextScene;
    /// <summary>A ride has been started on this elevator (the last one's routine is kept, as the twice-called check needs).</summary>
    public bool IsRiding => _currentRoutine != null;

    public static bool HasUsedAnElevator => HighestElevator != null;
    public static int HighestFloor
    {
        get
        {
            var e = HighestElevator;
            return e != null && e.FloorHolder != null ? e.FloorHolder.FloorNumber : -1000;
        }
    }
    public static Elevator? HighestElevator
    {
        get => _highestElevatorReached ? _highestElevatorReached : null;
        set => _highestElevatorReached = value;
    }

    protected override void Awake() => Wake();

    private void Wake()
    {
        if (_woken) return;
        _woken = true;
        doorOriginalPos = new Vector2[doors.Length];
        for (int i = 0; i < doors.Length; i++)
            if (doors[i] != null) doorOriginalPos[i] = (Vector2)doors[i]!.transform.localPosition;
        if (_enterElevatorTrigger != null) _enterElevatorTrigger.SetActive(false);
        if (Experience.HasInstance) Experience.Instance.RegisterElevator(this);
        if (_rendererStrongGlow.Length > 0 && _rendererStrongGlow[0] != null) normalMaterial = _rendererStrongGlow[0]!.sharedMaterial;
        if (_openGlow != null) _openGlow.enabled = false;
        if (_becomeHighestElevator) HighestElevator = this;
        _delayedEnemies = GetComponentInParent<DelayedSpawnEnemies>(true);
        var holder = GetComponentInParent<FloorHolder>(true);
        if (holder != null) _floorHolder = holder;
    }

    public void AssignFloorHolder(FloorHolder holder) => _floorHolder = holder;

    public void SetFloorUpElevator(Elevator? otherElevator) => _otherElevator = otherElevator;

    public void DelayElevator() => _delayBeforeCheckingEnemies = 1.2f;

    // ---- doors

    public void HoldDoorsOpen(bool isPlayer)
    {
        if (IsClosed) _openDoorSound.Play(transform.position);
        if (isPlayer) SetInteriorGlow(true);
        else SetWalls(_noGlowMaterial);
        _doorsAreActuallyClosed = false;
        _closingDoors = false;
        _openingDoors = true;
        _doorCounter = 0f;
        _doorCloseDelay = 0f;
    }

    public void OpenDoorsForDuration(float duration, bool playerOpen = false)
    {
        SetWalls(_noGlowMaterial);
        _openDoorSound.Play(transform.position);
        _doorsAreActuallyClosed = false;
        _doorCounter = 0f;
        _closingDoors = true;
        _openingDoors = true;
        _doorCloseDelay = duration;
    }

    public void CloseDoors(float delay)
    {
        _doorCloseDelay = delay;
        _closingDoors = true;
        _openingDoors = false;
        _doorCounter = 0f;
    }

    public void CloseDoorsImmediate()
    {
        if (IsClosed) return;
        if (_enterElevatorTrigger != null) _enterElevatorTrigger.SetActive(false);
        if (!_closingDoors) _closeDoorSound.Play(transform.position);
        _closingDoors = true;
        _openingDoors = false;
        _doorCounter = 0f;
    }

    public void SetInteriorGlow(bool flag) => SetWalls(flag ? _glowMaterial : _noGlowMaterial);

    private void SetWalls(Material? material)
    {
        if (material == null) return;
        foreach (var wall in _interiorWalls)
            if (wall != null) wall.sharedMaterial = material;
    }

    public void ResetMaterials()
    {
        if (normalMaterial == null) return;
        foreach (var r in _rendererStrongGlow) if (r != null) r.sharedMaterial = normalMaterial;
        foreach (var r in _rendererMildGlow) if (r != null) r.sharedMaterial = normalMaterial;
    }

    /// <summary>Opens the elevator for the heroes: doors held open, the enter trigger on, glowing.</summary>
    public void OpenGlowingElevator()
    {
        if (_becomeExitWhenAllEnemiesDead && LightLamp != null) LightLamp.SetActive(true);
        HoldDoorsOpen(true);
        if (_enterElevatorTrigger != null) _enterElevatorTrigger.SetActive(true);
        if (_openGlow != null) _openGlow.enabled = true;
        if (_materialStrongGlow != null)
            foreach (var r in _rendererStrongGlow) if (r != null) r.sharedMaterial = _materialStrongGlow;
        if (_materialMildGlow != null)
            foreach (var r in _rendererMildGlow) if (r != null) r.sharedMaterial = _materialMildGlow;
    }

    public void OpenElevatorUp() => OpenGlowingElevator();

    public void OpenElevatorUp(Elevator otherElevator)
    {
        _otherElevator = otherElevator;
        OpenGlowingElevator();
    }

    /// <summary>Opens the elevator as the level exit: its ride ends the level.</summary>
    public void OpenLevelEndElevator(SceneReference? nextScene)
    {
        string key = SceneManager.GetActiveScene().name + " Once";
        PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, 0) + 1);
        _nextScene = nextScene;
        _isLevelExit = true;
        Debug.Log("Elevator: " + name + " opens as the level exit to " + (nextScene?.SceneName ?? "nowhere"));
        OpenGlowingElevator();
    }

    protected override void Update()
    {
        CheckForLevelExit();
        MoveDoors(Time.deltaTime);
    }

    private void CheckForLevelExit()
    {
        if (_delayBeforeCheckingEnemies > 0f)
        {
            _delayBeforeCheckingEnemies -= Time.deltaTime;
            return;
        }
        if (!_becomeExitWhenAllEnemiesDead || _isLevelExit || Time.timeSinceLevelLoad <= 0.5f || !UnitManager.HasInstance) return;
        // the last fight comes out of this elevator: the exit waits until all of it has come, not just for a gap
        if (DelayedEnemies != null && !DelayedEnemies.HasFinished) return;
        var units = UnitManager.Instance;
        if (units.noOfEnemies > 0) return;
        units.CalculateNumberOfEnemies();
        if (units.noOfEnemies > 0) return;
        if (SceneManager.GetActiveScene().name != SceneNames.Chewing)
        {
            OpenLevelEndElevator(Experience.HasInstance ? Experience.Instance.NextScene : null);
        }
        else if (!Sur && !(PauseMenu.HasInstance && PauseMenu.Instance.isPaused))
        {
            Invoke(nameof(Survival), 2f);
            Sur = true;
        }
    }

    /// <summary>The survival mode's hook once a wave is cleared: the next wave.</summary>
    public void Survival()
    {
        if (Chewing_Controler.HasInstance) Chewing_Controler.Instance.Wave_Next();
        if (PauseMenu.HasInstance) PauseMenu.Instance.TogglePauseMenu();
        Sur = false;
    }

    private void MoveDoors(float dt)
    {
        if (_openingDoors)
        {
            _doorCounter = Mathf.Clamp01(_doorCounter + 2f * dt);
            PlaceDoors(_doorCounter);
            if (_doorCounter >= 1f)
            {
                _openingDoors = false;
                _doorCounter = 0f;
            }
            return;
        }
        if (!_closingDoors) return;
        if (_doorCloseDelay > 0f)
        {
            _doorCloseDelay -= dt;
            if (_doorCloseDelay <= 0f) _closeDoorSound.Play(transform.position);
            return;
        }
        _doorCounter = Mathf.Clamp01(_doorCounter + 2f * dt);
        PlaceDoors(1f - _doorCounter);
        if (_doorCounter >= 1f)
        {
            if (_openGlow != null) _openGlow.enabled = false;
            ResetMaterials();
            _closingDoors = false;
            _doorsAreActuallyClosed = true;
            _doorCounter = 0f;
        }
    }

    private void PlaceDoors(float open)
    {
        for (int i = 0; i < doors.Length && i < 2; i++)
        {
            if (doors[i] == null || i >= doorOriginalPos.Length) continue;
            var t = doors[i]!.transform;
            var p = t.localPosition;
            p.x = doorOriginalPos[i].x + (i == 0 ? -DoorTravel : DoorTravel) * open;
            t.localPosition = p;
        }
    }

    // ---- rides

    /// <summary>Starts the ride of the riders, handed over by the enter trigger once they stand in the cabin.</summary>
    public void TriggerElevatorTranstion(List<CharacterMovement> characters, float delay)
    {
        if (_currentRoutine != null) Debug.LogError("Why has this been called twice?");
        _currentRoutine = StartCoroutine(ElevatorTransition(new List<CharacterMovement>(characters), characters.Count, delay));
    }

    private IEnumerator ElevatorTransition(List<CharacterMovement> riders, int n, float delay)
    {
        var ride = _isLevelExit ? null : _rideSound.Play();
        yield return RideWait(delay / 2f);
        yield return RideWait(delay / 2f);
        if (_isLevelExit)
        {
            // the victory screen moves the run on; a scene without one goes straight to the next scene
            var ui = FindObjectOfType<GameOverUI>();
            if (ui != null) ui.Victory();
            else if (_nextScene != null && _nextScene.IsValid) _nextScene.Load();
            else Debug.LogError("Elevator: the level exit " + name + " has no next scene");
            yield break;
        }
        var arrival = OtherElevator;
        if (arrival == null)
        {
            Debug.LogError("Elevator: " + name + " has no arrival elevator");
            ride?.Finish();
            foreach (var c in riders) StepOut(c);
            yield break;
        }

        // a dead co-op partner comes back with the ride
        if (PlayerManager.HasInstance && PlayerManager.Instance.players.Count < PlayerManager.Instance.totalPlayers)
        {
            Debug.Log("SpawnPlayer");
            var players = PlayerManager.Instance;
            var highestHero = UnitManager.HasInstance ? UnitManager.Instance.GetHighestHero() : null;
            var floor = highestHero != null && LevelGenerator.HasInstance ? LevelGenerator.Instance.GetFloor(highestHero.Position.y) : null;
            if (floor != null)
            {
                StartCoroutine(players.SpawnPlayer(floor));
                if (players.players.Count > 1 && players.players[1] && players.players[1].Movement)
                {
                    riders.Add(players.players[1].Movement);
                    // a ragdoll teleported in the frame it was made leaves its joints behind and flies apart: the
                    // riders move once its bodies are in the physics world
                    yield return s_afterStep;
                }
            }
        }

        foreach (var c in riders)
        {
            if (!c) continue;
            var pos = arrival.transform.position;
            pos.z = CabinDepth;
            pos.x += (n - 1) * -0.5f + c.PlayerNumber;
            c.CharacterPhysics.TeleportToPosition(Quaternion.Euler(0f, 180f, 0f), pos, true);
            // the floor from where the rider now stands: the bodies' physics positions follow the teleport only at
            // the next step, and the building grows from this floor in the next frame
            c.ForceCalculateFloor();
            if (LevelGenerator.HasInstance) LevelGenerator.Instance.ConsiderAlteringLevel();
            if (c.IsHero && (HighestElevator == null || arrival.transform.position.y > HighestElevator.transform.position.y))
            {
                HighestElevator = arrival;
                Debug.Log("This is the new highest eleavtor" + arrival);
            }
        }
        if (LevelGenerator.HasInstance)
        {
            LevelGenerator.Instance.ConsiderAlteringLevel();
            LevelGenerator.Instance.CustomGame?.OnNextFloorEntered();
        }
        if (_isSlowElevatorForIntro)
        {
            HighestElevator = arrival;
            yield return RideWait(1.5f);
            _openDoorSound.Play(arrival.transform.position);
        }
        // the hum gives way to the stop as the doors open
        while (ride != null && ride.HasNextSection) ride.PlayNextSection();
        arrival.OpenDoorsForDuration(1.5f);
        yield return RideWait(0.5f);
        foreach (var c in riders) StepOut(c);
        foreach (var o in _activateAfterUse) if (o != null) o.SetActive(true);
        foreach (var o in _setTagToIgnoreAfterUse) if (o != null) o.tag = "Ignore";
        if (!_becomeExitWhenAllEnemiesDead) Interstitial.ShowInterLift();
    }

    // the ride's waits, kept: a wait's length is read when it is yielded, so one serves every wait of every ride
    private readonly WaitForSeconds _rideWait = new(0f);
    private static readonly WaitForFixedUpdate s_afterStep = new();

    private WaitForSeconds RideWait(float seconds)
    {
        _rideWait.seconds = seconds;
        return _rideWait;
    }

    private static void StepOut(CharacterMovement c)
    {
        if (!c) return;
        c.CharacterPhysics.TeleportPosition(new Vector3(0f, 0f, -CabinDepth), true);
        c.PlayIdleState();
        c.enabled = true;
    }

    /// <summary>Puts a character who left the play area back into the highest elevator reached.</summary>
    public static void TeleportToHighestElevator(CharacterMovement character)
    {
        var highest = HighestElevator;
        if (highest == null || !character) return;
        character.enabled = false;
        if (character.Health) character.Health.RemoveEmbeddedObjects();
        var pos = highest.transform.position;
        pos.z = CabinDepth;
        character.CharacterPhysics.TeleportToPosition(Quaternion.Euler(0f, 180f, 0f), pos, true);
        character.PlayIdleState();
        highest.OpenDoorsForDuration(2.5f);
        CoroutineUtils.StartCoroutine(StepOutLater(character));
    }

    private static IEnumerator StepOutLater(CharacterMovement character)
    {
        yield return new WaitForSeconds(0.5f);
        StepOut(character);
    }

    public override string ToString() => name + " (" + nameof(Elevator) + ")";
}
