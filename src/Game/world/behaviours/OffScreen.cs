/// <summary>
/// Puts the rigid bodies of an object far from the view to sleep (kinematic) and wakes them near it, checked on
/// the real-time clock about five times a second, less often far outside or well inside the view.
/// </summary>
public class SetKinematicOffScreen : Behaviour
{
    private Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    public float delay = 0.33f;
    [SerializeField] private bool _freezeWhenPaused;
    public float counter;

    public bool FreezeWhenPaused { get => _freezeWhenPaused; set => _freezeWhenPaused = value; }

    protected override void Awake()
    {
        _rigidbodies = GetComponentsInChildren<Rigidbody>(true);
        if (delay > 0f) SetKinematic(true);
    }

    public void SetKinematic(bool isKinematic)
    {
        foreach (var body in _rigidbodies)
            if (body) body.isKinematic = isKinematic;
    }

    protected override void Update()
    {
        if (delay > 0f)
        {
            delay -= Mathf.Clamp(Time.deltaTime, 0f, 0.033f);
            return;
        }
        counter += Time.unscaledDeltaTime;
        if (counter <= 0.2f) return;
        counter -= 0.2f;
        Check();
    }

    private void Check()
    {
        if (!CameraManager.HasInstance) return;
        var cameras = CameraManager.Instance;
        var p = transform.position;
        bool offScreen = !cameras.IsOnScreen(p, 2f, 2f);
        bool paused = _freezeWhenPaused && TimeManager.HasInstance && TimeManager.Instance.TargetScale <= 0.1f;
        if (offScreen || paused)
        {
            SetKinematic(true);
            if (!cameras.IsOnScreen(p, 2f, 5f)) counter -= 0.5f;
            return;
        }
        SetKinematic(false);
        if (cameras.IsOnScreen(p, 2f, -3f)) counter -= 0.4f;
    }
}

/// <summary>
/// Switches off the renderers of an object far from the view and back on near it, checked on the real-time clock;
/// renderers that something else switched off stay off.
/// </summary>
public class DisableRenderersOffScreen : Behaviour
{
    public float delay = 0.4f;
    [SerializeField] private float _extraSize;
    [SerializeField] private Transform? _centerTransform;
    public float counter;
    private Renderer[] _renderers = Array.Empty<Renderer>();
    private readonly List<Renderer> _frozenRenderers = new();
    private bool _renderersAreVisible = true;

    public bool RenderersAreVisible => _renderersAreVisible;
    public float ExtraSize { get => _extraSize; set => _extraSize = value; }

    protected override void Awake()
    {
        if (!_centerTransform)
        {
            var body = GetComponentInChildren<Rigidbody>(true);
            _centerTransform = body ? body!.transform : transform;
        }
        _renderers = GetComponentsInChildren<Renderer>(true);
        // room for all of them now: growing the list at the first switch-off was a new array in a plain frame
        if (_frozenRenderers.Capacity < _renderers.Length) _frozenRenderers.Capacity = _renderers.Length;
    }

    protected override void Update()
    {
        if (delay > 0f)
        {
            delay -= Mathf.Clamp(Time.deltaTime, 0f, 0.033f);
            return;
        }
        counter += Time.unscaledDeltaTime;
        if (counter <= 0.15f) return;
        counter -= 0.15f;
        if (!CameraManager.HasInstance) return;
        var cameras = CameraManager.Instance;
        var p = _centerTransform ? _centerTransform!.position : transform.position;
        if (cameras.IsOnScreen(p, 2f, _extraSize + 3.5f))
        {
            SetVisible(true);
            if (cameras.IsOnScreen(p, 2f, -3f)) counter -= 0.3f;
            return;
        }
        SetVisible(false);
        if (!cameras.IsOnScreen(p, 2f, _extraSize + 6f)) counter -= 0.3f;
    }

