/*
 * Simulates particles on the CPU as a flat list of structs that a drawing back-end reads. Each
 * frame Update scales the time and hands it to Step, which emits from the rate, the distance
 * travelled and the bursts, then ages and moves what is alive, and ends the run once emission is
 * over and the list is empty. Emission of either kind, timed or by an Emit call, goes through
 * Spawn, which takes a point and direction from ShapeSample and the remaining values from the
 * modules. All randomness comes from one seeded generator per system, so the order of draws
 * affects the result.
 */
namespace Engine;

public enum ParticleSystemSimulationSpace { Local = 0, World = 1 }
public enum ParticleSystemShapeType { Sphere = 0, Hemisphere = 2, Cone = 4, Box = 5, Circle = 10, Edge = 12 }
public enum ParticleSystemStopBehavior { StopEmittingAndClear = 0, StopEmitting = 1 }
public enum ParticleSystemStopAction { None = 0, Disable = 1, Destroy = 2 }
public enum ParticleSystemCurveMode { Constant = 0, TwoConstants = 3 }
public enum ParticleSystemGradientMode { Color = 0, Gradient = 1, TwoColors = 2, RandomColor = 4 }

/// <summary>A value that is either a constant or picked between two constants per particle.</summary>
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin;
    public float constantMax;
    public float curveMultiplier;

    public MinMaxCurve(float constant) { mode = ParticleSystemCurveMode.Constant; constantMin = constantMax = constant; curveMultiplier = 1; }
    public MinMaxCurve(float min, float max) { mode = ParticleSystemCurveMode.TwoConstants; constantMin = min; constantMax = max; curveMultiplier = 1; }

    public float constant
    {
        readonly get => constantMax;
        set { constantMin = constantMax = value; mode = ParticleSystemCurveMode.Constant; }
    }

    /// <summary>
    /// The time argument has no effect here; lerp is the caller's random number, so 0 gives
    /// constantMin and 1 gives constantMax. With the range 2 to 6, a lerp of 0.25 gives 3.
    /// </summary>
    public readonly float Evaluate(float time, float lerp) =>
        mode == ParticleSystemCurveMode.Constant ? constantMax : Mathf.Lerp(constantMin, constantMax, lerp);

    public static implicit operator MinMaxCurve(float v) => new(v);
}

/// <summary>A colour that is constant, two colours to pick between, or a gradient sampled at random.</summary>
public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color colorMin;
    public Color colorMax;
    public Gradient? gradient;

    public MinMaxGradient(Color c) { mode = ParticleSystemGradientMode.Color; colorMin = colorMax = c; gradient = null; }
    public MinMaxGradient(Color min, Color max) { mode = ParticleSystemGradientMode.TwoColors; colorMin = min; colorMax = max; gradient = null; }
    public MinMaxGradient(Gradient g) { mode = ParticleSystemGradientMode.Gradient; colorMin = colorMax = Color.white; gradient = g; }

    public Color color
    {
        readonly get => colorMax;
        set { colorMin = colorMax = value; mode = ParticleSystemGradientMode.Color; }
    }

    /// <summary>
    /// Gradient mode samples at time and RandomColor samples the same kind of gradient at lerp.
    /// Spawn passes time 0, so a start colour in Gradient mode is the gradient's first colour,
    /// while RandomColor varies per particle. A gradient mode without a gradient falls through to
    /// colorMax.
    /// </summary>
    public readonly Color Evaluate(float time, float lerp) => mode switch
    {
        ParticleSystemGradientMode.TwoColors => Color.Lerp(colorMin, colorMax, lerp),
        ParticleSystemGradientMode.Gradient or ParticleSystemGradientMode.RandomColor when gradient != null => gradient.Evaluate(
            mode == ParticleSystemGradientMode.RandomColor ? lerp : time),
        _ => colorMax,
    };

    public static implicit operator MinMaxGradient(Color c) => new(c);
    public static implicit operator MinMaxGradient(Gradient g) => new(g);
}

/// <summary>One live particle. Positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Vector3 startSize3D;
    public Color32 startColor;
    public float startLifetime;
    public float remainingLifetime;
    public float rotation;
    public float angularVelocity;
    public uint randomSeed;

    public float startSize
    {
        // Only x is reported, so a particle with different sizes per axis reads back as its x
        // size; setting makes all three axes equal.
        readonly get => startSize3D.x;
        set => startSize3D = new Vector3(value, value, value);
    }

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => startLifetime > 0 ? 1f - remainingLifetime / startLifetime : 1f;

    public readonly Color32 GetCurrentColor(ParticleSystem system) => system.CurrentColor(this);
    public readonly float GetCurrentSize(ParticleSystem system) => system.CurrentSize(this);
}

