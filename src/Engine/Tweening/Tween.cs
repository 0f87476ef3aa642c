namespace Engine.Tweening;

public enum LoopType
{
    /// <summary>Each pass starts again from the start value.</summary>
    Restart,
    /// <summary>Every second pass runs backwards.</summary>
    Yoyo,
}

/// <summary>
/// Something that plays over time: a tweener (one value from a start to an end) or a sequence of them.
/// Its timeline is: delay (once), then <see cref="loops"/> passes of <see cref="duration"/> seconds each.
/// A tween is created playing, advances with the scaled clock unless told to use real time, and is killed
/// when it finishes unless <see cref="KeepAfterFinish"/> was asked. A killed tween does nothing any more.
/// Settings (<see cref="TweenSettings"/>) return the tween itself so they chain: <c>t.SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(...)</c>.
/// A tween placed in a sequence is driven by the sequence alone: its own play controls do nothing.
/// </summary>
public abstract class Tween
{
    internal TweenScheduler? scheduler;
    internal Sequence? parent;
    bool _started;
    bool _completeFired;
    int _pass;

    /// <summary>Seconds of one pass (for a sequence, the end of its last part).</summary>
    public float duration { get; protected set; }
    public float delay { get; private set; }
    /// <summary>Number of passes; -1 repeats for ever.</summary>
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; } = LoopType.Restart;
    /// <summary>The progress curve; tweeners default to <see cref="Ease.OutQuad"/>, sequences to linear.</summary>
    public Ease ease { get; private set; } = Ease.OutQuad;
    /// <summary>When set, the curve (over 0..1) replaces <see cref="ease"/>.</summary>
    public AnimationCurve? easeCurve { get; private set; }
    /// <summary>True when the tween runs on unscaled (real) time, unaffected by the time scale.</summary>
    public bool realTime { get; private set; }
    /// <summary>The object the tween acts on, used by <see cref="Tweens.Kill(object, bool)"/>. A tween whose
    /// target is a destroyed engine object stops quietly.</summary>
    public object? target { get; private set; }
    public bool autoKill { get; private set; } = true;
    public string? id { get; private set; }

    /// <summary>Seconds played since the start, delay included, across all passes.</summary>
    public float elapsed { get; private set; }
    /// <summary>False once killed (or finished with auto-kill on).</summary>
    public bool isActive { get; private set; } = true;
    public bool isPlaying { get; private set; } = true;
    public bool isComplete { get; private set; }
    /// <summary>Number of passes finished so far.</summary>
    public int completedLoops { get; private set; }

    /// <summary>Delay plus every pass; infinity when the tween loops for ever.</summary>
    public float fullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    /// <summary>Set by <see cref="TweenSettings.ReturnWhenDone"/>: once ended and out of its scheduler, the tween is
    /// kept to be made again as a new one.</summary>
    internal bool returnWhenDone;

    protected Tween() { }

    protected Tween(Ease defaultEase) { ease = defaultEase; }

    /// <summary>Every setting and state back to a new tween's, holding nothing.</summary>
    internal void ResetAsNew(Ease defaultEase, bool active = true)
    {
        scheduler = null;
        parent = null;
        _started = _completeFired = false;
        _pass = 0;
        duration = delay = elapsed = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = defaultEase;
        easeCurve = null;
        realTime = false;
        target = null;
        autoKill = true;
        id = null;
        isActive = isPlaying = active;
        isComplete = false;
        completedLoops = 0;
        _onStart = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
        returnWhenDone = false;
    }

    /// <summary>The scheduler let go of the tween after it ended (see <see cref="returnWhenDone"/>).</summary>
    internal virtual void LeftScheduler() { }

    // ----- settings (the chaining forms are in TweenSettings) -----

    internal void SetEaseCore(Ease value) { ease = value; easeCurve = null; }
    internal void SetEaseCore(AnimationCurve curve) { easeCurve = curve; }
    internal void SetDelayCore(float seconds) { delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f; parent?.Recompute(); }
    internal void SetLoopsCore(int count, LoopType type)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        parent?.Recompute();
    }
    internal void SetRealTimeCore(bool value) => realTime = value;
    internal void SetTargetCore(object? value) => target = value;
    internal void SetIdCore(string? value) => id = value;
    internal void SetAutoKillCore(bool value) => autoKill = value;
    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnStepComplete(Action a) => _onStepComplete += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;

    // ----- control -----

    public Tween Pause() { if (isActive && parent == null) isPlaying = false; return this; }

    /// <summary>Resumes a paused tween. A finished tween kept alive stays finished: use <see cref="Restart"/>.</summary>
    public Tween Play() { if (isActive && parent == null && !isComplete) isPlaying = true; return this; }

    /// <summary>Back to the start (start values restored) and playing again; with includeDelay false the delay is skipped.</summary>
    public Tween Restart(bool includeDelay = true)
    {
        if (!isActive || parent != null) return this;
        Rewind();
        if (!includeDelay && delay > 0f) GotoElapsed(delay, true);
        isPlaying = true;
        return this;
    }

    /// <summary>Back to the start (start values restored), paused.</summary>
    public Tween Rewind()
    {
        if (!isActive || parent != null) return this;
        GotoElapsed(0f, false);
        OnRewound();
        isPlaying = false;
        return this;
    }

    /// <summary>Jumps to the end, firing the callbacks on the way, and finishes (killed unless kept).
    /// A tween that loops for ever cannot be completed and is left alone.</summary>
    public void Complete()
    {
        if (!isActive || parent != null || loops < 0) return;
        GotoElapsed(fullDuration, true);
        Finish();
    }

    /// <summary>Stops the tween for good, leaving values where they are; with complete true it jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete && parent == null && loops >= 0) GotoElapsed(fullDuration, true);
        MarkKilled();
    }

    internal void MarkKilled()
    {
        if (!isActive) return;
        isActive = false;
        isPlaying = false;
        if (this is Sequence s) s.KillChildren();
        SafeInvoke(_onKill);
    }

    // ----- time -----

    /// <summary>One scheduler tick. Returns false when the tween leaves the scheduler.</summary>
    internal bool Advance(float dt)
    {
        if (!isActive || parent != null) return false;
        if (!TargetAlive())
        {
            MarkKilled();
            return false;
        }
        if (!isPlaying) return true;
        GotoElapsed(elapsed + dt, true);
        if (isComplete) Finish();
        return isActive;
    }

    void Finish()
    {
        if (!isActive) return;
        isPlaying = false;
        if (autoKill) MarkKilled();
    }

    protected bool TargetAlive() => target is not EngineObject eo || eo;

    /// <summary>
    /// Moves the timeline to a time (delay included). Passes skipped over end one by one, so a sequence's
    /// callbacks in a skipped pass still fire. Moving back to an earlier pass restores the start first.
    /// </summary>
    internal void GotoElapsed(float time, bool fireCallbacks)
    {
        if (!isActive) return;
        float full = fullDuration;
        if (float.IsNaN(time) || time < 0f) time = 0f;
        if (time > full) time = full;
        elapsed = time;
        float t = time - delay;

        int pass;
        float local;
        if (t < 0f)
        {
            pass = 0;
            local = 0f;
        }
        else if (duration <= 0f)
        {
            pass = loops < 0 ? 0 : loops - 1;
            local = 0f;
        }
        else
        {
            pass = (int)MathF.Min(MathF.Floor(t / duration), int.MaxValue / 2);
            local = t - pass * duration;
            if (loops >= 0 && pass >= loops)
            {
                pass = loops - 1;
                local = duration;
            }
        }

        if (pass < _pass || t < 0f)
        {
            // Back to the very start: restore start values and forget finished passes.
            if (_started) Apply(0f, 0, false);
            _pass = 0;
            completedLoops = 0;
            isComplete = false;
            _completeFired = false;
            if (pass == 0) OnPassStart(0);
            if (t < 0f) return;
        }

        if (!_started)
        {
            _started = true;
            Begin();
            OnPassStart(0);
            if (fireCallbacks) SafeInvoke(_onStart);
            if (!isActive) return;
        }

        // Finish each pass that lies between the last position and the new one.
        int guard = 0;
        while (_pass < pass && guard++ < 100000)
        {
            Apply(PassPosition(_pass, duration), _pass, fireCallbacks);
            if (!isActive) return;
            completedLoops = _pass + 1;
            if (fireCallbacks) SafeInvoke(_onStepComplete);
            if (!isActive) return;
            _pass++;
            OnPassStart(_pass);
        }
        if (guard >= 100000) _pass = pass;

        Apply(PassPosition(pass, local), pass, fireCallbacks);
        if (!isActive) return;
        if (fireCallbacks) SafeInvoke(_onUpdate);
        if (!isActive) return;

        bool done = loops >= 0 && t >= duration * loops;
        if (done)
        {
            isComplete = true;
            completedLoops = loops;
            if (!_completeFired)
            {
                _completeFired = true;
                if (fireCallbacks)
                {
                    SafeInvoke(_onStepComplete);
                    SafeInvoke(_onComplete);
                }
            }
        }
        else
        {
            isComplete = false;
            _completeFired = false;
            completedLoops = pass;
        }
    }

    float PassPosition(int pass, float local) =>
        loopType == LoopType.Yoyo && (pass & 1) == 1 ? duration - local : local;

    /// <summary>Eased 0..1 progress for a position within one pass.</summary>
    protected float EasedProgress(float position)
    {
        float f = duration > 0f ? position / duration : 1f;
        if (easeCurve != null) return easeCurve.Evaluate(Math.Clamp(f, 0f, 1f));
        return EaseCurves.Evaluate(ease, f);
    }

    /// <summary>Called once, when the delay is first over: capture start values here.</summary>
    protected virtual void Begin() { }

    /// <summary>Called after the tween was put back to its start, before it plays again.</summary>
    protected virtual void OnRewound() { }

    /// <summary>Called when a pass begins.</summary>
    protected virtual void OnPassStart(int pass) { }

    /// <summary>Shows the state at a position (0..duration) of the given pass.</summary>
    protected abstract void Apply(float position, int pass, bool fireCallbacks);

    internal void AdoptedBy(Sequence sequence)
    {
        parent = sequence;
        isPlaying = false;
    }

    internal static void SafeInvoke(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