    public void SetVisible(bool isVisible)
    {
        if (isVisible)
        {
            if (_renderersAreVisible) return;
            _renderersAreVisible = true;
            foreach (var r in _frozenRenderers)
                if (r) r.enabled = true;
            _frozenRenderers.Clear();
            return;
        }
        if (!_renderersAreVisible) return;
        _renderersAreVisible = false;
        foreach (var r in _renderers)
        {
            if (!r || !r.enabled) continue;
            r.enabled = false;
            _frozenRenderers.Add(r);
        }
    }
}

/// <summary>Switches its object's renderer off when first enabled.</summary>
public class HideRenderer : Behaviour
{
    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        var r = GetComponent<Renderer>();
        if (r) r!.enabled = false;
    }
}

/// <summary>A poster that picks a random print for its storey when first enabled.</summary>
public class Poster : Behaviour
{
    [SerializeField] private Material?[] _upperPosters = Array.Empty<Material?>();
    [SerializeField] private Material?[] _lowerPosters = Array.Empty<Material?>();
    [SerializeField] private bool _isUpperLevel;
    private bool _started;

    public Material?[] UpperPosters { get => _upperPosters; set => _upperPosters = value; }
    public Material?[] LowerPosters { get => _lowerPosters; set => _lowerPosters = value; }
    public bool IsUpperLevel { get => _isUpperLevel; set => _isUpperLevel = value; }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        var renderer = GetComponent<MeshRenderer>();
        var set = _isUpperLevel ? _upperPosters : _lowerPosters;
        if (renderer && set.Length > 0) renderer!.sharedMaterial = set[Random.Range(0, set.Length)];
    }
}

/// <summary>A check of what lies far from the view, run on the game clock every <see cref="Interval"/> seconds.</summary>
public abstract class FarSleeper : Behaviour
{
    private float _counter;

    protected abstract float Interval { get; }

    protected override void Update()
    {
        _counter += Time.deltaTime;
        if (_counter < Interval) return;
        _counter -= Interval;
        Check();
    }

    public abstract void Check();
}

/// <summary>
/// Puts characters that are frozen far above the view to sleep and wakes them before they come near it. A frozen
/// enemy (its ragdoll kinematic, brain and controller off: <see cref="FreezeCharacterOffScreen"/>) on a floor the
/// heroes have not reached yet does nothing but still costs its bodies, joints and per-step checks; asleep, its
/// object is switched off while its unit stays in the registry in its place, so counts and searches find it as
/// before. A character sleeps only when switching it off changes nothing it would do: alive, frozen, not burning,
/// with no routine or delayed call running, and where the out-of-bounds check would leave it be; it wakes as soon
/// as it is within <see cref="WakeAbove"/> of the view's top, where that check would now kill it, or when something
/// changed it (switched its brain on, say). The building
/// generator carries one; the checks run on the game clock every <see cref="CheckInterval"/> seconds.
/// </summary>
public class FarCharacterSleeper : FarSleeper
{
    /// <summary>A frozen character whose torso lies this far above the view's top falls asleep (the storey above the
    /// view stands about 5 above its top).</summary>
    public const float SleepAbove = 4f;
    /// <summary>A sleeping character this close to the view's top wakes: before the freezer would wake it (1.3), with
    /// room for a few checks of the view rising on an elevator ride (about half a unit per check).</summary>
    public const float WakeAbove = 2.5f;
    /// <summary>The out-of-bounds check kills a frozen character this far outside the view (x, y).</summary>
    public const float KillBufferX = 1f, KillBufferY = 33f;
    public const float CheckInterval = 0.15f;

    // room for a building's worth of frozen enemies: putting one more to sleep grew it in frames that made nothing
    private readonly List<Unit> _sleeping = new(64);

    protected override float Interval => CheckInterval;

    public IReadOnlyList<Unit> Sleeping => _sleeping;