public struct ParticleBurst
{
    public float time;
    public MinMaxCurve count;
    public int cycleCount;
    public float repeatInterval;
    public float probability;

    public ParticleBurst(float time, short count) : this(time, (float)count) { }
    public ParticleBurst(float time, float count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time; this.count = count; this.cycleCount = cycleCount; this.repeatInterval = repeatInterval; probability = 1f;
    }
    /// <summary>
    /// The chained constructor fills in one cycle and probability 1; its count of 0 is then
    /// replaced by the range.
    /// </summary>
    public ParticleBurst(float time, short minCount, short maxCount) : this(time, 0f) { count = new MinMaxCurve(minCount, maxCount); }
}

/// <summary>
/// Emits, moves and ages billboard particles. Emission is continuous (<see cref="EmissionModule.rateOverTime"/>),
/// in bursts, or one call at a time through <see cref="Emit(EmitParams, int)"/>; new particles start on the
/// shape (<see cref="ShapeModule"/>) and move with their velocity and gravity. The system simulates in its
/// per-frame call; the drawing back-end reads <see cref="particles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>
    /// Static field initialisers run before this body, so liveSystems already exists when the
    /// registration call is made.
    /// </summary>
    static ParticleSystem() => RenderingSystem.EnsureRegistered();
    /// <summary>
    /// Awake adds a system and OnDestroy removes it, so the list also holds systems that are
    /// stopped or paused.
    /// </summary>
    static readonly List<ParticleSystem> liveSystems = new();

    public const float Gravity = 9.81f;

    [Serializable]
    public sealed class MainModule
    {
        internal MainModule() { }
        public float duration = 5f;
        public bool loop = true;
        public bool prewarm { get; set; }
        public MinMaxCurve startDelay = 0f;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public bool startSize3D { get; set; }
        public MinMaxCurve startSize = 1f;
        public MinMaxCurve startSizeX = 1f;
        public MinMaxCurve startSizeY = 1f;
        public MinMaxCurve startSizeZ = 1f;
        public MinMaxCurve startRotation = 0f;
        public MinMaxGradient startColor = Color.white;
        public MinMaxCurve gravityModifier = 0f;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public bool useUnscaledTime { get; set; }
        public int maxParticles = 1000;
        public bool playOnAwake = true;
        public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
        /// <summary>
        /// Assigning goes through the implicit float conversion, so it replaces a two-constant
        /// range by a single constant instead of scaling it. A range of 1 to 3 reads as 3, and
        /// setting 6 makes every particle 6.
        /// </summary>
        public float startSizeMultiplier { get => startSize.constantMax; set => startSize = value; }
        public float startLifetimeMultiplier { get => startLifetime.constantMax; set => startLifetime = value; }
        public float startSpeedMultiplier { get => startSpeed.constantMax; set => startSpeed = value; }
    }

    [Serializable]
    public sealed class EmissionModule
    {
        internal EmissionModule() { }
        [SerializeField] internal List<ParticleBurst> bursts = new();
        public bool enabled = true;
        public MinMaxCurve rateOverTime = 10f;
        public float rateOverTimeMultiplier { get => rateOverTime.constantMax; set => rateOverTime = value; }
        public MinMaxCurve rateOverDistance = 0f;
        /// <summary>
        /// Growing appends bursts of 30 particles at time 0; shrinking drops bursts from the end.
        /// </summary>
        public int burstCount
        {
            get => bursts.Count;
            set
            {
                while (bursts.Count < value) bursts.Add(new ParticleBurst(0, 30f));
                if (bursts.Count > value) bursts.RemoveRange(value, bursts.Count - value);
            }
        }
        /// <summary>
        /// The array is copied into a new list, so later changes to the caller's array do not reach
        /// the system.
        /// </summary>
        public void SetBursts(ParticleBurst[] list) { bursts = list.ToList(); }
        public void SetBursts(ParticleBurst[] list, int size) { bursts = list.Take(size).ToList(); }
        public int GetBursts(ParticleBurst[] into) { int n = Math.Min(into.Length, bursts.Count); bursts.CopyTo(0, into, 0, n); return n; }
        /// <summary>
        /// ParticleBurst is a struct, so this is a copy: a changed burst has to be handed back
        /// through SetBurst.
        /// </summary>
        public ParticleBurst GetBurst(int index) => bursts[index];
        public void SetBurst(int index, ParticleBurst burst) => bursts[index] = burst;
    }

    [Serializable]
    public sealed class ShapeModule
    {
        internal ShapeModule() { }
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        public float radius = 1f;
        /// <summary>0 emits from the surface only, 1 from the whole volume.</summary>
        public float radiusThickness = 1f;
        /// <summary>Cone half-angle in degrees.</summary>
        public float angle = 25f;
        /// <summary>
        /// Degrees, measured from +x towards +y; read by the circle and the cone.
        /// </summary>
        public float arc = 360f;
        public float length = 5f;
        public Vector3 position = Vector3.zero;
        public Vector3 rotation = Vector3.zero;
        public Vector3 scale = Vector3.one;
        public bool alignToDirection { get; set; }
        public float randomDirectionAmount { get; set; }
    }

    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        internal ColorOverLifetimeModule() { }
        public bool enabled { get; set; }
        public MinMaxGradient color = Color.white;
    }

    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        internal SizeOverLifetimeModule() { }
        public bool enabled { get; set; }
        /// <summary>Size multiplier at birth and at death, blended linearly in between.</summary>
        public float startMultiplier = 1f;
        public float endMultiplier = 0f;
    }

    /// <summary>Air drag: each second a particle keeps e^-drag of its speed (before gravity adds to it).</summary>
    [Serializable]
    public sealed class LimitVelocityOverLifetimeModule
    {
        internal LimitVelocityOverLifetimeModule() { }
        public bool enabled { get; set; }
        public float drag;
    }

    /// <summary>Overrides for one call of <see cref="Emit(EmitParams, int)"/>; unset fields use the system's settings.</summary>
    public struct EmitParams
    {
        /// <summary>
        /// These flags tell an override of zero from a field that was never set. A default
        /// EmitParams has them all false, which means the system's own settings throughout.
        /// </summary>
        internal bool hasPosition, hasVelocity, hasSize, hasSize3D, hasColor, hasLifetime, hasRotation;
        Vector3 pos, vel, size3D;
        float size, life, rot;
        Color32 col;

        public Vector3 position { readonly get => pos; set { pos = value; hasPosition = true; } }
        public Vector3 velocity { readonly get => vel; set { vel = value; hasVelocity = true; } }
        public float startSize { readonly get => size; set { size = value; hasSize = true; } }
        /// <summary>
        /// Takes precedence over startSize in Spawn when both are set, whichever was assigned last.
        /// </summary>
        public Vector3 startSize3D { readonly get => size3D; set { size3D = value; hasSize3D = true; } }
        public Color32 startColor { readonly get => col; set { col = value; hasColor = true; } }
        public float startLifetime { readonly get => life; set { life = value; hasLifetime = true; } }
        public float rotation { readonly get => rot; set { rot = value; hasRotation = true; } }
        /// <summary>
        /// Particles turn about one axis, so only z is stored and x and y are dropped.
        /// </summary>
        public Vector3 rotation3D { readonly get => new(0, 0, rot); set { rot = value.z; hasRotation = true; } }
        /// <summary>When a position is given, also add the shape's offset to it (otherwise it is used as is).</summary>
        public bool applyShapeToPosition { get; set; }

        /// <summary>
        /// Only the flag is cleared; the old value can still be read but Spawn no longer uses it.
        /// </summary>
        public void ResetPosition() => hasPosition = false;
        public void ResetVelocity() => hasVelocity = false;
        public void ResetStartSize() => hasSize = hasSize3D = false;
        public void ResetStartColor() => hasColor = false;
        public void ResetStartLifetime() => hasLifetime = false;
    }

    readonly List<Particle> live = new();
    float playTime;
    /// <summary>
    /// Fraction of a particle still owed, carried from step to step so that low rates at high frame
    /// rates still emit.
    /// </summary>
    float emitAccumulator;
    Vector3 lastEmitPosition;
    /// <summary>
    /// After a plain Stop, emittingFlag is false while playing stays true until the last particle
    /// has died. Paused lies on top of both and leaves them as they are, so that Play can resume.
    /// </summary>
    bool playing, emittingFlag, paused;
    /// <summary>
    /// Cycles already handled, by the index of the burst in emission.bursts. It has to be as long
    /// as that list before EmitOverTime indexes it.
    /// </summary>
    int[] burstCyclesDone = Array.Empty<int>();
    /// <summary>
    /// State of the xorshift generator, which would stay at zero for good if it ever became zero;
    /// the setter and NextUInt both replace zero by 1.
    /// </summary>
    [SerializeField] uint rng = 0x9E3779B9u;
    /// <summary>
    /// Set by Start or by Play, whichever comes first, and required by Update before it advances
    /// anything.
    /// </summary>
    bool started;

    [field: SerializeField] public MainModule main { get; private set; } = new();
    [field: SerializeField] public EmissionModule emission { get; private set; } = new();
    [field: SerializeField] public ShapeModule shape { get; private set; } = new();
    [field: SerializeField] public ColorOverLifetimeModule colorOverLifetime { get; private set; } = new();
    [field: SerializeField] public SizeOverLifetimeModule sizeOverLifetime { get; private set; } = new();
    [field: SerializeField] public LimitVelocityOverLifetimeModule limitVelocityOverLifetime { get; private set; } = new();

    /// <summary>Seed of this system's own random numbers (kept apart from the game's random generator).</summary>
    public uint randomSeed
    {
        get => rng;
        set => rng = value == 0 ? 1u : value;
    }
    [field: SerializeField] public bool useAutoRandomSeed { get; set; } = true;

    /// <summary>
    /// Still true after a plain Stop while the remaining particles fade; isEmitting turns false at
    /// once.
    /// </summary>
    public bool isPlaying => playing && !paused;
    public bool isEmitting => playing && emittingFlag && !paused;
    public bool isPaused => paused;
    /// <summary>
    /// Particles emitted by hand also count, so a system that was never played is not stopped while
    /// any of them live.
    /// </summary>
    public bool isStopped => !playing && live.Count == 0;
    public int particleCount => live.Count;
    /// <summary>Seconds since the system started playing (wraps with the duration when looping).</summary>
    public float time => playTime;

    /// <summary>Live particles, for the drawing back-end.</summary>
    public IReadOnlyList<Particle> particles => live;
    public static IReadOnlyList<ParticleSystem> all => liveSystems;
    internal static void ResetRegistry() => liveSystems.Clear();

    protected override void Awake()
    {
        liveSystems.Add(this);
        // Deriving the seed from the instance id gives systems different sequences. It overwrites
        // a seed set earlier, so a repeatable run needs useAutoRandomSeed off before Awake, or the
        // seed assigned after it.
        if (useAutoRandomSeed) randomSeed = (uint)(GetInstanceID() * 2654435761u) ^ 0xA5A5A5A5u;
        lastEmitPosition = transform.position;
    }

    protected override void Start()
    {
        // Needed even though Play reserves room too: a system that does not play on awake may
        // still get particles through Emit.
        KeepRoom();
        started = true;
        // A system that a script already played before Start is left alone, so its time and bursts
        // do not begin again.
        if (main.playOnAwake && !playing && !paused) Play(false);
    }

    protected override void OnDestroy() => liveSystems.Remove(this);

    public void Play(bool withChildren = true)
    {
        // Resuming only lifts the pause and keeps time, bursts and particles. Otherwise the run
        // starts from zero if the system is stopped or just fading out, without clearing particles
        // still alive. A call while it is emitting changes nothing here.
        if (paused) { paused = false; }
        else if (!playing || !emittingFlag)
        {
            playing = true;
            emittingFlag = true;
            playTime = 0;
            emitAccumulator = 0;
            RestartBurstCycles();
            lastEmitPosition = transform.position;
            KeepRoom();
        }
        started = true;
        // ChildSystems already reaches the deeper descendants, so each is called with false;
        // passing true would visit nested systems repeatedly.
        if (withChildren) foreach (var c in ChildSystems()) c.Play(false);
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        emittingFlag = false;
        // Lifting the pause lets the remaining particles age and die; otherwise Update would keep
        // them frozen.
        paused = false;
        // Clearing ends the run here, so Step does not see it end and does not carry out the stop
        // action.
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) { live.Clear(); playing = false; }
        if (withChildren) foreach (var c in ChildSystems()) c.Stop(false, stopBehavior);
    }

    public void Pause(bool withChildren = true)
    {
        // Ignored unless a run is in progress, so particles emitted by hand into a stopped system
        // keep moving.
        if (playing) paused = true;
        if (withChildren) foreach (var c in ChildSystems()) c.Pause(false);
    }

    public void Clear(bool withChildren = true)
    {
        live.Clear();
        if (withChildren) foreach (var c in ChildSystems()) c.Clear(false);
    }

    /// <summary>True while emitting or while particles live (hides the liveness property on purpose).</summary>
    public new bool IsAlive(bool withChildren = true) =>
        (playing && emittingFlag) || live.Count > 0 || (withChildren && ChildSystems().Any(c => c.IsAlive(false)));

    /// <summary>
    /// The search includes this object's own system, which is filtered out because callers have
    /// already handled it.
    /// </summary>
    IEnumerable<ParticleSystem> ChildSystems() =>
        GetComponentsInChildren<ParticleSystem>(true).Where(c => c != this);

    /// <summary>Emits <paramref name="count"/> particles now, with the system's settings.</summary>
    public void Emit(int count)
    {
        // Works whether or not the system is playing, as Step ages particles either way. Spawn
        // silently drops those beyond maxParticles, and a count of zero or less emits none.
        for (int i = 0; i < count; i++) Spawn(default, false);
    }

    /// <summary>Emits particles with some settings overridden.</summary>
    public void Emit(EmitParams emitParams, int count)
    {
        for (int i = 0; i < count; i++) Spawn(emitParams, true);
    }

    public int GetParticles(Particle[] into)
    {
        // Copies as many as fit and returns that number. The entries are copies, so edits take
        // effect only when passed to SetParticles.
        int n = Math.Min(into.Length, live.Count);
        live.CopyTo(0, into, 0, n);
        return n;
    }

    public void SetParticles(Particle[] from, int size)
    {
        // Replaces the whole list, so particles not passed in are gone. The size is limited to the
        // array's length, but maxParticles is not applied here.
        live.Clear();
        for (int i = 0; i < Math.Min(size, from.Length); i++) live.Add(from[i]);
    }

    /// <summary>Advances the system by <paramref name="t"/> seconds at once.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        if (restart) { live.Clear(); Play(false); }
        const float step = 1f / 30f;
        // Short slices spread births and movement over the interval instead of doing them in one
        // jump: 0.05 s becomes a step of about 0.033 and one of 0.017. The last slice equals what
        // is left, so t ends at exactly 0. The simulation speed is not applied.
        while (t > 0) { float d = Mathf.Min(step, t); Step(d); t -= d; }
        if (withChildren) foreach (var c in ChildSystems()) c.Simulate(t, false, restart);
    }

    protected override void Update()
    {
        // Returning while paused freezes the live particles as well as the emission.
        if (!started || paused) return;
        float dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * main.simulationSpeed;
        Step(dt);
    }

    void Step(float dt)
    {
        // With time scale or simulation speed at zero nothing moves, emits or ends.
        if (dt <= 0) return;
        // Emission comes before ageing, so new particles are aged by the whole step at once; one
        // whose lifetime is no longer than dt dies in the step that made it.
        if (playing && emittingFlag) EmitOverTime(dt);
        AgeParticles(dt);
        // Checked after ageing, so the run ends in the very step that removes the last particle.
        // Clearing playing first makes the stop action happen once per run.
        if (playing && !emittingFlag && live.Count == 0)
        {
            playing = false;
            switch (main.stopAction)
            {
                // Removes the whole game object with its other components, not just this system.
                case ParticleSystemStopAction.Destroy: Destroy(gameObject); break;
                case ParticleSystemStopAction.Disable: gameObject.SetActive(false); break;
            }
        }
    }

    void EmitOverTime(float dt)
    {
        float before = playTime;
        playTime += dt;
        if (emission.enabled)
        {
            // At 10 a second and steps of 0.016 s this adds 0.16 each time: the seventh step
            // reaches 1.12, emits one particle and keeps 0.12. A two-constant rate is picked anew
            // each step.
            emitAccumulator += emission.rateOverTime.Evaluate(0, NextFloat()) * dt;
            float perUnit = emission.rateOverDistance.Evaluate(0, NextFloat());
            var pos = transform.position;
            if (perUnit > 0) emitAccumulator += (pos - lastEmitPosition).magnitude * perUnit;
            // Updated even when the distance rate is zero, so that switching the rate on later
            // does not emit for distance already covered.
            lastEmitPosition = pos;
            int n = (int)emitAccumulator;
            emitAccumulator -= n;
            for (int i = 0; i < n; i++) Spawn(default, false);

            // The burst list may change during a run. Resizing keeps the counts by index, starts
            // added bursts at zero cycles and keeps the indexing below in range.
            if (burstCyclesDone.Length != emission.bursts.Count) Array.Resize(ref burstCyclesDone, emission.bursts.Count);
            for (int b = 0; b < emission.bursts.Count; b++)
            {
                var burst = emission.bursts[b];
                // Zero or less means repeating for as long as the duration allows.
                int cycles = burst.cycleCount <= 0 ? int.MaxValue : burst.cycleCount;
                // A loop, not a single test, so that a long step catches up on every cycle that
                // fell due within it.
                while (burstCyclesDone[b] < cycles)
                {
                    // A burst at time 1 with interval 0.5 is due at 1, 1.5, 2 and so on. The lower
                    // limit on the interval makes the due time advance; with an interval of zero
                    // an endless burst would never get past playTime and the loop would not leave.
                    float at = burst.time + burstCyclesDone[b] * Mathf.Max(burst.repeatInterval, 1e-4f);
                    if (at > playTime || at > main.duration) break;
                    // Counted before the probability test, so a cycle that fails its draw is used
                    // up; otherwise the loop would retry it until it succeeded.
                    burstCyclesDone[b]++;
                    if (burst.probability < 1f && NextFloat() > burst.probability) continue;
                    // Halves round to the even number, so 2.5 gives 2 particles and 3.5 gives 4.
                    int count = (int)MathF.Round(burst.count.Evaluate(0, NextFloat()));
                    for (int i = 0; i < count; i++) Spawn(default, false);
                }
            }
        }
        // Tested after the bursts, so those due just before the end still fire in the step that
        // crosses it. When looping, the overshoot is kept: 5.02 with a duration of 5 continues at
        // 0.02. Without looping, only emission ends here, and Step finishes the run once the
        // particles are gone.
        if (playTime >= main.duration)
        {
            if (main.loop)
            {
                playTime -= main.duration;
                RestartBurstCycles();
            }
            else emittingFlag = false;
        }
        _ = before;
    }

    const int ScriptedRoom = 512;

    void RestartBurstCycles()
    {
        // Reuses the array when the length fits, so a looping system does not allocate on every
        // wrap.
        if (burstCyclesDone.Length == emission.bursts.Count) Array.Clear(burstCyclesDone);
        else burstCyclesDone = new int[emission.bursts.Count];
    }

    /// <summary>Room for as many particles as the settings can have alive at once (up to a few hundred), made when the
    /// system starts or plays rather than grown particle by particle in its first bursts. A system that only emits
    /// when told (blood, chips: one shared system for every hit) gets room for a few hundred.</summary>
    void KeepRoom()
    {
        // The larger end of the range counts, as the aim is the largest number alive, not the
        // average.
        float life = MathF.Max(main.startLifetime.constantMin, main.startLifetime.constantMax);
        float most = 0;
        if (emission.enabled)
        {
            most += MathF.Max(emission.rateOverTime.constantMin, emission.rateOverTime.constantMax) * life;
            foreach (var burst in emission.bursts)
            {
                float count = MathF.Max(burst.count.constantMin, burst.count.constantMax);
                float cycles = burst.cycleCount <= 0 ? float.MaxValue : burst.cycleCount;
                // Cycles whose particles overlap in time: a life of 1.2 s with an interval of 0.5
                // s gives 3.4, so bursts of 10 add 34. The burst's own cycle count caps this.
                float aliveCycles = MathF.Min(cycles, life / MathF.Max(burst.repeatInterval, 1e-4f) + 1f);
                most += count * aliveCycles;
            }
        }
        else most = ScriptedRoom;
        // a quarter more than the rate keeps alive on average: a long frame emits its share at once (rain of 300 a
        // second living 1.2 s had 360 and outgrew it ten minutes in)
        int room = (int)MathF.Min(MathF.Min(main.maxParticles, 512f), MathF.Ceiling(most * 1.25f) + 8f);
        // Only ever grows the list. Capacity is a reservation and not a limit, so more particles
        // still fit at the cost of a reallocation. The default settings, 10 a second living 5 s,
        // give 50, then 63 with the extra quarter rounded up, then 71.
        if (room > live.Capacity) live.Capacity = room;
    }

    void AgeParticles(float dt)
    {
        // The fixed 0.5 takes the middle of a two-constant range, so all particles feel the same
        // pull: a range of 0 to 2 acts as 1. It works along the y axis of the simulation space.
        var gravity = new Vector3(0, -Gravity * main.gravityModifier.Evaluate(0, 0.5f), 0);
        // The exponential makes the drag independent of the step length, as two half steps
        // multiply to one whole step. Drag 2 over 0.5 s keeps e^-1, about 37 percent.
        float keep = limitVelocityOverLifetime.enabled && limitVelocityOverLifetime.drag > 0f ? MathF.Exp(-limitVelocityOverLifetime.drag * dt) : 1f;
        // Runs backwards because RemoveAt shifts the later entries down, and those have already
        // been handled.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0) { live.RemoveAt(i); continue; }
            // Velocity is updated before position, so the move below already uses this step's drag
            // and gravity.
            p.velocity = p.velocity * keep + gravity * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            // The indexer returned a copy of the struct, so without this the changes would be
            // lost.
            live[i] = p;
        }
    }

    void Spawn(in EmitParams ep, bool withParams)
    {
        // The limit holds for timed, burst and scripted emission alike; surplus particles are
        // dropped, not queued.
        if (live.Count >= main.maxParticles) return;
        var m = main;
        // Sampled even when position and velocity are both overridden, so its random draws are
        // used up in either case.
        ShapeSample(out var localPos, out var localDir);
        var t = transform;
        bool world = m.simulationSpace == ParticleSystemSimulationSpace.World;
        Vector3 pos, dir;
        if (withParams && ep.hasPosition)
        {
            // An explicit position is in simulation space; the shape adds its offset only when asked.
            pos = ep.position;
            // TransformVector leaves out the object's position, as the shape's point is only an
            // offset from the given position here.
            if (ep.applyShapeToPosition) pos += world ? t.TransformVector(localPos) : localPos;
        }
        else pos = world ? t.TransformPoint(localPos) : localPos;
        dir = world ? t.TransformDirection(localDir) : localDir;

        // The initialisers run in written order and each may draw a random number, so reordering
        // them changes what a given seed produces.
        var p = new Particle
        {
            position = pos,
            velocity = withParams && ep.hasVelocity ? ep.velocity : dir * m.startSpeed.Evaluate(0, NextFloat()),
            startLifetime = withParams && ep.hasLifetime ? ep.startLifetime : m.startLifetime.Evaluate(0, NextFloat()),
            rotation = withParams && ep.hasRotation ? ep.rotation : m.startRotation.Evaluate(0, NextFloat()),
            startColor = withParams && ep.hasColor ? ep.startColor : (Color32)m.startColor.Evaluate(0, NextFloat()),
            randomSeed = NextUInt(),
        };
        // The first match wins: per-axis override, single override, per-axis settings, then the
        // single setting. Per-axis settings are drawn separately, so a range there also varies the
        // proportions.
        if (withParams && ep.hasSize3D) p.startSize3D = ep.startSize3D;
        else if (withParams && ep.hasSize) p.startSize = ep.startSize;
        else if (m.startSize3D)
            p.startSize3D = new Vector3(m.startSizeX.Evaluate(0, NextFloat()), m.startSizeY.Evaluate(0, NextFloat()), m.startSizeZ.Evaluate(0, NextFloat()));
        else p.startSize = m.startSize.Evaluate(0, NextFloat());
        p.remainingLifetime = p.startLifetime;
        // A particle without a positive lifetime is discarded before it can be seen, though its
        // random draws have been made.
        if (p.startLifetime <= 0) return;
        live.Add(p);
    }

    /// <summary>A start point and direction on the emission shape, in the object's space.</summary>
    void ShapeSample(out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled) { pos = Vector3.zero; dir = Vector3.forward; return; }
        // A thickness of 0.25 places r between 75 and 100 percent of the radius. The draw happens
        // for every enabled shape, including those that do not use r.
        float r = s.radius * Mathf.Lerp(1f, NextFloat(), s.radiusThickness);
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                var d = OnUnitSphere();
                // Mirroring the lower half upwards keeps the directions evenly spread over the
                // half facing +z, with no need to draw again.
                if (s.shapeType == ParticleSystemShapeType.Hemisphere && d.z < 0) d.z = -d.z;
                dir = d; pos = d * r;
                break;
            }
            case ParticleSystemShapeType.Box:
                // A cube of side 1 around the origin; its real size comes from the shape's scale
                // further down.
                pos = new Vector3(NextFloat() - 0.5f, NextFloat() - 0.5f, NextFloat() - 0.5f);
                dir = Vector3.forward;
                break;
            case ParticleSystemShapeType.Circle:
            {
                float a = NextFloat() * s.arc * Mathf.Deg2Rad;
                dir = new Vector3(Mathf.Cos(a), Mathf.Sin(a), 0);
                pos = dir * r;
                break;
            }
            case ParticleSystemShapeType.Edge:
                // A line from -radius to +radius along x, with particles leaving along +y.
                pos = new Vector3((NextFloat() - 0.5f) * 2f * s.radius, 0, 0);
                dir = Vector3.up;
                break;
            default: // cone opening along +z
            {
                float a = NextFloat() * s.arc * Mathf.Deg2Rad;
                var ring = new Vector3(Mathf.Cos(a), Mathf.Sin(a), 0);
                pos = ring * r;
                // Kept below 90 degrees, where the tangent grows without bound.
                float spread = Mathf.Tan(Mathf.Clamp(s.angle, 0f, 89.9f) * Mathf.Deg2Rad);
                // The tilt grows from the axis to the rim: at 45 degrees a particle on the rim
                // leaves at 45, one halfway out at about 27 and one in the centre straight ahead.
                // With a radius of zero there is no such ratio, so a random one spreads the
                // particles instead.
                dir = (Vector3.forward + ring * (spread * (s.radius > 0 ? r / s.radius : NextFloat()))).normalized;
                break;
            }
        }
        if (s.randomDirectionAmount > 0) dir = Vector3.Slerp(dir, OnUnitSphere(), Mathf.Clamp01(s.randomDirectionAmount)).normalized;
        var rot = Quaternion.Euler(s.rotation);
        // Scale comes first, along the shape's own axes, then rotation, then the offset. The
        // direction is scaled too, so a stretched shape also bends the paths.
        pos = rot * Vector3.Scale(pos, s.scale) + s.position;
        dir = (rot * Vector3.Scale(dir, s.scale)).normalized;
        // Scaling can flatten a direction to nothing, such as a box's +z with a z scale of 0;
        // forward then stands in, so that the start speed still has a direction.
        if (dir.sqrMagnitude < 1e-10f) dir = Vector3.forward;
    }

    Vector3 OnUnitSphere()
    {
        // Equal slices of a sphere along z have equal area, so an even z with an even angle gives
        // evenly spread points without crowding the poles.
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * 2f * Mathf.PI;
        // The lower limit of 0 keeps rounding from passing a negative number to the square root.
        float rr = Mathf.Sqrt(Mathf.Max(0, 1 - z * z));
        return new Vector3(rr * Mathf.Cos(a), rr * Mathf.Sin(a), z);
    }

    uint NextUInt()
    {
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x == 0 ? 1u : x;
        return rng;
    }

    /// <summary>
    /// The top 24 bits divided by 2^24, which a float holds exactly. The result runs from 0 up to
    /// but not including 1.
    /// </summary>
    float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    internal Color32 CurrentColor(in Particle p)
    {
        Color c = p.startColor;
        // The second argument comes from the particle's stored seed and not from a new draw, so a
        // random choice stays the same every frame instead of flickering, and drawing leaves the
        // generator untouched.
        if (colorOverLifetime.enabled) c *= colorOverLifetime.color.Evaluate(p.normalizedAge, (p.randomSeed & 0xFFFF) / 65535f);
        return c;
    }

    internal float CurrentSize(in Particle p)
    {
        // Based on the x size alone. With multipliers 1 and 0, a particle of size 2 halfway
        // through its life gives 1.
        float s = p.startSize3D.x;
        if (sizeOverLifetime.enabled) s *= Mathf.Lerp(sizeOverLifetime.startMultiplier, sizeOverLifetime.endMultiplier, p.normalizedAge);
        return s;
    }

    /// <summary>World position of a particle.</summary>
    public Vector3 ToWorld(Vector3 simulationPosition) =>
        main.simulationSpace == ParticleSystemSimulationSpace.World ? simulationPosition : transform.TransformPoint(simulationPosition);
}
