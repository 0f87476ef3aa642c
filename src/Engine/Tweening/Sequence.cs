namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Parts are placed one after the other (<see cref="Append"/>), alongside the
/// last appended part (<see cref="Join"/>) or at a given time (<see cref="Insert"/>). Parts added to a sequence are
/// driven by it alone. A sequence's own ease is linear unless set; its parts keep their own eases.
/// Callbacks fire when playback passes their time moving forwards (at time 0 when a pass starts).
/// </summary>
public sealed class Sequence : Tween
{
    struct Part
    {
        public float start;
        public Tween? tween;
        public Action? callback;
        public int order;
    }

    readonly List<Part> _parts = new();
    float _appendEnd;      // where the next Append goes
    float _lastAppendStart;
    float _cursor = -1f;   // last position shown; -1 before the pass has started
    bool _locked;
    int _order;

    public Sequence() : base(Ease.Linear) { }

    public int partCount => _parts.Count;

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastAppendStart = _appendEnd;
        Add(_appendEnd, tween, null);
        _appendEnd = _lastAppendStart + tween.fullDuration;
        return this;
    }

    /// <summary>Starts a part at the same time as the last appended (or joined) part.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Add(_lastAppendStart, tween, null);
        _appendEnd = MathF.Max(_appendEnd, _lastAppendStart + tween.fullDuration);
        return this;
    }

    /// <summary>Places a part at a time; it does not move where the next Append goes.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Adopt(tween);
        Add(MathF.Max(0f, atTime), tween, null);
        return this;
    }

    /// <summary>Puts every existing part later by the interval, and the interval first.</summary>
    public Sequence Prepend(float interval)
    {
        Guard();
        interval = MathF.Max(0f, interval);
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            p.start += interval;
            _parts[i] = p;
        }
        _appendEnd += interval;
        _lastAppendStart += interval;
        Recompute();
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Guard();
        _lastAppendStart = _appendEnd;
        _appendEnd += MathF.Max(0f, seconds);
        Recompute();
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        Add(_appendEnd, null, callback ?? throw new ArgumentNullException(nameof(callback)));
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        Add(MathF.Max(0f, atTime), null, callback ?? throw new ArgumentNullException(nameof(callback)));
        return this;
    }

    void Guard()
    {
        if (_locked) throw new InvalidOperationException("a sequence cannot change once it has started playing");
        if (!isActive) throw new InvalidOperationException("the sequence was killed");
    }

    void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        Guard();
        if (tween == this) throw new ArgumentException("a sequence cannot contain itself");
        if (tween.parent != null) throw new ArgumentException("the tween already belongs to a sequence");
        if (!tween.isActive) throw new ArgumentException("the tween was killed");
        if (tween.loops < 0) throw new ArgumentException("a tween that loops for ever cannot be part of a sequence");
        if (tween.elapsed > 0f) throw new ArgumentException("the tween has already started");
        tween.AdoptedBy(this);
    }

    void Add(float start, Tween? tween, Action? callback)
    {
        Guard();
        // Kept in start order; parts at the same start keep the order they were added in.
        var part = new Part { start = start, tween = tween, callback = callback, order = _order++ };
        int i = _parts.Count;
        while (i > 0 && _parts[i - 1].start > start) i--;
        _parts.Insert(i, part);
        Recompute();
    }

    internal void Recompute()
    {
        float end = _appendEnd;
        foreach (var p in _parts)
            end = MathF.Max(end, p.start + (p.tween?.fullDuration ?? 0f));
        duration = end;
    }

    protected override void Begin() => _locked = true;

    protected override void OnPassStart(int pass)
    {
        if (loopType == LoopType.Yoyo && (pass & 1) == 1) return; // runs backwards from where the last pass ended
        if (pass > 0 && loopType == LoopType.Restart) Show(0f, false);
        _cursor = -1f;
    }

    // Back at the start: callbacks at time 0 are due again.
    protected override void OnRewound() => _cursor = -1f;

    protected override void Apply(float position, int pass, bool fireCallbacks)
    {
        // The sequence's own ease bends its timeline.
        float p = ease == Ease.Linear && easeCurve == null ? position : EasedProgress(position) * duration;
        Show(p, fireCallbacks);
    }

    void Show(float position, bool fireCallbacks)
    {
        if (position >= _cursor)
        {
            float from = _cursor;
            for (int i = 0; i < _parts.Count && isActive; i++)
            {
                var part = _parts[i];
                if (part.tween != null)
                {
                    float local = position - part.start;
                    if (local < 0f && part.tween.elapsed <= 0f) continue; // not reached yet, never started
                    part.tween.GotoElapsed(Math.Clamp(local, 0f, part.tween.fullDuration), fireCallbacks);
                }
                else if (fireCallbacks && part.start > from && part.start <= position)
                {
                    SafeInvoke(part.callback);
                }
            }
        }
        else
        {
            for (int i = _parts.Count - 1; i >= 0 && isActive; i--)
            {
                var part = _parts[i];
                if (part.tween == null || part.tween.elapsed <= 0f) continue;
                part.tween.GotoElapsed(Math.Clamp(position - part.start, 0f, part.tween.fullDuration), fireCallbacks);
            }
        }
        _cursor = position;
    }

    internal void KillChildren()
    {
        foreach (var p in _parts) p.tween?.MarkKilled();
    }
}