    /// <summary>One check: wakes sleepers near the view (or where they would be killed), then puts far frozen ones to sleep.</summary>
    public override void Check()
    {
        if (!CameraManager.HasInstance || !UnitManager.HasInstance)
        {
            WakeAll();
            return;
        }
        var cameras = CameraManager.Instance;
        for (int i = 0; i < _sleeping.Count; i++)
        {
            var u = _sleeping[i];
            if (!u) { _sleeping.RemoveAt(i--); continue; }
            if (!Holds(u) || !StaysAsleep(u.Movement, cameras, WakeAbove))
            {
                _sleeping.RemoveAt(i--);
                Wake(u);
            }
        }
        var units = UnitManager.Instance.AllUnits;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u && u.gameObject.activeSelf && u.gameObject.activeInHierarchy && CanSleep(u, cameras)) Sleep(u);
        }
    }

    private static bool StaysAsleep(CharacterMovement character, CameraManager cameras, float above)
    {
        var com = character.Torso.worldCenterOfMass;
        return com.y > cameras.MaxY + above && cameras.IsOnScreen(com, KillBufferX, KillBufferY)
                                              && character.Position.y >= cameras.MinY;
    }

    private static bool CanSleep(Unit u, CameraManager cameras) =>
        !u.KeepRegisteredWhileOff && Holds(u) && StaysAsleep(u.Movement, cameras, SleepAbove) && !u.gameObject.HasScheduledWorkBelow();

    /// <summary>The character is as the freezer left it: frozen, brain and controller off, alive and not burning (a
    /// sleeper that something changed meanwhile wakes at the next check).</summary>
    private static bool Holds(Unit u)
    {
        if (u.Faction == FactionType.Hero) return false;
        var character = u.Movement;
        if (!character || character.enabled || !character.Torso) return false;
        var physics = character.CharacterPhysics;
        if (!physics || !physics.IsFrozen) return false;
        if (character.AI != null && character.AI.enabled) return false;
        var health = u.Health;
        if (!health || !health.IsAlive || health._invulnerabilityTime > 0f) return false;
        return u.GetComponent<CharacterOnFire>() is not { IsBurning: true };
    }

    private void Sleep(Unit u)
    {
        PutToSleep(u);
        _sleeping.Add(u);
    }

    /// <summary>Switches the unit's object off, keeping the unit in the registry in its place.</summary>
    public static void PutToSleep(Unit u)
    {
        u.KeepRegisteredWhileOff = true;
        u.gameObject.SetActive(false);
    }

    /// <summary>Switches a unit put to sleep on again; from then on it leaves the registry when switched off, as any unit.</summary>
    public static void Wake(Unit u)
    {
        if (!u) return;
        u.gameObject.SetActive(true);
        u.KeepRegisteredWhileOff = false;
    }

    /// <summary>Wakes every sleeper (the view is gone, or the sleeper is switched off).</summary>
    public void WakeAll()
    {
        for (int i = 0; i < _sleeping.Count; i++) Wake(_sleeping[i]);
        _sleeping.Clear();
    }

    protected override void OnDisable() => WakeAll();
}

/// <summary>
/// Lets the loose props of the storeys far above the view lie still without being simulated: a chair, box, bottle
/// or chest there rests on its floor, touched by nothing that moves (the characters up there are frozen or asleep),
/// yet every step the solver worked its contacts with the floor. A prop at rest more than <see cref="SleepAbove"/>
/// above the view's top is made kinematic where it lies; it is made dynamic again, still at rest in the same place,
/// as soon as it is within <see cref="WakeAbove"/> of the view's top (before the view shows it), when something
/// that moves comes near it, or when something moved it. Props that manage their own kinematic state (their own
/// off-screen sleeper, chains, glass), jointed ones, characters' parts and chairs sliding at their desks are left
/// alone. The building generator carries one and hands it its floors; the checks run on the game clock every
/// <see cref="CheckInterval"/> seconds.
/// </summary>
public class FarPropSleeper : FarSleeper
{
    /// <summary>A prop at rest this far above the view's top is put to sleep (the storey above the view stands
    /// about 5 above its top).</summary>
    public const float SleepAbove = 4f;
    /// <summary>A sleeping prop this close to the view's top wakes: the view rises about half a unit a check on an
    /// elevator ride, so it is awake well before the view reaches it.</summary>
    public const float WakeAbove = 2.5f;
    public const float CheckInterval = 0.2f;
    /// <summary>At rest: simulated, slower than this (units and radians a second) and moved less than
    /// <see cref="RestDrift"/> since the previous check, at two checks in a row.</summary>
    public const float RestSpeed = 0.05f, RestSpin = 0.1f, RestDrift = 0.01f;
    /// <summary>A moving body this close to a sleeping prop's bounds wakes it (before it can touch it).</summary>
    public const float TouchMargin = 0.3f;

    private struct Entry
    {
        public Rigidbody body;
        public Vector3 lastPosition;
        public float radius;
        public int restChecks;
        public bool asleep;
    }

    // room made with the sleeper for a building's worth of storeys and their props: gathering a new storey grew
    // these in frames that made nothing
    private readonly List<Transform> _roots = new(32);
    private readonly List<Transform> _pendingRoots = new(8);
    private readonly List<Entry> _entries = new(512);
    private readonly Collider[] _near = new Collider[32];
    private readonly List<Rigidbody> _found = new(512);
    private readonly List<Collider> _colliders = new(32);
    private LevelGenerator? _generator;
    private int _floorsSeen;
    private int _asleep;
    private float _lowestAsleep = float.PositiveInfinity;

    protected override float Interval => CheckInterval;

    /// <summary>How many props are asleep.</summary>
    public int AsleepCount => _asleep;

    /// <summary>Fills the list with the sleeping props.</summary>
    public void GetAsleep(List<Rigidbody> into)
    {
        into.Clear();
        foreach (var e in _entries)
            if (e.asleep && e.body) into.Add(e.body);
    }

    /// <summary>Watches the loose props under the root (a storey); they are gathered at the next check (the
    /// generator's storeys at the check after the one that found them, when what a storey places at its start is
    /// there).</summary>
    public void Watch(Transform root)
    {
        if (root && !_roots.Contains(root) && !_pendingRoots.Contains(root)) _pendingRoots.Add(root);
    }

    protected override void Awake() => _generator = GetComponent<LevelGenerator>();

    /// <summary>Between checks the view may jump (a hero teleported up): once it comes within reach of the lowest
    /// sleeper, the check runs at once.</summary>
    protected override void Update()
    {
        if (_asleep > 0 && CameraManager.HasInstance && CameraManager.Instance.MaxY + WakeAbove > _lowestAsleep) Check();
        base.Update();
    }

    /// <summary>One check: wakes sleepers near the view, touched or moved, then puts far props at rest to sleep.</summary>
    public override void Check()
    {
        if (!CameraManager.HasInstance)
        {
            WakeAll();
            return;
        }
        float top = CameraManager.Instance.MaxY;
        _lowestAsleep = float.PositiveInfinity;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.body) { if (e.asleep) _asleep--; _entries.RemoveAt(i--); continue; }
            if (!e.asleep) continue;
            if (!e.body.isKinematic) { e.asleep = false; e.restChecks = 0; _asleep--; _entries[i] = e; continue; } // something woke it
            var p = e.body.position;
            if (p.y < top + WakeAbove || (p - e.lastPosition).sqrMagnitude > RestDrift * RestDrift || Touched(ref e))
            {
                Wake(ref e);
                _entries[i] = e;
            }
            else _lowestAsleep = MathF.Min(_lowestAsleep, p.y);
        }
        GatherPending();
        if (_generator != null)
            for (; _floorsSeen < _generator._floors.Count; _floorsSeen++)
                if (_generator._floors[_floorsSeen] is { } floor && floor) Watch(floor.transform);
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.asleep) continue;
            var b = e.body;
            var p = b.position;
            bool rest = !b.isKinematic && b.velocity.sqrMagnitude < RestSpeed * RestSpeed
                        && b.angularVelocity.sqrMagnitude < RestSpin * RestSpin
                        && (p - e.lastPosition).sqrMagnitude < RestDrift * RestDrift;
            e.lastPosition = p;
            e.restChecks = rest ? e.restChecks + 1 : 0;
            if (e.restChecks >= 2 && p.y > top + SleepAbove && b.gameObject.activeInHierarchy && !Sliding(b) && !Touched(ref e))
            {
                b.isKinematic = true;
                e.asleep = true;
                _asleep++;
            }
            _entries[i] = e;
            if (e.asleep) _lowestAsleep = MathF.Min(_lowestAsleep, p.y);
        }
    }

    private void GatherPending()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (!_roots[i]) _roots.RemoveAt(i);
        foreach (var root in _pendingRoots)
        {
            if (!root) continue;
            _roots.Add(root);
            root.gameObject.GetComponentsInChildren(true, _found);
            foreach (var body in _found)
                if (IsLooseProp(body)) _entries.Add(new Entry { body = body, lastPosition = body.position, radius = -1f });
        }
        _pendingRoots.Clear();
        _found.Clear();
    }

    /// <summary>A free prop whose kinematic state nobody else sets.</summary>
    private static bool IsLooseProp(Rigidbody body) =>
        !body.isKinematic && !body.GetComponent<Joint>()
        && !body.GetComponentInParent<CharacterPhysics>() && !body.GetComponentInParent<Unit>()
        && !body.GetComponentInParent<SetKinematicOffScreen>() && !body.GetComponentInParent<ChainYank>()
        && !body.GetComponentInParent<GlassShatter>() && !body.GetComponentInParent<WindowWashingPlatform>()
        && !body.GetComponentInParent<Elevator>();

    private static bool Sliding(Rigidbody body) =>
        body.GetComponent<OfficeChair>() is { } chair && (chair.EnterTableTime > 0f || chair.ExitTableTime > 0f);

    /// <summary>Whether a moving body lies within <see cref="TouchMargin"/> of the prop (a body at rest beside it,
    /// a stacked box, pushes nothing).</summary>
    private bool Touched(ref Entry e)
    {
        var body = e.body;
        if (e.radius < 0f)
        {
            // the prop's reach from its centre of mass, taken once (it is at rest when first asked)
            e.radius = 0f;
            var centre0 = body.worldCenterOfMass;
            body.gameObject.GetComponentsInChildren(false, _colliders);
            foreach (var c in _colliders)
                if (c.enabled && !c.isTrigger)
                    e.radius = MathF.Max(e.radius, c.bounds.extents.magnitude + (c.bounds.center - centre0).magnitude);
            _colliders.Clear();
        }
        int n = Physics.OverlapSphereNonAlloc(body.worldCenterOfMass, e.radius + TouchMargin, _near, Physics.AllLayers,
            QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var other = _near[i].attachedRigidbody;
            if (other == null || other == body || other.isKinematic) continue;
            if (other.velocity.sqrMagnitude >= RestSpeed * RestSpeed || other.angularVelocity.sqrMagnitude >= RestSpin * RestSpin)
                return true;
        }
        return false;
    }

    private void Wake(ref Entry e)
    {
        if (e.body) e.body.isKinematic = false;
        e.asleep = false;
        e.restChecks = 0;
        e.lastPosition = e.body ? e.body.position : e.lastPosition;
        _asleep--;
    }

    /// <summary>Wakes every sleeping prop (the view is gone, or the sleeper is switched off).</summary>
    public void WakeAll()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.asleep) continue;
            if (e.body && e.body.isKinematic) e.body.isKinematic = false;
            e.asleep = false;
            _entries[i] = e;
        }
        _asleep = 0;
    }

    protected override void OnDisable() => WakeAll();
}
